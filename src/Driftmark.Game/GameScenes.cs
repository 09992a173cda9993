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

    // The run's start-up reading of the vessel classes; a reset forgets it, so the next host start reads them afresh.
    static GameScenes() => EngineResets.Register(_ => { lock (VesselClassesLock) _vesselClasses = null; });

    private static readonly object VesselClassesLock = new();
    private static Task? _vesselClasses;

    /// <summary>
    /// Starts reading the vessel classes on a worker thread, the longest part of preparing the content, for a host to
    /// call as the very first thing it does; <see cref="RegisterAllInBackground"/> takes the same task up. The catalogue
    /// loads under its own lock, so whoever asks for it first meanwhile only waits for it.
    /// </summary>
    public static Task BeginContentLoading()
    {
        lock (VesselClassesLock) return _vesselClasses ??= Task.Run(() => _ = VesselClassCatalog.All);
    }

    /// <summary>
    /// Registers the scenes at once and prepares their art and content on worker threads while the window opens: the
    /// first scene's sprites are painted and the vessel classes read there. The caller hands the task to
    /// <see cref="FinishRegistration"/> before the first frame.
    /// </summary>
    public static Task RegisterAllInBackground(string firstScene)
    {
        // Reading the vessel classes is most of what registering costs; the templates that need them come after.
        Task vessels = BeginContentLoading();
        RegisterSceneNames();
        // The menu's chart is not needed for the first frame, so nothing waits for it.
        MenuArt.PrepareChartInBackground();
        // Each part stands alone (the sprite registry takes registrations from any thread), so they run side by side.
        Task art = Task.WhenAll(
            Task.Run(GameSprites.RegisterAll),
            Task.Run(() =>
            {
                StartupSprites.RegisterAll();
                StartupPreparation.PaintFirstScene(firstScene);
            }));
        return Task.WhenAll(
            vessels,
            // With every sprite registered, the atlas can be laid out and its pages made ready here too.
            art.ContinueWith(_ => StartupPreparation.LayOutAtlas(), TaskScheduler.Default),
            Task.Run(StartupPreparation.WarmUp),
            Task.Run(StartupPreparation.CompileAhead));
    }

    /// <summary>
    /// Waits for what <see cref="RegisterAllInBackground"/> started, then registers the vessel templates on the game's
    /// thread, since the resource table is not shared between threads. A part that failed is logged and done on first use.
    /// </summary>
    public static void FinishRegistration(Task background)
    {
        try { background.GetAwaiter().GetResult(); }
        catch (Exception ex) { Log.Exception(ex, "Preparing the game's art and content"); }
        RegisterTemplates();
    }

    private static void RegisterArt()
    {
        GameSprites.RegisterAll();
        StartupSprites.RegisterAll();
    }

    private static void RegisterScenes()
    {
        RegisterTemplates();
        RegisterSceneNames();
    }

    private static void RegisterTemplates()
    {
        VesselTemplates.RegisterAll();
        MultiplayerVesselTemplates.RegisterAll();
    }

    private static void RegisterSceneNames()
    {
        SceneManager.Register(MPRoomCheck.SceneName, MPRoomCheck.Build);
        MPMenuCheck.RegisterAll();
        StartupScenes.RegisterAll();
        SceneManager.Register(StartupScenes.Menu, Menu.MenuSceneBuilder.Build);
        // The old stand-in title, kept as a plain scene that is no battle (tests leave a battle for it).
        SceneManager.Register(TitleScene.Name, TitleScene.Build);
        SceneManager.Register(DemoWidgets.SceneName, DemoWidgets.BuildScene);
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        SceneManager.Register(CombatTestScene.Name, CombatTestScene.Build);
        SceneManager.Register(VesselModelTestScene.Name, VesselModelTestScene.Build);
        SceneManager.Register(HudPreviewScene.Name, HudPreviewScene.Build);
        SceneManager.Register(AreaTestSceneScript.SceneName, AreaTestSceneScript.Build);
        SceneManager.Register(DummyLevel.SceneName, DummyLevel.Build);
        MenuPreviewScene.RegisterAll();
        LevelScenes.RegisterAll();
    }
}
