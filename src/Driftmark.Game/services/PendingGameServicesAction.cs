namespace Driftmark.Game.Services;

/// <summary>A request that waits for a game-services sign-in.</summary>
public enum PendingGameServicesAction
{
    None = 0,
    ShowLeaderboards = 1,
    ShowAchievements = 2,
    RestoreData = 3,
}
