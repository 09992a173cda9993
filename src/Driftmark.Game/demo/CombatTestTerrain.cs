using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;

namespace Driftmark.Game.Demo;

/// <summary>
/// The sea bed and island of the combat test scene, as a terrain collider on the terrain layer; it answers for the
/// level's terrain manager until the environment's own terrain manager exists.
/// </summary>
public sealed class CombatTestTerrain : Component, ITerrainManager
{
    private TerrainCollider? _collider;

    public Transform thisTransform => Transform;
    public float enemyOffensiveMulti { get; set; } = 1f;
    public float enemyDefensiveMulti { get; set; } = 1f;

    public override void Awake()
    {
        _collider = GetComponent<TerrainCollider>();
        CombatServices.terrainManager = this;
    }

    public override void OnDestroy()
    {
        if (CombatServices.terrainManager == this) CombatServices.terrainManager = null;
    }

    public float terrainSize { get; private set; }

    public float SampleTerrainHeight(Vector3 worldPosition) => _collider?.SampleHeight(worldPosition) ?? float.NegativeInfinity;

    public float GetShadowFarClipPlane(float height) => Mathf.Lerp(60f, 20f, Mathf.InverseLerp(0f, -150f, height));

    /// <summary>
    /// A square of sea bed at a depth, with a round island whose top stands above the water, on the terrain layer.
    /// </summary>
    public static CombatTestTerrain Create(float size, int cells, float seaBedDepth, Vector3 islandCentre, float islandRadius, float islandHeight)
    {
        float cell = size / cells;
        var origin = new Vector3(-size / 2f, 0f, -size / 2f);
        float[,] heights = IslandHeights(size, cells, seaBedDepth, islandCentre, islandRadius, islandHeight);
        var o = new SceneObject("Terrain") { Layer = Layers.Terrain };
        o.Transform.Position = origin;
        o.AddComponent<TerrainCollider>().Grid = new HeightGrid(heights, cell, Vector3.Zero);
        float highest = 0f;
        foreach (float h in heights) highest = MathF.Max(highest, h);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKit.Terrain(heights, cell, GroundColour);
        var terrain = o.AddComponent<CombatTestTerrain>();
        terrain.terrainSize = size;
        return terrain;
    }

    private static readonly Color Bed = new(0.2f, 0.27f, 0.3f), Sand = new(0.76f, 0.7f, 0.5f), Grass = new(0.36f, 0.5f, 0.27f),
        Forest = new(0.24f, 0.38f, 0.2f), Rock = new(0.5f, 0.47f, 0.43f);

    /// <summary>Dark bed below, sand by the water, grass above it darkening to forest, and rock on the tops.</summary>
    public static Color GroundColour(float h) =>
        h <= -2f ? Bed : h <= 1f ? Sand : h < 30f ? Color.Lerp(Grass, Forest, (h - 1f) / 29f) : Color.Lerp(Forest, Rock, Mathf.Clamp01((h - 30f) / 30f));

    /// <summary>The world heights of a square sea bed at a depth with one round island, centred on the world's origin.</summary>
    public static float[,] IslandHeights(float size, int cells, float seaBedDepth, Vector3 islandCentre, float islandRadius, float islandHeight)
    {
        int n = cells + 1;
        float cell = size / cells;
        var origin = new Vector3(-size / 2f, 0f, -size / 2f);
        var heights = new float[n, n];
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
            {
                var p = new Vector3(origin.X + x * cell, 0f, origin.Z + z * cell);
                float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(islandCentre.X, islandCentre.Z));
                float hill = islandRadius > 0f ? MathF.Max(0f, 1f - d / islandRadius) : 0f;
                float h = -seaBedDepth + (seaBedDepth + islandHeight) * hill * hill * (3f - 2f * hill);
                heights[x, z] = h > BeachHeight ? Highland(h, islandHeight, MathF.Atan2(p.Z - islandCentre.Z, p.X - islandCentre.X)) : h;
            }
        return heights;
    }

    /// <summary>Up to this height the island is its plain dome: its shores and the slopes above them.</summary>
    public const float BeachHeight = 20f;

    /// <summary>
    /// The land above the dome's lower slopes: steeper than the dome, to about twice its top, with three ridges round
    /// the middle, so the island stands up from the water as hills rather than a low slab.
    /// </summary>
    private static float Highland(float dome, float top, float angle)
    {
        float share = Mathf.Clamp01((dome - BeachHeight) / MathF.Max(1f, top - BeachHeight));
        float ridges = 0.8f + 0.2f * MathF.Sin(3f * angle + 0.7f) * MathF.Cos(2f * angle - 0.4f);
        return BeachHeight + (top - BeachHeight) * share * (1f + 2.6f * share) * ridges;
    }
}
