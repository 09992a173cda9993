using System.Diagnostics;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.Weapons;
using Driftmark.Game.Demo;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Platform.Rooms;
using Driftmark.RoomService.Client;
using Driftmark.RoomService.Diagnostics;
using Driftmark.RoomService.Server;
using Driftmark.Tests.Game.Combat;

namespace Driftmark.Tests.Game.Multiplayer;

/// <summary>
/// The bridge on a real room-service client, with a room server and another player's bare client in this process;
/// the game's frames run at the pace of the clock, so the network's delays and the game's time agree.
/// </summary>
public sealed class BridgeNetworkTests : MultiplayerTest
{
    private readonly RoomServerCore _server;
    private readonly List<RoomClient> _others = [];
    private readonly List<Action> _pumps = [];
    private readonly List<string> _serverLog = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _nextFrame;

    public BridgeNetworkTests()
    {
        _server = new RoomServerCore(new RoomServerOptions { Port = 0 }, null, line => { lock (_serverLog) _serverLog.Add(line); });
        Assert.True(_server.Start(out string error), error);
        CombatTestScene.CreateArena(withTerrain: false);
        MultiplayerVesselTemplates.RegisterAll();
        CombatServices.isMultiplayerGame = true;
        CombatServices.gameManager = new RecordingGameManager();
    }

