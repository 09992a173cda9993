/*
 * Pins down the controller's static helpers with plain numbers, so no scene is needed. The first
 * class covers angle wrapping and vector geometry; the second covers the counters that pick
 * torpedo tubes and the particle count per frame. Many rows are edge cases: infinities, NaN, empty
 * arrays, counters out of range and a frame of zero length.
 */
using System.Numerics;
using Driftmark.Game.Combat;

namespace Driftmark.Tests.Game.Combat;

public class VesselMathTests
{
    /// <summary>
    /// Whole turns are removed until the angle lies within -180 to 180, and both ends stay as they
    /// are. For 1e9 the remainder is 280, which wraps to -80; floats of that size are 64 apart, so
    /// repeated subtraction of 360 would drift.
    /// </summary>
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

    /// <summary>
    /// The range is 0 to 360 and 360 itself is kept, not turned into 0; -370 needs two turns added
    /// to reach 350.
    /// </summary>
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
        // The segment falls from 10 to -10, so it meets height 0 halfway, at z = 10.
        Assert.Equal(new Vector3(0f, 0f, 10f), NavalVesselControl.CalculateXZPlaneIntersection(new Vector3(0f, 10f, 0f), new Vector3(0f, -10f, 20f)));
        var level = new Vector3(1f, 5f, 2f);
        // A level segment has no single crossing, and the first point comes back unchanged.
        Assert.Equal(level, NavalVesselControl.CalculateXZPlaneIntersection(level, new Vector3(9f, 5f, 9f)));
        Assert.Equal(new Vector3(3f, 0f, 2f), NavalVesselControl.GetHorizontalVector(new Vector3(3f, -7f, 2f)));
        // With two points the result is second minus first with the height dropped: (3 - 1, 0, 0 -
        // 1).
        Assert.Equal(new Vector3(2f, 0f, -1f), NavalVesselControl.GetHorizontalVector(new Vector3(1f, 9f, 1f), new Vector3(3f, -4f, 0f)));
    }
}

public class CounterGuardTests
{
    /// <summary>
    /// Out-of-range counters restart at 0 and are not reduced by remainder: 7 with 3 doors gives 0,
    /// where (7 + 1) % 3 would give 2.
    /// </summary>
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

    /// <summary>
    /// The index is the sum of counter and i, wrapped by the number of points: (5 + 2) % 4 is 3.
    /// With no points the answer is -1, which callers must not use as an index.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 0)]
    [InlineData(1, 1, 2, 0)]
    [InlineData(5, 2, 4, 3)]  // more doors than launch points wraps into the launch points
    [InlineData(0, 0, 0, -1)]
    public void Tube_choice_stays_inside_the_launch_points(int counter, int i, int points, int index) =>
        Assert.Equal(index, NavalVesselControl.TubeLaunchIndex(counter, i, points));

    /// <summary>
    /// The count is factor times distance over time, 2 * 0.5 / 0.02 = 50; a zero time step or a
    /// distance that is negative or not finite gives 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 0.02f, 50)]
    [InlineData(2f, 0.5f, 0f, 0)]          // paused: no time has passed
    [InlineData(2f, float.NaN, 0.02f, 0)]
    [InlineData(2f, float.PositiveInfinity, 0.02f, 0)]
    [InlineData(2f, -1f, 0.02f, 0)]
    public void Per_frame_particle_counts_never_divide_by_a_stopped_clock(float factor, float moved, float dt, int count) =>
        Assert.Equal(count, NavalVesselControl.ParticlesThisFrame(factor, moved, dt));
}
