using System.Numerics;
using Skyhook.Engine;
using Skyhook.Engine.Analytics;

namespace Skyhook.Game.Tests.Content;

/// <summary>
/// Each level flown in the real game scene by a plain autopilot that holds the pointer from the
/// take-off into the drop zone: it keeps pick-up height, climbs over what blocks the line low
/// down and stays under what spans it high up, and lets go over the first 20-point target. A
/// level whose passengers cannot be reached, whose obstacles leave no room to climb or descend,
/// or whose targets cannot be hit from the flight line fails here.
/// </summary>
public sealed class LevelPlaythroughTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("skyhook-play").FullName;
    private readonly MemoryLogSink log = new();
    private readonly IDisposable capture;

    public LevelPlaythroughTests()
    {
        capture = Log.Capture(log);
    }

    public void Dispose()
    {
        capture.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_autopilot_fills_the_aircraft_clears_the_obstacles_and_scores(int levelIndex)
    {
        using var host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = dataDir, ScreenWidth = 540, ScreenHeight = 1170, Seed = 9,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });
        host.Runtime.Settings.SetInt(LevelManager.LevelKey, levelIndex);
        host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/game.scene.json"));
        host.Step(30);
        var capacity = LevelManager.Instance.currentLevel.planeCapacity;
        var pilot = new Autopilot(host);
        Assert.True(pilot.TakeOff(), "no take-off");
        var outcome = pilot.Fly(maxFrames: 1500);
        Assert.Null(pilot.Problem);
        var mostAboard = pilot.MostAboard;
        Assert.Equal(LevelOutcome.Won, outcome);
        Assert.Equal(capacity, mostAboard);
        host.Step(300);
        // Let go over a 20: anything less than every passenger on a target means the targets are off the line.
        Assert.True(ScoreManager.Instance.Score >= 10 * capacity, $"score {ScoreManager.Instance.Score} for {capacity} passengers dropped over a 20");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }
}
