/*
 * Supplies the vesselStance value that a template, then Spawn, writes to a controller.
 */
namespace Driftmark.Game.Combat;

/// <summary>How a computer-controlled vessel behaves.</summary>
public enum VesselStance
{
    /// <summary>
    /// Spawn's default, which overwrites the template's Defensive.
    /// </summary>
    None = 0,
    Aggressive = 1,
    Defensive = 2,
    Cowardly = 3,
    AggressiveLimitedArea = 4,
    DefensiveStandGround = 5,
    CowardlyDumb = 6,
    IgnoreAll = 7,
}
