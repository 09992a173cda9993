using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game.Combat.AI;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

// Turning where a vessel should go into throttle, rudder, planes and ballast: station keeping, the drawn path, the
// patrol, torpedo evasion, obstacle avoidance with the crash rays, and depth keeping.
public sealed partial class NavalVesselControl
{
    /// <summary>Range within which a running torpedo is looked at as a threat.</summary>
    internal const float TorpedoThreatRange = 500f;

    /// <summary>Vessels whose hull pairs with this one were last switched on by the avoidance, so a wreck is let go.</summary>
    private List<NavalVesselControl>? _hullPairsOn;

    /// <summary>Bumped whenever a vessel joins the live list; a vessel that has not seen the latest count settles every pair once.</summary>
    // Kept for the whole run: only ever compared for a change, so it never needs to start again.
    private static int _vesselJoins;

    private int _joinsSettled = -1;

    /// <summary>The hull grid build this vessel was last found live in (see <see cref="HullGrid.Stamp"/>).</summary>
    internal int hullGridStamp = -1;

    /// <summary>The hulls the grid found around this one, reused each frame.</summary>
    private readonly List<NavalVesselControl> _nearHulls = new();

    // ---------------- where to go ----------------

    /// <summary>Keeps station on the escorted vessel, else follows the drawn path, else the patrol once its wait is over.</summary>
    public void FollowEscortOrPath()
    {
        Vector3 position = thisTransform.Position;
        Vector3 d;
        bool hold = false;
        _sailingOwnCourse = false;
        // An escorted vessel whose object is gone leaves nothing to keep station on.
        if (isEscorting && escortedVessel is { IsDestroyed: false })
        {
            Transform escort = escortedVessel.thisTransform;
            Vector3 station = escort.Position + escort.TransformVector(escortOffset);
            d = GetHorizontalVector(position, station);
            float r = Mathf.InverseLerp(0f, 3f * obstacleCheckDistance, Vector3Magnitude(d));
            // Near the station the vessel steers mostly parallel to the escorted one.
            if (r < 1f) d = Vec3.Lerp(Vec3.Project(d, escort.Forward), d, r);
        }
        else if (userProvidedPath.Count == 0)
        {
            if (patrolPath == null) return;
            if (Time.TimeSinceStart <= patrolWaitStartTime + patrolWaitTime) return;
            engineInput = 1f;
            d = GetHorizontalVector(position, patrolPath.GetTargetPosition(position));
            hold = patrolPath.patrolType == PatrolType.OneShot && patrolPath.currentPatrolIndex >= patrolPath.patrolPoints.Length - 1;
            _sailingOwnCourse = IsOnMap(position + d);
        }
        else
        {
            d = NextDrawnPathOffset(position);
            hold = userPathIndex >= userProvidedPath.Count - 1;
            _sailingOwnCourse = IsOnMap(position + d);
        }
        SteerTowardPoint(d, hold);
    }

    /// <summary>
    /// The last idle decision steered for a point of the vessel's patrol or drawn path that lies on the map. Such a
    /// point is where the level or the player put it, so the edge band must not turn the vessel away from it; one off
    /// the map is not followed past the band.
    /// </summary>
    private bool _sailingOwnCourse;

    /// <summary>
    /// The level offset to the drawn path's current point, passing a point once it crosses from ahead of to behind
    /// the bow-half mark or comes within one length; the last point is never passed.
    /// </summary>
    private Vector3 NextDrawnPathOffset(Vector3 position)
    {
        int n = userProvidedPath.Count;
        if (userPathChanged || userPathIndex >= n || userPathIndex < 0)
        {
            lastPathPointSide = 0f;
            userPathChanged = false;
            userPathIndex = 0;
        }
        engineInput = 1f;
        Vector3 point = userProvidedPath[userPathIndex];
        Vector3 d = GetHorizontalVector(position, point);
        float side = 0f;
        float dist = Vector3Magnitude(d);
        if (dist < 2f * vesselLength && userPathIndex < n - 1)
        {
            float z = thisTransform.InverseTransformPoint(point).Z;
            side = Mathf.Sign(z - 0.5f * vesselLength);
            if ((lastPathPointSide != 0f && lastPathPointSide != side) || dist < vesselLength) userPathIndex++;
        }
        lastPathPointSide = side;
        return d;
    }

