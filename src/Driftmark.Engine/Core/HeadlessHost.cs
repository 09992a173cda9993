using Driftmark.Engine.Audio;
using Driftmark.Engine.Rendering;

namespace Driftmark.Engine;

/// <summary>
/// Runs the game with no window, the way the window host runs it: frames of a sixtieth of a second, physics at its
/// own fixed step of scaled time, the time scale applied. The host owns the clock, the headless backends (picture,
/// sound, scripted input) and a data folder of its own, and starts from a clean runtime: every registered reset runs,
/// which is also how the layers above put back their headless stand-ins (services that record instead of reaching the
/// system). Tests and headless battle runs load a scene through it and step it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Length of one frame.</summary>
    public const float FrameTime = 1f / 60f;

    private readonly bool _ownsDataDir;
    private bool _disposed;

    /// <param name="dataDir">The data folder; null makes a fresh one that goes when the host does.</param>
    /// <param name="render">Builds each frame's picture (what a camera would draw) as the window host does.</param>
    public HeadlessHost(string? dataDir = null, bool render = true)
    {
        Runtime.Reset();
        Log.ClearRecent();
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "driftmark-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        AppPaths.Override(DataDir);
        Prefs.Reload();
        Localization.Reset();
        Screen.SetReported(1280, 720, 96f);
        Renders = render;
        Input.Backend = Keys;
        AudioSystem.Backend = Audio;
        Time.TargetFrameRate = 60;
    }

    public string DataDir { get; }

    /// <summary>What the cameras would have drawn in the last frame.</summary>
    public HeadlessBackend Picture { get; } = new();

    public HeadlessAudio Audio { get; } = new();

    /// <summary>Keys, mouse and typed text, set by the caller between frames.</summary>
    public ScriptedInput Keys { get; } = new();

    /// <summary>Whether each frame builds its picture.</summary>
    public bool Renders { get; set; }

    /// <summary>Frames run since the host started.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Loads a registered scene and runs frames until it is the active scene; false (logged) when it never is.</summary>
    public bool LoadScene(string name, int maxFrames = 600)
    {
        if (!SceneManager.LoadScene(name)) return false;
        if (RunUntil(() => SceneManager.ActiveScene?.Name == name, maxFrames)) return true;
        Log.Error($"Scene '{name}' did not load within {maxFrames} frames");
        return false;
    }

    /// <summary>Runs frames; the length of a frame can be chosen for tests that step the physics directly.</summary>
    public void Step(int frames = 1, float frameTime = FrameTime)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(frameTime, Renders ? Picture.Render : null);
            FramesRun++;
        }
    }

    /// <summary>Runs frames for about this many seconds of real (unscaled) time.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(0, (int)MathF.Round(seconds / FrameTime)));

    /// <summary>Runs frames until the condition holds, at most a number of them; whether it came to hold.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Reset();
        AudioSystem.Backend = new HeadlessAudio();
        AppPaths.Override(null);
        Prefs.Reload();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
