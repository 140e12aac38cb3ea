namespace Skyhook.Engine;

/// <summary>
/// Holds the data folder for one copy of the game. Two copies saving to one folder would each overwrite
/// the other's progress, so the second is told the folder is in use. The lock is the operating system's
/// (an exclusive open of a lock file), so a copy that crashes or is killed frees the folder at once.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "skyhook.lock";

    private FileStream? stream;

    private DataFolderLock(FileStream? stream, string folder)
    {
        this.stream = stream;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>
    /// False when the folder would not even take a lock file (a read-only disk, say): then no copy can
    /// save there and there is nothing to guard, so the game still runs and the store says why it cannot save.
    /// </summary>
    public bool Held => stream != null;

    /// <returns>The lock, or null (with <paramref name="problem"/> naming the folder) when another copy holds it.</returns>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string full = Path.GetFullPath(folder);
        string path = Path.Combine(full, FileName);
        problem = null;
        try
        {
            Directory.CreateDirectory(full);
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), full);
        }
        catch (IOException e) when (IsHeldElsewhere(e)) { }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A lock file that can be opened for reading still takes the lock on a read-only disk.
            try { return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), full); }
            catch (IOException again) when (IsHeldElsewhere(again)) { }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return new DataFolderLock(null, full);
            }
        }
        problem = $"the data folder '{full}' is in use by another copy of Skyhook; close that one first, or give this one another folder with --data-dir";
        return null;
    }

    // How .NET reports a file another holder has locked: on Windows the sharing or lock violation, on Unix
    // the errno of the refused lock (EWOULDBLOCK). A read-only disk or a missing right reports otherwise.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