    /// <summary>Throttle and rudder toward a level offset, by distance: full ahead, slowing, arrived, or backing onto a point astern.</summary>
    public void SteerTowardPoint(Vector3 offset) => SteerTowardPoint(offset, false);

    /// <summary>
    /// As <see cref="SteerTowardPoint(Vector3)"/>; for a point the vessel is to stop at (the end of a drawn path or of
    /// a one-shot patrol) it also takes the way off. A hull at speed coasts far past a point where its throttle
    /// merely falls to nothing, and once past, its turning circle is wider than the quarter-range in which it backs
    /// onto the point, so it would circle the point for good. Held, it goes astern when its stopping distance
    /// reaches the point, stops dead on arrival, and backs onto the point from up to a few lengths past it.
    /// </summary>
    private void SteerTowardPoint(Vector3 offset, bool hold)
    {
        SteerTowardPointByBands(offset);
        if (!hold) return;
        Vector3 d = GetHorizontalVector(offset);
        float dist = Vector3Magnitude(d);
        float c = obstacleCheckDistance;
        float a = Vec3.Angle(GetHorizontalVector(thisTransform.Forward), d);
        float way = ForwardWay();
        if (a < 90f)
        {
            if (dist <= c * 0.25f) engineInput = way > StoppedWay ? -0.25f : way < -StoppedWay ? 0.25f : 0f;
            else if (way > StoppedWay && StoppingDistance(way) >= dist - c * 0.25f) engineInput = -0.25f;
        }
        else if (dist > c * 0.25f && dist <= HoldBackRange())
        {
            engineInput = -0.25f;
            yawInput = -Mathf.Clamp(TurnToward(d, out _), -1f, 1f);
        }
    }

    /// <summary>Metres per second of way below which a held vessel counts as stopped.</summary>
    internal const float StoppedWay = 0.3f;

    /// <summary>How far past a held point a vessel backs onto it rather than turning round: a few lengths, never under the crash-ray range.</summary>
    private float HoldBackRange() => MathF.Max(3f * vesselLength, obstacleCheckDistance);

    /// <summary>Speed along the level heading in metres per second, negative astern; 0 for a body the physics does not move.</summary>
    private float ForwardWay()
    {
        if (thisRigidbody == null || thisRigidbody.IsKinematic) return 0f;
        return Vector3.Dot(thisRigidbody.Velocity, UnitOrZero(GetHorizontalVector(thisTransform.Forward)));
    }

    /// <summary>
    /// Metres run while going astern from a forward speed: the quarter astern thrust and the hull's drag, which
    /// balances full thrust at the top speed, together take the way off.
    /// </summary>
    internal float StoppingDistance(float way)
    {
        float mass = thisRigidbody?.Mass ?? 0f;
        float top = maxSpeedSurfaced * GameGlobals.metresPerSecondPerKnot;
        if (!(mass > 0f) || !(maxEngineThrust > 0f) || !(top > 0f)) return 0f;
        float thrustAcceleration = maxEngineThrust / mass;
        return top * top / (2f * thrustAcceleration) * MathF.Log(1f + 4f * way * way / (top * top));
    }

    /// <summary>The four distance bands, as they are.</summary>
    private void SteerTowardPointByBands(Vector3 offset)
    {
        Vector3 d = GetHorizontalVector(offset);
        float s = TurnToward(d, out float a);
        float dist = Vector3Magnitude(d);
        float c = obstacleCheckDistance;
        float yaw = Mathf.Clamp(s, -1f, 1f);
        if (dist > c)
        {
            engineInput = 1f;
            yawInput = yaw;
        }
        else if (dist > c * 0.25f)
        {
            engineInput = c > 0f ? dist / c : 0f;
            yawInput = yaw;
        }
        else if (a < 90f)
        {
            engineInput = 0f;
            yawInput = 0f;
        }
        else
        {
            engineInput = c > 0f ? -dist / c : 0f;
            yawInput = -yaw;
        }
    }

    // ---------------- threats ----------------

