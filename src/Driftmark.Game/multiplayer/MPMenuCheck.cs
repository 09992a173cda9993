using Driftmark.Engine;
using Driftmark.Game.Menu;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Multiplayer;

/// <summary>
/// A scene that plays the menu's way into an online battle as a player would, by the menu's own handlers: the
/// multiplayer button, the selection screen's tier 1 pair and "1 vs 1", the room list, and then the create button
/// ("create"), the first join button ("join") or quick game at tier 2 ("quick"); it logs the scenes that load and quits
/// once the battle's area scene is up (the creator once the other player has come and gone). Run headless,
/// <c>--scene MPMenuCheck_create</c> first and <c>MPMenuCheck_join</c> once it has its room. A record still in the
/// campaign's tutorials is moved past them first, with the nickname asked, the gift given and oil for the fee.
/// </summary>
public sealed class MPMenuCheck : Component
{
    public const string ScenePrefix = "MPMenuCheck_";
    public const string Create = "create", Join = "join", Quick = "quick";

    public const string SceneLine = "Menu check: scene loaded ";
    public const string RoomLine = "Menu check: in room ";
    public const string ListLine = "Menu check: rooms listed ";
    public const string DoneLine = "Menu check: done";
    public const string FailedLine = "Menu check: failed: ";

    public float timeLimitSeconds = 60f;

    public string mode = Create;

    private enum Stage { Menu, Entry, Selection, Pair, Rooms, Waiting, InBattle, Done }

    private Stage _stage;
    private double _started, _stageSince;
    private string? _battleScene;
    private int _mostPlayers;

    public static void RegisterAll()
    {
        foreach (string mode in new[] { Create, Join, Quick })
        {
            string m = mode;
            SceneManager.Register(ScenePrefix + m, _ =>
            {
                MenuSceneBuilder.Build();
                var check = new SceneObject("MPMenuCheck").AddComponent<MPMenuCheck>();
                check.mode = m;
                SceneObject.DontDestroyOnLoad(check.SceneObject);
            });
        }
    }

    public override void Start()
    {
        _started = Time.RealtimeSinceStartup;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    public override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene)
    {
        Log.Info(SceneLine + scene.Name);
        if (scene.Name.StartsWith("MP_", StringComparison.Ordinal) && scene.Name != StartupScenes.MultiplayerLoadingScene) _battleScene = scene.Name;
    }

    private void Next(Stage stage)
    {
        _stage = stage;
        _stageSince = Time.RealtimeSinceStartup;
    }

    private double InStage => Time.RealtimeSinceStartup - _stageSince;

    public override void Update()
    {
        if (_stage == Stage.Done) return;
        if (Time.RealtimeSinceStartup - _started > timeLimitSeconds)
        {
            Finish(FailedLine + $"gave up after {timeLimitSeconds} s at {_stage}, the room service {MultiplayerManager.manager?.Service?.State}");
            return;
        }
        MainMenuControl? m = MainMenuControl.control;
        IRoomService? room = MultiplayerManager.manager?.Service;
        switch (_stage)
        {
            case Stage.Menu when m is { loadingofplayerDataDone: true }:
                PastTheTutorials(m);
                m.OpenMultiplayer();
                Next(Stage.Entry);
                break;
            case Stage.Entry when m != null && MainMenuControl.Shown(m.multiplayerSelectionScreen):
                Next(Stage.Selection);
                break;
            case Stage.Entry when m != null && MainMenuControl.Shown(m.messagePopUp) && m.messagePopUpLabel?.Text != MainMenuControl.ConnectingMessage:
                Finish(FailedLine + "the entry says: " + m.messagePopUpLabel?.Text);
                break;
            case Stage.Selection when m != null && InStage > 0.3:
                // After the screen's second selection of tier 1.
                if (mode == Quick) m.Tier2ButtonTapped();
                (VesselClass sub, VesselClass ship) = MainMenuControl.TierDefaultVessels(mode == Quick ? 2 : 1);
                m.TappedOnMultiplayerVessel(sub);
                m.TappedOnMultiplayerVessel(ship);
                m.SetGameType(2);
                m.MultiplayerScreenNextButtonTap();
                Next(Stage.Rooms);
                break;
            case Stage.Rooms when m != null && MainMenuControl.Shown(m.roomsHolder) && (mode != Join || m.shownRoomCount > 0):
                Log.Info(ListLine + m.shownRoomCount);
                if (mode == Create) m.createRoomIcon?.CreateRoomTapped();
                else if (mode == Join) m.activeRoomIcons![0].JoinRoomTapped();
                else m.QuickGameTapped();
                Next(Stage.Waiting);
                break;
            case Stage.Waiting when room is { InRoom: true, CurrentRoom: { } r } && _battleScene != null:
                Log.Info($"{RoomLine}{r.Name} tier {r.Properties["t"].AsInt()} area {r.Properties["a"].AsInt()} of {r.MaxPlayers} with {r.PlayerCount}");
                _mostPlayers = r.PlayerCount;
                Next(Stage.InBattle);
                break;
            case Stage.InBattle:
                int players = room?.CurrentRoom?.PlayerCount ?? 0;
                _mostPlayers = Math.Max(_mostPlayers, players);
                // The one who made the room serves it: it stays until the other has come and gone again.
                bool creatorDone = mode != Create || (_mostPlayers >= 2 && players < 2) || room is not { InRoom: true };
                if (creatorDone && InStage > 0.5) Finish(DoneLine + " in " + _battleScene);
                break;
        }
    }

    private static void PastTheTutorials(MainMenuControl m)
    {
        if (m.playerData is { } p)
        {
            p.playerProgress = Math.Max(p.playerProgress, MainMenuControl.LastTutorialProgress + 1);
            p.oil = Math.Max(p.oil, 5000);
        }
        if (m.multiplayerData is { } mp)
        {
            mp.playerNickNameAsked = true;
            mp.kingRichardGifted = true;
            mp.playerNickName = "Captain " + System.Environment.ProcessId;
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
