/*
 * Checks vessels built from templates and the behaviour weapons share. The vessel tests spawn a
 * submarine and a ship into an arena without terrain, then compare exposure slices, launch points,
 * mass, depths and turn rate with the hull mesh or with authored numbers. The weapon tests drive
 * an InertWeapon, which counts its moves, hit tests and explosions, through Arm, Step, UpdateLod
 * and Explode. One of them runs the full cycle from a pool: spawn, arm, move, explode, wait and
 * return.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat;

public class VesselTemplateTests : GameTest
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every theory row gets its own arena
    /// before it spawns anything.
    /// </summary>
    public VesselTemplateTests() => CombatTestScene.CreateArena(withTerrain: false);

    [Theory]
    [InlineData(VesselClass.TenchClass)]
    [InlineData(VesselClass.FlowerClass)]
    public void The_exposure_slices_are_measured_from_the_hulls_own_mesh(VesselClass c)
    {
        NavalVesselControl v = VesselTemplates.Spawn(c, new Vector3(100f, 0f, 50f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        Mesh mesh = VesselTemplates.HullOf(VesselClassCatalog.Get(c)!).Hull;
        List<ExposureSliceData> slices = v.exposureData!.exposureSlices;
        // Checked first because the loops below would pass without testing a single point if there
        // were no slices.
        Assert.NotEmpty(slices);
        foreach (ExposureSliceData s in slices)
            foreach (Vector3 p in s.exposureSliceVertices)
            {
                // Every point lies on the drawn hull's side, within its bounds.
                Assert.InRange(p.X, mesh.BoundsMin.X - 1e-3f, mesh.BoundsMax.X + 1e-3f);
                Assert.InRange(p.Y, mesh.BoundsMin.Y - 1e-3f, mesh.BoundsMax.Y + 1e-3f);
                Assert.InRange(p.Z, mesh.BoundsMin.Z - 1e-3f, mesh.BoundsMax.Z + 1e-3f);
            }
        // The same rebuild against the mesh, run again here, gives the same slices.
        var probe = new SceneObject("Probe");
        // The object is inactive before the controller is added and is never activated, so the
        // rebuild works from the fields copied below and not from a template.
        probe.SetActive(false);
        var twin = probe.AddComponent<NavalVesselControl>();
        twin.thisTransform = probe.Transform;
        twin.vesselLength = v.vesselLength;
        twin.vesselWidth = v.vesselWidth;
        twin.vesselHeight = v.vesselHeight;
        twin.exposureResolution = v.exposureResolution;
        NavalVesselExposure.RebuildExposureData(twin, NavalVesselExposure.MeshRayCast(mesh, probe.Transform));
        // Flattening compares the points in order across all slices; equality is exact, so the
        // rebuild has to be deterministic for the same mesh, dimensions and resolution.
        Assert.Equal(slices.SelectMany(s => s.exposureSliceVertices), twin.exposureData!.exposureSlices.SelectMany(s => s.exposureSliceVertices));
        // Afloat, part of the hull stands out of the water.
        v.GetSurfaceExposure(0f, out float along, out float across, out _);
        // These are loose bounds: more than half the length, and 0.3 to 1.05 of the width, must
        // show above a water level of 0.
        Assert.True(along > v.vesselLength * 0.5f, $"along {along}");
        Assert.InRange(across, v.vesselWidth * 0.3f, v.vesselWidth * 1.05f);
    }

    [Fact]
    public void A_template_carries_what_the_controller_reads()
    {
        NavalVesselControl sub = VesselTemplates.Spawn(VesselClass.TenchClass, Vector3.Zero, Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        // Spawned 300 units along X from the submarine so that the two hulls do not overlap.
        NavalVesselControl ship = VesselTemplates.Spawn(VesselClass.FlowerClass, new Vector3(300f, 0f, 0f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
        // Comparing the three counts as one tuple makes a failure print all of them together.
        Assert.Equal((6, 4, 0), (sub.bowTorpedoLaunchPoints.Length, sub.aftTorpedoLaunchPoints.Length, sub.depthChargeLaunchPoints.Length));
        Assert.Equal(sub.bowTorpedoLaunchPoints.Length, sub.bowTorpedoDoors.Length);
        Assert.All(sub.bowTorpedoLaunchPoints, p => Assert.True(p.Position.Y < 1f));   // the tubes are wet when surfaced
        Assert.Equal(2, ship.depthChargeLaunchPoints.Length);
        Assert.NotNull(ship.bowDeckGun);
        Assert.NotNull(ship.aftDeckGun);
        Assert.True(ship.bowDeckGun!.Position.Y > 0f && ship.aftDeckGun!.Position.Y > 0f);
        Assert.Equal(3, ship.navalVesselExplosionPoints.Length);
        Assert.Equal(3, ship.crashSeperationTransforms.Length);
        Assert.All(ship.crashSeperationColliders, c => Assert.False(c.Enabled));
        Assert.Equal(Layers.Vessels, ship.mainMeshCollider!.SceneObject.Layer);
        // The authored figure is in long tons and the body's mass in kilograms, about 1.6 million
        // here, hence a tolerance of a whole kilogram.
        Assert.Equal(1570f * GameGlobals.kilogramsPerLongTon, sub.thisRigidbody!.Mass, 1f);
        Assert.False(sub.thisRigidbody.UseGravity);
        // Depths are stored as heights in metres, negative below the surface: 45 feet down becomes
        // about -13.7.
        Assert.Equal(-45f * GameGlobals.metresPerFoot, sub.submergedDepth, 1e-4f);
        // Authored as 3 degrees and held in radians, about 0.0524, so the tolerance has to be this
        // small to mean anything.
        Assert.Equal(3f * MathF.PI / 180f, sub.maxYawAngularVelocity, 1e-6f);
        Assert.Equal(new Vector3(35f, 1f, 5000f), sub.scopeZoomLevels[0]);
        Assert.Equal(2, sub.elevatorCheckPoints.Length);
        Assert.NotNull(sub.engineSound);
        Assert.NotNull(sub.sonarPingAudio);
        // Collider set of a submarine: the hull and the sail, which ignore nothing (the last takes part in no pair).
        Assert.Equal(2, sub.vesselSubColliders.Length);
    }
}

public class WeaponConventionTests : GameTest
{
    /// <summary>
    /// Arm does its catching up before it returns, so callers can read the counters at once without
    /// running a frame.
    /// </summary>
    private static InertWeapon Armed(double lag)
    {
        InertWeapon w = InertWeapon.Make(WeaponKind.Torpedo, Vector3.Zero);
        w.Arm(null, lag);
        return w;
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(-3.0, 0)]
    [InlineData(double.NaN, 0)]
    [InlineData(0.1, 5)]
    [InlineData(5.0, 50)]      // clamped to one second: 49 or 50 sub-steps and a remainder of about nothing
    public void A_late_launch_is_caught_up_in_small_steps_without_hit_tests(double lag, int steps)
    {
        InertWeapon w = Armed(lag);
        // A lag of 0.1 in steps of 0.02 makes 5 moves; the range allows one more for the sliver
        // that floating-point rounding can leave over.
        Assert.InRange(w.moves, steps, steps + 1);
        Assert.Equal(0, w.hitTests);
        Assert.True(w.lastStep <= 0.02f + 1e-5f);
        // The first ordinary step tests the path again.
        w.Step(0.02f, true);
        Assert.Equal(1, w.hitTests);
    }

    /// <summary>
    /// The last row lies about 312 from the weapon in a straight line, beyond the limit of 250, yet
    /// each axis is only 180 away, so the near model stays.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, 0f, true)]
    [InlineData(200f, 0f, 0f, false)]
    [InlineData(0f, 260f, 0f, true)]
    [InlineData(180f, 180f, 180f, false)]   // per axis, not by the straight distance
    public void The_far_model_shows_beyond_the_distance_on_any_one_axis(float x, float y, float z, bool far)
    {
        var cam = new FakeCamera();
        // UpdateLod takes the viewpoint from this shared service, so it must be set before the
        // call. With the weapon at the origin, the camera's coordinates are the distances per
        // axis.
        CombatServices.cameraControl = cam;
        InertWeapon w = InertWeapon.Make(WeaponKind.DeckGunShell, Vector3.Zero);
        w.lodDist = 250f;
        w.lod0 = new SceneObject("Near");
        w.lod1 = new SceneObject("Far");
        w.lod1.SetActive(false);
        cam.cameraTransform.Position = new Vector3(x, y, z);
        w.UpdateLod();
        Assert.Equal(!far, w.lod0.ActiveSelf);
        Assert.Equal(far, w.lod1.ActiveSelf);
        // Exploding hides both models, whichever of them was showing.
        w.Explode();
        Assert.False(w.lod0.ActiveSelf || w.lod1.ActiveSelf);
    }

    [Fact]
    public void A_weapon_explodes_once_waits_for_its_effects_and_goes_back_to_its_pool()
    {
        // The pool builds its objects through this factory, so the short destroyTime has to be set
        // here, before anything is spawned.
        Pools.Create("TestTorpedoPool", new ObjectTemplate("Torpedo", () =>
        {
            var o = new SceneObject("Torpedo");
            o.AddComponent<InertWeapon>().destroyTime = 0.5f;
            return o;
        }));
        SceneObject spawned = Pools.Spawn("TestTorpedoPool", Vector3.Zero)!;
        var w = spawned.GetComponent<InertWeapon>()!;
        // The factory sets no layer, so this one comes from the weapon or the spawn, and it is in
        // place before Arm is called.
        Assert.Equal(Layers.SurfaceEffects, spawned.Layer);
        w.Arm(null, 0.0);
        Frames(3);
        Assert.Equal(3, w.moves);
        w.Explode();
        // The second call must do nothing, or one weapon would count two explosions.
        w.Explode();
        Assert.Equal(1, w.explosions);
        // Ten frames end inside the destroyTime of 0.5, so the object is still out of its pool;
        // the thirty that follow carry it past that time.
        Frames(10);
        Assert.Equal(3, w.moves);           // an exploded weapon no longer moves
        Assert.True(Pools.IsSpawned(spawned));
        Frames(30);
        Assert.False(Pools.IsSpawned(spawned));
        // Both flags must be clear once the object is back, because the pool can hand the same
        // instance out again.
        Assert.False(w.running || w.exploded);
    }
}
