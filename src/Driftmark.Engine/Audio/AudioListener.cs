namespace Driftmark.Engine.Audio;

/// <summary>The ears of the scene, usually on the camera. Its volume applies to every sound.</summary>
public sealed class AudioListener : Component
{
    static AudioListener() => EngineResets.Register(_ => ResetStatics());

    private static readonly List<AudioListener> Enabled_ = new();
    private static float _volume = 1f;

    /// <summary>Overall volume 0..1 (0 silences the game).</summary>
    public static float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
            AudioSystem.Backend.MasterVolume = _volume;
        }
    }

    /// <summary>The listener sounds are heard by: the first enabled one.</summary>
    public static AudioListener? Current
    {
        get
        {
            Enabled_.RemoveAll(l => !l.IsActiveAndEnabled);
            return Enabled_.Count > 0 ? Enabled_[0] : null;
        }
    }

    public override void OnEnable() { if (!Enabled_.Contains(this)) Enabled_.Add(this); }
    public override void OnDisable() => Enabled_.Remove(this);

    internal static void ResetStatics()
    {
        Enabled_.Clear();
        _volume = 1f;
        AudioSystem.Backend.MasterVolume = 1f;
    }
}
