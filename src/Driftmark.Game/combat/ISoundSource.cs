namespace Driftmark.Game.Combat;

/// <summary>A sound a vessel plays: the engine loop and the sonar ping.</summary>
public interface ISoundSource
{
    bool isPlaying { get; }
    float volume { get; set; }
    float pitch { get; set; }
    void Play();
}
