using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;

namespace Driftmark.RoomService.Server;

public sealed partial class RoomServerCore
{
    private void HandleCreateRoom(ClientConnection c, ref WireReader r)
    {
        int max = r.U8();
        r.Props(_scratchProps);
        if (!r.Complete)
        {
            Malformed(c, Op.CreateRoom);
            return;
        }
        string? refusal = null;
        if (c.Room is not null) refusal = "Already in a room.";
        else if (!GameRules.IsValidMaxPlayers(max)) refusal = $"A room holds 2, 4, 6 or 8 players, not {max}.";
        else if (!_scratchProps.TryGetValue(GameRules.TierProperty, out RoomValue t) || !t.TryGetInt(out int tier) || !GameRules.IsValidTier(tier))
            refusal = "A room needs a tier \"t\" of 1, 2 or 3.";
        else if (!_scratchProps.TryGetValue(GameRules.AreaProperty, out RoomValue a) || !a.TryGetInt(out int area) || !GameRules.IsValidArea(area))
            refusal = "A room needs a battle area \"a\" that has a scene.";
        else if (_rooms.Count >= _options.MaxRooms) refusal = "The room server has no space for another room. Try again in a while.";
        if (refusal is not null)
        {
            _log.Write($"create refused for {c.Label}: {refusal}");
            _w.Reset().U8((byte)Op.CreateFailed);
            _w.Str(refusal);
            Send(c, _w);
            return;
        }
        var props = new Dictionary<string, RoomValue>(StringComparer.Ordinal)
        {
            [GameRules.TierProperty] = _scratchProps[GameRules.TierProperty],
            [GameRules.AreaProperty] = _scratchProps[GameRules.AreaProperty],
        };
        var room = new Room(NewRoomName(), c.GameVersion, max, props, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        _rooms.Add(room.Name, room);
        AddToRoom(c, room);
    }

    // Unique across a cluster: this server's id and a counter.
    private string NewRoomName() => $"{_options.ServerId[..Math.Min(6, _options.ServerId.Length)]}-{++_roomCounter}";

    private void HandleJoinRoom(ClientConnection c, ref WireReader r)
    {
        string name = r.Str(64);
        if (!r.Complete)
        {
            Malformed(c, Op.JoinRoom);
            return;
        }
        JoinRoom(c, name);
    }

    private void JoinRoom(ClientConnection c, string name)
    {
        string? refusal = null;
        if (c.Room is not null) refusal = "Already in a room.";
        else if (!_rooms.TryGetValue(name, out Room? room) || room.GameVersion != c.GameVersion)
        {
            RoomListing? remote = FindRemote(c.GameVersion, name);
            if (remote is not null && remote.IsOpen && remote.PlayerCount < remote.MaxPlayers)
            {
                _w.Reset().U8((byte)Op.Redirect);
                _w.Str(remote.Host);
                _w.U16((ushort)remote.Port);
                _w.Str(remote.Name);
                Send(c, _w);
                return;
            }
            refusal = remote is null ? "The room is gone." : "The room is full or closed.";
        }
        else if (!room.IsOpen) refusal = "The room is closed.";
        else if (room.Players.Count >= room.MaxPlayers) refusal = "The room is full.";
        else if (room.NextActor > GameRules.MaxActorNumber) refusal = "The room has taken all the players it can.";
        else
        {
            AddToRoom(c, room);
            return;
        }
        _w.Reset().U8((byte)Op.JoinFailed);
        _w.Str(refusal);
        Send(c, _w);
    }

    private RoomListing? FindRemote(string version, string name)
    {
        if (_directory is null) return null;
        foreach (RoomListing l in _directory.RemoteRooms(version, out _))
            if (l.Name == name) return l;
        return null;
    }

    private void AddToRoom(ClientConnection c, Room room)
    {
        c.Room = room;
        c.Actor = room.NextActor++;
        room.Players.Add(c);
        if (room.Master == 0) room.Master = c.Actor;

        _w.Reset().U8((byte)Op.RoomJoined);
        _w.Str(room.Name);
        _w.U8((byte)c.Actor);
        WriteRoomState(room);
        _w.Props(room.Properties);
        _w.U8((byte)room.Players.Count);
        foreach (ClientConnection p in room.Players) WritePlayer(p);
        _w.U8((byte)room.Views.Count);
        foreach (RoomView v in room.Views.Values)
        {
            _w.I32(v.Id);
            _w.U8((byte)v.Owner);
            _w.Str(v.Template);
            _w.Vec3(v.Position);
            _w.Quat(v.Rotation);
            _w.U8(v.Group);
        }
        Send(c, _w);

        _w.Reset().U8((byte)Op.PlayerJoined);
        WritePlayer(c);
        SendToRoom(room, c, _w);
        MarkLobbyDirty(room.GameVersion);
        _directory?.PlayerPresence(c.SessionId, c.NickName, room.Name, true);
    }

    private void WritePlayer(ClientConnection p)
    {
        _w.U8((byte)p.Actor);
        _w.Str(p.NickName);
        _w.Props(p.Properties);
    }

    private void WriteRoomState(Room room)
    {
        _w.U8((byte)room.Master);
        _w.U8((byte)room.MaxPlayers);
        _w.Bool(room.IsOpen);
        _w.Bool(room.IsVisible);
    }

    private void HandleLeaveRoom(ClientConnection c, ref WireReader r)
    {
        r.Bool(); // the inactive flag: with no time to live it is a plain leave
        if (!ReadInRoom(c, ref r, Op.LeaveRoom, out _)) return;
        LeaveRoom(c, notifyLeaver: true);
    }

    private void LeaveRoom(ClientConnection c, bool notifyLeaver)
    {
        Room room = c.Room!;
        room.Players.Remove(c);
        c.Room = null;
        int actor = c.Actor;
        c.Actor = 0;
        foreach (RoomView v in room.Views.Values)
            if (v.Owner == actor) v.Owner = 0;

        if (notifyLeaver)
        {
            _w.Reset().U8((byte)Op.LeftRoom);
            Send(c, _w);
            SendRoomList(c);
            _directory?.PlayerPresence(c.SessionId, c.NickName, null, true);
        }
        if (room.Players.Count == 0)
        {
            _rooms.Remove(room.Name);
            MarkLobbyDirty(room.GameVersion);
            return;
        }
        _w.Reset().U8((byte)Op.PlayerLeft);
        _w.U8((byte)actor);
        SendToRoom(room, null, _w);
        if (room.Master == actor)
        {
            room.Master = room.Players.Min(p => p.Actor);
            _w.Reset().U8((byte)Op.MasterChanged);
            _w.U8((byte)room.Master);
            SendToRoom(room, null, _w);
        }
        MarkLobbyDirty(room.GameVersion);
    }

    private void HandleSetRoomState(ClientConnection c, ref WireReader r)
    {
        int max = r.U8();
        bool open = r.Bool();
        bool visible = r.Bool();
        if (!ReadInRoom(c, ref r, Op.SetRoomState, out Room? room)) return;
        if (room.Master != c.Actor)
        {
            Violation(c, DropReason.NotMaster, "room state from a player who is not the master");
            return;
        }
        if (!GameRules.IsValidMaxPlayers(max) || max < room.Players.Count)
        {
            Violation(c, DropReason.Malformed, $"maximum players {max} with {room.Players.Count} in the room");
            return;
        }
        room.MaxPlayers = max;
        room.IsOpen = open;
        room.IsVisible = visible;
        _w.Reset().U8((byte)Op.RoomState);
        WriteRoomState(room);
        SendToRoom(room, null, _w);
        MarkLobbyDirty(room.GameVersion);
    }

    private void MarkLobbyDirty(string version) => _dirtyLobbies.Add(version);

    private void CheckRemoteRooms()
    {
        if (_directory is null) return;
        foreach (string version in _options.GameVersions)
        {
            _directory.RemoteRooms(version, out long stamp);
            if (_remoteStamps.TryGetValue(version, out long seen) && seen == stamp) continue;
            _remoteStamps[version] = stamp;
            _dirtyLobbies.Add(version);
        }
    }

    // Lists go out at most ten times a second per lobby: a burst of changes makes one push.
    private void PushLobbies()
    {
        if (_dirtyLobbies.Count == 0) return;
        double now = Time;
        foreach (string version in _options.GameVersions)
        {
            if (!_dirtyLobbies.Contains(version)) continue;
            if (_lobbyPushedAt.TryGetValue(version, out double at) && now - at < 0.1) continue;
            _lobbyPushedAt[version] = now;
            _dirtyLobbies.Remove(version);
            List<RoomListing> local = LocalListings(version);
            _directory?.PublishLocal(version, local);
            WriteRoomList(version, local);
            foreach (ClientConnection c in _clients)
                if (c.Room is null && c.GameVersion == version) Send(c, _w);
        }
    }

    private List<RoomListing> LocalListings(string version)
    {
        var list = new List<RoomListing>();
        string host = _options.PublicHost ?? _options.BindAddress.ToString();
        foreach (Room room in _rooms.Values)
        {
            if (room.GameVersion != version) continue;
            room.Properties[GameRules.TierProperty].TryGetInt(out int tier);
            room.Properties[GameRules.AreaProperty].TryGetInt(out int area);
            list.Add(new RoomListing(room.Name, room.IsOpen, room.IsVisible, room.Players.Count, room.MaxPlayers, tier, area,
                room.CreatedUnixMs, _options.ServerId, host, Port));
        }
        return list;
    }

    private void SendRoomList(ClientConnection c)
    {
        WriteRoomList(c.GameVersion, LocalListings(c.GameVersion));
        Send(c, _w);
    }

    /// <summary>Visible rooms of every server, oldest first (ties by name), so the order stays put between pushes.</summary>
    private void WriteRoomList(string version, List<RoomListing> local)
    {
        var all = new List<RoomListing>(local.Count);
        foreach (RoomListing l in local) if (l.IsVisible) all.Add(l);
        if (_directory is not null)
            foreach (RoomListing l in _directory.RemoteRooms(version, out _))
                if (l.IsVisible) all.Add(l);
        all.Sort((x, y) => x.CreatedUnixMs != y.CreatedUnixMs ? x.CreatedUnixMs.CompareTo(y.CreatedUnixMs) : string.CompareOrdinal(x.Name, y.Name));
        int n = Math.Min(all.Count, _options.MaxListedRooms);
        _w.Reset().U8((byte)Op.RoomList);
        _w.U16((ushort)n);
        for (int i = 0; i < n; i++)
        {
            RoomListing l = all[i];
            _w.Str(l.Name);
            _w.Bool(l.IsOpen);
            _w.Bool(l.IsVisible);
            _w.U8((byte)Math.Clamp(l.PlayerCount, 0, 255));
            _w.U8((byte)Math.Clamp(l.MaxPlayers, 0, 255));
            _w.U8(2);
            _w.Str(GameRules.TierProperty);
            _w.Value(RoomValue.Of(l.Tier));
            _w.Str(GameRules.AreaProperty);
            _w.Value(RoomValue.Of(l.Area));
        }
    }
}
