using System.Globalization;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Menu;
using Driftmark.Game.State;

namespace Driftmark.Game.Multiplayer;

/// <summary>One offered vessel of the selection screen's strip: the menu's frame finds a tap on it; it shows its fee.</summary>
public sealed class MPVesselIconButtonScript : Component
{
    public VesselClass vesselClass;
    public UiLabel? oilCostLabel;

    public override void Start()
    {
        if (oilCostLabel != null && MainMenuControl.control is { } m)
            oilCostLabel.Text = m.GetMultiplayerOilCostForThisVessel(vesselClass).ToString(CultureInfo.InvariantCulture);
    }

    public void ShowInfo() => MainMenuControl.control?.OpenVesselInfoPopup(vesselClass, InfoButtonType.None, 0);
}
