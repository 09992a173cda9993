using System.Numerics;
using System.Reflection;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Rendering;
using Driftmark.Game.View;

namespace Driftmark.Game.Environment;

/// <summary>
/// The lens of the level's camera at the water surface. Every frame it decides whether the camera is under water and,
/// by the side, swaps the lens overlays (the dry air lens and the water lens), plays the ambient loops and the splash
/// of each crossing, sets the water surface's under-water mode and the caustics, and runs the spray down the lens once
/// after surfacing. It also holds the high-quality under-water fog that the camera switches at a crossing.
/// </summary>
public sealed class NEREO_LensEffects : Component
{
    public NEREO_Parameters.UnderWaterParameters aboveWaterParameters = new();
    public NEREO_Parameters.UnderWaterParameters underWaterParameters = new();
    public NEREO_Parameters.GameObjects gameObjects = new();
    public NEREO_Parameters.BubbleSpawnCriteria bubbleSpawnCriteria = new();
    public NEREO_Parameters.WetLens wetLens = new();
    public NEREO_Parameters.CausticSettings causticSettings = new();
    public NEREO_Parameters.Audio soundEffects = new();

    /// <summary>The camera counted as under water in the last frame.</summary>
    public bool underWater { get; private set; }

    internal bool rundown;
    internal int sprayFrameIndex;
    internal Material? airLensMaterial;
    internal Material? waterPlaneMaterial;
    internal float baseSpecular, baseRefraction;
    internal DistanceFog? globalFogEffect;
    internal AudioSource? waterLensAudio, airLensAudio, belowWaterAmbience, aboveWaterAmbience;
    internal bool playDiveSound, playSurfacingSound, restartBelowAmbience, restartAboveAmbience;
    internal int currentPlaneIndex;
    internal int hookedPlaneIndex = NoPlane;
    internal Projector? primaryCausticsProjector, secondaryCausticsProjector;
    internal NEREO_Caustics? primaryCaustics, secondaryCaustics;
    internal SceneObject? skyObject;

    private const int NoPlane = 100;

    // The spray's repetition, on unscaled time like the lens's other effects, so it runs while the game is paused.
    private bool _sprayRepeating;
    private float _sprayNextAt;

    /// <summary>Spray frames usable: both lists as long as the shorter, so a pair is always there.</summary>
    internal int SprayFrameCount => Math.Min(wetLens.sprayFrames?.Length ?? 0, wetLens.sprayFramesCutout?.Length ?? 0);

    internal bool SprayRepeating => _sprayRepeating;

    public override void Start()
    {
        SceneObject? cam = gameObjects.mainCamera;
        globalFogEffect = cam?.GetComponent<DistanceFog>();
        waterLensAudio = gameObjects.waterLens?.GetComponent<AudioSource>();
        airLensAudio = gameObjects.airLens?.GetComponent<AudioSource>();
        belowWaterAmbience = gameObjects.oceanBelowWaterSoundHolder?.GetComponent<AudioSource>();
        aboveWaterAmbience = gameObjects.oceanAboveWaterSoundHolder?.GetComponent<AudioSource>();

        gameObjects.airLens?.SetActive(true);
        gameObjects.waterLens?.SetActive(false);

        airLensMaterial = gameObjects.airLens?.GetComponent<MeshRenderer>()?.Material;
        ValidateParameters();
        SceneObject? first = gameObjects.waterPlanes.Count > 0 ? gameObjects.waterPlanes[0] : null;
        waterPlaneMaterial = first?.GetComponent<MeshRenderer>()?.Material;
        if (waterPlaneMaterial != null)
        {
            baseSpecular = waterPlaneMaterial.GetFloat("_Specular");
            baseRefraction = waterPlaneMaterial.HasProperty("_Refraction") ? waterPlaneMaterial.GetFloat("_Refraction") : 0f;
        }

        SetUpSound(belowWaterAmbience, 0, loop: true);
        SetUpSound(airLensAudio, 1, loop: false);
        SetUpSound(waterLensAudio, 2, loop: false);
        SetUpSound(aboveWaterAmbience, 3, loop: true);
        if (aboveWaterAmbience != null)
        {
            aboveWaterAmbience.Volume = soundEffects.oceanVolume;
            aboveWaterAmbience.Play();
        }
        skyObject = SceneObject.Find(SkyHaze.ObjectName);
    }

