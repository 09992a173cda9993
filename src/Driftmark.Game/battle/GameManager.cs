using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Game.Battle;

/// <summary>
/// The battle screen of one level scene: the two HUD layers, the pause, victory and defeat screens with their
/// cross-fade, the scope and the tactical map, the game speed, the colour grading of each screen, the HUD items of
/// every vessel, and the small indicators it keeps up every frame. Its screens, buttons and notices are split over
/// the partial files beside this one.
/// </summary>
// After the camera (500): the markers and aim paths of the after-frame step use the camera placed for this frame.
[ExecutionOrder(600)]
public sealed partial class GameManager : Component, IGameManager, View.IBattleScreen, Services.IBattleScreenAds
{
    static GameManager()
    {
        BattleScope.Register("battle screen", () =>
        {
            if (Services.BattleScreenLink.manager is GameManager) Services.BattleScreenLink.manager = null;
        });
        // A stand-in for the room's results is put in before the level loads, so it outlives the battle's set-up.
        EngineResets.Register(_ => multiplayerResults = null);
    }

    // ---------------- statics ----------------

    /// <summary>The scene's battle screen, held in <see cref="CombatServices.gameManager"/> (which the battle's end clears).</summary>
    public static GameManager? manager
    {
        get => CombatServices.gameManager as GameManager;
        set => CombatServices.gameManager = value;
    }

    /// <summary>The level is a multiplayer battle; set by the menu before the level loads and kept for the whole run.</summary>
    public static bool isMultiplayerGame
    {
        get => CombatServices.isMultiplayerGame;
        set => CombatServices.isMultiplayerGame = value;
    }

    /// <summary>The camera's and the vessels' log lines are written; a switch for the whole run.</summary>
    public static bool printMessages
    {
        get => CombatServices.printMessages;
        set => CombatServices.printMessages = value;
    }

    // Layout constants of the notices and hints.
    public static readonly Vector3 slidingNotificationShownPosition = new(-530f, 0f, 0f);
    public static readonly Vector3 slidingNotificationShownPositionMultiplayer = new(-405f, 0f, 0f);
    public static readonly Vector3 doubleTapIndicatorShipPosition = new(-84f, -168.3f, 0f);
    public static readonly Vector3 doubleTapIndicatorLowPosition = new(-84f, -297.3f, 0f);

    // ---------------- core references and HUD layers ----------------

    public UiCamera? uiCamera;
    public int uiLayer { get; set; } = Layers.UIMask;
    public GameplaySettings? gamePlaySettings { get; set; }
    public SceneObject? gameHUD1GO, gameHUD2GO;
    public UiPanel? hud1Panel, hud2Panel;
    public SceneObject? pauseScreenGO;
    public UiPanel? pauseScreenPanel;
    public UiPanel? gameWonScreenPanel, gameLostScreenPanel;
    public SceneObject? loadingScreenGO;
    public SceneObject? playerDisconnectedPopup;
    public SceneObject? mapScreenGO { get; set; }
    public IMapManager? mapManager;
    public IAtlasLoader? mapAtlasLoader;
    public UiSprite? timerText;
    public UiSprite? groupToggleEnableIcon, groupToggleDisableIcon;
    public SceneObject? disableAdsButtonVictory, disableAdsButtonDefeat, newGameButton;

    // ---------------- scope ----------------

    public SceneObject? scopingPanelGO { get; set; }
    public SceneObject? periscopeHolder, binocularsHolder;
    public UiSprite? periscopeEnabledIcon, periscopeDisabledIcon;
    public UiButton? periscopeButton;
    public UiCollider? zoomButton1x, zoomButton2x, zoomButton4x;
    public Transform? zoomButtonSlider;
    public Transform? scopeNavalVesselReticleHolder;
    public Transform? vesselReticlesHolder;
    public SceneObject? torpedoReticlesHolderGO;

    /// <summary>Holder the torpedo warnings are placed in (under the HUD's second layer).</summary>
    public Transform? torpedoReticlesHolder => torpedoReticlesHolderGO?.Transform;

    /// <summary>Played while the scope zooms.</summary>
    public AudioSource? zoomingSound { get; set; }
    public AudioSource? scopeButtonSound;

    // ---------------- per-frame indicators ----------------

