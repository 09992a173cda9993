using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

/// <summary>One class icon of the fleet selection's strip: the owned vessels of a class the mission may use.</summary>
public sealed class VesselIconButtonScript : Component
{
    public InfoButtonType buttonType = InfoButtonType.VesselIcon;
    public PlayerVesselsOfCertainClass? playerVesselsOfcertainClass;
    public UiLabel? countLabel;
    public UiSprite? vesselIcon;
    public SceneObject? vesselIconObject;
    public UiSprite? tierSprite;
    public int indexNumber;

    /// <summary>The info popup of the icon's class, for its place in the strip.</summary>
    public void ShowInfo()
    {
        if (playerVesselsOfcertainClass == null) return;
        MainMenuControl.control?.OpenVesselInfoPopup(playerVesselsOfcertainClass.vesselClass, buttonType, indexNumber);
    }
}
