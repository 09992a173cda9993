using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Driftmark.Game.State;

namespace Driftmark.Game.View;

// Courses: built from the bow in 15-unit steps that turn no tighter than the vessel can, refuse land, and stop at
// 300 points; shown as dots with an arrow head while time stands still. Also the selection circle, the land marker,
// the bow arrow and the turn preview.
public sealed partial class MapManager
{
    /// <summary>The named pool the course dots come from and go back to.</summary>
    public const string PathIndicatorPool = "PathIndicatorPool";

    /// <summary>Length of one course step, world units.</summary>
    public const float StepLength = 15f;

    /// <summary>A course has at most this many points.</summary>
    public const int MaxPathPoints = 300;

    /// <summary>Turns of this many degrees or more from the course's direction are refused.</summary>
    public const float RefusedTurnDegrees = 60f;

    /// <summary>The course has caught up with the finger when it was this close to the course's end.</summary>
    public const float CaughtUpDistance = 45f;

    /// <summary>Size of a course dot as it is made (its template's), UI units.</summary>
    public int pathIndicatorTemplateSize = 7;

    /// <summary>Dots made before the map first opened; that many are kept even when a course needs fewer.</summary>
    public int preCreatedPathIndicators;

    // ---------------- building a course ----------------

    /// <summary>Starts the vessel's course afresh at its bow.</summary>
    public void StartPathAtBow(NavalVesselControl vessel)
    {
        vessel.userProvidedPath.Clear();
        Vector3 bow = vessel.thisTransform.Position + vessel.thisTransform.Forward * vessel.vesselLength * 0.5f;
        vessel.userProvidedPath.Add(new Vector3(bow.X, 0f, bow.Z));
        vessel.UserPathUpdated();
        vessel.NewPathWasSet();
    }

    /// <summary>
    /// Degrees a course may turn per step: the vessel's yaw rate over 0.2, times 10, scaled by 22 knots over its
    /// surfaced top speed. A vessel with no top speed (or no yaw rate) gets no turn at all: its course runs straight.
    /// </summary>
    public static float MaxTurnPerStep(NavalVesselControl vessel)
    {
        float yaw = vessel.maxYawAngularVelocity, speed = vessel.maxSpeedSurfaced;
        if (!(speed > 0f) || !float.IsFinite(speed) || !(yaw > 0f) || !float.IsFinite(yaw)) return 0f;
        return yaw / 0.2f * 10f * (22f / speed);
    }

    /// <summary>
    /// Adds up to the frame's budget of steps from the course's end towards the map point; true when the course has
    /// caught up with the finger (it was within 45 of the end before the first step of this call).
    /// </summary>
    public bool BuildTurningPath(Vector3 mapPoint, NavalVesselControl vessel)
    {
        if (pathStepBudget <= 0) return false;
        pathStepBudget--;
        Vector3 target = MapLocalPositionToWorldPosition(mapPoint);
        List<Vector3> path = vessel.userProvidedPath;
        int n = path.Count;
        if (n == 0 || n >= MaxPathPoints) return false;
        Vector3 last = path[n - 1];
        Vector3 toTarget = target - last;
        if (toTarget.LengthSquared() <= StepLength * StepLength) return false;
        float d = toTarget.Length();
        Vector3 dir = toTarget / d;
        Vector3 heading = n == 1 ? Vec3.Flat(vessel.thisTransform.Forward) : path[n - 1] - path[n - 2];
        heading = heading.LengthSquared() > 1e-12f ? Vector3.Normalize(heading) : dir;
        float angle = Vec3.Angle(heading, dir);
        float maxTurn = MaxTurnPerStep(SelectedVessel ?? vessel);
        Vector3 next;
        if (angle < maxTurn || angle < 1e-3f)
        {
            next = last + dir * StepLength;
        }
        else if (angle < RefusedTurnDegrees)
        {
            Vector3 axis = Vector3.Normalize(Vector3.Cross(heading, dir));
            Vector3 turned = Vector3.Transform(heading, Quaternion.CreateFromAxisAngle(axis, maxTurn * Mathf.Deg2Rad));
            next = last + turned * StepLength;
        }
        else
        {
            return false;
        }
        // A point refused as land stops the course at the coast; nothing is reported as set.
        if (!AddPathPoint(vessel, next)) return false;
        if (d < CaughtUpDistance)
        {
            vessel.NewPathWasSet();
            return true;
        }
        BuildTurningPath(mapPoint, vessel);
        return false;
    }

