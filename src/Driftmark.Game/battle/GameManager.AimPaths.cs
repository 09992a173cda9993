using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Game.Battle;

// The aim paths drawn in the world after every frame's updates: the predicted run of the next torpedo of a
// submarine, and the shell arcs of a ship's deck guns with the marker of the aimed point. Both choose the vessel the
// fire buttons of the next frame engage, and the deck-gun path gives the point the player's shells go to.
public sealed partial class GameManager
{
    /// <summary>Where the player's shells go: the point the deck-gun aim path marks, always on the water; kept from frame to frame.</summary>
    public Vector3 deckGunAimPoint;

    /// <summary>Squared distance from the aim line within which a torpedo path picks its target (200 units).</summary>
    public const float TorpedoTargetLineDistanceSqr = 40000f;

    /// <summary>Camera height over the ship at or below which the deck guns aim at their farthest reach.</summary>
    public const float DeckGunLowCameraHeight = 17.5f;

    // ---------------- torpedo ----------------

    /// <summary>The predicted run of the next torpedo, from its tube through its turn onto the camera's heading to the first obstacle.</summary>
    public void UpdateTorpedoAimPath()
    {
        CameraControl? cam = CameraControl.control;
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        bool open = showPaths && cam != null && scopingPanelGO is not { ActiveSelf: true } && mapScreenGO is not { ActiveSelf: true } &&
                    v != null && v.vesselType == VesselType.Submarine && !v.silentRunOn && !v.destroyed && !v.skipOffensiveAction;
        LineRenderer? line = cam?.torpedoPathRender;
        if (!open)
        {
            if (line is { Enabled: true }) line.Enabled = false;
            return;
        }
        Transform? probe = cam!.torpedoPathHelper;
        int n = cam.torpedoPathResolution, s = torpedoPathSkip;
        if (line == null || probe == null || n <= s) return;
        if (torpedoPathPoints.Length != n - s) torpedoPathPoints = new Vector3[n - s];
        if (!line.Enabled) line.Enabled = true;

        Vector3 a = Flat(cam.cameraTransform.Forward);
        bool bow = Vec3.Angle(a, Vec3.Flat(v!.thisTransform.Forward)) <= 90f || v.aftTorpedoDoors is not { Length: > 0 };
        v.AssignTorpedoTrailHelper(probe, bow);
        Vector3 launch = probe.Position;
        probe.Rotation = Quat.LookRotation(Flat(probe.Forward), GameGlobals.vectorUp);
        bool above = cam.isAboveWater;
        if (above)
        {
            bool seeThrough = GameGlobals.graphicsSettings?.waterSetting is WaterSetting.HighQualityWater or WaterSetting.UltraQualityWater && !cam.isOpaqueWater;
            Vector3 p = probe.Position;
            probe.Position = new Vector3(p.X, seeThrough ? 0f : 1f, p.Z);
        }

        Vector3 start = probe.Position;
        float step = GameGlobals.torpedoSpeed * GameGlobals.metresPerSecondPerKnot * GameGlobals.predictionTimeStep;
        bool hit = false;
        Vector3 hitPoint = GameGlobals.vectorZero;
        int turnEnd = -1;
        bool turning = true;
        Quaternion want = Quat.LookRotation(a, GameGlobals.vectorUp);
        float turnStep = GameGlobals.torpedoTurnRate * GameGlobals.predictionTimeStep * 0.5f;
        for (int i = 0; i < n; i++)
        {
            if (i >= s) torpedoPathPoints[i - s] = probe.Position;
            if (turning && Quat.Angle(probe.Rotation, want) < 0.05f)
            {
                turnEnd = i;
                start = probe.Position;
                probe.Rotation = want;
                if (above && Physics.Raycast(start, a, out RaycastHit h, step * (n - 1 - i), GameGlobals.vesselAndTerrainLayerMask))
                {
                    hitPoint = h.Point;
                    hit = true;
                }
                turning = false;
            }
            if (!turning && step > 0f && hit)
            {
                Vector3 here = probe.Position;
                if (Vector3.DistanceSquared(here, hitPoint) < Vector3.DistanceSquared(here + probe.Forward * step, hitPoint)) step = 0f;
            }
            probe.Position += probe.Forward * step;
            if (turning) probe.Rotation = Quat.RotateTowards(probe.Rotation, want, turnStep);
        }

        ChooseTorpedoTarget(v, start, a);

        if (!above) CorrectTorpedoPathBelowWater(probe, launch, a, turnEnd, n, s, step);
        line.PositionCount = torpedoPathPoints.Length;
        line.SetPositions(torpedoPathPoints);
    }

