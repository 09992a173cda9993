using System.Numerics;

namespace Driftmark.Engine.Audio;

/// <summary>
/// Plays a clip at its object's position: volume, pitch, loop, and a spatial blend from 2D (0) to 3D (1).
/// One-shots play over the main voice and are not cut by Play or a new clip, only by Stop or disabling.
/// </summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1f, _pitch = 1f;
    private readonly List<(int Voice, float Scale)> _oneShots = new();
    private float _startedAt;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool Mute { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed; also raises the tone.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : _pitch;
    }

    /// <summary>0 plays flat in both ears; 1 places the sound in the world.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Within this distance a 3D sound is at full volume.</summary>
    public float MinDistance { get; set; } = 5f;

    /// <summary>Beyond this distance a 3D sound gets no quieter (linear roll-off: it is silent).</summary>
    public float MaxDistance { get; set; } = 500f;
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>The main voice (or a one-shot) is sounding.</summary>
    public bool IsPlaying => (_voice != 0 && AudioSystem.Backend.IsPlaying(_voice)) || _oneShots.Any(o => AudioSystem.Backend.IsPlaying(o.Voice));

    /// <summary>Seconds into the clip of the main voice.</summary>
    public float Time
    {
        get
        {
            if (_voice == 0 || Clip == null || !AudioSystem.Backend.IsPlaying(_voice)) return 0f;
            float t = (Engine.Time.UnscaledTime - _startedAt) * _pitch;
            return Loop && Clip.Length > 0f ? t % Clip.Length : Math.Min(t, Clip.Length);
        }
    }

    public override void Start()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    /// <summary>Starts the clip from its beginning (a voice already playing restarts).</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null)
        {
            Log.Warning($"Sound on '{Name}' has no clip to play");
            return;
        }
        if (!IsActiveAndEnabled) return;
        var (gain, pan) = Mix(1f);
        _voice = SafePlay(Clip, Loop, gain, pan);
        _startedAt = Engine.Time.UnscaledTime;
    }

    /// <summary>Plays a clip once over whatever this source is playing, at a share of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f;
        var (gain, pan) = Mix(scale);
        int v = SafePlay(clip, false, gain, pan);
        if (v != 0) _oneShots.Add((v, scale));
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in _oneShots) AudioSystem.Backend.Stop(v);
        _oneShots.Clear();
    }

    private void StopMain()
    {
        if (_voice != 0) AudioSystem.Backend.Stop(_voice);
        _voice = 0;
    }

    private int SafePlay(AudioClip clip, bool loop, float gain, float pan)
    {
        try { return AudioSystem.Backend.Play(clip, loop, gain, pan, _pitch); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Sound '{clip.Name}' on '{Name}' could not play");
            return 0;
        }
    }

    private (float Gain, float Pan) Mix(float scale)
    {
        if (Mute) return (0f, 0f);
        AudioListener? l = AudioListener.Current;
        if (l == null) return (_volume * scale, 0f);
        var (g, p) = AudioSystem.Spatialize(Transform.Position, SpatialBlend, MinDistance, MaxDistance, Rolloff, l.Transform.Position, l.Transform.Right);
        return (_volume * scale * g, p);
    }

    public override void LateUpdate()
    {
        AudioSystem.TickOnce();
        if (_voice != 0)
        {
            if (!AudioSystem.Backend.IsPlaying(_voice)) _voice = 0;
            else
            {
                var (g, p) = Mix(1f);
                AudioSystem.Backend.Update(_voice, g, p, _pitch);
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (v, scale) = _oneShots[i];
            if (!AudioSystem.Backend.IsPlaying(v))
            {
                _oneShots.RemoveAt(i);
                continue;
            }
            var (g, p) = Mix(scale);
            AudioSystem.Backend.Update(v, g, p, _pitch);
        }
    }

    public override void OnDisable() => Stop();
    public override void OnDestroy() => Stop();

    /// <summary>Plays a clip once at a world point from an object of its own, removed when the clip ends.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return null;
        var o = new SceneObject("One shot audio");
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.SpatialBlend = 1f;
        s.Volume = volume;
        s.Clip = clip;
        s.Play();
        SceneObject.Destroy(o, clip.Length + 0.1f);
        return s;
    }
}
