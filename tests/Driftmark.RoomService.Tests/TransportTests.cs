using System.Net;
using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Diagnostics;
using Driftmark.RoomService.Protocol;
using Driftmark.RoomService.Server;

namespace Driftmark.RoomService.Tests;

/// <summary>What a client sends below the room protocol: fragments of messages, and the transport's channels.</summary>
public sealed class TransportTests
{
    [Fact]
    public void A_fragment_bomb_is_refused_before_it_is_kept_counted_as_abuse_and_closed_while_honest_play_goes_on()
    {
        using var h = new Harness(new RoomServerOptions { AbuseLimit = 50, AbuseCooldownSeconds = 0 });
        RoomClient a = h.CreateRoom("a", max: 2);
        RoomClient b = h.Join("b", a);
        // Messages of 3000 bytes whose every fragment says it is part 0 of 65,535: none can ever be put together.
        using var bomb = new BareClient(h.Port, claimedParts: ushort.MaxValue);
        h.AlsoPump(bomb.Poll);
        h.PumpUntil(() => bomb.Connected, "the bomb connects");
        var payload = new byte[3000];
        payload[0] = (byte)Op.SetNickName;
        for (int i = 0; i < 40; i++) bomb.Send(payload);
        h.PumpUntil(() => bomb.Disconnected, "the bomb is closed for abuse");
        Assert.True(h.Server.Stats.Dropped(DropReason.Fragments) > 50, $"{h.Server.Stats.Dropped(DropReason.Fragments)} fragments refused");
        Assert.Equal(1, h.Server.Stats.AbuseDisconnects);

        Assert.True(a.RaiseEvent(GameRules.EventOilWellControl, RoomValue.Of(0.5f)));
        h.PumpUntil(() => h.Record(b).Events.Count == 1, "honest traffic after the bomb");
        Assert.True(a.InRoom && b.InRoom);
    }

    [Fact]
    public void A_message_larger_than_the_server_takes_is_refused_fragment_by_fragment_and_the_senders_channel_flows_on()
    {
        using var h = new Harness(new RoomServerOptions { AbuseLimit = 1000 });
        using var bare = new BareClient(h.Port);
        h.AlsoPump(bare.Poll);
        h.PumpUntil(() => bare.Connected, "the client connects");
        Assert.Equal(2, h.Server.MaxFragmentsPerMessage); // 1024 bytes need two fragments of the smallest packets
        var huge = new byte[62_000];
        huge[0] = (byte)Op.SetNickName;
        bare.Send(huge);
        // Behind it on the same ordered channel: a room to be made, which only happens if the channel still flows.
        var w = new Codec.WireWriter();
        w.U8((byte)Op.CreateRoom);
        w.U8(2);
        w.Props([new(GameRules.TierProperty, RoomValue.Of(1)), new(GameRules.AreaProperty, RoomValue.Of(0))]);
        bare.Send(w.Span);
        h.PumpUntil(() => h.Server.RoomCount == 1, "the request behind the refused message");
        Assert.True(h.Server.Stats.Dropped(DropReason.Fragments) >= 40, $"{h.Server.Stats.Dropped(DropReason.Fragments)} fragments refused");
        Assert.Equal(0, h.Server.Stats.Dropped(DropReason.Oversize)); // never put together, so never measured whole
    }

    [Fact]
    public void A_packet_on_a_channel_the_game_does_not_use_is_acknowledged_and_counted_once_and_takes_nothing_sent_with_it_down()
    {
        using var h = new Harness();
        RoomClient a = h.CreateRoom("a", max: 2);
        RoomClient b = h.Join("b", a);
        INetworkView view = b.Instantiate("MP_Ship_FlowerClass", Vector3.Zero, Quaternion.Identity)!;
        h.PumpUntil(() => a.Views.Count == 1, "b's vessel reaches a");

        // Both go out in b's next update, in one datagram: the unordered packet on the events channel and an honest call.
        var w = new Codec.WireWriter();
        w.U8((byte)Op.RaiseEvent);
        w.U8(GameRules.EventOilWellNotice);
        w.Value(RoomValue.Of(1));
        b.SendRaw(w.Span, channel: Channels.Events, method: LiteNetLib.DeliveryMethod.ReliableUnordered);
        Assert.True(b.SendRpc(view, "Rpc_UpdatePlayerVesselHealth", [RoomValue.Of(12f)]));
        h.PumpUntil(() => h.Record(a).Rpcs.Count == 1, "the call sent with it");
        h.Settle();

        // Acknowledged, so never sent again: counted once, and its sender stays.
        Assert.Equal(1, h.Server.Stats.Dropped(DropReason.TransportChannel));
        Assert.Equal(1, h.Server.Stats.DroppedTotal);
        Assert.Empty(h.Record(a).Events);
        Assert.True(b.InRoom);
    }

