/*
 * Checks that room servers with separate directories share one room list through an Orleans
 * cluster, first with the directories alone and then with two servers and two clients.
 * PublishLocal hands a directory its own server's rooms, a sync exchanges them with the cluster,
 * and RemoteRooms returns what the last sync brought in. A room is therefore seen only after its
 * owner and then the reader have synced. Most syncs are made by hand to fix that order; the last
 * test leaves them to the directories' background loops.
 */
using System.Diagnostics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Cluster;
using Driftmark.RoomService.Server;
using Orleans.TestingHost;

namespace Driftmark.RoomService.Tests;

/// <summary>Room servers sharing one directory through an Orleans cluster of two silos in this process.</summary>
public sealed class ClusterTests : IAsyncLifetime
{
    private TestCluster _cluster = null!;

    public async Task InitializeAsync()
    {
        // xUnit makes a new instance and calls this for each test, so a test starts with its own
        // cluster and no listings left over from another.
        _cluster = new TestClusterBuilder(2).Build();
        await _cluster.DeployAsync();
    }

    public async Task DisposeAsync()
    {
        await _cluster.StopAllSilosAsync();
        await _cluster.DisposeAsync();
    }

    /// <summary>
    /// Each directory speaks for one server id and is given game version 1050 only. The short
    /// interval serves RunAsync; tests that call SyncOnceAsync set their own pace.
    /// </summary>
    private OrleansRoomDirectory Directory(string serverId) =>
        new(_cluster.GrainFactory, serverId, ["1050"], interval: TimeSpan.FromMilliseconds(100));

    private static RoomListing Listing(string name, string server, long created) =>
        new(name, true, true, 1, 4, 1, 0, created, server, "127.0.0.1", 5000);

    [Fact]
    public async Task Each_server_sees_the_others_rooms_in_creation_order_and_a_stopped_server_leaves_the_list()
    {
        OrleansRoomDirectory a = Directory("a"), b = Directory("b"), c = Directory("c");
        // The rooms go in as 20 before 10, with b's 15 between them, so the expected a-1, b-1, a-2
        // can come neither from insertion order nor from grouping by server.
        a.PublishLocal("1050", [Listing("a-2", "a", 20), Listing("a-1", "a", 10)]);
        b.PublishLocal("1050", [Listing("b-1", "b", 15)]);
        c.PublishLocal("1050", []);
        foreach (var d in new[] { a, b, c }) await d.SyncOnceAsync();
        // a synced before b had put anything into the cluster, so it needs a second round to see
        // b-1. c came last and has everything already.
        await a.SyncOnceAsync();

        Assert.Equal(["b-1"], a.RemoteRooms("1050", out long stampA).Select(r => r.Name));
        Assert.Equal(["a-1", "b-1", "a-2"], c.RemoteRooms("1050", out _).Select(r => r.Name));
        Assert.Empty(c.RemoteRooms("1051", out _));
        // A sync that brings nothing new keeps the stamp, so comparing stamps tells whether the
        // list has changed.
        await a.SyncOnceAsync();
        a.RemoteRooms("1050", out long same);
        Assert.Equal(stampA, same);

        using var stopA = new CancellationTokenSource();
        Task loop = a.RunAsync(stopA.Token);
        // RunAsync ends normally on cancellation, since awaiting it does not throw, and a's rooms
        // are withdrawn by then: c misses them at its next sync without waiting for the expiry.
        await stopA.CancelAsync();
        await loop;
        await c.SyncOnceAsync();
        Assert.Equal(["b-1"], c.RemoteRooms("1050", out _).Select(r => r.Name));
    }

