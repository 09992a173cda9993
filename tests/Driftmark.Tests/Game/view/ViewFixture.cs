/*
 * Sets up camera tests around one player vessel, with a recording screen in place of the real
 * battle interface. The ViewTest constructor resets shared state, registers the recording screen
 * with CombatServices and then creates the camera rig; Dispose clears the shared state again. A
 * test spawns its vessel with PlayerVessel, runs frames so the camera binds to it, drives the
 * mouse through MouseAt and Press, and reads either the camera or the names in the screen's call
 * list. The battle and the globals are static, so the reset at both ends keeps one test from
 * seeing another's.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Driftmark.Game.View;
using Driftmark.Tests.Game.Combat;

namespace Driftmark.Tests.Game.View;

/// <summary>A battle screen that records the handlers the view calls and lets the test show the map or the scope overlay.</summary>
internal sealed class RecordingBattleScreen : IGameManager, IBattleScreen
{
    /// <summary>
    /// One list serves the button handlers and the torpedo warning alike, so the order between
    /// different kinds of call can be checked too.
    /// </summary>
    public readonly List<string> calls = new();
    public readonly HashSet<UiCollider> ignorable = new();
    public readonly HashSet<UiCollider> pathBreaking = new();
    public SceneObject mapScreen = new("Map screen");
    public SceneObject scopePanel = new("Scope panel");

    public RecordingBattleScreen()
    {
        // Hidden at first, so a plain test runs in the chase view; activating one of these objects
        // is how a test shows that overlay.
        mapScreen.SetActive(false);
        scopePanel.SetActive(false);
    }

    public GameplaySettings? gamePlaySettings { get; set; } = new();
    public IInputSlider? enginePowerSlider { get; set; } = new FakeSlider();
    public IInputSlider? ballastTanksSlider { get; set; } = new FakeSlider();
    public SceneObject? mapScreenGO => mapScreen;
    public SceneObject? scopingPanelGO => scopePanel;
    public int uiLayer => Driftmark.Game.Layers.UIMask;
    public AudioSource? zoomingSound => null;

    /// <summary>
    /// The answer depends only on what the test put in the set, not on the collider's layer or
    /// place; null gives false.
    /// </summary>
    public bool CameraIgnoreCollider(UiCollider? collider) => collider != null && ignorable.Contains(collider);
    public bool IsTouchingInputColliders(UiCollider? collider) => collider != null && pathBreaking.Contains(collider);
    public void FireDeckGunButtonClicked() => calls.Add("DeckGun");
    public void FireTorpedoButtonClicked() => calls.Add("Torpedo");
    public void CreateTorpedoWarningReticle(Driftmark.Game.Combat.Weapons.Torpedo torpedo) => calls.Add("TorpedoWarning");
    public Vector3 GetDeckGunPathTarget() => Vector3.Zero;
    public void LaunchDepthChargeButtonClicked() => calls.Add("DepthCharge");
    public void ScopeButtonClicked() => calls.Add("Scope");
    /// <summary>
    /// Leaves the panel and the camera alone, so if the scope goes off after this call, the camera
    /// did it itself.
    /// </summary>
    public void CloseScopeScreen() => calls.Add("CloseScope");
    public void Zoom1xButtonClicked() => calls.Add("Zoom1x");
    public void Zoom2xButtonClicked() => calls.Add("Zoom2x");
    public void Zoom4xButtonClicked() => calls.Add("Zoom4x");
    public void LeftButtonPress() => calls.Add("LeftPress");
    public void LeftButtonRelease() => calls.Add("LeftRelease");
    public void RightButtonPress() => calls.Add("RightPress");
    public void RightButtonRelease() => calls.Add("RightRelease");
    public void UpButtonPress() => calls.Add("UpPress");
    public void UpButtonRelease() => calls.Add("UpRelease");
    public void DownButtonPress() => calls.Add("DownPress");
    public void DownButtonRelease() => calls.Add("DownRelease");
    public void CameraResetButtonClicked() => calls.Add("CameraReset");

    /// <summary>
    /// Both outputs are fixed at zero, which together with the untouched answer below keeps
    /// on-screen controls from turning the camera.
    /// </summary>
    public void GetYawAndPitchInput(out float yaw, out float pitch) { yaw = 0f; pitch = 0f; }
    public bool AreYawAndPitchControlsTouched() => false;
    /// <summary>
    /// From here down the calls are swallowed without a record; add a name to the list if a test
    /// needs to see one.
    /// </summary>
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
    public void UpdatePeriscopeButton(bool enabled) { }
    public void PlayerCurrentVesselDestoryed() { }
    public void MultiplayerKillEvent(byte[] killRecord) { }
}

/// <summary>
/// A battle of one: the rig, a recording battle screen, and the player's vessel held still where the test puts it,
/// on a 1280x720 screen with the mouse under the test's hand.
/// </summary>
public abstract class ViewTest : EngineTest
{
    /// <summary>
    /// A field initialiser runs before the base class constructor, so this screen and its two scene
    /// objects exist before any of the set-up below.
    /// </summary>
    internal readonly RecordingBattleScreen screen = new();
    internal CameraControl cam = null!;

    protected ViewTest()
    {
        Screen.SetReported(1280, 720, 96f);
        GameGlobals.ResetState();
        BattleScope.Create();
        // Registered before the rig is created, so the recording screen is already in place when
        // the camera starts up.
        CombatServices.gameManager = screen;
        cam = CameraControl.CreateRig();
    }

    protected ScriptedInput Mouse => Host.Keys;

    public override void Dispose()
    {
        // Static battle and game state would outlive this test, so it is cleared here, before the
        // base class tears down its own part.
        BattleScope.ResetAll();
        GameGlobals.ResetState();
        base.Dispose();
    }

    /// <summary>The player's vessel, kinematic so it stays put, heading as given; the camera binds to it on its first frame.</summary>
    internal NavalVesselControl PlayerVessel(VesselType type = VesselType.Ship, float heading = 0f, Vector3 at = default,
        Action<NavalVesselControl>? configure = null)
    {
        NavalVesselControl v = TestVessels.Make("Player", type, at, n =>
        {
            n.allegiance = Allegiance.PlayerAllegiance;
            n.Transform.Rotation = Quat.Euler(0f, heading, 0f);
            n.GetComponent<Driftmark.Engine.Physics.Rigidbody>()!.IsKinematic = true;
            var mount = new SceneObject("Scope");
            // As a child of the vessel the mount follows its position and heading. With the vessel
            // at the origin and heading 0 the eye is at (0, 8, 5); lowering the vessel to Y = -8.5
            // puts it at -0.5.
            mount.Transform.SetParent(n.Transform, false);
            mount.Transform.LocalPosition = new Vector3(0f, 8f, 5f);
            n.scopePoint = mount.Transform;
            // Each lens is field of view in degrees, near plane and far plane. The field of view
            // halves from level to level, 40, 20, 10, while both planes move outwards.
            n.scopeZoomLevels = new[] { new Vector3(40f, 1f, 5000f), new Vector3(20f, 2f, 6000f), new Vector3(10f, 4f, 8000f) };
            // Runs last so a test can replace any default above, for example with a single lens.
            configure?.Invoke(n);
        });
        return v;
    }

    /// <summary>Puts the mouse at window pixels from the top-left.</summary>
    protected void MouseAt(float x, float y) => Mouse.MoveMouse(x, y);

    /// <summary>A press at a point held for some frames, released at another point.</summary>
    protected void Press(Vector2 down, int heldFrames, Vector2? up = null)
    {
        MouseAt(down.X, down.Y);
        Mouse.MouseDown();
        // The press needs a frame of its own at the starting point, so the drag is seen to begin
        // there.
        Frames(1);
        Vector2 end = up ?? down;
        // The first frame is already spent, so heldFrames - 1 remain, moving in equal steps. With
        // 5 held frames the mouse stands at 1/4, 2/4, 3/4 and the end; with 1 the loop is skipped
        // and the mouse jumps to the end as it is released.
        for (int i = 1; i <= heldFrames - 1; i++)
        {
            Vector2 p = Vector2.Lerp(down, end, i / (float)Math.Max(1, heldFrames - 1));
            MouseAt(p.X, p.Y);
            Frames(1);
        }
        MouseAt(end.X, end.Y);
        Mouse.MouseUp();
        // The release takes effect in this extra frame, so a call runs heldFrames + 1 frames in
        // all when heldFrames is at least 1.
        Frames(1);
    }
}
