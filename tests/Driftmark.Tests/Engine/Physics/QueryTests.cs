using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;

namespace Driftmark.Tests.Engine;

public class QueryTests : PhysicsTest
{
    [Fact]
    public void A_ray_reports_point_normal_distance_collider_and_body()
    {
        var box = Box("box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        var rb = Body(box, gravity: false);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Near(new Vector3(0, 0, 9), hit.Point);
        Near(-Vector3.UnitZ, hit.Normal);
        Near(9f, hit.Distance);
        Assert.Same(box.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(box.Transform, hit.Transform);
    }

    [Fact]
    public void A_ray_sees_a_transform_moved_since_the_last_step()
    {
        var box = Box("box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.Transform.Position = new Vector3(50, 0, 10);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit miss));
        Assert.Null(miss.Collider);
    }
}
