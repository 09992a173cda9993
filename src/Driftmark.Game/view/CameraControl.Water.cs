using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Driftmark.Game.State;

namespace Driftmark.Game.View;

// The camera's water side: the environment that follows the camera (surfaces on their grids, fog, caustics, fish),
// the switch when the camera crosses the surface (culling, day light, colour look, plants, the water tier's surfaces,
// the lens), the engine water that stands in for the high-quality surface, the two sonar rings, and the path styles.
public sealed partial class CameraControl
{
    // ---------------- scene references ----------------

    /// <summary>What the camera draws above and below the surface.</summary>
    public int aboveWaterLayerMask = ~0, underWaterLayerMask = ~0;

    public Light? dayAboveWaterLight, dayBelowWaterLight;

    /// <summary>The murky medium round the camera, shown below the surface.</summary>
    public Renderer? underWaterFogCylinder;

    /// <summary>Low-quality surface seen from above, its boundary strip and their holder (on a 200-unit grid).</summary>
    public MeshRenderer? lowQualityAboveWaterSurface, lowQualityAboveWaterSurfaceBoundary;
    public Transform? lowQualityAboveWaterSurfaceHolder;

    /// <summary>Low-quality surface seen from below and its holder (on a 200-unit grid).</summary>
    public MeshRenderer? lowQualityUnderWaterSurface;
    public Transform? lowQualityUnderWaterSurfaceHolder;

    /// <summary>The cheapest surface seen from above and its holder (on a 1000-unit grid).</summary>
    public MeshRenderer? extermelyLQAboveWaterSurface;
    public Transform? extremelyLQAboveWaterSurfaceHolder;

    /// <summary>Extra low-quality layers: element 0 shows below the surface, the others only in the low-quality view below it.</summary>
    public Renderer?[] lowQualityLayers = Array.Empty<Renderer?>();

    public NEREO_Camera? nereoCameraScript;
    public NEREO_Reflection? nereoReflectionScript;
    public NEREO_LensEffects? nereoLensEffectsScript;

    /// <summary>The high-quality surface, its transform (on a 500-unit grid) and its object.</summary>
    public MeshRenderer? nereoHighQualityWaterSurface;
    public Transform? nereoHighQualityWaterTransform;
    public SceneObject? nereoHighQualityWaterGO;

    /// <summary>See-through and opaque materials of the high-quality surface.</summary>
    public Material? hqWaterMaterial, hqWaterMaterialOpaque;

    /// <summary>The plain water shown in place of the high-quality surface while that surface's object is inactive.</summary>
    public SceneObject? highQualityOrreryWaterGO;
    public MeshRenderer? highQualityOrreryWaterRenderer;

    /// <summary>The high-quality surface seen from below, its place and its scale.</summary>
    public Renderer? underWaterHQSurfaceFog;
    public Transform? underWaterHQSurfaceFogTransform, underWaterHQSurfaceFogScaleHolder;

    /// <summary>Light caustics thrown on the sea bed.</summary>
    public Transform? causticsHolder;
    public Projector? causticProjector;

    /// <summary>Fish shown below the surface, and their holder.</summary>
    public Transform? fishParticlesHolder;
    public ParticleSystem[] fishParticles = Array.Empty<ParticleSystem>();

    /// <summary>The picture's wobble below the surface.</summary>
    public Renderer? underWaterWarpEffect;

    /// <summary>Colour looks above and below the surface.</summary>
    public Texture2D? aboveWaterLUT, belowWaterLUT;

    /// <summary>The expanding sonar ping ring, its length in seconds and its final scale.</summary>
    public Transform? sonarPingEmitHolder;
    public Renderer? sonarPingRenderer;
    public float sonarPingVisualEffectTime = 3f;
    public float sonarPingVisualScaling = 400f;

    /// <summary>A submarine's enemy-detection ring; its material has a float "_Intensity" and a colour "_Solid_Color".</summary>
    public Transform? submarineDetectionIndicator;
    public Renderer? submarineDetectionIndicatorRenderer;
    public Component? submarineDetectionIndicatorAnimator;

    // ---------------- state ----------------

    /// <summary>The camera was above the water surface (height above 0) at the last environment switch.</summary>
    public bool isAboveWater { get; private set; }

