using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

/// <summary>
/// The battle screen's multiplayer widgets, built in code beside the rest of the HUD: the waiting page with its eight
/// names, the deploy screen, the oil well's bars, the kill feed, the spectator panel, the popup of a lost connection,
/// and the invitation offered during single play. Everything starts hidden; the battle screen shows it.
/// </summary>
public static class MultiplayerHud
{
    private static readonly Color Navy = BattleHud.Navy, Gold = BattleHud.Gold, Pale = BattleHud.Pale, Shade = BattleHud.Shade, Red = BattleHud.Red;
    private static readonly Color Dark = new(0.08f, 0.1f, 0.14f);

    /// <summary>The names on the waiting page stand this far apart, the first at the holder's place.</summary>
    public const float NameSpacing = 41f;

    private static string T(string key) => BattleTerms.Text(key);

    public static void Build(GameManager gm, Transform root)
    {
        BuildWaitingPage(gm, root);
        BuildDeployScreen(gm, root);
        BuildOilWellBar(gm);
        BuildKillFeed(gm);
        BuildSpectatorPanel(gm);
        BuildDisconnectionPopup(gm, root);
        BuildInvitation(gm, root);
    }

    private static UiButton Button(Transform parent, string name, string caption, int w, int h, Vector2 at, Action click, int fontSize = 20)
    {
        UiButton b = Ui.Button(parent, name, caption, w, h, at, color: Pale, fontSize: fontSize);
        b.Clicked += click;
        return b;
    }

    /// <summary>A screen of its own over the battle: a shade that holds back the clicks, a board and a title; hidden.</summary>
    private static UiPanel Screen(Transform root, string name, int depth, string title, Color titleColour, int width, int height, float y = 0f)
    {
        UiPanel p = Ui.Panel(root, name, depth);
        // The shade takes every click that misses the screen's own buttons: nothing behind it answers meanwhile.
        Ui.Sprite(p.Transform, "Shade", StandardSprites.White, 4000, 2000, depth: -2, color: Shade).AddComponent<UiCollider>();
        Ui.Sprite(p.Transform, "Board", StandardSprites.Panel, width, height, new Vector2(0f, y), depth: -1, type: UiSpriteType.Sliced, color: Navy);
        UiLabel t = Ui.Label(p.Transform, "Title", title, 34, new Vector2(0f, y + height / 2f - 42f), titleColour, bold: true);
        t.Effect = UiTextEffect.Shadow;
        p.SceneObject.SetActive(false);
        return p;
    }

    // ---------------- the waiting page ----------------

