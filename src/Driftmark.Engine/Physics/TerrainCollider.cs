using System.Numerics;

namespace Driftmark.Engine.Physics;

/// <summary>
/// A static terrain surface built from a <see cref="HeightGrid"/>, placed at the object's position (its rotation and
/// scale are not applied: terrains lie level). The surface is one-sided: it stops things coming from above. Contacts
/// and queries look the grid up under the other object, so a large sea bed costs only the cells something is over.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightGrid? _grid;

    /// <summary>The terrain's entry in the physics world while it has one.</summary>
    internal HeightField? Field;

    public HeightGrid? Grid
    {
        get => _grid;
        set { _grid = value; MarkGeometryDirty(); }
    }

    internal override bool StaticOnly => true;

    internal override bool PositionOnly => true;

    /// <summary>
    /// The terrain's height under a world point (x and z are read), measured from the terrain object's own height:
    /// add the object's world y for a world height. Outside the grid the nearest edge height is used; with no grid
    /// the result is 0.
    /// </summary>
    public float SampleHeight(Vector3 world)
    {
        if (_grid == null) return 0f;
        Vector3 p = Transform.Position;
        return _grid.HeightAt(world.X - p.X, world.Z - p.Z);
    }

    internal override void BuildPrimitives(List<Primitive> into)
    {
    }
}
