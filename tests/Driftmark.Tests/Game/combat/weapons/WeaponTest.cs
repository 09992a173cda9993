using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat.Weapons;

/// <summary>
/// The combat arena with its weapon pools and a recording battle screen: tests place vessels, fire and step frames of
/// 0.02 s (one physics step each).
/// </summary>
public abstract class WeaponTest : GameTest
{
    protected const float Step = 0.02f;
    protected readonly RecordingGameManager Gm = new();
    protected readonly CombatTestScene.Arena Arena;

    protected WeaponTest(bool withTerrain = false, bool withBattleScreen = true)
    {
        Arena = CombatTestScene.CreateArena(withTerrain);
        if (withBattleScreen) CombatServices.gameManager = Gm;
    }

    protected void Run(float seconds) => Frames((int)MathF.Round(seconds / Step), Step);

    /// <summary>A vessel of a class at a place, heading along +z unless told otherwise; a submarine at the height given.</summary>
    protected static NavalVesselControl Vessel(VesselClass c, Vector3 at, Allegiance side, float heading = 0f)
    {
        NavalVesselControl v = VesselTemplates.Spawn(c, at, Quat.Euler(0f, heading, 0f), side)!;
        if (v.vesselType == VesselType.Submarine) v.SnapToVesselDepth(at.Y == 0f ? v.surfacedDepth : at.Y);
        // Held where they are: the tests are about the weapons, not the hulls' motion.
        v.thisRigidbody!.IsKinematic = true;
        return v;
    }

    protected static float Loss(NavalVesselControl v) => v.health - v.currentHealth;

    /// <summary>A wall of terrain standing out of the water between two points, for blocked sight lines.</summary>
    protected static SceneObject Wall(Vector3 centre, Vector3 size)
    {
        var o = new SceneObject("Wall") { Layer = Layers.Terrain };
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>Rebuilds a pool with a component on each object that counts how often it is taken and given back.</summary>
    protected static void CountReturns(string pool)
    {
        ObjectTemplate inner = WeaponPools.Template(pool)!;
        SceneObject? holder = SceneObject.Find("Pool " + pool);
        if (holder != null) SceneObject.DestroyImmediate(holder);
        Pools.Create(pool, new ObjectTemplate(pool, () =>
        {
            SceneObject o = inner.Instantiate(Vector3.Zero, Quaternion.Identity);
            o.AddComponent<ReturnCounter>();
            return o;
        }));
    }
}

/// <summary>Counts the times its object was taken from and given back to its pool.</summary>
public sealed class ReturnCounter : Component, IPoolable
{
    public int spawned, returned;
    public void OnSpawned() => spawned++;
    public void OnDespawned() => returned++;
}
