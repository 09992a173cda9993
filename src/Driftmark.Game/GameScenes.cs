using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.Environment;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.Services;

namespace Driftmark.Game;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the game starts at.</summary>
    public const string FirstScene = StartupScenes.Splash;

    /// <summary>Registers every scene and the sprites they draw.</summary>
    public static void RegisterAll()
    {
        RegisterScenes();
        RegisterArt();
    }

    /// <summary>
    /// Registers the scenes at once and prepares their art and content on a worker thread, which the caller waits
    /// for before the first frame; the window can open meanwhile. The first scene's sprites are painted there too.
    /// </summary>
    public static Task RegisterAllInBackground(string firstScene)
    {
        RegisterScenes();
        // Each part stands alone (the sprite registry takes registrations from any thread), so they run side by side.
        Task art = Task.WhenAll(
            Task.Run(GameSprites.RegisterAll),
            Task.Run(() =>
            {
                StartupSprites.RegisterAll();
                StartupPreparation.PaintFirstScene(firstScene);
            }));
        return Task.WhenAll(
            // With every sprite registered, the atlas can be laid out and its pages made ready here too.
            art.ContinueWith(_ => StartupPreparation.LayOutAtlas(), TaskScheduler.Default),
            Task.Run(StartupPreparation.WarmUp),
            Task.Run(StartupPreparation.CompileAhead));
    }

    private static void RegisterArt()
    {
        GameSprites.RegisterAll();
        StartupSprites.RegisterAll();
    }

    private static void RegisterScenes()
    {
        VesselTemplates.RegisterAll();
        MultiplayerScenes.RegisterAll();
        StartupScenes.RegisterAll();
        // The old stand-in title, kept as a plain scene that is no battle (tests leave a battle for it).
        SceneManager.Register(TitleScene.Name, TitleScene.Build);
        SceneManager.Register(DemoWidgets.SceneName, DemoWidgets.BuildScene);
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        SceneManager.Register(CombatTestScene.Name, CombatTestScene.Build);
        SceneManager.Register(VesselModelTestScene.Name, VesselModelTestScene.Build);
        SceneManager.Register(HudPreviewScene.Name, HudPreviewScene.Build);
        LevelScenes.RegisterAll();
    }
}
