namespace Driftmark.Engine;

/// <summary>Frame and game time. Scaled time stops at time scale 0; unscaled time always runs.</summary>
public static class Time
{
    static Time() => EngineResets.Register(_ => Reset());

    /// <summary>Length of one physics step in seconds of scaled time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Longest frame the game will simulate; a longer stall is cut to this.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float _timeScale = 1f;

    /// <summary>Scaled seconds since the last frame (the physics step inside fixed steps).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame regardless of the phase.</summary>
    public static float FrameDeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start (the physics clock inside fixed steps).</summary>
    public static float TimeSinceStart => InFixedStep ? FixedTime : FrameTime;

    /// <summary>Scaled time at the start of the current frame.</summary>
    public static float FrameTime { get; private set; }

    public static float UnscaledTime { get; private set; }
    public static float FixedTime { get; private set; }
    public static double RealtimeSinceStartup => System.Diagnostics.Stopwatch.GetElapsedTime(StartStamp).TotalSeconds;
    public static int FrameCount { get; private set; }
    public static bool InFixedStep { get; internal set; }

    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    private static long StartStamp = System.Diagnostics.Stopwatch.GetTimestamp();

    internal static void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        if (unscaledDelta > MaximumDeltaTime) unscaledDelta = MaximumDeltaTime;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        FrameDeltaTime = unscaledDelta * _timeScale;
        FrameTime += FrameDeltaTime;
        FrameCount++;
    }

    internal static void AdvanceFixed() => FixedTime += FixedDeltaTime;

    internal static void Reset()
    {
        _timeScale = 1f;
        FrameDeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        FrameTime = 0f;
        UnscaledTime = 0f;
        FixedTime = 0f;
        FrameCount = 0;
        InFixedStep = false;
        StartStamp = System.Diagnostics.Stopwatch.GetTimestamp();
    }
}
