namespace Driftmark.Engine.Rendering;

/// <summary>
/// The GLSL 330 sources of the engine's own shaders, built on the shared pieces of <see cref="ShaderChunks"/>. Positions
/// and directions reaching them are in the window library's mirrored frame.
/// </summary>
internal static class RaylibShaders
{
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
" + ShaderChunks.Warp + @"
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

    /// <summary>
    /// The engine's surfaces, compiled per material kind besides the frame's features: "LIT" (sun and ambient light),
    /// "SPECULAR" (a highlight of "_Specular" and "_Shininess") and "NO_FOG" (exempt from the haze).
    /// </summary>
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
uniform float _Specular;
uniform float _Shininess;
uniform float _Emission;
uniform sampler2D projTex;
uniform mat4 projMatrix;
uniform vec2 projTiling;
uniform float projIntensity;
uniform float projScroll;
out vec4 finalColor;
" + ShaderChunks.Finish + @"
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
#if LIT
    vec3 n = normalize(fragNormal);
    // In a mirrored picture the faces turned toward the eye are the library's back faces.
#if INVERT_CULL
    if (gl_FrontFacing) n = -n;
#else
    if (!gl_FrontFacing) n = -n;
#endif
#if PER_PIXEL
    vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
#else
    vec3 light = vertexLight;
#endif
    c = base.rgb * (light + vec3(_Emission));
#if SPECULAR
    vec3 v = normalize(viewPos - fragPos);
    vec3 h = normalize(v - lightDir);
    c += lightColor * _Specular * pow(max(dot(n, h), 0.0), max(_Shininess, 1.0));
#endif
#if PROJECTOR_ON
    c += projected(base.rgb);
#endif
#endif
    // What is exempt from the haze (the sky itself) still sinks into a medium the camera is inside.
#if NO_FOG
#if VOL_ON
    c = mix(c, volColorTo(fragPos, viewPos), volAmount(length(viewPos - fragPos)));
#endif
#else
    c = applyFogFrom(c, fragPos, viewPos, length(viewPos - fragPos));
#endif
    finalColor = vec4(grade(c), base.a);
}
";

    /// <summary>Particles and line ribbons (positions already in the world); "ADDITIVE" for light added to the picture.</summary>
    public const string BillboardVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec3 fragPos;
out vec2 fragTexCoord;
out vec4 fragColor;
" + ShaderChunks.Warp + @"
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
out vec4 finalColor;
" + ShaderChunks.Finish + @"
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float d = length(viewPos - fragPos);
#if ADDITIVE
    // Additive light fades out in fog instead of turning the fog's colour.
    c.rgb *= 1.0 - max(fogAmount(d), volAmount(d));
#else
    c.rgb = applyFogFrom(c.rgb, fragPos, viewPos, d);
#endif
    if (c.a < 0.004) discard;
#if ADDITIVE
    finalColor = c;
#else
    finalColor = vec4(grade(c.rgb), c.a);
#endif
}
";

    /// <summary>A triangle over the whole view at the far plane, so only what no surface covers is shaded.</summary>
    public const string BackdropVertex = @"#version 330
in vec3 vertexPosition;
void main()
{
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
";

    /// <summary>
    /// What no surface covers inside a medium: the medium along each sight line, as a surface beyond the medium's
    /// opaque distance shows it. "sight00" is the sight line through the view's bottom-left corner, "sightX" and
    /// "sightY" what it gains across the view and up it; "rect" the view's pixels (x, y, width, height).
    /// </summary>
    public const string BackdropFragment = @"#version 330
uniform vec3 viewPos;
uniform vec3 sight00;
uniform vec3 sightX;
uniform vec3 sightY;
uniform vec4 rect;
out vec4 finalColor;
" + ShaderChunks.Finish + @"
void main()
{
    vec2 uv = (gl_FragCoord.xy - rect.xy) / rect.zw;
    vec3 d = sight00 + sightX * uv.x + sightY * uv.y;
    finalColor = vec4(grade(volColorTo(viewPos + d, viewPos)), 1.0);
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
" + ShaderChunks.LutLookup + @"
void main()
{
    vec4 c = blurred(fragTexCoord);
    finalColor = vec4(mix(c.rgb, lookup(c.rgb), blend), c.a) * fragColor;
}
";
}
