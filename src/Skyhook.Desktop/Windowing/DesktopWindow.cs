using Raylib_cs;
using Skyhook.Desktop.Platform;
using Skyhook.Engine.Services;

namespace Skyhook.Desktop.Windowing;

/// <summary>The Raylib calls behind the window's place and fullscreen state.</summary>
public static class DesktopWindow
{
    public static IReadOnlyList<ScreenArea> Screens()
    {
        var count = Raylib.GetMonitorCount();
        var screens = new List<ScreenArea>(count);
        for (var i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            screens.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return screens;
    }

    public static ScreenArea Current(X11Window? x11 = null)
    {
        if (x11 is not null && x11.TryGetPosition(out var x, out var y))
            return new ScreenArea(x, y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var at = Raylib.GetWindowPosition();
        return new ScreenArea((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public static void Apply(WindowPlan plan)
    {
        if (Raylib.GetScreenWidth() != plan.Width || Raylib.GetScreenHeight() != plan.Height)
            Raylib.SetWindowSize(plan.Width, plan.Height);
        if (plan.X is { } x && plan.Y is { } y)
            Raylib.SetWindowPosition(x, y);
    }

    /// <summary>Frames the display gets to give a fullscreen window the whole screen before it counts as refused.</summary>
    public const int FullscreenGraceFrames = 20;
}

/// <summary>
/// F11 and the remembered fullscreen state: a borderless window over the whole screen, or back.
/// The new size arrives with the window's events some frames later, so a switch is checked
/// then; a display that has not given the window the whole screen by then has refused, and the
/// window goes back to how it was, with one warning.
/// </summary>
public sealed class FullscreenSwitch
{
    private readonly WindowStateKeeper keeper;
    private int checkIn;

    public FullscreenSwitch(WindowStateKeeper keeper) => this.keeper = keeper;

    public void Toggle() => Set(!DesktopWindow.IsFullscreen);

    public void Set(bool on)
    {
        if (DesktopWindow.IsFullscreen == on) return;
        Raylib.ToggleBorderlessWindowed();
        checkIn = on ? DesktopWindow.FullscreenGraceFrames : 0;
        keeper.RememberFullscreen(on);
    }

    /// <summary>Once a drawn frame.</summary>
    public void Update()
    {
        if (checkIn == 0) return;
        var monitor = Raylib.GetCurrentMonitor();
        var covers = DesktopWindow.IsFullscreen
            && Raylib.GetScreenWidth() >= Raylib.GetMonitorWidth(monitor)
            && Raylib.GetScreenHeight() >= Raylib.GetMonitorHeight(monitor);
        if (covers) { checkIn = 0; return; }
        if (--checkIn > 0) return;
        Log.Warning($"The display refused fullscreen (the window got {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} of a {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)} screen); the window stays as it was.");
        if (DesktopWindow.IsFullscreen) Raylib.ToggleBorderlessWindowed();
        keeper.RememberFullscreen(false);
    }
}
