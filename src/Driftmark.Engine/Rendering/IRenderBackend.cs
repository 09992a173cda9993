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
