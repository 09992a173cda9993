/*
 * Turns a level's data into live scene objects, with names and array positions as the links
 * between the parts. Build makes the named places first and hands their dictionary to BuildLayout,
 * because checkpoints refer to places and vessels by name. While vessels do not exist yet, a
 * checkpoint aimed at an enemy gets that enemy's start location, and the pair is noted in
 * BuiltLayout.EnemyTargets. CreateGamePlayManager sorts the layouts by mission type and activates
 * the manager, after which VesselTargetBinder swaps those start locations for the vessels
 * themselves. Place, Mark and MakeCheckPoint also serve the multiplayer half of this class, so a
 * change to them reaches battle areas too.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.AI;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.Environment;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Game.Battle;

/// <summary>
/// Builds a level scene from its file: the battle scope first, the camera, the sea, the terrain with its manager,
/// the named objects, every mission layout (inactive until chosen), a battle area's multiplayer block, the battle
/// screen, and last the gameplay manager, which sets the mission up from the save.
/// </summary>
public static partial class LevelSceneBuilder
{
    /// <summary>What one layout became in the scene, for what must be bound once the vessels exist.</summary>
    public sealed record BuiltLayout(LayoutInfo Info, LevelData Data, List<(CheckPoint CheckPoint, int Enemy)> EnemyTargets);

    public static GamePlayManager? Build(string sceneName)
    {
        LevelFile? file = LevelCatalog.Get(sceneName);
        if (file == null) Log.Error($"Level scene '{sceneName}' has no sound level file; it is built as open sea without missions");
        file ??= OpenSea(sceneName);

        BattleScope.Create();
        new SceneObject("SqrtHelper").AddComponent<SqrtHelper>();
        WeaponPools.CreateAll();
        CameraControl camera = CameraControl.CreateRig();
        camera.cameraTransform.Position = new Vector3(0f, 60f, -300f);
        // The fog end follows the terrain only above a size of about 3571, where 0.7 times the
        // size passes 2500. A terrain of 4000 gives fog ending at 2800 and a sea 6000 wide, so the
        // water reaches past the terrain's edge.
        SeaEnvironment.Build(fogStart: 400f, fogEnd: MathF.Max(2500f, file.terrain.size * 0.7f), seaSize: file.terrain.size * 1.5f, plainSea: false);
        TerrainManager terrain = BuildTerrain(file);
        // Must run before the layouts are built: their checkpoints look places up in this
        // dictionary, and a name that is not in it yet would resolve to null.
        Dictionary<string, Transform> objects = BuildSceneObjects(file);
        BuildFeatures(file, terrain.Transform);

        LevelVesselTemplates.RegisterAll();
        var layouts = new List<BuiltLayout>();
        for (int i = 0; i < file.layouts.Length; i++) layouts.Add(BuildLayout(file.layouts[i], i, objects));

        MultiplayerArea? area = file.multiplayer != null ? BuildMultiplayerArea(file.multiplayer) : null;

        BattleHud.Build();
        // Activating the manager happens inside this call, so whatever it reads, such as the
        // layouts and the multiplayer area, has to be complete by now.
        GamePlayManager gpm = CreateGamePlayManager(layouts, area);
        // The request is set by LevelLaunch.PrepareAreaPreview; without one, or in a scene with no
        // multiplayer block, no preview is attached.
        if (area != null && AreaPreview.requestedSpawnSet is int shown) AreaPreview.Attach(new SceneObject("Area Preview"), shown);
        return gpm;
    }

    /// <summary>A scene with nothing but deep water, for a level whose file is missing or broken.</summary>
    private static LevelFile OpenSea(string sceneName) => new()
    {
        sceneName = sceneName,
        terrain = new LevelTerrainInfo { size = 4000f, cells = 16, seaBedDepth = 120f },
        terrainManager = new TerrainValuesInfo { mapMaxZoom = 1f, mapMidZoom = 1f, mapMinZoom = 1f, terrainMapLocation = "Maps/" + sceneName, maxdepth = -150f },
    };

    // ---------------- camera, terrain and objects ----------------

    private static readonly Color DeepBed = new(0.16f, 0.22f, 0.26f), ShallowBed = new(0.42f, 0.5f, 0.45f), Sand = new(0.78f, 0.72f, 0.52f);
    private static readonly Color Grass = new(0.36f, 0.5f, 0.27f), Forest = new(0.24f, 0.38f, 0.2f), Rock = new(0.5f, 0.47f, 0.43f), Snow = new(0.92f, 0.93f, 0.95f);

    /// <summary>
    /// Picks a ground colour from height alone: fixed bands under and near the water, then bands
    /// relative to the level's highest island. seaBed is a positive depth, negated here, while h is
    /// negative below the surface.
    /// </summary>
    private static Color GroundColour(float h, float seaBed, float peak)
    {
        // With a sea bed at 120, a height of -63 lies 57 of the 114 units between -120 and -6, so
        // it is halfway from deep to shallow bed.
        if (h < -6f) return Color.Lerp(DeepBed, ShallowBed, Mathf.InverseLerp(-seaBed, -6f, h));
        // The blend is already full sand at height 0, although the band runs on to 1.5, which
        // leaves a strip of beach above the waterline.
        if (h < 1.5f) return Color.Lerp(ShallowBed, Sand, Mathf.InverseLerp(-6f, 0f, h));
        // The guard avoids dividing by zero when the peak is not above the water. With a peak of
        // 200, a height of 110 gives 0.55, and (0.55 - 0.35) / 0.4 makes it halfway from forest to
        // rock.
        float t = peak > 0f ? h / peak : 0f;
        if (t < 0.35f) return Color.Lerp(Grass, Forest, t / 0.35f);
        if (t < 0.75f) return Color.Lerp(Forest, Rock, (t - 0.35f) / 0.4f);
        return Color.Lerp(Rock, Snow, (t - 0.75f) / 0.25f);
    }

    /// <summary>The level's terrain object with its collider, sea bed and manager holding the level's values.</summary>
    public static TerrainManager BuildTerrain(LevelFile file)
    {
        LevelTerrainInfo t = file.terrain;
        float[,] heights = LevelTerrainBuilder.Heights(t);
        float cell = LevelTerrainBuilder.CellSize(t);
        // Max throws on an empty sequence, so a level without islands gets a peak of 1. One peak
        // serves the whole level, so a low island beside a high one may never reach the rock or
        // snow bands.
        float peak = t.islands.Length > 0 ? t.islands.Max(i => i.height) : 1f;
        // The terrain object, its collider and detail levels, its sea bed and plants; the level's values are set below.
        TerrainManager m = TerrainSetup.Create(heights, cell, LevelTerrainBuilder.Origin(t), h => GroundColour(h, t.seaBedDepth, peak), file.sceneName, t.seed);
        SceneObject o = m.SceneObject;
        TerrainValuesInfo v = file.terrainManager;
        m.terrainSize = t.size;
        m.sceneName = file.sceneName;
        m.baseMapDisance = v.baseMapDisance;
        m.terrainBorderSize = v.terrainBorderSize;
        m.mapMaxZoom = v.mapMaxZoom;
        m.mapMidZoom = v.mapMidZoom;
        m.mapMinZoom = v.mapMinZoom;
        m.terrainMaxPixelError = v.terrainMaxPixelError;
        m.terrainMinPixelError = v.terrainMinPixelError;
        m.terrainMapLocation = v.terrainMapLocation;
        m.enemyOffensiveMulti = v.enemyOffensiveMulti;
        m.enemyDefensiveMulti = v.enemyDefensiveMulti;
        m.seaBedOffSetMaxLimit = v.seaBedOffSetMaxLimit;
        m.seaBedOffSetMinLimit = v.seaBedOffSetMinLimit;
        m.seaBedOffSetStartDepth = v.seaBedOffSetStartDepth;
        m.maxdepth = v.maxdepth;
        m.lightingPowerMaxBound = v.lightingPowerMaxBound;
        m.lightingPowerMinBound = v.lightingPowerMinBound;
        m.ambientLightingPowerMaxBound = v.ambientLightingPowerMaxBound;
        m.ambientLightingPowerMinBound = v.ambientLightingPowerMinBound;
        m.shadowPowerMaxBound = v.shadowPowerMaxBound;
        m.shadowPowerMinBound = v.shadowPowerMinBound;
        // Activation comes after the level's values are assigned, so code that runs when the
        // object becomes active finds them in place. New values belong above this line.
        o.SetActive(true);
        return m;
    }

    /// <summary>
    /// Places the level-wide named points, which layouts share, and returns them by exact,
    /// case-sensitive name.
    /// </summary>
    private static Dictionary<string, Transform> BuildSceneObjects(LevelFile file)
    {
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var holder = new SceneObject("Scene Objects");
        foreach (ScenePointInfo p in file.objects)
        {
            Transform t = Place(holder.Transform, p.name, p);
            Mark(t, p.mark);
            // When two points share a name, both stand in the scene but the later one takes the
            // entry, so checkpoints resolve to the last.
            byName[p.name] = t;
        }
        return byName;
    }

    /// <summary>
    /// Creates an empty object at the point, turned about the vertical axis only; heading is in
    /// degrees, with 0 facing along z and 90 along x.
    /// </summary>
    private static Transform Place(Transform parent, string name, ScenePointInfo p)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.SetPositionAndRotation(p.Position, Quat.Euler(0f, p.heading, 0f));
        return o.Transform;
    }

    /// <summary>
    /// Adds a drawn piece under a mark. The offset is local, so the piece follows the mark's
    /// position and heading, and it gets a renderer but no collider.
    /// </summary>
    private static void Part(Transform at, string name, Mesh mesh, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(at, false);
        o.Transform.LocalPosition = local;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
    }

    /// <summary>What stands at a named place: a flag, an oil derrick on its platform, a buoy, a wreck.</summary>
    private static void Mark(Transform at, SceneMarkKind mark)
    {
        // A kind without a case here draws nothing, yet its place still exists and can be found by
        // name.
        switch (mark)
        {
            case SceneMarkKind.Flag:
                Part(at, "Pole", MeshKit.Cylinder(0.4f, 24f, 8, new Color(0.85f, 0.85f, 0.85f)), new Vector3(0f, 12f, 0f));
                Part(at, "Flag", MeshKit.Box(new Vector3(0.2f, 5f, 9f), new Color(0.8f, 0.12f, 0.12f)), new Vector3(0f, 21f, 4.7f));
                break;
            case SceneMarkKind.OilWell:
                Part(at, "Platform", MeshKit.Box(new Vector3(40f, 3f, 40f), new Color(0.35f, 0.33f, 0.3f)), new Vector3(0f, 6f, 0f));
                // The parity of i picks the x side and its half picks the z side, giving (-17,
                // -17), (17, -17), (-17, 17) and (17, 17).
                for (int i = 0; i < 4; i++)
                    Part(at, "Leg " + i, MeshKit.Cylinder(1.2f, 30f, 8, new Color(0.3f, 0.3f, 0.32f)), new Vector3(i % 2 == 0 ? -17f : 17f, -9f, i < 2 ? -17f : 17f));
                Part(at, "Derrick", MeshKit.Box(new Vector3(8f, 36f, 8f), new Color(0.75f, 0.45f, 0.15f)), new Vector3(0f, 25f, 0f));
                break;
            case SceneMarkKind.Buoy:
                Part(at, "Buoy", MeshKit.Sphere(2.5f, 10, new Color(0.9f, 0.55f, 0.1f)), new Vector3(0f, 0.5f, 0f));
                break;
            case SceneMarkKind.Wreck:
                Part(at, "Wreck", MeshKit.Box(new Vector3(9f, 6f, 48f), new Color(0.3f, 0.25f, 0.2f)), Vector3.Zero);
                break;
            case SceneMarkKind.DrillingWell:
                DrillingWell(at);
                break;
        }
    }

    /// <summary>
    /// A drilling rig: a deck on four tall pillars with its derrick, the whole body one box on the terrain layer, so a
    /// sight line through it is blocked as one through an island is. The other marks only draw.
    /// </summary>
    private static void DrillingWell(Transform at)
    {
        var steel = new Color(0.34f, 0.34f, 0.36f);
        for (int i = 0; i < 4; i++)
            Part(at, "Pillar " + i, MeshKit.Cylinder(3f, 70f, 10, steel), new Vector3(i % 2 == 0 ? -22f : 22f, 0f, i < 2 ? -22f : 22f));
        Part(at, "Deck", MeshKit.Box(new Vector3(60f, 6f, 60f), new Color(0.42f, 0.38f, 0.33f)), new Vector3(0f, 22f, 0f));
        Part(at, "Derrick", MeshKit.Box(new Vector3(10f, 40f, 10f), new Color(0.8f, 0.4f, 0.12f)), new Vector3(0f, 45f, 0f));
        // The layer and the collider go on the mark's own object, not on the drawn parts, so the
        // two must stay together for the box to count as terrain.
        at.SceneObject.Layer = Layers.Terrain;
        var body = at.SceneObject.AddComponent<BoxCollider>();
        // Centred on the mark, the box reaches 28 to each side and 45 above and below. It also
        // fills the gaps between the pillars, so a sight line under the deck is blocked too.
        body.Size = new Vector3(56f, 90f, 56f);
        body.Center = new Vector3(0f, 0f, 0f);
    }

    /// <summary>The runways' asphalt and the harbours' quays, over the ground the terrain made for them.</summary>
    private static void BuildFeatures(LevelFile file, Transform terrain)
    {
        var holder = new SceneObject("Island Features");
        foreach (IslandInfo island in file.terrain.islands)
        {
            float a = island.featureAngleDegrees;
            // Sine goes to x and cosine to z, matching the yaw given to the objects below: 0
            // degrees points along z, 90 along x. The Y of these two-dimensional vectors carries
            // the world's z.
            Vector2 dir = new(MathF.Sin(a * Mathf.Deg2Rad), MathF.Cos(a * Mathf.Deg2Rad));
            if (island.kind == IslandKind.Runway && island.featureSize > 0f)
            {
                var o = new SceneObject("Runway");
                o.Transform.SetParent(holder.Transform, false);
                o.Transform.SetPositionAndRotation(new Vector3(island.Centre.X, LevelTerrainBuilder.RunwayHeight + 0.2f, island.Centre.Y), Quat.Euler(0f, a, 0f));
                Part(o.Transform, "Asphalt", MeshKit.Box(new Vector3(LevelTerrainBuilder.RunwayWidth * 0.8f, 0.4f, island.featureSize), new Color(0.22f, 0.23f, 0.25f)), Vector3.Zero);
                // Slightly thicker than the asphalt at the same position, so the line's top stands
                // clear of it instead of sharing its plane and flickering.
                Part(o.Transform, "Centre Line", MeshKit.Box(new Vector3(1.5f, 0.45f, island.featureSize * 0.9f), new Color(0.92f, 0.92f, 0.9f)), Vector3.Zero);
            }
            if (island.kind == IslandKind.Harbour && island.featureSize > 0f)
            {
                // The harbour's origin lies 55% of the radius out from the island's centre: with a
                // radius of 200 and an angle of 90 degrees, that is 110 units along x.
                Vector2 bay = island.Centre + dir * (island.radius * 0.55f);
                var o = new SceneObject("Harbour");
                o.Transform.SetParent(holder.Transform, false);
                o.Transform.SetPositionAndRotation(new Vector3(bay.X, 0f, bay.Y), Quat.Euler(0f, a, 0f));
                float r = island.featureSize;
                // Local z points out along the feature's angle, so negative offsets lead back
                // toward the island's centre. A feature size of 100 gives a quay 120 wide set 72
                // back, with the pier 35 back and 35 to the side.
                Part(o.Transform, "Quay", MeshKit.Box(new Vector3(r * 1.2f, 3f, 14f), new Color(0.55f, 0.53f, 0.5f)), new Vector3(0f, 1.5f, -r * 0.72f));
                Part(o.Transform, "Pier", MeshKit.Box(new Vector3(10f, 2.5f, r * 0.7f), new Color(0.45f, 0.37f, 0.28f)), new Vector3(-r * 0.35f, 1.2f, -r * 0.35f));
            }
        }
    }

    // ---------------- layouts ----------------

    /// <summary>
    /// A layout as a scene object with its locations, routes and checkpoints as children, kept inactive until the
    /// gameplay manager picks it.
    /// </summary>
    public static BuiltLayout BuildLayout(LayoutInfo info, int index, IReadOnlyDictionary<string, Transform> sceneObjects)
    {
        var root = new SceneObject($"Layout {index} {info.levelType}");
        // Deactivated before LevelData and the children are added, so they stay dormant while
        // being filled in and until the layout is chosen.
        root.SetActive(false);
        Transform r = root.Transform;
        LevelData data = root.AddComponent<LevelData>();
        data.levelType = info.levelType;

        data.playerFleetLocations = info.playerFleetLocations.Select((p, i) => Place(r, "PlayerLocation " + i, p)).ToArray();
        // The enemy arrays below all follow the order of info.enemies, so one index means the same
        // enemy in each. Checkpoint names and BindVesselTargets rely on that index; filtering or
        // sorting one array alone would mix up the vessels.
        data.enemyFleetLocations = info.enemies.Select((e, i) => Place(r, "EnemyLocation " + i, e.location)).ToArray();
        // A copy for this layout: its own points replace scene objects of the same name here
        // without affecting other layouts.
        var points = new Dictionary<string, Transform>(sceneObjects, StringComparer.Ordinal);
        foreach (ScenePointInfo p in info.points) points[p.name] = Place(r, p.name, p);

        // Unlike points, two patrol paths with the same name make ToDictionary throw, which stops
        // the build.
        var paths = info.patrolPaths.ToDictionary(p => p.name, p => BuildPatrolPath(r, p.name, p), StringComparer.Ordinal);
        // The returned path is not stored in any field of data, so the child's name is what
        // identifies it; the constant must stay in step with whoever looks it up.
        if (info.escortPath != null) BuildPatrolPath(r, LevelData.EscortPathName, info.escortPath);
        if (info.convoyEscortLocation != null) data.convoyEscortLocation = Place(r, LevelData.ConvoyEscortLocationName, info.convoyEscortLocation);

        data.enemyFleetVesselClasses = info.enemies.Select(e => e.vesselClass).ToArray();
        data.enemyVesselAllegiances = info.enemies.Select(e => e.allegiance).ToArray();
        data.enemyVesselStances = info.enemies.Select(e => e.stance).ToArray();
        data.enemyVesselStartingStates = info.enemies.Select(e => e.startingState).ToArray();
        // An empty or unknown path name gives null, keeping the enemy's slot so the arrays stay
        // aligned.
        data.enemyVesselPatrolPaths = info.enemies.Select(e => e.patrolPath.Length > 0 && paths.TryGetValue(e.patrolPath, out PatrolPath? p) ? p : null).ToArray();
        data.waitBeforePatrolTimes = info.enemies.Select(e => e.waitBeforePatrol).ToArray();
        data.hasWaitTimes = info.hasWaitTimes;
        data.hasDifferentEnemyStances = info.hasDifferentEnemyStances;
        data.convoyHealth = info.convoyHealth;

        var enemyTargets = new List<(CheckPoint, int)>();
        // Turns a name from the file into a transform: a vessel reference becomes its start
        // location, anything else is looked up among the points. With three enemies, enemy index 2
        // gives the third location, while index 3 gives null, as do empty and unknown names.
        Transform? Resolve(string name, bool asTarget, CheckPoint cp)
        {
            if (name.Length == 0) return null;
            if (LevelCatalog.TryParseVessel(name, out bool enemy, out int i))
            {
                Transform[] at = enemy ? data.enemyFleetLocations : data.playerFleetLocations;
                if (i < 0 || i >= at.Length) return null;
                // Only targets are noted for rebinding; an area or a vessel death that names an
                // enemy keeps pointing at its start location.
                if (enemy && asTarget) enemyTargets.Add((cp, i));
                return at[i];
            }
            return points.TryGetValue(name, out Transform? t) ? t : null;
        }
        CheckPoint Make(CheckPointInfo c, string name) => MakeCheckPoint(c, name, r, Resolve);
        data.checkPoints = info.checkPoints.Select((c, i) => Make(c, "CheckPoint " + i)).ToArray();
        if (info.failureCheckPoint != null) data.failureCheckPoint = Make(info.failureCheckPoint, "FailureCheckPoint");
        return new BuiltLayout(info, data, enemyTargets);
    }

    /// <summary>A checkpoint object under the parent, its places named as the level's file names them.</summary>
    private static CheckPoint MakeCheckPoint(CheckPointInfo c, string name, Transform parent, Func<string, bool, CheckPoint, Transform?> resolve)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        CheckPoint cp = o.AddComponent<CheckPoint>();
        cp.checkPointType = c.checkPointType;
        cp.messageType = c.messageType;
        cp.hasCheckPointMessage = c.messageType != CheckPointMessageType.None;
        cp.checkPointStartMessage = c.message;
        cp.checkPointMessageId = c.messageId;
        cp.messageAuthor = c.messageAuthor;
        // The checkpoint itself is passed along so that the resolver can remember it for later
        // rebinding. An unresolved target leaves hasCheckPointTarget false rather than failing.
        cp.checkPointTarget = resolve(c.target, true, cp);
        cp.hasCheckPointTarget = cp.checkPointTarget != null;
        cp.isTargetIndicatorRed = c.isTargetIndicatorRed;
        cp.checkPointArea = resolve(c.area, false, cp);
        cp.triggerDistance = c.triggerDistance;
        cp.triggerTime = c.triggerTime;
        cp.triggerSpeed = c.triggerSpeed;
        cp.waitTime = c.waitTime;
        cp.hasWaitTime = c.waitTime > 0f;
        cp.conversationMessageWaitTime = c.conversationMessageWaitTime;
        cp.fullScreenNotificaitonOffset = c.fullScreenNotificaitonOffset;
        // OfType drops the nulls of unresolved names, so this array can be shorter than the file's
        // list and its positions need not match.
        cp.vesselDeathTransforms = c.vesselDeaths.Select(v => resolve(v, false, cp)).OfType<Transform>().ToArray();
        cp.nValue = c.nValue;
        cp.isfailureCheckPoint = c.isfailureCheckPoint;
        return cp;
    }

    private static PatrolPath BuildPatrolPath(Transform parent, string name, PatrolPathInfo info)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var path = o.AddComponent<PatrolPath>();
        path.patrolType = info.patrolType;
        path.patrolPointTriggerDist = info.triggerDistance;
        // Entries without two or three numbers are skipped, and numbering starts after that:
        // lengths 2, 1, 3 yield Point 0 and Point 1.
        path.patrolPoints = info.points.Where(p => p.Length is 2 or 3).Select((p, i) =>
        {
            var point = new SceneObject("Point " + i);
            point.Transform.SetParent(o.Transform, false);
            point.Transform.Position = LevelCatalog.Point(p);
            return point.Transform;
        }).ToArray();
        return path;
    }

    // ---------------- the gameplay manager ----------------

    private static GamePlayManager CreateGamePlayManager(List<BuiltLayout> layouts, MultiplayerArea? area)
    {
        var o = new SceneObject("GamePlayManager");
        // Kept inactive while its fields are filled and the binder is added, since activation is
        // what wakes the components.
        o.SetActive(false);
        GamePlayManager gpm = o.AddComponent<GamePlayManager>();
        area?.FillInto(gpm);
        // Keeps the file's order within a type, which is the order LevelLaunch counts when it
        // lists variants.
        LevelData?[] Of(LevelType type) => layouts.Where(l => l.Info.levelType == type).Select(l => (LevelData?)l.Data).ToArray();
        gpm.storyMissions = Of(LevelType.StoryMission);
        // Runs parallel to storyMissions: story layouts with ids 3 and 7 put 3 at index 0 and 7 at
        // index 1, so both need the same filter and order.
        gpm.storyMissionIds = layouts.Where(l => l.Info.levelType == LevelType.StoryMission).Select(l => l.Info.storyId).ToArray();
        gpm.mainConquestMissions = Of(LevelType.ConquerStrategicLocation);
        gpm.mainDefenceMissions = Of(LevelType.DefendStrategicLocation);
        gpm.oilWellConquestMissions = Of(LevelType.ConquerOilWellLocation);
        gpm.oilWellDefendMissions = Of(LevelType.DefendOilWellLocation);
        gpm.convoyAmbushMissions = Of(LevelType.ConvoyAmbush);
        gpm.convoyEscortMissions = Of(LevelType.ConvoyEscort);
        gpm.treasureHuntMissions = Of(LevelType.TreasureHuntMission);
        // The level type and the field have different names; a search for one alone misses this
        // link.
        gpm.falseFlagMissions = Of(LevelType.BreakOutMission);
        // Without a save the scene plays its first layout.
        if (layouts.Count > 0)
        {
            gpm.levelType = layouts[0].Info.levelType;
            // Story levels are identified by storyId, other types by position. The first layout in
            // the file is also the first of its type, hence 0.
            gpm.levelIndex = layouts[0].Info.levelType == LevelType.StoryMission ? layouts[0].Info.storyId : 0;
        }
        // Woken after the manager, so the vessels exist by then.
        o.AddComponent<VesselTargetBinder>().layouts = layouts;
        o.SetActive(true);
        return gpm;
    }

    /// <summary>Points the checkpoints aimed at an enemy at the vessel itself once it exists, not at where it started.</summary>
    private sealed class VesselTargetBinder : Component
    {
        public List<BuiltLayout> layouts = new();

        public override void Awake()
        {
            // The manager sits on the same object and must already have chosen its layout and
            // created its vessels, or there is nothing to match against.
            GamePlayManager? gpm = GetComponent<GamePlayManager>();
            if (gpm != null) BindVesselTargets(gpm, layouts);
        }
    }

    /// <summary>
    /// Handles the played layout only, found by comparing LevelData references; when the manager
    /// uses none of these layouts, nothing changes.
    /// </summary>
    private static void BindVesselTargets(GamePlayManager gpm, List<BuiltLayout> layouts)
    {
        BuiltLayout? played = layouts.FirstOrDefault(l => l.Data == gpm.currentLevelData);
        if (played == null) return;
        foreach (var (cp, enemy) in played.EnemyTargets)
        {
            Transform at = played.Data.enemyFleetLocations[enemy];
            // A vessel is recognised by the location it was created at, not by its position in
            // enemyVessels. If none came from that location, the checkpoint keeps aiming there.
            NavalVesselControl? v = gpm.enemyVessels.FirstOrDefault(e => e.creationPoint == at);
            if (v == null) continue;
            // Has to be read before the target is replaced, as it compares the shown transform
            // with the old one. Requiring the current checkpoint as well keeps another checkpoint
            // with the same start location from moving the indicator.
            bool wasShown = gpm.gameManager?.currentCheckPointTransform == cp.checkPointTarget && cp == gpm.CurrentCheckPoint;
            cp.checkPointTarget = v.thisTransform;
            if (wasShown && gpm.gameManager != null) gpm.gameManager.currentCheckPointTransform = v.thisTransform;
        }
    }
}
