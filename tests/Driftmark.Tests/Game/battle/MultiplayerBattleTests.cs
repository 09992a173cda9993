using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;
using Driftmark.Tests.Game.Multiplayer;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// A multiplayer battle's level from its creation to the ends of the battle: it registers with the bridge before it
/// says it has loaded, builds no mission, and ends through its four result checkpoints, a defeat before a victory of
/// the same frame, only while the room service is connected.
/// </summary>
public class MultiplayerBattleTests : MultiplayerBattleTest
{
    [Fact]
    public void A_battle_registers_before_it_says_it_has_loaded_so_the_hosts_assignment_always_finds_it()
    {
        Assert.False(Prefs.HasKey("MPGameCount"));
        // The host answers the loaded mark with its assignment as soon as the mark reaches it.
        IMultiplayerLevelManager? atMark = null;
        Rooms.onWrite = (key, value) =>
        {
            if (key == GamePlayManager.isLevelLoaded && value.AsBool()) atMark = MultiplayerLevelLink.levelManager;
        };
        Enter(LevelScenes.PortRoland, 2, 2, Player(1, local: true, loaded: false), Player(2));
        Assert.Same(Gpm, atMark);
        Assert.True(Gm.mpWaitingScreenGO!.ActiveSelf);
        Rooms.RaiseEvent(MultiplayerManager.spawnAssignmentEvent, RoomValue.Of(new byte[] { 2, 1, 1, 0 }), 2);

        Assert.Same(Gm, MultiplayerLevelLink.hudManager);
        Assert.Equal(new byte[] { 2, 1, 1, 0 }, Gpm.playerPositionArray);
        Assert.Same(Gpm.twoPlayerSpawnLocations[0], Gpm.localSpawnLocation);
        Assert.Equal(TeamSide.Blue, Gpm.localTeam);
        Assert.True(Gpm.isMultiplayerLevel);
        Assert.Equal(1, Prefs.GetInt("MPGameCount"));
        Assert.Empty(Gpm.playerVessels);
        Assert.Null(Gpm.currentLevelData);
        Assert.Equal("OilWellIconForMultiplayer", Gm.hudTargetIndicator!.SpriteName);
        Assert.Equal((35, 51), (Gm.hudTargetIndicator.Width, Gm.hudTargetIndicator.Height));
        // The waiting page came first and the deploy screen took its place.
        Assert.False(Gm.mpWaitingScreenGO!.ActiveSelf);
        Assert.True(Gm.mpDeployScreenGO!.ActiveSelf);
    }

    [Fact]
    public void Nothing_of_the_battle_runs_while_the_room_service_is_not_connected_and_a_defeat_beats_a_victory()
    {
        Enter(LevelScenes.PortRoland, 2, 1, Player(1, local: true), Player(2, loaded: false));
        Rooms.State = RoomClientState.Disconnected;
        Rooms.SetPlayers(null, Player(1, local: true), Player(2));
        Gpm.mpVictoryByEnemyFleetSunkCP!.TriggerCheckPoint();
        Gpm.mpDefeatByFleetSunkCP!.TriggerCheckPoint();
        Assert.Equal((CheckPointType.MessageTriggered, CheckPointMessageType.FullScreenMessage, 4f),
            (Gpm.mpDefeatByFleetSunkCP.checkPointType, Gpm.mpDefeatByFleetSunkCP.messageType, Gpm.mpDefeatByFleetSunkCP.waitTime));
        Vector3 ring = Gpm.oilWellRingTransform!.Position;
        Gpm.oilWellRingTransform.Position = ring with { Y = 3f };
        GameSeconds(5f);
        Assert.False(Gpm.levelEnded, "nothing counts while the room service is not connected");
        Assert.Equal(MultiplayerGameState.WaitingForMorePlayers, Gpm.mpGameState);
        Assert.Equal(3f, Gpm.oilWellRingTransform.Position.Y);

        Rooms.State = RoomClientState.InRoom;
        Host.Step();
        Assert.Equal(0.33f, Gpm.oilWellRingTransform.Position.Y, 1e-4f);
        Assert.Equal(ring.X, Gpm.oilWellRingTransform.Position.X);
        // The start rule ran, and with the deploy screen's opaque HUD the results were taken: both had waited their 4 s.
        Assert.Equal(MultiplayerGameState.GameOver, Gpm.mpGameState);
        Assert.True(Gpm.levelEnded);
        Assert.Equal(MultiplayerGameState.GameOver, Gpm.mpGameState);
        Assert.True(Host.RunUntil(() => !Gm.screenFadeActive, 60));
        Assert.True(Lost);
        Assert.False(Won);
    }

