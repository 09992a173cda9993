/*
 * Checks the multiplayer bridge against fakes of the room service, level, battle screen and menu.
 * A test creates the bridge with CreateManager, puts the service into a state or a room, and then
 * works in one of two directions: it calls the bridge and reads what the service recorded, or it
 * raises a notification and reads what the level, screen and menu were told. Where analytics
 * events are read, StartServices runs before CreateManager. Tables of cases cover the host's
 * events, refused events, lost teams and the choice of a room.
 */
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;
using static Driftmark.Tests.Game.Multiplayer.FakeRoomService;

namespace Driftmark.Tests.Game.Multiplayer;

/// <summary>
/// Rooms, Level, Hud, Menu, Log and Manager are inherited from the base class, while Player is the
/// static helper of FakeRoomService.
/// </summary>
public class MultiplayerManagerTests : MultiplayerTest
{
    [Fact]
    public void The_first_bridge_stays_for_the_run_and_a_later_one_disables_itself()
    {
        MultiplayerManager first = CreateManager();
        // The bridge is reachable through four static links, and they must all name the same
        // instance, or combat and battle code would talk to different bridges.
        Assert.Same(first, MultiplayerManager.manager);
        Assert.Same(first, RoomServiceLink.manager);
        Assert.Same(first, CombatServices.multiplayer);
        Assert.Same(first, BattleServices.multiplayer);

        SceneManager.Register("Elsewhere", _ => new SceneObject("Elsewhere").AddComponent<MultiplayerManager>());
        Assert.True(Host.LoadScene("Elsewhere"));
        Assert.True(first.IsAlive());
        Assert.Same(first, MultiplayerManager.manager);
        // Single also proves that the later bridge still exists beside the first: it is switched
        // off, not destroyed.
        MultiplayerManager second = SceneObject.FindObjectsOfType<MultiplayerManager>().Single(m => m != first);
        Assert.False(second.Enabled);
    }

    [Fact]
    public void Connecting_and_leaving_set_and_clear_the_flag_and_happen_only_from_the_right_state()
    {
        CreateManager();
        Manager.ConnectToCorvex();
        Manager.ConnectToCorvex(); // already connecting: no second connection
        // The single entry holds the game version and true for allowing a local server; looking
        // for a room, tested further down, passes false.
        Assert.Equal([("1050", true)], Rooms.connects);
        Assert.True(MultiplayerManager.connectionInitiated);

        // The service is still Connecting here, so giving up an unfinished connection must count
        // as a disconnect and clear the flag.
        Manager.DisconnectFromCorvex();
        Assert.Equal(1, Rooms.disconnects);
        Assert.False(MultiplayerManager.connectionInitiated);
        Manager.DisconnectFromCorvex(); // nothing to leave
        Assert.Equal(1, Rooms.disconnects);
    }

    [Fact]
    public void Creating_or_joining_while_disconnected_only_connects_and_the_caller_tries_again()
    {
        CreateManager();
        // This call moves the service from Disconnected to Connecting, so JoinRoom on the next
        // line finds a connection under way and adds no second one.
        Manager.CreateRoom(4, 2, GameArea.BaseCharlie);
        Manager.JoinRoom(new RoomListEntry("r", true, true, 1, 4, 1, 1));
        Assert.Empty(Rooms.creates);
        Assert.Empty(Rooms.joins);
        Assert.Single(Rooms.connects);
        // The player's properties stay untouched too: they are reset when a room is really asked
        // for, not on the way to the lobby.
        Assert.Empty(Rooms.writes);
    }

