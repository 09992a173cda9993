/*
 * Checks the draw lists and frame records a HeadlessBackend produces when it renders. One test
 * compares sorted draws with an order computed by LINQ, for a short and a long list; the other
 * keeps a finished record across a later render and then measures allocation. MakeCamera and Make
 * supply the scene, with the camera left at the origin looking along +z.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;

namespace Driftmark.Tests.Engine;

/// <summary>The frame's plan: long lists keep equal draws in the order found, and planning frame after frame reuses what it made.</summary>
public sealed class RenderPlanTests : EngineTest
{
    private static Camera MakeCamera()
    {
        var o = new SceneObject("Cam") { Tag = "MainCamera" };
        return o.AddComponent<Camera>();
    }

    private static MeshRenderer Make(string name, Vector3 at, Material material, Mesh mesh)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    [Theory]
    [InlineData(12)]   // short lists
    [InlineData(150)]  // long ones take the other way of sorting
    public void Draws_sort_by_queue_then_distance_and_equal_ones_keep_the_order_they_were_found(int count)
    {
        MakeCamera();
        Mesh mesh = MeshKit.Box(Vector3.One, Color.White);
        var queues = new[] { new Material(ShaderKind.Lit, Color.White), new Material(ShaderKind.Lit, Color.Black) { RenderQueue = 2450 } };
        var glass = new Material(ShaderKind.Transparent, Color.White.WithAlpha(0.5f));
        var made = new List<(MeshRenderer Renderer, int Queue, float Z)>();
        var clear = new List<(MeshRenderer Renderer, float Z)>();
        for (int i = 0; i < count; i++)
        {
            // Few distances, so many draws tie: only the order they were found in tells them apart.
            float z = 20f + (i * 7 % 5) * 10f;
            // The material alternates and the distances repeat every five, so queue and distance
            // together recur every ten draws. Twelve draws give two tied pairs; 150 give fifteen
            // draws to each combination.
            Material m = queues[i * 3 % 2];
            made.Add((Make("solid " + i, new Vector3((i % 9) - 4f, 0f, z), m, mesh), m.RenderQueue, z));
            clear.Add((Make("glass " + i, new Vector3((i % 9) - 4f, 2f, z), glass, mesh), z));
        }

        var backend = new HeadlessBackend();
        backend.Render();
        CameraView view = backend.LastFrame.Views.Single();
        // LINQ's ordering is stable, so ties keep the order of creation. Only z is compared
        // although x varies from -4 to 4, so distance here means depth along the view;
        // straight-line distance would split the ties.
        Assert.Equal(made.OrderBy(d => d.Queue).ThenBy(d => d.Z).Select(d => d.Renderer), view.Opaque.Select(d => d.Renderer));
        // Far to near for blending, yet ties still run in creation order, so simply reversing an
        // ascending sort would fail.
        Assert.Equal(clear.OrderByDescending(d => d.Z).Select(d => d.Renderer), view.Transparent.Select(d => d.Renderer));
    }

    [Fact]
    public void The_last_frame_stays_while_the_next_is_planned_and_a_settled_scene_plans_without_garbage()
    {
        MakeCamera();
        Mesh mesh = MeshKit.Box(Vector3.One, Color.White);
        var material = new Material(ShaderKind.Lit, Color.White);
        var renderers = Enumerable.Range(0, 80).Select(i => Make("box " + i, new Vector3(i % 10, 0f, 20f + i), material, mesh)).ToList();
        var backend = new HeadlessBackend();
        backend.Render();
        FrameRecord first = backend.LastFrame;
        Assert.Equal(80, first.MeshDraws);

        renderers[0].Enabled = false;
        backend.Render();
        Assert.NotSame(first, backend.LastFrame);
        // The old record is read after only one further render. Later frames allocate nothing, so
        // records must be reused, and a reference held longer may not keep its contents.
        Assert.Equal(80, first.MeshDraws);
        Assert.Equal(80, first.Views.Single().Opaque.Count);
        Assert.Equal(79, backend.LastFrame.MeshDraws);

        // Rendered before measuring so that one-time growth for the changed scene is not counted.
        backend.Render();
        // The counter covers this thread alone, so work moved to another thread would escape the
        // check.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) backend.Render();
        // Exactly zero over ten frames: a single closure, boxed value or grown list in the
        // planning path is enough to fail.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
