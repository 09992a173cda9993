using System.Diagnostics;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using Mesh = Driftmark.Engine.Rendering.Mesh;

namespace Driftmark.Bench;

/// <summary>
/// The physics layer against the bare solver: the same hulls (convex hulls of a 200-vertex mesh) in open water, once
/// through our bodies and colliders and once in a bare Jitter2 world with the mass and inertia ours worked out. Each
/// step gives every hull the same forces (weight, buoyancy at a point, thrust, drag, a turning torque) and one
/// obstacle ray ahead; the bare world takes the forces as velocity changes before its step, as our layer hands them
/// over. Each of our hulls also turns a child that holds no collider before its ray, as a vessel turns its
/// obstacle-ray holder, so every query comes after some transform moved. The two sides are stepped in alternating
/// blocks (A B B A) timed in the thread's processor time, each pair starting the bare hulls where ours stand, so both
/// sail the same stretch; each block pair gives a ratio, reported as min and median. A block is as many steps as the
/// bare world takes about 15 ms for. At 10, 40 and 160 hulls. Options: --blocks N (block pairs, 40), --steps N (steps
/// per block), --hulls LIST, --no-rays (no rays on either side), --alone-ours N or --alone-bare N (one side alone,
/// untimed, for a profiler).
/// </summary>
internal static class PhysicsTwinBench
{
    private const float Dt = 0.02f;
    private const float Spacing = 90f;
    private const float Mass = 2_000_000f;
    private const float AngularDrag = 0.5f;
    private const float RayReach = 100f;
    private static bool _rays = true;
    private static int _profileSteps;
    private static bool _profileBare;

