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

    private DataFolderLock(FileStream stream, string folder)
    {
        this.stream = stream;
        Folder = folder;
    }

    public string Folder { get; }

    /// <returns>The lock, or null with <paramref name="problem"/> saying why it could not be had.</returns>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string full = Path.GetFullPath(folder);
        string path = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            return new DataFolderLock(stream, full);
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"the data folder '{full}' is in use by another copy of Skyhook; close that one first, or give this one another folder with --data-dir";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder where not even a lock file can be made cannot keep progress either.
            problem = $"the data folder '{full}' cannot be used: {e.Message}";
        }
        return null;
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
