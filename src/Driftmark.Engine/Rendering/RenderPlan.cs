using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>One mesh a camera draws this frame.</summary>
public readonly record struct MeshDraw(MeshRenderer Renderer, Mesh Mesh, Material Material, Matrix4x4 World, float Distance);

/// <summary>What one camera draws this frame, in drawing order; both backends build it the same way.</summary>
public sealed class CameraView
{
    public Camera Camera { get; internal set; } = null!;
    public RenderTexture? Target { get; internal set; }

    /// <summary>Pixels of the target from its bottom-left: x, y, width, height.</summary>
    public (int X, int Y, int Width, int Height) PixelRect { get; internal set; }

    /// <summary>Opaque meshes in queue order, near to far within a queue.</summary>
    public List<MeshDraw> Opaque { get; } = new();

    /// <summary>Surfaces whose shader draws first among the blended ones, then the rest from far to near.</summary>
    public List<MeshDraw> Transparent { get; } = new();
    public List<LineRenderer> Lines { get; } = new();
    public List<ParticleSystem> Particles { get; } = new();

    /// <summary>The colour grade applied to this camera's picture, when it runs.</summary>
    public ColorGrading? Grading { get; internal set; }

    /// <summary>The blur applied to this camera's picture, when it runs.</summary>
    public BlurEffect? Blur { get; internal set; }

    /// <summary>The distance fog over this camera's picture, when it runs.</summary>
    public DistanceFog? DistanceFog { get; internal set; }

    /// <summary>The murky medium the camera is inside of, if any.</summary>
    public FogVolume? FogVolume { get; internal set; }

    /// <summary>The wobble of this camera's picture, if it sees one.</summary>
    public ScreenWarp? Warp { get; internal set; }

    /// <summary>Renderers that asked to hear before this camera draws them.</summary>
    public List<Renderer> WillRender { get; } = new();

    public int MeshDraws => Opaque.Count + Transparent.Count;

    public int Triangles
    {
        get
        {
            int t = 0;
            foreach (MeshDraw d in Opaque) t += d.Mesh.TriangleCount;
            foreach (MeshDraw d in Transparent) t += d.Mesh.TriangleCount;
            return t;
        }
    }

    internal void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Lines.Clear();
        Particles.Clear();
        Grading = null;
        Blur = null;
        DistanceFog = null;
        FogVolume = null;
        Warp = null;
        WillRender.Clear();
        Target = null;
    }
}

/// <summary>Chooses what each camera draws: layer mask, detail level, view volume, then the drawing order.</summary>
public static class RenderPlan
{
    // Near to far within a queue: what is drawn first hides what lies behind it, and hidden pixels are never shaded.
    private static readonly Comparison<MeshDraw> OpaqueOrder = (a, b) =>
    {
        int q = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        return q != 0 ? q : a.Distance.CompareTo(b.Distance);
    };

    private static readonly Comparison<MeshDraw> TransparentOrder = (a, b) =>
    {
        int wa = a.Material.CustomShader is { FirstAmongBlended: true } ? 0 : 1, wb = b.Material.CustomShader is { FirstAmongBlended: true } ? 0 : 1;
        if (wa != wb) return wa.CompareTo(wb);
        int l = a.Renderer.SortingLayer.CompareTo(b.Renderer.SortingLayer);
        if (l != 0) return l;
        int q = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        if (q != 0) return q;
        int d = b.Distance.CompareTo(a.Distance);
        return d != 0 ? d : a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
    };

