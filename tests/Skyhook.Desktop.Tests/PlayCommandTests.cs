/*
 * Runs the built app as a separate process and judges it by exit code, printed lines and the files
 * it leaves. Replay tests feed it shipped, altered or freshly recorded plays; pilot tests let it
 * fly levels by itself. The progress tests write a settings file before the run and read it back
 * afterwards. Each test works in its own temporary folder, so no run sees another test's data.
 */
using System.Text.Json.Nodes;
using Skyhook.Game;

namespace Skyhook.Desktop.Tests;

/// <summary>The pilot, replays and the level maker's tools, run as the built app.</summary>
public class PlayCommandTests
{
    private static string ContentRoot => ContentLibraryRoot();

    private static string ContentLibraryRoot() => Skyhook.Engine.Content.ContentLibrary.FindContentRoot(AppContext.BaseDirectory);

    /// <summary>
    /// The level number is padded to two digits: 4 gives level-04.replay.json.
    /// </summary>
    private static string ShippedReplay(int level) => Path.Combine(ContentRoot, "replays", $"level-{level:00}.replay.json");

    /// <summary>
    /// Takes what follows the last "state " on the one line reporting a match; the 6 is the length
    /// of that marker. Single throws if the line is missing or printed twice, so a replay that did
    /// not match cannot yield a state.
    /// </summary>
    private static string StateOf(AppProcess.Outcome outcome)
    {
        var line = outcome.StandardOutput.Split('\n').Single(l => l.StartsWith("replay matches the recording", StringComparison.Ordinal));
        return line[(line.LastIndexOf("state ", StringComparison.Ordinal) + 6)..].Trim();
    }

    [Fact]
    public void The_same_replay_in_two_processes_ends_in_the_same_state()
    {
        using var temp = new TempFolder();
        // Both runs have the same arguments, so it does not matter which of them finishes first or
        // lands first in the list.
        var runs = new[] { 0, 1 }.AsParallel().Select(_ => AppProcess.Run(["--replay", ShippedReplay(4), "--headless"], temp.Path)).ToList();
        foreach (var run in runs)
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; stdout: {run.StandardOutput}; stderr: {run.StandardError}");
        Assert.Equal(StateOf(runs[0]), StateOf(runs[1]));
        // Two equal but empty or malformed states would pass the comparison above; this asks for
        // 64 lowercase hex digits.
        Assert.Matches("^[0-9a-f]{64}$", StateOf(runs[0]));
        Assert.StartsWith("level 4: won", runs[0].StandardOutput);
    }

    /// <summary>
    /// Three stages of refusal: text that breaks off mid-JSON, a readable header with version 99,
    /// and a complete shipped replay in which only the content value differs.
    /// </summary>
    public static TheoryData<string, string> RefusedReplays() => new()
    {
        { "damaged", "{ \"format\": \"skyhook-replay\", \"vers" },
        { "another version", "{ \"format\": \"skyhook-replay\", \"version\": 99 }" },
        { "other content", Changed(root => root["content"] = "0123456789abcdef") },
    };

    /// <summary>
    /// Reads the shipped level 1 replay anew on each call, so the given change is the only
    /// difference from a replay that works.
    /// </summary>
    private static string Changed(Action<JsonNode> change)
    {
        var root = JsonNode.Parse(File.ReadAllText(ShippedReplay(1)))!;
        change(root);
        return root.ToJsonString();
    }

