/*
 * Checks how mouse and key reports from a desktop device become touches, button edges and smoothed
 * axes. A test changes the scripted device between frames, and the next frame samples it, so what
 * Input shows is at least one frame behind a change. Presses and releases that fall inside one
 * frame are queued and shown one after the other on later frames. The constructor sets the screen
 * size and installs the device; both are needed before the first frame, as the height is used to
 * turn y around.
 */
using System.Numerics;
using Driftmark.Engine;

namespace Driftmark.Tests.Engine;

public class DesktopInputTests : EngineTest
{
    private readonly ScriptedInput _dev = new();

    public DesktopInputTests()
    {
        // The height matters to the touch tests: 20 pixels from the top becomes 720 - 20 = 700
        // from the bottom.
        Screen.SetReported(1280, 720, 96f);
        Input.Backend = _dev;
    }

    [Fact]
    public void The_mouse_is_finger_zero_through_press_move_hold_and_release_with_y_from_the_bottom()
    {
        Frames(1);
        Assert.Equal(0, Input.TouchCount);

        _dev.MoveMouse(100f, 20f); // 20 pixels below the top of a 720-pixel window
        _dev.MouseDown();
        Frames(1);
        Touch t = Assert.Single(Input.Touches);
        Assert.Equal((0, TouchPhase.Began), (t.FingerId, t.Phase));
        Assert.Equal(new Vector2(100f, 700f), t.Position);
        // The jump to the place of the press is not counted as movement of the finger.
        Assert.Equal(Vector2.Zero, t.DeltaPosition);

        _dev.MoveMouse(130f, 60f);
        Frames(1);
        t = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.Phase);
        Assert.Equal(new Vector2(130f, 660f), t.Position);
        // The mouse went down from 20 to 60, so y counted from the bottom fell from 700 to 660.
        Assert.Equal(new Vector2(30f, -40f), t.DeltaPosition);

