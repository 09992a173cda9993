using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>What one frame would have drawn.</summary>
public sealed class FrameRecord
{
    /// <summary>Each camera's view, in drawing order.</summary>
    public readonly List<CameraView> Views = new();
    public int Cameras;
    public int MeshDraws;
    public int Triangles;
    public int LineQuads;
    public int ParticleQuads;

    public CameraView? ViewOf(Camera camera)
    {
        foreach (CameraView v in Views)
            if (v.Camera == camera) return v;
        return null;
    }

    /// <summary>Views drawn on request during the frame (mirror cameras and the like), in the order they were drawn.</summary>
    public readonly List<CameraView> ImmediateViews = new();

    // Views made for earlier frames, handed out again so a frame's plan allocates nothing once the scene has settled.
    private readonly List<CameraView> _spareViews = new();
    private int _used;

    internal void Begin()
    {
        Views.Clear();
        ImmediateViews.Clear();
        Cameras = MeshDraws = Triangles = LineQuads = ParticleQuads = 0;
        _used = 0;
    }

    internal CameraView NextView()
    {
        if (_used == _spareViews.Count) _spareViews.Add(new CameraView());
        return _spareViews[_used++];
    }
}

/// <summary>Draws nothing, remembers what it would have drawn; the default in tests and --headless.</summary>
public sealed class HeadlessBackend : IRenderBackend
{
    private readonly List<BillboardVertex> _scratch = new();
    private string? _screenshot;

    public string Name => "headless";
    public bool CloseRequested => false;
    public bool Minimized => false;
    public IInputBackend Input { get; } = new ScriptedInput();
    /// <summary>The last frame's record; it stays as it is until the frame after the next one reuses it.</summary>
    public FrameRecord LastFrame { get; private set; } = new();
    public int FramesRendered { get; private set; }
    public bool ScreenshotSaved { get; private set; }

    public HeadlessBackend()
    {
        _renderNow = RenderNow;
        Camera.ImmediateRenderer = _renderNow;
    }

    // Two records in turn: the last frame's stays as it was while the next one is built, and is reused after that.
    private readonly FrameRecord[] _records = { new(), new() };
    private int _next;
    private FrameRecord _building = new();
    private readonly Action<Camera> _renderNow;
    private Camera[] _cameras = Array.Empty<Camera>();

    public void Render()
    {
        Camera.ImmediateRenderer = _renderNow;
        FrameRecord rec = _records[_next];
        _next ^= 1;
        rec.Begin();
        _building = rec;
        Camera? main = Camera.Main;
        // A copy of the camera list: drawing a camera may add or remove cameras.
        var all = Camera.AllCameras;
        int count = all.Count;
        if (_cameras.Length < count) _cameras = new Camera[Math.Max(count, _cameras.Length * 2)];
        for (int i = 0; i < count; i++) _cameras[i] = all[i];
        for (int c = 0; c < count; c++)
        {
            Camera cam = _cameras[c];
            _cameras[c] = null!;
            CameraView view = rec.NextView();
            RenderPlan.Build(cam, view, cam == main);
            RenderPlan.NotifyWillRender(view);
            rec.Views.Add(view);
            rec.Cameras++;
            rec.MeshDraws += view.MeshDraws;
            rec.Triangles += view.Triangles;
            Vector3 eye = cam.Transform.Position;
            foreach (LineRenderer l in view.Lines)
            {
                _scratch.Clear();
                rec.LineQuads += l.BuildRibbon(eye, _scratch);
            }
            foreach (ParticleSystem ps in view.Particles)
            {
                _scratch.Clear();
                rec.ParticleQuads += ps.BuildQuads(cam, _scratch);
            }
            if (cam.TargetTexture != null) cam.TargetTexture.LastRenderedFrame = Time.FrameCount;
        }
        LastFrame = rec;
        FramesRendered++;
        if (_screenshot != null)
        {
            Log.Warning($"Headless run: no screenshot written to {_screenshot}");
            _screenshot = null;
            ScreenshotSaved = false;
        }
    }

    /// <summary>A camera drawn on request: its plan is kept with the frame's, its target marked as drawn.</summary>
    private void RenderNow(Camera cam)
    {
        CameraView view = _building.NextView();
        RenderPlan.Build(cam, view, false);
        RenderPlan.NotifyWillRender(view);
        _building.ImmediateViews.Add(view);
        if (cam.TargetTexture != null) cam.TargetTexture.LastRenderedFrame = Time.FrameCount;
    }

    public void RequestScreenshot(string path) => _screenshot = path;
    public void Dispose() { }
}