    private static void BuildWaitingPage(GameManager gm, Transform root)
    {
        UiPanel page = Screen(root, "Waiting Page", 35, T("Battle_WaitingTitle"), Gold, 640, 650, -18f);
        Transform p = page.Transform;
        gm.mpWaitingScreenGO = page.SceneObject;
        gm.waitingScreenGameTypeLabel = Ui.Label(p, "Game Type", "", 30, new Vector2(0f, 222f), Pale, bold: true);
        gm.waitingScreenWaitingTime = Ui.Label(p, "Countdown", "", 22, new Vector2(0f, 186f), Gold);
        Ui.Label(p, "Hint", T("Battle_WaitingHint"), 15, new Vector2(0f, 156f), Pale);

        // The holder moves by the room's size so that its column of names stays about this high on the page.
        SceneObject column = Ui.Child(p, "Name Column", new Vector2(0f, 80f));
        Ui.Sprite(column.Transform, "Column", StandardSprites.Panel, 440, 346, new Vector2(0f, -113f), depth: 0, type: UiSpriteType.Sliced, color: Dark.WithAlpha(0.6f));
        SceneObject names = Ui.Child(column.Transform, "Names");
        gm.waitingScreenPlayerNameHolder = names.Transform;
        gm.waitingScreenPlayerNames = new UiLabel?[8];
        for (int i = 0; i < 8; i++)
        {
            UiLabel label = Ui.Label(names.Transform, "Name " + (i + 1), "-", 21, new Vector2(0f, -i * NameSpacing), Pale, depth: 1);
            label.Overflow = UiOverflow.ShrinkContent;
            label.SetDimensions(400, 30);
            gm.waitingScreenPlayerNames[i] = label;
        }

        gm.clientNoteText = Ui.Label(p, "Client Note", "", 15, new Vector2(0f, -282f), Gold);
        gm.clientNoteText.Overflow = UiOverflow.ShrinkContent;
        gm.clientNoteText.SetDimensions(600, 24);
        gm.clientNoteText.Enabled = false;

        UiButton change = Button(p, "Change Game Type", "", 210, 50, new Vector2(-125f, -312f), gm.ChangeMPGameTypeButtonClick);
        Ui.Label(change.Transform, "Start", T("Battle_StartSmaller"), 13, new Vector2(-62f, 1f), Dark, depth: 2, bold: true);
        gm.changeGameTypeButtonLabel = Ui.Label(change.Transform, "Game Type", "", 22, new Vector2(22f, 1f), Dark, depth: 2, bold: true);
        gm.mpWaitingChangeGameTypeGO = change.SceneObject;
        change.SceneObject.SetActive(false);
        Button(p, "Leave", T("Battle_Leave"), 210, 50, new Vector2(125f, -312f), gm.MultiplayerWaitingScreenLeaveRoomButton);
    }

    // ---------------- the deploy screen ----------------

    private static void BuildDeployScreen(GameManager gm, Transform root)
    {
        UiPanel screen = Screen(root, "Deploy Screen", 35, T("Battle_DeployTitle"), Gold, 640, 380);
        gm.mpDeployScreenGO = screen.SceneObject;
        Transform s = screen.Transform;
        DeployButton(s, "Deploy Ship", T("Battle_DeployShip"), GamePlayManager.ChosenClassOrDefault(ship: true), new Vector2(-145f, -5f), gm.MPShipSelectedToDeployFirst);
        DeployButton(s, "Deploy Submarine", T("Battle_DeploySubmarine"), GamePlayManager.ChosenClassOrDefault(ship: false), new Vector2(145f, -5f), gm.MPSubSelectedToDeployFirst);
        Ui.Label(s, "Hint", T("Battle_DeployHint"), 16, new Vector2(0f, -150f), Pale);
    }

    private static void DeployButton(Transform parent, string name, string kind, VesselClass c, Vector2 at, Action click)
    {
        UiButton b = Button(parent, name, "", 250, 190, at, click);
        Ui.Label(b.Transform, "Kind", kind, 22, new Vector2(0f, 68f), Dark, depth: 2, bold: true);
        Ui.Sprite(b.Transform, "Icon", "Icon_" + c, 200, 80, new Vector2(0f, 5f), depth: 2);
        UiLabel label = Ui.Label(b.Transform, "Class", VesselClassCatalog.Get(c)?.vesselName ?? c.ToString(), 16, new Vector2(0f, -62f), Dark, depth: 2);
        label.Overflow = UiOverflow.ShrinkContent;
        label.SetDimensions(230, 24);
    }

    // ---------------- the oil well's bars ----------------

