/*
 * Sets payout times back from a fixed clock and checks which sources are due, what
 * CollectProduction pays and what the progress bars show. The Build methods list the due
 * newspapers, and CollectProduction then pays them into the record and restarts their clocks.
 * Since the fixture's clock stands still, elapsed seconds are exact and a collection's time equals
 * f.Now. The fixture also marks the tutorial's location and field as just paid, so they add
 * nothing unless a test sets them back.
 */
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu.Campaign;

/// <summary>Timed production on a clock of the test's: what is due, what a collection pays, the bars and the time left.</summary>
public class CampaignProductionTests
{
    private readonly CampaignFixture f = new();

    [Theory]
    [InlineData(3599, 0)]
    [InlineData(3600, 1)] // one period exactly
    [InlineData(3 * 3600 + 5, 1)] // three periods pay once
    [InlineData(-600, 0)] // the clock set back before the last payout
    public void A_location_pays_once_whatever_the_periods_and_starts_again_at_the_collection(double secondsAgo, int paid)
    {
        f.Own(1, secondsAgo);
        Assert.Equal(paid, f.Production.BuildStratLocPayoutMarkers().Count);
        f.Production.CollectProduction();
        Assert.Equal(paid * 1000, f.Player.dollars);
        DateTime last = f.Player.playerStratLocs[0].lastTribunetime;
        // A payout stamps the time of collection, not the end of the period: after 10805 seconds
        // one period is paid and the other 7205 seconds are lost. An unpaid source keeps its old
        // time, or collecting early would delay it.
        Assert.Equal(paid == 1 ? f.Now : CampaignFixture.Start.AddSeconds(-secondsAgo), last);
        float produced = f.Production.GetStratLocProductionSeconds(1, 3600f);
        // Unpaid, the raw seconds come back, even -600 for a clock set back; it is BarFill that
        // holds the bar at 0.
        Assert.Equal(paid == 1 ? 0f : (float)secondsAgo, produced, 1);
        // The bar restarts from empty; a clock set back shows it empty.
        Assert.Equal(paid == 1 ? 0f : Math.Clamp((float)secondsAgo / 3600f, 0f, 1f), CampaignProduction.BarFill(3600f, produced), 3);
        Assert.Empty(f.Production.BuildStratLocPayoutMarkers());
    }

    [Fact]
    public void A_location_under_attack_shows_nothing_pays_nothing_and_keeps_its_time()
    {
        // Ten hours is far past both periods (3600 and 1800 seconds), so only the attack can hold
        // the pay back.
        f.Own(2, 10 * 3600);
        f.OwnOil(102, 10 * 3600);
        f.Player.currentLevelsData.Add(CampaignFixture.Level(2, LevelType.DefendStrategicLocation));
        f.Player.currentLevelsData.Add(CampaignFixture.Level(2, LevelType.DefendOilWellLocation));
        Assert.Empty(f.Production.BuildStratLocPayoutMarkers());
        Assert.Empty(f.Production.BuildOilFieldPayoutMarkers());
        f.Production.CollectProduction();
        Assert.Equal((0, 0), (f.Player.dollars, f.Player.oil));
        // The times stay put, so the ten hours gone still count for the location and its field.
        Assert.Equal(f.Now.AddHours(-10), f.Player.playerStratLocs[0].lastTribunetime);
        Assert.Equal(f.Now.AddHours(-10), f.Player.playerOilFields[0].lastTribunetime);
    }

    [Theory]
    [InlineData(8, false, 0, 0)]
    [InlineData(9, false, 1, 0)] // the tutorial location pays from step 9
    [InlineData(10, false, 1, 0)] // its field waits for its defence to be won
    [InlineData(10, true, 1, 1)]
    [InlineData(9, true, 1, 0)] // and for step 10
    public void The_tutorials_location_and_field_pay_by_story_step(int progress, bool defended, int money, int oil)
    {
        f.Player.playerProgress = progress;
        f.Player.tutedefendOilFiled = defended;
        // A day is well past the periods of 1200 and 900 seconds, which leaves the story step and
        // the won defence to decide.
        f.Player.tuteStratLoc.lastTribunetime = f.Now.AddDays(-1);
        f.Player.tuteOilField.lastTribunetime = f.Now.AddDays(-1);
        Assert.Equal(money, f.Production.BuildStratLocPayoutMarkers().Count);
        Assert.Equal(oil, f.Production.BuildOilFieldPayoutMarkers().Count);
        f.Production.CollectProduction();
        Assert.Equal((money * 500, oil * 300), (f.Player.dollars, f.Player.oil));
    }

