/*
 * Feeds hand-built relay messages straight into RoomClient.Dispatch, past any server, to see which
 * of them reach the client's events and room list; further tests let clients find or start a
 * server on loopback and check how an address text is parsed. Relay and Event build the bytes,
 * while a Harness supplies a real room so that actor numbers and views exist, and its recorders
 * show what got through. Refused messages go in before the one that must pass, so a single
 * recorded entry proves both halves. Tests without a Harness drive their clients through Poll.
 */
using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;

namespace Driftmark.RoomService.Tests;

/// <summary>What the client itself refuses to pass on, whatever a server sends, and how it finds a server.</summary>
public sealed class ClientTests
{
    /// <summary>
    /// Relayed messages open with the op and then the sender's actor number in one byte, so a test
    /// can claim any sender by choosing that byte. The body follows in the order the delegate
    /// writes it.
    /// </summary>
    private static byte[] Relay(Op op, int sender, Action<WireWriter> body)
    {
        var w = new WireWriter();
        w.U8((byte)op);
        w.U8((byte)sender);
        body(w);
        return w.Span.ToArray();
    }

    private static byte[] Event(int sender, byte code, RoomValue v) => Relay(Op.Event, sender, w => { w.U8(code); w.Value(v); });

    [Fact]
    public void The_client_passes_on_only_what_the_master_or_the_owner_may_send()
    {
        using var h = new Harness();
        RoomClient a = h.CreateRoom("a", max: 2);
        RoomClient b = h.Join("b", a);
        INetworkView view = a.Instantiate("MP_Ship_FlowerClass", Vector3.Zero, Quaternion.Identity)!;
        // b must hold the view before the relays below are handed to it, because they name the
        // view by its id.
        h.PumpUntil(() => b.Views.Count == 1, "view");
        ClientRecorder rec = h.Record(a);

        // Actor 2 is not the master of a's room: its results and spawns go nowhere, its kill record only about itself.
        a.Dispatch(Event(2, GameRules.EventMatchResult, RoomValue.Of(1)));
        a.Dispatch(Event(2, GameRules.EventSpawnAssignment, RoomValue.Of(new byte[] { 1, 2, 0, 1 })));
        // The record that passes further down has the sender's number 2 as its second byte. Here 2
        // comes first and 1 second, so the same sender is refused.
        a.Dispatch(Event(2, GameRules.EventKill, RoomValue.Of(new byte[] { 2, 1, 0 })));
        // Nobody in the room has number 9: a is actor 1 and b is actor 2.
        a.Dispatch(Event(9, GameRules.EventOilWellNotice, RoomValue.Of(1)));
        a.Dispatch(Event(2, GameRules.EventKill, RoomValue.Of(new byte[] { 1, 2, 1 })));
        // Single fails on none as well as on several, so this proves that the four messages before
        // were dropped and that the last one came through.
        Assert.Equal((GameRules.EventKill, 2), (rec.Events.Single().Code, rec.Events.Single().Sender));

        ClientRecorder recB = h.Record(b);
        // To b, sender 1 is the master, so the next three are refused for their content alone: a
        // last byte of 5, an array one byte short, and a float that is not a number. The fourth
        // passes.
        b.Dispatch(Event(1, GameRules.EventSpawnAssignment, RoomValue.Of(new byte[] { 1, 2, 0, 5 })));
        b.Dispatch(Event(1, GameRules.EventSpawnAssignment, RoomValue.Of(new byte[] { 1, 2, 0 })));
        b.Dispatch(Event(1, GameRules.EventOilWellControl, RoomValue.Of(float.NaN)));
        b.Dispatch(Event(1, GameRules.EventSpawnAssignment, RoomValue.Of(new byte[] { 2, 1, 1, 0 })));
        Assert.Equal(GameRules.EventSpawnAssignment, recB.Events.Single().Code);

        // Calls and stream: from the view's owner only, finite only.
        byte[] Call(int sender, float health) => Relay(Op.RpcRelay, sender, w =>
        {
            w.I32(view.ViewId);
            w.Str("Rpc_UpdatePlayerVesselHealth");
            // The number of arguments that follow; it has to match the values written after it.
            w.U8(1);
            w.Value(RoomValue.Of(health));
        });
        // Three messages break one rule each: actor 2 does not own the view, NaN is not finite,
        // and the stream's vector has negative infinity in y. Only the call from actor 1 with 10
        // is left to be recorded.
        b.Dispatch(Call(2, 10));
        b.Dispatch(Call(1, float.NaN));
        b.Dispatch(Relay(Op.StreamRelay, 1, w => { w.I32(view.ViewId); w.U8(1); w.Value(RoomValue.Of(new Vector3(0, float.NegativeInfinity, 0))); }));
        b.Dispatch(Call(1, 10));
        Assert.Equal(RoomValue.Of(10f), recB.Rpcs.Single().Args.Single());
        Assert.Empty(recB.Streams);
    }

