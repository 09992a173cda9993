namespace Driftmark.Engine.UI;

/// <summary>One line of laid-out text: where it starts in the string, how many characters, and its width without trailing spaces.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Text broken into lines at a font size: at new lines, and at spaces (or inside a word too long for a line) when a width is given.</summary>
public sealed class TextLayout
{
    private TextLayout(List<TextLine> lines, float fontSize, float lineHeight, float lineSpacing)
    {
        Lines = lines;
        FontSize = fontSize;
        LineHeight = lineHeight;
        float w = 0f;
        foreach (TextLine l in lines) w = MathF.Max(w, l.Width);
        Width = w;
        Height = lines.Count == 0 ? 0f : lines.Count * lineHeight + (lines.Count - 1) * lineSpacing;
        LineStep = lineHeight + lineSpacing;
    }

    public IReadOnlyList<TextLine> Lines { get; }
    public float FontSize { get; }
    public float LineHeight { get; }

    /// <summary>Distance from one line's top to the next one's.</summary>
    public float LineStep { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>Lays out text; maxWidth of infinity (or below one character) breaks only at new lines; maxLines 0 keeps every line.</summary>
    public static TextLayout Build(string text, UiFont font, float fontSize, float maxWidth = float.PositiveInfinity,
        float lineSpacing = 0f, int maxLines = 0)
    {
        var lines = new List<TextLine>();
        float lineHeight = fontSize * font.LineHeightFactor;
        if (!(maxWidth > 0f)) maxWidth = float.PositiveInfinity;
        int start = 0, lastSpace = -1;
        float w = 0f;
        bool Full() => maxLines > 0 && lines.Count >= maxLines;
        void Emit(int from, int to)
        {
            if (Full()) return;
            lines.Add(new TextLine(from, to - from, Measure(text, from, to, font, fontSize)));
        }

        for (int i = 0; i < text.Length && !Full(); i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                Emit(start, i);
                start = i + 1;
                w = 0f;
                lastSpace = -1;
                continue;
            }
            if (c == '\r') continue;
            float adv = font.Advance(c, fontSize);
            if (c == ' ')
            {
                lastSpace = i;
                w += adv;
                continue;
            }
            if (w + adv > maxWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    Emit(start, lastSpace);
                    start = lastSpace + 1;
                    w = Measure(text, start, i, font, fontSize, keepTrailing: true);
                }
                else
                {
                    Emit(start, i);
                    start = i;
                    w = 0f;
                }
                lastSpace = -1;
            }
            w += adv;
        }
        if (!Full() && (start < text.Length || lines.Count == 0 || text.EndsWith('\n'))) Emit(start, text.Length);
        return new TextLayout(lines, fontSize, lineHeight, lineSpacing);
    }

    /// <summary>Width of text[from..to) at a size, trailing spaces and carriage returns left out unless kept.</summary>
    public static float Measure(string text, int from, int to, UiFont font, float fontSize, bool keepTrailing = false)
    {
        if (!keepTrailing)
            while (to > from && (text[to - 1] == ' ' || text[to - 1] == '\r')) to--;
        float w = 0f;
        for (int i = from; i < to; i++)
            if (text[i] != '\r') w += font.Advance(text[i], fontSize);
        return w;
    }
}
