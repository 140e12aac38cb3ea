using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Skyhook.Engine;

/// <summary>
/// The two POSIX calls .NET does not offer: syncing a folder, so a rename survives a power cut, and
/// opening without blocking, so a named pipe in place of a file cannot hang start-up.
/// </summary>
internal static partial class UnixFiles
{
    private static bool IsUnix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    // O_NONBLOCK differs between the kernels; O_RDONLY is 0 and O_CLOEXEC keeps children from inheriting.
    private static int NonBlockingReadFlags =>
        OperatingSystem.IsLinux() ? 0x800 | 0x80000 : 0x4 | 0x1000000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>Makes the folder's entries (a rename just done in it) durable. A no-op where the platform has no such call.</summary>
    /// <exception cref="IOException">The folder could not be synced.</exception>
    public static void SyncFolder(string folder)
    {
        if (!IsUnix) return;
        int fd = Open(folder, 0);
        if (fd < 0) throw new IOException($"cannot open the folder '{folder}' to sync it ({Marshal.GetLastPInvokeErrorMessage()})");
        try
        {
            // Some file systems cannot sync a folder at all (EINVAL); their renames are as durable as they get.
            if (Fsync(fd) != 0 && Marshal.GetLastPInvokeError() is int errno && errno != 22)
                throw new IOException($"cannot sync the folder '{folder}' ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        finally { Close(fd); }
    }

    /// <summary>
    /// Opens for reading without waiting for a writer: a named pipe reads as empty instead of blocking.
    /// Elsewhere than on Unix this is an ordinary open.
    /// </summary>
    public static FileStream OpenForReadNoWait(string path)
    {
        if (!IsUnix) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        int fd = Open(path, NonBlockingReadFlags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string message = Marshal.GetPInvokeErrorMessage(errno);
            // EACCES and EPERM: the file is there but not ours to read.
            if (errno is 13 or 1) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied ({message}).");
            if (errno == 2) throw new FileNotFoundException($"Could not find file '{path}'.", path);
            throw new IOException($"'{path}' cannot be opened ({message})");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }
}
