/*
 * Runs a RoomServerCore and its RoomClients on loopback so that a test can move them forward step
 * by step. They advance when Pump is called, so a test waits with PumpUntil, which stops on a
 * condition, or with Settle, which runs for a set time. AddClient pairs each client with a
 * ClientRecorder, and CreateRoom and Join build on it to reach a room whose members all know of
 * each other. The assembly's tests run one after another, so servers and time-outs of different
 * tests do not compete.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Protocol;
using Driftmark.RoomService.Server;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Driftmark.RoomService.Tests;

/// <summary>A server and its clients in this process on loopback, all polled from the test's thread.</summary>
internal sealed class Harness : IDisposable
{
    /// <summary>
    /// Guarded by a lock on the list itself; the server's log callback takes it to add a line, so
    /// readers take it too.
    /// </summary>
    public readonly List<string> ServerLog = [];
    /// <summary>
    /// Runs in parallel with Records: the recorder at an index belongs to the client at the same
    /// index, so both lists must grow together.
    /// </summary>
    public readonly List<RoomClient> Clients = [];
    public readonly List<ClientRecorder> Records = [];
    private readonly List<Action> _pumps = [];

    public Harness(RoomServerOptions? options = null)
    {
        // Port 0 lets the system pick a free port and overrides whatever the caller's options
        // carry. The null leaves the server without a shared directory.
        Server = new RoomServerCore((options ?? new RoomServerOptions()) with { Port = 0 }, null, line => { lock (ServerLog) ServerLog.Add(line); });
        Assert.True(Server.Start(out string error), error);
    }

    public RoomServerCore Server { get; }

    public int Port => Server.Port;

    /// <summary>Also polled with everything else (a proxy, a second server).</summary>
    public void AlsoPump(Action pump) => _pumps.Add(pump);

    /// <summary>
    /// A client of the server (or of whatever listens at <paramref name="port"/>); <paramref name="from"/> gives it an
    /// address of its own on loopback (127.0.0.2 and up), as a player at another address would be.
    /// </summary>
    public RoomClient AddClient(string nick, int? port = null, string version = GameRules.GameVersion, bool connect = true, IPAddress? from = null, double requestTimeout = 15)
    {
        // Embedding is off, so a client that finds no server reports a failure and does not start
        // one of its own. The local address is set before connecting.
        var c = new RoomClient(new RoomServiceSettings { Port = port ?? Port, AllowEmbeddedServer = false, RequestTimeoutSeconds = requestTimeout }) { LocalAddress = from ?? IPAddress.Any };
        c.NickName = nick;
        Clients.Add(c);
        // Attached before Connect, so the first lobby join or an early failure is recorded as
        // well.
        Records.Add(new ClientRecorder(c));
        if (connect)
        {
            Assert.True(c.Connect(version));
            // Waiting for either outcome lets a refusal end the wait at once, and the assertion
            // after it then shows the reason the client was given.
            PumpUntil(() => c.InLobby || c.LastDisconnect is not null, "connect " + nick);
            Assert.True(c.InLobby, c.LastDisconnect?.Message);
        }
        return c;
    }

    /// <summary>
    /// A client that AddClient did not make has index -1, and the lookup throws.
    /// </summary>
    public ClientRecorder Record(RoomClient c) => Records[Clients.IndexOf(c)];

    public void Pump()
    {
        // The server goes first, so what a client sends in this round is answered in the next one
        // at the earliest. A callback must not add a client or a pump while that list is being
        // walked, or the loop throws.
        Server.Poll();
        foreach (Action p in _pumps) p();
        foreach (RoomClient c in Clients) c.Service();
    }

    /// <summary>Polls everything until the condition holds; fails the test with the step's name after the time-out.</summary>
    public void PumpUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            // Checked only while the condition is still false, so a step that succeeds in its last
            // round passes even if it ran slightly over.
            if (sw.Elapsed.TotalSeconds > seconds) Assert.Fail($"timed out after {seconds} s waiting for: {what}");
            Pump();
            Thread.Yield();
        }
    }

    /// <summary>Polls for a while so that anything in flight arrives (used before asserting that something did not).</summary>
    public void Settle(double seconds = 0.3)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            Pump();
            Thread.Yield();
        }
    }

    public RoomClient CreateRoom(string nick, int max = 4, int tier = 1, int area = 0, IPAddress? from = null)
    {
        RoomClient c = AddClient(nick, from: from);
        Assert.True(c.CreateRoom(new RoomCreateOptions(max, tier, area)));
        PumpUntil(() => c.InRoom, nick + " creates a room");
        return c;
    }

    public RoomClient Join(string nick, RoomClient host, IPAddress? from = null)
    {
        RoomClient c = AddClient(nick, from: from);
        // The host must already be in a room.
        string name = host.CurrentRoom!.Name;
        // The list reaches the new client some time after it enters the lobby, and the join goes
        // by a name taken from it.
        PumpUntil(() => c.RoomList.Any(r => r.Name == name), nick + " sees the room");
        Assert.True(c.JoinRoom(name));
        PumpUntil(() => c.InRoom, nick + " joins");
        // The joiner's own count is the measure: with c at 2 and the host still at 1, pumping goes
        // on until both say 2. Without this a test could continue before the earlier members have
        // heard of the newcomer.
        PumpUntil(() => Clients.Where(x => x.InRoom && x.CurrentRoom!.Name == name).All(x => x.CurrentRoom!.PlayerCount == c.CurrentRoom!.PlayerCount), "every member sees " + nick);
        return c;
    }

    public void Dispose()
    {
        // Clients go first, while the server they are connected to still exists.
        foreach (RoomClient c in Clients) c.Dispose();
        Server.Dispose();
    }

    public static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // The socket closes on return, so the number can be bound by the caller but is not
        // reserved for it.
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}

/// <summary>Everything one client was told, in order.</summary>
internal sealed class ClientRecorder
{
    public readonly List<(byte Code, RoomValue Content, int Sender)> Events = [];
    public readonly List<(int View, string Method, RoomValue[] Args)> Rpcs = [];
    public readonly List<(int View, RoomValue[] Values)> Streams = [];
    public readonly List<RoomPlayer> Left = [];
    public readonly List<INetworkView> Instantiated = [];
    public readonly List<string> JoinFailures = [];
    public readonly List<string> CreateFailures = [];
    public readonly List<RoomDisconnect> Failures = [];
    public readonly List<RoomDisconnect> Disconnects = [];
    /// <summary>
    /// The events behind these four carry no data, so a count is all there is to keep.
    /// </summary>
    public int RoomJoins;
    public int RoomLeaves;
    public int RoomListUpdates;
    public int LobbyJoins;

    public ClientRecorder(RoomClient c)
    {
        c.EventReceived += (code, content, sender) => Events.Add((code, content, sender));
        // Keeps the view's id and a copy of the arguments, so the entry still shows what came in
        // after the view is gone.
        c.RpcReceived += (v, m, a) => Rpcs.Add((v.ViewId, m, a.ToArray()));
        c.StreamReceived += (v, a) => Streams.Add((v.ViewId, a.ToArray()));
        c.PlayerLeft += p => Left.Add(p);
        c.ObjectInstantiated += v => Instantiated.Add(v);
        c.JoinRoomFailed += r => JoinFailures.Add(r);
        c.CreateRoomFailed += r => CreateFailures.Add(r);
        c.ConnectFailed += d => Failures.Add(d);
        c.Disconnected += d => Disconnects.Add(d);
        c.RoomJoined += () => RoomJoins++;
        c.LeftRoom += () => RoomLeaves++;
        c.RoomListUpdated += () => RoomListUpdates++;
        c.LobbyJoined += () => LobbyJoins++;
    }
}
