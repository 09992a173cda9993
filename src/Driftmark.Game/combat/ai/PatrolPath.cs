using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Game.Combat.AI;

/// <summary>A patrol route placed in a level: its points, what happens at the end, and the point being steered to.</summary>
public sealed class PatrolPath : Component
{
    public Transform[] patrolPoints = Array.Empty<Transform>();
    public PatrolType patrolType;
    public int currentPatrolIndex = 0;
    public float patrolPointTriggerDist = 25f;

    /// <summary>Index step, +1 or −1.</summary>
    public int patrolStep = 1;

    /// <summary>The point to steer to from a position; advances once the current point is within the trigger distance.</summary>
    public Vector3 GetTargetPosition(Vector3 p)
    {
        int count = patrolPoints.Length;
        if (count == 0) return p; // a route without points has nowhere to go: hold station
        currentPatrolIndex = Mathf.Clamp(currentPatrolIndex, 0, count - 1);
        if (Vector3.DistanceSquared(p, PointAt(currentPatrolIndex, p)) < patrolPointTriggerDist * patrolPointTriggerDist)
        {
            switch (patrolType)
            {
                case PatrolType.PingPong:
                    int next = currentPatrolIndex + patrolStep;
                    if (next < 0 || next > count - 1) patrolStep = -patrolStep;
                    else currentPatrolIndex = next;
                    break;
                case PatrolType.Looping:
                    currentPatrolIndex += patrolStep;
                    // A backward route wraps at the start the same way a forward one wraps at the end.
                    if (currentPatrolIndex >= count) currentPatrolIndex = 0;
                    else if (currentPatrolIndex < 0) currentPatrolIndex = count - 1;
                    break;
                default:
                    currentPatrolIndex = Mathf.Clamp(currentPatrolIndex + patrolStep, 0, count - 1);
                    break;
            }
        }
        return PointAt(currentPatrolIndex, p);
    }

    private Vector3 PointAt(int i, Vector3 fallback)
    {
        Transform? t = patrolPoints[i];
        return t != null ? t.Position : fallback;
    }
}
