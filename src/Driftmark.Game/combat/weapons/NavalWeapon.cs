using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat.Weapons;

/// <summary>
/// What torpedoes, shells, depth charges and mines share: arming with a catch-up for late remote launches, a per-frame
/// step that moves the weapon and tests its swept path, two levels of detail, a once-only explosion with pooled
/// effects, the wait while they play and the return to the pool.
/// </summary>
public abstract class NavalWeapon : Component
{
    public Transform thisTransform = null!;

    /// <summary>Camera distance per axis beyond which the far model shows.</summary>
    public float lodDist = 250f;

    public SceneObject? lod0;
    public SceneObject? lod1;

    /// <summary>The vessel that fired it; mines have none.</summary>
    public NavalVesselControl? launcher;

    public bool running;
    public bool exploded;
    public float timeSinceExplosion;

    /// <summary>Seconds after the explosion before the weapon goes back to its pool.</summary>
    public float destroyTime = 3f;

    public Vector3 lastPosition;
    public float maxDamage;
    public float explosionRadius;
    public float damageMultiplier = 1f;

    public abstract WeaponKind weaponKind { get; }

    /// <summary>Pooled weapons are stepped by the frame and go back to their pool; placed ones (mines) run their own update.</summary>
    protected virtual bool IsPooled => true;

    public override void Awake()
    {
        thisTransform ??= Transform;
        // The weapon hands its own transform to the damage call as the source; a source on any other layer
        // would need an owning vessel and every hit would be refused.
        if (SceneObject.Layer != Layers.Terrain && SceneObject.Layer != Layers.SurfaceEffects)
            SceneObject.Layer = Layers.SurfaceEffects;
    }

    public override void Update()
    {
        if (IsPooled) Step(Time.DeltaTime, true);
    }

    /// <summary>Arms a weapon just placed by its launcher; the lag (seconds) of a remote launch is caught up at once.</summary>
    public void Arm(NavalVesselControl? firedBy, double lag)
    {
        running = true;
        exploded = false;
        timeSinceExplosion = 0f;
        launcher = firedBy;
        lastPosition = thisTransform.Position;
        OnArmed();
        UpdateLod();
        CatchUp(lag);
    }

    /// <summary>Resets the per-flight state of the concrete weapon and plays its launch effects.</summary>
    protected virtual void OnArmed() { }

    /// <summary>Moves the weapon along its path for a time step and emits its trails.</summary>
    protected abstract void Move(float dt);

    /// <summary>Tests the segment from the last position to the current one; calls <see cref="Explode"/> on a hit.</summary>
    protected abstract void TestHits();

    /// <summary>Spawns the explosion effects and applies the damage.</summary>
    protected abstract void OnExplode();

    /// <summary>Work of the concrete weapon at the start of every step, before the running test.</summary>
    protected virtual void BeforeStep(float dt) { }

    /// <summary>Work after the hit tests of a running step (the trails left behind the new position).</summary>
    protected virtual void AfterHitTests(float dt) { }

    /// <summary>Gives back every effect whose particles have finished (explosion effects only once exploded).</summary>
    protected virtual void ReturnStoppedEffects() { }

    /// <summary>Gives back every effect still held, finished or not.</summary>
    protected virtual void ReturnAllEffects() { }

    /// <summary>One move of the weapon; without collision checks only movement, trails, effects and timers run.</summary>
    public void Step(float dt, bool checkCollisions)
    {
        ReturnStoppedEffects();
        BeforeStep(dt);
        if (!running) return;
        if (exploded)
        {
            timeSinceExplosion += dt;
            if (timeSinceExplosion > destroyTime) Finish();
            return;
        }
        Move(dt);
        if (checkCollisions && !exploded) TestHits();
        AfterHitTests(dt);
        if (exploded) return;
        lastPosition = thisTransform.Position;
        UpdateLod();
    }

