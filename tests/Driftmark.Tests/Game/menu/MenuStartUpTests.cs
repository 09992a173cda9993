/*
 * Opens the menu from different saves, flags and preferences and checks what its start leaves
 * behind: the screen shown, the popups, the reminders and the saved record. The save and the
 * static flags must be set before OpenMenu, because the start reads them and uses up several of
 * them. Opening the menu again within one test keeps the statics and GameGlobals, so it acts as a
 * return within the same run. The last two tests load real scenes one after another and reach the
 * menu through the splash screen or a finished mission.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Game;
using Driftmark.Game.Battle;
using Driftmark.Game.Menu;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Tests.Game.Menu;

/// <summary>The menu's creation and start, along the roads a player arrives by.</summary>
public class MenuStartUpTests : MenuTest
{
    [Fact]
    public void A_fresh_save_opens_on_the_title_screen_and_records_the_consent()
    {
        // The ad manager must exist before the menu opens, as the start looks for it and
        // initialises it.
        var ads = new SceneObject("AdManager").AddComponent<AdManager>();
        StartServices();
        MainMenuControl m = OpenMenu();

        Assert.True(Shown(m.mainMenuScreen));
        Assert.False(Shown(m.settingScreen) || Shown(m.mapGO) || Shown(m.mapGoUI) || Shown(m.iapScreen));
        Assert.True(Shown(m.mapAndCloud));
        Assert.False(m.PopupOpen || Shown(m.blackBG));
        Assert.Equal(1, Prefs.GetInt(StartupScenes.GDPRDoneKey));
        // HasKey is checked apart from the value, so that a 0 written by the start can be told
        // from a missing key.
        Assert.True(Prefs.HasKey(StartupScenes.InformMPGameDuringSPKey));
        Assert.Equal(0, Prefs.GetInt(StartupScenes.InformMPGameDuringSPKey));
        Assert.True(m.loadingofplayerDataDone && m.mapPanning && m.ones && !m.Sequence1TuteDone);
        Assert.True(m.playerSettingsTabActive);
        Assert.Same(GameGlobals.playerData, m.playerData);
        // Other code reaches the open menu through this link, so it has to point to the new menu
        // once the start is done.
        Assert.Same(m, MainMenuLink.control);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(ads.adsInitialized);
        // The desktop takes the main mobile platform's branch: its holders, its button column and the prices.
        Assert.True(Shown(m.googlePlayGamerServicesHolder));
        Assert.False(Shown(m.iosGamerCenterHolder));
        Assert.Equal(new Vector3(-344f, 0f, 0f), m.mainMenuButtonHolder!.LocalPosition);
        Assert.Equal(["$ 1.90", "$ 4.90", "$ 9.90"], m.oilCosts.Select(l => l!.Text));
        Assert.True(m.topBottomScaleDownButtons.Length >= 10);
        Assert.Equal(MainMenuControl.LoadingText, m.loadingScreenText!.Text);
        // At the first story step no reminder is scheduled, but the delivered ones are cleared.
        Assert.Empty(Notifications.Scheduled);
        Assert.Equal(1, Notifications.DeliveredCleared);
    }

    [Fact]
    public void Without_a_services_object_the_menu_reads_the_records_from_their_files_and_says_there_are_no_ads()
    {
        // The file is written without starting the services, so the menu has to load the records
        // itself; the labels then show 250 and 1200 from the file.
        SaveFiles.SavePlayerData(new PlayerData { oil = 250, dollars = 1200, playerProgress = 6 });
        MainMenuControl m = OpenMenu();
        Assert.Equal(250, m.playerData!.oil);
        Assert.NotNull(GameGlobals.gameplaySettings);
        Assert.Equal("250", m.oilLabel!.Text);
        Assert.Equal("1200", m.dollarLabel!.Text);
        Assert.True(Log.Contains("No Ad manager found!"));
        Assert.True(Log.Contains("no services object, so no return reminder"));
        Assert.Empty(Notifications.Scheduled);
        // A switch still saves its record, straight to its file.
        m.friendlyFireButton();
        Assert.True(SaveFiles.Load<GameplaySettings>(SaveFiles.GameplaySettingsFile, out _)!.friendlyFire);
    }

    [Fact]
    public void Back_from_a_level_the_map_opens_and_the_flag_is_consumed()
    {
        StartServicesWith(p => { p.oil = 75; p.dollars = 40; });
        GameGlobals.returningFromLevel = true;
        // This must be false for the map to open: with the multiplayer flag set, the start takes
        // the multiplayer branch, even with returningFromLevel on.
        GameManager.isMultiplayerGame = false;
        MainMenuControl m = OpenMenu();

        Assert.False(GameGlobals.returningFromLevel);
        Assert.True(Shown(m.mapGO) && Shown(m.mapGoUI));
        Assert.False(Shown(m.mainMenuScreen));
        // Opening the map from the start moves the currency labels to the map's container, just as
        // the play button does.
        Assert.Same(m.playerDataLabesContainerMap, m.playerDataLabesTrans!.Parent);
        Assert.Equal("75", m.oilLabel!.Text);
        // The opening zoom has begun with the first frame.
        Assert.InRange(m.mapZoomInProgress, 0.001f, 0.02f);
        // The map's back key goes back to the title.
        PressBack();
        // PressBack leaves the map for the title screen, so a player who came back from a level is
        // not held on the map.
        Assert.True(Shown(m.mainMenuScreen));
        Assert.False(Shown(m.mapGO));
    }

    [Theory]
    [InlineData(true, "to its invitation prompt")]
    [InlineData(false, "to the multiplayer entry")]
    public void Back_from_a_multiplayer_battle_the_menu_heads_for_the_multiplayer_screens_not_the_map(bool toLobby, string logged)
    {
        StartServices();
        GameManager.isMultiplayerGame = true;
        GameGlobals.returnToMultiplayerLobby = toLobby;
        // Both return flags are set, to show which one wins: the multiplayer branch runs first and
        // the map stays closed.
        GameGlobals.returningFromLevel = true;
        MainMenuControl m = OpenMenu();

        Assert.False(GameGlobals.returnToMultiplayerLobby);
        // The log line is what tells the two cases apart here; the other checks are the same for
        // both.
        Assert.True(Log.Contains("back from a multiplayer battle, " + logged));
        // The multiplayer branch leaves the mission flag and opens no map.
        Assert.True(GameGlobals.returningFromLevel);
        Assert.False(Shown(m.mapGO));
        Assert.True(GameManager.isMultiplayerGame);
    }

    [Fact]
    public void After_a_restore_the_menu_opens_its_settings_on_the_gameplay_tab_once()
    {
        PluginManager pm = StartServices();
        MainMenuControl.restoredFromCloud = true;
        // Lets some frames pass first, so that the game's time has moved on and a lastSaveTime set
        // by the menu's start can be told from zero.
        Host.Step(30);
        MainMenuControl m = OpenMenu();

        // The flag is static and outlives the scene, so it has to be cleared here, or the settings
        // would open at each later start of the menu.
        Assert.False(MainMenuControl.restoredFromCloud);
        Assert.True(Shown(m.settingScreen) && Shown(m.BlurrBg));
        Assert.False(Shown(m.mainMenuScreen) || Shown(m.mapAndCloud));
        Assert.True(Shown(m.playerSettingPanel));
        Assert.False(Shown(m.graphicSettingPanel));
        Assert.True(m.playerSettingsTabActive);
        // The cloud is not written again straight after the restore.
        Assert.True(pm.lastSaveTime > 0f);
    }

    [Fact]
    public void Remove_ads_pressed_in_a_mission_opens_the_purchase_screen_over_the_map()
    {
        StartServices();
        GameGlobals.disableAdsClicked = true;
        MainMenuControl m = OpenMenu();

        Assert.False(GameGlobals.disableAdsClicked);
        Assert.True(Shown(m.iapScreen) && Shown(m.BlurrBg));
        Assert.False(Shown(m.mapGO) || Shown(m.mapAndCloud));
        // The start opens the map first and the purchase screen over it, so the map is the screen
        // to return to.
        Assert.Equal(MenuScreen.MapScreen, m.iapReturnScreen);
        Assert.True(Log.Contains("Inside IapoilLabel function"));
        // Its back key goes back to the map it was opened over.
        PressBack();
        Assert.True(Shown(m.mapGO) && Shown(m.mapGoUI) && Shown(m.mapAndCloud));
        Assert.False(Shown(m.iapScreen) || Shown(m.BlurrBg));
    }

    [Fact]
    public void Remove_ads_pressed_while_the_rating_popup_opens_waits_with_its_flag_set()
    {
        StartServicesWith(p => p.playCount = 8);
        GameGlobals.disableAdsClicked = true;
        MainMenuControl m = OpenMenu();

        Assert.True(Shown(m.rateUsPopup) && m.PopupOpen && Shown(m.blackBG));
        // The rating popup comes first and blocks the purchase screen. The flag stays set, so the
        // request is not lost.
        Assert.True(GameGlobals.disableAdsClicked);
        Assert.False(Shown(m.iapScreen) || Shown(m.mapGO));
        Assert.True(Shown(m.mainMenuScreen));
    }

    /// <summary>
    /// The first case meets all three conditions; the next three each break one of them: four
    /// locations, no network, seven missions. Nine missions show that eight is a minimum and not an
    /// exact count.
    /// </summary>
    public static TheoryData<int, int, bool, bool> RatingCases => new()
    {
        { 8, 3, true, true },
        { 8, 4, true, false },
        { 8, 3, false, false },
        { 7, 0, true, false },
        { 9, 0, true, true },
    };

    [Theory]
    [MemberData(nameof(RatingCases))]
    public void The_rating_popup_needs_eight_missions_at_most_three_locations_and_a_network(int playCount, int locations, bool network, bool offered)
    {
        StartServicesWith(p =>
        {
            p.playCount = playCount;
            // The rule counts the owned locations, so plain ids from 1 upwards will do.
            for (int i = 0; i < locations; i++) p.playerStratLocs.Add(new StratLocData { stratLocId = i + 1 });
        });
        // Set before the menu opens, since the start checks the network when it decides on the
        // popup.
        Network.Reachable = network;
        MainMenuControl m = OpenMenu();

        Assert.Equal(offered, Shown(m.rateUsPopup));
        Assert.Equal(offered, m.PopupOpen);
        // Showing the popup sets the count to 0 at once, before any answer; without the popup the
        // count stays as it was.
        Assert.Equal(offered ? 0 : playCount, m.playerData!.playCount);
        // Offering it does not save the count itself; the start's later saves (the mission fleet's return) keep it as left.
        Assert.Equal(m.playerData.playCount, Saved().playCount);
    }

    [Fact]
    public void The_thank_you_comes_once_at_nine_locations_and_waits_while_a_popup_is_open()
    {
        StartServicesWith(p =>
        {
            // Nine locations also keep the rating popup away, as it allows three at most, so no
            // other popup gets in front of the thanks.
            for (int i = 1; i <= 9; i++) p.playerStratLocs.Add(new StratLocData { stratLocId = i });
        });
        // A popup already open when the menu starts: the thanks wait for a later start.
        Assert.True(SceneManager.LoadSceneNow(StartupScenes.Menu));
        // The scene is loaded but no frame has run: control is already set, while the check for
        // the thanks comes with the first frame. The message has to open in between, which is why
        // OpenMenu is not used here.
        MainMenuControl.control!.ShowMessagePopUp("first");
        Host.Step();
        MainMenuControl m = MainMenuControl.control!;
        Assert.False(Shown(m.thankYouPopup));
        Assert.False(m.playerData!.playerThanked);

        m = OpenMenu();
        Assert.True(Shown(m.thankYouPopup) && m.PopupOpen);
        // The mark is saved as the popup opens and not when it is closed, so the thanks come once
        // even if the game ends before that.
        Assert.True(Saved().playerThanked);
        m.ThankYouPopupClose();
        Assert.False(m.PopupOpen || Shown(m.blackBG) || Shown(m.thankYouPopup));

        m = OpenMenu();
        Assert.False(Shown(m.thankYouPopup));
    }

    [Fact]
    public void At_step_four_the_reminder_only_clears_delivered_ones_and_at_five_it_is_scheduled_once_a_run()
    {
        // Step 4 is the last one without a reminder.
        StartServicesWith(p => p.playerProgress = 4);
        OpenMenu();
        Assert.Empty(Notifications.Scheduled);
        Assert.Equal(1, Notifications.DeliveredCleared);
        // The flag stays false when nothing was scheduled, so a later start in the same run can
        // still schedule.
        Assert.False(MainMenuControl.weeklyNotificationScheduled);

        GameGlobals.playerData!.playerProgress = 5;
        // Kept to show that scheduling also saves the player record, which holds the id needed to
        // cancel this reminder later.
        long saves = GameGlobals.playerData.saveCounter;
        OpenMenu();
        LocalNotification n = Assert.Single(Notifications.Scheduled);
        Assert.Equal(("Dereliction of Duty!", "King Richard demands your presence at once! Tax collection is due!"), (n.Title, n.Text));
        // The reminder is due a day from now; the range leaves six minutes either way for the time
        // the test takes.
        Assert.InRange((n.FireTime - DateTime.Now).TotalHours, 23.9, 24.1);
        Assert.Equal(1, Prefs.GetInt(MainMenuControl.ScheduledWeeklyLocalNotiKey));
        Assert.True(MainMenuControl.weeklyNotificationScheduled);
        Assert.True(Saved().saveCounter > saves);
        Assert.Equal(2, Notifications.DeliveredCleared);

        // The same run: neither cleared nor scheduled again.
        OpenMenu();
        Assert.Single(Notifications.Scheduled);
        Assert.Equal(2, Notifications.DeliveredCleared);

        // The next run cancels the reminder it scheduled last before it schedules the next.
        int id = GameGlobals.playerData.lastNotificationid;
        // Clearing the static flag acts as a new run. The id was read before this, because the
        // next start stores the id of its own reminder in the same field.
        MainMenuControl.weeklyNotificationScheduled = false;
        OpenMenu();
        Assert.Contains(id, Notifications.Cancelled);
        // The list keeps both reminders, the cancelled one and the new one.
        Assert.Equal(2, Notifications.Scheduled.Count);
    }

    [Fact]
    public void The_start_applies_the_sound_the_language_default_and_the_multiplayer_badge()
    {
        StartServicesWith(p => p.playerProgress = 10);
        GameGlobals.gameplaySettings!.audioOn = false;
        // The term makes Spanish a known language, so it can be the current one. With the
        // preference at 1, the start puts the language back to English.
        Localization.SetTerm("Spanish", "Menu_Play", "JUGAR");
        Localization.CurrentLanguage = "Spanish";
        Prefs.SetInt(StartupTerms.LanguageDefaultedToEnglishKey, 1);
        MainMenuControl m = OpenMenu();

        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(MainMenuControl.SoundOffSprite, m.volButton!.SpriteName);
        Assert.True(Shown(m.settingsVolumeOffGO) && !Shown(m.settingsVolumeOnGO));
        Assert.Equal("English", Localization.CurrentLanguage);
        Assert.True(m.newTextMPButton!.Enabled);

        // The badge appears from step 10 on, so 9 is the last step without it.
        GameGlobals.playerData!.playerProgress = 9;
        Assert.False(OpenMenu().newTextMPButton!.Enabled);
    }

    [Fact]
    public void Quitting_from_the_menu_saves_the_campaign()
    {
        StartServices();
        MainMenuControl m = OpenMenu();
        m.playerData!.oil = 4321;
        // The amount was changed in memory alone; the quit has to write it to the file.
        Runtime.NotifyQuit();
        Assert.Equal(4321, Saved().oil);
    }

    // ---------------- the roads into the menu, headless ----------------

    [Fact]
    public void A_first_start_goes_splash_consent_ok_menu_and_the_next_start_goes_splash_menu()
    {
        SplashScreenManager.skipTiming = true;
        Assert.True(SceneManager.LoadSceneNow(StartupScenes.Splash));
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == StartupScenes.GDPRScreen, 60));
        // The consent is not yet recorded while its screen is up; the OK button leads on to the
        // menu, and the key is set by then.
        Assert.False(Prefs.HasKey(StartupScenes.GDPRDoneKey));
        SceneObject.FindObjectOfType<GDPRScreenControl>()!.GDPROkButtonClicked();
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == StartupScenes.Menu, 600));
        Host.Step();
        Assert.NotNull(MainMenuControl.control);
        Assert.Equal(1, Prefs.GetInt(StartupScenes.GDPRDoneKey));
        Assert.False(Log.Contains("is not part of this build"));
        Runtime.NotifyQuit();
        // The preferences must be on disk before the new run, or the consent would be lost and the
        // second start would stop at the consent screen again.
        Prefs.SaveIfChanged();

        // A new run of the game on the same data folder.
        NewRun();
        // The preferences are read again from the data folder and the scenes are registered before
        // the splash is loaded, in the order a real start needs.
        Prefs.Reload();
        GameScenes.RegisterAll();
        SplashScreenManager.skipTiming = true; // a new run starts with the splash's own timing again
        Assert.True(SceneManager.LoadSceneNow(StartupScenes.Splash));
        SplashScreenManager splash = SceneObject.FindObjectOfType<SplashScreenManager>()!;
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == StartupScenes.Menu, 60));
        // The splash object was fetched while its scene was up. Its request names the menu itself,
        // which shows that it did not go by way of the consent screen.
        Assert.Equal(StartupScenes.Menu, splash.requestedScene);
    }

    [Fact]
    public void A_mission_played_from_the_command_line_returns_to_the_menu_s_map_when_it_is_over()
    {
        Assert.True(LevelLaunch.TryParse("1:ConquerStrategicLocation:1", out GameLevelData level, out _));
        // Writes a save that fits the level and gives the name of the scene to load, so it has to
        // come before the load.
        string scene = LevelLaunch.PrepareSave(level);
        Assert.True(SceneManager.LoadSceneNow(scene));
        Assert.True(Host.RunUntil(() => GameManager.manager != null, 30));
        Host.Step(5);
        // The victory is set by hand in place of a fight. It must be set before the continue
        // button, which hands the result over to the menu.
        GamePlayManager.manager!.levelWon = true;
        GameManager.manager!.ContinueButtonClicked();

        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == StartupScenes.Menu, 30));
        // One frame after the load lets the menu's start run; before it the map would not be open
        // and the conquest not yet applied.
        Host.Step();
        MainMenuControl m = MainMenuControl.control!;
        Assert.True(Shown(m.mapGO));
        Assert.False(GameGlobals.returningFromLevel);
        // The menu's start applied the won conquest: the location is owned, its newspaper waits, the hand-over is spent.
        Assert.Equal(LevelType.None, m.playerData!.lastCompletedLevel.levelType);
        Assert.Contains(m.playerData.playerStratLocs, s => s.stratLocId == 1);
        Assert.Equal(TribuneType.Dollar, m.playerData.lastMissionTribune.tribuneType);
    }
}
