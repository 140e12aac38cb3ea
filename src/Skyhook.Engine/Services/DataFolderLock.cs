using Microsoft.Win32.SafeHandles;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Services;

/// <summary>
/// Holds the data folder for one copy of the game. Two copies saving to one folder would each overwrite
/// the other's progress, so the second is told the folder is in use. The lock is the operating system's
/// (on Unix the kernel's flock on a lock file, taken directly; on Windows an exclusive open), so a copy
/// that crashes or is killed frees the folder at once. A lock file that is anything but a plain file
/// (a folder, a symbolic link, dangling or looping) would let a second copy in unnoticed, so it stops the
/// game instead.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "skyhook.lock";

    private IDisposable? holder;

    private DataFolderLock(IDisposable? holder, string folder)
    {
        this.holder = holder;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>
    /// False when the folder would not even take a lock file (a read-only disk, say): then no copy can
    /// save there and there is nothing to guard, so the game still runs and the store says why it cannot save.
    /// </summary>
    public bool Held => holder != null;

    /// <returns>The lock, or null (with <paramref name="problem"/> naming the folder) when another copy holds it or it cannot be trusted.</returns>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string full = Path.GetFullPath(folder);
        string path = Path.Combine(full, FileName);
        problem = null;
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, full);
        }
        if (UnixFiles.IsUnix) return TryAcquireUnix(full, path, out problem);
        try
        {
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
        problem = InUse(full);
        return null;
    }

    private static DataFolderLock? TryAcquireUnix(string full, string path, out string? problem)
    {
        problem = null;
        FileKind kind;
        try { kind = UnixFiles.KindOf(path, followLinks: false); }
        catch (IOException e)
        {
            problem = $"the lock file '{path}' cannot be examined ({e.Message}), so the data folder cannot be guarded against a second copy of Skyhook";
            return null;
        }
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            problem = $"the lock file '{path}' is {kind.Describe()}, not a file, so the data folder cannot be guarded against a second copy of Skyhook; remove it";
            return null;
        }

        SafeFileHandle? handle = null;
        try
        {
            // FileShare.ReadWrite: the runtime's own advisory lock (when it takes one) must not stand in for ours.
            try { handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException && !(e is IOException io && IsHeldElsewhere(io)))
            {
                // A lock file that can be opened for reading still takes the lock on a read-only disk.
                try { handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException && !(again is IOException io2 && IsHeldElsewhere(io2)))
                {
                    return new DataFolderLock(null, full);
                }
            }
            // What was opened, not what the path named a moment before.
            var opened = UnixFiles.KindOf(handle);
            if (opened != FileKind.Regular)
            {
                handle.Dispose();
                problem = $"the lock file '{path}' is {opened.Describe()}, not a file, so the data folder cannot be guarded against a second copy of Skyhook; remove it";
                return null;
            }
            if (UnixFiles.TryLockExclusive(handle)) return new DataFolderLock(handle, full);
            handle.Dispose();
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            handle?.Dispose();
        }
        catch (IOException e)
        {
            // A file system without locks (some network shares): nothing can guard the folder there.
            handle?.Dispose();
            Log.Warning($"The data folder '{full}' cannot be locked ({e.Message}); a second copy of Skyhook on it would not be noticed.");
            return new DataFolderLock(null, full);
        }
        problem = InUse(full);
        return null;
    }

    private static string InUse(string full) =>
        $"the data folder '{full}' is in use by another copy of Skyhook; close that one first, or give this one another folder with --data-dir";

    // How .NET reports a file another holder has locked: on Windows the sharing or lock violation, on Unix
    // the errno of the refused lock (EWOULDBLOCK). A read-only disk or a missing right reports otherwise.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose()
    {
        holder?.Dispose();
        holder = null;
    }
}