    public UiSprite? currentVesselIndicator;
    public Transform? currentVesselIndicatorHolder;
    public UiSprite? doubleTapFireIndicator;
    public Transform? doubleTapFireIndicatorHolder;
    public UiSprite? torpedoButtonSprite, torpedoButtonSpriteBG, deckGunButtonSprite, deckGunButtonSpriteBG;
    public UiSprite? depthChargeButtonSprite, depthChargeButtonSpriteBG;
    public UiSprite? depthSliderWaterLevel, depthSliderEmptyLevel;
    public IInputSlider? enginePowerSlider { get; set; }
    public IInputSlider? ballastTanksSlider { get; set; }
    public Transform? engineSilentRunIndicatorHolder;
    public Transform? victoryFlagHolder1, victoryFlagHolder2;
    public UiSprite? alliedProgressBar, alliedProgressBarBG, enemyProgressBar, enemyProgressBarBG;
    public UiSprite? enemyTakingOilWellAlertIndicator;
    public Transform? enemyTakingOilWellAlertTransform;
    public SceneObject? mpWaitingScreenGO;
    public UiLabel? waitingScreenWaitingTime;
    public Component[] componentsToDisableForMultiplayer = Array.Empty<Component>();
    public UiSprite? hudTargetIndicator;
    public Transform? currentCheckPointTransform;

    /// <summary>The target indicator stays on an underwater target (the treasure hunt).</summary>
    public bool stickToUnderWaterTarget;

    // ---------------- combat buttons ----------------

    public NavalVesselControl? targetVessel;
    public SceneObject? torpedoButton, depthChargeButton, deckGunButton;
    public UiSprite? soundOnIcon, soundOffIcon;
    public bool showPaths;
    public bool torpedoLaunched, deckGunFired;
    public float yawButtonValue, pitchButtonValue;
    public float yawInput, pitchInput;

    // ---------------- state ----------------

    public float savedTimeScale = 2f;
    public bool screenFadeActive;
    public float screenFadeStart;
    public float screenFadeDuration = 0.5f;
    public UiPanel? fadeInPanel, fadeOutPanel;
    public float colourGradeBlend;
    public float groupedButtonsTarget = 1f;
    public float groupedButtonsSlide = 1f;
    public bool silentRunHintActive;
    public float silentRunHintStart = -100f;
    public float victoryFlagsStart;
    public float waitingSecondsShown;
    public float waitingScreenStart;
    public List<NavalVesselControl> allNavalVessels = new();
    public Vector3[] torpedoPathPoints = Array.Empty<Vector3>();
    public Vector3[] deckGunPathPoints = Array.Empty<Vector3>();
    public Vector3[] deckGunPathPoints2 = Array.Empty<Vector3>();
    public int torpedoPathSkip = 3;

    private bool _created;

    // ---------------- creation ----------------

    public override void Awake()
    {
        if (_created) return;
        _created = true;
        manager = this;
        // A purchase made while the battle stands (the result screen's disable-ads offer) hides the offer here.
        Services.BattleScreenLink.manager = this;
        if (GameGlobals.gameplaySettings != null) gamePlaySettings = GameGlobals.gameplaySettings;

        showPaths = true;
        deckGunFired = torpedoLaunched = false;

        // A level starts at double speed; frames at 60 a second, physics every 0.02 s of game time.
        savedTimeScale = 2f;
        Time.TimeScale = 2f;
        Time.TargetFrameRate = 60;

        conversationBubbles = new List<ConversationHolder>();
        if (mapAtlasLoader != null && TerrainManager.manager != null) mapAtlasLoader.atlasPath = TerrainManager.manager.terrainMapLocation;

        GroupToggledButtonClicked();
        groupedButtonsSlide = groupedButtonsTarget;

        loadingScreenGO?.SetActive(false);
        ShowHudLayers(true);
        ResetHudItemPools();
        allNavalVessels = new List<NavalVesselControl>();
        ToggleBannerAd(false);
    }

    /// <summary>The battle's share of its map's picture, from before the first frame until the battle screen goes.</summary>
    private Environment.AtlasLoader.Hold? _mapPictureHold;

    public override void OnDestroy()
    {
        _mapPictureHold?.Release();
        _mapPictureHold = null;
        if (manager == this) manager = null;
        if (Services.BattleScreenLink.manager == this) Services.BattleScreenLink.manager = null;
    }

    // ---------------- before the first frame ----------------

