using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.View;

/// <summary>The camera drag with the mouse as finger 0, the locks of the tutorials, and double-tap firing.</summary>
public class CameraTouchTests : ViewTest
{
    private static readonly Vector2 Centre = new(640f, 360f);

    private float RootYaw => CameraControl.TreatEulerAngle(cam.cameraTransform.EulerAngles.Y);

    [Fact]
    public void A_mouse_drag_turns_and_tilts_the_view_and_lifting_the_button_keeps_the_new_view()
    {
        NavalVesselControl ship = PlayerVessel(VesselType.Ship);
        Frames(2);
        float baseHeight = ship.vesselLength * 0.4615f; // where the chase camera rests over this ship
        // A quarter of the width to the right and a tenth of the height up, over ten frames.
        MouseAt(Centre.X, Centre.Y);
        Mouse.MouseDown();
        Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            MouseAt(Centre.X + 32f * i, Centre.Y - 7.2f * i);
            Frames(1);
        }
        Assert.True(cam.IsCameraTouchActive());
        Assert.Equal(0.25f, cam.touchSwipeX, 1e-4f);
        Assert.Equal(0.1f, cam.touchSwipeY, 1e-4f);
        Assert.Equal(90f, cam.yawSwipeAngle, 0.01f);
        Assert.Equal(-12f, cam.pitchSwipeAngle, 0.01f);
        Assert.Equal(-12f, cam.GetCurrentHeightOffSet(), 0.01f);
        Frames(200);
        Assert.Equal(90f, RootYaw, 0.2f);

