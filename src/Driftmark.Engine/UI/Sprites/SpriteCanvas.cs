using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>A colour at a point of a canvas (pixel units, y down), for gradients and patterns.</summary>
public delegate Color SpritePaint(float x, float y);

/// <summary>What a shape is filled with: one colour or a paint evaluated at each pixel's centre.</summary>
public readonly struct Brush
{
    public Brush(Color solid) { Solid = solid; Paint = null; }
    public Brush(SpritePaint paint) { Solid = Color.White; Paint = paint; }

    public Color Solid { get; }
    public SpritePaint? Paint { get; }

    public Color At(float x, float y) => Paint?.Invoke(x, y) ?? Solid;

    public static implicit operator Brush(Color c) => new(c);

    /// <summary>Top colour at y0 blending to the bottom colour at y1.</summary>
    public static Brush Vertical(Color top, Color bottom, float y0, float y1) =>
        new((x, y) => Color.Lerp(top, bottom, y1 != y0 ? (y - y0) / (y1 - y0) : 0f));

    /// <summary>Left colour at x0 blending to the right colour at x1.</summary>
    public static Brush Horizontal(Color left, Color right, float x0, float x1) =>
        new((x, y) => Color.Lerp(left, right, x1 != x0 ? (x - x0) / (x1 - x0) : 0f));

    /// <summary>Inner colour at the centre blending to the outer colour at the radius.</summary>
    public static Brush Radial(float cx, float cy, float radius, Color inner, Color outer) =>
        new((x, y) => Color.Lerp(inner, outer, radius > 0f ? MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius : 1f));
}

/// <summary>
/// A small anti-aliased rasteriser for the sprites the game draws in code: filled outlines (union by non-zero
/// winding, so holes run the other way), strokes and a stroked font, blended over what is already there.
/// Coordinates are pixels from the top-left corner, y down.
/// </summary>
public sealed class SpriteCanvas
{
    private const int SubLines = 5;
    private readonly float[] _px; // premultiplied RGBA
    private readonly float[] _coverage;
    private readonly List<(float X, int Dir)> _crossings = new();

    public SpriteCanvas(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _px = new float[Width * Height * 4];
        _coverage = new float[Width + 2];
    }

    public int Width { get; }
    public int Height { get; }

