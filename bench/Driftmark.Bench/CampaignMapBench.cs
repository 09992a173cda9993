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
/// percentile and their ratio (the budget: within 1.5 times the median), the frames that carried a rebuild against the
/// median, and the same frames against an anchor drawn in alternating turns with the rebuild held off. Options: --runs N (default 3), --seconds S (default 60); --parts weighs the clouds, the newspapers, the chart and the interface by
/// leaving each out in turns. With --save DIR [newspapers|missions|progress9] it only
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
            if (args.Contains("--parts"))
            {
                WeighParts(backend, seconds);
                return 0;
            }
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

    /// <summary>The menu on the campaign with every newspaper up, the map opened and zoomed, the drawing settled.</summary>
    private static MainMenuControl OpenMap(IRenderBackend backend)
    {
        PlayerData p = Campaign(17);
        GameGlobals.playerData = p;
        SaveFiles.SavePlayerData(p);
        SceneManager.LoadScene(StartupScenes.Menu);
        Runtime.Frame(1f / 60f, backend.Render);
        MainMenuControl m = MainMenuControl.control!;
        m.PlayButton();
        for (int i = 0; i < 300; i++) Runtime.Frame(1f / 60f, backend.Render);
        return m;
    }

    /// <summary>What the map's parts cost: the whole frame in turns of 20 frames with the clouds, the newspapers, the chart or the interface left out.</summary>
    private static void WeighParts(IRenderBackend backend, double seconds)
    {
        MainMenuControl m = OpenMap(backend);
        SceneObject? clouds = SceneObject.FindObjectOfType<CloudLayer>()?.SceneObject;
        SceneObject? chart = SceneObject.Find("Sea Chart");
        SceneObject? papers = m.dollerTribuneIconContainer?.SceneObject, oil = m.oilTribuneIconContainer?.SceneObject;
        SceneObject? ui = m.uiCamera?.SceneObject;
        string[] variants = ["whole", "no clouds", "no newspapers", "no chart", "no interface", "no drawing"];
        var sums = new double[variants.Length];
        var counts = new int[variants.Length];
        var span = Stopwatch.StartNew();
        while (span.Elapsed.TotalSeconds < seconds)
            for (int v = 0; v < variants.Length; v++)
            {
                clouds?.SetActive(v != 1);
                papers?.SetActive(v != 2);
                oil?.SetActive(v != 2);
                chart?.SetActive(v != 3);
                ui?.SetActive(v != 4);
                Action? render = v == 5 ? null : backend.Render;
                for (int i = 0; i < 3; i++) Runtime.Frame(1f / 60f, render);
                for (int i = 0; i < 20; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Runtime.Frame(1f / 60f, render);
                    sums[v] += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    counts[v]++;
                }
            }
        double whole = sums[0] / counts[0];
        Console.WriteLine($"campaignmap: in turns, against the whole frame ({whole:0.00} ms): " +
                          string.Join(", ", variants.Skip(1).Select((n, i) => $"{n} {sums[i + 1] / counts[i + 1] / whole:0.00}")));
    }

    /// <summary>
    /// One run: turns of three seconds as played (the rebuild once a second) and, for the anchor, with the rebuild held
    /// off, one after the other, so the machine's load falls on both alike. The run's figure is the played frames' p99
    /// against their median; the anchor says what of the p99 the rebuild itself brings.
    /// </summary>
    private static double Measure(IRenderBackend backend, int run, double seconds)
    {
        MainMenuControl m = OpenMap(backend);
        int newspapers = m.listOfDollerTribuneIcon.Count(t => t.Shown) + m.listOfOilTribuneIcon.Count(t => t.Shown);
        CloudLayer? clouds = SceneObject.FindObjectOfType<CloudLayer>();
        int cloudCount = (clouds?.cloudsOnMap.Count ?? 0) + (clouds?.cloudOutsidemap.Count ?? 0);

        var played = new List<double>();
        var anchor = new List<double>();
        var rebuilds = new List<double>();
        var span = Stopwatch.StartNew();
        float dt = 1f / 60f;
        bool asPlayed = true;
        var turn = Stopwatch.StartNew();
        while (span.Elapsed.TotalSeconds < seconds)
        {
            if (turn.Elapsed.TotalSeconds >= 3.0)
            {
                asPlayed = !asPlayed;
                turn.Restart();
            }
            // Held off, the once-a-second step never comes due.
            if (!asPlayed) m.lastMarkerRefreshTime = Time.TimeSinceStart + dt;
            float before = m.lastMarkerRefreshTime;
            long t0 = Stopwatch.GetTimestamp();
            Runtime.Frame(dt, backend.Render);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            (asPlayed ? played : anchor).Add(ms);
            if (asPlayed && m.lastMarkerRefreshTime != before) rebuilds.Add(ms);
            // The game's clock follows the real one, as the window host's does.
            dt = (float)Math.Clamp(ms / 1000.0, 1.0 / 240.0, 0.1);
        }
        // The rebuild's own work, timed apart from the drawing.
        const int calls = 200;
        long w0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < calls; i++)
        {
            m.CreateDollarTribunes();
            m.CreateOilTribunes();
            m.UpdateStratLocProductionBars();
            m.UpdateOilFieldProductionBars();
        }
        double work = Stopwatch.GetElapsedTime(w0).TotalMilliseconds / calls;
        (double median, double p99) = Stats(played);
        (double aMedian, double aP99) = Stats(anchor);
        (double rMedian, _) = Stats(rebuilds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"campaignmap: run {run}: {newspapers} newspapers, {cloudCount} clouds, {played.Count} frames as played and {anchor.Count} without the rebuild in {seconds:0} s; " +
            $"as played median {median:0.00} ms, p99 {p99:0.00} ms ({p99 / median:0.00} x median); {rebuilds.Count} rebuild frames, their median {rMedian / median:0.00} x; " +
            $"against the anchor without the rebuild: median {median / aMedian:0.00} x, p99 {p99 / aP99:0.00} x (its own p99 {aP99 / aMedian:0.00} x its median); " +
            $"the rebuild's own work {work * 1000.0:0} µs ({work / median * 100.0:0.00} % of the median frame)"));
        return p99 / median;
    }

    private static (double Median, double P99) Stats(List<double> v)
    {
        if (v.Count == 0) return (double.NaN, double.NaN);
        double[] s = v.Order().ToArray();
        return (s[s.Length / 2], s[Math.Min(s.Length - 1, (int)(s.Length * 0.99))]);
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
        if (kind == "missions")
        {
            // Only the first island's location, paid just now: its missions and conquests are what the map shows.
            p.playerStratLocs.RemoveAll(s => s.stratLocId != 1);
            p.playerOilFields.Clear();
            p.playerStratLocs[0].lastTribunetime = p.tuteStratLoc.lastTribunetime = p.tuteOilField.lastTribunetime = DateTime.Now;
            p.lastMissionTribune = new TribuneDataLastMission();
        }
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
