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
    public static IAdManager? adManager;
    public static ILevelAnalytics? analytics;

    /// <summary>The room-service bridge, which lives for the whole run; a level's gameplay manager takes it at creation.</summary>
    public static IMultiplayerBattle? multiplayer;
}
