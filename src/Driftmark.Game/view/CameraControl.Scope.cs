using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;

namespace Driftmark.Game.View;

// The scope: entering and leaving it, its three zoom levels with their animated lens changes, and the detail level
// of vessels seen through it.
public sealed partial class CameraControl
{
    /// <summary>Zoom levels of the scope: 1x, 2x and 4x.</summary>
    public const int ZoomLevels = 3;

    /// <summary>Enters or leaves the scope; either way the drag offsets are cleared and a running zoom ends.</summary>
    public void ToggleScopeState(bool on)
    {
        ResetCamera();
        scopeOn = on;
        // A transition left running would put scope lenses on the chase view on the following frames.
        if (zoomChanging) EndZoomTransition();
        if (on)
        {
            zoomLevel = 0;
            if (ScopeLens(0) is Vector3 lens) SetCameraLens(lens);
        }
        else
        {
            SetCameraLens(defaultLens);
        }
    }

    /// <summary>Starts the animated change to another zoom level (0 for 1x, 1 for 2x, 2 for 4x); nothing for the current one.</summary>
    public void ChangeCameraZoomLevel(int level)
    {
        if (level < 0 || level >= ZoomLevels)
        {
            Log.Warning($"Scope zoom level {level} refused: there are levels 0 to {ZoomLevels - 1}");
            return;
        }
        if (level == zoomLevel) return;
        previousZoomLevel = zoomLevel;
        zoomLevel = level;
        zoomChanging = true;
        zoomStartTime = Time.UnscaledTime;
    }

    public int GetCurrentZoomLevel() => zoomLevel;

    /// <summary>The current vessel's lens for a zoom level, or nothing when it has none for that level.</summary>
    internal static Vector3? ScopeLens(int level)
    {
        Vector3[]? lenses = NavalVesselControl.currentNavalVessel?.scopeZoomLevels;
        return lenses != null && level >= 0 && level < lenses.Length ? lenses[level] : null;
    }

    /// <summary>The lens glides from the old level's to the new one's while the blur swells and fades.</summary>
    private void ZoomTransitionStep()
    {
        if (!zoomChanging) return;
        if (zoomingBlur != null && !zoomingBlur.Enabled)
        {
            zoomingBlur.Enabled = true;
            BattleScreen?.zoomingSound?.Play();
        }
        float u = zoomTime > 0f ? (Time.UnscaledTime - zoomStartTime) / zoomTime : 2f;
        if (zoomingBlur != null) zoomingBlur.BlurSize = zoomBlurSize * (u < 0.5f ? u : 1f - u);
        // Lenses belong to the scope; a vessel without them changes the level but not the lens.
        if (scopeOn && ScopeLens(previousZoomLevel) is Vector3 from && ScopeLens(zoomLevel) is Vector3 to)
            SetCameraLens(Vector3.Lerp(from, to, Mathf.Clamp01(u)));
        if (u > 1f) EndZoomTransition();
    }

    private void EndZoomTransition()
    {
        zoomChanging = false;
        if (zoomingBlur != null)
        {
            zoomingBlur.BlurSize = 0f;
            zoomingBlur.Enabled = false;
        }
        BattleScreen?.zoomingSound?.Stop();
    }

    /// <summary>
    /// The detail level of a vessel seen through the scope: by how much of the picture's height its half length
    /// spans (more than half: 0; more than an eighth: 1; else 2). Outside the scope, for a vessel whose reticle is
    /// disabled or one that does not show above the surface, the level given.
    /// </summary>
    public int GetVesselLODValueIfScoping(NavalVesselControl vessel, int lodIndex)
    {
        if (!scopeOn || thisCamera == null || vessel == null) return lodIndex;
        if (vessel.navalVesselReticle is { currentIndicatorType: ReticleIndicatorType.Disabled }) return lodIndex;
        if (!(vessel.surfaceVisibility > 0f)) return lodIndex;
        Vector3 p = vessel.thisTransform.Position;
        float a = thisCamera.WorldToViewportPoint(p + Vec3.Up * (vessel.vesselLength * 0.5f)).Y;
        float b = thisCamera.WorldToViewportPoint(p).Y;
        float v = MathF.Abs(a - b);
        return v > 0.5f ? 0 : v > 0.125f ? 1 : 2;
    }
}
