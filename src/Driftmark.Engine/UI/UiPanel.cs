using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Engine.UI;

public enum UiClipping { None, Hard, Soft }

/// <summary>
/// A group of widgets with a shared alpha and drawing depth that may clip what lies under it to a rectangle.
/// Panels nest: alphas multiply and clip regions intersect.
/// </summary>
public sealed class UiPanel : Component
{
    private float _alpha = 1f;

    /// <summary>Alpha of everything under the panel, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(float.IsFinite(value) ? value : 1f);
    }

    /// <summary>Panels draw in ascending depth, each with all its widgets; within one root.</summary>
    public int Depth { get; set; }

    public UiClipping Clipping { get; set; } = UiClipping.None;

    /// <summary>Centre of the clip region in the panel's space.</summary>
    public Vector2 ClipOffset { get; set; }

    /// <summary>Size of the clip region in UI units.</summary>
    public Vector2 ClipSize { get; set; } = new(300f, 200f);

    /// <summary>Width of the soft edge inside the region, in UI units (soft clipping only).</summary>
    public Vector2 ClipSoftness { get; set; } = new(8f, 8f);

    /// <summary>Keep only what lies outside the region: the panel shows everything but a hole.</summary>
    public bool ClipInverted { get; set; }

    public bool IsClipping => Clipping != UiClipping.None;

    public UiRect ClipRect => UiRect.FromCenter(ClipOffset, ClipSize);

    /// <summary>This panel's alpha times that of every panel above it.</summary>
    public float FinalAlpha => _alpha * AlphaAbove(SceneObject.Transform.Parent?.SceneObject);

    /// <summary>The product of the alphas of the enabled panels on an object and its parents.</summary>
    public static float AlphaAbove(SceneObject? obj)
    {
        float a = 1f;
        for (Transform? t = obj?.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiPanel { Enabled: true, IsDestroyed: false } p) a *= p._alpha;
            if (a <= 0f) return 0f;
        }
        return a;
    }
}
