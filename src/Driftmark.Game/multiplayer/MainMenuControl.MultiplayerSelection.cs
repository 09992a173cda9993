using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The multiplayer selection screen: a tier, a battle area, a game type and a pair (a ship and a submarine) from the
// tier's vessels with their oil cost, and the way on to the room list.
public sealed partial class MainMenuControl
{
    /// <summary>The tick mark's x over the three battle areas.</summary>
    public static readonly float[] AreaTickX = [-235f, 0f, 235f];

    public const float SelectTierOneDelay = 0.1f;

    /// <summary>From this many rooms seen in one list, the screen opens at "3 vs 3" instead of "2 vs 2".</summary>
    public const int BigGameRoomCount = 13;

    public UiSprite? tier1BG, tier2BG, tier3BG;
    public UiSprite? tier1Icon, tier2Icon, tier3Icon;
    public Transform? tickMarkHolder;

    // The nine lists of offered vessel icons: each tier's all, ships and submarines, each list under a parent of its own.
    public List<SceneObject> tier1VesselButtons = new(), tier1ShipButtons = new(), tier1SubmarineButtons = new();
    public List<SceneObject> tier2VesselButtons = new(), tier2ShipButtons = new(), tier2SubmarineButtons = new();
    public List<SceneObject> tier3VesselButtons = new(), tier3ShipButtons = new(), tier3SubmarineButtons = new();

    public MPScrollHolder? mpScrollHolder;
    public MPVesselHolderScript? mpSelectedShipHolder, mpSelectedSubmarineHolder;
    public UiLabel? gameTypeLabel;
    public Transform? mpScreenOilHolder;
    public SceneObject? fleetSelectionWarningPopup;

    // The room-list popup's pair and its cost.
    public UiSprite? lobbyShipIcon, lobbySubmarineIcon;
    public UiLabel? lobbyShipOilCost, lobbySubmarineOilCost, totalOilcost;

    // ---- run-time ----
    public int mpSelectedTier;
    public bool mpShipChosen, mpSubmarineChosen;
    public int multiplayerRoomOilCost;

    // ---------------- the opening ----------------

    /// <summary>
    /// Opens the screen, always from the same start: fresh properties, Fishing Village, the first tier's pair, the
    /// gift while it is due, the default game type by the rooms seen, the rank's bar at once, and tier 1 (again a
    /// tenth of a second later).
    /// </summary>
    public void ShowMultiplayerGameSelectionScreen()
    {
        MultiplayerManager? bridge = Bridge;
        bridge?.UpdatePlayerName(multiplayerData?.playerNickName ?? "");
        bridge?.ResetPlayerCustomProperties();
        if (Shown(pointingHandGameObj)) pointingHandGameObj!.SetActive(false);
        mainMenuScreen?.SetActive(false);
        multiplayerSelectionScreen?.SetActive(true);
        BlurrBg?.SetActive(true);
        IslandTwoChosen();
        if (multiplayerData != null)
        {
            multiplayerData.chosenSubmarine = VesselClass.TenchClass;
            multiplayerData.chosenShip = VesselClass.FlowerClass;
            multiplayerData.tierNo = 1;
            if (!multiplayerData.kingRichardGifted) GiftFromKingRichard();
        }
        UpdateOilAndMoneyLabel();
        SetGameType(MultiplayerManager.maxRoomCount < BigGameRoomCount ? 4 : 6);
        UpdateXpBar(true);
        if (mpSelectionScreenOilIndicator != null) mpSelectionScreenOilIndicator.Text = (playerData?.oil ?? 0).ToString(CultureInfo.InvariantCulture);
        Tier1ButtonTapped();
        Invoke(SelectTierOneDelayed, SelectTierOneDelay);
    }

    public void SelectTierOneDelayed() => Tier1ButtonTapped();

    // ---------------- tiers ----------------

    public void Tier1ButtonTapped() => TierTapped(1);

    public void Tier2ButtonTapped() => TierTapped(2);

    public void Tier3ButtonTapped() => TierTapped(3);

    private void TierTapped(int n)
    {
        UiSprite?[] bgs = [tier1BG, tier2BG, tier3BG];
        UiSprite?[] icons = [tier1Icon, tier2Icon, tier3Icon];
        for (int i = 0; i < 3; i++)
        {
            if (bgs[i] != null) bgs[i]!.Enabled = i + 1 == n;
            if (icons[i] != null) icons[i]!.Color = i + 1 == n ? selectedTierIconColour : unselectedTierIconColour;
        }
        mpSelectedTier = n;
        if (multiplayerData != null) multiplayerData.tierNo = n;
        if (TierList(n, TierListKind.All) is { } list) ShowTierVessels(list);
        RemoveVesselFromMPSelection();
    }

    private enum TierListKind { All, Ships, Submarines }

