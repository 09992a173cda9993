/*
 * Times MapPictures.Paint on one level's terrain at three resolutions and prints the median and
 * best of five runs for each. Run builds the grid and origin once and reuses them, so the rows
 * differ only in resolution. An unknown level name ends the run with exit code 1.
 */
using System.Diagnostics;
using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Environment;

namespace Driftmark.Bench;

/// <summary>Painting a level's tactical map picture from its terrain, at the resolutions the map screen may ask for.</summary>
internal static class MapPictureBench
{
    public static int Run(string[] args)
    {
        string scene = args.Length > 0 ? args[0] : "1_RunwaySingle";
        Log.ToConsole = false;
        LevelFile? level = LevelCatalog.Get(scene);
        if (level == null)
        {
            Console.Error.WriteLine($"No level '{scene}'");
            return 1;
        }
        var grid = LevelTerrainBuilder.Grid(level.terrain);
        var origin = LevelTerrainBuilder.Origin(level.terrain);
        Console.WriteLine($"map picture of {scene}: terrain {level.terrain.size} m on {level.terrain.cells} cells");
        foreach (int resolution in new[] { 512, 1024, 2048 })
        {
            var source = new MapPictures.Source(grid, origin, level.terrain.size, resolution, 500f, [-10f, -30f, -60f]);
            MapPictures.Paint(source); // untimed: compiles the hot paths
            var times = new List<double>();
            for (int i = 0; i < 5; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                MapPictures.Paint(source);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            // Sorting five times puts the best at index 0 and the median at index 2, so both
            // depend on the loop's count of 5.
            times.Sort();
            Console.WriteLine($"  {resolution,5} px: median {times[2]:F1} ms, best {times[0]:F1} ms, {resolution * resolution * 4 / (1024 * 1024)} MB of texture");
        }
        return 0;
    }
}
