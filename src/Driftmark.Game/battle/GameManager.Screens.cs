using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Game.Battle;

// The screen switches: pause and resume with their cross-fade, the tactical map, the scope and its zoom, the game
// speed, the colour grading toward each screen's look, and the ad hooks of the end screens.
public sealed partial class GameManager
{
    /// <summary>The look the colour grading blends toward, chosen by the screen that opened last.</summary>
    private Texture2D? _gradeLook;

    /// <summary>The time scale that stood when the map opened, given back when it closes.</summary>
    private float _timeScaleAtMapOpening = -1f;

    private enum Look { Pause, MapAndDefeat, Victory }

    private void SetLook(Look look)
    {
        ICameraScreens? cam = CameraScreens;
        _gradeLook = look switch
        {
            Look.Pause => cam?.pauseScreenLUT,
            Look.Victory => cam?.victoryScreenLUT,
            _ => cam?.defeatAndMapScreenLUT,
        };
        if (cam?.colourGrading != null && _gradeLook != null) cam.colourGrading.LookupTexture = _gradeLook;
    }

    // ---------------- cross-fade ----------------

    /// <summary>Fades one panel out and another in over half a second of real time; a new fade replaces a running one.</summary>
    private void StartCrossFade(UiPanel? fadeIn, UiPanel? fadeOut)
    {
        fadeInPanel = fadeIn;
        fadeOutPanel = fadeOut;
        if (fadeOut != null) fadeOut.Alpha = 1f;
        if (fadeIn != null)
        {
            fadeIn.Alpha = 0f;
            fadeIn.SceneObject.SetActive(true);
        }
        screenFadeStart = Time.UnscaledTime;
        screenFadeActive = true;
    }

    private void StepPanelCrossFade()
    {
        if (!screenFadeActive || fadeInPanel == null || fadeOutPanel == null) return;
        float now = Time.UnscaledTime;
        float t = (now - screenFadeStart) / screenFadeDuration;
        if (now > screenFadeStart + screenFadeDuration)
        {
            FinishCrossFade();
        }
        else if (t < 0.5f)
        {
            fadeOutPanel.Alpha = (0.5f - t) * 2f;
            fadeInPanel.Alpha = 0f;
        }
        else
        {
            fadeOutPanel.Alpha = 0f;
            fadeInPanel.Alpha = (t - 0.5f) * 2f;
        }
        // The second HUD layer fades with the first.
        if (hud1Panel != null && hud2Panel != null && hud1Panel.Alpha != hud2Panel.Alpha) hud2Panel.Alpha = hud1Panel.Alpha;
    }

    private void FinishCrossFade()
    {
        screenFadeActive = false;
        UiPanel fadeIn = fadeInPanel!, fadeOut = fadeOutPanel!;
        fadeIn.Alpha = 1f;
        fadeIn.SceneObject.SetActive(true);
        fadeOut.Alpha = 0f;
        fadeOut.SceneObject.SetActive(false);
        bool result = fadeIn == gameWonScreenPanel || fadeIn == gameLostScreenPanel;
        if (!isMultiplayerGame && (result || fadeIn == pauseScreenPanel)) ToggleBannerAd(true);
        // The disable-ads offer comes with a result only; any other fade takes it down.
        if (result && ProgressedLongEnoughForInterstitialAd() && Rng.Range(0, 2) == 0)
        {
            ToggleDisableAdsButtons(true);
            if (fadeIn == gameWonScreenPanel) ShowInterstitalAd(true);
        }
        else
        {
            ToggleDisableAdsButtons(false);
        }
    }

    private void StepColourGrading()
    {
        bool covered = gameHUD1GO is { ActiveSelf: true } || conversationScreenGO is { ActiveSelf: true } ||
                       fullScreenNotification is { ActiveSelf: true } || scopingPanelGO is { ActiveSelf: true };
        float direction = covered ? -2f : 2f;
        colourGradeBlend = Mathf.Clamp01(colourGradeBlend + Time.UnscaledDeltaTime * direction);
        ColorGrading? grading = CameraScreens?.colourGrading;
        if (grading != null) grading.BlendAmount = colourGradeBlend;
    }

