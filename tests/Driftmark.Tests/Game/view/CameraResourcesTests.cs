/*
 * Checks the battle camera in two settings. CameraResourcesTests uses the rig that ViewTest
 * provides as cam: the objects it holds, its colour looks and sounds, its passage through the
 * water surface, and the catalog content it is built from, including content that must be refused.
 * CombatTestSceneViewTests loads the whole combat test scene instead and follows input from the
 * HUD or keys through to the player's vessel and the camera. State such as CameraControl.control,
 * CombatServices and GameGlobals is static, so the order of setup, frames and checks matters
 * within each test.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.Environment;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.View;

/// <summary>What the camera holds for the battle, its sounds, the wet lens, the surface emit height, and its tuning content.</summary>
public class CameraResourcesTests : ViewTest
{
    [Fact]
    public void The_rig_holds_every_shared_system_line_material_look_and_holder_the_battle_reads()
    {
        Assert.Same(cam, CameraControl.control);
        Assert.Same(cam, CombatServices.cameraControl);
        // One list lets a single check cover them all; a new shared object that vessels or effects
        // read from the camera belongs here too.
        object?[] held =
        {
            cam.VesselPartsHolder, cam.vesselCrashPartsHolder, cam.shipSmokeParticleSystem, cam.underWaterVesselBodyBubbleParticleSystem,
            cam.underWaterPropellerParticleSystem, cam.postCrashBubbleParticleSystem, cam.deckGunSmokeTrailParticleSystem,
            cam.depthChargeBubblesSmokeTrailParticleSystem, cam.torpedoBubblesParticleSystem, cam.torpedoSurfaceFoamParticleSystem,
            cam.torpedoSurfaceSplashParticleSystem, cam.foamParticleSystemAboveWater, cam.splashParticleSystemAboveWater,
            cam.foamParticleSystemBelowWater, cam.splashParticleSystemBelowWater, cam.submarineFriendlyOutline, cam.submarineEnemyOutline,
            cam.torpedoPathRender, cam.torpedoPathHelper, cam.deckGunPathRenderer1, cam.deckGunPathRenderer2, cam.deckGunPathEndIndicator,
            cam.deckGunPathEndIndicatorRenderer, cam.velorinColor, cam.pauseScreenLUT, cam.victoryScreenLUT, cam.defeatAndMapScreenLUT,
            cam.thisCamera, cam.cameraShakeTransform, cam.HeightCamTransform, cam.dummyTargetTransform, cam.cameraBoundsHolder,
            cam.lowQualityFogHolder, cam.surfacedWetScreenEffect, cam.zoomingBlur, cam.collisionSoundEmitter,
        };
        Assert.DoesNotContain(null, held);
        // Agrees with the catalog's rule, which refuses a torpedoPathResolution of 3.
        Assert.True(cam.torpedoPathResolution > 3);
        Assert.True(cam.deckGunPathResolution >= 2);
        Assert.NotEmpty(cam.fishParticles);
        // The grading component sits on the rendering camera, where the renderer looks for it.
        Assert.Same(cam.thisCamera!.SceneObject, cam.velorinColor!.SceneObject);
        // The vessels' emitters are hand-fed: nothing comes out of them on its own.
        Frames(30);
        Assert.Equal(0, cam.torpedoBubblesParticleSystem!.ParticleCount);
        // Exactly five after an emit of five shows that the silence before came from the emission
        // settings and not from a system that cannot emit.
        cam.torpedoBubblesParticleSystem.Emit(5);
        Assert.Equal(5, cam.torpedoBubblesParticleSystem.ParticleCount);
    }

    [Fact]
    public void The_screens_looks_grey_the_pause_warm_the_victory_and_cool_the_defeat()
    {
        var red = new Color(0.8f, 0.2f, 0.2f);
        Color pause = ColorGrading.Sample(cam.pauseScreenLUT!, red);
        // Red and green start 0.6 apart, so the pause look must bring them within 0.3.
        Assert.True(pause.R - pause.G < (red.R - red.G) * 0.5f, "the pause look takes most of the colour out");
        // Grey has equal channels, so any gap between red and blue in the result comes from the
        // look alone.
        var grey = new Color(0.5f, 0.5f, 0.5f);
        Color won = ColorGrading.Sample(cam.victoryScreenLUT!, grey), lost = ColorGrading.Sample(cam.defeatAndMapScreenLUT!, grey);
        Assert.True(won.R > won.B);
        Assert.True(lost.B > lost.R);
    }

    [Fact]
    public void Explosion_sounds_follow_the_cameras_side_of_the_water_and_one_collision_sound_plays_at_a_time()
    {
        PlayerVessel(VesselType.Ship);
        Frames(2);
        Assert.True(cam.isAboveWater);
        Assert.Same(GameSounds.ExplosionAboveWater, cam.GetAppropriateExplosionAudioClip());
        // Both lists are emptied so that the fallback is reached whichever side of the water the
        // camera is on.
        cam.belowWaterExplosionSounds = Array.Empty<Driftmark.Engine.Audio.AudioClip>();
        cam.aboveWaterExplosionSounds = Array.Empty<Driftmark.Engine.Audio.AudioClip>();
        Assert.NotNull(cam.GetAppropriateExplosionAudioClip()); // empty lists still give a sound

        cam.PlayShipShipCollisionSound(0.7f, 0.9f, new Vector3(10f, 0f, 20f));
        // Comes while the first collision still sounds, so it must be dropped whole: the history
        // keeps one entry, and the emitter keeps the first call's place and its volume of 0.7.
        cam.PlayShipShipCollisionSound(1f, 1f, new Vector3(-50f, 0f, 0f));
        Frames(1);
        Assert.Equal(1, Host.Audio.History.Count(h => h.Clip == GameSounds.Collision.Name));
        Assert.Equal(new Vector3(10f, 0f, 20f), cam.collisionSoundEmitterHolder!.Position);
        Assert.Equal(0.7f, cam.collisionSoundEmitter!.Volume, 5);

        // The given colour reaches the start of the first line, while the second line still ends
        // in the fixed end colour.
        cam.UpdateDeckGunTrailColor(Color.White);
        Assert.Equal(Color.White, cam.deckGunPathRenderer1!.StartColor);
        Assert.Equal(CameraControl.deckGunPathEndColor, cam.deckGunPathRenderer2!.EndColor);
    }

    [Fact]
    public void Surfacing_starts_the_wet_lens_fade_and_surface_effects_follow_the_cameras_side()
    {
        GameGlobals.graphicsSettings = new GraphicsSettings { imageEffects = true, isTouchDevice = true };
        PlayerVessel(VesselType.Ship);
        Frames(2);
        // The emit height is the same offset on both sides with its sign turned: positive while
        // the camera is above water, negative below.
        Assert.Equal(GameGlobals.surfaceEffectOffset, ParticleEmitHelper.surfaceEmitHeight);
        Frames(300); // the first switch is forced and starts no fade
        Assert.False(cam.surfacedWetScreenEffect!.Enabled);

        // Equal bounds pin the camera to one height, here 20 under the surface, and the frames
        // give it time to sink there.
        cam.ExternalHeightClamp(-20f, -20f);
        Frames(300);
        Assert.False(cam.isAboveWater);
        Assert.Equal(-GameGlobals.surfaceEffectOffset, ParticleEmitHelper.surfaceEmitHeight);
        Assert.False(cam.surfacedWetScreenEffect.IsActiveAndEnabled); // it belongs to the lens in the air

        // The bounds are written directly because ExternalHeightClamp only narrows. Asking it for
        // 10 and 10 now would leave a minimum of 10 over a maximum of -20, and a crossed range
        // holds its middle, -5, still under water.
        cam.heightClampMin = 10f;
        cam.heightClampMax = 10f;
        // Steps one frame at a time to catch the first frame above water, since the camera's
        // surfacedTime must equal that moment. The -1 means not surfaced yet and also ends the
        // loop's search once replaced.
        float surfacedAt = -1f;
        for (int i = 0; i < 300 && surfacedAt < 0f; i++)
        {
            Frames(1);
            if (cam.isAboveWater) surfacedAt = Time.UnscaledTime;
        }
        Assert.Equal(surfacedAt, cam.surfacedTime, 3);
        Frames(1);
        Assert.True(cam.surfacedWetScreenEffect.Enabled);
        float cutout = cam.surfacedWetScreenEffect.Material.GetFloat(CameraControl.CutoutProperty);
        // Read one frame after surfacing, so the cutout is still near its starting value; the
        // later check compares against this reading.
        Assert.InRange(cutout, 1.3f, 1.4f);
        Frames(120);
        // Two seconds on, the cutout must have lost over 40 percent: a first reading of 1.35 has
        // to be below 0.81 by now.
        Assert.True(cam.surfacedWetScreenEffect.Material.GetFloat(CameraControl.CutoutProperty) < cutout * 0.6f);
        // With the 121 frames already run this makes 321, a little over five seconds at 60 frames
        // a second.
        Frames(200); // past the four seconds
        Assert.False(cam.surfacedWetScreenEffect.Enabled);
    }

    [Fact]
    public void The_camera_rig_content_loads_and_its_rules_refuse_bad_tuning()
    {
        Assert.Empty(CameraRigCatalog.Catalog.Problems);
        CameraRigInfo battle = CameraRigCatalog.Get(CameraRigCatalog.Battle);
        Assert.Equal(battle.rotationDamping, cam.rotationDamping);
        // The layers decide what the camera's collision probes can meet: hulls and the sea bed.
        Assert.Equal(Layers.VesselsAndTerrainMask, cam.cameraCollisionLayers);

        // Both bad values must be named by one parse, so the rules gather problems and do not stop
        // at the first.
        Assert.False(CameraRigCatalog.Catalog.TryParse("""{ "name": "x", "zoomTime": 0, "chaseLens": [50, 10, 5] }""", out _, out List<string> problems));
        Assert.Contains(problems, p => p.Contains("zoomTime", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("chaseLens", StringComparison.Ordinal));
        Assert.False(CameraRigCatalog.Catalog.TryParse("""{ "name": "x", "rotationDampin": 2 }""", out _, out _)); // misspelt
        Assert.False(CameraRigCatalog.Catalog.TryParse("""{ "name": "x", "torpedoPathResolution": 3 }""", out _, out _));
        Assert.Equal(4f, CameraRigCatalog.Get("no such rig").rotationDamping); // a missing rig falls back to its built-in tuning
    }

    [Fact]
    public void The_fish_and_the_drifting_specks_are_built_from_the_rigs_content()
    {
        CameraRigInfo battle = CameraRigCatalog.Get(CameraRigCatalog.Battle);
        Assert.Equal(battle.fishSchools.Length, cam.fishParticles.Length);
        Assert.NotEmpty(cam.fishParticles);
        // Schools and systems are matched by index, so the rig has to build them in the order of
        // the content.
        for (int i = 0; i < cam.fishParticles.Length; i++)
        {
            ParticleSystem fish = cam.fishParticles[i];
            RigParticlesInfo school = battle.fishSchools[i];
            Assert.Same(cam.fishParticlesHolder, fish.Transform.Parent);
            Assert.Equal(school.LocalPosition(), fish.Transform.LocalPosition);
            // Comparing tuples checks box, rate and limit together, and a failure shows all three
            // values.
            Assert.Equal((school.StartBox(), school.rate, school.maxParticles), (fish.ShapeBoxSize, fish.RateOverTime, fish.MaxParticles));
            Assert.Equal(Layers.DeepEffects, fish.SceneObject.Layer);
            Assert.False(fish.PlayOnAwake); // the camera plays them while it is under water
        }
        // The specks are found by position, so reordering lowQualityLayers breaks this check even
        // if the specks are still built.
        var specks = Assert.IsType<ParticleSystem>(cam.lowQualityLayers[1]);
        RigParticlesInfo drift = battle.driftingSpecks;
        Assert.Equal((drift.StartBox(), drift.StartColor(), drift.gravity, drift.maxParticles),
            (specks.ShapeBoxSize, specks.StartColor, specks.GravityModifier, specks.MaxParticles));
    }

    /// <summary>
    /// Each row pairs content with the start of the problem it must cause. Schools are named by a
    /// zero-based index: with an empty school first, the bad colour in the second is reported as
    /// fishSchools[1]. Only part of the message is compared, so its further wording may change.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "x", "fishSchools": [ { "box": [30, 0, 30] } ] }""", "fishSchools[0]: box")]
    [InlineData("""{ "name": "x", "fishSchools": [ {}, { "color": [0.2, 0.3, 0.4] } ] }""", "fishSchools[1]: color")]
    [InlineData("""{ "name": "x", "driftingSpecks": { "lifetime": 0 } }""", "driftingSpecks: lifetime")]
    [InlineData("""{ "name": "x", "driftingSpecks": { "rate": -1, "maxParticles": 0 } }""", "driftingSpecks: maxParticles")]
    [InlineData("""{ "name": "x", "driftingSpecks": { "position": [1, 2] } }""", "driftingSpecks: position")]
    public void Drifting_particles_that_cannot_be_built_are_refused_by_name(string json, string expected)
    {
        Assert.False(CameraRigCatalog.Catalog.TryParse(json, out _, out List<string> problems));
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_misspelt_particle_setting_is_refused()
    {
        Assert.False(CameraRigCatalog.Catalog.TryParse("""{ "name": "x", "driftingSpecks": { "gravty": 0.1 } }""", out _, out _));
        // The same section with the name spelt right parses, so the refusal above is due to the
        // unknown name. It also shows that a negative gravity is allowed.
        Assert.True(CameraRigCatalog.Catalog.TryParse("""{ "name": "x", "driftingSpecks": { "gravity": -0.1 } }""", out _, out _));
    }
}

/// <summary>The combat test scene runs on the battle camera and its stand-in HUD.</summary>
public class CombatTestSceneViewTests : GameTest
{
    [Fact]
    public void The_scene_frames_the_players_submarine_and_its_hud_sliders_drive_it()
    {
        // The scene sets up its own vessel, camera and HUD, so the static references below are
        // read only after it has loaded and run a few frames.
        LoadScene(CombatTestScene.Name);
        Frames(5);
        NavalVesselControl player = NavalVesselControl.currentNavalVessel!;
        CameraControl cam = CameraControl.control!;
        Assert.Same(player.thisTransform, cam.targetTransform);
        Assert.Same(player.scopePoint, cam.scopeMountTransform);
        var hud = (CombatTestHud)CombatServices.gameManager!;
        // Goes through the slider and not the vessel, so the input of 1 proves the link between
        // them.
        hud.enginePowerSlider!.SetValueInstant(1f);
        Frames(2);
        Assert.Equal(1f, player.engineInput, 1e-4f);

        // The fire button's handler, reached by a double tap or the fire key, picks the submarine's torpedo.
        cam.FireByDoubleTap();
        Assert.Equal(new[] { "torpedo" }, hud.Orders);
        hud.ScopeButtonClicked();
        Assert.True(cam.scopeOn);
        Assert.True(hud.scopingPanelGO!.ActiveSelf);
        cam.FireByDoubleTap(); // refused while the scope's overlay is up
        // The count is still one: the earlier torpedo order, with nothing added by the refused
        // tap.
        Assert.Single(hud.Orders);
        Host.Keys.Tap(KeyCode.Escape);
        Frames(3);
        Assert.False(cam.scopeOn);
        // Leaving the scope must also give the camera back the full screen, from corner 0, 0 with
        // width and height 1.
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), cam.thisCamera!.Rect);
    }

    [Fact]
    public void The_direction_keys_steer_the_players_vessel_through_the_huds_direction_buttons()
    {
        LoadScene(CombatTestScene.Name);
        Frames(5);
        NavalVesselControl player = NavalVesselControl.currentNavalVessel!;
        // Two axes are held at once to show that yaw and pitch are steered independently.
        Host.Keys.Press(KeyCode.RightArrow);
        Host.Keys.Press(KeyCode.UpArrow);
        Frames(2);
        Assert.Equal(1f, player.yawInput);      // to starboard
        Assert.Equal(-1f, player.pitchInput);   // the up button raises the bow
        // Right let go and left pressed in the same frame: the rudder goes over to port, not to the middle.
        Host.Keys.Release(KeyCode.RightArrow);
        Host.Keys.Release(KeyCode.UpArrow);
        // If the release of the right key were applied after this press, it would centre the
        // rudder and yawInput would read 0 instead of -1.
        Host.Keys.Press(KeyCode.A);
        Frames(2);
        Assert.Equal(-1f, player.yawInput);
        Assert.Equal(0f, player.pitchInput);
        Host.Keys.Release(KeyCode.A);
        Frames(2);
        Assert.Equal(0f, player.yawInput);
    }
}
