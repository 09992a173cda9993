using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;
using Driftmark.Game.Menu.Campaign;

namespace Driftmark.Game.Menu;

// The fleet screen: its title and tier advice, the row of fleet slots, the strip of owned classes the mission may
// take, the start button, the shop button with the hand that points at it, and the fleet tutorial's note.
public static partial class MenuSceneBuilder
{
    /// <summary>The fleet slots the screen holds: the most vessels any mission of the campaign takes.</summary>
    public const int FleetSlotCount = 4;

    public const int SlotWidth = 250, SlotHeight = 236;
    public const float SlotSpacing = 36f;

    public const int FleetIconWidth = 220, FleetIconHeight = 150;
    public const float FleetIconSpacing = 40f;

    public const float SlotRowY = 62f, FleetStripY = -200f;

    /// <summary>The screen lays out as many slots as the mission takes and has no more: no mission may take more.</summary>
    public static readonly ContentCheck FleetSlotsHoldEveryMission = new("the fleet screen has a slot for every vessel a mission takes", () =>
        CampaignContent.Designed.SelectMany(l => l.levelParameters.Where(p => p.noOfVessels > FleetSlotCount)
                .Select(p => $"location {l.stratLocId} {p.levelType}: {p.noOfVessels} vessels, the screen has {FleetSlotCount} slots"))
            .Concat((CampaignContent.Tutorial.Get(CampaignTables.TutorialName)?.TutorialLevels ?? [])
                .Where(p => p.noOfVessels > FleetSlotCount).Select(p => $"tutorial {p.levelType}: {p.noOfVessels} vessels, the screen has {FleetSlotCount} slots")));

    private static void BuildFleetScreen(MainMenuControl m, Transform r)
    {
        Transform s = m.vesselSectionScreen!.Transform;

        UiLabel title = Ui.Label(s, "Fleet Title", T("Menu_FleetTitle"), 30, new Vector2(0f, 238f), Gold, depth: 1, bold: true);
        title.Effect = UiTextEffect.Shadow;
        UiLabel advice = Ui.Label(s, "Tier Recommendation", "", 20, new Vector2(0f, 204f), Pale, depth: 1);
        advice.Overflow = UiOverflow.ShrinkContent;
        advice.SetDimensions(900, 30);
        advice.Enabled = false;
        m.vesselSelectionFleetRecommendation = advice;

        // The slots: made once, laid out by the mission's size.
        ScrollHolder slots = Strip(m, s, "Slot Strip", SlotRowY, SlotWidth, SlotSpacing, SlotHeight, SlotRowY - 140f);
        m.VesselHolderScrollHolder = slots;
        m.VesselHolderContainer = slots.SceneObject;
        m.VesselHolder.Clear();
        for (int i = 0; i < FleetSlotCount; i++) m.VesselHolder.Add(FleetSlot(m, slots.scroll!, i));

        Caption(s, "Fleet Strip Caption", T("Menu_FleetYourVessels"), FleetStripY + FleetIconHeight / 2f + 24f);
        ScrollHolder strip = Strip(m, s, "Fleet Strip", FleetStripY, FleetIconWidth, FleetIconSpacing, FleetIconHeight, FleetStripY - 100f);
        m.VesselsScrollHolder = strip;
        m.VesselUIGrid = strip.scroll;
        m.VesselIcon = new ObjectTemplate("Fleet Vessel Icon", () => FleetIcon(m));

        UiButton start = Ui.Button(s, "Start Mission", T("Menu_FleetStart"), 230, 64, default, depth: 3, color: Gold, fontSize: 26);
        UiAnchor.Attach(start.SceneObject, UiPivot.TopRight, new Vector2(-150f, -60f));
        start.Clicked += m.LoadMission;
        start.SceneObject.SetActive(false);
        m.LoadButton = start.SceneObject;

        UiButton shop = RoundButton(s, "Fleet Shop", ShopArt.IconShop, T("Menu_ShopButton"), Vector2.Zero, m.BuyVesselsVesseLSelection);
        UiAnchor.Attach(shop.SceneObject, UiPivot.BottomRight, new Vector2(-100f, 64f));
        m.buyShipButton = shop.SceneObject;

        // The hand that urges a player with dollars to spare: it swings toward the shop button from its left.
        SceneObject hint = Ui.Child(s, "Buy Hint");
        UiAnchor.Attach(hint, UiPivot.BottomRight, new Vector2(-100f, 64f));
        SceneObject holder = Ui.Child(hint.Transform, "Hand Holder", new Vector2(MainMenuControl.BuyHintPlace.X, MainMenuControl.BuyHintPlace.Y));
        UiSprite hand = Ui.Sprite(holder.Transform, "Hand", CampaignArt.PointingHand, 84, 84, new Vector2(95f, 20f), depth: 6);
        // The hand's picture points up; a quarter turn clockwise points it at the button.
        hand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        hand.Enabled = false;
        m.buyVesselsHandIcon = hand;
        m.buyVesselsHandIconHolder = holder.Transform;

        UiPanel tutorial = Ui.Panel(s, "Select Fleet Tutorial", 7);
        UiAnchor.Attach(tutorial.SceneObject, UiPivot.Bottom, new Vector2(0f, 40f));
        Ui.Sprite(tutorial.Transform, "Backing", StandardSprites.Panel, 760, 52, type: UiSpriteType.Sliced, color: Navy);
        UiLabel note = Ui.Label(tutorial.Transform, "Text", T("TUTORIAL/_TUT_L15_2"), 20, Vector2.Zero, Pale, depth: 1);
        note.Overflow = UiOverflow.ShrinkContent;
        note.SetDimensions(720, 44);
        tutorial.SceneObject.SetActive(false);
        m.selectFleetTutorial = tutorial.SceneObject;
    }

