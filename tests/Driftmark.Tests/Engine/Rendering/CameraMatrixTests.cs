/*
 * Checks the matrices, fog and culling of the engine by building small scenes and reading what the
 * renderer planned. Most tests place a camera, add components, call Render on a HeadlessBackend
 * and then inspect LastFrame, whose views list the opaque, transparent and particle draws per
 * camera. No pixels are compared, so a result is either a planned draw or a number computed by a
 * component. LastFrame has to be read again after each Render, since it describes only the latest
 * one.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;

namespace Driftmark.Tests.Engine.Rendering;

/// <summary>
/// A camera's own view and projection matrices, cameras drawn on request, the hook before a renderer is drawn, and the
/// effects the passes fold in (the medium, the distance fog, the projector, blank overlays).
/// </summary>
public class CameraMatrixTests : EngineTest
{
    /// <summary>
    /// The angles are in degrees, as pitch, yaw and roll. The near and far planes are fixed at 0.5
    /// and 900 because the projection test below relies on those two numbers. Adding the component
    /// is enough for the backend to find the camera, so a caller may drop the returned value.
    /// </summary>
    private static Camera At(Vector3 position, Vector3 euler)
    {
        var o = new SceneObject("Cam");
        o.Transform.SetPositionAndRotation(position, Quat.Euler(euler));
        Camera c = o.AddComponent<Camera>();
        c.FieldOfView = 50f;
        c.NearClipPlane = 0.5f;
        c.FarClipPlane = 900f;
        return c;
    }

    private static Vector3 Apply(Matrix4x4 m, Vector3 p)
    {
        // System.Numerics multiplies a row vector by a matrix, while the camera's matrices are
        // meant for column vectors. Transposing first gives the same result as matrix times
        // column. The division by W below does nothing for a view matrix but completes the
        // perspective for a projection.
        Vector4 v = Vector4.Transform(new Vector4(p, 1f), Matrix4x4.Transpose(m));
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(20f, 135f, 0f)]
    [InlineData(-35f, -60f, 10f)]
    public void The_view_matrix_looks_down_minus_z_from_the_transform_and_the_projection_maps_the_viewport(float pitch, float yaw, float roll)
    {
        Camera cam = At(new Vector3(12f, 30f, -40f), new Vector3(pitch, yaw, roll));
        Matrix4x4 v = cam.WorldToCameraMatrix;
        // Fifty units along the transform's forward must land on the eye's own axis at z = -50:
        // eye space looks down minus z although the transform looks down its forward.
        Vector3 ahead = cam.Transform.Position + cam.Transform.Forward * 50f;
        Vector3 eye = Apply(v, ahead);
        Assert.Equal(0f, eye.X, 3);
        Assert.Equal(0f, eye.Y, 3);
        Assert.Equal(-50f, eye.Z, 3);
        Vector3 right = Apply(v, cam.Transform.Position + cam.Transform.Right * 3f);
        Assert.Equal(3f, right.X, 3);

        // A point's viewport place from the projection matches the camera's own reckoning.
        var world = cam.Transform.Position + cam.Transform.Forward * 80f + cam.Transform.Right * 9f + cam.Transform.Up * 5f;
        // With column vectors the right-hand matrix acts first, so the world point goes through
        // the view and then the projection. The result runs from -1 to 1, and halving it and
        // adding 0.5 gives the viewport's 0 to 1.
        Vector3 ndc = Apply(cam.ProjectionMatrix * v, world);
        Vector3 viewport = cam.WorldToViewportPoint(world);
        Assert.Equal(viewport.X, ndc.X * 0.5f + 0.5f, 3);
        Assert.Equal(viewport.Y, ndc.Y * 0.5f + 0.5f, 3);
        // Clip depth runs from -1 at the near plane (0.5 ahead, eye z -0.5) to 1 at the far plane
        // (900 ahead), not from 0 to 1.
        Assert.Equal(-1f, Apply(cam.ProjectionMatrix, new Vector3(0f, 0f, -0.5f)).Z, 3);
        Assert.Equal(1f, Apply(cam.ProjectionMatrix, new Vector3(0f, 0f, -900f)).Z, 3);
        Assert.False(cam.HasCustomMatrices);
    }

    [Fact]
    public void Set_matrices_override_the_transform_for_drawing_and_for_culling_until_reset()
    {
        Camera cam = At(Vector3.Zero, Vector3.Zero);
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0f, 0f, -60f); // behind the camera's transform
        box.AddComponent<MeshRenderer>().Mesh = MeshKit.Box(Vector3.One * 2f, Color.White);
        var backend = new HeadlessBackend();
        backend.Render();
        Assert.Empty(backend.LastFrame.Views[0].Opaque);

        // A view turned round: the box is ahead of it now.
        cam.WorldToCameraMatrix = Matrix4x4.CreateScale(-1f, 1f, 1f) * cam.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);
        Assert.True(cam.HasCustomMatrices);
        backend.Render();
        Assert.Single(backend.LastFrame.Views[0].Opaque);
        // Dropping the set matrix makes culling follow the transform again, so the box is once
        // more behind and left out.
        cam.ResetWorldToCameraMatrix();
        backend.Render();
        Assert.Empty(backend.LastFrame.Views[0].Opaque);
    }

    [Fact]
    public void A_camera_drawn_on_request_is_planned_even_while_switched_off_and_renderers_hear_before_they_are_drawn()
    {
        Camera main = At(new Vector3(0f, 5f, -20f), Vector3.Zero);
        Camera extra = At(new Vector3(0f, 5f, -20f), Vector3.Zero);
        // Switched off, this camera is not planned among the frame's ordinary views; it is drawn
        // only through the Render call in the listener below.
        extra.Enabled = false;
        extra.TargetTexture = new RenderTexture(64, 64);
        var o = new SceneObject("Surface");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshKit.Box(Vector3.One, Color.White);
        var heard = new List<Camera>();
        // The listener runs once per camera about to draw the surface. Asking for the extra camera
        // calls this same listener again from inside, so the check for the main camera is what
        // stops endless recursion. Recording before rendering gives the order main, extra.
        r.WillRenderObject += c =>
        {
            heard.Add(c);
            if (c == main) extra.Render();
        };
        var backend = new HeadlessBackend();
        backend.Render();
        Assert.Equal(new[] { main, extra }, heard);
        // The requested view is kept apart: Views holds the main camera alone, and ImmediateViews
        // holds the one drawn from the listener.
        Assert.Single(backend.LastFrame.Views);
        CameraView drawn = Assert.Single(backend.LastFrame.ImmediateViews);
        Assert.Same(extra, drawn.Camera);
        Assert.Equal(Time.FrameCount, extra.TargetTexture.LastRenderedFrame);

        // A listener that fails is logged and the frame goes on.
        r.WillRenderObject += _ => throw new InvalidOperationException("boom");
        backend.Render();
        Assert.True(Log.Contains("boom"));
    }

    [Fact]
    public void A_medium_round_the_camera_fogs_the_view_and_darkens_with_depth()
    {
        Camera cam = At(new Vector3(0f, -10f, 0f), Vector3.Zero);
        var holder = new SceneObject("Medium");
        FogVolume fog = holder.AddComponent<FogVolume>();
        fog.Color = new Color(0.1f, 0.4f, 0.5f);
        fog.Density = 0.02f;
        fog.Absorption = 0.01f;
        fog.DeepestShare = 0.2f;
        var backend = new HeadlessBackend();
        backend.Render();
        Assert.Same(fog, backend.LastFrame.Views[0].FogVolume);
        // Fog grows as 1 - exp(-density * distance): 0.02 * 100 gives 1 - exp(-2), about 0.865. A
        // negative distance counts as no fog.
        Assert.Equal(1f - MathF.Exp(-2f), fog.Factor(100f), 4);
        Assert.Equal(0f, fog.Factor(-5f));
        // The argument is a height. Above the top the colour is untouched; below it, it fades by
        // exp(-absorption * depth), so 100 down gives 0.4 * exp(-1), about 0.147. At 1000 down
        // exp(-10) would be nearly black, and DeepestShare holds it at a fifth, 0.08.
        Assert.Equal(fog.Color, fog.ColorAt(5f));
        Assert.Equal(0.4f * MathF.Exp(-1f), fog.ColorAt(-100f).G, 4);
        Assert.Equal(0.4f * 0.2f, fog.ColorAt(-1000f).G, 4);

        cam.Transform.Position = new Vector3(0f, 10f, 0f); // above its top: outside
        backend.Render();
        Assert.Null(backend.LastFrame.Views[0].FogVolume);
    }

    [Fact]
    public void Inside_a_medium_what_lies_wholly_beyond_its_opaque_distance_is_left_out_and_nothing_else()
    {
        Camera cam = At(new Vector3(0f, -10f, 0f), Vector3.Zero);
        // The far plane is moved well past the opaque distance, so that whatever is left out below
        // is left out by the medium and not by the plane.
        cam.FarClipPlane = 5000f;
        FogVolume fog = new SceneObject("Medium").AddComponent<FogVolume>();
        fog.Density = 0.02f;
        fog.Radius = fog.Depth = 10000f;
        // What is left of a surface past that distance is under half a level of colour even at four times white.
        Assert.Equal(4f * 255f * 2f, 1f / MathF.Exp(-fog.Density * fog.OpaqueDistance), 1);
        float d = fog.OpaqueDistance;
        MeshRenderer Box(string name, float z)
        {
            var r = new SceneObject(name).AddComponent<MeshRenderer>();
            r.Mesh = MeshKit.Box(new Vector3(10f, 10f, 10f), Color.White);
            r.Material = new Material(ShaderKind.Lit, Color.White);
            r.Transform.Position = new Vector3(0f, -10f, z);
            return r;
        }
        // The boxes reach 5 units either way from their centres. The straddling one starts at d -
        // 3 and must stay, though its centre is past the limit; the far one starts at d + 15 and
        // may go.
        MeshRenderer near = Box("Near", 50f), straddling = Box("Straddling", d + 2f), beyond = Box("Beyond", d + 20f);
        var smoke = new SceneObject("Smoke").AddComponent<ParticleSystem>();
        smoke.Transform.Position = new Vector3(0f, -10f, d + 50f);
        smoke.Emit(new EmitParams { Position = smoke.Transform.Position, StartLifetime = 10f }, 3);
        var backend = new HeadlessBackend();
        backend.Render();
        CameraView view = backend.LastFrame.Views[0];
        Assert.Same(fog, view.FogVolume);
        Assert.Equal(new[] { near, straddling }, view.Opaque.Select(m => m.Renderer));
        Assert.DoesNotContain(smoke, view.Particles);

        // Outside the medium the same things are all drawn.
        cam.Transform.Position = new Vector3(0f, 10f, 0f);
        backend.Render();
        view = backend.LastFrame.Views[0];
        Assert.Null(view.FogVolume);
        Assert.Equal(new[] { near, straddling, beyond }, view.Opaque.Select(m => m.Renderer));
        Assert.Contains(smoke, view.Particles);
    }

    [Fact]
    public void A_distance_fog_starts_at_its_own_distance_and_a_projector_maps_its_box()
    {
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogEndDistance = 1000f;
        var o = new SceneObject("Cam");
        o.AddComponent<Camera>();
        DistanceFog fog = o.AddComponent<DistanceFog>();
        // A negative start is held at zero, so the linear fog then runs from 0 to 1000 and is half
        // thick at 500. With a start of 200 the halfway point moves to 600: (600 - 200) / (1000 -
        // 200).
        fog.StartDistance = -4f;
        Assert.Equal(0f, fog.StartDistance);
        Assert.Equal(0.5f, fog.Factor(500f), 5);
        fog.StartDistance = 200f;
        Assert.Equal(0.5f, fog.Factor(600f), 5);

        var p = new SceneObject("Caustics");
        p.Transform.SetPositionAndRotation(new Vector3(100f, 0f, 50f), Quat.Euler(90f, 0f, 0f)); // looking down
        Projector projector = p.AddComponent<Projector>();
        projector.OrthographicSize = 40f;
        projector.FarClipPlane = 60f;
        Assert.Null(Projector.Active); // nothing to throw yet
        projector.Material.MainTexture = Texture2D.White;
        Assert.Same(projector, Projector.Active);
        // Projector space runs from 0 to 1 across the box. The size of 40 is a half extent, so 40
        // to the side gives 0.5 + 40 / 80 = 1, and depth is the distance over the far plane: 30 /
        // 60 = 0.5, 60 / 60 = 1.
        Vector3 centreBelow = projector.WorldToProjectorPoint(new Vector3(100f, -30f, 50f));
        Assert.Equal(0.5f, centreBelow.X, 4);
        Assert.Equal(0.5f, centreBelow.Y, 4);
        Assert.Equal(0.5f, centreBelow.Z, 4);
        Vector3 corner = projector.WorldToProjectorPoint(new Vector3(140f, -60f, 10f));
        Assert.Equal(1f, corner.X, 4);
        Assert.Equal(1f, corner.Z, 4);
    }

    [Fact]
    public void See_through_surfaces_that_would_show_nothing_are_left_out_of_the_plan()
    {
        At(new Vector3(0f, 0f, -10f), Vector3.Zero);
        MeshRenderer Quad(string name, Material m)
        {
            var o = new SceneObject(name);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshKit.Box(Vector3.One, Color.White);
            r.Material = m;
            return r;
        }
        var blank = new Texture2D(4, 4);
        blank.Apply();
        var drops = new Texture2D(4, 4);
        drops.SetPixel(1, 1, Color.White);
        drops.Apply();
        var lens = new Material(TestShaders.Overlay, Color.White);
        lens.SetTexture("_CutoutReferenceTexture", blank);
        Quad("Lens", lens);
        Quad("Clear", new Material(ShaderKind.Transparent, Color.White.WithAlpha(0f)));
        Quad("Blank", new Material(ShaderKind.Transparent, Color.White) { MainTexture = blank });
        // Zero alpha hides a surface only if it is blended. A lit one ignores it and remains in
        // the opaque list, which is why one opaque draw is expected.
        Quad("Solid", new Material(ShaderKind.Lit, Color.White.WithAlpha(0f)));
        var backend = new HeadlessBackend();
        backend.Render();
        Assert.Empty(backend.LastFrame.Views[0].Transparent);
        Assert.Single(backend.LastFrame.Views[0].Opaque);
        Assert.True(blank.IsFullyClear);

        // One white texel is enough to bring the overlay back into the plan. A clone then refers
        // to the same texture object, not to a copy of its pixels.
        lens.SetTexture("_CutoutReferenceTexture", drops);
        backend.Render();
        Assert.Single(backend.LastFrame.Views[0].Transparent);
        Assert.False(drops.IsFullyClear);
        Material copy = lens.Clone();
        Assert.Same(drops, copy.GetTexture("_CutoutReferenceTexture"));
        Assert.True(copy.HasProperty("_CutoutReferenceTexture"));
    }
}
