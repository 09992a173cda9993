using Driftmark.Engine.Rendering;

namespace Driftmark.Tests.Engine.Rendering;

/// <summary>The defines a scene shader's variant is compiled with: the picture's features, then the shader's own switches.</summary>
public class ShaderVariantsTests
{
    [Fact]
    public void A_key_gives_every_feature_and_switch_a_define_of_zero_or_one()
    {
        ulong key = 2 | (ulong)(ViewFeatures.Medium | ViewFeatures.Projector) | 1UL << (RaylibShaderVariants.FirstSwitchBit + 1);
        string defines = RaylibShaderVariants.Defines(key, ["LIT", "SPECULAR", "NO_FOG"]);
        string[] lines = defines.TrimEnd('\n').Split('\n');
        Assert.Equal(new[]
        {
            "#define FOG_MODE 2", "#define VOL_ON 1", "#define GRADE_ON 0", "#define WARP_ON 0", "#define PER_PIXEL 0", "#define INVERT_CULL 0",
            "#define PROJECTOR_ON 1", "#define LIT 0", "#define SPECULAR 1", "#define NO_FOG 0",
        }, lines);
        // Every name the engine defines is in the list a shader's switches may not take.
        Assert.All(lines.Take(7), l => Assert.Contains(l.Split(' ')[1], RaylibShaderVariants.EngineDefines));
    }

    [Theory]
    [InlineData("#version 330\nvoid main() {}\n", "#version 330\n#define X 1\nvoid main() {}\n")]
    [InlineData("\n  #version 330 core\r\nvoid main() {}", "\n  #version 330 core\r\n#define X 1\nvoid main() {}")]
    [InlineData("#version 330", "#version 330\n#define X 1\n")]
    [InlineData("void main() {}", "#define X 1\nvoid main() {}")]
    public void The_defines_go_after_the_version_line_which_must_stay_first(string source, string expected) =>
        Assert.Equal(expected, RaylibShaderVariants.WithDefines(source, "#define X 1\n"));

    [Fact]
    public void The_engine_sources_name_only_defines_they_are_given()
    {
        // A stray #if on a name nobody defines fails to compile in GLSL, unlike C: every name tested is one the
        // variants define.
        string[] known = [.. RaylibShaderVariants.EngineDefines, "LIT", "SPECULAR", "NO_FOG", "ADDITIVE"];
        foreach (string src in new[] { RaylibShaders.SurfaceFragment, RaylibShaders.BillboardFragment, RaylibShaders.BillboardVertex, RaylibShaders.SurfaceVertexInstanced, ShaderChunks.SurfaceVertex })
            foreach (string name in TestedNames(src))
                Assert.Contains(name, known);
    }

    /// <summary>The names a source tests with #if and #elif.</summary>
    internal static IEnumerable<string> TestedNames(string source) =>
        source.Split('\n')
            .Select(l => l.Trim())
            .Where(l => l.StartsWith("#if", StringComparison.Ordinal) || l.StartsWith("#elif", StringComparison.Ordinal))
            .SelectMany(l => System.Text.RegularExpressions.Regex.Matches(l[(l.IndexOf(' ') + 1)..], "[A-Za-z_][A-Za-z0-9_]*").Select(m => m.Value))
            .Where(n => n != "defined");
}
