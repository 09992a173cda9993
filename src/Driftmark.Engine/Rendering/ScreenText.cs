using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>A line of text drawn over the 3D view at a pixel position from the top-left.</summary>
public sealed class ScreenText : Component
{
    public string Text { get; set; } = "";
    public Vector2 Position { get; set; }
    public int FontSize { get; set; } = 20;
    public Color Color { get; set; } = Color.White;

    /// <summary>Centre the text on Position instead of starting it there.</summary>
    public bool Centered { get; set; }
}
