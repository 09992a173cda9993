/*
 * Exercises the main menu's multiplayer flow, from the entry button to the loading of a battle,
 * against a fake room service that the tests move by hand. The helpers build on each other: `Menu`
 * prepares the saved records and opens the menu, `Selection` goes on through the connection to the
 * selection screen, and `WithPair` adds a room list and a chosen pair of vessels. A test then
 * calls the menu's handlers, changes the fake's state or steps the host's frames. It reads the
 * outcome from the popups and screens shown, the calls the fake recorded and the records on disk.
 * The last groups check layout, bar, pulse, room choice and content rules, mostly as plain
 * functions of their arguments.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Menu;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Platform.Rooms;
using Driftmark.Tests.Game.Menu;

namespace Driftmark.Tests.Game.Multiplayer;

/// <summary>The menu's multiplayer screens on a fake room service: the entry, the nickname, the gift, the back key, the selection screen and the launch.</summary>
public class MultiplayerMenuTests : MenuTest
{
    /// <summary>
    /// The tests play the server through `State`, `RoomList` and the `Raise` methods, and read what
    /// the menu asked for from `connects`, `joins`, `creates` and `leaves`. Changing `State` raises
    /// no notification, so a test can tell a handler's work from a frame's polling.
    /// </summary>
    internal readonly FakeRoomService Rooms = new();

    /// <summary>
    /// The fake has to be in place before a menu opens. xUnit makes a new instance of the class for
    /// each test case, so the recorded calls start empty.
    /// </summary>
    public MultiplayerMenuTests() => PlatformServices.Rooms = Rooms;

    /// <summary>
    /// Set by `Menu`, so it can be read after that helper has run. The launch test asks it for the
    /// fee that was handed over.
    /// </summary>
    private PluginManager _services = null!;

    /// <summary>The menu over a campaign record at this progress, the nickname asked (or not) and the gift given (or not).</summary>
    private MainMenuControl Menu(int progress = 12, bool asked = true, bool gifted = true, int oil = 5000)
    {
        // The default progress of 12 lies above the limit for the multiplayer entry, which the
        // first theory places between 9 and 10.
        _services = StartServicesWith(p =>
        {
            p.playerProgress = progress;
            p.oil = oil;
        });
        // The multiplayer record exists once the services have started, so it is edited here,
        // before the menu opens and reads it. Saving it as well keeps the file in step with
        // memory, and tests that load the file later compare against a known start.
        PlayerDataMultiplayer mp = GameGlobals.multiplayerData!;
        mp.playerNickNameAsked = asked;
        mp.kingRichardGifted = gifted;
        mp.playerNickName = "Player_1234";
        SaveFiles.Save(SaveFiles.PlayerDataMultiplayerFile, mp);
        MainMenuControl m = OpenMenu();
        CloseStartUpPopups(m);
        return m;
    }

    private static void CloseStartUpPopups(MainMenuControl m)
    {
        // Popups that greet the player at start would otherwise mix with the ones under test:
        // `Message` reads this same `messagePopUp`, and several tests check `PopupOpen`.
        foreach (SceneObject? p in new[] { m.rateUsPopup, m.thankYouPopup, m.messagePopUp })
            if (Shown(p)) m.ClosePopup(p);
    }

    /// <summary>Through the entry to the selection screen, the lobby reached, past the second selection of tier 1.</summary>
    private MainMenuControl Selection(bool gifted = true, int oil = 5000)
    {
        MainMenuControl m = Menu(gifted: gifted, oil: oil);
        m.MultiplayerButton();
        ReachLobby();
        Assert.True(Shown(m.multiplayerSelectionScreen));
        // One frame of 0.2 s lets the delayed second selection happen now. Selecting a tier
        // empties both vessel slots, so a vessel tapped before this frame could be lost again.
        Host.Step(1, 0.2f);
        return m;
    }

    private void ReachLobby()
    {
        // The state changes before the notification goes out, so a handler that looks at the state
        // finds the lobby already reached.
        Rooms.State = RoomClientState.InLobby;
        Rooms.RaiseLobbyJoined();
    }

    /// <summary>
    /// Null stands for a popup that is down, so one comparison checks both whether the message
    /// shows and what it says.
    /// </summary>
    private static string? Message(MainMenuControl m) => Shown(m.messagePopUp) ? m.messagePopUpLabel!.Text : null;

    /// <summary>
    /// Without a name the entry gets one from its numbers: tier 2 with 1 of 4 players becomes
    /// "t2-1of4". Two rooms with equal numbers need explicit names to be told apart. The two `true`
    /// values make the room open and visible.
    /// </summary>
    private static RoomListEntry Room(int tier, int players, int max, GameArea area = GameArea.FishingVillage, string name = "") =>
        new(name.Length > 0 ? name : $"t{tier}-{players}of{max}", true, true, players, max, tier, (int)area);

    // ---------------- the entry ----------------

    [Theory]
    [InlineData(false, 5, "Device not connected to Internet", false, 0)]
    [InlineData(true, 9, null, true, 0)]
    [InlineData(true, 10, MainMenuControl.ConnectingMessage, false, 1)]
    public void The_entry_checks_the_internet_before_the_campaign_and_only_then_connects(bool online, int progress, string? message, bool warned, int connects)
    {
        MainMenuControl m = Menu(progress);
        // The offline case also has too little progress (5), so its message proves that the
        // network is checked first. With a network, 9 gives the campaign warning and no
        // connection, while 10 connects.
        Network.Reachable = online;
        m.OpenMultiplayer();
        Assert.Equal(message, Message(m));
        Assert.Equal(warned, Shown(m.warnPlayersAboutCampaignPopup));
        Assert.Equal(connects, Rooms.connects.Count);
        Assert.Equal(connects == 1, m.awaitingServerConnection);
    }

    [Fact]
    public void A_second_press_while_connecting_starts_no_second_connection_and_the_lobby_leads_to_the_nickname()
    {
        MainMenuControl m = Menu(asked: false);
        m.MultiplayerButton();
        // Closing the message does not end the wait. The second press therefore brings the message
        // back over the attempt already running, and the fake still counts one connect.
        m.CloseMessage();
        m.MultiplayerButton();
        Assert.Single(Rooms.connects);
        Assert.Equal(MainMenuControl.ConnectingMessage, Message(m));
        Assert.True(m.awaitingServerConnection);

        ReachLobby();
        Assert.Null(Message(m));
        Assert.True(Shown(m.askPlayerForNickNamePopup));
        Assert.False(Shown(m.multiplayerSelectionScreen));
        // The game does not count as multiplayer while the nickname question is open; the flag is
        // set by the time the selection screen shows, as the next test checks.
        Assert.False(GameManager.isMultiplayerGame);
        Assert.Equal("Player_1234", m.nickNameAskFromUserInput!.Value);

        m.AskPlayerForNickNameDone();
        Assert.True(Shown(m.multiplayerSelectionScreen));
        // Loading the file, not looking at the menu's record, shows that the answer was saved and
        // that the question will not return in the next run.
        Assert.True(SaveFiles.Load<PlayerDataMultiplayer>(SaveFiles.PlayerDataMultiplayerFile, out _, repair: false)!.playerNickNameAsked);
    }

    [Fact]
    public void A_player_asked_before_goes_straight_to_the_selection_screen_as_a_multiplayer_game()
    {
        MainMenuControl m = Menu();
        m.MultiplayerButton();
        ReachLobby();
        Assert.True(Shown(m.multiplayerSelectionScreen));
        Assert.False(Shown(m.askPlayerForNickNamePopup));
        Assert.True(GameManager.isMultiplayerGame);
        Assert.False(m.awaitingServerConnection);
    }

    [Fact]
    public void A_connection_lost_since_says_so_tries_again_and_does_not_continue_by_itself()
    {
        MainMenuControl m = Selection();
        // Going back leaves the room service connected, so the loss has to be set by hand on the
        // next line.
        m.BackButtonOnMultiplayerGameSelectionScreen();
        Rooms.State = RoomClientState.Disconnected;
        m.MultiplayerButton();
        Assert.Equal(MainMenuControl.NotConnectedToServerMessage, Message(m));
        // One connect comes from `Selection` and one from this press. The press reports the lost
        // connection instead of "connecting" and sets no wait.
        Assert.Equal(2, Rooms.connects.Count);
        Assert.False(m.awaitingServerConnection);

        // The lobby is offered both ways, by the notification and by a frame that could poll the
        // state. Neither may move the player on, because no wait is set and the message up is not
        // the connecting one.
        ReachLobby();
        Host.Step();
        Assert.False(Shown(m.multiplayerSelectionScreen));
        Assert.Equal(MainMenuControl.NotConnectedToServerMessage, Message(m));
    }

    [Fact]
    public void A_failed_connection_closes_the_connecting_message_with_its_reason_and_ends_the_wait()
    {
        MainMenuControl m = Menu();
        m.MultiplayerButton();
        // The state is set to disconnected before the failure is raised, the order `ReachLobby`
        // uses too, so that handlers see a state that agrees with the event.
        Rooms.State = RoomClientState.Disconnected;
        Rooms.RaiseConnectFailed(new RoomDisconnect(RoomDisconnectCause.ServerFull, "The room server is full."));
        Assert.Equal(MainMenuControl.NotConnectedToServerMessage + "\nThe room server is full.", Message(m));
        Assert.False(m.awaitingServerConnection);

        // Reaching the lobby later (a new press's attempt) no longer continues by itself.
        ReachLobby();
        Assert.False(Shown(m.multiplayerSelectionScreen));
    }

    [Fact]
    public void The_router_continues_as_a_fallback_while_the_connecting_message_is_up()
    {
        MainMenuControl m = Menu();
        m.MultiplayerButton();
        Rooms.State = RoomClientState.InLobby; // no notification: the frame sees the lobby
        // With no event raised, this one frame has to notice the lobby by itself. It may do so
        // here because the connecting message is up, unlike in the lost connection test.
        Host.Step();
        Assert.True(Shown(m.multiplayerSelectionScreen));
    }

    // ---------------- the nickname ----------------

    [Theory]
    [InlineData("   ", "Player_1234")]
    [InlineData("\tSea\u0007 Wolf\n", "Sea Wolf")]
    [InlineData("Captain Horatio Hornblower RN", "Captain Horatio Hornblow")]
    public void The_nickname_is_kept_as_the_other_players_see_it_and_a_blank_one_keeps_the_old(string typed, string kept)
    {
        MainMenuControl m = Menu(asked: false);
        m.AskForNickName();
        // The typed text goes into the label and the update handler is then called by hand, as
        // typing would do. Three spaces leave "Player_1234" in place, the tab, bell and line break
        // disappear while the inner space stays, and the long name is cut to 24 characters.
        m.nickNameAskFromUserLabel!.Text = typed;
        m.PlayerNickNameOnUpdate();
        Assert.Equal(kept, m.multiplayerData!.playerNickName);
        m.AskPlayerForNickNameDone();
        Assert.Equal(kept, SaveFiles.Load<PlayerDataMultiplayer>(SaveFiles.PlayerDataMultiplayerFile, out _, repair: false)!.playerNickName);
        // The room service must hold the cleaned name too, since that is where the other players
        // get it from.
        Assert.Equal(kept, Rooms.NickName);
    }

    [Fact]
    public void Filling_the_field_raises_no_change()
    {
        MainMenuControl m = Menu(asked: false);
        int changes = 0;
        // The counter is attached before the name changes, so a `Changed` raised by either of the
        // two calls below would be caught. Filling the field from code must not look like typing,
        // yet the field still has to show the new name.
        m.nickNameAskFromUserInput!.Changed += _ => changes++;
        m.multiplayerData!.playerNickName = "Old Salt";
        m.AskForNickName();
        m.MultiplayerButton();
        Assert.Equal(0, changes);
        Assert.Equal("Old Salt", m.nickNameAskFromUserInput.Value);
    }

    // ---------------- the gift ----------------

    [Fact]
    public void The_gift_comes_once_per_record_by_its_button_or_the_back_key()
    {
        MainMenuControl m = Selection(gifted: false, oil: 100);
        Assert.True(Shown(m.giftFromKingRichardPopup));
        // The back key has to act as the gift's own button: it closes the popup and pays 2000 oil,
        // taking 100 to 2100, and leaves the selection screen up.
        PressBack();
        Assert.False(Shown(m.giftFromKingRichardPopup));
        Assert.True(Shown(m.multiplayerSelectionScreen));
        Assert.Equal(2100, m.playerData!.oil);
        Assert.Equal(2100, Saved().oil);
        Assert.True(SaveFiles.Load<PlayerDataMultiplayer>(SaveFiles.PlayerDataMultiplayerFile, out _, repair: false)!.kingRichardGifted);

        // A second close finds the flag already set and pays nothing, so the oil stays at 2100.
        // Entering the screen again must not offer the gift either.
        m.GiftFromKinRichardClosed();
        m.BackButtonOnMultiplayerGameSelectionScreen();
        m.MultiplayerButton();
        Assert.False(Shown(m.giftFromKingRichardPopup));
        Assert.Equal(2100, m.playerData.oil);
    }

    [Fact]
    public void A_stop_between_the_gifts_saves_loses_the_gift_rather_than_doubling_it()
    {
        var disk = new Driftmark.Tests.Engine.PowerCutFileSystem(folders: [DataDir]);
        // The recording disk is installed before the services start, so the records are created on
        // it and the later cut holds a complete save folder.
        FileSystem.Current = disk;
        MainMenuControl m = Selection(gifted: false, oil: 100);
        // Steps before this mark belong to starting up and would confuse the search below, which
        // is about the gift's own saves.
        int mark = disk.Steps.Count;
        m.GiftFromKinRichardClosed();
        // Saves may still be waiting to be written. Flushing puts them on the disk, and so into
        // `Steps`, before the steps are examined.
        SaveWriter.Flush();
        string mpFile = PathOf(SaveFiles.PlayerDataMultiplayerFile), playerFile = PathOf(SaveFiles.PlayerDataFile);
        int mpDone = -1, playerFirst = -1;
        // Two moments are sought: the move that puts the new multiplayer record in place, and the
        // first step that touches the player's file in whatever way, including a side file whose
        // path begins with the same text. Comparing these is stricter than comparing two moves, as
        // the oil's save may not even begin before the flag is in place.
        for (int i = mark; i < disk.Steps.Count; i++)
        {
            var step = disk.Steps[i];
            if (mpDone < 0 && step.Kind == "move" && step.To == mpFile) mpDone = i;
            if (playerFirst < 0 && (step.Path.StartsWith(playerFile, StringComparison.Ordinal) || step.To == playerFile)) playerFirst = i;
        }
        // An index still at -1 means that the step was not found. Without this check, a missing
        // multiplayer move would pass the order test below, since -1 is less than any index.
        Assert.True(mpDone >= 0 && playerFirst >= 0, string.Join("\n", disk.StepsSince(mark)));
        Assert.True(mpDone < playerFirst, string.Join("\n", disk.StepsSince(mark)));

        // The game stops once the multiplayer record is on the disk: the next run has the flag and not the oil.
        Driftmark.Tests.Engine.PowerCutFileSystem cut = disk.CutsAfter(mpDone + 1).Last();
        // The disk left by the cut must be current before the services start, because that is when
        // the records checked below are loaded. `mpDone` is an index, so `mpDone + 1` steps
        // include the move itself.
        NewRun();
        FileSystem.Current = cut;
        StartServices();
        Assert.True(GameGlobals.multiplayerData!.kingRichardGifted);
        Assert.Equal(100, GameGlobals.playerData!.oil);
    }

    // ---------------- the back key ----------------

    public static TheoryData<string, string> BackKeyCases => new()
    {
        { "nickname", "selection screen" },
        { "gift", "selection screen" },
        { "fleet warning", "selection screen" },
        { "lobby", "selection screen" },
        { "none", "title screen" },
    };

    /// <summary>
    /// A popup takes the key first and the screen beneath stays. With no popup up, the same key
    /// leads to the title screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void The_back_key_closes_the_first_popup_up_else_leaves_the_screen(string popup, string after)
    {
        MainMenuControl m = Selection();
        // The cases carry names because their data is built without a menu; the names are matched
        // to this menu's objects here. "none" gives null, and then nothing is opened before the
        // key.
        SceneObject? shown = popup switch
        {
            "nickname" => m.askPlayerForNickNamePopup, "gift" => m.giftFromKingRichardPopup, "fleet warning" => m.fleetSelectionWarningPopup,
            "lobby" => m.lobbyPopup, _ => null,
        };
        if (shown != null) m.OpenPopup(shown);
        m.HandleMultiplayerBackKey();
        if (shown != null) Assert.False(Shown(shown));
        Assert.False(m.PopupOpen);
        Assert.Equal(after == "selection screen", Shown(m.multiplayerSelectionScreen));
        Assert.Equal(after == "title screen", Shown(m.mainMenuScreen));
    }

    [Fact]
    public void The_back_key_leaves_the_join_wait_screen_up_for_its_first_seven_and_a_half_seconds()
    {
        MainMenuControl m = Selection();
        m.ToggleMPRoomJoiningWaitScreen(true);
        // The warning popup is opened before both presses, so that they differ in elapsed time
        // alone. The first comes at 7 s, and the second at 7.6 s, just past the limit of 7.5 s.
        m.OpenPopup(m.fleetSelectionWarningPopup);
        Host.StepSeconds(7f);
        m.HandleMultiplayerBackKey();
        Assert.True(Shown(m.mpRoomJoinWaitingScreen));
        m.OpenPopup(m.fleetSelectionWarningPopup);
        Host.StepSeconds(0.6f);
        m.HandleMultiplayerBackKey();
        Assert.False(Shown(m.mpRoomJoinWaitingScreen));
    }

    // ---------------- the invitation prompt and the information popup ----------------

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Either_answer_to_the_prompt_is_kept_and_leads_to_the_map(bool yes, int stored)
    {
        MainMenuControl m = Menu();
        // The key must be absent for the prompt to show; a stored answer, whichever it is, would
        // suppress it.
        Prefs.DeleteKey(StartupScenes.InformMPGameDuringSPKey);
        m.ShowMultiplayerInvitePrompt();
        Assert.True(Shown(m.askPlayerForMPNotifPopup));
        if (yes) m.MPNotificationDuringSPYes();
        else m.MPNotificationDuringSPNo();
        // The default of -1 tells a "no" stored as 0 from an answer that was not stored at all.
        Assert.Equal(stored, Prefs.GetInt(StartupScenes.InformMPGameDuringSPKey, -1));
        Assert.True(Shown(m.mapGO));

        m.BackButtonMap();
        // Writing the key directly gives both cases the same stored answer for the last check, in
        // which the prompt must stay away.
        Prefs.SetInt(StartupScenes.InformMPGameDuringSPKey, 1);
        m.ShowMultiplayerInvitePrompt();
        Assert.False(Shown(m.askPlayerForMPNotifPopup));
    }

    [Fact]
    public void The_information_popup_shows_once_and_its_go_button_enters_multiplayer()
    {
        MainMenuControl m = Menu();
        m.InformPlayerAboutMultiplayer();
        Assert.True(Shown(m.informPlayerAboutMPPopup));
        m.TakePlayerToMultiplayerFromInformPopup();
        Assert.False(Shown(m.informPlayerAboutMPPopup));
        Assert.Single(Rooms.connects);
        // The go button left the connecting message up. Closing it first means that the
        // information popup is missing below because it was shown before, not because another
        // popup is in its way.
        m.CloseMessage();
        m.InformPlayerAboutMultiplayer();
        Assert.False(Shown(m.informPlayerAboutMPPopup));
    }

    // ---------------- the selection screen ----------------

    /// <summary>Which of the nine lists the strip shows: the name of the one parent that is up.</summary>
    private static string ShownList(MainMenuControl m)
    {
        // The buttons of each list hang under one parent, which is switched on or off as a whole.
        // The first button is enough to find that parent, so no list may be empty.
        List<SceneObject>[] lists =
        [
            m.tier1VesselButtons, m.tier1ShipButtons, m.tier1SubmarineButtons, m.tier2VesselButtons, m.tier2ShipButtons, m.tier2SubmarineButtons,
            m.tier3VesselButtons, m.tier3ShipButtons, m.tier3SubmarineButtons,
        ];
        List<string> up = lists.Where(l => l[0].Transform.Parent!.SceneObject.ActiveSelf).Select(l => l[0].Transform.Parent!.SceneObject.Name).ToList();
        Assert.Single(up);
        // The parent that is up and the list the scroller works on are set separately. Comparing
        // the references catches a strip that shows one list and scrolls another.
        Assert.Same(m.mpScrollHolder!.ScrollHolderContainer, lists.Single(l => l[0].Transform.Parent!.SceneObject.ActiveSelf));
        return up[0];
    }

    [Fact]
    public void The_screen_opens_from_the_same_start_and_the_strip_offers_the_kind_still_missing()
    {
        MainMenuControl m = Menu();
        // An area other than the default is stored first, so the check for `FishingVillage` proves
        // that opening the screen resets it.
        m.multiplayerData!.chosenGameArea = GameArea.BaseCharlie;
        m.MultiplayerButton();
        ReachLobby();
        Host.Step(1, 0.2f);
        Assert.Equal(GameArea.FishingVillage, m.multiplayerData.chosenGameArea);
        Assert.Equal(1, m.mpSelectedTier);
        Assert.Equal(4, m.gameTypePlayerCount);
        Assert.Equal("2 vs 2", m.gameTypeLabel!.Text);
        Assert.Equal("Tier 1 All", ShownList(m));
        Assert.True(m.tier1BG!.Enabled && !m.tier2BG!.Enabled);
        Assert.Equal(m.selectedTierIconColour, m.tier1Icon!.Color);

        // The steps run in order on one screen, each starting from the slots the last one left.
        // With one slot filled the strip offers the other kind: the submarine Kilo leads to ships.
        // With both or neither filled it offers all, so Riviere replacing Whitby changes nothing
        // on the strip. Changing the tier empties both slots.
        var steps = new (Action Act, string List, bool Ship, bool Sub)[]
        {
            (m.Tier2ButtonTapped, "Tier 2 All", false, false),
            (() => m.TappedOnMultiplayerVessel(VesselClass.KiloClass), "Tier 2 Ships", false, true),
            (() => m.TappedOnMultiplayerVessel(VesselClass.WhitbyClass), "Tier 2 All", true, true),
            (() => m.TappedOnMultiplayerVessel(VesselClass.RiviereClass), "Tier 2 All", true, true),
            (() => m.mpSelectedSubmarineHolder!.RemoveVesselFromSelection(), "Tier 2 Submarines", true, false),
            (() => m.mpSelectedShipHolder!.RemoveVesselFromSelection(), "Tier 2 All", false, false),
            (() => m.TappedOnMultiplayerVessel(VesselClass.RiviereClass), "Tier 2 Submarines", true, false),
            (m.Tier3ButtonTapped, "Tier 3 All", false, false),
        };
        foreach (var (act, list, ship, sub) in steps)
        {
            act();
            Assert.Equal(list, ShownList(m));
            Assert.Equal((ship, sub), (m.mpShipChosen, m.mpSubmarineChosen));
        }
        // Removal keeps the chosen classes.
        Assert.Equal((VesselClass.RiviereClass, VesselClass.KiloClass), (m.multiplayerData.chosenShip, m.multiplayerData.chosenSubmarine));
        Assert.Equal(m.unselectedTierIconColour, m.tier2Icon!.Color);
    }

    [Fact]
    public void A_click_on_an_offered_vessel_goes_into_its_slot_and_the_tier_buttons_answer_the_pointer()
    {
        MainMenuControl m = Selection();
        // These clicks travel through the pointer and the hit areas instead of calling a handler,
        // so they also check that the buttons are wired up. `Single` fails if the class is offered
        // twice or not at all.
        SceneObject oberon = m.tier1VesselButtons.Single(o => o.GetComponent<MPVesselIconButtonScript>()!.vesselClass == VesselClass.OberonClass);
        Click(oberon.GetComponent<UiCollider>()!);
        Assert.Equal((true, VesselClass.OberonClass), (m.mpSubmarineChosen, m.multiplayerData!.chosenSubmarine));
        Assert.Equal("Tier 1 Ships", ShownList(m));
        Assert.Equal(m.GetMultiplayerOilCostForThisVessel(VesselClass.OberonClass).ToString(), m.mpSelectedSubmarineHolder!.oilRequiredLabel!.Text);
        Click(SceneObject.FindObjectsOfType<UiButton>().Single(b => b.Name == "Tier 3").GetComponent<UiCollider>()!);
        Assert.Equal(3, m.mpSelectedTier);
        Assert.False(m.mpSubmarineChosen);
    }

    /// <summary>A left click at the middle of a hit area, pressed and released over two frames.</summary>
    private void Click(UiCollider c)
    {
        // The hit area's position is taken into the space of its own UI root first, because
        // `UiToScreen` works from there.
        Vector3 local = UiRoot.Of(c)!.Transform.InverseTransformPoint(c.Transform.Position);
        Vector2 screen = UiRoot.UiToScreen(new Vector2(local.X, local.Y));
        // The two calls count the height from opposite edges, so y is turned over: on a screen 720
        // high, 100 becomes 620.
        Host.Keys.MoveMouse(screen.X, Driftmark.Engine.Screen.Height - screen.Y);
        // Press and release each get a frame of their own, so that the input code sees both the
        // button down and the button up.
        Host.Keys.MouseDown();
        Host.Step();
        Host.Keys.MouseUp();
        Host.Step();
    }

    [Fact]
    public void The_game_type_walks_two_four_six_and_stops_at_the_ends_and_many_rooms_open_it_at_six()
    {
        // The count has to be set before the screen opens, since that is when the first game type
        // is picked. With 13 rooms it starts at 6 players, where the earlier test without this
        // setting found 4.
        MultiplayerManager.maxRoomCount = 13;
        MainMenuControl m = Selection();
        Assert.Equal(("3 vs 3", 6), (m.gameTypeLabel!.Text, m.gameTypePlayerCount));
        m.GameTypeRightArrowClick();
        Assert.Equal(6, m.gameTypePlayerCount);
        // Three steps left from 6 give 4, 2 and again 2, as the walk stops at the end and does not
        // wrap round.
        m.GameTypeLeftArrowClick();
        m.GameTypeLeftArrowClick();
        m.GameTypeLeftArrowClick();
        Assert.Equal(("1 vs 1", 2), (m.gameTypeLabel.Text, m.gameTypePlayerCount));
        // A count with no game type of its own is still taken as the player count, while the label
        // keeps its last text.
        m.SetGameType(5);
        Assert.Equal(("1 vs 1", 5), (m.gameTypeLabel.Text, m.gameTypePlayerCount));
    }

    [Fact]
    public void Next_asks_for_a_full_pair_and_then_opens_the_list_with_the_pairs_fee()
    {
        MainMenuControl m = Selection();
        // Both slots are empty after `Selection`, so this first tap has to warn and must not open
        // the list.
        m.MultiplayerScreenNextButtonTap();
        Assert.True(Shown(m.fleetSelectionWarningPopup));
        m.FleetSelectionOkButtonTap();
        m.TappedOnMultiplayerVessel(VesselClass.TenchClass);
        m.TappedOnMultiplayerVessel(VesselClass.EdsallClass);
        m.MultiplayerScreenNextButtonTap();
        Assert.True(Shown(m.lobbyPopup) && m.PopupOpen && m.waitingForRoomList);
        // The fee is the sum of both vessels' costs, worked out here separately from the menu's
        // own total. An empty slot, `None`, adds 0.
        int fee = m.GetMultiplayerOilCostForThisVessel(VesselClass.TenchClass) + m.GetMultiplayerOilCostForThisVessel(VesselClass.EdsallClass);
        Assert.Equal(fee, m.multiplayerRoomOilCost);
        Assert.Equal(fee.ToString(), m.totalOilcost!.Text);
        Assert.Equal("Icon_EdsallClass", m.lobbyShipIcon!.SpriteName);
        Assert.Equal(0, m.GetMultiplayerOilCostForThisVessel(VesselClass.None));
    }

    // ---------------- the rank's bar ----------------

    [Fact]
    public void The_bar_runs_at_500_a_second_and_changes_rank_once_on_the_frame_it_reaches_the_end()
    {
        int[] xps = [1000, 2000];
        int shown = 950;
        var seen = new List<(int Shown, bool Labels, int Level)>();
        for (int i = 0; i < 8; i++)
        {
            // At 500 a second a frame of 0.1 s adds 50, so the bar goes from 950 to exactly 1000
            // on the first pass. That frame asks for new labels with index 1, the second rank.
            // Later frames climb to 1250 and stay there, asking for none.
            XpBarStep s = MainMenuControl.StepXpBar(xps, 1250, shown, 0.1f, instant: false);
            Assert.InRange(s.Fill, 0f, 1f);
            seen.Add((s.Shown, s.WriteLabels, s.LabelLevel));
            shown = s.Shown;
        }
        Assert.Equal([1000, 1050, 1100, 1150, 1200, 1250, 1250, 1250], seen.Select(x => x.Shown));
        Assert.Equal([true, false, false, false, false, false, false, false], seen.Select(x => x.Labels));
        Assert.Equal(1, seen[0].Level);
        // The crossing frame works the fill out against the old rank: it is full, not past full.
        Assert.Equal(1f, MainMenuControl.StepXpBar(xps, 1250, 950, 0.2f, false).Fill);
    }

    /// <summary>
    /// The first two rows hold the XP within 0 and the last threshold. In the third, 1500 lies
    /// halfway from 1000 to 2000. In the fourth, the rank between two equal thresholds is passed
    /// over and the next one starts empty. In the fifth, that rank of no length is the last one, so
    /// it counts as full instead of dividing by zero.
    /// </summary>
    public static TheoryData<int[], int, int, int, float> XpCases => new()
    {
        // thresholds, player's XP, shown, → kept XP, fill
        { new[] { 1000, 2000 }, 5000, 2000, 2000, 1f },
        { new[] { 1000, 2000 }, -40, 0, 0, 0f },
        { new[] { 1000, 2000 }, 1500, 1500, 1500, 0.5f },
        { new[] { 1000, 1000, 2000 }, 1000, 1000, 1000, 0f },
        { new[] { 1000, 1000 }, 1000, 1000, 1000, 1f },
    };

    [Theory]
    [MemberData(nameof(XpCases))]
    public void The_bar_keeps_the_xp_within_the_ranks_and_never_divides_by_a_rank_of_no_length(int[] xps, int xp, int shown, int kept, float fill)
    {
        // `instant` gives the final state without running the bar, which is why a time of 0 is
        // enough.
        XpBarStep s = MainMenuControl.StepXpBar(xps, xp, shown, 0f, instant: true);
        Assert.Equal(kept, s.Target);
        Assert.Equal(fill, s.Fill, 3);
    }

    [Fact]
    public void On_the_screen_the_rank_changes_and_the_record_is_saved_on_the_frame_the_bar_reaches_it()
    {
        MainMenuControl m = Selection();
        // Small thresholds replace the game's own, so the crossing at 1000 is two frames of 50
        // away from the 900 set below.
        m.progressionXps = [1000, 2000];
        m.progressionRanks = ["Ensign", "Captain"];
        m.multiplayerData!.playerXP = 1250;
        m.multiplayerData.prevPlayerXP = 900;
        m.UpdateXpBar(true);
        Assert.Equal("Ensign", m.playerRank!.Text);
        // A mark in the record shows when it is saved next.
        m.multiplayerData.playerNickName = "Marked";
        static string? SavedName() => SaveFiles.Load<PlayerDataMultiplayer>(SaveFiles.PlayerDataMultiplayerFile, out _, repair: false)!.playerNickName;
        Host.Step(1, 0.1f);
        Assert.Equal((950, "Ensign"), (m.multiplayerData.prevPlayerXP, m.playerRank.Text));
        // An ordinary frame moves the bar in memory and writes nothing. The save comes with the
        // change of rank, so the file is not written on each frame of the animation.
        Assert.NotEqual("Marked", SavedName());
        Host.Step(1, 0.1f);
        Assert.Equal((1000, "Captain"), (m.multiplayerData.prevPlayerXP, m.playerRank.Text));
        Assert.Equal("1250/2000 XP", m.playerXpOverNextLevelXp!.Text);
        Assert.Equal("Marked", SavedName());
        // Ten frames could add 500, which would reach 1500, but the bar stops at the player's
        // 1250.
        Host.Step(10, 0.1f);
        Assert.Equal(1250, m.multiplayerData.prevPlayerXP);
    }

    // ---------------- choosing a room ----------------

    public static TheoryData<string, RoomListEntry[], int, int, int> QuickGameCases => new()
    {
        // case, rooms, tier → index of the room taken (−1: none), tier override
        { "fewest free places", [Room(1, 3, 6), Room(1, 1, 2)], 1, 1, -1 },
        { "ties to the earlier", [Room(1, 1, 2, name: "a"), Room(1, 3, 4, name: "b")], 1, 0, -1 },
        { "other tier", [Room(3, 1, 4)], 1, 0, 3 },
        { "own tier first", [Room(3, 1, 2), Room(2, 1, 6)], 2, 1, -1 },
        { "full, shut and hidden rooms", [Room(1, 2, 2), new RoomListEntry("s", false, true, 0, 2, 1, 1), new RoomListEntry("h", true, false, 0, 2, 1, 1)], 1, -1, -1 },
        { "nothing", [], 2, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(QuickGameCases))]
    public void The_quick_game_takes_the_fullest_open_room_of_the_tier_then_of_any_tier(string name, RoomListEntry[] rooms, int tier, int taken, int tierOverride)
    {
        (RoomListEntry? room, int over) = RoomPicker.QuickGame(rooms, tier);
        // The comparison is by reference, so the picker must return the very entry from the list,
        // not one that looks like it.
        Assert.True(taken < 0 ? room == null : ReferenceEquals(rooms[taken], room), name);
        Assert.Equal(tierOverride, over);
    }

    /// <summary>The selection screen at a tier with a pair chosen, the list of rooms in place, and the player's oil.</summary>
    private MainMenuControl WithPair(int tier, VesselClass sub, VesselClass ship, int oil, params RoomListEntry[] rooms)
    {
        MainMenuControl m = Selection(oil: oil);
        Rooms.RoomList = rooms;
        // The tier comes before the vessels because changing it empties the slots. Tier 1 needs no
        // tap, as the screen opens on it.
        if (tier == 2) m.Tier2ButtonTapped();
        if (tier == 3) m.Tier3ButtonTapped();
        m.TappedOnMultiplayerVessel(sub);
        m.TappedOnMultiplayerVessel(ship);
        return m;
    }

    /// <summary>The service says the room was joined: the launch runs, and the loading scene (a stand-in here) loads.</summary>
    private void Joined(MainMenuControl m, GameArea area)
    {
        // The scene is registered before the launch so that there is something to load, and the
        // fake enters the room before the menu is told to start. The step at the end lets the
        // scene change take effect.
        RegisterStub(StartupScenes.MultiplayerLoadingScene);
        Rooms.EnterRoom(1, 2, FakeRoomService.Player(1, local: true));
        m.StartMultiplayerGame(area);
        Host.Step();
    }

    [Fact]
    public void A_quick_game_with_nothing_open_creates_a_tier_one_room_and_sails_the_tier_one_pair()
    {
        // The one room listed is of the right tier but full, so nothing can be joined. The new
        // room has tier 1 although tier 3 was selected, and the tier 3 pair has to give way to the
        // tier 1 pair to match.
        MainMenuControl m = WithPair(3, VesselClass.AkulaClass, VesselClass.KamortaClass, 5000, Room(3, 2, 2));
        m.SetGameType(6);
        m.IslandThreeChosen();
        m.MultiplayerScreenNextButtonTap();
        m.QuickGameTapped();
        Assert.Equal([new RoomCreateOptions(6, 1, (int)GameArea.BaseCharlie)], Rooms.creates);
        Assert.True(Shown(m.mpRoomJoinWaitingScreen));
        Joined(m, GameArea.BaseCharlie);
        Assert.Equal((VesselClass.TenchClass, VesselClass.FlowerClass), (GameGlobals.multiplayerData!.chosenSubmarine, GameGlobals.multiplayerData.chosenShip));
        // The launch goes through the loading scene, which is the active one now; the battle scene
        // is only named for it to load.
        Assert.Equal(LevelScenes.BaseCharlie, LoadingSceneScript.multiplayerLoadingSceneName);
        Assert.Equal(StartupScenes.MultiplayerLoadingScene, SceneManager.ActiveScene!.Name);
        Assert.True(GameManager.isMultiplayerGame);
    }

    [Fact]
    public void A_quick_game_short_of_oil_sails_the_tiers_pair_and_still_hands_the_chosen_pairs_fee()
    {
        MainMenuControl m = WithPair(2, VesselClass.FoxtrotClass, VesselClass.LeanderClass, 10, Room(2, 1, 4, GameArea.PortRoland));
        m.MultiplayerScreenNextButtonTap();
        int fee = m.multiplayerRoomOilCost;
        // This guards the test's premise: should the fee drop to 10 or less, the player could pay
        // and the tier's pair would not be used.
        Assert.True(fee > 10);
        m.QuickGameTapped();
        Assert.Equal(["t2-1of4"], Rooms.joins);
        Joined(m, GameArea.PortRoland);
        Assert.Equal((VesselClass.KiloClass, VesselClass.RiviereClass), (GameGlobals.multiplayerData!.chosenSubmarine, GameGlobals.multiplayerData.chosenShip));
        // The vessels were exchanged for the tier's own pair, but the fee handed to the services
        // is still that of the pair chosen on the screen.
        Assert.Equal(fee, _services.GetMPOilCost());
        Assert.Equal(LevelScenes.PortRoland, LoadingSceneScript.multiplayerLoadingSceneName);
    }

    [Fact]
    public void A_quick_game_into_another_tiers_room_takes_that_tiers_pair_over_the_shortfalls()
    {
        // Two reasons for a replacement pair meet here: no oil, and a room of tier 3. The room's
        // tier decides, so the player gets the tier 3 pair and not the one of tier 1.
        MainMenuControl m = WithPair(1, VesselClass.DaphneClass, VesselClass.EvartsClass, 0, Room(3, 1, 2));
        m.MultiplayerScreenNextButtonTap();
        m.QuickGameTapped();
        Assert.Equal((3, true), (m.roomTierOverride, m.useTierDefaultVessels));
        Joined(m, GameArea.FishingVillage);
        Assert.Equal((VesselClass.ArihantClass, VesselClass.EsporaClass), (GameGlobals.multiplayerData!.chosenSubmarine, GameGlobals.multiplayerData.chosenShip));
    }

    [Fact]
    public void Joining_or_creating_from_the_list_short_of_oil_shows_the_shortfall_and_joins_nothing()
    {
        MainMenuControl m = WithPair(1, VesselClass.TenchClass, VesselClass.FlowerClass, 0, Room(1, 1, 2));
        m.MultiplayerScreenNextButtonTap();
        // Unlike the quick game, which goes ahead with the tier's pair, joining or creating from
        // the list stops when oil is short. The shortfall panel takes the place of the rooms.
        m.JoinRoomTapped(Rooms.RoomList[0]);
        m.CreateRoomTapped();
        Assert.Empty(Rooms.joins);
        Assert.Empty(Rooms.creates);
        Assert.True(Shown(m.NotEnoughOilInfo));
        Assert.False(Shown(m.roomsHolder));
        Assert.False(Shown(m.mpRoomJoinWaitingScreen));
    }

    [Fact]
    public void The_auto_join_skips_rooms_too_small_for_the_game_and_creates_one_of_its_size()
    {
        // Two rooms have the right tier but hold 2 and 4 players, and the third holds 6 but
        // belongs to tier 2. None of them fits a game of six, and unlike the quick game this path
        // does not turn to another tier.
        MainMenuControl m = WithPair(1, VesselClass.TenchClass, VesselClass.FlowerClass, 5000, Room(1, 1, 2), Room(1, 3, 4), Room(2, 1, 6));
        m.SetGameType(6);
        m.TryJoiningACompatibleRoom();
        Assert.Empty(Rooms.joins);
        Assert.Equal([new RoomCreateOptions(6, 1, (int)GameArea.FishingVillage)], Rooms.creates);

        // The room for 2 is passed over again. Of the two for 6, the one with two free places wins
        // over the one with four.
        Rooms.RoomList = [Room(1, 1, 2), Room(1, 2, 6, name: "six"), Room(1, 4, 6, name: "fuller")];
        m.TryJoiningACompatibleRoom();
        Assert.Equal(["fuller"], Rooms.joins);
    }

    [Fact]
    public void The_auto_join_short_of_oil_opens_the_list_instead()
    {
        // An open room of the right tier is offered, so it is the missing oil alone that keeps the
        // menu from joining it.
        MainMenuControl m = WithPair(1, VesselClass.TenchClass, VesselClass.FlowerClass, 0, Room(1, 1, 2));
        m.TryJoiningACompatibleRoom();
        Assert.Empty(Rooms.joins);
        Assert.Empty(Rooms.creates);
        Assert.True(Shown(m.lobbyPopup));
    }

    [Fact]
    public void Every_few_battles_the_auto_join_first_invites_friends_and_goes_on_when_the_invitation_closes()
    {
        MainMenuControl m = WithPair(1, VesselClass.TenchClass, VesselClass.FlowerClass, 5000);
        // The count is set to the value at which the next attempt brings up the invitation. It is
        // then put back to -2, below zero, which lengthens the way to the next one.
        Prefs.SetInt(MainMenuControl.MPGameCountKey, 4);
        m.TryJoiningACompatibleRoom();
        Assert.True(Shown(m.inviteFriendsPopup));
        Assert.Equal(-2, Prefs.GetInt(MainMenuControl.MPGameCountKey));
        Assert.Empty(Rooms.creates);
        // Closing the invitation resumes the interrupted attempt, which finds no rooms and creates
        // one. The resumed attempt must not open the invitation again.
        m.InviteFriendsPopupClosed();
        Assert.False(Shown(m.inviteFriendsPopup));
        Assert.Single(Rooms.creates);
        Assert.False(Shown(m.inviteFriendsPopup));
    }

    // ---------------- the list ----------------

    [Fact]
    public void The_list_shows_the_tiers_open_rooms_then_the_create_button_then_the_share_panel()
    {
        MainMenuControl m = WithPair(1, VesselClass.TenchClass, VesselClass.FlowerClass, 5000, Room(1, 1, 2, name: "a"), Room(1, 2, 6, name: "b"), Room(2, 1, 2));
        m.MultiplayerScreenNextButtonTap();
        m.ShowRooms();
        Assert.Equal(2, m.shownRoomCount);
        // The four items are two join buttons, the create button and the share panel. The tier 2
        // room gets no button.
        Assert.Equal(4, m.lobbyStripItems!.Count);
        Assert.Equal(["a", "b"], m.activeRoomIcons!.Take(2).Select(i => i.roomInfo!.Name));
        Assert.Same(m.createRoomIcon, m.activeRoomIcons![2]);
        Assert.Same(m.socialShareGO, m.lobbyStripItems[3]);
        Assert.Equal(["1 vs 1", "3 vs 3"], m.activeRoomIcons.Take(2).Select(i => i.roomType!.Text));
        Assert.Equal("1/2", m.activeRoomIcons[0].roomOccupancy!.Text);
        // One hit area answers on each button.
        Assert.True(m.activeRoomIcons[0].joinRoomButtonCollider!.Enabled && !m.activeRoomIcons[0].createRoomButtonCollider!.Enabled);
        Assert.True(!m.createRoomIcon!.joinRoomButtonCollider!.Enabled && m.createRoomIcon.createRoomButtonCollider!.Enabled);
        Assert.Equal(new Vector3(0f, 25f, 0f), m.socialShareInternalHolder!.LocalPosition);
        Assert.False(m.socialShareNotEnoughPlayerText!.SceneObject.ActiveSelf);

        // A list of none: the join buttons go back to the spares, the share panel says there are not enough players.
        Rooms.RoomList = [Room(2, 1, 2)];
        m.ShowRooms();
        // Only the create button and the share panel remain, and both join buttons must turn up
        // among the spares.
        Assert.Equal(2, m.lobbyStripItems.Count);
        Assert.Equal(2, m.spareRoomIcons!.Count);
        Assert.Equal(Vector3.Zero, m.socialShareInternalHolder.LocalPosition);
        Assert.True(m.socialShareNotEnoughPlayerText.SceneObject.ActiveSelf);

        // The spares are taken again before any new button is made.
        Rooms.RoomList = [Room(1, 1, 2, name: "c")];
        // The reference is taken before the list is shown again, because the button leaves the
        // spares when it is reused.
        SceneObject spare = m.spareRoomIcons[0].SceneObject;
        m.ShowRooms();
        Assert.Same(spare, m.activeRoomIcons[0].SceneObject);
    }

    [Fact]
    public void The_watchdog_leaves_a_room_waits_while_connecting_and_shows_the_list_from_the_lobby()
    {
        MainMenuControl m = WithPair(1, VesselClass.TenchClass, VesselClass.FlowerClass, 5000);
        m.MultiplayerScreenNextButtonTap();
        // The player is put into a room while the list is awaited. The watch acts between 1.5 s
        // and 2.5 s after the tap: nothing has happened at the first check, and the room has been
        // left by the second.
        Rooms.EnterRoom(1, 2, FakeRoomService.Player(1, local: true));
        Host.StepSeconds(1.5f);
        Assert.Empty(Rooms.leaves);
        Host.StepSeconds(1f);
        Assert.Single(Rooms.leaves);
        Assert.True(m.waitingForRoomList);

        // On its way out of the room: the watch waits again.
        Rooms.State = RoomClientState.LeavingRoom;
        // Each 2.5 s is long enough for the watch to come round once more. While the client is
        // leaving, it must neither ask to leave again nor give up waiting.
        Host.StepSeconds(2.5f);
        Assert.True(m.waitingForRoomList);
        Assert.Single(Rooms.leaves);

        Rooms.State = RoomClientState.InLobby;
        Rooms.RoomList = [Room(1, 1, 2)];
        Host.StepSeconds(2.5f);
        Assert.False(m.waitingForRoomList);
        Assert.Equal(1, m.shownRoomCount);
        Assert.True(Shown(m.roomsHolder));
    }

    [Fact]
    public void The_watchdog_sends_a_player_without_a_connection_back_to_the_entry()
    {
        MainMenuControl m = WithPair(1, VesselClass.TenchClass, VesselClass.FlowerClass, 5000);
        m.MultiplayerScreenNextButtonTap();
        Rooms.State = RoomClientState.Disconnected;
        // When the watch comes round and finds no connection, it closes the list and the selection
        // screen, and the entry reports the lost connection just as a press of its button would.
        Host.StepSeconds(2.5f);
        Assert.False(Shown(m.lobbyPopup));
        Assert.False(Shown(m.multiplayerSelectionScreen));
        Assert.Equal(MainMenuControl.NotConnectedToServerMessage, Message(m));
    }

    [Fact]
    public void A_change_in_the_number_of_rooms_reloads_an_empty_list_only()
    {
        MainMenuControl m = WithPair(1, VesselClass.TenchClass, VesselClass.FlowerClass, 5000);
        m.MultiplayerScreenNextButtonTap();
        Host.StepSeconds(2.5f);
        Assert.Equal((false, 0), (m.waitingForRoomList, m.shownRoomCount));
        // The number of rooms goes from 0 to 1. That is enough to reload while no room is shown,
        // even though the new one is of another tier and the list stays empty afterwards.
        Rooms.RoomList = [Room(2, 1, 2)];
        Host.Step();
        Assert.True(m.waitingForRoomList);

        Host.StepSeconds(2.5f);
        Assert.Equal((false, 0), (m.waitingForRoomList, m.shownRoomCount));
        Rooms.RoomList = [Room(2, 1, 2), Room(1, 1, 2)];
        Host.StepSeconds(2.5f);
        Assert.Equal((false, 1), (m.waitingForRoomList, m.shownRoomCount));
        // The number changes again, but a room is on show now, so the list stays as it is and does
        // not reload under the player's finger.
        Rooms.RoomList = [Room(2, 1, 2), Room(1, 1, 2), Room(1, 1, 4)];
        Host.Step();
        Assert.False(m.waitingForRoomList);
    }

    [Fact]
    public void A_room_joined_after_the_player_left_the_lobby_is_left_at_once()
    {
        MainMenuControl m = WithPair(1, VesselClass.TenchClass, VesselClass.FlowerClass, 5000);
        // The player backs out before the service reports the room. The late start must then leave
        // the room and name no battle scene to load.
        m.BackButtonOnMultiplayerGameSelectionScreen();
        Rooms.EnterRoom(1, 2, FakeRoomService.Player(1, local: true));
        m.StartMultiplayerGame(GameArea.FishingVillage);
        Assert.Single(Rooms.leaves);
        Assert.Null(LoadingSceneScript.multiplayerLoadingSceneName);
    }

    /// <summary>
    /// The value 7 is no declared area; it has to give null and not throw.
    /// </summary>
    [Theory]
    [InlineData(GameArea.PortRoland, "MP_1_PortRoland")]
    [InlineData(GameArea.FishingVillage, "MP_2_FishingVillage")]
    [InlineData(GameArea.BaseCharlie, "MP_3_BaseCharlie")]
    [InlineData((GameArea)7, null)]
    public void Each_area_has_its_battle_scene(GameArea area, string? scene) => Assert.Equal(scene, MainMenuControl.BattleSceneOf(area));

    [Fact]
    public void The_pulse_rises_to_a_twentieth_and_falls_back_every_tenth_of_its_time()
    {
        // The pulse climbs evenly to 0.05 at a third and is back at 0 at two thirds, with 0.025
        // halfway on both slopes. Rounding to four places absorbs the inexact thirds.
        float[] times = [0f, 1f / 6f, 1f / 3f, 0.5f, 2f / 3f];
        float[] pulses = times.Select(t => MainMenuControl.PulseOf(t)).ToArray();
        Assert.Equal([0f, 0.025f, 0.05f, 0.025f, 0f], pulses.Select(p => MathF.Round(p, 4)));
    }

    // ---------------- the strips ----------------

    [Fact]
    public void Up_to_three_fitting_vessels_stand_centred_and_four_always_scroll()
    {
        // Three icons of 200 with two gaps of 24 need 648, which fits into 1200. Their positions
        // add up to 0, so they stand evenly about the middle.
        StripLayout three = MPScrollHolder.Layout(3, 1200f, 200, 24f);
        Assert.False(three.Scrolls);
        Assert.Equal(0f, three.Icons.Sum(), 3);
        // Four icons would need 872 and fit easily into 2000, yet they scroll, as the number
        // decides here. The first one stands one icon and one gap in from the left edge at -1000.
        StripLayout four = MPScrollHolder.Layout(4, 2000f, 200, 24f);
        Assert.True(four.Scrolls);
        Assert.Equal(224f - 1000f, four.Icons[0], 3);
        // With three icons the width does matter: 648 does not fit into 500.
        Assert.True(MPScrollHolder.Layout(3, 500f, 200, 24f).Scrolls);
    }

    [Fact]
    public void The_room_strip_starts_every_new_list_at_its_left_end()
    {
        MainMenuControl m = WithPair(1, VesselClass.TenchClass, VesselClass.FlowerClass, 5000, Room(1, 1, 2), Room(1, 1, 2, name: "b"));
        m.MultiplayerScreenNextButtonTap();
        // The margin and the strip's position are both set to odd values, so finding x at 37
        // afterwards shows that the strip was moved back to its left end and not merely left
        // alone.
        m.lobbyScroll!.leftsideAdj = 37f;
        m.lobbyScroll.scroll!.LocalPosition = new Vector3(-400f, 0f, 0f);
        m.ShowRooms();
        Assert.Equal(37f, m.lobbyScroll.scroll.LocalPosition.X);
        (float[] items, float length) = MPLobbyRoomScrollHolder.Layout(3, 1000f, 210, 20f, 15f);
        // Each place takes 210 + 20 = 230. The first item stands at -500 + 230 = -270 and the
        // others follow 230 apart. The extra 15 goes into the length, 15 + 3 × 230 = 705, and not
        // into the positions.
        Assert.Equal([-270f, -40f, 190f], items);
        Assert.Equal(15f + 690f, length);
    }

    // ---------------- the content ----------------

    [Fact]
    public void The_content_rejects_ranks_out_of_order_or_of_no_length_and_tiers_without_their_pair()
    {
        // The shipped content must pass its own checks before the broken samples below are tried;
        // an empty result means no problem was found.
        Assert.Empty(MultiplayerContent.RanksClimb.Run());
        Assert.Empty(MultiplayerContent.TiersAreComplete.Run());
        Assert.Equal(MultiplayerContent.ProgressionXps().Length, MultiplayerContent.ProgressionRanks().Length);
        // Equal thresholds would make a rank of no length, and falling ones a rank that ends
        // before it starts. Each sample gives exactly one problem.
        Assert.Single(MultiplayerContent.RankProblems([new(0, "A", 1000), new(1, "B", 1000)]));
        Assert.Single(MultiplayerContent.RankProblems([new(0, "A", 1000), new(1, "B", 900)]));
        IReadOnlyList<VesselParameters> table = ShopScales.Table();
        MultiplayerTier[] tiers = [.. Enumerable.Range(1, 3).Select(MultiplayerContent.Tier)];
        Assert.Empty(MultiplayerContent.TierProblems(tiers, table));
        // Tier 2 loses `RiviereClass`, the ship it hands out as its own pair when oil is short,
        // and the problem must name it. `with` makes a copy, so the game's own tier keeps its
        // ships.
        tiers[1] = tiers[1] with { Ships = [VesselClass.WhitbyClass] };
        Assert.Contains(MultiplayerContent.TierProblems(tiers, table), p => p.Contains("RiviereClass"));
        // The second tier is still the broken one here, so more than one problem may come back,
        // and the check looks for the missing tier among them.
        Assert.Contains(MultiplayerContent.TierProblems(tiers[..2], table), p => p.Contains("tier 3 is missing"));
    }
}
