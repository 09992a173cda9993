using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

// The computer's side of a battle: its share of each frame, picking a sonar and a surface target among the live
// vessels, and the stances' behaviours for ships and submarines (where to steer, what depth to hold, when to fire).
public sealed partial class NavalVesselControl
{
    /// <summary>Depth-charge checks a ship makes over the spot where it last held a submarine on sonar.</summary>
    internal const int SuspicionChecks = 3;

    /// <summary>Reload factor at which the AI tries its weapons.</summary>
    internal const float AiReadyFactor = 0.99f;

    // ---------------- the AI's frame ----------------

    /// <summary>The AI's share of the frame for a single-player vessel that is not the player's.</summary>
    private void RunAiStep()
    {
        if (aiFrameCounter >= aiUpdateInterval)
        {
            sonarAttackingVessel = null;
            surfaceAttackingVessel = null;
            if (vesselType == VesselType.Ship) AcquireTargetsAsShip();
            else AcquireTargetsAsSubmarine();
            switch (vesselStance)
            {
                case VesselStance.Aggressive:
                case VesselStance.AggressiveLimitedArea:
                    UpdateAggressiveStance();
                    break;
                case VesselStance.Defensive:
                case VesselStance.DefensiveStandGround:
                    UpdateDefensiveStance();
                    break;
                case VesselStance.Cowardly:
                case VesselStance.CowardlyDumb:
                    UpdateCowardlyStance();
                    break;
                case VesselStance.IgnoreAll:
                    sonarAttackingVessel = null;
                    surfaceAttackingVessel = null;
                    UpdateIgnoreAllStance();
                    break;
            }
        }
        if (vesselStance != VesselStance.IgnoreAll)
        {
            if (vesselStance == VesselStance.CowardlyDumb)
            {
                // Only the throttle side effect is wanted; the yaw keeps its value.
                if (aiSteerTarget != Vector3.Zero) GetYawInputToward(aiSteerTarget);
            }
            else
            {
                AvoidThreats();
            }
        }
        // Every stance keeps to the map and clear of terrain and hulls, including one that ignores the battle.
        KeepOnMap();
        KeepOffShoals();
        AvoidObstacles();
        aiFrameCounter++;
        if (aiFrameCounter > aiUpdateInterval) aiFrameCounter = 0;
        if (vesselStance == VesselStance.DefensiveStandGround) engineInput = 0f;
        engineInput = Mathf.Clamp(engineInput, -0.25f, silentRunOn ? 0.5f : 1f);
    }

    // ---------------- target acquisition ----------------

    private void AcquireTargetsAsShip() => AcquireTargetsAsShip(out sonarAttackingVessel, out surfaceAttackingVessel);

    private void AcquireTargetsAsSubmarine() => AcquireTargetsAsSubmarine(out sonarAttackingVessel, out surfaceAttackingVessel);

    /// <summary>The stances that look at every enemy in sight; the others look only at the vessels attacking them.</summary>
    private bool JudgesEveryEnemy => vesselStance is VesselStance.Aggressive or VesselStance.AggressiveLimitedArea;

    /// <summary>
    /// A submarine's targets. Enemies are judged by how well they are detected (every enemy in the aggressive stances
    /// and the player's vessel in any stance) or, for the others, only when they attack this submarine, and then the
    /// nearest of them that is detected. On a tie the vessel earlier in the live list keeps the place.
    /// </summary>
    public void AcquireTargetsAsSubmarine(out NavalVesselControl? sonar, out NavalVesselControl? surface) =>
        AcquireTargets(asShip: false, out sonar, out surface);

    /// <summary>
    /// A ship's targets: the same judging by detection as a submarine's, but a ship that is only defending itself
    /// takes the nearest attackers in sight whatever its sensors say (a submarine on sonar and, when it shows at the
    /// surface, also as the surface target).
    /// </summary>
    public void AcquireTargetsAsShip(out NavalVesselControl? sonar, out NavalVesselControl? surface) =>
        AcquireTargets(asShip: true, out sonar, out surface);

