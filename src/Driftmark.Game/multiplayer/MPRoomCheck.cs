using Driftmark.Engine;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Multiplayer;

/// <summary>
/// A scene that checks that copies of the game meet: it connects, joins the lobby's open room or else creates a room
/// of two (serving rooms itself when no room server answers), and quits once both players are in. The player who
/// joined quits when the room ends, which it does when the first game, serving the room, quits.
/// Run two copies: <c>--headless --scene MPRoomCheck</c>, the second once the first has created its room.
/// </summary>
public sealed class MPRoomCheck : Component
{
    public const string SceneName = "MPRoomCheck";

    public const string CreatedLine = "Room check: created room ";
    public const string JoinedLine = "Room check: joined room ";
    public const string MetLine = "Room check: both players are in room ";
    public const string EndedLine = "Room check: the room ended: ";
    public const string FailedLine = "Room check: failed: ";

    /// <summary>The check gives up after this many seconds of real time.</summary>
    public float timeLimitSeconds = 45f;

    /// <summary>How long the lobby's room list is given to arrive before a room is created.</summary>
    public float listWaitSeconds = 0.5f;

    private enum Stage { Start, Connecting, Lobby, Creating, Hosting, Joining, Joined, Done }

    private Stage _stage;
    private double _started, _inLobbySince;
    private string _roomName = "";

    public static void Build(Scene scene)
    {
        new SceneObject("MultiplayerManager").AddComponent<MultiplayerManager>();
        new SceneObject(SceneName).AddComponent<MPRoomCheck>();
    }

    public override void Update()
    {
        MultiplayerManager? mm = MultiplayerManager.manager;
        IRoomService? room = mm?.Service;
        double now = Time.RealtimeSinceStartup;
        if (_stage == Stage.Start) _started = now;
        if (mm == null || room == null)
        {
            Finish(FailedLine + "no room service");
            return;
        }
        if (_stage != Stage.Done && now - _started > timeLimitSeconds)
        {
            Finish(FailedLine + $"gave up after {timeLimitSeconds} s at {_stage}, the room service {room.State}");
            return;
        }
        switch (_stage)
        {
            case Stage.Start:
                mm.UpdatePlayerName("Captain " + System.Environment.ProcessId);
                mm.ConnectToCorvex();
                _stage = Stage.Connecting;
                break;
            case Stage.Connecting when room.InLobby:
                _inLobbySince = now;
                _stage = Stage.Lobby;
                break;
            case Stage.Connecting when room.State == RoomClientState.Disconnected:
                Finish(FailedLine + (room.LastDisconnect?.Message ?? "no connection"));
                break;
            case Stage.Lobby when now - _inLobbySince >= listWaitSeconds:
                ChooseRoom(mm);
                break;
            case Stage.Creating when room.InRoom:
                _roomName = room.CurrentRoom!.Name;
                Log.Info(CreatedLine + _roomName);
                mm.UpdateLevelLoadedPlayerCustomProperty(true);
                _stage = Stage.Hosting;
                break;
            case Stage.Hosting when mm.GetNumberOfPlayersWhoHadLoadedLevel() == 2:
                Finish(MetLine + _roomName);
                break;
            case Stage.Joining when room.InRoom:
                _roomName = room.CurrentRoom!.Name;
                Log.Info($"{JoinedLine}{_roomName} with {room.CurrentRoom.PlayerCount} players");
                mm.UpdateLevelLoadedPlayerCustomProperty(true);
                _stage = Stage.Joined;
                break;
            case Stage.Joining or Stage.Creating when room.InLobby:
                // The room went or filled up meanwhile: look again.
                _stage = Stage.Lobby;
                break;
            case Stage.Hosting or Stage.Joined or Stage.Creating or Stage.Joining when !room.IsConnected:
                Finish(EndedLine + (room.LastDisconnect?.Message ?? "disconnected"));
                break;
        }
    }

    private void ChooseRoom(MultiplayerManager mm)
    {
        RoomListEntry? open = mm.FindRoomToJoin();
        if (open != null)
        {
            mm.JoinRoom(open);
            _stage = Stage.Joining;
        }
        else
        {
            mm.CreateRoom(2, 1, GameArea.PortRoland);
            _stage = Stage.Creating;
        }
    }

    private void Finish(string line)
    {
        if (_stage == Stage.Done) return;
        _stage = Stage.Done;
        if (line.StartsWith(FailedLine, StringComparison.Ordinal)) Log.Error(line);
        else Log.Info(line);
        Runtime.RequestQuit();
    }
}
