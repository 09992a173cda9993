using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Environment;

/// <summary>The parameter records of the water's lens effects, set on the camera's object.</summary>
public static class NEREO_Parameters
{
    /// <summary>The fog of one side of the surface (density and colour go to the scene fog) and the lens bloom.</summary>
    public sealed class UnderWaterParameters
    {
        public float fogDensity = 0.1f;
        public Color fogColor = new(0f, 0f, 0f, 0f);
        public float bloom = 7f;
    }

    /// <summary>The objects the lens effects work: lenses, sound holders and the water planes.</summary>
    public sealed class GameObjects
    {
        public SceneObject? mainCamera;
        public SceneObject? waterLens;
        public SceneObject? airLens;
        public SceneObject? oceanAboveWaterSoundHolder;
        public SceneObject? oceanBelowWaterSoundHolder;

        /// <summary>Bubbles of the water facility; the lens effects leave them alone.</summary>
        public SceneObject? bubble;

        public List<SceneObject> waterPlanes = new();

        /// <summary>The planes are rectangles (tested on both axes) rather than discs.</summary>
        public bool useSquaredPlanes;
    }

    /// <summary>How the water facility spawns its bubbles; kept with the rest, not used by the lens effects.</summary>
    public sealed class BubbleSpawnCriteria
    {
        public int minBubbleCount = 20;
        public int maxBubbleCount = 40;
        public float maxSpawnDistance = 1f;
        public float averageUpdrift = 3f;
        public float baseScale = 0.06f;
        public float avgScaleSummand = 0.15f;
        public float minSpawnTimer = 0.005f;
        public float maxSpawnTimer = 0.03f;
        public float minSpawnTimerL = 0.1f;
        public float maxSpawnTimerL = 0.5f;
    }

    /// <summary>The spray that runs down the lens after surfacing: its frames (normals and cut-outs, of equal length) and their rate.</summary>
    public sealed class WetLens
    {
        public float wetTime = 1f;
        public float dryingTime = 1.5f;
        public Texture2D[] sprayFrames = Array.Empty<Texture2D>();
        public Texture2D[] sprayFramesCutout = Array.Empty<Texture2D>();

        /// <summary>Spray frames a second.</summary>
        public float rundownSpeed = 72f;
    }

    /// <summary>Caustic strength and tiling; x is used above water, y under it.</summary>
    public sealed class CausticSettings
    {
        public Vector2 causticIntensity = new(0.6f, 0.2f);
        public Vector2 causticTiling = new(300f, 100f);
        public float maxCausticDepth;
    }

    /// <summary>The four ocean sounds ([0] under-water loop, [1] surfacing splash, [2] diving splash, [3] above-water loop) and their volumes.</summary>
    public sealed class Audio
    {
        public AudioClip?[] sounds = Array.Empty<AudioClip?>();
        public float underwaterVolume;
        public float oceanVolume;
        public float surfacingVolume;
        public float diveVolume;
    }
}
