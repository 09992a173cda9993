/*
 * Builds a CloudLayer on a scene object, lets frames pass, and checks where its clouds end up. The
 * Layer helper sets the regions, counts and template, and the first Frames(1) must run before the
 * two cloud lists can be read. Those lists are then compared pair by pair for spacing, or before
 * and after more frames for movement. The movement switch is static, so it is put back to off
 * around each test. The region tests need no scene and call the static RandomPointInRegion
 * directly.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Environment;
using Driftmark.Game.Menu.Campaign;

namespace Driftmark.Tests.Game.Environment;

/// <summary>The clouds over the campaign map: scattered apart, the ring kept out of the map, still while the switch is off.</summary>
public class CloudLayerTests : GameTest
{
    /// <summary>
    /// A static switch outlives the test instance, so it is cleared before each test as well as
    /// after, and no test starts with clouds already moving.
    /// </summary>
    public CloudLayerTests() => CloudLayer.cloudMovementFlag = false;

    public override void Dispose()
    {
        CloudLayer.cloudMovementFlag = false;
        base.Dispose();
    }

    /// <summary>
    /// With the defaults the map box is 16 by 11.2 (16 * 0.7), while the ring's region starts at 17
    /// by 12, just beyond it.
    /// </summary>
    private static CloudLayer Layer(int onMap = 30, int outer = 150, float mapBox = 16f)
    {
        var obj = new SceneObject("Cloud Layer");
        CloudLayer c = obj.AddComponent<CloudLayer>();
        (c.region1Min_x_value, c.region1Max_x_value, c.region1Min_y_value, c.region1Max_y_value) = (0f, mapBox, 0f, mapBox * 0.7f);
        (c.region2Min_x_value, c.region2Max_x_value, c.region2Min_y_value, c.region2Max_y_value) = (17f, 30f, 12f, 24f);
        (c.minFrequnecy, c.maxFrequnecy, c.minAmplitude, c.maxAmplitude, c.minFrequnecyOutside, c.maxFrequnecyOutside) = (0.5f, 1f, 0.4f, 3f, 0.5f, 1f);
        c.numberOfCloudOnMap = onMap;
        c.numberOfCloudOutsideMap = outer;
        c.cloudTemplates = [new ObjectTemplate("Cloud", () => new SceneObject("Cloud"))];
        return c;
    }

    /// <summary>
    /// Vector3 is a value type, so the array is a snapshot that later frames cannot change.
    /// </summary>
    private static Vector3[] Positions(IEnumerable<Cloud> clouds) => clouds.Select(c => c.cloudTrans!.LocalPosition).ToArray();

    [Fact]
    public void The_clouds_are_scattered_apart_by_their_spacing_and_stand_still_while_the_switch_is_off()
    {
        CloudLayer c = Layer();
        Frames(1);
        Assert.Equal(30, c.cloudsOnMap.Count);
        Assert.Equal(150, c.cloudOutsidemap.Count);
        // Each list is held to its own spacing. Starting j at i + 1 visits each pair once: 435
        // pairs for 30 clouds.
        foreach (var (list, spacing) in new[] { (c.cloudsOnMap, c.minmumDistaceBTcloud), (c.cloudOutsidemap, c.minimumDistBtcloudOutside) })
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                    Assert.True(Vector3.DistanceSquared(list[i].cloudTrans!.Position, list[j].cloudTrans!.Position) > spacing * spacing);
        Assert.All(c.cloudOutsidemap, o => Assert.False(c.InsideInnerBox(o.cloudTrans!.LocalPosition)));
        // A map cloud is a third smaller than the ring's.
        Assert.All(c.cloudsOnMap, m => Assert.InRange(m.cloudTrans!.LocalScale.X, 5f * 0.9f * 0.66f, 5f * 1.1f * 0.66f));
        Assert.All(c.cloudOutsidemap, m => Assert.InRange(m.cloudTrans!.LocalScale.X, 5f * 0.9f, 5f * 1.1f));

        Vector3[] before = Positions(c.cloudsOnMap.Concat(c.cloudOutsidemap));
        Frames(300);
        // Compared without a tolerance, so even a tiny creep over 300 frames fails.
        Assert.Equal(before, Positions(c.cloudsOnMap.Concat(c.cloudOutsidemap)));
    }

    [Fact]
    public void Moving_the_map_clouds_sway_across_the_drift_and_the_ring_never_enters_the_map()
    {
        CloudLayer c = Layer();
        Frames(1);
        Assert.Equal(0f, Vector3.Dot(c.cloudMovementDirection, c.perpendicularVector), 4);
        Assert.Equal(1f, c.cloudMovementDirection.Length(), 4);
        Vector3[] before = Positions(c.cloudsOnMap);
        // Switched on only after the starting positions are taken.
        CloudLayer.cloudMovementFlag = true;
        for (int i = 0; i < 600; i++)
        {
            Frames(1);
            // Checked after each frame, because a cloud could cross the map and be out again by
            // the last one.
            Assert.All(c.cloudOutsidemap, o => Assert.False(c.InsideInnerBox(o.cloudTrans!.LocalPosition)));
        }
        Vector3[] after = Positions(c.cloudsOnMap);
        for (int i = 0; i < before.Length; i++)
        {
            Vector3 moved = after[i] - before[i];
            Assert.True(moved.Length() > 0f);
            // Only across the drift.
            Assert.Equal(0f, Vector3.Dot(moved, c.cloudMovementDirection), 3);
        }
    }

    [Fact]
    public void A_crowded_region_makes_fewer_clouds_none_too_close()
    {
        // The box shrinks to 2 by 1.4 for 200 clouds, so the spacing must cost some of them.
        CloudLayer c = Layer(onMap: 200, outer: 0, mapBox: 2f);
        Frames(1);
        Assert.InRange(c.cloudsOnMap.Count, 1, 199);
        for (int i = 0; i < c.cloudsOnMap.Count; i++)
            for (int j = i + 1; j < c.cloudsOnMap.Count; j++)
                Assert.True(Vector3.Distance(c.cloudsOnMap[i].cloudTrans!.Position, c.cloudsOnMap[j].cloudTrans!.Position) > c.minmumDistaceBTcloud);
    }

    [Theory]
    [InlineData(0f, 0f, 8f, 8f)] // minima of 0: anywhere in the rectangle, the centre too
    [InlineData(3f, 4f, 8f, 8f)]
    public void A_regions_point_lies_inside_its_maximum_and_outside_its_inner_box(float minX, float minY, float maxX, float maxY)
    {
        for (int i = 0; i < 500; i++)
        {
            Vector3 p = CloudLayer.RandomPointInRegion(minX, maxX, minY, maxY);
            Assert.True(MathF.Abs(p.X) <= maxX && MathF.Abs(p.Y) <= maxY);
            // Beyond one side is enough: with minima 3 and 4, the point (3.5, 1) is outside the
            // box.
            if (minX > 0f) Assert.True(MathF.Abs(p.X) > minX || MathF.Abs(p.Y) > minY, p.ToString());
        }
    }

    [Fact]
    public void A_region_without_room_outside_its_box_gives_up_rather_than_hang()
    {
        // The minimum of 5 exceeds the maximum of 4, so no point can satisfy both. The call must
        // still return, and with X inside the maximum.
        Vector3 p = CloudLayer.RandomPointInRegion(5f, 4f, 5f, 4f);
        Assert.True(MathF.Abs(p.X) <= 4f);
        Assert.NotEmpty(CampaignContent.CloudRegionProblems(new CloudSettings { region1Min_x_value = 5f, region1Max_x_value = 4f }));
    }
}