    /// <summary>Turns onto the AI's steer vector, or, with a torpedo coming, onto the beam escape blended with it by the torpedo's distance.</summary>
    public void AvoidThreats()
    {
        threateningTorpedo = Torpedo.GetAttackingTorpedo(this, TorpedoThreatRange);
        if (threateningTorpedo == null)
        {
            if (aiSteerTarget != Vector3.Zero) yawInput = GetYawInputToward(aiSteerTarget);
            return;
        }
        Vector3 t = GetHorizontalVector(thisTransform.Position, threateningTorpedo.thisTransform.Position);
        Vector3 e = Vector3.Cross(t, GameGlobals.vectorUp);
        // Of the two beam directions, the one nearer the present heading.
        if (Vec3.Angle(e, thisTransform.Forward) > 90f) e = -e;
        Vector3 dir;
        if (aiSteerTarget != Vector3.Zero)
        {
            float r = Mathf.InverseLerp(torpedoAvoidanceMaxDistance, torpedoAvoidanceMinDistance, Vector3Magnitude(e));
            dir = Vec3.Lerp(UnitOrZero(aiSteerTarget), UnitOrZero(e), r);
        }
        else
        {
            dir = e;
        }
        if (dir == Vector3.Zero) return;
        engineInput = 1f;
        yawInput = GetYawInputToward(dir);
    }

    /// <summary>
    /// A vector divided by its length, or zero when it has none: two things at one position must give no direction
    /// rather than not-a-number steering.
    /// </summary>
    internal static Vector3 UnitOrZero(Vector3 v)
    {
        float len = Vector3Magnitude(v);
        return len > 1e-4f && float.IsFinite(len) ? v / len : Vector3.Zero;
    }

    // ---------------- the map's edge ----------------

    /// <summary>
    /// Turns a computer-driven vessel back from the edge of the level's terrain square: inside a band along the edge,
    /// a wish to go further out is bent back in, the more the deeper into the band. Nothing else stops a vessel that
    /// flees or chases from running off the map for good.
    /// </summary>
    public void KeepOnMap()
    {
        ITerrainManager? terrain = CombatServices.terrainManager;
        if (terrain == null) return;
        // A convoy's route or a drawn course may end near the edge; the vessel sails to it and holds there.
        if (_sailingOwnCourse && aiSteerTarget == Vector3.Zero) return;
        float size = terrain.terrainSize;
        if (!(size > 0f) || !float.IsFinite(size)) return;
        Vector3 corner = terrain.thisTransform.Position, p = thisTransform.Position;
        // The band is about a turning circle wide, so a hull that meets it heading straight out comes round inside the map.
        float band = MathF.Min(Mathf.Clamp(6f * vesselLength, 200f, 800f), 0.25f * size);
        Vector3 wish = GetHorizontalVector(aiSteerTarget != Vector3.Zero ? aiSteerTarget : thisTransform.Forward);
        wish = UnitOrZero(wish);
        bool bent = BendInward(ref wish.X, p.X - corner.X, corner.X + size - p.X, band);
        bent |= BendInward(ref wish.Z, p.Z - corner.Z, corner.Z + size - p.Z, band);
        if (bent) yawInput = GetYawInputToward(wish);
    }

    /// <summary>One axis of the wish: inside the band at the low or high edge, an outward part becomes an inward one.</summary>
    private static bool BendInward(ref float component, float fromLow, float fromHigh, float band)
    {
        if (fromLow < band && component <= 0f)
        {
            component = Mathf.InverseLerp(band, 0f, fromLow) + 0.05f;
            return true;
        }
        if (fromHigh < band && component >= 0f)
        {
            component = -Mathf.InverseLerp(band, 0f, fromHigh) - 0.05f;
            return true;
        }
        return false;
    }

    // ---------------- shoals ahead ----------------

    /// <summary>Metres of water kept under the keel by the shoal look-ahead.</summary>
    internal const float ShoalKeelMargin = 3f;

    /// <summary>Side the vessel turns to while a shoal stays ahead (+1 starboard, −1 port, 0 none), so it does not waver.</summary>
    private int _shoalTurnSide;

