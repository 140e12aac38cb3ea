using Skyhook.Engine.Services;

namespace Skyhook.Engine.Core;

// Pausing and quitting, asked for by the player through the window or the game's own panel.
public sealed partial class Runtime
{
    /// <summary>
    /// While paused a step delivers pointer events and nothing else: the pause panel's buttons
    /// keep working while the clock, physics, updates, tweens and routines stand still.
    /// </summary>
    public bool IsPaused { get; private set; }

    /// <summary>Set once something asked the app to end; the host finishes the frame it is in and quits.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Stops the game and lets go of every held pointer: a finger held when the game stops would
    /// otherwise stay held (a stuck press) until the game runs again.
    /// </summary>
    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        EventSystem.CancelPresses();
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"Paused at frame {Clock.FrameCount}");
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"Resumed at frame {Clock.FrameCount}");
    }

    public void RequestQuit() => QuitRequested = true;
}
