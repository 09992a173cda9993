namespace Driftmark.Platform;

/// <summary>The kinds of device the game knows branches for.</summary>
public enum DevicePlatform
{
    Android,
    IPhone,
    /// <summary>A Mac with the platform's own store and services.</summary>
    MacOS,
    Desktop,
}

/// <summary>What the device tells about itself.</summary>
public interface IDeviceInfo
{
    DevicePlatform Platform { get; }

    /// <summary>The GPU's name as the driver reports it; null while it cannot be read (no window yet, or headless).</summary>
    string? GraphicsDeviceName { get; }

    /// <summary>GPU memory in megabytes; 0 when the driver does not tell.</summary>
    int GraphicsMemorySize { get; }

    /// <summary>System memory in megabytes.</summary>
    int SystemMemorySize { get; }

    /// <summary>Keeps the screen from dimming or sleeping while the game runs.</summary>
    void SetScreenNeverSleep();
}
