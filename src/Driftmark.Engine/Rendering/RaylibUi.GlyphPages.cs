using System.Runtime.InteropServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Driftmark.Engine.Rendering;

internal static unsafe partial class RaylibUi
{
    private const int GlyphPageSize = 2048;

    // Sheets start on multiples of this and keep as much clear space around them, so the page's first mip levels over a
    // sheet are the very ones the sheet had as a texture of its own, clear white round it as there.
    private const int SheetAlign = 16;

    /// <summary>One font size's glyph sheet: its pixels (the rows in use), and where it went on which glyph page.</summary>
    private sealed class GlyphSheet(byte[] rgba, int width, int height)
    {
        public byte[] Rgba { get; } = rgba;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int Page { get; set; }
        public int X { get; set; }
        public int Y { get; set; }
        public int PageHeight { get; set; }
    }

    /// <summary>The font's texture read back as white RGBA with the glyphs' coverage as alpha, cut to the rows its glyphs use.</summary>
    private static GlyphSheet ReadSheet(Font f)
    {
        float used = 0f;
        for (int i = 0; i < f.GlyphCount; i++) used = MathF.Max(used, f.Recs[i].Y + f.Recs[i].Height + f.GlyphPadding);
        Image img = Raylib.LoadImageFromTexture(f.Texture);
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int w = Math.Min(img.Width, GlyphPageSize - 2 * SheetAlign);
            int h = Math.Min(Math.Min(img.Height, AlignUp((int)MathF.Ceiling(used))), GlyphPageSize - 2 * SheetAlign);
            var rgba = new byte[w * h * 4];
            if (img.Data != null && img.Width > 0)
                for (int y = 0; y < h; y++)
                    Marshal.Copy((nint)img.Data + y * img.Width * 4, rgba, y * w * 4, w * 4);
            else
                Log.Warning($"The glyph sheet of a {f.BaseSize} px font could not be read back; its text will not show");
            return new GlyphSheet(rgba, w, h);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static int AlignUp(int v) => (v + SheetAlign - 1) / SheetAlign * SheetAlign;

    /// <summary>Shelves of sheets, tallest first, on as few pages as they fit; each page becomes one mipmapped texture.</summary>
    private static void PackGlyphPages(List<GlyphSheet> sheets)
    {
        var pages = new List<List<GlyphSheet>>();
        var usedHeights = new List<int>();
        int x = SheetAlign, shelfY = SheetAlign, shelfH = 0;
        foreach (GlyphSheet s in sheets.OrderByDescending(s => s.Height).ThenByDescending(s => s.Width))
        {
            if (x + s.Width + SheetAlign > GlyphPageSize)
            {
                shelfY += shelfH + SheetAlign;
                x = SheetAlign;
                shelfH = 0;
            }
            if (pages.Count == 0 || shelfY + s.Height + SheetAlign > GlyphPageSize)
            {
                pages.Add(new List<GlyphSheet>());
                usedHeights.Add(0);
                x = SheetAlign;
                shelfY = SheetAlign;
                shelfH = 0;
            }
            s.Page = pages.Count - 1;
            s.X = x;
            s.Y = shelfY;
            pages[^1].Add(s);
            x += AlignUp(s.Width) + SheetAlign;
            shelfH = Math.Max(shelfH, AlignUp(s.Height));
            usedHeights[^1] = Math.Max(usedHeights[^1], shelfY + shelfH + SheetAlign);
        }

        for (int p = 0; p < pages.Count; p++)
        {
            int height = 256;
            while (height < usedHeights[p]) height <<= 1;
            var pixels = new byte[GlyphPageSize * height * 4];
            // Clear white, as the fonts' own sheets are between their glyphs.
            for (int i = 0; i < pixels.Length; i += 4) pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            foreach (GlyphSheet s in pages[p])
            {
                s.PageHeight = height;
                for (int y = 0; y < s.Height; y++)
                    Buffer.BlockCopy(s.Rgba, y * s.Width * 4, pixels, ((s.Y + y) * GlyphPageSize + s.X) * 4, s.Width * 4);
            }
            fixed (byte* data = pixels)
            {
                var img = new Image { Data = data, Width = GlyphPageSize, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                RlTexture tex = Raylib.LoadTextureFromImage(img);
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                FontTextures.Add(tex);
            }
            // Pages are numbered in the font textures as they come, after any already there.
            foreach (GlyphSheet s in pages[p]) s.Page = FontTextures.Count - 1;
        }
        Log.Info($"Glyph pages: {sheets.Count} font sizes on {pages.Count} page(s) of {GlyphPageSize} px");
    }
}
