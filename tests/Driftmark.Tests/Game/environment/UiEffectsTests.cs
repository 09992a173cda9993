/*
 * Tests two UI components by stepping frames and reading the result from the scene objects. The
 * removal test counts game time from the object's start, so it controls both the active state and
 * Time.TimeScale. The swing tests build an element through Element, run it for more than one swing
 * and compare the lowest and highest values seen with the expected ends.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;

namespace Driftmark.Tests.Game.Environment;

/// <summary>The small UI effects: an object that removes itself ten seconds after it starts, and elements that swing while their panel shows.</summary>
public class UiEffectsTests : GameTest
{
    [Fact]
    public void An_object_with_destroy_goes_ten_seconds_of_game_time_after_it_starts()
    {
        var o = new SceneObject("Short-lived");
        o.SetActive(false);
        o.AddComponent<destroy>();
        // These frames would show if they counted: 120 + 1 + 590 is past the 600 frames that make
        // ten seconds at sixty a second.
        Frames(120); // inactive: it has not started
        o.SetActive(true);
        Frames(1);
        Time.TimeScale = 0f; // stopped time holds it
        Frames(900);
        Assert.True(o.IsAlive());
        Time.TimeScale = 1f;
        // With the first frame this makes 591, about 9.85 seconds; the next 20 frames carry it
        // past ten.
        Frames(590);
        Assert.True(o.IsAlive());
        Frames(20);
        Assert.False(o.IsAlive());
    }

    private static (SimpleAnimation Anim, UiPanel Panel) Element(AnimationType type, Action<SimpleAnimation> set)
    {
        UiPanel panel = Ui.Panel(new SceneObject("Root").Transform, "Panel");
        SceneObject e = Ui.Child(panel.Transform, "Element", new Vector2(20f, 30f));
        SimpleAnimation a = e.AddComponent<SimpleAnimation>();
        a.animationType = type;
        a.thisTrans = e.Transform;
        a.thisPanel = panel;
        a.animTime = 1f;
        set(a);
        return (a, panel);
    }

    /// <summary>
    /// A travel of 10 about y = 30 runs from 25 to 35, and a scale travel of 0.2 about 1 runs from
    /// 0.9 to 1.1. The 150 frames are long enough to meet both ends.
    /// </summary>
    [Fact]
    public void Position_and_scale_swing_about_their_start_by_half_the_travel_each_way()
    {
        var (pos, _) = Element(AnimationType.Position, a => a.animVector3 = new Vector3(0f, 10f, 0f));
        var (scale, _) = Element(AnimationType.Scale, a => a.animScale = 0.2f);
        float yLo = float.MaxValue, yHi = float.MinValue, sLo = float.MaxValue, sHi = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            Frames(1);
            float y = pos.thisTrans!.LocalPosition.Y, s = scale.thisTrans!.LocalScale.X;
            yLo = MathF.Min(yLo, y); yHi = MathF.Max(yHi, y);
            sLo = MathF.Min(sLo, s); sHi = MathF.Max(sHi, s);
            Assert.Equal(20f, pos.thisTrans.LocalPosition.X);
            Assert.Equal(s, scale.thisTrans.LocalScale.Y);
        }
        Assert.Equal(25f, yLo, 0.2f);
        Assert.Equal(35f, yHi, 0.2f);
        Assert.Equal(0.9f, sLo, 0.01f);
        Assert.Equal(1.1f, sHi, 0.01f);
    }

    /// <summary>
    /// Unlike position, the swing is not centred on the start: from 0 with an angle of 40 it runs
    /// from 0.5 × 40 = 20 to 1.5 × 40 = 60.
    /// </summary>
    [Fact]
    public void A_rotation_swings_between_half_and_one_and_a_half_turns_of_its_angle_from_the_start()
    {
        var (rot, _) = Element(AnimationType.Rotation, a => a.animRot = new Vector3(0f, 0f, 40f));
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            Frames(1);
            float z = rot.thisTrans!.LocalEulerAngles.Z;
            lo = MathF.Min(lo, z);
            hi = MathF.Max(hi, z);
        }
        Assert.Equal(20f, lo, 0.5f);
        Assert.Equal(60f, hi, 0.5f);
    }

    [Fact]
    public void A_panel_at_half_alpha_or_less_freezes_the_element_where_it_is()
    {
        // Unscaled time is chosen so that the stopped clock below cannot be what holds the
        // element; only the panel's alpha can.
        var (pos, panel) = Element(AnimationType.Position, a => { a.animVector3 = new Vector3(0f, 10f, 0f); a.useUnscaledTime = true; });
        Frames(10);
        panel.Alpha = 0.5f;
        Frames(1);
        Vector3 frozen = pos.thisTrans!.LocalPosition;
        Time.TimeScale = 0f; // real time keeps it going once shown again
        Frames(20);
        Assert.Equal(frozen, pos.thisTrans.LocalPosition);
        panel.Alpha = 0.51f;
        Frames(1);
        Assert.NotEqual(frozen, pos.thisTrans.LocalPosition);
    }
}