    /// <summary>The best values of one search and what holds them; a candidate must beat them strictly.</summary>
    private struct TargetSearch
    {
        public NavalVesselControl? sonar, surface;
        public float bestSurface, bestSonar;
        public float bestDistance, bestSurfaceDistance, bestSonarDistance;
    }

    private void AcquireTargets(bool asShip, out NavalVesselControl? sonar, out NavalVesselControl? surface)
    {
        var search = new TargetSearch
        {
            bestDistance = float.PositiveInfinity,
            bestSurfaceDistance = float.PositiveInfinity,
            bestSonarDistance = float.PositiveInfinity,
        };
        bool open = JudgesEveryEnemy;
        Vector3 position = thisTransform.Position;
        List<NavalVesselControl> live = LiveVessels;
        for (int i = 0; i < live.Count; i++)
        {
            NavalVesselControl v = live[i];
            if (v == this || !AllegianceCheckAttack(this, v)) continue;
            float d = Vector3Distance(position, v.thisTransform.Position);
            if (open || v == currentNavalVessel) JudgeByDetection(v, d, ref search);
            else if (!v.destroyed && v.IsThisShipAttackingTargetVessel(this))
            {
                if (asShip) JudgeAttackerByDistance(v, d, ref search);
                else JudgeNearestAttacker(v, d, ref search);
            }
        }
        sonar = search.sonar;
        surface = search.surface;
    }

    /// <summary>
    /// The open rule: a vessel in sight becomes the surface or sonar target when it is detected better than the best
    /// so far. The sight lines are cast only for a vessel that would win, which gives the same choice for less.
    /// </summary>
    private void JudgeByDetection(NavalVesselControl v, float d, ref TargetSearch search)
    {
        float fSurface = v.surfaceVisibility > 0f ? CalculateSurfaceDetectionfactor(this, v, d) : 0f;
        float fSonar = CalculateSonarDetectionfactor(this, v, d);
        bool takeSurface = fSurface > search.bestSurface, takeSonar = fSonar > search.bestSonar;
        if (!(takeSurface || takeSonar) || !AreVesselsVisibleToOneAnother(this, v)) return;
        if (takeSurface)
        {
            search.bestSurface = fSurface;
            search.surface = v;
        }
        if (takeSonar)
        {
            search.bestSonar = fSonar;
            search.sonar = v;
        }
    }

    /// <summary>A submarine's attacker: judged by detection, but only while nearer than any attacker it has taken for either target.</summary>
    private void JudgeNearestAttacker(NavalVesselControl v, float d, ref TargetSearch search)
    {
        if (!(d < search.bestDistance)) return;
        NavalVesselControl? surface = search.surface, sonar = search.sonar;
        JudgeByDetection(v, d, ref search);
        if (search.surface != surface || search.sonar != sonar) search.bestDistance = d;
    }

    /// <summary>A ship's attacker in sight, by distance alone: a submarine on sonar and, when it shows, at the surface; a ship at the surface.</summary>
    private void JudgeAttackerByDistance(NavalVesselControl v, float d, ref TargetSearch search)
    {
        bool sub = v.vesselType == VesselType.Submarine;
        bool takeSurface = d < search.bestSurfaceDistance && (!sub || v.surfaceVisibility > 0f);
        bool takeSonar = sub && d < search.bestSonarDistance;
        if (!(takeSurface || takeSonar) || !AreVesselsVisibleToOneAnother(this, v)) return;
        if (takeSurface)
        {
            search.surface = v;
            search.bestSurfaceDistance = d;
        }
        if (takeSonar)
        {
            search.sonar = v;
            search.bestSonarDistance = d;
        }
    }

    /// <summary>
    /// Whether the vessel is engaged: one of its own two targets is another live vessel it may attack. A defending
    /// submarine fires only then, so it answers an enemy it has taken on and not one that merely passes by.
    /// </summary>
    public static bool IsVesselTargetedByOthers(NavalVesselControl vessel)
    {
        if (vessel == null || vessel.destroyed) return false;
        return IsLiveFoe(vessel, vessel.sonarAttackingVessel) || IsLiveFoe(vessel, vessel.surfaceAttackingVessel);
    }

