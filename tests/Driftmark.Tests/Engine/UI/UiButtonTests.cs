/*
 * Drives buttons with a simulated pointer and records what they raise. Each test places a button,
 * moves or presses the pointer, then advances time with Frames, since the events are checked only
 * after frames have run. The order of entries in _events matters as much as their number: press,
 * release, then click. The last two tests watch the button's scale instead.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Tests.Engine.UI;

public class UiButtonTests : UiTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with an empty
    /// list.
    /// </summary>
    private readonly List<string> _events = new();

    private UiButton MakeButton(Vector2 at)
    {
        UiButton b = Ui.Button(Root.Transform, "Button", "OK", 120, 50, at);
        b.Pressed += () => _events.Add("press");
        b.Released += () => _events.Add("release");
        b.Clicked += () => _events.Add("click");
        return b;
    }

    [Fact]
    public void Press_release_and_click_follow_the_mouse()
    {
        UiButton b = MakeButton(new Vector2(100f, 50f));
        Frames(1);
        PointAt(new Vector2(100f, 50f));
        Pointer.MouseDown();
        Frames(1);
        Assert.True(b.IsPressed);
        Assert.Equal(new[] { "press" }, _events);
        Frames(3); // held: nothing more
        Pointer.MouseUp();
        Frames(1);
        Assert.False(b.IsPressed);
        Assert.Equal(new[] { "press", "release", "click" }, _events);
    }

    [Fact]
    public void Fourteen_clicks_each_inside_one_frame_are_fourteen_clicks()
    {
        MakeButton(Vector2.Zero);
        Frames(1);
        PointAt(Vector2.Zero);
        for (int i = 0; i < 14; i++)
        {
            Pointer.Click();
            // Gaps of one and three frames alternate, so clicks arrive both in consecutive frames
            // and with idle frames between.
            Frames(i % 2 == 0 ? 1 : 3);
        }
        // The extra frames give a late or doubled click time to show up before the count.
        Frames(30);
        Assert.Equal(14, _events.Count(e => e == "click"));
    }

    [Fact]
    public void Releasing_away_from_the_button_is_no_click_and_a_press_elsewhere_is_nothing()
    {
        MakeButton(Vector2.Zero);
        Frames(1);
        // The button is 120 wide and centred on zero, so it ends at 60 and a release at 400 is
        // well outside. Release is still raised, so a listener that acts on press can let go.
        Tap(Vector2.Zero, releaseAt: new Vector2(400f, 0f));
        Assert.Equal(new[] { "press", "release" }, _events);
        _events.Clear();
        Tap(new Vector2(400f, 0f), releaseAt: Vector2.Zero);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_button_that_ignores_taps_or_cannot_be_used_answers_nothing()
    {
        UiButton b = MakeButton(Vector2.Zero);
        Frames(1);
        b.IgnoreTaps = true;
        Tap(Vector2.Zero);
        Assert.Empty(_events);
        Assert.False(b.IsPressed);
        // Taps are allowed again before Interactable is cleared, so each switch is shown to block
        // on its own. The final tap proves that neither leaves the button dead.
        b.IgnoreTaps = false;
        b.Interactable = false;
        Tap(Vector2.Zero);
        Assert.Empty(_events);
        b.Interactable = true;
        Tap(Vector2.Zero);
        Assert.Equal(new[] { "press", "release", "click" }, _events);
    }

    [Fact]
    public void The_press_effect_grows_in_unscaled_time_while_the_game_is_stopped_and_goes_back_when_disabled()
    {
        UiButton b = MakeButton(Vector2.Zero);
        var scale = b.GetComponent<UiButtonScale>()!;
        scale.PressedScale = new Vector3(1.2f, 1.2f, 1f);
        scale.Duration = 0.1f;
        Frames(1);
        // With the time scale at zero, an effect running on scaled time would never move from 1.
        Time.TimeScale = 0f;
        PointAt(Vector2.Zero);
        Pointer.MouseDown();
        Frames(10);
        Assert.Equal(1.2f, b.Transform.LocalScale.X, 3);
        Pointer.MouseUp();
        Frames(10);
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);

        Pointer.MouseDown();
        // Three frames leave the button enlarged and still held, so disabling has something to
        // undo.
        Frames(3);
        Assert.True(b.Transform.LocalScale.X > 1.05f);
        scale.Enabled = false;
        // No frame runs after the disabling, so the scale must return at once and not through the
        // animation.
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_scale_the_game_gave_the_button_between_presses_is_kept()
    {
        UiButton b = MakeButton(Vector2.Zero);
        b.GetComponent<UiButtonScale>()!.PressedScale = new Vector3(1.1f, 1.1f, 1f);
        Frames(1);
        b.Transform.LocalScale = new Vector3(1.15f, 1.15f, 1f); // the current vessel's button is drawn larger
        Tap(Vector2.Zero);
        Frames(30);
        // The effect must return to the scale the button had before this press. Returning to a
        // fixed 1, or to a scale remembered from creation, would fail here.
        Assert.Equal(1.15f, b.Transform.LocalScale.X, 3);
    }
}
