/*
 * Checks when ads are created, loaded, shown and paid for. Most tests put an ad manager on fake ad
 * units and raise the units' events by hand, so loading, failing, rewarding and closing happen in
 * a chosen order; the plugin manager turns a watched ad into oil or a repair and tells the menu.
 * Part of that follow-up waits for a later frame, so some tests step the runtime before they look.
 * The last tests use the desktop ad network and video with short times instead of fakes.
 */
using Driftmark.Engine;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Tests.Game.Services;

public class AdsTests : ServicesTest
{
    /// <summary>
    /// Initialises explicitly after adding the component. What comes of it depends on the network
    /// at that moment, so a test that wants it unreachable must set that first.
    /// </summary>
    private AdManager StartAds()
    {
        var ads = new SceneObject("AdManager").AddComponent<AdManager>();
        ads.InitializeAds();
        return ads;
    }

    /// <summary>
    /// Looked up at each use because the units exist only once the manager has initialised with a
    /// network.
    /// </summary>
    private FakeAd Banner => Ads.Ad(AdManager.bannerAdUnitId);
    private FakeAd Interstitial => Ads.Ad(AdManager.interstitialAdUnitId);
    private FakeAd Rewarded => Ads.Ad(AdManager.rewardedAdUnitId);

    [Fact]
    public void One_ad_manager_survives_and_a_later_copy_destroys_its_object()
    {
        AdManager first = StartAds();
        // The second object has a name of its own, so the search below can tell that it is the
        // copy that went.
        SceneManager.Register("Next", _ => new SceneObject("AdManager again").AddComponent<AdManager>());
        SceneManager.LoadScene("Next");
        Runtime.Step(2);
        Assert.Same(first, AdManager.manager);
        Assert.False(first.IsDestroyed);
        Assert.Null(SceneObject.Find("AdManager again"));
    }

    [Fact]
    public void Without_a_network_nothing_is_made_and_the_next_question_tries_again()
    {
        Network.Reachable = false;
        AdManager ads = StartAds();
        Assert.False(ads.adsInitialized);
        Assert.Empty(Ads.Created);
        Assert.False(ads.IsInterstitialAdReady());

        // Only the reachability changes here, so the start that follows must come from the
        // question itself.
        Network.Reachable = true;
        Assert.False(ads.IsIncentvizedAdReady()); // starts them, but nothing is loaded yet
        Assert.True(ads.adsInitialized);
        Assert.Equal(4, Ads.Created.Count); // banner, interstitial, the unused video ad, rewarded
        Assert.Equal(1, Banner.Loads);
        Assert.Equal(0, Ads.Ad(AdManager.videoAdUnitId).Loads);
        // Once the ads are running, a further call must leave the count of initialisations at 1.
        ads.InitializeAds();
        Assert.Equal(1, Ads.Initialisations);
    }

    [Fact]
    public void A_banner_that_loads_is_hidden_until_the_battle_screen_asks_for_it()
    {
        AdManager ads = StartAds();
        Banner.RaiseLoaded();
        Assert.Equal(1, Banner.Hides);
        Assert.False(Banner.IsShown);
        ads.ToggleBannerAd(true);
        Assert.True(Banner.IsShown);
        ads.ToggleBannerAd(false);
        Assert.False(Banner.IsShown);
    }

    [Fact]
    public void A_failed_load_is_tried_again_after_60_seconds_and_not_before()
    {
        StartAds();
        Banner.RaiseFailed("no fill");
        Interstitial.RaiseFailed("no fill");
        Rewarded.RaiseFailed("no fill");
        // 590 frames of 0.1 s make 59 s, one short of the retry; the 20 frames further down bring
        // it to 61 s. The second on either side absorbs rounding in the summed time.
        Frames(59 * 10, 0.1f);
        Assert.Equal((1, 1, 1), (Banner.Loads, Interstitial.Loads, Rewarded.Loads));
        Frames(2 * 10, 0.1f);
        Assert.Equal((2, 2, 2), (Banner.Loads, Interstitial.Loads, Rewarded.Loads));
        Assert.True(Log.Contains("HandleFailedToReceiveAd event received with message: no fill"));
    }

