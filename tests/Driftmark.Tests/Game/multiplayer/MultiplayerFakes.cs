/*
 * Plays the room service, network objects, level manager, battle screen and menu for the
 * multiplayer bridge, so tests can drive it without a network. A test puts the service into a
 * state or a room, then either calls the bridge or raises a notification through one of the Raise
 * methods. What the bridge does in reply lands in public lists and fields that the test compares
 * afterwards. Requests do not complete by themselves: Connect stops at Connecting, and creating,
 * joining or leaving a room is merely recorded, so the test has to set the next state and raise
 * the next notification.
 */
using System.Numerics;
using Driftmark.Game.Multiplayer;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;

namespace Driftmark.Tests.Game.Multiplayer;

/// <summary>A room service whose state, room, lists and clock the test sets; it records what the bridge asked of it.</summary>
internal sealed class FakeRoomService : IRoomService
{
    public RoomClientState State { get; set; } = RoomClientState.Disconnected;
    /// <summary>
    /// Connecting is left out, so after Connect this stays false until the test sets a later state.
    /// </summary>
    public bool IsConnected => State is RoomClientState.Connected or RoomClientState.InLobby or RoomClientState.JoiningRoom or RoomClientState.InRoom or RoomClientState.LeavingRoom;
    /// <summary>
    /// Narrower than IsConnected: JoiningRoom and LeavingRoom are connected but not ready, because
    /// requests are refused in between.
    /// </summary>
    public bool IsConnectedAndReady => State is RoomClientState.InLobby or RoomClientState.InRoom;
    public bool InLobby => State == RoomClientState.InLobby;
    public bool InRoom => State == RoomClientState.InRoom;
    public int localActor = 1;
    /// <summary>
    /// With no current room the comparison is null against a number and gives false; a room left
    /// over after Disconnect does not count either, because InRoom is asked first.
    /// </summary>
    public bool IsMasterClient => InRoom && CurrentRoom?.MasterActorNumber == localActor;
    public string NickName { get; set; } = "";
    public RoomProperties LocalProperties { get; set; } = RoomProperties.Empty;
    /// <summary>
    /// Found by the player's own local mark, not by localActor, and null when there is no room or
    /// nobody in it is marked.
    /// </summary>
    public RoomPlayer? LocalPlayer => CurrentRoom?.Players.FirstOrDefault(p => p.IsLocal);
    public RoomInfo? CurrentRoom { get; set; }
    public IReadOnlyList<RoomListEntry> RoomList { get; set; } = [];
    public readonly List<FakeView> views = [];
    public IReadOnlyCollection<INetworkView> Views => views;
    public double NetworkTime { get; set; } = 100.0;
    public int ServerTimestamp { get; set; }
    public int RoundTripTime { get; set; }
    public long tick = 0;
    /// <summary>
    /// The rate is ignored; the tick moves when the test changes the field, so stream timing is
    /// exact.
    /// </summary>
    public long StreamTick(double rateHz) => tick;
    public RoomDisconnect? LastDisconnect { get; set; }

    /// <summary>Whether operations are taken (false plays a client that refuses them in its state).</summary>
    public bool accept = true;

    /// <summary>
    /// These records keep the order of the calls, so tests can compare whole lists. Requests
    /// answered with false leave no entry, but writes also holds team writes that refuseTeam turns
    /// down.
    /// </summary>
    public readonly List<(string Version, bool AllowLocal)> connects = [];
    public int disconnects;
    public readonly List<(string Key, RoomValue Value)> writes = [];
    public readonly List<RoomCreateOptions> creates = [];
    public readonly List<string> joins = [];
    public readonly List<bool> leaves = [];
    public readonly List<int?> maxPlayerChanges = [];
    public readonly List<(byte Code, RoomValue Content)> raised = [];
    public readonly List<(int View, string Method, RoomValue[] Args)> rpcs = [];
    public readonly List<(int View, RoomValue[] Values)> streams = [];
    public readonly List<FakeView> instantiated = [];

    /// <summary>
    /// Taken from Disconnected alone, so a second call while Connecting returns false and adds
    /// nothing to connects. The accept flag is not consulted here.
    /// </summary>
    public bool Connect(string gameVersion, bool allowLocalServer = true)
    {
        if (State != RoomClientState.Disconnected) return false;
        connects.Add((gameVersion, allowLocalServer));
        State = RoomClientState.Connecting;
        return true;
    }

    public void Disconnect()
    {
        // Counted in whatever state the service is, so a needless second call by the bridge shows
        // up as 2. No Disconnected notification follows, and CurrentRoom is kept.
        disconnects++;
        State = RoomClientState.Disconnected;
    }

