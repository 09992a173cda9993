using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat;

/// <summary>The Tench and Flower templates under their force model, steered by scripts.</summary>
public class ForceModelTests : GameTest
{
    private const float Step = 0.02f;

    public ForceModelTests() => CombatTestScene.CreateArena(withTerrain: false);

    private static NavalVesselControl Spawn(VesselClass c, Vector3 at, Func<float, (float, float, float, float)> script, float heading = 0f)
    {
        NavalVesselControl v = VesselTemplates.Spawn(c, at, Quat.Euler(0f, heading, 0f), Allegiance.EnemyAllegiance)!;
        if (v.vesselType == VesselType.Submarine) v.SnapToVesselDepth(at.Y == 0f ? v.surfacedDepth : at.Y);
        v.SceneObject.AddComponent<ScriptedHelm>().script = script;
        return v;
    }

    private void Run(float seconds) => Frames((int)MathF.Round(seconds / Step), Step);

    /// <summary>The hull's mean height over a stretch of time.</summary>
    private float MeanHeight(NavalVesselControl v, float seconds)
    {
        int steps = (int)MathF.Round(seconds / Step);
        double sum = 0;
        for (int i = 0; i < steps; i++)
        {
            Frames(1, Step);
            sum += v.thisTransform.Position.Y;
        }
        return (float)(sum / steps);
    }

