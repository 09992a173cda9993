/*
 * Tests how RoomClient connects and moves between servers, with name lookups under the test's
 * control and parts of the system held still. A Resolver set on the client replaces the real
 * lookup by a task that the test completes or fails. Poll drives only what its pump action names,
 * so leaving an object out is how a test stops it. The server is a RoomServerCore polled by the
 * test, one embedded in a client, or the one inside a Harness.
 */
using System.Net;
using System.Net.Sockets;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Protocol;
using Driftmark.RoomService.Server;

namespace Driftmark.RoomService.Tests;

/// <summary>How a client finds its server without holding up the game, and how the game's own server keeps serving.</summary>
public sealed class ConnectionTests
{
    /// <summary>Another server's rooms as a cluster would list them.</summary>
    private sealed class OneRemoteRoom(RoomListing room) : IRoomDirectory
    {
        /// <summary>
        /// Published rooms are discarded, and the same far room is reported for any version with a
        /// stamp that never changes.
        /// </summary>
        public void PublishLocal(string gameVersion, IReadOnlyList<RoomListing> rooms) { }

        public IReadOnlyList<RoomListing> RemoteRooms(string gameVersion, out long stamp)
        {
            stamp = 1;
            return [room];
        }
    }

    /// <summary>
    /// The condition is checked before each pump, so one that already holds costs no round. The
    /// caller decides which clients and servers move.
    /// </summary>
    private static void Poll(Func<bool> done, string what, Action pump)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(sw.Elapsed.TotalSeconds < 10, "timed out waiting for " + what);
            pump();
            Thread.Yield();
        }
    }

    [Fact]
    public void A_host_name_is_looked_up_in_the_background_and_a_failed_lookup_ends_with_a_reason()
    {
        using var server = new RoomServerCore(new RoomServerOptions { Port = 0 });
        Assert.True(server.Start(out _));
        // Stays open until SetResult, which keeps the client in the middle of its lookup for as
        // long as the test wants.
        var answer = new TaskCompletionSource<IPAddress[]>();
        using var c = new RoomClient(new RoomServiceSettings { Host = "rooms.example.net", Port = server.Port, AllowEmbeddedServer = false }) { Resolver = _ => answer.Task };
        Assert.True(c.Connect(GameRules.GameVersion));
        // A lookup that has not answered holds nothing up: the frames go on, connecting.
        for (int i = 0; i < 50; i++)
        {
            c.Service();
            server.Poll();
        }
        Assert.Equal(RoomClientState.Connecting, c.State);
        // The loopback answer leads to the test's own server, whatever the host name says.
        answer.SetResult([IPAddress.Loopback]);
        Poll(() => c.InLobby, "the connection after the lookup", () => { c.Service(); server.Poll(); });

        RoomDisconnect? failed = null;
        using var lost = new RoomClient(new RoomServiceSettings { Host = "nowhere.example.net", Port = server.Port, AllowEmbeddedServer = false })
        {
            // An already failed task plays the name that does not exist. Connect still returns
            // true, because the failure is reported later through ConnectFailed while the client
            // is serviced.
            Resolver = _ => Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound)),
        };
        lost.ConnectFailed += d => failed = d;
        Assert.True(lost.Connect(GameRules.GameVersion));
        Poll(() => failed is not null, "the failed lookup", lost.Service);
        Assert.Equal(RoomClientState.Disconnected, lost.State);
        Assert.Equal((RoomDisconnectCause.Unreachable, "The room server \"nowhere.example.net\" cannot be found."), (failed!.Cause, failed.Message));
    }

    [Fact]
    public void A_move_to_a_room_server_whose_name_cannot_be_found_leaves_the_player_in_the_lobby_it_was_in()
    {
        // The room's host differs from the server that lists it, so joining needs a move and, with
        // it, a lookup.
        var far = new RoomListing("far-1", true, true, 1, 2, 1, 0, 1, "far", "far.example.net", 5058);
        using var server = new RoomServerCore(new RoomServerOptions { Port = 0 }, new OneRemoteRoom(far));
        Assert.True(server.Start(out _));
        using var c = new RoomClient(new RoomServiceSettings { Port = server.Port, AllowEmbeddedServer = false })
        {
            // Fails for any name, yet the first connection succeeds, because the default loopback
            // host does not depend on this lookup. Only the move meets the failure.
            Resolver = _ => Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound)),
        };
        var failures = new List<string>();
        c.JoinRoomFailed += failures.Add;
        Assert.True(c.Connect(GameRules.GameVersion));
        Poll(() => c.InLobby && c.RoomList.Count == 1, "the lobby with the far room", () => { c.Service(); server.Poll(); });
        // True means that the attempt has begun, not that the player is in the room; the outcome
        // arrives through JoinRoomFailed.
        Assert.True(c.JoinRoom("far-1"));
        Poll(() => failures.Count == 1, "the failed move", () => { c.Service(); server.Poll(); });
        Assert.Equal(["The room's server \"far.example.net\" cannot be found."], failures);
        // A failed lookup must not cost the old connection: the client is still in the lobby and
        // the server still counts it.
        Assert.True(c.InLobby);
        Assert.True(c.IsConnected);
        Assert.Equal(1, server.ConnectionCount);
    }

    [Fact]
    public void The_games_own_server_keeps_serving_while_that_games_frames_stand_still()
    {
        int port = Harness.FreeUdpPort();
        var settings = new RoomServiceSettings { Port = port };
        using var serving = new RoomClient(settings);
        Assert.True(serving.Connect(GameRules.GameVersion));
        Poll(() => serving.InLobby, "the first game serves", serving.Service);
        Assert.NotNull(serving.EmbeddedServer);

        // The serving game stops calling its client from here on; two other players still meet in a room.
        using var host = new RoomClient(settings with { AllowEmbeddedServer = false });
        using var guest = new RoomClient(settings with { AllowEmbeddedServer = false });
        Assert.True(host.Connect(GameRules.GameVersion) && guest.Connect(GameRules.GameVersion));
        // The serving client is left out on purpose. Servicing it here would hide a server that
        // moves only with its game's frames.
        void Others() { host.Service(); guest.Service(); }
        Poll(() => host.InLobby && guest.InLobby, "both in the lobby", Others);
        Assert.True(host.CreateRoom(new RoomCreateOptions(2, 1, 0)));
        Poll(() => host.InRoom && guest.RoomList.Count == 1, "the room listed", Others);
        Assert.True(guest.JoinRoom(guest.RoomList[0].Name));
        Poll(() => guest.InRoom && host.CurrentRoom!.PlayerCount == 2, "the join", Others);
    }

    [Fact]
    public void A_restarted_server_never_names_a_room_as_the_one_before_it_did()
    {
        var names = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            // Disposed at the end of each pass, so the first server is gone before the second
            // starts under the same id. Both rooms are the first of their run, so a name made of
            // the id and a plain count would come out equal and fail below.
            using var h = new Harness(new RoomServerOptions { ServerId = "one" });
            names.Add(h.CreateRoom("host").CurrentRoom!.Name);
        }
        Assert.All(names, n => Assert.StartsWith("one-", n));
        Assert.NotEqual(names[0], names[1]);
    }
}
