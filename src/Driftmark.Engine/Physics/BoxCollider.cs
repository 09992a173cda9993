using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Driftmark.Engine.Physics;

/// <summary>A box of <see cref="Size"/> centred at <see cref="Center"/> in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkGeometryDirty(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkGeometryDirty(); }
    }

    internal override void BuildPrimitives(List<Primitive> into)
    {
        if (!PhysicsMath.Finite(_center) || !PhysicsMath.Finite(_size))
        {
            Log.Warning($"BoxCollider on '{Name}': centre {_center} or size {_size} is not finite; it has no shape");
            return;
        }
        // A flat box still blocks rays and contacts; give it a sliver of thickness rather than no shape at all.
        var size = Vector3.Max(Vector3.Abs(_size), new Vector3(1e-4f));
        into.Add(new Primitive(new BoxShape(PhysicsMath.J(size)), Matrix4x4.CreateTranslation(_center)));
    }
}
