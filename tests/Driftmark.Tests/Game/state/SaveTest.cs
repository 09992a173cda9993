using Driftmark.Engine;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Tests.Game.Environment;

namespace Driftmark.Tests.Game.State;

/// <summary>Base of tests that start the services object on a fresh data folder with a known device.</summary>
public abstract class SaveTest : GameTest
{
    protected SaveTest() => InstallPlatform();

    /// <summary>The machine the test runs on: a known device, and a time server that gives up quickly. A new run keeps it.</summary>
    protected virtual void InstallPlatform()
    {
        PlatformServices.Device = new FakeDevice(DevicePlatform.Desktop, "Test GPU", 2048, 8192);
        InternetTimeSettings.receiveTimeoutMs = 100;
    }

    protected static string PathOf(string file) => SaveFiles.PathOf(file);

    /// <summary>Starts a services object as the first scene would, and runs one frame.</summary>
    protected static PluginManager StartServices()
    {
        var pm = new SceneObject("PluginManager").AddComponent<PluginManager>();
        Runtime.Step(1);
        return pm;
    }

    /// <summary>Forgets everything loaded, as a new run of the game on the same machine would.</summary>
    protected void NewRun()
    {
        Runtime.Reset();
        InstallPlatform();
    }

    protected string[] AsideFiles(string file) =>
        Directory.GetFiles(DataDir, Path.GetFileName(file) + SaveFiles.UnreadableSuffix + "*");
}
