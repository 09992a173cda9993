using System.Numerics;
using Driftmark.Engine.Mathematics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Driftmark.Engine.Rendering;

internal sealed unsafe partial class RaylibBackend
{
    private static readonly Matrix4x4 MirrorColumns = Matrix4x4.CreateScale(1f, 1f, -1f);
    private const int CullFront = 0, CullBack = 1;

    private bool _cullingOn = true;
    private bool _cullInverted;

    /// <summary>Ticks spent drawing opaque meshes, transparent meshes, billboards, grading, presenting and widgets (for the benchmark).</summary>
    internal readonly long[] Timings = new long[6];

    /// <summary>
    /// The colour grade is worked into the passes that draw the picture; off, a graded picture is drawn off screen and
    /// copied through the grade as a pass of its own (the benchmark compares the two).
    /// </summary>
    internal bool GradeInPass = true;

    /// <summary>Views of cameras drawn on request while another is being set up; one per level of nesting.</summary>
    private readonly List<CameraView> _immediateViews = new();
    private int _immediateDepth;

    /// <summary>A camera drawn at once (a mirror's camera, asked for by a surface about to be drawn).</summary>
    private void RenderNow(Camera cam)
    {
        if (_immediateDepth >= 4)
        {
            Log.Warning($"Camera '{cam.Name}' not drawn: cameras drawing cameras nest too deep");
            return;
        }
        while (_immediateViews.Count <= _immediateDepth) _immediateViews.Add(new CameraView());
        CameraView view = _immediateViews[_immediateDepth++];
        try
        {
            RenderPlan.Build(cam, view, false);
            RenderPlan.NotifyWillRender(view);
            DrawView(view);
        }
        finally
        {
            _immediateDepth--;
        }
    }

