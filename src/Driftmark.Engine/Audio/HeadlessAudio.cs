namespace Driftmark.Engine.Audio;

/// <summary>One start of a voice as the silent backend saw it.</summary>
public sealed record PlayRecord(int Voice, string Clip, bool Loop, float Volume, float Pan, float Pitch, int Frame);

/// <summary>
/// Plays nothing and keeps track of what would play: voices run for their clip's length over the pitch, loops until
/// stopped. Used in tests, with --headless, and when no sound device can be opened.
/// </summary>
public sealed class HeadlessAudio : IAudioBackend
{
    /// <summary>A voice that would be sounding now.</summary>
    public sealed class Voice
    {
        public int Id { get; init; }
        public AudioClip Clip { get; init; } = null!;
        public bool Loop { get; init; }
        public float Volume { get; internal set; }
        public float Pan { get; internal set; }
        public float Pitch { get; internal set; }

        /// <summary>Seconds of the clip played so far.</summary>
        public float Position { get; internal set; }
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<PlayRecord> _history = new();
    private int _next = 1;

    public HeadlessAudio(string name = "silent") => Name = name;

    public string Name { get; }
    public bool Audible => false;
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices sounding now, oldest first.</summary>
    public IReadOnlyList<Voice> Voices => _voices.Values.OrderBy(v => v.Id).ToList();

    /// <summary>Every voice started since the last ClearHistory.</summary>
    public IReadOnlyList<PlayRecord> History => _history;

    public void ClearHistory() => _history.Clear();

    public int Play(AudioClip clip, bool loop, float volume, float pan, float pitch)
    {
        int id = _next++;
        _voices[id] = new Voice { Id = id, Clip = clip, Loop = loop, Volume = volume, Pan = pan, Pitch = pitch };
        _history.Add(new PlayRecord(id, clip.Name, loop, volume, pan, pitch, Time.FrameCount));
        return id;
    }

    public void Update(int voice, float volume, float pan, float pitch)
    {
        if (!_voices.TryGetValue(voice, out Voice? v)) return;
        v.Volume = volume;
        v.Pan = pan;
        v.Pitch = pitch;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);
    public Voice? Find(int voice) => _voices.GetValueOrDefault(voice);

    public void Tick(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0f)) return;
        foreach (Voice v in _voices.Values.ToList())
        {
            v.Position += unscaledDeltaTime * v.Pitch;
            if (v.Position < v.Clip.Length) continue;
            if (v.Loop && v.Clip.Length > 0f) v.Position %= v.Clip.Length;
            else _voices.Remove(v.Id);
        }
    }

    public void StopAll() => _voices.Clear();

    public void Dispose() => StopAll();
}
