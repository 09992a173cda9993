using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Platform;

/// <summary>
/// The desktop's ad network. Ads "load" a moment after they are asked for; a shown interstitial or rewarded ad is a
/// sheet over the window with a Close button, a rewarded one counting down before it grants its reward; the banner
/// is a strip along the bottom of the window. Everything answers through the events a real network raises, and is
/// written to "ads.log" in the data folder.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork
{
    /// <summary>Seconds an ad takes to load.</summary>
    public float LoadSeconds { get; set; } = 0.5f;

    /// <summary>Seconds a rewarded ad runs before its reward is earned.</summary>
    public float RewardSeconds { get; set; } = 5f;

    /// <summary>When set, every load fails with this message (no fill).</summary>
    public string? FailLoadsWith { get; set; }

    /// <summary>The full-screen ad now open, if any.</summary>
    public DesktopOverlay? OpenSheet { get; internal set; }

    public void Initialize(Action onComplete)
    {
        Record("initialised");
        DesktopScheduler.After(0f, onComplete);
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new Banner(this, adUnitId, position);
    public IInterstitialAd CreateInterstitial(string adUnitId) => new Interstitial(this, adUnitId);
    public IRewardedAd CreateRewarded(string adUnitId) => new Rewarded(this, adUnitId);

    internal static void Record(string line)
    {
        Log.Info("Desktop ads: " + line);
        DesktopFiles.AppendLine("ads.log", line);
    }

    private abstract class AdBase(DesktopAdNetwork network, string unitId, string kind) : IAd
    {
        protected readonly DesktopAdNetwork Network = network;
        protected readonly string UnitId = unitId;
        protected readonly string Kind = kind;
        private bool _loaded;
        private int _loads;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;

        public bool IsLoaded() => _loaded;

        public void Load(AdRequest request)
        {
            int attempt = ++_loads;
            DesktopScheduler.After(Network.LoadSeconds, () =>
            {
                if (attempt != _loads) return; // a later load replaced this one
                if (Network.FailLoadsWith is { } message)
                {
                    Record($"{Kind} '{UnitId}' failed to load: {message}");
                    FailedToLoad?.Invoke(message);
                    return;
                }
                _loaded = true;
                Record($"{Kind} '{UnitId}' loaded");
                Loaded?.Invoke();
            });
        }

        /// <summary>Takes the loaded ad for showing; false when none is loaded.</summary>
        protected bool TakeLoaded()
        {
            if (!_loaded) return false;
            _loaded = false;
            return true;
        }

        protected void RaiseOpening() => Opening?.Invoke();
        protected void RaiseClosed() => Closed?.Invoke();
    }

    private sealed class Banner(DesktopAdNetwork network, string unitId, AdPosition position) : AdBase(network, unitId, "banner"), IBannerAd
    {
        private SceneObject? _strip;

        // A desktop ad opens no page, so the player never leaves the game through it.
        public event Action? LeavingApplication { add { } remove { } }
        public bool IsShown => _strip.IsAlive();

        public void Show()
        {
            if (IsShown || !IsLoaded()) return;
            UiRoot root = UiRoot.Create("Desktop banner", DesktopOverlay.RootDepth - 1);
            _strip = root.SceneObject;
            SceneObject.DontDestroyOnLoad(_strip);
            float y = position == AdPosition.Bottom ? -UiRoot.VirtualHeight * 0.5f + 28f : UiRoot.VirtualHeight * 0.5f - 28f;
            Ui.Sprite(root.Transform, "Strip", StandardSprites.Panel, 640, 50, new Vector2(0f, y), type: UiSpriteType.Sliced,
                color: new Color(0.93f, 0.93f, 0.9f, 0.95f));
            Ui.Label(root.Transform, "Text", "Advertisement (desktop stand-in banner)", 18, new Vector2(0f, y), new Color(0.2f, 0.22f, 0.26f), depth: 1);
            Record($"banner '{UnitId}' shown");
        }

        public void Hide()
        {
            if (!IsShown) return;
            SceneObject.Destroy(_strip);
            _strip = null;
            Record($"banner '{UnitId}' hidden");
        }

    }

    private sealed class Interstitial(DesktopAdNetwork network, string unitId) : AdBase(network, unitId, "interstitial"), IInterstitialAd
    {
        public event Action? LeavingApplication { add { } remove { } }

        public void Show()
        {
            if (!TakeLoaded())
            {
                Record($"interstitial '{UnitId}' asked to show while not loaded");
                return;
            }
            Record($"interstitial '{UnitId}' shown");
            RaiseOpening();
            DesktopOverlay sheet = null!;
            sheet = DesktopOverlay.Open("Desktop interstitial", "Advertisement", "A full-screen ad would play here.", ("Close", () =>
            {
                sheet.Close();
                Network.OpenSheet = null;
                Record($"interstitial '{UnitId}' closed");
                RaiseClosed();
            }));
            Network.OpenSheet = sheet;
        }
    }

    private sealed class Rewarded(DesktopAdNetwork network, string unitId) : AdBase(network, unitId, "rewarded ad"), IRewardedAd
    {
        public event Action<string>? FailedToShow;
        public event Action<AdReward>? UserEarnedReward;

        public void Show()
        {
            if (!TakeLoaded())
            {
                Record($"rewarded ad '{UnitId}' failed to show: not loaded");
                DesktopScheduler.After(0f, () => FailedToShow?.Invoke("the ad is not loaded"));
                return;
            }
            Record($"rewarded ad '{UnitId}' shown");
            RaiseOpening();
            bool earned = false;
            DesktopOverlay sheet = null!;
            sheet = DesktopOverlay.Open("Desktop rewarded ad", "Rewarded ad", Countdown(Network.RewardSeconds), ("Close", () =>
            {
                sheet.Close();
                Network.OpenSheet = null;
                Record($"rewarded ad '{UnitId}' closed{(earned ? "" : " before its end")}");
                RaiseClosed();
            }));
            Network.OpenSheet = sheet;
            sheet.CountDown(Network.RewardSeconds, Countdown, "Reward earned. Close to carry on.", () =>
            {
                earned = true;
                Record($"rewarded ad '{UnitId}' watched to its end");
                UserEarnedReward?.Invoke(new AdReward(1, "reward"));
            });
        }

    }

    /// <summary>The line a counting sheet shows.</summary>
    internal static string Countdown(float left) =>
        "Watch to the end for your reward: " + MathF.Ceiling(left).ToString(CultureInfo.InvariantCulture) + " s";
}

/// <summary>
/// The desktop's rewarded-video service: a sheet over the window that counts down; closed before its end the video
/// was skipped, after it finished. The consent it is given is written to "ads.log".
/// </summary>
public sealed class DesktopRewardedVideo : IRewardedVideoService
{
    /// <summary>Seconds a video runs.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>Whether videos are ready to show.</summary>
    public bool Ready { get; set; } = true;

    public bool? Consent { get; private set; }

    public DesktopOverlay? OpenSheet { get; private set; }

    public void SetConsent(bool consent)
    {
        Consent = consent;
        DesktopAdNetwork.Record($"rewarded-video consent set to {consent}");
    }

    public bool IsReady(string placementId) => Ready && OpenSheet is not { IsOpen: true };

    public void Show(string placementId, Action<ShowResult> onResult)
    {
        if (!IsReady(placementId))
        {
            DesktopAdNetwork.Record($"video '{placementId}' could not be shown");
            DesktopScheduler.After(0f, () => onResult(ShowResult.Failed));
            return;
        }
        DesktopAdNetwork.Record($"video '{placementId}' shown");
        bool finished = false, answered = false;
        DesktopOverlay sheet = null!;
        sheet = DesktopOverlay.Open("Desktop rewarded video", "Video", DesktopAdNetwork.Countdown(VideoSeconds), ("Close", () =>
        {
            if (answered) return;
            answered = true;
            sheet.Close();
            OpenSheet = null;
            DesktopAdNetwork.Record($"video '{placementId}' {(finished ? "finished" : "skipped")}");
            onResult(finished ? ShowResult.Finished : ShowResult.Skipped);
        }));
        OpenSheet = sheet;
        sheet.CountDown(VideoSeconds, DesktopAdNetwork.Countdown, "Video finished. Close to carry on.", () => finished = true);
    }
}
