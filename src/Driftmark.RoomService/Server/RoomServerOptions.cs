using System.Net;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Protocol;

namespace Driftmark.RoomService.Server;

/// <summary>Where a room server listens and the limits it holds every connection to.</summary>
public sealed record RoomServerOptions
{
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>0 picks a free port (read it back from <see cref="RoomServerCore.Port"/>).</summary>
    public int Port { get; init; } = RoomServiceSettings.DefaultPort;

    /// <summary>The host name or address clients of other servers are sent to for this server's rooms.</summary>
    public string? PublicHost { get; init; }

    /// <summary>Names this server in the cluster's room directory.</summary>
    public string ServerId { get; init; } = Guid.NewGuid().ToString("N")[..12];

    /// <summary>The game versions served, each with a lobby of its own.</summary>
    public IReadOnlyList<string> GameVersions { get; init; } = [GameRules.GameVersion];

    public int MaxConnections { get; init; } = 1024;

    public int MaxRooms { get; init; } = 512;

    /// <summary>The largest message a client may send, in bytes.</summary>
    public int MaxMessageBytes { get; init; } = 1024;

    /// <summary>Messages a connection may send per second on average, and in one burst.</summary>
    public double MessagesPerSecond { get; init; } = 200;

    public double MessageBurst { get; init; } = 400;

    /// <summary>Dropped messages within <see cref="AbuseWindowSeconds"/> after which a connection is closed.</summary>
    public int AbuseLimit { get; init; } = 100;

    public double AbuseWindowSeconds { get; init; } = 10;

    public int MaxViewsPerPlayer { get; init; } = 16;

    /// <summary>Networked objects in a room at once, whoever made them (at most 255: a join message counts them in a byte).</summary>
    public int MaxViewsPerRoom { get; init; } = 64;

    public int MaxListedRooms { get; init; } = 100;

    /// <summary>Connections at once from one address (a household or a café shares one).</summary>
    public int MaxConnectionsPerAddress { get; init; } = 16;

    /// <summary>Rooms at once made from one address.</summary>
    public int MaxRoomsPerAddress { get; init; } = 4;

    /// <summary>
    /// Rooms a connection may join or make a minute, and all the connections of one address together; ten seconds'
    /// worth may come at once (at least five for a connection and twenty for an address).
    /// </summary>
    public double JoinsPerMinute { get; init; } = 30;

    public double AddressJoinsPerMinute { get; init; } = 120;

    /// <summary>How long an address is refused after one of its connections was closed for bad messages, in seconds.</summary>
    public double AbuseCooldownSeconds { get; init; } = 30;

    /// <summary>Room traffic that comes this long after its sender left a room was on its way before the leave: it is dropped without counting against the sender.</summary>
    public double LeaveGraceSeconds { get; init; } = 2;

    /// <summary>How long a silent connection is kept, in milliseconds.</summary>
    public int DisconnectTimeoutMs { get; init; } = 8000;

    /// <summary>
    /// How often the transport's per-connection upkeep (sending what was queued, resends, pings) runs, in milliseconds;
    /// polls in between only receive and answer. Its cost grows with connections, not with traffic.
    /// </summary>
    public double TransportUpdateMs { get; init; }

    /// <summary>Direct socket calls on Linux and Windows, which the transport offers for busy servers.</summary>
    public bool UseNativeSockets { get; init; }

    /// <summary>Lines of the server's log per second before the rest are counted and left out.</summary>
    public int LogLinesPerSecond { get; init; } = 20;
}
