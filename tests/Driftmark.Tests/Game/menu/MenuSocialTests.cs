/*
 * Presses the menu's link, share, rating and game-services buttons and checks the addresses
 * opened, the popups shown and the requests made. The menu is opened with a play count of eight,
 * which makes the rating popup open at the start, so tests that check other popups first answer it
 * with RateLaterButtonClick. A game-services request made while signed out is kept as the pending
 * action, and the test decides through Services.Answer whether the sign-in succeeds.
 * Network.Reachable is switched off after the menu is open, so the start itself runs with a
 * network.
 */
using Driftmark.Game.Battle;
using Driftmark.Game.Menu;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu;

/// <summary>The links, the share pages, the rating answers, the small popups' closers and the game-services requests.</summary>
public class MenuSocialTests : MenuTest
{
    private MainMenuControl Menu()
    {
        StartServicesWith(p => p.playCount = 8);
        return OpenMenu();
    }

    public static TheoryData<string, string> Links => new()
    {
        { "microblog", BattleSettings.TwitterPage },
        { "social", BattleSettings.FacebookPage },
        { "other game", BattleSettings.OtherGameStorePage },
    };

    private static void Press(MainMenuControl m, string link)
    {
        // The last branch serves "other game", so a new entry in Links needs a branch of its own.
        if (link == "microblog") m.TwitterButtonClick();
        else if (link == "social") m.FacebookButtonClick();
        else m.NewGameButtonClick();
    }

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_opens_its_address_and_without_a_network_says_so_instead(string link, string setting)
    {
        MainMenuControl m = Menu();
        // Closes the rating popup, so that PopupOpen further down can be true just because of the
        // network message.
        m.RateLaterButtonClick();
        Press(m, link);
        Assert.Equal([BattleSettings.Url(setting)!], Urls.Opened);

        Network.Reachable = false;
        Press(m, link);
        // Still the one address from the first press: without a network the message takes the
        // place of the page.
        Assert.Single(Urls.Opened);
        Assert.True(Shown(m.messagePopUp) && m.PopupOpen);
        Assert.Equal("Device not connected to Internet", m.messagePopUpLabel!.Text);
    }

    [Fact]
    public void The_share_pages_carry_the_share_text_and_the_store_link_without_asking_for_the_network()
    {
        MainMenuControl m = Menu();
        Network.Reachable = false;
        m.ShareOnFacebook();
        m.ShareOnTwitter();
        // The store link travels as a query value, so its colon, slashes, question mark and equals
        // sign are percent-encoded. In the share text below, spaces, @ and # are encoded while the
        // exclamation mark stays as it is.
        const string store = "https%3A%2F%2Fwww.quillbrookgames.com%2Fstore%2Fdetails%3Fid%3Dcom.quillbrookgames.driftmark";
        Assert.Equal(
        [
            "https://www.facebook.com/sharer/sharer.php?u=" + store,
            "https://twitter.com/share?text=This%20Naval%20Warfare%20game%20by%20%40quillbrookgames%20is%20awesome.%20Check%20it%20out!%20%23Battleships%20%23Submarines&url=" + store,
        ], Urls.Opened);
        Assert.Equal("https://www.quillbrookgames.com/store/details?id=com.quillbrookgames.driftmark", MainMenuControl.appStoreLink);
    }

    [Theory]
    [InlineData("social")]
    [InlineData("microblog")]
    public void A_share_from_the_invitation_closes_the_invitation(string page)
    {
        MainMenuControl m = Menu();
        m.RateLaterButtonClick();
        // Opened by hand after the rating popup is gone, so the closed state checked below is the
        // work of the share button.
        m.OpenPopup(m.inviteFriendsPopup);
        if (page == "social") m.ShareOnFacebook();
        else m.ShareOnTwitter();
        Assert.Single(Urls.Opened);
        Assert.False(Shown(m.inviteFriendsPopup) || m.PopupOpen || Shown(m.blackBG));
    }

    /// <summary>
    /// Both "now" and "never" store int.MinValue, which puts the count out of reach of the eight
    /// missions that bring the popup up. "Later" stores 0, so the counting starts over.
    /// </summary>
    [Theory]
    [InlineData("now", int.MinValue, true)]
    [InlineData("never", int.MinValue, false)]
    [InlineData("later", 0, false)]
    public void Each_rating_answer_closes_the_popup_and_saves_the_count(string answer, int count, bool opensStore)
    {
        MainMenuControl m = Menu();
        Assert.True(Shown(m.rateUsPopup));
        if (answer == "now") m.RateNowButtonClick();
        else if (answer == "never") m.RateNeverButtonClick();
        else m.RateLaterButtonClick();

        Assert.False(Shown(m.rateUsPopup) || m.PopupOpen || Shown(m.blackBG));
        Assert.Equal(count, m.playerData!.playCount);
        // The answer must reach the file as well, or the popup would come back in the next run.
        Assert.Equal(count, Saved().playCount);
        Assert.Equal(opensStore, Urls.Opened.Contains(BattleSettings.Url(BattleSettings.ThisGameStorePage)!));
    }

