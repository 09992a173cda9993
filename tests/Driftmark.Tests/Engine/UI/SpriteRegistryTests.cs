/*
 * Covers the sprite registry from packing to painting, and the canvas the sprites are painted on.
 * Registered sprites get a rectangle on an atlas page, and the tests compare that rectangle with
 * the UVs, the neighbouring sprites and the page's bytes. Painting can be complete, or limited to
 * sprites marked as used and then requested; the last test holds the two against each other byte
 * for byte. Page pixels are four bytes each with alpha last, hence the index (y * width + x) * 4 +
 * 3.
 */
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Tests.Engine.UI;

public class SpriteRegistryTests : EngineTest
{
    [Fact]
    public void Sprites_lie_on_their_pages_without_overlapping_and_their_pixels_land_where_their_uvs_point()
    {
        GameSprites.RegisterAll();
        IReadOnlyList<SpriteAtlasPage> pages = SpriteRegistry.Pages;
        var infos = SpriteRegistry.Names.Select(n => { SpriteRegistry.TryGet(n, out SpriteInfo i); return i; }).ToList();
        foreach (SpriteInfo a in infos)
        {
            SpriteAtlasPage page = pages[a.Page];
            // At least one pixel stays free on every side. On a page 256 wide, a sprite 20 wide
            // may start anywhere from 1 to 235.
            Assert.InRange(a.X, 1, page.Width - a.Width - 1);
            Assert.InRange(a.Y, 1, page.Height - a.Height - 1);
            // UV.X is the left edge and UV.W the edge at Y + Height, both as fractions of the
            // page. The tolerance is five decimal places.
            Assert.Equal((float)a.X / page.Width, a.UV.X, 5);
            Assert.Equal((float)(a.Y + a.Height) / page.Height, a.UV.W, 5);
        }
        for (int i = 0; i < infos.Count; i++)
            for (int j = i + 1; j < infos.Count; j++)
            {
                SpriteInfo a = infos[i], b = infos[j];
                if (a.Page != b.Page) continue;
                // Two rectangles are apart when one ends at or before the other's start on either
                // axis, so sprites that merely share an edge pass.
                bool apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"{a.Name} overlaps {b.Name}");
            }

