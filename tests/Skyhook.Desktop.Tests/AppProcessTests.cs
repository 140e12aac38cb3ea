/*
 * Runs the built game as a child process and judges it from outside, by its exit code, its output
 * streams and the files it leaves. Each test works in a TempFolder of its own, and most hand the
 * whole run to AppProcess.Run and then examine the outcome. The signal test starts the process
 * itself, because it has to act while the game is still playing. The lock tests hold the data
 * folder in the test process while a child tries to use it. Expected codes are 0 for success, 2
 * for a refused option or output path, 1 for a scene, audio file or data folder that fails, and
 * 128 plus the number after a signal.
 */
namespace Skyhook.Desktop.Tests;

/// <summary>The built app, started as a child process: exit codes, the window, the screenshot.</summary>
public class AppProcessTests
{
    /// <summary>
    /// Removed from the child's environment so that a run behaves as on a machine without a screen,
    /// even when the tests run on a desktop.
    /// </summary>
    private static readonly string[] DisplayVariables = ["DISPLAY", "WAYLAND_DISPLAY"];

    [SkippableFact]
    public void WindowRunsSixtyFramesAndSavesTheLastAsPng()
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // The window needs a real display or a virtual one from xvfb-run; with neither, the test
        // is skipped rather than failed.
        Skip.If(!hasDisplay && AppProcess.FindOnPath("xvfb-run") is null,
            "no DISPLAY and xvfb-run is not installed (apt-get install xvfb xauth); .ci/run installs it");
        using var temp = new TempFolder();
        var screenshot = Path.Combine(temp.Path, "shots", "out.png");

