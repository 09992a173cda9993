using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Driftmark.Platform.Rooms;

namespace Driftmark.Tests.Game.Multiplayer;

/// <summary>
/// Copies of the game started as processes of their own, headless at a scene, each with a data folder of its own and
/// its output collected; disposing kills what still runs and removes the folders.
/// </summary>
internal sealed class HeadlessGames : IDisposable
{
    private readonly List<(Process Game, string DataDir)> _games = [];

    /// <summary>A loopback address on a port nothing listens on, so that no room server already here answers.</summary>
    public static string FreeServerAddress()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return "127.0.0.1:" + ((IPEndPoint)s.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture);
    }

    public (Process, ConcurrentQueue<string>) Start(string server, string scene, params (string Name, string Value)[] environment)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "driftmark-games-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in new[] { typeof(Driftmark.Host).Assembly.Location, "--headless", "--scene", scene, "--data-dir", dataDir })
            start.ArgumentList.Add(arg);
        start.Environment[RoomServiceSettings.HostVariable] = server;
        foreach (var (name, value) in environment) start.Environment[name] = value;
        var lines = new ConcurrentQueue<string>();
        var game = new Process { StartInfo = start };
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        Assert.True(game.Start());
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        _games.Add((game, dataDir));
        return (game, lines);
    }

    /// <summary>Waits for a line holding the fragment; fails with the game's output when it ends or the time runs out.</summary>
    public static void Wait(ConcurrentQueue<string> lines, string fragment, Process game, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!lines.Any(l => l.Contains(fragment, StringComparison.Ordinal)))
        {
            if (game.HasExited || sw.Elapsed.TotalSeconds > seconds) Assert.Fail($"no \"{fragment}\":\n" + string.Join("\n", lines));
            Thread.Sleep(20);
        }
    }

    public void Dispose()
    {
        foreach (var (game, dataDir) in _games)
        {
            try
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
                // never started or already gone
            }
            game.Dispose();
            try
            {
                if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
                // a folder still in use is left to the temp cleaner
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
