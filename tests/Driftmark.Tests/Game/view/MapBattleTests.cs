using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Driftmark.Game.State;
using Driftmark.Game.View;
using Driftmark.Tests.Engine.Core;
using Driftmark.Tests.Game.Battle;
using Xunit.Abstractions;

namespace Driftmark.Tests.Game.View;

/// <summary>The tactical map in a level of the first island: its keys, its picture, and a course drawn with the mouse that a vessel sails.</summary>
public class MapBattleTests(ITestOutputHelper output) : BattleTest
{
    private MapManager Map => (MapManager)Gm.mapManager!;

    private void Tap(KeyCode key)
    {
        Host.Keys.Press(key);
        Host.Step();
        Host.Keys.Release(key);
        Host.Step();
    }

    /// <summary>The window pixel (from the top-left) over a world point, where the map shows it now.</summary>
    private Vector2 Pixel(Vector3 world)
    {
        Vector3 onScreen = Gm.uiCamera!.WorldToScreenPoint(Map.mapHolder.TransformPoint(Map.WorldPositionToMapLocalPosition(world)));
        return new Vector2(onScreen.X, Screen.Height - onScreen.Y);
    }

    /// <summary>The pixel kept inside the map's window, so a drawing finger never leaves the map.</summary>
    private Vector2 InWindow(Vector2 pixel)
    {
        Vector3 bl = Gm.uiCamera!.WorldToScreenPoint(Map.mapBottomLeftBoundary.Position);
        Vector3 tr = Gm.uiCamera.WorldToScreenPoint(Map.mapTopRightBoundary.Position);
        return new Vector2(Math.Clamp(pixel.X, bl.X + 10f, tr.X - 10f), Math.Clamp(pixel.Y, Screen.Height - tr.Y + 10f, Screen.Height - bl.Y - 10f));
    }

    private void ClickAt(Vector2 pixel)
    {
        Host.Keys.MoveMouse(pixel.X, pixel.Y);
        Host.Step();
        Host.Keys.MouseDown();
        Host.Step();
        Host.Keys.MouseUp();
        Host.Step();
    }

    [Fact]
    public void The_map_key_opens_the_map_its_picture_loads_and_the_time_keys_work_the_maps_own_buttons()
    {
        Play(LevelType.ConquerStrategicLocation);
        Assert.True(Time.TimeSinceStart > 1f);
        string path = TerrainManager.manager!.terrainMapLocation;
        // The battle paints its map's picture in the background from the start and keeps it.
        Assert.True(Host.RunUntilReal(() => AtlasLoader.UsersOf(path) == 1), "the battle did not keep its map's picture");
        Gm.MapButtonClicked();
        // Shown the moment the map opens, not a moment later.
        Assert.True(Map.mapSprite.SceneObject.ActiveSelf, "the map opened blank");
        Assert.True(Map.mapSprite.Atlas!.IsLoaded);
        Assert.Equal(2, AtlasLoader.UsersOf(path));
        Gm.MapBackButtonClicked();
        Host.Step();
        Tap(KeyCode.M);
        Assert.True(Gm.mapScreenGO!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Map.mapSprite.SceneObject.ActiveSelf, "the map opened blank a second time");

        string battleSpeed = Gm.timerText!.SpriteName;
        Tap(KeyCode.Space);
        Assert.Equal(2f, Time.TimeScale);
        Tap(KeyCode.F);
        Assert.Equal(4f, Time.TimeScale);
        Tap(KeyCode.F);
        Assert.Equal(6f, Time.TimeScale);
        Assert.Equal("GameSpeed6x", Map.timerTextIcon!.SpriteName);
        Assert.Equal(battleSpeed, Gm.timerText.SpriteName); // the battle's speed sign is not the map's
        Tap(KeyCode.Space);
        Assert.Equal(0f, Time.TimeScale);
        Tap(KeyCode.F); // the speed button is hidden while time stands still: the key does nothing
        Assert.Equal(0f, Time.TimeScale);
        Host.Keys.Scroll(1f);
        Host.Step();
        Assert.Equal(3f, Map.targetZoom);

        Tap(KeyCode.M);
        Assert.False(Gm.mapScreenGO.ActiveSelf);
        Assert.Equal(2f, Time.TimeScale);
        // The closed map lets its picture go; the battle's own share keeps it painted for the next opening.
        Assert.Equal(1, AtlasLoader.UsersOf(path));
        Assert.Same(UiAtlas.Empty, Map.mapSprite.Atlas);
        Tap(KeyCode.F); // the battle's own speed again
        Assert.Equal(4f, Time.TimeScale);

        Tap(KeyCode.M);
        Tap(KeyCode.Escape);
        Assert.False(Gm.mapScreenGO.ActiveSelf);
        // Under the pause screen the map key does nothing.
        Gm.PauseButtonClicked();
        Host.RunUntil(() => !Gm.screenFadeActive, 60);
        Tap(KeyCode.M);
        Assert.False(Gm.mapScreenGO.ActiveSelf);
    }

