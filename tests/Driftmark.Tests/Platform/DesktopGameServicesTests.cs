/*
 * Drives DesktopGameServices as a signed-in player and reads the text of the sheet it opens.
 * Scores and achievement steps reported during the run are what the sheets list, and OpenSheet
 * holds the one on view, or null once it is closed.
 */
using Driftmark.Platform;

namespace Driftmark.Tests.Platform;

/// <summary>The desktop's achievements and leaderboards views: a sheet over the game listing what the run holds.</summary>
public class DesktopGameServicesTests : EngineTest
{
    /// <summary>
    /// Activates the service before signing in; the sign-in result is ignored.
    /// </summary>
    private static DesktopGameServices SignedIn()
    {
        var services = new DesktopGameServices();
        services.Activate(new GameServicesConfig(EnableSavedGames: false, DebugLog: false));
        services.Authenticate(_ => { });
        return services;
    }

    [Fact]
    public void The_views_open_a_sheet_that_lists_the_progress_and_closes_with_its_button()
    {
        DesktopGameServices services = SignedIn();
        services.ShowLeaderboardsUI();
        Assert.Equal("No score has been posted in this run yet.", services.OpenSheet!.TextLabel.Text);

        services.IncrementAchievement("achievement_sink_10", 3, _ => { });
        services.ShowAchievementsUI();
        // One view at a time: the newer replaces the older.
        Assert.Equal("achievement_sink_10: 3 steps", services.OpenSheet!.TextLabel.Text);
        Frames(1);
        services.OpenSheet.Button("Close")!.Click();
        Assert.Null(services.OpenSheet);
        // The leaderboard view still counts as shown, although the achievements view replaced it
        // before anyone closed it.
        Assert.Equal((1, 1), (services.LeaderboardScreensShown, services.AchievementScreensShown));
    }

    [Fact]
    public void A_long_list_shows_its_first_entries_and_counts_the_rest()
    {
        DesktopGameServices services = SignedIn();
        // Two boards more than the sheet has lines for, with scores of 10, 20 and so on.
        for (int i = 1; i <= DesktopGameServices.SheetLines + 2; i++) services.ReportScore("board" + i, i * 10, _ => { });
        services.ShowLeaderboardsUI();
        string[] lines = services.OpenSheet!.TextLabel.Text.Split('\n');
        // The extra line is the closing one that counts the boards left out.
        Assert.Equal(DesktopGameServices.SheetLines + 1, lines.Length);
        Assert.Equal("board1: best 10", lines[0]);
        Assert.Equal("and 2 more", lines[^1]);
    }
}