    /// <summary>
    /// What the rest of the lens needs of its parameters, checked once: spray frames in pairs (a longer list is cut to
    /// the shorter), at least one water plane with a material, and four sounds. Each shortfall is logged; the parts
    /// that need the missing piece then do nothing.
    /// </summary>
    private void ValidateParameters()
    {
        wetLens.sprayFrames ??= Array.Empty<Texture2D>();
        wetLens.sprayFramesCutout ??= Array.Empty<Texture2D>();
        if (wetLens.sprayFrames.Length != wetLens.sprayFramesCutout.Length)
            Log.Warning($"Lens '{Name}': {wetLens.sprayFrames.Length} spray frames but {wetLens.sprayFramesCutout.Length} cut-outs; using the first {SprayFrameCount} of each");
        if (SprayFrameCount == 0) Log.Warning($"Lens '{Name}' has no spray frames: no spray runs down the lens after surfacing");
        if (!(wetLens.rundownSpeed > 0f) || !float.IsFinite(wetLens.rundownSpeed))
        {
            Log.Warning($"Lens '{Name}': spray rate {wetLens.rundownSpeed} is not a rate; 72 frames a second are used");
            wetLens.rundownSpeed = 72f;
        }
        gameObjects.waterPlanes ??= new List<SceneObject>();
        gameObjects.waterPlanes.RemoveAll(p => p == null);
        if (gameObjects.waterPlanes.Count == 0) Log.Warning($"Lens '{Name}' has no water planes: the surface's look does not follow the side");
        else if (gameObjects.waterPlanes[0].GetComponent<MeshRenderer>() == null) Log.Warning($"Lens '{Name}': the first water plane has no renderer");
        soundEffects.sounds ??= Array.Empty<AudioClip?>();
        if (soundEffects.sounds.Length < 4) Log.Warning($"Lens '{Name}' has {soundEffects.sounds.Length} of its four ocean sounds; the missing ones stay silent");
    }

    private void SetUpSound(AudioSource? source, int clip, bool loop)
    {
        if (source == null) return;
        source.Clip = clip < soundEffects.sounds.Length ? soundEffects.sounds[clip] : null;
        source.Loop = loop;
        source.PlayOnAwake = false;
        source.Stop();
    }

    public override void Update()
    {
        CheckUnderWater();
        if (underWater) UnderWaterBranch();
        else AboveWaterBranch();
        SetSkyFog(!underWater);
        RunSpray();
    }

    /// <summary>With the battle camera, its height alone decides; without it, the water planes the lens is found under.</summary>
    internal void CheckUnderWater()
    {
        CameraControl? control = CameraControl.control;
        if (control != null)
        {
            Camera? cam = control.thisCamera;
            underWater = (cam != null ? cam.Transform.Position.Y : control.cameraTransform.Position.Y) < 0f;
            return;
        }
        Vector3 pos = Transform.Position;
        if (underWater)
        {
            SceneObject? plane = PlaneAt(currentPlaneIndex);
            if (plane == null || OutsidePlane(plane, pos) || pos.Y > plane.Transform.Position.Y) underWater = false;
        }
        if (!underWater) underWater = FindCameraWaterPlane(gameObjects.waterPlanes.Count);
    }

    private SceneObject? PlaneAt(int i) => i >= 0 && i < gameObjects.waterPlanes.Count ? gameObjects.waterPlanes[i] : null;

    /// <summary>Half the plane's renderer bounds across x and z (nothing for a plane without a mesh).</summary>
    private static Vector2 Extents(SceneObject plane)
    {
        MeshRenderer? r = plane.GetComponent<MeshRenderer>();
        if (r?.Mesh == null || r.Mesh.VertexCount == 0) return Vector2.Zero;
        Vector3 half = (r.Mesh.BoundsMax - r.Mesh.BoundsMin) * 0.5f * Vector3.Abs(plane.Transform.LossyScale);
        return new Vector2(half.X, half.Z);
    }

    private bool OutsidePlane(SceneObject plane, Vector3 pos)
    {
        Vector2 e = Extents(plane);
        float dx = pos.X - plane.Transform.Position.X, dz = pos.Z - plane.Transform.Position.Z;
        return gameObjects.useSquaredPlanes ? MathF.Abs(dx) > e.X || MathF.Abs(dz) > e.Y : dx * dx + dz * dz > e.X * e.X;
    }

