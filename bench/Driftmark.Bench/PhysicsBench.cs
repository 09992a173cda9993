/*
 * Steps a synthetic battle scene and prints what a physics step costs. Run calls Measure once
 * without output, then for open water and for grounded hulls, and ends with FirstTouch, which
 * times the step where a hull first meets the sea bed. In Measure's scenes a Driver component does
 * the work of the game in FixedUpdate: it pushes the hulls, respawns spent shots and makes the
 * casts, while counting them for the report. Runtime and PhysicsWorld.Current are static, so a
 * scene must be reset before the next is built, and the report must be printed before that reset.
 */
using System.Diagnostics;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game;
using Mesh = Driftmark.Engine.Rendering.Mesh;

namespace Driftmark.Bench;

/// <summary>
/// A battle-sized physics scene: 60 hulls (convex hulls of about 200 vertices) driven by thrust, buoyancy, drag and
/// rudder, 100 small fast bodies, a 256 × 256-cell sea bed, and 20 ray casts plus 10 sphere casts per body per second
/// of game time. Reports milliseconds per 0.02 s step.
/// </summary>
internal static class PhysicsBench
{
    /// <summary>
    /// 256 cells of 8 m make a sea bed 2048 m square, centred on the origin, so it reaches 1024 m
    /// each way. The grid of hulls and the driver's 1000 m limit for shots both lie inside it.
    /// </summary>
    private const int Hulls = 60, Shots = 100, Cells = 256;
    private const float CellSize = 8f;
    private const float RaysPerBodyPerSecond = 20f, SweepsPerBodyPerSecond = 10f;

    public static int Run(string[] args)
    {
        // The step count is read only from the first argument; anything that isn't an integer
        // there, such as --first-touch, leaves 1500.
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 1500;
        Log.ToConsole = false;
        // Switched on before any step, because Measure adds up LastStepTicks after each timed one.
        PhysicsWorld.TimeStages = true;
        Console.WriteLine($"physics: {Hulls} hulls (convex hulls of 200-vertex meshes), {Shots} fast bodies with continuous collision, " +
                          $"{Cells}x{Cells}-cell terrain ({Cells * Cells * 2} triangles), {RaysPerBodyPerSecond} rays and " +
                          $"{SweepsPerBodyPerSecond} sphere casts per body per second; {steps} steps of {Time.FixedDeltaTime} s, single thread, deterministic solver");
        // Run this way, nothing has been stepped before, so the first of the three figures
        // includes first-time compilation. In the full run, Measure has already exercised the
        // stepping code.
        if (args.Contains("--first-touch")) { FirstTouch(); return 0; }
        Measure(null, aground: false, 400); // untimed: lets the runtime finish compiling the hot paths
        double open = Measure("open water (every hull afloat)", aground: false, steps);
        Measure("10 of the hulls aground on a shelf", aground: true, steps);
        FirstTouch();
        Console.WriteLine(open < 2.0 ? "goal (< 2 ms per step in open water): met" : $"goal (< 2 ms per step): missed by {open - 2.0:F3} ms");
        return 0;
    }

