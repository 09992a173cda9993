/*
 * Loads the campaign's JSON catalogues and its CSV level table, and holds both the rules that
 * judge one record and the checks that compare records and files. Design clones the locations in
 * id order and lets LevelTable write the spreadsheet's numbers into their levels; Designed keeps
 * that result behind DesignLock and hands it out. Rules and checks answer alike: an empty sequence
 * is a pass and each string is one fault. LevelTableKind reads the CSV and keeps its faults and
 * raw rows under a lock of its own; asking for its Problems first builds the designed table,
 * because that is what fills them.
 */
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu.Campaign;

/// <summary>
/// The campaign's content under content/campaign: the locations with their links, tiers and levels' places, the oil
/// fields, the story missions, the tutorial's location, oil field and levels, the level table (CSV), the map's look and
/// the tutorial's texts. Each file keeps its own rules as it loads; the checks here span files.
/// </summary>
public static class CampaignContent
{
    /// <summary>
    /// Paths are built from this with a forward slash, the form LevelTableKind.Owns compares
    /// against.
    /// </summary>
    public const string Folder = "campaign";

    /// <summary>The longest period an oil field may have: its newspaper shows after six whole days, and must then pay.</summary>
    public const int LongestOilPeriod = 6 * 86400;

    /// <summary>How far from the map's centre a location may stand.</summary>
    public const float MapExtent = 10f;

    /// <summary>The kinds every location offers, in the order its levels and the level table list them.</summary>
    public static readonly LevelType[] LevelKinds =
    [
        LevelType.ConquerStrategicLocation, LevelType.DefendStrategicLocation, LevelType.ConquerOilWellLocation, LevelType.DefendOilWellLocation,
        LevelType.ConvoyAmbush, LevelType.ConvoyEscort, LevelType.TreasureHuntMission, LevelType.BreakOutMission,
    ];

    /// <summary>The story missions the campaign has; later ids have no level to play.</summary>
    public const int StoryMissionCount = 16;

    /// <summary>The texts of the tutorial's spotlight.</summary>
    public static readonly string[] SpotlightTerms =
        ["TUTORIAL/_TUT_L8_1", "TUTORIAL/_TUT_L9_1", "TUTORIAL/_TUT_L9_2", "TUTORIAL/_TUT_L10_1", "TUTORIAL/_TUT_L10_2", "TUTORIAL/_TUT_L15_1"];

    /// <summary>
    /// Static fields are set in textual order, so what the rules read, such as LevelKinds, stands
    /// above the catalogues that use it. LocationRules is an iterator: its body runs when the rules
    /// are enumerated, not at this call.
    /// </summary>
    public static readonly ContentCatalog<int, StratLocParameters> Locations =
        new("strategic location", Folder + "/locations.json", ContentLayout.Table, l => l.stratLocId, LocationRules());

    public static readonly ContentCatalog<int, OilFieldParameters> OilFields =
        new("oil field", Folder + "/oil-fields.json", ContentLayout.Table, o => o.oilFieldId, OilFieldRules());

    public static readonly ContentCatalog<int, StoryMissionParameters> StoryMissions =
        new("story mission", Folder + "/story-missions.json", ContentLayout.Table, s => s.storyMissionId, StoryRules());

    public static readonly ContentCatalog<string, CampaignTutorialInfo> Tutorial =
        new("campaign tutorial", Folder + "/tutorial.json", ContentLayout.Table, t => t.name, TutorialRules());

    public static readonly ContentCatalog<string, CampaignLook> Look =
        new("campaign look", Folder + "/map.json", ContentLayout.Table, l => l.name, LookRules());

