using System.Globalization;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Services;

// Reading, writing and setting aside the settings file. Whatever is found on disk, loading ends in one
// of four ways and says so at most once: the values, the last good copy, defaults, or (for a file that
// is there but may not be read) defaults kept in memory for the run so the unread progress is not overwritten.
public sealed partial class SettingsStore
{
    public const string BackupSuffix = ".bak";

    private bool keepOffDisk;
    private string? writeFailure;

    // What the file holds now, known good: it becomes the last good copy before the next write replaces it.
    // Null when there is nothing worth keeping (or the copy on disk is better than what the file held).
    private byte[]? onDisk;

    private enum ReadKind { Missing, Read, Unreadable, NotAFile }

    private readonly record struct ReadResult(ReadKind Kind, byte[]? Bytes = null, string? Problem = null);

    private void Load()
    {
        string path = FilePath!;
        AtomicFile.RemoveLeftovers(path);
        AtomicFile.RemoveLeftovers(BackupPath!);

        var read = ReadFile(path);
        switch (read.Kind)
        {
            case ReadKind.Missing:
                LoadInPlaceOfMissingFile(path);
                return;
            case ReadKind.Unreadable:
                keepOffDisk = true;
                Log.Warning($"Settings file '{path}' cannot be read ({read.Problem}); it is left as it is, and this run starts from default settings kept in memory only.");
                return;
        }

        string? problem = read.Problem;
        if (read.Kind == ReadKind.Read)
        {
            var parsed = Parse(read.Bytes, out problem);
            if (parsed != null)
            {
                Take(parsed);
                string? note = DescribeEdits(parsed);
                if (note == null)
                {
                    onDisk = read.Bytes;
                    return;
                }
                // The last good copy stays as it is until a write of this run is on disk.
                Log.Warning($"Settings file '{path}' was changed outside the game or is damaged: {note}"
                    + (File.Exists(BackupPath) ? $"; the previous copy is still in '{BackupPath}'." : "."));
                return;
            }
        }

        string? aside = MoveAside(path, out string? moveError);
        // A file that stays in place is replaced by the next save; anything else in its place blocks saving.
        if (aside == null && read.Kind == ReadKind.NotAFile) keepOffDisk = true;
        string outcome = aside != null ? $"moved it aside to '{aside}'"
            : keepOffDisk ? $"could not move it aside ({moveError}), so it was left in place"
            : $"could not move it aside ({moveError}), so the next save replaces it";

        if (TryLastGoodCopy() is { } restored)
        {
            Log.Warning($"Settings file '{path}' is damaged ({problem}); {outcome} and went on with the last good copy '{BackupPath}'{restored}.");
            IsDirty = !keepOffDisk;
            return;
        }
        Log.Warning($"Settings file '{path}' is damaged ({problem}); {outcome} and started from default settings"
            + (keepOffDisk ? ", kept in memory only." : "."));
    }

    /// <summary>Null for a file exactly as the game wrote it; else what a warning should say about it.</summary>
    private static string? DescribeEdits(Parsed parsed)
    {
        var found = new List<string>();
        if (parsed.Dropped.Count > 0) found.Add($"dropped what is not an integer ({string.Join("; ", parsed.Dropped)}) and kept the other values");
        found.AddRange(parsed.Notes);
        if (found.Count == 0 && parsed.Checksum == ChecksumState.Differs) found.Add("its values do not match its checksum, and they are used as they are");
        return found.Count == 0 ? null : string.Join("; ", found);
    }

    // A missing file beside a last good copy is a lost file, not a first start: starting from defaults would
    // throw the progress away, and the next save would overwrite the copy with them.
    private void LoadInPlaceOfMissingFile(string path)
    {
        string backup = BackupPath!;
        if (!File.Exists(backup) && !Directory.Exists(backup)) return;
        if (TryLastGoodCopy() is { } restored)
        {
            Log.Warning($"Settings file '{path}' is missing; went on with the last good copy '{backup}'{restored}.");
            IsDirty = true;
            return;
        }
        Log.Warning($"Settings file '{path}' is missing and its last good copy '{backup}' cannot be used; started from default settings.");
    }

    /// <returns>Null when there is no usable copy; else a note for the message (empty when the copy is sound).</returns>
    private string? TryLastGoodCopy()
    {
        var read = ReadFile(BackupPath!);
        if (read.Kind != ReadKind.Read || Parse(read.Bytes, out _) is not { } parsed) return null;
        Take(parsed);
        onDisk = null;
        return DescribeEdits(parsed) != null ? " (itself changed outside the game)" : "";
    }

    private void Take(Parsed parsed)
    {
        values.Clear();
        foreach (var (key, value) in parsed.Values) values[key] = value;
    }

    /// <summary>Reads a regular file of sane size; anything else is named, never waited on or read without end.</summary>
    private static ReadResult ReadFile(string path)
    {
        try
        {
            if (Directory.Exists(path)) return new(ReadKind.NotAFile, Problem: "it is a folder, not a file");
            if (!File.Exists(path)) return new(ReadKind.Missing);
            using var stream = UnixFiles.OpenForReadNoWait(path);
            if (!stream.CanSeek) return new(ReadKind.NotAFile, Problem: "it is a pipe or a device, not a file");
            var buffer = new byte[Math.Min(MaxFileBytes + 1, Math.Max(4096, stream.Length + 1))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > MaxFileBytes)
                        return new(ReadKind.NotAFile, Problem: $"it is larger than {MaxFileBytes >> 20} MiB, far more than settings ever take");
                    Array.Resize(ref buffer, Math.Min(MaxFileBytes + 1, buffer.Length * 2));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            return new(ReadKind.Read, buffer[..total]);
        }
        catch (FileNotFoundException) { return new(ReadKind.Missing); }
        catch (DirectoryNotFoundException) { return new(ReadKind.Missing); }
        catch (UnauthorizedAccessException e) { return new(ReadKind.Unreadable, Problem: "permission denied: " + e.Message); }
        // Whatever else goes wrong is still a file this run could not read: it stays, and nothing escapes.
        catch (Exception e) when (e is not OutOfMemoryException) { return new(ReadKind.Unreadable, Problem: e.Message); }
    }

