namespace Driftmark.Game.Combat;

/// <summary>A vessel's reticle over the 3D view; the vessel only holds it and hands it back.</summary>
public interface INavalVesselReticle
{
    /// <summary>What the reticle shows now; a hidden one is Disabled.</summary>
    ReticleIndicatorType currentIndicatorType { get; }
}

/// <summary>What a vessel's reticle shows.</summary>
public enum ReticleIndicatorType
{
    None = 0,
    Disabled = 1,
    JustHealth = 2,
    VesselTargeting = 3,
}
