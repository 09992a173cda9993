using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Engine.UI;

public enum UiSpriteType { Simple, Sliced, Filled }

public enum UiFillDirection { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite of the registry by name, stretched over the widget's rectangle, sliced by its border, or filled to a
/// part of it (from the left, from the bottom, or clockwise from the top; reversed when the fill is inverted).
/// </summary>
public sealed class UiSprite : UiWidget
{
    private float _fill = 1f;

    public string SpriteName { get; set; } = StandardSprites.White;

    public UiSpriteType Type { get; set; } = UiSpriteType.Simple;

    public UiFillDirection FillDirection { get; set; } = UiFillDirection.Horizontal;

    /// <summary>How much of the sprite shows when filled, 0..1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Mathf.Clamp01(float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Fill from the right, from the top, or anticlockwise.</summary>
    public bool InvertFill { get; set; }

    /// <summary>The sprite's registry entry, or null when the name is unknown.</summary>
    public SpriteInfo? Sprite => SpriteRegistry.Find(SpriteName);

    /// <summary>Takes the sprite's own pixel size.</summary>
    public override void MakePixelPerfect()
    {
        SpriteInfo? s = Sprite;
        if (s != null) SetDimensions(s.Width, s.Height);
    }

    internal override void Fill(UiMeshBuilder b)
    {
        SpriteInfo? s = Sprite;
        if (s == null) return;
        SpriteRegistry.MarkUsed(s);
        b.UseTexture(new UiTextureRef(UiTextureKind.Atlas, s.Page));
        UiColor32 color = UiColor32.From(Color.WithAlpha(Color.A * b.PanelAlpha));
        UiRect r = LocalRect;
        switch (Type)
        {
            case UiSpriteType.Sliced when !s.Border.IsZero:
                FillSliced(b, s, r, color);
                break;
            case UiSpriteType.Filled:
                FillPart(b, s, r, color);
                break;
            default:
                b.Rect(r, s.UV, color);
                break;
        }
    }

