using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat.Weapons;

/// <summary>
/// One explosion of a destroyed vessel at a point of its hull. It takes its effects from their pools on its first
/// frame, places them on the vessel and plays them once its delay has passed, gives them back after a fixed time and
/// then switches itself off. The camera's side of the water when it was set up, and whether the point shows above the
/// surface, choose the effects.
/// </summary>
public sealed class ExplosionEffect : Component
{
    /// <summary>What the destruction sequence calls to add an explosion to a vessel; it keeps nothing, so one serves the whole run.</summary>
    public static readonly IVesselExplosionEffects Spawner = new VesselExplosions();

    public float startTime;
    public float playDelay;
    public float despawnDelay;
    public bool spawnPending;
    public bool playPending;
    public bool despawnPending;
    public bool showVesselExplosion;
    public bool cameraAboveWater;
    public PooledEffect? mainEffect, surfaceEffect;
    public ParticleSystem? mainEffectParticles => mainEffect?.Root;
    public ParticleSystem? surfaceEffectParticles => surfaceEffect?.Root;
    public NavalVesselControl? vessel;
    public Vector3 localPosition;

    /// <summary>The pool of the main effect for the chosen case.</summary>
    public string MainPool => !cameraAboveWater ? WeaponPools.UnderWaterExplosionEffect
        : showVesselExplosion ? WeaponPools.VesselExplolsionEffect : WeaponPools.UnderWaterExplosionOnSurfaceEffect;

    public void ConfigureExplosion(NavalVesselControl target, Vector3 local, bool showVessel, bool aboveWater, float delay, float despawn)
    {
        Enabled = true;
        spawnPending = true;
        playPending = despawnPending = false;
        vessel = target;
        localPosition = local;
        showVesselExplosion = showVessel;
        cameraAboveWater = aboveWater;
        playDelay = delay;
        despawnDelay = despawn;
    }

    private bool VesselExplosionCase => cameraAboveWater && showVesselExplosion;

    public override void Update()
    {
        float now = Time.TimeSinceStart;
        if (spawnPending) Spawn(now);
        else if (playPending && now - startTime > playDelay) PlayNow();
        else if (despawnPending && now - startTime > despawnDelay) ReturnAndStop();
    }

    private void Spawn(float now)
    {
        spawnPending = false;
        playPending = true;
        startTime = now;
        Vector3 at = WorldPoint();
        mainEffect = Take(MainPool, at);
        if (VesselExplosionCase) surfaceEffect = Take(WeaponPools.PostExplosionSurfaceEffect, at);
    }

    private void PlayNow()
    {
        playPending = false;
        despawnPending = true;
        Vector3 w = WorldPoint();
        if (VesselExplosionCase)
        {
            mainEffect?.Transform.SetPositionAndRotation(w, Quat.Euler(-90f, Rng.Range(0f, 360f), 0f));
            if (surfaceEffect != null)
            {
                surfaceEffect.Transform.SetPositionAndRotation(GameGlobals.FlattenToHorizontal(w) + Vector3.UnitY * 0.01f, Quaternion.Identity);
                surfaceEffect.Play();
            }
        }
        else if (cameraAboveWater)
        {
            mainEffect?.Transform.SetPositionAndRotation(GameGlobals.FlattenToHorizontal(w) + Vector3.UnitY * 0.025f, Quat.Euler(-90f, 0f, 0f));
        }
        else
        {
            mainEffect?.Transform.SetPositionAndRotation(w, Quat.Euler(-90f, Rng.Range(0f, 360f), 0f));
        }
        if (mainEffect == null) return;
        mainEffect.Play();
        AudioSource? sound = mainEffect.sound;
        if (sound == null) return;
        AudioClip? clip = CombatServices.cameraControl?.GetAppropriateExplosionAudioClip();
        if (clip != null) sound.Clip = clip;
        sound.Volume = Rng.Range(0.8f, 1f);
        sound.Pitch = Rng.Range(0.5f, 1f);
        sound.Play();
    }

    private void ReturnAndStop()
    {
        despawnPending = false;
        Return(ref mainEffect);
        Return(ref surfaceEffect);
        Enabled = false;
    }

    /// <summary>Where the point of the hull is now, so the effect follows the vessel as it moves and sinks.</summary>
    private Vector3 WorldPoint() => vessel != null && vessel.IsAlive() ? vessel.thisTransform.TransformPoint(localPosition) : Transform.TransformPoint(localPosition);

    private static PooledEffect? Take(string pool, Vector3 at)
    {
        SceneObject? o = Pools.Spawn(pool, at, Quaternion.Identity);
        PooledEffect? e = o?.GetComponent<PooledEffect>();
        if (o != null && e == null) Pools.Despawn(o);
        return e;
    }

    private static void Return(ref PooledEffect? effect)
    {
        if (effect != null && effect.SceneObject.IsAlive()) Pools.Despawn(effect.SceneObject);
        effect = null;
    }

    // The effects go back with the explosion if its vessel's object goes first.
    public override void OnDestroy()
    {
        Return(ref mainEffect);
        Return(ref surfaceEffect);
    }

    private sealed class VesselExplosions : IVesselExplosionEffects
    {
        public void SpawnVesselExplosion(NavalVesselControl target, Vector3 localPoint, bool showVessel, bool aboveWater, float delay, float despawn) =>
            target.SceneObject.AddComponent<ExplosionEffect>().ConfigureExplosion(target, localPoint, showVessel, aboveWater, delay, despawn);
    }
}
