using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.Environment;

/// <summary>One sprite of the sprite table: its name, which painter draws it, its size and the painter's settings.</summary>
public sealed record SpriteSpec
{
    public required string Name { get; init; }
    public required string Painter { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public string? Text { get; init; }
    public string? Color { get; init; }
    public int Border { get; init; }
}

/// <summary>
/// Registers every sprite the game names, painted in code: per vessel class, from its class record, its icon
/// ("Icon_"), health bar and outline ("HealthBar_", "HealthBar_OutLine_") and map blip ("SonarBlip_"); then the
/// portraits, HUD icons, switches, bars, panels and briefing pictures of the sprite table content/ui/sprites.json.
/// </summary>
public static class GameSprites
{
    public const string ContentFile = "ui/sprites.json";

    public const int IconWidth = 200, IconHeight = 80;
    public const int HealthBarWidth = 128, HealthBarHeight = 48;
    public const int BlipWidth = 24, BlipHeight = 96;
    public const int OutlineThickness = 2;

    // The engine's sprite registry keeps what was registered for the whole run, so this is never reset.
    public static bool Registered { get; private set; }

    /// <summary>The painters a sprite of the table may name.</summary>
    public static readonly IReadOnlyCollection<string> PainterNames = new[]
    {
        "portrait", "weapon", "speed", "oilwell", "indicator", "sound", "switch", "tab", "slot", "healthbar", "panel", "lock", "silhouette", "emblem", "scene", "lensmask", "area",
    };

    public static readonly ContentCatalog<string, SpriteSpec> Table = new("sprite", ContentFile, ContentLayout.Table, s => s.Name,
    [
        new("name", s => string.IsNullOrWhiteSpace(s.Name) ? ["a sprite has no name"] : []),
        new("painter", s => PainterNames.Contains(s.Painter) ? [] : [$"sprite {s.Name}: painter '{s.Painter}' does not exist"]),
        new("size", s => s.Width is < 1 or > SpriteRegistry.PageSize - 4 || s.Height is < 1 or > SpriteRegistry.PageSize - 4
            ? [$"sprite {s.Name}: size {s.Width}x{s.Height} is outside 1..{SpriteRegistry.PageSize - 4}"] : []),
        new("colour", s => s.Color != null && Engine.Color.FromHex(s.Color) == null ? [$"sprite {s.Name}: colour '{s.Color}' is not #RRGGBB"] : []),
        new("border", s => s.Border < 0 || s.Border * 2 > Math.Min(s.Width, s.Height) ? [$"sprite {s.Name}: border {s.Border} does not fit"] : []),
    ]);

    /// <summary>Silhouettes name the vessel class they show; that class must have a record to paint from.</summary>
    public static readonly ContentCheck SilhouettesNameClasses = new("every silhouette names a vessel class with a record", () =>
        Table.All.Values.Where(s => s.Painter == "silhouette" && !ClassOf(s.Text, out _))
            .Select(s => $"sprite {s.Name}: vessel '{s.Text}' has no class record"));

    /// <summary>An area picture names the battle area it shows; that area must have a level file to paint from.</summary>
    public static readonly ContentCheck AreaPicturesNameAreas = new("every area picture names a battle area with a level file", () =>
        Table.All.Values.Where(s => s.Painter == "area" && !(Battle.LevelScenes.IsArea(s.Text ?? "") && Battle.LevelCatalog.Catalog.TryGet(s.Text!, out _)))
            .Select(s => $"sprite {s.Name}: '{s.Text}' is no battle area with a level file"));

    /// <summary>Registers the game's sprites once; later calls do nothing.</summary>
    public static void RegisterAll()
    {
        if (Registered) return;
        Registered = true;
        Register(VesselClassCatalog.All.Values, Table.All.Values);
    }

    public static void Register(IEnumerable<VesselClassInfo> classes, IEnumerable<SpriteSpec> sprites)
    {
        var vessels = new Dictionary<string, VesselClassInfo>(StringComparer.Ordinal);
        foreach (VesselClassInfo info in classes)
        {
            VesselClassInfo vessel = info;
            string name = vessel.vesselClass.ToString();
            vessels[name] = vessel;
            SpriteRegistry.Register("Icon_" + name, IconWidth, IconHeight, c => VesselArt.PaintIcon(c, vessel));
            SpriteRegistry.Register("HealthBar_" + name, HealthBarWidth, HealthBarHeight, c => VesselArt.PaintFlat(c, vessel, Engine.Color.White, OutlineThickness + 1));
            SpriteRegistry.Register("HealthBar_OutLine_" + name, HealthBarWidth, HealthBarHeight, c => VesselArt.PaintOutline(c, vessel, OutlineThickness));
            SpriteRegistry.Register("SonarBlip_" + name, BlipWidth, BlipHeight, c => VesselArt.PaintBlip(c, vessel));
        }
        foreach (SpriteSpec s in sprites)
        {
            SpriteSpec spec = s;
            SpriteBorder border = s.Border > 0 ? SpriteBorder.All(s.Border) : SpriteBorder.None;
            SpriteRegistry.Register(s.Name, s.Width, s.Height, c => SpritePainters.Paint(c, spec, vessels), border);
        }
    }

    private static bool ClassOf(string? name, out VesselClassInfo? info)
    {
        info = null;
        return Enum.TryParse(name, out VesselClass c) && c != VesselClass.None && VesselClassCatalog.Catalog.TryGet(c, out info);
    }
}
