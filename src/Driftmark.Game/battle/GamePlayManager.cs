using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Battle;

/// <summary>
/// The gameplay manager of a level scene: it sets the mission up from the player's save (the fleet, the layout,
/// the enemies and their roles), arms the checkpoints one at a time, applies the rules of the mission's kind and
/// decides victory or defeat through the battle screen. Set-up and rules live in the partial files beside this one.
/// </summary>
public sealed partial class GamePlayManager : Component
{
    static GamePlayManager()
    {
        BattleScope.Register("gameplay manager", () => manager = null);
        // A clock a test puts in stays for the run, past the battle's own set-up.
        EngineResets.Register(_ => localNow = () => DateTime.Now);
    }

    /// <summary>The scene's gameplay manager.</summary>
    public static GamePlayManager? manager;

    /// <summary>Room-service player property of a player whose level scene has loaded.</summary>
    public const string isLevelLoaded = RoomVocabulary.LevelLoadedProperty;

    // ---------------- set by the level's scene ----------------

    public LevelType levelType;
    public int levelIndex;
    public List<VesselData> vesselDataForLevel = new();
    public int[] storyMissionIds = Array.Empty<int>();
    public LevelData?[] storyMissions = Array.Empty<LevelData?>();
    public LevelData?[] mainConquestMissions = Array.Empty<LevelData?>();
    public LevelData?[] mainDefenceMissions = Array.Empty<LevelData?>();
    public LevelData?[] oilWellConquestMissions = Array.Empty<LevelData?>();
    public LevelData?[] oilWellDefendMissions = Array.Empty<LevelData?>();
    public LevelData?[] convoyEscortMissions = Array.Empty<LevelData?>();
    public LevelData?[] convoyAmbushMissions = Array.Empty<LevelData?>();
    public LevelData?[] treasureHuntMissions = Array.Empty<LevelData?>();
    public LevelData?[] falseFlagMissions = Array.Empty<LevelData?>();
    public Transform[] twoPlayerSpawnLocations = Array.Empty<Transform>();
    public Transform[] fourPlayerSpawnLocations = Array.Empty<Transform>();
    public Transform[] sixPlayerSpawnLocations = Array.Empty<Transform>();
    public Transform[] eightPlayerSpawnLocations = Array.Empty<Transform>();
    public Transform? multiplayerOilWellTransform;
    public Transform? multiplayerWaitingCameraTransform;
    public SceneObject? oilWellRing;
    public Transform? oilWellRingTransform;
    public CheckPoint? mpLevelStartCP, mpOilWellControlTakenCP, mpOilWellControlEnemyTakenCP, mpOilWellControlLostCP,
        mpOilWellControlEnemyLostCP, mpOilWellControlVictoryCP, mpOilWellControlDefeatCP, mpVictoryByEnemyFleetSunkCP,
        mpDefeatByFleetSunkCP, infoEnemyClosingIn, playerFledBattleFieldCP;
    public VesselClass[] playerVesselClasses = Array.Empty<VesselClass>();

    // ---------------- set by code ----------------

    public VesselClass[] enemyVesselClasses = Array.Empty<VesselClass>();
    public LevelData? currentLevelData;
    public List<NavalVesselControl> playerVessels = new();
    public List<NavalVesselControl> enemyVessels = new();
    public List<ObjectTemplate> vesselTemplates = new();
    public List<VesselClass> vesselTemplateClasses = new();
    public int currentCheckPointIndex;
    public bool levelEnded;
    public GameManager? gameManager;
    public ICameraControl? cameraControl;
    public Multiplayer.MultiplayerManager? multiplayerManager;
    public bool stepFlag1 = true, stepFlag2 = true, stepFlag3 = true, stepFlag4 = true, stepFlag5 = true;
    public bool stepFlag6 = true, stepFlag7 = true, stepFlag8 = true, stepFlag9 = true, stepFlag10 = true;
    public bool activateLevelScenePending = true;
    public bool isMultiplayer;
    public float tutorialAnimStart;
    public CheckPoint? detectionFailureCheckPoint;
    public PlayerData? playerData;
    public NavalVesselControl? convoyVessel;
    public bool informMPGameDuringSP;
    public MultiplayerGameState mpGameState;

    private bool _created;

    /// <summary>Classes 1 to 10 and the research submarine are submarines; every other class is a ship.</summary>
    public static bool IsSubmarineClass(VesselClass c) => c is >= VesselClass.TenchClass and <= VesselClass.VirginiaClass or VesselClass.ResearchSubClass;

    // ---------------- creation ----------------

    public override void Awake()
    {
        if (_created) return;
        _created = true;
        GameManager.CleraGameStaticContent();
        manager = this;
        multiplayerManager ??= BattleServices.multiplayer;
        isMultiplayer = GameManager.isMultiplayerGame;
        if (isMultiplayer) CreateMultiplayer();
        else CreateSinglePlayer();
    }

    public override void OnDestroy()
    {
        if (manager == this) manager = null;
        if (Multiplayer.MultiplayerLevelLink.levelManager == this) Multiplayer.MultiplayerLevelLink.levelManager = null;
    }

    private void CreateMultiplayer()
    {
        informMPGameDuringSP = false;
        mpGameState = MultiplayerGameState.WaitingForMorePlayers;
        // Registered before the level says it has loaded: the host's spawn assignment follows that mark, and the
        // bridge applies it only to a registered level.
        Multiplayer.MultiplayerLevelLink.levelManager = this;
        multiplayerManager?.UpdateLevelLoadedPlayerCustomProperty(true);
        Prefs.SetInt("MPGameCount", Prefs.GetInt("MPGameCount", 0) + 1);
        Prefs.SaveInBackground(); // off the frame: the battle is starting
    }

