using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat;

namespace Driftmark.Tests.Game.Combat;

public class SqrtHelperTests : EngineTest
{
    private static SqrtHelper MakeHelper() => new SceneObject("Sqrt").AddComponent<SqrtHelper>();

    [Theory]
    [InlineData(0.25f, 0.49995f, 1e-4f)]      // odd integer s = 25: the mean of entries 24 and 26
    [InlineData(0.5f, 0.70710677f, 1e-7f)]    // even integer s = 50: entry 50 alone
    [InlineData(1f, 1f, 1e-7f)]               // from the below-10 table
    [InlineData(0f, 0f, 0f)]
    [InlineData(2e9f, 44721.36f, 0.01f)]      // past every scale: the exact root
    public void Table_root_reads_the_tables_as_laid_out(float x, float expected, float tolerance)
    {
        SqrtHelper h = MakeHelper();
        Assert.Equal(expected, h.GetSqrt(x), tolerance);
    }

    [Fact]
    public void Large_values_recurse_once_per_decade()
    {
        SqrtHelper h = MakeHelper();
        Assert.Equal(h.GetSqrt(15000f) * h.sqrtTen, h.GetSqrt(150000f));
        Assert.Equal(MathF.Sqrt(1234567f), h.GetSqrt(1234567f), MathF.Sqrt(1234567f) * 1e-4f);
    }

    [Fact]
    public void Table_root_stays_close_to_the_real_root_over_a_sweep()
    {
        SqrtHelper h = MakeHelper();
        for (float x = 0.013f; x < 5e8f; x *= 1.37f)
        {
            float exact = MathF.Sqrt(x);
            Assert.True(MathF.Abs(h.GetSqrt(x) - exact) <= exact * 0.01f + 1e-3f, $"root of {x}: {h.GetSqrt(x)} against {exact}");
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-4f)]
    [InlineData(float.PositiveInfinity)]
    public void Arguments_outside_the_tables_give_the_exact_answer_without_indexing(float x)
    {
        SqrtHelper h = MakeHelper();
        float r = h.GetSqrt(x);
        Assert.Equal(MathF.Sqrt(x), r);
    }

    [Fact]
    public void Tables_exist_from_creation_and_the_static_follows_the_instance()
    {
        SqrtHelper h = MakeHelper();
        Assert.Same(h, SqrtHelper.helper);
        Assert.True(h.TablesBuilt);
        Assert.Equal(100000, h.sqrtData.sqrtNumberData.Count);
        Assert.Equal(101, h.sqrtDataBelow1.sqrtNumberData.Count);
        Assert.Equal(3.1622777f, h.sqrtTen);
        Assert.Equal(31.622776f, h.sqrtThousand);
        SceneObject.DestroyImmediate(h.SceneObject);
        Assert.Null(SqrtHelper.helper);
        // Without a helper the vessel's helpers are exact.
        Assert.Equal(MathF.Sqrt(0.25f), NavalVesselControl.GetSqrt(0.25f));
        Assert.Equal(5f, NavalVesselControl.Vector3Distance(Vector3.Zero, new Vector3(3f, 4f, 0f)));
    }
}

public class PidTests : EngineTest
{
    [Fact]
    public void Default_limit_clamps_everything_to_zero()
    {
        var pid = new SceneObject("Pid").AddComponent<PID>();
        Assert.Equal(0f, pid.GetOutput(50f, 0.02f));
        Assert.Equal(0f, pid.GetOutput(-50f, 0.02f));
    }

    [Fact]
    public void Output_follows_the_three_terms_and_the_integral_accumulates()
    {
        var pid = new SceneObject("Pid").AddComponent<PID>();
        pid.Kp = 2f; pid.Ki = 0.5f; pid.Kd = 0.1f; pid.outPutLimit = 100f;
        float first = pid.GetOutput(1f, 0.5f);   // 2·1 + 0.5·0.5 + 0.1·(1 − 0)/0.5
        Assert.Equal(2.45f, first, 1e-5f);
        float second = pid.GetOutput(3f, 0.5f);  // 2·3 + 0.5·2 + 0.1·(3 − 1)/0.5
        Assert.Equal(7.4f, second, 1e-5f);
        Assert.Equal(2f, pid.integral, 1e-6f);
        pid.outPutLimit = 1f;
        Assert.Equal(1f, pid.GetOutput(30f, 0.5f));
    }

