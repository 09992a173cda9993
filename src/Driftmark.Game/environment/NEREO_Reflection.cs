using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Environment;

/// <summary>
/// A planar mirror on a water surface: each time a camera is about to draw the surface, the scene is drawn mirrored
/// about the surface's plane into a square texture by a hidden camera of its own, with the near plane bent onto the
/// water so nothing below it shows, and the surface's materials get the texture and the matrix that looks it up.
/// All matrices here are in the column-vector convention of <see cref="Camera.WorldToCameraMatrix"/>.
/// </summary>
public sealed class NEREO_Reflection : Component
{
    public bool m_DisablePixelLights = true;

    /// <summary>The surface's renderer; the mirror works only while it is enabled.</summary>
    public MeshRenderer? thisRenderer;

    public int m_TextureSize = 256;
    public float m_ClipPlaneOffset = 0.07f;
    public int m_ReflectLayers = ~0;

    /// <summary>
    /// A new mirror image every this many frames (1 or 2): in the frame between, the surface keeps the last image with
    /// the lookup it was drawn for, so what stands still is mirrored in its place and only what moves lags a frame.
    /// A surface takes no image older than the frame before, so more than 2 counts as 2.
    /// </summary>
    public int m_FramesPerImage = 1;

    /// <summary>The camera drawing the surface at the moment.</summary>
    public Camera? referenceCam;

    public RenderTexture? reflectionTexture;
    public int oldReflectionTextureSize;
    public readonly Dictionary<Camera, Camera> reflectionCameras = new();

    static NEREO_Reflection() => EngineResets.Register(_ => insideRendering = false);

    /// <summary>True while any surface draws its mirror, so no surface starts another meanwhile.</summary>
    public static bool insideRendering;

    /// <summary>Mirror images drawn since the component was made, for tests and the benchmark.</summary>
    public int RenderCount { get; private set; }

    // Ids stay unique for the whole run, so a surface made after a reset never shares one with an older surface.
    private static int _nextId = 1;
    private readonly int _id = _nextId++;
    private MeshRenderer? _hooked;
    private Camera? _imageCamera;

    public override void OnEnable() => Hook();

    public override void Start() => Hook();

    /// <summary>Listens to the surface's renderer (again if the renderer was changed on the scene object).</summary>
    private void Hook()
    {
        if (_hooked == thisRenderer) return;
        if (_hooked != null) _hooked.WillRenderObject -= OnWillRenderObject;
        _hooked = thisRenderer;
        if (_hooked != null) _hooked.WillRenderObject += OnWillRenderObject;
    }

    public override void OnDisable()
    {
        if (_hooked != null) _hooked.WillRenderObject -= OnWillRenderObject;
        _hooked = null;
        reflectionTexture = null;
        _imageCamera = null;
        foreach (Camera c in reflectionCameras.Values)
            if (c.IsAlive()) SceneObject.DestroyImmediate(c.SceneObject);
        reflectionCameras.Clear();
    }

    public override void OnDestroy() => OnDisable();

