/*
 * Runs the settings store, the log file and the events file on a small mounted disk that can be
 * filled or made read-only. The stores take the time from a field that the tests advance by 16 a
 * frame, so seconds of retries pass without waiting. Each test first breaks the disk, checks what
 * stays in memory and how often trouble is reported, and where it matters makes the disk usable
 * again and reads the files back with fresh objects. The last test does the same for the folder
 * lock.
 */
using System.Text;
using System.Text.Json;
using Skyhook.Engine.Services;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Tests.Services;

/// <summary>Full and read-only data folders: the game goes on, says so once, and saves as soon as the disk allows.</summary>
public sealed class DiskThatSaysNoTests : IDisposable
{
    private readonly LogCapture log = new();
    private long now;

    public void Dispose() => log.Dispose();

    [SkippableFact]
    public void A_full_disk_keeps_progress_in_memory_tries_about_once_a_second_and_saves_when_space_returns()
    {
        using var disk = SmallDisk.Mount(256);
        var store = new SettingsStore(disk.File("settings.json"), () => now);
        var logReport = new StringWriter();
        using var logFile = new FileLogSink(disk.File("skyhook.log"), logReport, FileLogSink.DefaultMaxBytes, FileLogSink.DefaultKeepOld, () => now);
        using var events = new AppendFile(disk.File("analytics-events.jsonl"), 1 << 20, 3, TailRepair.Cut, holdOpen: false, syncEachRecord: true, () => now);
        store.SetInt("_Level", 1);
        store.Flush();
        logFile.Write(LogLevel.Info, "before the disk filled");
        string filler = disk.Fill();

        // Ten seconds of frames, each with a change, a log line and an event.
        for (int frame = 1; frame <= 600; frame++)
        {
            store.SetInt("_Score", frame);
            store.Flush();
            logFile.Write(LogLevel.Info, $"frame {frame} {new string('x', 200)}");
            events.TryAppend(Encoding.UTF8.GetBytes($"{{\"event\":\"frame\",\"frame\":{frame},\"pad\":\"{new string('y', 300)}\"}}\n"));
            now += 16;
        }

        // The one attempt taken off is the flush that succeeded before the disk filled. About one
        // a second over 9.6 seconds leaves roughly ten, where a retry on each flush would give
        // 600.
        Assert.InRange(store.WriteAttempts - 1, 9, 11);
        Assert.True(store.IsDirty);
        Assert.Equal(600, store.GetInt("_Score"));
        Assert.Contains("could not be saved", Assert.Single(log.At(LogLevel.Error)));
        // The log cannot record its own failure in its file, so it reports to this writer, and
        // only once.
        Assert.Single(logReport.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // What was on disk before is still whole.
        Assert.Equal(1, new SettingsStore(disk.File("settings.json")).GetInt("_Level"));
        // Emptied so that the check for warnings further down sees only what the recovery logs.
        log.Sink.Clear();

        File.Delete(filler);
        // Another 960 ms, in which the current pause must run out and the waiting changes be
        // saved.
        for (int frame = 601; frame <= 660; frame++)
        {
            store.SetInt("_Score", frame);
            store.Flush();
            logFile.Write(LogLevel.Info, $"frame {frame}");
            events.TryAppend(Encoding.UTF8.GetBytes($"{{\"event\":\"frame\",\"frame\":{frame}}}\n"));
            now += 16;
        }

        Assert.False(store.IsDirty);
        var reloaded = new SettingsStore(disk.File("settings.json"));
        Assert.Equal(660, reloaded.GetInt("_Score"));
        Assert.Equal(1, reloaded.GetInt("_Level"));
        Assert.Empty(log.At(LogLevel.Warning));
        string[] logLines = File.ReadAllLines(disk.File("skyhook.log"));
        // Each line must open with a timestamp and a level, so a line half written when the disk
        // filled would show up here.
        Assert.All(logLines, line => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[\w+\] ", line));
        Assert.Contains(logLines, line => line.Contains("log lines could not be written"));
        Assert.EndsWith("frame 660", logLines[^1]);
        string[] eventLines = File.ReadAllLines(disk.File("analytics-events.jsonl"));
        Assert.All(eventLines, line => JsonDocument.Parse(line).Dispose());
        Assert.Contains("\"frame\":660", eventLines[^1]);
    }

    [SkippableFact]
    public void A_read_only_disk_is_said_once_saved_to_when_writable_again_and_a_loss_at_quit_is_said_once()
    {
        using var disk = SmallDisk.Mount(256);
        string path = disk.File("settings.json");
        var store = new SettingsStore(path, () => now);
        store.SetInt("_Level", 1);
        store.Flush();

        disk.MakeReadOnly(true);
        try
        {
            // 120 frames are 1.92 seconds, long enough for more than one try at one a second, yet
            // a single error is expected.
            for (int frame = 0; frame < 120; frame++) { store.SetInt("_Score", frame); store.Flush(); now += 16; }
            Assert.Single(log.At(LogLevel.Error));
            Assert.Equal(1, new SettingsStore(path).GetInt("_Level"));
        }
        finally { disk.MakeReadOnly(false); }

        now += SettingsStore.RetryMilliseconds;
        // Nothing is set again: the last value, 119, is still waiting in the store and this flush
        // writes it.
        store.Flush();
        Assert.Equal(119, new SettingsStore(path).GetInt("_Score"));

        disk.MakeReadOnly(true);
        try
        {
            store.SetInt("_Level", 2);
            store.Flush();
            store.Close();
        }
        finally { disk.MakeReadOnly(false); }
        var errors = log.At(LogLevel.Error).ToList();
        // One error for the first read-only spell, one for the second, since the save in between
        // ended the first, and one from Close for what is lost at quit.
        Assert.Equal(3, errors.Count);
        Assert.Contains("Progress could not be saved", errors[2]);
        Assert.Contains(path, errors[2]);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_read_only_data_folder_is_no_reason_to_refuse_the_game_but_its_lock_still_holds(bool lockFileThere)
    {
        using var disk = SmallDisk.Mount(64);
        if (lockFileThere) File.WriteAllText(disk.File(DataFolderLock.FileName), "");
        disk.MakeReadOnly(true);
        try
        {
            using var first = DataFolderLock.TryAcquire(disk.Path, out string? problem);
            Assert.NotNull(first);
            Assert.Null(problem);
            // With no lock file and no way to create one, a lock object is still returned but Held
            // is false. The second caller is then let in as well; it is turned away only where the
            // file exists and can be locked.
            Assert.Equal(lockFileThere, first!.Held);

            var second = DataFolderLock.TryAcquire(disk.Path, out problem);
            Assert.Equal(lockFileThere, second is null);
            second?.Dispose();
        }
        finally { disk.MakeReadOnly(false); }
    }
}
