/*
 * Drives the sea and lens shaders from four sides: their registration, the sources of their
 * variants, the uniforms and textures their bind methods send, and the scenes that draw with them.
 * The binding tests build a material and a camera, pass them with a Recorder to BindWater or
 * BindLens, and read back what the Recorder holds. Each bind gets a fresh Recorder, so a value
 * left from an earlier bind cannot satisfy a later assertion.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Game;
using Driftmark.Game.Demo;
using Driftmark.Game.Environment;
using Driftmark.Tests.Engine.Rendering;

namespace Driftmark.Tests.Game.Environment;

/// <summary>The game's sea and lens shaders: registered with the engine, drawn in their place, and bound per surface.</summary>
public class WaterShadersTests : GameTest
{
    /// <summary>Remembers what a binding set, as the window backend would hand it on.</summary>
    private sealed class Recorder : IShaderInputs
    {
        /// <summary>
        /// Values are boxed with the type of the overload that was called, so the (int) casts in
        /// the tests also prove that a switch went through the int overload: unboxing a float as an
        /// int throws. A missing key means the binding did not set that uniform.
        /// </summary>
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
        /// <summary>
        /// A null entry differs from no entry: the indexer throws on a missing key, so Assert.Null
        /// on an entry proves that the binding sent null for that sampler.
        /// </summary>
        public readonly Dictionary<string, Texture?> Textures = new(StringComparer.Ordinal);

        public void Set(string uniform, float value) => Values[uniform] = value;
        public void Set(string uniform, int value) => Values[uniform] = value;
        public void Set(string uniform, Vector2 value) => Values[uniform] = value;
        public void Set(string uniform, Vector3 value) => Values[uniform] = value;
        public void Set(string uniform, Vector4 value) => Values[uniform] = value;
        public void Set(string uniform, Color value) => Values[uniform] = value;
        public void Set(string uniform, Matrix4x4 value) => Values[uniform] = value;
        public void SetTexture(string sampler, Texture? texture) => Textures[sampler] = texture;
    }

    [Fact]
    public void Both_shaders_are_registered_and_drawn_the_way_the_sea_and_a_lens_are()
    {
        Assert.Same(WaterShaders.Water, ShaderRegistry.Find("water"));
        Assert.Same(WaterShaders.Lens, ShaderRegistry.Find("lens overlay"));
        CustomShader water = WaterShaders.Water, lens = WaterShaders.Lens;
        Assert.Equal((ShaderBlending.BlendedBelowFullAlpha, true), (water.Blending, water.FirstAmongBlended));
        Assert.Equal((ShaderBlending.Blended, false, "_CutoutReferenceTexture"), (lens.Blending, lens.FirstAmongBlended, lens.CoverageTexture));
        // Each level of detail compiles its own variant of the sources.
        for (int d = 0; d < 3; d++)
        {
            ShaderSource src = water.Source(d);
            Assert.Contains("#define DETAIL " + d, src.Vertex, StringComparison.Ordinal);
            Assert.Contains("#define DETAIL " + d, src.Fragment, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// With no detail set the water uses variant 2; 1.4 becomes 1; and 9, beyond the last variant,
    /// is held at 2.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]
    [InlineData(0f, 0)]
    [InlineData(1.4f, 1)]
    [InlineData(9f, 2)]
    public void A_water_material_draws_with_the_level_of_detail_it_asks_for(float? detail, int variant)
    {
        var m = new Material(WaterShaders.Water, Color.White);
        // For null the property is left unset, so that row tests a material that says nothing
        // about its detail.
        if (detail is float d) m.SetFloat(WaterShaders.DetailProperty, d);
        Assert.Equal(variant, WaterShaders.Water.VariantFor(m));
    }

    /// <summary>
    /// One material is bound three times while its surroundings change. Having the textures is not
    /// enough: with an undrawn mirror, no depth mode on the camera and no main texture, the three
    /// switches read 0; once all three are supplied they read 1; when the mirror grows old, its
    /// switch drops again.
    /// </summary>
    [Fact]
    public void The_water_takes_its_mirror_only_while_it_is_drawn_and_its_depth_map_only_for_a_camera_that_hands_one()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var mirror = new RenderTexture(8, 8);
        var depth = new Texture2D(2, 2);
        var m = new Material(WaterShaders.Water, Color.White);
        m.SetTexture("_ReflectionTex", mirror);
        m.SetTexture("_DepthMap", depth);
        m.SetVector("_DepthMapRect", new Vector4(1f, 2f, 3f, 4f));
        Frames(5);

        var r = new Recorder();
        WaterShaders.BindWater(r, m, camera);
        Assert.Equal((0, 0, 0), ((int)r.Values["bumpOn"], (int)r.Values["reflOn"], (int)r.Values["depthOn"]));
        Assert.Null(r.Textures["_ReflectionTex"]); // never drawn: left alone
        Assert.Null(r.Textures["_DepthMap"]);
        // The rectangle is not sent at all while the depth map is off, whereas the two samplers
        // are sent as null.
        Assert.False(r.Values.ContainsKey("_DepthMapRect"));

        mirror.LastRenderedFrame = Time.FrameCount - 1; // drawn for the last picture
        camera.DepthTextureMode = DepthTextureMode.Depth;
        m.MainTexture = WaterArt.SlopeMap;
        r = new Recorder();
        WaterShaders.BindWater(r, m, camera);
        Assert.Equal((1, 1, 1), ((int)r.Values["bumpOn"], (int)r.Values["reflOn"], (int)r.Values["depthOn"]));
        Assert.Same(mirror, r.Textures["_ReflectionTex"]);
        Assert.Same(depth, r.Textures["_DepthMap"]);
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), r.Values["_DepthMapRect"]);

        // One frame back still counts as current, two frames back does not. Only the mirror's age
        // changes here, so neither the camera nor the material can be what turns the reflection
        // off.
        mirror.LastRenderedFrame = Time.FrameCount - 2; // an old picture
        r = new Recorder();
        WaterShaders.BindWater(r, m, camera);
        Assert.Equal(0, r.Values["reflOn"]);
        Assert.Null(r.Textures["_ReflectionTex"]);
    }

    /// <summary>
    /// A half is not rounded up: 0.5 leaves the switch at 0, and 1 turns it on.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(1f, 1)]
    public void The_water_seen_from_below_is_a_switch_of_its_own(float mode, int on)
    {
        var m = new Material(WaterShaders.Water, Color.White);
        m.SetFloat("_UnderwaterMode", mode);
        var r = new Recorder();
        WaterShaders.BindWater(r, m, new SceneObject("Camera").AddComponent<Camera>());
        Assert.Equal(on, r.Values["underwaterOn"]);
    }

    [Fact]
    public void Every_name_the_shaders_test_is_a_switch_their_level_of_detail_or_a_feature_the_engine_defines()
    {
        // GLSL refuses an #if on a name nobody defines, and the switches are set by the binding only by name.
        string[] known = [.. RaylibShaderVariants.EngineDefines, "DETAIL"];
        foreach (CustomShader shader in new[] { WaterShaders.Water, WaterShaders.Lens })
            for (int v = 0; v < shader.Variants; v++)
            {
                ShaderSource src = shader.Source(v);
                foreach (string name in ShaderVariantsTests.TestedNames(src.Vertex + "\n" + src.Fragment))
                    Assert.True(known.Contains(name) || shader.Switches.Contains(name), $"{shader.Name} tests '{name}'");
            }
        // The material is bare, so a switch must be sent as 0 even when its feature is off; one
        // set only under a condition would be missing here.
        var r = new Recorder();
        WaterShaders.BindWater(r, new Material(WaterShaders.Water, Color.White), new SceneObject("Camera").AddComponent<Camera>());
        Assert.All(WaterShaders.Water.Switches, s => Assert.True(r.Values.ContainsKey(s), $"the binding never sets '{s}'"));
    }

    /// <summary>
    /// The material carries a main texture on purpose: the binding must send null in its place,
    /// while the cut-out and the bend pass through as the same objects and the texture scale
    /// arrives as uvScale.
    /// </summary>
    [Fact]
    public void The_lens_draws_its_drops_from_their_cut_out_and_bend_only()
    {
        var cut = new Texture2D(2, 2);
        var bend = new Texture2D(2, 2);
        var m = new Material(WaterShaders.Lens, Color.White) { MainTexture = new Texture2D(2, 2), TextureScale = new Vector2(2f, 3f) };
        m.SetTexture("_CutoutReferenceTexture", cut);
        m.SetTexture("_Normal", bend);
        var r = new Recorder();
        WaterShaders.BindLens(r, m, new SceneObject("Camera").AddComponent<Camera>());
        Assert.Null(r.Textures[CustomShader.MainTexture]);
        Assert.Same(cut, r.Textures["_CutoutReferenceTexture"]);
        Assert.Same(bend, r.Textures["_Normal"]);
        Assert.Equal(new Vector2(2f, 3f), r.Values["uvScale"]);
        // A texture sent under a name the lens does not list in Samplers fails here; the main
        // texture is left out of the check.
        Assert.All(r.Textures.Keys.Where(k => k != CustomShader.MainTexture), k => Assert.Contains(k, WaterShaders.Lens.Samplers));
    }

    [Theory]
    [InlineData(DemoScene.Name)]
    [InlineData(CombatTestScene.Name)]
    public void The_scenes_with_water_draw_it_with_the_registered_shaders(string scene)
    {
        GameScenes.RegisterAll();
        Host.Renders = true;
        Assert.True(Host.LoadScene(scene));
        Host.Step(5);
        // The water may be sorted into either list of the first view, so both are searched for a
        // draw whose material uses the very object held by WaterShaders.
        CameraView main = Host.Picture.LastFrame.Views[0];
        Assert.Contains(main.Opaque.Concat(main.Transparent), d => d.Material.CustomShader == WaterShaders.Water);
        Assert.False(Log.Contains("is not registered"));
    }
}
