using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Environment;

/// <summary>
/// A level's terrain as it is drawn: the height grid cut into square chunks, each with coarser versions of itself that
/// the camera takes as it moves away, as soon as the coarser surface strays from the true one by no more than the
/// allowed pixel error on screen. Chunks beyond the base-map distance take the plain far look. Skirts hang from every
/// chunk's edges so the seams between chunks of different detail show no gaps. Heights come from the terrain's collider.
/// </summary>
public sealed class LevelTerrain : Component
{
    /// <summary>Height error, in pixels of a 720-pixel picture, a coarser version may show before a finer one takes over.</summary>
    public int heightmapPixelError = 5;

    /// <summary>Distance beyond which chunks are drawn with the plain far look.</summary>
    public float basemapDistance = 1000f;

    /// <summary>The look of the chunks within the base-map distance.</summary>
    public Material materialTemplate = new(ShaderKind.Lit, Color.White) { Name = "Terrain" };

    /// <summary>The plain far look.</summary>
    public Material baseMapMaterial = new(ShaderKind.Lit, Color.White) { Name = "Terrain far" };

    public TerrainCollider? collider;

    private readonly List<Chunk> _chunks = new();
    private int _appliedPixelError = -1;

    /// <summary>Pixels of a 720-pixel picture per unit of height error seen at one unit away, for a 60° view.</summary>
    private static readonly float PixelsPerRadian = 720f / (2f * MathF.Tan(30f * MathF.PI / 180f));

    private sealed class Chunk
    {
        public required LodGroup Group;
        public required MeshRenderer[] Levels;
        public required float[] Errors;
        public required Vector3 Centre;
    }

    /// <summary>Chunks built, each with its detail levels.</summary>
    public int ChunkCount => _chunks.Count;

    /// <summary>Detail levels of the first chunk (for tests).</summary>
    internal IReadOnlyList<float> ErrorsOfChunk(int i) => _chunks[i].Errors;

    internal LodGroup GroupOfChunk(int i) => _chunks[i].Group;

    /// <summary>The ground's height under a world point, from the terrain object's own height (see the collider).</summary>
    public float SampleHeight(Vector3 world) => collider?.SampleHeight(world) ?? float.NegativeInfinity;

    /// <summary>
    /// Builds the chunks of a grid under this object (heights in its frame), coloured by height; chunkCells cells to a
    /// chunk side, and detail levels halving the vertices down to four cells a side.
    /// </summary>
    public void Build(HeightGrid grid, Func<float, Color> colourByHeight, int chunkCells = 48)
    {
        foreach (Chunk c in _chunks)
            if (c.Group.IsAlive()) SceneObject.Destroy(c.Group.SceneObject);
        _chunks.Clear();
        chunkCells = Math.Clamp(chunkCells, 4, 256);
        for (int z0 = 0; z0 < grid.CellsZ; z0 += chunkCells)
            for (int x0 = 0; x0 < grid.CellsX; x0 += chunkCells)
                _chunks.Add(BuildChunk(grid, colourByHeight, x0, z0, Math.Min(chunkCells, grid.CellsX - x0), Math.Min(chunkCells, grid.CellsZ - z0)));
        _appliedPixelError = -1;
        ApplyPixelError();
    }

    private Chunk BuildChunk(HeightGrid grid, Func<float, Color> colour, int x0, int z0, int cx, int cz)
    {
        var o = new SceneObject($"Terrain chunk {x0},{z0}") { Layer = SceneObject.Layer };
        o.Transform.SetParent(Transform, false);
        var levels = new List<MeshRenderer>();
        var errors = new List<float>();
        for (int step = 1; step <= Math.Max(1, Math.Min(cx, cz) / 4); step *= 2)
        {
            var child = new SceneObject($"Detail {levels.Count}") { Layer = SceneObject.Layer };
            child.Transform.SetParent(o.Transform, false);
            var r = child.AddComponent<MeshRenderer>();
            float error = CoarseError(grid, x0, z0, cx, cz, step);
            r.Mesh = ChunkMesh(grid, colour, x0, z0, cx, cz, step, skirt: error + 2f);
            r.Material = materialTemplate;
            levels.Add(r);
            errors.Add(error);
        }
        var group = o.AddComponent<LodGroup>();
        float c = grid.CellSize;
        var centre = Transform.Position + new Vector3((x0 + cx * 0.5f) * c, 0f, (z0 + cz * 0.5f) * c);
        return new Chunk { Group = group, Levels = levels.ToArray(), Errors = errors.ToArray(), Centre = centre };
    }

    /// <summary>The largest height difference between the true grid and the grid taken every step vertices, over a chunk.</summary>
    internal static float CoarseError(HeightGrid grid, int x0, int z0, int cx, int cz, int step)
    {
        if (step <= 1) return 0f;
        float worst = 0f;
        for (int z = 0; z <= cz; z++)
            for (int x = 0; x <= cx; x++)
            {
                int ax = x / step * step, az = z / step * step;
                int bx = Math.Min(ax + step, cx), bz = Math.Min(az + step, cz);
                float u = bx > ax ? (x - ax) / (float)(bx - ax) : 0f, v = bz > az ? (z - az) / (float)(bz - az) : 0f;
                float h00 = grid[x0 + ax, z0 + az], h10 = grid[x0 + bx, z0 + az], h01 = grid[x0 + ax, z0 + bz], h11 = grid[x0 + bx, z0 + bz];
                float coarse = (h00 * (1f - u) + h10 * u) * (1f - v) + (h01 * (1f - u) + h11 * u) * v;
                worst = MathF.Max(worst, MathF.Abs(coarse - grid[x0 + x, z0 + z]));
            }
        return worst;
    }

