/*
 * Tests the level files from both sides: the files on disk must load cleanly, and a damaged one
 * must be refused with a reason. The first class loads the whole folder and then runs the checks
 * that compare files with each other. The second takes the first island's text, changes one member
 * of its JSON tree and passes the result to the catalog's parser, reading only the problems.
 * Nothing is written back to disk.
 */
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Battle;

/// <summary>Every level file loads, keeps every rule, and names only classes the game has records for.</summary>
public class LevelContentTests : GameTest
{
    [Fact]
    public void Every_level_scene_has_a_file_that_loads_without_problems()
    {
        // Loads the folder again instead of using the records already held, because the list of
        // problems comes with the load.
        ContentLoad<string, LevelFile> load = LevelCatalog.Catalog.Load(LevelCatalog.Catalog.FullPath);
        Assert.True(load.Problems.Count == 0, string.Join("\n", load.Problems));
        // Comparing the sorted names catches both a scene without a file and a file that belongs
        // to no scene.
        Assert.Equal(LevelScenes.All.OrderBy(n => n), load.Records.Keys.OrderBy(n => n));
        string[] crossProblems = LevelCatalog.Checks().SelectMany(c => c.Run().Select(p => $"{c.Name}: {p}")).ToArray();
        Assert.True(crossProblems.Length == 0, string.Join("\n", crossProblems));
    }

    [Fact]
    public void The_first_island_has_a_layout_for_every_mission_kind_but_the_story()
    {
        LevelFile runway = LevelCatalog.Get(LevelScenes.RunwaySingle)!;
        LevelType[] kinds = Enum.GetValues<LevelType>().Where(t => t is not LevelType.None and not LevelType.StoryMission).ToArray();
        // Pins the number of kinds, so a new LevelType value fails here and gets a decision about
        // its layout.
        Assert.Equal(8, kinds.Length);
        foreach (LevelType kind in kinds) Assert.Contains(runway.layouts, l => l.levelType == kind);
    }
}

/// <summary>The rules of level files catch what would break a mission, each with its reason.</summary>
public class LevelRuleTests : GameTest
{
    /// <summary>
    /// Kept as text, not as a tree: each call to ProblemsWith parses its own, so one test's edit
    /// cannot reach another.
    /// </summary>
    private static readonly string Runway = File.ReadAllText(Path.Combine(LevelCatalog.Catalog.FullPath, LevelScenes.RunwaySingle + ".json"));

