using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.Environment;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Game.Demo;

/// <summary>
/// A battle arena built in code: the square-root tables, the battle camera, the sea, a sea bed with an island, and
/// vessels of the first submarine and ship classes. Tests and the benchmark build it and add their own vessels; the
/// registered scene adds a stand-in HUD.
/// </summary>
public static class CombatTestScene
{
    public const string Name = "CombatTest";

    /// <summary>Set to scope1x, scope2x or scope4x, the registered scene opens in the scope at that zoom; set to up, the chase camera looks up.</summary>
    public const string ViewVariable = "DRIFTMARK_COMBATTEST_VIEW";

    /// <summary>Set to Low, Mid, High or Ultra, the registered scene draws the water of that tier (a graphics record of a score that gives it).</summary>
    public const string WaterVariable = "DRIFTMARK_COMBATTEST_WATER";

    /// <summary>Set to a depth in metres, the registered scene starts the player's submarine that far under the surface.</summary>
    public const string DepthVariable = "DRIFTMARK_COMBATTEST_DEPTH";

    /// <summary>What an arena is made of, for the code that builds on it.</summary>
    public sealed class Arena
    {
        public required BattleScope scope;
        public required SqrtHelper sqrtHelper;
        public required CameraControl camera;
        public TerrainManager? terrain;
    }

    /// <summary>A graphics score for each water tier, with the rest of the tier's switches as that score gives them.</summary>
    public static int ScoreForWater(WaterSetting tier) => tier switch
    {
        WaterSetting.UltraQualityWater => 16000,
        WaterSetting.HighQualityWater => 9000,
        WaterSetting.MidQualityWater => 4500,
        _ => 0,
    };

    /// <summary>Gives the run the graphics record of a water tier.</summary>
    public static void UseWaterTier(WaterSetting tier)
    {
        GameGlobals.graphicsSettings = new GraphicsSettings { systemMemorySize = 4096 };
        GraphicsManager.AssignSettingsForScore(ScoreForWater(tier), false);
    }

    private static void ApplyEnvironmentChoices()
    {
        string? water = System.Environment.GetEnvironmentVariable(WaterVariable);
        if (string.IsNullOrWhiteSpace(water)) return;
        WaterSetting? tier = water.Trim().ToLowerInvariant() switch
        {
            "low" => WaterSetting.LowQualityWater,
            "mid" => WaterSetting.MidQualityWater,
            "high" => WaterSetting.HighQualityWater,
            "ultra" => WaterSetting.UltraQualityWater,
            _ => null,
        };
        if (tier is WaterSetting t) UseWaterTier(t);
        else Log.Warning($"{WaterVariable}={water} is not a water tier of the test scene (Low, Mid, High or Ultra)");
    }

    private static float StartDepth()
    {
        string? depth = System.Environment.GetEnvironmentVariable(DepthVariable);
        if (string.IsNullOrWhiteSpace(depth)) return 0f;
        if (float.TryParse(depth, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float d) && d >= 0f && d < 500f)
            return d;
        Log.Warning($"{DepthVariable}={depth} is not a depth in metres (0 to 500)");
        return 0f;
    }

    /// <summary>The registered scene: the player's Tench and a Flower ahead of it, beside an island and a few mines.</summary>
    public static void Build(Scene scene)
    {
        ApplyEnvironmentChoices();
        CreateArena(withTerrain: true);
        CombatTestHud.Create();
        NavalVesselControl? player = VesselTemplates.Spawn(VesselClass.TenchClass, new Vector3(0f, 0f, -200f), Quaternion.Identity,
            Allegiance.PlayerAllegiance);
        float depth = StartDepth();
        player?.SnapToVesselDepth(depth > 0f ? -depth : player.surfacedDepth);
        VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(70f, 0f, -60f), Quat.Euler(0f, 200f, 0f), Allegiance.EnemyAllegiance,
            VesselStance.Aggressive);
        VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(-220f, 0f, 420f), Quat.Euler(0f, 150f, 0f), Allegiance.EnemyAllegiance,
            VesselStance.Defensive);
        // A small field of mines off the island, and the keys that fire the weapons.
        ObjectTemplate? mine = Resources.Load(WeaponPools.NavalMineResource);
        foreach (Vector3 at in new[] { new Vector3(-120f, 0f, 60f), new Vector3(-150f, 0f, 110f), new Vector3(-95f, 0f, 150f) })
            mine?.Instantiate(at, Quaternion.Identity);
        new SceneObject("Drill").AddComponent<CombatTestDrill>();
    }

    /// <summary>
    /// Everything of a battle scene but its vessels: its battle scope first, so the last battle's statics go, then the
    /// square-root tables and the weapons' pools, the camera, the sea and the terrain.
    /// </summary>
    public static Arena CreateArena(bool withTerrain)
    {
        BattleScope scope = BattleScope.Create();
        var sqrt = new SceneObject("SqrtHelper").AddComponent<SqrtHelper>();
        WeaponPools.CreateAll();

        CameraControl chase = CameraControl.CreateRig();
        chase.cameraTransform.Position = new Vector3(0f, 40f, -320f);

        SeaEnvironment.Build(fogStart: 200f, fogEnd: 1800f, seaSize: 3000f, plainSea: false);

        TerrainManager? terrain = withTerrain ? CreateTerrain() : null;
        return new Arena { scope = scope, sqrtHelper = sqrt, camera = chase, terrain = terrain };
    }

    /// <summary>The arena's sea bed with its island, as a level's terrain with its manager and the values a level gives it.</summary>
    private static TerrainManager CreateTerrain()
    {
        const float size = 4000f;
        const int cells = 128;
        float[,] heights = CombatTestTerrain.IslandHeights(size, cells, 120f, new Vector3(-450f, 0f, 150f), 380f, 35f);
        TerrainManager m = TerrainSetup.Create(heights, size / cells, new Vector3(-size / 2f, 0f, -size / 2f), CombatTestTerrain.GroundColour, Name, 1);
        m.baseMapDisance = 1200f;
        m.terrainBorderSize = 500f;
        m.mapMaxZoom = 3f;
        m.mapMidZoom = 1.5f;
        m.mapMinZoom = 1f;
        m.terrainMaxPixelError = 8;
        m.terrainMinPixelError = 1;
        m.terrainMapLocation = "Maps/" + Name;
        m.seaBedOffSetMaxLimit = -2f;
        m.seaBedOffSetMinLimit = -10f;
        m.seaBedOffSetStartDepth = 100f;
        m.maxdepth = -150f;
        m.lightingPowerMaxBound = 0.9f;
        m.lightingPowerMinBound = 0.2f;
        m.ambientLightingPowerMaxBound = 1f;
        m.ambientLightingPowerMinBound = 0.35f;
        m.shadowPowerMaxBound = 60f;
        m.shadowPowerMinBound = 20f;
        m.SceneObject.SetActive(true);
        return m;
    }
}