    public override void Start()
    {
        NavalVesselControl.currentNavalVessel?.LinkWithCamera();

        ICameraScreens? cam = CameraScreens;
        int torpedoResolution = cam?.torpedoPathResolution ?? 0;
        int deckGunResolution = cam?.deckGunPathResolution ?? 0;
        torpedoPathPoints = new Vector3[Math.Max(0, torpedoResolution - torpedoPathSkip)];
        deckGunPathPoints = new Vector3[Math.Max(0, deckGunResolution + 1)];
        deckGunPathPoints2 = new Vector3[Math.Max(0, deckGunResolution + 1)];

        mapManager?.AssignDefaultValues();
        // The map's picture is painted now, in the background, and kept for the battle: the map shows it the moment it opens.
        if (mapAtlasLoader != null && !string.IsNullOrEmpty(mapAtlasLoader.atlasPath)) _mapPictureHold = new Environment.AtlasLoader.Hold(mapAtlasLoader.atlasPath);
        ApplySoundSetting(gamePlaySettings == null || gamePlaySettings.audioOn);

        if (isMultiplayerGame)
        {
            foreach (Component c in componentsToDisableForMultiplayer)
                if (c != null) c.Enabled = false;
            if (hudTargetIndicator != null)
            {
                hudTargetIndicator.SpriteName = "OilWellIconForMultiplayer";
                hudTargetIndicator.SetDimensions(35, 51);
            }
            currentCheckPointTransform = GamePlayManager.manager?.multiplayerOilWellTransform;
        }

        if (newGameButton != null)
        {
            float aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
            newGameButton.Transform.LocalScale = Vector3.One * Mathf.Lerp(1f, 1.5f, Mathf.InverseLerp(4f / 3f, 16f / 9f, aspect));
        }
    }

    // ---------------- the frame ----------------

    public override void Update()
    {
        GameGlobals.AdvanceInternetTime(Time.UnscaledDeltaTime);
        _mapPictureHold?.Poll();
        StepPanelCrossFade();
        StepColourGrading();
        StepCurrentVesselMarker();
        StepDoubleTapHint();
        StepReloadFills();
        if (GameKeys.Released(GameAction.Back)) EscapeReleased();
        // While the map is open its own speed button takes the key.
        if (GameKeys.Released(GameAction.GameSpeed) && !isMultiplayerGame && mapScreenGO is not { ActiveSelf: true }) TimeMultiButtonClicked();
        StepCommandKeys();
        StepBallastGauge();
        StepHudSlide();
        StepScopeZoomButtons();
        StepConversationScroll();
        StepDirectionInput();
        TerrainManager.manager?.ResetBaseMapDistance();
        CloseScopeOfLostVessel();
        StepSilentRunHint();
        StepSlidingNotification();
        StepVictoryFlags();
        if (isMultiplayerGame)
        {
            StepOilWellBars();
            StepWaitingCountdown();
        }
    }

    /// <summary>The keys of the sonar ping, silent running and the sound switch; the first two only while the HUD is up.</summary>
    private void StepCommandKeys()
    {
        if (UiInput.AnyFieldSelected) return;
        if (GameKeys.Pressed(GameAction.SoundSwitch)) SoundButtonClick();
        if (!HudFullyShown || Time.TimeScale == 0f) return;
        if (GameKeys.Pressed(GameAction.SonarPing)) SonarPingButtonClicked();
        if (GameKeys.Pressed(GameAction.SilentRun)) SilentRunButtonClicked();
    }