    public void Clear(Color c)
    {
        for (int i = 0; i < Width * Height; i++)
        {
            _px[i * 4] = c.R * c.A;
            _px[i * 4 + 1] = c.G * c.A;
            _px[i * 4 + 2] = c.B * c.A;
            _px[i * 4 + 3] = c.A;
        }
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        float a = _px[i + 3];
        return a <= 0f ? Color.Clear : new Color(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>Straight-alpha RGBA bytes, rows from the top.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = _px[i * 4 + 3];
            if (a <= 0f) continue;
            bytes[i * 4] = ToByte(_px[i * 4] / a);
            bytes[i * 4 + 1] = ToByte(_px[i * 4 + 1] / a);
            bytes[i * 4 + 2] = ToByte(_px[i * 4 + 2] / a);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    // ---------------- filling ----------------

    /// <summary>Fills the union of outlines; an outline that runs clockwise on screen cuts a hole in one that runs the other way.</summary>
    public void Fill(IReadOnlyList<Vector2[]> contours, Brush brush, float opacity = 1f)
    {
        float minY = float.PositiveInfinity, maxY = float.NegativeInfinity, minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        foreach (Vector2[] c in contours)
            foreach (Vector2 p in c)
            {
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            }
        if (!float.IsFinite(minY) || !float.IsFinite(maxY)) return;
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        if (y1 < y0 || x1 < x0) return;
        float weight = 1f / SubLines;

        for (int py = y0; py <= y1; py++)
        {
            Array.Clear(_coverage, x0, x1 - x0 + 2);
            bool any = false;
            for (int s = 0; s < SubLines; s++)
            {
                float sy = py + (s + 0.5f) / SubLines;
                _crossings.Clear();
                foreach (Vector2[] c in contours)
                    for (int i = 0; i < c.Length; i++)
                    {
                        Vector2 a = c[i], b = c[(i + 1) % c.Length];
                        if (a.Y == b.Y) continue;
                        bool down = a.Y < b.Y;
                        float lo = down ? a.Y : b.Y, hi = down ? b.Y : a.Y;
                        if (sy < lo || sy >= hi) continue;
                        float x = a.X + (sy - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                        _crossings.Add((x, down ? 1 : -1));
                    }
                if (_crossings.Count < 2) continue;
                _crossings.Sort(static (p, q) => p.X.CompareTo(q.X));
                int winding = 0;
                for (int k = 0; k < _crossings.Count - 1; k++)
                {
                    winding += _crossings[k].Dir;
                    if (winding == 0) continue;
                    AddSpan(_crossings[k].X, _crossings[k + 1].X, weight, x0, x1);
                    any = true;
                }
            }
            if (!any) continue;
            for (int px = x0; px <= x1; px++)
            {
                float cov = _coverage[px];
                if (cov <= 0.001f) continue;
                Blend(px, py, brush.At(px + 0.5f, py + 0.5f), MathF.Min(cov, 1f) * opacity);
            }
        }
    }

    private void AddSpan(float a, float b, float w, int x0, int x1)
    {
        a = MathF.Max(a, x0);
        b = MathF.Min(b, x1 + 1);
        if (b <= a) return;
        int ia = (int)MathF.Floor(a), ib = (int)MathF.Floor(b);
        if (ia == ib)
        {
            _coverage[ia] += (b - a) * w;
            return;
        }
        _coverage[ia] += (ia + 1 - a) * w;
        for (int i = ia + 1; i < ib; i++) _coverage[i] += w;
        if (ib <= x1) _coverage[ib] += (b - ib) * w;
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        float a = c.A * coverage;
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float keep = 1f - a;
        _px[i] = c.R * a + _px[i] * keep;
        _px[i + 1] = c.G * a + _px[i + 1] * keep;
        _px[i + 2] = c.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    public void FillPolygon(Brush brush, params Vector2[] points) => Fill(new[] { points }, brush);

    public void FillRect(float x, float y, float w, float h, Brush brush) =>
        Fill(new[] { Shapes.Rect(x, y, w, h) }, brush);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Brush brush) =>
        Fill(new[] { Shapes.RoundedRect(x, y, w, h, radius) }, brush);

    public void FillEllipse(float cx, float cy, float rx, float ry, Brush brush) =>
        Fill(new[] { Shapes.Ellipse(cx, cy, rx, ry) }, brush);

    public void FillCircle(float cx, float cy, float r, Brush brush) => FillEllipse(cx, cy, r, r, brush);

    /// <summary>A band of the given thickness just inside a rounded rectangle's edge.</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Brush brush)
    {
        Vector2[] outer = Shapes.RoundedRect(x, y, w, h, radius);
        Vector2[] inner = Shapes.Reversed(Shapes.RoundedRect(x + thickness, y + thickness, w - 2 * thickness, h - 2 * thickness,
            MathF.Max(0f, radius - thickness)));
        Fill(new[] { outer, inner }, brush);
    }

    /// <summary>A ring between two radii.</summary>
    public void FillRing(float cx, float cy, float outerRadius, float innerRadius, Brush brush) =>
        Fill(new[] { Shapes.Ellipse(cx, cy, outerRadius, outerRadius), Shapes.Reversed(Shapes.Ellipse(cx, cy, innerRadius, innerRadius)) }, brush);

    /// <summary>A line with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Brush brush) =>
        Polyline(new[] { new Vector2(x0, y0), new Vector2(x1, y1) }, width, brush);

    /// <summary>Connected segments with round joins and ends, filled as one shape.</summary>
    public void Polyline(IReadOnlyList<Vector2> points, float width, Brush brush, bool closed = false)
    {
        var contours = new List<Vector2[]>();
        Shapes.AddStroke(contours, points, width, closed);
        Fill(contours, brush);
    }

    /// <summary>Text in the stroked capital font, centred on (x, y) unless told otherwise.</summary>
    public void Text(string text, float x, float y, float capHeight, Brush brush, float anchorX = 0.5f, float weight = 0.16f)
    {
        var contours = new List<Vector2[]>();
        StrokeFont.AddText(contours, text, x, y, capHeight, anchorX, weight);
        Fill(contours, brush);
    }

    /// <summary>Blurs the alpha of the whole canvas into a soft shadow of one colour, for drop shadows.</summary>
    public void SoftenToShadow(Color color, int radius)
    {
        var a = new float[Width * Height];
        for (int i = 0; i < a.Length; i++) a[i] = _px[i * 4 + 3];
        a = BoxBlur(BoxBlur(a, radius), radius);
        for (int i = 0; i < a.Length; i++)
        {
            float al = a[i] * color.A;
            _px[i * 4] = color.R * al;
            _px[i * 4 + 1] = color.G * al;
            _px[i * 4 + 2] = color.B * al;
            _px[i * 4 + 3] = al;
        }
    }

    /// <summary>Replaces the picture by a band of one colour just outside its shape (its outline), thickness in pixels.</summary>
    public void ToOutline(int thickness, Color color)
    {
        var a = new float[Width * Height];
        for (int i = 0; i < a.Length; i++) a[i] = _px[i * 4 + 3];
        int r = Math.Max(1, thickness);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float m = 0f;
                for (int dy = -r; dy <= r; dy++)
                {
                    int yy = y + dy;
                    if ((uint)yy >= (uint)Height) continue;
                    for (int dx = -r; dx <= r; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)Width || dx * dx + dy * dy > r * r + r) continue;
                        m = MathF.Max(m, a[yy * Width + xx]);
                    }
                }
                float o = Math.Clamp(m - a[y * Width + x], 0f, 1f) * color.A;
                int i = (y * Width + x) * 4;
                _px[i] = color.R * o;
                _px[i + 1] = color.G * o;
                _px[i + 2] = color.B * o;
                _px[i + 3] = o;
            }
    }

