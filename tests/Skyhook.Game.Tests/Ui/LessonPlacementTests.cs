using System.Numerics;
using Skyhook.Engine.Analytics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Aircraft;
using Skyhook.Game.Game.Ui;
using Skyhook.Game.Play;

namespace Skyhook.Game.Tests.Ui;

/// <summary>
/// The lesson's prompt on the screen while the pilot flies the first level, at a phone's shape
/// and two desktop windows: on the screen and clear of the HUD, and never over the aircraft or
/// the danger the prompt is about (the passengers' island for the swoop, the way ahead for the
/// level-off, the targets for the drop), with room for the largest text size.
/// </summary>
public sealed class LessonPlacementTests : IDisposable
{
    private static readonly string[] Hud =
    {
        "Canvas/Gameplay/Capacity Badge", "Canvas/Gameplay/Score Badge",
        "Canvas/HUD/Level Badge", "Canvas/HUD/Level Progress", "Canvas/HUD/Coin Badge",
    };

    /// <summary>The text size option's largest value, as a share of the label's own size.</summary>
    private const float LargestText = 1.5f;

    private readonly TempFolder dataDir = new();

    public void Dispose() => dataDir.Dispose();

    /// <summary>The screen box of points in the world; null when any is behind the camera.</summary>
    private static Rect? OnScreen(IEnumerable<Vector3> points)
    {
        var camera = Camera.Main!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in points)
        {
            var p = camera.WorldToScreenPoint(point);
            if (p.Z <= camera.NearClip) return null;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    private static IEnumerable<Vector3> Corners((Vector3 Min, Vector3 Max) b)
    {
        for (var i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }

    private static Rect? Aircraft(AircraftController aircraft)
    {
        var body = aircraft.aircraftTransform;
        Vector3[] corners = { new(-4.2f, 0, 0.6f), new(4.2f, 0, 0.6f), new(0, 0, 4f), new(0, 2, -2.3f), new(0, -1.2f, 0.9f), new(0, 0, -2.8f), new(0, -3.6f, 0.2f) };
        return OnScreen(corners.Select(body.TransformPoint));
    }

    /// <summary>What the prompt of <paramref name="step"/> must leave in sight, each with a name for the failure.</summary>
    private static IEnumerable<(string What, Rect? Box)> Dangers(LessonStep step, AircraftController aircraft, SceneObject level)
    {
        yield return ("the aircraft", Aircraft(aircraft));
        // The aim marker, a mark a little wider than a body's footprint under each passenger aboard.
        if (aircraft.Aim is { Shown: true } aim)
            for (var i = 0; i < aim.Count; i++)
            {
                var landing = aim.Landing(i);
                yield return ($"the aim mark {i}", OnScreen(Corners((landing - new Vector3(1f, 0f, 1f), landing + new Vector3(1f, 0f, 1f)))));
            }
        var at = aircraft.aircraftTransform.Position;
        switch (step)
        {
            case LessonStep.Swoop:
                var waiting = level.GetComponentsInChildren<Human>().Where(h => !h.isCaught && h.Transform.Position.Z > at.Z).ToList();
                foreach (var island in level.GetComponentsInChildren<Island>())
                {
                    var b = island.meshCollider.Bounds;
                    if (waiting.Any(h => h.Transform.Position.Z >= b.Min.Z && h.Transform.Position.Z <= b.Max.Z))
                        yield return ($"the passengers' island {island.SceneObject.Name}", OnScreen(Corners(b)));
                }
                break;
            case LessonStep.LevelOff:
                // The next two seconds along the nose, and the sea under them.
                var ahead = new List<Vector3>();
                for (var s = 0; s <= 120; s += 10)
                {
                    var p = at + aircraft.aircraftTransform.Forward * (aircraft.currentMovementSpeed * s);
                    ahead.Add(p);
                    ahead.Add(p with { Y = 0f });
                }
                yield return ("the way ahead", OnScreen(ahead));
                break;
            case LessonStep.Drop:
                foreach (var target in level.GetComponentsInChildren<ScorePoint>())
                    if (target.GetComponent<Collider>() is { } collider)
                        yield return ($"the target {target.SceneObject.Name} ({target.point})", OnScreen(Corners(collider.Bounds)));
                break;
        }
    }

    /// <summary>The game scene at that window size, on the first level with its lesson.</summary>
    private HeadlessHost Open(int width, int height)
    {
        var host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = dataDir.Path, ScreenWidth = width, ScreenHeight = height, Seed = 9,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });
        host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/game.scene.json"));
        return host;
    }