    private bool InsidePlane(SceneObject plane, Vector3 pos)
    {
        Vector2 e = Extents(plane);
        float dx = pos.X - plane.Transform.Position.X, dz = pos.Z - plane.Transform.Position.Z;
        return gameObjects.useSquaredPlanes ? MathF.Abs(dx) < e.X && MathF.Abs(dz) < e.Y : dx * dx + dz * dz < e.X * e.X;
    }

    /// <summary>
    /// Whether the lens lies under one of the first planes: the first plane it lies within becomes the current plane
    /// (the projectors of the plane that was current before are hooked on the way), and if the lens is below it, that
    /// plane's material becomes the water material.
    /// </summary>
    internal bool FindCameraWaterPlane(int planes)
    {
        planes = Math.Min(planes, gameObjects.waterPlanes.Count);
        if (planes <= 0) return false;
        Vector3 pos = Transform.Position;
        for (int i = 0; i < planes; i++)
        {
            SceneObject plane = gameObjects.waterPlanes[i];
            if (!InsidePlane(plane, pos)) continue;
            if (currentPlaneIndex != hookedPlaneIndex) HookProjectors(currentPlaneIndex);
            currentPlaneIndex = i;
            if (pos.Y < plane.Transform.Position.Y)
            {
                waterPlaneMaterial = plane.GetComponent<MeshRenderer>()?.Material ?? waterPlaneMaterial;
                return true;
            }
        }
        return false;
    }

    private void HookProjectors(int index)
    {
        SceneObject? plane = PlaneAt(index);
        if (plane == null) return;
        Transform? primary = plane.Transform.Find("PrimaryCausticsProjector");
        if (primary != null)
        {
            primaryCausticsProjector = primary.SceneObject.GetComponent<Projector>();
            primaryCaustics = primary.SceneObject.GetComponent<NEREO_Caustics>();
        }
        Transform? secondary = plane.Transform.Find("SecondaryCausticsProjector");
        if (secondary != null)
        {
            secondaryCausticsProjector = secondary.SceneObject.GetComponent<Projector>();
            secondaryCaustics = secondary.SceneObject.GetComponent<NEREO_Caustics>();
        }
        hookedPlaneIndex = index;
    }

    private void UnderWaterBranch()
    {
        SetLenses(air: false);
        rundown = true;
        sprayFrameIndex = 0;
        if (belowWaterAmbience != null && (restartBelowAmbience || !belowWaterAmbience.IsPlaying))
        {
            belowWaterAmbience.Play();
            restartBelowAmbience = false;
        }
        if (playDiveSound)
        {
            waterLensAudio?.Play();
            playDiveSound = false;
        }
        playSurfacingSound = true;
        restartAboveAmbience = true;
        aboveWaterAmbience?.Stop();
        airLensAudio?.Stop();
        if (airLensAudio != null) airLensAudio.Volume = soundEffects.surfacingVolume;
        if (belowWaterAmbience != null) belowWaterAmbience.Volume = soundEffects.diveVolume;
        if (waterLensAudio != null) waterLensAudio.Volume = soundEffects.underwaterVolume;
        SetProjectors(causticSettings.causticTiling.Y, causticSettings.causticIntensity.Y, withDepth: true);
        if (waterPlaneMaterial != null)
        {
            waterPlaneMaterial.SetFloat("_UnderwaterMode", 1f);
            waterPlaneMaterial.SetFloat("_Specular", baseSpecular * 5f);
            waterPlaneMaterial.SetFloat("_Refraction", 0.7f);
        }
    }

    private void AboveWaterBranch()
    {
        SetLenses(air: true);
        if (rundown)
        {
            sprayFrameIndex = 0;
            PlaySprayFrame();
            // A run of one frame or none is over with that first call.
            if (SprayFrameCount > 1) StartSprayRepeat();
            rundown = false;
        }
        if (aboveWaterAmbience != null && (restartAboveAmbience || !aboveWaterAmbience.IsPlaying))
        {
            aboveWaterAmbience.Volume = soundEffects.oceanVolume;
            aboveWaterAmbience.Play();
            restartAboveAmbience = false;
        }
        if (playSurfacingSound)
        {
            airLensAudio?.Play();
            playSurfacingSound = false;
        }
        playDiveSound = true;
        restartBelowAmbience = true;
        belowWaterAmbience?.Stop();
        waterLensAudio?.Stop();
        SetProjectors(causticSettings.causticTiling.X, causticSettings.causticIntensity.X, withDepth: false);
        if (waterPlaneMaterial != null)
        {
            waterPlaneMaterial.SetFloat("_UnderwaterMode", 0f);
            waterPlaneMaterial.SetFloat("_Specular", baseSpecular);
            waterPlaneMaterial.SetFloat("_Refraction", baseRefraction);
        }
    }

