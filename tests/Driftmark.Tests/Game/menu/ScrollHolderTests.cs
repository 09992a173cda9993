using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Menu;

namespace Driftmark.Tests.Game.Menu;

/// <summary>The icon strips: layouts that fit and that scroll, the page buttons, the drag in the strip's own units, the springs and the inertia.</summary>
public class ScrollHolderTests : EconomyTest
{
    /// <summary>A strip on its own: a holder, its view and strip, an anchor that makes the view <paramref name="w"/> wide, and icons.</summary>
    private static ScrollHolder Bare(float w, int icons, int widthIcon = 256, float spacing = 100f)
    {
        var holder = new SceneObject("Strip Holder");
        var view = new SceneObject("View");
        view.Transform.SetParent(holder.Transform, false);
        var strip = new SceneObject("Strip");
        strip.Transform.SetParent(view.Transform, false);
        var anchor = new SceneObject("Anchor");
        anchor.Transform.SetParent(holder.Transform, false);
        anchor.Transform.LocalPosition = new Vector3(-w / 2f / 1.025f, 0f, 0f);
        var pages = new SceneObject("Pages");
        pages.Transform.SetParent(holder.Transform, false);
        ScrollHolder s = holder.AddComponent<ScrollHolder>();
        // Stepped by hand: the frame's own update stays out of it.
        s.Enabled = false;
        s.defaultAnchorTan = anchor.Transform;
        s.widthIcon = widthIcon;
        s.SpacingBTIcon = spacing;
        s.RadioButtonContainer = pages.Transform;
        s.DividerTemplate = new ObjectTemplate("Divider", () => new SceneObject("Divider").AddComponent<IconDivider>().SceneObject);
        s.radioButton = new ObjectTemplate("Page", () => new SceneObject("Page"));
        for (int i = 0; i < icons; i++)
        {
            var icon = new SceneObject("Icon " + i);
            icon.Transform.SetParent(strip.Transform, false);
            s.ScrollHolderContainer.Add(icon);
        }
        return s;
    }

    private static float[] IconsX(ScrollHolder s) => s.ScrollHolderContainer.Select(i => i.Transform.LocalPosition.X).ToArray();
    private static float[] DividersX(ScrollHolder s) => s.listOfIconDividerActive.Select(d => d.Transform.LocalPosition.X).ToArray();

    [Fact]
    public void In_a_view_1000_wide_two_icons_stand_at_a_quarter_each_way_with_a_divider_between_and_three_scroll()
    {
        ScrollHolder two = Bare(1000f, 2);
        two.ArrangeObject(true);
        Assert.False(two.needOfScroll);
        Assert.Equal(812f, two.lenghtOfBar);
        Assert.Equal([-250f, 250f], IconsX(two));
        Assert.Equal([0f], DividersX(two));
        Assert.False(two.RadioButtonContainer!.SceneObject.ActiveSelf);

        ScrollHolder three = Bare(1000f, 3);
        three.ArrangeObject(true);
        Assert.True(three.needOfScroll);
        Assert.Equal(1168f, three.lenghtOfBar);
        // Equal steps of 356 from the view's left edge, dividers midway.
        Assert.Equal([-144f, 212f, 568f], IconsX(three), new FloatComparer(1e-3f));
        Assert.Equal([34f, 390f], DividersX(three), new FloatComparer(1e-3f));
    }

    [Fact]
    public void Seven_icons_make_four_pages_of_616_with_their_buttons_centred_and_a_later_layout_reuses_them()
    {
        ScrollHolder s = Bare(1000f, 7);
        s.ArrangeObject(true);
        Assert.Equal(2592f, s.lenghtOfBar);
        Assert.Equal(4, s.pageCount);
        Assert.Equal(616f, s.pageStep, 3);
        Assert.True(s.RadioButtonContainer!.SceneObject.ActiveSelf);
        Assert.Equal([0f, 40f, 80f, 120f], s.listOfRadioButton.Select(b => b.Transform.LocalPosition.X).ToArray());
        Assert.Equal(-80f, s.RadioButtonContainer.LocalPosition.X);
        Assert.Equal(6, s.listOfIconDividerActive.Count);

        // Again with three: the pools are reused, the spare page button and dividers hidden.
        s.ScrollHolderContainer.RemoveRange(3, 4);
        s.ArrangeObject(true);
        Assert.Equal(2, s.pageCount);
        Assert.Equal(4, s.listOfRadioButton.Count);
        Assert.Equal(2, s.listOfRadioButton.Count(b => b.ActiveSelf));
        Assert.Equal(2, s.listOfIconDividerActive.Count);
        Assert.Equal(4, s.listOfIconDividerDeactive.Count(d => !d.SceneObject.ActiveSelf));
    }

