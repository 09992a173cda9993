/*
 * Holds the vessel classes in one static content catalog and checks a class's numbers and look
 * against a list of named rules. Each rule is a method that takes a class and returns one message
 * per problem found, so an empty result means the class keeps that rule. The rule methods share no
 * state and change nothing; they build on four small helpers for positive numbers, non-negative
 * numbers, curve points and triples. Some rules depend on the vessel type, and the diving rule
 * tightens limits that the handling rule leaves loose.
 */
using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

/// <summary>
/// The vessel classes authored under content/vessels, one JSON file per class named after it, with the rules a class
/// must keep for the simulation, the model builder and the sprite painter to run it.
/// </summary>
public static class VesselClassCatalog
{
    public const string Folder = "vessels";

    /// <summary>Ship and submarine looks the painter and model builder know.</summary>
    public static readonly IReadOnlyCollection<string> SubmarineStyles = ["fleet", "guppy", "teardrop"];
    /// <summary>
    /// Look picks this list for any vessel that is not a submarine. Matching is exact, so "Liner"
    /// would be reported.
    /// </summary>
    public static readonly IReadOnlyCollection<string> ShipStyles = ["warship", "liner", "fishing"];

    /// <summary>
    /// Static initialisers run from top to bottom, so both style lists above are set before this
    /// catalog is built. Records are keyed by their own vesselClass value.
    /// </summary>
    public static readonly ContentCatalog<VesselClass, VesselClassInfo> Catalog =
        new("vessel class", Folder, ContentLayout.FilePerRecord, c => c.vesselClass, Rules());

    /// <summary>The content folder's vessel classes, loaded on first use.</summary>
    public static IReadOnlyDictionary<VesselClass, VesselClassInfo> All => Catalog.All;

    /// <summary>One class, or null with a log line when it is not in the catalog.</summary>
    public static VesselClassInfo? Get(VesselClass vesselClass) => Catalog.Get(vesselClass);

    /// <summary>
    /// Pairs a label with each check; a new check method takes effect only once it is entered here.
    /// Building the list runs no check, since the entries are delegates called later with a class.
    /// </summary>
    private static IEnumerable<ContentRule<VesselClassInfo>> Rules() =>
    [
        new("identity", Identity),
        new("hull", Hull),
        new("displacement", Displacement),
        new("depths", Depths),
        new("speeds", c => Positive("speedKnots.surfaced", c.speedKnots.surfaced).Concat(Positive("speedKnots.submerged", c.speedKnots.submerged))),
        new("handling", Handling),
        new("diving", Diving),
        new("detection", Detection),
        new("damage", Damage),
        new("weapons", Weapons),
        new("avoidance", Avoidance),
        new("detail levels", DetailLevels),
        new("scope lenses", ScopeLenses),
        new("look", Look),
        new("visuals", Visuals),
        new("shop", Shop),
    ];

    /// <summary>
    /// Prices may be zero, and a buyCost of zero exempts the class from the last rule, which
    /// demands a repair cost and a positive attack figure of a class for sale.
    /// </summary>
    private static IEnumerable<string> Shop(VesselClassInfo c)
    {
        ShopInfo s = c.shop;
        if (s.buyCost < 0 || s.repairCost < 0 || s.oilCostForMultiplayer < 0) yield return "shop prices cannot be negative";
        if (s.tierNo is < 1 or > 3) yield return $"shop.tierNo {s.tierNo} is not 1, 2 or 3";
        // Enum.IsDefined accepts declared values, so a number cast to the enum without a matching
        // member is reported.
        if (!Enum.IsDefined(s.operators)) yield return $"shop.operators {s.operators} is not a known set of operators";
        foreach (string p in Positive("shop.speed", s.speed)) yield return p;
        foreach (string p in NotNegative("shop.attack", s.attack)) yield return p;
        foreach (string p in Positive("shop.defence", s.defence)) yield return p;
        // A class the shop sells can be repaired and fights.
        if (s.buyCost > 0 && (s.repairCost == 0 || s.attack <= 0f)) yield return "a class for sale needs a repair cost and an attack figure";
    }

