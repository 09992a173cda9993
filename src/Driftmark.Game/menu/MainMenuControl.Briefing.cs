using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The mission briefing: what it shows of the tapped mission (heading, description, enemies, oil cost, reward,
// picture), and its two buttons: on to the fleet after the oil and vessel checks, or straight to the launch.
public sealed partial class MainMenuControl
{
    /// <summary>A mission kind's briefing: its heading and description terms and its picture.</summary>
    public readonly record struct BriefingLook(string Heading, string Description, string Picture);

    public static readonly IReadOnlyDictionary<LevelType, BriefingLook> BriefingLooks = new Dictionary<LevelType, BriefingLook>
    {
        [LevelType.ConquerStrategicLocation] = new("MB/_HEADING_CONQUERSTRATLOC", "MB/_DESC_CONQUERSTRATLOC", "MissionBriefing_StratLocConquer"),
        [LevelType.DefendStrategicLocation] = new("MB/_HEADING_DEFENDSTRATLOC", "MB/_DESC_DEFENDSTRATLOC", "MissionBriefing_StratLocDefend"),
        [LevelType.ConquerOilWellLocation] = new("MB/_HEADING_CONQUEROILWELL", "MB/_DESC_CONQUEROILWELL", "MissionBriefing_OilWellConquer"),
        [LevelType.DefendOilWellLocation] = new("MB/_HEADING_DEFENDOILWELL", "MB/_DESC_DEFENDOILWELL", "MissionBriefing_OilWellDefend"),
        [LevelType.ConvoyAmbush] = new("MB/_HEADING_CONVOYAMBUSH", "MB/_DESC_CONVOYAMBUSH", "MissionBriefing_ConvoyAmbush"),
        [LevelType.ConvoyEscort] = new("MB/_HEADING_CONVOYESCORT", "MB/_DESC_CONVOYESCORT", "MissionBriefing_ConvoyEscort"),
        [LevelType.TreasureHuntMission] = new("MB/_HEADING_TREASUREHUNT", "MB/_DESC_TREASUREHUNT", "MissionBriefing_TreasureHunt"),
        [LevelType.BreakOutMission] = new("MB/_HEADING_BREAKOUT", "MB/_DESC_BREAKOUT", "MissionBriefing_BreakOut"),
    };

    /// <summary>Where the enemy silhouettes stand: both side by side, or one alone in the middle.</summary>
    public static readonly Vector3 ShipBesideSubmarine = new(-136f, -165.7f, 0f), SubmarineBesideShip = new(-326f, -165.7f, 0f), SilhouetteAlone = new(-220f, -165.7f, 0f);

    /// <summary>The first story step whose briefing leads to the fleet; before it the briefing only plays.</summary>
    public const int FleetBriefingProgress = 15;

    public UiLabel? headingOfMisson, briefOfMisson, shipsCountLabel, SubmarinesCountLabel;
    public SceneObject? reqOilAmoutLabelGameObj, RewardAmountLabelGameObj;
    public UiLabel? ReqOilAmoutLabel, RewardAmountLabel;
    public UiSprite? RewardSpriteOil, RewardSpriteMoney, missionImage;
    public SceneObject? shipSilhouette, submarineSilhouette;
    public Transform? shipSilhouetteTran, submarineSilhouetteTran;
    public SceneObject? missionBriefSelectFleetButton, missionBriefPlayButton;

    // ---------------- filling it ----------------

    /// <summary>The briefing of the mission being played; a mission with no record leaves it as it was.</summary>
    public void FillMissionBriefing()
    {
        if (playerData == null) return;
        int progress = playerData.playerProgress;
        GameLevelData level = playerData.currentlyPlayingLevel;
        LevelParameters? lp;
        if (progress < FleetBriefingProgress)
        {
            missionBriefSelectFleetButton?.SetActive(false);
            missionBriefPlayButton?.SetActive(true);
            focusScript?.DoUnfocus();
            lp = GetTutorialLevelParameter(level.variant);
        }
        else if (progress == 15) lp = GetLevelParameters(1, LevelType.ConquerStrategicLocation);
        else if (progress == 16) lp = GetLevelParameters(1, LevelType.ConquerOilWellLocation);
        else lp = GetLevelParameters(level.stratLocId, level.levelType);
        if (lp == null)
        {
            Log.Info($"Briefing: no record for {level.levelType} at {level.stratLocId}; the briefing stays as it was");
            return;
        }

        if (progress < FleetBriefingProgress) WriteBriefingTexts(lp.missionHeading, lp.missiontext);
        else
        {
            LevelType kind = progress switch { 15 => LevelType.ConquerStrategicLocation, 16 => LevelType.ConquerOilWellLocation, _ => level.levelType };
            if (BriefingLooks.TryGetValue(kind, out BriefingLook look)) WriteBriefingTexts(look.Heading, look.Description);
        }
        SetNumber(shipsCountLabel, lp.noOfEnemyShips);
        SetNumber(SubmarinesCountLabel, lp.noOfSubmarines);
        ShowOilCost(lp.oilRequired);
        ShowReward(lp, progress, level.stratLocId);
        if (missionImage != null && BriefingLooks.TryGetValue(lp.levelType, out BriefingLook picture)) missionImage.SpriteName = picture.Picture;
        PlaceSilhouettes(lp.noOfEnemyShips, lp.noOfSubmarines);
        if (RewardSpriteOil != null) RewardSpriteOil.Enabled = lp.tribuneType == TribuneType.Oil;
        if (RewardSpriteMoney != null) RewardSpriteMoney.Enabled = lp.tribuneType != TribuneType.Oil;
    }

    private void WriteBriefingTexts(string heading, string description)
    {
        if (headingOfMisson != null) headingOfMisson.Text = MenuTerms.Text(heading);
        if (briefOfMisson != null) briefOfMisson.Text = MenuTerms.Text(description);
    }

    private void ShowOilCost(int oilRequired)
    {
        reqOilAmoutLabelGameObj?.SetActive(oilRequired > 0);
        if (oilRequired > 0) SetNumber(ReqOilAmoutLabel, oilRequired);
        SetNumber(requiredOilamountDontOil, oilRequired);
        pendingMissionOilCost = oilRequired;
    }

    /// <summary>The newspaper's reward; a conquest always shows what the won location or oil field pays each period.</summary>
    private void ShowReward(LevelParameters lp, int progress, int stratLocId)
    {
        SetNumber(RewardAmountLabel, lp.tribuneAmount);
        RewardAmountLabelGameObj?.SetActive(lp.tribuneAmount > 0);
        switch (lp.levelType)
        {
            case LevelType.ConquerOilWellLocation:
                int field = GetOilFieldIdOfStratLoc(progress == 16 ? 1 : stratLocId);
                RewardAmountLabelGameObj?.SetActive(true);
                // A location with no oil field has nothing to pay; the content gives every location one.
                SetNumber(RewardAmountLabel, GetOilFieldParameters(field)?.oilAmount ?? 0);
                break;
            case LevelType.ConquerStrategicLocation:
                RewardAmountLabelGameObj?.SetActive(true);
                SetNumber(RewardAmountLabel, GetStratLocParameters(progress == 15 ? 1 : stratLocId)?.dollarAmount ?? 0);
                break;
        }
    }

    private void PlaceSilhouettes(int ships, int submarines)
    {
        if (ships > 0 && submarines > 0)
        {
            Place(shipSilhouette, shipSilhouetteTran, ShipBesideSubmarine);
            Place(submarineSilhouette, submarineSilhouetteTran, SubmarineBesideShip);
        }
        else if (ships > 0)
        {
            Place(shipSilhouette, shipSilhouetteTran, SilhouetteAlone);
            submarineSilhouette?.SetActive(false);
        }
        else if (submarines > 0)
        {
            Place(submarineSilhouette, submarineSilhouetteTran, SilhouetteAlone);
            shipSilhouette?.SetActive(false);
        }

        static void Place(SceneObject? obj, Transform? t, Vector3 at)
        {
            if (t != null) t.LocalPosition = at;
            obj?.SetActive(true);
        }
    }

    // ---------------- its buttons ----------------

    /// <summary>
    /// The select-fleet button: past the oil and vessel checks (which the two first conquests of the story skip), the
    /// fleet screen opens in place of the map.
    /// </summary>
    public void OkPlayMissionBrief()
    {
        if (playerData == null) return;
        PopUpMissonBriefing?.SetActive(false);
        blackBG?.SetActive(false);
        somebuttonClicked = true;
        if (playerData.playerProgress is not (15 or 16))
        {
            if (playerData.oil < GetCurrentMissionOilCost())
            {
                bool video = Services is { } pm && pm.IsIncentivizedAdReady();
                videoAdButton?.SetActive(video);
                if (dontHaveEnoughOilButtonHolder != null) dontHaveEnoughOilButtonHolder.LocalPosition = video ? OilRowWithVideo : OilRowWithoutVideo;
                ShowNotEnoughOilPopup();
                return;
            }
            if (CountAvailableVesselsForMission() <= 0)
            {
                ShowNoVesselPopup(PlayerHasAnySubmarine());
                PopupOpen = true;
                return;
            }
        }
        BuildFleetSelectionIcons();
        BuildFleetSlots();
        LoadButton?.SetActive(false);
        PopupOpen = false;
        mapAndCloud?.SetActive(false);
    }

    /// <summary>The briefing's play button (the only one in the mission-kind tutorials): the launch.</summary>
    public void MissionBriefPlayButtonClick() => LoadMission();

    /// <summary>The oil of the first record of the level's kind at its location; 0 without one.</summary>
    public int GetCurrentMissionOilCost()
    {
        if (playerData == null) return 0;
        GameLevelData level = playerData.currentlyPlayingLevel;
        return GetStratLocParameters(level.stratLocId)?.levelParameters.FirstOrDefault(l => l.levelType == level.levelType)?.oilRequired ?? 0;
    }

    /// <summary>How many owned classes the mission's fleet kind may take (classes, not vessels).</summary>
    public int CountAvailableVesselsForMission() => GroupsFor(GetCurrentMissionFleetType(), GroupPlayerVesselsByClass()).Count;

    public bool PlayerHasAnySubmarine() => FilterSubmarines(GroupPlayerVesselsByClass()).Count > 0;
}
