using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Engine.UI;

public enum UiTweenStyle { Once, Loop, PingPong }

/// <summary>
/// Moves a value from its start to its end over a duration, on game time or (by default) unscaled time so it runs
/// while the game stands still. Playing enables the component; a tween played once disables itself at the end and
/// raises Finished.
/// </summary>
public abstract class UiTween : Component
{
    private float _factor;
    private float _delayLeft;
    private bool _forward = true;
    private bool _started;

    /// <summary>Seconds from start to end.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds to wait after playing before moving.</summary>
    public float Delay { get; set; }

    public UiTweenStyle Style { get; set; } = UiTweenStyle.Once;

    /// <summary>Easing over 0..1; linear when none.</summary>
    public AnimationCurve? Curve { get; set; }

    /// <summary>Runs on unscaled time (true) or game time (false).</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>Raised when a tween played once reaches its end.</summary>
    public event Action<UiTween>? Finished;

    /// <summary>Progress 0..1 through the tween, before easing.</summary>
    public float Factor => _factor;

    public bool Forward => _forward;

    public override void OnEnable()
    {
        if (!_started) _delayLeft = Delay;
        _started = true;
    }

    public override void Update()
    {
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float step = Duration > 0f ? dt / Duration : 1f;
        _factor += _forward ? step : -step;
        bool finished = false;
        switch (Style)
        {
            case UiTweenStyle.Once:
                // Frame times add up with rounding, so the last frame of a whole number of frames may fall a hair short.
                if (_forward ? _factor >= 1f - 1e-5f : _factor <= 1e-5f)
                {
                    _factor = _forward ? 1f : 0f;
                    finished = true;
                }
                break;
            case UiTweenStyle.Loop:
                if (_factor > 1f) _factor -= MathF.Floor(_factor);
                else if (_factor < 0f) _factor += MathF.Ceiling(-_factor);
                break;
            default:
                while (_factor > 1f || _factor < 0f)
                {
                    _factor = _factor > 1f ? 2f - _factor : -_factor;
                    _forward = !_forward;
                }
                break;
        }
        Sample(_factor);
        if (!finished) return;
        Enabled = false;
        try { Finished?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, $"Tween end on '{Name}'"); }
    }

    /// <summary>Puts the value where the tween stands at a progress 0..1.</summary>
    public void Sample(float factor)
    {
        _factor = Mathf.Clamp01(factor);
        float eased = Curve?.Evaluate(_factor) ?? _factor;
        Apply(eased);
    }

    /// <summary>Plays from where it stands toward the end.</summary>
    public void PlayForward() => Play(true);

    /// <summary>Plays from where it stands back toward the start.</summary>
    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        _forward = forward;
        _delayLeft = Delay;
        _started = true;
        Enabled = true;
    }

    /// <summary>Back to the start of the direction it plays in, with the delay to wait again; the value moves at the next step.</summary>
    public void ResetToBeginning()
    {
        _factor = _forward ? 0f : 1f;
        _delayLeft = Delay;
    }

    /// <summary>Writes the eased value; 0 is the start, 1 the end (curves may overshoot).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Adds a tween of a kind to an object (or reuses one), sets its length and plays it forward from the start.</summary>
    public static T Begin<T>(SceneObject obj, float duration) where T : UiTween, new()
    {
        T tween = obj.GetComponent<T>() ?? obj.AddComponent<T>();
        tween.Duration = duration;
        tween._forward = true;
        tween._factor = 0f;
        tween.Play(true);
        return tween;
    }
}

/// <summary>Tweens the object's local position.</summary>
public sealed class TweenPosition : UiTween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    protected override void Apply(float t) => Transform.LocalPosition = From + (To - From) * t;

    public static TweenPosition Begin(SceneObject obj, float duration, Vector3 to)
    {
        var tw = Begin<TweenPosition>(obj, duration);
        tw.From = obj.Transform.LocalPosition;
        tw.To = to;
        return tw;
    }
}

/// <summary>Tweens the object's local scale.</summary>
public sealed class TweenScale : UiTween
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    protected override void Apply(float t) => Transform.LocalScale = From + (To - From) * t;

    public static TweenScale Begin(SceneObject obj, float duration, Vector3 to)
    {
        var tw = Begin<TweenScale>(obj, duration);
        tw.From = obj.Transform.LocalScale;
        tw.To = to;
        return tw;
    }
}

/// <summary>Tweens the alpha of the panel on the object, or else of its widgets.</summary>
public sealed class TweenAlpha : UiTween
{
    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;

    /// <summary>The alpha as things stand: the panel's, or the first widget's.</summary>
    public float Value
    {
        get
        {
            if (GetComponent<UiPanel>() is { } p) return p.Alpha;
            return GetComponent<UiWidget>()?.Alpha ?? 1f;
        }
    }

    protected override void Apply(float t)
    {
        float a = Mathf.Clamp01(From + (To - From) * t);
        if (GetComponent<UiPanel>() is { } panel)
        {
            panel.Alpha = a;
            return;
        }
        foreach (UiWidget w in SceneObject.GetComponents<UiWidget>()) w.Alpha = a;
    }

    public static TweenAlpha Begin(SceneObject obj, float duration, float to)
    {
        var tw = Begin<TweenAlpha>(obj, duration);
        tw.From = tw.Value;
        tw.To = to;
        return tw;
    }
}
