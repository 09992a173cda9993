using System.Numerics;

namespace Driftmark.Engine.Physics;

/// <summary>
/// One hit of a cast. Queries return it beside an explicit hit/miss result; after a miss it is the default value
/// and must not be read.
/// </summary>
public struct RaycastHit
{
    /// <summary>Where the cast touched the collider's surface, in world space.</summary>
    public Vector3 Point;

    /// <summary>The surface normal at the hit, pointing away from the collider (toward the caster).</summary>
    public Vector3 Normal;

    /// <summary>How far the cast travelled along its direction before it touched.</summary>
    public float Distance;

    public Collider Collider;
    public Rigidbody? Rigidbody;
    public Transform Transform;
}