    // ---------------- the waiting page ----------------

    [Theory]
    [InlineData(2, "1 vs 1", -85f)]
    [InlineData(4, "2 vs 2", -44f)]
    [InlineData(6, "3 vs 3", -13f)]
    [InlineData(8, "4 vs 4", 39f)]
    public void The_waiting_page_is_laid_out_for_the_room_and_fills_its_names_as_players_come(int size, string label, float holderY)
    {
        Enter(LevelScenes.FishingVillage, size, 9, Player(9, nick: "  Drake  "), Player(1, local: true, nick: "Nelson"));
        Assert.True(Log.Contains("Inside ShowMultiplayerWaitingScreen function with playerCount " + size));
        Assert.True(Gm.mpWaitingScreenGO!.ActiveSelf);
        Assert.Equal((0f, 0f), (Gm.hud1Panel!.Alpha, Gm.hud2Panel!.Alpha));
        Assert.Equal(label, Gm.waitingScreenGameTypeLabel!.Text);
        Assert.Equal(new Vector3(0f, holderY, 0f), Gm.waitingScreenPlayerNameHolder!.LocalPosition);
        for (int i = 0; i < 8; i++) Assert.Equal(i < size, Gm.waitingScreenPlayerNames[i]!.Enabled);
        Assert.Equal("Drake", Gm.waitingScreenPlayerNames[0]!.Text);
        Assert.Equal("Nelson", Gm.waitingScreenPlayerNames[1]!.Text);
        for (int i = 2; i < size; i++) Assert.Equal("-", Gm.waitingScreenPlayerNames[i]!.Text);
        Assert.Equal("(90)", Gm.waitingScreenWaitingTime!.Text);
        // Counted in real seconds, whatever the game's speed.
        Host.Step(600);
        Assert.Equal("(80)", Gm.waitingScreenWaitingTime.Text);
    }

    [Fact]
    public void A_leaver_makes_the_names_rewrite_even_when_the_count_is_back_to_the_one_shown_and_the_countdown_stops_at_0()
    {
        Enter(LevelScenes.PortRoland, 4, 1, Player(1, local: true, nick: "Nelson"), Player(2, nick: "Drake"), Player(3, nick: "Hood", loaded: false));
        Assert.Equal(["Nelson", "Drake", "Hood", "-"], Gm.waitingScreenPlayerNames.Take(4).Select(l => l!.Text));
        // Hood leaves and Rodney takes the place before the next frame: three players again.
        Rooms.SetPlayers(null, Player(1, local: true, nick: "Nelson"), Player(2, nick: "Drake"), Player(4, nick: "Rodney", loaded: false));
        Rooms.RaisePlayerLeft(Player(3, nick: "Hood"));
        Host.Step();
        Assert.Equal(["Nelson", "Drake", "Rodney", "-"], Gm.waitingScreenPlayerNames.Take(4).Select(l => l!.Text));
        Assert.False(Gpm.refreshWaitingPage);
        Host.Step(95 * 60);
        Assert.Equal("(0)", Gm.waitingScreenWaitingTime!.Text);
        Assert.Equal(MultiplayerGameState.WaitingForMorePlayers, Gpm.mpGameState);
    }

    [Fact]
    public void The_host_of_a_room_of_4_with_2_starts_a_1_vs_1_and_the_slots_follow_once_both_have_loaded()
    {
        Enter(LevelScenes.PortRoland, 4, 1, Player(1, local: true), Player(2, loaded: false));
        Assert.True(Gm.mpWaitingChangeGameTypeGO!.ActiveSelf);
        Assert.Equal("1 vs 1", Gm.changeGameTypeButtonLabel!.Text);
        Assert.False(Gm.clientNoteText!.Enabled);

        Gm.ChangeMPGameTypeButtonClick();
        Assert.Equal(2, Rooms.CurrentRoom!.MaxPlayers);
        Host.Step(3);
        Assert.Equal(MultiplayerGameState.WaitingForMorePlayers, Gpm.mpGameState);
        Assert.Empty(Rooms.raised);

        Rooms.SetPlayers(null, Player(1, local: true), Player(2));
        Host.Step();
        Assert.Equal(MultiplayerGameState.FirstVesselSelection, Gpm.mpGameState);
        Assert.Equal((false, false), (Rooms.CurrentRoom.IsOpen, Rooms.CurrentRoom.IsVisible));
        // Applied here and sent once: a permutation of the two slots after the two actors in the room's order.
        var (_, content) = Assert.Single(Rooms.raised, e => e.Code == MultiplayerManager.spawnAssignmentEvent);
        Assert.True(content.TryGetBytes(out byte[] sent));
        Assert.Equal(Gpm.playerPositionArray, sent);
        Assert.Equal([1, 2], sent[..2].Select(b => (int)b));
        Assert.Equal([0, 1], sent[2..].Select(b => (int)b).Order());
        Host.Step(5);
        Assert.Single(Rooms.raised, e => e.Code == MultiplayerManager.spawnAssignmentEvent);
    }

