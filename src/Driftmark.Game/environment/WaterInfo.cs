using Driftmark.Engine;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Game.Environment;

/// <summary>The look of the water on one side of the surface: fog density and colour, and the bloom the lens takes.</summary>
public sealed record WaterSideInfo
{
    public float fogDensity { get; init; } = 0.1f;
    public float[] fogColor { get; init; } = [0f, 0f, 0f];
    public float bloom { get; init; } = 7f;
}

/// <summary>
/// The battle water's tuning: the lens effects (fog on each side, the wet-lens spray, caustics, the four ocean sounds'
/// volumes), the mirror's texture size per water tier, the murky medium below the surface, and the sonar rings.
/// </summary>
public sealed record WaterInfo
{
    public string name { get; init; } = "";

    public WaterSideInfo aboveWater { get; init; } = new();
    public WaterSideInfo underWater { get; init; } = new();

    /// <summary>Frames of the spray that runs down the lens after surfacing (frame 0 is the dry lens).</summary>
    public int sprayFrames { get; init; } = 24;

    /// <summary>Spray frames shown per second.</summary>
    public float rundownSpeed { get; init; } = 72f;

    /// <summary>Caustic strength and tiling: above the surface (x) and under it (y).</summary>
    public float[] causticIntensity { get; init; } = [0.6f, 0.2f];
    public float[] causticTiling { get; init; } = [300f, 100f];
    public float maxCausticDepth { get; init; }

    public float underwaterVolume { get; init; } = 0.5f;
    public float oceanVolume { get; init; } = 0.4f;
    public float surfacingVolume { get; init; } = 0.8f;
    public float diveVolume { get; init; } = 0.8f;

    /// <summary>Side of the square mirror texture for each water tier that draws a mirror.</summary>
    public Dictionary<WaterSetting, int> reflectionTextureSize { get; init; } = new();

    /// <summary>Frames each mirror image stands for (1 or 2) for a tier that draws a mirror; 1 for a tier with no entry.</summary>
    public Dictionary<WaterSetting, int> reflectionFramesPerImage { get; init; } = new();

    /// <summary>The medium below the surface: its colour at the top, density per metre, and light lost per metre of depth.</summary>
    public float[] mediumColor { get; init; } = [0.05f, 0.24f, 0.3f];
    public float mediumDensity { get; init; } = 0.012f;
    public float mediumAbsorption { get; init; } = 0.01f;

    /// <summary>Seconds the sonar ping ring takes to spread, and its scale at the end.</summary>
    public float sonarPingVisualEffectTime { get; init; } = 3f;
    public float sonarPingVisualScaling { get; init; } = 400f;

    /// <summary>The mirror texture's side for a tier (256 for a tier with no entry).</summary>
    public int ReflectionSizeFor(WaterSetting tier) => reflectionTextureSize.TryGetValue(tier, out int s) ? s : 256;

    /// <summary>Frames a mirror image stands for at a tier (1 for a tier with no entry).</summary>
    public int ReflectionFramesPerImageFor(WaterSetting tier) => reflectionFramesPerImage.TryGetValue(tier, out int n) ? n : 1;

    public static Color ColorOf(float[] c, float fallbackAlpha = 1f) =>
        c.Length >= 3 ? new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : fallbackAlpha) : Color.Black;
}

/// <summary>The battle water's tuning, from content/environment/water.json, one entry per look by name.</summary>
public static class WaterContent
{
    public const string Battle = "battle";

    public static readonly ContentCatalog<string, WaterInfo> Catalog = new("water", "environment/water.json", ContentLayout.Table, w => w.name, Rules());

    /// <summary>The explosion sound lists the camera picks from by side each hold a clip that exists.</summary>
    public static readonly ContentCheck ExplosionSoundsOnBothSides = new("the camera has explosion sounds for both sides of the water", () =>
        new[] { "aboveWaterExplosionSounds", "belowWaterExplosionSounds" }
            .Where(n => !WeaponContent.CameraSystems.TryGet(n, out CameraSystemInfo? info) || info!.sounds is not { Length: > 0 } ||
                        info.sounds.Any(s => !GameSounds.Names.Contains(s)))
            .Select(n => $"{n} needs at least one sound, each one the game makes"));

    private static IEnumerable<ContentRule<WaterInfo>> Rules()
    {
        yield return new("has a name", w => string.IsNullOrWhiteSpace(w.name) ? ["name is empty"] : Array.Empty<string>());
        yield return new("the spray has a dry frame and frames to run", w =>
            w.sprayFrames >= 2 && w.rundownSpeed > 0f && float.IsFinite(w.rundownSpeed)
                ? Array.Empty<string>()
                : ["sprayFrames must be at least 2 (the dry lens and one of spray) and rundownSpeed a positive number"]);
        yield return new("colours are colours", w => new[] { ("aboveWater.fogColor", w.aboveWater.fogColor), ("underWater.fogColor", w.underWater.fogColor), ("mediumColor", w.mediumColor) }
            .Where(c => c.Item2.Length is < 3 or > 4 || c.Item2.Any(x => !(x >= 0f && x <= 1f)))
            .Select(c => $"{c.Item1} needs three or four numbers from 0 to 1"));
        yield return new("pairs are pairs", w => new[] { ("causticIntensity", w.causticIntensity), ("causticTiling", w.causticTiling) }
            .Where(p => p.Item2.Length != 2 || p.Item2.Any(x => !float.IsFinite(x) || x < 0f))
            .Select(p => $"{p.Item1} needs two numbers, above water and under it, none negative"));
        yield return new("volumes are from 0 to 1", w => new[]
            {
                ("underwaterVolume", w.underwaterVolume), ("oceanVolume", w.oceanVolume), ("surfacingVolume", w.surfacingVolume), ("diveVolume", w.diveVolume),
            }
            .Where(v => !(v.Item2 >= 0f && v.Item2 <= 1f))
            .Select(v => $"{v.Item1} must be from 0 to 1"));
        yield return new("mirror textures are powers of two", w => w.reflectionTextureSize
            .Where(kv => kv.Value < 16 || kv.Value > 2048 || (kv.Value & (kv.Value - 1)) != 0)
            .Select(kv => $"reflectionTextureSize of {kv.Key} must be a power of two from 16 to 2048"));
        yield return new("a mirror image stands for one or two frames", w => w.reflectionFramesPerImage
            .Where(kv => kv.Value is < 1 or > 2)
            .Select(kv => $"reflectionFramesPerImage of {kv.Key} must be 1 or 2"));
        yield return new("the medium and the rings are sized", w =>
            (w.mediumDensity >= 0f && w.mediumAbsorption >= 0f && float.IsFinite(w.mediumDensity) ? Array.Empty<string>() : ["mediumDensity and mediumAbsorption must not be negative"])
            .Concat(w.sonarPingVisualEffectTime > 0f && w.sonarPingVisualScaling > 0f ? Array.Empty<string>()
                : ["sonarPingVisualEffectTime and sonarPingVisualScaling must be positive"]));
    }

    /// <summary>A look by name; a missing or broken entry falls back to the record's own values, with a log line.</summary>
    public static WaterInfo Get(string name)
    {
        WaterInfo? w = Catalog.Get(name);
        if (w != null) return w;
        Log.Warning($"Water '{name}' falls back to its built-in tuning");
        return new WaterInfo { name = name };
    }
}
