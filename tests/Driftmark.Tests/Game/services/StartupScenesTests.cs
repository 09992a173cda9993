/*
 * Drives the splash, the consent screen and the loading screen through scene loads and simulated
 * frames, and checks which scene each one leads to. StepSeconds advances frame time by sixtieths
 * of a second, while Host.RunUntil waits, up to a limit, for a requested scene to become the
 * active one. Pure decisions, such as the target scene, the next tip or the bar's fill, are called
 * directly with tables of inputs. Preferences, platform services and several settings are static,
 * so a test sets the ones it depends on before it loads the scene that reads them.
 */
using System.Net;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Tests.Game.Environment;

namespace Driftmark.Tests.Game.Services;

public class StartupScenesTests : ServicesTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the scenes are registered before a test
    /// body loads one by name.
    /// </summary>
    public StartupScenesTests() => RegisterScenes();

    /// <summary>
    /// Loads the splash at once, with no frame stepped yet, so the times in the tests count from
    /// zero.
    /// </summary>
    private SplashScreenManager LoadSplash()
    {
        Assert.True(SceneManager.LoadSceneNow(StartupScenes.Splash));
        return SceneObject.FindObjectOfType<SplashScreenManager>()!;
    }

    /// <summary>Runs frames until the splash has asked for its next scene; that scene then becomes the active one.</summary>
    private static void StepSeconds(float seconds) => Runtime.Step((int)MathF.Round(seconds * 60f), 1f / 60f);

    // ---- the splash ----

    [Fact]
    public void The_splash_grows_its_logo_shines_half_way_then_fades_and_goes_to_the_consent_screen()
    {
        SplashScreenManager splash = LoadSplash();
        ShiningItem shine = splash.shiningEffect!;

        // 1.4 s is 84 frames, just short of the 1.5 s at which the shine starts, so its width is
        // still 0. Growth from 1 to 1.1 over 3 s would put the logo at about 1.047 here, inside
        // the range checked below.
        StepSeconds(1.4f);
        Assert.True(splash.shinePending);
        Assert.Equal(0f, shine.material.GetFloat(ShineMaterial.Width));
        Assert.InRange(splash.logoTransform!.LocalScale.X, 1.04f, 1.05f);

        StepSeconds(0.2f); // past 1.5 s: the shine has started and runs on frame time
        Assert.False(splash.shinePending);
        Assert.Equal(0.2f, shine.material.GetFloat(ShineMaterial.Width));
        // The value is only compared with a later one: the test needs the shine to advance with
        // frame time and does not pin its speed.
        float t0 = shine.material.GetFloat(ShineMaterial.TimeController);
        StepSeconds(0.5f);
        Assert.True(shine.material.GetFloat(ShineMaterial.TimeController) > t0);
        // The steps now add up to 2.7 s. A shine that began at 1.5 s and lasts one second is over
        // at 2.5 s.
        StepSeconds(0.6f); // the shine took its second and hid
        Assert.False(shine.isShining);
        Assert.Equal(0f, shine.material.GetFloat(ShineMaterial.Width));

        StepSeconds(0.25f); // 2.95 s: the animation is still running, the cover not yet fading
        Assert.Equal(0f, splash.greyBG!.Alpha);
        StepSeconds(0.3f); // 3.25 s: fading at 2 per second
        // A fade that begins at 3 s has run for 0.25 s, which at 2 per second gives 0.5. The range
        // leaves room for a few frames either way.
        Assert.InRange(splash.greyBG.Alpha, 0.3f, 0.6f);
        Assert.Equal(1.1f, splash.logoTransform.LocalScale.X, 3);
        Assert.True(splash.sceneLoadPending);

        // The cover needs half a second to reach 1, so it is whole at about 3.5 s, which leaves
        // some 0.15 s for the density cap and the scene request.
        StepSeconds(0.4f); // 3.65 s: whole cover, the density cap, and on the next step the next scene
        Assert.Equal(1f, splash.greyBG.Alpha);
        Assert.True(splash.dpiCapDone);
        Assert.False(splash.sceneLoadPending);
        Assert.Equal(StartupScenes.GDPRScreen, splash.requestedScene);
        Assert.True(PlatformServices.GameServices.IsActivated); // the services were started at the end
        // requestedScene only records what was asked for. The switch itself takes further frames,
        // hence the bounded wait.
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == StartupScenes.GDPRScreen, 30));
        Assert.True(Log.Contains("Screen DPI is 96"));
    }

    [Fact]
    public void Once_the_menu_has_run_the_splash_goes_to_the_menu()
    {
        // This preference is what turns the splash from the consent screen to the menu, and it has
        // to be stored before the splash reaches its end.
        Prefs.SetInt(StartupScenes.GDPRDoneKey, 1);
        // With a stub under the menu's name, this test covers only the hand-over and not the
        // menu's own start, which the next test runs.
        RegisterStub(StartupScenes.Menu);
        SplashScreenManager splash = LoadSplash();
        StepSeconds(3.7f);
        Assert.Equal(StartupScenes.Menu, splash.requestedScene);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == StartupScenes.Menu, 30));
        Assert.NotNull(PluginManager.manager); // the services object outlives the splash
    }

    [Fact]
    public void Once_consent_is_recorded_the_splash_opens_the_menu_itself()
    {
        Prefs.SetInt(StartupScenes.GDPRDoneKey, 1);
        SplashScreenManager splash = LoadSplash();
        StepSeconds(3.7f);
        Assert.Equal(StartupScenes.Menu, splash.requestedScene);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == StartupScenes.Menu, 30));
        // The menu's control exists only if the menu scene was really built, and the missing-scene
        // message must not have been logged on the way.
        Assert.NotNull(Driftmark.Game.Menu.MainMenuControl.control);
        Assert.False(Log.Contains("is not part of this build"));
    }

    [Fact]
    public void Skipping_the_timing_ends_the_splash_within_a_few_steps()
    {
        SplashScreenManager.skipTiming = true;
        SplashScreenManager splash = LoadSplash();
        // Four steps of 0.02 s make 0.08 s, far short of the 3.65 s of the timed splash, so only
        // skipped waits can bring it to its request.
        Runtime.Step(4, 0.02f);
        Assert.Equal(StartupScenes.GDPRScreen, splash.requestedScene);
    }

    /// <summary>
    /// Both sides are multiplied by 350 / dpi, which keeps the shape of the screen. For 480 dpi
    /// that gives 1440 x 350 / 480 = 1050 and 2960 x 350 / 480 = 2158.33. For 420 dpi, 1080 becomes
    /// 900 and 1920 becomes 1600.
    /// </summary>
    [Theory]
    [InlineData(1440, 2960, 480f, 1050, 2158)] // 2158.33 rounds down
    [InlineData(1080, 1920, 420f, 900, 1600)]
    [InlineData(1000, 1000, 400f, 875, 875)]
    public void The_density_cap_scales_the_resolution_to_350_dpi(int w, int h, float dpi, int ew, int eh) =>
        Assert.Equal((ew, eh), SplashScreenManager.CappedResolution(w, h, dpi));

    [Theory]
    [InlineData(DevicePlatform.Android, 1050, 2158, true)]
    [InlineData(DevicePlatform.Desktop, 1440, 2960, false)] // the desktop keeps the window the player chose
    public void The_cap_lowers_a_phone_s_resolution_but_leaves_the_desktop_window(DevicePlatform platform, int ew, int eh, bool full)
    {
        PlatformServices.Device = new FakeDevice(platform, "GPU", 512, 2048);
        // Both rows start from the same 1440 by 2960 window at 480 dpi, so the platform alone
        // decides the outcome. On the phone the cap also ends in full screen.
        Screen.SetResolution(1440, 2960, false);
        Screen.SetReported(1440, 2960, 480f);
        SplashScreenManager.CapScreenDensity();
        Assert.Equal((ew, eh, full), (Screen.Width, Screen.Height, Screen.FullScreen));
    }

    /// <summary>A network that answers the time query only when the test lets it, recording the thread that asked.</summary>
    private sealed class HeldTimeServer : ITimeServerTransport, IDisposable
    {
        public readonly ManualResetEventSlim Release = new();
        public readonly ManualResetEventSlim Asked = new();
        /// <summary>
        /// Written by the asking thread and read by the test's thread, hence volatile. It is -1
        /// until somebody asks.
        /// </summary>
        public volatile int AskedOnThread = -1;
        public bool IsNetworkReachable => true;

        /// <summary>
        /// Notes the thread before setting Asked, so a test that has waited for Asked reads the
        /// right id. It then blocks until released, or for 10 s at most so that a forgotten worker
        /// cannot hang for ever, and reports a failed lookup either way.
        /// </summary>
        public IPAddress? ResolveIPv4(string host, TimeSpan timeout, out string error)
        {
            AskedOnThread = System.Environment.CurrentManagedThreadId;
            Asked.Set();
            Release.Wait(TimeSpan.FromSeconds(10));
            error = "held";
            return null;
        }

        /// <summary>
        /// ResolveIPv4 yields no address in any case, so there is nothing to open a socket to, and
        /// a call here throws.
        /// </summary>
        public ITimeServerSocket Open() => throw new InvalidOperationException();
        /// <summary>
        /// Lets a worker that is still blocked in ResolveIPv4 go on. The test holds this object in
        /// a using declaration, so that happens even when an assertion fails.
        /// </summary>
        public void Dispose() => Release.Set();
    }

    [Fact]
    public void The_internet_time_is_asked_off_the_frame_loop_and_the_splash_goes_on_without_it()
    {
        using var held = new HeldTimeServer();
        PlatformServices.TimeServer = held;
        // The transport and the host name are both in place before the splash loads, so the query
        // it starts meets the held server.
        InternetTimeSettings.host = "time.example.net";
        SplashScreenManager splash = LoadSplash();
        StepSeconds(3.7f);

        // The splash reached its end while the query was still waiting for the network, on another thread. The frames
        // run far faster than real time, so the worker may only now be getting to its question.
        Assert.Equal(StartupScenes.GDPRScreen, splash.requestedScene);
        Assert.True(held.Asked.Wait(TimeSpan.FromSeconds(10)), "the time was never asked");
        Assert.NotEqual(System.Environment.CurrentManagedThreadId, held.AskedOnThread);
        // Release is set only when the test ends, so the fallback to the device clock is checked
        // without any answer having come from the network.
        Assert.True(Log.Contains("the device clock stands in"));
        Assert.False(GameGlobals.internetTimeKnown);
    }

    // ---- the consent screen ----

    [Fact]
    public void Consent_is_passed_on_only_after_OK_and_the_links_open_the_policy_and_the_terms()
    {
        Assert.True(SceneManager.LoadSceneNow(StartupScenes.GDPRScreen));
        var control = SceneObject.FindObjectOfType<GDPRScreenControl>()!;
        var ads = new SceneObject("AdManager").AddComponent<AdManager>();
        ads.InitializeAds();
        Assert.Null(Video.Consent); // the ads started before the player chose: no consent sent

        control.PrivacyPolicyButtonClicked();
        control.TermsAndConditionsButtonClicked();
        Assert.Equal(
            [ServiceSettings.Url(ServiceSettings.PrivacyPolicy)!, ServiceSettings.Url(ServiceSettings.TermsAndConditions)!], Urls.Opened);
        // The comparison above ties the opened addresses to the settings. These two checks also
        // limit what the settings may hold: https addresses, and no sharing link.
        Assert.All(Urls.Opened, u => Assert.StartsWith("https://", u));
        Assert.DoesNotContain(Urls.Opened, u => u.Contains("share", StringComparison.OrdinalIgnoreCase));

        control.GDPROkButtonClicked();
        Assert.Equal(1, Prefs.GetInt(AdManager.ConsentGivenKey));
        Assert.True(Video.Consent);
        // OK swaps the two contents of the same screen, so the player sees the loading content
        // until the next scene is up.
        Assert.False(control.gDPRContent!.ActiveSelf);
        Assert.True(control.loadingContent!.ActiveSelf);
        Assert.False(Prefs.HasKey(StartupScenes.GDPRDoneKey)); // the menu marks the screen done, not OK
        // One step is enough for the load that OK asked for to take effect.
        Runtime.Step(1);
        Assert.Equal(StartupScenes.LoadingScene, SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void The_OK_button_of_the_consent_screen_answers_a_click()
    {
        Assert.True(SceneManager.LoadSceneNow(StartupScenes.GDPRScreen));
        // Single throws when the name is missing or used twice. The click goes through the
        // button's own wiring, whereas the test above calls the handler directly.
        UiButton ok = SceneObject.FindObjectsOfType<UiButton>().Single(b => b.Name == "OK Button");
        ok.Click();
        Assert.Equal(1, Prefs.GetInt(AdManager.ConsentGivenKey));
    }

    // ---- the loading screen ----

    public static TheoryData<LevelType, int, int, string> Levels => new()
    {
        { LevelType.StoryMission, 14, 0, "0_SeaportTutorial" },
        { LevelType.StoryMission, 0, 0, "0_SeaportTutorial" },
        { LevelType.StoryMission, 15, 0, "1_RunwaySingle" },
        { LevelType.StoryMission, 16, 0, "1_RunwaySingle" },
        { LevelType.StoryMission, 17, 0, "Menu" },
        { LevelType.ConquerStrategicLocation, 1, 9, "9_InsectMountain" },
        { LevelType.ConquerStrategicLocation, 1, 10, "Menu" },
        { LevelType.ConvoyEscort, 2, 1, "1_RunwaySingle" },
        { LevelType.DefendOilWellLocation, 3, 5, "5_RunwayDouble" },
        { LevelType.None, 0, 3, "3_SeaportHighMountain" },
        { LevelType.BreakOutMission, 1, 0, "Menu" },
    };

    /// <summary>
    /// A row gives the level type, variant, island and expected scene. Story missions go by
    /// variant: 0 and 14 lead to the tutorial, 15 and 16 to the runway, and 17 falls back to the
    /// menu. The location, convoy and oil well rows go by island, as does type None with island 3.
    /// Island 10 and the break-out mission end in the menu.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_being_played_chooses_its_scene(LevelType type, int variant, int island, string scene) =>
        Assert.Equal(scene, LoadingSceneScript.ChooseTargetScene(new GameLevelData { levelType = type, variant = variant, stratLocId = island }, false, null));

    [Theory]
    [InlineData("MP_2_FishingVillage", "MP_2_FishingVillage")]
    [InlineData(null, "Menu")]
    [InlineData("", "Menu")]
    public void A_multiplayer_battle_loads_the_scene_the_menu_named(string? named, string scene)
    {
        // A story level is set as well, to show that in a multiplayer battle the named scene
        // decides and the level is not consulted.
        var story = new GameLevelData { levelType = LevelType.StoryMission, variant = 3 };
        Assert.Equal(scene, LoadingSceneScript.ChooseTargetScene(story, true, named));
        // The message must appear exactly when no scene was named: with a name both sides are
        // true, without one both are false.
        Assert.Equal(named is { Length: > 0 }, !Log.Contains("a multiplayer battle with no battle scene named"));
    }

    /// <summary>
    /// Counts the calls, so a test can tell one disconnect from none and from two.
    /// </summary>
    private sealed class FakeBridge : IRoomServiceBridge
    {
        public int Disconnects;
        public void DisconnectFromCorvex() => Disconnects++;
    }

    [Theory]
    [InlineData(false, null, 1)] // a single-player level, invitations off (absent reads 0): leave the room service
    [InlineData(false, 1, 0)]
    [InlineData(true, null, 0)] // a multiplayer battle keeps its connection
    public void Before_a_single_player_level_the_room_service_is_left_unless_invitations_are_on(bool multiplayer, int? inform, int disconnects)
    {
        var bridge = new FakeBridge();
        RoomServiceLink.manager = bridge;
        // With null the key stays unset, so that row tests a missing preference and not a stored
        // 0.
        if (inform is int v) Prefs.SetInt(StartupScenes.InformMPGameDuringSPKey, v);
        CombatServices.isMultiplayerGame = multiplayer;
        LoadingSceneScript.multiplayerLoadingSceneName = "MP_1_PortRoland";
        var script = new SceneObject("l").AddComponent<LoadingSceneScript>();
        // Called on a bare component with no loading scene and no frame stepped, so the disconnect
        // has to happen inside this call.
        script.LoadTargetScene();
        Assert.Equal(disconnects, bridge.Disconnects);
    }

    /// <summary>
    /// The stored number is wrapped into 0 to count - 1 to give the tip shown, and the next number
    /// is one further, wrapped again. With five tips, 7 shows 2 and stores 3. The C# remainder of
    /// -1 is -1, so a negative number needs more than a plain %. An empty list gives -1 and leaves
    /// the stored number as it was.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 4, 0)] // the fifth tip, then round to the first
    [InlineData(0, 5, 0, 1)]
    [InlineData(7, 5, 2, 3)] // stored by a longer list
    [InlineData(-1, 5, 4, 0)] // a damaged number
    [InlineData(3, 0, -1, 3)] // no tips: none shown
    public void Tips_take_turns_round_the_list(int lastTipNo, int count, int shown, int next) =>
        Assert.Equal((shown, next), LoadingSceneScript.NextTip(lastTipNo, count));

    /// <summary>
    /// Fill = half the elapsed share of 6 s plus half the load progress, where no progress counts
    /// as 0. The time share stops at 1, so 12 s with progress 0.5 gives 0.5 + 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(6f, null, 0.5f)]
    [InlineData(3f, null, 0.25f)]
    [InlineData(6f, 1f, 1f)]
    [InlineData(12f, 0.5f, 0.75f)]
    [InlineData(0f, 0f, 0f)]
    public void The_bar_fills_half_with_time_and_half_with_the_load(float seconds, float? progress, float fill) =>
        Assert.Equal(fill, LoadingSceneScript.LoadingBarFill(seconds, 6f, progress), 4);

    /// <summary>
    /// The steps lie at 0.25 and 0.75, and each limit belongs to the level above it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2499f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(0.7499f, 1)]
    [InlineData(0.75f, 2)]
    [InlineData(1f, 2)]
    public void Quality_follows_the_anti_aliasing_share(float aa, int level) => Assert.Equal(level, LoadingSceneScript.QualityLevelFor(aa));

    [Fact]
    public void The_loading_screen_shows_a_tip_loads_the_level_saves_and_takes_itself_down()
    {
        RegisterStub("4_SeaportBullHorn");
        PluginManager pm = StartServices();
        PlayerData p = GameGlobals.playerData!;
        p.currentlyPlayingLevel = new GameLevelData { levelType = LevelType.ConquerOilWellLocation, variant = 1, stratLocId = 4 };
        // Starting from the last tip makes this run cover the wrap: that tip is shown and 0 is
        // stored for next time.
        p.lastTipNo = StartupTerms.TipKeys.Length - 1;
        long saves = p.saveCounter;
        // 0.5 lies between the limits 0.25 and 0.75, so quality level 1 is expected below.
        GameGlobals.graphicsSettings!.antiAliasingQuality = 0.5f;

        Assert.True(SceneManager.LoadSceneNow(StartupScenes.LoadingScene));
        LoadingSceneScript script = SceneObject.FindObjectOfType<LoadingSceneScript>()!;
        Runtime.Step(1);
        Assert.Equal(Localization.Get(StartupTerms.TipKeys[^1]), script.tipsLabel!.Text);
        Assert.Equal(0, p.lastTipNo);
        Assert.Equal(1, QualitySettings.Level);

        StepSeconds(1f);
        Assert.Equal(StartupScenes.LoadingScene, SceneManager.ActiveScene!.Name);
        // With a six-second bar, as in the table above, one second of time alone fills about
        // 0.083. The upper limit leaves some room for load progress.
        Assert.InRange(script.loadingbarInner!.FillAmount, 0.05f, 0.2f);
        // The background shows the part not yet filled, so the two fills add up to 1.
        Assert.Equal(1f - script.loadingbarInner.FillAmount, script.loadingbarBG!.FillAmount, 4);

        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == "4_SeaportBullHorn", 200));
        // The screen outlives the switch for a moment: it needs these steps to save once, turn its
        // camera off and destroy itself.
        Runtime.Step(2);
        Assert.True(script.IsDestroyed);
        Assert.False(script.cam!.Enabled);
        Assert.Equal(saves + 1, p.saveCounter);
        Assert.Same(pm, PluginManager.manager);
    }

    [Fact]
    public void The_loading_screen_s_own_save_writes_the_record_as_it_stands()
    {
        StartServices();
        GameGlobals.playerData!.oil = 321;
        long counter = GameGlobals.playerData.saveCounter;
        new SceneObject("l").AddComponent<LoadingSceneScript>().SavePlayerData();
        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(PathOf(SaveFiles.PlayerDataFile)), out PlayerData? saved, out _));
        // The file holds the counter taken before the call, so this save does not raise it.
        Assert.Equal((321, counter), (saved!.oil, saved.saveCounter));
    }

    [Fact]
    public void Without_tips_or_a_services_object_the_level_still_loads()
    {
        RegisterStub(StartupScenes.Menu);
        // StartServices is not called here, so the loading screen finds neither a services object
        // nor a campaign record to save.
        Assert.True(SceneManager.LoadSceneNow(StartupScenes.LoadingScene));
        LoadingSceneScript script = SceneObject.FindObjectOfType<LoadingSceneScript>()!;
        // Emptied after the load but before the first step, which is when the script picks its
        // tip.
        script.tips = [];
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == StartupScenes.Menu, 400));
        Runtime.Step(2);
        Assert.Equal("", script.tipsLabel!.Text);
        Assert.True(Log.Contains("no services object, so the campaign record was not saved"));
    }

    [Fact]
    public void A_scene_not_in_the_build_is_said_on_screen_and_the_screen_stays_usable()
    {
        Host.Renders = true;
        // A battle scene the build does not have.
        CombatServices.isMultiplayerGame = true;
        LoadingSceneScript.multiplayerLoadingSceneName = "MP_9_NoSuchArea";
        Assert.True(SceneManager.LoadSceneNow(StartupScenes.LoadingScene));
        LoadingSceneScript script = SceneObject.FindObjectOfType<LoadingSceneScript>()!;
        StepSeconds(2.5f);

        Assert.Equal("MP_9_NoSuchArea", script.missingScene);
        Assert.True(Log.Contains("scene 'MP_9_NoSuchArea' is not part of this build yet"));
        Assert.Contains("\"MP_9_NoSuchArea\"", script.missingSceneLabel!.Text);
        Assert.True(script.missingScenePanel!.ActiveSelf);
        Assert.False(script.barObject!.ActiveSelf);
        UiFrame frame = UiRenderer.BuildFrame();
        // An active panel could still go undrawn, so the label is looked for among the items the
        // renderer is given.
        Assert.Contains(frame.Items, i => i.Widget == script.missingSceneLabel);

        // Its buttons work: the combat test, and quitting in order.
        UiButton[] buttons = SceneObject.FindObjectsOfType<UiButton>().ToArray();
        buttons.Single(b => b.Name == "Quit Button").Click();
        // Quitting only raises a request here and the host keeps stepping, which is why the other
        // button can still be tried afterwards.
        Assert.True(Runtime.QuitRequested);
        buttons.Single(b => b.Name == "Fallback Button").Click();
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == CombatTestScene.Name, 30));
    }
}
