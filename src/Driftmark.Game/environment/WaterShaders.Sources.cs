using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Environment;

// The GLSL 330 of the game's shaders, on the engine's shared pieces (its fog, medium, grade and wobble). Positions and
// directions reaching them are in the window library's mirrored frame. The water's switches (bumpOn, reflOn, depthOn,
// underwaterOn) and the engine's features are defines, so each pixel runs only the code its surface and picture use.
public static partial class WaterShaders
{
    /// <summary>
    /// The sea at one of three levels of detail: 0 a flat sheet shaded by two long waves, 1 the swell in the geometry
    /// and four waves in the shading, 2 fine ripples on top and the mirror image when a reflection is handed in. Every
    /// wave fades out where a pixel spans too much of it, so distant water is smooth instead of ringing.
    /// </summary>
    private static string WaterVertex(int detail) => "#version 330\n#define DETAIL " + detail + @"
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float time;
uniform float _WaveHeight;
uniform float _WaveLength;
uniform float _GridSize;
uniform float _GridCells;
uniform float _GridShare;
uniform mat4 _ProjMatrix;
out vec3 fragPos;
out vec4 fragColor;
out float crest;
out vec4 reflPos;
" + ShaderChunks.Warp + @"
// Size of the mesh's cells at a distance from its middle, for a grid that grows outward (see the mesh kit's grid).
float cellAt(float d)
{
    float a = clamp(_GridShare, 0.05, 1.0);
    float u = a >= 0.999 ? 2.0 * d / _GridSize : (-a + sqrt(a * a + 8.0 * (1.0 - a) * d / _GridSize)) / (2.0 * (1.0 - a));
    return (a + 2.0 * (1.0 - a) * clamp(u, 0.0, 1.0)) * _GridSize / max(_GridCells, 1.0);
}
// A wave the cells cannot follow (fewer than four cells to a wave) is left out of the geometry.
float fit(float len, float cell) { return clamp(len / max(cell, 0.001) / 4.0 - 1.0, 0.0, 1.0); }
float swell(vec2 p, float cell, float L)
{
    float h = 0.0;
    float k0 = 6.2831853 / (37.0 * L), k1 = 6.2831853 / (21.0 * L);
    h += 0.55 * fit(37.0 * L, cell) * sin(k0 * dot(vec2(0.8, 0.6), p) - 2.2 * k0 * time);
    h += 0.32 * fit(21.0 * L, cell) * sin(k1 * dot(vec2(-0.349, 0.937), p) - 1.7 * k1 * time);
    return h;
}
void main()
{
    vec4 wp = matModel * vec4(vertexPosition, 1.0);
    float h = 0.0;
#if DETAIL > 0
    if (_GridSize > 0.0)
    {
        vec2 middle = (matModel * vec4(0.0, 0.0, 0.0, 1.0)).xz;
        h = swell(wp.xz, cellAt(length(wp.xz - middle)), max(_WaveLength, 0.05)) * _WaveHeight;
    }
#endif
    wp.y += h;
    fragPos = wp.xyz;
    fragColor = vertexColor;
    crest = h / max(_WaveHeight, 0.001);
    // The mirror image is looked up from the surface's own frame (the mesh point lifted by the swell).
    reflPos = _ProjMatrix * vec4(vertexPosition + vec3(0.0, h, 0.0), 1.0);
    gl_Position = warped(matProjection * matView * wp);
}
";