    [Fact]
    public void A_zero_time_step_or_a_bad_error_neither_divides_by_zero_nor_poisons_the_state()
    {
        var pid = new SceneObject("Pid").AddComponent<PID>();
        pid.Kp = 1f; pid.Ki = 1f; pid.Kd = 1f; pid.outPutLimit = 10f;
        pid.GetOutput(2f, 0.1f);
        float paused = pid.GetOutput(4f, 0f);
        Assert.True(float.IsFinite(paused));
        Assert.Equal(4f + 0.2f, paused, 1e-5f); // proportional and the untouched integral, no rate of change
        pid.GetOutput(1f, 0.1f);
        Assert.Equal((1f - 4f) / 0.1f, pid.derivative, 1e-3f); // measured from the paused frame's error
        Assert.Equal(0f, pid.GetOutput(float.NaN, 0.1f));
        Assert.True(float.IsFinite(pid.integral));
        Assert.True(float.IsFinite(pid.GetOutput(1f, 0.1f)));
    }
}

public class VesselMathTests
{
    [Theory]
    [InlineData(540f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(725f, 5f)]
    [InlineData(-725f, -5f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(1e9f, -80f)]
    public void TreatEulerAngle_wraps_into_half_turns(float a, float expected) =>
        Assert.Equal(expected, NavalVesselControl.TreatEulerAngle(a), 0.01f);

    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(370f, 10f)]
    [InlineData(-370f, 350f)]
    [InlineData(360f, 360f)]
    public void TreatEulerAngle2_wraps_into_a_full_turn(float a, float expected) =>
        Assert.Equal(expected, NavalVesselControl.TreatEulerAngle2(a), 0.01f);

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Angle_wrapping_returns_for_values_that_never_land_in_range(float a)
    {
        Assert.Equal(0f, NavalVesselControl.TreatEulerAngle(a));
        Assert.Equal(0f, NavalVesselControl.TreatEulerAngle2(a));
    }

    [Fact]
    public void Water_plane_crossing_and_horizontal_vectors()
    {
        Assert.Equal(new Vector3(0f, 0f, 10f), NavalVesselControl.CalculateXZPlaneIntersection(new Vector3(0f, 10f, 0f), new Vector3(0f, -10f, 20f)));
        var level = new Vector3(1f, 5f, 2f);
        Assert.Equal(level, NavalVesselControl.CalculateXZPlaneIntersection(level, new Vector3(9f, 5f, 9f)));
        Assert.Equal(new Vector3(3f, 0f, 2f), NavalVesselControl.GetHorizontalVector(new Vector3(3f, -7f, 2f)));
        Assert.Equal(new Vector3(2f, 0f, -1f), NavalVesselControl.GetHorizontalVector(new Vector3(1f, 9f, 1f), new Vector3(3f, -4f, 0f)));
    }
}

public class CounterGuardTests
{
    [Theory]
    // counter, doors, next
    [InlineData(0, 1, 0)]     // one door: the first submerged tube is always tried first
    [InlineData(0, 3, 1)]
    [InlineData(2, 3, 0)]
    [InlineData(7, 3, 0)]     // a counter past its doors wraps instead of running off the arrays
    [InlineData(5, 0, 0)]     // no doors at all
    [InlineData(-4, 3, 0)]
    public void Tube_counters_wrap_at_the_doors(int counter, int doors, int next) =>
        Assert.Equal(next, NavalVesselControl.AdvanceTubeCounter(counter, doors));

    [Theory]
    [InlineData(0, 0, 2, 0)]
    [InlineData(1, 1, 2, 0)]
    [InlineData(5, 2, 4, 3)]  // more doors than launch points wraps into the launch points
    [InlineData(0, 0, 0, -1)]
    public void Tube_choice_stays_inside_the_launch_points(int counter, int i, int points, int index) =>
        Assert.Equal(index, NavalVesselControl.TubeLaunchIndex(counter, i, points));

    [Theory]
    [InlineData(2f, 0.5f, 0.02f, 50)]
    [InlineData(2f, 0.5f, 0f, 0)]          // paused: no time has passed
    [InlineData(2f, float.NaN, 0.02f, 0)]
    [InlineData(2f, float.PositiveInfinity, 0.02f, 0)]
    [InlineData(2f, -1f, 0.02f, 0)]
    public void Per_frame_particle_counts_never_divide_by_a_stopped_clock(float factor, float moved, float dt, int count) =>
        Assert.Equal(count, NavalVesselControl.ParticlesThisFrame(factor, moved, dt));
}