    /// <summary>
    /// Builds a scene, warms it up, times the steps and returns their mean in milliseconds. A null
    /// title runs all of that but prints nothing. At least one step is needed, since the report
    /// indexes the sorted times.
    /// </summary>
    private static double Measure(string? title, bool aground, int steps)
    {
        Runtime.Reset();
        // Runs until after the first step, so the printed build time includes making the collision
        // shapes.
        var build = Stopwatch.StartNew();
        var terrain = BuildTerrain(aground);
        var hullMesh = Hull(new Vector3(5f, 4f, 30f), 11, 18);
        var hulls = new List<Rigidbody>();
        for (int i = 0; i < Hulls; i++)
        {
            var o = new SceneObject($"hull{i}") { Layer = Layers.Vessels };
            // A 10 × 6 grid 120 m apart; with the shelf, the last row sits on it.
            o.Transform.Position = new Vector3(-600 + (i % 10) * 120f, -1.5f, -500 + (i / 10) * 160f);
            o.Transform.Rotation = Quat.Euler(0, i * 37 % 360, 0);
            o.AddComponent<MeshCollider>().Mesh = hullMesh;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 2_000_000f;
            rb.UseGravity = false; // the driver applies weight and buoyancy, as the vessels do
            rb.AngularDrag = 0.5f;
            hulls.Add(rb);
        }
        var shots = new List<Rigidbody>();
        // The fixed seed repeats the same shots in each run. The driver gets this same generator,
        // so later respawns continue the sequence.
        var rng = new Random(1234);
        for (int i = 0; i < Shots; i++)
        {
            var o = new SceneObject($"shot{i}") { Layer = Layers.SurfaceEffects };
            o.AddComponent<SphereCollider>().Radius = 0.25f;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 20f;
            // At 300 m/s a shot moves 6 m in a 0.02 s step but is only 0.5 m across, so checking
            // just its end positions could miss what it passed through.
            rb.ContinuousCollision = true;
            Respawn(rb, rng);
            shots.Add(rb);
        }
        var driver = new SceneObject("driver").AddComponent<Driver>();
        // The driver's FixedUpdate reads these fields, so they must be set before the first
        // Runtime.Step.
        driver.Hulls = hulls;
        driver.Shots = shots;
        driver.Rng = rng;
        Runtime.Step(1, Time.FixedDeltaTime); // builds every shape
        double buildMs = build.Elapsed.TotalMilliseconds;

        for (int i = 0; i < 150; i++) Runtime.Step(1, Time.FixedDeltaTime); // warm up, let the grounded hulls settle
        // Cleared after the warm-up, so that the totals divided by steps cover the timed steps
        // alone.
        driver.QueryTicks = 0;
        driver.Rays = driver.Sweeps = driver.Respawns = 0;
        // Allocated before alloc0 is read, so the array itself is not counted as allocation by the
        // steps.
        var times = new double[steps];
        long gc0 = GC.CollectionCount(0);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long before = 0, solver = 0, after = 0;
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Runtime.Step(1, Time.FixedDeltaTime);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var stage = PhysicsWorld.Current!.LastStepTicks;
            before += stage.Before;
            solver += stage.Solver;
            after += stage.After;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        // Sorted so the report can index into it: with 1500 steps the median is at 750, p95 at
        // 1425 and the maximum at the end.
        Array.Sort(times);
        double mean = times.Average();
        // Turns a sum of stopwatch ticks over the whole run into milliseconds per step.
        double Ms(long ticks) => Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds / steps;
        if (title == null)
        {
            Runtime.Reset();
            return mean;
        }

        Console.WriteLine($"-- {title}: scene build {buildMs:F0} ms");
        Console.WriteLine($"  per step: mean {mean:F3} ms, median {times[steps / 2]:F3} ms, p95 {times[(int)(steps * 0.95)]:F3} ms, max {times[^1]:F3} ms");
        // A mean of 1 ms is 6.0% of a frame for one step; at time scale 2 a frame needs 2 / 60 /
        // 0.02 = 1.67 steps, which makes it 10.0%.
        Console.WriteLine($"  share of a 16.7 ms frame: {mean / 16.7 * 100:F1}% for one step; {mean * (2f / 60f / Time.FixedDeltaTime) / 16.7 * 100:F1}% at the battle's time scale 2 (1.67 steps per frame)");
        Console.WriteLine($"  inside a step: forces and sync {Ms(before):F3} ms, solver {Ms(solver):F3} ms, pose write-back and contacts {Ms(after):F3} ms; " +
                          $"casts {Ms(driver.QueryTicks):F3} ms ({driver.Rays / (double)steps:F1} rays + {driver.Sweeps / (double)steps:F1} sphere casts per step)");
        Console.WriteLine($"  solver stages, last step (ms): {driver.SolverTimings()}");
        Console.WriteLine($"  {driver.ContactCount()}; {driver.Respawns / (double)steps:F2} fast bodies respawned per step; " +
                          $"allocated {alloc / (double)steps / 1024:F1} KiB per step, {GC.CollectionCount(0) - gc0} gen-0 collections");
        Runtime.Reset();
        return mean;
    }