    /// <summary>
    /// Turns a computer-steered vessel away from ground ahead too shallow for its keel, looking out as far as it needs
    /// to turn: the crash rays reach only a length or 100, well inside the turning circle, so on a head-on approach
    /// they see an island's shelf too late to turn from it. The side with the deeper water is taken and held until
    /// the way ahead is clear; boxed in close ahead, the vessel backs. The crash rays still act after this.
    /// </summary>
    public void KeepOffShoals()
    {
        ITerrainManager? terrain = CombatServices.terrainManager;
        // Ground ahead is no danger to a hull that is neither going ahead nor told to: one held off a shore stays put.
        if (terrain == null || !(vesselLength > 0f) || (engineInput <= 0f && ForwardWay() <= StoppedWay))
        {
            _shoalTurnSide = 0;
            return;
        }
        float reach = ShoalLookAhead();
        float ahead = ShoalDistance(terrain, 0f, reach);
        if (ahead > reach)
        {
            _shoalTurnSide = 0;
            return;
        }
        if (_shoalTurnSide == 0)
        {
            float starboard = ShoalDistance(terrain, 30f, reach) + ShoalDistance(terrain, 60f, reach) + ShoalDistance(terrain, 90f, reach);
            float port = ShoalDistance(terrain, -30f, reach) + ShoalDistance(terrain, -60f, reach) + ShoalDistance(terrain, -90f, reach);
            _shoalTurnSide = starboard >= port ? 1 : -1;
        }
        float nearness = 1f - ahead / reach;
        yawInput = _shoalTurnSide * Mathf.Clamp(0.5f + nearness, 0.5f, 1f);
        if (ahead < 0.25f * reach && ShoalDistance(terrain, 45f * _shoalTurnSide, 0.5f * reach) <= 0.5f * reach)
            engineInput = -0.25f;
    }

    /// <summary>How far ahead the look-out reaches: about the turning circle, three lengths, never less than the crash rays.</summary>
    private float ShoalLookAhead() => MathF.Max(3f * vesselLength, obstacleCheckDistance);

    /// <summary>
    /// The distance along a level bearing off the bow (degrees, positive to starboard) to the first ground too shallow
    /// for the keel, in quarters of the reach; a quarter beyond the reach when the water is deep enough all the way.
    /// </summary>
    private float ShoalDistance(ITerrainManager terrain, float bearing, float reach)
    {
        float clear = 1.25f * reach;
        Vector3 forward = UnitOrZero(GetHorizontalVector(thisTransform.Forward));
        if (forward == Vector3.Zero) return clear;
        Vector3 dir = bearing == 0f ? forward : Vector3.Transform(forward, Quat.Euler(0f, bearing, 0f));
        // A submarine can rise over what is deep enough for it surfaced; a ship only over what clears its keel.
        float shallowest = (vesselType == VesselType.Submarine ? MathF.Max(surfacedDepth, thisTransform.Position.Y) : 0f)
            - vesselDraught - ShoalKeelMargin;
        Vector3 from = thisTransform.Position;
        float ground = terrain.thisTransform.Position.Y;
        for (int k = 1; k <= 4; k++)
        {
            float s = reach * k * 0.25f;
            float bed = terrain.SampleTerrainHeight(from + dir * s) + ground;
            if (float.IsFinite(bed) && bed > shallowest) return s;
        }
        return clear;
    }

    // ---------------- obstacles ----------------

