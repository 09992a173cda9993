using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game.Combat;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Battle;

// A multiplayer battle from the level's creation until both of the player's vessels are at sea, and the people in it:
// the waiting room and the host's start rule, the spawn slots and teams (event 0), the two deployments with the
// automatic second one, spectator mode's start and the leavers. The match rules are in the oil well's file.
public sealed partial class GamePlayManager : IMultiplayerLevelManager
{
    /// <summary>The battle runs on the bridge's room: a copy of <see cref="isMultiplayer"/>, taken at creation.</summary>
    public bool isMultiplayerLevel => isMultiplayer;

    /// <summary>The spawn set chosen for this room, its first half blue and its second red.</summary>
    public Transform[] spawnLocations = Array.Empty<Transform>();

    /// <summary>The local player's spawn point; none when the room's assignment gave it none.</summary>
    public Transform? localSpawnLocation;

    /// <summary>The last spawn and team assignment applied: actor numbers, then their slots.</summary>
    public byte[] playerPositionArray = Array.Empty<byte>();

    public TeamSide localTeam, enemyTeam;

    /// <summary>The local player's ship and submarine have been deployed.</summary>
    public bool shipDeployed, submarineDeployed;

    public bool levelStartNoticeShown;

    /// <summary>The waiting page rewrites its names at the next frame even when the count is the one shown (a player left).</summary>
    public bool refreshWaitingPage;

    public bool spectatorModeStarted;

    /// <summary>The preference that turns the invitations of single play on once a player has been to sea online.</summary>
    public const string InformMPGameDuringSPKey = Services.StartupScenes.InformMPGameDuringSPKey;

    // ---------------- the frame ----------------

    /// <summary>
    /// One frame of the battle while the room service is connected: the state's own step (the waiting room, the host's
    /// rules, the deployments and spectating), then in every state the ring and the results. Not connected, nothing runs.
    /// </summary>
    private void UpdateMultiplayer()
    {
        if (multiplayerManager is not { IsConnected: true } mm) return;
        NoteHostChange(mm.IsMasterClient);
        switch (mpGameState)
        {
            case MultiplayerGameState.WaitingForMorePlayers:
                UpdateWaitingRoom(mm);
                break;
            case MultiplayerGameState.FirstVesselSelection:
                if (mm.IsMasterClient) UpdateMultiplayerMatchRules();
                break;
            case MultiplayerGameState.GameBegan:
                DeploySecondVesselWhenClear();
                StartSpectatorModeWhenDue();
                if (mm.IsMasterClient) UpdateMultiplayerMatchRules();
                ShowLevelStartNoticeOnce();
                break;
        }
        KeepOwnTeamWritten(mm);
        KeepCopiesOnTheirOwnersSide();
        KeepOilWellRingAtTheSurface();
        ValidateResultCheckPoints();
    }

    private bool _hosting;

    /// <summary>A player who comes to host a battle already under way says so: its rules go on from its own view.</summary>
    private void NoteHostChange(bool hosting)
    {
        if (hosting == _hosting) return;
        _hosting = hosting;
        if (hosting && mpGameState is MultiplayerGameState.FirstVesselSelection or MultiplayerGameState.GameBegan)
            Log.Info($"Multiplayer: this player now hosts the battle; its rules go on from a control value of {oilWellControlValue:0.000}");
    }

    /// <summary>
    /// The host starts the battle once the room is full and everyone has loaded it (closing and hiding the room); then
    /// the names, and the host's game-type button or a guest's note.
    /// </summary>
    private void UpdateWaitingRoom(MultiplayerManager mm)
    {
        int max = mm.MaxPlayers, count = mm.PlayerCount;
        if (mm.IsMasterClient && count == max && mm.GetNumberOfPlayersWhoHadLoadedLevel() == max)
        {
            mm.CloseAndHideRoom();
            AssignMultiplayerSpawnSlots();
        }
        gameManager?.UpdatePlayerNamesWhoJoined(mm.RoomPlayers, max, refreshWaitingPage);
        refreshWaitingPage = false;
        if (mm.IsMasterClient)
        {
            gameManager?.UpdateMPGameType(max, count);
            gameManager?.HideClientNote();
        }
        else
        {
            gameManager?.ShowClientNote(max);
        }
    }

    // ---------------- spawn slots and teams ----------------

