/*
 * Sends hand-built bytes through real clients to a server in a Harness and checks what the server
 * counts, logs and relays. The small builders write the wire form of each message, and the table
 * pairs each set of bytes with a sender and the one reason the server must give for dropping it.
 * The theory runs each entry in a fresh four-player room, then sends good messages to show that
 * the room and its players are unharmed. The other tests cover the limits on abuse and message
 * rate, and the cleaning of nick names.
 */
using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;
using Driftmark.RoomService.Server;

namespace Driftmark.RoomService.Tests;

/// <summary>Every message a client may not send, each from a member of a live room: dropped, counted, logged, and the honest traffic goes on.</summary>
public sealed class SpoofTests
{
    /// <summary>
    /// The first view of actor 1 and of actor 2: an id is the actor number times 1000 plus a count.
    /// So in the table 1005 lies in A's range, 2002 is the next id B could use, and 2999 is in B's
    /// range but never made.
    /// </summary>
    private const int AView = 1001, BView = 2001;

    /// <summary>
    /// Every message is one operation byte and then its body, with no length or checksum, so a body
    /// can be cut short or overfilled at will.
    /// </summary>
    private static byte[] Msg(Op op, Action<WireWriter> body)
    {
        var w = new WireWriter();
        w.U8((byte)op);
        body(w);
        return w.Span.ToArray();
    }

    /// <summary>
    /// Spawn content is a list of actors followed by as many slots: 1, 2, 3, 4, 0, 1, 2, 7 puts
    /// actor 4 in slot 7. A kill record is killer, victim and one more byte, so 2, 1, 0 sent by
    /// actor 2 names actor 1 as the victim.
    /// </summary>
    private static byte[] Event(byte code, RoomValue content) => Msg(Op.RaiseEvent, w => { w.U8(code); w.Value(content); });

    /// <summary>
    /// Target 0 means the sender itself. The one-byte form cannot hold a number such as 70,000, so
    /// the table writes the wide form by hand: 255, then four bytes.
    /// </summary>
    private static byte[] Props(int target, string key, RoomValue value) => Msg(Op.SetProperties, w => { w.U8((byte)target); w.Props([new(key, value)]); });

    /// <summary>
    /// The view id comes straight after the operation byte, where the theory reads it back to
    /// choose the channel. The argument count is a single byte, so at most 255 arguments fit.
    /// </summary>
    private static byte[] Rpc(int view, string method, params RoomValue[] args) => Msg(Op.Rpc, w =>
    {
        w.I32(view);
        w.Str(method);
        w.U8((byte)args.Length);
        foreach (RoomValue a in args) w.Value(a);
    });

    /// <summary>
    /// The same layout as a call but without the method name.
    /// </summary>
    private static byte[] Stream(int view, params RoomValue[] values) => Msg(Op.Stream, w =>
    {
        w.I32(view);
        w.U8((byte)values.Length);
        foreach (RoomValue v in values) w.Value(v);
    });

    /// <summary>
    /// All but the view id and the template is valid and the last byte is a zero count, so a drop
    /// can only be due to those two.
    /// </summary>
    private static byte[] Instantiate(int view, string template) =>
        Msg(Op.Instantiate, w => { w.I32(view); w.Str(template); w.Vec3(Vector3.Zero); w.Quat(Quaternion.Identity); w.U8(0); });

    /// <summary>
    /// Must stay above Cases: static fields are set in the order they are written, and Cases reads
    /// this one while it is being built.
    /// </summary>
    private static readonly RoomValue Nan = RoomValue.Of(float.NaN);

