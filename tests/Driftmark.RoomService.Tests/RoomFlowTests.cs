/*
 * Follows rooms from creation to the last leaver through real clients and a server, all driven by
 * the harness from the test's thread. A test makes clients, sends requests, and pumps until the
 * result shows in a client's state or in the record the harness keeps for it. Where something must
 * not arrive, the test first waits for what must and then lets the harness settle, so that a stray
 * message has time to show. Actor numbers start at 1 in order of joining, and many checks rest on
 * that.
 */
using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Protocol;

namespace Driftmark.RoomService.Tests;

/// <summary>
/// Covers membership, delivery, change of master, refusals, the pushed room list, network time and
/// stream batches; each test has a server of its own.
/// </summary>
public sealed class RoomFlowTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void Players_create_list_and_join_and_see_each_other_in_one_order(int players)
    {
        using var h = new Harness();
        // Two and four players get a room for four, and six get a room for six. With two the room
        // is half empty, with four or six it is full, and it must be listed either way.
        RoomClient host = h.CreateRoom("host", max: players < 6 ? 4 : 6, tier: 2, area: 1);
        var members = new List<RoomClient> { host };
        // Join returns with the player in the room, so the joins come one after another and the
        // actor numbers follow the loop.
        for (int i = 1; i < players; i++) members.Add(h.Join("p" + i, host));

        // The watcher stays in the lobby and is not counted, so the list must show exactly the
        // number of members.
        RoomListEntry listed = h.AddClient("watcher").RoomList.Single();
        Assert.Equal((host.CurrentRoom!.Name, 2, 1, players), (listed.Name, listed.Tier, listed.Area, listed.PlayerCount));
        int[] order = host.CurrentRoom.Players.Select(p => p.ActorNumber).ToArray();
        // The host's view gives the expected order, 1 to players; each member is then held to the
        // same order, so all agree on who comes first.
        Assert.Equal(Enumerable.Range(1, players), order);
        foreach (RoomClient m in members)
        {
            Assert.Equal(order, m.CurrentRoom!.Players.Select(p => p.ActorNumber));
            Assert.Single(m.CurrentRoom.Players, p => p.IsLocal);
            Assert.Equal(m == host, m.IsMasterClient);
            Assert.Equal(host.CurrentRoom.Properties[GameRules.TierProperty], m.CurrentRoom.Properties[GameRules.TierProperty]);
        }
        // Two names are compared because the smallest case has just the host and p1.
        Assert.Equal(["host", "p1"], host.CurrentRoom.Players.Take(2).Select(p => p.NickName));
    }

    [Fact]
    public void Events_and_calls_reach_the_others_once_and_never_the_sender()
    {
        using var h = new Harness();
        RoomClient a = h.CreateRoom("a");
        RoomClient b = h.Join("b", a), c = h.Join("c", a);
        // The view belongs to b, so a call or stream on it is b's to send, and a and c are the
        // receivers.
        INetworkView? view = b.Instantiate("MP_Ship_FlowerClass", new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.NotNull(view);
        // The calls below refer to this view, so both receivers must know it first.
        h.PumpUntil(() => h.Record(a).Instantiated.Count == 1 && h.Record(c).Instantiated.Count == 1, "the view reaches a and c");
        Assert.False(a.Views.Single().IsMine);
        Assert.Equal(b.CurrentRoom!.Players.Single(p => p.IsLocal).ActorNumber, a.Views.Single().OwnerActorNumber);

        // The event comes from a and the call and stream from b, so both have something they must
        // not get back, while c must get all three.
        Assert.True(a.RaiseEvent(GameRules.EventOilWellNotice, RoomValue.Of(1)));
        Assert.True(b.SendRpc(view, "Rpc_UpdatePlayerVesselHealth", [RoomValue.Of(42.5f)]));
        Assert.True(b.SendStream(view, [RoomValue.Of(0.5f), RoomValue.Of(true)]));
        h.PumpUntil(() => h.Record(c).Events.Count == 1 && h.Record(c).Rpcs.Count == 1 && h.Record(a).Rpcs.Count == 1 && h.Record(c).Streams.Count >= 1, "delivery");
        // Nothing below may have come to its sender. Checked at once, that would pass even if an
        // echo were still on its way.
        h.Settle();

        Assert.Empty(h.Record(a).Events);
        Assert.Empty(h.Record(b).Rpcs);
        Assert.Empty(h.Record(b).Streams);
        Assert.Equal((GameRules.EventOilWellNotice, RoomValue.Of(1), 1), h.Record(b).Events.Single());
        Assert.Equal(RoomValue.Of(42.5f), h.Record(c).Rpcs.Single().Args.Single());
        Assert.Single(h.Record(a).Rpcs);
    }

    [Fact]
    public void Master_moves_to_the_lowest_actor_and_a_leaver_keeps_its_last_data_and_views()
    {
        using var h = new Harness();
        RoomClient a = h.CreateRoom("a", max: 6);
        RoomClient b = h.Join("b", a), c = h.Join("c", a), d = h.Join("d", a);
        INetworkView? aView = a.Instantiate("MP_Submarine_TenchClass", Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(aView);
        a.SetLocalPlayerProperties(new Dictionary<string, RoomValue> { [GameRules.LevelLoadedProperty] = RoomValue.Of(true) });
        // d must hold the view and the property before a goes, as the test is about what remains
        // of them afterwards.
        h.PumpUntil(() => d.Views.Count == 1 && d.CurrentRoom!.Players[0].Properties[GameRules.LevelLoadedProperty].AsBool(), "a's view and property reach d");

        // b leaves first: the master stays; then the master leaves and c (actor 3) is below d.
        Assert.True(b.LeaveRoom());
        h.PumpUntil(() => b.InLobby && d.CurrentRoom!.PlayerCount == 3, "b leaves");
        Assert.True(a.IsMasterClient);
        Assert.True(a.LeaveRoom());
        // Of the two who remain, c is actor 3 and d is actor 4, so the role falls to c.
        h.PumpUntil(() => c.IsMasterClient && d.CurrentRoom!.PlayerCount == 2, "the master moves on");

        Assert.False(d.IsMasterClient);
        // b left first and a second, so the last entry is a, with the name, number and properties
        // it had when it went.
        RoomPlayer leftA = h.Record(d).Left.Last();
        Assert.Equal(("a", 1), (leftA.NickName, leftA.ActorNumber));
        Assert.True(leftA.Properties[GameRules.LevelLoadedProperty].AsBool());
        INetworkView kept = d.Views.Single();
        // The view keeps its id but its owner becomes 0, which is no player's number since they
        // start at 1. It does not pass to the new master or to d.
        Assert.Equal((aView.ViewId, 0, false), (kept.ViewId, kept.OwnerActorNumber, kept.IsMine));
        Assert.Equal(2, h.Record(b).LobbyJoins); // after connecting and again after leaving
        Assert.True(b.InLobby);

        // Actor numbers are never handed out twice in a room: a newcomer gets 5, not 1 or 2.
        RoomClient e = h.Join("e", c);
        Assert.Equal(5, e.LocalPlayer!.ActorNumber);
    }

    [Fact]
    public void A_different_game_version_is_refused_with_a_reason_and_lobbies_split_by_version()
    {
        // The server takes two versions here, so the test can show both an unknown one turned away
        // and two accepted ones kept apart.
        using var h = new Harness(new Server.RoomServerOptions { GameVersions = [GameRules.GameVersion, "1051"] });
        // Left unconnected because this client never reaches the lobby; its Connect is made and
        // checked on the next line.
        RoomClient old = h.AddClient("old", version: "1049", connect: false);
        Assert.True(old.Connect("1049"));
        h.PumpUntil(() => old.LastDisconnect is not null, "refusal");
        Assert.Equal(RoomDisconnectCause.VersionRefused, old.LastDisconnect!.Cause);
        Assert.Contains("1049", old.LastDisconnect.Message);
        Assert.Contains("update the game", old.LastDisconnect.Message);
        Assert.Single(h.Record(old).Failures);
        Assert.Equal(RoomClientState.Disconnected, old.State);

        h.CreateRoom("now");
        RoomClient next = h.AddClient("next", version: "1051");
        RoomClient same = h.AddClient("same");
        // Once the client of the same version has the room, the server has sent its list. The
        // settling time then gives the other version's client the chance to receive it wrongly.
        h.PumpUntil(() => same.RoomList.Count == 1, "the 1050 room is listed for 1050");
        h.Settle();
        Assert.Empty(next.RoomList);
    }

    [Fact]
    public void Rooms_without_a_playable_tier_or_area_or_size_are_refused_and_full_or_closed_rooms_refuse_joins()
    {
        using var h = new Harness();
        RoomClient a = h.AddClient("a");
        // Each case spoils one value of an otherwise good request for size 4, tier 1, area 0: tier
        // 0, area 3, size 3 and size 10. A refusal can therefore have just one cause.
        foreach (var bad in new[] { new RoomCreateOptions(4, 0, 0), new RoomCreateOptions(4, 1, 3), new RoomCreateOptions(3, 1, 0), new RoomCreateOptions(10, 1, 0) })
        {
            Assert.True(a.CreateRoom(bad));
            // A refused creation puts the client back in the lobby, and it has to be there before
            // it asks again.
            h.PumpUntil(() => a.InLobby, "refused " + bad);
        }
        Assert.Equal(4, h.Record(a).CreateFailures.Count);
        Assert.Equal(0, h.Server.RoomCount);

        RoomClient host = h.CreateRoom("host", max: 2);
        h.Join("b", host);
        RoomClient late = h.AddClient("late");
        Assert.True(late.JoinRoom(host.CurrentRoom!.Name));
        // The first refusal is awaited before the next join is sent, which fixes the order of the
        // two messages compared below.
        h.PumpUntil(() => h.Record(late).JoinFailures.Count == 1, "full");
        Assert.True(late.JoinRoom("nowhere"));
        h.PumpUntil(() => h.Record(late).JoinFailures.Count == 2, "gone");
        Assert.True(late.InLobby);
        Assert.Equal(["The room is full.", "The room is gone."], h.Record(late).JoinFailures);
    }

    [Fact]
    public void The_room_list_is_pushed_on_change_in_a_stable_order_and_hidden_rooms_leave_it()
    {
        using var h = new Harness();
        // In the lobby before any room exists, so each room it comes to list was pushed to it
        // without a request.
        RoomClient lobby = h.AddClient("lobby");
        // Made in this order with one player each, they have 1, 3 and 5 places free, so age and
        // fewest free places give the same order.
        RoomClient r1 = h.CreateRoom("r1", max: 2), r2 = h.CreateRoom("r2", max: 4, tier: 3, area: 2), r3 = h.CreateRoom("r3", max: 6);
        string[] names = [r1.CurrentRoom!.Name, r2.CurrentRoom!.Name, r3.CurrentRoom!.Name];
        h.PumpUntil(() => lobby.RoomList.Count == 3, "three rooms listed");
        Assert.Equal(names, lobby.RoomList.Select(r => r.Name));

        // With a second player r2 has two places free, still between one in r1 and five in r3, so
        // the count changes and the order does not.
        h.Join("j", r2);
        h.PumpUntil(() => lobby.RoomList[1].PlayerCount == 2, "count pushed");
        Assert.Equal(names, lobby.RoomList.Select(r => r.Name));

        Assert.True(r2.SetRoomState(isOpen: false, isVisible: false));
        h.PumpUntil(() => lobby.RoomList.Count == 2, "hidden room leaves the list");
        Assert.Equal([names[0], names[2]], lobby.RoomList.Select(r => r.Name));
        // Refused by the client itself: the call returns false at once, with no answer to wait
        // for.
        Assert.False(h.Clients.Single(c => c.NickName == "j").SetRoomState(maxPlayers: 2)); // not the master
    }

    [Fact]
    public void Network_time_follows_the_server_clock()
    {
        using var h = new Harness();
        RoomClient a = h.AddClient("a");
        // The estimate rests on timed answers from the server, so it means nothing before the
        // first one.
        h.PumpUntil(() => a.Clock.HasSample, "a timed answer");
        h.Settle(0.5);
        // The estimate is off by at most half the round trip it rests on (the reply's stamp lies somewhere within it):
        // a fraction of a millisecond on a quiet machine, more when every poll of this loop waits for a busy processor.
        double slack = Math.Max(0.005, a.Clock.RoundTrip / 2 + 0.001);
        // The server's clock read on both sides of the client's, so that a pause of this thread between the reads is not counted.
        double before = h.Server.Time, estimate = a.NetworkTime, after = h.Server.Time;
        Assert.InRange(estimate, before - slack, after + slack);
        before = h.Server.Time;
        // The timestamp is the same clock in whole milliseconds, hence the factor of 1000. The 5
        // ms on each side come on top of the slack: with the server at 2.000 s and a slack of
        // 0.005, 1990 to 2010 is accepted.
        int stamp = a.ServerTimestamp;
        after = h.Server.Time;
        Assert.InRange(stamp, (int)(before * 1000) - 5 - (int)(slack * 1000), (int)(after * 1000) + 5 + (int)(slack * 1000));
    }

    [Fact]
    public void Streams_of_one_tick_share_a_datagram_each_way_and_a_bad_entry_spoils_only_itself()
    {
        using var h = new Harness();
        RoomClient a = h.CreateRoom("a", max: 4);
        RoomClient b = h.Join("b", a), c = h.Join("c", a);
        INetworkView ship = b.Instantiate("MP_Ship_FlowerClass", Vector3.Zero, Quaternion.Identity)!;
        INetworkView sub = b.Instantiate("MP_Submarine_TenchClass", Vector3.Zero, Quaternion.Identity)!;
        INetworkView mine = c.Instantiate("MP_Ship_LeanderClass", Vector3.Zero, Quaternion.Identity)!;
        // All three clients must know all three views, or a stream could reach one that has no
        // view for it.
        h.PumpUntil(() => h.Clients.All(x => x.Views.Count == 3), "views");
        h.Settle(0.2);

        // The counters run from the server's start, so their values are kept here and the
        // differences are compared.
        long batches = h.Server.Stats.ReceivedOf(Op.StreamBatch), lone = h.Server.Stats.ReceivedOf(Op.Stream);
        Assert.True(b.SendStream(ship, [RoomValue.Of(1f)]));
        // Sent straight after the first with no pumping between, so both streams fall into one
        // tick and can share a datagram.
        Assert.True(b.SendStream(sub, [RoomValue.Of(2f)]));
        h.PumpUntil(() => h.Record(a).Streams.Count == 2 && h.Record(c).Streams.Count == 2, "both streams");
        // The entries of a batch come out in the order they were sent, the ship before the
        // submarine.
        Assert.Equal([ship.ViewId, sub.ViewId], h.Record(a).Streams.Select(s => s.View));
        // One stream datagram from b; the three clients' clock requests go on meanwhile and are not counted.
        Assert.Equal((1, 0), (h.Server.Stats.ReceivedOf(Op.StreamBatch) - batches, h.Server.Stats.ReceivedOf(Op.Stream) - lone));

        // A batch whose second entry is on c's view: that entry is dropped and logged, the first still goes out.
        var w = new Driftmark.RoomService.Codec.WireWriter();
        // Writes one stream message by hand: the op, the view's id, a count of one and the value.
        // The bytes are copied out, so the entry no longer depends on its writer.
        byte[] Entry(int view, float v)
        {
            var e = new Driftmark.RoomService.Codec.WireWriter();
            e.U8((byte)Op.Stream);
            e.I32(view);
            e.U8(1);
            e.Value(RoomValue.Of(v));
            return e.Span.ToArray();
        }
        // The batch is its op, the number of entries, then each entry after its length in two
        // bytes. The length shows where the next entry starts, so one can be refused and the rest
        // still read.
        w.U8((byte)Op.StreamBatch);
        w.U8(2);
        foreach (byte[] e in new[] { Entry(ship.ViewId, 3f), Entry(mine.ViewId, 4f) })
        {
            w.U16((ushort)e.Length);
            w.Raw(e);
        }
        // Sent raw because the batch has to name a view that b does not own; unreliable, as it
        // stands in for a stream.
        b.SendRaw(w.Span, reliable: false);
        // Both halves are awaited, since the drop is counted on the server while the good entry
        // still has to travel to a.
        h.PumpUntil(() => h.Server.Stats.Dropped(Server.DropReason.NotOwner) == 1 && h.Record(a).Streams.Count == 3, "the good entry");
        h.Settle();
        Assert.Equal(RoomValue.Of(3f), h.Record(a).Streams[2].Values.Single());
        // Two streams came before and one now. A fourth would mean that the entry on c's view had
        // been passed on in b's name.
        Assert.Equal(3, h.Record(a).Streams.Count);
    }
}
