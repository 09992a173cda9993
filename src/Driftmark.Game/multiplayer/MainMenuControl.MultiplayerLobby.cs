using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Menu;

// The room list and the ways into a room: the list popup's join and create buttons, the quick game, the auto-join
// (with the invitation to bring friends now and then), the wait while a room is joined, and the launch into the
// joined room's battle.
public sealed partial class MainMenuControl
{
    public const string MPGameCountKey = "MPGameCount";

    /// <summary>From this many online battles the auto-join invites the player to bring friends, once, and counts again from −2.</summary>
    public const int InviteFriendsGameCount = 4;

    public const int InviteFriendsCountAfter = -2;

    public SceneObject? lobbyPopup;
    public UiLabel? loadingRoomsInfo;
    public SceneObject? roomsHolder;
    public SceneObject? NotEnoughOilInfo;
    public MPLobbyRoomScrollHolder? lobbyScroll;
    public ObjectTemplate? mpRoomTemplate;
    public Transform? roomParent;
    /// <summary>The share panel that always ends the room strip.</summary>
    public SceneObject? socialShareGO;
    public Transform? socialShareInternalHolder;
    public UiLabel? socialShareNotEnoughPlayerText;
    public Transform? quickGameButtonHolder;
    public Transform? newTextMPButtonHolder;

    // ---- run-time ----
    public List<MPRoomIconScript>? activeRoomIcons;
    public List<MPRoomIconScript>? spareRoomIcons;
    public List<SceneObject>? lobbyStripItems;
    public MPRoomIconScript? createRoomIcon;
    public bool waitingForRoomList;
    public float roomListWaitStart;
    public int shownRoomCount;
    public int lastRoomCount;
    public bool useTierDefaultVessels;

    public bool lobbyPopupShown => Shown(lobbyPopup);

    private int Oil => playerData?.oil ?? 0;

    private int TierNo => multiplayerData?.tierNo ?? 0;

    private IReadOnlyList<RoomListEntry> ListedRooms => RoomClient?.RoomList ?? [];

    private void CreateLobbyLists()
    {
        activeRoomIcons ??= new List<MPRoomIconScript>();
        spareRoomIcons ??= new List<MPRoomIconScript>();
        lobbyStripItems ??= new List<SceneObject>();
    }

    // ---------------- the list ----------------

    /// <summary>The popup waits for the room list: the loading line shows and the watchdog runs.</summary>
    public void StartLoadingRooms()
    {
        waitingForRoomList = true;
        roomListWaitStart = Time.UnscaledTime;
        loadingRoomsInfo?.SceneObject.SetActive(true);
        roomsHolder?.SetActive(false);
        NotEnoughOilInfo?.SetActive(false);
    }

    /// <summary>
    /// The strip of rooms: a join button for each room of the player's tier in the list's order (made from the spare
    /// ones first), the one create button, and the share panel last.
    /// </summary>
    public void ShowRooms() => ShowRooms(ListedRooms);

    /// <summary>The strip for the given list of rooms.</summary>
    public void ShowRooms(IReadOnlyList<RoomListEntry> rooms)
    {
        CreateLobbyLists();
        shownRoomCount = 0;
        loadingRoomsInfo?.SceneObject.SetActive(false);
        lobbyStripItems!.Clear();
        foreach (MPRoomIconScript icon in activeRoomIcons!)
        {
            if (icon == createRoomIcon) continue;
            icon.SceneObject.SetActive(false);
            spareRoomIcons!.Add(icon);
        }
        activeRoomIcons.Clear();
        foreach (RoomListEntry e in rooms)
        {
            if (!RoomPicker.Qualifies(e, TierNo)) continue;
            shownRoomCount++;
            MPRoomIconScript? button = TakeRoomButton();
            if (button == null) continue;
            activeRoomIcons.Add(button);
            button.MakeThisAJoinRoomButton(e);
        }
        createRoomIcon ??= MakeRoomButton();
        if (createRoomIcon != null)
        {
            createRoomIcon.SceneObject.SetActive(true);
            createRoomIcon.MakeThisACreateRoomButton(multiplayerData?.chosenGameArea ?? GameArea.FishingVillage, gameTypePlayerCount);
            activeRoomIcons.Add(createRoomIcon);
        }
        lobbyStripItems.AddRange(activeRoomIcons.Select(i => i.SceneObject));
        if (socialShareGO != null) lobbyStripItems.Add(socialShareGO);
        if (lobbyScroll != null)
        {
            lobbyScroll.ScrollHolderContainer = lobbyStripItems;
            lobbyScroll.ArrangeObject(false);
        }
        bool none = shownRoomCount == 0;
        socialShareNotEnoughPlayerText?.SceneObject.SetActive(none);
        if (socialShareInternalHolder != null) socialShareInternalHolder.LocalPosition = none ? Vector3.Zero : new Vector3(0f, 25f, 0f);
        roomsHolder?.SetActive(true);
    }

