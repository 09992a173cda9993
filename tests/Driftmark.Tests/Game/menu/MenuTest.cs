using Driftmark.Engine;
using Driftmark.Game;
using Driftmark.Game.Menu;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Tests.Game.Services;

namespace Driftmark.Tests.Game.Menu;

/// <summary>
/// A menu test: the services test's clean state and recording stand-ins, with the game's scenes registered and
/// notifications and game services that record what they are asked.
/// </summary>
public abstract class MenuTest : ServicesTest
{
    internal readonly FakeNotifications Notifications = new();
    internal readonly FakeGameServices Services = new();

    protected MenuTest()
    {
        GameScenes.RegisterAll();
        PlatformServices.Notifications = Notifications;
        PlatformServices.GameServices = Services;
        MainMenuControl.ResetStatics();
    }

    public override void Dispose()
    {
        MainMenuControl.ResetStatics();
        base.Dispose();
    }

    /// <summary>The services object as the splash leaves it, with a campaign record the test shapes (and saves) first.</summary>
    protected PluginManager StartServicesWith(Action<PlayerData> shape)
    {
        PluginManager pm = StartServices();
        shape(GameGlobals.playerData!);
        SaveFiles.SavePlayerData(GameGlobals.playerData!);
        return pm;
    }

    /// <summary>Loads the menu scene and runs its first frame.</summary>
    protected MainMenuControl OpenMenu()
    {
        Assert.True(SceneManager.LoadSceneNow(StartupScenes.Menu));
        Host.Step();
        MainMenuControl? m = MainMenuControl.control;
        Assert.NotNull(m);
        return m!;
    }

    /// <summary>A tap of Escape: down in one frame, up in the next.</summary>
    protected void PressBack()
    {
        Host.Keys.Tap(KeyCode.Escape);
        Host.Step(2);
    }

    protected static bool Shown(SceneObject? o) => MainMenuControl.Shown(o);

    protected static PlayerData Saved() => SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out _, repair: false)!;
}

/// <summary>Local notifications that keep what was scheduled and cancelled.</summary>
internal sealed class FakeNotifications : INotificationCenter
{
    public readonly List<LocalNotification> Scheduled = new();
    public readonly List<int> Cancelled = new();
    public int DeliveredCleared;
    private int _next = 1;

    public void RegisterChannel(NotificationChannel channel) { }

    public int Schedule(LocalNotification notification, string channelId)
    {
        Scheduled.Add(notification);
        return _next++;
    }

    public void CancelScheduled(int id) => Cancelled.Add(id);
    public void CancelAllDelivered() => DeliveredCleared++;
}

/// <summary>Game services whose sign-in answers only when the test says, and that count the views they open.</summary>
internal sealed class FakeGameServices : IGameServices
{
    public readonly List<Action<bool>> SignIns = new();
    public int Achievements, Leaderboards;

    public bool IsActivated { get; private set; }
    public bool IsAuthenticated { get; set; }
    public ISavedGameClient? SavedGames => null;

    public void Activate(GameServicesConfig config) => IsActivated = true;
    public void Authenticate(Action<bool> callback) => SignIns.Add(callback);

    /// <summary>Answers the sign-in asked last.</summary>
    public void Answer(bool success)
    {
        Action<bool> callback = SignIns[^1];
        SignIns.Clear();
        if (success) IsAuthenticated = true;
        callback(success);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> callback) => callback(false);
    public void ReportScore(string leaderboardId, long score, Action<bool> callback) => callback(false);
    public void ShowLeaderboardsUI() => Leaderboards++;
    public void ShowAchievementsUI() => Achievements++;
}
