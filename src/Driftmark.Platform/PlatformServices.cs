using Driftmark.Engine;
using Driftmark.Platform.Rooms;

namespace Driftmark.Platform;

/// <summary>
/// The platform services the game reaches, with the desktop's stand-ins by default. The services live for the whole
/// run; a reset of the runtime puts them back, so a fake a test puts in goes with the test.
/// </summary>
public static class PlatformServices
{
    static PlatformServices() => EngineResets.Register(_ => Reset());

    public static ITimeServerTransport TimeServer { get; set; } = new UdpTimeServerTransport();
    public static IDeviceInfo Device { get; set; } = new DesktopDeviceInfo();
    public static IGameServices GameServices { get; set; } = new DesktopGameServices();
    public static IPurchaseService Store { get; set; } = new DesktopPurchaseService();
    public static IAdNetwork Ads { get; set; } = new DesktopAdNetwork();
    public static IRewardedVideoService RewardedVideo { get; set; } = new DesktopRewardedVideo();
    public static IAnalytics Analytics { get; set; } = new DesktopAnalytics();
    public static INotificationCenter Notifications { get; set; } = new DesktopNotificationCenter();
    public static IUrlOpener Urls { get; set; } = new SystemUrlOpener();
    public static IWebRequests Web { get; set; } = new HttpWebRequests();
    public static INetworkStatus Network { get; set; } = new DesktopNetworkStatus();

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
        Ads = new DesktopAdNetwork();
        RewardedVideo = new DesktopRewardedVideo();
        Analytics = new DesktopAnalytics();
        Notifications = new DesktopNotificationCenter();
        Urls = new SystemUrlOpener();
        Web = new HttpWebRequests();
        Network = new DesktopNetworkStatus();
    }
}
