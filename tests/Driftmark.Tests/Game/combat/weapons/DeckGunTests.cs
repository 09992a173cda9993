/*
 * These tests cover deck-gun fire from the aiming sums to the burst. Some call the static
 * ballistics functions directly and compare them with worked numbers; the others let a ship fire,
 * or take a shell from the pool and set its parameters, and then run fixed steps until it bursts.
 * A pooled shell must be given its parameters after it is spawned, since these set its owner,
 * target point, damage multiplier and speed. Flying shells are found by searching the scene, so a
 * test that counts them depends on earlier shells having landed or still being in the air.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat.Weapons;

/// <summary>Deck-gun fire control and the shell's flight.</summary>
public class DeckGunTests : WeaponTest
{
    /// <summary>
    /// The game's own constants, so the formula checks follow a change to them; the literal times
    /// and ranges further down would have to be worked out again.
    /// </summary>
    private const float V = GameGlobals.deckGunShellSpeed, G = GameGlobals.deckGunShellGravity;

    /// <summary>Elevation of a rotation's forward above the horizon, degrees (up is positive).</summary>
    private static float Elevation(Quaternion q)
    {
        // Asin of the forward vector's height gives the angle. The clamp matters because rounding
        // can push a unit vector's Y just past 1, where Asin returns NaN.
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * Mathf.Rad2Deg;
    }

    [Theory]
    // muzzle height, range: the low solution's elevation from the textbook formula
    [InlineData(5f, 150f)]
    [InlineData(5f, 400f)]
    [InlineData(5f, 800f)]
    [InlineData(12f, 1000f)]
    [InlineData(3f, 1200f)]
    public void A_shell_lands_where_the_fire_control_aimed_it(float height, float range)
    {
        // The owner is parked 2000 m away, so its hull cannot get in the way of the arc.
        NavalVesselControl ship = Vessel(VesselClass.FlowerClass, new Vector3(0f, 0f, -2000f), Allegiance.EnemyAllegiance);
        Frames(1, Step);
        var muzzle = new Vector3(0f, height, 0f);
        // 0.6 and 0.8 keep the range exact, since 0.36 + 0.64 = 1, while turning the point off
        // both axes so that the heading is tested too. A range of 150 gives (90, 0, 120).
        var point = new Vector3(range * 0.6f, 0f, range * 0.8f);
        Quaternion rotation = NavalVesselControl.CalculateDeckGunShellLaunchRotation(muzzle, point, V, G, out DeckGunHitResult result);
        Assert.Equal(DeckGunHitResult.HitViable, result);
        // The lower of the two elevations that reach the point: tan e = (v² − √(v⁴ − g(g x² − 2 h v²))) / (g x).
        double v2 = V * V, disc = v2 * v2 - G * (G * range * range - 2.0 * height * v2);
        // Worked in doubles because at short range the root is almost as large as v², and their
        // small difference would lose digits in single precision.
        double expected = Math.Atan((v2 - Math.Sqrt(disc)) / (G * range)) * 180.0 / Math.PI;
        Assert.Equal((float)expected, Elevation(rotation), 0.05f);
        Vector3 flat = Vec3.Flat(Vector3.Transform(Vector3.UnitZ, rotation)).Normalized();
        Assert.Equal(Vec3.Flat(point).Normalized(), flat, new Vec3Comparer(1e-4f));

        // Fired from there it flies its arc and bursts on the water at the point.
        DeckGunShell shell = Pools.Spawn(WeaponPools.DeckGunPool, muzzle, rotation)!.GetComponent<DeckGunShell>()!;
        shell.UpdateDeckGunShellParameters(ship, null, point, 1f, V, null, Vector3.Zero, 0.0);
        float peak = height;
        // The cap turns a shell that never bursts into a failed assertion instead of an endless
        // loop.
        for (int i = 0; i < 2000 && !shell.hasExploded; i++)
        {
            Frames(1, Step);
            peak = MathF.Max(peak, shell.thisTransform.Position.Y);
        }
        Assert.True(shell.hasExploded);
        Assert.Equal(0f, Vector3.Distance(Vec3.Flat(shell.thisTransform.Position), point), 1.5f);
        Assert.Equal(0f, shell.thisTransform.Position.Y, 1e-4f);
        // A shot aimed below half a degree is excused, as it may hardly rise above the muzzle.
        Assert.True(peak > height || expected < 0.5, $"peak {peak}");      // elevation up climbs before it falls
        Assert.NotNull(shell.splashEffect);
    }

    [Fact]
    public void The_flight_of_a_shell_at_ten_degrees_matches_its_solution_and_the_enemys_clock_runs_faster()
    {
        var muzzle = new Vector3(0f, 5f, 0f);
        var point = new Vector3(0f, 0f, 500f);
        // A negative pitch raises the barrel, so this is ten degrees up. T is the level distance
        // over the level speed: 500 / (80 · cos 10°) = 6.346 s.
        DeckGunShell.SolveFlight(Vector3.Transform(Vector3.UnitZ, Quat.Euler(-10f, 0f, 0f)), muzzle, point, V, out float T, out float u);
        Assert.Equal(6.346f, T, 0.002f);
        Assert.Equal(15.08f, u, 0.01f);
        // Straight down, and from the point itself: a fall onto the point instead of nothing divided by nothing.
        DeckGunShell.SolveFlight(-Vector3.UnitY, muzzle, new Vector3(0f, 0f, 0f), V, out T, out u);
        Assert.True(float.IsFinite(T) && T > 0f && float.IsFinite(u));
        DeckGunShell.SolveFlight(Vector3.UnitZ, Vector3.Zero, Vector3.Zero, V, out T, out u);
        Assert.True(float.IsFinite(T) && T > 0f && float.IsFinite(u));

        // The player's boat stands far off, out of the shell's path.
        Vessel(VesselClass.TenchClass, new Vector3(0f, 0f, -3000f), Allegiance.PlayerAllegiance);
        NavalVesselControl enemy = Vessel(VesselClass.FlowerClass, new Vector3(0f, 0f, -2000f), Allegiance.EnemyAllegiance);
        Frames(1, Step);
        Assert.Equal(Allegiance.EnemyAllegiance, enemy.allegiance);
        DeckGunShell shell = Pools.Spawn(WeaponPools.DeckGunPool, muzzle, Quat.Euler(-10f, 0f, 0f))!.GetComponent<DeckGunShell>()!;
        shell.UpdateDeckGunShellParameters(enemy, null, point, 1f, V, null, Vector3.Zero, 0.0);
        // 80 % of 6.346 s is 5.077 s, so the shell must still be flying at 5.06 s and have burst
        // by 5.10 s. Both runs are needed to pin the time from either side.
        Run(5.06f);
        Assert.False(shell.hasExploded);
        Run(0.04f);
        Assert.True(shell.hasExploded);          // 6.346 s of path in 80 % of the time
    }

    /// <summary>
    /// The rows sit on the edges of the arcs: 45 and 135 degrees still count as both guns, and a
    /// tenth of a degree more leaves the rear gun alone.
    /// </summary>
    [Theory]
    [InlineData(0f, DeckGunShootingType.ForwardGunOnly)]
    [InlineData(45f, DeckGunShootingType.BothGuns)]
    [InlineData(135f, DeckGunShootingType.BothGuns)]
    [InlineData(135.1f, DeckGunShootingType.RearGunOnly)]
    [InlineData(180f, DeckGunShootingType.RearGunOnly)]
    public void The_guns_that_bear_go_by_the_angle_off_the_bow(float angle, DeckGunShootingType type)
    {
        NavalVesselControl ship = Vessel(VesselClass.FlowerClass, Vector3.Zero, Allegiance.EnemyAllegiance);
        Vector3 p = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, angle, 0f)) * 500f;
        Assert.Equal(type, ship.GetShootingTypeForTargetPosition(p));
        // Dead ahead the bow gun would bear, so None here comes from the distance alone. The null
        // target in the next check must give None as well, not throw.
        Assert.Equal(DeckGunShootingType.None, ship.GetShootingTypeForTargetPosition(Vector3.UnitZ * 1212.9f));
        Assert.Equal(DeckGunShootingType.None, ship.GetShootingTypeForTarget(null));
    }

    [Fact]
    public void Ranges_and_the_quadratic()
    {
        NavalVesselControl.CalculateDeckGunMinMaxRanges(5f, V, G, out float min, out float max);
        // From a height of 5 the nearest point is 80 · √2, about 113 m, the way a level shot at
        // speed 80 covers in √2 seconds.
        Assert.Equal(80f * MathF.Sqrt(2f), min, 0.01f);
        Assert.True(max > 1100f && max < 1212.8f, $"max {max}");
        Assert.Equal(-1f, NavalVesselControl.SolveQuadratic(1f, 2f, 1f));       // b² = 4ac
        Assert.Equal(3f, NavalVesselControl.SolveQuadratic(1f, -1f, -6f));      // roots 3 and −2: the larger
        // x² + 5x + 6 has the roots −2 and −3. With no positive root to return, the answer is −1,
        // which a caller must not take for a time or distance.
        Assert.Equal(-1f, NavalVesselControl.SolveQuadratic(1f, 5f, 6f));       // both negative
        Quaternion q = NavalVesselControl.CalculateDeckGunShellLaunchRotation(Vector3.Zero, new Vector3(0f, 0f, 5000f), V, G, out DeckGunHitResult r);
        Assert.Equal(DeckGunHitResult.FiringNotPossible, r);
        // A failed solution still returns a valid rotation, the identity, so callers have to look
        // at the result value before they fire.
        Assert.Equal(Quaternion.Identity, q);
    }

    /// <summary>
    /// Spawns the player's ship at the origin with its bow along +Z and checks that it is the
    /// current vessel, because the player's fire is told apart by that.
    /// </summary>
    private NavalVesselControl PlayerShip()
    {
        NavalVesselControl ship = Vessel(VesselClass.FlowerClass, Vector3.Zero, Allegiance.PlayerAllegiance);
        Frames(1, Step);
        Assert.Same(ship, NavalVesselControl.currentNavalVessel);
        return ship;
    }

    /// <summary>
    /// The flying filter leaves out shells that are in the scene but not in the air. The array is a
    /// snapshot, so call this again after each shot.
    /// </summary>
    private static DeckGunShell[] Shells() => SceneObject.FindObjectsOfType<DeckGunShell>().Where(s => s.isFlying).ToArray();

    [Theory]
    [InlineData(30f)]       // inside the minimum range: pushed out onto it
    [InlineData(0f)]        // at the muzzle itself: out along the barrel
    [InlineData(2000f)]     // beyond the maximum: pulled in
    public void The_players_point_is_pulled_onto_the_ring_the_guns_can_reach(float distance)
    {
        NavalVesselControl ship = PlayerShip();
        Vector3 muzzle = ship.bowDeckGunParticles!.Position;
        // The limits depend on the height of the gun, so they are worked out from this muzzle and
        // not from a fixed number.
        NavalVesselControl.CalculateDeckGunMinMaxRanges(muzzle.Y, V, G, out float min, out float max);
        Vector3 point = Vec3.Flat(muzzle) + Vector3.UnitZ * distance;
        // The second argument is the barrel's direction. For the row at distance 0 it is the only
        // thing that can say which way to push the point.
        ship.FireDeckGunAtTargetPosition(muzzle, Vector3.UnitZ, point, 0.0);
        DeckGunShell shell = Assert.Single(Shells());
        float reach = Vector3.Distance(Vec3.Flat(muzzle), shell.targetPoint);
        // No row lies between the two limits, so each expected reach is one of them: 30 and 0 go
        // out to the minimum, 2000 comes in to the maximum.
        Assert.Equal(distance < min ? min : max, reach, 0.05f);
        Assert.True(ship.DidVesselFireItsDeckGun());
        Assert.Null(shell.targetMarker);                // no marker for the player's shot in single player
    }

    [Fact]
    public void The_player_fires_both_guns_at_the_aim_paths_point_at_twice_the_rate()
    {
        NavalVesselControl ship = PlayerShip();
        // 500 m away and about 53 degrees off the bow, which is inside the arc where both guns
        // fire.
        Gm.deckGunPathTarget = new Vector3(400f, 0f, 300f);                    // abeam: both guns bear
        ship.FireDeckGuns(0f, null, true);
        Assert.Equal(2, Shells().Length);
        // The two waits bracket half the interval: at 0.4 the guns refuse, at 0.4 + 0.15 = 0.55
        // they fire. The final count of 4 also needs the first pair to be still in the air.
        Run(ship.deckGunFireInterval * 0.4f);
        ship.FireDeckGuns(0f, null, true);
        Assert.Equal(2, Shells().Length);
        Run(ship.deckGunFireInterval * 0.15f);
        ship.FireDeckGuns(0f, null, true);
        Assert.Equal(4, Shells().Length);
        // The factor drops to near zero at the moment of firing, so this shows that the second
        // salvo restarted the reload.
        Assert.True(ship.GetDeckGunReloadingFactor() < 0.05f);
    }

    [Fact]
    public void A_shells_marker_on_the_players_boat_is_a_thin_light_ring_that_leaves_the_boat_in_view()
    {
        NavalVesselControl player = Vessel(VesselClass.TenchClass, Vector3.Zero, Allegiance.PlayerAllegiance);
        NavalVesselControl ship = Vessel(VesselClass.FlowerClass, new Vector3(600f, 0f, 0f), Allegiance.EnemyAllegiance, heading: -90f);
        Frames(1, Step);
        ship.FireDeckGuns(1f, player, false);
        SceneObject marker = Assert.Single(Shells()).targetMarker!;
        MeshRenderer ring = marker.GetComponentInChildren<MeshRenderer>()!;
        float scale = marker.Transform.LocalScale.X;
        // Each vertex's distance from the centre, scaled to metres. The largest less the smallest
        // is the width of the ring's line; one axis of the scale is used for all three.
        float[] radii = ring.Mesh!.Vertices.Select(p => p.Length() * scale).ToArray();
        // A few shells in flight put their rings over the boat: each is a line round where it falls, not a band across it.
        Assert.True(radii.Max() - radii.Min() <= 1.6f, $"the ring is {radii.Max() - radii.Min():F1} m wide");
        Assert.True(ring.Material!.Color.A <= 0.6f, $"alpha {ring.Material.Color.A}");
    }

    [Fact]
    public void The_computer_fires_one_shell_a_call_with_a_marker_on_the_players_boat_and_gives_up_out_of_reach()
    {
        NavalVesselControl player = Vessel(VesselClass.TenchClass, Vector3.Zero, Allegiance.PlayerAllegiance);
        NavalVesselControl ship = Vessel(VesselClass.FlowerClass, new Vector3(600f, 0f, 0f), Allegiance.EnemyAllegiance, heading: -90f);
        Frames(1, Step);
        ship.FireDeckGuns(1f, player, false);
        DeckGunShell shell = Assert.Single(Shells());                         // the spacing refuses the second gun
        Assert.Same(player, shell.targetVessel);
        Assert.NotNull(shell.targetMarker);                                    // the player's boat is shown where it lands
        Assert.Equal(GameGlobals.surfaceEffectOffset, shell.targetMarker!.Transform.Position.Y, 1e-4f);
        // Waits for the burst, because the marker has to be gone once the shell has landed.
        for (int i = 0; i < 1000 && !shell.hasExploded; i++) Frames(1, Step);
        // Passes if the shell has dropped its reference or if the marker is back in the pool. The
        // fallback object only keeps the first call's argument from being null; the second half
        // decides that case.
        Assert.False(Pools.IsSpawned(shell.targetMarker ?? player.SceneObject) && shell.targetMarker != null);
        Assert.Equal(0, Pools.SpawnedCount(WeaponPools.DeckGunTargetIndicatorEffect));

        // Every aim attempt beyond reach: no shot, but the spacing is spent.
        NavalVesselControl far = Vessel(VesselClass.FlowerClass, new Vector3(600f, 0f, 1300f), Allegiance.PlayerAllegiance);
        // Lets the spacing since the last shot run out, so that the refusal below is due to the
        // range: the far ship is 1300 m away and the guns reach less than 1212.8 m.
        Run(5f);
        int before = Shells().Length;
        ship.FireDeckGunAtTargetVessel(ship.bowDeckGunParticles!.Position, Vector3.UnitZ, 1f, far);
        Assert.Equal(before, Shells().Length);
        // The launch time is stamped although no shell left the barrel, so a hopeless attempt
        // costs the same wait as a shot.
        Assert.Equal(Time.TimeSinceStart, ship.lastWeaponLaunchTime);
    }

    [Fact]
    public void A_direct_hit_damages_the_struck_vessel_and_the_players_blind_shot_does_none()
    {
        NavalVesselControl ship = PlayerShip();
        // Turned broadside on, the target shows its full length across the line of fire.
        NavalVesselControl target = Vessel(VesselClass.FlowerClass, new Vector3(0f, 0f, 400f), Allegiance.EnemyAllegiance, heading: 90f);
        Vector3 muzzle = ship.bowDeckGunParticles!.Position;
        ship.FireDeckGunAtTargetPosition(muzzle, Vector3.UnitZ, target.thisTransform.Position, 0.0);
        // 400 m at a speed of 80 takes a little over 5 s, so 8 s covers the flight and the hit.
        Run(8f);
        Assert.Equal(50f * 0.5f, Loss(target), 1e-3f);

        // Behind a ridge the point cannot be seen: the shell flies and bursts as before, and does nothing.
        NavalVesselControl hidden = Vessel(VesselClass.FlowerClass, new Vector3(600f, 0f, 0f), Allegiance.EnemyAllegiance);
        SceneObject wall = Wall(new Vector3(300f, 20f, 0f), new Vector3(4f, 44f, 400f));
        Frames(1, Step);
        // Confirms that the wall blocks the line of sight before the shot that relies on it.
        Assert.False(ship.IsTargetVisibleToVessel(hidden.thisTransform.Position));
        Run(3f);
        ship.FireDeckGunAtTargetPosition(ship.bowDeckGunParticles.Position, Vector3.UnitX, hidden.thisTransform.Position, 0.0);
        DeckGunShell shell = Shells().Single();
        // The damage is settled at the moment of firing, from what the ship can see then.
        Assert.Equal(0f, shell.damageMultiplier);
        // With the wall gone the shell can reach its target, so the missing damage comes from the
        // zero multiplier and not from the wall stopping the shell.
        wall.SetActive(false);
        Run(10f);
        // Ten seconds are longer than the flight, and by then the shell may have left the air
        // altogether, so either state will do.
        Assert.True(shell.hasExploded || !shell.isFlying);
        Assert.Equal(0f, Loss(hidden));
    }

    [Fact]
    public void In_multiplayer_every_shot_places_a_marker_and_deals_half_damage()
    {
        CombatServices.isMultiplayerGame = true;
        NavalVesselControl ship = Vessel(VesselClass.FlowerClass, Vector3.Zero, Allegiance.EnemyAllegiance);
        var twin = new FakeTwin(mine: true, actor: 1);
        // Attached before firing: the twin records each message sent, which lets the last check
        // ask for exactly one for the one shot.
        ship.mpNavalVesselControl = twin;
        Frames(1, Step);
        // Dead ahead, where only the bow gun bears, so a single shell is expected.
        Gm.deckGunPathTarget = new Vector3(0f, 0f, 500f);
        ship.FireDeckGuns(0f, null, true);
        DeckGunShell shell = Assert.Single(Shells());
        Assert.NotNull(shell.targetMarker);
        Assert.Equal(0.5f * ship.offensiveMultiplier, shell.damageMultiplier);
        Assert.Equal(new[] { "DeckGun" }, twin.sent);
    }

    [Fact]
    public void A_shell_passes_through_its_own_hull_bursts_once_in_the_water_and_goes_back_once()
    {
        // Must come before the shell is spawned, because the test then reads the counter component
        // from that shell.
        CountReturns(WeaponPools.DeckGunPool);
        NavalVesselControl ship = PlayerShip();
        // Lobbed from far astern onto the water just beyond the bow: on its way down it runs through the ship's own hull.
        Vector3 muzzle = ship.thisTransform.Position + new Vector3(0f, 6f, -600f);
        // 15 m past the bow, so the descending arc crosses the hull and still ends on open water.
        var point = new Vector3(0f, 0f, ship.vesselLength * 0.5f + 15f);
        Quaternion rotation = NavalVesselControl.CalculateDeckGunShellLaunchRotation(muzzle, point, V, G, out DeckGunHitResult result);
        Assert.Equal(DeckGunHitResult.HitViable, result);
        DeckGunShell shell = Pools.Spawn(WeaponPools.DeckGunPool, muzzle, rotation)!.GetComponent<DeckGunShell>()!;
        var counter = shell.GetComponent<ReturnCounter>()!;
        shell.UpdateDeckGunShellParameters(ship, null, point, 1f, V, null, Vector3.Zero, 0.0);
        for (int i = 0; i < 1000 && !shell.hasExploded; i++) Frames(1, Step);
        Assert.True(shell.hasExploded);
        Assert.Equal(0f, Loss(ship));
        Assert.Equal(0f, Vector3.Distance(Vec3.Flat(shell.thisTransform.Position), point), 1.5f);   // on the water at the point
        Assert.NotNull(shell.splashEffect);
        // A splash without the above-water effect shows that the shell burst on the sea and not on
        // the hull it passed through.
        Assert.Null(shell.aboveWaterEffect);

        // Waits out the shell's own lifetime and then leaves time for its effects to finish and go
        // back.
        Run(shell.destroyTime + 6f);
        // One spawn must be matched by exactly one return: with none the pool leaks a shell, and
        // with two the same shell could be handed out twice.
        Assert.Equal((1, 1), (counter.spawned, counter.returned));
        Assert.False(shell.isFlying);
        Assert.Equal(0, Pools.SpawnedCount(WeaponPools.DeckGunSplashEffect));
        Assert.Equal(0, Pools.SpawnedCount(WeaponPools.DeckGunFireEffect));
    }

    /// <summary>
    /// Treats vectors within the tolerance as equal, so a rotation's rounding does not fail the
    /// heading check.
    /// </summary>
    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearly equal ones would not if
        /// their components were hashed. A constant keeps that rule and leaves the decision to
        /// Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
