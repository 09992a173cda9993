namespace Driftmark.Game.Combat;

/// <summary>A spawned effect that plays for a while; a weapon hands it back to its pool once it has stopped.</summary>
public interface IEffectPlayback
{
    bool isPlaying { get; }
    void Play();
}
