using System.Numerics;

namespace Driftmark.Engine.UI;

/// <summary>
/// The press effect of a button: while a finger is down on the object its target grows (or shrinks) to a scale,
/// easing there and back in unscaled time so it works while the game stands still. Disabling the effect puts the
/// target back at once.
/// </summary>
public sealed class UiButtonScale : Component, IUiPressHandler
{
    private Vector3 _base = Vector3.One;
    private bool _haveBase;
    private Vector3 _from, _to;
    private float _t = 1f;
    private bool _down;

    /// <summary>What is scaled; the object itself when none is given.</summary>
    public Transform? Target { get; set; }

    /// <summary>Scale while pressed, relative to the target's own scale.</summary>
    public Vector3 PressedScale { get; set; } = new(1.1f, 1.1f, 1.1f);

    /// <summary>Seconds of each ease.</summary>
    public float Duration { get; set; } = 0.15f;

    private Transform T => Target ?? Transform;

    public override void Start() => CaptureBase();

    private void CaptureBase()
    {
        if (_haveBase) return;
        _base = T.LocalScale;
        _haveBase = true;
        _from = _to = _base;
    }

    public void OnUiPress(bool pressed)
    {
        UiButton? button = GetComponent<UiButton>();
        if (pressed && button != null && !button.Answers) return;
        CaptureBase();
        // At rest the target's scale is whatever the game last gave it; presses grow from there.
        if (pressed && !_down && _t >= 1f) _base = T.LocalScale;
        _down = pressed;
        _from = T.LocalScale;
        _to = pressed ? _base * PressedScale : _base;
        _t = 0f;
    }

    public override void Update()
    {
        if (_t >= 1f) return;
        _t = Duration > 0f ? MathF.Min(1f, _t + Time.UnscaledDeltaTime / Duration) : 1f;
        float e = 1f - (1f - _t) * (1f - _t);
        T.LocalScale = Vector3.Lerp(_from, _to, e);
    }

    public override void OnDisable()
    {
        if (!_haveBase) return;
        T.LocalScale = _base;
        _t = 1f;
        _down = false;
        _from = _to = _base;
    }
}
