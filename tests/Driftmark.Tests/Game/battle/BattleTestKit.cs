using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// Plays missions of the first island headless: a campaign record that asks for a layout, the scene loaded through the
/// host, and the moves a test makes in place of weapons and a player (sinking a vessel, sailing the fleet somewhere).
/// </summary>
public abstract class BattleTest : EngineTest
{
    protected static readonly VesselClass[] TwoVessels = { VesselClass.TenchClass, VesselClass.FlowerClass };

    protected GamePlayManager Gpm => GamePlayManager.manager!;
    protected GameManager Gm => GameManager.manager!;

    /// <summary>The save asks for a mission of island 1; its scene loads and runs until the HUD has slid in.</summary>
    protected void Play(LevelType type, int variant = 1, VesselClass[]? fleet = null, bool untilHudIn = true)
    {
        GameScenes.RegisterAll();
        var data = new PlayerData { currentlyPlayingLevel = new GameLevelData { stratLocId = 1, levelType = type, variant = variant } };
        foreach (VesselClass c in fleet ?? TwoVessels) data.playerFleetForLevel.Add(new VesselData(c, 100f));
        GameGlobals.playerData = data;
        Load(LevelScenes.SceneFor(data.currentlyPlayingLevel));
        if (untilHudIn) Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex >= 1, 120), "the HUD never slid in");
    }

    /// <summary>Loads a level scene (again, when it is the one playing) and runs its first frame.</summary>
    protected void Load(string scene)
    {
        GamePlayManager? before = GamePlayManager.manager;
        Assert.True(SceneManager.LoadScene(scene));
        Assert.True(Host.RunUntil(() => GamePlayManager.manager != null && GamePlayManager.manager != before, 30), $"'{scene}' did not load");
        Host.Step();
    }

    /// <summary>Runs frames until this much game time has passed (or the condition holds first).</summary>
    protected void GameSeconds(float seconds, Func<bool>? until = null)
    {
        float end = Time.TimeSinceStart + seconds;
        int guard = 0;
        while (Time.TimeSinceStart < end && !(until?.Invoke() ?? false) && guard++ < 200_000) Host.Step();
    }

    /// <summary>The vessel is hit hard enough to die by a vessel of the other side; its wreck breaks apart a few seconds on.</summary>
    protected static void Sink(NavalVesselControl victim, NavalVesselControl by)
    {
        Assert.True(victim.NavalVesselMajorCrash(victim.health * 4f, by.thisTransform, victim.thisTransform.Position, Vector3.Zero));
        Assert.True(victim.destroyed);
    }

    protected void SinkAndBreak(NavalVesselControl victim, NavalVesselControl by)
    {
        Sink(victim, by);
        GameSeconds(8f, () => victim.brokenApart);
        Assert.True(victim.brokenApart);
    }

    /// <summary>Moves a vessel to a place at once, as if it had sailed there.</summary>
    protected static void MoveTo(NavalVesselControl v, Vector3 p)
    {
        v.thisTransform.Position = p;
        if (v.thisRigidbody != null) v.thisRigidbody.Velocity = Vector3.Zero;
    }

    protected static Vector3 Place(string name) => SceneObject.Find(name)!.Transform.Position;

    /// <summary>Frames until the level ends or the limit; true when it ended.</summary>
    protected bool RunToEnd(int maxFrames = 3000) => Host.RunUntil(() => Gpm.levelEnded, maxFrames);

    protected bool Won => Gm.gameWonScreenPanel!.SceneObject.ActiveSelf;
    protected bool Lost => Gm.gameLostScreenPanel!.SceneObject.ActiveSelf;
}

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