    /// <summary>The camera is above the surface at the last environment update.</summary>
    internal bool cameraAboveSurface;

    /// <summary>The high-quality water uses its opaque material (or the tier draws the plain water in its place).</summary>
    public bool isOpaqueWater { get; private set; }

    /// <summary>The search state the detection ring shows.</summary>
    internal SonarSearchState shownSonarState = SonarSearchState.None;

    internal bool detectionRingAllowed = true;

    internal int solidColorPropertyId;

    public const string IntensityProperty = "_Intensity";
    public const string SolidColorProperty = "_Solid_Color";

    /// <summary>Graphics scores below this never colour-grade the picture.</summary>
    public const int ColourGradingScore = 3900;

    private bool _noTerrainLogged, _sceneBound;

    /// <summary>The record of the graphics tier in use; a missing one counts as a fresh record (the lowest tier).</summary>
    private static GraphicsSettings Graphics => GameGlobals.graphicsSettings ?? FallbackGraphics;

    // Only read, never written, so one fresh record serves the whole run.
    private static readonly GraphicsSettings FallbackGraphics = new();

    // ---------------- set-up ----------------

    /// <summary>Water set-up at creation: sorting layers, the high-quality material for the GPU, the tier's water object, the grade.</summary>
    private void WaterSetUp()
    {
        GraphicsSettings g = Graphics;
        foreach (Renderer? r in new Renderer?[] { torpedoPathRender, deckGunPathRenderer1, deckGunPathRenderer2, deckGunPathEndIndicatorRenderer })
            if (r != null) r.SortingLayer = Layers.Sorting.WaterSurfaceIndicatorLayer;
        if (nereoHighQualityWaterSurface != null) nereoHighQualityWaterSurface.SortingLayer = Layers.Sorting.WaterSurfaceLayer;
        if (lowQualityLayers.Length > 0 && lowQualityLayers[0] != null && !g.powerVRCard) lowQualityLayers[0]!.SortingLayer = Layers.Sorting.WaterSurfaceLayer;

        bool opaqueGpu = g.isMaliGPU || g.powerVRCard;
        Material? hq = opaqueGpu ? hqWaterMaterialOpaque : hqWaterMaterial;
        if (nereoHighQualityWaterSurface != null && hq != null) nereoHighQualityWaterSurface.Material = hq;
        isOpaqueWater = opaqueGpu;

        if (g.waterSetting == WaterSetting.HighQualityWater)
        {
            isOpaqueWater = true;
            nereoHighQualityWaterGO?.SetActive(false);
        }
        if (g.threeDMarkIceStormGPUScore < ColourGradingScore && velorinColor != null) velorinColor.Enabled = false;
        solidColorPropertyId = MaterialPropertyIds.Of(SolidColorProperty);

        if (nereoReflectionScript != null)
        {
            WaterInfo water = WaterContent.Get(WaterContent.Battle);
            nereoReflectionScript.m_TextureSize = water.ReflectionSizeFor(g.waterSetting);
            nereoReflectionScript.m_FramesPerImage = water.ReflectionFramesPerImageFor(g.waterSetting);
        }
        // Before the first crossing the camera has never surfaced: the wet lens starts dry.
        surfacedTime = float.NegativeInfinity;
        CheckExplosionSounds();
    }

    /// <summary>
    /// Explosions pick a sound from the list of the camera's side: an empty list takes the other side's, and with both
    /// empty the game's own two explosion sounds stand in, so a pick never lands outside a list.
    /// </summary>
    private void CheckExplosionSounds()
    {
        aboveWaterExplosionSounds = (aboveWaterExplosionSounds ?? Array.Empty<Engine.Audio.AudioClip>()).Where(c => c != null).ToArray();
        belowWaterExplosionSounds = (belowWaterExplosionSounds ?? Array.Empty<Engine.Audio.AudioClip>()).Where(c => c != null).ToArray();
        if (aboveWaterExplosionSounds.Length == 0 || belowWaterExplosionSounds.Length == 0)
        {
            Log.Warning("Battle camera: an explosion sound list is empty; the other side's sounds or the standard blasts stand in");
            if (aboveWaterExplosionSounds.Length == 0)
                aboveWaterExplosionSounds = belowWaterExplosionSounds.Length > 0 ? belowWaterExplosionSounds : new[] { GameSounds.ExplosionAboveWater };
            if (belowWaterExplosionSounds.Length == 0)
                belowWaterExplosionSounds = aboveWaterExplosionSounds.Length > 0 ? aboveWaterExplosionSounds : new[] { GameSounds.ExplosionBelowWater };
        }
    }

