using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Driftmark.Engine.Physics;

/// <summary>A solver shape that knows which collider it stands for; every shape we put into the world has one.</summary>
internal interface IColliderProxy
{
    Collider Owner { get; }
}

/// <summary>A convex primitive placed in its host body's frame.</summary>
internal sealed class ColliderShape(RigidBodyShape primitive, JVector translation, JMatrix linear, Collider owner)
    : TransformedShape(primitive, translation, linear), IColliderProxy
{
    public Collider Owner { get; } = owner;

    private JVector _boxMin, _boxMax;
    private bool _hasBox;

    /// <summary>
    /// Whether the segment from a to b (in the world) comes within the margin of the shape's box in its body's own
    /// frame: the box turns with the hull, so a long hull lying across the world's axes is not tested by its much
    /// larger world box. A false means no ray along the segment can meet the shape.
    /// </summary>
    public bool SegmentMayMeet(in JVector a, in JVector b, float margin)
    {
        if (RigidBody is not { } body) return true;
        if (!_hasBox)
        {
            // The extreme points along the body's axes bound the convex shape exactly.
            SupportMap(JVector.UnitX, out JVector px);
            SupportMap(-JVector.UnitX, out JVector nx);
            SupportMap(JVector.UnitY, out JVector py);
            SupportMap(-JVector.UnitY, out JVector ny);
            SupportMap(JVector.UnitZ, out JVector pz);
            SupportMap(-JVector.UnitZ, out JVector nz);
            _boxMin = new JVector(nx.X, ny.Y, nz.Z);
            _boxMax = new JVector(px.X, py.Y, pz.Z);
            _hasBox = true;
        }
        JQuaternion q = body.Orientation;
        JVector p = body.Position;
        JVector la = JVector.ConjugatedTransform(a - p, q), lb = JVector.ConjugatedTransform(b - p, q);
        var grow = new System.Numerics.Vector3(margin);
        return PhysicsWorld.SegmentMeetsBox(PhysicsMath.V(la), PhysicsMath.V(lb), PhysicsMath.V(_boxMin) - grow, PhysicsMath.V(_boxMax) + grow);
    }
}

/// <summary>One triangle of a static mesh collider that is not convex.</summary>
internal sealed class MeshTriangleShape(TriangleMesh mesh, int index, Collider owner) : TriangleShape(mesh, index), IColliderProxy
{
    public Collider Owner { get; } = owner;

    /// <summary>The one-sided ray test of <see cref="PhysicsMath.RayTriangle"/>, on this triangle of the mesh.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly TriangleMesh.Triangle tri = ref Mesh.Indices[Index];
        return PhysicsMath.RayTriangle(origin, direction, Mesh.Vertices[tri.IndexA], Mesh.Vertices[tri.IndexB], Mesh.Vertices[tri.IndexC], out lambda, out normal);
    }
}
