/*
 * Turns a GPU name into a score by looking for known substrings in it. Android picks the vendor by
 * testing the name in a fixed order, hands that vendor's rows to First, and writes family and
 * water settings to the caller's GraphicsSettings on the way; Apple uses plain tests and touches
 * no settings. The tables are only read, so the caller's record is the one thing that changes.
 * Since matching is by substring, order is part of the data: a longer pattern must come before a
 * shorter one it contains.
 */
using Driftmark.Game.State;

namespace Driftmark.Game.Environment;

/// <summary>
/// GPU scores by name for phones and tablets. Every test is a case-sensitive substring test; the first vendor that
/// matches decides, and inside a vendor the first row that matches gives the score. No row means no score.
/// </summary>
public static class GpuScoreTable
{
    /// <summary>
    /// Patterns are alternatives: one hit is enough for the row to apply. LowWater also lowers the
    /// water setting when the row is chosen.
    /// </summary>
    private readonly record struct Row(string[] Patterns, int Score, bool LowWater = false);

    /// <summary>
    /// Builds a row that leaves the water setting alone; rows that lower it call the constructor
    /// directly.
    /// </summary>
    private static Row R(int score, params string[] patterns) => new(patterns, score);

    private static readonly Row[] Adreno =
    [
        R(56046, "640"), R(81385, "630"), R(56046, "540"), R(31347, "530"), R(36316, "430"), R(20733, "420"), R(23276, "418"),
        R(18007, "330"), R(8161, "405"), R(10644, "320"), R(3838, "306"), R(4210, "305"), R(3998, "304"), R(3592, "302"),
        R(4969, "225"), R(500, "220", "205", "203", "200"),
    ];

    private static readonly (string Cores, Row[] Rows)[] MaliByCores =
    [
        ("MP20", [R(36347, "G71")]),
        ("MP18", [R(46610, "G72")]),
        ("MP12", [R(33190, "T880"), R(33740, "G72")]),
        ("MP10", [R(55154, "G76")]),
        ("MP8", [R(26964, "T760"), R(35210, "G71")]),
        ("MP6", [R(20244, "T760"), R(13791, "T628")]),
        ("MP4",
        [
            R(21057, "T880 MP4", "T880MP4"), R(9208, "T760 MP4", "T760MP4"), R(11984, "T628 MP4", "T628MP4"), R(12500, "T604 MP4", "T604MP4"),
            R(6250, "T720 MP4", "T720MP4"), R(5774, "T450 MP4", "T450MP4"), R(2747, "400 MP4", "400MP4"),
        ]),
        ("MP2",
        [
            R(10600, "T860 MP2", "T860MP2"), R(11318, "T830 MP2", "T830MP2"), R(7541, "T760 MP2", "T760MP2"), R(4392, "T720 MP2", "T720MP2"),
            R(2440, "400 MP2", "400MP2"),
        ]),
    ];

    /// <summary>
    /// Reached only when the name holds none of the core counts above, so "Mali-T880 MP3" scores
    /// 12000 here. A name with a listed count but no row under it gets null and does not fall back
    /// to these rows.
    /// </summary>
    private static readonly Row[] MaliWithoutCores =
    [
        R(2390, "400 MP", "400MP"), R(3000, "450 MP", "450MP"), R(6000, "T604", "T 604"), R(9931, "T624", "T 624"), R(6000, "T628", "T 628"),
        R(2645, "T720", "T 720"), R(7500, "T760", "T 760"), R(7000, "T830", "T 830"), R(9000, "T860", "T 860"), R(12000, "T880", "T 880"),
        R(500, "300", "200"),
    ];

    /// <summary>
    /// The MP rows stand before the plain ones: "SGX 544MP2" also contains "SGX 544", and with that
    /// row first it would score 2136 with low water instead of 6595.
    /// </summary>
    private static readonly Row[] PowerVrSgx =
    [
        R(11596, "SGX554MP4"), R(10862, "G6200", "G6 200"), R(8000, "SGX543MP4", "SGX 543MP4"), R(7000, "SGX543MP3", "SGX 543MP3"),
        R(5000, "SGX543MP2", "SGX 543MP2"), R(3000, "SGX545", "SGX 545"), R(6595, "SGX544MP2", "SGX 544MP2"),
        new(["SGX544", "SGX 544"], 2136, LowWater: true),
        new(["SGX540", "SGX535", "SGX531", "SGX530", "SGX 540", "SGX 535", "SGX 531", "SGX 530"], 500, LowWater: true),
    ];

