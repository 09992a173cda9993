using System.Diagnostics;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.Environment;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Bench;

/// <summary>
/// A battle-like frame in a 1280×720 window with no frame pacing: the combat arena's terrain and island, 20 vessels
/// under way leaving their wakes, smoke and bubbles, and the battle camera's water, drawn once for each water tier
/// (with the graphics record of a score that gives it) above and below the surface.
/// Each frame also throws about 1,500 particles of foam, spray and smoke round the vessels, as a fight does. The tiers
/// are drawn at the engine quality level the loading scene sets for them. Then one tier that grades its picture is
/// drawn three ways in turns of a few frames (the grade worked into the passes, the grade as a copy of its own, no
/// grade), so the grade's cost shows as ratios from the same run. Options: --frames N (measured frames per case,
/// default 240); --without LIST to leave parts out (comma-separated: water, terrain, vessels, particles, sky);
/// --tiers LIST to draw only some tiers (comma-separated: low, mid, high, ultra; the grade comparison needs mid);
/// --parts to weigh, for each tier drawn, what each part of the frame costs, by leaving it out in turns of ten frames.
/// </summary>
internal static class BattleRenderBench
{
    private const int Vessels = 20;
    private const int WarmUpFrames = 90;
    private static readonly HashSet<string> Without = new(StringComparer.OrdinalIgnoreCase);

    internal sealed record Case(string Name, WaterSetting Tier, bool Below);

    public static int Run(string[] args)
    {
        int frames = RenderBench.FramesArgument(args, 240);
        Without.Clear();
        Without.UnionWith(RenderBench.WithoutArgument(args));

        AppPaths.Override(Path.Combine(Path.GetTempPath(), "driftmark-bench-" + Environment.ProcessId));
        IRenderBackend? backend = WindowBackend.TryOpen(1280, 720, "Driftmark battle bench", 0, false, out string why);
        if (backend == null)
        {
            Console.Error.WriteLine("render: no window: " + why);
            return 3;
        }
        Input.Backend = backend.Input;
        GameScenes.RegisterAll();
        var rbk = backend as RaylibBackend;

        var cases = new List<Case>
        {
            new("low tier, above", WaterSetting.LowQualityWater, false),
            new("mid tier, above", WaterSetting.MidQualityWater, false),
            new("high tier, above", WaterSetting.HighQualityWater, false),
            new("ultra tier, above (mirror)", WaterSetting.UltraQualityWater, false),
            new("low tier, below", WaterSetting.LowQualityWater, true),
            new("mid tier, below", WaterSetting.MidQualityWater, true),
            new("high tier, below", WaterSetting.HighQualityWater, true),
            new("ultra tier, below", WaterSetting.UltraQualityWater, true),
        };
        HashSet<string> tiers = TiersArgument(args);
        if (tiers.Count > 0) cases.RemoveAll(c => !tiers.Contains(TierName(c.Tier)));
        double low = double.NaN;
        int quality = LoadingSceneQuality();
        Console.WriteLine($"render: battle frames at engine quality level {QualitySettings.Names[quality]} (as the loading scene sets it), {Vessels} vessels" +
                          (Without.Count > 0 ? ", without " + string.Join(", ", Without.Order()) : ""));
        foreach (Case c in cases)
        {
            var (mean, median, p95, draws, particles, stages) = Measure(backend, rbk, c, frames, quality);
            if (c.Tier == WaterSetting.LowQualityWater && !c.Below) low = mean;
            Console.WriteLine($"render: {c.Name,-27} mean {mean,6:0.00} ms ({1000.0 / mean,5:0.0} fps), median {median,6:0.00}, p95 {p95,6:0.00}; " +
                              $"{draws} draw calls, {particles} particles; {stages}");
            if (args.Contains("--parts")) WeighParts(backend, c, frames);
        }
        if (!double.IsNaN(low)) Console.WriteLine($"render: the software renderer's tier (low, above) draws at {1000.0 / low:0.0} fps; goal 60");
        if (tiers.Count == 0 || tiers.Contains("mid")) CompareGrades(backend, rbk, frames);
        if (args.Contains("--mirror")) WeighMirror(backend, frames, quality);
        backend.Dispose();
        return 0;
    }

