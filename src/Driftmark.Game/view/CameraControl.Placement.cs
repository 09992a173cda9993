using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.View;

// The frame's placement of the rig: the chase or the scope view, then the lens kept off the water, the collision
// correction, the environment, the wet lens and the shake.
public sealed partial class CameraControl
{
    /// <summary>The point the chase view aimed at in the last placement, for tests.</summary>
    internal Vector3 lastLookPoint;

    private void PlaceCamera()
    {
        if (MultiplayerViewStandIn()) return;

        // The vessel's moving parts follow its hull in its own late update, before or after this one.
        if (targetTransform != null && dummyTargetTransform != null) dummyTargetTransform.Position = targetTransform.Position;

        bool enabled = CameraEnabled;
        if (!scopeOn && enabled && dummyTargetTransform != null) ChaseView(dummyTargetTransform);
        else if (scopeOn && enabled && scopeMountTransform != null) ScopeView(scopeMountTransform);

        cameraTransform.Position = desiredCameraPosition;
        if (!scopeOn)
        {
            KeepLensOffTheSurface();
            CollisionCorrection();
        }
        UpdateWaterEnvironment();
        FadeWetLens();
        ShakeStep();
        ParticleEmitHelper.surfaceEmitHeight = cameraTransform.Position.Y > 0f ? GameGlobals.surfaceEffectOffset : -GameGlobals.surfaceEffectOffset;
    }

    /// <summary>The orbit behind the vessel: the drag turns and tilts it, the height and yaw follow with damping.</summary>
    private void ChaseView(Transform reference)
    {
        yawSwipeAngle = touchSwipeX * 360f;
        pitchSwipeAngle = touchSwipeY * -120f;

        float h = cameraHeight * (isAboveWater ? 1f : 0.666f);
        float v = SafeClamp(h + pitchAngle + pitchSwipeAngle, -maxPitch, maxPitch);
        Vector3 refPos = reference.Position;
        float t = refPos.Y + v;
        bool clamped = heightClampMin != NoClampMin || heightClampMax != NoClampMax;
        if (clamped) t = SafeClamp(t, heightClampMin, heightClampMax);

        float y0 = cameraTransform.Position.Y;
        float dt = Time.DeltaTime;
        float yaw = Mathf.LerpAngle(cameraTransform.EulerAngles.Y, reference.EulerAngles.Y + yawAngle + yawSwipeAngle, rotationDamping * dt);
        Quaternion r = Quat.Euler(0f, yaw, 0f);

        bool broken = BrokenApartPivot(out Vector3 centre);
        Vector3 pivot;
        if (broken)
        {
            pivot = centre;
            t = centre.Y + v; // the external clamp does not hold a hull that has broken apart
        }
        else
        {
            pivot = refPos;
        }
        Vector3 unraised = pivot + Vector3.Transform(Vec3.Forward, r) * cameraDistance;
        cameraTransform.Position = unraised;

        float a = DiveAllowance();
        desiredCameraPosition = new Vector3(unraised.X, Mathf.Lerp(y0, t - a, heightDamping * dt), unraised.Z);

        Vector3 look;
        if (broken) look = centre + Vec3.Up * SafeClamp(lookHeight - pitchAngle - pitchSwipeAngle, -maxPitch, maxPitch);
        else if (clamped) look = refPos + Vec3.Up * SafeClamp(lookHeight - (t - refPos.Y - h) - a, -maxPitch, maxPitch);
        else look = refPos + Vec3.Up * SafeClamp(lookHeight - pitchAngle - pitchSwipeAngle - a, -maxPitch, maxPitch);
        lastLookPoint = look;
        // Aimed from the un-raised point; the height is applied after without aiming again.
        LookFrom(cameraTransform, look);
    }

    /// <summary>
    /// How far a diving submarine has gone below its surfaced depth, down to its submerged depth (zero or negative),
    /// while the camera is above water: the chase camera stays at the height it would have if the boat were surfaced.
    /// </summary>
    internal float DiveAllowance()
    {
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        if (!isAboveWater || v == null || v.vesselType != VesselType.Submarine) return 0f;
        float y = v.thisTransform.Position.Y;
        if (!(y < v.surfacedDepth)) return 0f;
        return (y < v.submergedDepth ? v.submergedDepth : y) - v.surfacedDepth;
    }

