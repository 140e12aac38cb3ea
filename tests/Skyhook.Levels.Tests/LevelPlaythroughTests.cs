using Skyhook.Engine.Analytics;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Aircraft;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.World;
using Skyhook.Game.Play;
using Skyhook.Game.Tests.Content;
using Skyhook.Game;

namespace Skyhook.Levels.Tests;

/// <summary>
/// Every listed level flown in the real game scene by the shipped pilot, which plays with the
/// player's inputs only. A level whose passengers cannot be reached, whose obstacles leave no
/// way past, whose targets are off the flight line, or which an idle or careless player wins,
/// fails here under its own number.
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

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        var list = GameContent.Open(GameContent.FindRoot()).GetAsset<DataObject>("levels/level-list");
        for (var i = 1; i <= list.levels.Count; i++) data.Add(i);
        return data;
    }

    private HeadlessHost StartAt(int level) => GameSceneHost.StartAt(dataDir, level);

    private LevelResult Fly(int level, Autopilot pilot, HeadlessHost host)
    {
        var results = PilotFlight.Run(host.Runtime, pilot, Autopilot.MaxLevelFrames + LevelWatcher.SettleFrames + 60);
        Assert.False(pilot.TimedOut, $"level {level}: no Win or Lose panel after {Autopilot.MaxLevelFrames} frames");
        var result = Assert.Single(results);
        Assert.Equal(level, result.Level);
        return result;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_pilot_fills_the_aircraft_clears_the_obstacles_and_scores(int level)
    {
        using var host = StartAt(level);
        var result = Fly(level, new Autopilot(host.Runtime) { LastLevel = level - 1 }, host);
        Assert.True(result.Won, $"level {level}: {result}");
        Assert.True(result.Caught == result.Capacity, $"level {level}: {result}");
        // Let go over a target: fewer than half the passengers on it means the targets are off the line.
        Assert.True(result.Points >= 10 * result.Capacity / 2, $"level {level}: {result}");
        // A drop worth playing for: at least half of those carried on a target, two stars.
        var state = LevelState.Of(host.Runtime);
        var stars = LevelGrade.Stars(result.Won, state.OnTarget, Math.Max(state.MostAboard, state.LetGo));
        Assert.True(stars >= 2, $"level {level}: {stars} star(s), {state.OnTarget} of {state.MostAboard} on a target");
        // A level that ends on a strip is won by the landing: the aircraft rolls to a stop there.
        var instance = LevelManager.Instance.currentLevel.levelCache;
        var drop = instance.GetComponentsInChildren<Collider>().Single(c => c.CompareTag("DropZone")).Bounds;
        if (instance.GetComponentsInChildren<Collider>().Any(c => c.CompareTag("Runway") && c.Bounds.Min.Z > drop.Min.Z))
        {
            var aircraft = AircraftController.Instance;
            Assert.True(aircraft.actionState == ActionState.Land && aircraft.currentMovementSpeed == 0f,
                $"level {level} did not end rolled out on its strip: {aircraft.actionState}, speed {aircraft.currentMovementSpeed}");
        }
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>The levels where an arch or a rock comes between the camera and the pilot's aircraft.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(12)]
    public void Scenery_that_comes_between_the_camera_and_the_aircraft_is_seen_through(int level)
    {
        using var host = StartAt(level);
        var pilot = new Autopilot(host.Runtime) { LastLevel = level - 1 };
        var fade = host.Scene.FindFirst<SceneryFade>(includeInactive: false);
        Assert.NotNull(fade);
        var seenThrough = new List<int>();
        for (var frame = 0; frame < Autopilot.MaxLevelFrames && !pilot.Done; frame++)
        {
            pilot.BeforeStep();
            host.Step();
            if (fade.Scenery.Any(r => r.Opacity < 1f)) seenThrough.Add(host.Runtime.Clock.FrameCount);
        }
        Assert.True(seenThrough.Count > 0, $"level {level}: no scenery ever covered the aircraft");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Letting_go_when_the_prompt_appears_lands_passengers_on_a_target(int level)
    {
        using var host = StartAt(level);
        // A quarter of a second to react to "Release to Drop".
        var result = Fly(level, new Autopilot(host.Runtime) { LastLevel = level - 1, ReleaseAfterPrompt = 15 }, host);
        Assert.True(result.Won && result.Points > 0, $"level {level}: {result}");
    }

    /// <summary>Every level, let go a quarter of a second after entering the drop zone and, slower, three quarters.</summary>
    public static TheoryData<int, int> LevelsAndReactions()
    {
        var data = new TheoryData<int, int>();
        foreach (var level in Levels())
        {
            data.Add(level, DropSurvey.ReactionFrames);
            data.Add(level, 45);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndReactions))]
    public void A_drop_on_entering_the_drop_zone_from_a_middling_height_comes_down_on_the_targets_and_every_point_shows(int level, int reactionFrames)
    {
        using var host = StartAt(level);
        var coinsBefore = CoinManager.Instance.Coin;
        // Eleven metres: higher than the pilot's own drop, the height a player comes in at.
        var drop = DropSurvey.Fly(host.Runtime, 11f, reactionFrames);
        Assert.True(drop.Level.Won && drop.Level.Points > 0, $"level {level}, let go {reactionFrames} frames into the drop zone: {drop}");
        Assert.True(drop.Falls.Count == drop.Level.Caught, $"level {level}: {drop.Falls.Count} falls followed of {drop.Level.Caught} caught");
        // Leaving one row after another, each comes down under where it left the aircraft, moved
        // on only by the level's wind (slid out to its side, not shoved along the line by its neighbours).
        var wind = host.Runtime.Scene.FindFirst<Wind>(includeInactive: false);
        var drift = wind?.DriftOver(Human.CanopySeconds(drop.ReleaseHeight)).Z ?? 0f;
        foreach (var fall in drop.Falls.Where(f => f.LandFrame >= 0))
            Assert.True(MathF.Abs(fall.To.Z - fall.From.Z - drift) < 1.5f + 0.5f * MathF.Abs(drift), $"level {level}: a passenger let go at z {fall.From.Z:0.0} came down at z {fall.To.Z:0.0}, the wind's drift {drift:0.0}");
        Assert.True(drop.OnTarget * 2 > drop.Falls.Count, $"level {level}: {drop}");
        AssertEveryPointShows(drop, coinsBefore);
    }

    [Fact]
    public void Passengers_landing_after_the_Win_panel_still_show_their_points_and_are_paid()
    {
        // The last level ends on a landing strip: let go low, the aircraft is down and the panel up
        // while passengers are still under their canopies.
        var level = GameContent.Open(GameContent.FindRoot()).GetAsset<DataObject>("levels/level-list").levels.Count;
        using var host = StartAt(level);
        var coinsBefore = CoinManager.Instance.Coin;
        var drop = DropSurvey.Fly(host.Runtime, 4.5f);
        Assert.True(drop.Level.Won && drop.AfterWin > 0 && drop.Falls.Any(f => f.Scored && f.LandFrame > drop.WinFrame), $"level {level}: {drop}");
        AssertEveryPointShows(drop, coinsBefore);
    }

    /// <summary>The Win panel's total and the coins paid for the level take in every landing, the late ones too.</summary>
    private static void AssertEveryPointShows(DropSurvey.Result drop, int coinsBefore)
    {
        var label = UIManager.Instance.Panel(PanelType.Win)!.GetComponentsInChildren<global::Game.ScoreText>().Single().scoreText;
        Assert.Equal($"Score : {ScoreManager.Instance.Score}", label.Text);
        Assert.Equal(drop.Level.Points, CoinManager.Instance.Coin - coinsBefore);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Taking_off_and_doing_nothing_more_loses_on_every_level(int level)
    {
        using var host = StartAt(level);
        var result = Fly(level, new Autopilot(host.Runtime) { LastLevel = level - 1, HandsOff = true }, host);
        Assert.False(result.Won, $"level {level} was won untouched: {result}");
        Assert.Equal(0, result.Points);
        // Level 1 has nothing to fly into: it is lost because no one came down on a target, and says so.
        if (level == 1)
        {
            Assert.Equal(CrashCause.NoneOnTarget, LevelState.Of(host.Runtime).Cause);
            host.RunFor(2f);
            var lose = host.Scene.Find("Canvas/Lose")!;
            var texts = lose.GetComponentsInChildren<TextLabel>().Select(t => t.Text).ToList();
            Assert.Contains("No one landed on a target", texts);
            Assert.Contains("MISSED!", texts);
            Assert.DoesNotContain("CRASHED!", texts);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Diving_into_the_sea_loses_on_every_level(int level)
    {
        using var host = StartAt(level);
        var aircraft = AircraftController.Instance;
        host.Step(30);
        var start = aircraft.startTakeOffButton.GetComponent<Image>()!.ScreenRect.Center;
        host.Press(start.X, start.Y);
        host.Step();
        host.Release(start.X, start.Y);
        Assert.True(host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600), $"level {level}: no take-off");
        // Hold and push the nose down as far as it goes: the sea, at that pitch, is a crash.
        host.Press(270, 900);
        host.Step();
        for (var i = 1; i <= 20; i++)
        {
            host.Move(270, 900 - 20 * i);
            host.Step();
        }
        Assert.True(host.RunUntil(() => UIManager.Instance.IsShown(PanelType.Lose), 600), $"level {level}: diving into the sea did not lose");
        Assert.True(aircraft.aircraftTransform.Position.Y > aircraft.waterCrashYPosition, $"level {level}: lost only by flying too low, not on the water");
    }

    [Fact]
    public void The_pilot_over_every_level_reports_each_start_and_each_end_once_whatever_way_the_level_ends()
    {
        var count = Levels().Count;
        List<LevelResult> results;
        using (var host = StartAt(1))
        {
            var ends = new List<LevelEnded>();
            LevelState.Of(host.Runtime).LevelEnded += ends.Add;
            results = PilotFlight.Run(host.Runtime, new Autopilot(host.Runtime), count * (Autopilot.MaxLevelFrames + LevelWatcher.SettleFrames));
            Assert.Equal(count, ends.Count);
        }
        Assert.Equal(count, results.Count);
        Assert.All(results, r => Assert.True(r.Won, r.ToString()));
        // Read once the game has gone, when everything it handed to the file is there.
        var events = File.ReadAllLines(Path.Combine(dataDir, AnalyticsEventFile.FileName))
            .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("sdk").GetString() == "social")
            .Select(e => e.GetProperty("event").GetString())
            .ToList();
        Assert.Equal(count, events.Count(e => e == "Level Started"));
        Assert.Equal(count, events.Count(e => e == "Level Completed"));
        Assert.DoesNotContain("Level Failed", events);
    }
}
