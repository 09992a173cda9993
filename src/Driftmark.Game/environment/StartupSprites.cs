using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Environment;

/// <summary>
/// The art of the start-up screens, painted in code: the splash's backdrop, logo badge, shine band and grey cover,
/// and the loading screen's sea, tip panel and bar.
/// </summary>
public static class StartupSprites
{
    public const string SplashBackdrop = "Splash_Backdrop";
    public const string SplashLogo = "Splash_Logo";
    public const string SplashShine = "Splash_Shine";
    public const string GreyCover = "Splash_GreyCover";
    public const string LoadingBackdrop = "Loading_Backdrop";
    public const string TipPanel = "Loading_TipPanel";
    public const string BarBackground = "Loading_BarBG";
    public const string BarInner = "Loading_BarInner";
    public const string BarFrame = "Loading_BarFrame";
    public const string ConsentPanel = "GDPR_Panel";

    public const int LogoWidth = 640, LogoHeight = 250;

    /// <summary>What the splash shows in its first frame.</summary>
    public static readonly IReadOnlyList<string> SplashSprites = [SplashBackdrop, SplashLogo, SplashShine, GreyCover];

    /// <summary>The badge's rectangle inside the logo sprite: the shine is kept to it.</summary>
    public static readonly Vector2 BadgeSize = new(620f, 230f);

    private static readonly Color Gold = Color.FromHex("#e8b84a")!.Value;
    private static readonly Color GoldLight = Color.FromHex("#ffe19a")!.Value;
    private static readonly Color GoldDeep = Color.FromHex("#b57d1e")!.Value;
    private static readonly Color NavyTop = Color.FromHex("#1d3d61")!.Value;
    private static readonly Color NavyBottom = Color.FromHex("#0a1a2c")!.Value;
    private static readonly Color Foam = Color.FromHex("#9fd0ee")!.Value;

    // The engine's sprite registry keeps what was registered for the whole run, so this is never reset.
    public static bool Registered { get; private set; }

    /// <summary>Registers the start-up sprites once; later calls do nothing.</summary>
    public static void RegisterAll()
    {
        if (Registered) return;
        Registered = true;
        SpriteRegistry.Register(SplashBackdrop, 64, 256, c =>
            c.FillRect(0f, 0f, 64f, 256f, Brush.Vertical(Color.FromHex("#14304f")!.Value, Color.FromHex("#040a12")!.Value, 0f, 256f)));
        SpriteRegistry.Register(SplashLogo, LogoWidth, LogoHeight, PaintLogo);
        SpriteRegistry.Register(SplashShine, 128, 256, PaintShine);
        SpriteRegistry.Register(GreyCover, 160, 90, c =>
            c.FillRect(0f, 0f, 160f, 90f, Brush.Radial(80f, 45f, 92f, Color.FromHex("#757a81")!.Value, Color.FromHex("#44494f")!.Value)));
        SpriteRegistry.Register(LoadingBackdrop, 640, 360, PaintSea);
        SpriteRegistry.Register(TipPanel, 96, 96, c =>
        {
            c.FillRoundedRect(0f, 0f, 96f, 96f, 24f, Brush.Vertical(new Color(0.07f, 0.13f, 0.21f, 0.93f), new Color(0.03f, 0.07f, 0.12f, 0.93f), 0f, 96f));
            c.StrokeRoundedRect(1f, 1f, 94f, 94f, 23f, 2f, Gold.WithAlpha(0.85f));
            c.StrokeRoundedRect(6f, 6f, 84f, 84f, 18f, 1f, Color.White.WithAlpha(0.18f));
        }, SpriteBorder.All(30));
        SpriteRegistry.Register(ConsentPanel, 96, 96, c =>
        {
            c.FillRoundedRect(0f, 0f, 96f, 96f, 24f, Brush.Vertical(Color.FromHex("#f6f3ec")!.Value, Color.FromHex("#e4dfd3")!.Value, 0f, 96f));
            c.StrokeRoundedRect(1f, 1f, 94f, 94f, 23f, 2f, Color.FromHex("#1d3d61")!.Value.WithAlpha(0.6f));
        }, SpriteBorder.All(30));
        SpriteRegistry.Register(BarBackground, 48, 24, c =>
            c.FillRoundedRect(0f, 0f, 48f, 24f, 12f, Brush.Vertical(new Color(0.05f, 0.08f, 0.12f, 0.9f), new Color(0.12f, 0.16f, 0.22f, 0.9f), 0f, 24f)),
            SpriteBorder.All(12));
        SpriteRegistry.Register(BarInner, 48, 24, c =>
        {
            c.FillRoundedRect(0f, 0f, 48f, 24f, 12f, Brush.Vertical(GoldLight, GoldDeep, 0f, 24f));
            c.FillRoundedRect(4f, 3f, 40f, 7f, 3.5f, Color.White.WithAlpha(0.45f));
        }, SpriteBorder.All(12));
        SpriteRegistry.Register(BarFrame, 48, 24, c => c.StrokeRoundedRect(0.5f, 0.5f, 47f, 23f, 11.5f, 2f, Color.White.WithAlpha(0.75f)),
            SpriteBorder.All(12));
    }

