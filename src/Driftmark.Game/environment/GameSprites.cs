using System.Text.Json;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Environment;

/// <summary>One sprite of the content file: its name, which painter draws it, its size and the painter's settings.</summary>
public sealed record SpriteSpec
{
    public string Name { get; init; } = "";
    public string Painter { get; init; } = "";
    public int Width { get; init; }
    public int Height { get; init; }
    public string? Text { get; init; }
    public string? Color { get; init; }
    public int Border { get; init; }
}

/// <summary>The art content file: the vessel classes' looks and the other named sprites.</summary>
public sealed record SpriteContent
{
    public List<VesselArtSpec> Vessels { get; init; } = new();
    public List<SpriteSpec> Sprites { get; init; } = new();
}

/// <summary>
/// Registers every sprite the game names, painted in code from content/ui/sprites.json: per vessel class its icon
/// ("Icon_"), health bar and outline ("HealthBar_", "HealthBar_OutLine_") and map blip ("SonarBlip_"); then the
/// portraits, HUD icons, switches, bars, panels and briefing pictures.
/// </summary>
public static class GameSprites
{
    public const string ContentFile = "ui/sprites.json";

    public const int IconWidth = 200, IconHeight = 80;
    public const int HealthBarWidth = 128, HealthBarHeight = 48;
    public const int BlipWidth = 24, BlipHeight = 96;
    public const int OutlineThickness = 2;

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static bool Registered { get; private set; }

    /// <summary>The painters a sprite of the content file may name.</summary>
    public static readonly IReadOnlyCollection<string> PainterNames = new[]
    {
        "portrait", "weapon", "speed", "oilwell", "indicator", "sound", "switch", "tab", "slot", "healthbar", "panel", "lock", "silhouette", "emblem", "scene",
    };

    /// <summary>Reads the content file; a missing or damaged file is logged and gives empty content.</summary>
    public static SpriteContent Load(string? path = null)
    {
        path ??= Path.Combine(AppPaths.ContentDir, ContentFile);
        try
        {
            SpriteContent? c = JsonSerializer.Deserialize<SpriteContent>(File.ReadAllText(path), Json);
            if (c != null) return c;
            Log.Error($"Sprite content {path} is empty; the game's own sprites are missing");
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Sprite content {path} could not be read ({ex.Message}); the game's own sprites are missing");
        }
        return new SpriteContent();
    }

    /// <summary>Everything wrong with the content, one line per problem; empty when it is sound.</summary>
    public static List<string> Validate(SpriteContent c)
    {
        var problems = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (VesselArtSpec v in c.Vessels)
        {
            if (string.IsNullOrWhiteSpace(v.Class)) problems.Add("a vessel has no class name");
            else if (!names.Add("vessel:" + v.Class)) problems.Add($"vessel {v.Class} is listed twice");
            if (v.Kind is not ("submarine" or "ship")) problems.Add($"vessel {v.Class}: kind '{v.Kind}' is neither submarine nor ship");
            if (v.IsSubmarine && (v.Body <= 0f || v.Body > 0.5f)) problems.Add($"vessel {v.Class}: body {v.Body} is outside 0..0.5");
            if (v.IsSubmarine && v.Sail is { Length: < 3 }) problems.Add($"vessel {v.Class}: sail needs centre, length and height");
            if (!v.IsSubmarine && (v.Freeboard <= 0f || v.Draft <= 0f)) problems.Add($"vessel {v.Class}: freeboard and draft must be positive");
            foreach (var (label, rows, need) in new[] { ("blocks", v.Blocks, 3), ("funnels", v.Funnels, 3), ("masts", v.Masts, 2), ("guns", v.Guns, 2) })
                if (rows != null && rows.Any(r => r.Length < need || r.Any(f => !float.IsFinite(f) || f < -0.1f || f > 1.1f)))
                    problems.Add($"vessel {v.Class}: every {label} entry needs {need} numbers within the hull");
            foreach (string? hex in new[] { v.Hull, v.Upper, v.Funnel })
                if (hex != null && Color.FromHex(hex) == null) problems.Add($"vessel {v.Class}: colour '{hex}' is not #RRGGBB");
        }
        foreach (SpriteSpec s in c.Sprites)
        {
            if (string.IsNullOrWhiteSpace(s.Name)) problems.Add("a sprite has no name");
            else if (!names.Add(s.Name)) problems.Add($"sprite {s.Name} is listed twice");
            if (!PainterNames.Contains(s.Painter)) problems.Add($"sprite {s.Name}: painter '{s.Painter}' does not exist");
            if (s.Width is < 1 or > SpriteRegistry.PageSize - 4 || s.Height is < 1 or > SpriteRegistry.PageSize - 4)
                problems.Add($"sprite {s.Name}: size {s.Width}x{s.Height} is outside 1..{SpriteRegistry.PageSize - 4}");
            if (s.Color != null && Color.FromHex(s.Color) == null) problems.Add($"sprite {s.Name}: colour '{s.Color}' is not #RRGGBB");
            if (s.Border < 0 || s.Border * 2 > Math.Min(s.Width, s.Height)) problems.Add($"sprite {s.Name}: border {s.Border} does not fit");
            if (s.Painter == "silhouette" && !c.Vessels.Any(v => v.Class == s.Text)) problems.Add($"sprite {s.Name}: vessel '{s.Text}' is not listed");
        }
        return problems;
    }

    /// <summary>Registers the game's sprites once; later calls do nothing.</summary>
    public static void RegisterAll()
    {
        if (Registered) return;
        Registered = true;
        SpriteContent content = Load();
        foreach (string p in Validate(content)) Log.Warning("Sprite content: " + p);
        Register(content);
    }

    public static void Register(SpriteContent content)
    {
        foreach (VesselArtSpec v in content.Vessels)
        {
            if (string.IsNullOrWhiteSpace(v.Class)) continue;
            VesselArtSpec spec = v;
            SpriteRegistry.Register("Icon_" + v.Class, IconWidth, IconHeight, c => VesselArt.PaintIcon(c, spec));
            SpriteRegistry.Register("HealthBar_" + v.Class, HealthBarWidth, HealthBarHeight, c => VesselArt.PaintFlat(c, spec, Color.White, OutlineThickness + 1));
            SpriteRegistry.Register("HealthBar_OutLine_" + v.Class, HealthBarWidth, HealthBarHeight, c => VesselArt.PaintOutline(c, spec, OutlineThickness));
            SpriteRegistry.Register("SonarBlip_" + v.Class, BlipWidth, BlipHeight, c => VesselArt.PaintBlip(c, spec));
        }
        var vessels = content.Vessels.ToDictionary(v => v.Class, v => v);
        foreach (SpriteSpec s in content.Sprites)
        {
            if (string.IsNullOrWhiteSpace(s.Name) || !PainterNames.Contains(s.Painter) || s.Width <= 0 || s.Height <= 0 ||
                s.Width > SpriteRegistry.PageSize - 4 || s.Height > SpriteRegistry.PageSize - 4)
                continue;
            SpriteSpec spec = s;
            SpriteBorder border = s.Border > 0 ? SpriteBorder.All(s.Border) : SpriteBorder.None;
            SpriteRegistry.Register(s.Name, s.Width, s.Height, c => SpritePainters.Paint(c, spec, vessels), border);
        }
    }
}
