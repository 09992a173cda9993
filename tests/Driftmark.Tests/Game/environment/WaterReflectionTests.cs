/*
 * Tests the water mirror in two layers. The first tests check the matrix sums alone: reflection in
 * a plane, the near plane bent onto the water, and the mirrored view. The others put a Viewer and
 * a Surface in a scene and step frames; drawing the surface for a camera makes the mirror render
 * its own image first, through a camera of its own into a shared texture. While that happens
 * NEREO_Reflection.insideRendering and some global render settings are changed, and they must be
 * restored even when drawing fails.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game;
using Driftmark.Game.Environment;

namespace Driftmark.Tests.Game.Environment;

/// <summary>The water's mirror: its matrices by hand, the bent near plane, and its cameras and texture as cameras draw the surface.</summary>
public class WaterReflectionTests : GameTest
{
    public WaterReflectionTests()
    {
        // Without this the host draws no picture, and no mirror would be asked for an image.
        Host.Renders = true;
        // The flag is static and outlives a test, so one left raised would carry over into the
        // next.
        NEREO_Reflection.insideRendering = false;
    }

    /// <summary>
    /// Compares entry by entry to four decimals, because the matrices come from float sums that
    /// need not match exactly.
    /// </summary>
    private static void Near(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 4);
    }

    [Fact]
    public void The_reflection_matrix_of_a_plane_matches_the_hand_worked_one()
    {
        // The level plane y = 2: heights mirror about 2, so y goes to 4 − y.
        Matrix4x4 m = default;
        // A plane is given as its normal and d, with normal · p + d = 0, so y = 2 has d = −2. The
        // point at y = 5 then goes to 4 − 5 = −1.
        NEREO_Reflection.BuildReflectionMatrix(ref m, new Vector4(0f, 1f, 0f, -2f));
        Near(new Matrix4x4(1f, 0f, 0f, 0f, 0f, -1f, 0f, 4f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f), m);
        Assert.Equal(new Vector3(3f, -1f, 7f), NEREO_Reflection.TransformPoint(m, new Vector3(3f, 5f, 7f)));

        // A tilted plane, normal (0.6, 0.8, 0), through (0.6, 0.8, 0): rows worked out from 1 − 2a², −2ab, … by hand.
        NEREO_Reflection.BuildReflectionMatrix(ref m, new Vector4(0.6f, 0.8f, 0f, -1f));
        // With a = 0.6, b = 0.8 and d = −1: 1 − 2 × 0.36 = 0.28, −2 × 0.48 = −0.96, 1 − 2 × 0.64 =
        // −0.28, and the shift −2d × normal is (1.2, 1.6, 0).
        Near(new Matrix4x4(0.28f, -0.96f, 0f, 1.2f, -0.96f, -0.28f, 0f, 1.6f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f), m);
        // A point on the plane must stay where it is: x = 0.28 × 0.6 − 0.96 × 0.8 + 1.2 = 0.6.
        Vector3 onPlane = NEREO_Reflection.TransformPoint(m, new Vector3(0.6f, 0.8f, 5f));
        Assert.Equal(0.6f, onPlane.X, 5);
        Assert.Equal(0.8f, onPlane.Y, 5);
        Vector3 off = NEREO_Reflection.TransformPoint(m, new Vector3(1.2f, 1.6f, 0f)); // one unit out along the normal
        Assert.Equal(0f, off.X, 5);
        Assert.Equal(0f, off.Y, 5);
        Assert.Equal(-1f, NEREO_Reflection.SignOf(-3f));
        Assert.Equal(0f, NEREO_Reflection.SignOf(0f));
    }

    /// <summary>A camera 10 m above the water looking ahead and a little down.</summary>
    private static Camera Viewer(float pitch = 10f)
    {
        // A positive pitch tips the view down, so a test that looks up passes a negative one.
        var o = new SceneObject("Viewer");
        o.Transform.SetPositionAndRotation(new Vector3(0f, 10f, 0f), Quat.Euler(pitch, 0f, 0f));
        Camera c = o.AddComponent<Camera>();
        c.NearClipPlane = 0.5f;
        c.FarClipPlane = 2000f;
        return c;
    }

    [Fact]
    public void The_bent_near_plane_lies_on_the_water_so_nothing_below_it_is_drawn()
    {
        Camera cam = Viewer();
        var surface = new SceneObject("Water");
        var mirror = surface.AddComponent<NEREO_Reflection>();
        // Any offset would shift the clip plane off the water, and the depth of exactly −1 below
        // would no longer hold.
        mirror.m_ClipPlaneOffset = 0f;
        Vector4 clip = mirror.PlaneInCameraSpace(cam, Vector3.Zero, Vector3.UnitY, 1f);
        // In eye space the water is 10 m below the eye, facing up.
        Assert.Equal(0f, clip.X, 5);
        Assert.Equal(10f, clip.W, 4);
        Matrix4x4 p = cam.ProjectionMatrix;
        NEREO_Reflection.MakeObliqueProjection(ref p, clip);
        Matrix4x4 vp = p * cam.WorldToCameraMatrix;
        // Depth after the divide by w runs from −1 at the near plane to 1 at the far plane;
        // anything outside is clipped.
        float Depth(Vector3 world)
        {
            Vector4 h = NEREO_Reflection.Multiply(vp, new Vector4(world, 1f));
            return h.Z / h.W;
        }
        Assert.Equal(-1f, Depth(new Vector3(3f, 0f, 80f)), 3); // on the water: at the near plane
        // Both limits matter, because bending the near plane also moves the far plane, which could
        // cut off what should be seen.
        Assert.InRange(Depth(new Vector3(0f, 4f, 80f)), -1f, 1f); // above it: kept
        Assert.True(Depth(new Vector3(0f, -4f, 80f)) < -1f); // below it: cut away
    }

    [Fact]
    public void The_mirror_view_is_the_cameras_view_of_the_mirrored_world()
    {
        Camera cam = Viewer(pitch: -20f); // looking up at a mast
        Matrix4x4 r = default;
        NEREO_Reflection.BuildReflectionMatrix(ref r, new Vector4(0f, 1f, 0f, 0f));
        // The right-hand matrix acts first: the world is mirrored, then seen by the unmoved
        // camera.
        Matrix4x4 mirrorView = cam.WorldToCameraMatrix * r;
        var mastTop = new Vector3(5f, 30f, 100f);
        // The mirror sees the mast's top where the camera would see its reflection, 30 m under the water.
        Vector3 a = NEREO_Reflection.TransformPoint(mirrorView, mastTop);
        Vector3 b = NEREO_Reflection.TransformPoint(cam.WorldToCameraMatrix, new Vector3(5f, -30f, 100f));
        Assert.Equal(b.X, a.X, 4);
        Assert.Equal(b.Y, a.Y, 4);
        Assert.Equal(b.Z, a.Z, 4);
    }

    /// <summary>A water surface with its mirror, in sight of the viewer.</summary>
    private static NEREO_Reflection Surface(out MeshRenderer renderer)
    {
        var o = new SceneObject("Water") { Layer = Layers.Water };
        renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Plane(400f, 400f, 2, 2, Color.White);
        renderer.Material = new Material(WaterShaders.Water, Color.White);
        renderer.Material.SetTexture("_ReflectionTex", null);
        var mirror = o.AddComponent<NEREO_Reflection>();
        mirror.thisRenderer = renderer;
        return mirror;
    }

    [Fact]
    public void Each_camera_gets_its_own_mirror_camera_the_texture_is_shared_and_remade_when_its_size_changes()
    {
        Viewer();
        NEREO_Reflection mirror = Surface(out MeshRenderer surface);
        var mast = new SceneObject("Mast") { Layer = Layers.Vessels };
        mast.Transform.Position = new Vector3(0f, 15f, 60f);
        mast.AddComponent<MeshRenderer>().Mesh = MeshKit.Box(new Vector3(1f, 20f, 1f), Color.White);
        // Stands in plain view above the surface, so only its layer can keep it out of the mirror
        // image.
        var waterThing = new SceneObject("Also water") { Layer = Layers.Water };
        waterThing.Transform.Position = new Vector3(0f, 5f, 60f);
        waterThing.AddComponent<MeshRenderer>().Mesh = MeshKit.Box(Vector3.One * 4f, Color.White);
        Frames(1);

        Assert.Single(mirror.reflectionCameras);
        RenderTexture first = mirror.reflectionTexture!;
        Assert.Equal(256, first.Width);
        Assert.Same(first, surface.Material.GetTexture("_ReflectionTex"));
        // The image must be from this very frame, drawn before the surface that shows it.
        Assert.Equal(Time.FrameCount, first.LastRenderedFrame);
        CameraView mirrorView = Host.Picture.LastFrame.ImmediateViews.Single();
        Assert.Contains(mirrorView.Opaque, d => d.Renderer.SceneObject == mast);
        Assert.DoesNotContain(mirrorView.Opaque, d => d.Renderer.SceneObject.Layer == Layers.Water);
        // Both are global: left set, the flag would block later mirrors and the culling would turn
        // the normal picture inside out.
        Assert.False(NEREO_Reflection.insideRendering);
        Assert.False(RenderSettings.InvertCulling);
        Assert.NotEqual(Matrix4x4.Identity, surface.Material.GetMatrix("_ProjMatrix"));

        Camera second = Viewer();
        second.Depth = 5f;
        Frames(1);
        // Cameras are kept per viewer, but the texture is not, so the second viewer adds a camera
        // and reuses the image.
        Assert.Equal(2, mirror.reflectionCameras.Count);
        Assert.Same(first, mirror.reflectionTexture);

        mirror.m_TextureSize = 128;
        Frames(1);
        Assert.NotSame(first, mirror.reflectionTexture);
        Assert.Equal(128, mirror.reflectionTexture!.Width);
    }

    /// <summary>
    /// Images fall on frames 1, 3, 5 and 7, so the count is 4 after seven frames. Asking for 5
    /// frames per image is held to 2: of the next four frames, 9 and 11 draw, making 6. Frame 12
    /// would keep the old image, but the new size forces a seventh.
    /// </summary>
    [Fact]
    public void A_mirror_drawn_every_other_frame_keeps_its_image_and_lookup_between_and_the_water_still_takes_it()
    {
        Camera viewer = Viewer();
        NEREO_Reflection mirror = Surface(out MeshRenderer surface);
        mirror.m_FramesPerImage = 2;
        Frames(1);
        Assert.Equal(1, mirror.RenderCount);
        Matrix4x4 lookup = surface.Material.GetMatrix("_ProjMatrix");
        // The viewer is moved so that a newly worked-out lookup would differ; finding the old one
        // shows that image and lookup are kept as a pair.
        viewer.Transform.Position += new Vector3(5f, 0f, 0f);
        Frames(1);
        // The old image with the lookup it was drawn for, still fresh enough for the water to show.
        Assert.Equal(1, mirror.RenderCount);
        Assert.Equal(lookup, surface.Material.GetMatrix("_ProjMatrix"));
        var inputs = new Recorder();
        WaterShaders.BindWater(inputs, surface.Material, viewer);
        Assert.Equal(1, inputs.Reflection);
        Frames(1);
        Assert.Equal(2, mirror.RenderCount);
        Assert.NotEqual(lookup, surface.Material.GetMatrix("_ProjMatrix"));
        Frames(4);
        Assert.Equal(4, mirror.RenderCount);

        // A size change, or more than two frames asked for, never leaves an image standing longer than a frame.
        mirror.m_FramesPerImage = 5;
        Frames(4);
        Assert.Equal(6, mirror.RenderCount);
        mirror.m_TextureSize = 64;
        Frames(1);
        Assert.Equal(7, mirror.RenderCount);
        Assert.Equal(64, mirror.reflectionTexture!.Width);
    }

    /// <summary>What the water's binding switches on.</summary>
    private sealed class Recorder : IShaderInputs
    {
        /// <summary>
        /// Starts at −1 to tell a switch that was never written from one written as 0.
        /// </summary>
        public int Reflection = -1;

        public void Set(string uniform, float value) { }
        public void Set(string uniform, int value) { if (uniform == "reflOn") Reflection = value; }
        public void Set(string uniform, Vector2 value) { }
        public void Set(string uniform, Vector3 value) { }
        public void Set(string uniform, Vector4 value) { }
        public void Set(string uniform, Color value) { }
        public void Set(string uniform, Matrix4x4 value) { }
        public void SetTexture(string sampler, Texture? texture) { }
    }

    [Fact]
    public void A_surface_turned_off_or_a_mirror_switched_off_draws_nothing_and_comes_back_fresh()
    {
        Viewer();
        NEREO_Reflection mirror = Surface(out MeshRenderer surface);
        surface.Enabled = false;
        Frames(2);
        Assert.Empty(mirror.reflectionCameras);
        Assert.Null(mirror.reflectionTexture);
        Assert.Equal(0, mirror.RenderCount);

        surface.Enabled = true;
        Frames(1);
        RenderTexture first = mirror.reflectionTexture!;
        Camera firstMirror = mirror.reflectionCameras.Values.Single();
        // Disabling cleans up at once, with no frame stepped: the cameras, their scene objects and
        // the texture are all gone by the next line.
        mirror.Enabled = false;
        Assert.Empty(mirror.reflectionCameras);
        Assert.Null(mirror.reflectionTexture);
        Assert.True(firstMirror.SceneObject.IsDestroyed);
        mirror.Enabled = true;
        Frames(1);
        Assert.NotSame(first, mirror.reflectionTexture);
        Assert.NotSame(firstMirror, mirror.reflectionCameras.Values.Single());
    }

    /// <summary>Something in the scene that fails whenever a mirror image is being drawn.</summary>
    private sealed class FailsInMirrors : Renderer
    {
        public override bool TryGetWorldBounds(out Vector3 center, out float radius)
        {
            // Throws only during a mirror image, so the viewer's normal picture still draws;
            // outside one it reports no bounds.
            if (NEREO_Reflection.insideRendering) throw new InvalidOperationException("the driver went away");
            center = Vector3.Zero;
            radius = 0f;
            return false;
        }
    }

    /// <summary>
    /// The exception is caught and logged, and the global state is put back on the way out. The
    /// failed image is not counted, so once the trap is off, the next frame brings the count to 1.
    /// </summary>
    [Fact]
    public void A_mirror_that_fails_while_drawing_leaves_the_next_one_free_to_draw()
    {
        Viewer();
        NEREO_Reflection mirror = Surface(out _);
        FailsInMirrors trap = new SceneObject("Trap").AddComponent<FailsInMirrors>();
        Frames(1);
        Assert.True(Log.Contains("the driver went away"));
        Assert.False(NEREO_Reflection.insideRendering);
        Assert.False(RenderSettings.InvertCulling);
        Assert.Equal(4, QualitySettings.PixelLightCount);
        Assert.Equal(0, mirror.RenderCount);
        trap.Enabled = false;
        Frames(1);
        Assert.Equal(1, mirror.RenderCount);
    }
}
