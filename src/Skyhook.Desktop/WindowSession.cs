using System.Diagnostics;
using Raylib_cs;
using Skyhook.Desktop.Input;
using Skyhook.Desktop.Platform;
using Skyhook.Desktop.Rendering;
using Skyhook.Desktop.Timing;
using Skyhook.Desktop.Windowing;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Desktop;

/// <summary>
/// The app's host with a Raylib window: the same session, with the loop's phases overridden.
/// Each drawn frame measures real time, reads the input, runs as many fixed engine steps as
/// that time asks for (one paused step while paused) and draws the latest state.
/// </summary>
public sealed class WindowSession : GameSession
{
    public const string Title = "Skyhook";

    private static readonly List<ButtonEdge> NoButtons = new();

    private readonly CommandLineOptions options;
    private X11Window? x11;
    private List<ButtonEdge>? buttons;
    private WindowStateKeeper? keeper;
    private FullscreenSwitch? fullscreen;
    private SceneRenderer? renderer;
    private PointerReader pointers = null!;
    private PlayerControls controls = null!;
    private readonly NoticeOverlay notices = new();
    private CameraShake shake = null!;
    private readonly FrameAccumulator accumulator = new();
    private readonly Stopwatch clock = new();
    private readonly Stopwatch wall = new();
    private int drawRate;
    // Drawn frames of a paused game: they step no game time, but a run with a frame limit counts
    // them too, or a run left on a pause panel would never end.
    private int pausedFrames;
    private bool windowOpen;
    private bool saved;
    private KeyState keys;

    public WindowSession(CommandLineOptions options, string dataDirectory, string? scenePath, int? seed, int screenWidth, int screenHeight, IReadOnlyDictionary<string, string>? config = null)
        : base(dataDirectory, scenePath, seed, screenWidth, screenHeight, config)
    {
        this.options = options;
    }

    protected override bool PlaysOnSoundDevice => true;

    // The player closes the window; no frame count is needed.
    protected override bool EndsByPlayer => true;