    private void StepCurrentVesselMarker()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v != null && !v.destroyed && v.navalVesselButton is NavalVesselButton button)
        {
            SetShown(currentVesselIndicator, true);
            if (currentVesselIndicatorHolder != null && currentVesselIndicatorHolder.LocalPosition != button.thisTransform.LocalPosition)
                currentVesselIndicatorHolder.LocalPosition = button.thisTransform.LocalPosition;
        }
        else
        {
            SetShown(currentVesselIndicator, false);
        }
    }

    private void StepDoubleTapHint()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null)
        {
            SetShown(doubleTapFireIndicator, false);
            return;
        }
        SetShown(doubleTapFireIndicator, true);
        bool above = CombatServices.cameraControl?.isAboveWater ?? true;
        Vector3 place = v.vesselType == VesselType.Ship && above ? doubleTapIndicatorShipPosition : doubleTapIndicatorLowPosition;
        if (doubleTapFireIndicatorHolder != null && doubleTapFireIndicatorHolder.LocalPosition.Y != place.Y)
            doubleTapFireIndicatorHolder.LocalPosition = place;
    }

    private void StepReloadFills()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null) return;
        // The vessel's own factors: the player's guns reload twice as fast, and the button shows that reload.
        if (v.vesselType == VesselType.Submarine)
        {
            SetFill(torpedoButtonSprite, torpedoButtonSpriteBG, ReloadFill(v.GetTorpedoReloadingFactor()));
        }
        else
        {
            SetFill(deckGunButtonSprite, deckGunButtonSpriteBG, ReloadFill(v.GetDeckGunReloadingFactor()));
            SetFill(depthChargeButtonSprite, depthChargeButtonSpriteBG, ReloadFill(v.GetDepthChargeReloadingFactor()));
        }
    }

    /// <summary>A reload factor as a button fill: 0..1, a weapon ready (or without a reload time) full.</summary>
    internal static float ReloadFill(float factor) => float.IsNaN(factor) ? 1f : Mathf.Clamp01(factor);

    private static void SetFill(UiSprite? fill, UiSprite? background, float factor)
    {
        if (fill != null) fill.FillAmount = factor;
        if (background != null) background.FillAmount = 1f - factor;
    }

    /// <summary>Escape closes the first of: scope, map, pause, full-screen notice, conversation; else pauses or continues.</summary>
    private void EscapeReleased()
    {
        if (scopingPanelGO is { ActiveSelf: true }) ScopeButtonClicked();
        else if (mapScreenGO is { ActiveSelf: true }) MapBackButtonClicked();
        else if (pauseScreenGO is { ActiveSelf: true } && pauseScreenPanel is { Alpha: 1f }) ResumeButtonClicked();
        else if (fullScreenNotification is { ActiveSelf: true }) FullScreenNotificationSkipOrCloseButtonClicked();
        else if (conversationScreenGO is { ActiveSelf: true }) ConversationSkipOrCloseButtonClicked();
        else if (playerDisconnectedPopup == null || !playerDisconnectedPopup.ActiveSelf) PauseButtonClicked();
        else ContinueButtonClicked();
    }

    private void StepBallastGauge()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v != null && depthSliderWaterLevel != null) depthSliderWaterLevel.FillAmount = Mathf.Clamp01(1f - v.ballastTanksOccupancyPercentage / 100f);
        if (depthSliderEmptyLevel != null) depthSliderEmptyLevel.FillAmount = 1f - (depthSliderWaterLevel?.FillAmount ?? 0f);
    }

    /// <summary>While the scope is shown a press on a zoom button picks that zoom.</summary>
    private void StepScopeZoomButtons()
    {
        if (scopingPanelGO is not { ActiveSelf: true } || uiCamera == null) return;
        // A touch screen only casts while a finger is down; on the desktop that is a held button, not a hover.
        if (!Input.GetMouseButton(0) && Input.TouchCount == 0) return;
        if (!uiCamera.Raycast(Input.MousePosition, out UiHit hit, float.PositiveInfinity, uiLayer)) return;
        if (hit.Collider == zoomButton1x) Zoom1xButtonClicked();
        else if (hit.Collider == zoomButton2x) Zoom2xButtonClicked();
        else if (hit.Collider == zoomButton4x) Zoom4xButtonClicked();
    }

    private void StepDirectionInput()
    {
        bool covered = (hud1Panel?.Alpha ?? 1f) < 0.95f || (hud2Panel?.Alpha ?? 1f) < 0.95f ||
                       gameHUD1GO is { ActiveSelf: false } || gameHUD2GO is { ActiveSelf: false };
        if (covered)
        {
            yawButtonValue = pitchButtonValue = 0f;
            yawInput = pitchInput = 0f;
        }
        else
        {
            yawInput = yawButtonValue;
            pitchInput = pitchButtonValue;
        }
    }

    /// <summary>A current vessel lost while scoping takes the scope down with it.</summary>
    private void CloseScopeOfLostVessel()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v != null && v.destroyed && scopingPanelGO is { ActiveSelf: true }) CloseScope();
    }

    private void StepSilentRunHint()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        float now = Time.UnscaledTime;
        bool silent = v is { silentRunOn: true };
        if (enginePowerSlider is { isBeingTouched: true } && silent && !silentRunHintActive)
        {
            if (engineSilentRunIndicatorHolder != null) engineSilentRunIndicatorHolder.LocalScale = Vector3.One;
            silentRunHintActive = true;
            silentRunHintStart = now;
        }
        if (!silentRunHintActive) return;
        if (silent && engineSilentRunIndicatorHolder != null)
            engineSilentRunIndicatorHolder.LocalScale = Vector3.One * (Mathf.PingPong((now - silentRunHintStart) * 0.75f, 0.125f) + 1f);
        if (now > silentRunHintStart + 1f)
        {
            if (engineSilentRunIndicatorHolder != null) engineSilentRunIndicatorHolder.LocalScale = Vector3.One;
            silentRunHintActive = false;
        }
    }

    private void StepVictoryFlags()
    {
        if (gameWonScreenPanel == null || gameWonScreenPanel.Alpha == 0f) return;
        float now = Time.UnscaledTime;
        if (gameWonScreenPanel.Alpha < 1f)
        {
            if (victoryFlagHolder1 != null) victoryFlagHolder1.LocalRotation = Quaternion.Identity;
            if (victoryFlagHolder2 != null) victoryFlagHolder2.LocalRotation = Quaternion.Identity;
            victoryFlagsStart = now;
            return;
        }
        if (victoryFlagHolder1 != null) victoryFlagHolder1.LocalRotation = Quat.Euler(0f, 0f, Mathf.PingPong(now - victoryFlagsStart, 1f) * 10f - 5f);
        if (victoryFlagHolder2 != null) victoryFlagHolder2.LocalRotation = Quat.Euler(0f, 0f, Mathf.PingPong(now - victoryFlagsStart + 0.5f, 1f) * 10f - 5f);
    }

    private void StepOilWellBars()
    {
        GamePlayManager? gpm = GamePlayManager.manager;
        float v = gpm?.oilWellControlValue ?? 0f;
        int d = gpm?.oilWellControlDirection ?? 0;
        if (v > 0f)
        {
            SetFills(v, 1f - v, 0f, 1f);
        }
        else
        {
            SetFills(0f, 1f, -v, 1f + v);
        }
        bool alert = v < -0.5f && d == -1;
        SetShown(enemyTakingOilWellAlertIndicator, alert);
        if (alert && enemyTakingOilWellAlertTransform != null)
            enemyTakingOilWellAlertTransform.LocalScale = Vector3.One * (Mathf.PingPong(Time.UnscaledTime, 0.2f) + 0.9f);
    }

    private void SetFills(float allied, float alliedBg, float enemy, float enemyBg)
    {
        if (alliedProgressBar != null) alliedProgressBar.FillAmount = allied;
        if (alliedProgressBarBG != null) alliedProgressBarBG.FillAmount = alliedBg;
        if (enemyProgressBar != null) enemyProgressBar.FillAmount = enemy;
        if (enemyProgressBarBG != null) enemyProgressBarBG.FillAmount = enemyBg;
    }

    private void StepWaitingCountdown()
    {
        if (mpWaitingScreenGO is not { ActiveSelf: true }) return;
        float s = Mathf.Clamp(MathF.Round(Time.UnscaledTime - waitingScreenStart, MidpointRounding.ToEven), 0f, GameGlobals.mpWaitingScreenSeconds);
        if (s == waitingSecondsShown) return;
        waitingSecondsShown = s;
        if (waitingScreenWaitingTime != null)
            waitingScreenWaitingTime.Text = "(" + (GameGlobals.mpWaitingScreenSeconds - (int)s).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
    }

    // ---------------- static content of the battle ----------------

    /// <summary>Empties the battle's live lists: vessels, running torpedoes and naval mines.</summary>
    public static void CleraGameStaticContent() => BattleScope.ClearContent();

    // ---------------- small helpers ----------------

    /// <summary>Adds or subtracts 360 until the angle lies in 0..360.</summary>
    public static float MapAngleInCircle(float angle) => NavalVesselControl.TreatEulerAngle2(angle);

    /// <summary>An angle brought into −180..180, large ones first reduced modulo 360.</summary>
    public static float TreatEulerAngle(float angle) => NavalVesselControl.TreatEulerAngle(angle);

    public static float Vector3Distance(Vector3 a, Vector3 b) => NavalVesselControl.Vector3Distance(a, b);

    public static float Vector3Magnitude(Vector3 v) => NavalVesselControl.Vector3Magnitude(v);

    private ICameraScreens? CameraScreens => CombatServices.cameraControl as ICameraScreens;

    private static void SetShown(UiWidget? w, bool on)
    {
        if (w != null && w.Enabled != on) w.Enabled = on;
    }

    private void ShowHudLayers(bool show)
    {
        gameHUD1GO?.SetActive(show);
        gameHUD2GO?.SetActive(show);
    }

    private bool HudLayersShown => gameHUD1GO is not { ActiveSelf: false } && gameHUD2GO is not { ActiveSelf: false };

    private bool HudFullyShown => HudLayersShown && (hud1Panel?.Alpha ?? 1f) == 1f && (hud2Panel?.Alpha ?? 1f) == 1f;

    /// <summary>Shows a three-byte kill record in the kill feed; the feed belongs to the multiplayer screens.</summary>
    public void MultiplayerKillEvent(byte[] killRecord)
    {
        if (killRecord is not { Length: 3 }) Log.Warning("Kill record of the wrong length ignored");
    }
}
