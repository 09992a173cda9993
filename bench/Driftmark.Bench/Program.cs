using Driftmark.Bench;

// Benchmarks by subcommand: dotnet run -c Release --project bench/Driftmark.Bench -- <name>
var commands = new Dictionary<string, Func<string[], int>>(StringComparer.Ordinal)
{
    ["combat"] = CombatBench.Run,
};
if (args.Length == 0 || !commands.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine("Benchmarks: " + string.Join(", ", commands.Keys));
    return 2;
}
return run(args[1..]);