    /// <summary>
    /// Gathers its messages in a list, so one bad figure does not hide the next. Speeds must be
    /// above zero, while the particle factors may be zero.
    /// </summary>
    private static IEnumerable<string> Visuals(VesselClassInfo c)
    {
        VisualsInfo v = c.visuals;
        var p = new List<string>();
        p.AddRange(Positive("visuals.propAcceleration", v.propAcceleration));
        p.AddRange(Positive("visuals.maxPropRotSpeed", v.maxPropRotSpeed));
        p.AddRange(Positive("visuals.rudderRotSpeed", v.rudderRotSpeed));
        p.AddRange(Positive("visuals.divePlaneRotSpeed", v.divePlaneRotSpeed));
        p.AddRange(Positive("visuals.deckGunRotationSpeed", v.deckGunRotationSpeed));
        p.AddRange(Positive("visuals.torpedoDoorSpeed", v.torpedoDoorSpeed));
        p.AddRange(NotNegative("visuals.underWaterParticleFactor", v.underWaterParticleFactor));
        p.AddRange(NotNegative("visuals.postCrashParticleFactor", v.postCrashParticleFactor));
        // The range test is negated as a whole because NaN matches no relational pattern and so
        // gets reported too. Both ends are allowed: 0 and 90 pass, 90.5 does not.
        if (!(v.maxRudderAngle is >= 0f and <= 90f)) p.Add("visuals.maxRudderAngle lies within 0..90");
        if (!(v.maxDivePlaneAngle is >= 0f and <= 90f)) p.Add("visuals.maxDivePlaneAngle lies within 0..90");
        if (!(v.torpedoDoorSwing is >= 0f and <= 180f)) p.Add("visuals.torpedoDoorSwing lies within 0..180");
        return p;
    }

    private static IEnumerable<string> Identity(VesselClassInfo c)
    {
        // None is a usable enum value to the compiler but not a class, so a record that carries it
        // is rejected.
        if (c.vesselClass == VesselClass.None) yield return "vesselClass must name a class";
        if (!Enum.IsDefined(c.vesselType)) yield return $"vesselType {c.vesselType} is not a vessel type";
        if (string.IsNullOrWhiteSpace(c.vesselName)) yield return "vesselName is empty";
    }

    /// <summary>
    /// Checks each dimension alone first, then how they fit together. The comparisons are false for
    /// NaN, so a NaN dimension is reported by Positive and not by them.
    /// </summary>
    private static IEnumerable<string> Hull(VesselClassInfo c)
    {
        HullInfo h = c.hull;
        foreach (string p in Positive("hull.lengthMetres", h.lengthMetres)) yield return p;
        foreach (string p in Positive("hull.beamMetres", h.beamMetres)) yield return p;
        foreach (string p in Positive("hull.draughtMetres", h.draughtMetres)) yield return p;
        foreach (string p in Positive("hull.heightMetres", h.heightMetres)) yield return p;
        if (h.draughtMetres >= h.heightMetres) yield return "hull.draughtMetres must be less than hull.heightMetres";
        foreach (string p in NotNegative("hull.sheerMetres", h.sheerMetres)) yield return p;
        // A ship's height is draught, then freeboard, then superstructure, and the last must be
        // more than zero. With draught 5 and freeboard 4, a height of 9 is reported and a height
        // of 12 leaves 3 metres.
        if (c.vesselType == VesselType.Ship)
        {
            foreach (string p in Positive("hull.freeboardMetres", h.freeboardMetres)) yield return p;
            if (h.freeboardMetres + h.draughtMetres >= h.heightMetres) yield return "hull.freeboardMetres leaves no height for the superstructure";
        }
    }

    private static IEnumerable<string> Displacement(VesselClassInfo c)
    {
        ThreeStates d = c.displacementLongTons;
        foreach (string p in Positive("displacementLongTons.surfaced", d.surfaced)) yield return p;
        foreach (string p in Positive("displacementLongTons.submerged", d.submerged)) yield return p;
        foreach (string p in NotNegative("displacementLongTons.flooded", d.flooded)) yield return p;
        // Equal surfaced and submerged figures pass here; for a submarine, Diving then asks that
        // the tanks add weight beyond the submerged figure.
        if (d.submerged < d.surfaced) yield return "displacementLongTons.submerged must be at least the surfaced displacement";
    }

