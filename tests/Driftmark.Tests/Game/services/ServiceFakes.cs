/*
 * Hand-driven replacements for the platform services and the screens that the game services talk
 * to. They record each request in counters or lists, and mostly answer only when a test calls a
 * method such as FinishInitialising, Deliver or RaiseLoaded, or completes a stored callback or
 * task. That lets a test stop between request and answer and look at the state in between. A few
 * reply at once, among them the ad network's start-up and the URL opener.
 */
using Driftmark.Game.Services;
using Driftmark.Platform;

namespace Driftmark.Tests.Game.Services;

/// <summary>A main menu that records what the services ask of it.</summary>
internal sealed class FakeMenu : IMainMenuControl
{
    /// <summary>
    /// Both popups start open so that closing them is a visible change; the button methods below
    /// count the click and clear the flag.
    /// </summary>
    public bool IsNotEnoughOilPopupOpen { get; set; } = true;
    public bool IsNotEnoughMoneyPopupOpen { get; set; } = true;
    public int OilClosed, MoneyClosed, Labels, Repairs;
    public readonly List<bool> VideoButton = new();
    public readonly List<(SavedGameStatus Status, double CloudTime)> Restores = new();

    public void OkButtonDontHaveEnoughtOil() { OilClosed++; IsNotEnoughOilPopupOpen = false; }
    public void OkButtondontHaveEnoughtMoney() { MoneyClosed++; IsNotEnoughMoneyPopupOpen = false; }
    public void UpdateOilAndMoneyLabel() => Labels++;
    public void RepairVesselForRewardedVideoView() => Repairs++;
    public void UpdateVideoAdButton(bool show) => VideoButton.Add(show);
    public void RestoreButtonClickResult(SavedGameStatus status, double cloudGameTime) => Restores.Add((status, cloudGameTime));
}

/// <summary>A battle screen that counts the disable-ads toggles.</summary>
internal sealed class FakeBattleScreen : IBattleScreenAds
{
    public readonly List<bool> Toggles = new();
    public void ToggleDisableAdsButtons(bool show) => Toggles.Add(show);
}

/// <summary>A store that becomes ready only when told, and completes purchases when told.</summary>
internal sealed class FakeStore : IPurchaseService
{
    /// <summary>
    /// Set by Initialize and used by the methods that answer for the store, so those throw if
    /// called before it.
    /// </summary>
    private IStoreListener? _listener;
    private IReadOnlyList<string> _ids = [];
    public int Initialisations;
    public readonly List<StoreProduct> Started = new();
    public readonly List<StorePurchase> Confirmed = new();
    public Controller? Ready;

    public void Initialize(IReadOnlyList<string> consumableIds, IStoreListener listener)
    {
        Initialisations++;
        _ids = consumableIds;
        _listener = listener;
    }

    /// <summary>
    /// Offers one product for each id passed to Initialize, at a made-up price, and only then gives
    /// the listener its controller. Until this call the game sees a store that is still starting.
    /// </summary>
    public void FinishInitialising()
    {
        Ready = new Controller(this, _ids.Select(id => new StoreProduct(id, 1.5m, "EUR", true)).ToArray());
        _listener!.OnInitialized(Ready, new NoExtensions());
    }

    public void FailInitialising(string reason) => _listener!.OnInitializeFailed(reason);

    /// <summary>The store hands a purchase over, as after a payment.</summary>
    public PurchaseProcessingResult Deliver(string productId, string transaction = "t1") =>
        _listener!.ProcessPurchase(new StorePurchase(new StoreProduct(productId, 1m, "EUR", true), transaction));

    private sealed class NoExtensions : IStoreExtensionProvider
    {
        public IAppleStoreExtensions? Apple => null;
    }

    public sealed class Controller(FakeStore store, IReadOnlyList<StoreProduct> products) : IStoreController
    {
        public IReadOnlyList<StoreProduct> Products { get; } = products;
        public StoreProduct? WithId(string id) => Products.FirstOrDefault(p => p.Id == id);
        /// <summary>
        /// Only notes the request. No purchase reaches the listener until the test calls Deliver,
        /// so the waiting state can be checked.
        /// </summary>
        public void InitiatePurchase(StoreProduct product) => store.Started.Add(product);
        public void ConfirmPendingPurchase(StorePurchase purchase) => store.Confirmed.Add(purchase);
    }
}

/// <summary>Analytics that keep every event.</summary>
internal sealed class FakeAnalytics : IAnalytics
{
    public readonly List<(string Name, IReadOnlyDictionary<string, string>? Parameters)> Events = new();
    /// <summary>
    /// Keeps the dictionary it was given without copying it, so a caller that reuses one would
    /// alter earlier events.
    /// </summary>
    public void CustomEvent(string name, IReadOnlyDictionary<string, string>? parameters) => Events.Add((name, parameters));
}

