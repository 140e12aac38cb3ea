/*
 * Feeds SettingsStore damaged, odd, hand-edited, older and unreadable files and checks what it
 * loads, what it logs and what it leaves on disk. Most tests write the file, construct a store,
 * which does the loading, and then read values and the captured log; a second store or a raw read
 * shows what a flush saved. Parse, Serialize and ChecksumOf are also called directly where a test
 * needs the bytes or the verdict alone. Two exhaustive or random tests look for damage that passes
 * unnoticed, and the last ones cover several processes or threads sharing one folder.
 */
using System.Diagnostics;
using System.Text;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Tests.Services;

/// <summary>Whatever is found where the settings file should be, the store starts, says so once, and loses as little as it can.</summary>
public sealed class SettingsStoreDamageTests : SettingsFileFixture
{
    public enum Oddity { InvalidUtf8Key, Folder, NamedPipe, LinkToDevZero, Huge }

    private void Make(Oddity oddity)
    {
        switch (oddity)
        {
            case Oddity.InvalidUtf8Key:
                // One flipped bit in "_Level" turns its 'L' (0x4C) into a lone continuation byte (0xCC).
                var bytes = Encoding.UTF8.GetBytes("{\"_Level\": 3}");
                // Offset 3 is the 'L', after the brace, the quote and the underscore.
                bytes[3] = 0xCC;
                File.WriteAllBytes(SettingsPath, bytes);
                break;
            case Oddity.Folder:
                Directory.CreateDirectory(SettingsPath);
                break;
            case Oddity.NamedPipe:
                Run("mkfifo", SettingsPath);
                break;
            case Oddity.LinkToDevZero:
                // Reading /dev/zero never ends, so the load has to stop at a limit on the bytes it
                // reads.
                File.CreateSymbolicLink(SettingsPath, "/dev/zero");
                break;
            case Oddity.Huge:
                // Spaces are allowed there in JSON, so only the size is wrong: the file is 13
                // bytes over MaxFileBytes.
                File.WriteAllText(SettingsPath, "{\"_Level\": 3" + new string(' ', SettingsStore.MaxFileBytes) + "}");
                break;
        }
    }

