using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>Triangle mesh data in the game's frame; backends upload it and re-upload when Version changes.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Color[] Colors { get; private set; } = Array.Empty<Color>();
    public Vector2[] UVs { get; private set; } = Array.Empty<Vector2>();
    public int[] Triangles { get; private set; } = Array.Empty<int>();
    public int Version { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Replaces the mesh data; normals are computed when not given, colours default to white.</summary>
    public void Set(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uvs = null)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices must come in threes", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Triangle index {i} is outside {vertices.Length} vertices", nameof(triangles));
        Vertices = vertices;
        Triangles = triangles;
        Normals = normals is { Length: > 0 } && normals.Length == vertices.Length ? normals : ComputeNormals(vertices, triangles);
        Colors = colors is { Length: > 0 } && colors.Length == vertices.Length ? colors : Enumerable.Repeat(Color.White, vertices.Length).ToArray();
        UVs = uvs is { Length: > 0 } && uvs.Length == vertices.Length ? uvs : new Vector2[vertices.Length];
        RecalculateBounds();
        Version++;
        AnyChange++;
    }

    /// <summary>Bumped whenever any mesh's data is replaced, so what is built from meshes (collision hulls) checks only then.</summary>
    internal static int AnyChange { get; private set; }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (Vector3 v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Area-weighted vertex normals; the front face of a triangle (a, b, c) is the side where (b−a)×(c−a) points.</summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            Vector3 f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-8f ? n[i] / len : Vector3.UnitY;
        }
        return n;
    }

    /// <summary>A flat grid in the x–z plane centred on the origin, facing up.</summary>
    public static Mesh Plane(float sizeX, float sizeZ, int cellsX, int cellsZ, Color color)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var verts = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        var uvs = new Vector2[verts.Length];
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                int i = z * (cellsX + 1) + x;
                verts[i] = new Vector3((x / (float)cellsX - 0.5f) * sizeX, 0f, (z / (float)cellsZ - 0.5f) * sizeZ);
                uvs[i] = new Vector2(x / (float)cellsX, z / (float)cellsZ);
            }
        var tris = new List<int>(cellsX * cellsZ * 6);
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int i0 = z * (cellsX + 1) + x, i1 = i0 + 1, i2 = i0 + cellsX + 1, i3 = i2 + 1;
                // (b−a)×(c−a) points up for these windings.
                tris.AddRange(new[] { i0, i2, i1, i1, i2, i3 });
            }
        var m = new Mesh { Name = "Plane" };
        m.Set(verts, tris.ToArray(), null, Enumerable.Repeat(color, verts.Length).ToArray(), uvs);
        return m;
    }
}
