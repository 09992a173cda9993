/*
 * These tests check what the campaign does between missions: applying the level won last, topping
 * up the random levels and taking back the lent fleet. A test puts state into the fixture's player
 * and tables, calls one upkeep method, then reads the player, the map's waiting newspaper and the
 * count of saves. A win travels through lastCompletedLevel, which the processing empties again, so
 * a second win must be set before the next call. Random choices come from the fixture's queue of
 * draws where a test needs known ones, and the tables may be cut down first to reach the rarer
 * paths.
 */
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu.Campaign;

/// <summary>The level won last applied by kind, the random levels topped up with a seeded draw, and the lent fleet coming back.</summary>
public class CampaignUpkeepTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so player, tables, draws and the
    /// save count start over and no case sees another's changes.
    /// </summary>
    private readonly CampaignFixture f = new();

    /// <summary>
    /// Only stores the win. Nothing is applied until ProcessLastCompletedLevel is called, so the
    /// two belong together in this order.
    /// </summary>
    private void Won(GameLevelData level) => f.Player.lastCompletedLevel = level;

    /// <summary>
    /// A level data object left at its defaults stands for no win. The count of 0 saves shows that
    /// the processing leaves early and does not write an unchanged state.
    /// </summary>
    [Fact]
    public void A_lost_level_arrives_as_none_and_changes_nothing()
    {
        f.Player.playerProgress = 9;
        Won(new GameLevelData());
        f.Upkeep.ProcessLastCompletedLevel();
        Assert.Equal(9, f.Player.playerProgress);
        Assert.Equal(0, f.Saves);
        Assert.False(f.Map.HasLastMissionTribune);
    }

    [Fact]
    public void Story_step_9_leaves_the_tutorial_fields_oil_as_a_newspaper_and_moves_the_story_on()
    {
        f.Player.playerProgress = 9;
        Won(CampaignFixture.Level(0, LevelType.StoryMission, 9));
        f.Upkeep.ProcessLastCompletedLevel();
        TribuneDataLastMission t = f.Player.lastMissionTribune;
        Assert.Equal((300, TribuneType.Oil), (t.tribuneAmout, t.tribuneType));
        // The newspaper lies beside its field, not on it: the offsets 1.5 and -1 put it at (-6,
        // -7.5).
        Assert.Equal((-7.5f + 1.5f, -6.5f - 1f), (t.posOnMapx, t.posOnMapy));
        Assert.Equal(10, f.Player.playerProgress);
        // The win is used up once applied. Left in place, the next run would apply the same level
        // again.
        Assert.Equal(LevelType.None, f.Player.lastCompletedLevel.levelType);
        Assert.Equal(1, f.Saves);
    }

    /// <summary>
    /// The story normally moves on by one only when the variant won equals the progress, as 5 and 5
    /// give 6. Variants 10 and 13 count although they differ from the progress, since these
    /// tutorials may be played in any order: 11 with 13 gives 12, 14 with 10 gives 15. Replays of
    /// 3, 5 and 16 leave the number alone.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 6)] // the current step
    [InlineData(12, 5, 12)] // an old step replayed
    [InlineData(11, 13, 12)] // a mission-kind tutorial, in any order
    [InlineData(14, 10, 15)]
    [InlineData(5, 3, 5)] // an old step replayed
    [InlineData(17, 16, 17)]
    public void Story_progress_moves_on_for_the_current_step_or_a_mission_kind_tutorial_only(int progress, int variant, int after)
    {
        f.Player.playerProgress = progress;
        Won(CampaignFixture.Level(0, LevelType.StoryMission, variant));
        f.Upkeep.ProcessLastCompletedLevel();
        Assert.Equal(after, f.Player.playerProgress);
        // A story step brings no newspaper of a level.
        Assert.Equal(variant == 9 ? TribuneType.Oil : TribuneType.None, f.Player.lastMissionTribune.tribuneType);
    }

    /// <summary>
    /// A conquest is recorded with its last payout set back by 7200 seconds for a location and 3600
    /// for an oil field. That makes the first payout due at once, which the marker counts at the
    /// end depend on.
    /// </summary>
    [Fact]
    public void Conquests_are_owned_from_one_period_back_and_bring_their_newspaper()
    {
        Won(CampaignFixture.Level(3, LevelType.ConquerStrategicLocation));
        f.Upkeep.ProcessLastCompletedLevel();
        StratLocData loc = Assert.Single(f.Player.playerStratLocs);
        Assert.Equal((3, CampaignFixture.Start.AddSeconds(-7200)), (loc.stratLocId, loc.lastTribunetime));
        Assert.Equal(TribuneType.Dollar, f.Player.lastMissionTribune.tribuneType);

        Won(CampaignFixture.Level(3, LevelType.ConquerOilWellLocation));
        f.Upkeep.ProcessLastCompletedLevel();
        OilFieldData oil = Assert.Single(f.Player.playerOilFields);
        // The win names location 3, but what is recorded is the id of the field connected to it,
        // 103.
        Assert.Equal((103, CampaignFixture.Start.AddSeconds(-3600)), (oil.oilFieldId, oil.lastTribunetime));
        Assert.Equal(TribuneType.Oil, f.Player.lastMissionTribune.tribuneType);
        // Both are due at the next collection: the location's money, and the field's oil beside the won well's newspaper.
        Assert.Single(f.Production.BuildStratLocPayoutMarkers());
        Assert.Equal(2, f.Production.BuildOilFieldPayoutMarkers().Count);
    }

    /// <summary>
    /// Taking the kind out of the location's levels leaves the win without a reward to print. The
    /// earlier newspaper must then survive, while the win itself is still used up.
    /// </summary>
    [Fact]
    public void A_won_kind_its_location_does_not_describe_keeps_the_newspaper_still_waiting()
    {
        // The newspaper already waiting comes from location 1's ambush, so its amount can be told
        // from anything that location 2 might bring.
        f.Map.AddLastMissionTribune(f.Map.GetLevelParameters(1, LevelType.ConvoyAmbush)!, 1);
        f.Tables.stratLocParameters[1].levelParameters.RemoveAll(l => l.levelType == LevelType.ConvoyEscort);
        Won(CampaignFixture.Level(2, LevelType.ConvoyEscort));
        f.Upkeep.ProcessLastCompletedLevel();
        Assert.Equal(f.Map.GetLevelParameters(1, LevelType.ConvoyAmbush)!.tribuneAmount, f.Player.lastMissionTribune.tribuneAmout);
        Assert.Equal(LevelType.None, f.Player.lastCompletedLevel.levelType);
    }

    /// <summary>
    /// With the connected field filtered out of the tables, the win has no field id to record. The
    /// processing must get through that without an exception and without a made-up entry.
    /// </summary>
    [Fact]
    public void An_oil_well_won_at_a_location_without_a_field_owns_nothing()
    {
        f.Tables.oilFieldsParameters = f.Tables.oilFieldsParameters.Where(o => o.connectedStratLocId != 2).ToArray();
        Won(CampaignFixture.Level(2, LevelType.ConquerOilWellLocation));
        f.Upkeep.ProcessLastCompletedLevel();
        Assert.Empty(f.Player.playerOilFields);
    }

    // ---------------- random levels ----------------

    [Fact]
    public void Nothing_is_generated_during_the_tutorial()
    {
        // Step 16 is the last of the tutorial. Location 1 is owned, so only the progress can be
        // what holds the generation back.
        f.Player.playerProgress = 16;
        f.Own(1);
        f.Upkeep.MaintainRandomGeneratedLevelCount();
        Assert.Empty(f.Player.currentLevelsData);
    }

    [Fact]
    public void One_candidate_location_fills_to_two_levels_of_different_kinds_fresh_and_saved()
    {
        f.Own(1);
        // The level played last at the location is an ambush, which bars that kind from the next
        // draw there.
        f.Player.historicLevelsData.Add(CampaignFixture.Level(1, LevelType.ConvoyAmbush, 2));
        // Draws: 5 (ambush, played last: drawn again), 9 (escort), 9 again (escort is on offer now), 2 (defend location).
        foreach (int k in new[] { 5, 9, 9, 2 }) f.Draws.Enqueue(k);
        f.Upkeep.MaintainRandomGeneratedLevelCount();
        Assert.Equal([LevelType.ConvoyEscort, LevelType.DefendStrategicLocation], f.Player.currentLevelsData.Select(l => l.levelType));
        Assert.All(f.Player.currentLevelsData, l => Assert.True(l.isFresh && l.stratLocId == 1 && l.variant == 1));
        // Two levels were added and two saves counted.
        Assert.Equal(2, f.Saves);
    }

    /// <summary>
    /// The top-up has a gap on purpose: from 0 or 1 levels it fills to 3, but 2 are left as they
    /// are. A change that always fills to three would break the last case.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    public void Several_candidate_locations_fill_to_three_only_once_one_or_none_is_left(int current, int after)
    {
        f.Own(1);
        f.Own(2);
        // Adding the index to the enum value gives each level already on offer a different kind.
        for (int i = 0; i < current; i++) f.Player.currentLevelsData.Add(CampaignFixture.Level(2, LevelType.ConvoyEscort + i));
        f.Upkeep.MaintainRandomGeneratedLevelCount();
        Assert.Equal(after, f.Player.currentLevelsData.Count);
    }

    [Fact]
    public void No_oil_well_defence_where_the_field_is_not_owned_and_never_an_active_or_last_played_kind()
    {
        f.Own(1);
        // The fixed seed makes the 60 rounds draw the same numbers on each run, so a failure can
        // be repeated.
        var seeded = new Random(4);
        for (int round = 0; round < 60; round++)
        {
            f.Player.currentLevelsData.Clear();
            f.Player.historicLevelsData.Clear();
            f.Player.historicLevelsData.Add(CampaignFixture.Level(1, LevelType.ConvoyEscort));
            // The upper bound of Next is exclusive, so the draws run from 1 to 12. Twenty are
            // queued because refused kinds use up draws too.
            for (int i = 0; i < 20; i++) f.Draws.Enqueue(seeded.Next(1, 13));
            f.Upkeep.GenerateRandomLevels(1, 2);
            Assert.DoesNotContain(f.Player.currentLevelsData, l => l.levelType is LevelType.DefendOilWellLocation or LevelType.ConvoyEscort);
            Assert.Equal(2, f.Player.currentLevelsData.Select(l => l.levelType).Distinct().Count());
            // Draws left over would be taken first by the next round, and after the loop they
            // would come before the single 1 queued below.
            f.Draws.Clear();
        }
        // Same location, but now its field is owned: draw 1, which stands for the oil well's
        // defence, is accepted.
        f.OwnOil(101);
        f.Draws.Enqueue(1);
        f.Player.currentLevelsData.Clear();
        f.Upkeep.GenerateRandomLevels(1, 1);
        Assert.Equal(LevelType.DefendOilWellLocation, f.Player.currentLevelsData[0].levelType);
    }

    [Fact]
    public void A_location_with_every_kind_taken_passes_its_level_on_or_makes_fewer()
    {
        f.Own(1);
        f.Own(2);
        // At 1 (its field not owned) the three drawable kinds are taken: two on offer, one played last.
        f.Player.currentLevelsData.Add(CampaignFixture.Level(1, LevelType.DefendStrategicLocation));
        f.Player.currentLevelsData.Add(CampaignFixture.Level(1, LevelType.ConvoyAmbush));
        f.Player.historicLevelsData.Add(CampaignFixture.Level(1, LevelType.ConvoyEscort));
        // The first two entries are locations 1 and 2, the candidates that the level may go to.
        var both = f.Tables.stratLocParameters.Take(2).ToList();
        f.Upkeep.GenerateRandomLevels(1, 1, both);
        // The newest level is the last in the list. Location 1 had no kind left, so the level went
        // to location 2.
        Assert.Equal(2, f.Player.currentLevelsData[^1].stratLocId);

        // Alone, it adds nothing (and returns).
        f.Upkeep.GenerateRandomLevels(1, 2, [both[0]]);
        // Two levels were there and one was added at location 2, so 3 means that this call added
        // none. It also has to give up instead of drawing for ever.
        Assert.Equal(3, f.Player.currentLevelsData.Count);
    }

    [Fact]
    public void A_kind_without_layouts_is_never_drawn()
    {
        f.Own(1);
        foreach (LevelParameters l in f.Tables.stratLocParameters[0].levelParameters)
            if (l.levelType != LevelType.ConvoyAmbush) l.noOfVariants = 0;
        // Two levels are asked for, yet only the ambush still has layouts and a kind is not
        // offered twice at one location, so a single level results.
        f.Upkeep.GenerateRandomLevels(1, 2);
        Assert.Equal(LevelType.ConvoyAmbush, Assert.Single(f.Player.currentLevelsData).levelType);
    }

    [Fact]
    public void The_lent_fleet_comes_back_to_the_owned_vessels()
    {
        f.Player.vesselsPlayerHasBought.Add(new VesselData(VesselClass.KiloClass, 100f));
        f.Player.playerFleetForLevel.Add(new VesselData(VesselClass.TenchClass, 40f));
        f.Player.playerFleetForLevel.Add(new VesselData(VesselClass.FlowerClass, 100f));
        f.Upkeep.ReturnLevelFleetToOwnedVessels();
        // The lent vessels go behind the owned ones and keep their order. Emptying the fleet
        // afterwards matters, as a second return would otherwise add them twice.
        Assert.Equal([VesselClass.KiloClass, VesselClass.TenchClass, VesselClass.FlowerClass], f.Player.vesselsPlayerHasBought.Select(v => v.vesselClass));
        Assert.Empty(f.Player.playerFleetForLevel);
        Assert.Equal(1, f.Saves);
    }
}