    /// <summary>
    /// The host: every player of the room (in the room's order, the low byte of each actor number) gets a slot by 2n
    /// random swaps; the array is applied here and sent to the others once.
    /// </summary>
    public void AssignMultiplayerSpawnSlots()
    {
        if (multiplayerManager is not { } mm) return;
        IReadOnlyList<RoomPlayer> players = mm.RoomPlayers;
        int n = mm.MaxPlayers;
        if (n > players.Count)
        {
            Log.Warning($"Multiplayer: spawn slots for a room of {n} with {players.Count} players; only those present get one");
            n = players.Count;
        }
        byte[] array = ShuffledSpawnSlots(players, n);
        // Sent before it is applied here: the room server takes each player's team from this assignment, and would
        // refuse the host's own team if it came first.
        mm.BroadcastEvent(MultiplayerManager.spawnAssignmentEvent, array);
        UpdatePlayerPositionArray(array);
    }

    /// <summary>Actor bytes of the first n players, then the slots 0..n−1 after 2n swaps of two random slots.</summary>
    internal static byte[] ShuffledSpawnSlots(IReadOnlyList<RoomPlayer> players, int n)
    {
        var array = new byte[2 * n];
        for (int i = 0; i < n; i++)
        {
            array[i] = (byte)(players[i].ActorNumber & 0xFF);
            array[n + i] = (byte)i;
        }
        for (int k = 0; k < 2 * n; k++)
        {
            int a = Rng.Range(0, n), b = Rng.Range(0, n);
            (array[n + a], array[n + b]) = (array[n + b], array[n + a]);
        }
        return array;
    }

    /// <summary>Applies a spawn and team assignment: the choice of the first vessel follows.</summary>
    public void UpdatePlayerPositionArray(byte[] array)
    {
        mpGameState = MultiplayerGameState.FirstVesselSelection;
        playerPositionArray = array;
        localSpawnLocation = GetLocalSpawnLocation(array);
        if (localSpawnLocation == null)
            Log.Warning($"Multiplayer: the assignment of {array.Length / 2} players gives this player (actor {multiplayerManager?.LocalActorNumber ?? 0}) no spawn point; the area's set of that size has {spawnLocations.Length}");
        gameManager?.PromptPlayerToSelectShipOrSub();
    }

    /// <summary>
    /// The local player's point in the spawn set of the array's size, and its team: blue in the set's first half, red
    /// in its second. None, and no team, for a set of another size or a player not in the array.
    /// </summary>
    public Transform? GetLocalSpawnLocation(byte[] array)
    {
        int n = array.Length / 2;
        spawnLocations = (2 * n) switch
        {
            16 => eightPlayerSpawnLocations,
            12 => sixPlayerSpawnLocations,
            8 => fourPlayerSpawnLocations,
            _ => twoPlayerSpawnLocations,
        };
        if (spawnLocations.Length != n) return null;
        byte local = (byte)((multiplayerManager?.LocalActorNumber ?? 0) & 0xFF);
        for (int i = 0; i < n; i++)
        {
            if (array[i] != local) continue;
            int slot = array[n + i];
            // The bridge has checked that the slots are a permutation; one built here is one too.
            if (slot >= spawnLocations.Length) return null;
            bool blue = slot < spawnLocations.Length / 2;
            localTeam = blue ? TeamSide.Blue : TeamSide.Red;
            enemyTeam = blue ? TeamSide.Red : TeamSide.Blue;
            multiplayerManager?.UpdatePlayerTeam(localTeam);
            Log.Info($"Multiplayer: this player sets out from {spawnLocations[slot].Name} with the {localTeam} team");
            return spawnLocations[slot];
        }
        return null;
    }

    /// <summary>The point of the chosen set within 1 unit of a position, or none.</summary>
    public Transform? FindSpawnLocationAt(Vector3 position)
    {
        foreach (Transform p in spawnLocations)
            if (p != null && Vector3.DistanceSquared(p.Position, position) < 1f) return p;
        return null;
    }

    public int IndexOfSpawnLocation(Transform point) => Array.IndexOf(spawnLocations, point);

    public TeamSide GetLocalPlayerTeam() => localTeam;

    public void RefreshWaitingPage() => refreshWaitingPage = true;

    // ---------------- deployment ----------------

    public bool AllVesselDeployedByMPPlayer() => shipDeployed && submarineDeployed;