    internal static string TierName(WaterSetting tier) => tier switch
    {
        WaterSetting.LowQualityWater => "low",
        WaterSetting.MidQualityWater => "mid",
        WaterSetting.HighQualityWater => "high",
        _ => "ultra",
    };

    /// <summary>The tiers named after --tiers (comma-separated, any case); none means all.</summary>
    internal static HashSet<string> TiersArgument(string[] args)
    {
        var tiers = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--tiers") tiers.UnionWith(args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return tiers;
    }

    /// <summary>The engine quality level the loading scene gives the tiers (from the record's anti-aliasing share).</summary>
    internal static int LoadingSceneQuality()
    {
        CombatTestScene.UseWaterTier(WaterSetting.LowQualityWater);
        return Driftmark.Game.Services.LoadingSceneScript.QualityLevelFor(GameGlobals.graphicsSettings!.antiAliasingQuality);
    }

    /// <summary>
    /// The mid tier (which grades its picture) in turns of ten frames: the grade in the passes, as a copy, and none,
    /// so the machine's ups and downs fall on all three alike. Post effects are on here whatever the quality level.
    /// </summary>
    private static void CompareGrades(IRenderBackend backend, RaylibBackend? rbk, int frames)
    {
        if (rbk == null) return;
        Load(backend, new Case("grades", WaterSetting.MidQualityWater, false), 2);
        ColorGrading? grade = CameraControl.control?.velorinColor;
        if (grade == null || !grade.IsEffective)
        {
            Console.WriteLine("render: the mid tier does not grade its picture here; no comparison");
            return;
        }
        var sums = new double[3];
        var counts = new int[3];
        for (int turn = 0; turn < Math.Max(3, frames / 10) * 3; turn++)
        {
            int mode = turn % 3;
            rbk.GradeInPass = mode != 1;
            grade.Enabled = mode != 2;
            for (int i = 0; i < 3; i++) Runtime.Frame(1f / 60f, backend.Render); // settle after the switch
            for (int i = 0; i < 10; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Runtime.Frame(1f / 60f, backend.Render);
                sums[mode] += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                counts[mode]++;
            }
        }
        rbk.GradeInPass = true;
        grade.Enabled = true;
        double inPass = sums[0] / counts[0], copy = sums[1] / counts[1], none = sums[2] / counts[2];
        Console.WriteLine($"render: mid tier in turns: grade in the passes {inPass:0.00} ms, grade as a copy {copy:0.00} ms, no grade {none:0.00} ms");
        Console.WriteLine($"render: the grade's copy costs {copy - none:0.00} ms a frame, the grade in the passes {inPass - none:0.00} ms; " +
                          $"frame after / before = {inPass / copy:0.00}");
    }

    /// <summary>
    /// The best tier's mirror above the surface in turns of ten frames: a new image every frame at the size the tier
    /// gives it, at half and a quarter of that size, a new image every other frame (as the tier draws it), and no
    /// mirror at all, as frame times against the frame without one.
    /// </summary>
    private static void WeighMirror(IRenderBackend backend, int frames, int quality)
    {
        Load(backend, new Case("mirror", WaterSetting.UltraQualityWater, false), quality);
        NEREO_Reflection? mirror = CameraControl.control?.nereoReflectionScript;
        if (mirror == null || !mirror.Enabled)
        {
            Console.WriteLine("render: the best tier draws no mirror here; no comparison");
            return;
        }
        int size = mirror.m_TextureSize, every = mirror.m_FramesPerImage;
        (int Size, int Every)[] variants = { (size, 1), (size / 2, 1), (size / 4, 1), (size, 2), (0, 0) };
        var sums = new double[variants.Length];
        var counts = new int[variants.Length];
        for (int turn = 0; turn < Math.Max(3, frames / 10) * variants.Length; turn++)
        {
            int v = turn % variants.Length;
            mirror.Enabled = variants[v].Size > 0;
            if (variants[v].Size > 0) (mirror.m_TextureSize, mirror.m_FramesPerImage) = variants[v];
            for (int i = 0; i < 3; i++) Runtime.Frame(1f / 60f, backend.Render);
            for (int i = 0; i < 10; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Runtime.Frame(1f / 60f, backend.Render);
                sums[v] += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                counts[v]++;
            }
        }
        mirror.Enabled = true;
        (mirror.m_TextureSize, mirror.m_FramesPerImage) = (size, every);
        double none = sums[^1] / counts[^1];
        string line = string.Join(", ", variants.SkipLast(1).Select((x, k) =>
            $"{x.Size} px {(x.Every == 1 ? "every frame" : "every other frame")} {sums[k] / counts[k]:0.00} ms ({sums[k] / counts[k] / none:0.00})"));
        Console.WriteLine($"render: ultra tier mirror in turns, against no mirror ({none:0.00} ms): {line}");
    }

