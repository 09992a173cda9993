namespace Driftmark.Game.Combat;

/// <summary>A vessel's blip on the tactical map; the vessel only holds it and hands it back.</summary>
public interface INavalVesselBlip
{
}
