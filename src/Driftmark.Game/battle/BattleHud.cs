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
    private static readonly Color Navy = new(0.07f, 0.12f, 0.19f, 0.85f);
    private static readonly Color Gold = new(0.95f, 0.76f, 0.33f);
    private static readonly Color Pale = new(0.86f, 0.91f, 0.96f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.55f);

    /// <summary>Builds the screen's widgets and its battle screen, woken once everything is in place.</summary>
    public static GameManager Build()
    {
        GameSprites.RegisterAll();
        UiRoot root = UiRoot.Create("Battle HUD", depth: 5);
        Transform r = root.Transform;

        var holder = new SceneObject("GameManager");
        holder.SetActive(false);
        GameManager gm = holder.AddComponent<GameManager>();
        gm.uiCamera = root.GetComponent<UiCamera>();
        gm.uiLayer = Layers.UIMask;

        BuildPools(gm);
        BuildHud1(gm, r);
        BuildHud2(gm, r);
        BuildPause(gm, r);
        BuildResults(gm, r);
        BuildMapScreen(gm, r);
        BuildScope(gm, r);
        BuildNotices(gm, r);

        gm.loadingScreenGO = Ui.Panel(r, "Loading Cover", depth: 60).SceneObject;
        Ui.Sprite(gm.loadingScreenGO.Transform, "Black", StandardSprites.White, 4000, 2000, color: new Color(0f, 0f, 0f, 1f));
        Ui.Label(gm.loadingScreenGO.Transform, "Loading", "LOADING", 32, color: Pale, bold: true, depth: 1);

        holder.SetActive(true);
        return gm;
    }

    private static UiButton Button(Transform parent, string name, string caption, int w, int h, Vector2 at, Action click, int fontSize = 20)
    {
        UiButton b = Ui.Button(parent, name, caption, w, h, at, color: Pale, fontSize: fontSize);
        b.Clicked += click;
        return b;
    }

    // ---------------- HUD layer 1 ----------------

    private static void BuildHud1(GameManager gm, Transform r)
    {
        UiPanel hud1 = Ui.Panel(r, "HUD 1", depth: 10);
        gm.hud1Panel = hud1;
        gm.gameHUD1GO = hud1.SceneObject;
        Transform h = hud1.Transform;

        // Half the screen's width: the sliding side panels sit this far from the centre.
        SceneObject anchor = Ui.Child(h, "Anchor Pointer", new Vector2(UiRoot.VirtualSize.X / 2f, 0f));
        gm.anchorPointer = anchor.Transform;
        UiAnchor.Attach(anchor, UiPivot.Right);

        gm.topUI = Ui.Child(h, "Top", new Vector2(0f, 360f)).Transform;
        gm.bottomUI = Ui.Child(h, "Bottom", new Vector2(0f, -360f)).Transform;
        gm.leftSide1UI = Ui.Child(h, "Left 1").Transform;
        gm.leftSide2UI = Ui.Child(h, "Left 2").Transform;
        gm.rightSide1UI = Ui.Child(h, "Right 1").Transform;
        gm.rightSide2UI = Ui.Child(h, "Right 2").Transform;

        // Top: speed, map, pause.
        Transform top = gm.topUI;
        Ui.Sprite(top, "Top Bar", StandardSprites.White, 460, 56, new Vector2(0f, -28f), depth: -1, color: Navy);
        UiButton speed = Button(top, "Speed", "", 64, 40, new Vector2(-150f, -28f), gm.TimeMultiButtonClicked);
        gm.timerText = Ui.Sprite(speed.Transform, "Speed Sign", "GameSpeed2x", 56, 32, depth: 2);
        Button(top, "Map", "MAP", 110, 40, new Vector2(-40f, -28f), gm.MapButtonClicked);
        Button(top, "Pause", "PAUSE", 110, 40, new Vector2(80f, -28f), gm.PauseButtonClicked);
        UiButton group = Button(top, "Group Toggle", "", 40, 40, new Vector2(175f, -28f), gm.GroupToggledButtonClicked);
        gm.groupToggleEnableIcon = Ui.Sprite(group.Transform, "On", "switch_on", 32, 32, depth: 2);
        gm.groupToggleDisableIcon = Ui.Sprite(group.Transform, "Off", "switch_off", 32, 32, depth: 2);

        // Left: the fleet column and the current vessel's marker.
        Transform left = gm.leftSide1UI;
        gm.fleetHolder = Ui.Child(left, "Fleet", new Vector2(100f, 300f)).Transform;
        SceneObject marker = Ui.Child(gm.fleetHolder, "Current Vessel Marker");
        gm.currentVesselIndicatorHolder = marker.Transform;
        gm.currentVesselIndicator = Ui.Sprite(marker.Transform, "Marker", StandardSprites.Triangle, 18, 18, new Vector2(-86f, 0f), depth: 3, color: Gold);
        gm.currentVesselIndicator.Transform.LocalRotation = Engine.Mathematics.Quat.Euler(0f, 0f, -90f);

        // Right: weapons, scope and the hint, in the vessel kinds' groups.
        Transform right = gm.rightSide1UI;
        gm.rightSideSubmarineObjects = Ui.Child(right, "Submarine Side");
        gm.rightSideShipObjects = Ui.Child(right, "Ship Side");
        gm.leftSideSubmarineObjects = Ui.Child(left, "Submarine Side");
        gm.leftSideShipObjects = Ui.Child(left, "Ship Side");
        gm.submarineInputButtonsGO = Ui.Child(right, "Submarine Buttons");
        gm.shipInputBuyttonsGO = Ui.Child(right, "Ship Buttons");

        gm.torpedoButton = WeaponButton(gm.submarineInputButtonsGO.Transform, "Torpedo", "KI_Torpedo", new Vector2(-90f, -200f),
            out gm.torpedoButtonSprite, out gm.torpedoButtonSpriteBG);
        gm.deckGunButton = WeaponButton(gm.shipInputBuyttonsGO.Transform, "Deck Gun", "KI_DeckGun", new Vector2(-90f, -200f),
            out gm.deckGunButtonSprite, out gm.deckGunButtonSpriteBG);
        gm.depthChargeButton = WeaponButton(gm.shipInputBuyttonsGO.Transform, "Depth Charge", "KI_DepthCharge", new Vector2(-90f, -90f),
            out gm.depthChargeButtonSprite, out gm.depthChargeButtonSpriteBG);

        UiButton scope = Button(right, "Scope", "SCOPE", 110, 44, new Vector2(-90f, 40f), gm.ScopeButtonClicked);
        gm.periscopeButton = scope;
        gm.periscopeEnabledIcon = Ui.Sprite(scope.Transform, "Enabled", StandardSprites.Ring, 20, 20, new Vector2(-40f, 0f), depth: 3, color: GameGlobalsColour(true));
        gm.periscopeDisabledIcon = Ui.Sprite(scope.Transform, "Disabled", StandardSprites.Ring, 20, 20, new Vector2(-40f, 0f), depth: 3, color: GameGlobalsColour(false));
        gm.periscopeDisabledIcon.Enabled = false;

        // The ballast gauge of a submarine: the water part above the empty part.
        SceneObject ballast = Ui.Child(gm.rightSideSubmarineObjects.Transform, "Ballast Gauge", new Vector2(-200f, -150f));
        gm.ballastTankSliderGO = ballast;
        gm.depthSliderEmptyLevel = Ui.Sprite(ballast.Transform, "Empty", StandardSprites.BarBackground, 20, 160, depth: 1, type: UiSpriteType.Filled);
        gm.depthSliderEmptyLevel.FillDirection = UiFillDirection.Vertical;
        gm.depthSliderWaterLevel = Ui.Sprite(ballast.Transform, "Water", StandardSprites.BarFill, 20, 160, depth: 2, type: UiSpriteType.Filled,
            color: new Color(0.25f, 0.55f, 0.9f));
        gm.depthSliderWaterLevel.FillDirection = UiFillDirection.Vertical;

        SceneObject tap = Ui.Child(right, "Double Tap Hint");
        gm.doubleTapFireIndicatorHolder = tap.Transform;
        gm.doubleTapFireIndicator = Ui.Sprite(tap.Transform, "Hint", StandardSprites.Circle, 26, 26, depth: 2, color: Gold.WithAlpha(0.6f));

        gm.hudTargetIndicator = Ui.Sprite(h, "Target Indicator", StandardSprites.Triangle, 30, 30, new Vector2(0f, 200f), depth: 4, color: Gold);
        gm.hudTargetIndicator.Enabled = false;
    }

    private static Color GameGlobalsColour(bool friendly) => friendly ? State.GameGlobals.friendlyColour : new Color(0.5f, 0.5f, 0.5f);

    private static SceneObject WeaponButton(Transform parent, string name, string icon, Vector2 at, out UiSprite? fill, out UiSprite? background)
    {
        SceneObject o = Ui.Child(parent, name, at);
        background = Ui.Sprite(o.Transform, "Reload Background", StandardSprites.Circle, 84, 84, color: Shade);
        fill = Ui.Sprite(o.Transform, "Reload", StandardSprites.Ring, 84, 84, depth: 1, type: UiSpriteType.Filled, color: Gold);
        fill.FillDirection = UiFillDirection.Radial360;
        Ui.Sprite(o.Transform, "Icon", icon, 56, 28, depth: 2);
        o.AddComponent<UiCollider>();
        return o;
    }

    // ---------------- HUD layer 2 ----------------

    private static void BuildHud2(GameManager gm, Transform r)
    {
        UiPanel hud2 = Ui.Panel(r, "HUD 2", depth: 8);
        gm.hud2Panel = hud2;
        gm.gameHUD2GO = hud2.SceneObject;
        gm.vesselReticlesHolder = Ui.Child(hud2.Transform, "Vessel Reticles").Transform;
        gm.torpedoReticlesHolderGO = Ui.Child(hud2.Transform, "Torpedo Reticles");
    }

    // ---------------- screens ----------------

    private static UiPanel Screen(Transform r, string name, int depth, string title, Color titleColour)
    {
        UiPanel p = Ui.Panel(r, name, depth);
        Ui.Sprite(p.Transform, "Shade", StandardSprites.White, 4000, 2000, depth: -2, color: Shade);
        Ui.Sprite(p.Transform, "Board", StandardSprites.Panel, 520, 340, depth: -1, type: UiSpriteType.Sliced, color: Navy);
        Ui.Label(p.Transform, "Title", title, 40, new Vector2(0f, 110f), titleColour, bold: true).Effect = UiTextEffect.Shadow;
        p.Alpha = 0f;
        p.SceneObject.SetActive(false);
        return p;
    }

    private static void BuildPause(GameManager gm, Transform r)
    {
        UiPanel p = Screen(r, "Pause Screen", 30, "PAUSED", Pale);
        gm.pauseScreenPanel = p;
        gm.pauseScreenGO = p.SceneObject;
        Button(p.Transform, "Resume", "RESUME", 200, 52, new Vector2(0f, 20f), gm.ResumeButtonClicked);
        Button(p.Transform, "Restart", "RESTART", 200, 52, new Vector2(-110f, -70f), gm.RestartButtonClicked);
        Button(p.Transform, "Menu", "MENU", 200, 52, new Vector2(110f, -70f), gm.MenuButtonClicked);
    }

    private static void BuildResults(GameManager gm, Transform r)
    {
        UiPanel won = Screen(r, "Victory Screen", 40, "VICTORY", Gold);
        gm.gameWonScreenPanel = won;
        gm.victoryFlagHolder1 = Ui.Child(won.Transform, "Flag 1", new Vector2(-200f, 110f)).Transform;
        gm.victoryFlagHolder2 = Ui.Child(won.Transform, "Flag 2", new Vector2(200f, 110f)).Transform;
        Ui.Sprite(gm.victoryFlagHolder1, "Flag", StandardSprites.Triangle, 40, 40, color: Gold);
        Ui.Sprite(gm.victoryFlagHolder2, "Flag", StandardSprites.Triangle, 40, 40, color: Gold);
        Ui.Label(won.Transform, "Ships Lost Caption", "SHIPS LOST", 18, new Vector2(-80f, 40f), Pale);
        gm.shipLosesText = Ui.Label(won.Transform, "Ships Lost", "0", 18, new Vector2(60f, 40f), Pale, bold: true);
        Ui.Label(won.Transform, "Submarines Lost Caption", "SUBMARINES LOST", 18, new Vector2(-80f, 10f), Pale);
        gm.submarineLosesText = Ui.Label(won.Transform, "Submarines Lost", "0", 18, new Vector2(60f, 10f), Pale, bold: true);
        Button(won.Transform, "Continue", "CONTINUE", 220, 56, new Vector2(0f, -90f), gm.ContinueButtonClicked);

        UiPanel lost = Screen(r, "Defeat Screen", 40, "DEFEAT", new Color(0.9f, 0.3f, 0.25f));
        gm.gameLostScreenPanel = lost;
        Button(lost.Transform, "Restart", "RESTART", 200, 52, new Vector2(-110f, -90f), gm.RestartButtonClicked);
        Button(lost.Transform, "Continue", "CONTINUE", 200, 52, new Vector2(110f, -90f), gm.ContinueButtonClicked);
    }

    private static void BuildMapScreen(GameManager gm, Transform r)
    {
        UiPanel map = Ui.Panel(r, "Map Screen", 20);
        Ui.Sprite(map.Transform, "Sea", StandardSprites.White, 4000, 2000, depth: -1, color: new Color(0.05f, 0.16f, 0.24f, 0.95f));
        Ui.Label(map.Transform, "Title", "TACTICAL MAP", 28, new Vector2(0f, 320f), Pale, bold: true);
        gm.blipsHolder = Ui.Child(map.Transform, "Blips").Transform;
        Button(map.Transform, "Back", "BACK", 120, 44, new Vector2(0f, -320f), gm.MapBackButtonClicked);
        gm.mapScreenGO = map.SceneObject;
        map.SceneObject.SetActive(false);
    }

    private static void BuildScope(GameManager gm, Transform r)
    {
        UiPanel scope = Ui.Panel(r, "Scope Screen", 15);
        gm.scopingPanelGO = scope.SceneObject;
        gm.periscopeHolder = Ui.Child(scope.Transform, "Periscope");
        Ui.Sprite(gm.periscopeHolder.Transform, "Lens", StandardSprites.Ring, 700, 700, color: new Color(0f, 0f, 0f, 0.9f));
        gm.binocularsHolder = Ui.Child(scope.Transform, "Binoculars");
        Ui.Sprite(gm.binocularsHolder.Transform, "Left Lens", StandardSprites.Ring, 520, 520, new Vector2(-220f, 0f), color: new Color(0f, 0f, 0f, 0.9f));
        Ui.Sprite(gm.binocularsHolder.Transform, "Right Lens", StandardSprites.Ring, 520, 520, new Vector2(220f, 0f), color: new Color(0f, 0f, 0f, 0.9f));
        gm.scopeNavalVesselReticleHolder = Ui.Child(scope.Transform, "Scope Reticles").Transform;
        Transform zoom = Ui.Child(scope.Transform, "Zoom", new Vector2(0f, -300f)).Transform;
        gm.zoomButton1x = ZoomButton(zoom, "1x", -90f, gm.Zoom1xButtonClicked);
        gm.zoomButton2x = ZoomButton(zoom, "2x", 0f, gm.Zoom2xButtonClicked);
        gm.zoomButton4x = ZoomButton(zoom, "4x", 90f, gm.Zoom4xButtonClicked);
        gm.zoomButtonSlider = Ui.Sprite(zoom, "Zoom Marker", StandardSprites.Frame, 76, 48, new Vector2(-90f, 0f), depth: 3, type: UiSpriteType.Sliced, color: Gold).Transform;
        gm.scopeTargetVesselTypeHolder = Ui.Child(scope.Transform, "Target Type", new Vector2(0f, -200f)).Transform;
        Button(scope.Transform, "Close", "CLOSE", 110, 40, new Vector2(500f, 300f), gm.ScopeButtonClicked);
        scope.SceneObject.SetActive(false);
    }

    private static UiCollider ZoomButton(Transform parent, string caption, float x, Action click)
    {
        UiButton b = Button(parent, "Zoom " + caption, caption, 70, 44, new Vector2(x, 0f), click);
        return b.GetComponent<UiCollider>()!;
    }

    private static void BuildNotices(GameManager gm, Transform r)
    {
        // Sliding notice: its holder slides in from the right edge.
        SceneObject sliding = Ui.Child(gm.rightSide2UI!, "Sliding Notice", new Vector2(0f, 200f));
        gm.slidingNotificationTextPanelHolderGO = sliding;
        SceneObject text = Ui.Child(sliding.Transform, "Text Holder");
        gm.slidingNotificationTextHolder = text.Transform;
        Ui.Sprite(text.Transform, "Board", StandardSprites.Panel, 500, 110, new Vector2(265f, 0f), depth: 20, type: UiSpriteType.Sliced, color: Navy);
        gm.slidingNotificationImage = Ui.Sprite(text.Transform, "Portrait", "Character_Admiral", 90, 90, new Vector2(70f, 0f), depth: 21);
        gm.slidingNotificationText = Ui.Label(text.Transform, "Text", "", 17, new Vector2(125f, 40f), Pale, UiPivot.TopLeft, depth: 21);
        gm.slidingNotificationText.Overflow = UiOverflow.ResizeHeight;
        gm.slidingNotificationText.Width = 370;
        text.AddComponent<UiCollider>().Size = new Vector2(500f, 110f);
        text.AddComponent<UiButton>().Clicked += gm.NotificationButtonClicked;
        sliding.SetActive(false);

        // Full-screen notice.
        UiPanel full = Ui.Panel(r, "Full Screen Notice", 50);
        gm.fullScreenNotification = full.SceneObject;
        Ui.Sprite(full.Transform, "Shade", StandardSprites.White, 4000, 2000, depth: -2, color: Shade);
        SceneObject fullHolder = Ui.Child(full.Transform, "Holder");
        gm.fullScreenNotificationHolder = fullHolder.Transform;
        Ui.Sprite(fullHolder.Transform, "Board", StandardSprites.Panel, 760, 260, depth: -1, type: UiSpriteType.Sliced, color: Navy);
        gm.fullScreenNotificationImage = Ui.Sprite(fullHolder.Transform, "Portrait", "Character_Admiral", 150, 150, new Vector2(-280f, 0f));
        gm.fullScreenNotificationText = Ui.Label(fullHolder.Transform, "Text", "", 22, new Vector2(-180f, 90f), Pale, UiPivot.TopLeft);
        gm.fullScreenNotificationText.Overflow = UiOverflow.ResizeHeight;
        gm.fullScreenNotificationText.Width = 520;
        gm.notificationTypeWriter = gm.fullScreenNotificationText.AddComponent<UiTypewriter>();
        gm.notificationTypeWriter.CharsPerSecond = 50f;
        gm.notificationTapToSkipText = Ui.Label(fullHolder.Transform, "Tap Hint", "TAP TO CONTINUE", 16, new Vector2(0f, -110f), Gold);
        SceneObject fullTap = Ui.Child(full.Transform, "Tap");
        fullTap.AddComponent<UiCollider>().Size = new Vector2(4000f, 2000f);
        fullTap.AddComponent<UiButton>().Clicked += gm.FullScreenNotificationSkipOrCloseButtonClicked;
        full.SceneObject.SetActive(false);

        // Conversation: a column of bubbles that scrolls up as lines come.
        UiPanel talk = Ui.Panel(r, "Conversation", 50);
        gm.conversationScreenGO = talk.SceneObject;
        Ui.Sprite(talk.Transform, "Shade", StandardSprites.White, 4000, 2000, depth: -2, color: Shade);
        gm.conversationsHolder = Ui.Child(talk.Transform, "Bubbles", Vector2.Zero).Transform;
        gm.conversationRightHolderPrefab = BubbleTemplate(right: true);
        gm.conversationLeftHolderPrefab = BubbleTemplate(right: false);
        gm.tapToSkipConversationText = Ui.Label(talk.Transform, "Tap Hint", "TAP TO CONTINUE", 16, new Vector2(0f, -320f), Gold);
        SceneObject talkTap = Ui.Child(talk.Transform, "Tap");
        talkTap.AddComponent<UiCollider>().Size = new Vector2(4000f, 2000f);
        talkTap.AddComponent<UiButton>().Clicked += gm.ConversationSkipOrCloseButtonClicked;
        talk.SceneObject.SetActive(false);
    }

    private static ObjectTemplate BubbleTemplate(bool right) => new(right ? "Right Bubble" : "Left Bubble", () =>
    {
        var o = new SceneObject("Bubble") { Layer = Layers.UI };
        float side = right ? 180f : -180f;
        Ui.Sprite(o.Transform, "Board", StandardSprites.Panel, 620, 170, new Vector2(side * 0.3f, 0f), depth: 1, type: UiSpriteType.Sliced, color: Navy);
        UiSprite portrait = Ui.Sprite(o.Transform, "Portrait", "Character_Admiral", 120, 120, new Vector2(side * 1.5f, 0f), depth: 2);
        UiLabel text = Ui.Label(o.Transform, "Text", "", 19, new Vector2(-210f + side * 0.3f, 65f), Pale, UiPivot.TopLeft, depth: 2);
        text.Overflow = UiOverflow.ResizeHeight;
        text.Width = 420;
        var holder = o.AddComponent<ConversationHolder>();
        holder.thisTransform = o.Transform;
        holder.conversationText = text;
        holder.conversationImage = portrait;
        holder.thisTypeWriter = text.AddComponent<UiTypewriter>();
        holder.thisTypeWriter.CharsPerSecond = 50f;
        return o;
    });

    // ---------------- pools of the per-vessel items ----------------

    private static void BuildPools(GameManager gm)
    {
        gm.navalVesselBlipPrefab = new ObjectTemplate("Blip", () =>
        {
            var o = new SceneObject("Blip") { Layer = Layers.UI };
            var blip = o.AddComponent<NavalVesselBlip>();
            blip.thisTransform = o.Transform;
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
            button.healthbar = Ui.Sprite(o.Transform, "Health", StandardSprites.BarFill, 120, 10, new Vector2(0f, -28f), depth: 2, type: UiSpriteType.Filled,
                color: State.GameGlobals.friendlyColour);
            button.thisCollider = o.AddComponent<UiCollider>();
            button.thisCollider.FitWidget = false;
            button.thisCollider.Size = new Vector2(150f, 80f);
            o.AddComponent<UiButton>().Clicked += button.SwitchNavalVessel;
            return o;
        });
        gm.vesselReticlePrefab = new ObjectTemplate("Vessel Reticle", () =>
        {
            var o = new SceneObject("Vessel Reticle") { Layer = Layers.UI };
            var reticle = o.AddComponent<NavalVesselReticle>();
            reticle.thisTransform = o.Transform;
            SceneObject holder = Ui.Child(o.Transform, "Holder");
            reticle.vesselReticleHolder = holder.Transform;
            reticle.vesselTriangle = Ui.Sprite(holder.Transform, "Triangle", StandardSprites.Triangle, 16, 12, depth: 1);
            SceneObject bar = Ui.Child(holder.Transform, "Health Bar", new Vector2(0f, 25f));
            reticle.healthBarHolder = bar.Transform;
            reticle.vesselHealth = Ui.Sprite(bar.Transform, "Health", "HealthBar_TenchClass", 50, 25, depth: 2, type: UiSpriteType.Filled);
            reticle.vesselHealthBG = Ui.Sprite(bar.Transform, "Outline", "HealthBar_OutLine_TenchClass", 50, 25, depth: 3);
            SceneObject sonar = Ui.Child(holder.Transform, "Sonar", new Vector2(0f, 42.5f));
            reticle.sonarStateHolder = sonar.Transform;
            reticle.sonarStateSearching = Ui.Sprite(sonar.Transform, "Searching", StandardSprites.Ring, 16, 16, depth: 2);
            reticle.sonarStateAlert = Ui.Sprite(sonar.Transform, "Alert", StandardSprites.Circle, 16, 16, depth: 2);
            reticle.sonarStateHunting = Ui.Sprite(sonar.Transform, "Hunting", StandardSprites.Triangle, 16, 16, depth: 2);
            // Hidden until the frame's reticle step first places it over its vessel.
            foreach (UiSprite s in o.GetComponentsInChildren<UiSprite>(includeInactive: true)) s.Enabled = false;
            return o;
        });
        Pools.Create(GameManager.BlipPoolName, gm.navalVesselBlipPrefab);
        Pools.Create(GameManager.ButtonPoolName, gm.navalVesselButtonPrefab);
        Pools.Create(GameManager.ReticlePoolName, gm.vesselReticlePrefab);
    }
}
