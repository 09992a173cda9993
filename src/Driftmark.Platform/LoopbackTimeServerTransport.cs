using System.Net;
using Driftmark.Engine;

namespace Driftmark.Platform;

/// <summary>
/// The headless runs' time-server transport: every name is answered with the loopback address without a lookup,
/// so the query goes to a time server on loopback; a datagram for an address off this machine (an address given as
/// digits) is kept in <see cref="Dropped"/> instead of sent. A time server a test runs on loopback is reached as the
/// desktop's transport would reach it.
/// </summary>
public sealed class LoopbackTimeServerTransport : ITimeServerTransport
{
    private readonly UdpTimeServerTransport _udp = new();
    private readonly List<string> _lookedUp = new();
    private readonly List<IPEndPoint> _dropped = new();

    /// <summary>The host names asked for, in order.</summary>
    public IReadOnlyList<string> LookedUp
    {
        get { lock (_lookedUp) return _lookedUp.ToArray(); }
    }

    /// <summary>Where datagrams for other machines were meant to go, in order.</summary>
    public IReadOnlyList<IPEndPoint> Dropped
    {
        get { lock (_dropped) return _dropped.ToArray(); }
    }

    public bool IsNetworkReachable => _udp.IsNetworkReachable;

    public IPAddress? ResolveIPv4(string host, TimeSpan timeout, out string error)
    {
        lock (_lookedUp) _lookedUp.Add(host);
        if (IPAddress.TryParse(host, out _)) return _udp.ResolveIPv4(host, timeout, out error);
        error = "";
        return IPAddress.Loopback;
    }

    public ITimeServerSocket Open() => new LoopbackSocket(this, _udp.Open());

    private void Drop(IPEndPoint server)
    {
        lock (_dropped) _dropped.Add(server);
        Log.Info($"Not sending to the time server at {server}: a headless run sends nothing off the machine");
    }

    private sealed class LoopbackSocket(LoopbackTimeServerTransport owner, ITimeServerSocket inner) : ITimeServerSocket
    {
        private bool _sentAnything;

        public void Send(IPEndPoint server, ReadOnlySpan<byte> datagram)
        {
            if (!IPAddress.IsLoopback(server.Address))
            {
                owner.Drop(server);
                return;
            }
            inner.Send(server, datagram);
            _sentAnything = true;
        }

        // With nothing sent nothing can answer, so there is no wait for one.
        public int Receive(Span<byte> buffer, TimeSpan timeout, out IPEndPoint? sender)
        {
            sender = null;
            return _sentAnything ? inner.Receive(buffer, timeout, out sender) : -1;
        }

        public void Dispose() => inner.Dispose();
    }
}
