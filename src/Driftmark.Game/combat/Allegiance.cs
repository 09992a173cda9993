namespace Driftmark.Game.Combat;

/// <summary>Side of a vessel; stored as a 32-bit integer.</summary>
public enum Allegiance
{
    None = 0,
    PlayerAllegiance = 1,
    EnemyAllegiance = 2,
    PlayerProtectionAllegiance = 3,
    NeutralAllegiance = 4,
}
