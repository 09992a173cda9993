using System.Numerics;
using Driftmark.Engine.UI;

namespace Driftmark.Tests.Engine.UI;

public class UiLabelTests : UiTest
{
    /// <summary>Every character ten units wide at size ten, so widths are easy to reckon.</summary>
    private static readonly UiFont Mono = new("mono", new[]
    {
        new UiFontVariant(10f, 0, Enumerable.Range(32, 95).Select(c => new UiGlyph(c, 10f, 1f, 2f, 8f, 8f, new Vector4(0f, 0f, 0.1f, 0.1f)))),
    }) { LineHeightFactor = 1.2f };

    /// <summary>
    /// Lines hold only a start and a length, so the text given here must be the one the layout was
    /// built from.
    /// </summary>
    private static string[] Lines(string text, TextLayout l) => l.Lines.Select(x => text.Substring(x.Start, x.Length)).ToArray();

    [Theory]
    [InlineData("aaa bbb ccc", 75f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 1000f, new[] { "aaa bbb ccc" })]
    [InlineData("aaaaaaaaaa", 35f, new[] { "aaa", "aaa", "aaa", "a" })]        // a word too long for a line breaks inside it
    [InlineData("one\ntwo  three", 60f, new[] { "one", "two ", "three" })]     // new lines break; the breaking space is dropped
    [InlineData("", 50f, new[] { "" })]
    [InlineData("end\n", 50f, new[] { "end", "" })]
    public void Text_breaks_at_new_lines_and_at_spaces_to_fit_the_width(string text, float width, string[] expected)
    {
        TextLayout l = TextLayout.Build(text, Mono, 10f, width);
        Assert.Equal(expected, Lines(text, l));
        Assert.All(l.Lines, line => Assert.True(line.Width <= width));
    }

    [Fact]
    public void Widths_leave_out_trailing_spaces_and_heights_count_line_spacing()
    {
        TextLayout l = TextLayout.Build("ab  \ncd", Mono, 20f, lineSpacing: 3f);
        // Two letters of 20 each; the two trailing spaces add nothing.
        Assert.Equal(40f, l.Lines[0].Width);
        Assert.Equal(2 * 24f + 3f, l.Height);
        Assert.Single(TextLayout.Build("a\nb\nc", Mono, 10f, maxLines: 1).Lines);
    }

    [Fact]
    public void Overflow_modes_size_the_label_or_fit_the_text_to_it()
    {
        UiFonts.Install(Mono, null);
        try
        {
            UiLabel free = Ui.Label(Root.Transform, "free", "Ahoy there", 10);
            // Ten characters of 10 make 100, and one line of size 10 is 12 high.
            Assert.Equal((100, 12), (free.Width, free.Height));

            UiLabel tall = Ui.Label(Root.Transform, "tall", "aaa bbb ccc", 10);
            tall.Overflow = UiOverflow.ResizeHeight;
            tall.Width = 75;
            // "aaa bbb" takes 70 of the 75 units and "ccc" goes below, so the height is two lines
            // of 12.
            Assert.Equal((75, 24), (tall.Width, tall.Height));

            UiLabel clamp = Ui.Label(Root.Transform, "clamp", "aaa bbb ccc ddd", 10);
            clamp.Overflow = UiOverflow.ClampContent;
            clamp.SetDimensions(35, 25);
            // Each word is 30 wide and gets its own line; 25 units hold two lines of 12, so the
            // other two words are left out.
            Assert.Equal(2, clamp.Layout.Lines.Count);

            UiLabel shrink = Ui.Label(Root.Transform, "shrink", "Dive dive", 20);
            shrink.Overflow = UiOverflow.ShrinkContent;
            shrink.SetDimensions(100, 30);
            // Lines of size 12 are 14.4 high, 28.8 for two; at 13 they would need 31.2. On a
            // single line the nine characters would fit only up to size 11.
            Assert.Equal(12f, shrink.PrintedSize); // two lines of 12 fit 30 units; at 13 they do not
            Assert.True(shrink.Layout.Width <= 100f && shrink.Layout.Height <= 30f);

            // New text measures again.
            free.Text = "Hi";
            Assert.Equal(20, free.Width);
        }
        finally
        {
            UiFonts.UseStandIn();
        }
    }

    [Fact]
    public void Only_the_visible_characters_are_drawn_and_effects_draw_beneath_the_text()
    {
        UiFonts.Install(Mono, null);
        try
        {
            UiLabel l = Ui.Label(Root.Transform, "l", "ab cd", 10);
            // A quad is two triangles of three vertices, hence the division by six.
            int QuadsOf(UiLabel label) => UiRenderer.BuildFrame().Find(label)!.Value.VertexCount / 6;
            Assert.Equal(4, QuadsOf(l));          // spaces have no picture
            l.VisibleCharacters = 2;
            Assert.Equal(2, QuadsOf(l));
            // -1 lifts the limit and shows the whole text.
            l.VisibleCharacters = -1;
            l.Effect = UiTextEffect.Outline;
            // The outline makes nine quads of each letter; the shadow below makes two.
            Assert.Equal(4 * 9, QuadsOf(l));
            l.Effect = UiTextEffect.Shadow;
            UiFrame f = UiRenderer.BuildFrame();
            UiDrawItem item = f.Find(l)!.Value;
            Assert.Equal(8, item.VertexCount / 6);
            Assert.Equal(l.EffectColor.A8, f.Vertices[item.FirstVertex].Color.A); // the shadow comes first
        }
        finally
        {
            UiFonts.UseStandIn();
        }
    }
}
