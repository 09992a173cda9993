/*
 * Builds sliders on a UI root and drives them both by value and with the mouse. SetValue moves
 * only the knob's target, and the knob glides there as frames run; SetValueInstant moves both at
 * once. GetValue reads where the knob is shown and GetValueInstant where it is heading, so the two
 * differ during a glide. Mouse changes reach a slider only when a frame runs, so each press, move
 * and release is followed by Frames.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.View;

/// <summary>The HUD slider: values, stops and snapping, the glide, and the fingers it follows (the mouse is finger 0).</summary>
public class InputSliderTests : GameTest
{
    /// <summary>
    /// Parent of every slider a test makes; tests with several place them 300 apart so that their
    /// hit areas don't overlap.
    /// </summary>
    private readonly UiRoot _root;

    public InputSliderTests()
    {
        // The screen size is set before the root is made, so that turning UI points into mouse
        // positions starts from a known size.
        Screen.SetReported(1280, 720, 96f);
        _root = UiRoot.Create();
    }

    /// <summary>A slider whose track is centred at a point of the virtual screen, its knob at the track's centre.</summary>
    private InputSlider Make(Vector2 at, SliderDirection direction = SliderDirection.Vertical, float swing = 100f, float speed = 300f,
        SliderType type = SliderType.Fixed, SegmentType segmentType = SegmentType.Continuous, params float[] stops)
    {
        bool vertical = direction == SliderDirection.Vertical;
        // The track is 240 long, so with the default swing of 100 the 40-wide knob ends exactly at
        // its edges: 100 + 20 = 120.
        UiSprite track = Ui.Sprite(_root.Transform, "Track", StandardSprites.White, vertical ? 40 : 240, vertical ? 240 : 40, at);
        UiCollider trackHit = track.AddComponent<UiCollider>();
        // The knob lies over the track's own hit area, and the greater depth puts it on top.
        UiSprite knob = Ui.Sprite(track.Transform, "Knob", StandardSprites.Knob, 40, 40, Vector2.Zero, depth: 2);
        UiCollider knobHit = knob.AddComponent<UiCollider>();
        var s = track.AddComponent<InputSlider>();
        s.sliderHolder = knob.Transform;
        s.sliderParent = track.Transform;
        s.foreGroundCollider = knobHit;
        s.backGroundCollider = trackHit;
        s.swing = swing;
        s.movementSpeed = speed;
        s.sliderDirection = direction;
        s.sliderType = type;
        s.segmentType = segmentType;
        s.segments = stops;
        // The frame comes after every setting is in place, so the slider's first update already
        // sees its colliders, swing and stops. Without stops, params gives an empty array, not
        // null.
        Frames(1);
        return s;
    }

    /// <summary>
    /// Takes a point of the root, not of a slider's track, and only moves the mouse; the caller
    /// runs the frame.
    /// </summary>
    private void PointAt(Vector2 ui)
    {
        Vector2 d = UiRoot.UiToDraw(ui);
        Host.Keys.MoveMouse(d.X, d.Y);
    }

    /// <summary>
    /// With a swing of 100 the knob stands at (value - 0.5) * 200, so 0.25 gives -50. Values
    /// outside 0 to 1 are clamped first.
    /// </summary>
    [Theory]
    [InlineData(0f, -100f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 100f)]
    [InlineData(0.25f, -50f)]
    [InlineData(-3f, -100f)]   // held to the track's ends
    [InlineData(7f, 100f)]
    public void A_value_puts_the_knob_along_the_track_and_reads_back(float value, float y)
    {
        InputSlider s = Make(Vector2.Zero);
        s.SetValueInstant(value);
        Assert.Equal(new Vector3(0f, y, 0f), s.knobTarget);
        Assert.Equal(y, s.sliderHolder!.LocalPosition.Y);
        Assert.Equal(Math.Clamp(value, 0f, 1f), s.GetValue(), 5);
        Assert.Equal(s.GetValue(), s.GetValueInstant(), 5);
    }

    [Fact]
    public void A_segmented_slider_snaps_to_its_nearest_stop_and_reads_the_stops_index()
    {
        InputSlider s = Make(Vector2.Zero, swing: 10f, speed: 30f, segmentType: SegmentType.Segmented, stops: new[] { -10f, 0f, 10f });
        s.SetValue(0.6f);                       // 2 from the centre: the middle stop
        Assert.Equal(0f, s.knobTarget.Y);
        // 0.9 stands for 8, nearest the stop at 10. The reading is the stop's index over the last
        // index: 2 / 2 = 1, and the middle stop gives 0.5.
        s.SetValueInstant(0.9f);
        Assert.Equal(10f, s.sliderHolder!.LocalPosition.Y);
        Assert.Equal(1f, s.GetValue());
        s.SetValue(0.6f);
        // At 30 units a second one frame moves the knob half a unit, to 9.5, so the top stop is
        // still the nearest.
        Frames(1);
        Assert.Equal(1f, s.GetValue());          // still nearer the top stop on its way down
        Frames(30);
        Assert.Equal(0.5f, s.GetValue());
        // Exactly between two stops the first wins.
        s.SetValueInstant2(0.25f);
        // 0.25 stands for -5, which is 5 from both -10 and 0.
        Assert.Equal(-10f, s.knobTarget.Y);
        Assert.Equal(-5f, s.sliderHolder.LocalPosition.Y); // shown at the exact value first, then it glides
        Frames(30);
        Assert.Equal(-10f, s.sliderHolder.LocalPosition.Y);
    }

    [Fact]
    public void Degenerate_sliders_read_finite_values_in_range_and_refuse_values_that_are_not_numbers()
    {
        InputSlider oneStop = Make(Vector2.Zero, segmentType: SegmentType.Segmented, stops: new[] { 5f });
        oneStop.SetValueInstant(0.7f);
        // With one stop the last index is 0, so index over last index would be 0 / 0; the reading
        // must be 0 and not NaN.
        Assert.Equal(0f, oneStop.GetValue());
        Assert.Equal(5f, oneStop.sliderHolder!.LocalPosition.Y);

        // Without swing the track has no length to divide by, yet both readings must come out as
        // 0.
        InputSlider still = Make(new Vector2(300f, 0f), swing: 0f);
        still.SetValueInstant(0.8f);
        Assert.Equal(0f, still.GetValue());
        Assert.Equal(0f, still.GetValueInstant());

        InputSlider s = Make(new Vector2(-300f, 0f));
        s.SetValueInstant(0.75f);
        s.SetValue(float.NaN);
        // Infinity is refused like NaN, not held to the track's end as 7 is, so the 0.75 set
        // before stays.
        s.SetValueInstant(float.PositiveInfinity);
        Assert.Equal(0.75f, s.GetValue(), 5);
        // The engine input a vessel takes from it stays a number.
        Assert.True(float.IsFinite(oneStop.GetValue() * 1.25f - 0.25f));
    }

    [Fact]
    public void The_knob_glides_at_its_speed_without_overshooting_and_a_bouncing_one_returns_to_the_centre()
    {
        InputSlider s = Make(Vector2.Zero, speed: 60f);
        s.SetValue(1f);
        Frames(30);                                   // half a second at 60 units a second
        Assert.Equal(30f, s.sliderHolder!.LocalPosition.Y, 0.01f);
        // The knob is shown at 30, which reads 0.65, while its target already reads 1.
        Assert.NotEqual(s.GetValueInstant(), s.GetValue());
        // The remaining 70 units need 70 frames; the spare ones would show an overshoot.
        Frames(200);
        Assert.Equal(100f, s.sliderHolder.LocalPosition.Y);
        Assert.Equal(1f, s.GetValue());

        InputSlider bouncing = Make(new Vector2(300f, 0f), speed: 60f, type: SliderType.Bouncing);
        bouncing.SetValueInstant(1f);
        // One frame is enough to send the target back to the centre, since no finger holds the
        // knob; the knob itself then needs 100 frames at one unit each.
        Frames(1);
        Assert.Equal(0f, bouncing.knobTarget.Y);
        Frames(120);
        Assert.Equal(0f, bouncing.sliderHolder!.LocalPosition.Y, 0.01f);
        Assert.Equal(100f, s.sliderHolder.LocalPosition.Y); // the fixed one stays
    }

    [Fact]
    public void A_drag_that_begins_on_the_knob_moves_it_and_one_that_begins_elsewhere_does_not()
    {
        // At this speed the knob can cover over 160 units in a frame, so a drag can be read after
        // a single one.
        InputSlider s = Make(Vector2.Zero, speed: 10000f);
        s.SetValueInstant(0.5f);
        // The knob covers -20 to 20 and the track reaches 120, so 80 hits the track alone.
        PointAt(new Vector2(0f, 80f));            // on the track, off the knob
        Host.Keys.MouseDown();
        Frames(1);
        PointAt(new Vector2(0f, 60f));
        Frames(2);
        Assert.False(s.isBeingTouched);
        Assert.Equal(0.5f, s.GetValue(), 5);
        Host.Keys.MouseUp();
        Frames(1);

        PointAt(Vector2.Zero);                     // on the knob
        Host.Keys.MouseDown();
        Frames(1);
        Assert.True(s.isBeingTouched);
        // The 5 sideways has no effect on a vertical slider; 60 along it reads (60 + 100) / 200 =
        // 0.8.
        PointAt(new Vector2(5f, 60f));
        Frames(1);
        Assert.Equal(0.8f, s.GetValueInstant(), 3);
        PointAt(new Vector2(0f, 500f));             // off the slider: the knob stays where the finger left it
        Frames(1);
        Host.Keys.MouseUp();
        Frames(1);
        Assert.False(s.isBeingTouched);
        Assert.Equal(0.8f, s.GetValue(), 3);
    }

    [Fact]
    public void A_finger_lifted_off_the_hud_is_let_go_so_a_later_drag_over_the_track_moves_nothing()
    {
        InputSlider s = Make(Vector2.Zero, speed: 10000f);
        s.SetValueInstant(0.5f);
        PointAt(Vector2.Zero);
        Host.Keys.MouseDown();
        Frames(1);
        // The finger leaves the slider while still down, so the release happens where no collider
        // is hit and the slider must notice it all the same.
        PointAt(new Vector2(400f, 0f));            // off every hit area
        Frames(1);
        Host.Keys.MouseUp();
        Frames(1);
        Assert.Empty(s.trackedFingerIds);

        // With the mouse the same finger comes back at once: it must grab the knob again to drive the slider.
        PointAt(new Vector2(400f, 0f));
        Host.Keys.MouseDown();
        Frames(1);
        // Over the track but off the knob. If finger 0 were still tracked from the first drag, the
        // slider would now follow it to 0.05.
        PointAt(new Vector2(0f, -90f));
        Frames(2);
        Assert.False(s.isBeingTouched);
        Assert.Equal(0.5f, s.GetValue(), 5);
        Host.Keys.MouseUp();
        Frames(1);
    }

    [Fact]
    public void A_horizontal_slider_reads_its_local_x()
    {
        InputSlider s = Make(Vector2.Zero, SliderDirection.Horizontal, speed: 10000f);
        s.SetValueInstant(0.25f);
        Assert.Equal(new Vector3(-50f, 0f, 0f), s.sliderHolder!.LocalPosition);
        // The press has to land where the knob now rests, at -50, or the drag wouldn't take hold.
        PointAt(Vector2.Zero + new Vector2(-50f, 0f));
        Host.Keys.MouseDown();
        Frames(1);
        // Only X counts here: 50 reads 0.75, and the 10 upwards must leave the knob's Y at 0.
        PointAt(new Vector2(50f, 10f));
        Frames(1);
        Assert.Equal(0.75f, s.GetValue(), 3);
        Assert.Equal(0f, s.sliderHolder.LocalPosition.Y);
        Host.Keys.MouseUp();
        Frames(1);
    }
}
