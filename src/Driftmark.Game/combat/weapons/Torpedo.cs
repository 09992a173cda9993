using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat.Weapons;

/// <summary>
/// A submarine's torpedo: it runs straight at a fixed speed, turns at a limited rate onto its aim, settles to its
/// running depth, leaves bubbles and, near the surface, foam and spray, and explodes on a vessel, the sea bed, a mine
/// or when its run is over. The list of running torpedoes serves the AI, the shells and the HUD.
/// </summary>
public sealed class Torpedo : NavalWeapon, IPoolable
{
    /// <summary>The torpedoes running now; a torpedo joins when armed and leaves when it explodes.</summary>
    public static List<Torpedo>? activeTorpedos;

    static Torpedo() => BattleScope.Register("running torpedoes", () => activeTorpedos?.Clear(), content: true);

    // A working list emptied at each use; only the room it holds is kept for the whole run.
    private static readonly List<Torpedo> Scratch = new();

    public override WeaponKind weaponKind => WeaponKind.Torpedo;

    // ---------------- template values ----------------

    /// <summary>Seconds after launch before the line and hull tests run (so it clears its own boat).</summary>
    public float parentVelocityTime = 0.5f;

    /// <summary>Propeller spin in degrees per second about its local axis.</summary>
    public float rotorSpeed = 1440f;
    public Vector3 rotorRotationAxis = Vector3.UnitZ;

    public AudioSource? torpedoLaunchSound;
    public AudioSource? torpedoExplosionSound;
    public AudioClip? torpedoEmptyExplosionClip;
    public AudioClip? torpedoTerrainExplosionClip;

    public Transform? rotorTransform;
    public Transform? bubblesTrailPos;
    public Transform? surfaceSplashParticlesHolder;

    public ObjectTemplate? surfaceExplosionPrefab;
    public ObjectTemplate? waterExplosionPrefab;

    /// <summary>Seconds after the explosion before the torpedo goes back to its pool.</summary>
    public float torpedoDestoryTime { get => destroyTime; set => destroyTime = value; }

    // ---------------- state ----------------

    public NavalVesselControl? motherVessel => launcher;
    public NavalVesselControl? targetVessel;
    public bool torpedoExploded => exploded;

    /// <summary>Its HUD warning, set by the battle screen at the launch and handed back at the explosion.</summary>
    public TorpedoWarning? torpedoWarningReticle;

    /// <summary>Running close enough to the surface to leave foam and spray (the HUD reads it).</summary>
    public bool emitSurfaceParticles;

    /// <summary>The target has fallen behind (the HUD reads it).</summary>
    public bool targetBehindTorpedo;

    /// <summary>The first turn onto the aim is done.</summary>
    public bool turningComplete;

    public bool isRunning => running;
    public float timeSinceLaunch;
    public Vector3 aimDirection;
    public float runTimeLeft;
    public float runningDepth;

    /// <summary>Launched in single player by a vessel other than the player's.</summary>
    public bool firedByAi;

    public ParticleSystem? bubbleTrailParticles, surfaceFoamParticles, surfaceSplashParticles;
    public PooledEffect? aboveWaterEffect, underWaterEffect;
    public ParticleSystem? aboveWaterEffectParticles => aboveWaterEffect?.Root;
    public ParticleSystem? underWaterEffectParticles => underWaterEffect?.Root;

    private GameObjectStruck _struck;
    private float _bubbleLifetime;

    /// <summary>What the explosion struck: nothing, terrain, or a vessel's object, with the surface normal.</summary>
    private readonly record struct GameObjectStruck(SceneObject? Object, Vector3 Normal);

    // ---------------- arming ----------------

