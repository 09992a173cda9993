/*
 * Measures how long reliable room traffic takes over a bad link, with server, relay, host and
 * guest all in one process, so one clock times both ends. Run sets up the chain in order: server,
 * relay on the server's port, two clients on the relay's port, then lobby, room and vessels, each
 * awaited through Frames. Its loop then sends on a schedule while handlers on the guest fill the
 * latency lists. A warm-up is left out of the percentiles, and a final drain lets late messages
 * land before Print reports.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Diagnostics;
using Driftmark.RoomService.Protocol;
using Driftmark.RoomService.Server;

namespace Driftmark.Bench;

/// <summary>
/// Two players of a battle through a relay that loses datagrams both ways and delays each one: the host raises room
/// events and fires calls on two vessels while streaming both; the other player's delivery times of each kind are
/// measured, and the longest wait between two events. The players run at a game's 60 frames a second.
/// </summary>
internal static class RoomsLossBench
{
    private sealed record Settings(double Loss, double DelayMs, double Seconds, int Seed, int EventsPerSecond, int CallsPerSecond);

    /// <summary>
    /// Seconds on the monotonic Stopwatch clock. Only differences have meaning, and a wall-clock
    /// change cannot disturb them.
    /// </summary>
    private static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public static int Run(string[] args)
    {
        var s = new Settings(0.10, 50, 30, 1, 20, 10);
        // Arguments are read as name and value pairs: an unknown name is skipped with its value, a
        // last name without a value is ignored, and a malformed number throws.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            s = args[i] switch
            {
                "--loss" => s with { Loss = double.Parse(v, CultureInfo.InvariantCulture) },
                "--delay-ms" => s with { DelayMs = double.Parse(v, CultureInfo.InvariantCulture) },
                "--seconds" => s with { Seconds = double.Parse(v, CultureInfo.InvariantCulture) },
                "--seed" => s with { Seed = int.Parse(v, CultureInfo.InvariantCulture) },
                "--events" => s with { EventsPerSecond = int.Parse(v, CultureInfo.InvariantCulture) },
                "--calls" => s with { CallsPerSecond = int.Parse(v, CultureInfo.InvariantCulture) },
                _ => s,
            };
        }
        Console.WriteLine($"Two players through a relay losing {s.Loss:P0} of datagrams each way and delaying each {s.DelayMs:0} ms each way; " +
                          $"the host raises {s.EventsPerSecond} events a second and {s.CallsPerSecond} calls a second on each of two vessels, streaming both at 15 Hz; {s.Seconds:0} s measured");

        using RoomServerThread rooms = RoomServerThread.Start(new RoomServerOptions { Port = 0, TransportUpdateMs = 2 }, out string error)
            ?? throw new InvalidOperationException(error);
        // Declared after the server because it needs the server's actual port; being disposed in
        // reverse order, clients go first, then the relay, then the server.
        using var relay = new LossyUdpRelay(rooms.Server.Port, s.Loss, s.DelayMs, s.Seed).StartThread();

        var settings = new RoomServiceSettings { Port = relay.Port, AllowEmbeddedServer = false };
        using var host = new RoomClient(settings) { NickName = "host" };
        using var guest = new RoomClient(settings) { NickName = "guest" };
        RoomClient[] both = [host, guest];
        host.Connect(GameRules.GameVersion);
        guest.Connect(GameRules.GameVersion);
        Frames(both, () => host.InLobby && guest.InLobby, 30, "both in the lobby");
        host.CreateRoom(new RoomCreateOptions(2, 1, 0));
        Frames(both, () => host.InRoom && guest.RoomList.Count == 1, 30, "the room listed");
        guest.JoinRoom(guest.RoomList[0].Name);
        // The host is already in its room from the wait before, so CurrentRoom can be read here.
        Frames(both, () => guest.InRoom && host.CurrentRoom!.PlayerCount == 2, 30, "the join");
        INetworkView[] vessels =
        [
            host.Instantiate("MP_Ship_FlowerClass", Vector3.Zero, Quaternion.Identity)!,
            host.Instantiate("MP_Submarine_TenchClass", Vector3.One, Quaternion.Identity)!,
        ];
        Frames(both, () => guest.Views.Count == 2, 30, "both vessels");

        // An event's position in this list is the number it carries, which lets the guest look up
        // its sending time.
        var eventSentAt = new List<double>();
        var eventLatency = new List<double>();
        var callLatency = new[] { new List<double>(), new List<double>() };
        var lastCallIndex = new[] { 0, 0 };
        int outOfOrder = 0;
        double lastEventAt = 0, longestEventGap = 0;
        bool recording = false;
        guest.EventReceived += (_, content, _) =>
        {
            double now = Now;
            if (!content.TryGetFloat(out float f)) return;
            // Undoes the sender's division by a million: event 599 travels as about 0.000599 and
            // comes back as 599. Rounding is needed because the float is inexact and truncation
            // could give 598.
            int k = (int)Math.Round(f * 1e6);
            if (k < 0 || k >= eventSentAt.Count) return;
            // The arrivals so far equal the number the next event carries when each comes once and
            // in order. Arrivals 0, 1, 1 mismatch at the third, where the count is 2.
            if (k != eventLatency.Count) outOfOrder++;
            eventLatency.Add(now - eventSentAt[k]);
            // Zero in lastEventAt means no earlier event to measure from.
            if (recording && lastEventAt > 0) longestEventGap = Math.Max(longestEventGap, now - lastEventAt);
            lastEventAt = now;
        };
        guest.RpcReceived += (view, _, a) =>
        {
            // The guest has its own view objects, so a call is matched to the host's vessel by
            // view id.
            int v = Array.FindIndex(vessels, x => x.ViewId == view.ViewId);
            if (v < 0 || !a[0].TryGetVector3(out Vector3 index) || !a[3].TryGetDouble(out double sentAt)) return;
            // Call numbers start at 1 and are compared with the previous arrival on the same
            // vessel, so 1, 2, 4, 5 counts once, at 4.
            if ((int)index.X != lastCallIndex[v] + 1) outOfOrder++;
            lastCallIndex[v] = (int)index.X;
            callLatency[v].Add(Now - sentAt);
        };

        var stream = new RoomValue[14];
        for (int i = 0; i < 11; i++) stream[i] = RoomValue.Of(0.1f * i);
        // Replaces the float the loop put in slot 4, leaving ten floats, a bool, two vectors and a
        // quaternion.
        stream[4] = RoomValue.Of(true);
        stream[11] = RoomValue.Of(Vector3.One);
        stream[12] = RoomValue.Of(Quaternion.Identity);
        stream[13] = RoomValue.Of(Vector3.UnitZ);
        long lastTick = 0;
        int callsSent = 0;
        double start = Now, warm = 2, nextEvent = start, nextCall = start;
        int eventsAtWarm = 0, callsAtWarm0 = 0, callsAtWarm1 = 0;
        while (Now - start < warm + s.Seconds)
        {
            double now = Now;
            // Notes how many arrivals belong to the warm-up, so Print can skip them, and clears
            // lastEventAt so that no gap reaches back into it.
            if (!recording && now - start >= warm)
            {
                recording = true;
                eventsAtWarm = eventLatency.Count;
                callsAtWarm0 = callLatency[0].Count;
                callsAtWarm1 = callLatency[1].Count;
                lastEventAt = 0;
            }
            // Advancing from the due time rather than from now keeps the rate: at 20 a second, a
            // stalled frame raises each missed event. A rate of 0 raises one, then the next is due
            // at infinity.
            while (now >= nextEvent)
            {
                nextEvent += 1.0 / s.EventsPerSecond;
                // Stored before the event is raised, so its number, Count - 1, already has an
                // entry when it arrives.
                eventSentAt.Add(Now);
                host.RaiseEvent(GameRules.EventOilWellControl, RoomValue.Of((eventSentAt.Count - 1) / 1e6f));
            }
            while (now >= nextCall)
            {
                nextCall += 1.0 / s.CallsPerSecond;
                callsSent++;
                foreach (INetworkView v in vessels)
                    host.SendRpc(v, "Rpc_FireDeckGunAtTargetPosition", [RoomValue.Of(new Vector3(callsSent, 0, 0)), RoomValue.Of(Vector3.UnitX), RoomValue.Of(Vector3.UnitZ), RoomValue.Of(Now)]);
            }
            long tick = host.StreamTick(15);
            // Sends at most once per new tick value; ticks passed during a stall are not made up.
            if (tick != lastTick)
            {
                lastTick = tick;
                foreach (INetworkView v in vessels) host.SendStream(v, stream);
            }
            foreach (RoomClient c in both) c.Service();
            Thread.Sleep(16);
        }
        // Stops gap measurement, since the silence after the last event would otherwise count as a
        // wait.
        recording = false;
        Frames(both, () => false, 3, "", failOnTimeout: false); // what is still on its way arrives

        Console.WriteLine($"{"",-12} {"sent",6} {"arrived",8} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
        Print("events", eventSentAt.Count, eventLatency, eventsAtWarm);
        Print("calls ship", callsSent, callLatency[0], callsAtWarm0);
        Print("calls sub", callsSent, callLatency[1], callsAtWarm1);
        Console.WriteLine($"longest wait between two events: {longestEventGap * 1000:0} ms; out of order or repeated: {outOfOrder}; relay dropped {relay.Dropped:N0} of {relay.Dropped + relay.Passed:N0} datagrams");
        Console.WriteLine($"reliable event latency p99 at {s.Loss:P0} loss and {s.DelayMs:0} ms each way: {Percentile(eventLatency.Skip(eventsAtWarm).ToList(), 0.99) * 1000:0} ms (goal under 600 ms)");
        return 0;
    }

    /// <summary>
    /// Sent and arrived cover the whole run, warm-up included, so they can be compared; the
    /// latencies leave out the first skip arrivals.
    /// </summary>
    private static void Print(string what, int sent, List<double> all, int skip)
    {
        List<double> l = all.Skip(skip).ToList();
        Console.WriteLine($"{what,-12} {sent,6} {all.Count,8} {Percentile(l, 0.5) * 1000,8:0} {Percentile(l, 0.99) * 1000,8:0} {(l.Count == 0 ? double.NaN : l.Max()) * 1000,8:0}");
    }

    /// <summary>
    /// Nearest rank without interpolation: of 10 values, p 0.5 takes index 4 and p 0.99 index 9,
    /// the largest. An empty list gives NaN.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(x => x).ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Count * p) - 1, 0, sorted.Count - 1)];
    }

    /// <summary>
    /// Services every client about 60 times a second until done holds, testing it before the time
    /// limit. On timeout it throws, or just returns when failOnTimeout is false, which turns a
    /// never-true condition into a timed run.
    /// </summary>
    private static void Frames(RoomClient[] clients, Func<bool> done, double seconds, string what, bool failOnTimeout = true)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds)
            {
                if (failOnTimeout) throw new TimeoutException("timed out waiting for " + what);
                return;
            }
            foreach (RoomClient c in clients) c.Service();
            Thread.Sleep(16);
        }
    }
}
