using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Environment;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

/// <summary>
/// Builds a vessel's object tree from its class: the hull mesh and colliders, the body, the controller with every
/// value copied from the class, and the placed points the controller reads (guns, tubes, rails, ray origins,
/// explosion points, hull pieces). The hull's exposure slices are measured once per class from its own mesh.
/// </summary>
public static class VesselTemplates
{
    // Kept for the whole run: a class's hull and its measured slices depend on nothing but the class.
    private static readonly Dictionary<VesselClass, (Mesh Hull, Mesh Collision, ExpsoureData Exposure)> Hulls = new();

    /// <summary>
    /// The stance every template starts with. A level gives its enemies their own; the player's vessels keep this one,
    /// so one the player is not steering sails the course drawn for it, keeps station or patrols, and when attacked
    /// turns from its attacker and fires back. (An aggressive stance would leave a drawn course for any enemy in sight.)
    /// </summary>
    public const VesselStance TemplateStance = VesselStance.Defensive;

    /// <summary>The resource path of a class's template: "Submarines/Submarine_" or "Ships/Ship_" and the class's name.</summary>
    public static string ResourcePath(VesselClass vesselClass, VesselType type) =>
        type == VesselType.Submarine ? "Submarines/Submarine_" + vesselClass : "Ships/Ship_" + vesselClass;

    /// <summary>Registers a template per loaded class at its resource path.</summary>
    public static void RegisterAll()
    {
        foreach (VesselClassInfo info in VesselClassCatalog.All.Values)
            Resources.Register(ResourcePath(info.vesselClass, info.vesselType), Template(info));
    }

    public static ObjectTemplate Template(VesselClassInfo info) => new(info.vesselClass.ToString(), () => Build(info));

    /// <summary>Builds one vessel of a class at a pose with a side and a stance.</summary>
    public static NavalVesselControl? Spawn(VesselClass vesselClass, Vector3 position, Quaternion rotation, Allegiance allegiance,
        VesselStance stance = VesselStance.None)
    {
        VesselClassInfo? info = VesselClassCatalog.Get(vesselClass);
        if (info == null) return null;
        return Spawn(info, position, rotation, allegiance, stance);
    }

    public static NavalVesselControl Spawn(VesselClassInfo info, Vector3 position, Quaternion rotation, Allegiance allegiance,
        VesselStance stance = VesselStance.None)
    {
        SceneObject o = Template(info).Instantiate(position, rotation);
        // Side and stance are read first before the vessel's first frame, so they can be set after creation.
        var v = o.GetComponent<NavalVesselControl>()!;
        v.allegiance = allegiance;
        v.vesselStance = stance;
        return v;
    }

    /// <summary>The class's hull mesh and its exposure slices, measured on first use.</summary>
    internal static (Mesh Hull, Mesh Collision, ExpsoureData Exposure) HullOf(VesselClassInfo info)
    {
        if (Hulls.TryGetValue(info.vesselClass, out var cached)) return cached;
        HullInfo h = info.hull;
        Sail sail = SailOf(info);
        var colours = VesselColours.Of(info);
        Mesh mesh = info.vesselType == VesselType.Submarine
            ? HullMeshes.SubmarineHull(h.lengthMetres, h.beamMetres, sail.CentreZ, sail.Length, sail.Height, colours.Hull)
            : HullMeshes.ShipHull(h.lengthMetres, h.beamMetres, h.draughtMetres, h.freeboardMetres, h.sheerMetres, colours.Hull);

        // Measure against the mesh in a frame of its own: the slices are local to the hull whatever the pose.
        var frame = new SceneObject("Exposure measure");
        frame.SetActive(false);
        var probe = frame.AddComponent<NavalVesselControl>();
        probe.thisTransform = frame.Transform;
        probe.vesselLength = h.lengthMetres;
        probe.vesselWidth = h.beamMetres;
        probe.vesselHeight = h.heightMetres;
        probe.exposureResolution = info.exposureResolution;
        probe.exposureData = new ExpsoureData();
        NavalVesselExposure.RebuildExposureData(probe, NavalVesselExposure.MeshRayCast(mesh, frame.Transform));
        ExpsoureData exposure = probe.exposureData;
        SceneObject.DestroyImmediate(frame);

        Mesh collision = CollisionPoints(mesh, 160);
        Hulls[info.vesselClass] = (mesh, collision, exposure);
        return (mesh, collision, exposure);
    }