    private static IEnumerable<string> Depths(VesselClassInfo c)
    {
        foreach (string p in NotNegative("depthFeet.surfaced", c.depthFeet.surfaced)) yield return p;
        // Both steps must be strict: 0, 60, 400 passes and 0, 60, 60 does not. Negating the whole
        // chain also makes a NaN depth fail.
        if (!(c.depthFeet.surfaced < c.depthFeet.submerged && c.depthFeet.submerged < c.depthFeet.flooded))
            yield return "depthFeet must deepen from surfaced to submerged to flooded";
    }

    /// <summary>
    /// Applies to ships and submarines alike, so the pitch figures and controller limits may be
    /// zero here. Diving asks more of them for submarines.
    /// </summary>
    private static IEnumerable<string> Handling(VesselClassInfo c)
    {
        HandlingInfo h = c.handling;
        var p = new List<string>();
        p.AddRange(Positive("handling.thrustNewtons", h.thrustNewtons));
        p.AddRange(Positive("handling.maxYawRateDegreesPerSecond", h.maxYawRateDegreesPerSecond));
        p.AddRange(Positive("handling.turningCircleMetres", h.turningCircleMetres));
        p.AddRange(Positive("handling.yawTorqueNewtonMetres", h.yawTorqueNewtonMetres));
        p.AddRange(NotNegative("handling.pitchTorqueNewtonMetres", h.pitchTorqueNewtonMetres));
        p.AddRange(NotNegative("handling.maxPitchAngleDegrees", h.maxPitchAngleDegrees));
        p.AddRange(NotNegative("handling.angularDrag", h.angularDrag));
        p.AddRange(NotNegative("handling.dragCoefficient", h.dragCoefficient));
        p.AddRange(Points("handling.dragCurve", h.dragCurve));
        // The two offsets are positions, so Triple checks their length and finiteness but lets
        // negative numbers through.
        p.AddRange(Triple("handling.centerOfMassOffset", h.centerOfMassOffset));
        p.AddRange(Triple("handling.centerOfBuoyancyOffset", h.centerOfBuoyancyOffset));
        p.AddRange(NotNegative("handling.pitchPid.outputLimit", h.pitchPid.outputLimit));
        p.AddRange(NotNegative("handling.depthPid.outputLimit", h.depthPid.outputLimit));
        return p;
    }

    private static IEnumerable<string> Diving(VesselClassInfo c)
    {
        // Other vessel types skip this rule, so their ballast figures are not checked here.
        if (c.vesselType != VesselType.Submarine) return [];
        HandlingInfo h = c.handling;
        var p = new List<string>();
        // The tanks must then carry the boat past its submerged displacement. With 1500 tons
        // surfaced and 1800 submerged, 300 tons of tanks only reaches equality and is reported,
        // while 310 passes.
        p.AddRange(Positive("ballast.tanksLongTons", c.ballast.tanksLongTons));
        p.AddRange(Positive("ballast.fillPercentPerSecond", c.ballast.fillPercentPerSecond));
        // Full tanks must outweigh the submerged displacement, or the boat can never leave the surface.
        if (c.displacementLongTons.surfaced + c.ballast.tanksLongTons <= c.displacementLongTons.submerged)
            p.Add("ballast.tanksLongTons is too small for the submarine to dive");
        // Handling has already accepted zero for these four figures, but a submarine needs them
        // above zero. A negative value is therefore reported by both rules.
        p.AddRange(Positive("handling.pitchTorqueNewtonMetres", h.pitchTorqueNewtonMetres));
        p.AddRange(Positive("handling.maxPitchAngleDegrees", h.maxPitchAngleDegrees));
        p.AddRange(Positive("handling.pitchPid.outputLimit", h.pitchPid.outputLimit));
        p.AddRange(Positive("handling.depthPid.outputLimit", h.depthPid.outputLimit));
        return p;
    }

    /// <summary>
    /// Ranges and the ping time must be above zero. The depth curve needs at least one point, and
    /// each point must be a finite pair.
    /// </summary>
    private static IEnumerable<string> Detection(VesselClassInfo c) =>
        Positive("detection.surfaceDetectionRange", c.detection.surfaceDetectionRange)
            .Concat(Positive("detection.sonarDetectionRange", c.detection.sonarDetectionRange))
            .Concat(Positive("detection.sonarPingSeconds", c.detection.sonarPingSeconds))
            .Concat(Points("detection.visibilityDepthCurve", c.detection.visibilityDepthCurve));

