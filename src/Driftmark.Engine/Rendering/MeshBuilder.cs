using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for the mesh kit. The winding rule of the game's meshes: a triangle (a, b, c)
/// faces the side toward which (b − a) × (c − a) points, which in the game's left-handed frame means the corners
/// run clockwise when seen from the front.
/// </summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Color> Colors = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Triangles = new();

    /// <summary>Normals are computed from the triangles when the mesh is built (smooth across shared vertices).</summary>
    public bool AutoNormals = true;

    public int Add(Vector3 p, Color c, Vector2 uv = default, Vector3 normal = default)
    {
        Vertices.Add(p);
        Colors.Add(c);
        Uvs.Add(uv);
        Normals.Add(normal);
        return Vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>A triangle turned so that it faces the outward hint.</summary>
    public void TriangleFacing(int a, int b, int c, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        Triangle(a, b, c);
    }

    /// <summary>A quad of four corners in order round its edge, turned so that it faces the outward hint.</summary>
    public void QuadFacing(int a, int b, int c, int d, Vector3 outward)
    {
        // The cross of the diagonals stays sound when one edge of the quad has collapsed.
        Vector3 n = Vector3.Cross(Vertices[c] - Vertices[a], Vertices[d] - Vertices[b]);
        if (Vector3.Dot(n, outward) < 0f) (b, d) = (d, b);
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat quad with its own four vertices and a face normal.</summary>
    public void FlatQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Color color)
    {
        Vector3 n = Vector3.Normalize(outward);
        int a = Add(p0, color, new Vector2(0, 0), n), b = Add(p1, color, new Vector2(1, 0), n);
        int c = Add(p2, color, new Vector2(1, 1), n), d = Add(p3, color, new Vector2(0, 1), n);
        QuadFacing(a, b, c, d, outward);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh { Name = name };
        Vector3[] verts = Vertices.ToArray();
        int[] tris = Triangles.ToArray();
        Vector3[] normals = AutoNormals ? Mesh.ComputeNormals(verts, tris) : Normals.ToArray();
        m.Set(verts, tris, normals, Colors.ToArray(), Uvs.ToArray());
        return m;
    }
}
