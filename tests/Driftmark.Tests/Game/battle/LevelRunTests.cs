using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Xunit.Abstractions;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// Every layout of the first island played for five minutes of game time: the player's fleet sails for its goals and
/// every vessel fights what it can see (<see cref="ScriptedBattle"/>). Nothing may throw, and the mission must end
/// by its rules.
/// </summary>
public class LevelRunTests(ITestOutputHelper output) : BattleTest
{
    public static TheoryData<LevelType> Kinds => new(Enum.GetValues<LevelType>().Where(t => t is not LevelType.None and not LevelType.StoryMission));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Five_minutes_of_each_mission_end_by_its_rules(LevelType type)
    {
        Play(type, fleet: new[] { VesselClass.TenchClass, VesselClass.FlowerClass, VesselClass.FlowerClass }, untilHudIn: false);
        ScriptedBattle.Attach(Gpm);
        float end = Time.TimeSinceStart + 300f;
        while (Time.TimeSinceStart < end && !Gpm.levelEnded) Host.Step();

        string[] faults = Log.RecentLines.Where(l => l.Contains("Exception", StringComparison.Ordinal)).ToArray();
        Assert.True(faults.Length == 0, string.Join("\n", faults));
        string? outcome = Log.RecentLines.LastOrDefault(l => l.Contains("Level completed", StringComparison.Ordinal) || l.Contains("Level failed", StringComparison.Ordinal));
        output.WriteLine($"{type}: {outcome ?? "no outcome"} after {Time.TimeSinceStart:F0} s of game time; " +
                         $"player {Gpm.playerVessels.Count(v => !v.destroyed)}/{Gpm.playerVessels.Count} afloat, enemy {Gpm.enemyVessels.Count(v => !v.destroyed)}/{Gpm.enemyVessels.Count}");
        Assert.True(Gpm.levelEnded, $"{type} was still undecided after five minutes");
        Assert.NotNull(outcome);
        Assert.Equal(outcome!.Contains("completed", StringComparison.Ordinal), Won);
    }
}
