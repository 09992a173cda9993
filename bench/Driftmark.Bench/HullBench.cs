using System.Diagnostics;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Mesh = Driftmark.Engine.Rendering.Mesh;

namespace Driftmark.Bench;

/// <summary>
/// One body with a mesh collider over each drawn hull (and a fine sphere of a few thousand vertices): the hull build,
/// the first step that takes the collider in, and the cost per step afloat and while sliding on a static box.
/// </summary>
internal static class HullBench
{
    public static int Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 300;
        Log.ToConsole = false;
        var meshes = new (string Name, Func<Mesh> Make)[]
        {
            ("ship hull 62.5 m", () => HullMeshes.ShipHull(62.5f, 10.1f, 3.5f, 4.242f, 1.5f, Color.Grey)),
            ("ship hull 62.5 m as the vessels' 160-point cloud",
                () => VesselTemplates.CollisionPoints(HullMeshes.ShipHull(62.5f, 10.1f, 3.5f, 4.242f, 1.5f, Color.Grey), 160)),
            ("ship hull 180 m", () => HullMeshes.ShipHull(180f, 20f, 7f, 8.4f, 3f, Color.Grey)),
            ("submarine hull 95 m", () => HullMeshes.SubmarineHull(95f, 8.3f, 13.3f, 12f, 5f, Color.Grey)),
            ("sphere, 96 segments", () => MeshKit.Sphere(10f, 96, Color.Grey)),
        };
        Console.WriteLine($"hulls: one body with a mesh collider per run; {steps} steps of {Time.FixedDeltaTime} s each afloat and sliding on a box");
        Measure(meshes[0].Make(), steps / 3, null); // untimed: compiles the hot paths
        foreach (var (name, make) in meshes) Measure(make(), steps, name);
        return 0;
    }

    private static void Measure(Mesh mesh, int steps, string? title)
    {
        var unique = mesh.Vertices.Distinct().ToList();
        long t0 = Stopwatch.GetTimestamp();
        HullMesh? hull = ConvexHull.Build(unique);
        double hullMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        Runtime.Reset();
        var o = new SceneObject("hull");
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 1_000_000f;
        rb.UseGravity = false;
        o.AddComponent<MeshCollider>().Mesh = mesh;
        t0 = Stopwatch.GetTimestamp();
        Runtime.Step(1, Time.FixedDeltaTime); // takes the collider in
        double firstMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        double afloat = PerStep(steps);

        // Down onto a wide box with gravity, then pushed along it: contacts every step.
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, mesh.BoundsMin.Y - 5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 10, 2000);
        rb.UseGravity = true;
        var push = new SceneObject("push").AddComponent<Push>();
        push.Body = rb;
        Runtime.Step(50, Time.FixedDeltaTime);
        double sliding = PerStep(steps);
        int contacts = PhysicsWorld.Current!.Solver.RawData.Contacts.Length;
        Runtime.Reset();
        if (title == null) return;

        Console.WriteLine($"-- {title}: {mesh.VertexCount} mesh vertices, {unique.Count} distinct; hull {hull?.Vertices.Length ?? 0} vertices, " +
                          $"{hull?.Faces.Count ?? 0} faces, built in {hullMs:F1} ms");
        Console.WriteLine($"  first step (collider taken in): {firstMs:F1} ms; per step afloat {afloat:F4} ms, " +
                          $"sliding on a box {sliding:F4} ms ({contacts} arbiter{(contacts == 1 ? "" : "s")})");
    }

    private static double PerStep(int steps)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) Runtime.Step(1, Time.FixedDeltaTime);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / steps;
    }

    /// <summary>A steady push along the ground so the contact keeps changing.</summary>
    private sealed class Push : Component
    {
        public Rigidbody Body = null!;

        public override void FixedUpdate() => Body.AddForce(new Vector3(Body.Mass * 3f, 0, Body.Mass * 1f));
    }
}
