using Raylib_cs;
using Skyhook.Desktop.Input;

namespace Skyhook.Desktop;

/// <summary>The Raylib window: steps the session at 60 frames per second and draws it.</summary>
public static class WindowLoop
{
    public const string Title = "Skyhook";
    public const int FramesPerSecond = 60;

    public static void Run(CommandLineOptions options, GameSession session)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, Title);
        try
        {
            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException("the window could not be opened");
            Raylib.SetTargetFPS(FramesPerSecond);

            using var renderer = new SceneRenderer();
            using var audio = Audio.DesktopAudio.Open(options, session, withDevice: true);
            var pointers = new PointerReader();
            var saved = false;
            while (!Raylib.WindowShouldClose())
            {
                session.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                pointers.Poll(session.Runtime.Input);
                audio.HandleKeys();
                session.Step();

                var last = options.Frames is { } limit && session.Frame >= limit;
                DrawFrame(renderer, session, last ? options.ScreenshotPath : null);
                saved |= last && options.ScreenshotPath is not null;
                if (last)
                    break;
            }

            // Closed by the player: the frame on screen was already swapped away, so draw it once more to keep it.
            if (options.ScreenshotPath is not null && !saved)
                DrawFrame(renderer, session, options.ScreenshotPath);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void DrawFrame(SceneRenderer renderer, GameSession session, string? screenshotPath)
    {
        Raylib.BeginDrawing();
        renderer.Draw(session);
        if (screenshotPath is not null)
            Screenshot.SaveCurrentFrame(screenshotPath);
        Raylib.EndDrawing();
    }
}
