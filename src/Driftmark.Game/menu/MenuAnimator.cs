using System.Numerics;
using Driftmark.Engine;

namespace Driftmark.Game.Menu;

/// <summary>
/// A menu widget's small animation, started by a named trigger: "now" pulses it (the exchange market's labels after a
/// trade), "lowAmp" makes its bob smaller (the tutorial hand). The triggers are kept, so what asked for one can be seen.
/// </summary>
public sealed class MenuAnimator : Component
{
    public const float PulseSeconds = 0.35f, PulseGrowth = 0.25f;

    /// <summary>Every trigger set, in order.</summary>
    public readonly List<string> Triggers = new();

    /// <summary>The bob's height; "lowAmp" halves it.</summary>
    public float amplitude = 1f;

    private Vector3 _baseScale = Vector3.One;
    private float _pulseLeft;

    public void SetTrigger(string name)
    {
        Triggers.Add(name);
        switch (name)
        {
            case "now":
                if (_pulseLeft <= 0f) _baseScale = Transform.LocalScale;
                _pulseLeft = PulseSeconds;
                break;
            case "lowAmp":
                amplitude = 0.5f;
                break;
        }
    }

    public override void Update()
    {
        if (_pulseLeft <= 0f) return;
        _pulseLeft = MathF.Max(0f, _pulseLeft - Time.UnscaledDeltaTime);
        // Up and back down once over the pulse.
        float t = 1f - _pulseLeft / PulseSeconds;
        float s = 1f + PulseGrowth * MathF.Sin(MathF.PI * t);
        Transform.LocalScale = _baseScale * s;
    }
}
