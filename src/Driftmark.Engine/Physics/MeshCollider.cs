/*
 * Turns a mesh into collision geometry, either as one convex primitive or as raw triangles.
 * Setting the mesh or the convex flag marks the geometry dirty, and each build records the mesh
 * version it read, so a later edit shows up as a version mismatch. The convex path takes a hull
 * from a static cache keyed weakly by mesh, and falls back to a box when no hull can be made.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Mesh = Driftmark.Engine.Rendering.Mesh;

namespace Driftmark.Engine.Physics;

/// <summary>
/// A collider from a mesh: its convex hull (the default, usable on bodies), or, with <see cref="Convex"/> off, the
/// triangles themselves, which only static colliders can use (on a body it falls back to the hull).
/// </summary>
public sealed class MeshCollider : Collider
{
    // Hulls are built once per mesh edit and shared by every collider that uses the mesh.
    private static readonly ConditionalWeakTable<Mesh, HullCache> Hulls = new();

    private Mesh? _mesh;
    private bool _convex = true;
    private int _builtVersion = -1;
    /// <summary>
    /// Set at the first fallback warning and not cleared, so rebuilding the same collider does not
    /// repeat it.
    /// </summary>
    private bool _warnedFallback;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; MarkGeometryDirty(); }
    }

    public bool Convex
    {
        get => _convex;
        set { _convex = value; MarkGeometryDirty(); }
    }

    /// <summary>
    /// Needs both conditions: a non-convex collider that has a host gives false here and gets a
    /// hull instead.
    /// </summary>
    internal override bool StaticOnly => !_convex && Host == null;

    internal override bool SourceChanged() => _mesh != null && _mesh.Version != _builtVersion;

    internal override bool WatchesSource => true;

    internal override void BuildPrimitives(List<Primitive> into)
    {
        // Recorded before the early return, so an empty mesh does not count as changed until its
        // version moves.
        _builtVersion = _mesh?.Version ?? -1;
        if (_mesh == null || _mesh.VertexCount == 0)
        {
            Log.Warning($"MeshCollider on '{Name}' has no mesh; it has no shape");
            return;
        }
        if (!_convex && !_warnedFallback)
        {
            _warnedFallback = true;
            Log.Warning($"MeshCollider on '{Name}' is not convex but rides a body; using its convex hull");
        }
        RigidBodyShape? hull = HullOf(_mesh);
        if (hull != null)
        {
            into.Add(new Primitive(hull, Matrix4x4.Identity));
            return;
        }
        // A flat or degenerate mesh has no hull volume: stand in a thin box over its bounds.
        Vector3 size = Vector3.Max(_mesh.BoundsMax - _mesh.BoundsMin, new Vector3(1e-3f));
        Log.Warning($"MeshCollider on '{Name}': mesh '{_mesh.Name}' spans no volume; using a box of its bounds");
        // The box shape is centred on its own origin, so it is moved to the middle of the bounds.
        // A flat 4 × 0 × 4 mesh gives a box of 4 × 0.001 × 4.
        into.Add(new Primitive(new BoxShape(PhysicsMath.J(size)),
            Matrix4x4.CreateTranslation((_mesh.BoundsMin + _mesh.BoundsMax) * 0.5f)));
    }

    internal override (Vector3[] Vertices, int[] Indices)? BuildTriangles()
    {
        _builtVersion = _mesh?.Version ?? -1;
        if (_mesh == null || _mesh.TriangleCount == 0)
        {
            Log.Warning($"MeshCollider on '{Name}' has no triangles; it has no shape");
            return null;
        }
        return (_mesh.Vertices, _mesh.Triangles);
    }

    private static ConvexHullShape? HullOf(Mesh mesh)
    {
        HullCache cache = Hulls.GetOrCreateValue(mesh);
        if (cache.Version != mesh.Version)
        {
            // A null result is cached under this version too, so a degenerate mesh is not tried
            // again until it is edited.
            cache.Version = mesh.Version;
            cache.Shape = BuildHull(mesh.Vertices);
        }
        // A solver shape belongs to one body at a time, so each caller gets its own clone and the
        // cached one stays unattached.
        return cache.Shape?.Clone();
    }

    internal static ConvexHullShape? BuildHull(Vector3[] vertices)
    {
        HullMesh? hull = ConvexHull.Build(vertices);
        if (hull == null) return null;
        var tris = new JTriangle[hull.Faces.Count];
        for (int i = 0; i < tris.Length; i++)
        {
            var (a, b, c) = hull.Faces[i];
            tris[i] = new JTriangle(PhysicsMath.J(hull.Vertices[a]), PhysicsMath.J(hull.Vertices[b]), PhysicsMath.J(hull.Vertices[c]));
        }
        try
        {
            return new ConvexHullShape(tris);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Warning($"Convex hull rejected by the solver: {ex.Message}");
            // Null sends the caller to the bounds box, just as when no hull was found.
            return null;
        }
    }

    private sealed class HullCache
    {
        /// <summary>
        /// Starts at a value unlike an ordinary mesh version, so the first lookup builds the hull.
        /// </summary>
        public int Version = int.MinValue;
        public ConvexHullShape? Shape;
    }
}
