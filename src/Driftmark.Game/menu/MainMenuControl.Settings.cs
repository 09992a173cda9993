/*
 * Lets the player change gameplay, graphics, sound, invitation and language options, and styles
 * the two tabs they sit under. DefaultSettingGUI copies the stored values into the switches and
 * sliders; from then on a press or drag goes through a handler that updates the stored value, the
 * look or both. Switches share FlipGameplay and FlipGraphics, and three of the four sliders share
 * CopySlider. Sliders are ignored while _fillingControls is set, so filling the screen is not
 * taken for player input. Gameplay and graphics values live in the GameGlobals records, while the
 * invitation switch and a language mark live in Prefs. AnimateSettingButton has to be called
 * repeatedly for the tab sizes to follow playerSettingsTabActive.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu;

// The settings screen: the gameplay and graphics switches and sliders, the sound, the invitations switch, the
// language and the two tabs. Each control writes one field and saves its record at once.
public sealed partial class MainMenuControl
{
    public const string SwitchOnSprite = "switch_on";
    public const string SwitchOffSprite = "switch_off";
    public const string SoundOnSprite = "soundon_icon";
    public const string SoundOffSprite = "soundoff_icon";
    /// <summary>
    /// The sprite names read opposite to the state: the selected tab takes the one ending in
    /// inactive, the other tab the one ending in active. StyleTab relies on this pairing.
    /// </summary>
    public const string SelectedTabSprite = "settings_btn_inactive";
    public const string OtherTabSprite = "settings_btn_active";

    /// <summary>Direct submarine control is stored only past this story step.</summary>
    public const int DirectControlProgress = 16;

    /// <summary>Below this GPU score the top water position gives the middle water.</summary>
    public const int UltraWaterScore = 3900;

    /// <summary>
    /// Colour components run from 0 to 1 and are bytes divided by 255: 0.8039216 is 205, 0.7137255
    /// is 182 and 0.5529412 is 141.
    /// </summary>
    public static readonly Color SelectedTabLabel = new(0.8039216f, 0.7137255f, 0.5529412f, 1f);
    public static readonly Color SelectedTabOutline = new(0.19607843f, 0.19607843f, 0.19607843f, 1f);
    public static readonly Color OtherTabLabel = new(0.23921569f, 0.19607843f, 0.12156863f, 1f);
    public static readonly Color OtherTabOutline = new(0.80784315f, 0.7137255f, 0.5529412f, 1f);
    public const float SelectedTabScale = 1.3f, OtherTabScale = 1.13f;

    // ---- gameplay controls ----
    public UiSprite? viewLimitingCameraSprite, deckGunFiringRecoilSprite, deckGunTargetSnappingSprite, friendlyFireSprite, directSubmarineControlSprite;
    public UiSprite? volButton;
    public SceneObject? settingsVolumeOnGO, settingsVolumeOffGO;
    public UiSprite? informPlayerAboutMPGameSprite;

    // ---- graphics controls ----
    public UiSlider? waterSettingSlider;
    public UiSprite? imageEffectsSprite, fishOnSprite, underWaterPlantsOnSprite, shadowsOnSprite, chimneySmokeOnSprite;
    public UiSlider? terrainQualitySlider, particleEffectsQualitySlider, antiAliasingSlider;

    // ---- language and tabs ----
    public bool playerSettingsTabActive;
    /// <summary>
    /// May stay null or empty until the first language step, when StepLanguage fills it from
    /// Localization; a list that already has entries is used as it stands.
    /// </summary>
    public List<string>? languageNames;
    public UiLabel? currentLangugae;
    public Transform? playerSettingButtonTrans, graphicSettingButtonTrans;
    public UiSprite? playerSettingButtonSprite, graphicSettingButtonSprite;
    public UiLabel? playerSettingButtonLabel, graphicSettingButtonLabel;

    /// <summary>Set while the controls are filled from the records, so the sliders' change calls write nothing.</summary>
    private bool _fillingControls;

    /// <summary>
    /// Read from GameGlobals on every access, so a record replaced there is picked up at once.
    /// Either record can be null, and each user tests for that first.
    /// </summary>
    private static GameplaySettings? Gameplay => GameGlobals.gameplaySettings;
    private static GraphicsSettings? Graphics => GameGlobals.graphicsSettings;

    private static string SwitchSprite(bool on) => on ? SwitchOnSprite : SwitchOffSprite;

    private static void ShowSwitch(UiSprite? sprite, bool on)
    {
        if (sprite != null) sprite.SpriteName = SwitchSprite(on);
    }

    /// <summary>The water slider's position for a water quality.</summary>
    public static float WaterSliderValue(WaterSetting w) => w switch
    {
        WaterSetting.UltraQualityWater => 1f,
        WaterSetting.HighQualityWater => 0.66f,
        WaterSetting.MidQualityWater => 0.33f,
        _ => 0f,
    };

    /// <summary>Fills every control from the records.</summary>
    public void DefaultSettingGUI()
    {
        // Must be set before the first slider value is assigned: a change call arriving during the
        // filling would otherwise write a half-filled screen back to the record and save it.
        _fillingControls = true;
        try
        {
            // Without a record, its controls keep whatever they showed before; the graphics block
            // below works the same way, independently of this one.
            if (Gameplay is { } g)
            {
                ShowSwitch(viewLimitingCameraSprite, g.targetLeadingSubmarines);
                ShowSwitch(deckGunFiringRecoilSprite, g.deckGunFiringRecoil);
                ShowSwitch(deckGunTargetSnappingSprite, g.deckGunTargetSnapping);
                ShowSwitch(friendlyFireSprite, g.friendlyFire);
                ShowSwitch(directSubmarineControlSprite, g.directSubmarineControl);
            }
            if (Graphics is { } r)
            {
                ShowSwitch(imageEffectsSprite, r.imageEffects);
                ShowSwitch(fishOnSprite, r.fishOn);
                ShowSwitch(underWaterPlantsOnSprite, r.underWaterPlantsOn);
                ShowSwitch(shadowsOnSprite, r.shadowsOn);
                ShowSwitch(chimneySmokeOnSprite, r.chimneySmokeOn);
                // The positions 0, 0.33, 0.66 and 1 each lie inside the band that WaterSettingFor
                // maps back to the same quality, apart from the top one on a GPU scored below
                // 3900. Moving a position across 0.25, 0.5 or 0.75 would break that round trip.
                if (waterSettingSlider != null) waterSettingSlider.Value = WaterSliderValue(r.waterSetting);
                if (terrainQualitySlider != null) terrainQualitySlider.Value = r.terrainQuality;
                if (particleEffectsQualitySlider != null) particleEffectsQualitySlider.Value = r.particleEffectsQuality;
                if (antiAliasingSlider != null) antiAliasingSlider.Value = r.antiAliasingQuality;
            }
            // Comes from Prefs and not from a record, so it is filled even when both records are
            // null. A missing key shows the switch off.
            ShowSwitch(informPlayerAboutMPGameSprite, Prefs.HasKey(StartupScenes.InformMPGameDuringSPKey) && Prefs.GetInt(StartupScenes.InformMPGameDuringSPKey) == 1);
        }
        finally
        {
            // Cleared in the finally block, so an exception during the filling cannot leave the
            // sliders ignored for good.
            _fillingControls = false;
        }
    }

    // ---------------- switches ----------------

    /// <summary>Flips a switch's field, shows its sprite and returns the new value.</summary>
    private static bool Flip(bool value, UiSprite? sprite)
    {
        bool now = !value;
        ShowSwitch(sprite, now);
        return now;
    }

    /// <summary>
    /// The getter and setter must name the same field, since the new value is the negation of what
    /// the getter returns. With no record the press does nothing, not even to the sprite; with no
    /// sprite the value still flips and is saved.
    /// </summary>
    private void FlipGameplay(Func<GameplaySettings, bool> get, Action<GameplaySettings, bool> set, UiSprite? sprite)
    {
        if (Gameplay is not { } g) return;
        set(g, Flip(get(g), sprite));
        SaveGameplaySettings();
    }

    /// <summary>
    /// The graphics twin of FlipGameplay. A field must go through the helper of the record that
    /// holds it, because each helper saves only its own record.
    /// </summary>
    private void FlipGraphics(Func<GraphicsSettings, bool> get, Action<GraphicsSettings, bool> set, UiSprite? sprite)
    {
        if (Graphics is not { } g) return;
        set(g, Flip(get(g), sprite));
        SaveGraphicSettings();
    }

    public void viewLimitingCameraButton() => FlipGameplay(g => g.targetLeadingSubmarines, (g, v) => g.targetLeadingSubmarines = v, viewLimitingCameraSprite);
    public void deckGunFiringRecoilButton() => FlipGameplay(g => g.deckGunFiringRecoil, (g, v) => g.deckGunFiringRecoil = v, deckGunFiringRecoilSprite);
    public void deckGunTargetSnappingButton() => FlipGameplay(g => g.deckGunTargetSnapping, (g, v) => g.deckGunTargetSnapping = v, deckGunTargetSnappingSprite);
    public void friendlyFireButton() => FlipGameplay(g => g.friendlyFire, (g, v) => g.friendlyFire = v, friendlyFireSprite);

    /// <summary>
    /// Turning direct control on shows the switch on but stores it only past story step 16 (the next filling shows it
    /// off again); turning it off works at any step.
    /// </summary>
    public void directSubmarineControlButton()
    {
        if (Gameplay is not { } g) return;
        if (g.directSubmarineControl)
        {
            g.directSubmarineControl = false;
            ShowSwitch(directSubmarineControlSprite, false);
        }
        else
        {
            // The sprite changes before the progress test. At step 16 the switch shows on while
            // the field stays false, so another press comes through this branch again; at step 17
            // the field becomes true and the next press turns it off.
            ShowSwitch(directSubmarineControlSprite, true);
            if (playerData != null && playerData.playerProgress > DirectControlProgress) g.directSubmarineControl = true;
        }
        SaveGameplaySettings();
    }

    public void imageEffectsButton() => FlipGraphics(g => g.imageEffects, (g, v) => g.imageEffects = v, imageEffectsSprite);
    public void fishOnButton() => FlipGraphics(g => g.fishOn, (g, v) => g.fishOn = v, fishOnSprite);
    public void underWaterPlantsOnButton() => FlipGraphics(g => g.underWaterPlantsOn, (g, v) => g.underWaterPlantsOn = v, underWaterPlantsOnSprite);
    public void shadowsOnButton() => FlipGraphics(g => g.shadowsOn, (g, v) => g.shadowsOn = v, shadowsOnSprite);
    public void chimneySmokeOnOnButton() => FlipGraphics(g => g.chimneySmokeOn, (g, v) => g.chimneySmokeOn = v, chimneySmokeOnSprite);

    // ---------------- sliders ----------------

    /// <summary>
    /// The water quality a slider position gives; exactly 0.25, 0.5 or 0.75 changes nothing, and the top position gives
    /// the middle water to a GPU scored below 3900.
    /// </summary>
    public static WaterSetting WaterSettingFor(float v, WaterSetting current, int gpuScore)
    {
        // The bands are open at both ends, so 0.66 gives high, while 0.5 falls through every test
        // and keeps the current quality. At 0.9 a score of 3899 gives middle water and 3900 gives
        // ultra.
        if (v < 0.25f) return WaterSetting.LowQualityWater;
        if (v > 0.25f && v < 0.5f) return WaterSetting.MidQualityWater;
        if (v > 0.5f && v < 0.75f) return WaterSetting.HighQualityWater;
        if (v > 0.75f) return gpuScore < UltraWaterScore ? WaterSetting.MidQualityWater : WaterSetting.UltraQualityWater;
        return current;
    }

    public void WaterSettingSlider()
    {
        if (_fillingControls || Graphics is not { } g || waterSettingSlider == null) return;
        // Only the record gets the lowered quality; the slider is not moved here. A top position
        // turned into middle water shows at 0.33 after the next filling.
        g.waterSetting = WaterSettingFor(waterSettingSlider.Value, g.waterSetting, g.threeDMarkIceStormGPUScore);
        SaveGraphicSettings();
    }

    private void CopySlider(UiSlider? slider, Action<GraphicsSettings, float> set)
    {
        // The shared path of the sliders that store their position as a number. It is clamped to 0
        // to 1 before it reaches the record, so a position of 1.2 is stored as 1.
        if (_fillingControls || Graphics is not { } g || slider == null) return;
        set(g, Mathf.Clamp01(slider.Value));
        SaveGraphicSettings();
    }

    public void AntiAliasingSlider() => CopySlider(antiAliasingSlider, (g, v) => g.antiAliasingQuality = v);
    public void terrainQualitySliderGUI() => CopySlider(terrainQualitySlider, (g, v) => g.terrainQuality = v);
    public void particleEffectsQualitySliderHGUI() => CopySlider(particleEffectsQualitySlider, (g, v) => g.particleEffectsQuality = v);

    // ---------------- sound and invitations ----------------

    /// <summary>Sound on or off: the switch's look, the game's volume and the gameplay record.</summary>
    public void volumeButtonpressed()
    {
        // The new state is derived from the record, so without one neither the look nor the volume
        // changes.
        if (Gameplay is not { } g) return;
        bool on = !g.audioOn;
        settingsVolumeOnGO?.SetActive(on);
        settingsVolumeOffGO?.SetActive(!on);
        if (volButton != null) volButton.SpriteName = on ? SoundOnSprite : SoundOffSprite;
        AudioListener.Volume = on ? 1f : 0f;
        g.audioOn = on;
        SaveGameplaySettings();
    }

    /// <summary>Invitations to multiplayer battles during missions on or off (anything but 1 counts as off).</summary>
    public void InformPlayerAboutMPGameButton()
    {
        // A stored 1 becomes 0, and any other number, such as 0 or 2, becomes 1, so the value
        // written is always one of the two.
        bool on = Prefs.GetInt(StartupScenes.InformMPGameDuringSPKey) != 1;
        Prefs.SetInt(StartupScenes.InformMPGameDuringSPKey, on ? 1 : 0);
        ShowSwitch(informPlayerAboutMPGameSprite, on);
        Prefs.Save();
    }

    // ---------------- language ----------------

    public void LanguageChangeLeftButtonClick() => StepLanguage(-1);

    public void LanguageChangeRightButtonClick() => StepLanguage(1);

    /// <summary>The previous or next language, round the ends; nothing when the list is empty or lacks the current one.</summary>
    private void StepLanguage(int step)
    {
        if (languageNames == null || languageNames.Count == 0)
        {
            // ToList makes a copy, so languages added to Localization afterwards do not appear in
            // a list that is already filled.
            languageNames = Localization.Languages.ToList();
            if (languageNames.Count == 0) return;
        }
        // The match is exact, including upper and lower case; a current language spelled
        // differently in the list gives -1 and the step ends.
        int index = languageNames.FindIndex(n => string.Equals(n, Localization.CurrentLanguage, StringComparison.Ordinal));
        if (index < 0) return;
        int count = languageNames.Count;
        // C# keeps the sign of the left operand in a remainder, hence the added count. With five
        // languages, stepping left from index 0 gives -1, then 4, the last one; stepping right
        // from index 4 gives 0.
        string next = languageNames[((index + step) % count + count) % count];
        // An unavailable name ends the step before anything is changed, so the language, the label
        // and the Prefs mark stay in agreement.
        if (!Localization.HasLanguage(next)) return;
        Localization.CurrentLanguage = next;
        if (currentLangugae != null) currentLangugae.Text = next;
        Prefs.SetInt(StartupTerms.LanguageDefaultedToEnglishKey, 0);
        Prefs.Save();
    }

    // ---------------- tabs ----------------

    public void playerSettingButton()
    {
        playerSettingPanel?.SetActive(true);
        graphicSettingPanel?.SetActive(false);
        // Set before StyleTabs, which reads it to decide which tab is selected. The button sizes
        // are not touched here; they follow in AnimateSettingButton.
        playerSettingsTabActive = true;
        StyleTabs();
    }

    public void graphicSettingButton()
    {
        playerSettingPanel?.SetActive(false);
        graphicSettingPanel?.SetActive(true);
        playerSettingsTabActive = false;
        StyleTabs();
    }

    private void StyleTabs()
    {
        StyleTab(playerSettingButtonSprite, playerSettingButtonLabel, playerSettingsTabActive);
        StyleTab(graphicSettingButtonSprite, graphicSettingButtonLabel, !playerSettingsTabActive);
    }

    private static void StyleTab(UiSprite? sprite, UiLabel? label, bool selected)
    {
        if (label != null)
        {
            label.Color = selected ? SelectedTabLabel : OtherTabLabel;
            label.EffectColor = selected ? SelectedTabOutline : OtherTabOutline;
        }
        if (sprite != null)
        {
            sprite.SpriteName = selected ? SelectedTabSprite : OtherTabSprite;
            // The selected tab gets the higher depth, so the two buttons never share one.
            sprite.Depth = selected ? 1 : 0;
        }
    }

    /// <summary>Every frame each tab button moves half of the way left to its size: the selected one to 1.3, the other to 1.13.</summary>
    public void AnimateSettingButton()
    {
        Ease(playerSettingButtonTrans, playerSettingsTabActive ? SelectedTabScale : OtherTabScale);
        Ease(graphicSettingButtonTrans, playerSettingsTabActive ? OtherTabScale : SelectedTabScale);
    }

    private static void Ease(Transform? t, float target)
    {
        if (t == null) return;
        // Each call halves the remaining distance: from 1.13 towards 1.3 the scale goes to 1.215,
        // then 1.2575. The step ignores frame time, so the change runs faster at higher frame
        // rates.
        t.LocalScale = Vector3.Lerp(t.LocalScale, new Vector3(target, target, target), 0.5f);
    }

    /// <summary>Leaves the settings for the title screen.</summary>
    public void BackButtonSettingScreen()
    {
        // Undoes what SettingButton showed and hid. Unlike HomeButton it leaves the mission fleet
        // and the level being played alone, and it saves nothing, since the controls have already
        // saved their own changes.
        mainMenuScreen?.SetActive(true);
        mapAndCloud?.SetActive(true);
        settingScreen?.SetActive(false);
        BlurrBg?.SetActive(false);
        PopupOpen = false;
        blackBG?.SetActive(false);
    }

    public void SaveGraphicSettings() => MenuRecords.SaveGraphicSettings();

    public void SaveGameplaySettings() => MenuRecords.SaveGameplaySettings();
}
