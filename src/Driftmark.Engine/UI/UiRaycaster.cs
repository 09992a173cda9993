using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>
/// Hit tests of the pointer against the widget trees: the same walk as drawing, so clip regions hide hit areas
/// exactly where they hide widgets, and the area drawn on top wins.
/// </summary>
public static class UiRaycaster
{
    private static readonly UiTree Tree = new();
    private static readonly List<UiHit> Scratch = new();

    /// <summary>Every hit area under a screen point (pixels from the bottom-left) in one root, topmost first.</summary>
    public static List<UiHit> RaycastAll(UiRoot root, Vector2 screenPoint, int layerMask = ~0, float maxDistance = float.PositiveInfinity)
    {
        var hits = new List<UiHit>();
        Collect(root, screenPoint, layerMask, maxDistance, hits);
        return hits;
    }

    /// <summary>The topmost hit area under a screen point in one root.</summary>
    public static bool Raycast(UiRoot root, Vector2 screenPoint, out UiHit hit, int layerMask = ~0, float maxDistance = float.PositiveInfinity)
    {
        Scratch.Clear();
        Collect(root, screenPoint, layerMask, maxDistance, Scratch);
        if (Scratch.Count == 0)
        {
            hit = default;
            return false;
        }
        hit = Scratch[0];
        return true;
    }

    /// <summary>The topmost hit area under a screen point over every root, the highest root first.</summary>
    public static bool Raycast(Vector2 screenPoint, out UiHit hit, int layerMask = ~0)
    {
        IReadOnlyList<UiRoot> roots = UiRoot.All;
        for (int i = roots.Count - 1; i >= 0; i--)
            if (Raycast(roots[i], screenPoint, out hit, layerMask & roots[i].EventMask)) return true;
        hit = default;
        return false;
    }

    private static void Collect(UiRoot root, Vector2 screenPoint, int layerMask, float maxDistance, List<UiHit> into)
    {
        Tree.Collect(root, widgets: false, colliders: true);
        Tree.Colliders.Sort(UiNode.Compare);
        Vector2 p = UiRoot.ScreenToUi(screenPoint);
        for (int i = Tree.Colliders.Count - 1; i >= 0; i--)
        {
            UiNode n = Tree.Colliders[i];
            var c = (UiCollider)n.Item;
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            if (!Matrix4x4.Invert(n.LocalToRoot, out Matrix4x4 inv)) continue;
            Vector3 local = Vector3.Transform(new Vector3(p, 0f), inv);
            var lp = new Vector2(local.X, local.Y);
            if (!c.LocalRect.Contains(lp)) continue;
            if (!Tree.ShowsThrough(n.Clip, p)) continue;
            // The tree is flat; a hit area's distance is how far its plane lies in front of the root's.
            Vector3 origin = Vector3.Transform(Vector3.Zero, n.LocalToRoot);
            float distance = MathF.Max(0f, origin.Z);
            if (distance > maxDistance) continue;
            Vector3 world = root.Transform.TransformPoint(new Vector3(p, origin.Z));
            into.Add(new UiHit(c, world, lp, distance));
        }
    }
}
