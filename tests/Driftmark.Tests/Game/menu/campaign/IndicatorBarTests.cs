/*
 * A bar built by hand is given amounts and times, and the simulated clock is stepped to see its
 * text change and the bar hide. Bar must run first in each test, since it wires the labels while
 * the holder is inactive and then wakes it.
 */
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Menu.Campaign;

namespace Driftmark.Tests.Game.Menu.Campaign;

/// <summary>The small bar of an owned icon: its live countdown in the last hour, which stops at none, and how long it stays.</summary>
public class IndicatorBarTests : GameTest
{
    private IndicatorBar Bar()
    {
        UiRoot root = UiRoot.Create("UI");
        SceneObject holder = Ui.Child(root.Transform, "Indicator");
        SceneObject shown = Ui.Child(holder.Transform, "Bar");
        // Made as the scene builder makes it: wired while inactive, woken when shown.
        holder.SetActive(false);
        IndicatorBar b = holder.AddComponent<IndicatorBar>();
        b.root = shown;
        b.amout = Ui.Label(shown.Transform, "Amount", "", 20);
        b.timeLeft = Ui.Label(shown.Transform, "Time", "", 20);
        // Long enough that the bar does not hide during the countdown test, which steps 5.2
        // seconds in all.
        b.TimerValue = 60f;
        holder.SetActive(true);
        Frames(1);
        return b;
    }

    [Fact]
    public void Under_an_hour_it_counts_down_each_second_and_stops_at_none()
    {
        IndicatorBar b = Bar();
        Assert.False(b.Shown);
        b.UpdateBarInfo(default, true, 500f, 2);
        Assert.Equal(("500", "0m:2s"), (b.amout!.Text, b.timeLeft!.Text));
        Host.StepSeconds(1.1f);
        Assert.Equal("0m:1s", b.timeLeft.Text);
        Host.StepSeconds(1.1f);
        Assert.Equal("0m:0s", b.timeLeft.Text);
        Host.StepSeconds(3f);
        Assert.Equal(("0m:0s", 0), (b.timeLeft.Text, b.secondsLeft));
    }

    [Fact]
    public void From_an_hour_it_does_not_count_and_it_hides_when_its_time_is_up_or_the_map_goes()
    {
        IndicatorBar b = Bar();
        // With a stay of 3 seconds, the bar is still up after 2 and gone after 3.2.
        b.TimerValue = 3f;
        b.UpdateBarInfo(default, false, 1250.5f, 3600);
        Assert.Equal(("1250.5", "1h:0m"), (b.amout!.Text, b.timeLeft!.Text));
        Host.StepSeconds(2f);
        Assert.Equal("1h:0m", b.timeLeft.Text);
        Assert.True(b.Shown);
        Host.StepSeconds(1.2f);
        Assert.False(b.Shown);

        // The lambda captures the variable itself, so setting it to false later is what the bar
        // sees on its next frame, long before its 3 seconds are over.
        bool map = true;
        b.MapShown = () => map;
        b.UpdateBarInfo(default, false, 1f, 10);
        Frames(1);
        map = false;
        Frames(1);
        Assert.False(b.Shown);
    }
}
