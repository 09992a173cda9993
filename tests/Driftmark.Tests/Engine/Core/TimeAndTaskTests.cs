/*
 * Checks the engine's clock and what runs on it: fixed steps, coroutines and delayed calls. Frames
 * advances by 1/60 s a frame, so expected counts follow from the number of frames, Time.TimeScale
 * and the length of a fixed step. StepCounter, Delayed and local iterators count or note their
 * calls. Where float sums may land just short of a boundary, a test allows a range or steps an
 * extra frame.
 */
using System.Collections;
using Driftmark.Engine;

namespace Driftmark.Tests.Engine;

public class TimeAndTaskTests : EngineTest
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public float LastDelta;
        public override void FixedUpdate()
        {
            Steps++;
            // DeltaTime read inside FixedUpdate is expected to be the fixed step, not the length
            // of the frame.
            LastDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// 60 frames make one second of real time. At scale 2 that is 2 s of game time, or 100 steps of
    /// 0.02 s; at scale 0 there are none.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(2f, 60, 100)]
    [InlineData(4f, 60, 200)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(0f, 60, 0)]
    public void Fixed_steps_follow_scaled_time(float scale, int frames, int expectedSteps)
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
        Time.TimeScale = scale;
        Frames(frames);
        // One step fewer is accepted, because 60 added fractions of 1/60 may end a hair below the
        // last boundary.
        Assert.InRange(c.Steps, expectedSteps - 1, expectedSteps);
        if (c.Steps > 0) Assert.Equal(Time.FixedDeltaTime, c.LastDelta);
    }

    [Fact]
    public void Long_frame_runs_several_steps_and_short_frames_may_run_none()
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
        Runtime.Frame(0.1f);
        // 0.1 s holds five steps of 0.02 s. The 0.005 s that follow are too short for a sixth.
        Assert.Equal(5, c.Steps);
        Runtime.Frame(0.005f);
        Assert.Equal(5, c.Steps);
        // A stall longer than the cap is cut, not caught up.
        Runtime.Frame(10f);
        // Five steps were run before, then as many as fit in the capped frame, and one more for
        // time left over. Uncapped, 10 s would add about 500.
        Assert.True(c.Steps <= 5 + (int)(Time.MaximumDeltaTime / Time.FixedDeltaTime) + 1);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_while_unscaled_tasks_go_on()
    {
        var host = new SceneObject("h").AddComponent<TaskHost>();
        var c = host.SceneObject.AddComponent<StepCounter>();
        int realtimeTicks = 0, scaledTicks = 0;
        // A factory is passed so that each round waits on a new instruction rather than on one
        // already used up.
        host.StartCoroutine(Every(() => new WaitForSecondsRealtime(0.5f), () => realtimeTicks++));
        host.StartCoroutine(Every(() => new WaitForSeconds(0.5f), () => scaledTicks++));
        Time.TimeScale = 0f;
        float before = Time.TimeSinceStart;
        Frames(120); // two seconds
        Assert.Equal(before, Time.TimeSinceStart);
        Assert.Equal(0, c.Steps);
        Assert.Equal(0, scaledTicks);
        // Two seconds hold four waits of 0.5 s; three are accepted because a wait ends on a frame
        // and may run slightly over.
        Assert.InRange(realtimeTicks, 3, 4);
        Time.TimeScale = 1f;
        // 60 frames are exactly two waits of 0.5 s; the extra frame leaves room for rounding.
        Frames(61);
        Assert.InRange(scaledTicks, 2, 2);

        static IEnumerator Every(Func<YieldInstruction> wait, Action tick)
        {
            while (true)
            {
                yield return wait();
                tick();
            }
        }
    }

    [Fact]
    public void Task_first_step_runs_at_once_and_yield_null_waits_a_frame()
    {
        var host = new SceneObject("h").AddComponent<TaskHost>();
        var marks = new List<int>();
        host.StartCoroutine(Run());
        Assert.Equal(new[] { 0 }, marks);
        Frames(1);
        Assert.Equal(new[] { 0, 1 }, marks);
        Frames(1);
        // In frame 1 Run adds 1 and starts Nested, which yields straight away. In frame 2 Nested
        // adds 2 and ends, and Run goes on in that same frame to add 2 + 1 = 3.
        Assert.Equal(new[] { 0, 1, 2, 3 }, marks);

        IEnumerator Run()
        {
            marks.Add(Time.FrameCount);
            yield return null;
            marks.Add(Time.FrameCount);
            yield return Nested();
            marks.Add(Time.FrameCount + 1); // the caller resumes in the same frame the nested task ends
        }

        IEnumerator Nested()
        {
            yield return null;
            marks.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void Tasks_stop_with_their_object_and_can_be_stopped()
    {
        var host = new SceneObject("h").AddComponent<TaskHost>();
        int ticks = 0;
        var co = host.StartCoroutine(Forever());
        Frames(3);
        // One tick inside StartCoroutine and one for each of the three frames.
        Assert.Equal(4, ticks);
        host.SceneObject.SetActive(false);
        Frames(3);
        Assert.Equal(4, ticks);
        // Deactivating the object ends the coroutine for good; it is not merely paused.
        Assert.True(co.IsFinished);

        var other = new SceneObject("o").AddComponent<TaskHost>();
        var co2 = other.StartCoroutine(Forever());
        other.StopCoroutine(co2);
        Frames(2);
        // The fifth tick is the first step of co2, which ran before StopCoroutine was reached.
        Assert.Equal(5, ticks);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    private sealed class Delayed : Component
    {
        public readonly List<float> Calls = new();
        public void Fire() => Calls.Add(Time.TimeSinceStart);
    }

    [Fact]
    public void Delayed_calls_run_on_game_time_and_can_be_cancelled()
    {
        var d = new SceneObject("d").AddComponent<Delayed>();
        d.Invoke(d.Fire, 1f);
        Assert.True(d.IsInvoking(d.Fire));
        Time.TimeScale = 2f;
        Frames(29); // 0.97 s of game time
        Assert.Empty(d.Calls);
        // 31 frames at scale 2 make 1.03 s of game time, just past the 1 s delay.
        Frames(2);
        Assert.Single(d.Calls);
        Assert.False(d.IsInvoking());

        d.InvokeRepeating(d.Fire, 0.1f, 0.5f);
        Frames(60); // 2 s game time
        // Due at 0.1, 0.6, 1.1 and 1.6 s within the 2 s, so four calls on top of the earlier one;
        // the next would come at 2.1 s.
        Assert.InRange(d.Calls.Count, 1 + 4, 1 + 4);
        d.CancelInvoke(d.Fire);
        Frames(60);
        Assert.Equal(5, d.Calls.Count);

        d.Invoke(d.Fire, 0.1f);
        // The object goes at the end of the next frame, about 0.03 s of game time on, before the
        // call is due at 0.1 s.
        SceneObject.Destroy(d.SceneObject);
        Frames(30);
        Assert.Equal(5, d.Calls.Count);
    }
}
