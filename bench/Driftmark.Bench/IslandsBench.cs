using System.Diagnostics;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Bench;

/// <summary>
/// The physics step on each island's terrain, against the first island's in the same run: ten vessels (ships and
/// submarines in turn) set round the main island's coast a little out from the shallows, driven full ahead onto it.
/// Per island: the median step before and after they ground, its ratio to the first island's measured beside it
/// (alternating which goes first), and the slowest step from the first contact with the ground on, against the
/// median. Three runs; the minimum and median of each figure, and the same figures of the quickest of the three at
/// each step (the simulation repeats step for step, so that is the step's own cost without the machine's other work).
/// Goal: every island within 1.25× of the first, and no step at first contact above twice the median.
/// </summary>
internal static class IslandsBench
{
    private const int Vessels = 10, Steps = 900, Skip = 60, ContactWindow = 60, Runs = 3;

    /// <summary>Depth of the water the vessels start over, and how far out from it.</summary>
    private const float StartDepth = 25f, StartOffset = 60f;

    private sealed record Measure(double MedianMs, double ContactMaxMs, int ContactStep, int Contacts, double[] Times);

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        PhysicsWorld.TimeStages = true; // the step's parts are timed only when a benchmark asks
        string[] islands = LevelScenes.Names.Skip(2).ToArray();
        Console.WriteLine($"islands: the physics step with {Vessels} vessels driven onto each island's coast, {Steps} steps of {Time.FixedDeltaTime} s, " +
                          $"against {LevelScenes.RunwaySingle} in the same run; {Runs} runs, alternating which goes first");
        var (rounds, methods) = Warmup.UntilCompilationSettles(() => Once(LevelScenes.RunwaySingle, 120), minimumRounds: 3, maximumRounds: 20);
        Once(LevelScenes.Names[4], Steps); // and once all the way onto a coast, untimed
        Console.WriteLine($"  warm-up: {rounds} rounds until compilation settled ({methods} methods compiled)");

        var ratios = islands.ToDictionary(i => i, _ => new List<double>());
        var spikes = islands.Append(LevelScenes.RunwaySingle).ToDictionary(i => i, _ => new List<double>());
        // The simulation repeats step for step, so the quickest of the runs at each step is that step's own cost,
        // without what the machine's other work added to it.
        var profiles = islands.Append(LevelScenes.RunwaySingle).ToDictionary(i => i, _ => new List<Measure>());
        for (int run = 0; run < Runs; run++)
            foreach (string island in islands)
            {
                bool anchorFirst = (run + Array.IndexOf(islands, island)) % 2 == 0;
                Measure a = anchorFirst ? Once(LevelScenes.RunwaySingle, Steps) : Once(island, Steps);
                Measure b = anchorFirst ? Once(island, Steps) : Once(LevelScenes.RunwaySingle, Steps);
                Measure anchor = anchorFirst ? a : b, it = anchorFirst ? b : a;
                ratios[island].Add(it.MedianMs / anchor.MedianMs);
                spikes[island].Add(it.ContactMaxMs / it.MedianMs);
                spikes[LevelScenes.RunwaySingle].Add(anchor.ContactMaxMs / anchor.MedianMs);
                profiles[island].Add(it);
                profiles[LevelScenes.RunwaySingle].Add(anchor);
                Console.WriteLine($"  run {run + 1} {island,-28} median {it.MedianMs:F3} ms (first island {anchor.MedianMs:F3}), ratio {it.MedianMs / anchor.MedianMs:F2}; " +
                                  $"first contact at step {it.ContactStep}, slowest step from it {it.ContactMaxMs:F3} ms, {it.Contacts} of {Vessels} aground");
            }

