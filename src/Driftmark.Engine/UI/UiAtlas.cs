using System.Numerics;
using Driftmark.Engine.Rendering;

namespace Driftmark.Engine.UI;

/// <summary>A named rectangle of an atlas's texture, in its pixels, with its texture coordinates (u0, v0 top-left; u1, v1 bottom-right).</summary>
public readonly record struct UiAtlasSprite(string Name, int X, int Y, int Width, int Height, Vector4 UV);

/// <summary>
/// A texture of its own with named sprites on it, for large pictures kept out of the shared sprite pages (a map, a
/// screen's backdrop): a sprite pointed at it draws from its texture, and once it is unloaded draws nothing.
/// </summary>
public sealed class UiAtlas
{
    private readonly Dictionary<string, UiAtlasSprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>An atlas with no texture and no sprites: what a sprite is given when its atlas goes.</summary>
    public static UiAtlas Empty { get; } = new("Empty", null);

    public UiAtlas(string name, Texture2D? texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }

    /// <summary>The texture the sprites are cut from; null once unloaded.</summary>
    public Texture2D? Texture { get; private set; }

    public bool IsLoaded => Texture != null;

    public IReadOnlyCollection<string> SpriteNames => _sprites.Keys;

    /// <summary>Names a rectangle of the texture (pixels from its top-left); a rectangle outside it is cut to it.</summary>
    public void AddSprite(string name, int x, int y, int width, int height)
    {
        if (Texture == null || string.IsNullOrEmpty(name)) return;
        int x0 = Math.Clamp(x, 0, Texture.Width), y0 = Math.Clamp(y, 0, Texture.Height);
        int x1 = Math.Clamp(x + width, x0, Texture.Width), y1 = Math.Clamp(y + height, y0, Texture.Height);
        float w = Texture.Width, h = Texture.Height;
        _sprites[name] = new UiAtlasSprite(name, x0, y0, x1 - x0, y1 - y0, new Vector4(x0 / w, y0 / h, x1 / w, y1 / h));
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public void AddWholeSprite(string name)
    {
        if (Texture != null) AddSprite(name, 0, 0, Texture.Width, Texture.Height);
    }

    public bool TryGet(string? name, out UiAtlasSprite sprite)
    {
        if (Texture != null && name != null && _sprites.TryGetValue(name, out sprite)) return true;
        sprite = default;
        return false;
    }

    /// <summary>Lets go of the texture and the sprites; sprites still pointed at the atlas draw nothing.</summary>
    public void Unload()
    {
        Texture = null;
        _sprites.Clear();
    }
}

/// <summary>What an object template carries to hand an atlas to whoever loads it.</summary>
public sealed class UiAtlasHolder : Component
{
    public UiAtlas? Atlas { get; set; }
}
