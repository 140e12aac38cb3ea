using Skyhook.Engine.Services;

namespace Skyhook.Desktop.Windowing;

/// <summary>
/// Remembers the window's size and position in the settings store once the player has stopped
/// moving or resizing it, so a drag across the desktop is one write, not one a frame.
/// Fullscreen and minimised states are not the window's own size and are never kept as it.
/// </summary>
public sealed class WindowStateKeeper
{
    /// <summary>How long the window must stay put before its place is written.</summary>
    public const double SettleSeconds = 0.5;

    private readonly SettingsStore settings;
    private ScreenArea? stored;
    private ScreenArea? pending;
    private double pendingSince;

    public WindowStateKeeper(SettingsStore settings, ScreenArea? opened)
    {
        this.settings = settings;
        stored = opened;
    }

    /// <summary>Once a drawn frame, with the window's place now and the time in seconds.</summary>
    public void Observe(double now, ScreenArea window, bool fullscreen, bool minimised)
    {
        if (fullscreen || minimised || window.Width <= 0 || window.Height <= 0) return;
        if (window == stored) { pending = null; return; }
        if (window != pending)
        {
            pending = window;
            pendingSince = now;
            return;
        }
        if (now - pendingSince >= SettleSeconds) Write(window);
    }

    /// <summary>At quit: a change still settling is kept too.</summary>
    public void Flush()
    {
        if (pending is { } window && window != stored) Write(window);
    }

    public void RememberFullscreen(bool on) => settings.SetInt(WindowPlacement.FullscreenKey, on ? 1 : 0);

    private void Write(ScreenArea window)
    {
        settings.SetInt(WindowPlacement.XKey, window.X);
        settings.SetInt(WindowPlacement.YKey, window.Y);
        settings.SetInt(WindowPlacement.WidthKey, window.Width);
        settings.SetInt(WindowPlacement.HeightKey, window.Height);
        stored = window;
        pending = null;
    }
}