    private static bool IsLiveFoe(NavalVesselControl vessel, NavalVesselControl? target) =>
        target != null && target != vessel && !target.destroyed && LiveVessels.Contains(target) && AllegianceCheckAttack(vessel, target);

    // ---------------- stance entry points ----------------

    private void UpdateAggressiveStance()
    {
        ClearSteering();
        if (vesselType == VesselType.Ship) UpdateShipAggressive();
        else UpdateSubmarineAggressive();
    }

    private void UpdateDefensiveStance()
    {
        ClearSteering();
        if (vesselType == VesselType.Ship) UpdateShipDefensive();
        else UpdateSubmarineDefensive();
    }

    private void UpdateCowardlyStance()
    {
        ClearSteering();
        if (vesselType == VesselType.Ship) UpdateShipCowardly();
        else UpdateSubmarineCowardly();
    }

    /// <summary>The vessel only keeps station, follows its drawn path or patrols.</summary>
    private void UpdateIgnoreAllStance()
    {
        ClearSteering();
        engineInput = 0f;
        FollowEscortOrPath();
    }

    private void ClearSteering()
    {
        yawInput = 0f;
        aiSteerTarget = Vector3.Zero;
    }

    // ---------------- ships ----------------

    /// <summary>A remembered submarine that still counts: none remembered, or one that is not destroyed.</summary>
    private bool HoldsLiveSuspicion => hasSuspectedTarget && suspectedTarget is not { destroyed: true };

    /// <summary>
    /// The level offset from the centre to where the centre must be for the rails to lie over the remembered spot.
    /// The rails' offset is negative (they sit astern), so it is taken off the spot: added, it would put the charges
    /// a full hull length short of the spot.
    /// </summary>
    private Vector3 SuspicionRunOffset() =>
        GetHorizontalVector(thisTransform.Position, suspectedTargetPosition - thisTransform.Forward * hullHalfLength);

    internal void UpdateShipAggressive()
    {
        NavalVesselControl? surface = surfaceAttackingVessel, sonar = sonarAttackingVessel;
        if (surface == null && sonar == null && !HoldsLiveSuspicion)
        {
            engineInput = 0f;
            FollowEscortOrPath();
            return;
        }
        engineInput = 1f;

        NavalVesselControl? chase;
        if (sonar == null && surface != null)
            chase = !HoldsLiveSuspicion || SqrDistanceTo(surface) < SqrDistanceTo(suspectedTargetPosition) ? surface : null;
        else
            chase = NearerOf(surface, sonar);

        if (sonar != null)
        {
            hasSuspectedTarget = true;
            suspectedTarget = sonar;
            suspectedTargetPosition = sonar.thisTransform.Position;
            suspicionChecksLeft = SuspicionChecks;
        }

        if (chase != null && chase.vesselType == VesselType.Ship)
            aiSteerTarget = StandOffSteer(GetHorizontalVector(thisTransform.Position, chase.thisTransform.Position));
        else if (chase != null)
            aiSteerTarget = SteerForDepthChargeRun(chase);
        else if (HoldsLiveSuspicion)
            aiSteerTarget = SuspicionRunOffset();

        DropDepthChargesIfOver(sonar);
        FireDeckGunsAt(surface);
    }

    /// <summary>
    /// Toward a submarine's predicted position when a charge would reach its depth; a surfaced one is circled like a
    /// ship, a submerged one is run straight over.
    /// </summary>
    private Vector3 SteerForDepthChargeRun(NavalVesselControl sub)
    {
        Transform t = sub.thisTransform;
        float sinkTime = MathF.Abs((t.Position.Y + 2f) / GameGlobals.depthChargeSinkSpeed);
        Vector3 predicted = t.Position + t.Forward * (2f * sub.speedInKnots * GameGlobals.metresPerSecondPerKnot * sinkTime);
        Vector3 d = GetHorizontalVector(thisTransform.Position, predicted);
        return sub.surfaceVisibility > 0.1f ? StandOffSteer(d) : d;
    }

