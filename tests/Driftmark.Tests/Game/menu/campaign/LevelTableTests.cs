/*
 * Small CSV texts are built in memory and read into cloned locations whose levels were first set
 * to marker values, so that a test can tell a written field from an untouched one. A row finds its
 * level by its position alone, eight rows to a location. Reading is all or nothing: a fault is
 * reported with its row and cell, and the table keeps its old values. The last test looks at the
 * campaign's real table instead.
 */
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Menu.Campaign;

/// <summary>The level table read into the locations' levels: rows to levels, short and empty rows, line ends, and faults that change nothing.</summary>
public class LevelTableTests
{
    /// <summary>
    /// The header counts as row 1 in the reported problems, so data row k is named row k + 2.
    /// </summary>
    private const string Header = "Location,Level,Oil,Variants,Vessels,Reward,Ships,Subs,Heading,Text";

    /// <summary>
    /// Two fresh locations with -1, None and "old" as markers. The reward amount is not marked and
    /// keeps the fixture's value.
    /// </summary>
    private static StratLocParameters[] TwoLocations() => CampaignFixture.MakeTables().stratLocParameters.Take(2).Select(l =>
    {
        StratLocParameters c = l.Clone();
        foreach (LevelParameters p in c.levelParameters)
        {
            p.oilRequired = -1;
            p.fleetType = FleetType.None;
            p.tribuneType = TribuneType.None;
            p.missionHeading = "old";
        }
        return c;
    }).ToArray();

    /// <summary>
    /// Gives each row its own numbers. Row 11 reads: location 2, oil 111, variants 11 % 3 + 1 = 3,
    /// vessels 2, reward 1011, 3 ships, 1 submarine.
    /// </summary>
    private static string Row(int k) => $"{k / 8 + 1},x,{100 + k},{k % 3 + 1},2,{1000 + k},3,1,Heading {k},Text {k}";

    /// <summary>
    /// Without the trailing newline the text ends in the last row's own characters, which must
    /// still be read as a full row.
    /// </summary>
    private static string Table(int rows, string newline = "\n", bool trailing = true) =>
        string.Join(newline, new[] { Header }.Concat(Enumerable.Range(0, rows).Select(Row))) + (trailing ? newline : "");

    private static bool Read(string text, StratLocParameters[] table, out List<string> problems) =>
        new CSVReader { csvFile = text }.ReadLevelParameters(table, out problems);

    [Theory]
    [InlineData("\n", true)]
    [InlineData("\r\n", true)] // a CR before each newline is dropped
    [InlineData("\n", false)]
    public void Row_k_writes_level_k_mod_8_of_location_k_div_8(string newline, bool trailing)
    {
        StratLocParameters[] t = TwoLocations();
        Assert.True(Read(Table(16, newline, trailing), t, out List<string> problems), string.Join("\n", problems));
        // Row 11 belongs here, as 11 / 8 = 1 and 11 % 8 = 3.
        LevelParameters l = t[1].levelParameters[3];
        Assert.Equal((111, 3, 2, 1011, 3, 1), (l.oilRequired, l.noOfVariants, l.noOfVessels, l.tribuneAmount, l.noOfEnemyShips, l.noOfSubmarines));
        Assert.Equal(("Heading 11", "Text 11"), (l.missionHeading, l.missiontext));
    }

    [Fact]
    public void A_short_row_writes_what_it_has_and_an_empty_row_only_the_derived_kinds()
    {
        StratLocParameters[] t = TwoLocations();
        // Three data rows: one that stops after its fifth cell, an empty one, and a full one
        // numbered 2.
        string text = Header + "\n1,x,70,4,3\n\n" + Row(2) + "\n";
        Assert.True(Read(text, t, out _));
        LevelParameters shortRow = t[0].levelParameters[0], empty = t[0].levelParameters[1];
        // 70, 4 and 3 come from the row. The reward of 100 is the fixture's, because the row ends
        // before that cell.
        Assert.Equal((70, 4, 3, 100), (shortRow.oilRequired, shortRow.noOfVariants, shortRow.noOfVessels, shortRow.tribuneAmount));
        Assert.Equal("old", shortRow.missionHeading);
        Assert.Equal((-1, "old"), (empty.oilRequired, empty.missionHeading));
        Assert.All(t[0].levelParameters.Take(3), l => Assert.Equal(CSVReader.DerivedKinds(l.levelType), (l.fleetType, l.tribuneType)));
        // The empty row took its level's place: the third row wrote the third level.
        Assert.Equal(102, t[0].levelParameters[2].oilRequired);
    }

