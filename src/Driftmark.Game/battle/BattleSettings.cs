using Driftmark.Engine;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Game.Battle;

/// <summary>One identifier of the game services (a leaderboard or an achievement) by its setting's name.</summary>
public sealed record GameServiceId(string Name, string Id);

/// <summary>
/// The battle's settings kept as content: the addresses its end screens (and the main menu's links) open and the
/// identifiers of the game services a won level reports to.
/// </summary>
public static class BattleSettings
{
    public const string OtherGameStorePage = "otherGameStorePage";
    public const string TwitterPage = "twitterPage";
    public const string GooglePlusPage = "googlePlusPage";
    public const string FacebookPage = "facebookPage";
    public const string FacebookShare = "facebookShare";
    public const string TwitterShare = "twitterShare";
    public const string AppStoreLink = "appStoreLink";
    /// <summary>This game's own store page, where the menu's rating popup sends the player.</summary>
    public const string ThisGameStorePage = "thisGameStorePage";

    public const string KillsLeaderboard = "killsLeaderboard";
    public static readonly string[] KillAchievements = ["kills1", "kills2", "kills3"];

    public static readonly ContentCatalog<string, ServiceLink> Links = new("battle link", "battle/links.json", ContentLayout.Table, l => l.Name,
        [
            new ContentRule<ServiceLink>("an https address", l =>
                SystemUrlOpener.IsOpenable(l.Url, out Uri? u) && u!.Scheme == Uri.UriSchemeHttps ? [] : [$"{l.Name}: '{l.Url}' is not an https address"]),
        ]);

    public static readonly ContentCatalog<string, GameServiceId> GameServiceIds = new("game-services id", "battle/game-services.json",
        ContentLayout.Table, i => i.Name,
        [
            new ContentRule<GameServiceId>("an identifier", i => string.IsNullOrWhiteSpace(i.Id) ? [$"{i.Name} has no identifier"] : []),
        ]);

    /// <summary>Every address the end screens use and every identifier a won level reports to has its setting.</summary>
    public static readonly ContentCheck EverySettingIsThere = new("every battle setting is there", MissingSettings);

    private static IEnumerable<string> MissingSettings()
    {
        foreach (string link in new[] { OtherGameStorePage, TwitterPage, GooglePlusPage, FacebookPage, FacebookShare, TwitterShare, AppStoreLink, ThisGameStorePage })
            if (!Links.All.ContainsKey(link)) yield return $"no battle link '{link}'";
        foreach (string id in KillAchievements.Append(KillsLeaderboard).Concat(MissionKinds.Select(k => k.ToString())))
            if (!GameServiceIds.All.ContainsKey(id)) yield return $"no game-services id '{id}'";
    }

    private static IEnumerable<LevelType> MissionKinds => Enum.GetValues<LevelType>().Where(t => t is not LevelType.None and not LevelType.StoryMission);

    /// <summary>The address of a link, or null (logged) when the content has none.</summary>
    public static string? Url(string name)
    {
        if (Links.TryGet(name, out ServiceLink? l)) return l!.Url;
        Log.Warning($"No battle link '{name}' in the settings");
        return null;
    }

    /// <summary>The identifier of a game-services setting; its name when the content has none.</summary>
    public static string Id(string name) => GameServiceIds.TryGet(name, out GameServiceId? i) ? i!.Id : name;

    /// <summary>The achievement of a mission kind; none for a story mission or a level of no kind.</summary>
    public static string? MissionAchievement(LevelType type) => type is LevelType.None or LevelType.StoryMission ? null : type.ToString();
}
