using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

/// <summary>
/// What one campaign island offers, as the level table of the campaign map gives it per location: its tier, and for
/// each of the eight mission kinds how many variants its scene holds, how many vessels the player takes and how many
/// enemy ships and submarines the briefing announces. The island's layouts are checked against it, and the campaign's
/// level table is read from or checked against it.
/// </summary>
public sealed record IslandMissions
{
    /// <summary>The strategic location the island is, 1 to 9; its scene is the location's level scene.</summary>
    public required int stratLocId { get; init; }

    public required string sceneName { get; init; }

    /// <summary>The location's tier: the tier of the vessel classes it is fought with.</summary>
    public required int tierNo { get; init; }

    /// <summary>One entry per mission kind, the story's aside.</summary>
    public required IslandLevelInfo[] levels { get; init; }

    public IslandLevelInfo? Level(LevelType type) => levels.FirstOrDefault(l => l.levelType == type);
}

/// <summary>One mission kind at an island: the numbers of its row in the campaign's level table.</summary>
public sealed record IslandLevelInfo
{
    public required LevelType levelType { get; init; }

    /// <summary>Variants of the kind in the island's scene, numbered from 1; 0: the kind is never offered there.</summary>
    public required int noOfVariants { get; init; }

    /// <summary>Vessels the player takes into the mission.</summary>
    public int noOfVessels { get; init; }

    /// <summary>
    /// Enemy ships and submarines the briefing announces: every enemy of the layout that fights. The convoy an ambush
    /// hunts (its first enemy, a liner that never fires) is the mission's target and not counted; no enemy on an island
    /// starts inactive, since only the story's script brings such a vessel in.
    /// </summary>
    public int noOfEnemyShips { get; init; }

    public int noOfSubmarines { get; init; }
}

public static class IslandMissionTable
{
    public const string ContentFile = "missions/islands.json";

    /// <summary>The kinds an island's row lists: every mission kind but the story.</summary>
    public static readonly LevelType[] Kinds = Enum.GetValues<LevelType>().Where(t => t is not LevelType.None and not LevelType.StoryMission).ToArray();

    public static readonly ContentCatalog<int, IslandMissions> Catalog = new("island missions", ContentFile, ContentLayout.Table, i => i.stratLocId,
    [
        new("an island", i => i.stratLocId is >= 1 and <= 9 ? [] : [$"island {i.stratLocId} is not one of 1 to 9"]),
        new("its scene", i => i.stratLocId is >= 1 and <= 9 && LevelScenes.Names[i.stratLocId] != i.sceneName
            ? [$"island {i.stratLocId} is played in '{LevelScenes.Names[i.stratLocId]}', not '{i.sceneName}'"] : []),
        new("a tier", i => i.tierNo is >= 1 and <= 3 ? [] : [$"island {i.stratLocId}: tier {i.tierNo} is not 1, 2 or 3"]),
        new("every kind once", EveryKindOnce),
        new("counts", Counts),
    ]);

    public static IReadOnlyDictionary<int, IslandMissions> All => Catalog.All;

    /// <summary>The island a level scene belongs to, or null for the tutorial's scene and the battle areas.</summary>
    public static IslandMissions? ForScene(string sceneName) => All.Values.FirstOrDefault(i => i.sceneName == sceneName);

    private static IEnumerable<string> EveryKindOnce(IslandMissions i)
    {
        foreach (LevelType kind in Kinds)
        {
            int n = i.levels.Count(l => l.levelType == kind);
            if (n != 1) yield return $"island {i.stratLocId}: {kind} is listed {n} times, once is the rule";
        }
        foreach (IslandLevelInfo l in i.levels.Where(l => !Kinds.Contains(l.levelType)))
            yield return $"island {i.stratLocId}: {l.levelType} is not a kind an island offers";
    }

    private static IEnumerable<string> Counts(IslandMissions i)
    {
        foreach (IslandLevelInfo l in i.levels)
        {
            string where = $"island {i.stratLocId} {l.levelType}";
            if (l.noOfVariants < 0 || l.noOfEnemyShips < 0 || l.noOfSubmarines < 0) yield return $"{where}: a negative count";
            if (l.noOfVariants > 0 && l.noOfVessels is < 1 or > LevelCatalog.MinPlayerLocations)
                yield return $"{where}: {l.noOfVessels} vessels, a mission takes 1 to {LevelCatalog.MinPlayerLocations}";
            if (l.noOfVariants > 0 && l.noOfEnemyShips + l.noOfSubmarines == 0 && l.levelType != LevelType.TreasureHuntMission)
                yield return $"{where}: no enemy to fight";
        }
    }
}
