/*
 * Drives whole story levels through the host and checks the outcome in the running game and, for
 * the wins, in the save read back from the data folder. Each test begins with PlayStory, which
 * builds the save, loads the scene and attaches the tutorial player and the scripted fight; frames
 * then run under a cap until a result or a step is reached. The winning tests let that play run by
 * itself, while the losing ones wait for a given step, disturb one vessel and expect a defeat.
 * PlayStory has to come first, because the level, the save and the player all come from it.
 */
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Xunit.Abstractions;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// Each story level played headless from its start by the tutorial player, which answers every prompt through the
/// player's own inputs; the sinkings a lesson waits for come from the scripted fight. A won level saves its progress
/// and rewards: levels 1 to 6 go straight on to the next in the same scene, the others commit at the victory's
/// continue. Levels 6, 7, 10 and 12 are also played to the defeats their lessons hold.
/// </summary>
public class StoryRunTests(ITestOutputHelper output) : StoryTest
{
    /// <summary>Game time a level may take before the run counts as stuck.</summary>
    private const int MaxFrames = 60 * 60 * 8;

    /// <summary>
    /// PlayStory pins the game's clock at noon, so this is 11:00 of the same day, and the tests can
    /// compare saved times for equality instead of within a margin.
    /// </summary>
    private static readonly DateTime HourBefore = new DateTime(2026, 12, 1, 12, 0, 0).AddSeconds(-3600);

    private void Report(string trail, int level)
    {
        output.WriteLine($"story level {level}: {trail}");
        output.WriteLine(string.Join("\n", Player!.answers));
    }

