using System.Diagnostics;
using Driftmark.Engine;

namespace Driftmark.Tests.Engine.Core;

/// <summary>Waits for work done away from the game thread: headless frames take no real time, so frames alone may outrun it.</summary>
internal static class HostWaits
{
    /// <summary>Steps frames until the condition holds or the real-time limit passes; true when it held.</summary>
    public static bool RunUntilReal(this HeadlessHost host, Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }
}
