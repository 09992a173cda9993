using Driftmark.Engine;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

public sealed partial class PluginManager
{
    /// <summary>Whether the local player is signed in to the game services.</summary>
    public bool PlayerSignedInToGameServices() => PlatformServices.GameServices.IsAuthenticated;

    public void SignIntoGameServices()
    {
        if (!TakesAndroidBranch) return;
        PlatformServices.GameServices.Authenticate(OnGameServicesSignIn);
    }

    /// <summary>
    /// Runs the request that waited for the sign-in. It is cleared before it runs, and a signed-in request opens its
    /// screen instead of signing in again, so a platform that answers at once cannot start an endless chain.
    /// </summary>
    private void OnGameServicesSignIn(bool success)
    {
        if (!success)
        {
            Log.Info("Game services sign-in failed");
            return;
        }
        PendingGameServicesAction action = pendingGameServicesAction;
        pendingGameServicesAction = PendingGameServicesAction.None;
        switch (action)
        {
            case PendingGameServicesAction.ShowLeaderboards: ShowLeaderBoards(); break;
            case PendingGameServicesAction.ShowAchievements: ShowAchievements(); break;
        }
    }

    public void ShowLeaderBoards() => ShowOrSignIn(PendingGameServicesAction.ShowLeaderboards, () => PlatformServices.GameServices.ShowLeaderboardsUI());

    public void ShowAchievements() => ShowOrSignIn(PendingGameServicesAction.ShowAchievements, () => PlatformServices.GameServices.ShowAchievementsUI());

    private void ShowOrSignIn(PendingGameServicesAction request, Action show)
    {
        if (!TakesAndroidBranch || !PlatformServices.TimeServer.IsNetworkReachable) return;
        if (PlatformServices.GameServices.IsAuthenticated)
        {
            show();
            return;
        }
        pendingGameServicesAction = request;
        SignIntoGameServices();
    }

    /// <summary>Signs in anew and, when that works, adds the steps to the achievement.</summary>
    public void IncrementAchievement(string achievementId, int steps)
    {
        if (!TakesAndroidBranch && !TakesAppleBranch) return;
        IGameServices services = PlatformServices.GameServices;
        services.Authenticate(ok =>
        {
            if (ok) services.IncrementAchievement(achievementId, steps, _ => { });
        });
    }

    /// <summary>Signs in anew and, when that works, reports the score to the leaderboard.</summary>
    public void UpdateLeaderboards(string leaderboardId, long score)
    {
        if (!TakesAndroidBranch) return;
        IGameServices services = PlatformServices.GameServices;
        services.Authenticate(ok =>
        {
            if (ok) services.ReportScore(leaderboardId, score, _ => { });
        });
    }
}
