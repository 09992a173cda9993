using System.Numerics;
using Driftmark.Game.Battle;

namespace Driftmark.Tests.Game.Battle;

/// <summary>The lessons' hand and arrow as functions of the time since their clock started.</summary>
public class TutorialPointerTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<string, float, float, float> Positions => new()
    {
        // PingPong(1.5 t, 1.5) × 15: out to 22.5 at t = 1, back at t = 2 (period 2 s).
        { "bob right", 0f, 100f, 20f },
        { "bob right", 0.5f, 111.25f, 20f },
        { "bob right", 1f, 122.5f, 20f },
        { "bob right", 1.5f, 111.25f, 20f },
        { "bob right", 2f, 100f, 20f },
        { "bob up", 1f, 100f, 42.5f },
        // PingPong(t, 2) × 100 from (−258, −217): 200 to the right at 2 s, back at 4 s.
        { "sweep", 0f, -258f, -217f },
        { "sweep", 1f, -158f, -217f },
        { "sweep", 2f, -58f, -217f },
        { "sweep", 3f, -158f, -217f },
        { "sweep", 4f, -258f, -217f },
        // The figure eight: v = 4t/6; (u, w) through its four pieces round (−158, −217), 100 by 33.
        { "eight", 0f, -158f, -217f },
        { "eight", 0.75f, -108f, -184f },
        { "eight", 1.5f, -58f, -217f },
        { "eight", 2.25f, -108f, -250f },
        { "eight", 3f, -158f, -217f },
        { "eight", 3.75f, -208f, -184f },
        { "eight", 4.5f, -258f, -217f },
        { "eight", 5.25f, -208f, -250f },
        { "eight", 6f, -158f, -217f },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Each_pointer_stands_where_its_table_puts_it(string name, float t, float x, float y)
    {
        Vector3 p = name switch
        {
            "bob right" => TutorialPointers.BobRight(100f, 20f, t),
            "bob up" => TutorialPointers.BobUp(100f, 20f, t),
            "sweep" => TutorialPointers.Sweep(t),
            _ => TutorialPointers.FigureEight(t, out _),
        };
        Near(new Vector3(x, y, 0f), p);
    }

    [Fact]
    public void The_icon_bob_stands_over_the_bottom_button_by_whether_the_third_icon_shows()
    {
        Near(new Vector3(-10f, 115f, 0f), TutorialPointers.IconBob(false, 0f));
        Near(new Vector3(70f, 145f, 0f), TutorialPointers.IconBob(true, 0f));
        Near(new Vector3(70f, 167.5f, 0f), TutorialPointers.IconBob(true, 1f));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.166f, 0.875f)] // o = 0.083: halfway down the first press
    [InlineData(0.332f, 0.75f)] // o = 0.166: fully pressed
    [InlineData(0.666f, 1f)]    // o = 0.333: up again
    [InlineData(1f, 0.75f)]     // o = 0.5: the second press
    [InlineData(1.332f, 1f)]    // o = 0.666: up, and resting until the round ends
    [InlineData(1.9f, 1f)]
    public void The_pulse_presses_twice_each_round(float t, float scale)
    {
        Vector3 s = TutorialPointers.Pulse(t, out bool restart);
        Assert.Equal(scale, s.X, 2);
        Assert.Equal(s.X, s.Y);
        Assert.False(restart);
    }

    [Fact]
    public void The_pulse_and_the_figure_eight_are_continuous_at_their_pieces_ends_and_their_restarts()
    {
        const float e = 1e-4f;
        // The pulse's pieces end at o = 0.166, 0.333, 0.5 and 0.666 (t twice that); its round ends when o passes 1.
        foreach (float o in new[] { 0.166f, 0.333f, 0.5f, 0.666f })
            Assert.Equal(TutorialPointers.Pulse(2f * o - e, out _).X, TutorialPointers.Pulse(2f * o + e, out _).X, 2);
        Vector3 end = TutorialPointers.Pulse(2f + 2f * e, out bool restarted);
        Assert.True(restarted);
        Assert.Equal(TutorialPointers.Pulse(0f, out _).X, end.X, 4);
        // The eight's pieces end at v = 1, 2, 3 (t = 1.5, 3, 4.5); its round ends at t = 6, where it is back at its start.
        foreach (float t in new[] { 1.5f, 3f, 4.5f })
            Near(TutorialPointers.FigureEight(t - e, out _), TutorialPointers.FigureEight(t + e, out _), 0.05f);
        Vector3 last = TutorialPointers.FigureEight(6f - e, out bool early);
        Vector3 again = TutorialPointers.FigureEight(6f + e, out bool restart);
        Assert.False(early);
        Assert.True(restart);
        Near(last, again, 0.05f);
        Near(new Vector3(-158f, -217f, 0f), again);
    }

    [Fact]
    public void The_swipes_move_in_fifths_of_a_unit_and_jump_back_200_at_each_wrap()
    {
        // RoundToInt(300 t) in steps: 0.5 rounds to the even 0, 1.5 to 2.
        Assert.Equal(0f, TutorialPointers.SwipeOffset(0.5f / 300f));
        Assert.Equal(0.4f, TutorialPointers.SwipeOffset(1.5f / 300f), 5);
        Assert.Equal(0.2f, TutorialPointers.SwipeOffset(1f / 300f), 5);
        var offsets = Enumerable.Range(0, 700).Select(i => TutorialPointers.SwipeOffset(i / 60f / 2f)).ToArray();
        Assert.All(offsets, o => Assert.Equal(0f, (o * 5f) - MathF.Round(o * 5f), 3));
        // 199.8 just before 1000/300 s, 0 at it: the hand jumps back 200 units and rises again.
        Assert.Equal(199.8f, TutorialPointers.SwipeOffset(999f / 300f), 3);
        Assert.Equal(0f, TutorialPointers.SwipeOffset(1000f / 300f), 3);
        Assert.Equal(199.8f, TutorialPointers.SwipeOffset(1999f / 300f), 3);
        Near(new Vector3(-158f, -117f, 0f), TutorialPointers.SwipeUp(-217f, 100f / 60f));
        Near(new Vector3(-158f, -67f, 0f), TutorialPointers.SwipeDown(-17f, 50f / 60f));
        Near(new Vector3(-158f, -217f, 0f), TutorialPointers.SwipeUp(-217f, 1000f / 300f));
    }

    [Fact]
    public void The_frozen_drops_arrow_nods_twice_as_fast_and_the_map_hints_by_their_reach()
    {
        Near(new Vector3(-267.5f, -300f, 0f), TutorialPointers.FastBobRight(-290f, -300f, 0.5f));
        Near(new Vector3(-290f, -300f, 0f), TutorialPointers.FastBobRight(-290f, -300f, 1f));
        Assert.Equal(10f, TutorialPointers.MapHintOffset(2f / 3f, 10f), 3);
        Assert.Equal(15f, TutorialPointers.MapHintOffset(2f / 3f, 15f), 3);
        Assert.Equal(22.5f, TutorialPointers.MapHintOffset(1f, 15f), 3);
        Assert.Equal(0f, TutorialPointers.MapHintOffset(2f, 15f), 3);
    }
}
