using System.Text.Json;
using System.Text.Json.Serialization;
using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

/// <summary>
/// The vessel classes authored under content/vessels, one JSON file per class named after it. A file that does not
/// parse or breaks a rule is logged and left out; the rest of the catalog still loads.
/// </summary>
public static class VesselClassCatalog
{
    public const string Folder = "vessels";

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    private static Dictionary<VesselClass, VesselClassInfo>? _loaded;

    /// <summary>The content folder's vessel classes, loaded on first use.</summary>
    public static IReadOnlyDictionary<VesselClass, VesselClassInfo> All => _loaded ??= LoadFolder(Path.Combine(AppPaths.ContentDir, Folder));

    /// <summary>One class, or null with a log line when it is not in the catalog.</summary>
    public static VesselClassInfo? Get(VesselClass vesselClass)
    {
        if (All.TryGetValue(vesselClass, out VesselClassInfo? info)) return info;
        Log.Error($"Vessel class {vesselClass} has no content file");
        return null;
    }

    public static Dictionary<VesselClass, VesselClassInfo> LoadFolder(string folder)
    {
        var result = new Dictionary<VesselClass, VesselClassInfo>();
        if (!Directory.Exists(folder))
        {
            Log.Error($"Vessel content folder '{folder}' is missing");
            return result;
        }
        foreach (string file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            if (!TryLoadFile(file, out VesselClassInfo? info, out List<string> problems))
            {
                foreach (string p in problems) Log.Error($"Vessel class file '{Path.GetFileName(file)}': {p}");
                continue;
            }
            if (!result.TryAdd(info!.vesselClass, info))
                Log.Error($"Vessel class file '{Path.GetFileName(file)}': {info.vesselClass} is defined twice");
        }
        return result;
    }

