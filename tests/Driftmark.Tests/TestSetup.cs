using System.Runtime.CompilerServices;
using Driftmark.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Driftmark.Tests;

internal static class TestSetup
{
    /// <summary>Points the data folder at a temporary one before any test runs, so no test touches a real profile.</summary>
    [ModuleInitializer]
    internal static void Init()
    {
        string dir = Path.Combine(Path.GetTempPath(), "driftmark-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable(AppPaths.DataDirVariable, dir);
        // No test may ask a time server outside this machine; port 9 on loopback answers nothing.
        Environment.SetEnvironmentVariable("DRIFTMARK_NTP_HOST", "127.0.0.1");
        Environment.SetEnvironmentVariable("DRIFTMARK_NTP_PORT", "9");
        // Nor may the configuration fetch: its host is this machine.
        Environment.SetEnvironmentVariable("DRIFTMARK_CONFIG_HOST", "127.0.0.1");
    }
}

/// <summary>
/// Base of tests that run the engine: each test gets a headless host of its own (a clean runtime, headless
/// backends and a temporary data folder), gone when the test ends.
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected HeadlessHost Host { get; }

    protected string DataDir => Host.DataDir;

    protected EngineTest()
    {
        Host = new HeadlessHost(render: false);
        Driftmark.Engine.Mathematics.Rng.InitState(12345);
    }

    /// <summary>Runs frames of a sixtieth of a second (or of the length given).</summary>
    protected void Frames(int n, float dt = HeadlessHost.FrameTime) => Host.Step(n, dt);

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
