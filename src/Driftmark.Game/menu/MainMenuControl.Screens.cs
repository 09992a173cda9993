using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

/// <summary>A payout marker on the map as the map's opening target sees it.</summary>
public readonly record struct PayoutMarker(Transform Transform, bool Shown, int Amount);

// Moving between the screens, the popup convention, the message popup and the currency labels.
public sealed partial class MainMenuControl
{
    public const int RichestMarkerProgress = 15;

    /// <summary>The tutorial's pointing hand on the map, hidden when the purchase screen opens at the first step.</summary>
    public SceneObject? pointingHandGameObj;

    // ---------------- popups ----------------

    /// <summary>Whether a screen root or popup is up.</summary>
    public static bool Shown(SceneObject? obj) => obj is { ActiveSelf: true };

    /// <summary>Shows a popup over the dark background and marks a popup open.</summary>
    public void OpenPopup(SceneObject? popup)
    {
        popup?.SetActive(true);
        PopupOpen = true;
        blackBG?.SetActive(true);
    }

    /// <summary>Hides a popup, its dark background and the open mark.</summary>
    public void ClosePopup(SceneObject? popup)
    {
        popup?.SetActive(false);
        PopupOpen = false;
        blackBG?.SetActive(false);
    }

    /// <summary>The message popup with a text.</summary>
    public void ShowMessagePopUp(string text)
    {
        if (messagePopUpLabel != null) messagePopUpLabel.Text = text;
        OpenPopup(messagePopUp);
    }

    // ---------------- the currency labels ----------------

    /// <summary>Writes the player's oil and dollars into every label that shows them.</summary>
    public void UpdateOilAndMoneyLabel()
    {
        if (playerData == null) return;
        string dollars = playerData.dollars.ToString(CultureInfo.InvariantCulture);
        string oil = playerData.oil.ToString(CultureInfo.InvariantCulture);
        foreach (UiLabel? l in new[] { dollarLabel, dollarLabelExchange, dollarLabelIap }) Write(l, dollars);
        foreach (UiLabel? l in new[] { oilLabel, oilLabelExchange, oilLabelIap, lobbyOilIndicator, mpSelectionScreenOilIndicator }) Write(l, oil);
        oilLabel?.MarkAsChanged();
        oilLabelExchange?.MarkAsChanged();
        oilLabelIap?.MarkAsChanged();

        static void Write(UiLabel? label, string text)
        {
            if (label != null) label.Text = text;
        }
    }

    /// <summary>Moves the oil and dollar labels into a screen's container.</summary>
    public void AttachPlayerDataLabels(Transform? container)
    {
        if (playerDataLabesTrans == null || container == null) return;
        playerDataLabesTrans.SetParent(container, false);
        playerDataLabesTrans.LocalPosition = Vector3.Zero;
        RedrawCurrencyLabels();
    }

    // ---------------- screens ----------------

    /// <summary>Opens the campaign map from the title screen.</summary>
    public void PlayButton()
    {
        GameManager.isMultiplayerGame = false;
        mainMenuScreen?.SetActive(false);
        settingScreen?.SetActive(false);
        vesselSectionScreen?.SetActive(false);
        vesselBuyScreen?.SetActive(false);
        mapGO?.SetActive(true);
        mapGoUI?.SetActive(true);
        AttachPlayerDataLabels(playerDataLabesContainerMap);
        Vector3 pan = mapCameraPanningHolder?.LocalPosition ?? Vector3.Zero;
        currentcameraPos = new Vector2(pan.X, pan.Y);
        mapZoomInProgress = 0f;
        mapAndCloud?.SetActive(true);
        StartClouds();
        FocusMapOnRichestTribune();
    }

    /// <summary>Opens the settings over the blurred backdrop, with the current language's name.</summary>
    public void SettingButton()
    {
        mainMenuScreen?.SetActive(false);
        mapAndCloud?.SetActive(false);
        settingScreen?.SetActive(true);
        BlurrBg?.SetActive(true);
        if (currentLangugae != null) currentLangugae.Text = Localization.CurrentLanguage;
    }

    /// <summary>Back to the title screen: a mission's fleet goes back to the owned vessels and no level is being played.</summary>
    public void HomeButton()
    {
        mainMenuScreen?.SetActive(true);
        mapAndCloud?.SetActive(true);
        settingScreen?.SetActive(false);
        vesselSectionScreen?.SetActive(false);
        vesselBuyScreen?.SetActive(false);
        mapGO?.SetActive(false);
        mapGoUI?.SetActive(false);
        ReturnMissionFleet();
        if (playerData != null) playerData.currentlyPlayingLevel = new GameLevelData();
    }

