using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Diagnostics;
using Driftmark.RoomService.Protocol;
using Driftmark.RoomService.Server;

namespace Driftmark.RoomService.Tests;

/// <summary>Networked vessels leave with their owner, a room has a cap on them in all, and requests without an answer are given up.</summary>
public sealed class ViewTests
{
    private static readonly string[] Classes = [.. VesselTemplates.ShipClasses.Select(c => VesselTemplates.ShipPrefix + c), .. VesselTemplates.SubmarineClasses.Select(c => VesselTemplates.SubmarinePrefix + c)];

    private static RoomServerOptions ManyJoins => new() { JoinsPerMinute = 100_000, AddressJoinsPerMinute = 100_000 };

    [Fact]
    public void A_leavers_vessels_leave_with_it_so_churn_leaves_nothing_behind_and_later_joins_stay_readable()
    {
        using var h = new Harness(ManyJoins);
        RoomClient a = h.CreateRoom("a", max: 4);
        a.Instantiate("MP_Ship_FlowerClass", Vector3.Zero, Quaternion.Identity);
        string room = a.CurrentRoom!.Name;
        RoomClient b = h.AddClient("b");
        // 16 rounds of join, make 16 vessels, leave.
        for (int round = 0; round < 16; round++)
        {
            Assert.True(b.JoinRoom(room));
            h.PumpUntil(() => b.InRoom, "b joins, round " + round);
            for (int i = 0; i < 16; i++) Assert.NotNull(b.Instantiate(Classes[i], Vector3.Zero, Quaternion.Identity));
            int seen = h.Record(a).Instantiated.Count;
            h.PumpUntil(() => h.Record(a).Instantiated.Count == seen + 16, "b's vessels reach a");
            Assert.True(b.LeaveRoom());
            h.PumpUntil(() => b.InLobby && a.CurrentRoom!.PlayerCount == 1, "b leaves, round " + round);
        }
        Assert.Equal(0, h.Server.Stats.DroppedTotal);
        // a keeps its copies of the leavers' vessels, with no owner, for its game to sink.
        Assert.Equal(16 * 16, a.Views.Count(v => v.OwnerActorNumber == 0));

        RoomClient c = h.AddClient("c");
        Assert.True(c.JoinRoom(room));
        h.PumpUntil(() => c.InRoom, "a later join");
        Assert.Equal(["MP_Ship_FlowerClass"], c.Views.Select(v => v.TemplateName));
        Assert.Equal(a.LocalPlayer!.ActorNumber, c.Views.Single().OwnerActorNumber);
    }

    [Fact]
    public void A_room_holds_at_most_its_cap_of_vessels_whoever_made_them()
    {
        using var h = new Harness(new RoomServerOptions { MaxViewsPerRoom = 20 });
        RoomClient a = h.CreateRoom("a", max: 4);
        RoomClient b = h.Join("b", a);
        for (int i = 0; i < 16; i++) a.Instantiate(Classes[i], Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < 5; i++) b.Instantiate(Classes[i], Vector3.Zero, Quaternion.Identity);
        h.PumpUntil(() => h.Server.Stats.Dropped(DropReason.TooManyViews) == 1, "the vessel over the cap");
        RoomClient c = h.Join("c", a);
        Assert.Equal(20, c.Views.Count);
        Assert.Equal(4, c.Views.Count(v => v.OwnerActorNumber == b.LocalPlayer!.ActorNumber));
    }

    [Fact]
    public void A_join_create_or_leave_without_an_answer_is_given_up_in_time_and_said_so()
    {
        using var h = new Harness();
        using var relay = new LossyUdpRelay(h.Port, 0, 0, 1);
        h.AlsoPump(relay.Pump);
        RoomClient host = h.CreateRoom("host", max: 4);
        string room = host.CurrentRoom!.Name;
        RoomClient c = h.AddClient("c", port: relay.Port, requestTimeout: 1);
        ClientRecorder rec = h.Record(c);

        // The server's answers on room control go nowhere for a while: the join is given up, and when the server's
        // answer gets through after all, the client leaves that room again without the game hearing of it.
        relay.Block = (towardsServer, channel) => !towardsServer && channel == Channels.Control;
        Assert.True(c.JoinRoom(room));
        h.PumpUntil(() => rec.JoinFailures.Count == 1, "the join given up");
        Assert.Equal(["The room server did not answer in time."], rec.JoinFailures);
        Assert.True(c.InLobby);
        Assert.Equal(2, host.CurrentRoom!.PlayerCount);
        relay.Block = null;
        h.PumpUntil(() => host.CurrentRoom!.PlayerCount == 1, "the late answer's room left again");
        h.Settle();
        Assert.True(c.InLobby);
        Assert.Equal((0, 0), (rec.RoomJoins, rec.RoomLeaves));

        relay.Block = (towardsServer, channel) => !towardsServer && channel == Channels.Control;
        Assert.True(c.CreateRoom(new RoomCreateOptions(2, 1, 0)));
        h.PumpUntil(() => rec.CreateFailures.Count == 1, "the create given up");
        relay.Block = null;
        h.PumpUntil(() => h.Server.RoomCount == 1 && c.InLobby, "the late room left again");

        // In a room, a leave the server never hears of: the client ends the connection, which takes it out, and says why.
        Assert.True(c.JoinRoom(room));
        h.PumpUntil(() => c.InRoom && host.CurrentRoom!.PlayerCount == 2, "a real join");
        relay.Block = (towardsServer, channel) => towardsServer && channel == Channels.Control;
        Assert.True(c.LeaveRoom());
        h.PumpUntil(() => c.State == RoomClientState.Disconnected, "the leave given up");
        Assert.Equal(RoomDisconnectCause.Timeout, c.LastDisconnect!.Cause);
        Assert.Contains("did not answer the leave", c.LastDisconnect.Message);
        Assert.Single(rec.Disconnects);
        h.PumpUntil(() => host.CurrentRoom!.PlayerCount == 1, "the server lets the player go");
    }
}
