using System.Diagnostics.CodeAnalysis;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;
using LiteNetLib;

namespace Driftmark.RoomService.Server;

public sealed partial class RoomServerCore
{
    private void HandleSetNickName(ClientConnection c, ref WireReader r)
    {
        string nick = r.Str(WireLimits.MaxNickNameChars * 4);
        if (!r.Complete)
        {
            Malformed(c, Op.SetNickName);
            return;
        }
        c.NickName = CleanNick(nick);
        if (c.Room is null) return;
        _w.Reset().U8((byte)Op.PlayerProperties);
        _w.U8((byte)c.Actor);
        _w.Bool(true);
        _w.Str(c.NickName);
        _w.U8(0);
        SendToRoom(c.Room, c, _w);
    }

    private void HandleSetProperties(ClientConnection c, ref WireReader r)
    {
        int target = r.U8();
        r.Props(_scratchProps);
        if (!r.Complete)
        {
            Malformed(c, Op.SetProperties);
            return;
        }
        if (target != 0 && target != c.Actor)
        {
            Violation(c, DropReason.ForeignProperty, $"wrote properties of actor {target}");
            return;
        }
        foreach (var (k, v) in _scratchProps)
        {
            DropReason? why = CheckOwnProperty(c, k, v);
            if (why is not null)
            {
                Violation(c, why.Value, $"property \"{WireText.Clean(k, 32)}\" = {v}");
                return;
            }
        }
        int total = c.Properties.Count;
        foreach (string k in _scratchProps.Keys) if (!c.Properties.ContainsKey(k)) total++;
        if (total > WireLimits.MaxProperties)
        {
            Violation(c, DropReason.Malformed, "too many properties");
            return;
        }
        foreach (var (k, v) in _scratchProps)
        {
            if (v.IsNone) c.Properties.Remove(k);
            else c.Properties[k] = v;
        }
        if (c.Room is null) return;
        _w.Reset().U8((byte)Op.PlayerProperties);
        _w.U8((byte)c.Actor);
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
        Violation(c, DropReason.NotInRoom, $"{op} outside a room");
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
        Relay(c, room, Op.Event, data);
    }

    private bool AssignTeams(Room room, RoomValue content)
    {
        content.TryGetBytes(out byte[] array);
        if (!GameRules.IsValidSpawnAssignment(array, room.ActorSetOfPlayers())) return false;
        int n = array.Length / 2;
        for (int i = 0; i < n; i++) room.AssignedTeams[array[i]] = GameRules.TeamOfSlot(array[n + i], n);
        return true;
    }

    /// <summary>A kill record names the sender as the victim; the killer's score rises by one, at most twice per victim and battle.</summary>
    private bool ScoreKill(ClientConnection c, Room room, RoomValue content)
    {
        content.TryGetBytes(out byte[] k);
        if (k[1] != c.Actor) return false;
        byte killer = k[0];
        if (killer == GameRules.NoKiller || killer == c.Actor) return true;
        ClientConnection? scorer = room.Member(killer);
        if (scorer is null) return true; // the killer left: the record still shows, nobody scores
        room.ScoredKillsByVictim.TryGetValue(c.Actor, out int scored);
        if (scored >= GameRules.ScoredKillsPerVictim) return true;
        room.ScoredKillsByVictim[c.Actor] = scored + 1;
        int score = scorer.Properties.TryGetValue(GameRules.ScoreProperty, out RoomValue s) ? s.AsInt() : 0;
        scorer.Properties[GameRules.ScoreProperty] = RoomValue.Of(score + 1);
        _w.Reset().U8((byte)Op.PlayerProperties);
        _w.U8(killer);
        _w.Bool(false);
        _w.U8(1);
        _w.Str(GameRules.ScoreProperty);
        _w.Value(RoomValue.Of(score + 1));
        SendToRoom(room, null, _w);
        return true;
    }

    private void HandleInstantiate(ClientConnection c, ref WireReader r, ReadOnlySpan<byte> data)
    {
        int viewId = r.I32();
        string template = r.Str(WireLimits.MaxTemplateNameChars);
        var position = r.Vec3();
        var rotation = r.Quat();
        byte group = r.U8();
        if (!ReadInRoom(c, ref r, Op.Instantiate, out Room? room)) return;
        if (!WireText.IsIdentifier(template, WireLimits.MaxTemplateNameChars))
        {
            Violation(c, DropReason.BadName, "template name");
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
        int mine = 0;
        foreach (RoomView v in room.Views.Values) if (v.Owner == c.Actor) mine++;
        if (mine >= _options.MaxViewsPerPlayer)
        {
            Violation(c, DropReason.TooManyViews, $"{mine} views");
            return;
        }
        room.Views.Add(viewId, new RoomView(viewId, c.Actor, template, position, rotation, group));
        Relay(c, room, Op.Instantiated, data);
    }

    private void HandleRpc(ClientConnection c, ref WireReader r, ReadOnlySpan<byte> data)
    {
        int viewId = r.I32();
        ReadOnlySpan<byte> method = r.StrBytes(WireLimits.MaxMethodNameChars);
        if (!CheckViewMessage(c, Op.Rpc, viewId, ref r, GameRules.RpcSignature(method), out Room? room)) return;
        Relay(c, room!, Op.RpcRelay, data);
    }

    private void HandleStream(ClientConnection c, ref WireReader r, ReadOnlySpan<byte> data)
    {
        if (data.Length > WireLimits.MaxStreamBytes)
        {
            Violation(c, DropReason.Oversize, $"stream of {data.Length} bytes");
            return;
        }
        int viewId = r.I32();
        if (!CheckViewMessage(c, Op.Stream, viewId, ref r, default, out Room? room)) return;
        _w.Reset().U8((byte)Op.StreamRelay);
        _w.U8((byte)c.Actor);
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
            if (i > 0 && !TakeToken(c))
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
    private bool CheckViewMessage(ClientConnection c, Op op, int viewId, ref WireReader r, ReadOnlySpan<RoomValueKind> signature, out Room? room)
    {
        room = c.Room;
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
            Violation(c, DropReason.NotInRoom, $"{op} outside a room");
            return false;
        }
        if (!room.Views.TryGetValue(viewId, out RoomView? view))
        {
            Violation(c, DropReason.UnknownView, $"{op} on view {viewId}");
            return false;
        }
        if (view.Owner != c.Actor)
        {
            Violation(c, DropReason.NotOwner, $"{op} on view {viewId} of actor {view.Owner}");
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

    /// <summary>The client's message to the other members, as it came, behind the relay's code and the sender.</summary>
    private void Relay(ClientConnection c, Room room, Op op, ReadOnlySpan<byte> data, byte channel = Channels.Reliable, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        _w.Reset().U8((byte)op);
        _w.U8((byte)c.Actor);
        _w.Raw(data[1..]);
        SendToRoom(room, c, _w, channel, method);
    }
}
