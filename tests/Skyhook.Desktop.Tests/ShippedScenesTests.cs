/*
 * Runs the built app as a separate process on shipped and deliberately broken content, and judges
 * it by exit code, output and screenshot. Shipped scenes must run both headless and in a window.
 * Broken scenes and levels must end with exit code 1 and a message that names the problem. Tests
 * that need altered content first copy the whole content tree into a temporary folder and edit the
 * copy, so the shipped files stay as they are.
 */
namespace Skyhook.Desktop.Tests;

/// <summary>
/// Every scene the game ships opens with --scene, runs and quits cleanly, whether or not it holds
/// the game's level cycle; a scene whose level cycle cannot start says why in one line.
/// </summary>
public class ShippedScenesTests
{
    /// <summary>
    /// Taken out of the child's environment in headless runs, so a run that needs a display fails
    /// even on a desktop machine.
    /// </summary>
    private static readonly string[] DisplayVariables = ["DISPLAY", "WAYLAND_DISPLAY"];

    private static string ScenesFolder => Path.Combine(Skyhook.Engine.Content.ContentLibrary.FindContentRoot(AppContext.BaseDirectory), "scenes");

    public static TheoryData<string> ShippedScenes()
    {
        var data = new TheoryData<string>();
        // Directory.GetFiles promises no order, so the names are sorted ordinally to keep the
        // cases in the same order on every machine. A new scene file in the folder becomes a case
        // by itself.
        foreach (var path in Directory.GetFiles(ScenesFolder, "*.scene.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void A_shipped_scene_runs_headless_and_quits_with_nothing_reported(string scene)
    {
        using var temp = new TempFolder();
        var outcome = AppProcess.Run(["--headless", "--frames", "90", "--scene", Path.Combine(ScenesFolder, scene), "--data-dir", temp.Path],
            temp.Path, removeEnvironment: DisplayVariables);

        Assert.True(outcome.ExitCode == 0, $"{scene}: exit {outcome.ExitCode}; stderr: {outcome.StandardError}");
        // Stricter than the window test: headless, even a warning on the error stream fails the
        // scene.
        Assert.Equal("", outcome.StandardError);
    }

    [SkippableTheory]
    [MemberData(nameof(ShippedScenes))]
    public void A_shipped_scene_opens_in_the_window_draws_and_quits(string scene)
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // Skips only when there is neither a display nor a way to make a virtual one. With DISPLAY
        // set, xvfb-run is not needed and the window opens there.
        Skip.If(!hasDisplay && AppProcess.FindOnPath("xvfb-run") is null, "no DISPLAY and xvfb-run is not installed (apt-get install xvfb xauth); .ci/run installs it");
        using var temp = new TempFolder();
        var screenshot = Path.Combine(temp.Path, "scene.png");

        var outcome = AppProcess.Run(["--frames", "40", "--size", "270x585", "--screenshot", screenshot, "--scene", Path.Combine(ScenesFolder, scene), "--data-dir", temp.Path],
            temp.Path, virtualDisplay: !hasDisplay);

        Assert.True(outcome.ExitCode == 0, $"{scene}: exit {outcome.ExitCode}; stderr: {outcome.StandardError}");
        // A machine without a sound card warns that it plays silent; nothing else may be said.
        Assert.DoesNotContain(outcome.StandardError.Split('\n'), line => line.StartsWith("error", StringComparison.Ordinal) || line.StartsWith("   at ", StringComparison.Ordinal));
        // Reading the size from the PNG proves that the screenshot was written and that --size was
        // obeyed.
        Assert.Equal((270, 585), PngHeader.ReadSize(screenshot));
    }

    /// <summary>
    /// Each case gives a label, the JSON of the scene's one component and the text its error must
    /// contain. The second has a level list, so it gets past the first complaint and fails on the
    /// missing aircraft.
    /// </summary>
    public static TheoryData<string, string, string> ScenesWhoseLevelCycleCannotStart() => new()
    {
        { "no level list", "{ \"type\": \"LevelManager\" }", "has no level list (dataObject)" },
        { "no aircraft", "{ \"type\": \"LevelManager\", \"dataObject\": \"levels/level-list\" }", "no active AircraftController" },
    };

    [Theory]
    [MemberData(nameof(ScenesWhoseLevelCycleCannotStart))]
    public void A_scene_whose_level_cycle_cannot_start_is_refused_in_one_line(string what, string levelManager, string expected)
    {
        using var temp = new TempFolder();
        // The parent of the scenes folder is the content root, so the odd scene is written into a
        // full copy of the content.
        CopyFolder(Path.GetDirectoryName(ScenesFolder)!, Path.Combine(temp.Path, "content"));
        var scene = Path.Combine(temp.Path, "content", "scenes", "odd.scene.json");
        // Doubled braces come out as single ones in an interpolated string; only levelManager is
        // filled in.
        File.WriteAllText(scene, $"{{ \"name\": \"odd\", \"objects\": [ {{ \"name\": \"Managers\", \"components\": [ {levelManager} ] }} ] }}");

        var outcome = AppProcess.Run(["--headless", "--frames", "10", "--scene", scene, "--data-dir", temp.Path], temp.Path, removeEnvironment: DisplayVariables);

        Assert.True(outcome.ExitCode == 1, $"{what}: exit {outcome.ExitCode}; stderr: {outcome.StandardError}");
        var lines = outcome.StandardError.TrimEnd().Split('\n');
        // Exactly one line, naming both the cause and the scene file; a stack trace would add
        // lines and fail here.
        Assert.True(lines.Length == 1 && lines[0].Contains(expected) && lines[0].Contains("odd.scene.json"), $"{what}: {outcome.StandardError}");
    }

    /// <summary>
    /// --autoplay needs levels to fly, and the showcase scene has none, so the app must refuse at
    /// once and not run on.
    /// </summary>
    [Fact]
    public void The_pilot_on_a_scene_without_levels_is_refused_in_one_line()
    {
        using var temp = new TempFolder();
        var outcome = AppProcess.Run(["--headless", "--autoplay", "--scene", Path.Combine(ScenesFolder, "showcase.scene.json"), "--data-dir", temp.Path],
            temp.Path, removeEnvironment: DisplayVariables);

        Assert.Equal(1, outcome.ExitCode);
        var lines = outcome.StandardError.TrimEnd().Split('\n');
        Assert.True(lines.Length == 1 && lines[0].Contains("--autoplay") && lines[0].Contains("showcase.scene.json"), outcome.StandardError);
    }

    /// <summary>
    /// Creates each file's folder just before copying it, so empty folders are not carried over.
    /// File.Copy throws if the target exists, so the destination must be fresh.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

/// <summary>The level tools on a scene that does not load: one line naming the problem, not a crash.</summary>
public class LevelToolsSceneTests
{
    [Fact]
    public void Checking_levels_in_a_scene_that_does_not_load_says_why_in_one_line_and_fails()
    {
        using var temp = new TempFolder();
        var content = Path.Combine(temp.Path, "content");
        CopyFolder(Skyhook.Engine.Content.ContentLibrary.FindContentRoot(AppContext.BaseDirectory), content);
        var scene = Path.Combine(content, "scenes", "game.scene.json");
        // Misspells the component type in the copied game scene, so loading meets a type it does
        // not know. The misspelt name is what the error line must repeat.
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"type\": \"LevelManager\"", "\"type\": \"LevelManagr\""));

        var outcome = AppProcess.Run(["--check-levels", "--scene", scene], temp.Path);

        Assert.Equal(1, outcome.ExitCode);
        var line = Assert.Single(outcome.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("LevelManagr", line);
    }

    private static void CopyFolder(string from, string to)
    {
        // All folders are made before any file, because File.Copy does not create them; unlike the
        // file-by-file copy above, this keeps empty folders too.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

/// <summary>--check-levels on a level whose targets no drop can come down on.</summary>
public class UnreachableTargetsTests
{
    [Fact]
    public void A_level_whose_targets_lie_off_every_drop_is_refused_by_name_and_the_table_shows_stars_and_landings()
    {
        using var temp = new TempFolder();
        var content = Path.Combine(temp.Path, "content");
        var from = Skyhook.Engine.Content.ContentLibrary.FindContentRoot(AppContext.BaseDirectory);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Two levels: the first as shipped, the second the same with its targets moved 25 m off the line.
        var list = Path.Combine(content, "levels", "level-list.asset.json");
        var text = File.ReadAllText(list);
        // Finds where the level 3 entry begins, so the cut keeps levels 1 and 2. The match depends
        // on the file's exact indentation and line ends; without it IndexOf gives -1 and the slice
        // below throws.
        var second = text.IndexOf("    {\n      \"levelTemplate\": \"template:templates/levels/level-3\"", StringComparison.Ordinal);
        // The closing text has a comma before the last brace, which strict JSON forbids, so this
        // relies on the loader accepting trailing commas.
        File.WriteAllText(list, text[..second] + "  ],\n}\n");
        var level2 = Path.Combine(content, "templates", "levels", "level-2.template.json");
        // Replaces the first number of each target's position and keeps the rest: [-1.5, 0, 40]
        // becomes [25, 0, 40]. The braces in ${1}25 matter, as $125 would be read as group 125.
        File.WriteAllText(level2, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(level2),
            "(\"template\": \"templates/world/target-\\d+\", \"position\": \\[)-?[0-9.]+", "${1}25"));

        var outcome = AppProcess.Run(["--check-levels", "--scene", Path.Combine(content, "scenes", "game.scene.json")], temp.Path);

        Assert.True(outcome.ExitCode == 1, $"exit {outcome.ExitCode}\n{outcome.StandardOutput}{outcome.StandardError}");
        var rows = outcome.StandardOutput.Split('\n');
        Assert.Contains("stars  landed", rows[0]);
        // Single also fails if a level has no row or more than one.
        var first = rows.Single(r => r.StartsWith("    1  ", StringComparison.Ordinal));
        // At least two of three stars, with the third either way, then the landings out of 3.
        Assert.Matches(@"★★[★☆]\s+\d+/3", first);
        var refused = rows.Single(r => r.StartsWith("    2  ", StringComparison.Ordinal));
        Assert.Contains("no score target can be reached from any release", refused);
        Assert.Contains("1 of 2 levels fail", outcome.StandardOutput);
    }
}
