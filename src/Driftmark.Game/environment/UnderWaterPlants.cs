using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Environment;

/// <summary>
/// The sea weed of a level, made in code from its terrain: kelp ribbons and tufts of sea grass on the slopes between
/// the shallows and the deep, merged into a few meshes by area. Registered as a template under a resource path, so
/// the terrain manager loads it the way it loads any resource.
/// </summary>
public static class UnderWaterPlants
{
    /// <summary>Where a level's plants are registered.</summary>
    public static string ResourcePath(string sceneName) => "Environment/UnderWaterPlants/" + sceneName;

    /// <summary>Shallowest and deepest ground the plants grow on.</summary>
    public const float Shallowest = -3f, Deepest = -55f;

    /// <summary>Registers the plants of a terrain grid (heights in its own frame, as the terrain object holds it).</summary>
    public static void Register(string path, HeightGrid grid, int seed, int count = 1400) =>
        Resources.Register(path, () => Build(grid, seed, count));

    /// <summary>The plants as one object with a mesh per area; positions are in the terrain object's frame.</summary>
    public static SceneObject Build(HeightGrid grid, int seed, int count = 1400)
    {
        var root = new SceneObject("Under Water Plants") { Layer = Layers.DeepEffects };
        var rng = new Random(seed * 131 + 7);
        const int areas = 4;
        var builders = new MeshBuilder[areas * areas];
        for (int i = 0; i < builders.Length; i++) builders[i] = new MeshBuilder { AutoNormals = false };
        Vector2 size = grid.Size;
        int placed = 0;
        for (int tries = 0; tries < count * 12 && placed < count; tries++)
        {
            float x = rng.NextSingle() * size.X, z = rng.NextSingle() * size.Y;
            float h = grid.HeightAt(x + grid.Origin.X, z + grid.Origin.Z);
            if (h > Shallowest || h < Deepest) continue;
            int ax = Math.Clamp((int)(x / size.X * areas), 0, areas - 1), az = Math.Clamp((int)(z / size.Y * areas), 0, areas - 1);
            var at = new Vector3(x + grid.Origin.X, h - 0.2f, z + grid.Origin.Z);
            if (rng.NextSingle() < 0.45f) Kelp(builders[az * areas + ax], at, rng, MathF.Min(14f, -h * 0.6f));
            else Grass(builders[az * areas + ax], at, rng);
            placed++;
        }
        var material = new Material(ShaderKind.Lit, Color.White) { Name = "Sea weed", DoubleSided = true };
        for (int i = 0; i < builders.Length; i++)
        {
            if (builders[i].Vertices.Count == 0) continue;
            var part = new SceneObject("Plants " + i) { Layer = Layers.DeepEffects };
            part.Transform.SetParent(root.Transform, false);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = builders[i].Build("Sea weed " + i);
            r.Material = material;
        }
        return root;
    }

    /// <summary>A kelp stalk: a ribbon that sways a little as it rises, narrowing at its tip.</summary>
    private static void Kelp(MeshBuilder b, Vector3 at, Random rng, float maxHeight)
    {
        float height = MathF.Max(2.5f, maxHeight * (0.4f + 0.6f * rng.NextSingle()));
        float turn = rng.NextSingle() * MathF.Tau, lean = 0.15f + 0.2f * rng.NextSingle();
        var colour = Color.Lerp(new Color(0.28f, 0.36f, 0.12f), new Color(0.42f, 0.33f, 0.12f), rng.NextSingle());
        const int segments = 5;
        int prevL = -1, prevR = -1;
        for (int s = 0; s <= segments; s++)
        {
            float t = s / (float)segments;
            float w = 0.55f * (1f - 0.7f * t);
            float a = turn + t * 1.6f;
            var across = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * w;
            Vector3 p = at + new Vector3(MathF.Sin(turn) * lean * t * height, t * height, MathF.Cos(turn) * lean * t * height);
            Vector3 n = Vector3.Normalize(Vector3.Cross(across, Vector3.UnitY));
            Color c = Color.Lerp(colour * 0.6f, colour, t).WithAlpha(1f);
            int l = b.Add(p - across, c, new Vector2(0f, t), n), r = b.Add(p + across, c, new Vector2(1f, t), n);
            if (prevL >= 0)
            {
                b.Triangle(prevL, l, prevR);
                b.Triangle(prevR, l, r);
            }
            prevL = l;
            prevR = r;
        }
    }

    /// <summary>A tuft of sea grass: three crossed blades.</summary>
    private static void Grass(MeshBuilder b, Vector3 at, Random rng)
    {
        float height = 0.8f + 1.4f * rng.NextSingle();
        var colour = Color.Lerp(new Color(0.22f, 0.4f, 0.2f), new Color(0.36f, 0.45f, 0.18f), rng.NextSingle());
        for (int k = 0; k < 3; k++)
        {
            float a = rng.NextSingle() * MathF.PI + k * MathF.PI / 3f;
            var across = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.7f;
            var top = new Vector3(0.2f * MathF.Sin(a * 3f), height, 0.2f * MathF.Cos(a * 2f));
            Vector3 n = Vector3.Normalize(Vector3.Cross(across, Vector3.UnitY));
            int v0 = b.Add(at - across, colour * 0.7f, Vector2.Zero, n), v1 = b.Add(at + across, colour * 0.7f, Vector2.UnitX, n);
            int v2 = b.Add(at + top, colour, new Vector2(0.5f, 1f), n);
            b.Triangle(v0, v2, v1);
        }
    }
}
