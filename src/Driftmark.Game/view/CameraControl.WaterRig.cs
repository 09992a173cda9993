using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Environment;

namespace Driftmark.Game.View;

// The water the battle camera brings with it, as a battle scene builds the rig: every tier's surfaces on their
// holders, the medium below the surface, the caustics, the lenses with their sounds, the mirror, the two colour looks,
// the light under the water and the sonar rings, tuned from content/environment/water.json.
public sealed partial class CameraControl
{
    /// <summary>Above the surface the camera leaves out the effects deep under it; below it sees everything.</summary>
    public const int AboveWaterMask = ~(1 << Layers.DeepEffects);

    public const int UnderWaterMask = ~0;

    // Sizes of the surfaces: each reaches past the haze from anywhere on its grid.
    private const float SurfaceSize = 4800f, FarSize = 12000f;

    private static readonly Color DeepWater = new(0.03f, 0.15f, 0.23f);

    /// <summary>Surface property: the height of the crests a mark lying on the water is drawn clear of (its depth test looks past them).</summary>
    public const string DepthPullProperty = "_DepthPull";

    /// <summary>Crest height the marks on the water (the aim marker, the sonar rings) clear: above the swell's highest, with a margin.</summary>
    public const float MarkDepthPull = 1.5f;

    /// <summary>Render queue of the surfaces seen from above, ahead of every solid thing.</summary>
    public const int SurfaceFirstQueue = -100;
    private static readonly Color SkyInWater = new(0.52f, 0.64f, 0.76f);
    private static readonly Color ShallowWater = new(0.08f, 0.33f, 0.4f);

    /// <summary>Builds the camera's water under the rig's root and lens.</summary>
    private static void AddWater(CameraControl c, SceneObject lens, Camera camera, CameraRigInfo tuning)
    {
        WaterInfo info = WaterContent.Get(WaterContent.Battle);
        c.aboveWaterLayerMask = AboveWaterMask;
        c.underWaterLayerMask = UnderWaterMask;
        c.sonarPingVisualEffectTime = info.sonarPingVisualEffectTime;
        c.sonarPingVisualScaling = info.sonarPingVisualScaling;
        c.aboveWaterLUT = WaterArt.AboveWaterLook();
        c.belowWaterLUT = WaterArt.BelowWaterLook();
        if (c.velorinColor != null)
        {
            c.velorinColor.LookupTexture = c.aboveWaterLUT;
            c.velorinColor.BlendAmount = 1f;
        }

        var below = new SceneObject("Day Light Below Water");
        below.Transform.Rotation = Quat.Euler(72f, -52f, 0f);
        Light light = below.AddComponent<Light>();
        light.Color = new Color(0.62f, 0.86f, 0.92f);
        light.Enabled = false;
        c.dayBelowWaterLight = light;

        AddSurfaces(c);
        AddBelowSurface(c, info, tuning);
        AddLenses(c, lens, camera, info);
        AddSonarRings(c);
    }

    /// <summary>A water material of a level of detail (0 cheapest, 2 finest) for a grid of a size, cells and middle share.</summary>
    private static Material WaterMaterial(string name, int detail, float alpha = 1f, float gridSize = 0f, int cells = 1, float share = 1f,
        bool underwater = false)
    {
        // From above, the surface is drawn before the solid things: the sea bed and hulls below it then fail the depth
        // test instead of being shaded and covered. From below it stays in the usual near-to-far order.
        var m = new Material(WaterShaders.Water, DeepWater.WithAlpha(alpha))
        {
            Name = name, MainTexture = WaterArt.SlopeMap, RenderQueue = underwater ? 0 : SurfaceFirstQueue,
        };
        m.SetFloat(WaterShaders.DetailProperty, detail);
        m.SetColor("_SkyColor", SkyInWater);
        m.SetColor("_ShallowColor", ShallowWater);
        m.SetFloat("_Specular", underwater ? 0.4f : 0.5f);
        m.SetFloat("_Refraction", 0f);
        m.SetFloat("_UnderwaterMode", underwater ? 1f : 0f);
        m.SetFloat("_WaveHeight", 0.9f);
        m.SetFloat("_GridSize", gridSize);
        m.SetFloat("_GridCells", cells);
        m.SetFloat("_GridShare", share);
        // Distant water never quite takes the haze's colour, so the horizon stays a line.
        m.SetFloat("_FogCeiling", 0.9f);
        m.SetFloat("_BumpScale", detail == 0 ? 34f : 23f);
        m.SetFloat("_BumpStrength", detail == 0 ? 0.08f : 0.1f);
        return m;
    }

