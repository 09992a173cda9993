/*
 * Plays a hosted multiplayer battle against a scripted room and checks what the local player sees
 * as others are killed, watched, leave or drop out. Most tests start from BegunFour; the two about
 * the time before the battle call Enter alone. Each then feeds in room events or calls button
 * handlers, steps the host where the result needs frames, and reads the outcome from the fields of
 * Gm and Gpm. Order matters throughout: a leaver is taken off the room's player list before the
 * leave event is raised, and the host must step before a lost ship gives way to the submarine.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.State;
using Driftmark.Game.View;
using Driftmark.Platform.Rooms;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// The people of a battle: the kill feed, spectating once both vessels are lost (and the camera that follows another
/// player's), the leavers, the camera's touches before the battle begins, the lost connection's popup, and the time a
/// battle's map and notices leave running.
/// </summary>
public class BattlePeopleTests : MultiplayerBattleTest
{
    /// <summary>A begun battle of four hosted here: actors 1 (here) and 2 blue, 3 and 4 red; the own ship at sea.</summary>
    private void BegunFour()
    {
        // The players come in without teams, and the three remote ones not yet loaded, which is
        // the state of a waiting room.
        Enter(LevelScenes.PortRoland, 4, 1, Player(1, local: true, nick: "Nelson"), Player(2, loaded: false, nick: "Hood"), Player(3, loaded: false, nick: "Drake"),
            Player(4, loaded: false, nick: "Teach"));
        Gpm.UpdatePlayerPositionArray([1, 2, 3, 4, 0, 1, 2, 3]);
        // Replaces the player list with one that carries the teams and no longer marks anyone as
        // unloaded. It has to come before the deployment below, so that the battle begins with the
        // sides known.
        Rooms.SetPlayers(null, Player(1, TeamSide.Blue, local: true, nick: "Nelson"), Player(2, TeamSide.Blue, nick: "Hood"), Player(3, TeamSide.Red, nick: "Drake"),
            Player(4, TeamSide.Red, nick: "Teach"));
        Gm.MPShipSelectedToDeployFirst();
        Host.Step(5);
    }

    // ---------------- the kill feed ----------------

    public static TheoryData<byte[], bool, string, string, string?, bool, bool> Kills => new()
    {
        // record, shown, killer, killed, weapon sprite, killer friendly, killed friendly
        { new byte[] { 3, 1, 0 }, true, "Drake", "Nelson", "KI_Torpedo", false, true },
        { new byte[] { 1, 4, 1 }, true, "Nelson", "Teach", "KI_DeckGun", true, false },
        { new byte[] { 2, 1, 2 }, true, "Hood", "Nelson", "KI_DepthCharge", true, true },
        { new byte[] { 4, 3, 3 }, true, "Teach", "Drake", null, false, false },
        { new byte[] { 255, 1, 2 }, false, "", "", null, false, false },
        { new byte[] { 3, 255, 0 }, false, "", "", null, false, false },
        { new byte[] { 9, 1, 0 }, false, "", "", null, false, false },
        { new byte[] { 3, 1 }, false, "", "", null, false, false },
    };

    /// <summary>
    /// Bytes 0 and 1 of a record are the actor numbers of killer and killed, and byte 2 picks the
    /// weapon. So { 3, 1, 0 } reads as Drake, Nelson, KI_Torpedo. Weapon 3 has no sprite, yet the
    /// names still show. Actors 255 and 9 are not in this room, and { 3, 1 } is too short, so those
    /// records show nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kills))]
    public void A_kill_record_shows_both_names_in_their_teams_colours_and_the_weapon(byte[] record, bool shown, string killer, string killed, string? weapon, bool killerFriendly, bool killedFriendly)
    {
        BegunFour();
        // The trigger count is compared with its value just before the record, so anything the
        // start of the battle may have triggered does not matter.
        int before = Gm.killInfoAnimator!.triggers;
        Gm.MultiplayerKillEvent(record);
        Assert.Equal(shown ? before + 1 : before, Gm.killInfoAnimator.triggers);
        if (!shown)
        {
            // A refused record must not leave a half-written line behind, so the killer's name has
            // to be still empty.
            Assert.Equal("", Gm.killerLabel!.Text);
            return;
        }
        Assert.Equal((killer, killed), (Gm.killerLabel!.Text, Gm.killedLabel!.Text));
        Assert.Equal(weapon != null, Gm.killWayIndicator!.Enabled);
        if (weapon != null) Assert.Equal(weapon, Gm.killWayIndicator.SpriteName);
        // Friendly is judged from the local player's side, blue, and separately for each name.
        // Hood sinking Nelson therefore shows both in the friendly colour, and Teach sinking Drake
        // both in the enemy colour.
        Assert.Equal(killerFriendly ? Gm.friendlyTextColor : Gm.enemyTextColor, Gm.killerLabel.Color);
        Assert.Equal(killedFriendly ? Gm.friendlyTextColor : Gm.enemyTextColor, Gm.killedLabel.Color);
        // The line slides in, holds and fades on real time, and keeps the target indicator out of its way meanwhile.
        Host.Step(30);
        Assert.Equal(1f, Gm.killInfoHolderPanel!.Alpha);
        // A step is a sixtieth of a second, so the line is at full alpha after half a second and
        // gone four seconds later. The battle's time scale of 2 does not shorten this.
        Host.Step(4 * 60);
        Assert.Equal(0f, Gm.killInfoHolderPanel.Alpha);
    }

    [Fact]
    public void A_kill_record_of_a_player_who_has_left_shows_nothing_and_the_bridge_takes_one_only_from_its_victim()
    {
        BegunFour();
        Rooms.SetPlayers(null, Player(1, TeamSide.Blue, local: true, nick: "Nelson"), Player(2, TeamSide.Blue, nick: "Hood"), Player(4, TeamSide.Red, nick: "Teach"));
        Rooms.RaisePlayerLeft(Player(3, TeamSide.Red, nick: "Drake"));
        // Actor 3 was in the room until a moment ago, so this checks that names are looked up
        // among the present players and not remembered.
        Gm.MultiplayerKillEvent([3, 1, 0]);
        Assert.Equal(0, Gm.killInfoAnimator!.triggers);
        // The last argument is the sender. The record names 2 as the victim, so the same bytes are
        // dropped when the killer, 4, sends them and accepted when 2 does.
        Rooms.RaiseEvent(MultiplayerManager.killEvent, RoomValue.Of(new byte[] { 4, 2, 1 }), 4);
        Assert.Equal(0, Gm.killInfoAnimator.triggers);
        Rooms.RaiseEvent(MultiplayerManager.killEvent, RoomValue.Of(new byte[] { 4, 2, 1 }), 2);
        Assert.Equal(1, Gm.killInfoAnimator.triggers);
        Assert.Equal(("Teach", "Hood"), (Gm.killerLabel!.Text, Gm.killedLabel!.Text));
    }

    // ---------------- spectating ----------------

    [Fact]
    public void Spectating_starts_once_both_vessels_are_lost_and_each_tap_moves_to_the_next_live_vessel()
    {
        BegunFour();
        Vector3 well = Gpm.multiplayerOilWellTransform!.Position;
        NavalVesselControl a = Copy(2, VesselClass.FlowerClass, well + new Vector3(-100f, 0f, 0f));
        NavalVesselControl b = Copy(3, VesselClass.FlowerClass, well + new Vector3(0f, 0f, 100f));
        NavalVesselControl c = Copy(4, VesselClass.TenchClass, well + new Vector3(100f, 0f, 0f));
        NavalVesselControl ship = NavalVesselControl.currentNavalVessel!;
        MoveTo(ship, well + new Vector3(0f, 0f, -500f));
        Host.Step(2);
        Destroy(ship);
        Host.Step(2);
        Assert.False(Gpm.spectatorModeStarted, "one vessel is still to come");
        NavalVesselControl sub = NavalVesselControl.currentNavalVessel!;
        Assert.NotSame(ship, sub);
        // The torpedo control is still up while the submarine is in play, which gives the check
        // for hidden controls further down something to contrast with.
        Assert.True(Gm.tutorialObjects[TutorialObjects.Torpedo]!.ActiveSelf);
        MoveTo(sub, well + new Vector3(0f, 0f, -400f));
        Host.Step(2);
        Destroy(sub);
        Host.Step();
        Assert.True(Gpm.spectatorModeStarted);
        foreach (int i in TutorialObjects.HiddenForSpectators) Assert.False(Gm.tutorialObjects[i]!.ActiveSelf, TutorialObjects.Names[i]);
        Assert.True(Gm.tutorialObjects[TutorialObjects.Pause]!.ActiveSelf);
        Assert.True(Gm.spectatorModeInfo!.ActiveSelf);
        // Until the first tap the screen invites a tap; a tap that finds a vessel swaps that text
        // for the owner's name.
        Assert.True(Gm.spectatorModeTapToSwitchText!.Enabled);
        Assert.False(Gm.spectatorModeOwnerViewText!.Enabled);

        // The list holds the lost ship, a, b, c, the lost submarine; b is watched.
        Gm.spectatedVessel = b;
        var watched = new List<NavalVesselControl?>();
        // Four taps make one full round of the three live vessels and one more. From b the first
        // goes to c; the next passes the lost submarine, wraps round, passes the lost ship and
        // lands on a; then come b and c. The last is actor 4's, hence Teach's view.
        for (int i = 0; i < 4; i++)
        {
            Gm.SpectatorModeTapped();
            watched.Add(Gm.spectatedVessel);
        }
        Assert.Equal([c, a, b, c], watched);
        Assert.True(Gm.spectatorModeOwnerViewText.Enabled);
        Assert.False(Gm.spectatorModeTapToSwitchText.Enabled);
        Assert.Equal("Teach's view", Gm.spectatorModeOwnerViewText.Text);

        foreach (NavalVesselControl v in new[] { a, b, c }) Destroy(v);
        Gm.SpectatorModeTapped();
        // With no live vessel left the search finds nothing, and the view stays on c although c is
        // destroyed too.
        Assert.Same(c, Gm.spectatedVessel);
    }

    [Fact]
    public void A_first_tap_with_nothing_live_keeps_the_current_vessel_and_the_tap_to_switch_text()
    {
        BegunFour();
        NavalVesselControl ship = NavalVesselControl.currentNavalVessel!;
        Assert.Same(ship, Gm.GetSpectatorModeVessel());
        Destroy(ship);
        Gm.SpectatorModeTapped();
        // Nothing has been chosen, so the field stays null and GetSpectatorModeVessel falls back
        // to the player's current vessel, even though it is lost. Callers should ask the method
        // and not read the field.
        Assert.Null(Gm.spectatedVessel);
        Assert.Same(ship, Gm.GetSpectatorModeVessel());
        Assert.True(Gm.spectatorModeTapToSwitchText!.Enabled);
    }

    [Fact]
    public void The_spectator_camera_looks_from_the_watched_players_camera_jumping_from_far_and_gliding_from_near()
    {
        BegunFour();
        Vector3 well = Gpm.multiplayerOilWellTransform!.Position;
        NavalVesselControl other = Copy(3, VesselClass.FlowerClass, well + new Vector3(0f, 0f, 200f));
        var twin = (MPNavalVesselControl)other.mpNavalVesselControl!;
        NavalVesselControl ship = NavalVesselControl.currentNavalVessel!;
        MoveTo(ship, well + new Vector3(0f, 0f, -500f));
        Host.Step(2);
        Destroy(ship);
        Host.Step(2);
        NavalVesselControl sub = NavalVesselControl.currentNavalVessel!;
        MoveTo(sub, well + new Vector3(0f, 0f, -400f));
        Host.Step(2);
        Destroy(sub);
        // The camera is only handed a vessel to watch once the player's own wreck has broken
        // apart; the wait is capped at 900 steps, or 15 seconds.
        Assert.True(Host.RunUntil(() => sub.brokenApart, 60 * 15), "the submarine's wreck never broke apart");
        Gm.spectatedVessel = other;
        twin.otherplayerCamPos = other.thisTransform.Position + new Vector3(0f, 12f, -40f);
        Host.Step();
        CameraControl cam = CameraControl.control!;
        // One step is enough to land exactly on the far position, so there was no gliding. The dot
        // product below allows about 8 degrees between the view and the vessel.
        Assert.Equal(twin.otherplayerCamPos, cam.cameraTransform.Position);
        Vector3 toVessel = Vector3.Normalize(other.thisTransform.Position - cam.cameraTransform.Position);
        Assert.True(Vector3.Dot(cam.cameraTransform.Forward, toVessel) > 0.99f);

        Vector3 from = cam.cameraTransform.Position;
        twin.otherplayerCamPos = from + new Vector3(30f, 0f, 0f);
        Host.Step();
        float moved = cam.cameraTransform.Position.X - from.X;
        // The target is 30 units away along X. The lower bound rules out a camera that stayed put,
        // the upper one a camera that jumped.
        Assert.InRange(moved, 0.5f, 29f);
        // The step is multiplied by 2 because the glide runs on game time, and the battle's time
        // scale is 2.
        Assert.Equal(CameraControl.SpectatorStep(from, twin.otherplayerCamPos, 1f / 60f * 2f).X, cam.cameraTransform.Position.X, 1e-3f);
    }

    [Fact]
    public void Before_the_first_deployment_the_camera_waits_at_the_areas_view_and_ignores_the_players_touches()
    {
        Enter(LevelScenes.FishingVillage, 2, 1, Player(1, local: true), Player(2, loaded: false));
        CameraControl cam = CameraControl.control!;
        Transform wait = Gpm.multiplayerWaitingCameraTransform!;
        Assert.Equal(wait.Position, cam.cameraTransform.Position);
        Assert.True(Gpm.CanCameraIgnorePlayerInput());
        // The camera ignores input while waiting, during the first vessel selection and after a
        // lost connection, and obeys it once the game has begun or is over.
        Assert.Equal(
            [true, true, false, true, false],
            new[] { MultiplayerGameState.WaitingForMorePlayers, MultiplayerGameState.FirstVesselSelection, MultiplayerGameState.GameBegan,
                MultiplayerGameState.ConnectionLostToGame, MultiplayerGameState.GameOver }.Select(s => { Gpm.mpGameState = s; return Gpm.CanCameraIgnorePlayerInput(); }));
        // The check above leaves the state at GameOver, in which touches count, so the waiting
        // state must be put back before the drag.
        Gpm.mpGameState = MultiplayerGameState.WaitingForMorePlayers;
        var keys = (ScriptedInput)Input.Backend;
        keys.MoveMouse(640f, 360f);
        keys.MouseDown();
        // The press gets steps of its own before the mouse moves, so the host sees a press
        // followed by a drag of 260 pixels.
        Host.Step(2);
        keys.MoveMouse(900f, 360f);
        Host.Step(2);
        Assert.False(cam.IsCameraTouchActive());
        keys.MouseUp();
    }

    // ---------------- leavers ----------------

    [Fact]
    public void Two_leavers_at_once_each_have_their_vessels_sunk_and_are_announced_by_their_team()
    {
        BegunFour();
        Vector3 well = Gpm.multiplayerOilWellTransform!.Position;
        NavalVesselControl hood = Copy(2, VesselClass.FlowerClass, well + new Vector3(-200f, 0f, 0f));
        NavalVesselControl drake = Copy(3, VesselClass.FlowerClass, well + new Vector3(200f, 0f, 0f));
        NavalVesselControl drakeSub = Copy(3, VesselClass.TenchClass, well + new Vector3(200f, 0f, 150f), viewNumber: 2);
        // Both players are gone from the list before either event is raised, so the first leaver
        // is handled while the second is already missing.
        Rooms.SetPlayers(null, Player(1, TeamSide.Blue, local: true, nick: "Nelson"), Player(4, TeamSide.Red, nick: "Teach"));
        var announced = new List<string>();
        Rooms.RaisePlayerLeft(Player(2, TeamSide.Blue, nick: "Hood"));
        // Both announcements are written to the same checkpoint, so the text must be read before
        // the next event overwrites it.
        announced.Add(Gpm.playerFledBattleFieldCP!.checkPointStartMessage);
        Rooms.RaisePlayerLeft(Player(3, TeamSide.Red, nick: "Drake"));
        announced.Add(Gpm.playerFledBattleFieldCP.checkPointStartMessage);
        Assert.Equal(["ONE OF THE ALLIED COMMANDER Hood HAS FLED THE BATTLEFIELD", "ONE OF THE ENEMY COMMANDER Drake HAS FLED THE BATTLEFIELD"], announced);
        Assert.True(hood.destroyed && drake.destroyed && drakeSub.destroyed);
        // Drake's ship and submarine are still counted as his after he has left, while Teach, who
        // lost nothing, stays at 0.
        Assert.Equal(2, Gm.GetDestroyedVesselCountOfThisPlayer(Player(3)));
        Assert.Equal(0, Gm.GetDestroyedVesselCountOfThisPlayer(Player(4)));
        Assert.Equal(Gpm.playerFledBattleFieldCP.checkPointStartMessage, Gm.slidingNotificationText!.Text);
        Assert.True(Gpm.refreshWaitingPage);
    }

    [Fact]
    public void A_leaver_of_the_waiting_room_with_no_team_yet_is_announced_as_an_ally()
    {
        Enter(LevelScenes.PortRoland, 4, 1, Player(1, local: true, nick: "Nelson"), Player(2, loaded: false, nick: "Hood"));
        Rooms.SetPlayers(null, Player(1, local: true, nick: "Nelson"));
        Rooms.RaisePlayerLeft(Player(2, nick: "Hood"));
        Assert.Equal("ONE OF THE ALLIED COMMANDER Hood HAS FLED THE BATTLEFIELD", Gpm.playerFledBattleFieldCP!.checkPointStartMessage);
        // The waiting page is redrawn on a step, not by the event itself; slots without a player
        // show a dash.
        Host.Step();
        Assert.Equal(["Nelson", "-", "-", "-"], Gm.waitingScreenPlayerNames.Take(4).Select(l => l!.Text));
    }

    // ---------------- a lost connection ----------------

    [Fact]
    public void A_lost_connection_leaves_only_its_popup_whose_button_and_escape_go_back_to_the_menu()
    {
        BegunFour();
        // Registers an empty scene under the menu's name, so that the load started by the button
        // can complete and be observed.
        SceneManager.Register(GameManager.MenuSceneName, _ => new SceneObject("Menu stand-in"));
        // Pausing first puts a fade panel on screen, so the test can show that the lost connection
        // takes it down.
        Gm.PauseButtonClicked();
        Assert.NotNull(Gm.fadeInPanel);
        Rooms.State = RoomClientState.Disconnected;
        Rooms.RaiseDisconnected(new RoomDisconnect(RoomDisconnectCause.Timeout, "no answer"));
        Assert.True(Gm.playerDisconnectedPopup!.ActiveSelf);
        Assert.False(Gm.gameHUD1GO!.ActiveSelf || Gm.gameHUD2GO!.ActiveSelf);
        Assert.False(Gm.mpDeployScreenGO!.ActiveSelf || Gm.mpWaitingScreenGO!.ActiveSelf || Gm.loadingScreenGO!.ActiveSelf);
        Assert.Equal((0f, 0f), (Gm.gameWonScreenPanel!.Alpha, Gm.gameLostScreenPanel!.Alpha));
        Assert.Null(Gm.fadeInPanel);
        // A second of further steps checks that no per-frame code brings the HUD back or closes
        // the popup.
        Host.Step(60);
        Assert.False(Gm.gameHUD1GO.ActiveSelf);
        Assert.True(Gm.playerDisconnectedPopup.ActiveSelf);

        // The popup's own button goes on as Escape does.
        UiButton menu = Gm.playerDisconnectedPopup.Transform.Find("Menu")!.SceneObject.GetComponent<UiButton>()!;
        menu.Click();
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == GameManager.MenuSceneName, 30));
        // Reaching the menu this way leaves the multiplayer flag set.
        Assert.True(GameManager.isMultiplayerGame);
    }

    // ---------------- time in a battle ----------------

    [Fact]
    public void In_a_battle_the_map_and_the_notices_leave_time_running_and_the_maps_time_controls_are_not_shown()
    {
        BegunFour();
        Assert.Equal(2f, Time.TimeScale);
        Gm.MapButtonClicked();
        Assert.True(Gm.mapScreenGO!.ActiveSelf);
        Host.Step(3);
        Assert.Equal(2f, Time.TimeScale);
        var map = (MapManager)Gm.mapManager!;
        Assert.False(map.resumeTimeGO!.ActiveSelf);
        Assert.False(map.timerControllerGO!.ActiveSelf);
        // The handlers are called directly although their controls are hidden; even then they must
        // leave the time scale at 2.
        map.ResumeTimerClicked();
        map.TimeMultiButtonClicked();
        Assert.Equal(2f, Time.TimeScale);
        Gm.MapBackButtonClicked();
        Assert.Equal(2f, Time.TimeScale);

        Gm.ShowNotification(Gpm.mpDefeatByFleetSunkCP);
        Assert.True(Gm.fullScreenNotification!.ActiveSelf);
        Assert.Equal(2f, Time.TimeScale);
        Gm.FullScreenNotificationSkipOrCloseButtonClicked();
        // It takes two clicks to be rid of the notice, as the one handler serves both skipping and
        // closing.
        Gm.FullScreenNotificationSkipOrCloseButtonClicked();
        Assert.False(Gm.fullScreenNotification.ActiveSelf);
        Assert.Equal(2f, Time.TimeScale);
        // The result at the end still stops it.
        Assert.True(Host.RunUntil(() => Gpm.levelEnded, 400));
        Assert.Equal(0f, Time.TimeScale);
    }
}
