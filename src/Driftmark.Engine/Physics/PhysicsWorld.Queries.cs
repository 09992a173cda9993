using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Driftmark.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    // One query runs at a time on the game thread; the filters read these instead of capturing per call.
    private int _queryMask;
    private QueryTriggers _queryTriggers;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private readonly Dictionary<Collider, RaycastHit> _bestHits = new();

    /// <summary>Longest sweep an "all hits" cast walks when given no limit.</summary>
    private const float UnboundedSweep = 100_000f;

    private bool AcceptForQuery(IDynamicTreeProxy proxy)
    {
        // Most of what a query meets is a body's convex piece: a test for the one class is cheaper than the interface's.
        Collider c;
        if (proxy is ColliderShape shape) c = shape.Owner;
        else if (proxy is IColliderProxy p) c = p.Owner;
        else return false;
        if (c.IsTrigger && _queryTriggers == QueryTriggers.Ignore) return false;
        return (_queryMask & (1 << Physics.LayerOf(c))) != 0;
    }

    private void BeginQuery(int mask, QueryTriggers triggers, float reach = float.PositiveInfinity)
    {
        Sync();
        _queryMask = mask;
        _queryTriggers = triggers;
        // The tree does not hand its limit to the terrain, which would otherwise walk a ray to the grid's far edge.
        foreach (HeightField f in _fields) f.QueryLimit = reach;
    }

    private static RaycastHit MakeHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        Collider c = ((IColliderProxy)proxy).Owner;
        return new RaycastHit { Point = point, Normal = normal, Distance = distance, Collider = c, Rigidbody = c.Host, Transform = c.Transform };
    }

    public bool Raycast(Vector3 origin, Vector3 unitDirection, float maxDistance, int mask, QueryTriggers triggers, out RaycastHit hit)
    {
        BeginQuery(mask, triggers, maxDistance);
        JVector o = PhysicsMath.J(origin), d = PhysicsMath.J(unitDirection);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy == null || !(lambda <= maxDistance))
        {
            hit = default;
            return false;
        }
        hit = MakeHit(proxy, origin + unitDirection * lambda, PhysicsMath.V(normal), lambda);
        return true;
    }

    /// <summary>
    /// For each segment from a start to its end, whether a ray along it may meet a collider the mask takes in other
    /// than those at or under <paramref name="except"/>: false only when the segment (grown by the margin) passes
    /// clear of every such collider's bounds and lies above the terrain's highest ground under it. A ray's hit lies on
    /// its segment and inside the bounds of what it hits, so a false is sure; a true only says the ray must be cast.
    /// </summary>
    public void MayHitAlong(ReadOnlySpan<Vector3> starts, ReadOnlySpan<Vector3> ends, Span<bool> mayHit, float margin, int mask,
        QueryTriggers triggers, Transform? except)
    {
        Sync();
        _queryMask = mask;
        _queryTriggers = triggers;
        Vector3 grow = new(margin);
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < starts.Length; i++)
        {
            mayHit[i] = false;
            min = Vector3.Min(min, Vector3.Min(starts[i], ends[i]));
            max = Vector3.Max(max, Vector3.Max(starts[i], ends[i]));
        }
        if (starts.Length == 0) return;
        var box = new JBoundingBox(PhysicsMath.J(min - grow), PhysicsMath.J(max + grow));
        _queryHits.Clear();
        _world.DynamicTree.Query(_queryHits, box);
        int open = starts.Length;
        foreach (IDynamicTreeProxy proxy in _queryHits)
        {
            if (!AcceptForQuery(proxy)) continue;
            if (except != null && ((IColliderProxy)proxy).Owner.Transform.IsChildOf(except)) continue;
            JBoundingBox bounds = proxy.WorldBoundingBox;
            for (int i = 0; i < starts.Length; i++)
            {
                if (mayHit[i]) continue;
                Vector3 lo = Vector3.Min(starts[i], ends[i]) - grow, hi = Vector3.Max(starts[i], ends[i]) + grow;
                bool meets = proxy is HeightField field
                    ? field.MayRiseInto(new JBoundingBox(PhysicsMath.J(lo), PhysicsMath.J(hi)))
                    : SegmentMeetsBox(starts[i], ends[i], PhysicsMath.V(bounds.Min) - grow, PhysicsMath.V(bounds.Max) + grow)
                      && (proxy is not ColliderShape shape || shape.SegmentMayMeet(PhysicsMath.J(starts[i]), PhysicsMath.J(ends[i]), margin));
                if (!meets) continue;
                mayHit[i] = true;
                open--;
            }
            if (open == 0) break;
        }
        _queryHits.Clear();
    }

    /// <summary>Whether the segment from a to b passes through the box (slab test; a segment with a point inside counts).</summary>
    internal static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        Vector3 d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = a[axis], v = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(v) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float inv = 1f / v;
            float ta = (lo - o) * inv, tb = (hi - o) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>First hit of a swept sphere or capsule, leaving out what the shape already overlaps at its start.</summary>
    public bool Sweep(in SweepShape shape, Vector3 unitDirection, float maxDistance, int mask, QueryTriggers triggers, out RaycastHit hit)
    {
        BeginQuery(mask, triggers, maxDistance);
        JVector pos = PhysicsMath.J(shape.Centre), dir = PhysicsMath.J(unitDirection);
        JQuaternion q = PhysicsMath.J(shape.Orientation);
        bool unbounded = float.IsPositiveInfinity(maxDistance);
        bool found;
        IDynamicTreeProxy? proxy;
        JVector pb, normal;
        float lambda;
        if (shape.HalfLength <= 0f)
        {
            found = unbounded
                ? _world.DynamicTree.SweepCastSphere(shape.Radius, pos, dir, _sweepPre, _sweepPost, out proxy, out _, out pb, out normal, out lambda)
                : _world.DynamicTree.SweepCastSphere(shape.Radius, pos, dir, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pb, out normal, out lambda);
        }
        else
        {
            found = unbounded
                ? _world.DynamicTree.SweepCastCapsule(shape.Radius, shape.HalfLength, q, pos, dir, _sweepPre, _sweepPost, out proxy, out _, out pb, out normal, out lambda)
                : _world.DynamicTree.SweepCastCapsule(shape.Radius, shape.HalfLength, q, pos, dir, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pb, out normal, out lambda);
        }
        // The tree sweeps only solid shapes; the terrain answers for itself.
        var sphere = SupportPrimitives.CreateSphere(shape.Radius);
        var capsule = SupportPrimitives.CreateCapsule(shape.Radius, shape.HalfLength);
        foreach (HeightField field in _fields)
        {
            if (!AcceptForQuery(field)) continue;
            field.QueryLimit = maxDistance;
            bool ground = shape.HalfLength <= 0f
                ? field.Sweep(sphere, q, pos, dir, out _, out JVector gp, out JVector gn, out float gl)
                : field.Sweep(capsule, q, pos, dir, out _, out gp, out gn, out gl);
            if (!ground || !(gl >= 0f) || gl > maxDistance || (found && proxy != null && gl >= lambda)) continue;
            found = true;
            proxy = field;
            pb = gp;
            normal = gn;
            lambda = gl;
        }
        if (!found || proxy == null || !(lambda <= maxDistance))
        {
            hit = default;
            return false;
        }
        hit = MakeHit(proxy, PhysicsMath.V(pb), -PhysicsMath.V(normal), lambda);
        return true;
    }

    /// <summary>
    /// Every collider a swept sphere or capsule touches, nearest first, one hit per collider. Colliders the shape
    /// overlaps at its start are included at distance 0, with the normal against the sweep and the start centre as
    /// the point.
    /// </summary>
    public RaycastHit[] SweepAll(in SweepShape shape, Vector3 unitDirection, float maxDistance, int mask, QueryTriggers triggers)
    {
        float reach = float.IsPositiveInfinity(maxDistance) ? UnboundedSweep : maxDistance;
        BeginQuery(mask, triggers, reach);
        Vector3 end = shape.Centre + unitDirection * reach;
        Vector3 extent = new(shape.Radius + shape.HalfLength);
        var box = new JBoundingBox(PhysicsMath.J(Vector3.Min(shape.Centre, end) - extent), PhysicsMath.J(Vector3.Max(shape.Centre, end) + extent));
        _queryHits.Clear();
        _world.DynamicTree.Query(_queryHits, box);

        Dictionary<Collider, RaycastHit> best = _bestHits;
        best.Clear();
        JVector pos = PhysicsMath.J(shape.Centre), dir = PhysicsMath.J(unitDirection);
        JQuaternion q = PhysicsMath.J(shape.Orientation);
        var sphere = SupportPrimitives.CreateSphere(shape.Radius);
        var capsule = SupportPrimitives.CreateCapsule(shape.Radius, shape.HalfLength);
        foreach (IDynamicTreeProxy proxy in _queryHits)
        {
            if (!AcceptForQuery(proxy)) continue;
            if (proxy is HeightField field)
            {
                bool hitsGround = shape.HalfLength <= 0f
                    ? field.Sweep(sphere, q, pos, dir, out _, out JVector gp, out JVector gn, out float gl)
                    : field.Sweep(capsule, q, pos, dir, out _, out gp, out gn, out gl);
                if (!hitsGround || !(gl >= 0f) || gl > reach) continue;
                best[field.Owner] = gl > 0f
                    ? MakeHit(proxy, PhysicsMath.V(gp), -PhysicsMath.V(gn), gl)
                    : MakeHit(proxy, shape.Centre, -unitDirection, 0f);
                continue;
            }
            if (proxy is not RigidBodyShape target || target.RigidBody == null) continue;
            bool found = shape.HalfLength <= 0f
                ? target.Sweep(sphere, q, pos, dir, out _, out JVector pb, out JVector normal, out float lambda)
                : target.Sweep(capsule, q, pos, dir, out _, out pb, out normal, out lambda);
            if (!found || !(lambda >= 0f) || lambda > reach) continue;
            RaycastHit hit = lambda > 0f
                ? MakeHit(proxy, PhysicsMath.V(pb), -PhysicsMath.V(normal), lambda)
                : MakeHit(proxy, shape.Centre, -unitDirection, 0f);
            if (!best.TryGetValue(hit.Collider, out RaycastHit known) || hit.Distance < known.Distance) best[hit.Collider] = hit;
        }
        var result = new RaycastHit[best.Count];
        best.Values.CopyTo(result, 0);
        best.Clear();
        Array.Sort(result, static (a, b) =>
        {
            int d = a.Distance.CompareTo(b.Distance);
            return d != 0 ? d : a.Collider.Id.CompareTo(b.Collider.Id);
        });
        return result;
    }

    /// <summary>Colliders a sphere or capsule at rest overlaps, each once, in the order found.</summary>
    public void Overlap(in SweepShape shape, int mask, QueryTriggers triggers, List<Collider>? into, out bool any)
    {
        BeginQuery(mask, triggers);
        any = false;
        Vector3 extent = new(shape.Radius + shape.HalfLength);
        var box = new JBoundingBox(PhysicsMath.J(shape.Centre - extent), PhysicsMath.J(shape.Centre + extent));
        _queryHits.Clear();
        _world.DynamicTree.Query(_queryHits, box);
        JVector pos = PhysicsMath.J(shape.Centre);
        JQuaternion q = PhysicsMath.J(shape.Orientation);
        var sphere = SupportPrimitives.CreateSphere(shape.Radius);
        var capsule = SupportPrimitives.CreateCapsule(shape.Radius, shape.HalfLength);
        foreach (IDynamicTreeProxy proxy in _queryHits)
        {
            if (!AcceptForQuery(proxy)) continue;
            Collider c = ((IColliderProxy)proxy).Owner;
            if (into != null && into.Contains(c)) continue;
            if (proxy is HeightField field)
            {
                bool onGround = shape.HalfLength <= 0f ? field.Overlaps(sphere, q, pos) : field.Overlaps(capsule, q, pos);
                if (!onGround) continue;
                any = true;
                if (into == null) return;
                into.Add(c);
                continue;
            }
            if (proxy is not RigidBodyShape target || target.RigidBody == null) continue;
            JQuaternion tq = target.RigidBody.Orientation;
            JVector tp = target.RigidBody.Position;
            bool touches = shape.HalfLength <= 0f
                ? NarrowPhase.Overlap(sphere, target, q, tq, pos, tp)
                : NarrowPhase.Overlap(capsule, target, q, tq, pos, tp);
            if (!touches) continue;
            any = true;
            if (into == null) return;
            into.Add(c);
        }
    }
}

/// <summary>A sphere (half length 0) or a capsule around a centre, its axis along the orientation's y.</summary>
internal readonly record struct SweepShape(Vector3 Centre, float Radius, float HalfLength, Quaternion Orientation)
{
    public static SweepShape Sphere(Vector3 centre, float radius) => new(centre, radius, 0f, Quaternion.Identity);

    /// <summary>A capsule whose rounded ends are centred on two points.</summary>
    public static SweepShape Capsule(Vector3 p1, Vector3 p2, float radius)
    {
        Vector3 axis = p2 - p1;
        float length = axis.Length();
        if (length < 1e-6f) return Sphere((p1 + p2) * 0.5f, radius);
        Quaternion q = Mathematics.Quat.FromToRotation(Vector3.UnitY, axis / length);
        return new SweepShape((p1 + p2) * 0.5f, radius, length * 0.5f, q);
    }
}
