/*
 * Checks PluginManager as the one long-lived services object: it keeps play time, charges and
 * rewards oil, follows up reward videos, signs in to game services and sends campaign saves to the
 * cloud. Tests first put fakes into the static PlatformServices slots, then call StartServices,
 * and StartPluginManager where game services are involved. Frames are stepped by hand with a
 * chosen length, so elapsed time is exact. Results are read from GameGlobals.playerData, from the
 * fakes' counters and from files under the data directory.
 */
using Driftmark.Engine;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Tests.Game.State;

namespace Driftmark.Tests.Game.Services;

public class PluginManagerTests : SaveTest
{
    [Fact]
    public void A_second_copy_disables_itself_and_play_time_grows_once_per_frame()
    {
        PluginManager first = StartServices();
        // The next scene brings its own PluginManager, which meets the first one that outlived the
        // load.
        SceneManager.Register("Next", _ => new SceneObject("PluginManager").AddComponent<PluginManager>());
        SceneManager.LoadScene("Next");
        Runtime.Step(1);

        PluginManager second = SceneObject.FindObjectsOfType<PluginManager>().Single(p => p != first);
        Assert.Same(first, PluginManager.manager);
        Assert.False(second.Enabled);
        Assert.False(first.SceneObject.IsDestroyed); // it survived the scene load

        double before = GameGlobals.playerData!.gameTime;
        Runtime.Step(30, 0.05f);
        // 30 frames of 0.05 s add 1.5 s. Were the disabled copy counting too, the sum would be 3
        // s. Five decimals leave room for float rounding.
        Assert.Equal(before + 30 * 0.05, GameGlobals.playerData.gameTime, 5);
    }

    [Fact]
    public void Play_time_runs_on_while_the_game_is_paused()
    {
        StartServices();
        // A time scale of zero stops scaled time, so the full second gained over ten frames must
        // come from unscaled time.
        Time.TimeScale = 0f;
        double before = GameGlobals.playerData!.gameTime;
        Runtime.Step(10, 0.1f);
        Assert.Equal(before + 1.0, GameGlobals.playerData.gameTime, 5);
    }

    [Fact]
    public void A_second_copy_does_not_load_the_files_again()
    {
        StartServices();
        PlayerData held = GameGlobals.playerData!;
        // With the file gone, a second load would betray itself through a different record object
        // or a file written anew.
        File.Delete(PathOf(SaveFiles.PlayerDataFile));
        new SceneObject("late").AddComponent<PluginManager>();
        Assert.Same(held, GameGlobals.playerData);
        Assert.False(File.Exists(PathOf(SaveFiles.PlayerDataFile)));
    }

    /// <summary>
    /// The reward is one and a half times the oil really charged, with halves rounded to the even
    /// number. From 2000 a fee of 800 leaves 1200, and 1200 comes back, giving 2400. A fee of 3
    /// pays 4.5, rounded to 4, so 97 becomes 101.
    /// </summary>
    [Theory]
    [InlineData(500, 800, 0, 750)] // short of oil: charged 500, paid back 750
    [InlineData(2000, 800, 1200, 2400)]
    [InlineData(100, 5, 95, 103)] // 7.5 rounds to 8
    [InlineData(100, 3, 97, 101)] // 4.5 rounds to 4
    [InlineData(0, 50, 0, 0)] // nothing charged, nothing paid
    public void Battle_fee_is_charged_down_to_zero_and_the_reward_paid_on_what_was_charged(int oil, int fee, int afterCharge, int afterReward)
    {
        PluginManager pm = StartServices();
        GameGlobals.playerData!.oil = oil;
        long saves = GameGlobals.playerData.saveCounter;
        pm.UpdateMPOilCost(fee);
        // The fee is kept as set, even when the player holds less oil than that; the cut to what
        // is available comes with the charge.
        Assert.Equal(fee, pm.GetMPOilCost());

        pm.MPGameStartOilReduce();
        Assert.Equal(afterCharge, GameGlobals.playerData.oil);
        pm.MPGameCompleteOilReward();
        Assert.Equal(afterReward, GameGlobals.playerData.oil);
        // Charge and reward each save once, even when the amount is zero, while setting the fee
        // saves nothing.
        Assert.Equal(saves + 2, GameGlobals.playerData.saveCounter);
    }

