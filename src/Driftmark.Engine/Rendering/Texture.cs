namespace Driftmark.Engine.Rendering;

public enum TextureWrap { Repeat, Clamp }

/// <summary>An image a material or a camera can use; backends upload it and re-upload when Version changes.</summary>
public abstract class Texture
{
    public string Name { get; set; } = "Texture";
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Smooth sampling; off gives hard pixels.</summary>
    public bool Bilinear { get; set; } = true;
    public int Version { get; protected set; }
}

/// <summary>A texture made in code: RGBA bytes, row 0 at the top.</summary>
public sealed class Texture2D : Texture
{
    private readonly byte[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>The RGBA bytes; call Apply after changing them.</summary>
    public Span<byte> Pixels => _pixels;
    internal ReadOnlySpan<byte> PixelData => _pixels;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        _pixels[i] = c.R8;
        _pixels[i + 1] = c.G8;
        _pixels[i + 2] = c.B8;
        _pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    private int _clearCheckedVersion = -1;
    private bool _clear;

    /// <summary>Every pixel is fully see-through (a blank frame of an overlay: drawing it changes nothing).</summary>
    public bool IsFullyClear
    {
        get
        {
            if (_clearCheckedVersion == Version) return _clear;
            _clear = true;
            for (int i = 3; i < _pixels.Length; i += 4)
                if (_pixels[i] != 0) { _clear = false; break; }
            _clearCheckedVersion = Version;
            return _clear;
        }
    }

    /// <summary>A texture filled by a function of the pixel's centre in 0..1 (u to the right, v downward).</summary>
    public static Texture2D FromFunction(int width, int height, Func<float, float, Color> pixel, string name = "Texture")
    {
        var t = new Texture2D(width, height) { Name = name };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, pixel((x + 0.5f) / width, (y + 0.5f) / height));
        t.Apply();
        return t;
    }

    private static Texture2D? _white, _softDot;

    /// <summary>One white pixel: what an untextured draw samples.</summary>
    public static Texture2D White => _white ??= FromFunction(1, 1, (_, _) => Color.White, "White");

    /// <summary>A round spot with a soft edge, the default look of particles.</summary>
    public static Texture2D SoftDot => _softDot ??= FromFunction(32, 32, (u, v) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        float a = Math.Clamp(1f - d, 0f, 1f);
        return new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
    }, "SoftDot");
}

/// <summary>A texture a camera draws into; a material can show it afterwards.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size");
        Width = width;
        Height = height;
        Name = "RenderTexture";
    }

    /// <summary>Changes the size; the backend makes a new target of that size.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height)) return;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Frame number at which a camera last drew into it (headless and window backends both set it).</summary>
    public int LastRenderedFrame { get; internal set; } = -1;
}