    /// <summary>Arms a torpedo just taken from its pool at the launch point, with its aim and running depth.</summary>
    public void UpdateTorpedoParameters(NavalVesselControl? launcher, NavalVesselControl? target, float depth, Vector3 aim, float multiplier, double lag)
    {
        firedByAi = !CombatServices.isMultiplayerGame && launcher != NavalVesselControl.currentNavalVessel;
        runTimeLeft = GameGlobals.torpedoRunTime * (CombatServices.isMultiplayerGame ? 1.5f : 1f);
        activeTorpedos ??= new List<Torpedo>();
        if (!activeTorpedos.Contains(this)) activeTorpedos.Add(this);
        targetBehindTorpedo = turningComplete = false;
        timeSinceLaunch = 0f;
        targetVessel = target;
        damageMultiplier = multiplier;

        Vector3 flat = Vec3.Flat(aim);
        // A heading with no horizontal part would point nowhere: keep running the way it was launched.
        aimDirection = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Vec3.Flat(thisTransform.Forward).Normalized();
        if (aimDirection == Vector3.Zero) aimDirection = Vector3.UnitZ;

        // The player's blind shot: a target that neither boat can see takes no damage.
        if (!firedByAi && target != null && launcher != null && launcher == NavalVesselControl.currentNavalVessel &&
            !NavalVesselControl.AreVesselsVisibleToOneAnother(launcher, target))
            damageMultiplier = 0f;

        runningDepth = depth;
        Arm(launcher, lag);
    }

    protected override void OnArmed()
    {
        torpedoLaunchSound?.Play();
        ICameraControl? cam = CombatServices.cameraControl;
        bubbleTrailParticles = cam?.torpedoBubblesParticleSystem;
        surfaceFoamParticles = cam?.torpedoSurfaceFoamParticleSystem;
        surfaceSplashParticles = cam?.torpedoSurfaceSplashParticleSystem;
        _struck = default;
    }

    // ---------------- the step ----------------

    protected override void ReturnStoppedEffects()
    {
        if (!exploded) return;
        ReturnIfFinished(ref aboveWaterEffect);
        ReturnIfFinished(ref underWaterEffect);
    }

    protected override void ReturnAllEffects()
    {
        ReturnEffect(ref aboveWaterEffect);
        ReturnEffect(ref underWaterEffect);
    }

    protected override void Move(float dt)
    {
        _bubbleLifetime = Rng.Range(0f, 0.1f);
        runTimeLeft -= dt;
        timeSinceLaunch += dt;
        if (runTimeLeft < 0f)
        {
            Explode(null, Vector3.Zero);
            return;
        }

        Transform t = thisTransform;
        // Level, forward, toward the running depth, then turn toward the aim.
        t.Rotation = Quat.Euler(0f, t.EulerAngles.Y, 0f);
        Vector3 p = t.Position + t.Forward * GameGlobals.torpedoSpeed * dt;
        p = Vec3.MoveTowards(p, new Vector3(p.X, runningDepth, p.Z), GameGlobals.torpedoDepthChangeSpeed * dt);
        t.Position = p;
        Quaternion before = t.Rotation;
        t.Rotation = Quat.RotateTowards(before, Quat.LookRotation(aimDirection, Vector3.UnitY), GameGlobals.torpedoTurnRate * dt);
        if (rotorTransform != null) rotorTransform.LocalRotation *= Quat.AngleAxis(rotorSpeed * dt, rotorRotationAxis);
        float c = Mathf.Clamp(timeSinceLaunch / 5f, 0f, 1.25f);
        _bubbleLifetime = Rng.Range(5f * c, 10f * c);

        TrackTarget(before, t.Rotation);
        EmitBubbles();
    }

    /// <summary>Marks the end of the first turn, and a target that has fallen a length behind.</summary>
    private void TrackTarget(Quaternion before, Quaternion now)
    {
        if (targetVessel == null || (targetBehindTorpedo && turningComplete)) return;
        bool steady = AngleBetween(before, now) < 0.01f;
        if (steady && !targetBehindTorpedo &&
            thisTransform.InverseTransformPoint(targetVessel.thisTransform.Position).Z < -targetVessel.vesselLength)
            targetBehindTorpedo = true;
        if (steady) turningComplete = true;
    }

