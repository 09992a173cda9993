using Driftmark.Engine;
using Driftmark.Game;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;
using Xunit.Abstractions;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// Every layout of every island played headless twice with the scripted fight (<see cref="ScriptedBattle"/>), the
/// island's tier fleet of the size the level table gives sailing for the goal: once firing, when it must win within ten
/// minutes of game time, and once holding its fire, when it must not (a defence won by its timer aside). Either run
/// must end one way or the other; each outcome is written to the test output. Before it sails, the fleet that holds
/// its fire lies idle for the seconds a player takes to read the orders, and is not hit meanwhile.
/// </summary>
public class IslandRunTests(ITestOutputHelper output) : BattleTest
{
    /// <summary>Game seconds a run may take.</summary>
    private const float Limit = 600f;

    /// <summary>
    /// Frames of a fifteenth of a second: the physics still steps every 0.02 s of game time, while the vessels' and
    /// the screen's per-frame work runs a quarter as often, so a ten-minute battle takes about a second.
    /// </summary>
    private const float FrameTime = 1f / 15f;

    /// <summary>Seconds at the start of every mission in which a fleet is left unhurt, to read its orders.</summary>
    private const float GraceSeconds = 20f;

    /// <summary>Each island's tier fleet, the first classes of the mission's fleet type taken in order.</summary>
    private static readonly Dictionary<int, VesselClass[]> TierFleets = new()
    {
        [1] = [VesselClass.TenchClass, VesselClass.FlowerClass, VesselClass.EdsallClass, VesselClass.DaphneClass, VesselClass.FlowerClass],
        [2] = [VesselClass.KiloClass, VesselClass.RiviereClass, VesselClass.WhitbyClass, VesselClass.FoxtrotClass, VesselClass.RiviereClass],
        [3] = [VesselClass.ArihantClass, VesselClass.EsporaClass, VesselClass.KamortaClass, VesselClass.LosAngelesClass, VesselClass.EsporaClass],
    };

    public static TheoryData<int, LevelType, int> Layouts()
    {
        var data = new TheoryData<int, LevelType, int>();
        foreach (StratLocParameters island in CampaignContent.Designed)
            foreach (LevelParameters level in island.levelParameters)
                for (int v = 1; v <= level.noOfVariants; v++) data.Add(island.stratLocId, level.levelType, v);
        return data;
    }

