using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Input;
using Skyhook.Game.Services;

namespace Skyhook.Game.Game.Ui;

/// <summary>
/// The pause panel and the one place that pauses the game: it stops the runtime (which lets go
/// of any held pointer), shows the panel, and offers resume, restart, the player's switches and
/// quit. The window pauses through it on Esc, P, focus loss and minimising.
/// </summary>
/// <remarks>
/// A pause lifts the finger, and in flight a lifted finger drops everyone aboard. So a flight is
/// not resumed straight from the panel: the game stays frozen under the hold prompt until the
/// player presses the touch surface again, and that press resumes the flight with the magnet
/// held. What the aircraft carries is the same after a pause as before it.
/// </remarks>
public class PauseMenu : MonoSingleton<PauseMenu>
{
    [Title("Panel")]
    [Serialized] private SceneObject panel = null!;
    [Serialized] private TextLabel soundLabel = null!;
    [Serialized] private TextLabel shakeLabel = null!;
    [Serialized] private TextLabel motionLabel = null!;
    /// <summary>Shown over the frozen flight after Resume, until the player holds the touch surface ("Hold to fly on").</summary>
    [Serialized] private SceneObject holdPrompt = null!;

    [NonSerialized] private InputPanel? listenedSurface;

    public bool IsPaused => Runtime.Current.IsPaused;

    /// <summary>True while the game waits, frozen under the hold prompt, for the press that flies on.</summary>
    public bool WaitsForHold { get; private set; }

    protected override void Awake()
    {
        if (panel.IsAlive()) panel.SetActive(false);
        if (holdPrompt.IsAlive()) holdPrompt.SetActive(false);
    }

    public void Pause()
    {
        if (WaitsForHold)
        {
            // Already frozen: back to the panel.
            StopWaitingForHold();
        }
        else
        {
            if (IsPaused) return;
            Runtime.Current.Pause();
        }
        RefreshLabels();
        if (panel.IsAlive()) panel.SetActive(true);
    }

    /// <summary>Ends the pause: at once outside a flight; in flight the game waits under the hold prompt for the press that flies on.</summary>
    public void Resume()
    {
        // Resuming from inside the Options panel (the pause key) leaves no panel over the game.
        if (Runtime.Current.Scene.FindFirst<OptionsMenu>(includeInactive: false) is { IsOpen: true } options) options.Close();
        if (panel.IsAlive()) panel.SetActive(false);
        if (WaitsForHold) return;
        if (IsPaused && AircraftController.Find() is { IsFlying: true } && InputPanel.Find() is { } surface)
        {
            WaitsForHold = true;
            if (holdPrompt.IsAlive())
            {
                holdPrompt.SetActive(true);
                if (holdPrompt.GetComponentInChildren<TextLabel>(includeInactive: true) is { } words)
                    words.Text = MagnetControl.Caption("Hold to fly on", PlayerOptions.Magnet(Runtime.Current.Settings));
            }
            listenedSurface = surface;
            surface.onMouseDown ??= new OnMouseDownUpEvent();
            surface.onMouseDown.AddListener(OnSurfacePressed);
            return;
        }
        Runtime.Current.Resume();
    }

    public void TogglePause()
    {
        if (IsPaused && !WaitsForHold) Resume();
        else Pause();
    }

    // The press reaches the aircraft through the surface's own binding as well, so the flight
    // goes on with the finger held.
    private void OnSurfacePressed(bool _)
    {
        if (!WaitsForHold) return;
        StopWaitingForHold();
        Runtime.Current.Resume();
    }

    private void StopWaitingForHold()
    {
        WaitsForHold = false;
        if (holdPrompt.IsAlive()) holdPrompt.SetActive(false);
        listenedSurface?.onMouseDown?.RemoveListener(OnSurfacePressed);
        listenedSurface = null;
    }

    /// <summary>Ends the pause at once, the hold prompt or not: for what leaves the flight behind (a restart).</summary>
    private void ResumeNow()
    {
        if (panel.IsAlive()) panel.SetActive(false);
        if (WaitsForHold) StopWaitingForHold();
        Runtime.Current.Resume();
    }

    /// <summary>
    /// Replays the level the way the Lose panel's button does, so the level cycle stays the one
    /// authority. A level change already under way (Next or Retry pressed before the pause) is
    /// left to finish: a second one on top would build and report the level twice.
    /// </summary>
    public void RestartLevel()
    {
        ResumeNow();
        var levels = LevelManager.Instance;
        if (levels.IsRoutineRunning("GenerateNextLevelRoutine") || levels.IsRoutineRunning("GenerateCurrentLevelRoutine")) return;
        // The flight is given up now, not when the covered screen is rebuilt: in between it could
        // still crash or land and end a level the player has left.
        AircraftController.Find()?.AbandonFlight();
        levels.ResetLevel();
    }

    public void ToggleSound()
    {
        PlayerOptions.SoundMuted = !PlayerOptions.SoundMuted;
        RefreshLabels();
    }

    public void ToggleCameraShake()
    {
        PlayerOptions.CameraShake = !PlayerOptions.CameraShake;
        RefreshLabels();
    }

    public void ToggleReduceMotion()
    {
        PlayerOptions.ReduceMotion = !PlayerOptions.ReduceMotion;
        RefreshLabels();
    }

    public void Quit() => Runtime.Current.RequestQuit();

    /// <summary>Shows the switches as they are now; a key (M) may have flipped one while the panel was up.</summary>
    public void RefreshLabels()
    {
        ShowSwitch(soundLabel, "SOUND", !PlayerOptions.SoundMuted);
        ShowSwitch(shakeLabel, "CAMERA SHAKE", PlayerOptions.CameraShake);
        ShowSwitch(motionLabel, "REDUCE MOTION", PlayerOptions.ReduceMotion);
        Runtime.Current.Scene.FindFirst<OptionsMenu>(includeInactive: false)?.RefreshOptions();
    }

    /// <summary>The face of a switch that is off: its button greys out, besides saying OFF.</summary>
    public static readonly Color OffColor = new(0.3f, 0.33f, 0.4f);

    [NonSerialized] private readonly Dictionary<Image, Color> onColors = new();

    /// <summary>A switch's label and its button's colour: its own colour when on, grey when off, so ON and OFF differ at a glance.</summary>
    private void ShowSwitch(TextLabel label, string name, bool on)
    {
        if (!label.IsAlive()) return;
        label.Text = name + (on ? ": ON" : ": OFF");
        if (label.Transform.Parent?.SceneObject.GetComponent<Image>() is not { } button) return;
        if (!onColors.TryGetValue(button, out var own)) onColors[button] = own = button.Color;
        button.Color = on ? own : OffColor;
    }
}
