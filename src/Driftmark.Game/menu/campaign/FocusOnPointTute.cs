using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Menu.Campaign;

/// <summary>
/// The tutorial's spotlight: the screen darkened but for a soft hole over one thing of the map, a message beside it,
/// and the map gliding to it. It fades in when it starts or moves to a new target, and out when told.
/// </summary>
public sealed class FocusOnPointTute : Component
{
    static FocusOnPointTute() => EngineResets.Register(_ => fucosOnPointTute = null);

    /// <summary>The one spotlight of the menu.</summary>
    public static FocusOnPointTute? fucosOnPointTute;

    /// <summary>Shown while a spotlight is up; a child of this object, which stays up to run the fades.</summary>
    public SceneObject? root;

    public AnimationCurve animCurvefocus = AnimationCurve.Linear(0f, 0f, 1f, 0.8f);
    public AnimationCurve animCurveUnfocus = AnimationCurve.Linear(0f, 0.8f, 1f, 0f);
    public float focusInterval = 0.6f, unfocusInterval = 0.4f;

    /// <summary>The panel whose inverted soft clip is the hole.</summary>
    public UiPanel? clipPanel;

    public UiSprite? bg;
    public SceneObject? bgButton;
    public float CamMovementSmoothness = 2.5f;
    public UiLabel? msg;
    public Transform? msgTrans;
    public SceneObject? messageObject;
    public float temp;
    public bool unfocus, focus;
    public float focusStartTime, unfocusStartTime;
    public Transform? lastTarget;

    /// <summary>The menu whose map and labels the spotlight works on.</summary>
    public MainMenuControl? menu;

    public override void Awake()
    {
        fucosOnPointTute = this;
        root?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (fucosOnPointTute == this) fucosOnPointTute = null;
    }

    public bool Shown => root is { ActiveSelf: true };

    /// <summary>Spotlights a target of the map with a message; a new start or a new target fades the spotlight in again.</summary>
    public void FocusOnThisPoint(Transform target, Vector3 offset, Vector3 messageOffset, float radius, string text, bool startNew, bool sequential)
    {
        Vector3 p = menu?.WorldToWidgexScreenPoint(target.Position) ?? Vector3.Zero;
        if (clipPanel != null) clipPanel.ClipOffset = new Vector2(p.X + offset.X, p.Y + offset.Y);
        lastTarget ??= target;
        float r = radius * 1.7777f;
        if (startNew) StartFadeIn(r);
        if (target != lastTarget)
        {
            if (menu != null) menu.Tute1done++;
            StartFadeIn(r);
        }
        if (msg != null) msg.Text = text;
        if (msgTrans != null) msgTrans.LocalPosition = p + messageOffset + offset;
        lastTarget = target;
        PanCameraTowards(target.Position + offset);
    }

    private void StartFadeIn(float r)
    {
        float aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        if (clipPanel != null)
        {
            clipPanel.ClipSize = new Vector2(r / aspect, r / aspect);
            clipPanel.ClipSoftness = new Vector2(r / aspect * 0.18f, r / aspect * 0.18f);
        }
        root?.SetActive(true);
        focus = true;
        unfocus = false;
        focusStartTime = Time.TimeSinceStart;
        bgButton?.SetActive(true);
        messageObject?.SetActive(true);
        temp = 0f;
        menu?.oilAndDollarContainer?.SetActive(false);
    }

    /// <summary>While the spotlight fades in, the map glides toward the point.</summary>
    public void PanCameraTowards(Vector3 q)
    {
        Transform? holder = menu?.mapCameraPanningHolder;
        if (!focus || holder == null) return;
        Vector3 h = holder.Position;
        holder.Position = Vector3.Lerp(h, new Vector3(q.X, q.Y, h.Z), Mathf.Clamp01(Time.DeltaTime * CamMovementSmoothness));
    }

    public void Focus()
    {
        temp = (Time.TimeSinceStart - focusStartTime) / focusInterval;
        if (temp <= 1f)
        {
            SetBackdropAlpha(animCurvefocus.Evaluate(temp));
            return;
        }
        // The fade ends on its last value rather than on the last frame's.
        SetBackdropAlpha(animCurvefocus.Evaluate(1f));
        focus = false;
    }

    public void DoUnfocus()
    {
        if (!unfocus) unfocusStartTime = Time.TimeSinceStart;
        messageObject?.SetActive(false);
        unfocus = true;
        focus = false;
    }

    public void FadeOutStep()
    {
        temp = (Time.TimeSinceStart - unfocusStartTime) / unfocusInterval;
        if (temp <= 1f)
        {
            SetBackdropAlpha(animCurveUnfocus.Evaluate(temp));
            return;
        }
        unfocus = false;
        menu?.oilAndDollarContainer?.SetActive(true);
        root?.SetActive(false);
    }

    /// <summary>Takes the spotlight down at once (leaving the map).</summary>
    public void HideSpotlight()
    {
        if (!Shown) return;
        focus = unfocus = false;
        root?.SetActive(false);
    }

    private void SetBackdropAlpha(float a)
    {
        if (bg != null) bg.Color = bg.Color.WithAlpha(a);
    }

    public override void Update()
    {
        if (focus) Focus();
        if (unfocus) FadeOutStep();
    }
}
