/*
 * Exercises SettingsStore as a caller sees it: integers set under string keys, written as JSON by
 * Flush and read back by a fresh store on the same path. Assertions rest on the store's own state,
 * the files left in the inherited folder, and the messages caught in the inherited log. Failure
 * cases put a plain file where a directory is needed, and pass in a clock held in a local
 * variable, so the pause between retries passes without real waiting.
 */
using System.Text.Json;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Tests.Services;

public sealed class SettingsStoreTests : SettingsFileFixture
{
    [Fact]
    public void Values_survive_into_a_second_store_on_the_same_file()
    {
        var first = new SettingsStore(SettingsPath);
        first.SetInt("_Level", 3);
        first.SetInt("_Score", 70);
        // The two extremes show that the full int range survives the trip through JSON numbers.
        first.SetInt("min", int.MinValue);
        first.SetInt("max", int.MaxValue);
        // Quotes, angle brackets, a non-ASCII letter and a newline must be escaped in the file and
        // come back as the identical key.
        first.SetInt("odd \"key\" <é>\n", -1);
        // An empty string is a legal JSON property name, so it has to work as a key too.
        first.SetInt("", 5);
        first.SetInt("gone", 9);
        first.DeleteKey("gone");
        Assert.True(first.IsDirty);
        first.Flush();
        Assert.False(first.IsDirty);

        var second = new SettingsStore(SettingsPath);
        Assert.Equal(3, second.GetInt("_Level"));
        Assert.Equal(70, second.GetInt("_Score"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(int.MaxValue, second.GetInt("max"));
        Assert.Equal(-1, second.GetInt("odd \"key\" <é>\n"));
        Assert.Equal(5, second.GetInt(""));
        Assert.False(second.HasKey("gone"));
        // The fallback of 42 differs from the deleted 9, so a value that had come back from the
        // file would show.
        Assert.Equal(42, second.GetInt("gone", 42));
        Assert.False(second.IsDirty);
        Assert.Empty(log.Entries);

        second.DeleteAll();
        second.Flush();
        // Clearing has to reach the disk as well: a third store loads the file and finds no keys.
        Assert.Equal(0, new SettingsStore(SettingsPath).Count);
    }

    [Fact]
    public void The_file_is_a_plain_json_object_and_no_temp_file_is_left()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("_Level", 3);
        store.SetInt("_Score", 70);
        store.Flush();

        using var document = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        Assert.Equal(3, document.RootElement.GetProperty("_Level").GetInt32());
        Assert.Equal(70, document.RootElement.GetProperty("_Score").GetInt32());
        // Comparing the whole directory listing, not just looking for the settings file, makes a
        // leftover temporary file fail the test.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_and_is_not_created_until_something_changes()
    {
        var store = new SettingsStore(SettingsPath);
        Assert.Equal(0, store.Count);
        Assert.False(store.IsDirty);
        // A flush on a clean store must not create an empty file; loading nothing is also not
        // worth a log entry.
        store.Flush();
        Assert.False(File.Exists(SettingsPath));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Flushing_without_a_change_leaves_the_file_alone_and_allocates_nothing()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("_Level", 3);
        store.Flush();
        // A time far in the past marks the file: a rewrite would move the last write time to the
        // present, even if the content came out identical.
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(SettingsPath, stamp);

        store.SetInt("_Level", 3); // same value: not a change
        store.Flush();
        // Flush has already run by now, so one-time costs of a first call stay out of the
        // measurement. The counter covers this thread alone, and a thousand calls make even a
        // small allocation per call visible.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) store.Flush();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(store.IsDirty);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(SettingsPath));
        Assert.Equal(0, allocated);

        // A real change, 3 to 4, must move the stamp; this proves that the equality check above
        // could have failed.
        store.SetInt("_Level", 4);
        store.Flush();
        Assert.NotEqual(stamp, File.GetLastWriteTimeUtc(SettingsPath));
    }

    /// <summary>
    /// Pairs of file content and a fragment the warning must contain. They cover a truncated
    /// object, valid JSON of the wrong kind (an array, a bare string) and an empty file, which does
    /// not parse at all.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "{\"_Level\": 3,", "not valid JSON" },
        { "[1, 2, 3]", "an array" },
        { "", "not valid JSON" },
        { "\"_Level\"", "a string, not an object" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_reported_once_and_replaced_by_defaults(string content, string reason)
    {
        // The damage must be on disk before the store is built, because the constructor is what
        // loads the file and sets it aside.
        File.WriteAllText(SettingsPath, content);

        var store = new SettingsStore(SettingsPath);

        Assert.Equal(0, store.Count);
        Assert.Equal(7, store.GetInt("_Level", 7));
        string warning = Assert.Single(log.Entries).Message;
        Assert.Equal(LogLevel.Warning, log.Entries[0].Level);
        Assert.Contains(SettingsPath, warning);
        Assert.Contains(reason, warning);

        // A single file in the folder means the damaged one was moved rather than copied, and its
        // content is kept byte for byte as text for later inspection.
        string aside = Assert.Single(Directory.GetFiles(folder.Path));
        Assert.Matches(@"settings\.json\.damaged-\d{8}-\d{6}$", aside);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(SettingsPath));

        // The path is free again after the move, so an ordinary save and reload work and add no
        // second warning.
        store.SetInt("_Level", 2);
        store.Flush();
        Assert.Equal(2, new SettingsStore(SettingsPath).GetInt("_Level"));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Setting_aside_never_overwrites_an_earlier_damaged_file()
    {
        // Occupy the dated names around now, as an earlier damage in the same second would have.
        var now = DateTime.Now;
        // Seconds -1 to 3 give five occupied names, so the store's own timestamp still hits one of
        // them if the clock ticks on between here and the constructor.
        for (int second = -1; second <= 3; second++)
            File.WriteAllText(SettingsPath + ".damaged-" + now.AddSeconds(second).ToString("yyyyMMdd-HHmmss"), "earlier");
        File.WriteAllText(SettingsPath, "new damage");

        _ = new SettingsStore(SettingsPath);

        var asides = Directory.GetFiles(folder.Path, "settings.json.damaged-*");
        // Five earlier files plus the new one make six; an overwrite would leave five and lose one
        // "earlier".
        Assert.Equal(6, asides.Length);
        Assert.Equal(5, asides.Count(p => File.ReadAllText(p) == "earlier"));
        Assert.Single(asides, p => File.ReadAllText(p) == "new damage");
    }

    [Fact]
    public void A_failed_write_is_reported_once_keeps_the_values_and_is_retried_about_once_a_second()
    {
        // Tests may run as root, where permissions stop nothing; a parent that is a file stops everyone.
        string blocker = folder.File("blocked");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "settings.json");
        // The lambda captures this variable, so raising it moves the store's clock.
        long now = 0;
        var store = new SettingsStore(path, () => now);

        store.SetInt("_Level", 5);
        store.Flush();
        store.SetInt("_Score", 10);
        // 59 frames of 16 ms come to 944 ms after the first failure, still inside the pause, so
        // these flushes must not touch the disk.
        for (int frame = 0; frame < 59; frame++) { now += 16; store.Flush(); }

        Assert.Equal(1, store.WriteAttempts);
        string error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains(path, error);
        Assert.True(store.IsDirty);
        Assert.Equal(5, store.GetInt("_Level"));
        Assert.Equal(10, store.GetInt("_Score"));

        // Now the pause is over: a second attempt is made and fails, but it belongs to the same
        // streak and adds no error.
        now += SettingsStore.RetryMilliseconds;
        store.Flush();
        Assert.Equal(2, store.WriteAttempts);
        Assert.Single(log.At(LogLevel.Error));

        // With the blocking file gone the next write can succeed, and the store has to create the
        // missing directory itself.
        File.Delete(blocker);
        store.Flush();
        Assert.True(store.IsDirty); // still inside the pause after the second failure
        now += SettingsStore.RetryMilliseconds;
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Contains(log.At(LogLevel.Info), m => m.Contains("saved") && m.Contains(path));
        var reloaded = new SettingsStore(path);
        Assert.Equal(5, reloaded.GetInt("_Level"));
        Assert.Equal(10, reloaded.GetInt("_Score"));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(blocker).Select(Path.GetFileName));

        // A healthy disk is written in the frame of the change, with no pause left over.
        store.SetInt("_Level", 6);
        store.Flush();
        Assert.False(store.IsDirty);

        // A new streak of failures is reported again.
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "");
        store.SetInt("_Level", 7);
        store.Flush();
        // Two errors for three failed attempts: one for the first streak, one for the streak that
        // began after the successful saves.
        Assert.Equal(2, log.At(LogLevel.Error).Count());
    }

