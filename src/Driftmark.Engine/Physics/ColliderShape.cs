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

/// <summary>One triangle of a static mesh (terrain, or a mesh collider that is not convex).</summary>
internal sealed class MeshTriangleShape(TriangleMesh mesh, int index, Collider owner) : TriangleShape(mesh, index), IColliderProxy
{
    public Collider Owner { get; } = owner;

    /// <summary>
    /// One-sided ray test that counts the triangle's edges and corners as inside, so a ray down a shared edge of
    /// the terrain grid (a whole-number position) hits instead of slipping between the two triangles.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly TriangleMesh.Triangle tri = ref Mesh.Indices[Index];
        JVector a = Mesh.Vertices[tri.IndexA], b = Mesh.Vertices[tri.IndexB], c = Mesh.Vertices[tri.IndexC];
        JVector e1 = b - a, e2 = c - a;
        JVector n = JVector.Cross(e1, e2);
        float facing = JVector.Dot(direction, n);
        if (!(facing < 0f)) return false; // parallel, or coming from behind
        JVector p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        float inv = 1f / det;
        JVector s = origin - a;
        const float edge = 1e-5f;
        float u = JVector.Dot(s, p) * inv;
        if (u < -edge || u > 1f + edge) return false;
        JVector q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -edge || u + v > 1f + edge) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        lambda = t;
        normal = JVector.Normalize(n);
        return true;
    }
}
