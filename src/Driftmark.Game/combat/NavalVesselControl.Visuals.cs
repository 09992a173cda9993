using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

// What a vessel shows beyond its hull's motion: levels of detail, moving parts, particles, the surface marker of a
// submerged submarine, the shadow, materials and the engine sound.
public sealed partial class NavalVesselControl
{
    // ---------------- visual parts (configuration) ----------------

    /// <summary>Holder of the animated parts, moved onto the hull after every frame.</summary>
    public Transform? movingvesselPartsHolder;

    public Transform? nonMovingvesselPartsHolder;

    /// <summary>Detail levels, most detailed first, and the camera distance up to which each is used.</summary>
    public SceneObject[] lodGroups = Array.Empty<SceneObject>();
    public float[] lodGroupDistances = Array.Empty<float>();

    /// <summary>Parent of the animated parts; active only near the camera while the hull is whole.</summary>
    public SceneObject? movingPartsHolder;

    public SceneObject? reflectionObject;

    public Transform[] propellers = Array.Empty<Transform>();
    public Vector3 propRotAxis = Vector3.UnitZ;
    public Transform[] rudders = Array.Empty<Transform>();
    public Vector3 rudderRotAxis = Vector3.UnitY;
    public float rudderRotSpeed, maxRudderAngle;
    public Transform[] aftDivePlanes = Array.Empty<Transform>();
    public Vector3 aftDivePlaneRotAxis = Vector3.UnitX;
    public float aftDivePlaneRotSpeed, maxAftDivePlaneAngle;
    public Transform[] bowDivePlanes = Array.Empty<Transform>();
    public Vector3 bowDivePlaneRotAxis = Vector3.UnitX;
    public float bowDivePlaneRotSpeed, maxBowDivePlaneAngle;

    /// <summary>Propeller spin-up in degrees per second squared, and its speed at full throttle.</summary>
    public float propAcceleration, maxPropRotSpeed;

    /// <summary>Turret training speed, degrees per second.</summary>
    public float deckGunRotationSpeed;

    public Transform[] bowTorpedoDoors = Array.Empty<Transform>();
    public float[] bowTorpedoDoorSwings = Array.Empty<float>();
    public Vector3[] bowTorpedoDoorSwingAxii = Array.Empty<Vector3>();
    public float bowTorpedoDoorSpeed;
    public Transform[] aftTorpedoDoors = Array.Empty<Transform>();
    public float[] aftTorpedoDoorSwings = Array.Empty<float>();
    public Vector3[] aftTorpedoDoorSwingAxii = Array.Empty<Vector3>();
    public float aftTorpedoDoorSpeed;

    /// <summary>Surface marker of a submerged submarine, and its holder.</summary>
    public MeshRenderer? underWaterSubmarineIndicator;
    public Transform? underWaterSubmarineIndicatorHolder;

    /// <summary>Bubble densities.</summary>
    public float underWaterParticleFactor, postCrashParticleFactor;

    /// <summary>Half side of the propeller wash square.</summary>
    public float propellerRadius;

    public Transform[] propellerEmissionPoints = Array.Empty<Transform>();
    public Transform[] smokePoints = Array.Empty<Transform>();
    public float[] smokePointRadii = Array.Empty<float>();

    public Transform? shadowHolder;
    public IShadowProjector? shadowProjector;

    public Material? navalVesselMaterial;
    public ShaderKind highQualityShader = ShaderKind.Lit;
    public ShaderKind lowQualityMobileShader = ShaderKind.Lit;

    public AudioSource? engineSound;

    /// <summary>Templates of the death explosions: above water, under water, under water seen on the surface, and the surface's aftermath.</summary>
    public ObjectTemplate? aboveWaterExplosionPrefab;
    public ObjectTemplate? underWaterExplosionPrefab;
    public ObjectTemplate? underWaterExplosionOnSurfacePrefab;
    public ObjectTemplate? PostExplosionSurfacePrefab;

    // ---------------- visual state ----------------

    internal Quaternion[] bowTorpedoDoorClosedRotations = Array.Empty<Quaternion>();
    internal Quaternion[] aftTorpedoDoorClosedRotations = Array.Empty<Quaternion>();
    internal bool particleFrameToggle;
    internal int particleCycleIndex;
    internal bool showSurfaceIndicatorAlways;

    /// <summary>The camera's shared systems this vessel emits into by hand.</summary>
    internal ParticleSystem? bodyBubbleParticles, propellerBubbleParticles, postCrashBubbleParticles, shipSmokeParticles;

    /// <summary>
    /// How many particles a per-second rate asks for this frame: factor × amount moved / frame time, rounded. A paused
    /// frame (no time) or a non-number asks for none instead of dividing by zero.
    /// </summary>
    internal static int ParticlesThisFrame(float factor, float amountMoved, float frameTime)
    {
        if (!(frameTime > 0f)) return 0;
        float n = factor * amountMoved / frameTime;
        return float.IsFinite(n) && n > 0f ? Mathf.RoundToInt(MathF.Min(n, 1e6f)) : 0;
    }

    // ---------------- level of detail, shadow and the surface marker's look ----------------

    private void UpdateLevelOfDetail(ICameraControl? cam, bool isCurrent)
    {
        float d2 = cam != null ? Vector3.DistanceSquared(cam.cameraTransform.Position, thisTransform.Position) : 0f;
        int index = 0;
        for (int i = 0; i < lodGroupDistances.Length; i++)
        {
            float r = lodGroupDistances[i];
            if (d2 < r * r) { index = i; break; }
        }
        movingPartsHolder?.SetActive(d2 < 90000f);
        if (!isCurrent)
        {
            index = Math.Max(index, 1);
            if (cam != null) index = cam.GetVesselLODValueIfScoping(this, index);
        }
        // A vessel with fewer groups than the rule asks for shows its last one.
        if (lodGroups.Length > 0) index = Math.Clamp(index, 0, lodGroups.Length - 1);
        else index = 0;
        if (index != currentLodIndex)
        {
            SetLodGroupActive(currentLodIndex, false);
            SetLodGroupActive(index, true);
            currentLodIndex = index;
        }
    }

    private void SetLodGroupActive(int index, bool active)
    {
        if (index >= 0 && index < lodGroups.Length) lodGroups[index]?.SetActive(active);
    }

    private void UpdateShadow(ICameraControl? cam, bool isCurrent)
    {
        if (shadowHolder == null) return;
        bool on = isCurrent && !brokenApart && cam != null && !cam.isAboveWater && GameGlobals.graphicsSettings is { shadowsOn: true };
        if (shadowProjector != null) shadowProjector.enabled = on;
        float yaw = thisTransform.EulerAngles.Y;
        shadowHolder.SetPositionAndRotation(thisTransform.Position, Quat.Euler(0f, yaw, 0f));
        if (on && shadowProjector != null && CombatServices.terrainManager != null)
            shadowProjector.farClipPlane = CombatServices.terrainManager.GetShadowFarClipPlane(thisTransform.Position.Y);
    }

    private void SetIndicatorMaterial(Material? material)
    {
        if (underWaterSubmarineIndicator != null && material != null) underWaterSubmarineIndicator.Material = material;
    }

    // ---------------- seams of the visuals ----------------
    // The moving parts, the particles and the surface marker fill these in.

    partial void AnimateMovingParts();
    partial void EmitVesselParticles();
    partial void UpdateMovingVesselParts();
    partial void UpdateUnderWaterIndicator();
}
