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

    public CameraView? ViewOf(Camera camera) => Views.Find(v => v.Camera == camera);

    /// <summary>Views drawn on request during the frame (mirror cameras and the like), in the order they were drawn.</summary>
    public readonly List<CameraView> ImmediateViews = new();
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
    public FrameRecord LastFrame { get; private set; } = new();
    public int FramesRendered { get; private set; }
    public bool ScreenshotSaved { get; private set; }

    public HeadlessBackend() => Camera.ImmediateRenderer = RenderNow;

    private FrameRecord _building = new();

    public void Render()
    {
        Camera.ImmediateRenderer = RenderNow;
        var rec = new FrameRecord();
        _building = rec;
        Camera? main = Camera.Main;
        foreach (Camera cam in Camera.AllCameras.ToArray())
        {
            var view = new CameraView();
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
        var view = new CameraView();
        RenderPlan.Build(cam, view, false);
        RenderPlan.NotifyWillRender(view);
        _building.ImmediateViews.Add(view);
        if (cam.TargetTexture != null) cam.TargetTexture.LastRenderedFrame = Time.FrameCount;
    }

    public void RequestScreenshot(string path) => _screenshot = path;
    public void Dispose() { }
}