    /// <summary>Keeps the picture only where a mask canvas of the same size is opaque (alphas multiply).</summary>
    public void MaskWith(SpriteCanvas mask)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float m = mask.GetPixel(x, y).A;
                int i = (y * Width + x) * 4;
                _px[i] *= m;
                _px[i + 1] *= m;
                _px[i + 2] *= m;
                _px[i + 3] *= m;
            }
    }

    /// <summary>Draws another canvas over this one at an offset.</summary>
    public void Draw(SpriteCanvas other, int dx, int dy, float opacity = 1f)
    {
        for (int y = 0; y < other.Height; y++)
        {
            int ty = y + dy;
            if ((uint)ty >= (uint)Height) continue;
            for (int x = 0; x < other.Width; x++)
            {
                int tx = x + dx;
                if ((uint)tx >= (uint)Width) continue;
                int s = (y * other.Width + x) * 4, d = (ty * Width + tx) * 4;
                float sa = other._px[s + 3] * opacity;
                if (sa <= 0f) continue;
                float keep = 1f - sa;
                _px[d] = other._px[s] * opacity + _px[d] * keep;
                _px[d + 1] = other._px[s + 1] * opacity + _px[d + 1] * keep;
                _px[d + 2] = other._px[s + 2] * opacity + _px[d + 2] * keep;
                _px[d + 3] = sa + _px[d + 3] * keep;
            }
        }
    }

    private float[] BoxBlur(float[] src, int r)
    {
        if (r <= 0) return src;
        var tmp = new float[src.Length];
        var dst = new float[src.Length];
        float norm = 1f / (2 * r + 1);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float sum = 0f;
                for (int k = -r; k <= r; k++)
                {
                    int xx = x + k;
                    if ((uint)xx < (uint)Width) sum += src[y * Width + xx];
                }
                tmp[y * Width + x] = sum * norm;
            }
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float sum = 0f;
                for (int k = -r; k <= r; k++)
                {
                    int yy = y + k;
                    if ((uint)yy < (uint)Height) sum += tmp[yy * Width + x];
                }
                dst[y * Width + x] = sum * norm;
            }
        return dst;
    }
}
