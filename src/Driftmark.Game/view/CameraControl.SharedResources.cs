using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Environment;

namespace Driftmark.Game.View;

// What the camera holds for the rest of the battle: the holders of vessel parts, the particle systems vessels and
// weapons emit into by hand, the aim-path lines the battle screen draws, the submarine outlines, the colour-grading
// looks of the pause, victory, defeat and map screens, and the explosion and collision sounds.
public sealed partial class CameraControl
{
    // ---------------- holders ----------------

    /// <summary>Parent of every vessel's part holders.</summary>
    public Transform? VesselPartsHolder { get; set; }

    /// <summary>Parent of a broken-apart hull's pieces.</summary>
    public Transform? vesselCrashPartsHolder { get; set; }

    // ---------------- particle systems the vessels and weapons emit into ----------------

    public ParticleSystem? shipSmokeParticleSystem { get; set; }
    public ParticleSystem? underWaterVesselBodyBubbleParticleSystem { get; set; }
    public ParticleSystem? underWaterPropellerParticleSystem { get; set; }
    public ParticleSystem? postCrashBubbleParticleSystem { get; set; }

    /// <summary>Smoke trail of deck-gun shells.</summary>
    public ParticleSystem? deckGunSmokeTrailParticleSystem { get; set; }

    /// <summary>Bubble trail of sinking depth charges.</summary>
    public ParticleSystem? depthChargeBubblesSmokeTrailParticleSystem { get; set; }

    public ParticleSystem? torpedoBubblesParticleSystem { get; set; }
    public ParticleSystem? torpedoSurfaceFoamParticleSystem { get; set; }
    public ParticleSystem? torpedoSurfaceSplashParticleSystem { get; set; }

    /// <summary>Surface foam and splashes seen from above the water; the weapons pick these or the ones below by the camera's side.</summary>
    public ParticleSystem? foamParticleSystemAboveWater { get; set; }
    public ParticleSystem? splashParticleSystemAboveWater { get; set; }
    public ParticleSystem? foamParticleSystemBelowWater { get; set; }
    public ParticleSystem? splashParticleSystemBelowWater { get; set; }

    // ---------------- materials ----------------

    /// <summary>Under-water outline of a friendly submarine, and of the player's own.</summary>
    public Material? submarineFriendlyOutline { get; set; }

    public Material? submarineEnemyOutline { get; set; }

    // ---------------- aim paths (drawn by the battle screen) ----------------

    public LineRenderer? torpedoPathRender;

    /// <summary>The moving probe of the torpedo path's prediction.</summary>
    public Transform? torpedoPathHelper;

    /// <summary>Prediction steps of the torpedo path (more than 3).</summary>
    public int torpedoPathResolution;

    /// <summary>Arcs of the bow and the aft deck gun.</summary>
    public LineRenderer? deckGunPathRenderer1, deckGunPathRenderer2;

    public int deckGunPathResolution;
    public Transform? deckGunPathEndIndicator;
    public Renderer? deckGunPathEndIndicatorRenderer;

    public static readonly Color torpedoPathStartColorAbove = new(0.75f, 0.15f, 0.15f, 1f);
    public static readonly Color torpedoPathEndColorAbove = new(0.75f, 0.15f, 0.15f, 0.5f);
    public static readonly Color torpedoPathStartColorBelow = new(0.75f, 0.15f, 0.15f, 1f);
    public static readonly Color torpedoPathEndColorBelow = new(0.75f, 0.15f, 0.15f, 0.5f);
    public static readonly Color deckGunPathEndColor = new(0.75f, 0.15f, 0.15f, 0f);

    /// <summary>Start colour of both deck-gun arcs; they fade to nothing at their end.</summary>
    public void UpdateDeckGunTrailColor(Color c)
    {
        foreach (LineRenderer? line in new[] { deckGunPathRenderer1, deckGunPathRenderer2 })
        {
            if (line == null) continue;
            line.StartColor = c;
            line.EndColor = deckGunPathEndColor;
        }
    }

    // ---------------- colour grading ----------------

    /// <summary>The camera's colour grade; the battle screen sets its look when a screen opens and its blend every frame.</summary>
    public ColorGrading? velorinColor;

    public Texture2D? pauseScreenLUT, victoryScreenLUT, defeatAndMapScreenLUT;

    // ---------------- sounds ----------------

    /// <summary>Explosion sounds for each side of the water; each holds at least one clip.</summary>
    public AudioClip[] aboveWaterExplosionSounds = Array.Empty<AudioClip>();

    public AudioClip[] belowWaterExplosionSounds = Array.Empty<AudioClip>();

    public Transform? collisionSoundEmitterHolder;
    public AudioSource? collisionSoundEmitter;

    /// <summary>A random explosion sound for the camera's side of the water.</summary>
    public AudioClip GetAppropriateExplosionAudioClip()
    {
        AudioClip[] side = isAboveWater ? aboveWaterExplosionSounds : belowWaterExplosionSounds;
        if (side.Length == 0) side = isAboveWater ? belowWaterExplosionSounds : aboveWaterExplosionSounds;
        if (side.Length == 0) return isAboveWater ? GameSounds.ExplosionAboveWater : GameSounds.ExplosionBelowWater;
        return side[Rng.Range(0, side.Length)];
    }

    /// <summary>Plays the collision sound at a point, unless it is already playing (overlapping collisions make one sound).</summary>
    public void PlayShipShipCollisionSound(float volume, float pitch, Vector3 point)
    {
        if (collisionSoundEmitter == null || collisionSoundEmitter.IsPlaying) return;
        (collisionSoundEmitterHolder ?? collisionSoundEmitter.Transform).Position = point;
        collisionSoundEmitter.Volume = volume;
        collisionSoundEmitter.Pitch = pitch;
        collisionSoundEmitter.Play();
    }
}
