using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Driftmark.Engine.Physics;

/// <summary>
/// The one physics world of the running game: the solver world, the bodies and colliders registered with it, the
/// transform sync, the step and its contact and trigger calls. Created when the first body or collider wakes,
/// dropped by <see cref="Physics.Reset"/>.
/// </summary>
internal sealed partial class PhysicsWorld : IBroadPhaseFilter
{
    private static PhysicsWorld? _current;

    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<ulong, RigidBodyShape> _shapes = new();
    private readonly List<HeightField> _fields = new();
    private readonly List<Collider> _sourceWatchers = new();
    private bool _dirty = true;
    private bool _resolveAll;
    private bool _stepping;
    private int _nextSeq;
    private int _syncStamp;
    private int _meshChangeSeen = int.MinValue;
    private (int Filters, int Layers) _filtersSeen = (int.MinValue, int.MinValue);
    private readonly List<Rigidbody> _movedBodies = new();
    private readonly List<Collider> _movedColliders = new();
    private readonly List<Rigidbody> _massQueue = new();

    private PhysicsWorld()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            Gravity = JVector.Zero, // bodies get gravity from us, with their other forces
            SubstepCount = Physics.Substeps,
            BroadPhaseFilter = this,
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        // One pass finds each fast body's first impact in a step, which is what shells and debris need; later
        // impacts after a bounce wait for the next step. The solver's default of four passes costs three times as much.
        _world.CcdIterations = 1;
        _rayPre = AcceptForQuery;
        _rayPost = r => r.Lambda > 0f;
        _sweepPre = AcceptForQuery;
        _sweepPost = r => r.Lambda > 0f;
    }

    public static PhysicsWorld? Current => _current;

    public static PhysicsWorld Instance
    {
        get
        {
            if (_current == null)
            {
                ForgetMoves();
                _current = new PhysicsWorld();
                Runtime.PhysicsStep += _current.Step;
                Runtime.FrameStarting += _current.Interpolate;
            }
            return _current;
        }
    }

    public bool IsCurrent => ReferenceEquals(_current, this);

    internal World Solver => _world;

    public static void Shutdown()
    {
        if (_current == null) return;
        Runtime.PhysicsStep -= _current.Step;
        Runtime.FrameStarting -= _current.Interpolate;
        // Bodies and colliders that outlive the world no longer count on their transforms.
        foreach (Rigidbody rb in _current._bodies) Count(rb, rb.Transform, false);
        foreach (Collider c in _current._colliders) Count(c, c.Transform, false);
        _current._world.Dispose();
        _current = null;
        ForgetMoves();
    }

    private static void ForgetMoves()
    {
        foreach (Transform t in Transform.PhysicsMoved) t.PhysicsQueued = false;
        Transform.PhysicsMoved.Clear();
    }

    /// <summary>Counts a body or collider on its transform, so moves of that transform or its parents reach the world.</summary>
    private static void Count(Component user, Transform t, bool add)
    {
        ref bool counted = ref user is Rigidbody rb ? ref rb.Counted : ref ((Collider)user).Counted;
        if (counted == add) return;
        counted = add;
        t.CountPhysicsUser(user, add);
    }

    public void MarkDirty() => _dirty = true;

    /// <summary>The collider a solver shape or terrain triangle id belongs to (for diagnostics and the benchmark).</summary>
    internal Collider? ShapeOwner(ulong shapeId) => Resolve(shapeId, out Collider? owner, out _) ? owner : null;

    /// <summary>The collider and solver body behind an id of a contact: a shape's, or a terrain triangle's.</summary>
    private bool Resolve(ulong id, out Collider? owner, out JRigidBody? body)
    {
        if (_shapes.TryGetValue(id, out RigidBodyShape? s))
        {
            owner = ((IColliderProxy)s).Owner;
            body = s.RigidBody;
            return true;
        }
        foreach (HeightField f in _fields)
        {
            if (!f.OwnsId(id)) continue;
            owner = f.Owner;
            body = f.Body;
            return true;
        }
        owner = null;
        body = null;
        return false;
    }

    internal void ApplySettings()
    {
        _world.SubstepCount = Physics.Substeps;
    }

    // ---------------- registry ----------------

    public void Add(Rigidbody rb)
    {
        if (rb.World == this) return;
        rb.World = this;
        rb.Seq = ++_nextSeq;
        _bodies.Add(rb);
        Count(rb, rb.Transform, true);
        rb.CreateBody(_world);
        _resolveAll = true;
        _dirty = true;
    }

    public void Remove(Rigidbody rb)
    {
        if (rb.World != this) return;
        foreach (Collider c in rb.Attached)
        {
            DetachShapes(c);
            c.Host = null;
            c.ResolveDirty = true;
            c.GeometryDirty = true;
        }
        rb.Attached.Clear();
        if (rb.Body != null) _world.Remove(rb.Body);
        rb.Body = null;
        rb.World = null;
        rb.ClearPending();
        _bodies.Remove(rb);
        Count(rb, rb.Transform, false);
        _resolveAll = true;
        _dirty = true;
    }

    public void Add(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        c.Seq = ++_nextSeq;
        _colliders.Add(c);
        if (c.WatchesSource) _sourceWatchers.Add(c);
        Count(c, c.Transform, true);
        c.ResolveDirty = true;
        c.GeometryDirty = true;
        _dirty = true;
    }

    public void Remove(Collider c)
    {
        if (c.World != this) return;
        DetachShapes(c);
        if (c.Host != null)
        {
            c.Host.Attached.Remove(c);
            c.Host.MassDirty = true;
            c.Host = null;
        }
        _colliders.Remove(c);
        if (c.WatchesSource) _sourceWatchers.Remove(c);
        Count(c, c.Transform, false);
        c.World = null;
        DropPairs(c);
        _dirty = true;
    }

    private void DetachShapes(Collider c)
    {
        if (c is TerrainCollider { Field: { } field } terrain)
        {
            _world.DynamicTree.RemoveProxy(field);
            _fields.Remove(field);
            terrain.Field = null;
        }
        foreach (RigidBodyShape s in c.Shapes)
        {
            _shapes.Remove(s.ShapeId);
            if (s.RigidBody != null && s.RigidBody != c.StaticBody) s.RigidBody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
        if (c.StaticBody != null)
        {
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
    }

    // ---------------- transform sync ----------------

    /// <summary>
    /// A signature of the poses from a transform up to (not including) a stop transform: versions only grow, so a
    /// changed sum means something on the way moved. Reached tells whether the stop lies on the way up.
    /// </summary>
    internal static long Chain(Transform t, Transform? stop, out bool reached)
    {
        long sum = 0;
        long depth = 0;
        for (Transform? c = t; c != null; c = c.Parent)
        {
            if (ReferenceEquals(c, stop))
            {
                reached = true;
                return sum + (depth << 48);
            }
            sum += c.Version;
            depth++;
        }
        reached = stop == null;
        return sum + (depth << 48);
    }

    /// <summary>
    /// Brings the solver up to date with every transform, collider and body change since the last sync. Only what
    /// moved is looked at, unless something changed that touches the whole world (a body or collider came or went,
    /// a mass, a mesh a collider is built from).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Sync()
    {
        // Asked before every force at a point and every query: the common answer, nothing to do, stays cheap.
        if (!_stepping && (_dirty || Transform.PhysicsMoved.Count != 0 || _meshChangeSeen != Rendering.Mesh.AnyChange)) SyncNow();
    }

    private void SyncNow()
    {
        if (!_dirty && _meshChangeSeen != Rendering.Mesh.AnyChange)
        {
            _meshChangeSeen = Rendering.Mesh.AnyChange;
            foreach (Collider c in _sourceWatchers)
                if (c.SourceChanged())
                {
                    _dirty = true;
                    break;
                }
        }
        if (_dirty) SyncAll();
        else if (Transform.PhysicsMoved.Count > 0) SyncMoved();
    }

    private void SyncAll()
    {
        _dirty = false;
        ForgetMoves();
        _massQueue.Clear();
        if (_resolveAll)
        {
            _resolveAll = false;
            foreach (Collider c in _colliders) c.ResolveDirty = true;
        }
        foreach (Rigidbody rb in _bodies)
        {
            if (rb.Body == null) continue;
            if (Chain(rb.Transform, null, out _) != rb.PoseSignature) rb.PlaceFromTransform();
        }
        _anyTrigger = false;
        foreach (Collider c in _colliders)
        {
            SyncCollider(c);
            _anyTrigger |= c.IsTrigger;
        }
        foreach (Rigidbody rb in _bodies)
            if (rb.MassDirty && rb.Body != null) rb.RebuildMass();
        _massQueue.Clear();
    }

    /// <summary>Whether any collider is a trigger (worked out in every whole-world sync, which any change of one brings).</summary>
    private bool _anyTrigger;

    /// <summary>
    /// The bodies and colliders on or under the transforms that moved, taken in the same order and the same passes as
    /// the whole world would be: bodies placed, colliders caught up, then the masses that changed.
    /// </summary>
    private void SyncMoved()
    {
        _syncStamp++;
        List<Transform> moved = Transform.PhysicsMoved;
        for (int i = 0; i < moved.Count; i++)
        {
            moved[i].PhysicsQueued = false;
            Collect(moved[i]);
        }
        moved.Clear();
        if (_movedBodies.Count > 1) _movedBodies.Sort(BySeq);
        foreach (Rigidbody rb in _movedBodies)
            if (rb.Body != null && Chain(rb.Transform, null, out _) != rb.PoseSignature) rb.PlaceFromTransform();
        if (_movedColliders.Count > 1) _movedColliders.Sort(ColliderBySeq);
        foreach (Collider c in _movedColliders) SyncCollider(c);
        if (_massQueue.Count > 1) _massQueue.Sort(BySeq);
        foreach (Rigidbody rb in _massQueue)
            if (rb.MassDirty && rb.Body != null) rb.RebuildMass();
        _movedBodies.Clear();
        _movedColliders.Clear();
        _massQueue.Clear();
    }

    private static readonly Comparison<Rigidbody> BySeq = static (a, b) => a.Seq.CompareTo(b.Seq);
    private static readonly Comparison<Collider> ColliderBySeq = static (a, b) => a.Seq.CompareTo(b.Seq);

    /// <summary>The world's bodies and colliders on a moved transform and below it (where any are).</summary>
    private void Collect(Transform t)
    {
        if (t.PhysicsUsers is { } users)
            foreach (Component u in users)
            {
                if (u is Rigidbody rb)
                {
                    if (rb.World != this || rb.SyncStamp == _syncStamp) continue;
                    rb.SyncStamp = _syncStamp;
                    _movedBodies.Add(rb);
                }
                else if (u is Collider c)
                {
                    if (c.World != this || c.SyncStamp == _syncStamp) continue;
                    c.SyncStamp = _syncStamp;
                    _movedColliders.Add(c);
                }
            }
        int below = t.PhysicsInterest - (t.PhysicsUsers?.Count ?? 0);
        for (int i = 0; i < t.ChildCount && below > 0; i++)
        {
            Transform child = t.GetChild(i);
            if (child.PhysicsInterest == 0) continue;
            below -= child.PhysicsInterest;
            Collect(child);
        }
    }

    /// <summary>A body's mass properties need rebuilding at the end of this sync.</summary>
    private void MarkMass(Rigidbody rb)
    {
        if (!rb.MassDirty) _massQueue.Add(rb);
        rb.MassDirty = true;
    }

    private void SyncCollider(Collider c)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            if (c.ResolveDirty)
            {
                c.ResolveDirty = false;
                Rigidbody? host = c is TerrainCollider ? null : c.FindBody();
                if (host != null && host.World != this) host = null;
                if (host != c.Host)
                {
                    DetachShapes(c);
                    if (c.Host != null)
                    {
                        c.Host.Attached.Remove(c);
                        MarkMass(c.Host);
                    }
                    c.Host = host;
                    host?.Attached.Add(c);
                    c.GeometryDirty = true;
                }
            }
            long sig = Chain(c.Transform, c.Host?.Transform, out bool reached);
            if (c.Host != null && !reached)
            {
                // Moved out from under its body: find where it belongs now.
                c.ResolveDirty = true;
                continue;
            }
            if (c.SourceChanged()) c.GeometryDirty = true;
            if (c.GeometryDirty)
            {
                Rebuild(c);
                c.PoseSignature = sig;
                return;
            }
            if (sig != c.PoseSignature)
            {
                c.PoseSignature = sig;
                if (c.Host != null) MarkMass(c.Host);
                else PlaceStatic(c);
            }
            return;
        }
    }

    private void Rebuild(Collider c)
    {
        DetachShapes(c);
        c.Primitives.Clear();
        c.GeometryDirty = false;
        if (c.Host != null)
        {
            c.BuildPrimitives(c.Primitives);
            foreach (Primitive p in c.Primitives)
            {
                var shape = new ColliderShape(p.Shape, JVector.Zero, JMatrix.Identity, c);
                c.Host.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
                Register(c, shape);
            }
            MarkMass(c.Host);
            return;
        }

        Transform t = c.Transform;
        Vector3 position = t.Position;
        Quaternion rotation = c.PositionOnly ? Quaternion.Identity : t.Rotation;
        if (!PhysicsMath.Finite(position) || !PhysicsMath.Finite(rotation))
        {
            Log.Warning($"{c.GetType().Name} on '{c.Name}': its transform is not finite; it has no shape");
            return;
        }
        JRigidBody body = _world.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Position = PhysicsMath.J(position);
        body.Orientation = PhysicsMath.J(rotation);
        body.Friction = 0.4f;
        c.StaticBody = body;
        c.BuiltScale = t.LossyScale;
        Matrix4x4 toHost = StaticHostMatrix(c, position, rotation);

        if (c is TerrainCollider terrain)
        {
            BuildHeightField(terrain, body);
            return;
        }
        if (c.StaticOnly)
        {
            var tris = c.BuildTriangles();
            if (tris == null) return;
            var (verts, idx) = tris.Value;
            var jv = new JVector[verts.Length];
            for (int i = 0; i < verts.Length; i++) jv[i] = PhysicsMath.J(Vector3.Transform(verts[i], toHost));
            TriangleMesh mesh;
            try { mesh = new TriangleMesh(jv, idx, true); }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                Log.Warning($"{c.GetType().Name} on '{c.Name}': triangles rejected ({ex.Message}); it has no shape");
                return;
            }
            int count = mesh.Indices.Length;
            var shapes = new List<RigidBodyShape>(count);
            for (int i = 0; i < count; i++) shapes.Add(new MeshTriangleShape(mesh, i, c));
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            foreach (RigidBodyShape s in shapes) Register(c, s);
            Park(c);
            return;
        }

        c.BuildPrimitives(c.Primitives);
        // Shapes and pieces stay index for index, so a piece that cannot be placed is dropped from both.
        c.Primitives.RemoveAll(p => !Place(p, toHost, out _, out _));
        foreach (Primitive p in c.Primitives)
        {
            Place(p, toHost, out JMatrix linear, out JVector translation);
            var shape = new ColliderShape(p.Shape, translation, linear, c);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            Register(c, shape);
        }
        Park(c);
    }

    /// <summary>A terrain is one entry of the tree whose contacts and queries look up its grid, not a shape per triangle.</summary>
    private void BuildHeightField(TerrainCollider terrain, JRigidBody body)
    {
        HeightGrid? grid = terrain.Grid;
        if (grid == null)
        {
            Log.Warning($"TerrainCollider on '{terrain.Name}' has no height grid; it has no shape");
            return;
        }
        (ulong first, _) = World.RequestId(HeightField.IdCount(grid));
        var field = new HeightField(terrain, grid, body.Position, body, first);
        try
        {
            _world.DynamicTree.AddProxy(field, false);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            Log.Warning($"TerrainCollider on '{terrain.Name}': the terrain is too large for the solver ({ex.Message}); it has no shape");
            return;
        }
        terrain.Field = field;
        _fields.Add(field);
        HeightField.WarmUp();
    }

    /// <summary>
    /// Static shapes never move by themselves, so they leave the broad phase's list of moving proxies. Without this
    /// every terrain triangle's bounds would be refreshed every step (bodies never sleep in this world).
    /// </summary>
    private void Park(Collider c)
    {
        foreach (RigidBodyShape s in c.Shapes)
            if (_world.DynamicTree.IsActive(s)) _world.DynamicTree.DeactivateProxy(s);
    }

    private static Matrix4x4 StaticHostMatrix(Collider c, Vector3 position, Quaternion rotation)
    {
        if (c.PositionOnly) return Matrix4x4.Identity;
        Matrix4x4.Invert(PhysicsMath.Pose(position, rotation), out Matrix4x4 inv);
        return c.Transform.LocalToWorldMatrix * inv;
    }

    private void PlaceStatic(Collider c)
    {
        if (c.StaticBody == null || c is TerrainCollider)
        {
            Rebuild(c);
            return;
        }
        Transform t = c.Transform;
        bool scaleChanged = Vector3.DistanceSquared(t.LossyScale, c.BuiltScale) > 1e-12f;
        if (scaleChanged && !c.PositionOnly && c.StaticOnly)
        {
            Rebuild(c);
            return;
        }
        Vector3 position = t.Position;
        Quaternion rotation = c.PositionOnly ? Quaternion.Identity : t.Rotation;
        if (!PhysicsMath.Finite(position) || !PhysicsMath.Finite(rotation)) return;
        c.StaticBody.Position = PhysicsMath.J(position);
        c.StaticBody.Orientation = PhysicsMath.J(rotation);
        if (!c.StaticOnly) PlaceShapes(c, StaticHostMatrix(c, position, rotation));
        c.BuiltScale = t.LossyScale;
        Park(c);
    }

    private void Register(Collider c, RigidBodyShape shape)
    {
        c.Shapes.Add(shape);
        _shapes[shape.ShapeId] = shape;
    }

    private static bool Place(Primitive p, Matrix4x4 toHost, out JMatrix linear, out JVector translation)
    {
        PhysicsMath.Split(p.Local * toHost, out linear, out translation);
        return float.IsFinite(translation.X + translation.Y + translation.Z) &&
               float.IsFinite(linear.M11 + linear.M12 + linear.M13 + linear.M21 + linear.M22 + linear.M23 + linear.M31 + linear.M32 + linear.M33);
    }

    /// <summary>Puts a collider's convex shapes where they sit in their host body's frame.</summary>
    internal void PlaceShapes(Collider c, Matrix4x4 toHost)
    {
        int n = Math.Min(c.Shapes.Count, c.Primitives.Count);
        for (int i = 0; i < n; i++)
        {
            if (c.Shapes[i] is not ColliderShape shape) continue;
            if (!Place(c.Primitives[i], toHost, out JMatrix linear, out JVector translation)) continue;
            shape.Translation = translation;
            shape.Transformation = linear;
        }
    }

    /// <summary>Unit-density mass, centre and inertia (about the frame origin) of a convex piece placed in a frame.</summary>
    internal static bool MassOf(Primitive p, Matrix4x4 toFrame, out float mass, out Vector3 centre, out JSymmetricMatrix inertia)
    {
        mass = 0f;
        centre = Vector3.Zero;
        inertia = default;
        if (!Place(p, toFrame, out JMatrix linear, out JVector translation)) return false;
        try
        {
            new TransformedShape(p.Shape, translation, linear).CalculateMassInertia(out inertia, out JVector com, out mass);
            centre = PhysicsMath.V(com);
            return mass > 0f && float.IsFinite(mass);
        }
        catch (Exception ex) when (ex is NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    // ---------------- pair filter ----------------

    /// <summary>Whether two colliders may touch: layers, per-pair ignores; triggers never push.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is HeightField fa) return CollideField(fa, proxyB);
        if (proxyB is HeightField fb) return CollideField(fb, proxyA);
        if (proxyA is not IColliderProxy a || proxyB is not IColliderProxy b) return true;
        Collider ca = a.Owner, cb = b.Owner;
        if (ReferenceEquals(ca, cb) || ca.IsTrigger || cb.IsTrigger) return false;
        return Physics.MayTouch(ca, cb);
    }

    /// <summary>A terrain makes its own contacts with a moving shape over it; the solver tests nothing more for the pair.</summary>
    private bool CollideField(HeightField field, IDynamicTreeProxy other)
    {
        if (other is RigidBodyShape { RigidBody.MotionType: MotionType.Dynamic } shape && other is IColliderProxy cp &&
            Allowed(field.Owner, cp.Owner))
            field.Collide(_world, shape, _stepDt);
        return false;
    }

    private static bool Allowed(Collider a, Collider b) =>
        !ReferenceEquals(a, b) && !a.IsTrigger && !b.IsTrigger && Physics.MayTouch(a, b);

    // ---------------- step ----------------

    /// <summary>Time spent in the parts of the last step, in stopwatch ticks: before the solver, solver, after it.</summary>
    internal (long Before, long Solver, long After) LastStepTicks;

    /// <summary>Whether steps time their parts into <see cref="LastStepTicks"/> (the benchmarks ask; the clock costs a little).</summary>
    internal static bool TimeStages;

    private float _stepDt;

    public void Step(float dt)
    {
        if (!(dt > 0f) || !IsCurrent) return;
        _stepDt = dt;
        bool timed = TimeStages;
        long t0 = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Sync();
        DropFilteredContacts();
        foreach (Rigidbody rb in _bodies)
            if (rb.Body != null) rb.BeforeStep(dt);
        long t1 = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        _stepping = true;
        try
        {
            _world.Step(dt, false);
        }
        finally
        {
            _stepping = false;
        }
        long t2 = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        float alpha = InterpolationFactor();
        // The poses written back are the solver's own: nothing to sync from them.
        Transform.PhysicsWriting = true;
        try
        {
            foreach (Rigidbody rb in _bodies)
            {
                if (rb.Body == null) continue;
                rb.AfterStep();
                rb.WritePose(alpha);
            }
        }
        finally
        {
            Transform.PhysicsWriting = false;
        }
        GatherContacts();
        GatherTriggers();
        if (timed) LastStepTicks = (t1 - t0, t2 - t1, System.Diagnostics.Stopwatch.GetTimestamp() - t2);
        DispatchEvents();
    }

    /// <summary>How far the frame's time lies past the last step, as a share of a step.</summary>
    private static float InterpolationFactor() =>
        Math.Clamp((Time.FrameTime - Time.FixedTime) / Time.FixedDeltaTime, 0f, 1f);

    /// <summary>
    /// At the start of every frame, moves interpolated bodies along between their last two step poses (frames without
    /// a step would otherwise show the same pose twice). A body whose transform was moved by code is left alone.
    /// </summary>
    private void Interpolate()
    {
        float alpha = -1f;
        Transform.PhysicsWriting = true;
        try
        {
            foreach (Rigidbody rb in _bodies)
            {
                if (rb.Body == null || !rb.Interpolating || Chain(rb.Transform, null, out _) != rb.PoseSignature) continue;
                if (alpha < 0f) alpha = InterpolationFactor();
                rb.ShowInterpolated(alpha);
            }
        }
        finally
        {
            Transform.PhysicsWriting = false;
        }
    }

    /// <summary>
    /// Contacts the solver keeps between pairs that may no longer touch (an ignore switched on, a layer changed): the
    /// filter only stops new ones, so drop the old ones here.
    /// </summary>
    private void DropFilteredContacts()
    {
        // Every contact the solver holds passed the filter when it was made; only a tighter filter can strand one.
        var filters = (Physics.FilterVersion, SceneObject.LayerChanges);
        if (filters == _filtersSeen) return;
        _filtersSeen = filters;
        _dropKeys.Clear();
        foreach (ref ContactData cd in _world.RawData.Contacts)
        {
            if (!Resolve(cd.Key.Key1, out Collider? c1, out _) || !Resolve(cd.Key.Key2, out Collider? c2, out _)) continue;
            if (!Allowed(c1!, c2!)) _dropKeys.Add((cd.Key.Key1, cd.Key.Key2));
        }
        foreach (var (k1, k2) in _dropKeys)
            if (_world.GetArbiter(k1, k2, out Arbiter? arbiter) && arbiter != null) _world.Remove(arbiter);
    }

    private readonly List<(ulong, ulong)> _dropKeys = new();
}
