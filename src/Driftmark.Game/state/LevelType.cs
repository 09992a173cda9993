namespace Driftmark.Game.State;

/// <summary>Kinds of mission. The member name is the text of the "Level Type" analytics parameter.</summary>
public enum LevelType
{
    None = 0,
    StoryMission = 1,
    ConquerStrategicLocation = 2,
    DefendStrategicLocation = 3,
    ConquerOilWellLocation = 4,
    DefendOilWellLocation = 5,
    ConvoyAmbush = 6,
    ConvoyEscort = 7,
    TreasureHuntMission = 8,
    BreakOutMission = 9,
}
