using Driftmark.Engine;
using Driftmark.Game.Menu;
using Driftmark.Game.State;

namespace Driftmark.Game.Demo;

/// <summary>
/// The main menu opened at a popup that its own screens reach only later in a campaign, to look at it: the info of a
/// damaged vessel in a fleet slot, the repair's and the mission's shortfalls with their video buttons, the no-vessel
/// popup and the invitation; a mission's briefing, and its fleet screen with a damaged vessel in a slot (both on a
/// campaign record of the preview's own, past the tutorial); the map's layout drawn over it for the developer. The
/// map lies behind each, as over a campaign.
/// </summary>
public static class MenuPreviewScene
{
    public const string DamagedVessel = "MenuPreview_DamagedVessel";
    public const string RepairShortfall = "MenuPreview_RepairShortfall";
    public const string NotEnoughOil = "MenuPreview_NotEnoughOil";
    public const string NoVessel = "MenuPreview_NoVessel";
    public const string Invite = "MenuPreview_Invite";
    public const string Briefing = "MenuPreview_Briefing";
    public const string Fleet = "MenuPreview_Fleet";
    public const string MapLayout = "MenuPreview_MapLayout";

    public static readonly IReadOnlyList<string> Names = [DamagedVessel, RepairShortfall, NotEnoughOil, NoVessel, Invite, Briefing, Fleet, MapLayout];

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
        if (popup is MenuPreviewScene.Briefing or MenuPreviewScene.Fleet) PrepareCampaign(m);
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
            case MenuPreviewScene.MapLayout:
                // Made only under the developer switch (--developer).
                m.mapLayoutOverlay?.SceneObject.SetActive(true);
                break;
            case MenuPreviewScene.Briefing:
                m.OpenMissionBriefingOrLoad();
                break;
            case MenuPreviewScene.Fleet:
                m.OpenMissionBriefingOrLoad();
                m.OkPlayMissionBrief();
                // The damaged submarine into the first slot, the whole frigate into the second.
                foreach (VesselClass c in new[] { VesselClass.KiloClass, VesselClass.LeanderClass })
                    if (m.listOfVesselIcon.FirstOrDefault(i => MainMenuControl.Shown(i.SceneObject) && i.playerVesselsOfcertainClass?.vesselClass == c) is { } icon)
                        m.VesselIconButton(icon.SceneObject);
                break;
        }
    }

    /// <summary>A record past the tutorial, with oil for a mission, a few vessels (one damaged) and a conquest on the fourth island to play.</summary>
    private static void PrepareCampaign(MainMenuControl m)
    {
        PlayerData? p = m.playerData;
        if (p == null) return;
        p.playerProgress = 17;
        p.oil = 900;
        p.dollars = 2400;
        p.vesselsPlayerHasBought =
        [
            new VesselData(VesselClass.KiloClass, m.GetVesselParameters(VesselClass.KiloClass).health * 0.45f),
            new VesselData(VesselClass.KiloClass, m.GetVesselParameters(VesselClass.KiloClass).health),
            new VesselData(VesselClass.LeanderClass, m.GetVesselParameters(VesselClass.LeanderClass).health),
            new VesselData(VesselClass.TenchClass, m.GetVesselParameters(VesselClass.TenchClass).health),
        ];
        p.playerFleetForLevel = [];
        p.currentlyPlayingLevel = new GameLevelData { stratLocId = 4, levelType = LevelType.ConquerStrategicLocation, variant = 1 };
        m.UpdateCurrencyLabelsAccess();
        m.UpdateOilAndMoneyLabel();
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