    [Fact]
    public void Keys_held_on_the_map_do_not_drop_the_current_vessels_course()
    {
        Play(LevelType.ConquerStrategicLocation);
        NavalVesselControl v = StraightCourseForCurrentVessel();
        Assert.True(v.userProvidedPathFlag);
        Map.ResumeTimerClicked();
        for (int round = 0; round < 2; round++)
        {
            // The time key held for a while, stopping time and starting it again.
            Host.Keys.Press(KeyCode.Space);
            Host.Step(10);
            Host.Keys.Release(KeyCode.Space);
            Host.Step(2);
        }
        Assert.Equal(2f, Time.TimeScale);
        Host.Keys.Press(KeyCode.UpArrow);
        Host.Step(10);
        Host.Keys.Release(KeyCode.UpArrow);
        Assert.True(v.userProvidedPathFlag);
        Assert.Equal(20, v.userProvidedPath.Count);
        // Off the map the same key steers the vessel by hand and the course goes.
        Gm.MapBackButtonClicked();
        Host.Keys.Press(KeyCode.Space);
        Host.Step(3);
        Host.Keys.Release(KeyCode.Space);
        Assert.False(v.userProvidedPathFlag);
    }

    [Theory]
    [InlineData(KeyCode.A)]
    [InlineData(KeyCode.D)]
    [InlineData(KeyCode.W)]
    [InlineData(KeyCode.S)]
    [InlineData(KeyCode.LeftArrow)]
    [InlineData(KeyCode.DownArrow)]
    [InlineData(KeyCode.LeftControl)]
    public void Any_steering_key_of_the_key_table_takes_the_vessel_off_its_course(KeyCode key)
    {
        Play(LevelType.ConquerStrategicLocation);
        NavalVesselControl v = StraightCourseForCurrentVessel();
        Gm.MapBackButtonClicked();
        Host.Step(2);
        Assert.True(v.userProvidedPathFlag);
        Host.Keys.Press(key);
        Host.Step(3);
        Host.Keys.Release(key);
        Assert.False(v.userProvidedPathFlag);
    }

    [Fact]
    public void A_selected_vessel_that_sinks_with_time_running_leaves_no_selection_on_the_blip_its_pool_hands_out_next()
    {
        Play(LevelType.ConquerStrategicLocation);
        NavalVesselControl second = Gpm.playerVessels[1];
        Assert.NotSame(NavalVesselControl.currentNavalVessel, second);
        Gm.MapButtonClicked();
        Host.Step(2);
        ClickAt(Pixel(second.thisTransform.Position));
        Assert.Equal(MapScreenState.VesselSelected, Map.screenState);
        var blip = (NavalVesselBlip)second.navalVesselBlip!;
        Assert.Same(blip, Map.currentNavalVesselBlip);

        Map.screenState = MapScreenState.ShowingVesselPath;
        Time.TimeScale = 2f;
        Sink(second, Gpm.enemyVessels[0]);
        NavalVesselControl enemy = Gpm.enemyVessels[1];
        Gm.CreateNavalVesselBlip(enemy); // the pool hands the sunk vessel's blip to an enemy
        Assert.Same(blip, enemy.navalVesselBlip);
        enemy.userProvidedPath.Add(enemy.thisTransform.Position);
        Host.Step();
        Assert.Null(Map.currentNavalVesselBlip);
        Assert.Equal(MapScreenState.None, Map.screenState);
        Time.TimeScale = 0f;
        Host.Step(2);
        Assert.All(Map.pathIndicators, d => Assert.False(d.Enabled));
    }

