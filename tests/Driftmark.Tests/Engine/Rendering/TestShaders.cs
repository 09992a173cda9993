using Driftmark.Engine.Rendering;

namespace Driftmark.Tests.Engine.Rendering;

/// <summary>
/// Custom shaders for the engine's own tests, drawn the two ways a game's may ask for: like a sea (blended first,
/// solid at full alpha) and like a lens overlay (blended, only where its cut-out shows).
/// </summary>
internal static class TestShaders
{
    private static ShaderSource Plain(int variant) => new(ShaderChunks.SurfaceVertex, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n");

    public static readonly CustomShader Sea = ShaderRegistry.Register(new CustomShader("test sea", Plain)
    {
        Blending = ShaderBlending.BlendedBelowFullAlpha,
        FirstAmongBlended = true,
    });

    public static readonly CustomShader Overlay = ShaderRegistry.Register(new CustomShader("test overlay", Plain)
    {
        Samplers = ["_CutoutReferenceTexture"],
        Blending = ShaderBlending.Blended,
        CoverageTexture = "_CutoutReferenceTexture",
    });
}
