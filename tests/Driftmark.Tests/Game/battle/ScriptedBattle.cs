using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// A player and a fight for long headless runs, standing in for aimed weapons: the player's vessels sail for what the
/// current checkpoint points at (or the nearest enemy), every vessel within range of a hostile it can see hits it
/// every few seconds, and when the player's vessel sinks the player taps the fleet button of one still afloat.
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
            helm.script = _ => Steer(gpm, vessel);
        }
        return battle;
    }

    private static (float, float, float, float) Steer(GamePlayManager gpm, NavalVesselControl v)
    {
        Vector3? goal = Goal(gpm, v);
        // A treasure hunter stays down until it has the gold, then surfaces to run for it.
        bool diving = v.vesselType == VesselType.Submarine && gpm.levelType == LevelType.TreasureHuntMission &&
                      gpm.CurrentCheckPoint?.checkPointType != CheckPointType.AreaExit;
        float buoyancy = diving ? 0.2f : 1f;
        if (goal == null) return (0f, 0f, 0f, buoyancy);
        Vector3 d = goal.Value - v.thisTransform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 60f * 60f) return (0.2f, 0f, 0f, buoyancy);
        return (1f, v.GetYawInputToward(d), 0f, buoyancy);
    }

    private static Vector3? Goal(GamePlayManager gpm, NavalVesselControl v)
    {
        CheckPoint? cp = gpm.CurrentCheckPoint;
        if (cp?.checkPointArea != null && cp.checkPointType != CheckPointType.AreaExit) return cp.checkPointArea.Position;
        if (cp?.checkPointType == CheckPointType.AreaExit && cp.checkPointArea != null)
            return cp.checkPointArea.Position + Vector3.Normalize(v.thisTransform.Position - cp.checkPointArea.Position + new Vector3(1f, 0f, 0f)) * cp.triggerDistance * 2f;
        Transform? target = gpm.gameManager?.currentCheckPointTransform;
        if (target != null && gpm.levelType == LevelType.BreakOutMission) return target.Position;
        NavalVesselControl? enemy = gpm.enemyVessels.Where(e => !e.destroyed && e.SceneObject.ActiveInHierarchy)
            .OrderBy(e => Vector3.DistanceSquared(e.thisTransform.Position, v.thisTransform.Position)).FirstOrDefault();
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
