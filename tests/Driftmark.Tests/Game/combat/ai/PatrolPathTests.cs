using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat.AI;

namespace Driftmark.Tests.Game.Combat.AI;

/// <summary>The order a patrol route hands out its points, at each end and in either direction.</summary>
public class PatrolPathTests : GameTest
{
    private static PatrolPath Route(PatrolType type, int step, int start, int count = 3)
    {
        var path = new SceneObject("Patrol").AddComponent<PatrolPath>();
        path.patrolPoints = Enumerable.Range(0, count).Select(i =>
        {
            var o = new SceneObject("Point" + i);
            o.Transform.Position = new Vector3(i * 100f, 0f, 0f);
            return o.Transform;
        }).ToArray();
        path.patrolType = type;
        path.patrolStep = step;
        path.currentPatrolIndex = start;
        return path;
    }

    /// <summary>The index after each call made from right on the point being steered to.</summary>
    private static int[] Visits(PatrolPath path, int calls)
    {
        var seen = new int[calls];
        for (int i = 0; i < calls; i++)
        {
            Vector3 at = path.patrolPoints[path.currentPatrolIndex].Position;
            Vector3 target = path.GetTargetPosition(at);
            seen[i] = path.currentPatrolIndex;
            Assert.Equal(path.patrolPoints[seen[i]].Position, target);
        }
        return seen;
    }

    [Theory]
    // The turn-around of a ping-pong route takes one extra call at each end.
    [InlineData(PatrolType.PingPong, 1, 0, new[] { 1, 2, 2, 1, 0, 0, 1 })]
    [InlineData(PatrolType.PingPong, -1, 2, new[] { 1, 0, 0, 1, 2, 2, 1 })]
    [InlineData(PatrolType.Looping, 1, 0, new[] { 1, 2, 0, 1, 2, 0 })]
    // A backward loop wraps at the start instead of running off the route.
    [InlineData(PatrolType.Looping, -1, 0, new[] { 2, 1, 0, 2, 1 })]
    [InlineData(PatrolType.OneShot, 1, 0, new[] { 1, 2, 2, 2 })]
    // A backward one-shot route holds its first point instead of running below zero.
    [InlineData(PatrolType.OneShot, -1, 2, new[] { 1, 0, 0, 0 })]
    public void A_route_hands_out_its_points_in_order_and_stays_on_it_at_the_ends(PatrolType type, int step, int start, int[] expected)
    {
        Assert.Equal(expected, Visits(Route(type, step, start), expected.Length));
    }

    [Fact]
    public void A_point_counts_as_reached_only_inside_the_trigger_distance_measured_in_three_dimensions()
    {
        PatrolPath path = Route(PatrolType.Looping, 1, 0);
        Assert.Equal(Vector3.Zero, path.GetTargetPosition(new Vector3(0f, 20f, 20f)));   // 28 away: not yet
        Assert.Equal(0, path.currentPatrolIndex);
        Assert.Equal(new Vector3(100f, 0f, 0f), path.GetTargetPosition(new Vector3(0f, 10f, 20f)));   // 22 away
        Assert.Equal(1, path.currentPatrolIndex);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-4)]
    public void An_index_off_the_route_is_brought_back_onto_it(int index)
    {
        PatrolPath path = Route(PatrolType.Looping, 1, index);
        Vector3 target = path.GetTargetPosition(new Vector3(5000f, 0f, 0f));
        Assert.InRange(path.currentPatrolIndex, 0, 2);
        Assert.Equal(path.patrolPoints[path.currentPatrolIndex].Position, target);
    }

    [Fact]
    public void A_route_without_points_holds_the_vessel_where_it_is()
    {
        PatrolPath path = Route(PatrolType.PingPong, 1, 0, count: 0);
        Assert.Equal(new Vector3(3f, 0f, 4f), path.GetTargetPosition(new Vector3(3f, 0f, 4f)));
    }
}
