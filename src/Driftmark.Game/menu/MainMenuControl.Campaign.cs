using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The campaign's model as the menu holds it: this scene's copy of the tables, the lookups joined with the player's
// record, the level won last, the random levels and the mission fleet brought back, and the start's campaign steps.
public sealed partial class MainMenuControl
{
    /// <summary>This menu scene's copy of the campaign's tables; the scene builder sets it.</summary>
    public CampaignTables campaignTables = new();

    /// <summary>The device's local time, which the campaign's production runs on; tests set the game's clock seam.</summary>
    public static DateTime LocalNow => GamePlayManager.localNow();

    /// <summary>The random draw of the campaign: an integer range with an exclusive top.</summary>
    public Func<int, int, int> campaignRandom = Rng.Range;

    private CampaignMapModel? _campaignMap;
    private CampaignUpkeep? _upkeep;
    private CampaignProduction? _production;

    public CampaignMapModel CampaignMap => _campaignMap ??= new CampaignMapModel(campaignTables, playerData ?? new PlayerData(), SavePlayerData);
    public CampaignUpkeep Upkeep => _upkeep ??= new CampaignUpkeep(CampaignMap, () => LocalNow, (a, b) => campaignRandom(a, b));
    public CampaignProduction Production => _production ??= new CampaignProduction(CampaignMap, () => LocalNow);

    public StratLocParameters[] stratLocParameters => campaignTables.stratLocParameters;
    public OilFieldParameters[] oilFieldsParameters => campaignTables.oilFieldsParameters;
    public StoryMissionParameters[] storyMissionParameters => campaignTables.storyMissionParameters;
    public StratLocParameters TuteStratLocParameter => campaignTables.TuteStratLocParameter;
    public OilFieldParameters TuteOilFieldsParameters => campaignTables.TuteOilFieldsParameters;

    // ---- the currency labels' access ----
    public SceneObject? oilAndDollarContainer;
    public UiCollider? oilLabelCollider, dollarLabelCollider;

    /// <summary>The tutorial location pays this much while the story is at step 8 or before.</summary>
    public const int TutorialLocationEarlyDollars = 2000;

    // ---------------- the start's campaign steps ----------------

    partial void PrepareCampaignIcons()
    {
        oilFieldIcons = new List<OilFieldIcon>();
        tutorialStratLocIcon = SceneObject.AddComponent<StratLocIcon>();
        tutorialOilFieldIcon = SceneObject.AddComponent<OilFieldIcon>();
    }

    partial void PrepareTutorialLocation() => TuteStratLocParameter.dollarAmount = TutorialLocationEarlyDollars;

    partial void BuildCampaignMap()
    {
        ProcessLastCompletedLevel();
        UpdateCurrencyLabelsAccess();
        MaintainRandomGeneratedLevelCount();
        CreateStratLocIcons();
        CreateOilFieldIcons();
        CreateConquerLocationButtons();
        CreateConquerOilWellButtons();
        CreateCurrentLevelButtons();
        CreateStoryMissionButtons();
        ReturnLevelFleetToOwnedVessels();
        UpdateExchangeRateLabels();
        UpdateBuyableVesselClasses();
        RandomizeMapCameraStart();
        CreateDollarTribunes();
        CreateOilTribunes();
        UpdateStratLocProductionBars();
        UpdateOilFieldProductionBars();
        UpdateOilAndMoneyLabel();
    }

    partial void ReturnMissionFleet() => ReturnLevelFleetToOwnedVessels();

    // ---------------- the campaign's state before the map is drawn ----------------

    public void ProcessLastCompletedLevel() => Upkeep.ProcessLastCompletedLevel();

    public void MaintainRandomGeneratedLevelCount() => Upkeep.MaintainRandomGeneratedLevelCount();

    public void GenerateRandomLevels(int stratLocId, int count) => Upkeep.GenerateRandomLevels(stratLocId, count);

