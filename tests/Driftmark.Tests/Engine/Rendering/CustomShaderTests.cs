/*
 * Checks the path of a custom shader from registration through a material to the frame plan.
 * ShaderRegistry.Register does not throw on a shader it refuses: it logs the reason and leaves
 * IsRegistered false, so the tests read the flag and the log. A material may hold any
 * CustomShader, registered or not, and the later tests use this to check blending, variants and
 * batching without registering anything.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;

namespace Driftmark.Tests.Engine.Rendering;

/// <summary>Shaders a game registers: what the registry takes and refuses, how a material holds one, and how the plan draws it.</summary>
public class CustomShaderTests : EngineTest
{
    /// <summary>
    /// Gives the same small pair of stages for whatever variant is asked. Both have text, which
    /// lets a case below fail for its own reason and not for a missing stage.
    /// </summary>
    private static ShaderSource Plain(int variant) => new(ShaderChunks.SurfaceVertex, "#version 330\nvoid main() {}\n");

    [Fact]
    public void A_shader_registers_once_and_a_second_one_of_its_name_is_refused()
    {
        CustomShader sea = TestShaders.Sea;
        Assert.True(sea.IsRegistered);
        int count = ShaderRegistry.Count;
        // Registering the same object again is harmless: it is returned and the count stays as it
        // was.
        Assert.Same(sea, ShaderRegistry.Register(sea));
        Assert.Equal(count, ShaderRegistry.Count);
        Assert.Same(sea, ShaderRegistry.Find("test sea"));

        var impostor = new CustomShader("test sea", Plain);
        // A refused shader is returned too, so the return value says nothing about success; only
        // IsRegistered does. The first holder of the name keeps it.
        Assert.Same(impostor, ShaderRegistry.Register(impostor));
        Assert.False(impostor.IsRegistered);
        Assert.Same(sea, ShaderRegistry.Find("test sea"));
        Assert.True(Log.Contains("another shader has that name"));
    }

    /// <summary>
    /// Each case breaks one rule and names a piece of the log line it must cause. The limits are
    /// passed by one: six samplers where five are allowed, 25 switches where 24 are. The "half"
    /// shader is sound in variant 0 and lacks a fragment stage in variant 1, so checking the first
    /// variant alone would miss it. The "broken" one throws from its source function, and that must
    /// end as a refusal, not an exception.
    /// </summary>
    public static TheoryData<string, CustomShader> Undrawable => new()
    {
        { "it has no name", new CustomShader(" ", Plain) },
        { "it has no variant", new CustomShader("no variant", Plain) { Variants = 0 } },
        { "more than 5", new CustomShader("many samplers", Plain) { Samplers = ["a", "b", "c", "d", "e", "f"] } },
        { "declared twice", new CustomShader("twice", Plain) { Samplers = ["a", "a"] } },
        { "the engine binds itself", new CustomShader("main texture", Plain) { Samplers = [CustomShader.MainTexture] } },
        { "the engine binds itself", new CustomShader("grade table", Plain) { Samplers = ["lut"] } },
        { "variant 1 lacks a stage", new CustomShader("half", v => v == 0 ? Plain(v) : new ShaderSource(ShaderChunks.SurfaceVertex, "")) { Variants = 2 } },
        { "variant 0 has no sources", new CustomShader("broken", _ => throw new InvalidOperationException("no text")) },
        { "a switch is declared twice", new CustomShader("switch twice", Plain) { Switches = ["shineOn", "shineOn"] } },
        { "the switch '2fast' is not a name", new CustomShader("bad switch", Plain) { Switches = ["2fast"] } },
        { "the switch 'a b' is not a name", new CustomShader("spaced switch", Plain) { Switches = ["a b"] } },
        { "the switch 'VOL_ON' is a name the engine defines", new CustomShader("taken switch", Plain) { Switches = ["VOL_ON"] } },
        { "more than 24", new CustomShader("many switches", Plain) { Switches = Enumerable.Range(0, 25).Select(i => "s" + i).ToArray() } },
    };

    [Theory]
    [MemberData(nameof(Undrawable))]
    public void A_shader_that_cannot_be_drawn_is_refused_with_its_reason(string reason, CustomShader shader)
    {
        ShaderRegistry.Register(shader);
        Assert.False(shader.IsRegistered);
        Assert.True(Log.Contains(reason), $"no log line saying '{reason}'");
    }

    [Fact]
    public void A_surface_of_an_unregistered_shader_is_still_drawn_and_said_once()
    {
        var stray = new CustomShader("never registered", Plain);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var box = new SceneObject("Box").AddComponent<MeshRenderer>();
        box.Mesh = MeshKit.Box(Vector3.One, Color.White);
        box.Material = new Material(stray, Color.White);
        var backend = new HeadlessBackend();
        // Two frames are drawn so that a warning given per frame would show up as two lines; the
        // count below must be one.
        backend.Render();
        backend.Render();
        Assert.Single(backend.LastFrame.Views[0].Opaque);
        Assert.Equal(1, Log.RecentLines.Count(l => l.Contains("'never registered' is not registered", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_material_holds_an_engine_shader_or_a_custom_one_never_both()
    {
        var m = new Material(TestShaders.Sea, Color.White);
        // Shader and CustomShader are kept in step: setting one adjusts the other. An engine kind
        // clears the custom shader, a custom shader sets the kind to Custom, and clearing it falls
        // back to Lit.
        Assert.Equal(ShaderKind.Custom, m.Shader);
        Material copy = m.Clone();
        Assert.Same(TestShaders.Sea, copy.CustomShader);
        m.Shader = ShaderKind.Transparent;
        Assert.Null(m.CustomShader);
        m.CustomShader = TestShaders.Overlay;
        Assert.Equal(ShaderKind.Custom, m.Shader);
        m.CustomShader = null;
        Assert.Equal(ShaderKind.Lit, m.Shader);
        m.Shader = ShaderKind.Custom; // with no shader to be custom with
        Assert.Equal(ShaderKind.Lit, m.Shader);
        // The clone was taken before these changes and still has its custom shader, so the two
        // materials share no such state.
        Assert.Equal(ShaderKind.Custom, copy.Shader);
    }

    /// <summary>
    /// Alpha matters only to BlendedBelowFullAlpha, where 0.99 already blends. Opaque stays solid
    /// at 0.5, and Blended is blended even at 1.
    /// </summary>
    [Theory]
    [InlineData(ShaderBlending.Opaque, 1f, false)]
    [InlineData(ShaderBlending.Opaque, 0.5f, false)]
    [InlineData(ShaderBlending.Blended, 1f, true)]
    [InlineData(ShaderBlending.BlendedBelowFullAlpha, 1f, false)]
    [InlineData(ShaderBlending.BlendedBelowFullAlpha, 0.99f, true)]
    public void A_custom_surface_is_blended_as_its_shader_says(ShaderBlending blending, float alpha, bool blended)
    {
        var shader = new CustomShader("blending", Plain) { Blending = blending };
        Assert.Equal(blended, new Material(shader, Color.White.WithAlpha(alpha)).IsTransparent);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void The_variant_a_material_picks_stays_among_the_shaders_variants(int? picked, int drawn)
    {
        // With three variants the valid numbers are 0 to 2, so a pick of 7 is held at 2 and -3 at
        // 0. With no picking function the variant is 0.
        var shader = new CustomShader("variants", Plain) { Variants = 3, VariantOf = picked is int p ? _ => p : null };
        Assert.Equal(drawn, shader.VariantFor(new Material(shader, Color.White)));
    }

    [Fact]
    public void Batching_keeps_surfaces_of_different_shaders_apart()
    {
        var root = new SceneObject("Model");
        void Part(Material m)
        {
            var o = new SceneObject("Part");
            o.Transform.SetParent(root.Transform, false);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshKit.Box(Vector3.One, Color.White);
            r.Material = m;
        }
        // The three kinds are interleaved over two rounds, and each part has a material object of
        // its own. Getting three batches out of six parts shows that equal materials are merged by
        // what they hold, not by being the same object.
        for (int i = 0; i < 2; i++)
        {
            Part(new Material(TestShaders.Sea, Color.White));
            Part(new Material(TestShaders.Overlay, Color.White));
            Part(new Material(ShaderKind.Lit, Color.White));
        }
        List<MeshRenderer> batches = StaticBatcher.Combine(root);
        Assert.Equal(3, batches.Count);
        // Batches come in the order in which their first part was added; the lit one has no custom
        // shader, hence the null.
        Assert.Equal(new CustomShader?[] { TestShaders.Sea, TestShaders.Overlay, null }, batches.Select(b => b.Material.CustomShader));
    }
}