    /// <summary>Adds a point in open water to the course (true), or shows the land marker where it would cross land (false).</summary>
    public bool AddPathPoint(NavalVesselControl vessel, Vector3 point)
    {
        var q = new Vector3(point.X, 0f, point.Z);
        if (IsPointInOpenWater(q))
        {
            vessel.userProvidedPath.Add(q);
            vessel.UserPathUpdated();
            if (pathHittingTerrainIndicator is { Enabled: true }) pathHittingTerrainIndicator.Enabled = false;
            return true;
        }
        if (pathHittingTerrainIndicator != null) pathHittingTerrainIndicator.Enabled = true;
        if (pathHittingTerrainIndicatorHolder != null) pathHittingTerrainIndicatorHolder.LocalPosition = WorldPositionToMapLocalPosition(q);
        return false;
    }

    /// <summary>Water covers the point: the terrain under it, at the terrain object's height, lies at or below the surface.</summary>
    public static bool IsPointInOpenWater(Vector3 point)
    {
        TerrainManager? terrain = TerrainManager.manager;
        if (terrain == null) return false;
        return terrain.SampleTerrainHeight(point) + terrain.thisTransform.Position.Y <= 0f;
    }

    // ---------------- showing a course ----------------

    /// <summary>The size class of the dots at a zoom: small at the lowest zoom, large at the highest.</summary>
    public int DotSizeFor(float zoom) => zoom <= minZoom + ZoomStepTolerance ? 2 : zoom >= maxZoom - ZoomStepTolerance ? 7 : 5;

    /// <summary>Shows the selected blip's course as dots (only while time stands still) with an arrow head at its end.</summary>
    public void DrawVesselPath()
    {
        NavalVesselControl? vessel = _currentBlip?.linkedNavalVessel;
        if (vessel == null) return;
        int size = DotSizeFor(targetZoom);
        if (size != pathIndicatorSize)
        {
            pathIndicatorSize = size;
            foreach (UiSprite dot in pathIndicators)
            {
                if (!dot.IsAlive()) break;
                dot.SetDimensions(size, size);
            }
        }
        List<Vector3> path = vessel.userProvidedPath;
        int n = path.Count;
        while (pathIndicators.Count < n && MakeDot()) { }
        ReturnSurplusDots(n);
        bool still = Time.TimeScale < 0.5f;
        for (int i = 0; i < pathIndicators.Count; i++)
        {
            bool show = i < n && still && i > 0;
            if (show) pathIndicatorHolders[i].LocalPosition = WorldPositionToMapLocalPosition(path[i]);
            SetShown(pathIndicators[i], show);
        }
        if (pathEndTriangle == null) return;
        bool arrow = n > 5 && pathIndicators.Count >= n && pathHittingTerrainIndicator is not { Enabled: true } && Time.TimeScale == 0f;
        if (arrow && pathEndTriangleHolder != null)
        {
            Vector3 end = pathIndicatorHolders[n - 1].LocalPosition;
            Vector3 delta = MapLocalPositionToWorldPosition(end) - MapLocalPositionToWorldPosition(pathIndicatorHolders[n - 3].LocalPosition);
            pathEndTriangleHolder.LocalPosition = end;
            pathEndTriangleHolder.LocalRotation = Quat.Euler(0f, 0f, MathF.Atan2(delta.Z, delta.X) * Mathf.Rad2Deg);
        }
        SetShown(pathEndTriangle, arrow);
    }