    public void Service() { }

    /// <summary>Called at each write of a local property, before the room's record of the player changes.</summary>
    public Action<string, RoomValue>? onWrite;

    /// <summary>How many more writes of "team" the server refuses (it has not seen the host's assignment yet).</summary>
    public int refuseTeam;

    public bool SetLocalPlayerProperties(IReadOnlyDictionary<string, RoomValue> changes)
    {
        foreach (var (k, v) in changes)
        {
            // Writes are noted and onWrite is called before the refusal is decided and before
            // LocalProperties changes, so a callback still reads the old values.
            writes.Add((k, v));
            onWrite?.Invoke(k, v);
        }
        // A refusal drops the whole batch, other keys included, yet returns true: the caller can
        // notice it only by reading LocalProperties. With refuseTeam at 2, the first two batches
        // holding a team change nothing and the third takes effect.
        if (changes.ContainsKey(MultiplayerManager.teamProperty) && refuseTeam > 0)
        {
            // Refused: nothing changes, as the client's view falls back to what the server holds.
            refuseTeam--;
            return true;
        }
        LocalProperties = LocalProperties.With(changes);
        // The room's record of the local player changes with it, as the server's answer would make it.
        if (CurrentRoom is { } room)
            CurrentRoom = room with { Players = room.Players.Select(p => p.IsLocal ? p with { Properties = p.Properties.With(changes) } : p).ToArray() };
        return true;
    }

    public bool CreateRoom(RoomCreateOptions options)
    {
        // Success leaves the state at InLobby, so a further request would be accepted and recorded
        // too; the test plays the answer with RaiseRoomJoined or RaiseCreateRoomFailed.
        if (!accept || !InLobby) return false;
        creates.Add(options);
        return true;
    }

    public bool JoinRoom(string roomName)
    {
        if (!accept || !InLobby) return false;
        joins.Add(roomName);
        return true;
    }

    /// <summary>Called as the room is left, before anything of the leave is recorded.</summary>
    public Action? onLeave;

    public bool LeaveRoom(bool becomeInactive = false)
    {
        if (!InRoom) return false;
        // Runs before the entry is added, so a callback can check what the bridge had done up to
        // the moment of leaving. State and CurrentRoom stay as they are afterwards.
        onLeave?.Invoke();
        leaves.Add(becomeInactive);
        return true;
    }

    public bool SetRoomState(int? maxPlayers = null, bool? isOpen = null, bool? isVisible = null)
    {
        // The raw argument is stored, so a call that changes just the open or visible flag adds a
        // null. A null argument keeps the room's present value.
        maxPlayerChanges.Add(maxPlayers);
        if (CurrentRoom is { } room)
            CurrentRoom = room with { MaxPlayers = maxPlayers ?? room.MaxPlayers, IsOpen = isOpen ?? room.IsOpen, IsVisible = isVisible ?? room.IsVisible };
        return true;
    }

    /// <summary>
    /// Outgoing direction: the bridge sends, and infinity or NaN is refused before it is recorded.
    /// The three-argument overload further down plays an event coming in.
    /// </summary>
    public bool RaiseEvent(byte code, RoomValue content)
    {
        if (!InRoom || !content.IsFinite) return false;
        raised.Add((code, content));
        return true;
    }

