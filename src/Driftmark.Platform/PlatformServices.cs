namespace Driftmark.Platform;

/// <summary>
/// The platform services the game reaches, with the desktop's stand-ins by default. Tests put fakes in and
/// call <see cref="Reset"/> afterwards.
/// </summary>
public static class PlatformServices
{
    public static ITimeServerTransport TimeServer { get; set; } = new UdpTimeServerTransport();

    /// <summary>Puts every service back to the desktop's own.</summary>
    public static void Reset()
    {
        TimeServer = new UdpTimeServerTransport();
    }
}
