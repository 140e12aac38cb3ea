using System.Globalization;

namespace Skyhook.Engine.Services.Files;

/// <summary>
/// A file the game is asked to write at the end of a run (a recording, a screenshot, a sound mix).
/// Checked before the run, so a long play is not lost to a path that was never writable; and
/// whatever the path names must be a regular file or nothing, since the write replaces it.
/// </summary>
public static class OutputFile
{
    // Enough that a full disk refuses it, small enough to cost nothing.
    private const int ProbeBytes = 4096;

    /// <summary>Null when <paramref name="path"/> can be written (its folder is created); else why not, in words that follow the path.</summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"is not a usable path ({e.Message})";
        }
        try
        {
            var kind = UnixFiles.KindOf(full);
            if (kind is not (FileKind.Missing or FileKind.Regular)) return $"is {kind.Describe()}, not a file, and is never replaced";
            string folder = Path.GetDirectoryName(full) ?? full;
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe"));
            try
            {
                using var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                stream.Write(new byte[ProbeBytes]);
                stream.Flush(flushToDisk: true);
            }
            finally
            {
                try { File.Delete(probe); }
                catch (Exception e) when (FileFaults.IsFileProblem(e)) { }
            }
            return null;
        }
        catch (Exception e) when (FileFaults.IsFileProblem(e))
        {
            return $"cannot be written ({e.Message})";
        }
    }

    /// <summary>Refuses to replace anything at <paramref name="fullPath"/> but a regular file; call right before the rename.</summary>
    /// <exception cref="IOException">Something else stands there; it is left as it is.</exception>
    public static void EnsureReplaceable(string fullPath)
    {
        var kind = UnixFiles.KindOf(fullPath);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"'{fullPath}' is {kind.Describe()}, not a file; it is left as it is");
    }
}
