namespace Skyhook.Desktop.Tests;

/// <summary>The built app, started as a child process: exit codes, the window, the screenshot.</summary>
public class AppProcessTests
{
    private static readonly string[] DisplayVariables = ["DISPLAY", "WAYLAND_DISPLAY"];

    [SkippableFact]
    public void WindowRunsSixtyFramesAndSavesTheLastAsPng()
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Skip.If(!hasDisplay && AppProcess.FindOnPath("xvfb-run") is null,
            "no DISPLAY and xvfb-run is not installed (apt-get install xvfb xauth); .ci/run installs it");
        using var temp = new TempFolder();
        var screenshot = Path.Combine(temp.Path, "shots", "out.png");

        var outcome = AppProcess.Run(
            ["--frames", "60", "--screenshot", screenshot, "--data-dir", temp.Path, "--size", "300x640"],
            temp.Path, virtualDisplay: !hasDisplay);

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}; stderr: {outcome.StandardError}");
        Assert.True(File.Exists(screenshot), $"no screenshot at {screenshot}; stderr: {outcome.StandardError}");
        Assert.Equal((300, 640), PngHeader.ReadSize(screenshot));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(screenshot)!));
    }

    [SkippableFact]
    public void WithoutDisplayExplainsInOneLineAndFails()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is for X11 and Wayland");
        using var temp = new TempFolder();

        var outcome = AppProcess.Run(["--frames", "1", "--data-dir", temp.Path], temp.Path, removeEnvironment: DisplayVariables);

        Assert.NotEqual(0, outcome.ExitCode);
        Assert.Equal(
            "Skyhook needs a display; none was found (DISPLAY is not set). Use --headless, or run under xvfb-run.",
            (outcome.StandardError + outcome.StandardOutput).Trim());
    }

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
            Assert.Single(outcome.StandardError.TrimEnd().Split('\n'));
        }
    }

    [Fact]
    public void A_scene_that_does_not_fit_is_refused_with_the_file_object_and_field()
    {
        using var temp = new TempFolder();
        var scenes = Directory.CreateDirectory(Path.Combine(temp.Path, "content", "scenes")).FullName;
        File.WriteAllText(Path.Combine(scenes, "broken.scene.json"),
            "{ \"name\": \"broken\", \"objects\": [ { \"name\": \"Plane\", \"components\": [ { \"type\": \"Transform\", \"speed\": 1 } ] } ] }");

        var outcome = AppProcess.Run(["--headless", "--frames", "1", "--scene", Path.Combine(scenes, "broken.scene.json"), "--data-dir", temp.Path],
            temp.Path, removeEnvironment: DisplayVariables);

        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains("content/scenes/broken.scene.json", outcome.StandardError);
        Assert.Contains("object 'Plane'", outcome.StandardError);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_in_one_line_and_touches_nothing()
    {
        using var temp = new TempFolder();
        string settings = Path.Combine(temp.Path, "settings.json");
        File.WriteAllText(settings, "{\"_Level\": 2}");

        using (var firstCopy = Skyhook.Engine.DataFolderLock.TryAcquire(temp.Path, out _))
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
}
