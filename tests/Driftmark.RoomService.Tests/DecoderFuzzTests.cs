/*
 * Throws damaged messages at the client's decoders and at a running server, and checks that no
 * exception escapes, that memory and logging stay bounded and that honest play still works. Build
 * makes the well-formed seeds once, as shared arrays; Damage picks one and returns a new array
 * spoiled in one of five ways. The first test hands the results directly to the decoders on its
 * own thread, the second sends them over a real connection. Both start from a fixed random seed,
 * so a failing run can be repeated with the same messages.
 */
using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;
using Driftmark.RoomService.Server;

namespace Driftmark.RoomService.Tests;

/// <summary>Seeded damage to well-formed messages (random, cut short, bits flipped, lengths blown up) thrown at both decoders.</summary>
public sealed class DecoderFuzzTests
{
    private static byte[] Build(Action<WireWriter> body)
    {
        var w = new WireWriter();
        body(w);
        // An array of its own, cut to the bytes written. Damage indexes into it and so needs at
        // least one byte, which the op provides.
        return w.Span.ToArray();
    }

    /// <summary>
    /// Has to stay above the message tables: static fields are set in the order they are written,
    /// and the seeds that loop over these values would meet null if it came later. The nine values
    /// are of nine types, so one message takes a decoder through all of those.
    /// </summary>
    private static readonly RoomValue[] SampleValues =
        [RoomValue.Of(true), RoomValue.Of((byte)7), RoomValue.Of(-3), RoomValue.Of(0.5f), RoomValue.Of(12.25), RoomValue.Of("name"),
         RoomValue.Of(new byte[] { 1, 2, 3 }), RoomValue.Of(new Vector3(1, 2, 3)), RoomValue.Of(Quaternion.Identity)];

    /// <summary>Messages a server sends, well formed, as the seeds of the damage.</summary>
    private static readonly byte[][] ServerMessages =
    [
        Build(w => { w.U8((byte)Op.Welcome); w.F64(12.5); w.Str("server"); }),
        Build(w => { w.U8((byte)Op.RoomList); w.U16(1); w.Str("r-1"); w.Bool(true); w.Bool(true); w.U8(1); w.U8(4); w.Props([new("t", RoomValue.Of(1)), new("a", RoomValue.Of(2))]); }),
        Build(w =>
        {
            // Strings, property lists and an object follow one another here, so a cut or an
            // inflated byte can strike after much of the message has been read.
            w.U8((byte)Op.RoomJoined); w.Str("r-1"); w.U8(2); w.U8(1); w.U8(4); w.Bool(true); w.Bool(true);
            w.Props([new("t", RoomValue.Of(1))]); w.U8(1); w.U8(1); w.Str("a"); w.Props([new("score", RoomValue.Of(1))]);
            w.U8(1); w.I32(1001); w.U8(1); w.Str("MP_Ship_X"); w.Vec3(Vector3.One); w.Quat(Quaternion.Identity); w.U8(0);
        }),
        Build(w => { w.U8((byte)Op.PlayerProperties); w.U8(1); w.Bool(true); w.Str("nick"); w.Props([new("team", RoomValue.Of((byte)2))]); }),
        Build(w => { w.U8((byte)Op.Event); w.U8(1); w.U8(4); w.Value(RoomValue.Of(new byte[] { 1, 2, 0 })); }),
        Build(w => { w.U8((byte)Op.Instantiated); w.U8(1); w.I32(1002); w.Str("MP_Ship_Y"); w.Vec3(Vector3.Zero); w.Quat(Quaternion.Identity); w.U8(0); }),
        Build(w => { w.U8((byte)Op.RpcRelay); w.U8(1); w.I32(1001); w.Str("Rpc_X"); w.U8((byte)SampleValues.Length); foreach (RoomValue v in SampleValues) w.Value(v); }),
        Build(w => { w.U8((byte)Op.StreamRelay); w.U8(1); w.I32(1001); w.U8(2); w.Value(RoomValue.Of(1f)); w.Value(RoomValue.Of(false)); }),
        Build(w => { w.U8((byte)Op.RoomState); w.U8(1); w.U8(4); w.Bool(false); w.Bool(false); }),
        Build(w => { w.U8((byte)Op.TimeReply); w.F64(1); w.F64(2); }),
        Build(w =>
        {
            // A batch holds whole relay messages, each opening with its own op, so damage here can
            // reach the decoding one level further in.
            w.U8((byte)Op.StreamBatchRelay); w.U8(2);
            for (int i = 0; i < 2; i++) { w.U16(10); w.U8((byte)Op.StreamRelay); w.U8(1); w.I32(1001); w.U8(1); w.Value(RoomValue.Of(true)); w.U8(0); }
        }),
        Build(w => { w.U8((byte)Op.PlayerLeft); w.U8(1); }),
        Build(w => { w.U8((byte)Op.Redirect); w.Str("127.0.0.1"); w.U16(1); w.Str("r-1"); }),
        Build(w => { w.U8((byte)Op.Answer); w.U8((byte)Op.SetProperties); w.Bool(false); w.Str("no"); }),
        Build(w => { w.U8((byte)Op.OwnProperties); w.Props([new("isLevelLoaded", RoomValue.Of(true))]); }),
        Build(w => { w.U8((byte)Op.RoomBoundaryRelay); }),
        Build(w => { w.U8((byte)Op.PlayerLeft); w.Actor(70_000); }),
        Build(w => new Handshake(Handshake.CurrentProtocol, "1050", 42, "nick", new Dictionary<string, RoomValue> { ["isLevelLoaded"] = RoomValue.Of(false) }, "").Write(w)),
    ];

