using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The mission's fleet: the strip of owned classes the mission may take, its slots, filling a slot with a class's
// weakest vessel and emptying it again (each move saved), and the start button. The screen's way out, its hint and
// its taps are in MainMenuControl.FleetScreen.cs.
public sealed partial class MainMenuControl
{
    public const string EmptySlotSprite = "empty_slot";
    public const string DamagedPanel = "vessel_selected_panel2";

    /// <summary>The template of a strip icon.</summary>
    public ObjectTemplate? VesselIcon;
    public Transform? VesselUIGrid;
    public ScrollHolder? VesselsScrollHolder;

    /// <summary>Every fleet slot, in display order.</summary>
    public List<VesselHolderScript> VesselHolder = new();
    public ScrollHolder? VesselHolderScrollHolder;
    public SceneObject? VesselHolderContainer;
    public UiLabel? vesselSelectionFleetRecommendation;

    // ---------------- which vessels the mission takes ----------------

    /// <summary>The fleet kind of the level being played, from its first record at its location; None without one.</summary>
    public FleetType GetCurrentMissionFleetType()
    {
        GameLevelData? level = playerData?.currentlyPlayingLevel;
        if (level == null) return FleetType.None;
        foreach (StratLocParameters loc in stratLocParameters)
        {
            if (loc.stratLocId != level.stratLocId) continue;
            foreach (LevelParameters l in loc.levelParameters)
                if (l.levelType == level.levelType) return l.fleetType;
        }
        return FleetType.None;
    }

    public static List<PlayerVesselsOfCertainClass> FilterShips(List<PlayerVesselsOfCertainClass> groups) =>
        groups.Where(g => !IsSubmarineClass(g.vesselClass)).ToList();

    public static List<PlayerVesselsOfCertainClass> FilterSubmarines(List<PlayerVesselsOfCertainClass> groups) =>
        groups.Where(g => IsSubmarineClass(g.vesselClass)).ToList();

    /// <summary>The groups a fleet kind may take.</summary>
    public static List<PlayerVesselsOfCertainClass> GroupsFor(FleetType type, List<PlayerVesselsOfCertainClass> groups) => type switch
    {
        FleetType.Ship => FilterShips(groups),
        FleetType.Submarine => FilterSubmarines(groups),
        FleetType.Any => groups,
        _ => new List<PlayerVesselsOfCertainClass>(),
    };

    /// <summary>Two at story steps 15 and 16; else the vessels of the last record of the level's kind at its location.</summary>
    public int GetRequiredVesselCount()
    {
        if (playerData == null) return 0;
        if (playerData.playerProgress is 15 or 16) return 2;
        GameLevelData level = playerData.currentlyPlayingLevel;
        LevelParameters? last = GetStratLocParameters(level.stratLocId)?.levelParameters.LastOrDefault(l => l.levelType == level.levelType);
        return last?.noOfVessels ?? 0;
    }

    /// <summary>The vessel with the lowest health; the first of equals in the group's order; none for an empty group.</summary>
    public static VesselData? GetWeakestVessel(PlayerVesselsOfCertainClass group)
    {
        VesselData? weakest = null;
        foreach (VesselData v in group.listvesselDatas ?? new List<VesselData>())
            if (v != null && (weakest == null || v.vesselHealth < weakest.vesselHealth)) weakest = v;
        return weakest;
    }

    public float GetVesselMaxHealth(VesselClass c) => GetVesselParameters(c).health;

    public int GetVesselRepairCost(VesselClass c) => GetVesselParameters(c).repairCost;

    /// <summary>What the repair of a vessel costs: the missing share of its health times the class's repair cost, cut toward zero.</summary>
    public static int ComputeRepairCost(float health, float maxHealth, int repairCost) => (int)((1f - health / maxHealth) * repairCost);

    // ---------------- the strip ----------------

    /// <summary>
    /// Opens the fleet screen and lays out its strip: one icon per owned class the mission may take, in table order,
    /// reusing the icons made before; the tier advice by the mission's island.
    /// </summary>
    public void BuildFleetSelectionIcons()
    {
        mainMenuScreen?.SetActive(false);
        settingScreen?.SetActive(false);
        vesselSectionScreen?.SetActive(true);
        SetBlurBackground(true);
        AttachPlayerDataLabels(playerDataLabesContainerVesselSection);
        mapGO?.SetActive(false);
        mapGoUI?.SetActive(false);
        ShowTierRecommendation(playerData?.currentlyPlayingLevel.stratLocId ?? 0);

        FleetType type = GetCurrentMissionFleetType();
        if (playerData?.playerProgress == 15) type = FleetType.Any;
        else if (playerData?.playerProgress == 16) type = FleetType.Submarine;
        List<PlayerVesselsOfCertainClass> groups = GroupPlayerVesselsByClass();
        foreach (VesselIconButtonScript icon in listOfVesselIcon) IconObject(icon).SetActive(false);
        VesselsScrollHolder?.ScrollHolderContainer.Clear();
        VesselHolderContainer?.SetActive(true);

        List<PlayerVesselsOfCertainClass> shown = GroupsFor(type, groups);
        int reused = listOfVesselIcon.Count;
        for (int c = 0; c < shown.Count; c++)
        {
            VesselIconButtonScript? icon = c < reused ? UpdateVesselIconButton(shown[c], listOfVesselIcon[c], c) : CreateVesselIconButton(shown[c], c);
            if (icon == null) continue;
            if (c >= reused) listOfVesselIcon.Add(icon);
            VesselsScrollHolder?.ScrollHolderContainer.Add(IconObject(icon));
        }
        VesselsScrollHolder?.ArrangeObject(true);
    }

