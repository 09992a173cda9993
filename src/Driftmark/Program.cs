using System.Diagnostics;
using System.Runtime.InteropServices;
using Driftmark;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Rendering;
using Driftmark.Game;
using Driftmark.Game.Services;
using Driftmark.Platform;
using Driftmark.RoomService.Client;

return Host.Run(args);

namespace Driftmark
{
    /// <summary>The window host: flags, the checks before a window opens, the frame loop and the orderly quit.</summary>
    internal static class Host
    {
        public const int ExitOk = 0;
        public const int ExitUsage = 2;
        public const int ExitNoWindow = 3;
        public const int ExitNoScene = 4;
        public const int ExitDataDir = 5;
        public const int ExitScreenshot = 6;

        /// <summary>Written once the first frame showing the first scene has been drawn, with the milliseconds since the process started.</summary>
        public const string FirstFrameLine = "First frame drawn";

        /// <summary>Why the loop is to stop, when a signal asked; set off the game thread.</summary>
        private static volatile string? _stopSignal;

        public static int Run(string[] args)
        {
            // The vessel classes take longest of the content to read, and the console's writer a while to set up (its
            // encoding is looked up): both start before anything else.
            GameScenes.BeginContentLoading();
            _ = Task.Run(() => Console.Error.Flush());
            HostOptions? options = HostOptions.Parse(args, out string error);
            if (options == null)
            {
                Console.Error.WriteLine("Driftmark: " + error);
                Console.Error.WriteLine(HostOptions.Usage);
                return ExitUsage;
            }
            if (options.Help)
            {
                Console.WriteLine(HostOptions.Usage);
                return ExitOk;
            }
            if (options.DataDir != null) AppPaths.Override(options.DataDir);
            if (!DataFolderUsable(AppPaths.DataDir, out string dataWhy))
            {
                Console.Error.WriteLine($"Driftmark: {dataWhy}; nothing could be saved or logged there. Choose another folder with --data-dir.");
                return ExitDataDir;
            }
            string? screenshot = null;
            if (options.Screenshot != null)
            {
                if (options.Headless)
                {
                    Console.Error.WriteLine("Driftmark: --screenshot needs a window; no picture is saved in a --headless run.");
                }
                else if (!ScreenshotWritable(options.Screenshot, out screenshot, out string shotWhy))
                {
                    Console.Error.WriteLine($"Driftmark: the screenshot cannot be saved: {shotWhy}.");
                    return ExitScreenshot;
                }
            }
            bool wasToConsole = Log.ToConsole;
            Log.ToConsole = true;
            try
            {
                return RunGame(options, screenshot);
            }
            finally
            {
                Log.ToConsole = wasToConsole;
            }
        }

