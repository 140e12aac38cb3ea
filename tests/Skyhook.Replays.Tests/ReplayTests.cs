/*
 * Plays shipped recordings back through a headless game and compares the result with what each
 * recording says, then tests the recording format and the content fingerprint that ties a
 * recording to its content. Replay is the shared path: it builds a host from the recording's seed
 * and screen, prepares it, loads the scene and feeds in the recorded input. The format tests start
 * from shipped files too, changing them in memory or writing copies to a temporary folder, so the
 * shipped files stay as they are.
 */
using System.Text.Json.Nodes;
using Skyhook.Engine.Analytics;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Game.Play;
using Skyhook.Game;

namespace Skyhook.Replays.Tests;

/// <summary>
/// The recorded plays shipped in content/replays: each level's replay must give its recorded
/// outcome, score and final state on the code and content of today. When physics or content
/// change on purpose, re-record them all with
/// <c>dotnet run --project src/Skyhook.Desktop -- --record-replays content/replays</c>.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private const string Rerecord = "re-record with: dotnet run --project src/Skyhook.Desktop -- --record-replays content/replays";

    private readonly string dataDir = Directory.CreateTempSubdirectory("skyhook-replay").FullName;
    /// <summary>
    /// Static because the theory data, which is built without a test instance, needs it; the data
    /// folder above is new for each test.
    /// </summary>
    private static readonly string ContentRoot = GameContent.FindRoot();

    public ReplayTests()
    {
    }

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        var list = GameContent.Open(ContentRoot).GetAsset<DataObject>("levels/level-list");
        // Levels count from 1 and come from the list itself, so a level added to the list without
        // a replay fails the file check.
        for (var i = 1; i <= list.levels.Count; i++) data.Add(i);
        return data;
    }

    private static string ShippedPath(int level) => Path.Combine(ContentRoot, ContentFingerprint.ReplayFolder, PlayRecording.ShippedFileName(level));

    /// <summary>
    /// Runs a recording in a new host and returns what came out, leaving the comparison to the
    /// caller. The host is closed before this returns, so Dispose can delete the data folder.
    /// </summary>
    private ReplayRun.Outcome Replay(PlayRecording recording)
    {
        using var host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = dataDir, Seed = recording.Seed, ScreenWidth = recording.ScreenWidth, ScreenHeight = recording.ScreenHeight,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });
        // The recording's starting state has to be in place before the scene loads and reads it.
        PlayReplayer.Prepare(host.Runtime, recording);
        host.Load(GameContent.Open(ContentRoot).SceneSource("scenes/game.scene.json"));
        return ReplayRun.Play(host.Runtime, recording);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_s_replay_gives_its_recorded_outcome_score_and_state(int level)
    {
        var path = ShippedPath(level);
        Assert.True(File.Exists(path), $"level {level} has no replay ({path}); {Rerecord}");
        var recording = PlayRecording.Read(path);
        // Checked before the flight, so changed content is reported as such and not as a puzzling
        // difference in score or state.
        Assert.True(recording.Content == ContentFingerprint.Of(ContentRoot), $"level {level}'s replay was recorded on other content; {Rerecord}");
        // The pattern takes exactly one level, won and with points, and only then is its number
        // compared.
        Assert.True(recording.Levels is [{ Won: true, Points: > 0 }] && recording.Levels[0].Level == level, $"level {level}'s replay is not a winning play of that level: {string.Join("; ", recording.Levels)}");

        var replayed = Replay(recording);
        var differences = PlayReplayer.Differences(recording, replayed.Levels, replayed.Score, replayed.State);
        Assert.True(differences.Count == 0, $"level {level}'s replay no longer matches: {string.Join("; ", differences)}; {Rerecord}");
    }

    [Fact]
    public void A_replay_missing_its_release_comes_out_different_and_names_the_level()
    {
        var recording = PlayRecording.Read(ShippedPath(1));
        // The pilot's second press is the hold that catches the passengers: drop its release, and the drop never happens.
        var holds = recording.Frames.Where(f => f.Pointers.Any(p => p.Action == PointerAction.Down)).ToList();
        // Only frames after the second press are searched, so the release that ended the first
        // press is passed over.
        var release = recording.Frames.First(f => f.Frame > holds[1].Frame && f.Pointers.Any(p => p.Action == PointerAction.Up));
        // Only the input in memory changes. The recorded outcome stays, so the comparison sets a
        // play without the release against the original win.
        recording.Frames.Remove(release);

        var replayed = Replay(recording);
        var differences = PlayReplayer.Differences(recording, replayed.Levels, replayed.Score, replayed.State);
        Assert.NotEmpty(differences);
        Assert.Contains(differences, d => d.Contains("recorded level 1: won"));
    }

    [Fact]
    public void A_recording_reads_back_exactly_as_written()
    {
        var original = PlayRecording.Read(ShippedPath(2));
        var copy = Path.Combine(dataDir, "copy.replay.json");
        // The added frame is numbered one past the last, which keeps the frames in order, and
        // raising the count puts it in range: with 900 frames it becomes frame 900 of 901. Its
        // values test exact writing of floats, since 0.1 has no exact binary form and 1e-7 is very
        // small.
        original.Frames.Add(new PlayRecording.FrameInput(original.FrameCount, new[] { new PointerInput(PointerAction.Move, 3, new(0.1f, 1e-7f)) }, 720, 1560));
        original.FrameCount++;
        original.Write(copy);
        var read = PlayRecording.Read(copy);

        Assert.Equal((original.Seed, original.StartLevelIndex, original.StartScore, original.ScreenWidth, original.ScreenHeight, original.Content, original.FrameCount, original.FinalScore, original.FinalState),
            (read.Seed, read.StartLevelIndex, read.StartScore, read.ScreenWidth, read.ScreenHeight, read.Content, read.FrameCount, read.FinalScore, read.FinalState));
        Assert.Equal(original.Levels, read.Levels);
        // Equal counts are settled first, so the loop can index both lists.
        Assert.Equal(original.Frames.Count, read.Frames.Count);
        for (var i = 0; i < read.Frames.Count; i++)
        {
            Assert.Equal((original.Frames[i].Frame, original.Frames[i].Width, original.Frames[i].Height), (read.Frames[i].Frame, read.Frames[i].Width, read.Frames[i].Height));
            // Compared apart from the tuple above, because a tuple uses each member's own Equals,
            // while Assert.Equal goes through a collection item by item.
            Assert.Equal(original.Frames[i].Pointers, read.Frames[i].Pointers);
        }
    }

    /// <summary>
    /// Each row holds a label, the file's text and a part of the expected message. Rows made with
    /// Shipped change one thing in a valid file, so the reader meets no other fault first; they
    /// need level 1's replay to have two input frames and a pointer in the first. The numbers are
    /// picked to overflow: 1L &lt;&lt; 40 is past a 32-bit integer, and 1e39 is past the largest
    /// float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        { "not JSON", "{ \"format\": \"skyhook-replay\", ", "is damaged (not valid JSON" },
        { "another game's file", "{ \"format\": \"something-else\", \"version\": 1 }", "is not a Skyhook replay" },
        { "another version", "{ \"format\": \"skyhook-replay\", \"version\": 2 }", "is of format version 2; this game reads version 1" },
        { "a missing field", "{ \"format\": \"skyhook-replay\", \"version\": 1, \"seed\": 1 }", "is damaged (a field is missing or of the wrong kind)" },
        { "frames out of order", Shipped(1, root => { var f = root["frames"]!.AsArray(); f[1]!["frame"] = 0; }), "is damaged (frame 0 out of order" },
        { "an unknown pointer action", Shipped(1, root => root["frames"]![0]!["pointers"]![0]![0] = "tap"), "unknown pointer action 'tap'" },
        { "a negative frame count", Shipped(1, root => root["frameCount"] = -4), "out of range" },
        { "a key given twice", "{ \"format\": \"skyhook-replay\", \"version\": 1, \"seed\": 1, \"seed\": 2 }", "Duplicate property 'seed'" },
        { "a key given twice deeper down", Shipped(1, root => root["result"]!["levels"]![0]!["won"] = JsonNode.Parse("true")).Replace("\"won\":true", "\"won\":true,\"won\":false"), "Duplicate property 'won'" },
        { "a frame count far past its input and levels", Shipped(1, root => root["frameCount"] = int.MaxValue), "far more than its input and levels take" },
        { "a number past 32 bits", Shipped(1, root => root["seed"] = 1L << 40), "a field is missing or of the wrong kind" },
        { "a screen too large to lay out", Shipped(1, root => root["screen"] = new JsonArray(2_000_000, 1170)), "out of range" },
        { "an unknown magnet mode", Shipped(1, root => root["magnetMode"] = "sticky"), "has magnetMode \"sticky\"; it takes \"hold\" or \"toggle\"" },
        { "a magnet mode that is no text", Shipped(1, root => root["magnetMode"] = 3), "a field is missing or of the wrong kind" },
        { "a pointer off every screen", Shipped(1, root => root["frames"]![0]!["pointers"]![0]![2] = JsonNode.Parse("1e39")), "a pointer off every screen" },
    };

    private static string Shipped(int level, Action<JsonNode> change)
    {
        var root = JsonNode.Parse(File.ReadAllText(ShippedPath(level)))!;
        change(root);
        // Written without spaces, which the row with a doubled "won" relies on: it replaces the
        // exact text "won":true, since a JsonNode object cannot hold the same key twice.
        return root.ToJsonString();
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_replay_file_is_refused_with_one_line_naming_the_file(string what, string text, string expected)
    {
        var path = Path.Combine(dataDir, "broken.replay.json");
        File.WriteAllText(path, text);
        var e = Assert.Throws<PlayRecordingException>(() => PlayRecording.Read(path));
        // The label goes into the failure message only; the file's path, the expected words and
        // the single line are all required at once.
        Assert.True(e.Message.Contains(path) && e.Message.Contains(expected) && !e.Message.Contains('\n'), $"{what}: {e.Message}");
    }

    [Fact]
    public void The_content_fingerprint_follows_play_content_but_not_the_replays_or_line_endings()
    {
        using var folder = new TempContent();
        folder.Write("levels/a.asset.json", "{\n \"x\": 1\n}");
        var before = ContentFingerprint.Of(folder.Root);
        folder.Write("replays/level-01.replay.json", "{}");
        Assert.Equal(before, ContentFingerprint.Of(folder.Root));
        folder.Write("levels/a.asset.json", "{\r\n \"x\": 1\r\n}");
        Assert.Equal(before, ContentFingerprint.Of(folder.Root));
        folder.Write("levels/a.asset.json", "{\n \"x\": 2\n}");
        Assert.NotEqual(before, ContentFingerprint.Of(folder.Root));
        // The first file is put back as it was, so the last check sees one change only: a second,
        // empty file, whose presence alone must alter the fingerprint.
        folder.Write("levels/a.asset.json", "{\n \"x\": 1\n}");
        folder.Write("levels/b.asset.json", "");
        Assert.NotEqual(before, ContentFingerprint.Of(folder.Root));
    }

    private sealed class TempContent : IDisposable
    {
        public string Root { get; } = Directory.CreateTempSubdirectory("skyhook-fingerprint").FullName;

        public void Write(string path, string text)
        {
            var full = Path.Combine(Root, path);
            // Paths carry a subfolder that may not exist yet; for one that does, this call changes
            // nothing. Writing a path again replaces its text, which the fingerprint test uses to
            // edit a file.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}