    /// <summary>
    /// The pending flag must survive until focus and menu are both there, or the player would come
    /// back to a popup that stays open. The test adds one condition at a time and expects the flag
    /// to clear only at the end.
    /// </summary>
    [Fact]
    public void A_reward_is_followed_up_only_with_focus_and_a_menu()
    {
        PluginManager pm = StartServices();
        pm.rewardPending = true;
        pm.OnApplicationFocus(false);
        Runtime.Step(2);
        Assert.True(pm.rewardPending); // no focus, no menu

        var menu = new FakeMenu();
        MainMenuLink.control = menu;
        Runtime.Step(2);
        Assert.True(pm.rewardPending); // a menu, still no focus

        pm.OnApplicationFocus(true);
        Runtime.Step(2);
        Assert.False(pm.rewardPending);
        // An oil reward closes the oil popup and refreshes the labels once, leaving the money
        // popup alone.
        Assert.Equal((1, 0, 1), (menu.OilClosed, menu.MoneyClosed, menu.Labels));

        // A value of -1 selects the other branch: the money popup closes instead. The counters add
        // up across both rounds, so the unchanged ones show that nothing else ran.
        pm.rewardOil = -1; // a repair video
        pm.rewardPending = true;
        Runtime.Step(1);
        Assert.Equal((1, 1, 1), (menu.OilClosed, menu.MoneyClosed, menu.Labels));
    }

    [Fact]
    public void A_minimised_window_takes_the_focus_away()
    {
        PluginManager pm = StartServices();
        Runtime.SetPaused(true);
        Assert.False(pm.hasFocus);
        Runtime.SetPaused(false);
        Assert.True(pm.hasFocus);
    }

    /// <summary>Game services that answer a sign-in at once, as some platforms do, or later when told.</summary>
    private sealed class CountingGameServices(bool deferred) : IGameServices
    {
        private readonly DesktopGameServices _inner = new();
        private readonly Queue<Action> _later = new();
        public int SignIns;
        public bool IsActivated => _inner.IsActivated;
        public bool IsAuthenticated => _inner.IsAuthenticated;
        public ISavedGameClient? SavedGames => _inner.SavedGames;
        public DesktopGameServices Inner => _inner;
        public void Activate(GameServicesConfig config) => _inner.Activate(config);

        public void Authenticate(Action<bool> callback)
        {
            // The limit turns a sign-in whose callback asks for another sign-in into a plain test
            // failure instead of a stack overflow.
            if (++SignIns > 50) throw new InvalidOperationException("sign-in chain does not end");
            if (deferred) _later.Enqueue(() => _inner.Authenticate(callback));
            else _inner.Authenticate(callback);
        }

        /// <summary>
        /// Requests queued by a callback while this runs are carried out in the same loop, so a
        /// chain is followed to its end.
        /// </summary>
        public void RunDeferred()
        {
            while (_later.Count > 0) _later.Dequeue()();
        }

        public void IncrementAchievement(string id, int steps, Action<bool> cb) => _inner.IncrementAchievement(id, steps, cb);
        public void ReportScore(string id, long score, Action<bool> cb) => _inner.ReportScore(id, score, cb);
        public void ShowLeaderboardsUI() => _inner.ShowLeaderboardsUI();
        public void ShowAchievementsUI() => _inner.ShowAchievementsUI();
    }

    /// <summary>
    /// Claims a reachable network but resolves no host, so no time server is contacted; opening a
    /// socket would throw.
    /// </summary>
    private sealed class Online : ITimeServerTransport
    {
        public bool IsNetworkReachable => true;
        public System.Net.IPAddress? ResolveIPv4(string host, TimeSpan timeout, out string error) { error = "offline test"; return null; }
        public ITimeServerSocket Open() => throw new InvalidOperationException();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaderboards_sign_in_once_then_open_without_a_second_chain(bool deferred)
    {
        var services = new CountingGameServices(deferred);
        PlatformServices.GameServices = services;
        PlatformServices.TimeServer = new Online();
        PluginManager pm = StartServices();
        pm.StartPluginManager();
        Assert.False(pm.PlayerSignedInToGameServices());

        pm.ShowLeaderBoards();
        // Has nothing to do in the immediate case, where the queue stays empty and the screen was
        // opened within ShowLeaderBoards.
        services.RunDeferred();

        Assert.Equal(1, services.SignIns);
        Assert.Equal(1, services.Inner.LeaderboardScreensShown);
        // The request has to be cleared once served, or a later sign-in would open the screen
        // again.
        Assert.Equal(PendingGameServicesAction.None, pm.pendingGameServicesAction);
        Assert.True(pm.PlayerSignedInToGameServices());

        pm.ShowAchievements(); // signed in: straight to the screen
        Assert.Equal(1, services.SignIns);
        Assert.Equal(1, services.Inner.AchievementScreensShown);
    }