        private static int RunGame(HostOptions options, string? screenshot)
        {
            // The game proper opens the browser and asks servers on the internet; a headless host records instead.
            PlatformServices.UseDesktop();
            if (options.Vessel != null)
            {
                if (!Enum.TryParse(options.Vessel, out Driftmark.Game.State.VesselClass vesselClass) || vesselClass == Driftmark.Game.State.VesselClass.None ||
                    !Enum.IsDefined(vesselClass))
                {
                    Console.Error.WriteLine($"Driftmark: there is no vessel class called '{options.Vessel}'");
                    return ExitUsage;
                }
                Driftmark.Game.Demo.VesselModelTestScene.firstClass = vesselClass;
            }
            // A mission asked for on the command line goes into the campaign save, and its island is the first scene.
            string first = options.Level != null ? Game.Battle.LevelLaunch.PrepareSave(options.Level)
                : options.Area != null ? Game.Battle.LevelLaunch.PrepareAreaPreview(options.Area, options.AreaSpawnSet)
                : options.Battle != null ? Game.Multiplayer.BattleLaunch.Prepare(options.Battle, options.BattleSize, options.BattleNick)
                : options.Scene ?? GameScenes.FirstScene;
            Task content = GameScenes.RegisterAllInBackground(first);
            // The room-service client is only made here (nothing connects yet), so it is made while the window opens.
            bool ownRooms = PlatformServices.Rooms == null;
            Task<RoomClient>? roomClient = ownRooms ? Task.Run(() => RoomClient.CreateDefault(Game.Multiplayer.MultiplayerManager.WriteRoomServiceLog)) : null;
            SplashScreenManager.skipTiming = options.SkipSplash;
            DeveloperMode.Enabled = options.Developer || DeveloperMode.Enabled;
            if (!SceneManager.IsRegistered(first))
            {
                Console.Error.WriteLine($"Driftmark: there is no scene called '{first}'. Scenes: {string.Join(", ", SceneManager.RegisteredScenes.Order())}");
                return ExitNoScene;
            }

            IRenderBackend? backend;
            if (options.Headless)
            {
                backend = new HeadlessBackend();
            }
            else
            {
                // The window library takes the process down when a display it was given is not there: ask first.
                if (!DisplayProbe.CanOpenWindow(out string displayWhy))
                {
                    Console.Error.WriteLine("Driftmark: " + displayWhy + ".");
                    return ExitNoWindow;
                }
                backend = WindowBackend.TryOpen(1280, 720, "Driftmark", out string why);
                if (backend == null)
                {
                    Console.Error.WriteLine("Driftmark: " + why + ".");
                    return ExitNoWindow;
                }
                // The driver names its GPU only while a window's context is current; the graphics tier needs it.
                DesktopDeviceInfo.ReadGraphicsDevice();
            }

            // The art and content were prepared while the window opened; the first frame needs them. Meanwhile the
            // widgets' fonts go to the window.
            if (!options.Headless) WindowBackend.PrepareWidgets();
            GameScenes.FinishRegistration(content);
            Log.Info($"Start-up: window and content ready {SinceLaunch():0} ms after launch");
            // Sound needs no window, but a headless run stays silent so it repeats the same everywhere.
            IAudioBackend audio = options.Headless ? new HeadlessAudio() : AudioDevice.Open();
            AudioSystem.Backend = audio;

            // The room service for online battles: loopback (serving rooms in this game when nothing answers) unless
            // DRIFTMARK_ROOM_SERVER names a server. Closed at the end, which ends the rooms this game served.
            if (roomClient != null) PlatformServices.Rooms ??= roomClient.GetAwaiter().GetResult();

            _stopSignal = null;
            using PosixSignalRegistration sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
            using PosixSignalRegistration sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
            int code;
            try
            {
                code = Loop(backend, first, options, screenshot);
            }
            finally
            {
                SaveWriter.Flush(); // an orderly quit has flushed it already; a loop that failed has not
                if (ownRooms) CloseRooms();
                AudioSystem.Backend = new HeadlessAudio();
                audio.Dispose();
                backend.Dispose();
            }
            return code;
        }

        /// <summary>Leaves the room service as asked for (the bridge hears why), then closes it and any rooms it served.</summary>
        private static void CloseRooms()
        {
            if (PlatformServices.Rooms is not { } rooms) return;
            rooms.Disconnect();
            rooms.Service();
            rooms.Dispose();
            PlatformServices.Rooms = null;
        }

        /// <summary>Ctrl+C and a termination signal end the loop like closing the window does, so the quit runs in order.</summary>
        private static void OnStopSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            _stopSignal = context.Signal == PosixSignal.SIGINT ? "Ctrl+C (SIGINT)" : "a termination signal (SIGTERM)";
        }

