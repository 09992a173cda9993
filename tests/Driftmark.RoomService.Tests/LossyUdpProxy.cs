using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Driftmark.RoomService.Tests;

/// <summary>
/// A UDP relay on loopback between clients and one server that loses a share of the datagrams each way and holds the
/// rest back for a fixed time. Each client gets its own socket towards the server, so the server sees distinct peers.
/// Polled from the test's thread like everything else; seeded, so a failure can be replayed.
/// </summary>
internal sealed class LossyUdpProxy : IDisposable
{
    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint _server;
    private readonly Dictionary<IPEndPoint, Socket> _upstream = [];
    private readonly Dictionary<Socket, IPEndPoint> _clientOf = [];
    // One fixed delay for every datagram: the due times rise with arrival, so a plain queue keeps them in order.
    private readonly Queue<(Socket Via, EndPoint To, byte[] Data, long Due)> _queue = new();
    private readonly Random _rng;
    private readonly long _delayTicks;
    private readonly byte[] _buf = new byte[2048];

    public LossyUdpProxy(int serverPort, double loss, double latencyMs, int seed)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _rng = new Random(seed);
        Loss = loss;
        _delayTicks = (long)(latencyMs / 1000 * Stopwatch.Frequency);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _front.Blocking = false;
    }

    public double Loss { get; }

    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    public long Dropped { get; private set; }

    public long Passed { get; private set; }

    public void Pump()
    {
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (_front.Available > 0)
        {
            int n = _front.ReceiveFrom(_buf, ref from);
            var client = (IPEndPoint)from;
            if (!_upstream.TryGetValue(client, out Socket? up))
            {
                up = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                up.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                up.Blocking = false;
                _upstream[new IPEndPoint(client.Address, client.Port)] = up;
                _clientOf[up] = new IPEndPoint(client.Address, client.Port);
            }
            Enqueue(up, _server, n);
        }
        foreach (var (up, client) in _clientOf)
        {
            while (up.Available > 0)
            {
                int n = up.Receive(_buf);
                Enqueue(_front, client, n);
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

    private void Enqueue(Socket via, EndPoint to, int n)
    {
        if (_rng.NextDouble() < Loss)
        {
            Dropped++;
            return;
        }
        Passed++;
        _queue.Enqueue((via, to, _buf.AsSpan(0, n).ToArray(), Stopwatch.GetTimestamp() + _delayTicks));
    }

    public void Dispose()
    {
        _front.Dispose();
        foreach (Socket s in _upstream.Values) s.Dispose();
    }
}