    [Fact]
    public void Creating_a_room_resets_the_properties_in_order_and_counts_the_room_once_it_was_asked_for()
    {
        StartServices();
        CreateManager();
        Rooms.State = RoomClientState.InLobby;
        // Starts from an old team and score, so that a missing reset would leave them visible.
        Rooms.LocalProperties = new RoomProperties(new Dictionary<string, RoomValue> { ["team"] = RoomValue.Of((byte)TeamSide.Red), ["score"] = RoomValue.Of(3) });
        Manager.CreateRoom(6, 3, GameArea.FishingVillage);
        // The list is compared in order, so moving one of these writes in the bridge fails the
        // test even if the final values agree. The team is reset by writing byte 0, not by
        // removing the property.
        Assert.Equal(
        [
            ("isLevelLoaded", RoomValue.Of(false)), ("gameVersion", RoomValue.Of("1050")), ("team", RoomValue.Of((byte)0)), ("score", RoomValue.Of(0)),
        ], Rooms.writes);
        Assert.Equal([new RoomCreateOptions(6, 3, (int)GameArea.FishingVillage)], Rooms.creates);
        Assert.Equal([("MultiplayerEvent", "MPEvent=MPRoomCreated, PlayerCount=6")], MpEvents());

        // A client that refuses the request sends nothing, counts nothing, and the wait screen does not wait for it.
        Rooms.accept = false;
        Manager.CreateRoom(2, 1, GameArea.PortRoland);
        // One entry remains from the first, accepted request; the refused one adds neither a room
        // nor an event.
        Assert.Single(Rooms.creates);
        Assert.Single(MpEvents());
        Assert.Equal(["Wait False"], Menu.calls);
    }

    /// <summary>
    /// Turns each multiplayer event into its name and one "key=value" text, so the order of the
    /// parameters matters in comparisons. The query is lazy and reads the events recorded up to the
    /// moment it is enumerated.
    /// </summary>
    private IEnumerable<(string, string)> MpEvents() => Analytics.Events.Where(e => e.Name == "MultiplayerEvent")
        .Select(e => (e.Name, string.Join(", ", e.Parameters!.Select(p => $"{p.Key}={p.Value}"))));

    [Fact]
    public void A_team_is_written_only_while_connected_and_ready_and_only_when_it_changes()
    {
        CreateManager();
        Rooms.State = RoomClientState.Connecting;
        Manager.UpdatePlayerTeam(TeamSide.Blue);
        Assert.Empty(Rooms.writes);
        Assert.True(Log.Contains("JoinTeam was called in state: Connecting. Not connectedAndReady."));

        Rooms.State = RoomClientState.InRoom;
        Manager.UpdatePlayerTeam(TeamSide.None); // absent reads as none
        Assert.Empty(Rooms.writes);
        Manager.UpdatePlayerTeam(TeamSide.Blue);
        // The second call is dropped because the first one already changed LocalProperties in the
        // fake; the comparison is with the stored team, not with the last argument.
        Manager.UpdatePlayerTeam(TeamSide.Blue);
        Assert.Equal([("team", RoomValue.Of((byte)TeamSide.Blue))], Rooms.writes);
    }

    [Theory]
    [InlineData(true, 1, true)]   // the host alone gives the room up
    [InlineData(true, 2, false)]
    [InlineData(false, 2, false)]
    public void Leaving_a_room_counts_a_room_given_up_by_its_host_alone(bool host, int players, bool counted)
    {
        StartServices();
        CreateManager();
        // Actor 1 is the master in all cases, so the host flag decides which of the two players is
        // the local one. With host false, actor 2 leaves and no event is counted.
        RoomPlayer[] list = players == 1 ? [Player(1, local: true)] : [Player(1, local: host), Player(2, local: !host)];
        Rooms.EnterRoom(master: 1, maxPlayers: 2, list);
        Manager.LeaveRoom();
        Assert.Equal([true], Rooms.leaves); // with the service's become-inactive flag
        Assert.Equal(counted ? 1 : 0, MpEvents().Count(e => e.Item2 == "MPEvent=MPRoomLeft"));
    }

    [Fact]
    public void Leaving_while_in_no_room_does_nothing()
    {
        StartServices();
        CreateManager();
        // The lobby is connected and ready, so it is the missing room that stops the call, not the
        // connection.
        Rooms.State = RoomClientState.InLobby;
        Manager.LeaveRoom();
        Assert.Empty(Rooms.leaves);
        Assert.Empty(MpEvents());
    }

