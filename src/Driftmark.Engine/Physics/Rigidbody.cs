using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Driftmark.Engine.Physics;

/// <summary>
/// A simulated body. It moves its object's transform after every physics step; moving that transform from code
/// teleports the body. Colliders on the object and its children (down to the next body) make up its shape.
/// </summary>
public sealed partial class Rigidbody : Component
{
    // ---- state owned by the physics world ----
    internal PhysicsWorld? World;
    internal JRigidBody? Body;
    internal readonly List<Collider> Attached = new();
    internal bool MassDirty = true;
    internal long PoseSignature = long.MinValue;
    internal Vector3 StepVelocity;
    internal Vector3 StepAngularVelocity;
    internal int Seq;          // order of joining the world, which the world's passes keep
    internal int SyncStamp;    // the world's partial sync that last took it up
    internal bool Counted;     // counted on its transform as a physics user

    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private Vector3 _placedCentre; // the centre the solver body was last placed on
    private bool _centerOfMassSet;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _inertia = Vector3.One;
    private Quaternion _inertiaRotation = Quaternion.Identity;
    private JSymmetricMatrix _inverseInertiaLocal = JSymmetricMatrix.CreateScale(1f, 1f, 1f);

    internal bool Live => World != null && Body != null && World.IsCurrent;

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{Name}': mass {value} is not a positive number; kept {_mass}");
                return;
            }
            _mass = value;
            MarkMassDirty();
        }
    }

    /// <summary>
    /// Centre of mass in the object's frame (rotation applied, scale not). Until set it is found from the colliders
    /// (their volume centre); setting it fixes it there. <see cref="ResetCenterOfMass"/> returns to the found one.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            SyncIfLive();
            return _centerOfMass;
        }
        set
        {
            if (!PhysicsMath.Finite(value))
            {
                Log.Warning($"Rigidbody on '{Name}': centre of mass {value} is not finite; ignored");
                return;
            }
            _centerOfMass = value;
            _centerOfMassSet = true;
            MarkMassDirty();
        }
    }

    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        MarkMassDirty();
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            SyncIfLive();
            return Live ? PhysicsMath.V(Body!.Position) : Transform.Position + Vector3.Transform(_centerOfMass, Transform.Rotation);
        }
    }

    /// <summary>Principal moments of inertia (kg·m²) about the centre of mass.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            SyncIfLive();
            return _inertia;
        }
    }

    /// <summary>Rotation of the principal axes of <see cref="InertiaTensor"/> relative to the object.</summary>
    public Quaternion InertiaTensorRotation
    {
        get
        {
            SyncIfLive();
            return _inertiaRotation;
        }
    }

    /// <summary>Linear drag per second: each step the velocity is scaled by clamp(1 − drag × dt, 0, 1).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = NonNegative(value, _drag, "drag");
    }

    /// <summary>Angular drag per second, with the same meaning as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = NonNegative(value, _angularDrag, "angular drag");
    }

    /// <summary>Whether the world's gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>A kinematic body is moved only by code (velocity, MovePosition, its transform) and pushes others.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (!Live) return;
            Body!.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            ClearPending();
            if (!value) MarkMassDirty();
        }
    }

    /// <summary>Continuous collision for fast bodies that would otherwise pass through thin things in one step.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Live) Body!.EnableCcd = value;
        }
    }

    /// <summary>
    /// Smooth motion between physics steps: the transform shows the pose between the last two steps that matches
    /// the frame's time (up to one step behind the solver), so a camera on it does not judder when frames and steps
    /// fall unevenly. The solver pose is <see cref="Position"/> and <see cref="Rotation"/>.
    /// </summary>
    public bool Interpolate
    {
        get => _interpolate;
        set
        {
            if (_interpolate == value) return;
            _interpolate = value;
            _hasSteps = false;
        }
    }

    /// <summary>Where the solver has the object (its transform may lag behind while interpolating).</summary>
    public Vector3 Position
    {
        get
        {
            SyncIfLive();
            return Live ? PhysicsMath.V(Body!.Position) - Vector3.Transform(_placedCentre, PhysicsMath.Q(Body.Orientation)) : Transform.Position;
        }
    }

    /// <summary>The solver's rotation of the object.</summary>
    public Quaternion Rotation
    {
        get
        {
            SyncIfLive();
            return Live ? PhysicsMath.Q(Body!.Orientation) : Transform.Rotation;
        }
    }

    private bool _interpolate;
    private bool _hasSteps;
    private Vector3 _fromPosition, _toPosition;
    private Quaternion _fromRotation = Quaternion.Identity, _toRotation = Quaternion.Identity;

    /// <summary>Velocity of the centre of mass in world space (m/s).</summary>
    public Vector3 Velocity
    {
        get => Live ? PhysicsMath.V(Body!.Velocity) : _velocity;
        set
        {
            if (!PhysicsMath.Finite(value))
            {
                Log.Warning($"Rigidbody on '{Name}': velocity {value} is not finite; ignored");
                return;
            }
            _velocity = value;
            if (Live) Body!.Velocity = PhysicsMath.J(value);
        }
    }

    /// <summary>Angular velocity in world space (rad/s); a positive y turns +z toward +x.</summary>
    public Vector3 AngularVelocity
    {
        get => Live ? PhysicsMath.V(Body!.AngularVelocity) : _angularVelocity;
        set
        {
            if (!PhysicsMath.Finite(value))
            {
                Log.Warning($"Rigidbody on '{Name}': angular velocity {value} is not finite; ignored");
                return;
            }
            _angularVelocity = value;
            if (Live) Body!.AngularVelocity = PhysicsMath.J(value);
        }
    }

    /// <summary>Velocity in the object's own frame.</summary>
    public Vector3 LocalVelocity => Transform.InverseTransformDirection(Velocity);

    /// <summary>Angular velocity in the object's own frame (rad/s).</summary>
    public Vector3 LocalAngularVelocity => Transform.InverseTransformDirection(AngularVelocity);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public override void OnEnable() => PhysicsWorld.Instance.Add(this);

    public override void OnDisable()
    {
        if (Live)
        {
            _velocity = PhysicsMath.V(Body!.Velocity);
            _angularVelocity = PhysicsMath.V(Body.AngularVelocity);
        }
        World?.Remove(this);
    }

    public override void OnDestroy() => World?.Remove(this);

    private void SyncIfLive()
    {
        if (Live) World!.Sync();
    }

    private void MarkMassDirty()
    {
        MassDirty = true;
        World?.MarkDirty();
    }

    private float NonNegative(float value, float current, string what)
    {
        if (value >= 0f && float.IsFinite(value)) return value;
        Log.Warning($"Rigidbody on '{Name}': {what} {value} is not a number of zero or more; kept {current}");
        return current;
    }

    // ---- world side ----

    /// <summary>Creates the solver body and gives it everything set so far.</summary>
    internal void CreateBody(Jitter2.World world)
    {
        Body = world.CreateRigidBody();
        Body.Tag = this;
        Body.Damping = (0f, 0f);
        // Gravity is added with the other forces before each step (the solver would apply it a step late).
        Body.AffectedByGravity = false;
        Body.EnableCcd = _continuous;
        Body.Friction = 0.4f;
        Body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        PlaceFromTransform();
        Body.Velocity = PhysicsMath.J(_velocity);
        Body.AngularVelocity = PhysicsMath.J(_angularVelocity);
        MassDirty = true;
    }

    /// <summary>Puts the solver body where the transform is (a teleport).</summary>
    internal void PlaceFromTransform()
    {
        Quaternion r = Transform.Rotation;
        Vector3 p = Transform.Position;
        if (!PhysicsMath.Finite(p) || !PhysicsMath.Finite(r))
        {
            Log.Warning($"Rigidbody on '{Name}': its transform is not finite; the body stays where it was");
            return;
        }
        Body!.Orientation = PhysicsMath.J(r);
        Body.Position = PhysicsMath.J(p + Vector3.Transform(_centerOfMass, r));
        _placedCentre = _centerOfMass;
        _hasSteps = false; // a teleport is not smoothed over
        PoseSignature = PhysicsWorld.Chain(Transform, null, out _);
    }

    /// <summary>Writes the solver pose back onto the transform (smoothed by the frame's share of a step).</summary>
    internal void WritePose(float alpha)
    {
        Quaternion r = PhysicsMath.Q(Body!.Orientation);
        Vector3 com = PhysicsMath.V(Body.Position);
        if (!PhysicsMath.Finite(com) || !PhysicsMath.Finite(r))
        {
            // A blown-up solve must not poison the scene graph; put the body back where the transform still is.
            Log.Error($"Rigidbody on '{Name}' left the solver with a pose that is not finite; reset to its transform");
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            PlaceFromTransform();
            return;
        }
        Vector3 p = com - Vector3.Transform(_placedCentre, r);
        if (!_interpolate)
        {
            // At the top of the tree the world pose is the local one (the same sums, with one change mark).
            if (Transform.Parent == null) Transform.SetLocalPositionAndRotation(p, r);
            else Transform.SetPositionAndRotation(p, r);
            PoseSignature = PhysicsWorld.Chain(Transform, null, out _);
            return;
        }
        if (_hasSteps)
        {
            _fromPosition = _toPosition;
            _fromRotation = _toRotation;
        }
        else
        {
            _fromPosition = p;
            _fromRotation = r;
            _hasSteps = true;
        }
        _toPosition = p;
        _toRotation = r;
        ShowInterpolated(alpha);
    }

    internal bool Interpolating => _interpolate && _hasSteps;

    /// <summary>Puts the transform between the last two step poses.</summary>
    internal void ShowInterpolated(float alpha)
    {
        Transform.SetPositionAndRotation(Vector3.Lerp(_fromPosition, _toPosition, alpha), Quaternion.Slerp(_fromRotation, _toRotation, alpha));
        PoseSignature = PhysicsWorld.Chain(Transform, null, out _);
    }

    /// <summary>Recomputes the centre of mass and inertia from the attached colliders and places their shapes.</summary>
    internal void RebuildMass()
    {
        MassDirty = false;
        Matrix4x4 frame = PhysicsMath.Pose(Transform.Position, Transform.Rotation);
        if (!Matrix4x4.Invert(frame, out Matrix4x4 toFrame)) toFrame = Matrix4x4.Identity;

        // Unit-density mass properties about the object's origin, from every solid convex piece.
        float volume = 0f;
        Vector3 weighted = Vector3.Zero;
        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        foreach (Collider c in Attached)
        {
            if (c.IsTrigger) continue;
            Matrix4x4 colliderToFrame = c.Transform.LocalToWorldMatrix * toFrame;
            foreach (Primitive prim in c.Primitives)
            {
                if (!PhysicsWorld.MassOf(prim, colliderToFrame, out float m, out Vector3 centre, out JSymmetricMatrix i)) continue;
                volume += m;
                weighted += centre * m;
                inertia = JSymmetricMatrix.Add(inertia, i);
            }
        }
        Vector3 centroid = volume > 1e-12f ? weighted / volume : Vector3.Zero;
        if (!_centerOfMassSet) _centerOfMass = centroid;

        JSymmetricMatrix local;
        if (volume > 1e-12f)
        {
            // Move the inertia from the origin to the centroid, then scale the unit-density figures to the mass.
            var c = PhysicsMath.J(centroid);
            float cc = JVector.Dot(c, c);
            var shift = new JSymmetricMatrix(volume * (cc - c.X * c.X), -volume * c.X * c.Y, -volume * c.X * c.Z,
                volume * (cc - c.Y * c.Y), -volume * c.Y * c.Z, volume * (cc - c.Z * c.Z));
            local = JSymmetricMatrix.Multiply(JSymmetricMatrix.Subtract(inertia, shift), _mass / volume);
        }
        else
        {
            local = JSymmetricMatrix.CreateScale(_mass, _mass, _mass);
        }
        var (moments, axes) = PhysicsMath.Diagonalize(local);
        float floor = 1e-6f * _mass;
        moments = Vector3.Max(moments, new Vector3(floor));
        _inertia = moments;
        _inertiaRotation = axes;
        if (!JSymmetricMatrix.Inverse(local, out _inverseInertiaLocal))
        {
            local = JSymmetricMatrix.CreateScale(moments.X, moments.Y, moments.Z);
            _inverseInertiaLocal = JSymmetricMatrix.CreateScale(1f / moments.X, 1f / moments.Y, 1f / moments.Z);
        }

        if (Live)
        {
            try { Body!.SetMassInertia(local, _mass, false); }
            catch (ArgumentException ex)
            {
                Log.Warning($"Rigidbody on '{Name}': inertia rejected ({ex.Message}); using a sphere's");
                Body!.SetMassInertia(JSymmetricMatrix.CreateScale(_mass, _mass, _mass), _mass, false);
            }
            if (_centerOfMass != _placedCentre)
            {
                // The solver body sits on the centre of mass: move it so the object itself stays put. Only when the
                // centre really moved, since placing a body drops its contacts.
                Quaternion r = PhysicsMath.Q(Body!.Orientation);
                Body.Position = PhysicsMath.J(PhysicsMath.V(Body.Position) + Vector3.Transform(_centerOfMass - _placedCentre, r));
                _placedCentre = _centerOfMass;
            }
            Matrix4x4 comFrame = Matrix4x4.CreateTranslation(-_centerOfMass);
            foreach (Collider c in Attached) World!.PlaceShapes(c, c.Transform.LocalToWorldMatrix * toFrame * comFrame);
        }
    }

    /// <summary>
    /// Inverse inertia in world space for the current orientation. The world catches up first: a body added, given a
    /// new mass or a changed collider this frame still has the inertia it had before, and a spin kick through that
    /// (debris spawned and kicked at once) would be off by orders of magnitude.
    /// </summary>
    internal Vector3 InverseInertiaTimes(Vector3 worldVector)
    {
        SyncIfLive();
        return InverseInertiaTimesSynced(worldVector);
    }

    /// <summary><see cref="InverseInertiaTimes"/> where the world has just caught up (in the step itself).</summary>
    internal Vector3 InverseInertiaTimesSynced(Vector3 worldVector)
    {
        Quaternion r = Live ? PhysicsMath.Q(Body!.Orientation) : Transform.Rotation;
        Vector3 local = Vector3.Transform(worldVector, Quaternion.Inverse(r));
        local = PhysicsMath.V(JVector.Transform(PhysicsMath.J(local), _inverseInertiaLocal));
        return Vector3.Transform(local, r);
    }
}