    /// <summary>
    /// Name → (sender, the bytes, why the server drops them). The sender is the master "A", a plain member "B" or "C",
    /// a player in the lobby "L", or "U": B sending the bytes reliable but unordered (another transport channel);
    /// the bytes go on the channel their kind travels on.
    /// </summary>
    private static readonly Dictionary<string, (char Sender, byte[] Bytes, DropReason Reason)> Cases = new()
    {
        ["a result from a player who is not the master"] = ('B', Event(1, RoomValue.Of(1)), DropReason.NotMaster),
        ["an oil-well value from a player who is not the master"] = ('B', Event(2, RoomValue.Of(0.5f)), DropReason.NotMaster),
        ["spawns and teams from a player who is not the master"] = ('B', Event(0, RoomValue.Of(new byte[] { 1, 2, 3, 4, 0, 1, 2, 3 })), DropReason.NotMaster),
        ["a spawn slot outside the spawn set"] = ('A', Event(0, RoomValue.Of(new byte[] { 1, 2, 3, 4, 0, 1, 2, 7 })), DropReason.BadSpawnAssignment),
        ["a repeated spawn slot"] = ('A', Event(0, RoomValue.Of(new byte[] { 1, 2, 3, 4, 0, 1, 1, 2 })), DropReason.BadSpawnAssignment),
        ["a spawn assignment naming a stranger"] = ('A', Event(0, RoomValue.Of(new byte[] { 1, 2, 3, 9, 0, 1, 2, 3 })), DropReason.BadSpawnAssignment),
        ["a spawn assignment of an odd length"] = ('A', Event(0, RoomValue.Of(new byte[] { 1, 2, 3, 4, 0, 1, 2 })), DropReason.BadEvent),
        ["a spawn assignment for fewer players than the room holds"] = ('A', Event(0, RoomValue.Of(new byte[] { 1, 2, 0, 1 })), DropReason.BadSpawnAssignment),
        ["a result of the wrong type"] = ('A', Event(1, RoomValue.Of(1f)), DropReason.BadEvent),
        ["a result value the game does not know"] = ('A', Event(1, RoomValue.Of(7)), DropReason.BadEvent),
        ["an event code the game does not use"] = ('A', Event(9, RoomValue.Of(1)), DropReason.BadEvent),
        ["another player's score"] = ('B', Props(1, GameRules.ScoreProperty, RoomValue.Of(5)), DropReason.ForeignProperty),
        ["another player's team"] = ('B', Props(3, GameRules.TeamProperty, RoomValue.Of(GameRules.TeamRed)), DropReason.ForeignProperty),
        ["its own score raised"] = ('B', Props(0, GameRules.ScoreProperty, RoomValue.Of(9)), DropReason.ScoreWrite),
        ["a team that no spawn assignment gave"] = ('B', Props(0, GameRules.TeamProperty, RoomValue.Of(GameRules.TeamBlue)), DropReason.TeamNotAssigned),
        ["a property of the wrong type"] = ('B', Props(0, GameRules.LevelLoadedProperty, RoomValue.Of(1)), DropReason.WrongType),
        ["a kill record naming another victim"] = ('B', Event(4, RoomValue.Of(new byte[] { 2, 1, 0 })), DropReason.BadKillRecord),
        ["a call on another player's view"] = ('B', Rpc(AView, "Rpc_UpdatePlayerVesselHealth", RoomValue.Of(-1f)), DropReason.NotOwner),
        ["a stream on another player's view"] = ('B', Stream(AView, RoomValue.Of(1f)), DropReason.NotOwner),
        ["a call on a view nobody made"] = ('B', Rpc(2999, "Rpc_UpdatePlayerVesselHealth", RoomValue.Of(1f)), DropReason.UnknownView),
        ["a call with a NaN"] = ('B', Rpc(BView, "Rpc_LaunchTorpedoAtPosition", RoomValue.Of(true), RoomValue.Of(new Vector3(float.NaN, 0, 0)), RoomValue.Of(Quaternion.Identity), RoomValue.Of(Vector3.UnitZ), RoomValue.Of(-5f), RoomValue.Of(1.0)), DropReason.NonFinite),
        ["a stream with an infinity"] = ('B', Stream(BView, RoomValue.Of(float.PositiveInfinity)), DropReason.NonFinite),
        ["a stream with a NaN among good values"] = ('B', Stream(BView, RoomValue.Of(0.1f), Nan), DropReason.NonFinite),
        ["a call with the wrong argument types"] = ('B', Rpc(BView, "Rpc_UpdatePlayerVesselHealth", RoomValue.Of(5)), DropReason.WrongType),
        ["room state from a player who is not the master"] = ('B', Msg(Op.SetRoomState, w => { w.U8(2); w.Bool(false); w.Bool(false); }), DropReason.NotMaster),
        ["a view id of another actor"] = ('B', Msg(Op.Instantiate, w => { w.I32(1005); w.Str("MP_Ship_LeanderClass"); w.Vec3(Vector3.Zero); w.Quat(Quaternion.Identity); w.U8(0); }), DropReason.NotOwner),
        ["an oversized message"] = ('B', Msg(Op.RaiseEvent, w => w.Raw(new byte[2000])), DropReason.Oversize),
        ["a stream too big for one datagram"] = ('B', Msg(Op.Stream, w => w.Raw(new byte[600])), DropReason.Oversize),
        ["garbage"] = ('B', [0xEE, 0x01, 0x77, 0x00, 0x42], DropReason.UnknownOperation),
        ["a truncated call"] = ('B', [(byte)Op.Rpc, 0xD1, 0x07], DropReason.Malformed),
        ["a bool that is neither 0 nor 1"] = ('A', Msg(Op.SetRoomState, w => { w.U8(4); w.U8(7); w.Bool(true); }), DropReason.Malformed),
        ["an object that is no vessel"] = ('B', Instantiate(2002, "Foo"), DropReason.BadName),
        ["a torpedo as a networked object"] = ('B', Instantiate(2002, "Torpedo"), DropReason.BadName),
        ["a submarine class as a ship"] = ('B', Instantiate(2002, "MP_Ship_TenchClass"), DropReason.BadName),
        ["a vessel class the game does not have"] = ('B', Instantiate(2002, "MP_Ship_YamatoClass"), DropReason.BadName),
        ["a kill record with no vessel of the sender's behind it"] = ('C', Event(4, RoomValue.Of(new byte[] { 1, 3, 0 })), DropReason.BadKillRecord),
        ["another player's properties by a wide actor number"] = ('B', Msg(Op.SetProperties, w => { w.Actor(70_000); w.Props([new(GameRules.ScoreProperty, RoomValue.Of(0))]); }), DropReason.ForeignProperty),
        ["a short form of a wide actor number"] = ('B', Msg(Op.SetProperties, w => { w.U8(255); w.I32(3); w.Props([]); }), DropReason.Malformed),
        ["a leave from outside a room"] = ('L', Msg(Op.LeaveRoom, w => w.Bool(false)), DropReason.NotInRoom),
        ["a room boundary that carries something"] = ('B', Msg(Op.RoomBoundary, w => w.U8(1)), DropReason.Malformed),
        ["a reliable unordered packet on a channel the game keeps ordered"] = ('U', Event(3, RoomValue.Of(1)), DropReason.TransportChannel),
    };