    /// <summary>
    /// A fresh sea bed and one hull lowered onto its shelf: the step in which the hull first meets the terrain, against
    /// the steps before it, three times over. The first run in a process is the one a player would feel.
    /// </summary>
    private static void FirstTouch()
    {
        var touching = new List<double>();
        var quietMeans = new List<double>();
        for (int run = 0; run < 3; run++)
        {
            Runtime.Reset();
            BuildTerrain(shelf: true);
            var o = new SceneObject("hull") { Layer = Layers.Vessels };
            // This is z = 0.65 × 2048 − 1024 = 307.2, over the shelf. The hull's lowest point
            // starts at −2, 3 m above the shelf's −5, so at 4 m/s it has roughly 37 steps of free
            // fall before contact.
            o.Transform.Position = new Vector3(0f, 2f, 0.65f * Cells * CellSize - Cells * CellSize / 2);
            o.AddComponent<MeshCollider>().Mesh = Hull(new Vector3(5f, 4f, 30f), 11, 18);
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 2_000_000f;
            rb.UseGravity = false;
            rb.Velocity = new Vector3(0f, -4f, 0f);
            // Left untimed because it builds the shapes, which would otherwise inflate the average
            // of the quiet steps.
            Runtime.Step(1, Time.FixedDeltaTime);
            double quiet = 0, touch = 0;
            int quietSteps = 0;
            for (int i = 0; i < 200; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Runtime.Step(1, Time.FixedDeltaTime);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // The hull and the sea bed are the only colliders here, so the first contact is
                // the touch. Steps without one go into the quiet average; the first step with one
                // is recorded and ends the run. If 200 steps pass without contact, the touch is
                // reported as 0.
                if (PhysicsWorld.Current!.Solver.RawData.Contacts.Length == 0)
                {
                    quiet += ms;
                    quietSteps++;
                    continue;
                }
                touch = ms;
                break;
            }
            touching.Add(touch);
            quietMeans.Add(quietSteps > 0 ? quiet / quietSteps : 0);
        }
        Runtime.Reset();
        Console.WriteLine($"-- first touch of a hull on a fresh sea bed, 3 runs: the touching step {string.Join(", ", touching.Select(t => t.ToString("F2")))} ms; " +
                          $"the steps before it {string.Join(", ", quietMeans.Select(t => t.ToString("F3")))} ms on average");
    }

    private static TerrainCollider BuildTerrain(bool shelf)
    {
        // Heights sit at cell corners, so there is one more sample than cells along each side.
        var heights = new float[Cells + 1, Cells + 1];
        for (int x = 0; x <= Cells; x++)
            for (int z = 0; z <= Cells; z++)
            {
                float fx = x / (float)Cells, fz = z / (float)Cells;
                // The two waves add at most 12 and 4 m, so the open bed stays between −61 and −29,
                // well below a floating hull.
                float h = -45f + 12f * MathF.Sin(fx * 9f) * MathF.Cos(fz * 7f) + 4f * MathF.Sin(fx * 31f + fz * 17f);
                // A shelf of shallows under the last row of hulls, and two islands.
                if (shelf && fz > 0.62f && fz < 0.68f && fx > 0.2f && fx < 0.75f) h = -5f;
                // Each island is a cone merged by taking the higher surface. This one peaks at 30
                // m and falls to sea level at 30 / 600 = 0.05 of the width, about 102 m from its
                // centre.
                h = MathF.Max(h, 30f - 600f * Vector2.Distance(new Vector2(fx, fz), new Vector2(0.85f, 0.2f)));
                h = MathF.Max(h, 25f - 500f * Vector2.Distance(new Vector2(fx, fz), new Vector2(0.15f, 0.9f)));
                heights[x, z] = h;
            }
        var o = new SceneObject("terrain") { Layer = Layers.Terrain };
        var t = o.AddComponent<TerrainCollider>();
        t.Grid = new HeightGrid(heights, CellSize, new Vector3(-Cells * CellSize / 2, 0, -Cells * CellSize / 2));
        return t;
    }

