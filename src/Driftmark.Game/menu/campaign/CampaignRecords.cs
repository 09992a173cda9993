using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu.Campaign;

/// <summary>Which vessels a mission may take.</summary>
public enum FleetType
{
    None = 0,
    Ship = 1,
    Submarine = 2,
    Any = 3,
}

/// <summary>A map position written as [x, y] in the campaign's files.</summary>
public sealed class MapPointConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        float[]? xy = JsonSerializer.Deserialize<float[]>(ref reader, options);
        if (xy is not { Length: 2 } || !float.IsFinite(xy[0]) || !float.IsFinite(xy[1])) throw new JsonException("a map position is [x, y]");
        return new Vector2(xy[0], xy[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}

/// <summary>
/// One level kind at one location. The location file gives its kind and the offset of its button from the location;
/// the level table (CSV) gives the numbers and texts, and the two derived fields follow the kind.
/// </summary>
public sealed class LevelParameters
{
    public int oilRequired { get; set; }
    public LevelType levelType { get; set; }
    public int noOfVariants { get; set; }

    /// <summary>Offset of the level's mission button and newspaper from its location.</summary>
    [JsonConverter(typeof(MapPointConverter))]
    public Vector2 levelLocationOnMap { get; set; }

    public int noOfVessels { get; set; }
    public FleetType fleetType { get; set; }

    /// <summary>What the newspaper pays once the level is won; 0 or less pays nothing.</summary>
    public int tribuneAmount { get; set; }

    public TribuneType tribuneType { get; set; }
    public int noOfEnemyShips { get; set; }
    public int noOfSubmarines { get; set; }
    public string missionHeading { get; set; } = "";
    public string missiontext { get; set; } = "";

    public LevelParameters Clone() => (LevelParameters)MemberwiseClone();
}

/// <summary>One strategic location: its money, its links, its tier and its levels.</summary>
public sealed class StratLocParameters
{
    public int stratLocId { get; set; }

    /// <summary>Dollars paid per period.</summary>
    public int dollarAmount { get; set; }

    /// <summary>The period, seconds.</summary>
    public int dollarDuration { get; set; }

    /// <summary>Locations that can be conquered once this one is owned.</summary>
    public List<int> connectedStratLocs { get; set; } = new();

    [JsonConverter(typeof(MapPointConverter))]
    public Vector2 stratLocLocationOnMap { get; set; }

    public int tierNo { get; set; }

    /// <summary>Eight levels, one per kind that is not a story mission, in the level table's order.</summary>
    public List<LevelParameters> levelParameters { get; set; } = new();

    public StratLocParameters Clone()
    {
        var c = (StratLocParameters)MemberwiseClone();
        c.connectedStratLocs = new List<int>(connectedStratLocs ?? new List<int>());
        c.levelParameters = (levelParameters ?? new List<LevelParameters>()).Select(l => l.Clone()).ToList();
        return c;
    }
}

/// <summary>One oil field: its oil, its location and its offset from it.</summary>
public sealed class OilFieldParameters
{
    public int oilFieldId { get; set; }
    public int oilAmount { get; set; }

    /// <summary>The period, seconds.</summary>
    public int oilDuration { get; set; }

    public int connectedStratLocId { get; set; }

    /// <summary>Offset from the location's position.</summary>
    [JsonConverter(typeof(MapPointConverter))]
    public Vector2 oilFieldLocationOnMap { get; set; }

    public OilFieldParameters Clone() => (OilFieldParameters)MemberwiseClone();
}

/// <summary>One story mission, offered when the story reaches its id.</summary>
public sealed class StoryMissionParameters
{
    public int storyMissionId { get; set; }
    public int connectedStratLocId { get; set; }

    /// <summary>Where its button stands on the map (not an offset).</summary>
    [JsonConverter(typeof(MapPointConverter))]
    public Vector2 storyMissionLoctionOnMap { get; set; }

    public StoryMissionParameters Clone() => (StoryMissionParameters)MemberwiseClone();
}

/// <summary>
/// The tutorial's own location and oil field (both id 0, kept apart from the tables), the five mission-kind tutorials'
/// levels, and the map points the tutorial's spotlight and opening zoom aim at.
/// </summary>
public sealed class CampaignTutorialInfo
{
    public string name { get; set; } = "";
    public StratLocParameters TuteStratLocParameter { get; set; } = new();
    public OilFieldParameters TuteOilFieldsParameters { get; set; } = new();
    public LevelParameters tut10LevelParameter { get; set; } = new();
    public LevelParameters tut11LevelParameter { get; set; } = new();
    public LevelParameters tut12LevelParameter { get; set; } = new();
    public LevelParameters tut13LevelParameter { get; set; } = new();
    public LevelParameters tut14LevelParameter { get; set; } = new();

    /// <summary>Where the opening zoom aims at story step 10.</summary>
    [JsonConverter(typeof(MapPointConverter))]
    public Vector2 tute1Position { get; set; }

    /// <summary>The wide spotlight of story step 10.</summary>
    [JsonConverter(typeof(MapPointConverter))]
    public Vector2 tute2Position { get; set; }

    /// <summary>The spotlight of story step 15.</summary>
    [JsonConverter(typeof(MapPointConverter))]
    public Vector2 focusOn15Position { get; set; }

    [JsonIgnore]
    public IEnumerable<LevelParameters> TutorialLevels => [tut10LevelParameter, tut11LevelParameter, tut12LevelParameter, tut13LevelParameter, tut14LevelParameter];
}