    private void SetLenses(bool air)
    {
        SceneObject? airLens = gameObjects.airLens, waterLens = gameObjects.waterLens;
        if (airLens != null && airLens.ActiveSelf != air) airLens.SetActive(air);
        if (waterLens != null && waterLens.ActiveSelf == air) waterLens.SetActive(!air);
    }

    private void SetProjectors(float tiling, float intensity, bool withDepth)
    {
        foreach (var (projector, caustics) in new[] { (primaryCausticsProjector, primaryCaustics), (secondaryCausticsProjector, secondaryCaustics) })
        {
            if (projector == null) continue;
            projector.Material.SetTextureScale("_Texture", new Vector2(tiling, tiling));
            projector.Material.SetFloat("_Intensity", intensity);
            if (withDepth && caustics != null) caustics.maxCausticDepth = causticSettings.maxCausticDepth;
        }
    }

    /// <summary>The sky's own fog, found by name, is on above the water and off under it.</summary>
    private void SetSkyFog(bool on)
    {
        if (skyObject == null || skyObject.IsDestroyed) return;
        foreach (Component c in skyObject.Components)
        {
            FieldInfo? f = c.GetType().GetField("enableFog", BindingFlags.Public | BindingFlags.Instance);
            if (f != null && f.FieldType == typeof(bool)) f.SetValue(c, on);
        }
    }

    private void StartSprayRepeat()
    {
        _sprayRepeating = true;
        _sprayNextAt = Time.UnscaledTime + 1f / wetLens.rundownSpeed;
    }

    /// <summary>Shows the spray frames due by now; several in one frame when the frame was longer than a spray frame.</summary>
    private void RunSpray()
    {
        for (int guard = 0; _sprayRepeating && Time.UnscaledTime >= _sprayNextAt && guard < 16; guard++)
        {
            _sprayNextAt += 1f / wetLens.rundownSpeed;
            PlaySprayFrame();
        }
    }

    /// <summary>
    /// Shows the next spray frame on the air lens. Once the frames but the last are used up it goes back to frame 0
    /// (the dry lens) and stops the repetition, so the run ends dry and the last frame is never shown.
    /// </summary>
    internal void PlaySprayFrame()
    {
        int n = SprayFrameCount;
        if (sprayFrameIndex >= n - 1)
        {
            sprayFrameIndex = 0;
            _sprayRepeating = false;
        }
        if (n == 0 || airLensMaterial == null) return;
        airLensMaterial.SetTexture("_CutoutReferenceTexture", wetLens.sprayFramesCutout[sprayFrameIndex]);
        airLensMaterial.SetTexture("_Normal", wetLens.sprayFrames[sprayFrameIndex]);
        sprayFrameIndex++;
    }

    /// <summary>
    /// The high-quality fog below the surface, on or off. On: the camera's distance fog from the lens on, and the scene
    /// fog made linear to 1000 in the under-water colour (its switch left as it is). Off, only when it was on: the
    /// scene fog switched off with the above-water density and colour, then the distance fog off.
    /// </summary>
    public void ToggleHQFog(bool on)
    {
        if (globalFogEffect == null) globalFogEffect = gameObjects.mainCamera?.GetComponent<DistanceFog>();
        if (globalFogEffect == null) return;
        if (on)
        {
            if (globalFogEffect.Enabled) return;
            globalFogEffect.Enabled = true;
            globalFogEffect.StartDistance = 0f;
            RenderSettings.FogStartDistance = 0f;
            RenderSettings.FogEndDistance = 1000f;
            RenderSettings.FogMode = FogMode.Linear;
            RenderSettings.FogColor = underWaterParameters.fogColor;
            return;
        }
        if (!globalFogEffect.Enabled) return;
        RenderSettings.Fog = false;
        RenderSettings.FogDensity = aboveWaterParameters.fogDensity;
        RenderSettings.FogColor = aboveWaterParameters.fogColor;
        globalFogEffect.Enabled = false;
    }

    /// <summary>The low-quality fog has no switch of its own.</summary>
    public void ToggleLQFog(bool on) { }
}
