using Driftmark.Engine;
using Driftmark.Game.Menu;
using Driftmark.Game.State;

namespace Driftmark.Game.Demo;

/// <summary>
/// The main menu opened at a popup that its own screens reach only later in a campaign, to look at it: the info of a
/// damaged vessel in a fleet slot, the repair's and the mission's shortfalls with their video buttons, the no-vessel
/// popup and the invitation. The map lies behind each, as over a campaign.
/// </summary>
public static class MenuPreviewScene
{
    public const string DamagedVessel = "MenuPreview_DamagedVessel";
    public const string RepairShortfall = "MenuPreview_RepairShortfall";
    public const string NotEnoughOil = "MenuPreview_NotEnoughOil";
    public const string NoVessel = "MenuPreview_NoVessel";
    public const string Invite = "MenuPreview_Invite";

    public static readonly IReadOnlyList<string> Names = [DamagedVessel, RepairShortfall, NotEnoughOil, NoVessel, Invite];

    public static void RegisterAll()
    {
        foreach (string name in Names)
        {
            string n = name;
            SceneManager.Register(n, _ => MenuSceneBuilder.Build().SceneObject.AddComponent<MenuPreview>().popup = n);
        }
    }
}

/// <summary>On the menu's first frame: the map, then the popup the scene is named after.</summary>
public sealed class MenuPreview : Component
{
    public string popup = "";
    private bool _done;

    public override void Update()
    {
        MainMenuControl? m = MainMenuControl.control;
        if (_done || m == null || !m.loadingofplayerDataDone) return;
        _done = true;
        m.PlayButton();
        switch (popup)
        {
            case MenuPreviewScene.DamagedVessel:
                FleetSlot(m, VesselClass.KiloClass, 45f, 0).ShowInfo();
                FleetSlot(m, VesselClass.TenchClass, 100f, 1);
                m.UpdateInfoPopupNavButtons();
                break;
            case MenuPreviewScene.RepairShortfall:
                VesselHolderScript slot = FleetSlot(m, VesselClass.KiloClass, 45f, 0);
                m.PopUpDontHaveEnoghtMoneySetActiveTrue(slot, slot.RepairCost);
                m.UpdateVideoAdButton(true);
                break;
            case MenuPreviewScene.NotEnoughOil:
                m.ShowNotEnoughOilPopup();
                if (m.requiredOilamountDontOil != null) m.requiredOilamountDontOil.Text = "400";
                m.UpdateVideoAdButton(true);
                break;
            case MenuPreviewScene.NoVessel:
                m.ShowNoVesselPopup(true);
                break;
            case MenuPreviewScene.Invite:
                m.OpenPopup(m.inviteFriendsPopup);
                break;
        }
    }

    /// <summary>A filled fleet slot of the preview's own, outside any screen: its vessel, full health and repair cost.</summary>
    private static VesselHolderScript FleetSlot(MainMenuControl m, VesselClass c, float health, int index)
    {
        VesselHolderScript s = new SceneObject("Preview Slot " + index).AddComponent<VesselHolderScript>();
        VesselParameters p = m.GetVesselParameters(c);
        s.mmc = m;
        s.currentVessel = new VesselData(c, health);
        s.playerVesselsOfcertainClass = new PlayerVesselsOfCertainClass { vesselClass = c, listvesselDatas = [s.currentVessel] };
        s.originhealth = p.health;
        s.RepairCost = (int)((1f - health / p.health) * p.repairCost);
        s.index = index;
        m.vhActive.Add(s);
        return s;
    }
}
