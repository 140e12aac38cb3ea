/*
 * Drives the loaded game scene with made-up key states and checks what the player would see:
 * flight, panels, focus, sound and readouts. The base class builds a fresh session and lets 30
 * idle frames pass before each test; Frames then hands the keys to the controls and steps the
 * engine. Many tests first take off through TakeOffWithEnter, because the same keys act
 * differently on the start screen, in flight and under a pause. State is read back from the
 * runtime and the aircraft, so frame counts and the order of presses matter.
 */
using System.Numerics;
using Skyhook.Desktop.Input;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Services;

namespace Skyhook.Desktop.Tests.Input;

/// <summary>The keys on the real game scene, without a window: what a keyboard player would see happen.</summary>
public sealed class PlayerControlsTests : KeyboardGameTests
{
    /// <summary>
    /// Holds the key for one frame and follows it with an empty one, so the key is up again before
    /// the next press and whatever it set off has had a step to show.
    /// </summary>
    private void Press(KeyState key)
    {
        Frames(1, key);
        Frames(1, new KeyState());
    }

    /// <summary>
    /// Presses the focused start button, then steps until the aircraft is ready to pick people up.
    /// The wait is capped at 600 frames, so a take-off that never finishes fails on the assert
    /// after it instead of hanging the run.
    /// </summary>
    private AircraftController TakeOffWithEnter()
    {
        var aircraft = AircraftController.Instance;
        Press(new KeyState(Submit: true));
        Assert.True(aircraft.IsRoutineRunning("TakeOffRoutine"), "Enter did not press the start button");
        for (var i = 0; i < 600 && aircraft.actionState != ActionState.PickUp; i++) Frames(1, new KeyState());
        Assert.Equal(ActionState.PickUp, aircraft.actionState);
        return aircraft;
    }

    private static float Pitch(AircraftController aircraft)
    {
        // Euler angles can come back as 0 to 360, so 350 is read as -10 and a nose slightly up
        // compares as a small negative number.
        var x = aircraft.aircraftTransform.EulerAngles.X;
        return x > 180 ? x - 360 : x; // negative is nose up
    }