    /// <summary>Messages a client sends, well formed.</summary>
    private static readonly byte[][] ClientMessages =
    [
        Build(w => { w.U8((byte)Op.SetNickName); w.Str("fuzz"); }),
        Build(w => { w.U8((byte)Op.SetProperties); w.U8(0); w.Props([new("isLevelLoaded", RoomValue.Of(true)), new("other", RoomValue.Of(2.5f))]); }),
        Build(w => { w.U8((byte)Op.CreateRoom); w.U8(4); w.Props([new("t", RoomValue.Of(1)), new("a", RoomValue.Of(0))]); }),
        Build(w => { w.U8((byte)Op.JoinRoom); w.Str("nowhere"); }),
        Build(w => { w.U8((byte)Op.RaiseEvent); w.U8(0); w.Value(RoomValue.Of(new byte[] { 1, 2, 0, 1 })); }),
        Build(w => { w.U8((byte)Op.RaiseEvent); w.U8(2); w.Value(RoomValue.Of(0.25f)); }),
        Build(w => { w.U8((byte)Op.Instantiate); w.I32(1001); w.Str("MP_Ship_WhitbyClass"); w.Vec3(Vector3.Zero); w.Quat(Quaternion.Identity); w.U8(0); }),
        Build(w => { w.U8((byte)Op.Rpc); w.I32(1001); w.Str("Rpc_UpdatePlayerVesselHealth"); w.U8(1); w.Value(RoomValue.Of(3f)); }),
        Build(w => { w.U8((byte)Op.Stream); w.I32(1001); w.U8((byte)SampleValues.Length); foreach (RoomValue v in SampleValues) w.Value(v); }),
        Build(w => { w.U8((byte)Op.SetRoomState); w.U8(2); w.Bool(true); w.Bool(true); }),
        Build(w => { w.U8((byte)Op.TimeRequest); w.F64(1); }),
        Build(w =>
        {
            // The client's counterpart of the batch, so that the server meets damage at an inner
            // level too.
            w.U8((byte)Op.StreamBatch); w.U8(2);
            for (int i = 0; i < 2; i++) { w.U16(12); w.U8((byte)Op.Stream); w.I32(1001); w.U8(1); w.Value(RoomValue.Of(0.5f)); w.U8(0); w.U8(0); }
        }),
    ];

    /// <summary>One damaged message: random bytes, a seed cut short, bits flipped, lengths set to their largest, or junk appended.</summary>
    private static byte[] Damage(Random rng, byte[][] seeds)
    {
        // Picked before the kind of damage, because even the random junk may borrow its first
        // byte.
        byte[] seed = seeds[rng.Next(seeds.Length)];
        switch (rng.Next(5))
        {
            case 0:
            {
                // 0 to 95 bytes, so an empty message is among the cases.
                var junk = new byte[rng.Next(0, 96)];
                rng.NextBytes(junk);
                // Random bytes may not start with a known op. Borrowing the seed's op half of the
                // time takes the junk on to the code that reads a body; the length check keeps an
                // empty array from being indexed.
                if (junk.Length > 0 && rng.Next(2) == 0) junk[0] = seed[0];
                return junk;
            }
            // The upper bound is exclusive, so at least the last byte is missing, and a cut at 0
            // leaves an empty message.
            case 1: return seed[..rng.Next(0, seed.Length)];
            case 2:
            {
                // The seeds serve every round, so the damage goes into a clone; changing the seed
                // itself would spoil the later rounds.
                byte[] m = (byte[])seed.Clone();
                // One to three flips of a single bit each. The same bit may be hit twice, which
                // leaves it as it was.
                for (int i = rng.Next(1, 4); i > 0; i--) m[rng.Next(m.Length)] ^= (byte)(1 << rng.Next(8));
                return m;
            }
            case 3:
            {
                byte[] m = (byte[])seed.Clone();
                // Index 0 is never chosen, so the op survives and the damage lands in the body. A
                // 10-byte seed gives 1 to 8 and both bytes fit; a 2-byte seed gives 1 and only one
                // byte is set; a 1-byte seed also gives 1, which is past its end, and comes back
                // unchanged.
                int at = rng.Next(1, Math.Max(2, m.Length - 1));
                if (at < m.Length) m[at] = 0xFF;
                // Two 0xFF side by side read as 65535 where they fall on a two-byte length.
                if (at + 1 < m.Length) m[at + 1] = 0xFF;
                return m;
            }
            default:
            {
                // The seed stays whole, so this tries a valid message with 1 to 2999 bytes left
                // over behind it.
                var extra = new byte[rng.Next(1, 3000)];
                rng.NextBytes(extra);
                return [.. seed, .. extra];
            }
        }
    }

