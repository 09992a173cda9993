using System.Diagnostics;
using System.Globalization;
using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Bench;

/// <summary>Saving and loading a large campaign record: encoding, decoding, and the whole file round with its backup.</summary>
internal static class SavesBench
{
    public static int Run(string[] args)
    {
        int vessels = 200, levels = 200, rounds = 300;
        string dir = Path.Combine(Path.GetTempPath(), "driftmark-bench-saves-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        AppPaths.Override(dir);
        try
        {
            PlayerData record = Build(vessels, levels);
            byte[] bytes = NrbfWriter.Write(record);
            Console.WriteLine($"Campaign record: {vessels} vessels, {levels} historic levels, {record.playerStratLocs.Count} locations -> {bytes.Length:N0} bytes");

            Measure("encode", rounds, () => NrbfWriter.Write(record));
            Measure("decode", rounds, () =>
            {
                if (!SaveRecordReader.TryRead(bytes, out PlayerData? _, out string error)) throw new InvalidOperationException(error);
            });
            Measure("save file (write, flush to disk, swap, backup)", rounds / 3, () => SaveFiles.SavePlayerData(record));
            Measure("load file", rounds, () =>
            {
                if (SaveFiles.Load<PlayerData>(SaveFiles.PlayerDataFile, out _) == null) throw new InvalidOperationException("load failed");
            });
            return 0;
        }
        finally
        {
            AppPaths.Override(null);
            try { Directory.Delete(dir, true); } catch (IOException) { }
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

    private static void Measure(string what, int rounds, Action action)
    {
        for (int i = 0; i < Math.Max(5, rounds / 10); i++) action();
        var times = new double[rounds];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < rounds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"{what,-48} median {F(times[rounds / 2])} ms, p95 {F(times[(int)(rounds * 0.95)])} ms, " +
                          $"mean {F(times.Average())} ms, {allocated / rounds / 1024.0:0.0} KiB allocated per run ({rounds} runs)");
    }
}
