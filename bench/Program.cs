using Skyhook.Bench;

// Usage: dotnet run -c Release --project bench -- NAME|all
// stdout carries only the measures; everything else goes to stderr.
var benchmarks = BenchmarkCatalog.Find(typeof(Program).Assembly);

if (args.Length != 1 || (args[0] != "all" && !benchmarks.ContainsKey(args[0])))
{
    Console.Error.WriteLine(args.Length == 1 ? $"unknown benchmark '{args[0]}'" : "usage: Skyhook.Bench NAME|all");
    Console.Error.WriteLine(benchmarks.Count == 0
        ? "there are no benchmarks yet"
        : "benchmarks: " + string.Join(", ", benchmarks.Keys) + ", all");
    return 2;
}

var report = new BenchmarkReport(Console.Out);
var chosen = args[0] == "all" ? benchmarks.Values : [benchmarks[args[0]]];
foreach (var type in chosen)
    BenchmarkCatalog.Create(type).Run(report);
return 0;
