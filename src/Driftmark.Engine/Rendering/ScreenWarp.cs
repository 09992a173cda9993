using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>
/// A slow wobble of a camera's whole picture (a view through moving water), while a camera sees this object. The
/// passes that draw the picture bend their vertices by it, so it needs no copy of the picture. Strength is the largest
/// shift as a share of the picture's height.
/// </summary>
public sealed class ScreenWarp : Renderer
{
    public float Strength { get; set; } = 0.004f;

    /// <summary>Waves across the picture's height.</summary>
    public float Frequency { get; set; } = 3f;

    /// <summary>Turns of the wobble per second.</summary>
    public float Speed { get; set; } = 0.6f;

    public override bool TryGetWorldBounds(out Vector3 center, out float radius)
    {
        center = Transform.Position;
        radius = 0.01f;
        return true;
    }
}
