using System.Text;

namespace Driftmark.Engine.Rendering;

/// <summary>
/// The features of one camera's picture that decide which code a scene shader runs, packed in the low bits of a
/// variant key (the fog's mode in two bits, then one bit each); a shader's own switches take the bits above.
/// </summary>
[Flags]
internal enum ViewFeatures : uint
{
    None = 0,
    FogModeMask = 3,
    Medium = 1 << 2,
    Grade = 1 << 3,
    Warp = 1 << 4,
    PerPixel = 1 << 5,
    InvertCull = 1 << 6,
    Projector = 1 << 7,
}

/// <summary>
/// One shader in every variant it is drawn with: the sources are compiled once per key, with the key's features as
/// defines after the version line, when a draw first asks for that key, and kept until the window closes.
/// </summary>
internal sealed class RaylibShaderVariants : IDisposable
{
    /// <summary>The bit of the first of a shader's own switches in a key.</summary>
    public const int FirstSwitchBit = 8;

    private readonly Dictionary<ulong, RaylibShaderProgram> _compiled = new();
    private readonly string _name;
    private readonly string? _vertex;
    private readonly string _fragment;
    private readonly IReadOnlyList<string> _switches;
    private readonly Action<RaylibShaderProgram> _prepare;
    private readonly ulong _used;

    /// <param name="switches">The shader's own defines, in the order of their bits from <see cref="FirstSwitchBit"/> on.</param>
    /// <param name="prepare">What each compiled program needs once (its sampler slots, an instancing attribute).</param>
    public RaylibShaderVariants(string name, string? vertex, string fragment, IReadOnlyList<string> switches, Action<RaylibShaderProgram> prepare)
    {
        _name = name;
        _vertex = vertex;
        _fragment = fragment;
        _switches = switches;
        _prepare = prepare;
        _used = UsedBits(vertex + fragment, switches.Count);
    }

    private static readonly (ViewFeatures Flag, string Define)[] FeatureDefines =
    {
        (ViewFeatures.Medium, "VOL_ON"), (ViewFeatures.Grade, "GRADE_ON"), (ViewFeatures.Warp, "WARP_ON"), (ViewFeatures.PerPixel, "PER_PIXEL"),
        (ViewFeatures.InvertCull, "INVERT_CULL"), (ViewFeatures.Projector, "PROJECTOR_ON"),
    };

    /// <summary>The names every variant is compiled with; a shader's own switches take none of them.</summary>
    internal static readonly string[] EngineDefines = { "FOG_MODE", "VOL_ON", "GRADE_ON", "WARP_ON", "PER_PIXEL", "INVERT_CULL", "PROJECTOR_ON" };

    /// <summary>
    /// The bits of a key that can change the program: a feature whose define the sources never name compiles the same
    /// code either way, so it makes no variant of its own.
    /// </summary>
    private static ulong UsedBits(string sources, int switches)
    {
        ulong used = switches >= 64 - FirstSwitchBit ? ~0UL << FirstSwitchBit : ((1UL << switches) - 1) << FirstSwitchBit;
        if (sources.Contains("FOG_MODE", StringComparison.Ordinal)) used |= (ulong)ViewFeatures.FogModeMask;
        foreach (var (flag, define) in FeatureDefines)
            if (sources.Contains(define, StringComparison.Ordinal)) used |= (ulong)flag;
        return used;
    }

    /// <summary>Programs compiled so far.</summary>
    public IEnumerable<RaylibShaderProgram> Compiled => _compiled.Values;

    public int Count => _compiled.Count;

    /// <summary>The program for a key, compiled on first use.</summary>
    public RaylibShaderProgram Get(ulong key)
    {
        key &= _used;
        if (_compiled.TryGetValue(key, out RaylibShaderProgram? p)) return p;
        string defines = Defines(key, _switches);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        p = new RaylibShaderProgram($"{_name} [{Describe(key, _switches)}]", _vertex == null ? null : WithDefines(_vertex, defines), WithDefines(_fragment, defines));
        _prepare(p);
        _compiled[key] = p;
        CompileTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        Compiles++;
        return p;
    }

    /// <summary>Programs compiled by every shader since start, and the time they took (for the benchmark).</summary>
    internal static int Compiles;

    internal static long CompileTicks;

    /// <summary>The define lines of a key: the view's features, then each switch.</summary>
    internal static string Defines(ulong key, IReadOnlyList<string> switches)
    {
        var sb = new StringBuilder();
        var f = (ViewFeatures)(uint)(key & 0xFF);
        sb.Append("#define FOG_MODE ").Append((uint)(f & ViewFeatures.FogModeMask)).Append('\n');
        foreach (var (flag, define) in FeatureDefines) Flag(sb, define, f.HasFlag(flag));
        for (int i = 0; i < switches.Count; i++) Flag(sb, switches[i], (key & (1UL << (FirstSwitchBit + i))) != 0);
        return sb.ToString();
    }

    private static void Flag(StringBuilder sb, string name, bool on) => sb.Append("#define ").Append(name).Append(on ? " 1\n" : " 0\n");

    /// <summary>The sources with the defines after their version line (GLSL wants the version first), or in front where there is none.</summary>
    internal static string WithDefines(string source, string defines)
    {
        int start = 0;
        while (start < source.Length && char.IsWhiteSpace(source[start])) start++;
        if (string.CompareOrdinal(source, start, "#version", 0, 8) != 0) return defines + source;
        int eol = source.IndexOf('\n', start);
        return eol < 0 ? source + "\n" + defines : source[..(eol + 1)] + defines + source[(eol + 1)..];
    }

    /// <summary>A key in words, for the log when a variant does not compile.</summary>
    private static string Describe(ulong key, IReadOnlyList<string> switches)
    {
        var on = new List<string> { "fog " + (key & 3) };
        var f = (ViewFeatures)(uint)(key & 0xFF);
        foreach (var (flag, define) in FeatureDefines)
            if (f.HasFlag(flag)) on.Add(define);
        for (int i = 0; i < switches.Count; i++)
            if ((key & (1UL << (FirstSwitchBit + i))) != 0) on.Add(switches[i]);
        return string.Join(" ", on);
    }

    public void Dispose()
    {
        foreach (RaylibShaderProgram p in _compiled.Values) p.Dispose();
        _compiled.Clear();
    }
}
