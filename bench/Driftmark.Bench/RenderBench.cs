using System.Diagnostics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Demo;

namespace Driftmark.Bench;

/// <summary>
/// Frame time of the demonstration scene with 40 hulls and about 2,000 particles plus the widget panel, drawn in a
/// 1280×720 window with no frame pacing. Options: --frames N (measured frames, default 300); --without LIST to
/// leave parts out and see what they cost (comma-separated: water, sky, grading, particles, scope, hulls, islands, lines, widgets);
/// --msaa to draw with 4× multisampling; --vertex-lighting to light per vertex as the lower quality levels do;
/// --widgets N for at least N widgets (default 200, made of copies of the demonstration panel).
/// The frame is then drawn in turns with the colour grade as a full-screen copy of its own (as before) and worked into
/// the passes that draw the picture (as now), and the two are compared. Then, unless --demo is
/// given, the battle-like frames of <see cref="BattleRenderBench"/> follow (--battle runs those alone).
/// </summary>
internal static class RenderBench
{
    private const int Hulls = 40;
    private const int WarmUpFrames = 60;

    public static int Run(string[] args)
    {
        if (args.Contains("--battle")) return BattleRenderBench.Run(args);
        int code = RunDemo(args);
        return code != 0 || args.Contains("--demo") ? code : BattleRenderBench.Run(args);
    }

    private static int RunDemo(string[] args)
    {
        int frames = FramesArgument(args, 300);
        bool msaa = args.Contains("--msaa");
        bool vertexLight = args.Contains("--vertex-lighting");
        int wantWidgets = 200;
        HashSet<string> without = WithoutArgument(args);
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--widgets" && i + 1 < args.Length && int.TryParse(args[++i], out int w) && w >= 0) wantWidgets = w;

        AppPaths.Override(Path.Combine(Path.GetTempPath(), "driftmark-bench-" + Environment.ProcessId));
        IRenderBackend? backend = WindowBackend.TryOpen(1280, 720, "Driftmark bench", 0, msaa, out string why);
        if (backend == null)
        {
            Console.Error.WriteLine("render: no window: " + why);
            return 3;
        }
        Input.Backend = backend.Input;
        // The close destroyer and the submarine are two hulls; the rest are escorts. Foam is capped so the effects
        // come to about 2,000 live particles together.
        SceneManager.Register("RenderBench", _ => DemoScene.Populate(new DemoOptions { ExtraHulls = Hulls - 2, FoamParticles = 1750 }));
        SceneManager.LoadScene("RenderBench");

        Runtime.Frame(1f / 60f, backend.Render);
        // The demonstration panel holds a few dozen widgets; more copies of it, one over another, make up the count.
        for (int panels = 1; panels < 10 && WidgetCount() < wantWidgets; panels++) DemoWidgets.Build();
        LeaveOut(without);
        if (vertexLight) QualitySettings.PerPixelLighting = false;
        for (int i = 0; i < WarmUpFrames; i++) Runtime.Frame(1f / 60f, backend.Render);

        var total = new double[frames];
        var render = new double[frames];
        var present = new double[frames];
        var sw = new Stopwatch();
        if (backend is RaylibBackend rbk) Array.Clear(rbk.Timings);
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            double renderMs = 0;
            Runtime.Frame(1f / 60f, () =>
            {
                long t0 = Stopwatch.GetTimestamp();
                backend.Render();
                renderMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            });
            total[i] = sw.Elapsed.TotalMilliseconds;
            render[i] = renderMs;
            present[i] = backend is RaylibBackend r ? r.PresentMilliseconds : 0;
        }