    /// <summary>The engageable vessel nearest to the aim line through the path's start and ahead of it; the first in the registry wins a tie.</summary>
    private void ChooseTorpedoTarget(NavalVesselControl current, Vector3 start, Vector3 a)
    {
        float best = TorpedoTargetLineDistanceSqr;
        foreach (NavalVesselControl t in NavalVesselControl.LiveVessels)
        {
            if (t == null || t.destroyed || !NavalVesselControl.AllegianceCheckAttack(current, t)) continue;
            if (!NavalVesselControl.AreVesselsVisibleToOneAnother(current, t) || !(NavalVesselControl.CalculateCombinedDetectionFactor(current, t) > 0f)) continue;
            Vector3 r = t.thisTransform.Position - start;
            Vector3 p = Vec3.Project(r, a);
            float q = (r - p).LengthSquared();
            bool ahead = p.LengthSquared() == 0f || Vec3.Angle(a, p) < 45f;
            if (q < best && ahead)
            {
                targetVessel = t;
                best = q;
            }
        }
    }

    /// <summary>
    /// Under water the path follows the torpedo's climb or dive toward the target's depth (never above the surface)
    /// and ends on the first obstacle met once that depth is reached.
    /// </summary>
    private void CorrectTorpedoPathBelowWater(Transform probe, Vector3 launch, Vector3 a, int turnEnd, int n, int s, float step)
    {
        probe.Position = launch;
        bool hit = false;
        Vector3 hitPoint = GameGlobals.vectorZero;
        NavalVesselControl? target = targetVessel;
        float depthStep = GameGlobals.torpedoDepthChangeSpeed * GameGlobals.predictionTimeStep * 0.5f;
        for (int i = 0; i < n; i++)
        {
            int k = i - s;
            if (i >= s)
            {
                Vector3 pk = torpedoPathPoints[k];
                if (hit && Vector3.Dot(a, hitPoint - new Vector3(pk.X, probe.Position.Y, pk.Z)) < 0f) torpedoPathPoints[k] = hitPoint;
                else torpedoPathPoints[k] = pk with { Y = probe.Position.Y };
            }
            bool atDepth = true;
            if (target != null)
            {
                Vector3 p = probe.Position;
                float depth = MathF.Min(0f, target.thisTransform.Position.Y);
                probe.Position = Vec3.MoveTowards(p, new Vector3(p.X, depth, p.Z), depthStep);
                atDepth = probe.Position.Y == depth;
            }
            if (i >= s && turnEnd != -1 && i >= turnEnd && !hit && atDepth &&
                Physics.Raycast(torpedoPathPoints[k], a, out RaycastHit h, step * (n - 1 - i), GameGlobals.vesselAndTerrainLayerMask))
            {
                hitPoint = h.Point;
                hit = true;
            }
        }
    }

    // ---------------- deck guns ----------------

    /// <summary>The deck-gun aim path's point at the moment of firing: the step runs once more for the camera's pose now.</summary>
    public Vector3 GetDeckGunPathTarget()
    {
        UpdateDeckGunAimPath();
        return deckGunAimPoint;
    }

