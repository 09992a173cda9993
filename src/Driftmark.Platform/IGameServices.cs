namespace Driftmark.Platform;

/// <summary>How the game services are set up when they start.</summary>
public sealed record GameServicesConfig(bool EnableSavedGames, bool DebugLog);

/// <summary>The platform's game services: sign-in, achievements, leaderboards and saved games.</summary>
public interface IGameServices
{
    bool IsActivated { get; }

    /// <summary>Initialises the services and makes them the platform's social provider.</summary>
    void Activate(GameServicesConfig config);

    bool IsAuthenticated { get; }

    /// <summary>Signs the local user in; the callback may come at once or later, on the game thread.</summary>
    void Authenticate(Action<bool> callback);

    void IncrementAchievement(string achievementId, int steps, Action<bool> callback);
    void ReportScore(string leaderboardId, long score, Action<bool> callback);
    void ShowLeaderboardsUI();
    void ShowAchievementsUI();

    /// <summary>The saved-game client; null until the services are activated with saved games.</summary>
    ISavedGameClient? SavedGames { get; }
}
