using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game;

/// <summary>How big a demonstration scene to build: the benchmark asks for more of everything.</summary>
public sealed record DemoOptions
{
    /// <summary>Destroyers in the scene besides the close one.</summary>
    public int ExtraHulls { get; init; } = 1;

    /// <summary>Particles kept alive in an extra field of spray, on top of the effects.</summary>
    public int ExtraParticles { get; init; }

    public bool Widgets { get; init; } = true;

    /// <summary>Most foam particles on the water at once (wakes of every vessel share them).</summary>
    public int FoamParticles { get; init; } = 2500;
}

/// <summary>
/// A scene that shows each engine feature at once: a destroyer and a submarine under way past an island, the sea,
/// smoke, wake and splashes, aim lines, fog, a colour grade, a scope view in a corner and a panel of widgets.
/// </summary>
public static partial class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Speed of the formation in metres per second.</summary>
    public const float Speed = 6f;

    public static void Build(Scene scene) => Populate(new DemoOptions());

    /// <summary>Builds the scene's objects in the scene being built.</summary>
    public static void Populate(DemoOptions options)
    {
        Environment();

        SceneObject ship = DemoModels.Destroyer("Destroyer", new Vector3(0f, 0f, 0f), 0f);
        ship.AddComponent<Cruise>().Bob = (0.25f, 0.6f, 0.9f);
        SceneObject sub = DemoModels.Submarine("Submarine", new Vector3(-36f, -2.3f, 28f), 0f);
        sub.AddComponent<Cruise>().Bob = (0.15f, 0.4f, 0.5f);
        SceneObject? lookout = null;
        for (int i = 0; i < options.ExtraHulls; i++)
        {
            // A column of escorts on the far side, the farther ones drawn at their coarse level.
            float z = 160f + (i / 4) * 150f, x = 90f + (i % 4) * 80f;
            if (i == 0) { z = 420f; x = 180f; }
            SceneObject escort = DemoModels.Destroyer($"Escort {i + 1}", new Vector3(x, 0f, z), -8f + (i % 5) * 4f);
            escort.AddComponent<Cruise>().Bob = (0.25f, 0.5f, 0.8f + i * 0.01f);
            lookout ??= escort;
        }

        Cameras(ship, sub, lookout ?? ship);
        Effects(ship, sub, options.ExtraParticles, options.FoamParticles);
        Lines(ship, sub);
        Sounds(ship, sub);
        if (options.Widgets) DemoWidgets.Build();
    }

    private static void Environment()
    {
        RenderSettings.AmbientColor = new Color(0.46f, 0.52f, 0.6f);
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = Horizon;
        RenderSettings.FogStartDistance = 120f;
        RenderSettings.FogEndDistance = 1300f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quat.Euler(38f, -52f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.93f, 0.8f);
        light.Intensity = 0.85f;

        // The sea moves with the camera; in tiles, so each camera draws only the part of it in view.
        var sea = new SceneObject("Sea") { Layer = 4 };
        // Opaque water: nothing below the surface needs to show through from above, and it spares a blend per pixel.
        var seaMaterial = new Material(ShaderKind.Water, new Color(0.03f, 0.16f, 0.25f, 1f)) { Name = "Sea", DoubleSided = true };
        seaMaterial.SetColor("_SkyColor", new Color(0.66f, 0.77f, 0.86f));
        seaMaterial.SetColor("_ShallowColor", new Color(0.08f, 0.33f, 0.4f));
        seaMaterial.SetFloat("_Specular", 1.2f);
        seaMaterial.SetFloat("_WaveHeight", 0.9f);
        foreach (Mesh tile in MeshKit.SplitIntoTiles(MeshKit.Grid(2400f, 52, 0.2f, Color.White), 4, 4))
        {
            var part = new SceneObject("Sea tile") { Layer = 4 };
            part.Transform.SetParent(sea.Transform, false);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = tile;
            r.Material = seaMaterial;
        }
        sea.AddComponent<FollowCamera>().Snap = 15f;

        var sky = new SceneObject("Sky");
        var skyRenderer = sky.AddComponent<MeshRenderer>();
        skyRenderer.Mesh = SkyDome(1900f);
        // Drawn after everything solid, so only the pixels nothing else covers are shaded.
        skyRenderer.Material = new Material(ShaderKind.Unlit, Color.White) { Name = "Sky", DoubleSided = true, RenderQueue = 100 };
        skyRenderer.Material.SetFloat("_NoFog", 1f);
        sky.AddComponent<FollowCamera>().KeepHeight = false;

        DemoModels.Island("Island", new Vector3(132f, 0f, 12f), 40, 14.4f, 7);
        DemoModels.Island("Far island", new Vector3(500f, 0f, 700f), 24, 24f, 21);
    }

    private static readonly Color Horizon = new(0.74f, 0.81f, 0.87f);

    /// <summary>A dome coloured from the haze at the horizon to deep blue overhead, with a warm glow toward the sun.</summary>
    private static Mesh SkyDome(float radius)
    {
        Mesh sphere = MeshKit.Sphere(radius, 20, Color.White);
        // Only the upper half (and a little skirt) is ever seen above the sea: the lower half would cost fill for nothing.
        var keep = new List<int>();
        for (int t = 0; t < sphere.Triangles.Length; t += 3)
            if (sphere.Vertices[sphere.Triangles[t]].Y > -0.1f * radius || sphere.Vertices[sphere.Triangles[t + 1]].Y > -0.1f * radius)
                keep.AddRange(sphere.Triangles.AsSpan(t, 3).ToArray());
        var m = new Mesh { Name = "Sky" };
        m.Set(sphere.Vertices, keep.ToArray(), sphere.Normals, sphere.Colors, sphere.UVs);
        var zenith = new Color(0.3f, 0.5f, 0.78f);
        Vector3 sunDir = -Vector3.Transform(Vector3.UnitZ, Quat.Euler(38f, -52f, 0f));
        var colors = new Color[m.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            Vector3 d = Vector3.Normalize(m.Vertices[i]);
            float up = Math.Clamp(d.Y, 0f, 1f);
            Color c = Color.Lerp(Horizon, zenith, MathF.Pow(up, 0.6f));
            float glow = MathF.Pow(Math.Clamp(Vector3.Dot(d, sunDir), 0f, 1f), 6f);
            colors[i] = Color.Lerp(c, new Color(1f, 0.95f, 0.85f), glow * 0.5f);
            if (d.Y < 0f) colors[i] = Horizon;
        }
        m.Set(m.Vertices, m.Triangles, m.Normals, colors, m.UVs);
        return m;
    }

    private static void Cameras(SceneObject ship, SceneObject sub, SceneObject sighted)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 4000f;
        camera.BackgroundColor = Horizon;
        cam.AddComponent<AudioListener>();
        cam.AddComponent<Chase>().Target = ship.Transform;
        var grading = cam.AddComponent<ColorGrading>();
        grading.LookupTexture = ColorGrading.CreateLut(c =>
            ColorGrading.ContrastTint(ColorGrading.Desaturate(c, -0.15f), 1.08f, new Color(1.04f, 1.0f, 0.95f)), 16, "Warm");
        grading.BlendAmount = 0.6f;

        // The scope: a second camera at the submarine's periscope on the far escort, in the top-left corner.
        var scope = new SceneObject("Scope Camera");
        var scopeCam = scope.AddComponent<Camera>();
        scopeCam.FieldOfView = 9f;
        scopeCam.Depth = 1f;
        scopeCam.NearClipPlane = 1f;
        scopeCam.FarClipPlane = 3000f;
        scopeCam.Rect = new Vector4(0.015f, 0.62f, 0.24f, 0.25f);
        scopeCam.BackgroundColor = Horizon;
        var aim = scope.AddComponent<Chase>();
        aim.Target = sighted.Transform;
        aim.From = sub.Transform;
        aim.FromOffset = new Vector3(0f, 9.5f, 12f);
    }

    private static void Lines(SceneObject ship, SceneObject sub)
    {
        var torpedo = new SceneObject("Torpedo path");
        var path = torpedo.AddComponent<LineRenderer>();
        path.StartColor = new Color(1f, 0.86f, 0.3f, 0.95f);
        path.EndColor = new Color(1f, 0.86f, 0.3f, 0f);
        path.StartWidth = 0.9f;
        path.EndWidth = 0.4f;
        torpedo.AddComponent<AimPaths>().Set(sub.Transform, ship.Transform, AimPaths.Kind.Torpedo);

        var gun = new SceneObject("Deck gun arc");
        var arc = gun.AddComponent<LineRenderer>();
        arc.StartColor = new Color(1f, 0.35f, 0.25f, 0.9f);
        arc.EndColor = new Color(1f, 0.6f, 0.2f, 0.2f);
        arc.StartWidth = 0.35f;
        arc.EndWidth = 0.6f;
        gun.AddComponent<AimPaths>().Set(ship.Transform, sub.Transform, AimPaths.Kind.Shell);
    }

    private static void Sounds(SceneObject ship, SceneObject sub)
    {
        var hum = ship.AddComponent<AudioSource>();
        hum.Clip = GeneratedClips.EngineHum;
        hum.Loop = true;
        hum.SpatialBlend = 1f;
        hum.MinDistance = 40f;
        hum.Volume = 0.5f;
        var ping = sub.AddComponent<AudioSource>();
        ping.PlayOnAwake = false;
        ping.SpatialBlend = 1f;
        ping.MinDistance = 60f;
        sub.AddComponent<Pinger>();
    }
}
