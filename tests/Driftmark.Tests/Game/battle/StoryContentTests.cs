/*
 * Checks the story layouts in the scene files and the validation that guards them. The breakage
 * tests parse a scene file into an editable JSON tree, change one thing, and pass the tree back as
 * text to the level catalog, whose list of problems must then contain the expected reason. The
 * other tests work on levels the catalog has already loaded, passing altered lists of files or
 * terms to the story checks, and on the story texts in the localisation.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Driftmark.Engine;
using Driftmark.Game.Battle;

namespace Driftmark.Tests.Game.Battle;

/// <summary>The story layouts hold what their lessons read; each way of breaking one is caught with its reason.</summary>
public class StoryContentTests : EngineTest
{
    /// <summary>
    /// Without this option the parser throws on a comment in a scene file.
    /// </summary>
    private static readonly JsonDocumentOptions Comments = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Reads the file from disk on each call, so a test can edit the tree it gets without affecting
    /// another.
    /// </summary>
    private static JsonObject SceneFile(string scene) =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(LevelCatalog.Catalog.FullPath, scene + ".json")), documentOptions: Comments)!;

    /// <summary>
    /// Returns the live node inside the document, so an edit to it shows when the document is
    /// written out again. Throws if no story layout has this id.
    /// </summary>
    private static JsonObject Story(JsonObject doc, int id) =>
        doc["layouts"]!.AsArray().Select(l => l!.AsObject()).First(l => (string?)l["levelType"] == "StoryMission" && (int?)l["storyId"] == id);

    private static List<string> ProblemsOf(JsonObject doc)
    {
        LevelCatalog.Catalog.TryParse(doc.ToJsonString(), out _, out List<string> problems);
        return problems;
    }

    /// <summary>
    /// Each row holds a story id, a dotted path inside its layout, the change, and part of the
    /// expected problem. The change is either the word remove or JSON text, which is why string
    /// values carry their own escaped quotes.
    /// </summary>
    public static TheoryData<int, string, string, string> Breakages => new()
    {
        { 1, "enemies.3", "remove", "names enemy 3" },
        { 1, "enemies.0.startingState", "true", "enemy 0 is brought in by its lesson and must start inactive" },
        { 4, "enemies.1.startingState", "false", "enemy 1 starts inactive and its lesson never brings it in" },
        { 1, "checkPoints.2.checkPointType", "\"TimeTrigger\"", "checkpoint 2 is done by its lesson" },
        { 1, "checkPoints.5.checkPointType", "\"CodeControlled\"", "checkpoint 5 is not done by its lesson and would never trigger" },
        { 7, "checkPoints.14", "remove", "reaches checkpoint 14" },
        { 3, "enemies.1.vesselClass", "\"FlowerClass\"", "enemy 1 must be a submarine" },
        { 4, "enemies.0.vesselClass", "\"FishingBoat1Class\"", "enemy 0 must be a ship with a deck gun" },
        { 10, "failureCheckPoint", "remove", "shows a failure checkpoint ('FailureCheckPoint')" },
        { 12, "escortPath", "remove", "escortPath" },
        { 14, "enemies.4", "remove", "names enemy 4" },
        { 2, "checkPoints.0.messageId", "\"\"", "a story message is a term" },
        { 5, "storyId", "15", "story level 15 is played in '1_RunwaySingle'" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_story_layout_that_a_lesson_would_read_past_is_refused_with_its_reason(int story, string path, string json, string reason)
    {
        JsonObject doc = SceneFile(LevelScenes.Tutorial);
        JsonNode node = Story(doc, story);
        string[] parts = path.Split('.');
        // Walks to the parent of the last part, reading numbers as array indexes and the rest as
        // property names: "enemies.0.startingState" stops at the first enemy, leaving
        // "startingState" to be changed.
        for (int i = 0; i < parts.Length - 1; i++) node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
        string last = parts[^1];
        if (json == "remove")
        {
            // Removing an array item moves the later ones down, so the index named in the path
            // goes missing only if it was the last.
            if (int.TryParse(last, out int at)) node.AsArray().RemoveAt(at);
            else node.AsObject().Remove(last);
        }
        else if (int.TryParse(last, out int at)) node[at] = JsonNode.Parse(json);
        else node[last] = JsonNode.Parse(json);
        List<string> problems = ProblemsOf(doc);
        // Other problems may be reported beside the expected one; the whole list is shown when the
        // test fails.
        Assert.True(problems.Any(p => p.Contains(reason, StringComparison.Ordinal)), string.Join("\n", problems));
    }

    [Fact]
    public void The_seaport_without_its_drilling_well_leaves_level_10_without_the_pillars_it_moves()
    {
        JsonObject doc = SceneFile(LevelScenes.Tutorial);
        JsonArray objects = doc["objects"]!.AsArray();
        objects.Remove(objects.First(o => (string?)o!["name"] == StoryLevels.DrillingWellPillars));
        Assert.Contains(ProblemsOf(doc), p => p.Contains("story level 10", StringComparison.Ordinal) && p.Contains(StoryLevels.DrillingWellPillars, StringComparison.Ordinal));
        // The unedited scenes must report nothing, which ties the problem above to the removed
        // object.
        Assert.Empty(ProblemsOf(SceneFile(LevelScenes.Tutorial)));
        Assert.Empty(ProblemsOf(SceneFile(LevelScenes.RunwaySingle)));
    }

    [Fact]
    public void Every_story_level_has_one_layout_in_its_scene_and_every_message_a_text()
    {
        LevelFile[] files = LevelCatalog.All.Values.ToArray();
        Assert.Empty(StoryLevels.EveryStoryLevelOnce(files));
        // A separate set, so the removals further down leave the story terms themselves untouched.
        var terms = StoryLevels.Terms.All.Keys.ToHashSet();
        Assert.Empty(StoryLevels.EveryMessageHasText(files, terms));
        Assert.All(StoryLevels.Lessons.Keys, id => Assert.InRange(id, 1, StoryLevels.LastInTutorialScene));

        // A second layout of a level, a level with none, and a term that is not there are each reported.
        LevelFile seaport = LevelCatalog.Get(LevelScenes.Tutorial)!;
        LayoutInfo first = seaport.layouts.First(l => l.storyId == 1);
        // Makes a changed copy with the first level's layout appended; the catalog's own file
        // keeps its layouts.
        LevelFile doubled = seaport with { layouts = seaport.layouts.Append(first).ToArray() };
        // The copy takes the seaport's place; with both in the list, level 1 would count 3 layouts
        // instead of 2.
        Assert.Contains("story level 1 has 2 layouts", StoryLevels.EveryStoryLevelOnce(files.Where(f => f != seaport).Append(doubled)));
        Assert.Contains("story level 16 has 0 layouts", StoryLevels.EveryStoryLevelOnce(files.Where(f => f.sceneName != LevelScenes.RunwaySingle)));
        terms.Remove("STORY/L01_03");
        terms.Remove(StoryLevels.MapTerm2);
        List<string> missing = StoryLevels.EveryMessageHasText(files, terms).ToList();
        Assert.Contains(missing, m => m.Contains("'STORY/L01_03'", StringComparison.Ordinal));
        Assert.Contains(missing, m => m.Contains(StoryLevels.MapTerm2, StringComparison.Ordinal));
    }

    [Fact]
    public void The_story_terms_load_into_the_localisation_with_english_texts_of_their_own()
    {
        Assert.Empty(StoryLevels.Terms.Problems);
        StoryLevels.LoadTerms();
        foreach (string t in new[] { StoryLevels.MapTerm1, StoryLevels.MapTerm2, StoryLevels.MapTerm3, StoryLevels.MapTerm4, "STORY/L10_FAIL" })
        {
            Assert.True(Localization.TryGet(t, out string text), t);
            Assert.False(string.IsNullOrWhiteSpace(text));
            // Catches a term that is merely echoed back as its own text, which the two checks
            // above would accept.
            Assert.NotEqual(t, text);
        }
    }
}
