/*
 * Holds the room service's rules against RoomVocabulary in both directions, so a table and a rule
 * can't drift apart unnoticed. Reflection compares the constants' names and values, and the static
 * sample dictionaries then supply right and wrong values for the rules. The event and call tests
 * ask GameRules directly. The property tests also run a real server through Harness and send
 * hand-built messages, so the wrong kinds reach the server's own checks. Two tests first compare a
 * sample dictionary's keys with the table it serves, because the loops after that look samples up
 * by key.
 */
using System.Numerics;
using System.Reflection;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;
using Driftmark.RoomService.Server;

namespace Driftmark.RoomService.Tests;

/// <summary>
/// The service's rules against the shared vocabulary's tables: every property, event and call the vocabulary names is
/// accepted with its kind of value and refused with any other, and nothing the tables leave out is accepted as an
/// event or checked as a call. A word added to the vocabulary without a rule, or a rule without a word, fails here.
/// </summary>
public sealed class VocabularyTests
{
    /// <summary>One value of every kind a room carries.</summary>
    private static readonly Dictionary<RoomValueKind, RoomValue> OfEveryKind = new()
    {
        [RoomValueKind.Bool] = RoomValue.Of(true),
        [RoomValueKind.Byte] = RoomValue.Of((byte)1),
        [RoomValueKind.Int] = RoomValue.Of(1),
        [RoomValueKind.Float] = RoomValue.Of(0.5f),
        [RoomValueKind.Double] = RoomValue.Of(0.5),
        [RoomValueKind.String] = RoomValue.Of("x"),
        [RoomValueKind.Bytes] = RoomValue.Of(new byte[] { 1, 2, 3, 4 }),
        [RoomValueKind.Vector3] = RoomValue.Of(new Vector3(1f, 2f, 3f)),
        [RoomValueKind.Quaternion] = RoomValue.Of(Quaternion.Identity),
    };

    /// <summary>A well-formed content for each event; a code added to the vocabulary needs one here (and a rule in the service).</summary>
    private static readonly Dictionary<byte, RoomValue> GoodEvent = new()
    {
        [RoomVocabulary.EventSpawnAssignment] = RoomValue.Of(new byte[] { 1, 2, 1, 0 }),
        [RoomVocabulary.EventMatchResult] = RoomValue.Of(-2),
        [RoomVocabulary.EventOilWellControl] = RoomValue.Of(0.25f),
        [RoomVocabulary.EventOilWellNotice] = RoomValue.Of(1),
        [RoomVocabulary.EventKill] = RoomValue.Of(new byte[] { RoomVocabulary.NoKiller, 1, 2 }),
    };

    /// <summary>A value each player property takes from a player in a room with no spawn assignment yet.</summary>
    private static readonly Dictionary<string, RoomValue> GoodProperty = new()
    {
        [RoomVocabulary.LevelLoadedProperty] = RoomValue.Of(true),
        [RoomVocabulary.GameVersionProperty] = RoomValue.Of(RoomVocabulary.GameVersion),
        [RoomVocabulary.TeamProperty] = RoomValue.Of(RoomVocabulary.TeamNone),
        [RoomVocabulary.ScoreProperty] = RoomValue.Of(0),
    };

    /// <summary>
    /// Picks out the public const fields of type string or byte. IsLiteral leaves out static
    /// readonly fields such as tables, and constants of other types, an int for example, are passed
    /// over, so the tests built on this say nothing about them.
    /// </summary>
    private static IEnumerable<FieldInfo> Constants(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && (f.FieldType == typeof(string) || f.FieldType == typeof(byte)));