    /// <summary>The first island's file with one member of one layout (or of the file) replaced.</summary>
    private static List<string> ProblemsWith(Action<System.Text.Json.Nodes.JsonObject> edit)
    {
        // The parser throws on comments unless told to skip them. They are gone from the text that
        // goes on to the catalog.
        var doc = (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(Runway,
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        edit(doc);
        // The returned flag and record are dropped, as the tests judge by the problems alone.
        LevelCatalog.Catalog.TryParse(doc.ToJsonString(), out _, out List<string> problems);
        return problems;
    }

    /// <summary>
    /// Takes the first layout of the kind and throws if there is none, so a row naming an absent
    /// kind fails before any edit.
    /// </summary>
    private static System.Text.Json.Nodes.JsonObject Layout(System.Text.Json.Nodes.JsonObject doc, string type) =>
        doc["layouts"]!.AsArray().Select(l => l!.AsObject()).First(l => (string?)l["levelType"] == type);

    /// <summary>
    /// The columns are the layout's kind, a dotted path inside it, the JSON to put there and a
    /// fragment of the reason. A number in the path is an array index.
    /// </summary>
    public static TheoryData<string, string, string, string> Breakages => new()
    {
        { "ConquerStrategicLocation", "checkPoints.1.vesselDeaths", "[\"enemy:0\", \"enemy:7\"]", "is not a vessel of the layout" },
        { "ConquerStrategicLocation", "checkPoints.1.nValue", "4", "nValue 4 of 1" },
        { "ConquerStrategicLocation", "checkPoints.3.area", "\"Nowhere\"", "area 'Nowhere'" },
        { "ConquerStrategicLocation", "checkPoints.0.target", "\"player:9\"", "target 'player:9'" },
        { "ConquerStrategicLocation", "checkPoints.0.checkPointType", "\"TimeTrigger\"", "must slide the HUD in" },
        { "TreasureHuntMission", "enemies.0.patrolPath", "\"Lost\"", "patrols 'Lost'" },
        { "TreasureHuntMission", "patrolPaths.0.points", "[]", "has no points" },
        { "ConquerStrategicLocation", "enemies.0.location.position", "[300, 420]", "starts on" },
        { "ConquerStrategicLocation", "playerFleetLocations", "[{ \"position\": [0, -1200] }]", "1 player locations" },
        { "ConquerStrategicLocation", "enemies.0.location.position", "[9000, 0]", "outside the terrain" },
        { "ConvoyAmbush", "failureCheckPoint.isfailureCheckPoint", "false", "must be marked isfailureCheckPoint" },
        { "ConvoyAmbush", "failureCheckPoint.messageType", "\"None\"", "must be message-triggered with a message" },
        { "ConvoyAmbush", "enemies", "[]", "the convoy is the first enemy" },
        { "ConvoyEscort", "escortPath.points", "[]", "escortPath with points" },
        { "BreakOutMission", "failureCheckPoint", "null", "needs a failure checkpoint" },
        { "BreakOutMission", "checkPoints.1.target", "\"\"", "the point to break out to" },
        { "DefendStrategicLocation", "checkPoints.1.triggerTime", "0", "positive triggerTime" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_layout_is_refused_with_its_reason(string type, string path, string json, string reason)
    {
        List<string> problems = ProblemsWith(doc =>
        {
            System.Text.Json.Nodes.JsonNode node = Layout(doc, type);
            string[] parts = path.Split('.');
            // Walks to the parent of the last part. For "checkPoints.1.vesselDeaths" it ends at
            // the second checkpoint, whose vesselDeaths is then replaced.
            for (int i = 0; i < parts.Length - 1; i++)
                node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
            // The text "null" parses to a C# null, which the assignment stores as a JSON null; the
            // missing failure checkpoint relies on this.
            System.Text.Json.Nodes.JsonNode? value = System.Text.Json.Nodes.JsonNode.Parse(json);
            // A closing number replaces an array element, a closing name sets a member of an
            // object.
            if (int.TryParse(parts[^1], out int last)) node[last] = value;
            else node[parts[^1]] = value;
        });
        Assert.Contains(problems, p => p.Contains(reason, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("sceneName", "\"10_Nowhere\"", "is not one of the level scenes")]
    [InlineData("terrainManager.maxdepth", "150", "must be negative")]
    [InlineData("terrain.cells", "400", "use 8 to 250")]
    [InlineData("terrain.islands.0.featureSize", "0", "needs a featureSize")]
    public void A_broken_scene_is_refused_with_its_reason(string path, string json, string reason)
    {
        List<string> problems = ProblemsWith(doc =>
        {
            // Paths start at the root of the file here, so a single part such as "sceneName" skips
            // the loop and is set on the document itself.
            System.Text.Json.Nodes.JsonNode node = doc;
            string[] parts = path.Split('.');
            for (int i = 0; i < parts.Length - 1; i++)
                node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
            node[parts[^1]] = System.Text.Json.Nodes.JsonNode.Parse(json);
        });
        Assert.Contains(problems, p => p.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_member_or_a_class_the_game_has_no_record_of_is_caught()
    {
        // Assigning to a name the layout lacks adds it, so the correctly spelt member is still
        // there and the problem can only come from the extra one.
        List<string> misspelt = ProblemsWith(doc => Layout(doc, "ConvoyAmbush")["convoyHelth"] = 10);
        Assert.NotEmpty(misspelt);
        List<string> none = ProblemsWith(doc => Layout(doc, "ConvoyAmbush")["enemies"]![0]!["vesselClass"] = "Dreadnought");
        Assert.NotEmpty(none);
        // The unedited file draws no problem, which shows that those found by the other tests come
        // from their edits.
        Assert.Empty(ProblemsWith(_ => { }));
    }
}
