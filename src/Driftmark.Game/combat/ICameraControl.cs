using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Combat;

/// <summary>
/// What vessels and weapons need of the battle camera: where it is, which side of the water it looks from,
/// the holders and outline materials it owns, and the few calls that frame, shake and reset it.
/// The battle camera implements this and registers itself in <see cref="CombatServices.cameraControl"/>.
/// </summary>
public interface ICameraControl
{
    /// <summary>The camera's transform: its position decides levels of detail, its forward the player's aim.</summary>
    Transform cameraTransform { get; }

    /// <summary>The camera itself (its near clip plane decides whether the periscope can be used).</summary>
    Camera? thisCamera { get; }

    bool isAboveWater { get; }

    Material? submarineFriendlyOutline { get; }
    Material? submarineEnemyOutline { get; }

    /// <summary>Parent of a broken-apart hull's pieces.</summary>
    Transform? vesselCrashPartsHolder { get; }

    /// <summary>Parent of every vessel's part holders.</summary>
    Transform? VesselPartsHolder { get; }

    /// <summary>Shared particle systems every vessel emits its bubbles and smoke into.</summary>
    ParticleSystem? underWaterVesselBodyBubbleParticleSystem { get; }
    ParticleSystem? underWaterPropellerParticleSystem { get; }
    ParticleSystem? postCrashBubbleParticleSystem { get; }
    ParticleSystem? shipSmokeParticleSystem { get; }

    /// <summary>Surface foam and splash, one pair for each side of the water; the vessels' wakes go into them.</summary>
    ParticleSystem? foamParticleSystemAboveWater { get; }
    ParticleSystem? splashParticleSystemAboveWater { get; }
    ParticleSystem? foamParticleSystemBelowWater { get; }
    ParticleSystem? splashParticleSystemBelowWater { get; }

    /// <summary>Shared particle systems the weapons' trails are emitted into by hand.</summary>
    ParticleSystem? deckGunSmokeTrailParticleSystem { get; }
    ParticleSystem? depthChargeBubblesSmokeTrailParticleSystem { get; }
    ParticleSystem? torpedoBubblesParticleSystem { get; }
    ParticleSystem? torpedoSurfaceFoamParticleSystem { get; }
    ParticleSystem? torpedoSurfaceSplashParticleSystem { get; }

    /// <summary>A random explosion sound for the camera's side of the water; null when it has none.</summary>
    AudioClip? GetAppropriateExplosionAudioClip();

    /// <summary>Takes a vessel's framing (orbit offsets, target and scope point) and places the camera behind it.</summary>
    void UpdateCameraParameters(float orbitZOffset, float orbitYOffset, float orbitBaseOffset, float maxHeightOffset, Transform? target, Transform? scopePoint);

    /// <summary>Places the camera behind the current vessel as after a vessel switch.</summary>
    void ResetCameraPostVesselChange();

    /// <summary>The level of detail to use for a vessel seen through the scope; the index unchanged otherwise.</summary>
    int GetVesselLODValueIfScoping(NavalVesselControl vessel, int lodIndex);

    void DistanceExplosionShakeCam(float strength, float duration);

    void PlayShipShipCollisionSound(float volume, float pitch, Vector3 point);
}
