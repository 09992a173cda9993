using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>
/// Throws its material's texture along its object's +z onto the lit surfaces inside its box (orthographic: the box is
/// twice OrthographicSize across, from the near to the far clip plane), as light added to what they show: caustics on
/// a sea bed. The material's "_Texture" scale tiles it, its "_Intensity" sets the strength and "_Scroll" how fast the
/// pattern drifts. The renderer shows the first enabled projector.
/// </summary>
public sealed class Projector : Component
{
    static Projector() => EngineResets.Register(_ => Enabled_.Clear());

    private static readonly List<Projector> Enabled_ = new();

    public Material Material { get; set; } = new();
    public float OrthographicSize { get; set; } = 50f;
    public float NearClipPlane { get; set; }
    public float FarClipPlane { get; set; } = 100f;

    /// <summary>The projector the renderer uses this frame, or none.</summary>
    public static Projector? Active
    {
        get
        {
            foreach (Projector p in Enabled_)
                if (p.IsActiveAndEnabled && p.Material.MainTexture != null) return p;
            return null;
        }
    }

    public override void OnEnable() { if (!Enabled_.Contains(this)) Enabled_.Add(this); }
    public override void OnDisable() => Enabled_.Remove(this);

    /// <summary>
    /// World point to the projector's box: x, y across it in 0..1 (tiled by the caller) and z from 0 at the near plane
    /// to 1 at the far one (column-vector convention, as the shaders take it).
    /// </summary>
    public Matrix4x4 WorldToProjectorMatrix()
    {
        Matrix4x4 rigid = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        Matrix4x4.Invert(rigid, out Matrix4x4 toLocal);
        float size = MathF.Max(1e-3f, OrthographicSize) * 2f;
        float depth = MathF.Max(1e-3f, FarClipPlane - NearClipPlane);
        // Row-vector steps: into the projector's frame, then across the box and along its depth.
        Matrix4x4 box = Matrix4x4.CreateTranslation(OrthographicSize, OrthographicSize, -NearClipPlane) *
                        Matrix4x4.CreateScale(1f / size, 1f / size, 1f / depth);
        return Matrix4x4.Transpose(toLocal * box);
    }

    /// <summary>Where a world point falls in the box (see <see cref="WorldToProjectorMatrix"/>).</summary>
    public Vector3 WorldToProjectorPoint(Vector3 world)
    {
        Vector4 v = Vector4.Transform(new Vector4(world, 1f), Matrix4x4.Transpose(WorldToProjectorMatrix()));
        return new Vector3(v.X, v.Y, v.Z);
    }
}