    private static MeshRenderer Surface(string name, Transform holder, Mesh mesh, Material material)
    {
        var o = new SceneObject(name) { Layer = Layers.Water };
        o.Transform.SetParent(holder, false);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Enabled = false; // the first environment switch shows the tier's surfaces
        return r;
    }

    private static Transform Holder(string name) => new SceneObject(name) { Layer = Layers.Water }.Transform;

    private static void AddSurfaces(CameraControl c)
    {
        // The best surface: a fine grid under the camera, the mirror on top.
        var hq = new SceneObject("High Quality Water") { Layer = Layers.Water };
        c.nereoHighQualityWaterGO = hq;
        c.nereoHighQualityWaterTransform = hq.Transform;
        Mesh fine = MeshKit.Grid(SurfaceSize, 150, 0.08f, Color.White);
        c.hqWaterMaterial = WaterMaterial("High quality water", 2, 0.93f, SurfaceSize, 150, 0.08f);
        c.hqWaterMaterial.SetTexture("_ReflectionTex", null);
        c.hqWaterMaterialOpaque = WaterMaterial("High quality water (opaque)", 2, 1f, SurfaceSize, 150, 0.08f);
        c.hqWaterMaterialOpaque.SetTexture("_ReflectionTex", null);
        var hqRenderer = hq.AddComponent<MeshRenderer>();
        hqRenderer.Mesh = fine;
        hqRenderer.Material = c.hqWaterMaterial;
        hqRenderer.Enabled = false;
        c.nereoHighQualityWaterSurface = hqRenderer;
        var mirror = hq.AddComponent<NEREO_Reflection>();
        mirror.thisRenderer = hqRenderer;
        // What lies on the water (foam, markers, splashes) is part of the surface, not above it: the mirror leaves it out.
        mirror.m_ReflectLayers = AboveWaterMask & ~(1 << Layers.SurfaceEffects);
        mirror.Enabled = false;
        c.nereoReflectionScript = mirror;

        // The plain water shown in its place on the tier that does without the high-quality surface.
        var plain = new SceneObject("Engine Water") { Layer = Layers.Water };
        plain.AddComponent<GridFollower>().grid = 500;
        var plainRenderer = plain.AddComponent<MeshRenderer>();
        plainRenderer.Mesh = fine;
        plainRenderer.Material = WaterMaterial("Engine water", 2, 1f, SurfaceSize, 150, 0.08f);
        plainRenderer.Enabled = false;
        plain.SetActive(false);
        c.highQualityOrreryWaterGO = plain;
        c.highQualityOrreryWaterRenderer = plainRenderer;

        Transform lq = Holder("Low Quality Water");
        c.lowQualityAboveWaterSurfaceHolder = lq;
        c.lowQualityAboveWaterSurface = Surface("Low Quality Surface", lq, MeshKit.Grid(SurfaceSize, 90, 0.14f, Color.White),
            WaterMaterial("Low quality water", 1, 1f, SurfaceSize, 90, 0.14f));
        c.lowQualityAboveWaterSurfaceBoundary = Surface("Low Quality Surface Boundary", lq, Frame(SurfaceSize * 0.5f, FarSize * 0.5f, upward: true),
            WaterMaterial("Low quality water boundary", 0));

        Transform under = Holder("Low Quality Under Water");
        c.lowQualityUnderWaterSurfaceHolder = under;
        c.lowQualityUnderWaterSurface = Surface("Low Quality Under Surface", under, Sheet(SurfaceSize * 0.5f, 24, upward: false),
            WaterMaterial("Low quality water from below", 0, underwater: true));

        Transform far = Holder("Extremely Low Quality Water");
        c.extremelyLQAboveWaterSurfaceHolder = far;
        c.extermelyLQAboveWaterSurface = Surface("Extremely Low Quality Surface", far, Sheet(FarSize * 0.5f, 12, upward: true),
            WaterMaterial("Extremely low quality water", 0));
    }

