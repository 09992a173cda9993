using System.Diagnostics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;

namespace Driftmark.Bench;

/// <summary>
/// How a headless battle's frame grows with its vessels: two computer fleets on crossing patrols, free to fire, at
/// 10, 20, 40, 80 and 160 vessels. A warm-up battle first lets the compiler settle; then every count in turn, for
/// several rounds, each battle built afresh and run a while before it is timed. Reports mean, p95 and p99 of a
/// frame and the allocations per frame (min and median over the rounds), the cost per vessel, and each count's
/// mean against 40 vessels' from the same round, in wall time and again in the thread's processor time (which a busy
/// machine's waits do not inflate). Options: --rounds R (3), --frames N (measured frames per battle,
/// 600), --counts LIST (10,20,40,80,160).
/// </summary>
internal static class ScalingBench
{
    private const float FrameTime = 1f / 60f;
    private const float TimeScale = 2f;    // battles run at twice real time
    private const int SettleFrames = 150;  // first sightings, first shots, the pools filled
    private const int Anchor = 40;
    private const float Gap = 400f;        // each fleet's first row from the middle: in sight of the other within seconds

    private sealed record Battle(double Mean, double P95, double P99, double CpuMean, double AllocKiB, int Gen0, int Fired, int Afloat);

    public static int Run(string[] args)
    {
        int rounds = IntArgument(args, "--rounds", 3);
        int frames = RenderBench.FramesArgument(args, 600);
        int[] counts = CountsArgument(args) ?? new[] { 10, 20, 40, 80, 160 };
        Log.ToConsole = false;

        var (warmRounds, methods) = WarmUp();
        Console.WriteLine($"scaling: two computer fleets on crossing patrols, free to fire; {frames} frames of {FrameTime * 1000f:F2} ms at time scale " +
                          $"{TimeScale:F0} per battle after {SettleFrames} settling frames, {rounds} rounds of {string.Join("/", counts)} vessels in turn");
        Console.WriteLine($"  warm-up battle: {warmRounds * 30} frames of 40 vessels until compilation settled ({methods} methods compiled)");

        var runs = counts.ToDictionary(c => c, _ => new List<Battle>());
        var ratios = counts.ToDictionary(c => c, _ => new List<double>());
        var cpuRatios = counts.ToDictionary(c => c, _ => new List<double>());
        for (int round = 0; round < rounds; round++)
        {
            // Alternate the order too, so a slow spell of the machine does not always fall on the same count.
            IEnumerable<int> order = round % 2 == 0 ? counts : counts.Reverse();
            var means = new Dictionary<int, double>();
            var cpuMeans = new Dictionary<int, double>();
            foreach (int count in order)
            {
                Battle r = Measure(count, frames);
                runs[count].Add(r);
                means[count] = r.Mean;
                cpuMeans[count] = r.CpuMean;
            }
            if (means.TryGetValue(Anchor, out double anchor))
                foreach (int count in counts)
                {
                    ratios[count].Add(means[count] / anchor);
                    cpuRatios[count].Add(cpuMeans[count] / cpuMeans[Anchor]);
                }
        }

        Console.WriteLine("  vessels | ms per frame: mean (min / median)  p95 (min / median)  p99 (min / median) | µs per vessel | " +
                          $"mean / {Anchor} vessels' (min / median) | {ThreadClock.Kind}: ms per frame, mean / {Anchor} vessels' (min / median) | " +
                          "KiB allocated per frame (min / median) | gen-0 | fired | afloat");
        foreach (int count in counts)
        {
            List<Battle> rs = runs[count];
            string ratio = ratios[count].Count > 0 ? $"{Min(ratios[count]),5:F2} / {Median(ratios[count]),5:F2}" : "    n/a    ";
            string cpuRatio = cpuRatios[count].Count > 0 ? $"{Min(cpuRatios[count]),5:F2} / {Median(cpuRatios[count]),5:F2}" : "    n/a    ";
            Console.WriteLine($"  {count,7} | {Min(rs, r => r.Mean),6:F3} / {Median(rs, r => r.Mean),6:F3}  {Min(rs, r => r.P95),6:F3} / {Median(rs, r => r.P95),6:F3}  " +
                              $"{Min(rs, r => r.P99),6:F3} / {Median(rs, r => r.P99),6:F3} | {Median(rs, r => r.Mean) * 1000.0 / count,7:F1} | {ratio} | " +
                              $"{Median(rs, r => r.CpuMean),6:F3}, {cpuRatio} | " +
                              $"{Min(rs, r => r.AllocKiB),6:F1} / {Median(rs, r => r.AllocKiB),6:F1} | {rs.Sum(r => r.Gen0),5} | {rs[^1].Fired,5} | {rs[^1].Afloat}/{count}");
        }
        if (ratios.TryGetValue(160, out var r160) && r160.Count > 0)
        {
            Console.WriteLine($"  160 vessels against {Anchor}: {Min(r160):F2}× (min), {Median(r160):F2}× (median); goal ≤ 4.4×");
            Console.WriteLine($"  … in {ThreadClock.Kind}, which leaves out the waits of a busy machine: {Min(cpuRatios[160]):F2}× (min), {Median(cpuRatios[160]):F2}× (median)");
        }
        return 0;
    }

    /// <summary>A battle of 40 run until the compiler has settled, so the first measured count does not pay for it.</summary>
    private static (int Rounds, long Methods) WarmUp()
    {
        using var host = new HeadlessHost(render: false);
        Rng.InitState(2027);
        CrossingFleets.Build(Anchor, Gap);
        Time.TimeScale = TimeScale;
        return Warmup.UntilCompilationSettles(() => host.Step(30, FrameTime), minimumRounds: 20);
    }

    private static Battle Measure(int vessels, int frames)
    {
        using var host = new HeadlessHost(render: false);
        Rng.InitState(2027);
        List<NavalVesselControl> fleet = CrossingFleets.Build(vessels, Gap);
        Time.TimeScale = TimeScale;
        host.Step(SettleFrames, FrameTime);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var perFrame = new double[frames];
        double cpu = 0;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        for (int f = 0; f < frames; f++)
        {
            double c0 = ThreadClock.NowMs();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1, FrameTime);
            perFrame[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            cpu += ThreadClock.NowMs() - c0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        gen0 = GC.CollectionCount(0) - gen0;
        double mean = perFrame.Average();
        Array.Sort(perFrame);
        int fired = fleet.Count(v => v.DidVesselFireItsTorpedo() || v.DidVesselFireItsDeckGun() || v.DidVesselLaunchItsDepthCharge());
        int afloat = fleet.Count(v => !v.destroyed);
        return new Battle(mean, perFrame[(int)(frames * 0.95)], perFrame[(int)(frames * 0.99)], cpu / frames, allocated / (double)frames / 1024.0, gen0, fired, afloat);
    }

    internal static double Min(IEnumerable<double> xs) => xs.Min();

    internal static double Median(IEnumerable<double> xs)
    {
        double[] s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2.0;
    }

    private static double Min<T>(IEnumerable<T> xs, Func<T, double> f) => Min(xs.Select(f));

    private static double Median<T>(IEnumerable<T> xs, Func<T, double> f) => Median(xs.Select(f));

    internal static int IntArgument(string[] args, string name, int fallback)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && int.TryParse(args[i + 1], out int n) && n > 0) return n;
        return fallback;
    }

    private static int[]? CountsArgument(string[] args)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--counts")
            {
                int[] counts = args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                    .Select(s => int.TryParse(s, out int n) ? n : 0).Where(n => n > 0).ToArray();
                return counts.Length > 0 ? counts : null;
            }
        return null;
    }
}
