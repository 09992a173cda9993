using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;

namespace Driftmark.Tests.Engine;

public class RigidbodyTests : PhysicsTest
{
    [Fact]
    public void A_body_falls_under_gravity_and_rests_on_a_static_box()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball("ball", new Vector3(0, 3, 0), 0.5f);
        var rb = Body(ball);
        Steps(5);
        Assert.True(rb.Velocity.Y < -0.5f);
        Assert.True(ball.Transform.Position.Y < 3f);
        Steps(200);
        Near(0.5f, ball.Transform.Position.Y, 0.02f);
        Near(0f, rb.Velocity.Length(), 0.05f);
    }

    [Fact]
    public void A_force_accelerates_by_force_over_mass_in_the_same_step()
    {
        var o = Ball("ball", Vector3.Zero, 0.5f);
        var rb = Body(o, mass: 4f, gravity: false);
        Steps(1);
        rb.AddForce(new Vector3(8, 0, 0));
        Runtime.Step(1, Time.FixedDeltaTime);
        Near(new Vector3(8f / 4f * 0.02f, 0, 0), rb.Velocity, 1e-5f);
    }
}
