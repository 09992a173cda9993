using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Tests.Engine.UI;

/// <summary>A widget root on a 1280x720 screen with the mouse under the test's hand.</summary>
public abstract class UiTest : EngineTest
{
    protected readonly UiRoot Root;

    protected UiTest() => Root = UiRoot.Create();

    protected ScriptedInput Pointer => Host.Keys;

    public override void Dispose()
    {
        Screen.SetReported(1280, 720, 96f);
        base.Dispose();
    }

    /// <summary>Puts the mouse over a point of the root's space.</summary>
    protected void PointAt(Vector2 ui)
    {
        Vector2 d = UiRoot.UiToDraw(ui);
        Pointer.MoveMouse(d.X, d.Y);
    }

    /// <summary>Presses at one point, releases at another (the same by default), a frame each.</summary>
    protected void Tap(Vector2 ui, Vector2? releaseAt = null)
    {
        PointAt(ui);
        Pointer.MouseDown();
        Frames(1);
        PointAt(releaseAt ?? ui);
        Pointer.MouseUp();
        Frames(1);
    }

    protected UiSprite Box(string name, Vector2 at, int w = 100, int h = 100, int depth = 0, Transform? parent = null, bool hit = true)
    {
        UiSprite s = Ui.Sprite(parent ?? Root.Transform, name, StandardSprites.White, w, h, at, depth);
        if (hit) s.AddComponent<UiCollider>();
        return s;
    }

    protected string? HitAt(Vector2 ui, int mask = ~0) =>
        UiRaycaster.Raycast(Root, UiRoot.UiToScreen(ui), out UiHit hit, mask) ? hit.SceneObject.Name : null;
}
