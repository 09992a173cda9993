using System.Diagnostics;
using System.Globalization;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Game;
using Driftmark.Game.Battle;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Bench;

/// <summary>
/// What saving costs. First the campaign record's encoding and decoding; then every save path as the game writes it
/// (temporary file flushed to the disk, renamed into place, folder synced), each in turns with the same write without
/// the folder sync and without any sync, so the syncs' share shows as a ratio from the same run; then a battle on the
/// first island, headless or in a window, where frames that carry one of the battle's saves (the gameplay-settings
/// toggle, the preferences written at set-up, the campaign save at the level's end), written on the frame or as the
/// game makes them (copied on the frame, written by the background writer), alternate with plain frames and are
/// weighed against the median plain frame. Options: --window (draw the battle in a 1280x720 window: run under
/// xvfb-run), --frames N (plain frames measured, default 900), --dir DIR (the data folder: its file system decides
/// what a sync costs; default a new folder under the system's temporary folder).
/// </summary>
internal static class SavesBench
{
    /// <summary>The 1.5x rule: a frame that saves may cost this much of the median frame before saves leave the frame.</summary>
    private const double FrameBudget = 1.5;

    public static int Run(string[] args)
    {
        string? dirArg = OptionValue(args, "--dir");
        string dir = dirArg != null ? Path.GetFullPath(dirArg) : Path.Combine(Path.GetTempPath(), "driftmark-bench-saves-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        AppPaths.Override(dir);
        try
        {
            Console.WriteLine($"saves: data folder {dir}");
            Codec();
            SavePaths(dir);
            return BattleFrames(dir, args.Contains("--window"), int.TryParse(OptionValue(args, "--frames"), out int n) && n > 0 ? n : 900);
        }
        finally
        {
            FileSystem.Current = OsFileSystem.Instance;
            AppPaths.Override(null);
            if (dirArg == null)
                try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string? OptionValue(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static void Codec()
    {
        PlayerData record = Build(200, 200);
        byte[] bytes = NrbfWriter.Write(record);
        Console.WriteLine($"saves: a large campaign record (200 vessels, 200 historic levels) is {bytes.Length:N0} bytes");
        Report("encode", Time(300, () => NrbfWriter.Write(record)));
        Report("decode", Time(300, () =>
        {
            if (!SaveRecordReader.TryRead(bytes, out PlayerData? _, out string error)) throw new InvalidOperationException(error);
        }));
        SaveFiles.SavePlayerData(record);
        Report("load file", Time(300, () =>
        {
            if (SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out _) == null) throw new InvalidOperationException("load failed");
        }));
    }

    /// <summary>The operating system's files with the folder sync, or every sync, left out: the anchors the saves are weighed against.</summary>
    private sealed class FewerSyncs(bool flushFiles) : IFileSystem
    {
        private readonly IFileSystem _os = OsFileSystem.Instance;
        public bool FileExists(string path) => _os.FileExists(path);
        public bool DirectoryExists(string path) => _os.DirectoryExists(path);
        public long FileLength(string path) => _os.FileLength(path);
        public byte[] ReadAllBytes(string path) => _os.ReadAllBytes(path);
        public bool CreateDirectory(string path) => _os.CreateDirectory(path);
        public void WriteFile(string path, ReadOnlySpan<byte> bytes, bool flushToDisk) => _os.WriteFile(path, bytes, flushToDisk && flushFiles);
        public void Move(string from, string to) => _os.Move(from, to);
        public void Delete(string path) => _os.Delete(path);
        public void SyncFolder(string path) { }
    }

    private static void SavePaths(string dir)
    {
        PlayerData large = Build(200, 200), usual = Build(12, 30);
        var multiplayer = new PlayerDataMultiplayer { playerNickName = "Player_1234", chosenGameArea = GameArea.FishingVillage };
        var gameplay = new GameplaySettings { audioOn = true, deckGunFiringRecoil = true, deckGunTargetSnapping = true };
        var graphics = new GraphicsSettings { graphicsCardName = "llvmpipe (LLVM 15.0.6, 256 bits)", threeDMarkIceStormGPUScore = 0 };
        var notifications = new DesktopNotificationCenter();
        var cloud = new FolderSavedGameClient(() => true);
        var cloudGame = new SavedGameMetadata { Name = PluginManager.CloudSavePlayerFileName };
        byte[] cloudBytes = NrbfWriter.Write(usual);
        var journal = new GrantedPurchases();
        int n = 0;
        var paths = new (string Name, Action Save)[]
        {
            ("campaign, large record", () => SaveFiles.SavePlayerData(large)),
            ("campaign, usual record", () => SaveFiles.SavePlayerData(usual)),
            ("multiplayer record", () => SaveFiles.Save(SaveFiles.PlayerDataMultiplayerFile, multiplayer)),
            ("gameplay settings", () => SaveFiles.Save(SaveFiles.GameplaySettingsFile, gameplay)),
            ("graphics settings", () => SaveFiles.Save(SaveFiles.GraphicsSettingsFile, graphics)),
            ("preferences", () => { Prefs.SetInt("SPGameCount", n++); Prefs.Save(); }),
            ("notifications file", () => notifications.CancelScheduled(notifications.Schedule(new LocalNotification("t", "x", "large_icon", DateTime.Now.AddDays(1)), "0"))),
            ("granted purchases", () => journal.Record("desktop-" + n++, PluginManager.drumsOfOil, n)),
            ("cloud pair (data and time)", () => cloud.CommitUpdate(cloudGame, TimeSpan.FromSeconds(n++), "bench", cloudBytes, (_, _) => { })),
        };
        var variants = new (string Name, IFileSystem Fs)[] { ("as saved", OsFileSystem.Instance), ("no folder sync", new FewerSyncs(true)), ("no sync", new FewerSyncs(false)) };
        Console.WriteLine("saves: each save path with its syncs, in turns with the same write without the folder sync and without any sync");
        foreach ((string name, Action save) in paths)
        {
            var times = variants.Select(_ => new List<double>()).ToArray();
            for (int round = 0; round < 8; round++) save(); // folders, backups and the compiler settled
            for (int round = 0; round < 60; round++)
                for (int v = 0; v < variants.Length; v++)
                {
                    int turn = (v + round) % variants.Length; // the order of the turns rotates, so none always goes first
                    FileSystem.Current = variants[turn].Fs;
                    long t0 = Stopwatch.GetTimestamp();
                    save();
                    times[turn].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            FileSystem.Current = OsFileSystem.Instance;
            double full = Median(times[0]), noFolder = Median(times[1]), none = Median(times[2]);
            Console.WriteLine($"  {name,-28} median {F(full)} ms (p95 {F(Percentile(times[0], 0.95))}, max {F(times[0].Max())}); " +
                              $"without the folder sync {F(noFolder)} ms ({full / noFolder:0.00}x), without any sync {F(none)} ms ({full / none:0.00}x)");
        }
    }

    private static int BattleFrames(string dir, bool window, int plainFrames)
    {
        IRenderBackend backend;
        HeadlessHost? host = null;
        if (window)
        {
            IRenderBackend? opened = WindowBackend.TryOpen(1280, 720, "Driftmark saves bench", 0, false, out string why);
            if (opened == null)
            {
                Console.Error.WriteLine("saves: no window: " + why);
                return 3;
            }
            backend = opened;
            Input.Backend = backend.Input;
            DesktopDeviceInfo.ReadGraphicsDevice();
        }
        else
        {
            host = new HeadlessHost(dir, render: true);
            backend = host.Picture;
        }
        try
        {
            void Frame() => Runtime.Frame(1f / 60f, backend.Render);
            GameScenes.RegisterAll();
            // The battle as the game plays it: the services object from the start, a mission of island 1 with two vessels.
            PluginManager services = new SceneObject("PluginManager").AddComponent<PluginManager>();
            Frame();
            PlayerData campaign = GameGlobals.playerData!;
            campaign.currentlyPlayingLevel = new GameLevelData { stratLocId = 1, levelType = LevelType.ConquerStrategicLocation, variant = 1 };
            campaign.playerFleetForLevel.Clear();
            foreach (VesselClass c in LevelLaunch.DefaultFleet) campaign.playerFleetForLevel.Add(new VesselData(c, 100f));
            SceneManager.LoadScene(LevelScenes.SceneFor(campaign.currentlyPlayingLevel));
            for (int i = 0; i < 600 && (GamePlayManager.manager == null || GamePlayManager.manager.currentCheckPointIndex < 1); i++) Frame();
            if (GamePlayManager.manager == null || GameManager.manager == null)
            {
                Console.Error.WriteLine("saves: the battle did not start");
                return 4;
            }
            var (rounds, methods) = Warmup.UntilCompilationSettles(() => { for (int i = 0; i < 30; i++) Frame(); });
            GameManager gm = GameManager.manager;
            int spGames = 0;
            // Each of the battle's saves twice: written on the frame (the disk's work inside the frame), and as the
            // game makes it (copied on the frame, written by the background writer).
            var saves = new (string Name, Action Save)[]
            {
                ("gameplay-settings toggle, on the frame", () =>
                {
                    GameplaySettings settings = GameGlobals.gameplaySettings!;
                    settings.audioOn = !settings.audioOn;
                    SaveFiles.Save(SaveFiles.GameplaySettingsFile, settings);
                }),
                ("preferences at set-up, on the frame", () => { Prefs.SetInt("SPGameCount", spGames++); Prefs.Save(); }),
                ("level's end campaign save, on the frame", () => services.SavePlayerData()),
                ("gameplay-settings toggle, as played", gm.SoundButtonClick),
                ("preferences at set-up, as played", () => { Prefs.SetInt("SPGameCount", spGames++); Prefs.SaveInBackground(); }),
                ("level's end campaign save, as played", services.SavePlayerDataInBackground),
            };
            // Each save once more before measuring, so its files and backups exist as in a game that has saved before.
            foreach ((_, Action save) in saves) save();
            SaveWriter.Flush();

            var plain = new List<double>();
            var withSave = saves.Select(_ => new List<double>()).ToArray();
            var callOnly = saves.Select(_ => new List<double>()).ToArray();
            const int block = 10; // plain frames between two frames that save
            for (int round = 0; plain.Count < plainFrames; round++)
            {
                for (int i = 0; i < block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Frame();
                    plain.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                int kind = round % saves.Length;
                long s0 = Stopwatch.GetTimestamp();
                saves[kind].Save(); // on the game thread, in the frame, as the button or the level's end calls it
                callOnly[kind].Add(Stopwatch.GetElapsedTime(s0).TotalMilliseconds);
                Frame();
                withSave[kind].Add(Stopwatch.GetElapsedTime(s0).TotalMilliseconds);
            }
            SaveWriter.Flush();
            double median = Median(plain);
            Console.WriteLine($"saves: battle frames on island 1 ({(window ? "drawn in a window" : "headless, the picture built but not drawn")}), " +
                              $"warm-up {rounds * 30} frames ({methods} methods compiled), {plain.Count} plain frames in turns of {block} with a frame that saves");
            Console.WriteLine($"  plain frame{"",-45} median {F(median)} ms, p95 {F(Percentile(plain, 0.95))}, max {F(plain.Max())}");
            bool onFrameOver = false, playedOver = false;
            for (int k = 0; k < saves.Length; k++)
            {
                double m = Median(withSave[k]);
                if (k < 3) onFrameOver |= m > FrameBudget * median;
                else playedOver |= m > FrameBudget * median;
                Console.WriteLine($"  frame with the {saves[k].Name,-41} median {F(m)} ms ({m / median:0.00}x the median frame), " +
                                  $"p95 {F(Percentile(withSave[k], 0.95))}, max {F(withSave[k].Max())}; the save's call {F(Median(callOnly[k]))} ms ({withSave[k].Count} frames)");
            }
            Console.WriteLine(onFrameOver
                ? $"saves: written on the frame, a frame that saves costs more than {FrameBudget}x the median frame: the background writer is needed"
                : $"saves: written on the frame, every frame that saves stays within {FrameBudget}x the median frame");
            Console.WriteLine(playedOver
                ? $"saves: as played, a frame that saves still costs more than {FrameBudget}x the median frame"
                : $"saves: as played, every frame that saves stays within {FrameBudget}x the median frame");
            return 0;
        }
        finally
        {
            Runtime.Reset();
            if (host != null) host.Dispose();
            else backend.Dispose();
        }
    }

    private static PlayerData Build(int vessels, int levels)
    {
        var p = new PlayerData { oil = 50_000, dollars = 120_000, playerProgress = 40, gameTime = 987_654.25 };
        var classes = Enum.GetValues<VesselClass>();
        for (int i = 0; i < vessels; i++) p.vesselsPlayerHasBought.Add(new VesselData(classes[1 + i % 24], 100f - i % 50));
        for (int i = 0; i < levels; i++)
            p.historicLevelsData.Add(new GameLevelData { stratLocId = 1 + i % 9, levelType = (LevelType)(2 + i % 8), variant = i % 5, isFresh = i % 3 == 0 });
        for (int i = 0; i < 24; i++) p.vesselsPlayerCanBuy.Add(classes[1 + i]);
        for (int i = 1; i <= 9; i++) p.playerStratLocs.Add(new StratLocData { stratLocId = i, lastTribunetime = DateTime.Now.AddHours(-i) });
        for (int i = 1; i <= 12; i++) p.playerOilFields.Add(new OilFieldData { oilFieldId = i, lastTribunetime = DateTime.Now.AddMinutes(-i) });
        for (int i = 0; i < 6; i++) p.currentLevelsData.Add(p.historicLevelsData[i]);
        p.currentlyPlayingLevel = p.currentLevelsData[0];
        for (int i = 0; i < 6; i++) p.playerFleetForLevel.Add(new VesselData(VesselClass.KiloClass, 100f));
        return p;
    }

    private static List<double> Time(int rounds, Action action)
    {
        for (int i = 0; i < Math.Max(5, rounds / 10); i++) action();
        var times = new List<double>(rounds);
        for (int i = 0; i < rounds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return times;
    }

    private static void Report(string what, List<double> times) =>
        Console.WriteLine($"  {what,-28} median {F(Median(times))} ms, p95 {F(Percentile(times, 0.95))} ms ({times.Count} runs)");

    private static double Median(List<double> v) => Percentile(v, 0.5);

    private static double Percentile(List<double> v, double q)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s[Math.Min(s.Length - 1, (int)(q * s.Length))];
    }

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}