    /// <summary>
    /// What each part of a tier's frame costs: the whole frame, then each part left out (and the frame with no drawing
    /// at all), in turns of ten frames so the machine's ups and downs fall on every variant alike. Shown as shares of
    /// the whole frame, which hold from one run to the next where the milliseconds do not.
    /// </summary>
    private static void WeighParts(IRenderBackend backend, Case c, int frames)
    {
        Camera? cam = CameraControl.control?.thisCamera;
        if (cam == null) return;
        ParticleSystem[] systems = SceneObject.FindObjectsOfType<ParticleSystem>().Where(p => p.Enabled).ToArray();
        SceneObject? sky = SceneObject.Find(SkyHaze.ObjectName);
        int fullMask = cam.CullingMask;
        (string Name, int Mask)[] layers =
        {
            ("water", Layers.WaterMask), ("terrain", Layers.TerrainMask), ("vessels", Layers.VesselsMask),
        };
        var variants = new List<string> { "whole frame" };
        variants.AddRange(layers.Select(l => "no " + l.Name));
        variants.AddRange(new[] { "no particles", "no sky", "no drawing" });
        var sums = new double[variants.Count];
        var counts = new int[variants.Count];
        for (int turn = 0; turn < Math.Max(2, frames / 20) * variants.Count; turn++)
        {
            int v = turn % variants.Count;
            // The camera's mask is set again at every crossing; the bench's camera does not cross, so it holds.
            cam.CullingMask = v >= 1 && v <= layers.Length ? fullMask & ~layers[v - 1].Mask : fullMask;
            foreach (ParticleSystem p in systems) p.Enabled = variants[v] != "no particles";
            sky?.SetActive(variants[v] != "no sky");
            Action? render = variants[v] == "no drawing" ? null : backend.Render;
            for (int i = 0; i < 3; i++) Runtime.Frame(1f / 60f, render);
            for (int i = 0; i < 10; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Runtime.Frame(1f / 60f, render);
                sums[v] += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                counts[v]++;
            }
        }
        cam.CullingMask = fullMask;
        foreach (ParticleSystem p in systems) p.Enabled = true;
        sky?.SetActive(true);
        double whole = sums[0] / counts[0];
        var parts = new List<string>();
        for (int v = 1; v < variants.Count; v++)
        {
            double ms = sums[v] / counts[v];
            parts.Add($"{variants[v]} {ms / whole:0.00}");
        }
        Console.WriteLine($"render:   {c.Name} in turns, frame time against the whole frame ({whole:0.00} ms): {string.Join(", ", parts)}");
    }

    internal static void Load(IRenderBackend backend, Case c, int quality)
    {
        CombatTestScene.UseWaterTier(c.Tier);
        string scene = "BattleBench";
        SceneManager.Register(scene, _ => Build(c.Below));
        SceneManager.LoadScene(scene);
        Runtime.Frame(1f / 60f, backend.Render);
        QualitySettings.SetQualityLevel(quality);
        LeaveOut();
        Rng.InitState(77);
        for (int i = 0; i < WarmUpFrames; i++) Runtime.Frame(1f / 60f, backend.Render);
    }

    /// <summary>The parts asked to be left out: whole layers off the camera, the particles off, the sky gone.</summary>
    private static void LeaveOut()
    {
        Camera? cam = CameraControl.control?.thisCamera;
        if (cam == null) return;
        int mask = ~0;
        if (Without.Contains("water")) mask &= ~Layers.WaterMask;
        if (Without.Contains("terrain")) mask &= ~Layers.TerrainMask;
        if (Without.Contains("vessels")) mask &= ~Layers.VesselsMask;
        CameraControl.control!.aboveWaterLayerMask &= mask;
        CameraControl.control.underWaterLayerMask &= mask;
        cam.CullingMask &= mask;
        if (Without.Contains("particles"))
            foreach (ParticleSystem p in SceneObject.FindObjectsOfType<ParticleSystem>()) p.Enabled = false;
        if (Without.Contains("sky")) SceneObject.Find(SkyHaze.ObjectName)?.SetActive(false);
    }

