using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Driftmark.Engine;

namespace Driftmark.Bench;

/// <summary>
/// Frames that wait for the compiler: a mission opened as `--level` opens it (the first island's ConquerStrategicLocation
/// by default), played in a window at the game's own pacing, in a new process per run, with each frame's time and the
/// methods compiled during it. Reports the first battle frame and every later frame over three times the median, and
/// how many of those compiled anything. With --against DLL the runs alternate between this build and another build
/// of the benchmark (a ReadyToRun publish, say), so both see the same machine. Options: --runs N (3), --frames N
/// (600), --level I:TYPE:V (run under xvfb-run).
/// </summary>
internal static class HitchesBench
{
    private const string Done = "hitches: frames written";

    public static int Run(string[] args)
    {
        if (args.Length >= 4 && args[0] == "--child") return Child(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture));
        int runs = Option(args, "--runs", 3), frames = Option(args, "--frames", 600);
        string level = "1:ConquerStrategicLocation:1";
        string? against = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--level") level = args[i + 1];
            if (args[i] == "--against") against = Path.GetFullPath(args[i + 1]);
        }
        string self = typeof(HitchesBench).Assembly.Location;
        var builds = new List<(string Name, string Dll)> { ("this build", self) };
        if (against != null) builds.Add(("--against", against));
        Console.WriteLine($"hitches: mission {level}, {frames} frames a run, {runs} runs per build, in turns");
        var results = builds.Select(_ => new List<Result>()).ToList();
        for (int r = 0; r < runs; r++)
            for (int k = 0; k < builds.Count; k++)
            {
                // The order turns each run, so neither build always goes first.
                int b = (k + r) % builds.Count;
                Result? res = Sample(builds[b].Dll, level, frames);
                if (res == null)
                {
                    Console.Error.WriteLine($"hitches: a run of {builds[b].Name} drew no battle (run under xvfb-run)");
                    return 3;
                }
                results[b].Add(res);
            }
        for (int b = 0; b < builds.Count; b++)
        {
            Console.WriteLine($"hitches: {builds[b].Name} ({builds[b].Dll})");
            foreach (Result res in results[b]) Console.WriteLine("hitches:   " + res);
        }
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && int.TryParse(args[i + 1], out int n) && n > 0) return n;
        return fallback;
    }

    private sealed record Result(double FirstMs, long FirstCompiled, double Median, int Over, int OverCompiling, double WorstMs, long WorstCompiled, double WorstCompilingMs,
        string Shaders)
    {
        public override string ToString() =>
            $"first battle frame {FirstMs,6:0.0} ms ({FirstCompiled} methods compiled, {FirstMs / Median:0.0}x the median; {Shaders}); median {Median:0.00} ms; " +
            $"later frames over 3x the median: {Over} ({OverCompiling} of them compiling); worst {WorstMs:0.0} ms ({WorstMs / Median:0.0}x, {WorstCompiled} methods), " +
            $"worst that compiled {WorstCompilingMs:0.0} ms ({WorstCompilingMs / Median:0.0}x)";
    }

    private static Result? Sample(string dll, string level, int frames)
    {
        string data = Path.Combine(Path.GetTempPath(), $"driftmark-bench-hitches-{Environment.ProcessId}-{Guid.NewGuid():N}");
        string log = Path.Combine(data, "frames.txt");
        Directory.CreateDirectory(data);
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in new[] { dll, "hitches", "--child", data, level, frames.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
            start.Environment["DRIFTMARK_NTP_HOST"] = "127.0.0.1";
            start.Environment["DRIFTMARK_NTP_PORT"] = "9";
            using Process p = Process.Start(start)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(600_000)) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            if (!File.Exists(log)) return null;
            string[] lines = File.ReadAllLines(log);
            string shaders = lines.Length > 0 && lines[0].StartsWith("shaders", StringComparison.Ordinal) ? lines[0][8..] : "shader programs not counted";
            var rows = lines.Where(l => !l.StartsWith("shaders", StringComparison.Ordinal)).Select(l => l.Split(' ')).Select(f => (Ms: double.Parse(f[0], CultureInfo.InvariantCulture), Compiled: long.Parse(f[1], CultureInfo.InvariantCulture))).ToList();
            if (rows.Count < 10) return null;
            // From the built scene to its second frame: the first frame whole, as the player waits for it.
            var first = (Ms: rows[0].Ms + rows[1].Ms, Compiled: rows[0].Compiled + rows[1].Compiled);
            var later = rows.Skip(2).ToList();
            double median = later.Select(r => r.Ms).Order().ElementAt(later.Count / 2);
            var over = later.Where(r => r.Ms > 3 * median).ToList();
            var worst = later.MaxBy(r => r.Ms);
            double worstCompiling = later.Where(r => r.Compiled > 0).Select(r => r.Ms).DefaultIfEmpty(0).Max();
            return new Result(first.Ms, first.Compiled, median, over.Count, over.Count(r => r.Compiled > 0), worst.Ms, worst.Compiled, worstCompiling, shaders);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The game as `--level` starts it, with a meter on every scene it loads; the battle's frames go to a file.</summary>
    private static int Child(string data, string level, int frames)
    {
        var meter = new FrameMeter(Path.Combine(data, "frames.txt"));
        SceneManager.SceneLoaded += _ =>
        {
            meter.Restart();
            new SceneObject("Frame Meter").AddComponent<FrameMeterComponent>().Meter = meter;
        };
        int code = Driftmark.Host.Run(["--level", level, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data]);
        meter.Write();
        Console.WriteLine(Done);
        return code;
    }

    /// <summary>Frame times and compiled methods from the first frame of the last scene loaded.</summary>
    private sealed class FrameMeter(string path)
    {
        private readonly List<(double Ms, long Compiled)> _rows = new();
        private long _last, _lastCompiled;
        private int _shadersAtStart, _shadersAfterFirst = -1;
        private long _shaderTicksAtStart, _shaderTicksAfterFirst;

        public void Restart()
        {
            _rows.Clear();
            _shadersAtStart = Driftmark.Engine.Rendering.RaylibShaderVariants.Compiles;
            _shaderTicksAtStart = Driftmark.Engine.Rendering.RaylibShaderVariants.CompileTicks;
            _shadersAfterFirst = -1;
            _last = Stopwatch.GetTimestamp();
            _lastCompiled = JitInfo.GetCompiledMethodCount(currentThread: false);
        }

        public void Tick()
        {
            long now = Stopwatch.GetTimestamp(), compiled = JitInfo.GetCompiledMethodCount(currentThread: false);
            _rows.Add((Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds, compiled - _lastCompiled));
            _last = now;
            _lastCompiled = compiled;
            if (_rows.Count != 2) return;
            _shadersAfterFirst = Driftmark.Engine.Rendering.RaylibShaderVariants.Compiles;
            _shaderTicksAfterFirst = Driftmark.Engine.Rendering.RaylibShaderVariants.CompileTicks;
        }

        /// <summary>The shader programs the first battle frame compiled and their time, then each frame's time and compiled methods.</summary>
        public void Write()
        {
            int later = Driftmark.Engine.Rendering.RaylibShaderVariants.Compiles - Math.Max(_shadersAfterFirst, _shadersAtStart);
            string shaders = string.Create(CultureInfo.InvariantCulture,
                $"shaders {_shadersAfterFirst - _shadersAtStart} shader programs compiled in {(_shaderTicksAfterFirst - _shaderTicksAtStart) * 1000.0 / Stopwatch.Frequency:0} ms, {later} later");
            File.WriteAllLines(path, _rows.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Ms:0.###} {r.Compiled}")).Prepend(shaders));
        }
    }

    /// <summary>Ticks the meter, started when its scene was built, each frame.</summary>
    private sealed class FrameMeterComponent : Component
    {
        public FrameMeter Meter = null!;

        public override void Update() => Meter.Tick();
    }
}