    /// <summary>Opens the purchase screen over the screen that is up, which it goes back to.</summary>
    public void IapoilLabel()
    {
        Log.Info("Inside IapoilLabel function");
        if (playerData?.playerProgress == 1) pointingHandGameObj?.SetActive(false);
        MenuScreen from = MenuScreen.None;
        if (Shown(mapGO))
        {
            from = MenuScreen.MapScreen;
            PopUpDontHaveEnoghtMoney?.SetActive(false);
            mapGO!.SetActive(false);
            mapGoUI?.SetActive(false);
        }
        else if (Shown(vesselSectionScreen))
        {
            from = MenuScreen.VesselSectionScreen;
            PopUpDontHaveEnoghtMoney?.SetActive(false);
            vesselSectionScreen!.SetActive(false);
        }
        else if (Shown(vesselBuyScreen))
        {
            from = MenuScreen.VesselBuyScreen;
            PopUpDontHaveEnoghtMoney?.SetActive(false);
            vesselBuyScreen!.SetActive(false);
        }
        else if (Shown(multiplayerSelectionScreen))
        {
            from = MenuScreen.MultiplayerScreen;
            CloseMultiplayerLobbyPopup();
            PopUpDontHaveEnoghtMoney?.SetActive(false);
            multiplayerSelectionScreen!.SetActive(false);
        }
        if (from != MenuScreen.None)
        {
            iapReturnScreen = from;
            iapScreen?.SetActive(true);
            PopupOpen = false;
        }
        mapAndCloud?.SetActive(false);
        BlurrBg?.SetActive(true);
    }

    /// <summary>The multiplayer button: the multiplayer entry, or a note that online battles are not in this build yet.</summary>
    public void OpenMultiplayer()
    {
        bool opened = false;
        OpenMultiplayerEntry(ref opened);
        if (!opened) ShowMessagePopUp(MenuTerms.Text("Menu_MultiplayerNotYet"));
    }

    /// <summary>A screen's own back button does what the back key does on it.</summary>
    public void ScreenBackButton(SceneObject? screen)
    {
        if (screen == settingScreen) BackButtonSettingScreen();
        else BackFrom(screen);
    }

    /// <summary>Saves the campaign record and loads the menu anew, behind the restoring text.</summary>
    public void RefreshScene()
    {
        MenuRecords.SavePlayerDataLocalOnly();
        if (loadingScreenText != null) loadingScreenText.Text = RestoringText;
        laodingScreen?.SetActive(true);
        SceneManager.LoadScene(StartupScenes.Menu);
    }

    public void SavePlayerData() => MenuRecords.SavePlayerData();

    /// <summary>The back key on the title screen: the first open popup closes (the quit popup quits), else the quit popup opens.</summary>
    public void HandleMenuBackKey()
    {
        if (CloseFirstOpenMenuPopup()) return;
        OpenPopup(PopUpQuit);
        if (AdManager.manager.IsAlive() && AdManager.manager!.IsInterstitialAdReady()) AdManager.manager.ShowInterstitialAd();
    }

    /// <summary>
    /// The first shown of the title screen's popups closes as its own button would (the rating answers later, the quit
    /// popup quits); false when none is shown.
    /// </summary>
    private bool CloseFirstOpenMenuPopup()
    {
        if (Shown(rateUsPopup)) RateLaterButtonClick();
        else if (Shown(thankYouPopup)) ThankYouPopupClose();
        else if (Shown(PopUpQuit)) QuitApplication();
        else if (Shown(askPlayerForNickNamePopup)) AskPlayerForNickNameClosed();
        else if (Shown(messagePopUp)) CloseMessage();
        else if (Shown(warnPlayersAboutCampaignPopup)) PlayerTutorialWarningClosed();
        else return false;
        return true;
    }

    // ---------------- the map's opening target ----------------

    /// <summary>From the fifteenth story step on, the map opens over the richest payout marker; a tie goes to the money.</summary>
    public void FocusMapOnRichestTribune()
    {
        mapTargetTrans = null;
        if (playerData == null || playerData.playerProgress < RichestMarkerProgress) return;
        var oil = new List<PayoutMarker>();
        var money = new List<PayoutMarker>();
        CollectPayoutMarkers(oil, money);
        mapTargetTrans = RichestMarker(oil, money);
    }

    /// <summary>
    /// Each list's candidate is its first entry, shown or not, replaced by each later shown entry with strictly more;
    /// the oil candidate wins only with strictly more than the money one.
    /// </summary>
    public static Transform? RichestMarker(IReadOnlyList<PayoutMarker> oil, IReadOnlyList<PayoutMarker> money)
    {
        PayoutMarker? o = Candidate(oil), m = Candidate(money);
        if (o is { } a && m is { } b) return a.Amount > b.Amount ? a.Transform : b.Transform;
        return o?.Transform ?? m?.Transform;
    }

    private static PayoutMarker? Candidate(IReadOnlyList<PayoutMarker> markers)
    {
        if (markers.Count == 0) return null;
        PayoutMarker best = markers[0];
        for (int i = 1; i < markers.Count; i++)
            if (markers[i].Shown && markers[i].Amount > best.Amount) best = markers[i];
        return best;
    }
}