    [Theory]
    [MemberData(nameof(RefusedReplays))]
    public void A_replay_that_cannot_be_played_is_refused_in_one_line_with_exit_code_1(string what, string text)
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Path, "play.replay.json");
        File.WriteAllText(path, text);
        var outcome = AppProcess.Run(["--replay", path, "--headless"], temp.Path);
        Assert.True(outcome.ExitCode == 1, $"{what}: exit {outcome.ExitCode}");
        var lines = outcome.StandardError.Trim().Split('\n');
        // The single error line must name the file; the empty standard output below shows that no
        // level result was printed.
        Assert.True(lines.Length == 1 && lines[0].Contains(path), $"{what}: {outcome.StandardError}");
        Assert.Equal("", outcome.StandardOutput);
    }

    [Fact]
    public void A_replay_whose_play_comes_out_otherwise_says_what_differs_and_fails()
    {
        using var temp = new TempFolder();
        // The recorded score no longer fits what the inputs give: as if the physics had changed under it.
        var path = Path.Combine(temp.Path, "drifted.replay.json");
        // Only the recorded result is changed, so the file is still accepted and played to its
        // end. The mismatch is then reported on standard output, unlike a refusal, which goes to
        // standard error.
        File.WriteAllText(path, Changed(root => root["result"]!["score"] = 7));
        var outcome = AppProcess.Run(["--replay", path, "--headless"], temp.Path);
        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains("replay differs from the recording", outcome.StandardOutput);
        Assert.Contains("recorded a final score of 7", outcome.StandardOutput);
    }

    [Fact]
    public void The_pilot_plays_from_the_level_given_to_the_end_and_a_recording_of_it_replays()
    {
        using var temp = new TempFolder();
        var record = Path.Combine(temp.Path, "last.replay.json");
        // The number of levels is also the number of the last one, so the pilot has just one level
        // to play and its closing line reads "1 of 1".
        var count = GameContent.Open(ContentRoot).GetAsset<DataObject>("levels/level-list").levels.Count;
        var played = AppProcess.Run(["--autoplay", "--headless", "--level", count.ToString(), "--record", record], temp.Path);
        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}; {played.StandardOutput} {played.StandardError}");
        var lines = played.StandardOutput.Trim().Split('\n');
        Assert.Equal(2, lines.Length);
        // The backreference demands that both passenger numbers agree: 5/5 fits, 4/5 does not. The
        // points must not be zero.
        Assert.Matches($"^level {count}: won, (\\d+)/\\1 passengers, [1-9]\\d* points, (\\d+) frames$", lines[0]);
        // The closing line counts every frame of the run, the Win panel's too, so more than the level's own.
        var levelFrames = int.Parse(lines[0].Split(", ")[^1].Split(' ')[0]);
        var closing = System.Text.RegularExpressions.Regex.Match(lines[1], @"^pilot: 1 of 1 level\(s\) won in (\d+) frames, (\d+\.\d) s of game time$");
        Assert.True(closing.Success, lines[1]);
        var frames = int.Parse(closing.Groups[1].Value);
        // At most 600 frames, ten seconds at 60 a second, may pass outside the level's own count.
        Assert.InRange(frames, levelFrames, levelFrames + 600);
        // Game time is frames over 60 to one decimal, so 1234 frames read 20.6; the invariant
        // culture keeps the point whatever the machine's locale.
        Assert.Equal((frames / 60.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), closing.Groups[2].Value);

        var replayed = AppProcess.Run(["--replay", record, "--headless"], temp.Path);
        Assert.True(replayed.ExitCode == 0, $"exit {replayed.ExitCode}; {replayed.StandardOutput} {replayed.StandardError}");
        Assert.StartsWith(lines[0], replayed.StandardOutput);
    }

    /// <summary>
    /// Stores a zero-based level index, so 7 stands for level 8. It is flushed and closed before
    /// the app starts, as the other process can only see what is on disk.
    /// </summary>
    private static void SaveLevelIndex(string dataDir, int index)
    {
        var store = new Skyhook.Engine.Services.SettingsStore(Path.Combine(dataDir, "settings.json"));
        store.SetInt("_Level", index);
        store.Flush();
        store.Close();
    }

    private static int SavedLevelIndex(string dataDir)
    {
        var store = new Skyhook.Engine.Services.SettingsStore(Path.Combine(dataDir, "settings.json"));
        // The default of -1 matches no index the tests save, so a lost value cannot pass for kept
        // progress.
        var index = store.GetInt("_Level", -1);
        store.Close();
        return index;
    }

    [Fact]
    public void An_earlier_level_asked_for_with_level_leaves_the_saved_progress_where_it_was()
    {
        using var temp = new TempFolder();
        SaveLevelIndex(temp.Path, 7);

        // Level 1 is index 0, below the saved 7; the app gets the prepared folder through
        // --data-dir.
        var outcome = AppProcess.Run(["--headless", "--frames", "30", "--level", "1", "--data-dir", temp.Path], temp.Path);

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}; {outcome.StandardError}");
        Assert.Equal(7, SavedLevelIndex(temp.Path));
    }

    [Fact]
    public void The_pilot_on_a_saved_folder_flies_from_the_first_level_and_a_run_cut_short_with_nothing_lost_succeeds()
    {
        using var temp = new TempFolder();
        SaveLevelIndex(temp.Path, 4);

        // Long enough for the first level's result, not for the second's.
        var outcome = AppProcess.Run(["--autoplay", "--headless", "--frames", "1300", "--data-dir", temp.Path], temp.Path);

        // Running out of frames in the middle of a level still counts as success, since no level
        // was lost.
        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}; {outcome.StandardOutput} {outcome.StandardError}");
        var lines = outcome.StandardOutput.Trim().Split('\n');
        Assert.StartsWith("level 1: won", lines[0]);
        Assert.Contains("stopped after 1300 frames", lines[^1]);
        // Winning level 1 leads to index 1, below the 4 already reached.
        Assert.Equal(4, SavedLevelIndex(temp.Path));
    }
}