    /// <summary>One of the nine lists; none for a tier outside 1 to 3.</summary>
    private List<SceneObject>? TierList(int tier, TierListKind kind) => (tier, kind) switch
    {
        (1, TierListKind.All) => tier1VesselButtons, (1, TierListKind.Ships) => tier1ShipButtons, (1, TierListKind.Submarines) => tier1SubmarineButtons,
        (2, TierListKind.All) => tier2VesselButtons, (2, TierListKind.Ships) => tier2ShipButtons, (2, TierListKind.Submarines) => tier2SubmarineButtons,
        (3, TierListKind.All) => tier3VesselButtons, (3, TierListKind.Ships) => tier3ShipButtons, (3, TierListKind.Submarines) => tier3SubmarineButtons,
        _ => null,
    };

    private IEnumerable<List<SceneObject>> NineLists() =>
    [
        tier1VesselButtons, tier1ShipButtons, tier1SubmarineButtons, tier2VesselButtons, tier2ShipButtons, tier2SubmarineButtons,
        tier3VesselButtons, tier3ShipButtons, tier3SubmarineButtons,
    ];

    /// <summary>Shows the parent of the given list's first icon and hides the other eight lists' parents; the strip lays the list out.</summary>
    public void ShowTierVessels(List<SceneObject> list)
    {
        foreach (List<SceneObject> l in NineLists())
            if (l.Count > 0 && l[0]?.Transform.Parent is { } parent) parent.SceneObject.SetActive(ReferenceEquals(l, list));
        if (mpScrollHolder == null) return;
        mpScrollHolder.ScrollHolderContainer = list;
        mpScrollHolder.ArrangeObject(true);
    }

    // ---------------- battle area and game type ----------------

    public void IslandOneChosen() => AreaChosen(GameArea.PortRoland);

    public void IslandTwoChosen() => AreaChosen(GameArea.FishingVillage);

    public void IslandThreeChosen() => AreaChosen(GameArea.BaseCharlie);

    private void AreaChosen(GameArea area)
    {
        if (multiplayerData != null) multiplayerData.chosenGameArea = area;
        if (tickMarkHolder != null) tickMarkHolder.LocalPosition = new Vector3(AreaTickX[(int)area], 0f, 0f);
    }

    public void GameTypeLeftArrowClick() => SetGameType(gameTypePlayerCount - 2);

    public void GameTypeRightArrowClick() => SetGameType(gameTypePlayerCount + 2);

    /// <summary>The game type as the total of players, 2 to 6; its label for 2, 4 and 6.</summary>
    public void SetGameType(int n)
    {
        gameTypePlayerCount = Math.Clamp(n, 2, 6);
        string? text = gameTypePlayerCount switch { 2 => MPRoomIconScript.twoPlayerText, 4 => MPRoomIconScript.fourPlayerText, 6 => MPRoomIconScript.sixPlayerText, _ => null };
        if (text != null && gameTypeLabel != null) gameTypeLabel.Text = text;
    }

    // ---------------- the pair ----------------

    /// <summary>Whether a class counts as a submarine (1 to 10 and the research submarine); anything else, none included, is a ship.</summary>
    public static bool IsMultiplayerSubmarine(VesselClass c) => IsSubmarineClass(c);

    /// <summary>
    /// A tapped vessel goes into its slot with its cost. After the first pick of one kind the strip offers the other
    /// kind; once both are chosen it offers the whole tier again.
    /// </summary>
    public void TappedOnMultiplayerVessel(VesselClass c)
    {
        int cost = GetMultiplayerOilCostForThisVessel(c);
        if (IsMultiplayerSubmarine(c))
        {
            mpSelectedSubmarineHolder?.UpdateVesselAndOilRequirement(c, cost);
            if (multiplayerData != null) multiplayerData.chosenSubmarine = c;
            mpSubmarineChosen = true;
            if (!mpShipChosen)
            {
                ShowTierList(TierListKind.Ships);
                return;
            }
        }
        else
        {
            mpSelectedShipHolder?.UpdateVesselAndOilRequirement(c, cost);
            if (multiplayerData != null) multiplayerData.chosenShip = c;
            mpShipChosen = true;
            if (!mpSubmarineChosen)
            {
                ShowTierList(TierListKind.Submarines);
                return;
            }
        }
        ShowTierList(TierListKind.All);
    }

    private void ShowTierList(TierListKind kind)
    {
        if (TierList(mpSelectedTier, kind) is { } list) ShowTierVessels(list);
    }

    partial void TapOnMultiplayerSelection(UiHit hit)
    {
        if (hit.SceneObject.GetComponent<MPVesselIconButtonScript>() is not { } icon) return;
        PlayButtonClickSound();
        TappedOnMultiplayerVessel(icon.vesselClass);
    }

