using Driftmark.Engine;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

/// <summary>The advertising manager's calls the battle screen makes.</summary>
public interface IAdManager
{
    void ToggleBannerAd(bool show);

    /// <summary>The level-complete interstitial, shown when the flag is set.</summary>
    void ShowLevelCompleteAd(bool show);
}

/// <summary>The analytics events of a level: "LevelStart", "LevelComplete", "LevelFailed".</summary>
public interface ILevelAnalytics
{
    void LogLevel(string eventName, GameLevelData level);
}

/// <summary>
/// The platform services the battle reaches: the advertising manager and the analytics of the services object, and the
/// multiplayer bridge. All survive every scene, so nothing here is reset with a battle; a missing service makes its
/// calls do nothing.
/// </summary>
public static class BattleServices
{
    private static IAdManager? _adManager;
    private static ILevelAnalytics? _analytics;

    /// <summary>The advertising manager: one set here (a test's stand-in), else the run's own while it lives.</summary>
    public static IAdManager? adManager
    {
        get => _adManager ?? (AdManager.manager.IsAlive() ? RunAds.Instance : null);
        set => _adManager = value;
    }

    /// <summary>The level analytics: one set here (a test's stand-in), else the services object's while it lives.</summary>
    public static ILevelAnalytics? analytics
    {
        get => _analytics ?? (PluginManager.manager.IsAlive() ? RunAnalytics.Instance : null);
        set => _analytics = value;
    }

    /// <summary>The room-service bridge, which lives for the whole run; a level's gameplay manager takes it at creation.</summary>
    public static IMultiplayerBattle? multiplayer;
}

/// <summary>The battle's ad calls passed to the advertising manager of the run.</summary>
internal sealed class RunAds : IAdManager
{
    public static readonly RunAds Instance = new();

    public void ToggleBannerAd(bool show) => AdManager.manager?.ToggleBannerAd(show);

    public void ShowLevelCompleteAd(bool show) => AdManager.manager?.ShowLevelCompleteAd(show);
}

/// <summary>The battle's level events passed to the services object's analytics.</summary>
internal sealed class RunAnalytics : ILevelAnalytics
{
    public static readonly RunAnalytics Instance = new();

    public void LogLevel(string eventName, GameLevelData level) => PluginManager.manager?.LogLevel(eventName, level);
}