    /// <summary>The medium below the surface, the surface seen from below in the best tiers, the caustics, the light shafts and drifting specks.</summary>
    private static void AddBelowSurface(CameraControl c, WaterInfo info, CameraRigInfo tuning)
    {
        Transform bounds = c.cameraBoundsHolder ??= new SceneObject("Camera Bounds").Transform;
        var medium = new SceneObject("Under Water Medium");
        medium.Transform.SetParent(bounds, false);
        var fog = medium.AddComponent<FogVolume>();
        fog.Color = WaterInfo.ColorOf(info.mediumColor);
        fog.Density = info.mediumDensity;
        fog.Absorption = info.mediumAbsorption;
        fog.Radius = 20000f;
        fog.Depth = 20000f;
        fog.Enabled = false;
        c.underWaterFogCylinder = fog;

        var fogAt = new SceneObject("Under Water Surface Fog") { Layer = Layers.Water };
        var fogScale = new SceneObject("Under Water Surface Fog Scale") { Layer = Layers.Water };
        fogScale.Transform.SetParent(fogAt.Transform, false);
        c.underWaterHQSurfaceFogTransform = fogAt.Transform;
        c.underWaterHQSurfaceFogScaleHolder = fogScale.Transform;
        c.underWaterHQSurfaceFog = Surface("Surface From Below", fogScale.Transform, Disc(100f, 48, 12),
            WaterMaterial("High quality water from below", 2, 1f, 0f, 1, 1f, underwater: true));

        var caustics = new SceneObject("Caustics");
        c.causticsHolder = caustics.Transform;
        var projectorObject = new SceneObject("Caustics Projector");
        projectorObject.Transform.SetParent(caustics.Transform, false);
        projectorObject.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f); // looking straight down from the surface
        var projector = projectorObject.AddComponent<Projector>();
        projector.OrthographicSize = 160f;
        projector.FarClipPlane = MathF.Max(10f, info.maxCausticDepth);
        projector.Material = new Material(ShaderKind.Unlit, Color.White) { Name = "Caustics", MainTexture = WaterArt.CausticPattern };
        projector.Material.SetTextureScale("_Texture", new Vector2(40f, 40f));
        projector.Material.SetFloat("_Intensity", info.causticIntensity.Length > 1 ? info.causticIntensity[1] : 0.9f);
        projector.Material.SetFloat("_Scroll", 0.015f);
        projectorObject.AddComponent<NEREO_Caustics>().maxCausticDepth = info.maxCausticDepth;
        projector.Enabled = false;
        c.causticProjector = projector;

