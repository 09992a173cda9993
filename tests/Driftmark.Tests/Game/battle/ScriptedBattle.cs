using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// A player and a fight for long headless runs, standing in for aimed weapons: the player's vessels sail for what the
/// current checkpoint points at (or the nearest enemy; an escort the raider nearest its convoy, an ambush the convoy), keeping off shoals and obstacles on the way as a player would,
/// every vessel within range of a hostile it can see hits it every few seconds, and when the player's vessel sinks the
/// player taps the fleet button of one still afloat.
/// </summary>
public sealed class ScriptedBattle : Component
{
    public float range = 700f, interval = 3f, playerDamage = 500f, enemyDamage = 160f;
    private readonly Dictionary<NavalVesselControl, float> _lastShot = new();

    public static ScriptedBattle Attach(GamePlayManager gpm)
    {
        var battle = new SceneObject("Scripted battle").AddComponent<ScriptedBattle>();
        foreach (NavalVesselControl v in gpm.playerVessels)
        {
            if (v == gpm.convoyVessel) continue;
            var helm = v.SceneObject.AddComponent<ScriptedHelm>();
            NavalVesselControl vessel = v;
            var turn = new TurnMemory();
            helm.script = _ => Steer(gpm, vessel, turn);
            v.SceneObject.AddComponent<ScriptedLookout>();
        }
        return battle;
    }

    /// <summary>Within this of its goal the helm stops driving; within the slower distance it goes at part power.</summary>
    private const float ArriveDistance = 90f, SlowDistance = 300f;

    /// <summary>How near its convoy an escort lets a raider come before it goes for it, and how far out it screens meanwhile.</summary>
    private const float EscortReach = 1000f, EscortScreen = 350f;

    /// <summary>
    /// The way a vessel last put its rudder over, so a goal right astern is turned toward one way, not both; and
    /// whether it is making way, so one that has run onto a shore backs off it as a player would.
    /// </summary>
    private sealed class TurnMemory
    {
        public float side = 1f;
        public float checkedAt = -1f, backingUntil = -1f;
        public Vector3 checkedFrom;
    }

    /// <summary>Game seconds in which a driven vessel must make some way, and how long one that did not goes astern.</summary>
    private const float StuckSeconds = 15f, BackingSeconds = 10f, StuckDistance = 25f;

    /// <summary>True while the vessel backs off what held it: it was driven for a while and hardly moved.</summary>
    private static bool Backing(NavalVesselControl v, TurnMemory turn)
    {
        float now = Time.TimeSinceStart;
        Vector3 p = v.thisTransform.Position;
        if (now < turn.backingUntil) return true;
        if (turn.checkedAt < 0f || now > turn.checkedAt + StuckSeconds)
        {
            bool stuck = turn.checkedAt >= 0f && Vector3.DistanceSquared(p, turn.checkedFrom) < StuckDistance * StuckDistance;
            turn.checkedAt = now;
            turn.checkedFrom = p;
            if (stuck)
            {
                turn.backingUntil = now + BackingSeconds;
                turn.side = -turn.side;
                return true;
            }
        }
        return false;
    }

    /// <summary>Full rudder toward a goal far off the bow, held to one side while the goal stays astern; a tenth of the angle nearer ahead.</summary>
    private static float Rudder(NavalVesselControl v, Vector3 toGoal, TurnMemory turn)
    {
        Vector3 f = v.thisTransform.Forward;
        f.Y = 0f;
        float angle = MathF.Atan2(Vector3.Cross(f, toGoal).Y, Vector3.Dot(f, toGoal)) * 180f / MathF.PI;
        if (MathF.Abs(angle) > 120f) return turn.side;
        float yaw = Math.Clamp(angle / 10f, -1f, 1f);
        if (yaw != 0f) turn.side = MathF.Sign(yaw);
        return yaw;
    }

    private static (float, float, float, float) Steer(GamePlayManager gpm, NavalVesselControl v, TurnMemory turn)
    {
        Vector3? goal = Goal(gpm, v);
        // A treasure hunter stays down until it has the gold, then surfaces to run for it.
        bool diving = v.vesselType == VesselType.Submarine && gpm.levelType == LevelType.TreasureHuntMission &&
                      gpm.CurrentCheckPoint?.checkPointType != CheckPointType.AreaExit;
        float buoyancy = diving ? 0.2f : 1f;
        if (goal == null) return (0f, 0f, 0f, buoyancy);
        Vector3 d = goal.Value - v.thisTransform.Position;
        d.Y = 0f;
        // Near the goal the helm eases off and lets the vessel coast up to it, as a player stops at a place to hold it.
        float near = d.LengthSquared();
        if (near < ArriveDistance * ArriveDistance)
        {
            turn.checkedAt = -1f;
            return (0f, 0f, 0f, buoyancy);
        }
        if (Backing(v, turn)) return (-0.25f, turn.side, 0f, buoyancy);
        float engine = near < SlowDistance * SlowDistance ? 0.4f : 1f;
        return (engine, Rudder(v, d, turn), 0f, buoyancy);
    }

