namespace Driftmark.Game.Menu;

/// <summary>Which kind of button opened the vessel info popup, and so which list its arrows browse.</summary>
public enum InfoButtonType
{
    /// <summary>The multiplayer lists open the popup with this; it browses nothing.</summary>
    None = 0,

    /// <summary>A class icon of the fleet strip.</summary>
    VesselIcon = 1,

    /// <summary>A filled fleet slot.</summary>
    VesselHolder = 2,

    /// <summary>A buy button of the shop.</summary>
    buyVessel = 3,

    /// <summary>An owned class of the shop.</summary>
    VesselHasBought = 4,

    /// <summary>A mission button on the map.</summary>
    Mission = 5,

    Tribune = 6,
}
