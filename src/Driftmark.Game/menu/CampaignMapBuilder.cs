/*
 * Assembles the campaign map's scene objects in code and leaves them in MainMenuControl's fields.
 * BuildMapWorld creates the fixed objects at once but wraps clouds, forts, derricks, mission
 * buttons and newspapers as factories in ObjectTemplate, so their builder methods run only when a
 * template calls them. BuildMapInterface makes its pieces directly, through one helper for each
 * larger piece. Both read m.campaignTables, which must be filled before either is called, and this
 * class keeps no state of its own between calls. Parts such as the glows, production bars,
 * spotlight and hand are built, wired and then switched off, for other code to show.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Physics;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Environment;
using Driftmark.Game.Menu.Campaign;

namespace Driftmark.Game.Menu;

/// <summary>
/// Builds the campaign map into the menu scene: in the map camera's world the clouds, the containers of the forts,
/// derricks, mission buttons and newspapers with the templates they are made from, and the points the tutorial aims
/// at; in the interface the indicator bar, the tutorial's spotlight and pointing hand, and the map's sounds. What
/// happens on the map is the menu's; this only makes the pieces and hands them over.
/// </summary>
public static class CampaignMapBuilder
{
    /// <summary>Depths of the map's world in front of the chart (the camera looks along +z from z −10).</summary>
    public const float ChartDepth = 2f, CloudDepth = 1f;

    /// <summary>
    /// Backs both the indicator bar and the tutorial's message, so a change here shows in both;
    /// alpha 0.94 lets a little of the scene through.
    /// </summary>
    private static readonly Color Navy = new(0.05f, 0.11f, 0.18f, 0.94f);
    private static readonly Color Gold = new(0.95f, 0.76f, 0.33f);
    private static readonly Color Pale = new(0.86f, 0.91f, 0.96f);

    // ---------------- the map's world ----------------

    public static void BuildMapWorld(MainMenuControl m, SceneObject mapAndCloud, SceneObject mapGO)
    {
        // Values are read from the tables during this call, so a number replaced there later does
        // not reach pieces already built.
        CampaignTables tables = m.campaignTables;
        BuildClouds(mapAndCloud, tables.look.clouds);

        Transform map = mapGO.Transform;
        // Forts and derricks share this parent, so switching iconLayerGameObj hides both kinds
        // together and leaves the mission buttons and newspapers alone.
        SceneObject icons = Child(map, "Icon Layer");
        m.iconLayerGameObj = icons;
        m.stratLocContainer = Child(icons.Transform, "Strat Loc Container").Transform;
        m.oilFieldContainer = Child(icons.Transform, "Oil Field Container").Transform;
        m.buttonContainer = Child(map, "Button Container").Transform;
        m.levelButtonContainer = Child(map, "Level Button Container").Transform;
        m.dollerTribuneIconContainer = Child(map, "Dollar Tribune Container").Transform;
        m.oilTribuneIconContainer = Child(map, "Oil Tribune Container").Transform;
        // The three tutorial points are empty objects placed in the map's local units. The
        // containers above sit at the map's origin, so the same coordinates mean the same place in
        // them.
        m.Tute1Trans = Child(map, "Tute1", tables.tute1Position).Transform;
        m.Tute2Trans = Child(map, "Tute2", tables.tute2Position).Transform;
        m.FocusOn15Trans = Child(map, "FocusOn15", tables.focusOn15Position).Transform;

        // Icon<T> knows T only as a Component and cannot reach its fields, so each caller passes a
        // lambda that stores the picture and bar in its own icon type.
        m.stratLocIconTemplate = new ObjectTemplate("Strat Loc Icon", () => Icon<StratLocIcon>("Strat Loc Icon", 0.95f, (i, s, b) => { i.spriteRenderer = s; i.fuelbar = b; }));
        m.oilFieldIconTemplate = new ObjectTemplate("Oil Field Icon", () => Icon<OilFieldIcon>("Oil Field Icon", 0.8f, (i, s, b) => { i.spriteRenderer = s; i.fuelbar = b; }));
        // Copied to a local that the factory captures, so each button made from the template gets
        // this same duration.
        float appear = tables.look.buttonAppearSeconds;
        m.missionButtonTemplate = new ObjectTemplate("Mission Button", () => MissionButton(appear));
        m.dollarTribuneTemplate = new ObjectTemplate("Dollar Newspaper", () => Newspaper<DollarTribuneScript>(dollars: true));
        m.oilTribuneTemplate = new ObjectTemplate("Oil Newspaper", () => Newspaper<OilTribuneScript>(dollars: false));
        m.animationCurve = CampaignLook.Curve(tables.look.flightCurve);
        m.animationDuration = tables.look.animationDuration;
        // Outside developer mode the field is left untouched, so code that uses the overlay has to
        // allow for its absence.
        if (DeveloperMode.Enabled) m.mapLayoutOverlay = MapLayoutOverlay.Build(tables, map);
    }

    /// <summary>
    /// Makes an empty object in the parent's plane. The position is set after parenting and is
    /// therefore local; without one the object lands on the parent's origin.
    /// </summary>
    private static SceneObject Child(Transform parent, string name, Vector2 at = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        return obj;
    }

    private static void BuildClouds(SceneObject mapAndCloud, CloudSettings c)
    {
        var layerObj = new SceneObject("Cloud Layer");
        layerObj.Transform.SetParent(mapAndCloud.Transform, false);
        // With the parent at z 0 and the camera at z −10, the clouds are 11 units away and
        // ChartDepth is 12, so the clouds pass in front of the chart.
        layerObj.Transform.LocalPosition = new Vector3(0f, 0f, CloudDepth);
        CloudLayer layer = layerObj.AddComponent<CloudLayer>();
        layer.cloudDefualtSize = c.cloudDefualtSize;
        (layer.region1Min_x_value, layer.region1Max_x_value, layer.region1Min_y_value, layer.region1Max_y_value) =
            (c.region1Min_x_value, c.region1Max_x_value, c.region1Min_y_value, c.region1Max_y_value);
        (layer.region2Min_x_value, layer.region2Max_x_value, layer.region2Min_y_value, layer.region2Max_y_value) =
            (c.region2Min_x_value, c.region2Max_x_value, c.region2Min_y_value, c.region2Max_y_value);
        layer.numberOfCloudOnMap = c.numberOfCloudOnMap;
        layer.numberOfCloudOutsideMap = c.numberOfCloudOutsideMap;
        layer.minmumDistaceBTcloud = c.minmumDistaceBTcloud;
        layer.minimumDistBtcloudOutside = c.minimumDistBtcloudOutside;
        (layer.minFrequnecy, layer.maxFrequnecy, layer.minAmplitude, layer.maxAmplitude) = (c.minFrequnecy, c.maxFrequnecy, c.minAmplitude, c.maxAmplitude);
        (layer.minFrequnecyOutside, layer.maxFrequnecyOutside) = (c.minFrequnecyOutside, c.maxFrequnecyOutside);
        layer.cloudLayerTrans = layerObj.Transform;
        // Kinds count from 1 because the number ends the picture's name, so array index 0 holds
        // kind 1. Each Select call has its own i, so each factory keeps its own kind.
        layer.cloudTemplates = Enumerable.Range(1, CampaignArt.CloudKinds).Select(i => CloudTemplate(i)).ToArray();
        // Clouds over the map are thin so the map shows through; the ring round it is thick.
        layer.cloudMade = (cloud, onMap) =>
        {
            // The sprite sits on the cloud's child, hence the search through children; a cloud
            // with no transform or sprite is skipped. The alpha is read from the settings at each
            // call.
            if (cloud.cloudTrans?.SceneObject.GetComponentInChildren<CampaignSprite>() is { } s) s.Color = Color.White.WithAlpha(onMap ? c.mapCloudAlpha : c.outerCloudAlpha);
        };
    }

    private static ObjectTemplate CloudTemplate(int kind) => new("Cloud " + kind, () =>
    {
        var root = new SceneObject("Cloud");
        // The picture is wider than tall; the cloud's own scale stays uniform.
        CampaignSprite.Make(root.Transform, "Puff", CampaignArt.CloudPrefix + kind, new Vector2(1.6f, 1f), Vector3.Zero, CampaignSprite.CloudOrder);
        return root;
    });

    /// <summary>A fort or derrick: the picture (which takes the taps) and a production bar under it, hidden until owned.</summary>
    private static SceneObject Icon<T>(string name, float size, Action<T, CampaignSprite, FuelBar> wire) where T : Component, new()
    {
        var root = new SceneObject(name);
        T icon = root.AddComponent<T>();
        // Forts and derricks alike start with the blue fort; a different picture has to be set
        // later through the icon's spriteRenderer.
        CampaignSprite picture = CampaignSprite.Make(root.Transform, "Picture", CampaignArt.FortBlue, new Vector2(size, size), Vector3.Zero, CampaignSprite.IconOrder);
        // The collider is on the picture's object while the icon component is on the root, so a
        // tap's hit object is a child of the icon.
        picture.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
        var barObj = new SceneObject("Fuel Bar");
        barObj.Transform.SetParent(root.Transform, false);
        // The offset grows with the picture to keep the bar just below it: at size 0.95 the centre
        // is at −0.589 and the bar's top at −0.514, under the picture's edge at −0.475.
        barObj.Transform.LocalPosition = new Vector3(0f, -size * 0.62f, -0.05f);
        barObj.Transform.LocalScale = new Vector3(0.9f, 0.15f, 1f);
        FuelBar bar = barObj.AddComponent<FuelBar>();
        bar.thisGameObj = barObj;
        bar.masterFuelBarTrans = CampaignSprite.Make(barObj.Transform, "Frame", CampaignArt.BarFrame, Vector2.One, Vector3.Zero, CampaignSprite.BarOrder).Transform;
        // The bar is handed this holder, not the fill picture, so the picture's own size of 0.97
        // by 0.6 stays separate from changes to the holder.
        var fillHolder = new SceneObject("Filled");
        fillHolder.Transform.SetParent(barObj.Transform, false);
        fillHolder.Transform.LocalPosition = new Vector3(FuelBar.EmptyCentre, 0f, -0.01f);
        CampaignSprite.Make(fillHolder.Transform, "Fill", CampaignArt.BarFill, new Vector2(0.97f, 0.6f), Vector3.Zero, CampaignSprite.BarOrder + 1);
        bar.filledBarTrans = fillHolder.Transform;
        // Comes after both transforms are assigned, so the bar has its parts when it is first set
        // to empty.
        bar.updateBar(0f);
        barObj.SetActive(false);
        wire(icon, picture, bar);
        return root;
    }

    /// <summary>A mission button: its badge (which takes the taps), its two back lights, and its appear animation at rest.</summary>
    private static SceneObject MissionButton(float appearSeconds)
    {
        var root = new SceneObject("Mission Button");
        ButtonScript b = root.AddComponent<ButtonScript>();
        b.buttonType = InfoButtonType.Mission;
        // The box is on the root, outside Visual, so animating Visual leaves the tap area alone.
        // At 1.1 it is slightly wider than the 1.05 badge.
        root.AddComponent<BoxCollider>().Size = new Vector3(1.1f, 1.1f, 0.2f);
        var visual = new SceneObject("Visual");
        visual.Transform.SetParent(root.Transform, false);
        b.backLightEffectAttack = Glow(visual.Transform, "Attack Light", CampaignArt.GlowAttack);
        b.backLightEffectDefend = Glow(visual.Transform, "Defend Light", CampaignArt.GlowDefend);
        // The story mission picture is only the starting one; buttons for other mission kinds
        // replace it through spriteRenderer. The small negative z brings the badge in front of the
        // lights.
        b.spriteRenderer = CampaignSprite.Make(visual.Transform, "Badge", CampaignArt.MissionPicture(Game.State.LevelType.StoryMission), new Vector2(1.05f, 1.05f),
            new Vector3(0f, 0f, -0.02f), CampaignSprite.ButtonOrder);
        MissionButtonAppear appear = root.AddComponent<MissionButtonAppear>();
        appear.duration = appearSeconds;
        appear.button = b;
        appear.visual = visual.Transform;
        // Disabled so that a new button stands in its finished pose; the button holds the
        // component as its animator and can have it run later.
        appear.Enabled = false;
        b.animator = appear;
        return root;
    }

    /// <summary>
    /// One order below the badge, so only the rim shows: 1.9 against 1.05 leaves 0.425 on each
    /// side. It starts inactive, so a button shows neither light until one is chosen.
    /// </summary>
    private static SceneObject Glow(Transform parent, string name, string picture)
    {
        CampaignSprite glow = CampaignSprite.Make(parent, name, picture, new Vector2(1.9f, 1.9f), Vector3.Zero, CampaignSprite.ButtonOrder - 1);
        MapPulse pulse = glow.SceneObject.AddComponent<MapPulse>();
        pulse.swell = 0.15f;
        glow.SceneObject.SetActive(false);
        return glow.SceneObject;
    }

    /// <summary>A newspaper: the printed sheet on its first child, and the taps on the whole sheet.</summary>
    private static SceneObject Newspaper<T>(bool dollars) where T : TribuneMarker, new()
    {
        // The flag and T must agree, and nothing here checks it: DollarTribuneScript goes with
        // true, OilTribuneScript with false.
        var root = new SceneObject(dollars ? "Dollar Newspaper" : "Oil Newspaper");
        var sheet = new SceneObject("Print");
        sheet.Transform.SetParent(root.Transform, false);
        // The scale is on the sheet, not the root, so the root stays at scale 1 for whoever places
        // the newspaper.
        sheet.Transform.LocalScale = new Vector3(1.45f, 1.09f, 1f);
        CampaignSprite sprite = sheet.AddComponent<CampaignSprite>();
        sprite.Order = CampaignSprite.MarkerOrder;
        NewspaperPrint print = sheet.AddComponent<NewspaperPrint>();
        print.dollars = dollars;
        print.sprite = sprite;
        MapPulse pulse = sheet.AddComponent<MapPulse>();
        pulse.swell = 0.06f;
        pulse.rate = 0.8f;
        // Repeats the sheet's 1.45 by 1.09 because the root is unscaled; change the two together.
        // On the root, the box is unaffected by the sheet's pulse.
        root.AddComponent<BoxCollider>().Size = new Vector3(1.45f, 1.09f, 0.2f);
        T marker = root.AddComponent<T>();
        marker.tribuneObject = root;
        // The amount goes through the print component, so there is no separate text object on the
        // newspaper.
        marker.amountTextMesh = print;
        return root;
    }

    // ---------------- the map's interface ----------------

    public static void BuildMapInterface(MainMenuControl m, Transform root, Transform mapUi)
    {
        // Comes first because the spotlight and hand below refer to CampaignArt pictures by name.
        CampaignArt.RegisterSprites();
        CampaignLook look = m.campaignTables.look;
        BuildIndicatorBar(m, mapUi, look);
        BuildSpotlight(m, root, look);
        BuildPointingHand(m, root);

        SceneObject corner = Ui.Child(root, "Default Anchor");
        UiAnchor.Attach(corner, UiPivot.TopRight);
        m.defultAnchorTran = corner.Transform;

        // Both sources sit on the menu's own object, one for each sound, so neither has to swap
        // its clip for the other's.
        SceneObject sounds = m.SceneObject;
        m.audioSourceButtonClick = Sound(sounds, GameSounds.Click);
        m.tributeSoundEffect = Sound(sounds, GameSounds.Get("Tribute"));
    }

    /// <summary>
    /// A missing clip still yields a source, so the menu's field is set either way.
    /// </summary>
    private static AudioSource Sound(SceneObject on, AudioClip? clip)
    {
        AudioSource s = on.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        return s;
    }

    private static void BuildIndicatorBar(MainMenuControl m, Transform mapUi, CampaignLook look)
    {
        // The IndicatorBar component goes on this holder and only the child bar is hidden, so
        // hiding the bar does not deactivate the component's own object.
        SceneObject holder = Ui.Child(mapUi, "Indicator Bar");
        UiAnchor.Attach(holder, UiPivot.Bottom, new Vector2(0f, 70f));
        SceneObject bar = Ui.Child(holder.Transform, "Bar");
        Ui.Sprite(bar.Transform, "Board", StandardSprites.Panel, 330, 64, type: UiSpriteType.Sliced, color: Navy, depth: 10);
        // Both currency icons occupy the same spot and start active, so only one may be left on
        // when the bar is shown.
        SceneObject dollar = Ui.Sprite(bar.Transform, "Dollar Icon", MenuArt.IconDollar, 46, 46, new Vector2(-130f, 0f), depth: 11).SceneObject;
        SceneObject oil = Ui.Sprite(bar.Transform, "Oil Icon", MenuArt.IconOil, 46, 46, new Vector2(-130f, 0f), depth: 11).SceneObject;
        UiLabel amount = Ui.Label(bar.Transform, "Amount", "", 24, new Vector2(-100f, 0f), Gold, UiPivot.Left, depth: 11, bold: true);
        UiLabel time = Ui.Label(bar.Transform, "Time Left", "", 22, new Vector2(140f, 0f), Pale, UiPivot.Right, depth: 11);
        IndicatorBar ib = holder.AddComponent<IndicatorBar>();
        ib.root = bar;
        ib.amout = amount;
        ib.timeLeft = time;
        ib.dollarIcon = dollar;
        ib.oilIcon = oil;
        ib.TimerValue = look.indicatorSeconds;
        // A delegate rather than a value: m.mapGO is looked up at each call, so the answer follows
        // the map's current state.
        ib.MapShown = () => MainMenuControl.Shown(m.mapGO);
        bar.SetActive(false);
    }

    private static void BuildSpotlight(MainMenuControl m, Transform root, CampaignLook look)
    {
        SceneObject holder = Ui.Child(root, "Focus Spotlight");
        SceneObject spot = Ui.Child(holder.Transform, "Spotlight");
        // Inverted clipping draws the dark sheet outside the clip region, which makes the region
        // itself the lit hole. The message needs its own panel, at 31, or the hole would cut it
        // too.
        UiPanel clip = Ui.Panel(spot.Transform, "Hole", 30);
        clip.Clipping = UiClipping.Soft;
        clip.ClipInverted = true;
        // Starts fully transparent, so showing the spotlight does not darken the screen until the
        // alpha is raised. The large size keeps the screen covered around the hole.
        UiSprite dark = Ui.Sprite(clip.Transform, "Dark", StandardSprites.White, 4000, 2000, color: new Color(0f, 0f, 0.02f, 0f));
        SceneObject bgButton = Ui.Child(spot.Transform, "Backdrop Button");
        UiPanel words = Ui.Panel(spot.Transform, "Message", 31);
        Ui.Sprite(words.Transform, "Board", StandardSprites.Panel, 800, 100, type: UiSpriteType.Sliced, color: Navy);
        UiLabel msg = Ui.Label(words.Transform, "Text", "", 30, new Vector2(60f, 0f), Pale, depth: 2);
        msg.Overflow = UiOverflow.ResizeHeight;
        msg.SetDimensions(650, 90);
        // King and admiral share one place left of the text, and both start active; the menu keeps
        // each object so that one can be hidden.
        m.kingImage = Ui.Sprite(words.Transform, "King", CampaignArt.KingPortrait, 104, 104, new Vector2(-336f, 0f), depth: 3).SceneObject;
        m.admiralImage = Ui.Sprite(words.Transform, "Admiral", CampaignArt.AdmiralPortrait, 104, 104, new Vector2(-336f, 0f), depth: 3).SceneObject;
        // Placed on the holder, which stays active when the spot child is switched off below.
        FocusOnPointTute f = holder.AddComponent<FocusOnPointTute>();
        f.root = spot;
        f.clipPanel = clip;
        f.bg = dark;
        f.bgButton = bgButton;
        f.msg = msg;
        f.msgTrans = words.Transform;
        f.messageObject = words.SceneObject;
        f.menu = m;
        f.animCurvefocus = CampaignLook.Curve(look.focusCurve);
        f.animCurveUnfocus = CampaignLook.Curve(look.unfocusCurve);
        f.focusInterval = look.focusInterval;
        f.unfocusInterval = look.unfocusInterval;
        f.CamMovementSmoothness = look.camMovementSmoothness;
        spot.SetActive(false);
        // Menu and script now refer to each other; the menu gets its reference only after the
        // script's fields are filled.
        m.focusScript = f;
    }

    private static void BuildPointingHand(MainMenuControl m, Transform root)
    {
        // Depth 35 puts the hand above the spotlight's panels at 30 and 31, so the darkness does
        // not cover it.
        UiPanel hand = Ui.Panel(root, "Pointing Hand", 35);
        // The bobbing has its own object, so the menu can move the outer transform to a target
        // without the two motions overwriting each other.
        SceneObject bobber = Ui.Child(hand.Transform, "Bob");
        // The fingertip is the hand's point: the picture hangs below it.
        Ui.Sprite(bobber.Transform, "Hand", CampaignArt.PointingHand, 84, 84, new Vector2(0f, -40f));
        MapPulse bob = bobber.AddComponent<MapPulse>();
        bob.bob = -14f;
        bob.rate = 1.4f;
        hand.SceneObject.SetActive(false);
        m.pointingHandGameObj = hand.SceneObject;
        m.pointingHandTrans = hand.Transform;
    }
}
