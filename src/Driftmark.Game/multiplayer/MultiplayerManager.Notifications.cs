using Driftmark.Engine;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Multiplayer;

// What the bridge does when the room service reports something; every other notification of the service is left alone.
public sealed partial class MultiplayerManager
{
    private void Subscribe(IRoomService room)
    {
        room.LobbyJoined += OnJoinedLobby;
        room.RoomJoined += OnJoinedRoom;
        room.CreateRoomFailed += OnCreateRoomFailed;
        room.JoinRoomFailed += OnJoinRoomFailed;
        room.RoomListUpdated += OnRoomListUpdate;
        room.PlayerLeft += OnPlayerLeftRoom;
        room.Disconnected += OnDisconnected;
        room.ConnectFailed += OnConnectionFail;
        room.EventReceived += OnEvent;
    }

    private void Unsubscribe(IRoomService room)
    {
        room.LobbyJoined -= OnJoinedLobby;
        room.RoomJoined -= OnJoinedRoom;
        room.CreateRoomFailed -= OnCreateRoomFailed;
        room.JoinRoomFailed -= OnJoinRoomFailed;
        room.RoomListUpdated -= OnRoomListUpdate;
        room.PlayerLeft -= OnPlayerLeftRoom;
        room.Disconnected -= OnDisconnected;
        room.ConnectFailed -= OnConnectionFail;
        room.EventReceived -= OnEvent;
    }

    /// <summary>After every connection (and after leaving a room) the client is in the lobby.</summary>
    private void OnJoinedLobby() => MultiplayerMenuLink.control?.ConnectionToCorvexSuccesful();

    /// <summary>Also after creating a room.</summary>
    private void OnJoinedRoom()
    {
        RoomJoinedLoadRelevantScene();
        MultiplayerMenuLink.control?.ToggleMPRoomJoiningWaitScreen(false);
    }

    private void OnCreateRoomFailed(string reason)
    {
        Log.Warning("Multiplayer: creating a room failed: " + reason);
        MultiplayerMenuLink.control?.ToggleMPRoomJoiningWaitScreen(false);
    }

    private void OnJoinRoomFailed(string reason)
    {
        Log.Warning("Multiplayer: joining a room failed: " + reason);
        IMultiplayerMenu? menu = MultiplayerMenuLink.control;
        if (menu is { lobbyPopupShown: true }) menu.StartLoadingRooms();
        MultiplayerMenuLink.control?.ToggleMPRoomJoiningWaitScreen(false);
    }

    private void OnRoomListUpdate() => maxRoomCount = Math.Max(maxRoomCount, Service?.RoomList.Count ?? 0);

    private void OnPlayerLeftRoom(RoomPlayer player) => HandlePlayerLeft(player);

    /// <summary>
    /// A remote player left the room: in a battle its vessels are sunk, its departure is announced to the own or the
    /// other team, and the waiting page rewrites its names. The player carries its last nick name and team.
    /// </summary>
    public void HandlePlayerLeft(RoomPlayer player)
    {
        IMultiplayerLevelManager? level = MultiplayerLevelLink.levelManager;
        if (level == null) return;
        bool sameTeam = ReadTeam(player.Properties) == level.GetLocalPlayerTeam();
        MultiplayerLevelLink.hudManager?.SinkAllVesselsOfThisPlayer(player);
        level.PlayerLeftBattleField(player.NickName, sameTeam);
        level.RefreshWaitingPage();
    }

    private void OnDisconnected(RoomDisconnect why)
    {
        string line = "Multiplayer: disconnected from the room service: " + why.Message;
        if (why.Cause == RoomDisconnectCause.ClientRequest) Log.Info(line);
        else Log.Warning(line);
        MultiplayerLevelLink.hudManager?.PlayerDisconnectedFromNetwork();
    }

    /// <summary>No connection came about: the menu is told why, so that its "Connecting" message does not wait for ever.</summary>
    private void OnConnectionFail(RoomDisconnect why)
    {
        Log.Warning("Multiplayer: could not connect to the room service: " + why.Message);
        MultiplayerMenuLink.control?.ConnectionToCorvexFailed(why.Message);
    }
}
