/*
 * Turns picture names into textures on demand. Texture looks a name up in Pictures, which holds a
 * size and a painting function, lets Paint run that function on a canvas, and keeps the result in
 * Textures. Newspaper shares that cache and Paint, but makes its name and painting function from
 * the amount. RegisterSprites takes another path and hands Hand to the SpriteRegistry. An engine
 * reset empties the cache and clears the registration flag, so RegisterSprites has to be called
 * again afterwards. The drawing methods paint back to front with y growing downward, so the order
 * of their calls decides what covers what.
 */
using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.State;

namespace Driftmark.Game.Environment;

/// <summary>
/// The campaign map's pictures, painted in code: the forts and oil wells (blue while the enemy's, white once the
/// player's), the mission buttons of the nine kinds with their back lights, the newspapers with their amounts, the
/// production bars and the clouds, as textures of the map camera's world; and the tutorial's portraits and pointing
/// hand as sprites of the interface. Each picture is painted once a run, when first asked for.
/// </summary>
public static class CampaignArt
{
    /// <summary>
    /// These names are keys of Pictures, compared ordinally, so a caller has to match them exactly,
    /// case included.
    /// </summary>
    public const string FortBlue = "Fort_Blue", FortWhite = "Fort_White", OilWellBlue = "OilWell_Blue", OilWellWhite = "OilWell_White";
    public const string GlowAttack = "Glow_Attack", GlowDefend = "Glow_Defend";
    public const string BarFrame = "Bar_Frame", BarFill = "Bar_Fill";
    public const string CloudPrefix = "Cloud_";

    /// <summary>The developer's layout markers, white so their colour tints them.</summary>
    public const string LayoutBox = "Layout_Box", LayoutDisc = "Layout_Disc";
    /// <summary>
    /// Clouds are numbered from 1, so the valid names run from Cloud_1 to Cloud_3; there is no
    /// Cloud_0.
    /// </summary>
    public const int CloudKinds = 3;

    /// <summary>Interface sprites of the tutorial: the pointing hand, and the portraits the battle's conversations use too.</summary>
    public const string PointingHand = "Campaign_Hand", KingPortrait = "Character_King", AdmiralPortrait = "Character_Admiral";

    /// <summary>The picture of a mission button of a kind (a story mission's for any kind outside the nine).</summary>
    public static string MissionPicture(LevelType kind) => "Mission_" + (kind is > LevelType.StoryMission and <= LevelType.BreakOutMission ? kind : LevelType.StoryMission);

    /// <summary>
    /// The .Value on each parsed colour throws if the parse gives null, and in a static initialiser
    /// that makes the whole class unusable, so the hex strings here have to be well formed.
    /// </summary>
    private static readonly Color Navy = Color.FromHex("#13304d")!.Value;
    private static readonly Color Ink = Color.FromHex("#1b1f26")!.Value;
    private static readonly Color Pale = Color.FromHex("#e9eff5")!.Value;
    private static readonly Color Gold = Color.FromHex("#e8b84a")!.Value;
    private static readonly Color EnemyBlue = Color.FromHex("#2f6fb8")!.Value;
    private static readonly Color Attack = Color.FromHex("#d8432f")!.Value;
    private static readonly Color Defend = Color.FromHex("#3a8fe0")!.Value;
    private static readonly Color Paper = Color.FromHex("#f1e8d2")!.Value;
    private static readonly Color Money = Color.FromHex("#3e9b4f")!.Value;
    private static readonly Color Oil = Color.FromHex("#2b2f36")!.Value;

    /// <summary>
    /// Finished textures by name, newspapers included. The dictionary is also the lock that guards
    /// itself, so take it around any new access.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> Textures = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs after the field initialisers, so Textures exists by then. The reset drops textures but
    /// leaves Pictures alone, since painting code holds nothing that belongs to one run.
    /// </summary>
    static CampaignArt() => EngineResets.Register(_ =>
    {
        lock (Textures) Textures.Clear();
        _registered = false;
    });

    /// <summary>How each picture is painted: code, fixed for the whole run.</summary>
    private static readonly Dictionary<string, (int W, int H, Action<SpriteCanvas> Paint)> Pictures = BuildPictures();

