/*
 * Checks the timing of position, scale and alpha tweens by running a known number of frames and
 * reading the tweened value. A frame is a sixtieth of a second, so 30 frames are half a second of
 * real time. Begin starts from the object's present value, and settings changed straight after it
 * count from the next frame. Values read midway are compared to one decimal place only.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Tests.Engine.UI;

public class UiTweenTests : UiTest
{
    [Fact]
    public void Tweens_on_unscaled_time_run_while_the_game_stands_still_and_game_time_ones_wait()
    {
        SceneObject a = Ui.Child(Root.Transform, "a");
        SceneObject b = Ui.Child(Root.Transform, "b");
        Time.TimeScale = 0f;
        TweenPosition real = TweenPosition.Begin(a, 1f, new Vector3(100f, 0f, 0f));
        TweenPosition game = TweenPosition.Begin(b, 1f, new Vector3(100f, 0f, 0f));
        // The other tween keeps its default, which is to ignore the time scale.
        game.IgnoreTimeScale = false;
        int finished = 0;
        real.Finished += _ => finished++;

        Frames(30);
        Assert.Equal(50f, a.Transform.LocalPosition.X, 1);
        Assert.Equal(0f, b.Transform.LocalPosition.X, 3);
        Frames(30);
        Assert.Equal(100f, a.Transform.LocalPosition.X, 3);
        Assert.Equal(1, finished);
        Assert.False(real.Enabled);
        Frames(10);
        // A finished tween switches itself off, so further frames do not raise the event again.
        Assert.Equal(1, finished);

        Time.TimeScale = 2f; // game time runs twice as fast
        Frames(15);
        // 15 frames are a quarter of a second, doubled to half a second of game time. The frames
        // spent at scale 0 counted for nothing.
        Assert.Equal(50f, b.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void Delay_curve_reverse_and_ping_pong()
    {
        SceneObject o = Ui.Child(Root.Transform, "o");
        var t = TweenScale.Begin(o, 0.5f, new Vector3(2f, 2f, 2f));
        t.From = Vector3.One;
        t.Delay = 0.5f;
        t.ResetToBeginning();
        Frames(30);
        // These 30 frames use up the delay exactly, so the scale is still at From.
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
        Frames(15);
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 1);
        Frames(15);
        Assert.Equal(2f, o.Transform.LocalScale.X, 3);

        t.Delay = 0f;
        t.Curve = Driftmark.Engine.Mathematics.AnimationCurve.Linear(0f, 0f, 1f, 0.5f); // eases to half way only
        t.PlayReverse();
        Frames(30);
        // Half a second backwards ends where the curve gives 0, which is From, whatever the
        // curve's other end is.
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);

        var p = TweenPosition.Begin(Ui.Child(Root.Transform, "p"), 1f, new Vector3(10f, 0f, 0f));
        p.Style = UiTweenStyle.PingPong;
        Frames(90); // out in one second, half way back after the next half
        Assert.Equal(5f, p.Transform.LocalPosition.X, 1);
        Assert.False(p.Forward);
        // A ping-pong tween turns round at the end instead of finishing, so it stays enabled.
        Assert.True(p.Enabled);
    }

    [Fact]
    public void Alpha_tweens_drive_a_panel_or_else_the_widgets()
    {
        UiPanel panel = Ui.Panel(Root.Transform, "panel");
        // Set before Begin, so the tween runs from 0 up to 1.
        panel.Alpha = 0f;
        TweenAlpha.Begin(panel.SceneObject, 0.5f, 1f);
        UiSprite s = Box("s", Vector2.Zero, hit: false);
        TweenAlpha.Begin(s.SceneObject, 0.5f, 0f);
        Frames(15);
        Assert.Equal(0.5f, panel.Alpha, 1);
        // The sprite has no panel on its object, so its own alpha is driven, from 1 down to 0.
        Assert.Equal(0.5f, s.Alpha, 1);
        Frames(15);
        Assert.Equal(1f, panel.Alpha, 3);
        Assert.Equal(0f, s.Alpha, 3);
    }
}
