namespace Driftmark.Game.Combat;

/// <summary>A vessel's reticle over the 3D view; the vessel holds it and hands it back, the scope reads what it shows.</summary>
public interface INavalVesselReticle
{
    /// <summary>What the reticle shows now; a disabled reticle keeps the scope from raising the vessel's detail.</summary>
    ReticleIndicatorType currentIndicatorType { get; }
}
