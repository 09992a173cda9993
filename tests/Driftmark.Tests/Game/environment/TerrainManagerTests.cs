/*
 * Tests how the terrain manager sets light, sea bed, detail and plants, and how long it lives. The
 * sums run on a bare manager from Bounds or on a static method, while looks and plants need a
 * started object, mostly the level that Level builds. GameGlobals holds the graphics settings, so
 * a test sets them before the terrain object is switched on and then steps frames.
 * TerrainManager.manager and CombatServices.terrainManager are shared references that must be set
 * and cleared together. The last test covers LevelTerrain's detail levels without a manager.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.Environment;
using Driftmark.Game.State;
using Driftmark.Tests.Game.Combat;

namespace Driftmark.Tests.Game.Environment;

/// <summary>The level's terrain manager: light by depth, the sea bed's height, the tier's looks, the plants, and its place as the level's manager.</summary>
public class TerrainManagerTests : GameTest
{
    /// <summary>
    /// Round limits make the half-way values easy to check: light 0.6, ambience 0.6 and shadow
    /// distance 40. No terrain or sea bed is attached, so a test that needs one adds it.
    /// </summary>
    private static TerrainManager Bounds(float maxdepth)
    {
        var m = new SceneObject("Terrain").AddComponent<TerrainManager>();
        m.maxdepth = maxdepth;
        m.lightingPowerMaxBound = 1f;
        m.lightingPowerMinBound = 0.2f;
        m.ambientLightingPowerMaxBound = 0.8f;
        m.ambientLightingPowerMinBound = 0.4f;
        m.shadowPowerMaxBound = 60f;
        m.shadowPowerMinBound = 20f;
        return m;
    }

    /// <summary>
    /// The blend is linear in height / maxdepth, held between 0 and 1: at −50 of −100 the light is
    /// 1 − 0.5 × 0.8 = 0.6. A maxdepth of 0 leaves no range to divide by, and the upper bounds come
    /// back even at −50.
    /// </summary>
    [Theory]
    [InlineData(-100f, 0f, 1f, 0.8f, 60f)]
    [InlineData(-100f, 12f, 1f, 0.8f, 60f)]
    [InlineData(-100f, -50f, 0.6f, 0.6f, 40f)]
    [InlineData(-100f, -100f, 0.2f, 0.4f, 20f)]
    [InlineData(-100f, -350f, 0.2f, 0.4f, 20f)]
    [InlineData(0f, -50f, 1f, 0.8f, 60f)]
    public void Light_ambience_and_shadow_run_from_the_surface_to_maxdepth(float maxdepth, float height, float light, float ambient, float shadow)
    {
        TerrainManager m = Bounds(maxdepth);
        Assert.Equal(light, m.GetLightingPower(height), 5);
        Assert.Equal(ambient, m.GetAmbientLightingPower(height), 5);
        Assert.Equal(shadow, m.GetShadowFarClipPlane(height), 4);
    }

    /// <summary>
    /// The height that counts is the camera's above the terrain object, which stands at −20, not
    /// above the water. With a start depth of 100 and the camera 50 above, the offset is −10 + 0.5
    /// × 8 = −6.
    /// </summary>
    [Theory]
    [InlineData(100f, -30f, -10f)] // camera below the terrain object: the lowest offset
    [InlineData(100f, 0f, -10f)]
    [InlineData(100f, 50f, -6f)]
    [InlineData(100f, 100f, -2f)] // at the start depth and higher: the highest
    [InlineData(100f, 400f, -2f)]
    [InlineData(0f, 50f, -10f)] // no start depth: always the lowest
    public void The_sea_bed_blends_between_its_limits_with_the_cameras_height(float startDepth, float cameraAbove, float expected)
    {
        TerrainManager m = Bounds(-100f);
        m.Transform.Position = new Vector3(0f, -20f, 0f);
        m.seaBedTransform = new SceneObject("Sea Bed").Transform;
        m.seaBedTransform.LocalPosition = new Vector3(3f, 0f, 4f);
        m.seaBedOffSetMinLimit = -10f;
        m.seaBedOffSetMaxLimit = -2f;
        m.seaBedOffSetStartDepth = startDepth;
        m.baseMapDisance = 750f;
        var camera = new FakeCamera();
        CombatServices.cameraControl = camera;
        camera.cameraTransform.Position = new Vector3(0f, -20f + cameraAbove, 0f);
        m.ResetBaseMapDistance();
        Assert.Equal(new Vector3(3f, expected, 4f), m.seaBedTransform.LocalPosition);
        Assert.Equal(750f, m.currentBaseMapDistance);
    }

    /// <summary>
    /// The score counts from 5000 to 20000 and is held at those ends. At 12500 the error is 8 − 0.5
    /// × 7 = 4.5, which rounding away from zero would turn into 5.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(5000, 8)]
    [InlineData(12500, 4)] // half way: 4.5 rounds to even
    [InlineData(20000, 1)]
    [InlineData(90000, 1)]
    public void The_pixel_error_goes_from_the_coarsest_to_the_finest_between_the_score_bounds(int score, int expected)
    {
        Assert.Equal(expected, TerrainManager.PixelErrorFor(score, 8, 1));
    }

    private static float[,] Island() => CombatTestTerrain.IslandHeights(1200f, 48, 60f, Vector3.Zero, 300f, 25f);

    private TerrainManager Level(GraphicsSettings graphics, string scene = "TestLevel")
    {
        GameGlobals.graphicsSettings = graphics;
        // An island 1200 wide with its corner at −600 has its middle at the world's origin, where
        // its height is sampled later.
        TerrainManager m = TerrainSetup.Create(Island(), 25f, new Vector3(-600f, 0f, -600f), CombatTestTerrain.GroundColour, scene, 3, chunkCells: 16);
        m.terrainMaxPixelError = 8;
        m.terrainMinPixelError = 1;
        m.SceneObject.SetActive(true);
        return m;
    }

    /// <summary>
    /// A quality of exactly 0.5 already counts as high. The two sea bed renderers must never be on
    /// together.
    /// </summary>
    [Theory]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    public void The_terrain_quality_picks_the_terrains_look_and_one_sea_bed(float quality, bool high)
    {
        TerrainManager m = Level(new GraphicsSettings { terrainQuality = quality, threeDMarkIceStormGPUScore = 12500 });
        Frames(1);
        Assert.Same(high ? m.highQualityTerrainMaterial : m.lowQualityTerrainMaterial, m.gameTerrain!.materialTemplate);
        Assert.Equal(high, m.seaBedHQRenderer!.Enabled);
        Assert.Equal(!high, m.seaBedLQRenderer!.Enabled);
        Assert.Equal(4, m.gameTerrain.heightmapPixelError);
        Assert.Same(m, TerrainManager.manager);
        Assert.Same(m, CombatServices.terrainManager);
        Assert.Equal(m.gameTerrain.SampleHeight(Vector3.Zero), m.SampleTerrainHeight(Vector3.Zero));
        Assert.True(m.SampleTerrainHeight(Vector3.Zero) > 0f, "the island's top stands above the water");
    }

    /// <summary>
    /// The wish is kept apart from the plants' object: TogglePlants records it even when there is
    /// nothing to show, and the copy takes it up when it is made.
    /// </summary>
    [Fact]
    public void Plants_come_only_with_the_tier_that_has_them_and_show_as_last_wished()
    {
        TerrainManager off = Level(new GraphicsSettings { underWaterPlantsOn = false });
        Frames(3);
        off.TogglePlants(true);
        Assert.Null(off.plantsObject);
        Assert.True(off.plantsVisible);
        SceneObject.DestroyImmediate(off.SceneObject);

        TerrainManager on = Level(new GraphicsSettings { underWaterPlantsOn = true }, "PlantLevel");
        Frames(1); // the start loads the plants' template; the copy is made a frame later
        Assert.True(on.plantsVisible);
        Assert.Null(on.plantsObject);
        on.TogglePlants(false); // between the load and the copy: the copy comes hidden
        Frames(2);
        Assert.NotNull(on.plantsObject);
        Assert.False(on.plantsObject!.ActiveSelf);
        Assert.Same(on.Transform, on.plantsTransform!.Parent);
        on.TogglePlants(true);
        Assert.True(on.plantsObject.ActiveInHierarchy);
        MeshRenderer[] weed = on.plantsObject.GetComponentsInChildren<MeshRenderer>().ToArray();
        Assert.NotEmpty(weed);
        Assert.All(weed, r => Assert.Equal(Layers.DeepEffects, r.SceneObject.Layer));
        // Every plant grows on the sea bed between the shallows and the deep.
        foreach (MeshRenderer r in weed)
        {
            // The mesh's own bounds are read as world heights, which holds only while the plants'
            // objects add no height, turn or scale of their own.
            float lowest = r.Mesh!.BoundsMin.Y;
            Assert.InRange(lowest, UnderWaterPlants.Deepest - 1f, UnderWaterPlants.Shallowest);
        }
    }

    /// <summary>
    /// The object is inactive while the path is set, so that the start sees the wrong one. The
    /// failed load is logged with the path's name, and TogglePlants still records the wish.
    /// </summary>
    [Fact]
    public void A_plants_path_that_names_nothing_leaves_the_level_without_plants()
    {
        GameGlobals.graphicsSettings = new GraphicsSettings { underWaterPlantsOn = true };
        var o = new SceneObject("Terrain");
        o.SetActive(false);
        TerrainManager m = o.AddComponent<TerrainManager>();
        m.underWaterPlantsResourceLocation = "Environment/UnderWaterPlants/Nowhere";
        o.SetActive(true);
        Frames(3);
        Assert.Null(m.plantsObject);
        m.TogglePlants(false);
        Assert.False(m.plantsVisible);
        Assert.True(Log.Contains("Nowhere"));
    }

    /// <summary>
    /// Leaving the scene must clear both shared references, or the next scene would find a
    /// destroyed manager there. The reference kept in first shows that the component itself was
    /// destroyed.
    /// </summary>
    [Fact]
    public void The_manager_goes_with_its_level_and_a_new_battle_starts_without_it()
    {
        LoadScene(CombatTestScene.Name);
        TerrainManager? first = TerrainManager.manager;
        Assert.NotNull(first);
        Assert.Same(first, CombatServices.terrainManager);
        Assert.True(Host.LoadScene(Driftmark.Game.Services.TitleScene.Name));
        Assert.Null(TerrainManager.manager);
        Assert.Null(CombatServices.terrainManager);
        Assert.True(first!.IsDestroyed);
    }

    [Fact]
    public void Coarser_detail_takes_over_only_where_its_height_error_shrinks_below_the_allowed_pixels()
    {
        // Seventeen samples a side make sixteen cells. A step of 2 reads only even samples, all 0,
        // and so misses each bump by its full 8, while a step of 1 misses nothing.
        var heights = new float[17, 17];
        for (int x = 0; x <= 16; x++)
            for (int z = 0; z <= 16; z++) heights[x, z] = (x % 2 == 1 && z % 2 == 1) ? 8f : 0f; // bumps only the finest level sees
        var grid = new HeightGrid(heights, 10f, Vector3.Zero);
        Assert.Equal(0f, LevelTerrain.CoarseError(grid, 0, 0, 16, 16, 1));
        Assert.Equal(8f, LevelTerrain.CoarseError(grid, 0, 0, 16, 16, 2), 4);

        // One error goes in per level, and entry i is the distance at which level i gives way to
        // the next. Levels 1 to 3 share the error 8, yet their distances must still rise; the last
        // is infinite because no coarser level follows.
        float[] fine = LevelTerrain.SwitchDistances(new[] { 0f, 8f, 8f, 8f }, 1);
        float[] coarse = LevelTerrain.SwitchDistances(new[] { 0f, 8f, 8f, 8f }, 8);
        Assert.True(fine[0] > coarse[0] * 7.9f, "a larger pixel error lets the coarse level come eight times nearer");
        Assert.True(fine[1] > fine[0] && fine[2] > fine[1], "distances grow from level to level");
        Assert.True(float.IsPositiveInfinity(fine[^1]));
        float[] flat = LevelTerrain.SwitchDistances(new[] { 0f, 0f, 0f }, 4);
        Assert.True(flat[0] <= 1f, "flat ground takes the coarsest level at once");

        var o = new SceneObject("Terrain") { Layer = Layers.Terrain };
        LevelTerrain terrain = o.AddComponent<LevelTerrain>();
        terrain.Build(grid, _ => Color.White, chunkCells: 8);
        // Sixteen cells a side in chunks of 8 give 2 × 2 = 4 chunks.
        Assert.Equal(4, terrain.ChunkCount);
        Assert.Equal(2, terrain.GroupOfChunk(0).Levels.Count);
    }
}
