namespace Driftmark.Engine.Rendering;

/// <summary>
/// A distance fog over a camera's picture, on the camera's own object: while enabled, everything the camera draws fades
/// into the scene fog's colour by its mode and end distance from this effect's start distance on, whether or not the
/// scene fog is switched on. Drawn inside the passes that draw the picture, so it costs no extra pass.
/// </summary>
public sealed class DistanceFog : Component
{
    private float _start;

    /// <summary>Distance from the camera where the fog begins; a negative or non-finite value counts as 0.</summary>
    public float StartDistance
    {
        get => _start;
        set => _start = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    public bool IsEffective => IsActiveAndEnabled;

    /// <summary>How much of a point at a distance this fog covers, 0 to 1.</summary>
    public float Factor(float distance)
    {
        float end = RenderSettings.FogEndDistance;
        float f = RenderSettings.FogMode switch
        {
            FogMode.Linear => end > _start ? (distance - _start) / (end - _start) : distance >= end ? 1f : 0f,
            FogMode.Exponential => 1f - MathF.Exp(-RenderSettings.FogDensity * MathF.Max(0f, distance - _start)),
            _ => 1f - MathF.Exp(-MathF.Pow(RenderSettings.FogDensity * MathF.Max(0f, distance - _start), 2f)),
        };
        return Math.Clamp(f, 0f, 1f);
    }
}
