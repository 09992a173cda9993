using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Combat.Weapons;

/// <summary>
/// The root of a pooled effect: its particle systems (the root's first) with the burst each one throws when the
/// effect plays, and the optional sound. An effect taken from its pool starts with no particles left from its last use.
/// </summary>
public sealed class PooledEffect : Component, IPoolable
{
    /// <summary>The effect's systems, the root's own first, and how many particles each throws at once.</summary>
    public ParticleSystem[] systems = Array.Empty<ParticleSystem>();
    public int[] bursts = Array.Empty<int>();

    public AudioSource? sound;

    /// <summary>Played since it was last taken from the pool.</summary>
    public bool played;

    public ParticleSystem? Root => systems.Length > 0 ? systems[0] : null;

    /// <summary>The layer the effect was built on; −1 until it is first taken from its pool.</summary>
    private int _homeLayer = -1;

    /// <summary>Starts every system with its burst.</summary>
    public void Play()
    {
        played = true;
        for (int i = 0; i < systems.Length; i++)
        {
            ParticleSystem ps = systems[i];
            ps.Clear(false);
            ps.Play(false);
            if (i < bursts.Length && bursts[i] > 0) ps.Emit(bursts[i]);
        }
    }

    /// <summary>Played and every particle gone: nothing is left to show.</summary>
    public bool IsFinished
    {
        get
        {
            if (!played) return false;
            foreach (ParticleSystem ps in systems)
                if (ps.IsAlive) return false;
            return true;
        }
    }

    public void OnSpawned()
    {
        played = false;
        // A weapon that went off deep moved the effect to the deep layer, which the camera above the water leaves
        // out: the next weapon to take it, which may not set a layer of its own, gets it back on its built one.
        if (_homeLayer < 0) _homeLayer = SceneObject.Layer;
        else if (SceneObject.Layer != _homeLayer) SceneObject.SetLayerRecursively(_homeLayer);
        foreach (ParticleSystem ps in systems)
        {
            ps.Stop(false);
            ps.Clear(false);
        }
    }

    public void OnDespawned()
    {
        played = false;
        sound?.Stop();
    }
}