    [Fact]
    public void The_interstitial_loads_again_when_it_opens_and_when_it_closes()
    {
        StartAds();
        Interstitial.RaiseOpening();
        Interstitial.RaiseClosed();
        // One load from the start, one from opening and one from closing.
        Assert.Equal(3, Interstitial.Loads);
    }

    /// <summary>
    /// Each case asks twice, 30 s apart, with an ad loaded each time, so a limit on how often ads
    /// are shown would give 1 where 2 is expected. Step 7 and a false flag must each be enough to
    /// prevent both.
    /// </summary>
    [Theory]
    [InlineData(7, true, 0)]
    [InlineData(8, false, 0)]
    [InlineData(8, true, 2)] // after every completed level, however close together
    [InlineData(17, true, 2)]
    public void The_level_complete_ad_waits_for_story_step_8(int progress, bool show, int shows)
    {
        PluginManager pm = StartServices();
        AdManager ads = StartAds();
        GameGlobals.playerData!.playerProgress = progress;
        Interstitial.RaiseLoaded();
        ads.ShowLevelCompleteAd(show);
        Frames(30 * 10, 0.1f);
        Interstitial.RaiseLoaded();
        ads.ShowLevelCompleteAd(show);
        Assert.Equal(shows, Interstitial.Shows);
        // 300 frames of 0.1 s put the second show at about 30 s, so this also proves that the time
        // of the first was overwritten.
        if (shows > 0) Assert.InRange(ads.lastAdShowTime, 29.9f, 30.2f);
        Assert.Same(pm, PluginManager.manager);
    }

