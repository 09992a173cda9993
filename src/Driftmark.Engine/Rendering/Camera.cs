using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Engine.Rendering;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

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
            foreach (Camera c in all) if (c.SceneObject.Tag == "MainCamera") return c;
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

    /// <summary>Whether the camera draws objects of a layer.</summary>
    public bool SeesLayer(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    internal static void ResetAll() => Enabled_.Clear();
}
