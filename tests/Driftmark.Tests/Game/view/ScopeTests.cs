using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.View;

/// <summary>The scope: entering and leaving, its tilt, the zoom transitions with their blur, and vessel detail while scoping.</summary>
public class ScopeTests : ViewTest
{
    private sealed class Reticle(ReticleIndicatorType type) : INavalVesselReticle
    {
        public ReticleIndicatorType currentIndicatorType { get; set; } = type;
    }

    private static Vector3 Lens(Camera c) => new(c.FieldOfView, c.NearClipPlane, c.FarClipPlane);

    [Fact]
    public void Entering_sets_the_first_lens_at_once_zooming_glides_with_a_blur_and_leaving_restores_the_chase_lens()
    {
        NavalVesselControl ship = PlayerVessel(VesselType.Ship);
        Host.Renders = true;
        Frames(2);
        Camera c = cam.thisCamera!;
        Vector3 chase = Lens(c);
        cam.yawAngle = 30f;
        cam.ToggleScopeState(true);
        Assert.True(cam.scopeOn);
        Assert.Equal(0f, cam.yawAngle);
        Assert.Equal(ship.scopeZoomLevels[0], Lens(c));

        cam.ChangeCameraZoomLevel(0);
        Assert.False(cam.zoomChanging); // the current level starts nothing
        cam.ChangeCameraZoomLevel(2);
        Assert.True(cam.zoomChanging);
        Assert.Equal((0, 2), (cam.previousZoomLevel, cam.GetCurrentZoomLevel()));
        int half = (int)MathF.Round(cam.zoomTime * 0.5f * 60f);
        Frames(half);
        // Halfway the lens is halfway and the blur at its peak.
        Vector3 mid = Vector3.Lerp(ship.scopeZoomLevels[0], ship.scopeZoomLevels[2], 0.5f);
        Assert.Equal(mid.X, c.FieldOfView, 1f);
        Assert.True(cam.zoomingBlur!.Enabled);
        Assert.Equal(cam.zoomBlurSize * 0.5f, cam.zoomingBlur.BlurSize, cam.zoomBlurSize * 0.1f);
        Assert.Same(cam.zoomingBlur, Host.Picture.LastFrame.ViewOf(c)!.Blur);
        Frames(half + 5);
        Assert.False(cam.zoomChanging);
        Assert.False(cam.zoomingBlur.Enabled);
        Assert.Null(Host.Picture.LastFrame.ViewOf(c)!.Blur);
        Assert.Equal(ship.scopeZoomLevels[2], Lens(c));

        // Leaving mid-zoom ends the zoom there: the chase view keeps its own lens on the following frames.
        cam.ChangeCameraZoomLevel(1);
        Frames(3);
        cam.ToggleScopeState(false);
        Frames(40);
        Assert.Equal(chase, Lens(c));
        Assert.False(cam.zoomingBlur.Enabled);
    }

    [Fact]
    public void Zoom_levels_outside_the_three_and_vessels_without_lenses_are_refused()
    {
        NavalVesselControl ship = PlayerVessel(VesselType.Ship, configure: v => v.scopeZoomLevels = new[] { new Vector3(30f, 1f, 100f) });
        Frames(2);
        cam.ToggleScopeState(true);
        cam.ChangeCameraZoomLevel(3);
        cam.ChangeCameraZoomLevel(-1);
        Assert.Equal(0, cam.GetCurrentZoomLevel());
        Assert.False(cam.zoomChanging);
        // A class with one lens keeps it through a change of level instead of failing on the missing ones.
        cam.ChangeCameraZoomLevel(2);
        Frames(60);
        Assert.False(cam.zoomChanging);
        Assert.Equal(30f, cam.thisCamera!.FieldOfView);
        Assert.Equal(2, cam.GetCurrentZoomLevel());
        ship.scopeZoomLevels = new[] { new Vector3(float.NaN, 1f, 100f) };
        cam.ToggleScopeState(false);
        cam.ToggleScopeState(true);
        Assert.Equal(50f, cam.thisCamera.FieldOfView); // a lens that is not a number is not taken: the lens stays as it was
    }

    [Theory]
    // accumulated tilt, swipe up as a fraction of the screen, expected scope tilt in degrees (positive looks down)
    [InlineData(0f, 0f, 0f)]
    [InlineData(1000f, 0f, 15f)]
    [InlineData(-1000f, 0f, -15f)]
    [InlineData(0f, 0.05f, -999f)]
    public void The_scope_tilts_within_fifteen_degrees_and_a_full_tilt_looks_down(float pitch, float swipeUp, float expected)
    {
        NavalVesselControl ship = PlayerVessel(VesselType.Ship, heading: 60f);
        Frames(2);
        cam.ToggleScopeState(true);
        cam.pitchAngle = Math.Clamp(pitch, -cam.maxPitch, cam.maxPitch);
        if (swipeUp != 0f)
        {
            Mouse.MoveMouse(640f, 360f);
            Mouse.MouseDown();
            Frames(1);
            Mouse.MoveMouse(640f, 360f - swipeUp * 720f);
        }
        Frames(1);
        // A swipe upwards of a twentieth of the screen tilts by 180/20 = 9 offset units, normalised by the range.
        float want = expected == -999f ? -9f * 15f / cam.maxPitch : expected;
        Assert.Equal(want, cam.camScopeAngleFactor, 0.01f);
        Vector3 f = cam.cameraTransform.Forward;
        Assert.Equal(-MathF.Sin(want * Mathf.Deg2Rad), f.Y, 0.01f);
        Assert.Equal(60f, CameraControl.TreatEulerAngle(cam.cameraTransform.EulerAngles.Y), 0.1f);
        Assert.Equal(ship.scopePoint!.Position, cam.cameraTransform.Position);
    }