    /// <summary>
    /// Health and the two combat multipliers must be above zero, whereas a collision multiplier of
    /// zero is accepted. Hull pieces and explosion points are counts that start at 1.
    /// </summary>
    private static IEnumerable<string> Damage(VesselClassInfo c)
    {
        DamageInfo d = c.damage;
        var p = new List<string>();
        p.AddRange(Positive("damage.health", d.health));
        p.AddRange(Positive("damage.offensiveMultiplier", d.offensiveMultiplier));
        p.AddRange(Positive("damage.defensiveMultiplier", d.defensiveMultiplier));
        p.AddRange(NotNegative("damage.terrainCollisionDamageMultiplier", d.terrainCollisionDamageMultiplier));
        p.AddRange(NotNegative("damage.vesselCollisionDamageMultiplier", d.vesselCollisionDamageMultiplier));
        if (d.hullPieces < 1) p.Add("damage.hullPieces must be at least 1");
        if (d.explosionPoints < 1) p.Add("damage.explosionPoints must be at least 1");
        return p;
    }

    private static IEnumerable<string> Weapons(VesselClassInfo c)
    {
        WeaponsInfo w = c.weapons;
        var p = new List<string>();
        if (w.bowTubes < 0 || w.aftTubes < 0 || w.depthChargeRails < 0) p.Add("weapon counts cannot be negative");
        // A firing interval is required only of a weapon the class carries, so an unarmed class
        // may leave it at zero. Counts of -1 and 1 add up to 0 and skip this test, but the line
        // above has already reported them.
        if (w.bowTubes + w.aftTubes > 0) p.AddRange(Positive("weapons.torpedoFireIntervalSeconds", w.torpedoFireIntervalSeconds));
        if (w.depthChargeRails > 0) p.AddRange(Positive("weapons.depthChargeFireIntervalSeconds", w.depthChargeFireIntervalSeconds));
        // Either gun mount being present is enough to require the deck gun interval; a class with
        // neither may leave it at zero.
        if (c.BowGunMount != null || c.AftGunMount != null) p.AddRange(Positive("weapons.deckGunFireIntervalSeconds", w.deckGunFireIntervalSeconds));
        p.AddRange(NotNegative("weapons.deckGunLaunchImpulse", w.deckGunLaunchImpulse));
        return p;
    }

    private static IEnumerable<string> Avoidance(VesselClassInfo c)
    {
        foreach (string p in NotNegative("avoidance.torpedoMinDistance", c.avoidance.torpedoMinDistance)) yield return p;
        // Equal minimum and maximum distances pass; only a maximum below its minimum is reported.
        if (c.avoidance.torpedoMaxDistance < c.avoidance.torpedoMinDistance) yield return "avoidance.torpedoMaxDistance is below the minimum";
        if (c.avoidance.targetVesselMaxDistance < c.avoidance.targetVesselMinDistance) yield return "avoidance.targetVesselMaxDistance is below the minimum";
    }

    private static IEnumerable<string> DetailLevels(VesselClassInfo c)
    {
        foreach (string p in Positive("exposureResolution", c.exposureResolution)) yield return p;
        if (c.lodDistances.Length == 0) yield return "lodDistances needs at least one distance";
        for (int i = 0; i < c.lodDistances.Length; i++)
        {
            foreach (string p in Positive($"lodDistances[{i}]", c.lodDistances[i])) yield return p;
            // Each distance is compared with the one before it, and equal neighbours fail: 100,
            // 300, 300 gives one message. The index test keeps the first entry from reading before
            // the array.
            if (i > 0 && c.lodDistances[i] <= c.lodDistances[i - 1]) yield return "lodDistances must grow";
        }
    }

    private static IEnumerable<string> ScopeLenses(VesselClassInfo c)
    {
        if (c.scopeZoomLevels.Length != 3) yield return "scopeZoomLevels needs three lenses";
        // Lenses are checked even when their number is wrong. The length test comes first in the
        // condition, so the near and far entries are read only from a lens that has three numbers.
        foreach (float[] lens in c.scopeZoomLevels)
            if (lens.Length != 3 || lens.Any(x => !(x > 0f) || !float.IsFinite(x)) || lens[1] >= lens[2])
                yield return "each scope lens is (field of view, near clip, far clip) with positive numbers and near below far";
    }