    /// <summary>A camera is about to draw the surface: draw the mirror image for it first.</summary>
    public void OnWillRenderObject(Camera camera)
    {
        if (thisRenderer == null || !thisRenderer.Enabled || !Enabled || thisRenderer.Material == null) return;
        referenceCam = camera;
        if (referenceCam == null) return;
        if (insideRendering) return;
        if (ImageStillFresh(referenceCam)) return;
        insideRendering = true;
        int oldPixelLights = QualitySettings.PixelLightCount;
        bool oldInvert = RenderSettings.InvertCulling;
        Camera? mirror = null;
        try
        {
            mirror = PrepareReflectionCamera(referenceCam);
            if (mirror == null) return;
            Vector3 pos = Transform.Position;
            Vector3 normal = Transform.Up;
            if (m_DisablePixelLights) QualitySettings.PixelLightCount = 0;
            CopyCameraSettings(referenceCam, mirror);

            float d = -Vector3.Dot(normal, pos) - m_ClipPlaneOffset;
            var plane = new Vector4(normal, d);
            Matrix4x4 reflection = default;
            BuildReflectionMatrix(ref reflection, plane);
            mirror.WorldToCameraMatrix = referenceCam.WorldToCameraMatrix * reflection;

            Vector4 clip = PlaneInCameraSpace(mirror, pos, normal, 1f);
            Matrix4x4 projection = referenceCam.ProjectionMatrix;
            MakeObliqueProjection(ref projection, clip);
            mirror.ProjectionMatrix = projection;

            mirror.CullingMask = m_ReflectLayers & ~(1 << Layers.Water);
            mirror.TargetTexture = reflectionTexture;

            RenderSettings.InvertCulling = !oldInvert;
            Vector3 eye = referenceCam.Transform.Position;
            mirror.Transform.Position = TransformPoint(reflection, eye);
            Vector3 euler = referenceCam.Transform.EulerAngles;
            mirror.Transform.EulerAngles = new Vector3(0f, euler.Y, euler.Z);
            mirror.Render();
            RenderCount++;
            _imageCamera = referenceCam;
            mirror.Transform.Position = eye;
            RenderSettings.InvertCulling = oldInvert;

            Material m = thisRenderer.Material;
            if (m.HasProperty("_ReflectionTex")) m.SetTexture("_ReflectionTex", reflectionTexture);
            m.SetMatrix("_ProjMatrix", LookupMatrix(referenceCam, Transform));
        }
        finally
        {
            // However the mirror's drawing went, the next surface may draw its own, and the view's state comes back.
            RenderSettings.InvertCulling = oldInvert;
            if (m_DisablePixelLights) QualitySettings.PixelLightCount = oldPixelLights;
            insideRendering = false;
        }
    }

    /// <summary>Whether the last image, drawn for this camera at its current size, may stand for this frame too.</summary>
    private bool ImageStillFresh(Camera camera) =>
        m_FramesPerImage > 1 && reflectionTexture != null && _imageCamera == camera && oldReflectionTextureSize == m_TextureSize &&
        reflectionTexture.LastRenderedFrame >= 0 && Time.FrameCount - reflectionTexture.LastRenderedFrame < Math.Min(m_FramesPerImage, 2);

    /// <summary>
    /// Texture space of a camera's picture for points of a surface's own frame: S × P × V × L, with L the surface's
    /// placement without its scale and S taking clip space (−1..1) to texture space (0..1).
    /// </summary>
    public static Matrix4x4 LookupMatrix(Camera camera, Transform surface)
    {
        var s = new Matrix4x4(0.5f, 0f, 0f, 0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0f, 0.5f, 0.5f, 0f, 0f, 0f, 1f);
        Matrix4x4 localToWorld = Matrix4x4.Transpose(surface.LocalToWorldMatrix);
        Vector3 lossy = surface.LossyScale;
        Matrix4x4 unscale = Matrix4x4.CreateScale(Inverse(lossy.X), Inverse(lossy.Y), Inverse(lossy.Z));
        return s * camera.ProjectionMatrix * camera.WorldToCameraMatrix * (localToWorld * unscale);
    }

    private static float Inverse(float x) => x != 0f && float.IsFinite(x) ? 1f / x : 1f;

    /// <summary>The mirror camera for a camera, made on first use; the texture is (re)made first when missing or resized.</summary>
    public Camera? PrepareReflectionCamera(Camera source)
    {
        if (thisRenderer == null || !thisRenderer.Enabled) return null;
        if (reflectionTexture == null || oldReflectionTextureSize != m_TextureSize)
        {
            int size = Math.Clamp(m_TextureSize, 1, 4096);
            reflectionTexture = new RenderTexture(size, size) { Name = "__MirrorReflection" + _id };
            oldReflectionTextureSize = m_TextureSize;
        }
        if (reflectionCameras.TryGetValue(source, out Camera? existing) && existing.IsAlive()) return existing;
        var o = new SceneObject($"Mirror Refl Camera id{_id} for {source.SceneObject.Name}");
        Camera mirror = o.AddComponent<Camera>();
        // The mirror camera draws only when told; it is never one of the cameras the frame draws by itself.
        mirror.Enabled = false;
        o.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        reflectionCameras[source] = mirror;
        return mirror;
    }

