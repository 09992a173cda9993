using System.Numerics;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

/// <summary>
/// What vessels need of the battle screen: its sliders and direction controls, the HUD items it creates and removes
/// per vessel, and the few notices a vessel sends it. The battle screen implements this and registers itself in
/// <see cref="CombatServices.gameManager"/>.
/// </summary>
public interface IGameManager
{
    /// <summary>The gameplay switches (friendly fire, recoil, target leading, direct submarine control).</summary>
    GameplaySettings? gamePlaySettings { get; }

    /// <summary>The throttle slider.</summary>
    IInputSlider? enginePowerSlider { get; }

    IInputSlider? ballastTanksSlider { get; }

    /// <summary>The scope overlay; shown while the player looks through the scope.</summary>
    Engine.SceneObject? scopingPanelGO { get; }

    /// <summary>The tactical map's screen; shown while the map is open (the keyboard does not steer then).</summary>
    Engine.SceneObject? mapScreenGO { get; }

    /// <summary>The on-screen direction controls: yaw, and pitch with the screen's sign.</summary>
    void GetYawAndPitchInput(out float yaw, out float pitch);

    bool AreYawAndPitchControlsTouched();

    void CameraResetButtonClicked();

    void CreateNavalVesselBlip(NavalVesselControl vessel);
    void CreateNavalVesselButton(NavalVesselControl vessel);
    void CreateNavalVesselReticle(NavalVesselControl vessel);
    void CreateNavalVesselMPDistIndicator(NavalVesselControl vessel);

    void RemoveNavalVesselBlip(INavalVesselBlip? blip);
    void RemoveNavalVesselButton(INavalVesselButton? button);
    void RemoveNavalVesselReticle(INavalVesselReticle? reticle);
    void RemoveNavalVesselMPDistIndicator(INavalVesselMPDistIndicator? indicator);

    void AddToAllNavalVessels(NavalVesselControl vessel);
    void RefreshNavalVesselReticleAndBlipColors();
    void UpdateUIElementsAsPerVessel(NavalVesselControl vessel);
    void UpdatePeriscopeButton(bool enabled);

    /// <summary>The player's current vessel has been destroyed.</summary>
    void PlayerCurrentVesselDestoryed();

    /// <summary>Gives a torpedo just launched its warning reticle (the torpedo hands it back when it explodes).</summary>
    void CreateTorpedoWarningReticle(Torpedo torpedo);

    /// <summary>The point the deck-gun aim path marks, where the player's shells go.</summary>
    Vector3 GetDeckGunPathTarget();

    /// <summary>Shows a three-byte kill record (killer, victim, weapon) in the kill feed.</summary>
    void MultiplayerKillEvent(byte[] killRecord);
}
