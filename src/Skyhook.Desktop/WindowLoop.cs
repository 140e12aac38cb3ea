using System.Diagnostics;
using Raylib_cs;
using Skyhook.Engine;
using Skyhook.Desktop.Input;
using Skyhook.Desktop.Platform;
using Skyhook.Desktop.Rendering;
using Skyhook.Desktop.Timing;
using Skyhook.Desktop.Windowing;

namespace Skyhook.Desktop;

/// <summary>
/// The Raylib window. Each drawn frame measures real time, reads input, runs as many fixed
/// engine steps as that time asks for (none or one paused step while paused) and draws the
/// latest state.
/// </summary>
public static class WindowLoop
{
    public const string Title = "Skyhook";

    public static void Run(CommandLineOptions options, GameSession session)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, Title);
        try
        {
            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException("the window could not be opened");
            WindowIcon.Apply();
            // Esc pauses; the window's close button and the pause panel's Quit end the game.
            Raylib.SetExitKey(KeyboardKey.Null);
            var runtime = session.Runtime;
            using var x11 = X11Window.TryOpen();
            var buttons = x11 is { ReportsButtons: true } ? new List<ButtonEdge>() : null;
            var place = WindowPlacement.Plan(runtime.Settings, options, DesktopWindow.Screens(), Raylib.GetCurrentMonitor());
            DesktopWindow.Apply(place);
            var keeper = new WindowStateKeeper(runtime.Settings,
                place is { X: { } px, Y: { } py } ? new ScreenArea(px, py, place.Width, place.Height) : null);
            var fullscreen = new FullscreenSwitch(keeper);
            if (place.Fullscreen) fullscreen.Set(true);
            var drawRate = FrameAccumulator.DrawRate(runtime.TargetFrameRate);
            Raylib.SetTargetFPS(drawRate);

            using var renderer = new SceneRenderer();
            using var audio = Audio.DesktopAudio.Open(options, session, withDevice: true);
            var pointers = new PointerReader();
            var controls = new PlayerControls(runtime);
            // Haptic pulses become shakes of the drawn view; the game's camera never moves for them.
            var shake = new CameraShake();
            runtime.Haptics.Pulsed += shake.Pulse;
            var accumulator = new FrameAccumulator();
            var clock = Stopwatch.StartNew();
            var wall = Stopwatch.StartNew();
            var saved = false;
            while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && x11 is not { WindowGone: true })
            {
                var real = clock.Elapsed.TotalSeconds;
                clock.Restart();
                runtime.Clock.UnscaledDeltaTime = (float)real;
                // Raylib takes a new window size in with the events at the frame's end, so one read serves the frame.
                int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
                session.SetScreenSize(width, height);
                if (FrameAccumulator.DrawRate(runtime.TargetFrameRate) is var rate && rate != drawRate)
                    Raylib.SetTargetFPS(drawRate = rate);

                controls.PlaysAlone = !session.TakesWindowInput;
                var keys = controls.OfferToBinding(KeyboardReader.Read(controls.Game.Keys));
                if (keys.Reload) session.ReloadLevel?.Invoke();
                if (keys.Fullscreen) fullscreen.Toggle();
                fullscreen.Update();
                var minimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
                keeper.Observe(wall.Elapsed.TotalSeconds, DesktopWindow.Current(x11), DesktopWindow.IsFullscreen, minimised);
                buttons?.Clear();
                x11?.Poll(buttons ?? NoButtons, width, height);
                if (x11 is { WindowGone: true }) break;
                if (session.TakesWindowInput) pointers.Poll(runtime.Input, height, buttons);
                controls.BeforeFrame(keys, Raylib.IsWindowFocused(), minimised);

                if (runtime.IsPaused)
                {
                    // The pause panel still takes clicks; the game's time stands still and none is owed after.
                    // Paused frames are mixed one a drawn frame, in real time whatever the game's speed.
                    audio.Speed = 1;
                    // Frozen under the hold prompt, the keyboard's finger may press to fly on.
                    if (controls.Game.WaitsForHold) controls.BeforeStep(keys);
                    session.Step();
                    accumulator.Reset();
                }
                else
                {
                    // A slower game runs fewer fixed steps a second; each step is still 1/60 s of game time.
                    var speed = controls.Game.GameSpeed;
                    audio.Speed = speed;
                    var steps = accumulator.Advance(real, speed);
                    if (options.Frames is { } cap) steps = Math.Min(steps, cap - session.Frame);
                    for (var i = 0; i < steps && !runtime.IsPaused && !runtime.QuitRequested; i++)
                    {
                        controls.BeforeStep(keys);
                        session.Step();
                    }
                }

                renderer.ViewShake = shake.Advance((float)real, controls.Game.ShakesShown);
                renderer.TextScale = controls.Game.TextScale;
                controls.Steering = pointers.Steering = controls.Game.Steering;
                // Whatever the steps showed or hid, the ring is drawn round a button that is there now.
                runtime.Focus.Refresh();
                var last = options.Frames is { } limit && session.Frame >= limit || session.IsFinished;
                DrawFrame(renderer, session, last ? options.ScreenshotPath : null);
                saved |= last && options.ScreenshotPath is not null;
                if (last)
                    break;
            }

            if (x11 is { WindowGone: true })
                Log.Info("The window was destroyed from outside; the game quits and keeps what it saved.");
            else
                keeper.Flush();

            // Closed by the player: the frame on screen was already swapped away, so draw it once more to keep it.
            // A window destroyed from outside has nothing left to draw into.
            if (options.ScreenshotPath is not null && !saved && x11 is not { WindowGone: true })
                DrawFrame(renderer, session, options.ScreenshotPath);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static readonly List<ButtonEdge> NoButtons = new();

    private static void DrawFrame(SceneRenderer renderer, GameSession session, string? screenshotPath)
    {
        Raylib.BeginDrawing();
        renderer.Draw(session);
        if (session.Notice is { Length: > 0 } notice)
            Raylib.DrawText(notice, 12, 12, 20, Raylib_cs.Color.Red);
        if (screenshotPath is not null)
            Screenshot.SaveCurrentFrame(screenshotPath);
        Raylib.EndDrawing();
    }
}