    [Fact]
    public void Later_and_eight_more_missions_bring_the_rating_back_and_never_does_not()
    {
        MainMenuControl m = Menu();
        m.RateLaterButtonClick();
        // The count goes from 0 to 8, enough for the popup. The menu holds the same player record
        // as GameGlobals, so the next menu sees the change without a save.
        m.playerData!.playCount += 8;
        Assert.True(Shown(OpenMenu().rateUsPopup));

        // OpenMenu made a new menu, so the answer has to go to the new control; m is the old one.
        MainMenuControl again = MainMenuControl.control!;
        again.RateNeverButtonClick();
        // int.MinValue + 8 is still far below eight, so the popup stays away.
        again.playerData!.playCount += 8;
        Assert.False(Shown(OpenMenu().rateUsPopup));
    }

    [Fact]
    public void The_closers_hide_their_popup_and_the_dark_background()
    {
        MainMenuControl m = Menu();
        m.RateLaterButtonClick();

        m.ShowMessagePopUp("Connecting");
        // Set by hand, to show that closing the message also ends the wait for the server.
        m.awaitingServerConnection = true;
        m.CloseMessage();
        Assert.False(Shown(m.messagePopUp) || m.PopupOpen || Shown(m.blackBG) || m.awaitingServerConnection);

        m.WarnPlayersAboutTutorials();
        Assert.True(Shown(m.warnPlayersAboutCampaignPopup) && m.PopupOpen && Shown(m.blackBG));
        GameGlobals.multiplayerData!.playerWarnedAboutCampaign = true;
        m.PlayerTutorialWarningClosed();
        Assert.False(Shown(m.warnPlayersAboutCampaignPopup) || m.PopupOpen || Shown(m.blackBG));
        // The flag was changed in memory alone, so finding it in the file proves that the closer
        // saves the multiplayer record.
        Assert.True(SaveFiles.Load<PlayerDataMultiplayer>(SaveFiles.PlayerDataMultiplayerFile, out _)!.playerWarnedAboutCampaign);

        m.OpenPopup(m.askPlayerForNickNamePopup);
        m.AskPlayerForNickNameClosed();
        Assert.False(Shown(m.askPlayerForNickNamePopup) || m.PopupOpen);
    }

    // ---------------- game services ----------------

    [Fact]
    public void A_request_while_signed_out_waits_for_the_sign_in_and_runs_after_it()
    {
        MainMenuControl m = Menu();
        Services.SignIns.Clear(); // the creation's own sign-in
        m.ShowLeaderBoards();
        // The request is remembered before the sign-in is answered, and the loader turns
        // meanwhile; no view has opened yet.
        Assert.Equal(PendingGameServicesAction.ShowLeaderboards, m.pendingGameServicesAction);
        Assert.True(Shown(m.loaderGO));
        Assert.True(m.loader!.Spinning);
        Assert.Single(Services.SignIns);
        Assert.Equal(0, Services.Leaderboards);

        // The answer runs the waiting request, hides the loader and clears the pending action, so
        // a later sign-in does not open the leaderboards again.
        Services.Answer(true);
        Assert.Equal(1, Services.Leaderboards);
        Assert.False(Shown(m.loaderGO));
        Assert.Equal(PendingGameServicesAction.None, m.pendingGameServicesAction);

        // Signed in, the view opens at once.
        m.ShowAchievements();
        Assert.Equal(1, Services.Achievements);
        // The answered sign-in has left the list, so an empty list means that this press asked for
        // no new one.
        Assert.Empty(Services.SignIns);
    }

    [Fact]
    public void A_refused_sign_in_keeps_the_request_and_a_newer_one_replaces_it()
    {
        MainMenuControl m = Menu();
        Services.SignIns.Clear();
        m.ShowLeaderBoards();
        Services.Answer(false);
        Assert.False(Shown(m.loaderGO));
        // The request outlives the refusal and would run after a later sign-in that succeeds.
        Assert.Equal(PendingGameServicesAction.ShowLeaderboards, m.pendingGameServicesAction);

        m.ShowAchievements();
        // There is room for one pending request: the achievements took the leaderboards' place, so
        // the counts are 1 and 0.
        Services.Answer(true);
        Assert.Equal((1, 0), (Services.Achievements, Services.Leaderboards));
        Assert.Equal(PendingGameServicesAction.None, m.pendingGameServicesAction);
    }

    [Fact]
    public void The_game_services_button_signs_in_alone_and_the_menu_signs_in_as_it_is_made()
    {
        MainMenuControl m = Menu();
        // The creation signed in with nothing waiting.
        Assert.Single(Services.SignIns);
        Services.SignIns.Clear();
        m.GameServicesButtonClicked();
        Assert.Equal(PendingGameServicesAction.None, m.pendingGameServicesAction);
        // With nothing pending, a successful sign-in opens no view.
        Services.Answer(true);
        Assert.Equal((0, 0), (Services.Achievements, Services.Leaderboards));
        // The same button does something else once signed in: it opens the achievements.
        m.GameServicesButtonClicked();
        Assert.Equal(1, Services.Achievements);
    }

    [Fact]
    public void Without_a_network_the_game_services_buttons_say_so()
    {
        MainMenuControl m = Menu();
        m.RateLaterButtonClick();
        Services.SignIns.Clear();
        Network.Reachable = false;
        m.ShowAchievements();
        Assert.Equal("Device not connected to Internet", m.messagePopUpLabel!.Text);
        Assert.Empty(Services.SignIns);
        // Closes the first message, so that the one checked next must come from ShowGamerCenter.
        m.CloseMessage();
        m.ShowGamerCenter();
        Assert.True(Shown(m.messagePopUp));
        Assert.False(m.IsSignedInToGameServices());
    }
}
