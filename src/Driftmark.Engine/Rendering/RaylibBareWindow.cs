using Raylib_cs;

namespace Driftmark.Engine.Rendering;

/// <summary>
/// The least a window costs: open it, clear and show one frame, close it. The start-up benchmark holds the game's
/// first frame against this.
/// </summary>
public static class BareWindow
{
    /// <summary>Opens a window, shows one cleared frame and calls back before closing; false when no window could be had.</summary>
    public static bool ShowOneFrame(int width, int height, Action afterFirstFrame)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare window");
        if (!Raylib.IsWindowReady()) return false;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        afterFirstFrame();
        Raylib.CloseWindow();
        return true;
    }
}
