using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Services;

/// <summary>
/// The first scene of the game: the logo on a deep-sea backdrop, its shine, and the grey cover that ends it. It also
/// holds the services object, the ad manager and the multiplayer bridge, which stay for the whole run.
/// </summary>
public static class SplashScene
{
    private static readonly Color Pale = new(0.82f, 0.89f, 0.96f);

    public static void Build(Scene scene)
    {
        // The localisation's first-run choice must come before the services object creates the campaign file.
        StartupTerms.Load();
        StartupTerms.SelectLanguageOnFirstRun();

        new SceneObject("PluginManager").AddComponent<PluginManager>();
        new SceneObject("AdManager").AddComponent<AdManager>();
        new SceneObject("MultiplayerManager").AddComponent<Multiplayer.MultiplayerManager>();

        var cam = new SceneObject("Splash Camera") { Tag = "MainCamera" };
        Camera camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.02f, 0.05f, 0.09f);

        StartupSprites.RegisterAll();
        UiRoot root = UiRoot.Create("Splash UI");
        Transform r = root.Transform;
        Ui.Sprite(r, "Backdrop", StartupSprites.SplashBackdrop, 2600, 740, depth: -10);

        SceneObject logoObj = Ui.Child(r, "Logo", new Vector2(0f, 40f));
        UiPanel logoGroup = logoObj.AddComponent<UiPanel>();
        logoGroup.Depth = 1;
        Ui.Sprite(logoObj.Transform, "Logo Image", StartupSprites.SplashLogo, StartupSprites.LogoWidth, StartupSprites.LogoHeight);

        // The band of light, kept to the badge by a soft clip that grows with the logo.
        UiPanel shineClip = Ui.Panel(logoObj.Transform, "Shine", depth: 2);
        shineClip.Clipping = UiClipping.Soft;
        shineClip.ClipSize = StartupSprites.BadgeSize;
        shineClip.ClipSoftness = new Vector2(30f, 30f);
        UiSprite band = Ui.Sprite(shineClip.Transform, "Shine Band", StartupSprites.SplashShine, 128, 300);
        band.Enabled = false;
        ShiningItem shine = logoObj.AddComponent<ShiningItem>();
        shine.shiningImage = band;
        shine.areaWidth = StartupSprites.BadgeSize.X;

        UiLabel tagline = Ui.Label(r, "Tagline", Localization.Get("Splash_Tagline"), 26, new Vector2(0f, -130f), Pale, depth: 1);
        tagline.Effect = UiTextEffect.Shadow;

        SceneObject coverObj = Ui.Child(r, "Grey Cover");
        UiPanel cover = coverObj.AddComponent<UiPanel>();
        cover.Depth = 10;
        cover.Alpha = 0f;
        Ui.Sprite(coverObj.Transform, "Grey", StartupSprites.GreyCover, 2600, 740);

        SplashScreenManager splash = new SceneObject("SplashScreenManager").AddComponent<SplashScreenManager>();
        splash.logoTransform = logoObj.Transform;
        splash.shiningEffect = shine;
        splash.logo = logoGroup;
        splash.greyBG = cover;
    }
}
