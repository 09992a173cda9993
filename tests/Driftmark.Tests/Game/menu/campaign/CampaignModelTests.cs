/*
 * Asks CampaignMapModel about a small four-location campaign, where each answer joins the fixed
 * tables with what the player's record holds. Tests shape the record first, through Own or by
 * adding levels to its lists, and then query the map. The links are uneven on purpose: 2 lists 4
 * but 4 lists only 3, which tells the two directions apart.
 */
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu.Campaign;

/// <summary>The map's lookups joined with the record: links read one way, tiers, the historic list and the won level's newspaper.</summary>
public class CampaignModelTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so record, tables and save count
    /// start fresh.
    /// </summary>
    private readonly CampaignFixture f = new();

    [Fact]
    public void A_link_counts_only_from_the_location_that_lists_it()
    {
        // 2 lists 4, 4 does not list 2.
        f.Own(4);
        Assert.DoesNotContain(f.Map.GetConquerableStratLocs(), l => l.stratLocId == 2);
        // Ownership of 4 has to go first, so that 4 is free to be conquered and only the links of
        // 2 (1 and 4) are read.
        f.Player.playerStratLocs.Clear();
        f.Own(2);
        Assert.Contains(f.Map.GetConquerableStratLocs(), l => l.stratLocId == 4);
        Assert.False(f.Map.AreStratLocsConnected(4, 2));
        Assert.True(f.Map.AreStratLocsConnected(2, 4));
    }

    [Fact]
    public void Conquerable_locations_come_once_each_in_table_order()
    {
        f.Own(1);
        f.Own(4);
        // 1 reaches 2 and 3, 4 reaches 3 again.
        Assert.Equal([2, 3], f.Map.GetConquerableStratLocs().Select(l => l.stratLocId));
    }

    [Fact]
    public void The_top_tiers_list_the_tier_below_first_and_nothing_without_ownership()
    {
        Assert.Equal(0, f.Map.GetHighestOwnedStratLocTier());
        Assert.Empty(f.Map.GetStratLocsOfTier(0));
        // Owned out of order, so the list below shows sorting by tier and not by time of conquest.
        // For tier 3 it holds location 3 (tier 2) and 4 (tier 3); location 1 is two tiers down and
        // left out.
        f.Own(4);
        f.Own(1);
        f.Own(3);
        Assert.Equal(3, f.Map.GetHighestOwnedStratLocTier());
        Assert.Equal([3, 4], f.Map.GetStratLocsOfTier(3).Select(l => l.stratLocId));
        Assert.Equal(4, f.Map.GetLastAvailableStratLoc()!.stratLocId);
    }

    [Fact]
    public void Ids_in_no_table_give_the_not_found_values()
    {
        Assert.Null(f.Map.GetStratLocParameters(99));
        Assert.Equal(System.Numerics.Vector2.Zero, f.Map.GetStratLocMapPosition(99));
        Assert.Equal(0, f.Map.GetStratLocTier(99));
        Assert.Equal(0, f.Map.GetOilFieldIdOfStratLoc(99));
        Assert.Equal(0, f.Map.GetOilFieldStratLoc(99));
        Assert.Equal(0, f.Map.GetLevelVariantCount(99, LevelType.ConvoyAmbush));
        // Location 1 exists here, but its levels are built from LevelKinds, which has no story
        // mission.
        Assert.Null(f.Map.GetLevelParameters(1, LevelType.StoryMission));
        Assert.Null(f.Map.GetLastAvailableStratLoc());
    }

    [Fact]
    public void Only_the_newest_historic_level_counts_as_played_last_and_variants_cycle_from_it()
    {
        Assert.False(f.Map.IsLastPlayedLevel(CampaignFixture.Level(1, LevelType.ConvoyAmbush)));
        f.Player.historicLevelsData.Add(CampaignFixture.Level(1, LevelType.ConvoyAmbush, 2));
        f.Player.historicLevelsData.Add(CampaignFixture.Level(1, LevelType.ConvoyEscort, 1));
        Assert.False(f.Map.IsLastPlayedLevel(CampaignFixture.Level(1, LevelType.ConvoyAmbush)));
        // Variant 9 still matches the recorded variant 1: location and kind decide, the variant
        // does not.
        Assert.True(f.Map.IsLastPlayedLevel(CampaignFixture.Level(1, LevelType.ConvoyEscort, 9)));
        // Two variants: after 2 comes 1, after 1 comes 2, a kind never played starts at 1.
        Assert.Equal(1, f.Map.NextVariant(1, LevelType.ConvoyAmbush));
        Assert.Equal(2, f.Map.NextVariant(1, LevelType.ConvoyEscort));
        Assert.Equal(1, f.Map.NextVariant(1, LevelType.BreakOutMission));
    }

    [Fact]
    public void A_won_levels_newspaper_stands_at_its_button_and_a_level_that_pays_nothing_drops_an_older_one()
    {
        LevelParameters ambush = f.Map.GetLevelParameters(3, LevelType.ConvoyAmbush)!;
        f.Map.AddLastMissionTribune(ambush, 3);
        TribuneDataLastMission t = f.Player.lastMissionTribune;
        // The button's place is an offset from its location, so the newspaper stands at the sum:
        // location 3 is at (2, -1) and the offset's Y is 0.5, giving Y = -0.5.
        Assert.Equal((2f + ambush.levelLocationOnMap.X, -1f + ambush.levelLocationOnMap.Y), (t.posOnMapx, t.posOnMapy));
        Assert.Equal((ambush.tribuneAmount, TribuneType.Dollar), (t.tribuneAmout, t.tribuneType));
        Assert.Equal(1, f.Saves);

        // An amount of 0 clears the waiting newspaper instead of storing an empty one, and that
        // too is saved, hence the second save.
        f.Map.AddLastMissionTribune(new LevelParameters { levelType = LevelType.ConvoyEscort, tribuneAmount = 0 }, 3);
        Assert.False(f.Map.HasLastMissionTribune);
        Assert.Equal(2, f.Saves);
    }

    [Fact]
    public void Attack_is_read_from_the_levels_on_offer()
    {
        f.Player.currentLevelsData.Add(CampaignFixture.Level(2, LevelType.DefendOilWellLocation));
        // The level names location 2, and field 102 is reached through its connectedStratLocId.
        // Each defence kind threatens only its own target, so the location itself is not yet under
        // attack.
        Assert.True(f.Map.IsOilFieldUnderAttack(102));
        Assert.False(f.Map.IsStratLocUnderAttack(2));
        f.Player.currentLevelsData.Add(CampaignFixture.Level(2, LevelType.DefendStrategicLocation));
        Assert.True(f.Map.IsStratLocUnderAttack(2));
        Assert.True(f.Map.IsLevelActive(CampaignFixture.Level(2, LevelType.DefendStrategicLocation, 7)));
    }
}
