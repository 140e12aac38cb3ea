/*
 * Checks level generation on its own, then inside the running game. GeneratedLevelTests calls the
 * generator directly and hands its template to the prover through a folder. EndlessLevelTests
 * starts real game hosts on a data folder, where settings and generated templates outlive a host,
 * so that a restart or a replay can be compared with the first play. Settings have to be in place
 * before EndlessLevels is installed and the scene loaded, and background proofs have to settle
 * before the folders are deleted.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;
using Skyhook.Game.Generation;
using Skyhook.Game.Play;
using Skyhook.Game;

namespace Skyhook.Levels.Tests;

/// <summary>
/// Generated levels: made the same way everywhere from their seed, loaded by the real content
/// loader, and flown by the pilot (which must win) and by nobody (which must lose).
/// </summary>
public sealed class GeneratedLevelTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("skyhook-generated").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_same_seed_and_level_give_the_same_bytes_and_another_seed_another_level()
    {
        var first = LevelGenerator.Generate(7, 20);
        Assert.Equal(first.TemplateText, LevelGenerator.Generate(7, 20).TemplateText);
        Assert.NotEqual(first.TemplateText, LevelGenerator.Generate(8, 20).TemplateText);
        // The attempt number is an input too: a further attempt at the same seed and level gives
        // other text.
        Assert.NotEqual(first.TemplateText, LevelGenerator.Generate(7, 20, attempt: 1).TemplateText);
    }

    [Theory]
    [InlineData(1, 13)]
    [InlineData(1, 14)]
    [InlineData(2, 30)]
    [InlineData(3, 60)]
    [InlineData(4, 500)]
    public void A_generated_level_loads_and_the_pilot_wins_it_while_doing_nothing_loses(long seed, int number)
    {
        var level = LevelGenerator.Generate(seed, number);
        // The proof is given this folder, so the template has to be written there first.
        GeneratedLevelFiles.WriteTemplate(folder, level);
        var proof = LevelProof.Prove(GameContent.FindRoot(), folder, level);
        Assert.True(proof.Proven, $"level {number} of seed {seed}: {proof.Describe()}\n{level.TemplateText}");
    }
}

/// <summary>Generated levels in the running game: after the hand-made list, for a player who chose new levels.</summary>
public sealed class EndlessLevelTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("skyhook-endless").FullName;
    private readonly MemoryLogSink log = new();
    private readonly IDisposable capture;

    /// <summary>
    /// Each installed instance is kept so that cleanup can wait for its background work before
    /// deleting the folder it writes to.
    /// </summary>
    private readonly List<EndlessLevels> installed = new();

    /// <summary>
    /// Only warnings and worse are captured, so a test can demand an empty log, or exactly one
    /// entry, whatever is logged at lower levels.
    /// </summary>
    public EndlessLevelTests() => capture = Log.Capture(log, LogLevel.Warning);

    public void Dispose()
    {
        capture.Dispose();
        // The next level's proof may still be writing into the folder.
        foreach (var endless in installed) endless.Settle(TimeSpan.FromSeconds(30));
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>The game scene at <paramref name="level"/>, stepped once so the level is placed.</summary>
    private HeadlessHost StartAt(int level, Action<SettingsStore>? settings = null)
    {
        var host = Open(dataDir, r =>
        {
            // The setting holds a zero-based index: level 13 is stored as 12.
            r.Settings.SetInt(LevelManager.LevelKey, level - 1);
            settings?.Invoke(r.Settings);
        });
        // PlayedRoot reads the level placed by this step.
        host.Runtime.Step();
        return host;
    }

    /// <summary>
    /// Builds a host in a fixed order: prepare writes the settings, Install then starts the endless
    /// levels on them, and the scene loads last. The runtime seed is the same for each host, so
    /// differences between runs come from the settings and the data folder.
    /// </summary>
    private HeadlessHost Open(string folder, Action<Runtime> prepare)
    {
        var host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = folder, Seed = 9,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });
        prepare(host.Runtime);
        installed.Add(EndlessLevels.Install(host.Runtime, GameContent.FindRoot(), Path.Combine(folder, "generated")));
        host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/game.scene.json"));
        return host;
    }

    private static string PlayedRoot() => LevelManager.Instance.currentLevel.levelTemplate.Name;

    [Fact]
    public void With_new_levels_level_13_is_generated_from_the_players_seed_and_a_restart_plays_the_same_level()
    {
        string first;
        int seed;
        using (var host = StartAt(13, s => s.SetInt(EndlessLevels.ModeKey, EndlessLevels.NewLevels)))
        {
            Assert.Equal("Level 13", PlayedRoot());
            seed = host.Runtime.Settings.GetInt(EndlessLevels.SeedKey);
            first = File.ReadAllText(GeneratedLevelFiles.TemplatePath(Path.Combine(dataDir, "generated"), 13));
            // The level's index, 12, is already past LastLevel 0, so the run stops after this one
            // level, and the pattern below accepts exactly one result.
            var results = PilotFlight.Run(host.Runtime, new Autopilot(host.Runtime) { LastLevel = 0 }, Autopilot.MaxLevelFrames * 2);
            Assert.True(results is [{ Won: true, Points: > 0 }], string.Join("; ", results));
        }
        // The same data folder is opened again with no mode given, so level 13 can only come from
        // the choice saved by the first host. That host is closed by its using block before this
        // one opens.
        using (StartAt(13))
        {
            Assert.Equal("Level 13", PlayedRoot());
            Assert.Equal(seed, Runtime.Current.Settings.GetInt(EndlessLevels.SeedKey));
            Assert.Equal(first, File.ReadAllText(GeneratedLevelFiles.TemplatePath(Path.Combine(dataDir, "generated"), 13)));
        }
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void By_default_the_list_repeats_after_its_last_level()
    {
        using var host = StartAt(13);
        Assert.Equal("Level 1", PlayedRoot());
        // Installing the endless levels must leave no folder behind when the player has not chosen
        // new levels.
        Assert.False(Directory.Exists(Path.Combine(dataDir, "generated")));
    }

    [Theory]
    [InlineData(EndlessLevels.ModeKey, 7, "repeat")]
    [InlineData(EndlessLevels.SeedKey, -5, "fresh seed")]
    [InlineData(EndlessLevels.VersionKey, 999, "fresh seed")]
    public void A_damaged_choice_seed_or_version_is_replaced_with_one_warning(string key, int value, string said)
    {
        using var host = StartAt(13, s =>
        {
            // Valid values go in first and the damaged one last, so it overwrites its own key and
            // leaves the others good. In the version row the seed stays 12345, which is valid, and
            // must still be replaced because the version does not match.
            s.SetInt(EndlessLevels.ModeKey, EndlessLevels.NewLevels);
            s.SetInt(EndlessLevels.SeedKey, 12345);
            s.SetInt(key, value);
        });
        // A damaged mode falls back to repeating the list, where level 13 is Level 1 again; a
        // damaged seed or version keeps the new levels.
        Assert.Equal(key == EndlessLevels.ModeKey ? "Level 1" : "Level 13", PlayedRoot());
        Assert.True(log.Entries.Count == 1, string.Join("\n", log.Entries.Select(e => e.Message)));
        var warning = log.Entries[0];
        Assert.Contains(key, warning.Message);
        Assert.Contains(said, warning.Message);
        if (key != EndlessLevels.ModeKey) Assert.NotEqual(12345, host.Runtime.Settings.GetInt(EndlessLevels.SeedKey));
    }

    [Fact]
    public void A_replay_of_a_generated_level_carries_the_generator_and_seed_and_plays_back_the_same()
    {
        PlayRecording recording;
        // Open is used rather than StartAt, which would step the runtime once before the recording
        // begins.
        using (var host = Open(dataDir, r =>
        {
            r.Settings.SetInt(LevelManager.LevelKey, 12);
            r.Settings.SetInt(EndlessLevels.ModeKey, EndlessLevels.NewLevels);
        }))
            recording = ReplayRun.RecordPilot(host.Runtime, "fingerprint", Autopilot.MaxLevelFrames * 2);
        Assert.True(recording.Levels is [{ Won: true }], string.Join("; ", recording.Levels));
        var file = Path.Combine(dataDir, "generated-13.replay.json");
        recording.Write(file);
        var read = PlayRecording.Read(file);
        Assert.Equal(new PlayRecording.GeneratorStamp(LevelGenerator.Version, recording.Generator!.Value.Seed), read.Generator);

        // A fresh folder, as a replay runs: the level is made again from the recorded seed.
        var replayData = Directory.CreateTempSubdirectory("skyhook-endless-replay").FullName;
        try
        {
            using var host = Open(replayData, r => PlayReplayer.Prepare(r, read));
            var outcome = ReplayRun.Play(host.Runtime, read);
            Assert.Equal(read.Levels, outcome.Levels);
            Assert.Equal(read.FinalState, outcome.State);
        }
        finally
        {
            // The replay's host is closed by now, but a proof may still be writing to its folder.
            // Settling here comes before the delete below; the settling in Dispose would come too
            // late for this folder.
            foreach (var endless in installed) endless.Settle(TimeSpan.FromSeconds(30));
            Directory.Delete(replayData, recursive: true);
        }
    }
}
