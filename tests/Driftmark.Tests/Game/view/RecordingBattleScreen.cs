/*
 * Stands in for both the game manager and the battle screen, so view code can run without a real
 * interface. Button handlers do nothing but add a short name to one shared list, which a test
 * reads afterwards to see what was called and in what order. Queries answer from state the test
 * sets up, namely two collider sets and two scene objects, or with fixed neutral values. The
 * remaining notifications about vessels and their markers are accepted and leave no trace.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Driftmark.Game.View;
using Driftmark.Tests.Game.Combat;

namespace Driftmark.Tests.Game.View;

/// <summary>A battle screen that records the handlers the view calls and lets the test show the map or the scope overlay.</summary>
internal sealed class RecordingBattleScreen : IGameManager, IBattleScreen
{
    /// <summary>
    /// Names stay in call order with repeats kept, and nothing here clears them, so a test that
    /// checks a second action has to allow for the first.
    /// </summary>
    public readonly List<string> calls = new();
    /// <summary>
    /// Colliders are matched by membership in these sets; both start empty, so no collider is
    /// ignored or breaks a path until a test adds it.
    /// </summary>
    public readonly HashSet<UiCollider> ignorable = new();
    public readonly HashSet<UiCollider> pathBreaking = new();
    public SceneObject mapScreen = new("Map screen");
    public SceneObject scopePanel = new("Scope panel");

    public RecordingBattleScreen()
    {
        // Both overlays start hidden, so the view sees neither map nor scope as open until a test
        // activates one.
        mapScreen.SetActive(false);
        scopePanel.SetActive(false);
    }

    public GameplaySettings? gamePlaySettings { get; set; } = new();
    public IInputSlider? enginePowerSlider { get; set; } = new FakeSlider();
    public IInputSlider? ballastTanksSlider { get; set; } = new FakeSlider();
    public SceneObject? mapScreenGO => mapScreen;
    public SceneObject? scopingPanelGO => scopePanel;
    public int uiLayer => Driftmark.Game.Layers.UIMask;
    /// <summary>
    /// There is no sound source, so callers must cope with null here.
    /// </summary>
    public AudioSource? zoomingSound => null;

    /// <summary>
    /// A null collider, meaning nothing was hit, answers false without a look in the set.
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
    /// Only the request is recorded: the scope panel keeps whatever state the test gave it.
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
    /// Steering input reads as zero and untouched, so camera movement in a test has to come from
    /// elsewhere, such as the mouse.
    /// </summary>
    public void GetYawAndPitchInput(out float yaw, out float pitch) { yaw = 0f; pitch = 0f; }
    public bool AreYawAndPitchControlsTouched() => false;
    /// <summary>
    /// These calls are not recorded, so a test cannot tell from the list whether they were made.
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
