using Skyhook.Engine;

/// <summary>
/// The pause panel and the one place that pauses the game: it stops the runtime (which lets go
/// of any held pointer), shows the panel, and offers resume, restart, the player's switches and
/// quit. The window pauses through it on Esc, P, focus loss and minimising.
/// </summary>
public class PauseMenu : MonoSingleton<PauseMenu>
{
    [Title("Panel")]
    [Serialized] private SceneObject panel;
    [Serialized] private TextLabel soundLabel;
    [Serialized] private TextLabel shakeLabel;
    [Serialized] private TextLabel motionLabel;

    public bool IsPaused => Runtime.Current.IsPaused;

    protected override void Awake()
    {
        if (panel.IsAlive()) panel.SetActive(false);
    }

    public void Pause()
    {
        if (IsPaused) return;
        Runtime.Current.Pause();
        RefreshLabels();
        if (panel.IsAlive()) panel.SetActive(true);
    }

    public void Resume()
    {
        // Resuming from inside the Options panel (the pause key) leaves no panel over the game.
        if (Runtime.Current.Scene.FindFirst<OptionsMenu>(includeInactive: false) is { IsOpen: true } options) options.Close();
        if (panel.IsAlive()) panel.SetActive(false);
        Runtime.Current.Resume();
    }

    public void TogglePause()
    {
        if (IsPaused) Resume();
        else Pause();
    }

    /// <summary>
    /// Replays the level the way the Lose panel's button does, so the level cycle stays the one
    /// authority. A level change already under way (Next or Retry pressed before the pause) is
    /// left to finish: a second one on top would build and report the level twice.
    /// </summary>
    public void RestartLevel()
    {
        Resume();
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
        if (soundLabel.IsAlive()) soundLabel.Text = PlayerOptions.SoundMuted ? "SOUND: OFF" : "SOUND: ON";
        if (shakeLabel.IsAlive()) shakeLabel.Text = PlayerOptions.CameraShake ? "CAMERA SHAKE: ON" : "CAMERA SHAKE: OFF";
        if (motionLabel.IsAlive()) motionLabel.Text = PlayerOptions.ReduceMotion ? "REDUCE MOTION: ON" : "REDUCE MOTION: OFF";
        Runtime.Current.Scene.FindFirst<OptionsMenu>(includeInactive: false)?.RefreshOptions();
    }
}