/// <summary>An ad network whose ads load, fail and report only when the test says so.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    public int Initialisations;
    public readonly List<FakeAd> Created = new();

    /// <summary>
    /// Completes inside the call, so the caller's callback runs before Initialize returns.
    /// </summary>
    public void Initialize(Action onComplete)
    {
        Initialisations++;
        onComplete();
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => Add(new FakeAd("banner", adUnitId));
    public IInterstitialAd CreateInterstitial(string adUnitId) => Add(new FakeAd("interstitial", adUnitId));
    public IRewardedAd CreateRewarded(string adUnitId) => Add(new FakeAd("rewarded", adUnitId));

    private FakeAd Add(FakeAd ad)
    {
        Created.Add(ad);
        return ad;
    }

    /// <summary>
    /// Throws unless exactly one ad was created for the unit, which also catches an ad made twice.
    /// A test that expects a reload into a new object has to search Created instead.
    /// </summary>
    public FakeAd Ad(string unit) => Created.Single(a => a.UnitId == unit);
}

/// <summary>
/// One class serves as all three ad types, with Kind telling them apart. Nothing happens by itself:
/// Load only counts, and the Raise methods play the network's part.
/// </summary>
internal sealed class FakeAd(string kind, string unitId) : IBannerAd, IInterstitialAd, IRewardedAd
{
    public string Kind { get; } = kind;
    public string UnitId { get; } = unitId;
    public int Loads, Shows, Hides;
    public bool Loaded;
    public bool IsShown { get; private set; }

    public event Action? LoadedEvent;
    /// <summary>
    /// Implemented explicitly because the public name Loaded is taken by the flag; subscribers
    /// through the interface end up on LoadedEvent.
    /// </summary>
    event Action? IAd.Loaded { add => LoadedEvent += value; remove => LoadedEvent -= value; }
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;
    public event Action<string>? FailedToShow;
    public event Action<AdReward>? UserEarnedReward;

    public void Load(AdRequest request) => Loads++;
    public bool IsLoaded() => Loaded;

    /// <summary>
    /// Showing uses up the loaded ad, so IsLoaded is false until RaiseLoaded is called again. No
    /// event is raised; a test that needs Opening or Closed raises it itself.
    /// </summary>
    public void Show()
    {
        Shows++;
        IsShown = true;
        Loaded = false;
    }

    public void Hide()
    {
        Hides++;
        IsShown = false;
    }

    /// <summary>
    /// The flag is set before the event, so a handler that calls IsLoaded already gets true.
    /// </summary>
    public void RaiseLoaded()
    {
        Loaded = true;
        LoadedEvent?.Invoke();
    }

    public void RaiseFailed(string message) => FailedToLoad?.Invoke(message);
    public void RaiseOpening() => Opening?.Invoke();
    public void RaiseClosed() => Closed?.Invoke();
    public void RaiseReward() => UserEarnedReward?.Invoke(new AdReward(1, "oil"));
    public void RaiseLeaving() => LeavingApplication?.Invoke();
    public void RaiseFailedToShow(string message) => FailedToShow?.Invoke(message);
}

/// <summary>A rewarded-video service that answers when the test says so.</summary>
internal sealed class FakeRewardedVideo : IRewardedVideoService
{
    public bool Ready = true;
    /// <summary>
    /// Stays null until consent is set, which keeps "never asked" apart from a refusal.
    /// </summary>
    public bool? Consent { get; private set; }
    public int ConsentCalls;
    public readonly List<string> Shown = new();
    /// <summary>
    /// Holds the callback of the latest Show for the test to invoke with a result; another Show
    /// replaces it.
    /// </summary>
    public Action<ShowResult>? Pending;

    public void SetConsent(bool consent)
    {
        ConsentCalls++;
        Consent = consent;
    }

    public bool IsReady(string placementId) => Ready;

    public void Show(string placementId, Action<ShowResult> onResult)
    {
        Shown.Add(placementId);
        Pending = onResult;
    }
}

internal sealed class FakeNetwork(bool reachable) : INetworkStatus
{
    /// <summary>
    /// Can be changed during a test, to drop or restore the connection after the object is in use.
    /// </summary>
    public bool Reachable = reachable;
    public bool IsInternetReachable => Reachable;
}

internal sealed class FakeUrls : IUrlOpener
{
    public readonly List<string> Opened = new();

    /// <summary>
    /// Reports success for any address and opens nothing.
    /// </summary>
    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>Web requests answered from a table, or left hanging until the test answers.</summary>
internal sealed class FakeWeb : IWebRequests
{
    public readonly List<Uri> Asked = new();
    /// <summary>
    /// Requests share this source until a test puts in a new one. Once it is completed, a further
    /// request gets the same answer immediately.
    /// </summary>
    public TaskCompletionSource<WebTextResponse> Next = new();

    public Task<WebTextResponse> GetTextAsync(Uri url, TimeSpan timeout)
    {
        Asked.Add(url);
        return Next.Task;
    }
}