    public INetworkView? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0)
    {
        if (!InRoom) return null;
        // The id is built from the actor number and a running count: actor 2's first object is
        // 2001 and its third 2003. It stays unique as long as instantiated is not cleared.
        // ObjectInstantiated is not raised.
        var v = new FakeView(localActor * 1000 + instantiated.Count + 1, localActor, templateName, position, rotation) { IsMine = true };
        instantiated.Add(v);
        views.Add(v);
        return v;
    }

    public bool SendRpc(INetworkView view, string method, ReadOnlySpan<RoomValue> args)
    {
        if (!InRoom) return false;
        // One value that is not finite refuses the whole call, so nothing partial is recorded.
        foreach (RoomValue a in args) if (!a.IsFinite) return false;
        // The span is copied because it cannot be kept in a list and the caller may reuse its
        // buffer.
        rpcs.Add((view.ViewId, method, args.ToArray()));
        return true;
    }

    public bool SendStream(INetworkView view, ReadOnlySpan<RoomValue> values)
    {
        if (!InRoom) return false;
        foreach (RoomValue a in values) if (!a.IsFinite) return false;
        streams.Add((view.ViewId, values.ToArray()));
        return true;
    }

    public void Dispose() { }

    // ---------------- the service's notifications, raised by the test ----------------

    public void RaiseLobbyJoined() => LobbyJoined?.Invoke();
    /// <summary>
    /// The Raise methods call the handlers and change nothing else, so a test calls EnterRoom
    /// before this one if the bridge is to find a room.
    /// </summary>
    public void RaiseRoomJoined() => RoomJoined?.Invoke();
    public void RaiseRoomListUpdated() => RoomListUpdated?.Invoke();
    public void RaiseCreateRoomFailed(string why) => CreateRoomFailed?.Invoke(why);
    public void RaiseJoinRoomFailed(string why) => JoinRoomFailed?.Invoke(why);
    public void RaiseConnectFailed(RoomDisconnect why) => ConnectFailed?.Invoke(why);
    public void RaiseDisconnected(RoomDisconnect why) => Disconnected?.Invoke(why);
    public void RaisePlayerLeft(RoomPlayer p) => PlayerLeft?.Invoke(p);
    /// <summary>
    /// The sender is passed on unchecked, which lets a test play a number that is not in the room.
    /// </summary>
    public void RaiseEvent(byte code, RoomValue content, int sender) => EventReceived?.Invoke(code, content, sender);
    public void RaiseInstantiated(INetworkView v) => ObjectInstantiated?.Invoke(v);
    public void RaiseRpc(INetworkView v, string method, params RoomValue[] args) => RpcReceived?.Invoke(v, method, args);
    public void RaiseStream(INetworkView v, params RoomValue[] values) => StreamReceived?.Invoke(v, values);

#pragma warning disable CS0067 // the bridge does not listen to every notification
    public event Action? Connected;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerJoined;
    public event Action<RoomPlayer>? MasterChanged;
    public event Action<RoomPlayer>? PlayerPropertiesChanged;
    public event Action<RoomInfo>? RoomPropertiesChanged;
#pragma warning restore CS0067
    public event Action<RoomDisconnect>? ConnectFailed;
    public event Action<RoomDisconnect>? Disconnected;
    public event Action? LobbyJoined;
    public event Action? RoomListUpdated;
    public event Action? RoomJoined;
    public event Action<string>? CreateRoomFailed;
    public event Action<string>? JoinRoomFailed;
    public event Action<RoomPlayer>? PlayerLeft;
    public event Action<byte, RoomValue, int>? EventReceived;
    public event Action<INetworkView>? ObjectInstantiated;
    public event Action<INetworkView, string, IReadOnlyList<RoomValue>>? RpcReceived;
    public event Action<INetworkView, IReadOnlyList<RoomValue>>? StreamReceived;

    // ---------------- rooms and players for tests ----------------

    public static RoomPlayer Player(int actor, TeamSide team = TeamSide.None, bool local = false, bool? loaded = null, string nick = "")
    {
        var props = new Dictionary<string, RoomValue>();
        // None leaves the property out instead of writing 0, so tests also cover how the bridge
        // reads a missing team. A null loaded flag is left out likewise, whereas false is written.
        if (team != TeamSide.None) props[MultiplayerManager.teamProperty] = RoomValue.Of((byte)team);
        if (loaded is bool l) props[MultiplayerManager.levelLoadedProperty] = RoomValue.Of(l);
        return new RoomPlayer(actor, nick.Length > 0 ? nick : "Player" + actor, new RoomProperties(props), local);
    }

    /// <summary>The room's players become these (a join or a leave the test plays), the master unchanged unless given.</summary>
    public void SetPlayers(int? master, params RoomPlayer[] players)
    {
        // Needs a room, so EnterRoom has to come first.
        RoomInfo room = CurrentRoom!;
        CurrentRoom = room with { Players = players, MasterActorNumber = master ?? room.MasterActorNumber };
    }

    /// <summary>Puts the client in a room of these players with a master; the local player is the one marked local.</summary>
    public void EnterRoom(int master, int maxPlayers, params RoomPlayer[] players)
    {
        // Sets the situation without raising RoomJoined, and leaves LocalProperties alone, so a
        // test that needs a local score or team there sets it separately.
        State = RoomClientState.InRoom;
        // If no player is marked local, the earlier number stays and IsMasterClient goes on
        // comparing with it.
        localActor = players.FirstOrDefault(p => p.IsLocal)?.ActorNumber ?? localActor;
        // An "a" of 1 is read by the bridge as FishingVillage when the room is joined; a test that
        // needs another area replaces Properties after this call.
        var props = new Dictionary<string, RoomValue> { ["t"] = RoomValue.Of(1), ["a"] = RoomValue.Of(1) };
        CurrentRoom = new RoomInfo("room-1", maxPlayers, true, true, new RoomProperties(props), master, players);
    }
}