    [Fact]
    public void The_guard_looks_at_each_packet_of_a_datagram_on_its_own()
    {
        var guard = new TransportGuard(1024);
        IPEndPoint from = new(IPAddress.Loopback, 1);
        // A packet: its kind, a sequence, the channel times four plus the delivery kind, and what it carries.
        static byte[] Packet(int kind, int channel, LiteNetLib.DeliveryMethod method, params byte[] body) =>
            [(byte)kind, 7, 0, (byte)(channel * 4 + (int)method), .. body];
        static byte[] Merged(params byte[][] packets)
        {
            var m = new List<byte> { 13 };
            foreach (byte[] p in packets) m.AddRange([(byte)p.Length, (byte)(p.Length >> 8), .. p]);
            return [.. m];
        }
        int Run(byte[] datagram)
        {
            byte[] data = [.. datagram, .. new byte[16]];
            int length = datagram.Length;
            guard.ProcessInboundPacket(ref from, ref data, ref length);
            Array.Copy(data, datagram, Math.Min(length, datagram.Length));
            return length;
        }

        byte[] good = Packet(1, Channels.Control, LiteNetLib.DeliveryMethod.ReliableOrdered, (byte)Op.SetNickName, 1, 2);
        byte[] nowhere = Packet(1, Channels.Count + 1, LiteNetLib.DeliveryMethod.ReliableOrdered, 9, 9);
        byte[] unordered = Packet(1, Channels.Events, LiteNetLib.DeliveryMethod.ReliableUnordered, 0x11, 0x22);
        byte[] goodAck = Packet(3, Channels.Events, LiteNetLib.DeliveryMethod.ReliableOrdered, 0xFF, 0xFF);
        byte[] datagram = Merged(good, nowhere, unordered, goodAck);
        int left = Run(datagram);
        // The good packet and the good acknowledgement as they were; the unknown channel's packet gone; the unordered one a stand-in.
        byte[] standIn = [1, 7, 0, (byte)(Channels.Events * 4), TransportGuard.StandIn];
        Assert.Equal(Merged(good, standIn, goodAck), datagram[..left]);
        Assert.Equal((1L, 1L), (guard.Dropped, guard.Replaced));

        // Several messages merged on the stream channel's unused reliable kind: one stand-in, under the same sequence.
        byte[] reliableMerged = Packet(2, Channels.Stream, LiteNetLib.DeliveryMethod.ReliableOrdered, 2, 0, 5, 5, 1, 0, 6);
        Assert.Equal(5, Run(reliableMerged));
        Assert.Equal([1, 7, 0, Channels.Stream * 4 + 2, TransportGuard.StandIn], reliableMerged[..5]);

        // A fragment header with no room for its numbers, or for a stand-in: an empty message, nothing written past its end.
        byte[] shortFragment = Packet(0x80 | 1, Channels.Control, LiteNetLib.DeliveryMethod.ReliableOrdered);
        Assert.Equal(4, Run(shortFragment));
        Assert.Equal(1, shortFragment[0]);

        // An acknowledgement on a channel the server sends nothing on, alone in its datagram: nothing is left of it.
        Assert.Equal(0, Run(Packet(3, Channels.Stream, LiteNetLib.DeliveryMethod.ReliableOrdered, 0xFF, 0xFF)));
        Assert.Equal(0, Run(Merged(nowhere)));
    }

    [Fact]
    public void A_game_of_the_first_protocol_is_served_as_before_everything_reliable_on_one_channel_and_nothing_it_cannot_read()
    {
        using var h = new Harness();
        using var old = new BareClient(h.Port, protocol: 1);
        h.AlsoPump(old.Poll);
        h.PumpUntil(() => old.Connected && old.Heard.Any(m => m.Op == Op.RoomList), "the old game in the lobby");
        var w = new Codec.WireWriter();
        w.U8((byte)Op.CreateRoom);
        w.U8(2);
        w.Props([new(GameRules.TierProperty, RoomValue.Of(1)), new(GameRules.AreaProperty, RoomValue.Of(0))]);
        old.Send(w.Span);
        h.PumpUntil(() => old.Heard.Any(m => m.Op == Op.RoomJoined), "its room");
        w.Reset().U8((byte)Op.SetProperties);
        w.U8(0);
        w.Props([new(GameRules.LevelLoadedProperty, RoomValue.Of(true))]);
        old.Send(w.Span);

        RoomClient now = h.AddClient("now");
        h.PumpUntil(() => now.RoomList.Count == 1, "the room listed");
        Assert.True(now.JoinRoom(now.RoomList[0].Name));
        h.PumpUntil(() => now.InRoom && now.CurrentRoom!.Players.Any(p => p.Properties[GameRules.LevelLoadedProperty].AsBool()), "a game of today in the old game's room");
        INetworkView vessel = now.Instantiate("MP_Ship_FlowerClass", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        Assert.True(now.RaiseEvent(GameRules.EventKill, RoomValue.Of(new byte[] { GameRules.NoKiller, (byte)now.LocalPlayer!.ActorNumber, 2 })));
        Assert.True(now.SendRpc(vessel, "Rpc_UpdatePlayerVesselHealth", [RoomValue.Of(3f)]));
        Assert.True(now.LeaveRoom());
        h.PumpUntil(() => old.Heard.Any(m => m.Op == Op.PlayerLeft), "the other game's traffic and its leave");

        Assert.Contains(old.Heard, m => m.Op == Op.Event);
        Assert.Contains(old.Heard, m => m.Op == Op.Instantiated);
        Assert.Contains(old.Heard, m => m.Op == Op.RpcRelay);
        Assert.All(old.Heard.Where(m => m.Op != Op.TimeReply), m => Assert.Equal(Channels.Control, m.Channel));
        Assert.DoesNotContain(old.Heard, m => m.Op is Op.Answer or Op.OwnProperties or Op.RoomBoundaryRelay);
        Assert.Equal(0, h.Server.Stats.DroppedTotal);
    }
}