    private static (double Mean, double Median, double P95, int Draws, int Particles, string Stages) Measure(IRenderBackend backend, RaylibBackend? rbk,
        Case c, int frames, int quality)
    {
        Load(backend, c, quality);
        if (rbk != null) Array.Clear(rbk.Timings);
        var total = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Runtime.Frame(1f / 60f, backend.Render);
            total[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        int particles = SceneObject.FindObjectsOfType<ParticleSystem>().Sum(p => p.ParticleCount);
        double mean = total.Average();
        Array.Sort(total);
        string stages = "";
        if (rbk != null)
        {
            string[] names = { "opaque", "transparent", "particles", "grade copy", "present", "widgets" };
            stages = string.Join(", ", names.Select((n, k) => $"{n} {rbk.Timings[k] * 1000.0 / Stopwatch.Frequency / frames:0.0}"));
        }
        return (mean, total[frames / 2], total[(int)(frames * 0.95)], rbk?.DrawCalls ?? -1, particles, stages);
    }

    /// <summary>The arena with its island, the player's submarine (surfaced, or well under) and 19 more vessels under way round it.</summary>
    private static void Build(bool below)
    {
        CombatTestScene.CreateArena(withTerrain: true);
        for (int i = 0; i < Vessels; i++)
        {
            bool sub = i % 3 == 0;
            var at = i == 0 ? new Vector3(0f, 0f, -200f) : new Vector3(-500f + (i % 5) * 220f, 0f, -80f + (i / 5) * 260f);
            VesselClass cls = sub ? (i % 2 == 0 ? VesselClass.TenchClass : VesselClass.KiloClass) : (i % 2 == 0 ? VesselClass.FlowerClass : VesselClass.LeanderClass);
            NavalVesselControl? v = VesselTemplates.Spawn(i == 0 ? VesselClass.TenchClass : cls, at, Quat.Euler(0f, i * 37f, 0f),
                i == 0 ? Allegiance.PlayerAllegiance : i % 4 == 0 ? Allegiance.PlayerAllegiance : Allegiance.EnemyAllegiance, VesselStance.None);
            if (v == null) continue;
            if (v.vesselType == VesselType.Submarine) v.SnapToVesselDepth(i == 0 && below ? -30f : v.surfacedDepth);
            float phase = i * 0.7f;
            if (i > 0) v.SceneObject.AddComponent<ScriptedHelm>().script = t => (0.7f, 0.3f * MathF.Sin(t * 0.1f + phase), 0f, 1f);
        }
        new SceneObject("Battle Effects").AddComponent<BattleEffects>();
    }

    /// <summary>Foam, spray and smoke thrown round every vessel each frame into the camera's shared systems, as a fight keeps them full.</summary>
    private sealed class BattleEffects : Component
    {
        public override void Update()
        {
            CameraControl? cam = CameraControl.control;
            if (cam == null) return;
            var emit = new EmitParams();
            foreach (NavalVesselControl v in NavalVesselControl.LiveVessels)
            {
                Vector3 p = v.thisTransform.Position;
                emit.Position = p + new Vector3(Rng.Range(-8f, 8f), 0.3f, Rng.Range(-20f, 20f));
                emit.StartLifetime = 4f;
                cam.foamParticleSystemAboveWater?.Emit(emit, 2);
                emit.Position = p + new Vector3(Rng.Range(-4f, 4f), 1f, Rng.Range(-10f, 10f));
                emit.Velocity = new Vector3(Rng.Range(-1f, 1f), Rng.Range(3f, 6f), Rng.Range(-1f, 1f));
                emit.StartLifetime = 1.2f;
                cam.splashParticleSystemAboveWater?.Emit(emit, 1);
                emit.ResetVelocity();
                emit.Position = p + new Vector3(0f, 12f, 0f);
                emit.StartLifetime = 5f;
                cam.shipSmokeParticleSystem?.Emit(emit, 1);
                emit.Position = p + new Vector3(Rng.Range(-6f, 6f), -3f, Rng.Range(-15f, 15f));
                cam.underWaterVesselBodyBubbleParticleSystem?.Emit(emit, 1);
            }
        }
    }
}
