using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>
/// Meshes made from parameters: primitives and terrain, and merging many parts into one mesh so static
/// geometry costs one draw call. All meshes follow the winding rule of <see cref="Mesh.ComputeNormals"/>.
/// </summary>
public static class MeshKit
{
    /// <summary>A box centred on the origin with flat faces.</summary>
    public static Mesh Box(Vector3 size, Color color)
    {
        var b = new MeshBuilder { AutoNormals = false };
        Vector3 h = Vector3.Abs(size) * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (Vector3 n in axes)
        {
            // Two axes across the face, then its four corners in order round the edge.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * h;
            Vector3 du = u * h, dv = v * h;
            b.FlatQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, color);
        }
        return b.Build("Box");
    }

    /// <summary>An upright cylinder (axis y) centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, Color color)
    {
        segments = Math.Clamp(segments, 3, 256);
        var b = new MeshBuilder { AutoNormals = false };
        float hh = height * 0.5f;
        int baseIndex = 0;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var n = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            b.Add(n * radius + new Vector3(0, -hh, 0), color, new Vector2(i / (float)segments, 1f), n);
            b.Add(n * radius + new Vector3(0, hh, 0), color, new Vector2(i / (float)segments, 0f), n);
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = baseIndex + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            float ang = (i + 0.5f) / segments * MathF.Tau;
            b.QuadFacing(a0, b0, b1, a1, new Vector3(MathF.Sin(ang), 0f, MathF.Cos(ang)));
        }
        foreach (float side in new[] { 1f, -1f })
        {
            var n = new Vector3(0, side, 0);
            int centre = b.Add(new Vector3(0, hh * side, 0), color, new Vector2(0.5f, 0.5f), n);
            int first = b.Vertices.Count;
            for (int i = 0; i < segments; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                b.Add(new Vector3(MathF.Sin(a) * radius, hh * side, MathF.Cos(a) * radius), color,
                    new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)), n);
            }
            for (int i = 0; i < segments; i++) b.TriangleFacing(centre, first + i, first + (i + 1) % segments, n);
        }
        return b.Build("Cylinder");
    }

    /// <summary>An upright capsule (axis y) centred on the origin; height is the full length including both caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments, Color color)
    {
        segments = Math.Clamp(segments, 4, 256);
        radius = MathF.Abs(radius);
        float straight = MathF.Max(0f, height - 2f * radius) * 0.5f;
        int capRings = Math.Max(2, segments / 4);
        // Rings from the bottom pole to the top pole; each ring knows its centre so normals point away from it.
        var rings = new List<(float Y, float R, float CentreY)>();
        for (int i = 0; i <= capRings; i++)
        {
            float phi = -MathF.PI / 2f + i / (float)capRings * (MathF.PI / 2f);
            rings.Add((-straight + MathF.Sin(phi) * radius, MathF.Cos(phi) * radius, -straight));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float phi = i / (float)capRings * (MathF.PI / 2f);
            rings.Add((straight + MathF.Sin(phi) * radius, MathF.Cos(phi) * radius, straight));
        }
        var b = new MeshBuilder { AutoNormals = false };
        int cols = segments + 1;
        foreach (var (y, r, cy) in rings)
            for (int j = 0; j <= segments; j++)
            {
                float a = j / (float)segments * MathF.Tau;
                var p = new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
                Vector3 n = p - new Vector3(0, cy, 0);
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : new Vector3(0, MathF.Sign(y - cy), 0);
                b.Add(p, color, new Vector2(j / (float)segments, 0.5f - y / MathF.Max(height, 1e-3f)), n);
            }
        for (int i = 0; i + 1 < rings.Count; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * cols + j, c = a + cols;
                float ang = (j + 0.5f) / segments * MathF.Tau;
                float ym = (rings[i].Y + rings[i + 1].Y) * 0.5f, cy = (rings[i].CentreY + rings[i + 1].CentreY) * 0.5f;
                var outward = new Vector3(MathF.Sin(ang), 0f, MathF.Cos(ang)) * MathF.Max(rings[i].R, rings[i + 1].R) + new Vector3(0, ym - cy, 0);
                if (rings[i].Y == rings[i + 1].Y) continue;
                b.QuadFacing(a, a + 1, c + 1, c, outward);
            }
        return b.Build("Capsule");
    }

    /// <summary>A sphere centred on the origin.</summary>
    /// <summary>
    /// An ellipsoid of rings × segments vertices plus two poles (y up), with the given radii along x, y and z;
    /// one vertex per ring point, so it also serves as a plain point set for hull colliders.
    /// </summary>
    public static Mesh Ellipsoid(Vector3 radii, int rings, int segments, Color color)
    {
        rings = Math.Max(1, rings);
        segments = Math.Max(3, segments);
        var verts = new List<Vector3> { new(0, radii.Y, 0) };
        for (int r = 1; r <= rings; r++)
        {
            float phi = MathF.PI * r / (rings + 1);
            for (int s = 0; s < segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                verts.Add(new Vector3(radii.X * MathF.Sin(phi) * MathF.Cos(theta), radii.Y * MathF.Cos(phi), radii.Z * MathF.Sin(phi) * MathF.Sin(theta)));
            }
        }
        verts.Add(new Vector3(0, -radii.Y, 0));
        var tris = new List<int>();
        int last = verts.Count - 1;
        for (int s = 0; s < segments; s++)
        {
            int n = (s + 1) % segments;
            tris.AddRange(new[] { 0, 1 + n, 1 + s });
            tris.AddRange(new[] { last, 1 + (rings - 1) * segments + s, 1 + (rings - 1) * segments + n });
        }
        for (int r = 0; r < rings - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int n = (s + 1) % segments;
                int a = 1 + r * segments + s, b = 1 + r * segments + n, c = 1 + (r + 1) * segments + s, d = 1 + (r + 1) * segments + n;
                tris.AddRange(new[] { a, b, c, b, d, c });
            }
        var mesh = new Mesh { Name = "Ellipsoid" };
        mesh.Set(verts.ToArray(), tris.ToArray(), null, Enumerable.Repeat(color, verts.Count).ToArray());
        return mesh;
    }

    public static Mesh Sphere(float radius, int segments, Color color)
    {
        Mesh m = Capsule(radius, 2f * radius, segments, color);
        m.Name = "Sphere";
        return m;
    }

    /// <summary>
    /// A surface through a grid of heights: heights[ix, iz] stands at (ix × cellSize, h, iz × cellSize) from the origin,
    /// coloured by a function of the height.
    /// </summary>
    public static Mesh Terrain(float[,] heights, float cellSize, Func<float, Color> colorByHeight)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        var m = new Mesh { Name = "Terrain" };
        if (nx < 2 || nz < 2) return m;
        var verts = new Vector3[nx * nz];
        var colors = new Color[verts.Length];
        var uvs = new Vector2[verts.Length];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                float h = heights[x, z];
                if (!float.IsFinite(h)) h = 0f;
                int i = z * nx + x;
                verts[i] = new Vector3(x * cellSize, h, z * cellSize);
                colors[i] = colorByHeight(h);
                uvs[i] = new Vector2(x / (float)(nx - 1), z / (float)(nz - 1));
            }
        var tris = new int[(nx - 1) * (nz - 1) * 6];
        int t = 0;
        for (int z = 0; z + 1 < nz; z++)
            for (int x = 0; x + 1 < nx; x++)
            {
                int i0 = z * nx + x, i1 = i0 + 1, i2 = i0 + nx, i3 = i2 + 1;
                // Split each cell along the diagonal that follows the ground, so ridges stay ridges.
                if (MathF.Abs(verts[i0].Y - verts[i3].Y) <= MathF.Abs(verts[i1].Y - verts[i2].Y))
                {
                    tris[t++] = i0; tris[t++] = i2; tris[t++] = i3;
                    tris[t++] = i0; tris[t++] = i3; tris[t++] = i1;
                }
                else
                {
                    tris[t++] = i0; tris[t++] = i2; tris[t++] = i1;
                    tris[t++] = i1; tris[t++] = i2; tris[t++] = i3;
                }
            }
        m.Set(verts, tris, null, colors, uvs);
        return m;
    }

    /// <summary>
    /// A flat square grid in the x–z plane centred on the origin, facing up, whose cells grow from the middle outward:
    /// fine under the camera and coarse toward the horizon, for water that moves with the camera. centreShare is the
    /// middle cells' size as a share of an even grid's (0.05..1).
    /// </summary>
    public static Mesh Grid(float size, int cells, float centreShare, Color color)
    {
        cells = Math.Clamp(cells, 1, 250);
        float a = Math.Clamp(centreShare, 0.05f, 1f);
        var coords = new float[cells + 1];
        for (int i = 0; i <= cells; i++)
        {
            // u*(a + (1 − a)|u|): slope a at the middle, and still reaching ±1 at the edges.
            float u = -1f + 2f * i / cells;
            coords[i] = u * (a + (1f - a) * MathF.Abs(u)) * size * 0.5f;
        }
        int n = cells + 1;
        var verts = new Vector3[n * n];
        var uvs = new Vector2[verts.Length];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                verts[z * n + x] = new Vector3(coords[x], 0f, coords[z]);
                uvs[z * n + x] = new Vector2(coords[x] / size + 0.5f, coords[z] / size + 0.5f);
            }
        var tris = new int[cells * cells * 6];
        int t = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i0 = z * n + x, i1 = i0 + 1, i2 = i0 + n, i3 = i2 + 1;
                tris[t++] = i0; tris[t++] = i2; tris[t++] = i1;
                tris[t++] = i1; tris[t++] = i2; tris[t++] = i3;
            }
        var normals = new Vector3[verts.Length];
        Array.Fill(normals, Vector3.UnitY);
        var m = new Mesh { Name = "Grid" };
        m.Set(verts, tris, normals, Enumerable.Repeat(color, verts.Length).ToArray(), uvs);
        return m;
    }

    /// <summary>One mesh of many parts, each placed by its matrix (row-vector convention, as Transform gives).</summary>
    public static Mesh Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        foreach (var (mesh, m) in parts)
        {
            if (mesh == null || mesh.VertexCount == 0) continue;
            int baseIndex = verts.Count;
            Matrix4x4 normalMatrix = Matrix4x4.Invert(m, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : m;
            foreach (Vector3 v in mesh.Vertices) verts.Add(Vector3.Transform(v, m));
            foreach (Vector3 n in mesh.Normals)
            {
                Vector3 t = Vector3.TransformNormal(n, normalMatrix);
                normals.Add(t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.UnitY);
            }
            colors.AddRange(mesh.Colors);
            uvs.AddRange(mesh.UVs);
            // A mirroring matrix turns every triangle inside out; swap two corners to keep the faces outward.
            bool mirrored = m.GetDeterminant() < 0f;
            int[] src = mesh.Triangles;
            for (int i = 0; i + 2 < src.Length; i += 3)
            {
                tris.Add(baseIndex + src[i]);
                tris.Add(baseIndex + (mirrored ? src[i + 2] : src[i + 1]));
                tris.Add(baseIndex + (mirrored ? src[i + 1] : src[i + 2]));
            }
        }
        var merged = new Mesh { Name = "Merged" };
        merged.Set(verts.ToArray(), tris.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray());
        return merged;
    }

    /// <summary>
    /// Cuts a mesh into tiles across x and z by where each triangle's middle lies, so each camera draws only the tiles
    /// it sees (a sea or a terrain is mostly outside any one view). Empty tiles are left out.
    /// </summary>
    public static List<Mesh> SplitIntoTiles(Mesh mesh, int tilesX, int tilesZ)
    {
        tilesX = Math.Clamp(tilesX, 1, 64);
        tilesZ = Math.Clamp(tilesZ, 1, 64);
        Vector3 min = mesh.BoundsMin, size = mesh.BoundsMax - mesh.BoundsMin;
        var buckets = new List<int>[tilesX * tilesZ];
        int[] t = mesh.Triangles;
        Vector3[] v = mesh.Vertices;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            int tx = size.X > 0f ? Math.Clamp((int)((c.X - min.X) / size.X * tilesX), 0, tilesX - 1) : 0;
            int tz = size.Z > 0f ? Math.Clamp((int)((c.Z - min.Z) / size.Z * tilesZ), 0, tilesZ - 1) : 0;
            (buckets[tz * tilesX + tx] ??= new List<int>()).Add(i);
        }
        var tiles = new List<Mesh>();
        var map = new Dictionary<int, int>();
        foreach (List<int>? bucket in buckets)
        {
            if (bucket == null) continue;
            map.Clear();
            var verts = new List<Vector3>();
            var normals = new List<Vector3>();
            var colors = new List<Color>();
            var uvs = new List<Vector2>();
            var tris = new List<int>(bucket.Count * 3);
            foreach (int first in bucket)
                for (int k = 0; k < 3; k++)
                {
                    int src = t[first + k];
                    if (!map.TryGetValue(src, out int local))
                    {
                        local = verts.Count;
                        map[src] = local;
                        verts.Add(v[src]);
                        normals.Add(mesh.Normals[src]);
                        colors.Add(mesh.Colors[src]);
                        uvs.Add(mesh.UVs[src]);
                    }
                    tris.Add(local);
                }
            var tile = new Mesh { Name = $"{mesh.Name} tile {tiles.Count}" };
            tile.Set(verts.ToArray(), tris.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray());
            tiles.Add(tile);
        }
        return tiles;
    }

    /// <summary>A copy of a mesh with every vertex colour multiplied by a colour (how batching keeps material colours).</summary>
    public static Mesh Tinted(Mesh mesh, Color tint)
    {
        var colors = new Color[mesh.VertexCount];
        for (int i = 0; i < colors.Length; i++) colors[i] = mesh.Colors[i] * tint;
        var m = new Mesh { Name = mesh.Name };
        m.Set(mesh.Vertices, mesh.Triangles, mesh.Normals, colors, mesh.UVs);
        return m;
    }

    /// <summary>Signed volume of a closed mesh: positive when its faces point outward by the winding rule.</summary>
    public static float SignedVolume(Mesh mesh)
    {
        double v = 0;
        Vector3[] p = mesh.Vertices;
        int[] t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
            v += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]]));
        return (float)(v / 6.0);
    }
}
