using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Battle;

/// <summary>
/// The kill feed's line: its trigger slides the line in from above, holds it and fades it out again, on real time
/// so a stopped game still shows it, and hides the feed again. A trigger while the line shows starts it over with the new names.
/// </summary>
public sealed class KillInfoAnimator : Component
{
    /// <summary>The panel whose alpha fades; the line's holder slides under it.</summary>
    public UiPanel? panel;
    public Transform? holder;

    public float slideSeconds = 0.25f, holdSeconds = 3f, fadeSeconds = 0.5f;

    /// <summary>Where the line starts from, off its place.</summary>
    public Vector3 slideOffset = new(0f, 30f, 0f);

    public Vector3 shownPosition;

    /// <summary>Unscaled time the last trigger came; negative while idle.</summary>
    public float startedAt = -1f;

    /// <summary>Triggers taken, for tests and the log.</summary>
    public int triggers;

    public bool Showing => startedAt >= 0f;

    public void SetTrigger(string trigger)
    {
        if (trigger != GameManager.KillHolderTrigger) return;
        triggers++;
        startedAt = Time.UnscaledTime;
        SceneObject.SetActive(true);
        Apply(0f);
    }

    public override void Update()
    {
        if (!Showing) return;
        float t = Time.UnscaledTime - startedAt;
        if (t >= slideSeconds + holdSeconds + fadeSeconds)
        {
            startedAt = -1f;
            if (panel != null) panel.Alpha = 0f;
            SceneObject.SetActive(false);
            return;
        }
        Apply(t);
    }

    private void Apply(float t)
    {
        float slide = slideSeconds > 0f ? Mathf.Clamp01(t / slideSeconds) : 1f;
        if (holder != null) holder.LocalPosition = shownPosition + slideOffset * (1f - slide);
        float fade = Mathf.Clamp01((t - slideSeconds - holdSeconds) / Math.Max(fadeSeconds, 1e-3f));
        if (panel != null) panel.Alpha = 1f - fade;
    }
}