    /// <summary>
    /// The comparison with true makes a null key a fault as well, since the null-conditional call
    /// then gives null rather than a failure.
    /// </summary>
    public static readonly ContentCatalog<string, TermRecord> Terms = new("tutorial term", Folder + "/terms.json", ContentLayout.Table, t => t.Key,
        [
            new ContentRule<TermRecord>("a tutorial key", t => t.Key?.StartsWith("TUTORIAL/", StringComparison.Ordinal) == true ? [] : [$"'{t.Key}' does not start with TUTORIAL/"]),
            new ContentRule<TermRecord>("an English text", t => string.IsNullOrWhiteSpace(t.English) ? [$"{t.Key} has no English text"] : []),
        ]);

    /// <summary>The level table, read into the locations when the campaign's content loads; content, kept for the whole run as the catalogues are.</summary>
    public static readonly LevelTableKind LevelTable = new(Folder + "/levels.csv");

    public static IEnumerable<IContentKind> Kinds => [Locations, OilFields, StoryMissions, Tutorial, Look, Terms, LevelTable];

    /// <summary>
    /// Only names and delegates are built here. No file is read and Designed is not built until a
    /// check is run, which is why the level counts and the spotlight's texts are wrapped in
    /// lambdas.
    /// </summary>
    public static IEnumerable<ContentCheck> Checks()
    {
        yield return new ContentCheck("campaign locations are 1 to 9 in order, three to a tier", LocationsInOrder);
        yield return new ContentCheck("campaign links name locations and are listed at both ends", LinksBothWays);
        yield return new ContentCheck("each location has one oil field", OneOilFieldEach);
        yield return new ContentCheck("story missions 1 to 16 in id order at known locations", StoryInOrder);
        yield return new ContentCheck("the level table has a row per level, labelled with its location and kind", LevelTableRows);
        yield return new ContentCheck("the level table's offered levels take a fleet and have enemies to fight", () => LevelCounts(Designed));
        yield return new ContentCheck("the tutorial's spotlight has its texts", () => SpotlightTerms.Where(k => !Terms.All.ContainsKey(k)).Select(k => $"no term {k}"));
        yield return new ContentCheck("the campaign has its tutorial and its look", () =>
            (Tutorial.All.ContainsKey(CampaignTables.TutorialName) ? [] : new[] { $"no tutorial entry '{CampaignTables.TutorialName}'" })
            .Concat(Look.All.ContainsKey(CampaignLook.Default) ? [] : new[] { $"no look entry '{CampaignLook.Default}'" }));
    }

    /// <summary>Puts the tutorial's texts into the localisation (again only when it was emptied since).</summary>
    public static void LoadTerms()
    {
        // The first spotlight key stands for the whole set: when it is found, nothing is written
        // again. Its presence must therefore mean that all the terms were put in, as the loop
        // below does in one go.
        if (Localization.TryGet(SpotlightTerms[0], out _)) return;
        foreach (TermRecord t in Terms.All.Values) Localization.SetTerm("English", t.Key, t.English);
    }

    // ---------------- the designed table: the locations with the level table read into them ----------------

    private static readonly object DesignLock = new();

    // The designed table is content read once, kept for the whole run as the catalogues it is made from; every menu
    // scene copies it.
    private static StratLocParameters[]? _designed;

    /// <summary>The locations in id order with the level table written into their levels; shared, so callers copy it.</summary>
    public static IReadOnlyList<StratLocParameters> Designed
    {
        get
        {
            // The lock lets one caller build the table while others wait for the same array. If
            // Design throws, the field stays null and the next caller tries again. ApplyTo runs
            // inside this lock and takes LevelTable's lock, so the order is DesignLock first.
            lock (DesignLock) return _designed ??= Design();
        }
    }

    private static StratLocParameters[] Design()
    {
        // The sort matters because the reader places rows by position: data row index 8 goes to
        // array index 1, which must be location 2. The rows are cloned because ApplyTo writes into
        // the table it is given.
        StratLocParameters[] table = Locations.All.Values.OrderBy(l => l.stratLocId).Select(l => l.Clone()).ToArray();
        // A faulty or unreadable CSV does not stop the build. The table is then returned, and
        // kept, with the numbers of the locations' own file, and the faults are found in
        // LevelTable.Problems.
        LevelTable.ApplyTo(table);
        return table;
    }

