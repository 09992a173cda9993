using System.Numerics;
using Driftmark.Engine.Mathematics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Driftmark.Engine.Rendering;

internal sealed unsafe partial class RaylibBackend
{
    private bool _cullingOn = true;

    /// <summary>Ticks spent drawing opaque meshes, transparent meshes, billboards, grading, presenting and widgets (for the benchmark).</summary>
    internal readonly long[] Timings = new long[6];

    private void DrawView(CameraView view)
    {
        Camera cam = view.Camera;
        bool toTexture = view.Target != null;
        bool graded = (view.Grading != null || view.Blur != null) && !toTexture;
        int tw = cam.TargetWidth, th = cam.TargetHeight;
        if (toTexture) Raylib.BeginTextureMode(_gpu.Target(view.Target!));
        else if (graded) Raylib.BeginTextureMode(GradeTarget(tw, th));

        var (x, y, w, h) = view.PixelRect;
        ClearView(cam, x, y, w, h, graded);
        BeginCamera(cam, x, y, w, h);
        BeginSceneBlend();
        SetFrameUniforms(cam);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawMeshes(view.Opaque, transparent: false);
        RaylibGl.Flush(); // the solid scene starts shading while the rest of the frame is queued
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawMeshes(view.Transparent, transparent: true);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawBillboards(view);
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        Timings[0] += t1 - t0;
        Timings[1] += t2 - t1;
        Timings[2] += t3 - t2;
        Raylib.EndBlendMode();
        EndCamera(tw, th, toTexture || graded);

        if (toTexture)
        {
            Raylib.EndTextureMode();
            view.Target!.LastRenderedFrame = Time.FrameCount;
        }
        else if (graded)
        {
            // Reading the graded picture waits for the scene to be shaded; the widgets are made ready meanwhile.
            RaylibUi.Prepare();
            long g0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndTextureMode();
            BlitGraded(view, th);
            Timings[3] += System.Diagnostics.Stopwatch.GetTimestamp() - g0;
        }
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Alpha blending that keeps the target's alpha right: colour blends as usual, alpha accumulates toward opaque.
    /// With the plain rule a half-clear particle over the sky would leave a half-clear pixel in a render texture.
    /// </summary>
    private static void BeginSceneBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private static void ClearView(Camera cam, int x, int y, int w, int h, bool intoGradeTarget)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Color bg = cam.BackgroundColor;
                Rlgl.ClearColor(bg.R8, bg.G8, bg.B8, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth when intoGradeTarget:
            case CameraClearFlags.Nothing when intoGradeTarget:
                // The grade works on this camera's picture alone; what lies under it shows through its alpha.
                Rlgl.ClearColor(0, 0, 0, 0);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                // Clearing with colour writes masked off clears the depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        Rlgl.DisableScissorTest();
    }

    private static void BeginCamera(Camera cam, int x, int y, int w, int h)
    {
        Transform t = cam.Transform;
        Vector3 eye = MirrorPoint(t.Position), fwd = MirrorPoint(t.Forward), up = MirrorPoint(t.Up);
        Raylib.BeginMode3D(new Camera3D { Position = eye, Target = eye + fwd, Up = up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective });
        Rlgl.Viewport(x, y, w, h);
        // The projection is ours: the library's own uses the whole framebuffer's aspect, wrong for a partial viewport.
        double near = Math.Max(1e-4, cam.NearClipPlane), far = Math.Max(near + 1e-3, cam.FarClipPlane);
        Matrix4x4 proj = cam.Orthographic
            ? Raymath.MatrixOrtho(-cam.OrthographicSize * cam.Aspect, cam.OrthographicSize * cam.Aspect, -cam.OrthographicSize, cam.OrthographicSize, near, far)
            : Raymath.MatrixPerspective(Math.Clamp(cam.FieldOfView, 0.01f, 179f) * Mathf.Deg2Rad, cam.Aspect, near, far);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, eye + fwd, up));
    }

    private void EndCamera(int targetWidth, int targetHeight, bool offscreen)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        SetCulling(true);
        Rlgl.EnableDepthMask();
        if (offscreen) Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        else Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void SetFrameUniforms(Camera cam)
    {
        Light? sun = Light.Sun;
        Vector3 lightDir = sun != null ? MirrorPoint(Vector3.Normalize(sun.Direction)) : new Vector3(0f, -1f, 0f);
        Color lightColor = sun != null ? sun.Color * sun.Intensity : Color.Black;
        Color ambient = RenderSettings.AmbientColor * RenderSettings.AmbientIntensity;
        int fogMode = !RenderSettings.Fog ? 0 : RenderSettings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        Vector3 eye = MirrorPoint(cam.Transform.Position);
        foreach (RaylibShaderProgram p in new[] { _lit, _litInstanced, _water, _billboard })
        {
            p.Set("lightDir", lightDir);
            p.Set("lightColor", new Vector3(lightColor.R, lightColor.G, lightColor.B));
            p.Set("ambient", new Vector3(ambient.R, ambient.G, ambient.B));
            p.Set("viewPos", eye);
            p.Set("fogMode", fogMode);
            p.Set("fogColor", new Vector3(RenderSettings.FogColor.R, RenderSettings.FogColor.G, RenderSettings.FogColor.B));
            p.Set("fogStart", RenderSettings.FogStartDistance);
            p.Set("fogEnd", RenderSettings.FogEndDistance);
            p.Set("fogDensity", RenderSettings.FogDensity);
            p.Set("time", Time.FrameTime);
            p.Set("perPixel", QualitySettings.PerPixelLighting ? 1 : 0);
        }
    }

    // Properties our shaders read, with what they are when a material does not set them.
    private static readonly (string Name, float Default)[] SurfaceFloats = { ("_Specular", 0f), ("_Shininess", 24f), ("_NoFog", 0f), ("_Emission", 0f) };
    private static readonly (string Name, float Default)[] WaterFloats = { ("_Specular", 1f), ("_UnderwaterMode", 0f), ("_Refraction", 0f), ("_WaveHeight", 1f), ("_WaveLength", 1f) };
    private static readonly (string Name, Color Default)[] WaterColors =
        { ("_SkyColor", new Color(0.62f, 0.74f, 0.86f)), ("_ShallowColor", new Color(0.1f, 0.42f, 0.48f)) };

    private readonly Dictionary<(Mesh, Material), List<Matrix4x4>> _copies = new();
    private readonly Stack<List<Matrix4x4>> _spareLists = new();
    private Matrix4x4[] _instanceMatrices = new Matrix4x4[64];

    private void DrawMeshes(List<MeshDraw> draws, bool transparent)
    {
        if (draws.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        if (transparent) Rlgl.DisableDepthMask();
        else Rlgl.DisableColorBlend(); // solid surfaces replace what is behind them: no read of the target per pixel

        // Solid copies of one mesh with one material (a row of far-away models) go in one draw.
        if (!transparent) GroupCopies(draws);
        foreach (MeshDraw d in draws)
        {
            Material m = d.Material;
            if (!transparent && m.Shader != ShaderKind.Water && _copies.TryGetValue((d.Mesh, m), out var copies))
            {
                if (copies.Count == 0) continue; // drawn with the first of them
                DrawCopies(d.Mesh, m, copies);
                copies.Clear();
                continue;
            }
            bool water = m.Shader == ShaderKind.Water;
            RaylibShaderProgram prog = water ? _water : _lit;
            ref Raylib_cs.Material rm = ref water ? ref _waterMaterial : ref _surfaceMaterial;
            ApplyMaterial(prog, ref rm, m);
            SetCulling(!m.DoubleSided);
            Matrix4x4 model = Matrix4x4.Transpose(d.World * Mirror);
            foreach (Raylib_cs.Mesh part in _gpu.Mesh(d.Mesh))
            {
                Raylib.DrawMesh(part, rm, model);
                DrawCalls++;
            }
        }
        foreach (var list in _copies.Values) _spareLists.Push(list);
        _copies.Clear();
        if (transparent) Rlgl.EnableDepthMask();
        else Rlgl.EnableColorBlend();
    }

    private void GroupCopies(List<MeshDraw> draws)
    {
        var counts = new Dictionary<(Mesh, Material), int>();
        foreach (MeshDraw d in draws)
            if (d.Material.Shader != ShaderKind.Water && d.Mesh.VertexCount <= 65535)
                counts[(d.Mesh, d.Material)] = counts.GetValueOrDefault((d.Mesh, d.Material)) + 1;
        foreach (MeshDraw d in draws)
        {
            var key = (d.Mesh, d.Material);
            if (counts.GetValueOrDefault(key) < 2) continue;
            if (!_copies.TryGetValue(key, out var list))
            {
                list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Matrix4x4>();
                list.Clear();
                _copies[key] = list;
            }
            list.Add(Matrix4x4.Transpose(d.World * Mirror));
        }
    }

    private void DrawCopies(Mesh mesh, Material m, List<Matrix4x4> transforms)
    {
        ApplyMaterial(_litInstanced, ref _instancedMaterial, m);
        SetCulling(!m.DoubleSided);
        if (_instanceMatrices.Length < transforms.Count) _instanceMatrices = new Matrix4x4[transforms.Count * 2];
        transforms.CopyTo(_instanceMatrices);
        ReadOnlySpan<Raylib_cs.Mesh> parts = _gpu.Mesh(mesh);
        if (parts.Length == 0) return;
        Raylib.DrawMeshInstanced(parts[0], _instancedMaterial, _instanceMatrices, transforms.Count);
        DrawCalls++;
    }

    private void ApplyMaterial(RaylibShaderProgram prog, ref Raylib_cs.Material rm, Material m)
    {
        RlTexture tex = _gpu.Texture(m.MainTexture ?? Texture2D.White);
        rm.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        rm.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        if (m.Shader == ShaderKind.Water)
        {
            foreach (var (name, def) in WaterFloats) prog.Set(name, m.Floats.TryGetValue(name, out float v) ? v : def);
            foreach (var (name, def) in WaterColors) prog.Set(name, m.Colors.TryGetValue(name, out Color c) ? c : def);
            return;
        }
        prog.Set("lit", m.Shader == ShaderKind.Unlit ? 0 : 1);
        // A render texture's rows run bottom-up; turning v over shows it the same way up as a texture made in code.
        prog.Set("uvScale", m.MainTexture is RenderTexture ? m.TextureScale with { Y = -m.TextureScale.Y } : m.TextureScale);
        foreach (var (name, def) in SurfaceFloats) prog.Set(name, m.Floats.TryGetValue(name, out float v) ? v : def);
    }

    private void SetCulling(bool on)
    {
        if (on == _cullingOn) return;
        _cullingOn = on;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }
}
