using System.Diagnostics;
using System.Globalization;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Services;

/// <summary>
/// Replaces a file so that a crash or a power cut at any moment leaves either the old content or the
/// new one, never a mix or an empty file: the bytes go to a temporary file of this process's own,
/// reach the disk, replace the target by a rename, and the folder is synced so the rename itself holds.
/// Any of the game's files that must not be lost is written through here.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";
    private static long sequence;

    /// <summary>Writes <paramref name="content"/> as the whole of <paramref name="path"/>, creating its folder.</summary>
    /// <exception cref="IOException">The file could not be written; the old content, if any, is still in place.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void Write(string path, byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Write(path, stream => stream.Write(content));
    }

    /// <summary>Writes what <paramref name="writeContent"/> puts in the stream as the whole of <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The file could not be written; the old content, if any, is still in place.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void Write(string path, Action<Stream> writeContent)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(writeContent);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"'{full}' has no folder");
        Directory.CreateDirectory(folder);
        // A rename puts a regular file in place of whatever stood there: a folder would fail, but a device would be gone.
        OutputFile.EnsureReplaceable(full);
        string temp = TempPathFor(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                writeContent(stream);
                DiskSyncs.File(stream);
            }
            OutputFile.EnsureReplaceable(full);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        DiskSyncs.Folder(folder);
    }

    /// <summary>
    /// Removes temporary files that copies of the game killed in mid-write left beside <paramref name="path"/>.
    /// A file of a process that still runs is left alone: it may be writing it now.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (folder == null || !Directory.Exists(folder)) return;
            string prefix = Path.GetFileName(full) + ".";
            foreach (string candidate in Directory.EnumerateFiles(folder, prefix + "*" + TempSuffix))
            {
                string middle = Path.GetFileName(candidate)[prefix.Length..^TempSuffix.Length];
                int dash = middle.IndexOf('-');
                if (dash <= 0 || !int.TryParse(middle[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                TryDelete(candidate);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>True for a name this helper gives its temporary files (so listings can leave them out).</summary>
    public static bool IsTemporaryFileOf(string candidate, string path) =>
        Path.GetFileName(candidate) is { } name && name.StartsWith(Path.GetFileName(path) + ".", StringComparison.Ordinal)
            && name.EndsWith(TempSuffix, StringComparison.Ordinal);

    // A name per process and per write: two copies of the game, or two writes racing in one, never share a file.
    private static string TempPathFor(string full) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{full}.{Environment.ProcessId}-{Interlocked.Increment(ref sequence)}{TempSuffix}");

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