    [Fact]
    public void Progress_that_cannot_be_saved_is_reported_once_at_quit()
    {
        string blocker = folder.File("blocked");
        File.WriteAllText(blocker, "");
        // The clock stands still at 0, so the pause after the first failure never runs out and a
        // further attempt can come only from Close.
        var store = new SettingsStore(Path.Combine(blocker, "settings.json"), () => 0);
        store.SetInt("_Level", 2);
        store.Flush();
        int attempts = store.WriteAttempts;

        store.Close();
        // Closing again must add neither an attempt nor another message.
        store.Close();

        // The quit tries once more, pause or not, and the loss is one clear line.
        Assert.Equal(attempts + 1, store.WriteAttempts);
        // The first error comes from the failed flush, the second from the close that gave the
        // values up.
        var errors = log.At(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Progress could not be saved", errors[1]);
        Assert.Contains(blocker, errors[1]);

        // Nothing to lose, nothing said.
        var saved = new SettingsStore(SettingsPath);
        saved.SetInt("_Level", 2);
        saved.Flush();
        saved.Close();
        Assert.Equal(2, log.At(LogLevel.Error).Count());
    }

    [Fact]
    public void An_in_memory_store_keeps_values_and_never_touches_disk()
    {
        // A null path selects memory-only storage; a flush then still clears the dirty flag,
        // though nothing is written.
        var store = new SettingsStore(null);
        store.SetInt("_Level", 3);
        store.Flush();
        Assert.Null(store.FilePath);
        Assert.False(store.IsDirty);
        Assert.Equal(3, store.GetInt("_Level"));
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }
}
