using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>Outlines of simple shapes for the sprite canvas, all wound the same way so they join as a union.</summary>
public static class Shapes
{
    /// <summary>Twice the signed area; positive for the winding every shape here uses.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> c)
    {
        float a = 0f;
        for (int i = 0; i < c.Length; i++)
        {
            Vector2 p = c[i], q = c[(i + 1) % c.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a;
    }

    /// <summary>The outline wound as a filled part.</summary>
    public static Vector2[] Solid(Vector2[] c) => SignedArea(c) >= 0f ? c : Reversed(c);

    /// <summary>The outline wound as a hole.</summary>
    public static Vector2[] Hole(Vector2[] c) => SignedArea(c) <= 0f ? c : Reversed(c);

    public static Vector2[] Reversed(Vector2[] c)
    {
        var r = (Vector2[])c.Clone();
        Array.Reverse(r);
        return r;
    }

    public static Vector2[] Rect(float x, float y, float w, float h) =>
        Solid(new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h) });

    public static Vector2[] Ellipse(float cx, float cy, float rx, float ry, int segments = 0)
    {
        if (segments <= 0) segments = Math.Clamp((int)MathF.Ceiling(MathF.Tau * MathF.Max(rx, ry) / 1.5f), 16, 256);
        var pts = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return Solid(pts);
    }

    public static Vector2[] RoundedRect(float x, float y, float w, float h, float r)
    {
        r = MathF.Max(0f, MathF.Min(r, MathF.Min(w, h) * 0.5f));
        if (r < 0.01f) return Rect(x, y, w, h);
        int seg = Math.Clamp((int)MathF.Ceiling(r / 1.5f), 3, 24);
        var pts = new List<Vector2>(seg * 4 + 4);
        void Arc(float cx, float cy, float start)
        {
            for (int i = 0; i <= seg; i++)
            {
                float a = start + MathF.PI * 0.5f * i / seg;
                pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        }
        Arc(x + w - r, y + h - r, 0f);
        Arc(x + r, y + h - r, MathF.PI * 0.5f);
        Arc(x + r, y + r, MathF.PI);
        Arc(x + w - r, y + r, MathF.PI * 1.5f);
        return Solid(pts.ToArray());
    }

    /// <summary>A regular polygon (triangle, hexagon, star points) around a centre, first point straight up.</summary>
    public static Vector2[] Regular(float cx, float cy, float radius, int sides, float rotationDegrees = 0f)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDegrees - 90f + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }
        return Solid(pts);
    }

    /// <summary>A star with alternating outer and inner points.</summary>
    public static Vector2[] Star(float cx, float cy, float outer, float inner, int points)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Solid(pts);
    }

    /// <summary>Adds the outline pieces of a stroked path: one quad per segment and a disc at each point.</summary>
    public static void AddStroke(List<Vector2[]> into, IReadOnlyList<Vector2> points, float width, bool closed = false)
    {
        float h = width * 0.5f;
        int n = points.Count;
        if (n == 0) return;
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % n];
            Vector2 d = b - a;
            float len = d.Length();
            if (len < 1e-5f) continue;
            Vector2 nrm = new Vector2(-d.Y, d.X) / len * h;
            into.Add(Solid(new[] { a + nrm, b + nrm, b - nrm, a - nrm }));
        }
        int discSegments = Math.Clamp((int)MathF.Ceiling(MathF.Tau * h / 1.5f), 8, 48);
        for (int i = 0; i < n; i++) into.Add(Ellipse(points[i].X, points[i].Y, h, h, discSegments));
    }
}