    [Fact]
    public void Damaged_server_messages_and_greetings_never_escape_the_decoders_and_allocate_little()
    {
        using var h = new Harness();
        RoomClient victim = h.CreateRoom("victim", max: 2);
        h.Join("other", victim);
        var rng = new Random(20261230);
        long worst = 0;
        for (int i = 0; i < 20_000; i++)
        {
            byte[] m = Damage(rng, ServerMessages);
            // Read after Damage has made its array, and for this thread only, so the difference is
            // what the four calls below allocate for one message.
            long before = GC.GetAllocatedBytesForCurrentThread();
            victim.Dispatch(m);
            // Even rounds take the events lane and odd rounds the first view lane. Nothing is
            // caught here, so an exception from any of the four calls fails the test.
            victim.DispatchLane(i % 2 == 0 ? Channels.Events : Channels.FirstViewLane, m);
            Handshake.Read(m, out _);
            Refusal.Decode(m);
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // The largest list a message can make is bounded by the codec's limits, not by a length field.
        Assert.True(worst < 96 * 1024, $"one message allocated {worst} bytes");

        // The client still works after all of it: its server answers and a new room can be made.
        RoomClient fresh = h.AddClient("fresh");
        // A new client is asked, because messages that came through the damage intact may have
        // changed the victim's own state.
        Assert.True(fresh.CreateRoom(new RoomCreateOptions(2, 1, 1)));
        h.PumpUntil(() => fresh.InRoom, "a room after the fuzzing");
    }

    [Fact]
    public void A_server_fed_damaged_messages_goes_on_serving_honest_clients()
    {
        // The abuse and rate limits are raised so far that the fuzzer is not cut off and its
        // messages go on reaching the decoder. Only logging stays tight, at 2 lines a second,
        // which the line count below relies on.
        using var h = new Harness(new RoomServerOptions { AbuseLimit = int.MaxValue, MessagesPerSecond = 1e6, MessageBurst = 1e6, LogLinesPerSecond = 2 });
        RoomClient fuzzer = h.CreateRoom("fuzzer", max: 2);
        fuzzer.Instantiate("MP_Ship_WhitbyClass", Vector3.Zero, Quaternion.Identity);
        var rng = new Random(7);
        for (int i = 0; i < 3000; i++)
        {
            // About three in four go reliably and the rest unreliably, so both ways of sending
            // carry damage.
            fuzzer.SendRaw(Damage(rng, ClientMessages), reliable: rng.Next(4) != 0);
            // A pump every 50 messages lets the server work through them in portions while more
            // are being sent.
            if (i % 50 == 0) h.Pump();
        }
        h.Settle(0.5);
        // Shows that the damage did arrive; without this check a connection that died early would
        // pass. Not all 3000 need be dropped, as some damaged messages are still valid.
        Assert.True(h.Server.Stats.DroppedTotal > 1000, $"{h.Server.Stats.DroppedTotal} dropped");
        // The server's log callback adds lines under this same lock.
        lock (h.ServerLog) Assert.True(h.ServerLog.Count < 60, $"{h.ServerLog.Count} log lines");

        RoomClient a = h.CreateRoom("a", max: 2);
        RoomClient b = h.Join("b", a);
        Assert.True(a.RaiseEvent(GameRules.EventOilWellControl, RoomValue.Of(0.4f)));
        // b's recorder has listened since before b connected, so a count of exactly 1 also shows
        // that nothing from the fuzzer reached b as an event.
        h.PumpUntil(() => h.Record(b).Events.Count == 1, "an honest event after the fuzzing");
        Assert.Equal(RoomValue.Of(0.4f), h.Record(b).Events[0].Content);
    }
}
