/*
 * Exercises what the menu does frame by frame and how it answers input: which popup or screen the
 * back key acts on, the work of the first frame, the fade layer, and the limits for swipes and
 * taps. Most tests open the menu over started services, bring it into a state through its buttons
 * or by setting fields, press back or step frames, and then look at what is shown. Anything the
 * menu reads while opening, such as settings, the play count or restoredFromCloud, is put in place
 * before OpenMenu. The pointer test goes through real hit areas with Click instead of calling the
 * button methods.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Menu;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Tests.Game.Services;

namespace Driftmark.Tests.Game.Menu;

/// <summary>The frame: the back key on the title screen, the screen table, the swipe, the tap test and the first frame's work.</summary>
public class MenuRouterTests : MenuTest
{
    private MainMenuControl Menu()
    {
        StartServices();
        return OpenMenu();
    }

    /// <summary>
    /// The cases fix the order in which popups give way: rate before thanks, thanks before quit and
    /// message, nickname before message, and message before warn. No case has quit and nickname
    /// open together.
    /// </summary>
    public static TheoryData<string, string> BackKeyCases => new()
    {
        // popups open at once → what the back key does
        { "rate,thanks,message", "rate" },
        { "thanks,quit,message", "thanks" },
        { "nickname,message,warn", "nickname" },
        { "message,warn", "message" },
        { "warn", "warn" },
    };

    /// <summary>
    /// Unlisted names fall through to the campaign warning, so a misspelt name in the cases would
    /// silently test that popup.
    /// </summary>
    private static SceneObject Popup(MainMenuControl m, string name) => name switch
    {
        "rate" => m.rateUsPopup!,
        "thanks" => m.thankYouPopup!,
        "quit" => m.PopUpQuit!,
        "nickname" => m.askPlayerForNickNamePopup!,
        "message" => m.messagePopUp!,
        _ => m.warnPlayersAboutCampaignPopup!,
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void On_the_title_screen_the_back_key_closes_the_first_open_popup_only(string open, string closed)
    {
        MainMenuControl m = Menu();
        string[] names = open.Split(',');
        foreach (string n in names) m.OpenPopup(Popup(m, n));
        // A count other than 0 makes the reset visible: closing the rating popup with the back key
        // saves 0.
        m.playerData!.playCount = 5;

        PressBack();
        Assert.False(Shown(Popup(m, closed)));
        // Closing one popup must leave the others open, or a single press would dismiss messages
        // the player has not read.
        foreach (string n in names.Where(n => n != closed)) Assert.True(Shown(Popup(m, n)), n + " was closed too");
        Assert.False(Runtime.QuitRequested);
        if (closed == "rate") Assert.Equal(0, Saved().playCount); // the later answer
    }

    [Fact]
    public void The_back_key_opens_the_quit_popup_and_a_second_press_quits()
    {
        MainMenuControl m = Menu();
        PressBack();
        // The popup, the PopupOpen flag and the dark background go together; after the second
        // press all three are checked again or cleared, with the quit request now raised.
        Assert.True(Shown(m.PopUpQuit) && m.PopupOpen && Shown(m.blackBG));
        Assert.False(Runtime.QuitRequested);
        PressBack();
        Assert.True(Runtime.QuitRequested);
        Assert.False(m.PopupOpen || Shown(m.blackBG));
    }

    [Fact]
    public void The_quit_popup_stays_closable_and_brings_an_interstitial_when_one_is_ready()
    {
        // The ad manager is created before the menu and has initialized its ads by the time the
        // menu is open.
        var ads = new SceneObject("AdManager").AddComponent<AdManager>();
        MainMenuControl m = Menu();
        Assert.True(ads.adsInitialized);
        FakeAd interstitial = Ads.Ad(AdManager.interstitialAdUnitId);

        PressBack();
        // The ad has not loaded yet, so the popup opens without it.
        Assert.Equal(0, interstitial.Shows);
        // Without this the next press would count as the second one and quit instead of opening
        // the popup again.
        m.CloseQuitPopup();
        Assert.False(Shown(m.PopUpQuit) || m.PopupOpen);

        interstitial.RaiseLoaded();
        PressBack();
        Assert.True(Shown(m.PopUpQuit));
        Assert.Equal(1, interstitial.Shows);
    }

    [Fact]
    public void The_first_frame_fills_the_settings_once_and_every_frame_runs_the_internet_clock_on()
    {
        StartServices();
        // Changed before the menu opens, so that the sprite can show that the first frame read the
        // settings.
        GameGlobals.gameplaySettings!.friendlyFire = true;
        GameGlobals.internetTimeKnown = true;
        GameGlobals.internetTimeUtc = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        MainMenuControl m = OpenMenu();
        Assert.False(m.settingsGuiPending);
        Assert.Equal("switch_on", m.friendlyFireSprite!.SpriteName);
        // Later frames leave the controls alone.
        m.friendlyFireSprite.SpriteName = "x";
        Host.Step(59);
        Assert.Equal("x", m.friendlyFireSprite.SpriteName);
        // The 59 frames alone, at a sixtieth of a second, would give 0.98 and fail at two
        // decimals. The frame already run by OpenMenu makes it 60 and the sum 1.00.
        Assert.Equal(1.0, (GameGlobals.internetTimeUtc - new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds, 2);
    }

    [Fact]
    public void The_fade_layer_belongs_to_the_title_screen()
    {
        MainMenuControl m = Menu();
        Assert.True(Shown(m.mapFadeBgGameObj));
        m.SettingButton();
        Host.Step();
        Assert.False(Shown(m.mapFadeBgGameObj));
        m.BackButtonSettingScreen();
        Host.Step();
        Assert.True(Shown(m.mapFadeBgGameObj));
        // The map leaves it as it is.
        m.mapFadeBgGameObj!.SetActive(false);
        m.PlayButton();
        Host.Step();
        Assert.False(Shown(m.mapFadeBgGameObj));
    }

    [Fact]
    public void On_the_settings_the_back_key_first_closes_the_message_a_restore_left_then_leaves()
    {
        MainMenuControl m = Menu();
        m.SettingButton();
        // A failed restore leaves its message open over the settings, which gives the back key two
        // things to close.
        m.RestoreButtonClickResult(SavedGameStatus.InternalError, 0);
        Assert.True(Shown(m.messagePopUp) && m.PopupOpen);

        PressBack();
        Assert.False(Shown(m.messagePopUp) || m.PopupOpen || Shown(m.blackBG));
        Assert.True(Shown(m.settingScreen));
        Assert.False(Shown(m.mainMenuScreen));

        PressBack();
        Assert.True(Shown(m.mainMenuScreen));
        Assert.False(Shown(m.settingScreen) || Shown(m.PopUpQuit));
    }

    [Fact]
    public void A_rating_popup_over_the_settings_after_a_restore_answers_later_to_the_back_key()
    {
        // A count of 8 brings up the rating popup as the menu opens, and the restore flag puts the
        // settings underneath it.
        StartServicesWith(p => p.playCount = 8);
        MainMenuControl.restoredFromCloud = true;
        MainMenuControl m = OpenMenu();
        Assert.True(Shown(m.settingScreen) && Shown(m.rateUsPopup));

        PressBack();
        Assert.False(Shown(m.rateUsPopup) || m.PopupOpen);
        Assert.True(Shown(m.settingScreen));
        Assert.Equal(0, Saved().playCount);
    }

    [Fact]
    public void The_fleet_screen_s_back_key_goes_back_to_the_map()
    {
        MainMenuControl m = Menu();
        // The fleet screen's state is assembled by hand, with the flag and blurred background that
        // leaving it has to clear.
        m.mainMenuScreen!.SetActive(false);
        m.vesselSectionScreen!.SetActive(true);
        m.BlurrBg!.SetActive(true);
        m.PopupOpen = true;
        PressBack();
        Assert.True(Shown(m.mapGO) && Shown(m.mapGoUI));
        Assert.False(Shown(m.vesselSectionScreen) || Shown(m.BlurrBg) || Shown(m.mainMenuScreen) || m.PopupOpen);
        Assert.False(Shown(m.PopUpQuit)); // one press, one step back
    }

    /// <summary>
    /// A tenth of 1280 is 128, and the distance has to exceed it: 129 browses and 128 does not.
    /// Dragging right gives -1, dragging left gives 1.
    /// </summary>
    public static TheoryData<float, float, bool, int> Swipes => new()
    {
        // held seconds, dx in pixels (a 1280-pixel screen), multiplayer → step
        { 0.5f, 129f, true, -1 },
        { 0.5f, -129f, true, 1 },
        { 0.5f, 128f, true, 0 },     // exactly a tenth browses nothing
        { 0.5f, -128f, true, 0 },
        { 1.5f, 400f, true, 0 },     // too slow
        { 0.5f, 400f, false, 0 },    // single player
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_on_the_info_popup_browses_only_past_a_tenth_of_the_width_quickly_and_in_multiplayer(float held, float dx, bool multiplayer, int step) =>
        Assert.Equal(step, MainMenuControl.InfoSwipeStep(held, dx, 1280, multiplayer));

    [Fact]
    public void A_tap_is_short_and_small_with_both_limits_counting()
    {
        MainMenuControl m = Menu();
        // The first two arguments are the start and end times. Half a second (1.5 - 1) and a move
        // of 128 pixels are both still a tap, unlike the swipe, which needs more than 128.
        Assert.True(m.IsTap(1f, 1.5f, Vector3.Zero, new Vector3(128f, 0f, 0f)));
        Assert.False(m.IsTap(1f, 1.51f, Vector3.Zero, Vector3.Zero));
        Assert.False(m.IsTap(1f, 1.2f, Vector3.Zero, new Vector3(128.5f, 0f, 0f)));
        Screen.SetReported(1285, 720, 96f); // 1285 / 10 in whole pixels is still 128
        // Division without rounding down would give 128.5 and let 128.4 pass as a tap.
        Assert.False(m.IsTap(1f, 1.2f, Vector3.Zero, new Vector3(128.4f, 0f, 0f)));
    }

    [Fact]
    public void The_title_screen_s_buttons_work_through_the_pointer()
    {
        MainMenuControl m = Menu();
        Click(Find<UiButton>("Settings Button"));
        Assert.True(Shown(m.settingScreen));
        Click(Find<UiButton>("Settings Back"));
        Assert.True(Shown(m.mainMenuScreen));
        Click(Find<UiButton>("Play Button"));
        Assert.True(Shown(m.mapGO) && Shown(m.mapGoUI));
        Click(Find<UiButton>("Map Back"));
        Assert.True(Shown(m.mainMenuScreen));
        // Still in the campaign's tutorials: the multiplayer button sends the player back to them.
        Click(Find<UiButton>("Multiplayer Button"));
        Assert.True(Shown(m.warnPlayersAboutCampaignPopup));
        // The dark background takes the presses meant for the screen under the popup.
        Click(Find<UiButton>("Play Button"));
        Assert.False(Shown(m.mapGO));
        Click(Find<UiButton>("Warning Ok"));
        Assert.False(m.PopupOpen);
    }

    /// <summary>
    /// Single makes the test fail at once if the name is missing or used twice, instead of clicking
    /// the wrong widget.
    /// </summary>
    private static T Find<T>(string name) where T : Component =>
        SceneObject.FindObjectsOfType<T>().Single(c => c.Name == name);

    /// <summary>A left click at the middle of a widget's hit area, pressed and released over two frames.</summary>
    private void Click(Component target)
    {
        UiCollider c = target.GetComponent<UiCollider>()!;
        // The collider's world position is brought into the UI root's space and from there to
        // screen pixels. The mouse counts its height from the opposite edge, hence the
        // subtraction: at a height of 720, 700 becomes 20.
        Vector3 local = UiRoot.Of(c)!.Transform.InverseTransformPoint(c.Transform.Position);
        Vector2 screen = UiRoot.UiToScreen(new Vector2(local.X, local.Y));
        Host.Keys.MoveMouse(screen.X, Driftmark.Engine.Screen.Height - screen.Y);
        Host.Keys.MouseDown();
        // Press and release get a frame of their own, so the menu sees the button go down before
        // it comes up.
        Host.Step();
        Host.Keys.MouseUp();
        Host.Step();
    }
}
