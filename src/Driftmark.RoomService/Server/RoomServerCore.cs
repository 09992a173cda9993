using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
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
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ThrottledLog _log;
    private readonly WireWriter _w = new(512);
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly List<ClientConnection> _clients = [];
    private readonly Dictionary<string, long> _remoteStamps = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirtyLobbies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _lobbyPushedAt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoomValue> _scratchProps = new(StringComparer.Ordinal);
    private long _lastUpdateTicks;
    private long _roomCounter;

    public RoomServerCore(RoomServerOptions? options = null, IRoomDirectory? directory = null, Action<string>? log = null)
    {
        _options = options ?? new RoomServerOptions();
        _directory = directory;
        _log = new ThrottledLog(log, _options.LogLinesPerSecond, () => Time);
        _net = new NetManager(_listener)
        {
            AutoRecycle = true,
            ChannelsCount = Channels.Count,
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            UnsyncedEvents = false,
            IPv6Enabled = false,
            UseNativeSockets = _options.UseNativeSockets,
            MaxPacketPerManualReceive = 4096, // a busy server reads its whole backlog each poll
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

    /// <summary>Receives, answers and sends; call it often (every millisecond or two on a dedicated server, every frame in a game).</summary>
    public void Poll()
    {
        if (!_net.IsRunning) return;
        // Receive and answer first, then let the transport send what the answers queued, in the same poll.
        _net.PollEvents();
        FlushStreams();
        CheckRemoteRooms();
        PushLobbies();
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
        if (_clients.Count >= _options.MaxConnections)
        {
            request.Reject(Refusal.Encode(RoomDisconnectCause.ServerFull, "The room server is full. Try again in a while."));
            return;
        }
        ReadOnlySpan<byte> data = request.Data.GetRemainingBytesSpan();
        Handshake? hello = Handshake.Read(data, out ushort protocol);
        if (hello is null)
        {
            string why = protocol != 0 && protocol != Handshake.CurrentProtocol
                ? $"The room server speaks protocol {Handshake.CurrentProtocol} and this game speaks {protocol}: update the game."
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
        var client = new ClientConnection(peer, hello.GameVersion, hello.SessionId)
        {
            NickName = CleanNick(hello.NickName),
            Tokens = _options.MessageBurst,
            TokensAt = Time,
            ViolationWindowStart = Time,
        };
        foreach (var (k, v) in hello.Properties)
            if (CheckOwnProperty(client, k, v) is null) client.Properties[k] = v;
        peer.Tag = client;
        _clients.Add(client);
        _w.Reset().U8((byte)Op.Welcome);
        _w.F64(Time);
        _w.Str(_options.ServerId);
        Send(client, _w);
        SendRoomList(client);
        _directory?.PlayerPresence(client.SessionId, client.NickName, null, true);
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
        _directory?.PlayerPresence(client.SessionId, client.NickName, null, false);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not ClientConnection client || client.Closing) return;
        Stats.Received++;
        ReadOnlySpan<byte> data = reader.GetRemainingBytesSpan();
        if (data.Length > _options.MaxMessageBytes)
        {
            Violation(client, DropReason.Oversize, $"{data.Length} bytes");
            return;
        }
        if (!TakeToken(client))
        {
            Violation(client, DropReason.RateLimited, "more messages than the connection may send");
            return;
        }
        if (data.IsEmpty)
        {
            Violation(client, DropReason.Malformed, "empty message");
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

    private bool TakeToken(ClientConnection c)
    {
        double now = Time;
        c.Tokens = Math.Min(_options.MessageBurst, c.Tokens + (now - c.TokensAt) * _options.MessagesPerSecond);
        c.TokensAt = now;
        if (c.Tokens < 1) return false;
        c.Tokens -= 1;
        return true;
    }

    /// <summary>Drops a message, logs why (the log is throttled) and closes a connection that keeps sending bad ones.</summary>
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
        _log.Write($"disconnected {c.Label}: {c.Violations} bad messages in {_options.AbuseWindowSeconds:0} s");
        _net.DisconnectPeer(c.Peer, Refusal.Encode(RoomDisconnectCause.ClosedByServer, "The room server closed the connection: too many bad messages."));
    }

    private void Malformed(ClientConnection c, Op op) => Violation(c, DropReason.Malformed, $"{op} could not be read");

    private static void Send(ClientConnection c, WireWriter w, byte channel = Channels.Reliable, DeliveryMethod method = DeliveryMethod.ReliableOrdered) =>
        c.Peer.Send(w.Span, channel, method);

    private void SendToRoom(Room room, ClientConnection? except, WireWriter w, byte channel = Channels.Reliable, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        foreach (ClientConnection p in room.Players)
        {
            if (p == except) continue;
            p.Peer.Send(w.Span, channel, method);
            Stats.Relayed++;
        }
    }

    private static string CleanNick(string nick) => WireText.Clean(nick, WireLimits.MaxNickNameChars);

    private void HandleTimeRequest(ClientConnection c, ref WireReader r)
    {
        double clientTime = r.F64();
        if (!r.Complete || !double.IsFinite(clientTime))
        {
            Malformed(c, Op.TimeRequest);
            return;
        }
        _w.Reset().U8((byte)Op.TimeReply);
        _w.F64(clientTime);
        _w.F64(Time);
        Send(c, _w, Channels.Time, DeliveryMethod.Unreliable);
    }
}