    public static TheoryData<int> FirstSix => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(FirstSix))]
    public void The_first_six_are_won_and_go_straight_on_to_the_next_in_the_seaport(int level)
    {
        PlayStory(level);
        // The wait looks for the next level's index rather than for a result, because winning
        // level 3, say, leads straight to level 4; the pattern also lets the wait go on while
        // there is no manager.
        bool next = Host.RunUntil(() => GamePlayManager.manager is { } g && g.levelIndex == level + 1, MaxFrames);
        output.WriteLine($"story level {level}: next level {(next ? "loaded" : "never came")} after {Time.TimeSinceStart:F0} s of game time");
        output.WriteLine(string.Join("\n", Player!.answers));
        Assert.True(next, $"story level {level} never went on");
        Assert.Equal(LevelScenes.Tutorial, SceneManager.ActiveScene?.Name);
        Assert.Equal("", Faults());
        PlayerData saved = SavedRecord();
        Assert.Equal(level + 1, saved.playerProgress);
        Assert.Equal(LevelType.StoryMission, saved.currentlyPlayingLevel!.levelType);
        Assert.Equal(level + 1, saved.currentlyPlayingLevel.variant);
        Assert.Equal(1, saved.playCount);
        // The colon keeps the match exact: for level 1 the prefix "1:" takes neither an answer
        // that starts with "10:" nor one that starts with "2:", the level that has loaded by now.
        Assert.True(Player.answers.Count(a => a.StartsWith($"{level}:", StringComparison.Ordinal)) > 0);
    }

    /// <summary>
    /// Each pair is the level and the progress its save starts from. The two differ for level 11,
    /// played at 13, and level 13, played at 12.
    /// </summary>
    public static TheoryData<int, int> LaterLevels => new()
    {
        { 7, 7 }, { 8, 8 }, { 9, 9 }, { 10, 10 }, { 11, 13 }, { 12, 12 }, { 13, 12 }, { 14, 14 }, { 15, 15 }, { 16, 16 },
    };

    [Theory]
    [MemberData(nameof(LaterLevels))]
    public void A_later_level_is_won_and_its_continue_commits_the_progress_and_the_rewards(int level, int progress)
    {
        PlayStory(level, progress);
        bool ended = RunToResult(MaxFrames, out string trail);
        Report(trail, level);
        Assert.True(ended, $"story level {level} had no result");
        Assert.True(Won, $"story level {level} was lost");
        // The victory's continue commits; the menu that follows is not in this build, so the loading screen stands in.
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name != LevelScenes.SceneFor(Save.currentlyPlayingLevel!), 300), "continue was never pressed");
        Assert.Equal("", Faults());
        PlayerData saved = SavedRecord();
        Assert.Equal(1, saved.playCount);
        Assert.Equal(level, saved.lastCompletedLevel!.variant);
        Assert.Equal(LevelType.StoryMission, saved.lastCompletedLevel.levelType);
        switch (level)
        {
            case 7:
                Assert.Equal(7, saved.playerProgress);
                break;
            case 8:
                Assert.Equal(HourBefore, saved.tuteStratLoc!.lastTribunetime);
                break;
            case 9:
                Assert.Equal(HourBefore, saved.tuteOilField!.lastTribunetime);
                Assert.True(saved.tuteBreakOutMission);
                break;
            case 10:
                Assert.True(saved.tutedefendOilFiled);
                break;
            case 11:
                // Played out of order, at 13: its own flag, and the progress left for the menu.
                Assert.True(saved.tuteConvoyAmbush);
                Assert.Equal(13, saved.playerProgress);
                break;
            case 12:
                Assert.True(saved.tuteConvoyEscort);
                break;
            case 13:
                Assert.Equal(13, saved.playerProgress);
                Assert.True(saved.tuteTreasureHuntMission);
                Assert.True(saved.tuteBreakOutMission);
                Assert.Empty(saved.vesselsPlayerHasBought);
                break;
            case 14:
                Assert.Equal(new[] { VesselClass.TenchClass, VesselClass.FlowerClass }, saved.vesselsPlayerHasBought.Select(v => v.vesselClass));
                Assert.All(saved.vesselsPlayerHasBought, v => Assert.Equal(100f, v.vesselHealth));
                Assert.True(saved.tuteBreakOutMission);
                break;
            case 15:
                Assert.Contains(saved.playerStratLocs, s => s.stratLocId == 1 && s.lastTribunetime == HourBefore);
                break;
            case 16:
                Assert.Contains(saved.playerOilFields, o => o.oilFieldId == 101 && o.lastTribunetime == HourBefore);
                break;
        }
        // Level 13 has to be left out, since it starts at 12 and is saved at 13. Level 11 has
        // compared its progress in its own case above. The remaining levels keep the progress they
        // started with.
        if (level != 13 && level != 11) Assert.Equal(progress, saved.playerProgress);
    }

    /// <summary>
    /// The values are the level, the index of the player's vessel to sink and the step to wait for:
    /// (6, 1, 9) sinks the second vessel of level 6 once step 9 is reached.
    /// </summary>
    [Theory]
    [InlineData(6, 0, 8)]
    [InlineData(6, 1, 9)]
    [InlineData(7, 0, 3)]
    public void Levels_6_and_7_are_lost_when_a_vessel_of_theirs_breaks_apart(int level, int vessel, int atStep)
    {
        PlayStory(level);
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex >= atStep, MaxFrames), $"level {level} never reached step {atStep}");
        SinkAndBreak(Gpm.playerVessels[vessel], Gpm.enemyVessels[0]);
        Assert.True(RunToResult(600, out string trail), trail);
        Assert.True(Lost);
        Assert.False(Gpm.levelWon);
        Assert.Equal(level, Gpm.levelIndex);
        Assert.True(Gpm.currentLevelData!.checkPoints.Length > Gpm.currentCheckPointIndex, "the lesson had not run out of steps");
    }

    [Fact]
    public void Level_10_is_lost_when_the_guard_hears_the_submarine_before_it_runs_silent()
    {
        PlayStory(10);
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex >= 1, 600));
        NavalVesselControl boat = Gpm.playerVessels[0], guard = Gpm.enemyVessels[0];
        // Up on the surface beside the guard, engines running: it cannot miss her.
        MoveTo(boat, guard.thisTransform.Position + guard.thisTransform.Right * 250f);
        boat.SnapToVesselDepth(0f);
        Assert.True(RunToResult(MaxFrames, out string trail), trail);
        Assert.True(Lost);
        Assert.Equal(Localization.Get("STORY/L10_FAIL"), Gm.slidingNotificationText!.Text);
        Assert.True(Gpm.currentCheckPointIndex < 4, "the failure came before the well was passed");
    }

    [Fact]
    public void Level_12_is_lost_six_seconds_after_the_corvette_breaks_apart()
    {
        PlayStory(12);
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex >= 2, 600));
        NavalVesselControl escort = Gpm.playerVessels[0];
        // Confirms that index 0 is the corvette before it is sunk, so a changed fleet order fails
        // here and not in the timing below.
        Assert.Equal(VesselClass.FlowerClass, escort.vesselClass);
        SinkAndBreak(escort, Gpm.enemyVessels[0]);
        CheckPoint failure = Gpm.currentLevelData!.failureCheckPoint!;
        // Time already gone since the break is taken off: if 0.5 s have passed, 5 s more are run,
        // which brings it to 5.5, half a second short of the limit.
        GameSeconds(5.5f - escort.TimeSinceBrokenApart());
        Assert.False(failure.conditionMet, "the failure came before 6 s had passed");
        Assert.False(Gpm.levelEnded);
        Assert.True(RunToResult(600, out string trail), trail);
        Assert.True(Lost);
        // Compared with GamePlayManager's own constant, while the 5.5 s above is written by hand;
        // if EscortLostDelay is changed, that number has to move with it.
        Assert.True(escort.TimeSinceBrokenApart() > GamePlayManager.EscortLostDelay);
        Assert.Equal(Localization.Get("STORY/L12_FAIL"), Gm.slidingNotificationText!.Text);
    }
}
