using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Game.Battle;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The start: what runs once each time the menu scene loads, before its first frame, in this order.
public sealed partial class MainMenuControl
{
    public const int RatingPlayCount = 8;
    public const int RatingMostLocations = 3;
    public const int ThanksLocations = 9;
    public const int ReminderProgress = 5;

    /// <summary>Logged when the start has run, so a script can wait for the menu.</summary>
    public const string StartedLine = "Main menu started";

    public override void Start()
    {
        if (restoredFromCloud && PluginManager.manager.IsAlive()) PluginManager.manager!.AvoidSaveToCloudUsingTime();
        RateOurGame();
        PrepareCampaignIcons();
        ShowTitleScreenOnly();
        tribuneAnimationStartTime = Time.TimeSinceStart;
        lastMarkerRefreshTime = Time.TimeSinceStart;
        mapGO?.SetActive(false);
        loadingofplayerDataDone = true;
        UpdateOilAndMoneyLabel();
        if (playerData != null && playerData.playerProgress <= 8) PrepareTutorialLocation();
        BuildCampaignMap();
        UpdateOilAndMoneyLabel();
        mapPanning = true;
        ones = true;
        Sequence1TuteDone = false;
        GoWhereTheLastGameLeftOff();
        ShowFleetTutorialTexts();
        ApplySoundSetting();
        OpenSettingsAfterRestore();
        playerSettingButton();
        if (!PopupOpen) ThankThePlayer();
        if (Prefs.HasKey(StartupTerms.LanguageDefaultedToEnglishKey) && Prefs.GetInt(StartupTerms.LanguageDefaultedToEnglishKey) == 1)
            Localization.CurrentLanguage = "English";
        if (playerData != null && playerData.playerProgress >= 10 && newTextMPButton != null) newTextMPButton.Enabled = true;
        if (!Prefs.HasKey(StartupScenes.InformMPGameDuringSPKey))
        {
            Prefs.SetInt(StartupScenes.InformMPGameDuringSPKey, 0);
            Prefs.Save();
        }
        ReturnToPurchaseAfterDisableAds();
        ScheduleReturnReminder();
        Log.Info(StartedLine);
    }

    private void ShowTitleScreenOnly()
    {
        mainMenuScreen?.SetActive(true);
        settingScreen?.SetActive(false);
        vesselSectionScreen?.SetActive(false);
        vesselBuyScreen?.SetActive(false);
    }

    /// <summary>
    /// Back from a multiplayer battle: its lobby or the multiplayer entry. Back from a mission: the map. A multiplayer
    /// return leaves the mission flag as it is.
    /// </summary>
    private void GoWhereTheLastGameLeftOff()
    {
        if (GameManager.isMultiplayerGame)
        {
            bool toLobby = GameGlobals.returnToMultiplayerLobby;
            if (toLobby) GameGlobals.returnToMultiplayerLobby = false;
            Log.Info(toLobby ? "Menu start: back from a multiplayer battle, to its invitation prompt" : "Menu start: back from a multiplayer battle, to the multiplayer entry");
            ReturnToMultiplayer(toLobby);
        }
        else if (GameGlobals.returningFromLevel)
        {
            GameGlobals.returningFromLevel = false;
            PlayButton();
        }
    }

    /// <summary>The sound as the gameplay settings hold it: the switch's look and the game's volume.</summary>
    private void ApplySoundSetting()
    {
        bool on = GameGlobals.gameplaySettings?.audioOn ?? true;
        settingsVolumeOnGO?.SetActive(on);
        settingsVolumeOffGO?.SetActive(!on);
        if (volButton != null) volButton.SpriteName = on ? SoundOnSprite : SoundOffSprite;
        AudioListener.Volume = on ? 1f : 0f;
    }

    /// <summary>A start right after a restore from the cloud opens the settings on their gameplay tab and says so.</summary>
    private void OpenSettingsAfterRestore()
    {
        if (!restoredFromCloud) return;
        restoredFromCloud = false;
        SettingButton();
        playerSettingButton();
        if (PluginManager.manager.IsAlive()) PluginManager.manager!.InformPlayer("Data Restoration", "Player Data Restored");
    }

    /// <summary>The remove-ads button was pressed in a mission: the map, and the purchase screen over it; not under a popup.</summary>
    private void ReturnToPurchaseAfterDisableAds()
    {
        if (PopupOpen || !GameGlobals.disableAdsClicked) return;
        GameGlobals.disableAdsClicked = false;
        PlayButton();
        IapoilLabel();
    }

    /// <summary>
    /// Once a run: clears the delivered reminders and the one scheduled last, then, from the fifth story step on,
    /// schedules the next one a day ahead. A run without a services object has no notifications and skips this.
    /// </summary>
    private void ScheduleReturnReminder()
    {
        if (weeklyNotificationScheduled) return;
        if (!PluginManager.manager.IsAlive())
        {
            Log.Info("Menu start: no services object, so no return reminder");
            return;
        }
        PluginManager pm = PluginManager.manager!;
        pm.CancelDeliveredNotifications();
        if (Prefs.HasKey(ScheduledWeeklyLocalNotiKey)) pm.CancelScheduledNotification();
        if (playerData == null || playerData.playerProgress < ReminderProgress) return;
        weeklyNotificationScheduled = true;
        Prefs.SetInt(ScheduledWeeklyLocalNotiKey, 1);
        Prefs.Save();
        pm.ScheduleNotification(ReminderTitle, ReminderText, TimeSpan.FromDays(1), true);
        SavePlayerData();
    }

    // ---------------- rating and thanks ----------------

    /// <summary>After eight finished missions, for a player with at most three locations and a network: the rating popup.</summary>
    public void RateOurGame()
    {
        PlayerData? p = playerData;
        if (p == null || p.playCount < RatingPlayCount || (p.playerStratLocs?.Count ?? 0) > RatingMostLocations || !NetworkReachable) return;
        OpenPopup(rateUsPopup);
        // Saved by whatever saves next; the popup's answers save it at once.
        p.playCount = 0;
    }

    /// <summary>Once in the player's life, on owning nine locations: the thank-you popup.</summary>
    public void ThankThePlayer()
    {
        PlayerData? p = playerData;
        if (p == null || (p.playerStratLocs?.Count ?? 0) < ThanksLocations || p.playerThanked) return;
        OpenPopup(thankYouPopup);
        p.playerThanked = true;
        SavePlayerData();
    }
}
