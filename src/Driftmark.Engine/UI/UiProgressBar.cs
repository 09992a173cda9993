using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Engine.UI;

/// <summary>
/// A value 0..1 shown by filling a sprite (and moving an optional thumb along the background), optionally snapped
/// to a number of steps. Changed is raised when the value moves.
/// </summary>
public class UiProgressBar : Component
{
    private float _value = 1f;

    /// <summary>The filled sprite.</summary>
    public UiSprite? Foreground { get; set; }

    /// <summary>The track; the thumb runs along it (the foreground's rectangle when there is none).</summary>
    public UiWidget? Background { get; set; }

    /// <summary>Moved along the track to the value, when set.</summary>
    public Transform? Thumb { get; set; }

    /// <summary>Fill upward instead of to the right.</summary>
    public bool Vertical { get; set; }

    /// <summary>Snap to this many evenly spaced values (0 and 1 included); 0 or 1 for no snapping.</summary>
    public int NumberOfSteps { get; set; }

    public event Action<float>? Changed;

    public float Value
    {
        get => _value;
        set
        {
            float v = Snap(Mathf.Clamp01(float.IsFinite(value) ? value : 0f));
            if (v == _value) { Apply(); return; }
            _value = v;
            Apply();
            try { Changed?.Invoke(v); }
            catch (Exception ex) { Log.Exception(ex, $"Bar '{Name}'"); }
        }
    }

    private float Snap(float v) => NumberOfSteps > 1 ? MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1) : v;

    public override void Start() => Apply();

    /// <summary>Brings the fill and the thumb to the value.</summary>
    public void Apply()
    {
        if (Foreground != null)
        {
            Foreground.Type = UiSpriteType.Filled;
            Foreground.FillDirection = Vertical ? UiFillDirection.Vertical : UiFillDirection.Horizontal;
            Foreground.FillAmount = _value;
        }
        if (Thumb != null && Track is { } track)
        {
            UiRect r = track.LocalRect;
            Vector3 local = Vertical ? new Vector3(r.Center.X, r.YMin + r.Height * _value, 0f) : new Vector3(r.XMin + r.Width * _value, r.Center.Y, 0f);
            Vector3 world = track.Transform.TransformPoint(local);
            Vector3 p = Thumb.Parent != null ? Thumb.Parent.InverseTransformPoint(world) : world;
            Thumb.LocalPosition = new Vector3(p.X, p.Y, Thumb.LocalPosition.Z);
        }
    }

    protected UiWidget? Track => Background ?? Foreground;
}

/// <summary>A progress bar the player sets by pressing and dragging along it.</summary>
public sealed class UiSlider : UiProgressBar, IUiPressHandler, IUiDragHandler
{
    public void OnUiPress(bool pressed)
    {
        if (pressed) SetFromScreen(Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition);
    }

    public void OnUiDrag(Vector2 screenPosition, Vector2 screenDelta) => SetFromScreen(screenPosition);

    private void SetFromScreen(Vector2 screen)
    {
        UiWidget? track = Track;
        UiRoot? root = UiRoot.Of(this);
        if (track == null || root == null) return;
        Vector2 u = UiRoot.ScreenToUi(screen);
        Vector3 world = root.Transform.TransformPoint(new Vector3(u, 0f));
        Vector3 local = track.Transform.InverseTransformPoint(world);
        UiRect r = track.LocalRect;
        Value = Vertical ? Mathf.InverseLerp(r.YMin, r.YMax, local.Y) : Mathf.InverseLerp(r.XMin, r.XMax, local.X);
    }
}
