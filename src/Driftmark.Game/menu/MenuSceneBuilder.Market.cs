/*
 * Lays out the exchange market, the purchase screen and four popups from widgets, and hooks them
 * to the MainMenuControl passed in. The two screens hang under objects the control must already
 * hold, while the popups are made under the transform given to their builder. Labels, pictures and
 * popup objects that change later are stored in the control's fields, and the buttons call the
 * control's methods, so the rules of trade and the checks for a shortfall are not kept here.
 * ScreenTitle serves both screens, and TradeCard, Amounts and VideoButton return the widgets their
 * callers store.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Menu;

// The exchange market and the purchase screen, and the shortfall popups (not enough oil, not enough money, no vessel)
// with the invitation popup.
public static partial class MenuSceneBuilder
{
    // ---------------- the exchange market ----------------

    private static void BuildExchangeScreen(MainMenuControl m)
    {
        // The control must hold the screen's object before this runs; the exclamation mark only
        // quiets the compiler, and a null would throw here.
        Transform s = m.exchangeMarketScreen!.Transform;
        ScreenTitle(s, T("Menu_ExchangeTitle"), T("Menu_ExchangeText"));
        // The two balance labels are not made here but read from the control. If one is null,
        // Animator returns null and its field is left null too.
        m.oilLabelExchangeAnimator = Animator(m.oilLabelExchange);
        m.dollarLabelExchangeAnimator = Animator(m.dollarLabelExchange);

        // The first picture is what the player gives and the second what he gets. TradeCard
        // returns the large rate label, which reads "0" until the control writes a rate into it.
        UiLabel oilRate = TradeCard(s, "Oil To Dollars", new Vector2(-250f, -20f), MenuArt.IconOil, MenuArt.IconDollar, T("Menu_DollarsFor100Oil"),
            T("Menu_SellOil"), m.ExchangeOilToDollar);
        // The mirror of the card before it. Both are 420 wide and centred 250 from the middle, so
        // their inner edges stand at -40 and 40.
        UiLabel dollarRate = TradeCard(s, "Dollars To Oil", new Vector2(250f, -20f), MenuArt.IconDollar, MenuArt.IconOil, T("Menu_OilFor100Dollars"),
            T("Menu_SellDollars"), m.ExchangeDollarToOil);
        m.oilToDollarExchangeRate = oilRate;
        m.dollarToOilExchangeRate = dollarRate;
        m.oilExchangeRateAnimator = Animator(oilRate);
        m.DollarExchangeRateAnimator = Animator(dollarRate);
        // Placed to clear the cards: they are 300 high around y -20 and end at -170, and this
        // button's top edge is at -231.
        Ui.Button(s, "Buy More", T("Menu_BuyMore"), 240, 62, new Vector2(0f, -262f), depth: 2, color: Gold, fontSize: 24).Clicked += m.BuyOilUIEXChangeMArket;
    }

    /// <summary>
    /// Puts a MenuAnimator on the widget's own object and returns it; a null widget gives null. It
    /// does not look for an animator already there, so call it once for a widget.
    /// </summary>
    private static MenuAnimator? Animator(UiWidget? w) => w?.SceneObject.AddComponent<MenuAnimator>();

    private static void ScreenTitle(Transform s, string title, string text)
    {
        UiLabel t = Ui.Label(s, "Title", title, 34, new Vector2(0f, 318f), Gold, depth: 2, bold: true);
        t.Effect = UiTextEffect.Shadow;
        UiLabel l = Ui.Label(s, "Text", text, 20, new Vector2(0f, 192f), Pale, depth: 2);
        // The width is held at 900 while the height follows the text, so a longer text grows the
        // label instead of being squeezed into 60.
        l.Overflow = UiOverflow.ResizeHeight;
        l.SetDimensions(900, 60);
    }

    /// <summary>One direction of trade: what is given and got, the rate for 100, and the trade's button.</summary>
    private static UiLabel TradeCard(Transform s, string name, Vector2 at, string give, string get, string rateCaption, string button, Action trade)
    {
        // The parts below are children of the card and placed from its centre, so a change of the
        // position argument moves the whole card together.
        UiSprite card = Ui.Sprite(s, name, ShopArt.Card, 420, 300, at, depth: 1, type: UiSpriteType.Sliced);
        Transform c = card.Transform;
        Ui.Sprite(c, "Give", give, 84, 84, new Vector2(-100f, 78f), depth: 2);
        Ui.Sprite(c, "Arrow", ShopArt.IconExchange, 64, 64, new Vector2(0f, 78f), depth: 2);
        Ui.Sprite(c, "Get", get, 84, 84, new Vector2(100f, 78f), depth: 2);
        UiLabel rate = Ui.Label(c, "Rate", "0", 52, new Vector2(0f, -2f), Gold, depth: 3, bold: true);
        rate.Effect = UiTextEffect.Shadow;
        Ui.Label(c, "Rate Caption", rateCaption, 18, new Vector2(0f, -46f), Pale, depth: 2);
        Ui.Button(c, "Trade", button, 300, 58, new Vector2(0f, -102f), depth: 3, color: Pale, fontSize: 22).Clicked += trade;
        return rate;
    }

    // ---------------- the purchase screen ----------------

    private static void BuildPurchaseScreen(MainMenuControl m)
    {
        Transform s = m.iapScreen!.Transform;
        ScreenTitle(s, T("Menu_PurchaseTitle"), T("Menu_PurchaseText"));
        (string Name, string Picture, string Icon, string Amount, Action Buy)[] products =
        [
            (T("Menu_Drums"), ShopArt.Drums, MenuArt.IconOil, "+5000", m.BuyDrumsOfOil),
            (T("Menu_Tanker"), ShopArt.Tanker, MenuArt.IconOil, "+15000", m.BuyTankerOfOil),
            (T("Menu_Container"), ShopArt.Container, MenuArt.IconOil, "+50000", m.BuyContainerOfOil),
            (T("Menu_Suitcase"), ShopArt.Suitcase, MenuArt.IconDollar, "+50000", m.BuySuitcaseOfMoney),
        ];
        // The cards stand at x -450, -150, 150 and 450; at 270 wide they leave gaps of 30. The
        // start of -450 centres a row of four, so another product needs a new start or step.
        for (int i = 0; i < products.Length; i++)
        {
            var at = new Vector2(-450f + 300f * i, -30f);
            UiSprite card = Ui.Sprite(s, "Product " + i, ShopArt.Card, 270, 330, at, depth: 1, type: UiSpriteType.Sliced);
            Transform c = card.Transform;
            Ui.Sprite(c, "Picture", products[i].Picture, 200, 150, new Vector2(0f, 70f), depth: 2);
            Ui.Label(c, "Name", products[i].Name, 19, new Vector2(0f, -22f), Pale, depth: 2, bold: true);
            Ui.Sprite(c, "Icon", products[i].Icon, 34, 34, new Vector2(-48f, -60f), depth: 2);
            // The amount is fixed text from the table above and is not read from the Buy method
            // beside it, so the two must be kept in step by hand.
            Ui.Label(c, "Amount", products[i].Amount, 24, new Vector2(-26f, -60f), Gold, UiPivot.Left, depth: 2, bold: true);
            // The three oil prices are the menu's own labels; the suitcase's shows the store's price.
            UiLabel price = i < m.oilCosts.Length && m.oilCosts[i] != null ? m.oilCosts[i]! : Ui.Label(c, "Price", "", 26, default, Pale, depth: 2, bold: true);
            // The label may be one the control already owned under another parent. It is moved
            // into the card, and place, depth and size are then set for old and new labels alike;
            // the new label's 26 becomes 22 here.
            price.Transform.SetParent(c, false);
            price.Transform.LocalPosition = new Vector3(0f, -98f, 0f);
            price.Depth = 2;
            price.FontSize = 22;
            // Index 3 is the suitcase, the last row of the table. This number has to follow if the
            // rows are reordered.
            if (i == 3) card.SceneObject.AddComponent<StorePriceLabel>().label = price;
            // The Buy delegate is read from the table at once, when it is subscribed, so the
            // button does not depend on the later value of i.
            Ui.Button(c, "Buy", T("Menu_Buy"), 190, 52, new Vector2(0f, -140f), depth: 3, color: Gold, fontSize: 22).Clicked += products[i].Buy;
        }
        // The position is zero because the anchor attached next sets the place, measured from the
        // screen's top right corner.
        UiButton exchange = RoundButton(s, "Purchase Exchange", ShopArt.IconExchange, T("Menu_ExchangeButton"), Vector2.Zero, m.IAPScreenToExchangeMarket);
        UiAnchor.Attach(exchange.SceneObject, UiPivot.TopRight, new Vector2(-70f, -62f));
    }

    // ---------------- the shortfall popups ----------------

    private static void BuildShortfallPopups(MainMenuControl m, Transform r)
    {
        // Not enough oil: the player's oil, dollars and what the mission needs; the video, the store and the market.
        Transform oil = Popup(r, "Not Enough Oil Popup", T("Menu_NotEnoughOil"), T("Menu_NotEnoughOilText"), 720, 360, out SceneObject oilPopup);
        // Popup gives back two things: the transform to build the contents in, and the whole
        // popup's object, which the control keeps to show or hide it.
        m.PopUpdontHaveEnoughtOil = oilPopup;
        (m.oilLabelDontOil, m.dollarLabelDontOil, m.requiredOilamountDontOil) = Amounts(oil, MenuArt.IconOil);
        SceneObject oilRowHolder = Ui.Child(oil, "Button Row", new Vector2(0f, -112f));
        SceneObject oilRow = Ui.Child(oilRowHolder.Transform, "Buttons");
        // The row starts in its place for no video because VideoButton returns its button hidden.
        // Showing the button calls for moving the row as well.
        oilRow.Transform.LocalPosition = MainMenuControl.OilRowWithoutVideo;
        m.dontHaveEnoughOilButtonHolder = oilRow.Transform;
        // With the video the buttons stand at -225, 0 and 225, centred on the row. Without it the
        // two left over centre on 112.5, so the row needs a different x for each case.
        m.videoAdButton = VideoButton(oilRow.Transform, new Vector2(-225f, 0f), m.WatchAdForOil);
        PopupButton(oilRow.Transform, "Buy Oil", T("Menu_BuyOil"), new Vector2(0f, 0f), m.BuyOilDontHaveEnoughtOil, Gold);
        PopupButton(oilRow.Transform, "Exchange", T("Menu_ExchangeButton"), new Vector2(225f, 0f), m.ExchangeDontHaveEnoughtOil);
        // The cross gets the same width and height as the popup above; change both together.
        CloseCross(oil, 720, 360, m.OkButtonDontHaveEnoughtOil);

        // Not enough money: the same for a repair or a purchase, with the repair's video.
        Transform money = Popup(r, "Not Enough Money Popup", T("Menu_NotEnoughDollars"), T("Menu_NotEnoughDollarsText"), 780, 360, out SceneObject moneyPopup);
        m.PopUpDontHaveEnoghtMoney = moneyPopup;
        (m.oilLabelDontMoney, m.dollarLabelDontMoney, m.requiredMoneyAmountDontMoney) = Amounts(money, MenuArt.IconDollar);
        // The menu places each row by its x alone; its height is its holder's.
        SceneObject moneyRowHolder = Ui.Child(money, "Button Row", new Vector2(0f, -112f));
        SceneObject moneyRow = Ui.Child(moneyRowHolder.Transform, "Buttons");
        moneyRow.Transform.LocalPosition = MainMenuControl.MoneyRowWithoutVideo;
        m.dontHaveEnoughMoneyButtonHolder = moneyRow.Transform;
        // Here it is the pair at -125 and 125 that is centred on the row. With the video at -375
        // the three centre on -125, so it is the video that puts this row off centre, the reverse
        // of the oil popup.
        m.videoAdButtonForRepair = VideoButton(moneyRow.Transform, new Vector2(-375f, 0f), m.RepairVesselWithRewardedVideoClick);
        PopupButton(moneyRow.Transform, "Buy Dollars", T("Menu_BuyDollars"), new Vector2(-125f, 0f), m.BuyOildontHaveEnoughtMoney, Gold);
        PopupButton(moneyRow.Transform, "Exchange", T("Menu_ExchangeButton"), new Vector2(125f, 0f), m.ExchangeMarketdontHaveEnoughtMoney);
        CloseCross(money, 780, 360, m.OkButtondontHaveEnoughtMoney);

        // No vessel for the mission.
        Transform none = Popup(r, "No Vessel Popup", "", T("Menu_NoVesselText"), 640, 380, out SceneObject nonePopup);
        m.PopUpDontHaveEnoughVessel = nonePopup;
        // Popup was given an empty title, and this label takes its place so that the control has a
        // reference through which to set the heading.
        UiLabel heading = Ui.Label(none, "Heading", "", 30, new Vector2(0f, 148f), Gold, depth: 2, bold: true);
        heading.Effect = UiTextEffect.Shadow;
        m.headingDontVessel = heading;
        // The text sits under the silhouette.
        if (none.Find("Text") is { } text) text.LocalPosition = new Vector3(0f, -30f, 0f);
        m.vesselSilhouette = Ui.Sprite(none, "Silhouette", "submarine_silhouette", 256, 96, new Vector2(0f, 56f), depth: 2);
        PopupButton(none, "No Vessel Ok", T("Menu_Ok"), new Vector2(-110f, -136f), m.OkButtonDontHaveEnoughVessel);
        // Made without a caption of its own, because a vessel's picture and the caption share the
        // button: the picture is centred at -44 and the text at 26.
        UiButton shop = Ui.Button(none, "No Vessel Shop", "", 180, 56, new Vector2(110f, -136f), depth: 3, color: Gold);
        shop.Clicked += m.BuyVesselButtonDontHaveEnoughVessel;
        m.vesselBuyButtonSprite = Ui.Sprite(shop.Transform, "Vessel", "submarine_icon", 64, 32, new Vector2(-44f, 0f), depth: 5, color: Ink);
        Ui.Label(shop.Transform, "Caption", T("Menu_ShopButton"), 22, new Vector2(26f, 2f), Ink, depth: 5, bold: true);

        // The invitation to multiplayer after many missions: the share links and a plain close.
        Transform invite = Popup(r, "Invite Friends Popup", T("Menu_InviteTitle"), T("Menu_InviteText"), 640, 320, out SceneObject invitePopup);
        m.inviteFriendsPopup = invitePopup;
        PopupButton(invite, "Share", T("Menu_Share"), new Vector2(-200f, -100f), m.ShareOnFacebook, Gold);
        PopupButton(invite, "Post", T("Menu_Post"), new Vector2(0f, -100f), m.ShareOnTwitter, Gold);
        PopupButton(invite, "Invite Close", T("Menu_Close"), new Vector2(200f, -100f), m.InviteFriendsPopupClosed);
    }

    /// <summary>A shortfall popup's three numbers: the player's oil and dollars, and what is needed.</summary>
    private static (UiLabel Oil, UiLabel Dollars, UiLabel Needed) Amounts(Transform t, string neededIcon)
    {
        // Builds one column around x. For the needed amount x is 220: the icon is centred at 170
        // and the number starts at 194, growing to the right because its pivot is at the left.
        UiLabel Line(string name, string icon, float x, string caption)
        {
            Ui.Label(t, name + " Caption", caption, 15, new Vector2(x, 40f), Dim, depth: 2, bold: true);
            Ui.Sprite(t, name + " Icon", icon, 38, 38, new Vector2(x - 50f, 2f), depth: 2);
            return Ui.Label(t, name, "0", 26, new Vector2(x - 26f, 2f), Gold, UiPivot.Left, depth: 2, bold: true);
        }
        // The order must match the one in which callers unpack the tuple. All three are labels, so
        // the compiler would not notice a swap.
        return (Line("Oil", MenuArt.IconOil, -220f, T("Menu_Owned")), Line("Dollars", MenuArt.IconDollar, 0f, T("Menu_Owned")),
            Line("Needed", neededIcon, 220f, T("Menu_Required")));
    }

    private static SceneObject VideoButton(Transform row, Vector2 at, Action click)
    {
        UiButton b = Ui.Button(row, "Watch Video", "", 200, 56, at, depth: 3, color: Pale);
        Ui.Sprite(b.Transform, "Glyph", ShopArt.IconVideo, 44, 44, new Vector2(-70f, 0f), depth: 5);
        UiLabel l = Ui.Label(b.Transform, "Caption", T("Menu_WatchVideo"), 20, new Vector2(20f, 2f), Ink, depth: 5, bold: true);
        // The caption's box runs from x -45 to 85, just clear of the glyph, which ends at -48. A
        // longer text shrinks to the box instead of running over the glyph.
        l.Overflow = UiOverflow.ShrinkContent;
        l.SetDimensions(130, 44);
        b.Clicked += click;
        // Hidden until the control shows it; the button's object is returned, not the button,
        // since the click is already wired.
        b.SceneObject.SetActive(false);
        return b.SceneObject;
    }
}