    // ---------------- pause ----------------

    /// <summary>
    /// A result has been shown, or a cross-fade runs: pause, map and scope stay shut. Opened in the frame a result
    /// fades in, the pause fade would replace the result's and leave its invisible panel taking the clicks.
    /// </summary>
    private bool ScreensLocked => _resultShown || screenFadeActive;

    public void PauseButtonClicked()
    {
        if (!HudFullyShown || ScreensLocked) return;
        if (!isMultiplayerGame && Time.TimeScale != 0f)
        {
            savedTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        StartCrossFade(pauseScreenPanel, hud1Panel);
        SetLook(Look.Pause);
    }

    public void ResumeButtonClicked()
    {
        if (pauseScreenGO is not { ActiveSelf: true } || pauseScreenPanel is not { Alpha: 1f }) return;
        if (!isMultiplayerGame) Time.TimeScale = TimeScaleToRestore;
        StartCrossFade(hud1Panel, pauseScreenPanel);
        ToggleBannerAd(false);
    }

    // ---------------- tactical map ----------------

    public void MapButtonClicked()
    {
        NavalVesselControl? current = NavalVesselControl.currentNavalVessel;
        if (current == null || ScreensLocked) return;
        if (scopingPanelGO is { ActiveSelf: true }) CloseScope();
        _timeScaleAtMapOpening = Time.TimeScale;
        if (Time.TimeScale != 0f)
        {
            savedTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        SetLook(Look.MapAndDefeat);
        ShowHudLayers(false);
        mapScreenGO?.SetActive(true);
        mapManager?.MapScreenOpened();
        mapManager?.CenterMapToVessel(current.thisTransform.Position, true);
    }

    /// <summary>
    /// Closes the map and gives back the time scale that stood when it opened: a game that stood still under another
    /// screen stays still, instead of starting to run at the speed saved before that screen.
    /// </summary>
    public void MapBackButtonClicked()
    {
        Time.TimeScale = scriptTimeScale ?? (_timeScaleAtMapOpening == 0f ? 0f : savedTimeScale);
        _timeScaleAtMapOpening = -1f;
        ShowHudLayers(true);
        mapScreenGO?.SetActive(false);
        UpdateFleetSwapButtons();
    }

    // ---------------- scope ----------------

    public void ScopeButtonClicked()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null || v.destroyed || v.isSinking) return;
        if (scopingPanelGO is { ActiveSelf: true })
        {
            CloseScope();
            return;
        }
        bool sub = v.vesselType == VesselType.Submarine;
        if (sub && periscopeEnabledIcon is { Enabled: false }) return;
        if (ScreensLocked) return;
        scopeButtonSound?.Play();
        CameraScreens?.ToggleScopeState(true);
        SetViewport(new Vector4(0f, 0.25f, 1f, 1f));
        scopingPanelGO?.SetActive(true);
        binocularsHolder?.SetActive(!sub);
        periscopeHolder?.SetActive(sub);
        ShowHudLayers(false);
        torpedoReticlesHolderGO?.SetActive(false);
        vesselReticlesHolder?.SetParent(scopeNavalVesselReticleHolder, false);
        Zoom1xButtonClicked();
    }

    /// <summary>
    /// Leaves the scope whole when it is shown, whatever the vessel's state: the camera calls it when the mount goes
    /// under, which on a sinking ship comes before the ship counts as destroyed (the button refuses a sinking ship).
    /// </summary>
    public void CloseScopeScreen()
    {
        if (scopingPanelGO is { ActiveSelf: true }) CloseScope();
    }