    /// <summary>
    /// A fleet slot. Its first child is the close area over the vessel's picture: a tap there (the router sees the
    /// slot as the hit's parent) empties it. The info and repair buttons sit one level further down, so a tap on
    /// them never reads as a tap on the slot. The tier bar shows from the first vessel on.
    /// </summary>
    private static VesselHolderScript FleetSlot(MainMenuControl m, Transform parent, int i)
    {
        var root = new SceneObject("Fleet Slot " + i) { Layer = Layers.UI };
        root.Transform.SetParent(parent, false);
        VesselHolderScript slot = root.AddComponent<VesselHolderScript>();
        slot.mmc = m;
        slot.vesselHolder = root;
        Transform t = root.Transform;

        SceneObject close = Ui.Child(t, "Close", new Vector2(0f, 36f));
        close.Layer = Layers.UI;
        UiCollider area = close.AddComponent<UiCollider>();
        area.FitWidget = false;
        area.Size = new Vector2(SlotWidth - 10, 140f);
        area.Depth = 6;
        Ui.Sprite(close.Transform, "Cross", ShopArt.IconClose, 34, 34, new Vector2(SlotWidth / 2f - 24f, 54f), depth: 6, color: new Color(0.95f, 0.45f, 0.4f));
        // The info button shows with the vessel, so it sits in the close area's object (under the slot's controls' row).
        UiButton info = Ui.Button(close.Transform, "Info", "", 52, 52, new Vector2(-SlotWidth / 2f + 40f, -124f), depth: 4, color: Navy);
        Ui.Sprite(info.Transform, "Glyph", ShopArt.IconInfo, 36, 36, depth: 5);
        info.Clicked += slot.ShowInfo;
        close.SetActive(false);
        slot.CloseButton = close;

        slot.BgSprite = Ui.Sprite(t, "Backing", VesselHolderScript.RepairedPanel, SlotWidth, SlotHeight, depth: 1, type: UiSpriteType.Sliced);
        slot.BgSpriteTop = Ui.Sprite(t, "Backing Damaged", MainMenuControl.DamagedPanel, SlotWidth, SlotHeight, depth: 1, type: UiSpriteType.Sliced);
        slot.BgSpriteTop.Enabled = false;
        slot.icon = Ui.Sprite(t, "Icon", MainMenuControl.EmptySlotSprite, 220, 88, new Vector2(0f, 40f), depth: 3);

        const float barLeft = -SlotWidth / 2f + 18f;
        slot.tierSprite = Ui.Sprite(t, "Tier", ShopArt.TierBar, 48, 14, new Vector2(barLeft, -22f), depth: 4, type: UiSpriteType.Sliced, pivot: UiPivot.Left);
        slot.tierSprite.Enabled = false;
        slot.heathSpriteBg = Ui.Sprite(t, "Health Back", "healthbar_small_empty", 107, 18, new Vector2(barLeft, -46f), depth: 4, type: UiSpriteType.Sliced, pivot: UiPivot.Left);
        slot.heathSpriteTop = Ui.Sprite(t, "Health Fill", "healthbar_small_filled", 107, 18, new Vector2(barLeft, -46f), depth: 5, type: UiSpriteType.Filled, pivot: UiPivot.Left);
        slot.heathSpriteTop.FillAmount = 0f;

        SceneObject controls = Ui.Child(t, "Controls", new Vector2(0f, -88f));
        UiButton repair = Ui.Button(controls.Transform, "Repair", "", 150, 52, new Vector2(36f, 0f), depth: 4, color: Gold);
        Ui.Sprite(repair.Transform, "Glyph", ShopArt.IconRepair, 36, 36, new Vector2(-48f, 0f), depth: 5, color: Ink);
        Ui.Sprite(repair.Transform, "Dollar", MenuArt.IconDollar, 26, 26, new Vector2(-14f, 0f), depth: 5);
        slot.RepairLabel = Ui.Label(repair.Transform, "Cost", "0", 22, new Vector2(2f, 0f), Ink, UiPivot.Left, depth: 5, bold: true);
        repair.Clicked += slot.RepairVessel;
        repair.SceneObject.SetActive(false);
        slot.RepairButton = repair.SceneObject;

        root.SetActive(false);
        return slot;
    }