    [Fact]
    public void The_battle_screens_room_is_the_bridge_its_kills_the_local_score_and_its_menu_leaves_the_room()
    {
        StartServices();
        CreateManager();
        // The battle screen holds the bridge itself rather than a copy of its state, which is why
        // InRoom turns true below without a new assignment.
        Assert.Same(Manager, GameManager.MultiplayerRoom);
        Assert.False(GameManager.MultiplayerRoom!.InRoom);
        Rooms.EnterRoom(master: 1, maxPlayers: 2, Player(1, local: true), Player(2));
        // The score is set apart from the room because EnterRoom does not touch LocalProperties,
        // and the kills are read from there.
        Rooms.LocalProperties = new RoomProperties(new Dictionary<string, RoomValue> { ["score"] = RoomValue.Of(3) });
        Assert.True(GameManager.MultiplayerRoom.InRoom);
        Assert.Equal(3, GameManager.MultiplayerRoom.LocalPlayerKills);

        GameManager.isMultiplayerGame = true;
        bool returning;
        try
        {
            new SceneObject("Battle screen").AddComponent<GameManager>().MenuButtonClicked();
        }
        finally
        {
            // The flag is copied before it is cleared, since the assertion comes after the
            // cleanup. Both flags are static and would otherwise leak into later tests, even when
            // the click throws.
            returning = GameGlobals.returningFromLevel;
            GameManager.isMultiplayerGame = false;
            GameGlobals.returningFromLevel = false;
        }
        Assert.Equal([true], Rooms.leaves);
        Assert.True(returning);
    }

    /// <summary>
    /// Columns are event code, value, whether the host is on the local team, and the expected call.
    /// Under code 1, 1 and -1 concern the sunk fleet and 2 and -2 the oil wells; under code 3, 1
    /// and -1 are points taken, 2 and -2 points lost. The sign is from the host's side, so a host
    /// of the other team flips it: code 1 with -1 is the host's defeat and becomes a local victory.
    /// </summary>
    public static TheoryData<byte, int, bool, string> HostNews => new()
    {
        { 1, 1, true, "DeclareVictoryByFleetSunk" }, { 1, 1, false, "DeclareDefeatByFleetSunk" },
        { 1, -1, true, "DeclareDefeatByFleetSunk" }, { 1, -1, false, "DeclareVictoryByFleetSunk" },
        { 1, 2, true, "DeclareVictoryByOilWellControl" }, { 1, 2, false, "DeclareDefeatByOilWellControl" },
        { 1, -2, true, "DeclareDefeatByOilWellControl" }, { 1, -2, false, "DeclareVictoryByOilWellControl" },
        { 3, 1, true, "DeclareMpOilWellControlTakenCP" }, { 3, 1, false, "DeclareMpOilWellControlEnemyTakenCP" },
        { 3, -1, true, "DeclareMpOilWellControlEnemyTakenCP" }, { 3, -1, false, "DeclareMpOilWellControlTakenCP" },
        { 3, 2, true, "DeclareMpOilWellControlLostCP" }, { 3, 2, false, "DeclareMpOilWellControlEnemyLostCP" },
        { 3, -2, true, "DeclareMpOilWellControlEnemyLostCP" }, { 3, -2, false, "DeclareMpOilWellControlLostCP" },
        { 1, 3, true, "" }, { 3, 0, false, "" }, // no meaning: ignored
    };

    /// <summary>The host (actor 1) sends in its team's view; the local player (actor 2) is blue.</summary>
    [Theory]
    [MemberData(nameof(HostNews))]
    public void The_hosts_results_and_notices_turn_into_the_local_teams_view(byte code, int value, bool sameTeam, string declared)
    {
        CreateManager();
        // The local player stays blue and the host's team varies, so the sender's team alone
        // decides whether the value is turned round.
        Rooms.EnterRoom(1, 2, Player(1, sameTeam ? TeamSide.Blue : TeamSide.Red), Player(2, TeamSide.Blue, local: true));
        Rooms.RaiseEvent(code, RoomValue.Of(value), 1);
        // The whole list is compared, so an ignored value must produce no call and a valid one
        // exactly one.
        Assert.Equal(declared.Length > 0 ? [declared] : Array.Empty<string>(), Level.calls);
    }

    [Theory]
    [InlineData(true, 0.4f)]
    [InlineData(false, -0.4f)]
    public void The_oil_well_value_of_the_other_team_is_turned_round(bool sameTeam, float local)
    {
        CreateManager();
        Rooms.EnterRoom(1, 2, Player(1, sameTeam ? TeamSide.Blue : TeamSide.Red), Player(2, TeamSide.Blue, local: true));
        // The value 0.4 from a red host must reach the blue player's level as -0.4; from a blue
        // host it passes unchanged.
        Rooms.RaiseEvent(2, RoomValue.Of(0.4f), 1);
        Assert.Equal(local, Level.controlValue);
    }

