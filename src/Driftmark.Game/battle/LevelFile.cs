using System.Numerics;
using System.Text.Json.Serialization;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.AI;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

/// <summary>
/// One level scene as authored in content/levels: its terrain made from island shapes, the values its terrain
/// manager holds, its named objects and its mission layouts. The file is named after the scene.
/// </summary>
public sealed record LevelFile
{
    public required string sceneName { get; init; }
    public required LevelTerrainInfo terrain { get; init; }
    public required TerrainValuesInfo terrainManager { get; init; }

    /// <summary>Named objects of the scene (strategic location, oil well, harbour mouth…), which checkpoints may name.</summary>
    public ScenePointInfo[] objects { get; init; } = [];

    public LayoutInfo[] layouts { get; init; } = [];

    /// <summary>What a multiplayer battle area holds: the spawn sets, the contested oil well, the waiting view and the notices.</summary>
    public MultiplayerAreaInfo? multiplayer { get; init; }
}

/// <summary>Kinds of island shape; each gives the terrain its own profile and features.</summary>
public enum IslandKind
{
    /// <summary>Low rolling land with beaches.</summary>
    Coast,
    /// <summary>Steep land rising to a peak.</summary>
    Mountain,
    /// <summary>Coast with a sheltered bay cut into it, deep enough for ships.</summary>
    Harbour,
    /// <summary>Coast with a long level strip for aircraft.</summary>
    Runway,
}

/// <summary>The terrain: a square sea bed centred on the world's origin with islands raised out of it.</summary>
public sealed record LevelTerrainInfo
{
    /// <summary>Side of the square terrain, world units.</summary>
    public required float size { get; init; }

    /// <summary>Cells of the height grid along each side.</summary>
    public required int cells { get; init; }

    /// <summary>Depth of the open sea bed below the surface (positive).</summary>
    public required float seaBedDepth { get; init; }

    /// <summary>Seed of the coastline's and the sea bed's irregularity.</summary>
    public int seed { get; init; }

    /// <summary>How far a coast wanders from its island's outline, as a share of the radius.</summary>
    public float coastNoise { get; init; } = 0.12f;

    /// <summary>Width of the slope from a coast down to the open sea bed, as a share of the island's radius.</summary>
    public float shelf { get; init; } = 0.6f;

    public IslandInfo[] islands { get; init; } = [];
}

public sealed record IslandInfo
{
    public required IslandKind kind { get; init; }

    /// <summary>Centre, world x and z.</summary>
    public required float[] centre { get; init; }

    public required float radius { get; init; }

    /// <summary>Highest point above the water.</summary>
    public float height { get; init; } = 20f;

    /// <summary>Radius factors along the island's own x and z.</summary>
    public float[] stretch { get; init; } = [1f, 1f];

    /// <summary>Turn of the island's own axes, degrees from world z toward x.</summary>
    public float angleDegrees { get; init; }

    /// <summary>Where the harbour's bay opens or the way the runway runs, degrees from world z toward x.</summary>
    public float featureAngleDegrees { get; init; }

    /// <summary>Radius of a harbour's bay, or length of a runway.</summary>
    public float featureSize { get; init; }

    [JsonIgnore]
    public Vector2 Centre => centre.Length >= 2 ? new Vector2(centre[0], centre[1]) : Vector2.Zero;
    [JsonIgnore]
    public Vector2 Stretch => stretch.Length >= 2 ? new Vector2(stretch[0], stretch[1]) : Vector2.One;
}

/// <summary>The values of the level's terrain manager, by the names it holds them under.</summary>
public sealed record TerrainValuesInfo
{
    public float baseMapDisance { get; init; } = 1000f;
    public float terrainBorderSize { get; init; } = 1000f;
    public required float mapMaxZoom { get; init; }
    public required float mapMidZoom { get; init; }
    public required float mapMinZoom { get; init; }
    public int terrainMaxPixelError { get; init; } = 8;
    public int terrainMinPixelError { get; init; } = 1;
    public required string terrainMapLocation { get; init; }
    public float enemyOffensiveMulti { get; init; } = 1f;
    public float enemyDefensiveMulti { get; init; } = 1f;
    public float seaBedOffSetMaxLimit { get; init; }
    public float seaBedOffSetMinLimit { get; init; }
    public float seaBedOffSetStartDepth { get; init; }

