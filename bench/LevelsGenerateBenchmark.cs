using System.Diagnostics;
using Skyhook.Engine.Core;
using Skyhook.Game.Generation;
using Skyhook.Game.Play;
using Skyhook.Game;

namespace Skyhook.Bench;

/// <summary>
/// Generated levels made and proven one after another (generation, the pilot's flight and the
/// idle flight, with the attempts turned down on the way): levels per second and the slowest
/// one, beside the game time a player spends on a level, which a proof must fit well inside.
/// Then a proof on a worker while the game steps the level before it at full speed: the slowest
/// game frame stepped meanwhile, against the same frames with no proof running.
/// </summary>
public sealed class LevelsGenerateBenchmark : IBenchmark
{
    private const int Levels = 24;
    private const int FirstNumber = 13;

    public string Name => "levels-generate";

    public void Run(BenchmarkReport report)
    {
        var root = GameContent.FindRoot();
        var folder = Directory.CreateTempSubdirectory("skyhook-bench-generate").FullName;
        try
        {
            var worst = 0.0;
            var rejected = 0;
            var gameSeconds = 0.0;
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < Levels; i++)
            {
                var one = Stopwatch.StartNew();
                var made = LevelForge.Make(root, folder, seed: 1, FirstNumber + i) ?? throw new InvalidOperationException($"no proven level {FirstNumber + i}");
                worst = Math.Max(worst, one.Elapsed.TotalMilliseconds);
                rejected += made.Rejections;
                gameSeconds += made.Proof.Frames / (double)GameClock.FrameRate;
            }
            var total = clock.Elapsed.TotalSeconds;
            report.Add("levels-generate.levels", Levels, "levels");
            report.Add("levels-generate.rate", Levels / total, "levels/s");
            report.Add("levels-generate.worst", worst, "ms");
            report.Add("levels-generate.rejected", rejected, "attempts");
            report.Add("levels-generate.level-game-time", gameSeconds / Levels, "s");
            report.Add("levels-generate.worst-share-of-level", worst / 1000 / (gameSeconds / Levels), "ratio");

            var (quiet, _) = SlowestFrames(root, folder, proveMeanwhile: false);
            var (busy, proofMs) = SlowestFrames(root, folder, proveMeanwhile: true);
            report.Add("levels-generate.frame-max-without-proof", quiet, "ms");
            report.Add("levels-generate.frame-max-with-proof", busy, "ms");
            report.Add("levels-generate.proof-beside-game", proofMs, "ms");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The slowest of the game's stepped frames while the pilot flies level 12, with or without a proof on a worker.</summary>
    private static (double SlowestMs, double ProofMs) SlowestFrames(string root, string folder, bool proveMeanwhile)
    {
        var dataDir = Directory.CreateTempSubdirectory("skyhook-bench-generate-game").FullName;
        try
        {
            using var host = GameFlight.OpenHost(dataDir, 540, 1170, seed: 1);
            host.Runtime.Settings.SetInt(LevelManager.LevelKey, 11);
            host.Load(GameContent.Open(root).SceneSource(GameFlight.Scene));
            var pilot = new Autopilot(host.Runtime) { LastLevel = 11 };
            Task<double>? proof = null;
            if (proveMeanwhile)
            {
                using (ExecutionContext.SuppressFlow())
                    proof = Task.Run(() =>
                    {
                        var clock = Stopwatch.StartNew();
                        LevelForge.Make(root, folder, seed: 2, FirstNumber);
                        return clock.Elapsed.TotalMilliseconds;
                    });
            }
            var slowest = 0.0;
            for (var frame = 0; frame < 900 && !pilot.Done; frame++)
            {
                var start = Stopwatch.GetTimestamp();
                pilot.BeforeStep();
                host.Runtime.Step();
                slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            var proofMs = proof is null ? 0 : proof.GetAwaiter().GetResult();
            return (slowest, proofMs);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
