using System.Numerics;
using Driftmark.Engine.UI;
using Driftmark.Game.Demo;

namespace Driftmark.Tests.Engine.UI;

public class UiBatchingTests : UiTest
{
    /// <summary>The rectangle an item's triangles cover in drawing pixels.</summary>
    private static UiRect Covered(UiFrame f, UiDrawItem item)
    {
        var points = new Vector2[item.VertexCount];
        for (int i = 0; i < item.VertexCount; i++) points[i] = f.Vertices[item.FirstVertex + i].Position;
        return UiRect.Bounds(points);
    }

    private static bool Touch(UiRect a, UiRect b) => a.XMin <= b.XMax && b.XMin <= a.XMax && a.YMin <= b.YMax && b.YMin <= a.YMax;

    /// <summary>Whatever the grouping did, a widget that meets an earlier one is still drawn after it.</summary>
    private static void AssertOverlapsKeepTheirOrder(UiFrame f)
    {
        var drawn = f.Items.Where(i => i.VertexCount > 0).ToList();
        for (int a = 0; a < drawn.Count; a++)
            for (int b = a + 1; b < drawn.Count; b++)
                if (Touch(Covered(f, drawn[a]), Covered(f, drawn[b])))
                    Assert.True(drawn[a].FirstVertex < drawn[b].FirstVertex, $"'{drawn[b].Widget.Name}' is drawn before '{drawn[a].Widget.Name}', which it overlaps");
    }

    /// <summary>The batches tile the vertex list, and every item (each of one texture here) lies inside one of them.</summary>
    private static void AssertBatchesHoldTheItems(UiFrame f)
    {
        int next = 0;
        foreach (UiBatch b in f.Batches)
        {
            Assert.Equal(next, b.FirstVertex);
            next += b.VertexCount;
        }
        Assert.Equal(f.Vertices.Count, next);
        foreach (UiDrawItem i in f.Items.Where(i => i.VertexCount > 0))
            Assert.Contains(f.Batches, b => b.FirstVertex <= i.FirstVertex && i.FirstVertex + i.VertexCount <= b.FirstVertex + b.VertexCount);
    }

