/*
 * Builds UI frames from sprites that name their own UiAtlas and inspects the batches and vertices
 * that result. The first test takes one sprite through a run of states, each needing a new
 * BuildFrame call because a frame already built is not what is being checked: a valid name, a
 * missing name, an unloaded atlas, the empty atlas and finally the shared one.
 */
using System.Numerics;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;

namespace Driftmark.Tests.Engine.UI;

/// <summary>Sprites cut from an atlas of their own: drawn from its texture, sized from it, and drawing nothing once it goes.</summary>
public class UiAtlasTests : UiTest
{
    [Fact]
    public void A_sprite_of_its_own_atlas_draws_from_that_texture_and_nothing_once_unloaded()
    {
        var texture = new Texture2D(64, 32);
        var atlas = new UiAtlas("picture", texture);
        atlas.AddSprite("Left", 0, 0, 32, 32);
        atlas.AddSprite("Overhang", 48, 16, 100, 100); // cut to the texture
        UiSprite s = Ui.Sprite(Root.Transform, "Picture", "Left", 200, 100);
        s.Atlas = atlas;

        UiFrame f = UiRenderer.BuildFrame();
        UiBatch batch = Assert.Single(f.Batches);
        Assert.Equal(UiTextureKind.Image, batch.Texture.Kind);
        Assert.Same(texture, batch.Texture.Image);
        Assert.Equal(6, batch.VertexCount);
        // The largest UV is the far corner of "Left": 32 / 64 = 0.5 across and 32 / 32 = 1 down.
        Assert.Equal(new Vector2(0.5f, 1f), f.Vertices.Select(v => v.UV).Aggregate(Vector2.Max));
        Assert.True(atlas.TryGet("Overhang", out UiAtlasSprite cut));
        // The requested 100 by 100 shrinks to what remains of the texture: 64 - 48 = 16 wide and
        // 32 - 16 = 16 high.
        Assert.Equal((48, 16, 16, 16), (cut.X, cut.Y, cut.Width, cut.Height));

        s.MakePixelPerfect();
        // The size comes from the atlas rectangle, replacing the 200 by 100 the widget was made
        // with.
        Assert.Equal((32, 32), (s.Width, s.Height));
        Assert.Null(s.Sprite); // not a sprite of the shared registry

        s.SpriteName = "Missing";
        Assert.Empty(UiRenderer.BuildFrame().Batches);
        // The valid name is restored first, so the empty frame that follows can only come from the
        // unloading.
        s.SpriteName = "Left";
        atlas.Unload();
        Assert.False(atlas.IsLoaded);
        Assert.Empty(UiRenderer.BuildFrame().Batches);
        s.Atlas = UiAtlas.Empty;
        Assert.Empty(UiRenderer.BuildFrame().Batches);
        s.Atlas = null; // back to the shared sprites
        s.SpriteName = StandardSprites.White;
        Assert.Equal(UiTextureKind.Atlas, Assert.Single(UiRenderer.BuildFrame().Batches).Texture.Kind);
    }

    [Fact]
    public void A_filled_sprite_of_its_own_atlas_draws_only_its_filled_part()
    {
        var atlas = new UiAtlas("bar", new Texture2D(16, 16));
        atlas.AddWholeSprite("Bar");
        UiSprite s = Ui.Sprite(Root.Transform, "Bar", "Bar", 100, 10, type: UiSpriteType.Filled);
        s.Atlas = atlas;
        s.FillAmount = 0.25f;
        UiFrame f = UiRenderer.BuildFrame();
        // The sprite spans the whole texture, so a quarter fill must end at U = 0.25. Squeezing
        // the full picture into a shorter bar would still reach 1.
        Assert.Equal(0.25f, f.Vertices.Max(v => v.UV.X), 1e-5f);
    }
}
