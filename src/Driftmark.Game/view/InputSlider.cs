using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;

namespace Driftmark.Game.View;

/// <summary>
/// A HUD slider: a knob on a straight track. A finger that goes down on the knob drags it along the track; the knob
/// glides at a fixed speed to where it is wanted, and the value 0..1 is read from where the knob is. It may spring
/// back to the centre when let go and may snap to stops. Each slider follows only the fingers that began on its knob,
/// so two fingers can work two sliders at once. The engine-power and ballast sliders of the battle HUD are these.
/// </summary>
public sealed class InputSlider : Component, IInputSlider
{
    /// <summary>The tree whose hit areas the touches are tested against (every tree when none is set).</summary>
    public UiCamera? uiCamera;

    /// <summary>The knob; its local position is the slider's state.</summary>
    public Transform? sliderHolder;

    /// <summary>The frame touch points are measured in (the knob's parent).</summary>
    public Transform? sliderParent;

    /// <summary>The knob's hit area, where a grab must begin.</summary>
    public UiCollider? foreGroundCollider;

    /// <summary>The track's hit area, over which a grabbing finger may move.</summary>
    public UiCollider? backGroundCollider;

    public int uiLayer = Layers.UIMask;

    /// <summary>Knob speed toward its target, local units per real second.</summary>
    public float movementSpeed = 600f;

    /// <summary>Half the travel: the knob runs from −swing to +swing along the track.</summary>
    public float swing = 100f;

    public SliderDirection sliderDirection = SliderDirection.Vertical;
    public SliderType sliderType = SliderType.Fixed;
    public SegmentType segmentType = SegmentType.Continuous;

    /// <summary>The stops of a segmented slider: local y positions of the knob.</summary>
    public float[] segments = Array.Empty<float>();

    /// <summary>Not read by the slider; the scene sets it.</summary>
    public UiPanel? parentPanel;

    /// <summary>A finger drives the slider this frame.</summary>
    public bool isBeingTouched { get; private set; }

    /// <summary>The local position the knob glides to.</summary>
    public Vector3 knobTarget;

    /// <summary>Fingers that went down on the knob and have not lifted.</summary>
    public readonly List<int> trackedFingerIds = new();

    private Vector3 Knob => sliderHolder?.LocalPosition ?? Vector3.Zero;

    public override void Awake() => knobTarget = Vector3.Zero;

    public override void Start() => knobTarget = Knob;

    public override void Update()
    {
        isBeingTouched = false;
        for (int i = 0; i < Input.TouchCount; i++)
            if (TryDrive(Input.GetTouch(i))) break;
        if (!isBeingTouched && sliderType == SliderType.Bouncing) knobTarget = Vector3.Zero;
        SnapToNearestSegment();
        if (sliderHolder != null) sliderHolder.LocalPosition = Vec3.MoveTowards(Knob, knobTarget, movementSpeed * Time.UnscaledDeltaTime);
    }

    /// <summary>Whether this touch drives the slider; a finger that lifts is forgotten wherever it lifts.</summary>
    private bool TryDrive(Touch touch)
    {
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            // Lifted anywhere, on the HUD or off it, the finger lets go; a mouse has only one finger to lose.
            trackedFingerIds.RemoveAll(id => id == touch.FingerId);
            return false;
        }
        if (!Raycast(touch.Position, out UiHit hit)) return false;
        UiCollider c = hit.Collider;
        bool drives = false;
        if (c == foreGroundCollider && touch.Phase == TouchPhase.Began)
        {
            if (!trackedFingerIds.Contains(touch.FingerId)) trackedFingerIds.Add(touch.FingerId);
            drives = true;
        }
        else if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary && (c == backGroundCollider || c == foreGroundCollider) &&
                 trackedFingerIds.Contains(touch.FingerId))
        {
            drives = true;
        }
        if (!drives) return false;

        isBeingTouched = true;
        Vector3 p = sliderParent != null ? sliderParent.InverseTransformPoint(hit.Point) : hit.Point;
        Vector3 k = Knob;
        float reach = MathF.Max(0f, swing);
        knobTarget = sliderDirection == SliderDirection.Horizontal
            ? new Vector3(Mathf.Clamp(p.X, -reach, reach), k.Y, k.Z)
            : new Vector3(k.X, Mathf.Clamp(p.Y, -reach, reach), k.Z);
        return true;
    }

    private bool Raycast(Vector2 screen, out UiHit hit)
    {
        UiRoot? root = uiCamera?.Root;
        return root != null ? UiRaycaster.Raycast(root, screen, out hit, uiLayer) : UiRaycaster.Raycast(screen, out hit, uiLayer);
    }

    /// <summary>The stop nearest to the target's y becomes its y (the first on ties); a continuous slider has none.</summary>
    private void SnapToNearestSegment()
    {
        if (segmentType != SegmentType.Segmented || segments.Length == 0) return;
        knobTarget.Y = segments[NearestSegment(knobTarget.Y)];
    }

    private int NearestSegment(float y)
    {
        int best = 0;
        for (int i = 1; i < segments.Length; i++)
            if (MathF.Abs(segments[i] - y) < MathF.Abs(segments[best] - y)) best = i;
        return best;
    }

    /// <summary>
    /// The value of the knob where it is now, 0..1. Continuous: its place along the track. Segmented: the index of
    /// the stop nearest to it over the last index. A slider of no travel or with fewer than two stops reads 0.
    /// </summary>
    public float GetValue()
    {
        if (segmentType == SegmentType.Segmented)
        {
            if (segments.Length < 2) return 0f;
            return NearestSegment(Knob.Y) / (float)(segments.Length - 1);
        }
        return ValueAt(Knob);
    }

    /// <summary>The value the knob is heading for (the finger's, during a drag), read as a continuous slider.</summary>
    public float GetValueInstant() => ValueAt(knobTarget);

    private float ValueAt(Vector3 local)
    {
        if (!(swing > 0f)) return 0f;
        float x = sliderDirection == SliderDirection.Horizontal ? local.X : local.Y;
        return Mathf.Clamp01((x + swing) / (2f * swing));
    }

    /// <summary>Sends the knob gliding to a value (held to 0..1), snapped to the nearest stop on a segmented slider.</summary>
    public void SetValue(float value)
    {
        if (!TargetFor(value)) return;
        SnapToNearestSegment();
    }

    /// <summary>As <see cref="SetValue"/>, and the knob is put there at once.</summary>
    public void SetValueInstant(float value)
    {
        SetValue(value);
        if (sliderHolder != null) sliderHolder.LocalPosition = knobTarget;
    }

    /// <summary>The knob is put at the exact value at once, and only then the target snaps, so it glides on to the stop.</summary>
    public void SetValueInstant2(float value)
    {
        if (!TargetFor(value)) return;
        if (sliderHolder != null) sliderHolder.LocalPosition = knobTarget;
        SnapToNearestSegment();
    }

    /// <summary>The knob's target for a value; a value that is not a number changes nothing, others are held to 0..1.</summary>
    private bool TargetFor(float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"{Name}: slider value {value} refused");
            return false;
        }
        float v = Mathf.Clamp01(value);
        float s = MathF.Max(0f, swing);
        float at = 2f * s * v - s;
        knobTarget = sliderDirection == SliderDirection.Horizontal ? new Vector3(at, 0f, 0f) : new Vector3(0f, at, 0f);
        return true;
    }
}
