namespace Driftmark.Game.Combat;

/// <summary>A HUD slider with a value 0..1 (the throttle and the ballast sliders).</summary>
public interface IInputSlider
{
    float GetValue();

    /// <summary>Moves the knob to the value, animated.</summary>
    void SetValue(float value);

    /// <summary>Sets the value and the knob at once.</summary>
    void SetValueInstant(float value);

    bool isBeingTouched { get; }
}
