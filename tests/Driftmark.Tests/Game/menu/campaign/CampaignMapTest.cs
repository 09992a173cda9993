using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Menu;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu.Campaign;

/// <summary>
/// A campaign map test: the menu scene on a clock of the test's (the game's clock seam), opened from a record the test
/// shapes, with the map opened and zoomed and the mouse's presses and drags on it.
/// </summary>
public abstract class CampaignMapTest : MenuTest
{
    protected static readonly DateTime Start = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Local);
    protected DateTime Now = Start;
    private readonly Func<DateTime> _clock;

    protected CampaignMapTest()
    {
        _clock = GamePlayManager.localNow;
        GamePlayManager.localNow = () => Now;
    }

    public override void Dispose()
    {
        GamePlayManager.localNow = _clock;
        base.Dispose();
    }

    /// <summary>A record the tutorial's two have just paid from, shaped by the test, saved; the menu opened on it.</summary>
    protected MainMenuControl Menu(Action<PlayerData> shape, Action<MainMenuControl>? beforeStart = null)
    {
        StartServicesWith(p =>
        {
            p.playerThanked = true;
            p.tuteStratLoc.lastTribunetime = Now;
            p.tuteOilField.lastTribunetime = Now;
            shape(p);
        });
        Assert.True(SceneManager.LoadSceneNow(StartupScenes.Menu));
        if (beforeStart != null) beforeStart(MainMenuControl.control!);
        Host.Step();
        return MainMenuControl.control!;
    }

    /// <summary>PLAY, and frames until the opening zoom is over.</summary>
    protected void OpenMap(MainMenuControl m)
    {
        m.PlayButton();
        Assert.True(Host.RunUntil(() => m.mapZoomInProgress >= 1f, 200));
        Host.Step();
    }

    /// <summary>Window pixels (from the top-left, as the mouse reports them) of a point of the map's world.</summary>
    protected static Vector2 Pixel(MainMenuControl m, Vector3 world)
    {
        Vector3 s = m.mapCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    protected void Press(Vector2 pixel)
    {
        Host.Keys.MoveMouse(pixel.X, pixel.Y);
        Host.Keys.MouseDown();
        Host.Step();
    }

    protected void Release(Vector2 pixel)
    {
        Host.Keys.MoveMouse(pixel.X, pixel.Y);
        Host.Keys.MouseUp();
        Host.Step();
    }

    /// <summary>A tap on a point of the map: pressed in one frame, released in the next.</summary>
    protected void Tap(MainMenuControl m, Vector3 world)
    {
        Vector2 p = Pixel(m, world);
        Press(p);
        Release(p);
    }

    /// <summary>Puts the map's pan over a point, so what stands there is on its own place.</summary>
    protected void PanTo(MainMenuControl m, Vector2 at)
    {
        m.mapCameraPanningHolder!.LocalPosition = new Vector3(at, 0f);
        m.panVelocityX = m.panVelocityY = 0f;
        Host.Step();
    }
}
