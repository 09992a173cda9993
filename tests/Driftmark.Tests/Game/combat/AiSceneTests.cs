/*
 * Runs computer-steered vessels, and one on a player's drawn path, frame by frame and judges where
 * they went and what they did. Each test builds an arena, parks a kinematic player vessel far off
 * unless the player's vessel is itself the subject, spawns its ships and doubles the time scale.
 * It then steps Frames(1) in a loop, gathering extremes such as the nearest distance, and asserts
 * on them, mostly at the end. Patrol supplies the routes. Loops measured in FramesPerGameMinute
 * need Time.TimeScale to be 2 before they start.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.AI;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat;

/// <summary>
/// Computer-driven vessels under way in the test arena at battle speed: patrols, escorts, the island in the way
/// and the player's vessel on a drawn path.
/// </summary>
public class AiSceneTests : GameTest
{
    /// <summary>
    /// Sixty frames a second for 30 real seconds make 60 game seconds at scale 2, so one frame is
    /// 1/30 of a game second. At another time scale the loops below would cover a different span.
    /// </summary>
    private const int FramesPerGameMinute = 60 * 30;   // at time scale 2

    private static NavalVesselControl Player(Vector3 at) =>
        VesselTemplates.Spawn(VesselClass.TenchClass, at, Quaternion.Identity, Allegiance.PlayerAllegiance)!;

    private static PatrolPath Patrol(PatrolType type, params Vector3[] points)
    {
        var path = new SceneObject("Patrol").AddComponent<PatrolPath>();
        // ToArray runs the projection once, here; a lazy sequence would create new scene objects
        // each time it was read.
        path.patrolPoints = points.Select((p, i) =>
        {
            var o = new SceneObject("Point" + i);
            o.Transform.Position = p;
            return o.Transform;
        }).ToArray();
        path.patrolType = type;
        return path;
    }

    /// <summary>
    /// The order lists the points whose index the path has moved on from. Ping-pong turns at 2 and
    /// goes back to 1 and 0, looping jumps from 2 to 0, and one-shot lists only 0 and 1 because its
    /// index stays at 2, so reaching the last point gives no change to record.
    /// </summary>
    [Theory]
    [InlineData(PatrolType.PingPong, new[] { 0, 1, 2, 1, 0 })]
    [InlineData(PatrolType.Looping, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(PatrolType.OneShot, new[] { 0, 1 })]
    public void A_patrolling_ship_visits_its_points_in_order(PatrolType type, int[] order)
    {
        CombatTestScene.CreateArena(withTerrain: true);
        Player(new Vector3(1700f, 0f, -1700f)).thisRigidbody!.IsKinematic = true;
        NavalVesselControl ship = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(0f, 0f, -600f), Quaternion.Identity,
            Allegiance.EnemyAllegiance, VesselStance.IgnoreAll)!;
        PatrolPath path = Patrol(type, new Vector3(0f, 0f, -200f), new Vector3(400f, 0f, 0f), new Vector3(400f, 0f, 500f));
        ship.patrolPath = path;
        Time.TimeScale = 2f;

        var reached = new List<int>();
        int index = path.currentPatrolIndex;
        float nearestLast = float.PositiveInfinity;
        for (int f = 0; f < 8 * FramesPerGameMinute && reached.Count < order.Length; f++)
        {
            Frames(1);
            Vector3 at = ship.thisTransform.Position;
            if (path.currentPatrolIndex != index)
            {
                // The point left behind was reached: the vessel is within the trigger distance of it.
                Assert.True(Vector3.Distance(at, path.patrolPoints[index].Position) < path.patrolPointTriggerDist + 1f);
                reached.Add(index);
                index = path.currentPatrolIndex;
            }
            nearestLast = MathF.Min(nearestLast, Vector3.Distance(at, path.patrolPoints[2].Position));
        }
        Assert.Equal(order, reached);

        if (type != PatrolType.OneShot) return;
        // The one-shot route ends by holding its last point.
        for (int f = 0; f < 3 * FramesPerGameMinute; f++)
        {
            Frames(1);
            nearestLast = MathF.Min(nearestLast, Vector3.Distance(ship.thisTransform.Position, path.patrolPoints[2].Position));
        }
        Assert.Equal(2, path.currentPatrolIndex);
        Assert.True(nearestLast < path.patrolPointTriggerDist, $"came within {nearestLast:F0} of the last point");
        float held = Vector3.Distance(ship.thisTransform.Position, path.patrolPoints[2].Position);
        // The nearest distance proves the arrival; this one, taken after three more game minutes,
        // proves that the ship has not sailed on.
        Assert.True(held < ship.obstacleCheckDistance * 0.5f, $"holds {held:F0} from the last point");
    }

    [Fact]
    public void An_escort_keeps_station_on_the_vessel_it_escorts_through_a_turn()
    {
        CombatTestScene.CreateArena(withTerrain: false);
        Player(new Vector3(1700f, 0f, -1700f)).thisRigidbody!.IsKinematic = true;
        NavalVesselControl lead = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(0f, 0f, -800f), Quaternion.Identity,
            Allegiance.EnemyAllegiance)!;
        // The second value steps from 0 to 0.15 once t passes 120, so the lead runs straight first
        // and then turns.
        lead.SceneObject.AddComponent<ScriptedHelm>().script = t => (0.6f, t > 120f ? 0.15f : 0f, 0f, 1f);
        NavalVesselControl escort = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(150f, 0f, -800f), Quaternion.Identity,
            Allegiance.EnemyAllegiance, VesselStance.IgnoreAll)!;
        Frames(1);
        escort.SetForEscorting(lead);
        Time.TimeScale = 2f;

        float worst = 0f;
        for (int f = 0; f < 6 * FramesPerGameMinute; f++)
        {
            Frames(1);
            // With the turn set for 120 s, measuring from 90 s takes in both straight running and
            // the turn, up to about 360 s.
            if (Time.TimeSinceStart < 90f) continue;   // the first minute and a half: getting under way
            // The offset is in the lead's own axes, so the station is worked out again each frame
            // and swings round with the lead as it turns.
            Vector3 station = lead.thisTransform.Position + lead.thisTransform.TransformVector(escort.escortOffset);
            worst = MathF.Max(worst, Vector3.Distance(station, escort.thisTransform.Position));
            // Always out on the lead's starboard beam.
            Assert.InRange(lead.thisTransform.InverseTransformPoint(escort.thisTransform.Position).X, 100f, 200f);
        }
        Assert.True(worst < 60f, $"drifted {worst:F0} off station");
        // A lead that stayed put would make station keeping trivial, so it must have ended over
        // 1000 units from its start.
        Assert.True(Vector3.Distance(lead.thisTransform.Position, new Vector3(0f, 0f, -800f)) > 1000f, "the lead went somewhere");
    }

    [Theory]
    // Past the island's middle, and head-on at its middle from the south and from the east with a longer hull, whose
    // turning circle is far wider than its crash rays reach.
    [InlineData(VesselClass.FlowerClass, -380f, -500f, -380f, 800f)]
    [InlineData(VesselClass.FlowerClass, -450f, -550f, -450f, 850f)]
    [InlineData(VesselClass.LeanderClass, 250f, 150f, -1150f, 150f)]
    public void A_ship_steers_around_an_island_in_its_way_without_touching_it(VesselClass vesselClass, float x0, float z0, float x1, float z1)
    {
        CombatTestScene.CreateArena(withTerrain: true);
        Player(new Vector3(1700f, 0f, -1700f)).thisRigidbody!.IsKinematic = true;
        var start = new Vector3(x0, 0f, z0);
        var goal = new Vector3(x1, 0f, z1);
        NavalVesselControl ship = VesselTemplates.Spawn(vesselClass, start, Quat.LookRotation(goal - start), Allegiance.EnemyAllegiance,
            VesselStance.IgnoreAll)!;
        ship.patrolPath = Patrol(PatrolType.OneShot, goal);
        ITerrainManager terrain = CombatServices.terrainManager!;
        // The sampled height is relative to the terrain object, so its Y is added to compare the
        // bed with the keel in world space.
        float Bed(Vector3 p) => terrain.SampleTerrainHeight(p) + terrain.thisTransform.Position.Y;

        // The straight course runs aground: the island's shelf rises above the keel on the way.
        float shallowest = Enumerable.Range(0, 130).Select(i => Bed(Vec3.Lerp(start, goal, i / 129f))).Max();
        // Shows that the case holds a real obstacle. The 130 samples run from i/129 = 0 to 1, both
        // ends included; with a draught of 4, for example, the keel is at -4 and the highest
        // ground must lie above 6.
        Assert.True(shallowest > -ship.vesselDraught + 10f, $"the course crosses ground at {shallowest:F1}");

        Time.TimeScale = 2f;
        float clearance = float.PositiveInfinity, nearestGoal = float.PositiveInfinity;
        for (int f = 0; f < 5 * FramesPerGameMinute; f++)
        {
            Frames(1);
            Transform t = ship.thisTransform;
            // Checks ten points of the hull: k gives -0.5, -0.25, 0, 0.25 and 0.5 of the length
            // from the middle, each at both sides. The centre alone would miss a bow or stern
            // swinging over the shelf.
            for (int k = -2; k <= 2; k++)
            {
                Vector3 along = t.Position + t.Forward * (k * 0.25f * ship.vesselLength);
                // Keel height less bed height, with the sea surface taken as 0: a keel at -4 over
                // a bed at -10 leaves 6, and a negative result means the hull is in the ground.
                foreach (float side in new[] { -0.5f, 0.5f })
                    clearance = MathF.Min(clearance, -ship.vesselDraught - Bed(along + t.Right * (side * ship.vesselWidth)));
            }
            nearestGoal = MathF.Min(nearestGoal, Vector3.Distance(t.Position, goal));
        }
        Assert.True(clearance > 0f, $"the keel came {-clearance:F1} into the ground");
        // Clearance alone would also pass for a ship that never left its start, so it has to come
        // near the goal too.
        Assert.True(nearestGoal < 60f, $"got within {nearestGoal:F0} of the far side");
    }

    [Fact]
    public void A_long_hull_sent_into_a_corner_of_the_map_comes_round_inside_it()
    {
        CombatTestScene.CreateArena(withTerrain: true);
        Player(new Vector3(1700f, -60f, 1700f)).thisRigidbody!.IsKinematic = true;
        var start = new Vector3(-1300f, 0f, -1300f);
        // A yaw of 225 degrees points the bow toward negative X and Z, straight at the corner.
        NavalVesselControl ship = VesselTemplates.Spawn(VesselClass.LeanderClass, start, Quat.Euler(0f, 225f, 0f), Allegiance.EnemyAllegiance,
            VesselStance.IgnoreAll)!;
        // Its way leads far beyond the corner.
        ship.patrolPath = Patrol(PatrolType.OneShot, new Vector3(-3500f, 0f, -3500f));
        Time.TimeScale = 2f;
        float outermost = 0f;
        for (int f = 0; f < 4 * FramesPerGameMinute; f++)
        {
            Frames(1);
            Vector3 p = ship.thisTransform.Position;
            // The larger of the two coordinates is the distance that matters on a square map: at
            // (-1900, 0, -1200) it is 1900.
            outermost = MathF.Max(outermost, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
        }
        Assert.True(outermost < 1950f, $"ran out to {outermost:F0} of the map's 2000");
        Assert.True(outermost > 1500f, "it did head for the corner");
    }

    [Fact]
    public void The_players_vessel_follows_a_drawn_path_and_holds_about_its_last_point()
    {
        CombatTestScene.CreateArena(withTerrain: false);
        NavalVesselControl player = VesselTemplates.Spawn(VesselClass.FlowerClass, Vector3.Zero, Quaternion.Identity, Allegiance.PlayerAllegiance)!;
        Frames(1);
        // As the tactical map draws it: the bow point first, then the points drawn, then the calls.
        player.userProvidedPath.Clear();
        player.userProvidedPath.Add(new Vector3(0f, 0f, player.vesselLength * 0.5f));
        player.userProvidedPath.Add(new Vector3(250f, 0f, 400f));
        player.userProvidedPath.Add(new Vector3(300f, 0f, 800f));
        player.UserPathUpdated();
        player.NewPathWasSet();
        Time.TimeScale = 2f;

        var end = new Vector3(300f, 0f, 800f);
        float nearestMiddle = float.PositiveInfinity, nearestEnd = float.PositiveInfinity, farthestLate = 0f;
        for (int f = 0; f < 5 * FramesPerGameMinute; f++)
        {
            Frames(1);
            Vector3 at = player.thisTransform.Position;
            nearestMiddle = MathF.Min(nearestMiddle, Vector3.Distance(at, new Vector3(250f, 0f, 400f)));
            nearestEnd = MathF.Min(nearestEnd, Vector3.Distance(at, end));
            // It takes the way off before the end and then holds there, rather than coasting past and circling it.
            if (Time.TimeSinceStart > 180f) farthestLate = MathF.Max(farthestLate, Vector3.Distance(at, end));
            // The path has three points, so 0 to 2 are its only valid indexes; reaching the end
            // must not push the index past the last.
            Assert.InRange(player.userPathIndex, 0, 2);
        }
        Assert.True(player.userProvidedPathFlag);
        Assert.Equal(2, player.userPathIndex);
        Assert.True(nearestMiddle < 2f * player.vesselLength, $"passed {nearestMiddle:F0} from the middle point");
        Assert.True(nearestEnd < player.obstacleCheckDistance * 0.25f, $"came within {nearestEnd:F0} of the end");
        Assert.True(farthestLate < player.obstacleCheckDistance * 0.5f, $"strayed {farthestLate:F0} from the end");
        Assert.True(player.speedInKnots < 1f, $"still making {player.speedInKnots:F1} knots at the end");
    }

    [Fact]
    public void An_aggressive_ship_closes_and_fires_on_an_enemy_it_detects_and_ignores_one_it_cannot_detect()
    {
        CombatTestScene.CreateArena(withTerrain: false);
        Player(new Vector3(1700f, -60f, -1700f)).thisRigidbody!.IsKinematic = true;
        NavalVesselControl hunter = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(0f, 0f, -600f), Quaternion.Identity,
            Allegiance.EnemyAllegiance, VesselStance.Aggressive)!;
        NavalVesselControl seen = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(300f, 0f, 900f), Quat.Euler(0f, 90f, 0f),
            Allegiance.PlayerAllegiance)!;
        // Deep, silent and still, far from the hunter's way: nothing detects it.
        NavalVesselControl unseen = VesselTemplates.Spawn(VesselClass.TenchClass, new Vector3(-700f, 0f, 0f), Quaternion.Identity,
            Allegiance.PlayerAllegiance)!;
        unseen.SnapToVesselDepth(-40f);
        // Neither target is moved by physics, so any closing of the range is the hunter's own
        // doing.
        seen.thisRigidbody!.IsKinematic = unseen.thisRigidbody!.IsKinematic = true;
        Time.TimeScale = 2f;

        float start = Vector3.Distance(hunter.thisTransform.Position, seen.thisTransform.Position), nearest = start;
        bool targeted = false;
        for (int f = 0; f < 4 * FramesPerGameMinute && !seen.destroyed; f++)
        {
            Frames(1);
            targeted |= hunter.surfaceAttackingVessel == seen;
            Assert.NotSame(unseen, hunter.sonarAttackingVessel);
            Assert.NotSame(unseen, hunter.surfaceAttackingVessel);
            nearest = MathF.Min(nearest, Vector3.Distance(hunter.thisTransform.Position, seen.thisTransform.Position));
        }
        Assert.True(targeted);
        // The range starts at about 1530, from 300 across and 1500 along, so the hunter has to
        // come within about 930.
        Assert.True(nearest < start - 600f, $"closed from {start:F0} to {nearest:F0}");
        Assert.True(hunter.DidVesselFireItsDeckGun());
        Assert.True(seen.currentHealth < seen.health, "the shells found their target");
        Assert.False(hunter.DidVesselLaunchItsDepthCharge());
        Assert.Equal(unseen.health, unseen.currentHealth);
    }

    [Theory]
    // A vessel that minds threats runs out of the torpedo's way; one that ignores the battle is hit.
    [InlineData(VesselStance.Defensive, false)]
    [InlineData(VesselStance.IgnoreAll, true)]
    public void A_vessel_evades_a_torpedo_aimed_at_it(VesselStance stance, bool hit)
    {
        CombatTestScene.CreateArena(withTerrain: false);
        Player(new Vector3(1700f, -60f, -1700f)).thisRigidbody!.IsKinematic = true;
        // A quick ship lying stopped, and a submarine on its beam with its bow toward it.
        NavalVesselControl ship = VesselTemplates.Spawn(VesselClass.PetyaClass, Vector3.Zero, Quaternion.Identity, Allegiance.EnemyAllegiance, stance)!;
        NavalVesselControl sub = VesselTemplates.Spawn(VesselClass.TenchClass, new Vector3(480f, 0f, 0f), Quat.Euler(0f, 270f, 0f),
            Allegiance.PlayerAllegiance)!;
        sub.SnapToVesselDepth(-10f);
        sub.thisRigidbody!.IsKinematic = true;
        Time.TimeScale = 2f;
        // Thirty frames are one game second at scale 2, enough to show that the ship lies still
        // before the torpedo is launched; a ship already under way would blur the evasion.
        Frames(30);
        Assert.Equal(0f, ship.speedInKnots, 0.5f);

        sub.LaunchTorpedo(ship, 1f, false);
        Assert.True(sub.DidVesselFireItsTorpedo());
        bool threatened = false;
        // At 30 frames to a game second this allows 25 s, and it ends early when no torpedo is
        // left running.
        for (int f = 0; f < 30 * 25 && Torpedo.activeTorpedos is { Count: > 0 }; f++)
        {
            Frames(1);
            threatened |= ship.threateningTorpedo != null;
        }
        // The two stances are told apart twice: the defensive ship registers the torpedo and stays
        // unhurt, while the one on IgnoreAll never registers it and loses health.
        Assert.Equal(!hit, threatened);
        Assert.Equal(hit, ship.currentHealth < ship.health);
        // The ship starts at the origin facing positive Z, so its gain in Z is the way it ran
        // ahead.
        if (!hit) Assert.True(ship.thisTransform.Position.Z > ship.vesselLength * 0.5f, $"ran ahead to {ship.thisTransform.Position}");
    }

    [Fact]
    public void Thirty_computer_vessels_fight_a_minute_with_no_error_and_none_off_the_map()
    {
        var errors = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level == LogLevel.Error) errors.Add(line);
        }
        // Attached before the arena is built, so errors logged during the set-up count as well.
        Log.LineWritten += OnLine;
        try
        {
            CombatTestScene.CreateArena(withTerrain: true);
            Player(new Vector3(1900f, -60f, -1900f)).thisRigidbody!.IsKinematic = true;
            var fleet = new List<NavalVesselControl>();
            for (int i = 0; i < 30; i++)
            {
                // Every third vessel is a submarine, five on each side. The test i % 4 == 1
                // further down picks only odd numbers, so the defensive vessels are all in the
                // northern line.
                bool south = i % 2 == 0, sub = i % 3 == 0;
                // Integer division pairs the vessels: 0 and 1 share X = -1050, and 28 and 29 share
                // X = 1050, one in each line, 1400 apart and facing each other.
                var at = new Vector3(-1050f + (i / 2) * 150f, 0f, south ? -700f : 700f);
                NavalVesselControl v = VesselTemplates.Spawn(sub ? VesselClass.KiloClass : VesselClass.EdsallClass, at,
                    Quat.Euler(0f, south ? 0f : 180f, 0f), south ? Allegiance.PlayerAllegiance : Allegiance.EnemyAllegiance,
                    i % 4 == 1 ? VesselStance.Defensive : VesselStance.Aggressive)!;
                if (sub) v.SnapToVesselDepth(v.surfacedDepth);
                fleet.Add(v);
            }
            Time.TimeScale = 2f;
            for (int f = 0; f < FramesPerGameMinute; f++)
            {
                Frames(1);
                foreach (NavalVesselControl v in fleet)
                {
                    Vector3 p = v.thisTransform.Position;
                    Assert.True(Vec3.IsFinite(p) && MathF.Abs(p.X) < 2000f && MathF.Abs(p.Z) < 2000f, $"{v.Name} at {p}");
                }
            }
            Assert.Empty(errors);
            Assert.Contains(fleet, v => v.DidVesselFireItsDeckGun());
            Assert.Contains(fleet, v => v.destroyed || v.currentHealth < v.health);
        }
        finally
        {
            // The log event is static and outlives the test, so the handler is removed even when
            // an assertion throws; otherwise it would go on collecting lines from later tests.
            Log.LineWritten -= OnLine;
        }
    }
}
