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

    /// <summary>One font size's glyphs as the rasteriser laid them out on its sheet.</summary>
    private readonly record struct RasterGlyph(int Codepoint, float AdvanceX, int OffsetX, int OffsetY, Rectangle Rec);

    /// <summary>One face at one size, rasterised: its glyphs and its sheet.</summary>
    private sealed record RasterFont(int BaseSize, int Padding, RasterGlyph[] Glyphs, GlyphSheet Sheet);

    /// <summary>Both faces rasterised and packed onto pages, each page with its mip levels, ready to upload.</summary>
    private sealed record PreparedFonts(List<RasterFont> Regular, List<RasterFont> Bold, List<PreparedPage> Pages);

    private sealed record PreparedPage(int Height, int Levels, byte[] Pixels);

    private static Task<PreparedFonts?>? _fontWork;

    /// <summary>
    /// Starts rasterising the fonts and building their mipmapped glyph page on a worker thread; it needs no window,
    /// so it runs while the window opens, and the first frame only uploads the result.
    /// </summary>
    public static void BeginFontLoading()
    {
        if (_fontWork != null || _initialised) return;
        _fontWork = Task.Run(PrepareFonts);
    }

    private static void LoadFonts()
    {
        _fontWork ??= Task.Run(PrepareFonts);
        PreparedFonts? prepared;
        try
        {
            prepared = _fontWork!.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Preparing the fonts");
            prepared = null;
        }
        _fontWork = null;
        if (prepared == null)
        {
            Log.Warning($"No font found at {FontDir}; labels use the built-in pixel font (ASCII only)");
            UiFonts.Install(FromFont("raylib default", Raylib.GetFontDefault()), null);
            return;
        }
        int first = FontTextures.Count;
        foreach (PreparedPage page in prepared.Pages)
        {
            fixed (byte* data = page.Pixels)
            {
                var img = new Image { Data = data, Width = GlyphPageSize, Height = page.Height, Mipmaps = page.Levels, Format = PixelFormat.UncompressedGrayAlpha };
                RlTexture tex = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                FontTextures.Add(tex);
            }
        }
        UiFont Family(string name, List<RasterFont> fonts) =>
            new(name, fonts.Select(f => new UiFontVariant(f.BaseSize, first + f.Sheet.Page, Glyphs(f, f.Sheet.X, f.Sheet.Y, GlyphPageSize, f.Sheet.PageHeight))).ToList());
        UiFont r = Family("DejaVu Sans", prepared.Regular);
        UiFont? b = prepared.Bold.Count > 0 ? Family("DejaVu Sans Bold", prepared.Bold) : null;
        UiFonts.Install(r, b);
        Log.Info($"Glyph pages: {prepared.Regular.Count + prepared.Bold.Count} font sizes on {prepared.Pages.Count} page(s) of {GlyphPageSize} px");
    }

    /// <summary>The worker's part: rasterise every size of both faces, pack the sheets, and build each page's mip levels.</summary>
    private static PreparedFonts? PrepareFonts()
    {
        int[] cps = Codepoints();
        List<RasterFont>? regular = RasteriseFamily(Path.Combine(FontDir, "DejaVuSans.ttf"), cps);
        if (regular == null) return null;
        List<RasterFont> bold = RasteriseFamily(Path.Combine(FontDir, "DejaVuSans-Bold.ttf"), cps) ?? new List<RasterFont>();
        // Every size of both faces goes onto one mipmapped page, so labels of any size and weight share a texture.
        List<PreparedPage> pages = PackGlyphPages(regular.Concat(bold).Select(f => f.Sheet).ToList());
        return new PreparedFonts(regular, bold, pages);
    }

    private static List<RasterFont>? RasteriseFamily(string path, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font {path} could not be read: {ex.Message}");
            return null;
        }
        var fonts = new List<RasterFont>();
        foreach (int size in FontSizes)
        {
            RasterFont? f = Rasterise(file, size, codepoints);
            if (f == null)
            {
                Log.Warning($"Font {path} could not be loaded at {size} px");
                continue;
            }
            fonts.Add(f);
        }
        return fonts.Count > 0 ? fonts : null;
    }

    /// <summary>The font file's glyphs at one size on a sheet of white with their coverage as alpha, as the window library lays them out.</summary>
    private static RasterFont? Rasterise(byte[] file, int size, int[] codepoints)
    {
        const int Padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        Image atlas = default;
        try
        {
            atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            if (atlas.Data == null || recs == null) return null;
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
            var raster = new RasterGlyph[codepoints.Length];
            float used = 0f;
            for (int i = 0; i < raster.Length; i++)
            {
                raster[i] = new RasterGlyph(glyphs[i].Value, glyphs[i].AdvanceX, glyphs[i].OffsetX, glyphs[i].OffsetY, recs[i]);
                used = MathF.Max(used, recs[i].Y + recs[i].Height + Padding);
            }
            int w = Math.Min(atlas.Width, GlyphPageSize - 2 * SheetAlign);
            int h = Math.Min(Math.Min(atlas.Height, AlignUp((int)MathF.Ceiling(used))), GlyphPageSize - 2 * SheetAlign);
            var pixels = new byte[w * h * BytesPerTexel];
            for (int y = 0; y < h; y++)
                Marshal.Copy((nint)atlas.Data + y * atlas.Width * BytesPerTexel, pixels, y * w * BytesPerTexel, w * BytesPerTexel);
            return new RasterFont(size, Padding, raster, new GlyphSheet(pixels, w, h));
        }
        finally
        {
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            if (recs != null) Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>The built-in pixel font on its own texture, read point by point and without mip levels.</summary>
    private static UiFont FromFont(string name, Font f)
    {
        RlTexture tex = f.Texture;
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        FontTextures.Add(tex);
        return new UiFont(name, new[] { new UiFontVariant(f.BaseSize, FontTextures.Count - 1, Glyphs(f, 0f, 0f, tex.Width, tex.Height)) });
    }


    /// <summary>A rasterised font's glyphs with their rectangles on a texture, its sheet lying at (x, y) on it.</summary>
    private static List<UiGlyph> Glyphs(RasterFont f, float x, float y, float textureWidth, float textureHeight)
    {
        float tw = Math.Max(1f, textureWidth), th = Math.Max(1f, textureHeight), pad = f.Padding;
        var glyphs = new List<UiGlyph>(f.Glyphs.Length);
        foreach (RasterGlyph g in f.Glyphs)
        {
            Rectangle r = g.Rec;
            float advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            var uv = new Vector4((x + r.X - pad) / tw, (y + r.Y - pad) / th, (x + r.X + r.Width + pad) / tw, (y + r.Y + r.Height + pad) / th);
            glyphs.Add(new UiGlyph(g.Codepoint, advance, g.OffsetX - pad, g.OffsetY - pad, r.Width + 2 * pad, r.Height + 2 * pad, uv));
        }
        return glyphs;
    }

    /// <summary>Glyph pages hold grey and alpha only (the grey is white throughout), half what colour would take to upload.</summary>
    private const int BytesPerTexel = 2;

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

    /// <summary>One font size's glyph sheet: its grey and alpha texels (the rows in use), and where it went on which glyph page.</summary>
    private sealed class GlyphSheet(byte[] texels, int width, int height)
    {
        public byte[] Texels { get; } = texels;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int Page { get; set; }
        public int X { get; set; }
        public int Y { get; set; }
        public int PageHeight { get; set; }
    }

    private static int AlignUp(int v) => (v + SheetAlign - 1) / SheetAlign * SheetAlign;

    /// <summary>
    /// Shelves of sheets, tallest first, on as few pages as they fit; each page comes with its mip levels (each texel
    /// the mean of the four below it), so uploading it is all the window thread has left to do.
    /// </summary>
    private static List<PreparedPage> PackGlyphPages(List<GlyphSheet> sheets)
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

        var prepared = new List<PreparedPage>();
        for (int p = 0; p < pages.Count; p++)
        {
            int height = 256;
            while (height < usedHeights[p]) height <<= 1;
            int levels = 1;
            for (int w = GlyphPageSize, h = height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) levels++;
            long total = 0;
            for (int l = 0, w = GlyphPageSize, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * BytesPerTexel;
            var pixels = new byte[total];
            // Clear white, as the fonts' own sheets are between their glyphs.
            MemoryMarshal.Cast<byte, ushort>(pixels.AsSpan(0, GlyphPageSize * height * BytesPerTexel)).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
            foreach (GlyphSheet s in pages[p])
            {
                s.PageHeight = height;
                for (int y = 0; y < s.Height; y++)
                    Buffer.BlockCopy(s.Texels, y * s.Width * BytesPerTexel, pixels, ((s.Y + y) * GlyphPageSize + s.X) * BytesPerTexel, s.Width * BytesPerTexel);
            }
            BuildMipLevels(pixels, GlyphPageSize, height, levels);
            prepared.Add(new PreparedPage(height, levels, pixels));
        }
        return prepared;
    }

    /// <summary>Fills the levels after the first, one after another in the buffer, with 2x2 means of the level above.</summary>
    private static void BuildMipLevels(byte[] pixels, int width, int height, int levels)
    {
        int src = 0, w = width, h = height;
        for (int l = 1; l < levels; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int dst = src + w * h * BytesPerTexel;
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                    int a = src + (y0 * w + x0) * BytesPerTexel, b = src + (y0 * w + x1) * BytesPerTexel;
                    int c = src + (y1 * w + x0) * BytesPerTexel, d = src + (y1 * w + x1) * BytesPerTexel;
                    int o = dst + (y * nw + x) * BytesPerTexel;
                    for (int k = 0; k < BytesPerTexel; k++)
                        pixels[o + k] = (byte)((pixels[a + k] + pixels[b + k] + pixels[c + k] + pixels[d + k] + 2) >> 2);
                }
            }
            src = dst;
            w = nw;
            h = nh;
        }
    }
}