    [Theory]
    [InlineData(500, 1167)]
    [InlineData(540, 1170)]
    [InlineData(700, 700)]
    [InlineData(900, 700)]
    [InlineData(1024, 768)]
    [InlineData(1270, 500)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Each_prompt_stays_clear_of_the_aircraft_the_danger_and_the_hud(int width, int height)
    {
        using var host = Open(width, height);
        var lesson = host.Scene.FindFirst<FirstLesson>(includeInactive: false)!;
        var band = (RectTransform)host.Scene.Find("Canvas/Gameplay/Lesson Prompt")!.Transform;
        var text = host.Scene.Find("Canvas/Gameplay/Lesson Prompt/Text")!.GetComponent<TextLabel>()!;
        var pilot = new Autopilot(host.Runtime) { LastLevel = 0 };
        var checkedSteps = LessonStep.None;
        for (var frame = 0; frame < Autopilot.MaxLevelFrames && !pilot.Done; frame++)
        {
            pilot.BeforeStep();
            host.Step();
            var step = lesson.Shown;
            if (step == LessonStep.None) continue;
            checkedSteps |= step;
            var prompt = band.ScreenRect;
            Assert.True(prompt.X >= 0f && prompt.Y >= 0f && prompt.X + prompt.Width <= width && prompt.YMax <= height,
                $"{step} prompt {prompt} leaves the {width}x{height} screen");
            Assert.True(text.ScreenRect.Height >= text.ScreenFontSize * LargestText, $"{step} prompt: no room for the largest text at {width}x{height}");
            foreach (var path in Hud)
            {
                var hud = ((RectTransform)host.Scene.Find(path)!.Transform).ScreenRect;
                Assert.False(ScreenLayout.Overlap(prompt, hud), $"{step} prompt {prompt} overlaps {path} {hud} at {width}x{height}");
            }
            var aircraft = AircraftController.Instance;
            foreach (var (what, box) in Dangers(step, aircraft, LevelManager.Instance.currentLevel.levelCache))
                if (box is { } b)
                    Assert.False(ScreenLayout.Overlap(prompt, b), $"{step} prompt {prompt} covers {what} {b} at {width}x{height}, frame {host.Runtime.Clock.FrameCount}");
        }
        Assert.Equal(LessonStep.All, checkedSteps);
    }

    [Theory]
    [InlineData(540, 1170)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_crash_warning_during_the_level_off_prompt_is_left_in_sight_and_drawn_over_it(int width, int height)
    {
        using var host = Open(width, height);
        var lesson = host.Scene.FindFirst<FirstLesson>(includeInactive: false)!;
        var warning = host.Scene.FindFirst<CrashWarning>(includeInactive: false)!;
        var band = host.Scene.Find("Canvas/Gameplay/Lesson Prompt")!;
        var pilot = new Autopilot(host.Runtime) { LastLevel = 0 };
        var level = Skyhook.Game.Game.Flow.LevelState.Of(host.Runtime);
        for (var frame = 0; frame < Autopilot.MaxLevelFrames && level.Aboard == 0; frame++)
        {
            pilot.BeforeStep();
            host.Step();
        }
        Assert.True(level.Aboard > 0, "the pilot caught nobody");
        // The pilot's hand is taken over by one who dives on after the catch, into the sea.
        var both = 0;
        for (var frame = 0; frame < 600 && !level.HasEnded; frame++)
        {
            var at = host.Runtime.EventSystem.GetPointer(0).Position;
            host.Move(at.X, MathF.Max(1f, at.Y - 20f));
            host.Step();
            if (warning.Showing == CrashThreat.None || lesson.Shown == LessonStep.None) continue;
            both++;
            var prompt = ((RectTransform)band.Transform).ScreenRect;
            foreach (var part in warning.SceneObject.GetComponentsInChildren<Image>())
            {
                if (!part.SceneObject.ActiveInHierarchy) continue;
                var box = part.ScreenRect;
                Assert.False(ScreenLayout.Overlap(prompt, box), $"the {lesson.Shown} prompt {prompt} covers the warning's {part.SceneObject.Name} {box} at {width}x{height}");
            }
        }
        Assert.True(both > 0, "the warning and the level-off prompt never showed together");
        // Later in the canvas is drawn on top: the warning never goes under the lesson's band.
        var canvas = host.Scene.Find("Canvas")!.Transform.Children.Select(c => c.SceneObject.Name).ToList();
        Assert.True(canvas.IndexOf(warning.SceneObject.Name) > canvas.IndexOf("Gameplay"), string.Join(", ", canvas));
    }
}
