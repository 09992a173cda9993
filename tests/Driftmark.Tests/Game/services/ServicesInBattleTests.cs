/*
 * Follows the services object and the ad manager from start-up into a battle scene, using a
 * FakeStore and the fake ads. The battle reaches them through the static links in BattleServices,
 * and they reach the battle screen through BattleScreenLink. The tests check that those links are
 * filled, that they carry events and purchases, and that they are cleared by the right owner: the
 * battle screen when it is destroyed, the services by ResetStatics.
 */
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Tests.Game.Services;

/// <summary>The services object and the ad manager of the first scene, as a battle that loads after them reaches them.</summary>
public class ServicesInBattleTests : ServicesTest
{
    private readonly FakeStore _store = new();

    /// <summary>
    /// The store has to be replaced before StartServices, which already starts purchasing.
    /// </summary>
    public ServicesInBattleTests() => PlatformServices.Store = _store;

    [Fact]
    public void A_battle_sends_its_level_start_hides_the_banner_and_a_purchase_in_it_hides_the_disable_ads_buttons()
    {
        RegisterScenes();
        PluginManager pm = StartServices();
        var ads = new SceneObject("AdManager").AddComponent<AdManager>();
        ads.InitializeAds();
        _store.FinishInitialising();
        FakeAd banner = Ads.Ad(AdManager.bannerAdUnitId);
        banner.RaiseLoaded();
        // The banner is loaded and switched on before the battle, so finding it hidden later is
        // the battle's doing.
        ads.ToggleBannerAd(true);

        PlayerData p = GameGlobals.playerData!;
        // These values come back as text in the LevelStart event checked below: "1",
        // "ConquerStrategicLocation" and "1".
        p.currentlyPlayingLevel = new GameLevelData { stratLocId = 1, levelType = LevelType.ConquerStrategicLocation, variant = 1 };
        p.playerFleetForLevel.Add(new VesselData(VesselClass.TenchClass, 100f));
        Assert.True(SceneManager.LoadScene(LevelScenes.SceneFor(p.currentlyPlayingLevel)));
        // The managers appear only as the loaded scene runs, so the host is driven until both
        // exist.
        Assert.True(Host.RunUntil(() => GameManager.manager != null && GamePlayManager.manager != null, 30));
        Frames(3);

        GameManager gm = GameManager.manager!;
        Assert.NotNull(BattleServices.Analytics);
        Assert.NotNull(BattleServices.Ads);
        Assert.Same(gm, BattleScreenLink.manager);
        Assert.Contains(Analytics.Events, e => e.Name == "LevelStart" &&
            e.Parameters is { } q && q["Level Island"] == "1" && q["Level Type"] == "ConquerStrategicLocation" && q["Level Variant"] == "1");
        Assert.False(banner.IsShown); // the battle screen hides it as it is made

        // The buttons are switched on first; otherwise finding them inactive after the purchase
        // would prove nothing.
        gm.ToggleDisableAdsButtons(true);
        int oil = p.oil;
        // The purchase arrives in mid-battle and must be credited there and then, 15,000 on top of
        // the oil held.
        Assert.Equal(PurchaseProcessingResult.Complete, _store.Deliver(PluginManager.tankerOfOil));
        Assert.Equal(oil + 15_000, GameGlobals.playerData!.oil);
        Assert.False(gm.disableAdsButtonVictory!.ActiveSelf);
        Assert.False(gm.disableAdsButtonDefeat!.ActiveSelf);

        // Leaving the battle lets go of the battle screen; the services stay.
        SceneObject.Destroy(gm.SceneObject);
        // Gives the destroyed object a frame to go before its link is checked.
        Frames(1);
        Assert.Null(BattleScreenLink.manager);
        Assert.Same(pm, PluginManager.manager);
        Assert.NotNull(BattleServices.Analytics);
    }

    [Fact]
    public void A_second_services_object_or_ad_manager_takes_nothing_over()
    {
        PluginManager pm = StartServices();
        var ads = new SceneObject("AdManager").AddComponent<AdManager>();
        // The later copies are added while the first ones live, so both static managers must still
        // point to the first.
        new SceneObject("PluginManager again").AddComponent<PluginManager>();
        new SceneObject("AdManager again").AddComponent<AdManager>();
        Frames(1);
        Assert.Same(pm, PluginManager.manager);
        Assert.Same(ads, AdManager.manager);
        Assert.NotNull(BattleServices.Analytics);
        Assert.NotNull(BattleServices.Ads);
        // Each reset clears its own link, Analytics with PluginManager and Ads with AdManager, so
        // nothing is carried into the next run.
        PluginManager.ResetStatics();
        AdManager.ResetStatics();
        Assert.Null(BattleServices.Analytics);
        Assert.Null(BattleServices.Ads);
    }
}