    // ---------------- rules of one record ----------------

    private static bool WithinMap(System.Numerics.Vector2 p) => MathF.Abs(p.X) <= MapExtent && MathF.Abs(p.Y) <= MapExtent;

    /// <summary>
    /// Rules that need one location and nothing else. Whether a link's target exists and links back
    /// takes the other records, so LinksBothWays looks at that.
    /// </summary>
    private static IEnumerable<ContentRule<StratLocParameters>> LocationRules()
    {
        yield return new("an id of the table", l => l.stratLocId > 0 ? [] : [$"location {l.stratLocId}: the tables' ids are positive (0 is the tutorial's)"]);
        yield return new("a period above 0", l => l.dollarDuration > 0 && l.dollarAmount >= 0 ? [] : [$"location {l.stratLocId}: dollarDuration must be above 0 and dollarAmount not negative"]);
        yield return new("a tier", l => l.tierNo >= 1 ? [] : [$"location {l.stratLocId}: tierNo starts at 1"]);
        yield return new("on the map", l => WithinMap(l.stratLocLocationOnMap) ? [] : [$"location {l.stratLocId}: its position lies beyond ±{MapExtent}"]);
        yield return new("one level of each kind", l => LevelKindProblems(l));
        // A repeated link shows as a difference in counts: [2, 3, 2] has three entries but two
        // distinct ones.
        yield return new("links to others", l =>
            l.connectedStratLocs.Contains(l.stratLocId) || l.connectedStratLocs.Distinct().Count() != l.connectedStratLocs.Count
                ? [$"location {l.stratLocId}: a link to itself or listed twice"]
                : []);
    }

    /// <summary>
    /// The reader ignores a row's label and writes by slot, so the order of the levels decides
    /// which kind gets which numbers. Two swapped kinds would trade their rows.
    /// </summary>
    private static IEnumerable<string> LevelKindProblems(StratLocParameters l)
    {
        LevelType[] kinds = l.levelParameters.Select(p => p.levelType).ToArray();
        // Comparing whole sequences catches a missing, extra, repeated or misplaced kind in one
        // test.
        if (!kinds.SequenceEqual(LevelKinds))
            yield return $"location {l.stratLocId}: its levels must be, in order, {string.Join(", ", LevelKinds)}";
        // The button's place is an offset that the map model adds to the location's position, so
        // its length is the distance: (2, 2) is about 2.83 away and passes, (3, 1) is about 3.16
        // and fails.
        foreach (LevelParameters p in l.levelParameters)
            if (!float.IsFinite(p.levelLocationOnMap.X) || p.levelLocationOnMap.Length() > 3f)
                yield return $"location {l.stratLocId} {p.levelType}: its button stands more than 3 from the location";
    }

    private static IEnumerable<ContentRule<OilFieldParameters>> OilFieldRules()
    {
        // Id 0 is kept for the tutorial's field and is also what the map model's lookups return
        // for "not found", so a table entry may not use it.
        yield return new("an id of the table", o => o.oilFieldId > 0 && o.connectedStratLocId > 0 ? [] : [$"oil field {o.oilFieldId}: ids and its location are positive (0 is the tutorial's)"]);
        yield return new("a period above 0 and of at most six days", o => OilPeriodProblems(o.oilFieldId, o.oilDuration, o.oilAmount));
        yield return new("near its location", o => o.oilFieldLocationOnMap.Length() <= 3f ? [] : [$"oil field {o.oilFieldId}: more than 3 from its location"]);
    }

