using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Menu;

// The vessel shop's screen: its two strips (the owned classes, the classes for sale and the locked ones), their card
// templates, its exchange button and tutorial note, and the map's button that opens it.
public static partial class MenuSceneBuilder
{
    /// <summary>The owned strip's icons: 256 wide with 25.6 between them, so one step is 281.6.</summary>
    public const int OwnedIconWidth = 256;
    public const float OwnedIconSpacing = 25.6f;

    /// <summary>The buy strip's icons, with the strips' usual gap.</summary>
    public const int BuyIconWidth = 256;
    public const float BuyIconSpacing = 40f;

    public const int OwnedCardHeight = 150, BuyCardHeight = 196;

    /// <summary>The briefing, the fleet, shop, exchange and purchase screens and their popups, over the roots the menu made for them.</summary>
    private static void BuildEconomy(MainMenuControl m, Transform r)
    {
        ShopTerms.Load();
        ShopArt.RegisterAll();
        m.vesselParameters = ShopScales.Table();
        BuildCurrencyLabelParts(m);
        BuildShopScreen(m);
        BuildBriefingPopup(m, r);
        BuildFleetScreen(m, r);
        BuildBuyPopup(m, r);
        BuildVesselInfoPopup(m, r);
        BuildExchangeScreen(m);
        BuildPurchaseScreen(m);
        BuildShortfallPopups(m, r);
        BuildMapShopButton(m);
        if (DeveloperMode.Enabled) MenuDebugPanel.Build(m, r);
    }

    /// <summary>The label group's backings and icons, which the redraw switches off and on.</summary>
    private static void BuildCurrencyLabelParts(MainMenuControl m)
    {
        m.buttonoillabelBg = m.oilLabel?.Transform.Parent?.SceneObject.GetComponent<UiSprite>();
        m.buttondollarlabelBg = m.dollarLabel?.Transform.Parent?.SceneObject.GetComponent<UiSprite>();
        m.buttonoillabelIcon = m.oilLabel?.Transform.Parent?.Find("Icon")?.SceneObject.GetComponent<UiSprite>();
        m.buttondollarlabelIcon = m.dollarLabel?.Transform.Parent?.Find("Icon")?.SceneObject.GetComponent<UiSprite>();
    }

    // ---------------- the shop ----------------

    private static void BuildShopScreen(MainMenuControl m)
    {
        Transform s = m.vesselBuyScreen!.Transform;
        UiButton exchange = RoundButton(s, "Shop Exchange", ShopArt.IconExchange, T("Menu_ExchangeButton"), Vector2.Zero, m.ExchangeOilMoneyBuyVessel);
        UiAnchor.Attach(exchange.SceneObject, UiPivot.TopRight, new Vector2(-70f, -62f));

        Caption(s, "Your Vessels Caption", T("Menu_ShopYourVessels"), 252f);
        ScrollHolder owned = Strip(m, s, "Owned Strip", 150f, OwnedIconWidth, OwnedIconSpacing, OwnedCardHeight, 62f);
        m.VesselsHasBoughtScrollHolder = owned;
        m.VesselsScrollViewHasBoughtContainer = owned.scroll;
        m.vesselIconPlayerHasBoughtContainer = owned.scroll;
        // The interface's corner the map already placed serves the shop too; the strip's own anchor only without it.
        m.defultAnchorTran ??= owned.defaultAnchorTan;
        m.VesseIconPlayerHasBoughtTemplate = new ObjectTemplate("Owned Vessel Icon", () => OwnedCard(m));

        Caption(s, "Shipyard Caption", T("Menu_ShopShipyard"), 20f);
        ScrollHolder buy = Strip(m, s, "Buy Strip", -114f, BuyIconWidth, BuyIconSpacing, BuyCardHeight, -232f);
        m.VesselsCanbuyScrollHolder = buy;
        m.vesselIconPlayerCanBuyContainer = buy.scroll;
        m.VesselCanBuyScroll = buy.scroll!.SceneObject.GetComponent<UiCollider>();
        m.vesselIconPlayerCanBuyTemplate = new ObjectTemplate("Buy Vessel Button", BuyCard);

        UiPanel tutorial = Ui.Panel(s, "Buy Vessel Tutorial", 7, new Vector2(0f, -300f));
        Ui.Sprite(tutorial.Transform, "Backing", StandardSprites.Panel, 900, 56, type: UiSpriteType.Sliced, color: Navy);
        UiLabel text = Ui.Label(tutorial.Transform, "Text", "", 20, Vector2.Zero, Pale, depth: 1);
        text.Overflow = UiOverflow.ShrinkContent;
        text.SetDimensions(860, 48);
        tutorial.SceneObject.SetActive(false);
        m.buyVesselTutorial = tutorial.SceneObject;
        m.buyVesselTutorialText = text;
    }