    private void DrawView(CameraView view)
    {
        Camera cam = view.Camera;
        bool toTexture = view.Target != null;
        // Only a blur needs the whole picture as a texture; a grade alone is worked into the passes below.
        bool offscreen = !toTexture && (view.Blur != null || (view.Grading != null && !GradeInPass));
        ColorGrading? gradeHere = offscreen || toTexture ? null : view.Grading;
        int tw = cam.TargetWidth, th = cam.TargetHeight;
        if (toTexture) Raylib.BeginTextureMode(_gpu.Target(view.Target!));
        else if (offscreen) Raylib.BeginTextureMode(GradeTarget(tw, th));

        // A shader registered since the last picture is taken up before anything draws.
        PrepareCustomShaders();
        var (x, y, w, h) = view.PixelRect;
        ClearView(cam, x, y, w, h, offscreen, gradeHere, view.FogVolume);
        BeginCamera(cam, x, y, w, h);
        BeginSceneBlend();
        SetCullFace(RenderSettings.InvertCulling);
        SetFrameUniforms(view, gradeHere);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawMeshes(view, view.Opaque, transparent: false);
        DrawBackdrop(view);
        RaylibGl.Flush(); // the solid scene starts shading while the rest of the frame is queued
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawMeshes(view, view.Transparent, transparent: true);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawBillboards(view);
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        Timings[0] += t1 - t0;
        Timings[1] += t2 - t1;
        Timings[2] += t3 - t2;
        Raylib.EndBlendMode();
        EndCamera(tw, th, toTexture || offscreen);
        SetCullFace(false);

        if (toTexture)
        {
            Raylib.EndTextureMode();
            view.Target!.LastRenderedFrame = Time.FrameCount;
        }
        else if (offscreen)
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

    private static void ClearView(Camera cam, int x, int y, int w, int h, bool intoGradeTarget, ColorGrading? grade, FogVolume? medium)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                // Inside a medium, what nothing covers lies behind all of the medium.
                Color bg = medium != null ? medium.ColorAt(cam.Transform.Position.Y) : cam.BackgroundColor;
                // What no surface covers is graded as the surfaces are.
                if (grade?.LookupTexture != null) bg = Color.Lerp(bg, ColorGrading.Sample(grade.LookupTexture, bg), grade.BlendAmount);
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

    /// <summary>
    /// The camera's own view and projection: the library's frame is the game's with z mirrored, so the view is the
    /// camera's world-to-eye matrix after undoing that mirror.
    /// </summary>
    private static void BeginCamera(Camera cam, int x, int y, int w, int h)
    {
        Transform t = cam.Transform;
        Vector3 eye = MirrorPoint(t.Position), fwd = MirrorPoint(t.Forward), up = MirrorPoint(t.Up);
        Raylib.BeginMode3D(new Camera3D { Position = eye, Target = eye + fwd, Up = up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective });
        Rlgl.Viewport(x, y, w, h);
        Rlgl.SetMatrixProjection(cam.ProjectionMatrix);
        Rlgl.SetMatrixModelView(cam.WorldToCameraMatrix * MirrorColumns);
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

    private void SetCullFace(bool inverted)
    {
        if (inverted == _cullInverted) return;
        Rlgl.DrawRenderBatchActive();
        _cullInverted = inverted;
        Rlgl.SetCullFace(inverted ? CullFront : CullBack);
    }

    /// <summary>The frame uniforms of the picture being drawn, handed to each program when the picture first draws with it.</summary>
    private struct FrameValues
    {
        public Vector3 LightDir, LightColor, Ambient, Eye, FogColor, VolColor, Warp;
        public float FogStart, FogEnd, FogDensity, VolDensity, VolTop, VolAbsorb, VolDeepest, LutSize, GradeBlend, Time, PixelAngle;
        public bool Medium;
        public Projector? Projector;
    }

    private FrameValues _frame;
    private ulong _viewFeatures;
    private int _frameStamp;

    private void SetFrameUniforms(CameraView view, ColorGrading? grade)
    {
        Camera cam = view.Camera;
        Light? sun = Light.Sun;
        Color lightColor = sun != null ? sun.Color * sun.Intensity : Color.Black;
        Color ambient = RenderSettings.AmbientColor * RenderSettings.AmbientIntensity;
        // A camera's own distance fog takes the scene fog's look from its own start, with the scene fog on or off.
        DistanceFog? camFog = view.DistanceFog;
        int fogMode = !RenderSettings.Fog && camFog == null ? 0 : RenderSettings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        FogVolume? vol = view.FogVolume;
        ScreenWarp? warp = view.Warp;
        bool perPixel = QualitySettings.PerPixelLighting && QualitySettings.PixelLightCount > 0;
        Texture2D lut = grade?.LookupTexture ?? Texture2D.White;
        _frameLut = _gpu.Texture(lut);
        Projector? proj = Projector.Active;
        _frameProjector = _gpu.Texture(proj?.Material.MainTexture ?? Texture2D.White);
        _frame = new FrameValues
        {
            LightDir = sun != null ? MirrorPoint(Vector3.Normalize(sun.Direction)) : new Vector3(0f, -1f, 0f),
            LightColor = new Vector3(lightColor.R, lightColor.G, lightColor.B),
            Ambient = new Vector3(ambient.R, ambient.G, ambient.B),
            Eye = MirrorPoint(cam.Transform.Position),
            FogColor = new Vector3(RenderSettings.FogColor.R, RenderSettings.FogColor.G, RenderSettings.FogColor.B),
            FogStart = camFog?.StartDistance ?? RenderSettings.FogStartDistance,
            FogEnd = RenderSettings.FogEndDistance,
            FogDensity = RenderSettings.FogDensity,
            Medium = vol != null,
            VolColor = vol != null ? new Vector3(vol.Color.R, vol.Color.G, vol.Color.B) : default,
            VolDensity = vol?.Density ?? 0f,
            VolTop = vol?.Top ?? 0f,
            VolAbsorb = vol?.Absorption ?? 0f,
            VolDeepest = vol?.DeepestShare ?? 0f,
            LutSize = Math.Max(2, lut.Height),
            GradeBlend = grade?.BlendAmount ?? 0f,
            Warp = warp != null ? new Vector3(MathF.Max(0f, warp.Strength) * 2f, warp.Frequency, Time.UnscaledTime * warp.Speed * MathF.Tau) : Vector3.Zero,
            Time = Time.FrameTime,
            // The angle one pixel of the view spans, for shaders that filter detail by how much of it a pixel covers.
            PixelAngle = cam.Orthographic ? 0f : 2f * MathF.Tan(Math.Clamp(cam.FieldOfView, 0.01f, 179f) * 0.5f * Mathf.Deg2Rad) / Math.Max(1, view.PixelRect.Height),
            Projector = proj,
        };
        ViewFeatures f = (ViewFeatures)fogMode;
        if (vol != null) f |= ViewFeatures.Medium;
        if (grade != null) f |= ViewFeatures.Grade;
        if (_frame.Warp.X > 0f) f |= ViewFeatures.Warp;
        if (perPixel) f |= ViewFeatures.PerPixel;
        if (RenderSettings.InvertCulling) f |= ViewFeatures.InvertCull;
        if (proj != null) f |= ViewFeatures.Projector;
        _viewFeatures = (ulong)f;
        _frameStamp++;
    }

    /// <summary>A program about to draw in this picture, with the picture's frame uniforms set on it first if it lacks them.</summary>
    private RaylibShaderProgram Use(RaylibShaderProgram p)
    {
        if (p.FrameStamp == _frameStamp) return p;
        p.FrameStamp = _frameStamp;
        ref FrameValues f = ref _frame;
        p.Set("lightDir", f.LightDir);
        p.Set("lightColor", f.LightColor);
        p.Set("ambient", f.Ambient);
        p.Set("viewPos", f.Eye);
        p.Set("fogColor", f.FogColor);
        p.Set("fogStart", f.FogStart);
        p.Set("fogEnd", f.FogEnd);
        p.Set("fogDensity", f.FogDensity);
        if (f.Medium)
        {
            p.Set("volColor", f.VolColor);
            p.Set("volDensity", f.VolDensity);
            p.Set("volTop", f.VolTop);
            p.Set("volAbsorb", f.VolAbsorb);
            p.Set("volDeepest", f.VolDeepest);
        }
        p.Set("lutSize", f.LutSize);
        p.Set("gradeBlend", f.GradeBlend);
        p.Set("warp", f.Warp);
        p.Set("time", f.Time);
        p.Set("pixelAngle", f.PixelAngle);
        if (f.Projector is { } proj)
        {
            p.Set("projMatrix", proj.WorldToProjectorMatrix());
            p.Set("projTiling", proj.Material.GetTextureScale("_Texture"));
            p.Set("projIntensity", proj.Material.GetFloat("_Intensity", 1f));
            p.Set("projScroll", proj.Material.GetFloat("_Scroll", 0.02f));
        }
        return p;
    }

    private RlTexture _frameLut, _frameProjector;

    // Properties our shaders read, with what they are when a material does not set them.
    private static readonly (string Name, float Default)[] SurfaceFloats = { ("_Specular", 0f), ("_Shininess", 24f), ("_Emission", 0f), ("_DepthPull", 0f) };
    private readonly Dictionary<(Mesh, Material), List<Matrix4x4>> _copies = new();
    private readonly Stack<List<Matrix4x4>> _spareLists = new();
    private Matrix4x4[] _instanceMatrices = new Matrix4x4[64];

    private void DrawMeshes(CameraView view, List<MeshDraw> draws, bool transparent)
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
            if (!transparent && m.Shader != ShaderKind.Custom && _copies.TryGetValue((d.Mesh, m), out var copies))
            {
                if (copies.Count == 0) continue; // drawn with the first of them
                DrawCopies(d.Mesh, m, copies);
                copies.Clear();
                continue;
            }
            ref Raylib_cs.Material rm = ref MaterialFor(view, m);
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

    /// <summary>The library's material for one of ours, with its shader's properties set.</summary>
    private ref Raylib_cs.Material MaterialFor(CameraView view, Material m)
    {
        if (m.CustomShader is { IsRegistered: true } custom && CustomFor(custom) is { } programs)
        {
            ApplyCustom(view, programs, m);
            return ref programs.Material;
        }
        ApplyMaterial(_surface, ref _surfaceMaterial, m);
        return ref _surfaceMaterial;
    }

    private readonly Dictionary<(Mesh, Material), int> _copyCounts = new();

    private void GroupCopies(List<MeshDraw> draws)
    {
        Dictionary<(Mesh, Material), int> counts = _copyCounts;
        counts.Clear();
        foreach (MeshDraw d in draws)
            // The copies draw with the engine's instanced surface shader, which a custom shader's surface cannot take.
            if (d.Material.Shader != ShaderKind.Custom && d.Mesh.VertexCount <= 65535)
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
        ApplyMaterial(_surfaceInstanced, ref _instancedMaterial, m);
        SetCulling(!m.DoubleSided);
        if (_instanceMatrices.Length < transforms.Count) _instanceMatrices = new Matrix4x4[transforms.Count * 2];
        transforms.CopyTo(_instanceMatrices);
        ReadOnlySpan<Raylib_cs.Mesh> parts = _gpu.Mesh(mesh);
        if (parts.Length == 0) return;
        Raylib.DrawMeshInstanced(parts[0], _instancedMaterial, _instanceMatrices, transforms.Count);
        DrawCalls++;
    }

    /// <summary>The variant of the engine's surface shader a material draws with in this picture.</summary>
    private ulong SurfaceKey(Material m)
    {
        ulong key = _viewFeatures;
        if (m.Shader != ShaderKind.Unlit) key |= SurfaceLit;
        if (m.GetFloat("_Specular", 0f) > 0f) key |= SurfaceSpecular;
        if (m.GetFloat("_NoFog", 0f) >= 0.5f) key |= SurfaceNoFog;
        return key;
    }

    private void ApplyMaterial(RaylibShaderVariants variants, ref Raylib_cs.Material rm, Material m)
    {
        RaylibShaderProgram prog = Use(variants.Get(SurfaceKey(m)));
        rm.Shader = prog.Shader;
        RlTexture tex = _gpu.Texture(m.MainTexture ?? Texture2D.White);
        rm.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        rm.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        rm.Maps[(int)MaterialMapIndex.Metalness].Texture = _frameLut;
        rm.Maps[(int)MaterialMapIndex.Normal].Texture = _frameProjector;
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