    [Fact]
    public void Buttons_apart_draw_their_sprites_in_one_batch_and_their_labels_in_another()
    {
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector2(-450f + 300f * i, 0f);
            Ui.Sprite(Root.Transform, "button " + i, StandardSprites.Panel, 200, 60, at, type: UiSpriteType.Sliced);
            Ui.Label(Root.Transform, "label " + i, "FIRE " + i, 20, at); // same depth: drawn straight after its button
        }
        UiFrame f = UiRenderer.BuildFrame();
        Assert.Equal(8, f.Items.Count);
        Assert.Equal(new[] { UiTextureKind.Atlas, UiTextureKind.Font }, f.Batches.Select(b => b.Texture.Kind));
        Assert.Equal(new[] { "button 0", "label 0", "button 1", "label 1", "button 2", "label 2", "button 3", "label 3" },
            f.Items.Select(i => i.Widget.Name)); // the items keep the drawing order
        AssertOverlapsKeepTheirOrder(f);
        AssertBatchesHoldTheItems(f);
    }

    [Fact]
    public void A_sprite_over_an_earlier_label_stays_above_it_and_a_clip_starts_a_batch_of_its_own()
    {
        Ui.Sprite(Root.Transform, "back", StandardSprites.White, 400, 200);
        Ui.Label(Root.Transform, "caption", "HULL", 20, new Vector2(-100f, 0f), depth: 1);
        Ui.Sprite(Root.Transform, "aside", StandardSprites.White, 40, 40, new Vector2(500f, 0f), depth: 2);
        Ui.Label(Root.Transform, "value", "75%", 20, new Vector2(100f, 0f), depth: 3);
        Ui.Sprite(Root.Transform, "cover", StandardSprites.White, 40, 40, new Vector2(-100f, 0f), depth: 4); // over the caption
        UiPanel clip = Ui.Panel(Root.Transform, "clip", depth: 1);
        clip.Clipping = UiClipping.Soft;
        clip.ClipSize = new Vector2(100f, 40f);
        Ui.Sprite(clip.Transform, "clipped", StandardSprites.White, 40, 40);

        UiFrame f = UiRenderer.BuildFrame();
        // In drawing order the state changes at every widget (six batches); grouped: back and aside, both labels,
        // then the cover and the clipped sprite (which meets only the back) in batches of their own.
        Assert.Equal(new[] { "back", "caption", "aside", "value", "cover", "clipped" }, f.Items.Select(i => i.Widget.Name));
        Assert.Equal(4, f.Batches.Count);
        Assert.Equal(new[] { 12, 2 * 4 * 6 - 6, 6, 6 }, f.Batches.Select(b => b.VertexCount)); // "75%" and "HULL": seven glyphs
        Assert.Equal(UiTextureKind.Font, f.Batches[1].Texture.Kind);
        Assert.Equal(6, Assert.Single(f.Batches, b => b.Clip.Enabled).VertexCount);
        AssertOverlapsKeepTheirOrder(f);
        AssertBatchesHoldTheItems(f);
    }

    [Fact]
    public void When_grouping_saves_nothing_the_drawing_order_stands()
    {
        // A stack of alternating sprites and labels, each over the last: nothing may move.
        for (int i = 0; i < 6; i++)
        {
            if (i % 2 == 0) Ui.Sprite(Root.Transform, "s" + i, StandardSprites.White, 300, 100, depth: i);
            else Ui.Label(Root.Transform, "l" + i, "DIVE DIVE", 30, depth: i);
        }
        UiFrame f = UiRenderer.BuildFrame();
        Assert.Equal(6, f.Batches.Count);
        var byVertex = f.Items.OrderBy(i => i.FirstVertex).Select(i => i.Widget.Name);
        Assert.Equal(f.Items.Select(i => i.Widget.Name), byVertex);
    }

    /// <summary>A badge: a plate from the atlas and a mark from the font texture, in one widget.</summary>
    private sealed class Badge : UiWidget
    {
        public bool Fail;

        internal override void Fill(UiMeshBuilder b)
        {
            b.UseTexture(new UiTextureRef(UiTextureKind.Atlas, 0));
            b.Rect(LocalRect, new Vector4(0f, 0f, 1f, 1f), new UiColor32(255, 255, 255, 255));
            b.UseTexture(new UiTextureRef(UiTextureKind.Font, 0));
            b.Rect(LocalRect, new Vector4(0f, 0f, 1f, 1f), new UiColor32(0, 0, 0, 255));
            if (Fail) throw new InvalidOperationException("badge art missing");
        }
    }

    [Fact]
    public void A_widget_of_two_textures_keeps_its_parts_together_and_one_that_fails_draws_nothing()
    {
        Ui.Sprite(Root.Transform, "under", StandardSprites.White, 200, 200);
        Badge badge = Ui.Child(Root.Transform, "badge").AddComponent<Badge>();
        badge.Depth = 1;
        Ui.Sprite(Root.Transform, "over", StandardSprites.White, 50, 50, depth: 2);
        Ui.Sprite(Root.Transform, "far", StandardSprites.White, 50, 50, new Vector2(500f, 0f), depth: 3);

        UiFrame f = UiRenderer.BuildFrame();
        // under with the badge's plate; its mark; then over, which lies on the badge (and far, wherever it goes).
        Assert.Equal(new[] { UiTextureKind.Atlas, UiTextureKind.Font, UiTextureKind.Atlas }, f.Batches.Select(b => b.Texture.Kind));
        UiDrawItem item = f.Find(badge)!.Value;
        Assert.Equal(12, item.VertexCount);
        Assert.Equal(new UiColor32(0, 0, 0, 255), f.Vertices[item.FirstVertex + 6].Color); // the mark straight after the plate
        AssertOverlapsKeepTheirOrder(f);

        badge.Fail = true;
        f = UiRenderer.BuildFrame();
        Assert.Null(f.Find(badge));
        Assert.Equal(3 * 6, f.Vertices.Count);
        Assert.Single(f.Batches);
    }

    [Fact]
    public void The_demonstration_panel_draws_in_a_few_batches_with_its_picture_unchanged()
    {
        DemoWidgets.Build();
        Frames(60); // the panel has faded in and slid to its place
        UiFrame f = UiRenderer.BuildFrame();
        Assert.True(f.Items.Count >= 30, $"{f.Items.Count} widgets drawn");
        // Measured: 4 batches (sprites, type, the ticker under its soft clip, the corners' sprites); some headroom.
        Assert.InRange(f.Batches.Count, 1, 6);
        AssertOverlapsKeepTheirOrder(f);
        AssertBatchesHoldTheItems(f);

        // Four panels one over another still group inside each: 13 measured.
        for (int i = 0; i < 3; i++) DemoWidgets.Build();
        Frames(60);
        f = UiRenderer.BuildFrame();
        Assert.InRange(f.Batches.Count, 1, 16);
        AssertOverlapsKeepTheirOrder(f);
    }
}
