/*
 * Fills an arena with vessels whose class, side, place and heading all follow from their index,
 * lets them fight through an untimed warm-up, then times the frames after it one by one. The same
 * host and world carry on from the warm-up into the timed loop, so the measured minute starts with
 * a battle already under way. Frame times, allocations and collections are gathered around that
 * loop only and printed at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Bench;

/// <summary>
/// Forty vessels in the combat arena for a minute of battle time, headless: half steered by scripts, half left to the
/// computer's side of the frame. Reports simulated seconds per wall second and the cost of a frame.
/// </summary>
internal static class CombatBench
{
    public static int Run(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to 40.
        int vessels = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 40;
        const float simulatedSeconds = 60f;
        const float frameTime = 1f / 60f;
        const float timeScale = 2f; // battles run at twice real time

        using var host = new HeadlessHost(render: false);
        Rng.InitState(2024);
        CombatTestScene.CreateArena(withTerrain: true);
        var spawned = new List<NavalVesselControl>();
        for (int i = 0; i < vessels; i++)
        {
            // Even indices are submarines and multiples of three take the player's side, so among
            // the first six the player gets 0, a submarine, and 3, a ship.
            bool sub = i % 2 == 0;
            // Rows of eight, 300 apart in x and 320 in z: vessel 10 is in column 2 of row 1, at x
            // -600 and z -780.
            var at = new Vector3(-1200f + (i % 8) * 300f, 0f, -1100f + (i / 8) * 320f);
            // The scripted vessels are spawned first, and the speed average at the end picks them
            // out by that position in the list.
            bool scripted = i < vessels / 2;
            NavalVesselControl v = VesselTemplates.Spawn(sub ? VesselClass.TenchClass : VesselClass.FlowerClass, at,
                Quat.Euler(0f, i * 37f, 0f), i % 3 == 0 ? Allegiance.PlayerAllegiance : Allegiance.EnemyAllegiance,
                scripted ? VesselStance.None : VesselStance.Aggressive)!;
            if (sub) v.SnapToVesselDepth(v.surfacedDepth);
            if (scripted)
            {
                // Shifts each vessel along the sine curves so they don't all steer in unison;
                // being declared inside the loop, it is captured separately by each script.
                float phase = i * 0.7f;
                v.SceneObject.AddComponent<ScriptedHelm>().script = t =>
                    (0.6f + 0.4f * MathF.Sin(t * 0.05f + phase), MathF.Sin(t * 0.11f + phase), sub ? MathF.Sin(t * 0.07f + phase) : 0f,
                        sub ? 0.5f + 0.5f * MathF.Cos(t * 0.04f + phase) : 1f);
            }
            spawned.Add(v);
        }
        Time.TimeScale = timeScale;
        // Warm-up: set-up, first contacts, and the compiler's tiers settled before anything is timed.
        var (rounds, methods) = Warmup.UntilCompilationSettles(() => host.Step(30, frameTime));

        // Each frame advances the battle by frameTime times the scale, so 60 / (1/60 × 2) gives
        // 1800 frames; rounding keeps a float error from dropping one.
        int frames = (int)MathF.Round(simulatedSeconds / (frameTime * timeScale));
        var perFrame = new double[frames];
        // Read after the frame array exists, so the array isn't charged to the frames. It counts
        // this thread only, while the collection count covers the whole process.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var total = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1, frameTime);
            perFrame[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        total.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        // Sorted so that the report can index percentiles: of 1800 frames, 900 is the median, 1710
        // the p95 and the last the maximum.
        Array.Sort(perFrame);
        double wall = total.Elapsed.TotalSeconds;
        int alive = spawned.Count(v => !v.destroyed);
        float moved = spawned.Where((v, i) => i < vessels / 2).Average(v => v.speedInKnots);
        Console.WriteLine($"combat: {vessels} vessels ({vessels / 2} scripted, {vessels - vessels / 2} on the computer's side), " +
                          $"{simulatedSeconds:F0} s of battle at time scale {timeScale:F0}, {frames} frames of {frameTime * 1000f:F2} ms");
        Console.WriteLine($"  warm-up: {rounds * 30} frames until compilation settled ({methods} methods compiled)");
        Console.WriteLine($"  simulated seconds per wall second: {simulatedSeconds / wall:F1}");
        Console.WriteLine($"  ms per frame: mean {perFrame.Average():F3}, median {perFrame[frames / 2]:F3}, p95 {perFrame[(int)(frames * 0.95)]:F3}, max {perFrame[^1]:F3}");
        Console.WriteLine($"  allocated per frame: {allocated / (double)frames / 1024.0:F1} KiB, gen0 collections: {GC.CollectionCount(0) - gen0}");
        Console.WriteLine($"  vessels afloat: {alive}, mean speed of the scripted half: {moved:F1} kn");
        return 0;
    }
}