    private static readonly Row[] PowerVrOther =
    [
        R(50604, "7XT"), R(31542, "GXA6850", "GXA 6850"), R(42686, "GT7600", "GT 7600"), R(23937, "GX6450", "GX 6450"),
        R(18258, "G6430", "G 6430"), R(17500, "GX6250", "GX 6250"), R(15933, "G6400", "G6 400"),
    ];

    private static readonly Row[] Nvidia =
        [R(57697, "X1"), R(37318, "K1"), R(14858, "Tegra4", "Tegra 4"), R(2445, "Tegra3", "Tegra 3"), R(1000, "Tegra2", "Tegra 2")];

    private static readonly Row[] Vivante =
    [
        R(2591, "GC7000UL", "GC 7000UL", "GC7000 UL", "GC 7000 UL"), R(3500, "GC4000", "GC 4000"), R(1200, "GC2000", "GC 2000"),
        R(2300, "GC1000", "GC 1000"), R(1000, "GC800", "GC 800"),
    ];

    private static bool Has(string name, params string[] patterns)
    {
        foreach (string p in patterns)
            if (name.Contains(p, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Null means that no row matched and the record was left as it was.
    /// </summary>
    private static int? First(string name, Row[] rows, GraphicsSettings record)
    {
        foreach (Row row in rows)
        {
            if (!Has(name, row.Patterns)) continue;
            if (row.LowWater) record.waterSetting = WaterSetting.LowQualityWater;
            return row.Score;
        }
        return null;
    }

    /// <summary>Scores an Android GPU name and sets the family flags on the record; null where the table has no row.</summary>
    public static int? Android(string name, GraphicsSettings record)
    {
        if (Has(name, "Adreno")) return First(name, Adreno, record);
        if (Has(name, "Mali", "MALI"))
        {
            // Set before the rows are searched, so a Mali name without a row returns null but
            // keeps the flag.
            record.isMaliGPU = true;
            // A core count, tested from the largest (MP2 is a part of MP20), confines the search to its own rows.
            foreach (var (cores, rows) in MaliByCores)
                if (name.Contains(cores, StringComparison.Ordinal)) return First(name, rows, record);
            return First(name, MaliWithoutCores, record);
        }
        if (Has(name, "PowerVR"))
        {
            record.powerVRCard = true;
            return First(name, Has(name, "SGX") ? PowerVrSgx : PowerVrOther, record);
        }
        // Cherry is tested first, then Bay; other Intel names get 13000, so this branch never
        // gives null.
        if (Has(name, "Intel")) return Has(name, "Cherry") ? 20315 : Has(name, "Bay") ? 14538 : 13000;
        // Stands before the GeForce test, so a name with both words is scored from the Nvidia rows
        // or gets null, not 10000.
        if (Has(name, "NVIDIA")) return First(name, Nvidia, record);
        if (Has(name, "Vivante", "GC")) return First(name, Vivante, record);
        if (Has(name, "GeForce", "GEFORCE", "Radeon", "RADEON", "OpenGL ES")) return 10000;
        if (Has(name, "Imagination")) return 2000;
        if (Has(name, "Immersion", "Bluestacks", "Rogue")) return 2000;
        if (Has(name, "VideoCore")) return 2500;
        return null;
    }

    /// <summary>Scores an Apple GPU name; null for a name without "Apple".</summary>
    public static int? Apple(string name)
    {
        if (!Has(name, "Apple", "APPLE")) return null;
        if (Has(name, "A6")) return 5000;
        if (Has(name, "A7")) return 7000;
        if (Has(name, "A8")) return 9000;
        if (Has(name, "A9")) return 16000;
        if (Has(name, "A5", "A4", "A3")) return 3000;
        // Two-digit chips land here: in "Apple A12" the A is followed by 1, so no pattern above
        // matches.
        return 20000;
    }
}
