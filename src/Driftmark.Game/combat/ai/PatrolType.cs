namespace Driftmark.Game.Combat.AI;

/// <summary>What a patrolling vessel does at the end of its route.</summary>
public enum PatrolType
{
    OneShot = 0,
    Looping = 1,
    PingPong = 2,
}
