/*
 * Assembles the purchase confirmation and the vessel info popup and hands their parts to fields of
 * MainMenuControl. VesselFigures lays out the half that both share, Arrows puts the browse buttons
 * outside the card, and each builder then adds its own rows and buttons. The pictures, texts and
 * bars start with default contents; the controller gets the references through which they can be
 * changed. BuildBuyPopup has to run before BuildVesselInfoPopup, because the latter gathers the
 * arrows of both popups into shared arrays.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Menu;

// The two vessel popups: the shop's confirmation (figures, flag, name, tier, price, the lock's hint, buy and cancel)
// and the info popup (the same figures, with the vessel's own health); both browse with arrows at their sides.
public static partial class MenuSceneBuilder
{
    /// <summary>
    /// Both cards, their arrows and the buy popup's cross are placed from this width. The figures
    /// and the bars use fixed offsets instead, so a change here does not move them.
    /// </summary>
    private const int VesselPopupWidth = 820;

    /// <summary>A popup's four bars, filled part and remaining part, from attack down to health.</summary>
    private readonly record struct Bars(UiSprite Attack, UiSprite AttackTop, UiSprite Speed, UiSprite SpeedTop,
        UiSprite Defence, UiSprite DefenceTop, UiSprite Health, UiSprite HealthTop);

    /// <summary>The left half of a vessel popup: picture, name, flag and tier bar; and the figures' bars on the right.</summary>
    private static (UiSprite Picture, UiLabel Name, UiSprite Flag, UiSprite Tier, Bars Bars) VesselFigures(Transform t)
    {
        // 320 by 128 keeps the 2.5 to 1 shape that the shop's cards use for the same picture (220
        // by 88).
        UiSprite picture = Ui.Sprite(t, "Vessel Picture", "Icon_TenchClass", 320, 128, new Vector2(-195f, 78f), depth: 3);
        UiLabel name = Ui.Label(t, "Vessel Name", "", 28, new Vector2(-195f, -6f), Gold, depth: 3, bold: true);
        name.Effect = UiTextEffect.Shadow;
        // The sprite is looked up by the enum member's own name, so renaming a member of
        // VesselOperators also changes the sprite name asked for here.
        UiSprite flag = Ui.Sprite(t, "Flag", VesselOperators.USA.ToString(), 78, ShopArt.FlagHeight, new Vector2(-195f, -62f), depth: 3);
        Ui.Label(t, "Tier Caption", T("Menu_Tier"), 16, new Vector2(-330f, -116f), Dim, UiPivot.Left, depth: 3, bold: true);
        UiSprite tier = Ui.Sprite(t, "Tier", ShopArt.TierBar, 52, 18, new Vector2(-272f, -116f), depth: 3, type: UiSpriteType.Sliced, pivot: UiPivot.Left);

        (UiSprite, UiSprite) Bar(string caption, float y, string fill)
        {
            // The caption has 130 units, from x 30 to the bar's left end at 160; the bar then ends
            // at 360, inside the card's half width of 410. The caption text also forms the object
            // names, so they change with the menu's terms.
            Ui.Label(t, caption + " Caption", caption, 17, new Vector2(30f, y), Pale, UiPivot.Left, depth: 3, bold: true);
            UiSprite top = Ui.Sprite(t, caption + " Rest", ShopArt.BarRest, 200, 16, new Vector2(160f, y), depth: 3, type: UiSpriteType.Filled, pivot: UiPivot.Left);
            // The remaining part fills from the opposite end, one depth under the bar and at the
            // same place. Amounts that add up to one therefore meet without a gap: 0.6 and 0.4
            // meet 120 units along the 200.
            top.InvertFill = true;
            UiSprite bar = Ui.Sprite(t, caption + " Bar", fill, 200, 16, new Vector2(160f, y), depth: 4, type: UiSpriteType.Filled, pivot: UiPivot.Left);
            return (bar, top);
        }
        (UiSprite a, UiSprite at) = Bar(T("Menu_Attack"), 92f, ShopArt.BarFill);
        (UiSprite s, UiSprite st) = Bar(T("Menu_Speed"), 52f, ShopArt.BarFill);
        (UiSprite d, UiSprite dt) = Bar(T("Menu_Defence"), 12f, ShopArt.BarFill);
        (UiSprite h, UiSprite ht) = Bar(T("Menu_Health"), -28f, ShopArt.HealthFill);
        return (picture, name, flag, tier, new Bars(a, at, s, st, d, dt, h, ht));
    }

    /// <summary>
    /// The discs' centres lie 56 beyond the card's edge, at x -466 and 466; with a radius of 39
    /// that leaves 17 units between disc and card. Both popups get the same two handlers, so the
    /// controller has to know which popup is browsing.
    /// </summary>
    private static (SceneObject Previous, SceneObject Next) Arrows(Transform t, MainMenuControl m)
    {
        UiButton previous = RoundButton(t, "Previous", MenuArt.IconLeft, "", new Vector2(-VesselPopupWidth / 2f - 56f, 0f), m.PerviousInfo);
        UiButton next = RoundButton(t, "Next", MenuArt.IconRight, "", new Vector2(VesselPopupWidth / 2f + 56f, 0f), m.nextInfo);
        return (previous.SceneObject, next.SceneObject);
    }

    private static void CloseCross(Transform t, int width, int height, Action close)
    {
        // The centre sits 8 units inside the card's top right corner, at (402, 227) for the 820 by
        // 470 buy popup, so the disc straddles the corner.
        UiButton x = RoundButton(t, "Close", ShopArt.IconClose, "", new Vector2(width / 2f - 8f, height / 2f - 8f), close);
        x.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
    }

    private static void BuildBuyPopup(MainMenuControl m, Transform r)
    {
        const int height = 470;
        Transform t = Popup(r, "Buy Vessel Popup", T("Menu_BuyVesselTitle"), "", VesselPopupWidth, height, out SceneObject popup);
        m.PopUpAreYouSureBuyVessel = popup;
        (UiSprite picture, UiLabel name, UiSprite flag, UiSprite tier, Bars bars) = VesselFigures(t);
        m.buySeletedVesselSprite = picture;
        m.nameOfVesselSure = name;
        m.flagSure = flag;
        m.tiernobuyVessel = tier;
        (m.attackBar, m.attackBarTop, m.speedBar, m.speedBarTop) = (bars.Attack, bars.AttackTop, bars.Speed, bars.SpeedTop);
        (m.defenceBar, m.defenceBarTop, m.heathBar, m.heathBarTop) = (bars.Defence, bars.DefenceTop, bars.Health, bars.HealthTop);
        // Depth 5 keeps the lock above the picture (depth 3), whose top left corner it covers.
        m.lockNunlock = Ui.Sprite(t, "Lock", MainMenuControl.UnlockedSprite, 56, 56, new Vector2(-345f, 140f), depth: 5);

        Ui.Label(t, "Price Caption", T("Menu_Price"), 17, new Vector2(30f, -84f), Pale, UiPivot.Left, depth: 3, bold: true);
        Ui.Sprite(t, "Price Dollar", MenuArt.IconDollar, 34, 34, new Vector2(178f, -84f), depth: 3);
        m.vesselCost = Ui.Label(t, "Price", "0", 26, new Vector2(200f, -84f), Gold, UiPivot.Left, depth: 3, bold: true);
        UiLabel hint = Ui.Label(t, "Unlock Hint", "", 22, new Vector2(0f, -146f), new Color(1f, 0.55f, 0.45f), depth: 3, bold: true);
        hint.Effect = UiTextEffect.Shadow;
        // Only the label is switched off, not its object, so showing the hint means enabling the
        // label again.
        hint.Enabled = false;
        m.infoLableAreyousuretext = hint;

        PopupButton(t, "Cancel", T("Menu_Cancel"), new Vector2(-120f, -192f), m.CancelBuy);
        UiButton buy = Ui.Button(t, "Yes Sure", T("Menu_Buy"), 180, 56, new Vector2(120f, -192f), depth: 3, color: Gold, fontSize: 22);
        buy.Clicked += m.BuyVesselOfClass;
        // The controller keeps the button's object rather than the button, so the whole thing can
        // be hidden or shown at once.
        m.yesSureButton = buy.SceneObject;
        // The cross and the Cancel button call different handlers, CloseLockedVessel and
        // CancelBuy; a change to how the popup closes has to consider both.
        CloseCross(t, VesselPopupWidth, height, m.CloseLockedVessel);
        (m.perviousButtonBuy, m.nextButtonBuy) = Arrows(t, m);
    }

    private static void BuildVesselInfoPopup(MainMenuControl m, Transform r)
    {
        const int height = 430;
        Transform t = Popup(r, "Vessel Info Popup", T("Menu_VesselInfoTitle"), "", VesselPopupWidth, height, out SceneObject popup);
        m.PopUpVesselInfo = popup;
        (UiSprite picture, UiLabel name, UiSprite flag, UiSprite tier, Bars bars) = VesselFigures(t);
        m.VesselSpriteVesselInfo = picture;
        m.nameOfVesselinfo = name;
        m.flaginfo = flag;
        m.tiernoInfo = tier;
        (m.attackBarVesselInfo, m.attackBarTopVesselInfo, m.speedBarVesselInfo, m.speedBarTopVesselInfo) = (bars.Attack, bars.AttackTop, bars.Speed, bars.SpeedTop);
        (m.defenceBarVesselInfo, m.defenceBarTopVesselInfo, m.heathBarVesselInfo, m.heathBarTopVesselInfo) = (bars.Defence, bars.DefenceTop, bars.Health, bars.HealthTop);
        PopupButton(t, "Vessel Info Ok", T("Menu_Ok"), new Vector2(0f, -170f), m.OkButtonVesselInfo, Gold);
        (m.perviousButtonInfo, m.nextButtonInfo) = Arrows(t, m);
        // Each array pairs the arrows of both popups for one direction. The buy popup's arrows are
        // read here as they stand, so they would be missing from the arrays if that popup were
        // built later.
        m.prevInfoButtons = [m.perviousButtonInfo, m.perviousButtonBuy];
        m.nextInfoButtons = [m.nextButtonInfo, m.nextButtonBuy];
    }
}
