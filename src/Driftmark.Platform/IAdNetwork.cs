namespace Driftmark.Platform;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>A banner's size in points.</summary>
public sealed record AdSize(int Width, int Height)
{
    /// <summary>The network's standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>A request for an ad; the game's requests carry no targeting.</summary>
public sealed class AdRequest;

/// <summary>What a rewarded ad grants once it has been watched.</summary>
public sealed record AdReward(double Amount, string Type);

/// <summary>Events every ad of the network raises; each comes on the game thread.</summary>
public interface IAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;

    void Load(AdRequest request);
    bool IsLoaded();
}

/// <summary>A banner: loaded once, then shown or hidden.</summary>
public interface IBannerAd : IAd
{
    event Action? LeavingApplication;
    bool IsShown { get; }
    void Show();
    void Hide();
}

/// <summary>A full-screen ad shown between screens.</summary>
public interface IInterstitialAd : IAd
{
    event Action? LeavingApplication;
    void Show();
}

/// <summary>A full-screen ad that grants a reward when watched to its end.</summary>
public interface IRewardedAd : IAd
{
    event Action<string>? FailedToShow;
    event Action<AdReward>? UserEarnedReward;
    void Show();
}

/// <summary>The ad network: banners, interstitials and rewarded ads by ad unit.</summary>
public interface IAdNetwork
{
    void Initialize(Action onComplete);
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewarded(string adUnitId);
}

/// <summary>How a video of the rewarded-video service ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>The second ad service: rewarded video by placement, with the player's consent passed on to it.</summary>
public interface IRewardedVideoService
{
    /// <summary>The consent the service was last given; null while it has been given none.</summary>
    bool? Consent { get; }

    void SetConsent(bool consent);
    bool IsReady(string placementId);

    /// <summary>Shows the placement's video; the result comes once, when it ends.</summary>
    void Show(string placementId, Action<ShowResult> onResult);
}