        Frames(1);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);

        _dev.MouseUp();
        Frames(1);
        // The ended touch stays listed for this one frame, so that its last position can be read,
        // and is gone in the next.
        t = Assert.Single(Input.Touches);
        Assert.Equal(TouchPhase.Ended, t.Phase);
        Assert.Equal(new Vector2(130f, 660f), t.Position);
        Assert.True(Input.GetMouseButtonUp(0));

        Frames(1);
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(new Vector2(130f, 660f), Input.MousePosition);
    }

    [Fact]
    public void Quick_presses_count_taps_and_slow_ones_start_again()
    {
        // Holds for one frame and releases in the next; framesBetween includes the frame that
        // shows the release.
        void Click(int framesBetween)
        {
            _dev.MouseDown();
            Frames(1);
            _dev.MouseUp();
            Frames(framesBetween);
        }
        Click(2);
        _dev.MouseDown();
        Frames(1);
        // The second press comes two frames after the release began, close enough to count as the
        // same series.
        Assert.Equal(2, Input.GetTouch(0).TapCount);
        _dev.MouseUp();
        // A full second without a press ends the series, so the next press counts from 1.
        Frames(60);
        _dev.MouseDown();
        Frames(1);
        Assert.Equal(1, Input.GetTouch(0).TapCount);
        Assert.True(Input.IsTouchDevice);
    }

    [Fact]
    public void Keys_have_edges_and_escape_is_the_back_key()
    {
        _dev.Press(KeyCode.Escape);
        Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.BackPressed);
        Assert.True(Input.GetKey(KeyCode.Escape));
        // The edge lasts one frame, while GetKey goes on for as long as the key is held.
        Frames(1);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.False(Input.BackPressed);
        _dev.Release(KeyCode.Escape);
        Frames(1);
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void Axes_ramp_toward_their_keys_snap_through_zero_and_ignore_the_time_scale()
    {
        // With game time stopped, the axes can move only on unscaled time.
        Time.TimeScale = 0f;
        _dev.Press(KeyCode.RightArrow);
        Frames(10);
        // Ten frames bring it to 0.5, a step of 0.05 a frame. After 20 more it would be at 1.5 but
        // is held at 1.
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 2);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Frames(20);
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 3);

        _dev.Release(KeyCode.RightArrow);
        _dev.Press(KeyCode.A); // reversing starts from zero, not from full right
        Frames(1);
        // The value drops from 1 to 0 and takes one step of 0.05 the other way. Without the snap
        // it would still be at 0.95.
        Assert.Equal(-0.05f, Input.GetAxis("Horizontal"), 3);
        _dev.Release(KeyCode.A);
        _dev.Press(KeyCode.W);
        _dev.Press(KeyCode.S);
        Frames(5);
        // W and S are both held and cancel out.
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        Assert.Equal(0f, Input.GetAxis("Unknown axis"));
    }

    [Fact]
    public void A_click_inside_one_frame_shows_as_a_press_then_a_release_and_quick_clicks_each_count()
    {
        _dev.MoveMouse(200f, 100f);
        Frames(1);
        // Pressed and released again before the frame: the held state alone never shows it.
        _dev.Click();
        Frames(1);
        Assert.True(Input.GetMouseButtonDown(0));
        // Shown as held although the button is already up: the press gets a frame of its own and
        // the release waits for the next.
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(TouchPhase.Began, Assert.Single(Input.Touches).Phase);
        Frames(1);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Assert.Single(Input.Touches).Phase);
        Frames(1);
        Assert.Equal(0, Input.TouchCount);

        // Three clicks between two frames become three presses on the following frames.
        _dev.Click(times: 3);
        int downs = 0, ups = 0;
        // Three presses and three releases take six frames, one edge a frame; two more show that
        // nothing follows.
        for (int i = 0; i < 8; i++)
        {
            Frames(1);
            if (Input.GetMouseButtonDown(0)) downs++;
            if (Input.GetMouseButtonUp(0)) ups++;
        }
        Assert.Equal((3, 3), (downs, ups));
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void A_release_and_press_again_inside_one_frame_while_held_shows_both()
    {
        _dev.MouseDown();
        Frames(1);
        Assert.True(Input.GetMouseButtonDown(0));
        // Still held at the sample, but lifted and put down again in between.
        _dev.State.MouseReleases[0] = 1;
        // The counters are written directly while the held state stays down. With the button known
        // as held, the release has to be shown first and the press a frame later.
        _dev.State.MousePresses[0] = 1;
        Frames(1);
        Assert.True(Input.GetMouseButtonUp(0));
        Frames(1);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
    }

    [Fact]
    public void Key_taps_inside_one_frame_are_latched_and_a_flood_of_them_is_bounded()
    {
        _dev.Tap(KeyCode.Space);
        Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Frames(1);
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));

        // A device that reports thousands of taps at once keeps only a bounded queue, and ends released.
        _dev.Tap(KeyCode.B, 5000);
        int downs = 0;
        // Enough frames to empty the queue, so the count below is the final one.
        for (int i = 0; i < 200; i++)
        {
            Frames(1);
            if (Input.GetKeyDown(KeyCode.B)) downs++;
        }
        // A tap takes two places in the queue, a press and a release, so half the limit gives the
        // number of presses.
        Assert.Equal(Input.MaxPendingEdges / 2, downs);
        Assert.False(Input.GetKey(KeyCode.B));

        // A report that contradicts itself (a release of a key never pressed) still ends where the device is.
        _dev.State.KeyReleases[(int)KeyCode.C] = 1;
        _dev.Press(KeyCode.C);
        // A few frames let the queued edges run out; after that the key must agree with the
        // device, which holds it down.
        Frames(3);
        Assert.True(Input.GetKey(KeyCode.C));
    }

    /// <summary>
    /// One code lies below the range and one far above it. Both must read as false instead of
    /// throwing from an index out of bounds.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9999)]
    public void Out_of_range_keys_read_as_not_pressed(int code)
    {
        Frames(1);
        Assert.False(Input.GetKey((KeyCode)code));
        Assert.False(Input.GetKeyDown((KeyCode)code));
        Assert.False(Input.GetKeyUp((KeyCode)code));
    }
}
