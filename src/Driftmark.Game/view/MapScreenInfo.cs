using System.Numerics;
using Driftmark.Engine;

namespace Driftmark.Game.View;

/// <summary>The tactical map screen's layout and the picture's painting, one entry per screen by name.</summary>
public sealed record MapScreenInfo
{
    public string name { get; init; } = "";

    /// <summary>Width and height of the map's window, UI units.</summary>
    public float[] windowSize { get; init; } = [920f, 620f];

    /// <summary>Centre of the window on the screen, UI units from the screen's centre.</summary>
    public float[] windowCentre { get; init; } = [-70f, -12f];

    /// <summary>Width (and height) of the map picture at zoom 1, UI units.</summary>
    public int baseMapWidth { get; init; } = 620;

    /// <summary>Pixels along each side of the painted picture.</summary>
    public int pictureResolution { get; init; } = 1024;

    /// <summary>Distance of the selection circle's triangles from its centre.</summary>
    public float circleInsideTriangleSpread { get; init; } = 24f;

    /// <summary>Course dots made when the level starts, before the map first opens.</summary>
    public int preCreatedPathIndicators { get; init; } = 64;

    /// <summary>Size of a course dot as it is made, UI units.</summary>
    public int pathIndicatorSize { get; init; } = 7;

    /// <summary>World units between the picture's grid lines; 0 draws none.</summary>
    public float gridSpacing { get; init; } = 500f;

    /// <summary>Depths (negative heights) the picture outlines under water.</summary>
    public float[] depthContours { get; init; } = [-10f, -30f, -60f];

    [System.Text.Json.Serialization.JsonIgnore]
    public Vector2 WindowSize => windowSize.Length == 2 ? new Vector2(windowSize[0], windowSize[1]) : new Vector2(920f, 620f);

    [System.Text.Json.Serialization.JsonIgnore]
    public Vector2 WindowCentre => windowCentre.Length == 2 ? new Vector2(windowCentre[0], windowCentre[1]) : Vector2.Zero;
}

/// <summary>The map screens authored in content/view/map-screen.json.</summary>
public static class MapScreenCatalog
{
    public const string Battle = "battle";

    public static readonly ContentCatalog<string, MapScreenInfo> Catalog = new("map screen", "view/map-screen.json", ContentLayout.Table,
        r => r.name, Rules());

    private static IEnumerable<ContentRule<MapScreenInfo>> Rules()
    {
        yield return new("has a name", r => string.IsNullOrWhiteSpace(r.name) ? ["name is empty"] : []);
        yield return new("the window has a size and a place", r =>
            r.windowSize.Length == 2 && r.windowSize.All(v => v >= 100f && float.IsFinite(v)) &&
            r.windowCentre.Length == 2 && r.windowCentre.All(float.IsFinite)
                ? []
                : ["windowSize is (width, height), each at least 100, and windowCentre is (x, y)"]);
        yield return new("the picture has a size", r =>
            (r.baseMapWidth is >= 64 and <= 4096 ? [] : new[] { "baseMapWidth runs 64 to 4096" })
            .Concat(r.pictureResolution is >= 64 and <= 4096 ? [] : new[] { "pictureResolution runs 64 to 4096" }));
        yield return new("markers and dots have sizes", r =>
            (r.circleInsideTriangleSpread >= 0f && float.IsFinite(r.circleInsideTriangleSpread) ? [] : new[] { "circleInsideTriangleSpread is negative" })
            .Concat(r.preCreatedPathIndicators is >= 0 and <= 300 ? [] : new[] { "preCreatedPathIndicators runs 0 to 300 (a course's most points)" })
            .Concat(r.pathIndicatorSize is >= 1 and <= 64 ? [] : new[] { "pathIndicatorSize runs 1 to 64" }));
        yield return new("grid and contours lie where they can be drawn", r =>
            (r.gridSpacing >= 0f && float.IsFinite(r.gridSpacing) ? [] : new[] { "gridSpacing is negative" })
            .Concat(r.depthContours.All(d => d < 0f && float.IsFinite(d)) ? [] : new[] { "depthContours are depths below the surface (negative)" }));
    }

    /// <summary>A screen by name; a missing or broken entry falls back to the record's own values, with a log line.</summary>
    public static MapScreenInfo Get(string name)
    {
        MapScreenInfo? r = Catalog.Get(name);
        if (r != null) return r;
        Log.Warning($"Map screen '{name}' falls back to its built-in layout");
        return new MapScreenInfo { name = name };
    }
}