    /// <summary>The scope off completely: camera back to the chase view, the HUD and the reticles back in place.</summary>
    private void CloseScope()
    {
        CameraScreens?.ToggleScopeState(false);
        SetViewport(new Vector4(0f, 0f, 1f, 1f));
        scopingPanelGO?.SetActive(false);
        ShowHudLayers(true);
        torpedoReticlesHolderGO?.SetActive(true);
        if (gameHUD2GO != null) vesselReticlesHolder?.SetParent(gameHUD2GO.Transform, false);
    }

    private static void SetViewport(Vector4 rect)
    {
        Camera? camera = CombatServices.cameraControl?.thisCamera;
        if (camera != null) camera.Rect = rect;
    }

    public void Zoom1xButtonClicked() => Zoom(zoomButton1x, 0);
    public void Zoom2xButtonClicked() => Zoom(zoomButton2x, 1);
    public void Zoom4xButtonClicked() => Zoom(zoomButton4x, 2);

    private void Zoom(UiCollider? button, int level)
    {
        if (zoomButtonSlider != null && button != null) zoomButtonSlider.LocalPosition = button.Transform.LocalPosition;
        CameraScreens?.ChangeCameraZoomLevel(level);
    }

    // ---------------- game speed and grouped buttons ----------------

    /// <summary>1 → 2 → 4 → 1; any other scale (0 under a stopping screen) is left alone, and the saved scale too.</summary>
    public void TimeMultiButtonClicked()
    {
        if (isMultiplayerGame) return;
        float s = Time.TimeScale;
        if (s == 1f) SetSpeed(2f, "GameSpeed2x");
        else if (s == 2f) SetSpeed(4f, "GameSpeed4x");
        else if (s == 4f) SetSpeed(1f, "GameSpeed1x");
    }

    private void SetSpeed(float scale, string sprite)
    {
        Time.TimeScale = scale;
        if (timerText != null) timerText.SpriteName = sprite;
    }

    public void GroupToggledButtonClicked()
    {
        bool wasZero = groupedButtonsTarget == 0f;
        groupedButtonsTarget = wasZero ? 1f : 0f;
        SetShown(groupToggleEnableIcon, !wasZero);
        SetShown(groupToggleDisableIcon, wasZero);
    }

    // ---------------- ads ----------------

    public void ToggleBannerAd(bool show) => BattleServices.Ads?.ToggleBannerAd(show);

    /// <summary>Whether the interstitial may follow a result: never with ads bought off, nor in the first story levels.</summary>
    public bool ProgressedLongEnoughForInterstitialAd()
    {
        if (GameGlobals.playerData is { adsDisabled: true }) return false;
        if (isMultiplayerGame) return true;
        GamePlayManager? gpm = GamePlayManager.manager;
        if (gpm == null || gpm.levelType != LevelType.StoryMission) return true;
        return gpm.levelIndex > 7;
    }

    public void ToggleDisableAdsButtons(bool show)
    {
        if (isMultiplayerGame) return;
        disableAdsButtonVictory?.SetActive(show);
        disableAdsButtonDefeat?.SetActive(show);
        newGameButton?.SetActive(!show);
    }

    public void ShowInterstitalAd(bool victory) => BattleServices.Ads?.ShowLevelCompleteAd(victory);

    // ---------------- multiplayer waiting ----------------

    /// <summary>The waiting screen of a multiplayer battle, its countdown started now.</summary>
    public void ShowMultiplayerWaitingScreen(int maxPlayers)
    {
        mpWaitingScreenGO?.SetActive(true);
        waitingScreenStart = Time.UnscaledTime;
        waitingSecondsShown = -1f;
    }

    // ---------------- tutorial hooks ----------------

    public void UpdateIgnoreNavalVesselBlip(View.NavalVesselBlip? blip) => ignoredVesselBlip = blip;

    public void StickToUnderWaterTargetIndication() => stickToUnderWaterTarget = true;
}