    public static int Run(string[] args)
    {
        int blocks = ScalingBench.IntArgument(args, "--blocks", 40);
        int steps = ScalingBench.IntArgument(args, "--steps", 0);
        int[] counts = HullsArgument(args) ?? new[] { 10, 40, 160 };
        _rays = !args.Contains("--no-rays");
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] is "--alone-ours" or "--alone-bare" && int.TryParse(args[i + 1], out int n))
            {
                _profileSteps = n;
                _profileBare = args[i] == "--alone-bare";
            }
        Log.ToConsole = false;
        Console.WriteLine($"physics-twin: hulls in open water through our physics layer and in a bare Jitter2 world, {blocks} block pairs of " +
                          $"{(steps > 0 ? steps.ToString() : "about 15 ms of")} steps of {Dt} s in turns (A B B A), single thread, deterministic solver; forces at points and one ray per hull each step; " +
                          $"blocks timed in {ThreadClock.Kind}, the split inside a step in wall time");
        Mesh hull = Driftmark.Engine.Rendering.MeshKit.Ellipsoid(new Vector3(5f, 4f, 30f), 11, 18, Driftmark.Engine.Color.White);
        foreach (int n in counts) Compare(n, hull, blocks, steps);
        return 0;
    }

    private static void Compare(int hulls, Mesh mesh, int blocks, int steps)
    {
        var ours = new Wrapped(hulls, mesh);
        var bare = new Bare(ours, mesh);
        if (_profileSteps > 0)
        {
            // One side alone, for a profiler to sample.
            for (int i = 0; i < _profileSteps; i++)
            {
                if (_profileBare) bare.Step();
                else ours.Step();
            }
            Console.WriteLine($"-- {hulls} hulls: {_profileSteps} steps of the {(_profileBare ? "bare world" : "our layer")} alone");
            ours.Dispose();
            bare.Dispose();
            return;
        }
        // Untimed: the compiler settles and the first contacts are made on both sides.
        Warmup.UntilCompilationSettles(() =>
        {
            for (int i = 0; i < 20; i++) ours.Step();
            for (int i = 0; i < 20; i++) bare.Step();
        }, minimumRounds: 10, maximumRounds: 60);
        if (steps <= 0)
        {
            double probe = Enumerable.Range(0, 5).Min(_ => TimeBlock(bare, 20)) / 20;
            steps = Math.Clamp((int)(15.0 / Math.Max(probe, 1e-4)), 10, 2000);
        }

        // The ratios come from blocks that time nothing inside a step; the split comes from a few more blocks after.
        Split = PhysicsWorld.TimeStages = false;
        var ratios = new List<double>();
        double oursSum = 0, bareSum = 0;
        long alloc = 0;
        for (int b = 0; b < blocks; b++)
        {
            // Both sides run the same stretch of the voyage: the bare world starts each pair where ours stands.
            bare.CopyFrom(ours);
            double o1, r1, r2, o2;
            if (b % 2 == 0)
            {
                o1 = TimeBlock(ours, steps, ref alloc);
                r1 = TimeBlock(bare, steps);
                r2 = TimeBlock(bare, steps);
                o2 = TimeBlock(ours, steps, ref alloc);
            }
            else
            {
                r1 = TimeBlock(bare, steps);
                o1 = TimeBlock(ours, steps, ref alloc);
                o2 = TimeBlock(ours, steps, ref alloc);
                r2 = TimeBlock(bare, steps);
            }
            ratios.Add((o1 + o2) / (r1 + r2));
            oursSum += o1 + o2;
            bareSum += r1 + r2;
        }
        int total = blocks * 2 * steps;
        double oursMs = oursSum / total, bareMs = bareSum / total;

        Split = PhysicsWorld.TimeStages = true;
        long before = 0, solver = 0, after = 0, drive = 0;
        bare.DriveTicks = bare.SolverTicks = 0;
        int splitBlocks = Math.Max(4, blocks / 4);
        for (int b = 0; b < splitBlocks; b++)
        {
            bare.CopyFrom(ours);
            for (int i = 0; i < steps; i++)
            {
                drive += ours.Step();
                var stage = PhysicsWorld.Current!.LastStepTicks;
                before += stage.Before;
                solver += stage.Solver;
                after += stage.After;
            }
            for (int i = 0; i < steps; i++) bare.Step();
        }
        Split = PhysicsWorld.TimeStages = false;
        double Ms(long ticks) => Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds / (splitBlocks * steps);
        Console.WriteLine($"-- {hulls} hulls: ours {oursMs:F4} ms a step, bare {bareMs:F4} ms; ours / bare {ScalingBench.Min(ratios):F3} (min), " +
                          $"{ScalingBench.Median(ratios):F3} (median) over {ratios.Count} block pairs of {steps} steps; goal ≤ 1.1");
        Console.WriteLine($"   the layer's own cost {(oursMs - bareMs) * 1000.0:F1} µs a step; allocated {alloc / (double)(blocks * 2 * steps):F0} bytes a step");
        Console.WriteLine($"   ours inside a step (wall time, {splitBlocks} more blocks): forces and rays {Ms(drive):F4} ms, before the solver {Ms(before):F4}, " +
                          $"solver {Ms(solver):F4}, after it {Ms(after):F4}");
        Console.WriteLine($"   bare inside a step: forces and rays {Ms(bare.DriveTicks):F4} ms, solver {Ms(bare.SolverTicks):F4}; " +
                          $"ours / bare, the solver's step alone: {(double)solver / Math.Max(1, bare.SolverTicks):F3}");
        Console.WriteLine($"   contacts at the end: ours {ours.Contacts}, bare {bare.Contacts}; rays that hit: ours {ours.Hits}, bare {bare.Hits}");
        ours.Dispose();
        bare.Dispose();
    }

    /// <summary>Whether the steps time their parts (off while the ratios are measured).</summary>
    private static bool Split;

    private static double TimeBlock(Bare bare, int steps)
    {
        double t0 = ThreadClock.NowMs();
        for (int i = 0; i < steps; i++) bare.Step();
        return ThreadClock.NowMs() - t0;
    }

    private static double TimeBlock(Wrapped ours, int steps, ref long alloc)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        double t0 = ThreadClock.NowMs();
        for (int i = 0; i < steps; i++) ours.Step();
        double ms = ThreadClock.NowMs() - t0;
        alloc += GC.GetAllocatedBytesForCurrentThread() - a0;
        return ms;
    }

    private static Vector3 Place(int i, int hulls)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(hulls));
        return new Vector3((i % side - side / 2f) * Spacing, -1.5f, (i / side - side / 2f) * Spacing * 0.8f);
    }

    private static float Yaw(int i) => i * 37 % 360;

    private static float Turn(int step, float x) => MathF.Sin(step * Dt * 0.3f + x);

    /// <summary>The hulls as the game makes them: scene objects with a mesh collider and a body.</summary>
    private sealed class Wrapped : IDisposable
    {
        private readonly List<Rigidbody> _bodies = new();
        private readonly List<Transform> _rayHolders = new();
        internal int StepCount;
        public int Hits;

        public Wrapped(int hulls, Mesh mesh)
        {
            Runtime.Reset();
            for (int i = 0; i < hulls; i++)
            {
                var o = new SceneObject($"hull{i}") { Layer = Layers.Vessels };
                o.Transform.Position = Place(i, hulls);
                o.Transform.Rotation = Quat.Euler(0f, Yaw(i), 0f);
                o.AddComponent<MeshCollider>().Mesh = mesh;
                var rb = o.AddComponent<Rigidbody>();
                rb.Mass = Mass;
                rb.UseGravity = false;
                rb.AngularDrag = AngularDrag;
                _bodies.Add(rb);
                var holder = new SceneObject("ray holder");
                holder.Transform.SetParent(o.Transform, false);
                _rayHolders.Add(holder.Transform);
            }
            Runtime.Step(1, Dt); // wakes the components and builds every shape
        }

        public int Contacts => PhysicsWorld.Current!.Solver.RawData.Contacts.Length;

        public IReadOnlyList<Rigidbody> Bodies => _bodies;

        /// <summary>One step: the forces and rays through the public surface, then the world's step. Returns the ticks of the first part.</summary>
        public long Step()
        {
            long t0 = Split ? Stopwatch.GetTimestamp() : 0;
            for (int i = 0; i < _bodies.Count; i++)
            {
                Rigidbody rb = _bodies[i];
                Transform t = rb.Transform;
                _rayHolders[i].LocalRotation = Quat.Euler(0f, 30f * MathF.Sin(StepCount * 0.1f + i), 0f);
                float depth = -t.Position.Y;
                rb.AddForce(new Vector3(0f, -9.81f * Mass, 0f));
                rb.AddForceAtPosition(new Vector3(0f, 9.81f * Mass * Math.Clamp(depth / 1.5f, 0f, 3f), 0f), rb.WorldCenterOfMass + t.Up * 0.5f);
                Vector3 v = rb.Velocity;
                rb.AddForce(t.Forward * (Mass * 0.5f) - v * v.Length() * (Mass * 0.05f) - new Vector3(0f, v.Y * Mass * 0.8f, 0f));
                rb.AddTorque(new Vector3(0f, Mass * 20f * Turn(StepCount, t.Position.X), 0f));
                Vector3 fwd = t.Forward;
                if (_rays && Physics.Raycast(t.Position + fwd * 31f, fwd, out _, RayReach, Layers.VesselsAndTerrainMask)) Hits++;
            }
            long drive = Split ? Stopwatch.GetTimestamp() - t0 : 0;
            PhysicsWorld.Current!.Step(Dt);
            StepCount++;
            return drive;
        }

        public void Dispose() => Runtime.Reset();
    }

    /// <summary>The same hulls in a bare solver world, as a program with no layer of its own over it would step them.</summary>
    private sealed class Bare : IDisposable
    {
        private readonly World _world;
        private readonly List<JRigidBody> _bodies = new();
        private Quaternion[] _holders = Array.Empty<Quaternion>();
        private int _step;
        public int Hits;

        /// <summary>As many hulls as ours, each placed where ours is, with the mass and inertia ours worked out.</summary>
        public Bare(Wrapped ours, Mesh mesh)
        {
            _world = new World
            {
                SolveMode = SolveMode.Deterministic,
                AllowDeactivation = false,
                Gravity = JVector.Zero,
                SubstepCount = 1,
                NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
            };
            _world.CcdIterations = 1;
            ConvexHullShape shape = MeshCollider.BuildHull(mesh.Vertices) ?? throw new InvalidOperationException("the hull mesh has no hull");
            for (int i = 0; i < ours.Bodies.Count; i++)
            {
                JRigidBody twin = ours.Bodies[i].Body!;
                JRigidBody body = _world.CreateRigidBody();
                body.AddShape(i == 0 ? shape : shape.Clone(), MassInertiaUpdateMode.Preserve);
                body.SetMassInertia(twin.InverseInertia, Mass, true);
                body.Damping = (0f, 0f);
                body.AffectedByGravity = false;
                body.Friction = 0.4f;
                body.Position = twin.Position;
                body.Orientation = twin.Orientation;
                _bodies.Add(body);
            }
        }

        public int Contacts => _world.RawData.Contacts.Length;

        /// <summary>Every hull put where ours has it, moving as ours moves, at the same step of the voyage.</summary>
        public void CopyFrom(Wrapped ours)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                JRigidBody from = ours.Bodies[i].Body!, to = _bodies[i];
                to.Position = from.Position;
                to.Orientation = from.Orientation;
                to.Velocity = from.Velocity;
                to.AngularVelocity = from.AngularVelocity;
            }
            _step = ours.StepCount;
        }

        public long DriveTicks, SolverTicks;

        /// <summary>
        /// One step: each hull's forces summed into a force and a torque about its centre, handed to the solver as
        /// velocity changes with the angular drag (the way our layer hands them over), its ray cast; then the step.
        /// </summary>
        public void Step()
        {
            long t0 = Split ? Stopwatch.GetTimestamp() : 0;
            float dt = Dt;
            if (_holders.Length != _bodies.Count) _holders = new Quaternion[_bodies.Count];
            for (int i = 0; i < _bodies.Count; i++)
            {
                JRigidBody body = _bodies[i];
                // The game works out where its ray holder turns either way; only handing it to a transform is ours.
                _holders[i] = Quat.Euler(0f, 30f * MathF.Sin(_step * 0.1f + i), 0f);
                ref RigidBodyData data = ref body.Data;
                JVector p = data.Position;
                JQuaternion q = data.Orientation;
                JVector up = JVector.Transform(JVector.UnitY, q), fwd = JVector.Transform(JVector.UnitZ, q);
                JVector v = data.Velocity;
                float depth = -p.Y;
                JVector buoyancy = new JVector(0f, 9.81f * Mass * Math.Clamp(depth / 1.5f, 0f, 3f), 0f);
                JVector force = new JVector(0f, -9.81f * Mass, 0f) + buoyancy + fwd * (Mass * 0.5f) - v * (v.Length() * Mass * 0.05f) -
                                new JVector(0f, v.Y * Mass * 0.8f, 0f);
                JVector torque = JVector.Cross(up * 0.5f, buoyancy) + new JVector(0f, Mass * 20f * Turn(_step, p.X), 0f);
                JVector w = data.AngularVelocity * Math.Clamp(1f - AngularDrag * dt, 0f, 1f);
                data.Velocity = v + force * (dt / Mass);
                data.AngularVelocity = w + JVector.Transform(torque * dt, data.InverseInertiaWorld);
                if (_rays && _world.DynamicTree.RayCast(p + fwd * 31f, fwd, RayReach, null, null, out _, out _, out _)) Hits++;
            }
            long t1 = Split ? Stopwatch.GetTimestamp() : 0;
            _world.Step(Dt, false);
            if (Split)
            {
                SolverTicks += Stopwatch.GetTimestamp() - t1;
                DriveTicks += t1 - t0;
            }
            _step++;
        }

        public void Dispose() => _world.Dispose();
    }

    private static int[]? HullsArgument(string[] args)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--hulls")
            {
                int[] counts = args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => int.TryParse(s, out int n) ? n : 0)
                    .Where(n => n > 0).ToArray();
                return counts.Length > 0 ? counts : null;
            }
        return null;
    }
}
