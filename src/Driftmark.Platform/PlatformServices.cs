using Driftmark.Engine;
using Driftmark.Platform.Rooms;

namespace Driftmark.Platform;

/// <summary>
/// The platform services the game reaches. They start as the headless set: the desktop's stand-ins, except that URL
/// opens, web requests and time-server datagrams are recorded and kept on this machine instead of reaching the system
/// or the network. The window host puts the desktop's own in with <see cref="UseDesktop"/>. The services live for the
/// whole run; a reset of the runtime puts the headless set back, so a fake a test puts in goes with the test.
/// </summary>
public static class PlatformServices
{
    static PlatformServices() => EngineResets.Register(_ => Reset());

    public static ITimeServerTransport TimeServer { get; set; } = new LoopbackTimeServerTransport();
    public static IDeviceInfo Device { get; set; } = new DesktopDeviceInfo();
    public static IGameServices GameServices { get; set; } = new DesktopGameServices();
    public static IPurchaseService Store { get; set; } = new DesktopPurchaseService();
    public static IAdNetwork Ads { get; set; } = new DesktopAdNetwork();
    public static IRewardedVideoService RewardedVideo { get; set; } = new DesktopRewardedVideo();
    public static IAnalytics Analytics { get; set; } = new DesktopAnalytics();
    public static INotificationCenter Notifications { get; set; } = new DesktopNotificationCenter();
    public static IUrlOpener Urls { get; set; } = new RecordingUrlOpener();
    public static IWebRequests Web { get; set; } = new RecordingWebRequests();
    public static INetworkStatus Network { get; set; } = new DesktopNetworkStatus();

    /// <summary>The room service for online battles; the host puts the room-service library's client here at start-up, null until then.</summary>
    public static IRoomService? Rooms { get; set; }

    /// <summary>Puts every service back to the headless set.</summary>
    public static void Reset()
    {
        TimeServer = new LoopbackTimeServerTransport();
        Device = new DesktopDeviceInfo();
        GameServices = new DesktopGameServices();
        Store = new DesktopPurchaseService();
        Rooms?.Dispose();
        Rooms = null;
        Ads = new DesktopAdNetwork();
        RewardedVideo = new DesktopRewardedVideo();
        Analytics = new DesktopAnalytics();
        Notifications = new DesktopNotificationCenter();
        Urls = new RecordingUrlOpener();
        Web = new RecordingWebRequests();
        Network = new DesktopNetworkStatus();
    }

    /// <summary>
    /// The window host's services: the system's browser opens URLs, and web requests and the time server go to the
    /// internet. Only the headless stand-ins are replaced; a service someone put in already stays.
    /// </summary>
    public static void UseDesktop()
    {
        if (TimeServer is LoopbackTimeServerTransport) TimeServer = new UdpTimeServerTransport();
        if (Urls is RecordingUrlOpener) Urls = new SystemUrlOpener();
        if (Web is RecordingWebRequests) Web = new HttpWebRequests();
    }
}