        private static int Loop(IRenderBackend backend, string firstScene, HostOptions options, string? screenshot)
        {
            Input.Backend = backend.Input;
            Time.TargetFrameRate = 60;
            Log.Info($"Driftmark starting at scene '{firstScene}' ({backend.Name})");
            // Built before the loop, so the very first frame shows it.
            SceneManager.LoadSceneNow(firstScene);
            Log.Info($"Start-up: scene '{firstScene}' built {SinceLaunch():0} ms after launch");
            if (options.TutorialPlayer != null)
            {
                // The tutorial player's own input stands in for the window's mouse and keys.
                var scripted = new ScriptedInput();
                Input.Backend = scripted;
                Game.Battle.TutorialPlayer.Create(scripted, options.TutorialPlayer, out _);
                Log.Info("The tutorial player answers the story levels" + (options.TutorialPlayer.Length > 0 ? $", holding at {options.TutorialPlayer}" : ""));
            }
            if (options.BattlePlayer != null)
            {
                // The battle player's own input stands in for the window's mouse and keys.
                var scripted = new ScriptedInput();
                Input.Backend = scripted;
                Game.Battle.BattlePlayer.Create(scripted, options.BattlePlayer, options.BattleShots, options.BattleRecord);
                Log.Info($"The battle player plays the battle by the plan '{options.BattlePlayer}'");
            }

            var clock = Stopwatch.StartNew();
            double last = 0;
            int frame = 0;
            bool headless = backend is HeadlessBackend;
            bool screenshotOk = true;
            bool firstSceneShown = false;
            string reason = "the game asked to quit";
            while (true)
            {
                if (Runtime.QuitRequested) break;
                if (backend.CloseRequested) { reason = "the window was closed"; break; }
                if (_stopSignal is { } signal) { reason = signal; break; }
                frame++;
                bool lastFrame = options.Frames is int n && frame >= n;
                if (lastFrame && screenshot != null) RequestScreenshot(backend, screenshot);
                else if (!headless && Runtime.TakePendingScreenshot() is { } asked) RequestScreenshot(backend, asked);

                double now = clock.Elapsed.TotalSeconds;
                // Headless frames are exactly one 60th of a second so runs repeat; windowed ones follow the clock.
                float dt = headless ? 1f / 60f : (float)(now - last);
                last = now;

                Runtime.SetPaused(backend.Minimized);
                bool showsFirstScene = !firstSceneShown && SceneManager.ActiveScene?.Name == firstScene;
                Runtime.Frame(dt, backend.Render);
                if (showsFirstScene)
                {
                    firstSceneShown = true;
                    LogFirstFrame();
                }

                if (lastFrame)
                {
                    if (screenshot != null) screenshotOk = backend.ScreenshotSaved;
                    reason = $"{frame} frames were run";
                    break;
                }
                // A headless run keeps to real time unless told to run faster (a battle of scripted players in a test).
                if (headless && options.Frames == null) PaceHeadlessFrame(clock, frame, options.Pace);
            }
            Log.Info($"Driftmark stopping: {reason}");
            // Quitting in order: every component hears of it (the services object saves the campaign; a mission
            // started with --level has none, so it is saved here), then preferences, then the background writer.
            Runtime.NotifyQuit();
            if (options.Level != null) Game.Battle.LevelLaunch.SaveAtQuit();
            Prefs.SaveIfChanged();
            // What the battle left to the background writer is on the disk before the game goes.
            SaveWriter.Flush();
            Log.Info("Driftmark stopped");
            if (!screenshotOk)
            {
                Console.Error.WriteLine($"Driftmark: the screenshot could not be written to {screenshot}.");
                return ExitScreenshot;
            }
            return ExitOk;
        }

        /// <summary>Waits until this frame's turn: frames of a sixtieth of a second, run <paramref name="pace"/> times as fast as real time.</summary>
        private static void PaceHeadlessFrame(Stopwatch clock, int frame, double pace)
        {
            double due = frame / (60.0 * pace);
            double wait = due - clock.Elapsed.TotalSeconds;
            // A run that fell behind (a slow frame, a loaded machine) goes on at once instead of sleeping.
            if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(wait, 0.1)));
        }

        private static void RequestScreenshot(IRenderBackend backend, string path)
        {
            try
            {
                backend.RequestScreenshot(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Screenshot could not be prepared at {path}: {ex.Message}");
            }
        }

        private static void LogFirstFrame() => Log.Info($"{FirstFrameLine} {SinceLaunch():0} ms after launch");

        /// <summary>Milliseconds since the process started, for the start-up lines of the log.</summary>
        private static double SinceLaunch() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

        /// <summary>The data folder exists (or can be made) as a folder and takes a file; else why not.</summary>
        internal static bool DataFolderUsable(string dir, out string why)
        {
            why = "";
            try
            {
                if (File.Exists(dir))
                {
                    why = $"the data folder '{dir}' is a file, not a folder";
                    return false;
                }
                WriteProbe(dir);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                why = $"the data folder '{dir}' cannot be written ({ex.Message})";
                return false;
            }
        }

        /// <summary>Makes the folder if need be and writes and removes a file in it; throws when either cannot be done.</summary>
        private static void WriteProbe(string dir)
        {
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, $".driftmark-write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }

        /// <summary>The screenshot's full path when its folder can take the file; else why not.</summary>
        internal static bool ScreenshotWritable(string file, out string? fullPath, out string why)
        {
            fullPath = null;
            why = "";
            try
            {
                string path = Path.GetFullPath(file);
                if (Directory.Exists(path))
                {
                    why = $"'{path}' is a folder";
                    return false;
                }
                string dir = Path.GetDirectoryName(path) ?? ".";
                if (File.Exists(dir))
                {
                    why = $"'{dir}' is a file, not a folder";
                    return false;
                }
                WriteProbe(dir);
                fullPath = path;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                why = $"'{file}' cannot be written ({ex.Message})";
                return false;
            }
        }
    }
}
