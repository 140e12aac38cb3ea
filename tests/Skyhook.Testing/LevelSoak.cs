using System.Diagnostics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;
using Skyhook.Game.Play;
using Skyhook.Game;

namespace Skyhook.Testing;

/// <summary>What a soak found: cycles played, the first problem, and memory sampled along the way.</summary>
public sealed class SoakReport
{
    public int Cycles { get; set; }
    public int Wins { get; set; }
    public int Losses { get; set; }
    public string? Failure { get; set; }
    public List<string> ErrorLines { get; } = new();
    /// <summary>(cycle, managed heap after a full collection, resident set) in bytes, every sample interval.</summary>
    public List<(int Cycle, long Heap, long Resident)> Memory { get; } = new();
}

/// <summary>
/// Level cycles of the real game scene as a player plays them, by the game's own pilot: fly to
/// the win or (every few levels) dive into the water on purpose, then Next or Retry. A level that
/// neither wins nor loses within the pilot's bound, a pilot that stops playing, an exception out
/// of a frame or an error in the log ends the soak as a failure.
/// </summary>
public sealed class LevelSoak : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("skyhook-soak").FullName;
    private readonly MemoryLogSink log = new();
    private readonly IDisposable capture;

    public LevelSoak(int seed = 5)
    {
        capture = Log.Capture(log, LogLevel.Warning);
        Host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = dataDir, ScreenWidth = 540, ScreenHeight = 1170, Seed = seed,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });
        Host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/game.scene.json"));
    }

    public HeadlessHost Host { get; }

    /// <summary>Plays <paramref name="cycles"/> level cycles; every <paramref name="crashEvery"/>-th level (0: none) is crashed on purpose.</summary>
    public SoakReport Run(int cycles, int crashEvery = 3, int sampleEvery = 100, Action<SoakReport>? progress = null)
    {
        var report = new SoakReport();
        var pilot = new Autopilot(Host.Runtime) { CrashEvery = crashEvery, RetryAfterLoss = true, LastLevel = int.MaxValue };
        var watcher = new LevelWatcher(Host.Runtime);
        watcher.Ended += result =>
        {
            var crash = crashEvery > 0 && (report.Cycles + 1) % crashEvery == 0;
            if (crash == result.Won) report.Failure ??= $"cycle {report.Cycles}: {(crash ? "a dive" : "a flight to the targets")} ended {(result.Won ? "won" : "lost")} ({result})";
            if (result.Won) report.Wins++; else report.Losses++;
            report.Cycles++;
            CollectErrors(report);
            if (report.ErrorLines.Count > 0) report.Failure ??= $"cycle {report.Cycles - 1}: error in the log: {report.ErrorLines[0]}";
            if (report.Cycles % sampleEvery == 0 || report.Cycles == 1)
            {
                report.Memory.Add((report.Cycles, Heap(), Resident()));
                progress?.Invoke(report);
            }
        };
        try
        {
            using var _ = Host.Runtime.Enter();
            while (report.Cycles < cycles && report.Failure is null)
            {
                if (pilot.Done)
                {
                    report.Failure = pilot.TimedOut
                        ? $"cycle {report.Cycles}: the level neither won nor lost within {Autopilot.MaxLevelFrames} frames"
                        : $"cycle {report.Cycles}: the pilot stopped playing";
                    break;
                }
                pilot.BeforeStep();
                Host.Step();
                watcher.AfterStep();
            }
        }
        catch (Exception ex)
        {
            report.Failure = $"cycle {report.Cycles}: {ex}";
        }
        return report;
    }

    private void CollectErrors(SoakReport report)
    {
        foreach (var (level, message) in log.Entries)
            if (level >= LogLevel.Error) report.ErrorLines.Add(message);
        log.Clear();
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static long Resident()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    public void Dispose()
    {
        Host.Dispose();
        capture.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
