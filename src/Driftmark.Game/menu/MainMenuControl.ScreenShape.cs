using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Game.Menu;

// The screen's shape: how wide it is against 4:3 and 16:9, what that does to the top and bottom buttons, and the
// map's drag factor. The window can be resized, so all of it is worked out again when its size changes.
public sealed partial class MainMenuControl
{
    public const float FourToThree = 1.3334f;
    public const float SixteenToNine = 1.7777778f;
    public const float WidestAspect = 2.05556f;

    private int _shapeWidth, _shapeHeight;

    /// <summary>The blend of tutorial offsets: 0 at or below 4:3, 1 at or above the widest screens.</summary>
    public static float AspectBlendFor(float aspect) => Mathf.InverseLerp(FourToThree, WidestAspect, aspect);

    /// <summary>How far past 16:9 the screen is, 0 at 16:9 and below; a factor of 1 and more gives the smallest buttons.</summary>
    public static float WideScreenFactorFor(float aspect) => aspect >= SixteenToNine ? (aspect - SixteenToNine) / 0.2777778f : 0f;

    public static float DragFactorFor(int screenHeight) => -6.98285f / Math.Max(1, screenHeight);

    /// <summary>The uniform scale of a top or bottom button: the last two shrink less than the others.</summary>
    public static float ScaleDownFor(int index, int count, float factor) =>
        Mathf.Lerp(1f, index >= count - 2 ? 0.75f : 0.6f, factor);

    /// <summary>Works out the aspect values for a screen size and scales the top and bottom buttons by them.</summary>
    public void ApplyScreenShape(int width, int height)
    {
        screenAspect = Math.Max(1, width) / (float)Math.Max(1, height);
        aspectBlend = AspectBlendFor(screenAspect);
        wideScreenFactor = WideScreenFactorFor(screenAspect);
        int n = topBottomScaleDownButtons.Length;
        for (int i = 0; i < n; i++)
        {
            Transform t = topBottomScaleDownButtons[i];
            if (t == null) continue;
            if (screenAspect >= SixteenToNine)
            {
                float s = ScaleDownFor(i, n, wideScreenFactor);
                t.LocalScale = new Vector3(s, s, s);
            }
            else if (i < _builtScales.Length)
            {
                // Narrower than 16:9: back to the scales they were built with.
                t.LocalScale = _builtScales[i];
            }
        }
    }

    /// <summary>A window whose size changed gets its shape worked out again, the drag factor with it.</summary>
    private void FollowWindowSize()
    {
        if (Screen.Width == _shapeWidth && Screen.Height == _shapeHeight) return;
        _shapeWidth = Screen.Width;
        _shapeHeight = Screen.Height;
        ApplyScreenShape(_shapeWidth, _shapeHeight);
        dragFactor = DragFactorFor(_shapeHeight);
    }
}
