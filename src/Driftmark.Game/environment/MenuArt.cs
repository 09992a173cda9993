using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Environment;

/// <summary>
/// The main menu's art, painted in code: the campaign's chart of islands behind the title screen and the map (a
/// texture the map camera looks at, and a soft small copy behind the settings), an island under each strategic location
/// of the campaign, the title's fade frame, and the glyphs of its round buttons.
/// </summary>
public static class MenuArt
{
    public const string BlurredSea = "Menu_BlurredSea";
    public const string Vignette = "Menu_Vignette";
    public const string IconMicroblog = "Menu_Icon_Microblog";
    public const string IconSocial = "Menu_Icon_Social";
    public const string IconOtherGame = "Menu_Icon_OtherGame";
    public const string IconAchievements = "Menu_Icon_Achievements";
    public const string IconLeaderboards = "Menu_Icon_Leaderboards";
    public const string IconSignIn = "Menu_Icon_SignIn";
    public const string IconGameCentre = "Menu_Icon_GameCentre";
    public const string IconBack = "Menu_Icon_Back";
    public const string IconCloud = "Menu_Icon_Cloud";
    public const string IconOil = "Menu_Icon_Oil";
    public const string IconDollar = "Menu_Icon_Dollar";
    public const string IconLeft = "Menu_Icon_Left";
    public const string IconRight = "Menu_Icon_Right";
    public const string BadgeNew = "Menu_Badge_New";

    /// <summary>The chart's size in map units; the map camera's view and its idle drift stay inside it.</summary>
    public static readonly Vector2 ChartSize = new(48f, 40f);

    /// <summary>Texture pixels per map unit of the chart behind the title screen.</summary>
    public const int ChartPixelsPerUnit = 16;

    private static readonly Color DeepSea = Color.FromHex("#0b2540")!.Value;
    private static readonly Color OpenSea = Color.FromHex("#164a70")!.Value;
    private static readonly Color Shallow = Color.FromHex("#3b8ca0")!.Value;
    private static readonly Color Surf = Color.FromHex("#b9dcd6")!.Value;
    private static readonly Color Sand = Color.FromHex("#d8c894")!.Value;
    private static readonly Color Grass = Color.FromHex("#6c8f4a")!.Value;
    private static readonly Color Forest = Color.FromHex("#46663a")!.Value;
    private static readonly Color Rock = Color.FromHex("#85796a")!.Value;
    private static readonly Color Pale = Color.FromHex("#dbe6f0")!.Value;
    private static readonly Color Gold = Color.FromHex("#e8b84a")!.Value;

    /// <summary>Islands of the chart's edges, beyond the campaign's: centre, radius and stretch in map units, and the seed of their coast.</summary>
    private static readonly (Vector2 Centre, float Radius, float Stretch, int Seed)[] OuterIslands =
    [
        (new(-15.5f, -8f), 2.6f, 0.9f, 5), (new(17f, 9.5f), 1.8f, 1.2f, 6), (new(-18f, 10f), 2.0f, 1.6f, 8), (new(13.5f, -12f), 1.6f, 1.1f, 9),
        (new(-8f, -14.5f), 1.4f, 0.8f, 10), (new(20f, -4f), 2.2f, 1.0f, 11), (new(-21f, 1f), 1.2f, 0.7f, 12), (new(3.5f, 15f), 1.5f, 1.8f, 13),
        (new(-11f, 14f), 0.8f, 1.0f, 14), (new(15f, 2f), 1.0f, 1.3f, 15),
    ];

    /// <summary>The campaign's islands, one under each strategic location and the tutorial's, sized by tier, and the chart's edge islands.</summary>
    private static (Vector2 Centre, float Radius, float Stretch, int Seed)[] Islands()
    {
        var list = new List<(Vector2, float, float, int)>();
        foreach (Game.Menu.Campaign.StratLocParameters loc in Game.Menu.Campaign.CampaignContent.Designed)
            list.Add((loc.stratLocLocationOnMap, 1.55f + 0.3f * loc.tierNo, 0.8f + 0.1f * (loc.stratLocId % 5), 20 + loc.stratLocId));
        if (Game.Menu.Campaign.CampaignContent.Tutorial.TryGet(Game.Menu.Campaign.CampaignTables.TutorialName, out var tute) && tute != null)
            list.Add((tute.TuteStratLocParameter.stratLocLocationOnMap, 1.8f, 1.2f, 19));
        list.AddRange(OuterIslands);
        return list.ToArray();
    }

