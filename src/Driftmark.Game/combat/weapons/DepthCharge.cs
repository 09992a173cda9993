using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat.Weapons;

/// <summary>
/// A ship's depth charge: it flies off its rail with the hull's speed until it meets the water, splashes, sinks at a
/// fixed rate while it tumbles, and goes off by its depth fuse beside a submarine, on contact, on the sea bed, on a
/// mine, or when its life runs out. Its blast hurts submarines only.
/// </summary>
public sealed class DepthCharge : NavalWeapon, IPoolable
{
    public override WeaponKind weaponKind => WeaponKind.DepthCharge;

    // ---------------- template values ----------------

    public float depthChargeLifeTime = 12f;

    /// <summary>Contact radius, mine radius and inner radius of the blast.</summary>
    public float objectRadius = 1f;

    /// <summary>Height below which the depth fuse works.</summary>
    public float minExplosionDepth = -5f;

    public AudioSource? depthChargeLaunchSound;
    public AudioSource? depthChargeExplosionSound;
    public ObjectTemplate? depthChargeExplosionPrefab, splashEffectPrefab;

    public float depthChargeDestoryTime { get => destroyTime; set => destroyTime = value; }

    // ---------------- state ----------------

    public NavalVesselControl? motherShip => launcher;
    public bool isActive => running;
    public bool hasExploded => exploded;
    public float detonationDepthOffset;
    public float fallSpeed;
    public Vector3 launchVelocity;

    /// <summary>Life left after arming; endless while the charge is not armed, so a charge waiting in its pool never goes off.</summary>
    public float lifeTimeLeft = float.PositiveInfinity;
    public bool splashPlayed;
    public ParticleSystem? bubbleTrailParticles;
    public PooledEffect? explosionEffect, splashEffect;
    public ParticleSystem? explosionEffectParticles => explosionEffect?.Root;
    public ParticleSystem? splashEffectParticles => splashEffect?.Root;

    /// <summary>Euler degrees per second of the tumble in the water.</summary>
    public Vector3 tumbleRates;

    private static float Doubling => CombatServices.isMultiplayerGame ? 2f : 1f;

    // ---------------- arming ----------------

    /// <summary>Arms a charge just taken from its pool at a launch point, with the hull's velocity.</summary>
    public void UpdateDepthChargeParameters(NavalVesselControl? launcher, Vector3 velocity, double lag)
    {
        explosionRadius = GameGlobals.depthChargeExplosionRadius * Doubling;
        maxDamage = GameGlobals.depthChargeMaxDamage;
        launchVelocity = velocity;
        detonationDepthOffset = Rng.Range(-2f, 2f);
        damageMultiplier = launcher?.offensiveMultiplier ?? 1f;
        splashPlayed = false;
        fallSpeed = 0f;
        tumbleRates = Rng.OnUnitSphere * Rng.Range(25f, 75f);
        lifeTimeLeft = depthChargeLifeTime;
        Arm(launcher, lag);
    }

    protected override void OnArmed()
    {
        depthChargeLaunchSound?.Play();
        bubbleTrailParticles = CombatServices.cameraControl?.depthChargeBubblesSmokeTrailParticleSystem;
        ReturnEffect(ref splashEffect);
        splashEffect = TakeEffect(WeaponPools.DepthChargeSplashEffect, thisTransform.Position, Quat.Euler(90f, 0f, 0f));
    }

    // ---------------- the step ----------------

    protected override void ReturnStoppedEffects()
    {
        if (splashEffect is { played: true }) ReturnIfFinished(ref splashEffect);
        if (exploded) ReturnIfFinished(ref explosionEffect);
    }

    protected override void ReturnAllEffects()
    {
        ReturnEffect(ref splashEffect);
        ReturnEffect(ref explosionEffect);
    }

    protected override void BeforeStep(float dt)
    {
        if (lifeTimeLeft < 0f && !exploded) Explode();
        if (running) lifeTimeLeft -= dt;
    }

    protected override void Move(float dt)
    {
        Transform t = thisTransform;
        Vector3 p = t.Position;
        if (p.Y > 0f)
        {
            fallSpeed += Physics.Gravity.Y * dt * Doubling;
            t.Position = p + launchVelocity * dt + Vector3.UnitY * fallSpeed * dt;
            return;
        }
        t.Position = p - Vector3.UnitY * GameGlobals.depthChargeSinkSpeed * dt * Doubling;
        t.Rotation = Quat.Euler(tumbleRates * dt) * t.Rotation;
        if (!splashPlayed && splashEffect != null && !splashEffect.played)
        {
            splashPlayed = true;
            bool above = CombatServices.cameraControl?.isAboveWater ?? true;
            splashEffect.Transform.SetPositionAndRotation(
                new Vector3(p.X, above ? GameGlobals.surfaceEffectOffset : -GameGlobals.surfaceEffectOffset, p.Z), Quat.Euler(90f, 0f, 0f));
            PlayEffect(splashEffect);
        }
    }

    protected override void TestHits()
    {
        Vector3 p = thisTransform.Position;
        if (CombatServices.terrainManager is { } terrain && IsInGround(p))
        {
            p.Y = terrain.SampleTerrainHeight(p) + terrain.thisTransform.Position.Y;
            thisTransform.Position = p;
            Explode();
        }
        // A mine beside the sea bed it struck goes off with it (the charge itself explodes only once).
        if (NavalMine.CheckCollisionWithMine(p, objectRadius)) Explode();
        if (exploded || !(p.Y < minExplosionDepth)) return;
        int mask = GameGlobals.navalVesselLayerMask;
        if (!Physics.CheckCapsule(lastPosition, p, explosionRadius, mask)) return;
        if (Physics.CheckSphere(p, objectRadius, mask))
        {
            Explode();
            return;
        }
        Vector3 step = p - lastPosition;
        foreach (RaycastHit hit in Physics.SphereCastAll(lastPosition, explosionRadius, step, step.Length(), mask))
        {
            NavalVesselControl? v = hit.Collider?.Transform.Root.SceneObject.GetComponent<NavalVesselControl>();
            if (v == null || v == launcher) continue;
            // The fuse is set for a depth about the submarine's own.
            if (p.Y < v.thisTransform.Position.Y + detonationDepthOffset)
            {
                Explode();
                return;
            }
        }
    }

    protected override void AfterHitTests(float dt)
    {
        Vector3 p = thisTransform.Position;
        if (!exploded && p.Y < -0.5f) ParticleEmitHelper.EmitDepthChargeTrail(bubbleTrailParticles, p, 0.5f, lastPosition, p);
    }

    // ---------------- the explosion ----------------

    protected override void OnExplode()
    {
        Vector3 p = thisTransform.Position;
        explosionEffect = TakeEffect(WeaponPools.DepthChargeExplosionEffect, p, Quaternion.Identity);
        depthChargeExplosionSound?.Play();
        PlayEffect(explosionEffect, explosionEffect?.Root != null ? (p.Y < -1f ? Layers.DeepEffects : Layers.SurfaceEffects) : -1);
        BlastDamage.Apply(thisTransform, maxDamage, BlastDamage.ForDepthCharge(launcher, explosionRadius, objectRadius, damageMultiplier));
    }

    protected override void OnReturnedToPool() => lifeTimeLeft = float.PositiveInfinity;

    // A charge taken from its pool starts with no fuse running: the last flight's spent timer would set it off at once.
    public void OnSpawned() => lifeTimeLeft = float.PositiveInfinity;

    public void OnDespawned() => lifeTimeLeft = float.PositiveInfinity;
}
