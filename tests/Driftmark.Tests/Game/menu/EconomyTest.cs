using Driftmark.Engine;
using Driftmark.Game.Menu;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu;

/// <summary>A menu test of the fleet, shop, exchange and purchase screens: a campaign record the test shapes, and ways onto the screens.</summary>
public abstract class EconomyTest : MenuTest
{
    /// <summary>The menu over a record past the tutorial, shaped further by the test.</summary>
    protected MainMenuControl Menu(Action<PlayerData>? shape = null)
    {
        StartServicesWith(p =>
        {
            p.playerProgress = 17;
            shape?.Invoke(p);
        });
        return OpenMenu();
    }

    /// <summary>Owned oil fields 101, 102, … for the shop's tiers.</summary>
    protected static List<OilFieldData> OilFields(int count) =>
        Enumerable.Range(1, count).Select(i => new OilFieldData { oilFieldId = 100 + i, lastTribunetime = DateTime.Now }).ToList();

    /// <summary>The map, then its shop button, and a frame.</summary>
    protected void OpenShop(MainMenuControl m)
    {
        m.PlayButton();
        m.MapShopButton();
        Host.Step();
    }

    /// <summary>The buy button of a class in the shop's strip.</summary>
    protected static VesselCanBuyButtonScript BuyButton(MainMenuControl m, VesselClass c) =>
        m.listOfVesselIconForCanBuy.First(b => Shown(b.SceneObject) && b.vesselClass == c);

    /// <summary>A left click at window pixels from the top-left: down in one frame, up in the next.</summary>
    protected void ClickAt(float x, float y)
    {
        Host.Keys.MoveMouse(x, y);
        Host.Step();
        Host.Keys.MouseDown();
        Host.Step();
        Host.Keys.MouseUp();
        Host.Step();
    }

    /// <summary>Window pixels from the top-left of a point of the interface (its root's units, y up from the middle).</summary>
    protected static (float X, float Y) PixelsOf(SceneObject o)
    {
        System.Numerics.Vector2 p = Driftmark.Engine.UI.UiRoot.UiToDraw(new System.Numerics.Vector2(o.Transform.Position.X, o.Transform.Position.Y));
        return (p.X, p.Y);
    }
}
