using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

/// <summary>
/// One slot of a mission's fleet: the vessel in it, its health bar and, while it is damaged, the repair button and
/// what the repair costs.
/// </summary>
public sealed class VesselHolderScript : Component
{
    public const string RepairedPanel = "vessel_selected_panel1";

    public MainMenuControl? mmc;
    public VesselData? currentVessel;

    /// <summary>The not-enough-money popup as the slot was given it; never read.</summary>
    public SceneObject? dontHaveEnoghtMoneyVesselSectionPopUp;

    public InfoButtonType buttonType = InfoButtonType.VesselHolder;
    public UiSprite? icon;

    /// <summary>The slot's content: the class and a one-vessel list, or class None and an empty list when free.</summary>
    public PlayerVesselsOfCertainClass playerVesselsOfcertainClass = new() { listvesselDatas = new List<VesselData>() };

    /// <summary>Full health of the class; a repair restores it.</summary>
    public float originhealth;

    public UiSprite? BgSprite, BgSpriteTop;
    public UiSprite? tierSprite;
    public UiSprite? heathSpriteBg, heathSpriteTop;
    public SceneObject? vesselHolder;

    /// <summary>Shown while the slot holds a vessel: a slot counts as filled exactly when it is shown.</summary>
    public SceneObject? CloseButton;

    /// <summary>Shown while the vessel is damaged.</summary>
    public SceneObject? RepairButton;

    public int RepairCost;
    public UiLabel? RepairLabel;

    /// <summary>Position among the filled slots.</summary>
    public int index;

    /// <summary>The info popup of the vessel in the slot, with its own health.</summary>
    public void ShowInfo()
    {
        MainMenuControl? m = mmc ?? MainMenuControl.control;
        if (m == null || currentVessel == null) return;
        m.OpenVesselInfoPopup(playerVesselsOfcertainClass.vesselClass, currentVessel.vesselHealth, buttonType, index);
    }

    /// <summary>
    /// Repairs the vessel in the slot for its repair cost: short of dollars the not-enough-money popup opens;
    /// otherwise the dollars are paid, the vessel is whole again and the record is saved.
    /// </summary>
    public void RepairVessel()
    {
        MainMenuControl? m = mmc ?? MainMenuControl.control;
        PlayerData? p = GameGlobals.playerData;
        if (p == null) return;
        if (RepairCost == 0)
        {
            RepairButton?.SetActive(false);
            if (BgSprite != null) BgSprite.Enabled = true;
        }
        if (p.dollars < RepairCost)
        {
            m?.PopUpDontHaveEnoghtMoneySetActiveTrue(this, RepairCost);
            return;
        }
        RepairButton?.SetActive(false);
        if (BgSprite != null) BgSprite.Enabled = true;
        p.dollars -= RepairCost;
        if (currentVessel != null) currentVessel.vesselHealth = originhealth;
        if (heathSpriteTop != null) heathSpriteTop.FillAmount = 1f;
        RepairCost = 0;
        if (RepairLabel != null) RepairLabel.Text = "0";
        if (BgSprite != null) BgSprite.SpriteName = RepairedPanel;
        if (m == null) return;
        m.SavePlayerData();
        m.UpdateOilAndMoneyLabel();
    }
}
