using Driftmark.Bench;

// Benchmarks run one at a time by name: dotnet run -c Release --project bench/Driftmark.Bench -- <name>
var benches = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["physics"] = PhysicsBench.Run,
};

if (args.Length == 0 || !benches.TryGetValue(args[0], out var bench))
{
    Console.WriteLine($"usage: Driftmark.Bench <{string.Join("|", benches.Keys)}> [options]");
    return args.Length == 0 ? 0 : 1;
}
return bench(args[1..]);
