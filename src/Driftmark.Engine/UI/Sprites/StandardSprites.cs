/*
 * Fills the sprite registry with a base set that widgets can look up by name. The registry's
 * static constructor calls in here, so the set is in place before outside code can register or
 * look up a sprite. Only sizes, borders and paint routines are stored at that point; the routines
 * run later, when a sprite's pixels are needed.
 */
using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>
/// The toolkit's own sprites: plain white shapes to be tinted (a square, disc, ring, triangle, rounded panel, frame,
/// bar) and a shaded button, registered before anything else.
/// </summary>
public static class StandardSprites
{
    /// <summary>
    /// Lookup is ordinal, so case counts; registering one of these names again replaces the sprite.
    /// </summary>
    public const string White = "White";
    public const string Circle = "Circle";
    public const string Ring = "Ring";
    public const string Triangle = "Triangle";
    public const string Panel = "Panel";
    public const string Frame = "Frame";
    public const string Button = "Button";
    public const string BarBackground = "BarBackground";
    public const string BarFill = "BarFill";
    public const string Shadow = "Shadow";
    public const string Knob = "Knob";

    /// <summary>
    /// The paint routines capture nothing, so they can run at any later time, including on a
    /// loading thread through PaintAhead.
    /// </summary>
    internal static void RegisterInto()
    {
        SpriteRegistry.Register(White, 8, 8, c => c.Clear(Color.White));
        SpriteRegistry.Register(Circle, 64, 64, c => c.FillCircle(32f, 32f, 31f, Color.White));
        SpriteRegistry.Register(Ring, 64, 64, c => c.FillRing(32f, 32f, 31f, 25f, Color.White));
        SpriteRegistry.Register(Triangle, 64, 64, c => c.FillPolygon(Color.White, new Vector2(32f, 3f), new Vector2(61f, 60f), new Vector2(3f, 60f)));
        SpriteRegistry.Register(Knob, 48, 48, c =>
        {
            // Painted first and 1.5 pixels lower, so it shows mainly below the disc: it reaches y
            // 46.5, the disc only 44.
            c.FillCircle(24f, 25.5f, 21f, new Color(0f, 0f, 0f, 0.35f));
            c.FillCircle(24f, 24f, 20f, Brush.Vertical(new Color(1f, 1f, 1f), new Color(0.72f, 0.76f, 0.82f), 4f, 44f));
            c.FillRing(24f, 24f, 20f, 18f, new Color(0.45f, 0.5f, 0.58f));
        });
        // A white rounded panel with a faint inner shade, sliced so it stretches to any size.
        SpriteRegistry.Register(Panel, 48, 48, c =>
        {
            // The 12-pixel corners fit inside the 16-pixel border, so only the plain middle 16
            // pixels stretch.
            c.FillRoundedRect(0f, 0f, 48f, 48f, 12f, Brush.Vertical(new Color(1f, 1f, 1f), new Color(0.86f, 0.88f, 0.9f), 0f, 48f));
            c.StrokeRoundedRect(0f, 0f, 48f, 48f, 12f, 1.5f, new Color(1f, 1f, 1f, 0.9f));
        }, SpriteBorder.All(16));
        SpriteRegistry.Register(Frame, 48, 48, c => c.StrokeRoundedRect(0f, 0f, 48f, 48f, 12f, 3f, Color.White), SpriteBorder.All(16));
        SpriteRegistry.Register(Button, 64, 64, c =>
        {
            // The dark base reaches y 64 and the body stops at 60, leaving a lip that the deeper
            // bottom border keeps unstretched.
            c.FillRoundedRect(1f, 3f, 62f, 61f, 14f, new Color(0f, 0f, 0f, 0.45f));
            c.FillRoundedRect(0f, 0f, 64f, 60f, 14f, new Color(0.42f, 0.46f, 0.52f));
            c.FillRoundedRect(2f, 2f, 60f, 56f, 12f, Brush.Vertical(new Color(1f, 1f, 1f), new Color(0.76f, 0.8f, 0.86f), 2f, 58f));
            c.FillRoundedRect(5f, 4f, 54f, 20f, 9f, new Color(1f, 1f, 1f, 0.35f));
        }, new SpriteBorder(18, 20, 18, 18));
        // Top and bottom borders use up all 20 rows; only the 12 middle columns are left to
        // stretch.
        SpriteRegistry.Register(BarBackground, 32, 20, c =>
        {
            c.FillRoundedRect(0f, 0f, 32f, 20f, 9f, new Color(0.08f, 0.1f, 0.13f, 0.85f));
            c.StrokeRoundedRect(0f, 0f, 32f, 20f, 9f, 1.5f, new Color(1f, 1f, 1f, 0.55f));
        }, SpriteBorder.All(10));
        SpriteRegistry.Register(BarFill, 32, 20, c =>
        {
            // Inset by 2 pixels on the same canvas size as BarBackground, so the background's rim
            // stays visible around it.
            c.FillRoundedRect(2f, 2f, 28f, 16f, 7f, Brush.Vertical(new Color(1f, 1f, 1f), new Color(0.78f, 0.78f, 0.78f), 2f, 18f));
            c.FillRoundedRect(4f, 3.5f, 24f, 5f, 2.5f, new Color(1f, 1f, 1f, 0.6f));
        }, SpriteBorder.All(10));
        SpriteRegistry.Register(Shadow, 64, 64, c =>
        {
            // The 14 clear pixels on each side leave room for the softened edge.
            c.FillRoundedRect(14f, 14f, 36f, 36f, 8f, Color.Black);
            c.SoftenToShadow(new Color(0f, 0f, 0f, 0.6f), 6);
        }, SpriteBorder.All(28));
    }
}
