using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>One character of a font at one size: its advance, where its picture sits from the pen, and its texture rectangle.</summary>
public sealed record UiGlyph(int Codepoint, float Advance, float OffsetX, float OffsetY, float Width, float Height, Vector4 UV);

/// <summary>A font rasterised at one size into one texture.</summary>
public sealed class UiFontVariant
{
    private readonly Dictionary<int, UiGlyph> _glyphs;

    public UiFontVariant(float size, int textureIndex, IEnumerable<UiGlyph> glyphs)
    {
        Size = size;
        TextureIndex = textureIndex;
        _glyphs = glyphs.GroupBy(g => g.Codepoint).ToDictionary(g => g.Key, g => g.First());
        _glyphs.TryGetValue('?', out UiGlyph? q);
        Fallback = q ?? new UiGlyph('?', size * 0.55f, 0f, 0f, 0f, 0f, Vector4.Zero);
    }

    /// <summary>Pixel size the glyphs were made at.</summary>
    public float Size { get; }

    /// <summary>Which of the backend's font textures holds the glyphs (−1 when nothing can be drawn).</summary>
    public int TextureIndex { get; }

    public UiGlyph Fallback { get; }

    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);

    public UiGlyph Glyph(int codepoint) => _glyphs.TryGetValue(codepoint, out UiGlyph? g) ? g : Fallback;
}

/// <summary>
/// A typeface at several sizes. Layout uses the largest size's advances scaled to the wanted size, so text measures
/// the same whatever size it is drawn from; drawing picks the smallest size at least as large as the text on screen.
/// </summary>
public sealed class UiFont
{
    private readonly UiFontVariant[] _variants;

    public UiFont(string name, IEnumerable<UiFontVariant> variants)
    {
        Name = name;
        _variants = variants.OrderBy(v => v.Size).ToArray();
        if (_variants.Length == 0) throw new ArgumentException("A font needs at least one size", nameof(variants));
        Metrics = _variants[^1];
    }

    public string Name { get; }

    /// <summary>The size whose advances measure text.</summary>
    public UiFontVariant Metrics { get; }

    public IReadOnlyList<UiFontVariant> Variants => _variants;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineHeightFactor { get; init; } = 1.2f;

    /// <summary>True for a font that has no textures (the headless stand-in).</summary>
    public bool IsStandIn { get; init; }

    public float Advance(int codepoint, float size) => Metrics.Glyph(codepoint).Advance * size / Metrics.Size;

    public bool Has(int codepoint) => Metrics.Has(codepoint);

    /// <summary>The size to draw from for text this many pixels tall on screen.</summary>
    public UiFontVariant VariantFor(float pixelSize)
    {
        foreach (UiFontVariant v in _variants)
            if (v.Size >= pixelSize * 0.95f) return v;
        return _variants[^1];
    }

    /// <summary>
    /// A font with plausible proportional advances and no pictures, used until the window has loaded a real one, so
    /// layout works in headless runs.
    /// </summary>
    public static UiFont CreateStandIn(string name)
    {
        const float size = 32f;
        var glyphs = new List<UiGlyph>();
        for (int cp = 32; cp <= 255; cp++)
        {
            if (cp is >= 127 and < 160) continue;
            char c = (char)cp;
            float em = c switch
            {
                ' ' => 0.32f,
                'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'I' => 0.3f,
                'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.4f,
                'm' or 'w' or 'M' or 'W' or '@' => 0.9f,
                _ when char.IsUpper(c) || char.IsDigit(c) => 0.68f,
                _ => 0.58f,
            };
            glyphs.Add(new UiGlyph(cp, em * size, 0f, size * 0.2f, em * size * 0.8f, size * 0.75f, Vector4.Zero));
        }
        return new UiFont(name, new[] { new UiFontVariant(size, -1, glyphs) }) { IsStandIn = true };
    }
}

/// <summary>The fonts labels draw with; the window installs the real ones once it has loaded them.</summary>
public static class UiFonts
{
    private static readonly UiFont StandInRegular = UiFont.CreateStandIn("stand-in");

    public static UiFont Regular { get; private set; } = StandInRegular;
    public static UiFont Bold { get; private set; } = StandInRegular;

    /// <summary>Changes whenever the fonts change, so cached layouts know to measure again.</summary>
    public static int Version { get; private set; }

    public static void Install(UiFont regular, UiFont? bold)
    {
        Regular = regular;
        Bold = bold ?? regular;
        Version++;
    }

    /// <summary>Back to the stand-in (when the window closes).</summary>
    public static void UseStandIn()
    {
        Regular = StandInRegular;
        Bold = StandInRegular;
        Version++;
    }
}
