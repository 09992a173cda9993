using System.Numerics;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Driftmark.Engine.Physics;

/// <summary>
/// A collision volume on a scene object. It moves with the body on its object or the nearest parent; without one it
/// is static and follows its own transform. Its layer is the object's layer.
/// </summary>
public abstract class Collider : Component
{
    private static long _nextId;
    private bool _isTrigger;

    internal readonly long Id = Interlocked.Increment(ref _nextId);

    // ---- state owned by the physics world ----
    internal PhysicsWorld? World;
    internal Rigidbody? Host;
    internal JRigidBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal readonly List<Primitive> Primitives = new();
    internal bool GeometryDirty = true;
    internal bool ResolveDirty = true;
    internal long PoseSignature = long.MinValue;
    internal Vector3 BuiltScale;
    internal HashSet<Collider>? IgnoredWith;
    internal int Seq;          // order of joining the world, which the world's passes keep
    internal int SyncStamp;    // the world's partial sync that last took it up
    internal bool Counted;     // counted on its transform as a physics user

    /// <summary>A trigger reports overlaps (enter and exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Triggers add no mass, so the body's mass properties change.
            if (Host != null) Host.MassDirty = true;
            if (value) Physics.FilterChanged(); // its contacts must go
            World?.MarkDirty();
        }
    }

    /// <summary>Physics layer, 0–31 (the object's layer).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The body this collider moves with: the first enabled one on its object or a parent.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (World != null && World.IsCurrent)
            {
                World.Sync();
                return Host;
            }
            return FindBody();
        }
    }

    public sealed override void OnEnable() => PhysicsWorld.Instance.Add(this);

    public sealed override void OnDisable() => World?.Remove(this);

    public sealed override void OnDestroy()
    {
        World?.Remove(this);
        Physics.ForgetIgnores(this);
    }

    /// <summary>Geometry changed: the shapes are rebuilt before the next step or query.</summary>
    protected void MarkGeometryDirty()
    {
        GeometryDirty = true;
        World?.MarkDirty();
    }

    internal Rigidbody? FindBody()
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            Rigidbody? rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>True when the geometry depends on something that changed outside the collider (a mesh edit).</summary>
    internal virtual bool SourceChanged() => false;

    /// <summary>Whether <see cref="SourceChanged"/> can ever be true, so the world checks it when any mesh changes.</summary>
    internal virtual bool WatchesSource => false;

    /// <summary>Static-only colliders (terrain, non-convex meshes) build triangles and never ride a body.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>Terrains lie level at their object's position whatever its rotation and scale.</summary>
    internal virtual bool PositionOnly => false;

    /// <summary>Adds this collider's convex pieces, placed in the collider's own frame.</summary>
    internal abstract void BuildPrimitives(List<Primitive> into);

    /// <summary>Triangles in the collider's own frame, for static-only colliders.</summary>
    internal virtual (Vector3[] Vertices, int[] Indices)? BuildTriangles() => null;

    internal static float Positive(float value, float fallback, string what, Collider owner)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Log.Warning($"{owner.GetType().Name} on '{owner.Name}': {what} {value} is not a positive number; using {fallback}");
        return fallback;
    }
}

/// <summary>One convex piece of a collider and where it sits in the collider's frame (row-vector matrix).</summary>
internal readonly record struct Primitive(RigidBodyShape Shape, Matrix4x4 Local);
