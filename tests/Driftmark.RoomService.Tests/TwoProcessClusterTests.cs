using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;

namespace Driftmark.RoomService.Tests;

/// <summary>
/// Two room server programs on two ports forming one cluster: on Redis when DRIFTMARK_TEST_REDIS names a server
/// (CI starts one), else on the development clustering of one machine.
/// </summary>
public sealed class TwoProcessClusterTests : IDisposable
{
    private readonly List<Process> _servers = [];
    private readonly List<string> _output = [];

    [Fact]
    public void A_room_made_through_one_server_is_listed_and_joined_through_the_other_and_leaves_the_list_when_its_server_stops()
    {
        string? redis = Environment.GetEnvironmentVariable("DRIFTMARK_TEST_REDIS");
        string clusterId = "test-" + Guid.NewGuid().ToString("N")[..8];
        int siloA = FreeTcpPort(), siloB = FreeTcpPort();
        int portA = Harness.FreeUdpPort(), portB = Harness.FreeUdpPort();
        string Cluster(int silo) => redis is { Length: > 0 }
            ? $"--cluster redis --redis {redis} --cluster-id {clusterId} --silo-port {silo}"
            : $"--cluster dev --primary 127.0.0.1:{siloA} --cluster-id {clusterId} --silo-port {silo}";
        Process a = StartServer($"--port {portA} --server-id alpha {Cluster(siloA)}");
        Process b = StartServer($"--port {portB} --server-id bravo {Cluster(siloB)}");

        using var host = Client(portB);
        using var guest = Client(portA);
        using var watcher = Client(portA);
        var clients = new[] { host, guest, watcher };
        Pump(clients, () => clients.All(c => c.InLobby), "three players in their lobbies", 20);

        Assert.True(host.CreateRoom(new RoomCreateOptions(2, 1, 1)));
        Pump(clients, () => host.InRoom && guest.RoomList.Count == 1 && watcher.RoomList.Count == 1, "the room listed through the other server", 20);
        Assert.True(guest.JoinRoom(guest.RoomList[0].Name));
        Pump(clients, () => guest.InRoom && host.CurrentRoom!.PlayerCount == 2, "the join through the other server");
        Pump(clients, () => watcher.RoomList.Count == 1 && watcher.RoomList[0].PlayerCount == 2, "the count through the cluster");

        var got = new List<byte>();
        host.EventReceived += (code, _, _) => got.Add(code);
        Assert.NotNull(guest.Instantiate("MP_Ship_FlowerClass", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
        Assert.True(guest.RaiseEvent(4, RoomValue.Of(new byte[] { 255, (byte)guest.LocalPlayer!.ActorNumber, 2 })));
        Pump(clients, () => got.Count == 1 && host.Views.Count == 1, "battle traffic");

        Stop(b);
        Pump(clients, () => !host.IsConnected && watcher.RoomList.Count == 0, "the stopped server's room leaves the list", 20);
        Assert.False(a.HasExited);
        Assert.True(watcher.CreateRoom(new RoomCreateOptions(2, 1, 0)));
        Pump(clients, () => watcher.InRoom, "the remaining server still serves");
    }

    private RoomClient Client(int port)
    {
        var c = new RoomClient(new RoomServiceSettings { Port = port, AllowEmbeddedServer = false });
        Assert.True(c.Connect("1050"));
        return c;
    }

    private void Pump(RoomClient[] clients, Func<bool> done, string what, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds)
            {
                lock (_output) Assert.Fail($"timed out waiting for {what}; server output:\n{string.Join("\n", _output)}");
            }
            foreach (RoomClient c in clients) c.Service();
            Thread.Sleep(1);
        }
    }

    private Process StartServer(string arguments)
    {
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
        void Line(object _, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (_output) _output.Add(e.Data);
            if (e.Data.StartsWith("ready on", StringComparison.Ordinal)) ready.Set();
        }
        p.OutputDataReceived += Line;
        p.ErrorDataReceived += Line;
        Assert.True(p.Start());
        _servers.Add(p);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(30))) lock (_output) Assert.Fail("the server did not start:\n" + string.Join("\n", _output));
        return p;
    }

    /// <summary>SIGTERM, as a host's service manager stops it; the server leaves the cluster in order.</summary>
    private static void Stop(Process p)
    {
        using Process kill = Process.Start("kill", $"-TERM {p.Id}")!;
        kill.WaitForExit();
        Assert.True(p.WaitForExit(20_000), "the server stopped on SIGTERM");
        Assert.Equal(0, p.ExitCode);
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Driftmark.sln"))) return d.FullName;
        throw new InvalidOperationException("Driftmark.sln not found above " + AppContext.BaseDirectory);
    }

    private static string Configuration() =>
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";

    private static int FreeTcpPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        foreach (Process p in _servers)
        {
            try
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}