        Mouse.MouseUp();
        Frames(1);
        Assert.False(cam.IsCameraTouchActive());
        Assert.Equal((0f, 0f), (cam.touchSwipeX, cam.touchSwipeY));
        Assert.Equal(90f, cam.yawAngle, 0.01f);
        Assert.Equal(-12f, cam.pitchAngle, 0.01f);
        Frames(300);
        // The view stays turned a quarter round, twelve units lower, still looking at the ship.
        Assert.Equal(90f, RootYaw, 0.2f);
        Assert.Equal(baseHeight - 12f, cam.cameraTransform.Position.Y, 0.1f);
        Assert.Equal(-ship.vesselLength, cam.cameraTransform.Position.X, 0.3f);
        Assert.True(cam.CheckIfCamMovedHorizontally());
        Assert.True(cam.CheckIfCamMovedVertically());
    }

    [Fact]
    public void A_drag_is_clamped_to_the_screen_and_ends_on_the_hud_and_a_press_on_the_hud_starts_none()
    {
        PlayerVessel(VesselType.Ship);
        UiRoot root = UiRoot.Create();
        UiSprite button = Ui.Sprite(root.Transform, "Button", StandardSprites.White, 100, 100, new Vector2(500f, -300f));
        button.AddComponent<UiCollider>();
        Frames(2);

        MouseAt(0f, 360f);
        Mouse.MouseDown();
        Frames(1);
        MouseAt(1280f, 360f);
        Frames(1);
        Assert.Equal(1f, cam.touchSwipeX); // exactly the full width
        Assert.Equal(360f, cam.yawSwipeAngle, 0.01f);
        // Onto the HUD button (at 1140, 660 on the window): the drag ends there and is folded in.
        MouseAt(1140f, 660f);
        Frames(1);
        Assert.False(cam.IsCameraTouchActive());
        Mouse.MouseUp();
        Frames(1);
        Assert.Equal(0f, CameraControl.TreatEulerAngle(cam.yawAngle), 0.01f);

        MouseAt(1140f, 660f);
        Mouse.MouseDown();
        Frames(1);
        MouseAt(600f, 300f);
        Frames(3);
        Assert.False(cam.IsCameraTouchActive());
        Mouse.MouseUp();
        Frames(1);

        // A HUD area the battle screen lets drags pass over does not end one.
        screen.ignorable.Add(button.GetComponent<UiCollider>()!);
        MouseAt(900f, 660f);
        Mouse.MouseDown();
        Frames(1);
        MouseAt(1140f, 660f);
        Frames(1);
        Assert.True(cam.IsCameraTouchActive());
        Mouse.MouseUp();
        Frames(1);
    }

    [Fact]
    public void Locks_and_the_one_way_restriction_hold_the_drag_and_both_locks_do_not_count_it_twice()
    {
        PlayerVessel(VesselType.Ship);
        Frames(2);
        cam.UpdateCamMovRestriction(false, true);
        MouseAt(Centre.X, Centre.Y);
        Mouse.MouseDown();
        Frames(1);
        MouseAt(Centre.X + 128f, Centre.Y - 72f);
        Frames(1);
        Assert.Equal((0.1f, 0f), (cam.touchSwipeX, cam.touchSwipeY));
        cam.UpdateCamMovRestriction(true, false);
        MouseAt(Centre.X + 256f, Centre.Y - 144f);
        Frames(1);
        Assert.Equal((0f, 0.2f), (cam.touchSwipeX, cam.touchSwipeY));

        // Only downward movement counts: going up again leaves the tilt where it was.
        cam.UpdateCamMovRestriction(false, false);
        cam.UpdateCamVerticalDirectionRestriction(-1);
        MouseAt(Centre.X + 256f, Centre.Y - 216f);
        Frames(1);
        Assert.Equal(0.2f, cam.touchSwipeY, 1e-4f);
        MouseAt(Centre.X + 256f, Centre.Y - 72f);
        Frames(1);
        Assert.Equal(0.1f, cam.touchSwipeY, 1e-4f);
        cam.UpdateCamVerticalDirectionRestriction(0);

        // Both locks end the drag once: its quarter turn is counted, and nothing is added again afterwards.
        Assert.Equal(0.2f, cam.touchSwipeX, 1e-4f);
        cam.UpdateCamMovRestriction(true, true);
        Frames(1);
        Assert.Equal((0f, 0f), (cam.touchSwipeX, cam.touchSwipeY));
        Frames(200);
        Assert.Equal(72f, cam.yawAngle + cam.yawSwipeAngle, 0.01f);
        Assert.Equal(72f, RootYaw, 0.3f);
        Mouse.MouseUp();
        Frames(1);
    }

    [Fact]
    public void Input_is_ignored_at_time_scale_zero_and_while_the_map_is_open()
    {
        PlayerVessel(VesselType.Ship);
        Frames(2);
        Time.TimeScale = 0f;
        MouseAt(Centre.X, Centre.Y);
        Mouse.MouseDown();
        Frames(1);
        MouseAt(Centre.X + 200f, Centre.Y);
        Frames(2);
        Assert.False(cam.IsCameraTouchActive());
        Mouse.MouseUp();
        Frames(1);
        Time.TimeScale = 1f;
        screen.mapScreen.SetActive(true);
        Mouse.MouseDown();
        Frames(1);
        MouseAt(Centre.X + 400f, Centre.Y);
        Frames(2);
        Assert.False(cam.IsCameraTouchActive());
        Assert.Equal(0f, cam.touchSwipeX);
        Mouse.MouseUp();
        Frames(1);
    }

    /// <summary>Two clicks: the first held for some frames, a pause, the second the same at an offset (fractions of the screen height).</summary>
    private void TwoClicks(int heldFrames, int gapFrames, float travel = 0f, float apart = 0f)
    {
        var a = new Vector2(400f, 300f);
        Press(a, heldFrames, a + new Vector2(0f, travel * 720f));
        Frames(gapFrames);
        var b = a + new Vector2(apart * 720f, 0f);
        Press(b, heldFrames, b + new Vector2(0f, travel * 720f));
        Frames(1);
    }

    [Theory]
    // held frames, frames between, travel while held and distance apart (screen heights), fires
    [InlineData(3, 6, 0f, 0f, true)]
    [InlineData(28, 6, 0f, 0f, true)]       // held under half a second: taps
    [InlineData(31, 6, 0f, 0f, false)]      // held longer: no taps
    [InlineData(3, 6, 0.12f, 0f, true)]     // moved under an eighth of the height
    [InlineData(3, 6, 0.13f, 0f, false)]
    [InlineData(3, 48, 0f, 0f, true)]       // second tap 0.9 s after the first ends
    [InlineData(3, 58, 0f, 0f, false)]      // more than a second apart
    [InlineData(3, 6, 0f, 0.2f, true)]
    [InlineData(3, 6, 0f, 0.26f, false)]    // more than a quarter of the height apart
    public void A_double_tap_needs_two_short_still_taps_close_in_time_and_place(int held, int gap, float travel, float apart, bool fires)
    {
        PlayerVessel(VesselType.Submarine);
        Frames(2);
        TwoClicks(held, gap, travel, apart);
        Assert.Equal(fires ? 1 : 0, screen.calls.Count(c => c == "Torpedo"));
        if (fires) Assert.Empty(cam.tapRecords);
    }

    [Fact]
    public void A_single_tap_never_fires_and_quick_clicks_inside_one_frame_still_make_a_double_tap()
    {
        PlayerVessel(VesselType.Submarine);
        Frames(2);
        Press(new Vector2(300f, 300f), 2);
        Frames(80);
        Assert.Empty(screen.calls);
        // A touchpad's taps: each press and release between two frames.
        MouseAt(500f, 300f);
        Mouse.Click();
        Frames(6);
        Mouse.Click();
        Frames(6);
        Assert.Equal(new[] { "Torpedo" }, screen.calls);
    }

    [Fact]
    public void A_double_tap_on_a_hud_button_is_the_buttons_and_fires_nothing()
    {
        PlayerVessel(VesselType.Submarine);
        UiRoot root = UiRoot.Create();
        Ui.Sprite(root.Transform, "Button", StandardSprites.White, 100, 100, Vector2.Zero).AddComponent<UiCollider>();
        Frames(2);
        Press(Centre, 3);
        Frames(6);
        Press(Centre, 3);
        Frames(1);
        Assert.Empty(screen.calls);
        Assert.Empty(cam.touchBeganRecords);
    }

    [Fact]
    public void Tap_records_are_pruned_so_a_long_battle_keeps_only_what_can_still_match()
    {
        PlayerVessel(VesselType.Submarine);
        Frames(2);
        for (int i = 0; i < 200; i++)
        {
            Press(new Vector2(100f + 4f * i, 200f + (i % 2) * 300f), 2); // taps too far apart to pair
            Frames(40);
        }
        Assert.Empty(screen.calls);
        Assert.InRange(cam.touchBeganRecords.Count, 0, 2);
        Assert.InRange(cam.tapRecords.Count, 0, 2);
    }

    [Theory]
    // vessel, camera under water, map shown, scope overlay shown, destroyed, expected handler
    [InlineData(VesselType.Ship, false, false, false, false, "DeckGun")]
    [InlineData(VesselType.Ship, true, false, false, false, "DepthCharge")]
    [InlineData(VesselType.Submarine, false, false, false, false, "Torpedo")]
    [InlineData(VesselType.Submarine, true, false, false, false, "Torpedo")]
    [InlineData(VesselType.Ship, false, true, false, false, null)]
    [InlineData(VesselType.Ship, false, false, true, false, null)]
    [InlineData(VesselType.Submarine, false, false, false, true, null)]
    public void The_double_tap_fires_through_the_fire_buttons_handlers_by_the_cameras_side_of_the_water(VesselType type, bool cameraUnder,
        bool map, bool scope, bool destroyed, string? expected)
    {
        NavalVesselControl v = PlayerVessel(type);
        Frames(2);
        if (cameraUnder)
        {
            cam.ExternalHeightClamp(-15f, -15f);
            Frames(300);
            Assert.False(cam.isAboveWater);
        }
        screen.scopePanel.SetActive(scope);
        screen.mapScreen.SetActive(map);
        v.destroyed = destroyed;
        // Once by a double tap on open sea, once by the same handler as the fire key uses.
        TwoClicks(3, 6);
        cam.FireByDoubleTap();
        List<string> fired = screen.calls.Where(c => c is "DeckGun" or "DepthCharge" or "Torpedo").ToList();
        if (expected == null) Assert.Empty(fired);
        else Assert.Equal(new[] { expected, expected }, fired);
    }

    [Fact]
    public void The_move_check_latches_only_once_both_turn_and_tilt_pass_their_limits()
    {
        PlayerVessel(VesselType.Ship);
        Frames(2);
        cam.SetForCamMoveCheck();
        cam.yawAngle = 30f;
        Assert.False(cam.CheckForCamMove(5f, 20f));      // only the turn is past its limit
        cam.pitchAngle = 6f;
        Assert.True(cam.CheckForCamMove(5f, 20f));
        cam.yawAngle = 0f;
        cam.pitchAngle = 0f;
        Assert.True(cam.CheckForCamMove(5f, 20f));       // latched
        cam.SetForCamMoveCheck();
        Assert.False(cam.CheckForCamMove(5f, 20f));
        // The turn is compared folded: 350 degrees round is 10 the other way.
        cam.yawAngle = 350f;
        cam.pitchAngle = 10f;
        Assert.False(cam.CheckForCamMove(5f, 20f));
    }

    [Fact]
    public void Resting_a_finger_on_a_path_breaking_control_drops_the_drawn_course_and_a_passing_mouse_does_not()
    {
        NavalVesselControl v = PlayerVessel(VesselType.Ship);
        UiRoot root = UiRoot.Create();
        UiSprite slider = Ui.Sprite(root.Transform, "Slider", StandardSprites.White, 100, 100, Vector2.Zero);
        screen.pathBreaking.Add(slider.AddComponent<UiCollider>());
        Frames(2);
        v.userProvidedPathFlag = true;
        MouseAt(640f, 360f); // hovering over it
        Frames(3);
        Assert.True(v.userProvidedPathFlag);
        Mouse.MouseDown();
        Frames(1);
        Assert.False(v.userProvidedPathFlag);
        Mouse.MouseUp();
        Frames(1);
    }
}
