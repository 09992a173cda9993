/*
 * Pushes sound and faulty records through the campaign's content rules, then reads the built-in
 * campaign for its shape. Rules on a single record run on JSON through the Problems helper, or
 * directly on objects built in code; the counts of the level table are checked over all locations
 * at once. CampaignContent.Designed is static data shared by the tests, so one that alters a
 * location works on a clone of it. The menu scene's tables are tested for the same separation:
 * what one scene changes must reach neither another scene nor the designed data.
 */
using Driftmark.Engine;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu.Campaign;

/// <summary>The campaign's content rules, each shown catching the fault it is there for, and the game's own campaign as built.</summary>
public class CampaignContentTests
{
    /// <summary>
    /// Drops both the parsed record and TryParse's own verdict, so in these tests a record is sound
    /// when its problem list is empty.
    /// </summary>
    private static List<string> Problems<TKey, T>(ContentCatalog<TKey, T> catalog, string json) where TKey : notnull where T : class
    {
        catalog.TryParse(json, out _, out List<string> problems);
        return problems;
    }

    [Theory]
    [InlineData(518400, true)] // six days
    [InlineData(518401, false)]
    [InlineData(0, false)]
    public void An_oil_fields_period_is_above_0_and_at_most_six_days(int seconds, bool sound)
    {
        // The doubled braces insert the period into the raw string, while single ones stay JSON.
        // The other fields hold values that pass, so the period alone decides the count: 6 * 86400
        // = 518400 is the last sound value.
        string json = $$"""{ "oilFieldId": 105, "oilAmount": 10, "oilDuration": {{seconds}}, "connectedStratLocId": 5, "oilFieldLocationOnMap": [1, 0] }""";
        Assert.Equal(sound, Problems(CampaignContent.OilFields, json).Count == 0);
    }

