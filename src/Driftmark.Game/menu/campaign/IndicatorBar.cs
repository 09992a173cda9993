using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Menu.Campaign;

/// <summary>
/// The small bar a tap on an owned location or oil field brings up on the map's interface: what the source pays and the
/// time left until it does, counting down each second in its last hour. It hides itself after a few seconds, or at once
/// when the map is left.
/// </summary>
public sealed class IndicatorBar : Component
{
    static IndicatorBar() => EngineResets.Register(_ => indicatorBar = null);

    /// <summary>The one bar of the map's interface.</summary>
    public static IndicatorBar? indicatorBar;

    public Transform? thisTransform;
    /// <summary>The bar's own object under this one, which stays up to run the countdown.</summary>
    public SceneObject? root;
    public UiLabel? amout;
    public UiLabel? timeLeft;
    public SceneObject? dollarIcon;
    public SceneObject? oilIcon;

    /// <summary>Seconds the bar stays shown.</summary>
    public float TimerValue = 3f;

    public float shownAt;
    public float lastTickTime;
    public bool liveCountdown;
    public int secondsLeft;

    /// <summary>Whether the map is up; the bar hides while it is not.</summary>
    public Func<bool> MapShown = () => true;

    public override void Awake()
    {
        indicatorBar = this;
        thisTransform ??= Transform;
        root?.SetActive(false);
        liveCountdown = false;
    }

    public override void OnDestroy()
    {
        if (indicatorBar == this) indicatorBar = null;
    }

    public bool Shown => root is { ActiveSelf: true };

    /// <summary>Shows what a source pays and the time left; the bar keeps its own place whatever the position given.</summary>
    public void UpdateBarInfo(Vector3 iconPosition, bool isDollar, float amount, int seconds)
    {
        root?.SetActive(true);
        shownAt = Time.TimeSinceStart;
        liveCountdown = false;
        dollarIcon?.SetActive(isDollar);
        oilIcon?.SetActive(!isDollar);
        if (amout != null) amout.Text = amount.ToString(CultureInfo.InvariantCulture);
        secondsLeft = seconds;
        lastTickTime = shownAt;
        if (timeLeft != null) timeLeft.Text = FormatTimeLeft(seconds);
    }

    /// <summary>
    /// The time left as the bar writes it: minutes and seconds under an hour (and the live countdown starts), hours and
    /// minutes under a day, else days and the hours of the day given in minutes. Negative time shows as none.
    /// </summary>
    public string FormatTimeLeft(int s)
    {
        if (s < 3600)
        {
            liveCountdown = true;
            return MinutesAndSeconds(s);
        }
        return Format(s);
    }

    /// <summary>The text alone, as <see cref="FormatTimeLeft"/> writes it.</summary>
    public static string Format(int s)
    {
        if (s < 3600) return MinutesAndSeconds(s);
        if (s < 86400) return I(s / 3600) + "h:" + I(s / 60 - 60 * (s / 3600)) + "m";
        return I(s / 86400) + "d" + I((s / 3600) % 24 * 60) + "m";
    }

    private static string MinutesAndSeconds(int s)
    {
        s = Math.Max(0, s);
        return I(s / 60) + "m:" + I(s - 60 * (s / 60)) + "s";
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    public override void Update()
    {
        if (!Shown) return;
        float now = Time.TimeSinceStart;
        if (now > shownAt + TimerValue || !MapShown())
        {
            root!.SetActive(false);
            return;
        }
        if (!liveCountdown || !(now - lastTickTime > 1f)) return;
        lastTickTime = now;
        // Time that is up stays at none rather than counting on below it.
        if (secondsLeft > 0) secondsLeft--;
        if (timeLeft != null) timeLeft.Text = MinutesAndSeconds(secondsLeft);
    }

    public void Hide() => root?.SetActive(false);
}
