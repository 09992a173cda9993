using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

// Launching the underwater weapons: the torpedo tubes (player command or the AI's shot with its aim and steering
// prediction) and the depth-charge salvo, locally and as replayed from another player's launch.
public sealed partial class NavalVesselControl
{
    /// <summary>Most running torpedoes of its own before the AI holds its fire (it refuses a launch above this).</summary>
    public const int AiMaxRunningTorpedoes = 5;

    /// <summary>Launch points more than this above the water are dry tubes.</summary>
    public const float WetTubeHeight = 1f;

    /// <summary>How far from the origin a launch may lie in a scene whose terrain does not say where the map ends.</summary>
    public const float OpenSeaExtent = 100000f;

    // ---------------- torpedoes ----------------

    /// <summary>
    /// Fires a torpedo from the next wet bow tube: at the player's command along the camera, or as the AI's shot at a
    /// target with its aim scatter and steering prediction. Every refusal is silent.
    /// </summary>
    public void LaunchTorpedo(NavalVesselControl? target, float accuracy, bool command)
    {
        float now = Time.TimeSinceStart;
        if (currentNavalVessel != this && now < lastWeaponLaunchTime + aiWeaponLaunchSpacing) return;
        if (target != null && target.destroyed && !command) return;
        if (!command && activeTorpedoCount > AiMaxRunningTorpedoes) return;
        if (destroyed || skipOffensiveAction || silentRunOn) return;
        if (!command && target != null &&
            Vector3Magnitude(GetHorizontalVector(thisTransform.Position, target.thisTransform.Position)) > GameGlobals.torpedoMaxLaunchDistance)
            return;
        lastWeaponLaunchTime = now;
        // The computer's tubes reload twice as slowly.
        if (now <= lastTorpedoFireTime + (command ? 1f : 2f) * torpedoFireInterval) return;

        Transform? tube = NextWetBowTube();
        if (tube == null) return;
        Vector3 position = tube.Position;
        Quaternion rotation = thisTransform.Rotation;
        ICameraControl? cam = CombatServices.cameraControl;
        Vector3 heading = cam != null ? cam.cameraTransform.Forward : thisTransform.Forward;
        // A launch that could only be refused (numbers that are not finite) is refused before the tubes reload.
        if (!UsableLaunch(position, heading, ref rotation)) return;
        lastTorpedoFireTime = now;

        if (command)
        {
            float depth = target != null ? target.thisTransform.Position.Y
                : cam == null || cam.isAboveWater ? GameGlobals.waterSurfaceHeight : thisTransform.Position.Y;
            LaunchTorpedoAtPosition(true, position, rotation, target, depth, heading, 0.0);
            if (CombatServices.isMultiplayerGame) mpNavalVesselControl?.Cmd_LaunchTorpedoAtPosition(true, position, rotation, heading, depth);
            torpedoFired = true;
            return;
        }

        // Without a target the computer's reload has still restarted.
        if (target == null) return;
        Vector3 aim = GetTorpedoAimPoint(tube, target, accuracy);
        Vector3 steer = PredictTorpedoHeading(tube, aim);
        torpedoFired = true;
        LaunchTorpedoAtPosition(true, position, rotation, target, target.thisTransform.Position.Y, steer, 0.0);
    }

    /// <summary>The first bow launch point from the tube counter on that is at most a unit above the water; none when all are dry.</summary>
    private Transform? NextWetBowTube()
    {
        int n = bowTorpedoLaunchPoints.Length;
        for (int i = 0; i < n; i++)
        {
            int index = TubeLaunchIndex(nextBowTubeIndex, i, n);
            Transform? p = bowTorpedoLaunchPoints[index];
            if (p != null && p.Position.Y <= WetTubeHeight) return p;
        }
        return null;
    }

