using System.Globalization;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The developer panel: edits the loaded campaign record in place (money, oil, tutorial progress, owned islands and
// oil fields, current missions). It exists only under the developer switch; its controls are in MenuDebugPanel.
public sealed partial class MainMenuControl
{
    /// <summary>Oil-field ids are written in the panel as their last digit: the id less this.</summary>
    public const int OilFieldIdBase = 100;

    // ---- the panel's own editable copies ----
    public int debugDollars, debugOil, debugProgress;
    public bool debugThanked;
    public string debugIslands = "", debugOilFields = "";
    public int debugIslandNo = -1;
    public bool debugConquerStratLoc, debugDefendStratLoc, debugConquerOilWell, debugDefendOilWell;
    public bool debugConvoyAmbush, debugConvoyEscort, debugTreasureHunt, debugBreakOut, debugStoryMission;

    /// <summary>The panel's controls, made under the developer switch.</summary>
    public MenuDebugPanel? debugPanel;

    /// <summary>The map's layout drawn over it, made under the developer switch and shown with the panel.</summary>
    public MapLayoutOverlay? mapLayoutOverlay;

    /// <summary>Fills the panel's copies from the record: the owned ids as digits, each followed by a comma.</summary>
    public void InitPlayerDataPanel()
    {
        PlayerData? p = playerData;
        if (p == null) return;
        debugDollars = p.dollars;
        debugOil = p.oil;
        debugProgress = p.playerProgress;
        debugThanked = p.playerThanked;
        debugIslands = string.Concat((p.playerStratLocs ?? new()).Select(s => s.stratLocId.ToString(CultureInfo.InvariantCulture) + ","));
        debugOilFields = string.Concat((p.playerOilFields ?? new()).Select(o => (o.oilFieldId - OilFieldIdBase).ToString(CultureInfo.InvariantCulture) + ","));
        debugPanel?.Load(this);
    }

    /// <summary>Lays the panel out for the window's size; its buttons apply themselves.</summary>
    public void ShowPlayerData() => debugPanel?.Layout();

    /// <summary>The panel onto the record, in order: progress and thanks, islands, oil fields, money and oil, the save, then the new mission.</summary>
    public void SavePlayerDataFromPanel()
    {
        PlayerData? p = playerData;
        if (p == null) return;
        p.playerProgress = debugProgress;
        p.playerThanked = debugThanked;
        DebugApplyStratLocList(debugIslands);
        DebugApplyOilFieldList(debugOilFields);
        p.oil = debugOil;
        p.dollars = debugDollars;
        SavePlayerData();
        DebugAddMission(debugIslandNo, DebugSelectedLevelType());
    }

    public void DebugClearMissions() => playerData?.currentLevelsData?.Clear();

    /// <summary>Keeps or adds every island whose digit the text holds, and removes every other owned island.</summary>
    public void DebugApplyStratLocList(string digits)
    {
        List<int> ids = Digits(digits);
        foreach (int id in ids) DebugAddStratLoc(id);
        DebugRemoveUnlistedStratLocs(ids);
    }

    /// <summary>The same for oil fields, whose digits are their ids less 100.</summary>
    public void DebugApplyOilFieldList(string digits)
    {
        List<int> ids = Digits(digits).Select(d => d + OilFieldIdBase).ToList();
        foreach (int id in ids) DebugAddOilField(id);
        DebugRemoveUnlistedOilFields(ids);
    }

    private static List<int> Digits(string text) => (text ?? "").Where(char.IsAsciiDigit).Select(c => c - '0').ToList();

    public void DebugAddStratLoc(int id)
    {
        if (playerData == null || HasStratLoc(id)) return;
        playerData.playerStratLocs.Add(new StratLocData { stratLocId = id, lastTribunetime = DateTime.Now });
    }

    public void DebugAddOilField(int id)
    {
        if (playerData == null || HasOilField(id)) return;
        playerData.playerOilFields.Add(new OilFieldData { oilFieldId = id, lastTribunetime = DateTime.Now });
    }

    public void DebugRemoveUnlistedStratLocs(IReadOnlyCollection<int> listed) => playerData?.playerStratLocs?.RemoveAll(s => !listed.Contains(s.stratLocId));

    public void DebugRemoveUnlistedOilFields(IReadOnlyCollection<int> listed) => playerData?.playerOilFields?.RemoveAll(o => !listed.Contains(o.oilFieldId));

    public void DebugRemoveStratLoc(int id)
    {
        int i = playerData?.playerStratLocs?.FindIndex(s => s.stratLocId == id) ?? -1;
        if (i >= 0) playerData!.playerStratLocs.RemoveAt(i);
    }

    public void DebugRemoveOilField(int id)
    {
        int i = playerData?.playerOilFields?.FindIndex(o => o.oilFieldId == id) ?? -1;
        if (i >= 0) playerData!.playerOilFields.RemoveAt(i);
    }

    public bool HasStratLoc(int id) => playerData?.playerStratLocs?.Any(s => s.stratLocId == id) == true;
    public bool HasOilField(int id) => playerData?.playerOilFields?.Any(o => o.oilFieldId == id) == true;

    public bool HasMission(int stratLocId, LevelType type) =>
        playerData?.currentLevelsData?.Any(l => l != null && l.stratLocId == stratLocId && l.levelType == type) == true;

    /// <summary>The first mission type whose flag is set, in the panel's fixed order; None when none is.</summary>
    public LevelType DebugSelectedLevelType()
    {
        (bool Set, LevelType Type)[] order =
        [
            (debugBreakOut, LevelType.BreakOutMission), (debugConquerOilWell, LevelType.ConquerOilWellLocation),
            (debugConquerStratLoc, LevelType.ConquerStrategicLocation), (debugConvoyAmbush, LevelType.ConvoyAmbush),
            (debugConvoyEscort, LevelType.ConvoyEscort), (debugDefendOilWell, LevelType.DefendOilWellLocation),
            (debugDefendStratLoc, LevelType.DefendStrategicLocation), (debugStoryMission, LevelType.StoryMission),
            (debugTreasureHunt, LevelType.TreasureHuntMission),
        ];
        foreach ((bool set, LevelType type) in order)
            if (set) return type;
        return LevelType.None;
    }

    /// <summary>A fresh first variant of the mission at the island, unless the island is 0 or less, no type is set, or it is on offer already.</summary>
    public void DebugAddMission(int islandNo, LevelType type)
    {
        if (playerData == null || islandNo <= 0 || type == LevelType.None || HasMission(islandNo, type)) return;
        playerData.currentLevelsData.Add(new GameLevelData { stratLocId = islandNo, levelType = type, variant = 1, isFresh = true });
    }
}
