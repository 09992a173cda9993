using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>When a surface drawn with a custom shader is drawn blended, after the solid surfaces.</summary>
public enum ShaderBlending
{
    /// <summary>Always solid, drawn with the solid surfaces.</summary>
    Opaque,

    /// <summary>Always blended over what lies behind.</summary>
    Blended,

    /// <summary>Blended while the material's colour is not fully opaque, solid when its alpha is 1.</summary>
    BlendedBelowFullAlpha,
}

/// <summary>The two stages of one variant of a custom shader, in GLSL 330 as the window backend compiles it.</summary>
public readonly record struct ShaderSource(string Vertex, string Fragment);

/// <summary>What a custom shader's binding sets before one surface is drawn: uniforms by name and textures by sampler.</summary>
public interface IShaderInputs
{
    void Set(string uniform, float value);
    void Set(string uniform, int value);
    void Set(string uniform, Vector2 value);
    void Set(string uniform, Vector3 value);
    void Set(string uniform, Vector4 value);

    /// <summary>A colour as a vec4 (red, green, blue, alpha).</summary>
    void Set(string uniform, Color value);

    /// <summary>A matrix in the column-vector convention of <see cref="Camera.ProjectionMatrix"/>.</summary>
    void Set(string uniform, Matrix4x4 value);

    /// <summary>
    /// Binds a texture to one of the shader's declared samplers, or to <see cref="CustomShader.MainTexture"/>; null binds
    /// plain white.
    /// </summary>
    void SetTexture(string sampler, Texture? texture);
}

/// <summary>
/// A shader a game brings to the engine: its sources (one or more variants, chosen per material), the material
/// properties it reads with their defaults, a binding for what the properties alone cannot say, and how a surface drawn
/// with it takes its place among the others. It draws once registered with <see cref="ShaderRegistry"/>.
/// </summary>
/// <remarks>
/// The window backend hands every custom shader what it hands its own scene shaders: raylib's per-draw matrices
/// (mvp, matModel, matView, matProjection, matNormal), the material's texture as "texture0" and its colour as
/// "colDiffuse", the colour table of the grade as "lut", and the frame uniforms of <see cref="ShaderChunks"/>. Each
/// variant is compiled, when a surface first draws with it, once for each set of the picture's features (the defines
/// of <see cref="ShaderChunks"/>) and of the shader's own <see cref="Switches"/> in use.
/// </remarks>
public sealed class CustomShader
{
    /// <summary>The sampler of the material's main texture.</summary>
    public const string MainTexture = "texture0";

    /// <summary>Extra samplers a custom shader may declare besides the main texture and the grade's table.</summary>
    public const int MaxSamplers = 5;

    private readonly Func<int, ShaderSource> _source;

    public CustomShader(string name, Func<int, ShaderSource> source)
    {
        Name = name;
        _source = source;
    }

    /// <summary>The shader's name, unique among the registered ones.</summary>
    public string Name { get; }

    /// <summary>How many variants the sources give (levels of detail, say), numbered from 0.</summary>
    public int Variants { get; init; } = 1;

    /// <summary>Which variant draws a material; brought into 0..Variants−1. None given: variant 0.</summary>
    public Func<Material, int>? VariantOf { get; init; }

    /// <summary>Sampler uniforms besides the main texture, each bound to a texture slot of its own (plain white until the binding sets one).</summary>
    public IReadOnlyList<string> Samplers { get; init; } = [];

    /// <summary>
    /// Flags the binding sets as int uniforms of these names (non-zero is on) that are no uniforms at all: each is a
    /// define of 0 or 1 after the version line, and every set in use is a program of its own, so the shader tests
    /// them with #if and declares no uniform of the name. Uncommon combinations cost a compile on first use.
    /// </summary>
    public IReadOnlyList<string> Switches { get; init; } = [];

    /// <summary>How many switches a shader may declare.</summary>
    public const int MaxSwitches = 24;

    /// <summary>Float uniforms set from the material's float of the same name, or the default where it has none.</summary>
    public IReadOnlyList<(string Name, float Default)> Floats { get; init; } = [];

    /// <summary>Colour uniforms (vec4) set from the material's colour of the same name, or the default.</summary>
    public IReadOnlyList<(string Name, Color Default)> Colors { get; init; } = [];

    /// <summary>Sets what the named properties do not, before each surface is drawn: flags, matrices, the samplers' textures.</summary>
    public Action<IShaderInputs, Material, Camera>? Bind { get; init; }

    public ShaderBlending Blending { get; init; }

    /// <summary>Among the blended surfaces, drawn before every surface without this (a sea under what floats on it).</summary>
    public bool FirstAmongBlended { get; init; }

    /// <summary>
    /// A texture whose alpha says where a blended surface shows at all: without it, or with it fully clear, the surface
    /// is left out. None given: the main texture's, as for the engine's own shaders.
    /// </summary>
    public string? CoverageTexture { get; init; }

