/*
 * Creates the menu's overlay layers once, hides them, and stores their scene objects in the
 * controller's fields so that they can be switched on later. Popup makes a bare board with
 * optional title and text and returns its transform; PopupButton then hangs buttons on that
 * transform and wires them to controller methods. The panel numbers set the stacking: the shade at
 * 40 lies under the popups at 50, with the loading cover at 80 and the busy ring at 90 above both.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Menu;

// The dark background and the popups over every screen, the loading cover and the busy indicator.
public static partial class MenuSceneBuilder
{
    private static void BuildPopups(MainMenuControl m, Transform r)
    {
        // The dark background also takes the presses meant for what lies under a popup.
        UiPanel dark = Ui.Panel(r, "Black BG", 40);
        UiSprite shade = Ui.Sprite(dark.Transform, "Shade", StandardSprites.White, 4000, 2000, color: new Color(0f, 0f, 0f, 0.6f));
        // The collider is what catches the presses; the sprite reaches far beyond the boards, so
        // presses beside a popup land on it too.
        shade.SceneObject.AddComponent<UiCollider>();
        dark.SceneObject.SetActive(false);
        // The shade is a panel of its own and not a child of a popup, so activating a popup does
        // not bring it up; blackBG has to be switched as well.
        m.blackBG = dark.SceneObject;

        Transform rate = Popup(r, "Rate Us Popup", T("Menu_RateTitle"), T("Menu_RateText"), 640, 330, out SceneObject rateObj);
        // Three buttons of width 180 set 205 apart leave gaps of 25, and the outer edges at 295
        // stay inside the board's half width of 320.
        PopupButton(rate, "Rate Now", T("Menu_RateNow"), new Vector2(-205f, -105f), m.RateNowButtonClick, Gold);
        PopupButton(rate, "Rate Later", T("Menu_RateLater"), new Vector2(0f, -105f), m.RateLaterButtonClick);
        PopupButton(rate, "Rate Never", T("Menu_RateNever"), new Vector2(205f, -105f), m.RateNeverButtonClick);
        m.rateUsPopup = rateObj;

        Transform thanks = Popup(r, "Thank You Popup", T("Menu_ThanksTitle"), T("Menu_ThanksText"), 640, 360, out SceneObject thanksObj, textX: 70f);
        Ui.Sprite(thanks, "King", "Character_King", 130, 130, new Vector2(-225f, 10f), depth: 2);
        PopupButton(thanks, "Thanks Ok", T("Menu_Ok"), new Vector2(0f, -120f), m.ThankYouPopupClose, Gold);
        m.thankYouPopup = thanksObj;

        Transform quit = Popup(r, "Quit Popup", T("Menu_QuitTitle"), T("Menu_QuitText"), 600, 300, out SceneObject quitObj);
        PopupButton(quit, "Quit", T("Menu_Quit"), new Vector2(-110f, -90f), m.QuitApplication, Gold);
        PopupButton(quit, "Stay", T("Menu_Stay"), new Vector2(110f, -90f), m.CloseQuitPopup);
        m.PopUpQuit = quitObj;

        // Empty title and text make Popup skip both labels. The label added below is kept in
        // messagePopUpLabel, so the wording can be filled in for each message.
        Transform message = Popup(r, "Message Popup", "", "", 600, 260, out SceneObject messageObj);
        UiLabel text = Ui.Label(message, "Message", "", 24, new Vector2(0f, 30f), Pale, depth: 2);
        text.Overflow = UiOverflow.ResizeHeight;
        text.SetDimensions(520, 100);
        PopupButton(message, "Message Ok", T("Menu_Ok"), new Vector2(0f, -75f), m.CloseMessage, Gold);
        m.messagePopUp = messageObj;
        m.messagePopUpLabel = text;

        // Their fields and further buttons come with the multiplayer screens.
        Transform nick = Popup(r, "Ask Nickname Popup", T("Menu_NicknameTitle"), T("Menu_NicknameText"), 620, 300, out SceneObject nickObj);
        PopupButton(nick, "Nickname Done", T("Menu_Done"), new Vector2(0f, -100f), m.AskPlayerForNickNameDone, Gold);
        m.askPlayerForNickNamePopup = nickObj;
        Transform warn = Popup(r, "Campaign Warning Popup", T("Menu_CampaignWarnTitle"), T("Menu_CampaignWarnText"), 640, 320, out SceneObject warnObj);
        PopupButton(warn, "Warning Ok", T("Menu_Ok"), new Vector2(0f, -100f), m.PlayerTutorialWarningClosed, Gold);
        m.warnPlayersAboutCampaignPopup = warnObj;

        UiPanel loading = Ui.Panel(r, "Loading Screen", 80);
        Ui.Sprite(loading.Transform, "Cover", StandardSprites.White, 4000, 2000, color: new Color(0.02f, 0.05f, 0.09f, 1f));
        UiLabel loadingText = Ui.Label(loading.Transform, "Loading Text", "", 32, Vector2.Zero, Pale, depth: 1, bold: true);
        loadingText.Effect = UiTextEffect.Shadow;
        loading.SceneObject.SetActive(false);
        m.laodingScreen = loading.SceneObject;
        m.loadingScreenText = loadingText;

        UiPanel loader = Ui.Panel(r, "Loader", 90);
        UiSprite ring = Ui.Sprite(loader.Transform, "Ring", StandardSprites.Ring, 96, 96, color: Gold, type: UiSpriteType.Filled);
        ring.FillDirection = UiFillDirection.Radial360;
        ring.FillAmount = 0.75f;
        // The controller gets the component on the ring, but loaderGO is the panel around it;
        // showing the indicator means activating the panel.
        m.loader = ring.SceneObject.AddComponent<MenuLoader>();
        loader.SceneObject.SetActive(false);
        m.loaderGO = loader.SceneObject;
    }

    /// <summary>A hidden popup: its board, title and text; the returned transform takes its buttons.</summary>
    internal static Transform Popup(Transform r, string name, string title, string text, int width, int height, out SceneObject obj, float textX = 0f)
    {
        UiPanel p = Ui.Panel(r, name, 50);
        Transform t = p.Transform;
        Ui.Sprite(t, "Board", StandardSprites.Panel, width, height, type: UiSpriteType.Sliced, color: Navy.WithAlpha(1f));
        Ui.Sprite(t, "Frame", StandardSprites.Frame, width + 4, height + 4, depth: 1, type: UiSpriteType.Sliced, color: Gold.WithAlpha(0.7f));
        if (title.Length > 0)
            Ui.Label(t, "Title", title, 30, new Vector2(0f, height / 2f - 42f), Gold, depth: 2, bold: true).Effect = UiTextEffect.Shadow;
        if (text.Length > 0)
        {
            // The top pivot fixes the upper edge, so longer text grows downwards and stays clear
            // of the title. On a board 330 high the title sits at 123 and the text starts at 83.
            UiLabel l = Ui.Label(t, "Text", text, 21, new Vector2(textX, height / 2f - 82f), Pale, UiPivot.Top, depth: 2);
            l.Overflow = UiOverflow.ResizeHeight;
            l.LineSpacing = 4f;
            // Shifting the text narrows it by twice the shift, which keeps a margin of 40 on the
            // side it moves towards. With width 640 and textX 70 it is 420 wide and spans -140 to
            // 280, clear of the portrait that ends at -160.
            l.SetDimensions(width - 80 - (int)MathF.Abs(textX) * 2, 120);
        }
        obj = p.SceneObject;
        obj.SetActive(false);
        return t;
    }

    /// <summary>
    /// Depth 3 draws the button over the board, frame and labels, which use 0 to 2.
    /// </summary>
    internal static void PopupButton(Transform parent, string name, string caption, Vector2 at, Action click, Color? colour = null) =>
        Ui.Button(parent, name, caption, 180, 56, at, depth: 3, color: colour ?? Pale, fontSize: 22).Clicked += click;
}