    /// <summary>
    /// A point cloud of the hull for its convex collider: the drawn mesh has a thousand vertices, most of them on
    /// flat bands; a few stations' worth of points give the same shape with a lighter hull, which keeps contacts cheap.
    /// </summary>
    internal static Mesh CollisionPoints(Mesh hull, int maxPoints)
    {
        var unique = new List<Vector3>();
        var seen = new HashSet<(int, int, int)>();
        foreach (Vector3 v in hull.Vertices)
            if (seen.Add(((int)MathF.Round(v.X * 20f), (int)MathF.Round(v.Y * 20f), (int)MathF.Round(v.Z * 20f)))) unique.Add(v);
        int stride = Math.Max(1, (unique.Count + maxPoints - 1) / maxPoints);
        var points = new List<Vector3>();
        for (int i = 0; i < unique.Count; i += stride) points.Add(unique[i]);
        // The extremes along each axis keep the full length, beam and height.
        foreach (Func<Vector3, float> axis in new Func<Vector3, float>[] { p => p.X, p => p.Y, p => p.Z })
        {
            points.Add(unique.MinBy(axis));
            points.Add(unique.MaxBy(axis));
        }
        var m = new Mesh { Name = hull.Name + " collision" };
        m.Set(points.ToArray(), Array.Empty<int>());
        return m;
    }

    /// <summary>A submarine's sail in metres: its centre forward of amidships, its length and height (zero for a ship).</summary>
    private readonly record struct Sail(float CentreZ, float Length, float Height);

    private static Sail SailOf(VesselClassInfo info)
    {
        float L = info.hull.lengthMetres;
        return info.look.sail is [float centre, float length, float height] ? new Sail((centre - 0.5f) * L, length * L, height * L) : default;
    }

    /// <summary>Forgets the measured hulls (their meshes go with the scene's renderers).</summary>
    internal static void ResetCache() => Hulls.Clear();

