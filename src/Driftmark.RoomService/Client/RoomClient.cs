using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;
using Driftmark.RoomService.Server;
using LiteNetLib;

namespace Driftmark.RoomService.Client;

/// <summary>
/// The room service's client over UDP. With loopback settings it starts the room server in its own process when
/// nothing answers (and connects to whoever won when another game started one first); that server runs on a thread
/// of its own. Everything the game sees happens in <see cref="Service"/>, on the caller's thread, and nothing there
/// waits: a host name is looked up in the background.
/// </summary>
public sealed partial class RoomClient : IRoomService
{
    private readonly RoomServiceSettings _settings;
    private readonly Action<string>? _log;
    private readonly NetManager _net;
    private readonly EventBasedNetListener _listener = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly WireWriter _w = new(256);
    private readonly NetworkClock _time = new();
    private readonly ulong _sessionId = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));
    private RoomServerThread? _embedded;
    private NetPeer? _peer;
    private string _gameVersion = GameRules.GameVersion;
    private bool _allowLocalServer;
    private bool _triedLocalServer;
    private bool _welcomedOnce;
    private string _pendingJoin = "";
    private bool _redirecting;
    private long _lastUpdateTicks;
    private double _nextTimeRequest;
    private int _timeRequestsSent;
    private string _nickName = "";
    private Lookup? _lookup;
    private RoomDisconnect? _endedBecause;

    /// <summary>A host name being looked up, and what to do with the answer.</summary>
    private sealed record Lookup(string Host, int Port, string JoinRoom, Task<IPAddress[]> Task);

    public RoomClient(RoomServiceSettings? settings = null, Action<string>? log = null)
    {
        _settings = settings ?? new RoomServiceSettings();
        _log = log;
        _net = new NetManager(_listener)
        {
            AutoRecycle = true,
            ChannelsCount = Channels.Count,
            UnsyncedEvents = false,
            IPv6Enabled = false,
            DisconnectTimeout = 8000,
            // The server's largest message (a full room's join) fits; a server that claims more is not believed.
            MaxFragmentsCount = TransportGuard.TransportFragmentLimit,
        };
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>The game's own client: loopback (serving itself when nothing answers) unless DRIFTMARK_ROOM_SERVER names a server.</summary>
    public static RoomClient CreateDefault(Action<string>? log = null) => new(RoomServiceSettings.FromEnvironment(), log);

    public RoomClientState State { get; private set; }

    public bool IsConnected => State is RoomClientState.InLobby or RoomClientState.InRoom or RoomClientState.JoiningRoom or RoomClientState.LeavingRoom or RoomClientState.Connected;

    public bool IsConnectedAndReady => State is RoomClientState.InLobby or RoomClientState.InRoom;

    public bool InLobby => State == RoomClientState.InLobby;

    public bool InRoom => State == RoomClientState.InRoom;

    public bool IsMasterClient => InRoom && CurrentRoom is { } room && room.MasterActorNumber == _actor;

    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = WireText.Clean(value ?? "", WireLimits.MaxNickNameChars);
            // Not connected: the greeting carries it, or it goes out once the server has greeted.
            if (!CanSendNow) return;
            _pendingNicks.Enqueue(_nickName);
            _w.Reset().U8((byte)Op.SetNickName);
            _w.Str(_nickName);
            SendControl();
            if (InRoom) UpdatePlayer(_actor, p => p with { NickName = _nickName });
        }
    }

    public RoomProperties LocalProperties { get; private set; } = RoomProperties.Empty;

    public RoomPlayer? LocalPlayer => CurrentRoom?.Players.FirstOrDefault(p => p.IsLocal);

    public RoomInfo? CurrentRoom { get; private set; }

    public IReadOnlyList<RoomListEntry> RoomList { get; private set; } = [];

    public IReadOnlyCollection<INetworkView> Views => _views.Values;

    public double NetworkTime => LocalTime + _time.Offset;

    public int ServerTimestamp => unchecked((int)(long)Math.Floor(NetworkTime * 1000));

    public int RoundTripTime => (int)Math.Round(_time.LastRoundTrip * 1000);

    public RoomDisconnect? LastDisconnect { get; private set; }

    /// <summary>The server started in this process, when this client started one; it runs on its own thread.</summary>
    public RoomServerCore? EmbeddedServer => _embedded?.Server;

    /// <summary>The clock's estimate, for tests and diagnostics.</summary>
    public NetworkClock Clock => _time;

    /// <summary>How host names are looked up (the system's resolver; tests put in their own).</summary>
    internal Func<string, Task<IPAddress[]>> Resolver { get; init; } = Dns.GetHostAddressesAsync;

    /// <summary>The local address the client sends from (any; tests give clients addresses of their own on loopback).</summary>
    internal IPAddress LocalAddress { get; init; } = IPAddress.Any;

    private double LocalTime => _clock.Elapsed.TotalSeconds;

    public long StreamTick(double rateHz)
    {
        if (CurrentRoom is not { } room || rateHz <= 0) return (long)Math.Floor(NetworkTime * Math.Max(rateHz, 0));
        return (long)Math.Floor(NetworkTime * rateHz + RoomPhase(room.Name));
    }

    /// <summary>A fraction of a tick that all members of a room work out alike from its name (FNV-1a), spreading rooms over the tick.</summary>
    internal static double RoomPhase(string roomName)
    {
        uint h = 2166136261;
        foreach (char c in roomName) h = (h ^ c) * 16777619;
        return h / 4294967296.0;
    }

    public bool Connect(string gameVersion, bool allowLocalServer = true)
    {
        if (State != RoomClientState.Disconnected) return false;
        _gameVersion = gameVersion;
        _allowLocalServer = allowLocalServer && _settings.AllowEmbeddedServer && _settings.IsLoopback;
        _triedLocalServer = false;
        _welcomedOnce = false;
        LastDisconnect = null;
        _endedBecause = null;
        if (!_net.IsRunning && !_net.StartInManualMode(LocalAddress, IPAddress.IPv6Any, 0))
        {
            Fail(new RoomDisconnect(RoomDisconnectCause.Unreachable, "The network is not available."));
            return true;
        }
        _lastUpdateTicks = _clock.ElapsedTicks;
        State = RoomClientState.Connecting;
        ConnectTo(_settings.Host, _settings.Port, "");
        return true;
    }

    /// <summary>Connects at once to an address; a host name is looked up in the background first and connected to from <see cref="Service"/>.</summary>
    private void ConnectTo(string host, int port, string joinRoom)
    {
        if (Literal(host) is { } address)
        {
            ConnectTo(address, host, port, joinRoom);
            return;
        }
        Task<IPAddress[]> task;
        try { task = Resolver(host); }
        catch (ArgumentException ex) { task = Task.FromException<IPAddress[]>(ex); }
        catch (SocketException ex) { task = Task.FromException<IPAddress[]>(ex); }
        _lookup = new Lookup(host, port, joinRoom, task);
    }

    private static IPAddress? Literal(string host)
    {
        if (host == "localhost") return IPAddress.Loopback;
        return IPAddress.TryParse(host, out IPAddress? literal) ? literal : null;
    }

    private void ConnectTo(IPAddress address, string host, int port, string joinRoom)
    {
        if (address.AddressFamily != AddressFamily.InterNetwork)
        {
            LookupFailed(host, "it has no IPv4 address");
            return;
        }
        _pendingJoin = joinRoom;
        // On this machine a closed port answers at once; a remote host gets the usual patience.
        bool local = IPAddress.IsLoopback(address);
        _net.MaxConnectAttempts = local ? 4 : 10;
        _net.ReconnectDelay = local ? 150 : 500;
        _net.DisconnectOnUnreachable = local;
        // The greeting carries all the player's state, answered or not; the server says what it kept.
        _confirmed = LocalProperties;
        _pendingProps.Clear();
        _unsentProps = 0;
        _pendingNicks.Clear();
        _confirmedNick = _nickName;
        var hello = new Handshake(Handshake.CurrentProtocol, _gameVersion, _sessionId, _nickName, _confirmed.Values, joinRoom);
        _w.Reset();
        hello.Write(_w);
        NetPeer? old = _redirecting ? _peer : null;
        _peer = _net.Connect(new IPEndPoint(address, port), _w.Span);
        if (_peer is not null) Resends.Tune(_peer);
        // Moving to the room's server: the old connection goes once the new one is on its way.
        if (old is not null) _net.DisconnectPeer(old);
        if (_peer is null) Fail(new RoomDisconnect(RoomDisconnectCause.Unreachable, $"Cannot connect to {host}:{port}."));
    }

    /// <summary>A finished background lookup: connect, or end in a clear state with a reason.</summary>
    private void FinishLookup()
    {
        if (_lookup is not { Task.IsCompleted: true } lookup) return;
        _lookup = null;
        IPAddress? found = null;
        string why = "";
        if (lookup.Task.IsCompletedSuccessfully)
        {
            foreach (IPAddress a in lookup.Task.Result)
                if (a.AddressFamily == AddressFamily.InterNetwork)
                {
                    found = a;
                    break;
                }
            if (found is null) why = "it has no IPv4 address";
        }
        else why = lookup.Task.Exception?.GetBaseException().Message ?? "the lookup failed";
        if (found is null)
        {
            LookupFailed(lookup.Host, why);
            return;
        }
        ConnectTo(found, lookup.Host, lookup.Port, lookup.JoinRoom);
    }

    private void LookupFailed(string host, string why)
    {
        _log?.Invoke($"room service: looking up {host} failed: {why}");
        if (_redirecting)
        {
            // Still connected where the room was asked for: back to that lobby, with the reason.
            _redirecting = false;
            _pendingJoin = "";
            _requestSince = null;
            State = _peer is not null ? RoomClientState.InLobby : RoomClientState.Disconnected;
            // What the player changed while the move was on its way goes to this server after all.
            if (_peer is not null) SendUnsent();
            JoinRoomFailed?.Invoke($"The room's server \"{host}\" cannot be found.");
            return;
        }
        Fail(new RoomDisconnect(RoomDisconnectCause.Unreachable, $"The room server \"{host}\" cannot be found."));
    }

    public void Disconnect()
    {
        if (State is RoomClientState.Disconnected or RoomClientState.Disconnecting) return;
        _lookup = null;
        if (_peer is null)
        {
            State = RoomClientState.Disconnected;
            return;
        }
        State = RoomClientState.Disconnecting;
        _net.DisconnectPeer(_peer);
    }

    public void Service()
    {
        _embedded?.DrainLog(_log);
        if (!_net.IsRunning) return;
        FinishLookup();
        long now = _clock.ElapsedTicks;
        float elapsedMs = (float)((now - _lastUpdateTicks) * 1000.0 / Stopwatch.Frequency);
        _lastUpdateTicks = now;
        FlushStream();
        _net.PollEvents();
        DrainLanes();
        GiveUpUnanswered();
        RequestTime();
        _net.ManualUpdate(elapsedMs);
    }

    // A burst of requests right after the greeting finds a short round trip quickly; then one every two seconds tracks drift.
    private void RequestTime()
    {
        if (!IsConnected || _peer is null || _redirecting) return;
        double now = LocalTime;
        if (now < _nextTimeRequest) return;
        _nextTimeRequest = now + (_timeRequestsSent < 10 ? 0.05 : 2.0);
        _timeRequestsSent++;
        _w.Reset().U8((byte)Op.TimeRequest);
        _w.F64(now);
        _w.F32(_time.HasSample ? (float)_time.RoundTrip : 0f);
        _peer.Send(_w.Span, Channels.Time, DeliveryMethod.Unreliable);
    }

    /// <summary>A create, join or leave the server has not answered in time is given up, and the game is told so.</summary>
    private void GiveUpUnanswered()
    {
        if (_requestSince is not { } since || LocalTime - since < _settings.RequestTimeoutSeconds) return;
        _requestSince = null;
        const string why = "The room server did not answer in time.";
        _log?.Invoke($"room service: {why} ({State})");
        if (State == RoomClientState.LeavingRoom)
        {
            // Whether the server still counts this player in the room cannot be known: end the connection, which takes it out.
            EndConnection(new RoomDisconnect(RoomDisconnectCause.Timeout, "The room server did not answer the leave; disconnected."));
            return;
        }
        if (State != RoomClientState.JoiningRoom) return;
        if (_redirecting && _lookup is not null)
        {
            // Still looking the room's server up, and still connected to this one: back to its lobby.
            LookupFailed(_lookup.Host, "no answer in time");
            _lookup = null;
            return;
        }
        if (_redirecting)
        {
            _redirecting = false;
            EndConnection(new RoomDisconnect(RoomDisconnectCause.Timeout, "The room's server did not answer."));
            JoinRoomFailed?.Invoke("The room's server did not answer.");
            return;
        }
        // Its answer may still come: it is then taken for what it is and not for the next request's.
        _abandonedRequests++;
        _pendingJoin = "";
        State = RoomClientState.InLobby;
        if (_requestIsCreate) CreateRoomFailed?.Invoke(why);
        else JoinRoomFailed?.Invoke(why);
    }

    private void EndConnection(RoomDisconnect why)
    {
        _endedBecause = why;
        if (_peer is null)
        {
            Ended(why, _welcomedOnce);
            return;
        }
        State = RoomClientState.Disconnecting;
        _net.DisconnectPeer(_peer);
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (peer != _peer) return;
        State = _pendingJoin.Length > 0 ? RoomClientState.JoiningRoom : RoomClientState.Connected;
        _redirecting = false;
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != _peer) return;
        _peer = null;
        RoomDisconnect? refusal = info.AdditionalData is { AvailableBytes: > 0 } data ? Refusal.Decode(data.GetRemainingBytesSpan()) : null;
        bool wasConnected = _welcomedOnce;
        LeaveRoomState(wasInRoom: CurrentRoom is not null || State == RoomClientState.LeavingRoom);
        if (_redirecting)
        {
            // The old server's connection is no longer watched; this is the room's server failing to answer.
            _redirecting = false;
            _pendingJoin = "";
            JoinRoomFailed?.Invoke("The room's server did not answer.");
            Ended(refusal ?? new RoomDisconnect(RoomDisconnectCause.Unreachable, "The room's server did not answer."), true);
            return;
        }
        if (State == RoomClientState.Disconnecting)
        {
            // Asked for: a connection that never came about ends quietly, not as a failure.
            if (_endedBecause is { } because) Ended(because, wasConnected);
            else if (wasConnected) Ended(new RoomDisconnect(RoomDisconnectCause.ClientRequest, "Disconnected."), true);
            else State = RoomClientState.Disconnected;
            return;
        }
        if (!wasConnected)
        {
            if (refusal is null && _allowLocalServer && !_triedLocalServer && StartLocalServer()) return;
            Fail(refusal ?? new RoomDisconnect(RoomDisconnectCause.Unreachable, $"Nothing answers at {_settings.Host}:{_settings.Port}."));
            return;
        }
        Ended(refusal ?? info.Reason switch
        {
            DisconnectReason.Timeout => new RoomDisconnect(RoomDisconnectCause.Timeout, "The connection to the room server was lost."),
            DisconnectReason.RemoteConnectionClose => new RoomDisconnect(RoomDisconnectCause.ClosedByServer, "The room server closed the connection."),
            _ => new RoomDisconnect(RoomDisconnectCause.Timeout, $"The connection to the room server ended ({info.Reason})."),
        }, true);
    }

    /// <summary>Nothing answered on loopback: serve here. A lost race for the port means another game serves; connect to it.</summary>
    private bool StartLocalServer()
    {
        _triedLocalServer = true;
        var options = new RoomServerOptions { BindAddress = IPAddress.Loopback, Port = _settings.Port, GameVersions = [_gameVersion], TransportUpdateMs = 2 };
        RoomServerThread? server = RoomServerThread.Start(options, out string error);
        if (server is not null)
        {
            _embedded = server;
            _log?.Invoke($"room service: nothing answered on loopback port {_settings.Port}; serving in this process");
        }
        else _log?.Invoke($"room service: another program took loopback port {_settings.Port} first ({error}); connecting to it");
        State = RoomClientState.Connecting;
        ConnectTo(IPAddress.Loopback, "127.0.0.1", _settings.Port, "");
        return true;
    }

    private void Fail(RoomDisconnect why)
    {
        State = RoomClientState.Disconnected;
        LastDisconnect = why;
        _log?.Invoke($"room service: could not connect: {why.Message}");
        ConnectFailed?.Invoke(why);
    }

    private void Ended(RoomDisconnect why, bool wasConnected)
    {
        State = RoomClientState.Disconnected;
        LastDisconnect = why;
        _endedBecause = null;
        _time.Reset();
        _timeRequestsSent = 0;
        _nextTimeRequest = 0;
        if (wasConnected) Disconnected?.Invoke(why);
        else ConnectFailed?.Invoke(why);
    }

    public void Dispose()
    {
        _lookup = null;
        if (_net.IsRunning)
        {
            if (_peer is not null) _net.DisconnectPeer(_peer);
            _net.ManualUpdate(1);
            _net.Stop();
        }
        _embedded?.Dispose();
        _embedded?.DrainLog(_log);
        _embedded = null;
        State = RoomClientState.Disconnected;
    }

    public event Action? Connected;
    public event Action<RoomDisconnect>? ConnectFailed;
    public event Action<RoomDisconnect>? Disconnected;
    public event Action? LobbyJoined;
    public event Action? RoomListUpdated;
    public event Action? RoomJoined;
    public event Action<string>? CreateRoomFailed;
    public event Action<string>? JoinRoomFailed;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerJoined;
    public event Action<RoomPlayer>? PlayerLeft;
    public event Action<RoomPlayer>? MasterChanged;
    public event Action<RoomPlayer>? PlayerPropertiesChanged;
    public event Action<RoomInfo>? RoomPropertiesChanged;
    public event Action<byte, RoomValue, int>? EventReceived;
    public event Action<INetworkView>? ObjectInstantiated;
    public event Action<INetworkView, string, IReadOnlyList<RoomValue>>? RpcReceived;
    public event Action<INetworkView, IReadOnlyList<RoomValue>>? StreamReceived;
}