    private static void FillSliced(UiMeshBuilder b, SpriteInfo s, UiRect r, UiColor32 color, UiRect? keep = null)
    {
        SpriteBorder bd = s.Border;
        // Borders shrink together when the widget is smaller than they are.
        float kx = MathF.Min(1f, r.Width / MathF.Max(1f, bd.Left + bd.Right));
        float ky = MathF.Min(1f, r.Height / MathF.Max(1f, bd.Bottom + bd.Top));
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + bd.Left * kx, r.XMax - bd.Right * kx, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bd.Bottom * ky, r.YMax - bd.Top * ky, r.YMax };
        Vector4 uv = s.UV;
        float du = (uv.Z - uv.X) / s.Width, dv = (uv.W - uv.Y) / s.Height;
        Span<float> us = stackalloc float[] { uv.X, uv.X + bd.Left * du, uv.Z - bd.Right * du, uv.Z };
        Span<float> vs = stackalloc float[] { uv.W, uv.W - bd.Bottom * dv, uv.Y + bd.Top * dv, uv.Y };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                var cell = new UiRect(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]);
                if (cell.IsEmpty) continue;
                var cellUv = new Vector4(us[ix], vs[iy + 1], us[ix + 1], vs[iy]);
                if (keep is { } k)
                {
                    // Cut the cell to the filled part, moving its texture edges in step.
                    UiRect cut = cell.Intersect(k);
                    if (cut.IsEmpty) continue;
                    float fx0 = (cut.XMin - cell.XMin) / cell.Width, fx1 = (cut.XMax - cell.XMin) / cell.Width;
                    float fy0 = (cut.YMin - cell.YMin) / cell.Height, fy1 = (cut.YMax - cell.YMin) / cell.Height;
                    cellUv = new Vector4(cellUv.X + (cellUv.Z - cellUv.X) * fx0, cellUv.W + (cellUv.Y - cellUv.W) * fy1,
                        cellUv.X + (cellUv.Z - cellUv.X) * fx1, cellUv.W + (cellUv.Y - cellUv.W) * fy0);
                    cell = cut;
                }
                b.Rect(cell, cellUv, color);
            }
    }

    private void FillPart(UiMeshBuilder b, SpriteInfo s, UiRect r, UiColor32 color)
    {
        float f = _fill;
        if (f <= 0f) return;
        Vector4 uv = s.UV;
        if (!s.Border.IsZero && FillDirection != UiFillDirection.Radial360)
        {
            // A sliced sprite keeps its rounded ends and is cut at the fill.
            UiRect keep = FillDirection == UiFillDirection.Horizontal
                ? (InvertFill ? r with { XMin = r.XMax - r.Width * f } : r with { XMax = r.XMin + r.Width * f })
                : (InvertFill ? r with { YMin = r.YMax - r.Height * f } : r with { YMax = r.YMin + r.Height * f });
            FillSliced(b, s, r, color, keep);
            return;
        }
        switch (FillDirection)
        {
            case UiFillDirection.Horizontal:
            {
                float w = r.Width * f, du = (uv.Z - uv.X) * f;
                if (InvertFill) b.Rect(r with { XMin = r.XMax - w }, uv with { X = uv.Z - du }, color);
                else b.Rect(r with { XMax = r.XMin + w }, uv with { Z = uv.X + du }, color);
                break;
            }
            case UiFillDirection.Vertical:
            {
                float h = r.Height * f, dv = (uv.W - uv.Y) * f;
                if (InvertFill) b.Rect(r with { YMin = r.YMax - h }, uv with { W = uv.Y + dv }, color);
                else b.Rect(r with { YMax = r.YMin + h }, uv with { Y = uv.W - dv }, color);
                break;
            }
            default:
                FillRadial(b, r, uv, f, InvertFill, color);
                break;
        }
    }

    /// <summary>A fan from the centre over the part of the rectangle swept clockwise from straight up.</summary>
    private static void FillRadial(UiMeshBuilder b, UiRect r, Vector4 uv, float f, bool anticlockwise, UiColor32 color)
    {
        if (f >= 1f)
        {
            b.Rect(r, uv, color);
            return;
        }
        Vector2 c = r.Center;
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        if (hx <= 0f || hy <= 0f) return;
        Vector2 UvAt(Vector2 p) => new(uv.X + (p.X - r.XMin) / r.Width * (uv.Z - uv.X), uv.W - (p.Y - r.YMin) / r.Height * (uv.W - uv.Y));
        Vector2 Edge(float angle)
        {
            // Angle clockwise from up; the ray leaves the rectangle where its first axis runs out.
            float sx = MathF.Sin(angle) * (anticlockwise ? -1f : 1f), sy = MathF.Cos(angle);
            float tx = MathF.Abs(sx) > 1e-6f ? hx / MathF.Abs(sx) : float.PositiveInfinity;
            float ty = MathF.Abs(sy) > 1e-6f ? hy / MathF.Abs(sy) : float.PositiveInfinity;
            float t = MathF.Min(tx, ty);
            return c + new Vector2(sx, sy) * t;
        }
        float end = f * MathF.Tau;
        // Corners as angles clockwise from up, so the fan bends at them.
        float a1 = MathF.Atan2(hx, hy);
        Span<float> corners = stackalloc float[] { a1, MathF.PI - a1, MathF.PI + a1, MathF.Tau - a1 };
        Vector2 prev = Edge(0f);
        float prevAngle = 0f;
        int k = 0;
        while (true)
        {
            float next = k < corners.Length && corners[k] < end ? corners[k] : end;
            // Keep each slice under a quarter turn so the fan never folds.
            float step = MathF.Min(next, prevAngle + MathF.PI * 0.25f);
            Vector2 p = Edge(step);
            b.Triangle(c, prev, p, UvAt(c), UvAt(prev), UvAt(p), color);
            prev = p;
            prevAngle = step;
            if (step >= end) break;
            if (step >= next && k < corners.Length && next == corners[k]) k++;
        }
    }
}
