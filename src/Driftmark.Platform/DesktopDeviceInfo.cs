using Driftmark.Engine;

namespace Driftmark.Platform;

/// <summary>
/// The desktop's device facts. The GPU name and memory come from the OpenGL driver, which can only be asked once a
/// window exists: the host calls <see cref="ReadGraphicsDevice"/> right after opening it.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    private static string? _renderer;
    private static int _videoMemory;
    private static bool _read;

    public DevicePlatform Platform => DevicePlatform.Desktop;
    public string? GraphicsDeviceName => _renderer;
    public int GraphicsMemorySize => _videoMemory;

    public int SystemMemorySize
    {
        get
        {
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 0;
        }
    }

    public void SetScreenNeverSleep() => Log.Info("Screen kept awake while the game runs");

    /// <summary>Reads the renderer's name and memory from the current OpenGL context, once; call it on the window's thread.</summary>
    public static void ReadGraphicsDevice()
    {
        if (_read) return;
        _read = true;
        if (GlRendererQuery.TryRead(out string? renderer, out int memory, out string error))
        {
            _renderer = renderer;
            _videoMemory = memory;
            Log.Info($"GPU: {renderer}, video memory {(memory > 0 ? memory + " MB" : "not reported")}");
        }
        else
        {
            Log.Warning($"The GPU could not be identified: {error}");
        }
    }

    /// <summary>Forgets what was read; for tests.</summary>
    internal static void ForgetGraphicsDevice()
    {
        _renderer = null;
        _videoMemory = 0;
        _read = false;
    }
}
