/*
 * Starts real server processes and plays against them with real clients, all serviced from the
 * test's own thread by Pump. One test makes a room through the second server, joins it through the
 * first, then stops or kills the second and watches the room leave the list. The other checks
 * which address a server announces to its cluster and that it ends when its public host cannot be
 * found. Servers are kept in a shared list, which Pump reads for its failure message and Dispose
 * uses to end them.
 */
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
    /// <summary>How soon a server that died leaves the other servers' lists, as the README says.</summary>
    public static readonly TimeSpan DeadServerLeavesListWithin = TimeSpan.FromSeconds(10);

    private readonly List<ServerProcess> _servers = [];
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets a cluster id of its
    /// own and does not meet servers of another run, even on a shared Redis.
    /// </summary>
    private readonly string _clusterId = "test-" + Guid.NewGuid().ToString("N")[..8];
    /// <summary>
    /// In development clustering the server whose silo port this is acts as the primary, and the
    /// others are pointed at it.
    /// </summary>
    private readonly int _primarySilo = ServerProcess.FreeTcpPort();

    private ServerProcess Server(string id, int port, int silo)
    {
        string? redis = Environment.GetEnvironmentVariable("DRIFTMARK_TEST_REDIS");
        // An empty variable counts as unset, so it too gives the development clustering.
        string cluster = redis is { Length: > 0 }
            ? $"--cluster redis --redis {redis} --cluster-id {_clusterId} --silo-port {silo}"
            : $"--cluster dev --primary 127.0.0.1:{_primarySilo} --cluster-id {_clusterId} --silo-port {silo}";
        // Returns only when the server has said it is ready, so servers made one after the other
        // also come up in that order.
        ServerProcess s = ServerProcess.Start($"--port {port} --server-id {id} {cluster}");
        _servers.Add(s);
        return s;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_room_made_through_one_server_is_listed_and_joined_through_the_other_and_leaves_the_list_when_its_server_goes(bool killed)
    {
        int portA = Harness.FreeUdpPort(), portB = Harness.FreeUdpPort();
        // The first server takes the primary silo port and so must be up before the second. It is
        // also the one that stays to the end; the second is the one stopped.
        ServerProcess a = Server("alpha", portA, _primarySilo);
        ServerProcess b = Server("bravo", portB, ServerProcess.FreeTcpPort());

        using var host = Client(portB);
        using var guest = Client(portA);
        // Never joins the room, so it stays in the lobby of the first server and goes on seeing
        // the list change.
        using var watcher = Client(portA);
        var clients = new[] { host, guest, watcher };
        Pump(clients, () => clients.All(c => c.InLobby), "three players in their lobbies", 20);

        Assert.True(host.CreateRoom(new RoomCreateOptions(2, 1, 1)));
        Pump(clients, () => host.InRoom && guest.RoomList.Count == 1 && watcher.RoomList.Count == 1, "the room listed through the other server", 20);
        Assert.True(guest.JoinRoom(guest.RoomList[0].Name));
        Pump(clients, () => guest.InRoom && host.CurrentRoom!.PlayerCount == 2, "the join through the other server");
        Pump(clients, () => watcher.RoomList.Count == 1 && watcher.RoomList[0].PlayerCount == 2, "the count through the cluster");

        var got = new List<byte>();
        // Subscribed before the guest sends anything, so the one event cannot be missed.
        host.EventReceived += (code, _, _) => got.Add(code);
        Assert.NotNull(guest.Instantiate("MP_Ship_FlowerClass", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
        // The victim is the guest itself, and its vessel was made just before: the server drops a
        // record that names another victim or has no vessel behind it.
        Assert.True(guest.RaiseEvent(4, RoomValue.Of(new byte[] { 255, (byte)guest.LocalPlayer!.ActorNumber, 2 })));
        Pump(clients, () => got.Count == 1 && host.Views.Count == 1, "battle traffic");

        var sw = Stopwatch.StartNew();
        if (killed) b.Kill();
        else b.Terminate();
        // The time allowed runs from here, after the process has ended. The stopwatch was started
        // before the stop, so the printed time includes an orderly shutdown.
        Pump(clients, () => watcher.RoomList.Count == 0, "the gone server's room leaves the list", DeadServerLeavesListWithin.TotalSeconds);
        Console.WriteLine($"the {(killed ? "killed" : "stopped")} server's room left the other's list after {sw.Elapsed.TotalSeconds:0.0} s");
        Pump(clients, () => !host.IsConnected, "the gone server's players lose it", 20);
        Assert.False(a.HasExited);
        // Listing alone could come from old state; making a new room shows that the first server
        // still works without the second.
        Assert.True(watcher.CreateRoom(new RoomCreateOptions(2, 1, 0)));
        Pump(clients, () => watcher.InRoom, "the remaining server still serves");
    }

    [Fact]
    public void A_public_host_given_by_name_is_what_the_server_tells_the_cluster_and_a_name_that_cannot_be_found_stops_it()
    {
        // Listening on an address of this machine other than loopback, it is told it is reached as "localhost": it must
        // say loopback, not the address it listens on. With no such address, it listens everywhere.
        IPAddress? own = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .SelectMany(n => n.GetIPProperties().UnicastAddresses).Select(u => u.Address)
            .FirstOrDefault(x => x.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(x));
        string listen = (own ?? IPAddress.Any).ToString();
        ServerProcess s = ServerProcess.Start($"--port {Harness.FreeUdpPort()} --address {listen} --public-host localhost --cluster dev --primary 127.0.0.1:{_primarySilo} --cluster-id {_clusterId} --silo-port {_primarySilo}");
        IPAddress expected = IPAddress.Loopback;
        _servers.Add(s);
        Assert.Contains($"the cluster reaches it at {expected}", s.Output);

        // The .invalid ending is reserved and never resolves. The server must end by itself, with
        // 3 here, not the 2 it gives for a bad flag.
        ServerProcess lost = ServerProcess.Start($"--port {Harness.FreeUdpPort()} --address 0.0.0.0 --public-host no-such-host.invalid --cluster dev --silo-port {ServerProcess.FreeTcpPort()}", expectReady: false);
        _servers.Add(lost);
        Assert.Equal(3, lost.ExitCode);
        Assert.Contains("--public-host no-such-host.invalid cannot be looked up", lost.Output);
    }

    private static RoomClient Client(int port)
    {
        var c = new RoomClient(new RoomServiceSettings { Port = port, AllowEmbeddedServer = false });
        // True here does not yet mean being in the lobby; the caller pumps until InLobby.
        Assert.True(c.Connect("1050"));
        return c;
    }

    /// <summary>
    /// Tests the condition before the clock, so a condition met late in the last round still
    /// passes. Every client that has to make progress must be in the array, as nothing else here
    /// services it.
    /// </summary>
    private void Pump(RoomClient[] clients, Func<bool> done, string what, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"timed out waiting for {what}; server output:\n{string.Join("\n----\n", _servers.Select(s => s.Output))}");
            foreach (RoomClient c in clients) c.Service();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Runs after a failed test too, so no server process outlives its test.
    /// </summary>
    public void Dispose()
    {
        foreach (ServerProcess s in _servers) s.Dispose();
    }
}
