using System.Runtime.InteropServices;

namespace Driftmark;

/// <summary>
/// Asks the X server named by DISPLAY whether it is there before the window library is started: that library ends
/// the process with a segmentation fault when the display it was told of cannot be opened.
/// </summary>
internal static class DisplayProbe
{
    private const string X11Library = "libX11.so.6";

    /// <summary>True when a window can be tried; false with a one-line reason when it certainly cannot.</summary>
    public static bool CanOpenWindow(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            why = "no display is available (DISPLAY is not set); run with --headless or under xvfb-run";
            return false;
        }
        if (!NativeLibrary.TryLoad(X11Library, out IntPtr lib))
        {
            why = $"the display '{display}' cannot be used: the X11 library ({X11Library}) is not installed";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close))
            {
                why = $"the display '{display}' cannot be used: {X11Library} has no XOpenDisplay";
                return false;
            }
            IntPtr d = Open(open);
            if (d == IntPtr.Zero)
            {
                why = $"the display '{display}' (DISPLAY) could not be opened; check that the X server is running, or use --headless";
                return false;
            }
            Close(close, d);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    // XOpenDisplay(NULL) opens the display that DISPLAY names.
    private static unsafe IntPtr Open(IntPtr fn) => ((delegate* unmanaged<IntPtr, IntPtr>)fn)(IntPtr.Zero);

    private static unsafe void Close(IntPtr fn, IntPtr display) => ((delegate* unmanaged<IntPtr, int>)fn)(display);
}
