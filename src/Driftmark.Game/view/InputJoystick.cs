using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;

namespace Driftmark.Game.View;

/// <summary>
/// A two-axis HUD control: a knob within a circle, read as two values −1..1 with the circle mapped onto a square, so
/// a knob on the rim at 45 degrees reads full on both axes. No battle step reads it; it is offered to the scenes.
/// </summary>
public sealed class InputJoystick : Component
{
    /// <summary>The tree whose hit areas the touches are tested against (every tree when none is set).</summary>
    public UiCamera? uiCamera;

    /// <summary>The knob; its local position is the joystick's state.</summary>
    public Transform? sliderHolder;

    public Transform? sliderParent;

    /// <summary>The knob's hit area, where a grab begins, and the pad's, over which a finger steers.</summary>
    public UiCollider? foreGroundCollider;

    public UiCollider? backGroundCollider;

    /// <summary>Not read by the joystick; the scene sets it.</summary>
    public UiCollider[] disableColliders = Array.Empty<UiCollider>();

    public int uiLayer = Layers.UIMask;
    public float movementSpeed = 600f;

    /// <summary>Radius of the knob's circle and the scale of the x value; the limit and scale of y.</summary>
    public float swingX = 60f, swingY = 60f;

    public SliderType sliderType = SliderType.Bouncing;

    /// <summary>The panel whose alpha gates the joystick: faded to 0.95 or less it ignores every touch.</summary>
    public UiPanel? parentPanel;

    public Vector3 knobTarget;

    /// <summary>The finger that grabbed the knob; −100 for none.</summary>
    public int trackedFingerId = NoFinger;

    public const int NoFinger = -100;

    public float valueX, valueY;

    private Vector3 Knob => sliderHolder?.LocalPosition ?? Vector3.Zero;

    public override void Awake() => knobTarget = Vector3.Zero;

    public override void Start() => knobTarget = Knob;

    public (float X, float Y) GetValueXY() => (valueX, valueY);

    public override void Update()
    {
        if (parentPanel != null && parentPanel.FinalAlpha <= 0.95f) return;
        // The pad takes part in the hit tests only while the joystick casts its own rays.
        if (backGroundCollider != null) backGroundCollider.Enabled = true;
        bool moved = false, grabbed = false;
        for (int i = 0; i < Input.TouchCount && !grabbed; i++)
        {
            Touch t = Input.GetTouch(i);
            bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            bool hit = Raycast(t.Position, out UiHit h) && (h.Collider == backGroundCollider || h.Collider == foreGroundCollider);
            if (hit && t.Phase == TouchPhase.Began && h.Collider == foreGroundCollider)
            {
                trackedFingerId = t.FingerId;
                Grab(h);
                grabbed = true;
            }
            else if (hit && ended)
            {
                trackedFingerId = NoFinger;
                moved = false;
            }
            else if (hit && t.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                Grab(h);
                grabbed = true;
            }
            else if (!ended && t.FingerId == trackedFingerId)
            {
                // A finger that slid off the pad keeps pulling the knob toward itself, at most to the rim.
                if (Steer(t.Position)) moved = true;
            }
        }
        if (!grabbed)
        {
            if (backGroundCollider != null) backGroundCollider.Enabled = false;
            if (!moved && sliderType == SliderType.Bouncing) knobTarget = Vector3.Zero;
        }
        if (sliderHolder != null) sliderHolder.LocalPosition = Vec3.MoveTowards(Knob, knobTarget, movementSpeed * Time.UnscaledDeltaTime);
        ReadValues();
    }

    private void Grab(UiHit h)
    {
        Vector3 p = sliderParent != null ? sliderParent.InverseTransformPoint(h.Point) : h.Point;
        knobTarget = OnCircle(new Vector3(Mathf.Clamp(p.X, -swingX, swingX), Mathf.Clamp(p.Y, -swingY, swingY), Knob.Z));
        if (backGroundCollider != null) backGroundCollider.Enabled = false;
    }

    /// <summary>Aims the knob at the finger's point in the control's own frame; false when the finger is on the knob.</summary>
    private bool Steer(Vector2 screen)
    {
        UiRoot? root = uiCamera?.Root ?? UiRoot.Of(this);
        Vector2 ui = UiRoot.ScreenToUi(screen);
        Vector3 world = root != null ? root.Transform.TransformPoint(new Vector3(ui, 0f)) : new Vector3(ui, 0f);
        Vector3 p = sliderParent != null ? sliderParent.InverseTransformPoint(world) : world;
        Vector3 k = Knob;
        if (MathF.Abs(p.X - k.X) < 1e-4f && MathF.Abs(p.Y - k.Y) < 1e-4f) return false;
        knobTarget = OnCircle(new Vector3(Mathf.Clamp(p.X, -swingX, swingX), Mathf.Clamp(p.Y, -swingY, swingY), k.Z));
        return true;
    }

    /// <summary>The (x, y) part shortened to the circle of radius <see cref="swingX"/>; z kept.</summary>
    private Vector3 OnCircle(Vector3 v)
    {
        var xy = new Vector2(v.X, v.Y);
        float r = MathF.Max(0f, swingX);
        if (xy.Length() > r) xy = xy.Length() > 0f ? Vector2.Normalize(xy) * r : Vector2.Zero;
        return new Vector3(xy, v.Z);
    }

    private bool Raycast(Vector2 screen, out UiHit hit)
    {
        UiRoot? root = uiCamera?.Root;
        return root != null ? UiRaycaster.Raycast(root, screen, out hit, uiLayer) : UiRaycaster.Raycast(screen, out hit, uiLayer);
    }

    /// <summary>The knob's place read as two values, the circle stretched onto the square off the axes.</summary>
    private void ReadValues()
    {
        Vector3 k = Knob;
        float x = k.X, y = k.Y;
        float sx = swingX != 0f ? swingX : 1f, sy = swingY != 0f ? swingY : 1f;
        if (x != 0f && y != 0f)
        {
            float theta = MathF.Atan2(y, x);
            if (theta < 0f) theta += MathF.Tau;
            const float q = MathF.PI / 4f;
            float s;
            if (theta <= q || theta >= 7f * q) s = 1f / MathF.Cos(theta);
            else if (theta < 3f * q) s = 1f / MathF.Sin(theta);
            else if (theta <= 5f * q) s = -1f / MathF.Cos(theta);
            else s = -1f / MathF.Sin(theta);
            valueX = x * s / sx;
            valueY = y * s / sy;
        }
        else
        {
            valueX = x / sx;
            valueY = y / sy;
        }
    }
}
