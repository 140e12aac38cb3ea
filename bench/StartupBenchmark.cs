using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;
using Skyhook.Engine.Core;
using Skyhook.Game;

namespace Skyhook.Bench;

/// <summary>
/// Start-up as a player meets it, whole processes timed from start to exit: the first frame
/// drawn in a window (needs a display) and the first headless frame, from the newest Linux
/// release archive in out/packages (tools/package.sh linux-x64), from the Release build's own
/// executable and from <c>dotnet run</c> on it; then the archive's pilot over every level as one
/// process (the quickest and the median of five runs), against the game time its closing line
/// reports. Each start-up figure is the median of five runs after one that warms the disk cache.
/// </summary>
public sealed partial class StartupBenchmark : IBenchmark
{
    private const int Runs = 5;

    public string Name => "startup";

    public void Run(BenchmarkReport report)
    {
        var repo = Path.GetDirectoryName(GameContent.FindRoot())!;
        var scratch = Directory.CreateTempSubdirectory("skyhook-bench-startup").FullName;
        try
        {
            var display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            if (!display) Console.Error.WriteLine("startup: no display, so no window figures (run it under xvfb-run -a -s \"-screen 0 1280x1600x24\")");

            var game = Unpack(repo, scratch);
            if (game is not null)
            {
                var exe = Path.Combine(game, "skyhook");
                if (display) report.Add("startup.archive.window-first-frame", Median(exe, [], WindowFrame, scratch), "s");
                report.Add("startup.archive.headless-first-frame", Median(exe, [], HeadlessFrame, scratch), "s");
            }

            // The Release build's own executable, which dotnet run starts once it has checked the project:
            // the difference from dotnet run is the SDK's, the difference from the archive is ReadyToRun's.
            var build = Path.Combine(repo, "src", "Skyhook.Desktop", "bin", "Release", "net10.0", "Skyhook.Desktop");
            if (File.Exists(build))
            {
                if (display) report.Add("startup.build.window-first-frame", Median(build, [], WindowFrame, scratch), "s");
                report.Add("startup.build.headless-first-frame", Median(build, [], HeadlessFrame, scratch), "s");
            }

            string[] dotnetRun = ["run", "--project", Path.Combine(repo, "src", "Skyhook.Desktop"), "-c", "Release", "--no-build", "--"];
            if (display) report.Add("startup.dotnet-run.window-first-frame", Median("dotnet", dotnetRun, WindowFrame, scratch), "s");
            report.Add("startup.dotnet-run.headless-first-frame", Median("dotnet", dotnetRun, HeadlessFrame, scratch), "s");

            if (game is not null)
            {
                // A whole run takes seconds and the machine may be shared: the quickest of a few
                // runs is the figure to hold against the game time, their median beside it.
                var exe = Path.Combine(game, "skyhook");
                var times = new double[Runs];
                var gameTime = 0.0;
                for (var i = 0; i < Runs; i++)
                {
                    var clock = Stopwatch.StartNew();
                    var lines = RunToEnd(exe, ["--headless", "--autoplay"], scratch);
                    times[i] = clock.Elapsed.TotalSeconds;
                    var total = PilotFrames().Match(lines);
                    if (!total.Success) throw new InvalidOperationException("the pilot's run ended without its closing line: " + lines);
                    gameTime = int.Parse(total.Groups[1].Value) / (double)GameClock.FrameRate;
                }
                Array.Sort(times);
                report.Add("startup.archive.pilot.game-time", gameTime, "s");
                report.Add("startup.archive.pilot.real-time", times[0], "s");
                report.Add("startup.archive.pilot.real-time-median", times[Runs / 2], "s");
                report.Add("startup.archive.pilot.speed", gameTime / times[0], "game-s/s");
                report.Add("startup.archive.pilot.share-of-game-time", 100.0 * times[0] / gameTime, "%");
            }
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static readonly string[] WindowFrame = ["--frames", "1"];
    private static readonly string[] HeadlessFrame = ["--headless", "--frames", "1"];

    [GeneratedRegex(@"^pilot: .* won in (\d+) frames, ", RegexOptions.Multiline)]
    private static partial Regex PilotFrames();

    /// <summary>The newest Linux archive unpacked into <paramref name="scratch"/>: its game folder, or null (said on stderr) when there is none.</summary>
    private static string? Unpack(string repo, string scratch)
    {
        var packages = Path.Combine(repo, "out", "packages");
        var archive = Directory.Exists(packages)
            ? new DirectoryInfo(packages).GetFiles("skyhook-*-linux-x64.tar.gz").OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault()
            : null;
        if (archive is null)
        {
            Console.Error.WriteLine($"startup: no Linux archive in {packages}, so no archive figures (make one with tools/package.sh linux-x64)");
            return null;
        }
        Console.Error.WriteLine($"startup: archive {archive.Name}");
        var into = Path.Combine(scratch, "archive");
        Directory.CreateDirectory(into);
        using (var file = archive.OpenRead())
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gzip, into, overwriteFiles: false);
        return Directory.GetDirectories(into).Single();
    }

    private static double Median(string program, string[] prefix, string[] args, string scratch)
    {
        var data = Path.Combine(scratch, "data-" + Guid.NewGuid().ToString("N"));
        string[] all = [.. prefix, .. args, "--data-dir", data];
        RunToEnd(program, all, scratch);
        var times = new double[Runs];
        for (var i = 0; i < Runs; i++)
        {
            var clock = Stopwatch.StartNew();
            RunToEnd(program, all, scratch);
            times[i] = clock.Elapsed.TotalSeconds;
        }
        Array.Sort(times);
        return times[Runs / 2];
    }

    /// <summary>Runs the program to its end and returns its stdout; a run that fails stops the benchmark.</summary>
    private static string RunToEnd(string program, string[] args, string workingDirectory)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited {process.ExitCode}: {error.Result}");
        return output;
    }
}
