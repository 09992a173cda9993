/*
 * Checks which hit area the UI raycaster picks for a point, and when it picks none. Most tests
 * place sprites with colliders through Box, then ask HitAt, which turns a root-space point into a
 * screen point, casts it into Root and gives back the object's name, or null for a miss. The last
 * two tests go past HitAt, to the camera's own cast and to the cast that looks through several
 * roots.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;

namespace Driftmark.Tests.Engine.UI;

public class UiHitTestTests : UiTest
{
    [Fact]
    public void Topmost_area_wins_by_panel_depth_then_widget_depth_then_order()
    {
        Box("low", Vector2.Zero, depth: 1);
        Box("high", Vector2.Zero, depth: 5);
        Assert.Equal("high", HitAt(Vector2.Zero));

        // A panel of greater depth draws over everything of a lower panel, whatever the widgets' depths.
        UiPanel top = Ui.Panel(Root.Transform, "Top Panel", depth: 2);
        Box("in panel", Vector2.Zero, depth: 0, parent: top.Transform);
        Assert.Equal("in panel", HitAt(Vector2.Zero));

        // With equal keys the one met later in the tree (drawn later) wins.
        Box("later", new Vector2(300f, 0f));
        // Both boxes share panel, depth and place, so only their order can part them. They stand
        // at x = 300 to keep clear of the 100-wide boxes at the centre.
        Box("latest", new Vector2(300f, 0f));
        Assert.Equal("latest", HitAt(new Vector2(300f, 0f)));
    }

    [Theory]
    [InlineData(0f, 0f, "inside")]
    [InlineData(49f, 0f, "inside")]
    [InlineData(80f, 0f, null)]      // the box reaches there, the clip region does not
    [InlineData(-140f, 0f, null)]
    public void Clip_regions_hide_hit_areas_where_they_hide_widgets(float x, float y, string? expected)
    {
        UiPanel clip = Ui.Panel(Root.Transform, "Clip");
        clip.Clipping = UiClipping.Hard;
        // The region spans -50 to 50 and the box -150 to 150, so x = 49 is inside both, while 80
        // and -140 are inside the box alone.
        clip.ClipSize = new Vector2(100f, 100f);
        Box("inside", Vector2.Zero, w: 300, h: 60, parent: clip.Transform);
        Assert.Equal(expected, HitAt(new Vector2(x, y)));
    }

    [Fact]
    public void An_inverted_clip_lets_the_pointer_through_its_hole_to_what_lies_below()
    {
        Box("below", Vector2.Zero, w: 600, h: 600);
        UiPanel spot = Ui.Panel(Root.Transform, "Spotlight", depth: 3);
        spot.Clipping = UiClipping.Soft;
        spot.ClipInverted = true;
        spot.ClipSize = new Vector2(100f, 100f);
        Box("backdrop", Vector2.Zero, w: 600, h: 600, parent: spot.Transform);
        // Panel depth 3 puts the backdrop above the other box, so the centre reaches "below" only
        // because the hole (-50 to 50) takes the backdrop away there. At x = 200 the backdrop is
        // whole again and wins.
        Assert.Equal("below", HitAt(Vector2.Zero));
        Assert.Equal("backdrop", HitAt(new Vector2(200f, 0f)));
    }

    [Fact]
    public void Hidden_disabled_and_masked_areas_are_not_hit()
    {
        UiSprite a = Box("a", Vector2.Zero);
        a.SceneObject.Layer = 7;
        // The mask is a set of layer bits: bit 5 leaves out layer 7, bit 7 lets it in.
        Assert.Null(HitAt(Vector2.Zero, mask: 1 << 5));
        Assert.Equal("a", HitAt(Vector2.Zero, mask: 1 << 7));

        a.GetComponent<UiCollider>()!.Enabled = false;
        Assert.Null(HitAt(Vector2.Zero));
        // Switched on again so that the inactive object alone accounts for the next miss.
        a.GetComponent<UiCollider>()!.Enabled = true;
        a.SceneObject.SetActive(false);
        Assert.Null(HitAt(Vector2.Zero));
    }

    [Fact]
    public void Rotated_and_scaled_areas_are_tested_in_their_own_space_and_report_the_local_point()
    {
        UiSprite bar = Box("bar", new Vector2(100f, 0f), w: 200, h: 20);
        bar.Transform.LocalRotation = Quat.Euler(0f, 0f, 90f); // now standing upright
        bar.Transform.LocalScale = new Vector3(2f, 1f, 1f);    // 400 tall
        // The bar's local x axis now points up at double length, so 190 up is 95 along the bar,
        // just within its half width of 100.
        Assert.Equal("bar", HitAt(new Vector2(100f, 190f)));
        // The unturned bar would cover this point (x 0 to 200); the upright one reaches only 10 to
        // each side of x = 100.
        Assert.Null(HitAt(new Vector2(190f, 0f)));

        Assert.True(UiRaycaster.Raycast(Root, UiRoot.UiToScreen(new Vector2(100f, 100f)), out UiHit hit));
        // 100 units up, divided by the scale of 2, is 50 along the bar, while Point stays in root
        // space at 100.
        Assert.Equal(50f, hit.LocalPoint.X, 3);
        Assert.Equal(0f, hit.LocalPoint.Y, 3);
        Assert.Equal(100f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_box_without_a_widget_uses_its_own_size_and_the_ui_camera_casts_the_same_ray()
    {
        SceneObject zone = Ui.Child(Root.Transform, "zone", new Vector2(-300f, 100f));
        var c = zone.AddComponent<UiCollider>();
        c.Size = new Vector2(40f, 40f);
        var cam = Root.GetComponent<UiCamera>()!;
        Vector3 screen = cam.WorldToScreenPoint(zone.Transform.Position);
        // Screen points count from the bottom left: 640 - 300 = 340 and 360 + 100 = 460.
        Assert.Equal(new Vector3(340f, 460f, 0f), screen);
        // The zone reaches 20 each way from its centre, so 19 off hits and 21 off misses.
        Assert.True(cam.Raycast(new Vector2(screen.X + 19f, screen.Y - 19f), out UiHit hit, 100f));
        Assert.Same(c, hit.Collider);
        Assert.False(cam.Raycast(new Vector2(screen.X + 21f, screen.Y), out _, 100f));
    }

    [Fact]
    public void Higher_roots_answer_first_and_their_event_mask_filters()
    {
        Box("lower root", Vector2.Zero);
        UiRoot over = UiRoot.Create("Over", depth: 5);
        Ui.Sprite(over.Transform, "upper root", StandardSprites.White, 50, 50).AddComponent<UiCollider>();
        Frames(1);
        Assert.True(UiRaycaster.Raycast(UiRoot.UiToScreen(Vector2.Zero), out UiHit hit));
        Assert.Equal("upper root", hit.SceneObject.Name);
        // An empty mask takes the upper root out of the search, though its sprite is still there,
        // and the cast goes on to the lower root.
        over.EventMask = 0;
        Assert.True(UiRaycaster.Raycast(UiRoot.UiToScreen(Vector2.Zero), out hit));
        Assert.Equal("lower root", hit.SceneObject.Name);
    }
}
