using System.Diagnostics.CodeAnalysis;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;

namespace Driftmark.RoomService.Server;

public sealed partial class RoomServerCore
{
    private void HandleSetNickName(ClientConnection c, ref WireReader r)
    {
        string nick = r.Str(WireLimits.MaxNickNameChars * 4);
        if (!r.Complete)
        {
            Malformed(c, Op.SetNickName);
            Refuse(c, Op.SetNickName, "The room server could not read the name.");
            return;
        }
        c.NickName = CleanNick(nick);
        Answer(c, Op.SetNickName, true);
        if (c.Room is null) return;
        _w.Reset().U8((byte)Op.PlayerProperties);
        _w.Actor(c.Actor);
        _w.Bool(true);
        _w.Str(c.NickName);
        _w.U8(0);
        SendToRoom(c.Room, c, _w);
    }

    /// <summary>A change of the player's own properties, taken whole or not at all; either way the client hears which.</summary>
    private void HandleSetProperties(ClientConnection c, ref WireReader r)
    {
        int target = r.Actor();
        r.Props(_scratchProps);
        if (!r.Complete)
        {
            Malformed(c, Op.SetProperties);
            Refuse(c, Op.SetProperties, "The room server could not read the change.");
            return;
        }
        if (target != 0 && target != c.Actor)
        {
            Violation(c, DropReason.ForeignProperty, $"wrote properties of actor {target}");
            Refuse(c, Op.SetProperties, "A player writes only its own properties.");
            return;
        }
        foreach (var (k, v) in _scratchProps)
        {
            DropReason? why = CheckOwnProperty(c, k, v);
            if (why is not null)
            {
                Violation(c, why.Value, $"property \"{WireText.Clean(k, 32)}\" = {v}");
                Refuse(c, Op.SetProperties, $"\"{WireText.Clean(k, 32)}\" cannot be {v}: {why.Value}.");
                return;
            }
        }
        int total = c.Properties.Count;
        foreach (string k in _scratchProps.Keys) if (!c.Properties.ContainsKey(k)) total++;
        if (total > WireLimits.MaxProperties)
        {
            Violation(c, DropReason.Malformed, "too many properties");
            Refuse(c, Op.SetProperties, $"A player has at most {WireLimits.MaxProperties} properties.");
            return;
        }
        foreach (var (k, v) in _scratchProps)
        {
            if (v.IsNone) c.Properties.Remove(k);
            else c.Properties[k] = v;
        }
        Answer(c, Op.SetProperties, true);
        if (c.Room is null) return;
        _w.Reset().U8((byte)Op.PlayerProperties);
        _w.Actor(c.Actor);
        _w.Bool(false);
        _w.Props(_scratchProps);
        SendToRoom(c.Room, c, _w);
    }

    /// <summary>Whether a player may write this value into its own properties; the reason when not.</summary>
    private static DropReason? CheckOwnProperty(ClientConnection c, string key, RoomValue value)
    {
        if (!WireText.IsIdentifier(key, WireLimits.MaxPropertyKeyBytes)) return DropReason.BadName;
        switch (key)
        {
            case GameRules.LevelLoadedProperty:
                return value.Kind is RoomValueKind.Bool or RoomValueKind.None ? null : DropReason.WrongType;
            case GameRules.GameVersionProperty:
                return value.Kind is RoomValueKind.String or RoomValueKind.None ? null : DropReason.WrongType;
            case GameRules.TeamProperty:
            {
                if (!value.TryGetByte(out byte team)) return DropReason.WrongType;
                byte assigned = c.Room is not null && c.Room.AssignedTeams.TryGetValue(c.Actor, out byte t) ? t : GameRules.TeamNone;
                return team == assigned ? null : DropReason.TeamNotAssigned;
            }
            case GameRules.ScoreProperty:
                // Kills raise the score on the server; a player may only reset its own.
                if (!value.TryGetInt(out int score)) return DropReason.WrongType;
                return score == 0 ? null : DropReason.ScoreWrite;
            default:
                return value.IsFinite ? null : DropReason.NonFinite;
        }
    }

