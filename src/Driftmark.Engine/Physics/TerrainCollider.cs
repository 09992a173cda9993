using System.Numerics;

namespace Driftmark.Engine.Physics;

/// <summary>
/// A static terrain surface built from a <see cref="HeightGrid"/>, placed at the object's position (its rotation and
/// scale are not applied: terrains lie level). The surface is one-sided: it stops things coming from above.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightGrid? _grid;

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

    internal override (Vector3[] Vertices, int[] Indices)? BuildTriangles()
    {
        if (_grid == null)
        {
            Log.Warning($"TerrainCollider on '{Name}' has no height grid; it has no shape");
            return null;
        }
        return _grid.BuildSurface();
    }
}
