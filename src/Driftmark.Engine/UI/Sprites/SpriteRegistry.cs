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
}

/// <summary>One texture of the atlas: straight-alpha RGBA rows from the top.</summary>
public sealed class SpriteAtlasPage(int index, int width, int height, byte[] pixels)
{
    public int Index { get; } = index;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels;
}

/// <summary>
/// The game's sprites by name. Every sprite is painted in code at start-up from shapes and text and packed into
/// atlas pages; widgets name a sprite and the backend draws from the page. Sizes and places are known without
/// painting, so a headless run can resolve names cheaply.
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
    private static bool _packed, _painted;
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
            _painted = false;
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

    /// <summary>The painted atlas pages (painted on first use).</summary>
    public static IReadOnlyList<SpriteAtlasPage> Pages
    {
        get
        {
            lock (Gate)
            {
                EnsurePacked();
                if (!_painted) PaintPages();
                return PageList.ToArray();
            }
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

    private static void PaintPages()
    {
        PageList.Clear();
        var pixels = PageSizes.Select(s => new byte[s.Width * s.Height * 4]).ToArray();
        foreach (SpriteInfo info in Infos.Values)
        {
            Definition d = Definitions[info.Name];
            var canvas = new SpriteCanvas(d.Width, d.Height);
            try
            {
                d.Paint(canvas);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Painting sprite '{d.Name}'");
            }
            Blit(canvas.ToRgba(), d.Width, d.Height, pixels[info.Page], PageSizes[info.Page].Width, info.X, info.Y);
        }
        for (int i = 0; i < pixels.Length; i++) PageList.Add(new SpriteAtlasPage(i, PageSizes[i].Width, PageSizes[i].Height, pixels[i]));
        _painted = true;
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
