using System.Numerics;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

/// <summary>
/// The tuning of one vessel class as authored in content/vessels: real-world sizes, masses, speeds and depths in the
/// units sailors use, plus the game's handling, detection, damage and weapon values. Read-only once loaded; a vessel
/// template copies what it needs into its controller.
/// </summary>
public sealed record VesselClassInfo
{
    public required VesselClass vesselClass { get; init; }
    public required VesselType vesselType { get; init; }

    /// <summary>Name shown in the scope label.</summary>
    public required string vesselName { get; init; }

    /// <summary>Where the real-world figures come from and how the game values were worked out.</summary>
    public string tuningNotes { get; init; } = "";

    public required HullInfo hull { get; init; }

    /// <summary>The class's row of the shop and multiplayer fleet: price, repair, figures of merit, tier, operators.</summary>
    public required ShopInfo shop { get; init; }

    /// <summary>How the class looks: what stands on its hull, for the 3D model, the sprites and the map icon alike.</summary>
    public required VesselLook look { get; init; }
    public required ThreeStates displacementLongTons { get; init; }

    /// <summary>Depths of the hull origin below the surface in feet when surfaced, fully submerged and flooded.</summary>
    public required ThreeStates depthFeet { get; init; }

    public required SpeedInfo speedKnots { get; init; }
    public BallastInfo ballast { get; init; } = new();
    public required HandlingInfo handling { get; init; }
    public DetectionInfo detection { get; init; } = new();
    public required DamageInfo damage { get; init; }
    public required WeaponsInfo weapons { get; init; }
    public AvoidanceInfo avoidance { get; init; } = new();

    /// <summary>How fast the moving parts move and how thickly the vessel bubbles; the defaults suit most classes.</summary>
    public VisualsInfo visuals { get; init; } = new();

    /// <summary>Spacing of the exposure grid over the hull side, metres.</summary>
    public float exposureResolution { get; init; } = 1f;

    /// <summary>Camera distances up to which each detail level is used, nearest first.</summary>
    public float[] lodDistances { get; init; } = [];

    /// <summary>Scope lenses (field of view, near clip, far clip) for zoom levels 0, 1 and 2.</summary>
    public float[][] scopeZoomLevels { get; init; } = [];

    public float SurfacedY => -depthFeet.surfaced * GameGlobals.metresPerFoot;
    public float SubmergedY => -depthFeet.submerged * GameGlobals.metresPerFoot;
    public float FloodedY => -depthFeet.flooded * GameGlobals.metresPerFoot;

    /// <summary>The bow deck gun's mount (position, size): the foremost forward of amidships, if any.</summary>
    public float[]? BowGunMount => look.guns.Where(g => g.Length >= 2 && g[0] >= 0.5f).MaxBy(g => g[0]);

    /// <summary>The aft deck gun's mount: the aftmost abaft amidships, if any.</summary>
    public float[]? AftGunMount => look.guns.Where(g => g.Length >= 2 && g[0] < 0.5f).MinBy(g => g[0]);
}

public sealed record HullInfo
{
    public required float lengthMetres { get; init; }
    public required float beamMetres { get; init; }
    public required float draughtMetres { get; init; }

    /// <summary>Height of the whole vessel from keel to the top of its superstructure or sail.</summary>
    public required float heightMetres { get; init; }

    /// <summary>Rise of a ship's deck toward bow and stern.</summary>
    public float sheerMetres { get; init; }

    /// <summary>Height of a ship's deck above the waterline amidships (a submarine's deck is the top of its hull).</summary>
    public float freeboardMetres { get; init; }
}

/// <summary>
/// What stands on a vessel's hull, as fractions of its length: x runs from the stern (0) to the bow (1), heights from
/// the waterline for a ship and from the top of the hull for a submarine. The hull's own proportions come from
/// <see cref="HullInfo"/>; both the 3D model and the painted sprites read this one record.
/// </summary>
public sealed record VesselLook
{
    /// <summary>Submarines: "fleet", "guppy" or "teardrop". Ships: "warship", "liner" or "fishing".</summary>
    public required string style { get; init; }

    /// <summary>A submarine's sail: centre, length, height.</summary>
    public float[]? sail { get; init; }

    /// <summary>A raised deck behind the sail (missile compartment), as a share of the length in height.</summary>
    public float hump { get; init; }

    /// <summary>A towed-array pod on the rudder.</summary>
    public bool pod { get; init; }

    /// <summary>Dive planes on the sail.</summary>
    public bool sailPlanes { get; init; }

    /// <summary>Forward rake of a ship's stem.</summary>
    public float rake { get; init; } = 0.08f;

    /// <summary>Slanted, flat-sided superstructure.</summary>
    public bool stealth { get; init; }

    /// <summary>Deckhouses: start, end, height.</summary>
    public float[][] blocks { get; init; } = [];

    /// <summary>Funnels: centre, width, height.</summary>
    public float[][] funnels { get; init; } = [];

    /// <summary>Masts: position, height.</summary>
    public float[][] masts { get; init; } = [];

    /// <summary>Gun mounts: position, size. The foremost forward of amidships is the bow deck gun, the aftmost abaft it the aft one.</summary>
    public float[][] guns { get; init; } = [];

    /// <summary>Colours as #RRGGBB; absent ones take the kind's own.</summary>
    public string? hullColor { get; init; }
    public string? upperColor { get; init; }
    public string? funnelColor { get; init; }
}

