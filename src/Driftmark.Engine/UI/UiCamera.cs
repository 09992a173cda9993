using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>
/// The view of a widget tree: maps between the tree's world positions and screen pixels (from the bottom-left, as
/// the pointer reports them) and casts the pointer's ray into the tree.
/// </summary>
public sealed class UiCamera : Component
{
    public UiRoot? Root => GetComponentInParent<UiRoot>();

    /// <summary>A world position of the tree to screen pixels from the bottom-left; z is 0.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 p = Root?.Transform.InverseTransformPoint(world) ?? world;
        Vector2 s = UiRoot.UiToScreen(new Vector2(p.X, p.Y));
        return new Vector3(s, 0f);
    }

    /// <summary>Screen pixels from the bottom-left to a world position on the tree's plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector2 u = UiRoot.ScreenToUi(new Vector2(screen.X, screen.Y));
        var local = new Vector3(u, 0f);
        return Root?.Transform.TransformPoint(local) ?? local;
    }

    /// <summary>Viewport point (0..1 across the window) of a world position of the tree.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 s = WorldToScreenPoint(world);
        return new Vector3(s.X / Math.Max(1, Screen.Width), s.Y / Math.Max(1, Screen.Height), 0f);
    }

    /// <summary>The topmost hit area under a screen point, on the given layers, within a distance of the tree's plane.</summary>
    public bool Raycast(Vector2 screenPoint, out UiHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        UiRoot? root = Root;
        if (root == null)
        {
            hit = default;
            return false;
        }
        return UiRaycaster.Raycast(root, screenPoint, out hit, layerMask, maxDistance);
    }

    public List<UiHit> RaycastAll(Vector2 screenPoint, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        UiRoot? root = Root;
        return root == null ? new List<UiHit>() : UiRaycaster.RaycastAll(root, screenPoint, layerMask, maxDistance);
    }
}
