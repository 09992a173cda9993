/*
 * Loads a mission into a headless host, steps it until compilation settles, then measures time and
 * allocation per frame. Run flips host.Renders from block to block and keeps separate totals for
 * the two kinds, so the difference between them is the cost of planning the picture. With --types,
 * an AllocationSampler created after the warm-up listens during the measured blocks and prints its
 * table last. A level that can't be parsed returns 2, and a scene that doesn't load returns 3.
 */
using System.Diagnostics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game;
using Driftmark.Game.Battle;
using Driftmark.Game.State;

namespace Driftmark.Bench;

/// <summary>
/// A mission played headless as --headless plays it (each frame's picture planned, nothing drawn): what a frame
/// allocates and costs once the battle is under way. Frames alternate in blocks between planning the picture and not,
/// so the render plan's share shows beside the rest. Options: --level I:TYPE:V (1:ConquerStrategicLocation:1),
/// --frames N (measured frames, 1200), --warm N (frames before measuring, 900), --types (the types that take the
/// most of the allocations, from the runtime's allocation samples, one about every 100 KB).
/// </summary>
internal static class MissionBench
{
    /// <summary>
    /// The measuring loop advances a whole block at a time: 1200 frames make 20 blocks, ten of each
    /// kind. Both kinds must occur, so at least two blocks are needed for the averages.
    /// </summary>
    private const int Block = 60;

    public static int Run(string[] args)
    {
        string levelText = "1:ConquerStrategicLocation:1";
        // Stopping one short of the end means a trailing --level without a value is ignored; if
        // the option is repeated, the last one wins.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--level") levelText = args[i + 1];
        int frames = RenderBench.FramesArgument(args, 1200);
        int warm = ScalingBench.IntArgument(args, "--warm", 900);
        Log.ToConsole = false;

        using var host = new HeadlessHost(render: true);
        // Seeded before the scene loads, so draws made from Rng while loading and playing start
        // from the same state in every run.
        Rng.InitState(2028);
        GameScenes.RegisterAll();
        if (!LevelLaunch.TryParse(levelText, out GameLevelData level, out string error))
        {
            Console.Error.WriteLine("mission: " + error);
            return 2;
        }
        string scene = LevelLaunch.PrepareSave(level);
        if (!SceneManager.LoadScene(scene) || !host.RunUntil(() => GamePlayManager.manager != null, 60))
        {
            Console.Error.WriteLine($"mission: the scene '{scene}' did not load");
            return 3;
        }
        host.Step(warm);
        // Each round steps 30 frames, which is why the summary prints rounds * 30 as the extra
        // warm-up.
        var (rounds, methods) = Warmup.UntilCompilationSettles(() => host.Step(30), minimumRounds: 5, maximumRounds: 100);

        using AllocationSampler? sampler = args.Contains("--types") ? new AllocationSampler() : null;
        var timesWith = new List<double>();
        var timesWithout = new List<double>();
        long allocWith = 0, allocWithout = 0;
        int gen0 = GC.CollectionCount(0);
        for (int f = 0; f < frames; f += Block)
        {
            // Integer division numbers the block and its parity picks the kind: frame 0 is block 0
            // and plans, frame 60 is block 1 and doesn't, frame 120 plans again.
            bool plan = f / Block % 2 == 0;
            host.Renders = plan;
            // Read once per block and for this thread alone, so allocations made on other threads
            // are not in the per-frame figures.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                (plan ? timesWith : timesWithout).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (plan) allocWith += bytes;
            else allocWithout += bytes;
        }
        host.Renders = true;
        gen0 = GC.CollectionCount(0) - gen0;

        double kibWith = allocWith / 1024.0 / timesWith.Count, kibWithout = allocWithout / 1024.0 / timesWithout.Count;
        var rec = host.Picture.LastFrame;
        Console.WriteLine($"mission: {levelText} (scene '{scene}') headless after {warm} frames and {rounds * 30} more until compilation settled " +
                          $"({methods} methods); {frames} frames in blocks of {Block}, the picture planned in every other block");
        Console.WriteLine($"  last picture: {rec.Cameras} cameras, {rec.MeshDraws} mesh draws, {rec.Triangles} triangles, {rec.ParticleQuads} particle quads");
        Console.WriteLine($"  allocated per frame: {kibWith:F2} KiB with the picture planned (as --headless runs), {kibWithout:F2} KiB without; " +
                          $"the plan's share {(kibWith > 0 ? (kibWith - kibWithout) / kibWith : 0):P0}; {gen0} gen-0 collections; goal < 2 KiB");
        Console.WriteLine($"  ms per frame with the plan: mean {timesWith.Average():F3}, p95 {Percentile(timesWith, 0.95):F3}; " +
                          $"without: mean {timesWithout.Average():F3}, p95 {Percentile(timesWithout, 0.95):F3}");
        sampler?.Report();
        return 0;
    }

    /// <summary>
    /// Sorts a copy and takes the value at length × p, rounded down: 600 times at 0.95 give index
    /// 570. The Min keeps p = 1 on the last element. The list must not be empty.
    /// </summary>
    private static double Percentile(List<double> xs, double p)
    {
        double[] s = xs.OrderBy(x => x).ToArray();
        return s[Math.Min(s.Length - 1, (int)(s.Length * p))];
    }

    /// <summary>Listens to the runtime's allocation samples and sums them by type.</summary>
    private sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
    {
        /// <summary>
        /// Locked on itself wherever it is used, since events may arrive on a different thread from
        /// the one that calls Report.
        /// </summary>
        private readonly Dictionary<string, long> _bytes = new();
        private bool _on;

        /// <summary>
        /// The base constructor can enable the event source before this body runs. Events that
        /// arrive until then are dropped, because _on is still false.
        /// </summary>
        public AllocationSampler() => _on = true;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            // Fields are found by name, not position. A sample without a type is skipped; one
            // without an amount counts as 100,000 bytes, about the sampling interval.
            int typeAt = e.PayloadNames!.IndexOf("TypeName");
            int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            if (typeAt < 0) return;
            string type = e.Payload[typeAt]?.ToString() ?? "?";
            long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt]) : 100_000;
            lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
        }

        public void Report()
        {
            // Switched off first, so allocations made while printing are not added to the table.
            _on = false;
            lock (_bytes)
            {
                long total = _bytes.Values.Sum();
                Console.WriteLine($"  sampled allocations by type ({total / 1024} KiB sampled):");
                foreach (var (type, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(25))
                    Console.WriteLine($"    {bytes * 100.0 / Math.Max(1, total),5:F1} %  {type}");
            }
        }
    }
}
