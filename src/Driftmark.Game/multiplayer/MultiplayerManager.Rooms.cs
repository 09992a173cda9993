using Driftmark.Engine;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Multiplayer;

// The local player's properties, rooms (create, join, leave, the game type) and the questions the menu and the
// battle ask about the room and the lobby.
public sealed partial class MultiplayerManager
{
    // ---------------- the local player ----------------

    public void UpdatePlayerName(string nickName)
    {
        if (Service is { } room) room.NickName = nickName ?? "";
    }

    /// <summary>Puts the local player's properties back to a fresh battle's: not loaded, this version, no team, no score.</summary>
    public void ResetPlayerCustomProperties()
    {
        UpdateLevelLoadedPlayerCustomProperty(false);
        UpdateGameVersionPlayerCustomProperty();
        UpdatePlayerTeam(TeamSide.None);
        WriteLocal(scoreProperty, RoomValue.Of(0));
    }

    public void UpdateLevelLoadedPlayerCustomProperty(bool loaded) => WriteLocal(levelLoadedProperty, RoomValue.Of(loaded));

    public void UpdateGameVersionPlayerCustomProperty() => WriteLocal(gameVersionProperty, RoomValue.Of(gameVersion));

    /// <summary>Writes "team", only while connected and ready and only when it changes (an absent key reads as none).</summary>
    public void UpdatePlayerTeam(TeamSide team)
    {
        IRoomService? room = Service;
        if (room is not { IsConnectedAndReady: true })
        {
            Log.Warning("JoinTeam was called in state: " + (room?.State ?? RoomClientState.Disconnected) + ". Not connectedAndReady.");
            return;
        }
        if (ReadTeam(room.LocalProperties) == team) return;
        WriteLocal(teamProperty, RoomValue.Of((byte)team));
    }

    private void WriteLocal(string key, RoomValue value)
    {
        if (Service is not { } room) return;
        if (!room.SetLocalPlayerProperties(new Dictionary<string, RoomValue>(1) { [key] = value }))
            Log.Warning($"Multiplayer: the player property \"{key}\" could not be written");
    }

    // ---------------- rooms ----------------

    /// <summary>
    /// Creates a room of a size for a tier and a battle area, the local player in it. While not connected this only
    /// starts connecting; the caller tries again once the lobby is reached.
    /// </summary>
    public void CreateRoom(int maxPlayers, int tier, GameArea area)
    {
        if (ConnectedForRoom() is not { } room) return;
        if (!room.CreateRoom(new RoomCreateOptions(maxPlayers, tier, (int)area)))
        {
            // Refused before it left (not in the lobby): no room is coming, so the wait screen must not wait for one.
            Log.Warning($"Multiplayer: a room of {maxPlayers} could not be created while the room service is {room.State}");
            MultiplayerMenuLink.control?.ToggleMPRoomJoiningWaitScreen(false);
            return;
        }
        PluginManager.manager?.LogMPEvent("MPRoomCreated", maxPlayers);
    }

    /// <summary>Joins a room of the lobby's list; while not connected this only starts connecting.</summary>
    public void JoinRoom(RoomListEntry listedRoom)
    {
        if (ConnectedForRoom() is not { } room) return;
        if (!room.JoinRoom(listedRoom.Name))
        {
            Log.Warning($"Multiplayer: the room {listedRoom.Name} could not be joined while the room service is {room.State}");
            MultiplayerMenuLink.control?.ToggleMPRoomJoiningWaitScreen(false);
        }
    }

    /// <summary>Connected: the player's properties are reset for the room to come. Not connected: a connection is started and nothing more.</summary>
    private IRoomService? ConnectedForRoom()
    {
        IRoomService? room = Service;
        if (room == null) return null;
        if (!room.IsConnected)
        {
            ConnectToCorvex();
            return null;
        }
        ResetPlayerCustomProperties();
        return room;
    }

    /// <summary>Leaves the room; a host alone in it is counted as giving the room up.</summary>
    public void LeaveRoom()
    {
        IRoomService? room = Service;
        if (room is not { IsConnected: true, InRoom: true }) return;
        if (room.IsMasterClient && room.CurrentRoom?.PlayerCount == 1) PluginManager.manager?.LogMPEvent("MPRoomLeft");
        room.LeaveRoom(becomeInactive: true);
    }

