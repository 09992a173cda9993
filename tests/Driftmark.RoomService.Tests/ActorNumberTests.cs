/*
 * Checks how a room server hands out actor numbers, paces joins and encodes those numbers on the
 * wire. Two tests build a Harness with its own server options, add clients to it and pump it until
 * a condition holds, because a client call returns before its result has arrived. The last one
 * needs no server: it writes a number with WireWriter and reads it back with WireReader.
 */
using System.Net;
using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;
using Driftmark.RoomService.Server;

namespace Driftmark.RoomService.Tests;

/// <summary>Actor numbers are never handed out twice in a room, never run out, and joins come at a bounded pace.</summary>
public sealed class ActorNumberTests
{
    [Fact]
    public void Numbers_never_repeat_go_past_one_byte_keep_their_low_bytes_apart_and_the_room_stays_joinable()
    {
        // The limits are raised far above the 300 joins made below by one connection, which would
        // otherwise be refused for their pace.
        using var h = new Harness(new RoomServerOptions { JoinsPerMinute = 100_000, AddressJoinsPerMinute = 100_000, MessagesPerSecond = 100_000, MessageBurst = 100_000 });
        RoomClient a = h.CreateRoom("a", max: 4);
        // Client a stays in throughout, so the room outlives each departure of b and a's own
        // number remains taken.
        string room = a.CurrentRoom!.Name;
        RoomClient b = h.AddClient("b");
        RoomClient watcher = h.AddClient("watcher");
        var numbers = new List<int>();
        // Three hundred rounds are enough to pass one byte: 300 different positive numbers cannot
        // all fit in 1 to 255.
        for (int i = 0; i < 300; i++)
        {
            Assert.True(b.JoinRoom(room), "join " + i);
            h.PumpUntil(() => b.InRoom, "join " + i);
            numbers.Add(b.LocalPlayer!.ActorNumber);
            Assert.True(b.LeaveRoom());
            h.PumpUntil(() => b.InLobby, "leave " + i);
        }
        Assert.Equal(numbers.Count, numbers.Distinct().Count());
        Assert.True(numbers.Max() > 255);
        // The spawn and kill records carry a number's low byte: never 0, never the kill record's 255, never a present member's.
        Assert.All(numbers, n => Assert.True(ActorNumbers.Low(n) is not (0 or 255) && ActorNumbers.Low(n) != ActorNumbers.Low(a.LocalPlayer!.ActorNumber), $"actor {n}"));
        // The watcher stays in the lobby and learns of the room only from its list, which may lag
        // behind b's last leave. A count of 1 means only a is left.
        h.PumpUntil(() => watcher.RoomList.Count == 1 && watcher.RoomList[0].PlayerCount == 1, "the list after the churn");
        Assert.True(watcher.RoomList[0].IsOpen);

        // A member numbered past one byte plays as any other: its spawn, its team, its vessel and its kill record.
        RoomClient c = h.Join("c", a);
        // Numbers are not reused, so c gets one beyond those b went through.
        int wide = c.LocalPlayer!.ActorNumber;
        Assert.True(wide > 255);
        // The cast keeps only the low byte: 302, for example, would go out as 46. The server has
        // to match that byte to the member.
        Assert.True(a.RaiseEvent(GameRules.EventSpawnAssignment, RoomValue.Of(new byte[] { (byte)a.LocalPlayer!.ActorNumber, (byte)wide, 1, 0 })));
        // The assignment must arrive before c sets its team, since a team without one is refused.
        h.PumpUntil(() => h.Record(c).Events.Count == 1, "the spawns");
        Assert.True(c.SetLocalPlayerProperties(new Dictionary<string, RoomValue> { [GameRules.TeamProperty] = RoomValue.Of(GameRules.TeamBlue) }));
        INetworkView vessel = c.Instantiate("MP_Submarine_KiloClass", Vector3.Zero, Quaternion.Identity)!;
        // The view id is built from the full number, not its low byte, so the first object of a
        // wide member still gets an id of its own.
        Assert.Equal(wide * ViewIds.PerActor + 1, vessel.ViewId);
        Assert.True(c.SendRpc(vessel, "Rpc_UpdatePlayerVesselHealth", [RoomValue.Of(-1f)]));
        Assert.True(c.RaiseEvent(GameRules.EventKill, RoomValue.Of(new byte[] { (byte)a.LocalPlayer.ActorNumber, (byte)wide, 0 })));
        // One event is expected at a, the kill from c; the spawn event a raised itself is not
        // recorded there.
        h.PumpUntil(() => h.Record(a).Events.Count == 1 && h.Record(a).Rpcs.Count == 1, "the wide member's traffic");
        Assert.Equal(wide, h.Record(a).Events.Single().Sender);
        // Player a never sets its score, so the 1 comes from the server's handling of the kill c
        // reported, with a's byte first in the record.
        h.PumpUntil(() => a.LocalProperties[GameRules.ScoreProperty].AsInt() == 1, "the score for the kill");
        Assert.Equal(0, h.Server.Stats.DroppedTotal);
    }