    public void ReturnLevelFleetToOwnedVessels() => Upkeep.ReturnLevelFleetToOwnedVessels();

    /// <summary>The oil and dollar labels show from story step 8 and take taps once the tutorial is over.</summary>
    public void UpdateCurrencyLabelsAccess()
    {
        if (TakesAppleBranch || playerData == null) return;
        bool shown = playerData.playerProgress > 7;
        oilAndDollarContainer?.SetActive(shown);
        if (!shown) return;
        bool tappable = playerData.playerProgress > 16;
        if (oilLabelCollider != null) oilLabelCollider.Enabled = tappable;
        if (dollarLabelCollider != null) dollarLabelCollider.Enabled = tappable;
    }

    // ---------------- the map's lookups ----------------

    public StratLocParameters? GetStratLocParameters(int id) => CampaignMap.GetStratLocParameters(id);
    public Vector2 GetStratLocMapPosition(int id) => CampaignMap.GetStratLocMapPosition(id);
    public int GetStratLocTier(int id) => CampaignMap.GetStratLocTier(id);
    public bool AreStratLocsConnected(int a, int b) => CampaignMap.AreStratLocsConnected(a, b);
    public int GetOilFieldIdOfStratLoc(int id) => CampaignMap.GetOilFieldIdOfStratLoc(id);
    public OilFieldParameters? GetOilFieldParameters(int id) => CampaignMap.GetOilFieldParameters(id);
    public int GetOilFieldStratLoc(int id) => CampaignMap.GetOilFieldStratLoc(id);
    public Vector2 GetOilFieldMapPosition(int id) => CampaignMap.GetOilFieldMapPosition(id);
    public LevelParameters? GetLevelParameters(int stratLocId, LevelType type) => CampaignMap.GetLevelParameters(stratLocId, type);
    public Vector2 GetLevelMapPosition(int stratLocId, LevelType type) => CampaignMap.GetLevelMapPosition(stratLocId, type);
    public int GetLevelVariantCount(int stratLocId, LevelType type) => CampaignMap.GetLevelVariantCount(stratLocId, type);
    public bool PlayerOwnsStratLoc(int id) => CampaignMap.PlayerOwnsStratLoc(id);
    public bool IsOilFieldOwned(int id) => CampaignMap.IsOilFieldOwned(id);
    public bool IsStratLocUnderAttack(int id) => CampaignMap.IsStratLocUnderAttack(id);
    public bool IsOilFieldUnderAttack(int id) => CampaignMap.IsOilFieldUnderAttack(id);
    public bool IsLevelActive(GameLevelData level) => CampaignMap.IsLevelActive(level);
    public bool IsLastPlayedLevel(GameLevelData level) => CampaignMap.IsLastPlayedLevel(level);
    public int GetLastPlayedVariant(int stratLocId, LevelType type) => CampaignMap.GetLastPlayedVariant(stratLocId, type);
    public List<StratLocParameters> GetConquerableStratLocs() => CampaignMap.GetConquerableStratLocs();
    public int GetHighestOwnedStratLocTier() => CampaignMap.GetHighestOwnedStratLocTier();
    public List<StratLocParameters> GetStratLocsOfTier(int tier) => CampaignMap.GetStratLocsOfTier(tier);
    public StratLocParameters? GetLastAvailableStratLoc() => CampaignMap.GetLastAvailableStratLoc();
    public void AddLastMissionTribune(LevelParameters parameters, int stratLocId) => CampaignMap.AddLastMissionTribune(parameters, stratLocId);

    /// <summary>The level description of a tutorial story mission, 10 to 14; none for others.</summary>
    public LevelParameters? GetTutorialLevelParameter(int storyStep) => storyStep switch
    {
        10 => campaignTables.tut10LevelParameter,
        11 => campaignTables.tut11LevelParameter,
        12 => campaignTables.tut12LevelParameter,
        13 => campaignTables.tut13LevelParameter,
        14 => campaignTables.tut14LevelParameter,
        _ => null,
    };
}
