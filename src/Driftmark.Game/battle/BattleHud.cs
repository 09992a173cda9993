/*
 * Creates the widget tree of a battle in code and hands its pieces to one GameManager: widgets go
 * into the manager's fields, and the manager's methods become the buttons' click, press and
 * release handlers. Build is the only way in; it runs the part builders in turn while the
 * manager's object is switched off, then switches it on. Some parts hang from holders that earlier
 * ones stored in the manager, so the order of the calls matters. The class itself keeps only
 * colours; what a battle changes lives in the GameManager and the widgets.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Driftmark.Game.View;

namespace Driftmark.Game.Battle;

/// <summary>
/// The battle screen's widgets, built in code: the two HUD layers with the fleet column, the speed sign and the
/// weapon buttons; the pause, victory and defeat screens; the loading cover, the tactical map's screen and the scope;
/// the notices; and the pools of the per-vessel items. It wires them into the battle screen it makes.
/// </summary>
public static class BattleHud
{
    /// <summary>
    /// Boards in this colour let a little of the view through; the notices and bubbles, which carry
    /// longer text, raise its alpha to 0.96.
    /// </summary>
    private static readonly Color Navy = new(0.07f, 0.12f, 0.19f, 0.85f);
    private static readonly Color Gold = new(0.95f, 0.76f, 0.33f);
    private static readonly Color Pale = new(0.86f, 0.91f, 0.96f);
    /// <summary>
    /// Half-dark black, used for the sheets that dim the view behind a screen and for the disc
    /// under a weapon's reload ring.
    /// </summary>
    private static readonly Color Shade = new(0f, 0f, 0f, 0.55f);

    private static readonly Color Red = new(0.9f, 0.3f, 0.25f);

    /// <summary>
    /// Looks a caption up at the moment a widget is built, so the terms have to be loaded before
    /// the first call, and a widget keeps the text it was built with unless something sets it anew.
    /// </summary>
    private static string T(string key) => BattleTerms.Text(key);

    /// <summary>Builds the screen's widgets and its battle screen, woken once everything is in place.</summary>
    public static GameManager Build()
    {
        GameSprites.RegisterAll();
        // Both sets of terms are read before any widget exists, because the builders below ask for
        // their captions as they go.
        BattleTerms.Load();
        StoryLevels.LoadTerms();
        UiRoot root = UiRoot.Create("Battle HUD", depth: 5);
        Transform r = root.Transform;

        var holder = new SceneObject("GameManager");
        // Switched off before the component is added, so that the manager does not wake while its
        // widget fields are still empty. The last step of this method switches it on.
        holder.SetActive(false);
        GameManager gm = holder.AddComponent<GameManager>();
        gm.uiCamera = root.GetComponent<UiCamera>();
        gm.uiLayer = Layers.UIMask;
        // Gathers the colliders whose use ends a course the player has drawn: the four direction
        // buttons and the knob and track of both sliders. Only BuildHud1 is given the list, and it
        // is copied to an array afterwards, so a control added to it later than that copy would
        // not count.
        var pathBreak = new List<UiCollider>();

        BuildPools(gm);
        // Has to run before BuildNotices, which hangs the sliding notice from the rightSide2UI
        // holder that this call creates.
        BuildHud1(gm, r, pathBreak);
        BuildHud2(gm, r);
        BuildPause(gm, r);
        BuildResults(gm, r);
        BuildMapScreen(gm, r);
        BuildScope(gm, r);
        BuildNotices(gm, r);
        BuildSounds(gm, holder);
        gm.userSetPathFollowBreakColliders = pathBreak.ToArray();

        TutorialObjects.Build(gm, r);

        // Depth 60 lies above the other panels made here (the highest of them is 51), and the
        // cover is left switched on, so the battle starts hidden behind it until something takes
        // it away.
        gm.loadingScreenGO = Ui.Panel(r, "Loading Cover", depth: 60).SceneObject;
        Ui.Sprite(gm.loadingScreenGO.Transform, "Black", StandardSprites.White, 4000, 2000, color: new Color(0f, 0f, 0f, 1f));
        Ui.Label(gm.loadingScreenGO.Transform, "Loading", T("Battle_Loading"), 32, color: Pale, bold: true, depth: 1);

        // From here on the manager may run; whatever it reads on waking must have been set above
        // this line.
        holder.SetActive(true);
        return gm;
    }

    /// <summary>
    /// The common click button: pale, with one handler attached. It returns the button so that a
    /// caller can hang icons on it, keep its object or fetch its collider.
    /// </summary>
    private static UiButton Button(Transform parent, string name, string caption, int w, int h, Vector2 at, Action click, int fontSize = 20)
    {
        UiButton b = Ui.Button(parent, name, caption, w, h, at, color: Pale, fontSize: fontSize);
        b.Clicked += click;
        return b;
    }

    /// <summary>A button that acts while it is held: one call on press, one on release (the direction buttons).</summary>
    private static UiButton HoldButton(Transform parent, string name, Vector2 at, float arrowDegrees, Action press, Action release, List<UiCollider> pathBreak)
    {
        UiButton b = Ui.Button(parent, name, "", 64, 64, at, color: Pale.WithAlpha(0.85f));
        UiSprite arrow = Ui.Sprite(b.Transform, "Arrow", StandardSprites.Triangle, 30, 24, depth: 2, color: new Color(0.08f, 0.1f, 0.14f));
        // The triangle points up when it is not turned, and positive angles turn it to the left: 0
        // is up, 90 left, 180 down and −90 right.
        arrow.Transform.LocalRotation = Engine.Mathematics.Quat.Euler(0f, 0f, arrowDegrees);
        // Press and release are wired as a pair, since a handler that starts a movement relies on
        // the other to stop it. Pass two methods that belong together.
        b.Pressed += press;
        b.Released += release;
        // A button without a collider is simply left out of the list; it still works but does not
        // end a drawn course.
        if (b.GetComponent<UiCollider>() is { } c) pathBreak.Add(c);
        return b;
    }

    // ---------------- HUD layer 1 ----------------

    private static void BuildHud1(GameManager gm, Transform r, List<UiCollider> pathBreak)
    {
        UiPanel hud1 = Ui.Panel(r, "HUD 1", depth: 10);
        gm.hud1Panel = hud1;
        gm.gameHUD1GO = hud1.SceneObject;
        Transform h = hud1.Transform;

        // The top-right corner: its x is the half width the side panels keep from the centre, its y the half height.
        SceneObject anchor = Ui.Child(h, "Anchor Pointer", UiRoot.VirtualSize / 2f);
        gm.anchorPointer = anchor.Transform;
        UiAnchor.Attach(anchor, UiPivot.TopRight);

        // Contents are placed from these holders and not from the screen's centre: a top button at
        // y = −28 lies at 360 − 28 = 332. The side holders start at the centre, and their contents
        // are offset inwards from the screen's edge, with positive x on the left and negative x on
        // the right.
        gm.topUI = Ui.Child(h, "Top", new Vector2(0f, 360f)).Transform;
        gm.bottomUI = Ui.Child(h, "Bottom", new Vector2(0f, -360f)).Transform;
        gm.leftSide1UI = Ui.Child(h, "Left 1").Transform;
        gm.leftSide2UI = Ui.Child(h, "Left 2").Transform;
        gm.rightSide1UI = Ui.Child(h, "Right 1").Transform;
        gm.rightSide2UI = Ui.Child(h, "Right 2").Transform;

        // The three builders read the holders assigned just above without a null check, so they
        // cannot be moved ahead of those lines.
        BuildTopBar(gm);
        BuildLeftSide(gm, pathBreak);
        BuildRightSide(gm, pathBreak);
    }

    private static void BuildTopBar(GameManager gm)
    {
        // The top buttons stand on the view without a bar behind them: the horizon, where distant vessels show their
        // markers, runs just below the top edge.
        Transform top = gm.topUI!;
        // The map button stands on the right side, where the lessons point at it.
        UiButton speed = Button(top, "Speed", "", 64, 40, new Vector2(-130f, -28f), gm.TimeMultiButtonClicked);
        // The speed button has no caption of its own; this sign is its face, and the manager keeps
        // it so that the picture can follow the game's speed.
        gm.timerText = Ui.Sprite(speed.Transform, "Speed Sign", "GameSpeed2x", 56, 32, depth: 2);
        Button(top, "Pause", T("Battle_Pause"), 110, 40, new Vector2(-10f, -28f), gm.PauseButtonClicked);
        UiButton group = Button(top, "Group Toggle", "", 44, 40, new Vector2(95f, -28f), gm.GroupToggledButtonClicked);
        gm.groupToggleEnableIcon = Ui.Sprite(group.Transform, "On", "switch_on", 32, 32, depth: 2);
        gm.groupToggleDisableIcon = Ui.Sprite(group.Transform, "Off", "switch_off", 32, 32, depth: 2);
        UiButton sound = Button(top, "Sound", "", 44, 40, new Vector2(155f, -28f), gm.SoundButtonClick);
        gm.soundOnIcon = Ui.Sprite(sound.Transform, "On", "soundon_icon", 30, 30, depth: 2);
        gm.soundOffIcon = Ui.Sprite(sound.Transform, "Off", "soundoff_icon", 30, 30, depth: 2);
        // The two sound icons lie on the same spot, so one of them has to be hidden; the button
        // starts out showing that sound is on.
        gm.soundOffIcon.Enabled = false;
    }

    /// <summary>
    /// Fills the left side with the fleet column, the grouped icons beside it and the direction pad
    /// in the corner. The fleet column starts without buttons: they come from the pool that
    /// BuildPools creates.
    /// </summary>
    private static void BuildLeftSide(GameManager gm, List<UiCollider> pathBreak)
    {
        Transform left = gm.leftSide1UI!;
        gm.fleetHolder = Ui.Child(left, "Fleet", new Vector2(100f, 290f)).Transform;
        SceneObject marker = Ui.Child(gm.fleetHolder, "Current Vessel Marker");
        gm.currentVesselIndicatorHolder = marker.Transform;
        // At x = −86 with a half width of 9, the marker's right edge is at −77, just outside a
        // 150-wide fleet button centred on the column, whose left edge is at −75. The turn below
        // points it right, at the button.
        gm.currentVesselIndicator = Ui.Sprite(marker.Transform, "Marker", StandardSprites.Triangle, 18, 18, new Vector2(-86f, 0f), depth: 3, color: Gold);
        gm.currentVesselIndicator.Transform.LocalRotation = Engine.Mathematics.Quat.Euler(0f, 0f, -90f);

        // The grouped icons: the first four submarines and ships of the fleet, one click away.
        gm.groupedButtons = Ui.Child(left, "Grouped Buttons", new Vector2(210f, 290f));
        // The icon and scaler arrays run in step: index i is the same button in both, and the same
        // number that its click asks for. A change of the count has to be made in all four arrays
        // and in the loop.
        gm.submarineGroupedIcons = new Transform[4];
        gm.shipGroupedIcons = new Transform[4];
        // The entries may be null, because a scaler is looked up on the finished button and need
        // not be there.
        gm.submarineGroupedIconButtonScalers = new UiButtonScale?[4];
        gm.shipGroupedIconButtonScalers = new UiButtonScale?[4];
        Ui.Label(gm.groupedButtons.Transform, "Submarines", T("Battle_Submarines"), 12, new Vector2(-4f, 24f), Pale, UiPivot.Left, bold: true);
        Ui.Label(gm.groupedButtons.Transform, "Ships", T("Battle_Ships"), 12, new Vector2(-4f, -36f), Pale, UiPivot.Left, bold: true);
        for (int i = 0; i < 4; i++)
        {
            // A copy for the click handlers to capture. The loop has one i for all its rounds, so
            // handlers holding i itself would ask for index 4 once the loop has ended.
            int index = i;
            // The icons stand 44 apart and are 40 wide, which leaves gaps of 4; the last one is at
            // 20 + 3 × 44 = 152. The ships' row lies 60 lower, and each row's caption stands 24
            // above it.
            UiButton sub = Button(gm.groupedButtons.Transform, "Submarine " + (i + 1), "", 40, 34, new Vector2(20f + i * 44f, 0f), () => gm.SwitchToFleetVesselOfKind(VesselType.Submarine, index));
            Ui.Sprite(sub.Transform, "Icon", "submarine_icon", 32, 14, depth: 2);
            gm.submarineGroupedIcons[i] = sub.Transform;
            gm.submarineGroupedIconButtonScalers[i] = sub.GetComponent<UiButtonScale>();
            UiButton ship = Button(gm.groupedButtons.Transform, "Ship " + (i + 1), "", 40, 34, new Vector2(20f + i * 44f, -60f), () => gm.SwitchToFleetVesselOfKind(VesselType.Ship, index));
            Ui.Sprite(ship.Transform, "Icon", "ship_icon", 32, 14, depth: 2);
            gm.shipGroupedIcons[i] = ship.Transform;
            gm.shipGroupedIconButtonScalers[i] = ship.GetComponent<UiButtonScale>();
        }

        // The direction buttons around the camera reset, in the bottom-left corner.
        // Rise and dive a little apart, where the lessons' arrow points at them.
        Transform pad = Ui.Child(gm.leftSide2UI!, "Direction Pad", new Vector2(215f, -220f)).Transform;
        // The disc holds the whole pad: the far corner of the upper button is 32 across and 118
        // up, about 122 from the centre, within the disc's radius of 125.
        Ui.Sprite(pad, "Back", StandardSprites.Circle, 250, 250, depth: -1, color: Navy.WithAlpha(0.5f));
        HoldButton(pad, "Up", new Vector2(0f, 86f), 0f, gm.UpButtonPress, gm.UpButtonRelease, pathBreak);
        HoldButton(pad, "Down", new Vector2(0f, -86f), 180f, gm.DownButtonPress, gm.DownButtonRelease, pathBreak);
        HoldButton(pad, "Left", new Vector2(-86f, 0f), 90f, gm.LeftButtonPress, gm.LeftButtonRelease, pathBreak);
        HoldButton(pad, "Right", new Vector2(86f, 0f), -90f, gm.RightButtonPress, gm.RightButtonRelease, pathBreak);
        // A plain click button that is not added to the path-break list, so resetting the camera
        // leaves a drawn course alone.
        Button(pad, "Camera Reset", T("Battle_CameraReset"), 60, 40, Vector2.Zero, gm.CameraResetButtonClicked, fontSize: 14);
    }

    /// <summary>
    /// Builds the controls beside the right edge. What both kinds of vessel use (engine, map,
    /// scope) hangs from the side itself, while what belongs to one kind goes under a holder of its
    /// own.
    /// </summary>
    private static void BuildRightSide(GameManager gm, List<UiCollider> pathBreak)
    {
        Transform right = gm.rightSide1UI!;
        // Four holders, two for each kind: the sides carry gauges and sliders, the button holders
        // carry weapons. Switching holders changes the kind's controls without touching the shared
        // ones.
        gm.rightSideSubmarineObjects = Ui.Child(right, "Submarine Side");
        gm.rightSideShipObjects = Ui.Child(right, "Ship Side");
        gm.submarineInputButtonsGO = Ui.Child(right, "Submarine Buttons");
        gm.shipInputBuyttonsGO = Ui.Child(right, "Ship Buttons");

        // The engine slider along the right edge; its knob and track end a course drawn on the map.
        InputSlider engine = Slider(right, "Engine", T("Battle_Engine"), new Vector2(-60f, -150f), 260f, pathBreak, out SceneObject engineGO);
        gm.enginePowerSlider = engine;
        // The frame's object and not the slider's, since the slider component sits on the track;
        // switching this one off takes the frame, caption and knob with it.
        gm.enginePowerSliderGO = engineGO;
        // The engine starts at a fifth of the slider's range. The value is set after Slider has
        // filled in the knob, the track and the swing.
        engine.SetValueInstant(0.2f);

        SceneObject silentHint = Ui.Child(engineGO.Transform, "Silent Run Hint", new Vector2(0f, 185f));
        gm.engineSilentRunIndicatorHolder = silentHint.Transform;
        // A second way out of silent running, on the engine itself. It calls the same handler as
        // the command button at the bottom of the screen, so the two cannot disagree about what a
        // click does.
        UiButton silentOff = Button(silentHint.Transform, "Silent Off", T("Battle_SilentRunOff"), 100, 34, Vector2.Zero, gm.SilentRunButtonClicked, fontSize: 13);
        gm.silentRunButtonOnEngine = silentOff.SceneObject;
        // Hidden at the start, which matches the command button's first caption: the vessel is not
        // running silent yet.
        silentOff.SceneObject.SetActive(false);

        // The weapons where the lessons' arrow points: the torpedo and the deck guns low beside the engine, the depth
        // charges further in and lower.
        gm.torpedoButton = WeaponButton(gm.submarineInputButtonsGO.Transform, "Torpedo", "KI_Torpedo", T("Battle_Torpedo"), new Vector2(-165f, -255f),
            gm.FireTorpedoButtonClicked, out gm.torpedoButtonSprite, out gm.torpedoButtonSpriteBG);
        // The disc's right edge is at −140 + 42 = −98, 6 units clear of the engine slider's frame
        // at −92. It overlaps the torpedo's disc, which is about 47 away, so the ship's and the
        // submarine's button holders should not be shown together.
        gm.deckGunButton = WeaponButton(gm.shipInputBuyttonsGO.Transform, "Deck Gun", "KI_DeckGun", T("Battle_DeckGun"), new Vector2(-140f, -215f),
            gm.FireDeckGunButtonClicked, out gm.deckGunButtonSprite, out gm.deckGunButtonSpriteBG);
        // The centres of the two ship weapons are about 124 apart, more than one disc's width of
        // 84, so their hit areas do not meet.
        gm.depthChargeButton = WeaponButton(gm.shipInputBuyttonsGO.Transform, "Depth Charge", "KI_DepthCharge", T("Battle_DepthCharge"), new Vector2(-225f, -305f),
            gm.LaunchDepthChargeButtonClicked, out gm.depthChargeButtonSprite, out gm.depthChargeButtonSpriteBG);
        BuildCommandButtons(gm);

        Button(right, "Map", T("Battle_Map"), 100, 40, new Vector2(-80f, 82f), gm.MapButtonClicked);
        // The scope button: its ready light on the left, the caption beside it, clear of each other.
        UiButton scope = Button(right, "Scope", "", 130, 44, new Vector2(-80f, 34f), gm.ScopeButtonClicked);
        UiLabel scopeCaption = Ui.Label(scope.Transform, "Caption", T("Battle_Scope"), 20, new Vector2(14f, 2f), new Color(0.08f, 0.1f, 0.14f), depth: 1, bold: true);
        // A long translation is shrunk into the 88 by 36 box and does not run on. The box spans
        // −30 to 58, and the ready light ends at −37.
        scopeCaption.Overflow = UiOverflow.ShrinkContent;
        scopeCaption.SetDimensions(88, 36);
        gm.periscopeButton = scope;
        // Two rings on one spot stand for the scope's two states, green-for-ready style: the
        // friendly colour when it can be used and grey when it cannot. Only the first is shown to
        // begin with.
        gm.periscopeEnabledIcon = Ui.Sprite(scope.Transform, "Enabled", StandardSprites.Ring, 20, 20, new Vector2(-47f, 0f), depth: 3, color: GameGlobalsColour(true));
        gm.periscopeDisabledIcon = Ui.Sprite(scope.Transform, "Disabled", StandardSprites.Ring, 20, 20, new Vector2(-47f, 0f), depth: 3, color: GameGlobalsColour(false));
        gm.periscopeDisabledIcon.Enabled = false;

        // The ballast of a submarine: the gauge of its tanks, and its slider when the settings give direct control.
        SceneObject gauge = Ui.Child(gm.rightSideSubmarineObjects.Transform, "Ballast Gauge", new Vector2(-108f, -150f));
        // Its name runs up from the bar's top: the engine slider beside it leaves no room across, nor the silent
        // running button below.
        UiLabel gaugeCaption = Ui.Label(gauge.Transform, "Caption", T("Battle_BallastGauge"), 12, new Vector2(0f, 136f), Pale, bold: true);
        gaugeCaption.Transform.LocalRotation = Engine.Mathematics.Quat.Euler(0f, 0f, 90f);
        // The empty bar and the water are two sprites of the same size and place, the water drawn
        // on top. Both are of the filled type and fill vertically, so a level is shown by how much
        // of the sprite is drawn, without moving or resizing it.
        gm.depthSliderEmptyLevel = Ui.Sprite(gauge.Transform, "Empty", StandardSprites.BarBackground, 14, 200, depth: 1, type: UiSpriteType.Filled);
        gm.depthSliderEmptyLevel.FillDirection = UiFillDirection.Vertical;
        gm.depthSliderWaterLevel = Ui.Sprite(gauge.Transform, "Water", StandardSprites.BarFill, 14, 200, depth: 2, type: UiSpriteType.Filled,
            color: new Color(0.25f, 0.55f, 0.9f));
        gm.depthSliderWaterLevel.FillDirection = UiFillDirection.Vertical;
        // It hangs from the submarine side, so a ship does not show it. Its colliders join the
        // path-break list whether or not the settings show the slider.
        InputSlider ballast = Slider(gm.rightSideSubmarineObjects.Transform, "Ballast", T("Battle_Ballast"), new Vector2(-230f, 0f), 200f, pathBreak, out SceneObject ballastGO);
        gm.ballastTanksSlider = ballast;
        gm.ballastTankSliderGO = ballastGO;
        // The ballast slider starts at the top of its range, unlike the engine.
        ballast.SetValueInstant(1f);

        SceneObject tap = Ui.Child(right, "Double Tap Hint");
        gm.doubleTapFireIndicatorHolder = tap.Transform;
        // The dot is the part the manager holds, and the text is its child, ending 4 units left of
        // the dot's edge, so the two move as one.
        gm.doubleTapFireIndicator = Ui.Sprite(tap.Transform, "Hint", StandardSprites.Circle, 12, 12, new Vector2(-230f, 0f), depth: 2, color: Gold.WithAlpha(0.8f));
        Ui.Label(gm.doubleTapFireIndicator.Transform, "Text", T("Battle_DoubleTapHint"), 13, new Vector2(-10f, 0f), Pale, UiPivot.Right, depth: 2);
    }

    /// <summary>
    /// The command of the vessel's kind at the bottom of the screen: a ship's sonar ping, a submarine's silent running.
    /// The ship's and the submarine's objects of the screen's left side hold them, so the kind's switch shows the one.
    /// </summary>
    private static void BuildCommandButtons(GameManager gm)
    {
        // The command lies 60 above the bottom holder, at y = −300, and shares its x of −10 with
        // the pause button at the top. It needs bottomUI, which BuildHud1 sets before it calls the
        // side builders.
        SceneObject command = Ui.Child(gm.bottomUI!, "Command", new Vector2(-10f, 60f));
        gm.leftSideShipObjects = Ui.Child(command.Transform, "Ship Command");
        gm.leftSideSubmarineObjects = Ui.Child(command.Transform, "Submarine Command");
        Button(gm.leftSideShipObjects.Transform, "Sonar Ping", T("Battle_SonarPing"), 110, 44, Vector2.Zero, gm.SonarPingButtonClicked, fontSize: 16);
        UiButton silent = Button(gm.leftSideSubmarineObjects.Transform, "Silent Run", "", 110, 44, Vector2.Zero, gm.SilentRunButtonClicked, fontSize: 16);
        // The button is built with an empty caption because these two labels take its place. The
        // first offers to start silent running and the second, in red, to end it; they overlap, so
        // only one may be enabled, and the first is at the start.
        gm.silentRunOnIcon = Ui.Label(silent.Transform, "Silent", T("Battle_SilentRun"), 15, new Vector2(0f, 2f), new Color(0.08f, 0.1f, 0.14f), depth: 2, bold: true);
        gm.silentRunOffIcon = Ui.Label(silent.Transform, "Silent Off", T("Battle_SilentRunOff"), 13, new Vector2(0f, 2f), new Color(0.6f, 0.1f, 0.1f), depth: 2, bold: true);
        gm.silentRunOffIcon.Enabled = false;
    }

    /// <summary>A vertical slider: its frame, track and knob, their hit areas, and the slider on the track.</summary>
    private static InputSlider Slider(Transform parent, string name, string caption, Vector2 at, float length, List<UiCollider> pathBreak, out SceneObject root)
    {
        // The frame is 60 longer than the track, which leaves room for the caption above it. For
        // the engine's 260 the frame is 320 high, the track's top lies at 122 and the caption at
        // 146, under the frame's top at 160.
        UiSprite back = Ui.Sprite(parent, name + " Slider", StandardSprites.Panel, 64, (int)length + 60, at, depth: 0, type: UiSpriteType.Sliced, color: Navy);
        // The caller gets the outermost object, so it can show, hide or hang things on the slider
        // as a whole.
        root = back.SceneObject;
        UiSprite track = Ui.Sprite(back.Transform, "Track", StandardSprites.BarBackground, 16, (int)length, new Vector2(0f, -8f), depth: 1, type: UiSpriteType.Sliced);
        UiCollider trackHit = track.AddComponent<UiCollider>();
        // The drawn track is only 16 wide, too thin to touch, so its hit area is sized by hand: 64
        // across, as wide as the frame, and 20 longer than the track. The knob's collider keeps
        // its default fit.
        trackHit.FitWidget = false;
        trackHit.Size = new Vector2(64f, length + 20f);
        UiSprite knob = Ui.Sprite(track.Transform, "Knob", StandardSprites.Knob, 44, 44, Vector2.Zero, depth: 3);
        UiCollider knobHit = knob.AddComponent<UiCollider>();
        Ui.Label(back.Transform, "Caption", caption, 12, new Vector2(0f, length / 2f + 16f), Pale, bold: true);
        var slider = track.AddComponent<InputSlider>();
        slider.sliderHolder = knob.Transform;
        slider.sliderParent = track.Transform;
        slider.foreGroundCollider = knobHit;
        slider.backGroundCollider = trackHit;
        // Half the track less 10 units, so the knob's travel ends short of the track's ends: 120
        // for the engine's length of 260 and 90 for the ballast's 200.
        slider.swing = length / 2f - 10f;
        slider.movementSpeed = 900f;
        slider.sliderDirection = SliderDirection.Vertical;
        pathBreak.Add(knobHit);
        pathBreak.Add(trackHit);
        return slider;
    }

    /// <summary>
    /// The colour of a state light: the friendly colour for true and a neutral grey for false, not
    /// the colour of an enemy.
    /// </summary>
    private static Color GameGlobalsColour(bool friendly) => friendly ? State.GameGlobals.friendlyColour : new Color(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Builds a round weapon button from a bare object: the dark disc, the reload ring over it,
    /// then the icon and caption. The ring and the disc are handed back through the out parameters,
    /// because the manager shows the reload on them; the object is returned so that it can be
    /// switched on and off.
    /// </summary>
    private static SceneObject WeaponButton(Transform parent, string name, string icon, string caption, Vector2 at, Action fire, out UiSprite? fill, out UiSprite? background)
    {
        SceneObject o = Ui.Child(parent, name, at);
        background = Ui.Sprite(o.Transform, "Reload Background", StandardSprites.Circle, 84, 84, color: Shade);
        fill = Ui.Sprite(o.Transform, "Reload", StandardSprites.Ring, 84, 84, depth: 1, type: UiSpriteType.Filled, color: Gold);
        // The ring fills around its centre, so a partly reloaded weapon shows as an arc.
        fill.FillDirection = UiFillDirection.Radial360;
        Ui.Sprite(o.Transform, "Icon", icon, 56, 28, new Vector2(0f, 6f), depth: 2);
        Ui.Label(o.Transform, "Caption", caption, 11, new Vector2(0f, -18f), Pale, depth: 2, bold: true);
        // The object has no widget of its own to take a size from, so the hit area is given as the
        // disc's 84 by 84.
        o.AddComponent<UiCollider>().Size = new Vector2(84f, 84f);
        var button = o.AddComponent<UiButton>();
        button.Clicked += fire;
        // While pressed the button shrinks to 92 percent, from 84 to about 77 units, as a sign
        // that the touch was taken.
        o.AddComponent<UiButtonScale>().PressedScale = new Vector3(0.92f, 0.92f, 1f);
        return o;
    }

    // ---------------- HUD layer 2 ----------------

    private static void BuildHud2(GameManager gm, Transform r)
    {
        // Depth 8 against the first layer's 10 is what keeps the markers under the controls.
        UiPanel hud2 = Ui.Panel(r, "HUD 2", depth: 8);
        gm.hud2Panel = hud2;
        gm.gameHUD2GO = hud2.SceneObject;
        // Every marker over the 3D view lives in this layer, under the controls of the first: a marker never covers a
        // button, and the controls are kept clear of the horizon so the markers there show.
        gm.vesselReticlesHolder = Ui.Child(hud2.Transform, "Vessel Reticles").Transform;
        gm.torpedoReticlesHolderGO = Ui.Child(hud2.Transform, "Torpedo Reticles");
        SceneObject target = Ui.Child(hud2.Transform, "Target Indicator");
        gm.hudTargetIndicatorHolder = target.Transform;
        // The dot is a child of the ring, so placing the ring moves the whole marker. The ring
        // starts disabled because there is no target yet.
        gm.hudTargetIndicator = Ui.Sprite(target.Transform, "Marker", StandardSprites.Ring, 34, 34, depth: 4, color: Gold);
        Ui.Sprite(gm.hudTargetIndicator.Transform, "Dot", StandardSprites.Circle, 10, 10, depth: 5, color: Gold);
        gm.hudTargetIndicator.Enabled = false;
    }

    // ---------------- screens ----------------

    private static UiPanel Screen(Transform r, string name, int depth, string title, Color titleColour, int width = 560, int height = 380)
    {
        // The common base of the pause, victory and defeat screens. The title is placed from the
        // board's height, 50 below its upper edge: at 140 for the default 380 and at 185 for the
        // victory board's 470.
        UiPanel p = Ui.Panel(r, name, depth);
        Ui.Sprite(p.Transform, "Shade", StandardSprites.White, 4000, 2000, depth: -2, color: Shade);
        Ui.Sprite(p.Transform, "Board", StandardSprites.Panel, width, height, depth: -1, type: UiSpriteType.Sliced, color: Navy);
        Ui.Label(p.Transform, "Title", title, 40, new Vector2(0f, height / 2f - 50f), titleColour, bold: true).Effect = UiTextEffect.Shadow;
        // The screen starts both transparent and switched off, so showing it takes two steps:
        // activate the object and raise the alpha.
        p.Alpha = 0f;
        p.SceneObject.SetActive(false);
        return p;
    }

    private static void BuildPause(GameManager gm, Transform r)
    {
        // Depth 30 puts the pause screen over both HUD layers and the scope, but under the result
        // screens at 40 and the notices at 50.
        UiPanel p = Screen(r, "Pause Screen", 30, T("Battle_Paused"), Pale);
        gm.pauseScreenPanel = p;
        gm.pauseScreenGO = p.SceneObject;
        Button(p.Transform, "Resume", T("Battle_Resume"), 220, 52, new Vector2(0f, 20f), gm.ResumeButtonClicked);
        Button(p.Transform, "Restart", T("Battle_Restart"), 200, 52, new Vector2(-115f, -80f), gm.RestartButtonClicked);
        Button(p.Transform, "Menu", T("Battle_Menu"), 200, 52, new Vector2(115f, -80f), gm.MenuButtonClicked);
    }

    private static void BuildResults(GameManager gm, Transform r)
    {
        // Read once, while building, so the kind of game has to be settled before Build is called.
        // Only the lines of that kind are created; the manager's fields for the other kind are not
        // filled here, and code that writes results must not count on them.
        bool mp = GameManager.isMultiplayerGame;
        UiPanel won = Screen(r, "Victory Screen", 40, T("Battle_Victory"), Gold, 640, 470);
        gm.gameWonScreenPanel = won;
        Transform w = won.Transform;
        gm.victoryFlagHolder1 = Ui.Child(w, "Flag 1", new Vector2(-190f, 185f)).Transform;
        gm.victoryFlagHolder2 = Ui.Child(w, "Flag 2", new Vector2(190f, 185f)).Transform;
        Flag(gm.victoryFlagHolder1);
        Flag(gm.victoryFlagHolder2);
        if (mp)
        {
            // The reward lines go down in steps of 30, from 110 to −40, and end above the Continue
            // button, whose upper edge is at −85 + 28 = −57. One more line at this spacing would
            // run into it.
            gm.gameWonVictoryBonus = RewardLine(w, T("Battle_VictoryBonus"), 110f);
            gm.gameWonKillBonus = RewardLine(w, T("Battle_KillBonus"), 80f);
            gm.gameWonSurvivorBonus = RewardLine(w, T("Battle_SurvivorBonus"), 50f);
            gm.gameWonTierBonus = RewardLine(w, T("Battle_TierBonus"), 20f);
            gm.gameWonTotalBonus = RewardLine(w, T("Battle_TotalBonus"), -10f);
            gm.gameWonOilReward = RewardLine(w, T("Battle_OilReward"), -40f);
        }
        else
        {
            gm.shipLosesText = LossLine(w, T("Battle_ShipsLost"), 90f);
            gm.submarineLosesText = LossLine(w, T("Battle_SubmarinesLost"), 55f);
        }
        Button(w, "Continue", T("Battle_Continue"), 240, 56, new Vector2(0f, -85f), gm.ContinueButtonClicked);
        // This button lies on the same spot as New Game, so it starts hidden and the two should
        // not be shown together.
        UiButton ads = Button(w, "Disable Ads", T("Battle_DisableAds"), 240, 44, new Vector2(0f, -150f), gm.DisableAdsButtonClicked, fontSize: 18);
        gm.disableAdsButtonVictory = ads.SceneObject;
        ads.SceneObject.SetActive(false);
        // The screen scales this button up to half as large again on wide screens: its own size is kept small enough
        // that it never outgrows Continue.
        UiButton other = Button(w, "New Game", T("Battle_NewGame"), 150, 34, new Vector2(0f, -150f), gm.NewGameButtonClicked, fontSize: 14);
        // At half as large again it measures 225 by 51, still inside Continue's 240 by 56.
        gm.newGameButton = other.SceneObject;
        LinkRow(w, gm, -205f);

        UiPanel lost = Screen(r, "Defeat Screen", 40, T("Battle_Defeat"), Red, 640, 420);
        gm.gameLostScreenPanel = lost;
        Transform l = lost.Transform;
        if (mp)
        {
            // A defeat lists four lines where a victory has six: there is no victory bonus and no
            // oil reward.
            gm.gameLostKillBonus = RewardLine(l, T("Battle_KillBonus"), 100f);
            gm.gameLostSurvivorBonus = RewardLine(l, T("Battle_SurvivorBonus"), 70f);
            gm.gameLostTierBonus = RewardLine(l, T("Battle_TierBonus"), 40f);
            gm.gameLostTotalBonus = RewardLine(l, T("Battle_TotalBonus"), 10f);
        }
        else
        {
            UiLabel text = Ui.Label(l, "Text", T("Battle_DefeatText"), 19, new Vector2(0f, 70f), Pale);
            // The width is fixed at 520, inside the 640-wide board, and the height follows the
            // text, so a longer translation wraps on to more lines.
            text.Overflow = UiOverflow.ResizeHeight;
            text.Width = 520;
        }
        // Three buttons of 180 at steps of 195 leave gaps of 15 and take 570 of the board's 640.
        // Unlike the victory board, this one offers a restart and the menu beside Continue.
        Button(l, "Restart", T("Battle_Restart"), 180, 52, new Vector2(-195f, -60f), gm.RestartButtonClicked);
        Button(l, "Menu", T("Battle_Menu"), 180, 52, new Vector2(0f, -60f), gm.MenuButtonClicked);
        Button(l, "Continue", T("Battle_Continue"), 180, 52, new Vector2(195f, -60f), gm.ContinueButtonClicked);
        UiButton adsLost = Button(l, "Disable Ads", T("Battle_DisableAds"), 240, 44, new Vector2(0f, -130f), gm.DisableAdsButtonClicked, fontSize: 18);
        gm.disableAdsButtonDefeat = adsLost.SceneObject;
        adsLost.SceneObject.SetActive(false);
    }

    private static void Flag(Transform holder)
    {
        Ui.Sprite(holder, "Pole", StandardSprites.White, 4, 70, new Vector2(-22f, 0f), color: Pale);
        UiSprite cloth = Ui.Sprite(holder, "Cloth", StandardSprites.Triangle, 40, 30, new Vector2(0f, 18f), depth: 1, color: Gold);
        // Turned by −90 degrees, the triangle points right, away from the pole, and its 40 by 30
        // becomes 30 wide and 40 high.
        cloth.Transform.LocalRotation = Engine.Mathematics.Quat.Euler(0f, 0f, -90f);
    }

    /// <summary>
    /// Writes one line of losses and returns only the count, since the caption does not change. The
    /// caption ends at x = 40 and the count starts at 70, so the column stays straight whatever the
    /// words' length. The count reads 0 until the result is filled in.
    /// </summary>
    private static UiLabel LossLine(Transform parent, string caption, float y)
    {
        Ui.Label(parent, caption, caption, 20, new Vector2(40f, y), Pale, UiPivot.Right);
        return Ui.Label(parent, caption + " Count", "0", 22, new Vector2(70f, y), Gold, UiPivot.Left, bold: true);
    }

    /// <summary>
    /// The reward counterpart of LossLine. The caption runs left from x = −20 and the value runs
    /// right from it, so neither pushes the other; the value is empty until the manager writes it.
    /// </summary>
    private static UiLabel RewardLine(Transform parent, string caption, float y)
    {
        Ui.Label(parent, caption, caption, 18, new Vector2(-20f, y), Pale, UiPivot.Right);
        return Ui.Label(parent, caption + " Value", "", 18, new Vector2(-20f, y), Gold, UiPivot.Left, bold: true);
    }

    /// <summary>The share and follow links under the victory board.</summary>
    private static void LinkRow(Transform parent, GameManager gm, float y)
    {
        Ui.Label(parent, "Share", T("Battle_Share"), 14, new Vector2(-250f, y), Pale, UiPivot.Left);
        // The two share buttons and the three page buttons call different handlers though their
        // faces look alike: the left ones share the result, the right ones open a page.
        Button(parent, "Share F", "f", 40, 32, new Vector2(-170f, y), gm.ShareOnFacebook, fontSize: 16);
        Button(parent, "Share T", "t", 40, 32, new Vector2(-125f, y), gm.ShareOnTwitter, fontSize: 16);
        Ui.Label(parent, "Follow", T("Battle_Follow"), 14, new Vector2(40f, y), Pale, UiPivot.Left);
        Button(parent, "Page F", "f", 40, 32, new Vector2(150f, y), gm.FacebookButtonClick, fontSize: 16);
        Button(parent, "Page T", "t", 40, 32, new Vector2(195f, y), gm.TwitterButtonClick, fontSize: 16);
        Button(parent, "Page G", "g+", 40, 32, new Vector2(240f, y), gm.GooglePlusButtonClick, fontSize: 16);
    }

    /// <summary>The tactical map's screen is built by the map's own builder.</summary>
    private static void BuildMapScreen(GameManager gm, Transform r) => MapScreenBuilder.Build(gm, r);

    private static void BuildScope(GameManager gm, Transform r)
    {
        // Depth 15 lies over both HUD layers, so the scope's black surround hides their controls;
        // this is why the screen has a close button of its own.
        UiPanel scope = Ui.Panel(r, "Scope Screen", 15);
        gm.scopingPanelGO = scope.SceneObject;
        // The lenses sit inside the picture, which the camera draws into the screen's top three quarters.
        gm.periscopeHolder = Ui.Child(scope.Transform, "Periscope", ScopeGlass.Centre);
        Vector2 periscope = ScopeGlass.PeriscopeMaskSize;
        LensSurround(gm.periscopeHolder.Transform, "Scope_PeriscopeMask", (int)periscope.X, (int)periscope.Y);
        // The rim's ring: its inner edge, at 25/32 of its half size, lies on the glass's edge.
        int lens = (int)(2f * ScopeGlass.PeriscopeRadius * 32f / 25f);
        // The ring is drawn larger than the glass so that its inner edge meets it. With a glass
        // radius of 250, for example, the sprite is 2 × 250 × 32 / 25 = 640 wide, and 25/32 of its
        // half size of 320 is 250 again. A fraction is cut off by the cast.
        Ui.Sprite(gm.periscopeHolder.Transform, "Lens", StandardSprites.Ring, lens, lens, color: new Color(0f, 0f, 0f, 0.9f));
        gm.binocularsHolder = Ui.Child(scope.Transform, "Binoculars", ScopeGlass.Centre);
        // Two glasses side by side, as the binoculars' mask is painted. They overlap, so the middle of the view, where
        // the player looks for a target, is open glass; a rim on each would cross the other glass there.
        Vector2 binoculars = ScopeGlass.BinocularsMaskSize;
        LensSurround(gm.binocularsHolder.Transform, "Scope_BinocularsMask", (int)binoculars.X, (int)binoculars.Y);
        // The scope has a reticle holder of its own, apart from the one in the second HUD layer,
        // so that its markers are drawn with the scope and vanish with it.
        gm.scopeNavalVesselReticleHolder = Ui.Child(scope.Transform, "Scope Reticles").Transform;
        // Below the picture, under the target's name (at −200 for a ship, −275 for a submarine).
        Transform zoom = Ui.Child(scope.Transform, "Zoom", new Vector2(0f, -322f)).Transform;
        gm.zoomButton1x = ZoomButton(zoom, "1x", -90f, gm.Zoom1xButtonClicked);
        gm.zoomButton2x = ZoomButton(zoom, "2x", 0f, gm.Zoom2xButtonClicked);
        gm.zoomButton4x = ZoomButton(zoom, "4x", 90f, gm.Zoom4xButtonClicked);
        // The marker is a child of the same holder as the buttons, so it can take over a button's
        // x. It starts at −90, on 1x, and at 76 by 48 it frames a 70 by 44 button with 3 units to
        // spare at the sides and 2 above and below.
        gm.zoomButtonSlider = Ui.Sprite(zoom, "Zoom Marker", StandardSprites.Frame, 76, 48, new Vector2(-90f, 0f), depth: 3, type: UiSpriteType.Sliced, color: Gold).Transform;
        gm.scopeTargetVesselTypeHolder = Ui.Child(scope.Transform, "Target Type", new Vector2(0f, -200f)).Transform;
        // The label stays at its holder's origin, and the holder is what is moved to the height
        // that suits the vessel's kind.
        gm.scopeTargetVesselType = Ui.Label(gm.scopeTargetVesselTypeHolder, "Name", "", 22, Vector2.Zero, Gold, bold: true, depth: 4);
        gm.scopeTargetVesselType.Effect = UiTextEffect.Shadow;
        gm.scopeTargetVesselType.Enabled = false;
        // Close calls the same handler as the scope button, so that handler has to do both: open
        // the scope when it is shut and shut it when it is open.
        Button(scope.Transform, "Close", T("Battle_Close"), 110, 40, new Vector2(500f, 300f), gm.ScopeButtonClicked);
        scope.SceneObject.SetActive(false);
    }

    /// <summary>Black all round a lens: its mask over the lens's box, and wide bands beyond the box to every screen edge.</summary>
    private static void LensSurround(Transform holder, string mask, int width, int height)
    {
        Ui.Sprite(holder, "Mask", mask, width, height);
        const int Far = 4000;
        Color black = Color.Black;
        // A band's centre is moved out by half of its own size plus half of the box, so its inner
        // edge meets the mask exactly. For a box 700 wide the centre is at −2350, and the band
        // covers −4350 to −350.
        Ui.Sprite(holder, "Left Band", StandardSprites.White, Far, Far, new Vector2(-(width + Far) * 0.5f, 0f), color: black);
        Ui.Sprite(holder, "Right Band", StandardSprites.White, Far, Far, new Vector2((width + Far) * 0.5f, 0f), color: black);
        // The upper and lower bands are only as wide as the box, because the side bands, 4000
        // high, already cover the corners.
        Ui.Sprite(holder, "Top Band", StandardSprites.White, width, Far, new Vector2(0f, (height + Far) * 0.5f), color: black);
        Ui.Sprite(holder, "Bottom Band", StandardSprites.White, width, Far, new Vector2(0f, -(height + Far) * 0.5f), color: black);
    }

    private static UiCollider ZoomButton(Transform parent, string caption, float x, Action click)
    {
        UiButton b = Button(parent, "Zoom " + caption, caption, 70, 44, new Vector2(x, 0f), click);
        // The manager keeps the zoom buttons as colliders, so that is what comes back. Unlike
        // HoldButton, this takes it for granted that the button has one; if it had none, a null
        // would be passed on here.
        return b.GetComponent<UiCollider>()!;
    }

    private static void BuildSounds(GameManager gm, SceneObject holder)
    {
        var typing = new SceneObject("Typing Sound");
        // Under the manager's object, the sound is switched on, moved and removed together with
        // it.
        typing.Transform.SetParent(holder.Transform, false);
        gm.conversationTypeWriterSound = typing.AddComponent<Engine.Audio.AudioSource>();
        gm.conversationTypeWriterSound.Clip = GameSounds.Typing;
        gm.conversationTypeWriterSound.Loop = true;
        // The clip loops and its object becomes active at the end of Build, so without this the
        // typing would start with the battle and go on.
        gm.conversationTypeWriterSound.PlayOnAwake = false;
    }

    private static void BuildNotices(GameManager gm, Transform r)
    {
        // Sliding notice: its holder slides in from the right edge; a click on it sends it out or brings it back.
        SceneObject sliding = Ui.Child(gm.rightSide2UI!, "Sliding Notice", new Vector2(0f, 190f));
        gm.slidingNotificationTextPanelHolderGO = sliding;
        // Two nested objects with separate tasks: the outer one is switched on and off, while this
        // inner one is what slides.
        SceneObject text = Ui.Child(sliding.Transform, "Text Holder");
        gm.slidingNotificationTextHolder = text.Transform;
        // The board spans 10 to 520 to the right of the holder, so with the holder on the screen's
        // right edge it lies wholly outside the view, and moving the holder left brings it in.
        Ui.Sprite(text.Transform, "Board", StandardSprites.Panel, 510, 120, new Vector2(265f, 0f), depth: 20, type: UiSpriteType.Sliced, color: Navy);
        gm.slidingNotificationImage = Ui.Sprite(text.Transform, "Portrait", "Character_Admiral", 96, 96, new Vector2(68f, 0f), depth: 21);
        gm.slidingNotificationText = Ui.Label(text.Transform, "Text", "", 17, new Vector2(125f, 44f), Pale, UiPivot.TopLeft, depth: 21);
        // The text starts at 125, past the portrait's end at 116, and its box of 380 ends at 505,
        // inside the board. A longer message is shrunk to fit the box.
        gm.slidingNotificationText.Overflow = UiOverflow.ShrinkContent;
        gm.slidingNotificationText.SetDimensions(380, 92);
        UiCollider slidingHit = text.AddComponent<UiCollider>();
        slidingHit.FitWidget = false;
        slidingHit.Size = new Vector2(510f, 120f);
        // The button sits on the holder, whose origin is beyond the board's left end, so the hit
        // area is moved by the same 265 as the board to cover it. Move or resize the two together.
        slidingHit.Center = new Vector2(265f, 0f);
        text.AddComponent<UiButton>().Clicked += gm.NotificationButtonClicked;
        sliding.SetActive(false);

        // Full-screen notice: the first click finishes the typing, the next closes it.
        UiPanel full = Ui.Panel(r, "Full Screen Notice", 50);
        gm.fullScreenNotification = full.SceneObject;
        Ui.Sprite(full.Transform, "Shade", StandardSprites.White, 4000, 2000, depth: -2, color: Shade);
        SceneObject fullHolder = Ui.Child(full.Transform, "Holder");
        gm.fullScreenNotificationHolder = fullHolder.Transform;
        // Nearly opaque, because the text has to be read over a moving battle.
        Ui.Sprite(fullHolder.Transform, "Board", StandardSprites.Panel, 780, 280, depth: -1, type: UiSpriteType.Sliced, color: Navy.WithAlpha(0.96f));
        gm.fullScreenNotificationImage = Ui.Sprite(fullHolder.Transform, "Portrait", "Character_Admiral", 160, 160, new Vector2(-280f, 10f));
        gm.fullScreenNotificationText = Ui.Label(fullHolder.Transform, "Text", "", 22, new Vector2(-180f, 100f), Pale, UiPivot.TopLeft);
        // The text box runs from −180 to 360 across and from 100 down to −90, between the
        // portrait, which ends at −200, and the tap hint at −118. Longer text shrinks.
        gm.fullScreenNotificationText.Overflow = UiOverflow.ShrinkContent;
        gm.fullScreenNotificationText.SetDimensions(540, 190);
        gm.notificationTypeWriter = gm.fullScreenNotificationText.AddComponent<UiTypewriter>();
        // At 50 characters a second a message of 200 characters takes 4 seconds to appear. The
        // bubbles of a conversation type at the same speed.
        gm.notificationTypeWriter.CharsPerSecond = 50f;
        gm.notificationTapToSkipText = Ui.Label(fullHolder.Transform, "Tap Hint", T("Battle_TapToContinue"), 16, new Vector2(0f, -118f), Gold);
        SceneObject fullTap = Ui.Child(full.Transform, "Tap");
        UiCollider fullHit = fullTap.AddComponent<UiCollider>();
        fullHit.FitWidget = false;
        // The hit area is as large as the shade, so a tap anywhere counts and not only one on the
        // board.
        fullHit.Size = new Vector2(4000f, 2000f);
        fullTap.AddComponent<UiButton>().Clicked += gm.FullScreenNotificationSkipOrCloseButtonClicked;
        full.SceneObject.SetActive(false);

        // Conversation: a column of bubbles that scrolls up as lines come.
        UiPanel talk = Ui.Panel(r, "Conversation", 50);
        gm.conversationScreenGO = talk.SceneObject;
        Ui.Sprite(talk.Transform, "Shade", StandardSprites.White, 4000, 2000, depth: -2, color: Shade);
        // The column shows its newest bubble at the middle; older ones scroll up off the top.
        UiPanel column = Ui.Panel(talk.Transform, "Column", 51);
        // Only the column is clipped, to a window 560 high whose centre is 40 up, from −240 to
        // 320. The tap hint at −300 lies outside that window, so it hangs from the screen's panel
        // and not from the column.
        column.Clipping = UiClipping.Soft;
        column.ClipSize = new Vector2(1400f, 560f);
        column.ClipOffset = new Vector2(0f, 40f);
        gm.conversationsHolder = Ui.Child(column.Transform, "Bubbles", Vector2.Zero).Transform;
        // Two templates, one for each side of the talk; they differ only in where the board,
        // portrait and text stand.
        gm.conversationRightHolderPrefab = BubbleTemplate(right: true);
        gm.conversationLeftHolderPrefab = BubbleTemplate(right: false);
        gm.tapToSkipConversationText = Ui.Label(talk.Transform, "Tap Hint", T("Battle_TapToClose"), 16, new Vector2(0f, -300f), Gold);
        SceneObject talkTap = Ui.Child(talk.Transform, "Tap");
        UiCollider talkHit = talkTap.AddComponent<UiCollider>();
        talkHit.FitWidget = false;
        talkHit.Size = new Vector2(4000f, 2000f);
        talkTap.AddComponent<UiButton>().Clicked += gm.ConversationSkipOrCloseButtonClicked;
        talk.SceneObject.SetActive(false);
    }

    private static ObjectTemplate BubbleTemplate(bool right) => new(right ? "Right Bubble" : "Left Bubble", () =>
    {
        var o = new SceneObject("Bubble") { Layer = Layers.UI };
        // The sign of this one number mirrors the bubble. On the right the board's centre is at 54
        // and the portrait's at 270; on the left they are at −54 and −270.
        float side = right ? 180f : -180f;
        UiSprite board = Ui.Sprite(o.Transform, "Board", StandardSprites.Panel, 620, 170, new Vector2(side * 0.3f, 0f), depth: 1, type: UiSpriteType.Sliced, color: Navy.WithAlpha(0.96f));
        UiSprite portrait = Ui.Sprite(o.Transform, "Portrait", "Character_Admiral", 120, 120, new Vector2(side * 1.5f, 0f), depth: 2);
        // The text keeps clear of the portrait at the bubble's outer end.
        UiLabel text = Ui.Label(o.Transform, "Text", "", 19, new Vector2(right ? -236f : -170f, 62f), Pale, UiPivot.TopLeft, depth: 2);
        text.Overflow = UiOverflow.ShrinkContent;
        // With a width of 390 the right bubble's text ends at −236 + 390 = 154, before the
        // portrait's near edge at 210. The left one starts at −170, past its portrait's edge at
        // −210.
        text.SetDimensions(390, 124);
        // The holder gathers the bubble's parts, so that whoever takes one from the template can
        // set its text, picture and board without searching the tree.
        var holder = o.AddComponent<ConversationHolder>();
        holder.thisTransform = o.Transform;
        holder.conversationText = text;
        holder.conversationImage = portrait;
        holder.conversationBoard = board;
        holder.thisTypeWriter = text.AddComponent<UiTypewriter>();
        holder.thisTypeWriter.CharsPerSecond = 50f;
        return o;
    });

    // ---------------- pools of the per-vessel items ----------------

    private static void BuildPools(GameManager gm)
    {
        // A template gives a name and the function that builds one item. The function takes no
        // vessel, so what it makes is a neutral item, and the vessel's own data has to be put in
        // when the item is taken into use.
        gm.navalVesselBlipPrefab = new ObjectTemplate("Blip", () =>
        {
            var o = new SceneObject("Blip") { Layer = Layers.UI };
            var blip = o.AddComponent<NavalVesselBlip>();
            blip.thisTransform = o.Transform;
            // The picture and the size of 12 by 40 are what a new blip starts with; the sprite is
            // kept in a field so that they can be replaced.
            blip.thisSprite = Ui.Sprite(o.Transform, "Mark", "SonarBlip_TenchClass", 12, 40, depth: 5);
            return o;
        });
        gm.navalVesselButtonPrefab = new ObjectTemplate("Fleet Button", () =>
        {
            var o = new SceneObject("Fleet Button") { Layer = Layers.UI };
            var button = o.AddComponent<NavalVesselButton>();
            button.thisTransform = o.Transform;
            Ui.Sprite(o.Transform, "Board", StandardSprites.Panel, 150, 80, depth: 0, type: UiSpriteType.Sliced, color: Navy);
            button.vesselIcon = Ui.Sprite(o.Transform, "Icon", "Icon_TenchClass", 135, 54, new Vector2(0f, 8f), depth: 1);
            Ui.Sprite(o.Transform, "Health Back", StandardSprites.BarBackground, 120, 10, new Vector2(0f, -28f), depth: 1, type: UiSpriteType.Sliced);
            // The fill lies exactly over its dark back, and since it is of the filled type, lost
            // health uncovers the back while the bar keeps its size.
            button.healthbar = Ui.Sprite(o.Transform, "Health", StandardSprites.BarFill, 120, 10, new Vector2(0f, -28f), depth: 2, type: UiSpriteType.Filled,
                color: State.GameGlobals.friendlyColour);
            button.thisCollider = o.AddComponent<UiCollider>();
            button.thisCollider.FitWidget = false;
            // The root object has no widget, so the hit area is given by hand. It has to match the
            // board's 150 by 80 if either changes.
            button.thisCollider.Size = new Vector2(150f, 80f);
            // The click goes to the component made in this same call, so a pooled button switches
            // to the vessel it stands for at that time, and nothing has to be wired again when it
            // is reused.
            o.AddComponent<UiButton>().Clicked += button.SwitchNavalVessel;
            return o;
        });
        gm.vesselReticlePrefab = new ObjectTemplate("Vessel Reticle", () =>
        {
            var o = new SceneObject("Vessel Reticle") { Layer = Layers.UI };
            var reticle = o.AddComponent<NavalVesselReticle>();
            reticle.thisTransform = o.Transform;
            // The parts hang from an inner holder and not from the root, so they can be shifted or
            // scaled as a group while the root keeps its place.
            SceneObject holder = Ui.Child(o.Transform, "Holder");
            reticle.vesselReticleHolder = holder.Transform;
            reticle.vesselTriangle = Ui.Sprite(holder.Transform, "Triangle", StandardSprites.Triangle, 16, 12, depth: 1);
            SceneObject bar = Ui.Child(holder.Transform, "Health Bar", new Vector2(0f, 25f));
            reticle.healthBarHolder = bar.Transform;
            reticle.vesselHealth = Ui.Sprite(bar.Transform, "Health", "HealthBar_TenchClass", 50, 25, depth: 2, type: UiSpriteType.Filled);
            // The outline is drawn over the health fill and does not shrink with it, so the full
            // shape stays readable on a damaged vessel.
            reticle.vesselHealthBG = Ui.Sprite(bar.Transform, "Outline", "HealthBar_OutLine_TenchClass", 50, 25, depth: 3);
            SceneObject sonar = Ui.Child(holder.Transform, "Sonar", new Vector2(0f, 42.5f));
            reticle.sonarStateHolder = sonar.Transform;
            // Three marks on one spot, told apart by shape: a ring for searching, a disc for alert
            // and a triangle for hunting. They are meant to be shown one at a time.
            reticle.sonarStateSearching = Ui.Sprite(sonar.Transform, "Searching", StandardSprites.Ring, 16, 16, depth: 2);
            reticle.sonarStateAlert = Ui.Sprite(sonar.Transform, "Alert", StandardSprites.Circle, 16, 16, depth: 2);
            reticle.sonarStateHunting = Ui.Sprite(sonar.Transform, "Hunting", StandardSprites.Triangle, 16, 16, depth: 2);
            // Hidden until the frame's reticle step first places it over its vessel.
            foreach (UiSprite s in o.GetComponentsInChildren<UiSprite>(includeInactive: true)) s.Enabled = false;
            return o;
        });
        // The pools are created last, because they are handed the templates assigned above. Users
        // find them by the manager's name constants, so the same names must be used to take items
        // out.
        Pools.Create(GameManager.BlipPoolName, gm.navalVesselBlipPrefab);
        Pools.Create(GameManager.ButtonPoolName, gm.navalVesselButtonPrefab);
        Pools.Create(GameManager.ReticlePoolName, gm.vesselReticlePrefab);
        // The torpedo warning's template is borrowed from the weapons' pools, so its look is
        // defined there and no pool is created for it here.
        gm.torpedoWarningPrefab = Combat.Weapons.WeaponPools.Template(Combat.Weapons.WeaponPools.TorpedoReticlePool);
    }
}
