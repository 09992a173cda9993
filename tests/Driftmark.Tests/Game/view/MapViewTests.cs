/*
 * Checks the map against worked numbers on a fixed scene: a terrain 10000 wide drawn on a picture
 * 1000 wide at zoom 1, behind a window of 920 by 620. Apart from the smoothing arithmetic, the
 * tests call Build first, and Open too where the shown map matters, then act through handlers or
 * fields and read the map's state back. Some results are due at once and others after frames have
 * run, so the place of a Frames call is part of what is tested. One world unit is 0.1 map units at
 * zoom 1 and 0.15 at the opening zoom of 1.5.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.View;

/// <summary>The map's spaces, its window clamp, zoom steps, centring, the checkpoint marker and the map's own time.</summary>
public class MapViewTests : MapTest
{
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void World_and_map_places_convert_both_ways_at_every_zoom(float zoom)
    {
        Build();
        map.currentZoom = map.targetZoom = zoom;
        // No frame runs here to resize the picture, so it is sized by hand to match the zoom; at
        // zoom 3 it is 3000 wide and a world X of 1000 lands at 300.
        map.mapSprite.SetDimensions(map.ZoomedWidth(zoom), map.ZoomedWidth(zoom));
        // A terrain of 10000 on a picture 1000 wide at zoom 1.
        Assert.Equal(new Vector3(100f, -200f, 0f) * zoom, map.WorldPositionToMapLocalPosition(new Vector3(1000f, 55f, -2000f)));
        Assert.Equal(Vector3.Zero, map.WorldPositionToMapLocalPosition(Vector3.Zero));
        Assert.Equal(12.5f * zoom, map.GetWorldToMapLocalDistance(125f), 1e-4f);
        foreach (Vector3 p in new[] { new Vector3(1234.5f, 7f, -987.25f), new Vector3(-4999f, 0f, 4999f), new Vector3(0.1f, 0f, -0.1f) })
        {
            // Height is dropped on the way to the map, so the trip back gives Y = 0 whatever went
            // in.
            Vector3 back = map.MapLocalPositionToWorldPosition(map.WorldPositionToMapLocalPosition(p));
            Assert.Equal(p.X, back.X, 0.01f);
            Assert.Equal(0f, back.Y);
            Assert.Equal(p.Z, back.Z, 0.01f);
        }
    }

    [Theory]
    // Window ±460 × ±310, picture 1000 on a terrain of 10000 with a border of 1000: 100 map units of border.
    [InlineData(0f, 0f, 1000, 0f, 0f)]           // inside
    [InlineData(500f, 0f, 1000, 140f, 0f)]       // past the left edge: at most the border of empty window
    [InlineData(-500f, 0f, 1000, -140f, 0f)]     // past the right edge
    [InlineData(0f, 400f, 1000, 0f, 290f)]       // past the bottom edge
    [InlineData(0f, -400f, 1000, 0f, -290f)]     // past the top edge
    [InlineData(0f, 0f, 200, 340f, 190f)]        // a window wider than the map: the top-right bound wins
    [InlineData(-900f, -900f, 200, 340f, 190f)]
    public void The_window_clamp_leaves_at_most_the_border_empty(float x, float y, int width, float ex, float ey)
    {
        Build();
        // The limit is half the picture plus the border less half the window: 500 + 100 - 460 =
        // 140 across and 500 + 100 - 310 = 290 up. At width 200 the border shrinks to 20, and the
        // bounds that win are 460 - 20 - 100 = 340 and 310 - 20 - 100 = 190, whatever offset is
        // asked for. The Z of 5 comes back as 0.
        Vector3 c = map.ClampToWindow(new Vector3(x, y, 5f), width, width, width);
        Assert.Equal(new Vector3(ex, ey, 0f), c);
    }

    [Fact]
    public void Zoom_buttons_step_between_the_three_zooms_and_count_a_near_zoom_as_its_step()
    {
        Build();
        Open();
        Assert.Equal(1.5f, map.targetZoom);
        var steps = new List<float>();
        void In() { map.ZoomInButtonClick(); steps.Add(map.targetZoom); }
        void Out() { map.ZoomOutButtonClick(); steps.Add(map.targetZoom); }
        // From 1.5, the second step in stays at 3 and the third step out stays at 1, so the ends
        // hold instead of wrapping round.
        In(); In(); Out(); Out(); Out(); In();
        Assert.Equal(new[] { 3f, 3f, 1.5f, 1f, 1f, 1.5f }, steps);

        map.targetZoom = 1.45f; // within 0.1 of the ideal step: counts as it
        map.ZoomInButtonClick();
        Assert.Equal(3f, map.targetZoom);
        // At 0.15 below the middle step the zoom no longer counts as it, so zooming in stops at
        // 1.5 rather than going on to 3.
        map.targetZoom = 1.35f;
        map.ZoomInButtonClick();
        Assert.Equal(1.5f, map.targetZoom);
        // A zoom near an end counts as that end and is left as it is, not pulled to exactly 3 or,
        // below, to 1.
        map.targetZoom = 2.95f;
        map.ZoomInButtonClick();
        Assert.Equal(2.95f, map.targetZoom);
        map.targetZoom = 1.05f;
        map.ZoomOutButtonClick();
        Assert.Equal(1.05f, map.targetZoom);

        // The picture follows smoothly and is square at whole units.
        map.targetZoom = 3f;
        // The buttons and assignments above moved only the target, so the current zoom is still
        // 1.5. One frame covers 0.05 of the way to 3, giving 1.575 and a picture 1575 wide.
        Frames(1);
        Assert.Equal(1.5f + 1.5f * 0.05f, map.currentZoom, 1e-4f);
        Assert.Equal(map.mapSprite.Width, map.mapSprite.Height);
        Assert.Equal((int)MathF.Round(map.currentZoom * 1000f, MidpointRounding.ToEven), map.mapSprite.Width);
    }

    [Fact]
    public void Smoothing_given_per_frame_moves_the_map_alike_at_any_frame_rate()
    {
        // The factor is given for a frame of 1/60 s. A frame twice as long has to apply it twice,
        // 1 - 0.8 × 0.8 = 0.36, and a frame of no length moves nothing.
        Assert.Equal(0.2f, MapManager.PerFrame(0.2f, 1f / 60f));
        Assert.Equal(0.36f, MapManager.PerFrame(0.2f, 1f / 30f), 1e-5f);
        Assert.Equal(0f, MapManager.PerFrame(0.2f, 0f));
        float Run(int fps)
        {
            // Half a second of steps towards 1. At 60 fps, 30 steps leave 0.95^30 of the gap,
            // about 0.215; 72 shorter or 15 longer steps must leave the same.
            float v = 0f;
            for (int i = 0; i < fps / 2; i++) v = Driftmark.Engine.Mathematics.Mathf.Lerp(v, 1f, MapManager.PerFrame(0.05f, 1f / fps));
            return v;
        }
        Assert.Equal(Run(60), Run(144), 1e-3f);
        Assert.Equal(Run(60), Run(30), 1e-3f);
    }

    [Fact]
    public void Centring_snaps_or_slides_and_stays_clamped_near_the_terrains_edge()
    {
        Build();
        Open();
        // At zoom 1.5 this point lies at map (150, 75), so the holder shifts by the opposite
        // amount to bring it to the window's centre.
        map.CenterMapToVessel(new Vector3(1000f, 0f, 500f), true);
        Assert.Equal(new Vector3(-150f, -75f, 0f), map.mapHolder.LocalPosition);
        // Without the snap nothing moves until a frame runs. That frame covers 0.2 of the 300
        // units to go, from -150 to -90, even though opening the map has stopped game time.
        map.CenterMapToVessel(new Vector3(-1000f, 0f, 0f), false);
        Assert.Equal(new Vector3(-150f, -75f, 0f), map.mapHolder.LocalPosition);
        Frames(1);
        Assert.Equal(-150f + 300f * 0.2f, map.mapHolder.LocalPosition.X, 1e-3f);
        Frames(120);
        Assert.Equal(150f, map.mapHolder.LocalPosition.X, 0.01f);
        // Near the edge: the map stops at the border instead of centring (a picture of 1500 and 150 of border).
        map.CenterMapToVessel(new Vector3(4900f, 0f, 0f), true);
        // This works out to -440: half the picture, 750, plus 150 of border less half the window,
        // 460. The point at map X 735 then shows at 295, still right of the centre.
        Assert.Equal(-(460f - 150f - 750f) * -1f, map.mapHolder.LocalPosition.X, 1e-3f);
        Assert.True(map.WorldPositionToMapLocalPosition(new Vector3(4900f, 0f, 0f)).X + map.mapHolder.LocalPosition.X > 0f);
    }

    [Fact]
    public void The_checkpoint_marker_sits_on_the_windows_edge_when_its_target_is_outside_and_pulses()
    {
        Build();
        Open();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 4000f); // 600 map units north: beyond the window's top
        gm.currentCheckPointTransform = target.Transform;
        Frames(1);
        Assert.True(map.mapTargetIndicator!.Enabled);
        // The marker's holder is placed in map space, so the map's own offset is added to get its
        // place in the window, whose top edge is at 310.
        Vector3 inFrame = map.mapTargetIndicatorHolder!.LocalPosition + map.mapHolder.LocalPosition;
        Assert.Equal(310f, inFrame.Y, 1e-3f);
        Assert.Equal(0f, inFrame.X, 1e-3f);
        // Keeps the smallest and largest scale over 40 frames; both ranges below must be reached,
        // so a marker of constant size fails.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            float s = map.mapTargetIndicatorHolder.LocalScale.X;
            lo = MathF.Min(lo, s);
            hi = MathF.Max(hi, s);
        }
        Assert.InRange(lo, 0.833f, 0.9f);
        Assert.InRange(hi, 1.1f, 1.1661f);
        Assert.Equal(Driftmark.Game.State.GameGlobals.friendlyColour, map.mapTargetIndicator.Color);
        gm.currentCheckPointTransform = null;
        Frames(1);
        Assert.False(map.mapTargetIndicator.Enabled);
    }

    [Fact]
    public void Map_time_stops_starts_at_twice_and_steps_two_four_six()
    {
        Build();
        Open();
        Assert.Equal(0f, Time.TimeScale);
        // While time is stopped the resume icon shows and the speed control is hidden; running
        // time reverses all three.
        Assert.True(map.resumeTimeIcon!.Enabled);
        Assert.False(map.pauseTimeIcon!.Enabled);
        Assert.False(map.timerControllerGO!.ActiveSelf);

        var labels = new List<(float, string)>();
        void Speed() { map.TimeMultiButtonClicked(); labels.Add((Time.TimeScale, map.timerTextIcon!.SpriteName)); }
        Speed(); // stopped: 2, though the speed button is hidden then
        Speed(); Speed(); Speed();
        Assert.Equal(new[] { (2f, "GameSpeed2x"), (4f, "GameSpeed4x"), (6f, "GameSpeed6x"), (2f, "GameSpeed2x") }, labels);

        map.PauseMapTime();
        map.ResumeTimerClicked();
        Assert.Equal(2f, Time.TimeScale);
        Assert.True(map.pauseTimeIcon.Enabled);
        Assert.False(map.resumeTimeIcon.Enabled);
        Assert.True(map.timerControllerGO.ActiveSelf);
        Assert.Equal("GameSpeed2x", map.timerTextIcon!.SpriteName);
        // The same button also stops time, so a second click brings the scale back to 0.
        map.ResumeTimerClicked();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(map.resumeTimeIcon.Enabled);
        Assert.False(map.timerControllerGO.ActiveSelf);
    }

    [Fact]
    public void Opening_clears_the_selection_and_resets_zoom_panning_and_selection()
    {
        Build();
        var (vessel, blip) = Vessel(new Vector3(100f, 0f, 100f));
        Open();
        // Selection, state, zoom and both switches are moved off their opening values first, so
        // the checks below pass only if opening resets them.
        map.currentNavalVesselBlip = blip;
        map.screenState = MapScreenState.ShowingVesselPath;
        map.targetZoom = map.currentZoom = 3f;
        map.TogglePanning(false);
        map.ToggleVesselSelection(false);
        map.MapScreenOpened();
        Assert.Null(map.currentNavalVesselBlip);
        Assert.Equal(MapScreenState.None, map.screenState);
        Assert.Equal(1.5f, map.targetZoom);
        // The picture has its new width with no frame run: opening sets the zoom outright instead
        // of gliding to it.
        Assert.Equal(1500, map.mapSprite.Width);
        Assert.True(map.panningEnabled && map.vesselSelectionEnabled);
        Assert.Equal(-1, map.pathIndicatorSize);
        Assert.False(map.vesselSelectCircle!.ActiveSelf);
        Assert.NotNull(vessel);
    }

    [Fact]
    public void The_level_start_places_the_circles_triangles_a_third_of_a_turn_apart()
    {
        Build();
        float s = map.circleInsideTriangleSpread;
        // The triangles stand at 0, 120 and 240 degrees clockwise from the top, each at (sin, cos)
        // times the spread; with a spread of 24 the second is at about (20.78, -12).
        Assert.Equal(new Vector3(0f, s, 0f), map.vesselSelectCircleTriangles[0].LocalPosition);
        Assert.Equal(new Vector3(0.8660254f * s, -0.5f * s, 0f), map.vesselSelectCircleTriangles[1].LocalPosition);
        Assert.Equal(new Vector3(-0.8660254f * s, -0.5f * s, 0f), map.vesselSelectCircleTriangles[2].LocalPosition);
        Assert.Equal(1000, map.baseMapWidth);
        // Build alone has filled these in, without Open; the three zooms equal those MakeTerrain
        // gives the terrain.
        Assert.Equal((1f, 1.5f, 3f), (map.minZoom, map.idealZoom, map.maxZoom));
        Assert.Equal(SelectionCircleState.Disabled, map.circleState);
    }
}
