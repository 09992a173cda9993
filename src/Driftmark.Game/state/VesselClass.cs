namespace Driftmark.Game.State;

/// <summary>Every vessel class of the game. The member name is also the text of analytics parameters and sprite names.</summary>
public enum VesselClass
{
    None = 0,
    TenchClass = 1,
    OberonClass = 2,
    DaphneClass = 3,
    FoxtrotClass = 4,
    KiloClass = 5,
    AkulaClass = 6,
    LosAngelesClass = 7,
    ArihantClass = 8,
    YasenClass = 9,
    VirginiaClass = 10,
    FlowerClass = 11,
    EvartsClass = 12,
    EdsallClass = 13,
    WhitbyClass = 14,
    RiviereClass = 15,
    PetyaClass = 16,
    LeanderClass = 17,
    EsporaClass = 18,
    BraunschweigClass = 19,
    KamortaClass = 20,
    BritannicClass = 21,
    FishingBoat1Class = 22,
    FishingBoat2Class = 23,
    ResearchSubClass = 24,
}