    /// <summary>The message was read whole and its sender is in a room; otherwise it is dropped as malformed or out of place.</summary>
    private bool ReadInRoom(ClientConnection c, ref WireReader r, Op op, [NotNullWhen(true)] out Room? room)
    {
        room = null;
        if (!r.Complete)
        {
            Malformed(c, op);
            return false;
        }
        room = c.Room;
        if (room is not null) return true;
        Misplaced(c, DropReason.NotInRoom, $"{op} outside a room");
        return false;
    }

    private void HandleRaiseEvent(ClientConnection c, ref WireReader r, ReadOnlySpan<byte> data)
    {
        byte code = r.U8();
        RoomValue content = r.Value();
        if (!ReadInRoom(c, ref r, Op.RaiseEvent, out Room? room)) return;
        if (!GameRules.IsWellFormedEvent(code, content))
        {
            Violation(c, DropReason.BadEvent, $"event {code} with {content}");
            return;
        }
        if (GameRules.IsMasterOnly(code) && room.Master != c.Actor)
        {
            Violation(c, DropReason.NotMaster, $"event {code} from a player who is not the master");
            return;
        }
        if (code == GameRules.EventSpawnAssignment && !AssignTeams(room, content))
        {
            Violation(c, DropReason.BadSpawnAssignment, $"spawn assignment {content} for {room.Players.Count} players");
            return;
        }
        if (code == GameRules.EventKill && !ScoreKill(c, room, content))
        {
            Violation(c, DropReason.BadKillRecord, $"kill record {content}");
            return;
        }
        Relay(c, room, Op.Event, data, Traffic.Events);
    }

    /// <summary>The spawn assignment's actors (by their numbers' low byte) get the team of their slot; it replaces any earlier one.</summary>
    private static bool AssignTeams(Room room, RoomValue content)
    {
        content.TryGetBytes(out byte[] array);
        List<int> actors = room.Actors();
        if (!GameRules.IsValidSpawnAssignment(array, actors)) return false;
        int n = array.Length / 2;
        room.AssignedTeams.Clear();
        for (int i = 0; i < n; i++) room.AssignedTeams[ActorNumbers.FindByLow(array[i], actors)] = GameRules.TeamOfSlot(array[n + i], n);
        return true;
    }

    /// <summary>
    /// A kill record names its sender as the victim and stands for one of the sender's vessels going down: without a
    /// vessel left to lose it is refused. It raises the killer's score by one when the killer is in the room on the
    /// other team, at most twice per victim and battle (a player has a ship and a submarine, and leaving and joining
    /// again does not start the count over).
    /// </summary>
    private bool ScoreKill(ClientConnection c, Room room, RoomValue content)
    {
        content.TryGetBytes(out byte[] k);
        if (k[1] != ActorNumbers.Low(c.Actor) || !TakeVesselLife(room, c.Actor)) return false;
        if (k[0] == GameRules.NoKiller) return true;
        ClientConnection? scorer = room.Member(ActorNumbers.FindByLow(k[0], room.Actors()));
        if (scorer is null || scorer == c) return true; // the killer left, or the vessel sank itself: the record shows, nobody scores
        if (!room.AssignedTeams.TryGetValue(c.Actor, out byte victimTeam) || !room.AssignedTeams.TryGetValue(scorer.Actor, out byte killerTeam) ||
            victimTeam == GameRules.TeamNone || victimTeam == killerTeam) return true;
        room.ScoredKillsBySession.TryGetValue(c.SessionId, out int scored);
        if (scored >= GameRules.ScoredKillsPerVictim) return true;
        room.ScoredKillsBySession[c.SessionId] = scored + 1;
        int score = scorer.Properties.TryGetValue(GameRules.ScoreProperty, out RoomValue s) ? s.AsInt() : 0;
        scorer.Properties[GameRules.ScoreProperty] = RoomValue.Of(score + 1);
        _w.Reset().U8((byte)Op.PlayerProperties);
        _w.Actor(scorer.Actor);
        _w.Bool(false);
        _w.U8(1);
        _w.Str(GameRules.ScoreProperty);
        _w.Value(RoomValue.Of(score + 1));
        SendToRoom(room, null, _w);
        return true;
    }

