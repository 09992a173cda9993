using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;
using LiteNetLib;

namespace Driftmark.RoomService.Server;

/// <summary>
/// The room server: lobby, rooms, players and their properties, events, networked objects, calls and the stream,
/// and the clock. It runs on whichever thread calls <see cref="Poll"/>, without threads of its own, and decides
/// everything a client may do from the connection a message came on.
/// </summary>
public sealed partial class RoomServerCore : IDisposable
{
    private readonly RoomServerOptions _options;
    private readonly IRoomDirectory? _directory;
    private readonly NetManager _net;
    private readonly EventBasedNetListener _listener = new();
    private readonly TransportGuard _guard;
    private readonly AddressBook _addresses = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ThrottledLog _log;
    private readonly WireWriter _w = new(512);
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly List<ClientConnection> _clients = [];
    private readonly Dictionary<string, long> _remoteStamps = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirtyLobbies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _lobbyPushedAt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoomValue> _scratchProps = new(StringComparer.Ordinal);
    // Room names are this server's id, a mark of this run and a counter: a restarted server never repeats a dead one's names.
    private readonly string _runMark = RunMark();
    private long _lastUpdateTicks;
    private long _roomCounter;

    public RoomServerCore(RoomServerOptions? options = null, IRoomDirectory? directory = null, Action<string>? log = null)
    {
        _options = options ?? new RoomServerOptions();
        _directory = directory;
        _log = new ThrottledLog(log, _options.LogLinesPerSecond, () => Time);
        _guard = new TransportGuard(_options.MaxMessageBytes);
        _net = new NetManager(_listener, _guard)
        {
            AutoRecycle = true,
            ChannelsCount = Channels.Count,
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            UnsyncedEvents = false,
            IPv6Enabled = false,
            UseNativeSockets = _options.UseNativeSockets,
            MaxPacketPerManualReceive = 4096, // a busy server reads its whole backlog each poll
            MaxFragmentsCount = TransportGuard.TransportFragmentLimit,
        };
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    public RoomServerOptions Options => _options;

    public ServerStats Stats { get; } = new();

    /// <summary>The port listened on (the chosen one when the options asked for any).</summary>
    public int Port => _net.LocalPort;

    public bool IsRunning => _net.IsRunning;

    /// <summary>The server's clock in seconds since it started.</summary>
    public double Time => _clock.Elapsed.TotalSeconds;

    public int ConnectionCount => _clients.Count;

    public int RoomCount => _rooms.Count;

    /// <summary>The names of the rooms, for tests and diagnostics.</summary>
    public IReadOnlyCollection<string> RoomNames => _rooms.Keys;

    /// <summary>The largest message a client may send, in transport fragments.</summary>
    public int MaxFragmentsPerMessage => _guard.MaxFragments;

    /// <summary>Binds the port; false with a reason when it cannot (another server holds it, or no such address).</summary>
    public bool Start(out string error)
    {
        error = "";
        if (IsPortTaken(_options.BindAddress, _options.Port))
        {
            error = $"{_options.BindAddress}:{_options.Port} is already in use";
            return false;
        }
        bool ok;
        try { ok = _net.StartInManualMode(_options.BindAddress, IPAddress.IPv6Loopback, _options.Port); }
        catch (SocketException ex)
        {
            error = ex.Message;
            return false;
        }
        if (!ok)
        {
            error = $"cannot listen on {_options.BindAddress}:{_options.Port}";
            return false;
        }
        _lastUpdateTicks = _clock.ElapsedTicks;
        _log.Write($"room server {_options.ServerId} listening on {_options.BindAddress}:{Port} for game versions {string.Join(", ", _options.GameVersions)}");
        return true;
    }

    // The socket layer may reuse an address that another process holds; ask the operating system first so a lost race is a clear failure.
    private static bool IsPortTaken(IPAddress address, int port)
    {
        if (port == 0) return false;
        try
        {
            using var probe = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(address, port));
            return false;
        }
        catch (SocketException) { return true; }
    }

    private static string RunMark()
    {
        const string digits = "0123456789abcdefghijklmnopqrstuvwxyz";
        Span<byte> b = stackalloc byte[4];
        RandomNumberGenerator.Fill(b);
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = digits[b[i] % digits.Length];
        return new string(c);
    }