    /// <summary>The aimed point on the water by the camera's height and heading, snapped onto a vessel near the aim, and the arcs of the guns that bear.</summary>
    public void UpdateDeckGunAimPath()
    {
        CameraControl? cam = CameraControl.control;
        NavalVesselControl? v = NavalVesselControl.currentNavalVessel;
        bool open = showPaths && scopingPanelGO is not { ActiveSelf: true } && mapScreenGO is not { ActiveSelf: true } && cam != null &&
                    v != null && v.vesselType == VesselType.Ship && !v.destroyed && cam.cameraTransform.Position.Y > 0f && !v.skipOffensiveAction;
        if (!open)
        {
            if (cam != null) HideDeckGunPath(cam);
            return;
        }
        if (cam!.deckGunPathEndIndicatorRenderer is { Enabled: false } marker) marker.Enabled = true;

        Transform camera = cam.cameraTransform;
        Transform? bowGun = v!.bowDeckGunParticles, aftGun = v.aftDeckGunParticles;
        Transform? first = Vec3.Angle(v.thisTransform.Forward, Vec3.Flat(camera.Forward)) <= 90f ? bowGun ?? aftGun : aftGun ?? bowGun;
        Vector3 m0 = first?.Position ?? v.thisTransform.Position;
        Vector3 a = Vec3.ProjectOnPlane(camera.Forward, GameGlobals.vectorUp);
        a = a.LengthSquared() > 1e-12f ? Vector3.Normalize(a) : Flat(v.thisTransform.Forward);
        float speed = GameGlobals.deckGunShellSpeed, g = GameGlobals.deckGunShellGravity;
        NavalVesselControl.CalculateDeckGunMinMaxRanges(MathF.Abs(m0.Y), speed, g, out float minRange, out float maxRange);
        float t = Mathf.InverseLerp(DeckGunLowCameraHeight, v.maxHeightOffset, camera.Position.Y - v.thisTransform.Position.Y);
        float d = Mathf.Lerp(minRange + 0.1f, maxRange - 0.1f, MathF.Abs(t - 1f));
        Vector3 vp = v.thisTransform.Position;
        deckGunAimPoint = new Vector3(vp.X, 0f, vp.Z) + a * d;
        Vector3 arcEnd = deckGunAimPoint;

        Quaternion r0 = NavalVesselControl.CalculateDeckGunShellLaunchRotation(m0, deckGunAimPoint, speed, g, out DeckGunHitResult result0);
        DeckGunShootingType type = v.GetShootingTypeForTargetPosition(deckGunAimPoint);
        SnapDeckGunTarget(v, m0, a, maxRange, speed, ref arcEnd);
        if (result0 != DeckGunHitResult.HitViable) return;

        Quaternion rb = GameGlobals.quaternionIdentity, ra = GameGlobals.quaternionIdentity;
        DeckGunHitResult resultB = DeckGunHitResult.FiringNotPossible, resultA = DeckGunHitResult.FiringNotPossible;
        if (bowGun != null) rb = NavalVesselControl.CalculateDeckGunShellLaunchRotation(bowGun.Position, deckGunAimPoint, speed, g, out resultB);
        if (resultB != DeckGunHitResult.HitViable)
            type = type switch { DeckGunShootingType.ForwardGunOnly => DeckGunShootingType.None, DeckGunShootingType.BothGuns => DeckGunShootingType.RearGunOnly, _ => type };
        if (aftGun != null) ra = NavalVesselControl.CalculateDeckGunShellLaunchRotation(aftGun.Position, deckGunAimPoint, speed, g, out resultA);
        if (resultA != DeckGunHitResult.HitViable)
            type = type switch { DeckGunShootingType.RearGunOnly => DeckGunShootingType.None, DeckGunShootingType.BothGuns => DeckGunShootingType.ForwardGunOnly, _ => type };

        LineRenderer? bowLine = cam.deckGunPathRenderer1, aftLine = cam.deckGunPathRenderer2;
        int segments = cam.deckGunPathResolution;
        if (type is DeckGunShootingType.ForwardGunOnly or DeckGunShootingType.BothGuns && bowLine != null && bowGun != null)
        {
            bowLine.Enabled = true;
            if (type == DeckGunShootingType.ForwardGunOnly && aftLine != null) aftLine.Enabled = false;
            DrawArc(bowLine, ref deckGunPathPoints, bowGun.Position, rb, r0, arcEnd, segments);
        }
        if (type is DeckGunShootingType.RearGunOnly or DeckGunShootingType.BothGuns && aftLine != null && aftGun != null)
        {
            aftLine.Enabled = true;
            if (type == DeckGunShootingType.RearGunOnly && bowLine != null) bowLine.Enabled = false;
            DrawArc(aftLine, ref deckGunPathPoints2, aftGun.Position, ra, r0, arcEnd, segments);
        }
        if (type == DeckGunShootingType.None)
        {
            if (bowLine != null) bowLine.Enabled = false;
            if (aftLine != null) aftLine.Enabled = false;
        }
        if (cam.deckGunPathEndIndicator != null) cam.deckGunPathEndIndicator.Position = arcEnd + GameGlobals.vectorUp * GameGlobals.surfaceEffectOffset;
    }

