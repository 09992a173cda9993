using System.Numerics;
using Driftmark.Engine;

namespace Driftmark.Game.View;

/// <summary>
/// The battle camera's tuning: damping rates, collision probes, shakes, zoom, the aim-path resolutions, and the life
/// that drifts round the camera under water (schools of fish, specks in the water).
/// </summary>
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

    /// <summary>Schools of fish round the camera under water, each placed under the camera's fish holder.</summary>
    public RigParticlesInfo[] fishSchools { get; init; } = [];

    /// <summary>Specks drifting in the water round the camera.</summary>
    public RigParticlesInfo driftingSpecks { get; init; } = new();
}

/// <summary>A particle system of the rig that emits by itself: where it sits, where its particles start and how they live.</summary>
public sealed record RigParticlesInfo
{
    /// <summary>Position under its holder, metres (x, y, z).</summary>
    public float[] position { get; init; } = [0f, 0f, 0f];

    /// <summary>Size of the box round the system's centre that particles start in, metres (x, y, z).</summary>
    public float[] box { get; init; } = [1f, 1f, 1f];

    /// <summary>Particles started per second.</summary>
    public float rate { get; init; }

    /// <summary>Seconds a particle lives.</summary>
    public float lifetime { get; init; } = 1f;

    /// <summary>Start speed, metres per second, and start size, metres.</summary>
    public float speed { get; init; }

    public float size { get; init; } = 1f;

    /// <summary>Start colour: red, green, blue and alpha, each 0..1.</summary>
    public float[] color { get; init; } = [1f, 1f, 1f, 1f];

    /// <summary>The share of gravity the particles fall by (negative rises).</summary>
    public float gravity { get; init; }

    /// <summary>The most particles alive at once.</summary>
    public int maxParticles { get; init; } = 100;

    public Vector3 LocalPosition() => new(position[0], position[1], position[2]);

    public Vector3 StartBox() => new(box[0], box[1], box[2]);

    public Color StartColor() => new(color[0], color[1], color[2], color[3]);

    /// <summary>Why the entry cannot be built, one line a fault; named after where it sits in the rig.</summary>
    public IEnumerable<string> Problems(string where)
    {
        if (position.Length != 3 || !position.All(float.IsFinite)) yield return $"{where}: position is (x, y, z) in metres";
        if (box.Length != 3 || !box.All(x => x > 0f && float.IsFinite(x))) yield return $"{where}: box is (x, y, z) with positive sizes";
        if (!(rate >= 0f) || !float.IsFinite(rate)) yield return $"{where}: rate must not be negative";
        if (!(lifetime > 0f) || !float.IsFinite(lifetime)) yield return $"{where}: lifetime must be a positive number";
        if (!(speed >= 0f) || !float.IsFinite(speed)) yield return $"{where}: speed must not be negative";
        if (!(size > 0f) || !float.IsFinite(size)) yield return $"{where}: size must be a positive number";
        if (color.Length != 4 || !color.All(x => x >= 0f && x <= 1f)) yield return $"{where}: color is (red, green, blue, alpha), each 0 to 1";
        if (!float.IsFinite(gravity)) yield return $"{where}: gravity must be a number";
        if (maxParticles < 1) yield return $"{where}: maxParticles must be at least 1";
    }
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
        yield return new("drifting particles can be built", r =>
            r.fishSchools.SelectMany((f, i) => f.Problems($"fishSchools[{i}]")).Concat(r.driftingSpecks.Problems("driftingSpecks")));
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
