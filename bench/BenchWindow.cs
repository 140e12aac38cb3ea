using Raylib_cs;

namespace Skyhook.Bench;

/// <summary>The window the drawing benchmarks draw in: 540x1170, unpaced, so a figure is what a frame costs and not the display's refresh.</summary>
public static class BenchWindow
{
    public const int Width = 540;
    public const int Height = 1170;

    /// <summary>Opens the window; false, with the reason on stderr, when there is no display.</summary>
    public static bool TryOpen(string benchmark)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine($"{benchmark} needs a display: run it under xvfb-run -a -s \"-screen 0 1280x1600x24\"");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Skyhook bench");
        Raylib.SetTargetFPS(0);
        return true;
    }

    public static void Close() => Raylib.CloseWindow();
}
