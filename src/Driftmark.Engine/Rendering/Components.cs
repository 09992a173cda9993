using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Engine.Rendering;

public enum ShaderKind { Lit, Unlit, Transparent, Water }

/// <summary>How a surface is drawn: a colour and a shader of ours.</summary>
public sealed class Material
{
    public string Name { get; set; } = "Material";
    public Color Color { get; set; } = Color.White;
    public ShaderKind Shader { get; set; } = ShaderKind.Lit;
    public bool DoubleSided { get; set; }
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();
}

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>A perspective camera looking along its object's +z, drawing into a rectangle of the screen.</summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Enabled_ = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>Viewport rectangle in 0..1 of the screen (x, y from the bottom-left, width, height).</summary>
    public Vector4 Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Every enabled camera, in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras
    {
        get
        {
            Enabled_.RemoveAll(c => !c.IsActiveAndEnabled);
            Enabled_.Sort((a, b) => a.Depth.CompareTo(b.Depth));
            return Enabled_;
        }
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

    public float PixelX => Rect.X * Screen.Width;
    public float PixelY => Rect.Y * Screen.Height;
    public float PixelWidth => Math.Max(1f, Rect.Z * Screen.Width);
    public float PixelHeight => Math.Max(1f, Rect.W * Screen.Height);
    public float Aspect => PixelWidth / PixelHeight;

    /// <summary>World point to viewport point: x, y in 0..1 across the camera's rectangle, z the depth in front of it.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 p = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = p.Z;
        float dz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float x = 0.5f + 0.5f * p.X / (dz * tan * Aspect);
        float y = 0.5f + 0.5f * p.Y / (dz * tan);
        return new Vector3(x, y, z);
    }

    /// <summary>Viewport point (x, y in 0..1, z the depth) to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = viewport.Z;
        var p = new Vector3((viewport.X - 0.5f) * 2f * z * tan * Aspect, (viewport.Y - 0.5f) * 2f * z * tan, z);
        return Transform.Position + Vector3.Transform(p, Transform.Rotation);
    }

    /// <summary>World point to screen pixels from the bottom-left, z the depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(PixelX + v.X * PixelWidth, PixelY + v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(ScreenToViewportPoint(screen));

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

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0f)));

    internal static void ResetAll() => Enabled_.Clear();
}

/// <summary>A line of text drawn over the 3D view at a pixel position from the top-left.</summary>
public sealed class ScreenText : Component
{
    public string Text { get; set; } = "";
    public Vector2 Position { get; set; }
    public int FontSize { get; set; } = 20;
    public Color Color { get; set; } = Color.White;

    /// <summary>Centre the text on Position instead of starting it there.</summary>
    public bool Centered { get; set; }
}
