using System.Net;

namespace Driftmark.Platform;

/// <summary>Name lookup and UDP for the internet-time query.</summary>
public interface ITimeServerTransport
{
    /// <summary>False when the device knows it has no network at all.</summary>
    bool IsNetworkReachable { get; }

    /// <summary>The first IPv4 address of a host name (or the host itself when it is an IPv4 literal); null with a reason when none comes within the timeout.</summary>
    IPAddress? ResolveIPv4(string host, TimeSpan timeout, out string error);

    /// <summary>Opens a UDP socket for talking to one server.</summary>
    ITimeServerSocket Open();
}

/// <summary>A UDP socket of the time query.</summary>
public interface ITimeServerSocket : IDisposable
{
    void Send(IPEndPoint server, ReadOnlySpan<byte> datagram);

    /// <summary>Waits for one datagram; its length and sender, or -1 when nothing came within the timeout.</summary>
    int Receive(Span<byte> buffer, TimeSpan timeout, out IPEndPoint? sender);
}
