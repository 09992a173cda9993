using Driftmark.Engine;
using Driftmark.Game.Combat;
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
/// multiplayer bridge. All survive every scene, so nothing here is reset with a battle, only with the run; a missing service makes its
/// calls do nothing.
/// </summary>
public static class BattleServices
{
    static BattleServices() => EngineResets.Register(_ =>
    {
        adManager = null;
        analytics = null;
    });

    /// <summary>A stand-in for the advertising manager (tests, tools); without one the battle asks the surviving one.</summary>
    public static IAdManager? adManager;

    /// <summary>A stand-in for the services object's analytics; without one the battle sends through the services object.</summary>
    public static ILevelAnalytics? analytics;

    /// <summary>
    /// The room-service bridge, which lives for the whole run; a level's gameplay manager takes it at creation. Held in
    /// <see cref="CombatServices.multiplayer"/>.
    /// </summary>
    public static Multiplayer.MultiplayerManager? multiplayer => CombatServices.multiplayer as Multiplayer.MultiplayerManager;

    /// <summary>The advertising manager the battle's banner and interstitial go to: the stand-in, else the surviving one, else none.</summary>
    public static IAdManager? Ads => adManager ?? (AdManager.manager.IsAlive() ? AdManager.manager : null);

    /// <summary>Where the battle's level events go: the stand-in, else the services object, else nowhere.</summary>
    public static ILevelAnalytics? Analytics => analytics ?? (PluginManager.manager.IsAlive() ? PluginManager.manager : null);
}