    [Fact]
    public async Task A_server_that_goes_silent_drops_out_after_the_expiry()
    {
        OrleansRoomDirectory gone = Directory("gone"), stays = Directory("stays");
        gone.PublishLocal("1050", [Listing("g-1", "gone", 1)]);
        await gone.SyncOnceAsync();
        // The expiry runs from the silent server's last sync, not from the other's first, which may take a while on a busy machine.
        var sinceLastSeen = Stopwatch.StartNew();
        await stays.SyncOnceAsync();
        Assert.Single(stays.RemoteRooms("1050", out _));
        var sw = Stopwatch.StartNew();
        while (stays.RemoteRooms("1050", out _).Count > 0)
        {
            // The upper limit counts from the first sight of the room; the extra 5 seconds leave
            // time for the polling rounds.
            Assert.True(sw.Elapsed < RoomDirectoryGrain.Expiry + TimeSpan.FromSeconds(5), "the silent server's rooms stayed");
            await Task.Delay(200);
            await stays.SyncOnceAsync();
        }
        // The clock started after the sync had returned, so it reads slightly less than the true
        // silence, and one second is allowed for that. Rooms that vanish sooner fail the test.
        Assert.True(sinceLastSeen.Elapsed >= RoomDirectoryGrain.Expiry - TimeSpan.FromSeconds(1), $"gone after {sinceLastSeen.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    public async Task A_room_made_on_one_server_is_listed_and_joined_through_the_other()
    {
        OrleansRoomDirectory d1 = Directory("srv1"), d2 = Directory("srv2");
        using var stop = new CancellationTokenSource();
        // Both loops run on pool threads beside the polling below, so the listing crosses from
        // srv1 to srv2 without a sync call in the test.
        Task[] loops = [Task.Run(() => d1.RunAsync(stop.Token)), Task.Run(() => d2.RunAsync(stop.Token))];
        using var s1 = new RoomServerCore(new RoomServerOptions { Port = 0, ServerId = "srv1" }, d1);
        using var s2 = new RoomServerCore(new RoomServerOptions { Port = 0, ServerId = "srv2" }, d2);
        Assert.True(s1.Start(out _) && s2.Start(out _));
        using var host = new RoomClient(new RoomServiceSettings { Port = s1.Port, AllowEmbeddedServer = false });
        using var guest = new RoomClient(new RoomServiceSettings { Port = s2.Port, AllowEmbeddedServer = false });
        var events = new List<int>();
        guest.EventReceived += (code, v, sender) => events.Add(v.AsInt());
        void Pump(Func<bool> done, string what)
        {
            var sw = Stopwatch.StartNew();
            while (!done())
            {
                Assert.True(sw.Elapsed.TotalSeconds < 15, "timed out waiting for " + what);
                s1.Poll();
                s2.Poll();
                host.Service();
                guest.Service();
                Thread.Yield();
            }
        }

        host.Connect("1050");
        guest.Connect("1050");
        Pump(() => host.InLobby && guest.InLobby, "both in their lobbies");
        host.CreateRoom(new RoomCreateOptions(2, 3, 2));
        Pump(() => host.InRoom && guest.RoomList.Count == 1, "the room listed on the other server");
        // RoomCreateOptions(2, 3, 2) asks for two players, tier 3 and area 2; the one player
        // counted is the host.
        Assert.Equal((3, 2, 1), (guest.RoomList[0].Tier, guest.RoomList[0].Area, guest.RoomList[0].PlayerCount));

        Assert.True(guest.JoinRoom(guest.RoomList[0].Name));
        Pump(() => guest.InRoom && host.CurrentRoom!.PlayerCount == 2, "the join, through a move to the room's server");
        // The guest connected to srv2 but plays on srv1, so the move has to close its old
        // connection as well as open the new one.
        Assert.Equal(2, s1.ConnectionCount);
        Assert.Equal(0, s2.ConnectionCount);
        host.RaiseEvent(3, RoomValue.Of(2));
        Pump(() => events.Count == 1, "battle traffic on the room's server");

        await stop.CancelAsync();
        // The loops end before the servers are disposed, and a loop that ignores the cancellation
        // fails the test after 10 seconds.
        await Task.WhenAll(loops).WaitAsync(TimeSpan.FromSeconds(10));
    }
}
