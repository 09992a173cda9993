/*
 * Loads the game's first scene on the test host with rendering on, steps it three frames and looks
 * for the splash logo and tagline in the resulting UI frame, so start-up drawing is checked
 * without a window.
 */
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game;
using Driftmark.Game.Environment;
using Driftmark.Game.Services;
using Driftmark.Tests.Game.State;

namespace Driftmark.Tests.Host;

public class HostSmokeTests : SaveTest
{
    [Fact]
    public void The_first_scene_is_the_splash_and_it_draws_headless()
    {
        RegisterScenes();
        Host.Renders = true;
        Assert.Equal(StartupScenes.Splash, GameScenes.FirstScene);
        Assert.True(Host.LoadScene(GameScenes.FirstScene));
        Host.Step(3);
        Assert.Equal(StartupScenes.Splash, SceneManager.ActiveScene!.Name);
        Assert.NotNull(PluginManager.manager);
        // The frame is plain data, so its widgets can be searched directly.
        UiFrame frame = UiRenderer.BuildFrame();
        Assert.Contains(frame.Items, i => i.Widget is UiSprite { SpriteName: StartupSprites.SplashLogo });
        Assert.Contains(frame.Items, i => i.Widget is UiLabel l && l.Text.Contains("Naval warfare", StringComparison.Ordinal));
    }
}
