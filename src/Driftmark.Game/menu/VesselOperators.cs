namespace Driftmark.Game.Menu;

/// <summary>The nations that operate a vessel class; the value name is also the name of its flag sprite.</summary>
public enum VesselOperators
{
    None = 0,
    USA_Pakistan_Brazilian = 1,
    UK_Australia_Canada = 2,
    France_SouthAfrican = 3,
    USSR_India_Polish = 4,
    Russian = 5,
    USA = 6,
    India = 7,
    UK_Argentina_Egypt = 8,
    USA_Philippne_Mexican = 9,
    UK_India = 10,
    France_Uruguay = 11,
    USSR_India = 12,
    UK_Chile = 13,
    Argentina = 14,
    Germany = 15,
}
