using System.Diagnostics;
using System.Globalization;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Game;
using Driftmark.Game.Environment;
using Driftmark.Game.Menu;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Bench;

/// <summary>
/// The campaign map in a 1280×720 window with no frame pacing, opened from a campaign where every source has earned
/// its payout (all nine locations and oil fields, the tutorial's two and a won level's newspaper: 21 newspapers) under
/// its 180 clouds, drawn for a span of real seconds with the game's clock following the real one, so the map rebuilds
/// its newspapers and bars once a second as it does when played. Reported per run: the median frame, the 99th
/// percentile and their ratio (the budget: within 1.5 times the median), and the frames that carried a rebuild against
/// the median. Options: --runs N (default 3), --seconds S (default 60). With --save DIR [newspapers|progress9] it only
/// writes such a campaign save into DIR, for a look at the map in the game's window.
/// </summary>
internal static class CampaignMapBench
{
    private const double Budget = 1.5;

    public static int Run(string[] args)
    {
        int save = Array.IndexOf(args, "--save");
        if (save >= 0 && save + 1 < args.Length) return WriteSave(args[save + 1], save + 2 < args.Length ? args[save + 2] : "newspapers");
        int runs = IntOption(args, "--runs", 3);
        double seconds = IntOption(args, "--seconds", 60);

        string dir = Path.Combine(Path.GetTempPath(), "driftmark-bench-map-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        AppPaths.Override(dir);
        IRenderBackend? backend = WindowBackend.TryOpen(1280, 720, "Driftmark map bench", 0, false, out string why);
        if (backend == null)
        {
            Console.Error.WriteLine("campaignmap: no window: " + why);
            return 3;
        }
        Input.Backend = backend.Input;
        GameScenes.RegisterAll();
        var ratios = new List<double>();
        try
        {
            for (int r = 0; r < runs; r++) ratios.Add(Measure(backend, r + 1, seconds));
        }
        finally
        {
            backend.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        double[] sorted = ratios.Order().ToArray();
        Console.WriteLine($"campaignmap: p99 / median over {runs} runs: min {sorted[0]:0.00}, median {sorted[sorted.Length / 2]:0.00} (budget {Budget:0.0})");
        return sorted[sorted.Length / 2] <= Budget ? 0 : 1;
    }

    private static double Measure(IRenderBackend backend, int run, double seconds)
    {
        PlayerData p = Campaign(17);
        GameGlobals.playerData = p;
        SaveFiles.SavePlayerData(p);
        SceneManager.LoadScene(StartupScenes.Menu);
        Runtime.Frame(1f / 60f, backend.Render);
        MainMenuControl m = MainMenuControl.control!;
        m.PlayButton();
        // The opening zoom, then a few seconds for the drawing to settle.
        for (int i = 0; i < 300; i++) Runtime.Frame(1f / 60f, backend.Render);
        int newspapers = m.listOfDollerTribuneIcon.Count(t => t.Shown) + m.listOfOilTribuneIcon.Count(t => t.Shown);
        CloudLayer? clouds = SceneObject.FindObjectOfType<CloudLayer>();
        int cloudCount = (clouds?.cloudsOnMap.Count ?? 0) + (clouds?.cloudOutsidemap.Count ?? 0);

        var frames = new List<double>();
        var rebuilds = new List<double>();
        var span = Stopwatch.StartNew();
        float dt = 1f / 60f;
        while (span.Elapsed.TotalSeconds < seconds)
        {
            float before = m.lastMarkerRefreshTime;
            long t0 = Stopwatch.GetTimestamp();
            Runtime.Frame(dt, backend.Render);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frames.Add(ms);
            if (m.lastMarkerRefreshTime != before) rebuilds.Add(ms);
            // The game's clock follows the real one, as the window host's does.
            dt = (float)Math.Clamp(ms / 1000.0, 1.0 / 240.0, 0.1);
        }
        double[] s = frames.Order().ToArray();
        double median = s[s.Length / 2], p99 = s[(int)(s.Length * 0.99)];
        double rebuildMedian = rebuilds.Count > 0 ? rebuilds.Order().ElementAt(rebuilds.Count / 2) : double.NaN;
        double rebuildMax = rebuilds.Count > 0 ? rebuilds.Max() : double.NaN;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"campaignmap: run {run}: {newspapers} newspapers, {cloudCount} clouds, {frames.Count} frames in {seconds:0} s; median {median:0.00} ms, " +
            $"p99 {p99:0.00} ms ({p99 / median:0.00} x median), max {s[^1]:0.00}; {rebuilds.Count} rebuild frames: median {rebuildMedian / median:0.00} x, " +
            $"longest {rebuildMax / median:0.00} x the median frame"));
        return p99 / median;
    }

    /// <summary>
    /// A campaign at a story step: from 17 on every location and oil field owned and due, the tutorial's two due, and a
    /// won level's newspaper waiting; at 9 the tutorial's location just taken and due.
    /// </summary>
    public static PlayerData Campaign(int progress)
    {
        DateTime long_ago = DateTime.Now.AddDays(-2);
        var p = new PlayerData { playerProgress = progress, oil = 1200, dollars = 8000, playerThanked = true };
        p.tuteStratLoc = new StratLocData { lastTribunetime = long_ago };
        if (progress >= 17)
        {
            p.tutedefendOilFiled = p.tuteConvoyAmbush = p.tuteConvoyEscort = p.tuteTreasureHuntMission = p.tuteBreakOutMission = true;
            p.tuteOilField = new OilFieldData { lastTribunetime = long_ago };
            foreach (StratLocParameters loc in CampaignContent.Designed)
            {
                p.playerStratLocs.Add(new StratLocData { stratLocId = loc.stratLocId, lastTribunetime = long_ago });
                p.playerOilFields.Add(new OilFieldData { oilFieldId = 100 + loc.stratLocId, lastTribunetime = long_ago });
            }
            p.lastMissionTribune = new TribuneDataLastMission { posOnMapx = -2.4f, posOnMapy = -1.9f, tribuneAmout = 4500, tribuneType = TribuneType.Dollar };
            p.vesselsPlayerHasBought.Add(new VesselData(VesselClass.TenchClass, 100f));
            p.vesselsPlayerHasBought.Add(new VesselData(VesselClass.FlowerClass, 100f));
        }
        return p;
    }

    private static int WriteSave(string dir, string kind)
    {
        Directory.CreateDirectory(dir);
        AppPaths.Override(dir);
        PlayerData p = Campaign(kind == "progress9" ? 9 : 17);
        bool ok = SaveFiles.SavePlayerData(p);
        // The consent has been given, so a start goes to the menu.
        Prefs.SetInt(StartupScenes.GDPRDoneKey, 1);
        Prefs.Save();
        Console.WriteLine(ok ? $"campaignmap: a campaign save at story step {p.playerProgress} is in {dir}" : "campaignmap: the save could not be written");
        return ok ? 0 : 1;
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0 ? n : fallback;
    }
}
