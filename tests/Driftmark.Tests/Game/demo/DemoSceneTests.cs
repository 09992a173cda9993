using System.Numerics;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Demo;
using Driftmark.Game.Environment;

namespace Driftmark.Tests.Game.Demo;

public class DemoSceneTests : GameTest
{
    [Fact]
    public void The_demo_scene_shows_every_feature_and_loads_twice_clean()
    {
        RegisterScenes();
        Host.Renders = true;
        HeadlessAudio audio = Host.Audio;
        for (int load = 0; load < 2; load++)
        {
            Assert.True(Host.LoadScene(DemoScene.Name));
            Host.Step(40);
            FrameRecord f = Host.Picture.LastFrame;
            Assert.Equal(2, f.Cameras);
            CameraView main = f.Views[0];
            Assert.Contains(main.Opaque, d => d.Material.CustomShader == WaterShaders.Water);
            // The close destroyer's fifty-odd parts are batched into one draw.
            Assert.Equal(1, main.Opaque.Count(d => d.Renderer.Transform.Root.Name == "Destroyer"));
            // The sea is drawn in tiles, and only those in view.
            int seaTiles = main.Opaque.Count(d => d.Material.CustomShader == WaterShaders.Water);
            Assert.InRange(seaTiles, 2, 15);
            Assert.True(f.ParticleQuads > 500);
            Assert.True(f.LineQuads >= 2 * 31);
            Assert.NotNull(main.Grading);
            Assert.True(RenderSettings.Fog);
            Assert.Equal(1, f.Views[1].Camera.Depth);
            Assert.Contains(audio.Voices, v => v.Clip.Name == "EngineHum");
            Assert.Contains(audio.History, h => h.Clip == "SonarPing");
        }
    }
}

public class CombatTestCameraTests : GameTest
{
    [Fact]
    public void The_arena_camera_keeps_only_the_latest_shake_and_comes_to_rest()
    {
        CombatTestScene.Arena arena = CombatTestScene.CreateArena(withTerrain: false);
        Frames(1);
        for (int i = 0; i < 100; i++) arena.camera.DistanceExplosionShakeCam(i, 1f);
        // A long battle asks for thousands of shakes; each replaces the one running, nothing piles up.
        Assert.True(arena.camera.shakeActive);
        Assert.Equal(99f * arena.camera.shakeMultiplier, arena.camera.shakeAmount);
        Frames(70);
        Assert.False(arena.camera.shakeActive);
        Assert.Equal(System.Numerics.Vector3.Zero, arena.camera.cameraShakeTransform!.LocalPosition);
    }
}

public class CombatTestIslandTests : EngineTest
{
    [Fact]
    public void The_arena_island_stands_up_from_the_water_as_hills_not_a_low_slab()
    {
        CombatTestScene.Arena arena = CombatTestScene.CreateArena(withTerrain: true);
        Frames(1);
        Driftmark.Game.Environment.TerrainManager terrain = arena.terrain!;
        float Height(Vector3 p) => terrain.SampleTerrainHeight(p) + terrain.thisTransform.Position.Y;
        var centre = new Vector3(-450f, 0f, 150f);
        // Its top rises well above a ship's masts, and the land round the middle is ridged, not one even dome.
        Assert.True(Height(centre) > 55f, $"the top at {Height(centre):F1} m");
        float[] ring = Enumerable.Range(0, 24).Select(i =>
        {
            float a = i / 24f * MathF.Tau;
            return Height(centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 40f);
        }).ToArray();
        Assert.True(ring.Max() - ring.Min() > 6f, $"the land 40 m from the top spans {ring.Min():F1} to {ring.Max():F1} m");
        // The shores stay where they were: 111 m out the ground meets the water, and 170 m out the bed is 30 m down.
        Assert.InRange(Height(centre + new Vector3(111f, 0f, 0f)), -4f, 4f);
        Assert.InRange(Height(centre + new Vector3(170f, 0f, 0f)), -36f, -24f);
    }
}