    private static SceneObject IconObject(VesselIconButtonScript icon) => icon.vesselIconObject ?? icon.SceneObject;

    /// <summary>Islands 4 to 6 advise tier 2 vessels, 7 to 9 tier 3; elsewhere no advice.</summary>
    private void ShowTierRecommendation(int stratLocId)
    {
        if (vesselSelectionFleetRecommendation == null) return;
        string? term = stratLocId switch
        {
            4 or 5 or 6 => "TIER2_VESSEL_REC",
            7 or 8 or 9 => "TIER3_VESSEL_REC",
            _ => null,
        };
        vesselSelectionFleetRecommendation.Enabled = term != null;
        if (term != null) vesselSelectionFleetRecommendation.Text = MenuTerms.Text(term);
    }

    public VesselIconButtonScript? CreateVesselIconButton(PlayerVesselsOfCertainClass group, int index)
    {
        if (VesselIcon == null) return null;
        SceneObject obj = SceneObject.Instantiate(VesselIcon, Vector3.Zero, Quaternion.Identity);
        if (obj.GetComponent<VesselIconButtonScript>() is not { } icon) return null;
        obj.Transform.SetParent(VesselUIGrid, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        return UpdateVesselIconButton(group, icon, index);
    }

    public VesselIconButtonScript UpdateVesselIconButton(PlayerVesselsOfCertainClass group, VesselIconButtonScript icon, int index)
    {
        icon.buttonType = InfoButtonType.VesselIcon;
        icon.playerVesselsOfcertainClass = group;
        if (icon.vesselIcon != null) icon.vesselIcon.SpriteName = "Icon_" + group.vesselClass;
        if (icon.countLabel != null) icon.countLabel.Text = group.count.ToString(CultureInfo.InvariantCulture);
        icon.indexNumber = index;
        if (icon.tierSprite != null) icon.tierSprite.Width = TierBarWidth(GetVesselParameters(group.vesselClass).tierNo);
        IconObject(icon).SetActive(true);
        return icon;
    }

    // ---------------- the slots ----------------

    /// <summary>Empties every slot and shows as many as the mission takes.</summary>
    public void BuildFleetSlots()
    {
        int n = GetRequiredVesselCount();
        VesselHolderScrollHolder?.ScrollHolderContainer.Clear();
        foreach (VesselHolderScript slot in VesselHolder)
        {
            SlotObject(slot).SetActive(false);
            if (slot.icon != null) slot.icon.SpriteName = EmptySlotSprite;
            if (slot.Transform.ChildCount > 0) slot.Transform.GetChild(0).SceneObject.SetActive(false);
            slot.playerVesselsOfcertainClass = new PlayerVesselsOfCertainClass { vesselClass = VesselClass.None, count = 0, listvesselDatas = new List<VesselData>() };
        }
        if (n > VesselHolder.Count) Log.Warning($"Fleet: the mission takes {n} vessels but the screen has {VesselHolder.Count} slots");
        for (int i = 0; i < n && i < VesselHolder.Count; i++)
        {
            SceneObject obj = SlotObject(VesselHolder[i]);
            obj.SetActive(true);
            VesselHolderScrollHolder?.ScrollHolderContainer.Add(obj);
        }
        VesselHolderScrollHolder?.ArrangeObject(false);
    }

    private static SceneObject SlotObject(VesselHolderScript slot) => slot.vesselHolder ?? slot.SceneObject;

    private static bool Filled(VesselHolderScript slot) => Shown(slot.CloseButton);

    /// <summary>A tap on a class's icon: its weakest vessel goes into the first free slot, and the move is saved.</summary>
    public void VesselIconButton(SceneObject iconObject)
    {
        if (playerData == null || iconObject.GetComponent<VesselIconButtonScript>()?.playerVesselsOfcertainClass is not { } group) return;
        VesselData? v = GetWeakestVessel(group);
        VesselHolderScript? slot = VesselHolder.FirstOrDefault(s => Shown(SlotObject(s)) && !Filled(s));
        if (v == null || slot == null) return;
        float max = GetVesselMaxHealth(group.vesselClass);
        if (slot.icon != null) slot.icon.SpriteName = "Icon_" + group.vesselClass;
        slot.currentVessel = v;
        slot.originhealth = max;
        slot.playerVesselsOfcertainClass.vesselClass = group.vesselClass;
        (slot.playerVesselsOfcertainClass.listvesselDatas ??= new List<VesselData>()).Add(v);
        slot.CloseButton?.SetActive(true);
        slot.RepairCost = ComputeRepairCost(v.vesselHealth, max, GetVesselRepairCost(group.vesselClass));
        if (slot.RepairLabel != null) slot.RepairLabel.Text = slot.RepairCost.ToString(CultureInfo.InvariantCulture);
        CollectActiveVesselHolders();
        ShowSlotLook(slot, GetVesselParameters(group.vesselClass).tierNo, v.vesselHealth / max);

        (playerData.playerFleetForLevel ??= new List<VesselData>()).Add(v);
        playerData.vesselsPlayerHasBought?.Remove(v);
        SavePlayerData();
        UpdateLoadButton();
        BuildFleetSelectionIcons();
    }

    /// <summary>The slot's tier bar and health bar by the class's tier, and its panel by whether the vessel needs a repair.</summary>
    private static void ShowSlotLook(VesselHolderScript slot, int tierNo, float healthShare)
    {
        (int tierWidth, string size, int barWidth) = tierNo switch
        {
            1 => (48, "small", 107),
            2 => (96, "medium", 159),
            _ => (144, "big", 213),
        };
        if (slot.tierSprite != null)
        {
            slot.tierSprite.Width = tierWidth;
            slot.tierSprite.Enabled = true;
        }
        if (slot.heathSpriteBg != null)
        {
            slot.heathSpriteBg.SpriteName = $"healthbar_{size}_empty";
            slot.heathSpriteBg.Width = barWidth;
        }
        if (slot.heathSpriteTop != null)
        {
            slot.heathSpriteTop.SpriteName = $"healthbar_{size}_filled";
            slot.heathSpriteTop.Width = barWidth;
            slot.heathSpriteTop.FillAmount = healthShare;
        }
        bool damaged = slot.RepairCost > 0;
        slot.RepairButton?.SetActive(damaged);
        if (slot.BgSprite != null)
        {
            slot.BgSprite.Enabled = !damaged;
            slot.BgSprite.SpriteName = damaged ? DamagedPanel : VesselHolderScript.RepairedPanel;
        }
        if (slot.BgSpriteTop != null) slot.BgSpriteTop.Enabled = damaged;
    }

    /// <summary>A tap on a filled slot: its vessel goes back to the owned ones, and the move is saved; the slot keeps its last look.</summary>
    public void CloseButtonVesselHolder(SceneObject slotObject)
    {
        if (playerData == null || slotObject.GetComponent<VesselHolderScript>() is not { } slot) return;
        VesselData? v = slot.playerVesselsOfcertainClass.listvesselDatas?.FirstOrDefault();
        if (v == null) return;
        slot.CloseButton?.SetActive(false);
        if (slot.icon != null) slot.icon.SpriteName = EmptySlotSprite;
        slot.playerVesselsOfcertainClass.listvesselDatas!.Clear();
        slot.playerVesselsOfcertainClass.vesselClass = VesselClass.None;
        slot.playerVesselsOfcertainClass.count = 0;
        CollectActiveVesselHolders();
        playerData.playerFleetForLevel?.Remove(v);
        (playerData.vesselsPlayerHasBought ??= new List<VesselData>()).Add(v);
        SavePlayerData();
        UpdateLoadButton();
        BuildFleetSelectionIcons();
    }

    /// <summary>The filled slots in order, each told its place among them (the info popup browses them).</summary>
    public void CollectActiveVesselHolders()
    {
        vhActive.Clear();
        foreach (VesselHolderScript slot in VesselHolder)
        {
            if (!Filled(slot)) continue;
            slot.index = vhActive.Count;
            vhActive.Add(slot);
        }
    }

    public int CountFilledFleetSlots() => VesselHolder.Count(Filled);

    /// <summary>A break-out starts only with exactly its vessels; any other mission with one vessel or more.</summary>
    public void UpdateLoadButton()
    {
        if (playerData == null) return;
        GameLevelData level = playerData.currentlyPlayingLevel;
        int filled = CountFilledFleetSlots();
        bool ready = level.levelType == LevelType.BreakOutMission
            ? filled == (GetLevelParameters(level.stratLocId, level.levelType)?.noOfVessels ?? -1)
            : filled >= 1;
        LoadButton?.SetActive(ready);
    }
}