    /// <summary>A hull-like ellipsoid of rings × segments + 2 vertices (11 × 18 + 2 = 200).</summary>
    private static Mesh Hull(Vector3 radii, int rings, int segments) => Driftmark.Engine.Rendering.MeshKit.Ellipsoid(radii, rings, segments, Driftmark.Engine.Color.White);

    /// <summary>
    /// Puts a shot 5 to 25 m above the water, within 700 m of the centre on both axes, with a
    /// horizontal speed of 60 to 300 m/s and an upward part of 0.15 to 0.45 times that.
    /// </summary>
    private static void Respawn(Rigidbody rb, Random rng)
    {
        rb.Transform.Position = new Vector3(rng.NextSingle() * 1400 - 700, 5 + rng.NextSingle() * 20, rng.NextSingle() * 1400 - 700);
        float yaw = rng.NextSingle() * MathF.Tau;
        rb.Velocity = new Vector3(MathF.Sin(yaw), 0.15f + rng.NextSingle() * 0.3f, MathF.Cos(yaw)) * (60f + rng.NextSingle() * 240f);
    }

    /// <summary>Per step: the hulls' forces (as a vessel's fixed step would give) and the casts of every body.</summary>
    private sealed class Driver : Component
    {
        public List<Rigidbody> Hulls = null!, Shots = null!;
        public Random Rng = null!;
        public long QueryTicks;
        public int Rays, Sweeps, Respawns;
        /// <summary>
        /// Casts owed but not yet made. 160 bodies at 20 rays per second and 0.02 s owe about 64
        /// rays a step, and half as many sweeps; any fraction carries over, so the average rate
        /// holds at other step lengths or body counts.
        /// </summary>
        private double _rayDebt, _sweepDebt;
        /// <summary>
        /// Running index of the next body to cast from, shared by rays and sweeps so that both take
        /// turns through all the bodies.
        /// </summary>
        private int _next;

