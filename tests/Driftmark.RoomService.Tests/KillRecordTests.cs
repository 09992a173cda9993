using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Protocol;
using Driftmark.RoomService.Server;

namespace Driftmark.RoomService.Tests;

/// <summary>A kill record stands for one of its sender's vessels going down, and scores only for a killer of the other team.</summary>
public sealed class KillRecordTests
{
    private static int Score(RoomClient watcher, RoomClient player) =>
        watcher.CurrentRoom!.Players.Single(p => p.ActorNumber == player.LocalPlayer!.ActorNumber).Properties[GameRules.ScoreProperty].AsInt();

    private static byte[] Kill(RoomClient killer, RoomClient victim, byte weapon = 0) => [(byte)killer.LocalPlayer!.ActorNumber, (byte)victim.LocalPlayer!.ActorNumber, weapon];

    private static void Sink(RoomClient owner, INetworkView vessel) => Assert.True(owner.SendRpc(vessel, "Rpc_UpdatePlayerVesselHealth", [RoomValue.Of(-3f)]));

    /// <summary>Slots 0 and 1 are blue, 2 and 3 red: a and c red, b and d blue. Every player writes the team it was given.</summary>
    private static void AssignTeams(Harness h, RoomClient a, RoomClient b, RoomClient c, RoomClient d)
    {
        byte[] spawns = [.. new[] { a, b, c, d }.Select(x => (byte)x.LocalPlayer!.ActorNumber), 2, 0, 3, 1];
        Assert.True(a.RaiseEvent(GameRules.EventSpawnAssignment, RoomValue.Of(spawns)));
        h.PumpUntil(() => h.Record(d).Events.Any(e => e.Code == GameRules.EventSpawnAssignment), "spawns");
        foreach (var (client, team) in new[] { (a, GameRules.TeamRed), (b, GameRules.TeamBlue), (c, GameRules.TeamRed), (d, GameRules.TeamBlue) })
            client.SetLocalPlayerProperties(new Dictionary<string, RoomValue> { [GameRules.TeamProperty] = RoomValue.Of(team) });
        h.PumpUntil(() => a.CurrentRoom!.Players.All(p => p.Properties[GameRules.TeamProperty].TryGetByte(out byte t) && t != 0), "teams");
    }

    [Fact]
    public void A_kill_counts_once_per_vessel_for_a_killer_of_the_other_team_and_a_rejoin_gives_nothing_more()
    {
        using var h = new Harness();
        RoomClient a = h.CreateRoom("a", max: 4);
        RoomClient b = h.Join("b", a), c = h.Join("c", a), d = h.Join("d", a);
        AssignTeams(h, a, b, c, d);
        INetworkView ship = b.Instantiate("MP_Ship_FlowerClass", Vector3.Zero, Quaternion.Identity)!;
        INetworkView sub = b.Instantiate("MP_Submarine_TenchClass", Vector3.One, Quaternion.Identity)!;
        d.Instantiate("MP_Ship_LeanderClass", Vector3.Zero, Quaternion.Identity);
        h.PumpUntil(() => a.Views.Count == 3, "the vessels");

        // c (red) sinks b's ship, health first and record after, then b's submarine the other way round: two points.
        Sink(b, ship);
        Assert.True(b.RaiseEvent(GameRules.EventKill, RoomValue.Of(Kill(c, b))));
        Assert.True(b.RaiseEvent(GameRules.EventKill, RoomValue.Of(Kill(c, b, 1))));
        Sink(b, sub);
        h.PumpUntil(() => Score(a, c) == 2, "two kills");
        // A third record from b has no vessel behind it: refused, and shown to nobody.
        Assert.True(b.RaiseEvent(GameRules.EventKill, RoomValue.Of(Kill(c, b))));
        h.PumpUntil(() => h.Server.Stats.Dropped(DropReason.BadKillRecord) == 1, "the record from nothing");
        // b (blue) sinks d's ship: d is blue too, so the record shows and nobody scores; likewise a record with no killer.
        Assert.True(d.RaiseEvent(GameRules.EventKill, RoomValue.Of(Kill(b, d))));
        h.PumpUntil(() => h.Record(a).Events.Count(e => e.Code == GameRules.EventKill) == 3, "the kill feed");
        Assert.Equal(0, Score(a, b));

        // b leaves and comes back with a new vessel, and the host deals b a team again: b's record scores nothing more for c.
        Assert.True(b.LeaveRoom());
        h.PumpUntil(() => b.InLobby && a.CurrentRoom!.PlayerCount == 3, "b leaves");
        Assert.True(b.JoinRoom(a.CurrentRoom!.Name));
        h.PumpUntil(() => b.InRoom && a.CurrentRoom!.PlayerCount == 4, "b is back");
        INetworkView again = b.Instantiate("MP_Ship_EvartsClass", Vector3.Zero, Quaternion.Identity)!;
        AssignTeams(h, a, b, c, d);
        h.PumpUntil(() => a.Views.Count(v => v.OwnerActorNumber == b.LocalPlayer!.ActorNumber) == 1, "b's new vessel");
        Sink(b, again);
        Assert.True(b.RaiseEvent(GameRules.EventKill, RoomValue.Of(Kill(c, b))));
        h.PumpUntil(() => h.Record(a).Events.Count(e => e.Code == GameRules.EventKill) == 4, "the record after the rejoin");
        h.Settle();
        foreach (RoomClient m in new[] { a, b, c, d }) Assert.Equal(2, Score(m, c));
        Assert.Equal(2, c.LocalProperties[GameRules.ScoreProperty].AsInt());
        Assert.Equal(1, h.Server.Stats.Dropped(DropReason.BadKillRecord));
    }

    [Fact]
    public void A_player_without_a_team_scores_nothing_and_gives_nothing()
    {
        using var h = new Harness();
        RoomClient a = h.CreateRoom("a", max: 2);
        RoomClient b = h.Join("b", a);
        INetworkView vessel = b.Instantiate("MP_Submarine_KiloClass", Vector3.Zero, Quaternion.Identity)!;
        h.PumpUntil(() => a.Views.Count == 1, "the vessel");
        Sink(b, vessel);
        Assert.True(b.RaiseEvent(GameRules.EventKill, RoomValue.Of(Kill(a, b))));
        h.PumpUntil(() => h.Record(a).Events.Count == 1, "the record");
        h.Settle();
        Assert.Equal(0, Score(b, a));
        Assert.Equal(0, h.Server.Stats.DroppedTotal);
    }
}