    /// <summary>One more dot under the course holder, from the dots' pool (or the template when there is no pool).</summary>
    private bool MakeDot()
    {
        SceneObject? o = Pools.Exists(PathIndicatorPool)
            ? Pools.Spawn(PathIndicatorPool, Vector3.Zero, Quaternion.Identity, pathHolder)
            : pathIndicatorPrefab?.Instantiate(Vector3.Zero, Quaternion.Identity, pathHolder);
        UiSprite? sprite = o?.GetComponent<UiSprite>();
        if (o == null || sprite == null)
        {
            Log.Warning("The map has no course dot to make; the course is not shown");
            if (o != null) Pools.Despawn(o);
            return false;
        }
        o.Transform.SetParent(pathHolder, false);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalScale = GameGlobals.vectorOne;
        // A dot made after the size class was set takes it, so a course never shows dots of two sizes.
        int size = pathIndicatorSize > 0 ? pathIndicatorSize : pathIndicatorTemplateSize;
        sprite.SetDimensions(size, size);
        sprite.Enabled = true;
        pathIndicatorGOs.Add(o);
        pathIndicatorHolders.Add(o.Transform);
        pathIndicators.Add(sprite);
        return true;
    }

    /// <summary>Dots beyond what the shown course needs (a course replaced by a shorter one) go back to the pool.</summary>
    private void ReturnSurplusDots(int needed)
    {
        int keep = Math.Max(needed, preCreatedPathIndicators);
        for (int i = pathIndicators.Count - 1; i >= keep; i--)
        {
            SceneObject o = pathIndicatorGOs[i];
            pathIndicatorGOs.RemoveAt(i);
            pathIndicatorHolders.RemoveAt(i);
            pathIndicators.RemoveAt(i);
            Pools.Despawn(o);
        }
    }

    /// <summary>Hides every dot, the arrow head and the land marker.</summary>
    public void HidePathIndicators()
    {
        foreach (UiSprite dot in pathIndicators) SetShown(dot, false);
        SetShown(pathEndTriangle, false);
        SetShown(pathHittingTerrainIndicator, false);
    }

    private static void SetShown(UiWidget? w, bool on)
    {
        if (w.IsAlive() && w!.Enabled != on) w.Enabled = on;
    }

    // ---------------- circle, land marker, bow arrow ----------------

    private void StepSelectionCircle()
    {
        switch (circleState)
        {
            case SelectionCircleState.Enabled when _currentBlip != null:
            {
                if (vesselSelectCircle is { ActiveSelf: false }) vesselSelectCircle.SetActive(true);
                if (vesselSelectCircleHolder == null) return;
                vesselSelectCircleHolder.LocalPosition = _currentBlip.thisTransform.LocalPosition;
                float k = Mathf.PingPong((Time.UnscaledTime - circlePulseStartTime) * 3f, 1f) + 1f;
                vesselSelectCircleHolder.LocalScale = GameGlobals.vectorOne * k;
                foreach (Transform t in vesselSelectCircleTriangles)
                    if (t != null) t.LocalScale = GameGlobals.vectorOne / k;
                break;
            }
            case SelectionCircleState.Disabled:
                if (vesselSelectCircle is { ActiveSelf: true }) vesselSelectCircle.SetActive(false);
                break;
            case SelectionCircleState.AnimatingIn when _currentBlip != null:
            {
                if (vesselSelectCircle is { ActiveSelf: false }) vesselSelectCircle.SetActive(true);
                circleScale = Mathf.Clamp(circleScale - 4.5f * Time.UnscaledDeltaTime, 1f, 3f);
                if (circleScale == 1f)
                {
                    circleState = SelectionCircleState.Enabled;
                    circlePulseStartTime = Time.UnscaledTime;
                }
                if (vesselSelectCircleHolder == null) return;
                vesselSelectCircleHolder.LocalPosition = _currentBlip.thisTransform.LocalPosition;
                vesselSelectCircleHolder.LocalScale = GameGlobals.vectorOne * circleScale;
                break;
            }
        }
    }

