using System.Numerics;
using Skyhook.Engine.Analytics;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Flow;

namespace Skyhook.Game.Tests.GameScene;

/// <summary>The real game scene and level list from content, run headless as the window would run them.</summary>
public sealed class GameSceneTests : IDisposable
{
    private readonly TempFolder dataDir = new();
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;

    public GameSceneTests()
    {
        host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = dataDir.Path,
            ScreenWidth = 540,
            ScreenHeight = 1170,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });
        var content = GameContent.Open(GameContent.FindRoot());
        host.Load(content.SceneSource("scenes/game.scene.json"));
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        dataDir.Dispose();
    }

    private Vector2 ScreenCentreOf(string path)
    {
        var rect = host.Scene.Find(path)!.GetComponent<Image>()!.ScreenRect;
        return rect.Center;
    }

    /// <summary>A finger down on the middle of the button for one frame and lifted again.</summary>
    private void Tap(string path)
    {
        var at = ScreenCentreOf(path);
        host.Press(at.X, at.Y);
        host.Step();
        host.Release(at.X, at.Y);
    }

    private void TakeOffFromTheStartButton(AircraftController aircraft, string failure)
    {
        Tap("Canvas/Gameplay/Start Button");
        Assert.True(host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600), failure);
    }

    [Fact]
    public void A_drag_of_a_third_of_the_screen_height_spans_the_pitch_range()
    {
        host.Step(30);
        var aircraft = AircraftController.Instance;
        TakeOffFromTheStartButton(aircraft, "no take-off");
        var before = aircraft.planeRotation.X;
        // A twelfth of the height, downwards: a quarter of the range, nose down, well inside the limits.
        host.Press(270, 700);
        host.Step();
        for (var i = 1; i <= 10; i++)
        {
            host.Move(270, 700 - 1170f / 12f * i / 10f);
            host.Step();
        }
        var range = aircraft.pitchLimits.Y - aircraft.pitchLimits.X;
        Assert.InRange(aircraft.planeRotation.X - before, 0.85f * range / 4f, 1.15f * range / 4f);
    }

    [Fact]
    public void Level_one_opens_waiting_for_the_start_with_the_gameplay_panel()
    {
        host.Step(30);
        var aircraft = AircraftController.Instance;
        Assert.Equal(ActionState.TakeOff, aircraft.actionState);
        Assert.Equal(new Vector3(0, 3, 0), aircraft.aircraftTransform.Position);
        Assert.True(host.Scene.Find("Canvas/Gameplay")!.ActiveSelf);
        Assert.False(host.Scene.Find("Canvas/Win")!.ActiveSelf);
        Assert.False(host.Scene.Find("Canvas/Lose")!.ActiveSelf);
        Assert.True(host.Scene.Find("Canvas/Gameplay/Start Button")!.ActiveSelf);
        var capacity = LevelManager.Instance.currentLevel.planeCapacity;
        Assert.Equal($"0/{capacity}", host.Scene.Find("Canvas/Gameplay/Capacity Badge/Capacity")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("IndicatorIdle", host.Scene.Find("Canvas/Gameplay/Tutorial Hand")!.GetComponent<Animator>()!.CurrentState);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Pressing_the_start_button_takes_off_and_the_flight_begins()
    {
        host.Step(30);
        var aircraft = AircraftController.Instance;
        var propeller = aircraft.propellerAnimator;
        Tap("Canvas/Gameplay/Start Button");
        host.Step();

        Assert.False(host.Scene.Find("Canvas/Gameplay/Start Button")!.ActiveSelf);
        Assert.False(aircraft.isMouseDown); // the button took the press, not the touch surface
        Assert.True(aircraft.IsRoutineRunning("TakeOffRoutine"));
        Assert.Equal(1800f, propeller.rpm);

        Assert.True(host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600), "the take-off never completed");
        Assert.True(aircraft.IsRoutineRunning("InputRoutine"));
        Assert.Equal("Hold", host.Scene.Find("Canvas/Gameplay/Tutorial Hand/Caption")!.GetComponent<TextLabel>()!.Text);
        var height = aircraft.aircraftTransform.Position.Y;
        host.Step(60);
        Assert.True(aircraft.aircraftTransform.Position.Y > height, "the aircraft climbs after the take-off");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void After_a_crash_the_replayed_level_starts_with_the_fire_on_the_aircraft_gone()
    {
        host.Step(30);
        var aircraft = AircraftController.Instance;
        TakeOffFromTheStartButton(aircraft, "the take-off never completed");
        aircraft.Crash();
        host.Step();
        Assert.True(aircraft.planeOnFireParticle.IsPlaying);
        host.RunFor(1.5f); // the crash is shown burning before the panel's button appears

        Tap("Canvas/Lose/Retry Button");
        Assert.True(host.RunUntil(() => aircraft.actionState == ActionState.TakeOff, 120), "the level was not replayed");
        // Burning on the runway only while the replay fades in and a moment after: it burns out by itself.
        host.RunFor(3f);
        Assert.Equal(0, aircraft.planeOnFireParticle.ParticleCount);
        Assert.False(aircraft.planeOnFireParticle.IsPlaying);
    }

    [Theory]
    [InlineData("OnEnterEnvironment", "Mind the rocks and arches")]
    [InlineData("CrashOnWater", "Level off before the water")]
    [InlineData("RunwayNoseIn", "Nose up on the runway")]
    [InlineData("IntoIsland", "Pull up over the islands")]
    public void A_crash_is_seen_before_the_lose_panel_covers_it_and_the_caption_names_the_cause(string how, string caption)
    {
        host.Step(30);
        var aircraft = AircraftController.Instance;
        var lose = host.Scene.Find("Canvas/Lose")!;
        var retry = host.Scene.Find("Canvas/Lose/Retry Button")!;
        var backdrop = lose.GetComponent<Image>()!;
        var sceneAlpha = backdrop.Color.A;
        if (how == "RunwayNoseIn")
        {
            aircraft.StartTakeOff();
            host.Step(10);
            aircraft.aircraftTransform.Position = new Vector3(0, 1f, 20f); // the nose went into the strip
            host.Step();
        }
        else if (how == "IntoIsland")
        {
            aircraft.StartTakeOff();
            Assert.True(host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600));
            // Diving onto the first island out at sea from just above its grass: the aircraft's box
            // goes through the ground and meets the sea beneath while its centre is still above the top.
            var island = SceneObject.FindObjectsOfType<Island>().Where(i => i.Transform.Position.Z > 50f)
                .MinBy(i => i.Transform.Position.Z)!;
            var top = island.meshCollider.Bounds.Max.Y;
            aircraft.aircraftTransform.Position = new Vector3(island.Transform.Position.X, top + 0.5f, island.Transform.Position.Z);
            aircraft.planeRotation = new Vector3(aircraft.pitchLimits.Y, 0, 0);
            aircraft.aircraftTransform.SetRotation(aircraft.planeRotation);
            Assert.True(host.RunUntil(() => lose.ActiveSelf, 120), "the aircraft flew through the island");
        }
        else
        {
            aircraft.StartTakeOff();
            Assert.True(host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600));
            typeof(AircraftController).GetMethod(how)!.Invoke(aircraft, null);
            host.Step();
        }

        Assert.True(lose.ActiveSelf);
        Assert.False(retry.ActiveInHierarchy); // nothing to press by a finger still down from the flight
        Assert.Equal(0f, backdrop.Color.A);
        host.RunFor(1f);
        Assert.False(retry.ActiveInHierarchy);
        host.RunFor(1f);
        Assert.True(retry.ActiveInHierarchy);
        Assert.Equal(sceneAlpha, backdrop.Color.A, 3);
        Assert.Equal(caption, host.Scene.Find("Canvas/Lose/Subtitle")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_win_confetti_goes_off_in_front_of_the_camera_and_the_panel_shows_the_score_after_it()
    {
        host.Step(30);
        var aircraft = AircraftController.Instance;
        aircraft.StartTakeOff();
        Assert.True(host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600));
        host.Step(300); // far along: the aircraft flies on while the camera sinks
        ScoreManager.Instance.AddScore(70);
        LevelState.Of(host.Runtime).Land(null!, onTarget: true, 70); // the passenger those points came from
        aircraft.EndLevel();
        host.Step();

        var confetti = aircraft.gameEndEffect;
        Assert.True(confetti.IsPlaying);
        var camera = Camera.Main!;
        var onScreen = camera.WorldToScreenPoint(confetti.Transform.Position);
        Assert.True(onScreen.Z > 1f && onScreen.X > 0 && onScreen.X < 540 && onScreen.Y > 0 && onScreen.Y < 1170, $"confetti at {onScreen}");

        var score = host.Scene.Find("Canvas/Win/Score")!;
        Assert.True(host.Scene.Find("Canvas/Win")!.ActiveSelf);
        Assert.False(score.ActiveInHierarchy);
        host.RunFor(1f);
        Assert.Equal($"Score : {ScoreManager.Instance.Score}", score.GetComponent<TextLabel>()!.Text);
        Assert.True(score.ActiveInHierarchy);
        // The level's points are paid as coins through the scene's binding, and the HUD counts them up.
        Assert.Equal(70, CoinManager.Instance.Coin);
        host.RunFor(1f);
        Assert.Equal("70", host.Scene.Find("Canvas/HUD/Coin Badge/Coins")!.GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// Ended inside the drop zone, the old level's volumes go with the old
    /// level while the aircraft still overlaps them; leaving them must not be heard by the next
    /// level (it would drop the next level's passengers at once and end it on the runway).
    /// </summary>
    [Theory]
    [InlineData("Drop Zone", "Canvas/Win/Next Button")]
    [InlineData("Drop Zone", "Canvas/Lose/Retry Button")]
    public void A_level_ended_inside_a_zone_leaves_the_next_level_untouched(string zone, string button)
    {
        host.Step(30);
        var aircraft = AircraftController.Instance;
        TakeOffFromTheStartButton(aircraft, "the take-off never completed");

        var volume = LevelManager.Instance.currentLevel.levelCache.Transform.Find(zone)!.GetComponent<BoxCollider>()!;
        aircraft.aircraftTransform.Position = volume.Transform.TransformPoint(volume.center);
        host.Step(2);
        if (button.Contains("Win"))
        {
            // A win needs someone down on a target; without one the level ends on the Lose panel.
            LevelState.Of(host.Runtime).Land(null!, onTarget: true, 20);
            aircraft.EndLevel();
        }
        else aircraft.Crash();
        host.Step();
        host.RunFor(1.5f); // the panel's button comes once the ending has been seen
        Assert.Equal(button, host.Runtime.EventSystem.Raycast(ScreenCentreOf(button)) is { } hit ? $"Canvas/{hit.Transform.Parent!.SceneObject.Name}/{hit.Name}" : null);
        Tap(button);
        Assert.True(host.RunUntil(() => aircraft.actionState == ActionState.TakeOff && host.Scene.Find("Canvas/Gameplay/Start Button")!.ActiveSelf, 240), "the next level never came");
        host.Step(30);

        Assert.False(host.Scene.Find("Canvas/Win")!.ActiveSelf, "the next level won itself on the runway");
        TakeOffFromTheStartButton(aircraft, "the next take-off never completed");
        host.Press(270, 585); // the magnet runs while the finger is down
        host.Step(30);
        Assert.True(aircraft.isMouseDown, "the magnet does not run");
        Assert.False(host.Scene.Find("Canvas/Win")!.ActiveSelf, "the next level won itself");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }
}