    /// <summary>How large the islands are drawn against their listed radii.</summary>
    private const float IslandScale = 0.72f;

    // The engine's sprite registry keeps what was registered for the whole run, so this is never reset.
    public static bool Registered { get; private set; }

    /// <summary>Registers the menu's sprites once; later calls do nothing.</summary>
    public static void RegisterAll()
    {
        if (Registered) return;
        Registered = true;
        SpriteRegistry.Register(BlurredSea, 480, 270, PaintBlurredSea);
        SpriteRegistry.Register(Vignette, 320, 180, PaintVignette);
        Glyph(IconMicroblog, Bubble);
        Glyph(IconSocial, Heart);
        Glyph(IconOtherGame, Anchor);
        Glyph(IconAchievements, Trophy);
        Glyph(IconLeaderboards, Bars);
        Glyph(IconSignIn, Person);
        Glyph(IconGameCentre, c => c.FillPolygon(Pale, Shapes.Star(48f, 50f, 34f, 14f, 5)));
        Glyph(IconBack, c => Arrow(c, left: true));
        Glyph(IconLeft, c => c.FillPolygon(Pale, new Vector2(66f, 18f), new Vector2(66f, 78f), new Vector2(24f, 48f)));
        Glyph(IconRight, c => c.FillPolygon(Pale, new Vector2(30f, 18f), new Vector2(30f, 78f), new Vector2(72f, 48f)));
        Glyph(IconCloud, Cloud);
        Glyph(IconOil, OilDrum);
        Glyph(IconDollar, Coin);
        SpriteRegistry.Register(BadgeNew, 64, 64, c =>
        {
            c.FillCircle(32f, 32f, 30f, Brush.Vertical(Color.FromHex("#f0544a")!.Value, Color.FromHex("#b0241c")!.Value, 2f, 62f));
            c.FillRing(32f, 32f, 30f, 27f, Color.White.WithAlpha(0.85f));
            c.Text("NEW", 32f, 33f, 14f, Color.White, 0.5f, 0.2f);
        });
    }

    private static void Glyph(string name, Action<SpriteCanvas> paint) => SpriteRegistry.Register(name, 96, 96, paint);

    static MenuArt() => EngineResets.Register(_ => _chart = NewChart());

    private static Lazy<Texture2D> _chart = NewChart();

