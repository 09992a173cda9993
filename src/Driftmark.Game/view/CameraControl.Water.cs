using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.View;

// PLACEHOLDER for the camera's water side (the switch between above and below the surface with its lights, fog,
// surfaces, lens overlays and sonar rings), which its own work replaces whole. It keeps only what the rest of the
// camera needs: which side of the surface the camera is on, when it last surfaced, and the fish that show below.
// Whatever replaces this file must keep these members; the rest of the camera calls them.
public sealed partial class CameraControl
{
    /// <summary>The camera was above the water surface (height above 0) at the last environment switch.</summary>
    public bool isAboveWater { get; private set; }

    /// <summary>The camera is above the surface at the last environment update.</summary>
    internal bool cameraAboveSurface;

    /// <summary>The high-quality water uses its opaque material; the torpedo path drawing reads it.</summary>
    public bool isOpaqueWater { get; private set; }

    /// <summary>Fish shown below the surface, and their holder.</summary>
    public Transform? fishParticlesHolder;

    public ParticleSystem[] fishParticles = Array.Empty<ParticleSystem>();

    /// <summary>Water set-up at creation: the opaque material on the GPUs that need it.</summary>
    private void WaterSetUp()
    {
        GraphicsSettings? g = GameGlobals.graphicsSettings;
        isOpaqueWater = g != null && (g.isMaliGPU || g.powerVRCard || g.waterSetting == WaterSetting.HighQualityWater);
    }

    /// <summary>Once a frame after placing the rig: fish, and the side of the surface at a crossing or when forced.</summary>
    private void UpdateWaterEnvironment()
    {
        float y = cameraTransform.Position.Y;
        foreach (ParticleSystem fish in fishParticles)
        {
            if (fish == null) continue;
            if (fish.IsPlaying && isAboveWater)
            {
                ParticleEmitHelper.SetParticlesPlaying(fish, false);
                ParticleEmitHelper.ClearParticles(fish);
            }
            else if (!fish.IsPlaying && !isAboveWater && GameGlobals.graphicsSettings is { fishOn: true })
            {
                ParticleEmitHelper.SetParticlesPlaying(fish, true);
            }
        }
        cameraAboveSurface = y > 0f;
        UpdateCamersBounds();
        if (isAboveWater == cameraAboveSurface && !forceEnvironmentUpdate) return;
        if (!isAboveWater && cameraAboveSurface && !forceEnvironmentUpdate) surfacedTime = Time.UnscaledTime;
        refreshTorpedoPathStyle = false;
        forceEnvironmentUpdate = false;
        isAboveWater = cameraAboveSurface;
        // Below the surface the wet lens has nothing to show.
        if (!isAboveWater && surfacedWetScreenEffect != null) surfacedWetScreenEffect.Enabled = false;
    }

    /// <summary>The engine's own water standing in for the high-quality surface; nothing to do here yet.</summary>
    private void EngineWaterFallback() { }

    /// <summary>The expanding sonar ping ring; nothing to do here yet.</summary>
    private void UpdateSonarPingRing() { }

    /// <summary>A submarine's enemy-detection ring; nothing to do here yet.</summary>
    private void UpdateDetectionRing() { }
}
