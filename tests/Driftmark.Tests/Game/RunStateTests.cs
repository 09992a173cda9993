/*
 * Checks that static state which outlives a scene goes back to its clean value. A table pairs, for
 * each owner, a step that changes one or more statics with a test of whether they look clean, and
 * a theory runs each pair around Runtime.Reset. Another test checks that a battle system's slot in
 * CombatServices and the other names for that system read the same storage. The last one scans the
 * game's assembly and sources, so a new static with neither a registered reset nor a stated reason
 * fails even if nobody adds it to the table.
 */
using Driftmark.Engine;
using Driftmark.Game;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.Environment;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Game.View;
using Driftmark.Platform;
using Driftmark.Tests.Game.Combat;
using Driftmark.Tests.Game.Services;

namespace Driftmark.Tests.Game;

/// <summary>What lives for the run goes with a reset of the runtime, so a test that leaves it set cannot reach the next.</summary>
public class RunStateTests : GameTest
{
    /// <summary>Each owner of run state: something a test might leave behind, and how the clean state looks.</summary>
    private static readonly Dictionary<string, (Action Dirty, Func<bool> Clean)> Owners = new()
    {
        ["records and flags"] = (() =>
        {
            // The clean test joins all three with "and", so a single one left set by the reset
            // fails the entry.
            GameGlobals.playerData = new PlayerData();
            GameGlobals.returningFromLevel = true;
            GameGlobals.internetTimeKnown = true;
        }, () => GameGlobals.playerData == null && !GameGlobals.returningFromLevel && !GameGlobals.internetTimeKnown),
        ["platform services"] = (() => PlatformServices.Urls = new FakeUrls(), () => PlatformServices.Urls is not FakeUrls),
        ["time server settings"] = (() =>
        {
            // The timeout is compared with its exact starting value, 1000, while the host need
            // only differ from the one set here.
            InternetTimeSettings.host = "time.example";
            InternetTimeSettings.receiveTimeoutMs = 5;
        }, () => InternetTimeSettings.host != "time.example" && InternetTimeSettings.receiveTimeoutMs == 1000),
        ["configuration settings"] = (() => ConfigFetchSettings.timeoutSeconds = 1f, () => ConfigFetchSettings.timeoutSeconds == 10f),
        ["splash"] = (() => SplashScreenManager.skipTiming = true, () => !SplashScreenManager.skipTiming),
        ["graphics tier"] = (() =>
        {
            // This flag is clean when true, so the dirty step clears it instead of setting it.
            GraphicsManager.runOnce = false;
            GraphicsManager.runningInEditor = true;
        }, () => GraphicsManager.runOnce && !GraphicsManager.runningInEditor),
        ["services object"] = (() => PluginManager.notificationChannelRegistered = true, () => !PluginManager.notificationChannelRegistered),
        ["menu link"] = (() => MainMenuLink.control = new FakeMenu(), () => MainMenuLink.control == null),
        ["multiplayer menu link"] = (() => MultiplayerMenuLink.control = new Multiplayer.FakeMenu(), () => MultiplayerMenuLink.control == null),
        ["battle's stand-ins"] = (() => BattleServices.analytics = new NoAnalytics(), () => BattleServices.analytics == null),
        ["multiplayer switch"] = (() => CombatServices.isMultiplayerGame = true, () => !CombatServices.isMultiplayerGame),
        ["loading scene"] = (() => LoadingSceneScript.multiplayerLoadingSceneName = "MP_1_PortRoland", () => LoadingSceneScript.multiplayerLoadingSceneName == null),
        ["shell clips"] = (() => DeckGunShell.nextWaterClipIndex = 3, () => DeckGunShell.nextWaterClipIndex == 0),
        ["bridge"] = (() => MultiplayerManager.maxRoomCount = 7, () => MultiplayerManager.maxRoomCount == 0),
        ["battle statics"] = (() =>
        {
            // Creating a scope makes BattleScope.current non-null. The emit height goes back to
            // GameGlobals.surfaceEffectOffset, not to zero, so the clean test compares it with
            // that.
            BattleScope.Create();
            NavalVesselControl.maxShootingDistanceSqr = 5f;
            ParticleEmitHelper.surfaceEmitHeight = -0.1f;
        }, () => BattleScope.current == null && NavalVesselControl.maxShootingDistanceSqr == 0f &&
                 ParticleEmitHelper.surfaceEmitHeight == GameGlobals.surfaceEffectOffset),
    };