    /// <summary>
    /// Runs after the frame's other steering and overrides it: switches the hull pairs with nearby vessels on and the
    /// rest off, casts the crash rays, and turns, slows or backs away from what they hit.
    /// </summary>
    public void AvoidObstacles()
    {
        if (crashDetectionTransformsHolder != null)
            crashDetectionTransformsHolder.Rotation = Quat.Euler(0f, thisTransform.EulerAngles.Y, 0f);
        int mask = SwitchHullPairs();

        float c = obstacleCheckDistance;
        Vector3 lower = thisTransform.Up * vesselDraught;
        CrashRay centreRay = new(centerFwdCrashDetection, c, c * 0.5f, lower);
        CrashRay rightBowRay = new(rightFwdCrashDetection, c * 0.4f, c * 0.2f, lower);
        CrashRay leftBowRay = new(leftFwdCrashDetection, c * 0.4f, c * 0.2f, lower);
        CrashRay rightSideRay = new(rightCrashDetectionPoint, vesselWidth * 0.5f, 0f, lower);
        CrashRay leftSideRay = new(leftCrashDetectionPoint, vesselWidth * 0.5f, 0f, lower);
        CrashRay sternRay = new(rearCrashDetectionPoint, vesselLength * 0.25f, 0f, lower);

        // Most rays pass clear of everything but the own hull, and would miss: one look at what lies around them
        // tells which those are, and only the others are cast.
        Span<Vector3> starts = stackalloc Vector3[2 * CrashRayCount], ends = stackalloc Vector3[2 * CrashRayCount];
        Span<bool> mayHit = stackalloc bool[2 * CrashRayCount];
        int segments = 0;
        centreRay.Lay(starts, ends, ref segments);
        rightBowRay.Lay(starts, ends, ref segments);
        leftBowRay.Lay(starts, ends, ref segments);
        rightSideRay.Lay(starts, ends, ref segments);
        leftSideRay.Lay(starts, ends, ref segments);
        sternRay.Lay(starts, ends, ref segments);
        Physics.MayHitAlong(starts[..segments], ends[..segments], mayHit[..segments], mask, thisTransform);

        bool centre = CastCrashRay(centreRay, mayHit, mask, out RaycastHit centreHit);
        bool rightBow = CastCrashRay(rightBowRay, mayHit, mask, out RaycastHit rightHit);
        bool leftBow = CastCrashRay(leftBowRay, mayHit, mask, out RaycastHit leftHit);
        bool rightSide = CastCrashRay(rightSideRay, mayHit, mask, out _);
        bool leftSide = CastCrashRay(leftSideRay, mayHit, mask, out _);
        bool stern = CastCrashRay(sternRay, mayHit, mask, out _);

        if (centre)
        {
            if (leftBow && !rightBow)
            {
                yawInput = Glance(leftFwdCrashDetection!, leftHit) / 90f;
            }
            else if (rightBow && !leftBow)
            {
                yawInput = Glance(rightFwdCrashDetection!, rightHit) / -90f;
            }
            else
            {
                float g = Glance(centerFwdCrashDetection!, centreHit) / 180f;
                yawInput = Vec3.Angle(thisTransform.Right, centreHit.Normal) < 90f ? g : -g;
                if (leftBow && rightBow)
                {
                    // Boxed in ahead: back away, turning the other way.
                    yawInput = -yawInput;
                    engineInput = -0.25f;
                    avoidingObstacle = true;
                }
            }
            yawInput = Mathf.Clamp(yawInput, -1f, 1f);
        }
        else if (leftBow)
        {
            yawInput = Glance(leftFwdCrashDetection!, leftHit) / 180f;
        }
        else if (rightBow)
        {
            yawInput = -Glance(rightFwdCrashDetection!, rightHit) / 180f;
        }
        else if (stern)
        {
            engineInput = Mathf.Clamp(engineInput, 0f, 1f);
        }

        if (rightSide && !leftSide) yawInput = -0.5f;
        else if (leftSide && !rightSide) yawInput = 0.5f;
        else if (leftSide && rightSide) engineInput = 0f;

        if (MathF.Abs(yawInput) > 0.9f) engineInput = Mathf.Clamp(engineInput, -0.8f, 0.8f);
    }

    /// <summary>The crash rays: ahead, off either bow, to either side and astern.</summary>
    private const int CrashRayCount = 6;

    /// <summary>Metres beyond the two half lengths within which two hulls are let collide.</summary>
    internal const float HullPairMargin = 30f;

    /// <summary>180 for a ray that meets a wall head-on, falling toward 90 as it only grazes it.</summary>
    private static float Glance(Transform origin, in RaycastHit hit) => 180f - Vec3.Angle(-origin.Forward, hit.Normal);

    /// <summary>
    /// One crash ray laid out from its origin: along the origin's forward for a length, and when that misses, a second
    /// one a draught lower (when it has a length). No origin, no ray.
    /// </summary>
    private struct CrashRay
    {
        public readonly bool Present;
        public readonly Vector3 From, Direction, Lower;
        public readonly float Length, SecondLength;

        /// <summary>Where the ray and its lower second one stand among the segments laid out for the look-up (-1: none).</summary>
        public int First, Second;

        public CrashRay(Transform? origin, float length, float secondLength, Vector3 lower)
        {
            Present = origin != null;
            From = origin?.Position ?? default;
            Direction = origin?.Forward ?? default;
            Lower = lower;
            Length = length;
            SecondLength = secondLength;
            First = Second = -1;
        }

        /// <summary>Adds the ray's segment, and its lower second one's when it has a length, to the look-up.</summary>
        public void Lay(Span<Vector3> starts, Span<Vector3> ends, ref int count)
        {
            if (!Present) return;
            First = count;
            starts[count] = From;
            ends[count++] = From + Direction * MathF.Max(0f, Length);
            if (!(SecondLength > 0f)) return;
            Second = count;
            starts[count] = From - Lower;
            ends[count++] = From - Lower + Direction * SecondLength;
        }
    }