    // ---------------- the environment update ----------------

    /// <summary>
    /// Once a frame after the rig is placed: the environment follows the camera, and at a crossing (or when forced)
    /// everything that depends on the side of the surface switches.
    /// </summary>
    private void UpdateWaterEnvironment()
    {
        Vector3 c = cameraTransform.Position;
        FishFollow(c);
        cameraAboveSurface = c.Y > 0f;
        HoldersFollow(c);
        if (lowQualityFogHolder != null) lowQualityFogHolder.SetPositionAndRotation(c, cameraTransform.Rotation);

        if (isAboveWater == (c.Y > 0f) && !forceEnvironmentUpdate) return;
        if (!_sceneBound) BindSceneWater();
        if (!isAboveWater && c.Y > 0f && !forceEnvironmentUpdate) surfacedTime = Time.UnscaledTime;
        if (cameraAboveSurface != isAboveWater || refreshTorpedoPathStyle) ApplySideLook(cameraAboveSurface);
        forceEnvironmentUpdate = false;
        isAboveWater = c.Y > 0f;
        SetDayLighting(isAboveWater);

        if (thisCamera != null) thisCamera.CullingMask = isAboveWater ? aboveWaterLayerMask : underWaterLayerMask;
        SetShown(underWaterFogCylinder, !isAboveWater);
        TerrainManager.manager?.TogglePlants(!isAboveWater);
        GraphicsSettings g = Graphics;
        if (g.waterSetting == WaterSetting.LowQualityWater && velorinColor is { Enabled: true }) velorinColor.Enabled = false;
        ApplyWaterTier(WaterTierRow.For(isAboveWater, g.waterSetting, g.powerVRCard));
        if (surfacedWetScreenEffect != null) surfacedWetScreenEffect.Enabled = g.imageEffects;
        if (underWaterWarpEffect != null) underWaterWarpEffect.Enabled = g.imageEffects;
        if (lowQualityLayers.Length > 0) SetShownIfChanged(lowQualityLayers[0], !isAboveWater);
    }

    /// <summary>
    /// What the scene brings that the camera's water uses, taken at the first switch (every object of the scene exists
    /// by then): the scene's sun as the day light above the water, and the terrain's map of water depth for the surfaces
    /// that shade the shallows.
    /// </summary>
    private void BindSceneWater()
    {
        _sceneBound = true;
        if (dayAboveWaterLight == null)
            foreach (Light l in RenderRegistry.Lights)
                if (l != dayBelowWaterLight && l.Type == LightType.Directional) { dayAboveWaterLight = l; break; }
        TerrainManager? terrain = TerrainManager.manager;
        if (terrain?.waterDepthMap == null) return;
        foreach (Material? m in new[] { hqWaterMaterial, hqWaterMaterialOpaque, highQualityOrreryWaterRenderer?.Material })
        {
            if (m == null) continue;
            m.SetTexture("_DepthMap", terrain.waterDepthMap);
            m.SetVector("_DepthMapRect", terrain.waterDepthMapRect);
            m.SetFloat("_DepthMapRange", TerrainManager.WaterDepthMapRange);
        }
    }

    /// <summary>The fish swim ahead of the camera below the surface and are gone above it.</summary>
    private void FishFollow(Vector3 c)
    {
        if (fishParticlesHolder != null)
        {
            fishParticlesHolder.Rotation = Quat.Euler(0f, cameraTransform.EulerAngles.Y, 0f);
            Vector3 p = c + cameraTransform.Forward * 60f;
            fishParticlesHolder.Position = p with { Y = MathF.Min(-5f, p.Y) };
        }
        bool fishOn = Graphics.fishOn;
        foreach (ParticleSystem fish in fishParticles)
        {
            if (fish == null) continue;
            if (fish.IsPlaying && isAboveWater)
            {
                ParticleEmitHelper.SetParticlesPlaying(fish, false);
                ParticleEmitHelper.ClearParticles(fish);
            }
            else if (!fish.IsPlaying && !isAboveWater && fishOn)
            {
                ParticleEmitHelper.SetParticlesPlaying(fish, true);
            }
        }
    }