    /// <summary>A height below the surface, so negative.</summary>
    public required float maxdepth { get; init; }

    public float lightingPowerMaxBound { get; init; } = 1f;
    public float lightingPowerMinBound { get; init; } = 0.2f;
    public float ambientLightingPowerMaxBound { get; init; } = 1f;
    public float ambientLightingPowerMinBound { get; init; } = 0.3f;
    public float shadowPowerMaxBound { get; init; } = 60f;
    public float shadowPowerMinBound { get; init; } = 20f;
}

/// <summary>Kinds of thing a named scene object shows.</summary>
public enum SceneMarkKind
{
    None, Flag, OilWell, Buoy, Wreck,

    /// <summary>A drilling rig on tall pillars whose body blocks sight lines (it stands on the terrain layer).</summary>
    DrillingWell,
}

/// <summary>A named place: x and z (and y in the middle when given), a heading, and what stands there.</summary>
public sealed record ScenePointInfo
{
    public string name { get; init; } = "";
    public required float[] position { get; init; }
    public float heading { get; init; }
    public SceneMarkKind mark { get; init; }

    /// <summary>x, y, z from [x, z] (on the surface) or [x, y, z].</summary>
    [JsonIgnore]
    public Vector3 Position => position.Length switch
    {
        >= 3 => new Vector3(position[0], position[1], position[2]),
        2 => new Vector3(position[0], 0f, position[1]),
        _ => Vector3.Zero,
    };
}

/// <summary>One mission layout of the scene.</summary>
public sealed record LayoutInfo
{
    public required LevelType levelType { get; init; }

    /// <summary>The story level number a story layout is played for.</summary>
    public int storyId { get; init; }

    /// <summary>Where the player's vessels start, in fleet order.</summary>
    public required ScenePointInfo[] playerFleetLocations { get; init; }

    public EnemyInfo[] enemies { get; init; } = [];
    public bool hasWaitTimes { get; init; }
    public bool hasDifferentEnemyStances { get; init; } = true;
    public PatrolPathInfo[] patrolPaths { get; init; } = [];

    /// <summary>Named places of this layout (areas, targets), beside the scene's own.</summary>
    public ScenePointInfo[] points { get; init; } = [];

    public CheckPointInfo[] checkPoints { get; init; } = [];
    public CheckPointInfo? failureCheckPoint { get; init; }

    /// <summary>Where the convoy of an escort starts, and the route it sails.</summary>
    public ScenePointInfo? convoyEscortLocation { get; init; }
    public PatrolPathInfo? escortPath { get; init; }

    /// <summary>Health given to the convoy; 0 keeps the class's health.</summary>
    public float convoyHealth { get; init; }

    /// <summary>What the layout is about, for the people who edit it.</summary>
    public string notes { get; init; } = "";
}

public sealed record EnemyInfo
{
    public required ScenePointInfo location { get; init; }
    public required VesselClass vesselClass { get; init; }
    public Allegiance allegiance { get; init; } = Allegiance.EnemyAllegiance;
    public VesselStance stance { get; init; } = VesselStance.Aggressive;

    /// <summary>False: the vessel starts inactive and the mission script brings it in.</summary>
    public bool startingState { get; init; } = true;

    /// <summary>Name of one of the layout's patrol paths; empty for none.</summary>
    public string patrolPath { get; init; } = "";

    public float waitBeforePatrol { get; init; }
}

public sealed record PatrolPathInfo
{
    public string name { get; init; } = "";
    public PatrolType patrolType { get; init; }
    public float triggerDistance { get; init; } = 25f;

    /// <summary>The route's points, each [x, z] or [x, y, z].</summary>
    public float[][] points { get; init; } = [];
}

/// <summary>
/// One checkpoint. A target, a wait and a message count as given when they are filled in. Places are named by
/// "player:N" and "enemy:N" (the start location of that vessel; as a target, the vessel itself), by one of the
/// layout's points or by one of the scene's objects.
/// </summary>
public sealed record CheckPointInfo
{
    public required CheckPointType checkPointType { get; init; }
    public CheckPointMessageType messageType { get; init; }
    public string message { get; init; } = "";
    public string messageId { get; init; } = "";
    public MessageAuthor messageAuthor { get; init; }
    public string target { get; init; } = "";
    public bool isTargetIndicatorRed { get; init; }
    public string area { get; init; } = "";
    public float triggerDistance { get; init; }
    public float triggerTime { get; init; }
    public float triggerSpeed { get; init; }
    public float waitTime { get; init; }
    public float conversationMessageWaitTime { get; init; }
    public float fullScreenNotificaitonOffset { get; init; }
    public string[] vesselDeaths { get; init; } = [];
    public int nValue { get; init; }
    public bool isfailureCheckPoint { get; init; }
}

