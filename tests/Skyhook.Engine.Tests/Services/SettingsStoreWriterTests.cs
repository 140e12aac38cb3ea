/*
 * Covers SettingsStore when a DurableWriter does its writing on another thread. Flush hands over
 * the state and returns, while FlushAndWait blocks until the writer has dealt with it, which gives
 * the tests a fixed point to assert from. The writer is declared before the store and disposed at
 * the end of the test, after the last use of the store.
 */
using Skyhook.Engine.Services;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Tests.Services;

/// <summary>A store that hands its writes to a <see cref="DurableWriter"/>, as the runtime's does.</summary>
public sealed class SettingsStoreWriterTests : SettingsFileFixture
{
    [Fact]
    public void Frames_of_changes_reach_the_disk_whole_and_in_order_with_no_sync_on_the_callers_thread_and_the_quit_keeps_the_last()
    {
        using var writer = new DurableWriter("test writer");
        var store = new SettingsStore(SettingsPath, writer);
        // The count is kept per thread, so comparing it at the end shows that neither flushing nor
        // closing synced the disk from here.
        int syncs = DiskSyncs.OnThisThread;

        for (int frame = 1; frame <= 300; frame++)
        {
            store.SetInt("_Score", frame * 10);
            store.SetInt("_Level", frame);
            store.Flush();
            // Waiting here guarantees that frame 150 reached the disk, which gives the backup
            // check below its lower bound.
            if (frame == 150) Assert.True(store.FlushAndWait());
        }
        store.Close();

        Assert.Equal(syncs, DiskSyncs.OnThisThread);
        Assert.False(store.IsDirty);
        var reloaded = new SettingsStore(SettingsPath);
        Assert.Equal(300, reloaded.GetInt("_Level"));
        Assert.Equal(3000, reloaded.GetInt("_Score"));
        // The last good copy is an earlier frame's state, taken whole.
        var earlier = new SettingsStore(store.BackupPath);
        Assert.InRange(earlier.GetInt("_Level"), 150, 299);
        // Score is set to ten times the level in each frame, so level 200 must come with 2000; a
        // mix of two frames would break the ratio.
        Assert.Equal(earlier.GetInt("_Level") * 10, earlier.GetInt("_Score"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_write_that_fails_on_the_writer_is_said_once_keeps_the_values_and_is_tried_again_after_the_pause()
    {
        string blocker = folder.File("blocked");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "settings.json");
        long now = 0;
        using var writer = new DurableWriter("test writer");
        var store = new SettingsStore(path, writer, () => now);

        store.SetInt("_Level", 5);
        // True means the wait ended, not that the write worked: the store is still dirty
        // afterwards.
        Assert.True(store.FlushAndWait());
        Assert.True(store.IsDirty);
        Assert.Contains(path, Assert.Single(log.At(LogLevel.Error)));
        now += 16;
        store.Flush();
        Assert.True(store.FlushAndWait());
        Assert.Equal(1, store.WriteAttempts); // inside the pause

        File.Delete(blocker);
        // Moves the clock past the pause, so this call makes the second attempt and clears the
        // dirty flag.
        now += SettingsStore.RetryMilliseconds;
        Assert.True(store.FlushAndWait());

        Assert.False(store.IsDirty);
        Assert.Equal(2, store.WriteAttempts);
        Assert.Contains(log.At(LogLevel.Info), m => m.Contains("saved") && m.Contains(path));
        Assert.Equal(5, new SettingsStore(path).GetInt("_Level"));
    }
}
