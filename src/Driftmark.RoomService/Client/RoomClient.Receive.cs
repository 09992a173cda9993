/*
 * Turns messages from the server into changes of the client's room, players, views and confirmed
 * state, and raises the matching events. OnReceive passes room lanes to OnLane, which may hold a
 * message until it can be used, and other channels straight to Dispatch. Dispatch takes the first
 * byte as the op, and Handle picks the handler that reads the rest; a handler that returns false
 * has its message logged as dropped. CurrentRoom is replaced by a changed copy rather than edited,
 * and state is set before events are raised, so subscribers see the new state. Answers carry no
 * request id, so counters and queues match them to requests by order.
 */
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;
using LiteNetLib;

namespace Driftmark.RoomService.Client;

public sealed partial class RoomClient
{
    /// <summary>
    /// Views of the current room by view id. A leaver's views stay in here with owner 0 until the
    /// room itself is cleared or replaced.
    /// </summary>
    private readonly Dictionary<int, NetworkView> _views = [];
    /// <summary>
    /// Refilled by ReadViewValues for each RPC or stream message and handed to subscribers as it
    /// is, so a subscriber that keeps the list sees the next message's values in it.
    /// </summary>
    private readonly List<RoomValue> _values = [];
    /// <summary>
    /// Shared buffer for property reads. The next read reuses it, so handlers copy it into a new
    /// dictionary before keeping anything.
    /// </summary>
    private readonly Dictionary<string, RoomValue> _scratch = new(StringComparer.Ordinal);
    // Players who left the current room, with whether they were its master: their events still on the way count.
    private readonly Dictionary<int, (RoomPlayer Player, bool WasMaster)> _departed = [];
    /// <summary>
    /// The local player's number in the current room, 0 outside one. Views read it through a
    /// delegate, so setting it changes IsMine on views that already exist.
    /// </summary>
    private int _actor;
    private int _viewCounter;

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        // A message from a connection that is no longer the current one must not touch the state
        // of the one that replaced it.
        if (peer != _peer) return;
        if (Channels.IsRoomLane(channel)) OnLane(channel, reader.GetRemainingBytesSpan());
        else Dispatch(reader.GetRemainingBytesSpan());
    }

    /// <summary>One message from the server, as on the control channel; one that cannot be read or used is logged and dropped.</summary>
    internal void Dispatch(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return;
        var r = new WireReader(data[1..]);
        var op = (Op)data[0];
        bool ok;
        // Subscribers run inside the handlers, so their exceptions end up here too. State set
        // before the throw stays set; only the rest of the handler is skipped.
        try { ok = Handle(op, ref r); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _log?.Invoke($"room service: error handling a {op} message: {ex.GetType().Name}: {ex.Message}");
            return;
        }
        if (!ok) _log?.Invoke($"room service: dropped a {op} message from the server that could not be read or used");
    }

    /// <summary>
    /// An op without an arm gives false and is logged as dropped. RoomBoundaryRelay has none
    /// because Take consumes it on the lanes before anything reaches Dispatch.
    /// </summary>
    private bool Handle(Op op, ref WireReader r) => op switch
        {
            Op.Welcome => OnWelcome(ref r),
            Op.OwnProperties => OnOwnProperties(ref r),
            Op.RoomList => OnRoomList(ref r),
            Op.RoomJoined => OnRoomJoined(ref r),
            Op.CreateFailed => OnFailed(ref r, create: true),
            Op.JoinFailed => OnFailed(ref r, create: false),
            Op.LeftRoom => OnLeftRoom(ref r),
            Op.PlayerJoined => OnPlayerJoined(ref r),
            Op.PlayerLeft => OnPlayerLeft(ref r),
            Op.MasterChanged => OnMasterChanged(ref r),
            Op.PlayerProperties => OnPlayerProperties(ref r),
            Op.RoomState => OnRoomState(ref r),
            Op.Answer => OnAnswer(ref r),
            Op.Event => OnEvent(ref r),
            Op.Instantiated => OnInstantiated(ref r),
            Op.RpcRelay => OnRpc(ref r),
            Op.StreamRelay => OnStream(ref r),
            Op.StreamBatchRelay => OnStreamBatch(ref r),
            Op.TimeReply => OnTimeReply(ref r),
            Op.Redirect => OnRedirect(ref r),
            _ => false,
        };

    private bool OnWelcome(ref WireReader r)
    {
        double serverTime = r.F64();
        // Not used here, but it has to be read or Complete would be false below.
        r.Str();
        if (!r.Complete) return false;
        // Seed only takes effect while the clock has no samples, so the samples of an earlier
        // connection have to go first.
        _time.Reset();
        _time.Seed(serverTime, LocalTime);
        _timeRequestsSent = 0;
        _nextTimeRequest = 0;
        // Held messages and boundary counts belong to one connection; old counts would make Take
        // drop or hold messages of the new one.
        ResetLanes();
        bool first = !_welcomedOnce;
        _welcomedOnce = true;
        SendUnsent();
        // This connection was made to join a room, so the state stays JoiningRoom and no lobby
        // event is raised; the answer to the join decides what follows.
        if (_pendingJoin.Length > 0)
        {
            State = RoomClientState.JoiningRoom;
            return true;
        }
        State = RoomClientState.InLobby;
        if (first) Connected?.Invoke();
        LobbyJoined?.Invoke();
        return true;
    }

    /// <summary>What the server kept of the greeting's properties: the confirmed state, with the changes sent since on top.</summary>
    private bool OnOwnProperties(ref WireReader r)
    {
        r.Props(_scratch);
        if (!r.Complete) return false;
        _confirmed = new RoomProperties(new Dictionary<string, RoomValue>(_scratch, StringComparer.Ordinal));
        ShowProperties();
        return true;
    }

    /// <summary>Entries that cannot be played (a size, tier or area the game does not know) are left out, never trusted.</summary>
    private bool OnRoomList(ref WireReader r)
    {
        int n = r.U16();
        // The count comes off the wire and can be as high as 65535, so the memory reserved up
        // front is capped at 256 entries; the list grows if more really arrive.
        var list = new List<RoomListEntry>(Math.Min(n, 256));
        for (int i = 0; i < n && !r.Failed; i++)
        {
            string name = r.Str(64);
            bool open = r.Bool(), visible = r.Bool();
            int count = r.U8(), max = r.U8();
            r.Props(_scratch);
            if (r.Failed) break;
            var props = new RoomProperties(new Dictionary<string, RoomValue>(_scratch));
            // All fields of the entry have been read by now, so skipping it leaves the reader at
            // the start of the next one.
            if (name.Length == 0 || !GameRules.IsValidMaxPlayers(max) || count > max || !GameRules.TryReadListed(props, out int tier, out int area)) continue;
            list.Add(new RoomListEntry(name, open, visible, count, max, tier, area));
        }
        // A list that is cut short or has bytes left over is refused whole, and the previous
        // RoomList stays.
        if (!r.Complete) return false;
        RoomList = list;
        RoomListUpdated?.Invoke();
        return true;
    }

    /// <summary>The answer to a create or join; one to a request given up on is taken and, when it is a room, the room is left again.</summary>
    private bool TakeAbandonedAnswer()
    {
        // Works by count alone: with one request given up on and a newer one out, the first answer
        // to arrive is taken as the old one's and the second as the new one's. Each handler of
        // such an answer must therefore call this exactly once.
        if (_abandonedRequests == 0) return false;
        _abandonedRequests--;
        return true;
    }

    /// <summary>
    /// Reads the whole message into locals before it changes the room, so a message that cannot be
    /// read leaves the client where it was.
    /// </summary>
    private bool OnRoomJoined(ref WireReader r)
    {
        string name = r.Str(64);
        int actor = r.Actor();
        int master = r.Actor(), max = r.U8();
        bool open = r.Bool(), visible = r.Bool();
        r.Props(_scratch);
        var roomProps = new RoomProperties(new Dictionary<string, RoomValue>(_scratch));
        int count = r.U8();
        var players = new List<RoomPlayer>(count);
        for (int i = 0; i < count && !r.Failed; i++) players.Add(ReadPlayer(ref r, actor));
        int views = r.U8();
        var joinedViews = new List<NetworkView>(views);
        for (int i = 0; i < views && !r.Failed; i++)
        {
            int id = r.I32();
            int owner = r.Actor();
            string template = r.Str(WireLimits.MaxTemplateNameChars);
            var pos = r.Vec3();
            var rot = r.Quat();
            // Read only to move past it; the next view starts after this byte.
            r.U8();
            // The delegate reads the field when IsMine is asked, so the view can be built before
            // _actor is set below.
            joinedViews.Add(new NetworkView(id, owner, template, pos, rot, () => _actor));
        }
        if (!r.Complete || actor == 0) return false;
        // The call stands first so that the abandoned count goes down whatever the state is.
        if (TakeAbandonedAnswer() || State != RoomClientState.JoiningRoom)
        {
            _log?.Invoke($"room service: room {name} came after its join was given up; leaving it");
            // The server has the player in this room although the client never showed it. Counting
            // the leave as quiet lets OnLeftRoom take its answer without clearing a room or
            // raising events.
            _quietLeaves++;
            SendLeave(false);
            return true;
        }
        _actor = actor;
        _viewCounter = 0;
        _views.Clear();
        _departed.Clear();
        foreach (NetworkView v in joinedViews) _views[v.ViewId] = v;
        CurrentRoom = new RoomInfo(name, max, open, visible, roomProps, master, players);
        State = RoomClientState.InRoom;
        _requestSince = null;
        _pendingJoin = "";
        ShowProperties();
        RoomJoined?.Invoke();
        // Comes after RoomJoined, so subscribers know the room before its objects. It walks the
        // local list because a subscriber's action could change _views during the loop.
        foreach (NetworkView v in joinedViews) ObjectInstantiated?.Invoke(v);
        return true;
    }

    /// <summary>
    /// The local number is a parameter because OnRoomJoined reads players before _actor is set. The
    /// result only counts once the caller has checked Complete.
    /// </summary>
    private RoomPlayer ReadPlayer(ref WireReader r, int localActor)
    {
        int actor = r.Actor();
        string nick = WireText.Clean(r.Str(), WireLimits.MaxNickNameChars);
        r.Props(_scratch);
        return new RoomPlayer(actor, nick, new RoomProperties(new Dictionary<string, RoomValue>(_scratch)), actor == localActor);
    }

    private bool OnFailed(ref WireReader r, bool create)
    {
        string reason = WireText.Clean(r.Str(), 200);
        if (!r.Complete) return false;
        // The failure belongs to a request given up on, so a newer join keeps its pending state
        // and no event is raised.
        if (TakeAbandonedAnswer()) return true;
        _pendingJoin = "";
        _requestSince = null;
        if (State == RoomClientState.JoiningRoom) State = RoomClientState.InLobby;
        if (create) CreateRoomFailed?.Invoke(reason);
        else JoinRoomFailed?.Invoke(reason);
        return true;
    }

    private bool OnLeftRoom(ref WireReader r)
    {
        if (!r.Complete) return false;
        // Counted for quiet leaves as well, since the lanes carry messages of those rooms too.
        // With 1 leave answered and 0 boundaries seen on a channel, Take drops what comes there
        // until the boundary arrives.
        _roomsLeft++;
        if (_quietLeaves > 0)
        {
            _quietLeaves--;
            return true;
        }
        ClearRoom();
        // The server forgets the player's properties on leaving; the changes sent since are for the next room.
        _confirmed = RoomProperties.Empty;
        ShowProperties();
        _requestSince = null;
        State = RoomClientState.InLobby;
        LeftRoom?.Invoke();
        LobbyJoined?.Invoke();
        return true;
    }

    private void ClearRoom()
    {
        CurrentRoom = null;
        _views.Clear();
        _departed.Clear();
        // With 0 here IsMine is false for views the game still holds, because it needs an owner
        // other than 0 that equals this number.
        _actor = 0;
    }

    /// <summary>The connection ended: no room, and the player's state is what it had (none of a room it was in).</summary>
    private void LeaveRoomState(bool wasInRoom)
    {
        ClearRoom();
        // Outside a room, what the player shows now becomes the confirmed state. This is read
        // before the queue of pending changes is emptied, as no answers to them will come once the
        // connection has ended.
        _confirmed = wasInRoom ? RoomProperties.Empty : LocalProperties;
        _pendingProps.Clear();
        _unsentProps = 0;
        _pendingNicks.Clear();
        _confirmedNick = _nickName;
        ShowProperties();
        _requestSince = null;
        _abandonedRequests = 0;
        _quietLeaves = 0;
        ResetLanes();
    }

    private bool OnPlayerJoined(ref WireReader r)
    {
        RoomPlayer p = ReadPlayer(ref r, _actor);
        if (!r.Complete || CurrentRoom is not { } room || p.ActorNumber == 0) return false;
        // An entry with the same number is taken out first, so a repeated join replaces the player
        // instead of doubling it. Players 1 and 3 with a join of 2 become 1, 2, 3.
        var players = room.Players.Where(x => x.ActorNumber != p.ActorNumber).Append(p).OrderBy(x => x.ActorNumber).ToList();
        CurrentRoom = room with { Players = players };
        PlayerJoined?.Invoke(p);
        return true;
    }

    private bool OnPlayerLeft(ref WireReader r)
    {
        int actor = r.Actor();
        if (!r.Complete || CurrentRoom is not { } room) return false;
        RoomPlayer? leaver = room.Players.FirstOrDefault(p => p.ActorNumber == actor);
        if (leaver is null) return false;
        // Mastership is noted now, because a later MasterChanged overwrites it in the room while
        // OnEvent still needs it for the leaver's late events.
        _departed[actor] = (leaver, room.MasterActorNumber == actor);
        CurrentRoom = room with { Players = room.Players.Where(p => p.ActorNumber != actor).ToList() };
        // The leaver's vessels stay here with no owner, for the game to sink.
        foreach (NetworkView v in _views.Values)
            if (v.OwnerActorNumber == actor) v.OwnerActorNumber = 0;
        // Raised last, so subscribers find the leaver gone from the room and its views already
        // without an owner.
        PlayerLeft?.Invoke(leaver);
        return true;
    }

    private bool OnMasterChanged(ref WireReader r)
    {
        int actor = r.Actor();
        if (!r.Complete || CurrentRoom is not { } room) return false;
        RoomPlayer? master = room.Players.FirstOrDefault(p => p.ActorNumber == actor);
        // The new master has to be in the player list already; an unknown number leaves the old
        // master in place.
        if (master is null) return false;
        CurrentRoom = room with { MasterActorNumber = actor };
        MasterChanged?.Invoke(master);
        return true;
    }

    private bool OnPlayerProperties(ref WireReader r)
    {
        int actor = r.Actor();
        bool hasNick = r.Bool();
        // The nick is on the wire only when the flag is set; reading it regardless would shift the
        // properties that follow.
        string nick = hasNick ? WireText.Clean(r.Str(), WireLimits.MaxNickNameChars) : "";
        r.Props(_scratch);
        if (!r.Complete || CurrentRoom is null) return false;
        var changes = new Dictionary<string, RoomValue>(_scratch);
        if (actor == _actor)
        {
            // The server changed the player's own state (its score): that is confirmed.
            _confirmed = _confirmed.With(changes);
            ShowProperties();
        }
        // For the local player the shown properties are used, not the raw changes, so a change
        // still waiting for its answer is not covered by an older server value. ShowProperties
        // must have run before this.
        RoomPlayer? updated = UpdatePlayer(actor, p => p with
        {
            NickName = hasNick ? nick : p.NickName,
            Properties = actor == _actor ? LocalProperties : p.Properties.With(changes),
        });
        if (updated is null) return false;
        PlayerPropertiesChanged?.Invoke(updated);
        return true;
    }

    /// <summary>
    /// Swaps one player for a changed copy in a new list and keeps the order. Returns null, with
    /// the room untouched, when there is no room or no player with that number.
    /// </summary>
    private RoomPlayer? UpdatePlayer(int actor, Func<RoomPlayer, RoomPlayer> change)
    {
        if (CurrentRoom is not { } room) return null;
        RoomPlayer? updated = null;
        var players = new List<RoomPlayer>(room.Players.Count);
        foreach (RoomPlayer p in room.Players)
        {
            if (p.ActorNumber == actor) players.Add(updated = change(p));
            else players.Add(p);
        }
        if (updated is not null) CurrentRoom = room with { Players = players };
        return updated;
    }

    private bool OnRoomState(ref WireReader r)
    {
        int master = r.Actor(), max = r.U8();
        bool open = r.Bool(), visible = r.Bool();
        if (!r.Complete || CurrentRoom is not { } room) return false;
        // The master can change here too, but only RoomPropertiesChanged is raised for it, not
        // MasterChanged. The room's custom properties are kept.
        CurrentRoom = room with { MasterActorNumber = master, MaxPlayers = max, IsOpen = open, IsVisible = visible };
        RoomPropertiesChanged?.Invoke(CurrentRoom);
        return true;
    }

    /// <summary>The server's answer to a change of the player's own state, in the order they were sent; a refused one is taken back.</summary>
    private bool OnAnswer(ref WireReader r)
    {
        var op = (Op)r.U8();
        bool done = r.Bool();
        string reason = WireText.Clean(r.Str(), 200);
        if (!r.Complete) return false;
        switch (op)
        {
            // The queue also holds changes not sent yet, and those can have no answer. With 3
            // queued and 1 unsent two answers are due; with 1 queued and 1 unsent none is, and the
            // message falls to the default and is refused.
            case Op.SetProperties when _pendingProps.Count > _unsentProps:
            {
                Dictionary<string, RoomValue> change = _pendingProps.Dequeue();
                if (done) _confirmed = _confirmed.With(change);
                else _log?.Invoke($"room service: the server refused the player's properties {string.Join(", ", change.Keys)}: {reason}");
                ShowProperties();
                // Only a refusal alters what the player already shows, so only then are
                // subscribers told.
                if (!done && LocalPlayer is { } me) PlayerPropertiesChanged?.Invoke(me);
                return true;
            }
            case Op.SetNickName when _pendingNicks.Count > 0:
            {
                string nick = _pendingNicks.Dequeue();
                if (done)
                {
                    _confirmedNick = nick;
                    return true;
                }
                _log?.Invoke($"room service: the server refused the nick name \"{nick}\": {reason}");
                // A newer nick still waiting stays on show. With \"A\" confirmed and \"B\" then
                // \"C\" sent, a refusal of \"B\" keeps \"C\"; if \"C\" is refused as well, the
                // name goes back to \"A\".
                if (_pendingNicks.Count == 0)
                {
                    _nickName = _confirmedNick;
                    if (InRoom) UpdatePlayer(_actor, p => p with { NickName = _confirmedNick });
                }
                return true;
            }
            case Op.SetRoomState:
                // A refusal came with the room as it stands, which put the change back.
                if (!done) _log?.Invoke($"room service: the server refused the room change: {reason}");
                return true;
            default:
                return false;
        }
    }

    /// <summary>The same rules as the server's: results, spawns and oil-well news only from the master; a kill record only about its sender.</summary>
    private bool OnEvent(ref WireReader r)
    {
        int sender = r.Actor();
        byte code = r.U8();
        RoomValue content = r.Value();
        if (!r.Complete || CurrentRoom is not { } room) return false;
        // A player who has just left may still have events on their way; they count as its last.
        bool present = room.Players.Any(p => p.ActorNumber == sender);
        if (!present && !_departed.ContainsKey(sender)) return false;
        // A leaver is judged by what it was when it left: if master 1 leaves and 2 takes over, a
        // late master-only event from 1 still passes.
        bool master = present ? sender == room.MasterActorNumber : _departed[sender].WasMaster;
        // Must come before the steps below, which pick bytes out of the content by position.
        if (!GameRules.IsWellFormedEvent(code, content)) return false;
        if (GameRules.IsMasterOnly(code) && !master) return false;
        if (code == GameRules.EventSpawnAssignment)
        {
            content.TryGetBytes(out byte[] array);
            // Checked against the players present now; those in _departed do not count.
            if (!GameRules.IsValidSpawnAssignment(array, room.Players.Select(p => p.ActorNumber).ToList())) return false;
        }
        if (code == GameRules.EventKill && content.TryGetBytes(out byte[] kill) && kill[1] != ActorNumbers.Low(sender)) return false;
        EventReceived?.Invoke(code, content, sender);
        return true;
    }

    private bool OnInstantiated(ref WireReader r)
    {
        int owner = r.Actor();
        int id = r.I32();
        string template = r.Str(WireLimits.MaxTemplateNameChars);
        var pos = r.Vec3();
        var rot = r.Quat();
        r.U8();
        // An id already in use is refused, so an existing view is never replaced by a second
        // announcement. The owner is not looked up here: on the lanes, Take lets this message
        // through only once the owner is in the room.
        if (!r.Complete || !InRoom || _views.ContainsKey(id) || !RoomValue.Of(pos).IsFinite || !RoomValue.Of(rot).IsFinite) return false;
        var view = new NetworkView(id, owner, template, pos, rot, () => _actor);
        _views[id] = view;
        ObjectInstantiated?.Invoke(view);
        return true;
    }

    private bool OnRpc(ref WireReader r)
    {
        int sender = r.Actor();
        int id = r.I32();
        ReadOnlySpan<byte> name = r.StrBytes(WireLimits.MaxMethodNameChars);
        // A name the rules know comes back as a string without decoding; any other is decoded and
        // still passed on to subscribers.
        string method = GameRules.KnownRpcName(name) ?? System.Text.Encoding.UTF8.GetString(name);
        if (!ReadViewValues(ref r, sender, id, out NetworkView? view)) return false;
        RpcReceived?.Invoke(view!, method, _values);
        return true;
    }

    private bool OnStream(ref WireReader r)
    {
        int sender = r.Actor();
        int id = r.I32();
        if (!ReadViewValues(ref r, sender, id, out NetworkView? view)) return false;
        StreamReceived?.Invoke(view!, _values);
        return true;
    }

    private bool OnStreamBatch(ref WireReader r)
    {
        int n = StreamBatcher.ReadCount(ref r);
        for (int i = 0; i < n && !r.Failed; i++)
        {
            // When the framing itself is broken the rest of the batch is lost, but the streams
            // before it have already been raised. A bad message inside sound framing costs only
            // itself.
            if (!StreamBatcher.Next(ref r, (byte)Op.StreamRelay, out ReadOnlySpan<byte> m)) return false;
            var inner = new WireReader(m[1..]);
            if (!OnStream(ref inner)) _log?.Invoke("room service: dropped a stream message of a batch that could not be read or used");
        }
        return r.Complete;
    }

    /// <summary>Values from the view's owner only, and only finite ones: a NaN would poison the physics.</summary>
    private bool ReadViewValues(ref WireReader r, int sender, int id, out NetworkView? view)
    {
        _values.Clear();
        int n = r.U8();
        // Sets the out parameter to null and returns false in one expression, since null is not
        // null is false.
        if (n > WireLimits.MaxValues) return (view = null) is not null;
        for (int i = 0; i < n && !r.Failed; i++) _values.Add(r.Value());
        // The values must be the last field, as the reader has to be complete here. Sender 0 is
        // refused on its own because a leaver's views have owner 0 and would otherwise match it.
        if (!r.Complete || !_views.TryGetValue(id, out view) || view.OwnerActorNumber != sender || sender == 0) return (view = null) is not null;
        foreach (RoomValue v in _values) if (!v.IsFinite) return false;
        return true;
    }

    private bool OnTimeReply(ref WireReader r)
    {
        double sent = r.F64(), server = r.F64();
        if (!r.Complete) return false;
        // The first value is compared with local time, so it must be the client's own sending
        // time. Sent 10.0, server 50.0 and received 10.2 give a round trip of 0.2 and an offset of
        // 50.0 + 0.1 - 10.2 = 39.9.
        _time.AddSample(sent, server, LocalTime);
        // AddSample may have turned the sample down, so HasSample guards against tuning to a round
        // trip of 0. The value is the shortest of the recent ones, not the latest.
        if (_peer is not null && _time.HasSample) Resends.TuneTo(_peer, _time.RoundTrip);
        return true;
    }

    /// <summary>The room lives on another server of the cluster: go there and join it.</summary>
    private bool OnRedirect(ref WireReader r)
    {
        string host = r.Str(255);
        int port = r.U16();
        string room = r.Str(64);
        if (!r.Complete || port == 0 || room.Length == 0 || _peer is null) return false;
        // A redirect is also an answer to a join, so one for a request given up on is counted off
        // here and not followed.
        if (TakeAbandonedAnswer()) return true;
        if (State != RoomClientState.JoiningRoom) return false;
        _log?.Invoke($"room service: room {room} is served at {host}:{port}; moving there");
        _redirecting = true;
        ConnectTo(host, port, room);
        // The flag is set before ConnectTo and read again after it: the state returns to
        // JoiningRoom only if the flag is still up when the call comes back.
        if (_redirecting) State = RoomClientState.JoiningRoom;
        return true;
    }
}
