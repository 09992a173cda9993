/*
 * Spawns depth charges and mines, runs the simulation in fixed steps and checks their public
 * state, the vessels' losses and the pool counts. Drop takes a charge from its pool and must then
 * arm it with UpdateDepthChargeParameters, because an unarmed charge has an endless life. Place
 * instantiates a mine from its resource and runs one frame, after which the mine has to be in the
 * static list. The last class needs a sea bed and so asks its base for terrain.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat.Weapons;

public class DepthChargeTests : WeaponTest
{
    /// <summary>
    /// The launcher may be null, for a charge that belongs to no vessel. Arming directly after the
    /// spawn matters: until then lifeTimeLeft is infinite and the charge does not go off by time.
    /// </summary>
    private DepthCharge Drop(NavalVesselControl? launcher, Vector3 at, Vector3 velocity = default, double lag = 0.0)
    {
        DepthCharge c = Pools.Spawn(WeaponPools.DepthChargePool, at, Quaternion.Identity)!.GetComponent<DepthCharge>()!;
        c.UpdateDepthChargeParameters(launcher, velocity, lag);
        return c;
    }

    /// <summary>
    /// The fall from height 2 takes sqrt(2 × 2 / 9.81) = 0.64 seconds. The multiplayer time of 0.45
    /// fits twice that acceleration, sqrt(4 / 19.62), and the sink rate doubles as well, from 7 to
    /// 14.
    /// </summary>
    [Theory]
    [InlineData(false, 0.64f, 7f)]
    [InlineData(true, 0.45f, 14f)]
    public void A_charge_falls_to_the_water_and_sinks_at_its_rate(bool multiplayer, float fallSeconds, float sinkRate)
    {
        CombatServices.isMultiplayerGame = multiplayer;
        DepthCharge c = Drop(null, new Vector3(0f, 2f, 0f));
        Assert.Equal(multiplayer ? 10f : 5f, c.explosionRadius);
        // The two runs bracket the moment of impact, 0.04 seconds before and after it, so that
        // whole frames need not land on the exact time.
        Run(fallSeconds - 0.04f);
        Assert.True(c.thisTransform.Position.Y > 0f);
        Run(0.08f);
        Assert.True(c.thisTransform.Position.Y <= 0f);
        Assert.True(c.splashPlayed);
        // The depth is taken only after the splash, so the next second measures sinking alone: a
        // drop of 7 or 14, with none of the faster fall through the air mixed in.
        float y0 = c.thisTransform.Position.Y;
        Run(1f);
        Assert.Equal(y0 - sinkRate, c.thisTransform.Position.Y, 0.05f);
    }

    [Fact]
    public void Its_blast_damages_a_submarine_within_its_radius_and_not_a_ship()
    {
        NavalVesselControl player = Vessel(VesselClass.TenchClass, new Vector3(0f, -30f, 0f), Allegiance.PlayerAllegiance);
        NavalVesselControl ship = Vessel(VesselClass.FlowerClass, new Vector3(0f, 0f, 200f), Allegiance.EnemyAllegiance);
        NavalVesselControl otherShip = Vessel(VesselClass.FlowerClass, new Vector3(-300f, 0f, 0f), Allegiance.PlayerAllegiance);
        Frames(1, Step);
        // Dropped abeam of the boat: it sinks past its side and its depth fuse sets it off beside the hull.
        float side = player.vesselWidth / 2f + 3f;
        DepthCharge c = Drop(ship, new Vector3(side, -1f, 0f));
        // The cap of 400 steps makes a charge that never goes off fail at the next assertion
        // instead of looping without end.
        for (int i = 0; i < 400 && !c.hasExploded; i++) Frames(1, Step);
        Assert.True(c.hasExploded);
        // For a boat still at -30 the charge has to be below -27.9, so a fuse that fires on the
        // way down, well above the hull, fails here.
        Assert.True(c.thisTransform.Position.Y < player.thisTransform.Position.Y + 2.1f);
        Assert.True(Loss(player) > 0f && Loss(player) <= 125f * 0.5f + 1e-3f, $"loss {Loss(player)}");

        // Going off right beside a ship's hull does the ship no harm.
        DepthCharge beside = Drop(ship, otherShip.thisTransform.Position + new Vector3(otherShip.vesselWidth / 2f + 1f, -2f, 0f));
        // Explode is called by hand so that the blast happens exactly one unit off the hull, with
        // no sinking or fuse in between.
        beside.Explode();
        Assert.Equal(0f, Loss(otherShip));
    }

    [Fact]
    public void A_charge_that_finds_nothing_goes_off_when_its_life_runs_out_and_goes_back_once()
    {
        // This comes before the drop because the counter is read from the spawned charge itself.
        CountReturns(WeaponPools.DepthChargePool);
        DepthCharge c = Drop(null, new Vector3(0f, -1f, 0f));
        var counter = c.GetComponent<ReturnCounter>()!;
        // The life is bracketed by a tenth of a second on either side: still whole just before its
        // end, gone off just after it.
        Run(c.depthChargeLifeTime - 0.1f);
        Assert.False(c.hasExploded);
        Run(0.2f);
        Assert.True(c.hasExploded);
        Assert.NotNull(c.explosionEffect);
        // The wait covers the charge's own time before it is returned, and six more seconds in
        // which the splash and explosion effects have to go back to their pools.
        Run(c.depthChargeDestoryTime + 6f);
        // One spawn and one return: a charge handed back twice would show a second return here.
        Assert.Equal((1, 1), (counter.spawned, counter.returned));
        Assert.Equal(0, Pools.SpawnedCount(WeaponPools.DepthChargeExplosionEffect));
        Assert.Equal(0, Pools.SpawnedCount(WeaponPools.DepthChargeSplashEffect));

        // Taken from its pool again, the spent timer of its last flight does not set it off before it is armed.
        SceneObject again = Pools.Spawn(WeaponPools.DepthChargePool, new Vector3(0f, -1f, 0f), Quaternion.Identity)!;
        // The pool hands out the very same object, which is why state left over from the last
        // flight could matter at all.
        Assert.Same(c.SceneObject, again);
        Assert.Equal(float.PositiveInfinity, c.lifeTimeLeft);
        // Infinity less any finite step is still infinity, so even a direct step cannot use up the
        // life of a charge that has not been armed.
        c.Step(Step, true);
        Run(1f);
        Assert.False(c.hasExploded);
        Assert.Equal(1, counter.returned);
    }

    [Fact]
    public void A_despawned_weapon_is_never_stepped()
    {
        DepthCharge c = Drop(null, new Vector3(0f, -1f, 0f));
        Torpedo t = Pools.Spawn(WeaponPools.TorpedoPool, new Vector3(50f, -2f, 0f), Quaternion.Identity)!.GetComponent<Torpedo>()!;
        t.UpdateTorpedoParameters(null, null, -2f, Vector3.UnitZ, 1f, 0.0);
        Pools.Despawn(c.SceneObject);
        Pools.Despawn(t.SceneObject);
        // The state is captured after both weapons are back in their pools and later compared
        // without a tolerance, so even a single step during the 30 seconds would show.
        Vector3 cp = c.thisTransform.Position, tp = t.thisTransform.Position;
        float life = c.lifeTimeLeft, run = t.runTimeLeft;
        Run(30f);
        Assert.Equal((cp, tp), (c.thisTransform.Position, t.thisTransform.Position));
        Assert.Equal((life, run), (c.lifeTimeLeft, t.runTimeLeft));
        Assert.False(c.hasExploded || t.torpedoExploded);
    }
}

public class NavalMineTests : WeaponTest
{
    /// <summary>
    /// A radius that is not positive, as the default of -1, keeps the one the resource came with.
    /// An override is set before the first frame, so that frame already runs with it.
    /// </summary>
    private NavalMine Place(Vector3 at, float objectRadius = -1f)
    {
        SceneObject o = Resources.Load(WeaponPools.NavalMineResource)!.Instantiate(at, Quaternion.Identity);
        var m = o.GetComponent<NavalMine>()!;
        if (objectRadius > 0f) m.objectRadius = objectRadius;
        Frames(1, Step);
        Assert.Contains(m, NavalMine.allNavalMines!);
        return m;
    }

    [Fact]
    public void A_mine_bobs_about_where_it_was_placed()
    {
        NavalMine m = Place(new Vector3(0f, -0.5f, 0f));
        m.bouyantMaxMovement = 0.5f;
        m.bouyantMovementSpeed = 2f;
        float lo = float.MaxValue, hi = float.MinValue;
        // At a speed of 2 radians a second a full swing takes 2π / 2 = π seconds, so the loop sees
        // both ends: -0.5 - 0.5 = -1 and -0.5 + 0.5 = 0.
        for (int i = 0; i < (int)(MathF.PI / Step); i++)
        {
            Frames(1, Step);
            lo = MathF.Min(lo, m.thisTransform.Position.Y);
            hi = MathF.Max(hi, m.thisTransform.Position.Y);
        }
        Assert.Equal(-1f, lo, 0.01f);
        Assert.Equal(0f, hi, 0.01f);
    }

    [Fact]
    public void A_hull_that_touches_it_sets_it_off_and_its_blast_damages_both_sides()
    {
        NavalVesselControl player = Vessel(VesselClass.FlowerClass, new Vector3(0f, 0f, 0f), Allegiance.PlayerAllegiance);
        NavalVesselControl enemy = Vessel(VesselClass.FlowerClass, new Vector3(16f, 0f, 0f), Allegiance.EnemyAllegiance);
        NavalMine m = Place(new Vector3(-40f, 0f, 0f));
        Run(1f);
        Assert.False(m.hasExploded);
        // Moving the hull from 40 units away to 6 brings it into contact without any sailing,
        // while the enemy stays 56 units from the mine.
        player.thisTransform.Position = new Vector3(-34f, 0f, 0f);    // its side now touches the mine
        Frames(2, Step);
        Assert.True(m.hasExploded);
        Assert.NotNull(m.aboveWaterEffect);
        Assert.True(Loss(player) > 0f);
        Assert.Equal(0f, Loss(enemy));          // beyond three quarters of its length from the blast

        // Another mine between the two hulls reaches both sides.
        player.thisTransform.Position = Vector3.Zero;
        NavalMine middle = Place(new Vector3(8f, 0f, 0f), objectRadius: 1f);
        // The first mine has already hurt the player, so the second blast is judged by the
        // increase over this value.
        float before = Loss(player);
        // The point is 1.2 from the mine and the reach is 1 + 0.5 = 1.5, so it is a hit. The check
        // is not a mere query: it sets the mine off, as the next assertion shows.
        Assert.True(NavalMine.CheckCollisionWithMine(new Vector3(8f, 0f, 1.2f), 0.5f));
        Assert.True(middle.hasExploded);
        Assert.True(Loss(player) > before && Loss(enemy) > 0f);
    }

    /// <summary>
    /// With a radius of 2, a mine centred at -3 lies wholly under the surface, while one at -1
    /// still breaks it. The two rows stand on either side of that line.
    /// </summary>
    [Theory]
    [InlineData(-3f, true)]
    [InlineData(-1f, false)]
    public void Under_water_it_uses_the_under_water_explosion(float y, bool underWater)
    {
        NavalMine m = Place(new Vector3(0f, y, 0f), objectRadius: 2f);
        m.bouyantMaxMovement = 0f;
        m.Explode();
        Assert.Equal(underWater, m.underWaterEffect != null);
        Assert.Equal(!underWater, m.aboveWaterEffect != null);
    }

    [Fact]
    public void A_spent_mine_is_inert_and_cleared_mines_count_no_more()
    {
        NavalMine m = Place(new Vector3(0f, 0f, 0f), objectRadius: 1f);
        // A torpedo passing within its radius and a half sets it off with itself.
        Torpedo t = Pools.Spawn(WeaponPools.TorpedoPool, new Vector3(0f, 0f, -1.4f), Quaternion.Identity)!.GetComponent<Torpedo>()!;
        t.UpdateTorpedoParameters(null, null, 0f, Vector3.UnitZ, 1f, 0.0);
        Frames(1, Step);
        Assert.True(m.hasExploded && t.torpedoExploded);
        Assert.True(NavalMine.CheckCollisionWithMine(Vector3.Zero, 0f));      // going off still counts as a hit
        Run(m.explosionEffectsTime + 0.1f);
        Assert.False(m.isActive);
        Vector3 rest = m.thisTransform.Position;
        Run(1f);
        // Exact equality shows that a spent mine has stopped bobbing too.
        Assert.Equal(rest, m.thisTransform.Position);
        Assert.False(NavalMine.CheckCollisionWithMine(Vector3.Zero, 0f));
        // The torpedo's own explosion may still hold one effect from the same two pools. It is
        // taken off the count, so the zero speaks for the mine's effect alone.
        Assert.Equal(0, Pools.SpawnedCount(WeaponPools.AboveWaterExplosionEffect) + Pools.SpawnedCount(WeaponPools.UnderWaterExplosionEffect) -
                        (t.aboveWaterEffect != null || t.underWaterEffect != null ? 1 : 0));

        Place(new Vector3(100f, 0f, 0f));
        NavalMine.ClearAllNavalMines();
        Assert.Equal(0, NavalMine.navalMineCount);
        Assert.False(NavalMine.CheckCollisionWithMine(new Vector3(100f, 0f, 0f), 1f));
    }
}

/// <summary>A depth charge reaching the arena's sea bed.</summary>
public class DepthChargeGroundTests : WeaponTest
{
    public DepthChargeGroundTests() : base(withTerrain: true) { }

    [Fact]
    public void A_charge_on_the_sea_bed_goes_off_there_and_sets_off_a_mine_beside_it()
    {
        ITerrainManager terrain = CombatServices.terrainManager!;
        var at = new Vector3(1200f, 0f, 600f);
        // The sampled height is relative to the terrain, so the terrain's own Y has to be added to
        // get a world height.
        float ground = terrain.SampleTerrainHeight(at) + terrain.thisTransform.Position.Y;
        SceneObject o = Resources.Load(WeaponPools.NavalMineResource)!.Instantiate(new Vector3(at.X + 2f, ground + 0.5f, at.Z), Quaternion.Identity);
        var mine = o.GetComponent<NavalMine>()!;
        mine.bouyantMaxMovement = 0f;
        Frames(1, Step);

        // The charge starts only 0.05 above the bed, so its first step already carries it into the
        // ground, and the mine is about 2 units away.
        DepthCharge c = Pools.Spawn(WeaponPools.DepthChargePool, new Vector3(at.X, ground + 0.05f, at.Z), Quaternion.Identity)!.GetComponent<DepthCharge>()!;
        c.UpdateDepthChargeParameters(null, Vector3.Zero, 0.0);
        Frames(1, Step);
        Assert.True(c.hasExploded);
        Assert.Equal(ground, c.thisTransform.Position.Y, 0.05f);          // lifted onto the sea bed
        Assert.True(mine.hasExploded);
    }
}
