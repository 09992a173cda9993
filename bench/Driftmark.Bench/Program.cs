using Driftmark.Bench;

// Each benchmark is a subcommand: dotnet run -c Release --project bench/Driftmark.Bench -- NAME
var benches = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["physics"] = PhysicsBench.Run,
    ["hulls"] = HullBench.Run,
    ["saves"] = SavesBench.Run,
    ["combat"] = CombatBench.Run,
};

if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
{
    Console.WriteLine("Usage: Driftmark.Bench <" + string.Join("|", benches.Keys) + "> [options]");
    return args.Length == 0 ? 0 : 2;
}
return run(args[1..]);