    /// <summary>
    /// Only the names go to the theory, since text can be shown and serialised by the test runner
    /// where delegates cannot; the test looks the pair up again by name.
    /// </summary>
    public static TheoryData<string> OwnerNames => new(Owners.Keys);

    [Theory]
    [MemberData(nameof(OwnerNames))]
    public void A_reset_of_the_runtime_puts_the_run_state_back(string owner)
    {
        (Action dirty, Func<bool> clean) = Owners[owner];
        dirty();
        // An entry whose first step changed nothing would pass after the reset without proving
        // anything. For an entry with several statics this shows only that at least one of them
        // changed.
        Assert.False(clean(), "the test's change took");
        Runtime.Reset();
        Assert.True(clean());
    }

    [Fact]
    public void Each_battle_system_has_one_slot_that_its_own_name_reads()
    {
        // The test assigns neither slot before comparing, so the components have to put themselves
        // there as they are created.
        CameraControl camera = CameraControl.CreateRig();
        TerrainManager terrain = new SceneObject("Terrain").AddComponent<TerrainManager>();
        Assert.Same(camera, CombatServices.cameraControl);
        Assert.Same(terrain, CombatServices.terrainManager);

        // A stand-in put in the slot is what every name answers; no name keeps the one it replaced.
        var fake = new FakeCamera();
        // While the fake fills the slot the typed name must answer null; had CameraControl kept a
        // field of its own, it would still return the rig.
        CombatServices.cameraControl = fake;
        Assert.Null(CameraControl.control);
        CombatServices.terrainManager = null;
        Assert.Null(TerrainManager.manager);

        var bridge = new FakeMultiplayer();
        CombatServices.multiplayer = bridge;
        Assert.Null(BattleServices.multiplayer);
        Assert.Null(MultiplayerManager.manager);
    }

    [Fact]
    public void Every_static_of_the_game_is_reset_where_it_is_declared_or_says_why_it_lives_for_the_run()
    {
        // Climbs from the test's output folder to the one that holds the solution, because the
        // scan needs source text as well as the assembly. At the drive's root GetDirectoryName
        // gives null, which ends the loop, and Path.Combine below then throws.
        string? root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Driftmark.sln"))) root = Path.GetDirectoryName(root);
        List<StaticFieldScan.Field> statics = StaticFieldScan.Scan(typeof(GameScenes).Assembly, Path.Combine(root!, "src", "Driftmark.Game"));
        // Guards the scan itself: if it found no fields or recognised no resets, the list of loose
        // statics could be empty for the wrong reason.
        Assert.Contains(statics, f => f.Name == nameof(GameGlobals.playerData) && f.Care == StaticFieldScan.Care.Reset);
        string[] loose = statics.Where(f => f.Care == StaticFieldScan.Care.None).Select(f => f.ToString()).ToArray();
        Assert.True(loose.Length == 0,
            "These statics need a reset registered where they are declared (EngineResets.Register for the run, BattleScope.Register " +
            "for a battle) or a comment saying why they are kept for the whole run:\n" + string.Join("\n", loose));
    }

    /// <summary>
    /// Exists to be a non-null value in the analytics slot, so its one method can stay empty.
    /// </summary>
    private sealed class NoAnalytics : ILevelAnalytics
    {
        public void LogLevel(string eventName, GameLevelData level) { }
    }
}