    /// <summary>Far off straight for the target; inside the stand-off band more and more across its bearing.</summary>
    private Vector3 StandOffSteer(Vector3 d)
    {
        Vector3 p = Vector3.Cross(d, GameGlobals.vectorUp);
        float r = Mathf.InverseLerp(targetVesselAvoidanceMaxDistance, targetVesselAvoidanceMinDistance, Vector3Magnitude(d));
        return Vec3.Lerp(UnitOrZero(d), UnitOrZero(p), r);
    }

    /// <summary>
    /// A salvo when a submerged submarine on sonar lies under the rails; otherwise one of the checks over the
    /// remembered spot, which counts even when the rails are still reloading.
    /// </summary>
    private void DropDepthChargesIfOver(NavalVesselControl? sonar)
    {
        if (sonar != null && sonar.vesselType == VesselType.Submarine && sonar.surfaceVisibility < 0.1f)
        {
            Vector3 local = sonar.thisTransform.InverseTransformPoint(GetDepthChargeCenterPosition());
            if (MathF.Abs(local.X) < 2f * sonar.vesselWidth && MathF.Abs(local.Z) < 0.66f * sonar.vesselLength) LaunchDepthCharges();
            return;
        }
        if (!hasSuspectedTarget) return;
        if (!(Vector3Magnitude(SuspicionRunOffset()) < 0.5f * vesselLength)) return;
        if (suspectedTarget != null && suspectedTarget.vesselType != VesselType.Submarine) return;
        LaunchDepthCharges();
        suspicionChecksLeft--;
        if (suspicionChecksLeft < 1) hasSuspectedTarget = false;
    }

    /// <summary>Deck guns at a surface target that shows, when they are loaded; how well it is seen is the accuracy.</summary>
    private void FireDeckGunsAt(NavalVesselControl? surface)
    {
        if (surface == null || !(surface.surfaceVisibility > 0f) || GetDeckGunReloadingFactor() < AiReadyFactor) return;
        FireDeckGuns(CalculateSurfaceDetectionfactor(this, surface), surface, false);
    }

    internal void UpdateShipDefensive()
    {
        NavalVesselControl? chase = NearerOf(surfaceAttackingVessel, sonarAttackingVessel);
        if (chase == null)
        {
            engineInput = 0f;
            FollowEscortOrPath();
            return;
        }
        aiSteerTarget = thisTransform.Position - chase.thisTransform.Position;
        FireDeckGunsAt(surfaceAttackingVessel);
        engineInput = vesselStance == VesselStance.DefensiveStandGround ? 0f : 1f;
    }

    internal void UpdateShipCowardly()
    {
        NavalVesselControl? chase = NearerOf(surfaceAttackingVessel, sonarAttackingVessel);
        if (chase == null)
        {
            engineInput = 0f;
            FollowEscortOrPath();
            return;
        }
        aiSteerTarget = thisTransform.Position - chase.thisTransform.Position;
        engineInput = 1f;
    }

    // ---------------- submarines ----------------

