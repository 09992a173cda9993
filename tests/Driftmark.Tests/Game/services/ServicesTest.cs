using Driftmark.Engine;
using Driftmark.Platform;
using Driftmark.Tests.Game.State;

namespace Driftmark.Tests.Game.Services;

/// <summary>A services test: the save test's clean state, with the platform services that record what they are asked.</summary>
public abstract class ServicesTest : SaveTest
{
    internal readonly FakeAnalytics Analytics = new();
    internal readonly FakeRewardedVideo Video = new();
    internal readonly FakeAdNetwork Ads = new();
    internal readonly FakeUrls Urls = new();
    internal readonly FakeNetwork Network = new(true);

    protected override void InstallPlatform()
    {
        base.InstallPlatform();
        PlatformServices.Analytics = Analytics;
        PlatformServices.RewardedVideo = Video;
        PlatformServices.Ads = Ads;
        PlatformServices.Urls = Urls;
        PlatformServices.Network = Network;
    }

    /// <summary>A stand-in for a scene the build does not have yet: one object, so a load of it can be seen.</summary>
    protected static void RegisterStub(string name) => SceneManager.Register(name, _ => new SceneObject(name + " stand-in"));
}
