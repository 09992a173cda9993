namespace Driftmark.Game.Menu;

/// <summary>What a tappable menu object is: a vessel icon, a fleet slot, a vessel to buy, or a mission on the map.</summary>
public enum InfoButtonType
{
    VesselIcon = 1,
    VesselHolder = 2,
    buyVessel = 3,
    Mission = 5,
}