    /// <summary>
    /// A spawn assignment is one array: the first half holds actor numbers, the second half their
    /// slots in the same order. In 1, 2, 3, 7, 0, 1, 2, 9 actor 7 gets slot 9, which is refused in
    /// a room of four. In a kill record the second byte must name the sender, so 1, 2, 0 from actor
    /// 3 is dropped.
    /// </summary>
    public static TheoryData<string, byte, RoomValue, int> RefusedNews => new()
    {
        { "not the host", 1, RoomValue.Of(1), 3 },
        { "not the host", 2, RoomValue.Of(1f), 3 },
        { "not the host", 0, RoomValue.Of(new byte[] { 1, 2, 3, 1, 0, 2, 3, 1 }), 3 },
        { "not in the room", 3, RoomValue.Of(1), 9 },
        { "an int for a float", 2, RoomValue.Of(1), 1 },
        { "a float for an int", 1, RoomValue.Of(1f), 1 },
        { "not a number", 2, RoomValue.Of(float.NaN), 1 },
        { "bytes for a result", 1, RoomValue.Of(new byte[] { 1 }), 1 },
        { "odd length", 0, RoomValue.Of(new byte[] { 1, 2, 3, 0, 1, 2, 3 }), 1 },
        { "a slot past the set", 0, RoomValue.Of(new byte[] { 1, 2, 3, 7, 0, 1, 2, 9 }), 1 },
        { "a slot twice", 0, RoomValue.Of(new byte[] { 1, 2, 3, 7, 0, 1, 1, 2 }), 1 },
        { "an actor twice", 0, RoomValue.Of(new byte[] { 1, 2, 3, 3, 0, 1, 2, 3 }), 1 },
        { "an actor not in the room", 0, RoomValue.Of(new byte[] { 1, 2, 3, 8, 0, 1, 2, 3 }), 1 },
        { "another room size", 0, RoomValue.Of(new byte[] { 1, 2, 0, 1 }), 1 },
        { "a kill record about another", 4, RoomValue.Of(new byte[] { 1, 2, 0 }), 3 },
        { "a short kill record", 4, RoomValue.Of(new byte[] { 1, 3 }), 3 },
    };

    /// <summary>A room of four: actor 1 hosts, the local player is actor 2.</summary>
    [Theory]
    [MemberData(nameof(RefusedNews))]
    public void Events_from_the_wrong_sender_or_with_the_wrong_content_are_dropped(string why, byte code, RoomValue content, int sender)
    {
        CreateManager();
        // The actors are 1, 2, 3 and 7, so numbers have a gap and an assignment cannot be checked
        // by counting from 1.
        Rooms.EnterRoom(1, 4, Player(1, TeamSide.Red), Player(2, TeamSide.Blue, local: true), Player(3, TeamSide.Blue), Player(7, TeamSide.Red));
        Rooms.RaiseEvent(code, content, sender);
        Assert.True(Level.calls.Count == 0 && Level.positions == null && Level.controlValue == null && Hud.kills.Count == 0, why);
        // Dropping must also be counted, once per event; otherwise a bridge that never received
        // the event would pass as well.
        Assert.Equal(1, Manager.DroppedEvents);
    }

    [Fact]
    public void The_hosts_spawn_assignment_and_a_victims_kill_record_reach_the_level_and_the_battle_screen()
    {
        CreateManager();
        Rooms.EnterRoom(1, 4, Player(1, TeamSide.Red), Player(2, TeamSide.Blue, local: true), Player(3, TeamSide.Blue), Player(7, TeamSide.Red));
        // Read as pairs: actor 7 in slot 2, actor 1 in slot 0, actor 3 in slot 3 and actor 2 in
        // slot 1. Neither half has to be sorted.
        byte[] spawns = [7, 1, 3, 2, 2, 0, 3, 1];
        Rooms.RaiseEvent(0, RoomValue.Of(spawns), 1);
        Assert.Equal(spawns, Level.positions);
        Rooms.RaiseEvent(4, RoomValue.Of(new byte[] { 1, 3, 0 }), 3);
        // The first byte may be 255 although no such actor is in the room; the second, 7, matches
        // the sender, so the record is accepted.
        Rooms.RaiseEvent(4, RoomValue.Of(new byte[] { 255, 7, 2 }), 7);
        Assert.Equal([[1, 3, 0], [255, 7, 2]], Hud.kills);
        Assert.Equal(0, Manager.DroppedEvents);
    }

