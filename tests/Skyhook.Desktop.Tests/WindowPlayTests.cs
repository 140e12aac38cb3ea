/*
 * Plays the built game through its window on a private X display and checks what clicks, keys,
 * focus changes and a lost connection do. xUnit makes a new instance for each test case, so a case
 * has its own display, temp folder and list of processes. Most cases call Start, which launches
 * the game and returns once its level is running, then send input with xdotool. Results are read
 * from outside the process: its log, settings.json, window geometry and exit code. Since the game
 * runs in its own time, expected results are polled for with a deadline.
 */
using System.Diagnostics;

namespace Skyhook.Desktop.Tests;

/// <summary>The real window on a display of the test's own, played with xdotool: what a player's clicks and keys do.</summary>
public sealed class WindowPlayTests : IDisposable
{
    /// <summary>
    /// Holds the data folders of the games, one subfolder per name given to Start.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly VirtualDisplay? display = VirtualDisplay.TryStart();
    /// <summary>
    /// Every started game goes in here, so that Dispose can kill those a failed assertion left
    /// running.
    /// </summary>
    private readonly List<Process> games = new();

    /// <summary>
    /// Games go first, while their display still exists and before the folder they write to is
    /// removed.
    /// </summary>
    public void Dispose()
    {
        foreach (var game in games)
        {
            if (!game.HasExited) game.Kill();
            game.Dispose();
        }
        display?.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Returns an empty string while there is no log, so callers can poll from the moment the game
    /// is launched.
    /// </summary>
    private string LogText(string dataDir)
    {
        var path = Path.Combine(dataDir, DesktopApp.LogFileName);
        if (!File.Exists(path)) return "";
        // The game may still be writing. Sharing read, write and delete access keeps this reader
        // from getting in its way.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Waits up to 20 seconds, looking ten times a second. The log is read from its start on each
    /// pass, so a text logged before the call counts at once.
    /// </summary>
    private void WaitForLog(string dataDir, string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline && !LogText(dataDir).Contains(text)) Thread.Sleep(100);
        // Read once more after the loop, so the verdict rests on the log as it is now and a
        // failure prints all of it.
        Assert.True(LogText(dataDir).Contains(text), $"the log never said '{text}':\n{LogText(dataDir)}");
    }

    /// <summary>
    /// Polls a condition for up to 20 seconds and returns false at the deadline, leaving the
    /// message to the caller. An IOException counts as "not yet"; other exceptions end the test.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            try { if (condition()) return true; }
            catch (IOException) { } // a settings file being replaced
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>
    /// Needs a display, so a test must have passed its Skip.If first. The name picks the data
    /// folder: two games in one test need different names, or the second would find the folder
    /// taken.
    /// </summary>
    private (Process Game, string Window, string DataDir) Start(string name, string size = "540x1170", params string[] more)
    {
        var dataDir = Directory.CreateDirectory(Path.Combine(temp.Path, name)).FullName;
        var game = display!.StartGame(["--data-dir", dataDir, "--size", size, .. more], temp.Path);
        // Registered before the waiting starts, so a game whose window never opens is killed as
        // well.
        games.Add(game);
        var window = display.WaitForWindow(game);
        // An open window is not enough: input sent before the level runs could be lost.
        WaitForLog(dataDir, "Level Started");
        return (game, window, dataDir);
    }

    /// <summary>The start button's centre in window pixels at 540x1170: 230 + 95 reference pixels up, at half scale.</summary>
    private const int StartX = 270, StartY = 1170 - 162;

    [SkippableFact]
    public void A_quick_click_starts_F11_fills_the_screen_Esc_pauses_and_closing_the_window_from_outside_quits_cleanly()
    {
        Skip.If(display is null, "Xvfb or xdotool is not installed");
        var (game, window, dataDir) = Start("play");

        // xdotool's click is a press and a release about a millisecond apart, inside one frame.
        display.Xdotool("mousemove", "--window", window, StartX.ToString(), StartY.ToString());
        display.Xdotool("click", "1");
        WaitForLog(dataDir, "Button 'Start Button' clicked");

        display.Xdotool("windowfocus", "--sync", window);
        display.Xdotool("key", "F11");
        // 1280x1600 is the size of the screen VirtualDisplay gives to Xvfb, so this geometry means
        // the window covers all of it.
        Assert.True(WaitFor(() => display.Xdotool("getwindowgeometry", window).Contains("Geometry: 1280x1600")),
            "F11 did not cover the screen: " + display.Xdotool("getwindowgeometry", window));
        Assert.True(WaitFor(() => File.Exists(Path.Combine(dataDir, "settings.json"))
            && File.ReadAllText(Path.Combine(dataDir, "settings.json")).Contains("\"_Fullscreen\": 1")), "fullscreen was not remembered");

        // Neither the focus handed over nor the fullscreen switch counts as the player leaving.
        Thread.Sleep(300);
        // Checked before Escape is sent, because from then on the log is meant to hold this line.
        Assert.DoesNotContain("Paused at frame", LogText(dataDir));

        display.Xdotool("key", "Escape");
        WaitForLog(dataDir, "Paused at frame");

        display.Xdotool("windowclose", window);
        // The limit is in milliseconds. ExitCode can only be read once the process has ended, so
        // this wait has to come first.
        Assert.True(game.WaitForExit(20_000), "the game did not quit after its window was destroyed");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("destroyed from outside", LogText(dataDir));
    }

    // The game's clock stands still under a pause or Options panel; a run with a frame limit
    // left there must still end, with its picture, as an unattended screenshot run expects.
    [SkippableTheory]
    [InlineData("Escape")]
    [InlineData("Tab Return")]
    public void A_frame_limited_run_left_on_a_panel_still_ends_and_saves_its_screenshot(string keys)
    {
        Skip.If(display is null, "Xvfb or xdotool is not installed");
        var shot = Path.Combine(temp.Path, "panel.png");
        var (game, window, dataDir) = Start("limited", "540x1170", "--frames", "420", "--screenshot", shot);
        display.Xdotool("windowfocus", "--sync", window);
        // Split makes each key an argument of its own: "Tab Return" is sent as two key presses,
        // 150 ms apart, and "Escape" as one.
        display.Xdotool(["key", "--delay", "150", .. keys.Split(' ')]);
        WaitForLog(dataDir, "Paused at frame");

        // No further input is sent, so the run has to reach its 420 frames while the panel stays
        // open.
        Assert.True(game.WaitForExit(40_000), "the run never reached its frame limit while paused");
        Assert.Equal(0, game.ExitCode);
        Assert.True(File.Exists(shot), "no screenshot was saved");
    }

    [SkippableFact]
    public void Losing_focus_mid_drag_pauses_and_lets_go_of_the_magnet()
    {
        Skip.If(display is null, "Xvfb or xdotool is not installed");
        var (_, window, dataDir) = Start("dragged");
        display.Xdotool("windowfocus", "--sync", window);
        display.Xdotool("key", "Return");
        WaitForLog(dataDir, "Button 'Start Button' clicked");
        Thread.Sleep(2500); // the take-off roll

        // The button goes down and is not released until the last line, so the "InputPanel
        // release" in the log must come from the game losing focus.
        display.Xdotool("mousemove", "--window", window, "270", "600", "mousedown", "1");
        display.Xdotool("mousemove", "--window", window, "270", "560");
        WaitForLog(dataDir, "InputPanel press");
        // Another window takes the focus, as a player's alt-tab would.
        var (_, other, _) = Start("other", "200x300");
        display.Xdotool("windowmove", other, "0", "0");
        display.Xdotool("windowfocus", "--sync", other);

        WaitForLog(dataDir, "InputPanel release");
        var log = LogText(dataDir);
        // The search begins at the press, so an earlier pause would not count. The press was
        // waited for above, which keeps the start index from being -1.
        Assert.True(log.IndexOf("Paused at frame", log.IndexOf("InputPanel press")) > 0, log);
        display.Xdotool("mouseup", "1");
    }

    [SkippableFact]
    public void A_second_copy_on_the_same_folder_shows_why_in_a_small_window_which_closes_by_itself_or_at_a_key()
    {
        Skip.If(display is null, "Xvfb or xdotool is not installed");
        var dataDir = Directory.CreateDirectory(Path.Combine(temp.Path, "taken")).FullName;
        // The test itself plays the first copy: it holds the folder's lock until the method ends,
        // so both games started below are refused.
        using var firstCopy = Skyhook.Engine.Services.DataFolderLock.TryAcquire(dataDir, out _);
        Assert.NotNull(firstCopy);

        // Stands in for Start and WaitForWindow, which look for the game's own title and a started
        // level. Returns the first matching window id, or an empty string if the process ends or
        // 30 seconds pass.
        string Notice(Process copy)
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < deadline && !copy.HasExited)
            {
                var found = display.Xdotool("search", "--pid", copy.Id.ToString(), "--name", "^" + Skyhook.Desktop.Windowing.AlreadyRunningNotice.Title + "$");
                if (found.Length > 0) return found.Split('\n')[0];
                Thread.Sleep(100);
            }
            return "";
        }

