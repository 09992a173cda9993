namespace Driftmark.Game.Environment;

/// <summary>
/// The score of a desktop GPU, which the phone tables do not know. A software renderer gets the lowest tier; any
/// hardware GPU gets at least <see cref="HardwareScore"/>, which turns every effect and the best water on; a GPU
/// whose name cannot be read keeps the memory-based score.
/// </summary>
public static class DesktopGpuRule
{
    /// <summary>Above every tier bound (15000 for the best water, 12000 for plants).</summary>
    public const int HardwareScore = 16000;

    public const int SoftwareScore = 0;

    private static readonly string[] SoftwareRenderers =
    [
        "llvmpipe", "softpipe", "lavapipe", "swiftshader", "software rasterizer", "swrast", "microsoft basic render", "gdi generic",
    ];

    public static bool IsSoftwareRenderer(string name)
    {
        foreach (string s in SoftwareRenderers)
            if (name.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The score for a renderer name (null or empty when unknown) and the memory-based score.</summary>
    public static int Score(string? name, int memoryScore)
    {
        if (string.IsNullOrWhiteSpace(name)) return memoryScore;
        if (IsSoftwareRenderer(name)) return SoftwareScore;
        return Math.Max(memoryScore, HardwareScore);
    }
}
