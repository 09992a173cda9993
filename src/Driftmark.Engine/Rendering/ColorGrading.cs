namespace Driftmark.Engine.Rendering;

/// <summary>
/// A full-screen colour grade on a camera: its picture is looked up in a colour table and blended with the original.
/// The table is a strip of Size slices, each Size × Size: red across a slice, green down it, blue from slice to slice.
/// </summary>
public sealed class ColorGrading : Component
{
    private float _blend;

    /// <summary>0 shows the picture as drawn, 1 the graded picture.</summary>
    public float BlendAmount
    {
        get => _blend;
        set => _blend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public Texture2D? LookupTexture { get; set; }

    /// <summary>True when the pass changes the picture and must run.</summary>
    public bool IsEffective => IsActiveAndEnabled && LookupTexture != null && _blend > 0f && QualitySettings.PostEffects;

    /// <summary>A colour table made by grading every entry of an identity table.</summary>
    public static Texture2D CreateLut(Func<Color, Color> grade, int size = 16, string name = "Lut")
    {
        size = Math.Clamp(size, 2, 64);
        var t = new Texture2D(size * size, size) { Name = name, Wrap = TextureWrap.Clamp };
        float max = size - 1;
        for (int b = 0; b < size; b++)
            for (int g = 0; g < size; g++)
                for (int r = 0; r < size; r++)
                {
                    Color c = grade(new Color(r / max, g / max, b / max));
                    t.SetPixel(b * size + r, g, c with { A = 1f });
                }
        t.Apply();
        return t;
    }

    /// <summary>Looks a colour up in a table the way the shader does (trilinear).</summary>
    public static Color Sample(Texture2D lut, Color c)
    {
        int size = lut.Height;
        float max = size - 1;
        float r = Math.Clamp(c.R, 0f, 1f) * max, g = Math.Clamp(c.G, 0f, 1f) * max, b = Math.Clamp(c.B, 0f, 1f) * max;
        int b0 = (int)MathF.Floor(b), b1 = Math.Min(b0 + 1, size - 1);
        float fb = b - b0;
        Color s0 = Bilinear(lut, b0 * size, r, g), s1 = Bilinear(lut, b1 * size, r, g);
        return Color.Lerp(s0, s1, fb);
    }

    private static Color Bilinear(Texture2D lut, int x0, float r, float g)
    {
        int size = lut.Height;
        int r0 = (int)MathF.Floor(r), g0 = (int)MathF.Floor(g);
        int r1 = Math.Min(r0 + 1, size - 1), g1 = Math.Min(g0 + 1, size - 1);
        float fr = r - r0, fg = g - g0;
        Color a = Color.Lerp(lut.GetPixel(x0 + r0, g0), lut.GetPixel(x0 + r1, g0), fr);
        Color b = Color.Lerp(lut.GetPixel(x0 + r0, g1), lut.GetPixel(x0 + r1, g1), fr);
        return Color.Lerp(a, b, fg);
    }

    /// <summary>Grey mixed back in: 0 leaves the colour, 1 makes it grey.</summary>
    public static Color Desaturate(Color c, float amount)
    {
        float l = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
        return Color.Lerp(c, new Color(l, l, l, c.A), amount);
    }

    /// <summary>Contrast about mid grey, then a tint multiplied in.</summary>
    public static Color ContrastTint(Color c, float contrast, Color tint) =>
        new Color(
            Math.Clamp((c.R - 0.5f) * contrast + 0.5f, 0f, 1f) * tint.R,
            Math.Clamp((c.G - 0.5f) * contrast + 0.5f, 0f, 1f) * tint.G,
            Math.Clamp((c.B - 0.5f) * contrast + 0.5f, 0f, 1f) * tint.B, c.A);
}