    [Theory]
    [InlineData(Oddity.InvalidUtf8Key, "not valid text")]
    [InlineData(Oddity.Folder, "a folder")]
    [InlineData(Oddity.NamedPipe, "a pipe or a device")]
    [InlineData(Oddity.LinkToDevZero, "larger than")]
    [InlineData(Oddity.Huge, "larger than")]
    public async Task Anything_but_a_sane_settings_file_is_damage_reported_once_and_set_aside(Oddity oddity, string reason)
    {
        // On other systems these two cases return at once and count as passed without checking
        // anything.
        if (!OperatingSystem.IsLinux() && oddity is Oddity.NamedPipe or Oddity.LinkToDevZero) return;
        Make(oddity);

        // A pipe used to block here for ever: give the load a deadline instead of hanging the suite.
        var store = await Task.Run(() => new SettingsStore(SettingsPath)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(0, store.Count);
        var (level, warning) = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(SettingsPath, warning);
        Assert.Contains(reason, warning);
        // Folders and pipes count as entries here, so a single one proves that the object was
        // moved, not copied, and that nothing else was created.
        string aside = Assert.Single(Directory.GetFileSystemEntries(folder.Path));
        Assert.Matches(@"settings\.json\.damaged-\d{8}-\d{6}$", aside);

        // The path is free again after the move, so saving works as usual. The last line checks
        // that neither the save nor the next load adds to the one warning.
        store.SetInt("_Level", 2);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(2, new SettingsStore(SettingsPath).GetInt("_Level"));
        Assert.Single(log.Entries);
    }

    /// <summary>
    /// Each file holds two good values and at least one bad one: 1.5 is no integer, and 4294967296
    /// is 2^32, too large for 32 bits. The last case has two bad values but must still give a
    /// single warning.
    /// </summary>
    [Theory]
    [InlineData("{\"playerName\": \"Ann\", \"_Level\": 4, \"_Score\": 70}", "\"playerName\" is a string")]
    [InlineData("{\"_Level\": 4, \"_Score\": 70, \"speed\": 1.5}", "\"speed\" (1.5) is not a 32-bit integer")]
    [InlineData("{\"_Level\": 4, \"big\": 4294967296, \"_Score\": 70}", "\"big\" (4294967296) is not a 32-bit integer")]
    [InlineData("{\"_Level\": 4, \"_Score\": 70, \"list\": [1], \"flag\": true}", "\"flag\" is a boolean")]
    public void A_value_that_is_no_integer_is_dropped_alone_with_a_warning(string content, string reason)
    {
        File.WriteAllText(SettingsPath, content);

        var store = new SettingsStore(SettingsPath);

        Assert.Equal(4, store.GetInt("_Level"));
        Assert.Equal(70, store.GetInt("_Score"));
        Assert.Equal(2, store.Count);
        string warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains(SettingsPath, warning);
        Assert.Contains(reason, warning);
        // Loading alone does not rewrite the file, so the dropped values are still there for the
        // player to correct.
        Assert.Equal(content, File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_silently()
    {
        // The three leading bytes are the UTF-8 byte order mark that some editors add. The file
        // also has no checksum, and that too passes without a log line.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"_Level\": 4}")]);
        Assert.Equal(4, new SettingsStore(SettingsPath).GetInt("_Level"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_hand_edited_file_is_taken_as_it_is()
    {
        // Players edit the file in a text editor: a new value and another layout take effect; the changed
        // checksum is only noted.
        var store = new SettingsStore(SettingsPath);
        store.SetInt("_Level", 2);
        store.SetInt("_Score", 70);
        store.Flush();
        // The replacement relies on the saved layout, with one space after the colon. If that
        // changed, the text would not match, the score would stay 70 and the assertion below would
        // fail. The checksum line keeps its old number and so no longer fits the values.
        string edited = File.ReadAllText(SettingsPath).Replace("\"_Score\": 70", "\"_Score\": 2147483000").Replace("\n", " ");
        File.WriteAllText(SettingsPath, edited);

        var reloaded = new SettingsStore(SettingsPath);

        Assert.Equal(2147483000, reloaded.GetInt("_Score"));
        Assert.Equal(2, reloaded.GetInt("_Level"));
        Assert.Contains("changed outside the game", Assert.Single(log.At(LogLevel.Warning)));
    }

    /// <summary>
    /// These texts pin the saved format: key order, indentation, line ends, unescaped "ö" and the
    /// checksum calculation. Changing one of them would make existing files look altered. The rows
    /// include an empty set, whose checksum is 0, and both ends of the 32-bit range.
    /// </summary>
    public static TheoryData<string, uint> FilesSavedEarlier => new()
    {
        // Files as earlier runs saved them, with the checksums they were saved with.
        { "{\n  \"$checksum\": 0\n}\n", 0u },
        { "{\n  \"_Level\": 3,\n  \"_Score\": 250,\n  \"$checksum\": 1680774397\n}\n", 1680774397u },
        { "{\n  \"_Level\": 0,\n  \"_SoundMuted\": 1,\n  \"_SoundVolume\": 80,\n  \"$checksum\": 334501985\n}\n", 334501985u },
        { "{\n  \"Höhe\": -2147483648,\n  \"_Score\": 2147483647,\n  \"$checksum\": 1217903605\n}\n", 1217903605u },
    };

    [Theory, MemberData(nameof(FilesSavedEarlier))]
    public void A_file_saved_by_an_earlier_run_loads_without_a_word_and_is_saved_the_same_again(string content, uint checksum)
    {
        File.WriteAllText(SettingsPath, content);
        var store = new SettingsStore(SettingsPath);
        Assert.Empty(log.Entries);

        // Parsing the same bytes apart from the store gives the values for a round trip, which
        // must reproduce the text exactly. The last assertion ties the store's own view to them.
        var values = SettingsStore.Parse(Encoding.UTF8.GetBytes(content), out _)!.Values;
        Assert.Equal(checksum, SettingsStore.ChecksumOf(values));
        Assert.Equal(content, Encoding.UTF8.GetString(SettingsStore.Serialize(values)));
        Assert.All(values, v => Assert.Equal(v.Value, store.GetInt(v.Key)));
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_last_good_copy()
    {
        // The first flush saves level 1 alone, and the second moves that state into the copy while
        // saving level 2 and the score. Cutting the file short then leaves the copy as the only
        // sound source.
        var store = new SettingsStore(SettingsPath);
        store.SetInt("_Level", 1);
        store.Flush();
        store.SetInt("_Level", 2);
        store.SetInt("_Score", 30);
        store.Flush();
        File.WriteAllText(SettingsPath, "{\"_Level\": 2, \"_Sc");

        var reloaded = new SettingsStore(SettingsPath);

        // The copy is the file as it was before the last write: at most the last change is lost.
        Assert.Equal(1, reloaded.GetInt("_Level"));
        // The score was first saved by the second flush, so its absence shows that the copy is
        // used whole and not mixed with what could be read of the damaged file.
        Assert.False(reloaded.HasKey("_Score"));
        string warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains("last good copy", warning);
        Assert.Contains(reloaded.BackupPath!, warning);

        // The restored values are written back as the main file at the next flush.
        reloaded.Flush();
        Assert.Equal(1, new SettingsStore(SettingsPath).GetInt("_Level"));
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void No_single_flipped_bit_crashes_the_reader_or_changes_a_value_unnoticed()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("_Level", 1);
        store.SetInt("_Score", 40);
        store.Flush();
        store.SetInt("_Level", 2);
        store.SetInt("_Score", 70);
        store.Flush();
        // Two saves give two known states: level 2 and score 70 in the file, level 1 and score 40
        // in the copy. A loaded result can thus be traced to its source.
        byte[] good = File.ReadAllBytes(SettingsPath);
        byte[] lastGood = File.ReadAllBytes(store.BackupPath!);
        var expected = new Dictionary<string, int> { ["_Level"] = 2, ["_Score"] = 70 };
        var previous = new Dictionary<string, int> { ["_Level"] = 1, ["_Score"] = 40 };

        var unnoticed = new List<string>();
        for (int bit = 0; bit < good.Length * 8; bit++)
        {
            byte[] flipped = (byte[])good.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            // Files set aside by the previous round are removed and both inputs written anew, so
            // each flip is judged alone.
            foreach (var entry in Directory.GetFileSystemEntries(folder.Path)) File.Delete(entry);
            File.WriteAllBytes(SettingsPath, flipped);
            File.WriteAllBytes(store.BackupPath!, lastGood);
            log.Sink.Clear();

            var loaded = Snapshot(new SettingsStore(SettingsPath));

            bool warned = log.At(LogLevel.Warning).Any();
            bool same = Same(loaded, expected);
            // Different values are acceptable as long as a warning was logged; only a silent
            // change counts as a failure. Failures are collected, so one run lists all the bits
            // concerned.
            if (!same && !warned) unnoticed.Add($"bit {bit}: {Encoding.UTF8.GetString(flipped)}");
            // A file set aside as damaged never means lost progress while the last good copy is sound.
            if (log.At(LogLevel.Warning).Any(m => m.Contains("moved it aside")) && !Same(loaded, previous))
                unnoticed.Add($"bit {bit}: damaged but the last good copy was not used");
        }
        Assert.Empty(unnoticed);
    }

    [Fact]
    public void Mangled_bytes_of_every_kind_are_parsed_or_refused_but_never_throw()
    {
        // The third key adds a non-ASCII letter and escaped quotes, so edits can also split a
        // multi-byte character or an escape.
        byte[] good = SettingsStore.Serialize(new Dictionary<string, int> { ["_Level"] = 2, ["_Score"] = 70, ["é \"x\""] = -1 });
        // JSON's own punctuation, digits and escape letters reach deep into the parser, while the
        // added high bytes are UTF-8 lead and continuation bytes that are invalid when misplaced.
        byte[] interesting = Encoding.UTF8.GetBytes("{}[]\":,-+.eE0123456789 \t\n\\/*u") .Concat(new byte[] { 0, 0x80, 0xBF, 0xC0, 0xC3, 0xE2, 0xEF, 0xF0, 0xFF }).ToArray();
        // The fixed seed makes a failing round come up again on the next run.
        var random = new Random(7);
        for (int round = 0; round < 5000; round++)
        {
            var bytes = new List<byte>(good);
            for (int edit = random.Next(1, 6); edit > 0; edit--)
            {
                // The position may equal the length, which lets an insert append at the end.
                // Removing or overwriting there would throw, so those two branches check it first.
                int at = random.Next(bytes.Count + 1);
                byte b = interesting[random.Next(interesting.Length)];
                switch (random.Next(3))
                {
                    case 0: bytes.Insert(at, b); break;
                    case 1: if (at < bytes.Count) bytes.RemoveAt(at); break;
                    default: if (at < bytes.Count) bytes[at] = b; break;
                }
            }
            var parsed = SettingsStore.Parse(bytes.ToArray(), out string? problem);
            // An exception from Parse would fail the test by itself. Beyond that, a null result
            // has to come with a reason.
            Assert.True(parsed != null || problem != null, "refused without a reason");
        }
    }

    [Fact]
    public void A_file_that_may_not_be_read_is_left_in_place_and_the_run_keeps_settings_in_memory()
    {
        // File modes do not stop root, so the test runs only where WithoutFileOverride reports
        // that it can be done. Windows has no Unix modes to set.
        if (OperatingSystem.IsWindows() || !WithoutFileOverride.Possible) return;
        File.WriteAllText(SettingsPath, "{\"_Level\": 9, \"_Score\": 900}");
        File.SetUnixFileMode(SettingsPath, UnixFileMode.None);
        SettingsStore? store = null;

        // Loading, saving and closing all happen inside the callback while the file is unreadable.
        // Flush and Close could each complain, but only one error is expected below.
        WithoutFileOverride.Run(() =>
        {
            store = new SettingsStore(SettingsPath);
            store.SetInt("_Level", 1);
            store.Flush();
            store.Close();
        });

        Assert.False(store!.SavesToDisk);
        Assert.Equal(1, store.GetInt("_Level"));
        string warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains("cannot be read", warning);
        Assert.Contains("permission denied", warning);
        Assert.Contains("Progress could not be saved", Assert.Single(log.At(LogLevel.Error)));
        // The mode is restored so that the test itself can read the file and confirm it is
        // untouched. The single entry in the folder then rules out a file set aside, a copy or a
        // temporary file.
        File.SetUnixFileMode(SettingsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{\"_Level\": 9, \"_Score\": 900}", File.ReadAllText(SettingsPath));
        Assert.Single(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public async Task Two_stores_writing_one_file_never_show_a_reader_a_broken_file()
    {
        // Two copies of the game on one folder used to share one temporary file and empty each other's writes.
        var first = new SettingsStore(SettingsPath);
        var second = new SettingsStore(SettingsPath);
        // A complete file is in place before the reader starts, so it has valid content to find
        // from its first pass.
        first.SetInt("_Level", 0);
        first.Flush();
        using var stop = new CancellationTokenSource();
        var broken = new List<string>();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                byte[] bytes;
                // A read that collides with a replacement, or finds no file for a moment, is tried
                // again. Only content that was actually read is judged.
                try { bytes = File.ReadAllBytes(SettingsPath); }
                catch (IOException) { continue; }
                // A file that does not parse counts as broken, and so does one whose checksum is
                // absent or wrong, which catches mixtures that are still valid JSON.
                if (SettingsStore.Parse(bytes, out _) is not { Checksum: SettingsStore.ChecksumState.Matches })
                    lock (broken) broken.Add(Encoding.UTF8.GetString(bytes));
            }
        });
        Parallel.For(0, 2, writer =>
        {
            var store = writer == 0 ? first : second;
            // One writer saves 2, 4 up to 300 and the other 3, 5 up to 301, so each flush has a
            // new value to write. Each store is used by one thread only; what they share is the
            // file.
            for (int i = 1; i <= 150; i++) { store.SetInt("_Level", i * 2 + writer); store.Flush(); }
        });
        stop.Cancel();
        // The reader has to finish before the list is examined, or a late finding could be missed.
        await reader;

        Assert.Empty(broken);
        Assert.Empty(log.At(LogLevel.Error));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_copy_are_removed_but_a_running_copys_are_not()
    {
        // A real process supplies an id that is certainly in use. The temporary file's name
        // carries its owner's id, and that is how the store can tell abandoned files from those of
        // a running copy.
        using var running = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            string dead = SettingsPath + ".999999999-1.tmp";
            string alive = SettingsPath + $".{running.Id}-1.tmp";
            File.WriteAllText(dead, "{\"_Le");
            File.WriteAllText(alive, "{\"_Le");

            // Constructing the store does the cleaning up; its values do not matter here.
            _ = new SettingsStore(SettingsPath);

            Assert.False(File.Exists(dead));
            Assert.True(File.Exists(alive));
        }
        finally { running.Kill(); }
    }

    /// <summary>
    /// Only keys that are present are taken, so a lost key shows up as a missing entry and not as a
    /// number.
    /// </summary>
    private static Dictionary<string, int> Snapshot(SettingsStore store) =>
        new[] { "_Level", "_Score" }.Where(store.HasKey).ToDictionary(k => k, k => store.GetInt(k));

    /// <summary>
    /// The count is compared as well because the check runs over the first set only: a lone level 2
    /// would otherwise equal level 2 with score 70.
    /// </summary>
    private static bool Same(Dictionary<string, int> a, Dictionary<string, int> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out int v) && v == p.Value);

    private static void Run(string file, string argument)
    {
        using var process = Process.Start(new ProcessStartInfo(file, [argument]) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