    /// <summary>Degrees between two rotations, exact also for the smallest angles.</summary>
    internal static float AngleBetween(Quaternion a, Quaternion b)
    {
        Quaternion d = Quaternion.Inverse(a) * b;
        double v = Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z);
        return (float)(2.0 * Math.Atan2(v, Math.Abs((double)d.W)) * (180.0 / Math.PI));
    }

    private void EmitBubbles()
    {
        Vector3 p = thisTransform.Position;
        if (timeSinceLaunch > 0f && p.Y < 1f)
            ParticleEmitHelper.EmitTorpedoBubbleTrail(bubbleTrailParticles, _bubbleLifetime, bubblesTrailPos?.Position ?? p, 0.15f, lastPosition, p);
    }

    protected override void TestHits()
    {
        Vector3 p = thisTransform.Position;
        ITerrainManager? terrain = CombatServices.terrainManager;
        if (terrain != null && IsInGround(p)) Explode(terrain.thisTransform.SceneObject, -Vector3.UnitY);
        if (!exploded && timeSinceLaunch > parentVelocityTime)
        {
            if (Physics.Linecast(lastPosition, p, GameGlobals.terrainLayerMask)) Explode(terrain?.thisTransform.SceneObject, -Vector3.UnitY);
            else TryStrikeVessel(p);
        }
        // A mine beside whatever it struck goes off with it (the torpedo itself explodes only once).
        if (NavalMine.CheckCollisionWithMine(p, 0.5f)) Explode(null, Vector3.Zero);
    }

    /// <summary>The swept test against hulls: the first acceptable vessel the step's sphere meets.</summary>
    private bool TryStrikeVessel(Vector3 p)
    {
        float radius = 0.25f * explosionRadius;
        int mask = GameGlobals.navalVesselLayerMask;
        if (!Physics.CheckCapsule(lastPosition, p, radius, mask) && !Physics.Linecast(lastPosition, p, mask)) return false;
        Vector3 step = p - lastPosition;
        foreach (RaycastHit hit in Physics.SphereCastAll(lastPosition, radius, step, step.Length(), mask))
        {
            if (hit.Collider == null) continue;
            NavalVesselControl? v = hit.Collider.Transform.Root.SceneObject.GetComponent<NavalVesselControl>();
            if (v == null) continue;
            // The computer's torpedoes pass through their own side.
            if (firedByAi && !NavalVesselControl.AllegianceCheckAttack(launcher, v)) continue;
            Explode(v.SceneObject, hit.Normal);
            return true;
        }
        return false;
    }

    protected override void AfterHitTests(float dt)
    {
        float y = thisTransform.Position.Y;
        emitSurfaceParticles = (targetVessel != null && y > -targetVessel.vesselDraught) || y > -1.5f;
        if (!emitSurfaceParticles || exploded) return;
        Vector3 at = surfaceSplashParticlesHolder?.Position ?? thisTransform.Position;
        Vector3 p = thisTransform.Position;
        ParticleEmitHelper.EmitTorpedoSurfaceFoam(surfaceFoamParticles, at, 0.15f, lastPosition, p);
        Vector3 backward = -((surfaceSplashParticlesHolder?.Rotation ?? thisTransform.Rotation).Rotate(Vector3.UnitZ));
        ParticleEmitHelper.EmitTorpedoSurfaceWake(surfaceSplashParticles, at, 0.15f, lastPosition, p, backward);
    }

    // ---------------- the explosion ----------------

    /// <summary>Detonates once: on a struck object (terrain or a vessel) with the surface normal, or on nothing.</summary>
    public void Explode(SceneObject? struck, Vector3 normal)
    {
        if (exploded) return;
        _struck = new GameObjectStruck(struck, normal);
        Explode();
    }

    protected override void OnExplode()
    {
        activeTorpedos?.Remove(this);
        launcher?.ReduceActiveTorpedoCount();
        ReturnWarningReticle();

        Vector3 p = thisTransform.Position;
        SceneObject? struck = _struck.Object;
        if (struck == null)
        {
            underWaterEffect = TakeEffect(WeaponPools.UnderWaterExplosionEffect, p, Quaternion.Identity);
            PlayEffect(underWaterEffect);
            PlaySound(torpedoEmptyExplosionClip);
        }
        else
        {
            aboveWaterEffect = TakeEffect(WeaponPools.AboveWaterExplosionEffect, p, Quaternion.Identity);
            PlayEffect(aboveWaterEffect, p.Y < -30f ? Layers.DeepEffects : Layers.SurfaceEffects);
            if (struck.Layer == Layers.Terrain) PlaySound(torpedoTerrainExplosionClip);
        }

        NavalVesselControl? v = struck?.GetComponent<NavalVesselControl>();
        if (v == null || v == launcher) return;
        IGameManager? gm = CombatServices.gameManager;
        bool friendlyFire = !CombatServices.isMultiplayerGame && gm?.gamePlaySettings is { friendlyFire: true };
        if (gm == null || NavalVesselControl.AllegianceCheckAttack(launcher, v) || friendlyFire)
            // The surface normal points out of the hull toward the torpedo: the blast pushes the hull the other way.
            v.NavalVesselMajorCrash(maxDamage * damageMultiplier, thisTransform, p, -_struck.Normal);
    }

    private void PlaySound(AudioClip? clip)
    {
        if (torpedoExplosionSound == null) return;
        if (clip != null) torpedoExplosionSound.Clip = clip;
        torpedoExplosionSound.Play();
    }

    /// <summary>The warning goes back to its pool once, and the link goes with it, so a reused torpedo cannot take another's.</summary>
    private void ReturnWarningReticle()
    {
        TorpedoWarning? reticle = torpedoWarningReticle;
        torpedoWarningReticle = null;
        if (reticle == null || !reticle.IsAlive()) return;
        if (reticle.linkedTorpedo == this) reticle.linkedTorpedo = null;
        Pools.Despawn(reticle.SceneObject);
    }

    protected override void OnReturnedToPool()
    {
        ReturnWarningReticle();
        targetVessel = null;
        activeTorpedos?.Remove(this);
    }

    public void OnSpawned() => torpedoWarningReticle = null;

    public void OnDespawned()
    {
        torpedoWarningReticle = null;
        activeTorpedos?.Remove(this);
    }

    // ---------------- the list of running torpedoes ----------------

    /// <summary>The nearest running torpedo whose straight path reaches the vessel, within a range; none otherwise.</summary>
    public static Torpedo? GetAttackingTorpedo(NavalVesselControl vessel, float range)
    {
        if (activeTorpedos == null || activeTorpedos.Count == 0) return null;
        float best = float.PositiveInfinity;
        Torpedo? chosen = null;
        int mask = GameGlobals.navalVesselLayerMask;
        foreach (Torpedo t in activeTorpedos)
        {
            if (t.launcher == vessel) continue;
            Vector3 tp = t.thisTransform.Position, forward = t.thisTransform.Forward;
            float d2 = Vector3.DistanceSquared(vessel.thisTransform.Position, tp);
            if (!(d2 < best) || !(d2 < range * range)) continue;
            Vector3 origin, direction;
            if (t.targetVessel == vessel && t.turningComplete)
            {
                // Level along its heading at the target's own depth: at the surface the ray would pass over a deep hull.
                origin = new Vector3(tp.X, vessel.thisTransform.Position.Y, tp.Z);
                direction = Vec3.Flat(forward);
            }
            else if (t.targetVessel == null)
            {
                origin = tp + forward;
                direction = forward;
            }
            else
            {
                continue;
            }
            if (Physics.Raycast(origin, direction, out RaycastHit hit, range, mask) && hit.Collider != null &&
                hit.Collider.Transform.Root == vessel.thisTransform)
            {
                best = d2;
                chosen = t;
            }
        }
        return chosen;
    }

    /// <summary>Explodes every running torpedo within radius + 0.5 of a point (a shell's blast).</summary>
    public static void CheckTorpedoCollision(Vector3 point, float radius)
    {
        if (activeTorpedos == null || activeTorpedos.Count == 0) return;
        // Exploding takes a torpedo out of the list: walk a copy so none is skipped.
        Scratch.Clear();
        Scratch.AddRange(activeTorpedos);
        float r = radius + 0.5f;
        foreach (Torpedo t in Scratch)
            if (Vector3.DistanceSquared(t.thisTransform.Position, point) < r * r) t.Explode(null, Vector3.Zero);
        Scratch.Clear();
    }
}
