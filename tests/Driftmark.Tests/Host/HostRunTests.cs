/*
 * Starts the game through Host.Run with command-line arguments and checks the exit code, the lines
 * on standard error and the saves left in DataDir. The private Run helper does this inside the
 * test process, so statics such as GameGlobals, PlatformServices and SceneManager can be inspected
 * once it returns. The signal test launches a separate process instead, because a signal sent to
 * this one would hit the test runner. Where a test needs a second start, it calls NewRun in
 * between and keeps the same folder, so the saves carry over. Some graphics checks go through
 * StartServices with a chosen device and leave the command line out.
 */
using System.Diagnostics;
using System.Formats.Nrbf;
using Driftmark.Engine;
using Driftmark.Game.Environment;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;
using Driftmark.Tests.Game.Environment;
using Driftmark.Tests.Game.State;

namespace Driftmark.Tests.Host;

/// <summary>Runs of the game through its own entry point, as a player's command line starts it.</summary>
public class HostRunTests : SaveTest
{
    /// <summary>
    /// Runs the game in this process and returns its exit code with what it wrote to standard
    /// error. Console.Error belongs to the whole process, so the old writer is put back in the
    /// finally block even when the run throws.
    /// </summary>
    private static (int Code, string Errors) Run(params string[] args)
    {
        TextWriter before = Console.Error;
        var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            // Tuple elements are evaluated left to right, so the text is collected only after the
            // run has ended.
            return (Driftmark.Host.Run(args), errors.ToString());
        }
        finally
        {
            Console.SetError(before);
        }
    }

    /// <summary>
    /// Checks a save twice: the root record of the .NET binary format must carry the bare class
    /// name, with no namespace in front of it, and the game's own reader must then accept the same
    /// bytes as a T.
    /// </summary>
    private static void AssertStoredForm<T>(string file, string className) where T : class
    {
        byte[] bytes = File.ReadAllBytes(SaveFiles.PathOf(file));
        using (var ms = new MemoryStream(bytes))
            Assert.Equal(className, ((ClassRecord)NrbfDecoder.Decode(ms)).TypeName.FullName);
        Assert.True(SaveRecordReader.TryRead(bytes, out T? _, out string error), $"{file}: {error}");
    }

    [Fact]
    public void The_game_proper_runs_on_the_desktops_own_platform_services()
    {
        // The test's own recording opener is in place before the run, which shows that the desktop
        // types found afterwards were put there by the run itself.
        Assert.IsType<RecordingUrlOpener>(PlatformServices.Urls);
        (int code, _) = Run("--headless", "--frames", "2", "--data-dir", DataDir);
        Assert.Equal(0, code);
        Assert.IsType<SystemUrlOpener>(PlatformServices.Urls);
        Assert.IsType<HttpWebRequests>(PlatformServices.Web);
        Assert.IsType<UdpTimeServerTransport>(PlatformServices.TimeServer);
    }

    [Fact]
    public void A_first_start_goes_from_the_splash_to_the_consent_screen_and_leaves_four_saves_a_second_start_reads()
    {
        (int code, string errors) = Run("--headless", "--frames", "260", "--data-dir", DataDir);
        Assert.Equal(0, code);
        // 260 frames are enough for the splash to play out and hand over to the consent screen.
        Assert.Equal(StartupScenes.GDPRScreen, SceneManager.ActiveScene!.Name);
        AssertStoredForm<PlayerData>(SaveFiles.PlayerDataFile, "PlayerData");
        AssertStoredForm<PlayerDataMultiplayer>(SaveFiles.PlayerDataMultiplayerFile, "PlayerDataMultiplayer");
        AssertStoredForm<GameplaySettings>(SaveFiles.GameplaySettingsFile, "GameplaySettings");
        AssertStoredForm<GraphicsSettings>(SaveFiles.GraphicsSettingsFile, "GraphicsSettings");
        // This line appears only when a save is missing; the second start below is checked for its
        // absence.
        Assert.Contains("No save file '/PlayerDataInfo.dat' yet; creating it", errors);
        Assert.Contains("Campaign saved at quit", errors);
        Assert.Contains("Driftmark stopped", errors);
        // Both records are read before the second start, which saves over the player file; the
        // later assertions compare against these copies.
        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(PathOf(SaveFiles.PlayerDataFile)), out PlayerData? first, out _));
        Assert.True(SaveRecordReader.TryRead(File.ReadAllBytes(PathOf(SaveFiles.PlayerDataMultiplayerFile)), out PlayerDataMultiplayer? mp, out _));
        Assert.Equal(1, first!.saveCounter); // saved once, at quit
        Assert.InRange(first.gameTime, 4.0, 4.6); // 260 frames of play time

        NewRun();
        (code, errors) = Run("--headless", "--frames", "10", "--data-dir", DataDir);
        Assert.Equal(0, code);
        Assert.DoesNotContain("No save file", errors);
        Assert.Equal(mp!.playerNickName, GameGlobals.multiplayerData!.playerNickName); // read back, not made anew
        // The counter goes from 1 to 2, because the second start loads the first one's count and
        // adds its own save at quit.
        Assert.Equal(2, GameGlobals.playerData!.saveCounter);
        // Play time adds up across starts: ten frames of a sixtieth of a second are about 0.17, so
        // the range fits only if the second start carried on from the first one's total.
        Assert.InRange(GameGlobals.playerData.gameTime, first.gameTime + 0.1, first.gameTime + 0.2);
    }

    /// <summary>
    /// Ten frames reach the consent screen here, where the test with the full splash allows 260.
    /// </summary>
    [Fact]
    public void Skipping_the_splash_reaches_the_consent_screen_in_a_few_frames()
    {
        Assert.Equal(0, Run("--headless", "--skip-splash", "--frames", "10", "--data-dir", DataDir).Code);
        Assert.Equal(StartupScenes.GDPRScreen, SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void A_level_with_no_layout_is_refused_at_the_command_line_with_what_there_is()
    {
        (int code, string errors) = Run("--headless", "--frames", "5", "--data-dir", DataDir, "--level", "1:None:1");
        Assert.Equal(Driftmark.Host.ExitUsage, code);
        // Standard error can hold other lines, so the refusal is found by its prefix; First throws
        // if there is none.
        string line = errors.Split('\n').First(l => l.StartsWith("Driftmark: --level", StringComparison.Ordinal));
        Assert.Contains("island 1 has no None variant 1; there is 1:ConquerStrategicLocation:1", line);
        // The level flag writes its mission into the campaign save, so a missing file shows that
        // the level was checked before anything was stored.
        Assert.False(File.Exists(PathOf(SaveFiles.PlayerDataFile)), "a refused level was written into the save");
    }

    [Fact]
    public void A_data_folder_that_is_a_file_or_lies_under_one_is_refused_with_its_own_code()
    {
        // An ordinary file stands where a folder is expected. It is passed first as the data
        // folder itself and then as the parent of one; both give the same exit code, but the
        // messages differ.
        string file = Path.Combine(DataDir, "a-file");
        File.WriteAllText(file, "x");
        (int code, string errors) = Run("--headless", "--frames", "1", "--data-dir", file);
        Assert.Equal(Driftmark.Host.ExitDataDir, code);
        Assert.Contains("is a file, not a folder", errors);

        (code, errors) = Run("--headless", "--frames", "1", "--data-dir", Path.Combine(file, "inside"));
        Assert.Equal(Driftmark.Host.ExitDataDir, code);
        Assert.Contains("cannot be written", errors);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_has_its_own_code_and_opens_no_window()
    {
        // The screenshot path lies under an ordinary file, so it can never be created. The run is
        // not headless, so getting the screenshot code rather than the no-window code, even on a
        // machine without a display, shows that the path is checked before a window is tried.
        string file = Path.Combine(DataDir, "a-file");
        File.WriteAllText(file, "x");
        (int code, string errors) = Run("--frames", "1", "--data-dir", DataDir, "--screenshot", Path.Combine(file, "shot.png"));
        Assert.Equal(Driftmark.Host.ExitScreenshot, code);
        Assert.Contains("the screenshot cannot be saved", errors);

        // An existing folder given as the screenshot file is refused with the same code.
        Assert.Equal(Driftmark.Host.ExitScreenshot, Run("--frames", "1", "--data-dir", DataDir, "--screenshot", DataDir).Code);
    }

    [Fact]
    public void A_display_that_is_named_but_not_there_gives_the_one_line_message_and_code_3()
    {
        // The variable belongs to the whole process and is restored in the finally block; setting
        // it to null removes it, so a variable that was unset ends up unset again.
        string? display = System.Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            System.Environment.SetEnvironmentVariable("DISPLAY", ":77");
            (int code, string errors) = Run("--frames", "1", "--data-dir", DataDir);
            Assert.Equal(Driftmark.Host.ExitNoWindow, code);
            // The display's name is expected in the message only on Linux; the exit code must
            // match on every system.
            if (OperatingSystem.IsLinux()) Assert.Contains("':77'", errors);
            // With a filter, Assert.Single fails on no match as well as on two, so exactly one
            // line may carry the program's prefix.
            Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Driftmark:", StringComparison.Ordinal));
        }
        finally
        {
            System.Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_list_of_scenes()
    {
        (int code, string errors) = Run("--headless", "--scene", "NoSuchScene", "--data-dir", DataDir);
        Assert.Equal(Driftmark.Host.ExitNoScene, code);
        Assert.Contains("Splash", errors);
    }

    /// <summary>
    /// Each row pairs the name that the kill command takes, without SIG, with the reason the log
    /// must give for stopping.
    /// </summary>
    [Theory]
    [InlineData("TERM", "a termination signal (SIGTERM)")]
    [InlineData("INT", "Ctrl+C (SIGINT)")]
    public void A_signal_runs_the_orderly_quit(string signal, string reason)
    {
        // The test depends on the Unix kill command, so on Windows it returns at once and checks
        // nothing.
        if (OperatingSystem.IsWindows()) return;
        string dll = typeof(Driftmark.Host).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // No frame count is passed, so the run does not reach a set end before the signal arrives.
        foreach (string a in new[] { dll, "--headless", "--data-dir", DataDir }) start.ArgumentList.Add(a);
        using Process game = Process.Start(start)!;
        // The output handler runs on other threads than the test, hence a concurrent queue for the
        // lines and an event to announce the first frame.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var started = new ManualResetEventSlim();
        game.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data == null) return;
            lines.Enqueue(e.Data);
            // The signal is held back until a frame has been drawn, so it meets a running game and
            // not a process that is still starting.
            if (e.Data.Contains("First frame drawn", StringComparison.Ordinal)) started.Set();
        };
        game.BeginErrorReadLine();
        // Nothing looks at standard output, but it is redirected, and a pipe that nobody drains
        // can fill up and block the game.
        game.BeginOutputReadLine();
        try
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "the game did not start: " + string.Join("\n", lines));
            using (Process kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
                kill.WaitForExit();
            Assert.True(game.WaitForExit(30_000), "the game did not stop");
            // The wait with a timeout can return before the last output lines have been handed
            // over. This one also waits for the streams to end; without it, "Driftmark stopped"
            // could be missing from the log.
            game.WaitForExit();
        }
        finally
        {
            // Reached with the game still alive only when a step above failed; the process must
            // not outlive the test.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        // Zero means that the game ended by its own quit path; a process killed by the signal
        // would report another code.
        Assert.Equal(0, game.ExitCode);
        string log = string.Join("\n", lines);
        Assert.Contains("Driftmark stopping: " + reason, log);
        Assert.Contains("Campaign saved at quit", log);
        Assert.Contains("Driftmark stopped", log);
    }

    [Fact]
    public void A_start_without_a_window_leaves_the_graphics_tier_unmeasured_and_the_next_windowed_start_measures()
    {
        // The graphics device is remembered statically, so one seen by an earlier test must be
        // dropped first.
        DesktopDeviceInfo.ForgetGraphicsDevice();
        PlatformServices.Device = new DesktopDeviceInfo(); // no window: the driver was never asked for its GPU
        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", DataDir).Code);
        GraphicsSettings first = SaveFiles.Load<GraphicsSettings>(SaveFiles.GraphicsSettingsFile, out _)!;
        Assert.True(first.IsUnmeasured);
        Assert.Equal(WaterSetting.LowQualityWater, first.waterSetting); // the lowest tier for that run

        // A windowed start in the same folder can see its GPU, and measures.
        NewRun();
        PlatformServices.Device = new FakeDevice(DevicePlatform.Desktop, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 0, 8192);
        StartServices();
        Assert.Equal(DesktopGpuRule.HardwareScore, GameGlobals.graphicsSettings!.threeDMarkIceStormGPUScore);
        // The score is checked in memory and again in the file, since later starts depend on the
        // stored one.
        Assert.Equal(DesktopGpuRule.HardwareScore, SaveFiles.Load<GraphicsSettings>(SaveFiles.GraphicsSettingsFile, out _)!.threeDMarkIceStormGPUScore);

        // Measured once: later starts, with a window or without, keep the file (and what the settings screen changed in it).
        GameGlobals.graphicsSettings.fishOn = false;
        Driftmark.Game.Services.PluginManager.manager!.SaveGraphicSettings();
        // One later start sees a different GPU and the other sees none. Both must still find the
        // first score and the fish switched off, so neither measures again nor replaces the file.
        foreach (IDeviceInfo device in new IDeviceInfo[] { new FakeDevice(DevicePlatform.Desktop, "Another GPU", 1, 1), new DesktopDeviceInfo() })
        {
            NewRun();
            PlatformServices.Device = device;
            StartServices();
            Assert.Equal(DesktopGpuRule.HardwareScore, GameGlobals.graphicsSettings!.threeDMarkIceStormGPUScore);
            Assert.False(GameGlobals.graphicsSettings.fishOn);
        }
    }

    [Fact]
    public void A_start_that_cannot_see_its_gpu_keeps_an_unmeasured_graphics_file_as_it_is()
    {
        // The null is the GPU name: this device cannot tell what it draws with.
        PlatformServices.Device = new FakeDevice(DevicePlatform.Desktop, null, 0, 8192);
        StartServices();
        Assert.True(GameGlobals.graphicsSettings!.IsUnmeasured);
        GameGlobals.graphicsSettings.shadowsOn = true; // changed on the settings screen
        Driftmark.Game.Services.PluginManager.manager!.SaveGraphicSettings();
        NewRun();
        StartServices();
        // The file is still unmeasured at the second start, yet the changed setting survives, so
        // being unmeasured is no reason to write a fresh file over it.
        Assert.True(GameGlobals.graphicsSettings!.shadowsOn);
    }

    [Fact]
    public void A_mission_started_with_the_level_flag_saves_the_campaign_at_quit()
    {
        (int code, string errors) = Run("--headless", "--level", "1:ConquerStrategicLocation:1", "--frames", "20", "--data-dir", DataDir);
        Assert.Equal(0, code);
        Assert.Contains("Campaign saved at quit", errors);
        // Loaded from disk and not taken from GameGlobals, so the checks below see what the quit
        // really stored.
        PlayerData saved = SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out _)!;
        Assert.Equal(2, saved.saveCounter); // written once by the flag and once at quit
        Assert.Equal(LevelType.ConquerStrategicLocation, saved.currentlyPlayingLevel.levelType);
    }
}