    internal void UpdateSubmarineAggressive()
    {
        NavalVesselControl? chase = FartherOf(surfaceAttackingVessel, sonarAttackingVessel);
        float y = thisTransform.Position.Y;
        if (chase == null)
        {
            IdleSubmarine(silentRunOn ? submergedDepth + 1.5f : surfacedDepth);
            return;
        }
        engineInput = 1f;

        Vector3 d = chase.thisTransform.Position - thisTransform.Position;
        float dist = Vector3Magnitude(d);
        // The run a torpedo needs to level off from this depth: nearer than that a shot would pass under or over.
        float levelOffRun = MathF.Abs(y / GameGlobals.torpedoDepthChangeSpeed) * GameGlobals.torpedoSpeed;
        if (dist >= levelOffRun)
        {
            aiSteerTarget = StandOffSteer(d);
        }
        else
        {
            Vector3 s = GetHorizontalVector(d);
            Vector3 flatForward = GetHorizontalVector(thisTransform.Forward);
            if (Vec3.Angle(flatForward, s) <= 90f || aftTorpedoLaunchPoints.Length == 0)
            {
                // Back away, steering by the bearing mirrored about the bow line.
                engineInput = -0.25f;
                aiSteerTarget = 2f * Vec3.Project(s, flatForward) - s;
            }
            else
            {
                // Run with the stern to it, where the aft tubes bear.
                engineInput = 1f;
                aiSteerTarget = -s;
            }
        }

        float baseDepth = surfaceAttackingVessel != null ? submergedDepth : 100f;
        KeepDepth(y, chase.vesselType == VesselType.Submarine ? MathF.Min(baseDepth, chase.thisTransform.Position.Y) : submergedDepth - 5f);
        if (GetTorpedoReloadingFactor() >= AiReadyFactor) LaunchTorpedo(chase, CalculateCombinedDetectionFactor(this, chase), false);
    }

    internal void UpdateSubmarineDefensive()
    {
        NavalVesselControl? chase = FartherOf(surfaceAttackingVessel, sonarAttackingVessel);
        if (chase == null)
        {
            IdleSubmarine(silentRunOn ? submergedDepth + 1.5f : surfacedDepth);
            return;
        }
        engineInput = 1f;
        aiSteerTarget = thisTransform.Position - chase.thisTransform.Position;
        KeepEvasionDepth(chase);
        if (IsVesselTargetedByOthers(this) && GetTorpedoReloadingFactor() >= AiReadyFactor)
            LaunchTorpedo(chase, CalculateCombinedDetectionFactor(this, chase), false);
        if (vesselStance == VesselStance.DefensiveStandGround) engineInput = 0f;
    }

    internal void UpdateSubmarineCowardly()
    {
        NavalVesselControl? chase = FartherOf(surfaceAttackingVessel, sonarAttackingVessel);
        if (chase == null)
        {
            IdleSubmarine(submergedDepth);
            return;
        }
        engineInput = 1f;
        aiSteerTarget = thisTransform.Position - chase.thisTransform.Position;
        KeepEvasionDepth(chase);
    }

    private void IdleSubmarine(float depth)
    {
        engineInput = 0f;
        KeepDepth(thisTransform.Position.Y, depth);
        FollowEscortOrPath();
    }

    /// <summary>Below a hunting submarine, or deep under a ship.</summary>
    private void KeepEvasionDepth(NavalVesselControl chase)
    {
        float y = thisTransform.Position.Y;
        float baseDepth = surfaceAttackingVessel != null ? submergedDepth : 100f;
        KeepDepth(y, chase.vesselType == VesselType.Submarine ? MathF.Min(baseDepth, chase.thisTransform.Position.Y - 10f) : submergedDepth - 5f);
    }

    // ---------------- choosing between the two targets ----------------

    private float SqrDistanceTo(NavalVesselControl v) => Vector3.DistanceSquared(thisTransform.Position, v.thisTransform.Position);

    private float SqrDistanceTo(Vector3 p) => Vector3.DistanceSquared(thisTransform.Position, p);

    /// <summary>The nearer of the two, the surface target on a tie; the one there is when only one is.</summary>
    private NavalVesselControl? NearerOf(NavalVesselControl? surface, NavalVesselControl? sonar)
    {
        if (surface == null) return sonar;
        if (sonar == null) return surface;
        return SqrDistanceTo(sonar) < SqrDistanceTo(surface) ? sonar : surface;
    }

    /// <summary>The farther of the two, the sonar target on a tie; the one there is when only one is.</summary>
    private NavalVesselControl? FartherOf(NavalVesselControl? surface, NavalVesselControl? sonar)
    {
        if (surface == null) return sonar;
        if (sonar == null) return surface;
        return SqrDistanceTo(surface) > SqrDistanceTo(sonar) ? surface : sonar;
    }
}
