using Driftmark.Platform.Rooms;

namespace Driftmark.Platform;

/// <summary>
/// The platform services the game reaches, with the desktop's stand-ins by default. Tests put fakes in and
/// call <see cref="Reset"/> afterwards.
/// </summary>
public static class PlatformServices
{
    public static ITimeServerTransport TimeServer { get; set; } = new UdpTimeServerTransport();
    public static IDeviceInfo Device { get; set; } = new DesktopDeviceInfo();
    public static IGameServices GameServices { get; set; } = new DesktopGameServices();
    public static IPurchaseService Store { get; set; } = new DesktopPurchaseService();

    /// <summary>The room service for online battles; the host puts the room-service library's client here at start-up, null until then.</summary>
    public static IRoomService? Rooms { get; set; }

    /// <summary>Puts every service back to the desktop's own.</summary>
    public static void Reset()
    {
        TimeServer = new UdpTimeServerTransport();
        Device = new DesktopDeviceInfo();
        GameServices = new DesktopGameServices();
        Store = new DesktopPurchaseService();
        Rooms?.Dispose();
        Rooms = null;
    }
}
