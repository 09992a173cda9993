/*
 * Builds the loading view in one pass: text and sprites are registered first, then a root object
 * gets the script component, the camera and the UI tree. Build only lays out objects; it hands the
 * script references to the tip label, the two bar strips and the missing-scene label and panel,
 * and the script works on those afterwards. The missing-scene pieces are built along with the rest
 * but left inactive. Their buttons depend on which fallback scenes are registered at build time.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Services;

/// <summary>
/// The loading scenes ("loadingScene" and "MP_LoadingScene"): dusk over the sea, the admiral's tip in its panel and
/// the bar, all under one root object that the loading script takes down when the next scene is in.
/// </summary>
public static class LoadingScreen
{
    /// <summary>
    /// FromHex gives a nullable colour, so a malformed hex string here would throw while the class
    /// initialises, before Build could run.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#e8b84a")!.Value;
    private static readonly Color Pale = new(0.88f, 0.92f, 0.97f);
    private static readonly Color Amber = Color.FromHex("#ffc861")!.Value;

    /// <summary>Scenes the missing-scene panel offers instead, when the build has them.</summary>
    public static readonly IReadOnlyList<string> FallbackScenes = ["CombatTest"];

    public static void Build(Scene scene, string name)
    {
        // Comes before the labels because each takes its Localization.Get text once, as it is
        // built.
        StartupTerms.Load();
        StartupSprites.RegisterAll();
        var rootObj = new SceneObject(name + " Root");
        LoadingSceneScript script = rootObj.AddComponent<LoadingSceneScript>();
        script.ThisGameObj = rootObj;
        script.tips = StartupTerms.TipKeys;

        var camObj = new SceneObject("Loading Camera") { Tag = "MainCamera" };
        camObj.Transform.SetParent(rootObj.Transform, false);
        Camera cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.02f, 0.05f, 0.09f);
        script.cam = cam;

        UiRoot ui = UiRoot.Create("Loading UI");
        ui.Transform.SetParent(rootObj.Transform, false);
        Transform r = ui.Transform;
        Ui.Sprite(r, "Backdrop", StartupSprites.LoadingBackdrop, 1280, 720, depth: -10);

        // The admiral's tip.
        Ui.Sprite(r, "Tip Panel", StartupSprites.TipPanel, 960, 170, new Vector2(0f, -150f), type: UiSpriteType.Sliced);
        Ui.Sprite(r, "Admiral", "Character_Admiral", 120, 120, new Vector2(-385f, -150f), depth: 1);
        Ui.Label(r, "Tip Header", Localization.Get("Loading_TipHeader"), 22, new Vector2(-300f, -88f), Gold, UiPivot.TopLeft, depth: 1, bold: true);
        // Starts empty, since the script holds both the tip keys and this label. The text spans x
        // -300 to 380, between the portrait's right edge at -325 and the panel's at 480.
        UiLabel tip = Ui.Label(r, "Tip", "", 22, new Vector2(-300f, -122f), Pale, UiPivot.TopLeft, depth: 1);
        tip.Overflow = UiOverflow.ResizeHeight;
        tip.LineSpacing = 3f;
        tip.SetDimensions(680, 60);
        script.tipsLabel = tip;

        // The bar: the fill from the left, the background over the rest, a frame over both.
        SceneObject bar = Ui.Child(r, "Bar", new Vector2(0f, -290f));
        Ui.Label(bar.Transform, "Loading", Localization.Get("GDPR_Loading"), 20, new Vector2(-450f, 30f), Pale, UiPivot.Left, bold: true);
        UiSprite bg = Ui.Sprite(bar.Transform, "Bar BG", StartupSprites.BarBackground, 900, 26, type: UiSpriteType.Filled);
        // Both strips cover the same 900 by 26 area; inverting this one fills it from the opposite
        // end, so the two can divide the width.
        bg.InvertFill = true;
        UiSprite inner = Ui.Sprite(bar.Transform, "Bar Inner", StartupSprites.BarInner, 900, 26, depth: 1, type: UiSpriteType.Filled);
        inner.FillAmount = 0f;
        Ui.Sprite(bar.Transform, "Bar Frame", StartupSprites.BarFrame, 904, 30, depth: 2, type: UiSpriteType.Sliced);
        script.loadingbarInner = inner;
        script.loadingbarBG = bg;
        script.barObject = bar;

        // What shows when the scene to load is not part of this build.
        UiLabel missing = Ui.Label(r, "Missing Scene", "", 30, new Vector2(0f, 190f), Amber, depth: 3, bold: true);
        missing.Effect = UiTextEffect.Shadow;
        missing.SceneObject.SetActive(false);
        script.missingSceneLabel = missing;
        SceneObject panel = Ui.Child(r, "Missing Scene Panel", new Vector2(0f, 60f));
        Ui.Sprite(panel.Transform, "Backing", StartupSprites.TipPanel, 880, 240, new Vector2(0f, 68f), depth: 2, type: UiSpriteType.Sliced);
        UiLabel hint = Ui.Label(panel.Transform, "Hint", Localization.Get("Loading_MissingSceneHint"), 22, new Vector2(0f, 80f), Pale, depth: 3);
        hint.Effect = UiTextEffect.Shadow;
        // List order is the preference: the first registered name wins, and null means no fallback
        // button.
        string? fallback = FallbackScenes.FirstOrDefault(SceneManager.IsRegistered);
        // With a fallback the 220-wide buttons sit at -130 and 130, leaving a gap of 40; without
        // one, Quit stays centred at 0.
        float x = fallback != null ? -130f : 0f;
        if (fallback != null)
        {
            UiButton tryScene = Ui.Button(panel.Transform, "Fallback Button", Localization.Get("Loading_CombatTest"), 220, 64, new Vector2(x, 0f), depth: 3, color: Gold);
            tryScene.Clicked += () => SceneManager.LoadScene(fallback);
            x = 130f;
        }
        UiButton quit = Ui.Button(panel.Transform, "Quit Button", Localization.Get("Loading_Quit"), 220, 64, new Vector2(x, 0f), depth: 3);
        quit.Clicked += Runtime.RequestQuit;
        // Deactivated on the parent, which hides the backing, hint and buttons together.
        panel.SetActive(false);
        script.missingScenePanel = panel;
    }
}
