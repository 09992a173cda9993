namespace Driftmark.Engine.UI;

/// <summary>
/// A button on its object's hit area: raises Pressed when a finger goes down on it, Released when the finger comes
/// up, and Clicked when it comes up over the button. A button that ignores taps or is not interactable raises nothing.
/// </summary>
public sealed class UiButton : Component, IUiPressHandler, IUiClickHandler
{
    private bool _interactable = true;

    public event Action? Pressed;
    public event Action? Released;
    public event Action? Clicked;

    /// <summary>Taps do nothing while set (mission tutorials hold buttons this way).</summary>
    public bool IgnoreTaps { get; set; }

    /// <summary>A button that cannot be used shows its disabled colour and answers nothing.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    public bool IsPressed { get; private set; }

    /// <summary>True when a tap would be acted on now.</summary>
    public bool Answers => _interactable && !IgnoreTaps && IsActiveAndEnabled;

    /// <summary>Widget tinted by the button's state; none by default, so the game's own colours stay.</summary>
    public UiWidget? TintTarget { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.8f, 0.84f);
    public Color DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.8f);

    /// <summary>Played on a click.</summary>
    public IUiSound? ClickSound { get; set; }

    public void OnUiPress(bool pressed)
    {
        if (!Answers)
        {
            IsPressed = false;
            return;
        }
        IsPressed = pressed;
        ApplyTint();
        (pressed ? Pressed : Released)?.Invoke();
    }

    public void OnUiClick()
    {
        if (!Answers) return;
        ClickSound?.Play();
        Clicked?.Invoke();
    }

    /// <summary>Runs the click as if the button were tapped (keyboard shortcuts use this).</summary>
    public void Click() => OnUiClick();

    public override void OnDisable()
    {
        IsPressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (TintTarget == null) return;
        TintTarget.Color = !_interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