        var closedByKey = display.StartGame(["--data-dir", dataDir], temp.Path);
        games.Add(closedByKey);
        var notice = Notice(closedByKey);
        Assert.NotEqual("", notice);
        Assert.Contains($"Geometry: {Skyhook.Desktop.Windowing.AlreadyRunningNotice.Width}x{Skyhook.Desktop.Windowing.AlreadyRunningNotice.Height}", display.Xdotool("getwindowgeometry", notice));
        Thread.Sleep(300);
        // Sent straight to the notice with --window, so it needs no focus.
        display.Xdotool("key", "--window", notice, "Return");
        Assert.True(closedByKey.WaitForExit(3_000), "a key did not close the notice");
        Assert.Equal(1, closedByKey.ExitCode);

        var leftAlone = display.StartGame(["--data-dir", dataDir], temp.Path);
        games.Add(leftAlone);
        Assert.NotEqual("", Notice(leftAlone));
        var shown = Stopwatch.StartNew();
        Assert.True(leftAlone.WaitForExit(20_000), "the notice never closed by itself");
        // The stopwatch starts only after the search has found the window, so the measured time
        // can fall short of ShowSeconds. The 1.5 seconds below and 5 above allow for that and for
        // a slow machine.
        Assert.InRange(shown.Elapsed.TotalSeconds, Skyhook.Desktop.Windowing.AlreadyRunningNotice.ShowSeconds - 1.5, Skyhook.Desktop.Windowing.AlreadyRunningNotice.ShowSeconds + 5);
        Assert.Equal(1, leftAlone.ExitCode);
        Assert.False(File.Exists(Path.Combine(dataDir, "settings.json")));
    }

    [SkippableFact]
    public void A_cut_X_connection_quits_through_the_normal_closing_keeping_what_was_changed_and_exits_0()
    {
        Skip.If(display is null, "Xvfb or xdotool is not installed");
        var (game, window, dataDir) = Start("cut");
        display.Xdotool("windowfocus", "--sync", window);
        display.Xdotool("key", "m");
        WaitForLog(dataDir, "Sound off");
        // A move still settling when the connection goes (the keeper waits half a second) is kept too.
        display.Xdotool("windowmove", window, "100", "60");
        // Shorter than the keeper's half second, so the new position is still unwritten when the
        // connection is cut.
        Thread.Sleep(150);

        // xdotool's windowkill cuts the connection of the client that made the window: Raylib's own.
        display.Xdotool("windowkill", window);

        Assert.True(game.WaitForExit(20_000), "the game did not end after its X connection was cut");
        Assert.Equal(0, game.ExitCode);
        var lines = LogText(dataDir).TrimEnd().Split('\n');
        // TrimEnd drops the final line break, which makes the last element the closing line and
        // the one before it the reason for closing.
        Assert.EndsWith(DesktopApp.ClosingLine, lines[^1]);
        Assert.Contains("connection to the X server was cut", lines[^2]);
        var settings = File.ReadAllText(Path.Combine(dataDir, "settings.json"));
        Assert.Contains("\"_SoundMuted\": 1", settings);
        Assert.Contains("\"_WindowX\": 100", settings);
        Assert.Contains("\"_WindowY\": 60", settings);
    }

    [SkippableFact]
    public void The_M_key_switches_the_sound_off_and_on_and_the_settings_keep_the_choice()
    {
        Skip.If(display is null, "Xvfb or xdotool is not installed");
        var (_, window, dataDir) = Start("mute");
        var settings = Path.Combine(dataDir, "settings.json");
        display.Xdotool("windowfocus", "--sync", window);

        display.Xdotool("key", "m");
        WaitForLog(dataDir, "Sound off");
        // The log line does not prove that the file has been written yet, so the file is polled
        // separately.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && !(File.Exists(settings) && File.ReadAllText(settings).Contains("\"_SoundMuted\": 1"))) Thread.Sleep(100);
        Assert.Contains("\"_SoundMuted\": 1", File.ReadAllText(settings));

        display.Xdotool("key", "m");
        WaitForLog(dataDir, "Sound on");
    }
}
