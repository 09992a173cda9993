using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Services;
using Driftmark.Game.View;
using Driftmark.Platform;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Multiplayer;

/// <summary>How much of the room-service client's own log reaches the game's log.</summary>
public enum RoomServiceLogLevel
{
    None,
    Informational,
}

/// <summary>
/// The game's one bridge to the room service, for the whole run: it connects and disconnects, keeps the local
/// player's properties, creates, joins and leaves rooms, answers questions about rooms and players, raises the game's
/// room events and hands the received ones to the menu and the level, and builds the networked vessels. The room
/// operations, the events and the service's notifications live in the partial files beside this one.
/// </summary>
// After the frame's other updates: a weapon replayed from a call that arrives stands where it would be now, and is
// not moved on by a step of the frame it already caught up with.
[ExecutionOrder(900)]
public sealed partial class MultiplayerManager : Component, IRoomServiceBridge, IMultiplayerServices, IRoomPlayerNames, IMultiplayerResults
{
    // The bridge outlives every battle, and so do these: nothing here registers a battle reset. A reset of the whole
    // runtime drops every object, the bridge among them, and these go with it.
    static MultiplayerManager() => EngineResets.Register(_ => ResetStatics());

    /// <summary>The live bridge; set at its creation. Held in <see cref="CombatServices.multiplayer"/>, which a reset of the run clears.</summary>
    public static MultiplayerManager? manager
    {
        get => CombatServices.multiplayer as MultiplayerManager;
        set => CombatServices.multiplayer = value;
    }

    /// <summary>The most rooms ever seen in one room-list update of this run; the menu picks its default game type from it.</summary>
    public static int maxRoomCount;

    /// <summary>A connection was started by <see cref="ConnectToCorvex"/> and not ended by <see cref="DisconnectFromCorvex"/>.</summary>
    public static bool connectionInitiated;

    /// <summary>How much of the room-service client's log the game writes.</summary>
    public RoomServiceLogLevel loglevel = RoomServiceLogLevel.Informational;

    // The room service's words under the game's names.
    public const string gameVersion = RoomVocabulary.GameVersion;
    public const string levelLoadedProperty = RoomVocabulary.LevelLoadedProperty;
    public const string gameVersionProperty = RoomVocabulary.GameVersionProperty;
    public const string tierNoProperty = RoomVocabulary.TierProperty;
    public const string gameAreaProperty = RoomVocabulary.AreaProperty;
    public const string teamProperty = RoomVocabulary.TeamProperty;
    public const string scoreProperty = RoomVocabulary.ScoreProperty;

    /// <summary>Event codes: spawn and team assignment, match result, oil-well control value, oil-well notice, kill record.</summary>
    public const byte spawnAssignmentEvent = RoomVocabulary.EventSpawnAssignment, matchResultEvent = RoomVocabulary.EventMatchResult,
        oilWellControlEvent = RoomVocabulary.EventOilWellControl, oilWellNoticeEvent = RoomVocabulary.EventOilWellNotice,
        killEvent = RoomVocabulary.EventKill;

    /// <summary>The kill record's killer byte when no killer can be named.</summary>
    public const byte noKiller = RoomVocabulary.NoKiller;

    private IRoomService? _room;
    private NetworkedObjects? _objects;
    private bool _noServiceLogged;
    private readonly DropLog _drops = new("Room events");

    /// <summary>The room service the host put in place; null (and multiplayer off) without one.</summary>
    public IRoomService? Service => _room ?? Attach(PlatformServices.Rooms);

    /// <summary>The networked vessels of the service's current room.</summary>
    public NetworkedObjects? Objects => Service != null ? _objects : null;

    /// <summary>Room events dropped because of who sent them or what they held.</summary>
    public int DroppedEvents => _drops.Dropped;

    // ---------------- creation ----------------

    public override void Awake()
    {
        if (manager != null && manager != this && manager.IsAlive())
        {
            // A later scene's copy stays where it is and does nothing.
            Enabled = false;
            return;
        }
        manager = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        RoomServiceLink.manager = this;
        Attach(PlatformServices.Rooms);
    }

    /// <summary>
    /// Takes the service: the lobby is joined by itself after connecting, players' scenes are not kept in step, a
    /// leaver's networked vessels stay (the battle sinks them itself) and objects are only created inside a room.
    /// </summary>
    private IRoomService? Attach(IRoomService? room)
    {
        if (manager != this) return null;
        if (room == null)
        {
            if (!_noServiceLogged) Log.Warning("Multiplayer: no room service is set up; online battles are off");
            _noServiceLogged = true;
            return null;
        }
        if (_room == room) return room;
        Detach();
        _room = room;
        _objects = new NetworkedObjects(room);
        Subscribe(room);
        return room;
    }

    private void Detach()
    {
        if (_room == null) return;
        Unsubscribe(_room);
        _objects?.Dispose();
        _objects = null;
        _room = null;
    }

    public override void Update()
    {
        if (manager != this) return;
        // The service answers here, once a frame, on the game's thread.
        Service?.Service();
    }

    public override void OnDestroy()
    {
        if (manager != this) return;
        Detach();
        manager = null;
        if (RoomServiceLink.manager == this) RoomServiceLink.manager = null;
    }