    /// <summary>
    /// Cells are counted from one: "seven" stands in the third, the oil, and "5.5" in the eighth,
    /// the submarines, which must be a whole number. The bad row follows the header and one sound
    /// row, hence row 3.
    /// </summary>
    [Theory]
    [InlineData("1,x,seven,1,2,3,4,5,H,T", "cell 3")]
    [InlineData("1,x,100,1,2,3,4,5.5,H,T", "cell 8")]
    public void A_bad_cell_leaves_the_table_as_it_was_and_says_where(string bad, string where)
    {
        StratLocParameters[] t = TwoLocations();
        string text = Header + "\n" + Row(0) + "\n" + bad + "\n";
        Assert.False(Read(text, t, out List<string> problems));
        Assert.Contains(problems, p => p.Contains("row 3 " + where, StringComparison.Ordinal));
        // Not even the sound first row was written.
        Assert.All(t.SelectMany(l => l.levelParameters), l => Assert.Equal((-1, FleetType.None), (l.oilRequired, l.fleetType)));
    }

    /// <summary>
    /// Two locations hold 2 * 8 = 16 levels, so the seventeenth data row has no place. With the
    /// header it is row 18.
    /// </summary>
    [Fact]
    public void A_row_past_the_last_locations_eighth_level_is_a_fault()
    {
        StratLocParameters[] t = TwoLocations();
        Assert.False(Read(Table(17), t, out List<string> problems));
        Assert.Contains(problems, p => p.Contains("row 18", StringComparison.Ordinal));
        Assert.Equal(-1, t[0].levelParameters[0].oilRequired);
        // Two newlines at the end leave one empty row, which is one row too many as well.
        Assert.False(Read(Table(16) + "\n", TwoLocations(), out _));
    }

    /// <summary>
    /// Fleet and reward are not cells of the table but follow from the level's kind, so a new kind
    /// needs its case in DerivedKinds.
    /// </summary>
    [Theory]
    [InlineData(LevelType.BreakOutMission, FleetType.Ship, TribuneType.Oil)]
    [InlineData(LevelType.TreasureHuntMission, FleetType.Submarine, TribuneType.Dollar)]
    [InlineData(LevelType.ConvoyEscort, FleetType.Any, TribuneType.Oil)]
    [InlineData(LevelType.ConquerOilWellLocation, FleetType.Any, TribuneType.Oil)]
    [InlineData(LevelType.ConvoyAmbush, FleetType.Any, TribuneType.Dollar)]
    [InlineData(LevelType.DefendOilWellLocation, FleetType.Any, TribuneType.Dollar)]
    public void A_levels_kind_gives_its_fleet_and_its_reward(LevelType kind, FleetType fleet, TribuneType reward) =>
        Assert.Equal((fleet, reward), CSVReader.DerivedKinds(kind));

    [Fact]
    public void The_games_table_reads_into_all_nine_locations()
    {
        Assert.Empty(CampaignContent.LevelTable.Problems);
        IReadOnlyList<StratLocParameters> designed = CampaignContent.Designed;
        // Nine locations with eight levels each.
        Assert.Equal(72, designed.Sum(l => l.levelParameters.Count));
        Assert.All(designed.SelectMany(l => l.levelParameters), l =>
        {
            Assert.True(l.oilRequired > 0 && l.noOfVariants >= 0 && l.noOfVessels > 0 && l.tribuneAmount > 0, $"{l.levelType} was not filled");
            Assert.False(string.IsNullOrWhiteSpace(l.missionHeading) || string.IsNullOrWhiteSpace(l.missiontext));
        });
        // Every location offers some level; which ones, and how many variants, its island's layouts decide.
        Assert.All(designed, loc => Assert.Contains(loc.levelParameters, l => l.noOfVariants > 0));
    }
}
