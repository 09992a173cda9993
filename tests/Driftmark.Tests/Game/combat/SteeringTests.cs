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
/// The steering layer on vessels held still: the distance bands toward a point, backing toward a direction far
/// astern, the crash rays, the hull pairs, depth keeping and the drawn path's bookkeeping.
/// </summary>
public class SteeringTests : GameTest
{
    private readonly NavalVesselControl _player;
    private readonly NavalVesselControl _ship;

    public SteeringTests()
    {
        CombatTestScene.CreateArena(withTerrain: false);
        _player = Still(VesselTemplates.Spawn(VesselClass.TenchClass, new Vector3(1500f, 0f, -1500f), Quaternion.Identity, Allegiance.PlayerAllegiance)!);
        _ship = Still(VesselTemplates.Spawn(VesselClass.FlowerClass, Vector3.Zero, Quaternion.Identity, Allegiance.EnemyAllegiance)!);
        Frames(1);
    }

    private static NavalVesselControl Still(NavalVesselControl v)
    {
        v.thisRigidbody!.IsKinematic = true;
        return v;
    }

    /// <summary>A block of terrain, so the crash rays can find it.</summary>
    private static void Rock(Vector3 centre, Vector3 size)
    {
        var o = new SceneObject("Rock") { Layer = Layers.Terrain };
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    // The Flower: 62.5 long, so the arrival scale c is 62.5; it faces +z from the origin.
    [Theory]
    [InlineData(0f, 200f, 1f, 0f)]          // far ahead: full ahead, no rudder
    [InlineData(200f, 200f, 1f, 1f)]        // far, 45° to starboard: full rudder
    [InlineData(-20f, 600f, 1f, -0.19f)]    // far, 1.9° to port: a tenth of the angle
    [InlineData(0f, 31.25f, 0.5f, 0f)]      // inside c: slows with the distance
    [InlineData(3f, 10f, 0f, 0f)]           // inside a quarter of c and ahead: arrived
    [InlineData(4f, -10f, -0.172f, -1f)]    // inside a quarter of c and astern: backs slowly onto it
    public void Steering_toward_a_point_goes_by_four_distance_bands(float x, float z, float engine, float yaw)
    {
        _ship.SteerTowardPoint(new Vector3(x, 7f, z));
        Assert.Equal(engine, _ship.engineInput, 0.01f);
        Assert.Equal(yaw, _ship.yawInput, 0.01f);
    }

    [Fact]
    public void A_direction_far_astern_and_long_makes_the_vessel_back_while_a_short_one_is_turned_to()
    {
        // 170° to starboard of the bow.
        Vector3 astern = new(MathF.Sin(170f * Mathf.Deg2Rad), 0f, MathF.Cos(170f * Mathf.Deg2Rad));
        _ship.engineInput = 1f;
        Assert.Equal(-1f, _ship.GetYawInputToward(astern * 4f * _ship.vesselLength), 0.001f);
        Assert.Equal(-0.25f, _ship.engineInput);

        _ship.engineInput = 1f;
        Assert.Equal(1f, _ship.GetYawInputToward(astern * 2f * _ship.vesselLength), 0.001f);
        Assert.Equal(1f, _ship.engineInput);
        // A zero direction turns nowhere.
        Assert.Equal(0f, _ship.GetYawInputToward(Vector3.Zero));
    }

    [Fact]
    public void Open_water_leaves_the_inputs_alone()
    {
        _ship.engineInput = 0.7f;
        _ship.yawInput = 0.3f;
        _ship.AvoidObstacles();
        Assert.Equal(0.7f, _ship.engineInput);
        Assert.Equal(0.3f, _ship.yawInput);
        Assert.False(_ship.avoidingObstacle);
    }

    public enum Blocking { WallAhead, PostAhead, PostAheadAndLeftBow, LeftBowOnly, RightBowOnly, Stern, RightSide, BothSides }

    [Theory]
    // A wall across the bow blocks the centre and both bow rays: back away, turning the other way.
    [InlineData(Blocking.WallAhead, -0.25f, 1f, true)]
    // A post dead ahead only: a full turn to port (the wall's normal points astern, not to starboard), and
    // with the rudder hard over the throttle is held to 0.8.
    [InlineData(Blocking.PostAhead, 0.8f, -1f, false)]
    [InlineData(Blocking.PostAheadAndLeftBow, 0.8f, 1f, false)]
    [InlineData(Blocking.RightSide, 1f, -0.5f, false)]
    [InlineData(Blocking.BothSides, 0f, 0f, false)]
    public void The_crash_rays_turn_slow_or_back_the_vessel(Blocking what, float engine, float yaw, bool backing)
    {
        Place(what);
        Frames(1);
        _ship.engineInput = 1f;
        _ship.yawInput = 0f;
        _ship.AvoidObstacles();
        Assert.Equal(engine, _ship.engineInput, 0.001f);
        Assert.Equal(yaw, _ship.yawInput, 0.001f);
        Assert.Equal(backing, _ship.avoidingObstacle);
    }

    [Theory]
    [InlineData(Blocking.LeftBowOnly, 1f)]
    [InlineData(Blocking.RightBowOnly, -1f)]
    public void With_the_centre_free_a_blocked_bow_ray_turns_the_vessel_gently_away(Blocking what, float away)
    {
        Place(what);
        Frames(1);
        _ship.engineInput = 1f;
        _ship.AvoidObstacles();
        Assert.InRange(_ship.yawInput * away, 0.5f, 1f);
        Assert.Equal(1f, _ship.engineInput);
    }

    [Fact]
    public void Something_close_astern_stops_the_vessel_backing_into_it()
    {
        Place(Blocking.Stern);
        Frames(1);
        _ship.engineInput = -0.25f;
        _ship.AvoidObstacles();
        Assert.Equal(0f, _ship.engineInput);
        _ship.engineInput = 0.6f;
        _ship.AvoidObstacles();
        Assert.Equal(0.6f, _ship.engineInput);
    }

    private static void Place(Blocking what)
    {
        // Bow at z = 31.25; the centre ray reaches 62.5 beyond it, the bow rays 25 at 30° out, the side rays 5 abeam.
        switch (what)
        {
            case Blocking.WallAhead: Rock(new Vector3(0f, 0f, 46f), new Vector3(80f, 30f, 2f)); break;
            case Blocking.PostAhead: Rock(new Vector3(0f, 0f, 80f), new Vector3(2f, 30f, 2f)); break;
            case Blocking.PostAheadAndLeftBow:
                Rock(new Vector3(0f, 0f, 80f), new Vector3(2f, 30f, 2f));
                Rock(new Vector3(-11f, 0f, 44f), new Vector3(3f, 30f, 3f));
                break;
            case Blocking.LeftBowOnly: Rock(new Vector3(-11f, 0f, 44f), new Vector3(3f, 30f, 3f)); break;
            case Blocking.RightBowOnly: Rock(new Vector3(11f, 0f, 44f), new Vector3(3f, 30f, 3f)); break;
            case Blocking.Stern: Rock(new Vector3(0f, 0f, -40f), new Vector3(20f, 30f, 2f)); break;
            case Blocking.RightSide: Rock(new Vector3(8f, 0f, 0f), new Vector3(2f, 30f, 10f)); break;
            case Blocking.BothSides:
                Rock(new Vector3(8f, 0f, 0f), new Vector3(2f, 30f, 10f));
                Rock(new Vector3(-8f, 0f, 0f), new Vector3(2f, 30f, 10f));
                break;
        }
    }

    [Fact]
    public void The_ray_holder_is_kept_level_under_a_rolling_hull()
    {
        _ship.thisTransform.Rotation = Quat.Euler(8f, 40f, 15f);
        _ship.AvoidObstacles();
        Vector3 e = _ship.crashDetectionTransformsHolder!.EulerAngles;
        Assert.Equal(0f, Mathf.DeltaAngle(0f, e.X), 0.01f);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, e.Z), 0.01f);
        Assert.Equal(40f, e.Y, 0.01f);
    }

    [Fact]
    public void Hulls_collide_only_near_each_other_and_never_with_a_destroyed_vessel()
    {
        NavalVesselControl other = Still(VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(80f, 0f, 0f), Quaternion.Identity, Allegiance.EnemyAllegiance)!);
        Frames(1);
        Collider a = _ship.mainMeshCollider!, b = other.mainMeshCollider!, far = _player.mainMeshCollider!;
        _ship.AvoidObstacles();
        // 80 apart against a reach of 62.5 + 30: they may touch; the player's submarine far off may not.
        Assert.False(Physics.GetIgnoreCollision(a, b));
        Assert.True(Physics.GetIgnoreCollision(a, far));

        other.thisTransform.Position = new Vector3(100f, 0f, 0f);
        _ship.AvoidObstacles();
        Assert.True(Physics.GetIgnoreCollision(a, b));

        other.thisTransform.Position = new Vector3(60f, 0f, 0f);
        _ship.AvoidObstacles();
        Assert.False(Physics.GetIgnoreCollision(a, b));
        // The wreck leaves the live list at once; the pair switched on with it is let go all the same.
        Assert.True(other.NavalVesselMajorCrash(other.health * 3f, null, other.thisTransform.Position, Vector3.Zero));
        Assert.DoesNotContain(other, NavalVesselControl.LiveVessels);
        _ship.AvoidObstacles();
        Assert.True(Physics.GetIgnoreCollision(a, b));
    }

    [Fact]
    public void After_every_vessel_steers_each_pair_collides_exactly_when_both_are_afloat_and_near()
    {
        // Pairs are switched only when they change; whatever the moves, a sinking and a late arrival, every pair must end
        // up as a look at every pair would leave it. (A vessel that arrives after a wreck sank never meets the wreck in the
        // live list and is left alone with it, as it always was; that pair is not asked about.)
        var rng = new Random(34);
        var fleet = new List<NavalVesselControl> { _ship };
        VesselClass[] classes = { VesselClass.FlowerClass, VesselClass.LeanderClass, VesselClass.TenchClass, VesselClass.KiloClass };
        for (int i = 0; i < 7; i++)
            fleet.Add(Still(VesselTemplates.Spawn(classes[i % classes.Length], new Vector3(i * 60f, 0f, 0f), Quaternion.Identity,
                i % 2 == 0 ? Allegiance.PlayerAllegiance : Allegiance.EnemyAllegiance)!));
        Frames(1);
        for (int round = 0; round < 60; round++)
        {
            foreach (NavalVesselControl v in fleet)
                if (!v.destroyed && rng.NextDouble() < 0.5)
                    v.thisTransform.Position = new Vector3((float)rng.NextDouble() * 400f, 0f, (float)rng.NextDouble() * 300f);
            if (round == 20) Assert.True(fleet[3].NavalVesselMajorCrash(fleet[3].health * 3f, null, fleet[3].thisTransform.Position, Vector3.Zero));
            if (round == 30)
                fleet.Add(Still(VesselTemplates.Spawn(VesselClass.LeanderClass, new Vector3(100f, 0f, 100f), Quaternion.Identity, Allegiance.EnemyAllegiance)!));
            if (round % 10 == 0) Frames(1);
            foreach (NavalVesselControl v in fleet)
                if (!v.destroyed) v.AvoidObstacles();
            for (int a = 0; a < fleet.Count; a++)
                for (int b = a + 1; b < fleet.Count; b++)
                {
                    NavalVesselControl va = fleet[a], vb = fleet[b];
                    if (b == 8 && va.destroyed) continue;
                    float reach = 0.5f * va.vesselLength + 0.5f * vb.vesselLength + 30f;
                    bool near = !va.destroyed && !vb.destroyed &&
                                Vector3.DistanceSquared(va.thisTransform.Position, vb.thisTransform.Position) < reach * reach;
                    Assert.True(near != Physics.GetIgnoreCollision(va.mainMeshCollider!, vb.mainMeshCollider!),
                        $"round {round}: {va.Name} and {vb.Name} {(near ? "near but ignored" : "apart but colliding")}");
                }
        }
    }

    [Fact]
    public void Another_hull_ahead_is_seen_by_the_rays_and_the_own_hull_never_is()
    {
        Still(VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(0f, 0f, 50f), Quat.Euler(0f, 90f, 0f), Allegiance.EnemyAllegiance)!);
        Frames(1);
        _ship.engineInput = 1f;
        _ship.AvoidObstacles();
        Assert.True(_ship.engineInput < 0f, $"backs from the hull across its bow, throttle {_ship.engineInput}");
    }

    [Theory]
    [InlineData(5f, 1f)]          // above the surfaced height: tanks empty
    [InlineData(-20f, 0f)]        // below the submerged height: flooded
    [InlineData(-7.389f, 0.5f)]   // half way between the two
    public void Depth_keeping_sets_the_ballast_for_the_height_wanted(float targetY, float buoyancy)
    {
        NavalVesselControl sub = _player;
        sub.KeepDepth(0f, targetY);
        Assert.Equal(buoyancy, sub.bouyantInput, 0.01f);
    }

    [Fact]
    public void Depth_keeping_dives_the_planes_toward_a_deeper_target_and_reverses_them_astern()
    {
        NavalVesselControl sub = _player;
        sub.engineInput = 1f;
        sub.KeepDepth(-2f, -12f);
        Assert.True(sub.pitchInput > 0f, $"bow down going ahead, pitch {sub.pitchInput}");
        sub.engineInput = -0.25f;
        sub.KeepDepth(-2f, -12f);
        Assert.True(sub.pitchInput < 0f, $"bow up going astern, pitch {sub.pitchInput}");
        sub.engineInput = 0f;   // a stopped boat counts as going ahead
        sub.KeepDepth(-2f, -12f);
        Assert.True(sub.pitchInput > 0f);
    }

    [Fact]
    public void A_boat_far_below_its_depth_blows_its_tanks_and_never_aims_into_the_sea_bed()
    {
        NavalVesselControl sub = _player;
        // 30 below a target under the submerged depth: flooded by the rule, blown to come up.
        sub.KeepDepth(-50f, -20f);
        Assert.Equal(1f, sub.bouyantInput);
        sub.KeepDepth(-25f, -20f);
        Assert.Equal(0f, sub.bouyantInput);

        // A sea bed at −50: a target of −80 is raised to the boat's height and a margin above it.
        CombatTestTerrain.Create(4000f, 4, 50f, Vector3.Zero, 0f, 0f);
        Frames(1);
        sub.KeepDepth(-20f, -80f);
        float floor = -50f + sub.vesselHeight + NavalVesselControl.SeaBedMargin;
        Assert.Equal((-20f - floor) / 15f, sub.pitchInputPID!.lastError, 0.001f);
        sub.KeepDepth(-20f, -25f);
        Assert.Equal(5f / 15f, sub.pitchInputPID.lastError, 0.001f);
    }

    [Theory]
    // Position, heading, the yaw wanted: heading out near the far edge turns it round; heading in, or far from
    // any edge, leaves the rudder alone; running along the edge bends it inward.
    [InlineData(0f, 1900f, 0f, 1f)]
    [InlineData(0f, 1900f, 180f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1900f, 0f, 0f, -1f)]
    [InlineData(-1950f, 0f, 0f, 1f)]
    public void Near_the_edge_of_the_map_a_wish_to_go_further_out_is_bent_back_in(float x, float z, float heading, float yaw)
    {
        CombatTestTerrain.Create(4000f, 4, 50f, Vector3.Zero, 0f, 0f);
        _ship.thisTransform.SetPositionAndRotation(new Vector3(x, 0f, z), Quat.Euler(0f, heading, 0f));
        Frames(1);
        _ship.yawInput = 0f;
        _ship.KeepOnMap();
        Assert.Equal(yaw, _ship.yawInput, 0.01f);
    }

    [Theory]
    // Island centre x and z, the throttle of the ship at the origin heading +z, and the rudder wanted: an island ahead and to
    // starboard is turned from to port and one to port to starboard, harder the nearer; one astern, beyond three
    // lengths, or ahead of a ship that is not going ahead, leaves the rudder alone.
    [InlineData(60f, 250f, 1f, -0.5f)]
    [InlineData(-60f, 250f, 1f, 0.5f)]
    [InlineData(60f, 150f, 1f, -1f)]
    [InlineData(0f, -250f, 1f, 0f)]
    [InlineData(0f, 500f, 1f, 0f)]
    [InlineData(60f, 250f, 0f, 0f)]
    public void Ground_too_shallow_ahead_turns_the_vessel_to_the_deeper_side_within_its_turning_circle(float x, float z, float engine,
        float yaw)
    {
        // A sea bed 120 down and an island whose ground lies too shallow for the Flower's keel within 95 of its centre;
        // the look-out reaches three lengths, 187.5, in quarters.
        CombatTestTerrain.Create(4000f, 400, 120f, new Vector3(x, 0f, z), 300f, 35f);
        Frames(1);
        _ship.yawInput = 0f;
        _ship.engineInput = engine;
        _ship.KeepOffShoals();
        Assert.Equal(yaw, _ship.yawInput, 0.01f);
        Assert.Equal(engine, _ship.engineInput);
    }

    [Fact]
    public void A_redrawn_path_restarts_at_its_first_point_and_the_last_point_is_never_passed()
    {
        // Two points, the second right under the vessel: it may be reached but never passed.
        _ship.userProvidedPath.AddRange(new[] { new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 5f) });
        _ship.UserPathUpdated();
        _ship.FollowEscortOrPath();
        Assert.Equal(1, _ship.userPathIndex);   // the first point lies within one length: passed at once
        for (int i = 0; i < 5; i++) _ship.FollowEscortOrPath();
        Assert.Equal(1, _ship.userPathIndex);
        Assert.Equal(0f, _ship.engineInput);     // arrived at the last one

        _ship.userProvidedPath.Clear();
        _ship.userProvidedPath.AddRange(new[] { new Vector3(0f, 0f, 500f), new Vector3(0f, 0f, 900f), new Vector3(0f, 0f, 1300f) });
        _ship.userPathIndex = 2;
        _ship.UserPathUpdated();
        _ship.FollowEscortOrPath();
        Assert.Equal(0, _ship.userPathIndex);
        Assert.Equal(1f, _ship.engineInput);
        Assert.False(_ship.userPathChanged);
    }

    [Fact]
    public void A_path_point_is_passed_when_it_crosses_behind_the_bow_half_mark()
    {
        _ship.userProvidedPath.AddRange(new[] { new Vector3(70f, 0f, 40f), new Vector3(0f, 0f, 900f) });
        _ship.UserPathUpdated();
        _ship.FollowEscortOrPath();
        // 80 away, ahead of the mark 31.25 forward: measured, not passed.
        Assert.Equal(0, _ship.userPathIndex);
        Assert.Equal(1f, _ship.lastPathPointSide);
        _ship.thisTransform.Position = new Vector3(0f, 0f, 20f);
        _ship.FollowEscortOrPath();
        // Now 20 ahead of the centre, behind the mark: the side flipped and the point is passed.
        Assert.Equal(1, _ship.userPathIndex);
    }

    [Fact]
    public void Clearing_a_path_without_a_battle_screen_works_and_only_the_players_vessel_resets_the_camera()
    {
        _ship.userProvidedPath.Add(new Vector3(0f, 0f, 100f));
        _ship.NewPathWasSet();
        _ship.CleraVesselPath();
        Assert.False(_ship.userProvidedPathFlag);
        Assert.Empty(_ship.userProvidedPath);

        var gm = new RecordingGameManager();
        CombatServices.gameManager = gm;
        _ship.CleraVesselPath();
        Assert.DoesNotContain("CameraReset", gm.calls);
        _player.CleraVesselPath();
        Assert.Contains("CameraReset", gm.calls);
        CombatServices.gameManager = null;
    }

    [Fact]
    public void Escorting_holds_the_offset_the_vessel_had_in_the_escorted_vessels_frame()
    {
        NavalVesselControl lead = Still(VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(0f, 0f, 300f), Quat.Euler(0f, 90f, 0f), Allegiance.EnemyAllegiance)!);
        _ship.SetForEscorting(lead);
        Assert.True(_ship.isEscorting);
        // 300 to −z of a lead heading +x is 300 to its starboard.
        Assert.Equal(300f, _ship.escortOffset.X, 0.01f);
        Assert.Equal(0f, _ship.escortOffset.Z, 0.01f);
        // The lead moves on 200 along +x: the station, to starboard, moves with it. Escorting comes before the drawn path.
        lead.thisTransform.Position += new Vector3(200f, 0f, 0f);
        _ship.userProvidedPath.Add(new Vector3(0f, 0f, -900f));
        _ship.FollowEscortOrPath();
        Assert.Equal(1f, _ship.yawInput, 0.001f);
        Assert.Equal(1f, _ship.engineInput);
        _ship.DisengageFromEscorting();
        Assert.False(_ship.isEscorting);
        Assert.Null(_ship.escortedVessel);
    }

    [Fact]
    public void A_patrol_waits_before_it_starts()
    {
        var path = new SceneObject("Patrol").AddComponent<Driftmark.Game.Combat.AI.PatrolPath>();
        var point = new SceneObject("P");
        point.Transform.Position = new Vector3(300f, 0f, 300f);
        path.patrolPoints = new[] { point.Transform };
        _ship.patrolPath = path;
        _ship.UpdatePatrollingWaitTime(2f);
        _ship.engineInput = 0.25f;
        _ship.FollowEscortOrPath();
        Assert.Equal(0.25f, _ship.engineInput);
        Frames(150);
        _ship.FollowEscortOrPath();
        Assert.Equal(1f, _ship.engineInput);
        Assert.Equal(1f, _ship.yawInput);
    }

    [Fact]
    public void The_unit_of_a_zero_offset_is_zero_not_a_number()
    {
        Assert.Equal(Vector3.Zero, NavalVesselControl.UnitOrZero(Vector3.Zero));
        Assert.Equal(Vector3.UnitX, NavalVesselControl.UnitOrZero(new Vector3(40f, 0f, 0f)));
    }
}
