using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Platform;

namespace Driftmark.Game.Menu;

// The title screen's outward buttons: the maker's pages, sharing the game's store page, the rating popup's answers,
// the quit popup and the closers of the small popups.
public sealed partial class MainMenuControl
{
    // ---------------- links ----------------

    public void TwitterButtonClick() => OpenLinkWithNetwork(BattleSettings.TwitterPage);

    public void FacebookButtonClick() => OpenLinkWithNetwork(BattleSettings.FacebookPage);

    /// <summary>The store page of the maker's other game.</summary>
    public void NewGameButtonClick() => OpenLinkWithNetwork(BattleSettings.OtherGameStorePage);

    /// <summary>This game's store page, then the popup goes for good.</summary>
    public void RateNowButtonClick()
    {
        OpenLink(BattleSettings.Url(BattleSettings.ThisGameStorePage));
        RateNeverButtonClick();
    }

    /// <summary>The share pages take the game's store link; they are opened without asking for the network.</summary>
    public void ShareOnFacebook()
    {
        OpenLink(GameManager.FacebookShareUrl(BattleSettings.Url(BattleSettings.FacebookShare), appStoreLink));
        CloseInviteFriendsPopup();
    }

    public void ShareOnTwitter()
    {
        OpenLink(GameManager.TwitterShareUrl(BattleSettings.Url(BattleSettings.TwitterShare), appStoreLink));
        CloseInviteFriendsPopup();
    }

    private void OpenLinkWithNetwork(string setting)
    {
        if (!NetworkReachable)
        {
            ShowMessagePopUp(NoInternetMessage);
            return;
        }
        OpenLink(BattleSettings.Url(setting));
    }

    private static void OpenLink(string? url)
    {
        if (url != null) PlatformServices.Urls.Open(url);
    }

    // ---------------- the rating popup ----------------

    /// <summary>The rating popup does not come back: the count starts from the smallest number there is.</summary>
    public void RateNeverButtonClick() => AnswerRating(int.MinValue);

    /// <summary>The rating popup may come back after eight more finished missions.</summary>
    public void RateLaterButtonClick() => AnswerRating(0);

    private void AnswerRating(int playCount)
    {
        ClosePopup(rateUsPopup);
        if (playerData != null) playerData.playCount = playCount;
        SavePlayerData();
    }

    // ---------------- the small popups ----------------

    public void ThankYouPopupClose() => ClosePopup(thankYouPopup);

    /// <summary>Quits the game; the host then saves and stops in order.</summary>
    public void QuitApplication()
    {
        Log.Info("Quit from the menu's quit popup");
        Runtime.RequestQuit();
        PopupOpen = false;
        blackBG?.SetActive(false);
    }

    /// <summary>The quit popup's stay button: it closes, and the game goes on.</summary>
    public void CloseQuitPopup() => ClosePopup(PopUpQuit);

    public void AskPlayerForNickNameClosed() => ClosePopup(askPlayerForNickNamePopup);

    /// <summary>Closes the message; a wait for the multiplayer server ends with it.</summary>
    public void CloseMessage()
    {
        ClosePopup(messagePopUp);
        awaitingServerConnection = false;
    }

    public void WarnPlayersAboutTutorials() => OpenPopup(warnPlayersAboutCampaignPopup);

    public void PlayerTutorialWarningClosed()
    {
        ClosePopup(warnPlayersAboutCampaignPopup);
        MenuRecords.SavePlayerMultiplayerData();
    }
}
