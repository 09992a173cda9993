using System.Numerics;

namespace Driftmark.Engine.Audio;

public enum AudioRolloff { Logarithmic, Linear }

/// <summary>The backend that plays sounds, and the rule of how loud and where a 3D source sounds.</summary>
public static class AudioSystem
{
    static AudioSystem() => EngineResets.Register(_ => Reset());

    private static IAudioBackend _backend = new HeadlessAudio();
    private static int _tickedFrame = -1;

    /// <summary>The backend in use; the silent one until the host opens a device.</summary>
    public static IAudioBackend Backend
    {
        get => _backend;
        set
        {
            if (ReferenceEquals(value, _backend)) return;
            _backend.StopAll();
            _backend = value ?? new HeadlessAudio();
            _backend.MasterVolume = AudioListener.Volume;
        }
    }

    /// <summary>Ticks the backend once per frame, whichever source asks first.</summary>
    internal static void TickOnce()
    {
        if (_tickedFrame == Time.FrameCount) return;
        _tickedFrame = Time.FrameCount;
        try { _backend.Tick(Time.UnscaledDeltaTime); }
        catch (Exception ex) { Log.Exception(ex, "Audio update failed"); }
    }

    /// <summary>
    /// Gain 0..1 and pan −1..1 of a source heard by a listener. A 2D source (blend 0) is at full gain in the middle;
    /// a 3D source loses gain with distance beyond its minimum distance and pans by the side it lies on.
    /// </summary>
    public static (float Gain, float Pan) Spatialize(Vector3 source, float spatialBlend, float minDistance, float maxDistance,
        AudioRolloff rolloff, Vector3 listenerPosition, Vector3 listenerRight)
    {
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f) return (1f, 0f);
        minDistance = MathF.Max(0.01f, minDistance);
        maxDistance = MathF.Max(minDistance, maxDistance);
        Vector3 d = source - listenerPosition;
        float dist = d.Length();
        float g;
        if (dist <= minDistance) g = 1f;
        else if (dist >= maxDistance) g = rolloff == AudioRolloff.Linear ? 0f : minDistance / maxDistance;
        else g = rolloff == AudioRolloff.Linear ? 1f - (dist - minDistance) / (maxDistance - minDistance) : minDistance / dist;
        float pan = dist > 1e-4f && listenerRight.LengthSquared() > 0f ? Vector3.Dot(d / dist, Vector3.Normalize(listenerRight)) : 0f;
        // Close sources pan less, so a sound passing through the listener does not jump from ear to ear.
        pan *= Math.Clamp(dist / minDistance, 0f, 1f);
        return (1f + (g - 1f) * blend, pan * blend * 0.8f);
    }

    /// <summary>Stops every voice.</summary>
    public static void Reset()
    {
        _backend.StopAll();
        if (_backend is HeadlessAudio h) h.ClearHistory();
        _tickedFrame = -1;
    }
}