    /// <summary>
    /// One of the victim's vessels goes down with the kill record: the one whose fatal health came already, else one
    /// still afloat, whose fatal health is then expected. False when the victim has no vessel left to lose.
    /// </summary>
    private static bool TakeVesselLife(Room room, int victim)
    {
        int afloat = 0;
        foreach (RoomView v in room.Views.Values)
        {
            if (v.Owner != victim) continue;
            if (v.Dead && !v.KillCounted)
            {
                v.KillCounted = true;
                return true;
            }
            if (!v.Dead) afloat++;
        }
        room.KillsAhead.TryGetValue(victim, out int ahead);
        if (afloat <= ahead) return false;
        room.KillsAhead[victim] = ahead + 1;
        return true;
    }

    /// <summary>The owner sent a health below zero: the vessel is gone, and a kill record counted ahead of it is now its own.</summary>
    private static void VesselWentDown(Room room, RoomView view)
    {
        if (view.Dead) return;
        view.Dead = true;
        if (room.KillsAhead.TryGetValue(view.Owner, out int ahead) && ahead > 0)
        {
            room.KillsAhead[view.Owner] = ahead - 1;
            view.KillCounted = true;
        }
    }

    private void HandleInstantiate(ClientConnection c, ref WireReader r, ReadOnlySpan<byte> data)
    {
        int viewId = r.I32();
        string template = r.Str(WireLimits.MaxTemplateNameChars);
        var position = r.Vec3();
        var rotation = r.Quat();
        byte group = r.U8();
        if (!ReadInRoom(c, ref r, Op.Instantiate, out Room? room)) return;
        if (!VesselTemplates.IsNetworkedVessel(template))
        {
            Violation(c, DropReason.BadName, $"template \"{WireText.Clean(template, WireLimits.MaxTemplateNameChars)}\", which is not a networked vessel");
            return;
        }
        if (!RoomValue.Of(position).IsFinite || !RoomValue.Of(rotation).IsFinite)
        {
            Violation(c, DropReason.NonFinite, "instantiation pose");
            return;
        }
        if (viewId / ViewIds.PerActor != c.Actor || viewId % ViewIds.PerActor == 0 || room.Views.ContainsKey(viewId))
        {
            Violation(c, DropReason.NotOwner, $"view id {viewId} for actor {c.Actor}");
            return;
        }
        int mine = room.ViewsOf(c.Actor);
        if (mine >= _options.MaxViewsPerPlayer || room.Views.Count >= Math.Min(_options.MaxViewsPerRoom, 255))
        {
            Violation(c, DropReason.TooManyViews, $"{mine} views of the player's, {room.Views.Count} in the room");
            return;
        }
        room.Views.Add(viewId, new RoomView(viewId, c.Actor, template, position, rotation, group));
        Relay(c, room, Op.Instantiated, data, Traffic.View, viewId);
    }

    private void HandleRpc(ClientConnection c, ref WireReader r, ReadOnlySpan<byte> data)
    {
        int viewId = r.I32();
        ReadOnlySpan<byte> method = r.StrBytes(WireLimits.MaxMethodNameChars);
        bool health = method.SequenceEqual("Rpc_UpdatePlayerVesselHealth"u8);
        if (!CheckViewMessage(c, Op.Rpc, viewId, ref r, GameRules.RpcSignature(method), out Room? room, out RoomView? view)) return;
        // The health call carries one float, the message's last four bytes.
        if (health && System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(data[^4..]) < 0f) VesselWentDown(room!, view!);
        Relay(c, room!, Op.RpcRelay, data, Traffic.View, viewId);
    }

