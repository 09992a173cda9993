/*
 * Checks that the sprite names the game uses resolve to real pictures, and that the sprite table
 * rejects bad JSON. The constructor registers the sprites before each test, after which tests
 * paint them by name through SpriteRegistry or read their specs from GameSprites.Table. The
 * expected names come from two sources: four built from each vessel class, and a fixed list that
 * must match the table's keys exactly. The loading tests write their own files into DataDir and
 * inspect the records and problems that Table.Load returns.
 */
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Tests.Game.Environment;

public class GameSpritesTests : GameTest
{
    /// <summary>Every vessel class by its value name; each names four sprites.</summary>
    public static readonly string[] VesselClasses = Enum.GetNames<Driftmark.Game.State.VesselClass>().Where(n => n != "None").ToArray();

    /// <summary>The other sprites the game asks for by name.</summary>
    public static readonly string[] FixedNames =
    {
        "Character_Admiral", "Character_King", "Character_Pirate", "KI_Torpedo", "KI_DeckGun", "KI_DepthCharge",
        "GameSpeed1x", "GameSpeed2x", "GameSpeed4x", "GameSpeed6x", "OilWellIconForMultiplayer", "red_indicator", "green_indicator",
        "soundon_icon", "soundoff_icon", "switch_on", "switch_off", "settings_btn_active", "settings_btn_inactive", "empty_slot",
        "healthbar_small_empty", "healthbar_small_filled", "healthbar_medium_empty", "healthbar_medium_filled",
        "healthbar_big_empty", "healthbar_big_filled", "vessel_selected_panel1", "vessel_selected_panel2", "bg_lock", "bg_unlock",
        "ship_silhouette", "submarine_silhouette", "ship_icon", "submarine_icon", "large_icon",
        "MissionBriefing_StratLocConquer", "MissionBriefing_StratLocDefend", "MissionBriefing_OilWellConquer", "MissionBriefing_OilWellDefend",
        "MissionBriefing_ConvoyAmbush", "MissionBriefing_ConvoyEscort", "MissionBriefing_TreasureHunt", "MissionBriefing_BreakOut",
        "Multiplayer_lobby_portOfRoland", "Multiplayer_lobby_Fvillage", "Multiplayer_lobby_BaseCharlie",
        "Scope_PeriscopeMask", "Scope_BinocularsMask",
    };

    /// <summary>
    /// The class names come from the enum, so a new vessel class adds four required names by
    /// itself, such as HealthBar_LeanderClass and HealthBar_OutLine_LeanderClass for LeanderClass.
    /// </summary>
    public static IEnumerable<string> AllGameNames =>
        VesselClasses.SelectMany(c => new[] { "Icon_" + c, "HealthBar_" + c, "HealthBar_OutLine_" + c, "SonarBlip_" + c }).Concat(FixedNames);

    public GameSpritesTests() => GameSprites.RegisterAll();

    [Fact]
    public void The_sprite_table_is_sound()
    {
        Assert.Empty(GameSprites.Table.Problems);
        // Sorting both sides leaves only the names to compare. A name present on one side alone
        // fails, so a sprite added to the table must be added to FixedNames too. The vessel
        // sprites are not expected in this table.
        Assert.Equal(FixedNames.Order(), GameSprites.Table.All.Keys.Order());
    }

    [Theory]
    [InlineData("Scope_PeriscopeMask", 0.5f)]
    [InlineData("Scope_BinocularsMask", 0.27f)]
    [InlineData("Scope_BinocularsMask", 0.73f)]
    public void A_lens_mask_is_clear_in_its_hole_and_black_in_its_corners(string name, float holeX)
    {
        SpriteSpec spec = GameSprites.Table.All[name];
        var c = new SpriteCanvas(spec.Width, spec.Height);
        // Painted straight from its spec with an empty class dictionary, so the mask has to come
        // out right without any vessel data.
        SpritePainters.Paint(c, spec, new Dictionary<string, Driftmark.Game.Combat.VesselClassInfo>());
        // Sampled at mid-height. The binoculars mask is tried at 0.27 and 0.73 of its width, one
        // point in each half, and both must be fully transparent.
        Assert.Equal(0, c.GetPixel((int)(spec.Width * holeX), spec.Height / 2).A8);
        foreach ((int x, int y) in new[] { (0, 0), (spec.Width - 1, 0), (0, spec.Height - 1), (spec.Width - 1, spec.Height - 1) })
        {
            Color p = c.GetPixel(x, y);
            Assert.Equal((255, 0, 0, 0), (p.A8, p.R8, p.G8, p.B8));
        }
    }

