/*
 * Runs the client and server through a relay that delays and drops datagrams, to show that
 * reliable calls and the shared clock hold up on a poor network. Clients connect to the relay's
 * port, and the relay passes their traffic to the harness's server and back. The relay moves only
 * when pumped, so each test hands its Pump to the harness before any client connects. The first
 * test sends many calls under loss, and the second measures the lag of single calls with no loss.
 */
using System.Diagnostics;
using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Diagnostics;

namespace Driftmark.RoomService.Tests;

/// <summary>Three players behind a relay that loses datagrams both ways and delays every one by 100 ms.</summary>
public sealed class LossyNetworkTests
{
    /// <summary>
    /// One way, in milliseconds. A request and its answer take 200 ms, and so does a call from one
    /// client to another, since it passes through the relay twice.
    /// </summary>
    private const double LatencyMs = 100;

    /// <summary>
    /// Each loss rate has its own seed for the relay. At 0.20 a request and its answer both get
    /// through with a chance of 0.8 * 0.8 = 0.64, so about one exchange in three needs a resend.
    /// </summary>
    [Theory]
    [InlineData(0.05, 11)]
    [InlineData(0.10, 12)]
    [InlineData(0.20, 13)]
    public void Reliable_traffic_arrives_once_and_in_order_joins_are_bounded_and_the_clock_agrees(double loss, int seed)
    {
        using var h = new Harness();
        using var proxy = new LossyUdpRelay(h.Port, loss, LatencyMs, seed);
        h.AlsoPump(proxy.Pump);

        var sw = Stopwatch.StartNew();
        RoomClient host = h.AddClient("host", port: proxy.Port);
        Assert.True(host.CreateRoom(new RoomCreateOptions(4, 1, 0)));
        h.PumpUntil(() => host.InRoom, "create through the relay");
        var guests = new List<RoomClient>();
        for (int i = 0; i < 2; i++)
        {
            RoomClient g = h.AddClient("guest" + i, port: proxy.Port);
            // The room must be listed before RoomList[0] can be read below; it is the only room on
            // this server.
            h.PumpUntil(() => g.RoomList.Count == 1, "list through the relay");
            Assert.True(g.JoinRoom(g.RoomList[0].Name));
            h.PumpUntil(() => g.InRoom, "join through the relay");
            guests.Add(g);
        }
        // Connect, list, create and two joins: a dozen round trips of 200 ms and their resends.
        Assert.True(sw.Elapsed.TotalSeconds < 8, $"three players met in {sw.Elapsed.TotalSeconds:0.0} s");

        INetworkView view = host.Instantiate("MP_Ship_FlowerClass", Vector3.Zero, Quaternion.Identity)!;
        h.PumpUntil(() => guests.All(g => g.Views.Count == 1), "view");
        const int n = 150;
        int sent = 0;
        // The condition also does the sending: each time it is evaluated it sends up to five
        // calls, so the 150 are spread over at least 30 rounds and not sent in one burst.
        h.PumpUntil(() =>
        {
            for (int k = 0; k < 5 && sent < n; k++)
            {
                // Raised before use, so the first argument carries 1 to 150 as its X, and the
                // receiver can be checked against that sequence.
                sent++;
                Assert.True(host.SendRpc(view, "Rpc_FireDeckGunAtTargetPosition", [RoomValue.Of(new Vector3(sent, 0, 0)), RoomValue.Of(Vector3.UnitZ), RoomValue.Of(Vector3.One), RoomValue.Of(host.NetworkTime)]));
            }
            // At least n, not exactly n: a duplicate could carry the count past 150 between two
            // looks. The exact check comes after the settling time.
            return guests.All(g => h.Record(g).Rpcs.Count >= n);
        }, "every call arrives", seconds: 20);
        h.Settle(0.5);

        foreach (RoomClient g in guests)
        {
            var rpcs = h.Record(g).Rpcs;
            // Comparing the whole sequence finds a missing, doubled or swapped call at once: 1, 2,
            // 2 and 1, 3, 2 both fail.
            Assert.Equal(Enumerable.Range(1, n).Select(i => (float)i), rpcs.Select(r => { r.Args[0].TryGetVector3(out Vector3 v); return v.X; }));
            // A client that took the server's stamp as it arrived would be about 100 ms behind, so
            // 20 ms is met only if the delay is allowed for.
            Assert.InRange(g.NetworkTime - h.Server.Time, -0.020, 0.020);
        }
        Assert.InRange(host.NetworkTime - h.Server.Time, -0.020, 0.020);
        // Without a lost datagram the run would have proved nothing about resending.
        Assert.True(proxy.Dropped > 0);
    }

    [Fact]
    public void The_lag_of_a_replayed_call_is_the_delay_it_spent_on_the_way()
    {
        using var h = new Harness();
        // With no loss there are no resends, so the lag measured below is the relay's delay and
        // little else.
        using var proxy = new LossyUdpRelay(h.Port, 0, LatencyMs, 1);
        h.AlsoPump(proxy.Pump);
        RoomClient host = h.AddClient("host", port: proxy.Port);
        Assert.True(host.CreateRoom(new RoomCreateOptions(2, 1, 0)));
        h.PumpUntil(() => host.InRoom, "create");
        RoomClient guest = h.AddClient("guest", port: proxy.Port);
        h.PumpUntil(() => guest.RoomList.Count == 1, "list");
        guest.JoinRoom(guest.RoomList[0].Name);
        h.PumpUntil(() => guest.InRoom && host.CurrentRoom!.PlayerCount == 2, "join");
        h.Settle(1.0); // a few timed answers on both sides

        INetworkView view = host.Instantiate("MP_Submarine_TenchClass", Vector3.Zero, Quaternion.Identity)!;
        var lags = new List<double>();
        // The sixth argument is the host's network time at sending. Subtracting it from the
        // guest's own estimate gives the true lag only if both clocks agree, hence the settling
        // time above. The check below accepts 0.18 to 0.30 s.
        guest.RpcReceived += (_, _, args) => { args[5].TryGetDouble(out double sentAt); lags.Add(guest.NetworkTime - sentAt); };
        for (int i = 0; i < 5; i++)
        {
            host.SendRpc(view, "Rpc_LaunchTorpedoAtPosition", [RoomValue.Of(true), RoomValue.Of(Vector3.Zero), RoomValue.Of(Quaternion.Identity), RoomValue.Of(Vector3.UnitZ), RoomValue.Of(-10f), RoomValue.Of(host.NetworkTime)]);
            // Each call is awaited before the next goes out, so none waits behind another and
            // lags[i] belongs to call i.
            h.PumpUntil(() => lags.Count == i + 1, "torpedo " + i);
        }
        // Two legs of 100 ms through the relay (client to server, server to client).
        Assert.All(lags, lag => Assert.InRange(lag, 2 * LatencyMs / 1000 - 0.02, 2 * LatencyMs / 1000 + 0.1));
    }
}
