using System.Diagnostics;
using Skyhook.Engine;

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
/// Level cycles of the real game scene as a player plays them: take off, fly to the win or dive
/// into the water on purpose, then Next or Retry. A level that neither wins nor loses within the
/// bound, a take-off or a next level that never comes, an exception out of a frame or an error in
/// the log ends the soak as a failure.
/// </summary>
public sealed class LevelSoak : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("skyhook-soak").FullName;
    private readonly MemoryLogSink log = new();
    private readonly IDisposable capture;
    private readonly Autopilot pilot;

    public LevelSoak(int seed = 5)
    {
        capture = Log.Capture(log, LogLevel.Warning);
        Host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = dataDir, ScreenWidth = 540, ScreenHeight = 1170, Seed = seed,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });
        Host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/game.scene.json"));
        pilot = new Autopilot(Host);
    }

    public HeadlessHost Host { get; }

    /// <summary>Plays <paramref name="cycles"/> level cycles; every <paramref name="crashEvery"/>-th level (0: none) is crashed on purpose.</summary>
    public SoakReport Run(int cycles, int crashEvery = 3, int sampleEvery = 100, Action<SoakReport>? progress = null)
    {
        var report = new SoakReport();
        try
        {
            Host.Step(30);
            for (var cycle = 0; cycle < cycles && report.Failure is null; cycle++)
            {
                var crash = crashEvery > 0 && cycle % crashEvery == crashEvery - 1;
                if (!pilot.TakeOff()) { report.Failure = $"cycle {cycle}: no take-off"; break; }
                var outcome = pilot.Fly(crash);
                if (outcome == LevelOutcome.NeitherWithinBound) { report.Failure = $"cycle {cycle}: the level neither won nor lost"; break; }
                if (crash != (outcome == LevelOutcome.Lost)) { report.Failure = $"cycle {cycle}: {(crash ? "a dive" : "a flight to the targets")} ended {outcome}"; break; }
                if (outcome == LevelOutcome.Won) report.Wins++; else report.Losses++;
                if (!pilot.Continue()) { report.Failure = $"cycle {cycle}: the next level never stood ready"; break; }
                report.Cycles = cycle + 1;
                CollectErrors(report);
                if (report.ErrorLines.Count > 0) report.Failure = $"cycle {cycle}: error in the log: {report.ErrorLines[0]}";
                if (report.Cycles % sampleEvery == 0 || report.Cycles == 1)
                {
                    report.Memory.Add((report.Cycles, Heap(), Resident()));
                    progress?.Invoke(report);
                }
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