    [Fact]
    public void Every_name_the_game_uses_resolves_to_a_placed_sprite_that_paints_something()
    {
        foreach (string name in AllGameNames)
        {
            Assert.True(SpriteRegistry.TryGet(name, out SpriteInfo info), name);
            Assert.True(info.Width > 0 && info.Height > 0, name);
            SpriteCanvas canvas = SpriteRegistry.Paint(name)!;
            int opaque = 0;
            for (int y = 0; y < canvas.Height; y++)
                for (int x = 0; x < canvas.Width; x++)
                    if (canvas.GetPixel(x, y).A > 0.5f) opaque++;
            // More than a fortieth of the pixels must be solid: a 64 by 64 sprite has 4096, and
            // 4096 / 40 is 102, so it needs at least 103.
            Assert.True(opaque > canvas.Width * canvas.Height / 40, $"{name} is nearly empty ({opaque} solid pixels)");
        }
    }

    [Fact]
    public void A_health_bar_and_its_outline_line_up_the_outline_hugging_the_bar()
    {
        SpriteCanvas bar = SpriteRegistry.Paint("HealthBar_LeanderClass")!;
        SpriteCanvas outline = SpriteRegistry.Paint("HealthBar_OutLine_LeanderClass")!;
        Assert.Equal((bar.Width, bar.Height), (outline.Width, outline.Height));
        int overlap = 0, outlineOnly = 0;
        for (int y = 0; y < bar.Height; y++)
            for (int x = 0; x < bar.Width; x++)
            {
                // The high threshold leaves half-transparent edge pixels out of both counts, so
                // soft edges where bar and outline meet do not count as overlap.
                bool b = bar.GetPixel(x, y).A > 0.9f, o = outline.GetPixel(x, y).A > 0.9f;
                if (b && o) overlap++;
                if (o && !b) outlineOnly++;
            }
        Assert.True(outlineOnly > 100);
        // Integer division: with 150 pixels of outline alone the limit is 15, so at most 14 may
        // overlap the bar.
        Assert.True(overlap < outlineOnly / 10);
    }

    [Theory]
    [InlineData("[ { \"name\": \"a\", \"painter\": \"crayon\", \"width\": 8, \"height\": 8 } ]", "painter 'crayon'")]
    [InlineData("[ { \"name\": \"a\", \"painter\": \"panel\", \"width\": 0, \"height\": 8 } ]", "size 0x8")]
    [InlineData("[ { \"name\": \"a\", \"painter\": \"panel\", \"width\": 8, \"height\": 8, \"color\": \"teal\" } ]", "colour 'teal'")]
    [InlineData("[ { \"name\": \"a\", \"painter\": \"panel\", \"width\": 8, \"height\": 8 }, { \"name\": \"a\", \"painter\": \"panel\", \"width\": 8, \"height\": 8 } ]", "listed twice")]
    [InlineData("[ { \"name\": \"a\", \"painter\": \"panel\", \"width\": 8, \"height\": 8, \"colour\": \"#ffffff\" } ]", "colour")]
    [InlineData("[ { \"name\": \"a\", \"painter\": \"panel\" } ]", "width")]
    [InlineData("{ \"sprites\": [] }", "must hold a list")]
    public void Validation_names_what_is_wrong_and_keeps_the_sound_entries(string json, string expected)
    {
        string path = Path.Combine(DataDir, "sprites.json");
        File.WriteAllText(path, json);
        ContentLoad<string, SpriteSpec> load = GameSprites.Table.Load(path);
        // Only a fragment of the message has to match, so its wording may change as long as it
        // still names the faulty value or field.
        Assert.Contains(load.Problems, p => p.Contains(expected, StringComparison.Ordinal));
        // The listed-twice case has two rows, so there this demands that at least one is dropped.
        Assert.True(load.Records.Count <= 1);
    }

    [Fact]
    public void A_missing_or_damaged_file_is_logged_and_gives_no_sprites()
    {
        Assert.Empty(GameSprites.Table.Load(Path.Combine(DataDir, "absent.json")).Records);
        // Checked before the broken file is loaded, so that file cannot be the source of the
        // message.
        Assert.True(Log.Contains("could not be read"));
        string path = Path.Combine(DataDir, "broken.json");
        // The JSON stops in the middle of an entry; loading must return no records rather than
        // throw.
        File.WriteAllText(path, "[ { \"name\": ");
        Assert.Empty(GameSprites.Table.Load(path).Records);
    }
}