    private static Dictionary<string, (int, int, Action<SpriteCanvas>)> BuildPictures()
    {
        var p = new Dictionary<string, (int, int, Action<SpriteCanvas>)>(StringComparer.Ordinal)
        {
            [FortBlue] = (128, 128, c => Fort(c, EnemyBlue, Pale)),
            [FortWhite] = (128, 128, c => Fort(c, Pale, Navy)),
            [OilWellBlue] = (128, 128, c => Derrick(c, EnemyBlue, Pale)),
            [OilWellWhite] = (128, 128, c => Derrick(c, Pale, Navy)),
            [GlowAttack] = (128, 128, c => Glow(c, Attack)),
            [GlowDefend] = (128, 128, c => Glow(c, Defend)),
            [BarFrame] = (128, 24, c =>
            {
                c.FillRoundedRect(1f, 1f, 126f, 22f, 8f, Ink.WithAlpha(0.85f));
                c.StrokeRoundedRect(1f, 1f, 126f, 22f, 8f, 2.5f, Pale.WithAlpha(0.9f));
            }),
            [LayoutBox] = (64, 64, c =>
            {
                c.FillRect(4f, 4f, 56f, 56f, Color.White.WithAlpha(0.5f));
                c.StrokeRoundedRect(4f, 4f, 56f, 56f, 2f, 8f, Color.White);
            }),
            [LayoutDisc] = (64, 64, c =>
            {
                c.FillCircle(32f, 32f, 29f, Color.White.WithAlpha(0.55f));
                c.FillRing(32f, 32f, 29f, 25f, Color.White);
            }),
            [BarFill] = (64, 16, c => c.FillRect(0f, 0f, 64f, 16f, Brush.Vertical(Color.FromHex("#ffe08a")!.Value, Gold, 0f, 16f))),
        };
        // MissionPicture gives kinds outside its range the story mission's name, so two kinds can
        // share a key. The indexer overwrites where Add would throw, and MissionBadge paints kinds
        // without a case of their own alike, so it does not matter which one is kept.
        foreach (LevelType kind in Enum.GetValues<LevelType>().Where(k => k != LevelType.None))
        {
            LevelType k = kind;
            p[MissionPicture(k)] = (128, 128, c => MissionBadge(c, k));
        }
        for (int i = 1; i <= CloudKinds; i++)
        {
            // A for loop has one variable for all its passes. Without this copy the three painting
            // functions would each read i after the loop, 4, and paint the same cloud.
            int seed = i;
            p[CloudPrefix + i] = (256, 160, c => CloudPuff(c, seed));
        }
        return p;
    }

    /// <summary>A named picture as a texture of the map's world; an unknown name gives plain white, with a log line.</summary>
    public static Texture2D Texture(string name)
    {
        // The lock is held through the painting, so two threads asking for the same new name
        // cannot both paint it; the second waits and finds it in the cache.
        lock (Textures)
        {
            if (Textures.TryGetValue(name, out Texture2D? t)) return t;
            if (!Pictures.TryGetValue(name, out var picture))
            {
                Log.Warning($"Campaign map: no picture '{name}'");
                // White is cached under the unknown name too, so the warning comes once for each
                // name until a reset and not at every request.
                return Textures[name] = Texture2D.White;
            }
            return Textures[name] = Paint(name, picture.W, picture.H, picture.Paint);
        }
    }

    /// <summary>A newspaper printed with its amount, paying dollars or oil; one texture a run for each amount.</summary>
    public static Texture2D Newspaper(bool dollars, int amount)
    {
        // The prefix keeps $500 and 500 of oil apart in the shared cache. These names are not in
        // Pictures, so a newspaper has to be asked for here and not through Texture.
        string name = (dollars ? "Newspaper_Dollar_" : "Newspaper_Oil_") + amount.ToString(CultureInfo.InvariantCulture);
        lock (Textures)
        {
            if (Textures.TryGetValue(name, out Texture2D? t)) return t;
            return Textures[name] = Paint(name, 192, 144, c => PaintNewspaper(c, dollars, amount));
        }
    }

    private static Texture2D Paint(string name, int w, int h, Action<SpriteCanvas> paint)
    {
        var canvas = new SpriteCanvas(w, h);
        paint(canvas);
        // Clamp keeps filtering at the border from blending in the opposite edge. The texture
        // takes the canvas's size because the pixels are copied across whole.
        var texture = new Texture2D(w, h) { Name = "Campaign " + name, Wrap = TextureWrap.Clamp };
        canvas.ToRgba().CopyTo(texture.Pixels);
        // Has to follow the copy, so that the texture is applied with the painted pixels in it.
        texture.Apply();
        return texture;
    }

