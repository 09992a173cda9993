using System.Globalization;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Menu;
using Driftmark.Game.State;

namespace Driftmark.Game.Multiplayer;

/// <summary>
/// One of the selection screen's two chosen-vessel slots (the ship's, the submarine's): the vessel's picture and fee
/// with a remove button while filled, the empty background otherwise. Emptying it keeps the old picture and class.
/// </summary>
public sealed class MPVesselHolderScript : Component
{
    public MainMenuControl? mmc;
    public VesselClass currentVesselClass;
    public UiSprite? icon;
    public UiLabel? oilRequiredLabel;
    public SceneObject? removeButtonHolder;
    public UiSprite? notSelectedBG;
    /// <summary>The empty slot's hint, shown with its background.</summary>
    public SceneObject? notSelectedHint;

    public void UpdateVesselAndOilRequirement(VesselClass vesselClass, int oil)
    {
        currentVesselClass = vesselClass;
        if (notSelectedBG != null) notSelectedBG.Enabled = false;
        notSelectedHint?.SetActive(false);
        removeButtonHolder?.SetActive(true);
        if (icon != null) icon.SpriteName = "Icon_" + vesselClass;
        if (oilRequiredLabel != null) oilRequiredLabel.Text = oil.ToString(CultureInfo.InvariantCulture);
    }

    public void RemoveVesselFromSelection()
    {
        if (notSelectedBG != null) notSelectedBG.Enabled = true;
        notSelectedHint?.SetActive(true);
        removeButtonHolder?.SetActive(false);
        mmc?.VesselHolderRemovedVessel(this);
    }

    public void ShowInfo() => mmc?.OpenVesselInfoPopup(currentVesselClass, InfoButtonType.None, 0);
}