    public static TheoryData<int, float[]> FittingRows => new()
    {
        // icons of 100 with gaps of 20 in a view 1000 wide (a = 25, b = 12 in whole units)
        { 1, [0f] },
        { 3, [-1000f / 3f, 0f, 1000f / 3f] },
        { 4, [-275f, -113f, 113f, 275f] },
        { 5, [-375f, -187.5f, 0f, 187.5f, 375f] },
        // six and more that fit stand at equal steps of 120, centred
        { 6, [-300f, -180f, -60f, 60f, 180f, 300f] },
        { 8, [-420f, -300f, -180f, -60f, 60f, 180f, 300f, 420f] },
    };

    [Theory]
    [MemberData(nameof(FittingRows))]
    public void A_row_that_fits_is_centred_six_or_more_at_equal_steps(int count, float[] xs)
    {
        StripLayout layout = StripLayout.For(count, 1000f, 100, 20f);
        Assert.False(layout.Scrolls);
        Assert.Equal(xs, layout.Icons, new FloatComparer(1e-3f));
        for (int i = 1; i < count; i++) Assert.Equal((xs[i - 1] + xs[i]) / 2f, layout.Dividers[i - 1], 3);
    }

    [Fact]
    public void Released_past_either_end_the_strip_springs_back_a_tenth_a_frame_and_between_them_it_coasts_and_slows()
    {
        ScrollHolder s = Bare(1000f, 7);
        s.Start();
        s.ArrangeObject(false);
        Transform strip = s.scroll!;
        strip.LocalPosition = new Vector3(100f, 0f, 0f);
        s.ReleaseStep();
        Assert.Equal(80f, strip.LocalPosition.X, 3); // 100 → −100 by a tenth
        float rightEnd = 1000f - 2592f - 256f;
        strip.LocalPosition = new Vector3(rightEnd - 50f, 0f, 0f);
        s.ReleaseStep();
        Assert.Equal(rightEnd - 45f, strip.LocalPosition.X, 3);

        strip.LocalPosition = new Vector3(-500f, 0f, 0f);
        s.speedOfBar = -600f;
        Frames(1); // a frame of a sixtieth
        s.ReleaseStep();
        Assert.Equal(-510f, strip.LocalPosition.X, 3);
        Assert.Equal(-570f, s.speedOfBar, 3);
    }

