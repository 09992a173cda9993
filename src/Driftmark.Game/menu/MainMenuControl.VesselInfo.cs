using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The vessel info popup: a class's figures, browsed with arrows (or a swipe) through the strip it was opened from;
// the no-vessel popup; and the repair of a fleet slot paid by a video.
public sealed partial class MainMenuControl
{
    public const string NoShipHeading = "DONT'T HAVE SHIP", NoSubmarineHeading = "DONT'T HAVE SUBMARINE";

    public UiSprite? attackBarVesselInfo, speedBarVesselInfo, defenceBarVesselInfo, heathBarVesselInfo;
    public UiSprite? attackBarTopVesselInfo, speedBarTopVesselInfo, defenceBarTopVesselInfo, heathBarTopVesselInfo;
    public UiSprite? VesselSpriteVesselInfo, flaginfo, tiernoInfo;
    public UiLabel? nameOfVesselinfo;
    public SceneObject? perviousButtonInfo, nextButtonInfo, perviousButtonBuy, nextButtonBuy;

    /// <summary>The arrows that allow browsing back and forward; browsing runs only while one of each pair is shown.</summary>
    public SceneObject?[] prevInfoButtons = new SceneObject?[2], nextInfoButtons = new SceneObject?[2];

    public SceneObject? PopUpDontHaveEnoughVessel;
    public UiLabel? headingDontVessel;
    public UiSprite? vesselSilhouette, vesselBuyButtonSprite;

    /// <summary>The slot whose repair the video would pay, set by the not-enough-money popup; none after a purchase shortfall.</summary>
    public VesselHolderScript? repairHolderForVideo;
    public int repairAmountForVideo;

    /// <summary>The fleet strip's icons (the shown ones first) and the filled fleet slots, which the popup browses.</summary>
    public List<VesselIconButtonScript> listOfVesselIcon = new();
    public List<VesselHolderScript> vhActive = new();

    // ---------------- the popup ----------------

    /// <summary>A class's popup with its full health; in a multiplayer game it neither browses nor remembers the button.</summary>
    public void OpenVesselInfoPopup(VesselClass vesselClass, InfoButtonType type, int index)
    {
        FillVesselInfo(vesselClass, GetVesselParameters(vesselClass).health);
        if (GameManager.isMultiplayerGame)
        {
            perviousButtonInfo?.SetActive(false);
            nextButtonInfo?.SetActive(false);
            return;
        }
        Remember(type, index);
    }

    /// <summary>A vessel's popup with its own health, as a fleet slot shows it.</summary>
    public void OpenVesselInfoPopup(VesselClass vesselClass, float health, InfoButtonType type, int index)
    {
        FillVesselInfo(vesselClass, health);
        Remember(type, index);
    }

    private void FillVesselInfo(VesselClass vesselClass, float health)
    {
        OpenPopup(PopUpVesselInfo);
        VesselParameters p = GetVesselParameters(vesselClass);
        SetBar(attackBarVesselInfo, attackBarTopVesselInfo, p.attack / maxAttack);
        SetBar(speedBarVesselInfo, speedBarTopVesselInfo, p.speed / MaxSpeed);
        SetBar(defenceBarVesselInfo, defenceBarTopVesselInfo, 1f - p.defence / MaxDefence);
        SetBar(heathBarVesselInfo, heathBarTopVesselInfo, health / maxHealthOfFleet);
        if (VesselSpriteVesselInfo != null) VesselSpriteVesselInfo.SpriteName = "Icon_" + vesselClass;
        SetFlag(flaginfo, p.flags);
        if (nameOfVesselinfo != null) nameOfVesselinfo.Text = p.name;
        if (tiernoInfo != null) tiernoInfo.Width = PopupTierUnits * p.tierNo;
    }

    private void Remember(InfoButtonType type, int index)
    {
        lastButtonType = type;
        lastIndexButtonClicked = index;
        UpdateInfoPopupNavButtons();
    }

    /// <summary>The arrows of the popup that is up: back from any but the first, on from any but the last of its list.</summary>
    public void UpdateInfoPopupNavButtons()
    {
        int i = lastIndexButtonClicked;
        if (lastButtonType == InfoButtonType.buyVessel)
        {
            perviousButtonBuy?.SetActive(i != 0);
            nextButtonBuy?.SetActive(i + 1 != _buyButtonsInUse);
            return;
        }
        perviousButtonInfo?.SetActive(i != 0);
        int? n = lastButtonType switch
        {
            InfoButtonType.VesselHasBought => _ownedIconsInUse,
            InfoButtonType.VesselHolder => vhActive.Count,
            InfoButtonType.VesselIcon => CountActiveVesselIcons(listOfVesselIcon),
            _ => null,
        };
        if (n is { } count) nextButtonInfo?.SetActive(i + 1 != count);
    }

