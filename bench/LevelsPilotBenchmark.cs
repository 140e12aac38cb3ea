using System.Diagnostics;
using Skyhook.Engine.Core;
using Skyhook.Game.Play;
using Skyhook.Game;

namespace Skyhook.Bench;

/// <summary>
/// The pilot over the whole level list in one headless game, the way <c>--autoplay --headless</c>
/// runs it: game seconds flown per second of real time (60 frames are one game second), beside
/// the list's total game time and the real time it took.
/// </summary>
public sealed class LevelsPilotBenchmark : IBenchmark
{
    public string Name => "levels-pilot";

    public void Run(BenchmarkReport report)
    {
        var dataDir = Directory.CreateTempSubdirectory("skyhook-bench-pilot").FullName;
        try
        {
            using var host = GameFlight.OpenHost(dataDir, 540, 1170, seed: 1);
            host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource(GameFlight.Scene));
            var clock = Stopwatch.StartNew();
            var results = PilotFlight.Run(host.Runtime, new Autopilot(host.Runtime));
            var real = clock.Elapsed.TotalSeconds;
            var game = host.Frame / (double)GameClock.FrameRate;
            report.Add("levels-pilot.levels", results.Count, "levels");
            report.Add("levels-pilot.won", results.Count(r => r.Won), "levels");
            report.Add("levels-pilot.game-time", game, "s");
            report.Add("levels-pilot.real-time", real, "s");
            report.Add("levels-pilot.speed", game / real, "game-s/s");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
