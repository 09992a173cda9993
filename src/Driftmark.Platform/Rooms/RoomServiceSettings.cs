namespace Driftmark.Platform.Rooms;

/// <summary>Where the room service is: loopback by default, where the game starts one of its own when none answers.</summary>
public sealed record RoomServiceSettings
{
    public const int DefaultPort = 5058;

    /// <summary>The environment variable that names a remote room server as host or host:port.</summary>
    public const string HostVariable = "DRIFTMARK_ROOM_SERVER";

    public string Host { get; init; } = "127.0.0.1";

    public int Port { get; init; } = DefaultPort;

    /// <summary>Whether the game may start the service in its own process when nothing answers on loopback.</summary>
    public bool AllowEmbeddedServer { get; init; } = true;

    /// <summary>How long a create, join or leave may wait for the server's answer before the client gives it up and says so.</summary>
    public double RequestTimeoutSeconds { get; init; } = 15;

    /// <summary>True when <see cref="Host"/> is this machine's loopback.</summary>
    public bool IsLoopback => Host is "127.0.0.1" or "localhost" or "::1";

    /// <summary>The settings with the host and port a text names ("host" or "host:port"); the defaults when it is empty or unreadable.</summary>
    public static RoomServiceSettings Parse(string? hostAndPort)
    {
        var s = new RoomServiceSettings();
        if (string.IsNullOrWhiteSpace(hostAndPort)) return s;
        string text = hostAndPort.Trim();
        int colon = text.LastIndexOf(':');
        if (colon > 0 && text.IndexOf(':') == colon)
        {
            if (!int.TryParse(text.AsSpan(colon + 1), out int port) || port is <= 0 or > 65535) return s;
            return s with { Host = text[..colon], Port = port };
        }
        return s with { Host = text };
    }

    /// <summary>The settings named by <see cref="HostVariable"/>, else the loopback defaults.</summary>
    public static RoomServiceSettings FromEnvironment() => Parse(Environment.GetEnvironmentVariable(HostVariable));
}
