using System.Numerics;

namespace Driftmark.Engine.Physics;

/// <summary>
/// A terrain height field: <c>heights[ix, iz]</c> is the height of the vertex at
/// <c>origin + (ix × cellSize, 0, iz × cellSize)</c>, in the terrain object's own frame. A grid of
/// (N + 1) × (M + 1) heights has N × M cells; each cell splits into two triangles along the diagonal from
/// (ix + 1, iz) to (ix, iz + 1).
/// </summary>
public sealed class HeightGrid
{
    private readonly float[,] _heights;

    public HeightGrid(float[,] heights, float cellSize, Vector3 origin)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (heights.GetLength(0) < 2 || heights.GetLength(1) < 2)
            throw new ArgumentException("A height grid needs at least 2 × 2 heights", nameof(heights));
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be a positive number");
        if (!PhysicsMath.Finite(origin)) throw new ArgumentException("The origin must be finite", nameof(origin));
        _heights = (float[,])heights.Clone();
        int bad = 0;
        for (int x = 0; x < _heights.GetLength(0); x++)
            for (int z = 0; z < _heights.GetLength(1); z++)
                if (!float.IsFinite(_heights[x, z])) { _heights[x, z] = 0f; bad++; }
        if (bad > 0) Log.Warning($"Height grid: {bad} heights were not numbers and were set to 0");
        CellSize = cellSize;
        Origin = origin;
    }

    public float CellSize { get; }
    public Vector3 Origin { get; }

    /// <summary>Vertices along x and along z.</summary>
    public int CountX => _heights.GetLength(0);
    public int CountZ => _heights.GetLength(1);

    public int CellsX => CountX - 1;
    public int CellsZ => CountZ - 1;

    public float this[int ix, int iz] => _heights[ix, iz];

    /// <summary>Size of the grid along x and z.</summary>
    public Vector2 Size => new(CellsX * CellSize, CellsZ * CellSize);

    /// <summary>
    /// The surface height at a point of the grid's frame (x, z), interpolated on the triangle it falls in. Points
    /// outside the grid take the height of the nearest edge.
    /// </summary>
    public float HeightAt(float x, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z)) return Origin.Y;
        float fx = Math.Clamp((x - Origin.X) / CellSize, 0f, CellsX);
        float fz = Math.Clamp((z - Origin.Z) / CellSize, 0f, CellsZ);
        int ix = Math.Min((int)fx, CellsX - 1);
        int iz = Math.Min((int)fz, CellsZ - 1);
        float u = fx - ix, v = fz - iz;
        float h00 = _heights[ix, iz], h10 = _heights[ix + 1, iz], h01 = _heights[ix, iz + 1], h11 = _heights[ix + 1, iz + 1];
        // Lower triangle (00, 01, 10) when u + v ≤ 1, upper (10, 01, 11) otherwise.
        float h = u + v <= 1f
            ? h00 + (h10 - h00) * u + (h01 - h00) * v
            : h11 + (h01 - h11) * (1f - u) + (h10 - h11) * (1f - v);
        return Origin.Y + h;
    }

    /// <summary>Vertices and triangle indices of the grid surface in its own frame, front faces up.</summary>
    internal (Vector3[] Vertices, int[] Indices) BuildSurface()
    {
        int nx = CountX, nz = CountZ;
        var verts = new Vector3[nx * nz];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
                verts[z * nx + x] = Origin + new Vector3(x * CellSize, _heights[x, z], z * CellSize);
        var idx = new int[CellsX * CellsZ * 6];
        int k = 0;
        for (int z = 0; z < CellsZ; z++)
            for (int x = 0; x < CellsX; x++)
            {
                int i0 = z * nx + x, i1 = i0 + 1, i2 = i0 + nx, i3 = i2 + 1;
                idx[k++] = i0; idx[k++] = i2; idx[k++] = i1;
                idx[k++] = i1; idx[k++] = i2; idx[k++] = i3;
            }
        return (verts, idx);
    }
}