    private static bool _registered;

    /// <summary>The interface sprites of the tutorial, registered once a run.</summary>
    public static void RegisterSprites()
    {
        // Makes repeated calls harmless within a run. The flag is set before the registration, so
        // a call that throws is not tried again until a reset.
        if (_registered) return;
        _registered = true;
        SpriteRegistry.Register(PointingHand, 96, 96, Hand);
    }

    // ---------------- icons ----------------

    private static void Disc(SpriteCanvas c, Color face, Color rim)
    {
        // The shadow is the same circle 3 lower and goes first, so only a crescent shows below the
        // face. It ends at 67 + 54 = 121, inside the 128 canvas.
        c.FillCircle(64f, 67f, 54f, Ink.WithAlpha(0.35f));
        c.FillCircle(64f, 64f, 54f, face);
        c.FillRing(64f, 64f, 54f, 48f, rim);
    }

    private static void Fort(SpriteCanvas c, Color face, Color ink)
    {
        Disc(c, face, ink);
        // A keep with battlements and a flag.
        c.FillRect(40f, 56f, 48f, 38f, ink);
        // Battlements start at x = 40, 53, 66 and 79, each 9 wide with gaps of 4, so the last ends
        // at 88, flush with the keep. They reach down to 58, 2 into the keep, which leaves no
        // seam.
        for (int i = 0; i < 4; i++) c.FillRect(40f + i * 13f, 46f, 9f, 12f, ink);
        // Painted in the face colour, the door looks like an opening cut through the keep; its
        // foot at 94 meets the keep's.
        c.FillRoundedRect(58f, 74f, 12f, 20f, 5f, face);
        c.Line(64f, 46f, 64f, 22f, 3.5f, ink);
        c.FillPolygon(ink, new Vector2(65f, 22f), new Vector2(84f, 28f), new Vector2(65f, 34f));
    }

    private static void Derrick(SpriteCanvas c, Color face, Color ink)
    {
        Disc(c, face, ink);
        c.Polyline([new Vector2(42f, 96f), new Vector2(64f, 24f), new Vector2(86f, 96f)], 5f, ink);
        // The bars' ends lie on the legs: the left leg runs from (42, 96) to (64, 24), so it is at
        // about x = 50 where y = 70 and x = 56 where y = 50. Moving the legs means working these
        // out again.
        c.Line(50f, 70f, 78f, 70f, 4f, ink);
        c.Line(56f, 50f, 72f, 50f, 4f, ink);
        c.Line(50f, 70f, 72f, 50f, 3f, ink);
        c.FillRect(36f, 94f, 56f, 6f, ink);
    }