    public static VesselClass[] FleetFor(StratLocParameters island, LevelParameters level)
    {
        IEnumerable<VesselClass> classes = TierFleets[island.tierNo];
        if (level.levelType == LevelType.TreasureHuntMission) classes = classes.Where(GamePlayManager.IsSubmarineClass);
        if (level.levelType == LevelType.BreakOutMission) classes = classes.Where(c => !GamePlayManager.IsSubmarineClass(c));
        return classes.Take(level.noOfVessels).ToArray();
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Sailing_for_the_goal_and_firing_wins(int island, LevelType type, int variant)
    {
        Outcome o = Run(island, type, variant, fire: true);
        output.WriteLine(o.Line);
        Assert.True(o.Ended, o.Line + ": neither won nor lost");
        Assert.True(o.Won, o.Line);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Holding_fire_does_not_win(int island, LevelType type, int variant)
    {
        Outcome o = Run(island, type, variant, fire: false);
        output.WriteLine(o.Line);
        Assert.True(o.Ended, o.Line + ": neither won nor lost");
        // The first island is the newcomer's: its break-out point lies clear of the blockade's guns, so slipping past
        // without a shot is a way through there. Everywhere else the blockade or the enemy must be fought.
        bool evasionWins = island == 1 && type == LevelType.BreakOutMission;
        if (o.Won && !evasionWins) Assert.True(o.WonByTimer, o.Line + ": won without firing a shot");
    }

    private sealed record Outcome(string Line, bool Ended, bool Won, bool WonByTimer);

    private Outcome Run(int island, LevelType type, int variant, bool fire)
    {
        StratLocParameters table = CampaignContent.Designed.Single(l => l.stratLocId == island);
        LevelParameters level = table.levelParameters.Single(l => l.levelType == type);
        PlayOn(island, type, variant, FleetFor(table, level));
        Assert.Equal(variant - 1, Gpm.levelIndex);
        float end = Time.TimeSinceStart + Limit;
        if (!fire)
            foreach (NavalVesselControl v in Gpm.playerVessels) v.skipOffensiveAction = true;
        if (!fire)
        {
            // Holding its fire, the fleet first lies still while its orders slide in: it starts out of the enemy's
            // reach, so nothing ends and no shell lands on it in that time, however the enemy is posted.
            var health = Gpm.playerVessels.ToDictionary(v => v, v => v.currentHealth);
            float grace = Time.TimeSinceStart + GraceSeconds;
            while (Time.TimeSinceStart < grace && !Gpm.levelEnded) Host.Step(1, FrameTime);
            Assert.False(Gpm.levelEnded, $"island {island} {type} {variant} ended within {GraceSeconds} s of an idle start");
            string[] hit = Gpm.playerVessels.Where(v => v.currentHealth < health[v]).Select(v => v.vesselClass.ToString()).ToArray();
            Assert.True(hit.Length == 0, $"island {island} {type} {variant}: {string.Join(", ", hit)} hit within {GraceSeconds} s of an idle start");
        }
        ScriptedBattle.Attach(Gpm);
        while (Time.TimeSinceStart < end && !Gpm.levelEnded) Host.Step(1, FrameTime);
        // The result screen fades in before it shows.
        if (Gpm.levelEnded) Host.RunUntil(() => !Gm.screenFadeActive, 120);

        string[] faults = Log.RecentLines.Where(l => l.Contains("Exception", StringComparison.Ordinal)).ToArray();
        Assert.True(faults.Length == 0, string.Join("\n", faults));
        CheckPoint[] cps = Gpm.currentLevelData!.checkPoints;
        bool byTimer = cps.Length > 0 && cps[^1].checkPointType == CheckPointType.TimeTrigger &&
                       type is LevelType.DefendStrategicLocation or LevelType.DefendOilWellLocation;
        string result = !Gpm.levelEnded ? "undecided" : Won ? "victory" : "defeat";
        string line = $"island {island} {type} {variant}, {(fire ? "firing" : "holding fire")}: {result} after {Time.TimeSinceStart:F0} s; " +
                      $"player {Gpm.playerVessels.Count(v => !v.destroyed)}/{Gpm.playerVessels.Count} afloat, " +
                      $"enemy {Gpm.enemyVessels.Count(v => !v.destroyed)}/{Gpm.enemyVessels.Count}, checkpoint {Gpm.currentCheckPointIndex}/{cps.Length}";
        // An undecided run names where every vessel still afloat is, to show what kept the mission open.
        if (!Gpm.levelEnded)
            line += "; afloat: " + string.Join(", ", Gpm.playerVessels.Concat(Gpm.enemyVessels).Where(v => !v.destroyed)
                .Select(v => $"{v.vesselClass} ({v.allegiance}) at {v.thisTransform.Position.X:F0},{v.thisTransform.Position.Z:F0} health {v.currentHealth:F0}"));
        return new Outcome(line, Gpm.levelEnded, Gpm.levelEnded && Won, byTimer);
    }

    /// <summary>The save asks for a mission of the island with this fleet; its scene loads and runs its first frame.</summary>
    private void PlayOn(int island, LevelType type, int variant, VesselClass[] fleet)
    {
        GameScenes.RegisterAll();
        var data = new PlayerData { currentlyPlayingLevel = new GameLevelData { stratLocId = island, levelType = type, variant = variant } };
        foreach (VesselClass c in fleet) data.playerFleetForLevel.Add(new VesselData(c, 100f));
        GameGlobals.playerData = data;
        Load(LevelScenes.SceneFor(data.currentlyPlayingLevel));
    }
}
