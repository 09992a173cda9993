/*
 * Exercises the camera rig's water behaviour by building a rig, holding it at a height and reading
 * back its lights, masks, renderers and transforms after stepped frames. A test that needs
 * daylight calls LevelTerrain first. RigFor then sets the graphics tier and rebuilds the rig, and
 * CameraAt moves the root and runs one frame, so that the rig's own update does the switching. The
 * tests share the cam field of the base class and the global graphics settings, both of which
 * RigFor replaces. The grid snapping, the ring's colours and its closing step are also checked
 * directly through static methods, without a frame.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.View;

/// <summary>
/// The camera's water side: the switch at the surface with its lights, culling and tier table, the surfaces on their
/// grids, the plain water standing in for the high-quality surface, and the sonar rings.
/// </summary>
public class CameraWaterTests : ViewTest
{
    /// <summary>
    /// Set only by LevelTerrain, so a test must call that before it reads this field.
    /// </summary>
    private TerrainManager _terrain = null!;

    /// <summary>A terrain manager with known light bounds, as a level gives one, and the scene's sun.</summary>
    private void LevelTerrain()
    {
        new SceneObject("Sun").AddComponent<Light>();
        var o = new SceneObject("Terrain");
        _terrain = o.AddComponent<TerrainManager>();
        // The bounds give easy midpoints: halfway down, at -50, the light is 1 - 0.8 / 2 = 0.6 and
        // the ambient light is 0.9 - 0.6 / 2 = 0.6. At the surface they are 1 and 0.9.
        _terrain.maxdepth = -100f;
        _terrain.lightingPowerMaxBound = 1f;
        _terrain.lightingPowerMinBound = 0.2f;
        _terrain.ambientLightingPowerMaxBound = 0.9f;
        _terrain.ambientLightingPowerMinBound = 0.3f;
    }

    /// <summary>
    /// Replaces the global settings as a whole, so nothing carries over from an earlier tier. The
    /// default score of 9000 lies above the 3900 at which colour grading starts.
    /// </summary>
    private static void Tier(WaterSetting water, bool powerVR = false, int score = 9000, bool imageEffects = true) =>
        GameGlobals.graphicsSettings = new GraphicsSettings
        {
            waterSetting = water, powerVRCard = powerVR, threeDMarkIceStormGPUScore = score, imageEffects = imageEffects, isTouchDevice = true,
        };

    /// <summary>The camera rebuilt for the tier just set, bound to a still vessel.</summary>
    private void RigFor(WaterSetting water, bool powerVR = false, int score = 9000, bool withVessel = true)
    {
        // The settings go in before the rig is created, because the rig picks its water material
        // while it is being built. A tier changed afterwards would leave the old choice in place.
        Tier(water, powerVR, score);
        // Destroyed at once, so that the old rig's renderers are gone before a test searches the
        // scene. The inherited field must then point to the new rig.
        SceneObject.DestroyImmediate(cam.SceneObject);
        cam = CameraControl.CreateRig();
        if (withVessel) PlayerVessel();
    }

    /// <summary>Holds the rig's root at a height (the chase view is left out, so nothing else moves it) and runs a frame.</summary>
    private void CameraAt(float y)
    {
        // Each call sets the flag again, since RigFor may have put a new rig in place since the
        // last one. The root reaches the height in the update of the single frame below, and a
        // change of sign against the previous call is what makes a crossing.
        cam.thisCamera!.Enabled = false;
        cam.desiredCameraPosition = new Vector3(10f, y, -30f);
        if (Host.FramesRun == 0) cam.cameraTransform.Position = cam.desiredCameraPosition; // the forced first update sees it too
        Frames(1);
    }

    [Fact]
    public void The_suns_glint_on_the_water_near_the_boat_stays_short_of_white()
    {
        // The water's tight glint near the camera peaks at 1.6 times a surface's "_Specular" over its colour: with the
        // sun behind the boat it must not pile up into white blotches round it.
        const float GlintPeak = 1.6f;
        // The limit of 0.85 means that "_Specular" may be at most 0.85 / 1.6, about 0.53. A
        // material without the property reads as 1, gives 1.6 and fails, so each one has to set
        // it.
        RigFor(WaterSetting.UltraQualityWater);
        // The two high-quality materials are added by hand because the rig puts only one of them
        // on its surface, and the other would escape the search. Nulls drop out in OfType, and a
        // material shared by several renderers is checked once. A missing "_UnderwaterMode" counts
        // as above water.
        var above = SceneObject.FindObjectsOfType<MeshRenderer>()
            .Select(r => r.Material)
            .Concat([cam.hqWaterMaterial, cam.hqWaterMaterialOpaque])
            .OfType<Material>()
            .Where(m => m.CustomShader == WaterShaders.Water && m.GetFloat("_UnderwaterMode", 0f) == 0f)
            .Distinct()
            .ToList();
        // Without this, an empty list would let the next check pass with nothing tested.
        Assert.NotEmpty(above);
        Assert.All(above, m => Assert.True(m.GetFloat("_Specular", 1f) * GlintPeak <= 0.85f, $"{m.Name}: glint {m.GetFloat("_Specular", 1f) * GlintPeak:F2}"));
        // Built only after the list above was made, so the plain sea is looked up by its object
        // name and held to the same limit separately.
        SeaEnvironment.Build(fogStart: 200f, fogEnd: 1800f, seaSize: 3000f, plainSea: true);
        Material sea = SceneObject.Find("Sea")!.GetComponentInChildren<MeshRenderer>()!.Material!;
        Assert.True(sea.GetFloat("_Specular", 1f) * GlintPeak <= 0.85f, $"the plain sea's glint {sea.GetFloat("_Specular", 1f) * GlintPeak:F2}");
    }

    [Fact]
    public void The_first_update_switches_without_a_crossing_starts_no_wet_lens_and_a_height_of_zero_is_below()
    {
        LevelTerrain();
        RigFor(WaterSetting.MidQualityWater, withVessel: false); // no vessel to move the camera at its first frame
        CameraAt(20f);
        Assert.True(cam.isAboveWater);
        Assert.False(cam.forceEnvironmentUpdate);
        // Negative infinity stands for never having surfaced. The first switch is forced and not a
        // crossing, so it must leave the value alone even though the camera ends up above water.
        Assert.Equal(float.NegativeInfinity, cam.surfacedTime);
        Assert.True(cam.dayAboveWaterLight!.Enabled);
        Assert.False(cam.dayBelowWaterLight!.Enabled);
        Assert.Equal(0.9f, RenderSettings.AmbientIntensity, 5);
        Assert.Equal(CameraControl.AboveWaterMask, cam.thisCamera!.CullingMask);

        CameraAt(0f); // exactly at the surface counts as below
        Assert.False(cam.isAboveWater);
        Assert.Equal(float.NegativeInfinity, cam.surfacedTime); // diving starts no wet lens
        Assert.True(cam.dayBelowWaterLight.Enabled);
        Assert.False(cam.dayAboveWaterLight.Enabled);
        // The switch happens at height 0, so the light is the terrain's value for the surface,
        // which is 1 with these bounds.
        Assert.Equal(_terrain.GetLightingPower(0f), cam.dayBelowWaterLight.Intensity, 5);
        Assert.Equal(CameraControl.UnderWaterMask, cam.thisCamera.CullingMask);
        Assert.True(cam.underWaterFogCylinder!.Enabled);
        Assert.Same(cam.belowWaterLUT, cam.velorinColor!.LookupTexture);
        Assert.Equal(Layers.Sorting.Default, cam.torpedoPathRender!.SortingLayer);

        // Lights are read at the switch only: going deeper without crossing changes nothing.
        CameraAt(-50f);
        // Still the value read at height 0. A fresh reading at -50 would give 0.6 for both lights,
        // as the test of the dive shows.
        Assert.Equal(1f, cam.dayBelowWaterLight.Intensity, 5);
        Assert.Equal(0.9f, RenderSettings.AmbientIntensity, 5);

        CameraAt(0.01f);
        Assert.True(cam.isAboveWater);
        // One frame was run, so the time read here is still that of the frame in which the
        // crossing was noticed.
        Assert.Equal(Time.UnscaledTime, cam.surfacedTime); // surfacing starts the wet lens
        Assert.Same(cam.aboveWaterLUT, cam.velorinColor.LookupTexture);
        Assert.Equal(Layers.Sorting.WaterSurfaceIndicatorLayer, cam.torpedoPathRender.SortingLayer);
        Assert.Equal(CameraControl.torpedoPathStartColorAbove, cam.torpedoPathRender.StartColor);
        float surfaced = cam.surfacedTime;
        CameraAt(5f); // no crossing, no switch
        Assert.Equal(surfaced, cam.surfacedTime);

        // A vessel change forces the next update to switch again, without a fade.
        cam.ResetCameraPostVesselChange();
        // Both flags are raised here and cleared by the next update, which repeats the switch on
        // the same side. The surfacing time has to survive that, or a change of vessel would start
        // the wet lens.
        Assert.True(cam.forceEnvironmentUpdate && cam.refreshTorpedoPathStyle);
        CameraAt(5f);
        Assert.False(cam.forceEnvironmentUpdate || cam.refreshTorpedoPathStyle);
        Assert.Equal(surfaced, cam.surfacedTime);
    }

    [Fact]
    public void The_day_light_depth_comes_from_the_terrain_at_the_moment_of_the_dive()
    {
        LevelTerrain();
        RigFor(WaterSetting.LowQualityWater);
        // Starting above water makes the next call a real crossing. It lands at -50 in a single
        // frame, so the lights are read there and not at the surface: half of the maximum depth
        // gives 0.6 for each.
        CameraAt(10f);
        CameraAt(-50f);
        Assert.Equal(0.6f, cam.dayBelowWaterLight!.Intensity, 5);
        Assert.Equal(0.6f, RenderSettings.AmbientIntensity, 5);
    }

    /// <summary>
    /// Each row is read by position, with a dot for something hidden: ".U.....X" is the low-quality
    /// surface from below plus the extra layers. PowerVR alters the two upper tiers only under
    /// water, where they fall back to that same row.
    /// </summary>
    public static TheoryData<bool, WaterSetting, bool, string> TierRows => new()
    {
        // side, tier, PowerVR → the surfaces and effects shown: LQ above, LQ under, ELQ, HQ set, caustics, HQ surface fog, HQ fog, extra LQ layers
        { true, WaterSetting.UltraQualityWater, false, "...H...." },
        { true, WaterSetting.HighQualityWater, true, "...H...." },
        { true, WaterSetting.MidQualityWater, false, "L......." },
        { true, WaterSetting.LowQualityWater, true, "..E....." },
        { false, WaterSetting.UltraQualityWater, false, "....CSF." },
        { false, WaterSetting.HighQualityWater, false, "....CSF." },
        { false, WaterSetting.UltraQualityWater, true, ".U.....X" },
        { false, WaterSetting.HighQualityWater, true, ".U.....X" },
        { false, WaterSetting.MidQualityWater, false, ".U.....X" },
        { false, WaterSetting.LowQualityWater, false, ".U.....X" },
    };

    [Theory]
    [MemberData(nameof(TierRows))]
    public void The_water_tier_table_shows_each_sides_surfaces(bool above, WaterSetting tier, bool powerVR, string row)
    {
        RigFor(tier, powerVR, score: 20000);
        CameraAt(above ? 15f : -15f);
        Frames(1); // the plain water follows the high-quality surface's switch in the next update
        // Only the ultra tier draws the high-quality surface itself. For the others the plain
        // water's renderer is read, which must be on in the high tier and off in the middle and
        // low ones.
        bool hqSet = tier == WaterSetting.UltraQualityWater ? cam.nereoHighQualityWaterSurface!.IsActiveAndEnabled : cam.highQualityOrreryWaterRenderer!.IsActiveAndEnabled;
        // One letter or dot per surface, in the column order of the rows, so a failure shows at
        // once which one differs. A missing fog effect counts as off.
        string shown = new string(new[]
        {
            cam.lowQualityAboveWaterSurface!.Enabled ? 'L' : '.', cam.lowQualityUnderWaterSurface!.Enabled ? 'U' : '.',
            cam.extermelyLQAboveWaterSurface!.Enabled ? 'E' : '.', hqSet ? 'H' : '.', cam.causticProjector!.Enabled ? 'C' : '.',
            cam.underWaterHQSurfaceFog!.Enabled ? 'S' : '.', cam.nereoLensEffectsScript!.globalFogEffect is { Enabled: true } ? 'F' : '.',
            cam.lowQualityLayers[1]!.Enabled ? 'X' : '.',
        });
        Assert.Equal(row, shown);
        Assert.Equal(cam.lowQualityAboveWaterSurface.Enabled, cam.lowQualityAboveWaterSurfaceBoundary!.Enabled);
        // The first layer is not in the row because it depends on the side alone: on below the
        // surface in every tier, off above it.
        Assert.Equal(!above, cam.lowQualityLayers[0]!.Enabled);
        // Reflections are tied to the real high-quality surface, so the plain water of the high
        // tier runs without them.
        Assert.Equal(hqSet && tier == WaterSetting.UltraQualityWater, cam.nereoReflectionScript!.IsActiveAndEnabled);
    }

    [Fact]
    public void The_high_tier_shows_the_plain_water_in_place_of_the_high_quality_surface()
    {
        RigFor(WaterSetting.HighQualityWater, score: 9000);
        Assert.False(cam.nereoHighQualityWaterGO!.ActiveSelf);
        Assert.True(cam.isOpaqueWater);
        CameraAt(15f);
        Frames(1); // the stand-in follows in the next frame's update
        Assert.True(cam.highQualityOrreryWaterRenderer!.IsActiveAndEnabled);
        CameraAt(-15f);
        Frames(1);
        Assert.False(cam.highQualityOrreryWaterRenderer.Enabled);
        Assert.False(cam.nereoHighQualityWaterSurface!.Enabled);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_gpu_picks_the_opaque_high_quality_material(bool mali, bool powerVR, bool opaque)
    {
        // Written out because Tier takes no Mali flag. No frame is run afterwards: the material
        // and the sorting layers are already settled when CreateRig returns.
        GameGlobals.graphicsSettings = new GraphicsSettings
        {
            waterSetting = WaterSetting.UltraQualityWater, isMaliGPU = mali, powerVRCard = powerVR, threeDMarkIceStormGPUScore = 20000,
        };
        SceneObject.DestroyImmediate(cam.SceneObject);
        cam = CameraControl.CreateRig();
        Assert.Equal(opaque, cam.isOpaqueWater);
        Assert.Same(opaque ? cam.hqWaterMaterialOpaque : cam.hqWaterMaterial, cam.nereoHighQualityWaterSurface!.Material);
        Assert.Equal(Layers.Sorting.WaterSurfaceLayer, cam.nereoHighQualityWaterSurface.SortingLayer);
        // PowerVR alone moves this layer to the default sorting. A Mali GPU changes the material
        // but leaves the layer where it was.
        Assert.Equal(powerVR ? Layers.Sorting.Default : Layers.Sorting.WaterSurfaceLayer, cam.lowQualityLayers[0]!.SortingLayer);
    }

    /// <summary>
    /// The score limit is inclusive, so 3900 is graded and 3899 is not. The lowest water overrides
    /// the score, even at 20000.
    /// </summary>
    [Theory]
    [InlineData(3899, WaterSetting.HighQualityWater, false)]
    [InlineData(3900, WaterSetting.HighQualityWater, true)]
    [InlineData(20000, WaterSetting.LowQualityWater, false)]
    public void Colour_grading_is_off_below_the_gpu_score_and_on_the_lowest_water(int score, WaterSetting tier, bool graded)
    {
        RigFor(tier, score: score);
        CameraAt(10f);
        Assert.Equal(graded, cam.velorinColor!.Enabled);
    }

    [Theory]
    [InlineData(350f, 200, 200f)]
    [InlineData(-350f, 200, -200f)]
    [InlineData(99.5f, 200, 0f)]
    [InlineData(-99.5f, 200, 0f)]
    [InlineData(0f, 500, 0f)]
    [InlineData(-1000.4f, 1000, -1000f)]
    [InlineData(-1000.4f, 500, -1000f)]
    [InlineData(-1000.4f, 200, -1000f)]
    [InlineData(750.5f, 500, 500f)]
    public void Surfaces_snap_to_their_grids_by_rounding_then_cutting_toward_zero(float x, int grid, float expected)
    {
        // Worked through: -350 on a grid of 200 is -1.75 cells, cut to -1, which gives -200 where
        // rounding down would give -400. 99.5 rounds to 100, still less than one cell, and gives
        // 0. The cell around zero is therefore twice as wide as the others.
        Assert.Equal((expected, expected), CameraControl.GridSnap(x, x, grid));
    }

    [Fact]
    public void Holders_follow_the_camera_on_their_grids_and_the_surface_fog_grows_with_depth()
    {
        RigFor(WaterSetting.UltraQualityWater, score: 20000);
        cam.thisCamera!.Enabled = false;
        cam.desiredCameraPosition = new Vector3(-350f, -100f, 1250f);
        Frames(1);
        // On a grid of 200, -350 becomes -200 and 1250 becomes 6 x 200 = 1200. The two holders
        // below sit on coarser grids, where -350 falls to 0 and 1250 to 1000. The caustics follow
        // the camera unsnapped, and all four stay at height 0.
        Assert.Equal(new Vector3(-200f, 0f, 1200f), cam.lowQualityAboveWaterSurfaceHolder!.Position);
        Assert.Equal(new Vector3(0f, 0f, 1000f), cam.nereoHighQualityWaterTransform!.Position);
        Assert.Equal(new Vector3(0f, 0f, 1000f), cam.extremelyLQAboveWaterSurfaceHolder!.Position);
        Assert.Equal(new Vector3(-350f, 0f, 1250f), cam.causticsHolder!.Position);
        Assert.Equal(6f, cam.underWaterHQSurfaceFogScaleHolder!.LocalScale.X, 5);
        // With no rotation the lens looks along positive Z, so the fish are expected at z = 60
        // exactly. The camera's height of 5 is not passed on to them.
        cam.cameraTransform.Rotation = Quaternion.Identity;
        cam.desiredCameraPosition = new Vector3(0f, 5f, 0f);
        Frames(1);
        Assert.Equal(4.25f, cam.underWaterHQSurfaceFogScaleHolder.LocalScale.X, 5);
        Assert.Equal(new Vector3(0f, -5f, 60f), cam.fishParticlesHolder!.Position); // ahead of the lens, and never above 5 m down
    }

    [Fact]
    public void The_ping_ring_spreads_over_its_length_then_goes()
    {
        NavalVesselControl v = PlayerVessel(VesselType.Submarine, at: new Vector3(40f, -20f, 60f));
        // Puts the last ping far in the past, so that the ring starts out finished.
        v.sonarPingVisualEffectStartTime = -100f;
        Frames(2);
        Assert.False(cam.sonarPingRenderer!.Enabled);
        v.sonarPingVisualEffectStartTime = Time.UnscaledTime;
        Frames(1);
        Assert.True(cam.sonarPingRenderer.Enabled);
        float half = cam.sonarPingVisualEffectTime / 2f;
        Host.StepSeconds(half);
        // The ring lies over the vessel at the surface, not at its depth of 20. After half of its
        // time it has about half of its full scale, with five hundredths to spare for the frames'
        // rounding.
        Assert.Equal(new Vector3(40f, GameGlobals.surfaceEffectOffset, 60f), cam.sonarPingEmitHolder!.Position);
        Assert.InRange(cam.sonarPingEmitHolder.LocalScale.X, cam.sonarPingVisualScaling * 0.45f, cam.sonarPingVisualScaling * 0.55f);
        Host.StepSeconds(half + 0.1f);
        Assert.False(cam.sonarPingRenderer.Enabled);
    }

    [Fact]
    public void The_detection_ring_shows_while_running_silent_and_for_three_seconds_after_while_it_resizes_never_for_ships_or_in_the_scope()
    {
        // The ring follows three conditions in turn: silent running, the scope and the separate
        // toggle. Each is flipped alone, so a failure points to one of them.
        NavalVesselControl sub = PlayerVessel(VesselType.Submarine, at: new Vector3(0f, -20f, 0f));
        Frames(2);
        Assert.False(cam.submarineDetectionIndicatorRenderer!.Enabled);
        sub.silentRunOn = true;
        Frames(2);
        Assert.True(cam.submarineDetectionIndicatorRenderer.Enabled);
        Assert.True(cam.submarineDetectionIndicatorAnimator!.Enabled);
        Assert.Equal(SonarSearchState.Disabled, cam.shownSonarState);
        var ring = (MeshRenderer)cam.submarineDetectionIndicatorRenderer;
        Assert.Equal(0.75f, ring.Material.GetFloat(CameraControl.IntensityProperty));
        Assert.Equal(new Color(0f, 0.95686275f, 1f), ring.Material.GetColor(CameraControl.SolidColorProperty));
        // The ring is drawn just off the surface on the camera's side, so the sign depends on
        // where the chase view has settled.
        float side = cam.isAboveWater ? GameGlobals.surfaceEffectOffset : -GameGlobals.surfaceEffectOffset;
        Assert.Equal(side, cam.submarineDetectionIndicator!.Position.Y, 5);

        cam.ToggleScopeState(true);
        Frames(1);
        Assert.False(cam.submarineDetectionIndicatorRenderer.Enabled);
        cam.ToggleScopeState(false);
        Frames(1);
        Assert.True(cam.submarineDetectionIndicatorRenderer.Enabled);

        // Silent running off: the range grows fourfold and the ring follows it for up to three seconds.
        sub.silentRunOn = false;
        Frames(30);
        Assert.True(cam.submarineDetectionIndicatorRenderer.Enabled);
        Host.StepSeconds(3.2f);
        Assert.False(cam.submarineDetectionIndicatorRenderer.Enabled);
        Assert.Equal(SonarSearchState.Disabled, cam.shownSonarState); // hiding keeps the last look

        // The toggle wins over silent running, which by itself would show the ring.
        cam.ToggleUnderWaterSubmarineDetectionRing(false);
        sub.silentRunOn = true;
        Frames(2);
        Assert.False(cam.submarineDetectionIndicatorRenderer.Enabled);
    }

    [Fact]
    public void A_ship_never_shows_the_detection_ring()
    {
        NavalVesselControl ship = PlayerVessel(VesselType.Ship);
        // Silent running is the condition that shows the ring for a submarine, so only the
        // vessel's type can keep it hidden here.
        ship.silentRunOn = true;
        Frames(10);
        Assert.False(cam.submarineDetectionIndicatorRenderer!.Enabled);
    }

    [Theory]
    [InlineData(SonarSearchState.Disabled, 0.75f, 0f, 0.95686275f, 1f)]
    [InlineData(SonarSearchState.Alert, 1f, 1f, 0.78431374f, 0f)]
    [InlineData(SonarSearchState.Hunting, 2f, 1f, 0.22745098f, 0f)]
    public void The_detection_ring_takes_the_colour_of_the_enemys_search(SonarSearchState state, float intensity, float r, float g, float b)
    {
        // Colours are compared exactly; the fractions are 244, 200 and 58 out of 255. None and
        // Searching have no look of their own and give null, which a caller has to handle.
        Assert.Equal((intensity, new Color(r, g, b)), CameraControl.DetectionLook(state));
        Assert.Null(CameraControl.DetectionLook(SonarSearchState.None));
        Assert.Null(CameraControl.DetectionLook(SonarSearchState.Searching));
    }

    [Fact]
    public void The_detection_ring_closes_in_by_the_same_share_each_second_at_any_frame_rate()
    {
        // A tenth of the gap per sixtieth of a second leaves 0.9 to the power of 60, about 0.0018,
        // after one second. To match at 20 frames a second, a step must close 1 - 0.9 x 0.9 x 0.9
        // = 0.271. A fixed tenth per frame would leave about 0.12 there.
        Assert.Equal(0.1f, CameraControl.DetectionRingStep(1f / 60f), 5);
        Assert.Equal(0f, CameraControl.DetectionRingStep(0f));
        float Left(int fps)
        {
            float gap = 1f;
            for (int i = 0; i < fps; i++) gap *= 1f - CameraControl.DetectionRingStep(1f / fps);
            return gap;
        }
        Assert.Equal(Left(60), Left(20), 4);
        Assert.Equal(Left(60), Left(144), 4);

        // The same rule on the live ring: one second in 60 frames, then one second in 20. The
        // scale is put back to one in between, so the second run has to close the gap anew.
        NavalVesselControl sub = PlayerVessel(VesselType.Submarine, at: new Vector3(0f, -20f, 0f));
        sub.silentRunOn = true;
        Frames(60, 1f / 60f);
        float at60 = cam.submarineDetectionIndicator!.LocalScale.X;
        cam.submarineDetectionIndicator.LocalScale = Vector3.One;
        Frames(20, 1f / 20f);
        Assert.Equal(at60, cam.submarineDetectionIndicator.LocalScale.X, 2);
    }

    [Fact]
    public void Empty_explosion_sound_lists_are_filled_at_set_up_so_a_pick_never_misses()
    {
        var o = new SceneObject("Camera");
        // Switched off before the component is added, so that its set-up waits until the object is
        // switched on again. That leaves time to empty both lists first.
        o.SetActive(false);
        CameraControl c = o.AddComponent<CameraControl>();
        c.aboveWaterExplosionSounds = Array.Empty<Driftmark.Engine.Audio.AudioClip>();
        c.belowWaterExplosionSounds = Array.Empty<Driftmark.Engine.Audio.AudioClip>();
        o.SetActive(true);
        Assert.NotEmpty(c.aboveWaterExplosionSounds);
        Assert.NotEmpty(c.belowWaterExplosionSounds);
        Assert.NotNull(c.GetAppropriateExplosionAudioClip());
        Assert.True(Log.Contains("explosion sound list is empty"));
        Assert.Empty(WaterContent.ExplosionSoundsOnBothSides.Run());
    }
}
