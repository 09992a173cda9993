/*
 * Builds the screens of the online battles and stores the parts that change later in the
 * MainMenuControl. BuildMultiplayer is the way in: it registers the art and fetches the rank
 * tables, then makes the selection screen, the room-list popup and the smaller popups. The vessel
 * cards are all made at once, in nine lists whose parents start hidden, while room buttons come
 * from a template when they are asked for. Both strips come from the shared Strip helper and then
 * lose their page marks in NoPages. Much of what is built starts inactive or with filler text, and
 * the buttons call methods of the control or of the scripts on the cards and slots.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The online battles' screens: the selection screen (tier, game type, vessel strip with its nine lists, battle area,
// the two chosen-vessel slots, the rank's bar, the way on), the room-list popup with its strip of room buttons and the
// share panel, and the nickname field, the king's gift, the fleet warning, the join wait, the live-battle question and
// the information popup.
public static partial class MenuSceneBuilder
{
    /// <summary>An offered vessel's card in the selection screen's strip.</summary>
    public const int MPVesselIconWidth = 200, MPVesselCardHeight = 132;
    /// <summary>
    /// Passed to Strip with the card's width. The cards themselves are built without a position, so
    /// placing them in a row is the strip's work.
    /// </summary>
    public const float MPVesselIconSpacing = 24f;

    /// <summary>A room button in the room-list popup's strip.</summary>
    public const int MPRoomIconWidth = 210, MPRoomCardHeight = 196;
    /// <summary>
    /// The share panel uses the same width and height as a room button, so it takes up one ordinary
    /// place in the strip. A change of size reaches both.
    /// </summary>
    public const float MPRoomIconSpacing = 20f;

    private static void BuildMultiplayer(MainMenuControl m, Transform r)
    {
        // The art is registered before anything is built, because the builders below name sprites
        // from MultiplayerArt.
        MultiplayerArt.RegisterAll();
        m.progressionXps = MultiplayerContent.ProgressionXps();
        m.progressionRanks = MultiplayerContent.ProgressionRanks();
        BuildSelectionScreen(m);
        BuildLobbyPopup(m, r);
        BuildMultiplayerPopups(m, r);
    }

    // ---------------- the selection screen ----------------

    private static void BuildSelectionScreen(MainMenuControl m)
    {
        // The control must already hold this screen's object. Unlike the two builders that take a
        // root transform, this one reads its root from the control and throws if it is null.
        Transform s = m.multiplayerSelectionScreen!.Transform;
        UiLabel title = Ui.Label(s, "Title", T("Menu_MP_Title"), 30, new Vector2(0f, 312f), Gold, depth: 2, bold: true);
        title.Effect = UiTextEffect.Shadow;

        // The rank and its bar, top right.
        SceneObject rank = Ui.Child(s, "Rank Holder");
        // Hung from the top right corner, so it keeps to that corner whatever the screen's width.
        // The backing is 340 wide and centred 200 in, which leaves 30 to the edge.
        UiAnchor.Attach(rank, UiPivot.TopRight, new Vector2(-200f, -50f));
        Transform rk = rank.Transform;
        Ui.Sprite(rk, "Backing", StandardSprites.Panel, 340, 78, type: UiSpriteType.Sliced, depth: 1, color: Navy);
        m.playerRank = Ui.Label(rk, "Rank", "", 20, new Vector2(-150f, 18f), Gold, UiPivot.Left, depth: 2, bold: true);
        // The track under the bar; its fill is the bar's complement, which a plain track shows whatever the amount.
        UiSprite bg = Ui.Sprite(rk, "XP Bar BG", StandardSprites.White, 300, 14, new Vector2(0f, -6f), depth: 2, color: new Color(0.2f, 0.26f, 0.33f));
        m.xpBarBG = bg;
        // The track is centred at 0 and the bar is pinned by its left end at -150, so both cover
        // -150 to 150 and the bar grows rightward over the track.
        UiSprite bar = Ui.Sprite(rk, "XP Bar", StandardSprites.White, 300, 14, new Vector2(-150f, -6f), depth: 3, type: UiSpriteType.Filled,
            color: Gold, pivot: UiPivot.Left);
        bar.FillDirection = UiFillDirection.Horizontal;
        // Starts empty. The amount is a share from 0 to 1 of the full width: 0.5 would cover 150
        // of the 300 units.
        bar.FillAmount = 0f;
        m.xpBar = bar;
        m.playerXpOverNextLevelXp = Ui.Label(rk, "XP", "", 16, new Vector2(150f, -26f), Pale, UiPivot.Right, depth: 2);

        // The oil the player has, which pulses when the pair costs more.
        if (m.mpSelectionScreenOilIndicator?.Transform.Parent is { } oilHolder) m.mpScreenOilHolder = oilHolder;

        // Tiers.
        SceneObject tiers = Ui.Child(s, "Tiers", new Vector2(-330f, 215f));
        Ui.Label(tiers.Transform, "Caption", T("Menu_MP_Tier"), 18, new Vector2(-200f, 0f), Dim, UiPivot.Right, depth: 2, bold: true);
        (UiSprite, UiSprite) Tier(int n, Action click)
        {
            // Tier 1 stands at x -125, tier 2 at 0 and tier 3 at 125.
            var at = new Vector2(-125f + 125f * (n - 1), 0f);
            // The highlight lies behind the button and is 12 larger each way, so a gold rim of 6
            // shows around it. It is not hidden here for any tier; marking only the chosen one is
            // left to the control.
            UiSprite highlight = Ui.Sprite(tiers.Transform, "Tier " + n + " BG", StandardSprites.Panel, 112, 72, at, depth: 1, type: UiSpriteType.Sliced, color: Gold);
            UiButton b = Ui.Button(tiers.Transform, "Tier " + n, "", 100, 60, at, depth: 2, color: Navy);
            b.Clicked += click;
            UiSprite icon = Ui.Sprite(b.Transform, "Icon", MultiplayerArt.TierIcon(n), 84, 48, depth: 3);
            // Both values are sprites, so the highlight must stay first and the icon second, as
            // the three calls below unpack them.
            return (highlight, icon);
        }
        (m.tier1BG, m.tier1Icon) = Tier(1, m.Tier1ButtonTapped);
        (m.tier2BG, m.tier2Icon) = Tier(2, m.Tier2ButtonTapped);
        (m.tier3BG, m.tier3Icon) = Tier(3, m.Tier3ButtonTapped);

        // Game type.
        SceneObject type = Ui.Child(s, "Game Type", new Vector2(300f, 215f));
        Ui.Label(type.Transform, "Caption", T("Menu_MP_GameType"), 18, new Vector2(-150f, 0f), Dim, UiPivot.Right, depth: 2, bold: true);
        Ui.Sprite(type.Transform, "Backing", StandardSprites.Panel, 150, 56, depth: 1, type: UiSpriteType.Sliced, color: Navy);
        // Starts with the two-player text, the same constant a fresh room card shows, so the
        // selector and the cards word a game type alike.
        m.gameTypeLabel = Ui.Label(type.Transform, "Label", MPRoomIconScript.twoPlayerText, 24, Vector2.Zero, Gold, depth: 2, bold: true);
        MPArrowButton(type.Transform, "Left", MenuArt.IconLeft, new Vector2(-110f, 0f), m.GameTypeLeftArrowClick);
        MPArrowButton(type.Transform, "Right", MenuArt.IconRight, new Vector2(110f, 0f), m.GameTypeRightArrowClick);

        // The strip of offered vessels, with its nine lists.
        MPScrollHolder strip = Strip<MPScrollHolder>(m, s, "MP Vessel Strip", 88f, MPVesselIconWidth, MPVesselIconSpacing, MPVesselCardHeight, 0f);
        m.mpScrollHolder = strip;
        NoPages(strip);
        for (int tier = 1; tier <= MultiplayerContent.TierCount; tier++)
        {
            // Each list gets cards of its own. A class that is in both All and Ships has two
            // cards, so a cost or mark set on one does not show on the other.
            MultiplayerTier t = MultiplayerContent.Tier(tier);
            FillTierList(m, strip.scroll!, tier, "All", t.All, TierListOf(m, tier, 0));
            FillTierList(m, strip.scroll!, tier, "Ships", t.Ships, TierListOf(m, tier, 1));
            FillTierList(m, strip.scroll!, tier, "Submarines", t.Submarines, TierListOf(m, tier, 2));
        }

        // Battle areas, the tick over the chosen one.
        SceneObject areas = Ui.Child(s, "Areas", new Vector2(-250f, -95f));
        Ui.Label(areas.Transform, "Caption", T("Menu_MP_Area"), 18, new Vector2(0f, 80f), Dim, depth: 2, bold: true);
        (string Sprite, Action Click)[] areaButtons =
        [
            (MPRoomIconScript.portRoland, m.IslandOneChosen), (MPRoomIconScript.fishignVillage, m.IslandTwoChosen), (MPRoomIconScript.baseCharlie, m.IslandThreeChosen),
        ];
        for (int i = 0; i < areaButtons.Length; i++)
        {
            // The x comes from the same table the control keeps for the tick, so picture and tick
            // line up. The table needs an entry for each area, in the order of the buttons above.
            UiSprite pic = Ui.Sprite(areas.Transform, "Area " + i, areaButtons[i].Sprite, 208, 117, new Vector2(MainMenuControl.AreaTickX[i], 0f), depth: 2);
            pic.SceneObject.AddComponent<UiCollider>();
            pic.SceneObject.AddComponent<UiButton>().Clicked += areaButtons[i].Click;
            pic.SceneObject.AddComponent<UiButtonScale>().PressedScale = new Vector3(0.95f, 0.95f, 1f);
        }
        // Frame and tick are children of one holder, so moving the holder along x marks another
        // area. The frame is 216 by 125 around a picture of 208 by 117, a border of 4 on each
        // side.
        SceneObject tick = Ui.Child(areas.Transform, "Tick Mark Holder");
        Ui.Sprite(tick.Transform, "Frame", StandardSprites.Frame, 216, 125, depth: 3, type: UiSpriteType.Sliced, color: Gold);
        Ui.Sprite(tick.Transform, "Tick", MultiplayerArt.Tick, 40, 40, new Vector2(86f, 40f), depth: 4);
        m.tickMarkHolder = tick.Transform;

        // The two chosen vessels.
        SceneObject slots = Ui.Child(s, "Chosen Vessels", new Vector2(-250f, -262f));
        // The slots are 230 wide and centred 125 to either side, which leaves 20 between them.
        // Each returned script is kept in its own field, so the control knows the submarine's slot
        // from the ship's.
        m.mpSelectedSubmarineHolder = Slot(m, slots.Transform, "Submarine Slot", T("Menu_MP_YourSubmarine"), new Vector2(-125f, 0f));
        m.mpSelectedShipHolder = Slot(m, slots.Transform, "Ship Slot", T("Menu_MP_YourShip"), new Vector2(125f, 0f));

        // On: the room list, or straight into the best room.
        SceneObject on = Ui.Child(s, "Next Holder", new Vector2(360f, -170f));
        Ui.Button(on.Transform, "Next Button", T("Menu_MP_Next"), 250, 70, new Vector2(0f, 40f), depth: 2, color: Gold, fontSize: 28).Clicked += m.MultiplayerScreenNextButtonTap;
        Ui.Button(on.Transform, "Auto Join Button", T("Menu_MP_AutoJoin"), 250, 70, new Vector2(0f, -50f), depth: 2, color: Pale, fontSize: 28).Clicked += m.TryJoiningACompatibleRoom;
    }

    /// <summary>The multiplayer strips have no page buttons.</summary>
    private static void NoPages(ScrollHolder strip)
    {
        // The object that holds the page marks is found through the check mark, so it must be
        // hidden before the reference is cleared in the next step. If there is no check mark or it
        // has no parent, nothing is hidden.
        strip.CheckMark?.SceneObject.Transform.Parent?.SceneObject.SetActive(false);
        // The references are cleared as well as the marks hidden, so the strip is left with no
        // page objects to update.
        strip.CheckMark = null;
        strip.RadioButtonContainer = null;
        strip.radioButton = null;
    }

    /// <summary>
    /// Kind 0 is the full list, 1 the ships and any other the submarines; (2, 1) gives tier 2's
    /// ships. A tier other than 1 or 2 falls through to tier 3's lists, so a fourth tier would need
    /// arms of its own placed before those.
    /// </summary>
    private static List<SceneObject> TierListOf(MainMenuControl m, int tier, int kind) => (tier, kind) switch
    {
        (1, 0) => m.tier1VesselButtons, (1, 1) => m.tier1ShipButtons, (1, _) => m.tier1SubmarineButtons,
        (2, 0) => m.tier2VesselButtons, (2, 1) => m.tier2ShipButtons, (2, _) => m.tier2SubmarineButtons,
        (_, 0) => m.tier3VesselButtons, (_, 1) => m.tier3ShipButtons, _ => m.tier3SubmarineButtons,
    };

    /// <summary>One of the nine lists: its own parent under the strip, one card per class.</summary>
    private static void FillTierList(MainMenuControl m, Transform strip, int tier, string kind, VesselClass[] classes, List<SceneObject> list)
    {
        // The parent is not stored anywhere; it can be reached from a card through its transform's
        // parent. With no classes the list stays empty and offers no such way.
        SceneObject parent = Ui.Child(strip, $"Tier {tier} {kind}");
        // Cards are added to the control's list without clearing it first, so building the screen
        // a second time on the same control would double them.
        foreach (VesselClass c in classes) list.Add(VesselCard(m, parent.Transform, c));
        // Only the parent is switched off and the cards stay active under it, so switching the
        // parent on shows the whole list at once.
        parent.SetActive(false);
    }

    private static SceneObject VesselCard(MainMenuControl m, Transform parent, VesselClass c)
    {
        UiSprite card = Ui.Sprite(parent, c.ToString(), ShopArt.Card, MPVesselIconWidth, MPVesselCardHeight, depth: 2, type: UiSpriteType.Sliced);
        SceneObject root = card.SceneObject;
        root.Layer = Layers.UI;
        root.AddComponent<UiCollider>();
        // The card gets a collider and this script but no UiButton, so no Clicked handler is wired
        // here as it is for a room card. The class set next tells which vessel the card offers.
        MPVesselIconButtonScript icon = root.AddComponent<MPVesselIconButtonScript>();
        icon.vesselClass = c;
        Transform t = root.Transform;
        // The sprite's name is built from the class's own name: TenchClass gives Icon_TenchClass.
        // Renaming a class therefore calls for renaming its picture.
        Ui.Sprite(t, "Icon", "Icon_" + c, 176, 70, new Vector2(0f, 22f), depth: 3);
        UiLabel name = Ui.Label(t, "Name", m.GetVesselParameters(c).name, 16, new Vector2(0f, -26f), Pale, depth: 4, bold: true);
        // The name is held to 184 units, the card's width less 16, and a long one shrinks to fit.
        name.Overflow = UiOverflow.ShrinkContent;
        name.SetDimensions(MPVesselIconWidth - 16, 22);
        Ui.Sprite(t, "Oil", MenuArt.IconOil, 26, 26, new Vector2(-30f, -50f), depth: 4);
        icon.oilCostLabel = Ui.Label(t, "Cost", "0", 18, new Vector2(-12f, -50f), Gold, UiPivot.Left, depth: 4, bold: true);
        return root;
    }

    private static MPVesselHolderScript Slot(MainMenuControl m, Transform parent, string name, string caption, Vector2 at)
    {
        UiSprite card = Ui.Sprite(parent, name, ShopArt.Card, 230, 130, at, depth: 2, type: UiSpriteType.Sliced);
        Transform t = card.Transform;
        MPVesselHolderScript slot = card.SceneObject.AddComponent<MPVesselHolderScript>();
        slot.mmc = m;
        Ui.Label(t, "Caption", caption, 15, new Vector2(0f, 52f), Dim, depth: 3, bold: true);
        // This first picture is not seen while the slot is empty, because the plate made next
        // covers it. It has to be replaced with the chosen vessel's before the plate is hidden.
        slot.icon = Ui.Sprite(t, "Icon", "Icon_TenchClass", 190, 76, new Vector2(0f, 4f), depth: 3);
        // An opaque plate at depth 5 over the icon at depth 3, with the hint at 6 on top. The
        // plate spans y -54 to 42 and the icon -34 to 42, so no part of the icon shows.
        UiSprite empty = Ui.Sprite(t, "Not Selected", StandardSprites.Panel, 218, 96, new Vector2(0f, -6f), depth: 5, type: UiSpriteType.Sliced,
            color: new Color(0.09f, 0.15f, 0.22f, 1f));
        slot.notSelectedHint = Ui.Label(t, "Hint", T("Menu_MP_PickVessel"), 16, new Vector2(0f, -6f), Dim, depth: 6).SceneObject;
        slot.notSelectedBG = empty;
        // The fee, the remove button and the info button share this holder, so one switch shows
        // them with a vessel. An empty slot shows plate and hint and hides the holder; a filled
        // one needs all three the other way round.
        SceneObject remove = Ui.Child(t, "Remove Holder");
        Ui.Sprite(remove.Transform, "Oil", MenuArt.IconOil, 26, 26, new Vector2(-100f, -48f), depth: 4);
        slot.oilRequiredLabel = Ui.Label(remove.Transform, "Cost", "0", 18, new Vector2(-84f, -48f), Gold, UiPivot.Left, depth: 4, bold: true);
        UiButton x = Ui.Button(remove.Transform, "Remove", "X", 40, 40, new Vector2(95f, 45f), depth: 6, color: new Color(0.9f, 0.35f, 0.3f), fontSize: 20);
        x.Clicked += slot.RemoveVesselFromSelection;
        UiButton info = Ui.Button(remove.Transform, "Info", "i", 40, 40, new Vector2(-95f, 45f), depth: 6, color: Pale, fontSize: 20);
        info.Clicked += slot.ShowInfo;
        remove.SetActive(false);
        slot.removeButtonHolder = remove;
        return slot;
    }

    /// <summary>
    /// Builds a round button by hand: the disc carries the collider, the click and the press
    /// effect, while rim and glyph are only pictures above it and, as its children, shrink with it
    /// when pressed.
    /// </summary>
    private static void MPArrowButton(Transform parent, string name, string glyph, Vector2 at, Action click)
    {
        UiSprite disc = Ui.Sprite(parent, name, StandardSprites.Circle, 52, 52, at, depth: 2, color: Navy);
        disc.SceneObject.AddComponent<UiCollider>();
        disc.SceneObject.AddComponent<UiButton>().Clicked += click;
        disc.SceneObject.AddComponent<UiButtonScale>().PressedScale = new Vector3(0.9f, 0.9f, 1f);
        Ui.Sprite(disc.Transform, "Rim", StandardSprites.Ring, 52, 52, depth: 3, color: Gold);
        Ui.Sprite(disc.Transform, "Glyph", glyph, 34, 34, depth: 4);
    }

    // ---------------- the room list ----------------

    private static void BuildLobbyPopup(MainMenuControl m, Transform r)
    {
        // The body text is left empty because the board is filled with the popup's own rows below.
        Transform p = Popup(r, "Lobby Popup", T("Menu_MP_RoomsTitle"), "", 1120, 600, out SceneObject popup);
        m.lobbyPopup = popup;
        // The same 1120 by 600 as the popup itself, so a change of the board's size has to be made
        // in both calls.
        CloseCross(p, 1120, 600, m.CloseLobbyPopup);

        // The pair, its fee and the player's oil.
        SceneObject pair = Ui.Child(p, "Pair", new Vector2(0f, 200f));
        Transform pt = pair.Transform;
        m.lobbySubmarineIcon = Ui.Sprite(pt, "Submarine", "Icon_TenchClass", 150, 60, new Vector2(-420f, 0f), depth: 3);
        // The fees, the total and the player's oil all start as "0". No sum is made here; the
        // control has to write each number, the total included.
        m.lobbySubmarineOilCost = FeeLine(pt, "Submarine Fee", new Vector2(-330f, 0f));
        m.lobbyShipIcon = Ui.Sprite(pt, "Ship", "Icon_FlowerClass", 150, 60, new Vector2(-170f, 0f), depth: 3);
        m.lobbyShipOilCost = FeeLine(pt, "Ship Fee", new Vector2(-80f, 0f));
        Ui.Label(pt, "Fee Caption", T("Menu_MP_Fee"), 16, new Vector2(60f, 22f), Dim, depth: 3, bold: true);
        m.totalOilcost = FeeLine(pt, "Total Fee", new Vector2(40f, -6f));
        Ui.Label(pt, "Oil Caption", T("Menu_MP_YourOil"), 16, new Vector2(250f, 22f), Dim, depth: 3, bold: true);
        m.lobbyOilIndicator = FeeLine(pt, "Lobby Oil", new Vector2(230f, -6f));

        // This line, the oil warning and the rooms share the middle of the board. It is the one
        // left active here, so an opened popup reads as loading until the control changes it.
        m.loadingRoomsInfo = Ui.Label(p, "Loading Rooms", T("Menu_MP_LoadingRooms"), 26, new Vector2(0f, 20f), Pale, depth: 3);

        // A panel of its own, so backing and text are shown and hidden as one object.
        UiPanel short_ = Ui.Panel(p, "Not Enough Oil Info", 52, new Vector2(0f, 20f));
        Ui.Sprite(short_.Transform, "Backing", StandardSprites.Panel, 760, 150, type: UiSpriteType.Sliced, color: new Color(0.35f, 0.1f, 0.08f, 0.95f));
        UiLabel shortText = Ui.Label(short_.Transform, "Text", T("Menu_MP_NotEnoughOil"), 22, Vector2.Zero, Pale, depth: 1);
        shortText.Overflow = UiOverflow.ResizeHeight;
        shortText.SetDimensions(700, 100);
        short_.SceneObject.SetActive(false);
        m.NotEnoughOilInfo = short_.SceneObject;

        // The holder carries the room strip and the share panel, so switching it off hides both
        // together.
        SceneObject rooms = Ui.Child(p, "Rooms Holder");
        m.roomsHolder = rooms;
        // The room strip is laid out inside the popup's board: its edge anchor stands at the board's left end.
        MPLobbyRoomScrollHolder strip = Strip<MPLobbyRoomScrollHolder>(m, rooms.Transform, "Room Strip", 10f, MPRoomIconWidth, MPRoomIconSpacing, MPRoomCardHeight, 0f);
        if (strip.defaultAnchorTan?.SceneObject.GetComponent<UiAnchor>() is { } anchor) anchor.Enabled = false;
        // This must follow the switching off of the anchor, which could otherwise put its own
        // place back over it. The board's left edge is at -560, so the strip's start lies 40
        // beyond it.
        strip.defaultAnchorTan!.LocalPosition = new Vector3(-600f, 0f, 0f);
        strip.leftsideAdj = 0f;
        strip.rightSideAdj = 0f;
        NoPages(strip);
        // The strip has no menu of its own to ask about popups: it stays draggable inside its popup.
        strip.mmc = null;
        m.lobbyScroll = strip;
        m.roomParent = strip.scroll;
        // No room button is made yet. The template keeps the function and runs RoomCard whenever a
        // new button is asked for.
        m.mpRoomTemplate = new ObjectTemplate("MP Room Button", () => RoomCard(m));
        // Made once, straight under the strip's scroll, and not from the template, so it must be
        // left alone when the room buttons are cleared away.
        m.socialShareGO = SharePanel(m, strip.scroll!);
        rooms.SetActive(false);

        SceneObject quick = Ui.Child(p, "Quick Game Holder", new Vector2(0f, -235f));
        Ui.Button(quick.Transform, "Quick Game", T("Menu_MP_QuickGame"), 300, 70, depth: 3, color: Gold, fontSize: 28).Clicked += m.QuickGameTapped;
        m.quickGameButtonHolder = quick.Transform;
    }

    /// <summary>
    /// The position is the icon's centre; the number starts 20 to its right and grows rightward, so
    /// more digits do not push into the icon.
    /// </summary>
    private static UiLabel FeeLine(Transform t, string name, Vector2 at)
    {
        Ui.Sprite(t, name + " Icon", MenuArt.IconOil, 32, 32, at, depth: 3);
        return Ui.Label(t, name, "0", 22, at + new Vector2(20f, 0f), Gold, UiPivot.Left, depth: 3, bold: true);
    }

    /// <summary>A room button: the area's picture, the game type, how full it is; a join hit area on the card, a create button over it.</summary>
    private static SceneObject RoomCard(MainMenuControl m)
    {
        // Made without a parent, since the template's user decides where the card goes.
        var root = new SceneObject("MP Room") { Layer = Layers.UI };
        UiSprite card = root.AddComponent<UiSprite>();
        card.SpriteName = ShopArt.Card;
        card.Type = UiSpriteType.Sliced;
        card.SetDimensions(MPRoomIconWidth, MPRoomCardHeight);
        card.Depth = 2;
        MPRoomIconScript icon = root.AddComponent<MPRoomIconScript>();
        UiCollider join = root.AddComponent<UiCollider>();
        root.AddComponent<UiButton>().Clicked += () =>
        {
            // A drag of the strip can also end on the card, so the pointer is asked whether it was
            // a tap before a room is joined. The create button makes the same check.
            if (m.PointerWasTap()) icon.JoinRoomTapped();
        };
        // The colliders for joining and creating are kept apart so that the script can switch each
        // hit area by itself; the create button lies within the card's own area.
        icon.joinRoomButtonCollider = join;
        Transform t = root.Transform;
        icon.buttonBG = Ui.Sprite(t, "Area", MPRoomIconScript.fishignVillage, 196, 110, new Vector2(0f, 34f), depth: 3);
        icon.roomType = Ui.Label(t, "Type", MPRoomIconScript.twoPlayerText, 24, new Vector2(0f, -40f), Gold, depth: 4, bold: true);
        icon.roomOccupancy = Ui.Label(t, "Occupancy", "0/0", 20, new Vector2(0f, -72f), Pale, depth: 4, bold: true);
        // The button covers the line that tells how full the room is, at nearly the same height,
        // so a card is meant to show one or the other. It starts hidden, which makes a fresh card
        // one for joining.
        UiButton create = Ui.Button(t, "Create Room", T("Menu_MP_CreateRoom"), 186, 44, new Vector2(0f, -74f), depth: 5, color: Gold, fontSize: 18);
        create.Clicked += () =>
        {
            if (m.PointerWasTap()) icon.CreateRoomTapped();
        };
        icon.createRoomButton = create.SceneObject;
        icon.createRoomButtonCollider = create.SceneObject.GetComponent<UiCollider>();
        create.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>The share panel that ends the room strip: the two share links, and a line when no room is open.</summary>
    private static SceneObject SharePanel(MainMenuControl m, Transform strip)
    {
        UiSprite card = Ui.Sprite(strip, "Social Share", ShopArt.Card, MPRoomIconWidth, MPRoomCardHeight, depth: 2, type: UiSpriteType.Sliced);
        card.SceneObject.Layer = Layers.UI;
        Transform t = card.Transform;
        // The title and both links sit in a holder of their own, apart from the line about missing
        // players, so the control can move or hide them without touching that line.
        SceneObject inner = Ui.Child(t, "Internal Holder");
        Ui.Label(inner.Transform, "Title", T("Menu_MP_ShareTitle"), 18, new Vector2(0f, 50f), Gold, depth: 3, bold: true);
        Ui.Button(inner.Transform, "Share", T("Menu_Share"), 160, 44, new Vector2(0f, 8f), depth: 3, color: Pale, fontSize: 18).Clicked += m.ShareOnFacebook;
        Ui.Button(inner.Transform, "Post", T("Menu_Post"), 160, 44, new Vector2(0f, -42f), depth: 3, color: Pale, fontSize: 18).Clicked += m.ShareOnTwitter;
        m.socialShareInternalHolder = inner.Transform;
        UiLabel none = Ui.Label(t, "Not Enough Players", T("Menu_MP_NotEnoughPlayers"), 14, new Vector2(0f, -80f), Pale, depth: 3);
        none.Overflow = UiOverflow.ShrinkContent;
        none.SetDimensions(MPRoomIconWidth - 14, 34);
        m.socialShareNotEnoughPlayerText = none;
        return card.SceneObject;
    }

    // ---------------- the popups ----------------

    private static void BuildMultiplayerPopups(MainMenuControl m, Transform r)
    {
        // The nickname's field, in the popup the menu made.
        if (m.askPlayerForNickNamePopup != null)
        {
            // The popup is made elsewhere, and only the field is added here. When the control has
            // no such popup, the block is skipped and both nickname fields keep the values they
            // had.
            Transform nick = m.askPlayerForNickNamePopup.Transform;
            UiSprite box = Ui.Sprite(nick, "Nickname Field", StandardSprites.Panel, 420, 56, new Vector2(0f, -20f), depth: 3, type: UiSpriteType.Sliced,
                color: new Color(0.93f, 0.95f, 0.98f));
            box.SceneObject.AddComponent<UiCollider>();
            // Pinned by its left end at -198, which is 12 inside the box's edge at -210, so typed
            // text grows to the right.
            UiLabel text = Ui.Label(box.Transform, "Text", "", 24, new Vector2(-198f, 0f), Ink, UiPivot.Left, depth: 4, bold: true);
            UiInput input = box.SceneObject.AddComponent<UiInput>();
            input.Label = text;
            // The limit is the one the room code defines, so the field and the rooms agree on how
            // long a nickname may be.
            input.CharacterLimit = Platform.Rooms.RoomText.MaxNickNameChars;
            // The text passed by the event is dropped; the control's methods take no argument and
            // have to read the nickname from the input or label stored below.
            input.Changed += _ => m.PlayerNickNameOnUpdate();
            input.Submitted += _ => m.PlayerNickNameOnSubmit();
            m.nickNameAskFromUserInput = input;
            m.nickNameAskFromUserLabel = text;
        }

        // The text is shifted 80 to the right to leave room for the portrait, which covers x -315
        // to -165. The thanks button uses the same shift and so stays under the text.
        Transform gift = Popup(r, "Gift From King Popup", T("Menu_MP_GiftTitle"), T("Menu_MP_GiftText"), 680, 360, out SceneObject giftObj, textX: 80f);
        Ui.Sprite(gift, "King", CampaignArt.KingPortrait, 150, 150, new Vector2(-240f, 0f), depth: 2);
        Ui.Sprite(gift, "Oil", MenuArt.IconOil, 56, 56, new Vector2(30f, -50f), depth: 2);
        // The number is taken from the control's constant, so a changed gift shows here by itself.
        // The invariant culture keeps its form the same under every system language.
        Ui.Label(gift, "Amount", MainMenuControl.KingRichardGift.ToString(System.Globalization.CultureInfo.InvariantCulture), 34, new Vector2(64f, -50f), Gold,
            UiPivot.Left, depth: 2, bold: true);
        PopupButton(gift, "Gift Thanks", T("Menu_MP_GiftThanks"), new Vector2(80f, -128f), m.GiftFromKinRichardClosed, Gold);
        m.giftFromKingRichardPopup = giftObj;

        Transform warn = Popup(r, "Fleet Selection Warning Popup", T("Menu_MP_FleetWarnTitle"), T("Menu_MP_FleetWarnText"), 600, 280, out SceneObject warnObj);
        PopupButton(warn, "Fleet Warning Ok", T("Menu_Ok"), new Vector2(0f, -90f), m.FleetSelectionOkButtonTap, Gold);
        m.fleetSelectionWarningPopup = warnObj;

        UiPanel wait = Ui.Panel(r, "MP Room Join Waiting Screen", 70);
        UiSprite cover = Ui.Sprite(wait.Transform, "Cover", StandardSprites.White, 4000, 2000, color: new Color(0f, 0f, 0f, 0.7f));
        // The collider on the oversized cover catches taps, so the menu beneath cannot be used
        // while a join is under way.
        cover.SceneObject.AddComponent<UiCollider>();
        UiSprite ring = Ui.Sprite(wait.Transform, "Ring", StandardSprites.Ring, 96, 96, new Vector2(0f, 40f), depth: 1, color: Gold, type: UiSpriteType.Filled);
        ring.FillDirection = UiFillDirection.Radial360;
        // Draws 270 of the 360 degrees and leaves a quarter open. The MenuLoader goes on the
        // ring's own object, so cover and text are outside it.
        ring.FillAmount = 0.75f;
        ring.SceneObject.AddComponent<MenuLoader>();
        Ui.Label(wait.Transform, "Text", T("Menu_MP_JoinWait"), 28, new Vector2(0f, -50f), Pale, depth: 1, bold: true).Effect = UiTextEffect.Shadow;
        wait.SceneObject.SetActive(false);
        m.mpRoomJoinWaitingScreen = wait.SceneObject;

        // No close cross is added, unlike on the room list, so the question is answered with one
        // of its two buttons.
        Transform notif = Popup(r, "MP Notification Prompt", T("Menu_MP_NotifTitle"), T("Menu_MP_NotifText"), 640, 300, out SceneObject notifObj);
        PopupButton(notif, "Notif Yes", T("Menu_MP_Yes"), new Vector2(-110f, -95f), m.MPNotificationDuringSPYes, Gold);
        PopupButton(notif, "Notif No", T("Menu_MP_No"), new Vector2(110f, -95f), m.MPNotificationDuringSPNo);
        m.askPlayerForMPNotifPopup = notifObj;

        // Built like the question above but wired to other methods: one button leads on to the
        // online battles, the other only closes.
        Transform inform = Popup(r, "Inform About MP Popup", T("Menu_MP_InformTitle"), T("Menu_MP_InformText"), 640, 300, out SceneObject informObj);
        PopupButton(inform, "Inform Go", T("Menu_MP_Go"), new Vector2(-110f, -95f), m.TakePlayerToMultiplayerFromInformPopup, Gold);
        PopupButton(inform, "Inform Close", T("Menu_Close"), new Vector2(110f, -95f), m.MultiplayerInformPopupClosed);
        m.informPlayerAboutMPPopup = informObj;
    }
}
