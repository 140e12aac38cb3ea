namespace Skyhook.Desktop;

/// <summary>
/// Raylib aborts the whole process when it cannot open a window, so the app asks first and
/// explains itself instead of dying with a native error.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The one line to print when there is no display, or null when a window can be opened.</summary>
    public static string? MissingDisplayMessage(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            return null;
        return "Skyhook needs a display; none was found (DISPLAY is not set). Use --headless, or run under xvfb-run.";
    }
}
