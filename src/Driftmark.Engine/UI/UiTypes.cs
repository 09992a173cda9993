using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>The point of a widget that its transform's position marks.</summary>
public enum UiPivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>An axis-aligned rectangle given by its lower-left and upper-right corners (y up in UI space).</summary>
public readonly record struct UiRect(float XMin, float YMin, float XMax, float YMax)
{
    public float Width => XMax - XMin;
    public float Height => YMax - YMin;
    public Vector2 Center => new((XMin + XMax) * 0.5f, (YMin + YMax) * 0.5f);
    public bool IsEmpty => XMax <= XMin || YMax <= YMin;

    public static UiRect FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, center.X + size.X * 0.5f, center.Y + size.Y * 0.5f);

    /// <summary>Inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= XMin && p.X <= XMax && p.Y >= YMin && p.Y <= YMax;

    public UiRect Intersect(UiRect o) =>
        new(MathF.Max(XMin, o.XMin), MathF.Max(YMin, o.YMin), MathF.Min(XMax, o.XMax), MathF.Min(YMax, o.YMax));

    /// <summary>The smallest rectangle holding every point.</summary>
    public static UiRect Bounds(ReadOnlySpan<Vector2> points)
    {
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        foreach (Vector2 p in points)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new UiRect(x0, y0, x1, y1);
    }
}

public static class UiPivots
{
    /// <summary>The pivot as a fraction of the widget's size: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public static Vector2 Offset(this UiPivot p) => p switch
    {
        UiPivot.TopLeft => new(0f, 1f),
        UiPivot.Top => new(0.5f, 1f),
        UiPivot.TopRight => new(1f, 1f),
        UiPivot.Left => new(0f, 0.5f),
        UiPivot.Center => new(0.5f, 0.5f),
        UiPivot.Right => new(1f, 0.5f),
        UiPivot.BottomLeft => new(0f, 0f),
        UiPivot.Bottom => new(0.5f, 0f),
        _ => new(1f, 0f),
    };
}

/// <summary>A colour of four bytes, as vertices carry it.</summary>
public readonly record struct UiColor32(byte R, byte G, byte B, byte A)
{
    public static UiColor32 From(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}

/// <summary>One corner of a drawn triangle: position in window pixels from the top-left, texture coordinate, colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 UV, UiColor32 Color);

/// <summary>Something that makes a sound for a widget (a typing tick, a click); the audio layer answers it.</summary>
public interface IUiSound
{
    bool IsPlaying { get; }
    void Play();
    void Stop();
}
