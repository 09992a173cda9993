using System.Numerics;
using Jitter2.LinearMath;

namespace Driftmark.Engine.Physics;

public sealed partial class Rigidbody
{
    // Forces and torques wait for the next step; impulses and velocity changes act at once.
    private Vector3 _force;
    private Vector3 _torque;
    private Vector3 _angularAcceleration;

    /// <summary>True when forces act on the body (a live, non-kinematic body).</summary>
    private bool TakesForces => Live && !_isKinematic;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, "force") || !TakesForces) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: ChangeVelocity(force / _mass, Vector3.Zero); break;
            case ForceMode.VelocityChange: ChangeVelocity(force, Vector3.Zero); break;
        }
    }

    /// <summary>A force given in the object's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Transform.TransformDirection(force), mode);

    /// <summary>A force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, "force") || !Check(worldPoint, "force position") || !TakesForces) return;
        World!.Sync();
        Vector3 arm = worldPoint - PhysicsMath.V(Body!.Position);
        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                _torque += Vector3.Cross(arm, force);
                break;
            case ForceMode.Acceleration:
                _force += force * _mass;
                _torque += Vector3.Cross(arm, force * _mass);
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / _mass, InverseInertiaTimes(Vector3.Cross(arm, force)));
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(force, InverseInertiaTimes(Vector3.Cross(arm, force * _mass)));
                break;
        }
    }

    /// <summary>A torque in world space; a positive y torque turns +z toward +x.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Check(torque, "torque") || !TakesForces) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: ChangeVelocity(Vector3.Zero, InverseInertiaTimes(torque)); break;
            case ForceMode.VelocityChange: ChangeVelocity(Vector3.Zero, torque); break;
        }
    }

    /// <summary>A torque given in the object's own frame.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>
    /// Moves a kinematic body to a position over the next step, pushing what is in the way; any other body is
    /// placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Check(position, "position")) return;
        if (_isKinematic && Live)
        {
            _moveTarget = position;
            _hasMoveTarget = true;
            return;
        }
        Transform.Position = position;
    }

    /// <summary>Turns a kinematic body to a rotation over the next step; any other body is turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!PhysicsMath.Finite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Log.Warning($"Rigidbody on '{Name}': rotation {rotation} is not usable; ignored");
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        if (_isKinematic && Live)
        {
            _moveRotation = rotation;
            _hasMoveRotation = true;
            return;
        }
        Transform.Rotation = rotation;
    }

    private Vector3 _moveTarget;
    private bool _hasMoveTarget;
    private Quaternion _moveRotation = Quaternion.Identity;
    private bool _hasMoveRotation;

    private bool Check(Vector3 v, string what)
    {
        if (PhysicsMath.Finite(v)) return true;
        Log.Warning($"Rigidbody on '{Name}': {what} {v} is not finite; ignored");
        return false;
    }

    private void ChangeVelocity(Vector3 linear, Vector3 angular)
    {
        Body!.Velocity = PhysicsMath.J(PhysicsMath.V(Body.Velocity) + linear);
        Body.AngularVelocity = PhysicsMath.J(PhysicsMath.V(Body.AngularVelocity) + angular);
    }

    internal void ClearPending()
    {
        _force = _torque = _angularAcceleration = Vector3.Zero;
        _hasMoveTarget = _hasMoveRotation = false;
    }

    /// <summary>
    /// Before the solver runs: drag, then the step's forces and gravity, as velocity changes (the solver then adds the
    /// contacts). A kinematic move becomes the velocity that reaches its target in one step.
    /// </summary>
    internal void BeforeStep(float dt)
    {
        if (_isKinematic)
        {
            if (_hasMoveTarget)
            {
                Vector3 target = _moveTarget + Vector3.Transform(_placedCentre, _hasMoveRotation ? _moveRotation : PhysicsMath.Q(Body!.Orientation));
                Body!.Velocity = PhysicsMath.J((target - PhysicsMath.V(Body.Position)) / dt);
            }
            if (_hasMoveRotation)
            {
                Quaternion delta = Quaternion.Normalize(_moveRotation * Quaternion.Inverse(PhysicsMath.Q(Body!.Orientation)));
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                Vector3 axis = new(delta.X, delta.Y, delta.Z);
                float len = axis.Length();
                Body.AngularVelocity = PhysicsMath.J(len > 1e-9f ? axis / len * (angle / dt) : Vector3.Zero);
            }
            StepVelocity = PhysicsMath.V(Body!.Velocity);
            StepAngularVelocity = PhysicsMath.V(Body.AngularVelocity);
            return;
        }
        ref Jitter2.Dynamics.RigidBodyData data = ref Body!.Data;
        Vector3 v = PhysicsMath.V(data.Velocity);
        Vector3 w = PhysicsMath.V(data.AngularVelocity);
        v *= Math.Clamp(1f - _drag * dt, 0f, 1f);
        w *= Math.Clamp(1f - _angularDrag * dt, 0f, 1f);
        v += _force * (dt / _mass);
        if (_useGravity) v += Physics.Gravity * dt;
        w += InverseInertiaTimesSynced(_torque * dt) + _angularAcceleration * dt;
        _force = _torque = _angularAcceleration = Vector3.Zero;
        if (!PhysicsMath.Finite(v) || !PhysicsMath.Finite(w))
        {
            Log.Error($"Rigidbody on '{Name}': velocity became infinite; stopped");
            v = w = Vector3.Zero;
        }
        // Straight into the solver's data: bodies never sleep here, so the setters' wake-up bookkeeping is not needed.
        data.Velocity = PhysicsMath.J(v);
        data.AngularVelocity = PhysicsMath.J(w);
        StepVelocity = v;
        StepAngularVelocity = w;
    }

    /// <summary>
    /// After the solver: a kinematic move stops once it arrived (the step's velocity carried it onto the target;
    /// snapping the pose would throw away the contacts it made on the way).
    /// </summary>
    internal void AfterStep()
    {
        if (!_isKinematic || (!_hasMoveTarget && !_hasMoveRotation)) return;
        Body!.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        _hasMoveTarget = _hasMoveRotation = false;
    }
}
