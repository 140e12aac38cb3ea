using System.Globalization;

namespace Skyhook.Engine;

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
                string? note = parsed.Dropped.Count > 0
                    ? $"dropped what is not an integer ({string.Join("; ", parsed.Dropped)}) and kept the other values"
                    : parsed.Checksum == ChecksumState.Differs ? "its values do not match its checksum, and they are used as they are" : null;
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

    /// <returns>Null when there is no usable copy; else a note for the message (empty when the copy is sound).</returns>
    private string? TryLastGoodCopy()
    {
        var read = ReadFile(BackupPath!);
        if (read.Kind != ReadKind.Read || Parse(read.Bytes, out _) is not { } parsed) return null;
        Take(parsed);
        onDisk = null;
        return parsed.Dropped.Count > 0 || parsed.Checksum == ChecksumState.Differs ? " (itself changed outside the game)" : "";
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
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            string target = attempt == 0 ? stem : stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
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

    /// <returns>Null when the file (and the last good copy before it) reached the disk, else why not.</returns>
    private static string? WriteFiles(string path, string backupPath, byte[]? lastGood, byte[] content)
    {
        try
        {
            // The file about to be replaced becomes the last good copy, so damage found at the next start
            // costs at most the last change.
            if (lastGood != null) AtomicFile.Write(backupPath, lastGood);
            AtomicFile.Write(path, content);
            return null;
        }
        catch (Exception e) when (FileFaults.IsFileProblem(e))
        {
            return e.Message;
        }
    }

    /// <summary>Takes the outcome of writing <paramref name="content"/>; says a failure once a streak, and the recovery.</summary>
    private bool Settle(byte[] content, string? failure)
    {
        string path = FilePath!;
        if (failure != null)
        {
            if (writeFailure == null)
                Log.Error($"Settings could not be saved to '{path}' ({failure}); they are kept in memory and saving will be retried.");
            writeFailure = failure;
            return false;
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