    // ---------------- before the first frame ----------------

    public override void Start()
    {
        gameManager = GameManager.manager;
        cameraControl = CombatServices.cameraControl;
        gameManager?.SetupHUDForAnimatingIn();
        if (isMultiplayer)
        {
            if (multiplayerManager != null) gameManager?.ShowMultiplayerWaitingScreen(multiplayerManager.MaxPlayers);
            foreach (CheckPoint? cp in new[] { mpOilWellControlVictoryCP, mpOilWellControlDefeatCP, mpVictoryByEnemyFleetSunkCP, mpDefeatByFleetSunkCP })
                if (cp != null) SetupResultCheckPoint(cp);
        }
        else
        {
            currentCheckPointIndex = 0;
            CheckPoint? first = CurrentCheckPoint;
            if (first != null)
            {
                first.EnableCheckPoint(this);
                gameManager?.ShowNotification(first);
                UpdateCheckPointTargetIndicator();
            }
        }
        if (oilWellRing?.GetComponent<MeshRenderer>() is { } ring) ring.SortingLayer = Layers.Sorting.WaterSurfaceIndicatorLayer;
    }

    /// <summary>A multiplayer result: full-screen, shown by the rules, and held 4 s before it counts.</summary>
    public static void SetupResultCheckPoint(CheckPoint checkPoint)
    {
        checkPoint.hasWaitTime = true;
        checkPoint.checkPointType = CheckPointType.MessageTriggered;
        checkPoint.waitTime = 4f;
        checkPoint.messageType = CheckPointMessageType.FullScreenMessage;
    }

    /// <summary>The checkpoint being played, or null past the last (or without a layout).</summary>
    public CheckPoint? CurrentCheckPoint
    {
        get
        {
            CheckPoint[]? cps = currentLevelData?.checkPoints;
            return cps != null && currentCheckPointIndex >= 0 && currentCheckPointIndex < cps.Length ? cps[currentCheckPointIndex] : null;
        }
    }

    private static readonly Color RedTarget = new(0.75f, 0.15f, 0.15f, 0.9f);
    private static readonly Color GreenTarget = new(38f / 255f, 233f / 255f, 38f / 255f, 0.9f);

    /// <summary>Points the HUD's target indicator at the current checkpoint's target; a checkpoint without one changes nothing.</summary>
    public void UpdateCheckPointTargetIndicator()
    {
        CheckPoint? cp = CurrentCheckPoint;
        if (cp == null || !cp.hasCheckPointTarget || gameManager == null) return;
        gameManager.currentCheckPointTransform = cp.checkPointTarget;
        if (gameManager.hudTargetIndicator != null) gameManager.hudTargetIndicator.Color = cp.isTargetIndicatorRed ? RedTarget : GreenTarget;
    }

    // ---------------- queries ----------------

    /// <summary>
    /// Whether an enemy is attacking the player: false when the current vessel is destroyed or the player has no
    /// vessel at all; otherwise whether one live enemy attacks the first player vessel.
    /// </summary>
    public bool IsPlayerBeingTargeted()
    {
        NavalVesselControl? current = NavalVesselControl.currentNavalVessel;
        if (current == null || current.destroyed) return false;
        // The fleet list can be empty (a layout without player locations, every vessel refused): nobody to attack.
        NavalVesselControl? first = playerVessels.Count > 0 ? playerVessels[0] : null;
        if (first == null) return false;
        foreach (NavalVesselControl? e in enemyVessels)
            if (e != null && !e.destroyed && e.IsThisShipAttackingTargetVessel(first)) return true;
        return false;
    }

    /// <summary>Whether the checkpoint after the current one exists and is a conversation.</summary>
    public bool IsNextCheckPointAConversation()
    {
        CheckPoint[]? cps = currentLevelData?.checkPoints;
        int next = currentCheckPointIndex + 1;
        return cps != null && next < cps.Length && cps[next] is { messageType: CheckPointMessageType.ConversationMessage };
    }

    /// <summary>The destroyed vessels of the player's side, ships and the rest; the convoy liner is not counted.</summary>
    public void GetPlayerLoses(out int ships, out int submarines)
    {
        ships = submarines = 0;
        foreach (NavalVesselControl? v in playerVessels)
        {
            if (v == null || !v.destroyed || v.vesselClass == VesselClass.BritannicClass) continue;
            if (v.vesselType == VesselType.Ship) ships++;
            else submarines++;
        }
    }

    // ---------------- the frame ----------------

    public override void Update()
    {
        if (activateLevelScenePending)
        {
            activateLevelScenePending = false;
            ActivateLevelScene();
        }
        if (!isMultiplayer)
        {
            AdvanceCheckPoints();
            UpdateMissionScript();
            CheckPlayerFleetLost();
            CheckMultiplayerInvitation();
            return;
        }
        UpdateMultiplayer();
    }

    /// <summary>The level's own scene is the one new objects go to; one level scene is loaded at a time, so it already is.</summary>
    private static void ActivateLevelScene()
    {
        string? name = TerrainManager.manager?.sceneName;
        if (name != null && SceneManager.ActiveScene?.Name != name) Log.Warning($"The level scene '{name}' is not the active scene");
    }
}
