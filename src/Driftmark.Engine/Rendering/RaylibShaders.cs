namespace Driftmark.Engine.Rendering;

/// <summary>The GLSL 330 sources of our shaders. Positions and directions reaching them are in the window library's mirrored frame.</summary>
internal static class RaylibShaders
{
    private const string FogFunction = @"
uniform int fogMode;
uniform vec3 fogColor;
uniform float fogStart;
uniform float fogEnd;
uniform float fogDensity;
float fogAmount(float d)
{
    if (fogMode == 1) return clamp((d - fogStart) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
    if (fogMode == 2) return clamp(1.0 - exp(-fogDensity * d), 0.0, 1.0);
    if (fogMode == 3) { float x = fogDensity * d; return clamp(1.0 - exp(-x * x), 0.0, 1.0); }
    return 0.0;
}
";

    public const string SurfaceVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec2 uvScale;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
out vec3 fragPos;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;
out vec3 vertexLight;
void main()
{
    fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragTexCoord = vertexTexCoord * uvScale;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragColor = vertexColor;
    vertexLight = ambient + lightColor * max(dot(fragNormal, -lightDir), 0.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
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
void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragPos = world.xyz;
    fragTexCoord = vertexTexCoord * uvScale;
    // Placements are rotations, mirrors and even scales, for which the matrix itself turns normals rightly.
    fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
    fragColor = vertexColor;
    vertexLight = ambient + lightColor * max(dot(fragNormal, -lightDir), 0.0);
    gl_Position = mvp * world;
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
uniform int lit;
uniform int perPixel;
uniform float _Specular;
uniform float _Shininess;
uniform float _NoFog;
uniform float _Emission;
out vec4 finalColor;
" + FogFunction + @"
void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 c = base.rgb;
    if (lit == 1)
    {
        vec3 n = normalize(fragNormal);
        if (!gl_FrontFacing) n = -n;
        vec3 light = perPixel == 1 ? ambient + lightColor * max(dot(n, -lightDir), 0.0) : vertexLight;
        c = base.rgb * (light + vec3(_Emission));
        if (_Specular > 0.0)
        {
            vec3 v = normalize(viewPos - fragPos);
            vec3 h = normalize(v - lightDir);
            c += lightColor * _Specular * pow(max(dot(n, h), 0.0), max(_Shininess, 1.0));
        }
    }
    if (_NoFog < 0.5) c = mix(c, fogColor, fogAmount(length(viewPos - fragPos)));
    finalColor = vec4(c, base.a);
}
";

    public const string WaterVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float time;
uniform float _WaveHeight;
uniform float _WaveLength;
out vec3 fragPos;
out vec3 fragNormal;
out vec4 fragColor;
out float crest;
// A few travelling swells; the height and its slope come out together so the normal matches the surface.
vec3 wave(vec2 p, vec2 dir, float len, float amp, float speed)
{
    float k = 6.2831853 / len;
    float ph = k * dot(dir, p) - speed * k * time;
    return vec3(amp * sin(ph), amp * k * cos(ph) * dir);
}
void main()
{
    vec4 wp = matModel * vec4(vertexPosition, 1.0);
    float L = max(_WaveLength, 0.05);
    vec3 w = wave(wp.xz, normalize(vec2(0.8, 0.6)), 37.0 * L, 0.55, 2.2)
           + wave(wp.xz, normalize(vec2(-0.35, 0.94)), 21.0 * L, 0.32, 1.7)
           + wave(wp.xz, normalize(vec2(0.95, -0.3)), 9.0 * L, 0.14, 1.2)
           + wave(wp.xz, normalize(vec2(-0.7, -0.7)), 4.3 * L, 0.06, 0.8);
    float h = w.x * _WaveHeight;
    wp.y += h;
    fragPos = wp.xyz;
    fragNormal = normalize(vec3(-w.y * _WaveHeight, 1.0, -w.z * _WaveHeight));
    fragColor = vertexColor;
    crest = h / max(_WaveHeight, 0.001);
    gl_Position = matProjection * matView * wp;
}
";

    public const string WaterFragment = @"#version 330
in vec3 fragPos;
in vec3 fragNormal;
in vec4 fragColor;
in float crest;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform float time;
uniform float _Specular;
uniform float _UnderwaterMode;
uniform float _Refraction;
uniform vec4 _SkyColor;
uniform vec4 _ShallowColor;
out vec4 finalColor;
" + FogFunction + @"
void main()
{
    vec3 n = normalize(fragNormal);
    // Fine ripples on top of the swell, in the fragment so they cost no vertices.
    vec2 p = fragPos.xz;
    float r1 = sin(dot(p, vec2(1.31, 0.47)) + time * 1.9);
    float r2 = sin(dot(p, vec2(-0.53, 1.77)) - time * 1.3);
    n = normalize(n + vec3(0.03 * r1, 0.0, 0.03 * r2));
    vec3 v = normalize(viewPos - fragPos);
    float d = length(viewPos - fragPos);
    vec3 deep = (colDiffuse * fragColor).rgb;
    vec3 c;
    float alpha;
    if (_UnderwaterMode > 0.5)
    {
        n = -n;
        float look = max(dot(n, v), 0.0);
        c = mix(deep * 0.6, _SkyColor.rgb * 0.8 + lightColor * 0.2, pow(look, 3.0));
        alpha = 0.85;
    }
    else
    {
        float f1 = 1.0 - max(dot(n, v), 0.0);
        float f2 = f1 * f1;
        float fresnel = 0.03 + 0.97 * f2 * f2 * f1;
        vec3 body = mix(deep, _ShallowColor.rgb, clamp(crest * 0.35 + 0.35 + _Refraction * 0.2, 0.0, 1.0));
        body *= ambient + lightColor * (0.35 + 0.65 * max(dot(n, -lightDir), 0.0));
        c = mix(body, _SkyColor.rgb, clamp(fresnel, 0.0, 0.85));
        vec3 h = normalize(v - lightDir);
        // A tight glint: the cosine raised to the 256th power by squaring, cheaper than pow on software rendering.
        float g = max(dot(n, h), 0.0);
        g *= g; g *= g; g *= g; g *= g; g *= g; g *= g; g *= g; g *= g;
        c += lightColor * _Specular * g * 1.6;
        c = mix(c, vec3(0.92, 0.95, 0.97), smoothstep(0.72, 1.05, crest) * 0.35);
        alpha = clamp(colDiffuse.a * fragColor.a + fresnel * 0.5, 0.0, 1.0);
    }
    c = mix(c, fogColor, fogAmount(d));
    finalColor = vec4(c, alpha);
}
";

    /// <summary>Particles and line ribbons, drawn through the immediate batch (positions already in the world).</summary>
    public const string BillboardVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec3 fragPos;
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    fragPos = vertexPosition;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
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
" + FogFunction + @"
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float f = fogAmount(length(viewPos - fragPos));
    // Additive light fades out in fog instead of turning the fog's colour.
    if (additive == 1) c.rgb *= 1.0 - f; else c.rgb = mix(c.rgb, fogColor, f);
    if (c.a < 0.004) discard;
    finalColor = c;
}
";

    /// <summary>
    /// The picture's last pass: a blur over a disc of taps when its radius is above zero, then the colour grade (the
    /// picture looked up in a strip table, blended with the original).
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
void main()
{
    vec4 c = blurred(fragTexCoord);
    finalColor = vec4(mix(c.rgb, lookup(c.rgb), blend), c.a) * fragColor;
}
";
}
