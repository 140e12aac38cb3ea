using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Tweens;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Passengers;
using Skyhook.Game.Game.World;
using Skyhook.Game.Play;
using Skyhook.Game.Tests.Content;

namespace Skyhook.Levels.Tests;

/// <summary>
/// The aim marker's prediction against the real drop, on every listed level: the pilot lets go
/// where the prediction says, and each passenger must come down where it was predicted to and,
/// when it was predicted well inside a target, on that target.
/// </summary>
public sealed class AimPredictionTests : IDisposable
{
    /// <summary>
    /// How far a body may come down from its predicted point. A parachutist lands with its
    /// canopy's swing and its capsule's 0.19 m radius, and a row that leaves late is placed by
    /// the frame it jumps on (a frame's flight is about 0.3 m): well under a metre in still air.
    /// The wind adds a little (the canopy's heading is random, and its drift grows with the fall).
    /// </summary>
    private const float Tolerance = 0.75f;

    private readonly string dataDir = Directory.CreateTempSubdirectory("skyhook-aim").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private sealed record Predicted(Human Passenger, Vector3 At, ScorePoint? Target);

    /// <summary>Where a passenger came down, whether it scored, the target under it, and how far inside the predicted target (or clear of every target) the predicted point was then.</summary>
    private sealed record Landing(Vector3 At, bool Scored, ScorePoint Under, float UnderInside, float PredictedInside, float PredictedClear);

    [Theory]
    [MemberData(nameof(LevelPlaythroughTests.Levels), MemberType = typeof(LevelPlaythroughTests))]
    public void Passengers_dropped_where_the_marker_says_come_down_on_the_predicted_target(int level)
    {
        using var host = GameSceneHost.StartAt(dataDir, level);
        DropWhereTheMarkerSaysAndCompare(host, level, new Autopilot(host.Runtime) { LastLevel = level - 1 });
    }

    /// <summary>A target that swings across the line: the prediction aims at where it will be when they come down.</summary>
    [Fact]
    public void A_target_that_moves_is_predicted_where_it_will_be_when_they_come_down()
    {
        const int level = 7;
        using var host = GameSceneHost.StartAt(dataDir, level);
        // The level as loaded has the 20 swing 4 m across the line and along it, and back, on a beat of its own.
        var template = LevelManager.Instance.dataObject.levels[level - 1].levelTemplate;
        var mover = template.GetComponentsInChildren<ScorePoint>().Single(t => t.point == 20).SceneObject.AddComponent<PropMover>();
        mover.moveProps = new TweenProps { ease = Ease.InOutSine, duration = 1.5f, target = new Vector3(4f, 0f, 3f) };
        mover.pause = 0.5f;
        host.Step();
        var on = LevelManager.Instance.currentLevel.levelCache.GetComponentsInChildren<PropMover>().Single(m => m.GetComponent<ScorePoint>() is not null).GetComponent<ScorePoint>()!;
        // A player after the swinging target lets go as soon as the marker shows someone on it.
        var pilot = new Autopilot(host.Runtime) { LastLevel = level - 1, ReleaseWhen = aim => Enumerable.Range(0, aim.Count).Count(i => ReferenceEquals(aim.Hit(i), on)) >= 1 };
        var (predicted, landed) = DropWhereTheMarkerSaysAndCompare(host, level, pilot, expectMostOnTargets: false);
        Assert.Contains(predicted, p => ReferenceEquals(p.Target, on) && landed[p.Passenger].Scored && ReferenceEquals(landed[p.Passenger].Under, on));
        // Whoever was predicted on it came down on it or within reach of its rim, where it had gone by then.
        foreach (var p in predicted.Where(p => ReferenceEquals(p.Target, on)))
            Assert.True(landed[p.Passenger].PredictedInside > -Tolerance, $"predicted on the swinging target, came down {-landed[p.Passenger].PredictedInside:0.0} m clear of it: predicted {p.At}, came down {landed[p.Passenger].At} by {landed[p.Passenger].Under.point} at {landed[p.Passenger].Under.Transform.Position}");
        // Whoever came down well inside it was predicted on it, wherever it stood when they were let go.
        foreach (var p in predicted.Where(p => landed[p.Passenger] is { Scored: true } l && ReferenceEquals(l.Under, on) && l.UnderInside > Tolerance))
            Assert.True(ReferenceEquals(p.Target, on), $"a passenger came down on the swinging target, predicted on {p.Target?.point.ToString() ?? "the sea"}");
    }

