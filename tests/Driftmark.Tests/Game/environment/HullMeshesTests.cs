using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Environment;

namespace Driftmark.Tests.Game.Environment;

public class HullMeshesTests : GameTest
{
    [Theory]
    [InlineData(110f, 11.5f, 3.6f, 2.2f)]
    [InlineData(40f, 7f, 2.5f, 0f)]
    [InlineData(250f, 30f, 9f, 6f)]
    public void A_ship_hull_has_its_dimensions_with_the_bow_forward(float length, float beam, float draught, float sheer)
    {
        Mesh hull = HullMeshes.ShipHull(length, beam, draught, 0.42f * beam, sheer, Color.Grey);
        Assert.True(MeshKit.SignedVolume(hull) > 0.3f * length * beam * draught, "closed, facing outward, and full-bodied");
        Assert.Equal(-draught, hull.BoundsMin.Y, 2);
        Assert.Equal(-length / 2f, hull.BoundsMin.Z, 2);
        Assert.InRange(hull.BoundsMax.Z, length / 2f, length / 2f * 1.11f); // the stem rakes forward at the deck
        Assert.InRange(hull.BoundsMax.X * 2f, beam, beam * 1.05f);
        // The bow is fine and the stern broad: the forward end is narrower than the aft end at the deck.
        float bowWidth = hull.Vertices.Where(v => v.Z > length * 0.45f).Max(v => MathF.Abs(v.X));
        float sternWidth = hull.Vertices.Where(v => v.Z < -length * 0.45f).Max(v => MathF.Abs(v.X));
        Assert.True(bowWidth < sternWidth);
        // Below the waterline the hull is the bottom colour, not the topside colour.
        int i = Array.FindIndex(hull.Vertices, v => v.Y < -draught * 0.5f);
        Assert.NotEqual(Color.Grey, hull.Colors[i]);
        Assert.All(hull.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void A_submarine_hull_is_round_with_its_sail_on_top_forward_of_amidships()
    {
        Mesh sub = HullMeshes.SubmarineHull(67f, 6.8f, 9.38f, 9f, 4.5f, Color.Grey);
        Assert.True(MeshKit.SignedVolume(sub) > 0.5f * MathF.PI * 3.4f * 3.4f * 67f);
        Assert.Equal(-33.5f, sub.BoundsMin.Z, 2);
        Assert.Equal(33.5f, sub.BoundsMax.Z, 2);
        Assert.Equal(-3.4f, sub.BoundsMin.Y, 2);
        Assert.Equal(3.4f + 4.5f, sub.BoundsMax.Y, 2);
        Vector3[] sail = sub.Vertices.Where(v => v.Y > 3.6f).ToArray();
        Assert.True(sail.Average(v => v.Z) > 0f);
        Assert.InRange(sail.Max(v => v.Z) - sail.Min(v => v.Z), 8f, 9.01f);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(12)]
    public void Coarse_hulls_for_far_levels_stay_closed_and_keep_their_size(int stations)
    {
        Mesh fine = HullMeshes.ShipHull(110f, 11.5f, 3.6f, 4.83f, 2.2f, Color.Grey);
        Mesh coarse = HullMeshes.ShipHull(110f, 11.5f, 3.6f, 4.83f, 2.2f, Color.Grey, stations);
        Assert.True(coarse.VertexCount < fine.VertexCount / 3);
        // Fewer stations cut a little off the fine bow and the curved bilge, never a hole's worth.
        Assert.InRange(MeshKit.SignedVolume(coarse), 0.8f * MeshKit.SignedVolume(fine), 1.02f * MeshKit.SignedVolume(fine));
        Assert.Equal(fine.BoundsMin.Z, coarse.BoundsMin.Z, 3);
        Assert.Equal(-3.6f, coarse.BoundsMin.Y, 3);
    }
}