        c.lowQualityLayers = new Renderer?[] { LightShafts(bounds), MarineSnow(c.lowQualityFogHolder ??= new SceneObject("Camera Fog").Transform, tuning.driftingSpecks) };
        foreach (Renderer? r in c.lowQualityLayers)
            if (r != null) r.Enabled = false;
    }

    /// <summary>Pale shafts of sunlight hanging from the surface round the camera, fading with depth.</summary>
    private static MeshRenderer LightShafts(Transform holder)
    {
        var rng = new Random(77);
        var b = new MeshBuilder { AutoNormals = false };
        for (int i = 0; i < 14; i++)
        {
            float a = rng.NextSingle() * MathF.Tau, r = 12f + 70f * rng.NextSingle(), w = 0.8f + 1.6f * rng.NextSingle(), len = 18f + 30f * rng.NextSingle();
            var at = new Vector3(MathF.Sin(a) * r, -0.5f, MathF.Cos(a) * r);
            var across = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)) * w;
            Vector3 down = Vector3.Normalize(new Vector3(0.35f, -1f, 0.2f)) * len;
            var top = new Color(0.75f, 0.92f, 1f, 0.07f);
            var bottom = top.WithAlpha(0f);
            int v0 = b.Add(at - across, top, Vector2.Zero, Vector3.UnitY);
            int v1 = b.Add(at + across, top, Vector2.UnitX, Vector3.UnitY);
            int v2 = b.Add(at + across + down, bottom, Vector2.One, Vector3.UnitY);
            int v3 = b.Add(at - across + down, bottom, Vector2.UnitY, Vector3.UnitY);
            b.Triangle(v0, v1, v2);
            b.Triangle(v0, v2, v3);
        }
        var o = new SceneObject("Light Shafts") { Layer = Layers.DeepEffects };
        o.Transform.SetParent(holder, false);
        var shafts = o.AddComponent<MeshRenderer>();
        shafts.Mesh = b.Build("Light shafts");
        shafts.Material = new Material(ShaderKind.Transparent, Color.White) { Name = "Light shafts", DoubleSided = true };
        shafts.Material.SetFloat("_Emission", 1.2f);
        return shafts;
    }

    /// <summary>Specks drifting in the water round the camera.</summary>
    private static ParticleSystem MarineSnow(Transform holder, RigParticlesInfo specks)
    {
        var o = new SceneObject("Drifting Specks") { Layer = Layers.DeepEffects };
        o.Transform.SetParent(holder, false);
        return Drifting(o, specks);
    }

    /// <summary>The camera's lenses (the dry one with its spray, the wet one with its wobble), their sounds, and the high-quality fog.</summary>
    private static void AddLenses(CameraControl c, SceneObject lens, Camera camera, WaterInfo info)
    {
        var fog = lens.AddComponent<DistanceFog>();
        fog.Enabled = false;

        var air = new SceneObject("Air Lens");
        air.Transform.SetParent(lens.Transform, false);
        float d = camera.NearClipPlane * 1.6f;
        float h = 2f * d * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad) * 1.05f;
        air.Transform.LocalPosition = new Vector3(0f, 0f, d);
        var airRenderer = air.AddComponent<MeshRenderer>();
        airRenderer.Mesh = LensQuad(h * 1.9f, h);
        airRenderer.Material = new Material(WaterShaders.Lens, new Color(0.9f, 0.95f, 1f, 0.85f)) { Name = "Air lens" };
        // The drops left after surfacing belong to the lens in the air: below the surface they do not show.
        c.surfacedWetScreenEffect?.Transform.SetParent(air.Transform, true);
        Sound(air);

        var water = new SceneObject("Water Lens");
        water.Transform.SetParent(lens.Transform, false);
        water.Transform.LocalPosition = new Vector3(0f, 0f, d);
        var warp = water.AddComponent<ScreenWarp>();
        warp.Strength = 0.0025f;
        warp.Frequency = 2.5f;
        warp.Speed = 0.35f;
        c.underWaterWarpEffect = warp;
        Sound(water);

        var aboveSounds = new SceneObject("Ocean Above Water");
        aboveSounds.Transform.SetParent(lens.Transform, false);
        Sound(aboveSounds);
        var belowSounds = new SceneObject("Ocean Below Water");
        belowSounds.Transform.SetParent(lens.Transform, false);
        Sound(belowSounds);

        var effects = lens.AddComponent<NEREO_LensEffects>();
        effects.gameObjects.mainCamera = lens;
        effects.gameObjects.airLens = air;
        effects.gameObjects.waterLens = water;
        effects.gameObjects.oceanAboveWaterSoundHolder = aboveSounds;
        effects.gameObjects.oceanBelowWaterSoundHolder = belowSounds;
        if (c.nereoHighQualityWaterGO != null) effects.gameObjects.waterPlanes.Add(c.nereoHighQualityWaterGO);
        effects.aboveWaterParameters = Side(info.aboveWater);
        effects.underWaterParameters = Side(info.underWater);
        (Texture2D[] normals, Texture2D[] cutouts) = WaterArt.SprayFrames(info.sprayFrames);
        effects.wetLens.sprayFrames = normals;
        effects.wetLens.sprayFramesCutout = cutouts;
        effects.wetLens.rundownSpeed = info.rundownSpeed;
        effects.causticSettings.causticIntensity = Pair(info.causticIntensity, new Vector2(0.6f, 0.2f));
        effects.causticSettings.causticTiling = Pair(info.causticTiling, new Vector2(300f, 100f));
        effects.causticSettings.maxCausticDepth = info.maxCausticDepth;
        effects.soundEffects.sounds = new AudioClip?[] { GameSounds.OceanBelowWater, GameSounds.SurfacingSplash, GameSounds.DivingSplash, GameSounds.OceanAboveWater };
        effects.soundEffects.underwaterVolume = info.underwaterVolume;
        effects.soundEffects.oceanVolume = info.oceanVolume;
        effects.soundEffects.surfacingVolume = info.surfacingVolume;
        effects.soundEffects.diveVolume = info.diveVolume;
        c.nereoLensEffectsScript = effects;
        var hook = lens.AddComponent<NEREO_Camera>();
        hook.attachedCamera = camera;
        hook.Enabled = false;
        c.nereoCameraScript = hook;
    }

    private static void Sound(SceneObject o)
    {
        var source = o.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f; // heard at the lens, whatever the camera faces
    }

    private static NEREO_Parameters.UnderWaterParameters Side(WaterSideInfo s) =>
        new() { fogDensity = s.fogDensity, fogColor = WaterInfo.ColorOf(s.fogColor), bloom = s.bloom };

    private static Vector2 Pair(float[] v, Vector2 fallback) => v.Length >= 2 ? new Vector2(v[0], v[1]) : fallback;

    /// <summary>The spreading ping ring and the submarine's detection ring with its pulse.</summary>
    private static void AddSonarRings(CameraControl c)
    {
        var ping = new SceneObject("Sonar Ping Ring") { Layer = Layers.SurfaceEffects };
        var pingRenderer = ping.AddComponent<MeshRenderer>();
        pingRenderer.Mesh = Annulus(0.97f, 1f, 96);
        pingRenderer.Material = new Material(ShaderKind.Transparent, new Color(0.55f, 0.95f, 1f, 0.8f)) { Name = "Sonar ping", DoubleSided = true };
        pingRenderer.Material.SetFloat("_Emission", 1.5f);
        pingRenderer.Material.SetFloat(DepthPullProperty, MarkDepthPull);
        pingRenderer.SortingLayer = Layers.Sorting.WaterSurfaceIndicatorLayer;
        pingRenderer.Enabled = false;
        c.sonarPingEmitHolder = ping.Transform;
        c.sonarPingRenderer = pingRenderer;

        var ring = new SceneObject("Submarine Detection Ring") { Layer = Layers.SurfaceEffects };
        var ringRenderer = ring.AddComponent<MeshRenderer>();
        ringRenderer.Mesh = Band(10f, 1f, 96);
        ringRenderer.Material = new Material(ShaderKind.Transparent, new Color(0f, 0.96f, 1f, 0.35f)) { Name = "Detection ring", DoubleSided = true };
        ringRenderer.Material.SetFloat(IntensityProperty, 0.75f);
        ringRenderer.Material.SetColor(SolidColorProperty, new Color(0f, 0.95686275f, 1f));
        ringRenderer.Material.SetFloat(DepthPullProperty, MarkDepthPull);
        ringRenderer.SortingLayer = Layers.Sorting.WaterSurfaceIndicatorLayer;
        ringRenderer.Enabled = false;
        var pulse = ring.AddComponent<RingPulse>();
        pulse.ring = ringRenderer;
        pulse.Enabled = false;
        c.submarineDetectionIndicator = ring.Transform;
        c.submarineDetectionIndicatorRenderer = ringRenderer;
        c.submarineDetectionIndicatorAnimator = pulse;
    }

    /// <summary>The detection ring's animation: it glows in its "_Solid_Color", brighter with its "_Intensity", in a slow pulse.</summary>
    private sealed class RingPulse : Component
    {
        public MeshRenderer? ring;

        public override void Update()
        {
            if (ring == null) return;
            Material m = ring.Material;
            float intensity = m.GetFloat(IntensityProperty, 1f);
            float pulse = 0.75f + 0.25f * MathF.Sin(Time.UnscaledTime * MathF.Tau * 0.8f);
            m.Color = m.GetColor(SolidColorProperty).WithAlpha(Mathf.Clamp01(0.25f * intensity * pulse));
            m.SetFloat("_Emission", intensity * pulse);
        }
    }

    /// <summary>Keeps an object under the main camera on a grid of whole steps (cut toward zero, as the surfaces' holders are).</summary>
    private sealed class GridFollower : Component
    {
        public int grid = 500;

        public override void LateUpdate()
        {
            Camera? cam = Camera.Main;
            if (cam == null) return;
            (float x, float z) = GridSnap(cam.Transform.Position.X, cam.Transform.Position.Z, Math.Max(1, grid));
            Transform.Position = new Vector3(x, Transform.Position.Y, z);
        }
    }

    // ---------------- meshes ----------------

    /// <summary>A flat square of a half-size with cells, facing up or down.</summary>
    private static Mesh Sheet(float half, int cells, bool upward)
    {
        Mesh m = Mesh.Plane(half * 2f, half * 2f, cells, cells, Color.White);
        return upward ? m : Flipped(m);
    }

    /// <summary>A flat square frame between two half-sizes, facing up or down.</summary>
    private static Mesh Frame(float inner, float outer, bool upward)
    {
        var b = new MeshBuilder { AutoNormals = false };
        Vector3 n = upward ? Vector3.UnitY : -Vector3.UnitY;
        Vector2[] corners = { new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f) };
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = corners[i], c = corners[(i + 1) % 4];
            var a0 = new Vector3(a.X * inner, 0f, a.Y * inner);
            var c0 = new Vector3(c.X * inner, 0f, c.Y * inner);
            var a1 = new Vector3(a.X * outer, 0f, a.Y * outer);
            var c1 = new Vector3(c.X * outer, 0f, c.Y * outer);
            b.FlatQuad(a0, a1, c1, c0, n, Color.White);
        }
        return b.Build("Water frame");
    }

    /// <summary>A flat disc of rings and spokes facing down (seen from below).</summary>
    private static Mesh Disc(float radius, int segments, int rings)
    {
        var b = new MeshBuilder { AutoNormals = false };
        int centre = b.Add(Vector3.Zero, Color.White, new Vector2(0.5f, 0.5f), -Vector3.UnitY);
        for (int r = 1; r <= rings; r++)
            for (int s = 0; s < segments; s++)
            {
                float a = s / (float)segments * MathF.Tau, rr = radius * r / rings;
                b.Add(new Vector3(MathF.Sin(a) * rr, 0f, MathF.Cos(a) * rr), Color.White, Vector2.Zero, -Vector3.UnitY);
            }
        for (int s = 0; s < segments; s++) b.TriangleFacing(centre, 1 + s, 1 + (s + 1) % segments, -Vector3.UnitY);
        for (int r = 1; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a0 = 1 + (r - 1) * segments + s, a1 = 1 + (r - 1) * segments + (s + 1) % segments;
                int b0 = a0 + segments, b1 = a1 + segments;
                b.TriangleFacing(a0, b0, b1, -Vector3.UnitY);
                b.TriangleFacing(a0, b1, a1, -Vector3.UnitY);
            }
        return b.Build("Water disc");
    }

    /// <summary>A flat ring between two radii, facing up.</summary>
    private static Mesh Annulus(float inner, float outer, int segments) =>
        RingStrip((inner, 0f, Color.White), (outer, 0f, Color.White), segments, radial: false, "Ring");

    /// <summary>An open upright band (a wall of light) of a radius and height, standing on its middle, fading toward its top.</summary>
    private static Mesh Band(float radius, float height, int segments) =>
        RingStrip((radius, -height * 0.5f, Color.White), (radius, height * 0.5f, Color.White.WithAlpha(0f)), segments, radial: true, "Band");

    /// <summary>A strip round the vertical axis between two circles (radius, height, colour), facing up or outward.</summary>
    private static Mesh RingStrip((float R, float Y, Color C) a, (float R, float Y, Color C) b, int segments, bool radial, string name)
    {
        var mb = new MeshBuilder { AutoNormals = false };
        for (int s = 0; s <= segments; s++)
        {
            float t = s / (float)segments, angle = t * MathF.Tau;
            var dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            Vector3 n = radial ? dir : Vector3.UnitY;
            mb.Add(dir * a.R + new Vector3(0f, a.Y, 0f), a.C, new Vector2(t, 0f), n);
            mb.Add(dir * b.R + new Vector3(0f, b.Y, 0f), b.C, new Vector2(t, 1f), n);
        }
        for (int s = 0; s < segments; s++)
        {
            float angle = (s + 0.5f) / segments * MathF.Tau;
            Vector3 outward = radial ? new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) : Vector3.UnitY;
            mb.QuadFacing(s * 2, s * 2 + 2, s * 2 + 3, s * 2 + 1, outward);
        }
        return mb.Build(name);
    }

    /// <summary>A lens quad facing the camera (its back toward the lens, as the lens looks along +z).</summary>
    private static Mesh LensQuad(float width, float height)
    {
        var b = new MeshBuilder { AutoNormals = false };
        float w = width * 0.5f, h = height * 0.5f;
        int v0 = b.Add(new Vector3(-w, -h, 0f), Color.White, new Vector2(0f, 1f), -Vector3.UnitZ);
        int v1 = b.Add(new Vector3(w, -h, 0f), Color.White, new Vector2(1f, 1f), -Vector3.UnitZ);
        int v2 = b.Add(new Vector3(w, h, 0f), Color.White, new Vector2(1f, 0f), -Vector3.UnitZ);
        int v3 = b.Add(new Vector3(-w, h, 0f), Color.White, new Vector2(0f, 0f), -Vector3.UnitZ);
        b.QuadFacing(v0, v1, v2, v3, -Vector3.UnitZ);
        return b.Build("Lens");
    }

    private static Mesh Flipped(Mesh m)
    {
        int[] t = (int[])m.Triangles.Clone();
        for (int i = 0; i + 2 < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        var normals = m.Normals.Select(n => -n).ToArray();
        var f = new Mesh { Name = m.Name + " (below)" };
        f.Set(m.Vertices, t, normals, m.Colors, m.UVs);
        return f;
    }
}