    private static void Caption(Transform parent, string name, string text, float y)
    {
        UiLabel l = Ui.Label(parent, name, text, 22, default, Gold, UiPivot.Left, depth: 1, bold: true);
        l.Effect = UiTextEffect.Shadow;
        UiAnchor.Attach(l.SceneObject, UiPivot.Left, new Vector2(130f, y));
    }

    /// <summary>
    /// An icon strip at height <paramref name="y"/>: a view holding the moving strip (its drag area on the strips'
    /// own layer, the icons and dividers its children), an anchor at the screen's left edge, and page buttons under it.
    /// </summary>
    internal static ScrollHolder Strip(MainMenuControl m, Transform parent, string name, float y, int widthIcon, float spacing, int cardHeight, float pagesY) =>
        Strip<ScrollHolder>(m, parent, name, y, widthIcon, spacing, cardHeight, pagesY);

    /// <summary>The same strip driven by a variant of the holder.</summary>
    internal static T Strip<T>(MainMenuControl m, Transform parent, string name, float y, int widthIcon, float spacing, int cardHeight, float pagesY)
        where T : ScrollHolder, new()
    {
        SceneObject holder = Ui.Child(parent, name, new Vector2(0f, y));
        SceneObject view = Ui.Child(holder.Transform, "View");
        SceneObject strip = Ui.Child(view.Transform, "Strip");
        strip.Layer = Layers.MenuStrip;
        strip.AddComponent<UiCollider>().FitWidget = false;
        SceneObject anchor = Ui.Child(holder.Transform, "Edge Anchor");
        UiAnchor.Attach(anchor, UiPivot.Left);
        SceneObject pages = Ui.Child(holder.Transform, "Pages", new Vector2(0f, pagesY - y));
        UiSprite mark = Ui.Sprite(pages.Transform, "Check Mark", ShopArt.PageMark, 24, 24, depth: 3);

        T s = holder.AddComponent<T>();
        s.mmc = m;
        s.UICam = m.uiCamera;
        s.scroll = strip.Transform;
        s.iconDividerContainer = strip.Transform;
        s.defaultAnchorTan = anchor.Transform;
        s.widthIcon = widthIcon;
        s.SpacingBTIcon = spacing;
        s.uiLayer = Layers.MenuStripMask;
        s.dragAreaHeight = cardHeight;
        s.RadioButtonContainer = pages.Transform;
        s.CheckMark = mark.Transform;
        int dividerHeight = cardHeight - 24;
        s.DividerTemplate = new ObjectTemplate(name + " Divider", () =>
        {
            var d = new SceneObject("Divider") { Layer = Layers.UI };
            UiSprite line = d.AddComponent<UiSprite>();
            line.SpriteName = ShopArt.Divider;
            line.SetDimensions(8, dividerHeight);
            line.Depth = 1;
            d.AddComponent<IconDivider>();
            return d;
        });
        s.radioButton = new ObjectTemplate(name + " Page", () =>
        {
            var p = new SceneObject("Page") { Layer = Layers.UI };
            UiSprite dot = p.AddComponent<UiSprite>();
            dot.SpriteName = ShopArt.PageDot;
            dot.SetDimensions(24, 24);
            dot.Depth = 2;
            return p;
        });
        pages.SetActive(false);
        return s;
    }

