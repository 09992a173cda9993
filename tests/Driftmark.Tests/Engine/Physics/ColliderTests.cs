/*
 * Checks where colliders put their surfaces, by building small scenes and casting rays at
 * capsules, boxes, hulls, open meshes and terrain, and then checks which body a collider belongs
 * to. Expected hit points are worked out by hand from sizes, centres and parent transforms. Most
 * queries come straight after a component or transform was changed, with no step between, so such
 * changes must already show in the next query. Steps is called just where motion, rest or a logged
 * warning is being tested.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Mesh = Driftmark.Engine.Rendering.Mesh;

namespace Driftmark.Tests.Engine;

public class ColliderTests : PhysicsTest
{
    /// <summary>
    /// Pairs each value of Direction with the world axis the capsule must then lie along; the
    /// object is not rotated, so local and world axes agree.
    /// </summary>
    public static TheoryData<int, Vector3> CapsuleAxes => new()
    {
        { 0, Vector3.UnitX },
        { 1, Vector3.UnitY },
        { 2, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(CapsuleAxes))]
    public void A_capsule_lies_along_its_direction_with_its_full_height(int direction, Vector3 axis)
    {
        var o = new SceneObject("capsule");
        o.Transform.Position = new Vector3(0, 0, 0);
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f;
        // The height includes both round ends. Half of 4 puts the tips 2 from the centre, and the
        // ends' centres sit at 2 - 0.5 = 1.5, so a ray across at 1.2 still meets the straight
        // shaft at the full radius.
        cap.Height = 4f;
        cap.Direction = direction;
        cap.Center = new Vector3(0, 0, 0);
        // Cast inward along the axis: the tip is at half the height.
        Assert.True(Physics.Raycast(axis * 10f, -axis, out RaycastHit tip));
        Near(axis * 2f, tip.Point, 2e-3f);
        // Across the axis, one radius out, the shaft is still there at 1.2 along the axis.
        Vector3 across = direction == 1 ? Vector3.UnitX : Vector3.UnitY;
        Assert.True(Physics.Raycast(axis * 1.2f + across * 10f, -across, out RaycastHit side));
        Near(axis * 1.2f + across * 0.5f, side.Point, 2e-3f);
        Assert.False(Physics.Raycast(axis * 1.8f + across * 10f, -across, out _, 9.3f), "the rounded end is narrower");
    }

    [Fact]
    public void Box_centre_rotation_and_parent_scale_place_the_surface()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        // With false the child keeps its local pose, so it sits at the parent's origin, x = 5, and
        // takes on the parent's scale.
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalRotation = Quat.Euler(0, 90, 0); // local z points along world +x
        var box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        box.Center = new Vector3(0, 0, 1); // one local unit forward = two world units along +x
        // The scale of 2 acts on the centre offset and on the half size alike: 1 * 2 = 2 and 0.5 *
        // 2 = 1, giving a face at x = 8.
        Assert.True(Physics.Raycast(new Vector3(20, 0, 0), -Vector3.UnitX, out RaycastHit hit));
        Near(new Vector3(5 + 2 + 1, 0, 0), hit.Point, 2e-3f);
        Near(Vector3.UnitX, hit.Normal);

        // Changing only the parent must move and shrink the child's shape without a step: the face
        // is now at 5 + 1 + 0.5 = 6.5.
        parent.Transform.LocalScale = Vector3.One;
        Assert.True(Physics.Raycast(new Vector3(20, 0, 0), -Vector3.UnitX, out hit));
        Near(new Vector3(5 + 1 + 0.5f, 0, 0), hit.Point, 2e-3f);
        // Lengthening local z shows along world x because of the 90 degree yaw, with a half length
        // of 1.5. Had the size been applied in world axes, the face would have stayed at 6.5.
        box.Size = new Vector3(1, 1, 3);
        Assert.True(Physics.Raycast(new Vector3(20, 0, 0), -Vector3.UnitX, out hit));
        Near(new Vector3(5 + 1 + 1.5f, 0, 0), hit.Point, 2e-3f);
    }

    [Fact]
    public void The_hull_of_a_mesh_wraps_every_vertex_and_hits_where_the_mesh_is()
    {
        var mesh = TestMeshes.Ellipsoid(new Vector3(2, 1, 6), 11, 20); // an odd ring count puts a ring on the equator
        var o = new SceneObject("hull");
        o.AddComponent<MeshCollider>().Mesh = mesh;
        // Casts along each axis toward the centre, so the expected points are the ellipsoid's
        // radii 2, 1 and 6. The tolerance is wider than for boxes because the hull is made of flat
        // faces.
        foreach (var (from, dir, expected) in new[]
                 {
                     (new Vector3(0, 0, 20), -Vector3.UnitZ, new Vector3(0, 0, 6)),
                     (new Vector3(0, 20, 0), -Vector3.UnitY, new Vector3(0, 1, 0)),
                     (new Vector3(20, 0, 0), -Vector3.UnitX, new Vector3(2, 0, 0)),
                 })
        {
            Assert.True(Physics.Raycast(from, dir, out RaycastHit hit));
            Near(expected, hit.Point, 0.02f);
        }
        // Between rings the hull is flat, so it sits a little inside the smooth surface but never outside it.
        Assert.True(Physics.Raycast(new Vector3(20, 0.7f, 0), -Vector3.UnitX, out RaycastHit mid));
        // Solves (x / 2)² + y² = 1 for y = 0.7 at z = 0, which gives about 1.43. The range allows
        // 0.1 for the flat faces inward but almost nothing outward.
        float smoothX = 2f * MathF.Sqrt(1 - 0.7f * 0.7f);
        Assert.InRange(mid.Point.X, smoothX - 0.1f, smoothX + 1e-3f);

        // From inside its own hull a ray (and a line) sees only what lies beyond.
        Assert.False(Physics.Raycast(new Vector3(0, 0, 1), Vector3.UnitZ, out _));
        // The near face is at z = 11.5, well past the hull's tip at 6, so the line starting inside
        // the hull has one thing left to report.
        Box("beyond", new Vector3(0, 0, 12), Vector3.One);
        Assert.True(Physics.Linecast(new Vector3(0, 0, 1), new Vector3(0, 0, 20), out RaycastHit past));
        Assert.Equal("beyond", past.Collider.Name);
    }

    [Fact]
    public void Hull_building_keeps_only_the_outer_points_and_rejects_flat_sets()
    {
        var pts = new List<Vector3>();
        // The three low bits of i choose the signs of x, y and z, giving the eight corners of a
        // cube; i = 5 is binary 101 and gives (1, -1, 1). They take indices 0 to 7, which the
        // check on Source relies on.
        for (int i = 0; i < 8; i++) pts.Add(new Vector3((i & 1) * 2 - 1, ((i >> 1) & 1) * 2 - 1, ((i >> 2) & 1) * 2 - 1));
        var rng = new Random(7);
        // These points stay within 0.5 of the centre on each axis, strictly inside the cube, so
        // none can be a hull vertex.
        for (int i = 0; i < 50; i++) pts.Add(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
        var hull = Driftmark.Engine.Physics.ConvexHull.Build(pts)!;
        Assert.NotNull(hull);
        // Source holds indices into the input list, so an index of 8 or more would mean an
        // interior point was kept.
        Assert.All(hull.Source, i => Assert.True(i < 8, $"interior point {pts[i]} on the hull"));
        // Every face points outward: all points lie on or behind it.
        foreach (var (a, b, c) in hull.Faces)
        {
            Vector3 pa = hull.Vertices[a];
            // The order a, b, c sets which way the normal points, so a face wound backwards fails
            // here. The normal isn't normalised, so the tolerance scales with the face's area.
            Vector3 n = Vector3.Cross(hull.Vertices[b] - pa, hull.Vertices[c] - pa);
            Assert.All(pts, p => Assert.True(Vector3.Dot(n, p - pa) <= 1e-4f));
        }
        // All five points have y = 0, so they enclose no volume and Build returns null; callers
        // must check for that.
        Assert.Null(Driftmark.Engine.Physics.ConvexHull.Build(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1, 0, 1), new Vector3(2, 0, 3) }));
    }

    [Fact]
    public void A_flat_or_missing_mesh_warns_and_falls_back()
    {
        var flat = Mesh.Plane(4, 4, 2, 2, Color.White);
        var o = new SceneObject("deck");
        o.AddComponent<MeshCollider>().Mesh = flat;
        // A flat mesh can't form a hull, yet its surface at y = 0 must still stop a ray from
        // above, besides the warning being logged.
        Assert.True(Physics.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY, out RaycastHit hit));
        Near(0f, hit.Point.Y, 2e-3f);
        Assert.True(Log.Contains("spans no volume"));
        var empty = new SceneObject("empty");
        empty.AddComponent<MeshCollider>();
        // No query touches the collider without a mesh, so a step is run before the log is read.
        Steps(1);
        Assert.True(Log.Contains("has no mesh"));
    }

    [Fact]
    public void A_mesh_that_is_not_convex_keeps_its_hollows_when_static()
    {
        // A U-shaped trough: rays into the hollow reach the floor, not the rim's hull.
        var v = new[]
        {
            new Vector3(-3, 0, -1), new Vector3(3, 0, -1), new Vector3(3, 0, 1), new Vector3(-3, 0, 1), // floor
            new Vector3(-3, 2, -1), new Vector3(-3, 2, 1), new Vector3(3, 2, -1), new Vector3(3, 2, 1),   // rims
        };
        // The triangles use only vertices 0 to 3. The rim points 4 to 7 belong to no triangle, so
        // the mesh surface is just the floor, but they still count as points when the hull is
        // built.
        int[] t = { 0, 3, 2, 0, 2, 1 }; // floor, facing up
        var mesh = new Mesh();
        mesh.Set(v, t);
        var o = new SceneObject("trough");
        var mc = o.AddComponent<MeshCollider>();
        mc.Mesh = mesh;
        mc.Convex = false;
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out RaycastHit floor));
        Near(0f, floor.Point.Y, 1e-3f);
        // Switching to convex must rebuild the shape at once: the hull spans all eight points, so
        // its top lies at the rim height, y = 2, and covers the hollow.
        mc.Convex = true;
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out RaycastHit hull));
        Near(2f, hull.Point.Y, 1e-3f);
    }

    [Fact]
    public void Terrain_height_sampling_matches_the_surface_rays_hit()
    {
        var heights = new float[33, 33];
        for (int x = 0; x <= 32; x++)
            for (int z = 0; z <= 32; z++)
                heights[x, z] = MathF.Sin(x * 0.4f) * 3f + MathF.Cos(z * 0.3f) * 2f - 10f;
        var o = new SceneObject("terrain") { Layer = 9 };
        o.Transform.Position = new Vector3(100, 5, -50);
        var terrain = o.AddComponent<TerrainCollider>();
        // 33 samples make 32 cells of 2 units, 64 across, and the origin of -32 centres them on
        // the object. Index 16 therefore lies at local 0, which is world x = 100, z = -50.
        terrain.Grid = new HeightGrid(heights, 2f, new Vector3(-32, 0, -32));
        var rng = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            // Picks points up to 31 units either side of the centre, one unit short of the grid's
            // edge, so that each ray has ground below it.
            var p = new Vector3(100 - 31 + rng.NextSingle() * 62, 50, -50 - 31 + rng.NextSingle() * 62);
            Assert.True(Physics.Raycast(p, -Vector3.UnitY, out RaycastHit hit, 200f, 1 << 9));
            // SampleHeight is measured from the object's height, while the ray reports a world
            // height, so the object's y of 5 is added before comparing.
            Near(hit.Point.Y, terrain.SampleHeight(p) + o.Transform.Position.Y, 2e-3f);
        }
        // At a vertex the sample is the grid height itself, measured from the object's own height.
        Near(heights[16, 16], terrain.SampleHeight(new Vector3(100, 0, -50)), 1e-4f);
        Near(heights[0, 0], terrain.SampleHeight(new Vector3(0, 0, -1000)), 1e-4f); // outside: nearest edge
        // Each axis is clamped separately: x runs off the high end to index 32 while z runs off
        // the low end to index 0.
        Near(heights[32, 0], terrain.SampleHeight(new Vector3(1000, 0, -1000)), 1e-4f);
        // A terrain collider with no grid reports height 0 and doesn't throw.
        Assert.Equal(0f, new SceneObject("bare").AddComponent<TerrainCollider>().SampleHeight(Vector3.Zero));
    }

    [Fact]
    public void A_terrain_surface_stops_things_from_above_only()
    {
        var o = new SceneObject("terrain");
        o.AddComponent<TerrainCollider>().Grid = new HeightGrid(new float[5, 5], 1f, Vector3.Zero);
        Assert.True(Physics.Raycast(new Vector3(2, 3, 2), -Vector3.UnitY, out RaycastHit hit));
        Near(Vector3.UnitY, hit.Normal);
        // The same column from below: the ray meets the back of the surface and must pass through
        // it unreported.
        Assert.False(Physics.Raycast(new Vector3(2, -3, 2), Vector3.UnitY, out _));
    }

    [Fact]
    public void Bad_height_grids_are_refused_or_repaired()
    {
        // A single row of samples encloses no cell, so it is refused, as is a cell size of zero
        // below.
        Assert.Throws<ArgumentException>(() => new HeightGrid(new float[1, 5], 1f, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightGrid(new float[3, 3], 0f, Vector3.Zero));
        var h = new float[3, 3];
        // One bad sample doesn't reject the whole grid: it reads back as 0 and a warning is
        // logged.
        h[1, 1] = float.NaN;
        var grid = new HeightGrid(h, 1f, Vector3.Zero);
        Assert.Equal(0f, grid[1, 1]);
        Assert.True(Log.Contains("not numbers"));
        Assert.Equal(0f, grid.HeightAt(float.NaN, 1f));
    }

    [Fact]
    public void Colliders_on_children_ride_the_parent_body_and_add_to_its_mass_centre()
    {
        var hull = new SceneObject("hull");
        var rb = Body(hull, mass: 10f, gravity: false);
        var bow = new SceneObject("bow");
        bow.Transform.SetParent(hull.Transform, false);
        bow.Transform.LocalPosition = new Vector3(0, 0, 3);
        bow.AddComponent<BoxCollider>().Size = Vector3.One;
        var stern = new SceneObject("stern");
        stern.Transform.SetParent(hull.Transform, false);
        stern.Transform.LocalPosition = new Vector3(0, 0, -1);
        stern.AddComponent<BoxCollider>().Size = Vector3.One;
        // The hull has no collider of its own. Two equal cubes at z = 3 and z = -1 weigh the same,
        // so the centre is (3 - 1) / 2 = 1, known before any step has run.
        Near(new Vector3(0, 0, 1), rb.CenterOfMass, 1e-4f);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 20), -Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(rb, bow.GetComponent<BoxCollider>()!.AttachedRigidbody);

        rb.Velocity = new Vector3(1, 0, 0);
        // Fifty steps at speed 1 cover one unit, so a step is 0.02 s. The bow has no body and must
        // be carried along through its parent.
        Steps(50);
        Near(new Vector3(1, 0, 3), bow.Transform.Position, 1e-3f);
        Assert.True(Physics.Raycast(new Vector3(1, 0, 20), -Vector3.UnitZ, out hit));
        Near(3.5f, hit.Point.Z, 1e-3f);
    }

    [Fact]
    public void A_body_added_later_takes_over_static_colliders_and_a_child_moved_out_becomes_static()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var piece = Box("piece", new Vector3(0, 3, 0), Vector3.One);
        var collider = piece.GetComponent<BoxCollider>()!;
        // Without a body the piece is static and must hang at y = 3, though nothing supports it.
        Steps(5);
        Near(3f, piece.Transform.Position.Y, 1e-5f);
        Assert.Null(collider.AttachedRigidbody);

        var rb = Body(piece); // break-up: the piece gets its own body and falls
        Assert.Same(rb, collider.AttachedRigidbody);
        Steps(100);
        // The ground's top is at y = 0, so the unit cube comes to rest with its centre at 0.5.
        Near(0.5f, piece.Transform.Position.Y, 0.03f);

        var holder = new SceneObject("holder");
        var part = Box("part", new Vector3(0, 0.5f, 3), Vector3.One);
        part.Transform.SetParent(piece.Transform, true);
        Assert.Same(rb, part.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // The holder has no body, so leaving the piece detaches the collider from rb at once. It
        // must not vanish: the ray below still finds it as a static shape.
        part.Transform.SetParent(holder.Transform, true);
        Assert.Null(part.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(Physics.Raycast(new Vector3(part.Transform.Position.X, 10, part.Transform.Position.Z), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal("part", hit.Collider.Name);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void A_disabled_collider_is_gone_until_enabled_again()
    {
        var box = Box("box", new Vector3(0, 0, 5), Vector3.One);
        var c = box.GetComponent<BoxCollider>()!;
        c.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        c.Enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // DestroyImmediate takes the collider out of queries straight away, with no step needed.
        SceneObject.DestroyImmediate(box);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }
}
