using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Demo;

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
        SeaEnvironment.Build();
        DemoModels.Island("Island", new Vector3(132f, 0f, 12f), 40, 14.4f, 7);
        DemoModels.Island("Far island", new Vector3(500f, 0f, 700f), 24, 24f, 21);
    }

    private static void Cameras(SceneObject ship, SceneObject sub, SceneObject sighted)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 4000f;
        camera.BackgroundColor = SeaEnvironment.Horizon;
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
        scopeCam.BackgroundColor = SeaEnvironment.Horizon;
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
        hum.Clip = GameSounds.EngineHum;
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
