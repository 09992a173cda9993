/*
 * Checks that a client hears back about the changes it asks for and that its local state ends up
 * agreeing with the room server. A client shows a change at once and takes it back when the server
 * refuses, so the tests look at values both before and after pumping the Harness. They cover
 * refused properties, requests over the message budget, and what a player carries from one room to
 * the next.
 */
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Protocol;
using Driftmark.RoomService.Server;

namespace Driftmark.RoomService.Tests;

/// <summary>Every change of a player's own state gets an answer, done or refused with a reason, and a refused one is taken back.</summary>
public sealed class AnswerTests
{
    private static Dictionary<string, RoomValue> Props(string key, RoomValue value) => new() { [key] = value };

    /// <summary>
    /// Sends two changes the server refuses and one it accepts, then compares three views: b's
    /// local properties, b's player in its own room, and b as a sees it.
    /// </summary>
    [Fact]
    public void A_refused_property_change_is_taken_back_on_the_player_and_in_the_room()
    {
        using var h = new Harness();
        RoomClient a = h.CreateRoom("a", max: 2);
        RoomClient b = h.Join("b", a);
        int bActor = b.LocalPlayer!.ActorNumber;

        // No spawn assignment gave b a team, and no player raises its own score.
        Assert.True(b.SetLocalPlayerProperties(Props(GameRules.TeamProperty, RoomValue.Of(GameRules.TeamBlue))));
        Assert.True(b.SetLocalPlayerProperties(Props(GameRules.ScoreProperty, RoomValue.Of(7))));
        // The accepted change goes last, so once a sees it, the two before it have been dealt with
        // as well.
        Assert.True(b.SetLocalPlayerProperties(Props(GameRules.LevelLoadedProperty, RoomValue.Of(true))));
        Assert.Equal(GameRules.TeamBlue, (byte)b.LocalProperties[GameRules.TeamProperty].AsInt()); // shown at once
        h.PumpUntil(() => a.CurrentRoom!.Players.Single(p => p.ActorNumber == bActor).Properties[GameRules.LevelLoadedProperty].AsBool(), "the change that was taken");
        // Seeing the change at a does not prove that the refusals have got back to b; this gives
        // them time to arrive.
        h.Settle();

        // Neither key had a value before, so taking the change back leaves it unset, which reads
        // as IsNone.
        Assert.True(b.LocalProperties[GameRules.TeamProperty].IsNone);
        Assert.True(b.LocalProperties[GameRules.ScoreProperty].IsNone);
        Assert.True(b.LocalProperties[GameRules.LevelLoadedProperty].AsBool());
        RoomPlayer mine = b.LocalPlayer!;
        Assert.True(mine.Properties[GameRules.TeamProperty].IsNone && mine.Properties[GameRules.ScoreProperty].IsNone);
        RoomPlayer seen = a.CurrentRoom!.Players.Single(p => p.ActorNumber == bActor);
        Assert.True(seen.Properties[GameRules.TeamProperty].IsNone && seen.Properties[GameRules.ScoreProperty].IsNone);
    }