        Measure best1 = Quickest(profiles[LevelScenes.RunwaySingle]);
        Console.WriteLine("  island                       ratio: min / median / quickest   first-contact steps over median: min / median / quickest");
        bool met = true;
        foreach (string island in islands.Append(LevelScenes.RunwaySingle))
        {
            Measure best = Quickest(profiles[island]);
            double ratio = island == LevelScenes.RunwaySingle ? 1 : best.MedianMs / best1.MedianMs;
            double spike = best.ContactMaxMs / best.MedianMs;
            string r = island == LevelScenes.RunwaySingle ? "    1 /     1" : $"{ratios[island].Min(),5:F2} / {Median(ratios[island]),5:F2}";
            met &= ratio <= 1.25 && spike <= 2.0;
            Console.WriteLine($"  {island,-28} {r} / {ratio,5:F2}            {spikes[island].Min(),5:F2} / {Median(spikes[island]),5:F2} / {spike,5:F2}" +
                              $"   (quickest: median {best.MedianMs:F3} ms, slowest from first contact {best.ContactMaxMs:F3} ms)");
        }
        Console.WriteLine(met ? "goal (every island within 1.25x of the first, no step at first contact above twice the median; on the quickest of each step): met"
            : "goal (every island within 1.25x of the first, no step at first contact above twice the median; on the quickest of each step): missed");
        return 0;
    }

    /// <summary>The runs of one island step by step at their quickest, with its median and its first contact's slowest step.</summary>
    private static Measure Quickest(List<Measure> runs)
    {
        int n = runs.Min(r => r.Times.Length);
        var times = Enumerable.Range(0, n).Select(i => runs.Min(r => r.Times[i])).ToArray();
        int contact = runs[0].ContactStep;
        return Summarise(times, contact, runs[0].Contacts);
    }

    private static Measure Summarise(double[] times, int contact, int aground)
    {
        double median = times.Skip(Skip).Order().ElementAt((times.Length - Skip) / 2);
        double contactMax = contact >= 0 ? times.Skip(contact).Take(ContactWindow).Max() : 0;
        return new Measure(median, contactMax, contact, aground, times);
    }

    private static double Median(List<double> values)
    {
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>One island: its terrain, ten vessels on their way onto the coast, the world's step timed step by step.</summary>
    private static Measure Once(string scene, int steps)
    {
        using var host = new HeadlessHost(render: false);
        Rng.InitState(2024);
        LevelFile level = LevelCatalog.Get(scene)!;
        CombatTestScene.CreateArena(withTerrain: false);
        LevelSceneBuilder.BuildTerrain(level);
        IslandInfo main = level.terrain.islands.OrderByDescending(i => i.radius * MathF.Max(i.Stretch.X, i.Stretch.Y)).First();
        var grid = LevelCatalog.GridOf(level.terrain);
        var vessels = new List<NavalVesselControl>();
        for (int k = 0; k < Vessels; k++)
        {
            float bearing = k * 360f / Vessels;
            var dir = new Vector3(MathF.Sin(bearing * Mathf.Deg2Rad), 0f, MathF.Cos(bearing * Mathf.Deg2Rad));
            var centre = new Vector3(main.Centre.X, 0f, main.Centre.Y);
            Vector3 at = centre;
            for (float s = 0f; s < level.terrain.size / 2f; s += 10f)
            {
                at = centre + dir * s;
                if (LevelTerrainBuilder.GroundAt(grid, level.terrain, at) < -StartDepth) break;
            }
            at += dir * StartOffset;
            bool sub = k % 2 == 1;
            NavalVesselControl? v = VesselTemplates.Spawn(sub ? VesselClass.TenchClass : VesselClass.FlowerClass, at,
                Quat.Euler(0f, bearing + 180f, 0f), k % 3 == 0 ? Allegiance.PlayerAllegiance : Allegiance.EnemyAllegiance);
            if (v == null) continue;
            if (sub) v.SnapToVesselDepth(v.surfacedDepth);
            v.SceneObject.AddComponent<ScriptedHelm>().script = _ => (1f, 0f, 0f, 1f);
            vessels.Add(v);
        }
        Time.TimeScale = 1f;
        host.Step(2, Time.FixedDeltaTime);
        foreach (NavalVesselControl v in vessels)
            if (v.thisRigidbody != null) v.thisRigidbody.Velocity = v.thisTransform.Forward * 6f;

        var times = new double[steps];
        int contact = -1;
        var grounded = new HashSet<NavalVesselControl>();
        for (int i = 0; i < steps; i++)
        {
            host.Step(1, Time.FixedDeltaTime);
            var (before, solver, after) = PhysicsWorld.Current!.LastStepTicks;
            times[i] = Stopwatch.GetElapsedTime(0, before + solver + after).TotalMilliseconds;
            foreach (NavalVesselControl v in vessels)
                if (!grounded.Contains(v) && Touches(v)) grounded.Add(v);
            if (contact < 0 && grounded.Count > 0) contact = i;
        }
        return Summarise(times, contact, grounded.Count);
    }

    /// <summary>Whether the terrain holds a contact with the vessel's hull in this step.</summary>
    private static bool Touches(NavalVesselControl v)
    {
        PhysicsWorld world = PhysicsWorld.Current!;
        foreach (ref var cd in world.Solver.RawData.Contacts)
        {
            Collider? a = world.ShapeOwner(cd.Key.Key1), b = world.ShapeOwner(cd.Key.Key2);
            bool terrain = a is TerrainCollider || b is TerrainCollider;
            Collider? other = a is TerrainCollider ? b : a;
            if (terrain && other != null && other.Transform.Root == v.thisTransform.Root) return true;
        }
        return false;
    }
}
