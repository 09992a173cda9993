/*
 * The tests play the map with a simulated mouse, back key and frame clock, then read the camera
 * holder's position, the zoom and which screens are shown. Most start from a saved state given to
 * Menu and open the map before they touch it, since input counts only once the opening zoom is
 * over. The pan holder's local position is the shared measure: drags, flings, the creep back and
 * the idle drift all move it. The last tests check the conversions between map and interface and
 * the labels.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Environment;
using Driftmark.Game.Menu;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu.Campaign;

/// <summary>The map's camera and pointer: what a tap is, drags and their bounds, the back key, the zoom out and the conversions.</summary>
public class MapCameraTests : CampaignMapTest
{
    /// <summary>
    /// A player just past the tutorial who owns location 1, with the map already open. The payout
    /// time is set to now, so that no newspaper falls due at the start.
    /// </summary>
    private MainMenuControl After17()
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = 17;
            p.playerStratLocs.Add(new StratLocData { stratLocId = 1, lastTribunetime = Now });
        });
        OpenMap(m);
        return m;
    }

    [Theory]
    [InlineData(0.5f, 128f, 0f, true)] // exactly the longest press, exactly a tenth of 1280 pixels
    [InlineData(0.51f, 0f, 0f, false)]
    [InlineData(0.2f, 129f, 0f, false)]
    [InlineData(0.2f, 90f, 90f, true)] // 127.3 pixels on the diagonal
    [InlineData(0.2f, 91f, 91f, false)]
    public void A_tap_is_short_and_moves_at_most_a_tenth_of_the_width(float held, float dx, float dy, bool tap)
    {
        MainMenuControl m = Menu(p => p.playerProgress = 17);
        // Both limits are inclusive. 2 and 2.5 are exact as floats, so the first case really tests
        // a press of 0.5 seconds and not one a rounding error away.
        Assert.Equal(tap, m.IsTap(2f, 2f + held, new Vector3(300f, 300f, 0f), new Vector3(300f + dx, 300f + dy, 0f)));
    }

    /// <summary>
    /// Two bounds work together: the hard one at 14 stops a drag, the soft one at 10 is where a
    /// released map returns to.
    /// </summary>
    [Fact]
    public void A_drag_never_takes_the_map_past_14_and_let_go_past_10_it_creeps_back()
    {
        MainMenuControl m = After17();
        PanTo(m, Vector2.Zero);
        var from = new Vector2(640f, 360f);
        Press(from);
        // Far to the left: the map's pan goes right, as far as the hard limit.
        for (int i = 1; i <= 10; i++)
        {
            // Each step moves the mouse another 300 pixels left, 3000 in all, far more than the
            // map can follow, so the limit is met well before the end.
            Host.Keys.MoveMouse(from.X - 300f * i, from.Y);
            Host.Step();
            Assert.InRange(m.mapCameraPanningHolder!.LocalPosition.X, -14f, 14f);
        }
        Assert.Equal(MainMenuControl.HardPanLimit, m.mapCameraPanningHolder!.LocalPosition.X, 3);
        // Held still a moment, then let go beyond the soft bound: a tenth of the way back each frame.
        Host.Step(5);
        Release(new Vector2(from.X - 3000f, from.Y));
        float last = m.mapCameraPanningHolder.LocalPosition.X;
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            float x = m.mapCameraPanningHolder.LocalPosition.X;
            Assert.True(x < last && x > MainMenuControl.SoftPanLimit, $"frame {i}: {x} after {last}");
            // Each frame keeps nine tenths of the distance beyond the soft bound. From 14 the map
            // goes to 10 + 4 * 0.9 = 13.6, then to 13.24, nearing 10 without passing it.
            Assert.Equal(MainMenuControl.SoftPanLimit + (last - MainMenuControl.SoftPanLimit) * 0.9f, x, 2);
            last = x;
        }
    }

    [Fact]
    public void Below_the_bottom_bound_a_flings_speed_is_not_applied_until_the_map_is_back()
    {
        MainMenuControl m = After17();
        PanTo(m, new Vector2(0f, -12f));
        m.panVelocityX = 30f;
        m.panVelocityY = 0f;
        float x = m.mapCameraPanningHolder!.LocalPosition.X;
        Host.Step(3);
        // Exact equality is meant here: while the map is out of bounds below, the sideways speed
        // must not move it at all, only wait.
        Assert.Equal(x, m.mapCameraPanningHolder.LocalPosition.X);
        Assert.True(m.mapCameraPanningHolder.LocalPosition.Y > -12f);
        Assert.Equal(30f, m.panVelocityX);
        // Above it, the same speed carries the map and fades.
        PanTo(m, new Vector2(0f, 5f));
        m.panVelocityX = 30f;
        Host.Step();
        // One frame is a sixtieth of a second, so a speed of 30 moves the map by 0.5. The speed
        // then loses a fifth, from 30 to 24.
        Assert.Equal(30f / 60f, m.mapCameraPanningHolder.LocalPosition.X, 3);
        Assert.Equal(24f, m.panVelocityX, 3);
    }

    [Fact]
    public void A_press_on_a_button_that_becomes_a_drag_only_drags_the_map()
    {
        MainMenuControl m = After17();
        ButtonScript b = m.allMissionButton[0];
        Host.StepSeconds(1.5f);
        PanTo(m, new Vector2(b.originalPos.X, b.originalPos.Y));
        Vector2 at = Pixel(m, b.Transform.Position);
        Press(at);
        for (int i = 1; i <= 5; i++)
        {
            // Five moves of 60 pixels make 300, well over the 128 that a tap may travel, although
            // the press began on a button.
            Host.Keys.MoveMouse(at.X + 60f * i, at.Y);
            Host.Step();
        }
        Release(at + new Vector2(300f, 0f));
        Assert.False(m.PopupOpen);
        Assert.Equal(LevelType.None, m.playerData!.currentlyPlayingLevel.levelType);
        Assert.NotEqual(b.originalPos.X, m.mapCameraPanningHolder!.LocalPosition.X, 1);
    }

    /// <summary>
    /// The back key undoes one layer at a time. The first press closes only the briefing and must
    /// leave zoom and clouds as they are; the second leaves the map and stops the clouds.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_briefing_leaving_the_zoom_and_the_clouds_then_leaves_the_map()
    {
        MainMenuControl m = After17();
        m.playerData!.currentlyPlayingLevel = new GameLevelData { stratLocId = 1, levelType = LevelType.ConvoyAmbush, variant = 1 };
        m.OpenMissionBriefingOrLoad();
        Assert.True(Shown(m.PopUpMissonBriefing) && m.PopupOpen && Shown(m.blackBG));

        PressBack();
        Assert.False(Shown(m.PopUpMissonBriefing) || m.PopupOpen || Shown(m.blackBG));
        Assert.True(Shown(m.mapGO));
        Assert.Equal(1f, m.mapZoomInProgress);
        Assert.Equal(m.zoomValueMap, m.mapCamera!.OrthographicSize, 3);
        Assert.True(CloudLayer.cloudMovementFlag);

        Assert.False(m.BlurOptimizedOrthoScript!.Enabled);
        PressBack();
        Assert.False(Shown(m.mapGO));
        Assert.True(Shown(m.mainMenuScreen));
        // Behind the title the blur is back on, as on the main mobile platform, and the title's backdrop goes.
        Assert.True(m.BlurOptimizedOrthoScript.Enabled);
        Assert.False(Shown(m.mainMenuButtonBG));
        Assert.False(CloudLayer.cloudMovementFlag);
        // The size the map had on leaving is kept, before the zoom out that follows changes the
        // camera.
        Assert.Equal(m.zoomValueMap, m.savedMapOrthoSize, 3);
        // Behind the title the map zooms out to where it lies, blurred again.
        Assert.True(Host.RunUntil(() => m.mapCamera.OrthographicSize >= m.unzoomValueMap - 0.001f, 200));
        Assert.Equal(2f, m.BlurOptimizedOrthoScript!.BlurSize, 2);
        Vector2 home = m.GetLastAvailableStratLoc()!.stratLocLocationOnMap;
        Vector3 pan = m.mapCameraPanningHolder!.LocalPosition;
        Assert.True(Vector2.Distance(home, new Vector2(pan.X, pan.Y)) < 0.2f);
    }

    /// <summary>
    /// Steps 9 and 10 are the two sides of the limit. Each case checks both outcomes, so a mission
    /// that shows its briefing must not load as well.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void A_mission_opens_its_briefing_from_story_step_10_and_starts_at_once_before(int progress, bool briefing)
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = progress;
            p.currentlyPlayingLevel = new GameLevelData { levelType = LevelType.StoryMission, variant = progress };
        });
        m.PlayButton();
        m.OpenMissionBriefingOrLoad();
        Assert.Equal(briefing, Shown(m.PopUpMissonBriefing));
        // Before it the story's mission goes straight to the loading scene.
        Host.Step();
        Assert.Equal(!briefing, SceneManager.ActiveScene?.Name == StartupScenes.LoadingScene);
    }

    [Fact]
    public void Taps_wait_for_the_opening_zoom()
    {
        MainMenuControl m = Menu(p =>
        {
            p.playerProgress = 17;
            p.playerStratLocs.Add(new StratLocData { stratLocId = 1, lastTribunetime = Now });
            p.lastMissionTribune = new TribuneDataLastMission { posOnMapx = -3f, posOnMapy = -3f, tribuneAmout = 100, tribuneType = TribuneType.Dollar };
        });
        m.PlayButton();
        // After ten frames the zoom is still running. The last assertion of the test confirms it,
        // so the tap was refused for that reason and not because it missed.
        Host.Step(10);
        DollarTribuneScript paper = m.listOfDollerTribuneIcon.First(t => t.Shown);
        Tap(m, paper.Transform.Position);
        Assert.False(m.tribuneAnimationPlaying);
        Assert.True(m.mapZoomInProgress < 1f);
    }

    [Fact]
    public void Behind_the_title_an_unzoomed_map_drifts_at_once_along_the_edges_of_its_rectangle()
    {
        MainMenuControl m = Menu(p => p.playerProgress = 3);
        Assert.False(m.UpdateMapBlurAndZoom());
        // The first frame found the holder on its start, which was the drift's first target, and drew the next on an edge.
        Vector3 target = m.randomMainCampos;
        // The drift's targets lie on the right edge, where X is 2, or on the top edge, where Y is
        // 5. The loop below draws 200 points to check the same rule.
        Assert.True(target.X == 2f || target.Y == 5f, target.ToString());
        for (int i = 0; i < 200; i++)
        {
            Vector3 p = m.RandomPointOnRectEdge(2f, 5f, 0f);
            Assert.True((p.X == 2f && MathF.Abs(p.Y) <= 5f) || (p.Y == 5f && MathF.Abs(p.X) <= 2f), p.ToString());
        }
        Vector3 before = m.mapCameraPanningHolder!.LocalPosition;
        Host.Step(60);
        float moved = Vector3.Distance(before, m.mapCameraPanningHolder.LocalPosition);
        // Sixty frames are one second, so the map can have moved by at most its idle speed. The
        // lower bound shows that it does not stand still first.
        Assert.InRange(moved, 0.01f, MainMenuControl.IdlePanSpeed + 0.01f);
    }

    [Fact]
    public void A_point_is_kept_inside_the_view_3_nearer_and_the_views_middle_and_corner_are_the_interfaces()
    {
        MainMenuControl m = After17();
        PanTo(m, new Vector2(2f, 1f));
        // The view is 5 units high on either side of its middle, and a 1280 by 720 window makes
        // that about 8.89 units wide on either side. Around (2, 1) the far point is therefore
        // pulled back to about (10.89, -4), while a point inside keeps its X and Y.
        float halfWidth = 5f * 1280f / 720f;
        Assert.Equal(new Vector3(2f + halfWidth, 1f - 5f, -3f), m.ClampToMapView(new Vector3(40f, -20f, 0f)));
        Assert.Equal(new Vector3(3f, 2f, -3f), m.ClampToMapView(new Vector3(3f, 2f, 0f)));
        Vector3 middle = m.WorldToWidgexScreenPoint(new Vector3(2f, 1f, 0f));
        Assert.Equal(0f, middle.X, 2);
        Assert.Equal(0f, middle.Y, 2);
        Vector3 corner = m.WorldToWidgexScreenPoint(new Vector3(2f + halfWidth, 1f + 5f, 0f));
        // Interface coordinates start in the middle of the screen, so the corner is half the
        // window: 640 and 360.
        Assert.Equal(640f, corner.X, 1);
        Assert.Equal(360f, corner.Y, 1);
    }

    [Theory]
    [InlineData(7, false, false)]
    [InlineData(8, true, false)]
    [InlineData(16, true, false)]
    [InlineData(17, true, true)]
    public void The_oil_and_dollar_labels_show_from_step_8_and_take_taps_after_the_tutorial(int progress, bool shown, bool tappable)
    {
        MainMenuControl m = Menu(p => p.playerProgress = progress);
        Assert.Equal(shown, Shown(m.oilAndDollarContainer));
        // The colliders are looked at only where the labels show, so step 7 says nothing about
        // them.
        if (shown) Assert.Equal(tappable, m.oilLabelCollider!.Enabled && m.dollarLabelCollider!.Enabled);
    }
}