    public bool DeployedMPSubOrShip() => shipDeployed || submarineDeployed;

    public void DeployMPShip() => Deploy(ship: true);

    public void DeployMPSub() => Deploy(ship: false);

    /// <summary>
    /// Puts the chosen ship or submarine to sea at the player's spawn point through the room service and makes it the
    /// current vessel; the first of the two deployments charges the room's fee.
    /// </summary>
    private void Deploy(bool ship)
    {
        mpGameState = MultiplayerGameState.GameBegan;
        if (ship) shipDeployed = true;
        else submarineDeployed = true;
        oilWellRing?.SetActive(true);
        Transform? at = localSpawnLocation;
        if (at == null)
        {
            Log.Error("Multiplayer: no spawn point to deploy at");
        }
        else
        {
            string template = (ship ? MultiplayerVesselTemplates.ShipPrefix : MultiplayerVesselTemplates.SubmarinePrefix) + ChosenClass(ship);
            NavalVesselControl? v = multiplayerManager?.Instantiate(template, at.Position, at.Rotation)?.GetComponent<NavalVesselControl>();
            if (v == null)
            {
                Log.Error($"Multiplayer: {template} could not be put to sea");
            }
            else
            {
                v.SnapToVesselDepth(at.Position.Y);
                NavalVesselControl.currentNavalVessel = v;
                v.LinkWithCamera();
            }
        }
        multiplayerWaitingCameraTransform?.SceneObject.SetActive(false);
        if (!(ship ? submarineDeployed : shipDeployed) && PluginManager.manager.IsAlive()) PluginManager.manager!.MPGameStartOilReduce();
        Prefs.SetInt(InformMPGameDuringSPKey, 1);
        Prefs.SaveInBackground(); // the vessel is going to sea: the frame is not held up
    }

    /// <summary>Tier 1's pair, sent out when the record names no class of the kind (a new or damaged record).</summary>
    public const VesselClass DefaultShip = VesselClass.FlowerClass, DefaultSubmarine = VesselClass.TenchClass;

    /// <summary>The ship or submarine the player chose; the tier-1 one of its kind when the record's is missing or of the other kind.</summary>
    private static VesselClass ChosenClass(bool ship)
    {
        VesselClass c = ChosenClassOrDefault(ship, out VesselClass chosen);
        if (c != chosen) Log.Warning($"Multiplayer: the chosen {(ship ? "ship" : "submarine")} {chosen} is not one; a {c} goes to sea");
        return c;
    }

    public static VesselClass ChosenClassOrDefault(bool ship) => ChosenClassOrDefault(ship, out _);

    private static VesselClass ChosenClassOrDefault(bool ship, out VesselClass chosen)
    {
        PlayerDataMultiplayer? mp = GameGlobals.multiplayerData;
        chosen = ship ? mp?.chosenShip ?? VesselClass.None : mp?.chosenSubmarine ?? VesselClass.None;
        bool fits = chosen != VesselClass.None && Enum.IsDefined(chosen) && IsSubmarineClass(chosen) == !ship && VesselClassCatalog.Get(chosen) != null;
        return fits ? chosen : ship ? DefaultShip : DefaultSubmarine;
    }

    /// <summary>
    /// Once the current vessel is lost, the one not yet deployed follows as soon as nothing lies within 10 units of the
    /// 130 units of water through the spawn point along its heading.
    /// </summary>
    private void DeploySecondVesselWhenClear()
    {
        NavalVesselControl? current = NavalVesselControl.currentNavalVessel;
        if (current == null || !current.destroyed || AllVesselDeployedByMPPlayer() || localSpawnLocation == null) return;
        if (!SpawnSegmentClear(localSpawnLocation)) return;
        if (shipDeployed) DeployMPSub();
        else DeployMPShip();
    }

    /// <summary>No collider of the default query layers touches the capsule round the spawn point's 130-unit segment.</summary>
    public static bool SpawnSegmentClear(Transform spawn)
    {
        Vector3 along = spawn.Forward * LevelChecks.DeploymentHalfLength;
        return !Physics.CheckCapsule(spawn.Position - along, spawn.Position + along, LevelChecks.DeploymentClearance);
    }

    private void ShowLevelStartNoticeOnce()
    {
        if (NavalVesselControl.currentNavalVessel == null || levelStartNoticeShown) return;
        levelStartNoticeShown = true;
        gameManager?.ShowNotification(mpLevelStartCP);
    }

