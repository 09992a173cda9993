using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>Edges of a sprite, in its pixels, that keep their size when the sprite is stretched (nine-slice).</summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    public static readonly SpriteBorder None = default;
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
    public static SpriteBorder All(int n) => new(n, n, n, n);
}

/// <summary>A named sprite as the atlas holds it: its size, border, page and place on the page.</summary>
public sealed class SpriteInfo
{
    internal SpriteInfo(string name, int width, int height, SpriteBorder border)
    {
        Name = name;
        Width = width;
        Height = height;
        Border = border;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public SpriteBorder Border { get; }

    /// <summary>Index of the atlas page.</summary>
    public int Page { get; internal set; }

    /// <summary>Top-left pixel of the sprite on its page.</summary>
    public int X { get; internal set; }
    public int Y { get; internal set; }

    /// <summary>Texture rectangle on the page: u0, v0 at the top-left, u1, v1 at the bottom-right.</summary>
    public Vector4 UV { get; internal set; }

    /// <summary>The sprite's pixels are on its page.</summary>
    public bool Painted { get; internal set; }

    /// <summary>Drawn at least once and waiting to be painted.</summary>
    internal bool Wanted;
}

/// <summary>A rectangle of an atlas page whose pixels changed (a sprite and its padding).</summary>
public readonly record struct SpriteAtlasRegion(int Page, int X, int Y, int Width, int Height);

/// <summary>One texture of the atlas: straight-alpha RGBA rows from the top.</summary>
public sealed class SpriteAtlasPage(int index, int width, int height, byte[] pixels)
{
    public int Index { get; } = index;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels;
}

/// <summary>
/// The game's sprites by name. Every sprite is painted in code from shapes and text and packed into atlas pages;
/// widgets name a sprite and the backend draws from the page. Sizes and places are known without painting, so a
/// headless run can resolve names cheaply. A window paints each sprite the first time a widget draws it
/// (<see cref="MarkUsed"/>, <see cref="PaintRequested"/>), so a launch pays only for what its first screens show.
/// </summary>
public static class SpriteRegistry
{
    public const int PageSize = 2048;
    private const int Padding = 2;

    private sealed record Definition(string Name, int Width, int Height, SpriteBorder Border, Action<SpriteCanvas> Paint);

    private static readonly Dictionary<string, Definition> Definitions = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SpriteInfo> Infos = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static readonly List<SpriteAtlasPage> PageList = new();
    private static readonly List<(int Width, int Height)> PageSizes = new();
    private static readonly List<SpriteInfo> WantedList = new();
    private static readonly Dictionary<Definition, byte[]> PaintedAhead = new();
    private static bool _packed;
    private static readonly object Gate = new();

    static SpriteRegistry() => StandardSprites.RegisterInto();

