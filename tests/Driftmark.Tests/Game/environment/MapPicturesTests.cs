using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;
using Driftmark.Tests.Engine.Core;

namespace Driftmark.Tests.Game.Environment;

/// <summary>The map picture painted from a terrain: north up, land where the terrain rises, a dark coast and deep water darker than shallows.</summary>
public class MapPicturesTests : GameTest
{
    private const float Size = 4000f;
    private const int Resolution = 128;

    /// <summary>Deep water with an island of radius 400 centred 1000 north and 500 east of the origin.</summary>
    private static MapPictures.Source Source()
    {
        const int cells = 80;
        float cell = Size / cells;
        var heights = new float[cells + 1, cells + 1];
        var centre = new Vector2(500f, 1000f);
        for (int x = 0; x <= cells; x++)
            for (int z = 0; z <= cells; z++)
            {
                float r = Vector2.Distance(new Vector2(-Size / 2f + x * cell, -Size / 2f + z * cell), centre);
                heights[x, z] = r < 400f ? 30f * (1f - r / 400f) + 1f : -Math.Min(80f, (r - 400f) * 0.2f + 1f);
            }
        return new MapPictures.Source(new HeightGrid(heights, cell, Vector3.Zero), new Vector3(-Size / 2f, 0f, -Size / 2f), Size, Resolution, 500f, [-10f]);
    }

    private static Color PixelAt(Texture2D t, Vector3 world) =>
        t.GetPixel((int)((world.X + Size / 2f) / Size * Resolution), (int)((Size / 2f - world.Z) / Size * Resolution));

    [Fact]
    public void The_picture_shows_the_island_where_the_map_puts_it_north_up()
    {
        Texture2D t = MapPictures.Paint(Source());
        Assert.Equal((Resolution, Resolution), (t.Width, t.Height));
        Color land = PixelAt(t, new Vector3(800f, 0f, 1000f)); // 300 from the centre: low ground
        Color deep = PixelAt(t, new Vector3(-1500f, 0f, -1500f));
        Color shallow = PixelAt(t, new Vector3(500f, 0f, 1000f - 470f));
        // Land is green-brown, water blue, deep water darker than the water near the coast.
        Assert.True(land.G > land.B && land.R > land.B, $"land {land}");
        Assert.True(deep.B > deep.R && deep.B > deep.G, $"deep {deep}");
        Assert.True(shallow.B + shallow.G > deep.B + deep.G, $"shallow {shallow} against deep {deep}");
        // The same place mirrored south of the origin is water: the picture's top row is the north.
        Assert.True(PixelAt(t, new Vector3(800f, 0f, -1000f)).B > 0.2f);
        // The coastline is drawn dark somewhere around the island's edge.
        float darkest = Enumerable.Range(0, 360).Select(a =>
        {
            float r = 400f - 1f / 30f; // just inside the grid's coast
            Color c = PixelAt(t, new Vector3(500f + r * MathF.Cos(a * MathF.PI / 180f), 0f, 1000f + r * MathF.Sin(a * MathF.PI / 180f)));
            return c.R + c.G + c.B;
        }).Min();
        Assert.True(darkest < (land.R + land.G + land.B) * 0.6f, $"darkest coast {darkest}");
        Assert.True(Enumerable.Range(0, Resolution * Resolution).All(i => t.GetPixel(i % Resolution, i / Resolution).A == 1f));
    }

    [Fact]
    public void A_registered_picture_loads_as_a_template_carrying_its_atlas_with_one_sprite()
    {
        MapPictures.Register("Maps/Island", Source());
        MapPictures.Register("", Source()); // no path, no picture
        ResourceRequest request = Resources.LoadAsync("Maps/Island");
        Assert.True(Host.RunUntilReal(() => request.IsDone));
        var template = Assert.IsType<ObjectTemplate>(request.Asset);
        SceneObject o = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        UiAtlas atlas = o.GetComponent<UiAtlasHolder>()!.Atlas!;
        Assert.True(atlas.TryGet(MapPictures.SpriteName, out UiAtlasSprite sprite));
        Assert.Equal((Resolution, Resolution), (sprite.Width, sprite.Height));
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), sprite.UV);
        Assert.False(Resources.Exists(""));
    }

    [Fact]
    public void Pixel_centres_lie_where_the_map_puts_the_world()
    {
        Assert.Equal(new Vector3(-1984.375f, 0f, 1984.375f), MapPictures.WorldAtPixel(Size, Resolution, 0, 0));
        Assert.Equal(new Vector3(1984.375f, 0f, -1984.375f), MapPictures.WorldAtPixel(Size, Resolution, Resolution - 1, Resolution - 1));
    }
}
