namespace Driftmark.Engine.Rendering;

/// <summary>Which of the engine's shaders draws a surface, or that a registered custom shader does.</summary>
public enum ShaderKind
{
    /// <summary>Sun and ambient light, fog.</summary>
    Lit,

    /// <summary>Colour and texture only, fog.</summary>
    Unlit,

    /// <summary>Lit, alpha-blended, drawn after the opaque surfaces from back to front.</summary>
    Transparent,

    /// <summary>A shader the game registered (<see cref="Material.CustomShader"/>).</summary>
    Custom,
}

/// <summary>How a surface is drawn: a colour, an optional texture, one of the engine's shaders or a registered custom one, and named properties.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, System.Numerics.Vector2> _textureScales = new(StringComparer.Ordinal);
    private readonly Dictionary<string, System.Numerics.Matrix4x4> _matrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, System.Numerics.Vector4> _vectors = new(StringComparer.Ordinal);

    public Material() { }

    public Material(ShaderKind shader, Color color)
    {
        Shader = shader;
        Color = color;
    }

    public Material(CustomShader shader, Color color)
    {
        CustomShader = shader;
        Color = color;
    }

    public string Name { get; set; } = "Material";
    public Color Color { get; set; } = Color.White;
    private ShaderKind _shader = ShaderKind.Lit;
    private CustomShader? _custom;

    /// <summary>The engine's shader that draws the surface, or <see cref="ShaderKind.Custom"/>; choosing one of the engine's drops a custom shader.</summary>
    public ShaderKind Shader
    {
        get => _shader;
        set
        {
            if (value == ShaderKind.Custom && _custom == null) value = ShaderKind.Lit; // a custom shader comes with its shader
            _shader = value;
            if (value != ShaderKind.Custom) _custom = null;
        }
    }

    /// <summary>The registered shader that draws the surface, if it is a custom one; setting one makes the shader custom.</summary>
    public CustomShader? CustomShader
    {
        get => _custom;
        set
        {
            _custom = value;
            if (value != null) _shader = ShaderKind.Custom;
            else if (_shader == ShaderKind.Custom) _shader = ShaderKind.Lit;
        }
    }

    /// <summary>Draws both faces of every triangle (sails, flags, the sea seen from below).</summary>
    public bool DoubleSided { get; set; }

    public Texture? MainTexture { get; set; }

    /// <summary>UV scale applied to the texture (tiling).</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Later queues draw later among surfaces of the same kind; ties keep their order.</summary>
    public int RenderQueue { get; set; }

    /// <summary>Drawn blended after the solid surfaces: transparent materials, and custom ones as their shader's blending says.</summary>
    public bool IsTransparent => _shader switch
    {
        ShaderKind.Transparent => true,
        ShaderKind.Custom => _custom!.Blending switch
        {
            ShaderBlending.Blended => true,
            ShaderBlending.BlendedBelowFullAlpha => Color.A < 1f,
            _ => false,
        },
        _ => false,
    };

    /// <summary>Sets a named float the shader reads (for example "_Specular").</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out float v) ? v : fallback;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public Color GetColor(string name) => _colors.TryGetValue(name, out Color c) ? c : Color.White;

    /// <summary>A named texture the shader reads besides the main one (a reflection, a mask, a table).</summary>
    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out Texture? t) ? t : null;

    /// <summary>Tiling of a named texture; (1, 1) when not set.</summary>
    public void SetTextureScale(string name, System.Numerics.Vector2 scale) => _textureScales[name] = scale;

    public System.Numerics.Vector2 GetTextureScale(string name) =>
        _textureScales.TryGetValue(name, out System.Numerics.Vector2 s) ? s : System.Numerics.Vector2.One;

    /// <summary>A named matrix the shader reads, in the column-vector convention of <see cref="Camera.ProjectionMatrix"/>.</summary>
    public void SetMatrix(string name, System.Numerics.Matrix4x4 value) => _matrices[name] = value;

    public System.Numerics.Matrix4x4 GetMatrix(string name) =>
        _matrices.TryGetValue(name, out System.Numerics.Matrix4x4 m) ? m : System.Numerics.Matrix4x4.Identity;

    /// <summary>A named four-number property (a rectangle, a direction).</summary>
    public void SetVector(string name, System.Numerics.Vector4 value) => _vectors[name] = value;

    public System.Numerics.Vector4 GetVector(string name) => _vectors.TryGetValue(name, out System.Numerics.Vector4 v) ? v : System.Numerics.Vector4.Zero;

    /// <summary>Whether a property of that name has been set on the material.</summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name) || _matrices.ContainsKey(name) || _textureScales.ContainsKey(name) ||
        _vectors.ContainsKey(name);

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    /// <summary>A copy with its own properties, so changing it leaves the original alone.</summary>
    public Material Clone()
    {
        var copy = new Material
        {
            Name = Name, Color = Color, Shader = Shader, CustomShader = CustomShader, DoubleSided = DoubleSided, MainTexture = MainTexture,
            TextureScale = TextureScale, RenderQueue = RenderQueue,
        };
        foreach (var kv in _floats) copy._floats[kv.Key] = kv.Value;
        foreach (var kv in _colors) copy._colors[kv.Key] = kv.Value;
        foreach (var kv in _textures) copy._textures[kv.Key] = kv.Value;
        foreach (var kv in _textureScales) copy._textureScales[kv.Key] = kv.Value;
        foreach (var kv in _matrices) copy._matrices[kv.Key] = kv.Value;
        foreach (var kv in _vectors) copy._vectors[kv.Key] = kv.Value;
        return copy;
    }
}
