using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Diagnostics;
using Driftmark.RoomService.Protocol;
using Driftmark.RoomService.Server;

namespace Driftmark.Bench;

/// <summary>
/// Six-player rooms on one room server thread: every player streams two vessels and fires a weapon call a second.
/// Finds how many rooms one core relays with a p99 delivery under 10 ms, then measures the server's CPU per message
/// against bare LiteNetLib doing the same fan-out unread, in the same run.
/// </summary>
internal static partial class RoomsBench
{
    private const int Players = 6, Views = 2;

    private sealed record Settings(double Seconds, int Threads, int StreamHz, int[] RoomCounts, int PollMs, bool NativeSockets);

    private sealed record Result(int Rooms, double InPerSecond, double OutPerSecond, double P50Ms, double P99Ms, double CpuShare, double CpuMicrosPerMessage, bool Ready);

    public static int Run(string[] args)
    {
        var s = new Settings(4, Math.Clamp(Environment.ProcessorCount - 2, 2, 8), 10, [50, 100, 200, 300, 400, 500], 1, false);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            s = args[i] switch
            {
                "--seconds" => s with { Seconds = double.Parse(v, CultureInfo.InvariantCulture) },
                "--threads" => s with { Threads = int.Parse(v, CultureInfo.InvariantCulture) },
                "--stream-hz" => s with { StreamHz = int.Parse(v, CultureInfo.InvariantCulture) },
                "--poll-ms" => s with { PollMs = int.Parse(v, CultureInfo.InvariantCulture) },
                "--native-sockets" => s with { NativeSockets = v == "on" },
                "--rooms" => s with { RoomCounts = v.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray() },
                _ => s,
            };
        }
        Console.WriteLine($"Rooms of {Players}, {Views} vessels a player streamed at {s.StreamHz} Hz (12 values), one weapon call a player a second; " +
                          $"server on one thread polling every {s.PollMs} ms{(s.NativeSockets ? " on native sockets" : "")}, players on {s.Threads} threads, {s.Seconds:0.#} s measured per step, {Environment.ProcessorCount} cores");
        Console.WriteLine($"{"",-10} {"rooms",6} {"in/s",9} {"out/s",9} {"p50 ms",7} {"p99 ms",7} {"server CPU",10} {"µs/msg in",9}");
        Result? best = null;
        foreach (int rooms in s.RoomCounts)
        {
            Result r = Measure(rooms, s, relay: true);
            Print("relay", r);
            if (!r.Ready || r.P99Ms >= 10) break;
            best = r;
        }
        int at = best?.Rooms ?? s.RoomCounts[0];
        Result baseline = Measure(at, s, relay: false);
        Result relayAt = best ?? Measure(at, s, relay: true);
        Print("raw fanout", baseline);
        Console.WriteLine($"rooms per core at p99 under 10 ms: {(best is null ? "none of the steps" : best.Rooms.ToString(CultureInfo.InvariantCulture))} (goal 300)");
        Console.WriteLine($"relay cost per message against bare LiteNetLib at {at} rooms: {relayAt.CpuMicrosPerMessage / baseline.CpuMicrosPerMessage:0.00}x (goal at most 1.2x)");
        return 0;
    }

    private static void Print(string what, Result r) =>
        Console.WriteLine($"{what,-10} {r.Rooms,6} {r.InPerSecond,9:N0} {r.OutPerSecond,9:N0} {r.P50Ms,7:0.00} {r.P99Ms,7:0.00} {r.CpuShare,9:P0} {r.CpuMicrosPerMessage,9:0.00}" + (r.Ready ? "" : "  (not every room came together)"));

    private static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Delivery times in 50 µs steps up to 200 ms, one histogram a player thread.</summary>
    private sealed class Histogram
    {
        public readonly long[] Counts = new long[4001];
        public long Delivered;
        public bool Recording;

        public void Add(double seconds)
        {
            Delivered++;
            if (!Recording) return;
            Counts[Math.Clamp((int)(seconds * 20_000), 0, Counts.Length - 1)]++;
        }

        public static double Percentile(IEnumerable<Histogram> all, double p)
        {
            long[] sum = new long[4001];
            foreach (Histogram h in all) for (int i = 0; i < sum.Length; i++) sum[i] += h.Counts[i];
            long total = sum.Sum(), want = (long)Math.Ceiling(total * p), seen = 0;
            for (int i = 0; i < sum.Length; i++)
            {
                seen += sum[i];
                if (seen >= want && total > 0) return (i + 1) / 20.0;
            }
            return double.PositiveInfinity;
        }
    }

    private static Result Measure(int rooms, Settings s, bool relay)
    {
        var options = new RoomServerOptions { Port = 0, MaxConnections = 100_000, MaxRooms = 100_000, LogLinesPerSecond = 5, UseNativeSockets = s.NativeSockets };
        using var server = new RoomServerCore(options);
        using var raw = new RawFanOutServer(Players, s.NativeSockets);
        if (relay ? !server.Start(out _) : !raw.Start()) throw new InvalidOperationException("cannot listen");
        int port = relay ? server.Port : raw.Port;
        Func<long> received = relay ? () => server.Stats.Received : () => raw.Received;

        using var stop = new CancellationTokenSource();
        double cpuStart = 0, cpuEnd = 0;
        var measuring = new ManualResetEventSlim();
        var measured = new ManualResetEventSlim();
        var serverThread = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                if (relay) server.Poll(); else raw.Poll();
                if (measuring.IsSet && cpuStart == 0) cpuStart = ThreadCpuSeconds();
                if (measured.IsSet && cpuEnd == 0) cpuEnd = ThreadCpuSeconds();
                Thread.Sleep(s.PollMs);
            }
        }) { IsBackground = true, Name = "room server" };
        serverThread.Start();

        var histograms = new Histogram[s.Threads];
        var ready = new CountdownEvent(s.Threads);
        bool allReady = true;
        var players = new Thread[s.Threads];
        for (int t = 0; t < s.Threads; t++)
        {
            int k = t;
            histograms[k] = new Histogram();
            int mine = Enumerable.Range(0, rooms).Count(r => r % s.Threads == k);
            players[k] = new Thread(() =>
            {
                bool ok = relay ? RunRelayPlayers(mine, port, s, histograms[k], ready, stop.Token) : RunRawPlayers(mine, port, s, histograms[k], ready, stop.Token);
                if (!ok) allReady = false;
            }) { IsBackground = true, Name = "players " + k };
            players[k].Start();
        }
        bool cameTogether = ready.Wait(TimeSpan.FromSeconds(90)) && allReady;

        Thread.Sleep(1000); // settle into the rhythm before measuring
        foreach (Histogram h in histograms) h.Recording = true;
        long inBefore = received();
        long outBefore = histograms.Sum(h => h.Delivered);
        measuring.Set();
        double start = Now;
        Thread.Sleep(TimeSpan.FromSeconds(s.Seconds));
        measured.Set();
        double elapsed = Now - start;
        long inCount = received() - inBefore;
        long outCount = histograms.Sum(h => h.Delivered) - outBefore;
        foreach (Histogram h in histograms) h.Recording = false;
        Thread.Sleep(20);
        stop.Cancel();
        foreach (Thread p in players) p.Join(10_000);
        serverThread.Join(5000);
        double cpu = cpuEnd - cpuStart;
        return new Result(rooms, inCount / elapsed, outCount / elapsed, Histogram.Percentile(histograms, 0.50), Histogram.Percentile(histograms, 0.99),
            cpu / elapsed, inCount > 0 ? cpu * 1e6 / inCount : double.NaN, cameTogether);
    }

    private static bool RunRelayPlayers(int rooms, int port, Settings s, Histogram hist, CountdownEvent ready, CancellationToken stop)
    {
        var settings = new RoomServiceSettings { Port = port, AllowEmbeddedServer = false };
        var clients = new List<RoomClient>();
        var views = new List<(RoomClient Client, INetworkView View)>();
        bool ok = true;
        try
        {
            for (int i = 0; i < rooms * Players; i++)
            {
                var c = new RoomClient(settings);
                c.RpcReceived += (_, _, a) => { if (a.Count > 0 && a[^1].TryGetDouble(out double t)) hist.Add(Now - t); };
                c.StreamReceived += (_, a) => { if (a.Count > 0 && a[^1].TryGetDouble(out double t)) hist.Add(Now - t); };
                c.Connect(GameRules.GameVersion);
                clients.Add(c);
            }
            ok &= PollUntil(clients, () => clients.All(c => c.InLobby), stop);
            for (int r = 0; r < rooms && ok; r++)
            {
                List<RoomClient> room = clients.GetRange(r * Players, Players);
                room[0].CreateRoom(new RoomCreateOptions(Players, 1, 0));
                ok &= PollUntil(clients, () => room[0].InRoom, stop);
                foreach (RoomClient g in room.Skip(1)) g.JoinRoom(room[0].CurrentRoom!.Name);
                ok &= PollUntil(clients, () => room.All(c => c.InRoom) && room[0].CurrentRoom!.PlayerCount == Players, stop);
                foreach (RoomClient c in room)
                    for (int v = 0; v < Views; v++) views.Add((c, c.Instantiate("MP_Ship_Bench", Vector3.Zero, Quaternion.Identity)!));
            }
        }
        finally { ready.Signal(); }

        var rng = new Random(views.Count);
        double[] nextStream = views.Select(_ => Now + rng.NextDouble()).ToArray();
        double[] nextCall = clients.Select(_ => Now + rng.NextDouble()).ToArray();
        var stream = new RoomValue[12];
        for (int i = 0; i < 11; i++) stream[i] = RoomValue.Of(0.25f * i);
        stream[4] = RoomValue.Of(true);
        while (!stop.IsCancellationRequested)
        {
            double now = Now;
            for (int i = 0; i < views.Count; i++)
            {
                if (now < nextStream[i]) continue;
                nextStream[i] += 1.0 / s.StreamHz;
                stream[11] = RoomValue.Of(now);
                views[i].Client.SendStream(views[i].View, stream);
            }
            for (int i = 0; i < clients.Count; i++)
            {
                if (now < nextCall[i] || views.Count <= i * Views) continue;
                nextCall[i] += 1.0;
                INetworkView view = views[i * Views].View;
                if (((int)now & 1) == 0)
                    clients[i].SendRpc(view, "Rpc_LaunchTorpedoAtPosition", [RoomValue.Of(true), RoomValue.Of(Vector3.One), RoomValue.Of(Quaternion.Identity), RoomValue.Of(Vector3.UnitZ), RoomValue.Of(-8f), RoomValue.Of(now)]);
                else
                    clients[i].SendRpc(view, "Rpc_FireDeckGunAtTargetPosition", [RoomValue.Of(Vector3.One), RoomValue.Of(Vector3.UnitX), RoomValue.Of(Vector3.UnitZ), RoomValue.Of(now)]);
            }
            foreach (RoomClient c in clients) c.Service();
            Thread.Sleep(1);
        }
        foreach (RoomClient c in clients) c.Dispose();
        return ok;
    }

    private static bool RunRawPlayers(int rooms, int port, Settings s, Histogram hist, CountdownEvent ready, CancellationToken stop)
    {
        var clients = new List<RawFanOutClient>();
        void Received(ReadOnlySpan<byte> data)
        {
            if (data.Length >= 8) hist.Add(Now - BitConverter.ToDouble(data[^8..]));
        }
        bool ok;
        try
        {
            for (int i = 0; i < rooms * Players; i++)
            {
                var c = new RawFanOutClient(Received);
                c.Connect(port);
                clients.Add(c);
            }
            var sw = Stopwatch.StartNew();
            while (!clients.All(c => c.IsConnected) && sw.Elapsed.TotalSeconds < 60 && !stop.IsCancellationRequested)
            {
                foreach (RawFanOutClient c in clients) c.Poll();
                Thread.Sleep(1);
            }
            ok = clients.All(c => c.IsConnected);
        }
        finally { ready.Signal(); }

        // The same bytes the room client sends, time last.
        var w = new WireWriter();
        var rng = new Random(clients.Count);
        double[] nextStream = Enumerable.Range(0, clients.Count * Views).Select(_ => Now + rng.NextDouble()).ToArray();
        double[] nextCall = clients.Select(_ => Now + rng.NextDouble()).ToArray();
        while (!stop.IsCancellationRequested)
        {
            double now = Now;
            for (int i = 0; i < nextStream.Length; i++)
            {
                if (now < nextStream[i]) continue;
                nextStream[i] += 1.0 / s.StreamHz;
                w.Reset().U8((byte)Op.Stream);
                w.I32(1001);
                w.U8(12);
                for (int v = 0; v < 11; v++) w.Value(v == 4 ? RoomValue.Of(true) : RoomValue.Of(0.25f * v));
                w.Value(RoomValue.Of(now));
                clients[i / Views].Send(w.Span, reliable: false);
            }
            for (int i = 0; i < clients.Count; i++)
            {
                if (now < nextCall[i]) continue;
                nextCall[i] += 1.0;
                w.Reset().U8((byte)Op.Rpc);
                w.I32(1001);
                w.Str("Rpc_LaunchTorpedoAtPosition");
                w.U8(6);
                w.Value(RoomValue.Of(true));
                w.Value(RoomValue.Of(Vector3.One));
                w.Value(RoomValue.Of(Quaternion.Identity));
                w.Value(RoomValue.Of(Vector3.UnitZ));
                w.Value(RoomValue.Of(-8f));
                w.Value(RoomValue.Of(now));
                clients[i].Send(w.Span, reliable: true);
            }
            foreach (RawFanOutClient c in clients) c.Poll();
            Thread.Sleep(1);
        }
        foreach (RawFanOutClient c in clients) c.Dispose();
        return ok;
    }

    private static bool PollUntil(List<RoomClient> clients, Func<bool> done, CancellationToken stop)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > 60 || stop.IsCancellationRequested) return false;
            foreach (RoomClient c in clients) c.Service();
            Thread.Sleep(1);
        }
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const int ClockThreadCpuTime = 3;

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out Timespec time);

    /// <summary>CPU time of the calling thread (Linux), so the server's own cost is told apart from its players'.</summary>
    private static double ThreadCpuSeconds() => ClockGetTime(ClockThreadCpuTime, out Timespec t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : double.NaN;
}
