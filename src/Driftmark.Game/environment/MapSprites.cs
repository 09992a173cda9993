/*
 * Draws the map's sprites from plain shapes and hands each one, as a painting callback with a
 * pixel size, to the engine's sprite registry under a constant name. RegisterAll has to run before
 * this class has put anything behind those names, and Registered turns repeat calls into no-ops.
 * Canvas coordinates are pixels with y growing downward, so a smaller y sits higher in the
 * picture.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Environment;

/// <summary>The tactical map's own marks and button faces, painted in code in white to be tinted, or in their colours.</summary>
public static class MapSprites
{
    public const string PathEnd = "Map_PathEnd";
    public const string LandMarker = "Map_LandMarker";
    public const string BowArrow = "Map_BowArrow";
    public const string CheckPoint = "Map_CheckPoint";
    public const string TimePause = "Map_TimePause";
    public const string TimeResume = "Map_TimeResume";
    public const string ZoomIn = "Map_ZoomIn";
    public const string ZoomOut = "Map_ZoomOut";
    public const string Back = "Map_Back";
    public const string TutorialHand = "Map_TutorialHand";

    /// <summary>
    /// Kept by hand beside RegisterAll: a new name needs an entry here and a Register call there.
    /// </summary>
    public static IReadOnlyList<string> All { get; } = [PathEnd, LandMarker, BowArrow, CheckPoint, TimePause, TimeResume, ZoomIn, ZoomOut, Back, TutorialHand];

    // The engine's sprite registry keeps what was registered for the whole run, so this is never reset.
    public static bool Registered { get; private set; }

    public static void RegisterAll()
    {
        if (Registered) return;
        Registered = true;
        var dark = new Color(0.08f, 0.1f, 0.14f);
        // An arrow head pointing along +x, the way the course's last leg runs.
        SpriteRegistry.Register(PathEnd, 32, 32, c => c.FillPolygon(Color.White, new Vector2(30f, 16f), new Vector2(4f, 3f), new Vector2(10f, 16f), new Vector2(4f, 29f)));
        SpriteRegistry.Register(LandMarker, 40, 40, c =>
        {
            var red = new Color(0.9f, 0.22f, 0.18f);
            c.FillRing(20f, 20f, 19f, 15f, red);
            // The strokes end about 12.7 from the centre (9 across and 9 down), short of the
            // ring's inner radius of 15.
            c.Line(11f, 11f, 29f, 29f, 4f, red);
            c.Line(29f, 11f, 11f, 29f, 4f, red);
        });
        // A chevron pointing up, the bow's side of a blip.
        SpriteRegistry.Register(BowArrow, 24, 32, c => c.FillPolygon(Color.White, new Vector2(12f, 1f), new Vector2(23f, 22f), new Vector2(12f, 15f), new Vector2(1f, 22f)));
        SpriteRegistry.Register(CheckPoint, 40, 40, c =>
        {
            // Later shapes cover earlier ones, so the order matters: the half-diagonals of 19 and
            // 12 leave a white rim, and the dot goes on last.
            c.FillPolygon(Color.White, new Vector2(20f, 1f), new Vector2(39f, 20f), new Vector2(20f, 39f), new Vector2(1f, 20f));
            c.FillPolygon(new Color(0f, 0f, 0f, 0.55f), new Vector2(20f, 8f), new Vector2(32f, 20f), new Vector2(20f, 32f), new Vector2(8f, 20f));
            c.FillCircle(20f, 20f, 5f, Color.White);
        });
        SpriteRegistry.Register(TimePause, 48, 48, c =>
        {
            // The bars span x 13 to 21 and 27 to 35, a gap of 6 centred on 24.
            c.FillRoundedRect(13f, 10f, 8f, 28f, 2f, dark);
            c.FillRoundedRect(27f, 10f, 8f, 28f, 2f, dark);
        });
        SpriteRegistry.Register(TimeResume, 48, 48, c => c.FillPolygon(dark, new Vector2(15f, 9f), new Vector2(38f, 24f), new Vector2(15f, 39f)));
        SpriteRegistry.Register(ZoomIn, 48, 48, c =>
        {
            c.FillRect(10f, 21f, 28f, 6f, dark);
            c.FillRect(21f, 10f, 6f, 28f, dark);
        });
        SpriteRegistry.Register(ZoomOut, 48, 48, c => c.FillRect(10f, 21f, 28f, 6f, dark));
        SpriteRegistry.Register(Back, 48, 48, c =>
        {
            c.FillPolygon(dark, new Vector2(8f, 24f), new Vector2(22f, 11f), new Vector2(22f, 37f));
            // The shaft starts at x 20, two pixels inside the head's base at 22, so no seam shows
            // between them.
            c.FillRect(20f, 20f, 20f, 8f, dark);
        });
        SpriteRegistry.Register(TutorialHand, 48, 48, c =>
        {
            c.FillCircle(24f, 24f, 22f, new Color(1f, 1f, 1f, 0.35f));
            c.FillCircle(24f, 24f, 11f, Color.White);
        });
    }
}
