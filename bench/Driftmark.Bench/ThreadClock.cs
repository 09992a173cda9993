using System.Runtime.InteropServices;

namespace Driftmark.Bench;

/// <summary>
/// The processor time this thread has used, in milliseconds. On a machine busy with other work a thread waits its
/// turn often; its own processor time leaves those waits out, so block-by-block ratios hold better than wall time.
/// Falls back to wall time where the clock is not available.
/// </summary>
internal static partial class ThreadClock
{
    private const int ClockThreadCpuTime = 3;
    private static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static bool Probe()
    {
        try { return ClockGetTime(ClockThreadCpuTime, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    public static string Kind => Available ? "thread processor time" : "wall time";

    public static double NowMs()
    {
        if (!Available) return System.Diagnostics.Stopwatch.GetTimestamp() * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        ClockGetTime(ClockThreadCpuTime, out TimeSpec t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
