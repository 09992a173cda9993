using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

/// <summary>
/// The story levels as content: their terms, the names their lessons look up, and what each lesson reads of its
/// layout, checked over every story layout so that no lesson reaches for a vessel, checkpoint or object that is not there.
/// </summary>
public static class StoryLevels
{
    /// <summary>The seaport's drilling well, whose pillars level 10 takes off the terrain layer for a while.</summary>
    public const string DrillingWellPillars = "DrillingWell_Pillars";

    /// <summary>The layout's child that holds its failure checkpoint (level 10's detection).</summary>
    public const string FailureCheckPointName = "FailureCheckPoint";

    public const string MapTerm1 = "TUTORIAL/_MAP_TUT1";
    public const string MapTerm2 = "TUTORIAL/_MAP_TUT2";
    public const string MapTerm3 = "TUTORIAL/_MAP_TUT3";
    public const string MapTerm4 = "TUTORIAL/_MAP_TUT4";

    /// <summary>Story levels of the tutorial's scene; the two after them are played on the first island.</summary>
    public const int LastInTutorialScene = 14, Last = 16;

    public static readonly ContentCatalog<string, TermRecord> Terms = new("story term", "terms/story.json", ContentLayout.Table, t => t.Key,
        [
            new ContentRule<TermRecord>("a story key", t => t.Key is not null && (t.Key.StartsWith("STORY/", StringComparison.Ordinal) || t.Key.StartsWith("TUTORIAL/", StringComparison.Ordinal))
                ? [] : [$"'{t.Key}' does not start with STORY/ or TUTORIAL/"]),
            new ContentRule<TermRecord>("an English text", t => string.IsNullOrWhiteSpace(t.English) ? [$"{t.Key} has no English text"] : []),
        ]);

    /// <summary>Puts the story's texts into the localisation (again only when it was emptied since).</summary>
    public static void LoadTerms()
    {
        if (Localization.TryGet(MapTerm1, out _)) return;
        foreach (TermRecord t in Terms.All.Values) Localization.SetTerm("English", t.Key, t.English);
    }

    /// <summary>What a lesson reads of its layout.</summary>
    /// <param name="CheckPoints">checkpoints its steps reach</param>
    /// <param name="Enemies">enemies it names</param>
    /// <param name="Inactive">enemies it brings in, which must start inactive</param>
    /// <param name="Scripted">steps it completes itself: their checkpoints wait for it (code-controlled)</param>
    /// <param name="DeckGunShips">enemies it watches fire their deck guns</param>
    /// <param name="Submarines">enemies that must be submarines</param>
    public sealed record Lesson(int CheckPoints, int Enemies, int[] Inactive, int[] Scripted, int[] DeckGunShips, int[] Submarines,
        bool FailureCheckPoint = false, bool EscortPath = false, bool Pillars = false);

    /// <summary>The lessons by story level; 15 and 16 have none.</summary>
    public static readonly IReadOnlyDictionary<int, Lesson> Lessons = new Dictionary<int, Lesson>
    {
        [1] = new(9, 4, [0, 1, 2, 3], [2, 3, 4], [], []),
        [2] = new(10, 0, [], [], [], []),
        [3] = new(14, 3, [1, 2], [3, 7, 12], [], [1]),
        [4] = new(5, 2, [], [4], [0], []),
        [5] = new(9, 0, [], [2, 3, 5, 6, 8], [], []),
        [6] = new(11, 2, [], [3, 7, 8, 9], [0], []),
        [7] = new(15, 1, [], [6], [0], []),
        [8] = new(4, 1, [], [2, 3], [0], []),
        [9] = new(7, 2, [], [3, 6], [], []),
        [10] = new(8, 2, [1], [3, 4], [], [], FailureCheckPoint: true, Pillars: true),
        [11] = new(1, 1, [], [], [], [], FailureCheckPoint: true),
        [12] = new(1, 2, [], [], [], [], FailureCheckPoint: true, EscortPath: true),
        [13] = new(7, 2, [], [4, 5], [], []),
        [14] = new(6, 5, [], [4, 5], [], []),
    };

    /// <summary>The rule run on every level file: each story layout holds what its lesson reads, and speaks in terms.</summary>
    public static IEnumerable<string> LayoutProblems(LevelFile level)
    {
        for (int i = 0; i < level.layouts.Length; i++)
        {
            LayoutInfo layout = level.layouts[i];
            if (layout.levelType != LevelType.StoryMission) continue;
            string where = $"layout {i} (story level {layout.storyId})";
            foreach (string p in LayoutProblems(level, layout)) yield return $"{where}: {p}";
        }
    }