    /// <summary>What sits at the surface under the camera, and the surfaces on their grids.</summary>
    private void HoldersFollow(Vector3 c)
    {
        var under = new Vector3(c.X, 0f, c.Z);
        causticsHolder?.SetPositionAndRotation(under, Quaternion.Identity);
        if (underWaterHQSurfaceFogTransform != null) underWaterHQSurfaceFogTransform.Position = under;
        cameraBoundsHolder?.SetPositionAndRotation(under, Quaternion.Identity);
        if (underWaterHQSurfaceFogScaleHolder != null)
            underWaterHQSurfaceFogScaleHolder.LocalScale = Vector3.One * Mathf.Lerp(4.25f, 6f, Mathf.InverseLerp(0f, -100f, c.Y));

        SnapToGrid(lowQualityAboveWaterSurfaceHolder, c, 200);
        SnapToGrid(lowQualityUnderWaterSurfaceHolder, c, 200);
        SnapToGrid(nereoHighQualityWaterTransform, c, 500);
        SnapToGrid(extremelyLQAboveWaterSurfaceHolder, c, 1000);
    }

    private static void SnapToGrid(Transform? holder, Vector3 c, int grid)
    {
        if (holder == null) return;
        (float x, float z) = GridSnap(c.X, c.Z, grid);
        holder.SetPositionAndRotation(new Vector3(x, holder.Position.Y, z), Quaternion.Identity);
    }

    /// <summary>
    /// A surface's place on its grid under a point: the point rounded to whole units (halves to even), then divided by
    /// the grid in whole numbers, which cuts toward zero: −350 on a 200 grid is −200, 350 is 200.
    /// </summary>
    internal static (float X, float Z) GridSnap(float x, float z, int grid)
    {
        int X = RoundToInt(x), Z = RoundToInt(z);
        return (X / grid * grid, Z / grid * grid);
    }