    /// <summary>
    /// Hulls near enough to touch collide, hulls farther off and those of destroyed vessels pass; the rays then
    /// test vessels as well as terrain. Returns the rays' layer mask. A pair is switched only when its state
    /// changes: the pairs switched on are kept on both vessels' lists, every other pair of live vessels is off, and
    /// the hulls that may have come near are found in the hull grid. A vessel that has not yet settled its pairs
    /// with every vessel that joined the battle looks at them all once.
    /// </summary>
    private int SwitchHullPairs()
    {
        if (_joinsSettled != _vesselJoins)
        {
            _joinsSettled = _vesselJoins;
            return SwitchEveryHullPair();
        }
        List<NavalVesselControl> near = _nearHulls;
        near.Clear();
        HullGrid.Around(this, near);

        int mask = GameGlobals.terrainLayerMask;
        Vector3 position = thisTransform.Position;
        // The vessel's own entry in the live list counts as a hull within reach, as it always has.
        if (!destroyed && hullGridStamp == HullGrid.Stamp && WithinHullReach(this, position)) mask = GameGlobals.vesselAndTerrainLayerMask;

        // The pairs on: kept while both vessels are afloat, live and near, let go otherwise.
        if (_hullPairsOn != null)
            for (int i = _hullPairsOn.Count - 1; i >= 0; i--)
            {
                NavalVesselControl v = _hullPairsOn[i];
                bool live = v.hullGridStamp == HullGrid.Stamp;
                if (live && !destroyed && !v.destroyed && WithinHullReach(v, position)) continue;
                // Off go a live vessel's pair once it is no longer near (or either is sunk) and a wreck's that left the live
                // list; a vessel whose object is gone only leaves the lists, and one taken off the live list some other way
                // is left as it stands.
                if (!live && !v.destroyed && !v.IsDestroyed) continue;
                LetGoHullPair(i, v);
            }

        if (destroyed) return mask;
        for (int i = 0; i < near.Count; i++)
        {
            NavalVesselControl v = near[i];
            if (v.destroyed || !WithinHullReach(v, position)) continue;
            mask = GameGlobals.vesselAndTerrainLayerMask;
            if (mainMeshCollider == null || v.mainMeshCollider == null || (_hullPairsOn?.Contains(v) ?? false)) continue;
            Physics.IgnoreCollision(mainMeshCollider, v.mainMeshCollider, false);
            (_hullPairsOn ??= new List<NavalVesselControl>()).Add(v);
            if (!(v._hullPairsOn ??= new List<NavalVesselControl>()).Contains(this)) v._hullPairsOn.Add(this);
        }
        near.Clear();
        return mask;
    }

    private bool WithinHullReach(NavalVesselControl v, Vector3 position)
    {
        float reach = 0.5f * vesselLength + 0.5f * v.vesselLength + HullPairMargin;
        return Vector3.DistanceSquared(position, v.thisTransform.Position) < reach * reach;
    }

    /// <summary>Switches the pair with the vessel at the list's index off and takes each vessel off the other's list.</summary>
    private void LetGoHullPair(int index, NavalVesselControl v)
    {
        _hullPairsOn!.RemoveAt(index);
        v._hullPairsOn?.Remove(this);
        if (!v.IsDestroyed && mainMeshCollider != null && v.mainMeshCollider != null)
            Physics.IgnoreCollision(mainMeshCollider, v.mainMeshCollider, true);
    }

    /// <summary>Every live vessel looked at: on when near, off otherwise (and off with them all when this one is destroyed).</summary>
    private int SwitchEveryHullPair()
    {
        int mask = GameGlobals.terrainLayerMask;
        Vector3 position = thisTransform.Position;
        List<NavalVesselControl> live = LiveVessels;
        for (int i = 0; i < live.Count; i++)
        {
            NavalVesselControl v = live[i];
            if (destroyed || v.destroyed)
            {
                SetHullPair(v, false);
                continue;
            }
            if (WithinHullReach(v, position))
            {
                mask = GameGlobals.vesselAndTerrainLayerMask;
                SetHullPair(v, true);
            }
            else
            {
                SetHullPair(v, false);
            }
        }
        // A destroyed vessel leaves the live list at once, so the pairs switched on with it are let go here.
        if (_hullPairsOn != null)
            for (int i = _hullPairsOn.Count - 1; i >= 0; i--)
            {
                NavalVesselControl v = _hullPairsOn[i];
                if (!v.destroyed && !v.IsDestroyed) continue;
                LetGoHullPair(i, v);
            }
        return mask;
    }

