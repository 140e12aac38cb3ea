using Skyhook.Engine.Services;

namespace Skyhook.Desktop.Windowing;

/// <summary>A rectangle on the desktop, in screen pixels (origin top-left).</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>Where and how big the window opens; no position (no screens to place it on) leaves the placing to the platform.</summary>
public readonly record struct WindowPlan(int Width, int Height, int? X, int? Y, bool Fullscreen);

/// <summary>
/// The window's size, position and fullscreen state as the settings store remembers them, checked
/// against the screens there are now: a value out of range, or a position that would put the
/// window off every screen (a monitor unplugged since), gives the default and one warning.
/// --size on the command line wins over the remembered size. Without a usable position the window
/// is centred for the size it opens at: the platform centres it for the size it was created with,
/// which a remembered size then changes.
/// </summary>
public static class WindowPlacement
{
    public const string XKey = "_WindowX";
    public const string YKey = "_WindowY";
    public const string WidthKey = "_WindowWidth";
    public const string HeightKey = "_WindowHeight";
    public const string FullscreenKey = "_Fullscreen";

    public const int MinSide = 200;
    public const int MaxSide = 16384;

    /// <summary>At least this much of the window (in each direction) must lie on a screen for it to be reachable.</summary>
    public const int MinVisible = 64;

    /// <param name="screen">The screen to centre on when there is no usable position: the one the window opened on.</param>
    public static WindowPlan Plan(SettingsStore settings, CommandLineOptions options, IReadOnlyList<ScreenArea> screens, int screen = 0)
    {
        var (width, height) = (options.Width, options.Height);
        if (!options.SizeGiven && (settings.HasKey(WidthKey) || settings.HasKey(HeightKey)))
        {
            var w = settings.GetInt(WidthKey, -1);
            var h = settings.GetInt(HeightKey, -1);
            if (w is < MinSide or > MaxSide || h is < MinSide or > MaxSide)
                Log.Warning($"The remembered window size {w}x{h} is out of range ({MinSide} to {MaxSide} a side); the window opens at {width}x{height}.");
            else
                (width, height) = (w, h);
        }

        int? x = null, y = null;
        if (settings.HasKey(XKey) || settings.HasKey(YKey))
        {
            var sx = settings.GetInt(XKey, int.MinValue);
            var sy = settings.GetInt(YKey, int.MinValue);
            var visible = settings.HasKey(XKey) && settings.HasKey(YKey) && OnSomeScreen(new ScreenArea(sx, sy, width, height), screens);
            if (visible) (x, y) = (sx, sy);
            else Log.Warning($"The remembered window position ({Describe(settings, XKey)}, {Describe(settings, YKey)}) is off every screen; the window opens centred.");
        }
        if (x is null && screens.Count > 0)
            (x, y) = Centred(width, height, screens[Math.Clamp(screen, 0, screens.Count - 1)]);

        var fullscreen = false;
        if (settings.HasKey(FullscreenKey))
        {
            var f = settings.GetInt(FullscreenKey);
            if (f is 0 or 1) fullscreen = f == 1;
            else Log.Warning($"The remembered fullscreen setting '{FullscreenKey}' is {f}, not 0 or 1; the window opens windowed.");
        }
        return new WindowPlan(width, height, x, y, fullscreen);
    }

    /// <summary>Centred on <paramref name="screen"/>; a window larger than the screen keeps its top-left corner (and title bar) on it.</summary>
    public static (int X, int Y) Centred(int width, int height, ScreenArea screen) =>
        (screen.X + Math.Max(0, (screen.Width - width) / 2), screen.Y + Math.Max(0, (screen.Height - height) / 2));

    /// <summary>With no screens reported there is nothing to check against, so any position stands.</summary>
    public static bool OnSomeScreen(ScreenArea window, IReadOnlyList<ScreenArea> screens)
    {
        if (screens.Count == 0) return true;
        var need = Math.Min(MinVisible, Math.Min(window.Width, window.Height));
        foreach (var screen in screens)
        {
            var w = Math.Min(window.X + window.Width, screen.X + screen.Width) - Math.Max(window.X, screen.X);
            var h = Math.Min(window.Y + window.Height, screen.Y + screen.Height) - Math.Max(window.Y, screen.Y);
            if (w >= need && h >= need) return true;
        }
        return false;
    }

    private static string Describe(SettingsStore settings, string key) => settings.HasKey(key) ? settings.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture) : "missing";
}
