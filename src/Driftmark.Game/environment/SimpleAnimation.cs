using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Environment;

public enum AnimationType
{
    Position = 0,
    Rotation = 1,
    Scale = 2,
}

/// <summary>
/// Makes a UI element swing back and forth in position, rotation or scale while its panel is visible (alpha above
/// one half); it freezes where it is while the panel is faded and picks up at the current time when it shows again.
/// </summary>
public sealed class SimpleAnimation : Component
{
    public AnimationType animationType;
    public Transform? thisTrans;
    public UiPanel? thisPanel;
    public Vector3 animVector3;
    public Vector3 animRot;
    public float animScale;

    /// <summary>Rate of the swing: one full back-and-forth takes 2 / animTime seconds.</summary>
    public float animTime = 1f;

    public bool useUnscaledTime;
    public Vector3 startPosition;
    public Quaternion startRotation = Quaternion.Identity;
    public float startScale = 1f;

    private float _startRealTime;

    public override void Start()
    {
        thisTrans ??= Transform;
        _startRealTime = Time.UnscaledTime;
        switch (animationType)
        {
            case AnimationType.Position: startPosition = thisTrans.LocalPosition; break;
            case AnimationType.Rotation: startRotation = thisTrans.LocalRotation; break;
            case AnimationType.Scale: startScale = thisTrans.LocalScale.X; break;
        }
    }

    public override void Update()
    {
        // Without a panel nothing hides the element, so it always swings.
        if (thisTrans == null || (thisPanel != null && !(thisPanel.Alpha > 0.5f))) return;
        float t = useUnscaledTime ? Time.UnscaledTime - _startRealTime : Time.TimeSinceStart;
        float p = Mathf.PingPong(t * animTime, 1f);
        switch (animationType)
        {
            case AnimationType.Position:
                thisTrans.LocalPosition = startPosition - 0.5f * animVector3 + p * animVector3;
                break;
            case AnimationType.Rotation:
                thisTrans.LocalRotation = Quat.Euler(animRot * p) * Quat.Euler(animRot * 0.5f) * startRotation;
                break;
            case AnimationType.Scale:
                thisTrans.LocalScale = Vector3.One * (startScale - 0.5f * animScale + p * animScale);
                break;
        }
    }
}
