using System.Numerics;
using System.Runtime.InteropServices;
using Driftmark.Engine.UI;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Driftmark.Engine.Rendering;

internal static unsafe partial class RaylibUi
{
    private const string FontDir = "/usr/share/fonts/truetype/dejavu";
    private static readonly int[] FontSizes = { 14, 20, 28, 40, 64 };
    private const int GlyphPageSize = 2048;

    /// <summary>Latin-1 and the few typographic signs our texts use; a font loaded without a list holds ASCII only.</summary>
    private static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c <= 126; c++) cps.Add(c);
        for (int c = 160; c <= 255; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return cps.ToArray();
    }

    private static void LoadFonts()
    {
        int[] cps = Codepoints();
        var sheets = new List<GlyphSheet>();
        List<Font>? regular = LoadFamily(Path.Combine(FontDir, "DejaVuSans.ttf"), cps);
        List<Font>? bold = LoadFamily(Path.Combine(FontDir, "DejaVuSans-Bold.ttf"), cps);
        if (regular == null)
        {
            Log.Warning($"No font found at {FontDir}; labels use the built-in pixel font (ASCII only)");
            UiFonts.Install(FromFont("raylib default", Raylib.GetFontDefault()), null);
            return;
        }
        // Every size of both faces goes onto one mipmapped page, so labels of any size and weight share a texture.
        foreach (Font f in regular.Concat(bold ?? new List<Font>())) sheets.Add(ReadSheet(f));
        PackGlyphPages(sheets);
        UiFont Family(string name, List<Font> fonts, int offset) =>
            new(name, fonts.Select((f, i) => VariantOnPage(f, sheets[offset + i])).ToList());
        UiFont r = Family("DejaVu Sans", regular, 0);
        UiFont? b = bold != null ? Family("DejaVu Sans Bold", bold, regular.Count) : null;
        foreach (Font f in regular.Concat(bold ?? new List<Font>())) Raylib.UnloadFont(f);
        UiFonts.Install(r, b);
    }

    private static List<Font>? LoadFamily(string path, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        var fonts = new List<Font>();
        foreach (int size in FontSizes)
        {
            Font f = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
            {
                Log.Warning($"Font {path} could not be loaded at {size} px");
                continue;
            }
            fonts.Add(f);
        }
        return fonts.Count > 0 ? fonts : null;
    }

    /// <summary>The built-in pixel font on its own texture, read point by point and without mip levels.</summary>
    private static UiFont FromFont(string name, Font f)
    {
        RlTexture tex = f.Texture;
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        FontTextures.Add(tex);
        return new UiFont(name, new[] { new UiFontVariant(f.BaseSize, FontTextures.Count - 1, Glyphs(f, 0f, 0f, tex.Width, tex.Height)) });
    }

    private static UiFontVariant VariantOnPage(Font f, GlyphSheet sheet) =>
        new(f.BaseSize, sheet.Page, Glyphs(f, sheet.X, sheet.Y, GlyphPageSize, sheet.PageHeight));

    /// <summary>The font's glyphs with their rectangles on a texture, the font's own sheet lying at (x, y) on it.</summary>
    private static List<UiGlyph> Glyphs(Font f, float x, float y, float textureWidth, float textureHeight)
    {
        float tw = Math.Max(1f, textureWidth), th = Math.Max(1f, textureHeight), pad = f.GlyphPadding;
        var glyphs = new List<UiGlyph>(f.GlyphCount);
        for (int i = 0; i < f.GlyphCount; i++)
        {
            GlyphInfo g = f.Glyphs[i];
            Rectangle r = f.Recs[i];
            float advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            var uv = new Vector4((x + r.X - pad) / tw, (y + r.Y - pad) / th, (x + r.X + r.Width + pad) / tw, (y + r.Y + r.Height + pad) / th);
            glyphs.Add(new UiGlyph(g.Value, advance, g.OffsetX - pad, g.OffsetY - pad, r.Width + 2 * pad, r.Height + 2 * pad, uv));
        }
        return glyphs;
    }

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
