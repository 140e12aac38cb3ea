/*
 * Tests what SettingsStore keeps beside the settings file: the last good copy, the damaged files
 * it sets aside, and the warnings that go with them. Constructing a store loads the file and does
 * the recovery, while Flush writes it and refreshes the copy. The tests therefore prepare files on
 * disk, construct a store and then look at its values, the folder and the captured log. Reading
 * back through a second store shows what really reached the disk.
 */
using System.Text;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Tests.Services;

/// <summary>The last good copy and the files set aside beside the settings file: each helps or stays out of the way, never blocks.</summary>
public sealed class SettingsBackupTests : SettingsFileFixture
{
    /// <summary>
    /// The second flush keeps the file as it was before as the copy, so SavedTwice(5, 6) leaves 6
    /// in the settings file and 5 in the copy.
    /// </summary>
    private SettingsStore SavedTwice(int first, int second)
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("_Level", first);
        store.Flush();
        store.SetInt("_Level", second);
        store.Flush();
        return store;
    }

    [Fact]
    public void A_last_good_copy_that_cannot_be_written_is_warned_once_and_does_not_stop_saving()
    {
        var seed = new SettingsStore(SettingsPath);
        seed.SetInt("_Level", 1);
        seed.Flush();
        // A folder occupies the copy's name, so the copy cannot be written while the settings file
        // itself still can. All three saves below meet this obstacle, yet only one warning may
        // come of it.
        Directory.CreateDirectory(SettingsPath + SettingsStore.BackupSuffix);

        var store = new SettingsStore(SettingsPath);
        for (int level = 2; level <= 4; level++)
        {
            store.SetInt("_Level", level);
            store.Flush();
            Assert.False(store.IsDirty);
        }
        store.Close();

        Assert.Equal(4, new SettingsStore(SettingsPath).GetInt("_Level"));
        string warning = Assert.Single(log.Problems);
        Assert.Contains(store.BackupPath!, warning);
        Assert.Contains("saved without it", warning);
        Assert.True(Directory.Exists(store.BackupPath));
    }

    [Fact]
    public void A_missing_file_beside_a_good_copy_goes_on_from_the_copy_and_keeps_it()
    {
        var saved = SavedTwice(5, 6);
        byte[] copy = File.ReadAllBytes(saved.BackupPath!);
        File.Delete(SettingsPath);

        var store = new SettingsStore(SettingsPath);

        // The value is 5 and not 6 because the copy is one save behind.
        Assert.Equal(5, store.GetInt("_Level"));
        string warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains("missing", warning);
        Assert.Contains(saved.BackupPath!, warning);
        // Nothing was set since loading, so this writes only if restored values count as unsaved.
        // With no settings file to copy from, the flush must also leave the good copy byte for
        // byte as it was.
        store.Flush();
        Assert.Equal(5, new SettingsStore(SettingsPath).GetInt("_Level"));
        Assert.Equal(copy, File.ReadAllBytes(saved.BackupPath!));
    }

    [Fact]
    public void A_first_start_without_any_file_is_silent()
    {
        var store = new SettingsStore(SettingsPath);
        Assert.Equal(0, store.Count);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Files_set_aside_as_damaged_are_pruned_to_the_newest_few_and_a_folder_is_never_removed()
    {
        // The folder's name fits the pattern of files set aside and carries an old stamp, so
        // pruning by name alone would pick it early.
        string userFolder = SettingsPath + ".damaged-20200101-000000";
        Directory.CreateDirectory(userFolder);
        const int starts = 25;
        for (int start = 0; start < starts; start++)
        {
            // The closing brace is missing, so each start finds a damaged file and moves it aside.
            // The number inside records which start it came from.
            File.WriteAllText(SettingsPath, "{\"_Level\": " + start);
            _ = new SettingsStore(SettingsPath);
        }

        var kept = Directory.GetFiles(folder.Path, "settings.json.damaged-*");
        Assert.Equal(SettingsStore.KeptDamagedCopies, kept.Length);
        // Contents are compared, not names, since quick starts can share a stamp that counts whole
        // seconds. Both lists are sorted as text, where 10 comes before 9, so only the set of
        // survivors matters.
        var contents = kept.Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
        var newest = Enumerable.Range(starts - SettingsStore.KeptDamagedCopies, SettingsStore.KeptDamagedCopies)
            .Select(n => "{\"_Level\": " + n).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(newest, contents);
        Assert.True(Directory.Exists(userFolder));
    }

    [Fact]
    public void A_flipped_bit_in_the_checksum_keys_name_is_warned_and_not_taken_as_a_value()
    {
        // With a checksum that fits a 32-bit integer the damaged key reads as an ordinary value.
        var values = new Dictionary<string, int> { ["_Score"] = 10 };
        int level = 0;
        // Tries levels 0, 1, 2 and so on until the checksum is at most int.MaxValue. A larger one
        // would be rejected as a non-integer under the damaged key, and the case under test would
        // not arise.
        do values["_Level"] = level++; while (SettingsStore.ChecksumOf(values) > int.MaxValue);
        byte[] good = SettingsStore.Serialize(values);
        // This is a character index used below as a byte offset, which holds because the text
        // before the key is pure ASCII.
        int at = Encoding.UTF8.GetString(good).IndexOf(SettingsStore.ChecksumKey, StringComparison.Ordinal);

        var silent = new List<string>();
        for (int bit = 0; bit < SettingsStore.ChecksumKey.Length * 8; bit++)
        {
            byte[] flipped = (byte[])good.Clone();
            // The bit number splits into a byte and a position in it: bit 10 flips mask 4 in the
            // key's second byte.
            flipped[at + bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(SettingsPath, flipped);
            log.Sink.Clear();

            var store = new SettingsStore(SettingsPath);

            string key = Encoding.UTF8.GetString(flipped, at, SettingsStore.ChecksumKey.Length);
            bool warned = log.At(LogLevel.Warning).Any();
            if (!warned || store.HasKey(key)) silent.Add($"bit {bit} ({key}): warned: {warned}, taken as a value: {store.HasKey(key)}");
            // The folder is emptied so that files set aside in one round do not affect the next.
            foreach (var entry in Directory.GetFileSystemEntries(folder.Path)) File.Delete(entry);
        }
        Assert.Empty(silent);
    }

    /// <summary>
    /// The second case repeats the key with the same value and must still warn: the repetition
    /// itself is reported, not a conflict.
    /// </summary>
    [Theory]
    [InlineData("{\"_Level\": 1, \"_Level\": 2}", 2)]
    [InlineData("{\"_Level\": 3, \"_Score\": 5, \"_Level\": 3}", 3)]
    public void A_key_given_twice_is_warned_and_its_last_value_used(string content, int level)
    {
        File.WriteAllText(SettingsPath, content);

        var store = new SettingsStore(SettingsPath);

        Assert.Equal(level, store.GetInt("_Level"));
        string warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains("\"_Level\" is given twice", warning);
        Assert.Contains(SettingsPath, warning);
    }
}