    /// <summary>1 for an empty list; else how many icons come before the first hidden one.</summary>
    public static int CountActiveVesselIcons(List<VesselIconButtonScript> icons)
    {
        if (icons.Count == 0) return 1;
        for (int i = 0; i < icons.Count; i++)
            if (!Shown(icons[i].vesselIconObject ?? icons[i].SceneObject)) return i;
        return icons.Count;
    }

    public void PerviousInfo() => BrowseInfo(-1, prevInfoButtons);

    public void nextInfo() => BrowseInfo(+1, nextInfoButtons);

    partial void SwipeToPreviousVessel() => PerviousInfo();

    partial void SwipeToNextVessel() => nextInfo();

    /// <summary>
    /// Steps to the neighbour in the list of the button behind the popup. An arrow left shown by an earlier popup can
    /// ask for a step past the list's end, so the new place is checked against the list first.
    /// </summary>
    private void BrowseInfo(int step, SceneObject?[] arrows)
    {
        if (!arrows.Any(Shown)) return;
        int i = lastIndexButtonClicked + step;
        if (i < 0 || i >= BrowsableCount(lastButtonType))
        {
            Log.Info($"Vessel info: no {lastButtonType} at {i}; the popup stays");
            return;
        }
        lastIndexButtonClicked = i;
        switch (lastButtonType)
        {
            case InfoButtonType.VesselIcon:
                if (listOfVesselIcon[i].playerVesselsOfcertainClass is { } group) OpenVesselInfoPopup(group.vesselClass, InfoButtonType.VesselIcon, i);
                break;
            case InfoButtonType.VesselHolder:
                VesselHolderScript slot = vhActive[i];
                OpenVesselInfoPopup(slot.playerVesselsOfcertainClass.vesselClass, slot.currentVessel?.vesselHealth ?? 0f, InfoButtonType.VesselHolder, i);
                break;
            case InfoButtonType.buyVessel:
                OpenPopUpAccordingly(listOfVesselIconForCanBuy[i]);
                break;
            case InfoButtonType.VesselHasBought:
                OpenVesselInfoPopup(listOfVesselIconForHasbought[i].vesselClass, InfoButtonType.VesselHasBought, i);
                break;
        }
    }

    /// <summary>How many entries of the button kind's list the popup can show.</summary>
    private int BrowsableCount(InfoButtonType type) => type switch
    {
        InfoButtonType.VesselIcon => Math.Min(listOfVesselIcon.Count, CountActiveVesselIcons(listOfVesselIcon)),
        InfoButtonType.VesselHolder => vhActive.Count,
        InfoButtonType.buyVessel => Math.Min(_buyButtonsInUse, listOfVesselIconForCanBuy.Count),
        InfoButtonType.VesselHasBought => Math.Min(_ownedIconsInUse, listOfVesselIconForHasbought.Count),
        _ => 0,
    };

    public void OkButtonVesselInfo()
    {
        nowTouchBegain = false;
        ClosePopup(PopUpVesselInfo);
    }

    // ---------------- no vessel for the mission ----------------

    /// <summary>A player who owns submarines is told of missing ships, any other of missing submarines.</summary>
    public void ShowNoVesselPopup(bool hasSubmarine)
    {
        if (headingDontVessel != null) headingDontVessel.Text = hasSubmarine ? NoShipHeading : NoSubmarineHeading;
        if (vesselSilhouette != null) vesselSilhouette.SpriteName = hasSubmarine ? "ship_silhouette" : "submarine_silhouette";
        if (vesselBuyButtonSprite != null) vesselBuyButtonSprite.SpriteName = hasSubmarine ? "ship_icon" : "submarine_icon";
        OpenPopup(PopUpDontHaveEnoughVessel);
    }

    // ---------------- the repair paid by a video ----------------

    /// <summary>The money popup's video button: a video that pays the repair of the slot it was opened for.</summary>
    public void RepairVesselWithRewardedVideoClick()
    {
        if (repairHolderForVideo == null || !PluginManager.manager.IsAlive()) return;
        PluginManager.manager!.ShowRewardedAdForRepair();
    }

    /// <summary>The video was watched: its amount is granted and the slot's repair takes it back, so the dollars end as they were.</summary>
    public void RepairVesselForRewardedVideoView()
    {
        if (repairHolderForVideo == null) return;
        PlayerData? p = GameGlobals.playerData;
        if (p != null) p.dollars += repairAmountForVideo;
        repairHolderForVideo.RepairVessel();
    }
}
