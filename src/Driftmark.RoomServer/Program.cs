/*
 * Runs one room server from command line to exit code. With clustering on, it first finds the
 * address to advertise, starts an Orleans silo and runs the room directory on a background task;
 * then the main thread polls the server until SIGTERM or SIGINT cancels stop. Shutdown goes in
 * reverse: server, directory, silo. The exit code is 0 after a normal stop, 2 for a bad command
 * line and 3 when the address, the cluster or the server cannot be had.
 */
using System.Net;
using System.Runtime.InteropServices;
using Driftmark.RoomServer;
using Driftmark.RoomService.Cluster;
using Driftmark.RoomService.Server;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;

ServerFlags? flags = ServerFlags.Parse(args, out string error);
if (flags is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerFlags.Usage);
    return 2;
}

using var stop = new CancellationTokenSource();
// Setting Cancel suppresses the default ending of the process, so the loop below can finish and
// the shutdown steps run.
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Cancel(); });

Action<string>? log = flags.Quiet ? null : line => Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
IHost? host = null;
IPAddress? advertised = null;
// Stays null without a cluster, and the server is then built with no directory.
OrleansRoomDirectory? directory = null;
Task directoryLoop = Task.CompletedTask;
// Separate from stop, so that a signal does not end the directory loop while the server still has
// players and rooms to close.
using var directoryStop = new CancellationTokenSource();

if (flags.Cluster != ClusterKind.None)
{
    advertised = await AdvertisedAddress(flags, stop.Token);
    if (advertised is null) return 3;
    host = BuildSilo(flags, advertised);
    // The silo has to be running before the directory is made from its grain factory.
    try { await host.StartAsync(stop.Token); }
    catch (Exception ex) when (ex is not OutOfMemoryException)
    {
        Console.Error.WriteLine($"the cluster could not be joined: {ex.Message}");
        return 3;
    }
    directory = new OrleansRoomDirectory(host.Services.GetRequiredService<IGrainFactory>(), flags.Server.ServerId, flags.Server.GameVersions, log);
    directoryLoop = Task.Run(() => directory.RunAsync(directoryStop.Token));
}

using var server = new RoomServerCore(flags.Server, directory, log);
if (!server.Start(out string why))
{
    Console.Error.WriteLine($"cannot start: {why}");
    return 3;
}
Console.WriteLine($"ready on {flags.Server.BindAddress}:{server.Port} as {flags.Server.ServerId}" + (flags.Cluster == ClusterKind.None ? "" : $" in cluster {flags.ClusterId}; the cluster reaches it at {advertised}"));

while (!stop.IsCancellationRequested)
{
    server.Poll();
    // Yields between polls so that an idle server does not take a whole core; a longer sleep would
    // delay every message by as much.
    Thread.Sleep(1);
}

// Players first, then this server's rooms off the directory, then the cluster.
server.Stop();
// Awaiting the loop after cancelling it lets it finish its work while the silo is still up.
directoryStop.Cancel();
await directoryLoop;
if (host is not null)
{
    // Leaving the cluster gets at most ten seconds; when they run out, the cancellation is
    // swallowed and the process still ends with 0.
    using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
    try { await host.StopAsync(timeout.Token); }
    catch (OperationCanceledException) { }
    host.Dispose();
}
Console.WriteLine("stopped");
return 0;

// The address the other servers reach this one at: the public host as given (a name is looked up, once, at start),
// else the address listened on.
static async Task<IPAddress?> AdvertisedAddress(ServerFlags flags, CancellationToken stop)
{
    if (flags.Server.PublicHost is not { } h) return flags.Server.BindAddress.Equals(IPAddress.Any) ? IPAddress.Loopback : flags.Server.BindAddress;
    if (IPAddress.TryParse(h, out IPAddress? ip)) return ip;
    try
    {
        // The first IPv4 address wins; without one, the reason is printed and null makes the
        // program exit with 3.
        foreach (IPAddress a in await Dns.GetHostAddressesAsync(h, stop))
            if (a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork) return a;
        Console.Error.WriteLine($"--public-host {h} has no IPv4 address");
    }
    catch (System.Net.Sockets.SocketException ex) { Console.Error.WriteLine($"--public-host {h} cannot be looked up: {ex.Message}"); }
    return null;
}

static IHost BuildSilo(ServerFlags flags, IPAddress advertised)
{
    return new HostBuilder()
        .ConfigureLogging(l => l.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning))
        .ConfigureServices(s => s.AddSingleton<IHostLifetime, SignalsHandledByProgram>())
        .UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = flags.ClusterId;
                o.ServiceId = flags.ServiceId;
            });
            // The silo listens on every interface only if the player port does too; otherwise it
            // listens on the advertised address itself.
            silo.ConfigureEndpoints(advertised, flags.SiloPort, flags.GatewayPort, listenOnAnyHostAddress: flags.Server.BindAddress.Equals(IPAddress.Any));
            // A small cluster of game servers: notice a dead one in seconds, not minutes.
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                // Two probes missed at 2 s each raise the suspicion, and a single vote is enough,
                // so one server alone can declare another dead.
                o.ProbeTimeout = TimeSpan.FromSeconds(2);
                o.NumMissedProbesLimit = 2;
                o.NumVotesForDeathDeclaration = 1;
            });
            // Called only with a cluster kind set, so the else branch means development
            // clustering, for which Parse has filled Primary.
            if (flags.Cluster == ClusterKind.Redis) silo.UseRedisClustering(flags.Redis);
            else silo.UseDevelopmentClustering(flags.Primary!);
        })
        .Build();
}

/// <summary>The program handles SIGTERM and SIGINT itself so that it can leave the cluster in order.</summary>
internal sealed class SignalsHandledByProgram : IHostLifetime
{
    /// <summary>
    /// Returns at once and hooks no signals, replacing the console lifetime the host would
    /// otherwise use, which would stop the silo on the same signals ahead of the server.
    /// </summary>
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
