using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Skyhook.Engine.Services.Files;

/// <summary>
/// The POSIX calls .NET does not offer: syncing a folder, so a rename survives a power cut; opening
/// without blocking, so a named pipe in place of a file cannot hang start-up; and telling what kind
/// of thing a path or an open file is, which .NET reports as "a file" for devices and pipes alike.
/// </summary>
internal static partial class UnixFiles
{
    public static bool IsUnix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    // O_NONBLOCK differs between the kernels; O_RDONLY is 0 and O_CLOEXEC keeps children from inheriting.
    private static int NonBlockingReadFlags =>
        OperatingSystem.IsLinux() ? 0x800 | 0x80000 : 0x4 | 0x1000000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    // statx's buffer is the same on every Linux architecture, unlike struct stat.
    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    // On macOS every struct stat layout puts a 32-bit st_dev first and the 16-bit st_mode right after it.
    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Stat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "lstat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Lstat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static unsafe partial int Fstat(int fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "realpath", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint RealPath(string path, nint resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(nint pointer);

    [LibraryImport("libc", EntryPoint = "statfs", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatFs(string path, byte* buffer);

    /// <summary>The path with every symbolic link resolved, or null where that cannot be done (or off Unix).</summary>
    public static string? Resolved(string path)
    {
        if (!IsUnix) return null;
        nint result = RealPath(path, 0);
        if (result == 0) return null;
        try { return Marshal.PtrToStringUTF8(result); }
        finally { Free(result); }
    }

    /// <summary>The Linux file system magic number of the file system holding <paramref name="path"/>, or null elsewhere or when unknown.</summary>
    public static unsafe long? FileSystemType(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // struct statfs opens with f_type, a word of the platform's width, on every Linux architecture.
        byte* buffer = stackalloc byte[256];
        if (StatFs(path, buffer) != 0) return null;
        return IntPtr.Size == 8 ? *(long*)buffer : *(int*)buffer;
    }

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    private const int LockExclusive = 2, LockNoWait = 4;

    /// <summary>
    /// Takes the kernel's exclusive lock on an open file without waiting. Called directly, so no runtime
    /// setting (DOTNET_SYSTEM_IO_DISABLEFILELOCKING) can turn it off. False when another holds it.
    /// </summary>
    /// <exception cref="IOException">The file system cannot lock files at all.</exception>
    public static bool TryLockExclusive(SafeFileHandle handle)
    {
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (Flock((int)handle.DangerousGetHandle(), LockExclusive | LockNoWait) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            // EWOULDBLOCK (EAGAIN): held by another open of the file.
            if (errno == (OperatingSystem.IsLinux() ? 11 : 35)) return false;
            throw new IOException($"the file cannot be locked ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28, MacModeOffset = 4;

    /// <summary>What <paramref name="path"/> is, following symbolic links unless <paramref name="followLinks"/> is false.</summary>
    public static unsafe FileKind KindOf(string path, bool followLinks = true)
    {
        if (!IsUnix) return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        byte* buffer = stackalloc byte[256];
        int result = OperatingSystem.IsLinux()
            ? Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer)
            : followLinks ? Stat(path, buffer) : Lstat(path, buffer);
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // ENOENT, ENOTDIR: nothing there. ELOOP: a ring of links, which leads to nothing either.
            if (errno is 2 or 20) return FileKind.Missing;
            if (errno == 40 || (!OperatingSystem.IsLinux() && errno == 62)) return FileKind.LinkLoop;
            throw new IOException($"'{path}' cannot be examined ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        return KindFromMode(ModeIn(buffer));
    }

    /// <summary>What the open file behind <paramref name="handle"/> is.</summary>
    public static unsafe FileKind KindOf(SafeFileHandle handle)
    {
        if (!IsUnix) return FileKind.Regular;
        byte* buffer = stackalloc byte[256];
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            int fd = (int)handle.DangerousGetHandle();
            int result = OperatingSystem.IsLinux() ? Statx(fd, "", AtEmptyPath, StatxType, buffer) : Fstat(fd, buffer);
            if (result != 0) throw new IOException($"an open file cannot be examined ({Marshal.GetLastPInvokeErrorMessage()})");
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        return KindFromMode(ModeIn(buffer));
    }

    private static unsafe int ModeIn(byte* buffer) => *(ushort*)(buffer + (OperatingSystem.IsLinux() ? StatxModeOffset : MacModeOffset));

    private static FileKind KindFromMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0xA000 => FileKind.Link,
        0x1000 => FileKind.Pipe,
        0x2000 or 0x6000 => FileKind.Device,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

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
