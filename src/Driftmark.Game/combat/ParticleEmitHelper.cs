using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Combat;

/// <summary>The shared particle systems' helpers: the height of surface effects and playing or clearing a system.</summary>
public static class ParticleEmitHelper
{
    /// <summary>Height at which surface particles are emitted: a little above the water when the camera is above it, below otherwise.</summary>
    public static float surfaceEmitHeight = 0.1f;

    static ParticleEmitHelper() => Battle.BattleScope.Register("surface emit height", () => surfaceEmitHeight = 0.1f);

    /// <summary>Plays the system when true, stops it otherwise; nothing for no system.</summary>
    public static void SetParticlesPlaying(ParticleSystem? system, bool play)
    {
        if (system == null) return;
        if (play) system.Play();
        else system.Stop();
    }

    /// <summary>Clears the system's particles and those of its children.</summary>
    public static void ClearParticles(ParticleSystem? system) => system?.Clear(withChildren: true);
}
