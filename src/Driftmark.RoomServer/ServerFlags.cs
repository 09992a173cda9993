/*
 * Turns the command line into one immutable set of settings, or into an error text and null. Parse
 * walks the arguments in flag and value pairs, checks each value against its range and collects
 * the results in two records: f for cluster and logging, s for the server itself. Rules that
 * involve several flags wait until all are read, so flags may come in any order, and a repeated
 * flag keeps its last value. Int does the range checks and Bad words the refusals.
 */
using System.Globalization;
using System.Net;
using Driftmark.RoomService.Server;

namespace Driftmark.RoomServer;

/// <summary>How the servers of a cluster find each other.</summary>
internal enum ClusterKind
{
    /// <summary>One server alone; its rooms are its own.</summary>
    None,
    /// <summary>Orleans' development clustering: every server names one primary server (for one machine or a test).</summary>
    Development,
    /// <summary>Membership kept in Redis, as a host would run it.</summary>
    Redis,
}

/// <summary>The command line of the room server.</summary>
internal sealed record ServerFlags
{
    /// <summary>
    /// Starts from the server's own option defaults with two set here: without --address the server
    /// listens on loopback only.
    /// </summary>
    public RoomServerOptions Server { get; init; } = new() { BindAddress = IPAddress.Loopback, TransportUpdateMs = 2 };
    public ClusterKind Cluster { get; init; }
    public int SiloPort { get; init; } = 11111;
    public int GatewayPort { get; init; }
    /// <summary>
    /// Null unless given, except that Parse fills it in for development clustering, which cannot
    /// start without it.
    /// </summary>
    public IPEndPoint? Primary { get; init; }
    public string Redis { get; init; } = "127.0.0.1:6379";
    public string ClusterId { get; init; } = "driftmark";
    /// <summary>
    /// No flag sets this, so servers started from the command line share the one service id.
    /// </summary>
    public string ServiceId { get; init; } = "driftmark-rooms";
    public bool Quiet { get; init; }

    /// <summary>
    /// The defaults are written out by hand in this text. Those for the address, upkeep, silo and
    /// gateway ports, Redis and cluster id repeat the initialisers above, so change both together.
    /// </summary>
    public const string Usage = """
        Usage: Driftmark.RoomServer [options]
          --address IP            address to listen on (default 127.0.0.1; 0.0.0.0 for every interface)
          --port N                UDP port for players (default 5058)
          --public-host HOST      the address (or host name) other servers send players to for this server's rooms;
                                  a cluster server also tells the other servers to reach it there
          --server-id ID          this server's name in the cluster (default: random)
          --game-versions A,B     game versions served, each with its own lobby (default 1050)
          --max-connections N     players connected at once (default 1024)
          --max-rooms N           rooms at once (default 512)
          --max-message-bytes N   largest message a player may send (default 1024)
          --rate N                messages a second a player may send on average (default 200)
          --burst N               messages a player may send at once (default 400)
          --abuse-limit N         dropped messages in 10 s before a player is disconnected (default 100)
          --abuse-cooldown N      seconds an address is refused after one of its players was disconnected for abuse (default 30)
          --max-connections-per-address N   players connected at once from one address (default 16)
          --max-rooms-per-address N         rooms at once made from one address (default 4)
          --joins-per-minute N    rooms a player may join or make a minute, five at once (default 30)
          --address-joins-per-minute N      the same for all the players of one address, twenty at once (default 120)
          --max-objects-per-room N          networked vessels in a room at once (default 64, at most 255)
          --upkeep-ms N           transport upkeep (queued sends, resends, pings) every N ms (default 2)
          --cluster KIND          none (default), dev (one machine) or redis
          --silo-port N           cluster port between servers (default 11111)
          --gateway-port N        cluster gateway port, 0 for none (default 0)
          --primary IP:PORT       with --cluster dev: the silo port of the server that keeps the membership
          --redis CONNECTION      with --cluster redis: the Redis server (default 127.0.0.1:6379)
          --cluster-id ID         the cluster's name (default driftmark)
          --quiet                 no log lines but warnings
        """;