    private void StepTerrainMarkerPulse()
    {
        if (pathHittingTerrainIndicator is { Enabled: true } && pathHittingTerrainIndicatorHolder != null)
            pathHittingTerrainIndicatorHolder.LocalScale = GameGlobals.vectorOne * (Mathf.PingPong(Time.UnscaledTime, 0.33f) + 1f);
    }

    /// <summary>While a vessel is selected an arrow at its bow shows which way it heads.</summary>
    private void StepBowArrow()
    {
        NavalVesselControl? vessel = SelectedVessel;
        bool show = screenState == MapScreenState.VesselSelected && vessel != null;
        if (vesselDirectionIndicator != null && vesselDirectionIndicator.ActiveSelf != show) vesselDirectionIndicator.SetActive(show);
        if (!show || vesselDirectionIndicatorHolder == null) return;
        Vector3 bow = vessel!.thisTransform.Position + vessel.thisTransform.Forward * vessel.vesselLength * 0.5f;
        vesselDirectionIndicatorHolder.LocalPosition = WorldPositionToMapLocalPosition(bow);
        vesselDirectionIndicatorHolder.LocalRotation = Quat.Euler(0f, 0f, _currentBlip!.thisTransform.LocalEulerAngles.Z);
    }

    // ---------------- turn preview ----------------

    /// <summary>
    /// The points a vessel passes when it steers itself from its bow towards a point at full surfaced speed and half
    /// its yaw rate, in 0.04-second steps, one point every 15 units; false (and no points) when it would have to turn
    /// more than 190°.
    /// </summary>
    public static bool SimulateTurnToPoint(List<Vector3> points, Vector3 target, NavalVesselControl vessel)
    {
        points.Clear();
        Transform t = vessel.thisTransform;
        Vector3 bow = t.Position + t.Forward * vessel.vesselLength * 0.5f;
        var pos = new Vector3(bow.X, 0f, bow.Z);
        Vector3 lastPoint = pos;
        Vector3 forward = Vec3.Flat(t.Forward);
        Quaternion heading = forward.LengthSquared() > 1e-12f ? Quat.LookRotation(forward) : Quaternion.Identity;
        int emitted = 0, steps = 0;
        float turned = 0f;
        float maxDegrees = vessel.maxYawAngularVelocity * 0.04f * 0.5f * 57.29578f;
        float stepLength = vessel.maxSpeedSurfaced * GameGlobals.metresPerSecondPerKnot * 0.04f;
        while (steps <= 4999 && (target - pos).LengthSquared() > StepLength * StepLength)
        {
            if (emitted == 0)
            {
                points.Add(pos);
                emitted = 1;
            }
            else if ((lastPoint - pos).LengthSquared() > StepLength * StepLength)
            {
                Vector3 p = lastPoint + Vector3.Normalize(pos - lastPoint) * StepLength;
                points.Add(p);
                emitted++;
                pos = lastPoint = p;
            }
            Vector3 toward = Vec3.Flat(target - pos);
            if (toward.LengthSquared() > 1e-12f && maxDegrees > 0f)
            {
                Quaternion before = heading;
                heading = Quat.RotateTowards(heading, Quat.LookRotation(toward), maxDegrees);
                turned += Quat.Angle(before, heading);
                if (turned > 190f)
                {
                    points.Clear();
                    return false;
                }
            }
            pos += heading.Rotate(Vec3.Forward) * stepLength;
            steps++;
        }
        if (emitted <= 1) return true;
        Vector3 rest = target - lastPoint;
        if (rest.LengthSquared() > 1e-12f) points.Add(lastPoint + Vector3.Normalize(rest) * StepLength);
        return true;
    }
}
