namespace Driftmark.Engine.Rendering;

/// <summary>The GLSL 330 sources of our shaders. Positions and directions reaching them are in the window library's mirrored frame.</summary>
internal static class RaylibShaders
{
    /// <summary>A colour looked up in the strip table: red across a slice, green down it, blue between two slices.</summary>
    private const string LutLookup = @"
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
    private const string Finish = @"
uniform int fogMode;
uniform vec3 fogColor;
uniform float fogStart;
uniform float fogEnd;
uniform float fogDensity;
uniform int volOn;
uniform vec3 volColor;
uniform float volDensity;
uniform float volTop;
uniform float volAbsorb;
uniform float volDeepest;
uniform int gradeOn;
uniform sampler2D lut;
uniform float lutSize;
uniform float gradeBlend;
float fogAmount(float d)
{
    if (fogMode == 1) return clamp((d - fogStart) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
    if (fogMode == 2) return clamp(1.0 - exp(-fogDensity * max(d - fogStart, 0.0)), 0.0, 1.0);
    if (fogMode == 3) { float x = fogDensity * max(d - fogStart, 0.0); return clamp(1.0 - exp(-x * x), 0.0, 1.0); }
    return 0.0;
}
float volAmount(float d) { return volOn == 1 ? 1.0 - exp(-volDensity * d) : 0.0; }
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
    c = mix(c, fogColor, fogAmount(d));
    if (volOn == 1) c = mix(c, volColorTo(pos, eye), volAmount(d));
    return c;
}
" + LutLookup + @"
vec3 grade(vec3 c) { return gradeOn == 1 ? mix(c, lookup(c), gradeBlend) : c; }
";

    /// <summary>The picture's wobble (strength in clip units, waves across the picture, phase), applied to a clip position.</summary>
    private const string Warp = @"
uniform vec3 warp;
vec4 warped(vec4 clip)
{
    if (warp.x <= 0.0) return clip;
    vec2 ndc = clip.xy / clip.w;
    clip.xy += clip.w * warp.x * vec2(sin(ndc.y * warp.y * 3.14159 + warp.z), cos(ndc.x * warp.y * 2.7 + warp.z * 1.3));
    return clip;
}
";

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

    /// <summary>The surface vertex shader for many copies of one mesh in one draw, each placed by its own matrix.</summary>
    public const string SurfaceVertexInstanced = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec2 uvScale;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
out vec3 fragPos;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;
out vec3 vertexLight;
" + Warp + @"
void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragPos = world.xyz;
    fragTexCoord = vertexTexCoord * uvScale;
    // Placements are rotations, mirrors and even scales, for which the matrix itself turns normals rightly.
    fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
    fragColor = vertexColor;
    vertexLight = ambient + lightColor * max(dot(fragNormal, -lightDir), 0.0);
    gl_Position = warped(mvp * world);
}
";

    public const string SurfaceFragment = @"#version 330
