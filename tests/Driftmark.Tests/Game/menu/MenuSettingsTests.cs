/*
 * Presses the settings controls and compares three places: the live record in GameGlobals, the
 * control's sprite or slider, and the record read back from its file. Gameplay and graphics
 * settings live in separate files, and the switch tests check that a press leaves the other file's
 * bytes alone. OpenSettings starts the services, opens the menu and enters the settings screen, so
 * the controls are already filled from the records when a test begins. Filling goes from record to
 * control and must not save; a press or a slider move goes from control to record to file.
 */
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.UI;
using Driftmark.Game.Menu;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu;

/// <summary>The settings screen: each control writes its own field and saves its own record.</summary>
public class MenuSettingsTests : MenuTest
{
    /// <summary>
    /// Progress is a parameter because the direct submarine control switch depends on it; the other
    /// tests keep the first step.
    /// </summary>
    private MainMenuControl OpenSettings(int progress = 1)
    {
        StartServicesWith(p => p.playerProgress = progress);
        MainMenuControl m = OpenMenu();
        m.SettingButton();
        return m;
    }

    /// <summary>
    /// Read from the file and not from GameGlobals, so a check through this proves that the control
    /// saved and did not just change memory.
    /// </summary>
    private static GameplaySettings SavedGameplay() => SaveFiles.Load<GameplaySettings>(SaveFiles.GameplaySettingsFile, out _, repair: false)!;
    private static GraphicsSettings SavedGraphics() => SaveFiles.Load<GraphicsSettings>(SaveFiles.GraphicsSettingsFile, out _, repair: false)!;
    /// <summary>
    /// Throws if the file does not exist, so the start must have written both records before a test
    /// compares them.
    /// </summary>
    private static byte[] Bytes(string file) => File.ReadAllBytes(SaveFiles.PathOf(file));

    public static TheoryData<string> Switches => new()
    {
        "viewLimitingCamera", "deckGunFiringRecoil", "deckGunTargetSnapping", "friendlyFire",
        "imageEffects", "fishOn", "underWaterPlantsOn", "shadowsOn", "chimneySmokeOn",
    };

