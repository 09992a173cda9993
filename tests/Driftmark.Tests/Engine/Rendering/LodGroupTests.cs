/*
 * Covers how LodGroup picks a mesh level, first through the static SelectLevel and SeenDistance,
 * then through whole frames. The frame tests hang a High and a Low renderer under one ship, render
 * with a HeadlessBackend and compare the view's opaque draws with the renderer expected. Distance,
 * fog, quality level, field of view and viewport size each shift the choice. The level is settled
 * while a frame is rendered, so a change shows only after the next Render.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;

namespace Driftmark.Tests.Engine.Rendering;

public class LodGroupTests : EngineTest
{
    [Theory]
    [InlineData(0f, 1f, 0)]
    [InlineData(50f, 1f, 0)]     // a level reaches its distance inclusive
    [InlineData(50.01f, 1f, 1)]
    [InlineData(299f, 1f, 2)]
    [InlineData(300.5f, 1f, -1)] // beyond the last level nothing is drawn
    [InlineData(80f, 2f, 0)]     // a bias above 1 keeps detail farther out
    [InlineData(40f, 0.5f, 1)]   // and below 1 drops it sooner
    [InlineData(float.NaN, 1f, -1)]
    public void The_level_is_the_first_whose_distance_reaches(float distance, float bias, int expected)
    {
        // The bias multiplies the level distances: at bias 2 the first reaches 100, so 80 still
        // gets level 0, while at 0.5 it reaches 25 and 40 falls to the second, which reaches 60.
        Assert.Equal(expected, LodGroup.SelectLevel(distance, new[] { 50f, 120f, 300f }, bias));
    }

    [Fact]
    public void Inside_a_medium_a_coarser_level_takes_over_as_the_medium_takes_the_contrast_and_at_most_four_times_as_far()
    {
        var cam = new SceneObject("Cam") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, -20f, 0f);
        cam.AddComponent<Camera>().FarClipPlane = 5000f;
        FogVolume medium = new SceneObject("Medium").AddComponent<FogVolume>();
        medium.Density = MathF.Log(2f) / 60f; // half the contrast left at 60 m
        // Large enough that the camera and the ship, both at y -20, lie well inside the medium.
        medium.Radius = medium.Depth = 10000f;
        // The distance is divided by the contrast left: 60 / 0.5 = 120. At 500 m the contrast is
        // far below a quarter, so the factor stops at 4 and gives 2000.
        Assert.Equal(120f, LodGroup.SeenDistance(60f, medium), 2);
        Assert.Equal(4f * 500f, LodGroup.SeenDistance(500f, medium), 2);
        Assert.Equal(60f, LodGroup.SeenDistance(60f, null));

        var ship = new SceneObject("Ship");
        ship.Transform.Position = new Vector3(0f, -20f, 60f);
        MeshRenderer Level(string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(ship.Transform, false);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshKit.Box(new Vector3(4f, 4f, 4f), Color.White);
            return r;
        }
        MeshRenderer high = Level("High"), low = Level("Low");
        ship.AddComponent<LodGroup>().SetLevels(new LodLevel(100f, high), new LodLevel(1000f, low));
        var backend = new HeadlessBackend();
        backend.Render();
        // The ship is 60 m away but counts as 120, past High's 100. With the medium disabled it
        // counts as 60 again and High returns.
        Assert.Equal(new[] { low }, backend.LastFrame.Views.Single().Opaque.Select(d => d.Renderer));
        medium.Enabled = false;
        backend.Render();
        Assert.Equal(new[] { high }, backend.LastFrame.Views.Single().Opaque.Select(d => d.Renderer));
    }

    [Fact]
    public void Only_the_chosen_level_is_drawn_as_the_camera_moves()
    {
        var cam = new SceneObject("Cam") { Tag = "MainCamera" };
        // The far plane lies beyond the farthest ship position used, 2000, so an empty frame there
        // comes from the level choice and not from clipping.
        cam.AddComponent<Camera>().FarClipPlane = 5000f;
        var ship = new SceneObject("Ship");
        ship.Transform.Position = new Vector3(0, 0, 40);
        MeshRenderer Level(string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(ship.Transform, false);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshKit.Box(new Vector3(10, 4, 50), Color.White);
            return r;
        }
        MeshRenderer high = Level("High"), low = Level("Low");
        var lod = ship.AddComponent<LodGroup>();
        lod.SetLevels(new LodLevel(100f, high), new LodLevel(1000f, low));
        var backend = new HeadlessBackend();

        // Renders before reading, because CurrentLevel and the draw list reflect the latest frame;
        // assertions on CurrentLevel therefore follow a call to this.
        MeshRenderer[] Drawn()
        {
            backend.Render();
            return backend.LastFrame.Views.Single().Opaque.Select(d => d.Renderer).ToArray();
        }

        Assert.Equal(new[] { high }, Drawn());
        Assert.Equal(0, lod.CurrentLevel);
        ship.Transform.Position = new Vector3(0, 0, 400);
        Assert.Equal(new[] { low }, Drawn());
        Assert.Equal(1, lod.CurrentLevel);
        ship.Transform.Position = new Vector3(0, 0, 2000);
        Assert.Empty(Drawn());
        Assert.Equal(-1, lod.CurrentLevel);

        // A forced level overrides distance, even at 2000 where no level reaches. Setting -1 hands
        // the choice back to distance.
        lod.ForcedLevel = 0;
        Assert.Equal(new[] { high }, Drawn());

        // The low quality level trades detail for speed sooner.
        lod.ForcedLevel = -1;
        // 90 sits just inside High's 100, so a modest cut in reach at quality level 0 is enough to
        // switch to Low.
        ship.Transform.Position = new Vector3(0, 0, 90);
        Assert.Equal(new[] { high }, Drawn());
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(new[] { low }, Drawn());

        // Through a scope the ship looks near, so it is drawn fine again.
        QualitySettings.SetQualityLevel(2);
        ship.Transform.Position = new Vector3(0, 0, 400);
        // Narrowing the view from 60 to 10 degrees magnifies by tan 30° / tan 5°, about 6.6, so
        // 400 units look like about 61, within High's 100.
        cam.GetComponent<Camera>()!.FieldOfView = 10f;
        Assert.Equal(new[] { high }, Drawn());

        // In a quarter-height corner of the screen the same ship at 40 units looks four times as far.
        cam.GetComponent<Camera>()!.FieldOfView = 60f;
        cam.GetComponent<Camera>()!.Rect = new Vector4(0f, 0f, 0.25f, 0.25f);
        ship.Transform.Position = new Vector3(0, 0, 40);
        // 40 × 4 = 160, past High's 100.
        Assert.Equal(new[] { low }, Drawn());
    }
}