    protected override void Open(int? frameLimit)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, Title);
        windowOpen = true;
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened");
        WindowIcon.Apply();
        // Esc pauses; the window's close button and the pause panel's Quit end the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        x11 = X11Window.TryOpen();
        buttons = x11 is { ReportsButtons: true } ? new List<ButtonEdge>() : null;
        var place = WindowPlacement.Plan(Runtime.Settings, options, DesktopWindow.Screens(), Raylib.GetCurrentMonitor());
        DesktopWindow.Apply(place);
        keeper = new WindowStateKeeper(Runtime.Settings,
            place is { X: { } px, Y: { } py } ? new ScreenArea(px, py, place.Width, place.Height) : null);
        fullscreen = new FullscreenSwitch(keeper);
        if (place.Fullscreen) fullscreen.Set(true);
        drawRate = FrameAccumulator.DrawRate(Runtime.TargetFrameRate);
        Raylib.SetTargetFPS(drawRate);

        renderer = new SceneRenderer();
        base.Open(frameLimit);
        pointers = new PointerReader();
        controls = new PlayerControls(Runtime);
        // Haptic pulses become shakes of the drawn view; the game's camera never moves for them.
        shake = new CameraShake();
        Runtime.Haptics.Pulsed += shake.Pulse;
        clock.Start();
        wall.Start();
    }

    protected override bool RunFrame(int? frameLimit)
    {
        if (Raylib.WindowShouldClose() || x11 is { WindowGone: true }) return false;
        var real = MeasureFrame();
        if (!ReadInput()) return false;
        StepGame(real, frameLimit);
        return Draw(real, frameLimit);
    }

    /// <summary>The real time since the last drawn frame, and the window's size and pace for this one.</summary>
    private double MeasureFrame()
    {
        var real = clock.Elapsed.TotalSeconds;
        clock.Restart();
        Runtime.Clock.UnscaledDeltaTime = (float)real;
        // Raylib takes a new window size in with the events at the frame's end, so one read serves the frame.
        SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (FrameAccumulator.DrawRate(Runtime.TargetFrameRate) is var rate && rate != drawRate)
            Raylib.SetTargetFPS(drawRate = rate);
        return real;
    }

    /// <summary>Keys, the window's own state and the pointer; false when the window went away meanwhile.</summary>
    private bool ReadInput()
    {
        controls.PlaysAlone = !TakesWindowInput;
        keys = controls.OfferToBinding(KeyboardReader.Read(controls.Game.Keys));
        if (keys.Reload) ReloadLevel?.Invoke();
        if (keys.Fullscreen) fullscreen!.Toggle();
        fullscreen!.Update();
        var minimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        keeper!.Observe(wall.Elapsed.TotalSeconds, DesktopWindow.Current(x11), DesktopWindow.IsFullscreen, minimised);
        buttons?.Clear();
        x11?.Poll(buttons ?? NoButtons, Runtime.ScreenWidth, Runtime.ScreenHeight);
        if (x11 is { WindowGone: true }) return false;
        if (TakesWindowInput) pointers.Poll(Runtime.Input, Runtime.ScreenHeight, buttons);
        controls.BeforeFrame(keys, Raylib.IsWindowFocused(), minimised);
        return true;
    }

    /// <summary>As many fixed steps as the real time asks for; a paused game takes one paused step and owes no time after.</summary>
    private void StepGame(double real, int? frameLimit)
    {
        if (Runtime.IsPaused)
        {
            // The pause panel still takes clicks; the game's time stands still and none is owed after.
            // Paused frames are mixed one a drawn frame, in real time whatever the game's speed.
            Sound!.Speed = 1;
            // Frozen under the hold prompt, the keyboard's finger may press to fly on.
            if (controls.Game.WaitsForHold) controls.BeforeStep(keys);
            Step();
            pausedFrames++;
            accumulator.Reset();
            return;
        }
        // A slower game runs fewer fixed steps a second; each step is still 1/60 s of game time.
        var speed = controls.Game.GameSpeed;
        Sound!.Speed = speed;
        var steps = accumulator.Advance(real, speed);
        if (frameLimit is { } cap) steps = Math.Min(steps, cap - FramesCounted);
        for (var i = 0; i < steps && !Runtime.IsPaused && !Runtime.QuitRequested; i++)
        {
            controls.BeforeStep(keys);
            Step();
        }
    }

    /// <summary>What a frame limit counts: the game's steps and the frames drawn while it was paused.</summary>
    private int FramesCounted => Frame + pausedFrames;

    /// <summary>Draws the latest state; false once the run's last frame is drawn (and, if asked, saved).</summary>
    private bool Draw(double real, int? frameLimit)
    {
        renderer!.ViewShake = shake.Advance((float)real, controls.Game.ShakesShown);
        renderer.TextScale = controls.Game.TextScale;
        controls.Steering = pointers.Steering = controls.Game.Steering;
        // Whatever the steps showed or hid, the ring is drawn round a button that is there now.
        Runtime.Focus.Refresh();
        var last = frameLimit is { } limit && FramesCounted >= limit || IsFinished;
        DrawFrame(last ? options.ScreenshotPath : null);
        saved |= last && options.ScreenshotPath is not null;
        return !last;
    }

    private void DrawFrame(string? screenshotPath)
    {
        Raylib.BeginDrawing();
        renderer!.Draw(this);
        if (controls.TakeToast() is { } toast) notices.Toast(toast);
        notices.Draw(Notice, Raylib.GetFrameTime(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (screenshotPath is not null)
            Screenshot.SaveCurrentFrame(screenshotPath);
        Raylib.EndDrawing();
    }

    /// <summary>Writes a change of the window's place or size that is still settling (the quit after a cut X connection, which skips <see cref="Ended"/>).</summary>
    public void KeepWindowState() => keeper?.Flush();

    protected override void Ended()
    {
        if (x11 is { WindowGone: true })
            Log.Info("The window was destroyed from outside; the game quits and keeps what it saved.");
        else
            keeper!.Flush();

        // Closed by the player: the frame on screen was already swapped away, so draw it once more to keep it.
        // A window destroyed from outside has nothing left to draw into.
        if (options.ScreenshotPath is not null && !saved && x11 is not { WindowGone: true })
            DrawFrame(options.ScreenshotPath);
    }

    protected override void Close()
    {
        try
        {
            base.Close();
            renderer?.Dispose();
            renderer = null;
            x11?.Dispose();
            x11 = null;
        }
        finally
        {
            if (windowOpen) Raylib.CloseWindow();
            windowOpen = false;
        }
    }
}
