using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Environment;

/// <summary>
/// Builds a level's terrain object from its heights: the collider, the drawn terrain with its detail levels, the
/// terrain manager with its two looks, the sea bed in two qualities below the deepest ground, the map of water depth
/// the sea's shallows are shaded by, and the level's plants registered under their resource path. The object comes
/// back inactive so the caller can set the manager's level values before it wakes.
/// </summary>
public static class TerrainSetup
{
    // Made in code on first use and the same every time, so the two detail textures are shared for the whole run.
    private static Texture2D? _detail, _bedDetail;

    /// <summary>A grey speckle that breaks up the ground's colours up close (tiled every 16 units).</summary>
    public static Texture2D GroundDetail => _detail ??= Speckle(64, 901, 0.82f, 1.08f, "Ground detail");

    private static Texture2D BedDetail => _bedDetail ??= Speckle(64, 902, 0.85f, 1.05f, "Sea bed detail");

    /// <summary>The terrain object with its parts; heights[x, z] in world height at origin + (x, z) × cell.</summary>
    public static TerrainManager Create(float[,] heights, float cell, Vector3 origin, Func<float, Color> colourByHeight, string sceneName, int seed,
        int chunkCells = 48)
    {
        var o = new SceneObject("Terrain") { Layer = Layers.Terrain };
        o.SetActive(false);
        o.Transform.Position = origin;
        var grid = new HeightGrid(heights, cell, Vector3.Zero);
        var collider = o.AddComponent<TerrainCollider>();
        collider.Grid = grid;
        var terrain = o.AddComponent<LevelTerrain>();
        terrain.collider = collider;
        var near = new Material(ShaderKind.Lit, Color.White) { Name = "Terrain (high quality)", MainTexture = GroundDetail };
        var plain = new Material(ShaderKind.Lit, Color.White) { Name = "Terrain (low quality)" };
        terrain.materialTemplate = near;
        terrain.baseMapMaterial = plain;
        terrain.Build(grid, colourByHeight, chunkCells);

        TerrainManager m = o.AddComponent<TerrainManager>();
        m.gameTerrain = terrain;
        m.highQualityTerrainMaterial = near;
        m.lowQualityTerrainMaterial = plain;
        m.terrainSize = grid.Size.X;
        m.sceneName = sceneName;
        AddSeaBed(m, grid, colourByHeight);
        (m.waterDepthMap, m.waterDepthMapRect) = DepthMap(grid, origin);
        m.underWaterPlantsResourceLocation = UnderWaterPlants.ResourcePath(sceneName);
        m.underWaterPlantsLocation = Vector3.Zero;
        UnderWaterPlants.Register(m.underWaterPlantsResourceLocation, grid, seed);
        return m;
    }

    /// <summary>
    /// The sea bed: a wide plain a little below the deepest ground, reaching well past the terrain, plain in the low
    /// quality and gently rolling and speckled in the high one. Its holder stands at the deepest ground, so the offsets
    /// the manager moves it by are heights below that.
    /// </summary>
    private static void AddSeaBed(TerrainManager m, HeightGrid grid, Func<float, Color> colour)
    {
        float deepest = float.PositiveInfinity;
        for (int x = 0; x < grid.CountX; x++)
            for (int z = 0; z < grid.CountZ; z++) deepest = MathF.Min(deepest, grid[x, z]);
        Vector2 size = grid.Size;
        // Nothing lies below the sea bed, so it is drawn after every other solid surface: only the pixels the ground
        // and the vessels leave open are shaded, instead of shading it first and then again under the ground.
        const int bedQueue = 50;
        var holder = new SceneObject("Sea Bed Base") { Layer = Layers.Terrain };
        holder.Transform.SetParent(m.Transform, false);
        holder.Transform.LocalPosition = new Vector3(size.X * 0.5f, deepest, size.Y * 0.5f);
        var bed = new SceneObject("Sea Bed") { Layer = Layers.Terrain };
        bed.Transform.SetParent(holder.Transform, false);
        m.seaBedTransform = bed.Transform;
        float span = MathF.Max(size.X, size.Y) * 3f;
        Color c = colour(deepest);

        var lq = new SceneObject("Sea Bed (low quality)") { Layer = Layers.Terrain };
        lq.Transform.SetParent(bed.Transform, false);
        var lqRenderer = lq.AddComponent<MeshRenderer>();
        lqRenderer.Mesh = Mesh.Plane(span, span, 1, 1, c);
        lqRenderer.Material = new Material(ShaderKind.Lit, Color.White) { Name = "Sea bed (low quality)", RenderQueue = bedQueue };
        m.seaBedLQRenderer = lqRenderer;

        var hq = new SceneObject("Sea Bed (high quality)") { Layer = Layers.Terrain };
        hq.Transform.SetParent(bed.Transform, false);
        var hqRenderer = hq.AddComponent<MeshRenderer>();
        Mesh rolling = Mesh.Plane(span, span, 40, 40, c);
        var v = (Vector3[])rolling.Vertices.Clone();
        var uvs = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            v[i].Y = -2f + 2f * MathF.Sin(v[i].X * 0.004f + 1.3f) * MathF.Cos(v[i].Z * 0.0035f);
            uvs[i] = new Vector2(v[i].X, v[i].Z) / 16f;
        }
        rolling.Set(v, rolling.Triangles, null, rolling.Colors, uvs);
        hqRenderer.Mesh = rolling;
        hqRenderer.Material = new Material(ShaderKind.Lit, Color.White) { Name = "Sea bed (high quality)", MainTexture = BedDetail, RenderQueue = bedQueue };
        hqRenderer.Enabled = false;
        m.seaBedHQRenderer = hqRenderer;
    }

    /// <summary>How deep the water stands over each point of the terrain, 0 (dry or at the surface) to 1 (the map's range or deeper).</summary>
    public static (Texture2D Map, Vector4 Rect) DepthMap(HeightGrid grid, Vector3 origin, int size = 128)
    {
        var t = new Texture2D(size, size) { Name = "Water depth", Wrap = TextureWrap.Clamp };
        Vector2 extent = grid.Size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float h = grid.HeightAt((x + 0.5f) / size * extent.X + grid.Origin.X, (y + 0.5f) / size * extent.Y + grid.Origin.Z) + origin.Y;
                float d = Math.Clamp(-h / TerrainManager.WaterDepthMapRange, 0f, 1f);
                t.SetPixel(x, y, new Color(d, d, d, 1f));
            }
        t.Apply();
        return (t, new Vector4(origin.X, origin.Z, extent.X, extent.Y));
    }

    private static Texture2D Speckle(int size, int seed, float low, float high, string name)
    {
        var rng = new Random(seed);
        var noise = new float[size * size];
        for (int i = 0; i < noise.Length; i++) noise[i] = rng.NextSingle();
        var t = new Texture2D(size, size) { Name = name, Wrap = TextureWrap.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // A little blur so the speckle reads as grain and not as pixels.
                float s = 0f;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++) s += noise[((y + dy + size) % size) * size + (x + dx + size) % size];
                float v = low + (high - low) * (s / 9f);
                t.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        t.Apply();
        return t;
    }
}
