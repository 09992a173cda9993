using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Driftmark.Engine.Rendering;

/// <summary>Opens the game's window; the only way the rest of the game reaches the window library.</summary>
public static class WindowBackend
{
    /// <summary>
    /// Uploads the widgets' fonts and makes their shader now, for a host that has the window open and is waiting for
    /// something else anyway, so the first frame does not do it. Nothing without a window.
    /// </summary>
    public static void PrepareWidgets()
    {
        if (Raylib.IsWindowReady()) RaylibUi.InitialiseOnce();
    }

    /// <summary>Opens a resizable window; null with a reason when no window can be had.</summary>
    public static IRenderBackend? TryOpen(int width, int height, string title, out string error) =>
        TryOpen(width, height, title, Time.TargetFrameRate, false, out error);

    /// <summary>
    /// Opens a window that paces frames to a rate (0: as fast as it can draw, for measuring). Multisampling smooths
    /// edges but costs a third of the frame under software rendering, so it is asked for, not assumed.
    /// </summary>
    public static IRenderBackend? TryOpen(int width, int height, string title, int targetFrameRate, bool multisample, out string error)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display is available (DISPLAY is not set); run with --headless or under xvfb-run";
            return null;
        }
        try
        {
            return RaylibBackend.Open(width, height, title, targetFrameRate, multisample, out error);
        }
        catch (DllNotFoundException ex)
        {
            error = "the graphics library could not be loaded: " + ex.Message;
            return null;
        }
    }
}

