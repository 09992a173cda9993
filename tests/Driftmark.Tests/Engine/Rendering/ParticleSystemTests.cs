/*
 * Tests ParticleSystem from emission through ageing and motion to the quads built for a camera.
 * Make supplies a system with known start values, and Live copies out its particles for
 * inspection. Time advances either by Frames, at 60 frames a second, or by direct calls to
 * Simulate with a chosen step. Several tests set a very long lifetime so that the live count
 * equals the number emitted.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;

namespace Driftmark.Tests.Engine.Rendering;

public class ParticleSystemTests : EngineTest
{
    private static ParticleSystem Make(bool playOnAwake = false)
    {
        var o = new SceneObject("Particles");
        var ps = o.AddComponent<ParticleSystem>();
        // Set after the component is added and still effective: the play-on-awake test finds the
        // system playing after one frame.
        ps.PlayOnAwake = playOnAwake;
        ps.StartLifetime = 3f;
        ps.StartSize = 2f;
        // With no start speed, a particle moves only by the velocity, gravity or drag a test gives
        // it.
        ps.StartSpeed = 0f;
        ps.StartColor = Color.Red;
        return ps;
    }

    /// <summary>
    /// The array is sized from the live count, so it holds no unused slots for Assert.All to trip
    /// over.
    /// </summary>
    private static Particle[] Live(ParticleSystem ps)
    {
        var a = new Particle[ps.ParticleCount];
        ps.GetParticles(a);
        return a;
    }

    [Fact]
    public void A_hand_emitted_particle_keeps_what_was_set_and_takes_the_rest_from_the_system()
    {
        ParticleSystem ps = Make();
        // With no radius there is a single spawn point, which makes the position after
        // ResetPosition exact.
        ps.ShapeRadius = 0f;
        ps.Transform.Position = new Vector3(5, 0, 0);
        var e = new EmitParams
        {
            Position = new Vector3(1, 2, 3),
            Velocity = new Vector3(0, 4, 0),
            Rotation = 45f,
            StartLifetime = 1.5f,
            StartSize = 0.7f,
            StartColor = Color.Blue,
        };
        ps.Emit(e, 2);
        Particle p = Live(ps)[0];
        Assert.Equal(2, ps.ParticleCount);
        Assert.Equal(new Vector3(1, 2, 3), p.Position);
        Assert.Equal(new Vector3(0, 4, 0), p.Velocity);
        Assert.Equal(45f, p.Rotation);
        Assert.Equal(1.5f, p.StartLifetime);
        Assert.Equal(0.7f, p.StartSize);
        Assert.Equal(Color.Blue, p.StartColor);

        // A reset hands that value back to the system's own setting; velocity, rotation and
        // lifetime in the same parameters stay as set.
        e.ResetStartColor();
        e.ResetStartSize();
        e.ResetPosition();
        ps.Clear();
        ps.Emit(e, 1);
        p = Live(ps)[0];
        Assert.Equal(Color.Red, p.StartColor);
        Assert.Equal(2f, p.StartSize);
        Assert.Equal(new Vector3(5, 0, 0), p.Position); // the cone's apex on a zero-radius shape
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_keep_living_after_stop()
    {
        ParticleSystem ps = Make();
        ps.Play();
        // Rate emission is off, so only the five particles emitted by hand are counted.
        ps.EmissionEnabled = false;
        ps.Emit(new EmitParams { StartLifetime = 0.5f }, 3);
        ps.Emit(new EmitParams { StartLifetime = 2f }, 2);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        // Stop ends emission, not the particles: the system is alive while any remain, and
        // IsStopped holds once the last has died.
        Assert.True(ps.IsAlive);
        Frames(20); // a third of a second
        Assert.Equal(5, ps.ParticleCount);
        // 40 frames are 0.667 s, past the 0.5 s of the first three; the other two have 2 - 0.667 =
        // 1.333 s left. After 90 more frames, 2.17 s in all, those are gone too.
        Frames(20);
        Assert.Equal(2, ps.ParticleCount);
        Assert.All(Live(ps), p => Assert.Equal(2f - 40f / 60f, p.RemainingLifetime, 3));
        Frames(90);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Particles_that_would_never_be_seen_are_not_emitted()
    {
        ParticleSystem ps = Make();
        ps.Emit(new EmitParams { StartLifetime = 0f }, 3);
        ps.Emit(new EmitParams { StartLifetime = -1f }, 3);
        // NaN needs care of its own, since a plain test for "at or below zero" is false for it.
        ps.Emit(new EmitParams { StartLifetime = float.NaN }, 3);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_modifier_and_drag_shape_the_flight()
    {
        ParticleSystem ps = Make();
        ps.GravityModifier = 2f;
        ps.Emit(new EmitParams { Position = Vector3.Zero, Velocity = new Vector3(3, 10, 0), StartLifetime = 5f }, 1);
        // Ten steps make one second, so vertical speed ends at 10 - 19.62 = -9.62.
        for (int i = 0; i < 10; i++) ps.Simulate(0.1f);
        Particle p = Live(ps)[0];
        Assert.Equal(3f, p.Velocity.X, 4);
        Assert.Equal(10f - 2f * 9.81f, p.Velocity.Y, 3);
        Assert.Equal(3f, p.Position.X, 3);
        // This depends on velocity being updated before position in a step: the height is then 10
        // - 0.1962 × 55 = -0.79. The exact parabola would still stand at 0.19 after one second, so
        // a change of integration order or step size can break it.
        Assert.True(p.Position.Y < 0f, "thrown up at 10 m/s under double gravity it is falling after a second");

        ps.Clear();
        ps.GravityModifier = 0f;
        ps.Drag = 0.5f;
        ps.Emit(new EmitParams { Velocity = new Vector3(10, 0, 0), StartLifetime = 5f }, 1);
        ps.Simulate(0.1f);
        // One linear step: 10 × (1 - 0.5 × 0.1) = 9.5. An exponential decay would give 9.512 and
        // fail at four decimals.
        Assert.Equal(9.5f, Live(ps)[0].Velocity.X, 4);
    }

    [Theory]
    [InlineData(20f, true, 1f, 20)]
    [InlineData(20f, true, 2.5f, 50)]
    [InlineData(0f, true, 1f, 0)]
    [InlineData(20f, false, 1f, 0)]
    public void Emission_rate_over_time_emits_while_playing(float rate, bool play, float seconds, int expected)
    {
        ParticleSystem ps = Make();
        ps.StartLifetime = 100f;
        ps.RateOverTime = rate;
        ps.Duration = 10f;
        if (play) ps.Play();
        Frames((int)MathF.Round(seconds * 60f));
        // One fewer is allowed because fractions of a particle add up over frames and the last may
        // not have reached a whole. For an expected zero, only zero fits.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Play_on_awake_a_one_shot_cycle_and_a_random_rate_between_two_constants()
    {
        ParticleSystem ps = Make(playOnAwake: true);
        ps.StartLifetime = 100f;
        ps.Looping = false;
        ps.Duration = 1f;
        ps.RateOverTime = new MinMaxCurve(10f, 30f);
        Frames(1);
        Assert.True(ps.IsPlaying);
        // 151 frames are about 2.5 s, well past the one-second cycle, so a system that does not
        // loop has stopped by itself.
        Frames(150);
        Assert.False(ps.IsPlaying);
        // One second at 10 to 30 a second, with one more allowed for rounding. The long lifetime
        // keeps them all countable.
        Assert.InRange(ps.ParticleCount, 10, 31);
        MinMaxCurve rate = ps.RateOverTime;
        Assert.Equal(CurveMode.TwoConstants, rate.Mode);
        Assert.Equal(30f, rate.ConstantMax);
    }

    [Fact]
    public void Play_stop_and_clear_reach_the_children()
    {
        ParticleSystem parent = Make();
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        ParticleSystem kid = child.AddComponent<ParticleSystem>();
        kid.PlayOnAwake = false;
        parent.Play();
        Assert.True(kid.IsPlaying);
        kid.Emit(3);
        parent.Emit(2);
        // Children are included unless refused: here the child keeps its three, while the plain
        // Stop and Clear below reach it.
        parent.Clear(withChildren: false);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(3, kid.ParticleCount);
        parent.Stop();
        parent.Clear();
        Assert.False(kid.IsPlaying);
        Assert.Equal(0, kid.ParticleCount);
    }

    [Fact]
    public void The_live_count_is_capped_by_the_maximum_and_the_quality_budget()
    {
        ParticleSystem ps = Make();
        ps.MaxParticles = 100;
        ps.Emit(500);
        Assert.Equal(100, ps.ParticleCount);
        ps.Clear();
        // The same request now ends at 50 instead of 100, so the quality level lowers the limit
        // without MaxParticles being changed.
        QualitySettings.SetQualityLevel(0);
        ps.Emit(500);
        Assert.Equal(50, ps.ParticleCount);
    }

    [Fact]
    public void Quads_face_the_camera_and_run_from_far_to_near()
    {
        ParticleSystem ps = Make();
        ps.StartSize = 2f;
        // Emitted at depths 5, 50 and 20 but expected as 50, 20, 5: far quads come first so that
        // nearer ones blend over them.
        ps.Emit(new EmitParams { Position = new Vector3(0, 0, 5) }, 1);
        ps.Emit(new EmitParams { Position = new Vector3(0, 0, 50), Rotation = 30f }, 1);
        ps.Emit(new EmitParams { Position = new Vector3(0, 0, 20) }, 1);
        var verts = new List<BillboardVertex>();
        int quads = ps.BuildQuads(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, verts);
        Assert.Equal(3, quads);
        Assert.Equal(12, verts.Count);
        // Every corner lies in the plane of its particle facing the camera, half the size from its middle on each axis.
        float[] depths = { 50, 20, 5 };
        for (int q = 0; q < 3; q++)
        {
            for (int k = 0; k < 4; k++) Assert.Equal(depths[q], verts[q * 4 + k].Position.Z, 4);
            Vector3 centre = (verts[q * 4].Position + verts[q * 4 + 2].Position) * 0.5f;
            // Half of size 2 on both axes puts a corner √2 from the middle. Rotation keeps that
            // distance, so it also holds for the quad turned by 30 degrees.
            Assert.Equal(MathF.Sqrt(2f), Vector3.Distance(centre, verts[q * 4].Position), 4);
        }
        Assert.Equal(255, verts[0].R);
        Assert.Equal(0, verts[0].G);
    }

    [Fact]
    public void Size_and_colour_follow_the_lifetime_curves()
    {
        ParticleSystem ps = Make();
        ps.SizeOverLifetime = Driftmark.Engine.Mathematics.AnimationCurve.Linear(0f, 1f, 1f, 3f);
        ps.ColorOverLifetimeEnabled = true;
        ps.ColorOverLifetimeStart = Color.White;
        ps.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        ps.Emit(new EmitParams { StartLifetime = 2f, StartSize = 1f }, 1);
        // One second of a two-second life is age 0.5: the size factor is halfway from 1 to 3,
        // giving 2, and alpha halfway from 1 to 0.
        ps.Simulate(1f);
        Particle p = Live(ps)[0];
        Assert.Equal(0.5f, p.NormalizedAge, 4);
        Assert.Equal(2f, ps.CurrentSize(p), 4);
        Assert.Equal(0.5f, ps.CurrentColor(p).A, 4);
    }

    [Fact]
    public void A_camera_builds_quads_only_for_the_particles_in_its_view()
    {
        // The screen shape fixes the sideways reach: with 40 degrees as the vertical angle, the
        // view at depth 30 extends 30 × tan 20° × 16/9, about 19.4, so x = 14 is in and 80 is out.
        Screen.SetReported(1280, 720, 96f);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = 40f;
        ParticleSystem ps = Make();
        ps.StartSize = 1f;
        ps.Emit(new EmitParams { Position = new Vector3(0, 0, 30) }, 1);   // ahead
        ps.Emit(new EmitParams { Position = new Vector3(0, 0, -30) }, 1);  // behind
        ps.Emit(new EmitParams { Position = new Vector3(80, 0, 30) }, 1);  // far to the right
        ps.Emit(new EmitParams { Position = new Vector3(14, 0, 30) }, 1);  // just inside the right edge
        var verts = new List<BillboardVertex>();
        Assert.Equal(2, ps.BuildQuads(cam, verts));
        // The overload given bare axes has no view to test against, so it builds quads for all
        // four, even the one behind.
        Assert.Equal(4, ps.BuildQuads(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new List<BillboardVertex>()));
    }
}