in vec3 fragPos;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
in vec3 vertexLight;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform float time;
uniform int lit;
uniform int perPixel;
uniform int invertCull;
uniform float _Specular;
uniform float _Shininess;
uniform float _NoFog;
uniform float _Emission;
uniform int projOn;
uniform sampler2D projTex;
uniform mat4 projMatrix;
uniform vec2 projTiling;
uniform float projIntensity;
uniform float projScroll;
out vec4 finalColor;
" + Finish + @"
// Light thrown by the projector: two drifting copies of its pattern, where both are bright, fading toward its far end.
vec3 projected(vec3 base)
{
    vec4 q = projMatrix * vec4(fragPos.x, fragPos.y, -fragPos.z, 1.0);
    if (q.x < 0.0 || q.x > 1.0 || q.y < 0.0 || q.y > 1.0 || q.z < 0.0 || q.z > 1.0) return vec3(0.0);
    vec2 uv = q.xy * projTiling;
    float t = time * projScroll;
    float a = texture(projTex, uv + vec2(t, t * 0.7)).r;
    float b = texture(projTex, uv * 1.37 + vec2(-t * 0.8, t * 0.45)).r;
    return base * lightColor * (min(a, b) * projIntensity * (1.0 - q.z));
}
void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 c = base.rgb;
    if (lit == 1)
    {
        vec3 n = normalize(fragNormal);
        bool front = invertCull == 1 ? !gl_FrontFacing : gl_FrontFacing;
        if (!front) n = -n;
        vec3 light = perPixel == 1 ? ambient + lightColor * max(dot(n, -lightDir), 0.0) : vertexLight;
        c = base.rgb * (light + vec3(_Emission));
        if (_Specular > 0.0)
        {
            vec3 v = normalize(viewPos - fragPos);
            vec3 h = normalize(v - lightDir);
            c += lightColor * _Specular * pow(max(dot(n, h), 0.0), max(_Shininess, 1.0));
        }
        if (projOn == 1) c += projected(base.rgb);
    }
    // What is exempt from the haze (the sky itself) still sinks into a medium the camera is inside.
    if (_NoFog < 0.5) c = applyFogFrom(c, fragPos, viewPos, length(viewPos - fragPos));
    else if (volOn == 1) c = mix(c, volColorTo(fragPos, viewPos), volAmount(length(viewPos - fragPos)));
    finalColor = vec4(grade(c), base.a);
}
";

    /// <summary>
    /// The sea at one of three levels of detail: 0 a flat sheet shaded by two long waves, 1 the swell in the geometry
    /// and four waves in the shading, 2 fine ripples on top and the mirror image when a reflection is handed in. Every
    /// wave fades out where a pixel spans too much of it, so distant water is smooth instead of ringing.
    /// </summary>
    public static string WaterVertex(int detail) => "#version 330\n#define DETAIL " + detail + @"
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
" + Warp + @"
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

    public static string WaterFragment(int detail) => "#version 330\n#define DETAIL " + detail + @"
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
uniform float _UnderwaterMode;
uniform float _Refraction;
uniform float _WaveHeight;
uniform float _WaveLength;
uniform float _FogCeiling;
uniform vec4 _SkyColor;
uniform vec4 _ShallowColor;
uniform sampler2D texture0;
uniform int bumpOn;
uniform float _BumpScale;
uniform float _BumpStrength;
uniform sampler2D _ReflectionTex;
uniform int reflOn;
uniform sampler2D _DepthMap;
uniform vec4 _DepthMapRect;
uniform float _DepthMapRange;
uniform int depthOn;
uniform float pixelAngle;
out vec4 finalColor;
" + Finish + @"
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
    float tile = max(_BumpScale, 0.5);
    // The small waves fade out before a pixel spans a quarter of a tile, so the tile never repeats into a pattern.
    float bumpFade = clamp(tile / (foot * 4.0) - 0.5, 0.0, 1.0);
    if (bumpOn == 1 && bumpFade > 0.0)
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
    vec3 n = normalize(vec3(-s.x * _WaveHeight, 1.0, -s.y * _WaveHeight));
    vec3 deep = (colDiffuse * fragColor).rgb;
    vec3 c;
    float clarity = 0.0;
    if (_UnderwaterMode > 0.5)
    {
        // From below: the sky shows through a window of about 48 degrees round the vertical; outside it the surface
        // mirrors the dark water under it. The waves wobble the window's edge.
        float up = dot(-v, n);
        // The window's edge softens where a pixel spans many waves.
        float soft = 0.05 + 0.1 * clamp(foot * 0.2, 0.0, 1.0) + (DETAIL > 1 ? 0.05 : 0.0);
        float window = smoothstep(0.69 - soft, 0.69 + soft, up);
        vec3 sky = _SkyColor.rgb * (0.45 + 0.55 * lightColor) + lightColor * pow(max(dot(-v, -lightDir), 0.0), 12.0) * 0.8;
        vec3 mirrored = volOn == 1 ? volColorAt(0.0) * 1.15 : deep * (0.55 + 0.45 * ambient);
        c = mix(mirrored, sky, window);
        c += lightColor * (window * (1.0 - window) * 0.9);
        c = applyFogFrom(c, fragPos, viewPos, d);
    }
    else
    {
        // The reflection's share from a normal half way back to level: the waves shade the sky in the water, not toss it about.
        vec3 nf = normalize(n + vec3(0.0, 1.0, 0.0));
        float f1 = 1.0 - max(dot(nf, v), 0.0);
        float f2 = f1 * f1;
        float fresnel = 0.02 + 0.98 * f2 * f2 * f1;
        vec3 r = reflect(-v, n);
        // The sky in the water: haze low down, the sky's own colour higher up.
        vec3 skyR = mix(fogColor, _SkyColor.rgb, clamp(r.y * 2.5, 0.0, 1.0));
#if DETAIL > 1
        if (reflOn == 1)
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
        if (depthOn == 1)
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
        if (volOn == 1) c = mix(c, volColorTo(fragPos, viewPos), volAmount(d));
    }
    // A fraction of a level of noise keeps the long, smooth gradients of distant water from banding.
    float dither = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) - 0.5;
    finalColor = vec4(grade(c) + vec3(dither / 255.0), 1.0 - clarity);
}
";

    /// <summary>Drops on a lens: their bend shades them light and dark, the cut-out says where they are.</summary>
    public const string LensFragment = @"#version 330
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
" + Finish + @"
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

    /// <summary>Particles and line ribbons (positions already in the world).</summary>
    public const string BillboardVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec3 fragPos;
out vec2 fragTexCoord;
out vec4 fragColor;
" + Warp + @"
void main()
{
    fragPos = vertexPosition;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = warped(mvp * vec4(vertexPosition, 1.0));
}
";

    public const string BillboardFragment = @"#version 330
in vec3 fragPos;
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec3 viewPos;
uniform int additive;
out vec4 finalColor;
" + Finish + @"
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float d = length(viewPos - fragPos);
    float f = max(fogAmount(d), volAmount(d));
    // Additive light fades out in fog instead of turning the fog's colour.
    if (additive == 1) c.rgb *= 1.0 - f; else c.rgb = applyFogFrom(c.rgb, fragPos, viewPos, d);
    if (c.a < 0.004) discard;
    finalColor = vec4(additive == 1 ? c.rgb : grade(c.rgb), c.a);
}
";

    /// <summary>
    /// The last pass of a picture drawn off screen (only while it is blurred): a blur over a disc of taps, then the
    /// colour grade (the picture looked up in a strip table, blended with the original).
    /// </summary>
    public const string GradingFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D lut;
uniform float lutSize;
uniform float blend;
uniform vec2 blurRadius;
out vec4 finalColor;
vec4 blurred(vec2 uv)
{
    if (blurRadius.x <= 0.0 && blurRadius.y <= 0.0) return texture(texture0, uv);
    // Taps on a golden-angle spiral fill the disc evenly.
    vec4 sum = texture(texture0, uv);
    const int taps = 24;
    for (int i = 1; i <= taps; i++)
    {
        float r = sqrt(float(i) / float(taps));
        float a = float(i) * 2.39996323;
        sum += texture(texture0, uv + vec2(cos(a), sin(a)) * r * blurRadius);
    }
    return sum / float(taps + 1);
}
" + LutLookup + @"
void main()
{
    vec4 c = blurred(fragTexCoord);
    finalColor = vec4(mix(c.rgb, lookup(c.rgb), blend), c.a) * fragColor;
}
";
}
