using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Engine.UI;
using Driftmark.Game;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Driftmark.Game.View;
using Driftmark.Tests.Game.Combat;

namespace Driftmark.Tests.Game.View;

/// <summary>
/// A tactical map as the battle builds it, on a terrain of its own (deep water with, when asked, a round island at
/// the origin), under a battle screen that is never woken, with the window centred on the screen so a map point's
/// pixel is easy to find.
/// </summary>
public abstract class MapTest : GameTest
{
    public const float IslandRadius = 300f, IslandHeight = 20f, SeaDepth = 50f;

    internal static readonly MapScreenInfo Info = new()
    {
        name = "test", windowSize = [920f, 620f], windowCentre = [0f, 0f], baseMapWidth = 1000, pictureResolution = 64,
        circleInsideTriangleSpread = 24f, preCreatedPathIndicators = 0, pathIndicatorSize = 7, gridSpacing = 500f, depthContours = [-10f],
    };

    internal TerrainManager terrain = null!;
    internal GameManager gm = null!;
    internal MapManager map = null!;
    internal UiRoot root = null!;

    protected ScriptedInput Mouse => Host.Keys;

    protected MapTest()
    {
        Screen.SetReported(1280, 720, 96f);
        BattleScope.Create();
    }

    /// <summary>Builds the terrain and the map and readies the map as the level's start does.</summary>
    internal void Build(float terrainSize = 10000f, bool island = false, int cells = 100)
    {
        terrain = MakeTerrain(terrainSize, island, cells);
        root = UiRoot.Create("Test HUD", depth: 5);
        var holder = new SceneObject("Battle screen");
        holder.SetActive(false);
        gm = holder.AddComponent<GameManager>();
        gm.uiCamera = root.GetComponent<UiCamera>();
        map = MapScreenBuilder.Build(gm, root.Transform, Info);
        map.AssignDefaultValues();
    }

    internal static TerrainManager MakeTerrain(float size, bool island, int cells)
    {
        float cell = size / cells;
        var heights = new float[cells + 1, cells + 1];
        for (int x = 0; x <= cells; x++)
            for (int z = 0; z <= cells; z++)
            {
                float r = new Vector2(-size / 2f + x * cell, -size / 2f + z * cell).Length();
                heights[x, z] = island && r < IslandRadius ? IslandHeight * (1f - r / IslandRadius) + 0.5f : -SeaDepth;
            }
        var o = new SceneObject("Terrain") { Layer = Driftmark.Game.Layers.Terrain };
        o.SetActive(false);
        o.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
        var collider = o.AddComponent<TerrainCollider>();
        collider.Grid = new HeightGrid(heights, cell, Vector3.Zero);
        var drawn = o.AddComponent<LevelTerrain>();
        drawn.collider = collider;
        TerrainManager t = o.AddComponent<TerrainManager>();
        t.gameTerrain = drawn;
        t.terrainSize = size;
        t.terrainBorderSize = 1000f;
        t.mapMinZoom = 1f;
        t.mapMidZoom = 1.5f;
        t.mapMaxZoom = 3f;
        t.terrainMapLocation = "Maps/Test";
        o.SetActive(true);
        return t;
    }

    /// <summary>Shows the map as the battle screen's map button does, centred on a point.</summary>
    internal void Open(Vector3 centre = default)
    {
        gm.mapScreenGO!.SetActive(true);
        map.MapScreenOpened();
        map.CenterMapToVessel(centre, true);
    }

    /// <summary>A vessel of the player's (or another side's) heading north with its blip on the map, kept where the map puts it.</summary>
    internal (NavalVesselControl Vessel, NavalVesselBlip Blip) Vessel(Vector3 at, Allegiance side = Allegiance.PlayerAllegiance, float heading = 0f,
        Action<NavalVesselControl>? configure = null)
    {
        NavalVesselControl v = TestVessels.Make("Vessel " + gm.navalVesselBlips.Count, VesselType.Ship, at, n =>
        {
            n.allegiance = side;
            n.Transform.Rotation = Quat.Euler(0f, heading, 0f);
            n.maxYawAngularVelocity = 0.1f;
            n.maxSpeedSurfaced = 22f;
            configure?.Invoke(n);
        });
        if (v.thisRigidbody != null) v.thisRigidbody.IsKinematic = true;
        SceneObject o = Ui.Child(gm.blipsHolder!, "Blip");
        NavalVesselBlip blip = o.AddComponent<NavalVesselBlip>();
        blip.thisTransform = o.Transform;
        blip.thisSprite = Ui.Sprite(o.Transform, "Mark", StandardSprites.Triangle, 6, 20);
        blip.linkedNavalVessel = v;
        v.navalVesselBlip = blip;
        gm.navalVesselBlips.Add(blip);
        o.AddComponent<BlipFollower>().map = map;
        PlaceBlips();
        return (v, blip);
    }

    internal void PlaceBlips()
    {
        foreach (NavalVesselBlip b in gm.navalVesselBlips)
            if (b.linkedNavalVessel != null) b.thisTransform.LocalPosition = map.WorldPositionToMapLocalPosition(b.linkedNavalVessel.thisTransform.Position);
    }

    /// <summary>The window pixel (from the top-left) over a map-local point, where it lies now.</summary>
    internal Vector2 PixelOfMapPoint(Vector3 mapPoint)
    {
        Vector3 inRoot = root.Transform.InverseTransformPoint(map.mapHolder.TransformPoint(mapPoint));
        Vector2 s = UiRoot.UiToScreen(new Vector2(inRoot.X, inRoot.Y));
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    internal Vector2 PixelOfWorld(Vector3 world) => PixelOfMapPoint(map.WorldPositionToMapLocalPosition(world));

    internal void MouseTo(Vector2 pixel) => Mouse.MoveMouse(pixel.X, pixel.Y);

    /// <summary>A click (press one frame, release the next) at a pixel.</summary>
    internal void ClickAt(Vector2 pixel)
    {
        MouseTo(pixel);
        Frames(1);
        Mouse.MouseDown();
        Frames(1);
        Mouse.MouseUp();
        Frames(1);
    }
}
