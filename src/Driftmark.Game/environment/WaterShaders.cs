using Driftmark.Engine;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Environment;

/// <summary>
/// The game's own shaders, registered with the engine when first used: the sea and the drops on a lens. Both are code
/// and stay registered for the whole run, as the engine's registry keeps every shader.
/// </summary>
public static partial class WaterShaders
{
    /// <summary>Level of detail of a water material: 0 cheapest, 2 finest (the finest when not set).</summary>
    public const string DetailProperty = "_Detail";

    /// <summary>
    /// The sea: moving swell, sun glint, depth tint, in three levels of detail. Blended after the solid surfaces and
    /// before every other blended one, or solid when its colour's alpha is 1. Registered once, for the whole run.
    /// </summary>
    public static readonly CustomShader Water = ShaderRegistry.Register(new CustomShader("water", d => new ShaderSource(WaterVertex(d), WaterFragment(d)))
    {
        Variants = 3,
        VariantOf = m => (int)MathF.Round(m.GetFloat(DetailProperty, 2f)),
        Samplers = ["_ReflectionTex", "_DepthMap"],
        Switches = ["bumpOn", "reflOn", "depthOn", "underwaterOn"],
        Floats =
        [
            ("_Specular", 1f), ("_Refraction", 0f), ("_WaveHeight", 1f), ("_WaveLength", 1f), ("_GridSize", 0f),
            ("_GridCells", 1f), ("_GridShare", 1f), ("_FogCeiling", 1f), ("_DepthMapRange", 1f), ("_BumpScale", 20f), ("_BumpStrength", 0.15f),
        ],
        Colors = [("_SkyColor", new Color(0.62f, 0.74f, 0.86f)), ("_ShallowColor", new Color(0.1f, 0.42f, 0.48f))],
        Bind = BindWater,
        Blending = ShaderBlending.BlendedBelowFullAlpha,
        FirstAmongBlended = true,
    });

    /// <summary>
    /// Drops on a lens in front of a camera: "_Normal" holds each drop's bend (drawn as light and shade), the alpha of
    /// "_CutoutReferenceTexture" where drops are; blended over the picture, and left out while no drop shows. Registered
    /// once, for the whole run.
    /// </summary>
    public static readonly CustomShader Lens = ShaderRegistry.Register(new CustomShader("lens overlay", _ => new ShaderSource(ShaderChunks.SurfaceVertex, LensFragment))
    {
        Samplers = [CutoutTexture, NormalTexture],
        Bind = BindLens,
        Blending = ShaderBlending.Blended,
        CoverageTexture = CutoutTexture,
    });

    private const string CutoutTexture = "_CutoutReferenceTexture", NormalTexture = "_Normal";

    /// <summary>
    /// The water's main texture is its slope map of small waves; seen from below ("_UnderwaterMode" over a half) it
    /// draws the surface as the sky's window. A mirror image is used only while its camera keeps
    /// drawing it, an old or never-drawn one is left alone; the map of the sea bed's depth only where the camera hands
    /// its water a depth texture.
    /// </summary>
    internal static void BindWater(IShaderInputs s, Material m, Camera camera)
    {
        s.Set("bumpOn", m.MainTexture != null ? 1 : 0);
        s.Set("underwaterOn", m.GetFloat("_UnderwaterMode") > 0.5f ? 1 : 0);
        bool reflect = m.GetTexture("_ReflectionTex") is RenderTexture rt && rt.LastRenderedFrame >= Time.FrameCount - 1;
        s.Set("reflOn", reflect ? 1 : 0);
        s.SetTexture("_ReflectionTex", reflect ? m.GetTexture("_ReflectionTex") : null);
        s.Set("_ProjMatrix", m.GetMatrix("_ProjMatrix"));
        Texture? depth = m.GetTexture("_DepthMap");
        bool depthOn = depth != null && camera.DepthTextureMode == DepthTextureMode.Depth;
        s.Set("depthOn", depthOn ? 1 : 0);
        s.SetTexture("_DepthMap", depthOn ? depth : null);
        if (depthOn) s.Set("_DepthMapRect", m.GetVector("_DepthMapRect"));
    }

    /// <summary>The drops are drawn from their cut-out and bend textures alone, tiled as the material says.</summary>
    internal static void BindLens(IShaderInputs s, Material m, Camera camera)
    {
        s.SetTexture(CustomShader.MainTexture, null);
        s.SetTexture(CutoutTexture, m.GetTexture(CutoutTexture));
        s.SetTexture(NormalTexture, m.GetTexture(NormalTexture));
        s.Set("uvScale", m.TextureScale);
    }
}
