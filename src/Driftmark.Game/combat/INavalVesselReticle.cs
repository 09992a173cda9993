namespace Driftmark.Game.Combat;

/// <summary>A vessel's reticle over the 3D view; the vessel only holds it and hands it back.</summary>
public interface INavalVesselReticle
{
}
