namespace Driftmark.Engine.Audio;

/// <summary>What plays sounds: the sound device, or a silent stand-in that keeps track of what would play.</summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>True when sound reaches a device.</summary>
    bool Audible { get; }

    /// <summary>Starts a voice; returns its handle (0 when it could not start). Pan runs −1 left to +1 right.</summary>
    int Play(AudioClip clip, bool loop, float volume, float pan, float pitch);

    /// <summary>Changes a playing voice.</summary>
    void Update(int voice, float volume, float pan, float pitch);

    void Stop(int voice);
    bool IsPlaying(int voice);

    /// <summary>Overall volume 0..1 (the listener's volume).</summary>
    float MasterVolume { get; set; }

    /// <summary>Called once per frame with the real time passed: streams are fed, finished voices let go.</summary>
    void Tick(float unscaledDeltaTime);

    void StopAll();
}
