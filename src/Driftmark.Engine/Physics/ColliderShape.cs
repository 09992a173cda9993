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