    private static Vector3? Goal(GamePlayManager gpm, NavalVesselControl v)
    {
        CheckPoint? cp = gpm.CurrentCheckPoint;
        if (cp?.checkPointArea != null && cp.checkPointType != CheckPointType.AreaExit) return cp.checkPointArea.Position;
        if (cp?.checkPointType == CheckPointType.AreaExit && cp.checkPointArea != null)
            return cp.checkPointArea.Position + Vector3.Normalize(v.thisTransform.Position - cp.checkPointArea.Position + new Vector3(1f, 0f, 0f)) * cp.triggerDistance * 2f;
        Transform? target = gpm.gameManager?.currentCheckPointTransform;
        if (target != null && gpm.levelType == LevelType.BreakOutMission) return target.Position;
        // An ambush goes for the convoy itself, before it gets away.
        if (gpm.levelType == LevelType.ConvoyAmbush && gpm.enemyVessels.Count > 0 && gpm.enemyVessels[0] is { destroyed: false } liner)
            return liner.thisTransform.Position;
        // An escort goes for the raider nearest the convoy it guards, and until one comes near it screens the convoy
        // on that raider's side.
        NavalVesselControl? convoy = gpm.convoyVessel is { destroyed: false } c ? c : null;
        Vector3 from = convoy?.thisTransform.Position ?? v.thisTransform.Position;
        NavalVesselControl? enemy = gpm.enemyVessels.Where(e => !e.destroyed && e.SceneObject.ActiveInHierarchy)
            .OrderBy(e => Vector3.DistanceSquared(e.thisTransform.Position, from)).FirstOrDefault();
        if (convoy != null && enemy != null)
        {
            Vector3 threat = enemy.thisTransform.Position - from;
            threat.Y = 0f;
            if (threat.LengthSquared() > EscortReach * EscortReach) return from + Vector3.Normalize(threat) * EscortScreen;
        }
        return enemy?.thisTransform.Position ?? target?.Position;
    }

    public override void Update()
    {
        if (NavalVesselControl.currentNavalVessel is { destroyed: true })
            GameManager.manager?.navalVesselButtons.FirstOrDefault(b => b.linkedNavalVessel is { destroyed: false })?.SwitchNavalVessel();
        float now = Time.TimeSinceStart;
        foreach (NavalVesselControl shooter in NavalVesselControl.LiveVessels.ToArray())
        {
            if (shooter.destroyed || shooter.skipOffensiveAction) continue;
            if (_lastShot.TryGetValue(shooter, out float last) && now < last + interval) continue;
            NavalVesselControl? target = NavalVesselControl.LiveVessels
                .Where(t => !t.destroyed && NavalVesselControl.AllegianceCheckAttack(shooter, t) &&
                            Vector3.Distance(t.thisTransform.Position, shooter.thisTransform.Position) < range &&
                            NavalVesselControl.AreVesselCenterssVisibleToOneAnother(shooter, t))
                .OrderBy(t => Vector3.DistanceSquared(t.thisTransform.Position, shooter.thisTransform.Position)).FirstOrDefault();
            if (target == null) continue;
            _lastShot[shooter] = now;
            float damage = shooter.allegiance == Allegiance.EnemyAllegiance ? enemyDamage : playerDamage;
            target.NavalVesselMajorCrash(damage, shooter.thisTransform, target.thisTransform.Position, Vector3.Zero);
        }
    }
}

/// <summary>After the scripted helm: the vessel's own look-out turns it off a shoal ahead and away from what its crash rays meet.</summary>
[ExecutionOrder(101)]
public sealed class ScriptedLookout : Component
{
    private NavalVesselControl? _vessel;

    public override void Awake() => _vessel = GetComponent<NavalVesselControl>();

    public override void Update()
    {
        if (_vessel == null || _vessel.destroyed) return;
        _vessel.KeepOffShoals();
        _vessel.AvoidObstacles();
    }
}
