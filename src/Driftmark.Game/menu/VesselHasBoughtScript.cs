using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

/// <summary>One owned class in the shop's strip of the player's vessels, with the number owned.</summary>
public sealed class VesselHasBoughtScript : Component
{
    public SceneObject? vesselHasBoughtObject;
    public UiSprite? vesselIcon;
    public UiLabel? coutLabel;
    public VesselClass vesselClass;
    public UiSprite? tierSprite;
    public InfoButtonType buttonType = InfoButtonType.VesselHasBought;
    public int index;

    /// <summary>The class's name under its picture.</summary>
    public UiLabel? nameLabel;

    /// <summary>The class's info popup, for this icon's place in the strip.</summary>
    public void ShowInfo() => MainMenuControl.control?.OpenVesselInfoPopup(vesselClass, buttonType, index);
}
