using Driftmark.Engine;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

/// <summary>
/// Owns the ad network's ads: the bottom banner of the battle screen, the interstitial shown after levels and in the
/// menu, and the rewarded ad that grants oil. One instance survives every scene load; a later copy destroys its
/// object. The menu starts it; without a network nothing is created and the next readiness question tries again.
/// </summary>
public sealed class AdManager : Component, Battle.IAdManager
{
    static AdManager() => EngineResets.Register(_ => ResetStatics());

    /// <summary>The surviving instance.</summary>
    public static AdManager? manager;

    public const string bannerAdUnitId = "driftmark-desktop-banner";
    public const string interstitialAdUnitId = "driftmark-desktop-interstitial";
    public const string videoAdUnitId = "driftmark-desktop-video";
    public const string rewardedAdUnitId = "driftmark-desktop-rewarded";

    /// <summary>Seconds before a failed load is tried again.</summary>
    public const float RetrySeconds = 60f;

    /// <summary>The preference the consent screen's OK records; consent reaches the ad services only once it is 1.</summary>
    public const string ConsentGivenKey = "GDPRConsentGiven";

    /// <summary>Unscaled time when the last level-complete ad was shown.</summary>
    public float lastAdShowTime = -120f;
    public bool adsInitialized;

    public IBannerAd? bannerView;
    public IInterstitialAd? interstitialAd;
    /// <summary>A second interstitial made at initialisation and never loaded.</summary>
    public IInterstitialAd? videoAd;
    public IRewardedAd? rewardedAd;

    public AdRequest? bannerRequest, interstitialRequest, videoRequest, rewardedRequest;

