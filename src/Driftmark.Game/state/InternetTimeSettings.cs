using Driftmark.Engine;

namespace Driftmark.Game.State;

/// <summary>
/// Where the internet time comes from. The environment variables DRIFTMARK_NTP_HOST and DRIFTMARK_NTP_PORT
/// override the defaults (tests and offline machines point them at a server on this machine).
/// </summary>
public static class InternetTimeSettings
{
    static InternetTimeSettings() => EngineResets.Register(_ => Reset());

    public const string DefaultHost = "pool.ntp.org";
    public const int DefaultPort = 123;

    public static string host = DefaultHostFromEnvironment();
    public static int port = DefaultPortFromEnvironment();

    /// <summary>Longest wait for the server's name to resolve.</summary>
    public static int resolveTimeoutMs = 1000;

    /// <summary>Longest wait for the answer.</summary>
    public static int receiveTimeoutMs = 1000;

    public static void Reset()
    {
        host = DefaultHostFromEnvironment();
        port = DefaultPortFromEnvironment();
        resolveTimeoutMs = 1000;
        receiveTimeoutMs = 1000;
    }

    private static string DefaultHostFromEnvironment()
    {
        string? h = System.Environment.GetEnvironmentVariable("DRIFTMARK_NTP_HOST");
        return string.IsNullOrWhiteSpace(h) ? DefaultHost : h.Trim();
    }

    private static int DefaultPortFromEnvironment() =>
        int.TryParse(System.Environment.GetEnvironmentVariable("DRIFTMARK_NTP_PORT"), out int p) && p is > 0 and < 65536 ? p : DefaultPort;
}
