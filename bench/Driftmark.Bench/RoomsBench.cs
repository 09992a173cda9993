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
    private const int Players = 6, Views = 2, ProbeRooms = 2;

    // The loading players are served about 200 times a second (a game serves 60): their own delays are not timed, and
    // sparing their CPU keeps the machine from starving the server thread, which is what is measured.
    private const int LoadPlayerPauseMs = 4;

    private sealed record Settings(double Seconds, int Threads, int StreamHz, int[] RoomCounts, int PollMs, bool NativeSockets, double UpdateMs);

    private sealed record Result(int Rooms, double InPerSecond, double OutPerSecond, double P50Ms, double P99Ms, double CpuShare, double CpuMicrosPerMessage, bool Ready, int Collections, double LongestPollMs, double LongestGapMs);

    public static int Run(string[] args)
    {
        var s = new Settings(4, Math.Clamp(Environment.ProcessorCount / 2, 2, 8), 10, [100, 200, 300, 400, 500], 1, false, 2);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            s = args[i] switch
            {
                "--seconds" => s with { Seconds = double.Parse(v, CultureInfo.InvariantCulture) },
                "--threads" => s with { Threads = int.Parse(v, CultureInfo.InvariantCulture) },
                "--stream-hz" => s with { StreamHz = int.Parse(v, CultureInfo.InvariantCulture) },
                "--update-ms" => s with { UpdateMs = double.Parse(v, CultureInfo.InvariantCulture) },
                "--poll-ms" => s with { PollMs = int.Parse(v, CultureInfo.InvariantCulture) },
                "--native-sockets" => s with { NativeSockets = v == "on" },
                "--rooms" => s with { RoomCounts = v.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray() },
                _ => s,
            };
        }
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        Console.WriteLine($"Rooms of {Players}, {Views} vessels a player streamed at {s.StreamHz} Hz (12 values), one weapon call a player a second; " +
                          $"server on one thread polling every {s.PollMs} ms{(s.UpdateMs > 0 ? $" (transport upkeep every {s.UpdateMs} ms)" : "")}{(s.NativeSockets ? " on native sockets" : "")}, players on {s.Threads} threads, {s.Seconds:0.#} s measured per step, {Environment.ProcessorCount} cores");
        Console.WriteLine($"{"",-10} {"rooms",6} {"in/s",9} {"out/s",9} {"p50 ms",7} {"p99 ms",7} {"server CPU",10} {"µs/msg",9} {"GCs",4} {"max poll",8} {"max gap",7}");
        Result? best = null, first = null;
        bool failed = false; // the figure is the highest count below which every step passed, not the last one to pass
        foreach (int rooms in s.RoomCounts)
        {
            Result r = Measure(rooms, s, relay: true);
            first ??= r;
            Print("relay", r);
            if (r.Ready && r.P99Ms < 10)
            {
                if (!failed) best = r;
            }
            else failed = true;
            if (!r.Ready || r.P99Ms >= 50) break; // far past the mark: larger steps only take longer
        }
        // The cost comparison runs where bare LiteNetLib still keeps up: the first step.
        Result baseline = Measure(first!.Rooms, s, relay: false);
        Print("raw fanout", baseline);
        Console.WriteLine($"rooms per core at p99 under 10 ms: {(best is null ? "fewer than the first step" : best.Rooms.ToString(CultureInfo.InvariantCulture))} (goal 300)");
        Console.WriteLine($"relay cost per message against bare LiteNetLib at {first.Rooms} rooms: {first.CpuMicrosPerMessage / baseline.CpuMicrosPerMessage:0.00}x (goal at most 1.2x)");
        return 0;
    }

    private static void Print(string what, Result r) =>
        Console.WriteLine($"{what,-10} {r.Rooms,6} {r.InPerSecond,9:N0} {r.OutPerSecond,9:N0} {r.P50Ms,7:0.00} {r.P99Ms,7:0.00} {r.CpuShare,9:P0} {r.CpuMicrosPerMessage,9:0.00} {r.Collections,4} {r.LongestPollMs,8:0.0} {r.LongestGapMs,7:0.0}" + (r.Ready ? "" : "  (not every room came together)"));

    private static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Delivery times in 50 µs steps up to 200 ms, one histogram a player thread.</summary>
    private sealed class Histogram
    {
        public readonly long[] Counts = new long[4001];
        public long Delivered;
        public long Sent;
        public bool Recording;
        public bool Timed;

        public void Add(double seconds)
        {
            Delivered++;
            if (!Recording || !Timed) return;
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
        // Every player connects from loopback: the limits per address are lifted.
        var options = new RoomServerOptions
        {
            Port = 0, MaxConnections = 100_000, MaxRooms = 100_000, LogLinesPerSecond = 5, UseNativeSockets = s.NativeSockets, TransportUpdateMs = s.UpdateMs,
            MaxConnectionsPerAddress = 100_000, MaxRoomsPerAddress = 100_000, AddressJoinsPerMinute = 1e9,
        };
        using var server = new RoomServerCore(options);
        using var raw = new RawFanOutServer(Players, s.NativeSockets);
        if (relay ? !server.Start(out _) : !raw.Start()) throw new InvalidOperationException("cannot listen");
        int port = relay ? server.Port : raw.Port;

        using var stop = new CancellationTokenSource();
        double cpuStart = 0, cpuEnd = 0;
        var measuring = new ManualResetEventSlim();
        var measured = new ManualResetEventSlim();
        double longestPoll = 0, longestGap = 0, lastStart = 0;
        var serverThread = new Thread(() =>
        {
            PinToCore(0);
            while (!stop.IsCancellationRequested)
            {
                double t0 = Now;
                if (relay) server.Poll(); else raw.Poll();
                if (measuring.IsSet && !measured.IsSet)
                {
                    longestPoll = Math.Max(longestPoll, Now - t0);
                    if (lastStart > 0) longestGap = Math.Max(longestGap, t0 - lastStart);
                    lastStart = t0;
                }
                if (measuring.IsSet && cpuStart == 0) cpuStart = ThreadCpuSeconds();
                if (measured.IsSet && cpuEnd == 0) cpuEnd = ThreadCpuSeconds();
                Thread.Sleep(s.PollMs);
            }
        }) { IsBackground = true, Name = "room server" };
        serverThread.Start();

        // Two rooms of probe players on a thread of their own that never sleeps: their deliveries time the relay under
        // the load of everyone else, without the wait of a busy player thread. They connect first so that bare
        // LiteNetLib groups them together too.
        var histograms = new Histogram[s.Threads + 1];
        var ready = new CountdownEvent(s.Threads + 1);
        var probeReady = new CountdownEvent(1);
        bool allReady = true;
        var players = new Thread[s.Threads + 1];
        for (int t = 0; t <= s.Threads; t++)
        {
            int k = t;
            bool probe = k == s.Threads;
            histograms[k] = new Histogram { Timed = probe };
            int mine = probe ? ProbeRooms : Enumerable.Range(0, rooms).Count(r => r % s.Threads == k);
            players[k] = new Thread(() =>
            {
                PinAwayFromCore(0);
                CountdownEvent[] signal = probe ? [ready, probeReady] : [ready];
                bool ok = relay ? RunRelayPlayers(mine, port, s, histograms[k], signal, probe, stop.Token) : RunRawPlayers(mine, port, s, histograms[k], signal, probe, stop.Token);
                if (!ok) allReady = false;
            }) { IsBackground = true, Name = probe ? "probe players" : "players " + k };
        }
        players[s.Threads].Start();
        probeReady.Wait(TimeSpan.FromSeconds(60));
        for (int t = 0; t < s.Threads; t++) players[t].Start();
        bool cameTogether = ready.Wait(TimeSpan.FromSeconds(90)) && allReady;

        Thread.Sleep(1000); // settle into the rhythm before measuring
        foreach (Histogram h in histograms) h.Recording = true;
        long inBefore = histograms.Sum(h => Interlocked.Read(ref h.Sent));
        long outBefore = histograms.Sum(h => h.Delivered);
        int gcBefore = GC.CollectionCount(0);
        measuring.Set();
        double start = Now;
        Thread.Sleep(TimeSpan.FromSeconds(s.Seconds));
        measured.Set();
        double elapsed = Now - start;
        long inCount = histograms.Sum(h => Interlocked.Read(ref h.Sent)) - inBefore;
        long outCount = histograms.Sum(h => h.Delivered) - outBefore;
        foreach (Histogram h in histograms) h.Recording = false;
        Thread.Sleep(20);
        stop.Cancel();
        foreach (Thread p in players) p.Join(10_000);
        serverThread.Join(5000);
        double cpu = cpuEnd - cpuStart;
        return new Result(rooms, inCount / elapsed, outCount / elapsed, Histogram.Percentile(histograms, 0.50), Histogram.Percentile(histograms, 0.99),
            cpu / elapsed, inCount > 0 ? cpu * 1e6 / inCount : double.NaN, cameTogether, GC.CollectionCount(0) - gcBefore, longestPoll * 1000, longestGap * 1000);
    }

    private static bool RunRelayPlayers(int rooms, int port, Settings s, Histogram hist, CountdownEvent[] ready, bool probe, CancellationToken stop)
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
                if (!ok) break; // a room that did not come about within a minute: the step is reported as not ready
                foreach (RoomClient g in room.Skip(1)) g.JoinRoom(room[0].CurrentRoom!.Name);
                ok &= PollUntil(clients, () => room.All(c => c.InRoom) && room[0].CurrentRoom!.PlayerCount == Players, stop);
                foreach (RoomClient c in room)
                    for (int v = 0; v < Views; v++) views.Add((c, c.Instantiate("MP_Ship_FlowerClass", Vector3.Zero, Quaternion.Identity)!));
            }
        }
        finally { foreach (CountdownEvent e in ready) e.Signal(); }

        // Every player streams on its room's ticks of the server's clock, so one room's streams of a tick share datagrams.
        var rng = new Random(views.Count);
        long[] lastTick = new long[clients.Count];
        double[] nextCall = clients.Select(_ => Now + rng.NextDouble()).ToArray();
        var stream = new RoomValue[12];
        for (int i = 0; i < 11; i++) stream[i] = RoomValue.Of(0.25f * i);
        stream[4] = RoomValue.Of(true);
        while (!stop.IsCancellationRequested)
        {
            // Each player sends and is served in turn, so what it sends leaves at once and what it is sent is read soon.
            for (int i = 0; i < clients.Count; i++)
            {
                double now = Now;
                long tick = clients[i].StreamTick(s.StreamHz);
                if (tick != lastTick[i] && views.Count >= (i + 1) * Views)
                {
                    lastTick[i] = tick;
                    stream[11] = RoomValue.Of(now);
                    for (int v = 0; v < Views; v++) if (clients[i].SendStream(views[i * Views + v].View, stream)) Interlocked.Increment(ref hist.Sent);
                }
                if (now >= nextCall[i] && views.Count > i * Views)
                {
                    nextCall[i] += 1.0;
                    INetworkView view = views[i * Views].View;
                    bool sent = ((int)now & 1) == 0
                        ? clients[i].SendRpc(view, RoomVocabulary.LaunchTorpedoCall, [RoomValue.Of(true), RoomValue.Of(Vector3.One), RoomValue.Of(Quaternion.Identity), RoomValue.Of(Vector3.UnitZ), RoomValue.Of(-8f), RoomValue.Of(now)])
                        : clients[i].SendRpc(view, RoomVocabulary.FireDeckGunCall, [RoomValue.Of(Vector3.One), RoomValue.Of(Vector3.UnitX), RoomValue.Of(Vector3.UnitZ), RoomValue.Of(now)]);
                    if (sent) Interlocked.Increment(ref hist.Sent);
                }
                clients[i].Service();
            }
            if (probe) Thread.Yield(); else Thread.Sleep(LoadPlayerPauseMs);
        }
        foreach (RoomClient c in clients) c.Dispose();
        return ok;
    }

    private static bool RunRawPlayers(int rooms, int port, Settings s, Histogram hist, CountdownEvent[] ready, bool probe, CancellationToken stop)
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
        finally { foreach (CountdownEvent e in ready) e.Signal(); }

        // The same bytes the room client sends, time last.
        var w = new WireWriter();
        var rng = new Random(clients.Count);
        // Bare LiteNetLib cannot share datagrams, so its players keep phases of their own: no bursts.
        double[] nextStream = clients.Select(_ => Now + rng.NextDouble()).ToArray();
        double[] nextCall = clients.Select(_ => Now + rng.NextDouble()).ToArray();
        while (!stop.IsCancellationRequested)
        {
            for (int i = 0; i < clients.Count; i++)
            {
                double now = Now;
                for (int v = 0; v < Views && now >= nextStream[i]; v++)
                {
                    w.Reset().U8((byte)Op.Stream);
                    w.I32(1001);
                    w.U8(12);
                    for (int k = 0; k < 11; k++) w.Value(k == 4 ? RoomValue.Of(true) : RoomValue.Of(0.25f * k));
                    w.Value(RoomValue.Of(now));
                    clients[i].Send(w.Span, reliable: false);
                    Interlocked.Increment(ref hist.Sent);
                }
                if (now >= nextStream[i]) nextStream[i] += 1.0 / s.StreamHz;
                if (now >= nextCall[i])
                {
                    nextCall[i] += 1.0;
                    w.Reset().U8((byte)Op.Rpc);
                    w.I32(1001);
                    w.Str(RoomVocabulary.LaunchTorpedoCall);
                    w.U8(6);
                    w.Value(RoomValue.Of(true));
                    w.Value(RoomValue.Of(Vector3.One));
                    w.Value(RoomValue.Of(Quaternion.Identity));
                    w.Value(RoomValue.Of(Vector3.UnitZ));
                    w.Value(RoomValue.Of(-8f));
                    w.Value(RoomValue.Of(now));
                    clients[i].Send(w.Span, reliable: true);
                    Interlocked.Increment(ref hist.Sent);
                }
                clients[i].Poll();
            }
            if (probe) Thread.Yield(); else Thread.Sleep(LoadPlayerPauseMs);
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

    [LibraryImport("libc", EntryPoint = "sched_setaffinity")]
    private static partial int SchedSetAffinity(int pid, nint size, ref ulong mask);

    // The server's core is its own, so the players' threads neither share nor steal it (Linux; elsewhere nothing happens).
    private static void PinToCore(int core)
    {
        if (!OperatingSystem.IsLinux()) return;
        ulong mask = 1UL << core;
        SchedSetAffinity(0, sizeof(ulong), ref mask);
    }

    private static void PinAwayFromCore(int core)
    {
        if (!OperatingSystem.IsLinux()) return;
        ulong mask = (Environment.ProcessorCount >= 64 ? ulong.MaxValue : (1UL << Environment.ProcessorCount) - 1) & ~(1UL << core);
        SchedSetAffinity(0, sizeof(ulong), ref mask);
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out Timespec time);

    /// <summary>CPU time of the calling thread (Linux), so the server's own cost is told apart from its players'.</summary>
    private static double ThreadCpuSeconds() => ClockGetTime(ClockThreadCpuTime, out Timespec t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : double.NaN;
}