    [Theory]
    [InlineData(300f, 700f, 1)]    // inside page 1
    [InlineData(0f, 1900f, 3)]
    [InlineData(700f, 616f, 1)]    // on a boundary: the mark stays where it was
    [InlineData(300f, 0f, 0)]
    [InlineData(1900f, 2600f, 3)]  // past the end: stays
    [InlineData(1900f, -50f, 3)]   // past the start: stays
    public void The_page_mark_follows_the_scroll_and_stays_on_boundaries_and_past_the_ends(float from, float to, int page)
    {
        ScrollHolder s = Bare(1000f, 7);
        s.ArrangeObject(false);
        var mark = new SceneObject("Mark");
        s.CheckMark = mark.Transform;
        s.scroll!.LocalPosition = new Vector3(-from, 0f, 0f);
        s.PageMarker();
        s.scroll.LocalPosition = new Vector3(-to, 0f, 0f);
        s.PageMarker();
        Assert.Equal(40f * page, mark.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_frame_of_no_time_keeps_the_strips_speed()
    {
        ScrollHolder s = Bare(1000f, 7);
        s.ArrangeObject(false);
        s.speedOfBar = 120f;
        Host.Step(1, 0f);
        s.DragStep(-40f);
        Assert.Equal(120f, s.speedOfBar);
        Assert.True(float.IsFinite(s.speedOfBar));
        Assert.Equal(-40f, s.scroll!.LocalPosition.X);
    }

    /// <summary>The shop's buy strip dragged by a tenth of the window to the left; how far it moved, in its own units.</summary>
    private float DragBuyStrip(int width, int height, bool popup)
    {
        Screen.SetReported(width, height, 96f);
        MainMenuControl m = Menu(p => p.playerOilFields = OilFields(6));
        OpenShop(m);
        ScrollHolder strip = m.VesselsCanbuyScrollHolder!;
        Assert.True(strip.needOfScroll);
        // Resting at the left end, where no spring pulls.
        strip.scroll!.LocalPosition = new Vector3(strip.leftsideAdj, 0f, 0f);
        strip.speedOfBar = 0f;
        m.PopupOpen = popup;
        (float x, float y) = PixelsOf(BuyButton(m, m.playerData!.vesselsPlayerCanBuy[2]).SceneObject);
        float before = strip.scroll.LocalPosition.X;
        Host.Keys.MoveMouse(x, y);
        Host.Keys.MouseDown();
        Host.Step();
        Assert.True(strip.nowTouchBegain);
        for (int i = 1; i <= 4; i++)
        {
            Host.Keys.MoveMouse(x - width / 10f * i / 4f, y);
            Host.Step();
        }
        float moved = strip.scroll.LocalPosition.X - before;
        Host.Keys.MouseUp();
        Host.Step();
        return moved;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_same_drag_moves_a_strip_as_far_in_its_own_units_in_a_720_and_a_1080_window(int width, int height)
    {
        // A tenth of either window is 128 interface units: the strip follows the pointer, not its pixels.
        Assert.Equal(-128f, DragBuyStrip(width, height, popup: false), 1);
    }

    [Fact]
    public void No_drag_moves_a_strip_under_a_popup()
    {
        Assert.Equal(0f, DragBuyStrip(1280, 720, popup: true), 3);
    }

    [Fact]
    public void On_touch_a_second_finger_down_on_the_strip_takes_the_drag_over_one_down_elsewhere_ends_it_and_a_held_touch_under_a_popup_keeps_still()
    {
        MainMenuControl m = Menu(p => p.playerOilFields = OilFields(6));
        OpenShop(m);
        ScrollHolder strip = m.VesselsCanbuyScrollHolder!;
        strip.TouchInput = true;
        strip.scroll!.LocalPosition = new Vector3(-300f, 0f, 0f);
        // Pixels from the bottom-left, as touches report them: the strip lies 114 units under the middle.
        var on = new Vector2(800f, 360f - 114f);
        var off = new Vector2(800f, 650f);
        static Touch T(int finger, Vector2 at, TouchPhase phase) => new(finger, at, Vector2.Zero, phase);

        strip.TouchFrame([T(0, on, TouchPhase.Began)]);
        strip.TouchFrame([T(0, on - new Vector2(50f, 0f), TouchPhase.Moved)]);
        Assert.Equal(-350f, strip.scroll.LocalPosition.X, 2);
        // A second finger down elsewhere ends the drag: the first no longer moves the strip.
        strip.TouchFrame([T(0, on - new Vector2(50f, 0f), TouchPhase.Stationary), T(1, off, TouchPhase.Began)]);
        Assert.False(strip.nowTouchBegain);
        strip.speedOfBar = 0f;
        strip.TouchFrame([T(0, on - new Vector2(150f, 0f), TouchPhase.Moved), T(1, off, TouchPhase.Stationary)]);
        Assert.Equal(-350f, strip.scroll.LocalPosition.X, 2);
        // One down on the strip takes it over and moves it.
        strip.TouchFrame([T(1, on, TouchPhase.Began)]);
        strip.TouchFrame([T(1, on + new Vector2(30f, 0f), TouchPhase.Moved)]);
        Assert.Equal(-320f, strip.scroll.LocalPosition.X, 2);

        // Under a popup the held finger neither drags nor lets the strip coast.
        strip.speedOfBar = -600f;
        m.PopupOpen = true;
        strip.TouchFrame([T(1, on + new Vector2(200f, 0f), TouchPhase.Moved)]);
        Assert.Equal(-320f, strip.scroll.LocalPosition.X, 2);
        // The mouse lets the same strip coast on under the popup.
        strip.TouchInput = false;
        strip.nowTouchBegain = false;
        Host.Step();
        Assert.True(strip.scroll.LocalPosition.X < -320f);
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float f) => 0;
    }
}