    /// <summary>A platform that reports a sign-in at once but marks the player signed in only after its callback.</summary>
    private sealed class LateStateGameServices : IGameServices
    {
        public int SignIns, LeaderboardScreens;
        public bool IsActivated { get; private set; }
        public bool IsAuthenticated { get; private set; }
        public ISavedGameClient? SavedGames => null;
        public void Activate(GameServicesConfig config) => IsActivated = true;

        public void Authenticate(Action<bool> callback)
        {
            if (++SignIns > 50) throw new InvalidOperationException("sign-in chain does not end");
            // This must come before the flag is set, since that order is the very case under test.
            callback(true);
            IsAuthenticated = true;
        }

        public void IncrementAchievement(string id, int steps, Action<bool> cb) => cb(false);
        public void ReportScore(string id, long score, Action<bool> cb) => cb(false);
        public void ShowLeaderboardsUI() => LeaderboardScreens++;
        public void ShowAchievementsUI() { }
    }

    [Fact]
    public void A_sign_in_reported_before_the_platform_marks_it_still_ends_the_chain()
    {
        var services = new LateStateGameServices();
        PlatformServices.GameServices = services;
        PlatformServices.TimeServer = new Online();
        PluginManager pm = StartServices();
        pm.StartPluginManager();

        pm.ShowLeaderBoards();

        Assert.Equal(1, services.SignIns);
        Assert.Equal(1, services.LeaderboardScreens);
        Assert.Equal(PendingGameServicesAction.None, pm.pendingGameServicesAction);
    }

    [Fact]
    public void A_refused_sign_in_keeps_the_request()
    {
        var services = new DesktopGameServices { SignInSucceeds = false };
        PlatformServices.GameServices = services;
        PlatformServices.TimeServer = new Online();
        PluginManager pm = StartServices();
        pm.StartPluginManager();
        pm.ShowAchievements();
        // After a refusal the wish stays pending and no screen opens.
        Assert.Equal(PendingGameServicesAction.ShowAchievements, pm.pendingGameServicesAction);
        Assert.Equal(0, services.AchievementScreensShown);
    }

    [Fact]
    public void Achievements_and_scores_sign_in_anew_and_reach_the_services()
    {
        var services = new DesktopGameServices();
        PlatformServices.GameServices = services;
        PluginManager pm = StartServices();
        pm.StartPluginManager();
        // No explicit sign-in comes first, so these calls have to bring it about themselves. The
        // steps add up, 2 and 3 making 5, and the services log shows both the increment and the
        // new total.
        pm.IncrementAchievement("first_blood", 2);
        pm.IncrementAchievement("first_blood", 3);
        pm.UpdateLeaderboards("tonnage", 120_000L);
        Assert.Equal(5, services.AchievementSteps["first_blood"]);
        Assert.Equal(120_000L, services.BestScores["tonnage"]);
        Assert.Contains("achievement 'first_blood' +3 = 5", File.ReadAllText(Path.Combine(DataDir, "platform", "game-services.log")));
    }

