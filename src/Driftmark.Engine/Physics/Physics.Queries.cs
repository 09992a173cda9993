using System.Numerics;

namespace Driftmark.Engine.Physics;

public static partial class Physics
{
    /// <summary>
    /// The first collider along a ray within a distance. A collider that contains the origin is not reported (the
    /// ray passes out of it and on).
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!Usable(origin, direction, maxDistance, out Vector3 unit)) return false;
        return PhysicsWorld.Current is { } world && world.Raycast(origin, unit, maxDistance, layerMask, triggers, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// For each segment from a start to its end, whether a ray along it may hit a collider of the mask other than
    /// those at or below <paramref name="except"/>: false only when the segment passes clear of the bounds of every
    /// such collider (and above the terrain's highest ground under it), so that the ray would surely miss. One look-up
    /// for the lot, cheaper than the short rays it lets a caller skip. A segment that is not finite may always hit.
    /// </summary>
    public static void MayHitAlong(ReadOnlySpan<Vector3> starts, ReadOnlySpan<Vector3> ends, Span<bool> mayHit, int layerMask = AllLayers,
        Transform? except = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        int n = Math.Min(starts.Length, Math.Min(ends.Length, mayHit.Length));
        bool finite = true;
        for (int i = 0; i < n; i++) finite &= PhysicsMath.Finite(starts[i]) && PhysicsMath.Finite(ends[i]);
        // Such a segment is left for its ray to answer; so is every one when no world exists to look in.
        if (!finite || PhysicsWorld.Current is not { } world)
        {
            mayHit[..n].Fill(true);
            return;
        }
        world.MayHitAlong(starts[..n], ends[..n], mayHit[..n], HitBoundsMargin, layerMask, triggers, except);
    }

    /// <summary>Metres the bounds are grown by in <see cref="MayHitAlong"/>, far past any rounding of where a ray ends.</summary>
    private const float HitBoundsMargin = 0.5f;

    /// <summary>The first collider on the segment from start to end (same start-inside rule as a ray).</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        Vector3 d = end - start;
        return Raycast(start, d, out hit, d.Length(), layerMask, triggers);
    }

    /// <summary>Whether anything lies on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>
    /// The first collider a sphere swept along a direction touches. Colliders the sphere already overlaps at its
    /// start are not reported.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!Usable(origin, direction, maxDistance, out Vector3 unit) || !UsableRadius(radius)) return false;
        return PhysicsWorld.Current is { } world && world.Sweep(SweepShape.Sphere(origin, radius), unit, maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>
    /// Every collider a swept sphere touches, nearest first (one hit per collider). Colliders it overlaps at the start
    /// are included at distance 0, with the normal against the sweep and the start centre as the point.
    /// </summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!Usable(origin, direction, maxDistance, out Vector3 unit) || !UsableRadius(radius)) return Array.Empty<RaycastHit>();
        return PhysicsWorld.Current?.SweepAll(SweepShape.Sphere(origin, radius), unit, maxDistance, layerMask, triggers) ?? Array.Empty<RaycastHit>();
    }

    /// <summary>
    /// The first collider a capsule swept along a direction touches; the capsule's rounded ends are centred on p1 and
    /// p2. Colliders it overlaps at the start are not reported.
    /// </summary>
    public static bool CapsuleCast(Vector3 p1, Vector3 p2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!PhysicsMath.Finite(p2) || !Usable(p1, direction, maxDistance, out Vector3 unit) || !UsableRadius(radius)) return false;
        return PhysicsWorld.Current is { } world && world.Sweep(SweepShape.Capsule(p1, p2, radius), unit, maxDistance, layerMask, triggers, out hit);
    }

    /// <summary>Every collider a swept capsule touches, nearest first, with the same start rule as <see cref="SphereCastAll"/>.</summary>
    public static RaycastHit[] CapsuleCastAll(Vector3 p1, Vector3 p2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!PhysicsMath.Finite(p2) || !Usable(p1, direction, maxDistance, out Vector3 unit) || !UsableRadius(radius)) return Array.Empty<RaycastHit>();
        return PhysicsWorld.Current?.SweepAll(SweepShape.Capsule(p1, p2, radius), unit, maxDistance, layerMask, triggers) ?? Array.Empty<RaycastHit>();
    }

    /// <summary>Every collider touching or inside a sphere, each once.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!PhysicsMath.Finite(center) || !UsableRadius(radius)) return Array.Empty<Collider>();
        PhysicsWorld? world = PhysicsWorld.Current;
        if (world == null) return Array.Empty<Collider>();
        var found = new List<Collider>();
        world.Overlap(SweepShape.Sphere(center, radius), layerMask, triggers, found, out _);
        return found.ToArray();
    }

    /// <summary>Whether any collider touches or lies inside a sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!PhysicsMath.Finite(center) || !UsableRadius(radius) || PhysicsWorld.Current is not { } world) return false;
        world.Overlap(SweepShape.Sphere(center, radius), layerMask, triggers, null, out bool any);
        return any;
    }

    /// <summary>Whether any collider touches or lies inside a capsule whose rounded ends are centred on p1 and p2.</summary>
    public static bool CheckCapsule(Vector3 p1, Vector3 p2, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!PhysicsMath.Finite(p1) || !PhysicsMath.Finite(p2) || !UsableRadius(radius) || PhysicsWorld.Current is not { } world) return false;
        world.Overlap(SweepShape.Capsule(p1, p2, radius), layerMask, triggers, null, out bool any);
        return any;
    }

    private static bool Usable(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = Vector3.Zero;
        if (!PhysicsMath.Finite(origin) || !PhysicsMath.Finite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        unit = direction / len;
        return true;
    }

    private static bool UsableRadius(float radius) => radius > 0f && float.IsFinite(radius);
}