/// <summary>
/// The multiplayer block of a battle area, filled into the gameplay manager's fields by the scene builder: four spawn
/// sets of 2, 4, 6 and 8 points (the first half of each blue, the second red), the contested oil well with the ring
/// drawn round it, where the camera waits before the first deployment, and the ten notices and results.
/// </summary>
public sealed record MultiplayerAreaInfo
{
    public required ScenePointInfo[] twoPlayerSpawnLocations { get; init; }
    public required ScenePointInfo[] fourPlayerSpawnLocations { get; init; }
    public required ScenePointInfo[] sixPlayerSpawnLocations { get; init; }
    public required ScenePointInfo[] eightPlayerSpawnLocations { get; init; }

    /// <summary>The contested oil well; the distance indicators and the control rule measure from it.</summary>
    public required ScenePointInfo multiplayerOilWell { get; init; }

    /// <summary>Radius of the ring drawn on the water round the well (the control rule's own radius is 300).</summary>
    public float oilWellRingRadius { get; init; } = 300f;

    /// <summary>Where the camera waits before the player's first deployment, [x, y, z]; it looks at the well.</summary>
    public required ScenePointInfo multiplayerWaitingCamera { get; init; }

    public required CheckPointInfo mpLevelStartCP { get; init; }
    public required CheckPointInfo mpOilWellControlTakenCP { get; init; }
    public required CheckPointInfo mpOilWellControlEnemyTakenCP { get; init; }
    public required CheckPointInfo mpOilWellControlLostCP { get; init; }
    public required CheckPointInfo mpOilWellControlEnemyLostCP { get; init; }
    public required CheckPointInfo mpOilWellControlVictoryCP { get; init; }
    public required CheckPointInfo mpOilWellControlDefeatCP { get; init; }
    public required CheckPointInfo mpVictoryByEnemyFleetSunkCP { get; init; }
    public required CheckPointInfo mpDefeatByFleetSunkCP { get; init; }

    /// <summary>The leaver's notice; its text is written afresh with the leaver's name when one flees.</summary>
    public required CheckPointInfo playerFledBattleFieldCP { get; init; }

    /// <summary>The spawn sets by room size, smallest first.</summary>
    [JsonIgnore]
    public IReadOnlyList<(int Size, ScenePointInfo[] Points)> SpawnSets =>
    [
        (2, twoPlayerSpawnLocations), (4, fourPlayerSpawnLocations), (6, sixPlayerSpawnLocations), (8, eightPlayerSpawnLocations),
    ];

    /// <summary>The ten checkpoints by the gameplay manager's field names.</summary>
    [JsonIgnore]
    public IReadOnlyList<(string Name, CheckPointInfo CheckPoint)> CheckPoints =>
    [
        (nameof(mpLevelStartCP), mpLevelStartCP), (nameof(mpOilWellControlTakenCP), mpOilWellControlTakenCP),
        (nameof(mpOilWellControlEnemyTakenCP), mpOilWellControlEnemyTakenCP), (nameof(mpOilWellControlLostCP), mpOilWellControlLostCP),
        (nameof(mpOilWellControlEnemyLostCP), mpOilWellControlEnemyLostCP), (nameof(mpOilWellControlVictoryCP), mpOilWellControlVictoryCP),
        (nameof(mpOilWellControlDefeatCP), mpOilWellControlDefeatCP), (nameof(mpVictoryByEnemyFleetSunkCP), mpVictoryByEnemyFleetSunkCP),
        (nameof(mpDefeatByFleetSunkCP), mpDefeatByFleetSunkCP), (nameof(playerFledBattleFieldCP), playerFledBattleFieldCP),
    ];

    /// <summary>The four results, which the set-up makes full-screen and held 4 s before they count.</summary>
    [JsonIgnore]
    public IReadOnlyList<CheckPointInfo> Results => [mpOilWellControlVictoryCP, mpOilWellControlDefeatCP, mpVictoryByEnemyFleetSunkCP, mpDefeatByFleetSunkCP];
}