    private static void Glow(SpriteCanvas c, Color color) =>
        c.FillRect(0f, 0f, 128f, 128f, new Brush((x, y) =>
        {
            // Distance from the centre as a share of the half width: 0 in the middle, 1 at the
            // middle of each side, about 1.41 in the corners, which the clamp below turns into no
            // light.
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(64f, 64f)) / 64f;
            float a = Math.Clamp(1f - d, 0f, 1f);
            // Squaring softens the fall: alpha is 0.9 at the centre, 0.225 halfway out and 0 at
            // the rim, so the square's edge never shows.
            return color.WithAlpha(a * a * 0.9f);
        }));

    private static void MissionBadge(SpriteCanvas c, LevelType kind)
    {
        // The rim tells the side of the fight: red for attacking kinds, blue for defending ones,
        // gold for the rest, treasure hunts among them.
        Color rim = kind switch
        {
            LevelType.ConquerStrategicLocation or LevelType.ConquerOilWellLocation or LevelType.ConvoyAmbush or LevelType.BreakOutMission => Attack,
            LevelType.DefendStrategicLocation or LevelType.DefendOilWellLocation or LevelType.ConvoyEscort => Defend,
            _ => Gold,
        };
        c.FillCircle(64f, 68f, 56f, Ink.WithAlpha(0.4f));
        // The gradient runs from y = 8 to 120, the top and bottom of the circle of radius 56 about
        // 64.
        c.FillCircle(64f, 64f, 56f, Brush.Vertical(Color.Lerp(Navy, Color.White, 0.25f), Navy, 8f, 120f));
        c.FillRing(64f, 64f, 56f, 47f, rim);
        switch (kind)
        {
            case LevelType.ConquerStrategicLocation:
                // The crossed lines go first so that the tower covers their middle.
                Crossed(c);
                c.FillRect(52f, 38f, 24f, 30f, Pale);
                c.FillPolygon(Pale, new Vector2(54f, 38f), new Vector2(64f, 28f), new Vector2(74f, 38f));
                break;
            case LevelType.ConquerOilWellLocation:
                Crossed(c);
                c.Polyline([new Vector2(52f, 70f), new Vector2(64f, 30f), new Vector2(76f, 70f)], 5f, Pale);
                break;
            case LevelType.DefendStrategicLocation:
                Shield(c);
                c.FillRect(54f, 52f, 20f, 22f, Navy);
                break;
            case LevelType.DefendOilWellLocation:
                Shield(c);
                c.Polyline([new Vector2(56f, 76f), new Vector2(64f, 46f), new Vector2(72f, 76f)], 4.5f, Navy);
                break;
            case LevelType.ConvoyAmbush:
                Hull(c, 64f, 72f);
                c.FillRing(64f, 58f, 26f, 21f, Attack);
                c.Line(64f, 26f, 64f, 90f, 3f, Attack);
                c.Line(32f, 58f, 96f, 58f, 3f, Attack);
                break;
            case LevelType.ConvoyEscort:
                Hull(c, 54f, 60f);
                Hull(c, 74f, 82f);
                c.Polyline([new Vector2(32f, 96f), new Vector2(44f, 88f), new Vector2(32f, 80f)], 4f, Defend);
                break;
            case LevelType.TreasureHuntMission:
                c.FillRoundedRect(38f, 54f, 52f, 34f, 4f, Gold);
                c.FillRoundedRect(38f, 40f, 52f, 18f, 8f, Color.Lerp(Gold, Color.White, 0.3f));
                // The lock spans y = 52 to 64, across the place where the lid, ending at 58,
                // overlaps the chest, starting at 54. It has to come after both.
                c.FillRect(60f, 52f, 8f, 12f, Navy);
                break;
            case LevelType.BreakOutMission:
                c.FillRect(36f, 34f, 8f, 60f, Pale);
                c.FillRect(84f, 34f, 8f, 60f, Pale);
                // Drawn after the two bars, so the arrow's shaft passes over them; it ends at x =
                // 92, where the head begins.
                c.Polyline([new Vector2(40f, 64f), new Vector2(92f, 64f)], 7f, Attack);
                c.FillPolygon(Attack, new Vector2(92f, 50f), new Vector2(108f, 64f), new Vector2(92f, 78f));
                break;
            default:
                c.FillPolygon(Gold, Shapes.Star(64f, 64f, 34f, 14f, 5));
                break;
        }
    }

    private static void Crossed(SpriteCanvas c)
    {
        c.Line(36f, 92f, 92f, 40f, 4f, Attack);
        c.Line(36f, 40f, 92f, 92f, 4f, Attack);
    }

    private static void Shield(SpriteCanvas c) =>
        c.FillPolygon(Pale, new Vector2(36f, 34f), new Vector2(92f, 34f), new Vector2(90f, 64f), new Vector2(64f, 98f), new Vector2(38f, 64f));

    /// <summary>
    /// The deck is 52 wide at 6 above the given centre and the keel 36 wide at 8 below it.
    /// </summary>
    private static void Hull(SpriteCanvas c, float cx, float cy) =>
        c.FillPolygon(Pale, new Vector2(cx - 26f, cy - 6f), new Vector2(cx + 26f, cy - 6f), new Vector2(cx + 18f, cy + 8f), new Vector2(cx - 18f, cy + 8f));

    // ---------------- newspapers ----------------

    private static void PaintNewspaper(SpriteCanvas c, bool dollars, int amount)
    {
        float w = c.Width, h = c.Height;
        c.FillRoundedRect(8f, 10f, w - 12f, h - 12f, 6f, Ink.WithAlpha(0.35f));
        // The corners are slightly off square so the sheet looks casually laid down; the rule
        // under the title drops from right to left to follow its top edge.
        c.FillPolygon(Paper, new Vector2(4f, 8f), new Vector2(w - 10f, 4f), new Vector2(w - 4f, h - 10f), new Vector2(10f, h - 6f));
        c.Text(dollars ? "THE TREASURY" : "OIL GAZETTE", w * 0.5f, 24f, 13f, Ink);
        c.Line(14f, 36f, w - 14f, 34f, 2f, Ink.WithAlpha(0.7f));
        // Faint lines standing for print, kept to the left 45% of the width, clear of the coin or
        // barrel that starts at x = 136 or later.
        for (int i = 0; i < 4; i++) c.Line(20f, 104f + i * 8f, w * 0.45f, 104f + i * 8f, 2f, Ink.WithAlpha(0.25f));
        Color mark = dollars ? Money : Oil;
        if (dollars) c.FillCircle(w - 40f, 112f, 16f, Gold);
        else c.FillRoundedRect(w - 52f, 94f, 24f, 34f, 5f, Oil);
        c.Text(dollars ? "$" : "OIL", w - 40f, 112f, dollars ? 16f : 7f, dollars ? Ink : Gold);
        string text = (dollars ? "$" : "") + amount.ToString("N0", CultureInfo.InvariantCulture);
        // Longer amounts get smaller type to fit the sheet: "$12,000" has 7 characters and stays
        // at 34, "$125,000" has 8 and drops to 28. The dollar sign and the commas count.
        float cap = text.Length > 7 ? 28f : 34f;
        c.Text(text, w * 0.5f, 68f, cap, mark, 0.5f, 0.2f);
    }

    // ---------------- clouds ----------------

    private static void CloudPuff(SpriteCanvas c, int seed)
    {
        // A fixed seed gives each kind of cloud the same shape at every painting. The order of the
        // draws below matters too: height first, then radius, puff by puff.
        var rnd = new Random(seed * 311);
        float w = c.Width, h = c.Height;
        var puffs = new List<(float X, float Y, float R)>();
        for (int i = 0; i < 9; i++)
        {
            float t = i / 8f;
            // Nine puffs from 18% to 82% of the width. The sine is 0 at both ends and 1 in the
            // middle, so the middle puffs sit higher and are larger: before the random part,
            // radius 0.36 of the height against 0.2 at the ends.
            puffs.Add((w * (0.18f + 0.64f * t), h * (0.55f - 0.18f * MathF.Sin(t * MathF.PI) + (float)rnd.NextDouble() * 0.08f),
                h * (0.2f + 0.16f * MathF.Sin(t * MathF.PI) + (float)rnd.NextDouble() * 0.06f)));
        }
        c.FillRect(0f, 0f, w, h, new Brush((x, y) =>
        {
            float a = 0f;
            foreach (var (px, py, r) in puffs)
            {
                float d = Vector2.Distance(new Vector2(x, y), new Vector2(px, py)) / r;
                // Taking the strongest puff and not the sum keeps overlaps from showing as denser
                // patches. A puff is full up to a quarter of its radius and fades to nothing at
                // 1.25 times it.
                a = MathF.Max(a, Math.Clamp(1.25f - d, 0f, 1f));
            }
            // Shading starts at 30% of the height and is complete at 80%, where the colour is 60%
            // of the way from white to grey-blue.
            float shade = Math.Clamp((y - h * 0.3f) / (h * 0.5f), 0f, 1f);
            // The factor 1.4 widens the solid core, since any strength above about 0.71 reaches
            // the cap; even there alpha stays at 0.95.
            return Color.Lerp(Color.White, Color.FromHex("#c9d3de")!.Value, shade * 0.6f).WithAlpha(MathF.Min(1f, a * 1.4f) * 0.95f);
        }));
    }

    // ---------------- the tutorial's sprites ----------------

    private static void Hand(SpriteCanvas c)
    {
        Color skin = Color.FromHex("#f3d3b0")!.Value, line = Color.FromHex("#5a3a22")!.Value;
        // A hand pointing up: the finger from the top, the fist below it, a cuff at the bottom.
        c.FillRoundedRect(40f, 6f, 16f, 46f, 8f, skin);
        c.FillRoundedRect(28f, 40f, 44f, 34f, 12f, skin);
        // Both outlines come after both fills; otherwise the fist's fill would hide the lower part
        // of the finger's outline, which marks the finger off from the fist.
        c.StrokeRoundedRect(40f, 6f, 16f, 46f, 8f, 2.5f, line);
        c.StrokeRoundedRect(28f, 40f, 44f, 34f, 12f, 2.5f, line);
        // The cuff starts at y = 74, just where the fist ends (40 + 34), and being last it covers
        // whatever the fist's outline puts below that.
        c.FillRoundedRect(30f, 74f, 40f, 16f, 4f, Color.FromHex("#2a4f7a")!.Value);
    }
}
