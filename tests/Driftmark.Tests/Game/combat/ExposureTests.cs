/*
 * Checks the grid of side-hit points a hull carries, the surface exposure worked out from it, and
 * the component that clears and rebuilds it. BoxHull makes a vessel and fills its exposureData by
 * ray casting against a plain box from BoxMesh, so the expected numbers follow from width, height,
 * length and resolution. GetSurfaceExposure then reads that data and keeps its last answer, which
 * is why several tests swap in an empty record between calls: an old answer and a fresh one then
 * differ. Tests of the component set its flags and run one frame before looking at the result.
 */
using System.Numerics;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;

namespace Driftmark.Tests.Game.Combat;

public class ExposureTests : GameTest
{
    /// <summary>A closed box centred on the origin: x across, y up, z along.</summary>
    internal static Mesh BoxMesh(float width, float height, float length)
    {
        // The box is centred, so a width of 4 puts its sides at x = −2 and 2; the grid tests rely
        // on that 2.
        float x = width / 2f, y = height / 2f, z = length / 2f;
        var v = new Vector3[]
        {
            new(-x, -y, -z), new(x, -y, -z), new(x, y, -z), new(-x, y, -z),
            new(-x, -y, z), new(x, -y, z), new(x, y, z), new(-x, y, z),
        };
        // Twelve triangles, two per face, wound so that the right-handed cross product of their
        // edges points out of the box. Corners 0 to 3 are the stern face and 4 to 7 the same
        // corners at the bow. Keep the winding alike when editing, or a ray cast that regards
        // facing may miss a side.
        int[] t =
        [
            0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4,
            3, 6, 2, 3, 7, 6, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5,
        ];
        var m = new Mesh();
        m.Set(v, t);
        return m;
    }

    /// <summary>
    /// A positive hullHeight makes the mesh differ from the vessel's stated height, which sets the
    /// number of rows; the default of −1 uses the one height for both.
    /// </summary>
    private static NavalVesselControl BoxHull(float width, float height, float length, float resolution, float hullHeight = -1f)
    {
        NavalVesselControl v = TestVessels.Make("Hull", VesselType.Ship, Vector3.Zero, c =>
        {
            c.vesselWidth = width;
            c.vesselHeight = height;
            c.vesselLength = length;
            c.exposureResolution = resolution;
        });
        Mesh mesh = BoxMesh(width, hullHeight > 0f ? hullHeight : height, length);
        NavalVesselExposure.RebuildExposureData(v, NavalVesselExposure.MeshRayCast(mesh, v.thisTransform));
        return v;
    }

    [Theory]
    [InlineData(10f, 1f, 10)]   // 10.5 rounds to the even 10
    [InlineData(11f, 1f, 12)]   // 11.5 rounds to 12
    [InlineData(20f, 2f, 10)]
    public void Rebuild_lays_a_grid_of_mirrored_pairs_with_half_even_column_counts(float length, float resolution, int columns)
    {
        // The column count is length / resolution + 0.5, rounded half to even: 20 / 2 + 0.5 = 10.5
        // gives 10, as 10 / 1 does, while 11 / 1 gives 12.
        NavalVesselControl v = BoxHull(4f, 4f, length, resolution);
        List<ExposureSliceData> slices = v.exposureData!.exposureSlices;
        Assert.NotEmpty(slices);
        foreach (ExposureSliceData s in slices)
        {
            Assert.Equal(2 * columns, s.exposureSliceVertices.Count);
            // Points come in pairs, the hit at the even index and its mirror after it, so the walk
            // goes by two and a slice holds twice as many points as columns.
            for (int k = 0; k < s.exposureSliceVertices.Count; k += 2)
            {
                Vector3 p = s.exposureSliceVertices[k], m = s.exposureSliceVertices[k + 1];
                Assert.Equal(2f, p.X, 1e-4f);                       // hit on the starboard side
                Assert.Equal(new Vector3(-p.X, p.Y, p.Z), m);       // and its mirror
            }
            // stern to bow
            Assert.True(s.exposureSliceVertices[0].Z < s.exposureSliceVertices[^1].Z);
        }
        // lowest slice first
        Assert.True(slices[0].exposureSliceVertices[0].Y < slices[^1].exposureSliceVertices[0].Y);
    }

    [Fact]
    public void Rows_that_miss_the_hull_are_dropped_and_degenerate_grids_stay_empty()
    {
        // The measured height is 6 but the hull only 2 tall: rows at −1, 0 and 1 hit, the rest are dropped.
        NavalVesselControl v = BoxHull(4f, 6f, 10f, 1f, hullHeight: 2f);
        // Height 6 at resolution 1 gives 6.5, rounded to 6 rows, from −3 to 2. The box spans −1 to
        // 1, so the rows on its very edges still count as hits. The comparison also fixes their
        // order, lowest first.
        Assert.Equal(new[] { -1f, 0f, 1f }, v.exposureData!.exposureSlices.Select(s => s.exposureSliceVertices[0].Y));

        v.vesselHeight = 0f;     // 0.5 rows round to none
        NavalVesselExposure.RebuildExposureData(v, NavalVesselExposure.MeshRayCast(BoxMesh(4f, 2f, 10f), v.thisTransform));
        Assert.Empty(v.exposureData!.exposureSlices);

        // A usable height is put back first, so that the resolution is the only bad input in the
        // loop.
        v.vesselHeight = 2f;
        foreach (float bad in new[] { 0f, -1f, float.NaN, float.PositiveInfinity })
        {
            v.exposureResolution = bad;
            NavalVesselExposure.RebuildExposureData(v, NavalVesselExposure.MeshRayCast(BoxMesh(4f, 2f, 10f), v.thisTransform));
            Assert.Empty(v.exposureData!.exposureSlices);
        }
    }