    /// <summary>An owned class: its picture, name, tier and how many the player owns; a tap opens its info.</summary>
    private static SceneObject OwnedCard(MainMenuControl m)
    {
        var root = new SceneObject("Owned Vessel") { Layer = Layers.UI };
        UiSprite card = root.AddComponent<UiSprite>();
        card.SpriteName = ShopArt.Card;
        card.Type = UiSpriteType.Sliced;
        card.SetDimensions(OwnedIconWidth, OwnedCardHeight);
        card.Depth = 2;
        root.AddComponent<UiCollider>();
        UiButton button = root.AddComponent<UiButton>();
        root.AddComponent<UiButtonScale>().PressedScale = new Vector3(0.96f, 0.96f, 1f);
        VesselHasBoughtScript icon = root.AddComponent<VesselHasBoughtScript>();
        icon.vesselHasBoughtObject = root;
        Transform t = root.Transform;
        icon.vesselIcon = Ui.Sprite(t, "Icon", "Icon_TenchClass", 220, 88, new Vector2(0f, 16f), depth: 3);
        icon.nameLabel = Ui.Label(t, "Name", "", 18, new Vector2(0f, -38f), Pale, depth: 4, bold: true);
        icon.tierSprite = Ui.Sprite(t, "Tier", ShopArt.TierBar, 51, 14, new Vector2(-112f, -60f), depth: 4, type: UiSpriteType.Sliced, pivot: UiPivot.Left);
        Ui.Sprite(t, "Count Badge", StandardSprites.Circle, 40, 40, new Vector2(100f, 48f), depth: 4, color: Gold);
        icon.coutLabel = Ui.Label(t, "Count", "0", 20, new Vector2(100f, 48f), Ink, depth: 5, bold: true);
        // A drag of the strip that ends on the card is no tap.
        button.Clicked += () =>
        {
            if (m.PointerWasTap()) icon.ShowInfo();
        };
        return root;
    }

    /// <summary>A class for sale or locked: picture, name, price, tier and its lock; the frame's router opens its popup.</summary>
    private static SceneObject BuyCard()
    {
        var root = new SceneObject("Buy Vessel") { Layer = Layers.UI };
        UiSprite card = root.AddComponent<UiSprite>();
        card.SpriteName = ShopArt.Card;
        card.Type = UiSpriteType.Sliced;
        card.SetDimensions(BuyIconWidth, BuyCardHeight);
        card.Depth = 2;
        root.AddComponent<UiCollider>();
        VesselCanBuyButtonScript b = root.AddComponent<VesselCanBuyButtonScript>();
        b.vesselCanBuyObject = root;
        Transform t = root.Transform;
        b.vesselIcon = Ui.Sprite(t, "Icon", "Icon_TenchClass", 220, 88, new Vector2(0f, 36f), depth: 3);
        b.nameLabel = Ui.Label(t, "Name", "", 18, new Vector2(0f, -20f), Pale, depth: 4, bold: true);
        Ui.Sprite(t, "Dollar", MenuArt.IconDollar, 30, 30, new Vector2(-50f, -52f), depth: 4);
        b.cost = Ui.Label(t, "Cost", "0", 22, new Vector2(-30f, -52f), Gold, UiPivot.Left, depth: 4, bold: true);
        b.tierSprite = Ui.Sprite(t, "Tier", ShopArt.TierBar, 51, 14, new Vector2(-112f, -80f), depth: 4, type: UiSpriteType.Sliced, pivot: UiPivot.Left);
        b.lockSprite = Ui.Sprite(t, "Lock", MainMenuControl.LockedSprite, 44, 44, new Vector2(98f, 68f), depth: 5);
        b.UnlockSprite = Ui.Sprite(t, "Unlock", MainMenuControl.UnlockedSprite, 44, 44, new Vector2(98f, 68f), depth: 5);
        return root;
    }

    /// <summary>The map's shop button: the map gives way to the shop, which goes back to it.</summary>
    private static void BuildMapShopButton(MainMenuControl m)
    {
        if (m.mapGoUI == null) return;
        UiButton shop = RoundButton(m.mapGoUI.Transform, "Map Shop", ShopArt.IconShop, T("Menu_ShopButton"), Vector2.Zero, m.MapShopButton);
        UiAnchor.Attach(shop.SceneObject, UiPivot.BottomLeft, new Vector2(70f, 80f));
    }
}
