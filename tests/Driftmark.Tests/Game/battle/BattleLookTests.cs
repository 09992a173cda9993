/*
 * Plays a real battle level through the base class, steps the host until the layout has settled,
 * and then compares widget rectangles with fixed numbers or with one another. Positions are read
 * in HUD units, a space 720 tall whose width follows the window's shape, so a check made at one
 * window size can be repeated at another. Box turns a widget's corners into the extent that the
 * comparisons use. The reported screen size is shared state: tests that change it rely on Dispose
 * to put it back. Play has to come before the members of Gm or Gpm are touched, since they belong
 * to the running level.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Driftmark.Game.View;
using Driftmark.Tests.Engine.Core;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// The battle screen as it is laid out: the scope's glass inside the picture and its markers only on the glass, the
/// HUD inside a 4:3 window, markers under the controls and the horizon clear of them, and the sizes and captions that
/// must not cover one another.
/// </summary>
public class BattleLookTests : BattleTest
{
    /// <summary>
    /// Puts the reported window back to 1280×720 before the base class tears the level down;
    /// otherwise a test that chose 800×600 would hand that size on to the next one.
    /// </summary>
    public override void Dispose()
    {
        Screen.SetReported(1280, 720, 96f);
        base.Dispose();
    }

    /// <summary>A widget's rectangle in the HUD's space: its corners' extent.</summary>
    private static (Vector2 Min, Vector2 Max) Box(UiWidget w)
    {
        // Taking the smallest and largest of each axis over the corners gives an upright rectangle
        // whatever order the corners come in.
        Vector2[] c = w.RootCorners;
        return (new Vector2(c.Min(p => p.X), c.Min(p => p.Y)), new Vector2(c.Max(p => p.X), c.Max(p => p.Y)));
    }

    [Fact]
    public void The_scopes_glass_lies_inside_the_part_of_the_screen_the_scope_draws()
    {
        // The picture is the viewport (0, 0.25, 1, 1) of a 720-tall HUD: 540 tall, from −180 to 360.
        float top = 360f, bottom = -180f;
        // With these numbers the centre has to be (360 − 180) / 2 = 90, not 0, because the picture
        // leaves the bottom quarter of the screen to the controls.
        Assert.Equal((top + bottom) / 2f, ScopeGlass.Centre.Y);
        Assert.InRange(ScopeGlass.Centre.Y + ScopeGlass.PeriscopeRadius, bottom, top);
        Assert.InRange(ScopeGlass.Centre.Y - ScopeGlass.PeriscopeRadius, bottom, top);
        Assert.InRange(ScopeGlass.Centre.Y + ScopeGlass.BinocularRadius, bottom, top);
        Assert.InRange(ScopeGlass.Centre.Y - ScopeGlass.BinocularRadius, bottom, top);
        // Both binocular glasses fit a 4:3 window too (960 wide).
        Assert.True(ScopeGlass.BinocularOffset + ScopeGlass.BinocularRadius <= 480f);
        // The last argument is an inset from the glass's rim; with 0 the bare radius counts, so
        // the centre of one binocular glass must pass.
        Assert.True(ScopeGlass.Contains(true, ScopeGlass.Centre + new Vector2(ScopeGlass.BinocularOffset, 0f), 0f));
        // The middle of the binoculars' view, where a target is looked for, is on the glass.
        Assert.True(ScopeGlass.Contains(true, ScopeGlass.Centre, GameManager.ScopeReticleInset));
        // One unit beyond the periscope's radius, with no inset, is already off the glass.
        Assert.False(ScopeGlass.Contains(false, ScopeGlass.Centre + new Vector2(ScopeGlass.PeriscopeRadius + 1f, 0f), 0f));

        // The masks are painted at the shape they are drawn at, so their glass stays round.
        Driftmark.Game.Environment.GameSprites.RegisterAll();
        // A mask painted at one ratio and drawn at another would stretch its round hole into an
        // ellipse, so width over height must agree within 0.02.
        foreach ((string name, Vector2 size) in new[] { ("Scope_PeriscopeMask", ScopeGlass.PeriscopeMaskSize), ("Scope_BinocularsMask", ScopeGlass.BinocularsMaskSize) })
        {
            var spec = Driftmark.Game.Environment.GameSprites.Table.All[name];
            Assert.Equal(size.X / size.Y, (float)spec.Width / spec.Height, 0.02f);
        }

        Play(LevelType.ConquerStrategicLocation);
        // The lens holders are measured with the scope open and one step run, so that their masks
        // have been laid out.
        Gm.ScopeButtonClicked();
        Host.Step();
        // Each lens's mask is centred on the picture, and its clear glass is the radius given.
        foreach (SceneObject lens in new[] { Gm.periscopeHolder!, Gm.binocularsHolder! })
        {
            UiSprite mask = lens.Transform.Find("Mask")!.SceneObject.GetComponent<UiSprite>()!;
            var (min, max) = Box(mask);
            Assert.Equal(ScopeGlass.Centre.Y, (min.Y + max.Y) / 2f, 0.5f);
            // Half the mask's drawn height times the share the painter leaves clear gives the
            // radius of the visible hole, which must match the radius the glass test uses to
            // within a unit. If the two drifted apart, markers would show on the black or vanish
            // on the glass.
            float clear = (max.Y - min.Y) / 2f * Driftmark.Game.Environment.SpritePainters.LensClearShare;
            float radius = lens == Gm.periscopeHolder ? ScopeGlass.PeriscopeRadius : ScopeGlass.BinocularRadius;
            Assert.Equal(radius, clear, 1f);
        }
    }

    [Fact]
    public void In_the_scope_a_vessel_off_the_glass_has_no_marker_and_one_on_it_has()
    {
        Play(LevelType.ConquerStrategicLocation);
        foreach (NavalVesselControl e in Gpm.enemyVessels) e.skipOffensiveAction = true;
        Gm.ScopeButtonClicked();
        Host.Step(3);
        Camera camera = CameraControl.control!.thisCamera!;
        NavalVesselControl onGlass = Gpm.enemyVessels[0], offGlass = Gpm.enemyVessels[1];
        // Both in the picture, one at its middle and one near its right edge, beside the lens.
        Vector3 At(float x) => camera.ViewportToWorldPoint(new Vector3(x, 0.5f, 500f)) with { Y = 0f };
        // At takes a point 500 units out from the camera and drops it to Y = 0, so the vessel sits
        // at sea level; flattening can shift where it appears in the picture.
        MoveTo(onGlass, At(0.5f));
        MoveTo(offGlass, At(0.93f));
        Host.Step(3);
        // Guards the test itself: the second vessel must still be inside the picture after
        // flattening, or its missing marker would prove nothing about the lens.
        Assert.InRange(camera.WorldToViewportPoint(offGlass.thisTransform.Position).X, 0.85f, 1f);
        var on = (NavalVesselReticle)onGlass.navalVesselReticle!;
        var off = (NavalVesselReticle)offGlass.navalVesselReticle!;
        Assert.Equal(ReticleIndicatorType.JustHealth, on.currentIndicatorType);
        Assert.Equal(ReticleIndicatorType.Disabled, off.currentIndicatorType);
        // The marker sits over its vessel: the picture's middle is the glass's centre.
        Vector3 p = on.vesselReticleHolder!.LocalPosition;
        // Both points are in HUD units; 40 units of slack allow for the marker standing a little
        // off the exact middle.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), ScopeGlass.Centre) < 40f, $"the marker stands at {p}");
    }

    [Fact]
    public void Resized_to_four_by_three_the_hud_keeps_to_the_windows_edges()
    {
        Play(LevelType.ConquerStrategicLocation);
        // The window changes after the level has been laid out, so this exercises the running
        // HUD's response. At 4:3 a 720-tall HUD is 720 × 4 / 3 = 960 wide, hence the half width of
        // 480.
        Screen.SetReported(800, 600, 96f);
        Host.Step(3);
        float half = UiRoot.VirtualSize.X / 2f;
        Assert.Equal(480f, half, 0.5f);
        foreach (Transform side in new[] { Gm.leftSide1UI!, Gm.leftSide2UI!, Gm.rightSide1UI!, Gm.rightSide2UI! })
            foreach (UiWidget w in side.SceneObject.GetComponentsInChildren<UiWidget>())
            {
                // Hidden widgets may lie anywhere, and the sliding notice is left out because its
                // position depends on its own slide and not on the window's edge.
                if (!w.SceneObject.ActiveInHierarchy || !w.Enabled || w.Transform.IsChildOf(Gm.slidingNotificationTextHolder!)) continue;
                var (min, max) = Box(w);
                Assert.True(min.X >= -half - 0.5f && max.X <= half + 0.5f, $"'{w.SceneObject.Name}' spans {min.X:F0}..{max.X:F0} of ±{half:F0}");
            }
        // The side anchors must move to ±480 themselves; left at the ±640 of a 16:9 window they
        // would carry their buttons out of sight.
        Assert.Equal(half, Gm.rightSide1UI!.LocalPosition.X, 0.5f);
        Assert.Equal(-half, Gm.leftSide1UI!.LocalPosition.X, 0.5f);
    }

    [Fact]
    public void Markers_are_drawn_under_the_controls_and_no_bar_covers_the_horizon()
    {
        Play(LevelType.ConquerStrategicLocation);
        int controls = Gm.hud1Panel!.Depth;
        foreach (Transform marker in new[] { Gm.vesselReticlesHolder!, Gm.torpedoReticlesHolderGO!.Transform, Gm.hudTargetIndicatorHolder! })
        {
            // A marker's drawing order comes from the nearest panel at or above it, so that
            // panel's depth is the one compared with the controls'; equal depths fail too.
            UiPanel? panel = marker.SceneObject.GetComponentInParent<UiPanel>();
            Assert.NotNull(panel);
            Assert.True(panel!.Depth < controls, $"'{marker.SceneObject.Name}' draws over the controls");
        }
        // Along the top, only the buttons themselves stand over the view: nothing wider than a button.
        foreach (UiWidget w in Gm.topUI!.SceneObject.GetComponentsInChildren<UiWidget>())
        {
            var (min, max) = Box(w);
            Assert.True(max.X - min.X <= 120f, $"'{w.SceneObject.Name}' is {max.X - min.X:F0} wide across the top");
        }
    }

    [Fact]
    public void The_scope_buttons_light_stands_clear_of_its_caption_and_the_ballast_gauge_is_named()
    {
        Play(LevelType.ConquerStrategicLocation);
        UiButton scope = (UiButton)Gm.periscopeButton!;
        UiLabel caption = scope.SceneObject.GetComponentsInChildren<UiLabel>().Single();
        var (lightMin, lightMax) = Box(Gm.periscopeEnabledIcon!);
        // The label's box can be wider than its words, so the text's left edge is worked out from
        // the box's middle less half the laid-out width, which holds for centred text.
        float textLeft = caption.RootCorners.Average(c => c.X) - caption.Layout.Width / 2f;
        Assert.True(lightMax.X <= textLeft, $"the ring ends at {lightMax.X:F0}, the caption starts at {textLeft:F0}");
        Assert.True(lightMin.X >= Box(scope.GetComponent<UiSprite>()!).Min.X, "the ring sticks out of the button");

        // Looks among the labels beside the water level under their common parent; with none there
        // the result is null and the next assertion reports it.
        UiLabel? gaugeName = Gm.depthSliderWaterLevel!.Transform.Parent!.SceneObject.GetComponentsInChildren<UiLabel>().FirstOrDefault();
        Assert.NotNull(gaugeName);
        Assert.Equal(BattleTerms.Text("Battle_BallastGauge"), gaugeName!.Text);
    }

    /// <summary>
    /// The three sizes give the shapes 4:3, 16:9 and 20:9, so the button is compared in a narrow, a
    /// usual and a very wide HUD.
    /// </summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void The_other_games_button_never_outgrows_continue(int width, int height)
    {
        // Reported before Play, so the level builds its screens at this size from the start.
        Screen.SetReported(width, height, 96f);
        Play(LevelType.ConquerStrategicLocation, untilHudIn: false);
        UiSprite other = Gm.newGameButton!.GetComponent<UiSprite>()!;
        UiSprite next = Gm.gameWonScreenPanel!.Transform.Find("Continue")!.SceneObject.GetComponent<UiSprite>()!;
        var (oMin, oMax) = Box(other);
        var (cMin, cMax) = Box(next);
        Assert.True(oMax.X - oMin.X <= cMax.X - cMin.X && oMax.Y - oMin.Y <= cMax.Y - cMin.Y,
            $"the other game's button is {oMax.X - oMin.X:F0}×{oMax.Y - oMin.Y:F0}, Continue {cMax.X - cMin.X:F0}×{cMax.Y - cMin.Y:F0}");
    }

    [Fact]
    public void A_short_line_of_a_conversation_gets_a_bubble_no_higher_than_its_portrait_needs()
    {
        Play(LevelType.ConquerStrategicLocation);
        // A check point on a bare scene object is enough to carry a message; its text is short so
        // that the portrait, not the words, decides the bubble's height.
        var line = new SceneObject("Line").AddComponent<CheckPoint>();
        line.messageType = CheckPointMessageType.ConversationMessage;
        line.checkPointStartMessage = "Aye.";
        Gm.ShowNotification(line);
        Host.Step(2);
        ConversationHolder bubble = Assert.Single(Gm.conversationBubbles);
        float portrait = bubble.conversationImage!.Height;
        // The board must be exactly one portrait plus a margin above and below, within a unit.
        Assert.Equal(portrait + 2f * ConversationHolder.PortraitMargin, bubble.conversationBoard!.Height, 1f);
        // The line stands at the board's middle.
        var (tMin, tMax) = Box(bubble.conversationText!);
        var (bMin, bMax) = Box(bubble.conversationBoard);
        // The label's box may be taller than its one line, so the middle of the words is measured
        // down from the box's top by half the laid-out text height.
        float textMiddle = tMax.Y - bubble.conversationText!.Layout.Height / 2f;
        Assert.Equal((bMin.Y + bMax.Y) / 2f, textMiddle, 2f);
    }

    [Fact]
    public void The_maps_picture_is_painted_once_for_the_level_and_kept_for_every_opening()
    {
        Play(LevelType.ConquerStrategicLocation);
        string path = Driftmark.Game.Environment.TerrainManager.manager!.terrainMapLocation;
        // The second request is made before the first is known to be done, so sharing must hold
        // even while the picture may still be loading; both must end with the very same object.
        ResourceRequest first = Resources.LoadAsync(path), second = Resources.LoadAsync(path);
        Assert.True(Host.RunUntilReal(() => first.IsDone && second.IsDone));
        Assert.NotNull(first.Asset);
        Assert.Same(first.Asset, second.Asset);
    }

    [Fact]
    public void Past_the_terrains_edge_the_maps_window_shows_open_sea_with_the_grid_and_nothing_of_the_battle()
    {
        Play(LevelType.ConquerStrategicLocation);
        var map = (MapManager)Gm.mapManager!;
        UiSprite backdrop = Gm.mapScreenGO!.Transform.Find("Backdrop")!.SceneObject.GetComponent<UiSprite>()!;
        // An alpha of 1 makes the backdrop opaque, which is what keeps the battle from showing
        // through beyond the picture.
        Assert.Equal(1f, backdrop.Color.A);
        Gm.MapButtonClicked();
        Host.Step(2);
        // Over the sea beyond the picture the grid goes on at the picture's spacing, in step with the picture.
        float size = Driftmark.Game.Environment.TerrainManager.manager!.terrainSize;
        float spacing = map.PictureSettings!.gridSpacing;
        // One spacing past the terrain's right edge is where the next line belongs if the grid
        // carries on in step, since the edge itself carries a line.
        Vector3 beyond = map.WorldPositionToMapLocalPosition(new Vector3(size / 2f + spacing, 0f, 0f));
        Transform grid = map.mapBGHolder!.Find("Grid")!;
        // Lines taller than wide are the vertical ones; their X is converted to the map holder's
        // space because the expected point is given in it.
        float nearest = grid.SceneObject.GetComponentsInChildren<UiSprite>()
            .Where(l => l.Height > l.Width)
            .Min(l => MathF.Abs(map.mapHolder.InverseTransformPoint(l.Transform.Position).X - beyond.X));
        Assert.True(nearest < 1f, $"no grid line where the picture's next one would be ({nearest:F1} off)");
        // The picture's four edges each carry a line, drawn over the picture's own edge.
        float edge = map.WorldPositionToMapLocalPosition(new Vector3(size / 2f, 0f, 0f)).X;
        List<UiSprite> lines = grid.SceneObject.GetComponentsInChildren<UiSprite>();
        // A vertical line is judged by X and a horizontal one by Y. Comparing absolute values
        // catches both opposite edges with one number, which relies on a square picture centred on
        // the holder; two lines each way make four.
        int onEdges = lines.Count(l =>
        {
            Vector3 at = map.mapHolder.InverseTransformPoint(l.Transform.Position);
            float offset = l.Height > l.Width ? at.X : at.Y;
            return MathF.Abs(MathF.Abs(offset) - MathF.Abs(edge)) < 1f && l.Depth > map.mapSprite!.Depth;
        });
        Assert.Equal(4, onEdges);
    }
}
