/*
 * Holds the game's handling of room events and calls to the shared word tables, by running each
 * table entry through a real manager on a fake room service. The event test raises a good sample
 * and then one value of each other kind, reading the outcome from the fakes' records and the
 * manager's drop counter. The call test first sends from an own vessel and compares what left with
 * the table, then replays calls on another view and watches a second drop counter. Both work with
 * differences in running counts, so the order of raise, check and new baseline matters.
 */
using System.Numerics;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.Multiplayer;
using Driftmark.Platform.Rooms;
using Driftmark.Tests.Game.Combat;
using static Driftmark.Tests.Game.Multiplayer.FakeRoomService;

namespace Driftmark.Tests.Game.Multiplayer;

/// <summary>
/// The game's side of the shared vocabulary: the bridge applies every event the tables name when it comes with its
/// kind of content and drops it with any other, and the networked vessel sends and replays every call with exactly
/// the argument kinds the tables give (the room server checks the same tables).
/// </summary>
public class RoomVocabularyTests : MultiplayerTest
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

    /// <summary>In a room of four hosted by actor 1: each event's sender and a content the level or the battle screen applies.</summary>
    private static readonly Dictionary<byte, (int Sender, RoomValue Content)> GoodEvent = new()
    {
        [RoomVocabulary.EventSpawnAssignment] = (1, RoomValue.Of(new byte[] { 7, 1, 3, 2, 2, 0, 3, 1 })),
        [RoomVocabulary.EventMatchResult] = (1, RoomValue.Of(1)),
        [RoomVocabulary.EventOilWellControl] = (1, RoomValue.Of(0.5f)),
        [RoomVocabulary.EventOilWellNotice] = (1, RoomValue.Of(-2)),
        [RoomVocabulary.EventKill] = (3, RoomValue.Of(new byte[] { 1, 3, 0 })),
    };

    /// <summary>
    /// Sums what the fakes have recorded. The two nullable fields add at most 1 each, so a second
    /// spawn assignment or control value would not raise the sum; the event test therefore applies
    /// each event once.
    /// </summary>
    private int Applied => Level.calls.Count + (Level.positions != null ? 1 : 0) + (Level.controlValue != null ? 1 : 0) + Hud.kills.Count;

    [Fact]
    public void Every_event_is_applied_with_its_content_kind_and_dropped_with_any_other()
    {
        // The samples must cover exactly the table's codes, so an event added to the vocabulary
        // without a sample fails here and not as a missing key in the loop. Both sides are sorted
        // because sequences compare in order.
        Assert.Equal(RoomVocabulary.Events.Select(e => e.Code).Order(), GoodEvent.Keys.Order());
        CreateManager();
        // The local player is actor 2, so the samples' senders, 1 and 3, are both other players.
        Rooms.EnterRoom(1, 4, Player(1, TeamSide.Red), Player(2, TeamSide.Blue, local: true), Player(3, TeamSide.Blue), Player(7, TeamSide.Red));
        foreach (RoomEventWord word in RoomVocabulary.Events)
        {
            var (sender, good) = GoodEvent[word.Code];
            Assert.Equal(word.Content, good.Kind);
            // The counters run on across the words, so each round measures from its own starting
            // values.
            int applied = Applied, dropped = Manager.DroppedEvents;
            Rooms.RaiseEvent(word.Code, good, sender);
            Assert.True(Applied == applied + 1 && Manager.DroppedEvents == dropped, $"{word.Meaning} with {good} was not applied");
            foreach (var (kind, v) in OfEveryKind.Where(k => k.Key != word.Content))
            {
                Rooms.RaiseEvent(word.Code, v, sender);
                Assert.True(Manager.DroppedEvents == dropped + 1, $"{word.Meaning} with a {kind} was not dropped");
                // Moves the baseline on, so that each of the eight wrong kinds has to add exactly
                // one drop.
                dropped = Manager.DroppedEvents;
            }
            // Catches a wrong kind that was counted as dropped and yet reached the level or the
            // battle screen.
            Assert.Equal(applied + 1, Applied);
        }
    }

    [Fact]
    public void Every_call_goes_out_and_is_replayed_with_the_argument_kinds_of_the_vocabulary_only()
    {
        CombatTestScene.CreateArena(withTerrain: false);
        MultiplayerVesselTemplates.RegisterAll();
        CombatServices.isMultiplayerGame = true;
        CombatServices.gameManager = new RecordingGameManager();
        CreateManager();
        Rooms.EnterRoom(1, 2, Player(1, TeamSide.Blue, local: true), Player(2, TeamSide.Red));
        MPNavalVesselControl own = Manager.Instantiate("MP_Submarine_TenchClass", new Vector3(0f, -10f, 0f), Quaternion.Identity)!
            .GetComponent<MPNavalVesselControl>()!;
        own.Cmd_UpdatePlayerVesselHealth(40f);
        own.Cmd_FireDeckGunAtTargetPosition(Vector3.One, Vector3.UnitX, new Vector3(9f, 0f, 9f));
        own.Cmd_LaunchDepthChargeAtPoint(Vector3.UnitY, Quaternion.Identity, Vector3.UnitZ);
        own.Cmd_LaunchTorpedoAtPosition(false, Vector3.UnitX, Quaternion.Identity, Vector3.UnitZ, -6f);
        // Sequences compare in order, so the four commands above must follow the order of the
        // table and each send one call. The kinds are joined to text because arrays inside a tuple
        // would compare by reference.
        Assert.Equal(RoomVocabulary.Calls.Select(c => (c.Name, string.Join(",", c.Arguments))),
            Rooms.rpcs.Select(r => (r.Method, string.Join(",", r.Args.Select(a => a.Kind)))));

        var view = new FakeView(2001, 2, "MP_Ship_FlowerClass", new Vector3(300f, 0f, 0f), Quaternion.Identity);
        Rooms.views.Add(view);
        Rooms.RaiseInstantiated(view);
        Frames(1);
        foreach (RoomCallWord call in RoomVocabulary.Calls)
        {
            RoomValue[] args = call.Arguments.Select(k => OfEveryKind[k]).ToArray();
            int dropped = Manager.Objects!.Dropped;
            Rooms.RaiseRpc(view, call.Name, args);
            Assert.True(Manager.Objects.Dropped == dropped, $"{call.Name} with its own kinds was dropped");
            // Spoils one argument at a time and leaves the others right, so a drop can only come
            // from that position. A call with three arguments gives 3 x 8 = 24 drops.
            for (int i = 0; i < args.Length; i++)
                foreach (var (kind, v) in OfEveryKind.Where(k => k.Key != call.Arguments[i]))
                {
                    // Works on a copy; writing into args would carry one wrong value over into the
                    // next rounds.
                    RoomValue[] wrong = (RoomValue[])args.Clone();
                    wrong[i] = v;
                    Rooms.RaiseRpc(view, call.Name, wrong);
                    Assert.True(Manager.Objects.Dropped == dropped + 1, $"{call.Name} with a {kind} for argument {i} was replayed");
                    dropped++;
                }
            // Here the kinds all match and only the count is wrong. The baseline already includes
            // the drops of the loop above.
            Rooms.RaiseRpc(view, call.Name, [.. args, RoomValue.Of(1f)]);
            Assert.True(Manager.Objects.Dropped == dropped + 1, $"{call.Name} with one argument too many was replayed");
        }
    }
}
