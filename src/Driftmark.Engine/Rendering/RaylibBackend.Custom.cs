using System.Numerics;
using Raylib_cs;

namespace Driftmark.Engine.Rendering;

// The shaders a game registers: each source variant compiled per set of the picture's features and the shader's own
// switches when a surface first draws with it, bound per surface from the material's named properties and the shader's
// own binding.
internal sealed unsafe partial class RaylibBackend
{
    /// <summary>Texture slots of the library's materials that a custom shader's declared samplers take, in order.</summary>
    private static readonly ShaderLocationIndex[] SamplerLocations =
        { ShaderLocationIndex.MapNormal, ShaderLocationIndex.MapRoughness, ShaderLocationIndex.MapOcclusion, ShaderLocationIndex.MapEmission, ShaderLocationIndex.MapHeight };

    private static readonly MaterialMapIndex[] SamplerMaps =
        { MaterialMapIndex.Normal, MaterialMapIndex.Roughness, MaterialMapIndex.Occlusion, MaterialMapIndex.Emission, MaterialMapIndex.Height };

    /// <summary>One registered shader: its programs for each source variant and the library's material it draws through.</summary>
    private sealed class CustomPrograms(CustomShader shader, RaylibShaderVariants[] variants, Raylib_cs.Material material)
    {
        public readonly CustomShader Shader = shader;
        public readonly RaylibShaderVariants[] Variants = variants;
        public Raylib_cs.Material Material = material;
        public bool ReportedUnknownSampler;
    }

    // In the registry's order, so a shader's place in the registry is its place here.
    private readonly List<CustomPrograms> _custom = new();
    private CustomInputs? _customInputs;

    /// <summary>Takes up the shaders registered since the last picture; nothing is compiled until a surface draws with one.</summary>
    private void PrepareCustomShaders()
    {
        while (_custom.Count < ShaderRegistry.Count)
        {
            CustomShader shader = ShaderRegistry.At(_custom.Count);
            var variants = new RaylibShaderVariants[shader.Variants];
            for (int v = 0; v < variants.Length; v++)
            {
                ShaderSource src = shader.Source(v);
                string name = shader.Variants > 1 ? $"{shader.Name} (variant {v})" : shader.Name;
                variants[v] = new RaylibShaderVariants(name, src.Vertex, src.Fragment, shader.Switches, p =>
                {
                    // Mesh draws bind a material's extra textures through the library's map slots: each sampler gets a slot.
                    p.BindSampler(ShaderLocationIndex.MapMetalness, "lut");
                    for (int i = 0; i < shader.Samplers.Count; i++) p.BindSampler(SamplerLocations[i], shader.Samplers[i]);
                });
            }
            _custom.Add(new CustomPrograms(shader, variants, Raylib.LoadMaterialDefault()));
        }
    }

    private CustomPrograms? CustomFor(CustomShader shader) =>
        shader.RegistryIndex < _custom.Count && _custom[shader.RegistryIndex].Shader == shader ? _custom[shader.RegistryIndex] : null;

    /// <summary>
    /// Binds a surface drawn with a custom shader: textures to the material's slots, then the binding, whose switches
    /// choose the program; what it set besides goes to that program after the material's own properties.
    /// </summary>
    private RaylibShaderProgram ApplyCustom(CameraView view, CustomPrograms programs, Material m)
    {
        ref Raylib_cs.Material rm = ref programs.Material;
        rm.Maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.Texture(m.MainTexture ?? Texture2D.White);
        rm.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        rm.Maps[(int)MaterialMapIndex.Metalness].Texture = _frameLut;
        CustomShader shader = programs.Shader;
        for (int i = 0; i < shader.Samplers.Count; i++) rm.Maps[(int)SamplerMaps[i]].Texture = _gpu.Texture(Texture2D.White);
        _customInputs ??= new CustomInputs(this);
        _customInputs.Begin(programs);
        shader.Bind?.Invoke(_customInputs, m, view.Camera);
        RaylibShaderProgram prog = Use(programs.Variants[shader.VariantFor(m)].Get(_viewFeatures | _customInputs.Switches));
        rm.Shader = prog.Shader;
        foreach (var (name, def) in shader.Floats) prog.Set(name, m.Floats.TryGetValue(name, out float v) ? v : def);
        foreach (var (name, def) in shader.Colors) prog.Set(name, m.Colors.TryGetValue(name, out Color c) ? c : def);
        _customInputs.SetOn(prog);
        return prog;
    }

    private void DisposeCustomShaders()
    {
        foreach (CustomPrograms c in _custom)
            foreach (RaylibShaderVariants v in c.Variants)
                v.Dispose();
        _custom.Clear();
    }

    /// <summary>
    /// A custom shader's binding for the surface being drawn: switches go into the variant's key, uniforms wait until
    /// the key has chosen the program, textures go straight to the material's slots.
    /// </summary>
    private sealed class CustomInputs(RaylibBackend backend) : IShaderInputs
    {
        private enum Kind : byte { Float, Int, Vec2, Vec3, Vec4, Matrix }

        private readonly struct Pending(string name, Kind kind, Vector4 v, Matrix4x4 m, int i)
        {
            public readonly string Name = name;
            public readonly Kind Kind = kind;
            public readonly Vector4 V = v;
            public readonly Matrix4x4 M = m;
            public readonly int I = i;
        }

        private readonly List<Pending> _pending = new();
        public CustomPrograms Programs = null!;
        public ulong Switches;

        public void Begin(CustomPrograms programs)
        {
            Programs = programs;
            Switches = 0;
            _pending.Clear();
        }

        public void SetOn(RaylibShaderProgram p)
        {
            foreach (Pending u in _pending)
            {
                switch (u.Kind)
                {
                    case Kind.Float: p.Set(u.Name, u.V.X); break;
                    case Kind.Int: p.Set(u.Name, u.I); break;
                    case Kind.Vec2: p.Set(u.Name, new Vector2(u.V.X, u.V.Y)); break;
                    case Kind.Vec3: p.Set(u.Name, new Vector3(u.V.X, u.V.Y, u.V.Z)); break;
                    case Kind.Vec4: p.Set(u.Name, u.V); break;
                    default: p.Set(u.Name, u.M); break;
                }
            }
            _pending.Clear();
        }

        public void Set(string uniform, float value) => _pending.Add(new Pending(uniform, Kind.Float, new Vector4(value, 0f, 0f, 0f), default, 0));

        public void Set(string uniform, int value)
        {
            int i = IndexOf(Programs.Shader.Switches, uniform);
            if (i >= 0)
            {
                if (value != 0) Switches |= 1UL << (RaylibShaderVariants.FirstSwitchBit + i);
                return;
            }
            _pending.Add(new Pending(uniform, Kind.Int, default, default, value));
        }

        public void Set(string uniform, Vector2 value) => _pending.Add(new Pending(uniform, Kind.Vec2, new Vector4(value, 0f, 0f), default, 0));
        public void Set(string uniform, Vector3 value) => _pending.Add(new Pending(uniform, Kind.Vec3, new Vector4(value, 0f), default, 0));
        public void Set(string uniform, Vector4 value) => _pending.Add(new Pending(uniform, Kind.Vec4, value, default, 0));
        public void Set(string uniform, Color value) => Set(uniform, new Vector4(value.R, value.G, value.B, value.A));
        public void Set(string uniform, Matrix4x4 value) => _pending.Add(new Pending(uniform, Kind.Matrix, default, value, 0));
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
