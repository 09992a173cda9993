/*
 * Checks how a camera turns world points into viewport and screen points, which pixels it covers,
 * and what it draws in which order. The constructor reports a screen of 1280 by 720 before each
 * test, and the expected pixel numbers and aspects follow from that size. The conversions are
 * called directly on the camera, while culling and draw order are read from the frame a
 * HeadlessBackend planned. The poses and spheres at the theories are tables of cases, each run as
 * a test of its own.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;

namespace Driftmark.Tests.Engine.Rendering;

public class CameraTests : EngineTest
{
    public CameraTests() => Screen.SetReported(1280, 720, 96f);

    /// <summary>
    /// The rectangle is x, y, width and height as shares of the screen, and null means the whole
    /// screen. The field of view is in degrees and vertical, as the aspect test below shows.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, Vector4? rect = null, bool ortho = false)
    {
        var o = new SceneObject("Cam");
        o.Transform.SetPositionAndRotation(position, Quat.Euler(euler));
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        c.Rect = rect ?? new Vector4(0f, 0f, 1f, 1f);
        c.Orthographic = ortho;
        c.OrthographicSize = 20f;
        return c;
    }

    /// <summary>
    /// The cases mix full and partial rectangles, turned and steep cameras, and one orthographic
    /// camera looking straight down, so that each conversion has to take the rectangle, the pose
    /// and the projection into account.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector4, bool> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f, new Vector4(0, 0, 1, 1), false },
        { new Vector3(10, 5, -20), new Vector3(15, 40, 0), 45f, new Vector4(0, 0.25f, 1, 0.75f), false },
        { new Vector3(-3, 50, 7), new Vector3(80, -120, 10), 20f, new Vector4(0.72f, 0.66f, 0.26f, 0.3f), false },
        { new Vector3(0, 100, 0), new Vector3(90, 0, 0), 60f, new Vector4(0.5f, 0, 0.5f, 1), true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_viewport_and_screen_points_round_trip(Vector3 pos, Vector3 euler, float fov, Vector4 rect, bool ortho)
    {
        Camera cam = MakeCamera(pos, euler, fov, rect, ortho);
        // A fixed seed makes the same 50 points come up on each run, so a failure can be repeated.
        var rng = new Random(5);
        for (int i = 0; i < 50; i++)
        {
            // Points in front of the camera, inside and outside the view.
            var local = new Vector3((float)rng.NextDouble() * 80 - 40, (float)rng.NextDouble() * 80 - 40, 1f + (float)rng.NextDouble() * 300);
            Vector3 world = cam.Transform.TransformPoint(local);
            Vector3 v = cam.WorldToViewportPoint(world);
            // The viewport point's Z is the distance along the camera's forward in world units,
            // not a 0 to 1 depth; that is what lets the way back find the point. The tolerance
            // grows with depth, as the rounding error does: 1e-3 near the camera becomes about 0.3
            // at 300.
            Assert.True(MathF.Abs(local.Z - v.Z) <= 1e-5f * (1f + local.Z), $"depth {v.Z} for {local.Z}");
            AssertNear(world, cam.ViewportToWorldPoint(v), 1e-3f * (1f + local.Z));
            Vector3 s = cam.WorldToScreenPoint(world);
            AssertNear(world, cam.ScreenToWorldPoint(s), 1e-3f * (1f + local.Z));
            // Going from screen to viewport must agree with the direct route from the world,
            // including the rectangle's offset and the depth.
            AssertNear(v, cam.ScreenToViewportPoint(s), 1e-4f);
        }
    }

    [Fact]
    public void Viewport_follows_the_game_axes()
    {
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Vector3 ahead = cam.WorldToViewportPoint(new Vector3(0, 0, 10));
        Assert.Equal(0.5f, ahead.X, 4);
        Assert.Equal(0.5f, ahead.Y, 4);
        Assert.True(cam.WorldToViewportPoint(new Vector3(3, 0, 10)).X > 0.5f, "starboard is to the right");
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 3, 10)).Y > 0.5f, "up is up");
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -10)).Z < 0f, "behind has a negative depth");

        // Turned by a positive yaw, the camera looks toward +x.
        cam.Transform.Rotation = Quat.Euler(0, 90, 0);
        Vector3 v = cam.WorldToViewportPoint(new Vector3(10, 0, 0));
        Assert.Equal(0.5f, v.X, 4);
        Assert.Equal(10f, v.Z, 4);
    }

    [Fact]
    public void A_partial_viewport_keeps_its_own_aspect_and_offset()
    {
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero, 60f, new Vector4(0.5f, 0.25f, 0.25f, 0.5f));
        // The shares are multiplied by the screen: 0.5 * 1280 = 640, 0.25 * 720 = 180, 0.25 * 1280
        // = 320 and 0.5 * 720 = 360.
        Assert.Equal(640f, cam.PixelX);
        Assert.Equal(180f, cam.PixelY);
        Assert.Equal(320f, cam.PixelWidth);
        Assert.Equal(360f, cam.PixelHeight);
        Assert.Equal(320f / 360f, cam.Aspect, 5);

        // The edge of the horizontal view is where the rectangle's own aspect puts it, not the screen's.
        float tanHalf = MathF.Tan(30f * Mathf.Deg2Rad);
        Vector3 edge = cam.WorldToViewportPoint(new Vector3(tanHalf * cam.Aspect * 10f, tanHalf * 10f, 10f));
        Assert.Equal(1f, edge.X, 4);
        Assert.Equal(1f, edge.Y, 4);
        // The same corner on the screen is the rectangle's far corner: 640 + 320 = 960 and 180 +
        // 360 = 540.
        Vector3 corner = cam.WorldToScreenPoint(new Vector3(tanHalf * cam.Aspect * 10f, tanHalf * 10f, 10f));
        Assert.Equal(960f, corner.X, 2);
        Assert.Equal(540f, corner.Y, 2);

        var backend = new HeadlessBackend();
        backend.Render();
        Assert.Equal((640, 180, 320, 360), backend.LastFrame.ViewOf(cam)!.PixelRect);
    }

    [Fact]
    public void A_rectangle_reaching_past_the_screen_is_cut_to_it()
    {
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero, 60f, new Vector4(0.8f, -0.2f, 0.5f, 0.5f));
        // The left edge is 0.8 * 1280 = 1024 and the width of 640 is cut to the 256 left before
        // 1280. Vertically the rectangle spans -0.2 to 0.3, so it starts at 0 and keeps 0.3 * 720
        // = 216.
        Assert.Equal(1024f, cam.PixelX);
        Assert.Equal(0f, cam.PixelY);
        Assert.Equal(256f, cam.PixelWidth, 2);
        Assert.Equal(216f, cam.PixelHeight, 2);
    }

    [Fact]
    public void Render_texture_cameras_measure_in_their_texture_and_draw_first()
    {
        Camera screen = MakeCamera(Vector3.Zero, Vector3.Zero);
        screen.Depth = -5f;
        Camera pip = MakeCamera(Vector3.Zero, Vector3.Zero);
        pip.Depth = 3f;
        Camera map = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The map has the highest depth yet must come first, since a camera drawing into a texture
        // goes before those drawing to the screen. Depth sorts only the other two here, -5 before
        // 3.
        map.Depth = 10f;
        map.TargetTexture = new RenderTexture(256, 128);
        Assert.Equal(256f / 128f, map.Aspect, 5);
        Assert.Equal(new[] { map, screen, pip }, Camera.AllCameras);

        var backend = new HeadlessBackend();
        Frames(1);
        backend.Render();
        Assert.Equal(new[] { map, screen, pip }, backend.LastFrame.Views.Select(v => v.Camera));
        // Drawing a view stamps its target texture with the current frame number.
        Assert.Equal(Time.FrameCount, map.TargetTexture.LastRenderedFrame);

        pip.Enabled = false;
        Assert.Equal(new[] { map, screen }, Camera.AllCameras);
    }

    /// <summary>
    /// The view is 60 degrees high at 16:9, so at depth 50 it reaches about 51 to each side. A
    /// sphere at 60 with radius 40 therefore overlaps it, while one at 200 with radius 5 does not.
    /// </summary>
    public static TheoryData<Vector3, float, bool> Spheres => new()
    {
        { new Vector3(0, 0, 50), 1f, true },       // straight ahead
        { new Vector3(0, 0, -5), 1f, false },      // behind
        { new Vector3(0, 0, -5), 6f, true },       // behind but reaching past the near plane
        { new Vector3(0, 0, 1100), 50f, false },   // past the far plane
        { new Vector3(200, 0, 50), 5f, false },    // far to the right
        { new Vector3(60, 0, 50), 40f, true },     // off to the side but overlapping the edge
        { new Vector3(0, -120, 100), 10f, false }, // below the view
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void Spheres_outside_the_view_are_culled(Vector3 center, float radius, bool visible)
    {
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(visible, cam.IsSphereVisible(center, radius));
    }

    [Fact]
    public void What_a_camera_draws_honours_its_culling_mask_the_view_and_enabled_flags()
    {
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Each bit of the mask stands for a layer; this clears bit 4 and leaves the others set.
        cam.CullingMask = ~(1 << 4);
        MeshRenderer Make(string name, Vector3 at, int layer)
        {
            var o = new SceneObject(name) { Layer = layer };
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshKit.Box(Vector3.One, Color.White);
            return r;
        }
        // The box on layer 4 shares its place with the visible one, so only the mask can be what
        // leaves it out. The two at z = 30 are in view as well and differ only in being switched
        // off.
        MeshRenderer seen = Make("Seen", new Vector3(0, 0, 20), 0);
        Make("Water layer", new Vector3(0, 0, 20), 4);
        Make("Behind", new Vector3(0, 0, -20), 0);
        MeshRenderer disabled = Make("Disabled", new Vector3(0, 0, 30), 0);
        disabled.Enabled = false;
        MeshRenderer hidden = Make("Inactive", new Vector3(0, 0, 30), 0);
        hidden.SceneObject.SetActive(false);

        var backend = new HeadlessBackend();
        backend.Render();
        CameraView view = backend.LastFrame.Views.Single();
        Assert.Equal(new[] { seen }, view.Opaque.Select(d => d.Renderer));

        disabled.Enabled = true;
        hidden.SceneObject.SetActive(true);
        backend.Render();
        // The two switched back on join the first, making 3. The masked box and the one behind are
        // still left out.
        Assert.Equal(3, backend.LastFrame.MeshDraws);
    }

    [Fact]
    public void Solid_surfaces_draw_near_to_far_then_water_then_transparent_far_to_near()
    {
        MakeCamera(Vector3.Zero, Vector3.Zero);
        // A custom shader takes precedence over the kind. The default alpha of 0.8 makes the
        // custom sea a blended surface, while an alpha of 1 makes it a solid one.
        MeshRenderer Make(string name, float z, ShaderKind kind, float alpha = 0.8f, CustomShader? custom = null)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(0, 0, z);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshKit.Box(Vector3.One, Color.White);
            r.Material = custom != null ? new Material(custom, Color.White.WithAlpha(alpha)) : new Material(kind, Color.White.WithAlpha(alpha));
            return r;
        }
        // The surfaces are created out of draw order, so the expected lists cannot come from the
        // order of creation.
        MeshRenderer near = Make("Near glass", 10, ShaderKind.Transparent);
        MeshRenderer far = Make("Far glass", 40, ShaderKind.Transparent);
        MeshRenderer sea = Make("Sea", 5, ShaderKind.Custom, custom: TestShaders.Sea);
        MeshRenderer farHull = Make("Far hull", 60, ShaderKind.Lit, 1f);
        MeshRenderer hull = Make("Hull", 20, ShaderKind.Lit, 1f);
        MeshRenderer opaqueSea = Make("Opaque sea", 30, ShaderKind.Custom, 1f, TestShaders.Sea);

        var backend = new HeadlessBackend();
        backend.Render();
        CameraView view = backend.LastFrame.Views.Single();
        // Solid surfaces near to far, so the near ones hide what lies behind before it is shaded.
        Assert.Equal(new[] { hull, opaqueSea, farHull }, view.Opaque.Select(d => d.Renderer));
        // The sea is the nearest of the three at z = 5, and sorting by distance alone would put it
        // last; it comes first by a rule of its own. The glasses follow from far to near so that
        // each blends over what lies behind it.
        Assert.Equal(new[] { sea, far, near }, view.Transparent.Select(d => d.Renderer));
    }

    /// <summary>
    /// Compares by the length of the difference, so one tolerance covers the three axes together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
