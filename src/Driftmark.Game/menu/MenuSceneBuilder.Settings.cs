/*
 * Lays out the settings screen and connects its controls to the controller, which receives
 * references to the sprites, sliders and labels it has to update. BuildSettings makes the board,
 * the back button and the two tab buttons, then fills one panel per tab through BuildGameplayTab
 * and BuildGraphicsTab. Those place their controls with the small row, switch, arrow and slider
 * helpers on a shared grid of columns and rows. Presses and slider changes call controller
 * methods; the controls are built in a neutral look and no saved setting is read here. The screen
 * ends up hidden, with the gameplay panel ready to show first.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Menu;

// The settings screen: a board with two tabs, the gameplay switches, sound, invitations, language and the restore on
// the first, the water, quality sliders and graphics switches on the second, and the back button.
public static partial class MenuSceneBuilder
{
    /// <summary>
    /// Positions are measured from the middle of the board, whose half width is 500. Label values
    /// are left edges, while control values are centres: a switch 92 wide at -75 begins at -121,
    /// just past a 300 wide caption that starts at -440 and ends at -140.
    /// </summary>
    private const float LeftLabel = -440f, LeftControl = -75f, RightLabel = 25f, RightControl = 390f, SliderX = -130f;
    /// <summary>
    /// Row centres run from top to bottom, 65 apart, which leaves 19 between switches 46 high.
    /// </summary>
    private static readonly float[] Rows = [95f, 30f, -35f, -100f, -165f];

    private static void BuildSettings(MainMenuControl m, Transform r, List<Transform> scaleDown)
    {
        UiPanel screen = Ui.Panel(r, "Setting Screen", 5);
        Transform s = screen.Transform;
        m.settingScreen = screen.SceneObject;
        Ui.Sprite(s, "Board", StandardSprites.Panel, 1000, 570, new Vector2(0f, 0f), type: UiSpriteType.Sliced, color: Navy);
        Ui.Sprite(s, "Frame", StandardSprites.Frame, 1004, 574, new Vector2(0f, 0f), depth: 1, type: UiSpriteType.Sliced, color: Gold.WithAlpha(0.6f));
        Ui.Label(s, "Title", T("Menu_SettingsTitle"), 34, new Vector2(0f, 245f), Gold, depth: 2, bold: true).Effect = UiTextEffect.Shadow;
        // The lambda reads settingScreen when the button is pressed, not when it is built.
        UiButton back = RoundButton(s, "Settings Back", MenuArt.IconBack, T("Menu_Back"), new Vector2(-440f, 235f), () => m.ScreenBackButton(m.settingScreen));
        // The list belongs to the caller, which gets the back button's transform along with
        // whatever else it gathers there.
        scaleDown.Add(back.Transform);

        (m.playerSettingButtonTrans, m.playerSettingButtonSprite, m.playerSettingButtonLabel) = Tab(s, "Gameplay Tab", T("Menu_GameplayTab"), -140f, m.playerSettingButton);
        (m.graphicSettingButtonTrans, m.graphicSettingButtonSprite, m.graphicSettingButtonLabel) = Tab(s, "Graphics Tab", T("Menu_GraphicsTab"), 140f, m.graphicSettingButton);

        SceneObject gameplay = Ui.Child(s, "Player Setting Panel");
        m.playerSettingPanel = gameplay;
        BuildGameplayTab(m, gameplay.Transform);
        SceneObject graphics = Ui.Child(s, "Graphic Setting Panel");
        m.graphicSettingPanel = graphics;
        BuildGraphicsTab(m, graphics.Transform);
        // Only the graphics panel is switched off by itself. Activating the screen therefore shows
        // the gameplay panel alone; leaving both on would draw the two sets of controls over each
        // other.
        graphics.SetActive(false);
        screen.SceneObject.SetActive(false);
    }

    private static (Transform, UiSprite, UiLabel) Tab(Transform s, string name, string caption, float x, Action click)
    {
        // Both tabs start in the unselected look. The transform, sprite and label are returned in
        // the order the caller unpacks them, so that the controller can restyle the chosen tab.
        UiSprite tab = Ui.Sprite(s, name, MainMenuControl.OtherTabSprite, 200, 52, new Vector2(x, 175f), type: UiSpriteType.Sliced);
        tab.SceneObject.AddComponent<UiCollider>();
        tab.SceneObject.AddComponent<UiButton>().Clicked += click;
        UiLabel label = Ui.Label(tab.Transform, "Label", caption, 22, new Vector2(0f, 1f), MainMenuControl.OtherTabLabel, depth: 3, bold: true);
        label.Effect = UiTextEffect.Outline;
        label.EffectColor = MainMenuControl.OtherTabOutline;
        return (tab.Transform, tab, label);
    }

    private static void BuildGameplayTab(MainMenuControl m, Transform p)
    {
        m.viewLimitingCameraSprite = SwitchRow(p, "Target Leading", T("Menu_TargetLeading"), LeftLabel, LeftControl, Rows[0], m.viewLimitingCameraButton);
        m.deckGunFiringRecoilSprite = SwitchRow(p, "Deck Gun Recoil", T("Menu_DeckGunRecoil"), LeftLabel, LeftControl, Rows[1], m.deckGunFiringRecoilButton);
        m.deckGunTargetSnappingSprite = SwitchRow(p, "Deck Gun Snapping", T("Menu_DeckGunSnapping"), LeftLabel, LeftControl, Rows[2], m.deckGunTargetSnappingButton);
        m.friendlyFireSprite = SwitchRow(p, "Friendly Fire", T("Menu_FriendlyFire"), LeftLabel, LeftControl, Rows[3], m.friendlyFireButton);
        m.directSubmarineControlSprite = SwitchRow(p, "Direct Control", T("Menu_DirectControl"), LeftLabel, LeftControl, Rows[4], m.directSubmarineControlButton);

        // Sound: the icon is the button, the word beside it says which way it is.
        RowLabel(p, "Sound Caption", T("Menu_Sound"), RightLabel, Rows[0]);
        // The icon is moved 30 left of the column centre to make room for the word: it spans 331
        // to 389, and the word starts at 410.
        UiSprite vol = Ui.Sprite(p, "Volume Button", MainMenuControl.SoundOnSprite, 58, 58, new Vector2(RightControl - 30f, Rows[0]), depth: 2);
        vol.SceneObject.AddComponent<UiCollider>();
        vol.SceneObject.AddComponent<UiButton>().Clicked += m.volumeButtonpressed;
        vol.SceneObject.AddComponent<UiButtonScale>().PressedScale = new Vector3(0.92f, 0.92f, 1f);
        m.volButton = vol;
        // The two words share one position and are both created active, so the controller must
        // show one and hide the other to match the sound state.
        m.settingsVolumeOnGO = Ui.Label(p, "Volume On", T("Menu_SoundOn"), 20, new Vector2(RightControl + 20f, Rows[0]), Gold, UiPivot.Left, depth: 2, bold: true).SceneObject;
        m.settingsVolumeOffGO = Ui.Label(p, "Volume Off", T("Menu_SoundOff"), 20, new Vector2(RightControl + 20f, Rows[0]), Dim, UiPivot.Left, depth: 2, bold: true).SceneObject;

        m.informPlayerAboutMPGameSprite = SwitchRow(p, "Invitations", T("Menu_Invitations"), RightLabel, RightControl, Rows[1], m.InformPlayerAboutMPGameButton);

        RowLabel(p, "Language Caption", T("Menu_Language"), RightLabel, Rows[2]);
        ArrowButton(p, "Language Left", MenuArt.IconLeft, new Vector2(RightControl - 110f, Rows[2]), m.LanguageChangeLeftButtonClick);
        // The label is centred at 370, midway between the arrows at 280 and 460. It takes the
        // language current at build time; the reference is kept so that the arrow handlers can
        // change it.
        m.currentLangugae = Ui.Label(p, "Current Language", Localization.CurrentLanguage, 22, new Vector2(RightControl - 20f, Rows[2]), Pale, depth: 2, bold: true);
        ArrowButton(p, "Language Right", MenuArt.IconRight, new Vector2(RightControl + 70f, Rows[2]), m.LanguageChangeRightButtonClick);

        // This button is 330 wide and takes no caption column, so it is centred at 225 across the
        // right half and raised 20 above the last row.
        UiButton restore = Ui.Button(p, "Restore Button", T("Menu_Restore"), 330, 58, new Vector2(225f, Rows[4] + 20f), depth: 2, color: Pale, fontSize: 20);
        restore.Clicked += m.RestoreGameData;
        Ui.Sprite(restore.Transform, "Cloud", MenuArt.IconCloud, 44, 44, new Vector2(-140f, 0f), depth: 4);
    }

    private static void BuildGraphicsTab(MainMenuControl m, Transform p)
    {
        // The water slider has a stop for each quality; the others run freely.
        RowLabel(p, "Water Caption", T("Menu_Water"), LeftLabel, Rows[0] + 10f);
        // With 4 steps the knob can rest at 0, 1/3, 2/3 and 1. Adding or removing a quality means
        // changing this count, the stop names and the divisor in the label positions together.
        m.waterSettingSlider = Slider(p, "Water Slider", new Vector2(SliderX, Rows[0] + 10f), 4, m.WaterSettingSlider);
        string[] stops = ["Menu_WaterLow", "Menu_WaterMid", "Menu_WaterHigh", "Menu_WaterUltra"];
        // The names are spread over the track's 240 units from its left end: x is -250, -170, -90
        // and -10 for i from 0 to 3, under the matching stops.
        for (int i = 0; i < stops.Length; i++)
            Ui.Label(p, "Water Stop " + i, T(stops[i]), 13, new Vector2(SliderX - 120f + 240f * i / 3f, Rows[0] - 20f), Dim, depth: 2, bold: true);
        // The growing offsets stretch the grid for the sliders: their centres lie at 105, 20, -60
        // and -140, with the widest gap under the water slider, where the stop names go.
        RowLabel(p, "Terrain Caption", T("Menu_Terrain"), LeftLabel, Rows[1] - 10f);
        m.terrainQualitySlider = Slider(p, "Terrain Slider", new Vector2(SliderX, Rows[1] - 10f), 0, m.terrainQualitySliderGUI);
        RowLabel(p, "Particles Caption", T("Menu_Particles"), LeftLabel, Rows[2] - 25f);
        m.particleEffectsQualitySlider = Slider(p, "Particles Slider", new Vector2(SliderX, Rows[2] - 25f), 0, m.particleEffectsQualitySliderHGUI);
        RowLabel(p, "Anti Aliasing Caption", T("Menu_AntiAliasing"), LeftLabel, Rows[3] - 40f);
        m.antiAliasingSlider = Slider(p, "Anti Aliasing Slider", new Vector2(SliderX, Rows[3] - 40f), 0, m.AntiAliasingSlider);

        // Captions here begin at 85 instead of 25, since the sliders reach further right than the
        // gameplay switches: their press area ends at 5.
        m.imageEffectsSprite = SwitchRow(p, "Image Effects", T("Menu_ImageEffects"), RightLabel + 60f, RightControl, Rows[0], m.imageEffectsButton);
        m.fishOnSprite = SwitchRow(p, "Fish", T("Menu_Fish"), RightLabel + 60f, RightControl, Rows[1], m.fishOnButton);
        m.underWaterPlantsOnSprite = SwitchRow(p, "Underwater Plants", T("Menu_Plants"), RightLabel + 60f, RightControl, Rows[2], m.underWaterPlantsOnButton);
        m.shadowsOnSprite = SwitchRow(p, "Shadows", T("Menu_Shadows"), RightLabel + 60f, RightControl, Rows[3], m.shadowsOnButton);
        m.chimneySmokeOnSprite = SwitchRow(p, "Chimney Smoke", T("Menu_Smoke"), RightLabel + 60f, RightControl, Rows[4], m.chimneySmokeOnOnButton);
    }

    private static void RowLabel(Transform p, string name, string text, float x, float y)
    {
        UiLabel l = Ui.Label(p, name, text, 20, new Vector2(x, y), Pale, UiPivot.Left, depth: 2);
        // Shrinking keeps a long translation inside the 300 by 44 box instead of letting it run
        // into the control beside it.
        l.Overflow = UiOverflow.ShrinkContent;
        l.SetDimensions(300, 44);
    }

    /// <summary>A caption and its on/off switch; the switch's sprite is returned for the controller to set.</summary>
    private static UiSprite SwitchRow(Transform p, string name, string caption, float labelX, float controlX, float y, Action click)
    {
        RowLabel(p, name + " Caption", caption, labelX, y);
        // Every switch is built showing off, whatever the setting is; the picture is right only
        // once the controller has set the returned sprite.
        UiSprite sw = Ui.Sprite(p, name + " Switch", MainMenuControl.SwitchOffSprite, 92, 46, new Vector2(controlX, y), depth: 2);
        sw.SceneObject.AddComponent<UiCollider>();
        sw.SceneObject.AddComponent<UiButton>().Clicked += click;
        sw.SceneObject.AddComponent<UiButtonScale>().PressedScale = new Vector3(0.94f, 0.94f, 1f);
        return sw;
    }

    private static void ArrowButton(Transform p, string name, string icon, Vector2 at, Action click)
    {
        UiSprite a = Ui.Sprite(p, name, icon, 44, 44, at, depth: 2, color: Gold);
        a.SceneObject.AddComponent<UiCollider>();
        a.SceneObject.AddComponent<UiButton>().Clicked += click;
        a.SceneObject.AddComponent<UiButtonScale>().PressedScale = new Vector3(0.85f, 0.85f, 1f);
    }

    /// <summary>A track with its fill and knob; pressing or dragging along it sets the value, and each change calls the handler.</summary>
    private static UiSlider Slider(Transform p, string name, Vector2 at, int steps, Action changed)
    {
        UiSprite track = Ui.Sprite(p, name, StandardSprites.BarBackground, 240, 20, at, depth: 2, type: UiSpriteType.Sliced);
        UiCollider hit = track.SceneObject.AddComponent<UiCollider>();
        // Fitting is turned off so that the size below is used instead of the track's own 240 by
        // 20. The larger area adds 15 at each end and 12 above and below, which makes the thin
        // track and its 34 wide knob easier to hit.
        hit.FitWidget = false;
        hit.Size = new Vector2(270f, 44f);
        UiSprite fill = Ui.Sprite(track.Transform, "Fill", StandardSprites.BarFill, 240, 20, depth: 3, color: Gold);
        UiSprite knob = Ui.Sprite(track.Transform, "Knob", StandardSprites.Knob, 34, 34, depth: 4);
        UiSlider slider = track.SceneObject.AddComponent<UiSlider>();
        slider.Foreground = fill;
        slider.Background = track;
        slider.Thumb = knob.Transform;
        slider.NumberOfSteps = steps;
        // The handler is attached last, so setting up the slider cannot call the controller before
        // its slider field is assigned. The new value is dropped here; the handler has to read it
        // from that field.
        slider.Changed += _ => changed();
        return slider;
    }
}
