/*
 * Tests the vessel class files and the catalog that reads them. The shipped files must load
 * without problems and convert depths in feet to negative heights in metres. The refusal tests
 * start from a good file, damage one value in memory and expect the parser to return no record and
 * at least one reason. The last test loads a temporary folder to show that bad files are logged
 * without stopping the good ones.
 */
using System.Text.Json.Nodes;
using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat;

public class VesselContentTests : GameTest
{
    private static string VesselFolder => Path.Combine(AppPaths.ContentDir, VesselClassCatalog.Folder);

    [Fact]
    public void Every_vessel_file_loads_and_passes_every_rule()
    {
        string[] files = Directory.GetFiles(VesselFolder, "*.json");
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            Assert.True(VesselClassCatalog.Catalog.TryLoadFile(file, out VesselClassInfo? info, out List<string> problems),
                $"{Path.GetFileName(file)}: {string.Join("; ", problems)}");
            Assert.NotNull(info);
        }
        // The folder load is checked separately from the single files: equal counts show that no
        // file was skipped and no two files claimed the same class.
        IReadOnlyDictionary<VesselClass, VesselClassInfo> all = VesselClassCatalog.Catalog.Load(VesselFolder).Records;
        Assert.Equal(files.Length, all.Count);
        Assert.Equal(VesselType.Submarine, all[VesselClass.TenchClass].vesselType);
        Assert.Equal(VesselType.Ship, all[VesselClass.FlowerClass].vesselType);
    }

    [Fact]
    public void Depths_in_feet_become_heights_below_the_surface()
    {
        VesselClassInfo tench = VesselClassCatalog.Catalog.Load(VesselFolder).Records[VesselClass.TenchClass];
        // 400 feet times 0.3048 gives a height of about -121.92 metres.
        Assert.Equal(-400f * 0.3048f, tench.FloodedY, 1e-3f);
        Assert.True(tench.SurfacedY > tench.SubmergedY && tench.SubmergedY > tench.FloodedY);
    }

    /// <summary>
    /// Each row holds a dotted path into the Tench file and the JSON text to put there, so string
    /// values carry their own quotes. The submerged depth of 500 feet, for example, lies below the
    /// flooded depth of 400 and breaks the required order.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "hull.lengthMetres", "-5" },
        { "hull.draughtMetres", "40" },
        { "depthFeet.submerged", "500" },
        { "ballast.tanksLongTons", "100" },
        { "vesselType", "\"Hovercraft\"" },
        { "vesselClass", "\"None\"" },
        { "handling.thrustNewtons", "0" },
        { "handling.turningCircleMetres", "0" },
        { "handling.pitchPid.outputLimit", "0" },
        { "weapons.torpedoFireIntervalSeconds", "0" },
        { "lodDistances", "[800, 200]" },
        { "scopeZoomLevels", "[[35, 1, 5000]]" },
        { "handling.centerOfMassOffset", "[0, 1]" },
        { "detection.visibilityDepthCurve", "[]" },
        { "unexpectedField", "1" },
        { "look.style", "\"boat\"" },
        { "look.sail", "[0.5, 0.1]" },
        { "look.sail", "[0.5, 0.1, 0.3]" },
        { "look.blocks", "[[0.2, 0.5]]" },
        { "look.hullColor", "\"teal\"" },
        { "look", "null" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_class_is_refused_with_a_reason(string path, string json)
    {
        JsonNode root = JsonNode.Parse(File.ReadAllText(Path.Combine(VesselFolder, "TenchClass.json")))!;
        string[] parts = path.Split('.');
        JsonNode node = root;
        // Walks to the parent of the last path part. The nodes are references into root, so the
        // assignment below changes the tree that is then serialised.
        foreach (string p in parts[..^1]) node = node[p]!;
        // The indexer also adds a key that is absent, which is how the unexpectedField row works.
        node[parts[^1]] = JsonNode.Parse(json);
        Assert.False(VesselClassCatalog.Catalog.TryParse(root.ToJsonString(), out VesselClassInfo? info, out List<string> problems));
        Assert.Null(info);
        Assert.NotEmpty(problems);
    }

    [Fact]
    public void A_damaged_file_is_logged_and_skipped_while_the_others_load()
    {
        string dir = Path.Combine(DataDir, "vessels");
        Directory.CreateDirectory(dir);
        File.Copy(Path.Combine(VesselFolder, "FlowerClass.json"), Path.Combine(dir, "FlowerClass.json"));
        // The text stops after a comma, so it is not valid JSON and fails before any rule is
        // applied.
        File.WriteAllText(Path.Combine(dir, "TenchClass.json"), "{ \"vesselClass\": \"TenchClass\", ");
        // Good content under a wrong name: the file name must match the class inside it, so this
        // copy is refused and only the first one supplies the record.
        File.Copy(Path.Combine(VesselFolder, "FlowerClass.json"), Path.Combine(dir, "Misnamed.json"));
        IReadOnlyDictionary<VesselClass, VesselClassInfo> all = VesselClassCatalog.Catalog.Load(dir).Records;
        Assert.Equal(new[] { VesselClass.FlowerClass }, all.Keys);
        Assert.True(Log.Contains("TenchClass.json"));
        Assert.True(Log.Contains("must be named FlowerClass.json"));
    }
}