    [Fact]
    public void Room_list_entries_that_cannot_be_played_are_left_out()
    {
        using var h = new Harness();
        RoomClient a = h.AddClient("a");
        var w = new WireWriter();
        w.U8((byte)Op.RoomList);
        // Must equal the number of Entry calls below, so that the message itself is well formed
        // and entries are dropped for their content only.
        w.U16(5);
        void Entry(string name, int max, IEnumerable<KeyValuePair<string, RoomValue>> props)
        {
            w.Str(name);
            w.Bool(true);
            w.Bool(true);
            w.U8(1);
            w.U8((byte)max);
            w.Props(props);
        }
        // The good entry's integers t = 2 and a = 1 come out as Tier 2 and Area 1. The others have
        // one flaw each: no a, t as a float, a = 3, or a size of 5.
        Entry("good", 4, [new("t", RoomValue.Of(2)), new("a", RoomValue.Of(1))]);
        Entry("no-area", 4, [new("t", RoomValue.Of(2))]);
        Entry("float-tier", 4, [new("t", RoomValue.Of(2f)), new("a", RoomValue.Of(1))]);
        Entry("area-none", 4, [new("t", RoomValue.Of(1)), new("a", RoomValue.Of(3))]);
        Entry("odd-size", 5, [new("t", RoomValue.Of(1)), new("a", RoomValue.Of(0))]);
        a.Dispatch(w.Span);
        Assert.Equal(["good"], a.RoomList.Select(r => r.Name));
        Assert.Equal((2, 1), (a.RoomList[0].Tier, a.RoomList[0].Area));

        // The count claims 65535 entries but a single byte follows. The list read before stays, so
        // a broken message neither empties nor half fills it.
        a.Dispatch([(byte)Op.RoomList, 0xFF, 0xFF, 0x01]);
        Assert.Equal(["good"], a.RoomList.Select(r => r.Name));
    }

    [Fact]
    public void With_nothing_on_loopback_the_first_game_serves_and_the_second_connects_to_it()
    {
        int port = Harness.FreeUdpPort();
        // Both clients get the same port and neither is barred from serving, which sets up the
        // race for it.
        var settings = new RoomServiceSettings { Port = port };
        using var first = new RoomClient(settings);
        using var second = new RoomClient(settings);
        // Both ask before either serves: one wins the port and the other connects to the winner.
        Assert.True(first.Connect(GameRules.GameVersion));
        Assert.True(second.Connect(GameRules.GameVersion));
        Poll(() => first.InLobby && second.InLobby, first, second);
        // Exclusive or: exactly one client may own a server, so both null and both set fail.
        Assert.True(first.EmbeddedServer is null ^ second.EmbeddedServer is null);
        RoomClient host = first.EmbeddedServer is not null ? first : second, guest = host == first ? second : first;
        // The host is connected to its own server like any other player, which makes two
        // connections and not one.
        Assert.Equal(2, host.EmbeddedServer!.ConnectionCount);

        // The guest makes the room, so the host, still in its lobby, can learn of it only through
        // the server's list.
        Assert.True(guest.CreateRoom(new RoomCreateOptions(2, 1, 2)));
        Poll(() => guest.InRoom && host.RoomList.Count == 1, first, second);
        Assert.Equal(port, host.EmbeddedServer.Port);
    }

    [Fact]
    public void The_invitation_poll_never_starts_a_server_and_a_failure_is_reported()
    {
        int port = Harness.FreeUdpPort();
        using var c = new RoomClient(new RoomServiceSettings { Port = port });
        RoomDisconnect? failed = null;
        c.ConnectFailed += d => failed = d;
        // With allowLocalServer false, a port where nothing listens ends in ConnectFailed. The
        // second Connect returns false because the first attempt is still under way, and its
        // default arguments do not bring a server to life either.
        Assert.True(c.Connect(GameRules.GameVersion, allowLocalServer: false));
        Assert.False(c.Connect(GameRules.GameVersion));
        Poll(() => failed is not null, c);
        Assert.Null(c.EmbeddedServer);
        Assert.Equal(RoomClientState.Disconnected, c.State);
        Assert.Equal(RoomDisconnectCause.Unreachable, failed!.Cause);
        Assert.Contains(port.ToString(System.Globalization.CultureInfo.InvariantCulture), failed.Message);
    }

    /// <summary>
    /// Blanks around the text are trimmed and a missing port becomes the default. A port that is
    /// not a number discards the host as well: host:notaport gives the same result as null.
    /// </summary>
    [Theory]
    [InlineData(null, "127.0.0.1", RoomServiceSettings.DefaultPort, true)]
    [InlineData("rooms.example.net", "rooms.example.net", RoomServiceSettings.DefaultPort, false)]
    [InlineData(" 10.1.2.3:6000 ", "10.1.2.3", 6000, false)]
    [InlineData("localhost:7000", "localhost", 7000, true)]
    [InlineData("host:notaport", "127.0.0.1", RoomServiceSettings.DefaultPort, true)]
    public void Settings_name_a_remote_host_or_keep_loopback(string? text, string host, int port, bool loopback)
    {
        RoomServiceSettings s = RoomServiceSettings.Parse(text);
        Assert.Equal((host, port, loopback), (s.Host, s.Port, s.IsLoopback));
    }

    /// <summary>
    /// Services the clients only; an embedded server gets no call from here. A condition that never
    /// holds fails the test after 10 seconds instead of hanging it.
    /// </summary>
    private static void Poll(Func<bool> done, params RoomClient[] clients)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(sw.Elapsed.TotalSeconds < 10, "timed out");
            foreach (RoomClient c in clients) c.Service();
            Thread.Yield();
        }
    }
}