    /// <summary>
    /// Ships and submarines have different style lists, and only submarines have a sail. The sail's
    /// height is a fraction of hull length added to the beam: beam 8, length 100 and sail height
    /// 0.06 put the top at 14 metres, so a hull height of 13 passes and 16 is reported.
    /// </summary>
    private static IEnumerable<string> Look(VesselClassInfo c)
    {
        VesselLook l = c.look;
        bool sub = c.vesselType == VesselType.Submarine;
        IReadOnlyCollection<string> styles = sub ? SubmarineStyles : ShipStyles;
        if (!styles.Contains(l.style)) yield return $"look.style '{l.style}' is not one of {string.Join(", ", styles)}";
        // The pattern fails for null as well as for a wrong length, so a submarine without a sail
        // gets this message.
        if (sub && l.sail is not { Length: 3 }) yield return "look.sail of a submarine needs centre, length and height";
        if (!sub && l.sail != null) yield return "look.sail is for submarines";
        if (l.sail is { } sail && sail.Any(x => !float.IsFinite(x) || x < 0f || x > 1f)) yield return "look.sail numbers lie within 0..1";
        // The model and the sprites stand the sail on the hull; its top is where the class's height says.
        if (sub && l.sail is [_, _, float sailHeight] && MathF.Abs(c.hull.beamMetres + sailHeight * c.hull.lengthMetres - c.hull.heightMetres) > 1.5f)
            yield return $"look.sail's top ({c.hull.beamMetres + sailHeight * c.hull.lengthMetres:F1} m above the keel) is not at hull.heightMetres ({c.hull.heightMetres} m)";
        // Each list is checked against its own entry length, with one message per list however
        // many entries are bad. The limits of -0.1 and 1.1 let a part overhang the 0..1 span by a
        // tenth.
        foreach (var (name, rows, need) in new[] { ("blocks", l.blocks, 3), ("funnels", l.funnels, 3), ("masts", l.masts, 2), ("guns", l.guns, 2) })
            if (rows.Any(r => r == null || r.Length != need || r.Any(f => !float.IsFinite(f) || f < -0.1f || f > 1.1f)))
                yield return $"every look.{name} entry is {need} numbers within the hull";
        // The upper limit is excluded here and for the hump: a rake of 0.5 is reported. NaN fails
        // both tests because the comparison is negated.
        if (!(l.rake >= 0f && l.rake < 0.5f)) yield return "look.rake lies within 0..0.5";
        if (!(l.hump >= 0f && l.hump < 0.2f)) yield return "look.hump lies within 0..0.2";
        // A colour left null is optional and passes; one that is given must be readable by
        // Color.FromHex.
        foreach (var (name, hex) in new[] { ("hullColor", l.hullColor), ("upperColor", l.upperColor), ("funnelColor", l.funnelColor) })
            if (hex != null && Color.FromHex(hex) == null) yield return $"look.{name} '{hex}' is not #RRGGBB";
    }

    /// <summary>
    /// Yields one message or none. Writing !(v &gt; 0f) instead of v &lt;= 0f catches NaN, and the
    /// finite test catches infinity.
    /// </summary>
    private static IEnumerable<string> Positive(string name, float v)
    {
        if (!(v > 0f) || !float.IsFinite(v)) yield return $"{name} must be a positive number, not {v}";
    }

    /// <summary>
    /// Same form as Positive, but zero passes.
    /// </summary>
    private static IEnumerable<string> NotNegative(string name, float v)
    {
        if (!(v >= 0f) || !float.IsFinite(v)) yield return $"{name} must be zero or more, not {v}";
    }

    /// <summary>
    /// An empty curve gives only the first message, since Any finds nothing in it. Null and length
    /// are tested before the coordinates are read.
    /// </summary>
    private static IEnumerable<string> Points(string name, float[][] pts)
    {
        if (pts.Length == 0) yield return $"{name} needs at least one point";
        if (pts.Any(pt => pt == null || pt.Length != 2 || !float.IsFinite(pt[0]) || !float.IsFinite(pt[1]))) yield return $"{name} points are (x, y) pairs of numbers";
    }

    /// <summary>
    /// Signs are free; only the count and finiteness matter.
    /// </summary>
    private static IEnumerable<string> Triple(string name, float[] v)
    {
        if (v.Length != 3 || v.Any(x => !float.IsFinite(x))) yield return $"{name} must be three numbers";
    }
}