    /// <summary>
    /// The heading to launch on so that a torpedo, running ahead and turning as it does, comes onto the aim: the run is
    /// simulated in steps of the prediction time at the torpedo's own speed and turn rate until it points at the aim.
    /// Without converging it is the straight line to the aim.
    /// </summary>
    internal Vector3 PredictTorpedoHeading(Transform tube, Vector3 aim)
    {
        Vector3 p = tube.Position;
        Quaternion q = Quat.LookRotation(GetHorizontalVector(tube.Forward), Vector3.UnitY);
        float step = GameGlobals.torpedoSpeed * GameGlobals.predictionTimeStep;
        float turn = GameGlobals.torpedoTurnRate * GameGlobals.predictionTimeStep;
        for (int i = 0; i < 200; i++)
        {
            Vector3 d = GetHorizontalVector(p, aim);
            Quaternion w = Quat.LookRotation(d, Vector3.UnitY);
            if (Torpedo.AngleBetween(q, w) < 0.05f) return Vector3.Transform(Vector3.UnitZ, q);
            p += Vector3.Transform(Vector3.UnitZ, q) * step;
            q = Quat.RotateTowards(q, w, turn);
        }
        return GetHorizontalVector(tube.Position, aim);
    }

    /// <summary>
    /// Where the AI aims a torpedo at a target: its position, led along its heading when the setting asks for it and the
    /// target is the player's boat, then scattered over a box of three lengths by four beams that shrinks with accuracy.
    /// </summary>
    public Vector3 GetTorpedoAimPoint(Transform tube, NavalVesselControl target, float accuracy)
    {
        Vector3 targetPosition = target.thisTransform.Position;
        float d = Vector3Magnitude(GetHorizontalVector(tube.Position, targetPosition));
        float bound = MathF.Abs(tube.Position.Y / GameGlobals.torpedoDepthChangeSpeed) * GameGlobals.torpedoSpeed;
        float leadFraction = Mathf.InverseLerp(0f, bound, d);
        Vector3 aim = targetPosition;
        if (CombatServices.gameManager?.gamePlaySettings is { targetLeadingSubmarines: true } && target == currentNavalVessel)
        {
            Vector3 velocity = target.thisRigidbody?.Velocity ?? Vector3.Zero;
            // The torpedo covers its speed in units every second: that is how long the target has to move.
            Vector3 predicted = targetPosition + Vec3.Project(velocity, target.thisTransform.Forward) * (d / GameGlobals.torpedoSpeed);
            aim = Vector3.Lerp(targetPosition, predicted, Mathf.Clamp01(leadFraction * accuracy));
        }
        aim.Y = 0f;
        float L = Mathf.Lerp(3f * target.vesselLength, 0f, accuracy), W = Mathf.Lerp(4f * target.vesselWidth, 0f, accuracy);
        aim += target.thisTransform.Forward * (Rng.Range(0f, L) - L / 2f) + target.thisTransform.Right * (Rng.Range(0f, W) - W / 2f);
        aim.Y = 0f;
        return aim;
    }

    /// <summary>
    /// Takes a torpedo from its pool at a tube and arms it. Another player's launch arrives here too, with its lag
    /// (its place on the map was checked where it came in); a position, heading or depth that is not a finite number
    /// is refused.
    /// </summary>
    public void LaunchTorpedoAtPosition(bool bowTube, Vector3 position, Quaternion rotation, NavalVesselControl? target, float runningDepth,
        Vector3 heading, double catchUp)
    {
        if (!Vec3.IsFinite(position) || !Vec3.IsFinite(heading) || !float.IsFinite(runningDepth) || !UsableRotation(ref rotation))
        {
            Log.Warning($"{Name}: a torpedo launch at {position} heading {heading} depth {runningDepth} was refused");
            return;
        }
        SceneObject? o = Pools.Spawn(WeaponPools.TorpedoPool, position, rotation);
        Torpedo? torpedo = o?.GetComponent<Torpedo>();
        if (torpedo == null)
        {
            if (o != null) Pools.Despawn(o);
            return;
        }
        torpedo.UpdateTorpedoParameters(this, target, runningDepth, heading, offensiveMultiplier, catchUp);
        if (bowTube) nextBowTubeIndex = AdvanceTubeCounter(nextBowTubeIndex, bowTorpedoDoors.Length);
        else nextAftTubeIndex = AdvanceTubeCounter(nextAftTubeIndex, aftTorpedoDoors.Length);
        CombatServices.gameManager?.CreateTorpedoWarningReticle(torpedo);
        activeTorpedoCount++;
    }