    /// <summary>Catches a late launch up in fixed sub-steps without hit tests.</summary>
    internal void CatchUp(double lag)
    {
        float step = GameGlobals.projectileSimStep;
        float d = (float)Math.Clamp(double.IsNaN(lag) ? 0.0 : lag, 0.0, GameGlobals.projectileMaxCatchUp);
        if (!(d > 0f)) return;
        int counter = 100;
        while (d > step)
        {
            Step(step, false);
            d -= step;
            if (counter-- <= 0) return;
        }
        Step(d, false);
    }

    /// <summary>The detonation: once only, models hidden, effects and damage by the concrete weapon.</summary>
    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        timeSinceExplosion = 0f;
        UpdateLod();
        OnExplode();
    }

    /// <summary>Near or far model by the camera's distance along any one axis; none once exploded.</summary>
    public void UpdateLod()
    {
        if (exploded)
        {
            if (lod1 is { ActiveSelf: true }) lod1.SetActive(false);
            if (lod0 is { ActiveSelf: true }) lod0.SetActive(false);
            return;
        }
        ICameraControl? cam = CombatServices.cameraControl;
        if (cam == null) return;
        Vector3 d = cam.cameraTransform.Position - thisTransform.Position;
        bool far = MathF.Abs(d.X) > lodDist || MathF.Abs(d.Y) > lodDist || MathF.Abs(d.Z) > lodDist;
        if (far)
        {
            if (lod1 is { ActiveSelf: false })
            {
                lod0?.SetActive(false);
                lod1.SetActive(true);
            }
        }
        else if (lod0 is { ActiveSelf: false })
        {
            lod0.SetActive(true);
            lod1?.SetActive(false);
        }
    }

    /// <summary>True when a point lies below the level's terrain; false in a scene without terrain.</summary>
    public static bool IsInGround(Vector3 p)
    {
        ITerrainManager? terrain = CombatServices.terrainManager;
        if (terrain == null) return false;
        return p.Y < terrain.SampleTerrainHeight(p) + terrain.thisTransform.Position.Y;
    }

    /// <summary>Takes an effect from its pool without playing it; null (logged by the pool) when the pool is missing.</summary>
    protected static PooledEffect? TakeEffect(string poolName, Vector3 position, Quaternion rotation)
    {
        SceneObject? o = Pools.Spawn(poolName, position, rotation);
        if (o == null) return null;
        PooledEffect? effect = o.GetComponent<PooledEffect>();
        if (effect != null) return effect;
        Log.Warning($"The pool '{poolName}' holds no effect");
        Pools.Despawn(o);
        return null;
    }

    /// <summary>Puts an effect and its children on a layer (when one is given) and plays it.</summary>
    protected static void PlayEffect(PooledEffect? effect, int layer = -1)
    {
        if (effect == null) return;
        if (layer >= 0) effect.SceneObject.SetLayerRecursively(layer);
        effect.Play();
    }

    /// <summary>Gives an effect back to its pool and forgets it.</summary>
    protected static void ReturnEffect(ref PooledEffect? effect)
    {
        if (effect != null && effect.SceneObject.IsAlive()) Pools.Despawn(effect.SceneObject);
        effect = null;
    }

    /// <summary>Gives an effect back once it has played out.</summary>
    protected static void ReturnIfFinished(ref PooledEffect? effect)
    {
        if (effect != null && (!effect.SceneObject.IsAlive() || effect.IsFinished)) ReturnEffect(ref effect);
    }

    /// <summary>Back to the pool: flags cleared, every effect returned, the weapon itself despawned.</summary>
    private void Finish()
    {
        running = false;
        exploded = false;
        ReturnAllEffects();
        OnReturnedToPool();
        if (IsPooled) Pools.Despawn(SceneObject);
    }

    /// <summary>Last chance for the concrete weapon to let go of what it holds (reticles, counters).</summary>
    protected virtual void OnReturnedToPool() { }

    /// <summary>Length through the table root when the scene has one.</summary>
    protected static float Vector3Magnitude(Vector3 v) => NavalVesselControl.Vector3Magnitude(v);

    protected static float Vector3Distance(Vector3 a, Vector3 b) => NavalVesselControl.Vector3Distance(a, b);
}
