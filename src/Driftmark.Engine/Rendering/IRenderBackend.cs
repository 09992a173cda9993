namespace Driftmark.Engine.Rendering;

/// <summary>What the host drives once per frame: drawing, the window's input and screenshots.</summary>
public interface IRenderBackend : IDisposable
{
    string Name { get; }

    /// <summary>The user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window is minimised (the game counts this as paused).</summary>
    bool Minimized { get; }

    IInputBackend Input { get; }

    /// <summary>Draws every camera's view and the overlays; the frame's pending screenshot is taken here.</summary>
    void Render();

    /// <summary>Saves the next rendered frame as a PNG file.</summary>
    void RequestScreenshot(string path);

    /// <summary>True when the last requested screenshot was written.</summary>
    bool ScreenshotSaved { get; }
}

/// <summary>Counts of what one frame would have drawn.</summary>
public sealed class FrameRecord
{
    public int Cameras;
    public int MeshDraws;
    public int Triangles;
    public readonly List<string> Texts = new();
}

/// <summary>Draws nothing, remembers what it would have drawn; the default in tests and --headless.</summary>
public sealed class HeadlessBackend : IRenderBackend
{
    public string Name => "headless";
    public bool CloseRequested => false;
    public bool Minimized => false;
    public IInputBackend Input { get; } = new ScriptedInput();
    public FrameRecord LastFrame { get; private set; } = new();
    public int FramesRendered { get; private set; }
    private string? _screenshot;
    public bool ScreenshotSaved { get; private set; }

    public void Render()
    {
        var rec = new FrameRecord();
        foreach (Camera cam in Camera.AllCameras)
        {
            rec.Cameras++;
            foreach (SceneObject root in Runtime.AllRoots())
                foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
                {
                    if (!r.Enabled || r.Mesh == null) continue;
                    rec.MeshDraws++;
                    rec.Triangles += r.Mesh.TriangleCount;
                }
        }
        foreach (SceneObject root in Runtime.AllRoots())
            foreach (ScreenText t in root.GetComponentsInChildren<ScreenText>())
                if (t.Enabled) rec.Texts.Add(t.Text);
        LastFrame = rec;
        FramesRendered++;
        if (_screenshot != null)
        {
            Log.Warning($"Headless run: no screenshot written to {_screenshot}");
            _screenshot = null;
            ScreenshotSaved = false;
        }
    }

    public void RequestScreenshot(string path) => _screenshot = path;
    public void Dispose() { }
}