    [Fact]
    public void A_player_numbered_past_one_byte_is_named_by_its_numbers_low_byte_in_the_spawn_assignment()
    {
        CreateManager();
        // Actor 300 travels as 44 (300 - 256) in the byte arrays; the room keeps low bytes apart among its players.
        Rooms.EnterRoom(1, 2, Player(1, TeamSide.Red), Player(300, TeamSide.Blue, local: true));
        byte[] spawns = [1, 44, 1, 0];
        Rooms.RaiseEvent(0, RoomValue.Of(spawns), 1);
        Assert.Equal(spawns, Level.positions);
        // The sender arrives as the full number 300 but the record names 44, so the bridge has to
        // compare low bytes before it accepts the record.
        Rooms.RaiseEvent(4, RoomValue.Of(new byte[] { 1, 44, 0 }), 300);
        Assert.Equal([[1, 44, 0]], Hud.kills);
        Assert.Equal(0, Manager.DroppedEvents);
    }

    [Fact]
    public void Without_the_levels_managers_no_event_is_applied()
    {
        // Senders and contents below would be accepted in a normal level, so the absent managers
        // are the sole reason that nothing is applied.
        CreateManager(level: false);
        Rooms.EnterRoom(1, 2, Player(1, TeamSide.Red), Player(2, TeamSide.Blue, local: true));
        Rooms.RaiseEvent(0, RoomValue.Of(new byte[] { 1, 2, 0, 1 }), 1);
        Rooms.RaiseEvent(1, RoomValue.Of(1), 1);
        Rooms.RaiseEvent(4, RoomValue.Of(new byte[] { 2, 1, 0 }), 1);
        Assert.True(Level.calls.Count == 0 && Level.positions == null && Hud.kills.Count == 0);
    }

    [Fact]
    public void Events_are_raised_to_the_others_with_their_own_types()
    {
        CreateManager();
        Rooms.EnterRoom(1, 2, Player(1, local: true), Player(2));
        // The overload picks the type that travels: int, float or bytes. This matters because the
        // receiving side refuses an int where it expects a float, as the refused cases above show.
        Manager.BroadcastEvent(1, -2);
        Manager.BroadcastEvent(2, 0.25f);
        Manager.BroadcastEvent(4, new byte[] { 255, 1, 2 });
        Manager.BroadcastEvent(2, float.PositiveInfinity); // refused by the client, logged
        Assert.Equal([(1, RoomValue.Of(-2)), (2, RoomValue.Of(0.25f)), (4, RoomValue.Of(new byte[] { 255, 1, 2 }))], Rooms.raised.Select(r => ((int)r.Code, r.Content)));
        // Infinity is printed as a sign or as a word depending on the culture, so both texts are
        // accepted.
        Assert.True(Log.Contains("event 2 (∞) could not be sent") || Log.Contains("event 2 (Infinity) could not be sent"));
    }

    [Fact]
    public void Raising_a_score_writes_nothing_the_server_counts_the_kill_from_the_record()
    {
        CreateManager();
        Rooms.EnterRoom(1, 2, Player(1, local: true), Player(2));
        Manager.RaisePlayerScore(2);
        Assert.Empty(Rooms.writes);
    }

    /// <summary>
    /// Each row gives the players, the vessels each has lost in the same order, the team asked
    /// about and the answer. A count of 3 is as good as 2. One player without a team makes the
    /// answer false although all three have lost two, and a team with nobody left is lost even with
    /// no vessel destroyed.
    /// </summary>
    public static TheoryData<string, RoomPlayer[], int[], TeamSide, bool> TeamLosses => new()
    {
        { "every red has lost both", [Player(1, TeamSide.Red), Player(2, TeamSide.Red), Player(3, TeamSide.Blue)], [2, 3, 0], TeamSide.Red, true },
        { "one red still has a vessel", [Player(1, TeamSide.Red), Player(2, TeamSide.Red), Player(3, TeamSide.Blue)], [2, 1, 0], TeamSide.Red, false },
        { "a player without a team", [Player(1, TeamSide.Red), Player(2), Player(3, TeamSide.Blue)], [2, 2, 2], TeamSide.Red, false },
        { "nobody of the team is left", [Player(1, TeamSide.Red), Player(2, TeamSide.Red)], [0, 0], TeamSide.Blue, true },
    };