        public override void FixedUpdate()
        {
            float dt = Time.DeltaTime;
            foreach (Rigidbody rb in Hulls)
            {
                Transform t = rb.Transform;
                float m = rb.Mass;
                // Weight against buoyancy that grows with depth, so the hull floats with its origin at −1.5.
                float depth = -t.Position.Y;
                rb.AddForce(new Vector3(0, -9.81f * m, 0));
                // At a depth of 1.5 m the factor is 1 and cancels the weight; it is 0 above the
                // surface and stops growing at 3, from 4.5 m down. Acting 0.5 m above the centre
                // of mass along the hull's own up, it turns a heeled hull upright again.
                rb.AddForceAtPosition(new Vector3(0, 9.81f * m * Math.Clamp(depth / 1.5f, 0f, 3f), 0), rb.WorldCenterOfMass + t.Up * 0.5f);
                rb.AddForce(t.Forward * (m * 0.5f));
                Vector3 v = rb.Velocity;
                // Drag grows with the square of speed and matches the thrust where 0.05 v² = 0.5,
                // at about 3.2 m/s. Without it the hulls would keep gaining speed.
                rb.AddForce(-v * v.Length() * (m * 0.05f));
                // Extra damping on vertical motion alone, so that bobbing dies down.
                rb.AddForce(new Vector3(0, -v.Y * m * 0.8f, 0));
                // A slow swing of the rudder whose phase depends on the hull's x, so the hulls
                // don't all turn together.
                rb.AddTorque(new Vector3(0, m * 20f * MathF.Sin(Time.FixedTime * 0.3f + t.Position.X), 0));
            }
            // A shot that has sunk, left the field or slowed below 1 m/s is launched again, which
            // keeps the number of fast bodies up throughout the run.
            foreach (Rigidbody rb in Shots)
                if (rb.Transform.Position.Y < -60f || MathF.Abs(rb.Transform.Position.X) > 1000f || MathF.Abs(rb.Transform.Position.Z) > 1000f ||
                    rb.Velocity.LengthSquared() < 1f)
                {
                    Respawn(rb, Rng);
                    Respawns++;
                }

            // Started after the forces and respawns, so QueryTicks covers the casts alone.
            long t0 = Stopwatch.GetTimestamp();
            int bodies = Hulls.Count + Shots.Count;
            _rayDebt += bodies * RaysPerBodyPerSecond * dt;
            _sweepDebt += bodies * SweepsPerBodyPerSecond * dt;
            const int rayMask = Layers.VesselsAndTerrainMask;
            while (_rayDebt >= 1)
            {
                _rayDebt -= 1;
                // The test below sees _next after the increment: index 0 probes down, index 1
                // casts ahead. With an even count of 160 bodies, a given body gets the same kind
                // of ray each time. The ray ahead starts 31 m out, just beyond a hull's 30 m
                // half-length.
                Transform t = Body(_next++).Transform;
                // Alternately an obstacle ray ahead and a depth probe down, as the vessels cast them.
                if ((_next & 1) == 0) Physics.Raycast(t.Position + t.Forward * 31f, t.Forward, out _, 100f, rayMask);
                else Physics.Raycast(t.Position, -Vector3.UnitY, out _, float.PositiveInfinity, Layers.TerrainMask);
                Rays++;
            }
            while (_sweepDebt >= 1)
            {
                _sweepDebt -= 1;
                Rigidbody rb = Body(_next++);
                // The sweep follows the body's movement in one step plus 30 m, counting at least 1
                // m of movement: a shot at 300 m/s sweeps 36 m, a slow hull 31 m. A body at rest
                // has no direction, so the z axis stands in.
                Vector3 step = rb.Velocity * dt;
                float len = MathF.Max(step.Length(), 1f);
                Physics.SphereCastAll(rb.Transform.Position, 1.5f, step.LengthSquared() > 1e-6f ? step : Vector3.UnitZ, len + 30f,
                    Layers.VesselsMask);
                Sweeps++;
            }
            QueryTicks += Stopwatch.GetTimestamp() - t0;
        }

        private Rigidbody Body(int i)
        {
            // Wraps the running index over hulls first, then shots: 59 is the last hull, 60 the
            // first shot and 160 the first hull again.
            i %= Hulls.Count + Shots.Count;
            return i < Hulls.Count ? Hulls[i] : Shots[i - Hulls.Count];
        }

        public string ContactCount()
        {
            var w = PhysicsWorld.Current!.Solver;
            // Either shape of a contact may be the terrain, so both owners are tested. A terrain
            // contact without a mesh collider is a shot's. Contacts between two bodies show only
            // in the total.
            int hullTerrain = 0, shot = 0;
            foreach (ref var cd in w.RawData.Contacts)
            {
                var a = PhysicsWorld.Current.ShapeOwner(cd.Key.Key1);
                var b = PhysicsWorld.Current.ShapeOwner(cd.Key.Key2);
                if (a is TerrainCollider || b is TerrainCollider) { if (a is MeshCollider || b is MeshCollider) hullTerrain++; else shot++; }
            }
            return $"{w.RawData.Contacts.Length} arbiters ({hullTerrain} hull-terrain, {shot} shot-terrain)";
        }

        public string SolverTimings()
        {
            if (PhysicsWorld.Current == null) return "n/a";
            // Values are paired with enum names by position. The shorter length limits the pairs,
            // and the last name is left out.
            double[] values = PhysicsWorld.Current.Solver.DebugTimings.ToArray();
            string[] names = Enum.GetNames<Jitter2.World.Timings>();
            return string.Join(", ", Enumerable.Range(0, Math.Min(values.Length, names.Length - 1)).Select(i => $"{names[i]} {values[i]:F3}"));
        }
    }
}
