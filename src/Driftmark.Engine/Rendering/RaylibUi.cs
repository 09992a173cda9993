namespace Driftmark.Engine.Rendering;

/// <summary>Draws the UI widget tree over the 3D view with raylib.</summary>
internal static class RaylibUi
{
    /// <summary>Called by the window backend after every camera has drawn.</summary>
    public static void Draw()
    {
    }
}
