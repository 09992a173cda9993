using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

/// <summary>One buy button of the shop's strip: a class for sale, or one still locked.</summary>
public sealed class VesselCanBuyButtonScript : Component
{
    public SceneObject? vesselCanBuyObject;
    public UiSprite? vesselIcon;
    public InfoButtonType buttonType = InfoButtonType.buyVessel;
    public VesselClass vesselClass;
    public UiSprite? tierSprite;
    public UiLabel? cost;
    public UiSprite? lockSprite;
    public UiSprite? UnlockSprite;
    public bool isLock;
    public int index;

    /// <summary>The class's name under its picture.</summary>
    public UiLabel? nameLabel;
}
