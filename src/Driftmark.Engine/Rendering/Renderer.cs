using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>Anything a camera draws. Enabled and active renderers are listed for the backends.</summary>
public abstract class Renderer : Component
{
    /// <summary>See-through things draw by sorting layer first, higher layers on top; the game names its layers.</summary>
    public int SortingLayer { get; set; }

    /// <summary>Later orders draw on top among transparent things at the same distance.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The detail-level group this renderer belongs to, if any.</summary>
    public LodGroup? LodGroup { get; internal set; }
    internal int LodLevel = -1;

    public override void OnEnable() => RenderRegistry.Add(this);
    public override void OnDisable() => RenderRegistry.Remove(this);

    /// <summary>
    /// Raised when a camera is about to draw this renderer (after culling, before the camera's picture is drawn): a
    /// listener may draw other cameras first, a mirror's for instance.
    /// </summary>
    public event Action<Camera>? WillRenderObject;

    internal bool HasWillRender => WillRenderObject != null;

    internal void RaiseWillRender(Camera camera)
    {
        try { WillRenderObject?.Invoke(camera); }
        catch (Exception ex) { Log.Exception(ex, $"Before drawing '{Name}'"); }
    }

    /// <summary>A sphere around what the renderer draws, in world space; false when it draws nothing.</summary>
    public abstract bool TryGetWorldBounds(out Vector3 center, out float radius);
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();

    public override bool TryGetWorldBounds(out Vector3 center, out float radius)
    {
        Mesh? m = Mesh;
        if (m == null || m.VertexCount == 0)
        {
            center = Transform.Position;
            radius = 0f;
            return false;
        }
        Matrix4x4 w = Transform.LocalToWorldMatrix;
        Vector3 localCenter = (m.BoundsMin + m.BoundsMax) * 0.5f;
        center = Vector3.Transform(localCenter, w);
        float half = ((m.BoundsMax - m.BoundsMin) * 0.5f).Length();
        float sx = new Vector3(w.M11, w.M12, w.M13).Length();
        float sy = new Vector3(w.M21, w.M22, w.M23).Length();
        float sz = new Vector3(w.M31, w.M32, w.M33).Length();
        radius = half * MathF.Max(sx, MathF.Max(sy, sz));
        return true;
    }
}

/// <summary>The lists the backends walk each frame, and the reset of every rendering static.</summary>
public static class RenderRegistry
{
    static RenderRegistry() => EngineResets.Register(_ => ResetAll());

    private static readonly List<Renderer> Renderers_ = new();
    private static readonly List<Light> Lights_ = new();
    private static readonly List<FogVolume> Media_ = new();

    /// <summary>Every enabled renderer on an active object, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> Renderers => Renderers_;

    public static IReadOnlyList<Light> Lights => Lights_;

    /// <summary>The enabled media among the renderers, in the same order, so a camera finds the one it is in before it plans.</summary>
    internal static IReadOnlyList<FogVolume> Media => Media_;

    internal static void Add(Renderer r)
    {
        if (Renderers_.Contains(r)) return;
        Renderers_.Add(r);
        if (r is FogVolume medium) Media_.Add(medium);
    }

    internal static void Remove(Renderer r)
    {
        Renderers_.Remove(r);
        if (r is FogVolume medium) Media_.Remove(medium);
    }
    internal static void Add(Light l) { if (!Lights_.Contains(l)) Lights_.Add(l); }
    internal static void Remove(Light l) => Lights_.Remove(l);

    /// <summary>Forgets every renderer and light.</summary>
    public static void ResetAll()
    {
        Renderers_.Clear();
        Lights_.Clear();
        Media_.Clear();
    }
}
