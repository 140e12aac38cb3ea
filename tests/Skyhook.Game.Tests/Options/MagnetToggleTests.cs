/*
 * Plays the real game scene with simulated taps and strokes to check the two magnet modes: held
 * with the finger, or switched by taps. Started brings a game to the first pick-up, and Flick then
 * steers as a player would, without making a tap. One test flies level one to a win; another
 * records such a flight, writes it to a file and replays it, once as recorded and once in the
 * other mode. The rest check single taps, drags and pauses. Throughout, isMouseDown tells whether
 * the magnet runs, not whether a finger is down.
 */
using System.Numerics;
using Skyhook.Engine.Analytics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Ui;
using Skyhook.Game.Play;
using Skyhook.Game.Services;

namespace Skyhook.Game.Tests.Options;

public sealed class MagnetToggleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the options stored by
    /// another.
    /// </summary>
    private readonly TempFolder dataDir = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        dataDir.Dispose();
    }

    /// <summary>
    /// The middle of a screen 540 wide. During flight, touches here reach the touch surface and not
    /// a button.
    /// </summary>
    private static readonly Vector2 Sky = new(270, 760);

    /// <summary>The game in the given magnet mode, started and flown to the first pick-up.</summary>
    private OptionsScene Started(MagnetMode mode, out AircraftController aircraft)
    {
        // The mode is put into the settings as the scene is set up, so the game starts in it and
        // no test has to go through the Options panel.
        var game = new OptionsScene(dataDir.Path, s => s.SetInt(PlayerOptions.MagnetModeKey, (int)mode));
        try
        {
            // A lambda cannot capture an out parameter, so the wait below uses this local copy.
            var flying = aircraft = AircraftController.Instance;
            game.Tap("Canvas/Gameplay/Start Button");
            Assert.True(game.Host.RunUntil(() => flying.actionState == ActionState.PickUp, 600));
            return game;
        }
        catch
        {
            // If the take-off fails, the caller never receives the game and its using cannot
            // dispose it, so that is done here before the exception goes on.
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A player who has switched the magnet on with a tap and steers with short flicks: every few
    /// frames a stroke of three frames (press, drag, lift) sets the pitch toward the height a
    /// passenger ahead can be swept up from, or the drop height once none is ahead.
    /// </summary>
    private static void Flick(OptionsScene game, AircraftController aircraft)
    {
        var at = aircraft.aircraftTransform.Position;
        var ahead = new List<Human>();
        game.Host.Scene.FindAll(ahead, includeInactive: false);
        // The nearest passenger not yet caught who is more than 8 units ahead; anyone closer is
        // left out, as there is little room to change height.
        var next = ahead.Where(h => !h.isCaught && h.Transform.Position.Z > at.Z + 8f).OrderBy(h => h.Transform.Position.Z).FirstOrDefault();
        var target = next is null ? Autopilot.DefaultDropHeight : next.Transform.Position.Y + Autopilot.PickUpClearance;
        var pitch = aircraft.aircraftTransform.EulerAngles.X;
        // Brings an angle from 0 to 360 into -180 to 180, so a nose 10 degrees up reads -10 and
        // not 350. Without this the stroke would be worked out for a turn of hundreds of degrees.
        if (pitch > 180f) pitch -= 360f;
        // Two degrees for each unit of height error, at most 15. Flying level 3 units too high
        // wants 6 degrees, which makes a stroke of about -53 pixels, a drag down; 10 units too
        // high wants 20 and is cut to 15.
        var wanted = Math.Clamp((at.Y - target) * 2f, -15f, 15f); // nose down (positive) when too high
        // About 0.114 degrees of pitch a pixel of drag at 540 wide; dragging up raises the nose.
        var pixels = -(wanted - pitch) / 0.114f;
        // Smaller strokes would be taps, which switch the magnet.
        if (MathF.Abs(pixels) < 12f) { game.Host.Step(3); return; }
        // One frame each for press, drag and lift, so the finger counts as down after two steps.
        // The win test relies on this when it allows a press to last 2 frames at most.
        game.Host.Press(Sky.X, Sky.Y);
        game.Host.Step();
        game.Host.Move(Sky.X, Sky.Y + pixels);
        game.Host.Step();
        game.Host.Release(Sky.X, Sky.Y + pixels);
        game.Host.Step();
    }

    [Fact]
    public void Level_one_is_won_in_toggle_mode_without_holding_the_magnet()
    {
        using var game = new OptionsScene(dataDir.Path, s => s.SetInt(PlayerOptions.MagnetModeKey, (int)MagnetMode.Toggle));
        var aircraft = AircraftController.Instance;
        var state = LevelState.Current;
        var held = 0;
        var longest = 0;
        var magnetOnUnheld = 0;
        // Runs after each frame, also those inside Tap and Flick, and counts the longest press and
        // the frames in which the magnet runs with no finger down.
        game.Host.Stepped += () =>
        {
            var pressed = game.Runtime.EventSystem.GetPointer(0).IsPressed;
            held = pressed ? held + 1 : 0;
            longest = Math.Max(longest, held);
            if (!pressed && aircraft.isMouseDown) magnetOnUnheld++;
        };

        game.Tap("Canvas/Gameplay/Start Button");
        Assert.True(game.Host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600), "no take-off");
        game.TapAt(Sky);
        Assert.True(aircraft.isMouseDown, "a tap starts the magnet");
        // At three frames a call this allows up to 6000 frames. It also stops when the level ends
        // early, and the message of the next check then gives the outcome.
        for (var i = 0; i < 2000 && !aircraft.InDropZone && !state.HasEnded; i++) Flick(game, aircraft);
        Assert.True(aircraft.InDropZone, $"never reached the drop zone ({state.Outcome})");
        Assert.True(aircraft.currentHumanCount > 0, "the magnet caught nobody on the way");
        // Entering the drop zone is not enough; the drop has to be timed to come down on a target.
        FlyOverNextTarget(game, aircraft);
        game.TapAt(Sky);
        Assert.False(aircraft.isMouseDown, "the next tap drops");
        Assert.True(game.Host.RunUntil(() => state.HasEnded, 60 * 30), "the level never ended");
        Assert.Equal(LevelOutcome.Won, state.Outcome);
        Assert.True(longest <= 2, $"a press was held for {longest} frames");
        // Guards against a win that does not show the mode at work: the magnet must really have
        // run for a long stretch between strokes.
        Assert.True(magnetOnUnheld > 200, $"the magnet ran {magnetOnUnheld} frames with nothing held");
    }

    private static ReplayRun.Outcome Replay(string dataDir, PlayRecording recording)
    {
        using var host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = dataDir, Seed = recording.Seed, ScreenWidth = recording.ScreenWidth, ScreenHeight = recording.ScreenHeight,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });
        // Comes before the scene is loaded, so that the recording's set-up is in place when the
        // game's objects start.
        PlayReplayer.Prepare(host.Runtime, recording);
        host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/game.scene.json"));
        return ReplayRun.Play(host.Runtime, recording);
    }

    /// <summary>Flies on until "Release to Drop" says a drop now comes down on a target, where a player aiming for it lets go: only a landing on a target wins.</summary>
    private static void FlyOverNextTarget(OptionsScene game, AircraftController aircraft)
    {
        // Flies on without input for up to 600 frames, the magnet still running, until the aim is
        // over a target.
        Assert.True(game.Host.RunUntil(() => aircraft.Aim.LandsOnTarget, 600), "never came over a target");
    }

    [Fact]
    public void A_play_in_toggle_mode_replays_the_same_in_a_fresh_folder_and_its_file_says_the_mode()
    {
        // Declared outside the block, because the recording is used after the game it came from
        // has been disposed.
        PlayRecording recording;
        PlayRecorder? recorder = null;
        using (var game = new OptionsScene(dataDir.Path, s => s.SetInt(PlayerOptions.MagnetModeKey, (int)MagnetMode.Toggle),
            loaded: runtime => recorder = new PlayRecorder(runtime, "test")))
        {
            var aircraft = AircraftController.Instance;
            using var watcher = new LevelWatcher(game.Runtime);
            // The watcher gathers the level's result frame by frame, so it has to be attached
            // before the start button is tapped.
            game.Host.Stepped += watcher.AfterStep;
            game.Tap("Canvas/Gameplay/Start Button");
            Assert.True(game.Host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600));
            game.TapAt(Sky);
            for (var i = 0; i < 2000 && !aircraft.InDropZone; i++) Flick(game, aircraft);
            FlyOverNextTarget(game, aircraft);
            game.TapAt(Sky);
            game.Host.RunUntil(() => LevelState.Current.HasEnded, 60 * 30);
            game.Host.Step(5);
            // The watcher is closed first, since the recorder takes its results into the
            // recording.
            watcher.Finish();
            recording = recorder!.Finish(watcher.Results);
        }
        Assert.Equal(MagnetMode.Toggle, recording.MagnetMode);
        var file = Path.Combine(dataDir.Path, "toggle.replay.json");
        recording.Write(file);
        // The replays use the copy read back from disk, so a value lost in writing or reading
        // would show up in them.
        var read = PlayRecording.Read(file);
        Assert.Equal(MagnetMode.Toggle, read.MagnetMode);

        // An empty folder holds no stored magnet mode, so the replay has to take it from the
        // recording.
        using var fresh = new TempFolder();
        var again = Replay(fresh.Path, read);
        Assert.True(again.Levels.Single().Won);
        Assert.Equal(recording.FinalState, again.State);

        // The same presses played holding: the first tap's magnet lets go at once, and the play comes out otherwise.
        read.MagnetMode = MagnetMode.Hold;
        using var other = new TempFolder();
        Assert.NotEqual(recording.FinalState, Replay(other.Path, read).State);
    }

    [Theory]
    [InlineData(MagnetMode.Hold, true, false)]   // held: the magnet runs while held, and stops at the release
    [InlineData(MagnetMode.Toggle, true, true)]  // a tap: on, and stays on after the release
    public void A_press_and_release_do_what_the_mode_says(MagnetMode mode, bool whilePressed, bool afterRelease)
    {
        using var game = Started(mode, out var aircraft);
        game.Host.Press(Sky.X, Sky.Y);
        game.Host.Step();
        // Toggle mode expects false here although its row says true for whilePressed: the press
        // alone does nothing yet, and the magnet comes on with the release.
        Assert.Equal(mode == MagnetMode.Hold && whilePressed, aircraft.isMouseDown);
        game.Host.Release(Sky.X, Sky.Y);
        game.Host.Step();
        Assert.Equal(afterRelease, aircraft.isMouseDown);
    }

    [Fact]
    public void In_toggle_mode_a_pause_and_the_press_that_flies_on_leave_the_magnet_on()
    {
        using var game = Started(MagnetMode.Toggle, out var aircraft);
        game.TapAt(Sky);
        Assert.True(aircraft.isMouseDown);

        Assert.Equal("Tap", game.Find("Canvas/Gameplay/Tutorial Hand/Caption").GetComponent<TextLabel>()!.Text);

        // Pausing must not act like lifting a finger, which in hold mode would be the end of the
        // magnet's run.
        PauseMenu.Instance.Pause();
        game.Host.Step(3);
        Assert.True(aircraft.isMouseDown, "the pause let go of no held finger, so the magnet stays on");
        game.Tap("Canvas/Pause/Resume Button");
        // Resume does not start the flight again by itself: the game waits for a press on the sky,
        // and that press must not count as a tap for the magnet.
        Assert.True(PauseMenu.Instance.WaitsForHold);
        Assert.Contains(game.Find("Canvas").GetComponentsInChildren<TextLabel>(), l => l.Text == "Tap to fly on");
        game.TapAt(Sky); // the press that flies on
        game.Host.Step(5);
        Assert.False(game.Runtime.IsPaused);
        Assert.True(aircraft.isMouseDown, "flying on is no tap: the magnet is still on");
        game.TapAt(Sky);
        Assert.False(aircraft.isMouseDown, "and the next tap drops as usual");
    }

    [Fact]
    public void In_toggle_mode_a_drag_steers_without_switching_the_magnet()
    {
        using var game = Started(MagnetMode.Toggle, out var aircraft);
        var before = aircraft.aircraftTransform.EulerAngles.X;
        // 200 pixels is far more than a tap may move, so the stroke should change the pitch and
        // leave the magnet as it was, which is off.
        game.Host.Drag(Sky, Sky + new Vector2(0, 200), 10);
        game.Host.Release(Sky.X, Sky.Y + 200);
        game.Host.Step(10);
        Assert.False(aircraft.isMouseDown);
        Assert.NotEqual(before, aircraft.aircraftTransform.EulerAngles.X);
    }

    [Fact]
    public void In_toggle_mode_the_tap_that_flies_on_after_a_pause_leaves_the_magnet_on()
    {
        using var game = Started(MagnetMode.Toggle, out var aircraft);
        game.TapAt(Sky);
        Assert.True(aircraft.isMouseDown);

        PauseMenu.Instance.Pause();
        game.Host.Step();
        // Resumes by a direct call, so unlike the test with the Resume button, the tap on the sky
        // is the first touch after the pause.
        PauseMenu.Instance.Resume();
        game.Host.Step();
        Assert.True(PauseMenu.Instance.WaitsForHold);
        game.TapAt(Sky);
        game.Host.Step(5);

        Assert.False(game.Runtime.IsPaused);
        Assert.True(aircraft.isMouseDown, "the tap that flew on switched the magnet off");
    }
}
