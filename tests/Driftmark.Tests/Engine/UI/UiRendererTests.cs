/*
 * Checks the frame the UI renderer builds from the widget tree: which widgets get a draw item, in
 * what order, and with what colours, vertices and clips. Each test sets up widgets, calls
 * BuildFrame and reads the items; no engine frame has to run. An item holds a range of the frame's
 * shared vertex list, so vertices must be read from the frame the item came from. Positions come
 * out in window pixels with y growing downwards, one pixel per unit at 1280x720.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Tests.Engine.UI;

public class UiRendererTests : UiTest
{
    private static List<string> Order(UiFrame f) => f.Items.Select(i => i.Widget.Name).ToList();

    [Fact]
    public void Widgets_draw_by_panel_depth_then_depth_then_tree_order()
    {
        Box("b", Vector2.Zero, depth: 2, hit: false);
        Box("a", Vector2.Zero, depth: 1, hit: false);
        UiPanel front = Ui.Panel(Root.Transform, "front", depth: 1);
        Box("in front", Vector2.Zero, depth: -5, parent: front.Transform, hit: false);
        UiPanel back = Ui.Panel(Root.Transform, "back", depth: -1);
        Box("behind", Vector2.Zero, depth: 50, parent: back.Transform, hit: false);
        Box("c", Vector2.Zero, depth: 2, hit: false);
        // Panel depth counts first, so "behind" comes first despite its depth of 50 and "in front"
        // last despite -5. "b" and "c" tie at depth 2 and keep their order in the tree.
        Assert.Equal(new[] { "behind", "a", "b", "c", "in front" }, Order(UiRenderer.BuildFrame()));
    }

    [Fact]
    public void Panel_alphas_multiply_into_the_colour_and_invisible_or_hidden_widgets_are_skipped()
    {
        UiPanel outer = Ui.Panel(Root.Transform, "outer");
        outer.Alpha = 0.5f;
        UiPanel inner = Ui.Panel(outer.Transform, "inner");
        inner.Alpha = 0.5f;
        UiSprite s = Box("s", Vector2.Zero, parent: inner.Transform, hit: false);
        s.Color = new Color(1f, 0f, 0f, 0.8f);
        UiSprite gone = Box("gone", Vector2.Zero, hit: false);
        gone.Alpha = 0f;
        UiSprite off = Box("off", Vector2.Zero, hit: false);
        off.Enabled = false;

        UiFrame f = UiRenderer.BuildFrame();
        // Single also proves that the transparent and the disabled sprite got no item at all.
        UiDrawItem item = Assert.Single(f.Items);
        Assert.Equal(0.2f, item.Alpha, 3);
        // 0.5 * 0.5 * 0.8 = 0.2, and 0.2 * 255 = 51. The alpha goes into the vertex colour and
        // leaves the red as it was.
        Assert.Equal(new UiColor32(255, 0, 0, 51), f.Vertices[item.FirstVertex].Color);
        Assert.Equal(0.2f, s.FinalAlpha, 3);
    }

    [Fact]
    public void Positions_map_from_the_virtual_screen_to_window_pixels_at_any_window_size()
    {
        UiSprite s = Box("s", new Vector2(-640f + 50f, 360f - 50f), hit: false); // 100x100 in the top-left corner
        UiRect r = UiRenderer.BuildFrame().Find(s)!.Value.DrawBounds;
        Assert.Equal(new UiRect(0f, 0f, 100f, 100f), r);

        Screen.SetReported(1920, 1080, 96f); // one and a half pixels per unit
        // The same place as before: -960 / 1.5 is the left edge at -640. Only the pixels per unit
        // change, so 100 units now cover 150 pixels.
        s.Transform.LocalPosition = new Vector3(-960f / 1.5f + 50f, 310f, 0f);
        r = UiRenderer.BuildFrame().Find(s)!.Value.DrawBounds;
        Assert.Equal(0f, r.XMin, 3);
        Assert.Equal(150f, r.XMax, 3);
        Assert.Equal(150f, r.YMax, 3);
    }

    [Fact]
    public void Fills_cover_their_part_and_slices_keep_their_border()
    {
        UiSprite bar = Ui.Sprite(Root.Transform, "bar", StandardSprites.White, 200, 20, type: UiSpriteType.Filled);
        bar.FillAmount = 0.25f;
        UiFrame f = UiRenderer.BuildFrame();
        UiDrawItem item = f.Find(bar)!.Value;
        float[] xs = Enumerable.Range(item.FirstVertex, item.VertexCount).Select(i => f.Vertices[i].Position.X).ToArray();
        // The bar spans 540 to 740 in window pixels, and a quarter of its 200 fills from the left
        // up to 590.
        Assert.Equal(540f, xs.Min(), 3);
        Assert.Equal(590f, xs.Max(), 3);

        bar.InvertFill = true;
        f = UiRenderer.BuildFrame();
        item = f.Find(bar)!.Value;
        xs = Enumerable.Range(item.FirstVertex, item.VertexCount).Select(i => f.Vertices[i].Position.X).ToArray();
        // Inverted, the same 50 pixels are taken from the right end.
        Assert.Equal(690f, xs.Min(), 3);
        Assert.Equal(740f, xs.Max(), 3);

        bar.FillDirection = UiFillDirection.Radial360;
        bar.InvertFill = false;
        bar.FillAmount = 0.5f; // clockwise from the top: the right half
        f = UiRenderer.BuildFrame();
        item = f.Find(bar)!.Value;
        Vector2[] fan = Enumerable.Range(item.FirstVertex, item.VertexCount).Select(i => f.Vertices[i].Position).ToArray();
        // The bar's centre is at x = 640. The small margin allows for rounding in the vertices
        // that lie on the centre line.
        Assert.All(fan, p => Assert.True(p.X >= 640f - 1e-3f));
        // The fan must reach both right corners of the bar, so the fill is cut to the rectangle
        // and not to a circle.
        Assert.Contains(fan, p => MathF.Abs(p.X - 740f) < 1e-3f && MathF.Abs(p.Y - 350f) < 1e-3f);
        Assert.Contains(fan, p => MathF.Abs(p.X - 740f) < 1e-3f && MathF.Abs(p.Y - 370f) < 1e-3f);
        bar.FillAmount = 0f;
        // An empty fill keeps its item, with no vertices, unlike a widget whose alpha is zero.
        Assert.Equal(0, UiRenderer.BuildFrame().Find(bar)!.Value.VertexCount);

        UiSprite panel = Ui.Sprite(Root.Transform, "panel", StandardSprites.Panel, 300, 200, type: UiSpriteType.Sliced);
        f = UiRenderer.BuildFrame();
        item = f.Find(panel)!.Value;
        // Three by three cells of six vertices each.
        Assert.Equal(9 * 6, item.VertexCount);
        // The corner cells keep the sprite's 16-pixel border at one pixel per unit.
        Assert.Equal(16f, f.Vertices[item.FirstVertex + 2].Position.X - f.Vertices[item.FirstVertex].Position.X, 3);
    }

    [Fact]
    public void Clips_reach_the_frame_in_window_pixels_with_their_softness()
    {
        UiPanel clip = Ui.Panel(Root.Transform, "clip", position: new Vector2(100f, 0f));
        clip.Clipping = UiClipping.Soft;
        clip.ClipSize = new Vector2(200f, 100f);
        clip.ClipSoftness = new Vector2(10f, 0f);
        UiSprite s = Box("s", Vector2.Zero, parent: clip.Transform, hit: false);
        UiClip c = UiRenderer.BuildFrame().Find(s)!.Value.Clip;
        Assert.True(c.Enabled && c.IsSoft);
        // The centre goes to (740, 360) in the window, and half the size, 100 by 50, is taken off
        // and added.
        Assert.Equal(new UiRect(640f, 310f, 840f, 410f), c.Rect);
        Assert.Equal(new Vector2(10f, 0f), c.Softness);

        // A clip region wholly outside its parent's draws nothing.
        UiPanel inner = Ui.Panel(clip.Transform, "inner", position: new Vector2(400f, 0f));
        inner.Clipping = UiClipping.Hard;
        inner.ClipSize = new Vector2(50f, 50f);
        UiSprite hidden = Box("hidden", Vector2.Zero, parent: inner.Transform, hit: false);
        // Measured from the outer panel's centre, its region ends at x = 100 and the inner one
        // starts at 375. They share no area, so the widget gets no item.
        Assert.Null(UiRenderer.BuildFrame().Find(hidden));
    }
}
