/*
 * Drives the menu check scene in separate processes, one mode per process, and reads the results
 * from their logged lines. In the first test one game creates a room and a second joins it, so the
 * second starts only after the room line of the first has appeared. The other test needs a single
 * game, which asks for a quick game and ends up creating the room itself.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.Services;
using Driftmark.Platform;

namespace Driftmark.Tests.Game.Multiplayer;

/// <summary>
/// Copies of the game on this machine, each its own headless process, going into a battle through the menu's own
/// handlers (the menu check scene), with the network reported reachable since a loopback-only machine reads as offline.
/// </summary>
public sealed class TwoMenuGamesTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test and disposes it
    /// afterwards, so each test has its own set of games.
    /// </summary>
    private readonly HeadlessGames _games = new();

    [Fact]
    public void One_game_creates_a_room_from_the_list_the_other_finds_and_joins_it_and_both_load_the_battle()
    {
        string server = HeadlessGames.FreeServerAddress();
        var (first, a) = Start(server, MPMenuCheck.Create);
        // The second game has to find exactly one room in its list, so that room must exist before
        // it starts.
        Wait(a, MPMenuCheck.RoomLine, first);
        var (second, b) = Start(server, MPMenuCheck.Join);
        Assert.True(second.WaitForExit(60_000), "the second game did not finish:\n" + string.Join("\n", b));
        Assert.True(first.WaitForExit(30_000), "the first game did not finish:\n" + string.Join("\n", a));
        // The waits above can return while the last output lines are still on their way; these
        // return once the output has ended, so the logs joined below are complete.
        first.WaitForExit();
        second.WaitForExit();

        string la = string.Join("\n", a), lb = string.Join("\n", b);
        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, la + "\n----\n" + lb);
        Assert.DoesNotContain(MPMenuCheck.FailedLine, la + lb);
        Assert.Equal("0", Line(la, MPMenuCheck.ListLine));
        Assert.Equal("1", Line(lb, MPMenuCheck.ListLine));
        // Other scenes may be logged too, so only names starting with "MP_" are compared, and
        // these must be the loading scene followed by the battle, each once.
        foreach (string log in new[] { la, lb })
            Assert.Equal([StartupScenes.MultiplayerLoadingScene, "MP_2_FishingVillage"], Lines(log, MPMenuCheck.SceneLine).Where(s => s.StartsWith("MP_", StringComparison.Ordinal)));
        string created = Line(la, MPMenuCheck.RoomLine), joined = Line(lb, MPMenuCheck.RoomLine);
        // Takes the room's name as the text before the first space. The two lines must then agree
        // in all but the player count, which is 1 when the room is created and 2 once the second
        // game is in.
        string room = created.Split(' ')[0];
        Assert.Equal(room + " tier 1 area 1 of 2 with 1", created);
        Assert.Equal(room + " tier 1 area 1 of 2 with 2", joined);
    }

    [Fact]
    public void A_quick_game_at_tier_two_with_nothing_open_creates_a_tier_one_room()
    {
        string server = HeadlessGames.FreeServerAddress();
        var (game, lines) = Start(server, MPMenuCheck.Quick);
        Assert.True(game.WaitForExit(60_000), "the game did not finish:\n" + string.Join("\n", lines));
        game.WaitForExit();
        string log = string.Join("\n", lines);
        Assert.True(game.ExitCode == 0, log);
        // The room's name is not known beforehand, so only the end of the line is compared.
        Assert.EndsWith("tier 1 area 1 of 2 with 1", Line(log, MPMenuCheck.RoomLine));
        Assert.Contains("with TenchClass and FlowerClass", log);
        Assert.Contains(MPMenuCheck.SceneLine + "MP_2_FishingVillage", log);
    }

    /// <summary>
    /// Picks each line that contains start, wherever it stands in the line, and keeps the trimmed
    /// text after its first occurrence. Anything logged ahead of it on the line is cut off.
    /// </summary>
    private static IEnumerable<string> Lines(string log, string start) =>
        log.Split('\n').Where(l => l.Contains(start, StringComparison.Ordinal)).Select(l => l[(l.IndexOf(start, StringComparison.Ordinal) + start.Length)..].Trim());

    /// <summary>
    /// Takes the first match and fails the test with the whole log when there is none, which shows
    /// how far the game got.
    /// </summary>
    private static string Line(string log, string start)
    {
        string? line = Lines(log, start).FirstOrDefault();
        Assert.True(line != null, $"no line \"{start}\" in:\n{log}");
        return line!;
    }

    private (Process, ConcurrentQueue<string>) Start(string server, string mode) =>
        _games.Start(server, MPMenuCheck.ScenePrefix + mode, (DesktopNetworkStatus.OverrideVariable, "reachable"));

    private static void Wait(ConcurrentQueue<string> lines, string fragment, Process game) => HeadlessGames.Wait(lines, fragment, game, 60);

    public void Dispose() => _games.Dispose();
}
