using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Driftmark.Game.Multiplayer;
using Driftmark.Platform.Rooms;

namespace Driftmark.Tests.Game.Multiplayer;

/// <summary>
/// A battle of game processes: the room server program on a port of its own, and each player a copy of the game
/// headless, reaching the battle with --battle and played by the battle player on a plan, a few times as fast as real
/// time. Each process's log is kept; everything is ended and cleaned up at the end.
/// </summary>
internal sealed class BattleProcesses : IDisposable
{
    /// <summary>One copy of the game and what it wrote.</summary>
    public sealed class Game(string nick, Process process, string dataDir)
    {
        public string Nick { get; } = nick;
        public Process Process { get; } = process;
        public string DataDir { get; } = dataDir;
        public readonly ConcurrentQueue<string> Lines = new();

        public string Log => string.Join("\n", Lines);

        public bool Has(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

        public int Count(string fragment) => Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

        /// <summary>The team its spawn slot gave it ("Blue" or "Red"), once it has one.</summary>
        public string? Team
        {
            get
            {
                string? line = Lines.FirstOrDefault(l => l.Contains(TeamLine, StringComparison.Ordinal));
                return line?[(line.IndexOf(" with the ", StringComparison.Ordinal) + 10)..].Split(' ')[0];
            }
        }

        /// <summary>Where a line stands in its log (−1 when absent), to see what came before what.</summary>
        public int IndexOf(string fragment) => Lines.ToList().FindIndex(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public const string TeamLine = "Multiplayer: this player sets out from ";

    private readonly Process _server;
    private readonly List<string> _serverLines = new();
    private readonly List<Game> _games = new();
    private readonly string _address;
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public IReadOnlyList<Game> Games => _games;

    public BattleProcesses()
    {
        int port = FreeUdpPort();
        _address = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        string dll = Path.Combine(RepoRoot(), "src", "Driftmark.RoomServer", "bin", Configuration(), "net10.0", "Driftmark.RoomServer.dll");
        Assert.True(File.Exists(dll), "the room server is built at " + dll);
        var ready = new ManualResetEventSlim();
        _server = new Process { StartInfo = Info(dll, "--port", port.ToString(CultureInfo.InvariantCulture), "--quiet") };
        void Line(object _, DataReceivedEventArgs e)
        {
            if (e.Data == null) return;
            lock (_serverLines) _serverLines.Add(e.Data);
            if (e.Data.StartsWith("ready on", StringComparison.Ordinal)) ready.Set();
        }
        _server.OutputDataReceived += Line;
        _server.ErrorDataReceived += Line;
        Assert.True(_server.Start());
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(30))) Assert.Fail("the room server did not start:\n" + ServerLog);
    }

    public string ServerLog
    {
        get { lock (_serverLines) return string.Join("\n", _serverLines); }
    }

    /// <summary>Every game's log under its name, for a failure's message.</summary>
    public string AllLogs => string.Join("\n\n", _games.Select(g => $"---- {g.Nick} (exit {(g.Process.HasExited ? g.Process.ExitCode.ToString(CultureInfo.InvariantCulture) : "running")})\n{g.Log}")) +
                             "\n\n---- server\n" + ServerLog + $"\n\n({_clock.Elapsed.TotalSeconds:0.0} s)";

    /// <summary>Starts a player, and waits until it is in the room, so the next one finds it there.</summary>
    public Game Start(string nick, string area, int size, string plan, double pace = 8)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "driftmark-battle-" + Guid.NewGuid().ToString("N"));
        ProcessStartInfo info = Info(typeof(Driftmark.Host).Assembly.Location, "--headless", "--pace", pace.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir,
            "--battle", $"{area}:{size}:{nick}", "--battle-player", plan);
        info.Environment[RoomServiceSettings.HostVariable] = _address;
        var game = new Game(nick, new Process { StartInfo = info }, dataDir);
        game.Process.OutputDataReceived += (_, e) => { if (e.Data != null) game.Lines.Enqueue(e.Data); };
        game.Process.ErrorDataReceived += (_, e) => { if (e.Data != null) game.Lines.Enqueue(e.Data); };
        Assert.True(game.Process.Start());
        game.Process.BeginOutputReadLine();
        game.Process.BeginErrorReadLine();
        _games.Add(game);
        Assert.True(Wait(() => game.Has(BattleLaunch.CreatedLine) || game.Has(BattleLaunch.JoinedLine), 60), $"{nick} never reached the room:\n" + AllLogs);
        return game;
    }

    /// <summary>Waits up to a time for a condition over the logs; false when it never held.</summary>
    public bool Wait(Func<bool> done, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>The room server dies with no word to anyone: every game loses its connection.</summary>
    public void KillServer()
    {
        _server.Kill();
        Assert.True(_server.WaitForExit(10_000), "the room server did not die");
    }

    public double Seconds => _clock.Elapsed.TotalSeconds;

    private static ProcessStartInfo Info(string dll, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (string a in args) info.ArgumentList.Add(a);
        return info;
    }

    private static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Driftmark.sln"))) return d.FullName;
        throw new InvalidOperationException("Driftmark.sln not found above " + AppContext.BaseDirectory);
    }

    private static string Configuration() =>
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";

    public void Dispose()
    {
        foreach (Game g in _games)
        {
            try
            {
                if (!g.Process.HasExited) g.Process.Kill(entireProcessTree: true);
                g.Process.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            g.Process.Dispose();
            try { Directory.Delete(g.DataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        try
        {
            if (!_server.HasExited) _server.Kill(entireProcessTree: true);
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