    /// <summary>
    /// Works from the constants to the tables, so a word declared but put in no table is reported
    /// by name.
    /// </summary>
    [Fact]
    public void Every_word_is_in_one_table_and_the_rules_names_are_the_vocabularys()
    {
        // Constants that may stand outside the tables. The set compares boxed values by type and
        // value, so a byte here never matches a string.
        var tabled = new HashSet<object>
        {
            RoomVocabulary.GameVersion,
            RoomVocabulary.NoKiller,
        };
        // Names from the three string tables go into one list, so the distinct count below also
        // catches a name used in two different tables, such as a player property and a call.
        var strings = RoomVocabulary.PlayerProperties.Concat(RoomVocabulary.RoomListProperties).Select(p => p.Name)
            .Concat(RoomVocabulary.Calls.Select(c => c.Name)).ToList();
        Assert.Equal(strings.Count, strings.Distinct().Count());
        Assert.Equal(RoomVocabulary.Events.Length, RoomVocabulary.Events.Select(e => e.Code).Distinct().Count());
        foreach (FieldInfo f in Constants(typeof(RoomVocabulary)))
        {
            object value = f.GetRawConstantValue()!;
            // The order of these tests matters. TeamProperty also starts with "Team" but is a
            // string, and the cast to byte would throw on it; it is found among the strings first,
            // so the cast is not reached. The name's prefix picks the table for byte constants,
            // because an event code and a team may share a number.
            bool inTable = tabled.Contains(value) || (value is string s && strings.Contains(s)) ||
                           (f.Name.StartsWith("Event", StringComparison.Ordinal) && RoomVocabulary.Events.Any(e => e.Code.Equals(value))) ||
                           (f.Name.StartsWith("Team", StringComparison.Ordinal) && RoomVocabulary.Teams.Contains((byte)value));
            Assert.True(inTable, $"{f.Name} = {value} is in none of the vocabulary's tables");
        }
        // The service's own names for the words are the same words.
        foreach (FieldInfo f in Constants(typeof(GameRules)))
        {
            // Looked up by name in one direction only: a constant of GameRules must exist in the
            // vocabulary with the same value, but the vocabulary may have words GameRules does not
            // repeat.
            FieldInfo? word = typeof(RoomVocabulary).GetField(f.Name);
            Assert.True(word != null, $"GameRules.{f.Name} is no word of the vocabulary");
            Assert.Equal(word.GetRawConstantValue(), f.GetRawConstantValue());
        }
        // With two slots, slot 0 is blue and slot 1 is red.
        Assert.Equal([RoomVocabulary.TeamBlue, RoomVocabulary.TeamRed], new[] { GameRules.TeamOfSlot(0, 2), GameRules.TeamOfSlot(1, 2) });
    }

    [Fact]
    public void Each_event_code_is_accepted_with_its_content_kind_only_and_codes_outside_the_table_never()
    {
        // Fails when an event has no sample or a sample has no event, and so guarantees that
        // GoodEvent[b] below finds its entry.
        Assert.Equal(RoomVocabulary.Events.Select(e => e.Code).Order(), GoodEvent.Keys.Order());
        // The counter is an int because a byte would wrap from 255 to 0 and the loop would not
        // end.
        for (int code = 0; code < 256; code++)
        {
            var b = (byte)code;
            RoomEventWord? word = RoomVocabulary.Events.FirstOrDefault(e => e.Code == b);
            if (word == null)
            {
                // The well-formed contents are tried as well as the plain values, so an unknown
                // code is refused even with content that suits a known event.
                foreach (RoomValue v in OfEveryKind.Values.Concat(GoodEvent.Values))
                    Assert.False(GameRules.IsWellFormedEvent(b, v), $"event {code}, which the vocabulary does not have, accepted with {v}");
                continue;
            }
            RoomValue good = GoodEvent[b];
            // Checks the sample itself: with a sample of another kind, the acceptance below would
            // prove the wrong thing.
            Assert.Equal(word.Content, good.Kind);
            Assert.True(GameRules.IsWellFormedEvent(b, good), $"{word.Meaning} refused with {good}");
            // The plain value of the right kind is skipped rather than expected to pass, since the
            // right kind alone does not make a content well formed.
            foreach (var (kind, v) in OfEveryKind)
                if (kind != word.Content) Assert.False(GameRules.IsWellFormedEvent(b, v), $"{word.Meaning} accepted with a {kind}");
            Assert.Equal(word.MasterOnly, GameRules.IsMasterOnly(b));
        }
    }

    [Fact]
    public void Each_call_is_checked_against_its_arguments_and_other_names_are_not_known()
    {
        foreach (RoomCallWord call in RoomVocabulary.Calls)
        {
            byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(call.Name);
            Assert.Equal(call.Arguments, GameRules.RpcSignature(utf8).ToArray());
            // Same, not Equal: the lookup must hand back the very string instance the vocabulary
            // holds. A new string decoded from the bytes would fail here even with identical text.
            Assert.Same(call.Name, GameRules.KnownRpcName(utf8));
        }
        // The last two are a known name with one letter more and one letter less, which a match on
        // a prefix or on part of the name would let through.
        foreach (string other in new[] { "Rpc_Other", "", RoomVocabulary.UpdateHealthCall + "x", RoomVocabulary.UpdateHealthCall[..^1] })
        {
            byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(other);
            Assert.True(GameRules.RpcSignature(utf8).IsEmpty);
            Assert.Null(GameRules.KnownRpcName(utf8));
        }
    }