    [Fact]
    public void The_longest_exposed_slice_gives_extents_and_centre_and_ties_go_to_the_higher_slice()
    {
        NavalVesselControl v = BoxHull(4f, 6f, 20f, 1f);
        // Twenty columns of paired points make 40. The columns run from −10 to 9 rather than
        // evenly about zero, hence a centre at z = −0.5. The row at −1 is not above −1 and so
        // stays out.
        v.GetSurfaceExposure(0f, out float along, out float across, out Vector3 centre);
        // Rows at 0, 1 and 2 are above −resolution and equally long; the top one wins.
        Assert.Equal(40f, along);   // points are counted, two per column
        Assert.Equal(4f, across);
        Assert.Equal(2f, centre.Y, 1e-4f);
        Assert.Equal(0f, centre.X, 1e-4f);
        Assert.Equal(-0.5f, centre.Z, 1e-4f);
    }

    [Fact]
    public void A_hull_under_water_shows_nothing_and_reports_its_own_position()
    {
        NavalVesselControl v = BoxHull(4f, 6f, 20f, 1f);
        // The highest row sits 2 above the hull's origin, so here it lies at −8, well below the
        // limit of −1.
        v.thisTransform.Position = new Vector3(5f, -10f, 7f);
        v.GetSurfaceExposure(0f, out float along, out float across, out Vector3 centre);
        Assert.Equal(0f, along);
        Assert.Equal(0f, across);
        Assert.Equal(new Vector3(5f, -10f, 7f), centre);
    }

    [Fact]
    public void The_answer_is_cached_while_height_pitch_and_roll_barely_change()
    {
        NavalVesselControl v = BoxHull(4f, 6f, 20f, 1f);
        v.GetSurfaceExposure(0f, out float along, out _, out _);
        Assert.Equal(40f, along);
        ExpsoureData measured = v.exposureData!;
        v.exposureData = new ExpsoureData();   // a recomputation would now find nothing

        // A rise of 0.4 keeps the stored answer and 0.6 does not, so the height tolerance lies
        // between them. The centre is the stored 2 plus the 0.4 moved.
        v.thisTransform.Position = new Vector3(0f, 0.4f, 0f);
        v.GetSurfaceExposure(0f, out along, out _, out Vector3 centre);
        Assert.Equal(40f, along);
        Assert.Equal(2.4f, centre.Y, 1e-4f);       // the cached centre moves with the hull
        v.thisTransform.Position = new Vector3(0f, 0.6f, 0f);
        v.GetSurfaceExposure(0f, out along, out _, out _);
        Assert.Equal(0f, along);

        v.exposureData = measured;
        // The empty result was stored at height 0.6. Going back to zero is again a change of 0.6,
        // which forces a new calculation from the restored data and gives the rotation checks a
        // level starting point.
        v.thisTransform.Position = Vector3.Zero;
        v.GetSurfaceExposure(0f, out along, out _, out _);
        Assert.Equal(40f, along);
        v.exposureData = new ExpsoureData();
        // A pitch of 1.9 degrees is within tolerance; the roll of 2.1 degrees below, with pitch
        // back at zero, is beyond it.
        v.thisTransform.Rotation = Quat.Euler(1.9f, 0f, 0f);
        v.GetSurfaceExposure(0f, out along, out _, out _);
        Assert.Equal(40f, along);
        v.thisTransform.Rotation = Quat.Euler(0f, 0f, 2.1f);
        v.GetSurfaceExposure(0f, out along, out _, out _);
        Assert.Equal(0f, along);
    }

    [Fact]
    public void Hull_sample_starts_with_two_origin_points_and_keeps_about_half_the_aft_points()
    {
        NavalVesselControl empty = TestVessels.Make("Empty", VesselType.Ship, Vector3.Zero);
        // With no exposure data the sample is just the two origin points, so code reading the
        // array finds at least those.
        empty.exposureData = null;
        empty.BuildHullSamplePoints();
        Assert.Equal(new[] { Vector3.Zero, Vector3.Zero }, empty.hullSamplePoints);

        NavalVesselControl v = BoxHull(4f, 6f, 40f, 1f);
        v.BuildHullSamplePoints();
        Assert.Equal(Vector3.Zero, v.hullSamplePoints[0]);
        Assert.Equal(Vector3.Zero, v.hullSamplePoints[1]);
        int aft = v.exposureData!.exposureSlices.Sum(s => s.exposureSliceVertices.Count(p => p.Z < -0.5f));
        int kept = v.hullSamplePoints.Length - 2;
        // The two leading points lie at z = 0 and would fail the aft test, so they are skipped
        // here and taken off the count above.
        Assert.All(v.hullSamplePoints.Skip(2), p => Assert.True(p.Z < -0.5f));
        // The bounds are loose because only roughly half is promised: of 240 aft points, anything
        // from 60 to 180 passes.
        Assert.InRange(kept, aft / 4, aft * 3 / 4);
    }

