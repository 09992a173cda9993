using System.Runtime.CompilerServices;
using Driftmark.Engine;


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
        // The game's own host, which the host tests run here and as a child process, uses the desktop's services: no
        // test may ask a time server outside this machine; port 9 on loopback answers nothing.
        Environment.SetEnvironmentVariable("DRIFTMARK_NTP_HOST", "127.0.0.1");
        Environment.SetEnvironmentVariable("DRIFTMARK_NTP_PORT", "9");
        // Nor may the configuration fetch: its host is this machine.
        Environment.SetEnvironmentVariable("DRIFTMARK_CONFIG_HOST", "127.0.0.1");
    }
}
