using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat.Weapons;

/// <summary>
/// A deck-gun shell: it flies a fixed ballistic path from the muzzle to the point the fire control aimed at, leaves a
/// smoke trail, and explodes on a vessel, on terrain, on the water or on a mine. A direct hit damages the struck
/// vessel; a shell landing in the water damages at most one vessel nearby. Every burst sets off mines and torpedoes close by.
/// </summary>
public sealed class DeckGunShell : NavalWeapon
{
    // The clip counters are shared by every shell for the whole run, by rule: a battle does not start them again, so
    // they register no battle reset. A fresh run (a reset of the whole runtime) starts them at the first clip.
    static DeckGunShell() => EngineResets.Register(_ => nextSurfaceClipIndex = nextVesselClipIndex = nextWaterClipIndex = 0);

    public static int nextSurfaceClipIndex, nextVesselClipIndex, nextWaterClipIndex;

    public override WeaponKind weaponKind => WeaponKind.DeckGunShell;

    // ---------------- template values ----------------

    public AudioSource? deckGunShellLaunchSound;
    public AudioSource? deckGunHitSound;
    public Transform? deckGunTrailParticleEmitPos;
    public ObjectTemplate? DeckGunFirePrefab, surfaceExplosionPrefab, waterSplashPrefab;
    public AudioClip[] surfaceExplosionClips = Array.Empty<AudioClip>();
    public AudioClip[] vesselExplosionClips = Array.Empty<AudioClip>();
    public AudioClip[] waterExplosionClips = Array.Empty<AudioClip>();

    // ---------------- state ----------------

    public bool isFlying => running;
    public bool hasExploded => exploded;
    public NavalVesselControl? motherShip => launcher;
    public NavalVesselControl? targetVessel;
    public Vector3 launchPosition;
    public Vector3 targetPoint;
    public float flightDuration;
    public float initialVerticalSpeed;
    public SceneObject? targetMarker;
    public PooledEffect? aboveWaterEffect, splashEffect, muzzleFlashEffect;
    public ParticleSystem? aboveWaterEffectParticles => aboveWaterEffect?.Root;
    public ParticleSystem? splashEffectParticles => splashEffect?.Root;
    public ParticleSystem? muzzleFlashParticles => muzzleFlashEffect?.Root;
    public ParticleSystem? smokeTrailParticles;
    public float flightTime;

    private Transform? _struck;

    // ---------------- arming ----------------

    /// <summary>Arms a shell just taken from its pool at the muzzle with its launch rotation.</summary>
    public void UpdateDeckGunShellParameters(NavalVesselControl? launcher, NavalVesselControl? target, Vector3 point, float multiplier, float muzzleSpeed,
        SceneObject? marker, Vector3 launcherVelocity, double lag)
    {
        flightTime = 0f;
        targetVessel = target;
        damageMultiplier = multiplier;
        targetPoint = point;
        targetMarker = marker;
        launchPosition = thisTransform.Position;

        // The player's blind shot: a point its boat cannot see, with no vessel aimed at, does no damage.
        if (launcher != null && launcher == NavalVesselControl.currentNavalVessel && target == null && !launcher.IsTargetVisibleToVessel(point))
            damageMultiplier = 0f;

        muzzleFlashEffect = TakeEffect(WeaponPools.DeckGunFireEffect, thisTransform.Position, thisTransform.Rotation);
        PlayEffect(muzzleFlashEffect);
        deckGunShellLaunchSound?.Play();

        SolveFlight(thisTransform.Forward, launchPosition, point, muzzleSpeed, out flightDuration, out initialVerticalSpeed);
        smokeTrailParticles = CombatServices.cameraControl?.deckGunSmokeTrailParticleSystem;
        Arm(launcher, lag);
    }

