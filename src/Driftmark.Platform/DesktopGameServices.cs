using System.Globalization;
using Driftmark.Engine;

namespace Driftmark.Platform;

/// <summary>
/// The desktop's game services: a local player who can sign in, achievements and scores kept in memory and written to
/// "game-services.log" in the data folder, the achievements and leaderboards views as a sheet over the game that
/// lists them, and saved games in a folder that plays the cloud.
/// </summary>
public sealed class DesktopGameServices : IGameServices
{
    private readonly Dictionary<string, int> _achievementSteps = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _bestScores = new(StringComparer.Ordinal);
    private FolderSavedGameClient? _savedGames;

    /// <summary>Whether a sign-in succeeds; a test can refuse it.</summary>
    public bool SignInSucceeds { get; set; } = true;

    public bool IsActivated { get; private set; }
    public bool IsAuthenticated { get; private set; }
    public ISavedGameClient? SavedGames => IsActivated ? _savedGames : null;
    public IReadOnlyDictionary<string, int> AchievementSteps => _achievementSteps;
    public IReadOnlyDictionary<string, long> BestScores => _bestScores;
    public int LeaderboardScreensShown { get; private set; }
    public int AchievementScreensShown { get; private set; }

    public void Activate(GameServicesConfig config)
    {
        IsActivated = true;
        _savedGames = config.EnableSavedGames ? new FolderSavedGameClient(() => IsAuthenticated) : null;
        Record($"activated (saved games {(config.EnableSavedGames ? "on" : "off")}, debug log {(config.DebugLog ? "on" : "off")})");
    }

    public void Authenticate(Action<bool> callback)
    {
        bool ok = IsActivated && SignInSucceeds;
        if (ok) IsAuthenticated = true;
        Record(ok ? "local player signed in" : IsActivated ? "sign-in refused" : "sign-in before the services were activated");
        callback(ok);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> callback)
    {
        if (!IsAuthenticated) { callback(false); return; }
        _achievementSteps[achievementId] = _achievementSteps.GetValueOrDefault(achievementId) + steps;
        Record($"achievement '{achievementId}' +{steps} = {_achievementSteps[achievementId]}");
        callback(true);
    }

    public void ReportScore(string leaderboardId, long score, Action<bool> callback)
    {
        if (!IsAuthenticated) { callback(false); return; }
        if (!_bestScores.TryGetValue(leaderboardId, out long best) || score > best) _bestScores[leaderboardId] = score;
        Record($"leaderboard '{leaderboardId}' score {score.ToString(CultureInfo.InvariantCulture)}");
        callback(true);
    }

    /// <summary>The sheet that stands in for the platform's achievements or leaderboards view while it is open.</summary>
    public DesktopOverlay? OpenSheet => _sheet is { IsOpen: true } s ? s : null;

    private DesktopOverlay? _sheet;

    /// <summary>At most this many entries are listed on a sheet; the rest are counted.</summary>
    public const int SheetLines = 4;

    public void ShowLeaderboardsUI()
    {
        LeaderboardScreensShown++;
        Record("leaderboards shown");
        OpenView("Leaderboards", _bestScores.Select(b => $"{b.Key}: best {b.Value.ToString(CultureInfo.InvariantCulture)}"),
            "No score has been posted in this run yet.");
    }

    public void ShowAchievementsUI()
    {
        AchievementScreensShown++;
        Record("achievements shown");
        OpenView("Achievements", _achievementSteps.Select(a => $"{a.Key}: {a.Value.ToString(CultureInfo.InvariantCulture)} steps"),
            "No achievement has progress in this run yet.");
    }

    /// <summary>The view as a sheet over the game, listing what this run holds, with a button to close it.</summary>
    private void OpenView(string title, IEnumerable<string> entries, string none)
    {
        _sheet?.Close();
        _sheet = DesktopOverlay.Open("Desktop " + title.ToLowerInvariant(), title, SheetText(entries.ToList(), none), ("Close", () => _sheet?.Close()));
    }

    private static string SheetText(IReadOnlyList<string> entries, string none)
    {
        if (entries.Count == 0) return none;
        IEnumerable<string> lines = entries.Take(SheetLines);
        if (entries.Count > SheetLines) lines = lines.Append($"and {entries.Count - SheetLines} more");
        return string.Join("\n", lines);
    }

    private static void Record(string line)
    {
        Log.Info("Game services: " + line);
        DesktopFiles.AppendLine("game-services.log", line);
    }
}
