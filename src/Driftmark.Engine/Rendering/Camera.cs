using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Engine.Rendering;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>What a camera hands the shaders it draws with besides the picture.</summary>
public enum DepthTextureMode { None, Depth }

/// <summary>
/// A camera looking along its object's +z, drawing into a rectangle of the screen or of a render texture.
/// Viewport points have x, y in 0..1 across that rectangle from its bottom-left and z the depth in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    static Camera() => EngineResets.Register(_ => ResetAll());

    private static readonly List<Camera> Enabled_ = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }

    /// <summary>Half the vertical extent of an orthographic view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Cameras draw in ascending depth (cameras with a target texture before those on the screen).</summary>
    public float Depth { get; set; }

    /// <summary>Viewport rectangle in 0..1 of the target (x, y from the bottom-left, width, height).</summary>
    public Vector4 Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Depth: shaders that read a depth map of what lies under a surface (a custom shader's binding asks) get it from
    /// their material, as a depth texture would let them.
    /// </summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    private Matrix4x4? _worldToCamera, _projection;

    /// <summary>
    /// World to the camera's eye space (x right, y up, looking along −z), in the column-vector convention (a point p
    /// maps to M·p; M14, M24, M34 hold the translation). Setting it overrides the transform until reset.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => _worldToCamera ?? DefaultWorldToCamera();
        set => _worldToCamera = value;
    }

    /// <summary>Eye space to clip space (depth −1 at the near plane, 1 at the far one), column-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? DefaultProjection();
        set => _projection = value;
    }

    /// <summary>True while the view or the projection is set by hand rather than by the transform and the lens.</summary>
    public bool HasCustomMatrices => _worldToCamera != null || _projection != null;

    public void ResetWorldToCameraMatrix() => _worldToCamera = null;
    public void ResetProjectionMatrix() => _projection = null;

    private Matrix4x4 DefaultWorldToCamera()
    {
        // The transform's inverse (row-vector form) turned into the column form, then z turned round to look along −z.
        Matrix4x4 rigid = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        Matrix4x4.Invert(rigid, out Matrix4x4 inv);
        return Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.Transpose(inv);
    }

    private Matrix4x4 DefaultProjection()
    {
        float near = MathF.Max(1e-4f, NearClipPlane), far = MathF.Max(near + 1e-3f, FarClipPlane);
        var m = new Matrix4x4();
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            m.M11 = 1f / w;
            m.M22 = 1f / h;
            m.M33 = -2f / (far - near);
            m.M34 = -(far + near) / (far - near);
            m.M44 = 1f;
            return m;
        }
        float f = 1f / TanHalfFov;
        m.M11 = f / Aspect;
        m.M22 = f;
        m.M33 = -(far + near) / (far - near);
        m.M34 = -2f * far * near / (far - near);
        m.M43 = -1f;
        return m;
    }

    /// <summary>How the active backend draws one camera at once (set by the backend; none before one runs).</summary>
    internal static Action<Camera>? ImmediateRenderer;

    /// <summary>Draws this camera now into its target, whether or not it is enabled (a camera kept off renders only when told).</summary>
    public void Render()
    {
        if (ImmediateRenderer == null)
        {
            Log.Warning($"Camera '{Name}' asked to render with no renderer running");
            return;
        }
        ImmediateRenderer(this);
    }

    /// <summary>Every enabled camera, in drawing order: render-texture cameras first, then by depth.</summary>
    public static IReadOnlyList<Camera> AllCameras
    {
        get
        {
            Enabled_.RemoveAll(static c => !c.IsActiveAndEnabled);
            // Asked for several times a frame (detail levels ask for the main camera), so sorted in place without
            // allocating; an insertion sort is stable, which keeps the enabling order between cameras of equal depth.
            for (int i = 1; i < Enabled_.Count; i++)
            {
                Camera c = Enabled_[i];
                int j = i - 1;
                while (j >= 0 && DrawsAfter(Enabled_[j], c))
                {
                    Enabled_[j + 1] = Enabled_[j];
                    j--;
                }
                Enabled_[j + 1] = c;
            }
            return Enabled_;
        }
    }

    /// <summary>Cameras into textures draw before those onto the screen; then by depth.</summary>
    private static bool DrawsAfter(Camera a, Camera b)
    {
        int ta = a.TargetTexture == null ? 1 : 0, tb = b.TargetTexture == null ? 1 : 0;
        return ta != tb ? ta > tb : a.Depth > b.Depth;
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var all = AllCameras;
            for (int i = 0; i < all.Count; i++)
                if (all[i].SceneObject.Tag == "MainCamera") return all[i];
            return all.Count > 0 ? all[0] : null;
        }
    }

    public override void OnEnable() { if (!Enabled_.Contains(this)) Enabled_.Add(this); }
    public override void OnDisable() => Enabled_.Remove(this);

    /// <summary>Width in pixels of what the camera draws into (the screen or its texture).</summary>
    public int TargetWidth => TargetTexture?.Width ?? Screen.Width;
    public int TargetHeight => TargetTexture?.Height ?? Screen.Height;

    public float PixelX => Math.Clamp(Rect.X, 0f, 1f) * TargetWidth;
    public float PixelY => Math.Clamp(Rect.Y, 0f, 1f) * TargetHeight;
    public float PixelWidth => Math.Max(1f, (Math.Clamp(Rect.X + Rect.Z, 0f, 1f) - Math.Clamp(Rect.X, 0f, 1f)) * TargetWidth);
    public float PixelHeight => Math.Max(1f, (Math.Clamp(Rect.Y + Rect.W, 0f, 1f) - Math.Clamp(Rect.Y, 0f, 1f)) * TargetHeight);

    /// <summary>Width over height of the camera's own rectangle, so a partial viewport keeps true proportions.</summary>
    public float Aspect => PixelWidth / PixelHeight;

    private float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * 0.5f * Mathf.Deg2Rad);

    /// <summary>Half extents of the view at depth 1 (perspective) or in world units (orthographic).</summary>
    private Vector2 HalfExtent(float depth) => Orthographic
        ? new Vector2(OrthographicSize * Aspect, OrthographicSize)
        : new Vector2(depth * TanHalfFov * Aspect, depth * TanHalfFov);

    /// <summary>World point to the camera's own frame (x right, y up, z forward).</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>World point to viewport point: x, y in 0..1 across the camera's rectangle, z the depth in front of it.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 p = WorldToCameraPoint(world);
        float z = p.Z;
        float dz = MathF.Abs(z) < 1e-6f ? (z < 0f ? -1e-6f : 1e-6f) : z;
        Vector2 h = HalfExtent(Orthographic ? 1f : dz);
        return new Vector3(0.5f + 0.5f * p.X / h.X, 0.5f + 0.5f * p.Y / h.Y, z);
    }

    /// <summary>Viewport point (x, y in 0..1, z the depth) to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector2 h = HalfExtent(Orthographic ? 1f : viewport.Z);
        var p = new Vector3((viewport.X - 0.5f) * 2f * h.X, (viewport.Y - 0.5f) * 2f * h.Y, viewport.Z);
        return Transform.Position + Vector3.Transform(p, Transform.Rotation);
    }

    /// <summary>World point to pixels of the target from the bottom-left, z the depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new((screen.X - PixelX) / PixelWidth, (screen.Y - PixelY) / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 v) => new(PixelX + v.X * PixelWidth, PixelY + v.Y * PixelHeight, v.Z);

    /// <summary>A ray from the camera through a viewport point.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector3 viewport)
    {
        Vector3 near = ViewportToWorldPoint(viewport with { Z = NearClipPlane });
        Vector3 far = ViewportToWorldPoint(viewport with { Z = NearClipPlane + 1f });
        return (near, Vector3.Normalize(far - near));
    }

    /// <summary>A ray through a pixel of the target measured from the bottom-left.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0f)));

    /// <summary>True when a sphere may be seen: inside the near, far and four side planes.</summary>
    public bool IsSphereVisible(Vector3 worldCenter, float radius)
    {
        if (HasCustomMatrices) return SphereInsideClipPlanes(ProjectionMatrix * WorldToCameraMatrix, worldCenter, radius);
        Vector3 p = WorldToCameraPoint(worldCenter);
        if (p.Z + radius < NearClipPlane || p.Z - radius > FarClipPlane) return false;
        if (Orthographic)
        {
            Vector2 h = HalfExtent(1f);
            return MathF.Abs(p.X) - radius <= h.X && MathF.Abs(p.Y) - radius <= h.Y;
        }
        float ty = TanHalfFov, tx = ty * Aspect;
        // Distance of the point outside each side plane through the eye.
        if ((MathF.Abs(p.X) - tx * p.Z) / MathF.Sqrt(1f + tx * tx) > radius) return false;
        if ((MathF.Abs(p.Y) - ty * p.Z) / MathF.Sqrt(1f + ty * ty) > radius) return false;
        return true;
    }

    /// <summary>A sphere against the six planes of a view-projection matrix (column convention); a bent near plane counts too.</summary>
    internal static bool SphereInsideClipPlanes(Matrix4x4 vp, Vector3 c, float radius)
    {
        var row4 = new Vector4(vp.M41, vp.M42, vp.M43, vp.M44);
        Span<Vector4> rows = stackalloc Vector4[]
        {
            new(vp.M11, vp.M12, vp.M13, vp.M14), new(vp.M21, vp.M22, vp.M23, vp.M24), new(vp.M31, vp.M32, vp.M33, vp.M34),
        };
        var p = new Vector4(c, 1f);
        for (int i = 0; i < 6; i++)
        {
            Vector4 plane = i % 2 == 0 ? row4 + rows[i / 2] : row4 - rows[i / 2];
            float len = new Vector3(plane.X, plane.Y, plane.Z).Length();
            if (len < 1e-12f) continue;
            if (Vector4.Dot(plane, p) / len < -radius) return false;
        }
        return true;
    }

    /// <summary>Whether the camera draws objects of a layer.</summary>
    public bool SeesLayer(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    internal static void ResetAll() => Enabled_.Clear();
}
