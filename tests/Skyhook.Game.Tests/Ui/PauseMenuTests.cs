/*
 * Drives the pause panel of the loaded game scene in a headless host, mostly by clicking buttons
 * at their place on the screen. The constructor loads the scene with a fresh data folder and lets
 * it settle; helpers then click, take off with the magnet held and seat passengers. Tests pause at
 * some point of a level, use the panel, step frames and check the flight, the panels, the stored
 * settings and the log. A flight paused with the magnet held resumes only on a new press, while a
 * restart or a pause on the runway needs none.
 */
using System.Numerics;
using Skyhook.Engine.Analytics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Ui;
using Skyhook.Game.Services;
using Skyhook.Testing;

namespace Skyhook.Game.Tests.Ui;

/// <summary>The pause panel of the real game scene, clicked through the event system as a player would.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly TempFolder dataDir = new();
    /// <summary>
    /// Created by a field initializer, so it exists before the constructor body loads the scene.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;

    public PauseMenuTests()
    {
        host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = dataDir.Path,
            ScreenWidth = 540,
            ScreenHeight = 1170,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });
        host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/game.scene.json"));
        host.Step(30);
    }

    /// <summary>
    /// The host goes first because it keeps its files in the data folder, which is released last.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        dataDir.Dispose();
    }

    /// <summary>
    /// Looked up anew on each use, and found while hidden too, which the checks for a closed panel
    /// rely on.
    /// </summary>
    private SceneObject Panel => host.Scene.Find("Canvas/Pause")!;

    /// <summary>
    /// Presses and releases at the centre of the button's image, then runs one frame. The place is
    /// read at the moment of the click, and any effect needing more than that frame has to be
    /// waited for by the caller.
    /// </summary>
    private void Click(string path)
    {
        var at = host.Scene.Find(path)!.GetComponent<Image>()!.ScreenRect.Center;
        host.Press(at.X, at.Y);
        host.Release(at.X, at.Y);
        host.Step();
    }

    /// <summary>
    /// Starts the level, waits up to 600 frames for the take-off to hand over to the pick-up phase,
    /// then presses and drags. The pointer is still down on return, so callers begin in the air
    /// with the magnet on; from here a move to a lower y puts the nose down.
    /// </summary>
    private AircraftController FlyWithTheMagnetHeld()
    {
        Click("Canvas/Gameplay/Start Button");
        var aircraft = AircraftController.Instance;
        Assert.True(host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600), "the take-off never completed");
        host.Press(270, 800);
        host.Step();
        host.Move(270, 860);
        host.Step();
        Assert.True(aircraft.isMouseDown);
        return aircraft;
    }

    private SceneObject HoldPrompt => host.Scene.Find("Canvas/Hold Prompt")!;

    /// <summary>Seats two of the level's passengers the way the magnet does.</summary>
    private List<Human> CatchTwo(AircraftController aircraft)
    {
        var caught = new List<Human>();
        var humans = new List<Human>();
        host.Scene.FindAll(humans, includeInactive: false);
        foreach (var human in humans.Take(2))
        {
            // The out value tells whether the passenger was taken aboard; a refusal fails here
            // instead of as a wrong count later.
            aircraft.OnHitHuman(human, out var taken);
            Assert.True(taken);
            caught.Add(human);
        }
        host.Step();
        return caught;
    }

    [Fact]
    public void A_pause_mid_carry_keeps_everyone_aboard_and_the_flight_waits_frozen_for_the_hold_that_flies_on()
    {
        var aircraft = FlyWithTheMagnetHeld();
        var aboard = CatchTwo(aircraft);
        var at = aircraft.aircraftTransform.Position;

        PauseMenu.Instance.Pause();
        // Frames go on being stepped during the pause, so an unchanged position shows the flight
        // is frozen and not merely unstepped.
        host.Step(90);
        Assert.Equal(at, aircraft.aircraftTransform.Position);
        Assert.True(Panel.ActiveSelf);

        // Clicking Resume is itself a press and a release: neither may count as letting go.
        Click("Canvas/Pause/Resume Button");
        Assert.False(Panel.ActiveSelf);
        Assert.True(HoldPrompt.ActiveSelf);
        Assert.Equal("Hold to fly on", HoldPrompt.GetComponentsInChildren<TextLabel>().Single().Text);
        // Closing the panel has not ended the pause: for 60 more frames the aircraft must stay put
        // with both passengers, until the press below.
        host.Step(60);
        Assert.True(host.Runtime.IsPaused, "the flight went on before the player held");
        Assert.Equal(at, aircraft.aircraftTransform.Position);
        Assert.Equal(2, aircraft.currentHumanCount);

        host.Press(270, 800);
        host.Step();
        Assert.False(host.Runtime.IsPaused);
        Assert.False(HoldPrompt.ActiveSelf);
        host.Step(20);
        Assert.NotEqual(at, aircraft.aircraftTransform.Position);
        Assert.True(aircraft.isMouseDown);
        Assert.Equal(2, aircraft.currentHumanCount);
        // The count alone could hold while passengers came loose, so each one's parent must also
        // be one of the aircraft's seats.
        Assert.All(aboard, h => Assert.Contains(h.Transform.Parent, aircraft.humanParents));

        // Letting go afterwards drops them, as it always does.
        host.Release(270, 800);
        host.Step(2);
        Assert.Equal(0, aircraft.currentHumanCount);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Frozen_under_the_hold_prompt_the_pause_key_goes_back_to_the_panel_and_a_restart_needs_no_hold()
    {
        FlyWithTheMagnetHeld();
        PauseMenu.Instance.Pause();
        host.Step();
        // Called directly, with no click, in mid-flight: the panel closes and the menu waits for a
        // hold.
        PauseMenu.Instance.Resume();
        host.Step();
        Assert.True(PauseMenu.Instance.WaitsForHold);

        // During that wait a toggle means back to the panel, not on with the flight, and it
        // cancels the wait.
        PauseMenu.Instance.TogglePause();
        host.Step();
        Assert.True(Panel.ActiveSelf);
        Assert.False(HoldPrompt.ActiveSelf);
        Assert.False(PauseMenu.Instance.WaitsForHold);

        Click("Canvas/Pause/Restart Button");
        Assert.False(host.Runtime.IsPaused);
        Assert.False(HoldPrompt.ActiveSelf);
    }

    [Fact]
    public void Outside_a_flight_resume_goes_straight_on()
    {
        PauseMenu.Instance.Pause(); // waiting on the runway for the start button
        host.Step();
        Click("Canvas/Pause/Resume Button");
        Assert.False(host.Runtime.IsPaused);
        Assert.False(HoldPrompt.ActiveSelf);
    }

    /// <summary>
    /// The initial number is the stored value, not on or off: sound starts at 0 and reads ON
    /// because its key holds the muted state, while shake starts at 1 and reads ON. A click stores
    /// 1 - initial and a second click restores it.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Pause/Sound Button", PlayerOptions.SoundMutedKey, 0, "SOUND: ON", "SOUND: OFF")]
    [InlineData("Canvas/Pause/Shake Button", PlayerOptions.CameraShakeKey, 1, "CAMERA SHAKE: ON", "CAMERA SHAKE: OFF")]
    [InlineData("Canvas/Pause/Motion Button", PlayerOptions.ReduceMotionKey, 0, "REDUCE MOTION: OFF", "REDUCE MOTION: ON")]
    public void A_switch_flips_its_setting_on_disk_and_its_label_says_which_way(string button, string key, int initial, string before, string after)
    {
        var label = host.Scene.Find(button + "/Label")!.GetComponent<TextLabel>()!;
        var face = host.Scene.Find(button)!.GetComponent<Image>()!;
        PauseMenu.Instance.Pause();
        host.Step();
        Assert.Equal(before, label.Text);
        // The initial value doubles as the fallback, so this holds for a key that has not been
        // written yet.
        Assert.Equal(initial, host.Runtime.Settings.GetInt(key, initial));
        var first = face.Color;
        // The off colour goes with the word OFF on the label, not with a stored 0, so the
        // reduce-motion switch starts in it.
        Assert.Equal(before.EndsWith("OFF"), first == PauseMenu.OffColor);

        Click(button);
        Assert.Equal(after, label.Text);
        Assert.Equal(1 - initial, StoredOnDisk(key));
        Assert.NotEqual(first, face.Color); // ON and OFF differ in look, not in words alone
        Assert.Equal(after.EndsWith("OFF"), face.Color == PauseMenu.OffColor);

        Click(button);
        Assert.Equal(before, label.Text);
        Assert.Equal(first, face.Color);
        Assert.Equal(initial, StoredOnDisk(key));
        Assert.True(host.Runtime.IsPaused, "a switch does not end the pause");
    }

    /// <summary>
    /// Flushes the running settings, then opens a second store on the same file, so the answer
    /// comes from the disk and not from memory. Null means the key is not in the file.
    /// </summary>
    private int? StoredOnDisk(string key)
    {
        Assert.True(host.Runtime.Settings.FlushAndWait());
        var store = new SettingsStore(host.Runtime.Settings.FilePath);
        return store.HasKey(key) ? store.GetInt(key) : null;
    }

    /// <summary>
    /// A restart mid-flight comes while the take-off or the flight is still moving the aircraft,
    /// unlike the Lose panel's, which a crash has already stopped: the replayed level must wait
    /// on the runway for the start button, not fly off under it.
    /// </summary>
    [Theory]
    [InlineData(false)] // still rolling down the runway
    [InlineData(true)]  // in the air, the magnet held
    public void A_level_restarted_mid_flight_waits_on_the_runway_for_the_start_button(bool airborne)
    {
        AircraftController aircraft;
        if (airborne)
        {
            aircraft = FlyWithTheMagnetHeld();
            host.Step(30);
            host.Move(270, 700); // nose down: the dive's speed lines show
            host.Step(10);
            Assert.True(aircraft.speedLineEffect.IsPlaying, $"the dive shows no speed lines (pitch {aircraft.planeRotation.X})");
        }
        else
        {
            Click("Canvas/Gameplay/Start Button");
            aircraft = AircraftController.Instance;
            host.Step(20);
            // Confirms the take-off is still under way, so that the restart really interrupts it.
            Assert.True(aircraft.IsRoutineRunning("TakeOffRoutine"));
        }
        PauseMenu.Instance.Pause();
        host.Step();

        Click("Canvas/Pause/Restart Button");
        Assert.True(host.RunUntil(() => !LevelManager.Instance.IsRoutineRunning("GenerateCurrentLevelRoutine"), 120), "the level was not replayed");
        // These further frames give a leftover take-off or flight routine time to move the
        // aircraft before its position is checked.
        host.Step(120);

        Assert.Equal(new Vector3(0, 3, 0), aircraft.aircraftTransform.Position);
        Assert.Equal(ActionState.TakeOff, aircraft.actionState);
        Assert.True(host.Scene.Find("Canvas/Gameplay/Start Button")!.ActiveSelf);
        Assert.False(aircraft.IsRoutineRunning("TakeOffRoutine") || aircraft.IsRoutineRunning("InputRoutine"), "the old flight still runs");
        Assert.False(aircraft.speedLineEffect.IsPlaying || aircraft.magnetParticle.IsPlaying, "the old flight's effects still play on the runway");

        Click("Canvas/Gameplay/Start Button");
        Assert.True(host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600), "the replayed level does not take off");
    }

    [Fact]
    public void A_restart_gives_the_flight_up_at_once_so_it_cannot_end_the_level_behind_the_covering_screen()
    {
        var aircraft = FlyWithTheMagnetHeld();
        host.Move(270, 500); // a steep dive: left flying, it would be in the sea within the half second of the fade
        host.Step(5);
        PauseMenu.Instance.Pause();
        host.Step();
        // Taken while paused and before the restart, so any later movement would come from the old
        // flight.
        var at = aircraft.aircraftTransform.Position;
        // The log is compared by count, so a failure reported by the abandoned flight would show
        // as one more entry.
        var failed = log.Entries.Count(e => e.Message.Contains("'Level Failed'"));

        Click("Canvas/Pause/Restart Button");
        host.Step(20);

        Assert.Equal(at, aircraft.aircraftTransform.Position);
        Assert.False(aircraft.IsRoutineRunning("InputRoutine"));
        Assert.Equal(failed, log.Entries.Count(e => e.Message.Contains("'Level Failed'")));
        Assert.True(host.RunUntil(() => aircraft.actionState == ActionState.TakeOff, 120), "the level was not replayed");
    }

    [Fact]
    public void Restart_level_ends_the_pause_and_replays_the_level_from_the_take_off_spot()
    {
        var aircraft = FlyWithTheMagnetHeld();
        host.Step(60);
        // The saved level number is compared after the restart: replaying must neither advance nor
        // reset it.
        var level = host.Runtime.Settings.GetInt(LevelManager.LevelKey);
        PauseMenu.Instance.Pause();
        host.Step();

        Click("Canvas/Pause/Restart Button");

        Assert.False(host.Runtime.IsPaused);
        Assert.False(Panel.ActiveSelf);
        Assert.True(host.RunUntil(() => aircraft.actionState == ActionState.TakeOff, 120), "the level was not replayed");
        Assert.Equal(new Vector3(0, 3, 0), aircraft.aircraftTransform.Position);
        Assert.Equal(level, host.Runtime.Settings.GetInt(LevelManager.LevelKey));
    }

    [Fact]
    public void Restart_during_a_level_change_already_under_way_builds_and_reports_the_level_once()
    {
        var aircraft = FlyWithTheMagnetHeld();
        aircraft.Crash();
        Assert.True(host.RunUntil(() => host.Scene.Find("Canvas/Lose")!.ActiveSelf, 600), "no Lose panel");
        host.RunFor(1f);
        Click("Canvas/Lose/Retry Button");
        PauseMenu.Instance.Pause();
        host.Step();
        // Counted after the Retry click, while its level change is still under way. Retry and
        // Restart together must then add exactly one start; a second build would make it two.
        var started = log.Entries.Count(e => e.Message.Contains("'Level Started'"));

        Click("Canvas/Pause/Restart Button");
        host.RunFor(2f);

        Assert.Equal(started + 1, log.Entries.Count(e => e.Message.Contains("'Level Started'")));
        Assert.Equal(ActionState.TakeOff, aircraft.actionState);
    }

    [Fact]
    public void Quit_asks_the_host_to_end()
    {
        PauseMenu.Instance.Pause();
        host.Step();
        // Quitting only raises a request on the runtime, which the host can act on; checking it
        // beforehand shows that the pause did not raise it.
        Assert.False(host.Runtime.QuitRequested);
        Click("Canvas/Pause/Quit Button");
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_default_button_is_the_one_the_shown_panel_offers_and_none_in_flight()
    {
        // Asks for the point the default button would press and casts there, so the name is that
        // of whatever lies on top at that point. Null means nothing is offered.
        string? Offered() =>
            DefaultButton.FindPressable(host.Runtime) is { } at ? host.Runtime.EventSystem.Raycast(at)!.Name : null;

        Assert.Equal("Start Button", Offered());
        PauseMenu.Instance.Pause();
        host.Step();
        Assert.Equal("Resume Button", Offered());
        PauseMenu.Instance.Resume();

        var aircraft = FlyWithTheMagnetHeld();
        Assert.Null(Offered());
        aircraft.Crash();
        // The crash does not bring up the Lose panel at once, so frames are run until a button is
        // offered.
        Assert.True(host.RunUntil(() => Offered() is not null, 600), "the Lose panel offered nothing");
        Assert.Equal("Retry Button", Offered());
        PauseMenu.Instance.Pause();
        host.Step();
        Assert.Equal("Resume Button", Offered()); // the pause panel covers the Lose panel's button
    }
}
