using System.Diagnostics;
using System.Globalization;
using Driftmark.Engine.Rendering;

namespace Driftmark.Bench;

/// <summary>
/// Start-up cost: the time from starting a process to its first frame on screen, for a bare window (open, clear,
/// show) and for the game (the splash, on a first start with an empty data folder and on a later one). Each sample is
/// a new process started the same way, so both pay the same runtime start; the median of the runs is reported. With
/// --against DLL each run also starts the game from another build of the benchmark (a ReadyToRun publish, say).
/// </summary>
internal static class StartupBench
{
    private const string Marker = "First frame drawn";

    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--child") return Child(args[1], args.Length > 2 ? args[2] : null);
        int runs = 5;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--runs" && int.TryParse(args[i + 1], out int n) && n > 0) runs = n;

        string dll = typeof(StartupBench).Assembly.Location;
        string? against = null;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--against") against = Path.GetFullPath(args[i + 1]);
        var otherFirst = new List<double>();
        var otherLater = new List<double>();
        // Warm the disk cache so the first sample is not the only one reading the files cold.
        Sample(dll, "bare", null);
        var bare = new List<double>();
        var first = new List<double>();
        var later = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), $"driftmark-bench-startup-{Environment.ProcessId}-{i}");
            try
            {
                bare.Add(Sample(dll, "bare", null));
                first.Add(Sample(dll, "game", data));
                later.Add(Sample(dll, "game", data));
                if (against == null) continue;
                try { Directory.Delete(data, true); } catch (IOException) { } // the other build starts from an empty folder too
                otherFirst.Add(Sample(against, "game", data));
                otherLater.Add(Sample(against, "game", data));
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        if (bare.Contains(double.NaN) || first.Contains(double.NaN) || later.Contains(double.NaN))
        {
            Console.Error.WriteLine("startup: a window could not be opened (run under xvfb-run)");
            return 3;
        }
        double b = Median(bare), f = Median(first), l = Median(later);
        Console.WriteLine($"Launch to first frame, median of {runs} runs (ms):");
        Console.WriteLine($"  bare window                      {b,7:0}   (runs: {Join(bare)})");
        Console.WriteLine($"  game, first start (empty folder) {f,7:0}   {f / b,5:0.00} x bare   (runs: {Join(first)})");
        Console.WriteLine($"  game, later start                {l,7:0}   {l / b,5:0.00} x bare   (runs: {Join(later)})");
        if (against != null && otherFirst.Count > 0)
        {
            double of = Median(otherFirst), ol = Median(otherLater);
            Console.WriteLine($"  --against, first start            {of,7:0}   {of / b,5:0.00} x bare   (runs: {Join(otherFirst)})");
            Console.WriteLine($"  --against, later start            {ol,7:0}   {ol / b,5:0.00} x bare   (runs: {Join(otherLater)})");
        }
        Console.WriteLine($"  budget: twice the bare window = {2 * b:0} ms");
        return 0;
    }

    private static string Join(List<double> v) => string.Join(", ", v.Select(x => x.ToString("0", CultureInfo.InvariantCulture)));

    private static double Median(List<double> v)
    {
        var s = v.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>Milliseconds from starting the child process until it says its first frame is drawn; NaN when it never does.</summary>
    private static double Sample(string dll, string kind, string? dataDir)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { dll, "startup", "--child", kind }) start.ArgumentList.Add(a);
        if (dataDir != null) start.ArgumentList.Add(dataDir);
        // Nothing the game asks of the network may slow a sample down or leave this machine.
        start.Environment["DRIFTMARK_NTP_HOST"] = "127.0.0.1";
        start.Environment["DRIFTMARK_NTP_PORT"] = "9";
        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(start)!;
        double at = double.NaN;
        var seen = new ManualResetEventSlim();
        void Watch(object _, DataReceivedEventArgs e)
        {
            if (e.Data != null && e.Data.Contains(Marker, StringComparison.Ordinal) && double.IsNaN(at))
            {
                at = clock.Elapsed.TotalMilliseconds;
                seen.Set();
            }
        }
        p.ErrorDataReceived += Watch;
        p.OutputDataReceived += Watch;
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!p.WaitForExit(60_000)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return at;
    }

    private static int Child(string kind, string? dataDir)
    {
        if (kind == "bare")
            return BareWindow.ShowOneFrame(1280, 720, () => Console.WriteLine(Marker)) ? 0 : 3;
        return Driftmark.Host.Run(["--frames", "3", "--data-dir", dataDir ?? Path.GetTempPath()]);
    }
}
