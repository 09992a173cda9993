/*
 * Checks how the map turns a finger position into a vessel's course, and how that course is then
 * shown. Most tests set up a map and a vessel through Drawing, which leaves the bow as the
 * course's first point. They call BuildTurningPath directly, so they fill pathStepBudget
 * themselves before the call and then read the points from the vessel's userProvidedPath. The
 * display tests fill that list by hand, set Time.TimeScale and call DrawVesselPath, which matches
 * the map's dots to the points. The last test covers the turn preview, which fills a list of its
 * own and leaves the course alone.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.View;

/// <summary>Building a course in turn-limited steps, refusing land, and the dots and marks that show it.</summary>
public class MapCourseTests : MapTest
{
    /// <summary>A vessel at the origin heading north (bow at z = 30) that turns 0.1 rad/s at 22 knots: 5° a step.</summary>
    private NavalVesselControl Drawing(out NavalVesselBlip blip, Action<NavalVesselControl>? configure = null)
    {
        Build();
        Open();
        (NavalVesselControl v, blip) = Vessel(Vector3.Zero, configure: configure);
        // StartPathAtBow gives the course its first point, so a path built from here holds one
        // point more than the steps it was granted.
        map.currentNavalVesselBlip = blip;
        map.StartPathAtBow(v);
        return v;
    }

    /// <summary>
    /// Measured from the bow, not from the vessel's centre: 0° is north (+z) and 90° is east (+x),
    /// so 0° at 300 gives (0, 0, 330).
    /// </summary>
    private static Vector3 Bearing(float degrees, float distance) =>
        new Vector3(MathF.Sin(degrees * Mathf.Deg2Rad), 0f, MathF.Cos(degrees * Mathf.Deg2Rad)) * distance + new Vector3(0f, 0f, 30f);

    /// <summary>
    /// At 40 ahead the first point lands 25 short of the finger, which counts as caught up, so the
    /// second step of the budget goes unused. At 59° the first step turns the course to 5°; the
    /// finger then bears about 61° from north but only about 56° off the new heading, so the second
    /// point is still accepted.
    /// </summary>
    public static TheoryData<string, float, float, int, bool, int> Steps => new()
    {
        // case, bearing of the finger from the bow (degrees), distance, budget, answer, points added
        { "straight ahead, far", 0f, 300f, 2, false, 2 },
        { "straight ahead, caught up", 0f, 40f, 2, true, 1 },
        { "within one step of the end", 0f, 14f, 2, false, 0 },
        { "a turn held to the limit", 30f, 300f, 2, false, 2 },
        { "just under sixty degrees", 59f, 300f, 2, false, 2 },
        { "sixty degrees or more refused", 61f, 300f, 2, false, 0 },
        { "far astern refused", 180f, 300f, 2, false, 0 },
        { "one step of budget", 0f, 300f, 1, false, 1 },
        { "no budget left", 0f, 300f, 0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_course_grows_in_fifteen_unit_steps_at_most_two_a_frame(string name, float bearing, float distance, int budget, bool answer, int added)
    {
        NavalVesselControl v = Drawing(out _);
        // Cleared first, so that a true flag afterwards can only have come from BuildTurningPath.
        v.userProvidedPathFlag = false;
        map.pathStepBudget = budget;
        bool got = map.BuildTurningPath(map.WorldPositionToMapLocalPosition(Bearing(bearing, distance)), v);
        Assert.True(answer == got, name);
        Assert.Equal(1 + added, v.userProvidedPath.Count);
        // Only a course that caught up with the finger reports itself set.
        Assert.Equal(answer, v.userProvidedPathFlag);
        for (int i = 1; i < v.userProvidedPath.Count; i++)
        {
            // A turning step is as long as a straight one: the distance is taken point to point,
            // not along an arc.
            Assert.Equal(MapManager.StepLength, Vector3.Distance(v.userProvidedPath[i], v.userProvidedPath[i - 1]), 0.01f);
            Assert.Equal(0f, v.userProvidedPath[i].Y);
        }
    }

    [Fact]
    public void A_turn_is_held_to_the_vessels_limit_each_step()
    {
        NavalVesselControl v = Drawing(out _);
        Assert.Equal(5f, MapManager.MaxTurnPerStep(v), 1e-4f);
        map.pathStepBudget = 2;
        // 40° is far beyond the 5° limit yet below the sixty degrees at which a point is refused,
        // so both steps turn by the full limit.
        map.BuildTurningPath(map.WorldPositionToMapLocalPosition(Bearing(40f, 400f)), v);
        List<Vector3> p = v.userProvidedPath;
        // Turned 5° to starboard (towards +x) at the first step, 5° more at the second.
        Assert.Equal(5f, Vec3.Angle(Vector3.UnitZ, p[1] - p[0]), 0.05f);
        Assert.Equal(10f, Vec3.Angle(Vector3.UnitZ, p[2] - p[1]), 0.05f);
        // The angles alone do not tell port from starboard; the growing x does.
        Assert.True(p[2].X > p[1].X && p[1].X > 0f);

        // A faster vessel turns less per step; one without a top speed runs straight instead of turning anyhow.
        v.maxSpeedSurfaced = 44f;
        // The limit is inversely proportional to speed: 5° at 22 becomes 5 × 22 / 44 = 2.5° at 44.
        Assert.Equal(2.5f, MapManager.MaxTurnPerStep(v), 1e-4f);
        v.maxSpeedSurfaced = 0f;
        Assert.Equal(0f, MapManager.MaxTurnPerStep(v));
        // Starts the course again from the bow; the two points of the earlier turn would otherwise
        // still be in it, and the count below would not be 3.
        map.StartPathAtBow(v);
        map.pathStepBudget = 2;
        map.BuildTurningPath(map.WorldPositionToMapLocalPosition(Bearing(40f, 400f)), v);
        Assert.Equal(3, v.userProvidedPath.Count);
        // Point 0 to point 2 spans both legs, so one angle covers the whole course.
        Assert.Equal(0f, Vec3.Angle(Vector3.UnitZ, v.userProvidedPath[2] - v.userProvidedPath[0]), 0.05f);
    }

    [Fact]
    public void A_course_stops_growing_at_three_hundred_points()
    {
        NavalVesselControl v = Drawing(out _);
        // The bow and 298 added points make 299, the last at z = 4500. The finger below is at z =
        // 4915, far enough ahead that distance does not end the building.
        for (int i = 1; i < 299; i++) v.userProvidedPath.Add(new Vector3(0f, 0f, 30f + i * 15f));
        Vector3 ahead = map.WorldPositionToMapLocalPosition(new Vector3(0f, 0f, 30f + 299 * 15f + 400f));
        map.pathStepBudget = 2;
        map.BuildTurningPath(ahead, v);
        // The budget allowed two steps, but the second would have made point 301.
        Assert.Equal(300, v.userProvidedPath.Count);
        // Refilled, so that the refusal below comes from the cap and not from a spent budget.
        map.pathStepBudget = 2;
        Assert.False(map.BuildTurningPath(ahead, v));
        Assert.Equal(300, v.userProvidedPath.Count);
    }

    [Fact]
    public void Land_refuses_a_point_shows_the_pulsing_marker_there_and_reports_no_course()
    {
        Build(terrainSize: 4000f, island: true, cells: 80);
        Open();
        // South of the island, heading north at it: the bow is 60 from the coast.
        (NavalVesselControl v, NavalVesselBlip blip) = Vessel(new Vector3(0f, 0f, -IslandRadius - 90f));
        map.currentNavalVesselBlip = blip;
        map.StartPathAtBow(v);
        Assert.True(MapManager.IsPointInOpenWater(new Vector3(0f, 0f, -400f)));
        Assert.False(MapManager.IsPointInOpenWater(Vector3.Zero));

        // Drawn straight at the island the course stops at the coast, the grid's coast lying 254 from the centre.
        Vector3 inland = map.WorldPositionToMapLocalPosition(new Vector3(0f, 0f, -200f));
        // Ten frames of two steps allow 300 units of course, so it is the coast that ends it and
        // not the budget. The later frames repeat the refusal, and the answer has to stay false.
        for (int frame = 0; frame < 10; frame++)
        {
            map.pathStepBudget = 2;
            Assert.False(map.BuildTurningPath(inland, v));
        }
        Vector3 last = v.userProvidedPath[^1];
        // One unit outside the coast at 254; the next step would land at z = -240, which is on the
        // island.
        Assert.Equal(-255f, last.Z, 0.01f);
        Assert.True(MapManager.IsPointInOpenWater(last));
        Assert.True(map.pathHittingTerrainIndicator!.Enabled);
        // The marker's holder is placed in map coordinates, so it is converted back to compare it
        // with the refused point in the world.
        Vector3 refused = map.MapLocalPositionToWorldPosition(map.pathHittingTerrainIndicatorHolder!.LocalPosition);
        Assert.False(MapManager.IsPointInOpenWater(refused));
        Assert.Equal(last.Z + 15f, refused.Z, 0.5f);

        // A finger on land within 45 of the course's end: the refused step does not count as catching up.
        v.userProvidedPathFlag = false;
        // The finger is 40 beyond the course's end, the same distance that answers true in open
        // water in the Steps table.
        map.pathStepBudget = 2;
        Assert.False(map.BuildTurningPath(map.WorldPositionToMapLocalPosition(new Vector3(0f, 0f, -215f)), v));
        Assert.False(v.userProvidedPathFlag);
        Assert.Equal(last, v.userProvidedPath[^1]);

        // The marker pulses, and the course's end shows no arrow while it is up.
        Time.TimeScale = 0f;
        map.DrawVesselPath();
        Assert.False(map.pathEndTriangle!.Enabled);
        // Collects distinct scales: more than five in ten frames shows the pulse moving although
        // the time scale is 0, so it cannot depend on scaled time.
        var scales = new HashSet<float>();
        for (int i = 0; i < 10; i++)
        {
            Frames(1);
            scales.Add(map.pathHittingTerrainIndicatorHolder.LocalScale.X);
        }
        Assert.True(scales.Count > 5 && scales.All(s => s is >= 1f and <= 1.33f));

        // The next point in open water takes the marker away.
        Assert.True(map.AddPathPoint(v, last + new Vector3(-15f, 0f, 0f)));
        Assert.False(map.pathHittingTerrainIndicator.Enabled);
    }

    [Theory]
    [InlineData(1f, 2)]
    [InlineData(1.05f, 2)]
    [InlineData(1.5f, 5)]
    [InlineData(2.95f, 7)]
    [InlineData(3f, 7)]
    public void Dots_take_the_size_of_the_zoom_step(float zoom, int size)
    {
        Build();
        // Zooms slightly off a step take the size of the step beside them: 1.05 gives 2 as 1 does,
        // and 2.95 gives 7 as 3 does.
        Assert.Equal(size, map.DotSizeFor(zoom));
    }

    [Fact]
    public void Dots_show_only_while_time_stands_still_without_the_bow_point_and_the_arrow_needs_more_than_five()
    {
        NavalVesselControl v = Drawing(out _);
        // Four points after the bow make five, the largest course that still has no arrow.
        for (int i = 1; i < 5; i++) v.userProvidedPath.Add(new Vector3(i * 15f, 0f, 30f));
        Time.TimeScale = 0f;
        map.DrawVesselPath();
        Assert.Equal(5, map.pathIndicators.Count);
        Assert.False(map.pathIndicators[0].Enabled);
        Assert.All(map.pathIndicators.Skip(1), d => Assert.True(d.Enabled));
        // Dots, their holders and the course's points share one index.
        Assert.Equal(map.WorldPositionToMapLocalPosition(v.userProvidedPath[3]), map.pathIndicatorHolders[3].LocalPosition);
        Assert.False(map.pathEndTriangle!.Enabled); // five points: no arrow
        Assert.All(map.pathIndicators, d => Assert.Equal(5, d.Width)); // the ideal zoom's size

        v.userProvidedPath.Add(new Vector3(75f, 0f, 30f));
        map.DrawVesselPath();
        Assert.True(map.pathEndTriangle.Enabled);
        Assert.Equal(map.pathIndicatorHolders[5].LocalPosition, map.pathEndTriangleHolder!.LocalPosition);
        Assert.Equal(0f, map.pathEndTriangleHolder.LocalEulerAngles.Z, 0.01f); // the last leg runs east

        Time.TimeScale = 0.4f; // still counts as stopped for the dots, not for the arrow
        map.DrawVesselPath();
        Assert.True(map.pathIndicators[5].Enabled);
        Assert.False(map.pathEndTriangle.Enabled);
        Time.TimeScale = 2f;
        map.DrawVesselPath();
        Assert.All(map.pathIndicators, d => Assert.False(d.Enabled));
        Time.TimeScale = 0f;
        map.HidePathIndicators();
        Assert.All(map.pathIndicators, d => Assert.False(d.Enabled));
    }

    [Fact]
    public void Dots_a_replaced_course_left_go_back_to_the_pool_and_come_again_from_it()
    {
        NavalVesselControl v = Drawing(out _);
        // The bow and 39 added points make 40, one dot for each.
        for (int i = 1; i < 40; i++) v.userProvidedPath.Add(new Vector3(0f, 0f, 30f + i * 15f));
        Time.TimeScale = 0f;
        map.DrawVesselPath();
        Assert.Equal(40, map.pathIndicators.Count);
        Assert.Equal(40, Pools.SpawnedCount(MapManager.PathIndicatorPool));

        map.StartPathAtBow(v); // the course is drawn afresh: one point
        v.userProvidedPath.Add(new Vector3(0f, 0f, 45f));
        map.DrawVesselPath();
        Assert.Equal(2, map.pathIndicators.Count);
        Assert.Equal(2, Pools.SpawnedCount(MapManager.PathIndicatorPool));
        // 40 dots were spawned and 2 are still needed, so 38 return.
        Assert.Equal(38, Pools.FreeCount(MapManager.PathIndicatorPool));
        Assert.Equal(2, map.pathIndicatorGOs.Count);
        // The three lists must shrink together, since one index reaches the same dot in all of
        // them.
        Assert.Equal(2, map.pathIndicatorHolders.Count);
        for (int i = 2; i < 10; i++) v.userProvidedPath.Add(new Vector3(0f, 0f, 30f + i * 15f));
        map.DrawVesselPath();
        Assert.Equal(10, map.pathIndicators.Count);
        // Eight more dots come out of the 38 free ones; spawned and free still add up to 40, so no
        // new dot was made.
        Assert.Equal(30, Pools.FreeCount(MapManager.PathIndicatorPool));
        // A dot that has been through the pool must hang under pathHolder again, or it would not
        // follow the course's layer.
        Assert.All(map.pathIndicatorGOs, o => Assert.Same(map.pathHolder, o.Transform.Parent));
    }

    [Fact]
    public void Dots_made_ahead_of_time_are_kept_in_use_through_the_first_opening()
    {
        Build();
        var helper = new SceneObject("Helper").AddComponent<GenericHelperScript>();
        helper.mapManager = map;
        helper.instantiateCount = 12;
        helper.instantiateBlips = true;
        Frames(1);
        Assert.False(helper.instantiateBlips);
        Assert.Equal(12, map.pathIndicators.Count);
        Assert.All(map.pathIndicators, d => Assert.False(d.Enabled));
        Assert.All(map.pathIndicatorHolders, t => Assert.Same(map.pathHolder, t.Parent));
        // A copy, because comparing the map's own list with itself later would prove nothing.
        List<Driftmark.Engine.UI.UiSprite> made = map.pathIndicators.ToList();
        Frames(1);
        Assert.Equal(12, map.pathIndicators.Count); // once only

        Open();
        (NavalVesselControl v, NavalVesselBlip blip) = Vessel(Vector3.Zero);
        map.currentNavalVesselBlip = blip;
        map.StartPathAtBow(v);
        v.userProvidedPath.Add(new Vector3(0f, 0f, 45f));
        map.DrawVesselPath();
        // The course has two points, yet all twelve dots remain in the same order; unlike dots
        // spawned from the pool, the surplus is not given back.
        Assert.Equal(made, map.pathIndicators);
        Assert.True(made[1].Enabled);
        Assert.Equal(0, Pools.SpawnedCount(MapManager.PathIndicatorPool));
    }

    [Fact]
    public void The_turn_preview_follows_a_turn_ahead_and_fails_for_a_point_close_astern()
    {
        Build();
        (NavalVesselControl v, _) = Vessel(Vector3.Zero);
        Assert.True(MapManager.SimulateTurnToPoint(map.previewPath, new Vector3(300f, 0f, 600f), v));
        Assert.True(map.previewPath.Count > 10);
        // The preview also starts at the bow, 30 ahead of the vessel's position.
        Assert.Equal(new Vector3(0f, 0f, 30f), map.previewPath[0]);
        for (int i = 1; i < map.previewPath.Count; i++)
            Assert.Equal(15f, Vector3.Distance(map.previewPath[i], map.previewPath[i - 1]), 0.01f);
        Assert.True(Vector3.Distance(map.previewPath[^1], new Vector3(300f, 0f, 600f)) < 40f);

        Assert.False(MapManager.SimulateTurnToPoint(map.previewPath, new Vector3(0f, 0f, -40f), v));
        // A failed simulation empties the list passed in, so the points of the successful call
        // above do not linger.
        Assert.Empty(map.previewPath);
    }
}
