/*
 * Checks the scene-wide fog, quality settings, colour grading, the sun light, and the data held by
 * materials and textures. RenderSettings and QualitySettings are static state shared by the whole
 * engine, so a test sets the values it depends on, and Runtime.Reset puts the defaults back. Most
 * checks call the type directly; only the grading test renders, to see whether the plan carries
 * the effect.
 */
using Driftmark.Engine;
using Driftmark.Engine.Rendering;

namespace Driftmark.Tests.Engine.Rendering;

public class EffectsTests : EngineTest
{
    /// <summary>
    /// Linear fog runs from 0 at 100 to 1 at 300 and is held at those ends, so 200 gives 0.5 and
    /// 400 gives 1. The exponential modes ignore the start distance: at 100 the density of 0.01
    /// gives a product of 1, whose square is also 1, so both yield 1 - exp(-1), about 0.632.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 50f, 0f)]
    [InlineData(FogMode.Linear, 100f, 0f)]
    [InlineData(FogMode.Linear, 200f, 0.5f)]
    [InlineData(FogMode.Linear, 400f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.6321f)]
    public void Fog_thickens_with_distance_by_its_mode(FogMode mode, float distance, float expected)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = mode;
        RenderSettings.FogStartDistance = 100f;
        RenderSettings.FogEndDistance = 300f;
        RenderSettings.FogDensity = 0.01f;
        Assert.Equal(expected, RenderSettings.FogFactor(distance), 3);
        RenderSettings.Fog = false;
        Assert.Equal(0f, RenderSettings.FogFactor(distance));
    }

    [Fact]
    public void Scene_settings_return_to_their_defaults_when_the_runtime_resets()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogEndDistance = 5f;
        // Level 0 turns post effects off, so the last check below proves that the reset restores
        // them along with the level.
        QualitySettings.SetQualityLevel(0);
        Runtime.Reset();
        Assert.False(RenderSettings.Fog);
        Assert.Equal(300f, RenderSettings.FogEndDistance);
        Assert.Equal(2, QualitySettings.Level);
        Assert.True(QualitySettings.PostEffects);
    }

    [Fact]
    public void A_colour_table_looks_colours_up_and_an_identity_table_changes_nothing()
    {
        // The table is a strip of 16 tiles of 16 by 16, which makes it 256 wide. Its entries are
        // 1/15 apart, so a value such as 0.51 comes back to two decimals only because Sample
        // blends between neighbouring entries.
        Texture2D identity = ColorGrading.CreateLut(c => c);
        Assert.Equal(256, identity.Width);
        Assert.Equal(16, identity.Height);
        foreach (Color c in new[] { new Color(0.2f, 0.7f, 0.4f), Color.White, Color.Black, new Color(0.51f, 0.13f, 0.97f) })
        {
            Color s = ColorGrading.Sample(identity, c);
            Assert.Equal(c.R, s.R, 2);
            Assert.Equal(c.G, s.G, 2);
            Assert.Equal(c.B, s.B, 2);
        }
        // Fully desaturated red becomes its brightness weight, 0.299, in the three channels alike.
        Texture2D grey = ColorGrading.CreateLut(c => ColorGrading.Desaturate(c, 1f));
        Color g = ColorGrading.Sample(grey, Color.Red);
        Assert.Equal(g.R, g.G, 2);
        Assert.Equal(0.299f, g.R, 2);
    }

    [Fact]
    public void The_grade_runs_only_with_a_table_a_blend_and_post_effects_on()
    {
        var cam = new SceneObject("Cam");
        cam.AddComponent<Camera>();
        var grading = cam.AddComponent<ColorGrading>();
        var backend = new HeadlessBackend();
        backend.Render();
        Assert.Null(backend.LastFrame.Views[0].Grading);

        grading.LookupTexture = ColorGrading.CreateLut(c => c);
        // The blend is held between 0 and 1, and NaN becomes 0, so it cannot spread into the
        // colours. At 0 the grade is left out of the view even though a table is set.
        grading.BlendAmount = 1.7f;
        Assert.Equal(1f, grading.BlendAmount);
        grading.BlendAmount = float.NaN;
        Assert.Equal(0f, grading.BlendAmount);
        backend.Render();
        Assert.Null(backend.LastFrame.Views[0].Grading);

        grading.BlendAmount = 0.4f;
        backend.Render();
        Assert.Same(grading, backend.LastFrame.Views[0].Grading);
        // The table and the blend are still in place here; the quality level alone removes the
        // grade.
        QualitySettings.SetQualityLevel(0);
        backend.Render();
        Assert.Null(backend.LastFrame.Views[0].Grading);
    }

    [Fact]
    public void The_sun_is_the_first_enabled_directional_light()
    {
        Assert.Null(Light.Sun);
        var a = new SceneObject("A").AddComponent<Light>();
        var b = new SceneObject("B").AddComponent<Light>();
        Assert.Same(a, Light.Sun);
        // Disabling the first light hands the role to the next enabled one. Pitching that light by
        // 90 degrees turns its direction straight down, to y = -1.
        a.Enabled = false;
        Assert.Same(b, Light.Sun);
        b.Transform.Rotation = Driftmark.Engine.Mathematics.Quat.Euler(90f, 0f, 0f);
        Assert.Equal(-1f, b.Direction.Y, 4);
    }

    [Fact]
    public void Materials_keep_named_properties_and_copies_are_independent()
    {
        var m = new Material(TestShaders.Sea, Color.Blue);
        Assert.False(m.IsTransparent, "fully opaque water draws with the solid surfaces");
        m.Color = Color.Blue.WithAlpha(0.8f);
        Assert.True(m.IsTransparent);
        Assert.False(m.HasProperty("_UnderwaterMode"));
        m.SetFloat("_UnderwaterMode", 1f);
        m.SetColor("_SkyColor", Color.White);
        // The clone takes over the values set so far, and a later change to it must not reach the
        // first material. A property that was never set gives the fallback passed in, 7 here.
        Material copy = m.Clone();
        copy.SetFloat("_UnderwaterMode", 0f);
        Assert.Equal(1f, m.GetFloat("_UnderwaterMode"));
        Assert.Equal(0f, copy.GetFloat("_UnderwaterMode"));
        Assert.Equal(Color.White, copy.GetColor("_SkyColor"));
        Assert.Equal(7f, m.GetFloat("_Missing", 7f));
    }

    [Fact]
    public void Textures_made_in_code_hold_their_pixels_and_refuse_no_size()
    {
        Texture2D t = Texture2D.FromFunction(4, 2, (u, v) => new Color(u, v, 0f));
        // The function is called at pixel centres: the first of four columns is at 0.5 / 4 = 0.125
        // and the first of two rows at 0.5 / 2 = 0.25. The comparison uses the 8-bit red value, so
        // it does not hang on float rounding.
        Assert.Equal(new Color(0.125f, 0.25f, 0f).R8, t.GetPixel(0, 0).R8);
        int version = t.Version;
        t.SetPixel(3, 1, Color.Red);
        t.SetPixel(99, 99, Color.Red); // off the image: ignored
        t.Apply();
        Assert.Equal(Color.Red, t.GetPixel(3, 1));
        // The version number is how a change can be noticed, so it must have grown once the pixels
        // are set and applied.
        Assert.True(t.Version > version);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
        var rt = new RenderTexture(64, 32);
        int rv = rt.Version;
        // Resizing to the present size must leave the version alone, since nothing has changed; a
        // real change of width raises it.
        rt.Resize(64, 32);
        Assert.Equal(rv, rt.Version);
        rt.Resize(128, 32);
        Assert.Equal(128, rt.Width);
        Assert.True(rt.Version > rv);
    }
}
