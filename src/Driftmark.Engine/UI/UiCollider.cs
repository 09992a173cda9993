using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>
/// A rectangle of a widget tree that the pointer can hit. By default it covers the widget on its own object; its
/// layer is the object's layer. Among overlapping hit areas the one drawn on top is hit.
/// </summary>
public sealed class UiCollider : Component
{
    /// <summary>Take the rectangle of the widget on the same object (when there is one) instead of Center and Size.</summary>
    public bool FitWidget { get; set; } = true;

    /// <summary>Centre of the box in the object's space.</summary>
    public Vector2 Center { get; set; }

    /// <summary>Size of the box in UI units.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Drawing depth used for ordering when the object carries no widget.</summary>
    public int Depth { get; set; }

    /// <summary>The box in the object's space.</summary>
    public UiRect LocalRect
    {
        get
        {
            if (FitWidget)
            {
                UiWidget? w = Widget;
                if (w != null)
                {
                    UiRect r = w.LocalRect;
                    return new UiRect(r.XMin + Center.X, r.YMin + Center.Y, r.XMax + Center.X, r.YMax + Center.Y);
                }
            }
            return UiRect.FromCenter(Center, Size);
        }
    }

    /// <summary>The widget on the same object whose depth and rectangle the box follows.</summary>
    public UiWidget? Widget
    {
        get
        {
            UiWidget? best = null;
            // Asked for in every hit test and depth sort: walked by index, so no enumerator is made.
            IReadOnlyList<Component> all = SceneObject.Components;
            for (int i = 0; i < all.Count; i++)
                if (all[i] is UiWidget { IsDestroyed: false } w && (best == null || w.Depth > best.Depth)) best = w;
            return best;
        }
    }

    internal int EffectiveDepth => Widget?.Depth ?? Depth;
}

/// <summary>What a pointer ray hit in a widget tree.</summary>
public readonly record struct UiHit(UiCollider Collider, Vector3 Point, Vector2 LocalPoint, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}
