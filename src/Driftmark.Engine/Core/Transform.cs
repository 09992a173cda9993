using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent => _parent;
    public Transform Root => _parent == null ? this : _parent.Root;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change of this transform's own pose, so caches can tell when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped on every pose change of any transform, so a cache over many transforms can skip a pass when nothing moved.</summary>
    internal static int AnyChange { get; private set; }

    // ---- for the physics world: which moves it must hear of ----

    /// <summary>Bodies and colliders (of the current physics world) on this transform and everywhere below it.</summary>
    internal int PhysicsInterest;

    /// <summary>The bodies and colliders on this transform itself.</summary>
    internal List<Component>? PhysicsUsers;

    /// <summary>Whether this transform waits in <see cref="PhysicsMoved"/>.</summary>
    internal bool PhysicsQueued;

    /// <summary>Transforms with physics at or below them that moved since the physics world last caught up, each once.</summary>
    internal static readonly List<Transform> PhysicsMoved = new();

    /// <summary>While set, moves are not queued for the physics world (it is writing its own poses back).</summary>
    internal static bool PhysicsWriting;

    private void Touch()
    {
        Version++;
        AnyChange++;
        if (PhysicsInterest != 0 && !PhysicsQueued && !PhysicsWriting)
        {
            PhysicsQueued = true;
            PhysicsMoved.Add(this);
        }
    }

    /// <summary>Counts a body or collider on this transform (or takes it off), up the chain of parents.</summary>
    internal void CountPhysicsUser(Component user, bool add)
    {
        if (add) (PhysicsUsers ??= new List<Component>(1)).Add(user);
        else PhysicsUsers?.Remove(user);
        int d = add ? 1 : -1;
        for (Transform? t = this; t != null; t = t._parent) t.PhysicsInterest += d;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale as the product of the scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vec3.Forward, Rotation);
        set => Rotation = Quat.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vec3.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Vec3.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        Touch();
    }

    /// <summary>Local point to world point.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return SafeDivide(p, _localScale);
    }

    /// <summary>Local direction to world direction (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Local vector to world vector (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        Vector3 v = Vector3.Transform(local * _localScale, _localRotation);
        return _parent == null ? v : _parent.TransformVector(v);
    }

    public Vector3 InverseTransformVector(Vector3 world)
    {
        Vector3 v = _parent == null ? world : _parent.InverseTransformVector(world);
        v = Vector3.Transform(v, Quaternion.Inverse(_localRotation));
        return SafeDivide(v, _localScale);
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X != 0f ? v.X / s.X : 0f, s.Y != 0f ? v.Y / s.Y : 0f, s.Z != 0f ? v.Z / s.Z : 0f);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Quat.Euler(eulers);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        Quaternion q = Quat.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quat.AngleAxis(angle, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vec3.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 d = worldPosition - Position;
        if (d.LengthSquared() > 0f) Rotation = Quat.LookRotation(d, worldUp);
    }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Matrix4x4 m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                          Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? m : m * _parent.LocalToWorldMatrix;
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            Transform? t = this;
            foreach (string part in name.Split('/'))
            {
                if (t == null) return null;
                t = t.FindDirect(part);
            }
            return t;
        }
        return FindDirect(name);
    }

    private Transform? FindDirect(string name)
    {
        foreach (Transform c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>The first descendant with the name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (Transform c in _children)
        {
            if (c.Name == name) return c;
            Transform? d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndex(SceneObject) ?? 0;

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    /// <summary>Moves this transform under another; by default the world pose stays where it is.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this))
        {
            Log.Error($"Cannot parent '{Name}' under its own descendant '{parent.Name}'");
            return;
        }
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;

        bool wasRoot = _parent == null;
        Scene? oldScene = SceneObject.Scene;
        // What counts physics below this transform moves to the new parents.
        for (Transform? t = _parent; t != null && PhysicsInterest != 0; t = t._parent) t.PhysicsInterest -= PhysicsInterest;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        for (Transform? t = _parent; t != null && PhysicsInterest != 0; t = t._parent) t.PhysicsInterest += PhysicsInterest;

        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = pos;
                _localRotation = rot;
                _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                _localScale = SafeDivide(scale, parent.LossyScale);
            }
        }
        Touch();
        SceneObject.OnParentChanged(wasRoot, oldScene);
    }
}