    public static bool TryLoadFile(string path, out VesselClassInfo? info, out List<string> problems)
    {
        info = null;
        problems = new List<string>();
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException ex) { problems.Add(ex.Message); return false; }
        catch (UnauthorizedAccessException ex) { problems.Add(ex.Message); return false; }
        if (!TryParse(text, out info, out problems)) return false;
        string expected = info!.vesselClass + ".json";
        if (!string.Equals(Path.GetFileName(path), expected, StringComparison.Ordinal))
        {
            problems.Add($"the file of {info.vesselClass} must be named {expected}");
            info = null;
            return false;
        }
        return true;
    }

    public static bool TryParse(string json, out VesselClassInfo? info, out List<string> problems)
    {
        problems = new List<string>();
        info = null;
        try
        {
            info = JsonSerializer.Deserialize<VesselClassInfo>(json, Options);
        }
        catch (JsonException ex)
        {
            problems.Add(ex.Message);
            return false;
        }
        if (info == null)
        {
            problems.Add("the file holds no vessel class");
            return false;
        }
        problems.AddRange(Validate(info));
        if (problems.Count > 0) info = null;
        return problems.Count == 0;
    }

    /// <summary>Every rule a class breaks; empty for a class the simulation can run.</summary>
    public static List<string> Validate(VesselClassInfo c)
    {
        var p = new List<string>();
        void Positive(string name, float v) { if (!(v > 0f) || !float.IsFinite(v)) p.Add($"{name} must be a positive number, not {v}"); }
        void NotNegative(string name, float v) { if (!(v >= 0f) || !float.IsFinite(v)) p.Add($"{name} must be zero or more, not {v}"); }
        void Points(string name, float[][] pts)
        {
            if (pts.Length == 0) p.Add($"{name} needs at least one point");
            foreach (float[] pt in pts)
                if (pt.Length != 2 || !float.IsFinite(pt[0]) || !float.IsFinite(pt[1])) p.Add($"{name} points are (x, y) pairs of numbers");
        }
        void Triple(string name, float[] v)
        {
            if (v.Length != 3 || v.Any(x => !float.IsFinite(x))) p.Add($"{name} must be three numbers");
        }

        if (c.vesselClass == VesselClass.None) p.Add("vesselClass must name a class");
        if (string.IsNullOrWhiteSpace(c.vesselName)) p.Add("vesselName is empty");

        Positive("hull.lengthMetres", c.hull.lengthMetres);
        Positive("hull.beamMetres", c.hull.beamMetres);
        Positive("hull.draughtMetres", c.hull.draughtMetres);
        Positive("hull.heightMetres", c.hull.heightMetres);
        if (c.hull.draughtMetres >= c.hull.heightMetres) p.Add("hull.draughtMetres must be less than hull.heightMetres");
        NotNegative("hull.sheerMetres", c.hull.sheerMetres);

        Positive("displacementLongTons.surfaced", c.displacementLongTons.surfaced);
        Positive("displacementLongTons.submerged", c.displacementLongTons.submerged);
        NotNegative("displacementLongTons.flooded", c.displacementLongTons.flooded);
        if (c.displacementLongTons.submerged < c.displacementLongTons.surfaced)
            p.Add("displacementLongTons.submerged must be at least the surfaced displacement");

        NotNegative("depthFeet.surfaced", c.depthFeet.surfaced);
        if (!(c.depthFeet.surfaced < c.depthFeet.submerged && c.depthFeet.submerged < c.depthFeet.flooded))
            p.Add("depthFeet must deepen from surfaced to submerged to flooded");

        Positive("speedKnots.surfaced", c.speedKnots.surfaced);
        Positive("speedKnots.submerged", c.speedKnots.submerged);

        HandlingInfo h = c.handling;
        Positive("handling.thrustNewtons", h.thrustNewtons);
        Positive("handling.maxYawRateDegreesPerSecond", h.maxYawRateDegreesPerSecond);
        Positive("handling.yawTorqueNewtonMetres", h.yawTorqueNewtonMetres);
        NotNegative("handling.pitchTorqueNewtonMetres", h.pitchTorqueNewtonMetres);
        NotNegative("handling.maxPitchAngleDegrees", h.maxPitchAngleDegrees);
        NotNegative("handling.angularDrag", h.angularDrag);
        NotNegative("handling.dragCoefficient", h.dragCoefficient);
        Points("handling.dragCurve", h.dragCurve);
        Triple("handling.centerOfMassOffset", h.centerOfMassOffset);
        Triple("handling.centerOfBuoyancyOffset", h.centerOfBuoyancyOffset);
        NotNegative("handling.pitchPid.outputLimit", h.pitchPid.outputLimit);
        NotNegative("handling.depthPid.outputLimit", h.depthPid.outputLimit);

        if (c.vesselType == VesselType.Submarine)
        {
            Positive("ballast.tanksLongTons", c.ballast.tanksLongTons);
            Positive("ballast.fillPercentPerSecond", c.ballast.fillPercentPerSecond);
            // Full tanks must outweigh the submerged displacement, or the boat can never leave the surface.
            if (c.displacementLongTons.surfaced + c.ballast.tanksLongTons <= c.displacementLongTons.submerged)
                p.Add("ballast.tanksLongTons is too small for the submarine to dive");
            Positive("handling.pitchTorqueNewtonMetres", h.pitchTorqueNewtonMetres);
            Positive("handling.maxPitchAngleDegrees", h.maxPitchAngleDegrees);
            Positive("handling.pitchPid.outputLimit", h.pitchPid.outputLimit);
            Positive("handling.depthPid.outputLimit", h.depthPid.outputLimit);
        }

        Positive("detection.surfaceDetectionRange", c.detection.surfaceDetectionRange);
        Positive("detection.sonarDetectionRange", c.detection.sonarDetectionRange);
        Positive("detection.sonarPingSeconds", c.detection.sonarPingSeconds);
        Points("detection.visibilityDepthCurve", c.detection.visibilityDepthCurve);

        Positive("damage.health", c.damage.health);
        Positive("damage.offensiveMultiplier", c.damage.offensiveMultiplier);
        Positive("damage.defensiveMultiplier", c.damage.defensiveMultiplier);
        NotNegative("damage.terrainCollisionDamageMultiplier", c.damage.terrainCollisionDamageMultiplier);
        NotNegative("damage.vesselCollisionDamageMultiplier", c.damage.vesselCollisionDamageMultiplier);
        if (c.damage.hullPieces < 1) p.Add("damage.hullPieces must be at least 1");
        if (c.damage.explosionPoints < 1) p.Add("damage.explosionPoints must be at least 1");

        WeaponsInfo w = c.weapons;
        if (w.bowTubes < 0 || w.aftTubes < 0 || w.depthChargeRails < 0) p.Add("weapon counts cannot be negative");
        if (w.bowTubes + w.aftTubes > 0) Positive("weapons.torpedoFireIntervalSeconds", w.torpedoFireIntervalSeconds);
        if (w.depthChargeRails > 0) Positive("weapons.depthChargeFireIntervalSeconds", w.depthChargeFireIntervalSeconds);
        if (w.bowDeckGun || w.aftDeckGun) Positive("weapons.deckGunFireIntervalSeconds", w.deckGunFireIntervalSeconds);
        NotNegative("weapons.deckGunLaunchImpulse", w.deckGunLaunchImpulse);

        NotNegative("avoidance.torpedoMinDistance", c.avoidance.torpedoMinDistance);
        if (c.avoidance.torpedoMaxDistance < c.avoidance.torpedoMinDistance) p.Add("avoidance.torpedoMaxDistance is below the minimum");
        if (c.avoidance.targetVesselMaxDistance < c.avoidance.targetVesselMinDistance) p.Add("avoidance.targetVesselMaxDistance is below the minimum");

        Positive("exposureResolution", c.exposureResolution);
        if (c.lodDistances.Length == 0) p.Add("lodDistances needs at least one distance");
        for (int i = 0; i < c.lodDistances.Length; i++)
        {
            Positive($"lodDistances[{i}]", c.lodDistances[i]);
            if (i > 0 && c.lodDistances[i] <= c.lodDistances[i - 1]) p.Add("lodDistances must grow");
        }
        if (c.scopeZoomLevels.Length != 3) p.Add("scopeZoomLevels needs three lenses");
        foreach (float[] lens in c.scopeZoomLevels)
        {
            if (lens.Length != 3 || lens.Any(x => !(x > 0f) || !float.IsFinite(x)) || lens[1] >= lens[2])
                p.Add("each scope lens is (field of view, near clip, far clip) with positive numbers and near below far");
        }
        return p;
    }

    /// <summary>Forgets the loaded catalog (tests point it at other folders).</summary>
    internal static void Reset() => _loaded = null;
}
