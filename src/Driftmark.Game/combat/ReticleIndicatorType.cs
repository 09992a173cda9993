namespace Driftmark.Game.Combat;

/// <summary>What a vessel's reticle shows.</summary>
public enum ReticleIndicatorType
{
    None = 0,
    Disabled = 1,
    JustHealth = 2,
    VesselTargeting = 3,
}
