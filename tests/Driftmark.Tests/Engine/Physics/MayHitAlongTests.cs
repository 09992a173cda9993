using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;

namespace Driftmark.Tests.Engine;

/// <summary>
/// The look-up that lets short rays be skipped: a segment it calls clear must be one whose ray misses everything but
/// the colliders left out, whatever lies around it (boxes, a turned hull, the terrain, colliders under the caller).
/// </summary>
public sealed class MayHitAlongTests : PhysicsTest
{
    private const int Terrain = 9, Vessels = 8, Effects = 10;
    private const int Mask = (1 << Terrain) | (1 << Vessels);

    /// <summary>
    /// A sea bed at −30 with a ridge rising to +10 along x = 0 (the ground is below −20 from x = 40 on); a box and a turned hull on the vessel layer; an effect
    /// on a layer the mask leaves out; and an "own" vessel whose hull and child collider are left out by name.
    /// </summary>
    private static Transform Scene()
    {
        const int n = 60;
        var heights = new float[n + 1, n + 1];
        for (int x = 0; x <= n; x++)
            for (int z = 0; z <= n; z++)
                heights[x, z] = MathF.Max(-30f, 10f - MathF.Abs(x - n / 2f) * 4f * 0.8f);
        var ground = new SceneObject("terrain") { Layer = Terrain };
        ground.Transform.Position = new Vector3(-120, 0, -120);
        ground.AddComponent<TerrainCollider>().Grid = new HeightGrid(heights, 4f, Vector3.Zero);

        Box("crate", new Vector3(60, 0, 10), new Vector3(6, 6, 6), layer: Vessels);
        Box("smoke", new Vector3(-40, 0, -40), new Vector3(10, 10, 10), layer: Effects);
        var hull = new SceneObject("hull") { Layer = Vessels };
        hull.Transform.Position = new Vector3(60, -2, -50);
        hull.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, 0.2f);
        hull.AddComponent<MeshCollider>().Mesh = TestMeshes.Ellipsoid(new Vector3(4f, 3f, 25f), 9, 16);
        Body(hull, mass: 1000f, gravity: false);

        var own = new SceneObject("own") { Layer = Vessels };
        own.Transform.Position = new Vector3(70, 0, 40);
        own.AddComponent<MeshCollider>().Mesh = TestMeshes.Ellipsoid(new Vector3(3f, 2f, 15f), 9, 16);
        Body(own, mass: 1000f, gravity: false);
        var bridge = Box("bridge", new Vector3(70, 4, 42), new Vector3(2, 3, 2), layer: Vessels);
        bridge.Transform.SetParent(own.Transform, true);
        Steps(1);
        return own.Transform;
    }

    /// <summary>The first hit along the segment that is not under <paramref name="except"/>, cast past those that are, as a vessel's crash ray is.</summary>
    private static bool Hits(Vector3 from, Vector3 to, Transform except, out string what)
    {
        what = "";
        Vector3 dir = Vector3.Normalize(to - from);
        float length = Vector3.Distance(from, to);
        for (int tries = 0; tries < 8 && length > 0f; tries++)
        {
            if (!Physics.Raycast(from, dir, out RaycastHit hit, length, Mask)) return false;
            if (!hit.Transform.IsChildOf(except))
            {
                what = hit.Collider.Name;
                return true;
            }
            float past = hit.Distance + 0.05f;
            from += dir * past;
            length -= past;
        }
        return false;
    }

    [Fact]
    public void A_segment_called_clear_never_has_a_ray_that_hits()
    {
        Transform own = Scene();
        var rng = new Random(34);
        const int batch = 9;
        Span<Vector3> starts = stackalloc Vector3[batch], ends = stackalloc Vector3[batch];
        Span<bool> mayHit = stackalloc bool[batch];
        int hits = 0, skipped = 0;
        for (int round = 0; round < 400; round++)
        {
            // A batch of short rays around one point, as a vessel's crash rays are, some starting on the own hull.
            Vector3 centre = round % 4 == 0
                ? own.Position + new Vector3(Next(rng, 8f), Next(rng, 3f), Next(rng, 18f))
                : new Vector3(Next(rng, 110f), Next(rng, 35f) - 5f, Next(rng, 110f));
            for (int i = 0; i < batch; i++)
            {
                starts[i] = centre + new Vector3(Next(rng, 10f), Next(rng, 4f), Next(rng, 10f));
                Vector3 d = Vector3.Normalize(new Vector3(Next(rng, 1f), Next(rng, 0.3f), Next(rng, 1f)) + new Vector3(1e-3f, 0f, 0f));
                ends[i] = starts[i] + d * (2f + (float)rng.NextDouble() * 60f);
            }
            Physics.MayHitAlong(starts, ends, mayHit, Mask, own);
            for (int i = 0; i < batch; i++)
            {
                bool hit = Hits(starts[i], ends[i], own, out string what);
                if (hit) hits++;
                if (!mayHit[i]) skipped++;
                Assert.False(hit && !mayHit[i], $"{starts[i]} → {ends[i]} hits {what} but was called clear");
            }
        }
        // The scene is laid out so that both kinds are common: the look-up must be worth asking.
        Assert.InRange(hits, 200, 3600 - 200);
        Assert.InRange(skipped, 400, 3600);
    }

    public static TheoryData<string, Vector3, Vector3, bool> Segments => new()
    {
        { "open water over the deep sea bed", new Vector3(-100, 0, -100), new Vector3(-80, 0, -100), false },
        { "into the ridge", new Vector3(-30, 0, 0), new Vector3(30, 0, 0), true },
        { "just above the ridge's top", new Vector3(-30, 12, 0), new Vector3(30, 12, 0), false },
        { "through the crate", new Vector3(50, 0, 10), new Vector3(70, 0, 10), true },
        { "beside the crate", new Vector3(50, 0, 20), new Vector3(70, 0, 20), false },
        { "through a layer the mask leaves out", new Vector3(-50, 0, -40), new Vector3(-30, 0, -40), false },
        { "through the own hull and its bridge only", new Vector3(70, 0, 20), new Vector3(70, 0, 60), false },
        { "not finite", new Vector3(float.NaN, 0, 0), new Vector3(10, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void Segments_are_clear_only_of_what_they_pass_clear_of(string what, Vector3 from, Vector3 to, bool expected)
    {
        Transform own = Scene();
        Span<bool> mayHit = stackalloc bool[2];
        // Each segment is told apart from the other in the batch: an open one beside it changes nothing.
        Physics.MayHitAlong(new[] { from, new Vector3(60, 0, 0) }, new[] { to, new Vector3(60, 0, 20) }, mayHit, Mask, own);
        Assert.True(mayHit[1], "the segment through the crate");
        Assert.True(expected == mayHit[0], $"{what}: expected {(expected ? "may hit" : "clear")}");
    }

    private static float Next(Random rng, float spread) => ((float)rng.NextDouble() * 2f - 1f) * spread;
}