    /// <summary>The sources of one variant.</summary>
    public ShaderSource Source(int variant) => _source(variant);

    /// <summary>The variant a material is drawn with.</summary>
    public int VariantFor(Material m) => Variants <= 1 || VariantOf == null ? 0 : Math.Clamp(VariantOf(m), 0, Variants - 1);

    /// <summary>Place in the registry, or −1 while not registered.</summary>
    internal int RegistryIndex { get; set; } = -1;

    public bool IsRegistered => RegistryIndex >= 0;

    /// <summary>Set once a draw found the shader unregistered and said so.</summary>
    internal bool ReportedUnregistered { get; set; }

    public override string ToString() => Name;
}

/// <summary>
/// The custom shaders the backends draw. Both take them from here: the window backend compiles each one before it
/// draws the next picture, the headless backend plans with them as the window does. Shaders are code, so a registered
/// one stays for the whole process, as the type that declares it does; nothing resets the list.
/// </summary>
public static class ShaderRegistry
{
    private static readonly List<CustomShader> Registered = new();

    /// <summary>How many shaders are registered; they keep their order.</summary>
    public static int Count
    {
        get { lock (Registered) return Registered.Count; }
    }

    /// <summary>The registered shader at a place of the list.</summary>
    public static CustomShader At(int index)
    {
        lock (Registered) return Registered[index];
    }

    /// <summary>The registered shader of a name, or null.</summary>
    public static CustomShader? Find(string name)
    {
        lock (Registered) return Registered.Find(s => string.Equals(s.Name, name, StringComparison.Ordinal));
    }

    /// <summary>
    /// Registers a shader and returns it. Registering it again does nothing; one whose name is taken, or whose
    /// declaration cannot be drawn, is refused with a log line and draws with the plain shader.
    /// </summary>
    public static CustomShader Register(CustomShader shader)
    {
        lock (Registered)
        {
            if (shader.IsRegistered) return shader;
            string? problem = Problem(shader);
            if (problem == null && Registered.Exists(s => string.Equals(s.Name, shader.Name, StringComparison.Ordinal)))
                problem = "another shader has that name";
            if (problem != null)
            {
                Log.Error($"Shader '{shader.Name}' not registered: {problem}");
                return shader;
            }
            shader.RegistryIndex = Registered.Count;
            Registered.Add(shader);
        }
        return shader;
    }

    /// <summary>Why a shader's declaration cannot be drawn, or null.</summary>
    private static string? Problem(CustomShader s)
    {
        if (string.IsNullOrWhiteSpace(s.Name)) return "it has no name";
        if (s.Variants < 1) return "it has no variant";
        if (s.Samplers.Count > CustomShader.MaxSamplers) return $"it declares {s.Samplers.Count} samplers, more than {CustomShader.MaxSamplers}";
        if (s.Samplers.Distinct(StringComparer.Ordinal).Count() != s.Samplers.Count) return "a sampler is declared twice";
        if (s.Samplers.Any(n => n is CustomShader.MainTexture or "lut" || string.IsNullOrWhiteSpace(n))) return "a sampler takes a name the engine binds itself";
        if (s.Switches.Count > CustomShader.MaxSwitches) return $"it declares {s.Switches.Count} switches, more than {CustomShader.MaxSwitches}";
        if (s.Switches.Distinct(StringComparer.Ordinal).Count() != s.Switches.Count) return "a switch is declared twice";
        if (s.Switches.FirstOrDefault(n => !IsIdentifier(n)) is { } bad) return $"the switch '{bad}' is not a name the shader can test";
        if (s.Switches.FirstOrDefault(n => Array.IndexOf(RaylibShaderVariants.EngineDefines, n) >= 0) is { } taken)
            return $"the switch '{taken}' is a name the engine defines itself";
        for (int v = 0; v < s.Variants; v++)
        {
            ShaderSource src;
            try { src = s.Source(v); }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                return $"variant {v} has no sources ({ex.Message})";
            }
            if (string.IsNullOrWhiteSpace(src.Vertex) || string.IsNullOrWhiteSpace(src.Fragment)) return $"variant {v} lacks a stage";
        }
        return null;
    }

    private static bool IsIdentifier(string n) =>
        n.Length > 0 && !n.StartsWith("GL_", StringComparison.Ordinal) && (char.IsAsciiLetter(n[0]) || n[0] == '_') && n.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>A draw met an unregistered shader: said once per shader.</summary>
    internal static void ReportUnregistered(CustomShader shader)
    {
        if (shader.ReportedUnregistered) return;
        shader.ReportedUnregistered = true;
        Log.Error($"Shader '{shader.Name}' is not registered; its surfaces draw with the plain shader");
    }
}
