/*
 * Checks how the gameplay manager behaves when the battle is a multiplayer one, with a recording
 * fake in place of the room. The constructor installs the fake and sets the multiplayer flag, and
 * both must be in place before Play loads the level. Tests then attach result checkpoints to the
 * manager, mark their conditions as met and step frames. The fake starts disconnected, and the
 * manager acts on results only once a test sets it connected.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// The gameplay manager in a multiplayer battle: it only registers and marks the level loaded, and ends the battle
/// through its four result checkpoints, a defeat before a victory of the same frame, while the room service is connected.
/// </summary>
public class MultiplayerBattleTests : BattleTest
{
    /// <summary>
    /// Writes each call the manager makes to it as a line of text in call order, so a test can
    /// assert on what was asked and also on what was not.
    /// </summary>
    private sealed class FakeRoom : IMultiplayerBattle
    {
        public bool IsConnected { get; set; }
        public int MaxPlayers => 4;
        public readonly List<string> Calls = new();
        public void UpdateLevelLoadedPlayerCustomProperty(bool loaded) => Calls.Add("loaded " + loaded);
        public void UpdateState(GamePlayManager gamePlayManager) => Calls.Add("state " + gamePlayManager.mpGameState);
        public void CheckMultiplayerInvitation(GamePlayManager gamePlayManager) => Calls.Add("invitation");

        // What vessels ask of the bridge: no team of their own, and nothing goes to the room.
        public int GetLocalPlayerTeam() => -1;
        public void BroadcastEvent(byte eventCode, byte[] payload) { }
        public void RaisePlayerScore(int actorNumber) { }
    }

    private readonly FakeRoom _room = new();

    public MultiplayerBattleTests()
    {
        BattleServices.multiplayer = _room;
        GameManager.isMultiplayerGame = true;
    }

    /// <summary>
    /// Gives a checkpoint the settings of a result and enables it on the running manager, so Play
    /// must have been called first. The name doubles as its message.
    /// </summary>
    private static CheckPoint Result(string name)
    {
        CheckPoint cp = new SceneObject(name).AddComponent<CheckPoint>();
        cp.hasCheckPointMessage = true;
        cp.checkPointStartMessage = name;
        GamePlayManager.SetupResultCheckPoint(cp);
        cp.EnableCheckPoint(GamePlayManager.manager!);
        return cp;
    }

    [Fact]
    public void A_battle_registers_builds_no_mission_and_marks_the_well_on_the_hud()
    {
        // Shows that the count starts absent, so the 1 read after loading comes from this battle.
        Assert.False(Prefs.HasKey("MPGameCount"));
        Play(LevelType.ConquerStrategicLocation, untilHudIn: false);
        Assert.True(Gpm.isMultiplayer);
        Assert.Equal(MultiplayerGameState.WaitingForMorePlayers, Gpm.mpGameState);
        Assert.Equal(1, Prefs.GetInt("MPGameCount"));
        Assert.Contains("loaded True", _room.Calls);
        Assert.Empty(Gpm.playerVessels);
        Assert.Null(Gpm.currentLevelData);
        Assert.Equal("OilWellIconForMultiplayer", Gm.hudTargetIndicator!.SpriteName);
        Assert.Equal((35, 51), (Gm.hudTargetIndicator.Width, Gm.hudTargetIndicator.Height));
        // Not connected: the state's rules wait.
        Host.Step(3);
        Assert.DoesNotContain(_room.Calls, c => c.StartsWith("state", StringComparison.Ordinal));
    }

    [Fact]
    public void A_result_checkpoint_waits_four_seconds_and_a_defeat_beats_a_victory_of_the_same_frame()
    {
        Play(LevelType.ConquerStrategicLocation, untilHudIn: false);
        Gpm.mpVictoryByEnemyFleetSunkCP = Result("Victory");
        Gpm.mpDefeatByFleetSunkCP = Result("Defeat");
        Assert.Equal((CheckPointType.MessageTriggered, CheckPointMessageType.FullScreenMessage, 4f),
            (Gpm.mpDefeatByFleetSunkCP.checkPointType, Gpm.mpDefeatByFleetSunkCP.messageType, Gpm.mpDefeatByFleetSunkCP.waitTime));
        var ring = new SceneObject("Oil well ring");
        // Starts the ring at a height of 3 so that the move to 0.33 on the first connected frame
        // can be seen, while X must stay at 5.
        ring.Transform.Position = new Vector3(5f, 3f, 7f);
        Gpm.oilWellRingTransform = ring.Transform;

        // This only notes that the condition is met. The checkpoint counts as triggered later,
        // when its wait is over and the room is connected.
        Gpm.mpVictoryByEnemyFleetSunkCP.TriggerCheckPoint();
        Gpm.mpDefeatByFleetSunkCP.TriggerCheckPoint();
        // Longer than the 4 second wait, so the missing connection is the only thing left that can
        // hold the results back.
        GameSeconds(5f);
        Assert.False(Gpm.levelEnded, "nothing counts while the room service is not connected");
        Assert.False(Gpm.mpDefeatByFleetSunkCP.isTriggered);

        _room.IsConnected = true;
        // One frame is enough, because the wait ran from the moment the conditions were met and
        // was already over while disconnected.
        Host.Step();
        Assert.Equal(0.33f, ring.Transform.Position.Y, 1e-4f);
        Assert.Equal(5f, ring.Transform.Position.X);
        // Both conditions were met more than 4 s ago: both trigger in this frame, and the defeat is the result.
        Assert.True(Gpm.mpVictoryByEnemyFleetSunkCP.isTriggered && Gpm.mpDefeatByFleetSunkCP.isTriggered);
        Assert.True(Host.RunUntil(() => Gpm.levelEnded, 30));
        Assert.Equal(MultiplayerGameState.GameOver, Gpm.mpGameState);
        // The result screen is read only after the fade has finished, some frames after the level
        // ends.
        Assert.True(Host.RunUntil(() => !Gm.screenFadeActive, 60));
        Assert.True(Lost);
        Assert.False(Won);
    }

    [Fact]
    public void A_fresh_result_checkpoint_triggers_only_once_its_wait_has_passed()
    {
        Play(LevelType.ConquerStrategicLocation, untilHudIn: false);
        // Connected from the start here, so only the wait can delay the result.
        _room.IsConnected = true;
        Gpm.mpOilWellControlVictoryCP = Result("Well victory");
        Gpm.mpOilWellControlVictoryCP.TriggerCheckPoint();
        // Half a second short of the 4 second wait, so the level must still be open; the next run
        // allows up to 120 frames for the rest.
        GameSeconds(3.5f);
        Assert.False(Gpm.levelEnded);
        Assert.True(Host.RunUntil(() => Gpm.levelEnded, 120));
        Assert.True(Host.RunUntil(() => !Gm.screenFadeActive, 60));
        Assert.True(Won);
    }
}
