using Driftmark.Engine;
using Driftmark.Game.Menu;
using Driftmark.Game.Services;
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
    public const string MPSelection = "MenuPreview_MPSelection";
    public const string MPRooms = "MenuPreview_MPRooms";
    public const string MPNickname = "MenuPreview_MPNickname";
    public const string MPGift = "MenuPreview_MPGift";
    public const string MPFleetWarning = "MenuPreview_MPFleetWarning";
    public const string MPJoinWait = "MenuPreview_MPJoinWait";
    public const string MPShortOil = "MenuPreview_MPShortOil";
    public const string MPNotification = "MenuPreview_MPNotification";
    public const string MPInform = "MenuPreview_MPInform";

    public static readonly IReadOnlyList<string> Names =
    [
        DamagedVessel, RepairShortfall, NotEnoughOil, NoVessel, Invite, Briefing, Fleet, MapLayout, MPSelection, MPRooms, MPNickname, MPGift,
        MPFleetWarning, MPJoinWait, MPShortOil, MPNotification, MPInform,
    ];

    /// <summary>The multiplayer previews that open over the selection screen once its pair is chosen.</summary>
    public static readonly IReadOnlyList<string> OverSelection = [MPSelection, MPRooms, MPGift, MPFleetWarning, MPJoinWait, MPShortOil];

    /// <summary>The rooms the room-list preview shows: two of tier 2 (one nearly full), one of tier 1 that it leaves out.</summary>
    public static readonly IReadOnlyList<Platform.Rooms.RoomListEntry> PreviewRooms =
    [
        new("r1", true, true, 1, 2, 2, (int)GameArea.PortRoland), new("r2", true, true, 3, 6, 2, (int)GameArea.BaseCharlie),
        new("r3", true, true, 1, 4, 1, (int)GameArea.FishingVillage),
    ];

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
    private float _openedAt = -1f;
    private int _framesOpen;

    public override void Update()
    {
        MainMenuControl? m = MainMenuControl.control;
        if (m == null || !m.loadingofplayerDataDone) return;
        if (_openedAt >= 0f && !_done && ++_framesOpen > 20 && Time.UnscaledTime - _openedAt > 0.3f)
        {
            // The selection screen selects tier 1 again a tenth of a second after it opens; the picks come after that.
            _done = true;
            PickTierTwoPair(m);
            switch (popup)
            {
                case MenuPreviewScene.MPRooms:
                    m.OpenLobbyPopup();
                    m.ShowRooms(MenuPreviewScene.PreviewRooms);
                    break;
                case MenuPreviewScene.MPShortOil:
                    if (m.playerData != null) m.playerData.oil = 150;
                    m.UpdateOilAndMoneyLabel();
                    m.OpenLobbyPopup();
                    m.ShowRooms(MenuPreviewScene.PreviewRooms);
                    m.JoinRoomTapped(MenuPreviewScene.PreviewRooms[0]);
                    break;
                case MenuPreviewScene.MPFleetWarning:
                    m.mpSelectedShipHolder?.RemoveVesselFromSelection();
                    m.OpenPopup(m.fleetSelectionWarningPopup);
                    break;
                case MenuPreviewScene.MPJoinWait:
                    m.ToggleMPRoomJoiningWaitScreen(true);
                    break;
            }
            return;
        }
        if (_done || _openedAt >= 0f) return;
        if (MenuPreviewScene.OverSelection.Contains(popup) || popup == MenuPreviewScene.MPNickname)
        {
            OpenMultiplayer(m);
            return;
        }
        if (popup == MenuPreviewScene.MPNotification || popup == MenuPreviewScene.MPInform)
        {
            _done = true;
            Prefs.DeleteKey(StartupScenes.InformMPGameDuringSPKey);
            Prefs.DeleteKey(MainMenuControl.PlayerInformedAboutMPKey);
            if (popup == MenuPreviewScene.MPNotification) m.ShowMultiplayerInvitePrompt();
            else m.InformPlayerAboutMultiplayer();
            return;
        }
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

    /// <summary>The multiplayer screens as a player past the tutorials sees them, without a server behind them.</summary>
    private void OpenMultiplayer(MainMenuControl m)
    {
        // Past the campaign's tutorials, with some oil.
        if (m.playerData != null)
        {
            m.playerData.playerProgress = Math.Max(m.playerData.playerProgress, MainMenuControl.LastTutorialProgress + 1);
            m.playerData.oil = Math.Max(m.playerData.oil, 1500);
        }
        if (m.multiplayerData != null)
        {
            if (string.IsNullOrEmpty(m.multiplayerData.playerNickName)) m.multiplayerData.playerNickName = "Player_4821";
            m.multiplayerData.kingRichardGifted = popup != MenuPreviewScene.MPGift;
            m.multiplayerData.playerXP = 1800;
            m.multiplayerData.prevPlayerXP = 1800;
        }
        if (popup == MenuPreviewScene.MPNickname)
        {
            _done = true;
            m.AskForNickName();
            return;
        }
        m.ShowMultiplayerGameSelectionScreen();
        _openedAt = Time.UnscaledTime;
        if (popup == MenuPreviewScene.MPGift) _done = true;
    }

    private static void PickTierTwoPair(MainMenuControl m)
    {
        m.Tier2ButtonTapped();
        m.TappedOnMultiplayerVessel(VesselClass.KiloClass);
        m.TappedOnMultiplayerVessel(VesselClass.RiviereClass);
    }
}
