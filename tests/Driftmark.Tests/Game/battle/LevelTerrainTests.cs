/*
 * Builds island terrains from parameter records and probes the ground at chosen points, then
 * drives a terrain manager component directly through its depth rules. The terrain tests go
 * through two helpers, one filling a parameter record and one reading a height, and accept a range
 * or tolerance because the ground is not exact. The manager tests set its public fields by hand
 * and compare its answers with values worked out from those bounds. The sea bed test also needs
 * the shared camera service set before the manager is asked to update.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Environment;

namespace Driftmark.Tests.Game.Battle;

/// <summary>Island terrains from their parameters, and the values the terrain manager answers with.</summary>
public class LevelTerrainTests : GameTest
{
    private static LevelTerrainInfo Terrain(params IslandInfo[] islands) => new() { size = 3000f, cells = 120, seaBedDepth = 60f, seed = 5, islands = islands };

    /// <summary>
    /// Builds the whole grid again for each probe, so the result depends on the parameters and the
    /// point alone, at the cost of a rebuild per call.
    /// </summary>
    private static float Ground(LevelTerrainInfo t, float x, float z) => LevelTerrainBuilder.GroundAt(LevelTerrainBuilder.Grid(t), t, new Vector3(x, 0f, z));

    [Fact]
    public void Islands_rise_from_the_sea_bed_and_the_same_parameters_give_the_same_terrain()
    {
        LevelTerrainInfo t = Terrain(
            new IslandInfo { kind = IslandKind.Mountain, centre = [0f, 0f], radius = 400f, height = 200f },
            new IslandInfo { kind = IslandKind.Coast, centre = [900f, 900f], radius = 200f, height = 15f });
        Assert.InRange(Ground(t, 0f, 0f), 150f, 200f);
        Assert.InRange(Ground(t, 900f, 900f), 5f, 15f);
        // This point is about 1980 from the mountain's centre and farther still from the coast's,
        // well outside both radii, so only the bed at 60 deep is left, within 3 either way.
        Assert.InRange(Ground(t, -1400f, 1400f), -63f, -57f); // open sea bed
        Assert.Equal(LevelTerrainBuilder.Heights(t), LevelTerrainBuilder.Heights(t));
        // A mountain is steeper than a coast of its size: halfway out it still stands high.
        Assert.True(Ground(t, 200f, 0f) > 50f);
    }

    [Fact]
    public void A_harbour_has_a_deep_bay_with_a_channel_and_a_runway_a_level_strip()
    {
        LevelTerrainInfo harbour = Terrain(new IslandInfo
        {
            kind = IslandKind.Harbour, centre = [0f, 0f], radius = 500f, height = 40f, featureAngleDegrees = 180f, featureSize = 200f,
        });
        // At 180 degrees the bay lies toward negative Z, 0.55 of the radius out: 500 * 0.55 = 275
        // from the centre.
        Vector2 bay = new(0f, -500f * 0.55f);
        Assert.True(Ground(harbour, bay.X, bay.Y) <= -LevelTerrainBuilder.HarbourDepth + 0.5f, "the bay is deep enough for ships");
        Assert.True(Ground(harbour, 0f, -480f) < -10f, "the channel reaches the sea");
        Assert.True(Ground(harbour, 350f, 0f) > 0f, "the island stands beside its bay");

        LevelTerrainInfo runway = Terrain(new IslandInfo
        {
            kind = IslandKind.Runway, centre = [0f, 0f], radius = 600f, height = 35f, stretch = [1.5f, 0.7f], featureAngleDegrees = 90f, featureSize = 800f,
        });
        // The strip is 800 long and runs along X at 90 degrees, so it ends at 400 either side; the
        // outer probes sit 50 inside those ends.
        foreach (float x in new[] { -350f, 0f, 350f })
            Assert.Equal(LevelTerrainBuilder.RunwayHeight, Ground(runway, x, 0f), 0.3f);
    }

    [Fact]
    public void Light_and_shadow_run_from_their_surface_bounds_to_their_deep_ones_at_maxdepth()
    {
        var o = new SceneObject("Terrain");
        TerrainManager m = o.AddComponent<TerrainManager>();
        m.maxdepth = -150f;
        m.lightingPowerMaxBound = 1f;
        m.lightingPowerMinBound = 0.2f;
        m.shadowPowerMaxBound = 60f;
        m.shadowPowerMinBound = 20f;
        m.ambientLightingPowerMaxBound = 1f;
        m.ambientLightingPowerMinBound = 0.4f;
        Assert.Equal(1f, m.GetLightingPower(5f));
        // Halfway to maxdepth gives the middle of the bounds: 0.2 + (1 - 0.2) * 0.5 = 0.6. Above
        // the surface and below maxdepth the value stays at its nearer bound.
        Assert.Equal(0.6f, m.GetLightingPower(-75f), 1e-5f);
        Assert.Equal(0.2f, m.GetLightingPower(-400f), 1e-5f);
        Assert.Equal(40f, m.GetShadowFarClipPlane(-75f), 1e-4f);
        Assert.Equal(0.4f, m.GetAmbientLightingPower(-150f), 1e-5f);
        m.maxdepth = 0f;
        // With maxdepth at zero there is no range to interpolate over, and the surface bound is
        // the answer at any depth tried here.
        Assert.Equal(60f, m.GetShadowFarClipPlane(-75f));
        Assert.Same(m, TerrainManager.manager);
        Assert.Equal(float.NegativeInfinity, m.SampleTerrainHeight(Vector3.Zero));
    }

    [Fact]
    public void The_sea_bed_follows_the_cameras_height_between_its_limits()
    {
        var o = new SceneObject("Terrain");
        o.Transform.Position = new Vector3(0f, -20f, 0f);
        TerrainManager m = o.AddComponent<TerrainManager>();
        m.seaBedTransform = new SceneObject("Sea Bed").Transform;
        m.seaBedOffSetMinLimit = -10f;
        m.seaBedOffSetMaxLimit = -2f;
        m.seaBedOffSetStartDepth = 100f;
        var camera = new Driftmark.Tests.Game.Combat.FakeCamera();
        Driftmark.Game.Combat.CombatServices.cameraControl = camera;
        camera.cameraTransform.Position = new Vector3(0f, 30f, 0f); // 50 above the terrain object
        m.ResetBaseMapDistance();
        // 50 of the 100 start depth is half the way from the lower limit to the upper: -10 + 8 *
        // 0.5 = -6.
        Assert.Equal(-6f, m.seaBedTransform.LocalPosition.Y, 1e-4f);
        camera.cameraTransform.Position = new Vector3(0f, -40f, 0f);
        m.ResetBaseMapDistance();
        // The camera is now 20 below the terrain object, which would give less than the lower
        // limit, so the offset is held at -10.
        Assert.Equal(-10f, m.seaBedTransform.LocalPosition.Y, 1e-4f);
        Assert.Equal(m.baseMapDisance, m.currentBaseMapDistance);
    }
}