    private static Lazy<Texture2D> NewChart() => new(ChartTexture, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The chart, painted once a run (on whichever thread asks first); every menu scene shows the same picture.</summary>
    public static Texture2D Chart
    {
        get
        {
            try { return _chart.Value; }
            catch (Exception ex)
            {
                // A chart that cannot be painted leaves plain sea behind the title, not a menu that cannot be built.
                Log.Exception(ex, "Painting the menu's sea chart");
                return Texture2D.FromFunction(1, 1, (_, _) => DeepSea, "Menu chart (plain)");
            }
        }
    }

    /// <summary>Paints the chart ahead on a worker while the window opens; nothing waits for it but the menu's first build.</summary>
    public static void PrepareChartInBackground() => _ = Task.Run(() => _ = Chart);

    /// <summary>The chart behind the title screen as a texture covering <see cref="ChartSize"/>, north up.</summary>
    public static Texture2D ChartTexture()
    {
        int w = (int)ChartSize.X * ChartPixelsPerUnit, h = (int)ChartSize.Y * ChartPixelsPerUnit;
        var canvas = new SpriteCanvas(w, h);
        PaintChart(canvas, UiRect.FromCenter(Vector2.Zero, ChartSize), soft: false);
        var texture = new Texture2D(w, h) { Name = "Menu chart", Wrap = TextureWrap.Clamp };
        // The canvas runs from the top down and the texture's rows from the bottom up.
        byte[] rgba = canvas.ToRgba();
        int row = w * 4;
        for (int y = 0; y < h; y++) rgba.AsSpan((h - 1 - y) * row, row).CopyTo(texture.Pixels.Slice(y * row, row));
        texture.Apply();
        return texture;
    }

    /// <summary>Paints the part of the chart inside a rectangle of map units (y up) over the whole canvas (y down).</summary>
    public static void PaintChart(SpriteCanvas c, UiRect view, bool soft)
    {
        float w = c.Width, h = c.Height, scale = w / view.Width;
        Vector2 ToPixel(Vector2 m) => new((m.X - view.XMin) * scale, (view.YMax - m.Y) * (h / view.Height));
        c.FillRect(0f, 0f, w, h, Brush.Radial(w * 0.5f, h * 0.45f, MathF.Max(w, h) * 0.75f, OpenSea, DeepSea));
        if (!soft)
        {
            // A chart's grid every four units.
            Color line = Pale.WithAlpha(0.07f);
            for (float x = MathF.Ceiling(view.XMin / 4f) * 4f; x <= view.XMax; x += 4f)
                c.Line(ToPixel(new(x, 0f)).X, 0f, ToPixel(new(x, 0f)).X, h, 1.2f, line);
            for (float y = MathF.Ceiling(view.YMin / 4f) * 4f; y <= view.YMax; y += 4f)
                c.Line(0f, ToPixel(new(0f, y)).Y, w, ToPixel(new(0f, y)).Y, 1.2f, line);
        }
        foreach (var isle in Islands())
        {
            Vector2[] Coast(float k) => CoastLine(isle.Centre, isle.Radius * IslandScale * k, isle.Stretch, isle.Seed).Select(ToPixel).ToArray();
            c.Fill(new[] { Coast(1.55f) }, Shallow.WithAlpha(0.45f));
            c.Fill(new[] { Coast(1.18f) }, Shallow.WithAlpha(0.6f));
            c.Fill(new[] { Coast(1.06f) }, Surf.WithAlpha(0.8f));
            c.Fill(new[] { Coast(1f) }, Sand);
            c.Fill(new[] { Coast(0.84f) }, Grass);
            c.Fill(new[] { Coast(0.58f) }, Forest);
            if (isle.Radius > 1.5f) c.Fill(new[] { Coast(0.26f) }, Rock);
        }
        if (!soft) PaintCompass(c, ToPixel(new(view.XMax - 3.5f, view.YMax - 3.5f)), 2.2f * scale);
    }

    /// <summary>The title's view of the chart, blurred: painted, then smoothed by three box passes each way.</summary>
    private static void PaintBlurredSea(SpriteCanvas c)
    {
        int w = c.Width, h = c.Height;
        var sharp = new SpriteCanvas(w, h);
        PaintChart(sharp, new UiRect(-17.8f, -10f, 17.8f, 10f), soft: true);
        float[] px = sharp.ToRgba().Select(b => (float)b).ToArray();
        for (int pass = 0; pass < 3; pass++)
        {
            BoxBlur(px, w, h, 7, horizontal: true);
            BoxBlur(px, w, h, 7, horizontal: false);
        }
        c.FillRect(0f, 0f, w, h, new Brush((x, y) =>
        {
            int i = (Math.Clamp((int)y, 0, h - 1) * w + Math.Clamp((int)x, 0, w - 1)) * 4;
            return new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, 1f);
        }));
    }

    /// <summary>One box pass of a radius along rows or columns of RGBA values, the edges held; a running sum per line.</summary>
    private static void BoxBlur(float[] px, int w, int h, int radius, bool horizontal)
    {
        int lines = horizontal ? h : w, length = horizontal ? w : h;
        var line = new float[length * 4];
        float span = 2 * radius + 1;
        for (int l = 0; l < lines; l++)
        {
            int Index(int k) => (horizontal ? l * w + k : k * w + l) * 4;
            for (int k = 0; k < length; k++)
                for (int ch = 0; ch < 4; ch++) line[k * 4 + ch] = px[Index(k) + ch];
            for (int ch = 0; ch < 4; ch++)
            {
                float At(int k) => line[Math.Clamp(k, 0, length - 1) * 4 + ch];
                float sum = 0f;
                for (int d = -radius; d <= radius; d++) sum += At(d);
                for (int k = 0; k < length; k++)
                {
                    px[Index(k) + ch] = sum / span;
                    sum += At(k + radius + 1) - At(k - radius);
                }
            }
        }
    }