    /// <summary>
    /// Shared by the oil field table and the tutorial's field, so both keep the same limits. The
    /// tests are independent and one field can give two faults. 518400 s passes and 518401 s fails;
    /// an amount of 0 is allowed.
    /// </summary>
    private static IEnumerable<string> OilPeriodProblems(int id, int duration, int amount)
    {
        if (duration <= 0) yield return $"oil field {id}: oilDuration must be above 0";
        if (duration > LongestOilPeriod) yield return $"oil field {id}: oilDuration {duration} s is longer than six days ({LongestOilPeriod} s), so its newspaper would show before it pays";
        if (amount < 0) yield return $"oil field {id}: a negative oilAmount";
    }

    private static IEnumerable<ContentRule<StoryMissionParameters>> StoryRules()
    {
        yield return new("a story step", s => s.storyMissionId is >= 1 and <= StoryMissionCount ? [] : [$"story mission {s.storyMissionId}: ids run 1 to {StoryMissionCount}"]);
        yield return new("on the map", s => WithinMap(s.storyMissionLoctionOnMap) ? [] : [$"story mission {s.storyMissionId}: beyond ±{MapExtent}"]);
    }

    private static IEnumerable<ContentRule<CampaignTutorialInfo>> TutorialRules()
    {
        // These zeros mirror the table rules, which demand positive ids, so the tutorial's pair
        // cannot collide with a table entry.
        yield return new("the tutorial's own ids", t =>
            t.TuteStratLocParameter.stratLocId == 0 && t.TuteOilFieldsParameters.oilFieldId == 0 && t.TuteOilFieldsParameters.connectedStratLocId == 0
                ? []
                : ["the tutorial location and oil field have id 0 (the icons' taps tell them apart by it)"]);
        // The id passed on is the literal 0, so a fault in the tutorial's period is reported as
        // "oil field 0".
        yield return new("periods above 0", t =>
            (t.TuteStratLocParameter.dollarDuration > 0 ? [] : new[] { "the tutorial location's dollarDuration must be above 0" })
            .Concat(OilPeriodProblems(0, t.TuteOilFieldsParameters.oilDuration, t.TuteOilFieldsParameters.oilAmount)));
        yield return new("on the map", t =>
            WithinMap(t.TuteStratLocParameter.stratLocLocationOnMap) && WithinMap(t.tute1Position) && WithinMap(t.tute2Position) && WithinMap(t.focusOn15Position)
                ? []
                : [$"the tutorial's places lie within ±{MapExtent}"]);
        // One message covers the whole set, however many of the levels break the rule.
        yield return new("the five tutorial levels", t => t.TutorialLevels.Any(l => l.levelType == LevelType.None || l.noOfVessels < 1)
            ? ["each of tut10 to tut14 has a level kind and at least one vessel"]
            : []);
    }

    private static IEnumerable<ContentRule<CampaignLook>> LookRules()
    {
        yield return new("cloud regions' minima below their maxima", l => CloudRegionProblems(l.clouds));
        yield return new("cloud counts and spacing", l =>
            l.clouds.numberOfCloudOnMap >= 0 && l.clouds.numberOfCloudOutsideMap >= 0 && l.clouds.minmumDistaceBTcloud >= 0f &&
            l.clouds.minimumDistBtcloudOutside >= 0f && l.clouds.cloudDefualtSize > 0f
                ? []
                : ["cloud counts, spacings and size must not be negative (size above 0)"]);
        yield return new("the flight ends", l => FlightProblems(l));
        // CampaignLook.Curve reads the first two numbers of each point, so a point of another
        // length is refused here, as is an empty curve.
        yield return new("the spotlight's fades take time", l =>
            l.focusInterval > 0f && l.unfocusInterval > 0f && l.focusCurve.All(p => p.Length == 2) && l.unfocusCurve.All(p => p.Length == 2) &&
            l.focusCurve.Length > 0 && l.unfocusCurve.Length > 0 && l.indicatorSeconds > 0f && l.buttonAppearSeconds > 0f
                ? []
                : ["focusInterval, unfocusInterval, indicatorSeconds and buttonAppearSeconds above 0; curves of [time, value] points"]);
    }

