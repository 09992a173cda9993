/*
 * Checks the table-based square root against known entries, against MathF.Sqrt and at the inputs
 * where it falls back to the exact root. Each test builds its own SqrtHelper, which also becomes
 * the static SqrtHelper.helper that the last test follows until the component is destroyed.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat;

namespace Driftmark.Tests.Game.Combat;

public class SqrtHelperTests : GameTest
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
        // The root of 10x is √10 times the root of x, so 150000 takes the result for 15000 times
        // sqrtTen. Both sides do the same float arithmetic, hence no tolerance.
        Assert.Equal(h.GetSqrt(15000f) * h.sqrtTen, h.GetSqrt(150000f));
        Assert.Equal(MathF.Sqrt(1234567f), h.GetSqrt(1234567f), MathF.Sqrt(1234567f) * 1e-4f);
    }

    [Fact]
    public void Table_root_stays_close_to_the_real_root_over_a_sweep()
    {
        SqrtHelper h = MakeHelper();
        // Growing by a factor instead of a fixed step gives each decade a similar number of
        // samples. The added 1e-3 matters at the small end, where one percent of a root near 0.11
        // is only about 0.001.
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
        // The root of NaN and of -4 is NaN, and Assert.Equal accepts NaN against NaN where ==
        // would not.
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
        // The immediate form is needed because the next line already expects the static to be
        // cleared.
        SceneObject.DestroyImmediate(h.SceneObject);
        Assert.Null(SqrtHelper.helper);
        // Without a helper the vessel's helpers are exact.
        Assert.Equal(MathF.Sqrt(0.25f), NavalVesselControl.GetSqrt(0.25f));
        Assert.Equal(5f, NavalVesselControl.Vector3Distance(Vector3.Zero, new Vector3(3f, 4f, 0f)));
    }
}
