using Driftmark.Engine.Mathematics;

namespace Driftmark.Engine.Rendering;

public enum CurveMode { Constant, TwoConstants, Curve }

/// <summary>A value that is a constant, random between two constants, or a curve over the cycle (times a multiplier).</summary>
public struct MinMaxCurve
{
    public CurveMode Mode;
    public float ConstantMin;
    public float ConstantMax;
    public AnimationCurve? Curve;
    public float CurveMultiplier;

    public MinMaxCurve(float constant)
    {
        Mode = CurveMode.Constant;
        ConstantMin = ConstantMax = constant;
        Curve = null;
        CurveMultiplier = 1f;
    }

    public MinMaxCurve(float min, float max)
    {
        Mode = CurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
        Curve = null;
        CurveMultiplier = 1f;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at a time of the cycle (0..1), with random in 0..1 choosing between two constants.</summary>
    public readonly float Evaluate(float time, float random) => Mode switch
    {
        CurveMode.Constant => ConstantMax,
        CurveMode.TwoConstants => ConstantMin + (ConstantMax - ConstantMin) * random,
        _ => (Curve?.Evaluate(time) ?? 0f) * CurveMultiplier,
    };
}
