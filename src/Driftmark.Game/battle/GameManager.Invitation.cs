using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Battle;

// The invitation, during a single-player mission, to a live multiplayer battle: shown over the HUD only while nothing
// else holds it, with its three answers: no, later, and join.
public sealed partial class GameManager
{
    public UiPanel? mpGameNotificationPanel;
    public UiLabel? mpGameAvailableInfo;

    /// <summary>Both HUD layers shown and fully opaque: no other screen, fade or notice holds the HUD.</summary>
    public bool CanShowMultiplayerPopup() =>
        gameHUD1GO is { ActiveSelf: true } && gameHUD2GO is { ActiveSelf: true } && hud1Panel is { Alpha: 1f } && hud2Panel is { Alpha: 1f };

    /// <summary>The game stands still and the invitation fades in over the HUD in the pause's colours.</summary>
    public void ShowMultiplayerJoinPopup(string text)
    {
        if (!CanShowMultiplayerPopup()) return;
        if (!isMultiplayerGame && Time.TimeScale != 0f)
        {
            savedTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        if (mpGameAvailableInfo != null) mpGameAvailableInfo.Text = text;
        StartCrossFade(mpGameNotificationPanel, hud1Panel);
        SetLook(Look.Pause);
    }

    /// <summary>The invitation's buttons answer only while it is fully shown.</summary>
    private bool InvitationShown => mpGameNotificationPanel is { Alpha: 1f } p && p.SceneObject.ActiveSelf;

    public void MPJoinFromSPNoClick()
    {
        if (!InvitationShown) return;
        GamePlayManager.manager?.DisableMPAlerts();
        CloseInvitation();
    }

    public void MPJoinFromSPLaterClick()
    {
        if (!InvitationShown) return;
        GamePlayManager.manager?.NoMPAlertsFor5Minutes();
        CloseInvitation();
    }

    private void CloseInvitation()
    {
        if (!isMultiplayerGame) Time.TimeScale = savedTimeScale;
        StartCrossFade(hud1Panel, mpGameNotificationPanel);
        ToggleBannerAd(false);
    }

    /// <summary>The mission is left without a result for the menu, which goes straight on into its multiplayer entry.</summary>
    public void MPJoinFromSPJoinClick()
    {
        if (!InvitationShown) return;
        CleraGameStaticContent();
        loadingScreenGO?.SetActive(true);
        mpGameNotificationPanel?.SceneObject.SetActive(false);
        pauseScreenGO?.SetActive(false);
        gameWonScreenPanel?.SceneObject.SetActive(false);
        gameLostScreenPanel?.SceneObject.SetActive(false);
        ToggleBannerAd(false);
        isMultiplayerGame = true;
        Log.Info("Invitation taken: the mission is left for the multiplayer screens");
        LoadSceneOrLoadingScreen(MenuSceneName);
    }
}
