using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

// Who can find whom: surface sighting by depth, sonar by speed, the ping and launch bumps, silent running,
// lines of sight over the terrain and the sonar search state the HUD shows.
public sealed partial class NavalVesselControl
{
    // ---------------- detection and sonar (configuration) ----------------

    /// <summary>Range at which this vessel sees a fully visible target at the surface.</summary>
    public float surfaceDetectionRange = 4000f;

    /// <summary>Range of this vessel's sonar.</summary>
    public float sonarDetectionRange = 2000f;

    /// <summary>This vessel's surface-detection skill.</summary>
    public float surfaceDetectionMulti = 1f;

    /// <summary>This vessel's sonar sensitivity; recomputed every frame.</summary>
    public float sonarDetectionMulti = 1f;

    /// <summary>How conspicuous this vessel is at the surface.</summary>
    public float surfaceVisibilityMulti = 1f;

    /// <summary>How loud this vessel is on sonar; recomputed every frame.</summary>
    public float sonarVisibilityMulti = 1f;

    /// <summary>Surface visibility against 0 at the surfaced depth to 1 at the submerged depth.</summary>
    public AnimationCurve visibilityDepthCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    /// <summary>Minimum seconds between pings, and the time base of the ping effects.</summary>
    public float sonarPingGameEffectTime;

    public AudioSource? sonarPingAudio;

    // ---------------- visibility bounds ----------------

    internal float sonarVisibilityMin = 0f, sonarVisibilityMax = 1f;
    internal float surfaceVisibilityMin = 0f, surfaceVisibilityMax = 1f;

    // ---------------- factors ----------------

    /// <summary>How well A sees B at the surface over a distance: 1 close by, 0 at A's range scaled by B's visibility.</summary>
    public static float CalculateSurfaceDetectionfactor(NavalVesselControl A, NavalVesselControl B, float d)
    {
        if (B.surfaceVisibility == 0f) return 0f;
        float range = A.surfaceDetectionRange * A.surfaceDetectionMulti * B.surfaceVisibility * B.surfaceVisibilityMulti;
        return 1f - Mathf.InverseLerp(0f, range, d);
    }

    /// <summary>The surface factor over the horizontal distance between the two.</summary>
    public static float CalculateSurfaceDetectionfactor(NavalVesselControl A, NavalVesselControl B) =>
        CalculateSurfaceDetectionfactor(A, B, Vector3Magnitude(GetHorizontalVector(A.thisTransform.Position, B.thisTransform.Position)));

    /// <summary>How well A hears B over a distance: the range grows with B's noise, up to A's sonar range.</summary>
    public static float CalculateSonarDetectionfactor(NavalVesselControl A, NavalVesselControl B, float d)
    {
        float r = Mathf.Lerp(B.sonarVisibilityMulti * B.vesselLength * A.sonarDetectionMulti, A.sonarDetectionRange, B.sonarVisibility);
        // Capped by the listener's own sonar range: a target's sonar has nothing to do with how far it can be heard.
        r = MathF.Min(r, A.sonarDetectionRange);
        if (B.silentRunOn) r *= 0.25f;
        return 1f - Mathf.InverseLerp(0f, r, d);
    }

    /// <summary>The sonar factor over the full distance between the two.</summary>
    public static float CalculateSonarDetectionfactor(NavalVesselControl A, NavalVesselControl B) =>
        CalculateSonarDetectionfactor(A, B, Vector3Distance(A.thisTransform.Position, B.thisTransform.Position));

    /// <summary>The better of the sonar and surface factors.</summary>
    public static float CalculateCombinedDetectionFactor(NavalVesselControl A, NavalVesselControl B)
    {
        float s = CalculateSonarDetectionfactor(A, B);
        float f = CalculateSurfaceDetectionfactor(A, B);
        if (s > 0f && f > 0f) return MathF.Max(s, f);
        if (s > 0f) return s;
        if (f > 0f) return f;
        return 0f;
    }

    /// <summary>How far this vessel can be heard now; the camera draws it as the sonar ring.</summary>
    public float CalculateSonarDetectionRange()
    {
        float r = Mathf.Lerp(vesselLength * sonarVisibilityMulti, sonarDetectionRange, sonarVisibility);
        return silentRunOn ? r * 0.25f : r;
    }

    // ---------------- ping and silent running ----------------

    public void EmitSonarPing() => EmitSonarPing(Time.TimeSinceStart);

    internal void EmitSonarPing(float now)
    {
        if (destroyed || isSinking) return;
        if (!(now > lastSonarPingTime + sonarPingGameEffectTime)) return;
        lastSonarPingTime = now;
        sonarPingVisualEffectStartTime = Time.UnscaledTime;
        sonarPingAudio?.Play();
    }

    public void EngageSilentRunning(bool on)
    {
        silentRunOn = on;
        if (on && userProvidedPathFlag) CleraVesselPath();
    }

    public void UpdateSonarVisibilityBounds(float min, float max)
    {
        sonarVisibilityMin = min;
        sonarVisibilityMax = max;
    }