    /// <summary>A region whose minimum is not below its maximum on an axis has no point outside its inner box.</summary>
    public static IEnumerable<string> CloudRegionProblems(CloudSettings c)
    {
        (string Name, float Min, float Max)[] axes =
        [
            ("region1 x", c.region1Min_x_value, c.region1Max_x_value), ("region1 y", c.region1Min_y_value, c.region1Max_y_value),
            ("region2 x", c.region2Min_x_value, c.region2Max_x_value), ("region2 y", c.region2Min_y_value, c.region2Max_y_value),
        ];
        // Written as a negated "all is well" so that NaN, for which both comparisons are false, is
        // reported too. A minimum of 0 with a maximum of 16 passes; 16 with 16 fails.
        foreach (var (name, min, max) in axes)
            if (!(min >= 0f && min < max)) yield return $"{name}: the minimum ({min}) must be 0 or more and below the maximum ({max})";
    }

    private static IEnumerable<string> FlightProblems(CampaignLook l)
    {
        // The negated comparison also refuses NaN, which "not above 0" written as a plain <= would
        // let through.
        if (!(l.animationDuration > 0f)) yield return "animationDuration must be above 0";
        // The shape is tested first because building the curve indexes each point's two numbers
        // and a short point would throw. Only a well-formed curve is evaluated, at a time far past
        // its points, and a NaN result counts as not reaching 1.
        if (l.flightCurve.Length == 0 || l.flightCurve.Any(p => p.Length != 2)) yield return "flightCurve is a list of [time, progress] points";
        else if (!(CampaignLook.Curve(l.flightCurve).Evaluate(float.MaxValue) >= 1f)) yield return "flightCurve must reach 1, or the newspapers never land";
    }

    // ---------------- checks across files ----------------

    private static IEnumerable<string> LocationsInOrder()
    {
        // Taken in the catalogue's own order, without sorting, so the ids 1, 2, 4, 3 are a fault
        // even though none is missing.
        int[] ids = Locations.All.Keys.ToArray();
        if (!ids.SequenceEqual(Enumerable.Range(1, 9))) yield return $"the file lists locations {string.Join(", ", ids)}, not 1 to 9";
        // Designed is sorted by id, so the tiers are judged against ids and not against the order
        // in the file.
        int[] tiers = Designed.Select(l => l.tierNo).ToArray();
        if (!tiers.SequenceEqual([1, 1, 1, 2, 2, 2, 3, 3, 3])) yield return $"tiers {string.Join(", ", tiers)}, not 1, 1, 1, 2, 2, 2, 3, 3, 3";
    }

    /// <summary>
    /// The map model reads only the owned location's list when it looks for what can be conquered.
    /// A link kept at one end would open the way in one direction only.
    /// </summary>
    private static IEnumerable<string> LinksBothWays()
    {
        foreach (StratLocParameters a in Locations.All.Values)
            foreach (int b in a.connectedStratLocs)
            {
                // Each link is looked at from the end that lists it, so a one-sided link is
                // reported once, with the location that has it named first.
                if (!Locations.All.TryGetValue(b, out StratLocParameters? other)) yield return $"location {a.stratLocId} links to {b}, which is not a location";
                else if (!other.connectedStratLocs.Contains(a.stratLocId)) yield return $"location {a.stratLocId} links to {b}, but {b} does not link back";
            }
    }

    private static IEnumerable<string> OneOilFieldEach()
    {
        foreach (StratLocParameters l in Locations.All.Values)
        {
            // The map model takes the first field whose location matches and gives 0 when there is
            // none, so a second field of the same location would not be found by that lookup.
            int n = OilFields.All.Values.Count(o => o.connectedStratLocId == l.stratLocId);
            if (n != 1) yield return $"location {l.stratLocId} has {n} oil fields";
        }
        // The count above starts from known locations and cannot see a field that points at an
        // unknown one; this loop finds those.
        foreach (OilFieldParameters o in OilFields.All.Values)
            if (!Locations.All.ContainsKey(o.connectedStratLocId)) yield return $"oil field {o.oilFieldId} belongs to {o.connectedStratLocId}, which is not a location";
    }