    /// <summary>
    /// The room had no spawn point for this player (its assignment did not fit the area's set): the battle cannot be
    /// joined, so the player is told, leaves the room and goes back to the menu's multiplayer entry.
    /// </summary>
    public void LeaveBattleWithoutSpawnPoint()
    {
        string why = $"no spawn point for this player in a room of {playerPositionArray.Length / 2} (the area's set has {spawnLocations.Length})";
        Log.Warning($"Multiplayer: {why}; leaving the room for the multiplayer screens");
        GameManager.isMultiplayerGame = true;
        GameGlobals.returnToMultiplayerLobby = false;
        multiplayerManager?.LeaveRoom();
        gameManager?.LeaveBattleForMenu(BattleTerms.Text("Battle_NoSpawnPoint"));
    }

    // ---------------- spectating and leavers ----------------

    /// <summary>Both own vessels lost: the controls the player has no more use for go, and the spectator panel comes.</summary>
    private void StartSpectatorModeWhenDue()
    {
        NavalVesselControl? current = NavalVesselControl.currentNavalVessel;
        if (spectatorModeStarted || current == null || !current.destroyed || !AllVesselDeployedByMPPlayer()) return;
        spectatorModeStarted = true;
        Log.Info("Multiplayer: both vessels lost; the player watches the others");
        gameManager?.ToggleTutorialObjects(TutorialObjects.HiddenForSpectators, false);
        gameManager?.ShowSpectatorModeInfo();
    }

    public const string AlliedFledPrefix = "ONE OF THE ALLIED COMMANDER ";
    public const string EnemyFledPrefix = "ONE OF THE ENEMY COMMANDER ";
    public const string FledSuffix = " HAS FLED THE BATTLEFIELD";

    public void PlayerLeftBattleField(string nickName, bool sameTeam)
    {
        string text = (sameTeam ? AlliedFledPrefix : EnemyFledPrefix) + nickName + FledSuffix;
        Log.Info("Multiplayer: " + text);
        if (playerFledBattleFieldCP == null) return;
        playerFledBattleFieldCP.checkPointStartMessage = text;
        gameManager?.ShowNotification(playerFledBattleFieldCP);
    }

    /// <summary>Before the first deployment (and after a lost connection) the camera ignores the player's touches.</summary>
    public bool CanCameraIgnorePlayerInput() => mpGameState is MultiplayerGameState.WaitingForMorePlayers or MultiplayerGameState.FirstVesselSelection
        or MultiplayerGameState.ConnectionLostToGame;

    private float _teamWrittenAt = -1f;

    /// <summary>
    /// The player's team is written again while the room does not hold it: the room server takes a team only once it
    /// has the assignment, which travels apart from the properties and may come after them on a lossy network.
    /// </summary>
    private void KeepOwnTeamWritten(MultiplayerManager mm)
    {
        if (localTeam == TeamSide.None || mm.LocalTeamProperty == localTeam || Time.UnscaledTime < _teamWrittenAt + 0.5f) return;
        _teamWrittenAt = Time.UnscaledTime;
        mm.UpdatePlayerTeam(localTeam);
    }

    /// <summary>
    /// Another player's vessel takes its side from its owner's team. Teams travel as player properties, apart from the
    /// vessels, and over a lossy network either may come first: a copy that came before its owner's team (or before
    /// this player's own) is put on the right side as soon as both are known.
    /// </summary>
    private void KeepCopiesOnTheirOwnersSide()
    {
        if (localTeam == TeamSide.None || gameManager == null) return;
        bool changed = false;
        foreach (NavalVesselControl v in gameManager.allNavalVessels)
        {
            if (v == null || v.destroyed || v.mpNavalVesselControl is not { isMine: false } twin || twin.ownerTeam == (int)TeamSide.None) continue;
            Allegiance side = twin.ownerTeam == (int)localTeam ? Allegiance.PlayerAllegiance : Allegiance.EnemyAllegiance;
            if (v.allegiance == side) continue;
            Log.Info($"Multiplayer: {v.Name} of actor {twin.ownerActorNumber} is on the {(side == Allegiance.PlayerAllegiance ? "own" : "other")} side");
            v.TakeMultiplayerAllegiance();
            changed = true;
        }
        if (changed) gameManager.RefreshNavalVesselReticleAndBlipColors();
    }
}
