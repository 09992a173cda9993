using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// Plays missions of the first island headless: a campaign record that asks for a layout, the scene loaded through the
/// host, and the moves a test makes in place of weapons and a player (sinking a vessel, sailing the fleet somewhere).
/// </summary>
public abstract class BattleTest : GameTest
{
    protected static readonly VesselClass[] TwoVessels = { VesselClass.TenchClass, VesselClass.FlowerClass };

    protected GamePlayManager Gpm => GamePlayManager.manager!;
    protected GameManager Gm => GameManager.manager!;

    /// <summary>The save asks for a mission of island 1; its scene loads and runs until the HUD has slid in.</summary>
    protected void Play(LevelType type, int variant = 1, VesselClass[]? fleet = null, bool untilHudIn = true)
    {
        RegisterScenes();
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
