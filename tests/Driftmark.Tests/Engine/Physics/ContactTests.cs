/*
 * Checks which contact and trigger calls objects receive and what those calls carry. Each test
 * sets up static shapes and moving bodies, usually puts a ContactLog on the objects of interest,
 * advances the world with Steps, then reads the recorded calls or the resulting positions. The log
 * has to be added before the steps that cause the contact, or the enter call is missed. Ignored
 * pairs and layer rules are changed between steps and must act on contacts that already exist as
 * well as on new ones. The two components at the end act from inside a contact call, one
 * destroying its object and one throwing.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;

namespace Driftmark.Tests.Engine;

public class ContactTests : PhysicsTest
{
    [Fact]
    public void Enter_stay_and_exit_reach_both_sides_once_per_step()
    {
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = Ball("ball", new Vector3(0, 1, 0), 0.5f);
        var rb = Body(ball);
        var ballLog = ball.AddComponent<ContactLog>();
        // The ball's lowest point starts 0.5 above the ground's top at y = 0, so forty steps cover
        // the fall and leave enough time at rest for more than ten stay calls.
        Steps(40);
        Assert.Equal(1, ballLog.Count("enter"));
        Assert.Equal(1, groundLog.Count("enter"));
        Assert.True(ballLog.Count("stay") > 10);
        // Equal counts show that both sides hear of the same steps, though the ground has no body.
        Assert.Equal(ballLog.Count("stay"), groundLog.Count("stay"));
        Collision seenByBall = ballLog.First("enter").Collision!;
        Collision seenByGround = groundLog.First("enter").Collision!;
        // Each side's Collision describes the other side: the ball is told of the ground, whose
        // Rigidbody is null because it is static, and the ground is told of the ball. Only
        // ThisCollider in a contact point names the receiver's own collider.
        Assert.Same(ground.GetComponent<BoxCollider>(), seenByBall.Collider);
        Assert.Null(seenByBall.Rigidbody);
        Assert.Same(ground, seenByBall.SceneObject);
        Assert.Same(rb, seenByGround.Rigidbody);
        Assert.Same(ball.Transform, seenByGround.Transform);
        Assert.Same(ball.GetComponent<SphereCollider>(), seenByBall.Contacts[0].ThisCollider);

        rb.Velocity = new Vector3(0, 8, 0); // leave
        Steps(5);
        Assert.Equal(1, ballLog.Count("exit"));
        Assert.Equal(1, groundLog.Count("exit"));
        // The exit call does carry a Collision, but with no points in it, so handlers must not
        // index Contacts there.
        Assert.Empty(ballLog.Calls.Last(c => c.Kind == "exit").Collision!.Contacts);
    }

    [Fact]
    public void A_hull_landing_on_terrain_reports_points_normals_closing_speed_and_impulse()
    {
        // The heights are left at zero, so the terrain is a flat square of 20 units centred under
        // the hull, at the object's height of y = -2.
        var heights = new float[21, 21];
        var terrainObj = new SceneObject("terrain") { Layer = 9 };
        terrainObj.Transform.Position = new Vector3(-10, -2, -10);
        var terrain = terrainObj.AddComponent<TerrainCollider>();
        terrain.Grid = new HeightGrid(heights, 1f, Vector3.Zero);

        var hull = new SceneObject("hull") { Layer = 8 };
        hull.Transform.Position = new Vector3(0.3f, -0.9f, 0.2f); // keel 0.1 above the sea bed
        hull.AddComponent<MeshCollider>().Mesh = TestMeshes.Ellipsoid(new Vector3(1.5f, 1f, 4f), 11, 24);
        var rb = Body(hull, mass: 1000f, gravity: false);
        rb.Velocity = new Vector3(0, -5, 0);
        var log = hull.AddComponent<ContactLog>();
        // At 5 m/s the hull covers 0.1 per step, just the gap below the keel, so three steps are
        // enough to touch.
        Steps(3);

        var (_, hit, _, _) = log.First("enter");
        Assert.NotNull(hit);
        Assert.Same(terrain, hit!.Collider);
        Assert.NotEmpty(hit.Contacts);
        foreach (ContactPoint p in hit.Contacts)
        {
            Near(-2f, p.Point.Y, 0.05f);                  // on the sea bed
            // The hull spans x from 0.3 - 1.5 = -1.2 to 1.8; the range leaves 0.3 to spare at each
            // end.
            Assert.InRange(p.Point.X, -1.5f, 2.1f);       // under the hull
            Near(Vector3.UnitY, p.Normal, 0.05f);         // from the terrain toward the hull
            // Separation is negative where the shapes overlap. A point may also be reported
            // slightly before touching, up to ContactSlop.
            Assert.InRange(p.Separation, -0.2f, PhysicsWorld.ContactSlop);
            Assert.Same(terrain, p.OtherCollider);
        }
        // The relative velocity must be the speed before the contact was resolved. By the time it
        // is read the hull has nearly stopped, as the last check shows.
        Near(5f, Vector3.Dot(hit.RelativeVelocity, Vector3.UnitY), 0.05f); // terrain relative to hull: closing at 5 m/s
        Assert.True(hit.Impulse.Y > 1000f * 4f, $"impulse {hit.Impulse}"); // most of the 5000 N·s it takes to stop
        Assert.True(rb.Velocity.Y > -1f);
    }

    [Fact]
    public void Moving_parts_and_mass_changes_on_a_resting_body_keep_its_contact()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var hull = Box("hull", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4));
        var rb = Body(hull, mass: 50f);
        var turret = new SceneObject("turret");
        turret.Transform.SetParent(hull.Transform, false);
        turret.Transform.LocalPosition = new Vector3(0, 1, 0);
        // The turret's underside is at y = 1.25, above the hull's top at 1, so it never touches
        // the ground whichever way it turns. It changes only the body's set of shapes.
        turret.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 2f);
        var log = hull.AddComponent<ContactLog>();
        Steps(20);
        for (int i = 0; i < 60; i++)
        {
            turret.Transform.LocalRotation = Quat.Euler(0, i * 6, 0); // training the gun every step
            // The mass alternates between 50 and 51 so that each step brings a real change. If
            // updating shapes or mass dropped the contact, the log would show an exit or a second
            // enter.
            rb.Mass = 50f + (i % 2);
            Steps(1);
        }
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
        Near(0.5f, hull.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void A_ball_through_a_trigger_gets_enter_and_exit_and_is_not_pushed()
    {
        var gate = Box("gate", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        gate.GetComponent<BoxCollider>()!.IsTrigger = true;
        var gateLog = gate.AddComponent<ContactLog>();
        var ball = Ball("ball", Vector3.Zero, 0.5f);
        var rb = Body(ball, gravity: false);
        var ballLog = ball.AddComponent<ContactLog>();
        rb.Velocity = new Vector3(0, 0, 10);
        Steps(100);
        // With gravity off nothing else can alter the velocity, so a difference would mean the
        // trigger pushed the ball.
        Near(new Vector3(0, 0, 10), rb.Velocity, 1e-4f);
        Assert.Equal(1, ballLog.Count("trigger enter"));
        Assert.Equal(1, ballLog.Count("trigger exit"));
        Assert.Equal(1, gateLog.Count("trigger enter"));
        Assert.Equal(1, gateLog.Count("trigger exit"));
        Assert.Same(gate.GetComponent<BoxCollider>(), ballLog.First("trigger enter").Other);
        Assert.Same(ball.GetComponent<SphereCollider>(), gateLog.First("trigger enter").Other);
        float entered = ballLog.First("trigger enter").Time, left = ballLog.First("trigger exit").Time;
        // The front touches when the centre is at z = 4, after 0.4 s at speed 10. The back clears
        // the far face at 5.5 when the centre is at 6, after 0.6 s.
        Assert.InRange(entered, 0.35f, 0.45f); // the ball's front meets the gate's face at z 4.5
        Assert.InRange(left, 0.55f, 0.65f);
        Assert.Equal(0, ballLog.Count("enter"));
    }

    [Fact]
    public void Static_colliders_never_trigger_each_other_and_triggers_on_the_own_body_stay_quiet()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        Box("rock", Vector3.Zero, Vector3.One);
        var ship = Box("ship", new Vector3(20, 0, 0), Vector3.One);
        Body(ship, gravity: false);
        var sensor = new SceneObject("sensor");
        // The sensor has no body of its own, so it belongs to the ship's and encloses the ship's
        // own box. That overlap must stay silent, and the zone is too far away to take part.
        sensor.Transform.SetParent(ship.Transform, false);
        var s = sensor.AddComponent<SphereCollider>();
        s.Radius = 2f;
        s.IsTrigger = true;
        var shipLog = ship.AddComponent<ContactLog>();
        Steps(10);
        Assert.Empty(zoneLog.Calls);
        Assert.Empty(shipLog.Calls);
    }

    [Fact]
    public void A_pair_ignore_switched_on_and_off_between_steps_takes_effect_at_the_next_step()
    {
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball("ball", new Vector3(0, 0.5f, 0), 0.5f);
        var rb = Body(ball);
        Collider g = ground.GetComponent<BoxCollider>()!, b = ball.GetComponent<SphereCollider>()!;
        Steps(20);
        Near(0.5f, ball.Transform.Position.Y, 0.02f);

        Physics.IgnoreCollision(g, b);
        // The pair is asked for in the opposite order to the one it was set in; the order must not
        // matter.
        Assert.True(Physics.GetIgnoreCollision(b, g));
        Steps(20); // already resting: the contact must go too, not only new ones
        Assert.True(ball.Transform.Position.Y < 0f, $"ball at {ball.Transform.Position}");
        Assert.True(Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out RaycastHit hit), "the ground is still there for queries");
        Assert.Same(g, hit.Collider);

        Physics.IgnoreCollision(g, b, false);
        Assert.False(Physics.GetIgnoreCollision(g, b));
        // The ball has sunk into the ground by now, so it is lifted clear and its falling speed
        // cleared before the contact is tried again.
        ball.Transform.Position = new Vector3(0, 2, 0);
        rb.Velocity = Vector3.Zero;
        Steps(60);
        Near(0.5f, ball.Transform.Position.Y, 0.02f);

        // Switching every frame, as the obstacle avoidance does, keeps the set small.
        for (int i = 0; i < 50; i++)
        {
            // Even turns switch the ignore on and odd ones off. The last turn, 49, switches it
            // off, so the set must end up empty.
            Physics.IgnoreCollision(g, b, i % 2 == 0);
            Steps(1);
        }
        Assert.Equal(0, Physics.IgnoredPairCount);
        Physics.IgnoreCollision(g, b);
        SceneObject.DestroyImmediate(ball);
        Assert.Equal(0, Physics.IgnoredPairCount); // a destroyed collider leaves the set
    }

    [Fact]
    public void The_layer_matrix_separates_layers_until_switched_back()
    {
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: 9);
        var ball = Ball("ball", new Vector3(0, 1, 0), 0.5f, layer: 8);
        var rb = Body(ball);
        // Set as 8, 9 and read back as 9, 8: the rule holds for both orders.
        Physics.IgnoreLayerCollision(8, 9);
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        Steps(40);
        Assert.True(ball.Transform.Position.Y < -1f);

        Physics.IgnoreLayerCollision(8, 9, false);
        ball.Transform.Position = new Vector3(0, 1, 0);
        rb.Velocity = Vector3.Zero;
        Steps(60);
        Near(0.5f, ball.Transform.Position.Y, 0.02f);

        ball.Layer = 14; // a layer change while resting drops the contact at once too
        // The ball rests on layer 9 when it moves to layer 14, so the contact it already has must
        // end for it to sink below y = 0.
        Physics.IgnoreLayerCollision(14, 9);
        Steps(30);
        Assert.True(ball.Transform.Position.Y < 0f);

        // A layer outside the range is reported in the log and not thrown, and asking about one
        // gives false.
        Physics.IgnoreLayerCollision(40, 9);
        Assert.True(Log.Contains("outside 0–31"));
        Assert.False(Physics.GetIgnoreLayerCollision(-1, 9));
    }

    [Fact]
    public void Calls_may_destroy_objects_and_a_failing_call_is_logged_not_thrown()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var mine = Ball("mine", new Vector3(0, 0.6f, 0), 0.5f);
        Body(mine);
        // Both components answer the same enter call. The test expects the object destroyed and
        // the exception logged, so neither may keep the other from running.
        mine.AddComponent<DestroyOnContact>();
        mine.AddComponent<ThrowOnContact>();
        var other = Ball("other", new Vector3(3, 0.6f, 0), 0.5f);
        Body(other);
        var otherLog = other.AddComponent<ContactLog>();
        Steps(20);
        Assert.True(mine.IsDestroyed);
        Assert.True(Log.Contains("boom"));
        // The other ball lands as well and must still get its call despite the exception thrown on
        // the mine.
        Assert.Equal(1, otherLog.Count("enter"));
        // The ray ends at y = 5 - 4.2 = 0.8. A mine still lying there would reach up to about 1
        // and be hit, while the ground at 0 is out of reach, so a miss proves the mine is gone.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out RaycastHit hit, 4.2f));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void Two_bodies_see_mirrored_normals_impulses_and_relative_velocities()
    {
        var a = Ball("a", new Vector3(-1, 0, 0), 0.5f);
        var ra = Body(a, mass: 2f, gravity: false);
        var b = Ball("b", new Vector3(1, 0, 0), 0.5f);
        var rbb = Body(b, mass: 2f, gravity: false);
        ra.Velocity = new Vector3(3, 0, 0);
        rbb.Velocity = new Vector3(-3, 0, 0);
        var la = a.AddComponent<ContactLog>();
        var lb = b.AddComponent<ContactLog>();
        // The surfaces start 1 apart and close at 6 m/s, so they meet after about 0.17 s, well
        // within twenty steps of 0.02 s.
        Steps(20);
        Collision ca = la.First("enter").Collision!, cb = lb.First("enter").Collision!;
        Near(new Vector3(-6, 0, 0), ca.RelativeVelocity, 0.05f); // b relative to a
        Near(-ca.RelativeVelocity, cb.RelativeVelocity, 1e-5f);
        Near(-Vector3.UnitX, ca.Contacts[0].Normal, 1e-3f);      // from b toward a
        Near(Vector3.UnitX, cb.Contacts[0].Normal, 1e-3f);
        Near(-ca.Impulse, cb.Impulse, 1e-4f);
        // Stopping a mass of 2 moving at 3 takes an impulse of 6; the bound of 5 leaves some
        // slack.
        Assert.True(ca.Impulse.X < -5f, $"a is pushed back: {ca.Impulse}");
        // Neither ball may go on in its first direction, beyond a small rounding allowance.
        Assert.True(ra.Velocity.X <= 0.01f && rbb.Velocity.X >= -0.01f);
    }
}

/// <summary>
/// Asks for its own object's destruction while the contact call is still running. It uses Destroy,
/// not DestroyImmediate, and the test looks at IsDestroyed only after the steps.
/// </summary>
public sealed class DestroyOnContact : Component
{
    public override void OnCollisionEnter(Collision collision) => SceneObject.Destroy(SceneObject);
}

/// <summary>
/// Fails on purpose inside a contact call. The test searches the log for this message, so the two
/// texts must stay the same.
/// </summary>
public sealed class ThrowOnContact : Component
{
    public override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
}