    /// <summary>
    /// The flight time and the starting climb that bring a shell along its launch direction down onto the point
    /// (which lies below the muzzle). A shell with no way to go sideways (straight down, or at its own point) falls
    /// straight onto the point instead of dividing nothing by nothing.
    /// </summary>
    internal static void SolveFlight(Vector3 forward, Vector3 from, Vector3 to, float muzzleSpeed, out float duration, out float verticalSpeed)
    {
        float e = Vec3.Angle(forward, Vec3.Flat(forward));
        float D = Vec3.Flat(to - from).Length();
        float drop = MathF.Abs(to.Y - from.Y);
        float g = GameGlobals.deckGunShellGravity;
        duration = D / (MathF.Cos(e * 0.017453292f) * muzzleSpeed);
        if (!(duration > 0f) || !float.IsFinite(duration))
            duration = drop > 0f ? MathF.Sqrt(2f * drop / g) : GameGlobals.projectileSimStep;
        verticalSpeed = (duration * duration * g * 0.5f - drop) / duration;
    }

    // ---------------- the step ----------------

    protected override void ReturnStoppedEffects()
    {
        if (exploded)
        {
            ReturnIfFinished(ref aboveWaterEffect);
            ReturnIfFinished(ref splashEffect);
        }
        ReturnIfFinished(ref muzzleFlashEffect);
    }

    protected override void ReturnAllEffects()
    {
        ReturnEffect(ref aboveWaterEffect);
        ReturnEffect(ref splashEffect);
        ReturnEffect(ref muzzleFlashEffect);
    }

    /// <summary>The flight clock: the player's side (and everyone in multiplayer) flies at 1, the rest a quarter faster.</summary>
    private float ClockFactor => CombatServices.isMultiplayerGame || launcher is { allegiance: Allegiance.PlayerAllegiance } ? 1f : GameGlobals.deckGunShellFactor;

    /// <summary>Where the shell is at a time of its flight: sideways by the share of the flight, up and down by its climb and gravity.</summary>
    public Vector3 PositionAt(float t)
    {
        float f = flightDuration > 0f ? t / flightDuration : 1f;
        Vector3 flat = Vec3.Lerp(Vec3.Flat(launchPosition), Vec3.Flat(targetPoint), f);
        float y = launchPosition.Y + t * initialVerticalSpeed + t * (t * (-0.5f * GameGlobals.deckGunShellGravity));
        return new Vector3(flat.X, y, flat.Z);
    }

    private float _f;
    private bool _waterHit;

    protected override void Move(float dt)
    {
        flightTime += dt;
        float t = flightTime * ClockFactor;
        _f = flightDuration > 0f ? t / flightDuration : 1f;
        Vector3 p = PositionAt(t);
        thisTransform.Position = p;
        if (p != lastPosition) thisTransform.Rotation = Quat.LookRotation(p - lastPosition, Vector3.UnitY);
        ParticleEmitHelper.EmitShellTrail(smokeTrailParticles, deckGunTrailParticleEmitPos?.Position ?? p, 0.1f, lastPosition, p);
    }

    protected override void TestHits()
    {
        Vector3 p = thisTransform.Position;
        _waterHit = false;
        if (p.Y < 0f)
        {
            if (lastPosition.Y > 0f) p = WaterCrossingPoint(lastPosition, p);
            p.Y = 0f;
            thisTransform.Position = p;
            _waterHit = true;
        }
        if (_f > 0f)
        {
            float m = _f > 0.5f ? 3f : 1f;
            if (Physics.Linecast(p + (lastPosition - p) * m, p, out RaycastHit hit, GameGlobals.vesselAndTerrainLayerMask) && hit.Collider != null)
            {
                Transform root = hit.Collider.Transform.Root;
                NavalVesselControl? v = root.SceneObject.GetComponent<NavalVesselControl>();
                if (v != null && v != launcher && root.SceneObject.Layer == Layers.Vessels) Explode(v.thisTransform);
                else if (root.SceneObject.Layer == Layers.Terrain) Explode(CombatServices.terrainManager?.thisTransform ?? root);
            }
        }
        if (_waterHit && !exploded) Explode(null);
        if (!exploded && CombatServices.terrainManager is { } terrain && IsInGround(p))
        {
            p.Y = terrain.SampleTerrainHeight(p) + terrain.thisTransform.Position.Y;
            thisTransform.Position = p;
            Explode(thisTransform);
        }
        if (!exploded && p.Y < 3f && NavalMine.CheckCollisionWithMine(p, 0f)) Explode(null);
    }

