using System.Numerics;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Battle;

/// <summary>
/// Where the scope's glass lies on the HUD. The camera draws the scope into the top three quarters of the screen
/// (viewport 0, 0.25, 1, 1), so the lenses are fitted inside that band: its centre is 90 units above the screen's
/// centre and it is 540 units tall. The periscope has one lens, the binoculars two side by side; the glass is the
/// clear part of each lens mask, whose box is larger by the mask's rim.
/// </summary>
public static class ScopeGlass
{
    /// <summary>Centre of the picture in HUD units (the HUD being 720 tall).</summary>
    public static readonly Vector2 Centre = new(0f, 90f);

    /// <summary>The periscope's glass: a circle inside the 540 band with a little black above and below it.</summary>
    public const float PeriscopeRadius = 255f;

    /// <summary>
    /// The binoculars' glasses and how far each centre lies to the side of the picture's centre: near enough that the
    /// picture's centre lies well on both.
    /// </summary>
    public const float BinocularRadius = 245f, BinocularOffset = 200f;

    /// <summary>The periscope mask's box, whose clear circle is the glass.</summary>
    public static Vector2 PeriscopeMaskSize => new(2f * PeriscopeRadius / SpritePainters.LensClearShare);

    /// <summary>The binoculars mask's box: two clear circles, as tall as the box allows, at the lenses' offsets.</summary>
    public static Vector2 BinocularsMaskSize
    {
        get
        {
            float h = 2f * BinocularRadius / SpritePainters.LensClearShare;
            return new Vector2(h + 2f * BinocularOffset, h);
        }
    }

    /// <summary>Whether a HUD point lies on the glass, at least <paramref name="inset"/> inside its rim.</summary>
    public static bool Contains(bool binoculars, Vector2 p, float inset)
    {
        if (!binoculars) return Vector2.Distance(p, Centre) <= PeriscopeRadius - inset;
        float r = BinocularRadius - inset;
        return Vector2.Distance(p, Centre + new Vector2(-BinocularOffset, 0f)) <= r ||
               Vector2.Distance(p, Centre + new Vector2(BinocularOffset, 0f)) <= r;
    }
}
