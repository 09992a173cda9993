using System.Globalization;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Multiplayer;

/// <summary>
/// The road straight into an online battle, for developers and tests until the menu's multiplayer screens exist: it
/// connects, joins the lobby's open room of the size for the battle area (or creates one, serving rooms itself when no
/// room server answers), and once in the room goes through the multiplayer loading scene to the area, as the menu's
/// launch does. The window host's --battle flag starts here.
/// </summary>
public sealed class BattleLaunch : Component, IMultiplayerMenu
{
    public const string SceneName = "MPBattleStart";

    public const string CreatedLine = "Battle launch: created room ";
    public const string JoinedLine = "Battle launch: joined room ";
    public const string FailedLine = "Battle launch: failed: ";

    static BattleLaunch() => EngineResets.Register(_ =>
    {
        requestedArea = GameArea.None;
        requestedSize = 0;
        requestedNick = null;
    });

    /// <summary>What the host asked for: the battle area, the room's size and the nick name (none: one of its own).</summary>
    public static GameArea requestedArea = GameArea.None;
    public static int requestedSize;
    public static string? requestedNick;

    /// <summary>The launch gives up after this many seconds of real time without a room.</summary>
    public float timeLimitSeconds = 60f;

    /// <summary>How long the lobby's room list is given to arrive before a room is created.</summary>
    public float listWaitSeconds = 0.75f;

    private enum Stage { Start, Connecting, Lobby, Creating, Joining, InRoom, Done }

    private Stage _stage;
    private double _started, _inLobbySince;

    /// <summary>
    /// "AREA:N" or "AREA:N:NICK": a battle area's scene name (or its number 0 to 2) and a room of 2, 4, 6 or 8; false
    /// with a reason otherwise.
    /// </summary>
    public static bool TryParse(string text, out string scene, out int size, out string? nick, out string error)
    {
        scene = "";
        size = 0;
        nick = null;
        error = "";
        string[] parts = text.Split(':', 3);
        if (parts.Length >= 2)
        {
            scene = int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 0 && n < LevelScenes.Areas.Length ? LevelScenes.Areas[n] : parts[0];
            if (parts.Length == 3) nick = parts[2].Trim();
            if (LevelScenes.IsArea(scene) && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out size) && size is 2 or 4 or 6 or 8 &&
                (nick == null || nick.Length is > 0 and <= 32))
                return true;
        }
        scene = "";
        size = 0;
        nick = null;
        error = $"--battle takes AREA:N or AREA:N:NICK, a battle area ({string.Join(", ", LevelScenes.Areas)}) and a room of 2, 4, 6 or 8, for example {LevelScenes.PortRoland}:2";
        return false;
    }

    /// <summary>Readies a battle for the first scene: the area and size, a multiplayer game with the player's vessels chosen; the scene to start at.</summary>
    public static string Prepare(string scene, int size, string? nick)
    {
        requestedArea = (GameArea)Array.IndexOf(LevelScenes.Areas, scene);
        requestedSize = size;
        requestedNick = nick;
        GameManager.isMultiplayerGame = true;
        PlayerDataMultiplayer mp = GameGlobals.multiplayerData ??= new PlayerDataMultiplayer();
        if (mp.chosenShip == VesselClass.None) mp.chosenShip = GamePlayManager.DefaultShip;
        if (mp.chosenSubmarine == VesselClass.None) mp.chosenSubmarine = GamePlayManager.DefaultSubmarine;
        if (mp.tierNo == 0) mp.tierNo = 1;
        return SceneName;
    }

    public static void Build(Scene scene)
    {
        new SceneObject("MultiplayerManager").AddComponent<MultiplayerManager>();
        new SceneObject(SceneName).AddComponent<BattleLaunch>();
    }

    public override void Awake() => MultiplayerMenuLink.control = this;

    public override void OnDestroy()
    {
        if (MultiplayerMenuLink.control == this) MultiplayerMenuLink.control = null;
    }

    public override void Update()
    {
        MultiplayerManager? mm = MultiplayerManager.manager;
        IRoomService? room = mm?.Service;
        double now = Time.RealtimeSinceStartup;
        if (_stage == Stage.Start) _started = now;
        if (mm == null || room == null || requestedArea == GameArea.None)
        {
            Fail(mm == null || room == null ? "no room service" : "no battle area was asked for");
            return;
        }
        if (_stage is not (Stage.Done or Stage.InRoom) && now - _started > timeLimitSeconds)
        {
            Fail($"no room after {timeLimitSeconds} s at {_stage}, the room service {room.State}");
            return;
        }
        switch (_stage)
        {
            case Stage.Start:
                mm.UpdatePlayerName(requestedNick ?? "Captain " + System.Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
                mm.ConnectToCorvex();
                _stage = Stage.Connecting;
                break;
            case Stage.Connecting when room.InLobby:
                _inLobbySince = now;
                _stage = Stage.Lobby;
                break;
            case Stage.Connecting when room.State == RoomClientState.Disconnected:
                Fail(room.LastDisconnect?.Message ?? "no connection");
                break;
            case Stage.Lobby when now - _inLobbySince >= listWaitSeconds:
                ChooseRoom(mm, room);
                break;
            case Stage.Joining or Stage.Creating when room.InLobby && now - _inLobbySince > 10.0:
                // Refused, or the room filled meanwhile: look again.
                _inLobbySince = now;
                _stage = Stage.Lobby;
                break;
        }
    }

    /// <summary>The lobby's open room of this area and size with the fewest places free, else a new one of tier 1.</summary>
    private void ChooseRoom(MultiplayerManager mm, IRoomService room)
    {
        RoomListEntry? best = null;
        foreach (RoomListEntry e in room.RoomList)
        {
            if (!e.IsOpen || !e.IsVisible || e.PlayerCount >= e.MaxPlayers || e.Area != (int)requestedArea || e.MaxPlayers != requestedSize) continue;
            if (best == null || e.MaxPlayers - e.PlayerCount < best.MaxPlayers - best.PlayerCount) best = e;
        }
        _inLobbySince = Time.RealtimeSinceStartup;
        if (best != null)
        {
            mm.JoinRoom(best);
            _stage = Stage.Joining;
        }
        else
        {
            mm.CreateRoom(requestedSize, 1, requestedArea);
            _stage = Stage.Creating;
        }
    }

    private void Fail(string why)
    {
        if (_stage == Stage.Done) return;
        _stage = Stage.Done;
        Log.Error(FailedLine + why);
        Runtime.RequestQuit();
    }

    // ---------------- what the bridge tells a menu ----------------

    public bool lobbyPopupShown => false;

    public void ConnectionToCorvexSuccesful() { }

    public void ConnectionToCorvexFailed(string reason) => Fail(reason);

    public void ToggleMPRoomJoiningWaitScreen(bool show) { }

    public void StartLoadingRooms() { }

    /// <summary>The joined room's battle: through the multiplayer loading scene, as the menu's launch goes.</summary>
    public void StartMultiplayerGame(GameArea area)
    {
        RoomInfo? joined = MultiplayerManager.manager?.CurrentRoom;
        Log.Info((_stage == Stage.Creating ? CreatedLine : JoinedLine) + $"{joined?.Name} of {joined?.MaxPlayers} for {area}");
        _stage = Stage.InRoom;
        GameManager.isMultiplayerGame = true;
        LoadingSceneScript.multiplayerLoadingSceneName = LevelScenes.Areas[(int)area];
        GameManager.LoadSceneOrLoadingScreen(StartupScenes.MultiplayerLoadingScene);
    }
}
