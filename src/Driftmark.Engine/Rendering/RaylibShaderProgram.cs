using System.Numerics;
using Raylib_cs;

namespace Driftmark.Engine.Rendering;

/// <summary>A compiled shader with its uniform locations looked up once.</summary>
internal sealed class RaylibShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public Shader Shader { get; }
    public string Name { get; }
    public bool Valid { get; }

    /// <summary>The picture whose frame uniforms the program holds (the backend sets them when a picture first draws with it).</summary>
    public int FrameStamp = -1;

    public RaylibShaderProgram(string name, string? vertex, string fragment)
    {
        Name = name;
        Shader = Raylib.LoadShaderFromMemory(vertex!, fragment);
        Valid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) Log.Error($"Shader '{name}' did not compile; surfaces using it fall back to the plain shader");
    }

    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, uniform);
            _locations[uniform] = loc;
        }
        return loc;
    }

    public bool Has(string uniform) => Location(uniform) >= 0;

    public void Set(string uniform, float v)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    }

    public void Set(string uniform, int v)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
    }

    public void Set(string uniform, Vector2 v)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
    }

    public void Set(string uniform, Vector3 v)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Set(string uniform, Color c)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
    }

    public void Set(string uniform, Vector4 v)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    }

    /// <summary>A matrix in the column-vector convention (the library's own layout).</summary>
    public void Set(string uniform, Matrix4x4 m)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValueMatrix(Shader, loc, m);
    }

    /// <summary>Points a material map slot of the library at one of our sampler uniforms, so mesh draws bind its texture there.</summary>
    public unsafe void BindSampler(ShaderLocationIndex slot, string uniform) => Shader.Locs[(int)slot] = Location(uniform);

    public void SetTexture(string uniform, Raylib_cs.Texture2D texture)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValueTexture(Shader, loc, texture);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