    private static IEnumerable<string> LayoutProblems(LevelFile level, LayoutInfo layout)
    {
        int id = layout.storyId;
        string scene = id <= LastInTutorialScene ? LevelScenes.Tutorial : LevelScenes.RunwaySingle;
        if (id is < 1 or > Last) yield return $"story level {id} is not one of 1 to {Last}";
        else if (level.sceneName != scene) yield return $"story level {id} is played in '{scene}', not '{level.sceneName}'";
        foreach (CheckPointInfo c in layout.checkPoints.Append(layout.failureCheckPoint).OfType<CheckPointInfo>())
            if (c.messageType != CheckPointMessageType.None && c.messageId.Length == 0) yield return "a story message is a term (messageId), not a text";
        if (!Lessons.TryGetValue(id, out Lesson? lesson)) yield break;

        if (layout.checkPoints.Length < lesson.CheckPoints) yield return $"its lesson reaches checkpoint {lesson.CheckPoints - 1}, and it has {layout.checkPoints.Length}";
        if (layout.enemies.Length < lesson.Enemies) yield return $"its lesson names enemy {lesson.Enemies - 1}, and it has {layout.enemies.Length}";
        for (int s = 0; s < layout.checkPoints.Length; s++)
        {
            bool waits = layout.checkPoints[s].checkPointType is CheckPointType.CodeControlled or CheckPointType.None;
            if (lesson.Scripted.Contains(s) && !waits) yield return $"checkpoint {s} is done by its lesson, so it must wait for it (CodeControlled)";
            if (!lesson.Scripted.Contains(s) && waits) yield return $"checkpoint {s} is not done by its lesson and would never trigger";
        }
        foreach (int e in lesson.Inactive)
            if (e < layout.enemies.Length && layout.enemies[e].startingState) yield return $"enemy {e} is brought in by its lesson and must start inactive";
        for (int e = 0; e < layout.enemies.Length; e++)
            if (!layout.enemies[e].startingState && !lesson.Inactive.Contains(e)) yield return $"enemy {e} starts inactive and its lesson never brings it in";
        foreach (int e in lesson.Submarines)
            if (e < layout.enemies.Length && !GamePlayManager.IsSubmarineClass(layout.enemies[e].vesselClass)) yield return $"enemy {e} must be a submarine";
        foreach (int e in lesson.DeckGunShips)
            if (e < layout.enemies.Length && !HasDeckGun(layout.enemies[e].vesselClass)) yield return $"enemy {e} must be a ship with a deck gun";
        if (lesson.FailureCheckPoint && layout.failureCheckPoint == null) yield return $"its lesson shows a failure checkpoint ('{FailureCheckPointName}'), and it has none";
        if (lesson.EscortPath && layout.escortPath is not { points.Length: > 0 }) yield return $"its lesson's liner sails the layout's escortPath, and it has none";
        if (lesson.Pillars && !level.objects.Any(o => o.name == DrillingWellPillars && o.mark == SceneMarkKind.DrillingWell))
            yield return $"its lesson needs the scene's drilling well '{DrillingWellPillars}'";
    }

    /// <summary>Whether the class is a ship that carries a gun (its look gives it one).</summary>
    private static bool HasDeckGun(VesselClass c) =>
        !GamePlayManager.IsSubmarineClass(c) && VesselClassCatalog.All.TryGetValue(c, out VesselClassInfo? info) && info.look.guns.Length > 0;

    /// <summary>The checks across the scenes and the terms.</summary>
    public static IEnumerable<ContentCheck> Checks()
    {
        yield return new ContentCheck("every story level is laid out once", () => EveryStoryLevelOnce(LevelCatalog.All.Values));
        yield return new ContentCheck("every story message has a text", () => EveryMessageHasText(LevelCatalog.All.Values, Terms.All.Keys.ToHashSet()));
    }

    /// <summary>Each story level 1 to 16 has exactly one layout among the level files.</summary>
    public static IEnumerable<string> EveryStoryLevelOnce(IEnumerable<LevelFile> levels)
    {
        var ids = levels.SelectMany(l => l.layouts.Where(x => x.levelType == LevelType.StoryMission).Select(x => (l.sceneName, x.storyId))).ToList();
        for (int id = 1; id <= Last; id++)
        {
            int n = ids.Count(x => x.storyId == id);
            if (n != 1) yield return $"story level {id} has {n} layouts";
        }
    }

    /// <summary>Every message term a layout names, and the map lessons' four, is one of the terms.</summary>
    public static IEnumerable<string> EveryMessageHasText(IEnumerable<LevelFile> levels, IReadOnlySet<string> terms)
    {
        foreach (LevelFile level in levels)
            foreach (LayoutInfo layout in level.layouts)
                foreach (CheckPointInfo c in layout.checkPoints.Append(layout.failureCheckPoint).OfType<CheckPointInfo>())
                    if (c.messageId.Length > 0 && !terms.Contains(c.messageId))
                        yield return $"{level.sceneName} {layout.levelType} {layout.storyId}: '{c.messageId}' has no text in {Terms.Path}";
        foreach (string term in new[] { MapTerm1, MapTerm2, MapTerm3, MapTerm4 })
            if (!terms.Contains(term)) yield return $"the map lesson's '{term}' has no text";
    }
}