    /// <summary>
    /// Under the top bar, on the HUD's slide: the own side's bar fills from the well to the left, the enemy's to the
    /// right. The holder rises and falls with the grouped buttons' slide, 70 to 100 above the bar's place.
    /// </summary>
    private static void BuildOilWellBar(GameManager gm)
    {
        SceneObject bar = Ui.Child(gm.topUI!, "Oil Well Bar", new Vector2(0f, -178f));
        gm.oilWellConquestBarGO = bar;
        SceneObject holder = Ui.Child(bar.Transform, "Holder", new Vector2(0f, 85f));
        gm.oilWellConquestBarHolder = holder.Transform;
        Transform h = holder.Transform;
        Ui.Sprite(h, "Board", StandardSprites.Panel, 470, 52, depth: -1, type: UiSpriteType.Sliced, color: Navy);
        const int width = 180, height = 16;
        gm.alliedProgressBarBG = FillBar(h, "Own Background", new Vector2(-125f, 0f), width, height, Dark.WithAlpha(0.9f), fromWell: false, depth: 1);
        gm.alliedProgressBar = FillBar(h, "Own", new Vector2(-125f, 0f), width, height, GameGlobals.friendlyColour, fromWell: true, depth: 2);
        gm.enemyProgressBarBG = FillBar(h, "Enemy Background", new Vector2(125f, 0f), width, height, Dark.WithAlpha(0.9f), fromWell: false, right: true, depth: 1);
        gm.enemyProgressBar = FillBar(h, "Enemy", new Vector2(125f, 0f), width, height, GameGlobals.enemyColour, fromWell: true, right: true, depth: 2);
        Ui.Sprite(h, "Well", "OilWellIconForMultiplayer", 26, 38, depth: 3);
        Ui.Label(h, "Ours", T("Battle_OilWellOurs"), 11, new Vector2(-125f, 17f), Pale, depth: 3, bold: true);
        Ui.Label(h, "Theirs", T("Battle_OilWellTheirs"), 11, new Vector2(125f, 17f), Pale, depth: 3, bold: true);
        SceneObject alert = Ui.Child(h, "Enemy Taking Alert", new Vector2(250f, 0f));
        gm.enemyTakingOilWellAlertTransform = alert.Transform;
        gm.enemyTakingOilWellAlertIndicator = Ui.Sprite(alert.Transform, "Alert", StandardSprites.Triangle, 30, 26, depth: 4, color: Red);
        gm.enemyTakingOilWellAlertIndicator.Enabled = false;
        bar.SetActive(false);
    }

    /// <summary>
    /// A bar that fills away from the well: the left bar's fill is inverted so it grows leftward from the well. Its
    /// background fills the rest, from the far end.
    /// </summary>
    private static UiSprite FillBar(Transform parent, string name, Vector2 at, int w, int h, Color colour, bool fromWell, int depth, bool right = false)
    {
        UiSprite s = Ui.Sprite(parent, name, StandardSprites.BarFill, w, h, at, depth, UiSpriteType.Filled, colour);
        s.FillDirection = UiFillDirection.Horizontal;
        // Filled from the left unless inverted: the own bar from the well (its right end), the enemy's from the well (its left end).
        s.InvertFill = fromWell ? !right : right;
        return s;
    }

    // ---------------- the kill feed ----------------

    private static void BuildKillFeed(GameManager gm)
    {
        // Under the oil well's bar, clear of the notices that slide in at the side.
        UiPanel panel = Ui.Panel(gm.topUI!, "Kill Feed", 12, new Vector2(0f, -172f));
        panel.Alpha = 0f;
        SceneObject line = Ui.Child(panel.Transform, "Line");
        Transform l = line.Transform;
        Ui.Sprite(l, "Board", StandardSprites.Panel, 400, 40, depth: 0, type: UiSpriteType.Sliced, color: Navy);
        gm.killerLabel = Ui.Label(l, "Killer", "", 17, new Vector2(-40f, 0f), Pale, UiPivot.Right, depth: 1, bold: true);
        gm.killerLabel.Overflow = UiOverflow.ShrinkContent;
        gm.killerLabel.SetDimensions(150, 28);
        gm.killWayIndicator = Ui.Sprite(l, "Weapon", GameGlobals.torpedoKillKey, 60, 30, depth: 1);
        gm.killedLabel = Ui.Label(l, "Killed", "", 17, new Vector2(40f, 0f), Pale, UiPivot.Left, depth: 1, bold: true);
        gm.killedLabel.Overflow = UiOverflow.ShrinkContent;
        gm.killedLabel.SetDimensions(150, 28);
        KillInfoAnimator animator = panel.AddComponent<KillInfoAnimator>();
        animator.panel = panel;
        animator.holder = l;
        animator.shownPosition = Vector3.Zero;
        gm.killInfoAnimator = animator;
        gm.killInfoHolderPanel = panel;
        // Hidden until a kill comes (its animator shows it, and hides it again once the line has faded).
        panel.SceneObject.SetActive(false);
    }

