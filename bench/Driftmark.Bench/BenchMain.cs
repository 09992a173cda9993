/*
 * Turns the first command-line argument into a benchmark run and hands back that benchmark's exit
 * code. A static table maps command names to a help text and a delegate, and the entry method
 * looks the name up, strips it and passes the remaining arguments on untouched. A missing or
 * unknown name prints the table as usage text instead, so a new entry in the table is enough to
 * make a benchmark both callable and listed.
 */
namespace Driftmark.Bench;

/// <summary>The benchmark's command line: one subcommand per measured part of the game.</summary>
internal static class BenchMain
{
    /// <summary>
    /// The comparer makes "Render" and "render" the same command. Entries are set through the
    /// indexer, so a repeated name, even in other casing, would silently replace the earlier entry
    /// rather than throw. The bracketed options are only help text: nothing here parses them, so
    /// they must be kept in step with the benchmark by hand.
    /// </summary>
    private static readonly Dictionary<string, (string Help, Func<string[], int> Run)> Commands = new(StringComparer.OrdinalIgnoreCase)
    {
        ["render"] = ("the demonstration scene scaled up, then battle-like frames for each water tier, in a window (run under xvfb-run)", RenderBench.Run),
        ["physics"] = ("hulls, fast bodies and terrain with casts, per physics step", PhysicsBench.Run),
        ["hulls"] = ("convex hull build and stepping of single hull bodies", HullBench.Run),
        ["saves"] = ("each save path with its syncs, then battle frames that save against the median frame: [--window] [--frames N] [--dir DIR]", SavesBench.Run),
        ["combat"] = ("40 vessels for 60 simulated seconds, headless", CombatBench.Run),
        ["soak"] = ("two AI fleets of 30 vessels for 10 simulated minutes, headless: [vessels] [minutes]", SoakBench.Run),
        ["rooms"] = ("six-player rooms on one room server core: rooms at p99 under 10 ms, cost against bare LiteNetLib", RoomsBench.Run),
        ["rooms-loss"] = ("two players through a lossy, delaying relay: delivery times of events and of each vessel's calls", RoomsLossBench.Run),
        ["copy-drift"] = ("two patrolling players of a battle through a lossy, delaying relay: how far each copy strays from its owner: [--loss F] [--delay-ms MS] [--seconds S] [--runs N]", CopyDriftBench.Run),
        ["rooms-bomb"] = ("the room server program's memory under a fragment bomb from many connections: [--server-dll PATH]", RoomsBombBench.Run),
        ["weapons"] = ("200 torpedoes and 400 shells in flight among 20 vessels, per frame, headless", WeaponsBench.Run),
        ["mappicture"] = ("painting a level's tactical map picture from its terrain: [scene]", MapPictureBench.Run),
        ["scaling"] = ("two computer fleets on crossing patrols at 10 to 160 vessels, per frame, headless: [--rounds R] [--frames N] [--counts LIST]", ScalingBench.Run),
        ["physics-twin"] = ("our physics layer against a bare Jitter2 world with the same hulls, in alternating blocks: [--blocks N] [--steps N] [--hulls LIST]", PhysicsTwinBench.Run),
        ["mission"] = ("a mission played headless, allocations and cost per frame with and without the picture planned: [--level I:TYPE:V] [--frames N]", MissionBench.Run),
        ["render-twin"] = ("the battle frame against a bare Raylib-cs twin of its picture, with Raylib's shader and ours, in turns (run under xvfb-run): [--tiers LIST] [--frames N] [--shots DIR]", RenderTwinBench.Run),
        ["hitches"] = ("a --level mission in a window, a new process per run: the first battle frame and later frames over 3x the median, with the methods compiled in each: [--against DLL] [--runs N] [--frames N] [--level I:TYPE:V] (run under xvfb-run)", HitchesBench.Run),
        ["islands"] = ("the physics step with ten vessels driven onto each island's coast, against the first island's", IslandsBench.Run),
        ["campaignmap"] = ("the campaign map with every newspaper and 180 clouds for 60 s, frame p99 against the median (run under xvfb-run): [--runs N] [--seconds S]", CampaignMapBench.Run),
        ["startup"] = ("the game's first frame against a bare window's, each in a new process (run under xvfb-run)", StartupBench.Run),
    };

    /// <summary>
    /// Returns 2 when no command matches, otherwise whatever the benchmark returns; the campaign
    /// map's, for example, gives 0 within budget, 1 over it and 3 without a window.
    /// </summary>
    public static int Run(string[] args)
    {
        // The length test must come first, since args[0] would throw on an empty array.
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            Console.Error.WriteLine("Usage: Driftmark.Bench <command> [options]");
            // Names are padded to ten columns but not cut, so "physics-twin", at twelve, pushes
            // its help text two columns right.
            foreach (var (name, (help, _)) in Commands) Console.Error.WriteLine($"  {name,-10} {help}");
            return 2;
        }
        // Drops the command name: "campaignmap --runs 5" passes on "--runs", "5", and a lone
        // command passes an empty array.
        return command.Run(args[1..]);
    }
}
