using System.Text.Json;
using Skyhook.Engine.Analytics;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Services;
using Skyhook.Engine.Services.Files;
using Skyhook.Game.Play;

namespace Skyhook.Game.Tests.Content;

/// <summary>
/// The game's durable writes (level reports, the score and the level reached) reach the disk, but no
/// frame waits for a sync: the pilot wins a level of the real scene and starts the next, and the thread
/// that runs the frames never syncs a file.
/// </summary>
public sealed class DiskSyncsOffTheFrameTests : IDisposable
{
    private readonly TempFolder dataDir = new();

    public void Dispose() => dataDir.Dispose();

    [Fact]
    public void A_won_level_and_the_next_ones_start_sync_nothing_on_the_game_thread_and_all_of_it_is_on_disk_after_the_quit()
    {
        int syncsBefore = DiskSyncs.OnThisThread;
        int winFrame = 0, frameSyncs = 0;
        using (var host = GameSceneHost.StartAt(dataDir.Path, 1))
        {
            var pilot = new Autopilot(host.Runtime) { LastLevel = 1 };
            var win = host.Scene.Find("Canvas/Win")!;
            for (int frame = 0; frame < 2 * Autopilot.MaxLevelFrames && host.Runtime.Settings.GetInt(LevelManager.LevelKey) == 0; frame++)
            {
                int before = DiskSyncs.OnThisThread;
                pilot.BeforeStep();
                host.Step();
                frameSyncs += DiskSyncs.OnThisThread - before;
                if (winFrame == 0 && win.ActiveSelf) winFrame = host.Frame;
            }
            host.Step(10);
            Assert.NotEqual(0, winFrame);
            Assert.Equal(1, host.Runtime.Settings.GetInt(LevelManager.LevelKey));
            Assert.True(host.Runtime.Settings.GetInt(ScoreManager.ScoreKey) > 0, "the pilot scored nothing, so no score change was written");
            Assert.Equal(0, frameSyncs);
            Assert.Equal(syncsBefore, DiskSyncs.OnThisThread);
        }

        // The quit drained the writer: everything the frames handed over is in the files.
        var reports = File.ReadAllLines(Path.Combine(dataDir.Path, AnalyticsEventFile.FileName))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(r => r.TryGetProperty("parameters", out var p) && p.TryGetProperty("Level", out _))
            .Select(r => (r.GetProperty("event").GetString()!, r.GetProperty("parameters").GetProperty("Level").GetInt32()))
            .ToArray();
        Assert.Equal(new[] { ("Level Started", 1), ("Level Completed", 1), ("Level Started", 2) }, reports);
        var reloaded = new SettingsStore(Path.Combine(dataDir.Path, "settings.json"));
        Assert.Equal(1, reloaded.GetInt(LevelManager.LevelKey));
        Assert.True(reloaded.GetInt(ScoreManager.ScoreKey) > 0);
    }
}