    [Fact]
    public void Over_the_rate_limit_a_create_and_a_join_are_refused_with_a_reason_and_a_leave_is_still_done()
    {
        // At 0.01 messages a second, one message is regained in 100 seconds, so a spent budget
        // stays spent during the test. Sixty requests exceed the burst of 40 whatever was used on
        // connecting.
        using var h = new Harness(new RoomServerOptions { MessagesPerSecond = 0.01, MessageBurst = 40, AbuseLimit = 10_000 });
        RoomClient a = h.CreateRoom("a", max: 2);
        RoomClient b = h.AddClient("b");
        // b spends its whole budget on clock requests.
        for (int i = 0; i < 60; i++) b.SendRaw([(byte)Op.TimeRequest, 0, 0, 0, 0, 0, 0, 0, 0]);
        h.PumpUntil(() => h.Server.Stats.Dropped(DropReason.RateLimited) > 0, "b out of budget");
        // True means only that the request went out; the refusal arrives later, through the
        // failure record.
        Assert.True(b.CreateRoom(new RoomCreateOptions(2, 1, 0)));
        h.PumpUntil(() => h.Record(b).CreateFailures.Count == 1, "the create's answer");
        Assert.True(b.JoinRoom(a.CurrentRoom!.Name));
        h.PumpUntil(() => h.Record(b).JoinFailures.Count == 1, "the join's answer");
        string busy = "The room server is busy with this game's messages: try again in a moment.";
        Assert.Equal([busy], h.Record(b).CreateFailures);
        Assert.Equal([busy], h.Record(b).JoinFailures);
        // Both refusals leave b connected and in the lobby, not stuck halfway into a room.
        Assert.True(b.InLobby);

        for (int i = 0; i < 60; i++) a.SendRaw([(byte)Op.TimeRequest, 0, 0, 0, 0, 0, 0, 0, 0]);
        h.PumpUntil(() => h.Server.Stats.Dropped(DropReason.RateLimited) > 20, "a out of budget");
        // The host's room change is refused and put back; its leave is done all the same.
        Assert.True(a.SetRoomState(isVisible: false));
        // Read before any pumping, so this is the client's own early change, which the refusal
        // then reverses.
        Assert.False(a.CurrentRoom!.IsVisible);
        h.PumpUntil(() => a.CurrentRoom!.IsVisible, "the room change put back");
        Assert.True(a.LeaveRoom());
        h.PumpUntil(() => a.InLobby, "the leave done");
        // Player a was alone, as b's join was refused, so the server closing the room proves that
        // it handled the leave and that the client did not merely act as if it had.
        Assert.Equal(0, h.Server.RoomCount);
    }

    [Fact]
    public void What_a_player_was_in_a_room_is_gone_when_it_leaves_and_the_lobby_state_goes_into_the_next()
    {
        using var h = new Harness();
        RoomClient a = h.CreateRoom("a", max: 2);
        Assert.True(a.SetLocalPlayerProperties(Props(GameRules.LevelLoadedProperty, RoomValue.Of(true))));
        RoomClient b = h.Join("b", a);
        // Confirms that the flag reached the room, so its absence later means it was cleared
        // rather than never sent.
        Assert.True(b.CurrentRoom!.Players.Single(p => !p.IsLocal).Properties[GameRules.LevelLoadedProperty].AsBool());
        Assert.True(a.LeaveRoom());
        h.PumpUntil(() => a.InLobby, "a leaves");
        Assert.Equal(0, a.LocalProperties.Count);

        // Set in the lobby, then carried into the next room; the loaded flag of the last one is not.
        Assert.True(a.SetLocalPlayerProperties(Props("ready", RoomValue.Of(true))));
        // Lets the lobby change reach the server before the create request follows.
        h.Settle(0.2);
        Assert.True(a.CreateRoom(new RoomCreateOptions(2, 1, 0)));
        h.PumpUntil(() => a.InRoom, "a's next room");
        // Player b is still in the old room and must return to the lobby, where the list shows it
        // the new one.
        Assert.True(b.LeaveRoom());
        h.PumpUntil(() => b.InLobby && b.RoomList.Any(r => r.Name == a.CurrentRoom!.Name), "b sees the next room");
        Assert.True(b.JoinRoom(a.CurrentRoom!.Name));
        h.PumpUntil(() => b.InRoom, "b joins it");
        // The room holds two, so the one player who is not local must be a.
        RoomPlayer seen = b.CurrentRoom!.Players.Single(p => !p.IsLocal);
        Assert.True(seen.Properties[GameRules.LevelLoadedProperty].IsNone);
        Assert.True(seen.Properties["ready"].AsBool());
        Assert.True(b.LocalProperties[GameRules.LevelLoadedProperty].IsNone);
    }
}