    /// <summary>Forgets the run's bridge and where it was registered; for tests and a fresh run.</summary>
    public static void ResetStatics()
    {
        if (RoomServiceLink.manager is MultiplayerManager) RoomServiceLink.manager = null;
        if (manager != null) manager = null;
        maxRoomCount = 0;
        connectionInitiated = false;
    }

    /// <summary>Where the host sends the room-service client's log lines.</summary>
    public static void WriteRoomServiceLog(string line)
    {
        if ((manager?.loglevel ?? RoomServiceLogLevel.Informational) >= RoomServiceLogLevel.Informational) Log.Info(line);
    }

    // ---------------- connection ----------------

    /// <summary>Starts connecting with the game version, when neither connected nor connecting.</summary>
    public void ConnectToCorvex() => Connect(allowLocalServer: true);

    /// <summary>
    /// Connects; without <paramref name="allowLocalServer"/> (a look at the room list during single play) no room
    /// server is started in this game when none answers.
    /// </summary>
    private void Connect(bool allowLocalServer)
    {
        IRoomService? room = Service;
        if (room == null || room.IsConnected || room.State == RoomClientState.Connecting) return;
        if (!room.Connect(gameVersion, allowLocalServer))
        {
            Log.Warning($"Multiplayer: cannot connect while the room service is {room.State}");
            return;
        }
        connectionInitiated = true;
    }

    /// <summary>Leaves the room service when connected or still connecting.</summary>
    public void DisconnectFromCorvex()
    {
        IRoomService? room = Service;
        if (room == null || !(room.IsConnected || room.State == RoomClientState.Connecting)) return;
        connectionInitiated = false;
        room.Disconnect();
    }

    // ---------------- what the battle asks ----------------

    public bool IsConnected => Service?.IsConnected ?? false;

    /// <summary>The local player is the room's master client: it runs the battle's rules.</summary>
    public bool IsMasterClient => Service is { IsConnected: true, InRoom: true, IsMasterClient: true };

    /// <summary>The room the local player is in; null while in none.</summary>
    public RoomInfo? CurrentRoom => Service?.CurrentRoom;

    public int MaxPlayers => Service?.CurrentRoom?.MaxPlayers ?? 0;

    public int PlayerCount => Service?.CurrentRoom?.PlayerCount ?? 0;

    /// <summary>The room's players in the service's order; empty while in no room.</summary>
    public IReadOnlyList<RoomPlayer> RoomPlayers => Service?.CurrentRoom?.Players ?? [];

    /// <summary>The local player's own "team" as the room service holds it (what it has taken and what is on its way).</summary>
    public TeamSide LocalTeamProperty => ReadTeam(Service?.LocalProperties);

    /// <summary>The local player's actor number in the room; 0 while in none.</summary>
    public int LocalActorNumber => Service?.LocalPlayer?.ActorNumber ?? 0;

    /// <summary>Host only: no one else joins the room, and the lobby no longer lists it (the battle starts).</summary>
    public void CloseAndHideRoom()
    {
        IRoomService? room = Service;
        if (room is not { IsMasterClient: true, InRoom: true }) return;
        if (!room.SetRoomState(isOpen: false, isVisible: false)) Log.Warning("Multiplayer: the room could not be closed to new players");
    }

    /// <summary>The local team: the level's, once it took its spawn slot, else the player's own "team" property.</summary>
    public int GetLocalPlayerTeam() => (int)LocalTeam();

    private TeamSide LocalTeam() => MultiplayerLevelLink.levelManager?.GetLocalPlayerTeam() ?? ReadTeam(Service?.LocalProperties);

    /// <summary>
    /// Nothing to write: the room server raises the killer's "score" itself when it passes on the victim's kill
    /// record, so two kills at once both count and no player can write another's score.
    /// </summary>
    public void RaisePlayerScore(int actorNumber) { }

    public string? GetPlayerNickName(int actorNumber) => FindPlayer(actorNumber)?.NickName;

    /// <summary>A player of the room, or one who left it, by actor number.</summary>
    public RoomPlayer? FindPlayer(int actorNumber) => _objects?.FindPlayer(actorNumber);

    /// <summary>Creates a networked vessel of a template ("MP_Ship_" or "MP_Submarine_" and a class) on every player's game; the local player owns it.</summary>
    public SceneObject? Instantiate(string templateName, Vector3 position, Quaternion rotation) =>
        Objects?.Instantiate(templateName, position, rotation);

    // ---------------- reading properties ----------------

    /// <summary>A "team" property: none when absent or not a side.</summary>
    public static TeamSide ReadTeam(RoomProperties? properties) =>
        properties != null && properties[teamProperty].TryGetByte(out byte b) && b <= (byte)TeamSide.Blue ? (TeamSide)b : TeamSide.None;

    /// <summary>Connected and in a room of the room service: the result screens and the menu button leave it.</summary>
    public bool InRoom => Service is { IsConnected: true, InRoom: true };

    /// <summary>The local player's "score": the vessels they sank in this battle.</summary>
    public int LocalPlayerKills => ReadScore(Service?.LocalProperties);

    /// <summary>A "score" property: 0 when absent.</summary>
    public static int ReadScore(RoomProperties? properties) => properties?[scoreProperty].AsInt() ?? 0;
}
