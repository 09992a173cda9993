using System.Runtime.InteropServices;

namespace Driftmark.Engine.Rendering;

/// <summary>
/// The one OpenGL call the window library does not wrap: a flush, which lets a software rasterizer start shading the
/// work queued so far on its own threads while the game thread goes on queueing the rest of the frame.
/// </summary>
internal static unsafe class RaylibGl
{
    private static readonly delegate* unmanaged<void> Flush_ = Load();

    private static delegate* unmanaged<void> Load()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        try
        {
            if (NativeLibrary.TryLoad(lib, out nint handle) && NativeLibrary.TryGetExport(handle, "glFlush", out nint fn))
                return (delegate* unmanaged<void>)fn;
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException)
        {
            Log.Warning("OpenGL flush not found: " + ex.Message);
        }
        return null;
    }

    /// <summary>Hands the queued drawing to the driver now (nothing when the call could not be found).</summary>
    public static void Flush()
    {
        if (Flush_ != null) Flush_();
    }
}
