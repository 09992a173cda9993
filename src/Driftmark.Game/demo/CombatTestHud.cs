/*
 * Builds a small battle HUD in code and registers it as the game manager that combat code reaches
 * through CombatServices. Create makes the UI root, adds the component and calls Build, which lays
 * out the sliders, buttons, notice line and scope panel; Start may then open a particular view
 * named by an environment variable. Fire buttons go through Order, which checks the current vessel
 * and announces the weapon before the vessel is told to fire. The scope has no flag of its own:
 * whether its panel is active decides if it is open, and the HUD group is switched the opposite
 * way.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Game.Demo;

/// <summary>
/// The combat test scene's stand-in for the battle screen: the engine-power and ballast sliders, fire, scope and
/// camera buttons, the scope's zoom buttons, the direction buttons' values the keys press, and a line that says
/// which weapon the last fire order chose. It shows no torpedo warnings; the battle screen's HUD does.
/// </summary>
public sealed class CombatTestHud : Component, IGameManager, IBattleScreen
{
    private static readonly Color Navy = new(0.07f, 0.12f, 0.19f, 0.8f);
    private static readonly Color Pale = new(0.86f, 0.91f, 0.96f);

    private UiLabel? _notice;
    /// <summary>
    /// Unscaled time after which Update blanks the notice; each new order moves it to two seconds
    /// from then.
    /// </summary>
    private float _noticeUntil;
    /// <summary>
    /// Read only when a submarine opens the scope, so ships ignore it and a scope that is already
    /// open stays open when it turns false.
    /// </summary>
    private bool _periscopeAvailable = true;
    /// <summary>
    /// Each holds -1, 0 or 1. Opposite directions share one field, so the latest press decides the
    /// direction.
    /// </summary>
    private float _yawButtonValue, _pitchButtonValue;
    /// <summary>
    /// Knob and track colliders of the sliders, filled by Slider and searched by
    /// IsTouchingInputColliders.
    /// </summary>
    private readonly List<UiCollider> _pathBreakColliders = new();

    /// <summary>The fire orders given, newest last: "torpedo", "deck guns" or "depth charges".</summary>
    public List<string> Orders { get; } = new();

    public GameplaySettings? gamePlaySettings => GameGlobals.gameplaySettings;
    public IInputSlider? enginePowerSlider { get; private set; }
    public IInputSlider? ballastTanksSlider { get; private set; }
    public SceneObject? mapScreenGO => null;
    /// <summary>
    /// Its ActiveSelf is the scope's open or closed state, which Update, ScopeButtonClicked and
    /// CloseScopeScreen test. Switch it through ScopeButtonClicked or CloseScope, so that the
    /// camera and the HUD group change with it.
    /// </summary>
    public SceneObject? scopingPanelGO { get; private set; }
    public SceneObject? hudGO { get; private set; }
    public int uiLayer => Layers.UIMask;
    public AudioSource? zoomingSound { get; private set; }

    public override void Awake() => CombatServices.gameManager = this;

    public override void OnDestroy()
    {
        // Clears the slot only while it still holds this HUD; another manager registered in the
        // meantime keeps its place.
        if (CombatServices.gameManager == this) CombatServices.gameManager = null;
    }

    /// <summary>Builds the HUD in the scene being built.</summary>
    public static CombatTestHud Create()
    {
        GameSprites.RegisterAll();
        UiRoot root = UiRoot.Create("Combat Test HUD", depth: 5);
        var hud = root.SceneObject.AddComponent<CombatTestHud>();
        hud.Build(root.Transform);
        return hud;
    }

    private void Build(Transform root)
    {
        // The HUD group, the notice and the scope panel are siblings under the root. Hiding the
        // HUD group for the scope therefore leaves the other two free to show.
        SceneObject hud = Ui.Child(root, "HUD");
        hudGO = hud;
        SceneObject right = Ui.Child(hud.Transform, "Right Controls");
        UiAnchor.Attach(right, UiPivot.Right, new Vector2(-70f, 30f));
        InputSlider power = Slider(right.Transform, "Engine Power", "POWER", 0f);
        InputSlider ballast = Slider(right.Transform, "Ballast", "BALLAST", -110f);
        enginePowerSlider = power;
        ballastTanksSlider = ballast;

        SceneObject bottom = Ui.Child(hud.Transform, "Buttons");
        UiAnchor.Attach(bottom, UiPivot.BottomRight, new Vector2(-120f, 60f));
        Ui.Button(bottom.Transform, "Fire", "FIRE", 130, 56, new Vector2(0f, 0f), color: new Color(0.93f, 0.42f, 0.36f)).Clicked += FireButtonClicked;
        Ui.Button(bottom.Transform, "Scope", "SCOPE", 130, 56, new Vector2(-145f, 0f), color: new Color(0.45f, 0.68f, 0.95f)).Clicked += ScopeButtonClicked;
        Ui.Button(bottom.Transform, "Camera", "CAMERA", 130, 56, new Vector2(-290f, 0f), color: new Color(0.8f, 0.82f, 0.86f)).Clicked += CameraResetButtonClicked;

        // Parented to the root and not to the HUD group, so orders given while the scope is open
        // are still announced.
        SceneObject top = Ui.Child(root, "Notice");
        UiAnchor.Attach(top, UiPivot.Top, new Vector2(0f, -40f));
        _notice = Ui.Label(top.Transform, "Notice Text", "", 26, Vector2.Zero, new Color(0.95f, 0.76f, 0.33f), bold: true);
        _notice.Effect = UiTextEffect.Shadow;

        // The scope's band under its view: the zoom buttons.
        SceneObject scope = Ui.Child(root, "Scope Panel");
        UiAnchor.Attach(scope, UiPivot.Bottom, new Vector2(0f, 90f));
        Ui.Sprite(scope.Transform, "Band", StandardSprites.White, 4000, 180, Vector2.Zero, depth: -1, color: new Color(0.04f, 0.06f, 0.08f, 1f));
        string[] captions = { "1x", "2x", "4x" };
        Action[] zooms = { Zoom1xButtonClicked, Zoom2xButtonClicked, Zoom4xButtonClicked };
        // Places the buttons at x = -110, 0 and 110. The handler is looked up when it is attached,
        // not when the button is clicked, so the changing loop variable does no harm.
        for (int i = 0; i < 3; i++)
            Ui.Button(scope.Transform, "Zoom " + captions[i], captions[i], 90, 56, new Vector2(-110f + 110f * i, 0f), color: Pale).Clicked += zooms[i];
        Ui.Button(scope.Transform, "Leave Scope", "BACK", 110, 56, new Vector2(300f, 0f), color: new Color(0.45f, 0.68f, 0.95f)).Clicked += ScopeButtonClicked;
        // Starts hidden, which also means the scope starts closed.
        scope.SetActive(false);
        scopingPanelGO = scope;

        var sound = new SceneObject("Zoom Sound");
        zoomingSound = sound.AddComponent<AudioSource>();
        zoomingSound.Clip = GameSounds.Typing;
        zoomingSound.Loop = true;
        zoomingSound.PlayOnAwake = false;
    }

    /// <summary>A vertical slider: its track and knob, their hit areas, and the slider on the track.</summary>
    private InputSlider Slider(Transform parent, string name, string caption, float x)
    {
        UiSprite back = Ui.Sprite(parent, name + " Back", StandardSprites.Panel, 70, 340, new Vector2(x, 0f), depth: 0, type: UiSpriteType.Sliced, color: Navy);
        UiSprite track = Ui.Sprite(back.Transform, name + " Track", StandardSprites.BarBackground, 18, 290, new Vector2(0f, -10f), depth: 1, type: UiSpriteType.Sliced);
        UiCollider trackHit = track.AddComponent<UiCollider>();
        // With widget fitting off, the hit area keeps its own size: 70 wide against a drawn track
        // of 18, which makes the track easier to hit.
        trackHit.FitWidget = false;
        trackHit.Size = new Vector2(70f, 300f);
        UiSprite knob = Ui.Sprite(track.Transform, name + " Knob", StandardSprites.Knob, 44, 44, Vector2.Zero, depth: 3);
        UiCollider knobHit = knob.AddComponent<UiCollider>();
        Ui.Label(back.Transform, name + " Caption", caption, 14, new Vector2(0f, 155f), Pale, bold: true);
        var slider = track.AddComponent<InputSlider>();
        slider.sliderHolder = knob.Transform;
        slider.sliderParent = track.Transform;
        slider.foreGroundCollider = knobHit;
        slider.backGroundCollider = trackHit;
        slider.swing = 130f;
        slider.movementSpeed = 900f;
        slider.sliderDirection = SliderDirection.Vertical;
        // Both parts are listed, so a touch on either the knob or the bare track counts as slider
        // input.
        _pathBreakColliders.Add(knobHit);
        _pathBreakColliders.Add(trackHit);
        return slider;
    }

    public override void Start()
    {
        // With the variable unset or empty the scene keeps its normal chase view.
        string? view = System.Environment.GetEnvironmentVariable(CombatTestScene.ViewVariable);
        if (string.IsNullOrEmpty(view)) return;
        if (view == "up")
        {
            // The chase camera lowered and tilted up as far as it goes, to see the surface from below.
            Invoke(() => { if (CameraControl.control is { } c) c.pitchAngle = -c.maxPitch * 2f; }, 0.1f);
            return;
        }
        // Turns the view's name into a zoom level; -1 marks an unknown name, which is logged and
        // otherwise ignored.
        int level = view switch { "scope1x" => 0, "scope2x" => 1, "scope4x" => 2, _ => -1 };
        if (level < 0)
        {
            Log.Warning($"{CombatTestScene.ViewVariable}={view} is not a view of the test scene (scope1x, scope2x, scope4x or up)");
            return;
        }
        // The vessels link the camera in their own first frame; the scope opens once they have, turned to the nearest enemy.
        Invoke(() =>
        {
            // Opening comes first because it also resets the zoom to level 0; a level set before
            // it would be lost.
            ScopeButtonClicked();
            CameraControl? cam = CameraControl.control;
            if (cam == null) return;
            AimAtNearestEnemy(cam);
            // Level 0 needs no call, since opening the scope has already chosen it.
            if (level > 0) cam.ChangeCameraZoomLevel(level);
        }, 0.1f);
    }

    /// <summary>
    /// Turns only the yaw; the pitch is left as it is. Without a current vessel, a scope mount or
    /// an enemy the view does not change.
    /// </summary>
    private static void AimAtNearestEnemy(CameraControl cam)
    {
        NavalVesselControl? me = NavalVesselControl.currentNavalVessel;
        if (me == null || cam.scopeMountTransform == null) return;
        NavalVesselControl? nearest = NavalVesselControl.LiveVessels
            .Where(v => v != me && v.allegiance == Allegiance.EnemyAllegiance)
            .OrderBy(v => Vector3.DistanceSquared(v.thisTransform.Position, me.thisTransform.Position))
            .FirstOrDefault();
        if (nearest == null) return;
        Vector3 d = nearest.thisTransform.Position - cam.scopeMountTransform.Position;
        // X comes before Z so that the angle is measured from +Z towards +X: an offset of (10, 0,
        // 10) gives 45 degrees and (10, 0, 0) gives 90.
        float bearing = MathF.Atan2(d.X, d.Z) * Engine.Mathematics.Mathf.Rad2Deg;
        // The yaw is relative to the mount, so the mount's own heading is taken off: a bearing of
        // 90 with the mount at 30 leaves 60.
        cam.yawAngle = CameraControl.TreatEulerAngle(bearing - cam.scopeMountTransform.EulerAngles.Y);
    }

    public override void Update()
    {
        if (_notice != null && _notice.Text.Length > 0 && Time.UnscaledTime > _noticeUntil) _notice.Text = "";
        if (GameKeys.Released(GameAction.Back) && scopingPanelGO is { ActiveSelf: true }) ScopeButtonClicked();
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        // Calls CloseScope directly because ScopeButtonClicked returns early for a destroyed
        // vessel and would leave the scope open.
        if (v != null && v.destroyed && scopingPanelGO is { ActiveSelf: true }) CloseScope();
    }

    private void Notice(string text)
    {
        // The order is recorded and logged before the label check, so the list is complete even
        // without a label; the text and the sound need one.
        Orders.Add(text);
        Log.Info($"Fire order: {text}");
        if (_notice == null) return;
        _notice.Text = text.ToUpperInvariant();
        _noticeUntil = Time.UnscaledTime + 2f;
        AudioSource.PlayClipAtPoint(GameSounds.Launch, CameraControl.control?.cameraTransform.Position ?? Vector3.Zero, 0.6f);
    }

    // ---------------- the battle screen's handlers ----------------

    private void FireButtonClicked()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null) return;
        // A submarine fires torpedoes and any other type goes to the deck guns, where Order still
        // refuses a vessel that is not a ship.
        if (v.vesselType == VesselType.Submarine) FireTorpedoButtonClicked();
        else FireDeckGunButtonClicked();
    }

    public void FireTorpedoButtonClicked()
    {
        // Order announces the weapon before the launch is called, so the notice reports the order
        // given and not its result.
        if (Order(VesselType.Submarine, "torpedo") is { } v) v.LaunchTorpedo(null, 0f, true);
    }

    public void FireDeckGunButtonClicked()
    {
        if (Order(VesselType.Ship, "deck guns") is { } v) v.FireDeckGuns(0f, null, true);
    }

    public void LaunchDepthChargeButtonClicked()
    {
        if (Order(VesselType.Ship, "depth charges") is { } v) v.LaunchDepthCharges();
    }

    public void CreateTorpedoWarningReticle(Combat.Weapons.Torpedo torpedo) { }

    /// <summary>Where the camera's view meets the sea; the stand-in for the aim path.</summary>
    public Vector3 GetDeckGunPathTarget()
    {
        Transform? cam = CombatServices.cameraControl?.cameraTransform;
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        // Falls back to the world origin when there is no camera or no current vessel, so callers
        // cannot tell that case from a real point there.
        return cam != null && v != null ? Battle.BattleAim.CameraSeaPoint(cam, v) : Vector3.Zero;
    }

    /// <summary>The live current vessel when it carries the weapon, with the order shown; null otherwise.</summary>
    private NavalVesselControl? Order(VesselType carrier, string weapon)
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        // Refusals return before Notice, so a vessel that is missing, destroyed or of the wrong
        // type leaves no entry in Orders and makes no sound.
        if (v == null || v.destroyed || v.vesselType != carrier) return null;
        Notice(weapon);
        return v;
    }

    /// <summary>
    /// Does nothing when the scope is closed, so it can be called repeatedly without disturbing the
    /// camera.
    /// </summary>
    public void CloseScopeScreen()
    {
        if (scopingPanelGO is { ActiveSelf: true }) CloseScope();
    }

    /// <summary>
    /// Toggles the scope. The vessel and camera checks come before the toggle, so they hold for
    /// closing as well as opening.
    /// </summary>
    public void ScopeButtonClicked()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        CameraControl? cam = CameraControl.control;
        if (v == null || v.destroyed || v.isSinking || cam == null) return;
        if (scopingPanelGO is { ActiveSelf: true })
        {
            CloseScope();
            return;
        }
        // Stands after the closing branch, so losing the periscope blocks opening but not leaving.
        if (v.vesselType == VesselType.Submarine && !_periscopeAvailable) return;
        cam.ToggleScopeState(true);
        // Lifts the lower edge of the view to make room for the band of zoom buttons; CloseScope
        // must set it back to 0.
        if (cam.thisCamera != null) cam.thisCamera.Rect = new Vector4(0f, 0.25f, 1f, 1f);
        scopingPanelGO?.SetActive(true);
        hudGO?.SetActive(false);
        // Each opening starts at the lowest level, whatever was used last time.
        Zoom1xButtonClicked();
    }

    /// <summary>
    /// Undoes each step of opening. It checks no vessel state, so it also works after the vessel is
    /// lost, and without a camera the panels are still switched.
    /// </summary>
    private void CloseScope()
    {
        CameraControl? cam = CameraControl.control;
        cam?.ToggleScopeState(false);
        if (cam?.thisCamera != null) cam.thisCamera.Rect = new Vector4(0f, 0f, 1f, 1f);
        scopingPanelGO?.SetActive(false);
        hudGO?.SetActive(true);
    }

    /// <summary>
    /// The argument is a level index and not the magnification: 1x, 2x and 4x are levels 0, 1 and
    /// 2.
    /// </summary>
    public void Zoom1xButtonClicked() => CameraControl.control?.ChangeCameraZoomLevel(0);
    public void Zoom2xButtonClicked() => CameraControl.control?.ChangeCameraZoomLevel(1);
    public void Zoom4xButtonClicked() => CameraControl.control?.ChangeCameraZoomLevel(2);

    public void CameraResetButtonClicked()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v != null && !v.destroyed && !v.isSinking) CameraControl.control?.ResetCamera();
    }

    public void LeftButtonPress() => _yawButtonValue = -1f;
    public void LeftButtonRelease() => _yawButtonValue = 0f;
    public void RightButtonPress() => _yawButtonValue = 1f;
    public void RightButtonRelease() => _yawButtonValue = 0f;
    public void UpButtonPress() => _pitchButtonValue = 1f;
    public void UpButtonRelease() => _pitchButtonValue = 0f;
    public void DownButtonPress() => _pitchButtonValue = -1f;
    public void DownButtonRelease() => _pitchButtonValue = 0f;

    public void GetYawAndPitchInput(out float yaw, out float pitch)
    {
        // Buttons count only while the HUD group is shown. With the scope open both outputs are 0,
        // though the stored values are kept.
        bool shown = hudGO is { ActiveSelf: true };
        yaw = shown ? _yawButtonValue : 0f;
        // The sign is flipped on the way out: holding Up stores 1 and yields -1.
        pitch = shown ? -_pitchButtonValue : 0f;
    }

    public bool AreYawAndPitchControlsTouched() => _yawButtonValue != 0f || _pitchButtonValue != 0f;

    public bool CameraIgnoreCollider(UiCollider? collider) => false;

    public bool IsTouchingInputColliders(UiCollider? collider) => collider != null && _pathBreakColliders.Contains(collider);

    /// <summary>
    /// Only stores the state; it is consulted the next time a submarine's scope is opened.
    /// </summary>
    public void UpdatePeriscopeButton(bool enabled) => _periscopeAvailable = enabled;

    // The HUD items of the vessels come with the battle screen; the test scene shows none.
    public void CreateNavalVesselBlip(NavalVesselControl vessel) { }
    public void CreateNavalVesselButton(NavalVesselControl vessel) { }
    public void CreateNavalVesselReticle(NavalVesselControl vessel) { }
    public void CreateNavalVesselMPDistIndicator(NavalVesselControl vessel) { }
    public void RemoveNavalVesselBlip(INavalVesselBlip? blip) { }
    public void RemoveNavalVesselButton(INavalVesselButton? button) { }
    public void RemoveNavalVesselReticle(INavalVesselReticle? reticle) { }
    public void RemoveNavalVesselMPDistIndicator(INavalVesselMPDistIndicator? indicator) { }
    public void AddToAllNavalVessels(NavalVesselControl vessel) { }
    public void RefreshNavalVesselReticleAndBlipColors() { }
    public void UpdateUIElementsAsPerVessel(NavalVesselControl vessel) { }
    /// <summary>
    /// Needs no work here, because Update polls the current vessel and closes the scope once it is
    /// destroyed.
    /// </summary>
    public void PlayerCurrentVesselDestoryed() { }
    public void MultiplayerKillEvent(byte[] killRecord) { }
}