    /// <summary>A wobbly closed coast round a centre, the same for the same seed.</summary>
    private static Vector2[] CoastLine(Vector2 centre, float radius, float stretch, int seed)
    {
        var rnd = new Random(seed * 7919);
        float p1 = (float)rnd.NextDouble() * 6.28f, p2 = (float)rnd.NextDouble() * 6.28f, p3 = (float)rnd.NextDouble() * 6.28f;
        float turn = (float)rnd.NextDouble() * MathF.PI;
        const int n = 64;
        var points = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            float r = radius * (1f + 0.22f * MathF.Sin(3f * a + p1) + 0.12f * MathF.Sin(5f * a + p2) + 0.06f * MathF.Sin(11f * a + p3));
            var local = new Vector2(MathF.Cos(a) * r * stretch, MathF.Sin(a) * r / stretch);
            float cs = MathF.Cos(turn), sn = MathF.Sin(turn);
            points[i] = centre + new Vector2(local.X * cs - local.Y * sn, local.X * sn + local.Y * cs);
        }
        return points;
    }

    private static void PaintCompass(SpriteCanvas c, Vector2 at, float size)
    {
        Color ink = Pale.WithAlpha(0.35f);
        c.FillRing(at.X, at.Y, size, size * 0.9f, ink);
        c.FillPolygon(Gold.WithAlpha(0.55f), new Vector2(at.X, at.Y - size * 1.25f), new Vector2(at.X + size * 0.18f, at.Y), new Vector2(at.X - size * 0.18f, at.Y));
        c.FillPolygon(ink, new Vector2(at.X, at.Y + size * 1.25f), new Vector2(at.X + size * 0.18f, at.Y), new Vector2(at.X - size * 0.18f, at.Y));
        c.FillPolygon(ink, new Vector2(at.X - size * 1.25f, at.Y), new Vector2(at.X, at.Y - size * 0.18f), new Vector2(at.X, at.Y + size * 0.18f));
        c.FillPolygon(ink, new Vector2(at.X + size * 1.25f, at.Y), new Vector2(at.X, at.Y - size * 0.18f), new Vector2(at.X, at.Y + size * 0.18f));
    }

    /// <summary>Clear in the middle, darkening toward the edges: the title's frame over the blurred chart.</summary>
    private static void PaintVignette(SpriteCanvas c)
    {
        float w = c.Width, h = c.Height;
        Color edge = Color.FromHex("#03101c")!.Value;
        c.FillRect(0f, 0f, w, h, new Brush((x, y) =>
        {
            float dx = (x - w * 0.5f) / (w * 0.5f), dy = (y - h * 0.5f) / (h * 0.5f);
            float d = MathF.Sqrt(dx * dx * 0.8f + dy * dy);
            float a = Math.Clamp((d - 0.55f) / 0.6f, 0f, 1f);
            return edge.WithAlpha(0.85f * a * a);
        }));
    }

    // ---------------- glyphs (96 x 96, pale on clear) ----------------

    private static void Bubble(SpriteCanvas c)
    {
        c.FillRoundedRect(16f, 20f, 64f, 44f, 16f, Pale);
        c.FillPolygon(Pale, new Vector2(30f, 60f), new Vector2(48f, 60f), new Vector2(26f, 80f));
        for (int i = 0; i < 3; i++) c.FillCircle(34f + i * 14f, 42f, 4.5f, Color.FromHex("#1d3d61")!.Value);
    }

    private static void Heart(SpriteCanvas c)
    {
        c.FillCircle(36f, 38f, 15f, Pale);
        c.FillCircle(60f, 38f, 15f, Pale);
        c.FillPolygon(Pale, new Vector2(22.5f, 45f), new Vector2(73.5f, 45f), new Vector2(48f, 76f));
    }

    private static void Anchor(SpriteCanvas c)
    {
        c.FillRing(48f, 22f, 8f, 4f, Pale);
        c.Line(48f, 29f, 48f, 76f, 6f, Pale);
        c.Line(32f, 38f, 64f, 38f, 5f, Pale);
        var arc = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            float a = MathF.PI * i / 16f;
            arc.Add(new Vector2(48f - MathF.Cos(a) * 26f, 54f + MathF.Sin(a) * 22f));
        }
        c.Polyline(arc, 5f, Pale);
        c.FillPolygon(Pale, new Vector2(16f, 50f), new Vector2(28f, 54f), new Vector2(18f, 62f));
        c.FillPolygon(Pale, new Vector2(80f, 50f), new Vector2(68f, 54f), new Vector2(78f, 62f));
    }

    private static void Trophy(SpriteCanvas c)
    {
        c.FillPolygon(Pale, new Vector2(28f, 18f), new Vector2(68f, 18f), new Vector2(62f, 48f), new Vector2(48f, 56f), new Vector2(34f, 48f));
        c.FillRing(26f, 30f, 10f, 5.5f, Pale);
        c.FillRing(70f, 30f, 10f, 5.5f, Pale);
        c.FillRect(44f, 54f, 8f, 12f, Pale);
        c.FillRoundedRect(30f, 66f, 36f, 10f, 3f, Pale);
    }

    private static void Bars(SpriteCanvas c)
    {
        c.FillRoundedRect(18f, 46f, 16f, 30f, 3f, Pale);
        c.FillRoundedRect(40f, 22f, 16f, 54f, 3f, Pale);
        c.FillRoundedRect(62f, 36f, 16f, 40f, 3f, Pale);
    }

    private static void Person(SpriteCanvas c)
    {
        c.FillCircle(48f, 32f, 13f, Pale);
        var shoulders = new Vector2[17];
        for (int i = 0; i <= 16; i++)
        {
            float a = MathF.PI * i / 16f;
            shoulders[i] = new Vector2(48f - MathF.Cos(a) * 26f, 76f - MathF.Sin(a) * 24f);
        }
        c.FillPolygon(Pale, shoulders);
    }

    private static void Arrow(SpriteCanvas c, bool left)
    {
        float dir = left ? 1f : -1f;
        c.FillPolygon(Pale, new Vector2(48f - 28f * dir, 48f), new Vector2(48f - 2f * dir, 24f), new Vector2(48f - 2f * dir, 72f));
        c.FillRect(left ? 44f : 24f, 40f, 28f, 16f, Pale);
    }

    private static void Cloud(SpriteCanvas c)
    {
        c.FillCircle(36f, 46f, 15f, Pale);
        c.FillCircle(56f, 40f, 19f, Pale);
        c.FillRoundedRect(18f, 44f, 62f, 22f, 11f, Pale);
        Color ink = Color.FromHex("#1d3d61")!.Value;
        c.Line(48f, 40f, 48f, 60f, 5f, ink);
        c.FillPolygon(ink, new Vector2(38f, 56f), new Vector2(58f, 56f), new Vector2(48f, 66f));
    }

    private static void OilDrum(SpriteCanvas c)
    {
        Color body = Color.FromHex("#2b2f36")!.Value, band = Color.FromHex("#e8b84a")!.Value;
        c.FillRoundedRect(26f, 14f, 44f, 68f, 8f, Brush.Horizontal(Color.Lerp(body, Color.White, 0.3f), body, 26f, 70f));
        c.FillRect(26f, 30f, 44f, 5f, band);
        c.FillRect(26f, 61f, 44f, 5f, band);
        c.FillEllipse(48f, 16f, 20f, 4f, Color.Lerp(body, Color.White, 0.45f));
        c.FillEllipse(48f, 48f, 7f, 9f, Color.FromHex("#1a1c20")!.Value);
    }

    private static void Coin(SpriteCanvas c)
    {
        c.FillCircle(48f, 48f, 32f, Brush.Vertical(Color.FromHex("#ffe19a")!.Value, Color.FromHex("#b57d1e")!.Value, 16f, 80f));
        c.FillRing(48f, 48f, 32f, 27f, Color.FromHex("#8a5c12")!.Value);
        c.Text("$", 48f, 49f, 34f, Color.FromHex("#5a3a08")!.Value, 0.5f, 0.22f);
    }
}
