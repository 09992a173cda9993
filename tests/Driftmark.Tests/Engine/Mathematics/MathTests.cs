/*
 * Pins the conventions of the engine's maths helpers: the order and sense of rotations, clamping,
 * rounding, the bounds of random ranges and the sampling of animation curves. Each test feeds
 * hand-worked inputs to the static helpers and compares the results, vectors mostly through Near
 * and floats to a number of decimal places. Rng is state shared by its callers, so a test seeds it
 * with InitState before reading it. Naming a collection matters for the same reason: xunit runs
 * the classes of one collection one after another, not in parallel.
 */
using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Tests.Engine.Mathematics;

// The random numbers are the runtime's own.
[Collection(RuntimeTests.Name)]
public class MathTests
{
    /// <summary>
    /// Measures the straight-line distance, so errors on the three axes add up against one
    /// tolerance. A NaN in either vector makes the comparison false and fails the test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    [Theory]
    // yaw: +z turns toward +x
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    // pitch: +z turns toward −y
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    // roll: +x turns toward +y
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    // z first, then x, then y: roll 90 then yaw 90 takes +x to +y (yaw leaves y alone)
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    // x then y: pitch 90 (forward → down), yaw leaves down alone
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    // x then y: pitch 90 takes up to forward, yaw 90 takes forward to +x
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    public void Euler_applies_z_then_x_then_y(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        Near(new Vector3(rx, ry, rz), Quat.Euler(ex, ey, ez).Rotate(new Vector3(vx, vy, vz)));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 270f, 180f)]
    [InlineData(80f, 10f, 5f)]
    public void Euler_round_trips(float x, float y, float z)
    {
        // Compares the rotations and not the angles, because several angle triples name one
        // rotation: a pitch of 350 may come back as -10 and still be right.
        Quaternion q = Quat.Euler(x, y, z);
        Vector3 e = Quat.ToEuler(q);
        Assert.True(Quat.Angle(q, Quat.Euler(e)) < 0.01f, $"{e}");
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        var dir = Vector3.Normalize(new Vector3(1, 2, -3));
        Quaternion q = Quat.LookRotation(dir);
        Near(dir, q.Rotate(Vec3.Forward));
        Assert.True(q.Rotate(Vec3.Up).Y > 0f);
        // A zero vector has no direction to look in; the result must be exactly identity, not NaN.
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
        Near(Vec3.Up, Quat.LookRotation(Vec3.Up).Rotate(Vec3.Forward)); // parallel to up stays defined
        // Looking to starboard is a yaw of +90.
        Assert.Equal(90f, Quat.ToEuler(Quat.LookRotation(Vec3.Right)).Y, 3);
    }

    [Fact]
    public void Angle_axis_rotate_towards_and_angles()
    {
        Near(Vec3.Right, Quat.AngleAxis(90f, Vec3.Up).Rotate(Vec3.Forward));
        Assert.Equal(90f, Quat.Angle(Quaternion.Identity, Quat.AngleAxis(90f, Vec3.Up)), 3);
        Quaternion to = Quat.Euler(0f, 90f, 0f);
        Quaternion step = Quat.RotateTowards(Quaternion.Identity, to, 30f);
        Assert.Equal(30f, Quat.Angle(Quaternion.Identity, step), 2);
        // The step of 500 is larger than the 90 degrees left, so the result must equal the target
        // exactly, with no overshoot.
        Assert.Equal(to, Quat.RotateTowards(Quaternion.Identity, to, 500f));
        Assert.Equal(90f, Vec3.Angle(Vec3.Forward, Vec3.Right), 4);
        // The angle to a zero vector is undefined; callers get 0 and not NaN.
        Assert.Equal(0f, Vec3.Angle(Vector3.Zero, Vec3.Right));
        Assert.Equal(90f, Vec3.SignedAngle(Vec3.Forward, Vec3.Right, Vec3.Up), 4);
        Assert.Equal(-90f, Vec3.SignedAngle(Vec3.Forward, Vec3.Left, Vec3.Up), 4);
        Near(Vec3.Right, Quat.FromToRotation(Vec3.Forward, Vec3.Right).Rotate(Vec3.Forward));
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.6f, 3)]
    [InlineData(-2.4f, -2)]
    public void Round_to_int_is_half_to_even(float f, int expected) => Assert.Equal(expected, Mathf.RoundToInt(f));

    /// <summary>
    /// Beyond 0 and 1 the factor is clamped, so -1 gives a and 2 gives b. Falling ends work too: 10
    /// + (0 - 10) * 0.25 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(10f, 0f, 0.25f, 7.5f)]
    public void Lerp_clamps(float a, float b, float t, float expected) => Assert.Equal(expected, Mathf.Lerp(a, b, t), 5);

    /// <summary>
    /// Equal ends would divide by zero, so they give 0 whatever v is. With falling ends the
    /// fraction still runs from a to b: (2.5 - 10) / (0 - 10) = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 7f, 0f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    public void Inverse_lerp_with_equal_ends_is_zero(float a, float b, float v, float expected) => Assert.Equal(expected, Mathf.InverseLerp(a, b, v), 5);

    [Fact]
    public void Scalar_helpers()
    {
        // Zero counts as positive here, unlike Math.Sign, which returns 0 for it.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.001f));
        Assert.Equal(5f, Mathf.MoveTowards(0f, 10f, 5f));
        Assert.Equal(10f, Mathf.MoveTowards(8f, 10f, 5f));
        // The short way round: 355 - 5 = 350, which is 10 degrees backwards. Exactly half a turn
        // stays +180.
        Assert.Equal(-10f, Mathf.DeltaAngle(5f, 355f));
        Assert.Equal(180f, Mathf.DeltaAngle(0f, 180f));
        Assert.Equal(1f, Mathf.Repeat(361f, 360f), 4);
        Near(new Vector3(0, 0, 3), Vec3.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 3f));
        Near(new Vector3(0, 0, 10), Vec3.MoveTowards(new Vector3(0, 0, 9), new Vector3(0, 0, 10), 3f));
        // Only the direction of the second vector counts: 6 / 4 * (2, 0, 0) = (3, 0, 0).
        Near(new Vector3(3, 0, 0), Vec3.Project(new Vector3(3, 4, 0), new Vector3(2, 0, 0)));
    }

    [Fact]
    public void Random_ranges_include_float_ends_and_exclude_the_int_top()
    {
        Rng.InitState(7);
        var ints = new HashSet<int>();
        float min = float.MaxValue, max = float.MinValue;
        // So many draws over a width of 2 lie about 0.00001 apart on average, so the extremes must
        // come within 0.001 of both ends.
        for (int i = 0; i < 200_000; i++)
        {
            ints.Add(Rng.Range(0, 4));
            float f = Rng.Range(-1f, 1f);
            min = MathF.Min(min, f);
            max = MathF.Max(max, f);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, ints.Order());
        Assert.InRange(min, -1f, -0.999f);
        Assert.InRange(max, 0.999f, 1f);
        // An empty int range returns its lower bound instead of failing.
        Assert.Equal(5, Rng.Range(5, 5));
        Assert.InRange(Rng.Range(5, 2), 3, 5); // reversed bounds stay within them
        Rng.InitState(99);
        float a = Rng.Value;
        Rng.InitState(99);
        Assert.Equal(a, Rng.Value);
        Assert.InRange(Rng.InsideUnitSphere.Length(), 0f, 1f);
        Assert.Equal(1f, Rng.OnUnitSphere.Length(), 4);
    }

    [Fact]
    public void Animation_curves_interpolate_and_hold_their_ends()
    {
        var lin = AnimationCurve.Linear(0f, 0f, 2f, 10f);
        Assert.Equal(5f, lin.Evaluate(1f), 4);
        Assert.Equal(0f, lin.Evaluate(-5f));
        Assert.Equal(10f, lin.Evaluate(99f));
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        Assert.True(ease.Evaluate(0.1f) < 0.1f); // eases in
        var pw = AnimationCurve.PiecewiseLinear((0f, 0f), (1f, 1f), (3f, -1f));
        // Time 2 is midway between the keys (1, 1) and (3, -1), so the value is 0.
        Assert.Equal(0f, pw.Evaluate(2f), 4);
        // A curve without keys, and below a NaN time, must give 0 and not throw or spread NaN.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(0f, lin.Evaluate(float.NaN));
    }
}
