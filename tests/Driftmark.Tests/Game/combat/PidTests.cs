/*
 * Checks PID.GetOutput by feeding one component a sequence of errors and time steps. The integral
 * and the last error carry over between calls, so the expected numbers hold only for the calls in
 * the order written.
 */
using Driftmark.Engine;
using Driftmark.Game.Combat;

namespace Driftmark.Tests.Game.Combat;

public class PidTests : GameTest
{
    [Fact]
    public void Default_limit_clamps_everything_to_zero()
    {
        var pid = new SceneObject("Pid").AddComponent<PID>();
        Assert.Equal(0f, pid.GetOutput(50f, 0.02f));
        Assert.Equal(0f, pid.GetOutput(-50f, 0.02f));
    }

    [Fact]
    public void Output_follows_the_three_terms_and_the_integral_accumulates()
    {
        var pid = new SceneObject("Pid").AddComponent<PID>();
        pid.Kp = 2f; pid.Ki = 0.5f; pid.Kd = 0.1f; pid.outPutLimit = 100f;
        float first = pid.GetOutput(1f, 0.5f);   // 2·1 + 0.5·0.5 + 0.1·(1 − 0)/0.5
        Assert.Equal(2.45f, first, 1e-5f);
        float second = pid.GetOutput(3f, 0.5f);  // 2·3 + 0.5·2 + 0.1·(3 − 1)/0.5
        Assert.Equal(7.4f, second, 1e-5f);
        Assert.Equal(2f, pid.integral, 1e-6f);
        // The integral grows to 2 + 30·0.5 = 17, so the unclamped sum would be 60 + 8.5 + 5.4 =
        // 73.9, which the limit cuts to 1.
        pid.outPutLimit = 1f;
        Assert.Equal(1f, pid.GetOutput(30f, 0.5f));
    }

    [Fact]
    public void A_zero_time_step_or_a_bad_error_neither_divides_by_zero_nor_poisons_the_state()
    {
        var pid = new SceneObject("Pid").AddComponent<PID>();
        pid.Kp = 1f; pid.Ki = 1f; pid.Kd = 1f; pid.outPutLimit = 10f;
        // Leaves an integral of 2·0.1 = 0.2 and a last error of 2 for the paused call to build on.
        pid.GetOutput(2f, 0.1f);
        float paused = pid.GetOutput(4f, 0f);
        Assert.True(float.IsFinite(paused));
        Assert.Equal(4f + 0.2f, paused, 1e-5f); // proportional and the untouched integral, no rate of change
        pid.GetOutput(1f, 0.1f);
        Assert.Equal((1f - 4f) / 0.1f, pid.derivative, 1e-3f); // measured from the paused frame's error
        Assert.Equal(0f, pid.GetOutput(float.NaN, 0.1f));
        Assert.True(float.IsFinite(pid.integral));
        // A stored NaN error would surface here through the rate of change, even with a finite
        // integral.
        Assert.True(float.IsFinite(pid.GetOutput(1f, 0.1f)));
    }
}