    [Fact]
    public void A_course_drawn_with_the_mouse_around_an_island_is_sailed_without_touching_land()
    {
        Play(LevelType.ConquerStrategicLocation, fleet: [VesselClass.FlowerClass, VesselClass.TenchClass]);
        // The enemy holds fire, and what it fired before lands first.
        foreach (NavalVesselControl e in Gpm.enemyVessels) e.skipOffensiveAction = true;
        GameSeconds(15f);
        NavalVesselControl v = NavalVesselControl.currentNavalVessel!;
        Assert.Equal(VesselClass.FlowerClass, v.vesselClass);
        TerrainManager terrain = TerrainManager.manager!;
        // The islet south-west of the main island, 300 across at (-1700, -1300): round its north, west and south.
        Vector3[] route =
        [
            new(-320f, 0f, -900f), new(-550f, 0f, -800f), new(-1000f, 0f, -800f), new(-1450f, 0f, -830f), new(-1900f, 0f, -950f),
            new(-2150f, 0f, -1250f), new(-2100f, 0f, -1650f), new(-1750f, 0f, -1820f), new(-1350f, 0f, -1750f),
        ];
        Vector3 islet = new(-1700f, 0f, -1300f);
        Assert.True(terrain.SampleTerrainHeight(islet) > 0f, "the islet stands above the water");

        Gm.MapButtonClicked();
        Host.Step(2);
        ClickAt(Pixel(v.thisTransform.Position));
        Assert.Equal(MapScreenState.VesselSelected, Map.screenState);
        // Zoomed out one step to see the whole way, then one stroke from the bow along the route.
        Host.Keys.Scroll(-1f);
        Host.Step(90);
        List<Vector3> dense = Densify(v.userProvidedPath.Count > 0 ? v.userProvidedPath[0] : v.thisTransform.Position, route, 20f);
        // The finger leads the course's end by 100 along the route, as a hand drawing it would.
        const int lead = 5;
        int nearest = 0;
        Host.Keys.MoveMouse(InWindow(Pixel(dense[lead])).X, InWindow(Pixel(dense[lead])).Y);
        Host.Keys.MouseDown();
        Host.Step();
        for (int frame = 0; frame < 3000; frame++)
        {
            Vector3 end = v.userProvidedPath[^1];
            while (nearest + 1 < dense.Count && Flat(end - dense[nearest + 1]).Length() <= Flat(end - dense[nearest]).Length()) nearest++;
            if (nearest >= dense.Count - 2 || v.userProvidedPath.Count >= MapManager.MaxPathPoints) break;
            Vector2 finger = InWindow(Pixel(dense[Math.Min(nearest + lead, dense.Count - 1)]));
            Host.Keys.MoveMouse(finger.X, finger.Y);
            Host.Step();
            Assert.Equal(MapScreenState.AssigningVesselPath, Map.screenState);
        }
        Host.Keys.MouseUp();
        Host.Step();
        Assert.Equal(MapScreenState.ShowingVesselPath, Map.screenState);
        List<Vector3> course = v.userProvidedPath.ToList();
        output.WriteLine($"course of {course.Count} points, ends at {course[^1]}");
        Assert.True(Flat(course[^1] - route[^1]).Length() < 60f, $"the course reaches the route's end: {course[^1]}");
        Assert.All(course, p => Assert.True(MapManager.IsPointInOpenWater(p)));
        Assert.True(course.Min(p => Flat(p - islet).Length()) > 350f);

        // Time on the map at six times, then the vessel sails the course by itself.
        Tap(KeyCode.Space);
        Tap(KeyCode.F);
        Tap(KeyCode.F);
        Assert.Equal(6f, Time.TimeScale);
        float health = v.currentHealth;
        float[] passed = route.Select(_ => float.MaxValue).ToArray();
        float deepestGround = float.MinValue;
        float end0 = Time.TimeSinceStart + 900f;
        while (Time.TimeSinceStart < end0 && Flat(v.thisTransform.Position - course[^1]).Length() > 2f * v.vesselLength)
        {
            Host.Step();
            Transform t = v.thisTransform;
            foreach (float along in new[] { -0.5f, 0f, 0.5f })
            {
                float ground = terrain.SampleTerrainHeight(t.Position + t.Forward * v.vesselLength * along) + terrain.thisTransform.Position.Y;
                deepestGround = MathF.Max(deepestGround, ground);
            }
            for (int i = 0; i < route.Length; i++) passed[i] = MathF.Min(passed[i], Flat(t.Position - route[i]).Length());
        }
        output.WriteLine($"arrived after {Time.TimeSinceStart:F0} s; passed the route's points at {string.Join(", ", passed.Select(n => n.ToString("F0")))}; " +
                         $"highest ground under the hull {deepestGround:F1}");
        Assert.True(Flat(v.thisTransform.Position - course[^1]).Length() <= 2f * v.vesselLength, "the vessel reached the course's end");
        Assert.All(passed.SkipLast(1), n => Assert.True(n < 120f, $"a point of the route was passed {n:F0} away"));
        Assert.True(deepestGround < -v.vesselDraught, $"the hull came over ground {deepestGround:F1} high");
        Assert.True(health == v.currentHealth, $"the vessel was hurt by {v.lastDamageTakenFrom?.Name}");
        Assert.True(v.userProvidedPathFlag);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Points every few metres along a polyline from a start.</summary>
    private static List<Vector3> Densify(Vector3 start, Vector3[] route, float step)
    {
        var points = new List<Vector3>();
        Vector3 from = Flat(start);
        foreach (Vector3 to in route)
        {
            float length = Flat(to - from).Length();
            for (float d = step; d < length; d += step) points.Add(from + Flat(to - from) * (d / length));
            points.Add(to);
            from = to;
        }
        return points;
    }

    /// <summary>Opens the map and gives the current vessel a straight course of twenty points from its bow.</summary>
    private NavalVesselControl StraightCourseForCurrentVessel()
    {
        NavalVesselControl v = NavalVesselControl.currentNavalVessel!;
        Gm.MapButtonClicked();
        Map.StartPathAtBow(v);
        Vector3 bow = v.userProvidedPath[0];
        for (int i = 1; i < 20; i++) v.userProvidedPath.Add(bow + new Vector3(0f, 0f, 15f * i));
        return v;
    }
}