    private static float Heading(NavalVesselControl v)
    {
        Vector3 f = v.thisTransform.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    [Fact]
    public void Full_thrust_balances_the_drag_at_the_speed_limit()
    {
        NavalVesselControl ship = Spawn(VesselClass.FlowerClass, Vector3.Zero, _ => (1f, 0f, 0f, 1f));
        NavalVesselControl sub = Spawn(VesselClass.TenchClass, new Vector3(400f, 0f, 0f), _ => (1f, 0f, 0f, 1f));
        Run(240f);
        // The drag factor is the thrust over the square of the limit in metres per second.
        float limit = 16f * GameGlobals.metresPerSecondPerKnot;
        Assert.Equal(ship.maxEngineThrust / (limit * limit), ship.speedDragFactor, 1e-2f);
        Assert.InRange(ship.speedInKnots, 15.6f, 16.05f);
        Assert.InRange(sub.speedInKnots, 19.6f, 20.3f);
        Assert.Equal(sub.surfacedDepth, sub.thisTransform.Position.Y, 0.05f);   // a surfaced boat under way stays surfaced
    }

    [Fact]
    public void A_submerged_submarine_is_held_to_its_reduced_submerged_speed()
    {
        // Tanks trimmed so the boat neither rises nor sinks at depth.
        NavalVesselControl sub = Spawn(VesselClass.TenchClass, new Vector3(0f, -40f, 0f), _ => (1f, 0f, 0f, 1f - (2428f - 1570f) / 900f));
        sub.ballastTanksOccupancyPercentage = 100f * (2428f - 1570f) / 900f;
        Run(180f);
        Assert.Equal(8.75f * 0.8f, sub.maxSpeedSubmerged, 1e-4f);
        Assert.InRange(sub.speedInKnots, 6.6f, 7.05f);
        Assert.Equal(-40f, sub.thisTransform.Position.Y, 1.5f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Positive_yaw_turns_to_starboard_and_negative_to_port(float yaw)
    {
        NavalVesselControl ship = Spawn(VesselClass.FlowerClass, Vector3.Zero, t => (1f, t > 40f ? yaw : 0f, 0f, 1f));
        Run(40f);
        Assert.Equal(0f, Heading(ship), 0.5f);
        Run(15f);
        float heading = Heading(ship);
        Assert.True(MathF.Sign(heading) == MathF.Sign(yaw) && MathF.Abs(heading) > 20f, $"heading {heading} after yaw {yaw}");
        Assert.True(MathF.Sign(ship.thisTransform.Position.X) == MathF.Sign(yaw));
        // The turn rate is held to the class's limit (radians per second in the vessel's own frame).
        Assert.True(MathF.Abs(ship.localAngularVelocity.Y) <= ship.maxYawAngularVelocity * 1.1f);
        // Going astern the rudder acts the other way round.
        NavalVesselControl astern = Spawn(VesselClass.FlowerClass, new Vector3(600f, 0f, 0f), t => (-0.25f, t > 125f ? yaw : 0f, 0f, 1f));
        Run(60f);
        float before = Heading(astern);
        Run(20f);
        Assert.True(MathF.Sign(Heading(astern) - before) == -MathF.Sign(yaw), $"astern heading {before} → {Heading(astern)}");
    }

    [Fact]
    public void Positive_pitch_puts_the_bow_down_and_the_boat_dives_and_negative_pitch_brings_it_up()
    {
        NavalVesselControl sub = Spawn(VesselClass.TenchClass, Vector3.Zero, t => t < 30f ? (1f, 0f, 1f, 0f) : (1f, 0f, -1f, 1f));
        Run(30f);
        Assert.True(sub.currentPitchAngle > 5f, $"pitch {sub.currentPitchAngle}");      // bow below the horizon is positive
        Assert.True(sub.thisTransform.Forward.Y < -0.08f);
        Assert.True(sub.thisTransform.Position.Y < sub.submergedDepth);
        float diving = sub.thisTransform.Position.Y;
        Run(8f);
        Assert.True(sub.currentPitchAngle < -5f, $"pitch {sub.currentPitchAngle}");
        Assert.True(sub.thisTransform.Position.Y > diving + 5f);
        Run(40f);
        Assert.Equal(sub.surfacedDepth, MeanHeight(sub, 10f), 0.3f);
    }

    [Fact]
    public void Empty_tanks_float_at_the_surfaced_depth_and_full_tanks_sink_at_the_drag_terminal_rate()
    {
        NavalVesselControl floater = Spawn(VesselClass.TenchClass, new Vector3(0f, -30f, 0f), _ => (0f, 0f, 0f, 1f));
        floater.ballastTanksOccupancyPercentage = 0f;
        NavalVesselControl sinker = Spawn(VesselClass.TenchClass, new Vector3(300f, 0f, 0f), _ => (0f, 0f, 0f, 0f));
        Run(5f);
        // The tanks fill at their rate, percent per second.
        Assert.Equal(5f * sinker.ballastTankSpeed, sinker.ballastTanksOccupancyPercentage, 1f);
        Run(55f);
        float y0 = sinker.thisTransform.Position.Y;
        Run(10f);
        float rate = (y0 - sinker.thisTransform.Position.Y) / 10f;
        // Weight minus buoyancy below the submerged depth against the sideways drag of a hull falling flat.
        float excess = (1570f + 900f - 2428f) * GameGlobals.kilogramsPerLongTon * 9.81f;
        float expected = MathF.Sqrt(excess / (sinker.dragCoefficient * sinker.dragCurve.Evaluate(1f)));
        Assert.Equal(expected, rate, expected * 0.05f);
        Run(40f);
        Assert.Equal(floater.surfacedDepth, MeanHeight(floater, 20f), 0.2f);
        Assert.True(floater.depthInFeet < 6f);
    }

    [Fact]
    public void Hulls_rest_at_their_surfaced_depth_and_return_to_it_when_disturbed()
    {
        NavalVesselControl resting = Spawn(VesselClass.FlowerClass, Vector3.Zero, _ => (0f, 0f, 0f, 1f));
        NavalVesselControl boat = Spawn(VesselClass.TenchClass, new Vector3(300f, 0f, 0f), _ => (0f, 0f, 0f, 1f));
        NavalVesselControl tossed = Spawn(VesselClass.FlowerClass, new Vector3(0f, 1.5f, 300f), _ => (0f, 0f, 0f, 1f));
        tossed.thisTransform.Rotation = Quat.Euler(4f, 0f, 6f);
        Run(20f);
        Assert.Equal(0f, resting.thisTransform.Position.Y, 0.01f);
        Assert.Equal(boat.surfacedDepth, boat.thisTransform.Position.Y, 0.01f);
        // Heave dies away slowly under a drag that grows with the square of the speed; pitch and roll settle.
        float early = HeightSwing(tossed, 12f);
        Run(60f);
        float late = HeightSwing(tossed, 12f);
        Assert.True(late < early * 0.5f && late < 0.6f, $"swing {early} then {late}");
        Assert.True(tossed.currentRollAngle < 1f, $"roll {tossed.currentRollAngle}");
        Assert.True(MathF.Abs(tossed.currentPitchAngle) < 1f, $"pitch {tossed.currentPitchAngle}");
    }

    /// <summary>Highest minus lowest height of a hull over a stretch of time.</summary>
    private float HeightSwing(NavalVesselControl v, float seconds)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < (int)(seconds / Step); i++)
        {
            Frames(1, Step);
            lo = MathF.Min(lo, v.thisTransform.Position.Y);
            hi = MathF.Max(hi, v.thisTransform.Position.Y);
        }
        return hi - lo;
    }

    [Theory]
    // ship: height, displacement
    [InlineData(VesselType.Ship, 12f, 0f)]            // at surfaced + height or higher nothing is in the water
    [InlineData(VesselType.Ship, 20f, 0f)]
    [InlineData(VesselType.Ship, 6f, 500f)]
    [InlineData(VesselType.Ship, 0f, 1000f)]
    [InlineData(VesselType.Ship, -5f, 2000f)]
    [InlineData(VesselType.Ship, -10f, 3000f)]
    [InlineData(VesselType.Ship, -55f, 1750f)]         // between submerged and flooded it loses buoyancy toward flooded
    [InlineData(VesselType.Ship, -200f, 500f)]
    [InlineData(VesselType.Submarine, -5f, 2000f)]
    [InlineData(VesselType.Submarine, -50f, 3000f)]    // below the submerged depth a submarine keeps its submerged displacement
    public void Displacement_follows_the_height_of_the_hull(VesselType type, float y, float expected)
    {
        NavalVesselControl v = TestVessels.Make("Hull", type, Vector3.Zero, c =>
        {
            c.vesselHeight = 12f;
            c.displacementSurfaced = 1000f;
            c.displacementSubmerged = 3000f;
            c.displacementFlooded = 500f;
        });
        Assert.Equal(expected, v.DisplacementAt(y, out _), 1e-2f);
    }

    [Fact]
    public void Speed_limits_by_height()
    {
        NavalVesselControl sub = TestVessels.Make("Sub", VesselType.Submarine, Vector3.Zero, c => { c.maxSpeedSurfaced = 20f; c.maxSpeedSubmerged = 10f; });
        Assert.Equal(8f, sub.maxSpeedSubmerged);                         // cut to 80 % at creation
        Assert.Equal(20f, sub.ThrustSpeedLimit(1f, 0f));
        Assert.Equal(8f, sub.ThrustSpeedLimit(1f, -10f));
        Assert.Equal(7f, sub.ThrustSpeedLimit(0.5f, -5f));
        Assert.Equal(30f, sub.ThrustSpeedLimit(1f, 6f));                 // lifting out of the water it may go faster
        sub.DisplacementAt(-5f, out float drag);
        Assert.Equal(14f, drag);
        NavalVesselControl ship = TestVessels.Make("Ship", VesselType.Ship, Vector3.Zero);
        Assert.Equal(8f, ship.ThrustSpeedLimit(0.5f, -3f));
    }

    [Theory]
    // n, centre, fwd quarter, aft quarter, bow, stern, player's clamp of full ahead, player's clamp of full astern, AI throttle from 0.5
    [InlineData(1, false, false, false, true, false, 0f, -0.25f, -0.25f)]
    [InlineData(1, false, true, false, false, false, 0f, -0.25f, -0.25f)]
    [InlineData(1, false, false, true, false, false, 1f, 0f, 1f)]
    [InlineData(1, false, false, false, false, true, 1f, 0f, 1f)]
    [InlineData(1, true, false, false, false, false, 1f, -0.25f, 0.5f)]
    [InlineData(2, false, true, false, true, false, 0f, -0.25f, -0.25f)]
    [InlineData(2, true, false, false, true, false, 0f, -0.25f, -0.25f)]
    [InlineData(2, true, true, false, false, false, 0f, -0.25f, -0.25f)]
    [InlineData(2, true, false, false, false, true, 1f, 0f, 1f)]
    [InlineData(2, false, false, true, false, true, 1f, 0f, 1f)]
    [InlineData(2, true, false, true, false, false, 1f, 0f, 1f)]
    [InlineData(2, false, false, false, true, true, 1f, -0.25f, 0.5f)]
    [InlineData(3, true, true, true, false, false, 1f, -0.25f, 0.5f)]
    [InlineData(0, false, false, false, false, false, 1f, -0.25f, 0.5f)]
    public void Ground_probes_limit_the_throttle(int n, bool centre, bool fwd, bool aft, bool bow, bool stern, float ahead, float astern, float ai)
    {
        Assert.Equal(ahead, NavalVesselControl.GroundLimitedThrottle(1f, true, n, centre, fwd, aft, bow, stern));
        Assert.Equal(astern, NavalVesselControl.GroundLimitedThrottle(-0.25f, true, n, centre, fwd, aft, bow, stern));
        Assert.Equal(ai, NavalVesselControl.GroundLimitedThrottle(0.5f, false, n, centre, fwd, aft, bow, stern));
    }

    [Fact]
    public void A_dive_plane_out_of_the_water_cancels_the_pitch_command()
    {
        NavalVesselControl sub = Spawn(VesselClass.TenchClass, Vector3.Zero, _ => (1f, 0f, 1f, 1f));
        sub.elevatorCheckPoints[0].LocalPosition = new Vector3(0f, 3f, 30f);   // held above the surface
        Run(20f);
        Assert.True(MathF.Abs(sub.currentPitchAngle) < 1f, $"pitch {sub.currentPitchAngle}");
    }

    [Fact]
    public void A_paused_game_applies_no_force()
    {
        NavalVesselControl ship = Spawn(VesselClass.FlowerClass, new Vector3(0f, 2f, 0f), _ => (1f, 1f, 0f, 1f));
        Time.TimeScale = 0f;
        Run(5f);
        Assert.Equal(new Vector3(0f, 2f, 0f), ship.thisTransform.Position);
        Assert.Equal(Vector3.Zero, ship.thisRigidbody!.Velocity);
        ship.ApplyVesselForces(0f);
        Assert.Equal(Vector3.Zero, ship.thisRigidbody.Velocity);
    }
    /// <summary>Records the solver's height and the force model's pitch at every physics step of a vessel.</summary>
    private sealed class StepRecorder : Component
    {
        public NavalVesselControl? vessel;
        public readonly List<(float Height, float Pitch)> steps = new();

        public override void FixedUpdate()
        {
            if (vessel?.thisRigidbody != null) steps.Add((vessel.thisRigidbody.Position.Y, vessel.currentPitchAngle));
        }
    }

    [Fact]
    public void The_players_interpolated_boat_trims_as_the_computers_boat_at_any_frame_rate()
    {
        // One script for both: ahead and dive, then blow the tanks and come up. Each frame rate gets a fresh runtime.
        var results = new List<(float Height, float Pitch)>();
        foreach (int framesPerSecond in new[] { 30, 60, 144 })
        {
            using var host = new HeadlessHost(render: false);
            CombatTestScene.CreateArena(withTerrain: false);
            Func<float, (float, float, float, float)> script = t => t < 6f ? (1f, 0f, 1f, 0f) : (1f, 0f, -1f, 1f);
            NavalVesselControl player = Spawn(VesselClass.TenchClass, Vector3.Zero, script);
            NavalVesselControl computer = Spawn(VesselClass.TenchClass, new Vector3(400f, 0f, 0f), script);
            NavalVesselControl.currentNavalVessel = player;
            var recorders = new[] { player, computer }.Select(v =>
            {
                // The first steps of a slow frame come before the helm's first frame: start on the script's inputs.
                (v.engineInput, v.yawInput, v.pitchInput, v.bouyantInput) = script(0f);
                var r = v.SceneObject.AddComponent<StepRecorder>();
                r.vessel = v;
                return r;
            }).ToArray();
            host.Step((int)(12f * framesPerSecond) + 2, 1f / framesPerSecond);
            Assert.True(player.thisRigidbody!.Interpolate);   // the player's boat is drawn between steps
            Assert.True(recorders.All(r => r.steps.Count > 590));
            for (int k = 0; k < 590; k++)
            {
                Assert.Equal(recorders[1].steps[k].Height, recorders[0].steps[k].Height, 0.01f);
                Assert.Equal(recorders[1].steps[k].Pitch, recorders[0].steps[k].Pitch, 0.05f);
            }
            var (playerHeight, playerPitch) = recorders[0].steps[300];
            results.Add((playerHeight, playerPitch));
        }
        Assert.True(results[0].Height < -5f, $"height {results[0].Height}");   // the script did dive
        Assert.All(results, r => Assert.Equal(results[1].Height, r.Height, 0.01f));
        Assert.All(results, r => Assert.Equal(results[1].Pitch, r.Pitch, 0.05f));
    }
}
