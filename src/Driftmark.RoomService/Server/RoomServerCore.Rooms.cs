/*
 * Takes a client's create, join, leave and room-state messages, keeps the table of rooms and sends
 * the lobby lists. A handler reads its whole message, checks everything and only then changes a
 * room; creating and joining both end in AddToRoom, and leaving goes through LeaveRoom. Changes to
 * a lobby only mark its game version dirty, and PushLobbies later turns the marks into lists, for
 * which CheckRemoteRooms adds the versions whose rooms changed on other servers. Messages are
 * built in the one shared writer _w, so each must be sent before the next Reset.
 */
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;

namespace Driftmark.RoomService.Server;

public sealed partial class RoomServerCore
{
    // Ten seconds' worth of joins at once, and at least five for a connection and twenty for an address.
    private double JoinBurst => Math.Max(5, _options.JoinsPerMinute / 6);

    /// <summary>
    /// The floor of twenty holds up to 120 joins a minute; at 240 a minute the burst is 40.
    /// </summary>
    private double AddressJoinBurst => Math.Max(20, _options.AddressJoinsPerMinute / 6);

    /// <summary>
    /// Nothing is stored until every check has passed, so a refused request leaves no room behind.
    /// A successful one has no answer of its own: the creator gets the same RoomJoined as anyone
    /// who joins.
    /// </summary>
    private void HandleCreateRoom(ClientConnection c, ref WireReader r)
    {
        int max = r.U8();
        r.Props(_scratchProps);
        if (!r.Complete)
        {
            Malformed(c, Op.CreateRoom);
            Refuse(c, Op.CreateRoom, "The room server could not read the request.");
            return;
        }
        // The first failing check gives the sentence the player sees. TakeJoin must stay last
        // because it spends budget: a request refused for its tier or for a full server costs no
        // join.
        string? refusal = null;
        if (c.Room is not null) refusal = "Already in a room.";
        else if (!GameRules.IsValidMaxPlayers(max)) refusal = $"A room holds 2, 4, 6 or 8 players, not {max}.";
        else if (!_scratchProps.TryGetValue(GameRules.TierProperty, out RoomValue t) || !t.TryGetInt(out int tier) || !GameRules.IsValidTier(tier))
            refusal = "A room needs a tier \"t\" of 1, 2 or 3.";
        else if (!_scratchProps.TryGetValue(GameRules.AreaProperty, out RoomValue a) || !a.TryGetInt(out int area) || !GameRules.IsValidArea(area))
            refusal = "A room needs a battle area \"a\" that has a scene.";
        else if (_rooms.Count >= _options.MaxRooms) refusal = "The room server has no space for another room. Try again in a while.";
        else if (_addresses[c.Address].Rooms >= _options.MaxRoomsPerAddress) refusal = $"The room server keeps at most {_options.MaxRoomsPerAddress} rooms made from one address.";
        else refusal = TakeJoin(c);
        if (refusal is not null)
        {
            _log.Write($"create refused for {c.Label}: {refusal}");
            Refuse(c, Op.CreateRoom, refusal);
            return;
        }
        // Only tier and area are kept, and whatever else the client sent is dropped. The room
        // needs a dictionary of its own, because _scratchProps is filled again by later messages.
        // LocalListings indexes both keys without a check, so a room must not be stored without
        // them.
        var props = new Dictionary<string, RoomValue>(StringComparer.Ordinal)
        {
            [GameRules.TierProperty] = _scratchProps[GameRules.TierProperty],
            [GameRules.AreaProperty] = _scratchProps[GameRules.AreaProperty],
        };
        var room = new Room(NewRoomName(), c.GameVersion, max, props, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), c.Address);
        _rooms.Add(room.Name, room);
        // Counted on the address stored in the room, not on whoever is in it: LeaveRoom gives the
        // place back when the room empties, even if its maker left long before.
        _addresses[room.CreatorAddress].Rooms++;
        AddToRoom(c, room);
    }

    // Unique across a cluster and its restarts: this server's id, the mark of this run and a counter.
    private string NewRoomName() => $"{_options.ServerId[..Math.Min(6, _options.ServerId.Length)]}-{_runMark}-{++_roomCounter}";

    /// <summary>Takes one join (or room made) from the connection's and its address's budgets; the refusal when either is spent.</summary>
    private string? TakeJoin(ClientConnection c)
    {
        double now = Time;
        // The connection's budget is asked first, and when it is spent the address's is not
        // touched, so one hasty client does not use up the joins of others behind the same
        // address. The rates are per second, hence the division by 60.
        if (!c.Joins.Take(now, _options.JoinsPerMinute / 60, JoinBurst) ||
            !_addresses[c.Address].Joins.Take(now, _options.AddressJoinsPerMinute / 60, AddressJoinBurst))
        {
            Stats.Drop(DropReason.JoinRateLimited);
            return "Too many rooms joined in a short time: wait a moment and try again.";
        }
        return null;
    }

    private void HandleJoinRoom(ClientConnection c, ref WireReader r)
    {
        string name = r.Str(64);
        if (!r.Complete)
        {
            Malformed(c, Op.JoinRoom);
            Refuse(c, Op.JoinRoom, "The room server could not read the request.");
            return;
        }
        JoinRoom(c, name);
    }

    /// <summary>
    /// Ends in exactly one of three ways: a Redirect to the server that holds the room, AddToRoom,
    /// or a refusal. A local room of another game version counts as not found.
    /// </summary>
    private void JoinRoom(ClientConnection c, string name)
    {
        string? refusal = null;
        // PeekActor gives 0 when the room has no actor number left. A client without lanes is kept
        // out once an actor number of 255 or more is involved, be it a member's or the one it
        // would get. The join budget is again asked last.
        if (c.Room is not null) refusal = "Already in a room.";
        else if (!_rooms.TryGetValue(name, out Room? room) || room.GameVersion != c.GameVersion)
        {
            // The listing is a snapshot, so the check for a free place only spares the player a
            // pointless trip. A redirect takes no join from the budgets here and leaves the
            // client's state as it was.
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
        else if (room.PeekActor() == 0) refusal = "The room has taken all the players it can.";
        else if (!c.HasLanes && (room.PeekActor() >= 255 || room.Players.Any(p => p.Actor >= 255)))
            refusal = "This room needs a newer version of the game: update the game.";
        else if (TakeJoin(c) is { } tooFast) refusal = tooFast;
        else
        {
            AddToRoom(c, room);
            return;
        }
        Refuse(c, Op.JoinRoom, refusal);
    }

    /// <summary>
    /// Null when the server runs without a directory or no other server lists that exact name for
    /// this version.
    /// </summary>
    private RoomListing? FindRemote(string version, string name)
    {
        if (_directory is null) return null;
        foreach (RoomListing l in _directory.RemoteRooms(version, out _))
            if (l.Name == name) return l;
        return null;
    }

    /// <summary>
    /// The caller has made sure that the client is in no room and that PeekActor is not 0. The
    /// client is added before RoomJoined is written, so it finds itself in the player list: the
    /// second to join reads a count of 2.
    /// </summary>
    private void AddToRoom(ClientConnection c, Room room)
    {
        int actor = room.PeekActor();
        // Peeking does not use the number up, as JoinRoom and LocalListings peek merely to check;
        // moving NextActor past it does.
        room.NextActor = actor + 1;
        c.Room = room;
        c.Actor = actor;
        room.Players.Add(c);
        // Master 0 means nobody hosts yet, so the first one in does.
        if (room.Master == 0) room.Master = c.Actor;

        _w.Reset().U8((byte)Op.RoomJoined);
        _w.Str(room.Name);
        _w.Actor(c.Actor);
        WriteRoomState(room);
        _w.Props(room.Properties);
        _w.U8((byte)room.Players.Count);
        foreach (ClientConnection p in room.Players) WritePlayer(p);
        // A room holds at most 255 objects (its cap), so their count fits the byte.
        _w.U8((byte)room.Views.Count);
        foreach (RoomView v in room.Views.Values)
        {
            _w.I32(v.Id);
            _w.Actor(v.Owner);
            _w.Str(v.Template);
            _w.Vec3(v.Position);
            _w.Quat(v.Rotation);
            _w.U8(v.Group);
        }
        Send(c, _w);

        // The others hear of the newcomer, who is left out because RoomJoined already told it
        // everything.
        _w.Reset().U8((byte)Op.PlayerJoined);
        WritePlayer(c);
        SendToRoom(room, c, _w);
        MarkLobbyDirty(room.GameVersion);
    }

    /// <summary>
    /// Appends to the message being built, without a Reset. RoomJoined and PlayerJoined share this
    /// layout, so a change here changes both.
    /// </summary>
    private void WritePlayer(ClientConnection p)
    {
        _w.Actor(p.Actor);
        _w.Str(p.NickName);
        _w.Props(p.Properties);
    }

    /// <summary>
    /// Shared by RoomJoined and RoomState. The maximum fits its byte because both places that set
    /// it check it with IsValidMaxPlayers.
    /// </summary>
    private void WriteRoomState(Room room)
    {
        _w.Actor(room.Master);
        _w.U8((byte)room.MaxPlayers);
        _w.Bool(room.IsOpen);
        _w.Bool(room.IsVisible);
    }

    /// <summary>A leave is always taken and always answered, even unreadable or out of place: the client goes back to the lobby whatever happens.</summary>
    private void HandleLeaveRoom(ClientConnection c, ref WireReader r)
    {
        r.Bool(); // the inactive flag: with no time to live it is a plain leave
        // Counted before the message is judged, since AnswerLeft sends its boundaries for
        // unreadable and misplaced leaves too.
        if (c.HasLanes) c.RoomsLeft++;
        if (!r.Complete) Malformed(c, Op.LeaveRoom);
        if (c.Room is not null)
        {
            LeaveRoom(c, notifyLeaver: true);
            return;
        }
        Violation(c, DropReason.NotInRoom, "LeaveRoom outside a room");
        AnswerLeft(c);
    }

    /// <summary>
    /// Needs a client that is in a room. With notifyLeaver false the remaining players are still
    /// told, but the leaver is sent nothing.
    /// </summary>
    private void LeaveRoom(ClientConnection c, bool notifyLeaver)
    {
        Room room = c.Room!;
        room.Players.Remove(c);
        c.Room = null;
        // Kept aside before the client's own number is cleared: Forget, PlayerLeft and the choice
        // of a new master still need it.
        int actor = c.Actor;
        c.Actor = 0;
        c.LeftRoomAt = Time;
        room.Forget(actor);
        // What the player was in that room it is no longer: the next room starts from what it sets there.
        c.Properties.Clear();

        if (notifyLeaver) AnswerLeft(c);
        // The last one out takes the room along: it leaves the table, its maker's address gets the
        // place back, and nobody remains to be told.
        if (room.Players.Count == 0)
        {
            _rooms.Remove(room.Name);
            _addresses[room.CreatorAddress].Rooms--;
            MarkLobbyDirty(room.GameVersion);
            return;
        }
        _w.Reset().U8((byte)Op.PlayerLeft);
        _w.Actor(actor);
        SendToRoom(room, null, _w);
        if (room.Master == actor)
        {
            // The lowest remaining actor number takes over: when 2 leaves 3 and 5 behind, 3
            // becomes master. Min would throw on an empty list, which the return above rules out.
            room.Master = room.Players.Min(p => p.Actor);
            _w.Reset().U8((byte)Op.MasterChanged);
            _w.Actor(room.Master);
            SendToRoom(room, null, _w);
        }
        MarkLobbyDirty(room.GameVersion);
    }

    /// <summary>The leave is done: the answer, a boundary on every room channel behind what was still sent there, and the lobby's list.</summary>
    private void AnswerLeft(ClientConnection c)
    {
        _w.Reset().U8((byte)Op.LeftRoom);
        Send(c, _w);
        if (c.HasLanes)
        {
            // Order holds only within a channel, so each one needs its own boundary: the events
            // channel and the four view lanes, five sends of the same byte.
            _w.Reset().U8((byte)Op.RoomBoundaryRelay);
            c.Peer.Send(_w.Span, Channels.Events, LiteNetLib.DeliveryMethod.ReliableOrdered);
            for (int lane = 0; lane < Channels.ViewLanes; lane++) c.Peer.Send(_w.Span, (byte)(Channels.FirstViewLane + lane), LiteNetLib.DeliveryMethod.ReliableOrdered);
        }
        SendRoomList(c);
    }

    private void HandleSetRoomState(ClientConnection c, ref WireReader r)
    {
        int max = r.U8();
        bool open = r.Bool();
        bool visible = r.Bool();
        if (!r.Complete)
        {
            Malformed(c, Op.SetRoomState);
            Refuse(c, Op.SetRoomState, "The room server could not read the change.");
            return;
        }
        if (c.Room is not { } room)
        {
            Violation(c, DropReason.NotInRoom, "room state outside a room");
            Refuse(c, Op.SetRoomState, "Not in a room.");
            return;
        }
        if (room.Master != c.Actor)
        {
            Violation(c, DropReason.NotMaster, "room state from a player who is not the master");
            Refuse(c, Op.SetRoomState, "Only the room's host changes the room.");
            return;
        }
        // The new maximum may equal the number of players but not go below it: with four inside, 4
        // is taken and 2 refused.
        if (!GameRules.IsValidMaxPlayers(max) || max < room.Players.Count)
        {
            Violation(c, DropReason.Malformed, $"maximum players {max} with {room.Players.Count} in the room");
            Refuse(c, Op.SetRoomState, $"A room of {room.Players.Count} players cannot hold {max}.");
            return;
        }
        room.MaxPlayers = max;
        room.IsOpen = open;
        room.IsVisible = visible;
        _w.Reset().U8((byte)Op.RoomState);
        WriteRoomState(room);
        // Null leaves nobody out, so the master receives the new state as well as its Answer.
        SendToRoom(room, null, _w);
        Answer(c, Op.SetRoomState, true);
        MarkLobbyDirty(room.GameVersion);
    }

    private void MarkLobbyDirty(string version) => _dirtyLobbies.Add(version);

    private void CheckRemoteRooms()
    {
        if (_directory is null) return;
        foreach (string version in _options.GameVersions)
        {
            _directory.RemoteRooms(version, out long stamp);
            // A version seen for the first time has no stamp yet and is always marked. Storing the
            // stamp keeps an unchanged directory from marking the lobby again on every call.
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
            // A version pushed too recently stays dirty, so its last change is delayed but not
            // lost: after a push at 5.00, a change at 5.04 goes out with the first call from about
            // 5.10 on.
            if (_lobbyPushedAt.TryGetValue(version, out double at) && now - at < 0.1) continue;
            _lobbyPushedAt[version] = now;
            _dirtyLobbies.Remove(version);
            List<RoomListing> local = LocalListings(version);
            _directory?.PublishLocal(version, local);
            WriteRoomList(version, local);
            // One message serves every client waiting in this lobby, so nothing may write to _w
            // between WriteRoomList and the end of this loop.
            foreach (ClientConnection c in _clients)
                if (c.Room is null && c.GameVersion == version) Send(c, _w);
        }
    }

    /// <summary>
    /// Hidden rooms are included, because the directory gets this list too; WriteRoomList filters
    /// them out for players.
    /// </summary>
    private List<RoomListing> LocalListings(string version)
    {
        var list = new List<RoomListing>();
        // Other servers hand this host to players in a Redirect, so it has to be one that clients
        // can reach.
        string host = _options.PublicHost ?? _options.BindAddress.ToString();
        foreach (Room room in _rooms.Values)
        {
            if (room.GameVersion != version) continue;
            room.Properties[GameRules.TierProperty].TryGetInt(out int tier);
            room.Properties[GameRules.AreaProperty].TryGetInt(out int area);
            // A room that can take nobody more is listed closed, so nobody tries.
            list.Add(new RoomListing(room.Name, room.IsOpen && room.PeekActor() != 0, room.IsVisible, room.Players.Count, room.MaxPlayers, tier, area,
                room.CreatedUnixMs, _options.ServerId, host, Port));
        }
        return list;
    }

    /// <summary>
    /// Goes out at once, outside the limit in PushLobbies, and overwrites whatever _w held.
    /// </summary>
    private void SendRoomList(ClientConnection c)
    {
        WriteRoomList(c.GameVersion, LocalListings(c.GameVersion));
        Send(c, _w);
    }

    /// <summary>
    /// Visible rooms of every server, those a player can join first: of those the fullest first (fewest free places,
    /// as quick play picks), then the oldest, then by name; the full and the closed after them, oldest first.
    /// </summary>
    private void WriteRoomList(string version, List<RoomListing> local)
    {
        var all = new List<RoomListing>(local.Count);
        foreach (RoomListing l in local) if (l.IsVisible) all.Add(l);
        if (_directory is not null)
            foreach (RoomListing l in _directory.RemoteRooms(version, out _))
                if (l.IsVisible) all.Add(l);
        all.Sort(ListOrder);
        // Cut only after sorting, so that the cap drops full and closed rooms before any that can
        // be joined.
        int n = Math.Min(all.Count, _options.MaxListedRooms);
        _w.Reset().U8((byte)Op.RoomList);
        _w.U16((ushort)n);
        for (int i = 0; i < n; i++)
        {
            RoomListing l = all[i];
            _w.Str(l.Name);
            _w.Bool(l.IsOpen);
            _w.Bool(l.IsVisible);
            // Counts from other servers are not checked here; without the clamp a 260 would wrap
            // to 4 in the byte.
            _w.U8((byte)Math.Clamp(l.PlayerCount, 0, 255));
            _w.U8((byte)Math.Clamp(l.MaxPlayers, 0, 255));
            // The number of key and value pairs that follow; it must change with them.
            _w.U8(2);
            _w.Str(GameRules.TierProperty);
            _w.Value(RoomValue.Of(l.Tier));
            _w.Str(GameRules.AreaProperty);
            _w.Value(RoomValue.Of(l.Area));
        }
    }

    private static bool Joinable(RoomListing l) => l.IsOpen && l.PlayerCount < l.MaxPlayers;

    internal static int ListOrder(RoomListing x, RoomListing y)
    {
        bool jx = Joinable(x), jy = Joinable(y);
        if (jx != jy) return jx ? -1 : 1;
        if (jx)
        {
            // Compares free places, not players: 3 of 4 comes before 6 of 8, with one place free
            // against two.
            int free = (x.MaxPlayers - x.PlayerCount).CompareTo(y.MaxPlayers - y.PlayerCount);
            if (free != 0) return free;
        }
        // List.Sort does not keep equal entries in order, so the name settles rooms created in the
        // same millisecond and the list does not shuffle between pushes.
        return x.CreatedUnixMs != y.CreatedUnixMs ? x.CreatedUnixMs.CompareTo(y.CreatedUnixMs) : string.CompareOrdinal(x.Name, y.Name);
    }
}