    private void SetHullPair(NavalVesselControl v, bool collide)
    {
        if (v == this || mainMeshCollider == null || v.mainMeshCollider == null) return;
        Physics.IgnoreCollision(mainMeshCollider, v.mainMeshCollider, !collide);
        if (collide)
        {
            if (!(_hullPairsOn ??= new List<NavalVesselControl>()).Contains(v)) _hullPairsOn.Add(v);
            if (!(v._hullPairsOn ??= new List<NavalVesselControl>()).Contains(this)) v._hullPairsOn.Add(this);
        }
        else
        {
            _hullPairsOn?.Remove(v);
            v._hullPairsOn?.Remove(this);
        }
    }

    /// <summary>
    /// A crash ray along its origin's forward; when it misses, a second one a draught lower (when it has a length).
    /// The vessel's own hull never counts: the origins sit on it. A segment the look-up found clear is not cast.
    /// </summary>
    private bool CastCrashRay(in CrashRay ray, ReadOnlySpan<bool> mayHit, int mask, out RaycastHit hit)
    {
        hit = default;
        if (!ray.Present) return false;
        if (mayHit[ray.First] && CastPastOwnHull(ray.From, ray.Direction, ray.Length, mask, out hit)) return true;
        return ray.Second >= 0 && mayHit[ray.Second] && CastPastOwnHull(ray.From - ray.Lower, ray.Direction, ray.SecondLength, mask, out hit);
    }

    private bool CastPastOwnHull(Vector3 from, Vector3 dir, float length, int mask, out RaycastHit hit)
    {
        for (int tries = 0; tries < 3 && length > 0f; tries++)
        {
            if (!Physics.Raycast(from, dir, out hit, length, mask)) return false;
            if (!hit.Transform.IsChildOf(thisTransform)) return true;
            float past = hit.Distance + 0.05f;
            from += dir * past;
            length -= past;
        }
        hit = default;
        return false;
    }

    // ---------------- depth ----------------

    /// <summary>
    /// Ballast for a target height, and the planes toward it; backing up reverses the planes. Two guards keep a boat
    /// off the bottom: the target never lies closer to the sea bed under and ahead of it than its own height (boats
    /// hunting each other's depth would otherwise follow one another down), and a boat well below its target blows
    /// its tanks (with flooded tanks and too little way on for the planes it would never come up again).
    /// </summary>
    public void KeepDepth(float currentY, float targetY)
    {
        targetY = MathF.Max(targetY, SeaBedAhead() + vesselHeight + SeaBedMargin);
        bouyantInput = targetY <= submergedDepth ? 0f : Mathf.InverseLerp(submergedDepth, surfacedDepth, targetY);
        bouyantInput = MathF.Max(bouyantInput, Mathf.InverseLerp(DeepBlowStart, DeepBlowFull, targetY - currentY));
        float output = pitchInputPID != null ? pitchInputPID.GetOutput((currentY - targetY) / 15f, Time.DeltaTime) : 0f;
        pitchInput = Mathf.Clamp(output * Mathf.Sign(engineInput), -1f, 1f);
    }

    /// <summary>Metres kept between a boat's top and the sea bed, beyond its own height.</summary>
    internal const float SeaBedMargin = 5f;

    /// <summary>Metres below its target at which a boat starts to blow its tanks, and at which they are fully blown.</summary>
    internal const float DeepBlowStart = 8f, DeepBlowFull = 30f;

    /// <summary>The highest sea bed under the boat and up to a length ahead; far below everything without terrain.</summary>
    private float SeaBedAhead()
    {
        ITerrainManager? terrain = CombatServices.terrainManager;
        if (terrain == null) return float.NegativeInfinity;
        Transform t = thisTransform;
        Vector3 ahead = GetHorizontalVector(t.Forward);
        float highest = float.NegativeInfinity;
        for (int k = 0; k <= 2; k++)
        {
            float h = terrain.SampleTerrainHeight(t.Position + ahead * (k * 0.5f * vesselLength));
            if (float.IsFinite(h)) highest = MathF.Max(highest, h);
        }
        return highest + terrain.thisTransform.Position.Y;
    }
}
