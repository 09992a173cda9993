/*
 * Plays each mission kind in a headless battle and checks which result its rules reach. A test
 * starts a level with Play, then forces the situation by sinking or moving vessels or letting game
 * time pass, and steps frames so that the rules can notice it. Many tests first assert that the
 * level is still open, which shows that the later step is what decides it. AssertWon and
 * AssertLost then run the level to its end and check both result flags.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.Battle;

/// <summary>Every mission kind of the first island is won and lost by its own rules, in a scripted headless run.</summary>
public class MissionRulesTests : BattleTest
{
    /// <summary>
    /// Looked up on each use, so after a second Play in the same test it gives the new battle's
    /// first vessel instead of the old one.
    /// </summary>
    private NavalVesselControl Player => Gpm.playerVessels[0];

    private void SinkAllEnemies()
    {
        // Walks the manager's own list, not a copy, so Sink must not add or remove entries here.
        foreach (NavalVesselControl e in Gpm.enemyVessels) Sink(e, Player);
    }

    private void AssertWon()
    {
        // The result flags mean something only after the end, so the level is run out first. Both
        // flags are then checked, because a level that showed victory and defeat together must
        // fail the test.
        Assert.True(RunToEnd(), "the level did not end");
        Assert.True(Won, "no victory screen");
        Assert.False(Lost);
    }

    private void AssertLost()
    {
        Assert.True(RunToEnd(), "the level did not end");
        Assert.True(Lost, "no defeat screen");
        Assert.False(Won);
    }

    [Theory]
    [InlineData(LevelType.ConquerStrategicLocation, "HarbourMouth")]
    [InlineData(LevelType.ConquerOilWellLocation, "OilWell")]
    public void Sinking_the_defenders_and_taking_the_place_conquers_it(LevelType type, string place)
    {
        Play(type);
        SinkAllEnemies();
        // A few frames let the rules count the sinkings before the test claims that they alone are
        // not enough.
        Host.Step(3);
        Assert.False(Gpm.levelEnded, "the place itself is still to be taken");
        // The vessel is put 30 beside the place. Its own height is added to the place's, which
        // keeps it at its depth when the place lies at height zero.
        MoveTo(Player, Place(place) + new Vector3(30f, Player.thisTransform.Position.Y, 0f));
        AssertWon();
    }

    [Theory]
    [InlineData(LevelType.ConquerStrategicLocation)]
    [InlineData(LevelType.DefendStrategicLocation)]
    [InlineData(LevelType.ConquerOilWellLocation)]
    [InlineData(LevelType.DefendOilWellLocation)]
    [InlineData(LevelType.ConvoyAmbush)]
    [InlineData(LevelType.TreasureHuntMission)]
    public void Losing_the_whole_fleet_fails_the_mission(LevelType type)
    {
        Play(type);
        NavalVesselControl enemy = Gpm.enemyVessels[^1];
        // Loops over a copy, so the loop stays valid even if a sinking changes the fleet list.
        foreach (NavalVesselControl v in Gpm.playerVessels.ToArray()) Sink(v, enemy);
        Assert.True(Host.RunUntil(() => Gpm.levelEnded, 900), "the loss of the fleet did not end the level");
        Assert.True(Lost);
        // The loss is counted only after the wrecks have split, so by the end each vessel must be
        // broken apart, not just destroyed.
        Assert.All(Gpm.playerVessels, v => Assert.True(v.brokenApart));
    }

    [Theory]
    [InlineData(LevelType.DefendStrategicLocation, null)]
    [InlineData(LevelType.DefendOilWellLocation, "OilWell")]
    public void Holding_out_for_the_time_defends_the_place(LevelType type, string? place)
    {
        Play(type);
        // Nobody fires: the rule under test is the time held, not who sinks whom first.
        foreach (NavalVesselControl v in NavalVesselControl.LiveVessels) v.skipOffensiveAction = true;
        // The well has to be held from nearby, so the vessel is moved 100 short of it; the
        // strategic place is given as null and the fleet stays where it starts.
        if (place != null)
        {
            MoveTo(Player, Place(place) + new Vector3(0f, Player.thisTransform.Position.Y, -100f));
            Host.Step(2);
        }
        Gm.TimeMultiButtonClicked(); // 2 → 4: the wait passes in half the frames
        float held = Gpm.currentLevelData!.checkPoints[^1].triggerTime;
        // Brackets the time limit from both sides. With a trigger time of 100, the level must
        // still be open at 90, and the next wait allows up to 21 more, stopping as soon as the
        // level ends.
        GameSeconds(held * 0.9f);
        Assert.False(Gpm.levelEnded, "won before the time was up");
        GameSeconds(held * 0.2f + 1f, () => Gpm.levelEnded);
        AssertWon();
    }

    [Fact]
    public void Sinking_the_convoys_merchant_wins_an_ambush()
    {
        Play(LevelType.ConvoyAmbush);
        Sink(Gpm.enemyVessels[0], Player);
        AssertWon();
        // Index 0 is the merchant and index 1 an escort, which must still be afloat for this to
        // prove that the merchant alone decides.
        Assert.False(Gpm.enemyVessels[1].destroyed); // the escorts need not be sunk
    }

    [Fact]
    public void A_convoy_sighted_from_afar_is_hunted_on_and_fails_the_ambush_once_it_reaches_the_end_of_its_route()
    {
        Play(LevelType.ConvoyAmbush);
        NavalVesselControl convoy = Gpm.enemyVessels[0];
        // A precondition of the test: if a hunter started within the escape distance, the convoy
        // could count as closed on, and a different rule would be under test.
        Assert.True(Gpm.playerVessels.All(v => Vector3.Distance(v.thisTransform.Position, convoy.thisTransform.Position) > GamePlayManager.ConvoyEscapeDistance),
            "the fleet lies in wait out of the convoy's reach");
        SeeConvoy(convoy);
        GameSeconds(5f);
        Assert.Null(Gm.currentCheckPointTransform); // seen: the red marker that led the player to it has gone
        Assert.False(Gpm.levelEnded, "a convoy seen from afar and still coming on has not got away");

        // The hunters go south of the island, and the convoy sails the rest of its route unmolested.
        foreach (NavalVesselControl v in Gpm.playerVessels) MoveTo(v, new Vector3(v.thisTransform.Position.X, v.thisTransform.Position.Y, -1200f));
        Host.Step(2);
        Assert.False(Gpm.levelEnded, "under way, far from the hunters, it has not yet got away");
        Vector3 end = convoy.patrolPath!.patrolPoints[^1].Position;
        MoveTo(convoy, new Vector3(end.X, convoy.thisTransform.Position.Y, end.Z));
        // Moving the hull is not enough. The route's progress is kept in the patrol index, so it
        // is set to the last point as well, as if the convoy had sailed there.
        convoy.patrolPath.currentPatrolIndex = convoy.patrolPath.patrolPoints.Length - 1;
        Host.Step(2);
        AssertLost();
        Assert.Contains(Log.RecentLines, l => l.Contains("Level failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_convoy_that_draws_clear_of_the_fleet_after_it_closed_fails_the_ambush()
    {
        Play(LevelType.ConvoyAmbush);
        NavalVesselControl convoy = Gpm.enemyVessels[0];
        SeeConvoy(convoy);
        Host.Step(2);
        Vector3 c = convoy.thisTransform.Position;
        // The offset of 400 and 300 puts each hunter 500 from the convoy, near enough to count as
        // having closed on it.
        foreach (NavalVesselControl v in Gpm.playerVessels) MoveTo(v, c + new Vector3(400f, 0f, -300f));
        // These frames must run before the fleet is moved away, or the rules would never see it
        // close and the later distance would mean nothing.
        Host.Step(2);
        Assert.False(Gpm.levelEnded);

        // Every hunter falls 1.2 km behind it.
        foreach (NavalVesselControl v in Gpm.playerVessels) MoveTo(v, c + new Vector3(0f, 0f, -1200f));
        Host.Step(2);
        AssertLost();
    }

    [Fact]
    public void A_hunter_sunk_after_closing_on_the_convoy_leaves_the_others_hunting_it()
    {
        Play(LevelType.ConvoyAmbush);
        NavalVesselControl convoy = Gpm.enemyVessels[0];
        SeeConvoy(convoy);
        Host.Step(2);
        Vector3 c = convoy.thisTransform.Position;
        NavalVesselControl first = Gpm.playerVessels[0], second = Gpm.playerVessels[1];
        // The first closes on it; the second is still on its way, a little farther than the escape distance.
        MoveTo(first, c + new Vector3(0f, 0f, -600f));
        // Just 50 beyond the escape distance: the second hunter is out of reach but has never been
        // near, so its distance must not be read as an escape.
        MoveTo(second, c + new Vector3(0f, 0f, -(GamePlayManager.ConvoyEscapeDistance + 50f)));
        Host.Step(2);
        Sink(first, convoy);
        Host.Step(2);
        Assert.False(Gpm.levelEnded, "the convoy has not got away from a hunter that never came as near");
        // The checkpoint is looked at too, because it could already have triggered while the end
        // of the level was still to come.
        Assert.False(Gpm.currentLevelData!.failureCheckPoint!.isTriggered);

        // Once the second has closed on it too and falls behind, it has.
        MoveTo(second, c + new Vector3(0f, 0f, -600f));
        Host.Step(2);
        MoveTo(second, c + new Vector3(0f, 0f, -1200f));
        Host.Step(2);
        AssertLost();
    }

    /// <summary>
    /// Stands in for a sighting by setting the reticle's indicator directly, then runs one frame so
    /// that the rules react. The convoy must already have a reticle of this type, or the cast or
    /// the assignment throws.
    /// </summary>
    private void SeeConvoy(NavalVesselControl convoy)
    {
        ((NavalVesselReticle)convoy.navalVesselReticle!).currentIndicatorType = ReticleIndicatorType.JustHealth;
        Host.Step();
    }

    [Fact]
    public void An_escorted_convoy_that_reaches_the_end_alive_wins_and_one_that_breaks_apart_loses()
    {
        Play(LevelType.ConvoyEscort);
        // With the attackers gone nothing is left to sink the convoy, so the run tests only its
        // arrival.
        foreach (NavalVesselControl e in Gpm.enemyVessels) Sink(e, Player);
        Gm.TimeMultiButtonClicked();
        GameSeconds(70f, () => Gpm.levelEnded);
        AssertWon();

        Play(LevelType.ConvoyEscort);
        NavalVesselControl convoy = Gpm.convoyVessel!;
        SinkAndBreak(convoy, Gpm.enemyVessels[0]);
        float broke = Time.TimeSinceStart;
        // Stops 1.5 seconds short of the delay to show that the level is still open; the check
        // after the defeat then shows that the full delay has passed since the break-up.
        GameSeconds(GamePlayManager.ConvoyLostDelay - 1.5f);
        Assert.False(Gpm.levelEnded, "the loss is announced only some seconds after the break-up");
        AssertLost();
        Assert.True(Time.TimeSinceStart - broke > GamePlayManager.ConvoyLostDelay);
    }

    [Fact]
    public void A_convoy_destroyed_without_breaking_apart_still_fails_the_escort()
    {
        Play(LevelType.ConvoyEscort);
        NavalVesselControl convoy = Gpm.convoyVessel!;
        // A wreck that never splits (no break-up is due): once it counts as destroyed, the escort cannot be won.
        convoy.destroyed = true;
        foreach (NavalVesselControl e in Gpm.enemyVessels) Sink(e, Player);
        GameSeconds(GamePlayManager.ConvoyLostDelay + 2f, () => Gpm.levelEnded);
        AssertLost();
        Assert.False(convoy.brokenApart);
    }

    [Fact]
    public void An_escort_whose_convoy_sank_is_never_won_even_with_every_checkpoint_done()
    {
        Play(LevelType.ConvoyEscort);
        NavalVesselControl convoy = Gpm.convoyVessel!;
        Sink(convoy, Gpm.enemyVessels[0]);
        // The length is one past the last valid index, the state of a mission with all its
        // checkpoints done, where victory would otherwise be due.
        Gpm.currentCheckPointIndex = Gpm.currentLevelData!.checkPoints.Length;
        Host.Step(30);
        Assert.False(Gpm.levelEnded, "past the last checkpoint a destroyed convoy asks for no victory");
        Assert.False(Won);
        GameSeconds(GamePlayManager.ConvoyLostDelay + 4f, () => Gpm.levelEnded);
        AssertLost();
    }

    [Fact]
    public void A_treasure_hunt_keeps_the_target_on_the_wreck_and_is_won_by_reaching_it_and_slipping_away()
    {
        Play(LevelType.TreasureHuntMission);
        Host.Step(2);
        Assert.True(Gm.stickToUnderWaterTarget);
        Vector3 wreck = Place("TreasureSite");
        MoveTo(Player, new Vector3(wreck.X + 50f, Player.thisTransform.Position.Y, wreck.Z));
        // Index 2 means that the first two checkpoints are done, which leaves the retreat from the
        // wreck.
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == 2, 60), "reaching the wreck did not count");
        MoveTo(Player, new Vector3(wreck.X + 900f, Player.thisTransform.Position.Y, wreck.Z));
        AssertWon();
    }

    [Fact]
    public void A_break_out_is_won_when_the_whole_fleet_is_through_and_lost_with_any_one_vessel()
    {
        Play(LevelType.BreakOutMission);
        Vector3 exit = Place("BreakOutPoint");
        MoveTo(Player, exit);
        Host.Step(5);
        // The index has to stay put with one of two vessels at the exit; the win comes only after
        // the second is moved 150 beside it.
        Assert.Equal(1, Gpm.currentCheckPointIndex); // one vessel through is not the fleet
        MoveTo(Gpm.playerVessels[1], exit + new Vector3(150f, 0f, 0f));
        AssertWon();

        Play(LevelType.BreakOutMission);
        SinkAndBreak(Gpm.playerVessels[1], Gpm.enemyVessels[0]);
        AssertLost();
        Assert.False(Player.destroyed); // the rest of the fleet afloat does not save it
    }

    [Fact]
    public void A_break_out_without_a_failure_checkpoint_is_still_lost_by_its_rule()
    {
        Play(LevelType.BreakOutMission);
        // Takes away the checkpoint that normally carries the defeat, so the manager has to end
        // the level without it and log that it was missing.
        Gpm.currentLevelData!.failureCheckPoint = null;
        SinkAndBreak(Gpm.playerVessels[1], Gpm.enemyVessels[0]);
        AssertLost();
        Assert.Contains(Log.RecentLines, l => l.Contains("has no failure checkpoint", StringComparison.Ordinal));
    }

    [Fact]
    public void Victory_is_asked_for_from_the_frame_after_the_last_checkpoint_and_waits_for_the_map_to_close()
    {
        Play(LevelType.ConvoyAmbush);
        Gm.MapButtonClicked();
        Sink(Gpm.enemyVessels[0], Player);
        // Checkpoints go on counting under the open map; only the result is held back, which is
        // why one frame is enough after closing it.
        Assert.True(Host.RunUntil(() => Gpm.currentCheckPointIndex == 2, 30));
        Host.Step(20);
        Assert.False(Gpm.levelEnded, "no result while the map is open");
        Gm.MapBackButtonClicked();
        Host.Step();
        Assert.True(Gpm.levelEnded);
        Assert.True(Won);
        // The first accepted result stops the rules: losing the fleet now changes nothing.
        foreach (NavalVesselControl v in Gpm.playerVessels.ToArray()) Sink(v, Gpm.enemyVessels[1]);
        GameSeconds(8f);
        Assert.False(Lost);
    }

    [Fact]
    public void A_sunk_vessels_wreck_at_the_well_takes_nothing()
    {
        Play(LevelType.ConquerOilWellLocation);
        SinkAllEnemies();
        Host.Step(3);
        // The player's vessel is sunk short of the well and its wreck drifts onto it.
        Sink(Player, Gpm.enemyVessels[0]);
        MoveTo(Player, Place("OilWell") + new Vector3(30f, 0f, 0f));
        // Sixty frames are far more than an arrival needs, so a wreck that could conquer would
        // have done so by now.
        Host.Step(60);
        Assert.False(Gpm.levelEnded, "the wreck conquered the well");
        Assert.False(Won);

        // The other vessel, taken and brought in afloat, does.
        NavalVesselControl other = Gpm.playerVessels[1];
        ((NavalVesselButton)other.navalVesselButton!).SwitchNavalVessel();
        MoveTo(other, Place("OilWell") + new Vector3(-40f, other.thisTransform.Position.Y, 0f));
        AssertWon();
    }

    [Fact]
    public void A_defence_whose_fleet_is_sunk_as_its_time_runs_out_is_lost_not_won()
    {
        Play(LevelType.DefendStrategicLocation);
        foreach (NavalVesselControl v in NavalVesselControl.LiveVessels) v.skipOffensiveAction = true;
        Gm.TimeMultiButtonClicked();
        float held = Gpm.currentLevelData!.checkPoints[^1].triggerTime;
        // Leaves one second on the clock. The time then runs out before the wrecks break apart, so
        // a rule that looked only at the clock would give a victory here.
        GameSeconds(held - 1f);
        Assert.False(Gpm.levelEnded);
        // The whole fleet goes down a second before the time is up; the wrecks break apart seconds later.
        foreach (NavalVesselControl v in Gpm.playerVessels.ToArray()) Sink(v, Gpm.enemyVessels[0]);
        AssertLost();
    }

    [Theory]
    [InlineData(LevelType.None, 1)]
    [InlineData(LevelType.ConquerStrategicLocation, 1)]
    public void A_level_that_makes_no_vessel_of_the_player_is_lost_never_won(LevelType type, int variant)
    {
        // A kind with no layout here, or a fleet whose every entry stays in port: the battle has no player's vessel.
        Play(type, variant, fleet: type == LevelType.None ? TwoVessels : [VesselClass.None], untilHudIn: false);
        // Confirms the setup before the result is judged: an empty fleet must lead to a defeat,
        // although there is no vessel whose sinking could cause it.
        Assert.Empty(Gpm.playerVessels);
        AssertLost();
        Assert.DoesNotContain(Log.RecentLines, l => l.Contains("Level completed", StringComparison.Ordinal));
        if (type == LevelType.None) Assert.Contains(Log.RecentLines, l => l.Contains("None variant 1", StringComparison.Ordinal));
    }
}