    [Fact]
    public void The_listed_room_properties_are_read_with_their_kind_only_and_the_server_creates_rooms_with_nothing_else()
    {
        var good = RoomVocabulary.RoomListProperties.ToDictionary(p => p.Name, p => RoomValue.Of(1));
        Assert.All(RoomVocabulary.RoomListProperties, p => Assert.Equal(RoomValueKind.Int, p.Kind));   // the good values above are ints
        // The unchanged set must be readable first, so that each refusal below can only come from
        // the one property swapped.
        Assert.True(GameRules.TryReadListed(new RoomProperties(good), out _, out _));

        using var h = new Harness();
        RoomClient c = h.AddClient("creator");
        ClientRecorder rec = h.Record(c);
        foreach (RoomPropertyWord word in RoomVocabulary.RoomListProperties)
            foreach (var (kind, v) in OfEveryKind.Where(k => k.Key != word.Kind))
            {
                // A copy with a single property replaced; the good set stays intact for the next
                // round.
                var props = new Dictionary<string, RoomValue>(good) { [word.Name] = v };
                Assert.False(GameRules.TryReadListed(new RoomProperties(props), out _, out _), $"listed {word.Name} read from a {kind}");
                // The recorder keeps its failures across rounds, so the answer to this request
                // shows as a rise above the count taken before sending.
                int failures = rec.CreateFailures.Count;
                // Built by hand because the message has to carry properties of the wrong kind.
                var w = new WireWriter();
                w.U8((byte)Op.CreateRoom);
                w.U8(4);
                w.Props(props);
                c.SendRaw(w.Span);
                // Waits for either outcome, so a room wrongly created fails at the assertion below
                // with its kind named, instead of as a timeout.
                h.PumpUntil(() => rec.CreateFailures.Count > failures || c.InRoom, $"the answer to a room with {word.Name} a {kind}");
                Assert.False(c.InRoom, $"a room created with {word.Name} a {kind}");
            }
    }

    [Fact]
    public void The_server_takes_each_player_property_with_its_kind_only_and_other_names_with_any()
    {
        Assert.Equal(RoomVocabulary.PlayerProperties.Select(p => p.Name).Order(), GoodProperty.Keys.Order());
        // Limits far above what the test sends. Four properties with one right and eight wrong
        // kinds make 36 writes, and the free name adds nine; with a marker event after each that
        // is 90 messages, 32 of them writes meant to be refused.
        using var h = new Harness(new RoomServerOptions { AbuseLimit = 100_000, MessagesPerSecond = 100_000, MessageBurst = 100_000 });
        RoomClient a = h.CreateRoom("a");
        RoomClient b = h.Join("b", a);
        int actorA = a.LocalPlayer!.ActorNumber;

        // Each write, then an event from the same sender: once the event is through, the server has judged the write.
        void Write(string key, RoomValue value)
        {
            var w = new WireWriter();
            w.U8((byte)Op.SetProperties);
            w.U8(0);
            w.Props([new(key, value)]);
            a.SendRaw(w.Span);
            // Counted before the marker is raised, so an earlier marker can't end the wait.
            int seen = h.Record(b).Events.Count;
            Assert.True(a.RaiseEvent(RoomVocabulary.EventOilWellNotice, RoomValue.Of(1)));
            h.PumpUntil(() => h.Record(b).Events.Count > seen, "the marker after " + key);
        }

        // Reads a's property from b's copy of the room, which shows what the server passed on
        // rather than what a believes it set.
        RoomValue PropertyOfA(string key) => b.CurrentRoom!.Players.Single(p => p.ActorNumber == actorA).Properties[key];

        foreach (RoomPropertyWord word in RoomVocabulary.PlayerProperties)
        {
            RoomValue good = GoodProperty[word.Name];
            Assert.Equal(word.Kind, good.Kind);
            // The total covers drops for whatever reason, so an equal count afterwards means
            // neither the write nor its marker was dropped.
            long before = h.Server.Stats.DroppedTotal;
            Write(word.Name, good);
            Assert.Equal(before, h.Server.Stats.DroppedTotal);
            Assert.Equal(good, PropertyOfA(word.Name));
            foreach (var (kind, v) in OfEveryKind.Where(k => k.Key != word.Kind))
            {
                long wrong = h.Server.Stats.Dropped(DropReason.WrongType);
                Write(word.Name, v);
                // Exactly one more: the wrong write is dropped for its type, and the marker after
                // it is not.
                Assert.True(h.Server.Stats.Dropped(DropReason.WrongType) == wrong + 1, $"{word.Name} taken as a {kind}");
                // A refused write must leave the earlier good value standing.
                Assert.Equal(good, PropertyOfA(word.Name));
            }
        }
        // A name the vocabulary does not have is the players' own business: any finite value goes.
        long total = h.Server.Stats.DroppedTotal;
        // The same key takes the nine kinds in turn, so a free name is not bound to the kind it
        // was first given.
        foreach (RoomValue v in OfEveryKind.Values)
        {
            Write("note", v);
            Assert.Equal(v, PropertyOfA("note"));
        }
        Assert.Equal(total, h.Server.Stats.DroppedTotal);
    }
}
