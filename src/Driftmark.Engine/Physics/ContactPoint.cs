using System.Numerics;

namespace Driftmark.Engine.Physics;

/// <summary>One point of a contact, as seen from the side that receives the call.</summary>
public struct ContactPoint
{
    /// <summary>The contact point in world space (midway between the two surfaces).</summary>
    public Vector3 Point;

    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal;

    public Collider ThisCollider;
    public Collider OtherCollider;

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation;
}
