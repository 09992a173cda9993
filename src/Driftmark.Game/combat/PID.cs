using Driftmark.Engine;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Game.Combat;

/// <summary>A proportional-integral-derivative controller; a vessel keeps one for its pitch torque and one for depth keeping.</summary>
public sealed class PID : Component
{
    /// <summary>Label only; nothing reads it.</summary>
    public string name = "";

    public float Kp = 1f;
    public float Ki = 0f;
    public float Kd = 0.1f;

    /// <summary>The output is clamped to ±this; 0 clamps everything to 0.</summary>
    public float outPutLimit = 0f;

    public float lastError;
    public float integral;
    public float derivative;
    public float previousError;

    /// <summary>Controller output for an error over a time step; the state carries over between calls.</summary>
    public float GetOutput(float error, float dt)
    {
        // A non-number error would poison the integral for the rest of the vessel's life.
        if (!float.IsFinite(error)) return 0f;
        lastError = error;
        if (dt > 0f && float.IsFinite(dt))
        {
            integral += error * dt;
            derivative = (error - previousError) / dt;
            previousError = error;
        }
        else
        {
            // No time has passed (a paused frame): there is no rate of change to measure, but the error is still
            // the one the next rate is measured from.
            derivative = 0f;
            previousError = error;
        }
        return Mathf.Clamp(Kp * error + Ki * integral + Kd * derivative, -outPutLimit, outPutLimit);
    }
}
