using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Driftmark.RoomService.Diagnostics;

/// <summary>
/// A UDP relay on loopback between clients and one server that loses a share of the datagrams each way and holds the
/// rest back for a fixed time. Each client gets its own socket towards the server, so the server sees distinct peers.
/// Seeded, so a failure can be replayed. Polled by one thread: the caller's (<see cref="Pump"/>) or its own
/// (<see cref="StartThread"/>).
/// <para>
/// <see cref="Block"/> drops the transport's packets of chosen channels on top of the random loss, reading the
/// transport's packet headers (a merged datagram loses only its blocked parts), for tests of what one channel's loss
/// holds up.
/// </para>
/// </summary>
internal sealed class LossyUdpRelay : IDisposable
{
    // The transport's packet kinds that matter here: the low five bits of a packet's first byte.
    private const int KindChanneled = 1, KindReliableMerged = 2, KindAck = 3, KindMerged = 13;

    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint _server;
    private readonly Dictionary<IPEndPoint, Socket> _upstream = [];
    private readonly Dictionary<Socket, IPEndPoint> _clientOf = [];
    // One fixed delay for every datagram: the due times rise with arrival, so a plain queue keeps them in order.
    private readonly Queue<(Socket Via, EndPoint To, byte[] Data, long Due)> _queue = new();
    private readonly Random _rng;
    private readonly long _delayTicks;
    private readonly byte[] _buf = new byte[65536];
    private readonly byte[] _rebuilt = new byte[65536];
    private Thread? _thread;
    private volatile bool _stop;

    public LossyUdpRelay(int serverPort, double loss, double delayMsEachWay, int seed)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _rng = new Random(seed);
        Loss = loss;
        _delayTicks = (long)(delayMsEachWay / 1000 * Stopwatch.Frequency);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _front.Blocking = false;
    }

    public double Loss { get; }

    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    public long Dropped { get; private set; }

    public long Passed { get; private set; }

    /// <summary>Transport packets dropped by <see cref="Block"/>.</summary>
    public long Blocked { get; private set; }

    /// <summary>
    /// Which packets of the transport to drop besides the random loss: called with the direction (true towards the
    /// server) and the transport channel; null drops none. Read on the relay's thread.
    /// </summary>
    public volatile Func<bool, int, bool>? Block;

    /// <summary>Relays on a thread of its own until disposed.</summary>
    public LossyUdpRelay StartThread()
    {
        _thread = new Thread(() =>
        {
            while (!_stop)
            {
                Pump();
                Thread.Sleep(0);
            }
        }) { IsBackground = true, Name = "lossy relay" };
        _thread.Start();
        return this;
    }

    public void Pump()
    {
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (_front.Available > 0)
        {
            int n;
            try { n = _front.ReceiveFrom(_buf, ref from); }
            catch (SocketException) { break; }
            var client = (IPEndPoint)from;
            if (!_upstream.TryGetValue(client, out Socket? up))
            {
                up = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                up.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                up.Blocking = false;
                var key = new IPEndPoint(client.Address, client.Port);
                _upstream[key] = up;
                _clientOf[up] = key;
            }
            Enqueue(up, _server, n, towardsServer: true);
        }
        foreach (var (up, client) in _clientOf)
        {
            while (up.Available > 0)
            {
                int n;
                try { n = up.Receive(_buf); }
                catch (SocketException) { break; }
                Enqueue(_front, client, n, towardsServer: false);
            }
        }
        long now = Stopwatch.GetTimestamp();
        while (_queue.TryPeek(out var item) && item.Due <= now)
        {
            _queue.Dequeue();
            try { item.Via.SendTo(item.Data, item.To); }
            catch (SocketException) { } // the far side went away: the datagram is lost, as on a real network
        }
    }

    private void Enqueue(Socket via, EndPoint to, int n, bool towardsServer)
    {
        if (_rng.NextDouble() < Loss)
        {
            Dropped++;
            return;
        }
        ReadOnlySpan<byte> data = _buf.AsSpan(0, n);
        if (Block is { } block) data = Filter(data, towardsServer, block);
        if (data.IsEmpty) return;
        Passed++;
        _queue.Enqueue((via, to, data.ToArray(), Stopwatch.GetTimestamp() + _delayTicks));
    }

    /// <summary>The datagram without the packets the filter blocks; empty when nothing is left.</summary>
    private ReadOnlySpan<byte> Filter(ReadOnlySpan<byte> data, bool towardsServer, Func<bool, int, bool> block)
    {
        if (data.IsEmpty) return data;
        if ((data[0] & 0x1F) != KindMerged) return IsBlocked(data, towardsServer, block) ? default : data;
        // A merged datagram: a kind byte, then each packet behind its 16-bit length.
        int at = 1, outAt = 1, kept = 0;
        _rebuilt[0] = data[0];
        while (at + 2 <= data.Length)
        {
            int len = BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);
            if (len == 0 || at + 2 + len > data.Length) break;
            ReadOnlySpan<byte> packet = data.Slice(at + 2, len);
            at += 2 + len;
            if (IsBlocked(packet, towardsServer, block)) continue;
            data.Slice(at - 2 - len, 2 + len).CopyTo(_rebuilt.AsSpan(outAt));
            outAt += 2 + len;
            kept++;
        }
        return kept == 0 ? default : _rebuilt.AsSpan(0, outAt);
    }

    private bool IsBlocked(ReadOnlySpan<byte> packet, bool towardsServer, Func<bool, int, bool> block)
    {
        int kind = packet[0] & 0x1F;
        // Channeled packets, their merged form and their acknowledgements carry the channel times four plus the delivery kind.
        if (kind is not (KindChanneled or KindReliableMerged or KindAck) || packet.Length < 4) return false;
        if (!block(towardsServer, packet[3] / 4)) return false;
        Blocked++;
        return true;
    }

    public void Dispose()
    {
        _stop = true;
        _thread?.Join(2000);
        _front.Dispose();
        foreach (Socket s in _upstream.Values) s.Dispose();
    }
}
