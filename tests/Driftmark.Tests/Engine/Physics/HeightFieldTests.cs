/*
 * Checks the terrain collider both as ground that bodies collide with and as a shape that queries
 * find. The drop, ball and query tests share the island that Island builds, while the keel test
 * lays a small grid of its own. The dynamic tests place a body, run Steps and look at where it
 * ended up; the drop and ball tests compare its height with what Ground samples beneath it.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;

namespace Driftmark.Tests.Engine;

/// <summary>The terrain as a height field: bodies rest on it, fast ones do not pass through, and casts find it.</summary>
public sealed class HeightFieldTests : PhysicsTest
{
    /// <summary>A sea bed at −20 over 400 × 400 units with a cone-shaped island rising to +15 at the centre.</summary>
    private static TerrainCollider Island()
    {
        const int n = 80;
        var heights = new float[n + 1, n + 1];
        for (int x = 0; x <= n; x++)
            for (int z = 0; z <= n; z++)
            {
                // Grid points are 5 units apart, so d is in world units from the centre. The slope
                // of 0.35 brings the height from 15 to 0 at d ≈ 42.9 and to −20 at d = 100, where
                // Max flattens it into the sea bed.
                float d = Vector2.Distance(new Vector2(x, z), new Vector2(n / 2f, n / 2f)) * 5f;
                heights[x, z] = MathF.Max(-20f, 15f - d * 0.35f);
            }
        var o = new SceneObject("terrain") { Layer = 9 };
        // Half the 400-unit width, so that the peak at grid point (40, 40) stands at world x = z =
        // 0.
        o.Transform.Position = new Vector3(-200, 0, -200);
        var t = o.AddComponent<TerrainCollider>();
        t.Grid = new HeightGrid(heights, 5f, Vector3.Zero);
        return t;
    }

    private static float Ground(TerrainCollider t, Vector3 p) => t.SampleHeight(p) + t.Transform.Position.Y;

    [Theory]
    [InlineData(0f, 40f)]   // on the island's slope
    [InlineData(150f, 0f)]  // on the flat sea bed
    public void A_hull_dropped_on_the_ground_comes_to_rest_on_it(float x, float z)
    {
        TerrainCollider t = Island();
        var hull = new SceneObject("hull") { Layer = 8 };
        float ground = Ground(t, new Vector3(x, 0, z));
        hull.Transform.Position = new Vector3(x, ground + 4f, z);
        hull.AddComponent<MeshCollider>().Mesh = TestMeshes.Ellipsoid(new Vector3(2f, 1.5f, 8f), 11, 18);
        var rb = Body(hull, mass: 5000f);
        rb.Drag = 0.5f;
        rb.AngularDrag = 2f;
        Steps(250);
        Vector3 p = hull.Transform.Position;
        // The centre may sit lower than the hull's vertical radius of 1.5, which leaves room for
        // tilt on the slope.
        Assert.True(p.Y > Ground(t, p) + 0.5f, $"hull at {p.Y}, ground {Ground(t, p)}");
        Assert.True(rb.Velocity.Length() < 1.5f, $"still moving at {rb.Velocity}");
    }

    [Fact]
    public void A_fast_ball_with_continuous_collision_stops_at_the_sea_bed_instead_of_passing_under_it()
    {
        TerrainCollider t = Island();
        var ball = Ball("shell", new Vector3(150, 10, 0), 0.2f);
        var rb = Body(ball, mass: 20f, gravity: false);
        rb.ContinuousCollision = true;
        rb.Velocity = new Vector3(0, -250f, 0); // 5 units a step, over ten times its own size
        // Unstopped, 20 steps would carry the ball 100 units, from 10 down to −90, far below the
        // bed at −20.
        Steps(20);
        Assert.True(ball.Transform.Position.Y > Ground(t, ball.Transform.Position) - 0.5f, $"ball at {ball.Transform.Position.Y}");
    }

    [Fact]
    public void Rays_sweeps_and_overlaps_find_the_island_and_pass_over_the_sea_bed()
    {
        Island();
        // Level with the water across the whole terrain: only the island is in the way.
        Assert.True(Physics.Raycast(new Vector3(-190, 0, 0), Vector3.UnitX, out RaycastHit hit, 400f, 1 << 9));
        Assert.InRange(hit.Point.X, -45f, -40f);
        Assert.False(Physics.Linecast(new Vector3(-190, 0, -150), new Vector3(190, 0, -150), 1 << 9));
        Assert.False(Physics.Raycast(new Vector3(-190, 0, 0), Vector3.UnitX, 100f, 1 << 9), "the island lies beyond the ray's length");
        Assert.True(Physics.SphereCast(new Vector3(0, 40, 0), 1f, -Vector3.UnitY, out RaycastHit top, 100f, 1 << 9));
        Near(14f, top.Point.Y, 1.2f);
        Assert.Contains(Physics.SphereCastAll(new Vector3(-190, 2, 0), 1f, Vector3.UnitX, 400f, 1 << 9), h => h.Collider.Name == "terrain");
        // This capsule is buried: its top reaches 6 where the cone is at least 11.5 high. The
        // check succeeds only if the ground counts as solid beneath its surface.
        Assert.True(Physics.CheckCapsule(new Vector3(-10, 5, 0), new Vector3(10, 5, 0), 1f, 1 << 9));
        Assert.False(Physics.CheckCapsule(new Vector3(150, -10, 0), new Vector3(160, -10, 0), 1f, 1 << 9));
    }

    [Fact]
    public void A_peak_under_a_flat_keel_pushes_the_body_up()
    {
        var heights = new float[11, 11];
        heights[5, 5] = 1f; // one corner of the grid stands up like a rock
        var o = new SceneObject("terrain") { Layer = 9 };
        o.Transform.Position = new Vector3(-25, 0, -25);
        o.AddComponent<TerrainCollider>().Grid = new HeightGrid(heights, 5f, Vector3.Zero);
        // The underside starts at 0.4, so the peak is 0.6 inside it, under the middle of the face
        // and away from the barge's corners.
        var barge = Box("barge", new Vector3(0, 0.9f, 0), new Vector3(12, 1, 12));
        var rb = Body(barge, mass: 1000f, gravity: false);
        Steps(30);
        // At 1.3 the underside is at 0.8, leaving at most 0.2 of the rock inside.
        Assert.True(barge.Transform.Position.Y > 1.3f, $"barge at {barge.Transform.Position.Y}: the rock stays inside it");
        Assert.True(rb.Velocity.Y >= -0.01f);
    }
}