    private void HandleStream(ClientConnection c, ref WireReader r, ReadOnlySpan<byte> data)
    {
        if (data.Length > WireLimits.MaxStreamBytes)
        {
            Violation(c, DropReason.Oversize, $"stream of {data.Length} bytes");
            return;
        }
        int viewId = r.I32();
        if (!CheckViewMessage(c, Op.Stream, viewId, ref r, default, out Room? room, out _)) return;
        _w.Reset().U8((byte)Op.StreamRelay);
        _w.Actor(c.Actor);
        _w.Raw(data[1..]);
        foreach (ClientConnection p in room!.Players)
        {
            if (p == c) continue;
            if (p.StreamOut.IsEmpty) _streamPending.Add(p);
            p.StreamOut.Add(_w.Span, p.SendStreamDatagram);
            Stats.Relayed++;
        }
    }

    /// <summary>Each stream message of a batch is judged alone and takes its own share of the rate limit.</summary>
    private void HandleStreamBatch(ClientConnection c, ref WireReader r)
    {
        int n = StreamBatcher.ReadCount(ref r);
        for (int i = 0; i < n && !r.Failed; i++)
        {
            if (!StreamBatcher.Next(ref r, (byte)Op.Stream, out ReadOnlySpan<byte> m)) break;
            if (i > 0 && !c.Messages.Take(Time, _options.MessagesPerSecond, _options.MessageBurst))
            {
                Violation(c, DropReason.RateLimited, "more stream messages than the connection may send");
                return;
            }
            var er = new WireReader(m[1..]);
            HandleStream(c, ref er, m);
        }
        if (!r.Complete) Malformed(c, Op.StreamBatch);
    }

    private readonly List<ClientConnection> _streamPending = [];

    // Everything streamed to one client during a poll leaves as one datagram: players who stream on the same clock tick share it.
    private void FlushStreams()
    {
        foreach (ClientConnection p in _streamPending) p.StreamOut.Flush(p.SendStreamDatagram);
        _streamPending.Clear();
    }

    /// <summary>Calls and stream come only from the view's owner, with finite values of the expected kinds.</summary>
    private bool CheckViewMessage(ClientConnection c, Op op, int viewId, ref WireReader r, ReadOnlySpan<RoomValueKind> signature, out Room? room, out RoomView? view)
    {
        room = c.Room;
        view = null;
        int count = r.U8();
        if (count > WireLimits.MaxValues) r.Fail();
        bool finite = true, kinds = signature.IsEmpty || signature.Length == count;
        for (int i = 0; i < count && !r.Failed; i++)
        {
            finite &= r.SkipValue(out RoomValueKind kind) || r.Failed;
            if (!signature.IsEmpty && i < signature.Length && signature[i] != kind) kinds = false;
        }
        if (!r.Complete)
        {
            Malformed(c, op);
            return false;
        }
        if (room is null)
        {
            Misplaced(c, DropReason.NotInRoom, $"{op} outside a room");
            return false;
        }
        if (!room.Views.TryGetValue(viewId, out view))
        {
            Misplaced(c, DropReason.UnknownView, $"{op} on view {viewId}");
            return false;
        }
        if (view.Owner != c.Actor)
        {
            Misplaced(c, DropReason.NotOwner, $"{op} on view {viewId} of actor {view.Owner}");
            return false;
        }
        if (!finite)
        {
            Violation(c, DropReason.NonFinite, $"{op} on view {viewId}");
            return false;
        }
        if (!kinds)
        {
            Violation(c, DropReason.WrongType, $"{op} on view {viewId} with the wrong arguments");
            return false;
        }
        return true;
    }

    /// <summary>The client's message to the other members, as it came, behind the relay's code and the sender, on the channel of its kind.</summary>
    private void Relay(ClientConnection c, Room room, Op op, ReadOnlySpan<byte> data, Traffic kind, int viewId = 0)
    {
        _w.Reset().U8((byte)op);
        _w.Actor(c.Actor);
        _w.Raw(data[1..]);
        SendToRoom(room, c, _w, kind, viewId);
    }
}
