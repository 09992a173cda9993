using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Driftmark.Game.Multiplayer;
using Driftmark.Platform.Rooms;

namespace Driftmark.Tests.Game.Multiplayer;

/// <summary>Two copies of the game on this machine, each its own process running the room check scene headless.</summary>
public sealed class TwoGamesTests : IDisposable
{
    private readonly List<(Process Game, ConcurrentQueue<string> Lines, string DataDir)> _games = [];

    [Fact]
    public void The_second_game_joins_the_room_of_the_first_which_serves_it_and_its_quitting_ends_the_room()
    {
        // A port of its own, so that no room server already on this machine answers.
        string server = "127.0.0.1:" + FreeUdpPort().ToString(CultureInfo.InvariantCulture);
        var (first, firstLines) = Start(server);
        Wait(firstLines, MPRoomCheck.CreatedLine, first);
        var (second, secondLines) = Start(server);
        Assert.True(second.WaitForExit(40_000), "the second game did not finish:\n" + string.Join("\n", secondLines));
        Assert.True(first.WaitForExit(20_000), "the first game did not finish:\n" + string.Join("\n", firstLines));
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

    private static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    private static string Line(string log, string start)
    {
        int at = log.IndexOf(start, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no line \"{start}\" in:\n{log}");
        int end = log.IndexOf('\n', at);
        return log[(at + start.Length)..(end < 0 ? log.Length : end)].Trim();
    }

    private (Process, ConcurrentQueue<string>) Start(string server)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "driftmark-two-games-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { typeof(Driftmark.Host).Assembly.Location, "--headless", "--scene", MPRoomCheck.SceneName, "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        start.Environment[RoomServiceSettings.HostVariable] = server;
        var lines = new ConcurrentQueue<string>();
        var game = new Process { StartInfo = start };
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        Assert.True(game.Start());
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        _games.Add((game, lines, dataDir));
        return (game, lines);
    }

    private static void Wait(ConcurrentQueue<string> lines, string fragment, Process game)
    {
        var sw = Stopwatch.StartNew();
        while (!lines.Any(l => l.Contains(fragment, StringComparison.Ordinal)))
        {
            if (game.HasExited || sw.Elapsed.TotalSeconds > 40) Assert.Fail($"no \"{fragment}\":\n" + string.Join("\n", lines));
            Thread.Sleep(20);
        }
    }

    public void Dispose()
    {
        foreach (var (game, _, dataDir) in _games)
        {
            try
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            game.Dispose();
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
