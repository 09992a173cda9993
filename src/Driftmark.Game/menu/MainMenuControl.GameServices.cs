using Driftmark.Engine;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Game.Menu;

// The game-services buttons (sign-in, achievements, leaderboards) and the restore of the campaign from the cloud.
// A request made while signed out waits for the sign-in; one request waits at a time, the newest.
public sealed partial class MainMenuControl
{
    /// <summary>The request that waits for the sign-in.</summary>
    public PendingGameServicesAction pendingGameServicesAction = PendingGameServicesAction.None;

    /// <summary>The busy indicator's spinner.</summary>
    public MenuLoader? loader;

    private static IGameServices GameServicesPlatform => PlatformServices.GameServices;

    public bool IsSignedInToGameServices() => TakesAndroidBranch && GameServicesPlatform.IsAuthenticated;

    public void SignIntoGameServices()
    {
        if (!TakesAndroidBranch) return;
        GameServicesPlatform.Authenticate(OnGameServicesSignIn);
    }

    /// <summary>A refused sign-in hides the loader and keeps the request for the next sign-in that works.</summary>
    public void OnGameServicesSignIn(bool success)
    {
        ToggleLoader(false);
        if (!success)
        {
            Log.Info("Menu: game services sign-in refused");
            return;
        }
        switch (pendingGameServicesAction)
        {
            case PendingGameServicesAction.ShowLeaderboards: ShowLeaderBoards(); break;
            case PendingGameServicesAction.RestoreData: RestoreGameData(); break;
            case PendingGameServicesAction.ShowAchievements: ShowAchievements(); break;
        }
        pendingGameServicesAction = PendingGameServicesAction.None;
    }

    /// <summary>Shows or hides the busy indicator.</summary>
    public void ToggleLoader(bool on)
    {
        loaderGO?.SetActive(on);
        if (loader != null) loader.Spinning = on;
    }

    private void SetLoaderStyleSmall()
    {
        if (loader != null) loader.Style = MenuLoaderStyle.Small;
    }

    public void ShowAchievements() => ShowOrSignIn(PendingGameServicesAction.ShowAchievements, GameServicesPlatform.ShowAchievementsUI);

    public void ShowLeaderBoards() => ShowOrSignIn(PendingGameServicesAction.ShowLeaderboards, GameServicesPlatform.ShowLeaderboardsUI);

    /// <summary>The game-services button: the achievements, or a sign-in alone when signed out.</summary>
    public void GameServicesButtonClicked() => ShowOrSignIn(PendingGameServicesAction.None, GameServicesPlatform.ShowAchievementsUI);

    private void ShowOrSignIn(PendingGameServicesAction request, Action show)
    {
        if (!NetworkReachable)
        {
            ShowMessagePopUp(NoInternetMessage);
            return;
        }
        if (!TakesAndroidBranch) return;
        if (IsSignedInToGameServices())
        {
            show();
            return;
        }
        pendingGameServicesAction = request;
        ToggleLoader(true);
        SignIntoGameServices();
    }

    /// <summary>The other platform's game-centre button, hidden on this one: achievements when signed in.</summary>
    public void ShowGamerCenter()
    {
        if (!NetworkReachable)
        {
            ShowMessagePopUp(NoInternetMessage);
            return;
        }
        if (TakesAppleBranch && GameServicesPlatform.IsAuthenticated) GameServicesPlatform.ShowAchievementsUI();
    }

    // ---------------- restore ----------------

    /// <summary>Reads the cloud copy (signing in first when needed); the answer comes to <see cref="RestoreButtonClickResult"/>.</summary>
    public void RestoreGameData()
    {
        if (!NetworkReachable)
        {
            ShowMessagePopUp(NoInternetMessage);
            return;
        }
        if (!PluginManager.manager.IsAlive())
        {
            Log.Info("Menu: no services object, so there is no cloud to restore from");
            return;
        }
        if (!TakesAndroidBranch) return;
        ToggleLoader(true);
        if (IsSignedInToGameServices())
        {
            PluginManager.manager!.CheckIfCloudDataIsLatest();
            return;
        }
        pendingGameServicesAction = PendingGameServicesAction.RestoreData;
        SignIntoGameServices();
    }

    /// <summary>
    /// How the cloud read ended: a failure finds no data; a cloud copy with more play time replaces the local record
    /// and the menu reloads into its settings; else the local record is kept.
    /// </summary>
    public void RestoreButtonClickResult(SavedGameStatus status, double cloudGameTime)
    {
        ToggleLoader(false);
        if (status != SavedGameStatus.Success)
        {
            ShowMessagePopUp(NoCloudDataMessage);
            return;
        }
        double local = GameGlobals.playerData?.gameTime ?? 0;
        if (local < cloudGameTime)
        {
            if (!TakeCloudCopy())
            {
                // Nothing was put in place of the local record, so nothing is said to be restored.
                ShowMessagePopUp(NoCloudDataMessage);
                return;
            }
            DefaultSettingGUI();
            restoredFromCloud = true;
            RefreshScene();
            return;
        }
        ShowMessagePopUp(LocalUpToDateMessage);
    }

    /// <summary>Puts the decoded cloud copy in place of the local record; false when there was none to put there.</summary>
    private static bool TakeCloudCopy()
    {
        if (!PluginManager.manager.IsAlive()) return false;
        PluginManager pm = PluginManager.manager!;
        pm.ReplaceLocalDataWithCloudRawData();
        return pm.cloudPlayerData != null && ReferenceEquals(GameGlobals.playerData, pm.cloudPlayerData);
    }
}