    private static SceneObject Build(VesselClassInfo info)
    {
        HullInfo h = info.hull;
        bool sub = info.vesselType == VesselType.Submarine;
        float L = h.lengthMetres, B = h.beamMetres;
        float radius = B * 0.5f;
        float deck = sub ? radius : h.freeboardMetres;
        Sail sail = SailOf(info);
        var (hullMesh, collisionMesh, exposure) = HullOf(info);

        var root = new SceneObject(info.vesselClass.ToString()) { Layer = Layers.Vessels };
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false; // the force model applies the whole weight itself
        rb.Drag = 0f;
        rb.AngularDrag = info.handling.angularDrag;

        // The model: three detail levels of the still parts, and the moving parts under their holder.
        var material = new Material { Name = info.vesselClass + " hull", Color = Color.White };
        VesselModelParts model = VesselModels.Build(root, info, hullMesh, material);

        // Colliders, on the vessel layer, under a holder that the break-up switches off.
        var colliders = Child(root, "Colliders", Layers.Vessels);
        Collider hullCollider;
        var subColliders = new List<Collider>();
        if (sub)
        {
            var capsule = colliders.AddComponent<CapsuleCollider>();
            capsule.Radius = radius;
            capsule.Height = L;
            capsule.Direction = 2;
            hullCollider = capsule;
            subColliders.Add(capsule);
            if (sail.Length > 0f && sail.Height > 0f)
            {
                var box = Child(colliders, "Sail", Layers.Vessels).AddComponent<BoxCollider>();
                box.Size = new Vector3(B * 0.35f, sail.Height, sail.Length);
                box.Center = new Vector3(0f, radius + sail.Height * 0.5f, sail.CentreZ);
                subColliders.Add(box);
            }
        }
        else
        {
            var meshCollider = colliders.AddComponent<MeshCollider>();
            meshCollider.Mesh = collisionMesh;
            meshCollider.Convex = true;
            hullCollider = meshCollider;
            subColliders.Add(meshCollider);
        }

        var v = root.AddComponent<NavalVesselControl>();
        v.thisTransform = root.Transform;
        v.thisRigidbody = rb;
        CopyClassValues(v, info);
        // The class's measured slices are the template's; each vessel gets a record of its own.
        v.exposureData = exposure.Copy();
        v.masterCollidersHolder = colliders;
        v.mainMeshCollider = hullCollider;
        v.vesselSubColliders = subColliders.ToArray();
        v.lodGroups = model.LodGroups;
        v.navalVesselMaterial = material;
        v.highQualityShader = ShaderKind.Lit;
        v.lowQualityMobileShader = ShaderKind.Lit;

        v.engineSound = Sound(root, "EngineSound", GameSounds.EngineHum, loop: true);
        v.sonarPingAudio = Sound(root, "SonarPing", GameSounds.SonarPing, loop: false);

        v.pitchPID = MakePid(root, "Pitch", info.handling.pitchPid);
        v.pitchInputPID = MakePid(root, "Depth keeping", info.handling.depthPid);

        WireModelParts(v, model, info.visuals);
        WeaponsInfo w = info.weapons;

        v.bowTorpedoLaunchPoints = Points(root, "BowTube", w.bowTubes, i => new Vector3((i % 2 == 0 ? -1f : 1f) * radius * 0.35f,
            -radius * 0.15f - 0.6f * (i / 2), L * 0.5f - 1.5f));
        v.aftTorpedoLaunchPoints = Points(root, "AftTube", w.aftTubes, i => new Vector3((i % 2 == 0 ? -1f : 1f) * radius * 0.3f,
            -radius * 0.15f - 0.6f * (i / 2), -L * 0.5f + 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        v.bowTorpedoDoors = Points(root, "BowDoor", w.bowTubes, i => v.bowTorpedoLaunchPoints[i].LocalPosition);
        v.aftTorpedoDoors = Points(root, "AftDoor", w.aftTubes, i => v.aftTorpedoLaunchPoints[i].LocalPosition);
        v.bowTorpedoDoorSwingAxii = Enumerable.Repeat(Vector3.UnitY, w.bowTubes).ToArray();
        v.aftTorpedoDoorSwingAxii = Enumerable.Repeat(Vector3.UnitY, w.aftTubes).ToArray();
        v.bowTorpedoDoorSwings = Enumerable.Range(0, w.bowTubes).Select(i => i % 2 == 0 ? -info.visuals.torpedoDoorSwing : info.visuals.torpedoDoorSwing).ToArray();
        v.aftTorpedoDoorSwings = Enumerable.Range(0, w.aftTubes).Select(i => i % 2 == 0 ? info.visuals.torpedoDoorSwing : -info.visuals.torpedoDoorSwing).ToArray();
        v.bowTorpedoDoorSpeed = v.aftTorpedoDoorSpeed = info.visuals.torpedoDoorSpeed;
        v.depthChargeLaunchPoints = Points(root, "DepthChargeRail", w.depthChargeRails, i =>
            new Vector3((w.depthChargeRails == 1 ? 0f : i % 2 == 0 ? -1f : 1f) * B * 0.25f, deck * 0.5f, -L * 0.5f + 0.5f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));

        // Dive-plane check points of a submarine, bow and stern.
        if (sub)
            v.elevatorCheckPoints = new[]
            {
                Point(root, "BowPlanes", new Vector3(0f, 0f, L * 0.4f)),
                Point(root, "SternPlanes", new Vector3(0f, 0f, -L * 0.45f)),
            };

        // Obstacle-avoidance ray origins, each looking along its ray.
        var crash = Child(root, "CrashDetection");
        v.crashDetectionTransformsHolder = crash.Transform;
        float rayY = sub ? 0f : -h.draughtMetres * 0.5f;
        v.centerFwdCrashDetection = Point(crash, "CentreFwd", new Vector3(0f, rayY, L * 0.5f));
        v.rightFwdCrashDetection = Point(crash, "RightFwd", new Vector3(radius * 0.6f, rayY, L * 0.45f), Quat.Euler(0f, 30f, 0f));
        v.leftFwdCrashDetection = Point(crash, "LeftFwd", new Vector3(-radius * 0.6f, rayY, L * 0.45f), Quat.Euler(0f, -30f, 0f));
        v.rightCrashDetectionPoint = Point(crash, "Right", new Vector3(radius, rayY, 0f), Quat.Euler(0f, 90f, 0f));
        v.leftCrashDetectionPoint = Point(crash, "Left", new Vector3(-radius, rayY, 0f), Quat.Euler(0f, -90f, 0f));
        v.rearCrashDetectionPoint = Point(crash, "Rear", new Vector3(0f, rayY, -L * 0.5f), Quat.Euler(0f, 180f, 0f));

        v.scopePoint = Point(root, "Scope", VesselModels.ScopeMount(info));

        // Death: explosion points spread along the hull, and the pieces the hull splits into.
        int e = info.damage.explosionPoints;
        v.navalVesselExplosionPoints = Points(root, "Explosion", e, i => new Vector3(0f, 0f, e == 1 ? 0f : L * (-0.35f + 0.7f * i / (e - 1))));
        BuildPieces(root, v, info, material, deck, model.Near);
        Combat.Weapons.WeaponPools.AssignTo(v);
        return root;
    }

    /// <summary>Hands the model's moving and placed parts to the controller, with the speeds they move at.</summary>
    private static void WireModelParts(NavalVesselControl v, VesselModelParts model, VisualsInfo visuals)
    {
        v.movingPartsHolder = model.MovingParts;
        v.bowDeckGun = model.BowGun;
        v.aftDeckGun = model.AftGun;
        v.bowDeckGunParticles = model.BowMuzzle;
        v.aftDeckGunParticles = model.AftMuzzle;
        v.deckGunRotationSpeed = visuals.deckGunRotationSpeed;
        v.propellers = model.Propellers;
        v.propRotAxis = Vector3.UnitZ;
        v.propAcceleration = visuals.propAcceleration;
        v.maxPropRotSpeed = visuals.maxPropRotSpeed;
        v.rudders = model.Rudders;
        v.rudderRotAxis = Vector3.UnitY;
        v.rudderRotSpeed = visuals.rudderRotSpeed;
        v.maxRudderAngle = visuals.maxRudderAngle;
        v.aftDivePlanes = model.AftDivePlanes;
        v.aftDivePlaneRotAxis = Vector3.UnitX;
        v.aftDivePlaneRotSpeed = visuals.divePlaneRotSpeed;
        v.maxAftDivePlaneAngle = visuals.maxDivePlaneAngle;
        v.bowDivePlanes = model.BowDivePlanes;
        v.bowDivePlaneRotAxis = Vector3.UnitX;
        v.bowDivePlaneRotSpeed = visuals.divePlaneRotSpeed;
        v.maxBowDivePlaneAngle = visuals.maxDivePlaneAngle;
        v.propellerEmissionPoints = model.PropellerEmissionPoints;
        v.propellerRadius = model.PropellerRadius;
        v.smokePoints = model.SmokePoints;
        v.smokePointRadii = model.SmokePointRadii;
        v.underWaterSubmarineIndicator = model.SurfaceIndicator;
        v.underWaterSubmarineIndicatorHolder = model.SurfaceIndicatorHolder;
        v.underWaterParticleFactor = visuals.underWaterParticleFactor;
        v.postCrashParticleFactor = visuals.postCrashParticleFactor;
    }

    private static void BuildPieces(SceneObject root, NavalVesselControl v, VesselClassInfo info, Material material, float deck, Mesh near)
    {
        int n = info.damage.hullPieces;
        bool sub = info.vesselType == VesselType.Submarine;
        float L = info.hull.lengthMetres, B = info.hull.beamMetres;
        float height = sub ? B : deck + info.hull.draughtMetres;
        float centreY = sub ? 0f : (deck - info.hull.draughtMetres) * 0.5f;
        var group = Child(root, "CrashGroup");
        group.SetActive(false);
        v.crashGroupHolder = group;
        v.crashSeperationGOs = new SceneObject[n];
        v.crashSeperationTransforms = new Transform[n];
        v.crashSeperationColliders = new BoxCollider[n];
        float segment = L / n;
        Vector3 CentreOf(int i) => new(0f, centreY, -L * 0.5f + segment * (i + 0.5f));
        // Each piece shows the part of the model it was cut from.
        Mesh[] meshes = VesselModels.Pieces(near, L, n, CentreOf);
        for (int i = 0; i < n; i++)
        {
            var piece = Child(group, "Piece" + i, Layers.Vessels);
            piece.Transform.LocalPosition = CentreOf(i);
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = meshes[i];
            renderer.Material = material;
            var box = piece.AddComponent<BoxCollider>();
            box.Size = new Vector3(B * 0.9f, height * 0.9f, segment * 0.95f);
            box.Enabled = false;
            v.crashSeperationGOs[i] = piece;
            v.crashSeperationTransforms[i] = piece.Transform;
            v.crashSeperationColliders[i] = box;
        }
    }

    /// <summary>Copies a class's tuning into a controller, converting knots, feet and degrees as the simulation wants them.</summary>
    public static void CopyClassValues(NavalVesselControl v, VesselClassInfo c)
    {
        v.vesselClass = c.vesselClass;
        v.vesselType = c.vesselType;
        v.vesselName = c.vesselName;
        v.vesselStance = TemplateStance;

        v.health = c.damage.health;
        v.maxSpeedSurfaced = c.speedKnots.surfaced;
        v.maxSpeedSubmerged = c.speedKnots.submerged;
        v.maxEngineThrust = c.handling.thrustNewtons;
        v.maxYawAngularVelocity = c.handling.maxYawRateDegreesPerSecond * Mathf.Deg2Rad;
        v.maxYawTorque = c.handling.yawTorqueNewtonMetres;
        v.maxPitchTorque = c.handling.pitchTorqueNewtonMetres;
        v.maxPitchAngle = c.handling.maxPitchAngleDegrees;
        v.surfacedDepth = c.SurfacedY;
        v.submergedDepth = c.SubmergedY;
        v.floodedDepth = c.FloodedY;
        v.displacementSurfaced = c.displacementLongTons.surfaced;
        v.displacementSubmerged = c.displacementLongTons.submerged;
        v.displacementFlooded = c.displacementLongTons.flooded;
        v.centerOfMassOffset = VesselInfoMath.ToVector(c.handling.centerOfMassOffset);
        v.centerOfBouyancyOffset = VesselInfoMath.ToVector(c.handling.centerOfBuoyancyOffset);
        v.vesselHeight = c.hull.heightMetres;
        v.vesselLength = c.hull.lengthMetres;
        v.vesselWidth = c.hull.beamMetres;
        v.vesselDraught = c.hull.draughtMetres;
        v.ballastTanksVolume = c.ballast.tanksLongTons;
        v.ballastTankSpeed = c.ballast.fillPercentPerSecond;
        v.dragCurve = Curve(c.handling.dragCurve);
        v.dragCoefficient = c.handling.dragCoefficient;

        v.surfaceDetectionRange = c.detection.surfaceDetectionRange;
        v.sonarDetectionRange = c.detection.sonarDetectionRange;
        v.sonarPingGameEffectTime = c.detection.sonarPingSeconds;
        v.visibilityDepthCurve = Curve(c.detection.visibilityDepthCurve);

        v.offensiveMultiplier = c.damage.offensiveMultiplier;
        v.defensiveMultiplier = c.damage.defensiveMultiplier;
        v.terrainCollisionDamageMultiplier = c.damage.terrainCollisionDamageMultiplier;
        v.vesselCollisionDamageMultilier = c.damage.vesselCollisionDamageMultiplier;

        v.exposureResolution = c.exposureResolution;

        v.torpedoAvoidanceMinDistance = c.avoidance.torpedoMinDistance;
        v.torpedoAvoidanceMaxDistance = c.avoidance.torpedoMaxDistance;
        v.targetVesselAvoidanceMinDistance = c.avoidance.targetVesselMinDistance;
        v.targetVesselAvoidanceMaxDistance = c.avoidance.targetVesselMaxDistance;

        v.torpedoFireInterval = c.weapons.torpedoFireIntervalSeconds;
        v.depthChargeFireInterval = c.weapons.depthChargeFireIntervalSeconds;
        v.deckGunFireInterval = c.weapons.deckGunFireIntervalSeconds;
        v.deckGunLaunchImpulse = c.weapons.deckGunLaunchImpulse;

        v.lodGroupDistances = (float[])c.lodDistances.Clone();
        v.scopeZoomLevels = c.scopeZoomLevels.Select(VesselInfoMath.ToVector).ToArray();

        v.bouyantInput = 1f;
    }

    private static AnimationCurve Curve(float[][] points) =>
        AnimationCurve.PiecewiseLinear(points.Where(p => p.Length == 2).Select(p => (p[0], p[1])).ToArray());

    private static PID MakePid(SceneObject root, string name, PidInfo info)
    {
        var pid = Child(root, name + " PID").AddComponent<PID>();
        pid.name = name;
        pid.Kp = info.kp;
        pid.Ki = info.ki;
        pid.Kd = info.kd;
        pid.outPutLimit = info.outputLimit;
        return pid;
    }

    private static AudioSource Sound(SceneObject root, string name, AudioClip clip, bool loop)
    {
        var source = Child(root, name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MinDistance = 20f;
        source.MaxDistance = 1500f;
        return source;
    }

    private static SceneObject Child(SceneObject parent, string name, int layer = -1)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Layer = layer >= 0 ? layer : parent.Layer;
        return o;
    }

    private static Transform Point(SceneObject parent, string name, Vector3 local, Quaternion? rotation = null)
    {
        SceneObject o = Child(parent, name);
        o.Transform.SetLocalPositionAndRotation(local, rotation ?? Quaternion.Identity);
        return o.Transform;
    }

    private static Transform[] Points(SceneObject parent, string name, int count, Func<int, Vector3> place, Quaternion? rotation = null)
    {
        var points = new Transform[Math.Max(0, count)];
        for (int i = 0; i < points.Length; i++) points[i] = Point(parent, name + i, place(i), rotation);
        return points;
    }
}
