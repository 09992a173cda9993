using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.View;

/// <summary>The chase view's framing behind a vessel, its height rules, and the lens kept clear of water, bed and hulls.</summary>
public class CameraRigTests : ViewTest
{
    private static float Yaw(Transform t) => CameraControl.TreatEulerAngle(t.EulerAngles.Y);

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(179f)]
    [InlineData(-135f)]
    [InlineData(270f)]
    public void The_chase_camera_settles_behind_and_above_the_vessel_whatever_its_heading(float heading)
    {
        // Bound while the vessel heads north, then it turns and the reset takes the new heading: yaw and height damp to it.
        NavalVesselControl ship = PlayerVessel(VesselType.Ship, heading: 0f, at: new Vector3(100f, 0f, -50f));
        Frames(2);
        Assert.Same(ship.thisTransform, cam.targetTransform);
        ship.thisTransform.Rotation = Quat.Euler(0f, heading, 0f);
        cam.ResetCamera();
        Frames(300);

        float L = ship.vesselLength;
        Vector3 back = Vector3.Transform(Vec3.Forward, Quat.Euler(0f, heading, 0f)) * (-L);
        Vector3 root = cam.cameraTransform.Position;
        Assert.Equal(100f + back.X, root.X, 0.3f);
        Assert.Equal(-50f + back.Z, root.Z, 0.3f);
        Assert.Equal(L * 0.4615f, root.Y, 0.05f);                       // the vessel's height offset above the pivot
        Assert.Equal(0f, CameraControl.TreatEulerAngle(Yaw(cam.cameraTransform) - heading), 0.3f);
        // It looks at a point under the hull by the vessel's look offset, and the vessel is ahead of it.
        Assert.Equal(L * -0.4f, cam.lastLookPoint.Y, 0.05f);
        Vector3 toShip = Vec3.Flat(ship.thisTransform.Position - root);
        Assert.True(Vector3.Dot(Vector3.Normalize(toShip), Vector3.Normalize(Vec3.Flat(cam.cameraTransform.Forward))) > 0.999f);
        Assert.True(cam.thisCamera!.WorldToViewportPoint(ship.thisTransform.Position).Z > 0f);
    }

    [Theory]
    // sub's height, camera height it settles at: diving between the two depths keeps the surfaced framing
    [InlineData(0f, 0f)]
    [InlineData(-5f, 0f)]
    [InlineData(-20f, -10f)]
    public void A_diving_submarine_keeps_the_camera_at_its_surfaced_height_down_to_its_submerged_depth(float depth, float drop)
    {
        NavalVesselControl sub = PlayerVessel(VesselType.Submarine);
        Frames(2);
        sub.thisTransform.Position = new Vector3(0f, depth, 0f);
        Frames(400);
        Assert.True(cam.isAboveWater);
        float surfacedHeight = sub.vesselLength * 0.2631f;
        Assert.Equal(surfacedHeight + drop, cam.cameraTransform.Position.Y, 0.05f);
    }

    [Fact]
    public void The_foam_and_spray_a_hull_leaves_on_the_surface_are_a_pale_film_not_white_blots()
    {
        // The emitters give every surface particle pure white; the camera's systems decide how much of the sea it covers.
        var live = new Particle[4];
        foreach (ParticleSystem ps in new[] { cam.foamParticleSystemAboveWater!, cam.splashParticleSystemAboveWater! })
        {
            ParticleEmitHelper.EmitSurfaceFoam(ps, 6f, 12f, new Vector3(10f, 0f, 10f), 1f);
            int n = ps.GetParticles(live);
            Assert.Equal(1, n);
            Assert.Equal(1f, live[0].StartColor.A);
            Assert.True(ps.CurrentColor(live[0]).A <= 0.5f, $"{ps.SceneObject.Name} is born at alpha {ps.CurrentColor(live[0]).A}");
        }
    }

    [Fact]
    public void The_external_clamp_only_narrows_holds_a_crossed_range_still_and_leaves_a_broken_hull_alone()
    {
        NavalVesselControl ship = PlayerVessel(VesselType.Ship);
        Frames(2);
        cam.ExternalHeightClamp(-1000f, 1000f);
        Frames(300);
        Assert.Equal(ship.vesselLength * 0.4615f, cam.cameraTransform.Position.Y, 0.05f); // the pair that means no clamp

        cam.ExternalHeightClamp(0f, 10f);
        cam.ExternalHeightClamp(-5f, 20f); // wider: nothing changes
        Assert.Equal((0f, 10f), (cam.heightClampMin, cam.heightClampMax));
        Frames(300);
        Assert.Equal(10f, cam.cameraTransform.Position.Y, 0.05f);

        // Crossed bounds do not fail: the empty range holds the height between them.
        cam.ExternalHeightClamp(12f, 30f);
        Assert.True(cam.heightClampMin > cam.heightClampMax);
        Frames(300);
        Assert.Equal(11f, cam.cameraTransform.Position.Y, 0.05f);

        // A broken-apart hull frames its pieces, whatever the clamp; a hull without pieces frames itself.
        ship.brokenApart = true;
        ship.crashSeperationTransforms = Array.Empty<Transform>();
        Frames(300);
        Assert.Equal(ship.vesselLength * 0.4615f, cam.cameraTransform.Position.Y, 0.05f);
        Assert.True(Vec3.IsFinite(cam.cameraTransform.Position));
    }

    [Theory]
    // height the rig is held at, the lens's height: within one near-plane distance of the water it is pushed out
    [InlineData(0.2f, 0.5f)]
    [InlineData(-0.3f, -0.5f)]
    [InlineData(2f, 2f)]
    [InlineData(-2f, -2f)]
    public void The_lens_never_sits_within_a_near_plane_of_the_water(float held, float lens)
    {
        PlayerVessel(VesselType.Ship);
        Frames(2);
        Assert.Equal(0.5f, cam.thisCamera!.NearClipPlane);
        cam.ExternalHeightClamp(held, held);
        Frames(400);
        Assert.Equal(held, cam.cameraTransform.Position.Y, 0.01f);
        Vector3 eye = cam.thisCamera.Transform.Position;
        Assert.Equal(lens, eye.Y, 0.01f);
        // The push is straight up or down although the rig is tilted toward its look point.
        Assert.Equal(cam.cameraTransform.Position.X, eye.X, 0.01f);
        Assert.Equal(cam.cameraTransform.Position.Z, eye.Z, 0.01f);
        if (held != lens) Assert.True(MathF.Abs(cam.cameraTransform.Forward.Y) > 0.03f);
    }

    [Fact]
    public void The_sea_bed_lifts_a_camera_tilted_into_it()
    {
        CombatTestTerrain.Create(2000f, 8, 30f, Vector3.Zero, 0f, 0f); // a flat bed 30 m down
        NavalVesselControl sub = PlayerVessel(VesselType.Submarine, at: new Vector3(0f, -26f, 0f));
        Frames(2);
        cam.pitchAngle = -cam.maxPitch; // tilted down as far as the drag goes: the camera's target lies under the bed
        float nearTwice = 2f * cam.thisCamera!.NearClipPlane;
        float lowest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            Frames(1);
            lowest = MathF.Min(lowest, cam.cameraTransform.Position.Y);
        }
        Assert.False(cam.isAboveWater);
        Assert.Equal(CameraControl.CollisionOutcome.Lifted, cam.lastCollisionOutcome);
        Assert.True(lowest >= -30f + nearTwice - 0.05f, $"the camera went down to {lowest}");
        Assert.True(sub.thisTransform.Position.Y > -30f);
    }

    [Fact]
    public void A_hull_just_above_the_camera_holds_it_below_and_with_no_sea_bed_nothing_is_read_at_the_origin()
    {
        CombatTestTerrain.Create(2000f, 8, 45f, Vector3.Zero, 0f, 0f); // bed at −45
        NavalVesselControl sub = PlayerVessel(VesselType.Submarine, at: new Vector3(0f, -40f, 0f));
        Frames(2);
        float camZ = -sub.vesselLength * 0.7894f;
        float target = -40f + sub.vesselLength * 0.2631f * 0.666f;
        var hull = new SceneObject("Hull above") { Layer = Layers.Vessels };
        hull.Transform.Position = new Vector3(0f, target + 0.5f + 2f, camZ);
        hull.AddComponent<BoxCollider>().Size = new Vector3(30f, 4f, 30f);
        Frames(300);
        Assert.Equal(CameraControl.CollisionOutcome.Bounded, cam.lastCollisionOutcome);
        Assert.Equal(target - 0.5f, cam.cameraTransform.Position.Y, 0.05f); // one near-plane radius under the hull's bottom

        // Off the sea bed's edge the bed probe misses: no bound is taken from the world's origin, the camera stays put.
        sub.thisTransform.Position = new Vector3(5000f, -40f, 0f);
        hull.Transform.Position = new Vector3(5000f, target + 0.5f + 2f, camZ);
        Frames(300);
        Assert.Equal(CameraControl.CollisionOutcome.None, cam.lastCollisionOutcome);
        Assert.Equal(target, cam.cameraTransform.Position.Y, 0.05f);
    }

    [Fact]
    public void Explosion_shakes_decay_to_rest_and_are_ignored_in_the_scope_and_with_the_camera_off()
    {
        PlayerVessel(VesselType.Ship);
        Frames(2);
        cam.DistanceExplosionShakeCam(2f, 0.5f);
        Frames(1);
        float early = cam.cameraShakeTransform!.LocalPosition.Length();
        Assert.InRange(early, 0f, 2f * cam.shakeMultiplier);
        Assert.Equal(cam.cameraShakeTransform.Position, cam.lowQualityFogHolder!.Position);
        Frames(40);
        Assert.False(cam.shakeActive);
        Assert.Equal(Vector3.Zero, cam.cameraShakeTransform.LocalPosition);

        cam.ToggleScopeState(true);
        cam.StartShake(3f, 1f);
        Assert.False(cam.shakeActive);
        cam.ToggleScopeState(false);
        cam.ToggleCameraState(false);
        cam.StartShake(3f, 1f);
        Assert.False(cam.shakeActive);
        cam.ToggleCameraState(true);
        cam.StartShake(float.NaN, 1f);
        cam.StartShake(1f, 0f);
        Assert.False(cam.shakeActive);
    }

    [Theory]
    [InlineData(540f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(360f, 0f)]
    [InlineData(361f, 1f)]
    [InlineData(-541f, 179f)]
    [InlineData(float.NaN, 0f)]
    public void Angles_fold_into_a_half_turn_either_way(float angle, float folded) =>
        Assert.Equal(folded, CameraControl.TreatEulerAngle(angle), 3);

    [Fact]
    public void Binding_ignores_a_missing_target_and_the_reset_places_the_camera_behind_the_new_vessel()
    {
        NavalVesselControl ship = PlayerVessel(VesselType.Ship, heading: 90f);
        Frames(2);
        Transform bound = cam.targetTransform!;
        cam.UpdateCameraParameters(1f, 2f, 3f, 4f, null, null);
        Assert.Same(bound, cam.targetTransform);
        Assert.Equal(-ship.vesselLength, cam.GetCameraZOffset());

        cam.yawAngle = 40f;
        cam.pitchAngle = 5f;
        cam.ResetCameraPostVesselChange();
        Assert.Equal((0f, 0f), (cam.yawAngle, cam.pitchAngle));
        Assert.True(cam.forceEnvironmentUpdate);
        Vector3 p = cam.cameraTransform.Position;
        Assert.Equal(-ship.vesselLength, p.X, 0.01f);   // behind a ship heading east
        Assert.Equal(ship.vesselLength * 0.4615f, p.Y, 0.01f);
        Assert.Equal(new Vector3(3f, 0f, -4f), CameraControl.GetHorizontalVector(new Vector3(3f, 5f, -4f)));
    }
}
