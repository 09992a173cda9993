/*
 * Creates the menu's objects in code and stores references to them in a MainMenuControl, which
 * supplies the click handlers. Build loads terms and art, makes the controller on an inactive
 * object, runs the section builders and then activates it. The builders communicate through the
 * controller's fields: one creates a container or label and a later one hangs parts on it, so
 * their order matters. Small helpers such as RoundButton, CurrencyLine and Root make the repeated
 * pieces. Buttons that belong to the scale-down group are collected in one list along the way and
 * handed over as an array.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.Services;

namespace Driftmark.Game.Menu;

/// <summary>
/// Builds the "Menu" scene in code and wires it into its controller: the map camera over the campaign's chart and
/// its clouds, the campaign map (<see cref="CampaignMapBuilder"/>), the blurred and faded backdrops, the title screen,
/// the currency labels, the screen roots, the settings and the popups. The fleet, shop, exchange, purchase and
/// multiplayer roots hold only what the menu itself writes into them, and a note with a way back, until their screens
/// are built.
/// </summary>
public static partial class MenuSceneBuilder
{
    /// <summary>
    /// Navy is slightly see-through (alpha 0.94) and serves as the backing behind text and icons;
    /// callers that need it fainter take a copy through WithAlpha.
    /// </summary>
    internal static readonly Color Navy = new(0.05f, 0.11f, 0.18f, 0.94f);
    internal static readonly Color Gold = new(0.95f, 0.76f, 0.33f);
    internal static readonly Color Pale = new(0.86f, 0.91f, 0.96f);
    internal static readonly Color Ink = new(0.08f, 0.1f, 0.14f);
    internal static readonly Color Dim = new(0.6f, 0.68f, 0.76f);

    /// <summary>The map camera's distance in front of the chart.</summary>
    public const float MapCameraDistance = 10f;

    /// <summary>
    /// The builders read their texts through this once, while building, so MenuTerms has to be
    /// loaded first and a later change of terms does not reach labels that already exist.
    /// </summary>
    private static string T(string key) => MenuTerms.Text(key);

    /// <summary>
    /// The scene argument is not used and the controller is dropped; callers that need the
    /// controller use the overload without a parameter.
    /// </summary>
    public static void Build(Scene scene) => Build();

    /// <summary>
    /// Builds everything in dependency order and returns the controller, already active. The order
    /// of the calls below is part of the contract: several builders use fields that an earlier one
    /// has set.
    /// </summary>
    public static MainMenuControl Build()
    {
        // Terms and sprites come first, because the builders below fetch texts by key and name
        // sprites as they create each widget.
        MenuTerms.Load();
        StartupTerms.Load();
        GameSprites.RegisterAll();
        StartupSprites.RegisterAll();
        MenuArt.RegisterAll();
        CampaignContent.LoadTerms();

        // The room-service bridge lives for the run; the menu's scene makes it the first time (a later copy stands down).
        if (!Multiplayer.MultiplayerManager.manager.IsAlive()) new SceneObject("MultiplayerManager").AddComponent<Multiplayer.MultiplayerManager>();

        var holder = new SceneObject("MainMenuControl");
        // The object stays inactive while the builders fill the controller's fields and is
        // switched on as the last step, so the controller is not active with a half-wired scene.
        holder.SetActive(false);
        MainMenuControl m = holder.AddComponent<MainMenuControl>();
        m.campaignTables = CampaignTables.FromContent();
        // Collects the transforms of buttons from the title, settings, map and currency builders.
        // The builders after those do not receive the list, so a button added there would have to
        // be passed in another way to join the group.
        var scaleDown = new List<Transform>();

        BuildMapCamera(m);
        UiRoot root = UiRoot.Create("Menu UI");
        // Set before the later builders, since the shop's strips copy this camera into their
        // scroll holders.
        m.uiCamera = root.GetComponent<UiCamera>();
        Transform r = root.Transform;
        BuildBackdrops(m, r);
        BuildTitleScreen(m, r, scaleDown);
        BuildSettings(m, r, scaleDown);
        // Must come before the currency labels, which are created inside the container this makes,
        // and before the economy builder, which adds the shop button to the map's interface.
        BuildMapScreen(m, r, scaleDown);
        BuildCurrencyLabels(m, scaleDown);
        // Creates the empty screen roots that BuildEconomy fills; the shop builder, for one, uses
        // vesselBuyScreen without a null check.
        BuildOtherScreens(m, r);
        BuildPopups(m, r);
        // Needs the screen roots, the currency labels, the map's interface and the interface
        // camera, all made above.
        BuildEconomy(m, r);
        BuildMultiplayer(m, r);
        // The array is a snapshot: anything added to the list after this line would not reach the
        // controller.
        m.topBottomScaleDownButtons = scaleDown.ToArray();

        holder.SetActive(true);
        return m;
    }

    // ---------------- the map camera and the chart ----------------

    /// <summary>
    /// An orthographic camera carried by the panning holder (whose x and y are the pan, in the map's plane), looking at
    /// the chart through its blur; the chart with the clouds over it, and the campaign map's objects.
    /// </summary>
    private static void BuildMapCamera(MainMenuControl m)
    {
        // Panning moves this holder and leaves the camera's own offset alone, so the distance to
        // the chart stays the same wherever the map is panned.
        var holder = new SceneObject("Map Camera Holder");
        m.mapCameraPanningHolder = holder.Transform;
        var camObj = new SceneObject("Map Camera") { Tag = "MainCamera" };
        camObj.Transform.SetParent(holder.Transform, false);
        camObj.Transform.LocalPosition = new Vector3(0f, 0f, -MapCameraDistance);
        Camera cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        // The starting zoom is the controller's own unzoomed value, so the map opens fully zoomed
        // out. Being orthographic, the camera's distance affects only clipping, not the size of
        // what it shows.
        cam.OrthographicSize = m.unzoomValueMap;
        cam.NearClipPlane = 0.1f;
        // Four times the distance gives a range of 40: with the holder at z 0 the camera stands at
        // z -10 and sees as far as z 30.
        cam.FarClipPlane = MapCameraDistance * 4f;
        cam.BackgroundColor = new Color(0.04f, 0.15f, 0.25f);
        m.mapCamera = cam;
        BlurEffect blur = camObj.AddComponent<BlurEffect>();
        blur.BlurSize = 2f;
        m.BlurOptimizedOrthoScript = blur;

        var mapAndCloud = new SceneObject("Map And Cloud");
        // The chart and clouds have a root separate from the campaign's objects, so they can stay
        // in view while the campaign map is hidden.
        m.mapAndCloud = mapAndCloud;
        var chart = new SceneObject("Sea Chart");
        chart.Transform.SetParent(mapAndCloud.Transform, false);
        chart.Transform.LocalPosition = new Vector3(0f, 0f, CampaignMapBuilder.ChartDepth);
        // The plane lies in x and z facing up; turned to face the camera, its far edge is north (up the screen).
        chart.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        MeshRenderer mr = chart.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Plane(MenuArt.ChartSize.X, MenuArt.ChartSize.Y, 1, 1, Color.White);
        // Unlit and without fog, so the chart's colours come from its texture alone, whatever the
        // scene's lighting.
        mr.Material = new Material(ShaderKind.Unlit, Color.White) { Name = "Sea chart", MainTexture = MenuArt.Chart, DoubleSided = true };
        mr.Material.SetFloat("_NoFog", 1f);

        var map = new SceneObject("Campaign Map");
        m.mapGO = map;
        CampaignMapBuilder.BuildMapWorld(m, mapAndCloud, map);
        // Hidden only after BuildMapWorld has filled it. The chart's root stays active, so the
        // chart is there behind the title screen from the start.
        map.SetActive(false);
    }

    // ---------------- backdrops ----------------

    private static void BuildBackdrops(MainMenuControl m, Transform r)
    {
        // Panel depths set the layering: this backdrop at -20, the fade at -10, the title and map
        // interface at 0 and the other screen roots at 5. A backdrop raised to 0 or above would
        // compete with the screens.
        UiPanel blurred = Ui.Panel(r, "Blurred Backdrop", -20);
        Ui.Sprite(blurred.Transform, "Sea", MenuArt.BlurredSea, 1600, 760);
        Ui.Sprite(blurred.Transform, "Shade", StandardSprites.White, 1600, 760, depth: 1, color: new Color(0.02f, 0.06f, 0.1f, 0.35f));
        // Starts hidden, while the fade layer below stays on.
        blurred.SceneObject.SetActive(false);
        m.BlurrBg = blurred.SceneObject;

        UiPanel fade = Ui.Panel(r, "Fade Layer", -10);
        Ui.Sprite(fade.Transform, "Vignette", MenuArt.Vignette, 1600, 760);
        // Both the object and its transform are kept, so the controller can switch the layer and
        // also move or scale it.
        m.mapFadeBgGameObj = fade.SceneObject;
        m.mapFadeBgTrans = fade.Transform;
    }

    // ---------------- the title screen ----------------

    private static void BuildTitleScreen(MainMenuControl m, Transform r, List<Transform> scaleDown)
    {
        // This root is left active, unlike the map's interface and the roots made by Root, so the
        // title is what shows first.
        UiPanel screen = Ui.Panel(r, "Title Screen", 0);
        Transform s = screen.Transform;
        m.mainMenuScreen = screen.SceneObject;

        Ui.Sprite(s, "Logo", StartupSprites.SplashLogo, 480, 188, new Vector2(230f, 110f), depth: 1);
        UiLabel tagline = Ui.Label(s, "Tagline", T("Menu_Tagline"), 22, new Vector2(230f, -5f), Pale, depth: 1);
        tagline.Effect = UiTextEffect.Shadow;

        // The three main buttons; creation places their column for the platform.
        SceneObject column = Ui.Child(s, "Main Menu Buttons");
        m.mainMenuButtonHolder = column.Transform;
        Transform c = column.Transform;
        // The backing spans y -155 to 135 and the three buttons -116 to 115, with gaps of 19 and
        // 18 between them. A fourth button needs a taller backing.
        m.mainMenuButtonBG = Ui.Sprite(c, "Column Backing", StandardSprites.Panel, 286, 290, new Vector2(0f, -10f), type: UiSpriteType.Sliced,
            color: Navy.WithAlpha(0.55f)).SceneObject;
        Ui.Button(c, "Play Button", T("Menu_Play"), 250, 70, new Vector2(0f, 80f), depth: 1, color: Gold, fontSize: 30).Clicked += m.PlayButton;
        UiButton mp = Ui.Button(c, "Multiplayer Button", T("Menu_Multiplayer"), 250, 62, new Vector2(0f, -5f), depth: 1, color: Pale, fontSize: 24);
        mp.Clicked += m.OpenMultiplayer;
        UiSprite badge = Ui.Sprite(mp.Transform, "New Badge", MenuArt.BadgeNew, 56, 56, new Vector2(115f, 26f), depth: 4);
        // The badge starts switched off through its sprite, and the controller holds the sprite,
        // so it has to be shown by enabling that and not by activating an object.
        badge.Enabled = false;
        m.newTextMPButton = badge;
        Ui.Button(c, "Settings Button", T("Menu_Settings"), 250, 62, new Vector2(0f, -85f), depth: 1, color: Pale, fontSize: 24).Clicked += m.SettingButton;

        // The maker's pages at the bottom right.
        SceneObject social = Ui.Child(s, "Social Holder");
        UiAnchor.Attach(social, UiPivot.BottomRight, new Vector2(-70f, 70f));
        // The row runs leftwards from the anchor in steps of 120 (x -240, -120, 0), which leaves
        // 42 units between the 78 wide discs. The last disc's edge ends 31 units from the screen's
        // side.
        scaleDown.Add(RoundButton(social.Transform, "Microblog", MenuArt.IconMicroblog, T("Menu_Follow"), new Vector2(-240f, 0f), m.TwitterButtonClick).Transform);
        scaleDown.Add(RoundButton(social.Transform, "Social Page", MenuArt.IconSocial, T("Menu_Like"), new Vector2(-120f, 0f), m.FacebookButtonClick).Transform);
        scaleDown.Add(RoundButton(social.Transform, "Other Game", MenuArt.IconOtherGame, T("Menu_MoreGames"), Vector2.Zero, m.NewGameButtonClick).Transform);

        // Game services at the top right; the other platform's single button in the same place, hidden here.
        SceneObject services = Ui.Child(s, "Game Services Holder");
        UiAnchor.Attach(services, UiPivot.TopRight, new Vector2(-70f, -62f));
        scaleDown.Add(RoundButton(services.Transform, "Achievements", MenuArt.IconAchievements, T("Menu_Achievements"), new Vector2(-240f, 0f), m.ShowAchievements).Transform);
        scaleDown.Add(RoundButton(services.Transform, "Leaderboards", MenuArt.IconLeaderboards, T("Menu_Leaderboards"), new Vector2(-120f, 0f), m.ShowLeaderBoards).Transform);
        scaleDown.Add(RoundButton(services.Transform, "Game Services", MenuArt.IconSignIn, T("Menu_GameServices"), Vector2.Zero, m.GameServicesButtonClicked).Transform);
        // Keeping the holder lets the controller switch the three service buttons as one.
        m.googlePlayGamerServicesHolder = services;
        SceneObject centre = Ui.Child(s, "Game Centre Holder");
        UiAnchor.Attach(centre, UiPivot.TopRight, new Vector2(-70f, -62f));
        RoundButton(centre.Transform, "Game Centre", MenuArt.IconGameCentre, T("Menu_GameCentre"), Vector2.Zero, m.ShowGamerCenter);
        m.iosGamerCenterHolder = centre;
    }

    // ---------------- the map's interface ----------------

    private static void BuildMapScreen(MainMenuControl m, Transform r, List<Transform> scaleDown)
    {
        UiPanel ui = Ui.Panel(r, "Map UI", 0);
        Transform u = ui.Transform;
        m.mapGoUI = ui.SceneObject;
        SceneObject top = Ui.Child(u, "Currency Container Map");
        UiAnchor.Attach(top, UiPivot.Top, new Vector2(0f, -46f));
        // TopContainer gives the fleet and shop screens the same anchor and offset, so the label
        // group keeps its place on screen when it is moved from one container to another.
        m.playerDataLabesContainerMap = top.Transform;
        // The lambda reads mapGO when clicked, not now. It passes the campaign map's world object
        // as the screen being left, not the interface panel that holds this button.
        UiButton back = RoundButton(u, "Map Back", MenuArt.IconBack, T("Menu_Back"), Vector2.Zero, () => m.ScreenBackButton(m.mapGO));
        UiAnchor.Attach(back.SceneObject, UiPivot.TopLeft, new Vector2(70f, -62f));
        scaleDown.Add(back.Transform);
        CampaignMapBuilder.BuildMapInterface(m, r, u);
        ui.SceneObject.SetActive(false);
    }

    // ---------------- the oil and dollar labels ----------------

    /// <summary>The oil and the dollar label, each a button that opens the purchase screen; the map holds them first.</summary>
    private static void BuildCurrencyLabels(MainMenuControl m, List<Transform> scaleDown)
    {
        // Relies on BuildMapScreen having made the container; the null-forgiving mark only
        // silences the compiler. The group is one object, so both labels move between screens
        // together.
        SceneObject group = Ui.Child(m.playerDataLabesContainerMap!, "Player Data Labels");
        m.playerDataLabesTrans = group.Transform;
        (UiButton oil, UiLabel oilLabel) = CurrencyButton(group.Transform, "Oil", MenuArt.IconOil, new Vector2(-120f, 0f));
        (UiButton dollars, UiLabel dollarLabel) = CurrencyButton(group.Transform, "Dollars", MenuArt.IconDollar, new Vector2(120f, 0f));
        oil.Clicked += m.IapoilLabel;
        dollars.Clicked += m.ExchangeMarketDollarLabel;
        m.oilLabel = oilLabel;
        m.dollarLabel = dollarLabel;
        m.oilAndDollarContainer = group;
        // The colliders are handed over separately, which lets the controller stop taps on a label
        // while it stays visible.
        m.oilLabelCollider = oil.SceneObject.GetComponent<UiCollider>();
        m.dollarLabelCollider = dollars.SceneObject.GetComponent<UiCollider>();
        m.oilLabelPos = oil.Transform;
        m.dollarLabelPos = dollars.Transform;
        scaleDown.Add(oil.Transform);
        scaleDown.Add(dollars.Transform);
    }

    /// <summary>
    /// Returns the button for its click and the label for its amount. BuildCurrencyLabelParts finds
    /// the backing as the label's parent and the icon as that parent's child named "Icon", so this
    /// nesting and that name have to stay as they are.
    /// </summary>
    private static (UiButton Button, UiLabel Label) CurrencyButton(Transform parent, string name, string icon, Vector2 at)
    {
        UiSprite bg = Ui.Sprite(parent, name + " Button", StandardSprites.Panel, 210, 56, at, type: UiSpriteType.Sliced, color: Navy);
        bg.SceneObject.AddComponent<UiCollider>();
        UiButton b = bg.SceneObject.AddComponent<UiButton>();
        bg.SceneObject.AddComponent<UiButtonScale>().PressedScale = new Vector3(0.95f, 0.95f, 1f);
        Ui.Sprite(bg.Transform, "Icon", icon, 56, 56, new Vector2(-80f, 0f), depth: 1);
        // The icon ends at x -52 and the text starts at -42, growing right from its left pivot, so
        // longer amounts spread away from the icon. There are 147 units to the backing's edge.
        UiLabel label = Ui.Label(bg.Transform, name + " Label", "0", 24, new Vector2(-42f, 0f), Gold, UiPivot.Left, depth: 1, bold: true);
        return (b, label);
    }

    /// <summary>
    /// A plain readout with no collider or button, for screens where the amount is only shown. The
    /// text starts 30 right of the icon's centre, 8 past its edge.
    /// </summary>
    private static UiLabel CurrencyLine(Transform parent, string name, string icon, Vector2 at)
    {
        Ui.Sprite(parent, name + " Icon", icon, 44, 44, at, depth: 1);
        return Ui.Label(parent, name, "0", 22, at + new Vector2(30f, 0f), Gold, UiPivot.Left, depth: 1, bold: true);
    }

    // ---------------- the roots of the screens still to come ----------------

    private static void BuildOtherScreens(MainMenuControl m, Transform r)
    {
        // Each call to Root in this method passes pending: false, so these screens get a back
        // button but no note; their contents are added by later builders.
        SceneObject section = Root(m, r, "Vessel Section Screen", pending: false);
        m.vesselSectionScreen = section;
        m.playerDataLabesContainerVesselSection = TopContainer(section, "Currency Container Vessel Section");
        SceneObject buy = Root(m, r, "Vessel Buy Screen", pending: false);
        m.vesselBuyScreen = buy;
        m.playerDataLabesContainerVesselBuy = TopContainer(buy, "Currency Container Vessel Buy");

        SceneObject exchange = Root(m, r, "Exchange Market Screen", pending: false);
        m.exchangeMarketScreen = exchange;
        m.oilLabelExchange = CurrencyLine(exchange.Transform, "Oil Label Exchange", MenuArt.IconOil, new Vector2(-200f, 250f));
        m.dollarLabelExchange = CurrencyLine(exchange.Transform, "Dollar Label Exchange", MenuArt.IconDollar, new Vector2(80f, 250f));

        SceneObject iap = Root(m, r, "IAP Screen", pending: false);
        m.iapScreen = iap;
        m.oilLabelIap = CurrencyLine(iap.Transform, "Oil Label Iap", MenuArt.IconOil, new Vector2(-200f, 250f));
        m.dollarLabelIap = CurrencyLine(iap.Transform, "Dollar Label Iap", MenuArt.IconDollar, new Vector2(80f, 250f));
        // The controller's array decides how many labels there are. They are 240 apart from x
        // -240, so three entries land at -240, 0 and 240 and stay centred; a fourth would go to
        // 480 and unbalance the row.
        for (int i = 0; i < m.oilCosts.Length; i++)
            m.oilCosts[i] = Ui.Label(iap.Transform, "Oil Cost " + i, "", 26, new Vector2(-240f + 240f * i, 150f), Pale, depth: 1, bold: true);

        SceneObject mp = Root(m, r, "Multiplayer Selection Screen", pending: false);
        m.multiplayerSelectionScreen = mp;
        SceneObject mpOil = Ui.Child(mp.Transform, "MP Oil Holder", new Vector2(0f, 262f));
        m.mpSelectionScreenOilIndicator = CurrencyLine(mpOil.Transform, "MP Selection Oil", MenuArt.IconOil, new Vector2(-40f, 0f));
    }

    /// <summary>
    /// Makes a hidden screen at depth 5 with its back button in the top left corner, where the map
    /// has its own. A caller that leaves out pending gets the note as well.
    /// </summary>
    private static SceneObject Root(MainMenuControl m, Transform r, string name, bool pending = true)
    {
        UiPanel p = Ui.Panel(r, name, 5);
        SceneObject obj = p.SceneObject;
        // The lambda captures this screen's own object, so one handler serves all the roots and is
        // told which screen is being left.
        UiButton back = RoundButton(p.Transform, name + " Back", MenuArt.IconBack, T("Menu_Back"), Vector2.Zero, () => m.ScreenBackButton(obj));
        UiAnchor.Attach(back.SceneObject, UiPivot.TopLeft, new Vector2(70f, -62f));
        if (pending) PendingNote(p.Transform, T("Menu_ScreenNotYet"));
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Only an empty holder for the currency labels; the group itself is made once, under the map,
    /// and has to be reparented here to appear.
    /// </summary>
    private static Transform TopContainer(SceneObject screen, string name)
    {
        SceneObject top = Ui.Child(screen.Transform, name);
        UiAnchor.Attach(top, UiPivot.Top, new Vector2(0f, -46f));
        return top.Transform;
    }

    /// <summary>What a screen this build does not have yet says; the screen's own work replaces it.</summary>
    private static void PendingNote(Transform parent, string text)
    {
        UiPanel note = Ui.Panel(parent, "Pending Note", 1);
        Ui.Sprite(note.Transform, "Backing", StandardSprites.Panel, 720, 120, type: UiSpriteType.Sliced, color: Navy);
        UiLabel l = Ui.Label(note.Transform, "Text", text, 22, Vector2.Zero, Pale, depth: 1);
        // The width of 660 is fixed and the height follows the text, so a long note wraps and
        // grows. The backing stays 720 by 120, so text much taller than that would run past it.
        l.Overflow = UiOverflow.ResizeHeight;
        l.SetDimensions(660, 90);
    }

    // ---------------- pieces ----------------

    /// <summary>A round button with a glyph and a caption under it.</summary>
    internal static UiButton RoundButton(Transform parent, string name, string icon, string caption, Vector2 at, Action click)
    {
        // The disc is the button's own object and carries the collider, so the rim, glyph and
        // caption are its children and move and scale with it.
        UiSprite disc = Ui.Sprite(parent, name, StandardSprites.Circle, 78, 78, at, depth: 1, color: Navy);
        SceneObject obj = disc.SceneObject;
        obj.AddComponent<UiCollider>();
        UiButton b = obj.AddComponent<UiButton>();
        b.TintTarget = disc;
        b.NormalColor = disc.Color;
        // The pressed tint is the disc's colour multiplied channel by channel: Navy's 0.05, 0.11
        // and 0.18 become 0.035, 0.077 and 0.135. Only the disc is the tint target, so the gold
        // rim and the glyph keep their colours.
        b.PressedColor = disc.Color * new Color(0.7f, 0.7f, 0.75f);
        obj.AddComponent<UiButtonScale>().PressedScale = new Vector3(0.92f, 0.92f, 1f);
        Ui.Sprite(obj.Transform, "Rim", StandardSprites.Ring, 78, 78, depth: 2, color: Gold);
        Ui.Sprite(obj.Transform, "Glyph", icon, 54, 54, depth: 3);
        // An empty caption makes no label at all, which the popups' arrows and close cross use;
        // null is not accepted. The text is centred 52 below the middle, clear of the disc's edge
        // at 39.
        if (caption.Length > 0)
        {
            UiLabel l = Ui.Label(obj.Transform, "Caption", caption, 14, new Vector2(0f, -52f), Pale, depth: 3, bold: true);
            l.Effect = UiTextEffect.Shadow;
        }
        b.Clicked += click;
        return b;
    }
}
