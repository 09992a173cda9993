/*
 * Follows the window's aspect ratio into the menu's layout values: the blend, the wide-screen
 * factor, the drag factor and the scales of the top and bottom buttons. A size is reported before
 * the menu loads, or changed while it runs and picked up on the next frame. Loading gives the last
 * two of the ten buttons a milder scale, but a frame away from the map overrides it, so the moment
 * of the check matters.
 */
using Driftmark.Engine;
using Driftmark.Game.Menu;

namespace Driftmark.Tests.Game.Menu;

/// <summary>The screen's shape: the aspect values, the top and bottom buttons' scales, and what a resize does to them.</summary>
public class MenuScreenShapeTests : MenuTest
{
    /// <summary>
    /// The blend fits a straight line from 4:3 to 2.05556: 1280 by 720 gives 0.4444 / 0.7222 =
    /// 0.615. The factor starts at 16:9 and is not capped: 2400 by 900 gives 0.8889 / 0.2778 = 3.2,
    /// while blend and scales stop at their limits.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> Shapes => new()
    {
        // width, height → blend, factor, scale of the first eight, scale of the last two
        { 1024, 768, 0f, 0f, 1f, 1f },              // 4:3: nothing scaled
        { 1280, 720, 0.615f, 0f, 1f, 1f },          // exactly 16:9: factor 0, every button at 1
        { 1850, 900, 1f, 1f, 0.6f, 0.75f },         // 2.05556: the smallest scales
        { 2400, 900, 1f, 3.2f, 0.6f, 0.75f },       // wider still: held at the smallest
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_aspect_sets_the_blend_the_factor_and_the_button_scales(int width, int height, float blend, float factor, float most, float lastTwo)
    {
        Screen.SetReported(width, height, 96f);
        StartServices();
        // Loads the scene without stepping a frame, because a frame would already take the last
        // two buttons from 0.75 to 0.6.
        Assert.True(SceneManager.LoadSceneNow(Driftmark.Game.Services.StartupScenes.Menu));
        MainMenuControl m = MainMenuControl.control!;

        Assert.Equal(width / (float)height, m.screenAspect, 5);
        Assert.Equal(blend, m.aspectBlend, 2);
        Assert.Equal(factor, m.wideScreenFactor, 2);
        Assert.Equal(-6.98285f / height, m.dragFactor, 6);
        Assert.False(m.dragFactorPending);
        Transform[] buttons = m.topBottomScaleDownButtons;
        for (int i = 0; i < buttons.Length; i++)
            Assert.Equal(i < buttons.Length - 2 ? most : lastTwo, buttons[i].LocalScale.X, 3);
    }

    [Fact]
    public void Away_from_the_map_the_frame_brings_buttons_eight_and_nine_to_the_smaller_scale_and_the_map_to_full_size()
    {
        Screen.SetReported(1850, 900, 96f);
        StartServices();
        MainMenuControl m = OpenMenu();
        Transform[] b = m.topBottomScaleDownButtons;
        Assert.Equal(0.6f, b[8].LocalScale.X, 3);
        Assert.Equal(0.6f, b[9].LocalScale.X, 3);

        m.PlayButton();
        Host.Step();
        // On the map buttons 8 and 9 return to full size while button 0 keeps its 0.6, so the
        // change concerns this pair.
        Assert.Equal(1f, b[8].LocalScale.X);
        Assert.Equal(1f, b[9].LocalScale.Y);
        Assert.Equal(0.6f, b[0].LocalScale.X, 3);

        m.HomeButton();
        Host.Step();
        Assert.Equal(0.6f, b[8].LocalScale.X, 3);
    }

    [Fact]
    public void A_window_resized_from_the_widest_to_four_by_three_takes_the_buttons_back_to_their_built_scales()
    {
        Screen.SetReported(1850, 900, 96f);
        StartServices();
        MainMenuControl m = OpenMenu();
        // The limit of 0.8 covers both 0.6 and 0.75, so it proves that every button really was
        // reduced before the resize.
        Assert.All(m.topBottomScaleDownButtons, t => Assert.True(t.LocalScale.X < 0.8f));

        Screen.SetReported(1024, 768, 96f);
        Host.Step();
        Assert.Equal(0f, m.wideScreenFactor);
        Assert.Equal(0f, m.aspectBlend);
        Assert.All(m.topBottomScaleDownButtons, t => Assert.Equal(1f, t.LocalScale.X));
        Assert.Equal(-6.98285f / 768, m.dragFactor, 6);

        // And back out again.
        Screen.SetReported(1280, 720, 96f);
        Host.Step();
        Assert.Equal(0f, m.wideScreenFactor, 4);
        Assert.Equal(0.615f, m.aspectBlend, 2);
    }

    [Fact]
    public void Ten_buttons_scale_with_the_last_two_held_larger()
    {
        Assert.Equal(0.6f, MainMenuControl.ScaleDownFor(0, 10, 1f));
        Assert.Equal(0.6f, MainMenuControl.ScaleDownFor(7, 10, 1f));
        Assert.Equal(0.75f, MainMenuControl.ScaleDownFor(8, 10, 1f));
        Assert.Equal(0.75f, MainMenuControl.ScaleDownFor(9, 10, 5f));
        // Half the factor takes off half of the 0.4: 1 - 0.5 × 0.4 = 0.8.
        Assert.Equal(0.8f, MainMenuControl.ScaleDownFor(3, 10, 0.5f), 4);
        // Below their starting ratios, 16:9 for the factor and 4:3 for the blend, both stay at 0
        // and do not turn negative.
        Assert.Equal(0f, MainMenuControl.WideScreenFactorFor(1.7f));
        Assert.Equal(0f, MainMenuControl.AspectBlendFor(1.2f));
    }
}