    public override void Dispose()
    {
        foreach (RoomClient c in _others) c.Dispose();
        PlatformServices.Rooms?.Dispose();
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>The bridge's own client, through the given port (the server's or a relay's).</summary>
    private RoomClient BridgeClient(int port, string nick)
    {
        var c = new RoomClient(new RoomServiceSettings { Port = port, AllowEmbeddedServer = false });
        PlatformServices.Rooms = c;
        CreateManager();
        Manager.UpdatePlayerName(nick);
        return c;
    }

    private RoomClient Other(int port, string nick)
    {
        var c = new RoomClient(new RoomServiceSettings { Port = port, AllowEmbeddedServer = false }) { NickName = nick };
        _others.Add(c);
        Assert.True(c.Connect(MultiplayerManager.gameVersion));
        return c;
    }

    /// <summary>Polls the server, the relay and the other clients all the time, and runs a game frame whenever a sixtieth of a second has passed.</summary>
    private void RunUntil(Func<bool> done, string what, double seconds = 10)
    {
        double until = _clock.Elapsed.TotalSeconds + seconds;
        while (!done())
        {
            if (_clock.Elapsed.TotalSeconds > until)
            {
                lock (_serverLog) Assert.Fail($"timed out waiting for {what}; server log:\n{string.Join("\n", _serverLog)}");
            }
            Pump();
        }
    }

    private void Pump()
    {
        _server.Poll();
        foreach (Action p in _pumps) p();
        foreach (RoomClient c in _others) c.Service();
        double now = _clock.Elapsed.TotalSeconds;
        if (now >= _nextFrame)
        {
            // The bridge's client answers in the bridge's own frame step.
            Frames(1);
            _nextFrame = Math.Max(_nextFrame + HeadlessHost.FrameTime, now - HeadlessHost.FrameTime);
        }
        else Thread.Yield();
    }

    private void Settle(double seconds)
    {
        double until = _clock.Elapsed.TotalSeconds + seconds;
        RunUntil(() => _clock.Elapsed.TotalSeconds >= until, "time to pass", seconds + 5);
    }

    /// <summary>The other player makes a room of two; the bridge's player finds it in the lobby and joins.</summary>
    private (RoomClient Host, RoomClient Own) Meet(int port)
    {
        RoomClient own = BridgeClient(port, "Nelson");
        RoomClient host = Other(port, "Tromp");
        Manager.ConnectToCorvex();
        RunUntil(() => host.InLobby && own.InLobby, "both in the lobby");
        Assert.True(host.CreateRoom(new RoomCreateOptions(2, 1, (int)GameArea.FishingVillage)));
        RunUntil(() => host.InRoom && Manager.FindRoomToJoin() != null, "the room listed");
        Assert.Equal(2, Manager.AnyMPGamesLiveToJoin());
        Manager.JoinRoom(Manager.FindRoomToJoin()!);
        RunUntil(() => own.InRoom && host.CurrentRoom!.PlayerCount == 2, "the join");
        return (host, own);
    }

    [Fact]
    public void A_torpedo_replayed_through_a_slow_network_runs_within_a_metre_of_the_shooters()
    {
        using var proxy = new LossyUdpRelay(_server.Port, 0, 100, seed: 5);
        _pumps.Add(proxy.Pump);
        var (shooter, own) = Meet(proxy.Port);
        Settle(1.0); // timed answers on both sides

        // The shooter's submarine lives in this game too, owned through the shooter's client; the bridge builds its copy.
        using var shooterObjects = new NetworkedObjects(shooter);
        MPNavalVesselControl sub = shooterObjects.Instantiate("MP_Submarine_TenchClass", new Vector3(0f, -10f, 0f), Quaternion.Identity)!.GetComponent<MPNavalVesselControl>()!;
        sub.linkedNavalVessel!.thisRigidbody!.IsKinematic = true;
        RunUntil(() => Manager.Objects!.Vessels.Count == 1, "the copy");
        MPNavalVesselControl copy = Manager.Objects!.Vessels.Values.Single();
        // Kept out of the shooter's way: the replay starts where the call says, not at the copy.
        copy.linkedNavalVessel!.thisRigidbody!.IsKinematic = true;
        copy.Transform.Position = new Vector3(0f, -10f, -900f);
        Settle(0.3);

        double lag = double.NaN;
        own.RpcReceived += (_, method, args) =>
        {
            if (method == MPNavalVesselControl.launchTorpedoCall && args[5].TryGetDouble(out double sent)) lag = own.NetworkTime - sent;
        };
        // Fired in a frame, as the player's command is.
        new SceneObject("Fire").AddComponent<OnNextFrame>().action = () => sub.linkedNavalVessel.LaunchTorpedo(null, 0f, true);
        RunUntil(() => Torpedo.activeTorpedos is { Count: > 0 }, "the launch");
        Torpedo original = Torpedo.activeTorpedos!.Single(t => t.motherVessel == sub.linkedNavalVessel);
        RunUntil(() => Torpedo.activeTorpedos!.Any(t => t.motherVessel == copy.linkedNavalVessel), "the replay", 5);
        Torpedo replay = Torpedo.activeTorpedos!.Single(t => t.motherVessel == copy.linkedNavalVessel);

        float apart = Vector3.Distance(original.thisTransform.Position, replay.thisTransform.Position);
        Assert.InRange(lag, 0.19, 0.3); // two legs of 100 ms through the relay
        Assert.True(apart < 1f, $"the replay is {apart:0.00} m from the shooter's torpedo after a lag of {lag * 1000:0} ms");
        Assert.InRange(own.NetworkTime - _server.Time, -0.02, 0.02);
        Console.WriteLine($"torpedo replay: lag {lag * 1000:0.0} ms, {apart:0.000} m from the original");
    }

    [Fact]
    public void A_battles_traffic_through_the_room_server_reaches_the_bridge_as_the_host_meant_it()
    {
        var (host, own) = Meet(_server.Port);
        int hostActor = host.LocalPlayer!.ActorNumber, ownActor = own.LocalPlayer!.ActorNumber;

        // The host deals the slots: its own is the second half of the set (red), the bridge's player's the first (blue).
        byte[] spawns = [(byte)hostActor, (byte)ownActor, 1, 0];
        Assert.True(host.RaiseEvent(MultiplayerManager.spawnAssignmentEvent, RoomValue.Of(spawns)));
        RunUntil(() => Level.positions != null, "the spawn assignment");
        Assert.Equal(spawns, Level.positions);
        Assert.True(host.SetLocalPlayerProperties(new Dictionary<string, RoomValue> { ["team"] = RoomValue.Of((byte)TeamSide.Red) }));
        Manager.UpdatePlayerTeam(TeamSide.Blue);
        RunUntil(() => host.CurrentRoom!.Players.Any(p => p.ActorNumber == ownActor && MultiplayerManager.ReadTeam(p.Properties) == TeamSide.Blue) &&
                       MultiplayerManager.ReadTeam(own.CurrentRoom!.Players.Single(p => p.ActorNumber == hostActor).Properties) == TeamSide.Red, "both teams");

        // The other team took the well and won: here that is the enemy's notice and a defeat.
        host.RaiseEvent(MultiplayerManager.oilWellNoticeEvent, RoomValue.Of(1));
        host.RaiseEvent(MultiplayerManager.oilWellControlEvent, RoomValue.Of(0.75f));
        host.RaiseEvent(MultiplayerManager.matchResultEvent, RoomValue.Of(2));
        RunUntil(() => Level.calls.Count == 2 && Level.controlValue != null, "the host's news");
        Assert.Equal(["DeclareMpOilWellControlEnemyTakenCP", "DeclareDefeatByOilWellControl"], Level.calls);
        Assert.Equal(-0.75f, Level.controlValue);

        // The bridge's submarine was sunk by the host's torpedo: its health goes below zero, its kill record follows, and
        // the server counts the kill once; the bridge writes nothing.
        MPNavalVesselControl mine = Manager.Instantiate("MP_Submarine_TenchClass", new Vector3(-300f, -10f, 0f), Quaternion.Identity)!.GetComponent<MPNavalVesselControl>()!;
        mine.linkedNavalVessel!.thisRigidbody!.IsKinematic = true;
        RunUntil(() => host.Views.Count == 1, "the bridge's vessel on the host's side");
        mine.Cmd_UpdatePlayerVesselHealth(-1f);
        Manager.BroadcastEvent(MultiplayerManager.killEvent, new byte[] { (byte)hostActor, (byte)ownActor, 0 });
        Manager.RaisePlayerScore(hostActor);
        RunUntil(() => MultiplayerManager.ReadScore(own.CurrentRoom!.Players.Single(p => p.ActorNumber == hostActor).Properties) == 1, "the host's score");
        Settle(0.3);
        Assert.Equal(1, MultiplayerManager.ReadScore(host.LocalProperties));
        lock (_serverLog) Assert.DoesNotContain(_serverLog, l => l.Contains("dropped", StringComparison.OrdinalIgnoreCase));

        // The host's vessel, then the host leaves: its copy stays, its owner and team still known, and its departure is told.
        using var hostObjects = new NetworkedObjects(host);
        Assert.NotNull(hostObjects.Instantiate("MP_Ship_FlowerClass", new Vector3(300f, 0f, 0f), Quaternion.Identity));
        RunUntil(() => Manager.Objects!.Vessels.Values.Count(v => !v.isMine) == 1, "the host's vessel");
        MPNavalVesselControl copy = Manager.Objects!.Vessels.Values.Single(v => !v.isMine);
        Assert.True(host.LeaveRoom());
        RunUntil(() => Level.calls.Contains("RefreshWaitingPage"), "the leaver's notice");
        Assert.Contains("Left Tromp enemy", Level.calls);
        Assert.Contains("Sink " + hostActor, Hud.calls);
        Assert.True(copy.IsAlive());
        Assert.Equal((hostActor, (int)TeamSide.Red, false), (copy.ownerID, copy.ownerTeam, copy.isMine));
        Assert.True(own.IsMasterClient);
        Assert.True(Manager.IsThisPlayerTheOnlyPlayerInRoom());
    }
}

/// <summary>Runs an action once, in the next frame's updates.</summary>
public sealed class OnNextFrame : Component
{
    public Action? action;

    public override void Update()
    {
        action?.Invoke();
        action = null;
    }
}
