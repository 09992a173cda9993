using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.View;

/// <summary>The joystick: the circle read as a square, the pad's grab and off-pad steering, and the panel's gate.</summary>
public class InputJoystickTests : GameTest
{
    private readonly InputJoystick _stick;
    private readonly UiPanel _panel;

    public InputJoystickTests()
    {
        Screen.SetReported(1280, 720, 96f);
        UiRoot root = UiRoot.Create();
        _panel = Ui.Panel(root.Transform, "Panel");
        UiSprite pad = Ui.Sprite(_panel.Transform, "Pad", StandardSprites.Circle, 120, 120, Vector2.Zero);
        UiCollider padHit = pad.AddComponent<UiCollider>();
        UiSprite knob = Ui.Sprite(pad.Transform, "Knob", StandardSprites.Knob, 40, 40, Vector2.Zero, depth: 2);
        UiCollider knobHit = knob.AddComponent<UiCollider>();
        _stick = pad.AddComponent<InputJoystick>();
        _stick.sliderHolder = knob.Transform;
        _stick.sliderParent = pad.Transform;
        _stick.foreGroundCollider = knobHit;
        _stick.backGroundCollider = padHit;
        _stick.swingX = _stick.swingY = 60f;
        _stick.movementSpeed = 100000f;
        _stick.parentPanel = _panel;
        Frames(1);
    }

    private (float, float) ReadAt(float x, float y)
    {
        _stick.sliderType = SliderType.Fixed;
        _stick.knobTarget = new Vector3(x, y, 0f);
        _stick.sliderHolder!.LocalPosition = _stick.knobTarget;
        Frames(1);
        return _stick.GetValueXY();
    }

    [Theory]
    [InlineData(60f, 0f, 1f, 0f)]          // on an axis: read as it is
    [InlineData(0f, -30f, 0f, -0.5f)]
    [InlineData(42.426407f, 42.426407f, 1f, 1f)] // on the rim at 45 degrees: full on both axes
    [InlineData(-42.426407f, 42.426407f, -1f, 1f)]
    [InlineData(51.961524f, 30f, 1f, 0.57735f)]  // 30 degrees: x full, y the tangent
    [InlineData(15f, -15f, 0.35355f, -0.35355f)] // inside the circle the square scales with the distance
    public void The_knob_on_its_circle_reads_as_a_point_of_the_square(float x, float y, float vx, float vy)
    {
        (float X, float Y) v = ReadAt(x, y);
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
    }

    [Fact]
    public void A_faded_panel_freezes_the_joystick_and_a_grab_off_the_rim_is_held_to_the_circle()
    {
        (float X, float Y) before = ReadAt(30f, 0f);
        _panel.Alpha = 0.9f;
        Vector2 d = UiRoot.UiToDraw(Vector2.Zero);
        Host.Keys.MoveMouse(d.X, d.Y);
        Host.Keys.MouseDown();
        Frames(2);
        Assert.Equal(before, _stick.GetValueXY());
        Assert.Equal(InputJoystick.NoFinger, _stick.trackedFingerId);
        Host.Keys.MouseUp();
        Frames(1);

        _panel.Alpha = 1f;
        _stick.sliderType = SliderType.Bouncing;
        Host.Keys.MouseDown();          // on the knob at (30, 0)
        d = UiRoot.UiToDraw(new Vector2(30f, 0f));
        Host.Keys.MoveMouse(d.X, d.Y);
        Frames(1);
        Assert.Equal(0, _stick.trackedFingerId);
        // Off the pad the finger keeps steering, to the rim in its direction.
        d = UiRoot.UiToDraw(new Vector2(300f, 300f));
        Host.Keys.MoveMouse(d.X, d.Y);
        Frames(2);
        Assert.Equal(60f, new Vector2(_stick.knobTarget.X, _stick.knobTarget.Y).Length(), 2);
        Assert.Equal(1f, _stick.GetValueXY().X, 3);
        Assert.Equal(1f, _stick.GetValueXY().Y, 3);
        Assert.False(_stick.backGroundCollider!.Enabled); // on only while the joystick casts its own rays
        Host.Keys.MouseUp();
        Frames(2);
        Assert.Equal(Vector3.Zero, _stick.knobTarget); // a bouncing stick springs back once let go
    }
}
