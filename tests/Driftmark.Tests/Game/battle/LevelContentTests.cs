using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Battle;

/// <summary>Every level file loads, keeps every rule, and names only classes the game has records for.</summary>
public class LevelContentTests : EngineTest
{
    [Fact]
    public void Every_level_scene_has_a_file_that_loads_without_problems()
    {
        ContentLoad<string, LevelFile> load = LevelCatalog.Catalog.Load(LevelCatalog.Catalog.FullPath);
        Assert.True(load.Problems.Count == 0, string.Join("\n", load.Problems));
        Assert.Equal(LevelScenes.Names.OrderBy(n => n), load.Records.Keys.OrderBy(n => n));
        string[] crossProblems = LevelCatalog.Checks().SelectMany(c => c.Run().Select(p => $"{c.Name}: {p}")).ToArray();
        Assert.True(crossProblems.Length == 0, string.Join("\n", crossProblems));
    }

    [Fact]
    public void The_first_island_has_a_layout_for_every_mission_kind_but_the_story()
    {
        LevelFile runway = LevelCatalog.Get(LevelScenes.RunwaySingle)!;
        LevelType[] kinds = Enum.GetValues<LevelType>().Where(t => t is not LevelType.None and not LevelType.StoryMission).ToArray();
        Assert.Equal(8, kinds.Length);
        foreach (LevelType kind in kinds) Assert.Contains(runway.layouts, l => l.levelType == kind);
    }
}
