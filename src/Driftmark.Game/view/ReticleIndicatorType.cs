namespace Driftmark.Game.View;

/// <summary>What a vessel's reticle shows.</summary>
public enum ReticleIndicatorType
{
    None = 0,
    /// <summary>Hidden.</summary>
    Disabled = 1,
    /// <summary>Marker and health bar.</summary>
    JustHealth = 2,
    /// <summary>Marker and health bar, grown: the vessel is the one being aimed at.</summary>
    VesselTargeting = 3,
}