    [Fact]
    public void A_vessel_with_no_tilt_range_looks_level_and_a_mount_under_the_near_plane_closes_the_scope()
    {
        NavalVesselControl ship = PlayerVessel(VesselType.Ship);
        Frames(2);
        cam.maxPitch = 0f;
        cam.pitchAngle = 3f;
        cam.ToggleScopeState(true);
        Frames(1);
        Assert.Equal(0f, cam.camScopeAngleFactor);
        Assert.True(Vec3.IsFinite(cam.cameraTransform.Forward));

        ship.thisTransform.Position = new Vector3(0f, -8.5f, 0f); // the mount 8 m up now sits just under the water
        Frames(1);
        Assert.Contains("CloseScope", screen.calls);
        Assert.False(cam.scopeOn);
    }

    /// <summary>
    /// Every class's own model seen from its scope, looking ahead along the hull: nothing stands right in front of
    /// the lens at its level (the periscope's own mast once filled a third of the picture), and from 2x on nothing
    /// of the hull, its deck or guns shows under the horizon (the own bow once showed at 2x). Masts ahead that rise
    /// above the lens are a ship's and may show.
    /// </summary>
    [Fact]
    public void The_scope_looks_over_its_own_vessel_from_2x_on_and_nothing_stands_before_the_lens()
    {
        const float aspect = 1280f / 540f; // the scope's picture: the top three quarters of a 16:9 screen
        var faults = new List<string>();
        int n = 0;
        foreach (VesselClassInfo info in VesselClassCatalog.All.Values)
        {
            NavalVesselControl v = VesselTemplates.Spawn(info.vesselClass, new Vector3(n++ * 1000f, 0f, 0f), Quaternion.Identity, Allegiance.EnemyAllegiance)!;
            Transform root = v.thisTransform;
            Vector3 eye = root.InverseTransformPoint(v.scopePoint!.Position);
            var points = new List<Vector3>();
            foreach (MeshRenderer r in v.lodGroups[0].GetComponentsInChildren<MeshRenderer>().Concat(v.movingPartsHolder!.GetComponentsInChildren<MeshRenderer>()))
                if (r.Mesh != null)
                    foreach (Vector3 p in r.Mesh.Vertices) points.Add(root.InverseTransformPoint(r.Transform.TransformPoint(p)) - eye);
            Assert.NotEmpty(points);
            if (points.FirstOrDefault(p => p.Z > 0f && p.Z < 2.5f && p.Y >= 0f && MathF.Abs(p.X) < p.Z * 2f) is { } blocking && blocking != default)
                faults.Add($"{info.vesselClass}: a part {blocking.Z:F1} m before the lens at or above its level");
            for (int level = 1; level < 3; level++)
            {
                Vector3 lens = v.scopeZoomLevels[level];
                float halfV = lens.X * 0.5f * Mathf.Deg2Rad, halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
                Vector3 shown = points.FirstOrDefault(p => p.Z > lens.Y && p.Y < 0f && -p.Y / p.Z < MathF.Tan(halfV) && MathF.Abs(p.X) / p.Z < MathF.Tan(halfH));
                if (shown != default) faults.Add($"{info.vesselClass}: own hull shows at zoom {level} ({shown.Z:F1} m ahead, {shown.Y:F1} m below the lens)");
            }
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Theory]
    // half length's share of the picture's height → detail level
    [InlineData(40f, 0)]
    [InlineData(300f, 1)]
    [InlineData(1500f, 2)]
    public void Vessels_seen_through_the_scope_take_their_detail_from_their_size_in_the_picture(float distance, int level)
    {
        PlayerVessel(VesselType.Ship);
        NavalVesselControl other = Driftmark.Tests.Game.Combat.TestVessels.Make("Other", VesselType.Ship, new Vector3(0f, 8f, 5f + distance),
            v => v.GetComponent<Driftmark.Engine.Physics.Rigidbody>()!.IsKinematic = true);
        other.surfaceVisibility = 1f;
        Frames(2);
        Assert.Equal(3, cam.GetVesselLODValueIfScoping(other, 3)); // not scoping: unchanged
        cam.ToggleScopeState(true);
        Frames(1);
        other.surfaceVisibility = 1f;
        Assert.Equal(level, cam.GetVesselLODValueIfScoping(other, 3));
        other.navalVesselReticle = new Reticle(ReticleIndicatorType.Disabled);
        Assert.Equal(3, cam.GetVesselLODValueIfScoping(other, 3));
        other.navalVesselReticle = new Reticle(ReticleIndicatorType.VesselTargeting);
        other.surfaceVisibility = 0f;
        Assert.Equal(3, cam.GetVesselLODValueIfScoping(other, 3));
    }
}
