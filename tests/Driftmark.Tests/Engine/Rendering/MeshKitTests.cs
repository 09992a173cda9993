/*
 * Checks the meshes MeshKit builds, merges and splits, and the batches StaticBatcher makes from
 * them. Shapes are judged by geometry rather than by stored tables: signed volume, bounds, and the
 * direction of the cross product of a triangle's edges, which shows its winding.
 * AssertFacesOutward and AssertClose serve the primitives, while terrain and grid tests require
 * upward triangles instead. The batching test also renders a frame to count the draws that remain.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;

namespace Driftmark.Tests.Engine.Rendering;

public class MeshKitTests : EngineTest
{
    /// <summary>Every triangle faces away from the mesh's centre (for shapes that are convex).</summary>
    private static void AssertFacesOutward(Mesh m)
    {
        // The middle of the bounds serves as an inside point. In a convex shape an outward
        // triangle's normal points away from it; a hollow shape could fail here while wound
        // correctly.
        Vector3 centre = (m.BoundsMin + m.BoundsMax) * 0.5f;
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Triangles[t]], b = m.Vertices[m.Triangles[t + 1]], c = m.Vertices[m.Triangles[t + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no dependable normal, so it is passed over.
            if (n.LengthSquared() < 1e-10f) continue;
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centre) > 0f, $"triangle {t / 3} of {m.Name} faces inward");
        }
    }

    /// <summary>
    /// The tolerance is a share of the expected value, so an expected zero would accept only an
    /// exact zero.
    /// </summary>
    private static void AssertClose(float expected, float actual, float relative) =>
        Assert.True(MathF.Abs(expected - actual) <= relative * MathF.Abs(expected), $"expected about {expected}, got {actual}");

    [Fact]
    public void Primitives_are_closed_face_outward_and_hold_their_volume()
    {
        Mesh box = MeshKit.Box(new Vector3(2, 3, 4), Color.White);
        // 2 × 3 × 4 = 24. The sign matters too: triangles wound inward would give a negative
        // volume.
        Assert.Equal(24f, MeshKit.SignedVolume(box), 3);
        Assert.Equal(new Vector3(-1, -1.5f, -2), box.BoundsMin);
        AssertFacesOutward(box);

        Mesh cyl = MeshKit.Cylinder(1f, 2f, 64, Color.White);
        // π · 1² · 2 for the true cylinder. A 64-sided prism inscribed in it holds about 0.16%
        // less, well within the 1% allowed.
        AssertClose(2f * MathF.PI, MeshKit.SignedVolume(cyl), 0.01f);
        AssertFacesOutward(cyl);

        Mesh cap = MeshKit.Capsule(1f, 4f, 48, Color.White);
        // The height of 4 includes both caps: a middle part 2 long gives 2π and the two half
        // spheres of radius 1 give 4/3 π. The top at y = 2 confirms it.
        AssertClose(MathF.PI * 2f + 4f / 3f * MathF.PI, MeshKit.SignedVolume(cap), 0.03f);
        Assert.Equal(2f, cap.BoundsMax.Y, 3);
        AssertFacesOutward(cap);

        Mesh sphere = MeshKit.Sphere(2f, 48, Color.White);
        AssertClose(4f / 3f * MathF.PI * 8f, MeshKit.SignedVolume(sphere), 0.03f);
        // Normals point the way the faces do.
        for (int i = 0; i < sphere.VertexCount; i++)
            Assert.True(Vector3.Dot(sphere.Normals[i], sphere.Vertices[i]) > 0f);
    }

    [Fact]
    public void Terrain_stands_on_its_grid_faces_up_and_is_coloured_by_height()
    {
        // The first index runs along x and the second along z, while vertices are stored row by
        // row in x: vertex = z * 4 + x. So h[1, 1] becomes vertex 5, at (2, 10, 2) with a cell
        // size of 2.
        var h = new float[4, 3];
        h[1, 1] = 10f;
        h[3, 2] = float.NaN; // a damaged height is laid flat rather than poisoning the mesh
        Mesh t = MeshKit.Terrain(h, 2f, y => y > 5f ? Color.Green : Color.Blue);
        Assert.Equal(12, t.VertexCount);
        // 4 by 3 points enclose 3 by 2 cells, with two triangles to a cell.
        Assert.Equal(3 * 2 * 2, t.TriangleCount);
        Assert.Equal(new Vector3(2, 10, 2), t.Vertices[1 * 4 + 1]);
        Assert.Equal(new Vector3(6, 0, 4), t.Vertices[2 * 4 + 3]);
        Assert.Equal(Color.Green, t.Colors[1 * 4 + 1]);
        Assert.Equal(Color.Blue, t.Colors[0]);
        for (int i = 0; i < t.Triangles.Length; i += 3)
        {
            Vector3 a = t.Vertices[t.Triangles[i]], b = t.Vertices[t.Triangles[i + 1]], c = t.Vertices[t.Triangles[i + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        }
        // A single row of heights encloses no cell, so the result is an empty mesh rather than an
        // error.
        Assert.Equal(0, MeshKit.Terrain(new float[1, 5], 1f, _ => Color.White).VertexCount);
    }

    [Fact]
    public void Merge_places_each_part_and_keeps_mirrored_parts_facing_out()
    {
        Mesh box = MeshKit.Box(Vector3.One, Color.Red);
        Mesh merged = MeshKit.Merge(new[]
        {
            (box, Matrix4x4.CreateTranslation(10, 0, 0)),
            (box, Matrix4x4.CreateScale(-2f, 1f, 1f)), // mirrored and doubled
        });
        Assert.Equal(48, merged.VertexCount);
        Assert.Equal(24, merged.TriangleCount);
        // 1 for the plain box plus 2 for the stretched one. A negative scale reverses winding, so
        // without turning those triangles back the mirrored part would count as -2 and the sum
        // would be -1.
        Assert.Equal(3f, MeshKit.SignedVolume(merged), 3);
        Assert.Equal(10.5f, merged.BoundsMax.X, 4);
        // The mirrored box spans 0.5 × 2 = 1 either side of the origin.
        Assert.Equal(-1f, merged.BoundsMin.X, 4);
        Assert.All(merged.Colors, c => Assert.Equal(Color.Red, c));
        Assert.Equal(0, MeshKit.Merge(Array.Empty<(Mesh, Matrix4x4)>()).VertexCount);
    }

    [Fact]
    public void Static_batching_merges_parts_of_one_look_into_one_draw()
    {
        new SceneObject("Cam").AddComponent<Camera>();
        var ship = new SceneObject("Ship");
        ship.Transform.Position = new Vector3(0, 0, 50);
        // Builds a unit box under the ship. Specular is set only when positive, so the other
        // materials carry no property of their own and can share a batch.
        MeshRenderer Part(Vector3 at, Color color, ShaderKind kind, float spec = 0f)
        {
            var o = new SceneObject("Part");
            o.Transform.SetParent(ship.Transform, false);
            o.Transform.LocalPosition = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshKit.Box(Vector3.One, Color.White);
            r.Material = new Material(kind, color);
            if (spec > 0f) r.Material.SetFloat("_Specular", spec);
            return r;
        }
        MeshRenderer red = Part(new Vector3(0, 0, 0), Color.Red, ShaderKind.Lit);
        Part(new Vector3(0, 2, 0), Color.Green, ShaderKind.Lit);
        Part(new Vector3(0, 4, 0), Color.Blue, ShaderKind.Lit);
        Part(new Vector3(0, 6, 0), Color.White, ShaderKind.Unlit);
        Part(new Vector3(0, 8, 0), Color.White, ShaderKind.Unlit);
        MeshRenderer shiny = Part(new Vector3(0, 10, 0), Color.White, ShaderKind.Lit, spec: 1f);

        List<MeshRenderer> batches = StaticBatcher.Combine(ship);
        // Three lit parts make one batch and two unlit parts another; the shiny part has no
        // partner. Colour does not divide the parts, because it can move into the vertices.
        Assert.Equal(2, batches.Count);
        Assert.False(red.Enabled);
        Assert.True(shiny.Enabled, "a part whose material differs in a property stays on its own");
        MeshRenderer lit = batches.Single(b => b.Material.Shader == ShaderKind.Lit);
        // The parts' colours now live in the vertex colours, so the batch material is white and
        // does not tint them a second time.
        Assert.Equal(Color.White, lit.Material.Color);
        Assert.Contains(Color.Red, lit.Mesh!.Colors);
        Assert.Contains(Color.Blue, lit.Mesh.Colors);
        Assert.Equal(4f + 0.5f, lit.Mesh.BoundsMax.Y, 4); // in the ship's frame

        var backend = new HeadlessBackend();
        backend.Render();
        // Two batches and the shiny part. The merged parts must be disabled, or they would be
        // drawn again beside their batch.
        Assert.Equal(3, backend.LastFrame.MeshDraws);
    }

    [Fact]
    public void A_water_grid_is_fine_in_the_middle_and_reaches_its_edges()
    {
        Mesh g = MeshKit.Grid(1000f, 40, 0.25f, Color.Blue);
        Assert.Equal(41 * 41, g.VertexCount);
        Assert.Equal(-500f, g.BoundsMin.X, 3);
        Assert.Equal(500f, g.BoundsMax.Z, 3);
        // Row 20 of 41 is the middle one, and vertex 20 within it is the centre, so this measures
        // the first cell to its right; the edge cell is the last in the same row.
        float middle = g.Vertices[20 * 41 + 21].X - g.Vertices[20 * 41 + 20].X;
        float edge = g.Vertices[20 * 41 + 40].X - g.Vertices[20 * 41 + 39].X;
        // An even grid's cell would be 1000 / 40 = 25, so the middle one must measure 6.25 to 7.5.
        Assert.InRange(middle, 1000f / 40f * 0.25f, 1000f / 40f * 0.3f); // about a quarter of an even grid's cell
        Assert.True(edge > 5f * middle);
        for (int i = 0; i < g.Triangles.Length; i += 3)
        {
            Vector3 a = g.Vertices[g.Triangles[i]], b = g.Vertices[g.Triangles[i + 1]], c = g.Vertices[g.Triangles[i + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        }
    }

    [Fact]
    public void Tiles_hold_every_triangle_once_each_within_its_own_square()
    {
        Mesh g = MeshKit.Grid(600f, 30, 1f, Color.Blue);
        List<Mesh> tiles = MeshKit.SplitIntoTiles(g, 3, 3);
        Assert.Equal(9, tiles.Count);
        Assert.Equal(g.TriangleCount, tiles.Sum(t => t.TriangleCount));
        // 600 / 3 = 200 a tile, with a little room for rounding.
        Assert.All(tiles, t => Assert.True(t.BoundsMax.X - t.BoundsMin.X <= 200f + 1e-3f));
        // Keyed on exact corner positions in order, so a tile may renumber its vertices but must
        // not move them or change a triangle's corner order. The count above catches dropped
        // triangles; this catches altered ones.
        var original = new HashSet<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < g.Triangles.Length; i += 3) original.Add((g.Vertices[g.Triangles[i]], g.Vertices[g.Triangles[i + 1]], g.Vertices[g.Triangles[i + 2]]));
        foreach (Mesh t in tiles)
            for (int i = 0; i < t.Triangles.Length; i += 3)
                Assert.Contains((t.Vertices[t.Triangles[i]], t.Vertices[t.Triangles[i + 1]], t.Vertices[t.Triangles[i + 2]]), original);
        Assert.Single(MeshKit.SplitIntoTiles(MeshKit.Box(Vector3.One, Color.White), 1, 1));
    }
}
