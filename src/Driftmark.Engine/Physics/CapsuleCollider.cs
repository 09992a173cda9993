using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Driftmark.Engine.Physics;

/// <summary>
/// A capsule along one local axis (<see cref="Direction"/>: 0 x, 1 y, 2 z). <see cref="Height"/> is the full length
/// including both rounded ends; a height under twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set { _height = value; MarkGeometryDirty(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Warning($"CapsuleCollider on '{Name}': direction {value} is not 0, 1 or 2; kept {_direction}");
                return;
            }
            _direction = value;
            MarkGeometryDirty();
        }
    }

    internal override void BuildPrimitives(List<Primitive> into)
    {
        if (!PhysicsMath.Finite(_center))
        {
            Log.Warning($"CapsuleCollider on '{Name}': centre {_center} is not finite; it has no shape");
            return;
        }
        float r = Positive(_radius, 1e-4f, "radius", this);
        float h = float.IsFinite(_height) ? _height : 2f * r;
        float length = MathF.Max(0f, h - 2f * r);
        // The solver's capsule runs along its y axis; turn it onto the chosen axis.
        Matrix4x4 turn = _direction switch
        {
            0 => Matrix4x4.CreateRotationZ(-MathF.PI / 2f), // y onto x
            2 => Matrix4x4.CreateRotationX(MathF.PI / 2f),  // y onto z
            _ => Matrix4x4.Identity,
        };
        into.Add(new Primitive(new CapsuleShape(r, length), turn * Matrix4x4.CreateTranslation(_center)));
    }
}
