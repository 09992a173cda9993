/*
 * Runs two headless copies of the game against one free server address and judges them by exit
 * codes and logged lines. The first must have logged its room before the second starts, and the
 * second must finish before the first does. Only then are both logs joined and compared.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Driftmark.Game.Multiplayer;

namespace Driftmark.Tests.Game.Multiplayer;

/// <summary>Two copies of the game on this machine, each its own process running the room check scene headless.</summary>
public sealed class TwoGamesTests : IDisposable
{
    private readonly HeadlessGames _games = new();

    [Fact]
    public void The_second_game_joins_the_room_of_the_first_which_serves_it_and_its_quitting_ends_the_room()
    {
        // A port of its own, so that no room server already on this machine answers.
        string server = HeadlessGames.FreeServerAddress();
        var (first, firstLines) = Start(server);
        // Without this wait the second game could look for a room before there is one to join.
        Wait(firstLines, MPRoomCheck.CreatedLine, first);
        var (second, secondLines) = Start(server);
        Assert.True(second.WaitForExit(40_000), "the second game did not finish:\n" + string.Join("\n", secondLines));
        Assert.True(first.WaitForExit(20_000), "the first game did not finish:\n" + string.Join("\n", firstLines));
        // When output is read asynchronously, a wait with a time limit can return before the last
        // lines have arrived; the wait without a limit also waits for the end of the output.
        first.WaitForExit();
        second.WaitForExit();

        string a = string.Join("\n", firstLines), b = string.Join("\n", secondLines);
        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, a + "\n----\n" + b);
        Assert.Contains("serving in this process", a);
        string room = Line(a, MPRoomCheck.CreatedLine);
        Assert.Equal(room, Line(a, MPRoomCheck.MetLine));
        Assert.Equal(room + " with 2 players", Line(b, MPRoomCheck.JoinedLine));
        Assert.Equal("The room server is shutting down.", Line(b, MPRoomCheck.EndedLine));
        Assert.DoesNotContain("serving in this process", b);
        Assert.DoesNotContain(MPRoomCheck.FailedLine, a + b);
    }

    /// <summary>
    /// Returns the rest of the line after the first occurrence of start, up to the line break or
    /// the end of the log. With start "A: " and log "A: 5\nB", at is 0 and end is 4, which gives
    /// "5".
    /// </summary>
    private static string Line(string log, string start)
    {
        int at = log.IndexOf(start, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no line \"{start}\" in:\n{log}");
        int end = log.IndexOf('\n', at);
        return log[(at + start.Length)..(end < 0 ? log.Length : end)].Trim();
    }

    private (Process, ConcurrentQueue<string>) Start(string server) => _games.Start(server, MPRoomCheck.SceneName);

    private static void Wait(ConcurrentQueue<string> lines, string fragment, Process game) => HeadlessGames.Wait(lines, fragment, game, 40);

    public void Dispose() => _games.Dispose();
}
