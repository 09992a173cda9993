using System.Numerics;

namespace Driftmark.Engine.Physics;

/// <summary>
/// A contact between two colliders, as seen from one side. Everything is copied out of the solver, so the object stays
/// valid after the call.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider collider, Rigidbody? rigidbody, Vector3 relativeVelocity, Vector3 impulse, ContactPoint[] contacts)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        Contacts = contacts;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The other side's object: the one holding its body, or its collider's object when it has no body.</summary>
    public SceneObject SceneObject => Rigidbody != null ? Rigidbody.SceneObject : Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    /// <summary>
    /// Velocity of the other side relative to this side (other minus this) at the first contact point, taken before
    /// the solver separated them, so an impact keeps its closing speed.
    /// </summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total impulse the solver applied to this side during the step (normal and friction).</summary>
    public Vector3 Impulse { get; }

    public ContactPoint[] Contacts { get; }

    public int ContactCount => Contacts.Length;

    public ContactPoint GetContact(int index) => Contacts[index];
}
