using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.AI;
using Driftmark.Game.State;

namespace Driftmark.Game.Demo;

/// <summary>
/// Two fleets left to the computer in the combat arena, every vessel free to fire: ships and submarines of many
/// classes facing each other across the island, each on a patrol that crosses the middle. A hidden player's
/// submarine lies deep and still in a corner, since a battle needs a current vessel. The benchmark's scaling runs
/// and the checks that a battle plays out the same build on it.
/// </summary>
public static class CrossingFleets
{
    private static readonly VesselClass[] Ships =
        { VesselClass.FlowerClass, VesselClass.LeanderClass, VesselClass.EdsallClass, VesselClass.RiviereClass, VesselClass.WhitbyClass, VesselClass.PetyaClass };

    private static readonly VesselClass[] Submarines =
        { VesselClass.TenchClass, VesselClass.KiloClass, VesselClass.OberonClass, VesselClass.DaphneClass, VesselClass.FoxtrotClass };

    private static readonly VesselStance[] Stances =
        { VesselStance.Aggressive, VesselStance.Defensive, VesselStance.AggressiveLimitedArea, VesselStance.DefensiveStandGround };

    /// <summary>Columns of a fleet's formation and their spacing; rows follow behind the first.</summary>
    private const int Columns = 10;
    private const float ColumnSpacing = 200f, RowSpacing = 110f;

    /// <summary>
    /// The arena and both fleets: vessels alternate between the south side (the player's allegiance) and the north.
    /// Gap is the distance of each fleet's first row from the middle.
    /// </summary>
    public static List<NavalVesselControl> Build(int vessels, float gap = 1000f)
    {
        CombatTestScene.CreateArena(withTerrain: true);
        NavalVesselControl? observer = VesselTemplates.Spawn(VesselClass.TenchClass, new Vector3(1900f, -60f, -1900f), Quaternion.Identity,
            Allegiance.PlayerAllegiance);
        if (observer?.thisRigidbody != null) observer.thisRigidbody.IsKinematic = true;

        var fleet = new List<NavalVesselControl>();
        for (int i = 0; i < vessels; i++)
        {
            bool south = i % 2 == 0;
            int k = i / 2;
            Allegiance side = south ? Allegiance.PlayerAllegiance : Allegiance.EnemyAllegiance;
            bool sub = k % 3 == 2;
            VesselClass c = sub ? Submarines[k % Submarines.Length] : Ships[k % Ships.Length];
            float x = -(Columns - 1) * ColumnSpacing / 2f + (k % Columns) * ColumnSpacing;
            float z = (south ? -1f : 1f) * (gap + (k / Columns) * RowSpacing);
            NavalVesselControl? v = VesselTemplates.Spawn(c, new Vector3(x, 0f, z), Quat.Euler(0f, south ? 0f : 180f, 0f), side,
                Stances[k % Stances.Length]);
            if (v == null) continue;
            if (sub) v.SnapToVesselDepth(v.surfacedDepth);
            v.patrolPath = CrossingPatrol(x, south, k, gap);
            fleet.Add(v);
        }
        return fleet;
    }

    /// <summary>A loop from the fleet's own waters across the middle, some of them past the island.</summary>
    private static PatrolPath CrossingPatrol(float x, bool south, int k, float gap)
    {
        float s = south ? -1f : 1f;
        var points = new[]
        {
            new Vector3(x, 0f, s * (gap + 100f)),
            new Vector3(x * 0.6f + (k % 2 == 0 ? 250f : -250f), 0f, s * 300f),
            new Vector3(-x * 0.5f, 0f, -s * 200f),
            new Vector3(-x, 0f, s * 700f),
        };
        var path = new SceneObject("Patrol " + k + (south ? "S" : "N")).AddComponent<PatrolPath>();
        var transforms = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var o = new SceneObject("Point" + i);
            o.Transform.Position = points[i];
            transforms[i] = o.Transform;
        }
        path.patrolPoints = transforms;
        path.patrolType = PatrolType.Looping;
        return path;
    }
}
