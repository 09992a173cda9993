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
    }
}

/// <summary>Base of tests that run the engine: a clean runtime and data folder before each test.</summary>
public abstract class EngineTest : IDisposable
{
    protected string DataDir { get; }

    protected EngineTest()
    {
        Runtime.Reset();
        Log.ClearRecent();
        DataDir = Path.Combine(Path.GetTempPath(), "driftmark-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        AppPaths.Override(DataDir);
        Prefs.Reload();
        Localization.Reset();
        Driftmark.Engine.Mathematics.Rng.InitState(12345);
    }

    /// <summary>Runs frames of a sixtieth of a second.</summary>
    protected static void Frames(int n, float dt = 1f / 60f) => Runtime.Step(n, dt);

    public virtual void Dispose()
    {
        Runtime.Reset();
        AppPaths.Override(null);
        Prefs.Reload();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
