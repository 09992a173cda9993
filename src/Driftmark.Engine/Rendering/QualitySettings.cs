namespace Driftmark.Engine.Rendering;

/// <summary>Engine quality levels 0 (low) to 2 (high) and the switches each sets.</summary>
public static class QualitySettings
{
    static QualitySettings() => EngineResets.Register(_ => Reset());

    public static readonly IReadOnlyList<string> Names = new[] { "Low", "Medium", "High" };

    public static int Level { get; private set; } = 2;

    /// <summary>Multiplies the distances of detail levels: below 1 coarser meshes come sooner.</summary>
    public static float LodBias { get; set; } = 1f;

    /// <summary>Share of each particle system's maximum that may be alive at once.</summary>
    public static float ParticleBudget { get; set; } = 1f;

    /// <summary>Light per pixel; off lights per vertex, which is cheaper on software rendering.</summary>
    public static bool PerPixelLighting { get; set; } = true;

    /// <summary>Lights shaded per pixel at most; 0 lights every surface per vertex whatever <see cref="PerPixelLighting"/> says.</summary>
    public static int PixelLightCount { get; set; } = 4;

    /// <summary>Full-screen effects (colour grading) run only when on.</summary>
    public static bool PostEffects { get; set; } = true;

    /// <summary>Raised after the level changed.</summary>
    public static event Action? Changed;

    /// <summary>Sets the level (clamped to 0..2) and the switches that go with it.</summary>
    public static void SetQualityLevel(int level)
    {
        Level = Math.Clamp(level, 0, Names.Count - 1);
        LodBias = Level switch { 0 => 0.6f, 1 => 0.8f, _ => 1f };
        ParticleBudget = Level switch { 0 => 0.5f, 1 => 0.75f, _ => 1f };
        PerPixelLighting = Level > 0;
        PostEffects = Level > 0;
        PixelLightCount = Level > 0 ? 4 : 0;
        Changed?.Invoke();
    }

    internal static void Reset()
    {
        Changed = null;
        SetQualityLevel(2);
    }
}
