using System.Globalization;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu.Campaign;

/// <summary>
/// The level table: one spreadsheet row per level, a header first, eight rows per location in table order, each row
/// writing its numbers and texts into that location's level of the same place. It is read when the campaign's content
/// loads. A file with any fault changes nothing: every row is checked before the first is written.
/// </summary>
public sealed class CSVReader
{
    /// <summary>Levels each location lists.</summary>
    public const int LevelsPerLocation = 8;

    /// <summary>The table's text.</summary>
    public string csvFile = "";

    public char lineSeparator = '\n';
    public char cellSeparator = ',';

    /// <summary>
    /// Writes the table into the locations' levels: cells 2 to 9 where a row has them (oil required, variants, vessels,
    /// reward, enemy ships, enemy submarines, heading, text), and the fleet and reward kinds the level's kind implies.
    /// False, with a line for each fault, when any row cannot be read; the locations are then left as they were.
    /// </summary>
    public bool ReadLevelParameters(IReadOnlyList<StratLocParameters> stratLocParameters, out List<string> problems)
    {
        problems = new List<string>();
        List<string[]> rows = DataRows(csvFile);
        var parsed = new List<(LevelParameters Entry, string[] Cells, int?[] Numbers)>(rows.Count);
        for (int k = 0; k < rows.Count; k++)
        {
            string[] cells = rows[k];
            string where = $"level table row {k + 2}";
            int loc = k / LevelsPerLocation, slot = k % LevelsPerLocation;
            if (loc >= stratLocParameters.Count)
            {
                problems.Add($"{where}: there is no location {loc + 1} for it ({stratLocParameters.Count} locations of {LevelsPerLocation} levels)");
                continue;
            }
            List<LevelParameters> levels = stratLocParameters[loc].levelParameters;
            if (slot >= levels.Count)
            {
                problems.Add($"{where}: location {stratLocParameters[loc].stratLocId} lists {levels.Count} levels, not {slot + 1}");
                continue;
            }
            var numbers = new int?[6];
            for (int c = 2; c <= 7 && c < cells.Length; c++)
            {
                if (int.TryParse(cells[c], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) numbers[c - 2] = n;
                else problems.Add($"{where} cell {c + 1}: '{cells[c]}' is not a whole number");
            }
            parsed.Add((levels[slot], cells, numbers));
        }
        if (problems.Count > 0) return false;
        foreach (var (entry, cells, numbers) in parsed) Apply(entry, cells, numbers);
        return true;
    }

    /// <summary>The rows after the header, split into cells; a CR before a newline is dropped and a last empty line is no row.</summary>
    public List<string[]> DataRows(string text)
    {
        string[] lines = (text ?? "").Split(lineSeparator);
        int count = lines.Length;
        if (count > 0 && lines[^1].Length == 0) count--;
        var rows = new List<string[]>(Math.Max(0, count - 1));
        for (int i = 1; i < count; i++)
        {
            string line = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
            rows.Add(line.Split(cellSeparator));
        }
        return rows;
    }

    private static void Apply(LevelParameters entry, string[] cells, int?[] numbers)
    {
        if (numbers[0] is { } oil) entry.oilRequired = oil;
        if (numbers[1] is { } variants) entry.noOfVariants = variants;
        if (numbers[2] is { } vessels) entry.noOfVessels = vessels;
        if (numbers[3] is { } reward) entry.tribuneAmount = reward;
        if (numbers[4] is { } ships) entry.noOfEnemyShips = ships;
        if (numbers[5] is { } subs) entry.noOfSubmarines = subs;
        if (cells.Length > 8) entry.missionHeading = cells[8];
        if (cells.Length > 9) entry.missiontext = cells[9];
        (entry.fleetType, entry.tribuneType) = DerivedKinds(entry.levelType);
    }

    /// <summary>The fleet a kind of level takes and the currency it pays in.</summary>
    public static (FleetType Fleet, TribuneType Reward) DerivedKinds(LevelType type) => type switch
    {
        LevelType.BreakOutMission => (FleetType.Ship, TribuneType.Oil),
        LevelType.TreasureHuntMission => (FleetType.Submarine, TribuneType.Dollar),
        LevelType.ConvoyEscort => (FleetType.Any, TribuneType.Oil),
        LevelType.ConquerOilWellLocation => (FleetType.Any, TribuneType.Oil),
        _ => (FleetType.Any, TribuneType.Dollar),
    };
}