    /// <summary>
    /// The engageable vessel nearest to the aim within the snapping window takes the aim: the guns lead it, while the
    /// marker and the arcs end on the vessel itself. The distance is tested before it is divided by.
    /// </summary>
    private void SnapDeckGunTarget(NavalVesselControl current, Vector3 m0, Vector3 a, float maxRange, float speed, ref Vector3 arcEnd)
    {
        Vector3 mf = Vec3.Flat(m0);
        float window = gamePlaySettings is { deckGunTargetSnapping: true } ? 15f : 1f;
        float best = 0f;
        foreach (NavalVesselControl t in NavalVesselControl.LiveVessels)
        {
            if (t == null || t.destroyed || !NavalVesselControl.AllegianceCheckAttack(current, t)) continue;
            if (!(NavalVesselControl.CalculateSurfaceDetectionfactor(current, t) > 0f) || !NavalVesselControl.AreVesselsVisibleToOneAnother(current, t)) continue;
            Vector3 r = Vec3.Flat(t.thisTransform.Position) - mf;
            float dist = r.Length();
            if (!(dist > 0.01f) || !(dist < maxRange)) continue;
            float s = Mathf.InverseLerp(window, 0f, Vec3.Angle(a, r / dist));
            if (s > best && s > 0.01f)
            {
                targetVessel = t;
                deckGunAimPoint = Vec3.Flat(t.GetFuturePositionOfVessel(m0, speed));
                arcEnd = Vec3.Flat(t.thisTransform.Position);
                best = s;
            }
        }
    }

    /// <summary>The first part of one gun's shell flight toward the aimed point: at most a third of it and 0.015 s a segment.</summary>
    private static void DrawArc(LineRenderer line, ref Vector3[] points, Vector3 m, Quaternion r, Quaternion r0, Vector3 arcEnd, int segments)
    {
        if (segments < 0) return;
        if (points.Length != segments + 1) points = new Vector3[segments + 1];
        FillArc(points, m, r, r0, arcEnd, segments);
        line.PositionCount = points.Length;
        line.SetPositions(points);
    }

    /// <summary>The arc's points: the gun's elevation over the first solution's heading gives the flight time to the end point.</summary>
    internal static void FillArc(Vector3[] points, Vector3 m, Quaternion r, Quaternion r0, Vector3 arcEnd, int segments)
    {
        float g = GameGlobals.deckGunShellGravity;
        float e = Vec3.Angle(r.Rotate(GameGlobals.vectorForward), Vec3.ProjectOnPlane(r0.Rotate(GameGlobals.vectorForward), GameGlobals.vectorUp));
        float horizontal = Vec3.Flat(arcEnd - m).Length();
        float cos = MathF.Cos(e * Mathf.Deg2Rad);
        float T = cos > 1e-6f ? horizontal / (GameGlobals.deckGunShellSpeed * cos) : 0f;
        if (!(T > 0f))
        {
            for (int k = 0; k < points.Length; k++) points[k] = m;
            return;
        }
        float dt = MathF.Min(T / (3f * Math.Max(1, segments)), 0.015f);
        float vy = (T * T * g / 2f - MathF.Abs(arcEnd.Y - m.Y)) / T;
        for (int k = 0; k <= segments && k < points.Length; k++)
        {
            float tau = dt * k;
            Vector3 p = Vec3.Flat(Vec3.Lerp(m, arcEnd, tau / T));
            points[k] = p with { Y = m.Y + vy * tau - g / 2f * tau * tau };
        }
    }

    private static void HideDeckGunPath(CameraControl cam)
    {
        if (cam.deckGunPathRenderer1 is { Enabled: true } bow) bow.Enabled = false;
        if (cam.deckGunPathRenderer2 is { Enabled: true } aft) aft.Enabled = false;
        if (cam.deckGunPathEndIndicatorRenderer is { Enabled: true } marker) marker.Enabled = false;
    }

    /// <summary>A direction made horizontal and of length one (forward when it has no horizontal part).</summary>
    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : GameGlobals.vectorForward;
    }
}