    [Fact]
    public void One_collection_with_three_due_pays_all_three_the_newspaper_and_adds_the_totals()
    {
        // The balances and the money total start above zero, so a collection that overwrote them
        // instead of adding would be caught.
        f.Player.dollars = 50;
        f.Player.oil = 20;
        f.Player.totalMoneyCollected = 1000;
        f.Own(1, 4000);
        f.Own(3, 8000);
        f.OwnOil(101, 2000);
        f.Map.AddLastMissionTribune(f.Map.GetLevelParameters(4, LevelType.ConvoyAmbush)!, 4);
        int reward = f.Player.lastMissionTribune.tribuneAmout;
        // Locations 1 and 3 are past their 3600 and 7200 seconds; the third marker is the won
        // mission's dollar newspaper, which is listed with the locations.
        Assert.Equal(3, f.Production.BuildStratLocPayoutMarkers().Count);
        Assert.Single(f.Production.BuildOilFieldPayoutMarkers());

        f.Production.CollectProduction();
        Assert.Equal(50 + 1000 + 2000 + reward, f.Player.dollars);
        Assert.Equal(20 + 400, f.Player.oil);
        // The total grows by what was collected, 1000 + 2000 + reward, and leaves out the 50
        // already held.
        Assert.Equal(1000 + 3000 + reward, f.Player.totalMoneyCollected);
        Assert.Equal(400, f.Player.totalOilCollected);
        Assert.False(f.Map.HasLastMissionTribune);
        Assert.Empty(f.Production.BuildStratLocPayoutMarkers());
    }

    [Fact]
    public void The_oil_newspaper_of_step_10_starts_the_tutorial_fields_clock()
    {
        f.Player.playerProgress = 10;
        f.Player.lastMissionTribune = new TribuneDataLastMission { tribuneAmout = 300, tribuneType = TribuneType.Oil };
        f.Production.CollectProduction();
        // The newspaper alone brings the 300: no field is owned, and the tutorial's was paid at
        // this same moment.
        Assert.Equal(300, f.Player.oil);
        Assert.Equal(f.Now, f.Player.tuteOilField.lastTribunetime);
    }

    [Theory]
    [InlineData(5 * 86400 + 86399, false)]
    [InlineData(6 * 86400, true)]
    public void An_oil_newspaper_shows_after_six_whole_days_whatever_its_period(double secondsAgo, bool shown)
    {
        // Eight days puts the period beyond both cases, so at six days the newspaper shows before
        // the period is over. The first case is one second short of six days.
        f.Tables.oilFieldsParameters[0].oilDuration = 8 * 86400;
        f.OwnOil(101, secondsAgo);
        Assert.Equal(shown, f.Production.BuildOilFieldPayoutMarkers().Count == 1);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1800f, 0.5f)]
    [InlineData(9000f, 1f)]
    [InlineData(-50f, 0f)]
    public void A_bar_fills_with_the_share_of_its_period(float produced, float fill) =>
        Assert.Equal(fill, CampaignProduction.BarFill(3600f, produced), 4);

    [Fact]
    public void Past_thirty_days_a_bar_is_full_and_an_unowned_source_counts_one_second()
    {
        f.Own(1, 31 * 86400.0);
        // Past the cap the period itself is returned instead of the 2678400 seconds gone, which
        // fills the bar exactly.
        Assert.Equal(3600f, f.Production.GetStratLocProductionSeconds(1, 3600f));
        Assert.Equal(1f, f.Production.GetOilFieldProductionSeconds(109, 3600f));
        // By share alone, 31 days of 1e9 seconds would fill under 0.3 percent; the cap makes it
        // full.
        Assert.Equal(1f, f.Production.TutorialBarFill(f.Now.AddDays(-31), 1e9f));
    }

    /// <summary>
    /// Only the two largest units are written, so 3600 loses its seconds. From a day up, the rest
    /// is given in minutes without hours: 93600 is 86400 + 7200, hence 1d and 120m. Negative time
    /// reads as zero.
    /// </summary>
    [Theory]
    [InlineData(59, "0m:59s")]
    [InlineData(125, "2m:5s")]
    [InlineData(3600, "1h:0m")]
    [InlineData(7500, "2h:5m")]
    [InlineData(86399, "23h:59m")]
    [InlineData(93600, "1d120m")]
    [InlineData(-5, "0m:0s")]
    public void Time_left_is_written_as_the_bar_has_it(int seconds, string text) => Assert.Equal(text, IndicatorBar.Format(seconds));

    /// <summary>
    /// The elapsed time is cut to whole seconds before subtracting: 100.7 counts as 100 and leaves
    /// 3500, and 3599.9 counts as 3599 and leaves 1.
    /// </summary>
    [Theory]
    [InlineData(3600f, 3599.9, 1)]
    [InlineData(3600f, 3605.0, 0)] // due while the bar is up: none left, not a negative count
    [InlineData(3600f, 100.7, 3500)]
    public void Seconds_left_are_whole_seconds_of_the_period_less_whole_seconds_gone(float period, double elapsed, int left) =>
        Assert.Equal(left, CampaignProduction.SecondsLeft(period, TimeSpan.FromSeconds(elapsed)));
}
