using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.Environment;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Environment;

/// <summary>
/// The built models as a player sees them: a submarine's stern surfaces grow out of its tail cone, joined to the hull
/// above the water where they stand out of it; and a ship class keeps its own shapes at the far detail levels, which
/// every vessel but the player's own is drawn with.
/// </summary>
public class VesselModelLookTests : EngineTest
{
    public VesselModelLookTests() => CombatTestScene.CreateArena(withTerrain: false);

    public static TheoryData<VesselClass> Submarines => new(VesselClassCatalog.All.Values.Where(c => c.vesselType == VesselType.Submarine).Select(c => c.vesselClass));

    public static TheoryData<VesselClass> Ships => new(VesselClassCatalog.All.Values.Where(c => c.vesselType == VesselType.Ship).Select(c => c.vesselClass));

    private static NavalVesselControl Build(VesselClass c) => VesselTemplates.Spawn(c, Vector3.Zero, Quaternion.Identity, Allegiance.EnemyAllegiance)!;

    /// <summary>A part's vertices in the hull's frame (the vessel stands at the origin, unturned).</summary>
    private static Vector3[] VerticesOf(Transform part) =>
        part.SceneObject.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.Mesh!.Vertices.Select(v => r.Transform.TransformPoint(v))).ToArray();

    [Theory]
    [MemberData(nameof(Submarines))]
    public void A_submarines_stern_surfaces_grow_out_of_its_tail_and_its_upper_rudder_joins_the_hull_above_the_water(VesselClass c)
    {
        VesselClassInfo info = VesselClassCatalog.Get(c)!;
        NavalVesselControl v = Build(c);
        float L = info.hull.lengthMetres, D = info.hull.beamMetres;
        float Radius(float z) => HullMeshes.SubmarineRadiusAt(L, D, z);
        Frames(1);
        foreach (Transform surface in v.rudders.Concat(v.aftDivePlanes))
        {
            Vector3[] plate = VerticesOf(surface);
            // Its root touches the hull's skin at both its ends, the aft edge and the root's forward end.
            float Off(Vector3 p) => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
            foreach (float end in new[] { plate.Min(p => p.Z), plate.Max(p => p.Z) })
            {
                float inner = plate.Where(p => MathF.Abs(p.Z - end) < 0.01f).Min(Off);
                Assert.True(inner <= Radius(end) + 0.15f, $"{c} {surface.SceneObject.Name}: at z {end:F1} it stands {inner - Radius(end):F2} off the hull");
            }
        }
        // Surfaced, the hull's back is above the water forward of the tail; where the upper rudder stands out of the
        // water, its root runs forward to that part of the hull.
        Transform upper = v.rudders.Single(r => r.SceneObject.Name == "UpperRudder");
        Vector3[] rudder = VerticesOf(upper);
        float waterline = -info.SurfacedY;
        if (rudder.Max(p => p.Y) <= waterline) return;
        float forward = rudder.Max(p => p.Z);
        Assert.True(Radius(forward) >= waterline || forward >= -0.15f * L - 1f,
            $"{c}: the upper rudder stands out of the water but its root ends at z {forward:F1}, where the hull is under it");
    }

    [Fact]
    public void Each_ship_class_keeps_its_own_shapes_at_the_detail_levels_other_vessels_are_drawn_with()
    {
        var seen = new Dictionary<string, VesselClass>();
        foreach (VesselClassInfo info in VesselClassCatalog.All.Values.Where(c => c.vesselType == VesselType.Ship))
        {
            NavalVesselControl v = Build(info.vesselClass);
            Mesh near = v.lodGroups[0].GetComponent<MeshRenderer>()!.Mesh!;
            foreach (int level in new[] { 1, 2 })
            {
                Mesh m = v.lodGroups[level].GetComponent<MeshRenderer>()!.Mesh!;
                // The same silhouette: as high (masts and funnels) and as long as the detailed model.
                Assert.Equal(near.BoundsMax.Y, m.BoundsMax.Y, 0.05f * near.BoundsMax.Y);
                Assert.Equal(near.BoundsMax.Z - near.BoundsMin.Z, m.BoundsMax.Z - m.BoundsMin.Z, 0.05f * (near.BoundsMax.Z - near.BoundsMin.Z));
            }
            // No two classes share a far model.
            Mesh far = v.lodGroups[2].GetComponent<MeshRenderer>()!.Mesh!;
            string key = $"{far.Vertices.Length}:{far.BoundsMin}:{far.BoundsMax}";
            Assert.False(seen.TryGetValue(key, out VesselClass other), $"{info.vesselClass} has the far model of {other}");
            seen[key] = info.vesselClass;
        }
    }
}
