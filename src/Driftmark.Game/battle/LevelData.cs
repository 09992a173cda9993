using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.AI;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

/// <summary>
/// One mission layout of a level scene: where the player's fleet and the enemies start, the enemies' classes, sides,
/// stances, starting states, patrol paths and waits (entry i of every per-enemy array is the enemy created at
/// entry i of <see cref="enemyFleetLocations"/>), and the checkpoints that make up the mission.
/// </summary>
public sealed class LevelData : Component
{
    public LevelType levelType;
    public Transform[] playerFleetLocations = Array.Empty<Transform>();
    public Transform[] enemyFleetLocations = Array.Empty<Transform>();
    public VesselClass[] enemyFleetVesselClasses = Array.Empty<VesselClass>();
    public Allegiance[] enemyVesselAllegiances = Array.Empty<Allegiance>();
    public VesselStance[] enemyVesselStances = Array.Empty<VesselStance>();
    public bool[] enemyVesselStartingStates = Array.Empty<bool>();
    public PatrolPath?[] enemyVesselPatrolPaths = Array.Empty<PatrolPath?>();
    public float[] waitBeforePatrolTimes = Array.Empty<float>();
    public CheckPoint[] checkPoints = Array.Empty<CheckPoint>();
    public CheckPoint? failureCheckPoint;
    public Transform? convoyEscortLocation;
    public float convoyHealth;
    public bool hasWaitTimes;
    public bool hasDifferentEnemyStances = true;

    /// <summary>Name of the child the convoy of an escort mission starts at.</summary>
    public const string ConvoyEscortLocationName = "ConvoyEscortLocation";

    /// <summary>Name of the child that holds the convoy's route.</summary>
    public const string EscortPathName = "EscortPath";

    /// <summary>Fills the arrays a layout may leave out: no waits, and every enemy aggressive when stances are not given.</summary>
    public void CorrectDataIfWrong()
    {
        if (!hasWaitTimes) waitBeforePatrolTimes = new float[enemyFleetLocations.Length];
        if (!hasDifferentEnemyStances) enemyVesselStances = Enumerable.Repeat(VesselStance.Aggressive, enemyFleetLocations.Length).ToArray();
    }
}
