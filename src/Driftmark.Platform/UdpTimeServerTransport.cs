/*
 * Gives a time query its network access: a reachability check, a blocking IPv4 lookup and UDP
 * sockets with a timed receive. A failed lookup comes back as null with a reason in error, while
 * socket errors in Send and Receive reach the caller as exceptions.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Driftmark.Platform;

/// <summary>The desktop's own name lookup and sockets.</summary>
public sealed class UdpTimeServerTransport : ITimeServerTransport
{
    public bool IsNetworkReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return true; } // cannot tell: let the query try
        }
    }

    public IPAddress? ResolveIPv4(string host, TimeSpan timeout, out string error)
    {
        error = "";
        // A literal address needs no lookup; an IPv6 one is refused, since the sockets opened here
        // are IPv4 only.
        if (IPAddress.TryParse(host, out IPAddress? literal))
        {
            if (literal.AddressFamily == AddressFamily.InterNetwork) return literal;
            error = $"'{host}' is not an IPv4 address";
            return null;
        }
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            Task<IPAddress[]> lookup = Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork, cts.Token);
            // Wait bounds the call even if the lookup is slow to honour its token. Whichever limit
            // strikes first, the caller gets null and a message.
            if (!lookup.Wait(timeout))
            {
                error = $"looking up '{host}' took longer than {timeout.TotalMilliseconds:0} ms";
                return null;
            }
            foreach (IPAddress a in lookup.Result)
                if (a.AddressFamily == AddressFamily.InterNetwork) return a;
            error = $"'{host}' has no IPv4 address";
            return null;
        }
        catch (AggregateException ex)
        {
            // Wait wraps a failed or cancelled lookup in an AggregateException; the inner message
            // is the useful one. The catch below takes what is thrown before a task exists, such
            // as for an overlong name.
            error = ex.InnerException?.Message ?? ex.Message;
            return null;
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException or ArgumentException)
        {
            error = ex.Message;
            return null;
        }
    }

    public ITimeServerSocket Open() => new Udp();

    private sealed class Udp : ITimeServerSocket
    {
        private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);

        /// <summary>
        /// Port 0 lets the system pick a free port; binding now allows Receive before any Send.
        /// </summary>
        public Udp() => _socket.Bind(new IPEndPoint(IPAddress.Any, 0));

        public void Send(IPEndPoint server, ReadOnlySpan<byte> datagram) => _socket.SendTo(datagram, SocketFlags.None, server);

        public int Receive(Span<byte> buffer, TimeSpan timeout, out IPEndPoint? sender)
        {
            sender = null;
            // Poll counts microseconds, so 250 ms becomes 250,000. A negative count would wait
            // forever, hence the floor of 0; the cap at int.MaxValue is about 35 minutes.
            long micro = Math.Max(0L, (long)(timeout.TotalMilliseconds * 1000));
            // Nothing arrived in time: -1, because 0 is the length of an empty datagram.
            if (!_socket.Poll((int)Math.Min(micro, int.MaxValue), SelectMode.SelectRead)) return -1;
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n = _socket.ReceiveFrom(buffer, SocketFlags.None, ref from);
            sender = from as IPEndPoint;
            return n;
        }

        public void Dispose() => _socket.Dispose();
    }
}