    /// <summary>Renames a damaged file (or whatever stands in its place) to a dated name that never replaces an earlier one.</summary>
    private static string? MoveAside(string path, out string? error)
    {
        error = null;
        string stem = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // Numbered on from the highest name of this second, never into a gap that pruning left, so names keep the order of setting aside.
        for (int attempt = FirstFreeAttempt(stem), tries = 0; tries < 1000; attempt++, tries++)
        {
            string target = attempt == 0 ? stem : stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                PruneDamagedCopies(path);
                return target;
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
                // Another process took this name between the check and the move: try the next.
            }
            catch (Exception e) when (FileFaults.IsFileProblem(e))
            {
                error = e.Message;
                return null;
            }
        }
        error = "no free name left";
        return null;
    }

    /// <summary>How many files set aside as damaged are kept; a file damaged at every start must not fill the folder.</summary>
    public const int KeptDamagedCopies = 10;

    private static int FirstFreeAttempt(string stem)
    {
        try
        {
            string name = Path.GetFileName(stem);
            int highest = -1;
            foreach (var entry in Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(stem)!, name + "*"))
            {
                string rest = Path.GetFileName(entry)[name.Length..];
                if (rest.Length == 0) highest = Math.Max(highest, 0);
                else if (rest[0] == '-' && int.TryParse(rest[1..], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) highest = Math.Max(highest, n);
            }
            return highest + 1;
        }
        catch (Exception e) when (FileFaults.IsFileProblem(e)) { return 0; }
    }

    private static void PruneDamagedCopies(string path)
    {
        try
        {
            string folder = Path.GetDirectoryName(path)!;
            string prefix = Path.GetFileName(path) + ".damaged-";
            // Only files: a folder that stood in the file's place may be the user's, and is never deleted.
            var copies = new DirectoryInfo(folder).EnumerateFiles(prefix + "*")
                .Select(f => (File: f, Order: DamagedCopyOrder(f.Name[prefix.Length..])))
                .Where(c => c.Order != null)
                .OrderByDescending(c => c.Order!.Value.Stamp, StringComparer.Ordinal)
                .ThenByDescending(c => c.Order!.Value.Attempt)
                .Skip(KeptDamagedCopies);
            foreach (var (file, _) in copies) file.Delete();
        }
        catch (Exception e) when (FileFaults.IsFileProblem(e))
        {
            // Pruning is tidying: a folder that refuses it costs disk space, not settings.
        }
    }

    // "20270103-041500" or "20270103-041500-2": the moment it was set aside, then the attempt that found a free name.
    private static (string Stamp, int Attempt)? DamagedCopyOrder(string suffix)
    {
        const int stampLength = 15;
        if (suffix.Length < stampLength || !DateTime.TryParseExact(suffix[..stampLength], "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            return null;
        if (suffix.Length == stampLength) return (suffix, 0);
        return suffix[stampLength] == '-' && int.TryParse(suffix[(stampLength + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int attempt)
            ? (suffix[..stampLength], attempt)
            : null;
    }

    /// <summary>What one write of the file did: null failures mean written.</summary>
    private readonly record struct WriteOutcome(string? Failure, bool CopyTried, string? CopyFailure);

    /// <summary>Writes the last good copy (when there is one) and then the file; throws nothing.</summary>
    private static WriteOutcome WriteFiles(string path, string backupPath, byte[]? lastGood, byte[] content)
    {
        // The file about to be replaced becomes the last good copy, so damage found at the next start
        // costs at most the last change. A copy that cannot be written must not stop the save itself.
        string? copyFailure = null;
        if (lastGood != null)
        {
            try { AtomicFile.Write(backupPath, lastGood); }
            catch (Exception e) when (FileFaults.IsFileProblem(e)) { copyFailure = e.Message; }
        }
        try
        {
            AtomicFile.Write(path, content);
            return new(null, lastGood != null, copyFailure);
        }
        catch (Exception e) when (FileFaults.IsFileProblem(e))
        {
            return new(e.Message, lastGood != null, copyFailure);
        }
    }

    private string? backupFailure;

    /// <summary>Takes the outcome of writing <paramref name="content"/>; says a failure once a streak, and the recovery.</summary>
    private bool Settle(byte[] content, WriteOutcome outcome)
    {
        string path = FilePath!;
        if (outcome.Failure != null)
        {
            // A full disk refuses the copy as well; the one error says it all.
            if (writeFailure == null)
                Log.Error($"Settings could not be saved to '{path}' ({outcome.Failure}); they are kept in memory and saving will be retried.");
            writeFailure = outcome.Failure;
            return false;
        }
        if (outcome.CopyFailure != null)
        {
            if (backupFailure == null)
                Log.Warning($"The last good copy of the settings, '{BackupPath}', cannot be written ({outcome.CopyFailure}); settings are saved without it.");
            backupFailure = outcome.CopyFailure;
        }
        else if (outcome.CopyTried)
        {
            backupFailure = null;
        }
        onDisk = content;
        if (writeFailure != null)
        {
            writeFailure = null;
            Log.Info($"Settings saved to '{path}' again.");
        }
        return true;
    }
}
