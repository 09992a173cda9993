/*
 * Checks a typewriter that reveals a label's text letter by letter and raises Finished a while
 * after the last one. The constructor sets ten letters a second, so a letter takes six frames, and
 * a closing delay of one second, or 60 frames. "Hello" is thus complete after about 30 frames and
 * ends after about 90. The frame counts in the tests stay a little to either side of those
 * moments.
 */
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Tests.Engine.UI;

public class UiTypewriterTests : UiTest
{
    /// <summary>
    /// Plays nothing; IsPlaying just follows the last call, so tests can see whether the typewriter
    /// has its sound running.
    /// </summary>
    private sealed class CountingSound : IUiSound
    {
        public int Plays, Stops;
        public bool IsPlaying { get; private set; }
        public void Play() { Plays++; IsPlaying = true; }
        public void Stop() { Stops++; IsPlaying = false; }
    }

    private readonly UiLabel _label;
    private readonly UiTypewriter _tw;
    private readonly CountingSound _sound = new();
    private int _ends;

    public UiTypewriterTests()
    {
        _label = Ui.Label(Root.Transform, "Text", "Hello", 20);
        _tw = _label.AddComponent<UiTypewriter>();
        _tw.CharsPerSecond = 10f;
        _tw.DelayAfterCompletion = 1f;
        _tw.TypeWriterSound = _sound;
        _tw.Finished += () => _ends++;
        Time.TimeScale = 0f; // conversations type while the game stands still
    }

    [Fact]
    public void Types_in_unscaled_time_with_sound_and_raises_the_end_a_delay_after_the_last_letter()
    {
        Frames(15);
        // 15 frames are two and a half letters' time, and only whole letters show.
        Assert.Equal(2, _label.VisibleCharacters);
        Assert.Equal("Hello", _label.Text); // the label keeps the whole text
        Assert.True(_tw.IsActive);
        Assert.True(_sound.IsPlaying);
        Frames(16);
        // At frame 31 all five letters are out and the limit is lifted, but the typewriter stays
        // active through its delay.
        Assert.Equal(-1, _label.VisibleCharacters);
        Assert.False(_sound.IsPlaying);
        Assert.Equal(0, _ends);
        Assert.True(_tw.IsActive);
        Frames(55);
        // Frame 86 is still inside the delay; frame 94 is past it.
        Assert.Equal(0, _ends);
        Frames(8);
        Assert.Equal(1, _ends);
        Assert.False(_tw.IsActive);
        Frames(120);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void Finish_shows_everything_and_raises_the_end_at_once_but_only_once()
    {
        Frames(5);
        _tw.Finish();
        Assert.Equal(-1, _label.VisibleCharacters);
        // Finish skips both the remaining letters and the delay.
        Assert.Equal(1, _ends);
        Assert.False(_tw.IsActive);
        Assert.False(_sound.IsPlaying);
        _tw.Finish();
        Frames(120);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void Reset_and_new_text_start_again_and_empty_text_never_ends()
    {
        // All letters are out by now but the end is still pending, so the reset has to drop it.
        Frames(40);
        _tw.ResetToBeginning();
        Frames(1);
        Assert.True(_tw.IsActive);
        Assert.InRange(_label.VisibleCharacters, 0, 1);

        _label.Text = "Dive! Dive!";
        Frames(30);
        Assert.Equal(5, _label.VisibleCharacters);
        Frames(200);
        // Eleven letters and the delay need about 126 frames, so the new text has ended. A count
        // of one shows that the first text's end never came.
        Assert.Equal(1, _ends);

        _label.Text = "";
        Frames(200);
        Assert.False(_tw.IsActive);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void A_typewriter_made_before_its_text_waits_for_it()
    {
        UiLabel bubble = Ui.Label(Root.Transform, "Bubble", "", 20);
        var tw = bubble.AddComponent<UiTypewriter>();
        // The typewriter from the constructor runs here too and counts in _ends, so this one needs
        // a counter of its own.
        int ends = 0;
        tw.Finished += () => ends++;
        Frames(60);
        Assert.Equal(0, ends);
        bubble.Text = "Aye.";
        Frames(2);
        Assert.True(tw.IsActive);
        Frames(60);
        Assert.Equal(1, ends);
    }
}
