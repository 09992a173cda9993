/*
 * Runs two real game processes against an in-process room server through a lossy relay, then
 * compares the position records they leave behind. Run parses the options and calls OneRun for
 * each repetition; OneRun starts the games, waits on their log lines, lets them sail, stops them
 * and only then reads the records. Samples are paired by view number: a copy in one game is
 * measured against the owner's track in the other, interpolated by At to the copy's time. The
 * comparison relies on both records sharing one clock.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Driftmark.RoomService.Diagnostics;
using Driftmark.RoomService.Server;

namespace Driftmark.Bench;

/// <summary>
/// How far each vessel's copy strays from its owner's vessel in a real battle: two game processes, each played by the
/// battle player patrolling a circle at full speed on its own side, reach the room server through a relay that loses
/// datagrams both ways and delays the rest. Each game writes where every vessel is ten times a second of the server's
/// clock; afterwards every copy's place is set against its owner's at the same moment. Several runs; the worst and
/// the median of their largest distances are the figure.
/// </summary>
internal static class CopyDriftBench
{
    /// <summary>
    /// Loss is a fraction, so 0.10 is ten percent. The relay applies loss and delay in each
    /// direction, so the default 100 ms adds 200 ms to a round trip.
    /// </summary>
    private sealed record Settings(double Loss, double DelayMs, double Seconds, double WarmSeconds, int Runs, string Area);

    /// <summary>A copy's place is a good one within this many units of its owner's.</summary>
    public const float Goal = 5f;

    public static int Run(string[] args)
    {
        var s = new Settings(0.10, 100, 300, 20, 3, "MP_1_PortRoland");
        // Arguments are read in name and value pairs. An unknown name is skipped with its value, a
        // trailing name without a value is ignored, and a malformed number throws.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            s = args[i] switch
            {
                "--loss" => s with { Loss = double.Parse(v, CultureInfo.InvariantCulture) },
                "--delay-ms" => s with { DelayMs = double.Parse(v, CultureInfo.InvariantCulture) },
                "--seconds" => s with { Seconds = double.Parse(v, CultureInfo.InvariantCulture) },
                "--warm" => s with { WarmSeconds = double.Parse(v, CultureInfo.InvariantCulture) },
                "--runs" => s with { Runs = int.Parse(v, CultureInfo.InvariantCulture) },
                "--area" => s with { Area = v },
                _ => s,
            };
        }
        Console.WriteLine($"Two players patrolling in {s.Area} through a relay losing {s.Loss:P0} of datagrams each way and delaying each {s.DelayMs:0} ms each way; " +
                          $"{s.Seconds:0} s measured after {s.WarmSeconds:0} s at sea, {s.Runs} runs");
        Console.WriteLine($"{"run",4} {"samples",8} {"p50",7} {"p99",7} {"max",7} {"within 5",9}");
        var maxima = new List<double>();
        var p99s = new List<double>();
        // The run number is also the relay's seed, so each run has a seed of its own and the same
        // seeds come back at the next invocation.
        for (int run = 1; run <= s.Runs; run++)
        {
            List<double> errors = OneRun(s, run);
            // A run without samples is reported but left out of the summary, which keeps the
            // percentile indexing below off an empty list.
            if (errors.Count == 0)
            {
                Console.WriteLine($"{run,4} no samples");
                continue;
            }
            errors.Sort();
            // These indices need the sorted list: 1000 errors give index 500 for the median and
            // 990 for p99, and a single error serves as all three figures.
            double p50 = errors[errors.Count / 2], p99 = errors[Math.Min(errors.Count - 1, (int)(errors.Count * 0.99))], max = errors[^1];
            maxima.Add(max);
            p99s.Add(p99);
            Console.WriteLine($"{run,4} {errors.Count,8} {p50,7:0.00} {p99,7:0.00} {max,7:0.00} {(errors.Count(e => e <= Goal) * 100.0 / errors.Count),8:0.00}%");
        }
        // Only a benchmark in which no run gave samples returns a failure code; missing the goal
        // does not change the exit code.
        if (maxima.Count == 0) return 1;
        maxima.Sort();
        p99s.Sort();
        Console.WriteLine($"largest distance of a copy from its owner: worst {maxima[^1]:0.00}, median {maxima[maxima.Count / 2]:0.00} units " +
                          $"(p99 median {p99s[p99s.Count / 2]:0.00}; goal within {Goal:0} units)");
        return 0;
    }

    /// <summary>
    /// One record line: T is the time in seconds, View the number that pairs a copy with its
    /// owner's vessel, and Mine tells whether the recording game owns it.
    /// </summary>
    private sealed record Sample(double T, int View, bool Mine, Vector3 P);

    /// <summary>
    /// Returns the distance of each usable copy sample from its owner, unsorted, and empty when the
    /// records hold nothing to compare. Server and relay are disposed on leaving, after the finally
    /// block has stopped the games.
    /// </summary>
    private static List<double> OneRun(Settings s, int run)
    {
        // A fresh directory per run keeps one run's records and game data from being read by
        // another.
        string dir = Path.Combine(Path.GetTempPath(), "driftmark-drift-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using RoomServerThread host = RoomServerThread.Start(new RoomServerOptions { Port = 0, TransportUpdateMs = 2 }, out string error)
            ?? throw new InvalidOperationException(error);
        using LossyUdpRelay relay = new LossyUdpRelay(host.Server.Port, s.Loss, s.DelayMs, seed: run).StartThread();
        var games = new List<(Process P, ConcurrentQueue<string> Lines)>();
        try
        {
            foreach (string nick in new[] { "Anson", "Benbow" })
            {
                var g = StartGame(s, nick, relay.Port, Path.Combine(dir, nick));
                // Added before the wait, so that a timeout there still lets the finally block stop
                // this process.
                games.Add(g);
                // The second game is started only after the first has logged its launch.
                Wait(() => g.Lines.Any(l => l.Contains("Battle launch: ", StringComparison.Ordinal)), 60, nick + " in the room", g.Lines);
            }
            foreach (var g in games) Wait(() => g.Lines.Any(l => l.Contains("deploys its", StringComparison.Ordinal)), 90, "the deployments", g.Lines);
            // The two extra seconds leave room for the measuring window, which starts at a copy's
            // first sample and not at this moment.
            Thread.Sleep(TimeSpan.FromSeconds(s.WarmSeconds + s.Seconds + 2));
            foreach (var g in games)
                if (g.Lines.Any(l => l.Contains("the battle is over", StringComparison.Ordinal)))
                    Console.WriteLine("  (the battle ended before the measurement did)");
        }
        finally
        {
            // The games must have quit before the records are read, since stopping them is what
            // gets the records written out.
            foreach (var (p, _) in games) Stop(p);
        }
        // The same path that StartGame passes to the game: the data directory's name with .rec
        // added, beside that directory.
        var records = new[] { Read(Path.Combine(dir, "Anson") + ".rec"), Read(Path.Combine(dir, "Benbow") + ".rec") };
        // How far the owners sailed meanwhile, so that a small distance is seen to be of vessels under way.
        double sailed = 0, span = 0;
        foreach (List<Sample> rec in records)
            foreach (var track in rec.Where(x => x.Mine).GroupBy(x => x.View))
            {
                List<Sample> t = track.OrderBy(x => x.T).ToList();
                for (int k = 1; k < t.Count; k++) sailed += Vector3.Distance(t[k].P, t[k - 1].P);
                // Time is summed per vessel, so sailed / span is a mean speed over the vessels:
                // two tracks of 100 s covering 500 and 700 units give 6 units a second.
                span += t.Count > 1 ? t[^1].T - t[0].T : 0;
            }
        Console.WriteLine($"  relay dropped {relay.Dropped:N0} of {relay.Dropped + relay.Passed:N0} datagrams; the owners sailed at {(span > 0 ? sailed / span : 0):0.0} units a second on average");
        var errors = new List<double>();
        for (int i = 0; i < 2; i++)
        {
            // The records are crossed: copies seen by game i are set against the vessels owned by
            // game 1 - i.
            List<Sample> copies = records[i].Where(x => !x.Mine).ToList(), owners = records[1 - i].Where(x => x.Mine).ToList();
            foreach (var byView in copies.GroupBy(c => c.View))
            {
                List<Sample> track = owners.Where(o => o.View == byView.Key).OrderBy(o => o.T).ToList();
                // Interpolation needs two owner records; a view the other game doesn't own has
                // none and is skipped.
                if (track.Count < 2) continue;
                // The window is counted from this copy's own first sample, so vessels that appear
                // at different times each get the full warm-up.
                double from = byView.Min(c => c.T) + s.WarmSeconds, to = from + s.Seconds;
                foreach (Sample c in byView)
                {
                    // Moments outside the owner's track are dropped too, because At only
                    // interpolates between records and can't extend them.
                    if (c.T < from || c.T > to || c.T < track[0].T || c.T > track[^1].T) continue;
                    errors.Add(Vector3.Distance(c.P, At(track, c.T)));
                }
            }
        }
        // A directory that can't be removed is left behind, so that it doesn't cost the run its
        // result.
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        return errors;
    }

    /// <summary>The owner's place at a moment, between the two records round it.</summary>
    private static Vector3 At(List<Sample> track, double t)
    {
        // Binary search keeping track[lo] at or before t and track[hi] after it or last. With
        // times 0, 0.1, 0.2, 0.3 and t = 0.25, lo moves to 1, then 2, hi stays 3, and the result
        // lies halfway between the last two. The track must be sorted, hold two records and span
        // t.
        int lo = 0, hi = track.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (track[mid].T <= t) lo = mid;
            else hi = mid;
        }
        Sample a = track[lo], b = track[hi];
        double span = b.T - a.T;
        // Two records with the same time would divide by zero, so the earlier one is taken as it
        // is.
        return span <= 0 ? a.P : Vector3.Lerp(a.P, b.P, (float)((t - a.T) / span));
    }

    private static List<Sample> Read(string path)
    {
        var list = new List<Sample>();
        // A game that left no record yields an empty list, which ends as a run with no samples.
        if (!File.Exists(path)) return list;
        foreach (string line in File.ReadLines(path))
        {
            string[] f = line.Split(' ');
            // Lines without exactly seven fields, such as one cut short, are passed over, as are
            // those with 1 in the fourth field.
            if (f.Length != 7 || f[3] == "1") continue;
            double Num(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
            list.Add(new Sample(Num(0), int.Parse(f[1], CultureInfo.InvariantCulture), f[2] == "1", new Vector3((float)Num(4), (float)Num(5), (float)Num(6))));
        }
        return list;
    }

    private static (Process P, ConcurrentQueue<string> Lines) StartGame(Settings s, string nick, int port, string dataDir)
    {
        // Redirecting output and setting environment variables both require the shell to be
        // bypassed.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { typeof(Driftmark.Host).Assembly.Location, "--headless", "--data-dir", dataDir, "--battle", $"{s.Area}:2:{nick}",
                     "--battle-player", "ship,patrol", "--battle-record", dataDir + ".rec" })
            start.ArgumentList.Add(a);
        // The game is pointed at the relay's port, not the server's; otherwise its traffic would
        // escape the loss and delay.
        start.Environment["DRIFTMARK_ROOM_SERVER"] = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        var lines = new ConcurrentQueue<string>();
        var p = new Process { StartInfo = start };
        // Output handlers run on other threads while Wait reads the lines, hence the concurrent
        // queue. A null line marks the end of the stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        p.Start();
        // Both pipes must be drained throughout, or the game would block once one filled up.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return (p, lines);
    }

    /// <summary>A termination signal: the game quits in order and its record is written out.</summary>
    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                using Process kill = Process.Start("kill", $"-TERM {p.Id}")!;
                kill.WaitForExit();
                // The game gets 15 seconds to quit in order; after that it is killed with its
                // children, and its record may be incomplete.
                if (!p.WaitForExit(15_000)) p.Kill(entireProcessTree: true);
            }
            // The overload without a timeout also waits for the redirected output to reach its
            // end.
            p.WaitForExit();
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    /// <summary>
    /// Polls every 50 ms until the condition holds. On timeout the exception carries the game's log
    /// so far, which shows how far it got.
    /// </summary>
    private static void Wait(Func<bool> done, double seconds, string what, IEnumerable<string> log)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"timed out waiting for {what}:\n{string.Join("\n", log)}");
            Thread.Sleep(50);
        }
    }
}
