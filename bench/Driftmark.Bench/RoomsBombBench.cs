using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Codec;
using Driftmark.RoomService.Protocol;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Driftmark.Bench;

/// <summary>
/// The room server program under a fragment bomb: connections that each send large messages whose fragments claim far
/// more parts than they have (so none is ever put together), under the heap limit .NET sets itself in a container.
/// Reports the server's resident memory idle and at its peak, whether it lived, and whether an honest player is
/// still served afterwards.
/// </summary>
internal static class RoomsBombBench
{
    private sealed record Settings(string? ServerDll, int Connections, int Messages, int MessageBytes, int ClaimedParts, int HeapLimitMb, double Seconds);

    public static int Run(string[] args)
    {
        var s = new Settings(null, 20, 200, 3000, ushort.MaxValue, 384, 8);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            s = args[i] switch
            {
                "--server-dll" => s with { ServerDll = v },
                "--connections" => s with { Connections = int.Parse(v, CultureInfo.InvariantCulture) },
                "--messages" => s with { Messages = int.Parse(v, CultureInfo.InvariantCulture) },
                "--bytes" => s with { MessageBytes = int.Parse(v, CultureInfo.InvariantCulture) },
                "--claim" => s with { ClaimedParts = int.Parse(v, CultureInfo.InvariantCulture) },
                "--heap-limit-mb" => s with { HeapLimitMb = int.Parse(v, CultureInfo.InvariantCulture) },
                "--seconds" => s with { Seconds = double.Parse(v, CultureInfo.InvariantCulture) },
                _ => s,
            };
        }
        string dll = s.ServerDll ?? DefaultServerDll();
        int port = FreeUdpPort();
        Console.WriteLine($"Room server {dll} under a GC heap limit of {s.HeapLimitMb} MB; {s.Connections} connections each send {s.Messages} messages of {s.MessageBytes} bytes " +
                          $"whose fragments all say part 0 of {s.ClaimedParts}");

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { dll, "--port", port.ToString(CultureInfo.InvariantCulture), "--quiet" }) start.ArgumentList.Add(a);
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + ((long)s.HeapLimitMb * 1024 * 1024).ToString("X", CultureInfo.InvariantCulture);
        using var server = Process.Start(start)!;
        var output = new List<string>();
        var ready = new ManualResetEventSlim();
        server.OutputDataReceived += (_, e) => { if (e.Data is null) return; lock (output) output.Add(e.Data); if (e.Data.StartsWith("ready on", StringComparison.Ordinal)) ready.Set(); };
        server.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            if (!ready.Wait(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("the server did not start: " + string.Join("\n", output));

            var bombers = Enumerable.Range(0, s.Connections).Select(_ => new Bomber(port, s.ClaimedParts)).ToList();
            Pump(bombers, () => bombers.All(b => b.Connected), 20);
            int connected = bombers.Count(b => b.Connected);
            Pump(bombers, () => false, 2);
            double idle = Enumerable.Range(0, 5).Select(_ => { Thread.Sleep(100); return RssMb(server); }).Max();

            var payload = new byte[s.MessageBytes];
            new Random(1).NextBytes(payload);
            payload[0] = (byte)Op.SetNickName; // whatever it claims to be, it is never put together
            double peak = idle;
            var sw = Stopwatch.StartNew();
            int sent = 0;
            while (sw.Elapsed.TotalSeconds < s.Seconds && !server.HasExited)
            {
                // A burst a connection each round, so the bomb goes off in the first seconds.
                if (sent < s.Messages)
                {
                    foreach (Bomber b in bombers) for (int k = 0; k < 20 && sent + k < s.Messages; k++) b.Send(payload);
                    sent += 20;
                }
                foreach (Bomber b in bombers) b.Poll();
                peak = Math.Max(peak, RssMb(server));
                Thread.Sleep(10);
            }
            int stillConnected = bombers.Count(b => b.Connected);
            foreach (Bomber b in bombers) b.Dispose();

            bool alive = !server.HasExited;
            bool served = alive && HonestPlayerServed(port);
            Console.WriteLine($"bomb connections accepted {connected} of {s.Connections}, still connected after the bomb {stillConnected}");
            Console.WriteLine($"server memory idle {idle:0} MB, peak {peak:0} MB, growth {peak - idle:0} MB (goal within 50 MB); " +
                              (alive ? "the server lived" : $"the server ended with code {server.ExitCode}") + (served ? "; an honest player was served after it" : "; no honest player was served after it"));
            if (!alive) lock (output) foreach (string l in output.TakeLast(5)) Console.WriteLine("  server: " + l);
            return 0;
        }
        finally
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
    }

    private static bool HonestPlayerServed(int port)
    {
        using var c = new RoomClient(new RoomServiceSettings { Port = port, AllowEmbeddedServer = false }) { NickName = "honest" };
        c.Connect(GameRules.GameVersion);
        var sw = Stopwatch.StartNew();
        bool asked = false;
        while (sw.Elapsed.TotalSeconds < 15)
        {
            c.Service();
            if (c.InLobby && !asked) asked = c.CreateRoom(new RoomCreateOptions(2, 1, 0));
            if (c.InRoom) return true;
            if (c.State == RoomClientState.Disconnected && c.LastDisconnect is not null) return false;
            Thread.Sleep(5);
        }
        return false;
    }

    private static void Pump(List<Bomber> bombers, Func<bool> done, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!done() && sw.Elapsed.TotalSeconds < seconds)
        {
            foreach (Bomber b in bombers) b.Poll();
            Thread.Sleep(5);
        }
    }

    /// <summary>Resident memory of a process in MB (Linux), NaN elsewhere.</summary>
    private static double RssMb(Process p)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{p.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return double.NaN;
    }

    private static string DefaultServerDll()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Driftmark.sln"))) continue;
            foreach (string config in new[] { "Release", "Debug" })
            {
                string dll = Path.Combine(d.FullName, "src", "Driftmark.RoomServer", "bin", config, "net10.0", "Driftmark.RoomServer.dll");
                if (File.Exists(dll)) return dll;
            }
        }
        throw new InvalidOperationException("no built room server found; pass --server-dll");
    }

    private static int FreeUdpPort()
    {
        using var sock = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        sock.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)sock.LocalEndPoint!).Port;
    }

    /// <summary>A bare transport client whose outgoing fragments are rewritten on the way out: every one says part 0 of the claimed count.</summary>
    private sealed class Bomber : IDisposable
    {
        private readonly NetManager _net;
        private readonly NetPeer? _peer;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private long _last;

        public Bomber(int port, int claimedParts)
        {
            var listener = new EventBasedNetListener();
            _net = new NetManager(listener, new ClaimLayer((ushort)Math.Clamp(claimedParts, 1, ushort.MaxValue))) { ChannelsCount = 3, IPv6Enabled = false, AutoRecycle = true };
            _net.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0);
            var w = new WireWriter();
            new Handshake(Handshake.CurrentProtocol, GameRules.GameVersion, (ulong)Random.Shared.NextInt64(), "bomb", new Dictionary<string, RoomValue>(), "").Write(w);
            _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), w.Span);
        }

        public bool Connected => _peer?.ConnectionState == ConnectionState.Connected;

        public void Send(byte[] data)
        {
            if (Connected) _peer!.Send(data, 0, DeliveryMethod.ReliableOrdered);
        }

        public void Poll()
        {
            _net.PollEvents();
            long now = _clock.ElapsedTicks;
            _net.ManualUpdate((float)((now - _last) * 1000.0 / Stopwatch.Frequency));
            _last = now;
        }

        public void Dispose() => _net.Stop();
    }

    private sealed class ClaimLayer(ushort claimed) : PacketLayerBase(0)
    {
        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) { }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
            // A channeled packet with the fragment bit: its part and total sit at bytes 6 and 8.
            if (length < 10 || (data[offset] & 0x1F) != 1 || (data[offset] & 0x80) == 0) return;
            BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(offset + 6), 0);
            BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(offset + 8), claimed);
        }
    }
}
