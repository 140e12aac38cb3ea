using System.Globalization;
using Raylib_cs;
using Skyhook.Desktop.Rendering;
using Skyhook.Testing;

// Usage: dotnet run -c Release --project tools/Skyhook.Soak -- [CYCLES] [CRASH_EVERY] [--window]
// Plays CYCLES level cycles (default 10000); every CRASH_EVERY-th level is crashed on purpose
// (default 3; 0 for none). --window draws every frame in a 540x1170 window, unpaced, as the app
// draws it (needs a display: xvfb-run). stdout: "name: value unit" lines; progress on stderr.
// Exit 1 on a failure.
var window = args.Contains("--window");
var numbers = args.Where(a => a != "--window").ToArray();
var cycles = numbers.Length > 0 ? int.Parse(numbers[0], CultureInfo.InvariantCulture) : 10_000;
var crashEvery = numbers.Length > 1 ? int.Parse(numbers[1], CultureInfo.InvariantCulture) : 3;
var sampleEvery = window ? 50 : 100;

FrameRenderer? renderer = null;
if (window)
{
    if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
    {
        Console.Error.WriteLine("--window needs a display: run it under xvfb-run -a -s \"-screen 0 1280x1600x24\"");
        return 1;
    }
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(540, 1170, "Skyhook soak");
    Raylib.SetTargetFPS(0);
    renderer = new FrameRenderer();
}

SoakReport report;
using (var soak = new LevelSoak())
{
    if (renderer is not null)
        soak.Host.Stepped += () =>
        {
            Raylib.BeginDrawing();
            renderer.Draw(soak.Host.Runtime);
            Raylib.EndDrawing();
        };
    var started = DateTime.UtcNow;
    report = soak.Run(cycles, crashEvery, sampleEvery, progress: r =>
    {
        var (cycle, heap, resident) = r.Memory[^1];
        Console.Error.WriteLine($"cycle {cycle}: heap {heap / 1048576.0:0.0} MB, resident {resident / 1048576.0:0.0} MB, {(DateTime.UtcNow - started).TotalSeconds:0} s");
    });
}
renderer?.Dispose();
if (window) Raylib.CloseWindow();

static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
var name = window ? "soak-window" : "soak";
Console.WriteLine($"{name}.cycles: {report.Cycles} cycles");
Console.WriteLine($"{name}.wins: {report.Wins} levels");
Console.WriteLine($"{name}.losses: {report.Losses} levels");
Console.WriteLine($"{name}.errors: {report.ErrorLines.Count} lines");
if (report.Memory.Count > 0)
{
    // Memory from the first tenth of the run (at most the thousandth cycle) to the last.
    var early = report.Memory.First(m => m.Cycle >= Math.Min(Math.Max(cycles / 10, 1), 1000) || m == report.Memory[^1]);
    var last = report.Memory[^1];
    Console.WriteLine($"{name}.heap.at-{early.Cycle}: {Mb(early.Heap)} MB");
    Console.WriteLine($"{name}.heap.at-{last.Cycle}: {Mb(last.Heap)} MB");
    Console.WriteLine($"{name}.resident.at-{early.Cycle}: {Mb(early.Resident)} MB");
    Console.WriteLine($"{name}.resident.at-{last.Cycle}: {Mb(last.Resident)} MB");
    Console.WriteLine($"{name}.resident.growth: {((double)last.Resident / early.Resident - 1) * 100:0.0} %");
}
if (report.Failure is not null) Console.Error.WriteLine("soak failed: " + report.Failure);
return report.Failure is null ? 0 : 1;
