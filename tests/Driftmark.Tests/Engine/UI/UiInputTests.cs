/*
 * Drives a text field as a player would: a tap selects it, typed text and keys reach it through
 * the scripted input, and frames let it react. The constructor builds one field with a label and a
 * limit of eight characters, and records what Changed and Submitted report. xUnit makes a new
 * instance for each test, so both lists start empty.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Tests.Engine.UI;

public class UiInputTests : UiTest
{
    private readonly UiInput _field;
    private readonly UiLabel _label;
    private readonly List<string> _changes = new();
    private readonly List<string> _submits = new();

    public UiInputTests()
    {
        UiSprite box = Box("Field", Vector2.Zero, w: 300, h: 40);
        _label = Ui.Label(box.Transform, "Text", "", 20, new Vector2(-140f, 0f), pivot: UiPivot.Left);
        _field = box.AddComponent<UiInput>();
        _field.Label = _label;
        _field.CharacterLimit = 8;
        _field.Changed += v => _changes.Add(v);
        _field.Submitted += v => _submits.Add(v);
        Frames(1);
    }

    /// <summary>
    /// Hands over the text as one frame's typing and runs that frame; the field takes it only while
    /// selected.
    /// </summary>
    private void Type(string s)
    {
        Pointer.State.Typed = s;
        Frames(1);
    }

    [Fact]
    public void Typing_goes_in_only_after_a_press_selects_the_field()
    {
        Type("lost");
        Assert.Equal("", _field.Value);
        Tap(Vector2.Zero);
        Assert.True(_field.IsSelected);
        Assert.True(UiInput.AnyFieldSelected);
        Type("Nemo");
        Assert.Equal("Nemo", _field.Value);
        Assert.Equal("Nemo", _label.Text);
        // Four letters typed in one frame raise one change, not four.
        Assert.Equal(new[] { "Nemo" }, _changes);
    }

    [Fact]
    public void Backspace_repeats_while_held_the_limit_holds_and_control_characters_are_dropped()
    {
        Tap(Vector2.Zero);
        Type("Ahab\t\u0001 the whale");
        // The tab and the control character go before the limit is counted: eight raw characters
        // would have left only "Ahab t".
        Assert.Equal("Ahab the", _field.Value);
        Pointer.Press(KeyCode.Backspace);
        Frames(1);
        Assert.Equal("Ahab th", _field.Value);
        Frames(20); // under the repeat delay
        Assert.Equal("Ahab th", _field.Value);
        Frames(12); // past it: a letter every three frames
        // Twelve frames at one letter in three take at most four of the seven left; the range
        // spares the test from fixing the exact frame on which repeating starts.
        Assert.InRange(_field.Value.Length, 3, 5);
        Pointer.Release(KeyCode.Backspace);
        string left = _field.Value;
        Frames(60);
        Assert.Equal(left, _field.Value);
    }

    [Fact]
    public void Three_quick_backspaces_between_two_frames_delete_three_characters()
    {
        Tap(Vector2.Zero);
        Type("Drake");
        Pointer.Tap(KeyCode.Backspace, 3);
        Frames(8);
        // Eight frames are well under the repeat delay, so the three deletions come from the three
        // taps and not from a held key.
        Assert.Equal("Dr", _field.Value);
    }

    [Fact]
    public void Return_submits_and_leaves_and_a_press_elsewhere_leaves_without_submitting()
    {
        Tap(Vector2.Zero);
        Type("Kidd");
        Pointer.Press(KeyCode.Return);
        Frames(1);
        Pointer.Release(KeyCode.Return);
        Assert.Equal(new[] { "Kidd" }, _submits);
        Assert.False(_field.IsSelected);

        Tap(Vector2.Zero);
        Assert.True(_field.IsSelected);
        // The field covers 150 units to each side and 20 up and down, so this tap misses it.
        Tap(new Vector2(500f, 300f));
        Assert.False(_field.IsSelected);
        Type("x");
        Assert.Equal("Kidd", _field.Value);
        Assert.Single(_submits);
    }

    [Fact]
    public void Setting_the_value_quietly_raises_nothing_and_long_values_are_cut_to_the_limit()
    {
        _field.SetValueWithoutNotify("Blackbeard");
        // Ten letters are cut to eight, and the label follows although no event is raised.
        Assert.Equal("Blackbea", _field.Value);
        Assert.Equal("Blackbea", _label.Text);
        Assert.Empty(_changes);
        _field.Value = "Drake";
        Assert.Equal(new[] { "Drake" }, _changes);
    }
}