    /// <summary>Fills a view with what the camera draws this frame.</summary>
    public static void Build(Camera cam, CameraView view, bool isMain)
    {
        view.Clear();
        view.Camera = cam;
        view.Target = cam.TargetTexture;
        view.PixelRect = ((int)MathF.Round(cam.PixelX), (int)MathF.Round(cam.PixelY),
            Math.Max(1, (int)MathF.Round(cam.PixelWidth)), Math.Max(1, (int)MathF.Round(cam.PixelHeight)));
        Vector3 eye = cam.Transform.Position;
        Vector3 fwd = cam.Transform.Forward;

        // Inside a medium, what lies wholly beyond its opaque distance would take the medium's colour alone.
        view.FogVolume = MediumAround(cam, eye);
        float hiddenBeyond = view.FogVolume?.OpaqueDistance ?? float.PositiveInfinity;

        IReadOnlyList<Renderer> renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (!r.IsActiveAndEnabled || !cam.SeesLayer(r.SceneObject.Layer)) continue;
            if (r.LodGroup is { } group && group.IsActiveAndEnabled && group.LevelFor(cam, isMain, view.FogVolume) != r.LodLevel) continue;
            if (!r.TryGetWorldBounds(out Vector3 center, out float radius)) continue;
            if (!cam.IsSphereVisible(center, radius)) continue;
            if (r is not FogVolume and not ScreenWarp && Vector3.Distance(center, eye) - radius > hiddenBeyond) continue;
            if (r.HasWillRender) view.WillRender.Add(r);
            switch (r)
            {
                case MeshRenderer mr:
                    if (ShowsNothing(mr.Material)) break;
                    if (mr.Material.CustomShader is { IsRegistered: false } unregistered) ShaderRegistry.ReportUnregistered(unregistered);
                    float dist = Vector3.Dot(center - eye, fwd);
                    var draw = new MeshDraw(mr, mr.Mesh!, mr.Material, mr.Transform.LocalToWorldMatrix, dist);
                    (mr.Material.IsTransparent ? view.Transparent : view.Opaque).Add(draw);
                    break;
                case LineRenderer lr:
                    view.Lines.Add(lr);
                    break;
                case ParticleSystem ps:
                    view.Particles.Add(ps);
                    break;
                case ScreenWarp warp:
                    view.Warp ??= warp;
                    break;
            }
        }
        // List.Sort is not stable; equal keys keep the order they were found in.
        StableSort(view.Opaque, OpaqueOrder);
        StableSort(view.Transparent, TransparentOrder);
        ParticleOrder.Eye = eye;
        ParticleOrder.Forward = fwd;
        view.Particles.Sort(ParticleOrder);
        ColorGrading? grading = cam.GetComponent<ColorGrading>();
        view.Grading = grading is { IsEffective: true } ? grading : null;
        BlurEffect? blur = cam.GetComponent<BlurEffect>();
        view.Blur = blur is { IsEffective: true } ? blur : null;
        DistanceFog? distanceFog = cam.GetComponent<DistanceFog>();
        view.DistanceFog = distanceFog is { IsEffective: true } ? distanceFog : null;
    }

    /// <summary>The first medium (in the renderers' order) that holds the eye and that the camera sees, or null.</summary>
    private static FogVolume? MediumAround(Camera cam, Vector3 eye)
    {
        IReadOnlyList<FogVolume> media = RenderRegistry.Media;
        for (int i = 0; i < media.Count; i++)
        {
            FogVolume fog = media[i];
            if (fog.IsActiveAndEnabled && cam.SeesLayer(fog.SceneObject.Layer) && fog.Contains(eye) && fog.TryGetWorldBounds(out _, out _)) return fog;
        }
        return null;
    }

    /// <summary>
    /// Tells the renderers that asked that this view's camera is about to draw them; runs before the view is drawn, so
    /// cameras they draw meanwhile finish first. A renderer switched off by an earlier listener is not told.
    /// </summary>
    public static void NotifyWillRender(CameraView view)
    {
        if (view.WillRender.Count == 0) return;
        // Listeners may build plans of their own, so the list is copied before it is walked (one copy per nesting).
        List<Renderer> listeners = SpareListeners.Count > 0 ? SpareListeners.Pop() : new List<Renderer>();
        listeners.AddRange(view.WillRender);
        try
        {
            foreach (Renderer r in listeners)
                if (r.IsActiveAndEnabled) r.RaiseWillRender(view.Camera);
        }
        finally
        {
            listeners.Clear();
            SpareListeners.Push(listeners);
        }
    }

    private static readonly Stack<List<Renderer>> SpareListeners = new();

    /// <summary>
    /// A see-through surface that would leave the picture as it is: fully clear, or with a clear texture where its
    /// shader says the surface shows (a blank overlay frame).
    /// </summary>
    private static bool ShowsNothing(Material m)
    {
        if (!m.IsTransparent) return false;
        if (m.Color.A <= 0f) return true;
        if (m.CustomShader?.CoverageTexture is string coverage)
            return m.GetTexture(coverage) is not Texture2D cut || cut.IsFullyClear;
        return m.MainTexture is Texture2D t && t.IsFullyClear;
    }

    /// <summary>
    /// Sorts in place keeping equal items in the order they came: an insertion sort, which is quick on lists that are
    /// nearly in order already (frame after frame they are); long lists are merged through a buffer kept for reuse.
    /// </summary>
    private static void StableSort(List<MeshDraw> list, Comparison<MeshDraw> cmp)
    {
        int n = list.Count;
        if (n < 2) return;
        if (n <= 64)
        {
            for (int i = 1; i < n; i++)
            {
                MeshDraw d = list[i];
                int j = i - 1;
                while (j >= 0 && cmp(list[j], d) > 0)
                {
                    list[j + 1] = list[j];
                    j--;
                }
                list[j + 1] = d;
            }
            return;
        }
        if (_mergeA.Length < n)
        {
            _mergeA = new MeshDraw[Math.Max(n, _mergeA.Length * 2)];
            _mergeB = new MeshDraw[_mergeA.Length];
        }
        list.CopyTo(_mergeA);
        MeshDraw[] from = _mergeA, to = _mergeB;
        // Bottom-up: runs of 1, 2, 4… merged pairwise, the left run first among equals.
        for (int width = 1; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) to[k++] = cmp(from[b], from[a]) < 0 ? from[b++] : from[a++];
                while (a < mid) to[k++] = from[a++];
                while (b < hi) to[k++] = from[b++];
            }
            (from, to) = (to, from);
        }
        for (int i = 0; i < n; i++) list[i] = from[i];
        Array.Clear(_mergeA, 0, n);
        Array.Clear(_mergeB, 0, n);
    }

    private static MeshDraw[] _mergeA = Array.Empty<MeshDraw>(), _mergeB = Array.Empty<MeshDraw>();

    /// <summary>Far to near along the camera's view: one object for every frame, given the camera before each sort.</summary>
    private sealed class FarToNear : IComparer<ParticleSystem>
    {
        public Vector3 Eye, Forward;

        public int Compare(ParticleSystem? a, ParticleSystem? b) =>
            Vector3.Dot(b!.Transform.Position - Eye, Forward).CompareTo(Vector3.Dot(a!.Transform.Position - Eye, Forward));
    }

    private static readonly FarToNear ParticleOrder = new();
}
