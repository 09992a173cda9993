using Driftmark.Engine;
using Driftmark.Game;

namespace Driftmark.Tests.Game;

/// <summary>
/// Base of the game's tests: the engine test's headless host (a clean run, the platform's recording stand-ins, a
/// temporary data folder), with the game's scenes registered when a test first asks for one, loaded by name and
/// stepped at 60 frames a second.
/// </summary>
public abstract class GameTest : EngineTest
{
    /// <summary>Registers every scene of the game with its art and templates, unless they still are.</summary>
    protected static void RegisterScenes()
    {
        if (!SceneManager.IsRegistered(GameScenes.FirstScene)) GameScenes.RegisterAll();
    }

    /// <summary>Loads a scene of the game by name and runs frames until it is the active scene.</summary>
    protected void LoadScene(string name, int maxFrames = 600)
    {
        RegisterScenes();
        Assert.True(Host.LoadScene(name, maxFrames), $"scene '{name}' did not load");
    }
}
