using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>A line through a list of points, drawn as a ribbon that faces the camera; colour and width run from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private int _count;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Points are in world space; off, they are in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Alpha-blended over the scene; off, drawn opaque with depth.</summary>
    public bool Transparent { get; set; } = true;

    public int PositionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _positions.Length) Array.Resize(ref _positions, Math.Max(n, _positions.Length * 2));
            for (int i = _count; i < n; i++) _positions[i] = Vector3.Zero;
            _count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            Log.Warning($"Line '{Name}': position {index} is outside its {_count} points");
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : Vector3.Zero;

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _count);
        _positions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    public Vector3 WorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    public override bool TryGetWorldBounds(out Vector3 center, out float radius)
    {
        if (_count == 0)
        {
            center = Transform.Position;
            radius = 0f;
            return false;
        }
        Vector3 min = WorldPosition(0), max = min;
        for (int i = 1; i < _count; i++)
        {
            Vector3 p = WorldPosition(i);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        center = (min + max) * 0.5f;
        radius = (max - min).Length() * 0.5f + MathF.Max(StartWidth, EndWidth);
        return true;
    }

    /// <summary>
    /// Appends the ribbon as quads (four vertices each) facing a camera at cameraPosition; returns the number of quads.
    /// Neighbouring quads share their edge, so bends have no gaps.
    /// </summary>
    public int BuildRibbon(Vector3 cameraPosition, List<BillboardVertex> into)
    {
        int n = _count;
        if (n < 2) return 0;
        int points = Loop ? n + 1 : n;
        Span<Vector3> world = points <= 256 ? stackalloc Vector3[points] : new Vector3[points];
        for (int i = 0; i < n; i++) world[i] = WorldPosition(i);
        if (Loop) world[n] = world[0];

        Vector3 prevLeft = default, prevRight = default;
        Color prevColor = default;
        float prevV = 0f;
        int quads = 0;
        for (int i = 0; i < points; i++)
        {
            float t = points > 1 ? i / (float)(points - 1) : 0f;
            Vector3 p = world[i];
            Vector3 tangent = i == 0 ? world[1] - world[0]
                : i == points - 1 ? world[i] - world[i - 1]
                : SafeNormal(world[i] - world[i - 1]) + SafeNormal(world[i + 1] - world[i]);
            Vector3 side = Vector3.Cross(SafeNormal(tangent), SafeNormal(cameraPosition - p));
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            float half = (StartWidth + (EndWidth - StartWidth) * t) * 0.5f;
            Vector3 left = p - side * half, right = p + side * half;
            Color c = Color.Lerp(StartColor, EndColor, t);
            if (i > 0)
            {
                into.Add(new BillboardVertex(prevLeft, new Vector2(0f, prevV), prevColor));
                into.Add(new BillboardVertex(left, new Vector2(0f, t), c));
                into.Add(new BillboardVertex(right, new Vector2(1f, t), c));
                into.Add(new BillboardVertex(prevRight, new Vector2(1f, prevV), prevColor));
                quads++;
            }
            prevLeft = left;
            prevRight = right;
            prevColor = c;
            prevV = t;
        }
        return quads;
    }

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
