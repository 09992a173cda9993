using System.Numerics;
using Driftmark.Engine;

namespace Driftmark.Tests.Engine;

public class DesktopInputTests : EngineTest
{
    private readonly ScriptedInput _dev = new();

    public DesktopInputTests()
    {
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
        Assert.Equal(Vector2.Zero, t.DeltaPosition);

        _dev.MoveMouse(130f, 60f);
        Frames(1);
        t = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.Phase);
        Assert.Equal(new Vector2(130f, 660f), t.Position);
        Assert.Equal(new Vector2(30f, -40f), t.DeltaPosition);

        Frames(1);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);

        _dev.MouseUp();
        Frames(1);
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
        Assert.Equal(2, Input.GetTouch(0).TapCount);
        _dev.MouseUp();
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
        Time.TimeScale = 0f;
        _dev.Press(KeyCode.RightArrow);
        Frames(10);
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 2);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Frames(20);
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 3);

        _dev.Release(KeyCode.RightArrow);
        _dev.Press(KeyCode.A); // reversing starts from zero, not from full right
        Frames(1);
        Assert.Equal(-0.05f, Input.GetAxis("Horizontal"), 3);
        _dev.Release(KeyCode.A);
        _dev.Press(KeyCode.W);
        _dev.Press(KeyCode.S);
        Frames(5);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        Assert.Equal(0f, Input.GetAxis("Unknown axis"));
    }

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