    [Fact]
    public void Joins_are_limited_per_connection_and_per_address_and_the_refusal_says_so()
    {
        // The connection cap is raised because 21 clients share one address below; the join limits
        // keep their defaults.
        using var h = new Harness(new RoomServerOptions { MaxConnectionsPerAddress = 40 });
        RoomClient host = h.CreateRoom("host", max: 8, from: IPAddress.Parse("127.0.0.2"));
        string room = host.CurrentRoom!.Name;

        // One connection: five joins at once, then one every two seconds.
        RoomClient quick = h.AddClient("quick", from: IPAddress.Parse("127.0.0.3"));
        // Holds the live list, so the loop and the waits see a refusal as soon as it is recorded.
        var refusals = h.Record(quick).JoinFailures;
        for (int i = 0; i < 6 && refusals.Count == 0; i++)
        {
            Assert.True(quick.JoinRoom(room));
            // Either outcome ends the wait; waiting for InRoom alone would never finish on the
            // refused join.
            h.PumpUntil(() => quick.InRoom || refusals.Count > 0, "join " + i);
            if (quick.InRoom)
            {
                quick.LeaveRoom();
                h.PumpUntil(() => quick.InLobby, "leave " + i);
            }
        }
        Assert.Equal(["Too many rooms joined in a short time: wait a moment and try again."], refusals);

        // One address: twenty joins at once over all its connections.
        var many = Enumerable.Range(0, 21).Select(i => h.AddClient("m" + i, from: IPAddress.Parse("127.0.0.4"))).ToList();
        // Each client joins once, so the limit per connection cannot be what refuses the last of
        // the 21.
        int joined = 0, refused = 0;
        foreach (RoomClient m in many)
        {
            Assert.True(m.JoinRoom(room));
            h.PumpUntil(() => m.InRoom || h.Record(m).JoinFailures.Count > 0, "a join from the busy address");
            if (!m.InRoom)
            {
                refused++;
                continue;
            }
            joined++;
            // The room holds 8 with the host in it, so each client leaves before the next joins;
            // otherwise a full room would cause the refusals.
            m.LeaveRoom();
            h.PumpUntil(() => m.InLobby, "its leave");
        }
        Assert.Equal((20, 1), (joined, refused));
        // One drop is from the quick connection and one from the busy address.
        Assert.Equal(2, h.Server.Stats.Dropped(DropReason.JoinRateLimited));

        // Another address is not held to the busy one's pace.
        RoomClient other = h.AddClient("other", from: IPAddress.Parse("127.0.0.5"));
        Assert.True(other.JoinRoom(room));
        h.PumpUntil(() => other.InRoom, "a join from elsewhere");
    }

    /// <summary>
    /// The cases 254 and 255 sit on either side of the switch from one byte to five. Complete then
    /// shows that the reader consumed exactly what was written.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(254, 1)]
    [InlineData(255, 5)]
    [InlineData(70_000, 5)]
    [InlineData(ActorNumbers.Max, 5)]
    public void An_actor_number_below_255_takes_the_one_byte_of_the_first_protocol_and_any_other_five(int actor, int bytes)
    {
        var w = new WireWriter();
        w.Actor(actor);
        Assert.Equal(bytes, w.Length);
        var r = new WireReader(w.Span);
        Assert.Equal(actor, r.Actor());
        Assert.True(r.Complete);
    }
}