    /// <summary>
    /// A slot was emptied: its kind is no longer chosen, and the strip offers the kind now missing when the other is
    /// chosen, else the whole tier. The chosen classes stay as they were.
    /// </summary>
    public void VesselHolderRemovedVessel(MPVesselHolderScript slot)
    {
        if (IsMultiplayerSubmarine(slot.currentVesselClass))
        {
            mpSubmarineChosen = false;
            ShowTierList(mpShipChosen ? TierListKind.Submarines : TierListKind.All);
        }
        else
        {
            mpShipChosen = false;
            ShowTierList(mpSubmarineChosen ? TierListKind.Ships : TierListKind.All);
        }
    }

    /// <summary>Both slots emptied (the tier changed).</summary>
    public void RemoveVesselFromMPSelection()
    {
        mpShipChosen = false;
        mpSubmarineChosen = false;
        mpSelectedShipHolder?.RemoveVesselFromSelection();
        mpSelectedSubmarineHolder?.RemoveVesselFromSelection();
    }

    /// <summary>The fee of a class in an online battle: its first row's; 0 for a class without a row.</summary>
    public int GetMultiplayerOilCostForThisVessel(VesselClass c)
    {
        foreach (VesselParameters p in vesselParameters)
            if (p.vesselClass == c) return p.oilCostForMultiplayer;
        return 0;
    }

    /// <summary>The default pair of a tier (submarine, ship); none for another tier.</summary>
    public static (VesselClass Submarine, VesselClass Ship) TierDefaultVessels(int tier) => tier switch
    {
        1 => (VesselClass.TenchClass, VesselClass.FlowerClass),
        2 => (VesselClass.KiloClass, VesselClass.RiviereClass),
        3 => (VesselClass.ArihantClass, VesselClass.EsporaClass),
        _ => (VesselClass.None, VesselClass.None),
    };

    // ---------------- on, and back ----------------

    /// <summary>Next: with the service and the internet, and a full pair, the room-list popup with the pair's cost; else its warning or the entry again.</summary>
    public void MultiplayerScreenNextButtonTap()
    {
        if (RoomClient is not { IsConnected: true } || !NetworkReachable)
        {
            BackButtonOnMultiplayerGameSelectionScreen();
            MultiplayerButton();
            return;
        }
        if (!(mpShipChosen && mpSubmarineChosen))
        {
            OpenPopup(fleetSelectionWarningPopup);
            return;
        }
        OpenLobbyPopup();
        StartLoadingRooms();
    }

    /// <summary>The room-list popup with the chosen pair, each one's fee, their sum and the player's oil.</summary>
    public void OpenLobbyPopup()
    {
        VesselClass ship = multiplayerData?.chosenShip ?? VesselClass.None, sub = multiplayerData?.chosenSubmarine ?? VesselClass.None;
        int shipCost = GetMultiplayerOilCostForThisVessel(ship), subCost = GetMultiplayerOilCostForThisVessel(sub);
        lobbyPopup?.SetActive(true);
        NotEnoughOilInfo?.SetActive(false);
        if (lobbyShipIcon != null) lobbyShipIcon.SpriteName = "Icon_" + ship;
        if (lobbySubmarineIcon != null) lobbySubmarineIcon.SpriteName = "Icon_" + sub;
        SetNumber(lobbyShipOilCost, shipCost);
        SetNumber(lobbySubmarineOilCost, subCost);
        multiplayerRoomOilCost = shipCost + subCost;
        SetNumber(totalOilcost, multiplayerRoomOilCost);
        SetNumber(lobbyOilIndicator, playerData?.oil ?? 0);
        PopupOpen = true;
        blackBG?.SetActive(true);
    }

    /// <summary>Back on this screen from the purchase or exchange screens: the room list as Next opens it.</summary>
    partial void ReturnToMultiplayerSelection() => MultiplayerScreenNextButtonTap();

    public void FleetSelectionOkButtonTap() => ClosePopup(fleetSelectionWarningPopup);

    /// <summary>The screen's back button: the first shortfall or info popup closes; with none up, the screen is left.</summary>
    public void BackButtonOfMultiplayerVesselSelection()
    {
        nowTouchBegain = false;
        if (Shown(PopUpdontHaveEnoughtOil)) ClosePopup(PopUpdontHaveEnoughtOil);
        else if (Shown(PopUpDontHaveEnoghtMoney)) ClosePopup(PopUpDontHaveEnoghtMoney);
        else if (Shown(PopUpVesselInfo)) ClosePopup(PopUpVesselInfo);
        else BackButtonOnMultiplayerGameSelectionScreen();
    }

    public void BackButtonOnMultiplayerGameSelectionScreen()
    {
        mainMenuScreen?.SetActive(true);
        mapAndCloud?.SetActive(true);
        multiplayerSelectionScreen?.SetActive(false);
        BlurrBg?.SetActive(false);
    }
}