    [Theory]
    [MemberData(nameof(TeamLosses))]
    public void A_team_is_lost_once_each_of_its_players_lost_two_vessels_and_every_player_has_a_team(string why, RoomPlayer[] players, int[] destroyed, TeamSide team, bool lost)
    {
        CreateManager();
        Rooms.EnterRoom(1, players.Length, players);
        // The counts are listed by position but looked up by actor number, so they are moved over
        // here.
        for (int i = 0; i < players.Length; i++) Hud.destroyed[players[i].ActorNumber] = destroyed[i];
        Assert.True(lost == Manager.IsThisTeamFullyLost(team), why);
    }

    /// <summary>
    /// The answer is the chosen room's size, not its index: 1 of 4 leaves three places and 1 of 2
    /// leaves one, so the second room wins and gives 2. Both 5 of 6 and 3 of 4 leave one place, and
    /// the earlier room gives 6. No room gives -1.
    /// </summary>
    public static TheoryData<string, RoomListEntry[], int> Lists => new()
    {
        { "one free place beats three", [Entry("a", 1, 4), Entry("b", 1, 2)], 2 },
        { "closed, hidden and full rooms are skipped", [Entry("a", 1, 2, open: false), Entry("b", 1, 2, visible: false), Entry("c", 2, 2), Entry("d", 3, 6)], 6 },
        { "the earlier of two equal rooms", [Entry("a", 5, 6), Entry("b", 3, 4)], 6 },
        { "nothing to join", [Entry("a", 4, 4)], -1 },
    };

    private static RoomListEntry Entry(string name, int count, int max, bool open = true, bool visible = true) => new(name, open, visible, count, max, 1, 1);

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_room_to_join_has_the_fewest_free_places_and_its_size_is_the_answer(string why, RoomListEntry[] list, int answer)
    {
        CreateManager();
        Rooms.State = RoomClientState.InLobby;
        Rooms.RoomList = list;
        Assert.True(answer == Manager.AnyMPGamesLiveToJoin(), why);
        // Already in the lobby, the search reads the list and must not start a connection.
        Assert.Empty(Rooms.connects);
    }

    [Fact]
    public void Looking_for_a_room_while_not_in_the_lobby_answers_none_and_connects_without_serving_rooms_itself()
    {
        CreateManager();
        Rooms.RoomList = [Entry("a", 1, 2)];
        Assert.Equal(-1, Manager.AnyMPGamesLiveToJoin());
        // False here means the search does not allow a local server, unlike ConnectToCorvex.
        Assert.Equal([("1050", false)], Rooms.connects);
        Assert.Equal(-1, Manager.AnyMPGamesLiveToJoin()); // connecting: no second connection
        Assert.Single(Rooms.connects);
        // The listed room still has a free place, but a player who is already in a room gets -1 as
        // well.
        Rooms.EnterRoom(1, 2, Player(1, local: true));
        Assert.Equal(-1, Manager.AnyMPGamesLiveToJoin());
    }

    [Fact]
    public void The_largest_room_list_seen_is_kept()
    {
        CreateManager();
        Rooms.RoomList = [Entry("a", 1, 2), Entry("b", 1, 2), Entry("c", 1, 2)];
        Rooms.RaiseRoomListUpdated();
        // A shorter list must not lower the count: after 3 rooms and then 1, the answer stays 3.
        // The field is static, so the comparison also relies on no larger count being carried over
        // from before.
        Rooms.RoomList = [Entry("a", 1, 2)];
        Rooms.RaiseRoomListUpdated();
        Assert.Equal(3, MultiplayerManager.maxRoomCount);
    }

    [Fact]
    public void Room_questions_read_the_players_and_only_the_host_changes_the_game_type()
    {
        CreateManager();
        // The three players cover loaded, not loaded and no property at all; only the first is
        // counted, so a missing flag reads as not loaded.
        Rooms.EnterRoom(1, 4, Player(1, local: true, loaded: true), Player(2, loaded: false), Player(3));
        Assert.Equal(1, Manager.GetNumberOfPlayersWhoHadLoadedLevel());
        Assert.False(Manager.IsThisPlayerTheOnlyPlayerInRoom());
        Manager.ChangeGameType(2);   // not the players present
        Manager.ChangeGameType(3);
        // Three players are present, so the request for 2 was ignored and the one for 3 reached
        // the service.
        Assert.Equal([3], Rooms.maxPlayerChanges);

        // Two players are present, so 2 would be a fitting size; the request fails only because
        // actor 2 is the master now.
        Rooms.EnterRoom(2, 4, Player(1, local: true), Player(2));
        Manager.ChangeGameType(2);   // not the host
        Assert.Single(Rooms.maxPlayerChanges);

        Rooms.EnterRoom(1, 2, Player(1, local: true));
        Assert.True(Manager.IsThisPlayerTheOnlyPlayerInRoom());
    }