    private static IEnumerable<string> StoryInOrder()
    {
        int[] ids = StoryMissions.All.Keys.ToArray();
        if (!ids.SequenceEqual(Enumerable.Range(1, StoryMissionCount))) yield return $"the file lists story missions {string.Join(", ", ids)}, not 1 to {StoryMissionCount} in order";
        // Location 0 is accepted without a lookup, since the tutorial's location is not in the
        // Locations catalogue.
        foreach (StoryMissionParameters s in StoryMissions.All.Values)
            if (s.connectedStratLocId != 0 && !Locations.All.ContainsKey(s.connectedStratLocId))
                yield return $"story mission {s.storyMissionId} is at {s.connectedStratLocId}, which is neither the tutorial's location nor one of the table";
    }

    /// <summary>
    /// The level table's numbers: none negative, and a level offered (of one variant or more) takes a fleet of 1 to
    /// the starts every layout has, and has an enemy to fight unless it is a treasure hunt. That the variants and the
    /// enemies are those of the islands' layouts is a check of the levels (<see cref="LevelChecks"/>).
    /// </summary>
    public static IEnumerable<string> LevelCounts(IEnumerable<StratLocParameters> table)
    {
        foreach (StratLocParameters loc in table)
            foreach (LevelParameters l in loc.levelParameters)
            {
                string where = $"location {loc.stratLocId} {l.levelType}";
                if (l.noOfVariants < 0 || l.noOfVessels < 0 || l.noOfEnemyShips < 0 || l.noOfSubmarines < 0) yield return $"{where}: a negative count";
                // A level without variants is not offered, so its fleet and enemies may stay 0.
                // The test for negative counts comes before this skip and so covers such levels as
                // well.
                if (l.noOfVariants <= 0) continue;
                if (l.noOfVessels is < 1 or > LevelCatalog.MinPlayerLocations)
                    yield return $"{where}: {l.noOfVessels} vessels, a mission takes 1 to {LevelCatalog.MinPlayerLocations}";
                // Ships and submarines count together, so a level with 0 ships and 2 submarines
                // passes.
                if (l.noOfEnemyShips + l.noOfSubmarines == 0 && l.levelType != LevelType.TreasureHuntMission) yield return $"{where}: no enemy to fight";
            }
    }

    private static IEnumerable<string> LevelTableRows()
    {
        // When the file cannot be read this list is empty, and the check reports 0 data rows.
        IReadOnlyList<string[]> rows = LevelTable.Rows;
        // With nine locations this is 9 × 8 = 72 rows, the header not counted.
        int expected = Locations.All.Count * CSVReader.LevelsPerLocation;
        if (rows.Count != expected) yield return $"{rows.Count} data rows, not {expected}";
        // Uses the same division as the reader: index 10 is location index 1, slot 2, so location
        // 2's ConquerOilWellLocation, and is called row 12 because of the header and counting from
        // 1. Rows past the last location end the loop and show up only in the count above.
        for (int k = 0; k < rows.Count && k / CSVReader.LevelsPerLocation < Designed.Count; k++)
        {
            StratLocParameters loc = Designed[k / CSVReader.LevelsPerLocation];
            // A location with too few levels has no slot for this row; without the skip the next
            // line would index past its list.
            if (k % CSVReader.LevelsPerLocation >= loc.levelParameters.Count) continue;
            LevelType kind = loc.levelParameters[k % CSVReader.LevelsPerLocation].levelType;
            string[] r = rows[k];
            // Stricter than the reader, which accepts a shorter row and leaves the values of the
            // absent cells as they were.
            if (r.Length < 10) yield return $"row {k + 2} has {r.Length} cells, not 10";
            // The reader does not look at the two label cells, so a row moved by one place would
            // load without a fault into the wrong level. Comparing the labels with the place
            // written to reveals it. The length test comes first to protect the two indexed reads.
            if (r.Length < 2 || r[0] != loc.stratLocId.ToString(System.Globalization.CultureInfo.InvariantCulture) || r[1] != kind.ToString())
                yield return $"row {k + 2} is labelled '{string.Join(",", r.Take(2))}' but writes location {loc.stratLocId}'s {kind}";
        }
    }
}