    /// <summary>An owned class the mission may take: its picture, tier and count; a tap fills a slot, its button opens its info.</summary>
    private static SceneObject FleetIcon(MainMenuControl m)
    {
        var root = new SceneObject("Fleet Vessel") { Layer = Layers.UI };
        UiSprite card = root.AddComponent<UiSprite>();
        card.SpriteName = ShopArt.Card;
        card.Type = UiSpriteType.Sliced;
        card.SetDimensions(FleetIconWidth, FleetIconHeight);
        card.Depth = 2;
        root.AddComponent<UiCollider>();
        root.AddComponent<UiButtonScale>().PressedScale = new Vector3(0.96f, 0.96f, 1f);
        VesselIconButtonScript icon = root.AddComponent<VesselIconButtonScript>();
        icon.vesselIconObject = root;
        Transform t = root.Transform;
        icon.vesselIcon = Ui.Sprite(t, "Icon", "Icon_TenchClass", 195, 78, new Vector2(0f, 14f), depth: 3);
        icon.tierSprite = Ui.Sprite(t, "Tier", ShopArt.TierBar, 51, 14, new Vector2(-FleetIconWidth / 2f + 14f, -54f), depth: 4, type: UiSpriteType.Sliced, pivot: UiPivot.Left);
        Ui.Sprite(t, "Count Badge", StandardSprites.Circle, 40, 40, new Vector2(FleetIconWidth / 2f - 24f, 50f), depth: 4, color: Gold);
        icon.countLabel = Ui.Label(t, "Count", "0", 20, new Vector2(FleetIconWidth / 2f - 24f, 50f), Ink, depth: 5, bold: true);
        UiButton info = Ui.Button(t, "Info", "", 44, 44, new Vector2(FleetIconWidth / 2f - 28f, -46f), depth: 4, color: Navy);
        Ui.Sprite(info.Transform, "Glyph", ShopArt.IconInfo, 30, 30, depth: 5);
        // A drag of the strip that ends on the button is no tap.
        info.Clicked += () =>
        {
            if (m.PointerWasTap()) icon.ShowInfo();
        };
        return root;
    }
}
