using System.Diagnostics;
using Driftmark;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Rendering;
using Driftmark.Game;
using Driftmark.Platform;

return Host.Run(args);

namespace Driftmark
{
    /// <summary>The window host: flags, the window, and the frame loop.</summary>
    internal static class Host
    {
        public const int ExitOk = 0;
        public const int ExitUsage = 2;
        public const int ExitNoWindow = 3;
        public const int ExitNoScene = 4;

        public static int Run(string[] args)
        {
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
            Log.ToConsole = true;

            GameScenes.RegisterAll();
            string first = options.Level != null ? Game.Battle.LevelLaunch.PrepareSave(options.Level) : options.Scene ?? GameScenes.FirstScene;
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
                backend = WindowBackend.TryOpen(1280, 720, "Driftmark", out string why);
                if (backend == null)
                {
                    Console.Error.WriteLine("Driftmark: " + why + ".");
                    return ExitNoWindow;
                }
                // The driver names its GPU only while a window's context is current; the graphics tier needs it.
                DesktopDeviceInfo.ReadGraphicsDevice();
            }

            // Sound needs no window, but a headless run stays silent so it repeats the same everywhere.
            IAudioBackend audio = options.Headless ? new HeadlessAudio() : AudioDevice.Open();
            AudioSystem.Backend = audio;

            int code = Loop(backend, first, options);
            AudioSystem.Backend = new HeadlessAudio();
            audio.Dispose();
            backend.Dispose();
            return code;
        }

        private static int Loop(IRenderBackend backend, string firstScene, HostOptions options)
        {
            Input.Backend = backend.Input;
            Time.TargetFrameRate = 60;
            SceneManager.LoadScene(firstScene);
            Log.Info($"Driftmark starting at scene '{firstScene}' ({backend.Name})");

            var clock = Stopwatch.StartNew();
            double last = 0;
            int frame = 0;
            bool headless = backend is HeadlessBackend;
            bool screenshotOk = true;
            while (!Runtime.QuitRequested && !backend.CloseRequested)
            {
                frame++;
                bool lastFrame = options.Frames is int n && frame >= n;
                if (lastFrame && options.Screenshot != null) backend.RequestScreenshot(options.Screenshot);

                double now = clock.Elapsed.TotalSeconds;
                // Headless frames are exactly one 60th of a second so runs repeat; windowed ones follow the clock.
                float dt = headless ? 1f / 60f : (float)(now - last);
                last = now;

                Runtime.SetPaused(backend.Minimized);
                Runtime.Frame(dt, backend.Render);

                if (lastFrame)
                {
                    if (options.Screenshot != null) screenshotOk = backend.ScreenshotSaved;
                    break;
                }
                if (headless && options.Frames == null) Thread.Sleep(16);
            }
            Runtime.NotifyQuit();
            Prefs.SaveIfChanged();
            Log.Info("Driftmark stopped");
            return screenshotOk || headless ? ExitOk : ExitNoWindow;
        }
    }
}
