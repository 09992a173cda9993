/*
 * Runs the built room server under dotnet and gathers both of its output streams into one list of
 * lines. Start returns once the server is ready, or once it has ended when a refusal is expected.
 * Terminate and Kill then end it in their two ways, and Dispose kills whatever is still running,
 * so each started server needs disposing.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Driftmark.RoomService.Tests;

/// <summary>The room server program run as a process of its own, as a host runs it, with what it printed.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Also the lock for itself: the two streams are read on background threads while a test may be
    /// reading Output.
    /// </summary>
    private readonly List<string> _output = [];

    private ServerProcess(Process p) => _process = p;

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Throws InvalidOperationException while the server still runs, so read it only after a wait
    /// for its end.
    /// </summary>
    public int ExitCode => _process.ExitCode;

    public int Id => _process.Id;

    public string Output
    {
        get { lock (_output) return string.Join("\n", _output); }
    }

    /// <summary>Starts it with the arguments and waits for its "ready on" line (or its end, when <paramref name="expectReady"/> is false).</summary>
    public static ServerProcess Start(string arguments, bool expectReady = true)
    {
        // The test project does not start a build here; the server must already be built in the
        // tests' own configuration.
        string dll = Path.Combine(RepoRoot(), "src", "Driftmark.RoomServer", "bin", Configuration(), "net10.0", "Driftmark.RoomServer.dll");
        Assert.True(File.Exists(dll), "the room server is built at " + dll);
        var ready = new ManualResetEventSlim();
        var p = new Process
        {
            StartInfo = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            },
        };
        var server = new ServerProcess(p);
        void Line(object _, DataReceivedEventArgs e)
        {
            // A null line marks the end of a stream, not an empty line.
            if (e.Data is null) return;
            lock (server._output) server._output.Add(e.Data);
            if (e.Data.StartsWith("ready on", StringComparison.Ordinal)) ready.Set();
        }
        p.OutputDataReceived += Line;
        p.ErrorDataReceived += Line;
        Assert.True(p.Start());
        // Reading both streams all the time also keeps the server from blocking on a full pipe.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!expectReady)
        {
            Assert.True(p.WaitForExit(30_000), "the server did not end:\n" + server.Output);
            // The wait with a timeout can return before the last lines have been handed over; the
            // one without waits for the end of both streams, so Output is complete.
            p.WaitForExit();
            return server;
        }
        if (!ready.Wait(TimeSpan.FromSeconds(30))) Assert.Fail("the server did not start:\n" + server.Output);
        return server;
    }

    /// <summary>SIGTERM, as a host's service manager stops it; the server leaves the cluster in order.</summary>
    public void Terminate()
    {
        using Process kill = Process.Start("kill", $"-TERM {_process.Id}")!;
        // This only waits for the kill command, which ends once the signal is sent; the server's
        // own end is awaited next.
        kill.WaitForExit();
        Assert.True(_process.WaitForExit(20_000), "the server stopped on SIGTERM");
        Assert.Equal(0, _process.ExitCode);
    }

    /// <summary>SIGKILL: the server dies with no word to anyone.</summary>
    public void Kill()
    {
        _process.Kill();
        Assert.True(_process.WaitForExit(10_000), "the server died");
    }

    public void Dispose()
    {
        // A server that has already ended is not killed again, and a second Dispose ends in the
        // catch, as a disposed Process has nothing to ask.
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Driftmark.sln"))) return d.FullName;
        throw new InvalidOperationException("Driftmark.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// A path such as bin/Release/net10.0 gives Release; without a folder of exactly that name it
    /// is Debug.
    /// </summary>
    private static string Configuration() =>
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";

    public static int FreeTcpPort()
    {
        // Port 0 lets the system choose. The port is released before it is returned, so nothing
        // holds it until the caller's server binds it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
