using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Environment;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

/// <summary>
/// The campaign map's layout drawn over the map for the developer: a box at every strategic location (the tutorial's
/// too) and oil field, a disc at every story mission and at every level's place by its kind's colour. Made only under
/// the developer switch, and shown while the developer panel is open.
/// </summary>
public sealed class MapLayoutOverlay : Component
{
    /// <summary>The markers' size in map units, and how far in front of the map's pieces they sit.</summary>
    public float explosionRadius = 0.4f;
    public float buttonLayerDepth = -0.5f;

    /// <summary>The map's editor colours; a sum of two is taken per channel and held to 1.</summary>
    public static readonly Color Red = new(1f, 0f, 0f), Blue = new(0f, 0f, 1f), Yellow = new(1f, 0.92f, 0.016f), Cyan = new(0f, 1f, 1f),
        Magenta = new(1f, 0f, 1f), Green = new(0f, 1f, 0f), Grey = new(0.5f, 0.5f, 0.5f);

    public static Color Sum(Color a, Color b) =>
        new(MathF.Min(1f, a.R + b.R), MathF.Min(1f, a.G + b.G), MathF.Min(1f, a.B + b.B), MathF.Min(1f, a.A + b.A));

    public static readonly Color OilFieldColour = Sum(Yellow, Cyan), StoryColour = Sum(Green, Grey);

    /// <summary>A level's disc by its kind; kinds outside the eight are not drawn.</summary>
    public static Color? LevelColour(LevelType kind) => kind switch
    {
        LevelType.ConquerOilWellLocation => Magenta,
        LevelType.ConquerStrategicLocation => Blue,
        LevelType.ConvoyAmbush => Sum(Blue, Grey),
        LevelType.ConvoyEscort => Yellow,
        LevelType.DefendOilWellLocation => Grey,
        LevelType.DefendStrategicLocation => Sum(Yellow, Red),
        LevelType.TreasureHuntMission => Cyan,
        LevelType.BreakOutMission => Red,
        _ => null,
    };

    /// <summary>What was drawn, in drawing order: each marker's name, place, colour and size.</summary>
    public readonly List<(string Name, Vector2 At, Color Colour, float Size)> Markers = new();

    /// <summary>The overlay under the map, hidden; the developer panel shows it.</summary>
    public static MapLayoutOverlay Build(CampaignTables tables, Transform map)
    {
        var obj = new SceneObject("Map Layout Overlay");
        obj.Transform.SetParent(map, false);
        MapLayoutOverlay o = obj.AddComponent<MapLayoutOverlay>();
        o.Draw(tables);
        obj.SetActive(false);
        return o;
    }

    private void Draw(CampaignTables t)
    {
        float r = explosionRadius;
        float box = r + 0.3f;
        Vector2 tute = t.TuteStratLocParameter.stratLocLocationOnMap;
        Mark("Tutorial Location", CampaignArt.LayoutBox, tute, Red, box);
        Mark("Tutorial Oil Field", CampaignArt.LayoutBox, tute + t.TuteOilFieldsParameters.oilFieldLocationOnMap, OilFieldColour, box);
        foreach (StratLocParameters loc in t.stratLocParameters) Mark("Location " + loc.stratLocId, CampaignArt.LayoutBox, loc.stratLocLocationOnMap, Red, box);
        foreach (OilFieldParameters field in t.oilFieldsParameters)
        {
            Vector2 owner = t.stratLocParameters.FirstOrDefault(l => l.stratLocId == field.connectedStratLocId)?.stratLocLocationOnMap ?? Vector2.Zero;
            Mark("Oil Field " + field.oilFieldId, CampaignArt.LayoutBox, owner + field.oilFieldLocationOnMap, OilFieldColour, box);
        }
        foreach (StoryMissionParameters story in t.storyMissionParameters)
            Mark("Story " + story.storyMissionId, CampaignArt.LayoutDisc, story.storyMissionLoctionOnMap, StoryColour, 2f * (r + 0.1f));
        foreach (StratLocParameters loc in t.stratLocParameters)
            foreach (LevelParameters level in loc.levelParameters)
                if (LevelColour(level.levelType) is { } c)
                    Mark($"Level {loc.stratLocId} {level.levelType}", CampaignArt.LayoutDisc, loc.stratLocLocationOnMap + level.levelLocationOnMap, c, 2f * r);
    }

    private void Mark(string name, string picture, Vector2 at, Color colour, float size)
    {
        CampaignSprite s = CampaignSprite.Make(Transform, name, picture, new Vector2(size, size), new Vector3(at, buttonLayerDepth), CampaignSprite.MarkerOrder + 20);
        s.Color = colour.WithAlpha(0.75f);
        Markers.Add((name, at, colour, size));
    }
}