    [Fact]
    public void Campaign_saves_reach_the_cloud_only_past_the_first_seconds_and_not_from_local_saves()
    {
        PluginManager pm = StartServices();
        pm.StartPluginManager();
        pm.SignIntoGameServices();
        string cloud = Path.Combine(FolderSavedGameClient.Folder, PluginManager.CloudSavePlayerFileName + ".dat");

        // No file may appear yet, although the player is signed in; the elapsed time is the only
        // thing lacking.
        pm.SavePlayerData(); // within the first 10 s of the run
        Assert.False(File.Exists(cloud));

        // 110 frames of 0.1 s bring the run to 11 s. The local-only save then has every other
        // condition met and still must not write the cloud file.
        Runtime.Step(11 * 10, 0.1f);
        pm.SavePlayerDataLocalOnly();
        Assert.False(File.Exists(cloud));

        pm.SavePlayerData();
        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(cloud), out PlayerData? copy, out string error), error);
        // Equal counters show that the cloud received the record as it stood after this save had
        // raised the counter.
        Assert.Equal(GameGlobals.playerData!.saveCounter, copy!.saveCounter);

        // A cloud copy with more play time is left alone.
        GameGlobals.playerData.gameTime = 1;
        // A recognisable amount: finding it in the cloud would mean the older record, now at 1 s
        // against more than 11 s, had overwritten the newer one.
        GameGlobals.playerData.oil = 31337;
        pm.SavePlayerData();
        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(cloud), out copy, out _));
        Assert.NotEqual(31337, copy!.oil);
        Assert.True(Log.Contains("Cloud save avoided due to older data"));
    }

    /// <summary>
    /// Each value lies far beyond what a TimeSpan can hold, roughly 9.2e11 seconds, so a direct
    /// conversion would throw.
    /// </summary>
    [Theory]
    [InlineData(1e300)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.MaxValue)]
    public void A_play_time_beyond_any_clock_still_saves_to_the_cloud(double gameTime)
    {
        // A damaged file can decode to an absurd play time; a save must not fail on it.
        PluginManager pm = StartServices();
        pm.StartPluginManager();
        pm.SignIntoGameServices();
        Runtime.Step(11 * 10, 0.1f);
        GameGlobals.playerData!.gameTime = gameTime;
        GameGlobals.playerData.oil = 4242;

        pm.SavePlayerData();

        string cloud = Path.Combine(FolderSavedGameClient.Folder, PluginManager.CloudSavePlayerFileName + ".dat");
        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(cloud), out PlayerData? copy, out string error), error);
        Assert.Equal(4242, copy!.oil);

        // The play time the cloud copy now records still reads back, so the next save gets through too.
        GameGlobals.playerData.oil = 4343;
        // No frame runs between the two saves, so the local play time is unchanged. As a tie is
        // refused, this write gets through only if the time stored with the cloud copy reads back
        // as smaller.
        pm.SavePlayerData();
        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(cloud), out copy, out error), error);
        Assert.Equal(4343, copy!.oil);
    }

    /// <summary>
    /// No frame is stepped here, so the store has to be ready by the time StartServices returns.
    /// </summary>
    [Fact]
    public void The_store_starts_before_the_first_frame()
    {
        PluginManager pm = StartServices();
        Assert.True(pm.IsInitialized());
        Assert.False(pm.purchasingInitialising);
        Assert.Equal(4, PluginManager.storeController!.Products.Count);
        Assert.Contains("com.quillbrookgames.driftmark.dumsofoil", File.ReadAllText(Path.Combine(DataDir, "platform", "store.log")));
    }

    [Fact]
    public void Default_records_match_the_first_start()
    {
        PluginManager pm = StartServices();
        PlayerData p = pm.GetPlayerDefaultData();
        SaveFixtures.AssertSame(new PlayerData(), p);
        // The two levels must be separate objects, or changing the current level would change the
        // completed one with it.
        Assert.NotSame(p.currentlyPlayingLevel, p.lastCompletedLevel);
        // The nickname ends in a random number. Over 500 draws the smallest and largest should
        // land close to 1000 and 9999, which checks both ends of the range without fixing a seed.
        var nicks = Enumerable.Range(0, 500).Select(_ => int.Parse(pm.GetPlayerDataMultiplayerDefaultData().playerNickName!["Player_".Length..],
            System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.InRange(nicks.Min(), 1000, 1100);
        Assert.InRange(nicks.Max(), 9900, 9999);
        Assert.Equal(-1, new GraphicsSettings().threeDMarkIceStormGPUScore);
        // The cast pins the number behind the name, so inserting a member ahead of it shows up
        // here.
        Assert.Equal(3, (int)GameArea.None);
    }
}