    [Fact]
    public void A_locations_period_is_above_0()
    {
        StratLocParameters sound = CampaignContent.Designed[0];
        string json = System.Text.Json.JsonSerializer.Serialize(sound, ContentJson.Options);
        Assert.Empty(Problems(CampaignContent.Locations, json));
        // The replacement matches text, so it needs the serializer to write no space after the
        // colon. If it found nothing, the record would stay sound and this assertion would fail.
        Assert.Contains(Problems(CampaignContent.Locations, json.Replace($"\"dollarDuration\":{sound.dollarDuration}", "\"dollarDuration\":0")),
            p => p.Contains("dollarDuration", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("[[0, 0], [1, 1]]", true)]
    [InlineData("[[0, 0], [0.5, 1.2], [1, 1]]", true)]
    [InlineData("[[0, 0], [1, 0.99]]", false)]
    public void The_newspapers_flight_curve_reaches_1(string curve, bool sound)
    {
        string json = $$"""{ "name": "map", "flightCurve": {{curve}} }""";
        // Only problems naming flightCurve are counted, because the record gives just a name and a
        // curve and other rules may have something to say about it.
        Assert.Equal(sound, !Problems(CampaignContent.Look, json).Any(p => p.Contains("flightCurve", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0f, 16f, true)]
    [InlineData(15.9f, 16f, true)]
    [InlineData(16f, 16f, false)] // a region with no room outside its inner box
    [InlineData(17f, 16f, false)]
    public void A_cloud_regions_minimum_lies_below_its_maximum(float min, float max, bool sound)
    {
        var c = new CloudSettings { region2Min_x_value = min, region2Max_x_value = max };
        Assert.Equal(sound, !CampaignContent.CloudRegionProblems(c).Any());
    }

    [Fact]
    public void A_location_lists_its_eight_kinds_in_the_level_tables_order()
    {
        // Cloned because Designed is shared: swapping its own entries would upset the other tests
        // that read it. The swap keeps eight entries of the right kinds, which leaves the order as
        // the only thing wrong.
        StratLocParameters l = CampaignContent.Designed[0].Clone();
        (l.levelParameters[0], l.levelParameters[1]) = (l.levelParameters[1], l.levelParameters[0]);
        Assert.Contains(CampaignContent.Locations.Validate(l), p => p.Contains("in order", StringComparison.Ordinal));
        l.levelParameters.RemoveAt(7);
        Assert.NotEmpty(CampaignContent.Locations.Validate(l));
    }

    [Fact]
    public void The_campaign_is_nine_locations_in_three_tiers_each_with_one_oil_field_and_sixteen_story_missions()
    {
        IReadOnlyList<StratLocParameters> locs = CampaignContent.Designed;
        Assert.Equal(Enumerable.Range(1, 9), locs.Select(l => l.stratLocId));
        Assert.Equal([1, 1, 1, 2, 2, 2, 3, 3, 3], locs.Select(l => l.tierNo));
        Assert.Equal(Enumerable.Range(101, 9), CampaignContent.OilFields.All.Values.OrderBy(o => o.oilFieldId).Select(o => o.oilFieldId));
        var story = CampaignContent.StoryMissions.All.Values.OrderBy(s => s.storyMissionId).ToArray();
        Assert.Equal(Enumerable.Range(1, 16), story.Select(s => s.storyMissionId));
        // Missions 1 to 14 belong to no location, written as 0; 15 and 16 hang on location 1.
        Assert.All(story.Take(14), s => Assert.Equal(0, s.connectedStratLocId));
        Assert.All(story.Skip(14), s => Assert.Equal(1, s.connectedStratLocId));
        CampaignTutorialInfo tute = CampaignContent.Tutorial.Get(CampaignTables.TutorialName)!;
        Assert.Equal([LevelType.DefendOilWellLocation, LevelType.ConvoyAmbush, LevelType.ConvoyEscort, LevelType.TreasureHuntMission, LevelType.BreakOutMission],
            tute.TutorialLevels.Select(l => l.levelType));
        // The key is passed as the assertion's message too, so a failure names the missing term.
        Assert.All(CampaignContent.SpotlightTerms, k => Assert.True(CampaignContent.Terms.All.ContainsKey(k), k));
    }

    [Fact]
    public void Each_menu_scene_gets_its_own_copy_with_the_level_tables_variants()
    {
        CampaignTables a = CampaignTables.FromContent();
        CampaignTables b = CampaignTables.FromContent();
        // The two changes sit at different depths, one on a location and one on a level inside a
        // location's list. A copy that still shared the inner lists would pass the first check and
        // fail the second.
        a.TuteStratLocParameter.dollarAmount = 2000;
        a.stratLocParameters[0].levelParameters[0].oilRequired = -5;
        Assert.NotEqual(2000, b.TuteStratLocParameter.dollarAmount);
        Assert.NotEqual(-5, b.stratLocParameters[0].levelParameters[0].oilRequired);
        Assert.NotEqual(-5, CampaignContent.Designed[0].levelParameters[0].oilRequired);
        // The copy offers what the table gives, unchanged: the first island one variant of every kind, the others
        // none of a treasure hunt or a break-out.
        Assert.All(b.stratLocParameters[0].levelParameters, l => Assert.Equal(1, l.noOfVariants));
        // SelectMany puts the levels of locations 2 to 9 in one row, so no location can hide an
        // offered treasure hunt or break-out.
        Assert.All(b.stratLocParameters.Skip(1).SelectMany(l => l.levelParameters).Where(l => l.levelType is LevelType.TreasureHuntMission or LevelType.BreakOutMission),
            l => Assert.Equal(0, l.noOfVariants));
        Assert.Equal(CampaignContent.Designed.SelectMany(l => l.levelParameters).Select(l => l.noOfVariants),
            b.stratLocParameters.SelectMany(l => l.levelParameters).Select(l => l.noOfVariants));
    }

    [Fact]
    public void The_level_tables_counts_are_checked_for_the_levels_it_offers()
    {
        Assert.Empty(CampaignContent.LevelCounts(CampaignContent.Designed));
        StratLocParameters[] table = CampaignContent.Designed.Select(l => l.Clone()).ToArray();
        // The indices rely on the fixed order of the eight kinds: 0 is the conquest, 6 the
        // treasure hunt and 7 the break-out.
        LevelParameters conquest = table[0].levelParameters[0], treasure = table[0].levelParameters[6], breakOut = table[1].levelParameters[7];
        // One above the limit of 4. The treasure hunt below loses all its enemies while still on
        // offer, and the expected list has no line for it: that kind may go without.
        conquest.noOfVessels = 5;
        (treasure.noOfEnemyShips, treasure.noOfSubmarines) = (0, 0);
        table[0].levelParameters[1].noOfSubmarines = -1;
        table[0].levelParameters[2].noOfEnemyShips = table[0].levelParameters[2].noOfSubmarines = 0;
        // A kind the island does not offer may have any fleet and no enemy.
        (breakOut.noOfVariants, breakOut.noOfVessels) = (0, 0);
        // The whole list is compared, so order and absence count as well. Messages follow the
        // table, one for each faulty level, and -1 submarines is reported only as a negative
        // count. Location 2's break-out has 0 variants and stays silent despite its 0 vessels.
        Assert.Equal(
        [
            "location 1 ConquerStrategicLocation: 5 vessels, a mission takes 1 to 4",
            "location 1 DefendStrategicLocation: a negative count",
            "location 1 ConquerOilWellLocation: no enemy to fight",
        ], CampaignContent.LevelCounts(table));
    }
}