/// <summary>
/// IsMine starts false and is set by Instantiate, so a view that a test builds itself counts as
/// another player's unless it says otherwise.
/// </summary>
internal sealed class FakeView(int id, int owner, string template, Vector3 position, Quaternion rotation) : INetworkView
{
    public int ViewId { get; } = id;
    public int OwnerActorNumber { get; set; } = owner;
    public bool IsMine { get; set; }
    public string TemplateName { get; } = template;
    public Vector3 Position { get; } = position;
    public Quaternion Rotation { get; } = rotation;
}

/// <summary>A multiplayer level manager that notes every call.</summary>
internal sealed class FakeLevel : IMultiplayerLevelManager
{
    public readonly List<string> calls = [];
    public TeamSide localTeam = TeamSide.Blue;
    /// <summary>
    /// Null means the level was never told; afterwards this and controlValue hold the latest value
    /// alone, not a history.
    /// </summary>
    public byte[]? positions;
    public float? controlValue;

    public void UpdatePlayerPositionArray(byte[] playerPositionArray) => positions = playerPositionArray;
    public TeamSide GetLocalPlayerTeam() => localTeam;
    public void UpdateOilWellControlValue(float value) => controlValue = value;
    public void DeclareVictoryByFleetSunk() => calls.Add(nameof(DeclareVictoryByFleetSunk));
    public void DeclareDefeatByFleetSunk() => calls.Add(nameof(DeclareDefeatByFleetSunk));
    public void DeclareVictoryByOilWellControl() => calls.Add(nameof(DeclareVictoryByOilWellControl));
    public void DeclareDefeatByOilWellControl() => calls.Add(nameof(DeclareDefeatByOilWellControl));
    public void DeclareMpOilWellControlTakenCP() => calls.Add(nameof(DeclareMpOilWellControlTakenCP));
    public void DeclareMpOilWellControlEnemyTakenCP() => calls.Add(nameof(DeclareMpOilWellControlEnemyTakenCP));
    public void DeclareMpOilWellControlLostCP() => calls.Add(nameof(DeclareMpOilWellControlLostCP));
    public void DeclareMpOilWellControlEnemyLostCP() => calls.Add(nameof(DeclareMpOilWellControlEnemyLostCP));
    /// <summary>
    /// The team flag becomes part of the text, so one string proves both name and side, as in "Left
    /// Kidd allied".
    /// </summary>
    public void PlayerLeftBattleField(string nickName, bool sameTeam) => calls.Add($"Left {nickName} {(sameTeam ? "allied" : "enemy")}");
    public void RefreshWaitingPage() => calls.Add(nameof(RefreshWaitingPage));
}

/// <summary>A battle screen that notes the multiplayer calls and counts destroyed vessels as told.</summary>
internal sealed class FakeHud : IMultiplayerHudManager
{
    public readonly List<string> calls = [];
    public readonly List<byte[]> kills = [];
    public readonly Dictionary<int, int> destroyed = [];
    public void MultiplayerKillEvent(byte[] killRecord) => kills.Add(killRecord);
    public void PlayerDisconnectedFromNetwork() => calls.Add(nameof(PlayerDisconnectedFromNetwork));
    /// <summary>
    /// Answers from the counts the test put in destroyed; a player without an entry has lost 0.
    /// </summary>
    public int GetDestroyedVesselCountOfThisPlayer(RoomPlayer player) => destroyed.GetValueOrDefault(player.ActorNumber);
    public void SinkAllVesselsOfThisPlayer(RoomPlayer player) => calls.Add("Sink " + player.ActorNumber);
}

/// <summary>The menu's multiplayer screens as the bridge sees them.</summary>
internal sealed class FakeMenu : IMultiplayerMenu
{
    public readonly List<string> calls = [];
    /// <summary>
    /// Set by the test alone; StartLoadingRooms does not change it.
    /// </summary>
    public bool lobbyPopupShown { get; set; }
    public void ConnectionToCorvexSuccesful() => calls.Add(nameof(ConnectionToCorvexSuccesful));
    public void ConnectionToCorvexFailed(string reason) => calls.Add("Failed: " + reason);
    /// <summary>
    /// The flag is written as .NET formats it, so hiding the screen reads "Wait False".
    /// </summary>
    public void ToggleMPRoomJoiningWaitScreen(bool show) => calls.Add("Wait " + show);
    public void StartLoadingRooms() => calls.Add(nameof(StartLoadingRooms));
    public void StartMultiplayerGame(GameArea area) => calls.Add("Start " + area);
}