    private MPRoomIconScript? TakeRoomButton()
    {
        if (spareRoomIcons!.Count > 0)
        {
            MPRoomIconScript spare = spareRoomIcons[0];
            spareRoomIcons.RemoveAt(0);
            spare.SceneObject.SetActive(true);
            return spare;
        }
        return MakeRoomButton();
    }

    private MPRoomIconScript? MakeRoomButton()
    {
        if (mpRoomTemplate == null) return null;
        SceneObject obj = mpRoomTemplate.Instantiate(Vector3.Zero, Quaternion.Identity);
        obj.Transform.SetParent(roomParent, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        return obj.GetComponent<MPRoomIconScript>();
    }

    // ---------------- joining and creating ----------------

    /// <summary>A join button: with the pair's oil the room is joined behind the wait screen; without it, the shortfall shows instead of the strip.</summary>
    public void JoinRoomTapped(RoomListEntry room)
    {
        if (!EnterRoomWithOil()) return;
        ToggleMPRoomJoiningWaitScreen(true);
        Bridge?.JoinRoom(room);
    }

    /// <summary>The create button: a room of the chosen game type, tier and area, the same way.</summary>
    public void CreateRoomTapped()
    {
        if (!EnterRoomWithOil()) return;
        ToggleMPRoomJoiningWaitScreen(true);
        Bridge?.CreateRoom(gameTypePlayerCount, TierNo, multiplayerData?.chosenGameArea ?? GameArea.FishingVillage);
    }

    private bool EnterRoomWithOil()
    {
        roomTierOverride = -1;
        useTierDefaultVessels = false;
        if (Oil >= multiplayerRoomOilCost) return true;
        NotEnoughOilInfo?.SetActive(true);
        roomsHolder?.SetActive(false);
        return false;
    }

    /// <summary>
    /// The quick game: the best room of the tier, else of any tier (with that tier's default pair), else a new tier-1
    /// room. Short of oil, the battle still starts, with the tier's default pair.
    /// </summary>
    public void QuickGameTapped()
    {
        roomTierOverride = -1;
        useTierDefaultVessels = false;
        (RoomListEntry? room, int tierOverride) = RoomPicker.QuickGame(ListedRooms, TierNo);
        roomTierOverride = tierOverride;
        if (Oil < multiplayerRoomOilCost) useTierDefaultVessels = true;
        if (room != null)
        {
            ToggleMPRoomJoiningWaitScreen(true);
            Bridge?.JoinRoom(room);
            return;
        }
        if (multiplayerData != null) multiplayerData.tierNo = 1;
        roomTierOverride = 1;
        ToggleMPRoomJoiningWaitScreen(true);
        Bridge?.CreateRoom(gameTypePlayerCount, 1, multiplayerData?.chosenGameArea ?? GameArea.FishingVillage);
    }

    /// <summary>
    /// The selection screen's auto-join: the best room of the tier for the chosen game type, or a new one; the list
    /// popup instead when the pair costs more oil than the player has. Every so many battles it first invites the
    /// player to bring friends.
    /// </summary>
    public void TryJoiningACompatibleRoom()
    {
        if (RoomClient is not { IsConnected: true } || !NetworkReachable)
        {
            BackButtonOnMultiplayerGameSelectionScreen();
            MultiplayerButton();
            return;
        }
        if (!mpShipChosen || !mpSubmarineChosen)
        {
            OpenPopup(fleetSelectionWarningPopup);
            return;
        }
        if (Prefs.HasKey(MPGameCountKey) && Prefs.GetInt(MPGameCountKey) >= InviteFriendsGameCount)
        {
            Prefs.SetInt(MPGameCountKey, InviteFriendsCountAfter);
            Prefs.Save();
            OpenPopup(inviteFriendsPopup);
            return;
        }
        multiplayerRoomOilCost = GetMultiplayerOilCostForThisVessel(multiplayerData?.chosenShip ?? VesselClass.None)
            + GetMultiplayerOilCostForThisVessel(multiplayerData?.chosenSubmarine ?? VesselClass.None);
        RoomListEntry? best = RoomPicker.AutoJoin(ListedRooms, TierNo, gameTypePlayerCount);
        if (Oil < multiplayerRoomOilCost) MultiplayerScreenNextButtonTap();
        else if (best != null) JoinRoomTapped(best);
        else CreateRoomTapped();
    }

    /// <summary>The invitation closes (its own button or a share); in an online game the auto-join goes on.</summary>
    public void InviteFriendsPopupClosed()
    {
        ClosePopup(inviteFriendsPopup);
        if (GameManager.isMultiplayerGame) TryJoiningACompatibleRoom();
    }

    partial void CloseInviteFriendsPopup() => InviteFriendsPopupClosed();

    public void CloseLobbyPopup()
    {
        ClosePopup(lobbyPopup);
        waitingForRoomList = false;
    }

    partial void CloseMultiplayerLobbyPopup() => CloseLobbyPopup();

    public void ToggleMPRoomJoiningWaitScreen(bool show)
    {
        if (show) joinWaitStart = Time.UnscaledTime;
        mpRoomJoinWaitingScreen?.SetActive(show);
    }

    // ---------------- the launch ----------------

    /// <summary>The scene of a battle area; none for another value.</summary>
    public static string? BattleSceneOf(GameArea area) => area switch
    {
        GameArea.PortRoland => LevelScenes.PortRoland,
        GameArea.FishingVillage => LevelScenes.FishingVillage,
        GameArea.BaseCharlie => LevelScenes.BaseCharlie,
        _ => null,
    };

    /// <summary>
    /// The joined room's battle: unless the player has left the lobby meanwhile (then the room is left), the area's
    /// scene is named for the loading scene, the fee is noted, the pair is settled (a tier's defaults when oil was
    /// short, then the other tier's defaults of a quick game) and the multiplayer loading scene loads.
    /// </summary>
    public void StartMultiplayerGame(GameArea area)
    {
        ToggleMPRoomJoiningWaitScreen(false);
        if (!Shown(lobbyPopup) && !Shown(multiplayerSelectionScreen))
        {
            if (RoomClient is { InRoom: true }) Bridge?.LeaveRoom();
            return;
        }
        if (BattleSceneOf(area) is not { } scene)
        {
            Log.Warning($"Menu: the joined room's battle area {area} has no scene");
            return;
        }
        LoadingSceneScript.multiplayerLoadingSceneName = scene;
        GameManager.isMultiplayerGame = true;
        if (PluginManager.manager.IsAlive()) PluginManager.manager!.UpdateMPOilCost(multiplayerRoomOilCost);
        laodingScreen?.SetActive(true);
        if (multiplayerData != null)
        {
            if (useTierDefaultVessels && TierDefaultVessels(multiplayerData.tierNo) is { Submarine: not VesselClass.None } d)
                (multiplayerData.chosenSubmarine, multiplayerData.chosenShip) = d;
            if (roomTierOverride is >= 1 and <= 3) (multiplayerData.chosenSubmarine, multiplayerData.chosenShip) = TierDefaultVessels(roomTierOverride);
        }
        GameGlobals.playerData = playerData;
        GameGlobals.multiplayerData = multiplayerData;
        Log.Info($"Menu: the battle at {area} loads ({scene}) with {multiplayerData?.chosenSubmarine} and {multiplayerData?.chosenShip}");
        SceneManager.LoadScene(StartupScenes.MultiplayerLoadingScene);
    }
}