        // The white square is white on its page, and its padding repeats its edge.
        SpriteRegistry.TryGet(StandardSprites.White, out SpriteInfo w);
        SpriteAtlasPage p = pages[w.Page];
        // First and last pixel of the sprite, then the one diagonally outside its first corner,
        // which is padding. Only the alpha byte is compared.
        foreach (var (x, y) in new[] { (w.X, w.Y), (w.X + w.Width - 1, w.Y + w.Height - 1), (w.X - 1, w.Y - 1) })
            Assert.Equal(255, p.Pixels[(y * p.Width + x) * 4 + 3]);
    }

    [Fact]
    public void An_unknown_name_resolves_to_nothing_and_is_logged_once()
    {
        Assert.False(SpriteRegistry.TryGet("Icon_NoSuchClass", out _));
        Assert.Null(SpriteRegistry.Find("Icon_NoSuchClass"));
        // The repeated lookup is deliberate: with TryGet it makes three failed lookups of one
        // name, and the log must still hold a single line about it.
        Assert.Null(SpriteRegistry.Find("Icon_NoSuchClass"));
        Assert.Equal(1, Log.RecentLines.Count(l => l.Contains("Icon_NoSuchClass", StringComparison.Ordinal)));
        Assert.Null(SpriteRegistry.Find(null));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(5000, 10)]
    public void Impossible_sizes_are_refused(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteRegistry.Register("bad", w, h, _ => { }));

    [Fact]
    public void The_canvas_fills_unions_and_holes_with_smooth_edges()
    {
        var c = new SpriteCanvas(40, 40);
        c.FillRing(20f, 20f, 15f, 8f, Color.White);
        // Distances from the centre at (20, 20) decide the three cases: 0 is in the hole, about 12
        // is in the band, and about 25 is beyond the outer radius of 15.
        Assert.Equal(0f, c.GetPixel(20, 20).A, 3);      // the hole
        Assert.Equal(1f, c.GetPixel(20, 8).A, 3);       // the band
        Assert.Equal(0f, c.GetPixel(2, 2).A, 3);        // outside
        int partial = 0;                                 // the edges are partly covered, not stair steps
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 40; x++)
                if (c.GetPixel(x, y).A is > 0.05f and < 0.95f) partial++;
        Assert.True(partial > 40, $"{partial} soft edge pixels");

        // Two overlapping strokes of half alpha fill as one shape, not darker where they cross.
        var s = new SpriteCanvas(40, 40);
        // The strokes meet at (35, 20), while (20, 20) lies on the first one alone. Blending them
        // one after the other would give 0.5 + 0.5 * 0.5 = 0.75 at the joint, so equal values show
        // a single fill.
        s.Polyline(new[] { new System.Numerics.Vector2(5, 20), new System.Numerics.Vector2(35, 20), new System.Numerics.Vector2(20, 5) }, 4f, new Color(1f, 1f, 1f, 0.5f));
        Assert.Equal(0.5f, s.GetPixel(35, 20).A, 2);
        Assert.Equal(0.5f, s.GetPixel(20, 20).A, 2);
    }

    [Fact]
    public void Sprites_painted_as_they_are_first_drawn_or_ahead_are_the_pixels_a_full_paint_gives()
    {
        GameSprites.RegisterAll();
        StartupSprites.RegisterAll();
        string[] names = [StartupSprites.SplashLogo, "Icon_KiloClass", StandardSprites.Button];

        // A new registration makes a new packing with nothing painted on it.
        SpriteRegistry.Register("Lazy probe", 4, 4, c => c.Clear(Color.White));
        // Copied before the next registration, because that starts a new packing. The same name
        // and size are registered again so that both packings place the sprites alike and the
        // bytes can be compared at the same offsets.
        byte[] full = SpriteRegistry.Pages[0].Pixels.ToArray();
        SpriteRegistry.Register("Lazy probe", 4, 4, c => c.Clear(Color.White));
        Assert.False(SpriteRegistry.AnyPainted);
        SpriteRegistry.PaintAhead([StartupSprites.SplashLogo]);

        var regions = new List<SpriteAtlasRegion>();
        // Marking only asks for a sprite; the pixels are checked after PaintRequested has run. The
        // logo was also painted ahead, yet it still counts among the three.
        foreach (string n in names) SpriteRegistry.MarkUsed(SpriteRegistry.Find(n)!);
        Assert.Equal(3, SpriteRegistry.PaintRequested(regions));
        Assert.Equal(0, SpriteRegistry.PaintRequested(regions)); // each sprite is painted once
        SpriteAtlasPage page = SpriteRegistry.PagesPaintedSoFar[0];
        foreach (string n in names)
        {
            SpriteRegistry.TryGet(n, out SpriteInfo info);
            Assert.True(info.Painted);
            // The region includes two pixels of padding on each side, so a sprite 10 wide reports
            // a region 14 wide, starting 2 to the left.
            Assert.Contains(new SpriteAtlasRegion(info.Page, info.X - 2, info.Y - 2, info.Width + 4, info.Height + 4), regions);
            for (int y = info.Y - 2; y < info.Y + info.Height + 2; y++)
            {
                // Byte offset and length of one padded row. The offset is worked out on the new
                // page and used in the old copy too, which holds only while both have the same
                // width and layout.
                int at = (y * page.Width + info.X - 2) * 4, len = (info.Width + 4) * 4;
                Assert.True(full.AsSpan(at, len).SequenceEqual(page.Pixels.AsSpan(at, len)), $"{n}, row {y}");
            }
        }
        // What no widget drew is still clear.
        SpriteRegistry.TryGet("Icon_TenchClass", out SpriteInfo unused);
        // This sprite was registered but never marked, so it must be neither flagged as painted
        // nor have any alpha just inside its corner.
        Assert.False(unused.Painted);
        Assert.Equal(0, page.Pixels[((unused.Y + 1) * page.Width + unused.X + 1) * 4 + 3]);
    }
}