    /// <summary>
    /// Only the names go to the theory, which keeps each case readable in the test list; the bytes
    /// are looked up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_spoof_is_dropped_and_logged_and_honest_traffic_is_unharmed(string name)
    {
        var (sender, bytes, reason) = Cases[name];
        using var h = new Harness();
        RoomClient a = h.CreateRoom("a", max: 4);
        // The order of joining matters, since the table has the actor numbers written into its
        // bytes: a is 1, b is 2, c is 3 and d is 4.
        RoomClient b = h.Join("b", a), c = h.Join("c", a), d = h.Join("d", a);
        INetworkView aView = a.Instantiate("MP_Ship_FlowerClass", Vector3.Zero, Quaternion.Identity)!;
        INetworkView bView = b.Instantiate("MP_Submarine_TenchClass", Vector3.One, Quaternion.Identity)!;
        // If the server numbered views in another way, the cases on AView and BView would be
        // dropped for the wrong reason, so this is checked first.
        Assert.Equal((AView, BView), (aView.ViewId, bView.ViewId));
        h.PumpUntil(() => h.Clients.All(x => x.Views.Count == 2), "both views everywhere");
        // Taken from c before the spoof, to be compared with c's view of the room at the end.
        RoomInfo before = c.CurrentRoom!;

        RoomClient lobby = h.AddClient("lobby");
        // Both B and U send from b; they differ only in the delivery method given to SendRaw.
        RoomClient from = sender switch { 'A' => a, 'C' => c, 'L' => lobby, _ => b };
        // A message too large for one packet goes on room control, the one channel that takes fragments.
        byte channel = bytes.Length > 1000 ? Channels.Control : (Op)bytes[0] switch
        {
            Op.RaiseEvent => Channels.Events,
            Op.Instantiate or Op.Rpc when bytes.Length >= 5 => Channels.ViewLane(System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1))),
            Op.RoomBoundary => Channels.Events,
            _ => Channels.Control,
        };
        // A call goes on the lane of the view it names. The truncated call has only three bytes,
        // too few to read a view id from, so it falls to room control, as do garbage and the raw
        // streams.
        from.SendRaw(bytes, channel: channel, method: sender == 'U' ? LiteNetLib.DeliveryMethod.ReliableUnordered : LiteNetLib.DeliveryMethod.ReliableOrdered);
        // Waits for exactly one drop with the expected reason; the total in the next check then
        // rules out a second drop for any other reason.
        h.PumpUntil(() => h.Server.Stats.Dropped(reason) == 1, "the drop of " + name);
        Assert.Equal(1, h.Server.Stats.DroppedTotal);
        lock (h.ServerLog) Assert.Contains(h.ServerLog, l => l.Contains(reason.ToString(), StringComparison.Ordinal));

        // Honest traffic after it: the master's notice and b's call and stream reach the others.
        Assert.True(a.RaiseEvent(GameRules.EventOilWellNotice, RoomValue.Of(-1)));
        // The call and the stream come from b, the sender in most cases, so they also show that
        // its connection and its view still work after the drop.
        Assert.True(b.SendRpc(bView, "Rpc_UpdatePlayerVesselHealth", [RoomValue.Of(12f)]));
        Assert.True(b.SendStream(bView, [RoomValue.Of(0.25f)]));
        // Each kind is awaited at a different player, none of them its sender. An ordered channel
        // blocked by the spoof would show up here as a timeout.
        h.PumpUntil(() => h.Record(c).Events.Count == 1 && h.Record(d).Rpcs.Count == 1 && h.Record(a).Streams.Count == 1, "honest traffic");
        foreach (RoomClient m in new[] { a, b, c, d })
        {
            ClientRecorder rec = h.Record(m);
            // These checks pass on an empty record, so they do not demand delivery to all four;
            // they demand that whatever did arrive is the honest message and never the spoof.
            Assert.All(rec.Events, e => Assert.Equal((GameRules.EventOilWellNotice, 1), (e.Code, e.Sender)));
            Assert.All(rec.Rpcs, r => Assert.Equal((BView, RoomValue.Of(12f)), (r.View, r.Args.Single())));
            Assert.All(rec.Streams, s => Assert.Equal(RoomValue.Of(0.25f), s.Values.Single()));
            Assert.True(m.IsConnected);
        }
        RoomInfo after = c.CurrentRoom!;
        Assert.Equal((before.MaxPlayers, before.IsOpen, before.IsVisible, before.MasterActorNumber), (after.MaxPlayers, after.IsOpen, after.IsVisible, after.MasterActorNumber));
        // No score was written and no spawn assignment was accepted, so every score is still 0 and
        // every team still unset.
        Assert.All(after.Players, p => Assert.Equal(0, p.Properties[GameRules.ScoreProperty].AsInt()));
        Assert.All(after.Players, p => Assert.True(p.Properties[GameRules.TeamProperty].IsNone));
        // The spoof was counted once (not again as it came again), and nothing honest was dropped.
        Assert.Equal(1, h.Server.Stats.DroppedTotal);
    }

    [Fact]
    public void A_connection_that_keeps_sending_bad_messages_is_closed_and_the_log_stays_short()
    {
        var lines = new List<string>();
        // The limit of 20 is half of the 40 messages sent below, so the connection must be closed
        // before all of them are used up.
        using var h = new Harness(new RoomServerOptions { AbuseLimit = 20, LogLinesPerSecond = 5 });
        RoomClient a = h.CreateRoom("a");
        RoomClient b = h.Join("b", a);
        // Code 1 with the value 1 is a good result in itself; it is refused only because b is not
        // the master, so each one counts as NotMaster.
        for (int i = 0; i < 40; i++) b.SendRaw(Event(1, RoomValue.Of(1)));
        h.PumpUntil(() => !b.IsConnected, "the abuser is closed");
        Assert.Equal(RoomDisconnectCause.ClosedByServer, b.LastDisconnect!.Cause);
        Assert.Equal(1, h.Server.Stats.AbuseDisconnects);
        Assert.Empty(h.Record(a).Events);
        // Ten lines are two seconds' worth at 5 a second, which allows for the burst falling
        // across two of them, yet is far below one line per message.
        lock (h.ServerLog) Assert.True(h.ServerLog.Count(l => l.Contains("NotMaster", StringComparison.Ordinal)) <= 10, string.Join("\n", h.ServerLog));
        Assert.True(a.InRoom);
        // The closed player must also leave the room, and a remains its master.
        h.PumpUntil(() => a.CurrentRoom!.PlayerCount == 1 && a.IsMasterClient, "a alone");
    }

    [Fact]
    public void Messages_beyond_the_rate_limit_are_dropped()
    {
        // The high abuse limit keeps the sender connected, so that the drops are seen without a
        // disconnect.
        using var h = new Harness(new RoomServerOptions { MessagesPerSecond = 10, MessageBurst = 20, AbuseLimit = 1000 });
        RoomClient a = h.CreateRoom("a");
        RoomClient b = h.Join("b", a);
        for (int i = 0; i < 60; i++) a.RaiseEvent(GameRules.EventOilWellNotice, RoomValue.Of(1));
        h.PumpUntil(() => h.Server.Stats.Dropped(DropReason.RateLimited) > 0, "the limit bites");
        h.Settle();
        int got = h.Record(b).Events.Count;
        // The burst lets about 20 through at once. The lower bound leaves room for other messages
        // spending from it, and the upper one for two seconds of refill: 20 + 2 × 10 = 40.
        Assert.InRange(got, 15, 40);
        // Time requests share the budget, so the drops make up at least the events that did not arrive.
        Assert.True(got + h.Server.Stats.Dropped(DropReason.RateLimited) >= 60);
    }

    [Fact]
    public void Nick_names_are_trimmed_capped_and_cleaned_of_control_characters()
    {
        using var h = new Harness();
        RoomClient a = h.CreateRoom("a");
        RoomClient b = h.Join("b", a);
        // Puts every kind of dirt into one name: spaces at both ends, a bell, a zero-width space,
        // a line break and too great a length.
        b.SendRaw(Msg(Op.SetNickName, w => w.Str("  \u0007Cap\u200Btain\r\n" + new string('x', 60) + "  ")));
        h.PumpUntil(() => a.CurrentRoom!.Players[1].NickName != "b", "the new name");
        string shown = a.CurrentRoom!.Players[1].NickName;
        // The 7 letters of Captain and 17 of the 60 x's make 24. Cleaning comes before the cut, or
        // the removed characters would have used up part of the length.
        Assert.Equal(("Captain" + new string('x', 60))[..24], shown);
    }
}