    /// <summary>Receives, answers and sends; call it often (every millisecond or two on a dedicated server, every frame in a game).</summary>
    public void Poll()
    {
        if (!_net.IsRunning) return;
        // Receive and answer first, then let the transport send what the answers queued, in the same poll.
        _net.PollEvents();
        CountTransportOffences();
        FlushStreams();
        CheckRemoteRooms();
        PushLobbies();
        _addresses.Prune(Time, _options.AddressJoinsPerMinute / 60, AddressJoinBurst);
        long now = _clock.ElapsedTicks;
        double sinceMs = (now - _lastUpdateTicks) * 1000.0 / Stopwatch.Frequency;
        if (sinceMs < _options.TransportUpdateMs) return;
        _lastUpdateTicks = now;
        _net.ManualUpdate((float)sinceMs);
    }

    public void Stop()
    {
        if (!_net.IsRunning) return;
        foreach (string version in _options.GameVersions) _directory?.PublishLocal(version, []);
        _net.DisconnectAll(Refusal.Encode(RoomDisconnectCause.ClosedByServer, "The room server is shutting down."));
        _net.ManualUpdate(1);
        _net.Stop();
        _clients.Clear();
        _rooms.Clear();
    }

    public void Dispose() => Stop();

    private void OnConnectionRequest(ConnectionRequest request)
    {
        IPAddress address = request.RemoteEndPoint.Address;
        double shutOut = _addresses.ShutOutFor(address, Time);
        if (shutOut > 0)
        {
            Stats.AddressRefusals++;
            request.Reject(Refusal.Encode(RoomDisconnectCause.Refused, $"The room server closed a connection from this address for bad messages. Try again in {Math.Ceiling(shutOut):0} s."));
            return;
        }
        if (_clients.Count >= _options.MaxConnections)
        {
            request.Reject(Refusal.Encode(RoomDisconnectCause.ServerFull, "The room server is full. Try again in a while."));
            return;
        }
        int fromAddress = _addresses.ConnectionsOf(address);
        foreach (IPEndPoint pending in _pendingHellos.Keys) if (pending.Address.Equals(address)) fromAddress++;
        if (fromAddress >= _options.MaxConnectionsPerAddress)
        {
            Stats.AddressRefusals++;
            _log.Write($"refused {request.RemoteEndPoint}: {fromAddress} connections from its address already");
            request.Reject(Refusal.Encode(RoomDisconnectCause.Refused, $"The room server takes at most {_options.MaxConnectionsPerAddress} connections from one address."));
            return;
        }
        ReadOnlySpan<byte> data = request.Data.GetRemainingBytesSpan();
        Handshake? hello = Handshake.Read(data, out ushort protocol);
        if (hello is null)
        {
            string why = protocol != 0 && protocol is < Handshake.OldestProtocol or > Handshake.CurrentProtocol
                ? $"The room server speaks protocols {Handshake.OldestProtocol} to {Handshake.CurrentProtocol} and this game speaks {protocol}: update the game."
                : "The room server could not read this game's greeting.";
            _log.Write($"refused {request.RemoteEndPoint}: {why}");
            request.Reject(Refusal.Encode(RoomDisconnectCause.VersionRefused, why));
            return;
        }
        if (!_options.GameVersions.Contains(hello.GameVersion))
        {
            string why = $"This game (version {WireText.Clean(hello.GameVersion, 16)}) does not match the room server (version {string.Join(", ", _options.GameVersions)}): update the game.";
            _log.Write($"refused {request.RemoteEndPoint}: game version {WireText.Clean(hello.GameVersion, 16)}");
            request.Reject(Refusal.Encode(RoomDisconnectCause.VersionRefused, why));
            return;
        }
        // The connected event may come before Accept returns: keep the greeting by address until then.
        _pendingHellos[request.RemoteEndPoint] = hello;
        request.Accept();
    }

    private readonly Dictionary<IPEndPoint, Handshake> _pendingHellos = [];

