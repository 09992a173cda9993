using Driftmark.Engine;

namespace Driftmark.Game.Combat;

/// <summary>
/// Where vessels and weapons find the battle's other systems: the camera, the battle screen, the terrain,
/// multiplayer and the explosion effects. Each system registers itself when it is created and clears its entry
/// when it goes; a missing entry means the system is not in this scene and its part of a step is skipped. These are
/// the systems' one slot each: <c>CameraControl.control</c>, <c>GameManager.manager</c>, <c>TerrainManager.manager</c>,
/// <c>MultiplayerManager.manager</c> and <c>BattleServices.multiplayer</c> read them.
/// </summary>
public static class CombatServices
{
    static CombatServices()
    {
        BattleScope.Register("combat services", ResetSceneServices);
        EngineResets.Register(_ => ResetRunServices());
    }

    public static ICameraControl? cameraControl;
    public static IGameManager? gameManager;
    public static ITerrainManager? terrainManager;
    /// <summary>The room-service bridge; it lives for the whole run, so only a reset of the run clears it.</summary>
    public static IMultiplayerServices? multiplayer;
    public static IVesselExplosionEffects? explosionEffects;

    /// <summary>The level is a multiplayer battle; set before the level loads, so it is kept for the whole run.</summary>
    public static bool isMultiplayerGame;

    /// <summary>Vessels write their log lines only while this is set; a switch for the whole run.</summary>
    public static bool printMessages;

    /// <summary>Forgets the scene-bound systems when a battle scene goes.</summary>
    public static void ResetSceneServices()
    {
        cameraControl = null;
        gameManager = null;
        terrainManager = null;
        explosionEffects = null;
    }

    /// <summary>Forgets the run's bridge and switches along with the scene's systems, for a fresh run.</summary>
    private static void ResetRunServices()
    {
        ResetSceneServices();
        multiplayer = null;
        isMultiplayerGame = false;
        printMessages = false;
    }
}
