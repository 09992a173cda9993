/*
 * Runs both ends of a plain echo on LiteNetLib in manual mode, so nothing arrives until the caller
 * polls. A client's message reaches the server's handler during a server poll, goes to the rest of
 * the sender's group on the same channel and delivery method, and reaches their callbacks when
 * those clients poll.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Driftmark.RoomService.Diagnostics;

/// <summary>
/// The baseline the benchmark measures the room server against: bare LiteNetLib that echoes every message, unread,
/// to the other members of its group (peers grouped by arrival, as rooms of that size would be).
/// </summary>
internal sealed class RawFanOutServer : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly List<List<NetPeer>> _groups = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly int _groupSize;
    private long _last;

    public RawFanOutServer(int groupSize, bool nativeSockets)
    {
        _groupSize = groupSize;
        // With UnsyncedEvents off the handlers run inside PollEvents, so one polling thread can
        // change the groups without a lock.
        _net = new NetManager(_listener) { AutoRecycle = true, ChannelsCount = Protocol.Channels.Count, IPv6Enabled = false, UnsyncedEvents = false, UseNativeSockets = nativeSockets };
        _listener.ConnectionRequestEvent += r => r.Accept();
        _listener.PeerConnectedEvent += p =>
        {
            // With a group size of 4, peers 1 to 4 share the first list and peer 5 opens the
            // second.
            if (_groups.Count == 0 || _groups[^1].Count == _groupSize) _groups.Add([]);
            _groups[^1].Add(p);
            p.Tag = _groups[^1];
        };
        _listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            if (peer.Tag is not List<NetPeer> group) return;
            ReadOnlySpan<byte> data = reader.GetRemainingBytesSpan();
            // Counts messages in, not copies out: one message in a full group of 4 adds 1 here and
            // causes 3 sends.
            Received++;
            foreach (NetPeer other in group)
                if (other != peer) other.Send(data, channel, method);
        };
    }

    public long Received { get; private set; }

    public int Port => _net.LocalPort;

    /// <summary>
    /// Port 0 lets the system pick a free port, so read Port only after this.
    /// </summary>
    public bool Start() => _net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);

    public void Poll() => Pump(_net, _clock, ref _last);

    /// <summary>One manual round of a transport: receive and answer, then its upkeep.</summary>
    internal static void Pump(NetManager net, Stopwatch clock, ref long last)
    {
        net.PollEvents();
        // One reading ends this interval and starts the next, so no time is lost between rounds.
        // At 10,000,000 ticks a second, 25,000 ticks give 2.5 ms.
        long now = clock.ElapsedTicks;
        net.ManualUpdate((float)((now - last) * 1000.0 / Stopwatch.Frequency));
        last = now;
    }

    public void Dispose() => _net.Stop();
}

/// <summary>A bare LiteNetLib client of <see cref="RawFanOutServer"/>.</summary>
internal sealed class RawFanOutClient : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private NetPeer? _peer;
    private long _last;

    /// <summary>
    /// The span is valid only during the callback, because AutoRecycle then takes the reader back;
    /// copy what must be kept.
    /// </summary>
    public RawFanOutClient(Action<ReadOnlySpan<byte>> received)
    {
        _net = new NetManager(_listener) { AutoRecycle = true, ChannelsCount = Protocol.Channels.Count, IPv6Enabled = false, UnsyncedEvents = false };
        _listener.NetworkReceiveEvent += (_, reader, _, _) => received(reader.GetRemainingBytesSpan());
    }

    public bool IsConnected => _peer?.ConnectionState == ConnectionState.Connected;

    public void Connect(int port)
    {
        _net.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0);
        _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), "raw");
    }

    /// <summary>
    /// Does nothing before Connect. Unreliable messages are sequenced, so one arriving after a
    /// newer one is dropped.
    /// </summary>
    public void Send(ReadOnlySpan<byte> data, bool reliable) =>
        _peer?.Send(data, reliable ? Protocol.Channels.Control : Protocol.Channels.Stream, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);

    public void Poll() => RawFanOutServer.Pump(_net, _clock, ref _last);

    public void Dispose() => _net.Stop();
}
