using System.Globalization;
using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>
/// Capital letters, digits and a few signs drawn as strokes on a grid four units wide and six tall (y down), so
/// sprites can carry short words at any size. Lower case is drawn as capitals.
/// </summary>
public static class StrokeFont
{
    // Each glyph: strokes split by '|', points "x,y" split by spaces; a stroke of one point is a dot.
    private static readonly Dictionary<char, string> Source = new()
    {
        ['A'] = "0,6 2,0 4,6|0.7,4 3.3,4",
        ['B'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3|3,3 4,4 4,5 3,6 0,6",
        ['C'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5",
        ['D'] = "0,0 0,6 2.5,6 4,4.5 4,1.5 2.5,0 0,0",
        ['E'] = "4,0 0,0 0,6 4,6|0,3 3,3",
        ['F'] = "4,0 0,0 0,6|0,3 3,3",
        ['G'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,3.5 2.5,3.5",
        ['H'] = "0,0 0,6|4,0 4,6|0,3 4,3",
        ['I'] = "1,0 3,0|2,0 2,6|1,6 3,6",
        ['J'] = "1,0 4,0|3,0 3,5 2,6 1,6 0,5",
        ['K'] = "0,0 0,6|4,0 0,4|1.3,3 4,6",
        ['L'] = "0,0 0,6 4,6",
        ['M'] = "0,6 0,0 2,3 4,0 4,6",
        ['N'] = "0,6 0,0 4,6 4,0",
        ['O'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0",
        ['P'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3",
        ['Q'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0|2.5,4.5 4,6",
        ['R'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3|2,3 4,6",
        ['S'] = "4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5",
        ['T'] = "0,0 4,0|2,0 2,6",
        ['U'] = "0,0 0,5 1,6 3,6 4,5 4,0",
        ['V'] = "0,0 2,6 4,0",
        ['W'] = "0,0 1,6 2,3 3,6 4,0",
        ['X'] = "0,0 4,6|4,0 0,6",
        ['Y'] = "0,0 2,3 4,0|2,3 2,6",
        ['Z'] = "0,0 4,0 0,6 4,6",
        ['0'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0|0.6,4.8 3.4,1.2",
        ['1'] = "1,1 2,0 2,6|1,6 3,6",
        ['2'] = "0,1 1,0 3,0 4,1 4,2 0,6 4,6",
        ['3'] = "0,1 1,0 3,0 4,1 4,2 3,3 1.5,3|3,3 4,4 4,5 3,6 1,6 0,5",
        ['4'] = "3,6 3,0 0,4 4,4",
        ['5'] = "4,0 0,0 0,3 3,3 4,4 4,5 3,6 0,6",
        ['6'] = "3.5,0 1,0 0,1 0,5 1,6 3,6 4,5 4,4 3,3 0,3",
        ['7'] = "0,0 4,0 1.5,6",
        ['8'] = "1,0 3,0 4,1 4,2 3,3 1,3 0,4 0,5 1,6 3,6 4,5 4,4 3,3|1,3 0,2 0,1 1,0",
        ['9'] = "4,3 1,3 0,2 0,1 1,0 3,0 4,1 4,5 3,6 0.5,6",
        ['x'] = "0.5,2.5 3.5,6|3.5,2.5 0.5,6",
        ['+'] = "0,3 4,3|2,1 2,5",
        ['-'] = "0.5,3 3.5,3",
        ['/'] = "4,0 0,6",
        ['.'] = "2,6",
        [','] = "2,5.6 1.5,7",
        [':'] = "2,1.8|2,5.6",
        ['!'] = "2,0 2,4|2,6",
        ['?'] = "0,1 1,0 3,0 4,1 4,2 2,3.5 2,4.2|2,6",
        ['$'] = "4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5|2,-0.8 2,6.8",
        ['%'] = "0,6 4,0|0.8,0.8|3.2,5.2",
        ['\''] = "2,0 2,1.5",
    };

    private static readonly Dictionary<char, (Vector2[][] Strokes, float Left, float Right)> Glyphs = Build();

    private static Dictionary<char, (Vector2[][], float, float)> Build()
    {
        var d = new Dictionary<char, (Vector2[][], float, float)>();
        foreach (var (ch, src) in Source)
        {
            Vector2[][] strokes = src.Split('|').Select(s => s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p =>
            {
                string[] xy = p.Split(',');
                return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
            }).ToArray()).ToArray();
            float left = strokes.SelectMany(s => s).Min(p => p.X), right = strokes.SelectMany(s => s).Max(p => p.X);
            d[ch] = (strokes, left, right);
        }
        return d;
    }

    /// <summary>True when the character has a drawn shape (a space is blank but known).</summary>
    public static bool Has(char c) => c == ' ' || Glyphs.ContainsKey(Normalize(c));

    private static char Normalize(char c) => c == 'x' ? 'x' : char.ToUpperInvariant(c);

    /// <summary>Width of a text in pixels at a cap height.</summary>
    public static float Measure(string text, float capHeight)
    {
        float unit = capHeight / 6f, w = 0f;
        foreach (char c in text) w += Advance(c) * unit;
        return text.Length > 0 ? w - Spacing * unit : 0f;
    }

    private const float Spacing = 1.4f;

    private static float Advance(char c)
    {
        if (Glyphs.TryGetValue(Normalize(c), out var g)) return g.Right - g.Left + Spacing;
        return 2.5f + Spacing;
    }

    /// <summary>Adds the strokes of a text centred vertically on y, placed across by anchorX (0 left, 0.5 centre, 1 right).</summary>
    public static void AddText(List<Vector2[]> into, string text, float x, float y, float capHeight, float anchorX, float weight)
    {
        float unit = capHeight / 6f;
        float pen = x - Measure(text, capHeight) * anchorX;
        float top = y - capHeight * 0.5f;
        var pts = new List<Vector2>();
        foreach (char raw in text)
        {
            char c = Normalize(raw);
            if (Glyphs.TryGetValue(c, out var g))
            {
                foreach (Vector2[] stroke in g.Strokes)
                {
                    pts.Clear();
                    foreach (Vector2 p in stroke) pts.Add(new Vector2(pen + (p.X - g.Left) * unit, top + p.Y * unit));
                    Shapes.AddStroke(into, pts, capHeight * weight);
                }
            }
            pen += Advance(c) * unit;
        }
    }
}