    /// <summary>One detail level of a chunk: every step-th vertex, normals from the true grid, and skirts hanging from its edges.</summary>
    private static Mesh ChunkMesh(HeightGrid grid, Func<float, Color> colour, int x0, int z0, int cx, int cz, int step, float skirt)
    {
        var xs = Steps(cx, step);
        var zs = Steps(cz, step);
        int nx = xs.Count, nz = zs.Count;
        float c = grid.CellSize;
        var verts = new List<Vector3>(nx * nz + 4 * (nx + nz));
        var normals = new List<Vector3>(verts.Capacity);
        var colours = new List<Color>(verts.Capacity);
        var uvs = new List<Vector2>(verts.Capacity);
        void Add(int gx, int gz, float drop)
        {
            float h = grid[gx, gz];
            verts.Add(grid.Origin + new Vector3(gx * c, h - drop, gz * c));
            normals.Add(NormalAt(grid, gx, gz));
            colours.Add(colour(h));
            uvs.Add(new Vector2(gx * c, gz * c) / 16f);
        }
        foreach (int z in zs)
            foreach (int x in xs)
                Add(x0 + x, z0 + z, 0f);
        var tris = new List<int>((nx - 1) * (nz - 1) * 6);
        for (int j = 0; j + 1 < nz; j++)
            for (int i = 0; i + 1 < nx; i++)
            {
                int a = j * nx + i, b = a + 1, d = a + nx, e = d + 1;
                tris.AddRange(new[] { a, d, b, b, d, e });
            }
        // Skirts: the edge vertices again, lowered, joined to the edge facing outward.
        void Skirt(IReadOnlyList<int> edge, bool reverse)
        {
            int first = verts.Count;
            foreach (int k in edge)
            {
                Vector3 p = verts[k];
                verts.Add(p - new Vector3(0f, skirt, 0f));
                normals.Add(normals[k]);
                colours.Add(colours[k]);
                uvs.Add(uvs[k]);
            }
            for (int i = 0; i + 1 < edge.Count; i++)
            {
                int top0 = edge[i], top1 = edge[i + 1], low0 = first + i, low1 = first + i + 1;
                if (reverse) tris.AddRange(new[] { top0, top1, low0, top1, low1, low0 });
                else tris.AddRange(new[] { top0, low0, top1, top1, low0, low1 });
            }
        }
        Skirt(Enumerable.Range(0, nx).ToList(), reverse: true);
        Skirt(Enumerable.Range(0, nx).Select(i => (nz - 1) * nx + i).ToList(), reverse: false);
        Skirt(Enumerable.Range(0, nz).Select(j => j * nx).ToList(), reverse: false);
        Skirt(Enumerable.Range(0, nz).Select(j => j * nx + nx - 1).ToList(), reverse: true);
        var mesh = new Mesh { Name = $"Terrain {x0},{z0} every {step}" };
        mesh.Set(verts.ToArray(), tris.ToArray(), normals.ToArray(), colours.ToArray(), uvs.ToArray());
        return mesh;
    }

    private static List<int> Steps(int cells, int step)
    {
        var s = new List<int>();
        for (int i = 0; i < cells; i += step) s.Add(i);
        s.Add(cells);
        return s;
    }

    private static Vector3 NormalAt(HeightGrid g, int x, int z)
    {
        float hl = g[Math.Max(0, x - 1), z], hr = g[Math.Min(g.CountX - 1, x + 1), z];
        float hd = g[x, Math.Max(0, z - 1)], hu = g[x, Math.Min(g.CountZ - 1, z + 1)];
        var n = new Vector3(hl - hr, 2f * g.CellSize, hd - hu);
        return Vector3.Normalize(n);
    }

    /// <summary>
    /// The distance from which each coarser level may stand in: where its height error shrinks to the allowed pixels.
    /// A level whose error is no larger than the one before it takes over at once.
    /// </summary>
    internal static float[] SwitchDistances(float[] errors, int pixelError)
    {
        float pe = Math.Max(1, pixelError);
        var d = new float[errors.Length];
        for (int i = 0; i < errors.Length; i++)
        {
            float next = i + 1 < errors.Length ? errors[i + 1] * PixelsPerRadian / pe : float.PositiveInfinity;
            d[i] = i > 0 ? MathF.Max(next, d[i - 1] + 1f) : MathF.Max(next, 1f);
        }
        return d;
    }

    private void ApplyPixelError()
    {
        if (_appliedPixelError == heightmapPixelError) return;
        _appliedPixelError = heightmapPixelError;
        foreach (Chunk c in _chunks)
        {
            float[] d = SwitchDistances(c.Errors, heightmapPixelError);
            c.Group.SetLevels(c.Levels.Select((r, i) => new LodLevel(d[i], r)).ToArray());
        }
    }

    public override void LateUpdate()
    {
        ApplyPixelError();
        Camera? cam = Camera.Main;
        if (cam == null) return;
        Vector3 eye = cam.Transform.Position;
        foreach (Chunk c in _chunks)
        {
            Material m = Vector2.Distance(new Vector2(eye.X, eye.Z), new Vector2(c.Centre.X, c.Centre.Z)) > basemapDistance ? baseMapMaterial : materialTemplate;
            foreach (MeshRenderer r in c.Levels)
                if (!ReferenceEquals(r.Material, m)) r.Material = m;
        }
    }
}