    public void UpdateSurfaceVisibilityBounds(float min, float max)
    {
        surfaceVisibilityMin = min;
        surfaceVisibilityMax = max;
    }

    /// <summary>No launch bump and the tubes ready at once.</summary>
    public void ResetTorpedoFiringSonarVisibilityBump()
    {
        sonarVisibilityMulti = 1f;
        lastTorpedoFireTime = -3f * torpedoFireInterval;
    }

    public float GetLastSilentRunOnTime() => lastSilentRunOnTime;

    // ---------------- lines of sight ----------------

    private Vector3 BowPoint => thisTransform.Position + thisTransform.Forward * (vesselLength * 0.5f);
    private Vector3 SternPoint => thisTransform.Position - thisTransform.Forward * (vesselLength * 0.5f);

    /// <summary>True as soon as one of the bow and stern sight lines between the two clears the terrain.</summary>
    public static bool AreVesselsVisibleToOneAnother(NavalVesselControl A, NavalVesselControl B)
    {
        if (A.destroyed || B.destroyed) return false;
        int mask = GameGlobals.terrainLayerMask;
        Vector3 aBow = A.BowPoint, aStern = A.SternPoint, bBow = B.BowPoint, bStern = B.SternPoint;
        return !Physics.Linecast(aBow, bBow, mask) || !Physics.Linecast(aStern, bBow, mask) ||
               !Physics.Linecast(aBow, bStern, mask) || !Physics.Linecast(aStern, bStern, mask);
    }

    public static bool AreVesselCenterssVisibleToOneAnother(NavalVesselControl A, NavalVesselControl B)
    {
        if (A.destroyed || B.destroyed) return false;
        return !Physics.Linecast(A.thisTransform.Position, B.thisTransform.Position, GameGlobals.terrainLayerMask);
    }

    public bool IsTargetVisibleToVessel(Vector3 point)
    {
        int mask = GameGlobals.terrainLayerMask;
        return !Physics.Linecast(BowPoint, point, mask) || !Physics.Linecast(SternPoint, point, mask);
    }

    // ---------------- search state and small queries ----------------

    /// <summary>Hunting when a live vessel targets this one, Alert when one suspects it, else Disabled.</summary>
    public SonarSearchState GetEnemySonarSearchStateForThisVessel()
    {
        SonarSearchState state = SonarSearchState.Disabled;
        foreach (NavalVesselControl v in LiveVessels)
        {
            if (v.destroyed) continue;
            if (v.IsThisShipAttackingTargetVessel(this)) return SonarSearchState.Hunting;
            if (v.IsThisShipSuspectingTargetVessel(this)) state = SonarSearchState.Alert;
        }
        return state;
    }

    public bool IsThisShipAttackingTargetVessel(NavalVesselControl B) => sonarAttackingVessel == B || surfaceAttackingVessel == B;

    public bool IsThisShipSuspectingTargetVessel(NavalVesselControl B) => hasSuspectedTarget && suspectedTarget == B;

    public bool HasDetectedEnemy() => sonarAttackingVessel != null || surfaceAttackingVessel != null;

    public bool HasSuspectedUnderWaterTarget() => hasSuspectedTarget;

    // ---------------- per-frame bookkeeping ----------------

    internal void UpdateDetectionBookkeeping() => UpdateDetectionBookkeeping(Time.TimeSinceStart);

    internal void UpdateDetectionBookkeeping(float now)
    {
        float T = sonarPingGameEffectTime;
        float y = thisTransform.Position.Y;

        sonarDetectionMulti = 1f;
        sonarVisibilityMulti = 1f;

        float quietest = MathF.Min(maxSpeedSubmerged, maxSpeedSurfaced);
        float noise = quietest != 0f ? MathF.Abs(speedInKnots / quietest) : 0f;
        sonarVisibility = Mathf.Clamp(noise, sonarVisibilityMin, sonarVisibilityMax);
        surfaceVisibility = Mathf.Clamp(visibilityDepthCurve.Evaluate(Mathf.InverseLerp(surfacedDepth, submergedDepth, y)),
            surfaceVisibilityMin, surfaceVisibilityMax);

        // Own sonar is sharper for a while after a ping: 4 falling to 1 over six ping times.
        if (T > 0f && lastSonarPingTime <= now && now <= lastSonarPingTime + 6f * T)
            sonarDetectionMulti = 1f + 3f * (1f - (now - lastSonarPingTime) / (6f * T));

        float p = 0f, q = 0f;
        if (T > 0f && lastSonarPingTime <= now && now <= lastSonarPingTime + 3f * T)
            p = 5f * (1f - (now - lastSonarPingTime) / (3f * T));
        float window = 3f * torpedoFireInterval;
        if (window > 0f && lastTorpedoFireTime <= now && now <= lastTorpedoFireTime + window)
            q = 5f * (1f - (now - lastTorpedoFireTime) / window);
        sonarVisibilityMulti = 1f + 5f * MathF.Max(p, q);
    }
}
