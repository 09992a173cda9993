/*
 * Checks how UI space follows the window and how anchors and sliders place things in it. The
 * virtual screen stays 720 units tall with its origin in the centre, and its width comes from the
 * window's proportions. Tests report a window size, run a frame so that anchors can move their
 * objects, then read the transforms. The base class puts the window size back when a test ends.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Tests.Engine.UI;

public class UiLayoutTests : UiTest
{
    [Theory]
    [InlineData(1280, 720, 640f, 360f)]
    [InlineData(1024, 768, 480f, 360f)]   // 4:3 is narrower
    [InlineData(2400, 1080, 800f, 360f)]  // a tall phone held sideways
    public void The_virtual_screen_is_720_tall_and_anchors_follow_its_width(int w, int h, float halfWidth, float halfHeight)
    {
        Screen.SetReported(w, h, 96f);
        // The width is 720 * w / h: 1024x768 gives 960 and 2400x1080 gives 1600.
        Assert.Equal(new Vector2(halfWidth * 2f, 720f), UiRoot.VirtualSize);
        SceneObject corner = Ui.Child(Root.Transform, "anchorPointer");
        UiAnchor.Attach(corner, UiPivot.TopRight);
        SceneObject bottom = Ui.Child(Root.Transform, "bottom");
        UiAnchor.Attach(bottom, UiPivot.Bottom, new Vector2(0f, 40f));
        Frames(1);
        Assert.Equal(new Vector3(halfWidth, halfHeight, 0f), corner.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, -halfHeight + 40f, 0f), bottom.Transform.LocalPosition);

        // Screen and root space convert both ways.
        var p = new Vector2(123.5f, -77f);
        Vector2 back = UiRoot.ScreenToUi(UiRoot.UiToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
        // The top right corner of the root lands on the full window size, so screen points count
        // up from the bottom left.
        Assert.Equal(new Vector2(w, h), UiRoot.UiToScreen(new Vector2(halfWidth, halfHeight)));
    }

    [Fact]
    public void An_anchor_inside_a_moved_parent_lands_on_the_same_screen_point_and_keeps_up_with_resizes()
    {
        SceneObject parent = Ui.Child(Root.Transform, "parent", new Vector2(100f, 50f));
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        SceneObject child = Ui.Child(parent.Transform, "child");
        UiAnchor.Attach(child, UiPivot.Left, new Vector2(20f, 0f));
        Frames(1);
        // The left edge is at -640, plus the offset of 20. The parent's shift and scale are
        // undone: the child's local position has to be (-360, -25) to land here.
        Assert.Equal(new Vector3(-620f, 0f, 0f), child.Transform.Position);
        Screen.SetReported(960, 720, 96f);
        Frames(1);
        // A 960-wide virtual screen has its left edge at -480, so the same anchor gives -460.
        Assert.Equal(new Vector3(-460f, 0f, 0f), child.Transform.Position);
    }

    [Fact]
    public void A_slider_takes_the_pressed_point_snapped_to_its_steps_and_a_bar_moves_its_thumb()
    {
        UiSprite track = Box("track", Vector2.Zero, w: 400, h: 20);
        // The fill has no hit area; lying later in the tree at the same depth, it would otherwise
        // take the press from the track.
        UiSprite fill = Box("fill", Vector2.Zero, w: 400, h: 20, parent: track.Transform, hit: false);
        SceneObject thumb = Ui.Child(track.Transform, "thumb");
        var slider = track.AddComponent<UiSlider>();
        slider.Foreground = fill;
        slider.Background = track;
        slider.Thumb = thumb.Transform;
        // Five steps count both ends: 0, 0.25, 0.5, 0.75 and 1.
        slider.NumberOfSteps = 5;
        var seen = new List<float>();
        slider.Changed += v => seen.Add(v);
        Frames(1);

        Tap(new Vector2(-90f, 0f)); // 0.275 of the way: the nearest step is 0.25
        Assert.Equal(0.25f, slider.Value);
        Assert.Equal(0.25f, fill.FillAmount);
        // The track starts at -200, and a quarter of its 400 units leads to -100.
        Assert.Equal(-100f, thumb.Transform.LocalPosition.X, 3);

        PointAt(new Vector2(0f, 0f));
        Pointer.MouseDown();
        Frames(1);
        PointAt(new Vector2(500f, 0f)); // dragging past the end stops at 1
        Frames(1);
        Pointer.MouseUp();
        Frames(1);
        Assert.Equal(1f, slider.Value);
        // The press at the centre gives 0.5 and the drag gives 1; letting go reports nothing more.
        Assert.Equal(new[] { 0.25f, 0.5f, 1f }, seen);
        // NaN would slip through a plain range check, as every ordered comparison with it is
        // false; the slider turns it into 0.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }
}
