using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Driftmark.Engine.Rendering;

/// <summary>Opens the game's window; the only way the rest of the game reaches the window library.</summary>
public static class WindowBackend
{
    /// <summary>Opens a resizable window; null with a reason when no window can be had.</summary>
    public static IRenderBackend? TryOpen(int width, int height, string title, out string error)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display is available (DISPLAY is not set); run with --headless or under xvfb-run";
            return null;
        }
        try
        {
            return RaylibBackend.Open(width, height, title, out error);
        }
        catch (DllNotFoundException ex)
        {
            error = "the graphics library could not be loaded: " + ex.Message;
            return null;
        }
    }
}

/// <summary>Raylib window, renderer and input. The game's frame is left-handed, so z is mirrored here and nowhere else.</summary>
internal sealed unsafe class RaylibBackend : IRenderBackend, IInputBackend
{
    private readonly Dictionary<Mesh, (RlMesh Gpu, int Version)> _meshes = new();
    private Material _defaultMaterialHolder = new();
    private Raylib_cs.Material _material;
    private string? _screenshot;
    private bool _disposed;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private RaylibBackend() { }

    public string Name => "raylib";
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Minimized => Raylib.IsWindowMinimized();
    public IInputBackend Input => this;
    public bool ScreenshotSaved { get; private set; }

    public static RaylibBackend? Open(int width, int height, string title, out string error)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            error = "the window could not be opened (no usable display or OpenGL driver)";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(Time.TargetFrameRate);
        var b = new RaylibBackend();
        b._material = Raylib.LoadMaterialDefault();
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

    private void UpdateScreen()
    {
        Vector2 scale = Raylib.GetWindowScaleDPI();
        Screen.SetReported(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 96f * (scale.X > 0 ? scale.X : 1f));
        Screen.FullScreen = Raylib.IsWindowFullscreen();
    }

    public void Render()
    {
        UpdateScreen();
        Raylib.BeginDrawing();
        var cameras = Camera.AllCameras;
        if (cameras.Count == 0) Raylib.ClearBackground(RlColor.Black);
        foreach (Camera cam in cameras) DrawCamera(cam);
        DrawTexts();
        RaylibUi.Draw();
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
        Raylib.EndDrawing();
    }

    private void DrawCamera(Camera cam)
    {
        if (cam.ClearFlags == CameraClearFlags.SolidColor) Raylib.ClearBackground(ToRl(cam.BackgroundColor));
        Transform t = cam.Transform;
        Vector3 pos = t.Position, fwd = t.Forward, up = t.Up;
        var c3 = new Camera3D
        {
            Position = MirrorPoint(pos),
            Target = MirrorPoint(pos + fwd),
            Up = MirrorPoint(up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(cam.NearClipPlane, cam.FarClipPlane);
        Raylib.BeginMode3D(c3);
        Rlgl.DisableBackfaceCulling();
        foreach (SceneObject root in Runtime.AllRoots())
            foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.Enabled || r.Mesh == null || r.Mesh.VertexCount == 0) continue;
                RlMesh gpu = Upload(r.Mesh);
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(r.Material.Color);
                Matrix4x4 m = r.Transform.LocalToWorldMatrix * Mirror;
                Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(m));
            }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private static Vector3 MirrorPoint(Vector3 p) => new(p.X, p.Y, -p.Z);

    private RlMesh Upload(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version) return entry.Gpu;
            Raylib.UnloadMesh(entry.Gpu);
        }
        int vc = Math.Min(mesh.VertexCount, 65535);
        var gpu = new RlMesh(vc, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocIndices();
        Span<Vector3> v = gpu.VerticesAs<Vector3>();
        Span<Vector3> n = gpu.NormalsAs<Vector3>();
        Span<RlColor> c = gpu.ColorsAs<RlColor>();
        Span<ushort> idx = gpu.IndicesAs<ushort>();
        for (int i = 0; i < vc; i++)
        {
            v[i] = mesh.Vertices[i];
            n[i] = mesh.Normals[i];
            c[i] = ToRl(mesh.Colors[i]);
        }
        for (int i = 0; i < mesh.Triangles.Length; i++) idx[i] = (ushort)Math.Min(mesh.Triangles[i], vc - 1);
        Raylib.UploadMesh(ref gpu, false);
        _meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    private static void DrawTexts()
    {
        foreach (SceneObject root in Runtime.AllRoots())
            foreach (ScreenText t in root.GetComponentsInChildren<ScreenText>())
            {
                if (!t.Enabled || string.IsNullOrEmpty(t.Text)) continue;
                int x = (int)t.Position.X, y = (int)t.Position.Y;
                if (t.Centered)
                {
                    x -= Raylib.MeasureText(t.Text, t.FontSize) / 2;
                    y -= t.FontSize / 2;
                }
                Raylib.DrawText(t.Text, x, y, t.FontSize, ToRl(t.Color));
            }
    }

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void RequestScreenshot(string path)
    {
        _screenshot = Path.GetFullPath(path);
        ScreenshotSaved = false;
        string? dir = Path.GetDirectoryName(_screenshot);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }

    // ---- input ----

    private static readonly (KeyCode Ours, KeyboardKey Theirs)[] KeyMap = BuildKeyMap();

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
        });
        return list.ToArray();
    }

    public void Poll(RawInput raw)
    {
        foreach (var (ours, theirs) in KeyMap) raw.Keys[(int)ours] = Raylib.IsKeyDown(theirs);
        raw.MousePosition = Raylib.GetMousePosition();
        raw.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        raw.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        raw.Wheel = Raylib.GetMouseWheelMove();
        var typed = new System.Text.StringBuilder();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch is > 0 and <= 0x10FFFF) typed.Append(char.ConvertFromUtf32(ch));
        raw.Typed = typed.ToString();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (gpu, _) in _meshes.Values) Raylib.UnloadMesh(gpu);
        _meshes.Clear();
        Screen.ResolutionRequested = null;
        Raylib.CloseWindow();
    }
}
