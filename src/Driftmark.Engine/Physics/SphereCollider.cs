/*
 * Stores a centre and radius, marks the geometry dirty when either is set, and turns them into one
 * Jitter sphere primitive in BuildPrimitives.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Driftmark.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> centred at <see cref="Center"/> in the object's frame.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkGeometryDirty(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkGeometryDirty(); }
    }

    internal override void BuildPrimitives(List<Primitive> into)
    {
        // Setters accept any value, so a bad centre is caught only here.
        if (!PhysicsMath.Finite(_center))
        {
            Log.Warning($"SphereCollider on '{Name}': centre {_center} is not finite; it has no shape");
            return;
        }
        float r = Positive(_radius, 1e-4f, "radius", this);
        // SphereShape is centred on its own origin, so the offset travels as a translation.
        into.Add(new Primitive(new SphereShape(r), Matrix4x4.CreateTranslation(_center)));
    }
}
