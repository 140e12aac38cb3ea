using System.Globalization;
using Skyhook.Engine.Core.Facades;
using Skyhook.Game.Play;
using Skyhook.Game;

namespace Skyhook.Bench;

/// <summary>
/// A player's drop on every listed level: the pilot lets go a quarter second after "Release to
/// Drop" shows, flying in at 4, 8, 12 and 18 m. Per level and height: passengers on a target,
/// points, the longest fall and how many were still in the air when the Win panel showed. The
/// full table (with the side drift and the widest miss) goes to stderr. For a closer look:
/// DROP_SURVEY_HEIGHTS=6,14 picks the heights, DROP_SURVEY_REACTION=30 the frames waited after
/// the prompt, DROP_SURVEY_FALLS=1 adds every passenger's fall to the table.
/// </summary>
public sealed class DropSurveyBenchmark : IBenchmark
{
    private static readonly float[] Heights = Option("DROP_SURVEY_HEIGHTS") is { } h
        ? h.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray()
        : [4f, 8f, 12f, 18f];

    private static readonly int Reaction = Option("DROP_SURVEY_REACTION") is { } r ? int.Parse(r, CultureInfo.InvariantCulture) : DropSurvey.ReactionFrames;

    private static string? Option(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : null;

    public string Name => "drop-survey";

    public void Run(BenchmarkReport report)
    {
        var dataDir = Directory.CreateTempSubdirectory("skyhook-bench-drop").FullName;
        try
        {
            var content = GameContent.Open(GameContent.FindRoot());
            var count = content.GetAsset<DataObject>("levels/level-list").levels.Count;
            for (var level = 1; level <= count; level++)
            {
                foreach (var height in Heights)
                {
                    using var host = GameFlight.OpenHost(dataDir, 540, 1170, seed: 9);
                    host.Runtime.Settings.SetInt(LevelManager.LevelKey, level - 1);
                    host.Load(content.SceneSource(GameFlight.Scene));
                    var result = DropSurvey.Fly(host.Runtime, height, Reaction);
                    Console.Error.WriteLine(result);
                    if (Option("DROP_SURVEY_FALLS") == "1")
                        foreach (var f in result.Falls)
                            Console.Error.WriteLine($"    from {f.From:0.0} to {f.To:0.0} in {f.Seconds:0.00} s, {(f.Scored ? "on target" : f.InSea ? "in the sea" : "landed")}, {f.FromTarget:0.0} from the nearest target's middle");
                    var name = string.Create(CultureInfo.InvariantCulture, $"drop-survey.level-{level}.h{height:0}");
                    report.Add(name + ".on-target", result.OnTarget, "passengers");
                    report.Add(name + ".points", result.Level.Points, "points");
                    report.Add(name + ".longest-fall", result.LongestFall, "s");
                    report.Add(name + ".after-win", result.AfterWin, "passengers");
                }
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