    /// <summary>The scope at its mount: the drag pans half as far as the chase view and tilts it within ±15 degrees.</summary>
    private void ScopeView(Transform mount)
    {
        yawSwipeAngle = touchSwipeX * 180f;
        pitchSwipeAngle = touchSwipeY * -180f;
        desiredCameraPosition = mount.Position;
        // With no vertical range (a vessel not yet bound, or one with none) the scope looks level.
        camScopeAngleFactor = maxPitch > 0f ? SafeClamp(pitchAngle + pitchSwipeAngle, -maxPitch, maxPitch) * 15f / maxPitch : 0f;
        Quaternion pan = Quat.Euler(0f, mount.EulerAngles.Y + yawAngle + yawSwipeAngle, 0f);
        // Turning about the view's own right axis: a positive factor tilts the view down.
        cameraTransform.Rotation = pan * Quat.Euler(camScopeAngleFactor, 0f, 0f);
        if (thisCamera != null && mount.Position.Y < thisCamera.NearClipPlane) LeaveScope();
    }

    /// <summary>The mount went under: the battle screen leaves the scope whole (the view alone without one).</summary>
    private void LeaveScope()
    {
        IBattleScreen? screen = BattleScreen;
        if (screen != null) screen.CloseScopeScreen();
        if (scopeOn) ToggleScopeState(false);
    }

    /// <summary>
    /// Pushes the lens out of the band of one near-plane distance either side of the water, so the surface never
    /// cuts the near plane. The push is vertical in the world, whatever the rig's tilt, so the lens ends exactly one
    /// near-plane distance above or below the water.
    /// </summary>
    private void KeepLensOffTheSurface()
    {
        if (HeightCamTransform == null) return;
        float y = desiredCameraPosition.Y;
        float n = thisCamera?.NearClipPlane ?? 0f;
        float k = 0f;
        if (y > 0f && y < n) k = n - y;
        else if (y < 0f && y > -n) k = -(n + y);
        Transform? parent = HeightCamTransform.Parent;
        Vector3 up = parent != null ? parent.InverseTransformDirection(Vec3.Up) : Vec3.Up;
        HeightCamTransform.LocalPosition = up * k;
    }

    /// <summary>The wet-lens overlay fades out over its duration after surfacing, where the graphics tier allows image effects.</summary>
    private void FadeWetLens()
    {
        if (!isAboveWater || surfacedWetScreenEffect == null || GameGlobals.graphicsSettings is not { imageEffects: true }) return;
        float r = wetLensEffectDuration > 0f ? (Time.UnscaledTime - surfacedTime) / wetLensEffectDuration : 2f;
        if (r > 1f)
        {
            surfacedWetScreenEffect.Enabled = false;
            return;
        }
        surfacedWetScreenEffect.Enabled = true;
        Engine.Rendering.Material m = surfacedWetScreenEffect.Material;
        m.SetFloat(CutoutProperty, (1f - r) * 1.4f);
        // Our see-through shader fades by the colour's alpha: the drops thin out as the cut-out falls.
        m.Color = m.Color.WithAlpha(Mathf.Clamp01(1f - r) * 0.7f);
    }

    /// <summary>A running shake puts the lens at a random point that shrinks to nothing over the shake's length.</summary>
    private void ShakeStep()
    {
        if (!shakeActive || cameraShakeTransform == null) return;
        float r = (Time.UnscaledTime - shakeStartTime) / shakeDuration;
        if (r > 1f)
        {
            shakeActive = false;
            cameraShakeTransform.LocalPosition = Vector3.Zero;
        }
        else
        {
            cameraShakeTransform.LocalPosition = Rng.InsideUnitSphere * ((1f - r) * shakeAmount);
        }
        if (lowQualityFogHolder != null) lowQualityFogHolder.Position = cameraShakeTransform.Position;
    }
}