    [Fact]
    public void Space_holds_the_magnet_through_the_touch_surface_and_Up_and_Down_pitch_by_dragging_it()
    {
        var aircraft = TakeOffWithEnter();

        Frames(5, new KeyState(Hold: true));
        Assert.True(aircraft.isMouseDown);

        Frames(40, new KeyState(Hold: true, Pitch: 1));
        Assert.True(Pitch(aircraft) < -10, $"nose up expected, pitch {Pitch(aircraft)}");
        // A reversal goes on at the rate the held key had reached.
        Frames(100, new KeyState(Hold: true, Pitch: -1));
        Assert.True(Pitch(aircraft) > 10, $"nose down expected, pitch {Pitch(aircraft)}");

        // Letting go of both keys lifts the finger, and with it the magnet.
        Frames(2, new KeyState());
        Assert.False(aircraft.isMouseDown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_tap_on_a_pitch_key_is_a_small_correction_and_holding_it_ramps_up_to_a_full_pull(int direction)
    {
        var aircraft = TakeOffWithEnter();
        Frames(5, new KeyState(Hold: true));
        aircraft.pitchLimits = new Vector2(-80f, 80f); // room to see the whole ramp

        // Rotation is sampled around three equal stretches of 15 frames. The first is the tap, the
        // second lets the ramp build and is not measured, and the third is the held rate. A tap of
        // 2 degrees would therefore need more than 5 degrees from the last stretch.
        var before = aircraft.planeRotation.X;
        Frames(15, new KeyState(Hold: true, Pitch: direction)); // a quarter-second tap
        var tap = MathF.Abs(aircraft.planeRotation.X - before);
        Frames(15, new KeyState(Hold: true, Pitch: direction));
        var mid = aircraft.planeRotation.X;
        Frames(15, new KeyState(Hold: true, Pitch: direction)); // well into the hold
        var held = MathF.Abs(aircraft.planeRotation.X - mid);

        Assert.InRange(tap, 1f, 8f);
        Assert.True(held > 2.5f * tap, $"a held key should pull harder than a tap: tap {tap}, held {held}");
    }

    // Up pressed straight after a held Down (or with a moment to move between the keys) pulls at
    // the rate the dive was pushed at; after a pause, or after only a tap, it eases in from a nudge.
    [Theory]
    [InlineData(40, 0, true)]   // held Down, straight to Up
    [InlineData(40, 6, true)]   // held Down, a moment to move to Up
    [InlineData(40, 40, false)] // held Down, let go, Up much later: a fresh tap
    [InlineData(3, 0, false)]   // a tap of Down, then Up: still a tap's ramp
    [InlineData(0, 0, false)]   // Up from rest
    public void Reversing_a_held_pitch_key_keeps_its_rate_and_a_fresh_press_eases_in(int downFrames, int gapFrames, bool full)
    {
        var aircraft = TakeOffWithEnter();
        Frames(5, new KeyState(Hold: true));
        // Wider limits leave room for 40 frames of diving, so a clamp at the usual limit does not
        // distort the pull measured afterwards.
        aircraft.pitchLimits = new Vector2(-80f, 80f);
        Frames(downFrames, new KeyState(Hold: true, Pitch: -1));
        // Space stays held through the gap, so only the pitch key is let go and the finger remains
        // down.
        Frames(gapFrames, new KeyState(Hold: true));

        var before = aircraft.planeRotation.X;
        Frames(6, new KeyState(Hold: true, Pitch: 1));
        // Nose up lowers X, so the earlier angle minus the later one gives a positive pull.
        var pulled = before - aircraft.planeRotation.X;
        // Six frames at the full drag are 6 x 12 units x the pitch per unit.
        var fullPull = 6 * KeyboardFinger.PitchUnitsPerFrame * aircraft.pitchSpeed;
        // A kept rate must give nearly the whole pull from the first frame, while an eased one
        // must move but stay at or under half of it. The space between the two ranges keeps the
        // cases from being mistaken for each other.
        if (full) Assert.InRange(pulled, 0.95f * fullPull, 1.01f * fullPull);
        else Assert.InRange(pulled, 0.1f * fullPull, 0.5f * fullPull);
    }

    [Fact]
    public void Enter_presses_next_on_a_win_and_retry_after_a_crash_but_nothing_in_flight()
    {
        var aircraft = TakeOffWithEnter();
        // Enter in flight must find nothing to press, so the state stays as it was.
        Press(new KeyState(Submit: true));
        Assert.Equal(ActionState.PickUp, aircraft.actionState);

        aircraft.Crash();
        // The end panel takes some frames to offer its button, so Enter waits until there is one
        // that can be pressed, for at most 600 frames.
        for (var i = 0; i < 600 && DefaultButton.FindPressable(Runtime) is null; i++) Frames(1, new KeyState());
        Press(new KeyState(Submit: true));
        Frames(90, new KeyState());
        Assert.Equal(ActionState.TakeOff, aircraft.actionState);
        Assert.False(Runtime.Scene.Find("Canvas/Lose")!.ActiveSelf);
        // A retry stays on level 0; the win further down is what moves the stored level to 1.
        Assert.Equal(0, Runtime.Settings.GetInt(LevelManager.LevelKey));

        aircraft = TakeOffWithEnter();
        LevelState.Of(Runtime).Land(null!, onTarget: true, 10); // someone came down on a target
        aircraft.EndLevel();
        for (var i = 0; i < 600 && DefaultButton.FindPressable(Runtime) is null; i++) Frames(1, new KeyState());
        Press(new KeyState(Submit: true));
        Frames(90, new KeyState());
        Assert.Equal(1, Runtime.Settings.GetInt(LevelManager.LevelKey));
    }

    [Fact]
    public void Esc_pauses_with_the_panel_and_lets_go_of_the_keyboard_finger_until_its_keys_come_up()
    {
        var aircraft = TakeOffWithEnter();
        Frames(5, new KeyState(Hold: true));
        // The position is kept from before the pause and compared exactly later, so any drift
        // while frozen fails the test.
        var at = aircraft.aircraftTransform.Position;

        Frames(1, new KeyState(Hold: true, Pause: true));
        Frames(60, new KeyState(Hold: true));
        Assert.True(Runtime.IsPaused);
        Assert.True(Runtime.Scene.Find("Canvas/Pause")!.ActiveSelf);
        Assert.False(aircraft.isMouseDown);
        Assert.Equal(at, aircraft.aircraftTransform.Position);

        // Enter on the pause panel resumes into the hold prompt; Space, held all along, does not
        // grab again by itself, so the flight stays frozen until it is pressed anew.
        Frames(1, new KeyState(Hold: true, Submit: true));
        Frames(10, new KeyState(Hold: true));
        Assert.True(Runtime.IsPaused);
        Assert.True(Runtime.Scene.Find("Canvas/Hold Prompt")!.ActiveSelf);
        Assert.Equal(at, aircraft.aircraftTransform.Position);
        // One frame with Space up is what makes the next hold count as a new press.
        Frames(1, new KeyState());
        Frames(3, new KeyState(Hold: true));
        Assert.False(Runtime.IsPaused);
        Assert.True(aircraft.isMouseDown);
        Assert.NotEqual(at, aircraft.aircraftTransform.Position);
    }

    [Fact]
    public void Focus_lost_mid_carry_and_back_freezes_the_flight_under_the_hold_prompt_and_Space_flies_on_with_everyone_aboard()
    {
        var aircraft = TakeOffWithEnter();
        Frames(3, new KeyState(Hold: true));
        // The pick-up is called directly on the aircraft, outside a session step, so it is made
        // within the runtime's own scope. It puts one person aboard, the count checked at the end.
        using (Runtime.Enter())
        {
            var humans = new List<Human>();
            Runtime.Scene.FindAll(humans, includeInactive: false);
            aircraft.OnHitHuman(humans[0], out var taken);
            Assert.True(taken);
        }
        Frames(2, new KeyState(Hold: true));

        // Three frames is the shortest loss of focus that pauses; one or two are passed over as a
        // flicker.
        Frames(3, new KeyState(Hold: true), focused: false);
        Assert.True(Runtime.Scene.Find("Canvas/Pause")!.ActiveSelf);
        var at = aircraft.aircraftTransform.Position;
        Frames(1, new KeyState(), focused: true); // back: the window's own pause is taken back
        Assert.False(Runtime.Scene.Find("Canvas/Pause")!.ActiveSelf);
        Assert.True(Runtime.Scene.Find("Canvas/Hold Prompt")!.ActiveSelf);
        // Focus alone does not restart the flight: without Space it stays frozen for as long as
        // the player needs.
        Frames(30, new KeyState());
        Assert.True(Runtime.IsPaused);
        Assert.Equal(at, aircraft.aircraftTransform.Position);

        Frames(10, new KeyState(Hold: true));
        Assert.False(Runtime.IsPaused);
        Assert.True(aircraft.isMouseDown);
        Assert.Equal(1, aircraft.currentHumanCount);
        Assert.NotEqual(at, aircraft.aircraftTransform.Position);
    }

    [Fact]
    public void A_pause_the_player_made_is_not_ended_by_the_focus_coming_back()
    {
        TakeOffWithEnter();
        Press(new KeyState(Pause: true));
        // The loss lasts long enough to count, but the game is already paused by the player, so
        // regaining focus must leave the panel up and no hold prompt waiting.
        Frames(3, new KeyState(), focused: false);
        Frames(3, new KeyState(), focused: true);
        Assert.True(Runtime.Scene.Find("Canvas/Pause")!.ActiveSelf);
        Assert.False(controls.Game.WaitsForHold);
    }

    /// <summary>
    /// The name of the focused control, or null when nothing has the focus.
    /// </summary>
    private string? Focused => Runtime.Focus.Focused?.Name;

    [Fact]
    public void On_the_pause_panel_focus_starts_on_resume_Tab_reaches_every_button_and_Enter_presses_the_focused_one()
    {
        TakeOffWithEnter();
        Press(new KeyState(Back: true));
        Assert.True(Runtime.IsPaused);
        Assert.Equal("Resume Button", Focused);

        var reached = new List<string?> { Focused };
        // The starting button is already in the list, so one press fewer than the number of
        // reachable controls completes the round.
        for (var i = 0; i < Runtime.Focus.Reachable.Count - 1; i++)
        {
            Press(new KeyState(FocusStep: 1));
            reached.Add(Focused);
        }
        var panel = Runtime.Scene.Find("Canvas/Pause")!;
        var buttons = new List<Button>();
        panel.GetComponentsInChildren(buttons);
        // Both lists are sorted, so the Tab order is free, but a button that is missed, or reached
        // twice in place of another, fails.
        Assert.Equal(buttons.Select(b => (string?)b.Name).Order(), reached.Order());

        // Shift+Tab and Up walk back; Enter presses the camera-shake switch where the focus now is.
        while (Focused != "Shake Button") Press(new KeyState(ArrowY: 1));
        var shakeBefore = PlayerOptions.Read(Runtime.Settings, PlayerOptions.CameraShakeKey, true);
        Press(new KeyState(Submit: true));
        Assert.NotEqual(shakeBefore, PlayerOptions.Read(Runtime.Settings, PlayerOptions.CameraShakeKey, true));
        Assert.True(Runtime.IsPaused);

        // Esc on a panel with no way back resumes, as it paused: in flight, into the hold prompt.
        Press(new KeyState(Back: true));
        Assert.False(panel.ActiveSelf);
        Assert.True(controls.Game.WaitsForHold);
        Assert.Null(Focused);
    }

    [Fact]
    public void Esc_backs_out_of_the_key_bindings_then_the_options_then_resumes()
    {
        // This pause is made on the start screen, not in flight, so the last Back resumes at once
        // with no hold prompt.
        Press(new KeyState(Back: true));
        Assert.True(Runtime.IsPaused);
        while (Focused != "Options Button") Press(new KeyState(FocusStep: 1));
        Press(new KeyState(Submit: true));
        Assert.True(Runtime.Scene.Find("Canvas/Options")!.ActiveSelf);
        Assert.Equal("Music Option", Focused); // the first option, ready to change

        while (Focused != "Keys Button") Press(new KeyState(ArrowY: -1));
        Press(new KeyState(Submit: true));
        Assert.True(Runtime.Scene.Find("Canvas/Key Bindings")!.ActiveSelf);

        Press(new KeyState(Back: true));
        Assert.False(Runtime.Scene.Find("Canvas/Key Bindings")!.ActiveSelf);
        Assert.Equal("Keys Button", Focused); // back where it was
        Press(new KeyState(Back: true));
        Assert.False(Runtime.Scene.Find("Canvas/Options")!.ActiveSelf);
        Assert.True(Runtime.IsPaused);
        Assert.Equal("Options Button", Focused);
        Press(new KeyState(Back: true));
        Assert.False(Runtime.IsPaused);
    }

    [Fact]
    public void While_a_key_is_being_bound_the_key_pressed_binds_and_does_nothing_else()
    {
        var bindings = KeyBindings.Of(Runtime);
        bindings.BeginCapture(ControlAction.Magnet);
        // M is the sound switch's: refused, and the sound is not switched either.
        var keys = controls.OfferToBinding(new KeyState(Mute: true, FirstPressed: KeyCode.M));
        // An empty key state means the binding took the whole press, leaving nothing for the game
        // to act on.
        Assert.Equal(new KeyState(), keys);
        Assert.StartsWith("M IS ALREADY SOUND ON/OFF", bindings.Message);
        // The refusal left the capture open, so J is taken without beginning again. It replaces
        // the old key, which is why Space no longer maps to an action.
        keys = controls.OfferToBinding(new KeyState(Fullscreen: true, FirstPressed: KeyCode.J));
        Assert.Equal(new KeyState(), keys);
        Assert.Equal(new[] { KeyCode.J }, bindings.KeysOf(ControlAction.Magnet));
        Assert.Null(bindings.ActionOf(KeyCode.Space));

        // Esc while binding gives up the binding, not the pause or a panel.
        bindings.BeginCapture(ControlAction.Pause);
        Press(new KeyState(Back: true, FirstPressed: KeyCode.Escape));
        Assert.Null(bindings.Capturing);
        Assert.False(Runtime.IsPaused);
    }

    [Fact]
    public void The_arrows_move_the_focus_while_buttons_are_shown_and_pitch_only_in_flight()
    {
        var aircraft = AircraftController.Instance;
        Assert.Equal("Start Button", Focused);
        // ArrowY is set for a single frame and moves the focus one button; the held pitch in the
        // next frames must not move it further.
        Frames(1, new KeyState(Pitch: -1, ArrowY: -1));
        Frames(4, new KeyState(Pitch: -1));
        Assert.Equal("Options Button", Focused);
        Assert.False(aircraft.isMouseDown); // the start screen's buttons took the arrow, not the finger
        Press(new KeyState(ArrowY: 1));
        Assert.Equal("Start Button", Focused);
        Frames(5, new KeyState(Pitch: 1, PitchWithoutArrows: 1));
        Assert.True(aircraft.isMouseDown);  // W still holds the finger there
        Frames(2, new KeyState());

        TakeOffWithEnter();
        // With no button shown in flight, the arrow holds the finger down by itself, without
        // Space.
        Frames(5, new KeyState(Pitch: 1));
        Assert.True(aircraft.isMouseDown);
    }

    [Fact]
    public void Losing_focus_mid_drag_releases_the_magnet_and_pauses()
    {
        var aircraft = TakeOffWithEnter();
        var start = new Vector2(270, 700);
        // The drag goes straight to the runtime's input as a pointer would, so this covers a
        // finger that the keys did not put down.
        Runtime.Input.Press(start);
        Frames(1, new KeyState());
        Runtime.Input.Move(start + new Vector2(0, 40));
        Frames(1, new KeyState());
        Assert.True(aircraft.isMouseDown);

        Frames(3, new KeyState(), focused: false);

        Assert.True(Runtime.IsPaused);
        Assert.False(aircraft.isMouseDown);
        Assert.True(Runtime.Scene.Find("Canvas/Pause")!.ActiveSelf);
    }

    [Fact]
    public void While_the_pilot_or_a_replay_plays_no_key_focus_loss_or_minimising_pauses_or_steers_it()
    {
        var aircraft = TakeOffWithEnter();
        controls.PlaysAlone = true;

        // Five frames without focus would pause a game in the player's hands, and the held keys
        // would steer it.
        Frames(5, new KeyState(Hold: true, Pitch: 1), focused: false);
        Press(new KeyState(Pause: true));
        // Called directly because Frames always passes a window that is not minimised.
        controls.BeforeFrame(new KeyState(), focused: true, minimised: true);

        Assert.False(Runtime.IsPaused);
        Assert.False(aircraft.isMouseDown);
        Assert.False(Runtime.Scene.Find("Canvas/Pause")!.ActiveSelf);
    }

    [Fact]
    public void A_crash_pulses_the_haptics_the_window_turns_into_a_shake_and_F3_shows_the_frame_time()
    {
        var shake = new Skyhook.Desktop.Rendering.CameraShake();
        // Subscribed before take-off, so the check that follows also shows that taking off does
        // not leave the camera shaking.
        Runtime.Haptics.Pulsed += shake.Pulse;
        var aircraft = TakeOffWithEnter();
        Assert.False(shake.IsShaking);

        aircraft.Crash();
        Frames(1, new KeyState());
        Assert.True(shake.IsShaking);
        Assert.True(shake.Advance(1 / 60f, shown: true).Length() > 0f);

        var counter = Runtime.Scene.FindFirst<FpsCounter>(includeInactive: false)!;
        var before = counter.Visible;
        Press(new KeyState(FrameRate: true));
        Assert.NotEqual(before, counter.Visible);
        Press(new KeyState(FrameRate: true));
        Assert.Equal(before, counter.Visible);
    }

    [Fact]
    public void The_M_key_pressed_while_paused_shows_on_the_pause_panels_sound_switch()
    {
        Press(new KeyState(Pause: true));
        var label = Runtime.Scene.Find("Canvas/Pause/Sound Button/Label")!.GetComponent<TextLabel>()!;
        Assert.Equal("SOUND: ON", label.Text);

        // While the pause panel is up, Frames skips BeforeStep, so the key has to be handled in
        // BeforeFrame for the label to change.
        Frames(1, new KeyState(Mute: true));
        Assert.Equal("SOUND: OFF", label.Text);
        Assert.True(Runtime.Audio.Settings.Muted);
        Frames(1, new KeyState(Mute: true));
        Assert.Equal("SOUND: ON", label.Text);
        Assert.False(Runtime.Audio.Settings.Muted);
    }

    [Fact]
    public void The_M_key_says_in_a_toast_which_way_the_sound_went_once_a_press()
    {
        Assert.Null(controls.TakeToast());
        Frames(1, new KeyState(Mute: true));
        Assert.Equal("Sound off", controls.TakeToast());
        // Taking the toast clears it, so a second read gives null and one press is announced once.
        Assert.Null(controls.TakeToast());
        Frames(1, new KeyState(Mute: true));
        Assert.Equal("Sound on", controls.TakeToast());
    }

    [Fact]
    public void F3_shows_the_frame_rate_readout_with_the_real_frame_time_and_hides_it_again()
    {
        var readout = Runtime.Scene.FindFirst<FpsCounter>(includeInactive: false)!;
        Assert.False(readout.Visible);
        // 1/30 s is 33.3 ms, the figure expected in the label. The 120 frames give the readout
        // time to settle on it before it is shown.
        Runtime.Clock.UnscaledDeltaTime = 1f / 30f; // a slow machine: the readout shows what it measures
        Frames(120, new KeyState());
        Press(new KeyState(FrameRate: true));
        Assert.True(readout.Visible);
        // The overlay is run by hand so that its labels reflect the readout's present state; it is
        // run again after hiding, or the old label would still be listed.
        Runtime.Overlay.Run();
        Assert.Contains(Runtime.Overlay.Labels, l => l.Text == "33.3 ms (30 fps)");
        Press(new KeyState(FrameRate: true));
        Assert.False(readout.Visible);
        Runtime.Overlay.Run();
        Assert.DoesNotContain(Runtime.Overlay.Labels, l => l.Text.EndsWith("fps)"));
    }
}
