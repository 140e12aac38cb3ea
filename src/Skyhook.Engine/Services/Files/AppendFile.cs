using System.Globalization;

namespace Skyhook.Engine.Services.Files;

/// <summary>How a file found ending in the middle of a record (a crash or a full disk cut it) is mended before the next one.</summary>
public enum TailRepair
{
    /// <summary>Ends the cut line, keeping what it says: right for a log a person reads.</summary>
    EndLine,
    /// <summary>Cuts the partial record off, so every line stays one whole record a program can parse.</summary>
    Cut,
}

/// <summary>
/// A file of lines that only grows at its end: each record is written whole or not at all, a cut tail is
/// mended before the next record, and at <see cref="MaxBytes"/> the file moves to name.1 (name.1 to name.2 and
/// so on, keeping <see cref="KeepOld"/>), so it never fills the disk. A failure closes the file; the next
/// record after a pause of about a second opens it again. Not thread-safe: callers that share one lock around it.
/// </summary>
public sealed class AppendFile : IDisposable
{
    public const int RetryMilliseconds = 1000;

    private readonly bool holdOpen;
    private readonly bool syncEachRecord;
    private readonly Func<long> clock;
    private FileStream? stream;
    private long nextAttemptAt;

    public AppendFile(string path, long maxBytes, int keepOld, TailRepair repair, bool holdOpen, bool syncEachRecord = false)
        : this(path, maxBytes, keepOld, repair, holdOpen, syncEachRecord, () => Environment.TickCount64) { }

    internal AppendFile(string path, long maxBytes, int keepOld, TailRepair repair, bool holdOpen, bool syncEachRecord, Func<long> clock)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keepOld);
        Path = path;
        MaxBytes = maxBytes;
        KeepOld = keepOld;
        Repair = repair;
        this.holdOpen = holdOpen;
        this.syncEachRecord = syncEachRecord;
        this.clock = clock;
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int KeepOld { get; }
    public TailRepair Repair { get; }

    /// <summary>The reason the last record could not be written, or null while records go in.</summary>
    public string? Failure { get; private set; }

    /// <summary>Name of the <paramref name="age"/>-th older file (1 is the newest of them).</summary>
    public string OldFile(int age) => Path + "." + age.ToString(CultureInfo.InvariantCulture);

    /// <summary>Appends one record (which should end with a line break).</summary>
    /// <returns>False when it was not written: the file failed now or is still in its pause after a failure.</returns>
    public bool TryAppend(ReadOnlySpan<byte> record)
    {
        if (stream == null && Failure != null && clock() < nextAttemptAt) return false;
        long before = -1;
        try
        {
            stream ??= Open();
            if (stream.Length > 0 && stream.Length + record.Length > MaxBytes)
            {
                CloseStream();
                Rotate();
                stream = Open();
            }
            before = stream.Length;
            stream.Write(record);
            Flush(stream);
            if (!holdOpen) CloseStream();
            Failure = null;
            return true;
        }
        catch (Exception e) when (FileFaults.IsFileProblem(e))
        {
            // Whatever part of the record reached the file goes again, so the next record starts on a line of its own.
            if (stream != null && before >= 0)
            {
                try { stream.SetLength(before); }
                catch (Exception inner) when (FileFaults.IsFileProblem(inner)) { }
            }
            CloseStream();
            Failure = e.Message;
            nextAttemptAt = clock() + RetryMilliseconds;
            return false;
        }
    }

    public void Dispose() => CloseStream();

    private FileStream Open()
    {
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Shared so a tail -f, or a reader of the records, can open the same file.
        var opened = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
        try
        {
            MendTail(opened);
            opened.Seek(0, SeekOrigin.End);
            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    private void MendTail(FileStream file)
    {
        long length = file.Length;
        if (length == 0) return;
        file.Seek(length - 1, SeekOrigin.Begin);
        if (file.ReadByte() == '\n') return;
        if (Repair == TailRepair.EndLine)
        {
            file.Seek(0, SeekOrigin.End);
            file.WriteByte((byte)'\n');
            Flush(file);
            return;
        }
        // Back to just after the last line break, reading in blocks from the end.
        var block = new byte[4096];
        long end = length;
        while (end > 0)
        {
            int size = (int)Math.Min(block.Length, end);
            file.Seek(end - size, SeekOrigin.Begin);
            file.ReadExactly(block, 0, size);
            int newline = Array.LastIndexOf(block, (byte)'\n', size - 1, size);
            if (newline >= 0) { file.SetLength(end - size + newline + 1); return; }
            end -= size;
        }
        file.SetLength(0);
    }

    private void Flush(FileStream file)
    {
        if (syncEachRecord) DiskSyncs.File(file);
        else file.Flush();
    }

    private void Rotate()
    {
        if (KeepOld == 0) { File.Delete(Path); return; }
        for (int age = KeepOld - 1; age >= 1; age--)
            if (File.Exists(OldFile(age))) File.Move(OldFile(age), OldFile(age + 1), overwrite: true);
        File.Move(Path, OldFile(1), overwrite: true);
    }

    private void CloseStream()
    {
        try { stream?.Dispose(); }
        catch (Exception e) when (FileFaults.IsFileProblem(e)) { }
        stream = null;
    }
}