    /// <summary>Changes whenever the set of sprites changes; backends rebuild their textures when it moves.</summary>
    public static int Version { get; private set; }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Gate) return Definitions.Keys.ToArray(); }
    }

    /// <summary>Adds or replaces a sprite painted by the given routine on a canvas of its size.</summary>
    public static void Register(string name, int width, int height, Action<SpriteCanvas> paint, SpriteBorder border = default)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sprite needs a name", nameof(name));
        int max = PageSize - 2 * Padding;
        if (width <= 0 || height <= 0 || width > max || height > max)
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}' is {width}x{height}; sizes run 1 to {max}");
        lock (Gate)
        {
            Definitions[name] = new Definition(name, width, height, border, paint);
            _packed = false;
            Version++;
        }
    }

    public static bool Contains(string? name)
    {
        if (name == null) return false;
        lock (Gate) return Definitions.ContainsKey(name);
    }

    /// <summary>The sprite of a name, or false when there is none.</summary>
    public static bool TryGet(string? name, out SpriteInfo info)
    {
        lock (Gate)
        {
            EnsurePacked();
            if (name != null && Infos.TryGetValue(name, out info!)) return true;
            info = null!;
            return false;
        }
    }

    /// <summary>The sprite of a name; an unknown name is logged once and gives null.</summary>
    public static SpriteInfo? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (TryGet(name, out SpriteInfo info)) return info;
        lock (Gate)
            if (Warned.Add(name)) Log.Warning($"Sprite '{name}' does not exist; nothing is drawn for it");
        return null;
    }

    /// <summary>The atlas pages with every sprite painted on them.</summary>
    public static IReadOnlyList<SpriteAtlasPage> Pages
    {
        get
        {
            lock (Gate)
            {
                EnsurePacked();
                EnsurePageBuffers();
                foreach (SpriteInfo info in Infos.Values)
                    if (!info.Painted) PaintOne(info);
                return PageList.ToArray();
            }
        }
    }

    /// <summary>The atlas pages as they are now: only the sprites painted so far have pixels, the rest is clear.</summary>
    public static IReadOnlyList<SpriteAtlasPage> PagesPaintedSoFar
    {
        get
        {
            lock (Gate)
            {
                EnsurePacked();
                EnsurePageBuffers();
                return PageList.ToArray();
            }
        }
    }

    /// <summary>Whether any sprite of the current packing has been painted onto its page yet.</summary>
    public static bool AnyPainted
    {
        get
        {
            lock (Gate)
            {
                EnsurePacked();
                return Infos.Values.Any(i => i.Painted);
            }
        }
    }

    /// <summary>Notes that a widget draws this sprite; a backend that paints on demand paints it before the frame shows.</summary>
    public static void MarkUsed(SpriteInfo info)
    {
        if (info.Painted || info.Wanted) return;
        lock (Gate)
        {
            info.Wanted = true;
            WantedList.Add(info);
        }
    }

    /// <summary>
    /// Paints every sprite drawn since the last call onto its page and adds the rectangles that changed; the pixels
    /// are those <see cref="Pages"/> gives, so a sprite looks the same whether it was painted early or late.
    /// </summary>
    public static int PaintRequested(List<SpriteAtlasRegion> changed)
    {
        lock (Gate)
        {
            if (WantedList.Count == 0) return 0;
            EnsurePacked();
            EnsurePageBuffers();
            int n = 0;
            foreach (SpriteInfo info in WantedList)
            {
                info.Wanted = false;
                // A sprite of an older packing (the set changed since it was drawn) is painted under its new place.
                if (!Infos.TryGetValue(info.Name, out SpriteInfo? current) || current.Painted) continue;
                PaintOne(current);
                changed.Add(new SpriteAtlasRegion(current.Page, current.X - Padding, current.Y - Padding,
                    current.Width + 2 * Padding, current.Height + 2 * Padding));
                n++;
            }
            WantedList.Clear();
            return n;
        }
    }

    /// <summary>
    /// Paints the named sprites now, on the calling thread, and keeps their pixels for when a widget first draws them,
    /// so a loading thread can paint what the first screen shows while the window opens. The pixels are the same.
    /// </summary>
    public static void PaintAhead(IEnumerable<string> names)
    {
        foreach (string name in names)
        {
            Definition? d;
            lock (Gate) Definitions.TryGetValue(name, out d);
            if (d == null) continue;
            byte[] rgba = PaintDefinition(d);
            lock (Gate) PaintedAhead[d] = rgba;
        }
    }

    /// <summary>Paints one sprite on its own canvas; for checks of the art.</summary>
    public static SpriteCanvas? Paint(string name)
    {
        Definition? d;
        lock (Gate) Definitions.TryGetValue(name, out d);
        if (d == null) return null;
        var canvas = new SpriteCanvas(d.Width, d.Height);
        d.Paint(canvas);
        return canvas;
    }

    private static void EnsurePacked()
    {
        if (_packed) return;
        Infos.Clear();
        PageSizes.Clear();
        PageList.Clear();
        foreach (SpriteInfo stale in WantedList) stale.Wanted = false;
        WantedList.Clear();
        // Shelf packing, tallest first: few pages, and sprites of like height share a shelf.
        var order = Definitions.Values.OrderByDescending(d => d.Height).ThenByDescending(d => d.Width).ThenBy(d => d.Name, StringComparer.Ordinal);
        int page = 0, shelfY = 0, shelfH = 0, x = 0, usedH = 0;
        foreach (Definition d in order)
        {
            int w = d.Width + 2 * Padding, h = d.Height + 2 * Padding;
            if (x + w > PageSize)
            {
                shelfY += shelfH;
                x = 0;
                shelfH = 0;
            }
            if (shelfY + h > PageSize)
            {
                PageSizes.Add((PageSize, NextPow2(usedH)));
                page++;
                shelfY = 0;
                x = 0;
                shelfH = 0;
                usedH = 0;
            }
            var info = new SpriteInfo(d.Name, d.Width, d.Height, d.Border) { Page = page, X = x + Padding, Y = shelfY + Padding };
            Infos[d.Name] = info;
            x += w;
            shelfH = Math.Max(shelfH, h);
            usedH = Math.Max(usedH, shelfY + shelfH);
        }
        PageSizes.Add((PageSize, NextPow2(Math.Max(usedH, 1))));
        foreach (SpriteInfo i in Infos.Values)
        {
            var (pw, ph) = PageSizes[i.Page];
            i.UV = new Vector4((float)i.X / pw, (float)i.Y / ph, (float)(i.X + i.Width) / pw, (float)(i.Y + i.Height) / ph);
        }
        _packed = true;
    }

    private static int NextPow2(int v)
    {
        int p = 64;
        while (p < v) p <<= 1;
        return Math.Min(p, PageSize);
    }

    /// <summary>Clear pixel buffers for the pages of the current packing.</summary>
    private static void EnsurePageBuffers()
    {
        if (PageList.Count == PageSizes.Count) return;
        PageList.Clear();
        for (int i = 0; i < PageSizes.Count; i++)
            PageList.Add(new SpriteAtlasPage(i, PageSizes[i].Width, PageSizes[i].Height, new byte[PageSizes[i].Width * PageSizes[i].Height * 4]));
    }

    private static void PaintOne(SpriteInfo info)
    {
        Definition d = Definitions[info.Name];
        if (!PaintedAhead.Remove(d, out byte[]? rgba)) rgba = PaintDefinition(d);
        SpriteAtlasPage page = PageList[info.Page];
        Blit(rgba, d.Width, d.Height, page.Pixels, page.Width, info.X, info.Y);
        info.Painted = true;
    }

    private static byte[] PaintDefinition(Definition d)
    {
        var canvas = new SpriteCanvas(d.Width, d.Height);
        try
        {
            d.Paint(canvas);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Painting sprite '{d.Name}'");
        }
        return canvas.ToRgba();
    }

    /// <summary>Copies a sprite onto its page and repeats its edge pixels into the padding, so filtering never pulls in a neighbour.</summary>
    private static void Blit(byte[] src, int w, int h, byte[] page, int pageWidth, int px, int py)
    {
        for (int y = -Padding; y < h + Padding; y++)
        {
            int sy = Math.Clamp(y, 0, h - 1);
            for (int x = -Padding; x < w + Padding; x++)
            {
                int sx = Math.Clamp(x, 0, w - 1);
                int s = (sy * w + sx) * 4, d = ((py + y) * pageWidth + px + x) * 4;
                page[d] = src[s];
                page[d + 1] = src[s + 1];
                page[d + 2] = src[s + 2];
                page[d + 3] = src[s + 3];
            }
        }
    }
}