    [Theory]
    [InlineData(6, 4, "2 vs 2")]
    [InlineData(4, 2, "1 vs 1")]
    [InlineData(4, 3, "")]
    [InlineData(6, 5, "")]
    [InlineData(8, 4, "")]
    [InlineData(2, 1, "")]
    public void The_hosts_game_type_button_shows_only_for_a_room_of_6_with_4_or_of_4_with_2(int size, int count, string button)
    {
        Enter(LevelScenes.BaseCharlie, size, 1, Enumerable.Range(1, count).Select(a => Player(a, local: a == 1, loaded: false)).ToArray());
        Assert.Equal(button, Gm.changeGameTypeButtonLabel!.Text);
        Assert.Equal(button.Length > 0, Gm.mpWaitingChangeGameTypeGO!.ActiveSelf);
        Assert.False(Gm.clientNoteText!.Enabled);
        // One more player comes: the button follows the new count.
        Rooms.SetPlayers(null, Enumerable.Range(1, count + 1).Select(a => Player(a, local: a == 1, loaded: false)).ToArray());
        Host.Step();
        Assert.Equal((size, count + 1) is (6, 4) or (4, 2), Gm.mpWaitingChangeGameTypeGO.ActiveSelf);
    }

    [Theory]
    [InlineData(6, HostNote2)]
    [InlineData(4, HostNote1)]
    [InlineData(2, "")]
    [InlineData(8, "")]
    public void A_guest_reads_the_hosts_note_by_the_rooms_size(int size, string note)
    {
        Enter(LevelScenes.BaseCharlie, size, 2, Player(1, local: true, loaded: false), Player(2, loaded: false));
        Assert.True(Gm.clientNoteText!.Enabled);
        Assert.Equal(note, Gm.clientNoteText.Text);
        Assert.False(Gm.mpWaitingChangeGameTypeGO!.ActiveSelf);
        // The host leaves and the guest hosts the room: the note goes.
        Rooms.SetPlayers(1, Player(1, local: true, loaded: false));
        Host.Step();
        Assert.False(Gm.clientNoteText.Enabled);
    }

    private const string HostNote2 = "NOTE : THE HOST WILL HAVE THE CONTROL TO START A 2 vs 2 GAME";
    private const string HostNote1 = "NOTE : THE HOST WILL HAVE THE CONTROL TO START A 1 vs 1 GAME";