    [Fact]
    public void The_tool_copies_the_bodys_inertia_tensor_and_the_rotation_of_its_axes()
    {
        NavalVesselControl v = TestVessels.Make("Hull", VesselType.Ship, Vector3.Zero, withCollider: true);
        v.thisTransform.Rotation = Quat.Euler(0f, 70f, 0f);   // the hull's heading is not its axes' rotation
        var tool = v.SceneObject.AddComponent<NavalVesselExposure>();
        tool.navalVessel = v;
        tool.calculateInertialTensor = true;
        Frames(1);
        Assert.False(tool.calculateInertialTensor);
        Assert.Equal(v.thisRigidbody!.InertiaTensor, v.calculatedInertialTensor);
        Assert.Equal(v.thisRigidbody.InertiaTensorRotation, v.calculateeInertialTensorRotation);
        // The absolute value is needed because q and −q are the same rotation. A dot product below
        // 0.99 means the two differ by more than about 16 degrees, so copying the hull's own
        // rotation by mistake would fail.
        Assert.True(MathF.Abs(Quaternion.Dot(v.calculateeInertialTensorRotation, v.thisTransform.Rotation)) < 0.99f);
    }

    [Fact]
    public void The_tool_answers_a_clear_and_a_rebuild_in_the_same_frame_without_failing()
    {
        NavalVesselControl v = BoxHull(4f, 6f, 20f, 1f);
        var tool = v.SceneObject.AddComponent<NavalVesselExposure>();
        tool.navalVessel = v;
        tool.clearExposureData = true;
        tool.updateExposureData = true;
        Frames(1);
        Assert.False(tool.clearExposureData);
        Assert.False(tool.updateExposureData);
        // Clearing alone leaves exposureData null, so a record here shows that the clear did not
        // have the last word.
        Assert.NotNull(v.exposureData);
    }
    [Fact]
    public void A_hull_rolling_a_little_either_side_of_level_keeps_its_cached_answer()
    {
        NavalVesselControl v = BoxHull(4f, 6f, 20f, 1f);
        v.thisTransform.Rotation = Quat.Euler(0f, 0f, 0.3f);
        v.GetSurfaceExposure(0f, out float along, out _, out _);
        Assert.Equal(40f, along);
        v.exposureData = new ExpsoureData();   // a recomputation would now find nothing
        // The stored answer was taken at a roll of 0.3, and the loop crosses level in both
        // directions. The pitch of −0.2 goes below zero too, so both angles have to be compared
        // across the 0/360 seam.
        foreach (float roll in new[] { -0.3f, 0.3f, -0.3f })
        {
            // -0.3 degrees reads as 359.7: the cache must see a change of 0.6, not of 359.4.
            v.thisTransform.Rotation = Quat.Euler(-0.2f, 0f, roll);
            v.GetSurfaceExposure(0f, out along, out _, out _);
            Assert.Equal(40f, along);
        }
    }

    [Fact]
    public void Two_vessels_of_one_class_own_separate_exposure_records()
    {
        Driftmark.Game.Demo.CombatTestScene.CreateArena(withTerrain: false);
        NavalVesselControl a = VesselTemplates.Spawn(Driftmark.Game.State.VesselClass.FlowerClass, Vector3.Zero, Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        NavalVesselControl b = VesselTemplates.Spawn(Driftmark.Game.State.VesselClass.FlowerClass, new Vector3(300f, 0f, 0f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        Assert.NotSame(a.exposureData, b.exposureData);
        // The count is taken before anything is changed and serves as the reference for both
        // remaining vessels.
        int slices = b.exposureData!.exposureSlices.Count;
        Assert.True(slices > 0);
        // The exposure tool clears one vessel's slices: the other keeps all of its own.
        var tool = a.SceneObject.AddComponent<NavalVesselExposure>();
        tool.navalVessel = a;
        tool.clearExposureData = true;
        Frames(1);
        Assert.Null(a.exposureData);
        Assert.Equal(slices, b.exposureData!.exposureSlices.Count);
        b.GetSurfaceExposure(0f, out float along, out _, out _);
        Assert.True(along > 0f);
        // A third vessel of the class is built from the class's own slices, untouched by either.
        b.exposureData.exposureSlices.RemoveAt(0);
        NavalVesselControl c = VesselTemplates.Spawn(Driftmark.Game.State.VesselClass.FlowerClass, new Vector3(600f, 0f, 0f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        Assert.Equal(slices, c.exposureData!.exposureSlices.Count);
    }
}
