using System.Numerics;

namespace Driftmark.Game.Combat;

/// <summary>Starts the explosions of a destroyed vessel; the explosion effect implements it.</summary>
public interface IVesselExplosionEffects
{
    /// <summary>
    /// Adds one explosion to the vessel at a local point: whether the vessel explosion itself shows, which side of
    /// the water the camera is on, the delay before it plays and the time after which it goes back to its pools.
    /// </summary>
    void SpawnVesselExplosion(NavalVesselControl vessel, Vector3 localPoint, bool showVesselExplosion, bool cameraAboveWater,
        float playDelay, float despawnDelay);
}
