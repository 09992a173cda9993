/*
 * Hands the engine's sprite registry a name, a pixel size and a paint routine for each picture, so
 * screens can then ask for them by name. RegisterAll is the single way in and has to run before a
 * sprite is looked up; the Registered flag makes it a one-time step. Flag sprites go from the
 * Nations table through PaintFlags to PaintFlag, which draws each country into whatever box it is
 * given, while the other routines use fixed pixel positions that fit the size they are registered
 * with. Shapes are laid down back to front, so the order of the calls inside a painter is part of
 * the picture.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Menu;

namespace Driftmark.Game.Environment;

/// <summary>
/// The art of the fleet, shop, exchange and purchase screens, painted in code: the operators' flags (one sprite per
/// value of <see cref="VesselOperators"/>, named after it: one, two or three national flags side by side, as wide as
/// the flag table says), the tier and figure bars, the strips' dividers and page marks, and the pictures and glyphs
/// of the purchase screen and the shortfall popups.
/// </summary>
public static class ShopArt
{
    /// <summary>
    /// A strip of n flags needs n * 78 + (n - 1) * 5 pixels: 78 for one, 161 for two, 244 for
    /// three. PaintFlags lays flags out from these numbers and does not look at the canvas width,
    /// so the widths in the flag table have to agree with them.
    /// </summary>
    public const int FlagHeight = 52, OneFlag = 78, FlagGap = 5;

    /// <summary>
    /// These strings are the registry keys; code that shows a sprite has to use the same text, so
    /// use the constant rather than a copy of it.
    /// </summary>
    public const string TierBar = "Shop_TierBar";
    public const string BarFill = "Shop_BarFill", BarRest = "Shop_BarRest", HealthFill = "Shop_HealthFill";
    public const string Divider = "Shop_Divider";
    public const string PageDot = "Shop_PageDot", PageMark = "Shop_PageMark";
    public const string Card = "Shop_Card";
    public const string IconShop = "Menu_Icon_Shop", IconExchange = "Menu_Icon_Exchange", IconVideo = "Menu_Icon_Video", IconClose = "Menu_Icon_Close";
    public const string IconInfo = "Menu_Icon_Info", IconRepair = "Menu_Icon_Repair";
    public const string Drums = "Purchase_Drums", Tanker = "Purchase_Tanker", Container = "Purchase_Container", Suitcase = "Purchase_Suitcase";

    /// <summary>
    /// FromHex gives a nullable colour, and Value throws on null. A mistyped literal here would
    /// therefore fail when the class is first initialised, not just when one flag is painted.
    /// </summary>
    private static readonly Color Red = Color.FromHex("#c8242f")!.Value;
    private static readonly Color Blue = Color.FromHex("#1d3f8f")!.Value;
    private static readonly Color LightBlue = Color.FromHex("#74acdf")!.Value;
    private static readonly Color Green = Color.FromHex("#1f7a3a")!.Value;
    private static readonly Color Yellow = Color.FromHex("#f4c430")!.Value;
    private static readonly Color Saffron = Color.FromHex("#f29933")!.Value;
    private static readonly Color Gold = Color.FromHex("#e8b84a")!.Value;
    private static readonly Color Navy = Color.FromHex("#1b2a44")!.Value;
    private static readonly Color Pale = Color.FromHex("#dbe6f0")!.Value;

    // The engine's sprite registry keeps what was registered for the whole run, so this is never reset.
    public static bool Registered { get; private set; }

    /// <summary>The national flags each operator value is made of, in order.</summary>
    public static readonly IReadOnlyDictionary<VesselOperators, string[]> Nations = new Dictionary<VesselOperators, string[]>
    {
        [VesselOperators.USA_Pakistan_Brazilian] = ["USA", "Pakistan", "Brazil"],
        [VesselOperators.UK_Australia_Canada] = ["UK", "Australia", "Canada"],
        [VesselOperators.France_SouthAfrican] = ["France", "SouthAfrica"],
        [VesselOperators.USSR_India_Polish] = ["USSR", "India", "Poland"],
        [VesselOperators.Russian] = ["Russia"],
        [VesselOperators.USA] = ["USA"],
        [VesselOperators.India] = ["India"],
        [VesselOperators.UK_Argentina_Egypt] = ["UK", "Argentina", "Egypt"],
        [VesselOperators.USA_Philippne_Mexican] = ["USA", "Philippines", "Mexico"],
        [VesselOperators.UK_India] = ["UK", "India"],
        [VesselOperators.France_Uruguay] = ["France", "Uruguay"],
        [VesselOperators.USSR_India] = ["USSR", "India"],
        [VesselOperators.UK_Chile] = ["UK", "Chile"],
        [VesselOperators.Argentina] = ["Argentina"],
        [VesselOperators.Germany] = ["Germany"],
    };

    /// <summary>Registers the sprites once; later calls do nothing.</summary>
    public static void RegisterAll()
    {
        // The flag goes up before the first registration, so a call that arrives while this one is
        // still working also returns here.
        if (Registered) return;
        Registered = true;
        foreach ((VesselOperators value, string[] nations) in Nations)
        {
            // The paint lambda holds a reference to this array, so the entries in Nations must
            // stay unchanged for as long as the painter may run.
            string[] n = nations;
            // The width comes from the vessel table, not from nations.Length, so adding a country
            // to an entry above means checking the width given there too. The enum member's own
            // name becomes the sprite name, which means renaming a member renames its sprite.
            int width = VesselParameters.GetFlagSpriteWidth(value);
            SpriteRegistry.Register(value.ToString(), width, FlagHeight, c => PaintFlags(c, n));
        }
        // The ribbon starts 1 pixel in and has a corner radius of 7, so its curves end at pixel 8,
        // inside the 9-pixel border. Slicing then stretches the straight middle 30 pixels and
        // leaves the round ends alone.
        SpriteRegistry.Register(TierBar, 48, 20, PaintTierBar, SpriteBorder.All(9));
        // The three bar sprites share one box, 62 by 14 set in by 1 pixel, so a fill lies exactly
        // over the rest bar when both are shown at the same size. The gradient runs from 1 to 15
        // to match that box.
        SpriteRegistry.Register(BarFill, 64, 16, c => c.FillRoundedRect(1f, 1f, 62f, 14f, 6f, Brush.Vertical(Color.FromHex("#ffd77a")!.Value, Color.FromHex("#c98a1c")!.Value, 1f, 15f)));
        SpriteRegistry.Register(HealthFill, 64, 16, c => c.FillRoundedRect(1f, 1f, 62f, 14f, 6f, Brush.Vertical(Color.FromHex("#8be08f")!.Value, Color.FromHex("#2f9a45")!.Value, 1f, 15f)));
        SpriteRegistry.Register(BarRest, 64, 16, c => c.FillRoundedRect(1f, 1f, 62f, 14f, 6f, Color.FromHex("#26384f")!.Value));
        SpriteRegistry.Register(Divider, 8, 128, c =>
        {
            c.FillRect(3f, 8f, 2f, 112f, Brush.Vertical(Gold.WithAlpha(0f), Gold.WithAlpha(0.8f), 8f, 64f));
            c.FillRect(3f, 64f, 2f, 56f, Brush.Vertical(Gold.WithAlpha(0.8f), Gold.WithAlpha(0f), 64f, 120f));
        });
        // The mark's radius of 6 fits inside the ring's inner radius of 6.5 and both are centred
        // on (12, 12), so a mark placed over a dot fills it without touching the ring.
        SpriteRegistry.Register(PageDot, 24, 24, c => c.FillRing(12f, 12f, 9f, 6.5f, Pale.WithAlpha(0.8f)));
        SpriteRegistry.Register(PageMark, 24, 24, c => c.FillCircle(12f, 12f, 6f, Gold));
        // The corner curves end at 2 + 16 = 18 pixels, within the 24-pixel border, so a card can
        // be stretched to another size while its corners keep their shape.
        SpriteRegistry.Register(Card, 96, 96, c =>
        {
            c.FillRoundedRect(2f, 2f, 92f, 92f, 16f, Brush.Vertical(Color.FromHex("#1d3550")!.Value, Color.FromHex("#0f2033")!.Value, 2f, 94f));
            c.StrokeRoundedRect(2f, 2f, 92f, 92f, 16f, 2.5f, Gold.WithAlpha(0.55f));
        }, SpriteBorder.All(24));
        Glyph(IconShop, PaintShopGlyph);
        Glyph(IconExchange, PaintExchangeGlyph);
        Glyph(IconVideo, c =>
        {
            c.FillRoundedRect(14f, 24f, 68f, 48f, 10f, Pale);
            // The triangle's centre of mass is at about (47.3, 48), which puts it in the visual
            // middle of the panel, whose centre is (48, 48).
            c.FillPolygon(Red, new Vector2(40f, 34f), new Vector2(40f, 62f), new Vector2(62f, 48f));
        });
        Glyph(IconClose, c =>
        {
            // The two strokes mirror each other about x = 48 and cross at (48, 48), the middle of
            // the glyph's canvas.
            c.Line(28f, 28f, 68f, 68f, 10f, Pale);
            c.Line(68f, 28f, 28f, 68f, 10f, Pale);
        });
        Glyph(IconInfo, c =>
        {
            c.FillCircle(48f, 25f, 8f, Pale);
            c.FillRoundedRect(40f, 40f, 16f, 38f, 5f, Pale);
        });
        Glyph(IconRepair, c =>
        {
            // A spanner: the handle, and the open jaw at its upper end.
            c.Line(26f, 72f, 58f, 40f, 13f, Pale);
            // The handle points along the diagonal through (64, 34) and stops about 8.5 pixels
            // short of it, so the ring's hole, 8 in radius, is left open.
            c.FillRing(64f, 34f, 18f, 8f, Pale);
            // Drawn after the ring because it cuts the jaw: it runs 28 pixels out from the centre,
            // past the outer radius of 18. The cut is Navy paint laid over the ring, not a
            // transparent gap.
            c.Line(64f, 34f, 84f, 14f, 10f, Navy);
        });
        // The four pictures draw at absolute positions within 160 by 120, so changing the size
        // here without redrawing them would crop them or leave empty margins.
        SpriteRegistry.Register(Drums, 160, 120, PaintDrums);
        SpriteRegistry.Register(Tanker, 160, 120, PaintTanker);
        SpriteRegistry.Register(Container, 160, 120, PaintContainer);
        SpriteRegistry.Register(Suitcase, 160, 120, PaintSuitcase);
    }

    /// <summary>
    /// Glyph painters place their shapes in a 96 by 96 box, so this size and their coordinates
    /// belong together. No border is passed, unlike for the tier bar and the card.
    /// </summary>
    private static void Glyph(string name, Action<SpriteCanvas> paint) => SpriteRegistry.Register(name, 96, 96, paint);

    // ---------------- flags ----------------

    private static void PaintFlags(SpriteCanvas c, string[] nations)
    {
        for (int i = 0; i < nations.Length; i++)
        {
            // Each flag starts 83 pixels after the one before, at 0, 83 and 166, and the last of
            // three ends at 244.
            float x = i * (OneFlag + FlagGap);
            PaintFlag(c, nations[i], x, 0f, OneFlag, FlagHeight);
            // Framed after the flag is painted, so the line stays on top and gives white areas,
            // such as the upper half of Poland's, a visible edge. Set in by half a pixel, the
            // frame's box is 77 by 51.
            c.StrokeRoundedRect(x + 0.5f, 0.5f, OneFlag - 1f, FlagHeight - 1f, 2f, 1f, Color.FromHex("#0c1622")!.Value.WithAlpha(0.6f));
        }
    }

    /// <summary>One national flag, simplified, in the box (x, y, w, h) with y down.</summary>
    public static void PaintFlag(SpriteCanvas c, string nation, float x, float y, float w, float h)
    {
        // Matching is exact and there is no default case, so a name with another spelling paints
        // nothing and PaintFlags leaves just its frame. Positions are shares of the box, while
        // radii of discs and stars are taken from h, which keeps them round at any width.
        switch (nation)
        {
            case "USA":
                // Thirteen stripes start and end with red, seven red to six white. Each is half a
                // pixel taller than its share so the next one overlaps it and no seam shows when h
                // / 13 is not a whole number.
                for (int i = 0; i < 13; i++) c.FillRect(x, y + h * i / 13f, w, h / 13f + 0.5f, i % 2 == 0 ? Red : Color.White);
                // Seven thirteenths of the height ends the canton on a stripe's edge: 28 of 52
                // pixels, seven stripes of 4.
                c.FillRect(x, y, w * 0.42f, h * 7f / 13f, Blue);
                // Twenty dots stand for the stars, from 0.045 to 0.365 of the width and 0.07 to
                // 0.46 of the height, inside the canton. Their radius is a fixed 1.3 pixels and
                // does not grow with the box.
                for (int r = 0; r < 4; r++)
                    for (int k = 0; k < 5; k++) c.FillCircle(x + w * (0.045f + 0.08f * k), y + h * (0.07f + 0.13f * r), 1.3f, Color.White);
                break;
            case "Pakistan":
                c.FillRect(x, y, w, h, Green);
                c.FillRect(x, y, w * 0.25f, h, Color.White);
                c.FillCircle(x + w * 0.6f, y + h * 0.5f, h * 0.3f, Color.White);
                // A smaller disc in the field's own green, shifted up and to the right, bites into
                // the white one and leaves a crescent. It must match the field colour, because it
                // also sticks out past the white disc.
                c.FillCircle(x + w * 0.66f, y + h * 0.44f, h * 0.26f, Green);
                c.FillPolygon(Color.White, Shapes.Star(x + w * 0.72f, y + h * 0.36f, h * 0.1f, h * 0.04f, 5));
                break;
            case "Brazil":
                c.FillRect(x, y, w, h, Green);
                c.FillPolygon(Yellow, new Vector2(x + w * 0.08f, y + h * 0.5f), new Vector2(x + w * 0.5f, y + h * 0.1f),
                    new Vector2(x + w * 0.92f, y + h * 0.5f), new Vector2(x + w * 0.5f, y + h * 0.9f));
                c.FillCircle(x + w * 0.5f, y + h * 0.5f, h * 0.23f, Blue);
                // At 78 by 52 the band reaches about 10 pixels to each side of the centre, within
                // the disc's radius of 12, so its ends stay on the blue.
                c.Line(x + w * 0.37f, y + h * 0.46f, x + w * 0.63f, y + h * 0.54f, 1.6f, Color.White);
                break;
            case "UK":
            case "UKCanton":
                c.FillRect(x, y, w, h, Blue);
                // White diagonals, red diagonals, white cross, red cross: each layer has to cover
                // the one before. The white cross is 0.34h wide and the red 0.2h, which leaves a
                // white edge of 0.07h on both sides.
                c.Line(x, y, x + w, y + h, h * 0.2f, Color.White);
                c.Line(x + w, y, x, y + h, h * 0.2f, Color.White);
                c.Line(x, y, x + w, y + h, h * 0.07f, Red);
                c.Line(x + w, y, x, y + h, h * 0.07f, Red);
                c.FillRect(x + w * 0.5f - h * 0.17f, y, h * 0.34f, h, Color.White);
                c.FillRect(x, y + h * 0.33f, w, h * 0.34f, Color.White);
                c.FillRect(x + w * 0.5f - h * 0.1f, y, h * 0.2f, h, Red);
                c.FillRect(x, y + h * 0.4f, w, h * 0.2f, Red);
                break;
            case "Australia":
                c.FillRect(x, y, w, h, Blue);
                // Calls back into this method with a quarter-size box, 39 by 26 for a 78 by 52
                // flag. The recursion ends there, since that case draws no other flag.
                PaintFlag(c, "UKCanton", x, y, w * 0.5f, h * 0.5f);
                c.FillPolygon(Color.White, Shapes.Star(x + w * 0.25f, y + h * 0.75f, h * 0.13f, h * 0.055f, 7));
                // The pairs are star centres as shares of width and height, in the right half of
                // the flag, clear of the canton.
                foreach ((float sx, float sy) in new[] { (0.75f, 0.2f), (0.62f, 0.45f), (0.86f, 0.4f), (0.75f, 0.82f) })
                    c.FillPolygon(Color.White, Shapes.Star(x + w * sx, y + h * sy, h * 0.07f, h * 0.03f, 7));
                break;
            case "Canada":
                c.FillRect(x, y, w, h, Color.White);
                c.FillRect(x, y, w * 0.25f, h, Red);
                c.FillRect(x + w * 0.75f, y, w * 0.25f, h, Red);
                // An eleven-pointed star takes the place of the leaf. Its lowest reach is 0.77h,
                // so the stalk, which ends at 0.82h, shows beneath it.
                c.FillPolygon(Red, Shapes.Star(x + w * 0.5f, y + h * 0.47f, h * 0.3f, h * 0.13f, 11));
                c.FillRect(x + w * 0.49f, y + h * 0.6f, w * 0.02f, h * 0.22f, Red);
                break;
            case "France":
                Vertical(c, x, y, w, h, Blue, Color.White, Red);
                break;
            case "SouthAfrica":
                c.FillRect(x, y, w, h * 0.5f, Red);
                c.FillRect(x, y + h * 0.5f, w, h * 0.5f, Blue);
                // White goes down first and green over it: their level arms span 0.35h to 0.65h
                // and 0.4h to 0.6h, which leaves a white edge of 0.05h. The yellow and black
                // triangles at the left are layered the same way, with the larger yellow showing
                // as a rim.
                c.FillPolygon(Color.White, new Vector2(x, y), new Vector2(x + w * 0.3f, y), new Vector2(x + w * 0.55f, y + h * 0.35f), new Vector2(x + w, y + h * 0.35f),
                    new Vector2(x + w, y + h * 0.65f), new Vector2(x + w * 0.55f, y + h * 0.65f), new Vector2(x + w * 0.3f, y + h), new Vector2(x, y + h));
                c.FillPolygon(Green, new Vector2(x, y + h * 0.08f), new Vector2(x + w * 0.2f, y + h * 0.08f), new Vector2(x + w * 0.48f, y + h * 0.4f), new Vector2(x + w, y + h * 0.4f),
                    new Vector2(x + w, y + h * 0.6f), new Vector2(x + w * 0.48f, y + h * 0.6f), new Vector2(x + w * 0.2f, y + h * 0.92f), new Vector2(x, y + h * 0.92f));
                c.FillPolygon(Yellow, new Vector2(x, y + h * 0.18f), new Vector2(x + w * 0.38f, y + h * 0.5f), new Vector2(x, y + h * 0.82f));
                c.FillPolygon(Color.Black, new Vector2(x, y + h * 0.25f), new Vector2(x + w * 0.3f, y + h * 0.5f), new Vector2(x, y + h * 0.75f));
                break;
            case "USSR":
                c.FillRect(x, y, w, h, Red);
                c.FillPolygon(Yellow, Shapes.Star(x + w * 0.2f, y + h * 0.14f, h * 0.08f, h * 0.035f, 5));
                c.FillRing(x + w * 0.19f, y + h * 0.36f, h * 0.13f, h * 0.09f, Yellow);
                // Covers the upper part of the ring with the field's red so that an open curve
                // remains. It has to come after the ring and before the handle, which crosses the
                // covered area.
                c.FillRect(x + w * 0.12f, y + h * 0.2f, w * 0.15f, h * 0.14f, Red);
                c.Line(x + w * 0.12f, y + h * 0.48f, x + w * 0.27f, y + h * 0.27f, 2f, Yellow);
                break;
            case "India":
                Horizontal(c, x, y, w, h, Saffron, Color.White, Green);
                // The wheel is 0.26h across and the middle band a third of h, so it stays on the
                // white.
                c.FillRing(x + w * 0.5f, y + h * 0.5f, h * 0.13f, h * 0.1f, Navy);
                c.FillCircle(x + w * 0.5f, y + h * 0.5f, h * 0.03f, Navy);
                break;
            case "Poland":
                c.FillRect(x, y, w, h * 0.5f, Color.White);
                c.FillRect(x, y + h * 0.5f, w, h * 0.5f, Red);
                break;
            case "Russia":
                Horizontal(c, x, y, w, h, Color.White, Blue, Red);
                break;
            case "Argentina":
                Horizontal(c, x, y, w, h, LightBlue, Color.White, LightBlue);
                c.FillPolygon(Yellow, Shapes.Star(x + w * 0.5f, y + h * 0.5f, h * 0.13f, h * 0.08f, 16));
                break;
            case "Egypt":
                Horizontal(c, x, y, w, h, Red, Color.White, Color.Black);
                c.FillPolygon(Gold, new Vector2(x + w * 0.5f, y + h * 0.38f), new Vector2(x + w * 0.57f, y + h * 0.5f), new Vector2(x + w * 0.5f, y + h * 0.62f), new Vector2(x + w * 0.43f, y + h * 0.5f));
                break;
            case "Philippines":
                c.FillRect(x, y, w, h * 0.5f, Blue);
                c.FillRect(x, y + h * 0.5f, w, h * 0.5f, Red);
                // The tip lies 0.87h in from the left side, which is h long, so the triangle is as
                // good as equilateral (its exact height would be 0.866h).
                c.FillPolygon(Color.White, new Vector2(x, y), new Vector2(x + h * 0.87f, y + h * 0.5f), new Vector2(x, y + h));
                c.FillPolygon(Yellow, Shapes.Star(x + h * 0.3f, y + h * 0.5f, h * 0.12f, h * 0.07f, 8));
                break;
            case "Mexico":
                Vertical(c, x, y, w, h, Green, Color.White, Red);
                c.FillCircle(x + w * 0.5f, y + h * 0.5f, h * 0.12f, Color.FromHex("#8a5a2b")!.Value);
                break;
            case "Uruguay":
                // Nine stripes, white first and last. The canton below is five ninths high and so
                // ends on a stripe's edge, and the star sits at its middle.
                for (int i = 0; i < 9; i++) c.FillRect(x, y + h * i / 9f, w, h / 9f + 0.5f, i % 2 == 0 ? Color.White : Color.FromHex("#0038a8")!.Value);
                c.FillRect(x, y, w * 0.36f, h * 5f / 9f, Color.White);
                c.FillPolygon(Yellow, Shapes.Star(x + w * 0.18f, y + h * 0.28f, h * 0.17f, h * 0.1f, 16));
                break;
            case "Chile":
                c.FillRect(x, y, w, h * 0.5f, Color.White);
                c.FillRect(x, y + h * 0.5f, w, h * 0.5f, Red);
                c.FillRect(x, y, h * 0.5f, h * 0.5f, Color.FromHex("#0039a6")!.Value);
                c.FillPolygon(Color.White, Shapes.Star(x + h * 0.25f, y + h * 0.25f, h * 0.13f, h * 0.05f, 5));
                break;
            case "Germany":
                Horizontal(c, x, y, w, h, Color.Black, Color.FromHex("#dd0000")!.Value, Color.FromHex("#ffce00")!.Value);
                break;
        }
    }

    private static void Horizontal(SpriteCanvas c, float x, float y, float w, float h, Color top, Color middle, Color bottom)
    {
        // The first two bands run half a pixel into the next, which then covers the excess; at h =
        // 52 the joins fall at 17.33 and 34.67 and would otherwise show as seams. The last band
        // has no excess, so nothing spills below the box.
        c.FillRect(x, y, w, h / 3f + 0.5f, top);
        c.FillRect(x, y + h / 3f, w, h / 3f + 0.5f, middle);
        c.FillRect(x, y + 2f * h / 3f, w, h / 3f, bottom);
    }

    private static void Vertical(SpriteCanvas c, float x, float y, float w, float h, Color left, Color middle, Color right)
    {
        // Same overlap as in Horizontal, sideways. The last band stops exactly at x + w, which
        // keeps paint out of the gap before the next flag in a strip.
        c.FillRect(x, y, w / 3f + 0.5f, h, left);
        c.FillRect(x + w / 3f, y, w / 3f + 0.5f, h, middle);
        c.FillRect(x + 2f * w / 3f, y, w / 3f, h, right);
    }

    // ---------------- bars ----------------

    /// <summary>The tier bar: a gold ribbon sliced to its length, longer for a higher tier.</summary>
    private static void PaintTierBar(SpriteCanvas c)
    {
        // Changing this inset or the radius affects the slicing border given in RegisterAll, which
        // has to reach past the corners.
        c.FillRoundedRect(1f, 2f, 46f, 16f, 7f, Brush.Vertical(Color.FromHex("#ffe08a")!.Value, Color.FromHex("#b57d1e")!.Value, 2f, 18f));
        // The highlight covers x from 9 to 39, exactly the part between the slicing borders, so it
        // lengthens with the ribbon.
        c.FillRect(9f, 5f, 30f, 2f, Color.White.WithAlpha(0.45f));
    }

    // ---------------- glyphs and pictures ----------------

    private static void PaintShopGlyph(SpriteCanvas c)
    {
        // A hull on the slipway with a price tag.
        c.FillPolygon(Pale, new Vector2(14f, 54f), new Vector2(82f, 54f), new Vector2(72f, 70f), new Vector2(22f, 70f));
        // The deckhouse ends at y = 54, on the deck line, and the mast ends at 38, on the
        // deckhouse roof.
        c.FillRect(40f, 38f, 18f, 16f, Pale);
        c.FillRect(47f, 24f, 4f, 14f, Pale);
        c.Line(14f, 78f, 82f, 78f, 4f, Gold);
        c.FillCircle(70f, 28f, 13f, Gold);
        c.Text("$", 70f, 29f, 14f, Navy, 0.5f, 0.2f);
    }

    private static void PaintExchangeGlyph(SpriteCanvas c)
    {
        // The gold arrow is the pale one turned half round about (48, 49). Each shaft runs 4
        // pixels into its head so that no gap opens between them.
        c.Line(20f, 36f, 70f, 36f, 8f, Pale);
        c.FillPolygon(Pale, new Vector2(66f, 22f), new Vector2(84f, 36f), new Vector2(66f, 50f));
        c.Line(26f, 62f, 76f, 62f, 8f, Gold);
        c.FillPolygon(Gold, new Vector2(30f, 48f), new Vector2(12f, 62f), new Vector2(30f, 76f));
    }

    private static void PaintDrums(SpriteCanvas c)
    {
        Color body = Color.FromHex("#2f3540")!.Value;
        // The upper drum comes last in the list because it has to cover the two lower ones where
        // it overlaps them, by 20 pixels on each side.
        foreach ((float cx, float top) in new[] { (52f, 44f), (108f, 44f), (80f, 20f) })
        {
            // The shading runs across each drum's own width, light at the left, so the three look
            // alike wherever they stand.
            c.FillRoundedRect(cx - 24f, top, 48f, 70f, 7f, Brush.Horizontal(Color.Lerp(body, Color.White, 0.35f), body, cx - 24f, cx + 24f));
            c.FillRect(cx - 24f, top + 16f, 48f, 5f, Gold);
            c.FillRect(cx - 24f, top + 50f, 48f, 5f, Gold);
            c.FillEllipse(cx, top + 3f, 22f, 4f, Color.Lerp(body, Color.White, 0.5f));
        }
    }

    private static void PaintTanker(SpriteCanvas c)
    {
        c.FillRect(0f, 84f, 160f, 36f, Brush.Vertical(Color.FromHex("#2b6f93")!.Value, Color.FromHex("#123a55")!.Value, 84f, 120f));
        // Hull over sea: the red part goes down to 96 while the water starts at 84, so the ship
        // sits 12 pixels deep. The dark upper hull painted next overlaps the red by 2 pixels,
        // which hides the join.
        c.FillPolygon(Color.FromHex("#8e2f27")!.Value, new Vector2(10f, 78f), new Vector2(152f, 78f), new Vector2(142f, 96f), new Vector2(18f, 96f));
        c.FillPolygon(Color.FromHex("#3a4350")!.Value, new Vector2(6f, 62f), new Vector2(156f, 62f), new Vector2(152f, 80f), new Vector2(10f, 80f));
        c.FillRect(16f, 36f, 26f, 26f, Pale);
        c.FillRect(22f, 22f, 8f, 14f, Color.FromHex("#c8242f")!.Value);
        // The four hatches are centred at x = 62, 86, 110 and 134, to the right of the bridge,
        // which ends at 42.
        for (int i = 0; i < 4; i++) c.FillEllipse(62f + 24f * i, 58f, 10f, 5f, Color.FromHex("#6c7681")!.Value);
        c.Line(52f, 54f, 146f, 54f, 2f, Gold);
    }

    private static void PaintContainer(SpriteCanvas c)
    {
        Color steel = Color.FromHex("#b0392e")!.Value;
        c.FillRect(10f, 34f, 140f, 66f, Brush.Vertical(Color.Lerp(steel, Color.White, 0.15f), Color.Lerp(steel, Color.Black, 0.25f), 34f, 100f));
        // Ten ribs from x = 18 to 142.5, inside the box that ends at 150, with 4 pixels left free
        // above and below.
        for (int i = 0; i < 10; i++) c.FillRect(18f + 13.5f * i, 38f, 3f, 58f, Color.Lerp(steel, Color.Black, 0.3f));
        c.StrokeRoundedRect(10f, 34f, 140f, 66f, 2f, 3f, Color.FromHex("#3b1511")!.Value);
        // Oil drums stacked in its open door.
        c.FillRect(112f, 60f, 30f, 38f, Color.FromHex("#2f3540")!.Value);
        // The hoops and the drum body repeat the colours used in PaintDrums; a change there needs
        // the same change here to keep the goods looking alike.
        c.FillRect(112f, 70f, 30f, 4f, Gold);
        c.FillRect(112f, 86f, 30f, 4f, Gold);
    }

    private static void PaintSuitcase(SpriteCanvas c)
    {
        Color leather = Color.FromHex("#5b3a1e")!.Value;
        // The handle is stroked first because the case, which starts at y = 34, has to hide its
        // lower 8 pixels.
        c.StrokeRoundedRect(60f, 16f, 40f, 26f, 8f, 6f, leather);
        c.FillRoundedRect(18f, 34f, 124f, 74f, 10f, Brush.Vertical(Color.Lerp(leather, Color.White, 0.2f), leather, 34f, 108f));
        c.FillRect(18f, 62f, 124f, 6f, Gold);
        for (int i = 0; i < 4; i++)
        {
            // Notes start at 30, 57, 84 and 111 and are 22 wide, so the last ends at 133, within
            // the case's right side at 142. They end at y = 58, above the gold band at 62.
            float x = 30f + 27f * i;
            c.FillRoundedRect(x, 44f, 22f, 14f, 2f, Color.FromHex("#4f8a4a")!.Value);
            c.Text("$", x + 11f, 51f, 9f, Color.FromHex("#d6f0c9")!.Value, 0.5f, 0.2f);
        }
    }
}
