/*
 * Checks rigid bodies by building small scenes, stepping them and comparing the outcome with
 * figures worked out from textbook formulas. Tests make their objects with Box, Ball and Body and
 * advance them with Steps, at 0.02 s a step, or with Runtime.Step where the frame rate has to
 * differ from the step rate. A force lasts a single step, so steady loads come from the Pusher
 * component and steady kinematic motion from KinematicMover, whose FixedUpdate acts again on each
 * step. Tests that compare two runs call Runtime.Reset before each one.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;

namespace Driftmark.Tests.Engine;

public class RigidbodyTests : PhysicsTest
{
    [Fact]
    public void A_body_falls_under_gravity_and_rests_on_a_static_box()
    {
        // The ground's top is at y = 0, so a ball of radius 0.5 rests with its centre at 0.5. Five
        // steps of free fall give about −0.98 m/s, and the 2.5 m drop takes some 0.7 s of the 4 s
        // that follow.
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

    /// <summary>
    /// Force and Acceleration are spread over the step and so carry the factor 0.02, while Impulse
    /// and VelocityChange act in full at once. Mass divides Force and Impulse alone, which gives
    /// 0.04, 0.16, 2 and 8 m/s.
    /// </summary>
    public static TheoryData<ForceMode, float, bool> Modes => new()
    {
        // mode, expected Δv of a 4 kg body pushed with 8 along x, whether it shows before the step
        { ForceMode.Force, 8f / 4f * 0.02f, false },
        { ForceMode.Acceleration, 8f * 0.02f, false },
        { ForceMode.Impulse, 8f / 4f, true },
        { ForceMode.VelocityChange, 8f, true },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Force_modes_change_velocity_by_their_own_rule(ForceMode mode, float expected, bool immediate)
    {
        var rb = Body(Ball("ball", Vector3.Zero, 0.5f), mass: 4f, gravity: false);
        Steps(1);
        rb.AddForce(new Vector3(8, 0, 0), mode);
        Near(immediate ? expected : 0f, rb.Velocity.X, 1e-5f);
        Steps(1);
        Near(new Vector3(expected, 0, 0), rb.Velocity, 1e-5f);
        Steps(1);
        Near(expected, rb.Velocity.X, 1e-5f); // a force lasts one step only
    }

    public static TheoryData<float, float, float> DragCases => new()
    {
        // force, mass, drag → terminal speed force / (mass × drag)
        { 10f, 2f, 0.5f },
        { 3f, 1f, 3f },
        { 1000f, 500f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void Drag_brings_a_pushed_body_to_the_terminal_speed_of_the_formula(float force, float mass, float drag)
    {
        var rb = Body(Ball("ball", Vector3.Zero, 0.5f), mass, gravity: false);
        rb.Drag = drag;
        var pusher = rb.AddComponent<Pusher>();
        pusher.Force = new Vector3(0, 0, force);
        // The time constant is 1 / drag, so a drag of 0.5 needs 24 s, or about 1200 steps. After
        // twelve constants some 6 millionths of the gap is left, far inside the tolerance.
        int steps = (int)(12f / (drag * Time.FixedDeltaTime)); // a dozen time constants
        Steps(steps);
        // The tight tolerance also fixes the order within a step. Damping the old speed and then
        // adding the push settles exactly on the formula; damping the new push as well would
        // settle at 1 − drag × 0.02 of it, 6 % low for a drag of 3.
        Near(force / (mass * drag), rb.Velocity.Z, force / (mass * drag) * 1e-3f);
    }

    [Fact]
    public void Drag_of_one_step_or_more_stops_a_body_without_reversing_it()
    {
        var rb = Body(Ball("ball", Vector3.Zero, 0.5f), gravity: false);
        rb.Drag = 80f; // 1 − 80 × 0.02 < 0, clamped to 0
        rb.AngularDrag = 80f;
        rb.Velocity = new Vector3(5, 0, 0);
        rb.AngularVelocity = new Vector3(0, 3, 0);
        Steps(1);
        // Exact equality holds because a factor of 0 leaves no remainder. Without the clamp the
        // factor would be 1 − 1.6 = −0.6, and 5 m/s would turn into −3.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void Angular_drag_limits_spin_under_a_steady_torque()
    {
        var o = Box("box", Vector3.Zero, new Vector3(1, 1, 1));
        var rb = Body(o, mass: 6f, gravity: false); // I = 6 × (1 + 1) / 12 = 1 about every axis
        rb.AngularDrag = 2f;
        o.AddComponent<Pusher>().Torque = new Vector3(0, 4, 0);
        // 400 steps are 8 s, sixteen time constants at a drag of 2, so the spin has settled at 4 /
        // (1 × 2) = 2 rad/s.
        Steps(400);
        Near(new Vector3(0, 2, 0), rb.AngularVelocity, 2e-3f); // torque / (I × drag)
    }

    public static TheoryData<Vector3, Vector3, int> Turns => new()
    {
        // force, world point relative to the centre, expected sign of the bow's x after a second
        { new Vector3(1, 0, 0), new Vector3(0, 0, 2), +1 },  // push the bow to starboard: bow turns to starboard
        { new Vector3(1, 0, 0), new Vector3(0, 0, -2), -1 }, // push the stern to starboard: bow turns to port
        { new Vector3(-1, 0, 0), new Vector3(0, 0, 2), -1 },
        { new Vector3(1, 0, 0), Vector3.Zero, 0 },           // at the centre of mass: no turn
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_force_off_the_centre_turns_the_bow_the_way_it_pushes(Vector3 force, Vector3 offset, int sign)
    {
        var o = Box("hull", Vector3.Zero, new Vector3(1, 1, 4));
        var rb = Body(o, mass: 10f, gravity: false);
        Steps(1);
        // For the first row the angular impulse is 2 × 20 = 40 about +y, and the hull's yaw
        // inertia is 10 × (1 + 16) / 12 ≈ 14.2, which gives about 2.8 rad/s.
        rb.AddForceAtPosition(force * 20f, rb.WorldCenterOfMass + offset, ForceMode.Impulse);
        Steps(10);
        // Ten steps at that rate turn the hull by roughly 0.56 rad, well short of half a turn, so
        // the sign of the bow's x still tells the direction of the turn.
        float bowX = o.Transform.Forward.X;
        if (sign == 0) Near(0f, bowX, 1e-5f);
        else Assert.Equal(sign, MathF.Sign(bowX));
        Near(force.X * 20f / 10f, rb.Velocity.X, 1e-3f); // the push itself ignores where it acts
    }

    [Fact]
    public void A_positive_yaw_torque_turns_forward_toward_starboard_and_reads_back_as_positive_y()
    {
        var o = Box("hull", Vector3.Zero, new Vector3(1, 1, 4));
        var rb = Body(o, gravity: false);
        o.AddComponent<Pusher>().Torque = new Vector3(0, 2, 0);
        Steps(10);
        Assert.True(rb.AngularVelocity.Y > 0f);
        Assert.True(rb.LocalAngularVelocity.Y > 0f);
        Assert.True(o.Transform.Forward.X > 0.01f, $"forward {o.Transform.Forward}");
        // With x first and z second, the angle is measured from +z toward +x, so a turn to
        // starboard counts as positive.
        float heading = MathF.Atan2(o.Transform.Forward.X, o.Transform.Forward.Z);
        Assert.True(heading > 0f);
    }

    [Fact]
    public void Relative_forces_and_torques_act_in_the_body_frame()
    {
        var o = Box("hull", Vector3.Zero, new Vector3(1, 1, 4));
        o.Transform.Rotation = Quat.Euler(0, 90, 0); // bow toward +x
        var rb = Body(o, mass: 2f, gravity: false);
        Steps(1);
        rb.AddRelativeForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        // Read before any step, since an impulse shows at once: 4 / 2 = 2 m/s, along world +x
        // because the yaw of 90° carries local +z there.
        Near(new Vector3(2, 0, 0), rb.Velocity, 1e-4f);
        // VelocityChange leaves inertia out, so the result is exactly 1 rad/s whatever the hull's
        // shape.
        rb.AddRelativeTorque(new Vector3(1, 0, 0), ForceMode.VelocityChange); // local x is world −z here
        Near(new Vector3(0, 0, -1), rb.AngularVelocity, 1e-4f);
    }

    [Fact]
    public void Centre_of_mass_follows_the_colliders_and_an_offset_moves_it()
    {
        var o = new SceneObject("hull");
        o.Transform.Position = new Vector3(10, 0, 0);
        var rb = Body(o, mass: 100f, gravity: false);
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var b2 = o.AddComponent<BoxCollider>();
        b2.Size = new Vector3(2, 2, 2);
        b2.Center = new Vector3(0, 0, 4); // equal volumes: centroid halfway
        // No step has run since the boxes were added, so reading the centre has to take in the new
        // colliders by itself.
        Near(new Vector3(0, 0, 2), rb.CenterOfMass, 1e-4f);
        Near(new Vector3(10, 0, 2), rb.WorldCenterOfMass, 1e-4f);

        // The += reads the centre derived from the colliders and writes back a fixed one, which
        // stays in force until ResetCenterOfMass.
        rb.CenterOfMass += new Vector3(0, -1, 0);
        Near(new Vector3(0, -1, 2), rb.CenterOfMass, 1e-4f);
        Steps(1);
        Near(new Vector3(10, -1, 2), rb.WorldCenterOfMass, 1e-4f);
        Near(new Vector3(10, 0, 0), o.Transform.Position, 1e-4f); // moving the centre does not move the object

        // An impulse through the new centre only translates.
        rb.AddForceAtPosition(new Vector3(0, 0, 50), rb.WorldCenterOfMass, ForceMode.Impulse);
        Near(Vector3.Zero, rb.AngularVelocity, 1e-5f);
        rb.ResetCenterOfMass();
        Near(new Vector3(0, 0, 2), rb.CenterOfMass, 1e-4f);
    }

    [Fact]
    public void Inertia_of_a_box_matches_the_solid_box_formula_and_scales_with_mass()
    {
        var o = Box("box", Vector3.Zero, new Vector3(2, 4, 6));
        var rb = Body(o, mass: 12f, gravity: false);
        Vector3 expected = new(12f * (16 + 36) / 12f, 12f * (4 + 36) / 12f, 12f * (4 + 16) / 12f);
        // The principal moments may come out in any axis order, so both sets are sorted before
        // they are compared. For this box they are 20, 40 and 52, and doubling the mass takes the
        // largest to 104.
        var sorted = new[] { rb.InertiaTensor.X, rb.InertiaTensor.Y, rb.InertiaTensor.Z }.OrderBy(v => v).ToArray();
        var want = new[] { expected.X, expected.Y, expected.Z }.OrderBy(v => v).ToArray();
        for (int i = 0; i < 3; i++) Near(want[i], sorted[i], want[i] * 1e-3f);
        rb.Mass = 24f;
        Near(want[2] * 2f, new[] { rb.InertiaTensor.X, rb.InertiaTensor.Y, rb.InertiaTensor.Z }.Max(), want[2] * 2e-3f);
    }

    /// <summary>
    /// These strings steer the test as well as name its cases: the setup and the kind of kick are
    /// picked by comparing the text. A case renamed here alone would fall back to the plain setup
    /// and could pass without testing its change.
    /// </summary>
    public static TheoryData<string> FreshMassCases => new()
    {
        "body added this frame",
        "mass changed this frame",
        "collider resized this frame",
        "turned body added this frame, relative torque",
        "body added this frame, push at a point",
    };

    /// <summary>
    /// A spin kick in the frame a body appears or changes (a wreck breaking into pieces, a piece resized) must use the
    /// inertia of what the body is now, not whatever it had before its colliders were taken in.
    /// </summary>
    [Theory]
    [MemberData(nameof(FreshMassCases))]
    public void An_impulse_in_the_same_frame_as_a_change_uses_the_new_inertia(string setup)
    {
        var o = new SceneObject("piece");
        Vector3 size = new(1, 2, 4);
        float mass = 10f;
        if (setup.StartsWith("turned", StringComparison.Ordinal)) o.Transform.Rotation = Quat.Euler(0, 90, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        var rb = Body(o, mass, gravity: false);
        if (setup == "mass changed this frame")
        {
            // This step runs with the first mass, so that there is an old inertia for the change
            // to replace; the resize case does the same.
            Steps(1);
            mass = 40f;
            rb.Mass = mass;
        }
        else if (setup == "collider resized this frame")
        {
            Steps(1);
            size = new Vector3(2, 4, 8);
            box.Size = size;
        }

        // Spin about the box's own z (its shortest moment): Izz = m (x² + y²) / 12.
        float izz = mass * (size.X * size.X + size.Y * size.Y) / 12f;
        float impulse = 5f;
        Vector3 axis = o.Transform.Forward; // the box's z in the world
        switch (setup)
        {
            case "turned body added this frame, relative torque":
                rb.AddRelativeTorque(new Vector3(0, 0, impulse), ForceMode.Impulse);
                break;
            case "body added this frame, push at a point":
                // A push of 1 along x at 5 above the centre is an angular impulse of 5 about −z.
                rb.AddForceAtPosition(Vector3.UnitX, o.Transform.Position + new Vector3(0, 5, 0), ForceMode.Impulse);
                axis = -axis;
                break;
            default:
                rb.AddTorque(axis * impulse, ForceMode.Impulse);
                break;
        }
        Steps(1);
        // The plain case gives Izz = 10 × (1 + 4) / 12 ≈ 4.17 and a spin of 1.2 rad/s. Four times
        // the mass or twice the size gives 16.7 and 0.3, so a stale inertia would be wrong by a
        // factor of four.
        Near(axis * (impulse / izz), rb.AngularVelocity, impulse / izz * 1e-3f);
    }

    [Fact]
    public void Principal_axes_of_a_turned_box_rebuild_its_inertia_tensor()
    {
        var o = new SceneObject("hull");
        var rb = Body(o, mass: 12f, gravity: false);
        var part = new SceneObject("part");
        part.Transform.SetParent(o.Transform, false);
        Quaternion turn = Quat.Euler(20, 30, 0);
        part.Transform.LocalRotation = turn;
        part.AddComponent<BoxCollider>().Size = new Vector3(2, 4, 6);
        // Numerics multiplies row vectors from the left, so the product reads left to right: turn
        // into the principal axes, scale by the moments, turn back.
        Matrix4x4 Tensor(Quaternion axes, Vector3 moments)
        {
            Matrix4x4 r = Matrix4x4.CreateFromQuaternion(axes);
            return Matrix4x4.Transpose(r) * Matrix4x4.CreateScale(moments) * r;
        }
        Matrix4x4 expected = Tensor(turn, new Vector3(52f, 40f, 20f)); // m(b² + c²)/12 for each axis
        // Whole tensors are compared because the axes are not unique. Swapping or flipping them
        // gives another quaternion and order of moments but the same tensor.
        Matrix4x4 actual = Tensor(rb.InertiaTensorRotation, rb.InertiaTensor);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                Near(expected[i, j], actual[i, j], 0.05f);
    }

    [Fact]
    public void Point_velocity_adds_the_spin_about_the_centre()
    {
        var rb = Body(Box("box", Vector3.Zero, Vector3.One), gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        rb.AngularVelocity = new Vector3(0, 2, 0);
        // ω × r for r = +z: (0,2,0) × (0,0,1) = (2,0,0)
        Near(new Vector3(3, 0, 0), rb.GetPointVelocity(rb.WorldCenterOfMass + Vector3.UnitZ), 1e-5f);
        // At the centre the arm is zero, so the spin adds nothing and the linear velocity is left.
        Near(new Vector3(1, 0, 0), rb.GetPointVelocity(rb.WorldCenterOfMass), 1e-5f);
    }

    [Fact]
    public void Gravity_is_a_setting_and_can_be_switched_off_per_body()
    {
        Physics.Gravity = new Vector3(0, -2, 0);
        var falls = Body(Ball("a", new Vector3(0, 10, 0), 0.5f));
        var floats = Body(Ball("b", new Vector3(5, 10, 0), 0.5f), gravity: false);
        // Fifty steps are one second, so a gravity of 2 gives −2 m/s. The second body gains the
        // same only in the second after its switch is turned on.
        Steps(50);
        Near(-2f, falls.Velocity.Y, 1e-3f);
        Assert.Equal(Vector3.Zero, floats.Velocity);
        floats.UseGravity = true;
        Steps(50);
        Near(-2f, floats.Velocity.Y, 1e-3f);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_moves_where_told_and_pushes_dynamic_ones()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var crate = Box("crate", new Vector3(3, 0.5f, 0), Vector3.One);
        Body(crate);
        var ram = Box("ram", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
        var rb = Body(ram);
        rb.IsKinematic = true;
        // The force is given while the body is kinematic, so it must have no effect; an upward
        // push would show in the y that is checked below.
        rb.AddForce(new Vector3(0, 1000, 0));
        Steps(5);
        Near(new Vector3(0, 0.5f, 0), ram.Transform.Position, 1e-4f); // no gravity, no force

        var mover = ram.AddComponent<KinematicMover>();
        mover.Step = new Vector3(0.05f, 0, 0);
        Steps(100); // 5 m along x through the crate's place
        Near(5f, ram.Transform.Position.X, 1e-3f);
        // The ram ends at x = 5 with its face at 5.5, so a crate of half width 0.5 pushed ahead of
        // it is centred at 6 or beyond. The limit of 5.9 allows a small overlap.
        Assert.True(crate.Transform.Position.X > 5.9f, $"crate at {crate.Transform.Position}");

        // The mover has to go first, or its FixedUpdate would go on giving the body a target on
        // each step while it should fall freely.
        Destroy(mover);
        rb.IsKinematic = false;
        ram.Transform.Position = new Vector3(-10, 3, 0);
        Steps(100);
        Near(0.5f, ram.Transform.Position.Y, 0.03f); // dynamic again: it falls and lands
    }

    private static void Destroy(Component c) => SceneObject.Destroy(c);

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        var o = Ball("ball", Vector3.Zero, 0.5f);
        var rb = Body(o, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        Steps(10);
        o.Transform.Position = new Vector3(100, 0, 0);
        Steps(1);
        // The step goes on from the new place: 100 + 1 m/s × 0.02 s = 100.02. A velocity derived
        // from the jump itself would be thousands of metres a second.
        Near(new Vector3(100.02f, 0, 0), o.Transform.Position, 1e-4f);
        Near(new Vector3(1, 0, 0), rb.Velocity, 1e-5f);
    }

    [Fact]
    public void Continuous_collision_stops_a_fast_small_body_at_a_thin_wall()
    {
        // Each call builds its own wall 20 m ahead of the shot. At 12 m a step an unguarded shot
        // is at 12 and then 24, so no step ends inside the 0.1 m wall.
        SceneObject Shoot(bool ccd, float z)
        {
            Box("wall", new Vector3(0, 0, z + 20), new Vector3(10, 10, 0.1f));
            var shot = Ball("shot", new Vector3(0, 0, z), 0.05f);
            var rb = Body(shot, mass: 0.1f, gravity: false);
            rb.ContinuousCollision = ccd;
            rb.Velocity = new Vector3(0, 0, 600); // 12 m per step
            return shot;
        }
        var plain = Shoot(false, 0);
        // The second lane starts 1000 m away because the unguarded shot flies on for 60 m in five
        // steps and must not reach the other wall.
        var guarded = Shoot(true, 1000);
        Steps(5);
        Assert.True(plain.Transform.Position.Z > 20.5f, "without continuous collision the shot tunnels");
        Assert.True(guarded.Transform.Position.Z < 1020.1f, $"with it the shot stops: {guarded.Transform.Position}");
    }

    [Fact]
    public void Two_identical_runs_give_identical_poses()
    {
        Vector3[] Run()
        {
            // The reset clears the first run's objects and clock, so both runs start from the same
            // state and differ in nothing but when they run.
            Runtime.Reset();
            Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
            {
                var o = i % 2 == 0 ? Box($"b{i}", new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.2f), new Vector3(1, 0.6f, 1.4f))
                                   : Ball($"s{i}", new Vector3(-i * 0.2f, 1 + i * 1.1f, 0.1f * i), 0.4f);
                o.Transform.Rotation = Quat.Euler(i * 7, i * 13, i * 3);
                var rb = Body(o, mass: 1 + i);
                rb.Drag = 0.1f;
                rb.AngularDrag = 0.05f;
                bodies.Add(rb);
            }
            for (int s = 0; s < 150; s++)
            {
                // The force depends on the step and body index alone, with no random source, so a
                // difference between runs has to come from the engine.
                for (int i = 0; i < bodies.Count; i++)
                    bodies[i].AddForceAtPosition(new Vector3(MathF.Sin(s * 0.1f + i), 0, MathF.Cos(s * 0.07f * i)) * 3f,
                        bodies[i].WorldCenterOfMass + new Vector3(0.2f, 0.1f, 0.3f));
                Steps(1);
            }
            return bodies.SelectMany(b => new[] { b.Transform.Position, b.Transform.EulerAngles }).ToArray();
        }
        Vector3[] first = Run();
        Vector3[] second = Run();
        // The floats are compared without a tolerance, so even a changed order of summing
        // contacts, which moves the last bits, would fail here.
        Assert.Equal(first, second);
    }

    [Fact]
    public void Interpolation_spreads_uneven_steps_evenly_over_frames()
    {
        float[] Deltas(bool smooth)
        {
            Runtime.Reset();
            var o = Ball("ball", Vector3.Zero, 0.5f);
            var rb = Body(o, gravity: false);
            rb.Interpolate = smooth;
            rb.Velocity = new Vector3(6, 0, 0);
            // These ten frames come before the measurement, so that it starts in settled motion
            // and leaves out the start-up of the interpolation.
            Runtime.Step(10, 1f / 60f);
            var d = new float[60];
            for (int i = 0; i < d.Length; i++)
            {
                float before = o.Transform.Position.X;
                Runtime.Step(1, 1f / 60f); // 60 frames against 50 steps a second
                d[i] = o.Transform.Position.X - before;
            }
            // Position is the solver's pose and the transform is the one shown, which may trail by
            // up to one step, 6 × 0.02 = 0.12 m.
            Near(rb.Position.X, o.Transform.Position.X, 6f * 0.02f + 1e-4f); // at most one step behind the solver
            return d;
        }
        float[] raw = Deltas(false), smooth = Deltas(true);
        // Sixty frames share 50 steps, so about one frame in six has none and the raw body stands
        // still, while a frame with a step jumps 0.12 m. Smoothing has to turn this into 0.1 m a
        // frame.
        Assert.Contains(raw, d => d < 1e-6f);           // frames without a step stand still
        Assert.All(smooth, d => Near(0.1f, d, 0.012f)); // 6 m/s over a 60th of a second, every frame
    }

    [Fact]
    public void Moving_an_interpolated_body_by_code_still_teleports_it()
    {
        var o = Ball("ball", Vector3.Zero, 0.5f);
        var rb = Body(o, gravity: false);
        rb.Interpolate = true;
        rb.Velocity = new Vector3(1, 0, 0);
        Runtime.Step(10, 1f / 60f);
        // Interpolation writes the transform too, so a write from code must be told apart from the
        // smoothed pose and reach the solver. Otherwise the next frame would draw the body back to
        // x ≈ 0.17.
        o.Transform.Position = new Vector3(50, 0, 0);
        Runtime.Step(1, 1f / 60f);
        Assert.InRange(rb.Position.X, 50f, 50.03f);
        Assert.InRange(o.Transform.Position.X, 50f, 50.03f);
    }

    [Fact]
    public void Bad_numbers_are_refused_with_a_warning_and_change_nothing()
    {
        var rb = Body(Ball("ball", Vector3.Zero, 0.5f), mass: 2f, gravity: false);
        Steps(1);
        rb.Mass = 0f;
        rb.Mass = float.NaN;
        rb.Drag = -1f;
        rb.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0, float.PositiveInfinity, 0));
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        // The step comes after all the bad calls, so that a NaN let through by one of them would
        // spread into the velocities checked below.
        Steps(1);
        Assert.Equal(2f, rb.Mass);
        Assert.Equal(0f, rb.Drag);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.True(Log.Contains("not a positive number"));
        Assert.True(Log.Contains("not finite"));
    }

    [Fact]
    public void A_disabled_body_leaves_the_world_and_comes_back_with_its_velocity()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var o = Ball("ball", new Vector3(0, 5, 0), 0.5f);
        var rb = Body(o, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        Steps(5);
        o.SetActive(false);
        // After five steps the ball is at x = 0.1 and spans y = 4.5 to 5.5. The ray runs from y =
        // 10 down to 4, so it would strike a ball still in the world but cannot reach the ground
        // at 0.
        Assert.False(Physics.Raycast(new Vector3(0.1f, 10, 0), Vector3.UnitY * -1, out RaycastHit hit, 6f));
        Vector3 parked = o.Transform.Position;
        Steps(5);
        Assert.Equal(parked, o.Transform.Position);
        o.SetActive(true);
        Steps(5);
        Near(new Vector3(1, 0, 0), rb.Velocity, 1e-5f);
        Assert.True(o.Transform.Position.X > parked.X);
        // The hit was filled by the cast that missed, so this checks that a miss leaves no
        // collider behind.
        Assert.Null(hit.Collider);
    }
}

/// <summary>Applies a steady force and torque every physics step.</summary>
public sealed class Pusher : Component
{
    /// <summary>
    /// Both are in world axes, and one left at zero is skipped, so a test can set a force or a
    /// torque alone.
    /// </summary>
    public Vector3 Force, Torque;

    public override void FixedUpdate()
    {
        // The body is looked up on each step and must sit on the same object, or the calls below
        // fail on null.
        var rb = GetComponent<Rigidbody>()!;
        if (Force != Vector3.Zero) rb.AddForce(Force);
        if (Torque != Vector3.Zero) rb.AddTorque(Torque);
    }
}

/// <summary>Moves a kinematic body a fixed distance every physics step.</summary>
public sealed class KinematicMover : Component
{
    /// <summary>
    /// This is a distance per step, not a speed: 0.05 comes to 2.5 m/s at 50 steps a second.
    /// </summary>
    public Vector3 Step;

    public override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        // The target is taken from where the object is now, so the moves add up: 100 steps of 0.05
        // make 5 m.
        rb.MovePosition(Transform.Position + Step);
    }
}
