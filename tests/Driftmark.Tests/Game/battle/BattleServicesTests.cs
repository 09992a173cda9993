/*
 * The constructor puts fakes for analytics, ads and the network into PlatformServices, before any
 * component can ask for them. Each test then calls StartServices and only afterwards Play, so the
 * services are running when the level loads and sends its first events. The checks read what the
 * fakes recorded: the analytics events in order, and the banner's state and number of hides.
 */
using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Tests.Game.Services;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// A mission played after the first scene has started the services object and the advertising manager, as in the
/// game: the level events reach the analytics, the result screens reach the ads, and a purchase reaches the battle.
/// </summary>
public class BattleServicesTests : BattleTest
{
    private readonly FakeAnalytics _analytics = new();
    private readonly FakeAdNetwork _network = new();

    public BattleServicesTests()
    {
        PlatformServices.Analytics = _analytics;
        PlatformServices.Ads = _network;
        PlatformServices.Network = new FakeNetwork(true);
    }

    /// <summary>The services object and the ad manager of the first scene; both survive the level's load.</summary>
    private (PluginManager, AdManager) StartServices()
    {
        var pm = new SceneObject("PluginManager").AddComponent<PluginManager>();
        var ads = new SceneObject("AdManager").AddComponent<AdManager>();
        ads.InitializeAds();
        Host.Step();
        return (pm, ads);
    }

    /// <summary>
    /// Keeps the order of the events and leaves out those whose names do not begin with "Level".
    /// </summary>
    private string[] LevelEvents => _analytics.Events.Select(e => e.Name).Where(n => n.StartsWith("Level", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The first mission is lost by sinking the whole fleet and reports LevelFailed. The second
    /// ends when one particular vessel breaks apart; it is lost as well, but only its start is
    /// reported.
    /// </summary>
    [Fact]
    public void A_mission_reports_its_start_and_a_lost_fleet_but_not_a_loss_by_the_failure_checkpoint()
    {
        StartServices();
        Play(LevelType.ConquerOilWellLocation, variant: 1);
        var start = _analytics.Events.Single(e => e.Name == "LevelStart");
        Assert.Equal("1", start.Parameters!["Level Island"]);
        Assert.Equal("ConquerOilWellLocation", start.Parameters["Level Type"]);
        Assert.Equal("1", start.Parameters["Level Variant"]);

        NavalVesselControl enemy = Gpm.enemyVessels[^1];
        // The loop runs over a copy, so it holds even if a sinking changes the fleet's list.
        foreach (NavalVesselControl v in Gpm.playerVessels.ToArray()) Sink(v, enemy);
        Assert.True(Host.RunUntil(() => Gpm.levelEnded, 900));
        Assert.True(Lost);
        Assert.Equal(new[] { "LevelStart", "LevelFailed" }, LevelEvents);

        // Emptied so that the last check sees only the second mission's events.
        _analytics.Events.Clear();
        Play(LevelType.BreakOutMission);
        SinkAndBreak(Gpm.playerVessels[1], Gpm.enemyVessels[0]);
        Assert.True(RunToEnd());
        Assert.True(Lost);
        Assert.Equal(new[] { "LevelStart" }, LevelEvents);
    }

    [Fact]
    public void The_banner_follows_the_pause_and_the_result_screens_and_a_purchase_takes_the_disable_ads_offer_down()
    {
        (PluginManager pm, AdManager ads) = StartServices();
        FakeAd banner = _network.Ad(AdManager.bannerAdUnitId);
        Play(LevelType.ConquerStrategicLocation);
        int hides = banner.Hides;
        Assert.True(hides >= 1, "the battle screen hides the banner when it is created");

        Gm.PauseButtonClicked();
        Assert.True(Host.RunUntil(() => !Gm.screenFadeActive, 60));
        Assert.True(banner.IsShown, "the pause screen shows the banner");
        Gm.ResumeButtonClicked();
        // Read without a step in between: the banner goes at the click, not at the end of the
        // fade.
        Assert.False(banner.IsShown);
        Assert.True(Host.RunUntil(() => !Gm.screenFadeActive, 60));

        Assert.Same(Gm, BattleScreenLink.manager);
        Assert.True(Gm.LevelFailed());
        Assert.True(Host.RunUntil(() => !Gm.screenFadeActive, 60));
        Assert.True(banner.IsShown, "the result screen shows the banner");
        // The offer is put up first, so that finding it gone afterwards is the work of the
        // purchase.
        Gm.ToggleDisableAdsButtons(true);
        pm.ProcessPurchase(new StorePurchase(new StoreProduct("com.quillbrookgames.driftmark.dumsofoil", 1m, "EUR", true), "t1"));
        Assert.False(Gm.disableAdsButtonDefeat!.ActiveSelf);
        Assert.True(Gm.newGameButton!.ActiveSelf);
        Assert.Same(ads, AdManager.manager);
    }
}
