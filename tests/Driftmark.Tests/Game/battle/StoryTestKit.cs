using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// Plays story levels headless: a campaign record at the level's progress, its scene loaded through the host, the
/// tutorial player answering through the host's scripted input, and a scripted fight that stands in for aimed shots.
/// </summary>
public abstract class StoryTest : BattleTest
{
    protected TutorialPlayer? Player;

    protected PlayerData Save => GameGlobals.playerData!;

    /// <summary>The fleet a save holds for the levels that take the saved one (15 and 16).</summary>
    protected static readonly VesselClass[] SavedFleet = { VesselClass.TenchClass, VesselClass.FlowerClass };

    /// <summary>A save at the level's own progress (the menu offers story level n at progress n), and its scene loaded.</summary>
    protected void PlayStory(int level, int? progress = null, bool withPlayer = true, bool withFight = true, Action<GamePlayManager>? beforeFirstFrame = null)
    {
        GameScenes.RegisterAll();
        var data = new PlayerData
        {
            playerProgress = progress ?? level,
            currentlyPlayingLevel = new GameLevelData { stratLocId = 0, levelType = LevelType.StoryMission, variant = level },
        };
        foreach (VesselClass c in SavedFleet) data.playerFleetForLevel.Add(new VesselData(c, 100f));
        GameGlobals.playerData = data;
        GamePlayManager.localNow = () => new DateTime(2026, 12, 1, 12, 0, 0);
        if (withPlayer)
        {
            Player = TutorialPlayer.Create(Host.Keys, null, out string error);
            Assert.True(Player != null, error);
        }
        Assert.True(SceneManager.LoadScene(LevelScenes.SceneFor(data.currentlyPlayingLevel)));
        Assert.True(Host.RunUntil(() => GamePlayManager.manager != null, 30), "the level did not load");
        beforeFirstFrame?.Invoke(GamePlayManager.manager!);
        Host.Step();
        if (withFight) StoryFight.Attach();
    }

    public override void Dispose()
    {
        GamePlayManager.localNow = () => DateTime.Now;
        base.Dispose();
    }

    /// <summary>Runs until the level has a result, or the frames run out; the path of checkpoints it took, for the report.</summary>
    protected bool RunToResult(int maxFrames, out string trail)
    {
        var steps = new List<string>();
        int last = -1, lastLevel = Gpm.levelIndex;
        bool ended = Host.RunUntil(() =>
        {
            GamePlayManager? g = GamePlayManager.manager;
            if (g == null) return false;
            if (g.currentCheckPointIndex != last || g.levelIndex != lastLevel)
            {
                last = g.currentCheckPointIndex;
                lastLevel = g.levelIndex;
                steps.Add($"{g.levelIndex}:{last}@{Time.TimeSinceStart:F0}");
            }
            return g.levelEnded;
        }, maxFrames);
        trail = string.Join(" ", steps);
        return ended;
    }

    /// <summary>The campaign record as the data folder holds it now.</summary>
    protected PlayerData SavedRecord()
    {
        SaveWriter.Flush();
        PlayerData? saved = SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out _);
        Assert.NotNull(saved);
        return saved!;
    }

    protected string Faults() => string.Join("\n", Log.RecentLines.Where(l => l.Contains("Exception", StringComparison.Ordinal)));
}

/// <summary>
/// The shots a player would aim, in a test: every few seconds each of the player's vessels hits the nearest enemy
/// that the current step asks to sink, when it is within reach and in sight. Enemies the step does not name are left alone.
/// </summary>
public sealed class StoryFight : Component
{
    public float range = 1600f, interval = 2.5f, share = 0.6f;
    private float _last;

    public static StoryFight Attach()
    {
        var o = new SceneObject("Story fight");
        SceneObject.DontDestroyOnLoad(o);
        return o.AddComponent<StoryFight>();
    }

    public override void Update()
    {
        GamePlayManager? gpm = GamePlayManager.manager;
        if (gpm?.CurrentCheckPoint is not { checkPointType: CheckPointType.NAmongMVesselsDead } cp || gpm.levelEnded) return;
        if (Time.TimeSinceStart < _last + interval) return;
        _last = Time.TimeSinceStart;
        foreach (NavalVesselControl shooter in gpm.playerVessels)
        {
            if (shooter == null || shooter.destroyed || shooter.allegiance != Allegiance.PlayerAllegiance) continue;
            NavalVesselControl? target = cp.watchedVessels
                .Where(t => t != null && !t.destroyed && t.SceneObject.ActiveInHierarchy &&
                            Vector3.Distance(t.thisTransform.Position, shooter.thisTransform.Position) < range &&
                            NavalVesselControl.AreVesselCenterssVisibleToOneAnother(shooter, t))
                .OrderBy(t => Vector3.DistanceSquared(t.thisTransform.Position, shooter.thisTransform.Position)).FirstOrDefault();
            target?.NavalVesselMajorCrash(target.health * share, shooter.thisTransform, target.thisTransform.Position, Vector3.Zero);
        }
    }
}