public sealed record ThreeStates
{
    public required float surfaced { get; init; }
    public required float submerged { get; init; }
    public required float flooded { get; init; }
}

public sealed record SpeedInfo
{
    public required float surfaced { get; init; }
    public required float submerged { get; init; }
}

public sealed record BallastInfo
{
    public float tanksLongTons { get; init; }
    public float fillPercentPerSecond { get; init; }
}

public sealed record PidInfo
{
    public float kp { get; init; } = 1f;
    public float ki { get; init; }
    public float kd { get; init; } = 0.1f;
    public float outputLimit { get; init; }
}

public sealed record HandlingInfo
{
    public required float thrustNewtons { get; init; }
    public required float maxYawRateDegreesPerSecond { get; init; }

    /// <summary>
    /// Diameter of the turning circle at full speed and full rudder, surfaced, in metres: the target the yaw-rate cap
    /// and torque are tuned to. The simulation does not read it; a test holds the handling to it.
    /// </summary>
    public required float turningCircleMetres { get; init; }

    public required float yawTorqueNewtonMetres { get; init; }
    public float pitchTorqueNewtonMetres { get; init; }
    public float maxPitchAngleDegrees { get; init; }

    /// <summary>Angular velocity lost per second, as a fraction.</summary>
    public float angularDrag { get; init; } = 0.5f;

    /// <summary>Sideways drag, newtons per (metre per second) squared.</summary>
    public required float dragCoefficient { get; init; }

    /// <summary>Sideways drag factor against the angle off the bow over 90, as (x, y) points.</summary>
    public float[][] dragCurve { get; init; } = [[0f, 0f], [1f, 1f]];

    public float[] centerOfMassOffset { get; init; } = [0f, 0f, 0f];
    public float[] centerOfBuoyancyOffset { get; init; } = [0f, 0f, 0f];
    public PidInfo pitchPid { get; init; } = new();
    public PidInfo depthPid { get; init; } = new();
}

public sealed record DetectionInfo
{
    public float surfaceDetectionRange { get; init; } = 4000f;
    public float sonarDetectionRange { get; init; } = 2000f;
    public float sonarPingSeconds { get; init; } = 4f;

    /// <summary>Surface visibility against 0 at the surfaced depth to 1 at the submerged depth, as (x, y) points.</summary>
    public float[][] visibilityDepthCurve { get; init; } = [[0f, 1f], [1f, 0f]];
}

public sealed record DamageInfo
{
    public required float health { get; init; }
    public float offensiveMultiplier { get; init; } = 1f;
    public float defensiveMultiplier { get; init; } = 1f;
    public float terrainCollisionDamageMultiplier { get; init; }
    public float vesselCollisionDamageMultiplier { get; init; }

    /// <summary>Pieces the hull splits into when it breaks apart.</summary>
    public int hullPieces { get; init; } = 3;

    public int explosionPoints { get; init; } = 3;
}

public sealed record WeaponsInfo
{
    public int bowTubes { get; init; }
    public int aftTubes { get; init; }
    public int depthChargeRails { get; init; }
    public float torpedoFireIntervalSeconds { get; init; }
    public float depthChargeFireIntervalSeconds { get; init; }
    public float deckGunFireIntervalSeconds { get; init; }
    public float deckGunLaunchImpulse { get; init; }
}

public sealed record ShopInfo
{
    /// <summary>Dollars to buy one, and to repair one from no health to full; 0 for a class the shop never sells.</summary>
    public required int buyCost { get; init; }
    public required int repairCost { get; init; }

    /// <summary>The speed, attack and defence figures of the shop's bars (a lower defence draws a longer bar).</summary>
    public required float speed { get; init; }
    public required float attack { get; init; }
    public required float defence { get; init; }

    /// <summary>Tier 1, 2 or 3.</summary>
    public required int tierNo { get; init; }

    public required Menu.VesselOperators operators { get; init; }

    /// <summary>Oil a multiplayer battle with this class costs.</summary>
    public required int oilCostForMultiplayer { get; init; }
}

public sealed record VisualsInfo
{
    /// <summary>Propeller spin-up in degrees per second squared, and its speed at full throttle in degrees per second.</summary>
    public float propAcceleration { get; init; } = 360f;
    public float maxPropRotSpeed { get; init; } = 900f;
    public float rudderRotSpeed { get; init; } = 25f;
    public float maxRudderAngle { get; init; } = 35f;
    public float divePlaneRotSpeed { get; init; } = 15f;
    public float maxDivePlaneAngle { get; init; } = 20f;
    public float deckGunRotationSpeed { get; init; } = 30f;
    public float torpedoDoorSpeed { get; init; } = 90f;
    public float torpedoDoorSwing { get; init; } = 100f;
    public float underWaterParticleFactor { get; init; } = 0.5f;
    public float postCrashParticleFactor { get; init; } = 0.4f;
}

public sealed record AvoidanceInfo
{
    public float torpedoMinDistance { get; init; } = 50f;
    public float torpedoMaxDistance { get; init; } = 300f;
    public float targetVesselMinDistance { get; init; } = 300f;
    public float targetVesselMaxDistance { get; init; } = 800f;
}

internal static class VesselInfoMath
{
    public static Vector3 ToVector(float[] v) => v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
}
