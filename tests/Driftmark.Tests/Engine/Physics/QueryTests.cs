/*
 * Checks the scene queries: rays, lines, sphere and capsule sweeps, and overlap tests. Each test
 * lays out a few boxes, mostly along +z from the origin, so that the expected distances follow
 * from box faces and sweep radii. No test runs a physics step, so the queries must work from the
 * objects as they stand at the time of the call. Single casts give the nearest hit and skip what
 * they start inside, whereas the "All" sweeps also list what the start overlaps.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;

namespace Driftmark.Tests.Engine;

public class QueryTests : PhysicsTest
{
    [Fact]
    public void A_ray_reports_point_normal_distance_collider_and_body()
    {
        var box = Box("box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        var rb = Body(box, gravity: false);
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 5), out RaycastHit hit)); // direction need not be unit
        Near(new Vector3(0, 0, 9), hit.Point);
        Near(-Vector3.UnitZ, hit.Normal);
        // The distance is in world units, not in multiples of the direction vector: with a
        // direction of length 5 that would give 1.8.
        Near(9f, hit.Distance);
        Assert.Same(box.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(box.Transform, hit.Transform);
        // The two lengths bracket the near face at z = 9, so the range limit is tested on both
        // sides.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 8.9f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 9.1f));
    }

    [Fact]
    public void Queries_see_transforms_moved_since_the_last_step()
    {
        var box = Box("box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        // Starts at y = 5, clear of the ray, so the second raycast can miss once the first box is
        // gone.
        var body = Box("body", new Vector3(0, 5, 10), new Vector3(2, 2, 2));
        Body(body, gravity: false);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.Transform.Position = new Vector3(50, 0, 10);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit miss));
        // A miss leaves the out value at its default rather than holding an earlier or partial
        // hit.
        Assert.Null(miss.Collider);
        Assert.Equal(default, miss.Point);
        // The same must hold for an object with a Rigidbody, whose transform is also moved here
        // without a step.
        body.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("body", hit.Collider.Name);
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 20), 0.1f));
    }

    /// <summary>
    /// The expected name is that of the nearest object the mask admits, and null stands for a miss.
    /// With layers 8 and 9 both set, the vessel at z = 10 hides the terrain at z = 20.
    /// </summary>
    public static TheoryData<int, string?> Masks => new()
    {
        // vessel on layer 8 at z 10, terrain on layer 9 at z 20, an effect on layer 10 at z 5
        { Physics.AllLayers, "effect" },
        { 1 << 8, "vessel" },
        { 1 << 9, "terrain" },
        { (1 << 8) | (1 << 9), "vessel" },
        { 1 << 14, null },
        { 0, null },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Casts_only_see_the_layers_in_their_mask(int mask, string? expected)
    {
        Box("effect", new Vector3(0, 0, 5), Vector3.One, layer: 10);
        Box("vessel", new Vector3(0, 0, 10), Vector3.One, layer: 8);
        Box("terrain", new Vector3(0, 0, 20), Vector3.One, layer: 9);
        Vector3 from = Vector3.Zero, to = new(0, 0, 30);

        Assert.Equal(expected, Physics.Raycast(from, Vector3.UnitZ, out RaycastHit ray, 100f, mask) ? ray.Collider.Name : null);
        Assert.Equal(expected, Physics.Linecast(from, to, out RaycastHit line, mask) ? line.Collider.Name : null);
        Assert.Equal(expected != null, Physics.Linecast(from, to, mask));
        Assert.Equal(expected, Physics.SphereCast(from, 0.2f, Vector3.UnitZ, out RaycastHit sphere, 100f, mask) ? sphere.Collider.Name : null);
        // The capsule lies across the path, from x = −1 to 1, and is swept sideways along z.
        Assert.Equal(expected, Physics.CapsuleCast(from - Vector3.UnitX, from + Vector3.UnitX, 0.2f, Vector3.UnitZ, out RaycastHit cap, 100f, mask)
            ? cap.Collider.Name : null);
        RaycastHit[] all = Physics.SphereCastAll(from, 0.2f, Vector3.UnitZ, 100f, mask);
        Assert.Equal(expected, all.Length > 0 ? all[0].Collider.Name : null);
        // An overlap gives only yes or no. The capsule spans z = 0 to 30 and so runs through all
        // three boxes, leaving the mask to decide.
        Assert.Equal(expected != null, Physics.CheckCapsule(from, to, 0.2f, mask));
    }

    [Fact]
    public void A_cast_from_inside_a_collider_skips_it_and_finds_the_next()
    {
        Box("hull", Vector3.Zero, new Vector3(4, 4, 4), layer: 8);
        Box("other", new Vector3(0, 0, 10), new Vector3(2, 2, 2), layer: 8);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit ray));
        Assert.Equal("other", ray.Collider.Name);
        // The far side of the hull at z = 2 is not reported; the distance runs from the start to
        // the next box's face at z = 9.
        Near(9f, ray.Distance);

        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 20), out RaycastHit line));
        Assert.Equal("other", line.Collider.Name);
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 5)), "a line that ends before the next hull finds nothing");

        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out RaycastHit sphere, 50f));
        Assert.Equal("other", sphere.Collider.Name);
        // The sphere's front leads its centre by the radius: 9 − 0.5 = 8.5.
        Near(8.5f, sphere.Distance);

        Assert.True(Physics.CapsuleCast(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, Vector3.UnitZ, out RaycastHit cap, 50f));
        Assert.Equal("other", cap.Collider.Name);

        // From outside, the first hull is what a ray meets.
        Assert.True(Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out RaycastHit outside));
        Assert.Equal("hull", outside.Collider.Name);
        Near(8f, outside.Distance);
    }

    [Fact]
    public void Sweeps_report_point_normal_and_distance_of_the_first_touch()
    {
        Box("wall", new Vector3(0, 0, 10), new Vector3(4, 4, 2));
        Assert.True(Physics.SphereCast(new Vector3(0.5f, 0, 0), 0.5f, Vector3.UnitZ, out RaycastHit hit, 20f));
        Near(8.5f, hit.Distance);
        Near(new Vector3(0.5f, 0, 9), hit.Point, 2e-3f);
        Near(-Vector3.UnitZ, hit.Normal);
        // Falls 0.1 short of the touch at 8.5.
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 8.4f));

        // A capsule lying along x, swept down onto the wall's top face (y = 2).
        Assert.True(Physics.CapsuleCast(new Vector3(-1, 5, 10), new Vector3(1, 5, 10), 0.5f, -Vector3.UnitY, out RaycastHit cap, 10f));
        // From y = 5, less the radius 0.5, down to the top face at 2 leaves 2.5.
        Near(2.5f, cap.Distance);
        Near(Vector3.UnitY, cap.Normal);
        // Only the height is checked, because the capsule lies flat on the face and touches it
        // along a line, where any x from −1 to 1 is as good.
        Near(2f, cap.Point.Y, 2e-3f);
    }

    [Fact]
    public void All_hits_come_nearest_first_and_include_what_the_start_overlaps_at_distance_zero()
    {
        // Created out of distance order, so a result in order of creation would fail. "beyond" has
        // its face at z = 59, past the 40-unit sweep, and "aside" begins at x = 9, well outside
        // the radius of 0.5.
        Box("start", Vector3.Zero, new Vector3(2, 2, 2), layer: 8);
        Box("far", new Vector3(0, 0, 30), new Vector3(2, 2, 2), layer: 8);
        Box("near", new Vector3(0.5f, 0, 10), new Vector3(2, 2, 2), layer: 8);
        Box("mid", new Vector3(-0.5f, 0, 20), new Vector3(2, 2, 2), layer: 8);
        Box("beyond", new Vector3(0, 0, 60), new Vector3(2, 2, 2), layer: 8);
        Box("aside", new Vector3(10, 0, 15), new Vector3(2, 2, 2), layer: 8);

        RaycastHit[] hits = Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 40f, 1 << 8);
        Assert.Equal(new[] { "start", "near", "mid", "far" }, hits.Select(h => h.Collider.Name).ToArray());
        Assert.Equal(0f, hits[0].Distance);
        // An overlap at the start has no face of first touch; its normal is the reverse of the
        // sweep direction.
        Near(-Vector3.UnitZ, hits[0].Normal);
        Assert.Equal(Vector3.Zero, hits[0].Point);
        Near(8.5f, hits[1].Distance);
        Near(18.5f, hits[2].Distance);
        Near(28.5f, hits[3].Distance);
        foreach (RaycastHit h in hits.Skip(1)) Near(-Vector3.UnitZ, h.Normal);

        RaycastHit[] caps = Physics.CapsuleCastAll(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, Vector3.UnitZ, 40f, 1 << 8);
        Assert.Equal(new[] { "start", "near", "mid", "far" }, caps.Select(h => h.Collider.Name).ToArray());
        Assert.Empty(Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 40f, 1 << 9));
    }

    [Fact]
    public void Triggers_are_skipped_by_queries_unless_asked()
    {
        var zone = Box("zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        // The zone lies between the origin and the wall, so a query that took triggers into
        // account would report it first.
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        Box("wall", new Vector3(0, 0, 10), new Vector3(2, 2, 2));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.AllLayers, QueryTriggers.Collide));
        Assert.Equal("zone", hit.Collider.Name);
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 5), 0.5f));
        Assert.Single(Physics.OverlapSphere(new Vector3(0, 0, 5), 0.5f, Physics.AllLayers, QueryTriggers.Collide));
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 5), 0.5f));
        // The sweep passes right through the zone and still lists only the wall.
        Assert.Equal(new[] { "wall" }, Physics.SphereCastAll(Vector3.Zero, 0.3f, Vector3.UnitZ, 20f).Select(h => h.Collider.Name));
    }

    [Fact]
    public void Overlaps_list_each_collider_once_including_ones_that_swallow_the_sphere()
    {
        // Reaches 5 units each way, so the sphere of radius 1.2 lies wholly inside it and touches
        // none of its faces.
        var big = Box("big", Vector3.Zero, new Vector3(10, 10, 10), layer: 8);
        Box("small", new Vector3(1.5f, 0, 0), new Vector3(1, 1, 1), layer: 8);
        // Begins at x = 2.7, beyond the sphere's reach of 1.2.
        Box("apart", new Vector3(3.2f, 0, 0), new Vector3(1, 1, 1), layer: 8);
        Box("rock", new Vector3(0, 0, 1), new Vector3(1, 1, 1), layer: 9);
        var terrain = new SceneObject("terrain") { Layer = 9 };
        terrain.Transform.Position = new Vector3(-20, -1, -20);
        terrain.AddComponent<TerrainCollider>().Grid = new HeightGrid(new float[41, 41], 1f, Vector3.Zero);

        // Sorted by name so that the test does not depend on the order in which overlaps are
        // listed.
        var inside = Physics.OverlapSphere(Vector3.Zero, 1.2f, 1 << 8).Select(c => c.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "big", "small" }, inside);
        var ground = Physics.OverlapSphere(new Vector3(0, -0.5f, 0), 2f, 1 << 9).Select(c => c.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "rock", "terrain" }, ground); // the terrain once, however many triangles it touches
        Assert.True(Physics.CheckSphere(Vector3.Zero, 0.1f, 1 << 8));
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 1), 0.4f, 1 << 14));
        // The rock's face is 0.5 from the capsule's axis, within the radius of 0.6; the lower end
        // also dips to −1.1, below the terrain at −1.
        Assert.True(Physics.CheckCapsule(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.6f, 1 << 9));
        Assert.False(Physics.CheckCapsule(new Vector3(8, 3, 8), new Vector3(9, 3, 9), 0.5f, 1 << 9));
        // A deactivated object must drop out of queries at once, without a step in between.
        big.SetActive(false);
        Assert.Equal(new[] { "small" }, Physics.OverlapSphere(Vector3.Zero, 1.2f, 1 << 8).Select(c => c.Name));
    }

    [Fact]
    public void Unusable_input_is_a_miss_not_a_crash()
    {
        // Stands on the +z ray with its face at 4.5, so the misses along +z come from the bad
        // argument and not from an empty path.
        Box("box", new Vector3(0, 0, 5), Vector3.One);
        Vector3 nan = new(float.NaN, 0, 0);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out RaycastHit hit));
        Assert.Null(hit.Collider);
        Assert.False(Physics.Raycast(nan, Vector3.UnitZ, out _));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, float.NaN));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, -1f));
        Assert.False(Physics.Linecast(Vector3.Zero, Vector3.Zero));
        Assert.False(Physics.SphereCast(Vector3.Zero, -1f, Vector3.UnitZ, out _, 10f));
        Assert.False(Physics.SphereCast(Vector3.Zero, float.NaN, Vector3.UnitZ, out _, 10f));
        // A radius of zero counts as unusable for a sweep, just like a negative one or NaN.
        Assert.Empty(Physics.SphereCastAll(Vector3.Zero, 0f, Vector3.UnitZ, 10f));
        Assert.Empty(Physics.OverlapSphere(nan, 1f));
        Assert.False(Physics.CheckCapsule(Vector3.Zero, nan, 1f));
        Assert.True(Physics.CapsuleCast(Vector3.Zero, Vector3.Zero, 0.2f, Vector3.UnitZ, out RaycastHit degenerate, 10f),
            "a capsule with both ends together is a sphere");
        // The face at 4.5 less the radius of 0.2.
        Near(4.3f, degenerate.Distance);

        // Must stay last: the checks above need the box, and those below expect a miss or an empty
        // array once the world is gone.
        Runtime.Reset(); // no world at all
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 1f));
        Assert.Empty(Physics.SphereCastAll(Vector3.Zero, 1f, Vector3.UnitZ));
    }
}