    private static (List<Predicted> Predicted, Dictionary<Human, Landing> Landed) DropWhereTheMarkerSaysAndCompare(HeadlessHost host, int level, Autopilot pilot, bool expectMostOnTargets = true)
    {
        var aircraft = AircraftController.Instance;
        var predicted = new List<Predicted>();
        // A row still in its seat when the aircraft starts landing on a strip is carried on slower
        // than the flight the prediction is made for: those are left out.
        var jumped = new Dictionary<Human, bool>();
        // Judged as the passenger comes down, against the targets where they are then (a target may move or shrink).
        var landed = new Dictionary<Human, Landing>();
        var judged = new Dictionary<Human, (ScorePoint Under, float UnderInside, float PredictedInside, float PredictedClear)>();
        IReadOnlyList<ScorePoint>? targets = null;
        for (var frame = 0; frame < Autopilot.MaxLevelFrames && !pilot.Done; frame++)
        {
            // Read before the frame that lets go: what the marker showed when the finger came up.
            var aim = aircraft.Aim;
            var before = new List<Predicted>();
            if (aim.Shown)
                for (var i = 0; i < aim.Count; i++) before.Add(new Predicted(aircraft.humans[i], aim.Landing(i), aim.Hit(i)));
            var dropped = aircraft.DroppedAll;
            pilot.BeforeStep();
            host.Step();
            if (!dropped && aircraft.DroppedAll) predicted = before;
            foreach (var p in predicted)
            {
                var h = p.Passenger;
                if (!jumped.ContainsKey(h) && h.IsAlive() && h.Transform.Parent is null) jumped[h] = aircraft.actionState == ActionState.Land;
                if (landed.ContainsKey(h) || !h.IsAlive() || h.Transform.Parent is not null) continue;
                var down = h.didHitScore || h.didHitRunway || h.inWater;
                var at = h.Transform.Position;
                // The targets are looked at as the passenger reaches their height (one that misses
                // goes on down into the sea, while a moving target moves on).
                if (!judged.ContainsKey(h) && (down || at.Y <= p.At.Y + 0.05f))
                {
                    targets ??= LevelManager.Instance.currentLevel.levelCache.GetComponentsInChildren<ScorePoint>();
                    var under = targets.OrderByDescending(t => Inside(t, at)).First();
                    judged[h] = (under, Inside(under, at), p.Target is { } aimed ? Inside(aimed, p.At) : float.NaN, NearestRim(targets, p.At));
                }
                if (!down) continue;
                var j = judged[h];
                landed[h] = new Landing(at, h.didHitScore, j.Under, j.UnderInside, j.PredictedInside, j.PredictedClear);
            }
            if (predicted.Count > 0 && landed.Count == predicted.Count) break;
        }
        Assert.NotEmpty(predicted);
        Assert.Equal(predicted.Count, landed.Count);
        var report = string.Join("\n", predicted.Select(p =>
            $"  predicted {Flat(p.At)} on {p.Target?.point.ToString() ?? "the sea"}, came down at {Flat(landed[p.Passenger].At)} {(landed[p.Passenger].Scored ? "scoring" : "missing")}"));
        var sure = 0;
        foreach (var p in predicted.Where(p => !jumped[p.Passenger]))
        {
            var landing = landed[p.Passenger];
            var at = landing.At;
            Assert.True(Vector2.Distance(Flat(at), Flat(p.At)) < Tolerance, $"level {level}: a passenger came down {Vector2.Distance(Flat(at), Flat(p.At)):0.00} m from its predicted point\n{report}");
            // Within the tolerance of a rim either side could be right; further in, it is that target.
            if (p.Target is { } target && landing.PredictedInside > Tolerance)
            {
                sure++;
                Assert.True(landing.Scored, $"level {level}: predicted well inside the {target.point} but missed\n{report}");
                Assert.True(ReferenceEquals(target, landing.Under), $"level {level}: predicted on the {target.point}, came down on the {landing.Under.point}\n{report}");
            }
            if (p.Target is null && landing.PredictedClear > Tolerance)
                Assert.False(landing.Scored, $"level {level}: predicted well clear of every target but scored\n{report}");
        }
        // The pilot chose its moment by the prediction: most of the drop is predicted well on a target.
        if (expectMostOnTargets)
            Assert.True(sure * 2 >= predicted.Count(p => !jumped[p.Passenger]), $"level {level}: only {sure} of {predicted.Count} predicted well inside a target\n{report}");
        return (predicted, landed);
    }