    // ---------------- spectating ----------------

    /// <summary>At the bottom, where the controls were: the whole board is the button that moves to the next vessel.</summary>
    private static void BuildSpectatorPanel(GameManager gm)
    {
        UiButton board = Ui.Button(gm.bottomUI!, "Spectator Panel", "", 560, 84, new Vector2(0f, 92f), color: Navy);
        board.Clicked += gm.SpectatorModeTapped;
        gm.spectatorModeInfo = board.SceneObject;
        Transform b = board.Transform;
        Ui.Label(b, "Title", T("Battle_Spectating"), 20, new Vector2(0f, 18f), Gold, depth: 2, bold: true);
        gm.spectatorModeTapToSwitchText = Ui.Label(b, "Tap To Switch", T("Battle_SpectatorSwitch"), 17, new Vector2(0f, -14f), Pale, depth: 2);
        gm.spectatorModeOwnerViewText = Ui.Label(b, "Owner View", "", 19, new Vector2(0f, -14f), Pale, depth: 2, bold: true);
        gm.spectatorModeOwnerViewText.Overflow = UiOverflow.ShrinkContent;
        gm.spectatorModeOwnerViewText.SetDimensions(520, 26);
        gm.spectatorModeOwnerViewText.Enabled = false;
        board.SceneObject.SetActive(false);
    }

    // ---------------- a lost connection ----------------

    private static void BuildDisconnectionPopup(GameManager gm, Transform root)
    {
        UiPanel popup = Screen(root, "Disconnection Popup", 55, T("Battle_Disconnected"), Red, 580, 300);
        UiLabel text = Ui.Label(popup.Transform, "Text", T("Battle_DisconnectedText"), 19, new Vector2(0f, 25f), Pale);
        text.Overflow = UiOverflow.ResizeHeight;
        text.Width = 500;
        // The way back: the same as Escape on this popup, which goes on to the menu.
        Button(popup.Transform, "Menu", T("Battle_Menu"), 220, 54, new Vector2(0f, -90f), gm.ContinueButtonClicked);
        gm.playerDisconnectedPopup = popup.SceneObject;
    }

    // ---------------- the invitation during single play ----------------

    private static void BuildInvitation(GameManager gm, Transform root)
    {
        UiPanel panel = Screen(root, "Invitation", 45, T("Battle_InvitationTitle"), Gold, 600, 330);
        panel.Alpha = 0f;
        Transform p = panel.Transform;
        gm.mpGameNotificationPanel = panel;
        gm.mpGameAvailableInfo = Ui.Label(p, "Game", "", 40, new Vector2(0f, 50f), Pale, bold: true);
        UiLabel text = Ui.Label(p, "Text", T("Battle_InvitationText"), 18, new Vector2(0f, -5f), Pale);
        text.Overflow = UiOverflow.ResizeHeight;
        text.Width = 520;
        Button(p, "No", T("Battle_InvitationNo"), 160, 52, new Vector2(-180f, -100f), gm.MPJoinFromSPNoClick);
        Button(p, "Later", T("Battle_InvitationLater"), 160, 52, new Vector2(0f, -100f), gm.MPJoinFromSPLaterClick);
        Button(p, "Join", T("Battle_InvitationJoin"), 160, 52, new Vector2(180f, -100f), gm.MPJoinFromSPJoinClick);
    }
}