    /// <summary>Where the segment from a point above the water to one below it crosses the surface.</summary>
    public static Vector3 WaterCrossingPoint(Vector3 above, Vector3 below) =>
        Vector3.Lerp(above, below, above.Y / (above.Y - below.Y));

    // ---------------- the explosion ----------------

    /// <summary>Detonates once, on a struck object (a vessel, terrain, its own object in the ground) or in the water.</summary>
    public void Explode(Transform? struck)
    {
        if (exploded) return;
        _struck = struck;
        Explode();
    }

    protected override void OnExplode()
    {
        Vector3 p = thisTransform.Position;
        NavalMine.CheckCollisionWithMine(p, 5f);
        Torpedo.CheckTorpedoCollision(p, 10f);
        if (CombatServices.isMultiplayerGame || targetVessel != null) ReturnMarker();

        if (_struck != null)
        {
            aboveWaterEffect = TakeEffect(WeaponPools.AboveWaterExplosionEffect, p, Quaternion.Identity);
            PlayEffect(aboveWaterEffect);
            PlayHitSound(_struck.SceneObject.Layer == Layers.Vessels ? NextClip(vesselExplosionClips, ref nextVesselClipIndex)
                : NextClip(surfaceExplosionClips, ref nextSurfaceClipIndex));
            DirectHit(_struck.SceneObject.GetComponent<NavalVesselControl>(), p);
            return;
        }

        bool above = CombatServices.cameraControl?.isAboveWater ?? true;
        var at = new Vector3(p.X, above ? GameGlobals.surfaceEffectOffset : -GameGlobals.surfaceEffectOffset, p.Z);
        splashEffect = TakeEffect(WeaponPools.DeckGunSplashEffect, at, Quat.Euler(-90f, 180f, 0f));
        PlayEffect(splashEffect);
        PlayHitSound(NextClip(waterExplosionClips, ref nextWaterClipIndex));
        BlastDamage.Apply(thisTransform, maxDamage, BlastDamage.ForDeckGunShell(launcher, explosionRadius, damageMultiplier));
    }

    /// <summary>The struck vessel takes the shell's damage, unless the player's own shell hits a friend without friendly fire.</summary>
    private void DirectHit(NavalVesselControl? v, Vector3 p)
    {
        if (v == null || v == launcher) return;
        IGameManager? gm = CombatServices.gameManager;
        bool friendlyFireOff = CombatServices.isMultiplayerGame || gm?.gamePlaySettings is not { friendlyFire: true };
        if (gm != null && launcher != null && launcher == NavalVesselControl.currentNavalVessel &&
            !NavalVesselControl.AllegianceCheckAttack(launcher, v) && friendlyFireOff)
            return;
        v.NavalVesselMajorCrash(maxDamage * damageMultiplier, thisTransform, p, thisTransform.Forward);
    }

    private static AudioClip? NextClip(AudioClip[] clips, ref int index)
    {
        if (clips.Length == 0) return null;
        if (index < 0 || index >= clips.Length) index = 0;
        AudioClip clip = clips[index];
        index++;
        if (index >= clips.Length) index = 0;
        return clip;
    }

    private void PlayHitSound(AudioClip? clip)
    {
        if (deckGunHitSound == null) return;
        if (clip != null) deckGunHitSound.Clip = clip;
        deckGunHitSound.Play();
    }

    private void ReturnMarker()
    {
        if (targetMarker != null && targetMarker.IsAlive()) Pools.Despawn(targetMarker);
        targetMarker = null;
    }

    protected override void OnReturnedToPool()
    {
        // A marker still held at the end goes back with the shell rather than staying on the water.
        ReturnMarker();
        targetVessel = null;
        _struck = null;
    }
}