    [Fact]
    public void Leaving_from_the_waiting_page_asks_the_menu_for_the_invitation_prompt_before_the_room_is_left()
    {
        Enter(LevelScenes.PortRoland, 4, 1, Player(1, local: true), Player(2, loaded: false));
        bool flagAtLeave = false;
        SceneManager.Register(GameManager.MenuSceneName, _ => new SceneObject("Menu stand-in"));
        Rooms.onLeave = () => flagAtLeave = GameGlobals.returnToMultiplayerLobby;
        Gm.MultiplayerWaitingScreenLeaveRoomButton();
        Assert.True(flagAtLeave);
        Assert.Single(Rooms.leaves);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == GameManager.MenuSceneName, 30));
    }

    // ---------------- spawn slots and teams ----------------

    public static TheoryData<int, int, int, TeamSide> Slots => new()
    {
        // room size, local slot, point expected, team
        { 4, 0, 0, TeamSide.Blue },
        { 4, 1, 1, TeamSide.Blue },
        { 4, 2, 2, TeamSide.Red },
        { 4, 3, 3, TeamSide.Red },
        { 2, 1, 1, TeamSide.Red },
        { 8, 3, 3, TeamSide.Blue },
        { 8, 4, 4, TeamSide.Red },
        { 6, 2, 2, TeamSide.Blue },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void The_spawn_set_is_chosen_by_the_arrays_length_and_its_first_half_is_blue(int size, int slot, int point, TeamSide team)
    {
        Enter(LevelScenes.PortRoland, size, 200, Player(200, loaded: false), Player(7, local: true, loaded: false));
        AssignLocalTo(slot, size);
        Transform[] set = size switch { 2 => Gpm.twoPlayerSpawnLocations, 4 => Gpm.fourPlayerSpawnLocations, 6 => Gpm.sixPlayerSpawnLocations, _ => Gpm.eightPlayerSpawnLocations };
        Assert.Same(set, Gpm.spawnLocations);
        Assert.Same(set[point], Gpm.localSpawnLocation);
        Assert.Equal((team, team == TeamSide.Blue ? TeamSide.Red : TeamSide.Blue), (Gpm.localTeam, Gpm.enemyTeam));
        Assert.Equal(team, MultiplayerManager.ReadTeam(Rooms.LocalProperties));
        Assert.Equal(MultiplayerGameState.FirstVesselSelection, Gpm.mpGameState);
        Assert.True(Gm.mpDeployScreenGO!.ActiveSelf);
    }

    [Fact]
    public void A_team_the_room_refused_is_written_again_until_the_room_holds_it()
    {
        Enter(LevelScenes.PortRoland, 2, 200, Player(200, loaded: false), Player(7, local: true, loaded: false));
        Rooms.refuseTeam = 2;
        AssignLocalTo(1, 2);
        int Writes() => Rooms.writes.Count(w => w.Key == MultiplayerManager.teamProperty);
        Assert.Equal(1, Writes());
        Assert.Equal(TeamSide.None, Bridge.LocalTeamProperty);
        Host.Step(20);
        Assert.Equal(2, Writes());
        Host.Step(20);
        Assert.Equal(3, Writes());
        Assert.Equal(TeamSide.Red, Bridge.LocalTeamProperty);
        Assert.Equal(TeamSide.Red, MultiplayerManager.ReadTeam(Rooms.CurrentRoom!.Players.Single(p => p.IsLocal).Properties));
        Host.Step(120);
        Assert.Equal(3, Writes());
    }

    [Fact]
    public void A_set_of_the_wrong_size_or_an_absent_actor_gives_no_spawn_point_and_no_team()
    {
        Enter(LevelScenes.PortRoland, 4, 200, Player(200, loaded: false), Player(7, local: true, loaded: false));
        Gpm.fourPlayerSpawnLocations = Gpm.fourPlayerSpawnLocations[..3];
        Assert.Null(Gpm.GetLocalSpawnLocation([7, 200, 5, 6, 0, 1, 2, 3]));
        Assert.Null(Gpm.GetLocalSpawnLocation([7, 200, 5, 2, 0, 1]));
        // Three of a room: no set of three, so the two-player set is taken and does not fit.
        Assert.Equal(2, Gpm.spawnLocations.Length);
        Assert.Null(Gpm.GetLocalSpawnLocation([200, 5, 0, 1]));
        Assert.Equal((TeamSide.None, TeamSide.None), (Gpm.localTeam, Gpm.enemyTeam));
        Assert.DoesNotContain(Rooms.writes, w => w.Key == MultiplayerManager.teamProperty && w.Value.TryGetByte(out byte b) && b != 0);
    }

    [Fact]
    public void With_no_spawn_point_the_deploy_buttons_leave_the_room_for_the_menus_multiplayer_entry()
    {
        Enter(LevelScenes.PortRoland, 2, 200, Player(200, loaded: false), Player(7, local: true, loaded: false));
        SceneManager.Register(GameManager.MenuSceneName, _ => new SceneObject("Menu stand-in"));
        GameGlobals.returnToMultiplayerLobby = true;
        Gpm.UpdatePlayerPositionArray([200, 5, 0, 1]);
        Assert.Null(Gpm.localSpawnLocation);
        Gm.MPShipSelectedToDeployFirst();
        Assert.False(Gpm.shipDeployed);
        Assert.Empty(Rooms.instantiated);
        Assert.Single(Rooms.leaves);
        Assert.True(GameManager.isMultiplayerGame);
        Assert.False(GameGlobals.returnToMultiplayerLobby);
        Assert.True(Log.Contains("no spawn point for this player"));
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == GameManager.MenuSceneName, 30));
    }

    [Fact]
    public void The_shuffle_is_a_permutation_made_by_2n_swaps_for_every_room_size()
    {
        for (int n = 1; n <= 8; n++)
        {
            RoomPlayer[] players = Enumerable.Range(0, n).Select(i => Player(300 + i * 256 + i)).ToArray();
            for (int seed = 0; seed < 20; seed++)
            {
                Driftmark.Engine.Mathematics.Rng.InitState(seed);
                byte[] a = GamePlayManager.ShuffledSpawnSlots(players, n);
                Assert.Equal(2 * n, a.Length);
                Assert.Equal(players.Select(p => (byte)p.ActorNumber), a[..n]);
                Assert.Equal(Enumerable.Range(0, n).Select(i => (byte)i), a[n..].Order());
            }
        }
    }

    // ---------------- deployment ----------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fee_is_charged_once_whichever_goes_first_the_second_coming_by_itself_once_the_first_is_lost(bool shipFirst)
    {
        GameGlobals.multiplayerData = new PlayerDataMultiplayer { chosenShip = VesselClass.FlowerClass, chosenSubmarine = VesselClass.TenchClass };
        ChargeFee(fee: 120, oil: 1000);
        EnterDuel();
        Assert.Equal(MultiplayerGameState.FirstVesselSelection, Gpm.mpGameState);
        Assert.False(Gpm.oilWellRing!.ActiveSelf);
        if (shipFirst) Gm.MPShipSelectedToDeployFirst();
        else Gm.MPSubSelectedToDeployFirst();

        Assert.Equal(MultiplayerGameState.GameBegan, Gpm.mpGameState);
        Assert.True(Gpm.oilWellRing.ActiveSelf);
        Assert.False(Gm.mpDeployScreenGO!.ActiveSelf);
        Assert.True(Gm.oilWellConquestBarGO!.ActiveSelf);
        Assert.True(Gm.hudSlideActive);
        Assert.False(Gpm.multiplayerWaitingCameraTransform!.SceneObject.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(GamePlayManager.InformMPGameDuringSPKey));
        Assert.Equal(880, GameGlobals.playerData!.oil);
        FakeView first = Assert.Single(Rooms.instantiated);
        Assert.Equal(shipFirst ? "MP_Ship_FlowerClass" : "MP_Submarine_TenchClass", first.TemplateName);
        NavalVesselControl current = NavalVesselControl.currentNavalVessel!;
        Assert.Equal(Gpm.localSpawnLocation!.Position.X, current.thisTransform.Position.X);
        Assert.Equal(Gpm.localSpawnLocation.Position.Z, current.thisTransform.Position.Z);
        Host.Step(30);

        // Lost away from the spawn point, whose water is then clear for the second.
        MoveTo(current, Gpm.localSpawnLocation.Position + Gpm.localSpawnLocation.Forward * 300f);
        Host.Step(2);
        Destroy(current);
        Host.Step();
        Assert.Equal(2, Rooms.instantiated.Count);
        Assert.Equal(shipFirst ? "MP_Submarine_TenchClass" : "MP_Ship_FlowerClass", Rooms.instantiated[1].TemplateName);
        Assert.True(Gpm.AllVesselDeployedByMPPlayer());
        Assert.NotSame(current, NavalVesselControl.currentNavalVessel);
        Assert.Equal(880, GameGlobals.playerData.oil);
        Host.Step(30);
        MoveTo(NavalVesselControl.currentNavalVessel!, Gpm.localSpawnLocation.Position + Gpm.localSpawnLocation.Forward * 300f);
        Host.Step(2);
        Destroy(NavalVesselControl.currentNavalVessel!);
        Host.Step(5);
        Assert.Equal(2, Rooms.instantiated.Count);
    }

    /// <summary>A block of something solid standing in the water at a place.</summary>
    private static SceneObject Block(Vector3 centre, float size = 2f)
    {
        var o = new SceneObject("Block");
        o.Transform.Position = centre;
        o.AddComponent<Driftmark.Engine.Physics.BoxCollider>().Size = new Vector3(size, size, size);
        return o;
    }

    [Theory]
    [InlineData(60f, 10.5f, true)]
    [InlineData(60f, 11.5f, false)]
    [InlineData(-64f, 10.5f, true)]
    [InlineData(80f, 0f, false)]
    public void The_second_vessel_waits_while_anything_lies_within_10_of_the_130_units_through_the_spawn(float along, float off, bool blocks)
    {
        EnterDuel();
        Gm.MPShipSelectedToDeployFirst();
        Host.Step(10);
        Transform spawn = Gpm.localSpawnLocation!;
        NavalVesselControl ship = NavalVesselControl.currentNavalVessel!;
        MoveTo(ship, spawn.Position + spawn.Forward * 400f);
        // A block 2 units across: its near face lies one unit inside its centre.
        SceneObject block = Block(spawn.Position + spawn.Forward * along + spawn.Right * off);
        Host.Step(2);
        Destroy(ship);
        Host.Step(20);
        Assert.Equal(!blocks, Gpm.submarineDeployed);
        if (!blocks) return;

        Assert.Single(Rooms.instantiated);
        block.SetActive(false);
        Host.Step();
        Assert.True(Gpm.submarineDeployed, "the first clear frame deploys the submarine");
        Assert.Equal(2, Rooms.instantiated.Count);
    }

    public static TheoryData<string, int> AreaSets
    {
        get
        {
            var d = new TheoryData<string, int>();
            foreach (string area in LevelScenes.Areas)
                foreach (int n in new[] { 2, 4, 6, 8 })
                    d.Add(area, n);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(AreaSets))]
    public void Every_spawn_point_of_every_set_deploys_a_vessel_afloat_on_its_teams_side(string area, int n)
    {
        Enter(area, n, 200, Player(200, loaded: false), Player(7, local: true, loaded: false));
        Transform[] set = n switch { 2 => Gpm.twoPlayerSpawnLocations, 4 => Gpm.fourPlayerSpawnLocations, 6 => Gpm.sixPlayerSpawnLocations, _ => Gpm.eightPlayerSpawnLocations };
        Vector3 well = Gpm.multiplayerOilWellTransform!.Position;
        var vessels = new List<(NavalVesselControl Vessel, Transform Point, TeamSide Team)>();
        for (int slot = 0; slot < n; slot++)
        {
            AssignLocalTo(slot, n);
            Gpm.shipDeployed = Gpm.submarineDeployed = false;
            if (slot % 2 == 0) Gpm.DeployMPShip();
            else Gpm.DeployMPSub();
            vessels.Add((NavalVesselControl.currentNavalVessel!, set[slot], Gpm.localTeam));
        }
        Host.Step(60);
        foreach (var (v, point, team) in vessels)
        {
            Assert.False(v.destroyed, $"{area}: the vessel at {point.Name} was lost");
            Vector3 p = v.thisTransform.Position;
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(point.Position.X, point.Position.Z)) < 15f, $"{area}: the vessel of {point.Name} is at {p}");
            Assert.Equal(set.ToList().IndexOf(point) < n / 2 ? TeamSide.Blue : TeamSide.Red, team);
            // Each side sets out on its own side of the well and heads for it.
            Vector3 toWell = Vector3.Normalize(new Vector3(well.X - point.Position.X, 0f, well.Z - point.Position.Z));
            Assert.True(Vector3.Dot(point.Forward, toWell) > 0.5f, $"{area}: {point.Name} does not head for the well");
        }
        float blueSide = vessels.Where(x => x.Team == TeamSide.Blue).Average(x => Vector3.Dot(x.Point.Position - well, vessels[0].Point.Forward));
        float redSide = vessels.Where(x => x.Team == TeamSide.Red).Average(x => Vector3.Dot(x.Point.Position - well, vessels[0].Point.Forward));
        Assert.True(blueSide * redSide < 0f, $"{area}: both teams set out on the same side of the well");
    }

    [Theory]
    [MemberData(nameof(AreaNames))]
    public void In_every_area_the_second_vessel_goes_on_the_first_frame_its_segment_is_clear(string area)
    {
        Enter(area, 2, 1, Player(1, local: true), Player(2));
        Gm.MPSubSelectedToDeployFirst();
        Host.Step(10);
        Transform spawn = Gpm.localSpawnLocation!;
        NavalVesselControl sub = NavalVesselControl.currentNavalVessel!;
        MoveTo(sub, spawn.Position - spawn.Forward * 500f);
        SceneObject block = Block(spawn.Position);
        Host.Step(2);
        Destroy(sub);
        Host.Step(30);
        Assert.False(Gpm.shipDeployed);
        block.SetActive(false);
        Host.Step();
        Assert.True(Gpm.shipDeployed, $"{area}: the ship did not follow on the first clear frame");
        Assert.Equal("MP_Ship_FlowerClass", Rooms.instantiated[^1].TemplateName);
        Assert.Same(NavalVesselControl.currentNavalVessel, Bridge.Objects!.Vessels[Rooms.instantiated[^1].ViewId].linkedNavalVessel);
    }

    public static TheoryData<string> AreaNames => new(LevelScenes.Areas);
}