/// <summary>The level table as a kind of content: the one CSV file it owns, and what reading it found.</summary>
public sealed class LevelTableKind(string path) : IContentKind
{
    /// <summary>
    /// Guards _problems and _rows. DesignLock may be held when this lock is taken, so code holding
    /// this one must not ask for CampaignContent.Designed.
    /// </summary>
    private readonly object _lock = new();
    private List<string> _problems = new();
    /// <summary>
    /// Null until the rows are first asked for; an empty list means they were read and there were
    /// none, or that the file could not be read.
    /// </summary>
    private List<string[]>? _rows;

    public string Kind => "level table";
    public string Path { get; } = path;
    public ContentLayout Layout => ContentLayout.Table;

    public string FullPath => System.IO.Path.Combine(AppPaths.ContentDir, Path);

    public IReadOnlyList<string> Problems
    {
        get
        {
            // Building the designed table runs ApplyTo, which sets _problems; without this the
            // list could be read before the CSV was. It stands outside the lock on purpose:
            // inside, the two locks would be taken in opposite orders and two threads could block
            // each other.
            _ = CampaignContent.Designed;
            lock (_lock) return _problems.ToArray();
        }
    }

    /// <summary>The table's data rows as cells, for the checks.</summary>
    public IReadOnlyList<string[]> Rows
    {
        get
        {
            // Reads the file separately from ApplyTo and keeps the rows even when the reader
            // refused them, so the checks can still describe a faulty table. A failed read is kept
            // as an empty list, and its message is left to ApplyTo.
            lock (_lock) return _rows ??= ReadText() is { } text ? new CSVReader().DataRows(text) : new List<string[]>();
        }
    }

    /// <summary>
    /// Backslashes are turned first, so campaign\levels.csv matches on either kind of path. Upper
    /// and lower case count as different.
    /// </summary>
    public bool Owns(string relativeFile) => string.Equals(relativeFile.Replace('\\', '/'), Path, StringComparison.Ordinal);

    /// <summary>Reads the file into the locations; a file that cannot be read, or has a fault, leaves them as they are.</summary>
    internal void ApplyTo(IReadOnlyList<StratLocParameters> table)
    {
        var problems = new List<string>();
        string? text = ReadText(problems);
        if (text != null)
        {
            var reader = new CSVReader { csvFile = text };
            // The reader checks all rows before it writes any, so false means the table is
            // untouched. The closing line added below tells which values are then in force.
            if (!reader.ReadLevelParameters(table, out List<string> faults))
            {
                problems.AddRange(faults);
                problems.Add($"the level table '{Path}' was not read; the locations keep the levels' values of their own file");
            }
        }
        foreach (string p in problems) Log.Error(p);
        // The finished list replaces the old one whole, so a reader of Problems sees one complete
        // result and not a list still being filled.
        lock (_lock) _problems = problems;
    }

    /// <summary>
    /// Gives null for the listed file and path errors, a missing file among them, and lets other
    /// exceptions through. The reason is recorded only when the caller passes a list.
    /// </summary>
    private string? ReadText(List<string>? problems = null)
    {
        try
        {
            return File.ReadAllText(FullPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problems?.Add($"the level table '{Path}' could not be read: {ex.Message}");
            return null;
        }
    }
}
