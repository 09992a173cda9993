/*
 * Checks the decisions of the vessel AI by placing frozen vessels at chosen coordinates and
 * reading back the fields the AI writes. A test calls HiddenPlayer first, spawns the others
 * through Flower and Tench, and runs a frame or more before it judges anything. Most tests then
 * write the target slots surfaceAttackingVessel and sonarAttackingVessel by hand and call one
 * acquisition or stance method directly, so the result does not hang on which frame a vessel
 * decides on. The last group lets Frames drive the AI instead. Results are read from aiSteerTarget
 * and the engine, yaw and buoyancy inputs, with Vec3Tolerance absorbing rounding in vectors.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat;

/// <summary>
/// Target acquisition and the stances on vessels held still: who is picked and why, which of two targets is chased,
/// the submarine's backing off, the ship's suspicion runs, and the stances that only turn or only flee.
/// </summary>
public class AiStanceTests : GameTest
{
    /// <summary>
    /// Set only by HiddenPlayer, so a test must call that before it touches this field; until then
    /// it is null despite the declared type.
    /// </summary>
    private NavalVesselControl _player = null!;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts from a newly made
    /// arena. Without terrain, the only terrain in the way of a line of sight is what a test puts
    /// there itself.
    /// </summary>
    public AiStanceTests() => CombatTestScene.CreateArena(withTerrain: false);

    /// <summary>The player's submarine, deep and still so nobody detects it unless a test brings it up.</summary>
    private NavalVesselControl HiddenPlayer(Vector3? at = null)
    {
        // The default place is about 2,120 from the origin on the horizontal plane and 30 down,
        // well away from the vessels the tests gather near the origin. Tests that need the player
        // close pass their own position or move it later.
        _player = Spawn(VesselClass.TenchClass, at ?? new Vector3(1500f, -30f, -1500f), 0f, Allegiance.PlayerAllegiance);
        return _player;
    }

    /// <summary>
    /// The heading is in degrees about the vertical axis: 0 points the bow along +Z and 90 along
    /// +X. Expected directions in the tests rest on this.
    /// </summary>
    private static NavalVesselControl Spawn(VesselClass c, Vector3 at, float heading, Allegiance side, VesselStance stance = VesselStance.None)
    {
        NavalVesselControl v = VesselTemplates.Spawn(c, at, Quat.Euler(0f, heading, 0f), side, stance)!;
        // A kinematic body is not moved by forces, so throttle, rudder and buoyancy show up as
        // inputs without shifting the vessel. Distances worked out from the spawn points therefore
        // still hold after several frames.
        v.thisRigidbody!.IsKinematic = true;
        return v;
    }

    private static NavalVesselControl Flower(Vector3 at, Allegiance side, VesselStance stance = VesselStance.None, float heading = 0f) =>
        Spawn(VesselClass.FlowerClass, at, heading, side, stance);

    private static NavalVesselControl Tench(Vector3 at, Allegiance side, VesselStance stance = VesselStance.None, float heading = 0f) =>
        Spawn(VesselClass.TenchClass, at, heading, side, stance);

    // ---------------- acquisition ----------------

    [Fact]
    public void The_open_rule_takes_the_best_detected_enemy_and_an_equal_one_later_in_the_list_does_not_displace_the_first()
    {
        HiddenPlayer();
        NavalVesselControl hunter = Flower(Vector3.Zero, Allegiance.EnemyAllegiance, VesselStance.Aggressive);
        // This ship and the next are mirror images, both 300 from the hunter, so neither is the
        // better target. The one spawned first must win, which means a later candidate replaces
        // the best only when it is strictly better.
        NavalVesselControl first = Flower(new Vector3(300f, 0f, 0f), Allegiance.PlayerAllegiance);
        NavalVesselControl second = Flower(new Vector3(-300f, 0f, 0f), Allegiance.PlayerAllegiance);
        Frames(2);
        hunter.AcquireTargetsAsShip(out NavalVesselControl? sonar, out NavalVesselControl? surface);
        Assert.Same(first, surface);
        Assert.Null(sonar);   // still hulls are too quiet to hear at 300

        // Spawned last but only 200 away, this ship shows that list order settles ties alone and
        // does not shield the first pick from a better one.
        NavalVesselControl nearer = Flower(new Vector3(0f, 0f, 200f), Allegiance.PlayerAllegiance);
        Frames(2);
        hunter.AcquireTargetsAsShip(out _, out surface);
        Assert.Same(nearer, surface);
        Assert.NotSame(second, surface);
    }

    [Fact]
    public void An_enemy_that_cannot_be_detected_or_seen_is_not_a_target()
    {
        HiddenPlayer();
        NavalVesselControl hunter = Flower(Vector3.Zero, Allegiance.EnemyAllegiance, VesselStance.Aggressive);
        NavalVesselControl deep = Tench(new Vector3(0f, -40f, 500f), Allegiance.PlayerAllegiance);
        NavalVesselControl hidden = Flower(new Vector3(600f, 0f, 0f), Allegiance.PlayerAllegiance);
        // The friend is the nearest vessel to the hunter, at 200. If allegiance were not checked,
        // it would be the obvious pick, so the null result below also covers that rule.
        NavalVesselControl friend = Flower(new Vector3(-200f, 0f, 0f), Allegiance.EnemyAllegiance);
        // A cliff between the hunter and the second enemy.
        var cliff = new SceneObject("Cliff") { Layer = Layers.Terrain };
        cliff.Transform.Position = new Vector3(300f, 0f, 0f);
        // Centred at x = 300, the box spans x 295 to 305, y −40 to 40 and z −150 to 150. It cuts
        // the line from the hunter to the ship at x = 600 but leaves the line along +Z to the
        // submarine open.
        cliff.AddComponent<BoxCollider>().Size = new Vector3(10f, 80f, 300f);
        Frames(2);
        hunter.AcquireTargetsAsShip(out NavalVesselControl? sonar, out NavalVesselControl? surface);
        Assert.Null(sonar);
        Assert.Null(surface);

        // Only the submarine's depth changes here, not its horizontal distance of 500, so becoming
        // a target now is down to its showing at the surface.
        deep.thisTransform.Position = new Vector3(0f, deep.surfacedDepth, 500f);
        Frames(1);
        hunter.AcquireTargetsAsShip(out _, out surface);
        Assert.Same(deep, surface);
        Assert.NotSame(friend, surface);
        Assert.NotSame(hidden, surface);
    }

    [Fact]
    public void A_defensive_ship_looks_only_at_its_attackers_and_the_players_vessel()
    {
        HiddenPlayer();
        NavalVesselControl guard = Flower(Vector3.Zero, Allegiance.EnemyAllegiance, VesselStance.Defensive);
        NavalVesselControl near = Flower(new Vector3(200f, 0f, 0f), Allegiance.PlayerAllegiance);
        NavalVesselControl far = Flower(new Vector3(0f, 0f, 900f), Allegiance.PlayerAllegiance);
        Frames(2);
        guard.AcquireTargetsAsShip(out NavalVesselControl? sonar, out NavalVesselControl? surface);
        Assert.Null(surface);   // enemies in sight, but nobody attacks it
        Assert.Null(sonar);

        // Attackers are taken by distance alone, whatever the sensors make of them.
        far.surfaceAttackingVessel = guard;
        guard.AcquireTargetsAsShip(out sonar, out surface);
        Assert.Same(far, surface);
        // At 200 this attacker beats the one at 900. It names the guard in its sonar slot where
        // the other used the surface slot, so either slot marks a vessel as an attacker.
        near.sonarAttackingVessel = guard;
        guard.AcquireTargetsAsShip(out sonar, out surface);
        Assert.Same(near, surface);
        Assert.Null(sonar);   // a ship is never a sonar target of the attacker rule

        // The player's vessel is judged openly in every stance.
        near.sonarAttackingVessel = null;
        _player.thisTransform.Position = new Vector3(0f, _player.surfacedDepth, -300f);
        Frames(1);
        guard.AcquireTargetsAsShip(out _, out surface);
        Assert.Same(_player, surface);
    }

    [Fact]
    public void A_defending_ship_hears_an_attacking_submarine_and_sees_it_only_while_it_shows()
    {
        HiddenPlayer();
        NavalVesselControl guard = Flower(Vector3.Zero, Allegiance.EnemyAllegiance, VesselStance.Defensive);
        NavalVesselControl sub = Tench(new Vector3(0f, -30f, 800f), Allegiance.PlayerAllegiance);
        Frames(2);
        // The submarine is 30 down and 800 off. Being an attacker is enough to put it in the sonar
        // slot, while the surface slot still asks that it can be seen.
        sub.sonarAttackingVessel = guard;
        guard.AcquireTargetsAsShip(out NavalVesselControl? sonar, out NavalVesselControl? surface);
        Assert.Same(sub, sonar);
        Assert.Null(surface);

        sub.thisTransform.Position = new Vector3(0f, sub.surfacedDepth, 800f);
        Frames(1);
        // Written again after the frame, so that the attack stands whatever that frame did to the
        // submarine's targets.
        sub.sonarAttackingVessel = guard;
        guard.AcquireTargetsAsShip(out sonar, out surface);
        Assert.Same(sub, sonar);
        // One vessel may fill both slots at once: surfacing adds the surface target without taking
        // the sonar target away.
        Assert.Same(sub, surface);
    }

    [Fact]
    public void A_defending_submarine_keeps_one_best_distance_for_both_targets()
    {
        HiddenPlayer();
        NavalVesselControl boat = Tench(new Vector3(0f, -30f, 0f), Allegiance.EnemyAllegiance, VesselStance.Defensive);
        // Heard close by, but not seen; a ship farther off that shows well at the surface.
        NavalVesselControl heard = Tench(new Vector3(0f, -30f, 50f), Allegiance.PlayerAllegiance);
        NavalVesselControl seen = Flower(new Vector3(300f, 0f, 0f), Allegiance.PlayerAllegiance);
        Frames(2);
        // Both attack the boat, one from 50 and one from 300. Once the heard one has set the best
        // distance to 50, the ship fails the comparison, even though the surface slot is still
        // empty and nothing else competes for it.
        heard.sonarAttackingVessel = boat;
        seen.surfaceAttackingVessel = boat;
        boat.AcquireTargetsAsSubmarine(out NavalVesselControl? sonar, out NavalVesselControl? surface);
        Assert.Same(heard, sonar);
        Assert.Null(surface);   // farther than the nearest attacker already taken
    }

    /// <summary>
    /// The method's name reads as if it asked who is targeting the vessel, but the assertions pin
    /// the opposite direction: it looks at the vessel's own two slots, and one live enemy in either
    /// is enough.
    /// </summary>
    [Fact]
    public void A_vessel_counts_as_engaged_when_one_of_its_own_targets_is_a_live_enemy()
    {
        HiddenPlayer();
        NavalVesselControl v = Flower(Vector3.Zero, Allegiance.EnemyAllegiance);
        NavalVesselControl enemy = Flower(new Vector3(300f, 0f, 0f), Allegiance.PlayerAllegiance);
        NavalVesselControl friend = Flower(new Vector3(-300f, 0f, 0f), Allegiance.EnemyAllegiance);
        Frames(1);
        // Being someone else's target says nothing; its own targets do.
        enemy.sonarAttackingVessel = v;
        Assert.False(NavalVesselControl.IsVesselTargetedByOthers(v));
        v.surfaceAttackingVessel = friend;
        Assert.False(NavalVesselControl.IsVesselTargetedByOthers(v));   // a friend it may not attack
        v.surfaceAttackingVessel = null;
        v.sonarAttackingVessel = enemy;
        Assert.True(NavalVesselControl.IsVesselTargetedByOthers(v));
        v.sonarAttackingVessel = null;
        v.surfaceAttackingVessel = enemy;
        Assert.True(NavalVesselControl.IsVesselTargetedByOthers(v));
        // The flag is set directly and no frame follows, so the slot still refers to the enemy.
        // The check itself has to reject a destroyed target and cannot rely on the reference
        // having been cleared.
        enemy.destroyed = true;
        Assert.False(NavalVesselControl.IsVesselTargetedByOthers(v));
        // The enemy is brought back to life first, so that the vessel's own destruction is the
        // only reason left for the last result.
        enemy.destroyed = false;
        v.destroyed = true;
        Assert.False(NavalVesselControl.IsVesselTargetedByOthers(v));
    }

    [Fact]
    public void Six_vessels_make_their_decisions_on_six_different_frames()
    {
        HiddenPlayer();
        var ships = Enumerable.Range(0, 6).Select(i => Flower(new Vector3(i * 200f, 0f, 0f), Allegiance.EnemyAllegiance)).ToList();
        var decisionFrames = ships.Select(_ => new List<int>()).ToList();
        // Twelve frames cover two full rounds of the six-frame cycle. Taking the frame modulo 6
        // folds both rounds together: a counter that reads zero at frames 2 and 8 is noted as 2
        // both times.
        for (int f = 0; f < 12; f++)
        {
            Frames(1);
            // The counter starts over the frame after a decision.
            for (int i = 0; i < ships.Count; i++)
                if (ships[i].aiFrameCounter == 0) decisionFrames[i].Add(f % 6);
        }
        // Two entries per ship show that each decides once in six frames, neither skipping a round
        // nor deciding twice in one.
        Assert.All(decisionFrames, d => Assert.Equal(2, d.Count));
        // Six different first entries mean that the ships share out the cycle, with one decision
        // falling on each frame instead of all six on the same one.
        Assert.Equal(6, decisionFrames.Select(d => d[0]).Distinct().Count());
    }

    // ---------------- which target is chased ----------------

    [Theory]
    [InlineData(VesselType.Ship, true)]
    [InlineData(VesselType.Submarine, false)]
    public void A_ship_turns_from_the_nearer_of_its_two_targets_and_a_submarine_from_the_farther(VesselType type, bool nearer)
    {
        HiddenPlayer();
        Vector3 at = type == VesselType.Ship ? Vector3.Zero : new Vector3(0f, -20f, 0f);
        NavalVesselControl v = type == VesselType.Ship
            ? Flower(at, Allegiance.EnemyAllegiance, VesselStance.Defensive)
            : Tench(at, Allegiance.EnemyAllegiance, VesselStance.Defensive);
        // The surface target is 300 away along +Z and the sonar target 500 away along +X. Being at
        // right angles, they give escape courses that cannot be confused: (0, 0, −300) for the
        // ship and (−500, 0, 0) for the submarine.
        NavalVesselControl surfaceTarget = Flower(new Vector3(0f, 0f, 300f), Allegiance.PlayerAllegiance);
        NavalVesselControl sonarTarget = Tench(new Vector3(500f, -20f, 0f), Allegiance.PlayerAllegiance);
        Frames(1);
        v.surfaceAttackingVessel = surfaceTarget;
        v.sonarAttackingVessel = sonarTarget;
        if (type == VesselType.Ship) v.UpdateShipDefensive();
        else v.UpdateSubmarineDefensive();
        NavalVesselControl expected = nearer ? surfaceTarget : sonarTarget;
        // The steer target is an offset from the vessel, not a world position, and here it keeps
        // its full length. Pointing from the threat to the vessel, it leads directly away.
        Assert.Equal(at - expected.thisTransform.Position, v.aiSteerTarget);
        Assert.Equal(1f, v.engineInput);
    }

    [Fact]
    public void An_aggressive_ship_closes_on_a_ship_far_off_and_circles_it_inside_the_stand_off_band()
    {
        HiddenPlayer();
        NavalVesselControl hunter = Flower(Vector3.Zero, Allegiance.EnemyAllegiance, VesselStance.Aggressive);
        NavalVesselControl target = Flower(new Vector3(0f, 0f, 1000f), Allegiance.PlayerAllegiance);
        Frames(1);
        hunter.surfaceAttackingVessel = target;
        hunter.UpdateShipAggressive();
        // The chase steers by a bearing of length one, not by the 1000-long offset to the target.
        Assert.Equal(Vector3.UnitZ, hunter.aiSteerTarget, new Vec3Tolerance(0.001f));
        Assert.Equal(1f, hunter.engineInput);

        // Inside the band's near edge the course is across the bearing.
        target.thisTransform.Position = new Vector3(0f, 0f, 150f);
        hunter.UpdateShipAggressive();
        Assert.Equal(-Vector3.UnitX, hunter.aiSteerTarget, new Vec3Tolerance(0.001f));
    }

    [Fact]
    public void An_aggressive_ship_runs_straight_over_where_a_submerged_submarine_will_be()
    {
        HiddenPlayer();
        NavalVesselControl hunter = Flower(Vector3.Zero, Allegiance.EnemyAllegiance, VesselStance.Aggressive);
        // The heading of 90 turns the bow to +X, so the predicted run must be added to X alone.
        NavalVesselControl sub = Tench(new Vector3(100f, -33f, 600f), Allegiance.PlayerAllegiance, heading: 90f);
        Frames(1);
        // The speed is written by hand because a vessel held still makes no way of its own, and
        // the prediction would then add nothing.
        sub.speedInKnots = 7f;
        sub.surfaceVisibility = 0f;
        hunter.sonarAttackingVessel = sub;
        hunter.UpdateShipAggressive();
        // A charge sinks to 33 in 31/7 s; the boat runs on twice its speed for that long.
        float ahead = 2f * 7f * GameGlobals.metresPerSecondPerKnot * 31f / 7f;
        Assert.Equal(new Vector3(100f + ahead, 0f, 600f), hunter.aiSteerTarget, new Vec3Tolerance(0.001f));
        // A sonar contact arms the suspicion at once and fills the number of checks, so the ship
        // has a place to search the moment the contact is lost.
        Assert.True(hunter.hasSuspectedTarget);
        Assert.Equal(NavalVesselControl.SuspicionChecks, hunter.suspicionChecksLeft);
    }

    [Fact]
    public void A_ship_that_loses_a_submarine_makes_three_checks_over_the_spot_and_then_idles()
    {
        HiddenPlayer();
        NavalVesselControl hunter = Flower(Vector3.Zero, Allegiance.EnemyAllegiance, VesselStance.Aggressive);
        NavalVesselControl sub = Tench(new Vector3(0f, -40f, 400f), Allegiance.PlayerAllegiance);
        Frames(1);
        hunter.sonarAttackingVessel = sub;
        hunter.UpdateShipAggressive();
        Vector3 spot = sub.thisTransform.Position;
        Assert.Equal(spot, hunter.suspectedTargetPosition);

        // Contact lost: the ship heads for where its centre puts the stern rails over the spot, past it by the rails' offset.
        hunter.sonarAttackingVessel = null;
        // The real submarine is moved far from the spot, so steering by its live position instead
        // of the remembered one would give a visibly different course.
        sub.thisTransform.Position = new Vector3(900f, -40f, 900f);
        hunter.UpdateShipAggressive();
        Assert.Equal(1f, hunter.engineInput);
        Assert.True(hunter.hullHalfLength < 0f);
        // The half length is negative, so subtracting it lengthens the run. A value of −30, for
        // instance, would put the goal at z = 430, where rails 30 behind the centre lie over 400.
        Assert.Equal(new Vector3(0f, 0f, 400f - hunter.hullHalfLength), hunter.aiSteerTarget, new Vec3Tolerance(0.01f));
        Assert.Equal(3, hunter.suspicionChecksLeft);

        // With the rails still a hull length short of the spot: no check yet.
        hunter.thisTransform.Position = new Vector3(0f, 0f, 400f + hunter.hullHalfLength + 5f);
        hunter.UpdateShipAggressive();
        Assert.Equal(3, hunter.suspicionChecksLeft);
        Assert.False(hunter.DidVesselLaunchItsDepthCharge());

        // The centre is now 5 short of the ideal point, which leaves the rails about 5 from the
        // spot and within the 10 asserted in the loop.
        hunter.thisTransform.Position = new Vector3(0f, 0f, 400f - hunter.hullHalfLength - 5f);
        // Each update made over the spot uses up one check, leaving 2, 1 and then 0. The flag is
        // tested before each update, so the suspicion may not end before the third.
        for (int check = 2; check >= 0; check--)
        {
            Assert.True(hunter.hasSuspectedTarget);
            hunter.UpdateShipAggressive();
            Assert.Equal(check, hunter.suspicionChecksLeft);
            // The rails the charges roll off lie over the remembered spot.
            Assert.True(Vector3.Distance(NavalVesselControl.GetHorizontalVector(hunter.GetDepthChargeCenterPosition()),
                NavalVesselControl.GetHorizontalVector(spot)) < 10f);
        }
        Assert.True(hunter.DidVesselLaunchItsDepthCharge());
        Assert.False(hunter.hasSuspectedTarget);
        hunter.UpdateShipAggressive();
        Assert.Equal(0f, hunter.engineInput);   // idle again
    }

    [Fact]
    public void A_suspicion_of_a_destroyed_submarine_no_longer_keeps_the_ship_hunting()
    {
        HiddenPlayer();
        NavalVesselControl hunter = Flower(Vector3.Zero, Allegiance.EnemyAllegiance, VesselStance.Aggressive);
        NavalVesselControl sub = Tench(new Vector3(0f, -40f, 400f), Allegiance.PlayerAllegiance);
        Frames(1);
        hunter.sonarAttackingVessel = sub;
        hunter.UpdateShipAggressive();
        hunter.sonarAttackingVessel = null;
        sub.destroyed = true;
        // Clearing the old course makes any new write visible. Otherwise the value left by the
        // previous update could not be told from a fresh one.
        hunter.aiSteerTarget = Vector3.Zero;
        hunter.UpdateShipAggressive();
        Assert.Equal(0f, hunter.engineInput);
        Assert.Equal(Vector3.Zero, hunter.aiSteerTarget);
    }

    [Fact]
    public void A_destroyed_suspect_does_not_keep_a_ship_from_chasing_a_surface_target()
    {
        HiddenPlayer();
        NavalVesselControl hunter = Flower(Vector3.Zero, Allegiance.EnemyAllegiance, VesselStance.Aggressive);
        NavalVesselControl sub = Tench(new Vector3(0f, -40f, 200f), Allegiance.PlayerAllegiance);
        // Ship and remembered spot both lie along +Z, so direction alone cannot tell them apart,
        // but length can: a suspicion run steers by the full offset, over 200 here, and a chase by
        // a vector of length one.
        NavalVesselControl ship = Flower(new Vector3(0f, 0f, 1500f), Allegiance.PlayerAllegiance);
        Frames(1);
        hunter.sonarAttackingVessel = sub;
        hunter.UpdateShipAggressive();
        Assert.True(hunter.hasSuspectedTarget);

        // The remembered submarine is sunk, and a ship shows farther off than the remembered spot.
        sub.destroyed = true;
        hunter.sonarAttackingVessel = null;
        hunter.surfaceAttackingVessel = ship;
        hunter.UpdateShipAggressive();
        Assert.Equal(Vector3.UnitZ, hunter.aiSteerTarget, new Vec3Tolerance(0.001f));
        Assert.Equal(1f, hunter.engineInput);
    }

    // ---------------- submarines ----------------

    [Theory]
    // A target ahead and too close for a torpedo to level off: back away, steering by the mirrored bearing.
    [InlineData(60f, 80f, true, -0.25f, -60f, 80f)]
    // Astern with aft tubes: run with the stern to it.
    [InlineData(60f, -80f, true, 1f, -60f, 80f)]
    // Astern without aft tubes: back away all the same.
    [InlineData(60f, -80f, false, -0.25f, -60f, -80f)]
    public void An_aggressive_submarine_too_close_to_its_target_backs_off_or_runs_stern_first(float x, float z, bool aftTubes,
        float engine, float steerX, float steerZ)
    {
        HiddenPlayer();
        // At 22 down a torpedo needs 220 to level off.
        NavalVesselControl boat = Tench(new Vector3(0f, -22f, 0f), Allegiance.EnemyAllegiance, VesselStance.Aggressive);
        NavalVesselControl target = Flower(new Vector3(x, 0f, z), Allegiance.PlayerAllegiance);
        // An empty array stands for a boat without stern tubes, which takes away the choice of
        // running with the stern to the target.
        if (!aftTubes) boat.aftTorpedoLaunchPoints = Array.Empty<Transform>();
        Frames(1);
        boat.surfaceAttackingVessel = target;
        boat.UpdateSubmarineAggressive();
        Assert.Equal(engine, boat.engineInput);
        // In the backing cases only X changes sign: (60, 80) becomes (−60, 80), and (60, −80)
        // becomes (−60, −80). In the running case both change sign, giving the course straight
        // away from the target.
        Assert.Equal(new Vector3(steerX, 0f, steerZ), boat.aiSteerTarget, new Vec3Tolerance(0.001f));
        // Under a ship it holds five below its submerged depth.
        Assert.Equal(0f, boat.bouyantInput);
    }

    [Fact]
    public void An_idle_submarine_surfaces_unless_it_runs_silent_and_follows_its_way()
    {
        HiddenPlayer();
        NavalVesselControl boat = Tench(new Vector3(0f, -14f, 0f), Allegiance.EnemyAllegiance, VesselStance.Aggressive);
        Frames(1);
        boat.UpdateSubmarineAggressive();
        // Full buoyancy with the engine stopped: with no target and no way to follow, the boat
        // simply comes up.
        Assert.Equal(1f, boat.bouyantInput);
        Assert.Equal(0f, boat.engineInput);
        boat.silentRunOn = true;
        boat.UpdateSubmarineAggressive();
        // Running silent, it aims for 1.5 above its submerged depth. Buoyancy is the fraction of
        // the way from submerged (0) to surfaced (1), so if those depths were 15 apart, the input
        // would be 0.1.
        Assert.Equal(Mathf.InverseLerp(boat.submergedDepth, boat.surfacedDepth, boat.submergedDepth + 1.5f), boat.bouyantInput, 0.001f);
    }

    [Fact]
    public void A_defensive_submarine_dives_below_a_hunting_submarine()
    {
        HiddenPlayer();
        NavalVesselControl boat = Tench(new Vector3(0f, -20f, 0f), Allegiance.EnemyAllegiance, VesselStance.Defensive);
        NavalVesselControl hunter = Tench(new Vector3(0f, -8f, 300f), Allegiance.PlayerAllegiance);
        Frames(1);
        boat.sonarAttackingVessel = hunter;
        boat.UpdateSubmarineDefensive();
        // Ten under the hunter's −8 is below the submerged depth: tanks flooded.
        Assert.Equal(0f, boat.bouyantInput);
        // The offset keeps its vertical part: −20 minus −8 gives −12. Unlike the ship's attack
        // courses, this one is not flattened.
        Assert.Equal(new Vector3(0f, -12f, -300f), boat.aiSteerTarget);
    }

    // ---------------- stances over frames ----------------

    [Fact]
    public void A_defensive_submarine_fires_at_the_players_lone_vessel_it_has_found()
    {
        // Nobody else is about: the submarine takes the player's vessel by the open rule, and that target is its own.
        HiddenPlayer(new Vector3(0f, -30f, 400f));
        NavalVesselControl boat = Tench(new Vector3(0f, -22f, 0f), Allegiance.EnemyAllegiance, VesselStance.Defensive);
        Frames(1);
        NavalVesselControl.currentNavalVessel = _player;
        _player.SnapToVesselDepth(_player.surfacedDepth);
        Frames(3);
        // Setting the last shot ten intervals back makes sure that reloading cannot be what holds
        // the fire.
        boat.lastTorpedoFireTime = Time.TimeSinceStart - 10f * boat.torpedoFireInterval;
        // Twenty frames hold three full decision cycles of six, enough for the boat to choose its
        // target and act on it.
        Frames(20);
        Assert.Same(_player, boat.surfaceAttackingVessel ?? boat.sonarAttackingVessel);
        Assert.True(boat.DidVesselFireItsTorpedo(), "the defending submarine held its fire at the only enemy it had");
    }

    [Fact]
    public void A_stand_ground_ship_never_moves_under_its_own_throttle_but_still_turns()
    {
        HiddenPlayer(new Vector3(300f, 0f, 300f));
        NavalVesselControl guard = Flower(Vector3.Zero, Allegiance.EnemyAllegiance, VesselStance.DefensiveStandGround);
        Frames(1);
        _player.SnapToVesselDepth(_player.surfacedDepth);
        // Two decision cycles pass, so the ship has decided with the player already at the
        // surface, whichever frame its turn falls on.
        Frames(12);
        Assert.Same(_player, guard.surfaceAttackingVessel);
        Assert.Equal(0f, guard.engineInput);
        // The player bears 45 degrees off the starboard bow, so the way out lies over the port
        // quarter and the shorter turn is to port, which is negative yaw. The hull cannot swing,
        // so the input stays hard over.
        Assert.Equal(-1f, guard.yawInput);   // turning to port, its back toward the player
    }

    [Theory]
    // Attacked from astern it runs straight ahead.
    [InlineData(0f, -400f, 1f, 0f)]
    // From ahead and far, the away direction lies astern: it backs, swinging its stern toward it.
    [InlineData(20f, 400f, -0.25f, 1f)]
    // From ahead but near, it turns hard toward the away direction instead, the throttle held to 0.8 in the turn.
    [InlineData(20f, 150f, 0.8f, -1f)]
    public void A_cowardly_ship_runs_from_the_players_vessel(float x, float z, float engine, float yaw)
    {
        // The sideways 20 in the two cases from ahead keeps the away direction from lying exactly
        // astern, where neither side would be the shorter turn. It falls slightly to port.
        HiddenPlayer(new Vector3(x, 0f, z));
        NavalVesselControl coward = Flower(Vector3.Zero, Allegiance.EnemyAllegiance, VesselStance.Cowardly);
        Frames(1);
        _player.SnapToVesselDepth(_player.surfacedDepth);
        Frames(12);
        Assert.Same(_player, coward.surfaceAttackingVessel);
        Assert.Equal(engine, coward.engineInput);
        Assert.Equal(yaw, coward.yawInput, 0.001f);
    }

    [Fact]
    public void A_vessel_that_ignores_the_battle_holds_no_targets_and_stops_without_a_way_to_follow()
    {
        HiddenPlayer(new Vector3(300f, 0f, 300f));
        NavalVesselControl calm = Flower(Vector3.Zero, Allegiance.EnemyAllegiance, VesselStance.IgnoreAll);
        Frames(1);
        _player.SnapToVesselDepth(_player.surfacedDepth);
        // The throttle is opened first, so that the final zero proves the stance closes it and is
        // not merely the starting value.
        calm.engineInput = 1f;
        Frames(12);
        Assert.Null(calm.surfaceAttackingVessel);
        Assert.Null(calm.sonarAttackingVessel);
        Assert.Equal(0f, calm.engineInput);
    }

    [Fact]
    public void A_target_at_the_vessels_own_position_gives_no_steering_rather_than_not_a_number()
    {
        HiddenPlayer();
        NavalVesselControl hunter = Flower(Vector3.Zero, Allegiance.EnemyAllegiance, VesselStance.Aggressive);
        // The offset between two vessels at the same point is the zero vector, and dividing it by
        // its own length of zero would give not-a-number, which then spreads through whatever is
        // computed from it.
        NavalVesselControl twin = Flower(Vector3.Zero, Allegiance.PlayerAllegiance);
        NavalVesselControl boat = Tench(new Vector3(0f, -30f, 500f), Allegiance.EnemyAllegiance, VesselStance.Aggressive);
        NavalVesselControl boatTwin = Tench(new Vector3(0f, -30f, 500f), Allegiance.PlayerAllegiance);
        Frames(1);
        hunter.surfaceAttackingVessel = twin;
        hunter.UpdateShipAggressive();
        // Avoidance works on the same pair of positions and may write the inputs after the stance
        // has, so it is run before they are checked.
        hunter.AvoidThreats();
        boat.sonarAttackingVessel = boatTwin;
        boat.UpdateSubmarineAggressive();
        boat.AvoidThreats();
        foreach (NavalVesselControl v in new[] { hunter, boat })
        {
            Assert.True(Vec3.IsFinite(v.aiSteerTarget), $"{v.Name} steer {v.aiSteerTarget}");
            Assert.True(float.IsFinite(v.yawInput) && float.IsFinite(v.engineInput) && float.IsFinite(v.pitchInput));
        }
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit is inclusive and applies to each axis alone, so a difference of 0.001 on all three
    /// passes at 0.001 although the points are about 0.0017 apart. A component that is not a number
    /// fails, since comparisons with it are false.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors that compare equal must share a hash code, and with a tolerance nearly any two could
    /// be linked through near neighbours. A constant keeps that rule, at the cost of putting all
    /// the vectors of a hash set in one bucket.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