    [Fact]
    public void The_services_notifications_reach_the_menu()
    {
        CreateManager();
        Rooms.RaiseLobbyJoined();
        Rooms.RaiseConnectFailed(new RoomDisconnect(RoomDisconnectCause.VersionRefused, "Update the game."));
        Rooms.RaiseCreateRoomFailed("full");
        Rooms.RaiseJoinRoomFailed("gone");
        // The two join failures differ in this flag alone, and StartLoadingRooms appears once in
        // the list below: the rooms are loaded again when the popup is open.
        Menu.lobbyPopupShown = true;
        Rooms.RaiseJoinRoomFailed("gone");
        Rooms.EnterRoom(1, 2, Player(1, local: true));
        Rooms.RaiseRoomJoined();
        // The order is part of the check. The area in "Start FishingVillage" comes from the "a"
        // property that EnterRoom put in the room.
        Assert.Equal(
        [
            "ConnectionToCorvexSuccesful", "Failed: Update the game.", "Wait False", "Wait False", "StartLoadingRooms", "Wait False",
            "Start FishingVillage", "Wait False",
        ], Menu.calls);
        Assert.True(Log.Contains("could not connect to the room service: Update the game."));
    }

    /// <summary>
    /// The cases are a missing area and one number on either side of the accepted range.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    [InlineData(true, -1)]
    public void A_joined_room_without_a_battle_area_is_left_again(bool hasArea, int area)
    {
        CreateManager();
        Rooms.EnterRoom(1, 2, Player(1, local: true), Player(2));
        var props = hasArea ? new Dictionary<string, RoomValue> { ["t"] = RoomValue.Of(1), ["a"] = RoomValue.Of(area) } : new Dictionary<string, RoomValue> { ["t"] = RoomValue.Of(1) };
        // Replaces the valid area that EnterRoom set, before the join is announced.
        Rooms.CurrentRoom = Rooms.CurrentRoom! with { Properties = new RoomProperties(props) };
        Rooms.RaiseRoomJoined();
        Assert.Equal([true], Rooms.leaves);
        // The wait screen is hidden and no "Start" entry follows, so the player is not left
        // waiting for a battle that cannot begin.
        Assert.Equal(["Wait False"], Menu.calls);
    }

    [Fact]
    public void A_leaver_is_sunk_and_announced_by_its_last_team_and_a_lost_connection_opens_the_popup()
    {
        CreateManager();
        Rooms.EnterRoom(1, 4, Player(1, TeamSide.Red), Player(2, TeamSide.Blue, local: true), Player(3, TeamSide.Blue, nick: "Kidd"), Player(4, TeamSide.Red, nick: "Teach"));
        // The leaver is handed over with its last properties, and its team is compared with the
        // local blue: Kidd is allied, Teach an enemy. The waiting page is refreshed after each
        // departure.
        Rooms.RaisePlayerLeft(Player(3, TeamSide.Blue, nick: "Kidd"));
        Rooms.RaisePlayerLeft(Player(4, TeamSide.Red, nick: "Teach"));
        Assert.Equal(["Left Kidd allied", "RefreshWaitingPage", "Left Teach enemy", "RefreshWaitingPage"], Level.calls);
        Assert.Equal(["Sink 3", "Sink 4"], Hud.calls);

        Rooms.RaiseDisconnected(new RoomDisconnect(RoomDisconnectCause.Timeout, "lost"));
        // The last entry is checked because the two sinkings are already in the list.
        Assert.Equal("PlayerDisconnectedFromNetwork", Hud.calls[^1]);
    }

    [Fact]
    public void The_gameplay_manager_takes_the_bridge()
    {
        CreateManager();
        // Nothing here assigns the field, so the component has to find the existing bridge itself
        // when it is added; CreateManager must therefore come first.
        var gpm = new SceneObject("GamePlayManager").AddComponent<GamePlayManager>();
        Assert.Same(Manager, gpm.multiplayerManager);
    }
}