    /// <summary>The source's clearing, background and lens, onto the mirror camera (our sky is a dome, so there is no skybox to copy).</summary>
    public void CopyCameraSettings(Camera source, Camera? mirror)
    {
        if (thisRenderer == null || !thisRenderer.Enabled || mirror == null) return;
        mirror.ClearFlags = source.ClearFlags;
        mirror.BackgroundColor = source.BackgroundColor;
        mirror.FarClipPlane = source.FarClipPlane;
        mirror.NearClipPlane = source.NearClipPlane;
        mirror.Orthographic = source.Orthographic;
        mirror.FieldOfView = source.FieldOfView;
        mirror.OrthographicSize = source.OrthographicSize;
    }

    /// <summary>The matrix that mirrors points about the plane (a, b, c, d) with a unit normal (a, b, c).</summary>
    public static void BuildReflectionMatrix(ref Matrix4x4 m, Vector4 plane)
    {
        float a = plane.X, b = plane.Y, c = plane.Z, d = plane.W;
        m = new Matrix4x4(
            1f - 2f * a * a, -2f * a * b, -2f * a * c, -2f * a * d,
            -2f * b * a, 1f - 2f * b * b, -2f * b * c, -2f * b * d,
            -2f * c * a, -2f * c * b, 1f - 2f * c * c, -2f * c * d,
            0f, 0f, 0f, 1f);
    }

    /// <summary>A plane through a point (pushed along its normal by the clip offset) in a camera's eye space, facing the side given.</summary>
    public Vector4 PlaneInCameraSpace(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        Vector3 offsetPos = pos + normal * m_ClipPlaneOffset;
        Matrix4x4 m = cam.WorldToCameraMatrix;
        Vector3 cpos = TransformPoint(m, offsetPos);
        Vector3 cnormal = Vector3.Normalize(TransformDirection(m, normal)) * sideSign;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>Bends a projection's near plane onto a plane given in eye space, keeping its far plane's corner.</summary>
    public static void MakeObliqueProjection(ref Matrix4x4 projection, Vector4 clipPlane)
    {
        if (!Matrix4x4.Invert(projection, out Matrix4x4 inverse)) return;
        Vector4 q = Multiply(inverse, new Vector4(SignOf(clipPlane.X), SignOf(clipPlane.Y), 1f, 1f));
        float dot = Vector4.Dot(clipPlane, q);
        if (dot == 0f || !float.IsFinite(dot)) return;
        Vector4 c = clipPlane * (2f / dot);
        projection.M31 = c.X - projection.M41;
        projection.M32 = c.Y - projection.M42;
        projection.M33 = c.Z - projection.M43;
        projection.M34 = c.W - projection.M44;
    }

    public static float SignOf(float a) => a > 0f ? 1f : a < 0f ? -1f : 0f;

    /// <summary>M × v for a column-convention matrix.</summary>
    public static Vector4 Multiply(Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);

    public static Vector3 TransformPoint(Matrix4x4 m, Vector3 p)
    {
        Vector4 r = Multiply(m, new Vector4(p, 1f));
        return new Vector3(r.X, r.Y, r.Z) / (r.W != 0f ? r.W : 1f);
    }

    public static Vector3 TransformDirection(Matrix4x4 m, Vector3 d)
    {
        Vector4 r = Multiply(m, new Vector4(d, 0f));
        return new Vector3(r.X, r.Y, r.Z);
    }
}
