using System.Numerics;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Engine;
using Driftmark.Game.Battle;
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

    /// <summary>Set to scope1x, scope2x or scope4x, the registered scene opens in the scope at that zoom.</summary>
    public const string ViewVariable = "DRIFTMARK_COMBATTEST_VIEW";

    /// <summary>What an arena is made of, for the code that builds on it.</summary>
    public sealed class Arena
    {
        public required BattleScope scope;
        public required SqrtHelper sqrtHelper;
        public required CameraControl camera;
        public CombatTestTerrain? terrain;
    }

    /// <summary>The registered scene: the player's Tench and a Flower ahead of it, beside an island and a few mines.</summary>
    public static void Build(Scene scene)
    {
        CreateArena(withTerrain: true);
        CombatTestHud.Create();
        NavalVesselControl? player = VesselTemplates.Spawn(VesselClass.TenchClass, new Vector3(0f, 0f, -200f), Quaternion.Identity,
            Allegiance.PlayerAllegiance);
        player?.SnapToVesselDepth(player.surfacedDepth);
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

        SeaEnvironment.Build(fogStart: 200f, fogEnd: 1800f, seaSize: 3000f);

        CombatTestTerrain? terrain = withTerrain
            ? CombatTestTerrain.Create(4000f, 64, 120f, new Vector3(-450f, 0f, 150f), 380f, 35f)
            : null;
        return new Arena { scope = scope, sqrtHelper = sqrt, camera = chase, terrain = terrain };
    }
}