    private static string WaterFragment(int detail) => "#version 330\n#define DETAIL " + detail + @"
in vec3 fragPos;
in vec4 fragColor;
in float crest;
in vec4 reflPos;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform float time;
uniform float _Specular;
uniform float _Refraction;
uniform float _WaveHeight;
uniform float _WaveLength;
uniform float _FogCeiling;
uniform vec4 _SkyColor;
uniform vec4 _ShallowColor;
uniform sampler2D texture0;
uniform float _BumpScale;
uniform float _BumpStrength;
uniform sampler2D _ReflectionTex;
uniform sampler2D _DepthMap;
uniform vec4 _DepthMapRect;
uniform float _DepthMapRange;
uniform float pixelAngle;
out vec4 finalColor;
" + ShaderChunks.Finish + @"
// The slope (dh/dx, dh/dz) of one wave, faded out where a pixel covers more than a quarter of its length.
vec2 slope(vec2 p, vec2 dir, float len, float amp, float speed, float foot)
{
    float k = 6.2831853 / len;
    float fade = clamp(len / (foot * 4.0) - 1.0, 0.0, 1.0);
    if (fade <= 0.0) return vec2(0.0);
    return dir * (amp * k * cos(k * dot(dir, p) - speed * k * time) * fade);
}
void main()
{
    vec2 p = fragPos.xz;
    vec3 toEye = viewPos - fragPos;
    float d = length(toEye);
    vec3 v = toEye / max(d, 0.0001);
    // World units one pixel spans on the water, the longer way: small near by, large toward the horizon. Worked out
    // from the view rather than from neighbouring pixels, so it runs smoothly across the triangles of the swell.
    float foot = max(d * pixelAngle / max(abs(v.y), 0.02), 0.001);
    float L = max(_WaveLength, 0.05);
    vec2 s = slope(p, vec2(0.8, 0.6), 37.0 * L, 0.55, 2.2, foot) + slope(p, vec2(-0.349, 0.937), 21.0 * L, 0.32, 1.7, foot);
#if DETAIL > 0
    s += slope(p, vec2(0.954, -0.301), 9.0 * L, 0.14, 1.2, foot);
#endif
#if DETAIL > 1
    s += slope(p, vec2(-0.707, -0.707), 4.3 * L, 0.06, 0.8, foot) + slope(p, vec2(0.6, 0.8), 2.3, 0.03, 0.9, foot);
#endif
#if bumpOn
    float tile = max(_BumpScale, 0.5);
    // The small waves fade out before a pixel spans a quarter of a tile, so the tile never repeats into a pattern.
    float bumpFade = clamp(tile / (foot * 4.0) - 0.5, 0.0, 1.0);
    if (bumpFade > 0.0)
    {
        // Small waves from the material's slope map, at two scales drifting two ways (the second turned, so the
        // two never line up); the mip level follows the same footprint.
        float texels = float(textureSize(texture0, 0).x);
        float lod = log2(max(foot / tile * texels, 1.0));
        vec2 b = textureLod(texture0, p / tile + vec2(0.011, 0.007) * time, lod).rg * 2.0 - 1.0;
#if DETAIL > 1
        vec2 q = vec2(0.8 * p.x - 0.6 * p.y, 0.6 * p.x + 0.8 * p.y) / (tile * 2.63);
        b += (textureLod(texture0, q + vec2(-0.004, 0.006) * time, lod - 1.4).rg * 2.0 - 1.0) * 0.8;
#endif
        s += b * (_BumpStrength * bumpFade);
    }
#endif
    vec3 n = normalize(vec3(-s.x * _WaveHeight, 1.0, -s.y * _WaveHeight));
    vec3 deep = (colDiffuse * fragColor).rgb;
    vec3 c;
    float clarity = 0.0;
#if underwaterOn
    {
        // From below: the sky shows through a window of about 48 degrees round the vertical; outside it the surface
        // mirrors the dark water under it. The waves wobble the window's edge.
        float up = dot(-v, n);
        // The window's edge softens where a pixel spans many waves.
        float soft = 0.05 + 0.1 * clamp(foot * 0.2, 0.0, 1.0) + (DETAIL > 1 ? 0.05 : 0.0);
        float window = smoothstep(0.69 - soft, 0.69 + soft, up);
        vec3 sky = _SkyColor.rgb * (0.45 + 0.55 * lightColor) + lightColor * pow(max(dot(-v, -lightDir), 0.0), 12.0) * 0.8;
#if VOL_ON
        vec3 mirrored = volColorAt(0.0) * 1.15;
#else
        vec3 mirrored = deep * (0.55 + 0.45 * ambient);
#endif
        c = mix(mirrored, sky, window);
        c += lightColor * (window * (1.0 - window) * 0.9);
        c = applyFogFrom(c, fragPos, viewPos, d);
    }
#else
    {
        // The reflection's share from a normal half way back to level: the waves shade the sky in the water, not toss it about.
        vec3 nf = normalize(n + vec3(0.0, 1.0, 0.0));
        float f1 = 1.0 - max(dot(nf, v), 0.0);
        float f2 = f1 * f1;
        float fresnel = 0.02 + 0.98 * f2 * f2 * f1;
        vec3 r = reflect(-v, n);
        // The sky in the water: haze low down, the sky's own colour higher up.
        vec3 skyR = mix(fogColor, _SkyColor.rgb, clamp(r.y * 2.5, 0.0, 1.0));
#if DETAIL > 1 && reflOn
        {
            vec2 uv = reflPos.xy / max(reflPos.w, 0.0001) + n.xz * 0.06;
            skyR = texture(_ReflectionTex, uv).rgb;
        }
#endif
        float lift = DETAIL > 0 ? crest * 0.35 + 0.35 : 0.3;
        vec3 body = mix(deep, _ShallowColor.rgb, clamp(lift + _Refraction * 0.2, 0.0, 1.0));
        float foam = 0.0;
        // See-through water shows what lies under it only where it is shallow, and less at a glancing view.
        clarity = (1.0 - colDiffuse.a * fragColor.a) * max(dot(n, v), 0.0);
#if depthOn
        {
            // How deep the water is here, from the map of the ground under the sea: shallows show the sand's colour.
            vec2 uv = (vec2(fragPos.x, -fragPos.z) - _DepthMapRect.xy) / _DepthMapRect.zw;
            if (uv.x > 0.0 && uv.x < 1.0 && uv.y > 0.0 && uv.y < 1.0)
            {
                float depth = texture(_DepthMap, uv).r * _DepthMapRange;
                float shallow = 1.0 - smoothstep(0.0, 14.0, depth);
                body = mix(body, _ShallowColor.rgb * 1.6 + vec3(0.08, 0.07, 0.02), shallow * 0.7);
                foam = (1.0 - smoothstep(0.0, 1.6, depth)) * (0.6 + 0.4 * sin(time * 1.3 + p.x * 0.2 + p.y * 0.17));
                clarity *= 1.0 - smoothstep(2.0, 25.0, depth);
            }
        }
#endif
        body *= ambient + lightColor * (0.35 + 0.65 * max(dot(n, -lightDir), 0.0));
        c = mix(body, skyR, clamp(fresnel, 0.0, 0.8));
        // The sun's path: a tight glint near by, widening where a pixel spans many waves, so far off it is a soft
        // streak instead of sparkles.
        vec3 h = normalize(v - lightDir);
        // The powers come by squaring, which costs less than pow on software rendering.
        float rough = clamp(foot * 0.05, 0.0, 1.0);
        float g = max(dot(n, h), 0.0);
        float g16 = g * g; g16 *= g16; g16 *= g16; g16 *= g16;
        float g256 = g16 * g16; g256 *= g256; g256 *= g256; g256 *= g256;
        c += lightColor * (_Specular * mix(g256 * 1.6, g16 * 0.35, rough));
#if DETAIL > 0
        foam = max(foam, smoothstep(0.72, 1.05, crest) * 0.35);
#endif
        c = mix(c, vec3(0.92, 0.95, 0.97), foam);
        // The water never quite takes the haze's colour, so the line where the sea meets the sky stays.
        c = mix(c, fogColor, min(fogAmount(d), _FogCeiling));
#if VOL_ON
        c = mix(c, volColorTo(fragPos, viewPos), volAmount(d));
#endif
    }
#endif
    // A fraction of a level of noise keeps the long, smooth gradients of distant water from banding.
    float dither = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) - 0.5;
    finalColor = vec4(grade(c) + vec3(dither / 255.0), 1.0 - clarity);
}
";

    /// <summary>Drops on a lens: their bend shades them light and dark, the cut-out says where they are.</summary>
    private const string LensFragment = @"#version 330
in vec3 fragPos;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
in vec3 vertexLight;
uniform sampler2D _CutoutReferenceTexture;
uniform sampler2D _Normal;
uniform vec4 colDiffuse;
uniform vec3 lightColor;
uniform vec3 ambient;
out vec4 finalColor;
" + ShaderChunks.Finish + @"
void main()
{
    float a = texture(_CutoutReferenceTexture, fragTexCoord).a * colDiffuse.a;
    if (a < 0.004) discard;
    vec3 n = texture(_Normal, fragTexCoord).rgb * 2.0 - 1.0;
    float shade = clamp(0.5 + 0.5 * dot(normalize(n), normalize(vec3(-0.35, 0.55, 0.75))), 0.0, 1.0);
    vec3 c = mix(colDiffuse.rgb * 0.45 * (ambient + lightColor), colDiffuse.rgb * (ambient + lightColor) * 1.1, shade);
    finalColor = vec4(grade(c), a);
}
";
}