    /// <summary>Level 1 teaches with the hand; later levels show it only for the prompt.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    public void Release_to_Drop_shows_exactly_while_a_release_lands_someone_on_a_target_and_goes_after_the_drop(int level)
    {
        using var host = GameSceneHost.StartAt(dataDir, level);
        var pilot = new Autopilot(host.Runtime) { LastLevel = level - 1 };
        var aircraft = AircraftController.Instance;
        var caption = host.Scene.Find("Canvas/Gameplay/Tutorial Hand/Caption")!.GetComponent<TextLabel>()!;
        var shownFrames = 0;
        for (var frame = 0; frame < Autopilot.MaxLevelFrames && !pilot.Done; frame++)
        {
            pilot.BeforeStep();
            host.Step();
            var prompt = caption.Text == "Release to Drop";
            Assert.True(prompt == aircraft.Aim.LandsOnTarget, $"level {level}, frame {frame}: prompt {prompt}, prediction lands {aircraft.Aim.OnTarget} of {aircraft.Aim.Count}");
            if (prompt) shownFrames++;
            if (aircraft.DroppedAll) Assert.False(prompt, $"level {level}: the prompt stayed after the drop");
        }
        Assert.True(shownFrames > 0, $"level {level}: the prompt never showed");
    }

    /// <summary>The prediction runs every frame of the pilot's fast headless plays: once warm it allocates nothing.</summary>
    [Fact]
    public void Predicting_a_drop_in_flight_allocates_nothing()
    {
        using var host = GameSceneHost.StartAt(dataDir, 4); // a windy level
        var pilot = new Autopilot(host.Runtime) { LastLevel = 3 };
        var aircraft = AircraftController.Instance;
        for (var frame = 0; frame < Autopilot.MaxLevelFrames && !(aircraft.Aim.Shown && aircraft.currentHumanCount >= 3); frame++)
        {
            pilot.BeforeStep();
            host.Step();
        }
        Assert.True(aircraft.Aim.Shown, "the marker never showed");
        using var scope = host.Runtime.Enter();
        aircraft.Aim.Update(aircraft);
        aircraft.Aim.Forecast(aircraft, 5f);
        // The quietest of three windows, so a one-off of the runtime's on this thread (code swapped
        // for its optimised version mid-loop on a loaded machine) is not taken for the prediction's.
        var allocated = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++)
            {
                aircraft.Aim.Update(aircraft);
                aircraft.Aim.Forecast(aircraft, i * 0.1f, 0.5f);
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, allocated);
    }

    [Theory]
    [MemberData(nameof(LevelPlaythroughTests.Levels), MemberType = typeof(LevelPlaythroughTests))]
    public void Every_target_shows_its_points_over_it(int level)
    {
        using var host = GameSceneHost.StartAt(dataDir, level);
        host.Step();
        var targets = LevelManager.Instance.currentLevel.levelCache.GetComponentsInChildren<ScorePoint>();
        Assert.NotEmpty(targets);
        foreach (var target in targets)
        {
            var labels = target.SceneObject.GetComponentsInChildren<TextLabel>().Where(l => l.IsActiveAndEnabled).Select(l => l.Text).ToList();
            Assert.True(labels.Contains(target.point.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                $"level {level}: the {target.point} target at {target.Transform.Position} shows [{string.Join(", ", labels)}]");
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>How far inside the target's rim the point is (negative: outside).</summary>
    private static float Inside(ScorePoint target, Vector3 at)
    {
        var (min, max) = target.GetComponent<Collider>()!.Bounds;
        var radius = MathF.Min(max.X - min.X, max.Z - min.Z) * 0.5f;
        return radius - Vector2.Distance(Flat(at), new Vector2((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f));
    }

    private static float NearestRim(IEnumerable<ScorePoint> targets, Vector3 at) => targets.Select(t => -Inside(t, at)).DefaultIfEmpty(float.MaxValue).Min();
}
