using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>One clip region met on the way down the tree, linked to the one above it.</summary>
internal readonly record struct UiClipNode(int Parent, Matrix4x4 LocalToRoot, UiRect Rect, UiClipping Kind, Vector2 Softness, bool Inverted)
{
    /// <summary>True when the root-space point lies where this region lets things show.</summary>
    public bool Lets(Vector2 rootPoint)
    {
        if (!Matrix4x4.Invert(LocalToRoot, out Matrix4x4 inv)) return false;
        Vector3 p = Vector3.Transform(new Vector3(rootPoint, 0f), inv);
        return Rect.Contains(new Vector2(p.X, p.Y)) != Inverted;
    }
}

/// <summary>A widget or hit area found in the tree, with everything the walk above it decided.</summary>
internal readonly record struct UiNode(Component Item, Matrix4x4 LocalToRoot, float Alpha, int PanelDepth, int PanelOrder, int Clip, int Order)
{
    public int ItemDepth => Item switch
    {
        UiWidget w => w.Depth,
        UiCollider c => c.EffectiveDepth,
        _ => 0,
    };

    /// <summary>Drawing order: panel depth, then panel, then the item's depth, then the order met.</summary>
    public static int Compare(UiNode a, UiNode b)
    {
        int c = a.PanelDepth.CompareTo(b.PanelDepth);
        if (c != 0) return c;
        c = a.PanelOrder.CompareTo(b.PanelOrder);
        if (c != 0) return c;
        c = a.ItemDepth.CompareTo(b.ItemDepth);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }
}

/// <summary>
/// Walks one root's tree once, depth first, carrying the transform to the root's space, the panels' alpha and depth,
/// and the clip regions, so drawing and hit testing see the same tree the same way.
/// </summary>
internal sealed class UiTree
{
    public readonly List<UiNode> Widgets = new();
    public readonly List<UiNode> Colliders = new();
    public readonly List<UiClipNode> Clips = new();
    private int _order;
    private int _panelOrder;
    private bool _wantWidgets, _wantColliders;

    public void Collect(UiRoot root, bool widgets, bool colliders)
    {
        Widgets.Clear();
        Colliders.Clear();
        Clips.Clear();
        _order = 0;
        _panelOrder = 0;
        _wantWidgets = widgets;
        _wantColliders = colliders;
        if (!root.IsActiveAndEnabled) return;
        Visit(root.Transform, Matrix4x4.Identity, 1f, 0, 0, -1, isRoot: true);
    }

    private void Visit(Transform t, Matrix4x4 parent, float alpha, int panelDepth, int panelOrder, int clip, bool isRoot)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        Matrix4x4 m = isRoot ? Matrix4x4.Identity : LocalMatrix(t) * parent;
        IReadOnlyList<Component> comps = obj.Components;

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiPanel { Enabled: true, IsDestroyed: false } p) continue;
            alpha *= p.Alpha;
            panelDepth = p.Depth;
            panelOrder = ++_panelOrder;
            if (p.IsClipping)
            {
                Clips.Add(new UiClipNode(clip, m, p.ClipRect, p.Clipping, p.ClipSoftness, p.ClipInverted));
                clip = Clips.Count - 1;
            }
        }

        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (_wantWidgets && c is UiWidget) Widgets.Add(new UiNode(c, m, alpha, panelDepth, panelOrder, clip, _order++));
            else if (_wantColliders && c is UiCollider) Colliders.Add(new UiNode(c, m, alpha, panelDepth, panelOrder, clip, _order++));
        }

        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], m, alpha, panelDepth, panelOrder, clip, isRoot: false);
    }

    /// <summary>True when a root-space point shows through every clip region from the given one upward.</summary>
    public bool ShowsThrough(int clip, Vector2 rootPoint)
    {
        for (int i = clip; i >= 0; i = Clips[i].Parent)
            if (!Clips[i].Lets(rootPoint)) return false;
        return true;
    }

    internal static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
}