    [Fact]
    public void A_watched_rewarded_ad_grants_its_oil_once_and_saves_it()
    {
        PluginManager pm = StartServices();
        StartAds();
        var menu = new FakeMenu();
        MainMenuLink.control = menu;
        Rewarded.RaiseLoaded();
        Assert.Equal([true], menu.VideoButton);
        long saves = GameGlobals.playerData!.saveCounter;

        Assert.True(pm.IsIncentivizedAdReady());
        pm.ShowRewardedAdForOil(250);
        Assert.Equal(1, Rewarded.Shows);
        Rewarded.RaiseReward();
        Assert.Equal(2, Rewarded.Loads); // the next one is on its way
        Rewarded.RaiseReward(); // a second report for the same ad pays nothing
        Assert.Equal(250, GameGlobals.playerData.oil);
        Assert.Equal(saves + 1, GameGlobals.playerData.saveCounter);
        // The oil is paid at the reward, but the pending mark stays until the ad has closed and a
        // frame has run; the menu's popup is closed then too.
        Assert.True(pm.rewardPending);

        Rewarded.RaiseClosed();
        Runtime.Step(1); // the follow-up runs in the services object's frame
        Assert.False(pm.rewardPending);
        Assert.Equal(1, menu.OilClosed);
        Assert.True(menu.Labels >= 1);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_pays_nothing_and_is_replaced()
    {
        PluginManager pm = StartServices();
        StartAds();
        Rewarded.RaiseLoaded();
        pm.ShowRewardedAdForOil(250);
        // Opening and closing with no reward in between is what closing early looks like. The
        // second load comes without a reward here, so a replacement does not depend on one.
        Rewarded.RaiseOpening();
        Rewarded.RaiseClosed();
        Assert.Equal(0, GameGlobals.playerData!.oil);
        Assert.False(pm.rewardPending);
        Assert.Equal(2, Rewarded.Loads);
    }

    [Fact]
    public void Without_a_ready_ad_nothing_is_shown_and_nothing_changes()
    {
        PluginManager pm = StartServices();
        StartAds();
        // The two requests rely on different services: the oil ad was never loaded, and this makes
        // the repair video unready.
        Video.Ready = false;
        pm.ShowRewardedAdForOil(250);
        pm.ShowRewardedAdForRepair();
        Assert.Equal(0, Rewarded.Shows);
        Assert.Empty(Video.Shown);
        // The amount asked for, 250, must not be stored when no ad can be shown.
        Assert.Equal(100, pm.rewardOil);
        Assert.True(Log.Contains("Inside ShowRewardedAdForOil : False"));
    }

    [Fact]
    public void The_repair_video_checks_the_service_it_shows_and_a_finished_one_repairs_once()
    {
        PluginManager pm = StartServices();
        StartAds(); // the network's rewarded ad is not loaded: the repair does not depend on it
        var menu = new FakeMenu();
        MainMenuLink.control = menu;

        pm.ShowRewardedAdForRepair();
        Assert.Equal([PluginManager.rewardedVideoPlacement], Video.Shown);
        // A repair leaves -1 here in place of an amount of oil.
        Assert.Equal(-1, pm.rewardOil);
        Video.Pending!(ShowResult.Finished);
        // The same result reported again must not repair a second time.
        Video.Pending(ShowResult.Finished);
        Assert.Equal(1, menu.Repairs);
        Assert.True(pm.rewardPending);
        Runtime.Step(1);
        Assert.Equal(1, menu.MoneyClosed);
        Assert.Equal(0, GameGlobals.playerData!.oil);

        menu.IsNotEnoughMoneyPopupOpen = true;
        pm.ShowRewardedAdForRepair();
        Video.Pending!(ShowResult.Skipped);
        // A skipped video closes the popup within the callback, with no frame stepped, while the
        // repair count stays at 1 from the first video.
        Assert.Equal((1, 2), (menu.Repairs, menu.MoneyClosed));
        Assert.True(Log.Contains("The ad was skipped before reaching the end."));
    }
}

/// <summary>
/// Swaps the desktop services in before the managers start, so the real sheets and timers run
/// through the same calls as the fakes.
/// </summary>
public class DesktopAdsTests : ServicesTest
{
    [Fact]
    public void The_desktop_network_loads_shows_its_sheet_and_grants_a_watched_rewarded_ad()
    {
        PlatformServices.Ads = new DesktopAdNetwork { LoadSeconds = 0.2f, RewardSeconds = 1f };
        PluginManager pm = StartServices();
        var ads = new SceneObject("AdManager").AddComponent<AdManager>();
        ads.InitializeAds();
        // 30 frames have to cover the 0.2 s of loading, and the 90 further down the 1 s until the
        // reward.
        Frames(30);
        Assert.True(ads.IsInterstitialAdReady());
        Assert.True(pm.IsIncentivizedAdReady());

        pm.ShowRewardedAdForOil(300);
        var network = (DesktopAdNetwork)PlatformServices.Ads;
        Assert.NotNull(network.OpenSheet);
        Frames(90); // watched to its end
        // The oil is there before the sheet is closed, so the grant depends on watching and not on
        // the Close button.
        Assert.Equal(300, GameGlobals.playerData!.oil);
        network.OpenSheet!.Button("Close")!.Click();
        Assert.False(network.OpenSheet?.IsOpen ?? false);
        Assert.Contains("watched to its end", File.ReadAllText(Path.Combine(DataDir, "platform", "ads.log")));
    }

    [Fact]
    public void The_desktop_video_closed_early_is_skipped()
    {
        var video = new DesktopRewardedVideo { VideoSeconds = 2f };
        PlatformServices.RewardedVideo = video;
        PluginManager pm = StartServices();
        var menu = new FakeMenu();
        MainMenuLink.control = menu;
        pm.ShowRewardedAdForRepair();
        // Leaves the 2 s video unfinished, so that closing it counts as a skip: no repair, but the
        // popup is closed.
        Frames(30);
        video.OpenSheet!.Button("Close")!.Click();
        Assert.Equal((0, 1), (menu.Repairs, menu.MoneyClosed));
    }
}
