/*
 * Checks the limits the server keeps for each client address and the order of the lobby list,
 * against a server started by the harness with small limits. Clients bind to different loopback
 * addresses, so one machine can play several callers. A request such as Connect or CreateRoom only
 * reports that it was sent; the server's verdict comes later, so each step pumps until it shows in
 * the client's state or its record. Every test makes its own harness and so starts with fresh
 * counts.
 */
using System.Net;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Server;

namespace Driftmark.RoomService.Tests;

/// <summary>One address cannot take the lobby: connections and rooms per address, a shut-out after abuse, and a list with joinable rooms first.</summary>
public sealed class LobbyTests
{
    private static IPAddress Loopback(int n) => IPAddress.Parse("127.0.0." + n);

    [Fact]
    public void An_address_holds_at_most_its_connections_and_rooms_and_others_are_served_beside_it()
    {
        using var h = new Harness(new RoomServerOptions { MaxConnectionsPerAddress = 3, MaxRoomsPerAddress = 2 });
        // ToList makes the three clients once; a lazy Select would add new ones each time the
        // sequence was read.
        var three = Enumerable.Range(0, 3).Select(i => h.AddClient("c" + i, from: Loopback(10))).ToList();
        RoomClient fourth = h.AddClient("fourth", from: Loopback(10), connect: false);
        Assert.True(fourth.Connect(Protocol.GameRules.GameVersion));
        // Connect has returned true by now although the server will say no, so the refusal is
        // awaited in LastDisconnect.
        h.PumpUntil(() => fourth.LastDisconnect is not null, "the fourth connection's refusal");
        Assert.Equal(RoomDisconnectCause.Refused, fourth.LastDisconnect!.Cause);
        Assert.Equal("The room server takes at most 3 connections from one address.", fourth.LastDisconnect.Message);
        Assert.Equal(1, h.Server.Stats.AddressRefusals);

        // All three requests go out before any answer is awaited. The server takes them in list
        // order, so the first two get rooms and three[2] gets the refusal.
        foreach (RoomClient c in three) Assert.True(c.CreateRoom(new RoomCreateOptions(2, 1, 0)));
        h.PumpUntil(() => three.Count(c => c.InRoom) == 2 && h.Record(three[2]).CreateFailures.Count == 1, "two rooms and a refusal");
        Assert.Equal("The room server keeps at most 2 rooms made from one address.", h.Record(three[2]).CreateFailures.Single());

        RoomClient elsewhere = h.CreateRoom("elsewhere", from: Loopback(11));
        Assert.True(elsewhere.InRoom);
        // A room made from the address that goes frees its place.
        RoomClient first = three.First(c => c.InRoom);
        // This is three[0] or three[1], alone in its room, so its leaving ends the room and the
        // address goes from two rooms to one.
        Assert.True(first.LeaveRoom());
        h.PumpUntil(() => first.InLobby, "a room of the address ends");
        Assert.True(three[2].CreateRoom(new RoomCreateOptions(2, 1, 0)));
        h.PumpUntil(() => three[2].InRoom, "a room in the freed place");
    }

    [Fact]
    public void An_address_whose_connection_was_closed_for_abuse_waits_before_it_comes_back()
    {
        // The limit is small enough to pass with a few messages, and the cooldown is long enough
        // for the checks below to run inside it.
        using var h = new Harness(new RoomServerOptions { AbuseLimit = 5, AbuseCooldownSeconds = 1.5 });
        RoomClient abuser = h.AddClient("abuser", from: Loopback(20));
        // Ten bad messages are twice the limit of 5, so the close does not hang on the exact
        // count.
        for (int i = 0; i < 10; i++) abuser.SendRaw([0xEE]);
        h.PumpUntil(() => !abuser.IsConnected, "the abuser closed");
        Assert.True(abuser.Connect(Protocol.GameRules.GameVersion));
        h.PumpUntil(() => !abuser.IsConnected && abuser.State == RoomClientState.Disconnected, "the refusal");
        Assert.Equal(RoomDisconnectCause.Refused, abuser.LastDisconnect!.Cause);
        // Only the start is compared, as the text goes on with the time left, which differs from
        // run to run.
        Assert.StartsWith("The room server closed a connection from this address for bad messages. Try again in ", abuser.LastDisconnect.Message);
        // Made while the first address is still shut out, which shows that the wait falls on that
        // address alone.
        RoomClient other = h.AddClient("other", from: Loopback(21));
        Assert.True(other.InLobby);

        // Once the wait is over the address is served again (from a new port: the transport keeps a closed peer's own for a while).
        double until = h.Server.Time + 1.6;
        // The wait is read from the server's clock and starts after the refusal, so 1.6 s covers
        // the 1.5 s cooldown with 0.1 s to spare.
        h.PumpUntil(() => h.Server.Time > until, "the wait");
        RoomClient back = h.AddClient("back", from: Loopback(20));
        Assert.True(back.InLobby);
    }

    [Fact]
    public void The_list_shows_rooms_a_player_can_join_first_the_fullest_first_then_the_full_and_closed()
    {
        // Five rooms are made for four entries, so the order also decides which room is cut: the
        // closed one.
        using var h = new Harness(new RoomServerOptions { MaxListedRooms = 4 });
        // Oldest first: a full room, a closed one, one with three places free, one with one free, and a newer one with one free.
        RoomClient full = h.CreateRoom("full", max: 2, from: Loopback(30));
        h.Join("full2", full, from: Loopback(31));
        RoomClient closed = h.CreateRoom("closed", max: 4, from: Loopback(32));
        // Three of its four places are free, so it is the closed state and not a lack of room that
        // puts it last.
        Assert.True(closed.SetRoomState(isOpen: false));
        RoomClient roomy = h.CreateRoom("roomy", max: 4, from: Loopback(33));
        RoomClient nearly = h.CreateRoom("nearly", max: 4, from: Loopback(34));
        h.Join("n2", nearly, from: Loopback(35));
        h.Join("n3", nearly, from: Loopback(36));
        // One of two places is taken. It is listed ahead of the older roomy, which also holds one
        // player but of four, so neither age nor head count alone sets the order.
        RoomClient newest = h.CreateRoom("newest", max: 2, from: Loopback(37));

        RoomClient lobby = h.AddClient("lobby", from: Loopback(38));
        string Name(RoomClient c) => c.CurrentRoom!.Name;
        // The count of four alone could be met by a list sent before the third player of nearly
        // was counted.
        h.PumpUntil(() => lobby.RoomList.Count == 4 && lobby.RoomList.Any(r => r.Name == Name(nearly) && r.PlayerCount == 3), "the list");
        Assert.Equal([Name(nearly), Name(newest), Name(roomy), Name(full)], lobby.RoomList.Select(r => r.Name));
    }
}
