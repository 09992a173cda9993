using System.Diagnostics;
using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Diagnostics;
using Driftmark.RoomService.Protocol;

namespace Driftmark.RoomService.Tests;

/// <summary>
/// The room server program, and two players reaching it through a relay of ours that loses a tenth of the datagrams
/// each way and delays the rest by 100 ms: every call and event arrives once and in order, and while one vessel's
/// calls are held up on their way to the server, the other vessel's go on arriving.
/// </summary>
public sealed class TwoProcessLossTests : IDisposable
{
    private readonly ServerProcess _server = ServerProcess.Start($"--port {Harness.FreeUdpPort()} --quiet");

    [Fact]
    public void Calls_and_events_arrive_once_and_in_order_and_one_vessels_loss_does_not_hold_up_another()
    {
        int port = int.Parse(_server.Output.Split("ready on 127.0.0.1:")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        using var relay = new LossyUdpRelay(port, loss: 0.10, delayMsEachWay: 100, seed: 25);
        var settings = new RoomServiceSettings { Port = relay.Port, AllowEmbeddedServer = false };
        using var host = new RoomClient(settings) { NickName = "host" };
        using var guest = new RoomClient(settings) { NickName = "guest" };
        RoomClient[] both = [host, guest];
        void Pump(Func<bool> done, string what, double seconds = 20)
        {
            var sw = Stopwatch.StartNew();
            while (!done())
            {
                if (sw.Elapsed.TotalSeconds > seconds) Assert.Fail($"timed out waiting for {what}; server output:\n{_server.Output}");
                relay.Pump();
                foreach (RoomClient c in both) c.Service();
                Thread.Sleep(1);
            }
        }

        Assert.True(host.Connect(GameRules.GameVersion) && guest.Connect(GameRules.GameVersion));
        Pump(() => host.InLobby && guest.InLobby, "both in the lobby");
        Assert.True(host.CreateRoom(new RoomCreateOptions(2, 1, 0)));
        Pump(() => host.InRoom && guest.RoomList.Count == 1, "the room listed");
        Assert.True(guest.JoinRoom(guest.RoomList[0].Name));
        Pump(() => guest.InRoom && host.CurrentRoom!.PlayerCount == 2, "the join");
        INetworkView ship = host.Instantiate("MP_Ship_FlowerClass", Vector3.Zero, Quaternion.Identity)!;
        INetworkView sub = host.Instantiate("MP_Submarine_TenchClass", Vector3.One, Quaternion.Identity)!;
        Assert.NotEqual(Channels.ViewLane(ship.ViewId), Channels.ViewLane(sub.ViewId));
        Pump(() => guest.Views.Count == 2, "both vessels");

        var events = new List<int>();
        var calls = new Dictionary<int, List<int>> { [ship.ViewId] = [], [sub.ViewId] = [] };
        guest.EventReceived += (_, content, _) => { content.TryGetFloat(out float f); events.Add((int)Math.Round(f * 1e6)); };
        guest.RpcReceived += (view, _, args) => { args[0].TryGetVector3(out Vector3 v); calls[view.ViewId].Add((int)v.X); };

        // Battle traffic at twenty ticks a second: a second's worth; then the ship's lane towards the server is cut off
        // for at least another second's worth, and until three of the submarine's calls sent since have reached the
        // guest, however long this machine takes; then a second's worth with the lane open again.
        const int TicksPerPhase = 20;
        int sentEvents = 0, sentCalls = 0;
        double next = Now();
        void Step()
        {
            if (Now() >= next)
            {
                next += 0.05;
                Assert.True(host.RaiseEvent(GameRules.EventOilWellControl, RoomValue.Of(sentEvents++ / 1e6f)));
                sentCalls++;
                foreach (INetworkView v in new[] { ship, sub })
                    Assert.True(host.SendRpc(v, "Rpc_FireDeckGunAtTargetPosition", [RoomValue.Of(new Vector3(sentCalls, 0, 0)), RoomValue.Of(Vector3.UnitX), RoomValue.Of(Vector3.UnitZ), RoomValue.Of(host.NetworkTime)]));
            }
            relay.Pump();
            foreach (RoomClient c in both) c.Service();
            Thread.Sleep(1);
        }
        while (sentCalls < TicksPerPhase) Step();

        byte shipLane = Channels.ViewLane(ship.ViewId);
        int callsBeforeCut = sentCalls;
        int SubCallsSinceCut() => calls[sub.ViewId].Count(i => i > callsBeforeCut);
        relay.Block = (towardsServer, channel) => towardsServer && channel == shipLane;
        var cut = Stopwatch.StartNew();
        while (sentCalls < callsBeforeCut + TicksPerPhase || SubCallsSinceCut() < 3)
        {
            if (cut.Elapsed.TotalSeconds > 30) Assert.Fail($"{SubCallsSinceCut()} of the submarine's calls sent during the cut arrived during it; server output:\n{_server.Output}");
            Step();
        }
        int shipArrivedAtEnd = calls[ship.ViewId].Count, subCallsDuringCut = SubCallsSinceCut();
        relay.Block = null;
        int callsAtReopen = sentCalls;
        while (sentCalls < callsAtReopen + TicksPerPhase) Step();
        Pump(() => events.Count == sentEvents && calls.Values.All(l => l.Count == sentCalls), "everything after the cut", 30);
        relay.Pump();
        foreach (RoomClient c in both) c.Service();

        Assert.Equal(Enumerable.Range(0, sentEvents), events);
        Assert.Equal(Enumerable.Range(1, sentCalls), calls[ship.ViewId]);
        Assert.Equal(Enumerable.Range(1, sentCalls), calls[sub.ViewId]);
        // During the cut nothing the ship sent from then on reached the guest, while the submarine's calls sent during it did.
        Assert.True(shipArrivedAtEnd <= callsBeforeCut, $"{shipArrivedAtEnd} of the ship's calls arrived by the end of the cut, {callsBeforeCut} sent before it");
        Assert.True(subCallsDuringCut >= 3, $"{subCallsDuringCut} of the submarine's calls sent during the cut arrived during it");
        Assert.True(relay.Dropped > 0 && relay.Blocked > 0);
    }

    private static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public void Dispose() => _server.Dispose();
}