        // The test does not create the "shots" folder, so a screenshot there also shows that the
        // run makes missing parent folders.
        var outcome = AppProcess.Run(
            ["--frames", "60", "--screenshot", screenshot, "--data-dir", temp.Path, "--size", "300x640"],
            temp.Path, virtualDisplay: !hasDisplay);

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}; stderr: {outcome.StandardError}");
        Assert.True(File.Exists(screenshot), $"no screenshot at {screenshot}; stderr: {outcome.StandardError}");
        Assert.Equal((300, 640), PngHeader.ReadSize(screenshot));
        // One file in the folder means no temporary or per-frame image was left beside the
        // screenshot.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(screenshot)!));
    }

    [SkippableFact]
    public void WithoutDisplayExplainsInOneLineAndFails()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is for X11 and Wayland");
        using var temp = new TempFolder();

        var outcome = AppProcess.Run(["--frames", "1", "--data-dir", temp.Path], temp.Path, removeEnvironment: DisplayVariables);

        Assert.NotEqual(0, outcome.ExitCode);
        // Both streams are joined and compared whole, so an extra line on either one, such as a
        // stack trace, fails the test.
        Assert.Equal(
            "Skyhook needs a display; none was found (DISPLAY is not set). Use --headless, or run under xvfb-run.",
            (outcome.StandardError + outcome.StandardOutput).Trim());
    }

    /// <summary>
    /// Exit code 2 goes with a command line that is wrong in itself, 1 with a well-formed one whose
    /// scene cannot be found. An empty expected error means that standard error must stay empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "30" }, 0, "")]
    [InlineData(new[] { "--headless", "--frames", "3", "--seed", "5", "--size", "100x200" }, 0, "")]
    [InlineData(new[] { "--help" }, 0, "")]
    [InlineData(new[] { "--size", "wide" }, 2, "--size expects WxH")]
    [InlineData(new[] { "--bogus" }, 2, "unknown option '--bogus'")]
    [InlineData(new[] { "--headless" }, 2, "--headless needs --frames")]
    [InlineData(new[] { "--headless", "--frames", "1", "--scene", "missing/level.scene.json" }, 1, "missing/level.scene.json")]
    public void ExitCodesWithoutAWindow(string[] args, int expectedExit, string expectedError)
    {
        using var temp = new TempFolder();

        var outcome = AppProcess.Run([.. args, "--data-dir", temp.Path], temp.Path, removeEnvironment: DisplayVariables);

        Assert.True(outcome.ExitCode == expectedExit, $"exit {outcome.ExitCode}, expected {expectedExit}; stderr: {outcome.StandardError}");
        if (expectedError.Length == 0)
        {
            Assert.Equal("", outcome.StandardError);
        }
        else
        {
            Assert.Contains(expectedError, outcome.StandardError);
            // Trimming the final newline first keeps it from counting as a second, empty line.
            Assert.Single(outcome.StandardError.TrimEnd().Split('\n'));
        }
    }

    [Fact]
    public void A_scene_outside_any_content_folder_is_refused_in_one_line()
    {
        using var temp = new TempFolder();
        var scene = Path.Combine(temp.Path, "loose.scene.json");
        // The scene is valid JSON with no objects, so its place on disk is what gets it refused.
        File.WriteAllText(scene, "{ \"objects\": [] }");

        var outcome = AppProcess.Run(["--headless", "--frames", "1", "--scene", scene, "--data-dir", temp.Path], temp.Path, removeEnvironment: DisplayVariables);

        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains("must lie inside a folder named content", outcome.StandardError);
        // .NET starts each stack trace line with this text, so its absence shows the error was
        // reported and not left to crash the process.
        Assert.DoesNotContain("   at ", outcome.StandardError);
    }

    [Fact]
    public void A_scene_that_does_not_fit_is_refused_with_the_file_object_and_field()
    {
        using var temp = new TempFolder();
        var scenes = Directory.CreateDirectory(Path.Combine(temp.Path, "content", "scenes")).FullName;
        // The JSON parses and the folder is named content, which leaves the Transform's "speed" as
        // the thing that does not fit.
        File.WriteAllText(Path.Combine(scenes, "broken.scene.json"),
            "{ \"name\": \"broken\", \"objects\": [ { \"name\": \"Plane\", \"components\": [ { \"type\": \"Transform\", \"speed\": 1 } ] } ] }");

        var outcome = AppProcess.Run(["--headless", "--frames", "1", "--scene", Path.Combine(scenes, "broken.scene.json"), "--data-dir", temp.Path],
            temp.Path, removeEnvironment: DisplayVariables);

        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains("content/scenes/broken.scene.json", outcome.StandardError);
        Assert.Contains("object 'Plane'", outcome.StandardError);
    }

    [Fact]
    public void A_headless_run_writes_its_whole_mix_to_the_audio_file_without_opening_a_device()
    {
        using var temp = new TempFolder();
        var wav = Path.Combine(temp.Path, "sound", "mix.wav");

        var outcome = AppProcess.Run(["--headless", "--frames", "90", "--audio-out", wav, "--data-dir", temp.Path], temp.Path, removeEnvironment: DisplayVariables);

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}; stderr: {outcome.StandardError}");
        Assert.Equal("", outcome.StandardError + outcome.StandardOutput); // no device was tried, so nothing was reported missing
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // In a WAV header of 44 bytes, the sample rate stands at byte 24 and the size of the
        // sample data at byte 40.
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        // One frame at 60 a second is 44100 / 60 = 735 samples of two bytes, so 90 frames give
        // 132300 bytes, and 132344 with the header. A dropped or doubled frame would change the
        // size.
        Assert.Equal(90 * 735 * 2, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(44 + 90 * 735 * 2, bytes.Length);
        Assert.Contains(Enumerable.Range(0, 90 * 735).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i)), s => s != 0); // the music
    }

    [Fact]
    public void An_audio_file_that_cannot_be_written_stops_the_run_with_its_name()
    {
        using var temp = new TempFolder();
        var blocked = Path.Combine(temp.Path, "taken");
        File.WriteAllText(blocked, "a file where the folder should be");
        var wav = Path.Combine(blocked, "mix.wav");

        // A folder cannot be created below a regular file, so opening the mix fails whatever the
        // user's permissions, root included.
        var outcome = AppProcess.Run(["--headless", "--frames", "5", "--audio-out", wav, "--data-dir", temp.Path], temp.Path, removeEnvironment: DisplayVariables);

        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains(wav, outcome.StandardError);
    }

    [Theory]
    [InlineData("--record", "folder", "is a folder, not a file")]
    [InlineData("--record", "/proc/skyhook-play.replay.json", "cannot be written")]
    [InlineData("--screenshot", "folder.png", "is a folder, not a file")]
    [InlineData("--screenshot", "/proc/skyhook-shot.png", "cannot be written")]
    public void A_file_to_write_at_the_end_that_cannot_be_written_stops_the_run_before_it_plays(string option, string target, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        // Relative targets become folders inside the temporary one, which puts a folder where the
        // file should go. Absolute ones point into /proc, where new files cannot be created.
        var path = target.StartsWith('/') ? target : Path.Combine(temp.Path, target);
        if (!target.StartsWith('/')) Directory.CreateDirectory(path);
        // Recording is tried on a headless autoplay and the screenshot on a window run. The
        // display variables are removed below, so the screenshot cases also show that the path is
        // checked before the missing display is reported.
        string[] play = option == "--record" ? ["--headless", "--autoplay"] : ["--frames", "5"];

        var outcome = AppProcess.Run([.. play, option, path, "--data-dir", temp.Path], temp.Path, removeEnvironment: DisplayVariables);

        Assert.Equal(2, outcome.ExitCode);
        string line = Assert.Single(outcome.StandardError.TrimEnd().Split('\n'));
        Assert.Contains(option, line);
        Assert.Contains(path, line);
        Assert.Contains(expected, line);
        Assert.Equal("", outcome.StandardOutput);
        // The refused check must leave no trace: the folder is still there, or no file has
        // appeared at the path.
        Assert.True(Directory.Exists(path) || !File.Exists(path));
    }

    [Theory]
    [InlineData("TERM", 15)]
    [InlineData("INT", 2)]
    [InlineData("HUP", 1)]
    public async Task A_quit_signal_runs_the_quit_path_and_exits_with_the_signals_code(string name, int number)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        // The pilot's scratch data folder goes under TMPDIR; the quit path must remove it.
        var scratch = Directory.CreateDirectory(Path.Combine(temp.Path, "tmp")).FullName;
        // Started directly, since the test needs the process id and live output before the game
        // ends. Redirected streams and a changed environment both require UseShellExecute to be
        // false.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = temp.Path };
        foreach (var arg in new[] { AppProcess.AppPath, "--headless", "--autoplay" }) start.ArgumentList.Add(arg);
        start.Environment["TMPDIR"] = scratch;
        foreach (var variable in DisplayVariables) start.Environment.Remove(variable);
        using var game = System.Diagnostics.Process.Start(start)!;
        // Standard error is drained from the start; a full pipe would block the game and it could
        // not quit.
        var error = game.StandardError.ReadToEndAsync();
        // The first level's line: the play is under way, with its scratch folder in use.
        Assert.StartsWith("level 1: ", game.StandardOutput.ReadLine());
        // Begun after the first line has been read, this keeps emptying the pipe while the game
        // plays on and quits.
        var output = game.StandardOutput.ReadToEndAsync();

        Assert.Equal(0, Kill(game.Id, number));
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"SIG{name} did not end the game");
        game.WaitForExit();

        // The shell convention for a process ended by a signal: 143 for TERM, 130 for INT, 129 for
        // HUP.
        Assert.Equal(128 + number, game.ExitCode);
        Assert.Contains($"received SIG{name}: saving and quitting", await error);
        Assert.Empty(Directory.GetFileSystemEntries(scratch));
        await output;
    }

    /// <summary>
    /// Process.Kill sends SIGKILL, which a program cannot handle, so the C library is called to
    /// send a chosen signal. It returns 0 when the signal was sent.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    [Fact]
    public void The_data_folder_lock_holds_even_with_the_runtimes_file_locking_turned_off()
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        // This setting stops .NET from taking its own file locks on Unix, so the child's refusal
        // has to come from a lock that does not depend on them. It is given to the child processes
        // and not to the test process.
        var noLocking = new Dictionary<string, string> { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" };

        using (var firstCopy = Skyhook.Engine.Services.DataFolderLock.TryAcquire(temp.Path, out _))
        {
            Assert.NotNull(firstCopy);
            var refused = AppProcess.Run(["--headless", "--frames", "5", "--data-dir", temp.Path], temp.Path, removeEnvironment: DisplayVariables, environment: noLocking);

            Assert.Equal(1, refused.ExitCode);
            Assert.Contains("in use by another copy", Assert.Single(refused.StandardError.TrimEnd().Split('\n')));
        }
        // The using block has released the lock by now. The same command succeeds, which shows
        // that the lock alone caused the refusal.
        Assert.Equal(0, AppProcess.Run(["--headless", "--frames", "5", "--data-dir", temp.Path], temp.Path, removeEnvironment: DisplayVariables, environment: noLocking).ExitCode);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_in_one_line_and_touches_nothing()
    {
        using var temp = new TempFolder();
        string settings = Path.Combine(temp.Path, "settings.json");
        // A known text to compare afterwards: the refused copy must neither rewrite the settings
        // nor start a log in a folder it does not hold.
        File.WriteAllText(settings, "{\"_Level\": 2}");

        using (var firstCopy = Skyhook.Engine.Services.DataFolderLock.TryAcquire(temp.Path, out _))
        {
            Assert.NotNull(firstCopy);
            var refused = AppProcess.Run(["--headless", "--frames", "5", "--data-dir", temp.Path], temp.Path, removeEnvironment: DisplayVariables);

            Assert.Equal(1, refused.ExitCode);
            string line = Assert.Single(refused.StandardError.TrimEnd().Split('\n'));
            Assert.Contains("in use by another copy", line);
            Assert.Contains(temp.Path, line);
            Assert.Equal("{\"_Level\": 2}", File.ReadAllText(settings));
            Assert.False(File.Exists(Path.Combine(temp.Path, "skyhook.log")));
        }

        // Once the first copy is gone the folder is free again.
        var runs = AppProcess.Run(["--headless", "--frames", "5", "--data-dir", temp.Path], temp.Path, removeEnvironment: DisplayVariables);
        Assert.Equal(0, runs.ExitCode);
    }

    [SkippableFact]
    public void With_a_sound_device_the_window_feeds_it_the_mix_in_whole_buffers()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the null sound device is ALSA's");
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Skip.If(!hasDisplay && AppProcess.FindOnPath("xvfb-run") is null, "no DISPLAY and xvfb-run is not installed");
        using var temp = new TempFolder();
        // ALSA's null device plays like a sound card without one: the whole Raylib path runs.
        var home = Directory.CreateDirectory(Path.Combine(temp.Path, "home")).FullName;
        // ALSA reads this file from HOME, so the default device changes for the child and the
        // user's own sound setup is untouched.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");

        // HOME moves to the temporary folder, so DOTNET_CLI_HOME is set to keep the dotnet command
        // on its usual folder. The debug level is set because the checks below read the sound
        // lines from the output.
        var outcome = AppProcess.Run(["--frames", "120", "--data-dir", temp.Path, "--size", "300x640"], temp.Path, virtualDisplay: !hasDisplay,
            environment: new Dictionary<string, string>
            {
                ["HOME"] = home,
                ["DOTNET_CLI_HOME"] = Environment.GetEnvironmentVariable("DOTNET_CLI_HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                ["SKYHOOK_LOG_LEVEL"] = "debug",
            });

        var all = outcome.StandardOutput + outcome.StandardError;
        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {all}");
        Skip.If(all.Contains("No sound device"), "ALSA's null device is not available here");
        Assert.Contains("sound: device open", all);
        // An open device proves little by itself; the count must be above zero to show that
        // buffers reached it.
        var played = System.Text.RegularExpressions.Regex.Match(all, @"sound: (\d+) buffers played");
        Assert.True(played.Success && int.Parse(played.Groups[1].Value) > 0, all);
        Assert.DoesNotContain("WARNING", all); // Raylib's own complaints, such as too many frames a call
    }
}
