/*
 * Tests the lens effects in two settings. WaterLensTests builds a lens by hand through Lens, with
 * named blank textures, and moves it across water planes or calls its methods directly.
 * WaterLensOnCameraTests uses the lens that the battle camera carries, moves the camera and counts
 * the splashes in the audio history. The lens notices a crossing by comparing frames, so a test
 * first lets it settle on one side, then moves it and steps again. Fog is checked through the
 * shared RenderSettings.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Environment;
using Driftmark.Game.State;
using Driftmark.Tests.Game.View;

namespace Driftmark.Tests.Game.Environment;

/// <summary>The lens effects on their own: the spray run, the fog switch, the water planes and what a bad set-up leaves out.</summary>
public class WaterLensTests : GameTest
{
    private static Texture2D Frame(string name) => new(2, 2) { Name = name };

    /// <summary>A lens with an air lens of its own and the frames given, started.</summary>
    private static NEREO_LensEffects Lens(int frames, int cutouts, Action<NEREO_LensEffects>? configure = null)
    {
        var o = new SceneObject("Lens");
        // Inactive until the end, so that the start finds the air lens, the frames and whatever
        // configure has set.
        o.SetActive(false);
        var air = new SceneObject("Air");
        air.Transform.SetParent(o.Transform, false);
        air.AddComponent<MeshRenderer>().Material = new Material(WaterShaders.Lens, Color.White);
        var lens = o.AddComponent<NEREO_LensEffects>();
        lens.gameObjects.airLens = air;
        lens.gameObjects.mainCamera = o;
        // The names n0, n1 and c0, c1 let a test tell from the material which frame is showing.
        lens.wetLens.sprayFrames = Enumerable.Range(0, frames).Select(i => Frame("n" + i)).ToArray();
        lens.wetLens.sprayFramesCutout = Enumerable.Range(0, cutouts).Select(i => Frame("c" + i)).ToArray();
        configure?.Invoke(lens);
        o.SetActive(true);
        return lens;
    }

    private static string Shown(NEREO_LensEffects lens) => lens.airLensMaterial!.GetTexture("_Normal")?.Name ?? "none";

    /// <summary>
    /// With four frames the index goes 0, 1, 2 and then, on reaching the last, back to 0. The
    /// fourth call therefore shows n0 again, with its cut-out c0, and leaves the index at 1.
    /// </summary>
    [Fact]
    public void The_spray_plays_its_frames_but_the_last_once_and_ends_on_the_dry_frame()
    {
        NEREO_LensEffects lens = Lens(4, 4);
        Frames(1);
        var shown = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            lens.PlaySprayFrame();
            shown.Add(Shown(lens));
        }
        Assert.Equal(new[] { "n0", "n1", "n2", "n0" }, shown); // the last frame, n3, is never shown
        Assert.Equal("c0", lens.airLensMaterial!.GetTexture("_CutoutReferenceTexture")!.Name);
        Assert.Equal(1, lens.sprayFrameIndex);
    }

    [Fact]
    public void Surfacing_runs_the_spray_once_at_its_rate_and_stops_on_the_dry_frame()
    {
        var plane = new SceneObject("Plane");
        var r = plane.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Plane(1000f, 1000f, 1, 1, Color.White);
        r.Material = new Material(WaterShaders.Water, Color.White);
        NEREO_LensEffects lens = Lens(4, 4, l =>
        {
            l.gameObjects.waterPlanes.Add(plane);
            // Thirty spray frames a second change the picture about every second game frame, so
            // the 20 frames stepped below hold the whole run and would also reveal a second one.
            l.wetLens.rundownSpeed = 30f;
        });
        lens.Transform.Position = new Vector3(0f, -5f, 0f);
        // The lens has to be known as under water first, because the spray is set off by the
        // crossing and not by being above.
        Frames(2);
        Assert.True(lens.underWater);
        lens.Transform.Position = new Vector3(0f, 5f, 0f);
        var seen = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            Frames(1);
            string s = Shown(lens);
            // Only changes are noted, since each spray frame stays up for more than one game
            // frame.
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
        }
        Assert.Equal(new[] { "n0", "n1", "n2", "n0" }, seen);
        Assert.False(lens.SprayRepeating);
    }

    /// <summary>
    /// Normals and cut-outs are used in pairs, so the shorter list sets the count: 5 and 3 give 3.
    /// With no pairs at all, a call leaves both the texture and the index untouched.
    /// </summary>
    [Fact]
    public void A_spray_of_no_frames_or_of_lists_of_different_lengths_is_cut_to_what_pairs_up()
    {
        NEREO_LensEffects none = Lens(0, 0);
        Frames(1);
        none.PlaySprayFrame();
        Assert.Null(none.airLensMaterial!.GetTexture("_Normal"));
        Assert.Equal(0, none.sprayFrameIndex);
        Assert.True(Log.Contains("no spray frames"));

        NEREO_LensEffects uneven = Lens(5, 3);
        Frames(1);
        Assert.Equal(3, uneven.SprayFrameCount);
        for (int i = 0; i < 6; i++) uneven.PlaySprayFrame(); // never reads past the shorter list
        Assert.True(Log.Contains("5 spray frames but 3 cut-outs"));
    }

    /// <summary>
    /// Planes and sounds are optional: without planes there is no water level to be under, so the
    /// lens counts as dry.
    /// </summary>
    [Fact]
    public void A_lens_without_water_planes_or_sounds_logs_it_and_runs()
    {
        NEREO_LensEffects lens = Lens(3, 3);
        Frames(3);
        Assert.Null(lens.waterPlaneMaterial);
        Assert.False(lens.underWater);
        Assert.True(Log.Contains("no water planes"));
        Assert.True(Log.Contains("of its four ocean sounds"));
    }

    [Fact]
    public void Without_the_camera_a_lens_over_a_plane_but_above_it_is_dry_and_the_plane_becomes_current()
    {
        SceneObject Plane(string name, Vector3 at)
        {
            var p = new SceneObject(name);
            p.Transform.Position = at;
            var r = p.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Plane(100f, 100f, 1, 1, Color.White);
            r.Material = new Material(WaterShaders.Water, Color.White) { Name = name };
            r.Material.SetFloat("_Specular", 2f);
            return p;
        }
        // The far plane comes first in the list, so index 0 is the wrong one at the start and the
        // search has to move on to index 1. The lens at (10, 10) lies inside the near plane's
        // square, which reaches 50 each way.
        SceneObject far = Plane("Far", new Vector3(1000f, 0f, 0f)), near = Plane("Near", Vector3.Zero);
        NEREO_LensEffects lens = Lens(3, 3, l =>
        {
            l.gameObjects.waterPlanes.Add(far);
            l.gameObjects.waterPlanes.Add(near);
            l.gameObjects.useSquaredPlanes = true;
        });
        lens.Transform.Position = new Vector3(10f, 3f, 10f);
        Frames(1);
        Assert.False(lens.underWater);
        Assert.Equal(1, lens.currentPlaneIndex);
        Assert.Equal(0, lens.hookedPlaneIndex); // the plane current before the search is the one hooked

        // Hooking lags the search by one frame: the near plane became current in the last frame
        // and is hooked in this one, so its material now takes the underwater values.
        lens.Transform.Position = new Vector3(10f, -3f, 10f);
        Frames(1);
        Assert.True(lens.underWater);
        Assert.Equal(1, lens.hookedPlaneIndex);
        Assert.Same(near.GetComponent<MeshRenderer>()!.Material, lens.waterPlaneMaterial);
        Assert.Equal(1f, lens.waterPlaneMaterial!.GetFloat("_UnderwaterMode"));
        Assert.Equal(0.7f, lens.waterPlaneMaterial.GetFloat("_Refraction"));
        lens.Transform.Position = new Vector3(10f, 3f, 10f);
        Frames(1);
        Assert.Equal(0f, lens.waterPlaneMaterial.GetFloat("_UnderwaterMode"));
    }

    [Fact]
    public void The_high_quality_fog_switches_once_each_way()
    {
        NEREO_LensEffects lens = Lens(3, 3, l =>
        {
            l.underWaterParameters.fogColor = new Color(0.1f, 0.3f, 0.4f);
            l.aboveWaterParameters.fogColor = new Color(0.7f, 0.8f, 0.9f);
            l.aboveWaterParameters.fogDensity = 0.003f;
        });
        var fog = lens.gameObjects.mainCamera!.AddComponent<DistanceFog>();
        // Fog component and scene fog start in opposite states, so that the first call, which must
        // do nothing, would show if it touched either.
        fog.Enabled = false;
        fog.StartDistance = 50f;
        RenderSettings.Fog = true;

        lens.ToggleHQFog(false); // off while off: nothing, the scene fog included
        Assert.True(RenderSettings.Fog);

        lens.ToggleHQFog(true);
        Assert.True(fog.Enabled);
        Assert.Equal(0f, fog.StartDistance);
        Assert.Equal(1000f, RenderSettings.FogEndDistance);
        Assert.Equal(FogMode.Linear, RenderSettings.FogMode);
        Assert.Equal(new Color(0.1f, 0.3f, 0.4f), RenderSettings.FogColor);
        // A value that the switch itself would not write: if the second call ran the set-up again,
        // it would be back at 1000.
        RenderSettings.FogEndDistance = 555f;
        lens.ToggleHQFog(true); // on while on: nothing
        Assert.Equal(555f, RenderSettings.FogEndDistance);

        lens.ToggleHQFog(false);
        Assert.False(fog.Enabled);
        Assert.False(RenderSettings.Fog);
        Assert.Equal(0.003f, RenderSettings.FogDensity);
        Assert.Equal(new Color(0.7f, 0.8f, 0.9f), RenderSettings.FogColor);
        lens.ToggleLQFog(true);
    }

    [Fact]
    public void The_sky_haze_comes_back_when_its_fog_is_switched_on_again()
    {
        var sky = new SceneObject(SkyHaze.ObjectName);
        SkyHaze haze = sky.AddComponent<SkyHaze>();
        haze.endDistance = 1800f;
        haze.Apply();
        // Both the scene's flag and the haze's own are cleared. The first check shows that the
        // haze leaves the fog off while its flag is down, the second that raising this flag alone
        // restores the fog and its distance within a frame.
        RenderSettings.Fog = false;
        haze.enableFog = false;
        Frames(1);
        Assert.False(RenderSettings.Fog);
        haze.enableFog = true;
        Frames(1);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(1800f, RenderSettings.FogEndDistance);
    }
}

/// <summary>The lens on the battle camera: its side follows the camera's height, and each crossing splashes once.</summary>
public class WaterLensOnCameraTests : ViewTest
{
    /// <summary>
    /// Sets the wanted position and not the transform, then steps a frame so that the camera script
    /// carries it over before the lens is looked at.
    /// </summary>
    private void CameraAt(float y)
    {
        cam.thisCamera!.Enabled = false;
        cam.desiredCameraPosition = new Vector3(0f, y, 0f);
        Frames(1);
    }

    /// <summary>
    /// Counts over the whole history, so expected numbers add up from the start of the test.
    /// </summary>
    private int Plays(AudioClip clip) => Host.Audio.History.Count(h => h.Clip == clip.Name);

    [Fact]
    public void Each_crossing_plays_one_splash_and_none_plays_on_the_first_frame_on_either_side()
    {
        GameGlobals.graphicsSettings = new GraphicsSettings { waterSetting = WaterSetting.MidQualityWater };
        CameraAt(10f);
        Frames(5);
        NEREO_LensEffects lens = cam.nereoLensEffectsScript!;
        Assert.False(lens.underWater);
        Assert.Equal(0, Plays(GameSounds.SurfacingSplash));
        Assert.Equal(0, Plays(GameSounds.DivingSplash));
        Assert.True(lens.gameObjects.airLens!.ActiveSelf);
        Assert.False(lens.gameObjects.waterLens!.ActiveSelf);

        // On dive n the camera has gone under n times but come up only n − 1 times, which tells a
        // missing splash from a doubled one.
        for (int dive = 1; dive <= 2; dive++)
        {
            CameraAt(-10f);
            Frames(10);
            Assert.True(lens.underWater);
            Assert.True(lens.gameObjects.waterLens.ActiveSelf);
            Assert.Equal(dive, Plays(GameSounds.DivingSplash));
            Assert.Equal(dive - 1, Plays(GameSounds.SurfacingSplash));
            CameraAt(10f);
            Frames(10);
            Assert.Equal(dive, Plays(GameSounds.SurfacingSplash));
            Assert.Equal(dive, Plays(GameSounds.DivingSplash));
        }
        Assert.True(Plays(GameSounds.OceanAboveWater) >= 3); // the loop restarts once per crossing
    }

    [Fact]
    public void A_lens_that_starts_under_water_plays_no_dive_splash_then()
    {
        cam.thisCamera!.Enabled = false;
        // Transform and wanted position are set together, so that the lens is already below on its
        // first frame; with only the wanted position set, it might start above and make a real
        // crossing.
        cam.cameraTransform.Position = cam.desiredCameraPosition = new Vector3(0f, -30f, 0f);
        Frames(10);
        Assert.True(cam.nereoLensEffectsScript!.underWater);
        Assert.Equal(0, Plays(GameSounds.DivingSplash));
        Assert.Equal(0, Plays(GameSounds.SurfacingSplash));
    }
}
