/*
 * Turns the player's record and the campaign's location, oil field and level tables into objects
 * on the map. The icon creators read ownership, attacks and playerProgress to decide which icons
 * exist and how they look. The button creators pass through MakeMissionButton, which binds a level
 * to a button that MapTap later reads back. The lists filled here are shared state: the creators
 * append without clearing, so a second run would double the icons and buttons. They need
 * playerData and the templates in place first. Afterwards UpdatePayoutMarkers clamps the buttons
 * each frame, and CampaignMapFrame starts the animations of fresh ones.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Environment;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The map's icons and mission buttons, built once when the menu starts from the campaign's state: a fort for every
// location and a derrick for every oil field (white and with a production bar once owned), and a button for what can
// be played: the story's mission, then conquests of neighbours and unowned oil fields and the random levels on offer.
public sealed partial class MainMenuControl
{
    public ObjectTemplate? stratLocIconTemplate, oilFieldIconTemplate, missionButtonTemplate;
    public Transform? stratLocContainer, oilFieldContainer, buttonContainer, levelButtonContainer;

    /// <summary>The layer of the forts and derricks; the layer of the mission buttons is <see cref="levelButtonContainer"/>'s object.</summary>
    public SceneObject? iconLayerGameObj;

    /// <summary>
    /// Blue is the picture every icon is made with; white replaces it once the place counts as the
    /// player's.
    /// </summary>
    public string fort_icon_blueSprite = CampaignArt.FortBlue, fort_icon_whiteSprite = CampaignArt.FortWhite;
    public string oilwell_icon_blueSprite = CampaignArt.OilWellBlue, oilwell_icon_whiteSprite = CampaignArt.OilWellWhite;
    /// <summary>
    /// One picture per level type. A new type that can be offered also needs its own arm in the
    /// switch of CreateCurrentLevelButtons, or it falls to the default there.
    /// </summary>
    public string StoryMissionSprite = CampaignArt.MissionPicture(LevelType.StoryMission);
    public string ConquerStrategicLocationSprite = CampaignArt.MissionPicture(LevelType.ConquerStrategicLocation);
    public string ConquerOilWellLocationSprite = CampaignArt.MissionPicture(LevelType.ConquerOilWellLocation);
    public string DefendStrategicLocationSprite = CampaignArt.MissionPicture(LevelType.DefendStrategicLocation);
    public string DefendOilWellLocationSprite = CampaignArt.MissionPicture(LevelType.DefendOilWellLocation);
    public string ConvoyAmbushSprite = CampaignArt.MissionPicture(LevelType.ConvoyAmbush);
    public string ConvoyEscortSprite = CampaignArt.MissionPicture(LevelType.ConvoyEscort);
    public string TreasureHuntMissionSprite = CampaignArt.MissionPicture(LevelType.TreasureHuntMission);
    public string BreakOutMissionSprite = CampaignArt.MissionPicture(LevelType.BreakOutMission);

    /// <summary>
    /// The two icon lists hold owned places only; unowned icons stand on the map without being
    /// listed, and the tutorial's icons are kept in the fields below instead.
    /// </summary>
    public List<StratLocIcon> listOfStratLocIcons = new();
    public List<OilFieldIcon> oilFieldIcons = new();
    public List<ButtonScript> allMissionButton = new();
    public StratLocIcon? tutorialStratLocIcon;
    public OilFieldIcon? tutorialOilFieldIcon;
    /// <summary>
    /// Set only once the tutorial place counts as owned: the location from progress 9, the oil
    /// field from progress 10. An icon field can therefore be filled while its transform here is
    /// still null.
    /// </summary>
    public Transform? tutorialStratLocTransform, tutorialOilFieldTransform;
    public ButtonScript? tutorialMissionButton;

    /// <summary>A fresh button's appear animation runs; the once-a-second marker work waits meanwhile.</summary>
    public bool buttonAnimationPlaying;

    /// <summary>
    /// Chooses which of a button's two light effects MakeMissionButton switches on; None switches
    /// both off.
    /// </summary>
    private enum BackLight { None, Attack, Defend }

    /// <summary>
    /// Null when the container is not set, in which case no fresh animation is started.
    /// </summary>
    private SceneObject? MissionButtonLayer => levelButtonContainer?.SceneObject;

    // ---------------- icons ----------------

    public void CreateStratLocIcons()
    {
        // Fetched once before the loop, since the same answer serves every location.
        List<StratLocParameters> conquerable = GetConquerableStratLocs();
        foreach (StratLocParameters loc in stratLocParameters)
        {
            // A location open to conquest or under attack gets no fort at all, not even a blue
            // one.
            if (conquerable.Contains(loc) || IsStratLocUnderAttack(loc.stratLocId)) continue;
            StratLocIcon icon = MakeStratLocIcon(loc, new Vector3(loc.stratLocLocationOnMap, 0f));
            if (!PlayerOwnsStratLoc(loc.stratLocId)) continue;
            MarkOwned(icon);
            listOfStratLocIcons.Add(icon);
        }
        // The tutorial location follows progress alone: up to 7 its fort is blue, at 8 there is
        // none, and from 9 it is white with its bar shown. At 8 the method ends here, so
        // tutorialStratLocIcon is not set.
        if (playerData!.playerProgress == 8) return;
        StratLocIcon tute = MakeStratLocIcon(TuteStratLocParameter, new Vector3(TuteStratLocParameter.stratLocLocationOnMap, 0f));
        tutorialStratLocIcon = tute;
        if (playerData.playerProgress < 9) return;
        MarkOwned(tute);
        tutorialStratLocTransform = tute.Transform;
    }

    /// <summary>
    /// Makes an unowned (blue) fort; ownership is applied afterwards by MarkOwned. The place is set
    /// as a local position, so it counts from stratLocContainer. The template and its StratLocIcon
    /// component must exist, or this throws.
    /// </summary>
    private StratLocIcon MakeStratLocIcon(StratLocParameters loc, Vector3 at)
    {
        SceneObject obj = stratLocIconTemplate!.Instantiate(Vector3.Zero, Quaternion.Identity, stratLocContainer);
        obj.Transform.LocalPosition = at;
        StratLocIcon icon = obj.GetComponent<StratLocIcon>()!;
        icon.thisTransfom = obj.Transform;
        if (icon.spriteRenderer != null) icon.spriteRenderer.Picture = fort_icon_blueSprite;
        icon.stratlocid = loc.stratLocId;
        icon.tribuneDuration = loc.dollarDuration;
        icon.tribuneAmount = loc.dollarAmount;
        return icon;
    }

    /// <summary>
    /// Changes only the look. Adding the icon to listOfStratLocIcons is left to the caller, which
    /// the tutorial's fort skips.
    /// </summary>
    private void MarkOwned(StratLocIcon icon)
    {
        if (icon.spriteRenderer != null) icon.spriteRenderer.Picture = fort_icon_whiteSprite;
        icon.fuelbar?.thisGameObj?.SetActive(true);
    }

    public void CreateOilFieldIcons()
    {
        foreach (OilFieldParameters field in oilFieldsParameters)
        {
            if (CampaignMap.IsOilFieldUnderAttack(field.oilFieldId)) continue;
            // A field's own coordinates are an offset from its location: a location at (3, 2) with
            // an offset of (0.5, -1) puts the derrick at (3.5, 1).
            Vector2 at = GetStratLocMapPosition(field.connectedStratLocId) + field.oilFieldLocationOnMap;
            OilFieldIcon icon = MakeOilFieldIcon(field, new Vector3(at, 0f));
            if (!IsOilFieldOwned(field.oilFieldId)) continue;
            if (icon.spriteRenderer != null) icon.spriteRenderer.Picture = oilwell_icon_whiteSprite;
            icon.fuelbar?.thisGameObj?.SetActive(true);
            oilFieldIcons.Add(icon);
        }
        // Up to progress 8 the tutorial derrick is always made; from 9 on only while
        // tutedefendOilFiled is set. With the flag set, progress 9 still gives a blue derrick
        // without a transform recorded, and 10 gives a white one with its bar.
        if (playerData!.playerProgress > 8 && !playerData.tutedefendOilFiled) return;
        Vector2 tuteAt = TuteStratLocParameter.stratLocLocationOnMap + TuteOilFieldsParameters.oilFieldLocationOnMap;
        OilFieldIcon tute = MakeOilFieldIcon(TuteOilFieldsParameters, new Vector3(tuteAt, 0f));
        tutorialOilFieldIcon = tute;
        if (playerData.playerProgress < 10) return;
        if (tute.spriteRenderer != null) tute.spriteRenderer.Picture = oilwell_icon_whiteSprite;
        tutorialOilFieldTransform = tute.Transform;
        if (playerData.tutedefendOilFiled) tute.fuelbar?.thisGameObj?.SetActive(true);
    }

    private OilFieldIcon MakeOilFieldIcon(OilFieldParameters field, Vector3 at)
    {
        SceneObject obj = oilFieldIconTemplate!.Instantiate(Vector3.Zero, Quaternion.Identity, oilFieldContainer);
        obj.Transform.LocalPosition = at;
        OilFieldIcon icon = obj.GetComponent<OilFieldIcon>()!;
        icon.thisTransform = obj.Transform;
        if (icon.spriteRenderer != null) icon.spriteRenderer.Picture = oilwell_icon_blueSprite;
        icon.oilfieldId = field.oilFieldId;
        icon.tribuneDuration = field.oilDuration;
        icon.tribuneAmount = field.oilAmount;
        return icon;
    }

    // ---------------- conquests and levels on offer ----------------

    public void CreateConquerLocationButtons()
    {
        if (playerData!.playerProgress < 17) return;
        foreach (StratLocParameters loc in GetConquerableStratLocs())
            OfferConquest(loc.stratLocId, LevelType.ConquerStrategicLocation, ConquerStrategicLocationSprite);
    }

    public void CreateConquerOilWellButtons()
    {
        if (playerData!.playerProgress < 17) return;
        // Walks a copy without the null entries, so a change to the owned locations during the
        // loop cannot break the enumeration.
        foreach (StratLocData owned in playerData.playerStratLocs.Where(s => s != null).ToList())
        {
            int field = GetOilFieldIdOfStratLoc(owned.stratLocId);
            // A location without an oil field has no well to conquer, so it gets no button.
            if (GetOilFieldParameters(field) == null || IsOilFieldOwned(field)) continue;
            OfferConquest(owned.stratLocId, LevelType.ConquerOilWellLocation, ConquerOilWellLocationSprite);
        }
    }

    /// <summary>
    /// Builds a level that is not in currentLevelsData; it enters the player's record only when a
    /// tap makes it currentlyPlayingLevel. The variant is picked now, when the button is made, not
    /// at the tap.
    /// </summary>
    private void OfferConquest(int stratLocId, LevelType kind, string sprite)
    {
        // A kind with no layout on the location's island has nothing to play.
        if (GetLevelVariantCount(stratLocId, kind) <= 0) return;
        var level = new GameLevelData { stratLocId = stratLocId, levelType = kind, variant = CampaignMap.NextVariant(stratLocId, kind) };
        Vector2 at = GetStratLocMapPosition(stratLocId) + GetLevelMapPosition(stratLocId, kind);
        allMissionButton.Add(MakeMissionButton(new Vector3(at, 0f), level, sprite, BackLight.Attack, staged: true));
    }

    /// <summary>
    /// Shows the levels already in the record, where OfferConquest makes up its own. Conquests
    /// listed here get no back light, while those from OfferConquest get the attack light; only the
    /// defend kinds are lit here.
    /// </summary>
    public void CreateCurrentLevelButtons()
    {
        if (playerData!.playerProgress < 17) return;
        foreach (GameLevelData level in playerData.currentLevelsData.Where(l => l != null).ToList())
        {
            // The entry stays in the record; it is only left without a button.
            if (GetLevelVariantCount(level.stratLocId, level.levelType) <= 0)
            {
                Log.Info($"Campaign: the offered {level.levelType} at location {level.stratLocId} has no layout on its island; no button");
                continue;
            }
            // The place depends on the location and the kind, not on the variant, so two levels
            // that share both stand on the same spot.
            Vector2 at = GetStratLocMapPosition(level.stratLocId) + GetLevelMapPosition(level.stratLocId, level.levelType);
            (string sprite, BackLight light) = level.levelType switch
            {
                LevelType.ConquerOilWellLocation => (ConquerOilWellLocationSprite, BackLight.None),
                LevelType.ConquerStrategicLocation => (ConquerStrategicLocationSprite, BackLight.None),
                LevelType.ConvoyAmbush => (ConvoyAmbushSprite, BackLight.None),
                LevelType.ConvoyEscort => (ConvoyEscortSprite, BackLight.None),
                LevelType.DefendOilWellLocation => (DefendOilWellLocationSprite, BackLight.Defend),
                LevelType.DefendStrategicLocation => (DefendStrategicLocationSprite, BackLight.Defend),
                LevelType.TreasureHuntMission => (TreasureHuntMissionSprite, BackLight.None),
                LevelType.BreakOutMission => (BreakOutMissionSprite, BackLight.None),
                _ => ("", BackLight.None),
            };
            allMissionButton.Add(MakeMissionButton(new Vector3(at, 0f), level, sprite, light, staged: true));
        }
    }

    /// <summary>
    /// A mission button at a place of its own, bound to a level. A staged one is placed in the staging container and
    /// then moved to the mission-button layer where it stands; the others go straight to the layer.
    /// </summary>
    private ButtonScript MakeMissionButton(Vector3 at, GameLevelData level, string sprite, BackLight light, bool staged)
    {
        SceneObject obj = missionButtonTemplate!.Instantiate(Vector3.Zero, Quaternion.Identity, staged ? buttonContainer : levelButtonContainer);
        ButtonScript b = obj.GetComponent<ButtonScript>()!;
        b.UpdateObjectPosAndData(staged ? buttonContainer! : levelButtonContainer!, at, level);
        b.backLightEffectAttack?.SetActive(light == BackLight.Attack);
        b.backLightEffectDefend?.SetActive(light == BackLight.Defend);
        // With an empty name the button keeps the picture its template came with.
        if (sprite.Length > 0 && b.spriteRenderer != null) b.spriteRenderer.Picture = sprite;
        // Keeping the world position makes the engine work out a new local position under the
        // layer; without it the button would jump wherever the two containers are placed
        // differently.
        if (staged) obj.Transform.SetParent(levelButtonContainer, worldPositionStays: true);
        return b;
    }

    // ---------------- every frame ----------------

    /// <summary>Every mission button stands at its place kept inside the view, so one off the screen points the way from its edge.</summary>
    public void ClampMissionButtonsToView()
    {
        // Starts from originalPos each time, not from the current position, so the shift toward
        // the camera does not add up and a button returns to its place when the view reaches it.
        // MapTap relies on this: it opens a mission only when X and Y equal originalPos, so a
        // button held at the edge does not open.
        foreach (ButtonScript b in allMissionButton)
            if (b.IsAlive()) b.Transform.LocalPosition = ClampToMapView(b.originalPos) + b.AnimationOffset;
    }

    /// <summary>A fresh level's button plays its appear animation once, on the first visit that shows it; the record is saved then.</summary>
    public void PlayFreshMissionButtonAnimations()
    {
        // While the layer is hidden the fresh marks stay set, so the animation waits until the
        // buttons can be seen.
        if (MissionButtonLayer is not { ActiveSelf: true }) return;
        bool started = false;
        foreach (ButtonScript b in allMissionButton)
        {
            if (!b.IsAlive() || !b.thisButtonLevelData.isFresh) continue;
            if (b.animator != null) b.animator.Enabled = true;
            // Cleared in the same pass because CampaignMapFrame calls this every frame; left set,
            // the button would count as fresh again on the next one.
            b.thisButtonLevelData.isFresh = false;
            buttonAnimationPlaying = true;
            started = true;
        }
        // One save covers all the buttons started in this pass, and a frame with none writes
        // nothing.
        if (started) SavePlayerData();
    }
}
