using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>
/// Turns every enabled widget tree into one frame of triangles. The items come in drawing order; the triangles are
/// grouped into as few batches of one texture and clip as the picture allows (see <see cref="UiBatcher"/>). The
/// window backend draws the frame as it stands; tests and the headless run read it to see what would be on screen.
/// </summary>
public static class UiRenderer
{
    private static readonly UiTree Tree = new();
    private static readonly UiMeshBuilder Builder = new();
    private static readonly List<UiClip> ClipCache = new();
    private static readonly UiFrame Shared = new();
    private static readonly UiFrame Staged = new();
    private static readonly UiBatcher Batcher = new();

    /// <summary>The frame built last.</summary>
    public static UiFrame LastFrame { get; private set; } = Shared;

    /// <summary>Builds this frame's triangles into the given frame (or a shared one) and returns it.</summary>
    public static UiFrame BuildFrame(UiFrame? into = null)
    {
        UiFrame frame = into ?? Shared;
        UiFrame staged = Staged;
        staged.Clear();
        Batcher.Clear();
        // By index: the list is an interface, and its enumerator would be a new object every frame.
        IReadOnlyList<UiRoot> roots = UiRoot.All;
        for (int r = 0; r < roots.Count; r++)
        {
            UiRoot root = roots[r];
            Tree.Collect(root, widgets: true, colliders: false);
            Tree.Widgets.Sort(UiNode.Compare);
            ClipCache.Clear();
            for (int i = 0; i < Tree.Clips.Count; i++) ClipCache.Add(DrawClip(i));
            foreach (UiNode node in Tree.Widgets)
            {
                var w = (UiWidget)node.Item;
                float alpha = node.Alpha * w.Color.A;
                if (alpha <= 0.001f) continue;
                UiClip clip = node.Clip >= 0 ? ClipCache[node.Clip] : UiClip.None;
                if (clip.Enabled && !clip.Inverted && clip.Rect.IsEmpty) continue;
                Builder.Begin(staged, node.LocalToRoot, node.Alpha, clip);
                int first = staged.Vertices.Count, runs = staged.Batches.Count;
                try
                {
                    w.Fill(Builder);
                }
                catch (Exception ex)
                {
                    // Half a widget is worse than none.
                    staged.Vertices.RemoveRange(first, staged.Vertices.Count - first);
                    staged.Batches.RemoveRange(runs, staged.Batches.Count - runs);
                    Log.Exception(ex, $"Drawing widget '{w.Name}'");
                    continue;
                }
                int count = staged.Vertices.Count - first;
                staged.Items.Add(new UiDrawItem(w, Bounds(w, node.LocalToRoot), alpha, clip, first, count));
                Batcher.AddItemRuns(runs, staged.Batches.Count);
            }
        }
        Batcher.Build(staged, frame);
        LastFrame = frame;
        return frame;
    }

    private static UiRect Bounds(UiWidget w, Matrix4x4 m)
    {
        UiRect r = w.LocalRect;
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = ToDraw(m, r.XMin, r.YMin);
        p[1] = ToDraw(m, r.XMin, r.YMax);
        p[2] = ToDraw(m, r.XMax, r.YMax);
        p[3] = ToDraw(m, r.XMax, r.YMin);
        return UiRect.Bounds(p);
    }

    private static Vector2 ToDraw(Matrix4x4 m, float x, float y)
    {
        Vector3 v = Vector3.Transform(new Vector3(x, y, 0f), m);
        return UiRoot.UiToDraw(new Vector2(v.X, v.Y));
    }

    /// <summary>The clip of a region chain in drawing pixels: hard regions intersect; the innermost gives softness and inversion.</summary>
    private static UiClip DrawClip(int index)
    {
        UiClipNode inner = Tree.Clips[index];
        float s = UiRoot.PixelsPerUnit;
        Vector2 soft = inner.Kind == UiClipping.Soft ? inner.ClipSoftnessScaled(s) : Vector2.Zero;
        if (inner.Inverted) return new UiClip(true, DrawRect(inner), soft, true);
        UiRect rect = DrawRect(inner);
        for (int i = inner.Parent; i >= 0; i = Tree.Clips[i].Parent)
        {
            UiClipNode n = Tree.Clips[i];
            if (!n.Inverted) rect = rect.Intersect(DrawRect(n));
        }
        return new UiClip(true, rect, soft, false);
    }

    private static UiRect DrawRect(UiClipNode n)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = ToDraw(n.LocalToRoot, n.Rect.XMin, n.Rect.YMin);
        p[1] = ToDraw(n.LocalToRoot, n.Rect.XMin, n.Rect.YMax);
        p[2] = ToDraw(n.LocalToRoot, n.Rect.XMax, n.Rect.YMax);
        p[3] = ToDraw(n.LocalToRoot, n.Rect.XMax, n.Rect.YMin);
        return UiRect.Bounds(p);
    }

    private static Vector2 ClipSoftnessScaled(this UiClipNode n, float pixelsPerUnit)
    {
        float sx = new Vector2(n.LocalToRoot.M11, n.LocalToRoot.M12).Length();
        float sy = new Vector2(n.LocalToRoot.M21, n.LocalToRoot.M22).Length();
        return new Vector2(MathF.Max(0f, n.Softness.X) * sx * pixelsPerUnit, MathF.Max(0f, n.Softness.Y) * sy * pixelsPerUnit);
    }
}