    public override void Awake()
    {
        if (manager.IsAlive() && manager != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        manager = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    public override void OnDestroy()
    {
        if (manager == this) manager = null;
    }

    public void InitializeAds()
    {
        if (!PlatformServices.Network.IsInternetReachable || adsInitialized) return;
        SetGDPR();
        Log.Info("Initializing Ads");
        IAdNetwork network = PlatformServices.Ads;
        network.Initialize(() => { });
        adsInitialized = true;

        bannerView = network.CreateBanner(bannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
        interstitialAd = network.CreateInterstitial(interstitialAdUnitId);
        videoAd = network.CreateInterstitial(videoAdUnitId);
        rewardedAd = network.CreateRewarded(rewardedAdUnitId);

        bannerView.Loaded += HandleBannerLoaded;
        bannerView.FailedToLoad += HandleBannerFailedToLoad;
        bannerView.Opening += HandleAdOpened;
        bannerView.Closed += HandleAdClosed;
        bannerView.LeavingApplication += HandleAdLeavingApplication;
        SubscribeInterstitial(interstitialAd);
        // The video ad's events reload the first interstitial, as its handlers are the interstitial's.
        SubscribeInterstitial(videoAd);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.UserEarnedReward += HandleUserEarnedReward;

        bannerRequest = new AdRequest();
        interstitialRequest = new AdRequest();
        videoRequest = new AdRequest();
        rewardedRequest = new AdRequest();
        RequestBanner();
        RequestInterstitial();
        RequestRewarded();
    }

    private void SubscribeInterstitial(IInterstitialAd ad)
    {
        ad.Loaded += HandleInterstitialLoaded;
        ad.FailedToLoad += HandleInterstitialFailedToLoad;
        ad.Opening += HandleInterstitialOpened;
        ad.Closed += HandleInterstitialClosed;
        ad.LeavingApplication += HandleAdLeavingApplication;
    }

    /// <summary>
    /// Tells the rewarded-video service that the player consents, once the consent screen's OK has been recorded;
    /// before that nothing is sent.
    /// </summary>
    public void SetGDPR()
    {
        if (Prefs.GetInt(ConsentGivenKey) != 1)
        {
            Log.Info("No consent recorded yet; none is passed to the ad services");
            return;
        }
        PlatformServices.RewardedVideo.SetConsent(true);
    }

    public void RequestBanner() => bannerView?.Load(bannerRequest ?? new AdRequest());
    public void RequestInterstitial() => interstitialAd?.Load(interstitialRequest ?? new AdRequest());
    public void RequestRewarded() => rewardedAd?.Load(rewardedRequest ?? new AdRequest());

    /// <summary>After a completed level, from story step 8 on: the interstitial whenever one is loaded.</summary>
    public void ShowLevelCompleteAd(bool show)
    {
        if (!show || (GameGlobals.playerData?.playerProgress ?? 0) < 8) return;
        if (interstitialAd == null || !interstitialAd.IsLoaded()) return;
        lastAdShowTime = Time.UnscaledTime;
        interstitialAd.Show();
    }

    public bool IsInterstitialAdReady() => IsLoadedOrStart(interstitialAd);

    /// <summary>An ad's loaded state; before the ads exist, a try at making them (they may have lacked a network) and false.</summary>
    private bool IsLoadedOrStart(IAd? ad)
    {
        if (ad != null) return ad.IsLoaded();
        if (!adsInitialized) InitializeAds();
        return false;
    }

    public void ShowInterstitialAd() => interstitialAd?.Show();

    public bool IsVideoAdReady() => videoAd?.IsLoaded() ?? false;

    public void ShowVideoAd() => videoAd?.Show();

    public bool IsIncentvizedAdReady() => IsLoadedOrStart(rewardedAd);

    public void ShowIncentivizedAd() => rewardedAd?.Show();

    /// <summary>Shows or hides the banner; the battle screen asks for it.</summary>
    public void ToggleBannerAd(bool show)
    {
        if (bannerView == null) return;
        if (show) bannerView.Show();
        else bannerView.Hide();
    }

    public void ShowIntegrationConsole() { }

    // ---- banner ----

    private void HandleBannerLoaded()
    {
        Log.Info("HandleAdLoaded event received");
        bannerView?.Hide(); // shown only when the battle screen asks
    }

    private void HandleBannerFailedToLoad(string message)
    {
        Log.Info("HandleFailedToReceiveAd event received with message: " + message);
        Invoke(RequestBanner, RetrySeconds);
    }

    private void HandleAdOpened() => Log.Info("HandleAdOpened event received");
    private void HandleAdClosed() => Log.Info("HandleAdClosed event received");
    private void HandleAdLeavingApplication() => Log.Info("HandleAdLeavingApplication event received");

    // ---- interstitial ----

    private void HandleInterstitialLoaded() => Log.Info("HandleAdLoaded event received");

    private void HandleInterstitialFailedToLoad(string message)
    {
        Log.Info("HandleFailedToReceiveAd event received with message: " + message);
        Invoke(RequestInterstitial, RetrySeconds);
    }

    private void HandleInterstitialOpened()
    {
        Log.Info("HandleAdOpened event received");
        RequestInterstitial();
    }

    private void HandleInterstitialClosed()
    {
        Log.Info("HandleAdClosed event received");
        RequestInterstitial();
    }

    // ---- rewarded ----

    /// <summary>The rewarded ad shown last earned its reward; one that was closed before that is loaded again at its close.</summary>
    private bool _rewardEarnedSinceShow;

    private void HandleRewardedAdLoaded()
    {
        Log.Info("HandleRewardedAdLoaded event received");
        PluginManager.manager?.HandleRewardedAdReadiness(true);
    }

    private void HandleRewardedAdFailedToLoad(string message)
    {
        Log.Info("HandleRewardedAdFailedToLoad event received with message: " + message);
        PluginManager.manager?.HandleRewardedAdReadiness(false);
        Invoke(RequestRewarded, RetrySeconds);
    }

    private void HandleRewardedAdOpening()
    {
        Log.Info("HandleRewardedAdOpening event received");
        _rewardEarnedSinceShow = false;
    }

    private void HandleRewardedAdFailedToShow(string message) =>
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + message);

    private void HandleRewardedAdClosed()
    {
        Log.Info("HandleRewardedAdClosed event received");
        // A rewarded ad is used up once shown: one closed early is replaced too, or no ad would be offered again this run.
        if (!_rewardEarnedSinceShow) RequestRewarded();
        PluginManager.manager?.OnRewardedAdClosed();
    }

    private void HandleUserEarnedReward(AdReward reward)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + reward.Type);
        _rewardEarnedSinceShow = true;
        RequestRewarded();
        PluginManager.manager?.OnRewardedAdRewarded();
    }

    /// <summary>Forgets the instance; for tests and a fresh run.</summary>
    public static void ResetStatics() => manager = null;
}
