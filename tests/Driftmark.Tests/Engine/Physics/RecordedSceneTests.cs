/*
 * Drives one crowded scene for 720 frames and compares its poses, velocities, cast sums and
 * contact count with a stored record. Build lays out a height-field terrain, ten hulls, sixteen
 * balls, a kinematic pusher and a moving wall, then hands them to a Driver component. Driver
 * supplies the load: its Update casts and shifts the wall, and its FixedUpdate applies forces,
 * casts again and makes scripted changes at set step numbers. Build order, names and constants all
 * feed the record, so a change to them can break the match with no change in the engine.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;

namespace Driftmark.Tests.Engine;

/// <summary>
/// A busy physics scene run for 600 steps, its body poses and cast results compared with a recorded run: the
/// world's bookkeeping (what it syncs, when, which contacts it keeps) may get cheaper, but the motion stays the same.
/// </summary>
public sealed class RecordedSceneTests : PhysicsTest
{
    private const int Hulls = 10, Balls = 16;

    [Fact]
    public void A_busy_scene_moves_as_recorded()
    {
        var scene = Build();
        var record = new PoseRecord();
        // Frames of a sixtieth of a second, so some frames have no step and interpolated bodies move between steps.
        for (int frame = 1; frame <= 720; frame++)
        {
            Runtime.Frame(1f / 60f);
            // Twenty-four frames are 0.4 s, or 20 steps of 0.02 s, which gives 30 samples over the
            // run.
            if (frame % 24 != 0) continue;
            foreach (Rigidbody rb in scene.Bodies)
                record.Add($"{frame}:{rb.Name}", rb.Transform.Position, rb.Transform.Rotation, rb.Velocity);
            record.Add($"{frame}:casts", scene.Driver.CastSum, scene.Driver.CastHits, scene.Log.Calls.Count);
        }
        // 720 frames of 1/60 s make 12 s, which is 600 steps of 0.02 s. Checking this first tells
        // a change in timing from a change in motion.
        Assert.Equal(600, scene.Driver.Steps);
        record.MatchRecorded(PoseRecord.PathBeside("busy-physics-scene.txt"), 1e-4f);
    }

    private sealed record Scene(List<Rigidbody> Bodies, Driver Driver, ContactLog Log);

    private static Scene Build()
    {
        var terrain = new SceneObject("terrain") { Layer = 9 };
        terrain.Transform.Position = new Vector3(-128f, 0f, -128f);
        const int cells = 64;
        var heights = new float[cells + 1, cells + 1];
        // Heights lie between −16 and −8, but rows 45 to 51 are raised by 10 into a ridge that can
        // reach y = 2, high enough to meet hulls floating near y = −0.5.
        for (int x = 0; x <= cells; x++)
            for (int z = 0; z <= cells; z++)
                heights[x, z] = -12f + 4f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f) + (z > 44 && z < 52 ? 10f : 0f);
        terrain.AddComponent<TerrainCollider>().Grid = new HeightGrid(heights, 4f, Vector3.Zero);

        var bodies = new List<Rigidbody>();
        var hullMesh = TestMeshes.Ellipsoid(new Vector3(2f, 1.5f, 8f), 9, 14);
        var hulls = new List<Rigidbody>();
        for (int i = 0; i < Hulls; i++)
        {
            var o = new SceneObject($"hull{i}") { Layer = 8 };
            // Two rows of five: hull 7 has i % 5 = 2 and i / 5 = 1, so it starts at x = −10, z =
            // 50. At y = −0.5 the lift applied in FixedUpdate just equals the weight.
            o.Transform.Position = new Vector3(-90f + (i % 5) * 40f, -0.5f, -60f + (i / 5) * 110f);
            o.Transform.Rotation = Quat.Euler(0f, i * 41f, 0f);
            o.AddComponent<MeshCollider>().Mesh = hullMesh;
            var rb = Body(o, mass: 40_000f, gravity: false);
            rb.AngularDrag = 0.5f;
            rb.Interpolate = i % 3 == 0;
            hulls.Add(rb);
            bodies.Add(rb);
            // A part that turns every frame and holds no collider, and on some hulls a deck house that does.
            new SceneObject("turning part").Transform.SetParent(o.Transform, false);
            // The house comes after the turning part, so it is child 1 on even hulls. Driver
            // reaches both by index and relies on this order.
            if (i % 2 == 0)
            {
                var house = new SceneObject("house") { Layer = 8 };
                house.Transform.SetParent(o.Transform, false);
                house.Transform.LocalPosition = new Vector3(0f, 2f, -1f);
                house.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 3f);
            }
        }
        var balls = new List<Rigidbody>();
        for (int i = 0; i < Balls; i++)
        {
            var rb = Body(Ball($"ball{i}", new Vector3(-80f + i * 11f, 15f + i, -30f + (i % 4) * 20f), 0.3f, layer: 10), mass: 20f);
            rb.ContinuousCollision = true;
            rb.Interpolate = i % 4 == 1;
            rb.Velocity = new Vector3(MathF.Sin(i) * 30f, -5f, MathF.Cos(i) * 30f);
            balls.Add(rb);
            bodies.Add(rb);
        }
        var pusher = Body(Box("pusher", new Vector3(0f, 0f, 0f), new Vector3(4f, 4f, 4f), layer: 8), mass: 1000f, gravity: false);
        pusher.IsKinematic = true;
        bodies.Add(pusher);
        var wall = Box("moving wall", new Vector3(60f, 0f, 40f), new Vector3(2f, 10f, 20f), layer: 9);

        var log = hulls[1].SceneObject.AddComponent<ContactLog>();
        hulls[6].SceneObject.AddComponent<ContactLog>();
        var driver = new SceneObject("driver").AddComponent<Driver>();
        driver.Hulls = hulls;
        driver.Balls = balls;
        driver.Pusher = pusher;
        driver.Wall = wall.Transform;
        driver.Terrain = terrain.GetComponent<TerrainCollider>()!;
        return new Scene(bodies, driver, log);
    }

    /// <summary>Each step: forces as a vessel's would be, casts between them, and now and then code that moves things.</summary>
    private sealed class Driver : Component
    {
        public List<Rigidbody> Hulls = null!, Balls = null!;
        public Rigidbody Pusher = null!;
        public Transform Wall = null!;
        public TerrainCollider Terrain = null!;
        public int Steps;
        public float CastSum, CastHits;

        public override void Update()
        {
            // Casts between steps see every transform as it is now.
            foreach (Rigidbody rb in Hulls)
                if (Physics.Raycast(rb.Transform.Position + Vector3.UnitY * 20f, -Vector3.UnitY, out RaycastHit hit, 60f))
                {
                    CastSum += hit.Distance;
                    CastHits++;
                }
            Wall.Position = new Vector3(60f, 0f, 40f + 20f * MathF.Sin(Time.FrameTime));
        }

        public override void FixedUpdate()
        {
            Steps++;
            float t = Time.FixedTime;
            for (int i = 0; i < Hulls.Count; i++)
            {
                Rigidbody rb = Hulls[i];
                Transform tr = rb.Transform;
                tr.GetChild(0).LocalRotation = Quat.Euler(0f, t * 90f, 0f);
                float m = rb.Mass;
                float depth = -tr.Position.Y;
                rb.AddForce(new Vector3(0f, -9.81f * m, 0f));
                // Lift is nil at y = 0 and above, equals the weight at a depth of 0.5 and stops
                // growing at three times the weight from 1.5 down. It acts 0.3 above the centre
                // along the hull's own up axis, so it rights a tilted hull.
                rb.AddForceAtPosition(new Vector3(0f, 9.81f * m * Math.Clamp(depth / 0.5f, 0f, 3f), 0f), rb.WorldCenterOfMass + tr.Up * 0.3f);
                // The thrust acts 7 behind the centre and swings sideways with sin(t + i), so each
                // hull yaws to and fro in its own phase.
                rb.AddForceAtPosition(tr.Forward * (m * 0.8f), rb.WorldCenterOfMass - tr.Forward * 7f + tr.Right * MathF.Sin(t + i));
                Vector3 v = rb.Velocity;
                // Thrust and drag balance at a speed of 4, since 0.05 × 4² = 0.8; the second term
                // damps the bobbing.
                rb.AddForce(-v * v.Length() * (m * 0.05f) - new Vector3(0f, v.Y * m * 0.8f, 0f));
                // The hull mesh reaches 8 forward of its centre, so a ray from 9 ahead starts
                // beyond the hull's own bow.
                if (Physics.Raycast(tr.Position + tr.Forward * 9f, tr.Forward, out RaycastHit ahead, 40f))
                {
                    CastSum += ahead.Distance;
                    CastHits++;
                    rb.AddTorque(new Vector3(0f, m * 30f, 0f));
                }
            }
            // A ball that falls away or slows below about 0.7 is thrown back in, which keeps
            // contacts coming; one at x = 40 returns at x = −20.
            foreach (Rigidbody rb in Balls)
                if (rb.Transform.Position.Y < -40f || rb.Velocity.LengthSquared() < 0.5f)
                {
                    rb.Transform.Position = new Vector3(rb.Transform.Position.X * -0.5f, 20f, rb.Transform.Position.Z * -0.5f);
                    rb.Velocity = new Vector3(rb.Velocity.Z + 10f, 3f, -rb.Velocity.X);
                }
            // The target circles at radius 30, just under one turn in 12 s. The pusher starts at
            // the origin, so its first move covers about 30 in one step.
            Pusher.MovePosition(new Vector3(30f * MathF.Sin(t * 0.5f), 0f, 30f * MathF.Cos(t * 0.5f)));
            foreach (RaycastHit hit in Physics.SphereCastAll(Pusher.Transform.Position, 3f, Vector3.UnitZ, 20f))
            {
                CastSum += hit.Distance;
                CastHits++;
            }

            // Each case changes the world from inside a step: ball 0 ignores the terrain for 60
            // steps and hull 5 for 300, a child collider shifts, an interpolated hull is
            // teleported, a mass grows and a ball is gone for 50 steps.
            switch (Steps)
            {
                case 100:
                    Physics.IgnoreCollision(Balls[0].GetComponent<Collider>()!, Terrain);
                    Physics.IgnoreCollision(Hulls[5].GetComponent<Collider>()!, Terrain);
                    break;
                case 160:
                    Physics.IgnoreCollision(Balls[0].GetComponent<Collider>()!, Terrain, false);
                    break;
                case 200:
                    Hulls[2].Transform.GetChild(1).LocalPosition = new Vector3(0f, 2.5f, 2f);
                    break;
                case 300:
                    Hulls[3].Transform.Position += new Vector3(0f, 0f, 15f);
                    Hulls[3].Transform.Rotation = Quat.Euler(0f, 10f, 0f);
                    break;
                case 400:
                    Hulls[4].Mass *= 1.5f;
                    Physics.IgnoreCollision(Hulls[5].GetComponent<Collider>()!, Terrain, false);
                    break;
                case 450:
                    Balls[3].SceneObject.SetActive(false);
                    break;
                case 500:
                    Balls[3].SceneObject.SetActive(true);
                    break;
            }
        }
    }
}
