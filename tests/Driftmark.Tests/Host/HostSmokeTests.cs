using Driftmark.Engine.Rendering;
using Driftmark.Engine;
using Driftmark.Game.Services;
using Driftmark.Game;

namespace Driftmark.Tests.Host;

public class HostSmokeTests : EngineTest
{
    [Fact]
    public void Title_scene_builds_and_draws_headless()
    {
        GameScenes.RegisterAll();
        Host.Renders = true;
        Assert.True(Host.LoadScene(GameScenes.FirstScene));
        Host.Step(3);
        HeadlessBackend backend = Host.Picture;
        Assert.Equal(TitleScene.Name, SceneManager.ActiveScene!.Name);
        Assert.Equal(1, backend.LastFrame.Cameras);
        Assert.True(backend.LastFrame.Triangles > 1000, $"{backend.LastFrame.Triangles} triangles");
        Assert.Contains(SceneObject.FindObjectsOfType<Driftmark.Engine.UI.UiLabel>(), l => l.Text == "DRIFTMARK");
    }
}
