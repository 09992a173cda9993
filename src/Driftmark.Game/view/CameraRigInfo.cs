using Driftmark.Engine;

namespace Driftmark.Game.View;

/// <summary>The battle camera's tuning: damping rates, collision probes, shakes, zoom and the aim-path resolutions.</summary>
public sealed record CameraRigInfo
{
    public string name { get; init; } = "";

    /// <summary>Yaw follow rate per second.</summary>
    public float rotationDamping { get; init; } = 4f;

    /// <summary>Height follow rate per second.</summary>
    public float heightDamping { get; init; } = 3f;

    /// <summary>Length of the collision probes, metres.</summary>
    public float cameraCollisionCheckDistance { get; init; } = 20f;

    /// <summary>Scales the shakes of distant explosions.</summary>
    public float shakeMultiplier { get; init; } = 1f;

    /// <summary>Seconds of a scope zoom transition.</summary>
    public float zoomTime { get; init; } = 0.4f;

    /// <summary>Peak blur of a zoom transition, pixels of a 720-pixel picture.</summary>
    public float zoomBlurSize { get; init; } = 8f;

    /// <summary>Seconds the wet lens takes to clear after surfacing.</summary>
    public float wetLensEffectDuration { get; init; } = 4f;

    /// <summary>Field of view, near and far clip planes of the chase view.</summary>
    public float[] chaseLens { get; init; } = [50f, 0.5f, 6000f];

    /// <summary>Prediction steps of the torpedo aim path and segments of the deck-gun arcs.</summary>
    public int torpedoPathResolution { get; init; } = 48;

    public int deckGunPathResolution { get; init; } = 32;
}

/// <summary>The camera rigs authored in content/view/camera-rigs.json, one entry per rig by name.</summary>
public static class CameraRigCatalog
{
    public const string Battle = "battle";

    public static readonly ContentCatalog<string, CameraRigInfo> Catalog = new("camera rig", "view/camera-rigs.json", ContentLayout.Table,
        r => r.name, Rules());

    private static IEnumerable<ContentRule<CameraRigInfo>> Rules()
    {
        yield return new("has a name", r => string.IsNullOrWhiteSpace(r.name) ? new[] { "name is empty" } : Array.Empty<string>());
        yield return new("rates and lengths are positive", r => Positive(r,
            ("rotationDamping", r.rotationDamping), ("heightDamping", r.heightDamping), ("cameraCollisionCheckDistance", r.cameraCollisionCheckDistance),
            ("zoomTime", r.zoomTime), ("wetLensEffectDuration", r.wetLensEffectDuration)));
        yield return new("shake and blur are not negative", r =>
            (r.shakeMultiplier >= 0f && float.IsFinite(r.shakeMultiplier) ? Array.Empty<string>() : new[] { "shakeMultiplier is negative" })
            .Concat(r.zoomBlurSize >= 0f && float.IsFinite(r.zoomBlurSize) ? Array.Empty<string>() : new[] { "zoomBlurSize is negative" }));
        yield return new("the chase lens is a lens", r =>
            r.chaseLens.Length == 3 && r.chaseLens.All(x => x > 0f && float.IsFinite(x)) && r.chaseLens[1] < r.chaseLens[2]
                ? Array.Empty<string>()
                : new[] { "chaseLens is (field of view, near clip, far clip) with positive numbers and near below far" });
        yield return new("aim paths have steps", r =>
            (r.torpedoPathResolution > 3 ? Array.Empty<string>() : new[] { "torpedoPathResolution must be more than 3" })
            .Concat(r.deckGunPathResolution >= 2 ? Array.Empty<string>() : new[] { "deckGunPathResolution must be at least 2" }));
    }

    private static IEnumerable<string> Positive(CameraRigInfo r, params (string Name, float Value)[] values) =>
        values.Where(v => !(v.Value > 0f) || !float.IsFinite(v.Value)).Select(v => $"{v.Name} must be a positive number");

    /// <summary>A rig by name; a missing or broken entry falls back to the record's own values, with a log line.</summary>
    public static CameraRigInfo Get(string name)
    {
        CameraRigInfo? r = Catalog.Get(name);
        if (r != null) return r;
        Log.Warning($"Camera rig '{name}' falls back to its built-in tuning");
        return new CameraRigInfo { name = name };
    }
}