/// <summary>
/// Raylib window and renderer (input reads through <see cref="RaylibInput"/>). The game's frame is left-handed, so z is mirrored here and nowhere else:
/// the view and model matrices carry the mirror, and every triangle is reversed at upload so front faces stay front.
/// </summary>
internal sealed unsafe partial class RaylibBackend : IRenderBackend
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly RaylibGpuCache _gpu = new();
    private readonly CameraView _view = new();
    private RaylibShaderVariants _surface = null!, _surfaceInstanced = null!, _billboard = null!, _backdrop = null!;
    private RaylibShaderProgram? _grading;
    private Raylib_cs.Material _surfaceMaterial, _instancedMaterial;
    private string? _screenshot;
    private bool _disposed;

    private RaylibBackend() { }

    public string Name => "raylib";
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Minimized => Raylib.IsWindowMinimized();
    public IInputBackend Input { get; } = new RaylibInput();
    public bool ScreenshotSaved { get; private set; }

    /// <summary>Draw calls of the last frame (meshes, batches of quads and the grading blit).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Milliseconds the last frame spent handing the picture to the window (waiting for the drawing to finish).</summary>
    public double PresentMilliseconds { get; private set; }

    /// <summary>For the benchmark's bare twin of a frame: the GPU copies, and our scene materials as the last frame left them.</summary>
    internal RaylibGpuCache Gpu => _gpu;

    internal (Raylib_cs.Material Surface, Shader Billboard) SceneMaterials => (_surfaceMaterial, _billboardMaterial.Shader);

    /// <summary>For the benchmark's bare twin: the material a registered shader last drew through, or null before it has drawn.</summary>
    internal Raylib_cs.Material? CustomMaterial(CustomShader shader) => CustomFor(shader)?.Material;

    public static RaylibBackend? Open(int width, int height, string title, int targetFrameRate, bool multisample, out string error)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The fonts need no window, nor does finding the mouse's event hook in the loaded library: both are done while it opens.
        RaylibUi.BeginFontLoading();
        RaylibMouseEvents.BeginLookup();
        Raylib.SetConfigFlags(multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            error = "the window could not be opened (no usable display or OpenGL driver)";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(Math.Max(0, targetFrameRate));
        var b = new RaylibBackend();
        RaylibUi.ImageTexture = t => b._gpu.Texture(t).Id;
        b.LoadShaders();
        b.UpdateScreen();
        error = "";
        Log.Info($"Window opened: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        Screen.ResolutionRequested = (w, h, full) =>
        {
            Raylib.SetWindowSize(w, h);
            if (full != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        };
        return b;
    }

    /// <summary>The surface shader's own switches, in the order of their bits in a variant key.</summary>
    private static readonly string[] SurfaceSwitches = { "LIT", "SPECULAR", "NO_FOG" };

    private const ulong SurfaceLit = 1UL << RaylibShaderVariants.FirstSwitchBit, SurfaceSpecular = SurfaceLit << 1, SurfaceNoFog = SurfaceLit << 2;
    private const ulong BillboardAdditive = 1UL << RaylibShaderVariants.FirstSwitchBit;

    /// <summary>
    /// The engine's shaders, each compiled for a set of features only when a picture first draws with it, so the window
    /// opens without waiting for any compiler.
    /// </summary>
    private void LoadShaders()
    {
        _surface = new RaylibShaderVariants("surface", ShaderChunks.SurfaceVertex, RaylibShaders.SurfaceFragment, SurfaceSwitches, BindSurfaceSamplers);
        _surfaceInstanced = new RaylibShaderVariants("surface (instanced)", RaylibShaders.SurfaceVertexInstanced, RaylibShaders.SurfaceFragment, SurfaceSwitches, p =>
        {
            BindSurfaceSamplers(p);
            // The library feeds each copy's matrix through the attribute it finds at the model-matrix slot.
            Shader inst = p.Shader;
            inst.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(inst, "instanceTransform");
        });
        _billboard = new RaylibShaderVariants("billboard", RaylibShaders.BillboardVertex, RaylibShaders.BillboardFragment, ["ADDITIVE"],
            p => p.BindSampler(ShaderLocationIndex.MapMetalness, "lut"));
        _backdrop = new RaylibShaderVariants("medium backdrop", RaylibShaders.BackdropVertex, RaylibShaders.BackdropFragment, [],
            p => p.BindSampler(ShaderLocationIndex.MapMetalness, "lut"));
        _surfaceMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial = Raylib.LoadMaterialDefault();
        PrepareCustomShaders();
        Camera.ImmediateRenderer = RenderNow;
    }

    /// <summary>Mesh draws bind a material's extra textures through the library's map slots: each sampler gets a slot.</summary>
    private static void BindSurfaceSamplers(RaylibShaderProgram p)
    {
        p.BindSampler(ShaderLocationIndex.MapMetalness, "lut");
        p.BindSampler(ShaderLocationIndex.MapNormal, "projTex");
    }

    /// <summary>The grading pass, compiled the first time a picture is graded as a copy or blurred.</summary>
    private RaylibShaderProgram Grading => _grading ??= new RaylibShaderProgram("grading", null, RaylibShaders.GradingFragment);

    private void UpdateScreen()
    {
        Vector2 scale = Raylib.GetWindowScaleDPI();
        Screen.SetReported(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 96f * (scale.X > 0 ? scale.X : 1f));
        Screen.FullScreen = Raylib.IsWindowFullscreen();
    }

    public void Render()
    {
        UpdateScreen();
        _gpu.BeginFrame();
        DrawCalls = 0;
        _quadMeshesUsed = 0;
        Raylib.BeginDrawing();
        var cameras = Camera.AllCameras;
        // A camera that paints the whole screen makes clearing the window first wasted work.
        if (!cameras.Any(c => c.TargetTexture == null && c.ClearFlags == CameraClearFlags.SolidColor && c.Rect == new Vector4(0f, 0f, 1f, 1f)))
            Raylib.ClearBackground(RlColor.Black);
        Camera? main = Camera.Main;
        Camera.ImmediateRenderer = RenderNow;
        foreach (Camera cam in cameras.ToArray())
        {
            RenderPlan.Build(cam, _view, cam == main);
            // Surfaces about to be drawn may draw other cameras first (a mirror into its texture).
            RenderPlan.NotifyWillRender(_view);
            DrawView(_view);
        }
        long u0 = System.Diagnostics.Stopwatch.GetTimestamp();
        RaylibUi.Draw();
        Timings[5] += System.Diagnostics.Stopwatch.GetTimestamp() - u0;
        if (_screenshot != null)
        {
            Rlgl.DrawRenderBatchActive(); // 2D draws wait in the batch until the frame ends
            Image img = Raylib.LoadImageFromScreen();
            ScreenshotSaved = Raylib.ExportImage(img, _screenshot);
            Raylib.UnloadImage(img);
            if (ScreenshotSaved) Log.Info($"Screenshot saved to {_screenshot}");
            else Log.Error($"Screenshot could not be written to {_screenshot}");
            _screenshot = null;
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        PresentMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Timings[4] += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Vector3 MirrorPoint(Vector3 p) => new(p.X, p.Y, -p.Z);

    public void RequestScreenshot(string path)
    {
        _screenshot = Path.GetFullPath(path);
        ScreenshotSaved = false;
        string? dir = Path.GetDirectoryName(_screenshot);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RaylibUi.ImageTexture = null;
        _gpu.Dispose();
        FreeQuadMeshes();
        if (_gradeTargetLoaded) Raylib.UnloadRenderTexture(_gradeTarget);
        _surface?.Dispose();
        _surfaceInstanced?.Dispose();
        DisposeCustomShaders();
        _billboard?.Dispose();
        _backdrop?.Dispose();
        if (Camera.ImmediateRenderer == RenderNow) Camera.ImmediateRenderer = null;
        _grading?.Dispose();
        Screen.ResolutionRequested = null;
        Raylib.CloseWindow();
    }
}