    private void OnPeerConnected(NetPeer peer)
    {
        if (!_pendingHellos.Remove(new IPEndPoint(peer.Address, peer.Port), out Handshake? hello)) return;
        var client = new ClientConnection(peer, hello.ProtocolVersion, hello.GameVersion, hello.SessionId)
        {
            NickName = CleanNick(hello.NickName),
            ViolationWindowStart = Time,
        };
        // The greeting's properties are taken as a change would be, one by one: a refused one is left out, and the client hears what was kept.
        foreach (var (k, v) in hello.Properties)
            if (!v.IsNone && CheckOwnProperty(client, k, v) is null) client.Properties[k] = v;
        peer.Tag = client;
        Resends.Tune(peer);
        _clients.Add(client);
        _addresses[client.Address].Connections++;
        _w.Reset().U8((byte)Op.Welcome);
        _w.F64(Time);
        _w.Str(_options.ServerId);
        Send(client, _w);
        if (client.HasLanes)
        {
            _w.Reset().U8((byte)Op.OwnProperties);
            _w.Props(client.Properties);
            Send(client, _w);
        }
        SendRoomList(client);
        if (hello.JoinRoom.Length > 0) JoinRoom(client, hello.JoinRoom);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        _pendingHellos.Remove(new IPEndPoint(peer.Address, peer.Port));
        if (peer.Tag is not ClientConnection client) return;
        peer.Tag = null;
        _streamPending.Remove(client);
        if (client.Room is not null) LeaveRoom(client, notifyLeaver: false);
        _clients.Remove(client);
        _addresses[client.Address].Connections--;
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not ClientConnection client || client.Closing) return;
        Stats.Received++;
        // The guard made whatever came on such a channel a stand-in, which the transport acknowledged: counted here, once.
        if (!TransportGuard.IsUsed(channel, method))
        {
            Violation(client, DropReason.TransportChannel, $"a packet on transport channel {channel} ({method}), which the game does not use");
            return;
        }
        ReadOnlySpan<byte> data = reader.GetRemainingBytesSpan();
        if (data.Length > _options.MaxMessageBytes)
        {
            Violation(client, DropReason.Oversize, $"{data.Length} bytes");
            return;
        }
        if (data.IsEmpty)
        {
            Violation(client, DropReason.Malformed, "empty message");
            return;
        }
        if (data.Length == 1 && data[0] == TransportGuard.StandIn)
        {
            Violation(client, DropReason.Fragments, $"a fragment of a message over {_options.MaxMessageBytes} bytes, refused before it was kept");
            return;
        }
        var op = (Op)data[0];
        Stats.CountOperation(data[0]);
        if (client.HasLanes && Channels.IsRoomLane(channel))
        {
            if (op == Op.RoomBoundary)
            {
                RoomBoundary(client, channel, data);
                return;
            }
            // Sent before a leave that overtook it: it belongs to a room the client has left.
            if (client.BoundariesSeen[channel] < client.RoomsLeft)
            {
                Stats.Drop(DropReason.AfterLeave);
                return;
            }
        }
        if (!client.Messages.Take(Time, _options.MessagesPerSecond, _options.MessageBurst))
        {
            Violation(client, DropReason.RateLimited, "more messages than the connection may send");
            // A change of the player's own state is answered even now, so the client never waits for an answer that is not coming.
            if (op == Op.LeaveRoom) Handle(client, data);
            else if (IsControl(op)) Refuse(client, op, "The room server is busy with this game's messages: try again in a moment.");
            return;
        }
        try
        {
            Handle(client, data);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A fault of ours must not take the server down with it: the message is lost, the rest goes on.
            _log.Write($"error handling a message from {client.Label}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void RoomBoundary(ClientConnection c, byte channel, ReadOnlySpan<byte> data)
    {
        // A boundary may come just before the leave it follows (the two travel on different channels), never further ahead.
        if (data.Length != 1 || c.BoundariesSeen[channel] > c.RoomsLeft)
        {
            Violation(c, DropReason.Malformed, $"a room boundary on channel {channel} after {c.RoomsLeft} leaves");
            return;
        }
        c.BoundariesSeen[channel]++;
    }

    private static bool IsControl(Op op) => op is Op.CreateRoom or Op.JoinRoom or Op.LeaveRoom or Op.SetProperties or Op.SetNickName or Op.SetRoomState;

    private void Handle(ClientConnection client, ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data[1..]);
        switch ((Op)data[0])
        {
            case Op.SetNickName: HandleSetNickName(client, ref r); break;
            case Op.SetProperties: HandleSetProperties(client, ref r); break;
            case Op.CreateRoom: HandleCreateRoom(client, ref r); break;
            case Op.JoinRoom: HandleJoinRoom(client, ref r); break;
            case Op.LeaveRoom: HandleLeaveRoom(client, ref r); break;
            case Op.SetRoomState: HandleSetRoomState(client, ref r); break;
            case Op.RaiseEvent: HandleRaiseEvent(client, ref r, data); break;
            case Op.Instantiate: HandleInstantiate(client, ref r, data); break;
            case Op.Rpc: HandleRpc(client, ref r, data); break;
            case Op.Stream: HandleStream(client, ref r, data); break;
            case Op.StreamBatch: HandleStreamBatch(client, ref r); break;
            case Op.TimeRequest: HandleTimeRequest(client, ref r); break;
            default: Violation(client, DropReason.UnknownOperation, $"operation {data[0]}"); break;
        }
    }

    /// <summary>What the transport guard took out (a channel the transport does not have), counted against the connections that sent it.</summary>
    private void CountTransportOffences()
    {
        if (_guard.Offences.Count == 0) return;
        foreach (var (peer, why) in _guard.Offences)
            if (peer.Tag is ClientConnection c && !c.Closing)
                Violation(c, DropReason.TransportChannel, why);
        _guard.Offences.Clear();
    }

    /// <summary>Drops a message, logs why (the log is throttled) and closes a connection that keeps sending bad ones, shutting its address out for a while.</summary>
    private void Violation(ClientConnection c, DropReason reason, string detail)
    {
        Stats.Drop(reason);
        _log.Write($"dropped from {c.Label}: {reason}: {detail}");
        double now = Time;
        if (now - c.ViolationWindowStart > _options.AbuseWindowSeconds)
        {
            c.ViolationWindowStart = now;
            c.Violations = 0;
        }
        if (++c.Violations <= _options.AbuseLimit || c.Closing) return;
        c.Closing = true;
        Stats.AbuseDisconnects++;
        _addresses[c.Address].ShutOutUntil = now + _options.AbuseCooldownSeconds;
        _log.Write($"disconnected {c.Label}: {c.Violations} bad messages in {_options.AbuseWindowSeconds:0} s; its address waits {_options.AbuseCooldownSeconds:0} s");
        _net.DisconnectPeer(c.Peer, Refusal.Encode(RoomDisconnectCause.ClosedByServer, "The room server closed the connection: too many bad messages."));
    }

    /// <summary>
    /// Room traffic from a player who is not where the message says: dropped, and counted against it unless it left a
    /// room a moment ago (then it was on its way before the leave).
    /// </summary>
    private void Misplaced(ClientConnection c, DropReason reason, string detail)
    {
        if (Time - c.LeftRoomAt < _options.LeaveGraceSeconds) Stats.Drop(DropReason.AfterLeave);
        else Violation(c, reason, detail);
    }

    private void Malformed(ClientConnection c, Op op) => Violation(c, DropReason.Malformed, $"{op} could not be read");

    private static void Send(ClientConnection c, WireWriter w, Traffic kind = Traffic.Control, int viewId = 0) =>
        c.Peer.Send(w.Span, c.ChannelFor(kind, viewId), DeliveryMethod.ReliableOrdered);

    private void SendToRoom(Room room, ClientConnection? except, WireWriter w, Traffic kind = Traffic.Control, int viewId = 0)
    {
        foreach (ClientConnection p in room.Players)
        {
            if (p == except) continue;
            p.Peer.Send(w.Span, p.ChannelFor(kind, viewId), DeliveryMethod.ReliableOrdered);
            Stats.Relayed++;
        }
    }

    /// <summary>The answer to a change of the player's own state that was not made, with the reason; the client puts its change back.</summary>
    private void Refuse(ClientConnection c, Op op, string reason)
    {
        switch (op)
        {
            case Op.CreateRoom or Op.JoinRoom:
                _w.Reset().U8((byte)(op == Op.CreateRoom ? Op.CreateFailed : Op.JoinFailed));
                _w.Str(reason);
                Send(c, _w);
                break;
            case Op.SetRoomState when c.Room is { } room:
                // The room as it stands, so that even a client that hears no answers puts its change back.
                _w.Reset().U8((byte)Op.RoomState);
                WriteRoomState(room);
                Send(c, _w);
                Answer(c, op, false, reason);
                break;
            default:
                Answer(c, op, false, reason);
                break;
        }
    }

    private void Answer(ClientConnection c, Op op, bool done, string reason = "")
    {
        if (!c.HasLanes) return;
        _w.Reset().U8((byte)Op.Answer);
        _w.U8((byte)op);
        _w.Bool(done);
        _w.Str(reason);
        Send(c, _w);
    }

    private static string CleanNick(string nick) => WireText.Clean(nick, WireLimits.MaxNickNameChars);

    /// <summary>The client's clock, and from the second protocol on the round trip it measured, which sets how soon the server repeats what it sends there.</summary>
    private void HandleTimeRequest(ClientConnection c, ref WireReader r)
    {
        double clientTime = r.F64();
        float roundTrip = r.Remaining == 4 ? r.F32() : 0;
        if (!r.Complete || !double.IsFinite(clientTime))
        {
            Malformed(c, Op.TimeRequest);
            return;
        }
        if (roundTrip > 0) Resends.TuneTo(c.Peer, roundTrip);
        _w.Reset().U8((byte)Op.TimeReply);
        _w.F64(clientTime);
        _w.F64(Time);
        c.Peer.Send(_w.Span, Channels.Time, DeliveryMethod.Unreliable);
    }
}
