/*
 * Checks the oil well rules of a multiplayer battle at two levels: direct calls to the pure
 * functions that step the control value and scale the bars, and whole battles run frame by frame
 * through Host.Step. In the battle tests vessels are moved or players changed, frames are stepped,
 * and the outcome is read from Gpm, Gm and the events the local player sent, kept in Rooms.raised.
 * Guest tests feed the host's events in through Rooms.RaiseEvent instead. Nothing is decided until
 * a first vessel is deployed, so a test must deploy before it expects notices or results.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// How a battle is won: the control value's arithmetic, presence at the well, the host's notices on changes only, its
/// throttled broadcast, the results only once the battle has begun, the fleet rules, and what a guest and a new host
/// make of the host's events.
/// </summary>
public class OilWellRulesTests : MultiplayerBattleTest
{
    /// <summary>
    /// One frame in seconds. SecondsTo turns its limit into frames with a plain 60, so the two must
    /// change together.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>Seconds of frames until the value reaches or passes a goal (or the limit), from a start, with who is at the well.</summary>
    private static float SecondsTo(float from, float goal, bool own, bool enemy, float limit = 400f)
    {
        float v = from, side = MathF.Sign(goal - from);
        int frames = 0;
        // The side of the goal on which the value lies is compared by sign, so landing on the goal
        // (sign 0) ends the loop as well as passing it. A value that never gets there stops at the
        // limit, 24000 frames for 400 s.
        while (MathF.Sign(goal - v) == side && frames < limit * 60)
        {
            v = GamePlayManager.StepControlValue(v, own, enemy, Dt, out _);
            frames++;
        }
        // Fails when the loop ended by its limit, so a value that stalls is not taken for a slow
        // one.
        Assert.NotEqual(side, MathF.Sign(goal - v));
        return frames * Dt;
    }

    /// <summary>
    /// The rows fix two rates. Control gained from 0 takes 125 s to reach 1, or 0.008 per second; a
    /// value going back to 0 takes 25 s from 1, or 0.04 per second, whether the other side is at
    /// the well or nobody is. Both hold alike for each side of zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true, false, 125f)]
    [InlineData(-1f, 0f, true, false, 25f)]
    [InlineData(1f, 0f, false, true, 25f)]
    [InlineData(0f, -1f, false, true, 125f)]
    [InlineData(0.3f, 0f, false, false, 7.5f)]
    [InlineData(-0.3f, 0f, false, false, 7.5f)]
    public void The_control_value_moves_by_who_is_at_the_well(float from, float goal, bool own, bool enemy, float seconds)
    {
        // Within a frame or two of the figure: the value moves by whole frames.
        Assert.Equal(seconds, SecondsTo(from, goal, own, enemy), 0.05f);
    }

    /// <summary>
    /// Each row is one step of a whole second, long enough to overshoot: 0.03 less 0.04 must stop
    /// at 0 and not turn negative, and -0.001 must stop there from below. The direction tells which
    /// way the step pushed, so it is still 1 at a full value of 1 that cannot rise. With both sides
    /// present the value holds and the direction is 0.
    /// </summary>
    [Theory]
    [InlineData(0.03f, false, false, -1, 0f)]
    [InlineData(0f, false, false, 0, 0f)]
    [InlineData(0.5f, true, true, 0, 0.5f)]
    [InlineData(-0.5f, true, true, 0, -0.5f)]
    [InlineData(1f, true, false, 1, 1f)]
    [InlineData(-0.001f, false, false, 1, 0f)]
    public void A_step_keeps_to_the_scale_and_says_which_way_it_went(float from, bool own, bool enemy, int direction, float after)
    {
        float v = GamePlayManager.StepControlValue(from, own, enemy, 1f, out int d);
        Assert.Equal((direction, after), (d, v));
    }

    /// <summary>
    /// At 0.04 per second 0.3 lasts 7.5 s, which is 450 frames. After 445 about 0.003 is left, and
    /// by 452 the value must be exactly 0; ten more seconds show that it does not swing about zero.
    /// </summary>
    [Fact]
    public void A_well_left_empty_at_03_decays_to_exactly_0_in_75_s_and_stays()
    {
        float v = 0.3f;
        for (int i = 0; i < 445; i++) v = GamePlayManager.StepControlValue(v, false, false, Dt, out _);
        Assert.True(v > 0f);
        for (int i = 0; i < 7; i++) v = GamePlayManager.StepControlValue(v, false, false, Dt, out _);
        Assert.Equal(0f, v);
        for (int i = 0; i < 600; i++) v = GamePlayManager.StepControlValue(v, false, false, Dt, out _);
        Assert.Equal(0f, v);
    }

    /// <summary>
    /// The diagonal rows bracket the radius: 212.2 on both axes is about 300.1 away, 212.1 about
    /// 299.96. The vessel also lies 40 down, so at 299.9 across its distance in space is about
    /// 302.6; it counts only because depth is left out.
    /// </summary>
    [Theory]
    [InlineData(299.9f, 0f, true)]
    [InlineData(300f, 0f, false)]
    [InlineData(212.2f, 212.2f, false)]
    [InlineData(212.1f, 212.1f, true)]
    public void Presence_counts_strictly_inside_300_on_the_waters_plane(float x, float z, bool present)
    {
        EnterDuel();
        Vector3 well = Gpm.multiplayerOilWellTransform!.Position;
        NavalVesselControl v = Copy(2, VesselClass.FlowerClass, well + new Vector3(x, 0f, z));
        MoveTo(v, well + new Vector3(x, -40f, z));
        Assert.Equal(present, Gm.MPVesselsOfAllegiancePresentAroundPoint(v.allegiance, well, 300f));
        Destroy(v);
        // A vessel that is gone must stop counting, or it would go on holding the well.
        Assert.False(Gm.MPVesselsOfAllegiancePresentAroundPoint(v.allegiance, well, 300f));
    }

    /// <summary>A begun duel hosted here: the own ship at sea, an enemy's copy; both kept out of the well's way.</summary>
    private (NavalVesselControl Own, NavalVesselControl Enemy, Vector3 Well) BegunDuel()
    {
        EnterDuel();
        Gm.MPShipSelectedToDeployFirst();
        Vector3 well = Gpm.multiplayerOilWellTransform!.Position;
        NavalVesselControl enemy = Copy(2, VesselClass.FlowerClass, well + new Vector3(0f, 0f, 700f));
        // The teams are given after the copy exists, and the frames that follow let its allegiance
        // settle, which is checked before any test relies on it.
        Rooms.SetPlayers(null, Player(1, Gpm.localTeam, local: true), Player(2, Gpm.enemyTeam));
        NavalVesselControl own = NavalVesselControl.currentNavalVessel!;
        Host.Step(5);
        Assert.Equal(Allegiance.EnemyAllegiance, enemy.allegiance);
        // What entering and deploying sent is dropped, so tests count only the events of their own
        // moves.
        Rooms.raised.Clear();
        return (own, enemy, well);
    }

    private void Place(NavalVesselControl v, Vector3 at) => MoveTo(v, at);

    /// <summary>
    /// Reads every notice since the list was last cleared, in order, so the expected lists below
    /// grow with each move.
    /// </summary>
    private List<int> Notices() => Rooms.raised.Where(e => e.Code == MultiplayerManager.oilWellNoticeEvent).Select(e => e.Content.AsInt()).ToList();

    /// <summary>
    /// The sign of a notice is the side, positive for the host's team, and the size is the change:
    /// 1 for taking the well, 2 for leaving it. The far places are 600 from the well and the near
    /// ones 100, either side of the 300 radius.
    /// </summary>
    [Fact]
    public void The_host_announces_only_changes_at_the_well_each_in_its_teams_view()
    {
        var (own, enemy, well) = BegunDuel();
        Vector3 far = well + new Vector3(0f, 0f, -600f), near = well + new Vector3(100f, 0f, 0f), near2 = well + new Vector3(-100f, 0f, 0f);
        Vector3 enemyFar = well + new Vector3(0f, 0f, 600f);
        Place(own, far);
        Place(enemy, enemyFar);
        Host.Step(10);
        Assert.Empty(Notices());

        Place(own, near);
        Host.Step(10);
        Assert.Equal([1], Notices());
        Assert.Equal(1, Gpm.OilWellControlGrowthDirection());
        float held = Gpm.GetOilWellControlValue();
        Assert.True(held > 0f);

        Place(enemy, near2);
        Host.Step(10);
        // The enemy's arrival at a well already held gives no notice; it only stops the growth.
        Assert.Equal([1], Notices());
        Assert.Equal(0, Gpm.OilWellControlGrowthDirection());
        // Ten more frames of growth would add about 0.0027, so a tolerance of 0.001 still tells a
        // held value from a rising one.
        Assert.Equal(held, Gpm.GetOilWellControlValue(), 1e-3f);

        // The own ship leaves while the enemy stays: one notice, the enemy's taking.
        Place(own, far);
        Host.Step(10);
        Assert.Equal([1, -1], Notices());
        Place(enemy, enemyFar);
        Host.Step(10);
        Assert.Equal([1, -1, -2], Notices());
        Place(own, near);
        Host.Step(3);
        Place(own, far);
        Host.Step(3);
        Assert.Equal([1, -1, -2, 1, 2], Notices());
    }

    /// <summary>
    /// A frame lasts 1/30 of a game second here, so the first frame more than 0.25 s after a send
    /// is the eighth, at about 0.267 s. 120 frames thus give about 15 sends.
    /// </summary>
    [Fact]
    public void The_control_value_goes_out_at_most_every_quarter_second_of_game_time()
    {
        BegunDuel();
        float start = Time.TimeSinceStart;
        var sentAt = new List<float>();
        int before = 0;
        for (int i = 0; i < 120; i++)
        {
            // Frames are stepped singly so that each send can be stamped with the game time of its
            // own frame.
            Host.Step();
            int now = Rooms.raised.Count(e => e.Code == MultiplayerManager.oilWellControlEvent);
            if (now > before) sentAt.Add(Time.TimeSinceStart);
            before = now;
        }
        // Two real seconds at the battle's double speed: four game seconds, about 16 values.
        Assert.InRange(sentAt.Count, 14, 16);
        for (int i = 1; i < sentAt.Count; i++) Assert.True(sentAt[i] - sentAt[i - 1] > 0.25f, $"{sentAt[i] - sentAt[i - 1]} s apart");
        Assert.True(Time.TimeSinceStart - start > 3.9f);
    }

    [Fact]
    public void Reaching_full_control_before_the_battle_begins_declares_nothing_until_its_first_frame()
    {
        Enter(LevelScenes.PortRoland, 4, 1, Player(1, local: true), Player(2, loaded: false), Player(3, loaded: false), Player(4, loaded: false));
        Gpm.UpdatePlayerPositionArray([1, 2, 3, 4, 0, 1, 2, 3]);
        Rooms.SetPlayers(null, Player(1, TeamSide.Blue, local: true), Player(2, TeamSide.Blue), Player(3, TeamSide.Red), Player(4, TeamSide.Red));
        Vector3 well = Gpm.multiplayerOilWellTransform!.Position;
        // A teammate already holds the well.
        NavalVesselControl mate = Copy(2, VesselClass.FlowerClass, well + new Vector3(40f, 0f, 0f));
        Assert.Equal(Allegiance.PlayerAllegiance, mate.allegiance);
        // Set by hand, as earning it would take 125 s. The teammate 40 from the well keeps it at 1
        // once the rules run; an empty well would drain it.
        Gpm.oilWellControlValue = 1f;
        Host.Step(30);
        Assert.Equal(1f, Gpm.GetOilWellControlValue());
        Assert.DoesNotContain(Rooms.raised, e => e.Code == MultiplayerManager.matchResultEvent);
        // The previous value still being 0 shows that the rules have not yet taken in the full
        // one, so the first frame of battle sees it as newly reached.
        Assert.Equal(0f, Gpm.previousControlValue);

        Gm.MPShipSelectedToDeployFirst();
        Host.Step();
        // Results are signed like notices: 2 is a win by the well for the host's team, 1 a win by
        // fleet sunk, and -1 its own fleet lost.
        Assert.Equal(2, Assert.Single(Rooms.raised, e => e.Code == MultiplayerManager.matchResultEvent).Content.AsInt());
        Assert.Equal(MultiplayerGameState.GameOver, Gpm.mpGameState);
        Assert.Equal(1f, Gpm.previousControlValue);
        Assert.True(Gm.fullScreenNotification!.ActiveSelf);
        Assert.Equal(Gpm.mpOilWellControlVictoryCP!.checkPointStartMessage, Gm.fullScreenNotificationText!.Text);
        // A notice in a battle leaves its time running.
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void The_host_alone_in_the_room_wins_by_fleet_sunk_on_the_next_frame_and_the_rules_stop()
    {
        BegunDuel();
        Rooms.SetPlayers(null, Player(1, Gpm.localTeam, local: true));
        Host.Step();
        Assert.True(Log.Contains("Declared victory opponentLostflagTrue   only player flagTrue"));
        Assert.Equal(1, Assert.Single(Rooms.raised, e => e.Code == MultiplayerManager.matchResultEvent).Content.AsInt());
        Assert.Equal(MultiplayerGameState.GameOver, Gpm.mpGameState);
        // The player is still alone, so the winning condition holds in all these frames; only the
        // finished game keeps a second result from going out.
        Host.Step(30);
        Assert.Single(Rooms.raised, e => e.Code == MultiplayerManager.matchResultEvent);
    }

    [Fact]
    public void The_own_fleet_counts_as_sunk_only_once_both_vessels_went_and_the_last_is_the_current_one()
    {
        var (own, enemy, well) = BegunDuel();
        MoveTo(own, well + new Vector3(0f, 0f, -600f));
        Host.Step(2);
        Destroy(own);
        Host.Step(3);
        // One vessel lost: the submarine is at sea now, and nothing is decided.
        Assert.True(Gpm.submarineDeployed);
        Assert.DoesNotContain(Rooms.raised, e => e.Code == MultiplayerManager.matchResultEvent);
        // The current vessel is read again, since the submarine has replaced the ship that was
        // lost.
        NavalVesselControl sub = NavalVesselControl.currentNavalVessel!;
        MoveTo(sub, well + new Vector3(0f, 0f, -450f));
        Host.Step(2);
        Destroy(sub);
        Host.Step();
        Assert.True(Log.Contains("Declared playerSideFullyLost "));
        Assert.Equal(-1, Assert.Single(Rooms.raised, e => e.Code == MultiplayerManager.matchResultEvent).Content.AsInt());
        Assert.Equal(MultiplayerGameState.GameOver, Gpm.mpGameState);
        _ = enemy;
    }

    /// <summary>
    /// The host's value is in its own team's view, so a guest of the other team flips the sign.
    /// From a host on the other side, -2 becomes 2, a win by the well, and a notice of 1 becomes
    /// -1, the enemy's taking; a teammate reads the value as it stands.
    /// </summary>
    [Theory]
    [InlineData(MultiplayerManager.matchResultEvent, 1, true, "mpVictoryByEnemyFleetSunkCP")]
    [InlineData(MultiplayerManager.matchResultEvent, 1, false, "mpDefeatByFleetSunkCP")]
    [InlineData(MultiplayerManager.matchResultEvent, -2, false, "mpOilWellControlVictoryCP")]
    [InlineData(MultiplayerManager.oilWellNoticeEvent, 1, false, "mpOilWellControlEnemyTakenCP")]
    [InlineData(MultiplayerManager.oilWellNoticeEvent, 2, true, "mpOilWellControlLostCP")]
    public void A_guest_turns_the_hosts_news_into_its_own_teams_view(byte code, int value, bool sameTeam, string checkPoint)
    {
        Enter(LevelScenes.PortRoland, 2, 2, Player(1, local: true), Player(2));
        Rooms.RaiseEvent(MultiplayerManager.spawnAssignmentEvent, RoomValue.Of(new byte[] { 1, 2, 0, 1 }), 2);
        Gm.MPSubSelectedToDeployFirst();
        Rooms.SetPlayers(null, Player(1, TeamSide.Blue, local: true), Player(2, sameTeam ? TeamSide.Blue : TeamSide.Red));
        Host.Step(5);
        Rooms.RaiseEvent(code, RoomValue.Of(value), 2);
        // Attributes can carry only constants, so the checkpoint is named by its field and looked
        // up by reflection. Renaming that field, or making it non-public, breaks this at run time
        // and not at build time.
        CheckPoint cp = (CheckPoint)typeof(GamePlayManager).GetField(checkPoint)!.GetValue(Gpm)!;
        string shown = cp.messageType == CheckPointMessageType.FullScreenMessage ? Gm.fullScreenNotificationText!.Text : Gm.slidingNotificationText!.Text;
        Assert.Equal(cp.checkPointStartMessage, shown);
        // A result ends the guest's game, while a notice only shows its message and leaves the
        // battle going.
        Assert.Equal(code == MultiplayerManager.matchResultEvent ? MultiplayerGameState.GameOver : MultiplayerGameState.GameBegan, Gpm.mpGameState);
    }

    [Fact]
    public void A_guest_takes_the_hosts_value_in_its_own_view_and_a_new_host_goes_on_from_it()
    {
        Enter(LevelScenes.PortRoland, 2, 2, Player(1, local: true), Player(2));
        Rooms.RaiseEvent(MultiplayerManager.spawnAssignmentEvent, RoomValue.Of(new byte[] { 1, 2, 0, 1 }), 2);
        Gm.MPShipSelectedToDeployFirst();
        Rooms.SetPlayers(null, Player(1, TeamSide.Blue, local: true), Player(2, TeamSide.Red));
        Host.Step(5);
        Rooms.RaiseEvent(MultiplayerManager.oilWellControlEvent, RoomValue.Of(-0.4f), 2);
        // A guest works out the direction from two values in a row: 0 to 0.4 is 1, the same value
        // again is 0, and 0.4 to 0.3 is -1.
        Assert.Equal((0.4f, 1), (Gpm.GetOilWellControlValue(), Gpm.OilWellControlGrowthDirection()));
        Rooms.RaiseEvent(MultiplayerManager.oilWellControlEvent, RoomValue.Of(-0.4f), 2);
        Assert.Equal(0, Gpm.OilWellControlGrowthDirection());
        Rooms.RaiseEvent(MultiplayerManager.oilWellControlEvent, RoomValue.Of(-0.3f), 2);
        Assert.Equal((0.3f, -1), (Gpm.GetOilWellControlValue(), Gpm.OilWellControlGrowthDirection()));
        Host.Step(5);
        // A guest only listens: with frames run and values received, it has sent nothing itself.
        Assert.Empty(Rooms.raised);

        // The host is gone and this player hosts: its rules start from the value it had, its flags all unset.
        Vector3 well = Gpm.multiplayerOilWellTransform!.Position;
        MoveTo(NavalVesselControl.currentNavalVessel!, well + new Vector3(50f, 0f, 0f));
        var enemy = Copy(3, VesselClass.FlowerClass, well + new Vector3(0f, 0f, 700f));
        Rooms.SetPlayers(1, Player(1, TeamSide.Blue, local: true), Player(3, TeamSide.Red));
        Host.Step();
        // With its flags unset, the new host takes a ship already at the well for an arrival and
        // announces it on its first frame.
        Assert.Equal(1, Assert.Single(Notices()));
        // Content that is not a float becomes NaN, which fails both comparisons below. One frame
        // of growth adds about 0.0003 to 0.3, so a restart from 0 or a jump would fall outside the
        // range.
        float v = Assert.Single(Rooms.raised, e => e.Code == MultiplayerManager.oilWellControlEvent).Content.TryGetFloat(out float f) ? f : float.NaN;
        Assert.True(v > 0.3f && v < 0.31f, $"the new host went on from 0.3 to {v}");
        _ = enemy;
    }

    [Fact]
    public void The_alert_pulses_while_the_enemy_takes_a_well_it_holds_more_than_half()
    {
        EnterDuel();
        Gm.MPShipSelectedToDeployFirst();
        Gpm.UpdateOilWellControlValue(-0.5f);
        // Two falling values are needed: the second makes the direction negative and puts the
        // enemy's share over half, and the alert needs both.
        Gpm.UpdateOilWellControlValue(-0.6f);
        Rooms.State = RoomClientState.Disconnected;
        Host.Step();
        Assert.True(Gm.enemyTakingOilWellAlertIndicator!.Enabled);
        // Each bar shows its side's share and its background the rest. The value must stand still
        // for this, as one frame of decay at an empty well would take off about 0.0013, far more
        // than the tolerance.
        Assert.Equal((0f, 1f, 0.6f, 0.4f), (Gm.alliedProgressBar!.FillAmount, Gm.alliedProgressBarBG!.FillAmount, Gm.enemyProgressBar!.FillAmount, Gm.enemyProgressBarBG!.FillAmount), new Tolerance());
        float s = Gm.enemyTakingOilWellAlertTransform!.LocalScale.X;
        Assert.InRange(s, 0.9f, 1.1f);
        // Repeating the value brings the direction to 0, so the alert goes off although the enemy
        // still holds 0.6.
        Gpm.UpdateOilWellControlValue(-0.6f);
        Host.Step();
        Assert.False(Gm.enemyTakingOilWellAlertIndicator.Enabled);
        Gpm.UpdateOilWellControlValue(0.25f);
        Host.Step();
        Assert.Equal((0.25f, 0.75f, 0f, 1f), (Gm.alliedProgressBar.FillAmount, Gm.alliedProgressBarBG.FillAmount, Gm.enemyProgressBar.FillAmount, Gm.enemyProgressBarBG.FillAmount), new Tolerance());
    }

    private sealed class Tolerance : IEqualityComparer<(float, float, float, float)>
    {
        private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            Near(a.Item1, b.Item1) && Near(a.Item2, b.Item2) && Near(a.Item3, b.Item3) && Near(a.Item4, b.Item4);
        /// <summary>
        /// Tuples that count as equal here can differ in their bits, so they must share a hash; a
        /// constant ensures that.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    /// <summary>
    /// The scale is the screen's aspect over 16:9, capped at 1: 1500 by 1000 gives 1.5 / 1.7778 =
    /// 0.84375, while the wider 2560 by 1080 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 960, 0.75f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1080, 1f)]
    [InlineData(1500, 1000, 0.84375f)]
    public void The_oil_well_bars_holder_is_scaled_by_the_screens_aspect(int w, int h, float scale)
    {
        Assert.Equal(scale, GameManager.OilWellBarScale(w, h), 1e-4f);
    }
}
