using System.Numerics;
using Raylib_cs;

namespace Driftmark.Engine.Rendering;

// The shaders a game registers: compiled here before the picture that first may need them, bound per surface from the
// material's named properties and the shader's own binding.
internal sealed unsafe partial class RaylibBackend
{
    /// <summary>Texture slots of the library's materials that a custom shader's declared samplers take, in order.</summary>
    private static readonly ShaderLocationIndex[] SamplerLocations =
        { ShaderLocationIndex.MapNormal, ShaderLocationIndex.MapRoughness, ShaderLocationIndex.MapOcclusion, ShaderLocationIndex.MapEmission, ShaderLocationIndex.MapHeight };

    private static readonly MaterialMapIndex[] SamplerMaps =
        { MaterialMapIndex.Normal, MaterialMapIndex.Roughness, MaterialMapIndex.Occlusion, MaterialMapIndex.Emission, MaterialMapIndex.Height };

    /// <summary>One registered shader compiled: a program per variant and the library's material it draws through.</summary>
    private sealed class CustomPrograms(CustomShader shader, RaylibShaderProgram[] variants, Raylib_cs.Material material)
    {
        public readonly CustomShader Shader = shader;
        public readonly RaylibShaderProgram[] Variants = variants;
        public Raylib_cs.Material Material = material;
        public bool ReportedUnknownSampler;
    }

    // In the registry's order, so a shader's place in the registry is its place here.
    private readonly List<CustomPrograms> _custom = new();
    private CustomInputs? _customInputs;

    private void CompileCustomShaders()
    {
        while (_custom.Count < ShaderRegistry.Count)
        {
            CustomShader shader = ShaderRegistry.At(_custom.Count);
            var variants = new RaylibShaderProgram[shader.Variants];
            for (int v = 0; v < variants.Length; v++)
            {
                ShaderSource src = shader.Source(v);
                string name = shader.Variants > 1 ? $"{shader.Name} (variant {v})" : shader.Name;
                RaylibShaderProgram p = variants[v] = new RaylibShaderProgram(name, src.Vertex, src.Fragment);
                // Mesh draws bind a material's extra textures through the library's map slots: each sampler gets a slot.
                p.BindSampler(ShaderLocationIndex.MapMetalness, "lut");
                for (int i = 0; i < shader.Samplers.Count; i++) p.BindSampler(SamplerLocations[i], shader.Samplers[i]);
            }
            Raylib_cs.Material material = Raylib.LoadMaterialDefault();
            material.Shader = variants[^1].Shader;
            _custom.Add(new CustomPrograms(shader, variants, material));
        }
    }

    private CustomPrograms? CustomFor(CustomShader shader) =>
        shader.RegistryIndex < _custom.Count && _custom[shader.RegistryIndex].Shader == shader ? _custom[shader.RegistryIndex] : null;

    private void ApplyCustom(CameraView view, RaylibShaderProgram prog, CustomPrograms programs, Material m)
    {
        ref Raylib_cs.Material rm = ref programs.Material;
        rm.Maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.Texture(m.MainTexture ?? Texture2D.White);
        rm.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        rm.Maps[(int)MaterialMapIndex.Metalness].Texture = _frameLut;
        CustomShader shader = programs.Shader;
        for (int i = 0; i < shader.Samplers.Count; i++) rm.Maps[(int)SamplerMaps[i]].Texture = _gpu.Texture(Texture2D.White);
        foreach (var (name, def) in shader.Floats) prog.Set(name, m.Floats.TryGetValue(name, out float v) ? v : def);
        foreach (var (name, def) in shader.Colors) prog.Set(name, m.Colors.TryGetValue(name, out Color c) ? c : def);
        if (shader.Bind == null) return;
        _customInputs ??= new CustomInputs(this);
        _customInputs.Program = prog;
        _customInputs.Programs = programs;
        shader.Bind(_customInputs, m, view.Camera);
    }

    private void DisposeCustomShaders()
    {
        foreach (CustomPrograms c in _custom)
            foreach (RaylibShaderProgram v in c.Variants)
                v.Dispose();
        _custom.Clear();
    }

    /// <summary>A custom shader's binding, pointed at the program and material of the surface being drawn.</summary>
    private sealed class CustomInputs(RaylibBackend backend) : IShaderInputs
    {
        public RaylibShaderProgram Program = null!;
        public CustomPrograms Programs = null!;

        public void Set(string uniform, float value) => Program.Set(uniform, value);
        public void Set(string uniform, int value) => Program.Set(uniform, value);
        public void Set(string uniform, Vector2 value) => Program.Set(uniform, value);
        public void Set(string uniform, Vector3 value) => Program.Set(uniform, value);
        public void Set(string uniform, Vector4 value) => Program.Set(uniform, value);
        public void Set(string uniform, Color value) => Program.Set(uniform, value);
        public void Set(string uniform, Matrix4x4 value) => Program.Set(uniform, value);

        public void SetTexture(string sampler, Texture? texture)
        {
            MaterialMapIndex map;
            if (sampler == CustomShader.MainTexture) map = MaterialMapIndex.Albedo;
            else
            {
                int i = IndexOf(Programs.Shader.Samplers, sampler);
                if (i < 0)
                {
                    if (!Programs.ReportedUnknownSampler)
                        Log.Warning($"Shader '{Programs.Shader.Name}' binds '{sampler}', a sampler it does not declare; left out");
                    Programs.ReportedUnknownSampler = true;
                    return;
                }
                map = SamplerMaps[i];
            }
            Programs.Material.Maps[(int)map].Texture = backend._gpu.Texture(texture ?? Texture2D.White);
        }

        private static int IndexOf(IReadOnlyList<string> names, string name)
        {
            for (int i = 0; i < names.Count; i++)
                if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
            return -1;
        }
    }
}