    private static int RoundToInt(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v), int.MinValue / 2, int.MaxValue / 2) : 0;

    /// <summary>The torpedo path's colours and sorting layer, and the colour look, for a side of the surface.</summary>
    private void ApplySideLook(bool above)
    {
        if (torpedoPathRender != null)
        {
            torpedoPathRender.StartColor = above ? torpedoPathStartColorAbove : torpedoPathStartColorBelow;
            torpedoPathRender.EndColor = above ? torpedoPathEndColorAbove : torpedoPathEndColorBelow;
            torpedoPathRender.SortingLayer = above ? Layers.Sorting.WaterSurfaceIndicatorLayer : Layers.Sorting.Default;
        }
        refreshTorpedoPathStyle = false;
        if (velorinColor != null) velorinColor.LookupTexture = above ? aboveWaterLUT : belowWaterLUT;
    }

    /// <summary>One row of the water tier table: which of the surfaces and effects a side and tier show.</summary>
    internal readonly record struct WaterTierRow(bool LqAbove, bool LqUnder, bool ExtremelyLq, bool HighQualitySet, bool Caustics, bool HqSurfaceFog,
        bool HqFog, bool ExtraLqLayers)
    {
        public static WaterTierRow For(bool above, WaterSetting tier, bool powerVR)
        {
            bool high = tier is WaterSetting.HighQualityWater or WaterSetting.UltraQualityWater;
            if (above)
            {
                if (high) return new(false, false, false, true, false, false, false, false);
                return tier == WaterSetting.MidQualityWater
                    ? new(true, false, false, false, false, false, false, false)
                    : new(false, false, true, false, false, false, false, false);
            }
            return high && !powerVR
                ? new(false, false, false, false, true, true, true, false)
                : new(false, true, false, false, false, false, false, true);
        }
    }

    private void ApplyWaterTier(WaterTierRow row)
    {
        SetShown(lowQualityAboveWaterSurface, row.LqAbove);
        SetShown(lowQualityUnderWaterSurface, row.LqUnder);
        SetShown(extermelyLQAboveWaterSurface, row.ExtremelyLq);
        if (nereoCameraScript != null) nereoCameraScript.Enabled = row.HighQualitySet;
        SetShown(nereoHighQualityWaterSurface, row.HighQualitySet);
        if (nereoReflectionScript != null) nereoReflectionScript.Enabled = row.HighQualitySet;
        if (causticProjector != null) causticProjector.Enabled = row.Caustics;
        SetShown(underWaterHQSurfaceFog, row.HqSurfaceFog);
        nereoLensEffectsScript?.ToggleHQFog(row.HqFog);
        for (int i = 1; i < lowQualityLayers.Length; i++) SetShownIfChanged(lowQualityLayers[i], row.ExtraLqLayers);
        SetShownIfChanged(lowQualityAboveWaterSurfaceBoundary, row.LqAbove);
    }

    private static void SetShown(Renderer? r, bool on)
    {
        if (r != null) r.Enabled = on;
    }

    private static void SetShownIfChanged(Renderer? r, bool on)
    {
        if (r != null && r.Enabled != on) r.Enabled = on;
    }

    /// <summary>
    /// The day light and the ambient light for a side: above, the sun and the terrain's surface ambience; below, the
    /// light under the water dimmed for the camera's depth. Read at the switch only.
    /// </summary>
    private void SetDayLighting(bool above)
    {
        if (dayAboveWaterLight != null) dayAboveWaterLight.Enabled = false;
        if (dayBelowWaterLight != null) dayBelowWaterLight.Enabled = false;
        TerrainManager? terrain = TerrainManager.manager;
        if (terrain == null && !_noTerrainLogged)
        {
            _noTerrainLogged = true;
            DebugLog("No terrain manager: the day light keeps its strength and the ambience its level");
        }
        if (above)
        {
            if (dayAboveWaterLight != null) dayAboveWaterLight.Enabled = true;
            if (terrain != null) RenderSettings.AmbientIntensity = terrain.ambientLightingPowerMaxBound;
            return;
        }
        float h = cameraTransform.Position.Y;
        if (dayBelowWaterLight != null)
        {
            dayBelowWaterLight.Enabled = true;
            if (terrain != null) dayBelowWaterLight.Intensity = terrain.GetLightingPower(h);
        }
        if (terrain != null) RenderSettings.AmbientIntensity = terrain.GetAmbientLightingPower(h);
    }

    // ---------------- per-frame steps ----------------

    /// <summary>While the high-quality surface's object is inactive, the plain water follows that surface's switch in its place.</summary>
    private void EngineWaterFallback()
    {
        if (nereoHighQualityWaterGO == null || nereoHighQualityWaterGO.ActiveSelf) return;
        if (nereoHighQualityWaterSurface == null || highQualityOrreryWaterRenderer == null) return;
        if (nereoHighQualityWaterSurface.Enabled && !highQualityOrreryWaterRenderer.Enabled)
        {
            highQualityOrreryWaterRenderer.Enabled = true;
            highQualityOrreryWaterGO?.SetActive(true);
        }
        else if (!nereoHighQualityWaterSurface.Enabled && highQualityOrreryWaterRenderer.Enabled)
        {
            nereoHighQualityWaterSurface.Enabled = false;
            highQualityOrreryWaterRenderer.Enabled = false;
        }
    }

    /// <summary>The ping ring spreads from the current vessel over its length, on unscaled time.</summary>
    private void UpdateSonarPingRing()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        float now = Time.UnscaledTime;
        if (v == null || v.destroyed || sonarPingRenderer == null || !(now >= v.sonarPingVisualEffectStartTime) ||
            !(now <= v.sonarPingVisualEffectStartTime + sonarPingVisualEffectTime))
        {
            if (sonarPingRenderer is { Enabled: true }) sonarPingRenderer.Enabled = false;
            return;
        }
        if (!sonarPingRenderer.Enabled) sonarPingRenderer.Enabled = true;
        float fraction = sonarPingVisualEffectTime > 0f ? (now - v.sonarPingVisualEffectStartTime) / sonarPingVisualEffectTime : 2f;
        if (sonarPingEmitHolder != null)
        {
            Vector3 p = v.thisTransform.Position;
            sonarPingEmitHolder.Position = new Vector3(p.X, GameGlobals.surfaceEffectOffset, p.Z);
            sonarPingEmitHolder.LocalRotation = Quaternion.Identity;
            sonarPingEmitHolder.LocalScale = Vector3.One * (sonarPingVisualScaling * fraction);
        }
        if (sonarPingRenderer is MeshRenderer ring) ring.Material.Color = ring.Material.Color.WithAlpha(0.8f * Mathf.Clamp01(1f - fraction));
        if (fraction > 1f) sonarPingRenderer.Enabled = false;
    }

    /// <summary>Share of the way a frame closes toward the detection range: a tenth at 60 frames a second, the same per second at any rate.</summary>
    internal static float DetectionRingStep(float unscaledDelta) =>
        unscaledDelta > 0f && float.IsFinite(unscaledDelta) ? 1f - MathF.Pow(0.9f, unscaledDelta * 60f) : 0f;

    /// <summary>
    /// The current submarine's detection ring: it grows toward the sonar's range, shows while running silent and for up to
    /// three seconds after while it still resizes, and takes the colour of how hard the enemy searches for it.
    /// </summary>
    private void UpdateDetectionRing()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (v == null || submarineDetectionIndicator == null) return;
        Vector3 p = v.thisTransform.Position;
        float off = isAboveWater ? GameGlobals.surfaceEffectOffset : -GameGlobals.surfaceEffectOffset;
        submarineDetectionIndicator.Position = new Vector3(p.X, off, p.Z);

        float e = v.CalculateSonarDetectionRange() / 10f;
        if (float.IsFinite(e))
        {
            float x = Mathf.LerpUnclamped(submarineDetectionIndicator.LocalScale.X, e, DetectionRingStep(Time.UnscaledDeltaTime));
            float y = Mathf.Lerp(2.5f, 10f, Mathf.InverseLerp(2.375f, 200f, x));
            submarineDetectionIndicator.LocalScale = new Vector3(x, y, x);
        }
        float scale = submarineDetectionIndicator.LocalScale.X;
        bool wanted = !scopeOn && v.vesselType == VesselType.Submarine && !v.destroyed &&
                      (v.silentRunOn || (MathF.Abs(e - scale) > 0.01f && Time.TimeSinceStart < v.GetLastSilentRunOnTime() + 3f));
        if (wanted)
        {
            SonarSearchState s = v.GetEnemySonarSearchStateForThisVessel();
            if (s != shownSonarState)
            {
                shownSonarState = s;
                ApplyDetectionLook(s);
            }
            if (submarineDetectionIndicatorRenderer is { Enabled: false } && detectionRingAllowed)
            {
                submarineDetectionIndicatorRenderer.Enabled = true;
                if (submarineDetectionIndicatorAnimator != null) submarineDetectionIndicatorAnimator.Enabled = true;
            }
        }
        else if (submarineDetectionIndicatorRenderer is { Enabled: true })
        {
            submarineDetectionIndicatorRenderer.Enabled = false;
            if (submarineDetectionIndicatorAnimator != null) submarineDetectionIndicatorAnimator.Enabled = false;
        }
    }

    /// <summary>The ring's intensity and colour for a search state; other states keep the look it has.</summary>
    internal static (float Intensity, Color Colour)? DetectionLook(SonarSearchState s) => s switch
    {
        SonarSearchState.Disabled => (0.75f, new Color(0f, 0.95686275f, 1f)),
        SonarSearchState.Alert => (1f, new Color(1f, 0.78431374f, 0f)),
        SonarSearchState.Hunting => (2f, new Color(1f, 0.22745098f, 0f)),
        _ => null,
    };

    private void ApplyDetectionLook(SonarSearchState s)
    {
        if (DetectionLook(s) is not var (intensity, colour) || submarineDetectionIndicatorRenderer is not MeshRenderer ring) return;
        ring.Material.SetFloat(IntensityProperty, intensity);
        ring.Material.SetColor(SolidColorProperty, colour);
    }

    /// <summary>Whether the detection ring may show at all.</summary>
    public void ToggleUnderWaterSubmarineDetectionRing(bool allowed) => detectionRingAllowed = allowed;

    private static void DebugLog(string text)
    {
        if (CombatServices.printMessages) Log.Info("Camera: " + text);
    }
}

/// <summary>Whole-number ids for the material property names the water uses, the same for a name all run long.</summary>
internal static class MaterialPropertyIds
{
    // Materials keep the ids they were given, so a name keeps its id for the whole run.
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);

    public static int Of(string name)
    {
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out int id)) Ids[name] = id = Ids.Count + 1;
            return id;
        }
    }
}