    /// <summary>A navy badge with a gold rim, the game's name, and a submarine running under a line of waves.</summary>
    private static void PaintLogo(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        float bx = (w - BadgeSize.X) * 0.5f, by = (h - BadgeSize.Y) * 0.5f;
        c.FillRoundedRect(bx, by, BadgeSize.X, BadgeSize.Y, 38f, Brush.Vertical(NavyTop, NavyBottom, by, by + BadgeSize.Y));
        c.StrokeRoundedRect(bx + 2f, by + 2f, BadgeSize.X - 4f, BadgeSize.Y - 4f, 36f, 5f, Brush.Vertical(GoldLight, GoldDeep, by, by + BadgeSize.Y));
        c.StrokeRoundedRect(bx + 12f, by + 12f, BadgeSize.X - 24f, BadgeSize.Y - 24f, 28f, 1.5f, Gold.WithAlpha(0.45f));

        // The name, with a drop shadow under gold letters.
        float cx = w * 0.5f, ty = by + 82f;
        c.Text("DRIFTMARK", cx + 3f, ty + 4f, 74f, new Color(0f, 0f, 0f, 0.55f), 0.5f, 0.2f);
        c.Text("DRIFTMARK", cx, ty, 74f, Brush.Vertical(GoldLight, GoldDeep, ty - 37f, ty + 37f), 0.5f, 0.2f);

        // Waves across the badge, and a submarine below them.
        float wy = by + 150f;
        var wave = new List<Vector2>();
        for (float x = bx + 40f; x <= bx + BadgeSize.X - 40f; x += 4f)
            wave.Add(new Vector2(x, wy + MathF.Sin((x - bx) * 0.055f) * 4f));
        c.Polyline(wave, 3.5f, Foam);
        var wave2 = new List<Vector2>();
        for (float x = bx + 90f; x <= bx + BadgeSize.X - 90f; x += 4f)
            wave2.Add(new Vector2(x, wy + 12f + MathF.Sin((x - bx) * 0.055f + 1.7f) * 3f));
        c.Polyline(wave2, 2f, Foam.WithAlpha(0.5f));

        Color hull = Color.FromHex("#6f98bd")!.Value;
        float sy = by + 190f;
        c.FillEllipse(cx, sy, 120f, 13f, Brush.Vertical(Color.Lerp(hull, Color.White, 0.25f), Color.Lerp(hull, Color.Black, 0.35f), sy - 13f, sy + 13f));
        c.FillRoundedRect(cx - 28f, sy - 34f, 44f, 26f, 7f, Brush.Vertical(Color.Lerp(hull, Color.White, 0.2f), hull, sy - 34f, sy - 8f));
        c.Line(cx - 8f, sy - 34f, cx - 8f, sy - 48f, 3f, hull);
        c.Line(cx - 8f, sy - 48f, cx + 2f, sy - 48f, 3f, hull);
        // The rudder, joined to the tail.
        c.FillPolygon(hull, new Vector2(cx - 108f, sy - 3f), new Vector2(cx - 138f, sy - 13f), new Vector2(cx - 138f, sy + 11f), new Vector2(cx - 108f, sy + 3f));
    }

    /// <summary>A slanted band of light, brightest along its middle and fading to nothing at its edges.</summary>
    private static void PaintShine(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height, half = w * 0.34f;
        c.FillRect(0f, 0f, w, h, new Brush((x, y) =>
        {
            float centre = w * 0.5f + (y - h * 0.5f) * 0.3f;
            float d = MathF.Abs(x - centre) / half;
            float a = d >= 1f ? 0f : MathF.Pow(1f - d, 1.6f);
            return new Color(1f, 0.98f, 0.92f, 0.55f * a);
        }));
    }

    /// <summary>Dusk over the open sea: a sky going dark above a horizon glow, swell lines, and a ship far off.</summary>
    private static void PaintSea(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height, horizon = h * 0.46f;
        c.FillRect(0f, 0f, w, horizon, Brush.Vertical(Color.FromHex("#0d1d33")!.Value, Color.FromHex("#c78a4f")!.Value, 0f, horizon));
        // The glow where the sun went down, fading out in an ellipse wider than it is tall.
        Color glow = Color.FromHex("#f2c27a")!.Value;
        float gx = w * 0.7f, rx = w * 0.38f, ry = h * 0.16f;
        c.FillRect(0f, 0f, w, horizon, new Brush((x, y) =>
        {
            float dx = (x - gx) / rx, dy = (y - horizon) / ry;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            return glow.WithAlpha(d >= 1f ? 0f : 0.65f * (1f - d) * (1f - d));
        }));
        c.FillRect(0f, horizon, w, h - horizon, Brush.Vertical(Color.FromHex("#2b4a66")!.Value, Color.FromHex("#061120")!.Value, horizon, h));
        for (int i = 0; i < 9; i++)
        {
            float y = horizon + 6f + i * i * 2.6f;
            float amp = 1f + i * 0.5f, len = 0.012f / (1f + i * 0.3f);
            var line = new List<Vector2>();
            for (float x = 0f; x <= w; x += 6f) line.Add(new Vector2(x, y + MathF.Sin(x * len * 6f + i * 1.3f) * amp));
            c.Polyline(line, 1f + i * 0.25f, Foam.WithAlpha(0.12f + 0.02f * i));
        }
        // A destroyer on the horizon.
        float sx = w * 0.24f, sy = horizon;
        Color ink = Color.FromHex("#101722")!.Value;
        c.FillPolygon(ink, new Vector2(sx - 46f, sy - 4f), new Vector2(sx + 52f, sy - 4f), new Vector2(sx + 44f, sy + 1f), new Vector2(sx - 40f, sy + 1f));
        c.FillRect(sx - 14f, sy - 12f, 26f, 8f, ink);
        c.FillRect(sx - 4f, sy - 20f, 8f, 8f, ink);
        c.Line(sx + 2f, sy - 28f, sx + 2f, sy - 12f, 1.5f, ink);
        c.FillRect(sx + 18f, sy - 10f, 7f, 6f, ink);
    }
}
