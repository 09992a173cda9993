/*
 * Plays clips through raylib, with a fallback to the silent backend when no device opens. Play
 * starts a voice, stores it under a new handle and applies its mix through Update; the caller
 * keeps the handle for Update, IsPlaying and Stop. Looping clips become music streams that Tick
 * must keep feeding, while others become aliases of a sound cached per clip. Voices own native
 * resources, which go back through Free, whether by Stop, StopAll or Tick.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Driftmark.Engine.Audio;

/// <summary>Opens the sound device, or gives the silent backend when there is none.</summary>
public static class AudioDevice
{
    /// <summary>The window library's audio when a device is ready; otherwise a silent backend that tracks what plays.</summary>
    public static IAudioBackend Open()
    {
        try
        {
            // A missing native library shows up only at the first call into it, inside TryOpen, so
            // the catch has to surround this call.
            IAudioBackend? device = RaylibAudio.TryOpen();
            if (device != null) return device;
        }
        catch (DllNotFoundException ex)
        {
            Log.Warning("Sound library missing: " + ex.Message);
        }
        Log.Warning("No sound device: the game runs silent");
        return new HeadlessAudio("silent (no device)");
    }
}

/// <summary>
/// Sound through the window library. One-shots are aliases of one loaded sound per clip, so a clip can overlap itself;
/// loops are streams, which loop without a gap. Stream data stays in native memory for as long as the stream lives.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend
{
    private sealed class Voice
    {
        public Sound Alias;
        public Music Stream;
        /// <summary>
        /// Unmanaged copy of the WAV bytes, owned by this voice and set only for streams; Free
        /// releases it.
        /// </summary>
        public nint StreamData;
        public bool IsStream;
    }

    /// <summary>
    /// Base sounds stay loaded until Dispose, even after StopAll, so replaying a clip skips the WAV
    /// conversion.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Handles start at 1 because 0 tells the caller that nothing started.
    /// </summary>
    private int _next = 1;
    private float _master = 1f;

    // The file type the decoder is told; kept for the whole run like the library's own string constants.
    private static readonly nint WavType = Marshal.StringToHGlobalAnsi(".wav");

    private RaylibAudio() { }

    public static RaylibAudio? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        Raylib.CloseAudioDevice();
        return null;
    }

    public string Name => "device";
    public bool Audible => true;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_master);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out Sound s)) return s;
        byte[] wav = clip.ToWav();
        Wave w = Raylib.LoadWaveFromMemory(".wav", wav);
        s = Raylib.LoadSoundFromWave(w);
        // The sound holds its own copy of the samples, so the wave can go at once.
        Raylib.UnloadWave(w);
        _sounds[clip] = s;
        return s;
    }

    public int Play(AudioClip clip, bool loop, float volume, float pan, float pitch)
    {
        var v = new Voice();
        if (loop)
        {
            byte[] wav = clip.ToWav();
            // The decoder goes on reading from this address while the stream plays, so the bytes
            // can't sit in a managed array the collector may move.
            v.StreamData = (nint)NativeMemory.Alloc((nuint)wav.Length);
            Marshal.Copy(wav, 0, v.StreamData, wav.Length);
            v.Stream = Raylib.LoadMusicStreamFromMemory((sbyte*)WavType, (byte*)v.StreamData, wav.Length);
            if (!Raylib.IsMusicValid(v.Stream))
            {
                // No voice is stored yet, so Free would never reach this block.
                NativeMemory.Free((void*)v.StreamData);
                Log.Warning($"Sound '{clip.Name}' could not be streamed");
                return 0;
            }
            v.IsStream = true;
            v.Stream.Looping = true;
            Raylib.PlayMusicStream(v.Stream);
        }
        else
        {
            Sound baseSound = SoundOf(clip);
            if (!Raylib.IsSoundValid(baseSound)) return 0;
            // An alias shares the base sound's samples but has its own playback state, volume, pan
            // and pitch.
            v.Alias = Raylib.LoadSoundAlias(baseSound);
            Raylib.PlaySound(v.Alias);
        }
        int id = _next++;
        // Stored before Update, which finds the voice by its handle.
        _voices[id] = v;
        Update(id, volume, pan, pitch);
        return id;
    }

    /// <summary>
    /// Pan is mirrored and rescaled: −1 gives 1, 0 gives 0.5, and 0.8 gives 0.1. An unknown or
    /// ended handle is ignored.
    /// </summary>
    public void Update(int voice, float volume, float pan, float pitch)
    {
        if (!_voices.TryGetValue(voice, out Voice? v)) return;
        // The library's pan runs from 1 (left) to 0 (right).
        float p = Math.Clamp(0.5f - 0.5f * pan, 0f, 1f);
        if (v.IsStream)
        {
            Raylib.SetMusicVolume(v.Stream, volume);
            Raylib.SetMusicPan(v.Stream, p);
            Raylib.SetMusicPitch(v.Stream, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Alias, volume);
            Raylib.SetSoundPan(v.Alias, p);
            Raylib.SetSoundPitch(v.Alias, pitch);
        }
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out Voice? v) && (v.IsStream ? Raylib.IsMusicStreamPlaying(v.Stream) : Raylib.IsSoundPlaying(v.Alias));

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out Voice? v)) return;
        Free(v);
    }

    private static void Free(Voice v)
    {
        if (v.IsStream)
        {
            Raylib.StopMusicStream(v.Stream);
            Raylib.UnloadMusicStream(v.Stream);
            // Freed only after the unload, since the stream reads from this memory until then.
            NativeMemory.Free((void*)v.StreamData);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public void Tick(float unscaledDeltaTime)
    {
        // Stop removes from _voices, so ended handles are gathered first and stopped after the
        // loop; the list is created only when a voice has ended.
        List<int>? done = null;
        foreach (var (id, v) in _voices)
        {
            if (v.IsStream) Raylib.UpdateMusicStream(v.Stream);
            else if (!Raylib.IsSoundPlaying(v.Alias)) (done ??= new()).Add(id);
        }
        if (done != null)
            foreach (int id in done) Stop(id);
    }

    public void StopAll()
    {
        foreach (Voice v in _voices.Values) Free(v);
        _voices.Clear();
    }

    public void Dispose()
    {
        // Aliases must go before the base sounds whose samples they share, and the device closes
        // last.
        StopAll();
        foreach (Sound s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