    /// <summary>Places the aim path's marker on the tube the next torpedo leaves from.</summary>
    public void AssignTorpedoTrailHelper(Transform marker, bool bow)
    {
        if (nextBowTubeIndex >= bowTorpedoLaunchPoints.Length) nextBowTubeIndex = 0;
        if (nextAftTubeIndex >= aftTorpedoLaunchPoints.Length) nextAftTubeIndex = 0;
        Transform[] points = bow ? bowTorpedoLaunchPoints : aftTorpedoLaunchPoints;
        int index = bow ? nextBowTubeIndex : nextAftTubeIndex;
        if (index < points.Length && points[index] != null) marker.SetPositionAndRotation(points[index].Position, points[index].Rotation);
    }

    // ---------------- depth charges ----------------

    /// <summary>Drops one charge from every rail, once per reload.</summary>
    public void LaunchDepthCharges()
    {
        if (destroyed || skipOffensiveAction || isSinking) return;
        float now = Time.TimeSinceStart;
        if (!(now > lastDepthChargeLaunchTime + depthChargeFireInterval)) return;
        depthChargeLaunched = true;
        Vector3 velocity = thisRigidbody?.Velocity ?? Vector3.Zero;
        foreach (Transform? point in depthChargeLaunchPoints)
        {
            if (point == null) continue;
            LaunchDepthChargeAtPoint(point.Position, point.Rotation, velocity, 0.0);
            if (CombatServices.isMultiplayerGame) mpNavalVesselControl?.Cmd_LaunchDepthChargeAtPoint(point.Position, point.Rotation, velocity);
        }
        lastDepthChargeLaunchTime = now;
    }

    /// <summary>Takes a charge from its pool at a rail and arms it; a drop of numbers that are not finite is refused.</summary>
    public void LaunchDepthChargeAtPoint(Vector3 position, Quaternion rotation, Vector3 velocity, double catchUp)
    {
        if (!Vec3.IsFinite(position) || !Vec3.IsFinite(velocity) || !UsableRotation(ref rotation))
        {
            Log.Warning($"{Name}: a depth charge at {position} with velocity {velocity} was refused");
            return;
        }
        SceneObject? o = Pools.Spawn(WeaponPools.DepthChargePool, position, rotation);
        DepthCharge? charge = o?.GetComponent<DepthCharge>();
        if (charge == null)
        {
            if (o != null) Pools.Despawn(o);
            return;
        }
        charge.UpdateDepthChargeParameters(this, velocity, catchUp);
    }

    /// <summary>Where the charges fall: the hull's position moved along its heading by the rails' offset.</summary>
    public Vector3 GetDepthChargeCenterPosition() => thisTransform.Position + thisTransform.Forward * hullHalfLength;

    // ---------------- outside input ----------------

    /// <summary>Whether a launch of these numbers can be made: a finite place and heading and a usable rotation.</summary>
    private static bool UsableLaunch(Vector3 position, Vector3 heading, ref Quaternion rotation) =>
        Vec3.IsFinite(position) && Vec3.IsFinite(heading) && UsableRotation(ref rotation);

    /// <summary>
    /// A finite point inside the level's terrain square (or near enough the origin where no terrain says otherwise).
    /// Another player's weapon call is checked against it where it comes in; the player's own vessel fires wherever it is.
    /// </summary>
    internal static bool IsOnMap(Vector3 p)
    {
        if (!Vec3.IsFinite(p) || MathF.Abs(p.Y) > OpenSeaExtent) return false;
        ITerrainManager? terrain = CombatServices.terrainManager;
        float size = terrain?.terrainSize ?? 0f;
        if (terrain == null || !(size > 0f) || !float.IsFinite(size))
            return MathF.Abs(p.X) <= OpenSeaExtent && MathF.Abs(p.Z) <= OpenSeaExtent;
        Vector3 corner = terrain.thisTransform.Position;
        return p.X >= corner.X && p.X <= corner.X + size && p.Z >= corner.Z && p.Z <= corner.Z + size;
    }

    /// <summary>A rotation of finite, non-zero parts, made unit length; false for anything else.</summary>
    internal static bool UsableRotation(ref Quaternion q)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W)) return false;
        float l = q.Length();
        if (!(l > 1e-6f) || !float.IsFinite(l)) return false;
        q = Quaternion.Normalize(q);
        return true;
    }
}
