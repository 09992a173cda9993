using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.Environment;
using Driftmark.Game.Services;

namespace Driftmark.Game;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the game starts at.</summary>
    public const string FirstScene = TitleScene.Name;

    public static void RegisterAll()
    {
        GameSprites.RegisterAll();
        SceneManager.Register(TitleScene.Name, TitleScene.Build);
        SceneManager.Register(DemoWidgets.SceneName, DemoWidgets.BuildScene);
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        SceneManager.Register(CombatTestScene.Name, CombatTestScene.Build);
        LevelScenes.RegisterAll();
    }
}
