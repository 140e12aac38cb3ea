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
    private const float PickUpHeight = 5.2f;
    /// <summary>How far ahead of an obstacle the climb starts: a full climb at the aircraft's steepest pitch.</summary>
    private const float ClimbLead = 46f;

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
        var aircraft = AircraftController.Instance;
        var capacity = LevelManager.Instance.currentLevel.planeCapacity;
        var start = host.Scene.Find("Canvas/Gameplay/Start Button")!.GetComponent<Image>()!.ScreenRect.Center;
        host.Press(start.X, start.Y);
        host.Step();
        host.Release(start.X, start.Y);
        Assert.True(host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600), "no take-off");

        // Obstacles across the aircraft's span (wing tips at x = ±4).
        var obstacles = LevelManager.Instance.currentLevel.levelCache.GetComponentsInChildren<Collider>()
            .Where(c => c.CompareTag("Environment")).Select(c => c.Bounds).Where(b => b.Min.X < 4.5f && b.Max.X > -4.5f).ToList();
        var target = LevelManager.Instance.currentLevel.levelCache.GetComponentsInChildren<ScorePoint>()
            .Where(t => t.point == 20).Select(t => t.Transform.Position.Z).Min();
        var body = aircraft.aircraftTransform;
        var lose = host.Scene.Find("Canvas/Lose")!;
        var win = host.Scene.Find("Canvas/Win")!;
        float x = 270f, y = 585f;
        host.Press(x, y);
        host.Step();
        var mostAboard = 0;
        for (var frame = 0; frame < 1500 && !win.ActiveSelf; frame++)
        {
            var p = body.Position;
            if (!aircraft.isMouseDown && p.Z < 300f) Assert.Fail($"the finger came off at z = {p.Z}");
            if (p.Z < 300f)
            {
                var height = PickUpHeight;
                foreach (var b in obstacles)
                    if (b.Min.Y < 6f && p.Z > b.Min.Z - ClimbLead && p.Z < b.Max.Z + 2f) height = MathF.Max(height, b.Max.Y + 5.5f);
                // Pitch (positive: nose down) towards what closes the height gap; dragging up raises the nose.
                var pitch = Math.Clamp(-3f * (height - p.Y), -20f, 20f);
                y = Math.Clamp(y + Math.Clamp((aircraft.planeRotation.X - pitch) * 4f, -25f, 25f), 60f, 1110f);
                host.Move(x, y);
            }
            else if (aircraft.isMouseDown && p.Z >= target - 0.5f) host.Release(x, y);
            host.Step();
            mostAboard = Math.Max(mostAboard, aircraft.currentHumanCount);
            Assert.False(lose.ActiveSelf, $"crashed at {p} (pitch {aircraft.planeRotation.X:0.0})");
        }
        Assert.True(win.ActiveSelf, "the level was not won");
        Assert.Equal(capacity, mostAboard);
        host.Step(300);
        // Let go over a 20: anything less than every passenger on a target means the targets are off the line.
        Assert.True(ScoreManager.Instance.Score >= 10 * capacity, $"score {ScoreManager.Instance.Score} for {capacity} passengers dropped over a 20");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }
}
