using Driftmark.Engine.Audio;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

// The buttons that command the current vessel: torpedo, deck guns, depth charges, sonar ping, silent running, and
// the sound switch. The double tap and the keys go through the same handlers. Each checks the vessel's state and
// leaves the reload, range and state limits to the vessel itself.
public sealed partial class GameManager
{
    /// <summary>Launches a torpedo of the current submarine at the vessel the aim path chose last frame (if any).</summary>
    public void FireTorpedoButtonClicked()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null || v.destroyed || !showPaths) return;
        torpedoLaunched = true;
        if (v.vesselType == VesselType.Submarine) v.LaunchTorpedo(targetVessel, 0f, true);
    }

    /// <summary>Fires the current ship's deck guns at the aim path's point, at the vessel the path snapped to (if any).</summary>
    public void FireDeckGunButtonClicked()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null || v.destroyed || !showPaths) return;
        deckGunFired = true;
        if (v.vesselType == VesselType.Ship) v.FireDeckGuns(0f, targetVessel, true);
    }

    /// <summary>Drops depth charges from the current ship while its button is shown; the tutorials' path switch does not hold it back.</summary>
    public void LaunchDepthChargeButtonClicked()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null || v.destroyed || depthChargeButton is not { ActiveSelf: true } || v.vesselType != VesselType.Ship) return;
        v.LaunchDepthCharges();
    }

    /// <summary>A ping of the current ship's sonar; submarines listen and do not ping from the HUD.</summary>
    public void SonarPingButtonClicked()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null || v.destroyed || v.isSinking || v.vesselType != VesselType.Ship) return;
        v.EmitSonarPing();
    }

    /// <summary>Silent running on or off for the current submarine; its torpedo button is shown only while it is off.</summary>
    public void SilentRunButtonClicked()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null || v.destroyed || v.vesselType != VesselType.Submarine) return;
        v.EngageSilentRunning(!v.silentRunOn);
        UpdateSilenRunButton(v.silentRunOn);
        torpedoButton?.SetActive(!v.silentRunOn);
    }

    /// <summary>Sound on or off, kept in the gameplay settings and saved at once; nothing without a settings record.</summary>
    public void SoundButtonClick()
    {
        GameplaySettings? settings = GameGlobals.gameplaySettings;
        if (settings == null) return;
        settings.audioOn = !settings.audioOn;
        ApplySoundSetting(settings.audioOn);
        SaveGameplaySettings();
    }

    /// <summary>
    /// Writes the gameplay settings to their file whole, through a new file that replaces the old one, so a shorter
    /// record never leaves the tail of a longer one behind. The record is copied now and written off the frame by the
    /// save writer; a failed write is logged there and the switch keeps its state for the run.
    /// </summary>
    public void SaveGameplaySettings()
    {
        GameplaySettings? settings = GameGlobals.gameplaySettings;
        if (settings == null) return;
        SaveFiles.SaveInBackground(SaveFiles.GameplaySettingsFile, settings);
    }

    /// <summary>The aim paths shown and torpedo and deck-gun fire allowed, or neither (the tutorials).</summary>
    public void TogglePaths(bool show) => showPaths = show;

    public bool IsTopedoLaunched() => torpedoLaunched;

    public bool IsDeckGunFired() => deckGunFired;

    private void ApplySoundSetting(bool on)
    {
        AudioListener.Volume = on ? 1f : 0f;
        SetShown(soundOnIcon, on);
        SetShown(soundOffIcon, !on);
    }
}
