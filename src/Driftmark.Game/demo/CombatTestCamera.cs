using System.Numerics;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Game.Demo;

/// <summary>
/// The chase camera of the combat test scene: it sits behind and above the current vessel with the framing the
/// vessel hands it, and keeps the holders and shared systems a battle camera owns. The battle view's own camera
/// replaces it in real battles.
/// </summary>
public sealed class CombatTestCamera : Component, ICameraControl
{
    private Transform? _target;
    private float _zOffset = -60f, _yOffset = 25f, _baseOffset = -20f;
    private Transform? _crashParts, _vesselParts;

    public Transform cameraTransform => Transform;
    public Camera? thisCamera { get; private set; }
    public bool isAboveWater => Transform.Position.Y > 0f;
    public Material? submarineFriendlyOutline { get; } = new(ShaderKind.Unlit, new Color(0f, 0.9f, 0f, 0.6f)) { Name = "Friendly outline" };
    public Material? submarineEnemyOutline { get; } = new(ShaderKind.Unlit, new Color(0.9f, 0f, 0f, 0.6f)) { Name = "Enemy outline" };
    public Transform? vesselCrashPartsHolder => _crashParts;
    public Transform? VesselPartsHolder => _vesselParts;
    public ParticleSystem? underWaterVesselBodyBubbleParticleSystem => null;
    public ParticleSystem? underWaterPropellerParticleSystem => null;
    public ParticleSystem? postCrashBubbleParticleSystem => null;
    public ParticleSystem? shipSmokeParticleSystem => null;
    public ParticleSystem? deckGunSmokeTrailParticleSystem { get; private set; }
    public ParticleSystem? depthChargeBubblesSmokeTrailParticleSystem { get; private set; }
    public ParticleSystem? torpedoBubblesParticleSystem { get; private set; }
    public ParticleSystem? torpedoSurfaceFoamParticleSystem { get; private set; }
    public ParticleSystem? torpedoSurfaceSplashParticleSystem { get; private set; }

    /// <summary>The explosion sounds for each side of the water.</summary>
    public AudioClip[] aboveWaterExplosionSounds = Array.Empty<AudioClip>();
    public AudioClip[] belowWaterExplosionSounds = Array.Empty<AudioClip>();

    /// <summary>The demonstration's view from under the water, a little below and behind the followed vessel.</summary>
    public bool lookFromBelowWater;

    /// <summary>The most recent shakes it keeps; a long battle asks for thousands.</summary>
    public const int ShakesKept = 32;

    /// <summary>The last shakes asked for, newest last (strength, duration).</summary>
    public List<(float Strength, float Duration)> Shakes { get; } = new();

    public override void Awake()
    {
        thisCamera = GetComponent<Camera>();
        _crashParts = new SceneObject("VesselCrashParts").Transform;
        _vesselParts = new SceneObject("VesselParts").Transform;
        // The weapons' shared trail systems; particles live in world space, so the holder stays at the origin.
        Transform systems = new SceneObject("Shared weapon trails").Transform;
        deckGunSmokeTrailParticleSystem = WeaponPools.BuildCameraSystem(nameof(deckGunSmokeTrailParticleSystem), systems);
        depthChargeBubblesSmokeTrailParticleSystem = WeaponPools.BuildCameraSystem(nameof(depthChargeBubblesSmokeTrailParticleSystem), systems);
        torpedoBubblesParticleSystem = WeaponPools.BuildCameraSystem(nameof(torpedoBubblesParticleSystem), systems);
        torpedoSurfaceFoamParticleSystem = WeaponPools.BuildCameraSystem(nameof(torpedoSurfaceFoamParticleSystem), systems);
        torpedoSurfaceSplashParticleSystem = WeaponPools.BuildCameraSystem(nameof(torpedoSurfaceSplashParticleSystem), systems);
        aboveWaterExplosionSounds = WeaponPools.CameraClips(nameof(aboveWaterExplosionSounds));
        belowWaterExplosionSounds = WeaponPools.CameraClips(nameof(belowWaterExplosionSounds));
        CombatServices.cameraControl = this;
    }

    public override void OnDestroy()
    {
        if (CombatServices.cameraControl == this) CombatServices.cameraControl = null;
    }

    public void UpdateCameraParameters(float orbitZOffset, float orbitYOffset, float orbitBaseOffset, float maxHeightOffset, Transform? target,
        Transform? scopePoint)
    {
        if (target == null) return;
        _target = target;
        _zOffset = orbitZOffset;
        _yOffset = orbitYOffset;
        _baseOffset = orbitBaseOffset;
        Place();
    }

    public void ResetCameraPostVesselChange()
    {
        _target = NavalVesselControl.currentNavalVessel?.thisTransform ?? _target;
        Place();
    }

    public int GetVesselLODValueIfScoping(NavalVesselControl vessel, int lodIndex) => lodIndex;

    public void DistanceExplosionShakeCam(float strength, float duration)
    {
        if (Shakes.Count >= ShakesKept) Shakes.RemoveAt(0);
        Shakes.Add((strength, duration));
    }

    public void PlayShipShipCollisionSound(float volume, float pitch, Vector3 point) { }

    public AudioClip? GetAppropriateExplosionAudioClip()
    {
        AudioClip[] clips = isAboveWater ? aboveWaterExplosionSounds : belowWaterExplosionSounds;
        return clips.Length > 0 ? clips[Rng.Range(0, clips.Length)] : null;
    }

    public override void LateUpdate()
    {
        NavalVesselControl? current = NavalVesselControl.currentNavalVessel;
        if (current != null && current.thisTransform != _target) _target = current.thisTransform;
        Place();
        // Surface particles stay on the viewer's side of the water plane.
        ParticleEmitHelper.surfaceEmitHeight = Transform.Position.Y > 0f ? GameGlobals.surfaceEffectOffset : -GameGlobals.surfaceEffectOffset;
    }

    private void Place()
    {
        if (_target == null) return;
        // Behind the vessel along its level heading, looking at a point a little ahead of it.
        Vector3 f = Vec3.Flat(_target.Forward).Normalized();
        if (f == Vector3.Zero) f = Vec3.Forward;
        Vector3 p = _target.Position;
        if (lookFromBelowWater)
        {
            Vector3 eye = new Vector3(p.X, MathF.Min(p.Y, 0f) - 6f, p.Z) + f * _zOffset * 1.2f;
            Transform.Position = eye;
            Transform.LookAt(new Vector3(p.X, MathF.Min(p.Y, 0f) - 4f, p.Z) - f * _baseOffset);
            return;
        }
        Transform.Position = new Vector3(p.X, MathF.Max(p.Y, 0f), p.Z) + f * _zOffset * 1.6f + Vector3.UnitY * _yOffset * 1.6f;
        Transform.LookAt(new Vector3(p.X, MathF.Max(p.Y, 0f), p.Z) - f * _baseOffset);
    }
}