        int particles = SceneObject.FindObjectsOfType<ParticleSystem>().Sum(p => p.ParticleCount);
        int hulls = SceneObject.FindObjectsOfType<LodGroup>().Count + 1; // escorts and the close destroyer, plus the submarine
        int widgets = WidgetCount();
        int drawCalls = backend is RaylibBackend rb ? rb.DrawCalls : -1;
        Array.Sort(total);
        Array.Sort(render);
        if (msaa) Console.WriteLine("render: with 4x multisampling");
        if (vertexLight) Console.WriteLine("render: lit per vertex");
        if (without.Count > 0) Console.WriteLine("render: without " + string.Join(", ", without.Order()));
        UiFrame ui = UiRenderer.LastFrame;
        // What building the widget frame allocates, on its own (the frames above also ran the game's updates).
        var scratch = new UiFrame();
        UiRenderer.BuildFrame(scratch);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        const int Builds = 100;
        var buildClock = Stopwatch.StartNew();
        for (int i = 0; i < Builds; i++) UiRenderer.BuildFrame(scratch);
        double buildMs = buildClock.Elapsed.TotalMilliseconds / Builds;
        allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / Builds;
        Console.WriteLine($"render: {Screen.Width}x{Screen.Height}, {hulls} hulls, {particles} particles, {widgets} widgets, {drawCalls} draw calls");
        Console.WriteLine($"render: widgets drawn in {ui.Batches.Count} batches of {ui.Vertices.Count} vertices; building them takes {buildMs:0.000} ms and allocates {allocated} bytes");
        Console.WriteLine($"render: {frames} frames: mean {total.Average():0.00} ms/frame, median {total[frames / 2]:0.00}, 95th percentile {total[(int)(frames * 0.95)]:0.00}");
        Console.WriteLine($"render: drawing alone: mean {render.Average():0.00} ms, median {render[frames / 2]:0.00}, of which waiting for the picture {present.Average():0.00}; goal under 16.7 ms per frame");
        if (backend is RaylibBackend rbt)
        {
            string[] names = { "opaque", "transparent", "particles and lines", "grading", "present", "widgets" };
            Console.WriteLine("render: per frame: " + string.Join(", ", names.Select((n, k) => $"{n} {rbt.Timings[k] * 1000.0 / Stopwatch.Frequency / frames:0.00} ms")));
        }
        if (backend is RaylibBackend turns)
        {
            // Before and after in turns of ten frames, so the machine's ups and downs fall on both alike.
            var sums = new double[2];
            for (int turn = 0; turn < Math.Max(2, frames / 10) * 2; turn++)
            {
                turns.GradeInPass = turn % 2 == 1;
                for (int i = 0; i < 3; i++) Runtime.Frame(1f / 60f, backend.Render);
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < 10; i++) Runtime.Frame(1f / 60f, backend.Render);
                sums[turn % 2] += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            turns.GradeInPass = true;
            double copied = sums[0] / (Math.Max(2, frames / 10) * 10), folded = sums[1] / (Math.Max(2, frames / 10) * 10);
            Console.WriteLine($"render: in turns, the grade as a copy of its own {copied:0.00} ms/frame, in the passes {folded:0.00}; after / before = {folded / copied:0.00}");
        }
        backend.Dispose();
        return 0;
    }

    /// <summary>The --frames count (positive), or the default.</summary>
    internal static int FramesArgument(string[] args, int fallback)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int n) && n > 0) return n;
        return fallback;
    }

    /// <summary>The parts named after --without (comma-separated, any case).</summary>
    internal static HashSet<string> WithoutArgument(string[] args)
    {
        var without = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--without") without.UnionWith(args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries));
        return without;
    }

    private static int WidgetCount() =>
        SceneObject.FindObjectsOfType<Component>().Count(c => c.GetType().Namespace?.StartsWith("Driftmark.Engine.UI", StringComparison.Ordinal) == true);

    private static void LeaveOut(HashSet<string> parts)
    {
        static void Off(string name) => SceneObject.Find(name)?.SetActive(false);
        if (parts.Contains("water")) Off("Sea");
        if (parts.Contains("sky")) Off(Driftmark.Game.Environment.SkyHaze.ObjectName);
        if (parts.Contains("islands")) { Off("Island"); Off("Far island"); }
        if (parts.Contains("grading"))
            foreach (ColorGrading g in SceneObject.FindObjectsOfType<ColorGrading>()) g.Enabled = false;
        if (parts.Contains("particles"))
            foreach (ParticleSystem p in SceneObject.FindObjectsOfType<ParticleSystem>()) p.Enabled = false;
        if (parts.Contains("lines"))
            foreach (LineRenderer l in SceneObject.FindObjectsOfType<LineRenderer>()) l.Enabled = false;
        if (parts.Contains("scope")) SceneObject.Find("Scope Camera")?.SetActive(false);
        if (parts.Contains("widgets"))
            foreach (UiRoot r in SceneObject.FindObjectsOfType<UiRoot>()) r.Enabled = false;
        if (parts.Contains("hulls"))
            foreach (LodGroup g in SceneObject.FindObjectsOfType<LodGroup>()) g.SceneObject.SetActive(false);
    }
}
