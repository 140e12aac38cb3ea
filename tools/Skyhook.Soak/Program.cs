using System.Globalization;
using Skyhook.Testing;

// Usage: dotnet run -c Release --project tools/Skyhook.Soak -- [CYCLES] [CRASH_EVERY]
// Plays CYCLES level cycles (default 10000); every CRASH_EVERY-th level is crashed on purpose
// (default 3; 0 for none). stdout: "name: value unit" lines; progress on stderr. Exit 1 on a failure.
var cycles = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
var crashEvery = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;

using var soak = new LevelSoak();
var started = DateTime.UtcNow;
var report = soak.Run(cycles, crashEvery, sampleEvery: 100, progress: r =>
{
    var (cycle, heap, resident) = r.Memory[^1];
    Console.Error.WriteLine($"cycle {cycle}: heap {heap / 1048576.0:0.0} MB, resident {resident / 1048576.0:0.0} MB, {(DateTime.UtcNow - started).TotalSeconds:0} s");
});

static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
Console.WriteLine($"soak.cycles: {report.Cycles} cycles");
Console.WriteLine($"soak.wins: {report.Wins} levels");
Console.WriteLine($"soak.losses: {report.Losses} levels");
Console.WriteLine($"soak.errors: {report.ErrorLines.Count} lines");
if (report.Memory.Count > 0)
{
    var early = report.Memory.FirstOrDefault(m => m.Cycle >= Math.Min(1000, report.Cycles));
    var last = report.Memory[^1];
    Console.WriteLine($"soak.heap.at-{early.Cycle}: {Mb(early.Heap)} MB");
    Console.WriteLine($"soak.heap.at-{last.Cycle}: {Mb(last.Heap)} MB");
    Console.WriteLine($"soak.resident.at-{early.Cycle}: {Mb(early.Resident)} MB");
    Console.WriteLine($"soak.resident.at-{last.Cycle}: {Mb(last.Resident)} MB");
}
if (report.Failure is not null) Console.Error.WriteLine("soak failed: " + report.Failure);
return report.Failure is null ? 0 : 1;
