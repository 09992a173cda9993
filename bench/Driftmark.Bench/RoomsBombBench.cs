using System.Diagnostics;
using System.Globalization;
using System.Net;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Diagnostics;
using Driftmark.RoomService.Protocol;

namespace Driftmark.Bench;

/// <summary>
/// The room server program under a fragment bomb: connections that each send large messages whose fragments claim far
/// more parts than they have (so none is ever put together), under the heap limit .NET sets itself in a container.
/// Reports the server's resident memory idle and at its peak, whether it lived, and whether an honest player is
/// still served afterwards.
/// </summary>
internal static class RoomsBombBench
{
    private sealed record Settings(string? ServerDll, string ServerArgs, int Connections, int Messages, int MessageBytes, int ClaimedParts, int HeapLimitMb, double Seconds);

    public static int Run(string[] args)
    {
        // Every bomb connection comes from loopback, and so does the honest player after them: the server is told to take
        // that many from one address and to shut none out (a server older than those limits is run with --server-args "").
        var s = new Settings(null, "--max-connections-per-address 1000 --abuse-cooldown 0", 20, 200, 3000, ushort.MaxValue, 384, 8);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            s = args[i] switch
            {
                "--server-dll" => s with { ServerDll = v },
                "--server-args" => s with { ServerArgs = v },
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
        Console.WriteLine($"Room server {dll} {s.ServerArgs} under a GC heap limit of {s.HeapLimitMb} MB; {s.Connections} connections each send {s.Messages} messages of {s.MessageBytes} bytes " +
                          $"whose fragments all say part 0 of {s.ClaimedParts}");

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { dll, "--port", port.ToString(CultureInfo.InvariantCulture), "--quiet" }.Concat(s.ServerArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
            start.ArgumentList.Add(a);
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

            var bombers = Enumerable.Range(0, s.Connections).Select(_ => new BareClient(port, s.ClaimedParts)).ToList();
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
                    foreach (BareClient b in bombers) for (int k = 0; k < 20 && sent + k < s.Messages; k++) b.Send(payload);
                    sent += 20;
                }
                foreach (BareClient b in bombers) b.Poll();
                peak = Math.Max(peak, RssMb(server));
                Thread.Sleep(10);
            }
            int stillConnected = bombers.Count(b => b.Connected);
            foreach (BareClient b in bombers) b.Dispose();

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

    private static void Pump(List<BareClient> bombers, Func<bool> done, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!done() && sw.Elapsed.TotalSeconds < seconds)
        {
            foreach (BareClient b in bombers) b.Poll();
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
}
