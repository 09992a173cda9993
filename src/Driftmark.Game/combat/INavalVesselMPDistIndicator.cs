namespace Driftmark.Game.Combat;

/// <summary>A multiplayer distance indicator linked to a vessel; the vessel only holds it and hands it back.</summary>
public interface INavalVesselMPDistIndicator
{
}