    /// <summary>A switch's press, the field it writes, its sprite and whether it is a gameplay switch.</summary>
    private static (Action Press, Func<bool> Field, UiSprite Sprite, bool Gameplay) Switch(MainMenuControl m, string name)
    {
        // The lambdas below close over these two instances, so Field gives the current value at
        // each call. They would go on reading the old record if GameGlobals were given a new one,
        // so call this after the menu is open.
        GameplaySettings g = GameGlobals.gameplaySettings!;
        GraphicsSettings r = GameGlobals.graphicsSettings!;
        // The names match their fields except for "viewLimitingCamera", whose press and sprite go
        // with the targetLeadingSubmarines field. An unknown name throws, so a new entry in
        // Switches needs its own arm here.
        return name switch
        {
            "viewLimitingCamera" => (m.viewLimitingCameraButton, () => g.targetLeadingSubmarines, m.viewLimitingCameraSprite!, true),
            "deckGunFiringRecoil" => (m.deckGunFiringRecoilButton, () => g.deckGunFiringRecoil, m.deckGunFiringRecoilSprite!, true),
            "deckGunTargetSnapping" => (m.deckGunTargetSnappingButton, () => g.deckGunTargetSnapping, m.deckGunTargetSnappingSprite!, true),
            "friendlyFire" => (m.friendlyFireButton, () => g.friendlyFire, m.friendlyFireSprite!, true),
            "imageEffects" => (m.imageEffectsButton, () => r.imageEffects, m.imageEffectsSprite!, false),
            "fishOn" => (m.fishOnButton, () => r.fishOn, m.fishOnSprite!, false),
            "underWaterPlantsOn" => (m.underWaterPlantsOnButton, () => r.underWaterPlantsOn, m.underWaterPlantsOnSprite!, false),
            "shadowsOn" => (m.shadowsOnButton, () => r.shadowsOn, m.shadowsOnSprite!, false),
            "chimneySmokeOn" => (m.chimneySmokeOnOnButton, () => r.chimneySmokeOn, m.chimneySmokeOnSprite!, false),
            _ => throw new ArgumentException(name),
        };
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_flips_its_field_shows_it_and_saves_only_its_own_record(string name)
    {
        MainMenuControl m = OpenSettings();
        var (press, field, sprite, gameplay) = Switch(m, name);
        bool before = field();
        // The first frame filled the controls from the records.
        Assert.Equal(before ? "switch_on" : "switch_off", sprite.SpriteName);
        // The record this switch must not touch; its bytes are taken before the press and compared
        // after it.
        string other = gameplay ? SaveFiles.GraphicsSettingsFile : SaveFiles.GameplaySettingsFile;
        byte[] otherBefore = Bytes(other);

        press();
        Assert.Equal(!before, field());
        Assert.Equal(!before ? "switch_on" : "switch_off", sprite.SpriteName);
        // Checks the saved file, where the line above the sprite check looked at the record in
        // memory.
        Assert.Equal(!before, gameplay ? ReadGameplay(name) : ReadGraphics(name));
        Assert.Equal(otherBefore, Bytes(other));

        // A second press must bring the first value back, which shows that the press toggles and
        // does not set a fixed value.
        press();
        Assert.Equal(before, field());
    }

    private static bool ReadGameplay(string name)
    {
        GameplaySettings g = SavedGameplay();
        // The last arm stands for "friendlyFire", so a new gameplay switch needs its own arm, or
        // it would be checked against that field.
        return name switch
        {
            "viewLimitingCamera" => g.targetLeadingSubmarines,
            "deckGunFiringRecoil" => g.deckGunFiringRecoil,
            "deckGunTargetSnapping" => g.deckGunTargetSnapping,
            _ => g.friendlyFire,
        };
    }

    private static bool ReadGraphics(string name)
    {
        GraphicsSettings r = SavedGraphics();
        // As in ReadGameplay, the last arm serves one name, here "chimneySmokeOn".
        return name switch
        {
            "imageEffects" => r.imageEffects,
            "fishOn" => r.fishOn,
            "underWaterPlantsOn" => r.underWaterPlantsOn,
            "shadowsOn" => r.shadowsOn,
            _ => r.chimneySmokeOn,
        };
    }

    [Theory]
    [InlineData(16, false)]
    [InlineData(17, true)]
    public void Direct_submarine_control_is_stored_only_past_step_sixteen(int progress, bool stored)
    {
        MainMenuControl m = OpenSettings(progress);
        // Starts from off, so that the press is an attempt to turn the control on.
        GameGlobals.gameplaySettings!.directSubmarineControl = false;
        m.directSubmarineControlButton();
        // The sprite turns on at both steps, but the record follows just at 17. At 16 the press
        // leaves the stored value false, and the next filling puts the sprite back to
        // "switch_off".
        Assert.Equal("switch_on", m.directSubmarineControlSprite!.SpriteName);
        Assert.Equal(stored, GameGlobals.gameplaySettings.directSubmarineControl);
        Assert.Equal(stored, SavedGameplay().directSubmarineControl);
        // The next filling shows what is stored.
        m.DefaultSettingGUI();
        Assert.Equal(stored ? "switch_on" : "switch_off", m.directSubmarineControlSprite.SpriteName);
    }

    [Fact]
    public void Direct_control_turns_off_at_any_step()
    {
        // Step 3 is far below the limit for turning the control on, so this shows that the limit
        // does not apply to turning it off.
        MainMenuControl m = OpenSettings(3);
        GameGlobals.gameplaySettings!.directSubmarineControl = true;
        m.directSubmarineControlButton();
        Assert.False(SavedGameplay().directSubmarineControl);
        Assert.Equal("switch_off", m.directSubmarineControlSprite!.SpriteName);
    }

    /// <summary>
    /// The thresholds are 0.25, 0.5 and 0.75, and they divide the slider into low, middle, high and
    /// ultra. For example 0.33 lies between the first two and gives the middle water. Above 0.75
    /// the GPU score decides: 3900 gives ultra, 3899 falls back to the middle water and not to
    /// high.
    /// </summary>
    public static TheoryData<float, int, WaterSetting, WaterSetting> WaterCases => new()
    {
        // slider, GPU score, water before, water after; on a threshold the water stays as it was
        { 0.2f, 3900, WaterSetting.HighQualityWater, WaterSetting.LowQualityWater },
        { 0.25f, 3900, WaterSetting.UltraQualityWater, WaterSetting.UltraQualityWater },
        { 0.33f, 3900, WaterSetting.HighQualityWater, WaterSetting.MidQualityWater },
        { 0.5f, 3900, WaterSetting.UltraQualityWater, WaterSetting.UltraQualityWater },
        { 0.66f, 3900, WaterSetting.LowQualityWater, WaterSetting.HighQualityWater },
        { 0.75f, 3900, WaterSetting.LowQualityWater, WaterSetting.LowQualityWater },
        { 0.76f, 3900, WaterSetting.LowQualityWater, WaterSetting.UltraQualityWater },
        { 1f, 3900, WaterSetting.LowQualityWater, WaterSetting.UltraQualityWater },
        { 1f, 3899, WaterSetting.LowQualityWater, WaterSetting.MidQualityWater },
        { 0.76f, 3899, WaterSetting.HighQualityWater, WaterSetting.MidQualityWater },
    };

    [Theory]
    [MemberData(nameof(WaterCases))]
    public void The_water_slider_sets_the_water_by_strict_thresholds_and_always_saves(float value, int score, WaterSetting before, WaterSetting expected)
    {
        MainMenuControl m = OpenSettings();
        GraphicsSettings g = GameGlobals.graphicsSettings!;
        g.threeDMarkIceStormGPUScore = score;
        UiSlider slider = m.waterSettingSlider!;
        // With no fixed steps the slider can rest on values such as 0.76, which the cases need
        // close to a threshold.
        slider.NumberOfSteps = 0;
        slider.Value = value == 0.2f ? 0.9f : 0.2f; // a move away first, so setting the value is a change
        // Set after the move away, because that move runs the slider's handler too and writes a
        // water of its own. Set earlier, this starting value would be lost.
        g.waterSetting = before;
        g.terrainQuality = 0.123f;                   // only a save puts this in the file

        slider.Value = value;
        Assert.Equal(expected, g.waterSetting);
        GraphicsSettings saved = SavedGraphics();
        // On a threshold the water does not change, so this check alone could pass without a save;
        // the terrain value below proves that the file was written.
        Assert.Equal(expected, saved.waterSetting);
        Assert.Equal(0.123f, saved.terrainQuality);
    }

    [Theory]
    [InlineData(WaterSetting.LowQualityWater, 0f)]
    [InlineData(WaterSetting.MidQualityWater, 0.33f)]
    [InlineData(WaterSetting.HighQualityWater, 0.66f)]
    [InlineData(WaterSetting.UltraQualityWater, 1f)]
    public void The_filled_water_positions_read_back_as_the_same_water(WaterSetting water, float position)
    {
        // Both directions are checked as a pair: the position that the filling gives to a water
        // must be read back as that water, or opening the settings and touching the slider would
        // change it. Ultra sits at 1 and needs the score of 3900 to survive the trip. Low is
        // passed as the water to keep, so a position that fell on a threshold would show up for
        // the other three.
        Assert.Equal(position, MainMenuControl.WaterSliderValue(water));
        Assert.Equal(water, MainMenuControl.WaterSettingFor(position, WaterSetting.LowQualityWater, 3900));
    }

    [Fact]
    public void Filling_the_controls_moves_the_sliders_without_writing_the_records()
    {
        MainMenuControl m = OpenSettings();
        GraphicsSettings g = GameGlobals.graphicsSettings!;
        g.waterSetting = WaterSetting.UltraQualityWater;
        g.threeDMarkIceStormGPUScore = 100; // the top position would give the middle water if it were read back
        g.particleEffectsQuality = 0.4f;
        // Taken after the records were changed in memory but before any save. A save during the
        // filling would write the ultra water and the 0.4 to the file, and the bytes would differ.
        byte[] before = Bytes(SaveFiles.GraphicsSettingsFile);
        m.DefaultSettingGUI();
        // If the filling read the slider back, position 1 with a score of 100 would have turned
        // ultra into the middle water.
        Assert.Equal(WaterSetting.UltraQualityWater, g.waterSetting);
        Assert.Equal(1f, m.waterSettingSlider!.Value);
        Assert.Equal(0.4f, m.particleEffectsQualitySlider!.Value, 4);
        Assert.Equal(before, Bytes(SaveFiles.GraphicsSettingsFile));
    }

    [Fact]
    public void The_quality_sliders_copy_their_values_into_the_graphics_record()
    {
        MainMenuControl m = OpenSettings();
        m.terrainQualitySlider!.Value = 0.3f;
        m.particleEffectsQualitySlider!.Value = 0.7f;
        m.antiAliasingSlider!.Value = 0.2f;
        GraphicsSettings saved = SavedGraphics();
        // The tuples are compared exactly, so the floats must come through the file without
        // rounding. The anti-aliasing slider goes with the antiAliasingQuality field.
        Assert.Equal((0.3f, 0.7f, 0.2f), (saved.terrainQuality, saved.particleEffectsQuality, saved.antiAliasingQuality));
    }

    [Fact]
    public void The_sound_switch_sets_the_volume_its_sprites_and_the_gameplay_record()
    {
        MainMenuControl m = OpenSettings();
        // The sound is on to begin with, so the first press turns it off and the second turns it
        // on again.
        m.volumeButtonpressed();
        Assert.False(GameGlobals.gameplaySettings!.audioOn);
        Assert.False(SavedGameplay().audioOn);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal("soundoff_icon", m.volButton!.SpriteName);
        // The settings screen shows the state with two objects, of which one is active at a time;
        // volButton shows it by changing its sprite.
        Assert.True(Shown(m.settingsVolumeOffGO) && !Shown(m.settingsVolumeOnGO));
        m.volumeButtonpressed();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal("soundon_icon", m.volButton.SpriteName);
        Assert.True(SavedGameplay().audioOn);
    }

    [Fact]
    public void The_invitation_switch_flips_its_preference()
    {
        MainMenuControl m = OpenSettings();
        // The menu's start leaves this preference at 0, which shows as off.
        Assert.Equal("switch_off", m.informPlayerAboutMPGameSprite!.SpriteName);
        m.InformPlayerAboutMPGameButton();
        Assert.Equal(1, Prefs.GetInt(StartupScenes.InformMPGameDuringSPKey));
        Assert.Equal("switch_on", m.informPlayerAboutMPGameSprite.SpriteName);
        Prefs.SetInt(StartupScenes.InformMPGameDuringSPKey, 7); // anything but 1 counts as off
        m.InformPlayerAboutMPGameButton();
        // The press takes 7 as off and so writes 1; the next press takes 1 as on and writes 0.
        Assert.Equal(1, Prefs.GetInt(StartupScenes.InformMPGameDuringSPKey));
        m.InformPlayerAboutMPGameButton();
        Assert.Equal(0, Prefs.GetInt(StartupScenes.InformMPGameDuringSPKey));
    }

    [Fact]
    public void With_one_language_both_arrows_choose_it_again_and_the_default_is_over()
    {
        MainMenuControl m = OpenSettings();
        // Raised by hand so that the press can be seen to lower it. The flag marks a language that
        // was set by default, and choosing one with an arrow ends that even when the choice is the
        // same language.
        Prefs.SetInt(StartupTerms.LanguageDefaultedToEnglishKey, 1);
        m.LanguageChangeLeftButtonClick();
        Assert.Equal("English", Localization.CurrentLanguage);
        Assert.Equal("English", m.currentLangugae!.Text);
        Assert.Equal(0, Prefs.GetInt(StartupTerms.LanguageDefaultedToEnglishKey));
        Prefs.SetInt(StartupTerms.LanguageDefaultedToEnglishKey, 1);
        m.LanguageChangeRightButtonClick();
        Assert.Equal(0, Prefs.GetInt(StartupTerms.LanguageDefaultedToEnglishKey));
    }

    [Fact]
    public void With_three_languages_the_arrows_go_round_the_ends()
    {
        MainMenuControl m = OpenSettings();
        // Setting a term for a language that is not there yet adds the language to the list, which
        // then runs English, French, German. Left from English wraps to German, right from German
        // wraps to English, and one more right gives French.
        Localization.SetTerm("French", "Menu_Play", "JOUER");
        Localization.SetTerm("German", "Menu_Play", "SPIELEN");
        m.LanguageChangeLeftButtonClick();
        Assert.Equal("German", Localization.CurrentLanguage);
        m.LanguageChangeRightButtonClick();
        Assert.Equal("English", Localization.CurrentLanguage);
        m.LanguageChangeRightButtonClick();
        Assert.Equal("French", Localization.CurrentLanguage);
        Assert.Equal("French", m.currentLangugae!.Text);
        // A current language the list does not hold changes nothing.
        Localization.CurrentLanguage = "Klingon";
        m.LanguageChangeRightButtonClick();
        Assert.Equal("Klingon", Localization.CurrentLanguage);
    }

    [Fact]
    public void The_tabs_show_their_panel_and_restyle_the_buttons_the_selected_one_taking_the_inactive_sprite()
    {
        MainMenuControl m = OpenSettings();
        m.graphicSettingButton();
        Assert.True(Shown(m.graphicSettingPanel) && !Shown(m.playerSettingPanel));
        Assert.False(m.playerSettingsTabActive);
        // The depth goes with the sprite: the selected tab's button is at 1, in front of the other
        // one at 0.
        Assert.Equal(("settings_btn_inactive", 1), (m.graphicSettingButtonSprite!.SpriteName, m.graphicSettingButtonSprite.Depth));
        Assert.Equal(("settings_btn_active", 0), (m.playerSettingButtonSprite!.SpriteName, m.playerSettingButtonSprite.Depth));
        Assert.Equal(new Color(205f / 255f, 182f / 255f, 141f / 255f), m.graphicSettingButtonLabel!.Color);
        Assert.Equal(new Color(50f / 255f, 50f / 255f, 50f / 255f), m.graphicSettingButtonLabel.EffectColor);
        Assert.Equal(new Color(61f / 255f, 50f / 255f, 31f / 255f), m.playerSettingButtonLabel!.Color);
        // The reds 206 here and 205 in the selected label's colour are two separate values, so the
        // colours cannot be merged into one constant.
        Assert.Equal(new Color(206f / 255f, 182f / 255f, 141f / 255f), m.playerSettingButtonLabel.EffectColor);

        // Each frame the sizes move half of the way left.
        float g0 = m.graphicSettingButtonTrans!.LocalScale.X, p0 = m.playerSettingButtonTrans!.LocalScale.X;
        Host.Step();
        // A button at scale 1 would go to 1 + 0.3 / 2 = 1.15 in one frame, then to 1.225, and so
        // on. The selected tab heads for 1.3 and the other for 1.13.
        Assert.Equal(g0 + (1.3f - g0) / 2f, m.graphicSettingButtonTrans.LocalScale.X, 4);
        Assert.Equal(p0 + (1.13f - p0) / 2f, m.playerSettingButtonTrans.LocalScale.X, 4);
        // Each frame halves what is left, so after thirty more frames the rest is far below the
        // three decimals checked.
        Host.Step(30);
        Assert.Equal(1.3f, m.graphicSettingButtonTrans.LocalScale.X, 3);
        Assert.Equal(1.13f, m.playerSettingButtonTrans.LocalScale.X, 3);

        m.playerSettingButton();
        Assert.True(Shown(m.playerSettingPanel) && m.playerSettingsTabActive);
        Assert.Equal("settings_btn_inactive", m.playerSettingButtonSprite.SpriteName);
    }

    [Fact]
    public void Back_leaves_the_settings_for_the_title_screen()
    {
        MainMenuControl m = OpenSettings();
        Assert.True(Shown(m.settingScreen) && Shown(m.BlurrBg) && !Shown(m.mapAndCloud));
        Assert.Equal("English", m.currentLangugae!.Text);
        // The fade layer is checked after a frame has run, here and again after the return to the
        // title screen.
        Host.Step();
        Assert.False(Shown(m.mapFadeBgGameObj)); // the fade layer belongs to the title screen
        // The back key leaves the settings when no popup is open, and it must undo both backdrops
        // as well: the map and clouds return and the blur goes.
        PressBack();
        Assert.True(Shown(m.mainMenuScreen) && Shown(m.mapAndCloud));
        Assert.False(Shown(m.settingScreen) || Shown(m.BlurrBg) || m.PopupOpen);
        Host.Step();
        Assert.True(Shown(m.mapFadeBgGameObj));
    }
}
