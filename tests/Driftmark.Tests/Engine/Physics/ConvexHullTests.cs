using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Environment;

namespace Driftmark.Tests.Engine;

public class ConvexHullTests : PhysicsTest
{
    /// <summary>
    /// Point sets that are hard on a hull builder: long flat bands and straight rows (many points exactly coplanar or
    /// collinear), thousands of points, and coordinates far from the origin.
    /// </summary>
    private static Vector3[] PointsOf(string name) => name switch
    {
        "ship hull" => HullMeshes.ShipHull(62.5f, 10.1f, 3.5f, 4.242f, 1.5f, Color.Grey).Vertices,
        "submarine hull" => HullMeshes.SubmarineHull(95f, 8.3f, 13.3f, 12f, 5f, Color.Grey).Vertices,
        "small ship hull" => HullMeshes.ShipHull(8f, 2.2f, 0.6f, 0.924f, 0.3f, Color.Grey).Vertices,
        "cylinder" => MeshKit.Cylinder(2f, 5f, 48, Color.White).Vertices,
        "fine sphere" => MeshKit.Sphere(3f, 64, Color.White).Vertices,
        "lattice cube" => Lattice(9, Vector3.Zero),
        "lattice cube far out" => Lattice(5, new Vector3(4000f, -300f, 7000f)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Every point of an n × n × n lattice of unit spacing: flat faces, straight edges, interior points.</summary>
    private static Vector3[] Lattice(int n, Vector3 origin)
    {
        var pts = new List<Vector3>();
        for (int x = 0; x < n; x++)
            for (int y = 0; y < n; y++)
                for (int z = 0; z < n; z++)
                    pts.Add(origin + new Vector3(x, y, z));
        return pts.ToArray();
    }

    [Theory]
    [InlineData("ship hull")]
    [InlineData("submarine hull")]
    [InlineData("small ship hull")]
    [InlineData("cylinder")]
    [InlineData("fine sphere")]
    [InlineData("lattice cube")]
    [InlineData("lattice cube far out")]
    public void The_hull_is_a_closed_outward_surface_around_every_point(string name)
    {
        Vector3[] points = PointsOf(name);
        HullMesh? hull = ConvexHull.Build(points);
        Assert.NotNull(hull);
        var faces = hull.Faces;
        Vector3[] v = hull.Vertices;

        // Closed and two-sided at every edge: each directed edge once, and its reverse from the neighbouring face.
        var edges = new HashSet<(int, int)>();
        foreach (var (a, b, c) in faces)
        {
            Assert.True(edges.Add((a, b)) && edges.Add((b, c)) && edges.Add((c, a)), $"{name}: an edge is shared by more than two faces");
        }
        Assert.All(edges, e => Assert.Contains((e.Item2, e.Item1), edges));

        // A closed triangulated convex surface has exactly 2V − 4 faces; anything more is overlapping or folded faces.
        Assert.Equal(2 * v.Length - 4, faces.Count);
        Assert.Equal(v.Length, faces.SelectMany(f => new[] { f.A, f.B, f.C }).Distinct().Count());

        // Each vertex stands for an input point a grid step away at most.
        Vector3 min = points[0], max = points[0];
        foreach (Vector3 p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        float extent = (max - min).Length();
        for (int i = 0; i < v.Length; i++)
            Assert.True(Vector3.Distance(v[i], points[hull.Source[i]]) <= extent * 1e-5f, $"{name}: vertex {v[i]} strays from {points[hull.Source[i]]}");

        // Every input point lies on or behind every face (in doubles: thin faces along a curve are real and must
        // not be judged by a rounded normal), and no face lacks an area.
        double tolerance = extent * 1e-5;
        foreach (var (a, b, c) in faces)
        {
            var (ax, ay, az) = ((double)v[a].X, (double)v[a].Y, (double)v[a].Z);
            double ux = v[b].X - ax, uy = v[b].Y - ay, uz = v[b].Z - az;
            double wx = v[c].X - ax, wy = v[c].Y - ay, wz = v[c].Z - az;
            double nx = uy * wz - uz * wy, ny = uz * wx - ux * wz, nz = ux * wy - uy * wx;
            double len = Math.Sqrt(nx * nx + ny * ny + nz * nz);
            Assert.True(len > 0, $"{name}: a face has no area");
            foreach (Vector3 p in points)
            {
                double side = (nx * (p.X - ax) + ny * (p.Y - ay) + nz * (p.Z - az)) / len;
                Assert.True(side <= tolerance, $"{name}: {p} lies {side} outside the hull");
            }
        }
    }

    [Fact]
    public void A_lattice_hull_keeps_only_the_corners_of_its_flat_faces()
    {
        // Points on a flat face or a straight edge add nothing to the shape, and every one of them would be another
        // vertex for the solver's support search.
        Vector3[] points = Lattice(6, Vector3.Zero);
        var used = ConvexHull.Build(points)!.Vertices;
        Assert.Equal(8, used.Length);
        Assert.All(used, p => Assert.True((p.X is 0 or 5) && (p.Y is 0 or 5) && (p.Z is 0 or 5), $"{p} is not a corner"));
    }
}