    /// <summary>
    /// The joined room's battle loads through the menu. A room whose battle area is missing or unknown has no battle
    /// to load: it is left again, so that neither this player nor the others wait for it.
    /// </summary>
    public void RoomJoinedLoadRelevantScene()
    {
        RoomInfo? joined = Service?.CurrentRoom;
        if (joined == null) return;
        if (!TryReadArea(joined.Properties, out GameArea area))
        {
            Log.Warning($"Multiplayer: room {joined.Name} names no battle area ({gameAreaProperty} = {joined.Properties[gameAreaProperty]}); leaving it");
            LeaveRoom();
            return;
        }
        MultiplayerMenuLink.control?.StartMultiplayerGame(area);
    }

    /// <summary>The room's battle area: a "a" property naming one of the areas that have a battle.</summary>
    public static bool TryReadArea(RoomProperties properties, out GameArea area)
    {
        area = GameArea.None;
        if (!properties[gameAreaProperty].TryGetInt(out int a) || a is < (int)GameArea.PortRoland or >= (int)GameArea.None) return false;
        area = (GameArea)a;
        return true;
    }

    /// <summary>Host only, in a room: the room's size shrinks to the players present (a smaller game starts).</summary>
    public void ChangeGameType(int n)
    {
        IRoomService? room = Service;
        if (room is not { IsMasterClient: true, InRoom: true } || room.CurrentRoom is not { } current || n != current.PlayerCount) return;
        if (!room.SetRoomState(maxPlayers: n)) Log.Warning($"Multiplayer: the room could not be made a game of {n}");
    }

    // ---------------- questions ----------------

    public int GetNumberOfPlayersWhoHadLoadedLevel()
    {
        RoomInfo? room = Service?.CurrentRoom;
        if (room == null) return 0;
        int n = 0;
        foreach (RoomPlayer p in room.Players)
            if (p.Properties[levelLoadedProperty].AsBool()) n++;
        return n;
    }

    /// <summary>
    /// Whether every player of a team has lost both vessels; false while any player of the room has no team yet. A
    /// team with nobody in the room counts as lost.
    /// </summary>
    public bool IsThisTeamFullyLost(TeamSide team)
    {
        IReadOnlyList<RoomPlayer> players = Service?.CurrentRoom?.Players ?? [];
        IMultiplayerHudManager? hud = MultiplayerLevelLink.hudManager;
        foreach (RoomPlayer p in players)
        {
            TeamSide side = ReadTeam(p.Properties);
            if (side == TeamSide.None) return false;
            // Without a battle screen no vessel has been counted lost.
            if (side == team && (hud?.GetDestroyedVesselCountOfThisPlayer(p) ?? 0) < 2) return false;
        }
        return true;
    }

    public bool IsThisPlayerTheOnlyPlayerInRoom()
    {
        IRoomService? room = Service;
        if (room is not { IsConnected: true, InRoom: true } || room.CurrentRoom is not { } current) return false;
        return current.PlayerCount == 1 && current.Players is [{ IsLocal: true }];
    }

    /// <summary>
    /// The size of the live room a player could join now (the fewest free places, the earlier room on a tie), or −1.
    /// Not connected, it starts a connection that never serves rooms itself and answers −1.
    /// </summary>
    public int AnyMPGamesLiveToJoin()
    {
        IRoomService? room = Service;
        if (room == null) return -1;
        if (!room.IsConnected)
        {
            if (room.State != RoomClientState.Connecting) Connect(allowLocalServer: false);
            return -1;
        }
        if (!room.InLobby) return -1;
        return FindRoomToJoin()?.MaxPlayers ?? -1;
    }

    /// <summary>The lobby's open, visible room with a free place and the fewest free places; the earlier on a tie.</summary>
    public RoomListEntry? FindRoomToJoin()
    {
        RoomListEntry? best = null;
        foreach (RoomListEntry e in Service?.RoomList ?? [])
        {
            if (!e.IsOpen || !e.IsVisible || e.PlayerCount >= e.MaxPlayers) continue;
            if (best == null || e.MaxPlayers - e.PlayerCount < best.MaxPlayers - best.PlayerCount) best = e;
        }
        return best;
    }
}