    /// <summary>
    /// Returns null exactly when error holds a reason; on success error is empty. Nothing is
    /// printed here: the caller shows the error and the usage.
    /// </summary>
    public static ServerFlags? Parse(string[] args, out string error)
    {
        error = "";
        var f = new ServerFlags();
        // A working copy: server flags change s while f.Server keeps the defaults, until the two
        // are joined at the end.
        RoomServerOptions s = f.Server;
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            // The one flag without a value has to be handled before the next argument is taken as
            // one.
            if (flag == "--quiet")
            {
                f = f with { Quiet = true };
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{flag} needs a value";
                return null;
            }
            // Whatever follows is the value, even if it looks like a flag: "--port --quiet" is
            // refused because "--quiet" is not a number.
            string v = args[++i];
            switch (flag)
            {
                case "--address":
                    // Only a literal address passes; a host name is refused here, while
                    // --public-host takes one.
                    if (!IPAddress.TryParse(v, out IPAddress? ip)) return Bad(out error, flag, v);
                    s = s with { BindAddress = ip };
                    break;
                // 0 is accepted, and the ready line prints the port reported by the server rather
                // than this number.
                case "--port": if (!Int(v, 0, 65535, out int port)) return Bad(out error, flag, v); s = s with { Port = port }; break;
                // Taken as given; with a cluster, AdvertisedAddress parses it or looks it up at
                // start.
                case "--public-host": s = s with { PublicHost = v }; break;
                case "--server-id": s = s with { ServerId = v }; break;
                // Blanks and empty entries drop out: "1050, 1051," gives two versions, and ","
                // gives none, which is caught after the loop.
                case "--game-versions": s = s with { GameVersions = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) }; break;
                case "--max-connections": if (!Int(v, 1, 100_000, out int mc)) return Bad(out error, flag, v); s = s with { MaxConnections = mc }; break;
                case "--max-rooms": if (!Int(v, 1, 100_000, out int mr)) return Bad(out error, flag, v); s = s with { MaxRooms = mr }; break;
                // The accepted ranges stand only in these checks, not in the usage text: 63 or
                // 60,001 is refused here.
                case "--max-message-bytes": if (!Int(v, 64, 60_000, out int mb)) return Bad(out error, flag, v); s = s with { MaxMessageBytes = mb }; break;
                case "--rate": if (!Int(v, 1, 1_000_000, out int rate)) return Bad(out error, flag, v); s = s with { MessagesPerSecond = rate }; break;
                case "--burst": if (!Int(v, 1, 1_000_000, out int burst)) return Bad(out error, flag, v); s = s with { MessageBurst = burst }; break;
                case "--abuse-limit": if (!Int(v, 1, int.MaxValue, out int abuse)) return Bad(out error, flag, v); s = s with { AbuseLimit = abuse }; break;
                // 0 is allowed, unlike for the limits above; the upper end, 86,400 seconds, is one
                // day.
                case "--abuse-cooldown": if (!Int(v, 0, 86_400, out int cool)) return Bad(out error, flag, v); s = s with { AbuseCooldownSeconds = cool }; break;
                case "--max-connections-per-address": if (!Int(v, 1, 100_000, out int mca)) return Bad(out error, flag, v); s = s with { MaxConnectionsPerAddress = mca }; break;
                case "--max-rooms-per-address": if (!Int(v, 1, 100_000, out int mra)) return Bad(out error, flag, v); s = s with { MaxRoomsPerAddress = mra }; break;
                case "--joins-per-minute": if (!Int(v, 1, 100_000, out int jpm)) return Bad(out error, flag, v); s = s with { JoinsPerMinute = jpm }; break;
                case "--address-joins-per-minute": if (!Int(v, 1, 1_000_000, out int ajpm)) return Bad(out error, flag, v); s = s with { AddressJoinsPerMinute = ajpm }; break;
                case "--max-objects-per-room": if (!Int(v, 1, 255, out int mo)) return Bad(out error, flag, v); s = s with { MaxViewsPerRoom = mo }; break;
                case "--upkeep-ms": if (!Int(v, 0, 50, out int up)) return Bad(out error, flag, v); s = s with { TransportUpdateMs = up }; break;
                case "--cluster":
                    // Names match by exact case, so "Redis" is refused; null marks an unknown
                    // name, keeping it apart from the valid choice "none".
                    ClusterKind? kind = v switch { "none" => ClusterKind.None, "dev" => ClusterKind.Development, "redis" => ClusterKind.Redis, _ => null };
                    if (kind is null) return Bad(out error, flag, v);
                    f = f with { Cluster = kind.Value };
                    break;
                case "--silo-port": if (!Int(v, 1, 65535, out int sp)) return Bad(out error, flag, v); f = f with { SiloPort = sp }; break;
                case "--gateway-port": if (!Int(v, 0, 65535, out int gp)) return Bad(out error, flag, v); f = f with { GatewayPort = gp }; break;
                case "--primary":
                    if (!IPEndPoint.TryParse(v, out IPEndPoint? primary) || primary.Port == 0) return Bad(out error, flag, v);
                    f = f with { Primary = primary };
                    break;
                case "--redis": f = f with { Redis = v }; break;
                case "--cluster-id": f = f with { ClusterId = v }; break;
                default:
                    error = $"unknown option {flag}";
                    return null;
            }
        }
        // Checked on the result, so it covers both a list that came out empty and defaults without
        // a version.
        if (s.GameVersions.Count == 0) return Bad(out error, "--game-versions", "");
        if (f.Cluster == ClusterKind.Development && f.Primary is null) f = f with { Primary = new IPEndPoint(IPAddress.Loopback, f.SiloPort) };
        if (f.Cluster != ClusterKind.None && s.PublicHost is null && s.BindAddress.Equals(IPAddress.Any))
        {
            error = "a cluster server listening on every interface needs --public-host, the address players of other servers can reach";
            return null;
        }
        // The collected server options go in only here; returning f alone would lose every server
        // flag.
        return f with { Server = s };
    }

    /// <summary>
    /// The invariant culture keeps parsing the same on each machine. Signs and surrounding blanks
    /// are accepted, "1,000" and "1.5" are not, and a number too large for an int fails as well.
    /// Both ends of the range are included. On a range failure n still holds the number: "70000"
    /// for a port returns false with n at 70000, so callers must go by the result.
    /// </summary>
    private static bool Int(string v, int min, int max, out int n) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;

    /// <summary>
    /// Always returns null, so that a caller can set the error and leave Parse in one statement.
    /// </summary>
    private static ServerFlags? Bad(out string error, string flag, string value)
    {
        error = $"{flag} does not take \"{value}\"";
        return null;
    }
}
