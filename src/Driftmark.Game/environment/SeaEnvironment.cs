using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Environment;

/// <summary>
/// The open sea of a scene: sun, ambient light, haze, and a sky dome that stays round the main camera. A scene without
/// the battle camera also gets a plain tiled sea; the battle camera brings its own water for every graphics tier.
/// </summary>
public static class SeaEnvironment
{
    /// <summary>Haze colour at the horizon; fog and the lower sky share it so the sea fades into the sky.</summary>
    public static readonly Color Horizon = new(0.74f, 0.81f, 0.87f);

    /// <summary>Direction the sunlight comes from, as Euler angles of the sun object.</summary>
    public static readonly Vector3 SunAngles = new(38f, -52f, 0f);

    /// <summary>
    /// Builds the sky, the light and the haze in the scene being built, and the plain sea unless the scene's battle
    /// camera brings its own water; fogEnd is where the haze hides everything.
    /// </summary>
    public static void Build(float fogStart = 120f, float fogEnd = 1300f, float seaSize = 2400f, bool plainSea = true)
    {
        RenderSettings.AmbientColor = new Color(0.46f, 0.52f, 0.6f);
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = Horizon;
        RenderSettings.FogStartDistance = fogStart;
        RenderSettings.FogEndDistance = fogEnd;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quat.Euler(SunAngles);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.93f, 0.8f);
        light.Intensity = 0.85f;

        BuildSky(fogStart, fogEnd);
        if (plainSea) BuildPlainSea(seaSize);
    }

    /// <summary>The sky dome with its haze, under the name the water's lens effects look for.</summary>
    private static void BuildSky(float fogStart, float fogEnd)
    {
        var sky = new SceneObject(SkyHaze.ObjectName);
        var skyRenderer = sky.AddComponent<MeshRenderer>();
        skyRenderer.Mesh = SkyDome(MathF.Min(1900f, fogEnd * 1.4f + 100f));
        // Drawn after everything solid, so only the pixels nothing else covers are shaded.
        skyRenderer.Material = new Material(ShaderKind.Unlit, Color.White) { Name = "Sky", DoubleSided = true, RenderQueue = 100 };
        skyRenderer.Material.SetFloat("_NoFog", 1f);
        sky.AddComponent<FollowCamera>().KeepHeight = false;
        SkyHaze haze = sky.AddComponent<SkyHaze>();
        haze.color = Horizon;
        haze.startDistance = fogStart;
        haze.endDistance = fogEnd;
        haze.Apply();
    }

    private static void BuildPlainSea(float seaSize)
    {
        // The sea moves with the camera; in tiles, so each camera draws only the part of it in view.
        var sea = new SceneObject("Sea") { Layer = Layers.Water };
        // Opaque water: nothing below the surface needs to show through from above, and it spares a blend per pixel.
        var seaMaterial = new Material(WaterShaders.Water, new Color(0.03f, 0.16f, 0.25f, 1f)) { Name = "Sea", DoubleSided = true };
        seaMaterial.SetColor("_SkyColor", new Color(0.66f, 0.77f, 0.86f));
        seaMaterial.SetColor("_ShallowColor", new Color(0.08f, 0.33f, 0.4f));
        seaMaterial.SetFloat("_Specular", 0.5f);
        seaMaterial.SetFloat("_WaveHeight", 0.9f);
        seaMaterial.SetFloat(WaterShaders.DetailProperty, 1f);
        seaMaterial.SetFloat("_GridSize", seaSize);
        seaMaterial.SetFloat("_GridCells", 52f);
        seaMaterial.SetFloat("_GridShare", 0.2f);
        seaMaterial.SetFloat("_FogCeiling", 0.9f);
        seaMaterial.MainTexture = WaterArt.SlopeMap;
        foreach (Mesh tile in MeshKit.SplitIntoTiles(MeshKit.Grid(seaSize, 52, 0.2f, Color.White), 4, 4))
        {
            var part = new SceneObject("Sea tile") { Layer = Layers.Water };
            part.Transform.SetParent(sea.Transform, false);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = tile;
            r.Material = seaMaterial;
        }
        sea.AddComponent<FollowCamera>().Snap = 15f;
    }

    /// <summary>A dome coloured from the haze at the horizon to deep blue overhead, with a warm glow toward the sun.</summary>
    private static Mesh SkyDome(float radius)
    {
        Mesh sphere = MeshKit.Sphere(radius, 20, Color.White);
        // Only the upper half (and a little skirt) is ever seen above the sea: the lower half would cost fill for nothing.
        var keep = new List<int>();
        for (int t = 0; t < sphere.Triangles.Length; t += 3)
            if (sphere.Vertices[sphere.Triangles[t]].Y > -0.1f * radius || sphere.Vertices[sphere.Triangles[t + 1]].Y > -0.1f * radius)
                keep.AddRange(sphere.Triangles.AsSpan(t, 3).ToArray());
        var zenith = new Color(0.3f, 0.5f, 0.78f);
        Vector3 sunDir = -Vector3.Transform(Vector3.UnitZ, Quat.Euler(SunAngles));
        var colors = new Color[sphere.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            Vector3 d = Vector3.Normalize(sphere.Vertices[i]);
            float up = Math.Clamp(d.Y, 0f, 1f);
            Color c = Color.Lerp(Horizon, zenith, MathF.Pow(up, 0.6f));
            float glow = MathF.Pow(Math.Clamp(Vector3.Dot(d, sunDir), 0f, 1f), 6f);
            colors[i] = d.Y < 0f ? Horizon : Color.Lerp(c, new Color(1f, 0.95f, 0.85f), glow * 0.5f);
        }
        var m = new Mesh { Name = "Sky" };
        m.Set(sphere.Vertices, keep.ToArray(), sphere.Normals, colors, sphere.UVs);
        return m;
    }

    /// <summary>Keeps the sea and the sky round the main camera (the sea in whole steps, so its grid does not swim).</summary>
    private sealed class FollowCamera : Component
    {
        public float Snap;
        public bool KeepHeight = true;

        public override void LateUpdate()
        {
            Camera? cam = Camera.Main;
            if (cam == null) return;
            Vector3 c = cam.Transform.Position;
            if (Snap > 0f) c = new Vector3(MathF.Round(c.X / Snap) * Snap, c.Y, MathF.Round(c.Z / Snap) * Snap);
            Transform.Position = KeepHeight ? new Vector3(c.X, Transform.Position.Y, c.Z) : c;
        }
    }
}
