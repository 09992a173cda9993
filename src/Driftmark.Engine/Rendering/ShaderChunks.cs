namespace Driftmark.Engine.Rendering;

/// <summary>
/// Pieces of GLSL 330 that the engine's scene shaders are built from, for custom shaders to build on too. Before every
/// camera's picture the window backend sets the frame uniforms on every scene shader it draws with, custom ones
/// included: the sun ("lightDir", "lightColor"), "ambient", the eye ("viewPos"), the scene or camera fog ("fogColor",
/// "fogStart", "fogEnd", "fogDensity"), the murky medium the camera is inside ("volColor", "volDensity", "volTop",
/// "volAbsorb", "volDeepest"), the grade ("lutSize", "gradeBlend"), the picture's wobble ("warp"), "time" and
/// "pixelAngle" (the angle one pixel of the view spans). What decides which code runs is no uniform: every scene shader
/// is compiled once for each set of features in use, with these defines after its version line: "FOG_MODE" (0 none,
/// 1 linear, 2 exponential, 3 squared exponential), "VOL_ON", "GRADE_ON", "WARP_ON", "PER_PIXEL" (per-pixel sun light),
/// "INVERT_CULL" (the picture is mirrored, so front faces are the back ones) and "PROJECTOR_ON" (a projector throws
/// its pattern), each 0 or 1, so a shader tests them with #if and a pixel pays only for what is on.
/// </summary>
public static class ShaderChunks
{
    /// <summary>A colour looked up in the strip table: red across a slice, green down it, blue between two slices.</summary>
    public const string LutLookup = @"
vec3 lookup(vec3 c)
{
    float s = lutSize;
    float b = clamp(c.b, 0.0, 1.0) * (s - 1.0);
    float b0 = floor(b);
    float b1 = min(b0 + 1.0, s - 1.0);
    float x = clamp(c.r, 0.0, 1.0) * (s - 1.0) + 0.5;
    float y = (clamp(c.g, 0.0, 1.0) * (s - 1.0) + 0.5) / s;
    vec3 s0 = texture(lut, vec2((b0 * s + x) / (s * s), y)).rgb;
    vec3 s1 = texture(lut, vec2((b1 * s + x) / (s * s), y)).rgb;
    return mix(s0, s1, b - b0);
}
";

    /// <summary>
    /// What every pass that draws the picture finishes with: the scene's distance fog (or a camera's own distance fog),
    /// the murky medium the camera may be inside, and the camera's colour grade, so none of them needs a pass of its own.
    /// </summary>
    public const string Finish = @"
uniform vec3 fogColor;
uniform float fogStart;
uniform float fogEnd;
uniform float fogDensity;
uniform vec3 volColor;
uniform float volDensity;
uniform float volTop;
uniform float volAbsorb;
uniform float volDeepest;
uniform sampler2D lut;
uniform float lutSize;
uniform float gradeBlend;
float fogAmount(float d)
{
#if FOG_MODE == 1
    return clamp((d - fogStart) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
#elif FOG_MODE == 2
    return clamp(1.0 - exp(-fogDensity * max(d - fogStart, 0.0)), 0.0, 1.0);
#elif FOG_MODE == 3
    float x = fogDensity * max(d - fogStart, 0.0);
    return clamp(1.0 - exp(-x * x), 0.0, 1.0);
#else
    return 0.0;
#endif
}
float volAmount(float d)
{
#if VOL_ON
    return 1.0 - exp(-volDensity * d);
#else
    return 0.0;
#endif
}
// The medium's colour at a height: darker the deeper it is below the medium's top.
vec3 volColorAt(float y) { return volColor * max(volDeepest, exp(-volAbsorb * max(volTop - y, 0.0))); }
// The medium seen along a sight line: its colour at the eye's depth, lighter looking up toward the light and darker
// looking down, so the view runs smoothly through the horizon into what nothing covers.
vec3 volColorTo(vec3 pos, vec3 eye)
{
    vec3 d = pos - eye;
    float up = d.y / max(length(d), 0.0001);
    return volColorAt(eye.y) * (1.0 + 0.3 * up);
}
vec3 applyFogFrom(vec3 c, vec3 pos, vec3 eye, float d)
{
#if FOG_MODE != 0
    c = mix(c, fogColor, fogAmount(d));
#endif
#if VOL_ON
    c = mix(c, volColorTo(pos, eye), volAmount(d));
#endif
    return c;
}
" + LutLookup + @"
vec3 grade(vec3 c)
{
#if GRADE_ON
    return mix(c, lookup(c), gradeBlend);
#else
    return c;
#endif
}
";

    /// <summary>The picture's wobble (strength in clip units, waves across the picture, phase), applied to a clip position.</summary>
    public const string Warp = @"
uniform vec3 warp;
vec4 warped(vec4 clip)
{
#if !WARP_ON
    return clip;
#else
    vec2 ndc = clip.xy / clip.w;
    clip.xy += clip.w * warp.x * vec2(sin(ndc.y * warp.y * 3.14159 + warp.z), cos(ndc.x * warp.y * 2.7 + warp.z * 1.3));
    return clip;
#endif
}
";

    /// <summary>
    /// The vertex stage of the engine's surfaces: world position, texture coordinates scaled by "uvScale", normal,
    /// vertex colour and per-vertex light out to the fragment stage; "_DepthPull" draws a mark clear of moving crests.
    /// </summary>
    public const string SurfaceVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 matNormal;
uniform vec2 uvScale;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 viewPos;
uniform float _DepthPull;
out vec3 fragPos;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;
out vec3 vertexLight;
" + Warp + @"
void main()
{
    fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragTexCoord = vertexTexCoord * uvScale;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragColor = vertexColor;
    vertexLight = ambient + lightColor * max(dot(fragNormal, -lightDir), 0.0);
    vec4 clip = mvp * vec4(vertexPosition, 1.0);
    if (_DepthPull > 0.0)
    {
        // Tested for depth as if nearer the eye, on the same spot of the picture, by as much as a crest of that
        // height hides at the view's slope: a mark lying on a moving surface is not cut by the crests, while what
        // stands further in front still hides it.
        vec3 toEye = viewPos - fragPos;
        float d = length(toEye);
        float pull = min(_DepthPull / max(abs(toEye.y) / max(d, 0.0001), 0.02), d * 0.5);
        vec4 pulled = matProjection * matView * vec4(fragPos + toEye * (pull / max(d, 0.0001)), 1.0);
        clip.z = pulled.z / pulled.w * clip.w;
    }
    gl_Position = warped(clip);
}
";
}
